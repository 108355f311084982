using Trakora.Engine;
using Trakora.World.Vehicle;

namespace Trakora.Career.Stations;

/// <summary>
/// A service zone: a trigger volume at a filling station, repair station, rest area, or at a freight station's load,
/// arrival and parking points. While the player's truck stands in it (wholly, with <see cref="needAllIn"/>; facing the
/// zone's way, with <see cref="needForward"/>) the zone's type is the driving rules' current event.
/// Objects named "EnterObject…" below the zone show while the truck is inside, "UnEnterObject…" while it is not.
/// </summary>
public class TruckEventTrigger : Behaviour
{
    public enum TriggerType { None = 0, Fuel = 1, Fix = 2, Rest = 3, GoodsArrave = 4, Unload = 5, Load = 6 }

    public const string EnterObjectPrefix = "EnterObject";
    public const string UnEnterObjectPrefix = "UnEnterObject";

    public TriggerType triggerType;
    /// <summary>The whole truck must be inside (every bound collider of the truck).</summary>
    public bool needAllIn;
    /// <summary>The truck must face the zone's forward direction (at most 90° off).</summary>
    public bool needForward;
    /// <summary>Shown while the truck is inside, respectively outside (found by name when left empty).</summary>
    public List<SceneObject> enterObjects = new();
    public List<SceneObject> unEnterObjects = new();
    /// <summary>The player vehicle's colliders now inside.</summary>
    public List<Collider> playerColliders = new();
    /// <summary>The zone currently sets the current event.</summary>
    public bool isEnter;

    public static string GetTriggerName(TriggerType type) => type switch
    {
        TriggerType.Fuel => "加油站",
        TriggerType.Fix => "维修站",
        TriggerType.Rest => "休息区",
        TriggerType.GoodsArrave => "交货区",
        TriggerType.Unload => "卸货区",
        TriggerType.Load => "装货区",
        _ => "",
    };

    public static string GetTriggerAsking(TriggerType type) => type switch
    {
        TriggerType.Fuel => "是否进行加油？",
        TriggerType.Fix => "是否进行维修？",
        TriggerType.Rest => "是否进行休息？",
        TriggerType.GoodsArrave => "是否进行交货？",
        TriggerType.Unload => "是否进行卸货？",
        TriggerType.Load => "是否进行装货？",
        _ => "",
    };

    protected override void Awake()
    {
        if (enterObjects.Count == 0 && unEnterObjects.Count == 0)
            foreach (var t in Transform.Children)
            {
                var name = t.SceneObject.Name;
                if (name.StartsWith(UnEnterObjectPrefix, StringComparison.Ordinal)) unEnterObjects.Add(t.SceneObject);
                else if (name.StartsWith(EnterObjectPrefix, StringComparison.Ordinal)) enterObjects.Add(t.SceneObject);
            }
        ShowMarks();
    }

    protected override void OnEnable() => playerColliders.Clear();

    protected override void OnDisable()
    {
        playerColliders.Clear();
        if (isEnter && PlayerController.Instance is { } pc) pc.currentEvent = TriggerType.None;
        isEnter = false;
    }

    /// <summary>Whether the collider belongs to the player's vehicle (its root object carries the driving rules).</summary>
    internal static bool IsPlayerCollider(Collider other)
    {
        var pc = PlayerController.Instance;
        return pc is not null && other && ReferenceEquals(other.Transform.Root.SceneObject, pc.SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerController.Instance is null || !IsPlayerCollider(other)) return;
        playerColliders.Remove(other);
        playerColliders.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerController.Instance is null) return;
        playerColliders.Remove(other);
    }

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc is null) return;
        playerColliders.RemoveAll(c => c is null || !c || !c.IsActiveAndEnabled);
        bool inside = playerColliders.Count > 0 && (!needAllIn || AllIn(pc)) && (!needForward || Facing(pc));
        if (inside)
        {
            pc.currentEvent = triggerType;
            isEnter = true;
        }
        else if (isEnter)
        {
            pc.currentEvent = TriggerType.None;
            isEnter = false;
        }
        ShowMarks();
    }

    /// <summary>Every bound collider of the truck is inside; a truck without bound units counts as all in.</summary>
    private bool AllIn(PlayerController pc)
    {
        var units = pc.boundUnits;
        if (units.Length == 0) return true;
        foreach (var u in units)
            if (u is null || !u || u.col is null || !playerColliders.Contains(u.col)) return false;
        return true;
    }

    private bool Facing(PlayerController pc) => Space3.Angle(Transform.Forward, pc.Transform.Forward) <= 90f;

    private void ShowMarks()
    {
        foreach (var o in enterObjects) if (o && o.ActiveSelf != isEnter) o.SetActive(isEnter);
        foreach (var o in unEnterObjects) if (o && o.ActiveSelf == isEnter) o.SetActive(!isEnter);
    }
}

/// <summary>A bound collider of a vehicle (its corners): a zone that needs the whole truck inside tests every one.</summary>
public class TruckBoundUnit : Behaviour
{
    public Collider? col;

    protected override void Awake() => col ??= GetComponent<Collider>();

    protected override void Start() => col ??= GetComponent<Collider>();

    /// <summary>The sphere the editor drew: radius half the x scale.</summary>
    public float GizmoRadius => Transform.LossyScale.X / 2f;

    public override string ToString() => $"bound {SceneObject.Name} at {Transform.Position}";
}


using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Environment;
using Trakora.World.Vehicle;

namespace Trakora.World.Traffic;

/// <summary>
/// The signal plan of one junction, on its environment's root: every way in gets its own green in turn (no two ways
/// cross on green), green flashing, amber, then a moment of red all round before the next way's green. Each junction
/// starts at its own point of the plan.
/// </summary>
public class SemaphoreCycle : Behaviour
{
    public float greenTime = 9f, flashTime = 2f, amberTime = 2f, clearTime = 1f;
    /// <summary>Seconds into the plan (starts at a random point).</summary>
    public float clock = -1f;
    public List<SemaphoreLight> lights = new();

    public float PhaseLength => greenTime + flashTime + amberTime + clearTime;

    protected override void Start()
    {
        if (lights.Count == 0)
            lights = SceneObject.GetComponentsInChildren<SemaphoreLight>(true).OrderBy(l => l.SceneObject.Name, StringComparer.Ordinal).ToList();
        if (clock < 0) clock = Rand.Range(0f, PhaseLength * Math.Max(1, lights.Count));
        Apply();
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        Apply();
    }

    /// <summary>Sets every light to its state at the current point of the plan.</summary>
    public void Apply()
    {
        if (lights.Count == 0) return;
        float phase = PhaseLength;
        float cycle = phase * lights.Count;
        float t = clock % cycle;
        if (t < 0) t += cycle;
        int active = Math.Min(lights.Count - 1, (int)(t / phase));
        float into = t - active * phase;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light) continue;
            var state = SemaphoreLight.LampState.Red;
            if (i == active)
                state = into < greenTime ? SemaphoreLight.LampState.Green
                    : into < greenTime + flashTime ? SemaphoreLight.LampState.GreenFlash
                    : into < greenTime + flashTime + amberTime ? SemaphoreLight.LampState.Amber
                    : SemaphoreLight.LampState.Red;
            light.SetState(state);
        }
    }
}

/// <summary>
/// The lamps of one traffic light (on its post "TrafficLight_k"): red, amber and green on the head over the lanes and on
/// the post, lit one at a time (green blinks before it goes), and its crossing's state for the traffic.
/// </summary>
public class SemaphoreLight : Behaviour
{
    public enum LampState { Red, Amber, Green, GreenFlash }

    /// <summary>Length of the arm over the lanes (the post's dressing uses the same).</summary>
    public float armLength = 9f;
    public LampState state = LampState.Red;
    public SemaphoreCrossing? crossing;

    private SceneObject? _red, _amber, _green;
    private static readonly Dictionary<float, Mesh> LampMeshes = new();
    private static readonly Material RedLit = new("LampRed") { Color = new Color(1f, 0.16f, 0.12f), Unlit = true };
    private static readonly Material AmberLit = new("LampAmber") { Color = new Color(1f, 0.72f, 0.1f), Unlit = true };
    private static readonly Material GreenLit = new("LampGreen") { Color = new Color(0.2f, 1f, 0.45f), Unlit = true };

    /// <summary>True while the red lamp is lit.</summary>
    public bool IsRedOn => state == LampState.Red;

    protected override void Awake()
    {
        crossing ??= GetComponentInChildren<SemaphoreCrossing>(true);
        _red = Lamp("lamp_red", 0, RedLit);
        _amber = Lamp("lamp_amber", 1, AmberLit);
        _green = Lamp("lamp_green", 2, GreenLit);
        Show();
    }

    private SceneObject Lamp(string name, int slot, Material m)
    {
        var o = Transform.Find(name)?.SceneObject;
        if (o is null)
        {
            o = new SceneObject(name);
            o.Transform.SetParent(Transform, false);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = LampMesh();
            mr.Material = m;
            mr.BatchingStatic = false;
        }
        // The three lamps share one mesh (a disc on each head, at the top slot); each is moved down to its own slot.
        o.Transform.LocalPosition = new Vector3(-armLength + PropMeshes.SignalHeadInset, -slot * PropMeshes.SignalLampPitch, 0);
        return o;
    }

    /// <summary>One lit disc on the head over the lanes and one on the post's head, at the top slot.</summary>
    private Mesh LampMesh()
    {
        lock (LampMeshes)
        {
            if (LampMeshes.TryGetValue(armLength, out var m)) return m;
            var b = new MeshBuilder();
            float r = PropMeshes.SignalLampRadius + 0.02f;
            b.AddCylinder(new Vector3(0, PropMeshes.SignalTopLampY, PropMeshes.SignalLampZ - 0.02f), r, 0.03f, Color.White, 14, Axis.Z);
            // The post's head stands on the post at driver height.
            b.AddCylinder(new Vector3(armLength - PropMeshes.SignalHeadInset + PropMeshes.PostHeadX, PropMeshes.PostTopLampY, PropMeshes.SignalLampZ - 0.02f), r, 0.03f, Color.White, 14, Axis.Z);
            return LampMeshes[armLength] = b.ToMesh("SignalLamp");
        }
    }

    /// <summary>Changes the state; the crossing follows (cars may pass on green, the flashing green is its flicker).</summary>
    public void SetState(LampState s)
    {
        state = s;
        if (crossing is not null)
        {
            crossing.CarsMayPass = s is LampState.Green or LampState.GreenFlash;
            crossing.Flicker = s == LampState.GreenFlash;
        }
        Show();
    }

    protected override void Update()
    {
        if (state == LampState.GreenFlash) Show();
    }

    private void Show()
    {
        bool blinkOn = Time.TimeSinceStart % 0.5f < 0.25f;
        Set(_red, state == LampState.Red);
        Set(_amber, state == LampState.Amber);
        Set(_green, state == LampState.Green || state == LampState.GreenFlash && blinkOn);
    }

    private static void Set(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>
/// The crossing of a traffic light (tag "PeopleSemaphore", a volume on the "semaphore" layer that only the traffic's
/// rays see), laid across the lanes at the stop line: whether cars may pass, how many people are on it, whether the
/// light flickers.
/// </summary>
public class SemaphoreCrossing : Behaviour
{
    public const string CrossingTag = "PeopleSemaphore";
    /// <summary>A car reacts to the crossing only while heading within this many degrees of the crossing's direction.</summary>
    public const float FacingAngle = 60f;

    public bool CarsMayPass;
    public int PeopleCount;
    public bool Flicker;
    /// <summary>One car that may pass while the others may not (a toll gate's barrier opened for it).</summary>
    public CarAIController? letThrough;

    /// <summary>True when <paramref name="car"/> may drive through.</summary>
    public bool MayPass(CarAIController car) => CarsMayPass || ReferenceEquals(letThrough, car);

    /// <summary>True when a car heading along <paramref name="forward"/> drives into the crossing the way its lanes run.</summary>
    public bool Faces(Vector3 forward) => Space3.Angle(Transform.Forward with { Y = 0 }, forward with { Y = 0 }) < FacingAngle;
}

/// <summary>
/// Beside a traffic light: the red-light trigger volumes (every collider below it), shown only while the light's red
/// lamp is on. The player's vehicle entering one the way the trigger points (less than 40 degrees off) has run the red light.
/// </summary>
public class SemaphoreRedCheck : Behaviour
{
    public const float EntryAngle = 40f;

    public SemaphoreLight? targetLight;
    public List<Collider> colliders = new();

    protected override void Start()
    {
        targetLight ??= GetComponentInParent<SemaphoreLight>(true);
        colliders = SceneObject.GetComponentsInChildren<Collider>(true);
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (colliders.Count == 0 || targetLight is null) return;
        var first = colliders[0].SceneObject;
        bool red = targetLight.IsRedOn;
        if (red && !first.ActiveSelf) foreach (var c in colliders) c.SceneObject.SetActive(true);
        else if (!red && first.ActiveSelf) foreach (var c in colliders) c.SceneObject.SetActive(false);
    }

    /// <summary>A collider entered one of the volumes (told by the volume): the player's vehicle the trigger's way runs the red light.</summary>
    public void Entered(Collider other, Transform volume)
    {
        var pc = PlayerController.Instance;
        if (pc is null || other.Transform.Root != pc.Transform) return;
        if (Space3.Angle(volume.Forward, pc.Transform.Forward) < EntryAngle) pc.RunRedLight();
    }
}

/// <summary>A red-light trigger volume below a <see cref="SemaphoreRedCheck"/>: passes its entries on to it.</summary>
public class SemaphoreRedVolume : Behaviour
{
    private SemaphoreRedCheck? _check;

    protected override void OnTriggerEnter(Collider other)
    {
        _check ??= GetComponentInParent<SemaphoreRedCheck>(true);
        _check?.Entered(other, Transform);
    }
}

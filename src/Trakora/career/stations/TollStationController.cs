using System.Numerics;
using Trakora.Engine;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;

namespace Trakora.Career.Stations;

/// <summary>
/// A toll gate: a trigger volume across one direction's lanes with its barrier ("Door" below it). The barrier opens
/// for one vehicle at a time a moment after it enters; the player pays 100 once per entry and the barrier closes
/// when the vehicle leaves. Traffic cars inside are held (<see cref="CarAIController.mustStop"/>) until the gate lets
/// them through, one at a time, and never while the player is inside.
/// </summary>
public class TollStationController : Behaviour
{
    public const float Toll = 100f;
    /// <summary>Presence needed before the barrier opens (enterTime grows by 21 per second).</summary>
    public const float OpenAfter = 0.5f;
    public const float EnterRate = 21f;

    public Door? door;
    /// <summary>The player vehicle's colliders inside.</summary>
    public List<Collider> playerColliderList = new();
    /// <summary>The traffic cars inside, waiting their turn (held every frame).</summary>
    public List<CarAIController> carList = new();
    /// <summary>The car that entered last.</summary>
    public CarAIController? lastCar;
    public float enterTime;
    /// <summary>The barrier is open for the current vehicle.</summary>
    public bool waitLeave;
    /// <summary>The player was charged for the entry now under way; cleared only when the player has left.</summary>
    public bool playerCharged;

    /// <summary>How many times the player was charged here (tests and the developer panel).</summary>
    public int charges;

    /// <summary>The line at the barrier that traffic stops at: only the car the barrier opened for may pass it.</summary>
    public SemaphoreCrossing? stopLine;

    protected override void Start()
    {
        door ??= GetComponentInChildren<Door>(true);
        stopLine ??= GetComponentInChildren<SemaphoreCrossing>(true) ?? MakeStopLine();
    }

    private SemaphoreCrossing MakeStopLine()
    {
        var o = new SceneObject("StopLine") { Tag = SemaphoreCrossing.CrossingTag, Layer = (int)LayerEnum.ELayer.semaphore };
        o.Transform.SetParent(Transform, false);
        float width = GetComponent<BoxCollider>()?.Size.X ?? 8.6f;
        o.Transform.LocalPosition = new Vector3(0, 2.45f, door?.Transform.LocalPosition.Z ?? 10f);
        o.AddComponent<BoxCollider>().Size = new Vector3(width, 3.1f, 1f);
        return o.AddComponent<SemaphoreCrossing>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<CarAIController>() is { } car)
        {
            if (car == lastCar) return;
            lastCar = car;
            if (!carList.Contains(car)) carList.Add(car);
            return;
        }
        if (!TruckEventTrigger.IsPlayerCollider(other)) return;
        if (!playerColliderList.Contains(other)) playerColliderList.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<CarAIController>() is { } car)
        {
            if (carList.Remove(car)) car.MustStopFinish();
            if (stopLine is not null && ReferenceEquals(stopLine.letThrough, car)) stopLine.letThrough = null;
            Close();
            return;
        }
        if (!playerColliderList.Remove(other)) return;
        if (playerColliderList.Count > 0) return;
        playerCharged = false;
        Close();
    }

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        // A car that went back to the pool meanwhile (its chunk streamed out) no longer waits here.
        carList.RemoveAll(c => c is null || !c || !c.IsActiveAndEnabled);
        foreach (var car in carList) car.mustStop = true;
        playerColliderList.RemoveAll(c => c is null || !c || !c.IsActiveAndEnabled);
        if ((playerColliderList.Count == 0 && carList.Count == 0) || waitLeave) return;
        enterTime += EnterRate * dt;
        if (enterTime <= OpenAfter) return;
        if (playerColliderList.Count > 0)
        {
            if (!playerCharged)
            {
                playerCharged = true;
                charges++;
                PlayerController.Instance?.TollStation(Toll);
            }
        }
        else
        {
            var first = carList[0];
            carList.RemoveAt(0);
            first.MustStopFinish();
            if (stopLine is not null) stopLine.letThrough = first;
        }
        Open();
    }

    private void Open()
    {
        waitLeave = true;
        enterTime = 0;
        door?.Open();
    }

    private void Close()
    {
        waitLeave = false;
        door?.Close();
    }
}

/// <summary>A barrier with one animation clip: opens by playing it forward at five times its speed, closes by playing it back.</summary>
public class Door : Behaviour
{
    public Animation? anim;
    public float AnimSpeed = 1f;
    public string _animName = "";

    /// <summary>Seconds of the barrier clip at speed 1 (opening at speed 5 takes a fifth of it).</summary>
    public const float ClipLength = 5f;
    /// <summary>Angle the arm lifts to.</summary>
    public const float OpenAngle = 82f;

    protected override void Start()
    {
        anim ??= GetComponent<Animation>();
        _animName = anim?.ClipName ?? "";
    }

    public void Open()
    {
        if (anim is null) return;
        anim.Speed = AnimSpeed * 5f;
        anim.NormalizedTime = 0f;
        anim.Play();
    }

    public void Close()
    {
        if (anim is null) return;
        anim.Speed = AnimSpeed * -5f;
        anim.NormalizedTime = anim.NormalizedTime > 0f ? anim.NormalizedTime : 1f;
        anim.Play();
    }

    /// <summary>The barrier's clip: the arm (child "arm") turns up about its pivot on the post.</summary>
    public static AnimationClip ArmClip() => new()
    {
        name = "barrier_open",
        target = "arm",
        keys =
        {
            new AnimationKey(0f, new Vector3(0, 1f, 0), Vector3.Zero),
            new AnimationKey(ClipLength, new Vector3(0, 1f, 0), new Vector3(0, 0, OpenAngle)),
        },
    };
}

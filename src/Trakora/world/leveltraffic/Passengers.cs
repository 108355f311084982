using System.Numerics;
using Trakora.Engine;
using Trakora.World.Vehicle;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.World.LevelTraffic;

/// <summary>The figure animator's state hashes.</summary>
public static class AnimHash
{
    public static readonly int Sitting = FigureAnimator.StringToHash("Base Layer.sitting");
    public static readonly int Walk = FigureAnimator.StringToHash("Base Layer.walk");
    public static readonly int Idle = FigureAnimator.StringToHash("Base Layer.idle");
}

/// <summary>
/// A passenger: walks from the vehicle's door to a free seat and sits (None → InCar), later walks off and disappears
/// (InCar → Arrived). Listed in <see cref="all"/> while it is out of the pool.
/// </summary>
public class Passenger : Behaviour
{
    public enum State { None = 0, InCar = 1, Arrived = 2 }

    /// <summary>Local position on its seat.</summary>
    public static readonly Vector3 SeatOffset = new(0, 0.32f, 0.25f);

    public static readonly List<Passenger> all = new();

    public State state;
    public PassengerSpawner? spawner;
    public FigureAnimator? animator;
    public Transform? seat;
    public bool sitting { get; private set; }

    public SplineMove navMove => GetComponent<SplineMove>() ?? SceneObject.AddComponent<SplineMove>();

    protected override void Awake() => animator ??= GetComponentInChildren<FigureAnimator>(true);

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        EventHandler.RegisterEvent(SceneObject, SplineMove.ReachEndEvent, OnReachEnd);
        animator?.Play(sitting ? AnimHash.Sitting : AnimHash.Walk);
    }

    protected override void OnDisable()
    {
        EventHandler.UnregisterEvent(SceneObject, SplineMove.ReachEndEvent, OnReachEnd);
        // Back in the pool (not just hidden on arrival): off the live list, ready to board afresh.
        if (TrafficManager.Instance?.pool?.IsSpawned(SceneObject) != true)
        {
            all.Remove(this);
            state = State.None;
            sitting = false;
            seat = null;
        }
    }

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Started by its spawner on the spawner's walk path.</summary>
    public void OnSpawn(PassengerSpawner owner, WaypointPath path)
    {
        spawner = owner;
        var mover = navMove;
        mover.onStart = false;
        var first = path.waypoints[0];
        StandUp();
        Transform.SetPositionAndRotation(first.Position, first.Rotation);
        mover.loopType = SplineMove.LoopType.None;
        mover.closeLoop = false;
        mover.SetPath(path);
        mover.StartMove();
    }

    private void StandUp()
    {
        sitting = false;
        animator?.Play(AnimHash.Walk);
        if (seat is not null && Player.Instance is { } p && p.usedSeats.Remove(seat)) p.seats.Add(seat);
        seat = null;
        Transform.SetParent(null, true);
    }

    private void OnReachEnd()
    {
        switch (state)
        {
            case State.None:
                var s = Player.Instance?.GetSeat();
                if (s is null)
                {
                    // No free seat: the passenger does not board.
                    Log.Warning("**** a passenger found no free seat and stays behind");
                    state = State.Arrived;
                    SceneObject.SetActive(false);
                    return;
                }
                Sit(s);
                state = State.InCar;
                break;
            case State.InCar:
                state = State.Arrived;
                SceneObject.SetActive(false);
                break;
        }
    }

    public void Sit(Transform s)
    {
        sitting = true;
        seat = s;
        animator?.CrossFade(AnimHash.Sitting, 0.1f);
        Transform.SetParent(s, false);
        Transform.SetLocalPositionAndRotation(SeatOffset, Quaternion.Identity);
    }
}

/// <summary>
/// Sends passengers between the vehicle's door and its seats: <see cref="Spawn"/> boards its templates one after another
/// with random pauses, <see cref="Respawn"/> sends the passengers aboard out the same way.
/// </summary>
public class PassengerSpawner : Behaviour
{
    public const string PathName = "path_spawn", CarPoint1 = "p_car_1", CarPoint2 = "p_car_2";

    public List<SceneObject> passengers = new();
    public float spawnDeltaMin = 0.6f, spawnDeltaMax = 1.2f;
    public List<Passenger> spawnPassengers = new(4);
    /// <summary>How many have been sent in the current boarding or leaving.</summary>
    public int spawnNum;

    private WaypointPath? _path;
    private List<Passenger> _leaving = new();

    /// <summary>The walk path between the vehicle's two passenger points, built at the first boarding or leaving.</summary>
    public WaypointPath? pathContainer => _path;

    private WaypointPath? EnsurePath(bool boarding)
    {
        if (_path is not null && _path) return _path;
        var points = Player.Instance?.passengerPoints;
        if (points is null || points.Length < 2 || points[0] is null || points[1] is null)
        {
            Log.Warning("**** the vehicle has no passenger points; no passengers walk");
            return null;
        }
        Vector3 p1 = points[0].Position, p2 = points[1].Position;
        _path = boarding
            ? WaypointPath.Create(PathName, Transform, new[] { p2, p1 }, new[] { CarPoint2, CarPoint1 })
            : WaypointPath.Create(PathName, Transform, new[] { p1, p2 }, new[] { CarPoint1, CarPoint2 });
        return _path;
    }

    /// <summary>Boarding: every template, one after another.</summary>
    public void Spawn()
    {
        CancelInvoke();
        spawnNum = 0;
        if (EnsurePath(true) is null) return;
        NextBoarding();
    }

    public void NextBoarding()
    {
        if (spawnNum >= passengers.Count || _path is null) return;
        var template = passengers[spawnNum];
        var obj = TrafficManager.Pool.Spawn(template, _path.waypoints[0].Position, _path.waypoints[0].Rotation, null);
        var p = obj.GetComponent<Passenger>();
        spawnNum++;
        if (p is not null)
        {
            p.state = Passenger.State.None;
            p.OnSpawn(this, _path);
            spawnPassengers.Add(p);
        }
        if (spawnNum < passengers.Count) Invoke(nameof(NextBoarding), Rand.Range(spawnDeltaMin, spawnDeltaMax));
    }

    /// <summary>The passengers aboard now (seated), who leave at a drop-off.</summary>
    public static List<Passenger> Aboard() => Passenger.all.Where(p => p && p.state == Passenger.State.InCar).ToList();

    /// <summary>Leaving: every passenger aboard, one after another.</summary>
    public void Respawn()
    {
        CancelInvoke();
        spawnNum = 0;
        _leaving = Aboard();
        if (EnsurePath(false) is null) return;
        NextLeaving();
    }

    public void NextLeaving()
    {
        if (spawnNum >= _leaving.Count || _path is null) return;
        var p = _leaving[spawnNum];
        spawnNum++;
        if (p && p.SceneObject.ActiveSelf) p.OnSpawn(this, _path);
        if (spawnNum < _leaving.Count) Invoke(nameof(NextLeaving), Rand.Range(spawnDeltaMin, spawnDeltaMax));
    }

    public void Despawn(Passenger p)
    {
        spawnPassengers.Remove(p);
        TrafficManager.Instance?.pool?.Despawn(p.SceneObject);
    }
}

/// <summary>A pedestrian on a path: walks while its mover has a path, else stands.</summary>
public class Walker : Behaviour
{
    public FigureAnimator? animator;
    public SplineMove navMove => GetComponent<SplineMove>() ?? SceneObject.AddComponent<SplineMove>();

    protected override void Awake() => animator ??= GetComponentInChildren<FigureAnimator>(true);

    protected override void Start() => Show();

    protected override void OnEnable() => Show();

    private void Show() => animator?.CrossFade(navMove.pathContainer is not null ? AnimHash.Walk : AnimHash.Idle, 0.1f);
}

/// <summary>
/// Poses a low-poly figure's limbs by state: walking (legs and arms swing with the stride), standing (a slight sway)
/// and sitting (thighs forward, shins down). A cross-fade blends from the pose shown to the new state's.
/// </summary>
public class FigureAnimator : Behaviour
{
    public Transform? leftLeg, rightLeg, leftShin, rightShin, leftArm, rightArm, body;
    /// <summary>Strides a second while walking.</summary>
    public float stepRate = 1.8f;

    public int state { get; private set; }
    private int _from;
    private float _fade = 1f, _fadeTime;
    private float _phase;

    /// <summary>A stable hash of a state name (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public void Play(int hash) { state = _from = hash; _fade = 1f; Pose(); }

    public void CrossFade(int hash, float duration)
    {
        if (hash == state && _fade >= 1f) return;
        _from = state;
        state = hash;
        _fadeTime = MathF.Max(duration, 1e-4f);
        _fade = 0f;
    }

    protected override void Update()
    {
        _phase += Time.DeltaTime * stepRate * MathF.PI * 2f;
        if (_fade < 1f) _fade = MathF.Min(1f, _fade + Time.DeltaTime / _fadeTime);
        Pose();
    }

    private (float Leg, float Shin, float Arm, float Lean, float Lift) Of(int hash)
    {
        if (hash == AnimHash.Walk)
        {
            float s = MathF.Sin(_phase);
            return (s * 28f, MathF.Max(0, -MathF.Cos(_phase)) * 30f, -s * 24f, 4f, MathF.Abs(MathF.Cos(_phase)) * 0.03f);
        }
        if (hash == AnimHash.Sitting) return (-85f, 85f, -20f, 0f, 0f);
        return (0f, 0f, MathF.Sin(_phase * 0.25f) * 3f, 0f, 0f);
    }

    private void Pose()
    {
        var a = Of(_from);
        var b = Of(state);
        float k = _fade;
        float leg = a.Leg + (b.Leg - a.Leg) * k, shin = a.Shin + (b.Shin - a.Shin) * k, arm = a.Arm + (b.Arm - a.Arm) * k;
        float lean = a.Lean + (b.Lean - a.Lean) * k, lift = a.Lift + (b.Lift - a.Lift) * k;
        bool sit = state == AnimHash.Sitting;
        if (leftLeg is not null) leftLeg.LocalRotation = Space3.Euler(sit ? leg : leg, 0, 0);
        if (rightLeg is not null) rightLeg.LocalRotation = Space3.Euler(sit ? leg : -leg, 0, 0);
        if (leftShin is not null) leftShin.LocalRotation = Space3.Euler(sit ? shin : (leg < 0 ? shin : 0), 0, 0);
        if (rightShin is not null) rightShin.LocalRotation = Space3.Euler(sit ? shin : (leg > 0 ? shin : 0), 0, 0);
        if (leftArm is not null) leftArm.LocalRotation = Space3.Euler(-arm, 0, 0);
        if (rightArm is not null) rightArm.LocalRotation = Space3.Euler(arm, 0, 0);
        if (body is not null)
        {
            body.LocalRotation = Space3.Euler(lean, 0, 0);
            body.LocalPosition = new Vector3(0, lift, 0);
        }
    }
}

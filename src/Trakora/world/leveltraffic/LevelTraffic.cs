using System.Numerics;
using Trakora.Engine;
using Veltra.Template;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.World.LevelTraffic;

/// <summary>Holds the level scene's shared pool of traffic cars and passengers; the level clean-up returns everything in it.</summary>
public class TrafficManager : SingletonComponent<TrafficManager>
{
    public ObjectPool? pool;

    protected override void Awake()
    {
        base.Awake();
        if (pool is null)
        {
            pool = PoolManager.Create("LevelTraffic");
            pool.Transform.SetParent(Transform, false);
        }
    }

    /// <summary>The pool of the scene's traffic manager, made with the manager when the scene has none.</summary>
    public static ObjectPool Pool => (Instance ?? new SceneObject("TrafficManager").AddComponent<TrafficManager>()).pool!;

    /// <summary>Returns every pooled car and passenger to the pool.</summary>
    public void DespawnAll()
    {
        foreach (var car in EngineObject.FindObjectsOfType<TrafficCarSpawner>()) car.spawnCars.Clear();
        foreach (var ps in EngineObject.FindObjectsOfType<PassengerSpawner>()) ps.spawnPassengers.Clear();
        pool?.DespawnAll();
    }
}

/// <summary>
/// Keeps a number of cars running along a waypoint path: pre-spawns up to <see cref="preSpawnNum"/> at different
/// random waypoints, then adds one at the first waypoint after each random pause while fewer than
/// <see cref="spawnNum"/> run. A looping spawner stops adding once its cars are all out; a one-way spawner keeps
/// replacing the cars that reach the end.
/// </summary>
public class TrafficCarSpawner : Behaviour
{
    public enum MoveType { None = 0, CloseLoop = 1, Loop = 2 }

    public List<SceneObject> cars = new();
    public int preSpawnNum = 4;
    public float speed = 10f;
    public MoveType moveType;
    public int spawnNum;
    public float spawnDeltaMin, spawnDeltaMax;
    public WaypointPath? pathContainer;
    public List<TrafficCar> spawnCars = new(4);

    protected override void Start()
    {
        if (pathContainer is null || cars.Count == 0) return;
        int n = Math.Min(Math.Min(preSpawnNum, pathContainer.Count), spawnNum);
        var free = Enumerable.Range(0, pathContainer.Count).ToList();
        for (int i = 0; i < n; i++)
        {
            int k = Rand.Range(0, free.Count);
            SpawnCar(free[k]);
            free.RemoveAt(k);
        }
        Schedule();
    }

    private void Schedule() => Invoke(nameof(Spawn), Rand.Range(spawnDeltaMin, spawnDeltaMax));

    public void Spawn()
    {
        spawnCars.RemoveAll(c => c is null || !c || !c.SceneObject.ActiveInHierarchy);
        if (spawnCars.Count < spawnNum) SpawnCar(0);
        else if (moveType != MoveType.None) return;
        Schedule();
    }

    private void SpawnCar(int waypoint)
    {
        if (pathContainer is null || cars.Count == 0) return;
        var template = cars[Rand.Range(0, cars.Count)];
        var first = pathContainer.waypoints[0];
        var obj = TrafficManager.Pool.Spawn(template, first.Position, first.Rotation, null);
        var car = obj.GetComponent<TrafficCar>();
        if (car is null) { TrafficManager.Pool.Despawn(obj); return; }
        car.navMove.speed = speed;
        car.OnSpawn(this, waypoint);
        spawnCars.Add(car);
    }

    public void Despawn(TrafficCar car)
    {
        spawnCars.Remove(car);
        TrafficManager.Instance?.pool?.Despawn(car.SceneObject);
    }
}

/// <summary>One traffic car: its mover, its spawner and whether its front sensor holds it.</summary>
public class TrafficCar : Behaviour
{
    public TrafficCarSpawner? spawner;
    public SplineMove navMove => GetComponent<SplineMove>() ?? SceneObject.AddComponent<SplineMove>();
    public bool isPause { get; private set; }

    /// <summary>Started by its spawner at a waypoint of the spawner's path.</summary>
    public void OnSpawn(TrafficCarSpawner owner, int startWaypoint)
    {
        spawner = owner;
        var mover = navMove;
        mover.onStart = false;
        var path = owner.pathContainer!;
        var first = path.waypoints[0];
        Transform.SetPositionAndRotation(first.Position, first.Rotation);
        mover.loopType = owner.moveType == TrafficCarSpawner.MoveType.None ? SplineMove.LoopType.None : SplineMove.LoopType.Loop;
        mover.closeLoop = owner.moveType == TrafficCarSpawner.MoveType.CloseLoop;
        isPause = false;
        mover.SetPath(path);
        mover.StartMove(startWaypoint);
    }

    protected override void OnEnable() => EventHandler.RegisterEvent(SceneObject, SplineMove.ReachEndEvent, OnReachEnd);

    protected override void OnDisable() => EventHandler.UnregisterEvent(SceneObject, SplineMove.ReachEndEvent, OnReachEnd);

    private void OnReachEnd()
    {
        if (spawner is not null && spawner) spawner.Despawn(this);
    }

    public void Pause()
    {
        if (isPause) return;
        isPause = true;
        navMove.Pause();
    }

    public void Resume()
    {
        if (!isPause) return;
        isPause = false;
        navMove.Resume();
    }
}

/// <summary>
/// The trigger in front of a traffic car: while the player's vehicle or another traffic car stands in it the car waits;
/// it moves on 3 s after its way is free.
/// </summary>
public class FrontStopSensor : Behaviour
{
    public const float ResumeDelay = 3f;
    public TrafficCar? controller;
    public bool isBlock;

    protected override void Awake() => controller = GetComponentInParent<TrafficCar>(true);

    private static bool Blocks(Collider other) => other.CompareTag("Player") || other.CompareTag(LevelTrafficModels.Tag);

    protected override void OnTriggerStay(Collider other)
    {
        if (!Blocks(other) || controller is null) return;
        if (other.AttachedRigidbody is { } rb && controller.GetComponent<Rigidbody>() == rb) return; // its own body
        controller.Pause();
        isBlock = true;
        CancelInvoke();
        Invoke(nameof(Check), ResumeDelay);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Blocks(other)) isBlock = false;
    }

    protected override void OnDisable()
    {
        // A car returned to the pool comes back free.
        isBlock = false;
        CancelInvoke();
        controller?.Resume();
    }

    public void Check()
    {
        if (!isBlock) controller?.Resume();
    }
}

/// <summary>Turns a traffic car's wheel about <see cref="dir"/> as fast as its mover goes.</summary>
public class TrafficCarWheel : Behaviour
{
    public Vector3 dir = Vector3.UnitX;
    public SplineMove? mover;

    protected override void Awake() => mover = GetComponentInParent<SplineMove>(true);

    protected override void FixedUpdate()
    {
        mover ??= GetComponentInParent<SplineMove>(true);
        if (mover is null || !mover.IsMoving || mover.IsPaused) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(dir), Time.FixedDeltaTime * mover.speed * 64f * MathF.PI / 180f);
    }
}

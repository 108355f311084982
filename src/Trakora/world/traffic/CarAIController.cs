using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.World.Traffic;

/// <summary>
/// A lane-traffic car. Each frame it looks ahead with three rays (front left, front right, centre) and reacts to the
/// nearest car, crossing, pedestrian or the player's vehicle; each physics step it follows its lane, eases its speed,
/// and is despawned when it overturns, stays stuck away from the player or (at the lowest traffic setting) drives
/// away from the player. Toll gates hold it with <see cref="mustStop"/>.
/// </summary>
public class CarAIController : ListedComponent<CarAIController>
{
    public const string CarTag = "Car";
    /// <summary>How far the rules look ahead (metres).</summary>
    public const float RayLength = 20f;
    /// <summary>The farthest the motor looks for something to stop behind (its rays grow with its speed).</summary>
    public const float SafetyReach = 75f;
    public const float PlayerStopDistance = 8f;
    public const float SpawnClearance = 15f;
    public const float StuckSpeed = 1f, StuckTime = 2f, StuckKeepDistance = 100f;
    public const float OverturnTime = 3f;
    public const float PlayerGateDistance = 300f;
    /// <summary>Braking the motor plans with when it keeps a car from running into what it sees (m/s²).</summary>
    public const float PlannedBraking = 5f;
    /// <summary>Gaps kept when stopped: behind a car, behind the player's vehicle, before a stop line.</summary>
    public const float CarGap = 3.5f, PlayerGap = 5f, LineGap = 2f;
    /// <summary>How far from a crossing's line (its centre) a car that was stopped at it still counts as waiting there.</summary>
    public const float HeldReach = 8f;
    /// <summary>Height of the look-ahead rays above the road (above the crossings' lower edge, over any wheel).</summary>
    public const float RayHeight = 1.1f;

    /// <summary>Layers the suspension stands on.</summary>
    public static readonly int GroundMask = LayerEnum.Bits(LayerEnum.ELayer.Default, LayerEnum.ELayer.Road);
    /// <summary>Layers the look-ahead rays see: traffic cars, pedestrians, the player's vehicle.</summary>
    public static readonly int ObstacleMask = LayerEnum.Bits(LayerEnum.ELayer.car, LayerEnum.ELayer.people, LayerEnum.ELayer.player);
    public static readonly int CrossingMask = LayerEnum.Bit(LayerEnum.ELayer.semaphore);

    public Rigidbody? rigbody;
    public BoxCollider? bc;
    public MovePath? movePath;
    public TrafficCarMotor? carMove;
    /// <summary>The motor's wheel count (suspension mounts).</summary>
    public int carWheels;
    /// <summary>Ray origins: the centre of the front, and the offset from it to the front corners.</summary>
    public Vector3 fwdVector, LRVector;
    public float startSpeed;
    public float curMoveSpeed;
    public float angleBetweenPoint;
    public float targetSteerAngle;
    public float upTurnTimer;
    public bool moveBrake;
    public bool isACar = true;
    public bool isABike;
    public bool tempStop;
    public bool insideSemaphore;
    public bool hasTrailer;
    public float stopTime;
    public CarAIHornManager? hornManager;
    /// <summary>Cruising speed, m/s.</summary>
    public float moveSpeed;
    public float speedIncrease = 2f;
    public float speedDecrease = 2f;
    public float distanceToCar = 10f;
    public float distanceToSemaphore = 10f;
    public float maxAngleToMoveBreak = 8f;
    /// <summary>Held by a toll gate: set every frame it waits, cleared by <see cref="MustStopFinish"/>.</summary>
    public bool mustStop;
    public float lastPlayerDistance = float.MaxValue;
    public float farTimes;
    public float checkTimes = 2f;
    public CarAIController? lastHitCar;
    public SceneObject? car;
    public MovePath? MP => movePath;

    /// <summary>The brake lamps (shown while the car slows or stands).</summary>
    public SceneObject? brakeLight;

    /// <summary>The nearest thing the motor must not run into, and its speed along the car's heading (set each frame).</summary>
    private float _blockDistance = float.MaxValue, _blockSpeed, _blockGap;
    /// <summary>
    /// The crossing this car was last stopped at. A car that comes to rest with its nose over that line has not entered
    /// the crossing: it waits there until it may pass (its rays, starting inside the line, no longer see it).
    /// </summary>
    private SemaphoreCrossing? _heldAt;

    /// <summary>How many cars of the live list are active.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in All) if (c.SceneObject.ActiveInHierarchy) n++;
            return n;
        }
    }

    /// <summary>Despawns every live car within <paramref name="radius"/> of <paramref name="position"/> (the list walked from its end).</summary>
    public static void CleanNear(Vector3 position, float radius)
    {
        var all = All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var c = all[i];
            if (c.SceneObject.ActiveInHierarchy && Vector3.Distance(c.Transform.Position, position) <= radius) c.Despawn();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        car = SceneObject;
        Find();
    }

    private void Find()
    {
        rigbody ??= GetComponent<Rigidbody>();
        bc ??= GetComponent<BoxCollider>();
        movePath ??= GetComponent<MovePath>();
        carMove ??= GetComponent<TrafficCarMotor>() ?? SceneObject.AddComponent<TrafficCarMotor>();
        carWheels = carMove.wheelMounts.Length;
        brakeLight ??= Transform.Find("BrakeLight")?.SceneObject;
    }

    /// <summary>
    /// The start of one life, run by the path each time it places the car (a car taken from the pool starts afresh):
    /// speeds and timers reset, the horn made once, and the car despawned at once when it stands within 15 of the
    /// player's vehicle, or (at quality level 0 of a low-quality device) three times in four.
    /// </summary>
    public void Spawned()
    {
        Find();
        startSpeed = moveSpeed;
        curMoveSpeed = moveSpeed;
        tempStop = mustStop = moveBrake = insideSemaphore = false;
        stopTime = upTurnTimer = farTimes = 0;
        lastPlayerDistance = float.MaxValue;
        lastHitCar = null;
        _blockDistance = float.MaxValue;
        _heldAt = null;
        if (hornManager is null || !hornManager)
        {
            hornManager = CarAIHornManager.Create();
            if (hornManager is not null)
            {
                hornManager.Transform.SetParent(Transform, false);
                hornManager.Transform.LocalPosition = Vector3.Zero;
            }
        }
        if (brakeLight is not null && brakeLight.ActiveSelf) brakeLight.SetActive(false);
        if (PlayerPoint.IsIn(Transform, SpawnClearance)) { Despawn(); return; }
        // The lowest quality level stands for a low-quality device: one car in four stays.
        if (QualitySettings.GetQualityLevel() == 0 && Rand.Range(0, 100) >= 25) { Despawn(); return; }
        carMove?.Launch(curMoveSpeed);
    }

    /// <summary>Back to the shared "Car" pool (destroyed without a pool manager, or when the pool did not make it).</summary>
    public void Despawn()
    {
        mustStop = tempStop = false;
        var pool = GamePoolManager.CarPool;
        if (pool is null) { Destroy(SceneObject); return; }
        if (Transform.Parent == pool.Transform) return;
        if (!pool.Despawn(SceneObject)) Destroy(SceneObject);
    }

    /// <summary>Moves the target point with an origin shift (the car itself moves with the world root).</summary>
    public void AddOffset(Vector3 offset)
    {
        if (movePath is null) return;
        movePath.finishPos += offset;
        movePath.nextFinishPos += offset;
    }

    /// <summary>Releases a car a toll gate held.</summary>
    public void MustStopFinish()
    {
        mustStop = false;
        tempStop = false;
    }

    /// <summary>The car's speed, m/s.</summary>
    public float Speed => carMove?.Speed ?? 0f;

    // ------------------------------------------------------------------ each frame: look ahead and react

    protected override void Update()
    {
        if (movePath is null || carMove is null) return;
        ComputeRayOrigins();
        Sense(out var obstacle, out var crossing);
        React(obstacle, crossing);
    }

    private void ComputeRayOrigins()
    {
        var t = Transform;
        var size = bc?.Size ?? new Vector3(1.8f, 1.4f, 4.5f);
        var center = bc?.Center ?? new Vector3(0, 0.8f, 0);
        float bottom = center.Y - size.Y / 2, top = center.Y + size.Y / 2;
        float y = Math.Clamp(RayHeight, bottom + 0.1f, top - 0.1f);
        fwdVector = t.TransformPoint(new Vector3(center.X, y, center.Z + size.Z / 2 + 0.05f));
        LRVector = t.Right * (size.X / 2 - 0.1f);
    }

    private readonly struct Seen
    {
        public Seen(Collider c, float d) { Collider = c; Distance = d; }
        public readonly Collider? Collider;
        public readonly float Distance;
        public bool Any => Collider is not null;
    }

    /// <summary>The nearest obstacle on the three rays, and the crossing on the centre ray (when it faces the car's way).</summary>
    private void Sense(out Seen obstacle, out Seen crossing)
    {
        var rb = rigbody;
        var fwd = Transform.Forward;
        // The rays bend a little towards the lane ahead, so that a car in a bend looks along its lane.
        var to = movePath!.finishPos - Transform.Position;
        to.Y = 0;
        var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(Vector3.Normalize(to) + fwd) : fwd;
        float v = carMove!.Speed;
        float reach = Math.Clamp(12f + v * v / (2f * PlannedBraking), RayLength, SafetyReach);
        obstacle = default;
        Span<Vector3> from = stackalloc Vector3[3] { fwdVector - LRVector, fwdVector + LRVector, fwdVector };
        foreach (var o in from)
        {
            RaycastHit h;
            bool hit = rb is not null
                ? Physics.RaycastIgnoring(rb, o, dir, out h, reach, ObstacleMask)
                : Physics.Raycast(o, dir, out h, reach, ObstacleMask);
            if (hit && (!obstacle.Any || h.Distance < obstacle.Distance)) obstacle = new Seen(h.Collider, h.Distance);
        }
        crossing = default;
        if (Physics.Raycast(fwdVector, dir, out var ch, reach, CrossingMask)
            && ch.Collider.GetComponent<SemaphoreCrossing>() is { } sc && sc.Faces(fwd))
            crossing = new Seen(ch.Collider, ch.Distance);
    }

    private void React(Seen obstacle, Seen crossing)
    {
        _blockDistance = float.MaxValue;
        bool handled = false;
        var sc = crossing.Collider?.GetComponent<SemaphoreCrossing>();
        if (_heldAt is not null && (!_heldAt || _heldAt.MayPass(this) || Vector3.Distance(fwdVector, _heldAt.Transform.Position) > HeldReach))
            _heldAt = null;
        insideSemaphore = crossing.Any && crossing.Distance < 0.75f && sc != _heldAt;
        if (sc is null && _heldAt is not null)
        {
            // Over the line of a crossing it was stopped at, which it may still not pass: it stays.
            Block(0f, 0f, 0f);
            tempStop = true;
            handled = true;
        }
        if (sc is not null)
        {
            bool entered = insideSemaphore;
            bool mayPass = sc.MayPass(this);
            bool blocks = sc.PeopleCount > 0 || !mayPass && !entered;
            bool slows = sc.PeopleCount > 0 || (!mayPass || sc.Flicker) && !entered;
            // The motor stops at the line of a crossing it may not pass, from as far as it sees it.
            if (blocks)
            {
                Block(crossing.Distance, 0f, LineGap);
                if (crossing.Distance < LineGap + 1f) _heldAt = sc;
            }
            bool nearer = !obstacle.Any || crossing.Distance <= obstacle.Distance;
            if (crossing.Distance <= RayLength && nearer && (blocks || slows))
            {
                handled = true;
                if (crossing.Distance <= distanceToSemaphore) tempStop = blocks;
                else
                {
                    moveSpeed = slows ? startSpeed * 0.5f : startSpeed;
                    tempStop = false;
                }
            }
        }
        if (!handled && obstacle.Any)
        {
            var other = obstacle.Collider!;
            var otherCar = other.GetComponentInParent<CarAIController>();
            bool isPlayer = other.CompareTag("Player") || other.AttachedRigidbody?.GetComponent<PlayerController>() is not null;
            float aheadSpeed = AheadSpeed(other);
            Block(obstacle.Distance, aheadSpeed, isPlayer ? PlayerGap : CarGap);
            if (obstacle.Distance <= RayLength)
            {
                handled = true;
                if (otherCar is not null && other.CompareTag(CarTag))
                {
                    lastHitCar = otherCar;
                    if (obstacle.Distance <= distanceToCar) tempStop = otherCar.Speed < Speed;
                    else
                    {
                        moveSpeed = otherCar.tempStop ? startSpeed * 0.5f : startSpeed;
                        tempStop = false;
                    }
                }
                else if (isPlayer || other.CompareTag("People"))
                {
                    if (obstacle.Distance <= PlayerStopDistance) tempStop = true;
                    else
                    {
                        moveSpeed = startSpeed * 0.5f;
                        tempStop = false;
                    }
                    if (isPlayer && (other.AttachedRigidbody?.Velocity.Length() ?? 0f) > 1f) hornManager?.Play();
                }
                else handled = false;
            }
        }
        if (!handled)
        {
            if (!moveBrake) moveSpeed = startSpeed;
            tempStop = false;
        }
        if (mustStop) tempStop = true;
    }

    private float AheadSpeed(Collider other)
    {
        var v = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        return MathF.Max(0f, Vector3.Dot(v, Transform.Forward));
    }

    private void Block(float distance, float speed, float gap)
    {
        if (distance - gap >= _blockDistance - _blockGap) return;
        _blockDistance = distance;
        _blockSpeed = speed;
        _blockGap = gap;
    }

    /// <summary>The most the motor may drive so as to stop short of what it sees (m/s).</summary>
    public float SafeSpeed => _blockDistance == float.MaxValue ? float.MaxValue
        : _blockSpeed + MathF.Sqrt(2f * PlannedBraking * MathF.Max(0f, _blockDistance - _blockGap));

    // ------------------------------------------------------------------ each physics step

    protected override void FixedUpdate()
    {
        var mp = movePath;
        var motor = carMove;
        if (mp is null || motor is null || mp.walkPath is null) return;
        float dt = Time.FixedDeltaTime;
        var pos = Transform.Position;

        // Lane following; at the end of the lane, hand over to the next path near the player or leave.
        if (!mp.Advance(pos, MathF.Max(1.5f, motor.Speed * Time.FixedDeltaTime * 2f)))
        {
            bool handed = mp.FindNewPath();
            mp.FirstPathCreateNew();
            if (!handed) { Despawn(); return; }
        }

        // Bends ahead: a car whose lane turns by more than the brake angle within its stopping reach slows down.
        var ahead = mp.PointAhead(pos, MathF.Max(15f, motor.Speed * 1.2f)) - pos;
        ahead.Y = 0;
        var heading = Transform.Forward;
        heading.Y = 0;
        angleBetweenPoint = ahead.LengthSquared() > 1e-3f && heading.LengthSquared() > 1e-6f ? Space3.Angle(heading, ahead) : 0f;
        moveBrake = angleBetweenPoint > maxAngleToMoveBreak;

        // Speed: eases towards the cruising speed (or down to a stop while held).
        float target = tempStop ? 0f : moveBrake ? MathF.Min(moveSpeed, startSpeed * 0.3f) : moveSpeed;
        float rate = target < curMoveSpeed ? speedDecrease : speedIncrease;
        curMoveSpeed += (target - curMoveSpeed) * (1f - MathF.Exp(-rate * dt));
        if (target <= 0f && curMoveSpeed < 0.05f) curMoveSpeed = 0f;
        var toTarget = mp.finishPos - pos;
        toTarget.Y = 0;
        targetSteerAngle = Space3.SignedAngle(heading, toTarget, Vector3.UnitY);
        motor.Drive(dt, mp.SteerPoint(pos, Math.Clamp(4f + motor.Speed * 0.45f, 6f, 20f)), MathF.Min(curMoveSpeed, SafeSpeed));

        // Overturned: no wheel on the ground for 3 s.
        if (motor.GroundedWheels == 0)
        {
            upTurnTimer += dt;
            if (upTurnTimer > OverturnTime) { Despawn(); return; }
        }
        else upTurnTimer = 0;

        // Player gate at the lowest traffic setting: cars driving away from the player leave beyond 300.
        if (TrafficCarManager.TrafficSetting == 0 && PlayerPoint.Instance is { } player)
        {
            float d = Vector3.Distance(player.Transform.Position, pos);
            if (d > lastPlayerDistance) farTimes += dt; else farTimes = 0;
            lastPlayerDistance = d;
            if (farTimes > checkTimes && !PlayerPoint.IsIn(Transform, PlayerGateDistance)) { Despawn(); return; }
        }

        if (moveBrake) moveSpeed = 0.3f * startSpeed;

        // Stuck away from the player: moving slower than 1 for 2 s without being held (by the rules, or by what stands
        // just ahead of it: a queue at a red light is waiting, not stuck).
        if (motor.Speed < StuckSpeed && !tempStop && SafeSpeed >= StuckSpeed)
        {
            stopTime += dt;
            if (stopTime > StuckTime && !PlayerPoint.IsIn(Transform, StuckKeepDistance)) { Despawn(); return; }
        }
        else stopTime = 0;
    }

    protected override void LateUpdate()
    {
        if (brakeLight is null) return;
        bool on = carMove is { } m && (m.Braking || tempStop);
        if (brakeLight.ActiveSelf != on) brakeLight.SetActive(on);
    }
}

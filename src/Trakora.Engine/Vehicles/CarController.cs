using System.Numerics;
using Trakora.Engine.Audio;

namespace Trakora.Engine.Vehicles;

public enum GearMode { Automatic, SemiAutomatic }

/// <summary>One wheel of a vehicle: a suspension ray from its mount point.</summary>
public sealed class WheelSetup
{
    public string Name = "Wheel";
    /// <summary>Mount point (top of the suspension travel) in the vehicle's space.</summary>
    public Vector3 LocalPosition;
    public float Radius = 0.5f;
    public float SuspensionTravel = 0.3f;
    public bool Steer;
    /// <summary>Share of the steering angle this wheel turns by (negative: steers against, as a rig's rear axles seem to).</summary>
    public float SteerFactor = 1f;
    public bool Drive;
    public bool Handbrake;
    /// <summary>The visible wheel that turns and rolls (optional).</summary>
    public Transform? Visual;

    // Run-time state.
    public bool IsGrounded { get; internal set; }
    public float Compression { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? GroundCollider { get; internal set; }
    public float SpinDegrees { get; internal set; }
    public float LastSuspensionLength { get; internal set; } = -1;
}

/// <summary>
/// The vehicle kit's car controller: engine, gearbox (automatic or semi-automatic), throttle, brake, steering,
/// handbrake, top speed and raycast wheels with suspension and grip, over the object's rigidbody.
/// Speeds at the API are km/h. Inputs are set by a control component or by code.
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>The vehicle the player drives (the last one registered), or null.</summary>
    public static CarController? Player { get; private set; }
    public static event Action<CarController>? PlayerChanged;

    public readonly List<WheelSetup> Wheels = new();
    public Rigidbody? Body { get; private set; }

    // Engine and gearbox.
    public float MaxEngineTorque = 700f;        // N m at the crank
    public float IdleRpm = 700f, PeakRpm = 1500f, MaxRpm = 2500f;
    public float[] GearRatios = { 6.5f, 4.2f, 2.8f, 1.9f, 1.35f, 1.0f, 0.78f };
    public float ReverseRatio = 6.0f;
    public float FinalDrive = 3.7f;
    public float Drivetrain = 0.85f;
    /// <summary>Top speed in km/h; 0 stops the engine from driving.</summary>
    public float TopSpeed = 90f;
    public float MaxReverseSpeed = 15f;
    public float BrakeDeceleration = 7f;        // m/s2 at full brake
    public float MaxSteerAngle = 35f;
    public float SteerSpeed = 2.5f;             // full lock per second
    public float Grip = 1.0f;                   // tyre friction coefficient
    public float SpringRate = 0;                // N/m per wheel; 0 = from the mass
    public float DamperRate = 0;                // N s/m per wheel; 0 = from the mass
    public float EngineBrake = 0.6f;            // m/s2 of engine braking without throttle
    public float RollingResistance = 0.15f;     // m/s2
    public float AirDrag = 0.0009f;             // m/s2 per (m/s)^2

    // Inputs.
    public float ThrottleInput { get => _throttle; set => _throttle = Math.Clamp(value, 0f, 1f); }
    public float BrakeInput { get => _brake; set => _brake = Math.Clamp(value, 0f, 1f); }
    public float SteerInput { get => _steerTarget; set => _steerTarget = Math.Clamp(value, -1f, 1f); }
    public bool HandbrakeInput { get; set; }
    /// <summary>Cruise: full throttle up to the top speed whatever the throttle input.</summary>
    public bool PermanentThrottle { get; set; }
    public bool CanControl { get; set; } = true;
    public bool EngineRunning { get; set; } = true;
    public GearMode GearMode { get; set; } = GearMode.Automatic;

    // Lamps.
    public bool LowBeamHeadlights { get; set; }
    public bool HighBeamHeadlights { get; set; }
    public bool IndicatorLeft { get; set; }
    public bool IndicatorRight { get; set; }
    public bool HazardLights { get; set; }
    /// <summary>The indicator lamps' blink phase (on half of each 0.8 s).</summary>
    public bool BlinkOn => (Time.UnscaledTime % 0.8f) < 0.4f;

    // Engine sound.
    /// <summary>Name of the child that holds the vehicle's audio sources (the engine's among them).</summary>
    public const string AudioSourcesName = "Sounds";
    /// <summary>The engine's loop, played at the revs it was recorded at (<see cref="EngineClipRpm"/>) with pitch 1.</summary>
    public AudioClip? EngineClip;
    /// <summary>Upper bound of the engine sound's volume (the driving camera lowers it inside the cab).</summary>
    public float EngineSoundMaxVolume = 1f;
    /// <summary>Share of the upper bound the engine is heard at when idling without throttle.</summary>
    public float EngineIdleVolume = 0.45f;
    /// <summary>Pitch at idle and at the highest revs.</summary>
    public float EnginePitchIdle = 0.85f, EnginePitchMax = 2.1f;
    /// <summary>How fast the heard pitch and volume follow the engine (1/s).</summary>
    public float EngineSoundResponse = 8f;
    /// <summary>The engine loop's source, on the child <see cref="AudioSourcesName"/> (null without a clip).</summary>
    public AudioSource? EngineSound { get; private set; }

    // State.
    /// <summary>Current gear: 0 neutral, 1.. forward, -1 reverse.</summary>
    public int CurrentGear { get; private set; } = 1;
    public float EngineRpm { get; private set; }
    /// <summary>Driving direction: 1 forwards, -1 backwards.</summary>
    public int Direction => CurrentGear < 0 ? -1 : 1;
    /// <summary>Speed in km/h (unsigned).</summary>
    public float Speed => Body is null ? 0 : Body.Velocity.Length() * 3.6f;
    /// <summary>Speed along the vehicle's forward axis in km/h (negative when rolling backwards).</summary>
    public float ForwardSpeed => Body is null ? 0 : Vector3.Dot(Body.Velocity, Transform.Forward) * 3.6f;
    public float SteerAngle { get; private set; }
    public int GroundedWheels => Wheels.Count(w => w.IsGrounded);
    public float Health { get; private set; } = 100f;
    public event Action<int>? GearChanged;
    /// <summary>Called after a repair.</summary>
    public event Action? Repaired;

    private float _throttle, _brake, _steerTarget;
    private float _shiftCooldown;
    /// <summary>The throttle the engine got in the last physics step (after cruise, control and a stopped engine).</summary>
    public float AppliedThrottle { get; private set; }

    protected internal override void Awake()
    {
        Body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        if (EngineClip is not null) EngineSound = MakeEngineSound();
    }

    private AudioSource MakeEngineSound()
    {
        var holder = Transform.Find(AudioSourcesName)?.SceneObject;
        if (holder is null)
        {
            holder = new SceneObject(AudioSourcesName) { Layer = SceneObject.Layer };
            holder.Transform.SetParent(Transform, false);
        }
        var engineObj = new SceneObject("Engine Sound") { Layer = SceneObject.Layer };
        engineObj.Transform.SetParent(holder.Transform, false);
        var src = engineObj.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.loop = true;
        src.clip = EngineClip;
        src.pitch = EnginePitchIdle;
        src.volume = 0;
        return src;
    }

    /// <summary>The engine sound's targets: pitch by the revs, volume by the revs and the throttle, under the bound.</summary>
    public (float Pitch, float Volume) EngineSoundTarget()
    {
        float rpm = Math.Clamp((EngineRpm - IdleRpm) / MathF.Max(MaxRpm - IdleRpm, 1f), 0f, 1f);
        float pitch = EnginePitchIdle + (EnginePitchMax - EnginePitchIdle) * rpm;
        float load = Math.Clamp(0.55f * rpm + 0.45f * AppliedThrottle, 0f, 1f);
        float volume = MathF.Max(EngineSoundMaxVolume, 0f) * (EngineIdleVolume + (1f - EngineIdleVolume) * load);
        return (pitch, volume);
    }

    protected internal override void Update()
    {
        var src = EngineSound;
        if (src is null || !src) return;
        if (!EngineRunning)
        {
            if (src.isPlaying) src.Stop();
            return;
        }
        var (pitch, volume) = EngineSoundTarget();
        if (!src.isPlaying)
        {
            src.pitch = pitch;
            src.volume = volume;
            src.Play();
            return;
        }
        float k = 1f - MathF.Exp(-EngineSoundResponse * Time.DeltaTime);
        src.pitch += (pitch - src.pitch) * k;
        src.volume = MathF.Min(src.volume + (volume - src.volume) * k, MathF.Max(EngineSoundMaxVolume, 0f));
    }

    /// <summary>Makes this the player's vehicle.</summary>
    public void SetAsPlayer()
    {
        Player = this;
        PlayerChanged?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Player, this)) { Player = null; PlayerChanged?.Invoke(null!); }
    }

    public void Repair() { Health = 100f; Repaired?.Invoke(); }
    public void Damage(float amount) => Health = Math.Clamp(Health - amount, 0, 100);

    public void ShiftUp()
    {
        if (CurrentGear < GearRatios.Length) SetGear(CurrentGear == -1 ? 1 : CurrentGear + 1);
    }
    public void ShiftDown()
    {
        if (CurrentGear > 1) SetGear(CurrentGear - 1);
        else if (CurrentGear == 1 && Math.Abs(ForwardSpeed) < 3) SetGear(-1);
    }
    private void SetGear(int g)
    {
        if (g == CurrentGear) return;
        CurrentGear = g;
        _shiftCooldown = 0.4f;
        GearChanged?.Invoke(g);
    }

    private float Ratio(int gear) => gear < 0 ? ReverseRatio : gear == 0 ? 0 : GearRatios[Math.Clamp(gear - 1, 0, GearRatios.Length - 1)];

    private float TorqueAt(float rpm)
    {
        float x = (rpm - PeakRpm) / (MaxRpm - IdleRpm);
        return MaxEngineTorque * Math.Clamp(1f - 0.8f * x * x, 0.35f, 1f);
    }

    protected internal override void FixedUpdate()
    {
        var rb = Body;
        if (rb is null || rb.IsKinematic || Wheels.Count == 0) return;
        // A vehicle put somewhere else since the last step (a rescue, a teleport): the body follows it before the tyre
        // impulses, which would otherwise turn about where the body was (a rescue from a fall flipped the truck).
        rb.Record?.PullExternalMove();
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        var up = t.Up;
        var fwd = t.Forward;
        float vFwd = Vector3.Dot(rb.Velocity, fwd);

        // Inputs: brake at rest means reverse (automatic), throttle while reversing drives forward again.
        float throttle = CanControl ? _throttle : 0;
        float brake = CanControl ? _brake : 0;
        if (PermanentThrottle && CanControl) throttle = 1;
        if (GearMode == GearMode.Automatic && CanControl)
        {
            if (CurrentGear > 0 && brake > 0.1f && throttle < 0.05f && vFwd < 0.5f) SetGear(-1);
            else if (CurrentGear < 0 && throttle > 0.1f && vFwd > -0.5f) SetGear(1);
            if (CurrentGear < 0) (throttle, brake) = (brake, throttle);
        }
        else if (CurrentGear < 0 && CanControl)
        {
            // Semi-automatic reverse: the throttle drives backwards.
        }
        if (!EngineRunning) throttle = 0;
        AppliedThrottle = throttle;

        float steerTarget = CanControl ? _steerTarget : 0;
        float steer = Space3.MoveTowards(SteerAngle / MathF.Max(MaxSteerAngle, 1e-3f), steerTarget, SteerSpeed * dt);
        float speedFactor = Math.Clamp(1f - MathF.Abs(vFwd) / 45f, 0.35f, 1f); // less lock at speed
        SteerAngle = steer * MaxSteerAngle;
        float wheelAngle = SteerAngle * speedFactor;

        // Engine speed from the driven wheels.
        float ratio = Ratio(CurrentGear) * FinalDrive;
        float driveRadius = Wheels.Where(w => w.Drive).Select(w => w.Radius).DefaultIfEmpty(0.5f).Average();
        float wheelRps = MathF.Abs(vFwd) / (2 * MathF.PI * driveRadius);
        EngineRpm = Math.Clamp(wheelRps * 60f * ratio, IdleRpm, MaxRpm * 1.05f);
        if (throttle > 0 && EngineRpm < IdleRpm + (MaxRpm - IdleRpm) * 0.3f * throttle) EngineRpm = MathF.Max(EngineRpm, IdleRpm + 300 * throttle);

        // Automatic shifting.
        _shiftCooldown -= dt;
        if (GearMode == GearMode.Automatic && CurrentGear > 0 && _shiftCooldown <= 0)
        {
            float rpmNow = wheelRps * 60f * ratio;
            if (rpmNow > MaxRpm * 0.88f && CurrentGear < GearRatios.Length) SetGear(CurrentGear + 1);
            else if (CurrentGear > 1)
            {
                float rpmLower = wheelRps * 60f * Ratio(CurrentGear - 1) * FinalDrive;
                if (rpmLower < MaxRpm * 0.62f) SetGear(CurrentGear - 1);
            }
        }

        float speedKmh = MathF.Abs(vFwd) * 3.6f;
        float limit = CurrentGear < 0 ? MathF.Min(MaxReverseSpeed, TopSpeed) : TopSpeed;
        float driveForce = 0;
        if (throttle > 0 && limit > 0 && speedKmh < limit && CurrentGear != 0)
        {
            float fade = Math.Clamp((limit - speedKmh) / 4f, 0f, 1f);
            driveForce = TorqueAt(EngineRpm) * ratio * Drivetrain / driveRadius * throttle * fade;
        }
        else if (throttle > 0 && limit <= 0)
        {
            driveForce = 0;
        }
        float dirSign = CurrentGear < 0 ? -1 : 1;

        // Snapshot every contact before any impulse is applied.
        int n = Wheels.Count;
        Span<bool> grounded = stackalloc bool[n];
        Span<float> normalImpulse = stackalloc float[n];
        var contactVel = new Vector3[n];
        var mount = new Vector3[n];
        var hits = new RaycastHit[n];
        float mass = rb.Mass;
        float k = SpringRate > 0 ? SpringRate : mass * 9.81f / n / 0.15f;
        float c = DamperRate > 0 ? DamperRate : 2f * 0.4f * MathF.Sqrt(k * mass / n);
        var com = rb.WorldCenterOfMass;
        int drivenGrounded = 0;
        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            mount[i] = t.TransformPoint(w.LocalPosition);
            float rest = w.SuspensionTravel + w.Radius;
            if (Probe(rb, mount[i], -up, rest, out var hit))
            {
                grounded[i] = true;
                hits[i] = hit;
                contactVel[i] = rb.GetPointVelocity(hit.Point);
                float length = hit.Distance - w.Radius;
                float compression = w.SuspensionTravel - length;
                float prev = w.LastSuspensionLength < 0 ? length : w.LastSuspensionLength;
                float rate = (prev - length) / dt;
                w.LastSuspensionLength = length;
                float force = MathF.Max(0, k * compression + c * rate);
                normalImpulse[i] = force * dt;
                w.Compression = compression / w.SuspensionTravel;
                w.ContactPoint = hit.Point; w.ContactNormal = hit.Normal; w.GroundCollider = hit.Collider;
                if (w.Drive) drivenGrounded++;
            }
            else
            {
                w.LastSuspensionLength = -1; w.Compression = 0; w.GroundCollider = null;
            }
            w.IsGrounded = grounded[i];
        }

        // Each wheel's correction would cancel the slip alone: with more than four wheels on the ground they share it,
        // so that a multi-axle truck is corrected as much as a four-wheeled one (and not over-corrected into a weave).
        int groundedCount = 0;
        for (int i = 0; i < n; i++) if (grounded[i]) groundedCount++;
        float share = groundedCount > 4 ? 4f / groundedCount : 1f;
        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            if (!grounded[i]) continue;
            var hit = hits[i];
            var nrm = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            // Suspension along the body's up at the mount.
            rb.AddForceAtPosition(up * normalImpulse[i], mount[i], ForceMode.Impulse);
            float load = normalImpulse[i];  // N s this step

            var wheelRot = w.Steer ? Quaternion.CreateFromAxisAngle(up, wheelAngle * w.SteerFactor * Space3.Deg2Rad) : Quaternion.Identity;
            var wf = Vector3.Transform(fwd, wheelRot);
            wf = Vector3.Normalize(wf - nrm * Vector3.Dot(wf, nrm));
            var wr = Vector3.Cross(nrm, wf);
            var v = contactVel[i];
            float vLong = Vector3.Dot(v, wf), vLat = Vector3.Dot(v, wr);
            // Tyre forces act at the height of the centre of mass so that cornering does not tip the truck.
            var p = hit.Point + up * Vector3.Dot(com - hit.Point, up);

            float mLat = rb.GetEffectiveMass(p, wr);
            if (float.IsInfinity(mLat)) mLat = mass / n;
            float latGrip = w.Handbrake && HandbrakeInput ? 0.35f : 1f;
            float latImpulse = -vLat * MathF.Min(mLat, mass / n * 2f) * 0.9f * share;
            float maxFriction = Grip * load;
            latImpulse = Math.Clamp(latImpulse, -maxFriction * latGrip, maxFriction * latGrip);

            float longImpulse = 0;
            if (w.Drive && drivenGrounded > 0) longImpulse += driveForce / drivenGrounded * dt * dirSign;
            float brakeAmount = brake + (w.Handbrake && HandbrakeInput ? 1.5f : 0);
            float mLong = rb.GetEffectiveMass(p, wf);
            if (float.IsInfinity(mLong)) mLong = mass / n;
            float stopImpulse = -vLong * MathF.Min(mLong, mass / n * 2f) * share;
            if (brakeAmount > 0)
            {
                float b = BrakeDeceleration * mass / n * dt * brakeAmount;
                longImpulse += Math.Clamp(stopImpulse, -b, b);
            }
            else if (throttle <= 0.01f)
            {
                float resist = (EngineBrake * (CurrentGear != 0 ? 1 : 0) + RollingResistance) * mass / n * dt;
                longImpulse += Math.Clamp(stopImpulse, -resist, resist);
            }
            else
            {
                float resist = RollingResistance * mass / n * dt;
                longImpulse += Math.Clamp(stopImpulse, -resist, resist);
            }
            // Friction circle.
            float total = MathF.Sqrt(latImpulse * latImpulse + longImpulse * longImpulse);
            if (total > maxFriction && total > 0)
            {
                float s = maxFriction / total;
                latImpulse *= s; longImpulse *= s;
            }
            rb.AddForceAtPosition(wr * latImpulse + wf * longImpulse, p, ForceMode.Impulse);

            // Visual spin.
            w.SpinDegrees = (w.SpinDegrees + vLong / w.Radius * dt * Space3.Rad2Deg) % 360f;
        }

        // Static friction: a vehicle standing on its wheels without throttle stays put instead of creeping or
        // shivering sideways under the tyres' step-by-step corrections (the springs keep working).
        if (groundedCount == n && throttle <= 0.01f)
        {
            var v = rb.Velocity;
            var planar = v - up * Vector3.Dot(v, up);
            var w = rb.AngularVelocity;
            float yawRate = Vector3.Dot(w, up);
            if (planar.Length() < 0.08f && MathF.Abs(yawRate) < 0.05f)
            {
                rb.Velocity = v - planar;
                rb.AngularVelocity = w - up * yawRate;
            }
        }

        // Air drag.
        var vel = rb.Velocity;
        float sp = vel.Length();
        if (sp > 0.1f) rb.AddForce(-vel / sp * AirDrag * sp * sp * mass, ForceMode.Force);
    }

    /// <summary>
    /// The wheel's suspension probe: a ray down from the mount; where it slips through a triangle mesh exactly on an
    /// edge (which would drop the wheel for a step and make a parked truck shiver), a thin sphere swept the same way.
    /// The distance is the ray's: from the mount to the surface.
    /// </summary>
    private static bool Probe(Rigidbody rb, Vector3 from, Vector3 down, float length, out RaycastHit hit)
    {
        if (Engine.Physics.RaycastIgnoring(rb, from, down, out hit, length)) return true;
        const float r = 0.04f;
        if (!Engine.Physics.SphereCast(from, r, down, out var s, length - r, Engine.Physics.DefaultRaycastLayers, rb)) return false;
        hit = new RaycastHit(s.Collider, from + Vector3.Normalize(down) * (s.Distance + r), s.Normal, s.Distance + r);
        return true;
    }

    protected internal override void LateUpdate()
    {
        foreach (var w in Wheels)
        {
            if (w.Visual is null) continue;
            float length = w.IsGrounded && w.LastSuspensionLength >= 0 ? w.LastSuspensionLength : w.SuspensionTravel;
            w.Visual.LocalPosition = w.LocalPosition - new Vector3(0, length, 0);
            w.Visual.LocalRotation = Space3.Euler(w.SpinDegrees, w.Steer ? SteerAngle * w.SteerFactor : 0, 0);
        }
    }
}

using System.Numerics;
using Trakora.Engine;

namespace Trakora.World.Traffic;

/// <summary>
/// The motor of a traffic car, over its rigidbody: four suspension rays hold the body above the road, and while its
/// wheels are down it drives at the speed it is given (within its acceleration and braking), grips the road sideways
/// and turns towards its target point (no tighter than its turning circle). A knock that throws the car sideways
/// (the player's truck) leaves it to the physics for a moment, then it drives on.
/// </summary>
public class TrafficCarMotor : Behaviour
{
    /// <summary>Suspension mounts in the car's space (above each wheel's contact patch).</summary>
    public Vector3[] wheelMounts = [];
    /// <summary>Height of the mounts above the road when the car rests on its springs.</summary>
    public float mountHeight = 0.45f;
    /// <summary>How far the springs sag under the car's weight, and how much farther a wheel reaches down.</summary>
    public float sag = 0.06f, travel = 0.25f;
    public float maxAcceleration = 3f, maxBraking = 8f;
    /// <summary>Sideways grip (m/s²) and the turning limits.</summary>
    public float grip = 8f, maxYawRate = 1.1f, minTurnRadius = 7f;
    /// <summary>Seconds the physics alone drives the car after a sideways knock.</summary>
    public float knockTime = 1.2f;

    public Rigidbody? body;
    public int GroundedWheels { get; private set; }
    /// <summary>Speed of the body, m/s.</summary>
    public float Speed => body is { } b && b ? b.Velocity.Length() : 0f;
    /// <summary>Speed along the car's heading, m/s.</summary>
    public float ForwardSpeed => body is { } b && b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;
    /// <summary>True while the motor slows the car down (the brake lamps).</summary>
    public bool Braking { get; private set; }

    private float[] _lastLength = [];
    private float _knock;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    /// <summary>Puts the car in motion at <paramref name="speed"/> (m/s) along its heading, level, from a new life.</summary>
    public void Launch(float speed)
    {
        body ??= GetComponent<Rigidbody>();
        if (body is null) return;
        PhysicsWorld.Current.Flush();   // the body joins the world now, so that it keeps the velocity it is given
        body.Velocity = Transform.Forward * speed;
        body.AngularVelocity = Vector3.Zero;
        _knock = 0;
        Braking = false;
        if (_lastLength.Length != wheelMounts.Length) _lastLength = new float[wheelMounts.Length];
        Array.Fill(_lastLength, -1f);
    }

    /// <summary>One physics step: suspension, then drive towards <paramref name="target"/> at <paramref name="speed"/> (m/s).</summary>
    public void Drive(float dt, Vector3 target, float speed)
    {
        var rb = body;
        if (rb is null || !rb || rb.IsKinematic) return;
        if (_lastLength.Length != wheelMounts.Length) { _lastLength = new float[wheelMounts.Length]; Array.Fill(_lastLength, -1f); }
        var t = Transform;
        var up = t.Up;
        float mass = rb.Mass;
        int n = wheelMounts.Length;
        float k = mass * 9.81f / Math.Max(1, n) / sag;
        float c = 2f * 0.6f * MathF.Sqrt(k * mass / Math.Max(1, n));
        float rest = mountHeight + sag;
        int grounded = 0;
        // One ray from the middle of the mounts finds the road; each wheel measures its way down to that plane (the
        // roads are flat where cars drive). Where the middle ray finds nothing, every wheel probes for itself.
        // (A little off the centre line: lanes run on whole metres, where the road mesh has its edges, which rays slip through.)
        var middle = t.TransformPoint(MountCentre() + new Vector3(0.137f, 0, 0.291f));
        bool plane = Probe(rb, middle, -up, rest + travel + 1f, out float dm, out var groundPoint, out var groundNormal)
                     && Vector3.Dot(groundNormal, up) > 0.8f;
        for (int i = 0; i < n; i++)
        {
            var mount = t.TransformPoint(wheelMounts[i]);
            float d;
            bool hit;
            if (plane)
            {
                // Distance along -up from the mount to the ground plane through the middle ray's hit.
                d = Vector3.Dot(mount - groundPoint, groundNormal) / Vector3.Dot(up, groundNormal);
                hit = d >= 0 && d <= rest + travel;
            }
            else hit = Probe(rb, mount, -up, rest + travel, out d, out _, out _);
            if (!hit)
            {
                _lastLength[i] = -1;
                continue;
            }
            grounded++;
            float prev = _lastLength[i] < 0 ? d : _lastLength[i];
            _lastLength[i] = d;
            float force = MathF.Max(0f, k * (rest - d) + c * (prev - d) / dt);
            rb.AddForceAtPosition(up * (force * dt), mount, ForceMode.Impulse);
        }
        GroundedWheels = grounded;

        var v = rb.Velocity;
        var fwd = Flat(t.Forward);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float vf = Vector3.Dot(v, fwd), vl = Vector3.Dot(v, right);
        if (MathF.Abs(vl) > 4f) _knock = knockTime;
        if (_knock > 0) _knock -= dt;
        if (grounded < 2 || up.Y < 0.6f || fwd == Vector3.Zero) { Braking = false; return; }
        bool knocked = _knock > 0;

        // Along the heading: the speed asked for, within the car's acceleration and braking (hard braking while knocked).
        float want = knocked ? 0f : speed;
        float dv = Math.Clamp(want - vf, -maxBraking * dt, maxAcceleration * dt);
        Braking = want < vf - 0.3f || want < 0.5f && vf < 0.5f;
        // Sideways: the tyres' grip (less of it while sliding after a knock).
        float dl = Math.Clamp(-vl, -grip * dt, grip * dt) * (knocked ? 0.5f : 1f);
        rb.Velocity = v + fwd * dv + right * dl;

        if (knocked) return;
        // Turning towards the target along the arc that reaches it (pursuit: no lag on a bend), no tighter than the
        // car can turn at its speed.
        var toTarget = target - t.Position;
        toTarget.Y = 0;
        float dist = toTarget.Length();
        if (dist < 1e-3f) return;
        float err = Space3.SignedAngle(fwd, toTarget / dist, Vector3.UnitY) * Space3.Deg2Rad;
        // (The tyres hold v times the yaw rate at most: a faster turn would only slide the car sideways.)
        float limit = MathF.Min(MathF.Min(maxYawRate, MathF.Abs(vf) / minTurnRadius), grip * 0.9f / MathF.Max(MathF.Abs(vf), 1f));
        float yaw = Math.Clamp(2f * vf * MathF.Sin(err) / MathF.Max(dist, 4f), -limit, limit);
        var w = rb.AngularVelocity;
        rb.AngularVelocity = new Vector3(w.X, yaw, w.Z);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    private Vector3 MountCentre()
    {
        var c = Vector3.Zero;
        foreach (var m in wheelMounts) c += m;
        return wheelMounts.Length > 0 ? c / wheelMounts.Length : new Vector3(0, mountHeight, 0);
    }

    /// <summary>A ray down onto the road; a thin sphere where the ray slips through a mesh edge.</summary>
    private static bool Probe(Rigidbody rb, Vector3 from, Vector3 down, float length, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0; point = from; normal = -down;
        if (Physics.RaycastIgnoring(rb, from, down, out var hit, length, CarAIController.GroundMask))
        {
            distance = hit.Distance; point = hit.Point; normal = hit.Normal;
            return true;
        }
        const float r = 0.04f;
        if (!Physics.SphereCast(from, r, down, out var s, length - r, CarAIController.GroundMask, rb)) return false;
        distance = s.Distance + r;
        point = from + down * distance;
        normal = s.Normal;
        return true;
    }
}

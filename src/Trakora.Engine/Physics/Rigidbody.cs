using System.Numerics;

namespace Trakora.Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>A body moved by the physics: dynamic, or kinematic (moved by its transform only).</summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _gravity = true;
    private Vector3 _com;
    internal PhysicsWorld.BodyRecord? Record;

    public float Mass { get => _mass; set { _mass = MathF.Max(value, 1e-4f); Record?.ApplyMass(); } }
    public bool IsKinematic { get => _kinematic; set { if (_kinematic == value) return; _kinematic = value; Record?.ApplyMotionType(); } }
    public bool UseGravity { get => _gravity; set { _gravity = value; Record?.ApplyGravity(); } }
    /// <summary>Linear damping per second (0..1 of the speed lost per second).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Centre of mass in the body's space.</summary>
    public Vector3 CenterOfMass { get => _com; set { _com = value; PhysicsWorld.Current.RebuildBody(this); } }
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(_com);

    public Vector3 Velocity
    {
        get => Record?.GetVelocity() ?? Vector3.Zero;
        set => Record?.SetVelocity(value);
    }
    public Vector3 AngularVelocity
    {
        get => Record?.GetAngularVelocity() ?? Vector3.Zero;
        set => Record?.SetAngularVelocity(value);
    }
    public bool IsSleeping => Record?.IsSleeping ?? true;

    /// <summary>The velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, WorldCenterOfMass, mode);

    /// <summary>Applies a force at a world point. Forces act at once (as an impulse of force x step).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Record is null || _kinematic) return;
        float dt = Time.FixedDeltaTime;
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * _mass * dt,
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        Record.ApplyImpulse(impulse, worldPoint);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Record is null || _kinematic) return;
        float dt = Time.FixedDeltaTime;
        var angularImpulse = mode is ForceMode.Force or ForceMode.Acceleration ? torque * dt : torque;
        Record.ApplyAngularImpulse(angularImpulse);
    }

    /// <summary>Mass felt by an impulse along <paramref name="direction"/> at <paramref name="worldPoint"/> (rotation included).</summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 direction) => Record?.EffectiveMass(worldPoint, Vector3.Normalize(direction)) ?? _mass;

    public void MovePosition(Vector3 p) => Transform.Position = p;
    public void MoveRotation(Quaternion q) => Transform.Rotation = q;
    public void WakeUp() => Record?.Wake();
    public void Sleep() => Record?.Sleep();

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Current.Unregister(this);
}

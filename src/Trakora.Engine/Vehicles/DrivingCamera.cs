using System.Numerics;

namespace Trakora.Engine.Vehicles;

/// <summary>
/// The kit's driving camera: third-person chase (optionally orbiting with a right-button drag), first person from the
/// driver's eye, top-down and wheel cameras, following the player's vehicle smoothly. Put it on the object of the
/// scene's camera; it moves that object in LateUpdate. It follows world-origin shifts (<see cref="VehicleKit.OriginShifted"/>).
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    public enum Mode { ThirdPerson = 0, FirstPerson = 1, Top = 2, Wheel = 3 }

    /// <summary>The vehicle followed; the player's vehicle when unset.</summary>
    public CarController? Target;
    /// <summary>How fast the chase camera swings behind the vehicle (1/s).</summary>
    public float YawFollowRate = 3.5f;
    /// <summary>How fast the chase pivot catches up with the vehicle (1/s).</summary>
    public float PositionFollowRate = 12f;
    /// <summary>Orbit degrees per pixel of drag.</summary>
    public float OrbitSensitivity = 0.25f;
    /// <summary>Seconds after a drag before the orbit swings back behind the vehicle.</summary>
    public float OrbitReturnDelay = 2.5f;

    public Mode CurrentMode { get; private set; } = Mode.ThirdPerson;
    public bool OrbitEnabled { get; private set; } = true;
    public float OrbitYaw { get; private set; }
    public float OrbitPitch { get; private set; }
    /// <summary>Raised when the mode changes.</summary>
    public event Action<Mode>? ModeChanged;

    private Vector3 _pivot;
    private float _yaw;
    private bool _hasState;
    private float _sinceDrag = 99f;

    public CarController? Followed => Target is { } t && t ? t : CarController.Player is { } p && p ? p : null;

    /// <summary>Turns the orbit to the given angles (degrees) as a drag would; it swings back after <see cref="OrbitReturnDelay"/>.</summary>
    public void SetOrbit(float yaw, float pitch)
    {
        OrbitYaw = Space3.DeltaAngle(0, yaw);
        OrbitPitch = pitch;
        _sinceDrag = 0;
    }

    public void SetMode(Mode mode, bool orbit)
    {
        bool changed = mode != CurrentMode;
        CurrentMode = mode;
        OrbitEnabled = orbit;
        if (!orbit) { OrbitYaw = 0; OrbitPitch = 0; }
        _hasState = false;
        if (changed) ModeChanged?.Invoke(mode);
    }

    protected internal override void OnEnable() => VehicleKit.OriginShifted += Shift;
    protected internal override void OnDisable() => VehicleKit.OriginShifted -= Shift;

    /// <summary>Moves the camera and its smoothed state by the world's shift.</summary>
    public void Shift(Vector3 offset)
    {
        Transform.Position += offset;
        _pivot += offset;
    }

    protected internal override void LateUpdate()
    {
        var car = Followed;
        if (car is null) return;
        float dt = Time.DeltaTime;
        var vt = car.Transform;
        var cfg = car.GetComponent<VehicleCameraConfig>();
        float distance = cfg?.Distance ?? 12f, height = cfg?.Height ?? 4.5f;

        // Orbit input: a right-button drag turns the view; it swings back after a while.
        if (OrbitEnabled && Input.GetMouseButton(1))
        {
            var d = Input.MouseDelta;
            OrbitYaw = Space3.DeltaAngle(0, OrbitYaw + d.X * OrbitSensitivity);
            OrbitPitch = Math.Clamp(OrbitPitch + d.Y * OrbitSensitivity, -20f, 45f);
            _sinceDrag = 0;
        }
        else
        {
            _sinceDrag += dt;
            if (_sinceDrag > OrbitReturnDelay)
            {
                float k = 1f - MathF.Exp(-2f * dt);
                OrbitYaw += (0 - OrbitYaw) * k;
                OrbitPitch += (0 - OrbitPitch) * k;
            }
        }

        float vehicleYaw = vt.EulerAngles.Y;
        if (!_hasState)
        {
            _pivot = vt.Position;
            _yaw = vehicleYaw;
            _hasState = true;
        }
        switch (CurrentMode)
        {
            case Mode.ThirdPerson:
            {
                float ky = 1f - MathF.Exp(-YawFollowRate * dt);
                _yaw += Space3.DeltaAngle(_yaw, vehicleYaw) * ky;
                float kp = 1f - MathF.Exp(-PositionFollowRate * dt);
                _pivot += (vt.Position - _pivot) * kp;
                var rot = Space3.Euler(7f + OrbitPitch, _yaw + OrbitYaw, 0);
                var look = _pivot + new Vector3(0, height * 0.5f, 0);
                var pos = look - Space3.Forward(rot) * distance + new Vector3(0, height * 0.3f, 0);
                Transform.Position = pos;
                Transform.LookAt(look);
                break;
            }
            case Mode.FirstPerson:
            {
                var eye = cfg?.CockpitEye ?? new Vector3(-0.5f, 2.4f, 2.2f);
                Transform.Position = vt.TransformPoint(eye);
                Transform.Rotation = vt.Rotation * Space3.Euler((cfg?.CockpitPitch ?? 0) + OrbitPitch * 0.5f, OrbitYaw, 0);
                break;
            }
            case Mode.Top:
            {
                float ky = 1f - MathF.Exp(-YawFollowRate * dt);
                _yaw += Space3.DeltaAngle(_yaw, vehicleYaw) * ky;
                Transform.Position = vt.Position + new Vector3(0, cfg?.TopHeight ?? 40f, 0);
                Transform.Rotation = Space3.Euler(90, _yaw, 0);
                break;
            }
            case Mode.Wheel:
            {
                var mount = cfg?.WheelMount ?? new Vector3(-1.6f, 0.7f, -1.5f);
                Transform.Position = vt.TransformPoint(mount);
                Transform.Rotation = vt.Rotation;
                break;
            }
        }
    }
}

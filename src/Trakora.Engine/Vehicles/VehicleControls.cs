using System.Numerics;

namespace Trakora.Engine.Vehicles;

/// <summary>The on-screen control types: 0 touch buttons, 1 device tilt, 2 steering wheel, 3 joystick.</summary>
public enum OnScreenControlType { Buttons = 0, Tilt = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>The kit's settings: the on-screen control type (a player setting the game hands over).</summary>
public static class VehicleKitSettings
{
    private static OnScreenControlType _type;
    public static OnScreenControlType ControlType
    {
        get => _type;
        set { if (_type == value) return; _type = value; ControlTypeChanged?.Invoke(value); }
    }
    public static event Action<OnScreenControlType>? ControlTypeChanged;

    /// <summary>Sets the type from its stored number; numbers outside 0..3 give touch buttons.</summary>
    public static void SetControlType(int number) =>
        ControlType = number is >= 0 and <= 3 ? (OnScreenControlType)number : OnScreenControlType.Buttons;
}

/// <summary>What a control source asks of the vehicle this frame.</summary>
public struct DriveInput
{
    public float Throttle, Brake, Steer;
    public bool Handbrake;
}

/// <summary>
/// The on-screen controls, driven by pointers (mouse as touch 0). Pedals at the bottom right (throttle rightmost,
/// brake left of it); the steering control at the bottom left by type: two arrow buttons, tilt (on the desktop the
/// pointer's side offset while held in the left half stands in for the device's tilt), a steering wheel turned by
/// dragging round its centre, or a joystick. All areas are in fractions of the screen so they fit any size.
/// </summary>
public sealed class OnScreenControls
{
    public OnScreenControlType Type = OnScreenControlType.Buttons;

    // Areas as fractions of the screen (x, y, width, height), y down.
    public static readonly Vector4 ThrottleArea = new(0.86f, 0.56f, 0.12f, 0.40f);
    public static readonly Vector4 BrakeArea = new(0.72f, 0.66f, 0.12f, 0.30f);
    public static readonly Vector4 LeftButtonArea = new(0.02f, 0.66f, 0.11f, 0.30f);
    public static readonly Vector4 RightButtonArea = new(0.14f, 0.66f, 0.11f, 0.30f);
    /// <summary>Centre (x, y) and radius (as a fraction of the screen height) of the wheel and the joystick.</summary>
    public static readonly Vector3 WheelCircle = new(0.15f, 0.76f, 0.19f);

    /// <summary>Wheel angle (degrees) that gives full lock.</summary>
    public float WheelLockAngle = 135f;
    public float WheelAngle { get; private set; }
    public Vector2 JoystickOffset { get; private set; }

    private float _grabAngle = float.NaN, _grabWheel;
    private float _steerKeys; // smoothed button steering

    public static bool In(Vector4 area, Vector2 p, Vector2 screen)
        => p.X >= area.X * screen.X && p.X <= (area.X + area.Z) * screen.X && p.Y >= area.Y * screen.Y && p.Y <= (area.Y + area.W) * screen.Y;

    /// <summary>Reads the pointers held down this frame (pixel positions, y down) and gives the inputs.</summary>
    public DriveInput Evaluate(IReadOnlyList<Vector2> held, Vector2 screen, float dt)
    {
        var r = new DriveInput();
        if (screen.X <= 0 || screen.Y <= 0) return r;
        float steerTarget = 0;
        bool steering = false;
        var centre = new Vector2(WheelCircle.X * screen.X, WheelCircle.Y * screen.Y);
        float radius = WheelCircle.Z * screen.Y;
        foreach (var p in held)
        {
            if (In(ThrottleArea, p, screen)) { r.Throttle = 1; continue; }
            if (In(BrakeArea, p, screen)) { r.Brake = 1; continue; }
            switch (Type)
            {
                case OnScreenControlType.Buttons:
                    if (In(LeftButtonArea, p, screen)) { steerTarget -= 1; steering = true; }
                    else if (In(RightButtonArea, p, screen)) { steerTarget += 1; steering = true; }
                    break;
                case OnScreenControlType.Tilt:
                    if (p.X < screen.X * 0.5f && p.Y > screen.Y * 0.3f)
                    {
                        steerTarget = Math.Clamp((p.X - screen.X * 0.25f) / (screen.X * 0.2f), -1f, 1f);
                        steering = true;
                    }
                    break;
                case OnScreenControlType.SteeringWheel:
                    if (Vector2.Distance(p, centre) <= radius * 1.3f && Vector2.Distance(p, centre) > radius * 0.1f)
                    {
                        var v = p - centre;
                        float a = MathF.Atan2(v.X, -v.Y) * Space3.Rad2Deg; // 0 at the top, clockwise positive
                        if (float.IsNaN(_grabAngle)) { _grabAngle = a; _grabWheel = WheelAngle; }
                        WheelAngle = Math.Clamp(_grabWheel + Space3.DeltaAngle(_grabAngle, a), -WheelLockAngle * 1.2f, WheelLockAngle * 1.2f);
                        steering = true;
                    }
                    break;
                case OnScreenControlType.Joystick:
                    if (Vector2.Distance(p, centre) <= radius * 1.5f)
                    {
                        var v = (p - centre) / radius;
                        if (v.Length() > 1) v = Vector2.Normalize(v);
                        JoystickOffset = v;
                        steering = true;
                    }
                    break;
            }
        }
        switch (Type)
        {
            case OnScreenControlType.Buttons:
                _steerKeys = Space3.MoveTowards(_steerKeys, Math.Clamp(steerTarget, -1, 1), dt * (steering ? 3f : 5f));
                r.Steer = _steerKeys;
                break;
            case OnScreenControlType.Tilt:
                r.Steer = steerTarget;
                break;
            case OnScreenControlType.SteeringWheel:
                if (!steering)
                {
                    _grabAngle = float.NaN;
                    WheelAngle = Space3.MoveTowards(WheelAngle, 0, 360f * dt); // springs back when let go
                }
                r.Steer = Math.Clamp(WheelAngle / WheelLockAngle, -1f, 1f);
                break;
            case OnScreenControlType.Joystick:
                if (!steering) JoystickOffset = Vector2.Zero;
                r.Steer = JoystickOffset.X;
                // Stick up drives, stick down brakes, beside the pedals.
                if (-JoystickOffset.Y > 0.3f) r.Throttle = MathF.Max(r.Throttle, Math.Clamp(-JoystickOffset.Y, 0, 1));
                if (JoystickOffset.Y > 0.3f) r.Brake = MathF.Max(r.Brake, Math.Clamp(JoystickOffset.Y, 0, 1));
                break;
        }
        return r;
    }
}

/// <summary>
/// Drives the player's vehicle from the keyboard (arrows or WASD, space handbrake; L lights, Q / E indicators,
/// H hazards, C camera, X cruise; left shift / left control shift up and down with the semi-automatic gearbox),
/// a gamepad (left stick steers, right trigger throttle, left trigger brake, A handbrake, Y camera, X cruise) and
/// the on-screen controls of the chosen type. The camera and cruise buttons are raised as events for the game.
/// </summary>
public sealed class VehicleControls : Behaviour
{
    public CarController? Target;
    public bool KeyboardEnabled = true;
    public bool GamepadEnabled = true;
    public bool OnScreenEnabled = true;
    /// <summary>While true, E with K held is left to the game (developer keys) and does not work the indicator.</summary>
    public bool LeaveDeveloperKeys = true;
    public readonly OnScreenControls OnScreen = new();

    public event Action? CameraPressed;
    public event Action? CruisePressed;

    public DriveInput LastInput { get; private set; }
    private float _keySteer;
    private bool _triggersRestAtMinusOne;

    public CarController? Controlled => Target is { } t && t ? t : CarController.Player is { } p && p ? p : null;

    protected internal override void Update()
    {
        var car = Controlled;
        if (car is null) return;
        float dt = Time.DeltaTime;
        OnScreen.Type = VehicleKitSettings.ControlType;
        var input = new DriveInput();
        if (KeyboardEnabled)
        {
            float steer = 0;
            if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) steer -= 1;
            if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) steer += 1;
            _keySteer = Space3.MoveTowards(_keySteer, steer, dt * (steer != 0 ? 3f : 5f));
            input.Steer = _keySteer;
            if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) input.Throttle = 1;
            if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) input.Brake = 1;
            input.Handbrake = Input.GetKey(KeyCode.Space);
            bool devHeld = LeaveDeveloperKeys && Input.GetKey(KeyCode.K);
            if (Input.GetKeyDown(KeyCode.L)) car.LowBeamHeadlights = !car.LowBeamHeadlights;
            if (Input.GetKeyDown(KeyCode.Q)) { car.IndicatorLeft = !car.IndicatorLeft; car.IndicatorRight = false; }
            if (Input.GetKeyDown(KeyCode.E) && !devHeld) { car.IndicatorRight = !car.IndicatorRight; car.IndicatorLeft = false; }
            if (Input.GetKeyDown(KeyCode.H)) car.HazardLights = !car.HazardLights;
            if (Input.GetKeyDown(KeyCode.C)) CameraPressed?.Invoke();
            if (Input.GetKeyDown(KeyCode.X)) CruisePressed?.Invoke();
            if (car.GearMode == GearMode.SemiAutomatic)
            {
                if (Input.GetKeyDown(KeyCode.LeftShift)) car.ShiftUp();
                if (Input.GetKeyDown(KeyCode.LeftControl)) car.ShiftDown();
            }
        }
        if (GamepadEnabled && Input.GamepadConnected)
        {
            float sx = Input.GetGamepadAxis(0);
            if (MathF.Abs(sx) > 0.12f) input.Steer = Math.Clamp(sx, -1, 1);
            float lt = Input.GetGamepadAxis(4), rt = Input.GetGamepadAxis(5);
            if (lt < -0.5f || rt < -0.5f) _triggersRestAtMinusOne = true;
            float Trigger(float v) => _triggersRestAtMinusOne ? (v + 1f) * 0.5f : MathF.Max(0, v);
            if (Trigger(rt) > 0.05f) input.Throttle = MathF.Max(input.Throttle, Trigger(rt));
            if (Trigger(lt) > 0.05f) input.Brake = MathF.Max(input.Brake, Trigger(lt));
            if (Input.GetGamepadButton(7)) input.Handbrake = true;      // right face button down (A)
            if (Input.GetGamepadButtonDown(5)) CameraPressed?.Invoke(); // right face button up (Y)
            if (Input.GetGamepadButtonDown(8)) CruisePressed?.Invoke(); // right face button left (X)
        }
        if (OnScreenEnabled)
        {
            var held = new List<Vector2>();
            if (Input.GetMouseButton(0)) held.Add(Input.MousePosition);
            var s = OnScreen.Evaluate(held, ScreenSize(), dt);
            input.Throttle = MathF.Max(input.Throttle, s.Throttle);
            input.Brake = MathF.Max(input.Brake, s.Brake);
            if (MathF.Abs(s.Steer) > MathF.Abs(input.Steer)) input.Steer = s.Steer;
        }
        LastInput = input;
        car.ThrottleInput = input.Throttle;
        car.BrakeInput = input.Brake;
        car.SteerInput = input.Steer;
        car.HandbrakeInput = input.Handbrake;
    }

    /// <summary>The screen size in pixels (the last size drawn at).</summary>
    public static Func<Vector2> ScreenSize = () => new Vector2(Rendering.Renderer.ScreenWidth, Rendering.Renderer.ScreenHeight);
}

using System.Numerics;

namespace Trakora.Engine;

/// <summary>Keys the game reads (mapped to the window library's keys by the window host).</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter, KeypadPlus, KeypadMinus,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>One frame of raw input as a host or a test script sees it.</summary>
public sealed class InputFrame
{
    public readonly HashSet<KeyCode> KeysDown = new();
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public float Wheel;
    public string Text = "";
    public readonly float[] GamepadAxes = new float[6];
    public readonly HashSet<int> GamepadButtons = new();
    public bool GamepadConnected;
}

/// <summary>
/// Keys, mouse, wheel, typed text, gamepad, axes; touches emulated from the mouse (the mouse is touch 0).
/// The host feeds one <see cref="InputFrame"/> per frame with <see cref="BeginFrame"/>.
/// </summary>
public static class Input
{
    private static InputFrame _now = new(), _prev = new();
    private static readonly Dictionary<string, float> SmoothedAxes = new();
    private static Vector2 _prevMouse;
    public static Func<string>? ClipboardGetter { get; set; }
    public static Action<string>? ClipboardSetter { get; set; }

    internal static void Reset() { _now = new(); _prev = new(); SmoothedAxes.Clear(); }

    public static void BeginFrame(InputFrame frame)
    {
        _prevMouse = _now.MousePosition;
        _prev = _now;
        _now = frame;
        UpdateAxes();
    }

    public static bool GetKey(KeyCode k) => _now.KeysDown.Contains(k);
    public static bool GetKeyDown(KeyCode k) => _now.KeysDown.Contains(k) && !_prev.KeysDown.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !_now.KeysDown.Contains(k) && _prev.KeysDown.Contains(k);
    public static bool AnyKey => _now.KeysDown.Count > 0 || _now.MouseButtons.Any(b => b);
    public static bool AnyKeyDown => _now.KeysDown.Except(_prev.KeysDown).Any();

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public static Vector2 MousePosition => _now.MousePosition;
    public static Vector2 MouseDelta => _now.MousePosition - _prevMouse;
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && _now.MouseButtons[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _now.MouseButtons[b] && !_prev.MouseButtons[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_now.MouseButtons[b] && _prev.MouseButtons[b];
    public static float MouseWheel => _now.Wheel;
    /// <summary>Characters typed this frame.</summary>
    public static string InputString => _now.Text;

    public static bool GamepadConnected => _now.GamepadConnected;
    public static float GetGamepadAxis(int axis) => axis is >= 0 and < 6 ? _now.GamepadAxes[axis] : 0f;
    public static bool GetGamepadButton(int button) => _now.GamepadButtons.Contains(button);
    public static bool GetGamepadButtonDown(int button) => _now.GamepadButtons.Contains(button) && !_prev.GamepadButtons.Contains(button);

    /// <summary>The mouse as touch 0 while its left button is held (and the frame it is released).</summary>
    public static int TouchCount => _now.MouseButtons[0] || _prev.MouseButtons[0] ? 1 : 0;
    public static Touch GetTouch(int i)
    {
        if (i != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(i));
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began : GetMouseButtonUp(0) ? TouchPhase.Ended
            : MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, _now.MousePosition, MouseDelta, phase);
    }

    public static string Clipboard
    {
        get => ClipboardGetter?.Invoke() ?? "";
        set => ClipboardSetter?.Invoke(value);
    }

    /// <summary>Raw axis: -1, 0 or 1 from the keys, or the gamepad stick.</summary>
    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Combine(Key(KeyCode.RightArrow, KeyCode.D) - Key(KeyCode.LeftArrow, KeyCode.A), GetGamepadAxis(0)),
        "Vertical" => Combine(Key(KeyCode.UpArrow, KeyCode.W) - Key(KeyCode.DownArrow, KeyCode.S), -GetGamepadAxis(1)),
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => -MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => MouseWheel * 0.1f,
        _ => 0f,
    };
    /// <summary>Smoothed axis: moves towards the raw value at 3 units a second, snapping back through zero.</summary>
    public static float GetAxis(string name) => SmoothedAxes.TryGetValue(name, out var v) ? v : GetAxisRaw(name);

    private static float Key(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;
    private static float Combine(float keys, float pad) => MathF.Abs(pad) > MathF.Abs(keys) ? (MathF.Abs(pad) < 0.15f ? 0 : pad) : keys;

    private static void UpdateAxes()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var name in new[] { "Horizontal", "Vertical" })
        {
            float raw = GetAxisRaw(name);
            SmoothedAxes.TryGetValue(name, out var cur);
            if (raw != 0 && MathF.Sign(raw) != MathF.Sign(cur) && cur != 0) cur = 0;
            cur = Space3.MoveTowards(cur, raw, 3f * MathF.Max(dt, 1f / 60f));
            SmoothedAxes[name] = cur;
        }
    }
}

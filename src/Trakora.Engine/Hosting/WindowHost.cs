using System.Numerics;
using Raylib_cs;
using Trakora.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Trakora.Engine.Hosting;

/// <summary>The desktop window: 1280x720, resizable, titled "Trakora". Escape does not close it, and its close button asks the game (<see cref="Application.RequestClose"/>).</summary>
public sealed class WindowHost
{
    private readonly HostOptions _options;
    public static Color ClearColor { get; set; } = new(24, 28, 36, 255);
    /// <summary>Runs on the main thread right after the window opened (GPU resources can be made from here).</summary>
    public static event Action? WindowOpened;
    /// <summary>Runs just before the window closes.</summary>
    public static event Action? WindowClosing;

    public WindowHost(HostOptions options) { _options = options; }

    /// <summary>
    /// Opens the window and runs the game until it quits. Without a display, or without the game's font, it prints why
    /// and returns <see cref="ExitCodes.NoDisplay"/> or <see cref="ExitCodes.Font"/> before opening anything.
    /// </summary>
    public int Run(Action start)
    {
        if (WindowPreflight.DisplayProblem(out var screen) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }
        if (WindowPreflight.FontProblem() is { } noFont)
        {
            Console.Error.WriteLine(noFont);
            return ExitCodes.Font;
        }
        var (width, height) = FitToScreen(_options.Width, _options.Height, screen);
        Time.Clock = new StopwatchClock();
        Application.IsHeadless = false;
        Raylib.SetTraceLogLevel(_options.LogLevel <= LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (UseMsaa()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Trakora");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        ApplyTargetFps();
        int lastFps = Time.TargetFrameRate;
        Input.ClipboardGetter = () => Raylib.GetClipboardText_() ?? "";
        Input.ClipboardSetter = s => Raylib.SetClipboardText(s);
        EngineLoop.ResetWorld();
        Audio.AudioSystem.OpenDevice();
        WindowOpened?.Invoke();
        start();
        bool shot = false;
        while (true)
        {
            if (Raylib.WindowShouldClose()) Application.RequestClose();
            if (lastFps != Time.TargetFrameRate) { ApplyTargetFps(); lastFps = Time.TargetFrameRate; }
            Application.SetFocus(Raylib.IsWindowFocused());
            Input.BeginFrame(PollInput());
            EngineLoop.BeginFrame();
            bool last = Application.QuitRequested || (_options.QuitAfter is { } q && Time.RealtimeSinceStartup >= q);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ClearColor);
            RenderPasses.RenderAll(new RenderContext(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (last && _options.Screenshot is { } path && !shot)
            {
                shot = true;
                SaveScreenshot(path);
            }
            Raylib.EndDrawing();
            EngineLoop.EndFrame();
            if (last) break;
        }
        EngineLoop.Shutdown();
        WindowClosing?.Invoke();
        Audio.AudioSystem.CloseDevice();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A window no larger than the screen it opens on (a larger one cannot be made); logged when cut.</summary>
    internal static (int Width, int Height) FitToScreen(int width, int height, WindowPreflight.Screen? screen)
    {
        if (screen is not { Width: > 0, Height: > 0 } s || (width <= s.Width && height <= s.Height)) return (width, height);
        int w = Math.Min(width, s.Width), h = Math.Min(height, s.Height);
        Log.Warning($"--size {width}x{height} is larger than the screen ({s.Width}x{s.Height}); the window opens at {w}x{h}");
        return (w, h);
    }

    /// <summary>
    /// 4x multisampling only when TRAKORA_MSAA is "1": on software OpenGL it costs every frame about as much as the
    /// whole scene (driving the chunk world: 9.5 ms a frame without, 16-29 ms with).
    /// </summary>
    private static bool UseMsaa() => Environment.GetEnvironmentVariable("TRAKORA_MSAA") == "1";

    private static void ApplyTargetFps() => Raylib.SetTargetFPS(Time.TargetFrameRate <= 0 ? 0 : Time.TargetFrameRate);

    /// <summary>Writes what has been drawn so far this frame as a PNG (the folder is kept, unlike raylib's own screenshot).</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // what is batched is not on the screen until it is flushed
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"Screenshot written: {full}"); else Log.Error($"Screenshot could not be written: {full}");
    }

    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();
    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var l = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) l.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) l.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) l.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        l.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return l.ToArray();
    }

    private static InputFrame PollInput()
    {
        var f = new InputFrame();
        foreach (var (code, key) in KeyMap) if (Raylib.IsKeyDown(key)) f.KeysDown.Add(code);
        f.MousePosition = Raylib.GetMousePosition();
        f.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        f.Wheel = Raylib.GetMouseWheelMove();
        var sb = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(c));
        f.Text = sb.ToString();
        if (Raylib.IsGamepadAvailable(0))
        {
            f.GamepadConnected = true;
            for (int a = 0; a < 6; a++) f.GamepadAxes[a] = Raylib.GetGamepadAxisMovement(0, (GamepadAxis)a);
            for (int b = 1; b < 18; b++) if (Raylib.IsGamepadButtonDown(0, (GamepadButton)b)) f.GamepadButtons.Add(b);
        }
        return f;
    }
}

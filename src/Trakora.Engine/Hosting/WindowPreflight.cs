using System.Runtime.InteropServices;
using Trakora.Engine.Rendering.Text;

namespace Trakora.Engine.Hosting;

/// <summary>Exit codes of the game, so scripts can tell the failures apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The command line was refused (an unknown option, a missing or bad value, an unknown scene).</summary>
    public const int Usage = 2;
    /// <summary>The save data cannot be opened.</summary>
    public const int Storage = 3;
    /// <summary>There is no display to open the window on.</summary>
    public const int NoDisplay = 4;
    /// <summary>The game's font cannot be loaded.</summary>
    public const int Font = 5;
}

/// <summary>
/// What the window needs before it opens: an X display (raylib's window layer would fail without one and crash the
/// process later) and the game's font (without it every text draw fails and the render state breaks within a second).
/// A missing one ends the game with a message instead.
/// </summary>
public static class WindowPreflight
{
    /// <summary>How to run the game without a screen, for the message.</summary>
    public const string NoScreenHelp =
        "Without a screen, run it headless:   dotnet run --project src/Trakora -c Release -- --headless --quit-after 60\n" +
        "or on a virtual screen:              xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Trakora -c Release";

    /// <summary>The size of the default screen of the display, when one could be asked.</summary>
    public readonly record struct Screen(int Width, int Height);

    /// <summary>Opens the X display once to see that it is there. Replaced in tests.</summary>
    internal static Func<string?, (bool Opened, Screen? Size)> OpenDisplay = TryOpenX;

    /// <summary>
    /// Null when a window can be opened; otherwise the message for the player (naming --headless and xvfb-run).
    /// <paramref name="screen"/> is the display's screen size when it could be read.
    /// </summary>
    public static string? DisplayProblem(out Screen? screen)
    {
        screen = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        string? why = null;
        if (string.IsNullOrWhiteSpace(display))
            why = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set)"
                : "the window needs an X display (DISPLAY is not set; a Wayland session needs XWayland)";
        else
        {
            var (opened, size) = OpenDisplay(display);
            if (!opened) why = $"the display '{display}' cannot be opened";
            screen = size;
        }
        return why is null ? null : $"Trakora cannot open its window: {why}.\n{NoScreenHelp}";
    }

    /// <summary>Null when the game's font loads; otherwise the message naming the file.</summary>
    public static string? FontProblem()
        => FontAtlas.TryLoadDefault() is { } why ? $"Trakora cannot load its font: {why}\nThe game ships it as assets/{FontAtlas.DefaultFontAsset}; reinstall the game's files." : null;

    private static (bool, Screen?) TryOpenX(string? name)
    {
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return (false, null);
            try
            {
                int s = XDefaultScreen(d);
                return (true, new Screen(XDisplayWidth(d, s), XDisplayHeight(d, s)));
            }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (false, null);   // no X library: no window either
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
}

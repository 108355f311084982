namespace Trakora.Engine;

/// <summary>Facts about the running application.</summary>
public static class Application
{
    private static string? _dataPath;
    public static bool IsPlaying { get; internal set; }
    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; private set; }
    public static bool IsHeadless { get; internal set; } = true;
    public static bool IsAndroid => false;
    public static bool IsIOS => false;
    public static bool IsEditor => false;
    public static bool IsMobile => false;
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.trakora.game";
    public static string ProductName => "Trakora";
    public static bool HasFocus { get; internal set; } = true;
    /// <summary>Tests set this so an exception in a hook fails the test instead of only being logged.</summary>
    public static bool RethrowHookExceptions { get; set; }

    /// <summary>The player's data folder: the --data-dir override, else $XDG_DATA_HOME/trakora, else ~/.local/share/trakora.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (_dataPath is null)
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                _dataPath = !string.IsNullOrEmpty(xdg) ? Path.Combine(xdg, "trakora") : Path.Combine(home, ".local", "share", "trakora");
            }
            Directory.CreateDirectory(_dataPath);
            return _dataPath;
        }
        set => _dataPath = value;
    }

    /// <summary>The read-only data shipped with the game (the assets folder).</summary>
    public static string StreamingAssetsPath => Resources.AssetsRoot;

    public static event Action? Quitting;

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void RaiseQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Runtime.Broadcast(b => b.OnApplicationQuit());
        Quitting?.Invoke();
    }

    public static void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Runtime.Broadcast(b => b.OnApplicationFocus(focus));
    }
    public static void SetPaused(bool paused) => Runtime.Broadcast(b => b.OnApplicationPause(paused));

    internal static void Reset() { IsQuitting = false; QuitRequested = false; HasFocus = true; Quitting = null; }
}

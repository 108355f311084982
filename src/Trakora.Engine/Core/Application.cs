namespace Trakora.Engine;

/// <summary>Facts about the running application.</summary>
public static class Application
{
    private static string? _dataPath;
    public static bool IsPlaying { get; internal set; }
    public static bool IsQuitting { get; internal set; }
    private static volatile bool _quitRequested;
    /// <summary>Set by <see cref="Quit"/> (from any thread: a signal handler asks from its own).</summary>
    public static bool QuitRequested { get => _quitRequested; private set => _quitRequested = value; }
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

    /// <summary>
    /// The player's data folder: the folder of the open store (the --data-dir override, else the default data folder of
    /// <see cref="Storage.PlayerStorage.DefaultDataDir"/>).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            _dataPath ??= Storage.PlayerStorage.DefaultDataDir();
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

    /// <summary>
    /// Opens a link with the system's opener (the default browser). The link goes to the opener as one argument of a
    /// process started without a shell; the caller decides which links may be opened. Tests replace the opener.
    /// </summary>
    public static Action<string> UrlOpener { get; set; } = OpenWithSystem;

    public static void OpenURL(string url) => UrlOpener(url);

    private static void OpenWithSystem(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = System.Diagnostics.Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No system opener for links ({opener}: {e.Message})");
        }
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

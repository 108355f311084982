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

    /// <summary>How a checked web address is handed to the system (tests replace it); true when it was handed over.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = OpenWithSystem;

    /// <summary>
    /// Opens a web page with the system's opener. Only an absolute http or https address without white space or
    /// control characters is passed on, as a single argument and never through a shell; anything else is refused
    /// with a log line. True when the address was handed over.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url, out var reason))
        {
            Log.Warning("OpenURL refused: " + reason);
            return false;
        }
        try { return UrlOpener(url!); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("OpenURL failed for host " + new Uri(url!).Host + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> may be opened: absolute http or https, a host, no white space or control characters.</summary>
    public static bool IsOpenableUrl(string? url, out string? reason)
    {
        reason = null;
        if (string.IsNullOrEmpty(url)) { reason = "empty address"; return false; }
        if (url.Length > 2048) { reason = "address too long"; return false; }
        foreach (var ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) { reason = "white space or control characters in the address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { reason = "not an absolute address"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = "only http and https addresses are opened"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { reason = "no host"; return false; }
        if (!string.IsNullOrEmpty(u.UserInfo)) { reason = "user information in the address"; return false; }
        return true;
    }

    private static bool OpenWithSystem(string url)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        using var p = System.Diagnostics.Process.Start(psi);
        return p is not null;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Asked when the player closes the window: a handler that answers true has taken the request (a confirmation is
    /// showing) and the game goes on; without one, or when it answers false, the game quits.
    /// </summary>
    public static Func<bool>? CloseRequestHandler { get; set; }

    /// <summary>The window's close button: the game's handler decides, else the game quits.</summary>
    public static void RequestClose()
    {
        bool taken;
        try { taken = CloseRequestHandler?.Invoke() == true; }
        catch (Exception e)
        {
            if (RethrowHookExceptions) throw;
            Log.Error($"Close request handler failed: {e}");
            taken = false;
        }
        if (!taken) Quit();
    }

    internal static void RaiseQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Runtime.Broadcast(b => b.OnApplicationQuit());
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens a page shipped with the game (an existing file under the assets folder) with the system's opener, as
    /// the file's absolute address in one argument and never through a shell. False for any other path.
    /// </summary>
    public static bool OpenLocalPage(string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Resources.AssetsRoot)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
        {
            Log.Warning("OpenLocalPage refused: not a page shipped with the game");
            return false;
        }
        try { return UrlOpener(new Uri(full).AbsoluteUri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("OpenLocalPage failed: " + e.Message);
            return false;
        }
    }

    public static void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Runtime.Broadcast(b => b.OnApplicationFocus(focus));
    }
    public static void SetPaused(bool paused) => Runtime.Broadcast(b => b.OnApplicationPause(paused));

    internal static void Reset() { IsQuitting = false; QuitRequested = false; HasFocus = true; Quitting = null; CloseRequestHandler = null; }
}

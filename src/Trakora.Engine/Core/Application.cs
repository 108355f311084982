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

    /// <summary>Hands a web address to the system's opener; tests replace it.</summary>
    public static Action<Uri> UrlOpener { get; set; } = SystemUrlOpener.Open;

    /// <summary>
    /// Opens an http or https address in the player's browser. Anything else (another scheme, a relative or malformed
    /// address) is refused with a log line. The address goes to the opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!SystemUrlOpener.TryParse(url, out var uri, out var reason))
        {
            Log.Warning($"Link refused ({reason}): {url}");
            return false;
        }
        try { UrlOpener(uri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Link could not be opened: {e.Message}");
            return false;
        }
        return true;
    }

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

    internal static void Reset() { IsQuitting = false; QuitRequested = false; HasFocus = true; Quitting = null; CloseRequestHandler = null; }
}

/// <summary>The desktop's way to open a web address: xdg-open (Linux), open (macOS) or the shell's file association (Windows).</summary>
public static class SystemUrlOpener
{
    /// <summary>An absolute http or https address without user information; else false with the reason.</summary>
    public static bool TryParse(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) { reason = "not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = $"scheme {parsed.Scheme} is not http or https"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "no host"; return false; }
        if (!string.IsNullOrEmpty(parsed.UserInfo)) { reason = "user information in the address"; return false; }
        uri = parsed;
        return true;
    }

    public static void Open(Uri uri)
    {
        var psi = new System.Diagnostics.ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = uri.AbsoluteUri; psi.UseShellExecute = true; }
        else
        {
            psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var p = System.Diagnostics.Process.Start(psi);
    }
}

using Trakora.Engine;
using Trakora.Platform.Java;

namespace Trakora.Platform.Ads.Pangle;

/// <summary>How a simulated request answers.</summary>
public enum LoadOutcome { Loaded, Failed, NeverAnswers, TimesOut }

/// <summary>The kinds of ad the simulated Pangle SDK serves.</summary>
public enum PangleAdKind { RewardVideo, FullScreenVideo, ExpressBanner, ExpressInterstitial, Splash }

/// <summary>
/// The script of the simulated Pangle SDK: how its start and each load answer, after how long, how long its videos
/// play and what a verified reward carries. The defaults are what a player sees; tests set outcomes per kind.
/// Every callback arrives on a simulated Java thread: start and load results on "pangle-net", what happens
/// while an ad is up on the Android UI thread.
/// </summary>
public static class PangleSim
{
    public const string NetThread = "pangle-net";
    private static readonly object Gate = new();
    private static readonly Dictionary<PangleAdKind, Queue<LoadOutcome>> Scripts = new();
    private static readonly Dictionary<PangleAdKind, int> LoadCounts = new();
    private static readonly Dictionary<PangleAdKind, int> ShowCounts = new();

    public static LoadOutcome StartOutcome = LoadOutcome.Loaded;
    public static double StartDelay = 0.3;
    public static double LoadDelay = 0.6;
    public static LoadOutcome DefaultOutcome = LoadOutcome.Loaded;
    public static float RewardSeconds = 15f;
    public static float FullScreenSeconds = 15f;
    public static float FullScreenSkipAfter = 5f;
    public static float SplashSeconds = 5f;
    public static float InterstitialCloseAfter = 1f;
    public static bool VerifyFlag = true;
    public static int RewardAmount = 1;
    public static string RewardName = "奖励";
    /// <summary>A broken player: a show takes the ad and puts nothing on the screen, and nothing ever reports.</summary>
    public static bool ShowsNothing;
    /// <summary>The interaction type of the next loaded ads (4: download, 3: landing page).</summary>
    public static int InteractionType = 3;

    /// <summary>The next loads of a kind answer so, in order; after them <see cref="DefaultOutcome"/>.</summary>
    public static void Script(PangleAdKind kind, params LoadOutcome[] outcomes)
    {
        lock (Gate)
        {
            if (!Scripts.TryGetValue(kind, out var q)) Scripts[kind] = q = new Queue<LoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>Load requests made of a kind.</summary>
    public static int Loads(PangleAdKind kind) { lock (Gate) return LoadCounts.GetValueOrDefault(kind); }
    /// <summary>Ads of a kind put on the screen.</summary>
    public static int Shows(PangleAdKind kind) { lock (Gate) return ShowCounts.GetValueOrDefault(kind); }

    internal static LoadOutcome NextOutcome(PangleAdKind kind)
    {
        lock (Gate)
        {
            LoadCounts[kind] = LoadCounts.GetValueOrDefault(kind) + 1;
            return Scripts.TryGetValue(kind, out var q) && q.Count > 0 ? q.Dequeue() : DefaultOutcome;
        }
    }

    internal static void CountShow(PangleAdKind kind) { lock (Gate) ShowCounts[kind] = ShowCounts.GetValueOrDefault(kind) + 1; }

    /// <summary>Back to the defaults, the SDK not started (tests).</summary>
    public static void Reset()
    {
        lock (Gate) { Scripts.Clear(); LoadCounts.Clear(); ShowCounts.Clear(); }
        StartOutcome = LoadOutcome.Loaded; StartDelay = 0.3; LoadDelay = 0.6; DefaultOutcome = LoadOutcome.Loaded;
        RewardSeconds = 15f; FullScreenSeconds = 15f; FullScreenSkipAfter = 5f; SplashSeconds = 5f; InterstitialCloseAfter = 1f;
        VerifyFlag = true; RewardAmount = 1; RewardName = "奖励"; InteractionType = 3; ShowsNothing = false;
        PangleSdk.ResetState();
    }

    internal static JavaThread Net => JavaThreads.Get(NetThread);
    internal static JavaThread Ui => JavaThreads.AndroidUi;

    /// <summary>Runs work on the game's main thread: at once from it, else handed over (the desktop screens are game UI).</summary>
    internal static void OnMain(Action a)
    {
        if (JavaThreads.OnJavaThread) EngineLoop.RunOnMainThread(a); else a();
    }

    /// <summary>Calls a listener on a Java thread and waits for it (so what it hands to the game is there at once).</summary>
    internal static void Callback(JavaThread thread, Action a)
    {
        try { thread.Run(a); }
        catch (JavaException e) { JavaThreads.ReportUncaught(thread.Name, e.InnerException ?? e); }
    }
}

/// <summary>The simulated Pangle SDK's front: start, the ad factory, the permission request, the native ad manager.</summary>
public static class PangleSdk
{
    public const int ErrorNoFill = 20001;
    public const int ErrorNotStarted = 40000;
    public const string SplashManagerClass = "com.bytedance.android.SplashAdManager";
    public const string SplashAdClass = "com.bytedance.sdk.openadsdk.TTSplashAd";

    private static volatile bool _started;
    private static int _permissionRequests;

    static PangleSdk() => RegisterJavaSide();

    public static bool IsStarted => _started;
    public static string? AppId { get; private set; }
    public static int PermissionRequests => _permissionRequests;
    public static NativeAdManager NativeAdManager { get; } = new();

    /// <summary>Starts the SDK; the callback (success, message) arrives on a Java thread, or never when so scripted.</summary>
    public static void Start(string appId, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AppId = appId;
        var outcome = PangleSim.StartOutcome;
        if (outcome is LoadOutcome.NeverAnswers) return;
        JavaTimers.After(PangleSim.StartDelay, PangleSim.Net, () =>
        {
            bool ok = outcome == LoadOutcome.Loaded && !string.IsNullOrEmpty(appId);
            _started = ok;
            callback(ok, ok ? "success" : string.IsNullOrEmpty(appId) ? "appId 为空" : "初始化失败");
        });
    }

    /// <summary>The ad factory; loads before a successful start fail.</summary>
    public static AdNative CreateAdNative() => new();

    public static void RequestPermissionIfNecessary() => Interlocked.Increment(ref _permissionRequests);

    internal static void ResetState()
    {
        _started = false;
        AppId = null;
        _permissionRequests = 0;
        RegisterJavaSide();
    }

    /// <summary>The Java side the glue calls through the bridge: the splash manager and the splash ad's class.</summary>
    private static void RegisterJavaSide()
    {
        Jvm.Register(new JavaClassDef(SplashAdClass));
        JavaInstance? manager = null;
        Jvm.Register(new JavaClassDef(SplashManagerClass)
            .Static("getSplashAdManager", "()Lcom/bytedance/android/SplashAdManager;", _ => manager ??= Jvm.NewRaw(SplashManagerClass))
            .Method("showSplashAd", "(Landroid/content/Context;Lcom/bytedance/sdk/openadsdk/TTSplashAd;)V", c =>
            {
                if (c.Args[0] is null || c.Args[1] is not JavaInstance { State: SplashAd ad })
                    throw new JavaException("java.lang.NullPointerException", "showSplashAd needs a context and a splash ad");
                ad.Present();
                return null;
            })
            .Method("destorySplashView", "(Landroid/content/Context;)V", c =>
            {
                if (c.Args[0] is null) throw new JavaException("java.lang.NullPointerException", "destorySplashView needs a context");
                SplashAd.DestroyShown();
                return null;
            }));
    }
}

/// <summary>What a request asks for (sizes and options as the SDK takes them).</summary>
public sealed class AdSlot
{
    public string CodeId { get; private set; } = "";
    public (int Width, int Height) ImageAcceptedSize { get; private set; }
    public (float Width, float Height) ExpressViewAcceptedSize { get; private set; }
    public string? UserId { get; private set; }
    public string? MediaExtra { get; private set; }
    public bool Horizontal { get; private set; }
    public int AdCount { get; private set; } = 1;
    public bool SupportDeepLink { get; private set; }
    public int SplashButtonType { get; private set; }
    public int DownloadType { get; private set; }

    public sealed class Builder
    {
        private readonly AdSlot _s = new();
        public Builder SetCodeId(string id) { _s.CodeId = id ?? ""; return this; }
        public Builder SetImageAcceptedSize(int w, int h) { _s.ImageAcceptedSize = (w, h); return this; }
        public Builder SetExpressViewAcceptedSize(float w, float h) { _s.ExpressViewAcceptedSize = (w, h); return this; }
        public Builder SetUserID(string id) { _s.UserId = id; return this; }
        public Builder SetMediaExtra(string extra) { _s.MediaExtra = extra; return this; }
        public Builder SetOrientation(bool horizontal) { _s.Horizontal = horizontal; return this; }
        public Builder SetAdCount(int n) { _s.AdCount = n; return this; }
        public Builder SetSupportDeepLink(bool on) { _s.SupportDeepLink = on; return this; }
        public Builder SetSplashButtonType(int t) { _s.SplashButtonType = t; return this; }
        public Builder SetDownloadType(int t) { _s.DownloadType = t; return this; }
        public AdSlot Build() => new()
        {
            CodeId = _s.CodeId, ImageAcceptedSize = _s.ImageAcceptedSize, ExpressViewAcceptedSize = _s.ExpressViewAcceptedSize,
            UserId = _s.UserId, MediaExtra = _s.MediaExtra, Horizontal = _s.Horizontal, AdCount = _s.AdCount,
            SupportDeepLink = _s.SupportDeepLink, SplashButtonType = _s.SplashButtonType, DownloadType = _s.DownloadType,
        };
    }
}

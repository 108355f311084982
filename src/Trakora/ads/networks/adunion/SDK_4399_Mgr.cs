using Trakora.Engine;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;

namespace Trakora.Ads.Channels;

/// <summary>
/// The 4399 channel's ads over the AdUnion SDK: reads the ids, starts the SDK (its success preloads the interstitial,
/// the rewarded video and the full-screen video) and offers the shows. One banner at a time: a new banner show
/// destroys the previous Java banner, and a banner that loads after a hide is added but not shown.
/// </summary>
public class SDK_4399_Mgr : ChannelAdManager<SDK_4399_Mgr>
{
    public const string Sdk = "com.mob4399.adunion.";
    public static SDK_4399_Mgr? ins => Live;

    public string appId = "", bannerId = "", splash = "", inter_pic = "", inter_video = "", reward = "";
    public AdUnionBanner? banner;
    public AdUnionInterstitial? interstitial;
    public AdUnionRewardVideo? rewardVideo;
    public AdUnionFullScreenVideo? fullScreenVideo;

    protected override string Vendor => "SDK_4399_Mgr";

    protected override void Start()
    {
        if (!ReadIds(("AppId", v => appId = v), ("Banner", v => bannerId = v), ("Splash", v => splash = v),
                ("Inter_pic", v => inter_pic = v), ("Inter_video", v => inter_video = v), ("Reward", v => reward = v))) return;
        MakeLive();
        AdUnionRewardVideo.Flags.Reload = LoadRewardVideo;
        using var sdk = new JavaClass(Sdk + "AdUnionSDK");
        sdk.CallStatic("init", AdUnionContext.GetActivity(), appId, false, new OnAuInitListenerProxy());
        Started = true;
    }

    public void ShowBanner()
    {
        Cancel(AdKind.Banner);
        bannerWanted = true;
        banner?.Destroy();
        banner = new AdUnionBanner(bannerId);
        banner.loadBanner();
    }

    public void HideBanner()
    {
        Cancel(AdKind.Banner);
        bannerWanted = false;
        AdUnionBanner.HideBinnaer();
    }

    public void ShowSplash()
    {
        Cancel(AdKind.Splash);
        _ = new AdUnionSplash(splash);
    }

    public void ShowInterstitial() => interstitial?.show();
    public void ShowFullScreenVideo() => fullScreenVideo?.show();

    /// <summary>Shows the rewarded video when the SDK has one ready; otherwise the asked show reports unfinished.</summary>
    public void ShowRewardVideo()
    {
        AskReward(AdUnionRewardVideo.Flags);
        if (rewardVideo is null || !rewardVideo.show())
        {
            Log.Info("****SDK_4399_Mgr: no rewarded video is ready");
            AdUnionRewardVideo.Flags.ShowFailed();
        }
    }

    public void LoadInterstitial() => interstitial = new AdUnionInterstitial(inter_pic);
    public void LoadRewardVideo() => rewardVideo = new AdUnionRewardVideo(reward);
    public void LoadFullScreenVideo() => fullScreenVideo = new AdUnionFullScreenVideo(inter_video);

    /// <summary>The init listener: success preloads the three kinds; a failure leaves the SDK off for the process.</summary>
    public sealed class OnAuInitListenerProxy : ChannelListener
    {
        public OnAuInitListenerProxy() : base(Sdk + "listener.OnAuInitListener") { }
        public void onSucceed() => OnGame(() =>
        {
            var m = ins;
            if (m is null) return;
            m.LoadInterstitial();
            m.LoadRewardVideo();
            m.LoadFullScreenVideo();
        });
        public void onFailed(string message) { }
    }
}

/// <summary>The host activity as the 4399 glue keeps it, its content view and its UI thread.</summary>
public sealed class AdUnionContext
{
    private static AdUnionContext? _context;
    public static AdUnionContext _AdUnionContext => _context ??= new AdUnionContext();

    public JavaObject? currentActivity;

    public static JavaObject GetActivity()
    {
        var c = _AdUnionContext;
        if (c.currentActivity is null || c.currentActivity.IsReleased)
        {
            using var player = new JavaClass(BVUtils.PlayerClass);
            c.currentActivity = player.GetStatic<JavaObject>("currentActivity");
        }
        return c.currentActivity;
    }

    public static JavaObject GetRootLayout()
    {
        using var ids = new JavaClass("android.R$id");
        return GetActivity().Call<JavaObject>("findViewById", ids.GetStatic<int>("content"));
    }

    /// <summary>Posts Java work to the Android UI thread (called on the game's main thread).</summary>
    public static void RunOnUIThread(JavaRunnable runnable) => GetActivity().Call("runOnUiThread", runnable);

    /// <summary>Forgets the cached activity (tests start a fresh machine).</summary>
    public static void Reset() => _context = null;
}

/// <summary>
/// One 4399 banner: its Java object is made on the UI thread and kept on the UI thread's side; a destroyed banner's
/// late answers do nothing.
/// </summary>
public sealed class AdUnionBanner
{
    /// <summary>What only the Android UI thread touches: the Java banner and whether it was destroyed.</summary>
    private sealed class UiSide { public JavaObject? Banner; public bool Destroyed; }

    private readonly UiSide _ui = new();
    /// <summary>Set on the main thread when the next show replaced this banner.</summary>
    public bool destroyed;

    public AdUnionBanner(string posId)
    {
        var listener = new OnAuBannerAdListenerProxy(this) { parentContainer = AdUnionContext.GetRootLayout() };
        var activity = AdUnionContext.GetActivity();
        var ui = _ui;
        AdUnionContext.RunOnUIThread(() => ui.Banner = new JavaObject(SDK_4399_Mgr.Sdk + "AdUnionBanner", activity, posId, listener));
    }

    public void loadBanner()
    {
        Log.Info("loadBanner---");
        var ui = _ui;
        AdUnionContext.RunOnUIThread(() => { if (ui.Banner is not null && !ui.Destroyed) ui.Banner.Call("loadAd"); });
    }

    /// <summary>Drops this banner (the next show makes a new one, whose view replaces this one's in the banner area).</summary>
    public void Destroy()
    {
        destroyed = true;
        var ui = _ui;
        AdUnionContext.RunOnUIThread(() => { ui.Destroyed = true; ui.Banner?.Call("destroy"); });
    }

    public static void HideBinnaer() => AndroidADTool.HideBanner();

    public sealed class OnAuBannerAdListenerProxy : ChannelListener
    {
        private readonly AdUnionBanner _owner;
        public JavaObject? parentContainer;
        public OnAuBannerAdListenerProxy(AdUnionBanner owner) : base(SDK_4399_Mgr.Sdk + "listener.OnAuBannerAdListener") { _owner = owner; }
        public override bool Stale => _owner.destroyed;

        public void onBannerLoaded(JavaObject view) => OnGame(() =>
        {
            Log.Info("Banner loaded");
            AndroidADTool.AddBannerView(view);
            if (SDK_4399_Mgr.ins is { bannerWanted: true }) AndroidADTool.ShowBanner();
        });

        public void onBannerFailed(string message) => OnGame(() =>
        {
            Log.Info("Banner onBannerLoadFailed:" + message);
            SDK_4399_Mgr.ins?.Retry(AdKind.Banner, () => SDK_4399_Mgr.ins?.ShowBanner());
        });

        public void onBannerClicked() => OnGame(() => Log.Info("Banner Clicked"));

        public void onBannerClosed() => OnGame(() =>
        {
            Log.Info("close Banner");
            AndroidADTool.HideBanner();
            if (SDK_4399_Mgr.ins is { } m) m.bannerWanted = false;
            BVADManager.BannerClose();
        });
    }
}

/// <summary>One 4399 interstitial: the SDK loads it when it is made; a close or a failure makes the next one 5 s later.</summary>
public sealed class AdUnionInterstitial
{
    public JavaObject interstitialAd;

    public AdUnionInterstitial(string posId)
        => interstitialAd = new JavaObject(SDK_4399_Mgr.Sdk + "AdUnionInterstitial", AdUnionContext.GetActivity(), posId, new OnAuInterstitialAdListenerProxy());

    public void show()
    {
        var ad = interstitialAd;
        AdUnionContext.RunOnUIThread(() => ad.Call("show"));
    }

    public sealed class OnAuInterstitialAdListenerProxy : ChannelListener
    {
        public OnAuInterstitialAdListenerProxy() : base(SDK_4399_Mgr.Sdk + "listener.OnAuInterstitialAdListener") { }
        public void onInterstitialLoaded() => OnGame(() => Log.Info("interstitial loaded---"));
        public void onInterstitialLoadFailed(string message) => OnGame(() =>
        {
            Log.Info("interstitial onInterstitialLoadFailed---：" + message);
            SDK_4399_Mgr.ins?.Retry(AdKind.Interstitial, () => SDK_4399_Mgr.ins?.LoadInterstitial());
        });
        public void onInterstitialClicked() { }
        public void onInterstitialClosed() => OnGame(() => SDK_4399_Mgr.ins?.Retry(AdKind.Interstitial, () => SDK_4399_Mgr.ins?.LoadInterstitial()));
    }
}

/// <summary>One 4399 full-screen video (landscape); it reports nothing to the facade.</summary>
public sealed class AdUnionFullScreenVideo
{
    public const int VERTICAL = 1, HORIZONTAL = 2;
    public JavaObject videoAd;

    public AdUnionFullScreenVideo(string posId)
        => videoAd = new JavaObject(SDK_4399_Mgr.Sdk + "AdUnionFullScreenVideo", AdUnionContext.GetActivity(), posId, HORIZONTAL, new OnAuFullScreenVideoAdListenerProxy());

    public void show()
    {
        var ad = videoAd;
        AdUnionContext.RunOnUIThread(() => { if (ad.Call<bool>("isReady")) ad.Call("show"); });
    }

    public sealed class OnAuFullScreenVideoAdListenerProxy : ChannelListener
    {
        public OnAuFullScreenVideoAdListenerProxy() : base(SDK_4399_Mgr.Sdk + "listener.OnAuFullScreenVideoAdListener") { }
        public void onVideoAdLoaded() => OnGame(() => Log.Info("-onVideoAdLoaded-"));
        public void onVideoAdShow() => OnGame(() => Log.Info("-onVideoAdShow-"));
        public void onAdVideoBarClick() => OnGame(() => Log.Info("-onAdVideoBarClick-"));
        public void onVideoAdFailed(string message) => OnGame(() =>
        {
            Log.Info("-onVideoAdFailed-：" + message);
            SDK_4399_Mgr.ins?.Retry(AdKind.FullScreenVideo, () => SDK_4399_Mgr.ins?.LoadFullScreenVideo());
        });
        public void onVideoAdClosed() => OnGame(() =>
        {
            Log.Info("-onVideoAdClosed-");
            SDK_4399_Mgr.ins?.Retry(AdKind.FullScreenVideo, () => SDK_4399_Mgr.ins?.LoadFullScreenVideo());
        });
        public void onVideoAdComplete(bool skipped) => OnGame(() => Log.Info("-onVideoAdComplete-:" + (skipped ? "True" : "False")));
    }
}

/// <summary>The 4399 rewarded video: the static Java object made last, and the completion flag read at its close.</summary>
public sealed class AdUnionRewardVideo
{
    public static JavaObject? videoAd;
    public static readonly RewardFlags Flags = new();
    public static bool isComp { get => Flags.isRewardComp; set => Flags.isRewardComp = value; }

    public AdUnionRewardVideo(string posId)
        => videoAd = new JavaObject(SDK_4399_Mgr.Sdk + "AdUnionRewardVideo", AdUnionContext.GetActivity(), posId, new OnAuRewardVideoAdListenerProxy());

    /// <summary>The SDK's readiness (false without a Java reward object).</summary>
    public static bool isRewardReady => videoAd is { IsReleased: false } v && v.Call<bool>("isReady");

    /// <summary>Asks the UI thread to show the video when it is ready; false when it is not.</summary>
    public bool show()
    {
        if (!isRewardReady) return false;
        var ad = videoAd!;
        AdUnionContext.RunOnUIThread(() => ad.Call("show"));
        return true;
    }

    public static void Reset() { videoAd = null; Flags.Reset(); }

    public sealed class OnAuRewardVideoAdListenerProxy : ChannelListener
    {
        public OnAuRewardVideoAdListenerProxy() : base(SDK_4399_Mgr.Sdk + "listener.OnAuRewardVideoAdListener") { }
        public void onVideoAdLoaded() => OnGame(() => Log.Info("-onVideoAdLoaded-"));
        public void onVideoAdShow() => OnGame(() => { Log.Info("-onVideoAdShow-"); Flags.Opened(); });
        public void onVideoAdClicked() => OnGame(() => Log.Info("-onVideoAdClicked-"));
        public void onVideoAdFailed(string message) => OnGame(() =>
        {
            Log.Info("-onVideoAdFailed-：" + message);
            Flags.LoadFailed(() => SDK_4399_Mgr.ins?.Retry(AdKind.RewardVideo, () => SDK_4399_Mgr.ins?.LoadRewardVideo()));
        });
        public void onVideoAdComplete() => OnGame(() => { Log.Info("-onVideoAdComplete-"); isComp = true; });
        public void onVideoAdClosed() => OnGame(() =>
        {
            Log.Info("-onVideoAdClosed-");
            Flags.Close(() => SDK_4399_Mgr.ins?.LoadRewardVideo());
        });
    }
}

/// <summary>A 4399 splash: a frame layout over the content view, removed by the first of dismiss, failure or click.</summary>
public sealed class AdUnionSplash
{

    public AdUnionSplash(string posId)
    {
        var activity = AdUnionContext.GetActivity();
        var root = AdUnionContext.GetRootLayout();
        Log.Info("splash load posId = " + posId);
        AdUnionContext.RunOnUIThread(() =>
        {
            var container = new JavaObject("android.widget.FrameLayout", activity);
            root.Call("addView", container);
            var listener = new OnAuSplashAdListenerProxy { parentContainer = root, splashContainer = container };
            var aUnionSplash = new JavaObject(SDK_4399_Mgr.Sdk + "AdUnionSplash");   // made and kept on the UI thread
            aUnionSplash.Call("loadSplashAd", activity, container, posId, listener);
        });
    }

    public sealed class OnAuSplashAdListenerProxy : ChannelListener
    {
        public JavaObject? parentContainer, splashContainer;
        public OnAuSplashAdListenerProxy() : base(SDK_4399_Mgr.Sdk + "listener.OnAuSplashAdListener") { }

        private void Remove(string log) => OnGame(() =>
        {
            Log.Info(log);
            var parent = parentContainer;
            var child = splashContainer;
            if (parent is not null && child is not null) AdUnionContext.RunOnUIThread(() => parent.Call("removeView", child));
        });

        public void onSplashDismissed() => Remove("splash clo loaded");
        public void onSplashLoadFailed(string message) => Remove("splash onSplashLoadFailed" + message);
        public void onSplashClicked() => Remove("onSplashClicked");
    }
}

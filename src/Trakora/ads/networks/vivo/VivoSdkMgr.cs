/*
 * Runs the Vivo channel by calling static methods on the host app's Java classes and receiving the
 * results in listener proxies. VivoSdkMgr.Awake makes the manager live, starts the host and its ad
 * SDK, reads the position ids and preloads both interstitials and the reward. The static ad
 * classes reach those ids through VivoSdkMgr.ins and create new listeners for each request. The
 * listeners drive what follows: failed banner, interstitial and reward loads are queued for retry,
 * and closed interstitials and rewards are loaded again. Reward state sits in the static
 * RewardAdClass.Flags, shared by the manager and two listeners.
 */
using Trakora.Engine;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using Trakora.Services.Channel;

namespace Trakora.Ads.Channels;

/// <summary>
/// The Vivo channel's manager: the host activity's union account calls and its ad SDK start, and the ads through the
/// host app's own Java ad classes. Kept across scene loads. Retries go through <see cref="ChannelAdManager.DelayDo"/>
/// per kind; a failed interstitial load is retried too.
/// </summary>
public class VivoSdkMgr : ChannelAdManager<VivoSdkMgr>
{
    public const string App = "com.veltra.game.vivo.";
    public static VivoSdkMgr? ins => Live;

    /// <summary>
    /// Empty until InitAD has read them. The loaders read these fields at the moment of each
    /// request, retries included.
    /// </summary>
    public string splashADPosId = "", bannerADPosId = "", interstitialADPosID_Video = "", interstitialADPosID_Image = "", rewardADPosID = "";

    protected override string Vendor => "VivoSdkMgr";

    protected override void Awake()
    {
        // Comes first because the loads at the end of InitAD go through ins and do nothing while
        // it is null.
        MakeLive();
        DontDestroyOnLoad(SceneObject);
        Init();
        SceneObject.Name = "VivoSdkMgr";
        InitAD();
    }

    protected override void Start() => ChannelTestPanels.PlaceFor(this);

    /// <summary>
    /// The method is found by name on the host activity at run time, so a misspelt name or a wrong
    /// argument list is not caught when this code is built.
    /// </summary>
    private static void Host(string method, params object?[] args) => BVUtils.GetActivity().Call(method, args);

    public void Init() => Host("Init");

    public void InitAD()
    {
        string appId = "";
        // The ids are read in two steps because the host's InitAD needs the app id before any ad
        // is requested. If this read fails, the SDK is not started. If the second one fails, the
        // SDK has been started, but Started is not set here and no ad is loaded.
        if (!ReadIds(("AppID", v => appId = v))) return;
        Host("InitAD", appId);
        if (!ReadIds(("Splash", v => splashADPosId = v), ("Banner", v => bannerADPosId = v), ("Interstitial_Video", v => interstitialADPosID_Video = v),
                ("Interstitial_Image", v => interstitialADPosID_Image = v), ("Reward", v => rewardADPosID = v))) return;
        Started = true;
        // Set before the first load, so the flags already hold their loader when the first reward
        // callback arrives.
        RewardAdClass.Flags.Reload = RewardAdClass.LoadReward;
        InterstitialAdClass.LoadVideo();
        InterstitialAdClass.LoadImage();
        RewardAdClass.LoadReward();
    }

    public void Login() => Host("loginVivoAccount");
    public void Conf() => Host("fillRealName");
    public void Jump() => Host("jumpLunTan");
    public void QuerymissOrder() => Host("queryMissOrder");
    public void PayAfterLogin() => Host("payAfterLogin");
    /// <summary>
    /// Both direct payments share one host method and differ in its argument: 1 here, 2 for the
    /// ZhifuBao variant.
    /// </summary>
    public void PayWithoutLoginWith_WeiXin() => Host("payWithoutLogin", 1);
    public void PayWithoutLoginWith_ZhifuBao() => Host("payWithoutLogin", 2);
    public void ExitGame() => Host("ExitGame", new VivoExitCallback());
    public void DoPay() { }

    public void ShowSplash() { Cancel(AdKind.Splash); SplashAdClass.Splash(); }
    /// <summary>
    /// Cancel uses the same AdKind under which a failed load queues its retry, so an old retry does
    /// not compete with this new request. bannerWanted has to be true before the request, because
    /// onAdReady checks it when the banner arrives.
    /// </summary>
    public void ShowBanner() { Cancel(AdKind.Banner); bannerWanted = true; BannerAdClass.Banner(); }
    /// <summary>
    /// Clearing bannerWanted covers a banner still loading: if the ad arrives after this call, its
    /// view is added but not shown.
    /// </summary>
    public void HideBanner() { bannerWanted = false; AndroidADTool.HideBanner(); Cancel(AdKind.Banner); }
    public void I_Image() => InterstitialAdClass.Image();
    public void I_Video() => InterstitialAdClass.Video();

    public void Reward()
    {
        // The flags are prepared before the show, because the show's callbacks change the same
        // object.
        AskReward(RewardAdClass.Flags);
        RewardAdClass.Reward();
    }

    public static bool IsRewardADReady() => RewardAdClass.isRewardReady;
}

public static class SplashAdClass
{
    public static void Splash()
    {
        var m = VivoSdkMgr.ins;
        if (m is null) return;
        // The screen orientation picks the host class: in landscape the full name is
        // com.veltra.game.vivo.LandSplashActivity, otherwise com.veltra.game.vivo.SplashActivity.
        // The Java class handle is released when the method ends.
        using var cls = new JavaClass(VivoSdkMgr.App + (BVUtils.IsLandScreen() ? "LandSplashActivity" : "SplashActivity"));
        cls.CallStatic("ShowSplash", BVUtils.GetActivity(), m.splashADPosId, new VivoSplashADListenerProxy());
    }
}

public static class BannerAdClass
{
    public static void Banner()
    {
        var m = VivoSdkMgr.ins;
        if (m is null) return;
        using var cls = new JavaClass(VivoSdkMgr.App + "BannerClass");
        cls.CallStatic("LoadBannerAd", BVUtils.GetActivity(), m.bannerADPosId, new VivoBannerADListenerProxy());
    }
}

public static class InterstitialAdClass
{
    private static void Call(string method, params object?[] args)
    {
        using var cls = new JavaClass(VivoSdkMgr.App + "InterstitialVideoClass");
        cls.CallStatic(method, args);
    }

    /// <summary>
    /// A load without a live manager is dropped silently, since there is no id to send. The video
    /// takes a second listener for playback events; the image load has none.
    /// </summary>
    public static void LoadVideo() { if (VivoSdkMgr.ins is { } m) Call("LoadVideoAd", BVUtils.GetActivity(), m.interstitialADPosID_Video, new Vivo_I_VideoProxy(), new Vivo_I_VideoMediaProxy()); }
    /// <summary>
    /// Shows whatever the host class has loaded. Readiness is not checked on this side.
    /// </summary>
    public static void Video() => Call("ShowVideoAd", BVUtils.GetActivity());
    public static void LoadImage() { if (VivoSdkMgr.ins is { } m) Call("LoadImageAd", BVUtils.GetActivity(), m.interstitialADPosID_Image, new Vivo_I_ImageProxy()); }
    public static void Image() => Call("ShowImageAd", BVUtils.GetActivity());
}

public static class RewardAdClass
{
    /// <summary>
    /// Static, so the reward state does not belong to one manager instance. The load listener, the
    /// media listener and VivoSdkMgr.Reward all work on this one object, which is why the two
    /// properties below just forward to it.
    /// </summary>
    public static readonly RewardFlags Flags = new();
    public static bool isRewardReady { get => Flags.isRewardReady; set => Flags.isRewardReady = value; }
    public static bool isRewardComp { get => Flags.isRewardComp; set => Flags.isRewardComp = value; }

    private static void Call(string method, params object?[] args)
    {
        using var cls = new JavaClass(VivoSdkMgr.App + "RewardVideoClass");
        cls.CallStatic(method, args);
    }

    /// <summary>
    /// New listeners for every load are required: VivoRewardADListenerProxy accepts a single close,
    /// so a reused one would ignore the close of the next video.
    /// </summary>
    public static void LoadReward() { if (VivoSdkMgr.ins is { } m) Call("LoadRewardVideo", BVUtils.GetActivity(), m.rewardADPosID, new VivoRewardADListenerProxy(), new VivoRewardMediaADListenerProxy()); }
    public static void Reward() => Call("ShowRewardVideo", BVUtils.GetActivity());
}

public sealed class VivoBannerADListenerProxy : ChannelListener
{
    public VivoBannerADListenerProxy() : base("com.vivo.mobilead.unified.banner.UnifiedVivoBannerAdListener") { }
    public void onAdShow() => OnGame(() => Log.Info("onAdShow"));
    public void onAdReady(JavaObject view) => OnGame(() =>
    {
        Log.Info("onAdReady");
        AndroidADTool.AddBannerView(view);
        // The wish is checked on arrival and not at request time, since HideBanner may have been
        // called while the banner was loading.
        if (VivoSdkMgr.ins is { bannerWanted: true }) AndroidADTool.ShowBanner();
    });
    public void onAdFailed(JavaObject error) => OnGame(() =>
    {
        Log.Info("onAdFailed");
        // The retry calls Banner directly and not ShowBanner, so it leaves bannerWanted as the
        // game last set it. Without a live manager no retry is queued.
        VivoSdkMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, BannerAdClass.Banner, AdKind.Banner);
    });
    public void onAdClick() => OnGame(() => Log.Info("onAdClick"));
    public void onAdClose() => OnGame(() => { Log.Info("onAdClose"); BVADManager.BannerClose(); });
}

/// <summary>The reward listener of one load: it handles one close (a repeated close only logs).</summary>
public sealed class VivoRewardADListenerProxy : ChannelListener
{
    /// <summary>
    /// 1 means the close has not been handled yet, 2 that it has. The first onAdClose finds 1, sets
    /// 2 and closes the flags; a second one finds 2 and returns after its log line.
    /// </summary>
    public int count = 1;
    public VivoRewardADListenerProxy() : base("com.vivo.mobilead.unified.reward.UnifiedVivoRewardVideoAdListener") { }
    public void onAdReady() => OnGame(() => { RewardAdClass.isRewardReady = true; Log.Info("onAdReady"); });
    public void onAdFailed(JavaObject error) => OnGame(() =>
    {
        Log.Info("onAdFailed");
        VivoSdkMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, RewardAdClass.LoadReward, AdKind.RewardVideo);
    });
    public void onAdClick() => OnGame(() => Log.Info("onAdClick"));
    public void onAdShow() => OnGame(() => { Log.Info("onAdShow"); RewardAdClass.Flags.Opened(); });
    public void onAdClose() => OnGame(() =>
    {
        Log.Info("onAdClose");
        if (count != 1) return;
        count = 2;
        Log.Info("计数控制进入次数");
        // Close is given the loader for the next video. That load creates a new listener whose
        // count starts at 1 again.
        RewardAdClass.Flags.Close(RewardAdClass.LoadReward);
    });
}

/// <summary>
/// Receives playback events of the same reward video, separately from the load and close events.
/// Completion is recorded here, while the close is handled in VivoRewardADListenerProxy; the two
/// meet in RewardAdClass.Flags.
/// </summary>
public sealed class VivoRewardMediaADListenerProxy : ChannelListener
{
    public VivoRewardMediaADListenerProxy() : base("com.vivo.mobilead.unified.base.callback.MediaListener") { }
    public void onVideoStart() => OnGame(() => Log.Info("onVideoStart"));
    public void onVideoError(JavaObject error) => OnGame(() => { Log.Info("onVideoError"); RewardAdClass.Flags.ShowFailed(); });
    public void onVideoPause() => OnGame(() => Log.Info("onVideoPause"));
    public void onVideoPlay() => OnGame(() => Log.Info("onVideoPlay"));
    public void onVideoCompletion() => OnGame(() => { Log.Info("onVideoCompletion"); RewardAdClass.isRewardComp = true; });
}

/// <summary>Both interstitial listeners: a close loads the same kind again at once, a failed load is retried after 5 s.</summary>
public abstract class VivoInterstitialProxy : ChannelListener
{
    /// <summary>
    /// Names the retry slot, so a failed image load and a failed video load are queued under
    /// different kinds.
    /// </summary>
    private readonly AdKind _kind;
    private readonly Action _load;
    protected VivoInterstitialProxy(AdKind kind, Action load) : base("com.vivo.mobilead.unified.interstitial.UnifiedVivoInterstitialAdListener") { _kind = kind; _load = load; }
    public void onAdShow() => OnGame(() => Log.Info("onAdShow"));
    public void onAdFailed(JavaObject error) => OnGame(() =>
    {
        Log.Info("onAdFailed");
        VivoSdkMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, _load, _kind);
    });
    public void onAdReady() => OnGame(() => Log.Info("onAdReady"));
    public void onAdClick() => OnGame(() => Log.Info("onAdClick"));
    public void onAdClose() => OnGame(() => { Log.Info("onAdClose"); _load(); });
}

/// <summary>
/// The kind and the loader have to belong together: pairing this kind with LoadVideo would make a
/// failed or closed image load a video instead.
/// </summary>
public sealed class Vivo_I_ImageProxy : VivoInterstitialProxy { public Vivo_I_ImageProxy() : base(AdKind.InterstitialPicture, InterstitialAdClass.LoadImage) { } }
public sealed class Vivo_I_VideoProxy : VivoInterstitialProxy { public Vivo_I_VideoProxy() : base(AdKind.InterstitialVideo, InterstitialAdClass.LoadVideo) { } }

/// <summary>
/// Logs playback and changes no state. The next video load is triggered by onAdClose in
/// Vivo_I_VideoProxy, so an error reported here starts no reload.
/// </summary>
public sealed class Vivo_I_VideoMediaProxy : ChannelListener
{
    public Vivo_I_VideoMediaProxy() : base("com.vivo.mobilead.unified.base.callback.MediaListener") { }
    public void onVideoStart() => OnGame(() => Log.Info("onVideoStart"));
    public void onVideoPause() => OnGame(() => Log.Info("onVideoPause"));
    public void onVideoPlay() => OnGame(() => Log.Info("onVideoPlay"));
    public void onVideoError(JavaObject error) => OnGame(() => Log.Info("onVideoError"));
    public void onVideoCompletion() => OnGame(() => Log.Info("onVideoCompletion"));
}

public sealed class VivoSplashADListenerProxy : ChannelListener
{
    public VivoSplashADListenerProxy() : base("com.vivo.ad.splash.SplashAdListener") { }
    public void onADPresent() => OnGame(() => Log.Info("onADPresent"));
    /// <summary>
    /// A missing splash is just logged. Unlike the other formats it has no retry, and the next
    /// attempt is the next ShowSplash.
    /// </summary>
    public void onNoAD(JavaObject error) => OnGame(() => Log.Info("onNoAD"));
    public void onADClicked() => OnGame(() => Log.Info("onADClicked"));
    public void onADDismissed() => OnGame(() => Log.Info("onADDismissed"));
}

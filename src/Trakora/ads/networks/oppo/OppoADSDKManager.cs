/*
 * Drives an Android ad SDK through Java wrappers, with one component for each ad kind and one
 * manager that owns the ids. Awake reads the ids and finds the components, Start calls Init, and
 * the SDK's success callback sets hasInit and calls LoadAD, which makes the Java ad objects. From
 * then on the listeners keep the cycle going: they set static ready flags, schedule reloads and
 * report closes through BVADManager. Listener methods wrap their work in OnGame. The splash stands
 * apart, because its Java object is made anew at each show.
 */
using System.Collections;
using Trakora.Engine;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;

namespace Trakora.Ads.Channels;

/// <summary>
/// The Oppo channel's ads over Oppo's mobile ad SDK: reads the ids at creation, starts the SDK at start, and once it
/// reports its start makes each ad object (video and picture interstitials, rewarded video, banner) and reloads them
/// in place. Its waits count real time on each ad component, so retries run on while the game is paused.
/// </summary>
public class OppoADSDKManager : ChannelAdManager<OppoADSDKManager>
{
    public const string Api = "com.heytap.msp.mobad.api.";
    public const string LogTag = "OPPO_UNITY_LOG";
    public static OppoADSDKManager? Instance => Live;
    /// <summary>
    /// Becomes true only in the init listener's success callback, so it means the SDK has answered,
    /// whereas Started is set as soon as the init call returns.
    /// </summary>
    public static bool hasInit;

    public OppoSplashAd? splashAd;
    public OppoBannerAD? bannerAd;
    public OppoInterstitialVideoAD? videoAD;
    public OppoInterstitialAD? interstitialAD;
    public OppoRewardVideoAD? rewardAD;

    public string appID = "", spashID = "", spashLandID = "", bannerID = "", interstitialVideoID = "", interstitialID = "", rewardVideoID = "";
    /// <summary>
    /// Which interstitial ShowInterstitialADOneByOne shows next: 0 for the picture one, anything
    /// else for the video one.
    /// </summary>
    public int interstitialType;
    /// <summary>
    /// Result of ReadIds, kept from Awake so that Start leaves the SDK alone when the ids could not
    /// be read.
    /// </summary>
    private bool _idsRead;

    protected override string Vendor => "OppoADSDKManager";

    protected override void Awake()
    {
        _idsRead = ReadIds(("AppID", v => appID = v), ("SplashID", v => spashID = v), ("SplashLandID", v => spashLandID = v),
            ("BannerID", v => bannerID = v), ("InterstitialVideoID", v => interstitialVideoID = v), ("InterstitialID", v => interstitialID = v),
            ("RewardVideoID", v => rewardVideoID = v));
        MakeLive();
        // A component already assigned to the field is kept; only an empty field is filled from
        // this object. A kind whose component is missing stays null, and the null-conditional
        // calls below then skip it.
        splashAd ??= GetComponent<OppoSplashAd>();
        bannerAd ??= GetComponent<OppoBannerAD>();
        videoAD ??= GetComponent<OppoInterstitialVideoAD>();
        interstitialAD ??= GetComponent<OppoInterstitialAD>();
        rewardAD ??= GetComponent<OppoRewardVideoAD>();
    }

    protected override void Start()
    {
        // Installed before Init so the reload exists before any ad can. The lambda reads rewardAD
        // when it runs, and it drops the ready flag first because the ad it described is being
        // given up for a new load.
        OppoRewardVideoAD.Flags.Reload = () => { OppoRewardVideoAD.isReady = false; rewardAD?.LoadAD(); };
        if (_idsRead) Init();
    }

    public void Init()
    {
        // The wrappers declared with using are released when the method ends, in reverse order, so
        // the parameters and the manager outlive the init call that needs them. The outcome comes
        // later through the listener proxy.
        using var cls = new JavaClass(Api + "MobAdManager");
        using var manager = cls.CallStatic<JavaObject>("getInstance");
        using var builder = new OppoADInitParams.Builder().SetDebug(false).Build();
        manager.Call("init", Activity, appID, builder.Handle, new OppoADInitListenerProxy());
        Started = true;
    }

    public void LoadAD()
    {
        // Reached from the init success callback, since the Java ad objects are made here. Each
        // full-screen kind then waits one real second before its first load, while the banner is
        // only created and hidden and loads at its first show.
        videoAD?.Init(interstitialVideoID);
        interstitialAD?.Init(interstitialID);
        rewardAD?.Init(rewardVideoID);
        InitBanner();
    }

    public void InitBanner() => bannerAd?.InitBannerAd(bannerID);

    public void ShowBanner()
    {
        // Until InitBannerAd has made the Java object the call does nothing at all, and
        // bannerWanted keeps its earlier value.
        if (bannerAd?.bannerAD is null) return;
        bannerWanted = true;
        bannerAd.LoadAD();
        AndroidADTool.ShowBanner();
    }

    public void HideBanner()
    {
        bannerWanted = false;
        AndroidADTool.HideBanner();
    }

    public void ShowSpashAD() => splashAd?.SplashAd(spashID, spashLandID);
    public void ShowVideoAD() => videoAD?.ShowAD();
    public void ShowInterstitialAD() => interstitialAD?.ShowAD();

    /// <summary>The rewarded video; before the SDK started there is none and the asked show reports unfinished.</summary>
    public void ShowRewardAD()
    {
        // The ask is recorded before the null test, so that ShowFailed on the next line has an ask
        // to answer.
        AskReward(OppoRewardVideoAD.Flags);
        if (rewardAD?.rewardVideoAD is null) { OppoRewardVideoAD.Flags.ShowFailed(); return; }
        rewardAD.ShowAD();
    }

    public void ShowInterstitialADOneByOne()
    {
        if (interstitialType == 0) ShowInterstitialAD(); else ShowVideoAD();
        // Steps the turn and wraps it within 0 and 1. From 0 the sum is 1, which is kept, so the
        // video comes next; from 1 the sum is 2, which wraps to 0 and brings the picture back. The
        // turn moves on whether or not an ad appeared.
        interstitialType = interstitialType + 1 > 1 ? 0 : interstitialType + 1;
    }

    public static bool CheckInit()
    {
        if (!hasInit) Log.Info(LogTag + ": 请先初始化 SDK ！");
        return hasInit;
    }

    public sealed class OppoADInitListenerProxy : ChannelListener
    {
        public OppoADInitListenerProxy() : base(Api + "listener.IInitListener") { }
        public void onSuccess() => OnGame(() =>
        {
            Log.Info("#############InitSuccess");
            // Set before LoadAD, so code reached from there already passes CheckInit.
            hasInit = true;
            OppoADSDKManager.Instance?.LoadAD();
        });
        public void onFailed(string info) => OnGame(() => Log.Info("#############InitFailed" + info));
    }
}

/// <summary>The SDK's init parameters, built with its Java builder.</summary>
public sealed class OppoADInitParams : IDisposable
{
    /// <summary>
    /// Owned by this object: Dispose releases the Java reference, so Handle must not be used
    /// afterwards. Init keeps the instance alive until its init call is done.
    /// </summary>
    public JavaObject initParams;
    private OppoADInitParams(JavaObject p) { initParams = p; }
    public JavaObject Handle => initParams;
    public void Dispose() => initParams.Dispose();

    public sealed class Builder
    {
        private readonly JavaObject _b = new(OppoADSDKManager.Api + "InitParams$Builder");
        /// <summary>
        /// The Java setter returns an object of its own, whose wrapper is released at once;
        /// chaining goes on with this C# builder and its own reference _b.
        /// </summary>
        public Builder SetDebug(bool on) { _b.Call<JavaObject>("setDebug", on).Dispose(); return this; }
        /// <summary>
        /// The Java builder is released after the parameters are taken from it, so a Builder serves
        /// for one Build only.
        /// </summary>
        public OppoADInitParams Build() { var p = new OppoADInitParams(_b.Call<JavaObject>("build")); _b.Dispose(); return p; }
    }
}

/// <summary>The splash's parameters, built with its Java builder (the splash sets none of them).</summary>
public sealed class OppoSpashADParams
{
    public JavaObject spashADParams;
    private OppoSpashADParams(JavaObject p) { spashADParams = p; }
    public JavaObject Handle => spashADParams;

    public sealed class Builder
    {
        private readonly JavaObject _b = new(OppoADSDKManager.Api + "params.SplashAdParams$Builder");
        /// <summary>
        /// Values outside 3000 to 5000 are pulled to the nearest bound: 1000 becomes 3000, 8000
        /// becomes 5000, and 4000 passes unchanged.
        /// </summary>
        public Builder SetFetchTimeout(long ms) { _b.Call<JavaObject>("setFetchTimeout", Math.Clamp(ms, 3000L, 5000L)).Dispose(); return this; }
        public Builder SetTitle(string t) { _b.Call<JavaObject>("setTitle", t).Dispose(); return this; }
        public Builder SetDesc(string d) { _b.Call<JavaObject>("setDesc", d).Dispose(); return this; }
        public OppoSpashADParams Build() => new(_b.Call<JavaObject>("build"));
    }
}

/// <summary>An Oppo ad component that loads its one Java ad object after a real-time wait, and shows it.</summary>
public abstract class OppoLoadingAD : Behaviour
{
    /// <summary>
    /// Null until the subclass's Init runs, which is why the load, show and destroy calls test it.
    /// Init makes it once and later loads reuse the same Java object, so its listener stays
    /// attached across shows.
    /// </summary>
    protected JavaObject? Ad;

    /// <summary>Loads after <paramref name="delay"/> real seconds (the routine LoadADAction).</summary>
    public void LoadAD(float delay)
    {
        // The wait is a coroutine, so it is started only on an active, enabled component.
        // Otherwise the request is dropped, not queued for later.
        if (IsActiveAndEnabled) StartCoroutine(LoadADAction(delay));
    }

    /// <summary>
    /// The immediate form, used after a close and at the end of the delayed form. It asks the SDK
    /// for a new ad on the existing object.
    /// </summary>
    public void LoadAD() => Ad?.Call("loadAd");

    private IEnumerator LoadADAction(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        LoadAD();
    }

    /// <summary>
    /// Each subclass answers from its own static flag, which its listener raises when the SDK
    /// reports a loaded ad.
    /// </summary>
    protected abstract bool Ready { get; }

    /// <summary>Loads first when nothing is ready, then asks the SDK to show in any case.</summary>
    public void ShowAD()
    {
        if (Ad is null) return;
        if (!Ready) Ad.Call("loadAd");
        Ad.Call("showAd");
    }

    public void DestroyAD() => Ad?.Call("destroyAd");
}

/// <summary>
/// The picture interstitial: its Java object is made first and gets its listener by a separate
/// call, unlike the video kinds, which take theirs in the constructor.
/// </summary>
public class OppoInterstitialAD : OppoLoadingAD
{
    public static bool isReady;
    public JavaObject? interstitialAD => Ad;
    protected override bool Ready => isReady;

    public void Init(string posId)
    {
        Ad = new JavaObject(OppoADSDKManager.Api + "ad.InterstitialAd", BVUtils.GetActivity(), posId);
        // Attached before the first load is scheduled, so the answer to that load has a receiver.
        Ad.Call("setAdListener", new OppoInterstitialADListenerProxy(this, "oppo_Interstitial_", false));
        LoadAD(1);
    }
}

/// <summary>
/// The video interstitial: it shares the listener class with the picture one, and the true passed
/// here selects the video interface and this class's ready flag.
/// </summary>
public class OppoInterstitialVideoAD : OppoLoadingAD
{
    public static bool isReady;
    public JavaObject? interstitialVideoAD => Ad;
    protected override bool Ready => isReady;

    public void Init(string posId)
    {
        Ad = new JavaObject(OppoADSDKManager.Api + "ad.InterstitialVideoAd", BVUtils.GetActivity(), posId, new OppoInterstitialADListenerProxy(this, "oppo_InterstitialVideo_", true));
        LoadAD(1);
    }
}

/// <summary>Both interstitial listeners (picture and video): ready flag, a retry 5 s after a coded failure, a reload after a close.</summary>
public sealed class OppoInterstitialADListenerProxy : ChannelListener
{
    private readonly OppoLoadingAD _owner;
    private readonly string _prefix;
    /// <summary>
    /// Decides two things that must agree: the Java interface named in the constructor and the
    /// static flag written by SetReady.
    /// </summary>
    private readonly bool _video;

    public OppoInterstitialADListenerProxy(OppoLoadingAD owner, string prefix, bool video)
        : base(OppoADSDKManager.Api + (video ? "listener.IInterstitialVideoAdListener" : "listener.IInterstitialAdListener"))
    { _owner = owner; _prefix = prefix; _video = video; }

    private void SetReady(bool on) { if (_video) OppoInterstitialVideoAD.isReady = on; else OppoInterstitialAD.isReady = on; }

    public void onAdShow() => OnGame(() => Log.Info(_prefix + "onAdShow"));
    public void onAdFailed(int code, string message) => OnGame(() =>
    {
        Log.Info(_prefix + "onAdFailed Code:" + code + " msg:" + message);
        // Only the overload with a code schedules a retry; the one with just a message logs. A
        // failure reported through both therefore starts one reload, not two.
        if (_owner) _owner.LoadAD(ChannelAdManager.RetrySeconds);
    });
    public void onAdFailed(string message) => OnGame(() => Log.Info(_prefix + "onAdFailed msg:" + message));
    public void onAdReady() => OnGame(() => { Log.Info(_prefix + "onAdReady"); SetReady(true); });
    public void onAdClick() => OnGame(() => Log.Info(_prefix + "onAdClick"));
    public void onAdClose() => OnGame(() =>
    {
        Log.Info(_prefix + "onAdClose");
        // The ad just closed is used up, so the next one is requested straight away, without the
        // retry wait. The ready flag then drops and rises again when onAdReady reports the new ad.
        if (_owner) _owner.LoadAD();
        SetReady(false);
    });
    public void onVideoPlayComplete() => OnGame(() => Log.Info("oppo_InterstitialVideo_onVideoPlayComplete"));
}

public class OppoRewardVideoAD : OppoLoadingAD
{
    public static bool isReady;
    /// <summary>
    /// Static, because the manager records the ask and installs Reload here while the listener
    /// reports opening, failure and finish on the same object.
    /// </summary>
    public static readonly RewardFlags Flags = new();
    public JavaObject? rewardVideoAD => Ad;
    protected override bool Ready => isReady;

    public void Init(string posId)
    {
        Ad = new JavaObject(OppoADSDKManager.Api + "ad.RewardVideoAd", BVUtils.GetActivity(), posId, new OppoRewardVideoADListenerProxy(this));
        LoadAD(1);
    }
}

/// <summary>
/// The rewarded-video listener. Its close reports the completion first when the reward was earned, then always the
/// unfinished report (a waiting payer pays on the first and stops waiting on the second). A landing page opened and
/// closed during the video keeps the reward already earned; the video's own close reloads and reports.
/// </summary>
public sealed class OppoRewardVideoADListenerProxy : ChannelListener
{
    private readonly OppoRewardVideoAD _owner;
    /// <summary>
    /// Whether the current show has earned its reward. One listener serves all shows of the ad
    /// object, so a close or a play error must reset it; otherwise the next show would start as
    /// already earned.
    /// </summary>
    public bool isComplete;

    public OppoRewardVideoADListenerProxy(OppoRewardVideoAD owner) : base(OppoADSDKManager.Api + "listener.IRewardVideoAdListener") { _owner = owner; }

    public void onAdSuccess() => OnGame(() => { Log.Info("oppo_rewardAD_onAdSuccess"); OppoRewardVideoAD.isReady = true; });
    public void onAdFailed(string message) => OnGame(() => Log.Info("oppo_rewardAD_onAdFailed msg:" + message));
    public void onAdFailed(int code, string message) => OnGame(() =>
    {
        Log.Info("oppo_rewardAD_onAdFailed Code:" + code + " msg:" + message);
        if (_owner) _owner.LoadAD(ChannelAdManager.RetrySeconds);
    });
    public void onAdClick(long position) => OnGame(() => Log.Info("oppo_rewardAD_onAdClick currentPosition:" + position));
    public void onVideoPlayStart() => OnGame(() => { Log.Info("oppo_rewardAD_onVideoPlayStart"); OppoRewardVideoAD.Flags.Opened(); });
    public void onVideoPlayComplete() => OnGame(() => Log.Info("oppo_rewardAD_onVideoPlayComplete"));
    public void onVideoPlayError(string message) => OnGame(() =>
    {
        Log.Info("oppo_rewardAD_onVideoPlayError msg:" + message);
        // Cleared before the failure is reported, so a reward noted earlier in the broken show
        // cannot count for a later one.
        isComplete = false;
        OppoRewardVideoAD.Flags.ShowFailed();
    });
    public void onReward(object? data) => OnGame(() => { Log.Info("oppo_rewardAD_onReward"); isComplete = true; });
    public void onLandingPageOpen() => OnGame(() => Log.Info("oppo_rewardAD_onLandingPageOpen"));
    public void onLandingPageClose() => OnGame(() => Log.Info("oppo_rewardAD_onLandingPageClose"));

    public void onVideoPlayClose(long position) => OnGame(() =>
    {
        // The completion must come before the unfinished report below. With onReward received, the
        // calls are RewardComplete and then RewardUnFinishClose; without it, only the second is
        // made.
        if (isComplete) BVADManager.RewardComplete();
        Log.Info("oppo_rewardAD_onVideoPlayClose currentPosition:" + position);
        if (_owner) _owner.LoadAD();
        OppoRewardVideoAD.isReady = false;
        BVADManager.RewardUnFinishClose();
        // Reset once the completion test above has used it, ready for the next show of the same
        // listener. Flags.Finished comes last, after both reports have gone out.
        isComplete = false;
        OppoRewardVideoAD.Flags.Finished();
    });
}

/// <summary>The Oppo banner: made once after the SDK start, its view added to the banner area and hidden until a show.</summary>
public class OppoBannerAD : Behaviour
{
    /// <summary>
    /// Null until InitBannerAd runs; the manager's ShowBanner uses this to tell whether a banner
    /// can be shown.
    /// </summary>
    public JavaObject? bannerAD;

    public void InitBannerAd(string posId)
    {
        bannerAD = new JavaObject(OppoADSDKManager.Api + "ad.BannerAd", BVUtils.GetActivity(), posId);
        bannerAD.Call("setAdListener", new OppoBannerADListenerProxy());
        // The view is attached once, here. Later shows and hides act on the banner area through
        // AndroidADTool and do not add the view again.
        AndroidADTool.AddBannerView(ADView());
        AndroidADTool.HideBanner();
    }

    public void LoadAD() => bannerAD?.Call("loadAd");
    public void ShowBanner() { LoadAD(); AndroidADTool.ShowBanner(); }
    public void HideBanner() => AndroidADTool.HideBanner();
    public void DestroyAD() => bannerAD?.Call("destroyAd");
    public JavaObject? ADView() => bannerAD?.Call<JavaObject>("getAdView");

    public sealed class OppoBannerADListenerProxy : ChannelListener
    {
        public OppoBannerADListenerProxy() : base(OppoADSDKManager.Api + "listener.IBannerAdListener") { }
        public void onAdShow() => OnGame(() => Log.Info("oppo_Banner_onAdShow"));
        public void onAdReady() => OnGame(() => Log.Info("oppo_Banner_onAdReady"));
        public void onAdClick() => OnGame(() => Log.Info("oppo_Banner_onAdClick"));
        public void onAdFailed(string message) => OnGame(() => Log.Info("oppo_Banner_onAdFailed msg:" + message));
        public void onAdFailed(int code, string message) => OnGame(() => Log.Info("oppo_Banner_onAdFailed Code:" + code + " msg:" + message));
        /// <summary>
        /// The only banner callback that does more than log: the close is passed on to BVADManager.
        /// </summary>
        public void onAdClose() => OnGame(() => { Log.Info("oppo_Banner_onAdClose"); BVADManager.BannerClose(); });
    }
}

/// <summary>The Oppo splash: portrait or landscape by the screen, replaced on each show and destroyed when dismissed.</summary>
public class OppoSplashAd : Behaviour
{
    /// <summary>
    /// Holds the newest splash only, and DestroyAD acts on whatever is in this field at the time.
    /// </summary>
    public JavaObject? splashAD;

    public void SplashAd(string portraitId, string landscapeId)
    {
        var p = new OppoSpashADParams.Builder().Build();
        // Read once, so the Java class and the position id follow the same orientation. Landscape
        // pairs LandSplashAd with landscapeId, portrait pairs SplashAd with portraitId; no
        // separate load or show call follows the construction.
        bool land = BVUtils.IsLandScreen();
        splashAD = new JavaObject(OppoADSDKManager.Api + (land ? "ad.LandSplashAd" : "ad.SplashAd"), BVUtils.GetActivity(),
            land ? landscapeId : portraitId, new OppoSplashADListenerProxy(this), p.Handle);
    }

    public void DestroyAD() => splashAD?.Call("destroyAd");

    public sealed class OppoSplashADListenerProxy : ChannelListener
    {
        private readonly OppoSplashAd _owner;
        public OppoSplashADListenerProxy(OppoSplashAd owner) : base(OppoADSDKManager.Api + "listener.ISplashAdListener") { _owner = owner; }
        public void onAdShow() => OnGame(() => Log.Info("oppo_Splash_onAdShow"));
        public void onAdShow(string text) => OnGame(() => Log.Info("oppo_Splash_onAdShow:" + text));
        public void onAdFailed(string message) => OnGame(() => Log.Info("oppo_Splash_onAdShow msg:" + message));
        public void onAdFailed(int code, string message) => OnGame(() => Log.Info("oppo_Splash_onAdShow Code:" + code + " msg:" + message));
        public void onAdClick() => OnGame(() => Log.Info("oppo_Splash_onAdClick"));
        public void onAdDismissed() => OnGame(() => { Log.Info("oppo_Splash_onAdDismissed"); if (_owner) _owner.DestroyAD(); });
    }
}

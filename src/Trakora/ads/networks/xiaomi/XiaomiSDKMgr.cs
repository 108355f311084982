/*
 * Runs the Xiaomi channel's banner, interstitials and rewarded video through the host app's Java
 * classes, with listener proxies bringing the results back. XiaomiSDKMgr reads the position ids in
 * Awake and starts the loads through AgreeWithPri, either there or from Update once consent is
 * found. The static ad classes take their ids from XiaomiSDKMgr.ins and pass a new listener with
 * each request. Those listeners queue retries, reload closed ads and start the interstitial
 * cool-down. Reward state is kept in the static Xiaomi_Reward.Flags, which both reward listeners
 * change.
 */
using Trakora.Engine;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;

namespace Trakora.Ads.Channels;

/// <summary>
/// The Xiaomi channel's ads over the MiMo SDK through the host app's ad classes: loads start once the privacy
/// consent is stored (also when it is stored after the manager was made), the interstitials share a 30 s cool-down
/// after each close, and a failed or closed interstitial reloads its own kind.
/// </summary>
public class XiaomiSDKMgr : ChannelAdManager<XiaomiSDKMgr>
{
    public const string App = "com.veltra.game.mi.";
    public const string Sdk = "com.miui.zeus.mimo.sdk.";
    public const float InterstitialCoolDown = 30f;
    public static XiaomiSDKMgr? ins => Live;

    public string interstitialPosId = "", interstitialPicPosId = "", rewardPosId = "", bannerPosId = "";
    /// <summary>
    /// Seconds left before an interstitial may be shown. It keeps falling below zero once the wait
    /// is over, so it is tested with "&gt; 0" and not for equality. Being static, it is not reset
    /// when a new manager is made.
    /// </summary>
    public static float interstitialCD;
    /// <summary>Whether the loads after consent have run.</summary>
    public bool agreed;
    /// <summary>
    /// Remembers that the position ids were read. While it is false neither Awake nor Update starts
    /// the loads, even with consent stored.
    /// </summary>
    private bool _idsRead;

    protected override string Vendor => "XiaomiSDKMgr";

    protected override void Awake()
    {
        // Has to precede AgreeWithPri below, because the loaders fetch the manager through ins and
        // return without loading when it is null.
        MakeLive();
        Xiaomi_Reward.Flags.Reload = Xiaomi_Reward.Load;
        _idsRead = ReadIds(("Interstitial_Video", v => interstitialPosId = v), ("Interstitial_Image", v => interstitialPicPosId = v),
            ("Reward", v => rewardPosId = v), ("Banner", v => bannerPosId = v));
        Started = _idsRead;
        // Covers consent stored in an earlier session. If it is not there yet, Update keeps
        // checking.
        if (_idsRead && ChannelConsent.HaveAgree()) AgreeWithPri();
    }

    protected override void Start() => ChannelTestPanels.PlaceFor(this);

    protected override void Update()
    {
        // Counts down by frame time: after a close sets 30, frames of 0.02 s need about 1500
        // updates to bring it to zero.
        interstitialCD -= Time.DeltaTime;
        // The agreed test makes this run once, not on every frame after consent.
        if (_idsRead && !agreed && ChannelConsent.HaveAgree()) AgreeWithPri();
    }

    public void AgreeWithPri()
    {
        // Set before the calls below, so if one of them throws, Update does not repeat the whole
        // sequence on the next frame.
        agreed = true;
        // The host is told of the consent before the first ad request goes out. Keep this ahead of
        // the loads.
        BVUtils.GetActivity().Call("Agree");
        Xiaomi_Interstitial.Load();
        Xiaomi_Reward.Load();
        Xiaomi_Interstitial.LoadPic();
    }

    /// <summary>
    /// Cancel drops a waiting retry of the same kind before a new request is made. bannerWanted is
    /// set before Show because the load listener reads it to decide whether to render the banner.
    /// </summary>
    public void ShowBanner() { Cancel(AdKind.Banner); bannerWanted = true; Xiaomi_Banner.Show(); }
    /// <summary>
    /// With bannerWanted cleared, a request still on its way is discarded in onBannerAdLoadSuccess.
    /// Hide removes a banner that is already up.
    /// </summary>
    public void HideBanner() { Cancel(AdKind.Banner); bannerWanted = false; Xiaomi_Banner.Hide(); }

    public void ShowInterstitial()
    {
        // Both interstitial kinds test the same counter: closing a video at 0 s also refuses a
        // picture at 10 s, when about 20 s are left. A refused show is dropped, not queued for
        // later.
        if (interstitialCD > 0) { Log.Info("------------小米插屏CD中....."); return; }
        Xiaomi_Interstitial.Show();
    }

    public void ShowInterstitialPic()
    {
        if (interstitialCD > 0) { Log.Info("------------小米插屏CD中....."); return; }
        Xiaomi_Interstitial.ShowPic();
    }

    public void ShowReward()
    {
        // Done before the show, since the show's callbacks change the same flags.
        AskReward(Xiaomi_Reward.Flags);
        Xiaomi_Reward.Show();
    }

    public void ExitGame() => BVUtils.GetActivity().Call("ExitGame");
    public void DoPay() { }
}

public static class Xiaomi_Banner
{
    public static void Show()
    {
        var m = XiaomiSDKMgr.ins;
        if (m is null) return;
        // The id and listener are fixed here, before the action is handed over, so the action does
        // not need the manager when it runs.
        string id = m.bannerPosId;
        var l = new Xiaomi_BannerLoad_Proxy();
        BVUtils.ActionRunRannable(() => { using var c = new JavaClass(XiaomiSDKMgr.App + "BannerClass"); c.CallStatic("ReqAd", id, l); });
    }

    /// <summary>
    /// Needs neither an id nor a live manager, so unlike Show it has no check for one.
    /// </summary>
    public static void Hide() => BVUtils.ActionRunRannable(() => { using var c = new JavaClass(XiaomiSDKMgr.App + "BannerClass"); c.CallStatic("HideBannerView"); });
}

public static class Xiaomi_Interstitial
{
    private static void Call(string method, params object?[] args)
    {
        using var c = new JavaClass(XiaomiSDKMgr.App + "InterstitialClass");
        c.CallStatic(method, args);
    }

    /// <summary>
    /// The listener is told the kind, because both interstitials share one listener class and a
    /// retry has to know which loader to call.
    /// </summary>
    public static void Load() { if (XiaomiSDKMgr.ins is { } m) Call("LoadAd", m.interstitialPosId, new Xiaomi_ILoad_Proxy(AdKind.InterstitialVideo)); }
    public static void LoadPic() { if (XiaomiSDKMgr.ins is { } m) Call("LoadPicAd", m.interstitialPicPosId, new Xiaomi_ILoad_Proxy(AdKind.InterstitialPicture)); }

    /// <summary>
    /// Showing uses a different listener from loading: this one handles the close, while
    /// Xiaomi_ILoad_Proxy handles the load result.
    /// </summary>
    public static void Show()
    {
        var a = BVUtils.GetActivity();
        var l = new Xiaomi_IListener_Proxy(AdKind.InterstitialVideo);
        BVUtils.ActionRunRannable(() => Call("ShowAd", a, l));
    }

    public static void ShowPic()
    {
        var a = BVUtils.GetActivity();
        var l = new Xiaomi_IListener_Proxy(AdKind.InterstitialPicture);
        BVUtils.ActionRunRannable(() => Call("ShowPicAd", a, l));
    }

    /// <summary>Loads the interstitial of that kind again.</summary>
    public static void Reload(AdKind kind) { if (kind == AdKind.InterstitialPicture) LoadPic(); else Load(); }
}

public static class Xiaomi_Reward
{
    /// <summary>
    /// One static object for the reward's whole cycle: the load listener marks it ready, and the
    /// show listener marks it opened, complete, failed or closed.
    /// </summary>
    public static readonly RewardFlags Flags = new();
    public static bool isRewardReady { get => Flags.isRewardReady; set => Flags.isRewardReady = value; }
    public static bool isRewardComp { get => Flags.isRewardComp; set => Flags.isRewardComp = value; }

    public static void Load()
    {
        if (XiaomiSDKMgr.ins is not { } m) return;
        using var c = new JavaClass(XiaomiSDKMgr.App + "RewardClass");
        c.CallStatic("LoadReward", m.rewardPosId, new Xiaomi_RLoad_Proxy());
    }

    /// <summary>
    /// Does not test isRewardReady itself; a caller that cares has to look at the flag first.
    /// </summary>
    public static void Show()
    {
        using var c = new JavaClass(XiaomiSDKMgr.App + "RewardClass");
        c.CallStatic("ShowReward", BVUtils.GetActivity(), new Xiaomi_RListener_Proxy());
    }
}

/// <summary>
/// First of two banner stages. ReqAd reports here, and a success calls LoadAd with
/// Xiaomi_BannerInter_Proxy, which then follows rendering, display and dismissal. The "$" in the
/// listener name is Java's form for a type nested in BannerAd.
/// </summary>
public sealed class Xiaomi_BannerLoad_Proxy : ChannelListener
{
    public Xiaomi_BannerLoad_Proxy() : base(XiaomiSDKMgr.Sdk + "BannerAd$BannerLoadListener") { }

    /// <summary>The request came back: the banner is rendered and shown, unless it was hidden meanwhile.</summary>
    public void onBannerAdLoadSuccess() => OnGame(() =>
    {
        Log.Info("Banner视频加载成功");
        if (XiaomiSDKMgr.ins is not { bannerWanted: true }) return;
        using var c = new JavaClass(XiaomiSDKMgr.App + "BannerClass");
        c.CallStatic("LoadAd", BVUtils.GetActivity(), new Xiaomi_BannerInter_Proxy());
    });

    public void onAdLoadFailed(int code, string message) => OnGame(() =>
    {
        Log.Info("Banner视频加载失败  " + code + "   " + message);
        // Repeats the request through Xiaomi_Banner.Show and not ShowBanner, so the retry does not
        // turn bannerWanted back on.
        XiaomiSDKMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, Xiaomi_Banner.Show, AdKind.Banner);
    });
}

public sealed class Xiaomi_BannerInter_Proxy : ChannelListener
{
    public Xiaomi_BannerInter_Proxy() : base(XiaomiSDKMgr.Sdk + "BannerAd$BannerInteractionListener") { }
    public void onAdClick() => OnGame(() => Log.Info("Banner视频被点击"));
    public void onAdShow() => OnGame(() => Log.Info("Banner视频展示"));
    public void onRenderSuccess() => OnGame(() => Log.Info("Banner视频渲染成功"));
    public void onAdDismiss() => OnGame(() => { Log.Info("Banner视频消失"); BVADManager.BannerClose(); });
    public void onRenderFail(int code, string message) => OnGame(() =>
    {
        Log.Info("Banner视频渲染失败  " + code + "   " + message);
        // A render failure goes back to the first stage and requests a new banner, using the same
        // retry kind as a failed load.
        XiaomiSDKMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, Xiaomi_Banner.Show, AdKind.Banner);
    });
}

/// <summary>The load listener of one interstitial kind: a failure reloads that kind after 5 s.</summary>
public sealed class Xiaomi_ILoad_Proxy : ChannelListener
{
    private readonly AdKind _kind;
    public Xiaomi_ILoad_Proxy(AdKind kind) : base(XiaomiSDKMgr.Sdk + "InterstitialAd$InterstitialAdLoadListener") { _kind = kind; }
    public void onAdLoadSuccess() => OnGame(() => Log.Info("插屏加载成功"));
    public void onAdLoadFailed(int code, string message) => OnGame(() =>
    {
        Log.Info("插屏加载失败  " + code + "   " + message);
        // _kind serves twice: it selects the loader when the delay ends, and it keeps the video
        // and picture retries under separate kinds.
        XiaomiSDKMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, () => Xiaomi_Interstitial.Reload(_kind), _kind);
    });
}

/// <summary>The show listener of one interstitial kind: a close reloads that kind and starts the shared cool-down.</summary>
public sealed class Xiaomi_IListener_Proxy : ChannelListener
{
    private readonly AdKind _kind;
    public Xiaomi_IListener_Proxy(AdKind kind) : base(XiaomiSDKMgr.Sdk + "InterstitialAd$InterstitialAdInteractionListener") { _kind = kind; }
    public void onAdClick() => OnGame(() => Log.Info("插屏被点击"));
    public void onAdShow() => OnGame(() => Log.Info("插屏被展示"));
    /// <summary>
    /// Only logged: neither a reload nor the cool-down starts here. Both wait for onAdClosed.
    /// </summary>
    public void onRenderFail(int code, string message) => OnGame(() => Log.Info("插屏渲染失败"));
    public void onVideoStart() => OnGame(() => Log.Info("插屏视频开始播放"));
    public void onVideoPause() => OnGame(() => Log.Info("插屏视频暂停"));
    public void onVideoResume() => OnGame(() => Log.Info("插屏视频继续播放"));
    public void onVideoEnd() => OnGame(() => Log.Info("插屏视频播放结束"));
    public void onAdClosed() => OnGame(() =>
    {
        Log.Info("插屏被关闭");
        // The reload is not held back by the cool-down, which is tested in the manager's show
        // methods alone. The next ad can therefore load during the 30 s in which showing is
        // refused.
        Xiaomi_Interstitial.Reload(_kind);
        XiaomiSDKMgr.interstitialCD = XiaomiSDKMgr.InterstitialCoolDown;
    });
}

public sealed class Xiaomi_RLoad_Proxy : ChannelListener
{
    public Xiaomi_RLoad_Proxy() : base(XiaomiSDKMgr.Sdk + "RewardVideoAd$RewardVideoLoadListener") { }
    public void onAdRequestSuccess() => OnGame(() => Log.Info("激励视频请求成功"));
    /// <summary>
    /// The ready flag is raised when the ad has loaded, not at the earlier request success, which
    /// is just logged.
    /// </summary>
    public void onAdLoadSuccess() => OnGame(() => { Log.Info("激励视频加载成功"); Xiaomi_Reward.isRewardReady = true; });
    public void onAdLoadFailed(int code, string message) => OnGame(() =>
    {
        Log.Info("激励视频加载失败  " + code + "   " + message);
        XiaomiSDKMgr.ins?.DelayDoFunc(ChannelAdManager.RetrySeconds, Xiaomi_Reward.Load, AdKind.RewardVideo);
    });
}

/// <summary>The reward's show listener: complete on the video-completion callback, not on the reward callback.</summary>
public sealed class Xiaomi_RListener_Proxy : ChannelListener
{
    public Xiaomi_RListener_Proxy() : base(XiaomiSDKMgr.Sdk + "RewardVideoAd$RewardVideoInteractionListener") { }
    public void onAdPresent() => OnGame(() => { Log.Info("激励视频被曝光"); Xiaomi_Reward.Flags.Opened(); });
    public void onAdClick() => OnGame(() => Log.Info("激励视频被点击"));
    /// <summary>
    /// The show failed after a successful load, so the flags are told through ShowFailed; no
    /// delayed retry is queued from here, unlike a failed load.
    /// </summary>
    public void onAdFailed(string message) => OnGame(() => { Log.Info("激励视频渲染失败"); Xiaomi_Reward.Flags.ShowFailed(); });
    public void onVideoStart() => OnGame(() => Log.Info("激励视频开始播放"));
    public void onVideoPause() => OnGame(() => Log.Info("激励视频暂停"));
    public void onPicAdEnd() => OnGame(() => Log.Info("激励视频图片类型广告播放完成"));
    public void onReward() => OnGame(() => Log.Info("激励视频奖励回调"));
    public void onVideoComplete() => OnGame(() => { Log.Info("激励视频播放完成"); Xiaomi_Reward.isRewardComp = true; });
    public void onAdDismissed() => OnGame(() =>
    {
        Log.Info("激励视频消失");
        // Ends the cycle on the same flags that onVideoComplete marks, and passes the loader for
        // the next video. A video dismissed before completion arrives here without this listener
        // having set isRewardComp.
        Xiaomi_Reward.Flags.Close(Xiaomi_Reward.Load);
    });
}

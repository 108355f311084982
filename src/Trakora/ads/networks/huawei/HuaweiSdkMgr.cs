/*
 * Runs the Huawei channel's banner, interstitials and rewarded video by calling static methods of
 * the host app's Java classes and handing them listener objects. The manager holds the ad ids and
 * the wish for a banner, and static helper classes make the calls with those ids. The listeners
 * pass their work to OnGame, where they update the reward flags, show a loaded banner or schedule
 * the next load through the manager's DelayDo. Start must make the manager live before anything
 * loads, because the load helpers do nothing while ins is null.
 */
using Trakora.Engine;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using Trakora.Career.Screens;

namespace Trakora.Ads.Channels;

/// <summary>
/// The Huawei channel's ads through the host app's ad classes, its log-in and its exit panel. The rewarded video and
/// both interstitials load once the privacy consent is stored and reload after every close (the interstitials 5 s
/// after it); the banner loads on each show and stays hidden when it loads after a hide.
/// </summary>
public class HuaweiSdkMgr : ChannelAdManager<HuaweiSdkMgr>
{
    /// <summary>
    /// Package prefix of the host app's classes; the helpers and listeners append a class name to
    /// it, so it has to end with the dot.
    /// </summary>
    public const string App = "com.veltra.game.hw.";
    public static HuaweiSdkMgr? ins => Live;

    /// <summary>
    /// Filled by ReadIds in Start and read again at every load.
    /// </summary>
    public string bannerPosId = "", rewardPosId = "", interstitial_pic_PosId = "", interstitial_video_PosId = "";
    /// <summary>Whether the first loads (after consent) have run.</summary>
    public bool loaded;

    protected override string Vendor => "HuaweiSdkMgr";

    protected override void Start()
    {
        // When the ids cannot be read, Started stays false, so Update never begins the first loads
        // either.
        if (!ReadIds(("Banner", v => bannerPosId = v), ("Reward", v => rewardPosId = v), ("Inter_pic", v => interstitial_pic_PosId = v),
                ("Inter_video", v => interstitial_video_PosId = v))) return;
        MakeLive();
        Started = true;
        HuaweiReward.Flags.Reload = HuaweiReward.LoadReward;
        // With consent already stored the loads begin here; otherwise Update asks again each frame
        // until it is given.
        if (ChannelConsent.HaveAgree()) FirstLoads();
    }

    protected override void Update()
    {
        if (Started && !loaded && ChannelConsent.HaveAgree()) FirstLoads();
    }

    private void FirstLoads()
    {
        // Set before the loads, so Update does not run them again on the next frame even if one of
        // them throws. It does not mean that an ad is ready.
        loaded = true;
        HuaweiReward.LoadReward();
        HuaweiInterstitial.LoadInter_Video();
        HuaweiInterstitial.LoadInter_Pic();
    }

    public void Login() => BVUtils.GetActivity().Call("Login");

    /// <summary>The exit confirmation panel, the game's "ExitPanel" (one more on each call): 退出游戏 quits, 取消 closes it.</summary>
    public SceneObject? Exit()
    {
        // The template is registered on first use only; later calls reuse it and just make another
        // instance.
        if (!Resources.IsRegistered(ExitAppPanel.TemplatePath)) ExitAppPanel.Register();
        var template = Resources.Load(ExitAppPanel.TemplatePath);
        return template is null ? null : Instantiate(template);
    }

    /// <summary>
    /// The wish is set before the load because the listener reads it when the banner arrives.
    /// Cancelling first drops a waiting retry, so that it does not add a second load to this one.
    /// </summary>
    public void ShowBanner() { Cancel(AdKind.Banner); bannerWanted = true; HuaweiBanner.Load(); }
    /// <summary>
    /// Cancelling matters here too: after a failed load a retry is waiting, and a hide 2 s later
    /// would otherwise be followed by a needless load at 5 s.
    /// </summary>
    public void HideBanner() { Cancel(AdKind.Banner); bannerWanted = false; HuaweiBanner.Hide(); }

    public void Reward()
    {
        // The request is recorded in the flags before the Java call, so the show listener's answer
        // finds it there.
        AskReward(HuaweiReward.Flags);
        HuaweiReward.ShowReward();
    }

    public void Inter_Pic() => HuaweiInterstitial.ShowInter_Pic();
    public void Inter_Video() => HuaweiInterstitial.ShowInter_Video();
    public void DoPay() { }
}

public static class HuaweiBanner
{
    public static void Load()
    {
        // The activity, the id and the listener are taken before the action is handed over, so it
        // works with the values of this call even if it runs later.
        if (HuaweiSdkMgr.ins is not { } m) return;
        var a = BVUtils.GetActivity();
        string id = m.bannerPosId;
        var l = new Xiaomi_Banner_Proxy();
        BVUtils.ActionRunRannable(() => { using var c = new JavaClass(HuaweiSdkMgr.App + "BannerClass"); c.CallStatic("LoadBanner", a, id, l); });
    }

    public static void Hide() => BVUtils.ActionRunRannable(() => { using var c = new JavaClass(HuaweiSdkMgr.App + "BannerClass"); c.CallStatic("HideBanner"); });
}

/// <summary>
/// The listener goes in with the load and also reports the close, so the show calls pass only the
/// activity.
/// </summary>
public static class HuaweiInterstitial
{
    private static void Call(string method, params object?[] args)
    {
        using var c = new JavaClass(HuaweiSdkMgr.App + "InterstitialClass");
        c.CallStatic(method, args);
    }

    public static void LoadInter_Video() { if (HuaweiSdkMgr.ins is { } m) Call("LoadInter_video", BVUtils.GetActivity(), m.interstitial_video_PosId, new Xiaomi_Inter_Video_Proxy()); }
    public static void ShowInter_Video() => Call("ShowInter_video", BVUtils.GetActivity());
    public static void LoadInter_Pic() { if (HuaweiSdkMgr.ins is { } m) Call("LoadInter_pic", BVUtils.GetActivity(), m.interstitial_pic_PosId, new Xiaomi_Inter_Pic_Proxy()); }
    public static void ShowInter_Pic() => Call("ShowInter_pic", BVUtils.GetActivity());
}

/// <summary>
/// Loading and showing have separate listeners, and both write to the one Flags object, which links
/// a load, the asked show and its outcome.
/// </summary>
public static class HuaweiReward
{
    public static readonly RewardFlags Flags = new();
    public static bool isRewardReady { get => Flags.isRewardReady; set => Flags.isRewardReady = value; }
    public static bool isRewardComp { get => Flags.isRewardComp; set => Flags.isRewardComp = value; }

    private static void Call(string method, params object?[] args)
    {
        using var c = new JavaClass(HuaweiSdkMgr.App + "RewardClass");
        c.CallStatic(method, args);
    }

    public static void LoadReward() { if (HuaweiSdkMgr.ins is { } m) Call("LoadReward", BVUtils.GetActivity(), m.rewardPosId, new Xiaomi_RewardLoad_Proxy()); }
    public static void ShowReward() => Call("ShowReward", BVUtils.GetActivity(), new Xiaomi_RewardShow_Proxy());
}

/// <summary>The Huawei banner listener (the class keeps the name it has in the host app's glue).</summary>
public sealed class Xiaomi_Banner_Proxy : ChannelListener
{
    /// <summary>
    /// The name after the dollar sign is an interface nested in the Java class, and must match the
    /// host app's exactly.
    /// </summary>
    public Xiaomi_Banner_Proxy() : base(HuaweiSdkMgr.App + "BannerClass$IBannerListener") { }
    public void onAdLoaded() => OnGame(() =>
    {
        Log.Info("Banner视频加载成功");
        // Checked when the load answers, not when it was asked for: a hide in between, or no live
        // manager, leaves the banner unshown.
        if (HuaweiSdkMgr.ins is not { bannerWanted: true }) return;
        using var c = new JavaClass(HuaweiSdkMgr.App + "BannerClass");
        c.CallStatic("ShowBanner", BVUtils.GetActivity());
    });
    public void onAdFailed(int code) => OnGame(() =>
    {
        Log.Info("Banner视频加载失败  " + code);
        // Filed under the banner kind, so that ShowBanner and HideBanner can cancel it.
        HuaweiSdkMgr.ins?.DelayDo(ChannelAdManager.RetrySeconds, HuaweiBanner.Load, AdKind.Banner);
    });
    public void onAdOpened() => OnGame(() => Log.Info("banner广告被打开"));
    public void onAdClicked() => OnGame(() => Log.Info("banner广告被点击"));
    public void onAdLeave() => OnGame(() => Log.Info("banner广告离开应用"));
    public void onAdClosed() => OnGame(() => { Log.Info("banner广告被关闭"); BVADManager.BannerClose(); });
}

/// <summary>Both Huawei interstitial listeners: a failure or a close loads the same kind again after 5 s.</summary>
public abstract class HuaweiInterstitialProxy : ChannelListener
{
    /// <summary>
    /// The kind under which the next load is scheduled; each subclass passes its own, which keeps
    /// picture and video retries apart.
    /// </summary>
    private readonly AdKind _kind;
    private readonly Action _load;
    private readonly string _failLog;
    protected HuaweiInterstitialProxy(AdKind kind, Action load, string failLog) : base(HuaweiSdkMgr.App + "InterstitialClass$I_Interstitial")
    { _kind = kind; _load = load; _failLog = failLog; }
    public void onAdFailed(int code) => OnGame(() =>
    {
        Log.Info(_failLog + code);
        HuaweiSdkMgr.ins?.DelayDo(ChannelAdManager.RetrySeconds, _load, _kind);
    });
    /// <summary>
    /// The load it schedules creates a new listener, so the cycle of load, close and reload carries
    /// on without the manager.
    /// </summary>
    public void onAdClosed() => OnGame(() => HuaweiSdkMgr.ins?.DelayDo(ChannelAdManager.RetrySeconds, _load, _kind));
    public void onAdLoaded() { }
    public void onAdClicked() { }
    public void onAdLeave() { }
    public void onAdOpened() { }
    public void onAdImpression() { }
}

public sealed class Xiaomi_Inter_Pic_Proxy : HuaweiInterstitialProxy
{
    public Xiaomi_Inter_Pic_Proxy() : base(AdKind.InterstitialPicture, HuaweiInterstitial.LoadInter_Pic, "图片插屏广告加载失败    ") { }
}

public sealed class Xiaomi_Inter_Video_Proxy : HuaweiInterstitialProxy
{
    public Xiaomi_Inter_Video_Proxy() : base(AdKind.InterstitialVideo, HuaweiInterstitial.LoadInter_Video, "视频插屏广告加载失败    ") { }
}

public sealed class Xiaomi_RewardLoad_Proxy : ChannelListener
{
    public Xiaomi_RewardLoad_Proxy() : base(HuaweiSdkMgr.App + "RewardClass$IRewardLoad") { }
    public void onRewardedLoaded() => OnGame(() => { Log.Info("激励广告加载成功"); HuaweiReward.isRewardReady = true; });
    public void onRewardAdFailedToLoad(int code) => OnGame(() =>
    {
        Log.Info("激励广告加载失败: " + code);
        // A failed load only schedules another; the outcome of an asked show is reported by the
        // show listener.
        HuaweiSdkMgr.ins?.DelayDo(ChannelAdManager.RetrySeconds, HuaweiReward.LoadReward, AdKind.RewardVideo);
    });
}

/// <summary>The reward's show listener; a failed show reports unfinished, so no payer waits.</summary>
public sealed class Xiaomi_RewardShow_Proxy : ChannelListener
{
    public Xiaomi_RewardShow_Proxy() : base(HuaweiSdkMgr.App + "RewardClass$IRewardShow") { }
    public void onRewardAdOpened() => OnGame(() => { Log.Info("激励广告被打开"); HuaweiReward.Flags.Opened(); });
    public void onRewardAdFailedToShow(int code) => OnGame(() => { Log.Info("激励广告展示失败"); HuaweiReward.Flags.ShowFailed(); });
    /// <summary>
    /// Only marks the reward as earned. Reporting waits for the close, so a video closed without
    /// this callback does not count as completed.
    /// </summary>
    public void onRewarded(object? reward) => OnGame(() => { Log.Info("激励广告奖励达成，发放奖励"); HuaweiReward.isRewardComp = true; });
    public void onRewardAdClosed() => OnGame(() =>
    {
        Log.Info("激励广告被关闭");
        // Close settles the asked show from the flags and is given the load for the next video.
        HuaweiReward.Flags.Close(HuaweiReward.LoadReward);
    });
}

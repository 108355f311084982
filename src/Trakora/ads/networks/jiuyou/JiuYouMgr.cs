using Trakora.Engine;
using Trakora.Platform.Java;

namespace Trakora.Ads.Channels;

/// <summary>
/// The JiuYou channel's ads over the NGA SDK through the host app's classes: each load takes the application id and
/// the SDK hands the listener a controller for the loaded ad, which the glue passes back to show it. At start it
/// loads the rewarded video and warms up the banner (requested and hidden at once: it is shown only after a show).
/// Kept across scene loads.
/// </summary>
public class JiuYouMgr : ChannelAdManager<JiuYouMgr>
{
    public const string App = "com.veltra.game.jy.";
    public const string Sdk = "cn.sirius.nga.properties.";
    public static JiuYouMgr? ins => Live;

    public string appId = "", bannerPosId = "", rewardPosId = "", inter_VideoPosId = "", splashPosId = "";

    protected override string Vendor => "JiuYouMgr";

    protected override void Start()
    {
        MakeLive();
        DontDestroyOnLoad(SceneObject);
        if (!ReadIds(("AppId", v => appId = v), ("BannerPosId", v => bannerPosId = v), ("RewardPosId", v => rewardPosId = v),
                ("Inter_VideoPosId", v => inter_VideoPosId = v), ("SplashPosId", v => splashPosId = v))) return;
        Started = true;
        JiuYouReward.Flags.Reload = JiuYouReward.Load;
        JiuYouReward.Load();
        JiuYouBanner.ShowBanner();
        JiuYouBanner.HideBanner();
    }

    public void ShowBanner() { Cancel(AdKind.Banner); bannerWanted = true; JiuYouBanner.ShowBanner(); }
    public void HideBanner() { Cancel(AdKind.Banner); bannerWanted = false; JiuYouBanner.HideBanner(); }

    public void ShowReward()
    {
        AskReward(JiuYouReward.Flags);
        JiuYouReward.Show();
    }

    public void ShowInstitial_Video() => JiuYouInsert.ShowVideo();
    public void ShowSplash() => JiuYouSplash.Show();

    internal static void Call(string cls, string method, params object?[] args)
    {
        using var c = new JavaClass(App + cls);
        c.CallStatic(method, args);
    }
}

public static class JiuYouBanner
{
    public static void ShowBanner() { if (JiuYouMgr.ins is { } m) JiuYouMgr.Call("Banner", "LoadBanner", m.appId, m.bannerPosId, new JiuYouBannerProxy()); }
    public static void HideBanner() => JiuYouMgr.Call("Banner", "HideBanner");
}

public static class JiuYouInsert
{
    /// <summary>A load that shows when it is ready.</summary>
    public static void ShowVideo() { if (JiuYouMgr.ins is { } m) JiuYouMgr.Call("Insert", "LoadVideo", m.appId, m.inter_VideoPosId, new JiuYouInterVideoProxy()); }
}

public static class JiuYouReward
{
    public static JavaObject? ctr;
    public static readonly RewardFlags Flags = new();
    public static bool isRewardReady { get => Flags.isRewardReady; set => Flags.isRewardReady = value; }
    public static bool isRewardComp { get => Flags.isRewardComp; set => Flags.isRewardComp = value; }

    public static void Load() { if (JiuYouMgr.ins is { } m) JiuYouMgr.Call("Reward", "LoadAd", m.appId, m.rewardPosId, new JiuYouRewardProxy()); }

    /// <summary>Shows the loaded video; with none it logs and the asked show reports unfinished.</summary>
    public static void Show()
    {
        if (ctr is null)
        {
            Log.Info("广告未加载");
            Flags.ShowFailed();
            return;
        }
        JiuYouMgr.Call("Reward", "ShowAd", ctr);
    }

    public static void Reset() { ctr = null; Flags.Reset(); }
}

public static class JiuYouSplash
{
    public static void Show() { if (JiuYouMgr.ins is { } m) JiuYouMgr.Call("Splash", "Show", m.appId, m.splashPosId); }
}

public sealed class JiuYouBannerProxy : ChannelListener
{
    public JiuYouBannerProxy() : base(JiuYouMgr.Sdk + "NGABannerListener") { }

    /// <summary>The banner is ready: shown only while a show is wanted (the warm-up at start and a load after a hide stay hidden).</summary>
    public void onReadyAd(JavaObject controller) => OnGame(() =>
    {
        Log.Info("banner完成加载");
        if (JiuYouMgr.ins is { bannerWanted: true }) JiuYouMgr.Call("Banner", "ShowBanner", controller);
    });
    public void onErrorAd(int code, string message) => OnGame(() =>
    {
        Log.Info("banner广告加载错误   " + code + "   " + message);
        JiuYouMgr.ins?.DelayDo(ChannelAdManager.RetrySeconds, JiuYouBanner.ShowBanner, AdKind.Banner);
    });
    public void onCloseAd() => OnGame(BVADManager.BannerClose);
    public void onRequestAd() { }
    public void onClickAd() { }
    public void onShowAd() { }
}

public sealed class JiuYouInterVideoProxy : ChannelListener
{
    public JiuYouInterVideoProxy() : base(JiuYouMgr.Sdk + "NGAInsertListener") { }
    public void onReadyAd(JavaObject controller) => OnGame(() => JiuYouMgr.Call("Insert", "ShowVideo", controller));
    public void onErrorAd(int code, string message) => OnGame(() => Log.Info("插屏视频加载失败  " + code + "  " + message));
    public void onShowAd() { }
    public void onRequestAd() { }
    public void onCloseAd() { }
    public void onClickAd() { }
}

public sealed class JiuYouRewardProxy : ChannelListener
{
    public JiuYouRewardProxy() : base(JiuYouMgr.Sdk + "NGAVideoListener") { }
    public void onReadyAd(JavaObject controller) => OnGame(() => { JiuYouReward.ctr = controller; JiuYouReward.isRewardReady = true; });
    public void onCompletedAd() => OnGame(() => JiuYouReward.isRewardComp = true);
    public void onErrorAd(int code, string message) => OnGame(() =>
    {
        Log.Info("激励视频加载失败  " + code + "   " + message);
        JiuYouReward.ctr = null;
        JiuYouReward.Flags.LoadFailed(() => JiuYouMgr.ins?.DelayDo(ChannelAdManager.RetrySeconds, JiuYouReward.Load, AdKind.RewardVideo));
    });
    public void onCloseAd() => OnGame(() =>
    {
        JiuYouReward.ctr = null;
        JiuYouReward.Flags.Close(JiuYouReward.Load);
    });
    public void onShowAd() => OnGame(JiuYouReward.Flags.Opened);
    public void onClickAd() { }
    public void onRequestAd() { }
}

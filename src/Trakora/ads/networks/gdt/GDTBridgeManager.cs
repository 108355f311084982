using System.Collections;
using Trakora.Engine;
using Trakora.Ads.Channels;
using Trakora.Platform.Channels;
using Trakora.Services.Analytics;
using Trakora.Services.Bridge;
using Trakora.Services.Config;

namespace Trakora.Ads;

/// <summary>
/// The Tencent GDT network: starts the SDK, keeps one rewarded video and one full-screen video interstitial loaded
/// and reports a closed rewarded video to the ad manager as completed or not. Its shows are reached only through the
/// ad manager's GDT route. Each ad object keeps its own loaded flag, so an old object's late answer never marks the
/// new one loaded.
/// </summary>
public class GDTBridgeManager : ChannelAdManager<GDTBridgeManager>
{
    protected override string Vendor => "GDTBridgeManager";

    public static GDTBridgeManager? Instance => Live;

    public GDTIntersititial? gdtIntersititial;
    public GDTRewardVideo? gdtRewardVideo;

    public static string appid => BVIDManager.UnionAppID;
    public static string rewardVideoPosId => BVIDManager.UnionRewardID;
    public static string intersititialFullScreenVideoPosId => BVIDManager.UnionIntersititialVideoID;

    protected override void Awake()
    {
        MakeLive();
        gdtIntersititial ??= GetComponent<GDTIntersititial>() ?? SceneObject.AddComponent<GDTIntersititial>();
        gdtRewardVideo ??= GetComponent<GDTRewardVideo>() ?? SceneObject.AddComponent<GDTRewardVideo>();
    }

    protected override void Start()
    {
        GDTRewardVideo.Flags.ReportComplete = () => AdManager.Instance?.HandleonInterstitialClosed();
        GDTRewardVideo.Flags.ReportUnfinished = () => AdManager.Instance?.HandleonInterstitialNotFinishClosed();
        GDTRewardVideo.Flags.Reload = LoadRewardVideoAD;
        Started = true;
        StartCoroutine(StartAction());
    }

    public IEnumerator StartAction()
    {
        InitSDK();
        yield return new WaitForSeconds(3f);
        LoadAD();
    }

    public void InitSDK()
    {
        GdtSdk.Start(appid);
        GdtSdk.StartConversion("trakora-actions", "trakora-conversion");
    }

    public void LoadAD() { LoadRewardVideoAD(); LoadFullScreenVideoAd(); }
    public void LoadRewardVideoAD() => gdtRewardVideo?.LoadRewardVideoAd();
    public void LoadFullScreenVideoAd() => gdtIntersititial?.LoadFullScreenVideoAd();
    public void LoadFullScreenVideoAdDelay(float seconds) => Invoke(nameof(LoadFullScreenVideoAd), seconds);

    public bool RewardIsLoaded
    {
        get
        {
            if (gdtRewardVideo is null) return false;
            if (!gdtRewardVideo.isLoaded)
            {
                Log.Info("!!!!!!!!!!!!!!!!!!!!GDTReward_IsNotReady_Reload");
                gdtRewardVideo.LoadRewardVideoAd();
            }
            return gdtRewardVideo.isLoaded;
        }
    }

    public bool FullScreenIsLoaded => gdtIntersititial is { isLoaded: true };

    /// <summary>The rewarded video; with none loaded the asked show reports not finished and a new load starts.</summary>
    public void ShowRewardVideoAd()
    {
        AskReward(GDTRewardVideo.Flags);
        gdtRewardVideo?.ShowRewardVideoAd();
    }
    public void ShowFullScreenVideoAd() => gdtIntersititial?.ShowFullScreenVideoAd();
}

/// <summary>The GDT rewarded video: one ad object per load, each with its own listener and loaded flag.</summary>
public class GDTRewardVideo : Behaviour
{
    public const string UserId = "trakora-player";
    public const string CustomData = "trakora-reward";
    /// <summary>The asked show's wait and the reports of a closed or failed show (through the ad manager).</summary>
    public static readonly RewardFlags Flags = new();
    public GdtRewardVideoAD? rewardVideoAd;
    public bool volumeOn = true;
    private ExampleRewardVideoADListener? _listener;

    /// <summary>Whether the current ad object has loaded (its listener's flag).</summary>
    public bool isLoaded => _listener is { loaded: true };

    public void LoadRewardVideoAd()
    {
        _listener = new ExampleRewardVideoADListener();
        rewardVideoAd = new GdtRewardVideoAD(GDTBridgeManager.rewardVideoPosId, _listener) { VolumeOn = volumeOn };
        rewardVideoAd.SetServerSideVerificationOptions(UserId, CustomData);
        rewardVideoAd.LoadAD();
    }

    public void ShowRewardVideoAd()
    {
        if (rewardVideoAd is null || !isLoaded)
        {
            Log.Info(rewardVideoAd is null ? "请先加载广告" : "等待广告加载完成");
            Flags.LoadFailed(LoadRewardVideoAd);
            return;
        }
        Log.Info("ecpm=" + rewardVideoAd.ECPM);
        Log.Info("ecpm level=" + rewardVideoAd.ECPMLevel);
        rewardVideoAd.ShowAD();
    }
}

/// <summary>The listener of one GDT reward load; each callback is handed to the main thread.</summary>
public sealed class ExampleRewardVideoADListener : IGdtRewardVideoListener
{
    public bool loaded;
    public bool isGet;

    private static void OnGame(Action a) => BVGameThreadQueue.Post(a);

    public void OnADLoad() => OnGame(() => { loaded = true; Log.Info("OnAdLoaded"); });
    public void OnVideoCached() => OnGame(() => Log.Info("OnVideoCached"));
    public void OnADShow() => OnGame(() => { Log.Info("OnAdShow"); GDTRewardVideo.Flags.Opened(); BVAnalyst.EventAddTime("GDTRewardShow"); });
    public void OnADExpose() => OnGame(() => Log.Info("OnAdExpose"));
    public void OnReward(IReadOnlyDictionary<string, object> data) => OnGame(() =>
    {
        Log.Info("OnRewarded");
        foreach (var kv in data) Log.Info(kv.Key + "=" + kv.Value);
        isGet = true;
    });
    public void OnADClick() => OnGame(() => { Log.Info("OnAdClick"); BVAnalyst.EventAddTime("GDTRewardClick"); });
    public void OnVideoComplete() => OnGame(() => Log.Info("OnVideoComplete"));
    public void OnADClose() => OnGame(() =>
    {
        Log.Info("OnAdClosed");
        loaded = false;
        GDTRewardVideo.Flags.isRewardComp = isGet;
        GDTRewardVideo.Flags.Close(() => GDTBridgeManager.Instance?.LoadRewardVideoAD());
    });

    /// <summary>A load error is only logged (the next show or readiness test loads again); an error of an asked show reports it not finished.</summary>
    public void OnError(int code, string message) => OnGame(() =>
    {
        Log.Info("OnError " + message);
        loaded = false;
        GDTRewardVideo.Flags.ShowFailed();
    });
}

/// <summary>The GDT interstitials (picture, video and full-screen video, all on one id); only the full-screen load is used.</summary>
public class GDTIntersititial : Behaviour
{
    public GdtUnifiedInterstitialAD? noVideoAd, videoAd, fullScreenVideoAd;
    private UnifiedInterstitialAdListener? _full, _plain, _video;

    public bool isLoaded => _full is { loaded: true };

    private static string Id => GDTBridgeManager.intersititialFullScreenVideoPosId;

    public void LoadNoVideoAd() { _plain = new(); noVideoAd = new GdtUnifiedInterstitialAD(Id, _plain); noVideoAd.LoadAD(); }
    public void LoadVideoAd() { _video = new(); videoAd = new GdtUnifiedInterstitialAD(Id, _video); videoAd.LoadAD(); }

    public void LoadFullScreenVideoAd()
    {
        _full = new UnifiedInterstitialAdListener();
        fullScreenVideoAd = new GdtUnifiedInterstitialAD(Id, _full);
        fullScreenVideoAd.SetVideoMuted(false);
        fullScreenVideoAd.LoadFullScreenAD();
    }

    private static bool Showable(GdtUnifiedInterstitialAD? ad, UnifiedInterstitialAdListener? l)
    {
        if (ad is not null && l is { loaded: true }) return true;
        Log.Info(ad is null ? "请先加载广告" : "等待广告加载完成");
        return false;
    }

    public void ShowNoVideoAd() { if (Showable(noVideoAd, _plain)) noVideoAd!.Show(); }
    public void ShowVideoAd() { if (Showable(videoAd, _video)) videoAd!.Show(); }

    public void ShowFullScreenVideoAd()
    {
        if (!Showable(fullScreenVideoAd, _full)) return;
        Log.Info("ecpm=" + fullScreenVideoAd!.ECPM);
        Log.Info("ecpm level=" + fullScreenVideoAd.ECPMLevel);
        fullScreenVideoAd.ShowFullScreenAD();
    }
}

/// <summary>The listener of one GDT interstitial load; an error reloads 10 s later, a close at once.</summary>
public sealed class UnifiedInterstitialAdListener : IGdtInterstitialListener
{
    public const float ErrorRetrySeconds = 10f;
    public bool loaded;

    private static void OnGame(Action a) => BVGameThreadQueue.Post(a);

    public void OnADReceive() => OnGame(() => { loaded = true; Log.Info("OnAdLoaded"); });
    public void OnNoAD(int code, string message) => OnGame(() =>
    {
        Log.Info("OnError " + message);
        loaded = false;
        GDTBridgeManager.Instance?.LoadFullScreenVideoAdDelay(ErrorRetrySeconds);
    });
    public void OnADOpened() => OnGame(() => { Log.Info("OnADOpened"); BVAnalyst.EventAddTime("GDTFullScreenShow"); });
    public void OnADExposure() => OnGame(() => Log.Info("OnADExposure"));
    public void OnADClicked() => OnGame(() => { Log.Info("OnADClicked"); BVAnalyst.EventAddTime("GDTFullScreenClicked"); });
    public void OnADClosed() => OnGame(() =>
    {
        Log.Info("OnAdClosed");
        loaded = false;
        GDTBridgeManager.Instance?.LoadFullScreenVideoAd();
    });
    public void OnVideoComplete() => OnGame(() => Log.Info("OnVideoComplete"));
}

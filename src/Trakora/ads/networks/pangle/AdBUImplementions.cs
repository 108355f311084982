/*
 * Puts Pangle's banner, interstitial, rewarded video, splash and full-screen video behind the
 * common ad interface, where writing a property triggers the ad. The adapters hold no ad
 * themselves: they look up the shared ADBUManagerBridge driver, hand it ids from BVIDManager in
 * Init and forward shows and loads to it. AdBUImplemention.Init also starts the SDK, and a
 * successful start begins preloading. The other adapters just set an id, so that start has to come
 * from AdBUImplemention.
 */
using Trakora.Engine;
using Trakora.Platform.Ads.Pangle;
using Trakora.Services.Bridge;
using Trakora.Services.Config;

namespace Trakora.Ads;

/// <summary>
/// The Pangle banner and interstitial adapter; its set-up starts the Pangle SDK. Without a driver instance every
/// Pangle adapter stays inert. The ids come from the ad-position resource, not from the record.
/// </summary>
public sealed class AdBUImplemention : AdInterface
{
    public static AdBUImplemention? Instance { get; private set; }

    private bool _showBanner, _showInterstitial;

    public void Init(string? appId, string? bannerId, string? interstitialId)
    {
        var driver = ADBUManagerBridge.Instance;
        // Leaving here keeps Instance unset, so a non-null Instance means a driver existed when
        // Init ran.
        if (driver is null) return;
        Instance = this;
        ADBUManagerBridge.appID = appId ?? "";
        driver.bannerID = bannerId ?? "";
        driver.intersititialID = interstitialId ?? "";
        ADBUManagerBridge.appID = BVIDManager.PangleAppID;
        driver.bannerID = BVIDManager.PangleBannerID;
        driver.intersititialID = BVIDManager.PangleIntersititialID;
        Log.Info("++++ADBUInit: appID" + appId + "intersititialID" + interstitialId);
        // The app id is read at this call, so it has to be set first. The result is posted to the
        // game thread queue instead of being handled inside the SDK's callback, and the driver is
        // looked up again because it may be gone by the time the posted action runs. A failed
        // start is logged and preloads nothing.
        PangleSdk.Start(ADBUManagerBridge.appID, (success, message) => BVGameThreadQueue.Post(() =>
        {
            Log.Info(new string('`', 17) + "初始化" + new string('`', 6) + success + "-----" + message);
            if (success && ADBUManagerBridge.Instance is { } d) d.StartPreload();
        }));
    }

    public override bool showBanner
    {
        get => _showBanner;
        set
        {
            // Stored before the driver check, so the getter returns the last value written even
            // when no driver could act on it.
            _showBanner = value;
            var d = ADBUManagerBridge.Instance;
            if (d is null) return;
            if (value) d.ShowExpressBannerAd(); else d.HideExpressBannerAd();
        }
    }

    public override bool showInterstitial
    {
        get => _showInterstitial;
        set
        {
            _showInterstitial = value;
            // Writing false just clears the flag. A repeated true shows again, because the old
            // value is not compared.
            if (!value) return;
            var d = ADBUManagerBridge.Instance;
            if (d is null) return;
            Log.Info("_showBUInterstitial");
            d.ShowExpressInterstitialAd();
        }
    }

    public override bool isInterstitialLoaded => true;
}

/// <summary>The Pangle rewarded video: a show whatever the value written; its readiness test asks for a load when none is held.</summary>
public sealed class AdBURewardImplemention : AdInterface
{
    public void Init(string? rewardId)
    {
        var d = ADBUManagerBridge.Instance;
        if (d is not null) d.rewardID = BVIDManager.PangleRewardID;
    }

    public override bool showBanner { get => false; set { } }

    public override bool showInterstitial
    {
        get => false;
        set => ADBUManagerBridge.Instance?.ShowExpressRewardAd();
    }

    public override bool isInterstitialLoaded
    {
        get
        {
            var d = ADBUManagerBridge.Instance;
            if (d is null) return false;
            // While no ad is held, each read of this property asks for another load. The field is
            // read again below, so the same call returns true if the load filled it at once;
            // otherwise a later read reports it.
            if (d.rewardAd is null)
            {
                Log.Info("!!!!!!!!!!!!!!!!!!!!BUADReward_IsNotReady_Reload");
                d.LoadExpressRewardAd();
            }
            return d.rewardAd is not null;
        }
    }
}

/// <summary>The Pangle splash: a write loads a splash that shows itself when it arrives.</summary>
public sealed class AdBUSpashImplemention : AdInterface
{
    public string _splashID = "";

    public void Init(string? splashId)
    {
        _splashID = splashId ?? "";
        var d = ADBUManagerBridge.Instance;
        if (d is not null) d.splashID = BVIDManager.PangleSpashID;
    }

    public override bool showBanner { get => false; set { } }

    public override bool showInterstitial
    {
        get => false;
        set => ADBUManagerBridge.Instance?.LoadExpressSplashAd();
    }

    public override bool isInterstitialLoaded => true;
}

/// <summary>The Pangle full-screen video: a show whatever the value written.</summary>
public sealed class AdBUVideoImplemention : AdInterface
{
    public void Init(string? videoId)
    {
        var d = ADBUManagerBridge.Instance;
        if (d is not null) d.videoID = BVIDManager.PangleIntersititialID;
    }

    public override bool showBanner { get => false; set { } }

    public override bool showInterstitial
    {
        get => false;
        set => ADBUManagerBridge.Instance?.ShowExpressFullScreenVideoAd();
    }

    public override bool isInterstitialLoaded => true;
}

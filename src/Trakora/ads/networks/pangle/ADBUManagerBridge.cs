/*
 * Keeps a small stock of loaded ads, one field for each kind, and refills it as ads are used. A
 * load method first claims its kind in _inFlight, then builds a slot and passes a listener to the
 * SDK; the posted answer frees the claim and stores the ad. A show method takes the ad from its
 * field, and the close callback starts the next load. Banner and interstitial share the express
 * listeners and are told apart by type 1 and 2. The splash keeps no stock: it is shown as soon as
 * it loads. The ids must be set before the first load, since each load reads them when it builds
 * its slot.
 */
using System.Collections;
using Trakora.Engine;
using Trakora.Services.Channel;
using Trakora.Engine.Rendering;
using Trakora.Platform.Ads.Pangle;
using Trakora.Platform.Java;
using Trakora.Services.Analytics;
using Trakora.Services.Bridge;

namespace Trakora.Ads;

/// <summary>
/// The Pangle driver: holds one loaded ad of each kind (rewarded video, full-screen video, express banner, express
/// interstitial, the last splash), shows them when the Pangle adapters ask, reloads each kind after it closes, and
/// reports a closed rewarded video as completed (the reward was verified) or not. The SDK calls the listeners on its
/// own threads; every listener only hands its reaction to the main thread, which runs it in the next drain.
/// A kind whose request is still on its way is not asked for again until it answers or its wait runs out.
/// </summary>
public class ADBUManagerBridge : Behaviour
{
    /// <summary>Seconds after which a request that never answered no longer stops a new one.</summary>
    public const float RequestTimeout = 20f;
    /// <summary>
    /// JNI signatures for the two splash calls: the parameter types in parentheses, then V for a
    /// void result. They name the types the Java methods declare, so they must change together with
    /// those methods.
    /// </summary>
    public const string SplashShowSignature = "(Landroid/content/Context;Lcom/bytedance/sdk/openadsdk/TTSplashAd;)V";
    public const string SplashDestroySignature = "(Landroid/content/Context;)V";

    public static ADBUManagerBridge? Instance => LiveSlot<ADBUManagerBridge>.Value;

    public static string appID = "";
    public string bannerID = "", splashID = "", intersititialID = "", videoID = "", rewardID = "";

    /// <summary>A rewarded video closed after a verified reward.</summary>
    public static event Action? onInterstitialClosed;
    /// <summary>A rewarded video closed without one.</summary>
    public static event Action? onInterstitialNotFinishClosed;

    /// <summary>
    /// Made at the first use of the AdNative property and reused afterwards; go through the
    /// property so that the permission request also runs.
    /// </summary>
    private AdNative? _adNative;
    /// <summary>
    /// Non-null from the load answer until the close callback or a new load clears it. The show
    /// method treats null as nothing to show.
    /// </summary>
    public RewardVideoAd? rewardAd;
    public FullScreenVideoAd? fullScreenVideoAd;
    public SplashAd? splashAd;
    public ExpressAd? mExpressBannerAd;
    public ExpressAd? mExpressInterstitialAd;
    /// <summary>
    /// Cached Java activity; read it through Activity(), which replaces it once it has been
    /// released.
    /// </summary>
    public JavaObject? activity;
    public JavaObject? mSplashAdManager;

    /// <summary>
    /// Start time of each kind's open request, in real seconds since startup. The dictionary has no
    /// lock: listeners remove entries from posted actions, so loads should be called on the main
    /// thread too.
    /// </summary>
    private readonly Dictionary<PangleAdKind, float> _inFlight = new();

    protected override void Awake() => LiveSlot<ADBUManagerBridge>.Set(this);

    protected override void OnDestroy() => LiveSlot<ADBUManagerBridge>.Clear(this);

    /// <summary>The SDK's ad factory (the SDK asks for its permissions at each use).</summary>
    public AdNative AdNative
    {
        get
        {
            PangleSdk.RequestPermissionIfNecessary();
            return _adNative ??= PangleSdk.CreateAdNative();
        }
    }

    /// <summary>
    /// Reuses the cached wrapper while it exists and is unreleased; otherwise it fetches the
    /// current activity and stores it in the same expression.
    /// </summary>
    private JavaObject Activity() => activity is { IsReleased: false } a ? a : activity = BVUtils.GetActivity();

    // ---- preload ----

    /// <summary>Starts the preload once the SDK has started.</summary>
    public void StartPreload() => StartCoroutine(LoadADAction());

    public IEnumerator LoadADAction()
    {
        // Spreads the first requests out: the rewarded video goes after about 0.5 s and the other
        // three together about 0.1 s later, so they do not all start at once.
        yield return new WaitForSeconds(0.5f);
        Log.Info("+++++++++++++LoadOtherBU");
        LoadExpressRewardAd();
        yield return new WaitForSeconds(0.1f);
        LoadExpressFullScreenVideoAd();
        LoadExpressInterstitialAd();
        LoadExpressBannerAd();
    }

    private bool BeginRequest(PangleAdKind kind)
    {
        float now = Time.RealtimeSinceStartup;
        // Refuses only while the earlier request is younger than the timeout. With one begun at
        // 100 s, a call at 110 s is refused, while a call at 120 s passes, because 20 is not below
        // 20, and restarts the clock at 120.
        if (_inFlight.TryGetValue(kind, out var since) && now - since < RequestTimeout) return false;
        _inFlight[kind] = now;
        return true;
    }

    /// <summary>
    /// Called on success and on error alike, so the next load need not wait for the timeout.
    /// Removing a kind that has no entry does nothing.
    /// </summary>
    private void EndRequest(PangleAdKind kind) => _inFlight.Remove(kind);

    /// <summary>Whether a request of that kind is on its way.</summary>
    public bool IsRequesting(PangleAdKind kind) => _inFlight.TryGetValue(kind, out var since) && Time.RealtimeSinceStartup - since < RequestTimeout;

    // ---- rewarded video ----

    public void LoadExpressRewardAd()
    {
        // The claim comes before the dispose, so a refused call leaves the ad already in stock
        // untouched.
        if (!BeginRequest(PangleAdKind.RewardVideo)) return;
        rewardAd?.Dispose();
        rewardAd = null;
        var slot = new AdSlot.Builder().SetCodeId(rewardID).SetSupportDeepLink(true).SetImageAcceptedSize(1080, 1920)
            .SetUserID("user123").SetMediaExtra("media_extra").SetOrientation(true).Build();
        Log.Info("#############################LoadRewardAD:" + rewardID);
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
    }

    public void ShowExpressRewardAd()
    {
        // With nothing in stock the call starts a load and returns. The ad is not shown when it
        // arrives, so the caller has to ask again.
        if (rewardAd is null)
        {
            Log.Error("请先加载广告");
            LoadExpressRewardAd();
            return;
        }
        rewardAd.ShowRewardVideoAd();
    }

    private void OnRewardLoaded(RewardVideoAd ad)
    {
        EndRequest(PangleAdKind.RewardVideo);
        Log.Info("OnRewardVideoAdLoad");
        // Two answers can arrive when a request outlives its timeout. If the first was sent at 0 s
        // and the second at 20 s, and they answer at 21 s and 22 s, the ad from 21 s is kept and
        // the later one is disposed.
        if (rewardAd is not null) { ad.Dispose(); return; }   // a late answer to a request given up on
        // The listeners are attached before the ad is stored, so a show cannot pick up an ad whose
        // close would go unnoticed.
        ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(this));
        ad.SetDownloadListener(new AppDownloadListener());
        rewardAd = ad;
    }

    private void OnRewardClosed(RewardAdInteractionListener listener)
    {
        Log.Info("rewardVideoAd close");
        // Cleared before the events fire. A handler that asks for another show at once finds no ad
        // and starts the load itself; the load at the end of this method is then refused by
        // BeginRequest, so only one request goes out.
        rewardAd = null;
        // Taken from the listener of the ad that closed, so the result belongs to that ad and not
        // to one loaded later.
        if (listener.isFinish)
        {
            onInterstitialClosed?.Invoke();
            Log.Info("***********************buRewardFinish");
        }
        else
        {
            onInterstitialNotFinishClosed?.Invoke();
            Log.Info("********************buRewardNotFinish");
        }
        LoadExpressRewardAd();
    }

    // ---- full-screen video ----

    public void LoadExpressFullScreenVideoAd()
    {
        // Unlike the rewarded load, this one leaves the stored ad in place; the load listener
        // decides whether the new ad replaces it.
        if (!BeginRequest(PangleAdKind.FullScreenVideo)) return;
        var slot = new AdSlot.Builder().SetCodeId(videoID).SetSupportDeepLink(true).SetImageAcceptedSize(1080, 1920).SetOrientation(true).Build();
        Log.Info("#############################LoadFullScreenAD:" + videoID);
        AdNative.LoadFullScreenVideoAd(slot, new FullScreenVideoAdListener(this));
    }

    public void ShowExpressFullScreenVideoAd()
    {
        // The same rule as for the rewarded video: an empty stock starts a load, and showing needs
        // another call.
        if (fullScreenVideoAd is null)
        {
            Log.Error("请先加载广告");
            LoadExpressFullScreenVideoAd();
            return;
        }
        fullScreenVideoAd.ShowFullScreenVideoAd();
    }

    // ---- express banner and interstitial ----

    public void LoadExpressBannerAd()
    {
        // A refused call keeps the current banner. Once the claim succeeds, the old banner is
        // disposed and the field stays empty until the answer arrives.
        if (!BeginRequest(PangleAdKind.ExpressBanner)) return;
        mExpressBannerAd?.Dispose();
        mExpressBannerAd = null;
        var slot = new AdSlot.Builder().SetCodeId(bannerID).SetSupportDeepLink(true).SetExpressViewAcceptedSize(320, 50)
            .SetImageAcceptedSize(1080, 1920).SetAdCount(1).SetOrientation(true).Build();
        AdNative.LoadExpressBannerAd(slot, new ExpressAdListener(this, 1));
    }

    public void ShowExpressBannerAd()
    {
        // An empty stock is only logged here; this method starts no load of its own.
        if (mExpressBannerAd is null)
        {
            Log.Error("请先加载广告");
            return;
        }
        mExpressBannerAd.SetSlideIntervalTime(30000);
        mExpressBannerAd.SetDownloadListener(new AppDownloadListener());
        // The 1 given to both listeners marks the banner, so a close leads to the banner branch of
        // OnExpressClosed and a dislike is accepted by the callback.
        PangleSdk.NativeAdManager.ShowExpressBannerAd(Activity(), mExpressBannerAd, new ExpressAdInteractionListener(this, 1), new ExpressAdDislikeCallback(this, 1));
    }

    public void HideExpressBannerAd()
    {
        // Hiding destroys the banner instead of keeping it, so the load below fetches a fresh one
        // for the next show. That load also runs when no banner was held, and BeginRequest stops
        // it if one is already on its way.
        if (mExpressBannerAd is not null)
        {
            PangleSdk.NativeAdManager.DestroyExpressAd(mExpressBannerAd);
            mExpressBannerAd = null;
        }
        LoadExpressBannerAd();
    }

    public void LoadExpressInterstitialAd()
    {
        if (!BeginRequest(PangleAdKind.ExpressInterstitial)) return;
        mExpressInterstitialAd?.Dispose();
        mExpressInterstitialAd = null;
        // The division drops its remainder before the multiplication: a width of 1080 gives 5 and
        // a height of 1500, where exact arithmetic would give 1620. A width of 720 gives 3 and a
        // height of 900.
        var (w, h) = InterstitialExpressSize(Renderer.ScreenWidth);
        var slot = new AdSlot.Builder().SetCodeId(intersititialID).SetSupportDeepLink(true)
            .SetExpressViewAcceptedSize(w, h).SetAdCount(1).SetImageAcceptedSize(1080, 1920).Build();
        Log.Info("#############################LoadInterstitialAd:" + intersititialID);
        AdNative.LoadExpressInterstitialAd(slot, new ExpressAdListener(this, 2));
    }

    /// <summary>The express interstitial's view: the screen width by (screen width integer-divided by 200) x 300.</summary>
    public static (int Width, int Height) InterstitialExpressSize(int screenWidth) => (screenWidth, screenWidth / 200 * 300);

    public void ShowExpressInterstitialAd()
    {
        // A missing interstitial triggers a load, unlike a missing banner, and the caller must ask
        // again once it has arrived.
        if (mExpressInterstitialAd is null)
        {
            Log.Error("请先加载广告");
            LoadExpressInterstitialAd();
            return;
        }
        mExpressInterstitialAd.SetDownloadListener(new AppDownloadListener());
        PangleSdk.NativeAdManager.ShowExpressInterstitialAd(Activity(), mExpressInterstitialAd, new ExpressAdInteractionListener(this, 2));
    }

    private void OnExpressLoaded(int type, IReadOnlyList<ExpressAd> ads)
    {
        var kind = type == 1 ? PangleAdKind.ExpressBanner : PangleAdKind.ExpressInterstitial;
        // Ends the request before the count is tested, so an empty answer also frees the kind for
        // a new load.
        EndRequest(kind);
        Log.Info("OnExpressAdLoad");
        if (ads.Count == 0) return;
        if (type == 1)
        {
            // A banner stored meanwhile wins and the newcomer is disposed, as with late rewarded
            // answers. Only the first element is used, matching the ad count of 1 in the request.
            if (mExpressBannerAd is not null) { ads[0].Dispose(); return; }
            mExpressBannerAd = ads[0];
        }
        else if (type == 2)
        {
            if (mExpressInterstitialAd is not null) { ads[0].Dispose(); return; }
            mExpressInterstitialAd = ads[0];
        }
    }

    private void OnExpressClosed(int type)
    {
        Log.Info("express OnAdClose,type:" + type);
        // The closed ad is still in its field here; the load methods dispose it and clear the
        // field before they ask for the next one. Only a banner close is passed on to BVADManager.
        if (type == 1)
        {
            BVADManager.BannerClose();
            LoadExpressBannerAd();
        }
        else if (type == 2) LoadExpressInterstitialAd();
    }

    private void OnBannerDisliked(string reason)
    {
        Log.Info("express dislike OnSelected:" + reason);
        // The field is tested because the banner may already be gone when the posted choice runs.
        // It is cleared after the destroy so that no later show uses the dead ad; no new load
        // starts here.
        if (mExpressBannerAd is not null)
        {
            PangleSdk.NativeAdManager.DestroyExpressAd(mExpressBannerAd);
            mExpressBannerAd = null;
        }
    }

    // ---- splash ----

    public void LoadExpressSplashAd()
    {
        // The splash makes no claim in _inFlight, so each call sends a request of its own.
        var slot = new AdSlot.Builder().SetCodeId(splashID).SetImageAcceptedSize(1080, 1920)
            .SetExpressViewAcceptedSize(Renderer.ScreenWidth, Renderer.ScreenHeight).SetSplashButtonType(1).SetDownloadType(1).Build();
        var act = Activity();
        // The Java splash manager is cached like the activity and fetched again only when missing
        // or released. The class wrapper is needed just for that fetch, and using releases it at
        // the end of the block.
        if (mSplashAdManager is null || mSplashAdManager.IsReleased)
        {
            using var cls = new JavaClass(PangleSdk.SplashManagerClass);
            mSplashAdManager = cls.CallStatic<JavaObject>("getSplashAdManager");
        }
        // The activity and manager travel with the listeners, so the splash is closed on the same
        // activity it was shown on even if the cached fields change in between.
        AdNative.LoadSplashAd(slot, new SplashAdListener(this, act, mSplashAdManager));
    }

    private void OnSplashLoaded(SplashAd? ad, JavaObject? act, JavaObject? manager)
    {
        if (ad is null) return;
        splashAd = ad;
        Log.Info("splash load Onsucc:");
        // Set before showSplashAd below, so the show, click, skip and time-over callbacks have a
        // receiver from the start.
        ad.SetSplashInteractionListener(new SplashAdInteractionListener(this, act, manager));
        if (ad.InteractionType == 4)
        {
            Log.Info("splash is download type ");
            ad.SetDownloadListener(new AppDownloadListener());
        }
        if (manager is not null && act is not null)
        {
            // The Java reference is needed only for the show call; using releases this wrapper
            // when the block ends, while splashAd keeps the C# ad object.
            using var java = ad.GetAndroidObject();
            manager.CallWithSignature("showSplashAd", SplashShowSignature, act, java);
        }
    }

    private static void CloseSplashView(JavaObject? act, JavaObject? manager)
    {
        // Does nothing when either object is missing, matching the test that guards the show. The
        // Java method is found by this string, so its spelling has to stay as it is.
        if (manager is not null && act is not null) manager.CallWithSignature("destorySplashView", SplashDestroySignature, act);
    }

    // ---- listeners: each hands its whole reaction to the main thread ----

    private static void Post(Action a) => BVGameThreadQueue.Post(a);

    private sealed class RewardVideoAdListener : IRewardVideoAdListener
    {
        private readonly ADBUManagerBridge _d;
        public RewardVideoAdListener(ADBUManagerBridge d) { _d = d; }
        public void OnError(int code, string message) => Post(() =>
        {
            // Frees the kind at once, so the next load need not wait out the 20 seconds. No retry
            // is scheduled here; the next request comes from a show call or another load.
            _d.EndRequest(PangleAdKind.RewardVideo);
            Log.Warning("OnRewardError: " + message);
        });
        public void OnRewardVideoAdLoad(RewardVideoAd ad) => Post(() => { if (_d) _d.OnRewardLoaded(ad); });
        public void OnRewardVideoCached() { }
    }

    private sealed class RewardAdInteractionListener : IRewardAdInteractionListener
    {
        /// <summary>
        /// One listener is made for each loaded ad, so isFinish starts false and belongs to a
        /// single show.
        /// </summary>
        private readonly ADBUManagerBridge _d;
        /// <summary>The SDK verified the reward (set on the main thread, in report order).</summary>
        public bool isFinish;
        public RewardAdInteractionListener(ADBUManagerBridge d) { _d = d; }
        public void OnAdShow() => Post(() => { Log.Info("rewardVideoAd show"); BVAnalyst.EventAddTime("BuShowRewardAd"); });
        public void OnAdVideoBarClick() => Post(() => BVAnalyst.EventAddTime("BuClickRewardAd"));
        /// <summary>
        /// Passes itself, so OnRewardClosed can read the verification result of exactly this ad.
        /// </summary>
        public void OnAdClose() => Post(() => { if (_d) _d.OnRewardClosed(this); });
        public void OnVideoComplete() => Post(() => Log.Info("rewardVideoAd complete"));
        public void OnVideoError() => Post(() => Log.Warning("rewardVideoAd error"));
        public void OnVideoSkip() => Post(() => Log.Info("rewardVideoAd skip"));
        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName) => Post(() =>
        {
            Log.Info("verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName);
            // The close reads this value, so a verification counts only if its posted action runs
            // before that of the close. A report with false leaves the show unfinished, and the
            // last report before the close decides.
            isFinish = rewardVerify;
        });
    }

    private sealed class FullScreenVideoAdListener : IFullScreenVideoAdListener
    {
        private readonly ADBUManagerBridge _d;
        public FullScreenVideoAdListener(ADBUManagerBridge d) { _d = d; }
        public void OnError(int code, string message) => Post(() =>
        {
            _d.EndRequest(PangleAdKind.FullScreenVideo);
            Log.Warning("OnFullScreenError: " + message);
        });
        public void OnFullScreenVideoAdLoad(FullScreenVideoAd ad) => Post(() =>
        {
            if (!_d) return;
            _d.EndRequest(PangleAdKind.FullScreenVideo);
            Log.Info("OnFullScreenAdLoad");
            // An ad still waiting to be shown is kept and the new one is disposed. An ad already
            // shown or disposed does not block, so the new one takes its place.
            if (_d.fullScreenVideoAd is { WasShown: false, IsDisposed: false }) { ad.Dispose(); return; }
            ad.SetFullScreenVideoAdInteractionListener(new FullScreenAdInteractionListener(_d));
            ad.SetDownloadListener(new AppDownloadListener());
            _d.fullScreenVideoAd = ad;
        });
        public void OnFullScreenVideoCached() { }
    }

    private sealed class FullScreenAdInteractionListener : IFullScreenVideoAdInteractionListener
    {
        private readonly ADBUManagerBridge _d;
        public FullScreenAdInteractionListener(ADBUManagerBridge d) { _d = d; }
        public void OnAdShow() => Post(() => { Log.Info("fullScreenVideoAd show"); BVAnalyst.EventAddTime("BuShowFullScreenAD"); });
        public void OnAdVideoBarClick() => Post(() => BVAnalyst.EventAddTime("BuClickFullScreenAD"));
        public void OnAdClose() => Post(() =>
        {
            Log.Info("fullScreenVideoAd close");
            if (!_d) return;
            // The closed ad is disposed and its field cleared before the reload, so a show during
            // the wait finds null and not a used ad.
            _d.fullScreenVideoAd?.Dispose();
            _d.fullScreenVideoAd = null;
            _d.LoadExpressFullScreenVideoAd();
        });
        public void OnVideoComplete() => Post(() => Log.Info("fullScreenVideoAd complete"));
        public void OnSkippedVideo() => Post(() => Log.Info("fullScreenVideoAd skipped"));
    }

    private sealed class ExpressAdListener : IExpressAdListener
    {
        private readonly ADBUManagerBridge _d;
        /// <summary>
        /// 1 for the banner, 2 for the interstitial. It selects the claim to free on an error and
        /// the field to fill on a load.
        /// </summary>
        private readonly int _type;
        public ExpressAdListener(ADBUManagerBridge d, int type) { _d = d; _type = type; }
        public void OnError(int code, string message) => Post(() =>
        {
            _d.EndRequest(_type == 1 ? PangleAdKind.ExpressBanner : PangleAdKind.ExpressInterstitial);
            Log.Warning("onExpressAdError: " + message);
        });
        public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
        {
            // The list comes from the SDK and the posted action runs after this callback has
            // returned. Copying it now keeps the result independent of what happens to the list in
            // between.
            var copy = ads.ToArray();
            Post(() => { if (_d) _d.OnExpressLoaded(_type, copy); });
        }
    }

    private sealed class ExpressAdInteractionListener : IExpressAdInteractionListener
    {
        private readonly ADBUManagerBridge _d;
        /// <summary>
        /// The same 1 or 2 as in the load listener. Log lines carry it, but both kinds count under
        /// the same two analytics events, so those totals do not separate banner from interstitial.
        /// </summary>
        private readonly int _type;
        public ExpressAdInteractionListener(ADBUManagerBridge d, int type) { _d = d; _type = type; }
        public void OnAdClicked(ExpressAd ad) => Post(() => { Log.Info("express OnAdClicked,type:" + _type); BVAnalyst.EventAddTime("BuClickInteractionAD"); });
        public void OnAdShow(ExpressAd ad) => Post(() => { Log.Info("express OnAdShow,type:" + _type); BVAnalyst.EventAddTime("BuShowInteractionAD"); });
        public void OnAdViewRenderError(ExpressAd ad, int code, string message) => Post(() => Log.Warning("express OnAdViewRenderError,type:" + _type + " " + message));
        public void OnAdViewRenderSucc(ExpressAd ad, float width, float height) => Post(() => Log.Info("express OnAdViewRenderSucc,type:" + _type));
        /// <summary>
        /// Only the close acts on the stock; the render and remove callbacks just log.
        /// </summary>
        public void OnAdClose(ExpressAd ad) => Post(() => { if (_d) _d.OnExpressClosed(_type); });
        public void OnAdRemove(ExpressAd ad) => Post(() => Log.Info("express OnAdRemove,type:" + _type));
    }

    private sealed class ExpressAdDislikeCallback : IDislikeInteractionListener
    {
        private readonly ADBUManagerBridge _d;
        private readonly int _type;
        public ExpressAdDislikeCallback(ADBUManagerBridge d, int type) { _d = d; _type = type; }
        public void OnCancel() => Post(() => Log.Info("express dislike OnCancel"));
        public void OnShow() => Post(() => Log.Info("express dislike OnShow"));
        /// <summary>
        /// Acts only for type 1, the banner. Cancelling or merely opening the dislike dialog leaves
        /// the banner in place.
        /// </summary>
        public void OnSelected(int index, string reason) => Post(() => { if (_d && _type == 1) _d.OnBannerDisliked(reason); });
    }

    private sealed class SplashAdListener : ISplashAdListener
    {
        private readonly ADBUManagerBridge _d;
        /// <summary>
        /// Captured when the load was requested and handed on unchanged through OnSplashLoaded to
        /// the interaction listener.
        /// </summary>
        private readonly JavaObject? _activity, _manager;
        public SplashAdListener(ADBUManagerBridge d, JavaObject? activity, JavaObject? manager) { _d = d; _activity = activity; _manager = manager; }
        /// <summary>
        /// Neither an error nor a timeout touches _inFlight, because the splash load never made an
        /// entry there.
        /// </summary>
        public void OnError(int code, string message) => Post(() => Log.Warning("splash load Onerror:" + code + ":" + message));
        public void OnTimeout() => Post(() => Log.Warning("splash OnTimeout "));
        public void OnSplashAdLoad(SplashAd ad) => Post(() => { if (_d) _d.OnSplashLoaded(ad, _activity, _manager); });
    }

    private sealed class SplashAdInteractionListener : ISplashAdInteractionListener
    {
        private readonly ADBUManagerBridge _d;
        private readonly JavaObject? _activity, _manager;
        public SplashAdInteractionListener(ADBUManagerBridge d, JavaObject? activity, JavaObject? manager) { _d = d; _activity = activity; _manager = manager; }
        public void OnAdShow(int type) => Post(() => { Log.Info("splash Ad OnAdShow"); BVAnalyst.EventAddTime("BuShowSplashAd"); });
        public void OnAdClicked(int type) => Post(() =>
        {
            Log.Info("splash Ad OnAdClicked type " + type);
            // A click of type 4 leaves the splash view open, the same number OnSplashLoaded logs
            // as the download type; a click of another type closes it. The click is counted in
            // both cases.
            if (type != 4) CloseSplashView(_activity, _manager);
            BVAnalyst.EventAddTime("BuClickSplashAd");
        });
        /// <summary>
        /// Skipping and running out of time end the same way: the view is removed from the activity
        /// it was shown on, with no report to a caller.
        /// </summary>
        public void OnAdSkip() => Post(() => CloseSplashView(_activity, _manager));
        public void OnAdTimeOver() => Post(() => CloseSplashView(_activity, _manager));
    }

    /// <summary>
    /// Holds no state and only logs, so a new instance can be attached to each ad without linking
    /// it to the driver.
    /// </summary>
    private sealed class AppDownloadListener : IAppDownloadListener
    {
        public void OnIdle() { }
        public void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName) => Post(() => Log.Info("下载中，点击下载区域暂停"));
        public void OnDownloadPaused(long totalBytes, long currentBytes, string fileName, string appName) => Post(() => Log.Info("下载暂停，点击下载区域继续"));
        public void OnDownloadFailed(long totalBytes, long currentBytes, string fileName, string appName) => Post(() => Log.Info("下载失败，点击下载区域重新下载"));
        public void OnDownloadFinished(long totalBytes, string fileName, string appName) => Post(() => Log.Info("下载完成，点击下载区域重新下载"));
        public void OnInstalled(string fileName, string appName) => Post(() => Log.Info("安装完成，点击下载区域打开"));
    }
}

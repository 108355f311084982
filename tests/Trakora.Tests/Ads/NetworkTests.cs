/*
 * Drives the Pangle driver, the network adapters and the house-ad bridge against simulated SDKs
 * and checks what each request loads, shows and reports. Each test owns a new AdWorld, disposed
 * after it, and moves time forward through Frame, Seconds or Host.Until. Shows are read back from
 * DesktopAdCanvas, loads from the counters in PangleSim, and reports from the captured logs and
 * analytics records. The effect of a tap on an ad button often arrives in a later frame, so tests
 * step time between the tap and the check.
 */
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Platform.Ads;
using Trakora.Platform.Ads.House;
using Trakora.Platform.Ads.Pangle;
using Trakora.Platform.Ads.VideoNet;

namespace Trakora.Tests.Ads;

/// <summary>The Pangle driver, the adapters and the house-ad binding over the simulated SDKs.</summary>
[Collection("Engine")]
public sealed class NetworkTests : IDisposable
{
    private readonly AdWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_sdk_starts_on_a_java_thread_and_the_preload_asks_for_every_kind_once()
    {
        // The wait ends as soon as the record is present, which leaves the SDK start still pending
        // for the next check. A fixed, longer wait could step past that state.
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        Assert.False(PangleSdk.IsStarted);
        Assert.True(_w.Host.Until(() => PangleSdk.IsStarted, 2));
        _w.Frame();
        Assert.Contains(_w.Logs, l => l == "`````````````````初始化``````True-----success");
        // The steps straddle the stages of the preload: at 0.45 s nothing is asked for, at 0.55 s
        // the rewarded video has been but the banner has not, and by 0.70 s the other three kinds
        // have one load each.
        _w.Seconds(0.45);
        Assert.Equal(0, PangleSim.Loads(PangleAdKind.RewardVideo));   // the preload waits half a second
        _w.Seconds(0.1);
        Assert.Equal(1, PangleSim.Loads(PangleAdKind.RewardVideo));
        Assert.Equal(0, PangleSim.Loads(PangleAdKind.ExpressBanner));
        _w.Seconds(0.15);
        foreach (var kind in new[] { PangleAdKind.FullScreenVideo, PangleAdKind.ExpressInterstitial, PangleAdKind.ExpressBanner })
            Assert.Equal(1, PangleSim.Loads(kind));
        Assert.True(PangleSdk.PermissionRequests >= 4);
    }

    [Fact]
    public void A_failed_start_loads_nothing()
    {
        // Set before any time is stepped, because the SDK starts during the seconds that follow.
        PangleSim.StartOutcome = LoadOutcome.Failed;
        _w.Seconds(5);
        Assert.False(PangleSdk.IsStarted);
        Assert.Equal(0, PangleSim.Loads(PangleAdKind.RewardVideo));
        Assert.Null(_w.Driver.rewardAd);
        Assert.True(AdManager.IsRewardReady);                          // the video network serves instead
    }

    [Fact]
    public void An_interstitial_closed_is_reloaded_and_does_not_count_as_a_banner_close()
    {
        _w.Ready();
        var (_, paid) = _w.RewardButton();
        int loads = PangleSim.Loads(PangleAdKind.ExpressInterstitial);
        // Sets the target by hand, past the record's choice, so that the next write goes to the
        // Pangle interstitial whatever the switches say.
        _w.Manager._targetAdInterstitial = _w.Manager._adBUImp;
        _w.Manager.showInterstitial = true;
        var card = Assert.IsType<InterstitialAdScreen>(DesktopAdCanvas.Current);
        Assert.False(card.CloseAvailable);
        // The card cannot be closed when it opens. This wait brings the close button into play
        // before it is tapped.
        _w.Seconds(1.1);
        card.CloseButton.OnClick.Invoke();
        _w.Frame();
        Assert.Equal(loads + 1, PangleSim.Loads(PangleAdKind.ExpressInterstitial));
        Assert.Equal(0, BVADManager.bannerCloseTimes);
        Assert.Empty(paid);                                          // the Pangle interstitial reports nothing to the payers
        Assert.Contains(_w.Analytics.Records, r => r.Id == "BuShowInteractionAD");
    }

    [Fact]
    public void A_banner_closed_by_the_player_counts_and_a_new_one_is_held_but_not_shown_a_disliked_one_is_not_replaced()
    {
        _w.Ready();
        _w.Manager.showBanner = true;
        _w.Frame();
        // Read after the show, so that the counts below cover only what ending the banner adds:
        // one load for the player's close, none for the dislike, and one more for the write of
        // false.
        int loads = PangleSim.Loads(PangleAdKind.ExpressBanner);
        DesktopAdCanvas.Banner!.CloseButton.OnClick.Invoke();
        _w.Frame();
        Assert.Equal(1, BVADManager.bannerCloseTimes);
        Assert.Equal(loads + 1, PangleSim.Loads(PangleAdKind.ExpressBanner));
        // Gives the replacement time to arrive. It then sits in the driver while the canvas stays
        // empty until the next write of true.
        _w.Seconds(1);
        Assert.NotNull(_w.Driver.mExpressBannerAd);
        Assert.Null(DesktopAdCanvas.Banner);

        _w.Manager.showBanner = true;
        _w.Frame();
        DesktopAdCanvas.Banner!.DislikeButton.OnClick.Invoke();
        _w.Seconds(1);
        Assert.Null(_w.Driver.mExpressBannerAd);
        Assert.Equal(loads + 1, PangleSim.Loads(PangleAdKind.ExpressBanner));
        Assert.Equal(1, BVADManager.bannerCloseTimes);
        Assert.Contains(_w.Logs, l => l == "express dislike OnSelected:不感兴趣");

        // A banner write of false destroys the banner and loads a new one, not shown.
        _w.Manager.showBanner = false;
        _w.Seconds(1);
        Assert.Equal(loads + 2, PangleSim.Loads(PangleAdKind.ExpressBanner));
        Assert.NotNull(_w.Driver.mExpressBannerAd);
        Assert.Null(DesktopAdCanvas.Banner);
    }

    [Fact]
    public void The_interstitial_request_follows_the_screen_width()
    {
        Assert.Equal((1080, 1500), ADBUManagerBridge.InterstitialExpressSize(1080));
        Assert.Equal((1280, 1800), ADBUManagerBridge.InterstitialExpressSize(1280));
        _w.Ready();
        // Computed from the renderer's own width, so the check holds for whatever screen size the
        // host gives. The slot stores the pair as floats, hence the casts.
        var (w, h) = ADBUManagerBridge.InterstitialExpressSize(Renderer.ScreenWidth);
        Assert.Equal(((float)w, (float)h), _w.Driver.mExpressInterstitialAd!.Slot.ExpressViewAcceptedSize);
    }

    [Fact]
    public void Shows_with_nothing_held_log_and_ask_for_a_load_and_false_writes_still_show()
    {
        _w.Ready();
        var d = _w.Driver;
        // Throws away the ad that the preload left in the driver, so that the show below finds
        // nothing to present.
        d.fullScreenVideoAd = null;
        // From this baseline the failed show adds the first load, and the closing of the video it
        // led to adds the second.
        int loads = PangleSim.Loads(PangleAdKind.FullScreenVideo);
        _w.Manager._adBUVideo!.showInterstitial = true;
        Assert.Null(DesktopAdCanvas.Current);
        Assert.Contains(_w.Logs, l => l == "请先加载广告");
        Assert.Equal(loads + 1, PangleSim.Loads(PangleAdKind.FullScreenVideo));
        // The load asked for by the failed show needs time to answer. Without this step the next
        // write would again find nothing held.
        _w.Seconds(1);
        _w.Manager._adBUVideo.showInterstitial = false;            // a false write shows all the same
        var video = Assert.IsType<VideoAdScreen>(DesktopAdCanvas.Current);
        Assert.False(video.Settings.Rewarded);
        // The skip button opens only after the video has run for a while, and 5.1 s is past that
        // point.
        _w.Seconds(5.1);
        Assert.True(video.SkipAvailable);
        video.SkipButton.OnClick.Invoke();
        _w.Frame();
        Assert.Null(d.fullScreenVideoAd);                          // disposed and forgotten, a new one asked for
        Assert.Equal(loads + 2, PangleSim.Loads(PangleAdKind.FullScreenVideo));

        _w.Manager._adBUReward!.showInterstitial = false;           // the reward adapter too
        Assert.IsType<VideoAdScreen>(DesktopAdCanvas.Current);
        Assert.True(((VideoAdScreen)DesktopAdCanvas.Current!).Settings.Rewarded);
    }

    [Fact]
    public void The_splash_is_shown_by_the_java_splash_manager_and_closed_when_skipped()
    {
        _w.Ready();
        BVADManager.ShowSpashAD();
        Assert.Null(DesktopAdCanvas.Current);                      // it shows itself once it has loaded
        // Covers the simulated load. The splash appears during this step without any further call
        // from the test.
        _w.Seconds(0.7);
        var splash = Assert.IsType<SplashAdScreen>(DesktopAdCanvas.Current);
        Assert.Same(_w.Driver.splashAd, _w.Driver.splashAd);
        Assert.NotNull(_w.Driver.splashAd);
        Assert.StartsWith("跳过 ", splash.SkipText);
        _w.Frame();
        Assert.Contains(_w.Analytics.Records, r => r.Id == "BuShowSplashAd");
        splash.SkipButton.OnClick.Invoke();
        _w.Frame();
        Assert.Null(DesktopAdCanvas.Current);

        // A splash that nobody skips ends by itself.
        BVADManager.ShowSpashAD();
        _w.Seconds(0.7);
        Assert.IsType<SplashAdScreen>(DesktopAdCanvas.Current);
        // Uses the simulator's own splash length plus a tenth of a second, so the check still
        // holds if that length changes.
        _w.Seconds(PangleSim.SplashSeconds + 0.1);
        Assert.Null(DesktopAdCanvas.Current);
        // Without the record's switch nothing is asked for.
        _w.Manager.m_bvInterface!.loading_bu_pop_switch = 0;
        int loads = PangleSim.Loads(PangleAdKind.Splash);
        BVADManager.ShowSpashAD();
        Assert.Equal(loads, PangleSim.Loads(PangleAdKind.Splash));
    }

    [Fact]
    public void The_video_network_reports_a_skipped_video_as_unfinished_only_and_never_inside_the_show_call()
    {
        _w.Ready();
        // Gives the video network time to become ready, which the loaded check below depends on.
        _w.Seconds(2);
        var m = _w.Manager;
        // Both events are counted, so the test would notice a skip that raised the two of them. A
        // skip must move the pair from (0, 0) to (0, 1).
        int closed = 0, unfinished = 0;
        m.onInterstitialClosed += () => closed++;
        m.onInterstitialNotFinishClosed += () => unfinished++;
        Assert.True(m._adVideoNetImp!.isInterstitialLoaded);
        m._adVideoNetImp.showInterstitial = true;
        var video = Assert.IsType<VideoAdScreen>(DesktopAdCanvas.Current);
        Assert.False(m._adVideoNetImp.isInterstitialLoaded);       // not ready again while it plays
        _w.Seconds(5.5);
        video.SkipButton.OnClick.Invoke();
        // Still (0, 0) straight after the tap: the report waits for a later frame, so handlers do
        // not run inside the caller's own stack.
        Assert.Equal((0, 0), (closed, unfinished));
        _w.Frame();
        Assert.Equal((0, 1), (closed, unfinished));

        // Not ready: nothing is shown and nothing reports.
        m._adVideoNetImp.showInterstitial = true;
        _w.Host.Frames(3);
        Assert.Null(DesktopAdCanvas.Current);
        Assert.Equal((0, 1), (closed, unfinished));
        // The next video becomes available by itself after the refill delay. Waiting the whole
        // delay from here is enough, whichever earlier moment it started at.
        _w.Seconds(VideoAdNetwork.RefillDelay + 0.1);
        Assert.True(m._adVideoNetImp.isInterstitialLoaded);
    }

    /// <summary>
    /// Stands in for the native SDK and writes each command down as text, in order, so that a test
    /// can compare whole call sequences. Readiness queries are not recorded: two answer from the
    /// public fields, and the splash one answers false.
    /// </summary>
    private sealed class HouseDouble : IHouseAdNative
    {
        public readonly List<string> Calls = new();
        public bool InterstitialReady, ButtonReady;
        public void InitBanner(string bannerId, int size) => Calls.Add($"initBanner {bannerId} {size}");
        public void SetBannerHidden(bool hidden) => Calls.Add($"hidden {hidden}");
        public void InitInterstitial(string id) => Calls.Add("initInterstitial " + id);
        public bool IsInterstitialReady() => InterstitialReady;
        public void PresentInterstitial() => Calls.Add("presentInterstitial");
        public void InitInterstitialSplash(string id) => Calls.Add("initSplash " + id);
        public bool IsInterstitialSplashReady() => false;
        public void PresentInterstitialSplash() => Calls.Add("presentSplash");
        public void InitInterstitialButton(string id) => Calls.Add("initButton " + id);
        public bool IsInterstitialButtonReady() => ButtonReady;
        public void PresentInterstitialButton(string position) => Calls.Add("presentButton " + position);
    }

    [Fact]
    public void House_ads_do_nothing_without_a_native_sdk_and_follow_the_sdk_where_there_is_one()
    {
        _w.Ready();
        var m = _w.Manager;
        Assert.False(m._adBVImpl!.isInterstitialLoaded);          // the desktop has no house-ad SDK
        m._adBVImpl.showInterstitial = true;
        m.ShowButtonInterstitial("pause");                         // falls through to the paced interstitial

        var native = new HouseDouble();
        // Installed before the adapter is built and initialised, so that the calls made by Init
        // are recorded too.
        BrimvaleAdsBridge.Native = native;
        var house = new AdBrimvaleImplemention();
        int closes = 0;
        house.onInterstitialClosed += () => closes++;
        house.Init("hb", "hi", "hf");
        // Init creates the banner and hides it at once, so no banner shows before somebody asks.
        // The third id, hf, serves both the button interstitial and the splash.
        Assert.Equal(new[] { "initBanner hb 2", "hidden True", "initInterstitial hi", "initButton hf", "initSplash hf" }, native.Calls);
        native.Calls.Clear();
        house.showInterstitial = true;                             // not ready: ask for one
        native.InterstitialReady = true;
        house.showInterstitial = true;
        house.showBanner = true;
        house.ShowInterstitialButton("shop");
        native.ButtonReady = true;
        house.ShowInterstitialButton("shop");
        // One entry for each step above: the show that was not ready asks for a load, the ready
        // one presents, the banner write unhides, and the button goes through the same two stages,
        // passing its position on only when it presents.
        Assert.Equal(new[] { "initInterstitial hi", "presentInterstitial", "hidden False", "initButton hf", "presentButton shop" }, native.Calls);

        // The SDK answers by messages to the manager's object by name.
        native.Calls.Clear();
        Assert.True(BrimvaleAdsManager.SendMessage(BrimvaleAdsManager.ObjectName, "interstitialDidDismissScreen"));
        Assert.Equal(1, closes);
        Assert.Contains("initInterstitial hi", native.Calls);          // loads again (so does the ad manager's own adapter)
        // The dismissal of a button interstitial is accepted as a message but does not raise
        // onInterstitialClosed, so closes stays at 1.
        Assert.True(BrimvaleAdsManager.SendMessage(BrimvaleAdsManager.ObjectName, "interstitialButtonDidDismissScreen"));
        // A name that is not among the accepted messages and an object name that is not the
        // manager's are both answered with false, and neither raises a close.
        Assert.False(BrimvaleAdsManager.SendMessage(BrimvaleAdsManager.ObjectName, "Destroy"));
        Assert.False(BrimvaleAdsManager.SendMessage("Elsewhere", "interstitialDidDismissScreen"));
        Assert.Equal(1, closes);
    }

    [Fact]
    public void The_dummy_adapter_keeps_its_house_banner_hidden_whatever_is_written()
    {
        var dummy = new AdDummyImplemention();
        Assert.NotNull(dummy._dummyBanner);
        // The banner object is kept inactive, so the search passes true to take inactive children
        // in.
        Assert.NotNull(dummy._dummyBanner!.GetComponentInChildren<DummyBanner>(true));
        dummy.showBanner = true;
        Assert.False(dummy._dummyBanner.ActiveSelf);
        // The property gives back what was written although the object stays inactive, so with
        // this adapter showBanner does not tell whether a banner can be seen.
        Assert.True(dummy.showBanner);
        Assert.False(dummy.isInterstitialLoaded);
    }
}

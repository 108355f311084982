/*
 * Checks how the service record picks an ad network and how the facade spaces out banners,
 * interstitials and splashes. Each test builds its AdWorld through World with the record entries
 * it needs, and waits for AdManager to hold the record, or for the whole world to be ready, before
 * it relies on the targets. A write of InterstitialSafe makes the manager choose
 * _targetAdInterstitial anew, so the pick is read from that field. Facade calls are judged by log
 * lines, by PangleSim's load counters or by the banner on the canvas. The time stepped between two
 * calls is part of the case, since most rules compare a timer with a limit.
 */
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Platform.Ads;
using Trakora.Platform.Ads.Pangle;
using Trakora.Services.Config;

namespace Trakora.Tests.Ads;

/// <summary>The record-driven choice and the facade's pacing, on the stepped clock.</summary>
[Collection("Engine")]
public sealed class PacingTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls World, because the record differs from test to test. Dispose
    /// uses a null check so that a test that fails before that point still ends cleanly.
    /// </summary>
    private AdWorld _w = null!;
    public void Dispose() => _w?.Dispose();

    private AdWorld World(params (string, object?)[] record)
    {
        // Kept in the field so that Dispose and Asked work on the same world as the test.
        _w = new AdWorld(record);
        return _w;
    }

    /// <summary>
    /// Counts the interstitial requests that got through to the ad manager, by the prefix of the
    /// line logged for each. Tests compare it with an earlier reading, so requests made during
    /// setup do not matter.
    /// </summary>
    private int Asked => _w.Logs.Count(l => l.StartsWith("A&&&&&&&&&&", StringComparison.Ordinal));

    // ---- priority lists ----

    public static IEnumerable<object[]> Levels() => new[]
    {
        // admob, videonet, buImp, buSplash, buVideo levels -> order
        new object[] { new[] { 0, 0, 0, 0, 0 }, "Admob VideoNet BuImp BuSpash BuVideo" },
        new object[] { new[] { 5, 3, 3, -1, 1000 }, "VideoNet BuImp Admob BuSpash BuVideo" },
        new object[] { new[] { 5, 3, 0, 2, 1 }, "BuImp BuVideo BuSpash VideoNet Admob" },           // the shipped record
        new object[] { new[] { 999, 998, 4, 4, 1 }, "BuVideo BuImp BuSpash VideoNet Admob" },
        new object[] { new[] { -5, 2000, 7, -1, -1 }, "BuImp VideoNet BuImp BuSpash BuVideo" },       // only BuImp's level lies in 0..999
    };

    /// <summary>
    /// Networks with a level from 0 to 999 fill the list from the front, lowest first and ties in
    /// default order; the slots after them keep their default entry. Levels 5, 3, 3, -1, 1000 give
    /// VideoNet, BuImp, Admob, and then BuSpash and BuVideo stay in place. With only BuImp valid it
    /// takes slot 0 and also remains in its default slot 2, so a network can stand in the list
    /// twice while another, here Admob, drops out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_domestic_list_follows_the_levels_0_to_999_and_keeps_default_slots(int[] levels, string order)
    {
        World();
        var m = _w.Manager;
        // Replaces the manager's record with one that holds only the levels, which the sort reads
        // when it is called.
        m.m_bvInterface = new BrimvaleInterface
        {
            admob_pop_level = levels[0], unityad_pop_level = levels[1], bu_pop_level = levels[2], bu_splash_level = levels[3], bu_videoad_level = levels[4],
        };
        m.ChineseSortAdList();
        Assert.Equal(order, string.Join(" ", m.chineseAdList.Take(5)));
    }

    [Fact]
    public void The_overseas_list_and_its_paced_and_unpaced_switches()
    {
        // A static flag, so it has to be set before the world is built and put back in the finally
        // block. Otherwise the tests that run later would take the overseas path.
        ServiceConfig.IsOverSea = true;
        try
        {
            World(("ctrl_unityad_pop_switch", 0), ("ctrl_left_pop_switch", 0), ("ctrl_unsafe_left_pop_switch", 1),
                ("admob_pop_level", 3), ("unityad_pop_level", 1), ("vungle_pop_level", 0), ("fb_pop_level", 2), ("left_pop_level", 4));
            Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
            var m = _w.Manager;
            m.SortAdList();
            // Lowest level first: Vungle 0, VideoNet 1, FaceBook 2, Admob 3, Left 4.
            Assert.Equal("Vungle VideoNet FaceBook Admob Left", string.Join(" ", m.adList));
            m.InterstitialSafe = true;                 // paced switches: nothing on
            Assert.Same(m._adDummyImp, m._targetAdInterstitial);
            m.InterstitialSafe = false;                // unpaced: the house ads, which have no interval
            Assert.Same(m._adBVImpl, m._targetAdInterstitial);
            // Asked again with no time stepped in between. A network with an interval would lose
            // this second pick, but the house ads win it.
            m.InterstitialSafe = false;
            Assert.Same(m._adBVImpl, m._targetAdInterstitial);
            // The region decides which adapters exist: overseas there is a Facebook adapter and no
            // GDT one, and the domestic test below finds the reverse. Code that uses either field
            // must allow for null.
            Assert.NotNull(m._facebookImp);
            Assert.Null(m._adGDTImp);
        }
        finally { ServiceConfig.IsOverSea = false; }
    }

    // ---- interstitial pick ----

    [Fact]
    public void A_network_wins_again_only_after_its_minimum_interval()
    {
        World(("ctrl_pop_switch", 1), ("ctrl_bu_pop_switch", 1), ("ctrl_bu_pop_time", 30), ("ctrl_bu_splash_switch", 0),
            ("ctrl_bu_videoad_switch", 0), ("ctrl_unityad_pop_switch", 1), ("ctrl_unityad_pop_time", 60), ("ctrl_admob_pop_switch", 0));
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        // Counted from the first pick: at 20 s Pangle has waited 20 of its 30 s, so the video
        // network wins. At 31 s Pangle is past its interval and wins again. At 32 s Pangle has
        // waited 1 s and the video network 12 of its 60 s, so the dummy is left.
        var m = _w.Manager;
        m.InterstitialSafe = false;
        Assert.Same(m._adBUImp, m._targetAdInterstitial);     // timers start at 10000
        _w.Seconds(20);
        m.InterstitialSafe = false;
        Assert.Same(m._adVideoNetImp, m._targetAdInterstitial);
        _w.Seconds(11);
        m.InterstitialSafe = false;
        Assert.Same(m._adBUImp, m._targetAdInterstitial);
        _w.Seconds(1);
        m.InterstitialSafe = false;                            // the video network waits 60 s, Pangle 30 s: nothing
        Assert.Same(m._adDummyImp, m._targetAdInterstitial);
    }

    [Fact]
    public void An_interval_of_0_still_needs_time_to_pass_and_interstitials_off_always_give_the_dummy()
    {
        // The time since the last win must be strictly greater than the interval. With an interval
        // of 0 a second pick in the same frame compares 0 with 0 and fails, while one frame later
        // any elapsed time is enough.
        World(("ctrl_bu_pop_time", 0));
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        var m = _w.Manager;
        m.InterstitialSafe = false;
        Assert.Same(m._adBUImp, m._targetAdInterstitial);
        m.InterstitialSafe = false;                            // the same frame: its timer is exactly 0
        Assert.NotSame(m._adBUImp, m._targetAdInterstitial);
        _w.Frame();
        m.InterstitialSafe = false;
        Assert.Same(m._adBUImp, m._targetAdInterstitial);

        // This switch rules over the switches of the single networks and is read at each pick. The
        // 100 s in each round make sure that no interval can be the reason for the dummy.
        m.m_bvInterface!.ctrl_pop_switch = 0;
        for (int i = 0; i < 3; i++) { _w.Seconds(100); m.InterstitialSafe = false; Assert.Same(m._adDummyImp, m._targetAdInterstitial); }
    }

    [Fact]
    public void Network_timers_grow_in_game_time_and_the_menu_return_timer_in_real_time()
    {
        World();
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        var m = _w.Manager;
        // Both timers are set to 0 so that their growth can be read directly: 2 s with the game
        // stopped leave buImp_time at 0 and bring overFullScreenTime to about 2, then 1 s at
        // double speed adds about 2 to buImp_time.
        m.buImp_time = 0;
        m.overFullScreenTime = 0;
        Time.TimeScale = 0;
        _w.Seconds(2);
        Assert.Equal(0f, m.buImp_time);
        Assert.InRange(m.overFullScreenTime, 1.95f, 2.05f);
        Time.TimeScale = 2;
        _w.Seconds(1);
        Assert.InRange(m.buImp_time, 1.95f, 2.05f);
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_record_chooses_the_targets_and_the_shipped_one_serves_through_pangle()
    {
        World();
        _w.Ready();
        var m = _w.Manager;
        Assert.Same(m._adBUImp, m._targetAdBanner);              // ctrl_bu_banner_switch
        Assert.Same(m._adVideoNetImp, m._targetAdInterstitial);   // the first plain switch on: the video network
        Assert.NotNull(m._adGDTImp);
        Assert.Null(m._facebookImp);
        Assert.False(InterfaceManager.IsFakeGame);
        // The Pangle ids come from the ad-position resource, not from the record.
        Assert.Equal(BVIDManager.PangleRewardID, _w.Driver.rewardID);
        Assert.Equal(BVIDManager.PangleAppID, PangleSdk.AppId);
        Assert.Contains(_w.Logs, l => l == "++++ADBUInit: appIDsim-pangle-appintersititialIDsim-pangle-inter");
    }

    [Fact]
    public void Review_status_0_gives_dummies_only()
    {
        World(("market_reviwed_status", 0));
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        // Lets more than enough time pass for the SDK to start and preload, so the check that it
        // has not started means something.
        _w.Seconds(3);
        var m = _w.Manager;
        Assert.IsType<AdDummyImplemention>(m._targetAdBanner);
        // One dummy instance fills all three roles, while the _adDummyImp field stays null. In
        // this mode code has to go by the targets and not by that field.
        Assert.Same(m._targetAdBanner, m._targetAdInterstitial);
        Assert.Same(m._targetAdBanner, m._targetAdEncouragedInterstitial);
        Assert.Null(m._adDummyImp);
        Assert.Null(m._adBUImp);
        Assert.False(PangleSdk.IsStarted);
        BVADManager.ShowBanner();
        BVADManager.ShowInterstitialAD();
        _w.Frame();
        Assert.Null(DesktopAdCanvas.Banner);
        Assert.Null(DesktopAdCanvas.Current);
        Assert.False(AdManager.IsRewardReady);
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchVideoButton" && r.Label == "Null");
        Assert.True(InterfaceManager.IsFakeGame);
    }

    [Fact]
    public void Review_status_2_builds_the_networks_as_status_1_while_the_game_stays_in_review_mode()
    {
        // Serving ads and review mode are separate results of the status: 0 gives dummies and
        // review mode, while 2 gives working networks with review mode still on.
        World(("market_reviwed_status", 2));
        _w.Ready();
        Assert.NotNull(_w.Manager._adBUImp);
        Assert.Same(_w.Manager._adBUImp, _w.Manager._targetAdBanner);
        Assert.True(AdManager.IsRewardReady);
        Assert.True(InterfaceManager.IsFakeGame);
    }

    // ---- facade ----

    [Fact]
    public void Banners_stop_for_the_process_after_more_than_four_closes()
    {
        World();
        _w.Ready();
        // Five rounds, because the limit is passed only when the count is greater than 4. Round 5
        // starts with a count of 4 and still gets its banner; its close makes the count 5, and the
        // next ShowBanner is ignored.
        for (int closes = 1; closes <= 5; closes++)
        {
            BVADManager.ShowBanner();
            _w.Frame();
            var strip = DesktopAdCanvas.Banner;
            Assert.NotNull(strip);
            strip!.CloseButton.OnClick.Invoke();               // the player closes it
            _w.Frame();
            Assert.Equal(closes, BVADManager.bannerCloseTimes);
            Assert.True(BVADManager.bannerIsShow);             // a close leaves the facade's flag set
            BVADManager.ShowBanner();
            _w.Frame();
            Assert.Null(DesktopAdCanvas.Banner);               // so it asks again only after a hide
            // Clears the facade's flag, without which the next round's ShowBanner would do
            // nothing. The wait after it is needed because a show with no ad held would leave the
            // canvas empty.
            BVADManager.HideBanner();
            Assert.True(_w.Host.Until(() => _w.Driver.mExpressBannerAd is not null, 3));
        }
        int logs = _w.Logs.Count(l => l == "***************ShowBanner");
        BVADManager.ShowBanner();
        _w.Frame();
        Assert.Null(DesktopAdCanvas.Banner);
        Assert.False(BVADManager.bannerIsShow);
        Assert.Equal(logs, _w.Logs.Count(l => l == "***************ShowBanner"));  // not even a log line
        BVADManager.HideBanner();                              // a hide still hides
        Assert.False(BVADManager.bannerIsShow);
    }

    [Fact]
    public void Banner_holders_keep_the_banner_while_one_is_enabled_and_hide_it_a_tenth_of_a_second_after_the_last()
    {
        World();
        _w.Ready();
        var a = new SceneObject("ScreenA").AddComponent<BVADBannerShow>();
        var b = new SceneObject("ScreenB").AddComponent<BVADBannerShow>();
        _w.Frame();
        Assert.NotNull(DesktopAdCanvas.Banner);
        Assert.Equal(2, BVADBannerShow.showList.Count);
        // Holder b is still enabled, and 0.3 s is well past the hide delay, so a banner that stays
        // proves that one remaining holder is enough.
        a.SceneObject.SetActive(false);
        _w.Seconds(0.3);
        Assert.NotNull(DesktopAdCanvas.Banner);
        b.SceneObject.SetActive(false);
        // 0.05 s is still inside the delay. The 0.1 s stepped further down makes 0.15 s in all,
        // which is past it.
        _w.Seconds(0.05);
        Assert.NotNull(DesktopAdCanvas.Banner);
        _w.Seconds(0.1);
        Assert.Null(DesktopAdCanvas.Banner);
        Assert.False(BVADManager.bannerIsShow);

        // A switch from one screen with a holder to another within 0.1 s: no hide and no new show.
        Assert.True(_w.Host.Until(() => _w.Driver.mExpressBannerAd is not null, 3));
        a.SceneObject.SetActive(true);
        _w.Frame();
        var shown = DesktopAdCanvas.Banner;
        // Together with the comparison of banner instances, this count catches a hide followed by
        // a quick new show, which a plain null check at the end would miss.
        int hides = _w.Logs.Count(l => l == "***************HideBanner");
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        _w.Seconds(0.5);
        Assert.Same(shown, DesktopAdCanvas.Banner);
        Assert.Equal(hides, _w.Logs.Count(l => l == "***************HideBanner"));
    }

    [Fact]
    public void Paced_interstitials_with_zero_cool_downs_all_reach_the_ad_manager()
    {
        World();
        _w.Ready();
        int before = Asked;
        BVADManager.ShowInterstitialAD();
        BVADManager.ShowInterstitialAD();
        Assert.Equal(before + 2, Asked);
        Assert.Equal(0, BVADManager.InterstitialShowCD);

        // A count cool-down skips requests (and counts them down), a time cool-down holds them until it has run out.
        BVADManager.InterstitialShowCD = 2;
        BVADManager.ShowInterstitialAD();
        BVADManager.ShowInterstitialAD();
        Assert.Equal(before + 2, Asked);
        // The count cool-down is used up by now, from 2 to 0, so only the time can block this
        // request. The log gives the remaining 1.5 s as the whole number 1, and 1.6 s later the
        // request gets through, the third since the baseline.
        BVADManager.InterstitialCD = 1.5f;
        BVADManager.ShowInterstitialAD();
        Assert.Equal(before + 2, Asked);
        Assert.Contains(_w.Logs, l => l == "$$$$$$$$$$$$插屏时间CD未到，剩余：1");
        _w.Seconds(1.6);
        BVADManager.ShowInterstitialAD();
        Assert.Equal(before + 3, Asked);
    }

    [Fact]
    public void The_menu_return_interstitial_is_asked_once_per_frame()
    {
        World();
        _w.Ready();
        // Starts in a fresh frame, since a menu-return request made earlier in the same one would
        // use up the single request allowed.
        _w.Frame();
        int before = Asked;
        AdManager.ShowOverAD();
        AdManager.ShowOverAD();
        Assert.Equal(before + 1, Asked);
        _w.Frame();
        AdManager.ShowOverAD();
        Assert.Equal(before + 2, Asked);
    }

    [Fact]
    public void The_splash_is_asked_once_per_process_and_again_only_after_more_than_a_minute_away()
    {
        World();
        _w.Ready();
        BVADManager.ShowSpashADOneTime();
        BVADManager.ShowSpashADOneTime();
        Assert.Equal(1, PangleSim.Loads(PangleAdKind.Splash));

        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        // Time away is measured with this replaceable clock and not with engine time, so the test
        // steps no frames. The lambda captures the variable now, so later changes to it are seen
        // by the component.
        ApplicationFocusSpash.Now = () => now;
        Application.SetFocus(true);
        Application.SetFocus(false);                          // leaves
        Application.SetFocus(true);                           // and is back at once: nothing
        Assert.Equal(1, PangleSim.Loads(PangleAdKind.Splash));
        // The limit is exclusive: 60 s away asks for nothing, 61 s asks for a splash. The last
        // case, 0.5 s, shows that an earlier long absence is not remembered.
        foreach (var (away, splash) in new[] { (60.0, false), (61.0, true), (3600.0, true), (0.5, false) })
        {
            int before = PangleSim.Loads(PangleAdKind.Splash);
            Application.SetFocus(false);
            now = now.AddSeconds(away);
            Application.SetFocus(true);
            Assert.True(before + (splash ? 1 : 0) == PangleSim.Loads(PangleAdKind.Splash), $"away {away} s");
        }
    }

    [Fact]
    public void A_focus_gain_without_a_loss_before_it_asks_for_no_splash()
    {
        World();
        _w.Ready();
        var focus = _w.Root.GetComponent<ApplicationFocusSpash>()!;
        Assert.Null(focus.lastDateTime);
        // The clock stands still, so the component on the root, which does see the loss, measures
        // 0 s away and asks for nothing either. A load count of 0 therefore covers both
        // components.
        ApplicationFocusSpash.Now = () => new DateTime(2026, 5, 1);
        Application.SetFocus(false);
        var fresh = new SceneObject("Fresh").AddComponent<ApplicationFocusSpash>();
        Application.SetFocus(true);                           // the fresh one saw no loss
        Assert.Equal(0, PangleSim.Loads(PangleAdKind.Splash));
        Assert.Null(fresh.lastDateTime);
    }
}

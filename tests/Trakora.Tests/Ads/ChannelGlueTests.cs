/*
 * Runs the channels' ad managers against scripted simulated SDKs and checks rewards, banners,
 * retries, consent and start order. A test builds a ChannelWorld, which resets the simulators,
 * stores channel and consent, runs the load script and only then creates the SDK root, so scripted
 * answers are in place before the first load. The test then steps the clock with Frames, Seconds
 * or Until, which let the Java threads go idle around each frame, and compares the managers' state
 * with ChannelSim's counters and call log. The simulators, the consent delegate and the managers'
 * instances are static, so a world must be disposed before another is built, and the shared
 * "Engine" collection keeps these tests from running in parallel.
 */
using Trakora.Ads;
using Trakora.Ads.Channels;
using Trakora.Engine;
using Trakora.Platform.Channels;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using ChannelType = Trakora.Services.Config.BVIDManager.ChannelType;

namespace Trakora.Tests.Ads;

/// <summary>The channels' ad glue over the simulated vendor SDKs: every callback comes on a vendor thread.</summary>
[Collection("Engine")]
public sealed class ChannelGlueTests
{
    /// <summary>One channel's rewarded video: the unit its SDK serves, its readiness, its show, whether it retries a failed load.</summary>
    private sealed record RewardCase(ChannelType Channel, string Unit, Func<bool> Ready, Action Show, bool RetriesLoads = true);

    /// <summary>
    /// The lambdas look up the manager instance when they are called, not when the case is made,
    /// because the case exists before the world that creates the manager. Readiness is not equally
    /// strict: for JiuYou it means only that ctr exists, and for Momoyu only that the bridge
    /// exists. RetriesLoads: false leaves out both the scripted first failure and the load count
    /// that depends on it.
    /// </summary>
    private static RewardCase Reward(string vendor) => vendor switch
    {
        "4399" => new(ChannelType._4399, "4399.reward", () => AdUnionRewardVideo.isRewardReady, () => SDK_4399_Mgr.ins!.ShowRewardVideo()),
        "Oppo" => new(ChannelType.Oppo, "oppo.reward", () => OppoRewardVideoAD.isReady, () => OppoADSDKManager.Instance!.ShowRewardAD()),
        "Vivo" => new(ChannelType.Vivo, "vivo.reward", () => RewardAdClass.isRewardReady, () => VivoSdkMgr.ins!.Reward()),
        "Xiaomi" => new(ChannelType.Xiaomi, "mi.reward", () => Xiaomi_Reward.isRewardReady, () => XiaomiSDKMgr.ins!.ShowReward()),
        "Huawei" => new(ChannelType.Huawei, "hw.reward", () => HuaweiReward.isRewardReady, () => HuaweiSdkMgr.ins!.Reward()),
        "JiuYou" => new(ChannelType.JiuYou, "jy.reward", () => JiuYouReward.ctr is not null, () => JiuYouMgr.ins!.ShowReward()),
        "Momoyu" => new(ChannelType.MuoMuoYu, "momoyu.reward", () => MomoyuBridgeManager.Instance is not null, () => MomoyuBridgeManager.Instance!.ShowRewardAD(), RetriesLoads: false),
        "GDT" => new(ChannelType.Brimvale, "gdt.reward", () => GDTBridgeManager.Instance?.gdtRewardVideo is { isLoaded: true }, () => GDTBridgeManager.Instance!.ShowRewardVideoAd(), RetriesLoads: false),
        _ => throw new ArgumentException(vendor),
    };

    public static TheoryData<string> Vendors => new() { "4399", "Oppo", "Vivo", "Xiaomi", "Huawei", "JiuYou", "Momoyu", "GDT" };

    /// <summary>
    /// Plays five shows in one world, so a payer left waiting or a late payment from one show would
    /// spoil the checks of the next. Until returns as soon as its condition holds, so the 40 s and
    /// 20 s are upper limits and not fixed waits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vendors))]
    public void A_rewarded_video_loads_after_a_failure_and_every_way_a_show_ends_leaves_no_payer_waiting_and_pays_once(string vendor)
    {
        var c = Reward(vendor);
        // The script runs inside the ChannelWorld constructor before the SDK root exists, so the
        // failure is already queued when the start step makes the first load.
        using var w = new ChannelWorld(c.Channel, script: () => { if (c.RetriesLoads) ChannelSim.ScriptLoads(c.Unit, LoadScript.Failed); });
        var (button, paid) = w.W.RewardButton();

        Assert.True(w.Until(c.Ready, 40), vendor + ": no rewarded video after the first load failed");
        if (c.RetriesLoads) Assert.Equal(2, ChannelSim.Loads(c.Unit));    // the failure and one retry 5 s later

        // PaidAfter is the running total and not the payment of that one show: the first Completed
        // makes it 1, the three unsuccessful endings leave it at 1, and the last Completed makes
        // it 2. Ending on a Completed also shows that a show that never answered does not block
        // the next one.
        var steps = new (ShowScript Outcome, int PaidAfter)[]
        {
            (ShowScript.Completed, 1), (ShowScript.ClosedEarly, 1), (ShowScript.FailsToShow, 1), (ShowScript.NeverAnswers, 1), (ShowScript.Completed, 2),
        };
        foreach (var (outcome, paidAfter) in steps)
        {
            Assert.True(w.Until(c.Ready, 40), $"{vendor} {outcome}: no video ready for the show");
            ChannelSim.ScriptShows(c.Unit, outcome);
            // The flag is set by hand because the show is started directly and not through the
            // button. Without it the wait below would be satisfied at once and would prove
            // nothing.
            button.videoWait = true;
            c.Show();
            Assert.True(w.Until(() => !button.videoWait, 20), $"{vendor} {outcome}: the payer still waits");
            w.Seconds(ChannelSim.VideoSeconds + 1);            // whatever comes late pays nothing more
            Assert.Equal(paidAfter, paid.Count);
        }
        // An exception on a Java thread does not fail the test by itself, so the collected ones
        // are checked here, before disposing the world clears them.
        Assert.Empty(JavaThreads.UncaughtExceptions);
    }

    public static TheoryData<ChannelType> ChannelsWithGlue => new(ChannelTemplates.WithGlue);

    /// <summary>
    /// The cases come from ChannelTemplates.WithGlue, so a channel added to that list is tested
    /// without a change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChannelsWithGlue))]
    public void Each_channel_build_starts_its_glue_once_under_the_sdk_root(ChannelType channel)
    {
        using var w = new ChannelWorld(channel);
        w.Seconds(5);
        var made = w.Channel;
        Assert.NotNull(made);
        Assert.Same(SDKManager.Instance!.Transform, made!.Transform.Parent);
        var manager = made.GetComponentInChildren<ChannelAdManager>();
        Assert.NotNull(manager);
        Assert.True(manager!.Started, channel + ": the start step did not finish");
        // Counts the SDK root's children that bear the created channel's name, so a second start
        // of the glue would show up as a second child.
        Assert.Single(SDKManager.Instance.Transform.Children, t => t.SceneObject.Name == made.Name);
        Assert.NotNull(BVChannelManager.AntiAddictionManager);          // every build
        Assert.Empty(JavaThreads.UncaughtExceptions);
        Assert.DoesNotContain(w.W.Logs, l => l.Contains("the SDK is not started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lets the intact manager start first, then rewrites the resource on disk and adds a second
    /// manager that reads the changed text. The first one must have finished its start, or its own
    /// reward load could fall between the two counts.
    /// </summary>
    [Fact]
    public void A_key_missing_from_the_ad_position_resource_ends_the_start_step_there()
    {
        using var w = new ChannelWorld(ChannelType.JiuYou);
        var mgr = w.Channel!.GetComponent<JiuYouMgr>()!;
        Assert.True(w.Until(() => mgr.Started, 2));
        // A second manager reading through a resource without "RewardPosId": nothing is loaded.
        var text = Resources.LoadText(Trakora.Services.Config.SdkPosConfig.ResourcePath)!;
        var path = Resources.AssetPath(Trakora.Services.Config.SdkPosConfig.ResourcePath + ".json");
        try
        {
            // Only the key's name is changed, so the JSON still parses and the lookup of that one
            // key is what fails. The file is shared with the other tests, hence the write back in
            // the finally block even when an assertion throws.
            File.WriteAllText(path, text.Replace("\"RewardPosId\"", "\"NoSuchKey\"", StringComparison.Ordinal));
            int loads = ChannelSim.Loads("jy.reward");
            var second = new SceneObject("JiuYou2").AddComponent<JiuYouMgr>();
            w.Frames(3);
            Assert.False(second.Started);
            Assert.Equal(loads, ChannelSim.Loads("jy.reward"));
            Assert.Contains(w.W.Logs, l => l.Contains("no \"RewardPosId\"", StringComparison.Ordinal));
        }
        finally { File.WriteAllText(path, text); }
    }

    /// <summary>A channel's banner: its shows and hides and where the banner is seen.</summary>
    private sealed record BannerCase(ChannelType Channel, string Unit, Action Show, Action Hide, Func<bool> Visible, Func<ChannelAdManager?> Manager);

    public static TheoryData<string> BannerVendors => new() { "4399", "Vivo", "Xiaomi", "Huawei", "JiuYou" };

    /// <summary>
    /// Where a banner is seen depends on the vendor: 4399 and Vivo are read from BannerArea, the
    /// other three from the simulated SDK's own shown state. Manager may give null until the glue
    /// has been created, so callers test it with a pattern.
    /// </summary>
    private static BannerCase Banner(string vendor) => vendor switch
    {
        "4399" => new(ChannelType._4399, "4399.banner", () => SDK_4399_Mgr.ins!.ShowBanner(), () => SDK_4399_Mgr.ins!.HideBanner(), () => BannerArea.Visible, () => SDK_4399_Mgr.ins),
        "Vivo" => new(ChannelType.Vivo, "vivo.banner", () => VivoSdkMgr.ins!.ShowBanner(), () => VivoSdkMgr.ins!.HideBanner(), () => BannerArea.Visible, () => VivoSdkMgr.ins),
        "Xiaomi" => new(ChannelType.Xiaomi, "mi.banner", () => XiaomiSDKMgr.ins!.ShowBanner(), () => XiaomiSDKMgr.ins!.HideBanner(), () => ChannelSdks.IsShown("mi.banner"), () => XiaomiSDKMgr.ins),
        "Huawei" => new(ChannelType.Huawei, "hw.banner", () => HuaweiSdkMgr.ins!.ShowBanner(), () => HuaweiSdkMgr.ins!.HideBanner(), () => ChannelSdks.IsShown("hw.banner"), () => HuaweiSdkMgr.ins),
        "JiuYou" => new(ChannelType.JiuYou, "jy.banner", () => JiuYouMgr.ins!.ShowBanner(), () => JiuYouMgr.ins!.HideBanner(), () => ChannelSdks.IsShown("jy.banner"), () => JiuYouMgr.ins),
        _ => throw new ArgumentException(vendor),
    };

    /// <summary>Whether the banner is seen, once the Android UI thread has done what was posted to it.</summary>
    private static bool Seen(BannerCase c)
    {
        // Showing and hiding are posted to a Java thread, so a read without this wait could still
        // give the state before the last call.
        JavaThreads.WaitIdle();
        return c.Visible();
    }

    /// <summary>
    /// Takes one banner through its life in a fixed order: warm-up, double show, hide, hide before
    /// the load answers, close by the player, failed load. Each part relies on the visibility the
    /// part before it left behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerVendors))]
    public void A_banner_shows_hides_stays_hidden_when_it_loads_after_a_hide_and_a_hide_drops_its_retry(string vendor)
    {
        var c = Banner(vendor);
        using var w = new ChannelWorld(c.Channel);
        // Showing waits for both the manager's start step and the login, since either may finish
        // last.
        Assert.True(w.Until(() => c.Manager() is { Started: true } && SDKManager.Instance!.LoggedIn, 3));
        w.Seconds(2);
        Assert.False(Seen(c));                                      // JiuYou's warm-up banner stays hidden

        c.Show();
        Assert.True(w.Until(() => Seen(c), 5), vendor + ": the banner never showed");
        c.Show();                                                       // a second show: one banner, never two stacked
        w.Seconds(2);
        Assert.True(Seen(c));
        // For the two vendors that use BannerArea, the view there must belong to the newest ad
        // object, so the second show cannot have left an older banner in place.
        if (c.Unit is "4399.banner" or "vivo.banner") Assert.Same(ChannelSdks.Last(c.Unit)!.Payload, BannerArea.View);

        c.Hide();
        w.Seconds(1);
        Assert.False(Seen(c));
        c.Show();
        c.Hide();                                                       // hidden before the load answers
        w.Seconds(2);
        Assert.False(Seen(c), vendor + ": a banner that loaded after the hide was shown");

        // The player closes the banner: the facade counts it.
        c.Show();
        Assert.True(w.Until(() => Seen(c), 5));
        // The counter is static and may already hold closes from before, so only its rise by one
        // is checked.
        int closes = BVADManager.bannerCloseTimes;
        // Xiaomi's close is delivered by calling onAdDismiss on the ad's Media listener from a
        // vendor thread; the other vendors go through the simulator's own close.
        if (vendor != "Xiaomi") ChannelSdks.UserClosesBanner(c.Unit);
        else ChannelWorld.FromVendor(ChannelSdks.Last(c.Unit)!.Media, "onAdDismiss");
        w.Frames(3);
        Assert.Equal(closes + 1, BVADManager.bannerCloseTimes);

        // A failed banner retries after 5 s, unless a hide comes first.
        ChannelSim.ScriptLoads(c.Unit, LoadScript.Failed, LoadScript.Failed);
        int loads = ChannelSim.Loads(c.Unit);
        c.Show();
        // The hide has to come after the failure has been answered and its retry is pending; an
        // earlier hide would only repeat the case of a load that answers late. No frame runs
        // between the hide and the next check, so the retry must be dropped within the call
        // itself.
        Assert.True(w.Until(() => c.Manager()!.PendingDelays(AdKind.Banner) == 1, 3));
        c.Hide();
        Assert.Equal(0, c.Manager()!.PendingDelays(AdKind.Banner));
        // Seven seconds outlast the 5 s retry delay, so a retry still alive would have loaded by
        // now.
        w.Seconds(7);
        JavaThreads.WaitIdle();
        Assert.Equal(loads + 1, ChannelSim.Loads(c.Unit));
        Assert.Empty(JavaThreads.UncaughtExceptions);
    }

    /// <summary>
    /// Three failures are scripted for the start load and its first two retries. The fourth load
    /// has no script left and is the one that makes the video ready at the end.
    /// </summary>
    [Fact]
    public void Retries_go_per_kind_run_in_scaled_time_and_another_kind_s_show_never_drops_them()
    {
        using var w = new ChannelWorld(ChannelType._4399, script: () => ChannelSim.ScriptLoads("4399.reward", LoadScript.Failed, LoadScript.Failed, LoadScript.Failed));
        var m = w.Channel!.GetComponent<SDK_4399_Mgr>()!;
        Assert.True(w.Until(() => m.PendingDelays(AdKind.RewardVideo) == 1, 3));
        Assert.Equal(1, ChannelSim.Loads("4399.reward"));
        m.ShowBanner();
        m.ShowInterstitial();
        m.ShowFullScreenVideo();
        m.HideBanner();
        Assert.Equal(1, m.PendingDelays(AdKind.RewardVideo));           // other kinds' shows leave it

        // Frames still run while the scale is 0, so ten seconds of them, twice the retry delay,
        // show that the delay counts scaled time. The scale is global and must go back to 1 even
        // if stepping throws.
        Time.TimeScale = 0;                                             // paused: the retry waits
        try { w.Seconds(10); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(1, ChannelSim.Loads("4399.reward"));
        // The delay is 5 s and the extra half second leaves room for the load's answer. Each such
        // window must therefore hold exactly one more load.
        w.Seconds(5.5);
        Assert.Equal(2, ChannelSim.Loads("4399.reward"));               // one retry per 5 s while it fails
        w.Seconds(5.5);
        Assert.Equal(3, ChannelSim.Loads("4399.reward"));
        Assert.True(w.Until(() => AdUnionRewardVideo.isRewardReady, 10));
    }

    [Fact]
    public void The_4399_splash_covers_the_content_view_until_it_is_dismissed_and_the_start_preloads_in_order()
    {
        using var w = new ChannelWorld(ChannelType._4399);
        var m = w.Channel!.GetComponent<SDK_4399_Mgr>()!;
        // The full-screen video is the last of the three preloads, so once it exists all three
        // constructors are in the call log. On a timeout the last 30 log lines become the failure
        // message.
        Assert.True(w.Until(() => m.fullScreenVideo is not null, 3), string.Join("\n", w.W.Logs.TakeLast(30)));
        Assert.Equal(new[] { "AdUnionInterstitial.<init>", "AdUnionRewardVideo.<init>", "AdUnionFullScreenVideo.<init>" },
            ChannelSim.CallsOf("AdUnion").Where(s => s.Contains("<init>", StringComparison.Ordinal)).Select(s => s[..s.IndexOf('(')]));
        var content = AndroidRuntime.ContentView;
        // The content view may already have children, so the splash is recognised by the count
        // going up by one and then coming back.
        int before = AndroidRuntime.Children(content).Count;
        m.ShowSplash();
        Assert.True(w.Until(() => AndroidRuntime.Children(content).Count == before + 1, 2));
        Assert.True(w.Until(() => AndroidRuntime.Children(content).Count == before, 5));
        Assert.Empty(JavaThreads.UncaughtExceptions);
    }

    /// <summary>
    /// Sends Oppo's callbacks by hand to fix their order: the reward is earned first, then a
    /// landing page opens and closes, and the payment is made only when the video itself closes.
    /// </summary>
    [Fact]
    public void Oppo_pays_a_reward_earned_before_its_landing_page_closed_and_alternates_its_interstitials()
    {
        using var w = new ChannelWorld(ChannelType.Oppo);
        var (button, paid) = w.W.RewardButton();
        Assert.True(w.Until(() => OppoRewardVideoAD.isReady, 10));
        // The listener belongs to the load about to be shown, so it is taken before the show; a
        // later load would change what Last returns.
        var listener = ChannelSdks.Last("oppo.reward")!.Listener;
        ChannelSim.ScriptShows("oppo.reward", ShowScript.NeverAnswers);    // the vendor's own callbacks below
        button.videoWait = true;
        OppoADSDKManager.Instance!.ShowRewardAD();
        ChannelWorld.FromVendor(listener, "onVideoPlayStart");
        // The cast makes this one argument whose value is null. A bare null would be taken as the
        // whole params array.
        ChannelWorld.FromVendor(listener, "onReward", (object?)null);
        ChannelWorld.FromVendor(listener, "onLandingPageOpen");
        ChannelWorld.FromVendor(listener, "onLandingPageClose");
        w.Frames(2);
        Assert.Empty(paid);
        Assert.True(button.videoWait);
        ChannelWorld.FromVendor(listener, "onVideoPlayClose", 15000L);
        w.Frames(2);
        Assert.Single(paid);
        Assert.False(button.videoWait);

        var m = OppoADSDKManager.Instance!;
        // Empties the call log so that the three entries compared below come from these three
        // shows alone. The third one is there to prove that the order returns to the first kind.
        ChannelSim.ClearCalls();
        m.ShowInterstitialADOneByOne();
        m.ShowInterstitialADOneByOne();
        m.ShowInterstitialADOneByOne();
        Assert.Equal(new[] { "InterstitialAd", "InterstitialVideoAd", "InterstitialAd" },
            ChannelSim.CallsOf("Interstitial").Where(s => s.Contains(".showAd", StringComparison.Ordinal)).Select(s => s[..s.IndexOf('.')]));
    }

    /// <summary>
    /// Follows the load counts of the two interstitial kinds, mi.inter for video and mi.interpic
    /// for pictures, through consent, a close, the cool-down and a failed load. A mix-up of the two
    /// kinds would raise the wrong count.
    /// </summary>
    [Fact]
    public void Xiaomi_loads_once_consent_is_stored_paces_its_interstitials_and_reloads_the_kind_that_closed_or_failed()
    {
        using var w = new ChannelWorld(ChannelType.Xiaomi, consent: false);
        w.Seconds(3);
        // Counts cannot be negative, so a sum of 0 means that none of the three units was loaded.
        Assert.Equal(0, ChannelSim.Loads("mi.reward") + ChannelSim.Loads("mi.inter") + ChannelSim.Loads("mi.interpic"));
        w.Consent = true;                                               // given later in the same process
        Assert.True(w.Until(() => Xiaomi_Reward.isRewardReady, 3));
        Assert.Equal((1, 1), (ChannelSim.Loads("mi.inter"), ChannelSim.Loads("mi.interpic")));
        Assert.Single(ChannelSim.CallsOf("GameActivity.Agree"));

        var m = XiaomiSDKMgr.ins!;
        ChannelSim.ScriptShows("mi.interpic", ShowScript.ClosedEarly);
        m.ShowInterstitialPic();
        // The cool-down must have begun before the next show, which is meant to be refused because
        // of it.
        Assert.True(w.Until(() => XiaomiSDKMgr.interstitialCD > 0, 5));
        Assert.Equal(2, ChannelSim.Loads("mi.interpic"));              // the picture kind, not the video kind
        Assert.Equal(1, ChannelSim.Loads("mi.inter"));
        int shows = ChannelSim.Shows("mi.inter");
        m.ShowInterstitial();                                           // inside the cool-down
        w.Frames(3);
        Assert.Equal(shows, ChannelSim.Shows("mi.inter"));
        Assert.Contains(w.W.Logs, l => l.Contains("小米插屏CD中", StringComparison.Ordinal));
        // Thirty seconds let the cool-down run out, so the same call that was refused above now
        // reaches the SDK.
        w.Seconds(30);
        m.ShowInterstitial();
        Assert.True(w.Until(() => ChannelSim.Shows("mi.inter") == shows + 1, 2));

        ChannelSim.ScriptLoads("mi.interpic", LoadScript.Failed);
        Xiaomi_Interstitial.LoadPic();
        w.Seconds(6.5);
        // The four loads are the one after consent, the reload after the close, the explicit
        // LoadPic that fails, and its retry. The 6.5 s wait holds one 5 s delay but not two.
        Assert.Equal(4, ChannelSim.Loads("mi.interpic"));              // the failed picture kind again after 5 s
    }

    [Fact]
    public void Huawei_loads_nothing_before_consent_and_its_ids_stay_apart()
    {
        using var w = new ChannelWorld(ChannelType.Huawei, consent: false);
        w.Seconds(2);
        Assert.Empty(ChannelSim.CallsOf("InterstitialClass.Load").Concat(ChannelSim.CallsOf("RewardClass.Load")));
        w.Consent = true;
        Assert.True(w.Until(() => HuaweiReward.isRewardReady, 3));
        // Each load call is matched together with the id it carries, so two swapped ids would fail
        // here although every load still took place.
        Assert.Contains(ChannelSim.Calls, s => s.StartsWith("RewardClass.LoadReward(GameActivity", StringComparison.Ordinal) && s.Contains("sim-channel-reward", StringComparison.Ordinal));
        Assert.Contains(ChannelSim.Calls, s => s.StartsWith("InterstitialClass.LoadInter_pic(", StringComparison.Ordinal) && s.Contains("sim-channel-inter-pic", StringComparison.Ordinal));
        Assert.Contains(ChannelSim.Calls, s => s.StartsWith("InterstitialClass.LoadInter_video(", StringComparison.Ordinal) && s.Contains("sim-channel-inter-video", StringComparison.Ordinal));
    }

    /// <summary>
    /// The log is reduced to the reward and banner calls and cut at the opening parenthesis, so the
    /// test fixes their order relative to each other and leaves arguments and other calls open.
    /// </summary>
    [Fact]
    public void JiuYou_starts_with_a_reward_load_a_banner_request_and_a_hide_in_that_order()
    {
        using var w = new ChannelWorld(ChannelType.JiuYou);
        w.Frames(3);
        var calls = ChannelSim.Calls.Where(s => s.StartsWith("Reward.", StringComparison.Ordinal) || s.StartsWith("Banner.", StringComparison.Ordinal))
            .Select(s => s[..s.IndexOf('(')]).ToArray();
        Assert.Equal(new[] { "Reward.LoadAd", "Banner.LoadBanner", "Banner.HideBanner" }, calls);
        // The manager has to live in the engine's persistent scene, or a scene change would
        // destroy it.
        Assert.Equal(DontDestroyScene, JiuYouMgr.ins!.SceneObject.Scene!.Name);
    }

    private const string DontDestroyScene = "DontDestroyOnLoad";

    [Fact]
    public void Vivo_handles_one_close_per_reward_load_and_retries_a_failed_interstitial()
    {
        using var w = new ChannelWorld(ChannelType.Vivo, script: () => ChannelSim.ScriptLoads("vivo.image", LoadScript.Failed));
        var (button, paid) = w.W.RewardButton();
        Assert.True(w.Until(() => RewardAdClass.isRewardReady, 5));
        // Keeps the ad of the load that is about to be shown, because the second close below must
        // reach this ad's listener and not that of a newer load.
        var ad = ChannelSdks.Last("vivo.reward")!;
        button.videoWait = true;
        VivoSdkMgr.ins!.Reward();
        Assert.True(w.Until(() => !button.videoWait, 10));
        int loads = ChannelSim.Loads("vivo.reward");
        ChannelWorld.FromVendor(ad.Listener, "onAdClose");               // a second close of the same load
        w.Frames(3);
        // A repeated close of a load already handled may neither start another load nor pay again.
        Assert.Equal(loads, ChannelSim.Loads("vivo.reward"));
        Assert.Single(paid);
        Assert.True(w.Until(() => ChannelSim.Loads("vivo.image") == 2, 8)); // the failed picture interstitial again
        Assert.False(ChannelSim.CallsOf("GameActivity.payWithoutLogin").Any());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_vivo_test_panel_offers_payment_tests_only_in_developer_builds_and_names_them_right(bool developer)
    {
        var old = Trakora.Services.Channel.ChannelSettings.DeveloperBuild;
        // Must be set before the world is built, because the panel is created, or left out, while
        // the SDK root starts. The setting is static, so the finally block restores it, also after
        // the early return of the non-developer case.
        Trakora.Services.Channel.ChannelSettings.DeveloperBuild = developer;
        try
        {
            using var w = new ChannelWorld(ChannelType.Vivo);
            w.Frames(2);
            var panel = BVSDKCanvas.Instance!.GetComponentInChildren<VivoUI>();
            if (!developer) { Assert.Null(panel); return; }
            var labels = panel!.Transform.Children.Select(t => t.Find("Text")?.SceneObject.GetComponent<Trakora.Engine.UI.Text>()?.Value).ToArray();
            Assert.Contains("微信支付", labels);
            panel.PayWithoutLoginWith_WeiXin();
            panel.PayWithoutLoginWith_ZhifuBao();
            // WeiXin must send 1 and ZhifuBao 2, and the log lines checked next must name the same
            // service as the button that was pressed.
            Assert.Equal(new[] { "GameActivity.payWithoutLogin(1)", "GameActivity.payWithoutLogin(2)" }, ChannelSim.CallsOf("GameActivity.payWithoutLogin"));
            Assert.Contains(w.W.Logs, l => l == "尝试调用java未登录vivo账号直接吊起微信支付");
            Assert.Contains(w.W.Logs, l => l == "尝试调用java未登录vivo账号直接吊起支付宝支付");
        }
        finally { Trakora.Services.Channel.ChannelSettings.DeveloperBuild = old; }
    }

    [Fact]
    public void GDT_keeps_its_loaded_flag_per_ad_object_and_retries_a_failed_interstitial_every_10_s()
    {
        // The first reward load is left open so that the flag can be read while loading. The
        // interstitial fails twice, so its third load is the first that can succeed.
        using var w = new ChannelWorld(ChannelType.Brimvale, script: () =>
        {
            ChannelSim.ScriptLoads("gdt.reward", LoadScript.NeverAnswers);
            ChannelSim.ScriptLoads("gdt.inter", LoadScript.Failed, LoadScript.Failed);
        });
        var m = GDTBridgeManager.Instance!;
        w.Seconds(3.2);                                                 // the loads start 3 s after the SDK
        Assert.Equal("sim-gdt-app", GdtSdk.AppId);
        Assert.Equal(1, ChannelSim.Loads("gdt.reward"));
        // Kept before the flag is read, because that read replaces the ad object.
        var first = m.gdtRewardVideo!.rewardVideoAd!;
        // Reading RewardIsLoaded has an effect: while nothing is loaded it starts another load,
        // which takes the count from 1 to 2. An extra read here would upset the count that
        // follows.
        Assert.False(m.RewardIsLoaded);                                 // still loading: false, and one more load
        Assert.Equal(2, ChannelSim.Loads("gdt.reward"));
        Assert.True(w.Until(() => m.gdtRewardVideo.isLoaded, 2));
        Assert.NotSame(first, m.gdtRewardVideo.rewardVideoAd);
        Assert.False(first.IsLoaded);                                   // the flag is the new object's own

        w.Seconds(1);
        Assert.Equal(1, ChannelSim.Loads("gdt.inter"));                 // failed once, waiting 10 s
        w.Seconds(10);
        Assert.Equal(2, ChannelSim.Loads("gdt.inter"));                 // failed again
        w.Seconds(10);
        Assert.Equal(3, ChannelSim.Loads("gdt.inter"));
        Assert.True(w.Until(() => m.FullScreenIsLoaded, 2));
    }
}

/*
 * Follows a rewarded video from the press of a button to the payment, and checks that each way it
 * can end pays once or not at all. A press sets videoWait, opens the waiting popup, slows the game
 * almost to a stop and starts the video. The close report is handed to the main thread, and in a
 * later frame the payment is made and the waiting state undone, so tests step a frame after
 * tapping close before they read the paid list. GameVideoButton is tested through that list;
 * FreeVideoButton has a static videoWait shared by its instances and pays into a stored counter.
 */
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Foundation.UI;
using Trakora.Platform.Ads;
using Trakora.Platform.Ads.Pangle;
using Trakora.Platform.Ads.VideoNet;

namespace Trakora.Tests.Ads;

/// <summary>The money path: a reward button, the Pangle rewarded video on the desktop overlay, the payer.</summary>
[Collection("Engine")]
public sealed class RewardVideoTests : IDisposable
{
    private readonly AdWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The overlay that is open while somebody waits for a video. Its active state must agree with
    /// the button's videoWait, so tests check the two together.
    /// </summary>
    private VideoRoundPopup Waiting => _w.Canvas.videoRoundPopup!;

    [Fact]
    public void A_video_watched_to_its_end_pays_exactly_once()
    {
        _w.Ready();
        var (button, paid) = _w.RewardButton();
        _w.Frame();
        int loadsBefore = PangleSim.Loads(PangleAdKind.RewardVideo);

        button.VideoButton();
        Assert.True(button.videoWait);
        Assert.True(Waiting.SceneObject.ActiveSelf);
        // Nearly stopped but not 0. The six decimals matter, since at a coarser precision a time
        // scale of exactly 0 would pass as well.
        Assert.Equal(0.0001f, Time.TimeScale, 6);
        var video = _w.Video;
        Assert.NotNull(video);
        Assert.True(video!.Settings.Rewarded);
        Assert.False(video.CloseAvailable);

        // The video advances although the time scale is close to 0, so its countdown cannot run on
        // game time. This step stops midway, and the 8.2 s further down bring it to 15.2 s, past
        // the end of the countdown.
        _w.Seconds(7);
        Assert.Contains("秒后可获得奖励", video.CountdownText);
        Assert.False(video.CloseAvailable);
        video.CloseButton.OnClick.Invoke();        // not there yet: nothing
        Assert.False(video.IsClosed);

        _w.Seconds(8.2);
        Assert.True(video.CloseAvailable);
        Assert.Equal("奖励已发放", video.CountdownText);
        Assert.Empty(paid);                        // the reward is paid on close, not on the countdown

        video.CloseButton.OnClick.Invoke();
        Assert.Empty(paid);                        // the close report is handed to the main thread first
        _w.Frame();
        Assert.Single(paid);
        Assert.False(button.videoWait);
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(_w.Video);

        // Leaves room for a second payment to show itself, and for the next video to load.
        _w.Seconds(3);
        Assert.Single(paid);
        Assert.Equal(loadsBefore + 1, PangleSim.Loads(PangleAdKind.RewardVideo));  // the next one is requested
        Assert.NotNull(_w.Driver.rewardAd);
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchVideoButton" && r.Label == "BuAD");
        Assert.Contains(_w.Analytics.Records, r => r.Id == "BuShowRewardAd");
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_its_flag_does_not_pay_later()
    {
        _w.Ready();
        // Two buttons with separate paid lists, so that a completion left over from the first
        // video would show up in whichever list it reached.
        var (early, earlyPaid) = _w.RewardButton("Early");
        var (other, otherPaid) = _w.RewardButton("Other");
        _w.Frame();

        early.VideoButton();
        var video = _w.Video!;
        _w.Seconds(4);
        video.SkipButton.OnClick.Invoke();         // asks first
        Assert.True(video.ConfirmOpen);
        Assert.False(video.IsClosed);
        // Together with the 4 s already played, this would take the video past its end if it went
        // on running, so Completed staying false shows that it is held.
        _w.Seconds(20);                            // the video holds while the question is open
        Assert.False(video.Completed);
        video.ConfirmLeave.OnClick.Invoke();
        _w.Frame();
        Assert.Empty(earlyPaid);
        Assert.False(early.videoWait);
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // The next video, started by the other button, pays only that one.
        Assert.True(_w.Host.Until(() => _w.Driver.rewardAd is not null, 3));
        other.VideoButton();
        _w.Seconds(15.5);
        _w.Video!.CloseButton.OnClick.Invoke();
        _w.Frame();
        Assert.Empty(earlyPaid);
        Assert.Single(otherPaid);
    }

    [Fact]
    public void A_reward_the_sdk_does_not_verify_pays_nothing()
    {
        PangleSim.VerifyFlag = false;
        _w.Ready();
        var (button, paid) = _w.RewardButton();
        _w.Frame();
        button.VideoButton();
        // Long enough for the video to finish, so the missing payment can come only from the
        // failed verification and not from an early close. The button must be released all the
        // same.
        _w.Seconds(15.5);
        _w.Video!.CloseButton.OnClick.Invoke();
        _w.Frame();
        Assert.Empty(paid);
        Assert.False(button.videoWait);
        Assert.Contains(_w.Logs, l => l.StartsWith("verify:False", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_disabled_while_its_video_plays_is_not_paid()
    {
        _w.Ready();
        var (button, paid) = _w.RewardButton();
        _w.Frame();
        button.VideoButton();
        _w.Seconds(2);
        // Disabling the button ends its wait and closes the popup at once, while the video itself
        // stays on the canvas until it is closed below.
        button.SceneObject.SetActive(false);
        Assert.False(button.videoWait);
        Assert.False(Waiting.SceneObject.ActiveSelf);
        _w.Seconds(14);
        _w.Video!.CloseButton.OnClick.Invoke();
        _w.Frame();
        // Enabled again after the close report, because a report kept for the button would be paid
        // out at this point.
        button.SceneObject.SetActive(true);
        _w.Frame();
        Assert.Empty(paid);
    }

    [Fact]
    public void A_network_that_never_answers_leaves_nobody_waiting()
    {
        PangleSim.Script(PangleAdKind.RewardVideo, LoadOutcome.NeverAnswers);
        // Both sources of a rewarded video have to be blocked. With Pangle alone silent, the video
        // network would serve the press instead.
        VideoAdNetwork.NeverReady = true;
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        _w.Seconds(3);
        Assert.Null(_w.Driver.rewardAd);
        var (button, paid) = _w.RewardButton();
        _w.Frame();

        // Each press tests readiness again, which is what could start extra loads; the counter
        // below must still read 1 after all five.
        for (int i = 0; i < 5; i++) button.VideoButton();
        Assert.False(button.videoWait);
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_w.Canvas.popUpPanel!.SceneObject.ActiveSelf);
        Assert.Equal(GameVideoButton.NotReadyText, _w.Canvas.popUpPanel.showText!.Value);
        // Reads while the request is on its way start no second one; once it is given up, the next read asks again.
        Assert.Equal(1, PangleSim.Loads(PangleAdKind.RewardVideo));
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchVideoButton" && r.Label == "Null");
        // Past the timeout the unanswered request counts as given up, so the next press starts the
        // second load. The script holds a single outcome, so this load does get an answer, and the
        // press one second later finds a video.
        _w.Seconds(ADBUManagerBridge.RequestTimeout + 1);
        button.VideoButton();
        Assert.Equal(2, PangleSim.Loads(PangleAdKind.RewardVideo));
        _w.Seconds(1);
        button.VideoButton();                      // the second request answered: a video plays
        Assert.NotNull(_w.Video);
        Assert.Empty(paid);
    }

    [Fact]
    public void A_show_that_never_reports_can_be_dismissed_and_a_later_report_pays_nobody()
    {
        _w.Ready();
        // Set after the world is ready: a video is held and the press starts a wait as usual, but
        // neither a screen nor a report follows.
        PangleSim.ShowsNothing = true;
        var (button, paid) = _w.RewardButton();
        Time.TimeScale = 0.5f;                     // a slowed game: the overlay gives back what it found
        _w.Frame();
        button.VideoButton();
        Assert.True(button.videoWait);
        Assert.Null(_w.Video);
        _w.Seconds(2);
        Waiting.TouchScreen();                     // too early
        Assert.True(Waiting.SceneObject.ActiveSelf);
        // Brings the wait to 3.5 s. A touch after 2 s was ignored, and this one is accepted, which
        // closes the popup, releases the button and restores the time scale.
        _w.Seconds(1.5);
        Waiting.TouchScreen();
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Assert.False(button.videoWait);
        Assert.Equal(0.5f, Time.TimeScale);

        BVADManager.RewardComplete();              // a late completion (a plain interstitial closed)
        Assert.Empty(paid);
    }

    [Fact]
    public void Without_a_record_or_an_ad_manager_a_press_only_says_the_video_is_loading()
    {
        // No time has been stepped yet, so the manager exists without a record, a different case
        // from having no manager at all.
        var (button, paid) = _w.RewardButton();
        _w.Frame();
        button.VideoButton();                      // no record yet
        Assert.False(button.videoWait);
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchVideoButton" && r.Label == "Null");
        // Removes the manager only. The press then has no instance to ask, which changes the
        // analytics label from Null to InstanceNull, and ShowRewardAD must cope and return false.
        EngineObject.DestroyImmediate(_w.Manager);
        button.VideoButton();
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchVideoButton" && r.Label == "InstanceNull");
        Assert.False(BVADManager.ShowRewardAD());
        Assert.Empty(paid);
    }

    [Fact]
    public void A_show_asked_for_when_nothing_is_ready_any_more_shows_nothing_and_leaves_nobody_waiting()
    {
        PangleSim.Script(PangleAdKind.RewardVideo, LoadOutcome.NeverAnswers);
        VideoAdNetwork.NeverReady = true;
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        Assert.False(_w.Manager.CheckRewardADType());           // an empty list is "not ready", not a range error
        Assert.False(BVADManager.ShowRewardAD());
        // Holds the last value handed to the callback, so false after the call means that a wait,
        // if one was begun, has been withdrawn again.
        bool waiting = false;
        // Calls the show step directly, without a button press and the readiness test that goes
        // with it.
        GameVideoButton.StartVideo(true, w => waiting = w);     // readiness changed between the test and the show
        Assert.False(waiting);
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameVideoButton.NotReadyText, _w.Canvas.popUpPanel!.showText!.Value);
    }

    [Fact]
    public void The_video_network_serves_the_reward_when_the_pangle_video_is_not_held()
    {
        // Several failures are queued, so that later attempts by the driver during the test fail
        // as well and the reward stays with the video network.
        PangleSim.Script(PangleAdKind.RewardVideo, LoadOutcome.Failed, LoadOutcome.Failed, LoadOutcome.Failed, LoadOutcome.Failed);
        Assert.True(_w.Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5));
        _w.Seconds(3);                             // the video network is ready 2 s after its start
        var (button, paid) = _w.RewardButton();
        _w.Frame();
        button.VideoButton();
        Assert.True(button.videoWait);
        Assert.Contains(_w.Analytics.Records, r => r.Id == "TouchVideoButton" && r.Label == "UnityAD");
        var video = _w.Video!;
        _w.Seconds(6);
        Assert.True(video.SkipAvailable);          // the network's default placement may be skipped
        // 16 s in all. Skipping was possible at 6 s, but the test lets the video end, because this
        // network reports a skipped video as unfinished.
        _w.Seconds(10);
        video.CloseButton.OnClick.Invoke();
        Assert.Empty(paid);                        // its result arrives in a later frame
        _w.Frame();
        Assert.Single(paid);
        Assert.False(button.videoWait);
    }

    /// <summary>
    /// Builds a button on a canvas of its own, named after it, so that one test can hold several.
    /// FreeVideoButton is added to the finished button's object and is what the test works with.
    /// </summary>
    private FreeVideoButton FreeKeyButton(string name = "FreeKey")
    {
        var canvas = Trakora.Engine.UI.UIFactory.CreateCanvas(name + "Canvas");
        var b = Trakora.Engine.UI.UIFactory.CreateButton(canvas, name, "免费领钥匙", new System.Numerics.Vector2(300, 100));
        return b.SceneObject.AddComponent<FreeVideoButton>();
    }

    [Fact]
    public void A_free_key_video_pays_on_the_close_event_and_an_unfinished_one_clears_the_shared_flag()
    {
        _w.Ready();
        // Gives the grant text a known form with a place for the count. The table is static, so it
        // is reloaded at the end of the test.
        Trakora.Engine.UI.Localization.LocalizationTable.Set(new Dictionary<string, string> { [FreeVideoButton.GrantTextKey] = "恭喜获得{0}个钥匙" });
        // Starts at 4, so a single grant reads 5, and a grant from each of the two enabled buttons
        // would read 6.
        Trakora.Engine.Storage.Prefs.SetInt(FreeVideoButton.CounterKey, 4);
        var first = FreeKeyButton("First");
        var second = FreeKeyButton("Second");
        // Gives the first button a count to be recognised by: the 2 in the closing message tells
        // which of the two made the grant.
        first.getCount = 2;
        _w.Frame();
        Assert.True(first.SceneObject.ActiveSelf);            // released record: shown

        first.VideoButton();
        Assert.True(FreeVideoButton.videoWait);
        _w.Seconds(4);
        _w.Video!.SkipButton.OnClick.Invoke();
        _w.Video!.ConfirmLeave.OnClick.Invoke();
        _w.Frame();
        Assert.False(FreeVideoButton.videoWait);               // cleared by the unfinished close: no stale flag
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(4, Trakora.Engine.Storage.Prefs.GetInt(FreeVideoButton.CounterKey, 0));

        Assert.True(_w.Host.Until(() => _w.Driver.rewardAd is not null, 3));
        // The second button starts the video, but both are enabled and listen for the close. The
        // first to react makes the grant and clears the shared flag, which leaves nothing for the
        // other.
        second.VideoButton();
        _w.Seconds(15.5);
        _w.Video!.CloseButton.OnClick.Invoke();
        _w.Frame();
        Assert.False(FreeVideoButton.videoWait);
        Assert.Equal(5, Trakora.Engine.Storage.Prefs.GetInt(FreeVideoButton.CounterKey, 0));   // one grant for two enabled buttons
        Assert.Contains(_w.Analytics.Records, r => r.Id == "WatchVideo" && r.Label == "FreeKey:5");
        Assert.Equal("恭喜获得2个钥匙", _w.Canvas.popUpPanel!.showText!.Value);   // the first subscriber pays, with its count
        Assert.False(Waiting.SceneObject.ActiveSelf);
        Trakora.Engine.UI.Localization.LocalizationTable.Reload();
    }

    [Fact]
    public void Free_key_buttons_hide_in_review_mode()
    {
        var b = FreeKeyButton();
        var label = Trakora.Engine.UI.UIFactory.CreateText(b.Transform, "Count", "");
        // Label and count are set before the button's first frame. The label must be filled in
        // that frame even though the button hides itself in it.
        b.countText = label;
        b.getCount = 3;
        _w.Frame();                                            // before the record: review mode
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal("x3", label.Value);
    }
}

/*
 * Checks the message and confirm pop-ups, the round and video overlays and the rising tips, which
 * are opened through static calls and live on one PublicCanvas. Start brings up the engine host,
 * the text measurer, the screen size and the canvas in that order and runs one frame; each test
 * then disposes the host. Time moves only as the host steps frames, and keys or clicks are fed in
 * as one input frame at a time. Several tests also follow the global time scale and the sound
 * pause, which the video overlay changes and must give back.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;

namespace Trakora.Tests.UI;

/// <summary>
/// The tests change static state such as Time.TimeScale, AudioListener.Pause and UIScreen.Size;
/// sharing one xUnit collection keeps them from running at the same time as others in it.
/// </summary>
[Collection("Engine")]
public class PopUpTests
{
    private static (EngineTestHost Host, PublicCanvas Canvas) Start()
    {
        var h = EngineTestHost.Start();
        TextMetrics.Measurer = new EstimatedTextMeasurer();
        UIScreen.Size = new Vector2(1920, 1080);
        var pc = PublicCanvas.Build();
        h.Frame();
        return (h, pc);
    }

    [Fact]
    public void TheMessagePopUpShowsItsTextsAndRunsTheActionOnlyWhenClosed()
    {
        var (h, pc) = Start();
        // The host comes out of a tuple, which a using cannot take directly; this second variable
        // disposes it when the test ends.
        using var _ = h;
        int ran = 0;
        PopUpPanel.Show("视频正在加载中，请稍后再试", () => ran++, "确定");
        var p = pc.popUpPanel!;
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Equal("视频正在加载中，请稍后再试", p.showText!.Value);
        Assert.Equal("确定", p.buttonText!.Value);
        Assert.Equal(0, ran);
        p.CloseButton();
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(1, ran);

        // Without an action closing only hides it; without a button text the label is empty.
        PopUpPanel.Show(null, null, null);
        Assert.Equal("", p.showText.Value);
        Assert.Equal("", p.buttonText.Value);
        p.CloseButton();
        // The first message's action is not carried over: closing this second message leaves the
        // count at 1.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ThePaneScalesInOverHalfASecondEvenWhileTheGameIsPaused()
    {
        var (h, pc) = Start();
        using var _ = h;
        // With a time scale of zero, scaled time stands still, so the pane can only grow if its
        // tween runs on unscaled time.
        Time.TimeScale = 0;
        PopUpPanel.Show("暂停中", null, "确定");
        var pane = pc.popUpPanel!.pane!;
        Assert.Equal(0f, pane.LocalScale.X);
        h.Seconds(0.25);
        // The upper bound lies above 1 so that an ease which overshoots passes as well; at 0.55 s
        // the scale must have settled at exactly 1.
        Assert.InRange(pane.LocalScale.X, 0.5f, 1.2f);
        h.Seconds(0.3);
        Assert.Equal(1f, pane.LocalScale.X, 3);
    }

    [Fact]
    public void TheConfirmPopUpsSecondButtonClosesWithoutTheActionAndEscapeCancels()
    {
        var (h, pc) = Start();
        using var _ = h;
        int ran = 0;
        var p = pc.popUpTwoButtonPanel!;
        // The label of the confirming button comes before that of the closing one, and the action
        // belongs to the confirming button alone.
        PopUpTwoButtonPanel.Show("确定要放弃当前任务吗？", () => ran++, "放弃", "再想想");
        Assert.Equal("放弃", p.okButtonText!.Value);
        Assert.Equal("再想想", p.closeButtonText!.Value);
        p.CloseButton();
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(0, ran);
        PopUpTwoButtonPanel.Show("确定要放弃当前任务吗？", () => ran++);
        p.OKButton();
        Assert.Equal(1, ran);

        PopUpTwoButtonPanel.Show("再来一次", () => ran++);
        h.NextInput = KeyDown(KeyCode.Escape);
        h.Frame();
        // Clears the key after a single frame so that Escape is not fed in again.
        h.NextInput = new InputFrame();
        Assert.False(p.SceneObject.ActiveSelf);
        // Still 1 from the OK press above, so Escape closed the pop-up without its action.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ClickingTheOkButtonOnScreenClosesTheMessage()
    {
        var (h, pc) = Start();
        using var _ = h;
        int ran = 0;
        PopUpPanel.Show("欢迎", () => ran++, "确定");
        h.Seconds(0.6); // let the pane finish scaling in
        // The button sits 170 units below the centre: screen (960, 540 + 170).
        var at = new Vector2(960, 710);
        // A click takes three frames at the same point: the pointer arrives, button 0 goes down,
        // and it comes up again.
        h.NextInput = new InputFrame { MousePosition = at }; h.Frame();
        var down = new InputFrame { MousePosition = at }; down.MouseButtons[0] = true;
        h.NextInput = down; h.Frame();
        h.NextInput = new InputFrame { MousePosition = at }; h.Frame();
        Assert.False(pc.popUpPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void EnterPressesTheMessageButton()
    {
        var (h, pc) = Start();
        using var _ = h;
        int ran = 0;
        PopUpPanel.Show("欢迎", () => ran++, "确定");
        var enter = new InputFrame(); enter.KeysDown.Add(KeyCode.Return);
        h.NextInput = enter; h.Frame();
        // The empty frame takes Return away again, so the press lasts one frame and the action is
        // counted once.
        h.NextInput = new InputFrame(); h.Frame();
        Assert.False(pc.popUpPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void WithoutAPublicCanvasEveryEntryDoesNothing()
    {
        // Starts the host directly, because Start would build the canvas whose absence is tested.
        using var h = EngineTestHost.Start();
        int ran = 0;
        PopUpPanel.Show("x", () => ran++);
        PopUpTwoButtonPanel.Show("x", () => ran++);
        RoundPopup.Show();
        VideoRoundPopup.Show();
        VideoRoundPopup.Hide();
        PublicCanvas.CreateTip("x");
        h.Frames(3);
        Assert.Equal(0, ran);
        // The video overlay's Show would otherwise have slowed time, so a scale of 1 shows that it
        // did nothing.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// One touch comes before the three seconds and leaves the overlay up; the other comes after
    /// them and closes it.
    /// </summary>
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(3.5, true)]
    public void TheVideoOverlayClosesOnATouchAfterThreeSeconds(double touchAt, bool closes)
    {
        var (h, pc) = Start();
        using var _ = h;
        var v = pc.videoRoundPopup!;
        VideoRoundPopup.Show();
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        VideoRoundPopup.Show(); // a second show changes nothing
        // At a time scale of 0.0001 these seconds are almost nothing in scaled time, so the
        // overlay must count its three seconds unscaled.
        h.Seconds(touchAt);
        v.TouchScreen();
        Assert.Equal(!closes, v.SceneObject.ActiveSelf);
        // Getting 1 back also shows that the second Show did not store the slowed 0.0001 as the
        // value to return to.
        Assert.Equal(closes ? 1f : 0.0001f, Time.TimeScale);
        Assert.True(AudioListener.Pause);   // the sound comes back a tenth of a second after the overlay goes
        h.Seconds(0.2);
        Assert.Equal(!closes, AudioListener.Pause);
    }

    [Fact]
    public void TheVideoOverlayLeavesTheSoundPausedWhenItWasPausedBefore()
    {
        var (h, pc) = Start();
        using var _ = h;
        AudioListener.Pause = true;         // the pause panel's silence, under a service video
        VideoRoundPopup.Show();
        h.Seconds(3.5);
        pc.videoRoundPopup!.TouchScreen();
        h.Seconds(0.2);
        // The overlay gives back the pause state it found, so sound that was already off stays off
        // after closing.
        Assert.True(AudioListener.Pause);
        AudioListener.Pause = false;        // a video while the game plays gives the sound back
        VideoRoundPopup.Show();
        h.Seconds(3.5);
        pc.videoRoundPopup.TouchScreen();
        h.Seconds(0.2);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void TheVideoOverlayGivesBackTheTimeScaleItFoundAndAStrayHideLeavesTimeAlone()
    {
        var (h, pc) = Start();
        using var _ = h;
        Time.TimeScale = 0.00001f;          // the pause panel's near-stop
        VideoRoundPopup.Hide();             // a video button disabled while nothing plays
        Assert.Equal(0.00001f, Time.TimeScale);
        VideoRoundPopup.Show();
        // The overlay sets its own value even when time already runs slower than that, and hiding
        // returns to the slower one rather than to 1.
        Assert.Equal(0.0001f, Time.TimeScale);
        VideoRoundPopup.Hide();
        Assert.Equal(0.00001f, Time.TimeScale);
        Assert.False(pc.videoRoundPopup!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnEarlierWaitingCloseIsNotCancelledByALaterOpening()
    {
        var (h, pc) = Start();
        using var _ = h;
        var r = pc.roundPopup!;
        RoundPopup.Show();
        h.Seconds(20);
        RoundPopup.Show();
        // This makes 29.9 s since the first opening. The next 0.2 s pass the 30 s mark, and the
        // first timer closes the overlay although the second opening is only 10.1 s old.
        h.Seconds(9.9);
        Assert.True(r.SceneObject.ActiveSelf);
        h.Seconds(0.2);
        Assert.False(r.SceneObject.ActiveSelf); // 30 s after the first opening
    }

    [Fact]
    public void TipsStartAtTheTemplateRiseFadeAndGo()
    {
        var (h, pc) = Start();
        using var _ = h;
        PublicCanvas.CreateTip("获得10L汽油");
        var tips = pc.GetComponentsInChildren<TipsUnit>().Where(t => t.SceneObject.ActiveSelf).ToList();
        // Exactly one active tip may be found, so the template itself must not show up among them.
        var tip = Assert.Single(tips);
        var start = ((RectTransform)pc.tipTemplate!.Transform).AnchoredPosition;
        Assert.Equal(start, tip.rect!.AnchoredPosition);
        Assert.Equal("获得10L汽油", tip.showText!.Value);
        h.Seconds(1.2);
        Assert.True(tip.rect.AnchoredPosition.Y > start.Y + 100);
        h.Seconds(1.0);
        // Accepts a tip that was destroyed or only hidden; IsAlive is asked first so that a
        // destroyed one is not read further.
        Assert.False(tip.IsAlive && tip.SceneObject.ActiveSelf);
    }

    private static InputFrame KeyDown(KeyCode k) { var f = new InputFrame(); f.KeysDown.Add(k); return f; }
}

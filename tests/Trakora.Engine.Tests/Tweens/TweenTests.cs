/*
 * Steps the tween engine frame by frame through EngineTestHost and compares the animated values
 * with ones worked out by hand; the easing tests call Easing.Evaluate directly and need no host.
 * Where timing matters, a frame is set to 0.1 s and the ease to linear, so a value is simply
 * proportional to the time run. Tweens are held by the static Tweening class, whose Count shows
 * whether finished, killed or orphaned ones are gone.
 */
using System.Numerics;
using Trakora.Engine.Testing;
using Trakora.Engine.Tweens;

namespace Trakora.Engine.Tests.Tweens;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because Tweening and
/// Time.TimeScale are static.
/// </summary>
[Collection("Engine")]
public class TweenTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory, MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Just short of the end the curve must already be near 1, which catches an ease that
        // reaches it only by a jump at t = 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.99999f), 2);
    }

    /// <summary>
    /// The midpoint tells the shapes apart: InQuad gives 0.5 squared, and InCirc gives 1 - sqrt(1 -
    /// 0.25), about 0.13397.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]   // 1 + (t - 1)^3
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    public void EaseShapes(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        // Sampled in steps of 0.01; the peak lies about 10% past the target.
        float max = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(max, 1.09f, 1.11f);
    }

    [Fact]
    public void ATweenTakesItsDurationFromTheNextFrameAndCompletesOnce()
    {
        using var h = EngineTestHost.Start();
        h.FrameSeconds = 0.1;
        h.Frame();
        float v = 0; int completed = 0;
        // From 0 to 10 in 0.5 s, so each frame adds 2.
        Tweening.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        h.Frame();                         // 0.1 s
        Assert.Equal(2f, v, 3);
        h.Frames(3);                       // 0.4 s
        Assert.Equal(8f, v, 3);
        Assert.Equal(0, completed);
        h.Frame();                         // 0.5 s: done
        Assert.Equal(10f, v, 3);
        Assert.Equal(1, completed);
        h.Frames(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweening.Count);  // auto-killed
    }

    [Fact]
    public void DelaysYoyoLoopsAndNoAutoKill()
    {
        using var h = EngineTestHost.Start();
        h.FrameSeconds = 0.1;
        h.Frame();
        float v = 0; int steps = 0, completed = 0;
        // The delay takes frames 1 and 2, then each loop takes two: up in 3 and 4, down in 5 and
        // 6, up in 7 and 8. An odd number of yoyo loops ends at the target, 1.
        var t = Tweening.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.2f)
            .SetLoops(3, LoopType.Yoyo).SetAutoKill(false).OnStepComplete(() => steps++).OnComplete(() => completed++);
        h.Frames(2);
        Assert.Equal(0f, v, 3);            // still in the delay
        h.Frames(2);                       // first loop up
        Assert.Equal(1f, v, 3);
        h.Frame();                         // halfway down
        Assert.Equal(0.5f, v, 3);
        h.Frames(2);                       // down, then up halfway
        Assert.Equal(0.5f, v, 3);
        h.Frame();
        Assert.Equal(1f, v, 3);
        // The last loop counts as a step too, while completion comes once for the whole run.
        Assert.Equal(3, steps);
        Assert.Equal(1, completed);
        Assert.True(t.IsActive);           // kept: it can be replayed
        // Restart puts the start value back at once, without waiting for a frame.
        t.Restart();
        Assert.Equal(0f, v, 3);
        h.Frames(3);
        // The delay runs again after a restart: 0.2 s of waiting, then 0.1 s of the 0.2 s rise.
        Assert.Equal(0.5f, v, 3);
    }

    [Fact]
    public void EndlessRestartLoopsKeepGoingUntilKilledByTarget()
    {
        using var h = EngineTestHost.Start();
        h.FrameSeconds = 0.1;
        var target = new SceneObject("Spinner");
        h.Frame();
        float v = 0; int steps = 0;
        Tweening.To(() => v, x => v = x, 1f, 0.4f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(target.Transform).OnStepComplete(() => steps++);
        h.Frames(10);                      // 1.0 s = 2.5 loops
        Assert.Equal(2, steps);
        Assert.Equal(0.5f, v, 3);
        // Kill returns how many tweens it ended; the value then stays at 0.5 instead of jumping to
        // the end.
        Assert.Equal(1, Tweening.Kill(target.Transform));
        h.Frames(2);
        Assert.Equal(0.5f, v, 3);
        Assert.Equal(0, Tweening.Count);
    }

    [Fact]
    public void ScaledTweensStandStillAtTimeScaleZeroWhileUnscaledOnesRun()
    {
        using var h = EngineTestHost.Start();
        h.FrameSeconds = 0.1;
        h.Frame();
        float scaled = 0, unscaled = 0; bool called = false, calledScaled = false;
        Tweening.To(() => scaled, x => scaled = x, 1f, 0.5f).SetEase(Ease.Linear);
        Tweening.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        Tweening.DelayedCall(0.3f, () => called = true, unscaled: true);
        Tweening.DelayedCall(0.3f, () => calledScaled = true);
        // Set after the tweens were made, so the scale has to be taken into account while they
        // run, not at creation.
        Time.TimeScale = 0;
        h.Frames(5);
        Assert.Equal(0f, scaled, 3);
        Assert.Equal(1f, unscaled, 3);
        Assert.True(called);
        Assert.False(calledScaled);
        Time.TimeScale = 1;
        // The scaled tween needs its full 0.5 s from here, so none of the stopped frames counted
        // towards it.
        h.Frames(5);
        Assert.Equal(1f, scaled, 3);
        Assert.True(calledScaled);
    }

    [Fact]
    public void DelayedCallsBelowZeroRunAtTheNextUpdateAndSequencesChain()
    {
        using var h = EngineTestHost.Start();
        h.FrameSeconds = 0.1;
        h.Frame();
        var log = new List<string>();
        Tweening.DelayedCall(-1, () => log.Add("deferred"));
        // Even a negative delay does not run the callback inside DelayedCall itself.
        Assert.Empty(log);
        h.Frame();
        Assert.Equal(new[] { "deferred" }, log);

        var o = new SceneObject("Box");
        var s = Tweening.Sequence();
        s.Append(o.Transform.ScaleTo(2f, 0.2f).SetEase(Ease.Linear))
         .AppendCallback(() => log.Add("scaled"))
         .Append(o.Transform.LocalMoveTo(new Vector3(10, 0, 0), 0.2f).SetEase(Ease.Linear))
         .Join(Tweening.Float(0, 1, 0.1f, x => { }))
         .OnComplete(() => log.Add("done"));
        // Scaling fills 0 to 0.2 s and the move 0.2 to 0.4 s. The joined float starts with the
        // move and ends at 0.3 s, so it adds no length.
        Assert.Equal(0.4f, s.Duration, 4);
        h.Frame();
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        h.Frame();
        // The callback fires in the same frame that finishes the scaling, before the move has
        // begun to show.
        Assert.Equal(new[] { "deferred", "scaled" }, log);
        h.Frame();
        Assert.Equal(5f, o.Transform.LocalPosition.X, 3);
        h.Frame();
        Assert.Equal(10f, o.Transform.LocalPosition.X, 3);
        Assert.Equal("done", log[^1]);
    }

    [Fact]
    public void ATweenOfADestroyedObjectEndsQuietly()
    {
        using var h = EngineTestHost.Start();
        var o = new SceneObject("Gone");
        o.Transform.MoveTo(new Vector3(5, 0, 0), 1f);
        o.Transform.ScaleTo(2f, 0.1f).SetAutoKill(false);   // finished and kept: goes with its object too
        h.Frames(10);
        EngineObject.DestroyImmediate(o);
        h.Frames(5);
        // Completion alone does not remove the scale tween, since its auto-kill is off; reaching
        // zero depends on the destroyed object.
        Assert.Equal(0, Tweening.Count);
    }
}

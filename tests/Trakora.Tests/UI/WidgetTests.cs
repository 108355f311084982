/*
 * Checks small UI and scene components one at a time by stepping a headless engine and comparing
 * their values at known moments. Start gives each test a host with a chosen frame length and a
 * canvas, which tests without UI discard; the test disposes the host. Settings have to be in place
 * before a component begins its work, so they are written before the first frame or, where the
 * work starts on enabling, while the object is inactive. The waits are chosen around the
 * components' durations, so changing a default time or a frame length can move an assertion to the
 * wrong side of an event.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Engine.UI.Localization;
using Trakora.Foundation.UI;

namespace Trakora.Tests.UI;

[Collection("Engine")]
public class WidgetTests
{
    /// <summary>
    /// The default step of 0.01 s makes a delay of a hundredth last about one frame; tests that run
    /// longer pass a coarser step.
    /// </summary>
    private static (EngineTestHost, RectTransform) Start(double frame = 0.01)
    {
        var h = EngineTestHost.Start();
        h.FrameSeconds = frame;
        UIScreen.Size = new Vector2(1920, 1080);
        var c = UIFactory.CreateCanvas("C");
        h.Frame();
        return (h, c);
    }

    [Fact]
    public void AutoLocalizationRefreshesAtOnceAgainAfterAHundredthAndThenEveryHalfSecond()
    {
        var (h, c) = Start();
        using var _ = h;
        // The table is static, so the finally block reloads it for the tests that follow.
        LocalizationTable.Set(new Dictionary<string, string> { ["OK"] = "确定" });
        try
        {
            var t = UIFactory.CreateText(c, "Label", "OK");
            var a = t.SceneObject.AddComponent<AutoLocalization>();
            a.isUpdate = true;
            h.Frame();
            Assert.Equal("确定", t.Value);
            t.Value = "changed";
            h.Frames(2);                     // the second chain's first refresh at 0.01 s
            Assert.Equal("确定", t.Value);
            t.Value = "changed";
            // About 0.43 s have passed since the start, so no refresh is due and the changed text
            // stays; the next wait crosses 0.5 s.
            h.Seconds(0.4);
            Assert.Equal("changed", t.Value);
            h.Seconds(0.15);                 // refreshed again at 0.5 s
            Assert.Equal("确定", t.Value);
            AutoLocalization.ResetKey(t, "missing key");
            Assert.Equal("missing key", t.Value); // a missing key shows the key
        }
        finally { LocalizationTable.Reload(); }
    }

    [Fact]
    public void ImageAnimationWithoutLoopStopsOnTheLastSpriteAndStopFreezes()
    {
        var (h, c) = Start(0.05);
        using var _ = h;
        var s = new[] { Sprite.OfShape(SpriteShape.Circle, "a"), Sprite.OfShape(SpriteShape.Cross, "b"), Sprite.OfShape(SpriteShape.Check, "c") };
        var img = UIFactory.CreateImage(c, "Anim", new Vector2(10, 10), Color.White);
        var anim = img.SceneObject.AddComponent<ImageAnimation>();
        anim.spriteList = s.Cast<Sprite?>().ToList();
        anim.isLoop = false;
        h.Frame();
        Assert.Same(s[0], img.Sprite);
        h.Seconds(0.35);
        Assert.Same(s[1], img.Sprite);
        anim.Stop();
        h.Seconds(1);
        Assert.Same(s[1], img.Sprite);
        anim.Play();
        // Long enough to run past the end: with isLoop off the third sprite stays, where a loop
        // would have gone back to the first.
        h.Seconds(2);
        Assert.Same(s[2], img.Sprite);
    }

    /// <summary>
    /// A start alpha of -1 means that the fade begins at the image's current alpha, here 0.4, while
    /// 0 is taken as a real start value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0.4f)]
    public void TweenFadeStartsFromItsStartAlphaOrTheCurrentOne(float startAlpha, float expectedStart)
    {
        var (h, c) = Start(0.05);
        using var _ = h;
        var img = UIFactory.CreateImage(c, "Fade", new Vector2(10, 10), Color.White.WithAlpha(0.4f));
        var f = img.SceneObject.AddComponent<TweenFade>();
        f.startAlpha = startAlpha; f.alpha = 1; f.loopTimes = 1; f.ease = Trakora.Engine.Tweens.Ease.Linear;
        h.Frame();
        Assert.Equal(expectedStart, img.Alpha, 3);
        h.Seconds(0.25);
        // A linear fade of half a second is half done here: 0 gives 0.5, and 0.4 gives 0.4 + 0.6 *
        // 0.5 = 0.7.
        Assert.Equal(expectedStart + (1 - expectedStart) * 0.5f, img.Alpha, 2);
        h.Seconds(0.3);
        Assert.Equal(1f, img.Alpha, 3);
    }

    [Fact]
    public void TweenRotateBackTurnsBackAfterItsLoopsAndAShortPause()
    {
        var (h, _) = Start(0.01);
        using var __ = h;
        var o = new SceneObject("Swing");
        o.SetActive(false);                      // settings are in place before it is enabled, as in a scene
        var r = o.AddComponent<TweenRotateBack>();
        // Two loops of 0.5 s end at 1.0 s. The long delay keeps the next cycle from starting
        // before the final check.
        r.rotateTarget = new Vector3(0, 0, 20); r.times = 0.5f; r.loopTimes = 2; r.delayTime = 5;
        o.SetActive(true);
        // Enabling alone puts the object at the negative of its target, before a frame has run.
        Assert.Equal(-20f, Angle(o), 1);
        h.Seconds(1.0);
        Assert.True(Angle(o) < -15);            // two loops: out to +20 and back to -20  // two loops done: back at -20 after the yoyo
        h.Seconds(0.06);                        // the turn back starts at 1.05 s
        h.Seconds(0.26);                        // and takes 0.25 s
        // 1.32 s have passed, just beyond the end of the turn back at 1.30 s.
        Assert.Equal(0f, Angle(o), 1);
    }

    [Fact]
    public void TweenRotateBackKeepsOneSwingAliveHoweverManyCyclesItRuns()
    {
        var (h, _) = Start(0.05);
        using var __ = h;
        var o = new SceneObject("Swing");
        o.SetActive(false);
        var r = o.AddComponent<TweenRotateBack>();
        r.rotateTarget = new Vector3(0, 0, 20); r.times = 0.5f; r.loopTimes = 2; r.delayTime = 0.2f;
        o.SetActive(true);
        h.Seconds(5);
        // Taken after the first cycles as the level to compare with; a tween left behind by each
        // cycle would push the later count far above it.
        int early = Trakora.Engine.Tweens.Tweening.Count;
        h.Seconds(120);                         // about a hundred cycles
        // The minimum of 3 for the limit allows for the two counts falling in different phases of
        // a cycle.
        Assert.InRange(Trakora.Engine.Tweens.Tweening.Count, 0, Math.Max(early, 3));
        Assert.InRange(Trakora.Engine.Tweens.Tweening.TweensOf(o.Transform).Count, 1, 2);
    }

    [Fact]
    public void ColorShakePulsesItsOwnRendererAndLeavesTheSharedMaterialAlone()
    {
        var (h, _) = Start(0.05);
        using var __ = h;
        var shared = new Material("Shared") { Color = new Color(1, 0.5f, 0.25f) };
        // Both renderers get the same material object, so a colour written straight into it would
        // show on the wall too.
        MeshRenderer Renderer(string name)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Cube();
            r.Material = shared;
            return r;
        }
        var pulsing = Renderer("Lamp");
        var other = Renderer("Wall");
        var shake = new SceneObject("Shake").AddComponent<ColorShake>();
        shake.units = new[] { new ColorShakeUnit { meshRenderer = pulsing, materialID = 0, shakeSpeed = 1 } };
        h.Seconds(0.5);
        Assert.Equal(new Color(1, 0.5f, 0.25f), shared.Color);
        Assert.Same(shared, other.Material);
        // The pulse works on a material of the lamp's own, which is why the shared colour above is
        // unchanged.
        Assert.NotSame(shared, pulsing.Material);
        // Red starts at 1 and reaches 0 at one second, so half way there it must be clearly lower.
        Assert.True(pulsing.Material!.Color.R < 0.7f, $"the lamp darkens: {pulsing.Material.Color}");
        h.Seconds(1.5);                         // black at 1 s, then back towards its own colour
        Assert.True(pulsing.Material.Color.R > 0.3f, $"and brightens again: {pulsing.Material.Color}");
    }

    /// <summary>
    /// Brings an angle from 0 to 360 into the range around zero, so 340 reads as -20 and can be
    /// compared with a negative target.
    /// </summary>
    private static float Angle(SceneObject o) { var z = o.Transform.EulerAngles.Z; return z > 180 ? z - 360 : z; }

    [Fact]
    public void ToggleCoroutineEnabledTwiceKeepsOneToggle()
    {
        var (h, _) = Start(0.1);
        using var __ = h;
        var target = new SceneObject("Blink");
        var o = new SceneObject("Toggler");
        var t = o.AddComponent<ToggleCoroutine>();
        t.target = target; t.startState = true; t.toggleTime = 1;
        t.Enabled = false; t.Enabled = true;   // the repeat from the first enable is cancelled on disable
        // Switching the object off and on is a second way to restart the repeat, and it must
        // cancel the running one as well.
        o.SetActive(false); o.SetActive(true);
        int flips = 0; bool last = target.ActiveSelf;
        // 35 frames of 0.1 s make 3.5 s, so a single repeat flips the target at 1, 2 and 3 s; a
        // repeat left over would add flips.
        for (int i = 0; i < 35; i++) { h.Frame(); if (target.ActiveSelf != last) { flips++; last = target.ActiveSelf; } }
        Assert.Equal(3, flips);
    }

    [Fact]
    public void FreezeWorldRotationHoldsTheYawWhateverTheParentDoes()
    {
        var (h, _) = Start();
        using var __ = h;
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var f = child.AddComponent<FreezeWorldRotation>();
        f.freezeY = true; f.target = new Vector4(0, 90, 0, 1);
        parent.Transform.EulerAngles = new Vector3(0, 30, 0);
        h.Frame();
        // With the parent at 30 the child needs a local yaw of 60 to face 90 in the world; at 200
        // it needs -110, so the component has to correct it again.
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 1);
        parent.Transform.EulerAngles = new Vector3(0, 200, 0);
        h.Frame();
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void ACopyOfAPulsingObjectLeavesTheTemplatesTweenRunning()
    {
        var (h, _) = Start(0.05);
        using var __ = h;
        var template = new SceneObject("Pulse");
        template.SetActive(false);
        var unit = template.AddComponent<TweenScaleUnit>();
        unit.scaleTarget = new Vector3(2, 2, 2); unit.times = 1f; unit.ease = Trakora.Engine.Tweens.Ease.Linear;
        template.SetActive(true);
        h.Seconds(0.5);
        // Copied in the middle of a running tween, when the scale has gone from 1 to 1.5 on its
        // way to 2.
        var copy = EngineObject.Instantiate(template);
        float madeAt = copy.Transform.LocalScale.X;              // 1.5: the template's scale half way
        h.Seconds(0.25);
        // At 0.75 s the template should be near 1.75; had the copy stopped its tween, it would
        // still be at 1.5.
        Assert.True(template.Transform.LocalScale.X > 1.6f, $"template at {template.Transform.LocalScale.X}");
        // The copy pulses on its own, from the scale it was made at towards the target: a quarter of the way.
        Assert.Equal(madeAt + (2f - madeAt) * 0.25f, copy.Transform.LocalScale.X, 2);
        // With a shared tweener, stopping one object's pulse would stop the other's.
        Assert.NotSame(unit.tweener, copy.GetComponent<TweenScaleUnit>()!.tweener);
    }

    [Fact]
    public void UIAdapterWidensCamerasOnlyOnNarrowerScreens()
    {
        var (h, _) = Start();
        using var __ = h;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Orthographic = true; cam.OrthographicSize = 5;
        var a = new SceneObject("Adapter").AddComponent<UIAdapter>();
        a.cameras = new[] { cam };
        // This aspect and the wider one below leave the size at 5; only the narrower 600 by 1136
        // changes it.
        a.Fit(640, 1136);
        Assert.Equal(5f, cam.OrthographicSize);
        a.Fit(1920, 1080);
        Assert.Equal(5f, cam.OrthographicSize);
        a.Fit(600, 1136);
        // Scaling 5 by 640 / 600 would give about 5.33, so the expected size does not come from
        // that ratio alone.
        Assert.Equal(6.8267f, cam.OrthographicSize, 3);
    }
}

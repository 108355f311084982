/*
 * Turns a property of an engine object into a running tween: most methods hand Tweening a getter,
 * a setter wrapped by Guard and an end value, and the tween is already registered there when the
 * call returns. Bind then records the object as the target, which is how Tweening.Kill finds it.
 * RotateBy and ShakeRotation instead take a fraction from Tweening.Custom and rebuild the rotation
 * from a captured start. Unless a Sequence adopts the tween, Tweening.Tick advances it from the
 * next frame on.
 */
using System.Numerics;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Engine.Tweens;

/// <summary>Tweens of transforms, rectangles, canvas groups and graphics. Each tween's target is the object it
/// changes, so <c>Tweening.Kill(transform)</c> stops them all. A destroyed target ends its tweens quietly.</summary>
public static class TweenExtensions
{
    private static Tweener<T> Bind<T>(Tweener<T> t, EngineObject target)
    {
        t.SetTarget(target);
        return t;
    }

    /// <summary>
    /// Tick checks the target of top-level tweens only, so for a tween inside a Sequence this test
    /// is what stops writes to a destroyed object. Kill passes over tweens owned by a sequence;
    /// there the write is just skipped.
    /// </summary>
    private static Action<T> Guard<T>(EngineObject target, Action<T> set) => v =>
    {
        if (!target.IsAlive) { Tweening.Kill(target); return; }
        set(v);
    };

    // ---- transforms ----
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration)
        => Bind(Tweening.To(() => t.Position, Guard<Vector3>(t, v => t.Position = v), end, duration), t);
    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration)
        => Bind(Tweening.To(() => t.LocalPosition, Guard<Vector3>(t, v => t.LocalPosition = v), end, duration), t);
    /// <summary>
    /// Reads the whole position again at each write and replaces X alone, so a LocalMoveYTo can run
    /// on the same transform at the same time.
    /// </summary>
    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration)
        => Bind(Tweening.To(() => t.LocalPosition.X, Guard<float>(t, v => t.LocalPosition = t.LocalPosition with { X = v }), x, duration), t);
    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration)
        => Bind(Tweening.To(() => t.LocalPosition.Y, Guard<float>(t, v => t.LocalPosition = t.LocalPosition with { Y = v }), y, duration), t);
    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration)
        => Bind(Tweening.To(() => t.LocalScale, Guard<Vector3>(t, v => t.LocalScale = v), end, duration), t);
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end, end, end), duration);
    public static Tweener<float> ScaleYTo(this Transform t, float y, float duration)
        => Bind(Tweening.To(() => t.LocalScale.Y, Guard<float>(t, v => t.LocalScale = t.LocalScale with { Y = v }), y, duration), t);

    /// <summary>Rotates (world rotation, the shortest way) to the given Euler angles.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Vector3 euler, float duration)
        => Bind(Tweening.To(() => t.Rotation, Guard<Quaternion>(t, v => t.Rotation = v), Space3.Euler(euler), duration), t);
    /// <summary>
    /// Slerp takes the shorter arc: from no rotation to (0, 0, 270) it turns 90 degrees backwards.
    /// Use RotateBy for a longer turn.
    /// </summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Vector3 euler, float duration)
        => Bind(Tweening.To(() => t.LocalRotation, Guard<Quaternion>(t, v => t.LocalRotation = v), Space3.Euler(euler), duration), t);

    /// <summary>Rotates by Euler angles added to the start (beyond 360 degrees too: a full spin is (0, 0, 360)).</summary>
    public static Tween RotateBy(this Transform t, Vector3 deltaEuler, float duration, bool world = true)
    {
        // Filled by the begin callback, which has to run before the first step: a default
        // quaternion is all zeros and no rotation.
        Quaternion start = default;
        var tw = Tweening.Custom(duration, f =>
        {
            if (!t.IsAlive) { Tweening.Kill(t); return; }
            // Scaling the angles before the conversion keeps full turns: (0, 0, 360) at f = 0.5
            // gives 180 degrees, where start and end as quaternions would show no difference.
            var q = Space3.Euler(deltaEuler * f);
            // The order picks the axes: q * start turns about the world's, start * q about the
            // object's own.
            if (world) t.Rotation = q * start; else t.LocalRotation = start * q;
        }, () => start = world ? t.Rotation : t.LocalRotation);
        tw.SetTarget(t);
        return tw;
    }

    /// <summary>Shakes the rotation around where it is and returns there: <paramref name="vibrato"/> swings a second,
    /// each in a direction turned up to <paramref name="randomness"/> degrees, weaker towards the end when fading out.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        Quaternion start = default;
        // At least 2 segments, so that one swing lies between the resting ends. Ten swings a
        // second for 0.5 seconds make 5 segments and 6 offsets.
        int points = Math.Max(2, (int)MathF.Ceiling(vibrato * duration));
        var offsets = new Vector3[points + 1];
        var tw = Tweening.Custom(duration, f =>
        {
            if (!t.IsAlive) { Tweening.Kill(t); return; }
            float x = f * points;
            // At f = 1 with 5 segments x is 5; the cap keeps i at 4, so i + 1 stays in the array
            // and the blend ends on the last offset.
            int i = Math.Min(points - 1, (int)x);
            var o = Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
            t.LocalRotation = start * Space3.Euler(o);
        }, () =>
        {
            start = t.LocalRotation;
            float angle = Rand.Range(0f, 360f);
            for (int i = 1; i < points; i++)
            {
                // With 5 segments the swings are weighted 0.8, 0.6, 0.4 and 0.2.
                float k = fadeOut ? 1 - (float)i / points : 1;
                // Half a turn plus the random part sends each swing roughly opposite to the last.
                angle += 180 + Rand.Range(-randomness, randomness);
                float r = angle * MathF.PI / 180;
                var dir = new Vector3(MathF.Cos(r), MathF.Sin(r), (i % 2 == 0 ? 1 : -1));
                // Z follows the cosine, or the alternating sign when that is nearly zero, so a
                // shake about Z alone doesn't lose a swing.
                offsets[i] = new Vector3(strength.X * dir.X, strength.Y * dir.Y, strength.Z * (MathF.Abs(dir.X) > 0.01f ? dir.X : dir.Z)) * k;
            }
            // Zero at both ends makes the shake begin and finish exactly at start.
            offsets[0] = offsets[points] = Vector3.Zero;
        });
        tw.SetTarget(t);
        return tw;
    }

    // ---- rectangles ----
    public static Tweener<Vector2> AnchorPosTo(this RectTransform rt, Vector2 end, float duration)
        => Bind(Tweening.To(() => rt.AnchoredPosition, Guard<Vector2>(rt, v => rt.AnchoredPosition = v), end, duration), rt);
    public static Tweener<float> AnchorPosXTo(this RectTransform rt, float x, float duration)
        => Bind(Tweening.To(() => rt.AnchoredPosition.X, Guard<float>(rt, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }), x, duration), rt);
    public static Tweener<float> AnchorPosYTo(this RectTransform rt, float y, float duration)
        => Bind(Tweening.To(() => rt.AnchoredPosition.Y, Guard<float>(rt, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }), y, duration), rt);
    /// <summary>
    /// Not for a root canvas's own rectangle: Canvas.FitToScreen sets that SizeDelta back to the
    /// screen's.
    /// </summary>
    public static Tweener<Vector2> SizeTo(this RectTransform rt, Vector2 end, float duration)
        => Bind(Tweening.To(() => rt.SizeDelta, Guard<Vector2>(rt, v => rt.SizeDelta = v), end, duration), rt);

    // ---- fades and colours ----
    public static Tweener<float> FadeTo(this CanvasGroup g, float alpha, float duration)
        => Bind(Tweening.To(() => g.Alpha, Guard<float>(g, v => g.Alpha = v), alpha, duration), g);
    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration)
        => Bind(Tweening.To(() => g.Alpha, Guard<float>(g, v => g.Alpha = v), alpha, duration), g);
    /// <summary>
    /// Blends alpha along with red, green and blue, so the end colour's A counts too.
    /// </summary>
    public static Tweener<Color> ColorTo(this Graphic g, Color color, float duration)
        => Bind(Tweening.To(() => g.Color, Guard<Color>(g, v => g.Color = v), color, duration), g);
    public static Tweener<float> FillTo(this Image img, float amount, float duration)
        => Bind(Tweening.To(() => img.FillAmount, Guard<float>(img, v => img.FillAmount = v), amount, duration), img);

    /// <summary>Kills the tweens whose target is this object.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweening.Kill(target, complete);
}

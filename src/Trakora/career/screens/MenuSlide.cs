using System.Numerics;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The menu pages' pane motion: a pane rests at anchored position zero and slides in from, or out to, one pane size
/// beyond it over 0.3 s.
/// </summary>
internal static class MenuSlide
{
    public const float Duration = 0.3f;

    public static Vector2 Below(RectTransform r) => new(0, -r.Rect.Height);
    public static Vector2 LeftOf(RectTransform r) => new(-r.Rect.Width, 0);
    public static Vector2 RightOf(RectTransform r) => new(r.Rect.Width, 0);

    /// <summary>Slides <paramref name="pane"/> to <paramref name="to"/> (its earlier slide is dropped).</summary>
    public static Tween To(RectTransform pane, Vector2 to, float delay = 0f, Action? done = null)
    {
        pane.KillTweens();
        var t = pane.AnchorPosTo(to, Duration).SetDelay(delay);
        if (done is not null) t.OnComplete(done);
        return t;
    }

    /// <summary>Puts the pane at <paramref name="from"/> and slides it to rest.</summary>
    public static Tween In(RectTransform pane, Vector2 from, float delay = 0f, Action? done = null)
    {
        pane.KillTweens();
        pane.AnchoredPosition = from;
        return To(pane, Vector2.Zero, delay, done);
    }
}

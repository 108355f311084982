using System.Numerics;

namespace Trakora.Engine.UI;

/// <summary>Screen-point questions about rectangles. Screen points are pixels with the origin at the top left (as the input).</summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rectangle's local space (pivot at the origin, y up) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = rect.WorldToLocal(UIScreen.ScreenToWorld(screenPoint));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => rect.ContainsWorldPoint(UIScreen.ScreenToWorld(screenPoint));

    /// <summary>The screen point of a world point of the UI (canvas pixels, y up).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => UIScreen.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>The rectangle's bounds on the screen (top-left origin, y down).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var w = rect.WorldRect;
        var tl = UIScreen.WorldToScreen(new Vector2(w.XMin, w.YMax));
        return new Rect(tl.X, tl.Y, w.Width, w.Height);
    }
}

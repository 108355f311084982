namespace Trakora.Engine.UI;

/// <summary>Rectangle helpers the UI needs.</summary>
public static class RectExtensions
{
    /// <summary>The overlap of two rectangles (zero size where they do not overlap).</summary>
    public static Rect Intersect(this Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>True when the point lies inside or on the edge.</summary>
    public static bool ContainsInclusive(this Rect r, System.Numerics.Vector2 p)
        => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}

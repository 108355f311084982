using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>Bounds helpers the renderer needs.</summary>
public static class BoundsMath
{
    /// <summary>The smallest box holding the points (an empty box at the origin for none).</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        var b = new Bounds();
        if (points.Length == 0) return b;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>The axis-aligned box around <paramref name="b"/> transformed by <paramref name="m"/> (row-vector convention).</summary>
    public static Bounds TransformedBy(this Bounds b, Matrix4x4 m)
    {
        var e = b.Extents;
        var c = Vector3.Transform(b.Center, m);
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2);
    }
}

using System.Numerics;

namespace MenuArt;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        hex = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(hex.Substring(i, 2), 16) / 255f;
        return new Rgba(C(0), C(2), C(4), hex.Length >= 8 ? C(6) : 1f);
    }

    public Rgba WithA(float a) => this with { A = a };
    public Rgba Scale(float f) => new(R * f, G * f, B * f, A);
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// A picture being painted: straight-alpha float pixels, row 0 at the top. Shapes are signed-distance functions
/// painted over their bounding boxes with a one-pixel antialiased edge, so the same calls always give the same
/// pixels.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    private readonly float[] _px; // r, g, b, a per pixel, straight alpha

    public Canvas(int width, int height, Rgba? fill = null)
    {
        Width = width; Height = height;
        _px = new float[width * height * 4];
        if (fill is { } f) for (int i = 0; i < width * height; i++) Set(i, f);
    }

    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    public void Set(int x, int y, Rgba c) => Set(y * Width + x, c);

    private void Set(int index, Rgba c)
    {
        int i = index * 4;
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    /// <summary>Paints <paramref name="c"/> over the pixel with the given coverage (source-over).</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = c.A * Math.Clamp(coverage, 0f, 1f);
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        _px[i] = (c.R * sa + _px[i] * da * (1 - sa)) / oa;
        _px[i + 1] = (c.G * sa + _px[i + 1] * da * (1 - sa)) / oa;
        _px[i + 2] = (c.B * sa + _px[i + 2] * da * (1 - sa)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Paints every pixel whose centre lies within the box, with coverage from the signed distance (negative inside).</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Func<Vector2, Rgba> color, float feather = 1f)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 2)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 2));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + 2)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + 2));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                float cov = Math.Clamp(0.5f - d / feather, 0f, 1f);
                if (cov > 0f) Blend(x, y, color(p), cov);
            }
    }

    public void Fill(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Rgba color, float feather = 1f)
        => Fill(x0, y0, x1, y1, distance, _ => color, feather);

    public void Circle(Vector2 c, float r, Rgba color) => Fill(c.X - r, c.Y - r, c.X + r, c.Y + r, p => Vector2.Distance(p, c) - r, color);

    public void Circle(Vector2 c, float r, Func<Vector2, Rgba> color) => Fill(c.X - r, c.Y - r, c.X + r, c.Y + r, p => Vector2.Distance(p, c) - r, color);

    public void Ring(Vector2 c, float r, float width, Rgba color)
        => Fill(c.X - r - width, c.Y - r - width, c.X + r + width, c.Y + r + width, p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2, color);

    /// <summary>A box from (x0, y0) to (x1, y1) with rounded corners.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba color)
        => RoundRect(x0, y0, x1, y1, radius, _ => color);

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Func<Vector2, Rgba> color)
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var h = new Vector2((x1 - x0) / 2, (y1 - y0) / 2);
        Fill(x0, y0, x1, y1, p => Sdf.RoundBox(p - c, h, radius), color);
    }

    /// <summary>A line of the given width with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Rgba color)
    {
        float r = width / 2;
        Fill(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r,
            p => Sdf.Segment(p, a, b) - r, color);
    }

    /// <summary>A polyline as one shape (joints do not double the alpha of a translucent colour).</summary>
    public void Polyline(IReadOnlyList<Vector2> pts, float width, Rgba color)
    {
        if (pts.Count < 2) return;
        float r = width / 2;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        // Long lines are painted segment by segment over small boxes; each pixel takes the nearest segment's coverage once.
        var best = new Dictionary<int, float>();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            int ix0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 2)), iy0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 2));
            int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 2)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 2));
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    float d = Sdf.Segment(new Vector2(x + 0.5f, y + 0.5f), a, b) - r;
                    float cov = Math.Clamp(0.5f - d, 0f, 1f);
                    if (cov <= 0f) continue;
                    int key = y * Width + x;
                    if (!best.TryGetValue(key, out var old) || cov > old) best[key] = cov;
                }
        }
        foreach (var (key, cov) in best.OrderBy(k => k.Key)) Blend(key % Width, key / Width, color, cov);
    }

    /// <summary>A filled polygon (any winding, even-odd rule).</summary>
    public void Polygon(IReadOnlyList<Vector2> pts, Rgba color) => Polygon(pts, _ => color);

    public void Polygon(IReadOnlyList<Vector2> pts, Func<Vector2, Rgba> color)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Fill(x0, y0, x1, y1, p => Sdf.Polygon(p, pts), color);
    }

    /// <summary>Multiplies the colour channels of every pixel by <paramref name="f"/>(x, y).</summary>
    public void Shade(Func<int, int, float> f)
    {
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float k = f(x, y);
                _px[i] = Math.Clamp(_px[i] * k, 0f, 1f);
                _px[i + 1] = Math.Clamp(_px[i + 1] * k, 0f, 1f);
                _px[i + 2] = Math.Clamp(_px[i + 2] * k, 0f, 1f);
            }
        });
    }

    /// <summary>8-bit RGBA bytes, row 0 first (rounded to nearest).</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        // Fully transparent pixels carry no colour (smaller files, no fringes when scaled).
        for (int i = 0; i < bytes.Length; i += 4)
            if (bytes[i + 3] == 0) bytes[i] = bytes[i + 1] = bytes[i + 2] = 0;
        return bytes;
    }
}

/// <summary>Signed distances of the basic shapes (negative inside).</summary>
public static class Sdf
{
    public static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r, r);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}

/// <summary>Gradient noise from an integer hash: the same inputs always give the same values.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed ^ (uint)x * 0x27d4eb2du ^ (uint)y * 0x165667b1u;
        h ^= h >> 15; h *= 0x85ebca6bu; h ^= h >> 13; h *= 0xc2b2ae35u; h ^= h >> 16;
        return h;
    }

    private static float Grad(int ix, int iy, float dx, float dy, uint seed)
    {
        float a = Hash(ix, iy, seed) / (float)uint.MaxValue * MathF.Tau;
        return MathF.Cos(a) * dx + MathF.Sin(a) * dy;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Smooth gradient noise, about 0..1 (0.5 on average).</summary>
    public static float Value(float x, float y, uint seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float u = Fade(fx), v = Fade(fy);
        float a = Grad(ix, iy, fx, fy, seed), b = Grad(ix + 1, iy, fx - 1, fy, seed);
        float c = Grad(ix, iy + 1, fx, fy - 1, seed), d = Grad(ix + 1, iy + 1, fx - 1, fy - 1, seed);
        float n = a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    // Each octave is turned against the last so that no grid direction shows.
    private static (float, float) Turn(float x, float y) => (x * 1.6f - y * 1.2f, x * 1.2f + y * 1.6f);

    /// <summary>Fractal sum of <paramref name="octaves"/> noises, about 0..1.</summary>
    public static float Fbm(float x, float y, uint seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + (uint)o * 977u) * amp;
            norm += amp;
            (x, y) = Turn(x, y);
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal noise (sharp crests), 0..1.</summary>
    public static float Ridged(float x, float y, uint seed, int octaves = 5)
    {
        float sum = 0, amp = 0.5f, norm = 0, weight = 1f;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1 - MathF.Abs(Value(x, y, seed + (uint)o * 613u) * 2 - 1);
            n *= n * weight;
            weight = Math.Clamp(n * 1.6f, 0f, 1f);
            sum += n * amp;
            norm += amp;
            (x, y) = Turn(x, y);
            amp *= 0.5f;
        }
        return Math.Clamp(sum / norm * 1.4f, 0f, 1f);
    }
}

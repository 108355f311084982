namespace GoodsIcons;

/// <summary>
/// Paints the pictures of the house banners: a banner-shaped ground in one of three colour pairs with light
/// diagonal stripes, a tile with a play mark at the left, a truck on a dashed road at the right (the banner's text is
/// laid over it by the game). Pure and deterministic.
/// </summary>
public static class HouseBannerPainter
{
    public const int Width = 640, Height = 100;
    public const int Variants = 3;
    private const int Samples = 3;

    private static readonly (double R, double G, double B)[][] Grounds =
    {
        new[] { (0.95, 0.55, 0.16), (0.85, 0.25, 0.20) },
        new[] { (0.17, 0.45, 0.85), (0.36, 0.20, 0.62) },
        new[] { (0.16, 0.62, 0.42), (0.07, 0.36, 0.45) },
    };

    public static string FileName(int variant) => $"house_banner_{variant}.png";

    /// <summary>RGBA pixels, row by row from the top.</summary>
    public static byte[] Paint(int variant)
    {
        var g = Grounds[((variant % Variants) + Variants) % Variants];
        var rgba = new byte[Width * Height * 4];
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                double r = 0, gr = 0, b = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        double x = px + (sx + 0.5) / Samples, y = py + (sy + 0.5) / Samples;
                        var c = Sample(g, x, y);
                        r += c.R; gr += c.G; b += c.B;
                    }
                int n = Samples * Samples, i = (py * Width + px) * 4;
                rgba[i] = Byte(r / n); rgba[i + 1] = Byte(gr / n); rgba[i + 2] = Byte(b / n); rgba[i + 3] = 255;
            }
        return rgba;
    }

    private static byte Byte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);

    private static (double R, double G, double B) Sample((double R, double G, double B)[] g, double x, double y)
    {
        double t = x / Width;
        var c = (R: g[0].R + (g[1].R - g[0].R) * t, G: g[0].G + (g[1].G - g[0].G) * t, B: g[0].B + (g[1].B - g[0].B) * t);
        if (((int)Math.Floor((x + y) / 22.0) & 1) == 0) c = Mix(c, (1, 1, 1), 0.06);
        // The tile with the play mark.
        if (InRounded(x, y, 18, 14, 90, 86, 14))
        {
            c = Mix(c, (1, 1, 1), 0.92);
            if (InTriangle(x, y, 44, 32, 44, 68, 72, 50)) c = g[0];
        }
        // The road and its dashes.
        if (y >= 84) c = Mix(c, (0.12, 0.13, 0.16), 0.85);
        if (y >= 90 && y <= 93 && ((int)(x / 26) & 1) == 0 && x > 330) c = (0.98, 0.80, 0.30);
        // The truck: trailer, cab with its window, wheels.
        const double baseY = 80;
        if (InRounded(x, y, 392, 30, 540, baseY - 6, 5)) c = Mix(c, (1, 1, 1), 0.9);
        if (InRounded(x, y, 546, 44, 600, baseY - 6, 7)) c = Mix(c, (1, 1, 1), 0.9);
        if (InRounded(x, y, 560, 50, 592, 60, 3)) c = Mix(c, (0.55, 0.78, 0.98), 0.95);
        foreach (var wx in new[] { 420.0, 452.0, 574.0 })
        {
            double d = Math.Sqrt((x - wx) * (x - wx) + (y - baseY) * (y - baseY));
            if (d <= 9) c = d <= 4 ? (0.75, 0.75, 0.78) : (0.10, 0.10, 0.12);
        }
        return c;
    }

    private static (double R, double G, double B) Mix((double R, double G, double B) a, (double R, double G, double B) b, double t)
        => (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static bool InRounded(double x, double y, double x0, double y0, double x1, double y1, double r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        double cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static bool InTriangle(double x, double y, double ax, double ay, double bx, double by, double cx, double cy)
    {
        double d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
        double d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
        double d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}

using System.Numerics;

namespace MenuArt;

/// <summary>
/// The car paints: square patterns that tile without a seam (every shape is periodic in the picture's size), drawn in
/// their own colours; the body shows them as they are.
/// </summary>
public static class PaintPainter
{
    public const int Size = 256;
    public const string Folder = "textures/paint";

    /// <summary>Every paint by file name, in shop order.</summary>
    public static IEnumerable<(string Name, Action<Canvas> Paint)> All() =>
    [
        ("racing_stripes", RacingStripes),
        ("camouflage", Camouflage),
        ("flames", Flames),
        ("checks", Checks),
        ("carbon", Carbon),
        ("waves", Waves),
    ];

    private static void Each(Canvas c, Func<float, float, Rgba> f)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                c.Set(x, y, f((x + 0.5f) / c.Width, (y + 0.5f) / c.Height));
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Two broad white stripes edged in black on a deep blue.</summary>
    private static void RacingStripes(Canvas c)
    {
        var body = Rgba.Hex("#1B3F8B"); var white = Rgba.Hex("#F4F4F2"); var edge = Rgba.Hex("#101418");
        Each(c, (u, v) =>
        {
            float d = MathF.Abs(((v * 2f) % 1f) - 0.5f);            // two stripes per tile
            float stripe = 1f - Smooth(0.16f, 0.17f, d);
            float rim = (1f - Smooth(0.2f, 0.21f, d)) - stripe;
            var col = Rgba.Lerp(body, edge, rim);
            col = Rgba.Lerp(col, white, stripe);
            float sheen = 0.92f + 0.08f * MathF.Sin(u * MathF.Tau);
            return col.Scale(sheen) with { A = 1f };
        });
    }

    /// <summary>Woodland camouflage: four greens and browns from layered periodic noise.</summary>
    private static void Camouflage(Canvas c)
    {
        Rgba[] tones = [Rgba.Hex("#6B7A3A"), Rgba.Hex("#3F4F2A"), Rgba.Hex("#7A5E3A"), Rgba.Hex("#1F241A")];
        Each(c, (u, v) =>
        {
            float n1 = Periodic(u, v, 4, 11u), n2 = Periodic(u, v, 6, 23u), n3 = Periodic(u, v, 8, 37u);
            int k = n1 > 0.55f ? 1 : 0;
            if (n2 > 0.6f) k = 2;
            if (n3 > 0.66f) k = 3;
            return tones[k];
        });
    }

    /// <summary>Flames licking along the tile: orange to yellow tongues on black.</summary>
    private static void Flames(Canvas c)
    {
        var black = Rgba.Hex("#121214"); var red = Rgba.Hex("#C8261B"); var orange = Rgba.Hex("#F07A1A"); var yellow = Rgba.Hex("#FFD23A");
        Each(c, (u, v) =>
        {
            // Tongues rise from the bottom edge; their tips sway with periodic waves.
            float sway = 0.06f * MathF.Sin(u * MathF.Tau * 3 + v * 9f) + 0.03f * MathF.Sin(u * MathF.Tau * 7);
            float tongue = 0.5f + 0.5f * MathF.Cos((u + sway) * MathF.Tau * 4);       // 4 tongues per tile
            float height = 0.25f + 0.6f * tongue * tongue;
            float y = 1f - v;                                                          // 0 at the bottom
            float f = height - y;
            if (f <= 0f) return black;
            float heat = Math.Clamp(f / height, 0f, 1f);
            var col = heat < 0.35f ? Rgba.Lerp(red, orange, heat / 0.35f) : Rgba.Lerp(orange, yellow, (heat - 0.35f) / 0.65f);
            return Rgba.Lerp(black, col, Smooth(0f, 0.02f, f));
        });
    }

    /// <summary>Racing checks: black and white squares, eight to a tile.</summary>
    private static void Checks(Canvas c)
    {
        var a = Rgba.Hex("#F2F2EE"); var b = Rgba.Hex("#17181B");
        Each(c, (u, v) => (((int)(u * 8) + (int)(v * 8)) & 1) == 0 ? a : b);
    }

    /// <summary>Carbon weave: two-over-two twill with a sheen on each tow.</summary>
    private static void Carbon(Canvas c)
    {
        Each(c, (u, v) =>
        {
            const int N = 16;
            float x = u * N, y = v * N;
            int ix = (int)x, iy = (int)y;
            bool across = (((ix + iy) >> 1) & 1) == 0;
            float t = across ? y - iy : x - ix;
            float along = across ? x - ix : y - iy;
            float shade = 0.55f + 0.45f * MathF.Sin(t * MathF.PI);
            shade *= 0.85f + 0.15f * MathF.Sin(along * MathF.PI);
            float g = 0.06f + 0.16f * shade;
            return new Rgba(g, g, g * 1.08f);
        });
    }

    /// <summary>Teal and white waves.</summary>
    private static void Waves(Canvas c)
    {
        var deep = Rgba.Hex("#0E5E6F"); var light = Rgba.Hex("#3FB6C4"); var foam = Rgba.Hex("#EAF7F7");
        Each(c, (u, v) =>
        {
            float w = v * 3f + 0.12f * MathF.Sin(u * MathF.Tau * 2);
            float band = w - MathF.Floor(w);
            var col = Rgba.Lerp(deep, light, band);
            return Rgba.Lerp(col, foam, Smooth(0.9f, 0.94f, band));
        });
    }

    /// <summary>Noise that repeats every tile: four samples of plain noise blended across the tile's edges.</summary>
    private static float Periodic(float u, float v, float cells, uint seed)
    {
        float x = u * cells, y = v * cells;
        float a = Noise.Value(x, y, seed), b = Noise.Value(x - cells, y, seed);
        float c = Noise.Value(x, y - cells, seed), d = Noise.Value(x - cells, y - cells, seed);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        float n = ab + (cd - ab) * v;
        // The blend flattens the middle of the tile; spread it back out.
        return Math.Clamp((n - 0.5f) * 1.6f + 0.5f, 0f, 1f);
    }
}

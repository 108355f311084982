/*
 * Turns a picture name and a pixel size into raw RGBA bytes by filling distance functions one over
 * another. Paint picks a recipe by name, the recipe builds Sdf closures from the shape helpers,
 * and Canvas.Fill evaluates each closure at the pixel centres and blends the colour in. The order
 * of the fills matters, because later ones cover earlier ones, and ToBytes comes last. Both axes
 * are measured in picture widths with y growing downwards, so one distance means the same in every
 * direction. Each Paint call makes its own Canvas, and the shapes keep no state between calls.
 */
namespace HudIcons;

/// <summary>
/// Paints the game screen's pictures (service marks, gauge and button glyphs, the result pictures, the fatigue lids)
/// from signed-distance shapes, anti-aliased over one pixel. Deterministic: the same name always gives the same pixels.
/// Glyphs are white on transparent (the screen tints them); marks and result pictures carry their own colours.
/// </summary>
public static class HudIconPainter
{
    public readonly record struct Rgba(double R, double G, double B, double A = 1)
    {
        /// <summary>
        /// Expects six hex digits without a leading sign: "F2A23A" gives 242, 162 and 58, each
        /// divided by 255. A shorter string throws, and alpha stays at its default of 1.
        /// </summary>
        public static Rgba Hex(string h) => new(Convert.ToInt32(h[0..2], 16) / 255.0, Convert.ToInt32(h[2..4], 16) / 255.0, Convert.ToInt32(h[4..6], 16) / 255.0);
        public Rgba WithA(double a) => this with { A = a };
        /// <summary>
        /// Blends alpha along with the colour. k is not clamped, so callers keep it in 0..1, where
        /// 0 gives this colour and 1 gives the other.
        /// </summary>
        public Rgba Mix(Rgba o, double k) => new(R + (o.R - R) * k, G + (o.G - G) * k, B + (o.B - B) * k, A + (o.A - A) * k);
    }

    /// <summary>A shape: signed distance (in picture units of 0..1 across the width) at a point; negative inside.</summary>
    public delegate double Sdf(double x, double y);

    public static readonly Rgba White = new(1, 1, 1);

    /// <summary>An RGBA canvas in straight alpha, painted back to front.</summary>
    public sealed class Canvas
    {
        public readonly int W, H;
        /// <summary>
        /// One entry per pixel at index row * W + column. The colours are not multiplied by alpha
        /// and only mean something where _a is above 0; a new canvas is fully transparent.
        /// </summary>
        private readonly double[] _r, _g, _b, _a;
        public Canvas(int w, int h) { W = w; H = h; _r = new double[w * h]; _g = new double[w * h]; _b = new double[w * h]; _a = new double[w * h]; }

        /// <summary>Fills a shape (coordinates: x 0..1 across, y 0..H/W down) with a colour or a vertical gradient.</summary>
        public void Fill(Sdf shape, Rgba top, Rgba? bottom = null)
        {
            // One pixel's size in picture units. The width serves for both axes, which keeps
            // circles round on a canvas that is not square.
            double px = 1.0 / W;
            for (int j = 0; j < H; j++)
            {
                double y = (j + 0.5) * px;
                // The gradient runs over the whole canvas height, not over the shape, so a small
                // shape shows only a slice of it. Max keeps a canvas of one row from dividing by
                // zero.
                var c = bottom is { } b ? top.Mix(b, (double)j / Math.Max(1, H - 1)) : top;
                for (int i = 0; i < W; i++)
                {
                    // Dividing by px turns the distance into pixels, so the soft edge is equally
                    // wide at any canvas size.
                    double d = shape((i + 0.5) * px, y) / px;
                    // A pixel centre exactly on the outline gets half cover; half a pixel inside
                    // gives 1 and half a pixel outside gives 0.
                    double cover = Math.Clamp(0.5 - d, 0, 1) * c.A;
                    if (cover <= 0) continue;
                    int k = j * W + i;
                    double a0 = _a[k], a = cover + a0 * (1 - cover);
                    if (a <= 0) continue;
                    // Dividing by the new alpha keeps the colour free of it. White at cover 0.5 on
                    // an empty pixel gives alpha 0.5 and still pure white, so edges do not darken;
                    // over opaque black it gives alpha 1 and mid grey.
                    _r[k] = (c.R * cover + _r[k] * a0 * (1 - cover)) / a;
                    _g[k] = (c.G * cover + _g[k] * a0 * (1 - cover)) / a;
                    _b[k] = (c.B * cover + _b[k] * a0 * (1 - cover)) / a;
                    _a[k] = a;
                }
            }
        }

        /// <summary>Cuts a shape out (clears the alpha under it).</summary>
        public void Erase(Sdf shape)
        {
            double px = 1.0 / W;
            for (int j = 0; j < H; j++)
                for (int i = 0; i < W; i++)
                {
                    double d = shape((i + 0.5) * px, (j + 0.5) * px) / px;
                    double cover = Math.Clamp(0.5 - d, 0, 1);
                    // Only alpha is scaled, so the colour stays stored under the hole. A later
                    // Fill weights it by the remaining alpha, and it no longer counts where that
                    // is 0.
                    _a[j * W + i] *= 1 - cover;
                }
        }

        public byte[] ToBytes()
        {
            var o = new byte[W * H * 4];
            for (int k = 0; k < W * H; k++)
            {
                o[k * 4] = B8(_r[k]); o[k * 4 + 1] = B8(_g[k]); o[k * 4 + 2] = B8(_b[k]); o[k * 4 + 3] = B8(_a[k]);
            }
            return o;
        }

        /// <summary>
        /// Clamping before the cast matters, because a value slightly outside 0..1 would otherwise
        /// wrap round in the byte.
        /// </summary>
        private static byte B8(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
    }

    // ------------------------------------------------------------------ shapes

    public static Sdf Circle(double cx, double cy, double r) => (x, y) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// t is the full thickness, centred on radius r: the clock's r 0.375 and t 0.09 cover radii
    /// 0.33 to 0.42.
    /// </summary>
    public static Sdf Ring(double cx, double cy, double r, double t) { var c = Circle(cx, cy, r); return (x, y) => Math.Abs(c(x, y)) - t / 2; }

    /// <summary>
    /// hw and hh are half sizes, and rounding cuts the corners without making the box larger. Keep
    /// round within the smaller half size, or the box no longer reaches its stated extents.
    /// </summary>
    public static Sdf Box(double cx, double cy, double hw, double hh, double round = 0)
        => (x, y) =>
        {
            // Measures from an inner box shrunk by round; subtracting round at the end pushes the
            // outline back out with rounded corners.
            double qx = Math.Abs(x - cx) - hw + round, qy = Math.Abs(y - cy) - hh + round;
            // The root is the distance when the point lies outside the inner box, and the Min term
            // is the negative depth when it lies inside; one of them is always 0.
            return Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - round;
        };

    /// <summary>A thick segment with round ends.</summary>
    public static Sdf Capsule(double ax, double ay, double bx, double by, double r)
        => (x, y) =>
        {
            double px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
            // The nearest point on the segment, as a fraction from a to b; clamping to the ends
            // makes them round. The two ends must differ, or this is 0/0.
            double h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
            return Math.Sqrt((px - dx * h) * (px - dx * h) + (py - dy * h) * (py - dy * h)) - r;
        };

    /// <summary>A polygon (any simple one), by the even-odd rule and the distance to its edges.</summary>
    public static Sdf Polygon(params (double X, double Y)[] p)
        => (x, y) =>
        {
            double d = double.MaxValue;
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var (ax, ay) = p[j];
                var (bx, by) = p[i];
                double ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
                // Nearest point on this edge, as in Capsule. Two neighbouring points must not
                // coincide, the last and the first included, or the division is 0/0.
                double h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
                double qx = wx - ex * h, qy = wy - ey * h;
                // Squared distances are compared, so a single root at the end is enough.
                d = Math.Min(d, qx * qx + qy * qy);
                // Counts the edges crossed by a ray going right from the point; an odd count means
                // inside. The first test also skips horizontal edges, so by - ay is never 0 in the
                // division, and its strict comparisons count a shared corner once.
                if ((ay > y) != (by > y) && x < (bx - ax) * (y - ay) / (by - ay) + ax) inside = !inside;
            }
            return inside ? -Math.Sqrt(d) : Math.Sqrt(d);
        };

    /// <summary>
    /// The nearest shape wins. Where shapes overlap, the depth can be smaller than the true one,
    /// but the sign stays right, which is what the cover needs.
    /// </summary>
    public static Sdf Union(params Sdf[] s) => (x, y) => { double d = double.MaxValue; foreach (var f in s) d = Math.Min(d, f(x, y)); return d; };

    /// <summary>
    /// Negating b turns its inside out, so a point is inside only when it is in a and not in b.
    /// </summary>
    public static Sdf Minus(Sdf a, Sdf b) => (x, y) => Math.Max(a(x, y), -b(x, y));

    /// <summary>The shape turned about (cx, cy) by degrees (clockwise on the picture).</summary>
    public static Sdf Rotate(Sdf s, double cx, double cy, double degrees)
    {
        // The sampled point is turned the opposite way, which makes the shape itself appear turned
        // by degrees. Sine and cosine are worked out once here, not for each pixel.
        double a = -degrees * Math.PI / 180, c = Math.Cos(a), sn = Math.Sin(a);
        return (x, y) => s(cx + (x - cx) * c - (y - cy) * sn, cy + (x - cx) * sn + (y - cy) * c);
    }

    /// <summary>An arc of a ring from one angle to another (degrees, 0 = right, clockwise on the picture).</summary>
    public static Sdf Arc(double cx, double cy, double r, double t, double from, double to)
    {
        var ring = Ring(cx, cy, r, t);
        return (x, y) =>
        {
            double ang = Math.Atan2(y - cy, x - cx) * 180 / Math.PI;
            // Atan2 gives -180..180, while the span test needs 0..360, so from and to must lie in
            // 0..360 as well.
            if (ang < 0) ang += 360;
            // When from is larger than to, the arc passes through 0: 150 to 30 covers 150..360 and
            // 0..30, leaving a gap around 90, which is straight down.
            bool inSpan = from <= to ? ang >= from && ang <= to : ang >= from || ang <= to;
            if (inSpan) return ring(x, y);
            // Beyond the span the nearest part is one of the ends, so a disc of half the thickness
            // is set on each, giving round ends.
            double Cap(double deg) { double rad = deg * Math.PI / 180; return Math.Sqrt(Math.Pow(x - cx - r * Math.Cos(rad), 2) + Math.Pow(y - cy - r * Math.Sin(rad), 2)) - t / 2; }
            return Math.Min(Cap(from), Cap(to));
        };
    }

    // ------------------------------------------------------------------ glyphs (white, in a unit square)

    private static Sdf Glyph(string name) => name switch
    {
        "fuel" => Union(
            Minus(Box(0.40, 0.55, 0.20, 0.32, 0.05), Box(0.40, 0.40, 0.12, 0.09, 0.02)),
            Box(0.40, 0.89, 0.26, 0.04, 0.02),
            Capsule(0.60, 0.52, 0.72, 0.52, 0.035), Capsule(0.72, 0.52, 0.74, 0.78, 0.035), Capsule(0.74, 0.78, 0.82, 0.80, 0.035),
            Capsule(0.82, 0.80, 0.84, 0.36, 0.035), Capsule(0.84, 0.36, 0.74, 0.24, 0.04)),
        "fix" => Rotate(Union(
            Capsule(0.50, 0.40, 0.50, 0.86, 0.075),
            Minus(Circle(0.50, 0.26, 0.19), Union(Box(0.50, 0.12, 0.07, 0.14), Circle(0.50, 0.26, 0.07)))), 0.5, 0.5, 45),
        "rest" => Union(
            Minus(Box(0.44, 0.60, 0.24, 0.20, 0.07), Box(0.44, 0.44, 0.30, 0.04)),
            Ring(0.71, 0.60, 0.09, 0.055),
            Box(0.44, 0.86, 0.30, 0.03, 0.02),
            Capsule(0.34, 0.16, 0.34, 0.30, 0.03), Capsule(0.46, 0.12, 0.46, 0.30, 0.03), Capsule(0.58, 0.16, 0.58, 0.30, 0.03)),
        "arrive" => Minus(Union(Circle(0.50, 0.38, 0.25), Polygon((0.28, 0.50), (0.72, 0.50), (0.50, 0.92))), Circle(0.50, 0.38, 0.10)),
        "unload" => Union(BoxGlyph(0.62, 0.92), Polygon((0.34, 0.12), (0.66, 0.12), (0.66, 0.24), (0.78, 0.24), (0.50, 0.46), (0.22, 0.24), (0.34, 0.24))),
        "load" => Union(BoxGlyph(0.62, 0.92), Polygon((0.50, 0.06), (0.78, 0.28), (0.66, 0.28), (0.66, 0.42), (0.34, 0.42), (0.34, 0.28), (0.22, 0.28))),
        "gauge_fuel" => Glyph("fuel"),
        "gauge_health" => Minus(Polygon((0.50, 0.10), (0.84, 0.22), (0.80, 0.56), (0.50, 0.90), (0.20, 0.56), (0.16, 0.22)),
            Union(Box(0.50, 0.47, 0.05, 0.18), Box(0.50, 0.47, 0.18, 0.05))),
        "gauge_goods" => BoxGlyph(0.74, 0.86),
        "gauge_energy" => Polygon((0.58, 0.06), (0.24, 0.56), (0.47, 0.56), (0.40, 0.94), (0.76, 0.42), (0.53, 0.42)),
        "pause" => Union(Box(0.36, 0.50, 0.08, 0.28, 0.03), Box(0.64, 0.50, 0.08, 0.28, 0.03)),
        "camera" => Minus(Union(Box(0.50, 0.56, 0.38, 0.26, 0.06), Box(0.42, 0.28, 0.12, 0.06, 0.03)), Union(Ring(0.50, 0.56, 0.14, 0.05), Circle(0.74, 0.40, 0.03))),
        "cruise" => Union(Arc(0.50, 0.58, 0.34, 0.08, 150, 30), Capsule(0.50, 0.58, 0.70, 0.38, 0.045), Circle(0.50, 0.58, 0.07)),
        "rescue" => Minus(Union(Ring(0.50, 0.50, 0.30, 0.16)), Union(Rotate(Box(0.50, 0.50, 0.42, 0.05), 0.5, 0.5, 45), Rotate(Box(0.50, 0.50, 0.42, 0.05), 0.5, 0.5, -45))),
        "signal_left" => Polygon((0.12, 0.50), (0.50, 0.16), (0.50, 0.36), (0.86, 0.36), (0.86, 0.64), (0.50, 0.64), (0.50, 0.84)),
        "signal_right" => Polygon((0.88, 0.50), (0.50, 0.16), (0.50, 0.36), (0.14, 0.36), (0.14, 0.64), (0.50, 0.64), (0.50, 0.84)),
        "coin" => Minus(Circle(0.50, 0.50, 0.42), Minus(Ring(0.50, 0.50, 0.30, 0.05), Box(0.5, 0.5, 0.01, 0.01))),
        "money" => Minus(Box(0.50, 0.50, 0.42, 0.26, 0.05), Union(Ring(0.50, 0.50, 0.12, 0.05), Circle(0.20, 0.50, 0.04), Circle(0.80, 0.50, 0.04))),
        "clock" => Union(Ring(0.50, 0.50, 0.375, 0.09), Capsule(0.50, 0.50, 0.50, 0.27, 0.045), Capsule(0.50, 0.50, 0.67, 0.58, 0.045), Circle(0.50, 0.50, 0.06)),
        _ => throw new ArgumentException("no glyph " + name),
    };

    /// <summary>A box outline with its tape band, standing on <paramref name="bottom"/>; <paramref name="size"/> is its width.</summary>
    private static Sdf BoxGlyph(double size, double bottom)
    {
        // With size 0.62 and bottom 0.92, hh is 0.2232 and the top edge lies near 0.474, just
        // below the arrows that the load and unload glyphs place above it.
        double hw = size / 2, hh = size * 0.36, cy = bottom - hh;
        var frame = Minus(Box(0.50, cy, hw, hh, 0.03), Box(0.50, cy, hw - 0.06, hh - 0.06));
        return Union(frame, Box(0.50, cy, 0.05, hh), Box(0.50, cy - hh * 0.45, hw, 0.03));
    }

    // ------------------------------------------------------------------ pictures

    private static readonly Dictionary<string, (string Top, string Bottom)> MarkColours = new()
    {
        ["fuel"] = ("F2A23A", "D9671B"), ["fix"] = ("5AA2F2", "2F63C4"), ["rest"] = ("5BD08F", "2E9A5E"),
        ["arrive"] = ("B585F2", "7E48D1"), ["unload"] = ("B585F2", "7E48D1"), ["load"] = ("F2CF4A", "C99A1E"),
    };

    /// <summary>The pixels (RGBA, rows top down) of a picture by name, at the given size.</summary>
    public static byte[] Paint(string name, int w, int h)
    {
        // The suffix test and the fixed names come first, and any other name goes to Glyph, which
        // throws if it does not know it. Only the result pictures and the eyelids adapt to the
        // aspect; the others are laid out in a unit square and lose their lower part when h is
        // less than w.
        var c = new Canvas(w, h);
        double aspect = (double)h / w;
        if (name.EndsWith("_big", StringComparison.Ordinal))
        {
            var key = name[..^4];
            // A key without an entry in MarkColours throws here, so a new mark needs both its
            // colours and a glyph of the same name.
            var (t, b) = MarkColours[key];
            c.Fill(Box(0.5, 0.5, 0.47, 0.47, 0.12), Rgba.Hex(t), Rgba.Hex(b));
            // The outer box less one 0.03 smaller on each side leaves a thin light rim.
            c.Fill(Minus(Box(0.5, 0.5, 0.47, 0.47, 0.12), Box(0.5, 0.5, 0.44, 0.44, 0.10)), White.WithA(0.35));
            c.Fill(Scale(Glyph(key), 0.5, 0.52, 0.66), White);
        }
        else if (name == "coin")
        {
            c.Fill(Circle(0.5, 0.5, 0.44), Rgba.Hex("FFD45A"), Rgba.Hex("E59A1A"));
            c.Fill(Ring(0.5, 0.5, 0.31, 0.05), Rgba.Hex("FFF1B8"));
            c.Fill(Polygon(Star(0.5, 0.5, 0.18, 0.08)), Rgba.Hex("FFF6D0"));
        }
        else if (name == "money")
        {
            c.Fill(Box(0.5, 0.5, 0.44, 0.28, 0.05), Rgba.Hex("7BD88F"), Rgba.Hex("3A9E57"));
            c.Fill(Ring(0.5, 0.5, 0.13, 0.05), Rgba.Hex("E8FFE8"));
            c.Fill(Circle(0.18, 0.5, 0.04), Rgba.Hex("E8FFE8"));
            c.Fill(Circle(0.82, 0.5, 0.04), Rgba.Hex("E8FFE8"));
        }
        else if (name is "star_on" or "star_off")
        {
            bool on = name == "star_on";
            var star = Polygon(Star(0.5, 0.53, 0.46, 0.2));
            c.Fill(star, on ? Rgba.Hex("C9781A") : Rgba.Hex("3A4452").WithA(0.9));
            // A smaller star over the first leaves the darker one as a rim. In the off state two
            // layers of alpha 0.9 add up to 0.9 + 0.9 * 0.1 = 0.99 inside, while the rim stays at
            // 0.9.
            c.Fill(Polygon(Star(0.5, 0.53, 0.39, 0.17)), on ? Rgba.Hex("FFE27A") : Rgba.Hex("5C6878").WithA(0.9), on ? Rgba.Hex("F4A623") : Rgba.Hex("4A5563").WithA(0.9));
            if (on) c.Fill(Polygon((0.5, 0.2), (0.56, 0.42), (0.44, 0.42)), White.WithA(0.45));
        }
        else if (name is "cell_open" or "cell_locked")
        {
            bool open = name == "cell_open";
            c.Fill(Box(0.5, 0.5, 0.47, 0.47, 0.1), open ? Rgba.Hex("3FA9F5") : Rgba.Hex("5B6573"), open ? Rgba.Hex("1D5FB8") : Rgba.Hex("3A414C"));
            c.Fill(Minus(Box(0.5, 0.5, 0.47, 0.47, 0.1), Box(0.5, 0.5, 0.44, 0.44, 0.08)), White.WithA(open ? 0.45 : 0.2));
            c.Fill(Box(0.5, 0.2, 0.42, 0.1, 0.06), White.WithA(open ? 0.18 : 0.08));
            if (!open)
            {
                // A padlock low in the cell: the locked background marks the level.
                c.Fill(Ring(0.5, 0.72, 0.065, 0.03), White.WithA(0.55));
                c.Fill(Box(0.5, 0.81, 0.1, 0.075, 0.02), White.WithA(0.55));
                // The keyhole has the lower gradient colour of the locked cell, so it looks cut
                // through; change the two together.
                c.Fill(Circle(0.5, 0.805, 0.02), Rgba.Hex("3A414C"));
            }
        }
        else if (name == "win") PaintResult(c, aspect, true);
        else if (name == "lost") PaintResult(c, aspect, false);
        else if (name == "eyelids")
        {
            // A constant distance of -1 is a whole picture width inside, so every pixel gets full
            // cover.
            c.Fill((x, y) => -1, Rgba.Hex("05070A"));
            // An eye-shaped opening with a soft rim: several rings of falling alpha.
            for (int i = 0; i < 6; i++)
            {
                double k = 1 - i * 0.035;
                c.Erase(Ellipse(0.5, 0.5 * aspect, 0.52 * k, 0.30 * k));
            }
        }
        else c.Fill(Glyph(name), White);
        return c.ToBytes();
    }

    /// <summary>
    /// Shrinks a unit-square glyph about its middle and sets that middle at (cx, cy). Multiplying
    /// the result by k returns it to picture units; without that, a glyph at 0.66 would get a
    /// harder edge than the other shapes.
    /// </summary>
    private static Sdf Scale(Sdf s, double cx, double cy, double k) => (x, y) => s(0.5 + (x - cx) / k, 0.5 + (y - cy) / k) * k;

    /// <summary>
    /// An approximate distance: zero on the outline and exact along the shorter axis, but too small
    /// along the longer one, which widens the soft edge there.
    /// </summary>
    private static Sdf Ellipse(double cx, double cy, double rx, double ry)
        => (x, y) => { double dx = (x - cx) / rx, dy = (y - cy) / ry; return (Math.Sqrt(dx * dx + dy * dy) - 1) * Math.Min(rx, ry); };

    private static (double, double)[] Star(double cx, double cy, double r1, double r2)
    {
        var p = new (double, double)[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up; even ones lie on the outer
            // radius r1 and odd ones on the inner radius r2.
            double a = (-90 + i * 36) * Math.PI / 180, r = i % 2 == 0 ? r1 : r2;
            p[i] = (cx + r * Math.Cos(a), cy + r * Math.Sin(a));
        }
        return p;
    }

    /// <summary>The result pictures: a trophy with stars and a ribbon (win), a cracked box with a grey ribbon (loss).</summary>
    private static void PaintResult(Canvas c, double aspect, bool win)
    {
        // The ribbon hangs from the bottom edge while the rest is placed from the top. With aspect
        // 0.75 the band covers y 0.535 to 0.705; below about 0.64 it would reach the trophy's
        // foot, which is painted over it.
        double ribbonY = aspect - 0.17;
        var ribbon = win ? (Rgba.Hex("F2A23A"), Rgba.Hex("D0601A")) : (Rgba.Hex("8A94A6"), Rgba.Hex("596273"));
        // Ribbon tails and band (the screen writes the title on the band).
        c.Fill(Polygon((0.04, ribbonY - 0.02), (0.16, ribbonY - 0.02), (0.16, ribbonY + 0.13), (0.10, ribbonY + 0.09), (0.04, ribbonY + 0.13)), ribbon.Item2);
        c.Fill(Polygon((0.96, ribbonY - 0.02), (0.84, ribbonY - 0.02), (0.84, ribbonY + 0.13), (0.90, ribbonY + 0.09), (0.96, ribbonY + 0.13)), ribbon.Item2);
        c.Fill(Box(0.5, ribbonY + 0.04, 0.38, 0.085, 0.02), ribbon.Item1, ribbon.Item2);
        if (win)
        {
            var gold = (Rgba.Hex("FFE07A"), Rgba.Hex("E09A1C"));
            c.Fill(Polygon(Star(0.18, 0.22, 0.07, 0.03)), Rgba.Hex("FFE07A"));
            c.Fill(Polygon(Star(0.82, 0.22, 0.07, 0.03)), Rgba.Hex("FFE07A"));
            c.Fill(Polygon(Star(0.30, 0.08, 0.04, 0.017)), Rgba.Hex("FFF1B8"));
            c.Fill(Polygon(Star(0.70, 0.08, 0.04, 0.017)), Rgba.Hex("FFF1B8"));
            // The left handle is the half from 90 to 270 degrees; the right one runs from 270
            // through 0 to 90.
            c.Fill(Union(Arc(0.33, 0.20, 0.07, 0.03, 90, 270), Arc(0.67, 0.20, 0.07, 0.03, 270, 90)), gold.Item2);
            c.Fill(Polygon((0.33, 0.06), (0.67, 0.06), (0.64, 0.22), (0.58, 0.30), (0.42, 0.30), (0.36, 0.22)), gold.Item1, gold.Item2);
            c.Fill(Box(0.5, 0.34, 0.035, 0.05), gold.Item2);
            c.Fill(Box(0.5, 0.40, 0.11, 0.025, 0.01), gold.Item1, gold.Item2);
            c.Fill(Polygon(Star(0.5, 0.16, 0.06, 0.025)), Rgba.Hex("FFF6D0"));
        }
        else
        {
            var brown = (Rgba.Hex("C79A62"), Rgba.Hex("8E6536"));
            c.Fill(Box(0.5, 0.26, 0.17, 0.15, 0.015), brown.Item1, brown.Item2);
            c.Fill(Box(0.5, 0.26, 0.025, 0.15), Rgba.Hex("E8D2A8"));
            // The crack spans the box's full height, 0.11 to 0.41, and is filled after the tape so
            // that it splits that too.
            c.Fill(Polygon((0.47, 0.11), (0.53, 0.11), (0.49, 0.20), (0.55, 0.28), (0.48, 0.41), (0.50, 0.29), (0.44, 0.21)), Rgba.Hex("3A2A18"));
            c.Fill(Capsule(0.70, 0.08, 0.84, 0.22, 0.025), Rgba.Hex("E04F4F"));
            c.Fill(Capsule(0.84, 0.08, 0.70, 0.22, 0.025), Rgba.Hex("E04F4F"));
        }
    }
}

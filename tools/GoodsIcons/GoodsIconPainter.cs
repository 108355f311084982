/*
 * Turns a goods name and class into a square RGBA picture. GoodsOfTables collects name and class
 * pairs from two semicolon-separated tables, and each pair can be handed to Paint. Paint hashes
 * the name, builds a Scene from class and hash, and averages the colours Scene.At returns for a
 * grid of points inside each pixel. Scene works in a unit square with y pointing down, so its
 * shapes don't depend on the pixel size, and it leans on the geometry helpers at the end of the
 * class. Nothing mutable is shared between calls, and PNG coding is passed on to PngFile.
 */
using System.Text;

namespace GoodsIcons;

/// <summary>
/// Paints the goods pictures of the job lists: a rounded tile in the colour of the goods class (blue for
/// ordinary goods, orange for "及时送达", red for "易碎货物", grey for a job without goods) with a crate whose
/// colour and planks come from a hash of the goods name, and a clock or glass badge for the two special
/// classes. Pure and deterministic: the same name and class always give the same pixels.
/// </summary>
public static class GoodsIconPainter
{
    public const int Size = 128;
    /// <summary>
    /// Sample points per axis, so a pixel averages 4 × 4 = 16 of them.
    /// </summary>
    private const int Samples = 4;

    public enum Kind { Normal, Timeable, Breakable, NoGoods }

    /// <summary>
    /// The name is tested first, so "无" gives NoGoods whatever its type. Matches are exact, which
    /// is why GoodsOfTables trims both texts, and an unknown type counts as Normal.
    /// </summary>
    public static Kind KindOf(string goodsName, string goodsType) =>
        goodsName is "" or "无" ? Kind.NoGoods
        : goodsType == "及时送达" ? Kind.Timeable
        : goodsType == "易碎货物" ? Kind.Breakable
        : Kind.Normal;

    /// <summary>The goods of the tables with their first class: the city goods first, then the main jobs.</summary>
    public static List<(string Name, Kind Kind)> GoodsOfTables(string cityGoodsTable, string mainJobTable)
    {
        var seen = new Dictionary<string, Kind>(StringComparer.Ordinal);
        // Keeps the order of first appearance, which the dictionary does not promise.
        var order = new List<string>();
        void Add(string name, string type)
        {
            name = name.Trim();
            // The first row of a name fixes its class; later rows with another type are ignored.
            if (name.Length == 0 || seen.ContainsKey(name)) return;
            seen[name] = KindOf(name, type.Trim());
            order.Add(name);
        }
        foreach (var line in cityGoodsTable.Split('\n'))
        {
            var f = line.Split(';');
            // Name and type are fields 1 and 2 here, but 2 and 3 in the job table. Lines with too
            // few fields, such as a blank last line, are skipped.
            if (f.Length >= 7) Add(f[1], f[2]);
        }
        foreach (var line in mainJobTable.Split('\n'))
        {
            var f = line.Split(';');
            if (f.Length >= 15) Add(f[2], f[3]);
        }
        return order.Select(n => (n, seen[n])).ToList();
    }

    /// <summary>RGBA pixels, row by row from the top.</summary>
    public static byte[] Paint(string goodsName, Kind kind)
    {
        // The class is not hashed, so one name keeps its crate colours and planks under every
        // class that shows a crate.
        uint hash = Fnv(goodsName);
        var scene = new Scene(kind, hash);
        var rgba = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at the centres of the sub-cells: pixel 0 is sampled at
                        // 0.125, 0.375, 0.625 and 0.875 of its width, then scaled to 0..1.
                        double x = (px + (sx + 0.5) / Samples) / Size, y = (py + (sy + 0.5) / Samples) / Size;
                        var c = scene.At(x, y);
                        // Colours are weighted by alpha so that transparent samples don't darken
                        // the tile's rim. With 8 of 16 samples covered, the colour is divided by 8
                        // and stays full, while alpha becomes 0.5, stored as 128.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                int i = (py * Size + px) * 4;
                // Guards the division; a pixel with no coverage stays all zero.
                if (a > 0)
                {
                    rgba[i] = ToByte(r / a);
                    rgba[i + 1] = ToByte(g / a);
                    rgba[i + 2] = ToByte(b / a);
                }
                rgba[i + 3] = ToByte(a / (Samples * Samples));
            }
        return rgba;
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        // FNV-1a over the UTF-8 bytes, relying on 32-bit wrap-around. Unlike string.GetHashCode it
        // gives the same value in every process, which keeps the pictures repeatable.
        foreach (var b in Encoding.UTF8.GetBytes(s)) { h ^= b; h *= 16777619; }
        return h;
    }

    private readonly record struct Rgba(double R, double G, double B, double A = 1);

    private sealed class Scene
    {
        private readonly Kind _kind;
        private readonly Rgba _tile, _front, _top, _side, _ink;
        private readonly int _planks;
        private readonly bool _band;

        public Scene(Kind kind, uint hash)
        {
            _kind = kind;
            _tile = kind switch
            {
                Kind.Timeable => new Rgba(0.94, 0.55, 0.05),
                Kind.Breakable => new Rgba(0.84, 0.27, 0.25),
                Kind.NoGoods => new Rgba(0.55, 0.58, 0.62),
                _ => new Rgba(0.23, 0.48, 0.84),
            };
            // Hue uses the remainder by 360 and the planks use the quotient, so names of equal hue
            // can still differ. Hash 1000 gives hue 280/360, 1 + 2 % 3 = 3 planks and, with bit 20
            // clear, no band.
            double hue = (hash % 360) / 360.0;
            _front = Hsv(hue, 0.50, 0.92);
            _top = Hsv(hue, 0.35, 1.00);
            _side = Hsv(hue, 0.55, 0.70);
            _ink = new Rgba(0.12, 0.13, 0.16);
            _planks = 1 + (int)(hash / 360 % 3);
            _band = (hash >> 20 & 1) == 1;
        }

        /// <summary>
        /// Paints back to front: each later shape overwrites c, so the order of the tests decides
        /// what lies on top.
        /// </summary>
        public Rgba At(double x, double y)
        {
            var c = new Rgba(0, 0, 0, 0);
            if (InRoundedRect(x, y, 0.03, 0.03, 0.97, 0.97, 0.16))
            {
                // Lightens the top and darkens the bottom, from 1.12 at y = 0 to 0.88 at y = 1;
                // the cap at 1 is needed because 0.94 × 1.12 exceeds it.
                double shade = 1.12 - 0.24 * y;
                c = new Rgba(Math.Min(1, _tile.R * shade), Math.Min(1, _tile.G * shade), Math.Min(1, _tile.B * shade));
            }
            if (_kind == Kind.NoGoods)
            {
                // an empty load space: a dashed outline
                bool onEdge = Math.Abs(MaxNorm(x - 0.5, y - 0.53) - 0.26) < 0.025;
                // Cuts the square ring by diagonal stripes 1/14 wide: x + y = 0.6 falls in stripe
                // 8 and is drawn, 0.5 falls in stripe 7 and is a gap.
                bool dash = ((int)Math.Floor((x + y) * 14) & 1) == 0;
                if (onEdge && dash) c = new Rgba(1, 1, 1);
                return c;
            }
            // the crate: front, top and side faces
            (double X, double Y)[] front = [(0.24, 0.44), (0.64, 0.44), (0.64, 0.84), (0.24, 0.84)];
            (double X, double Y)[] top = [(0.24, 0.44), (0.38, 0.30), (0.78, 0.30), (0.64, 0.44)];
            (double X, double Y)[] side = [(0.64, 0.44), (0.78, 0.30), (0.78, 0.70), (0.64, 0.84)];
            if (InConvex(x, y, top)) c = _top;
            if (InConvex(x, y, side)) c = _side;
            if (InConvex(x, y, front))
            {
                c = _front;
                for (int i = 1; i <= _planks; i++)
                {
                    // Spaces the lines evenly, n lines making n + 1 boards: one line lies at 0.64,
                    // three at 0.54, 0.64 and 0.74.
                    double py = 0.44 + 0.40 * i / (_planks + 1);
                    if (Math.Abs(y - py) < 0.008) c = Darker(_front, 0.75);
                }
                if (_band && x > 0.32 && x < 0.56 && y > 0.58 && y < 0.70) c = new Rgba(0.97, 0.97, 0.95);
            }
            // Comes after all three fills because the line straddles each edge and would otherwise
            // be half covered by a neighbouring face.
            if (NearOutline(x, y, front) || NearOutline(x, y, top) || NearOutline(x, y, side)) c = _ink;

            // the badge of the special classes
            if (_kind is Kind.Timeable or Kind.Breakable)
            {
                double bx = 0.25, by = 0.24, br = 0.15;
                double d = Math.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
                // The white disc painted over this larger dark one leaves a ring 0.02 wide. The
                // badge also hides the crate corner at (0.38, 0.30).
                if (d < br + 0.02) c = _ink;
                if (d < br) c = new Rgba(1, 1, 1);
                if (_kind == Kind.Timeable && d < br)
                {
                    if (SegmentDistance(x, y, bx, by, bx, by - 0.10) < 0.014) c = _ink;
                    if (SegmentDistance(x, y, bx, by, bx + 0.07, by + 0.03) < 0.014) c = _ink;
                }
                if (_kind == Kind.Breakable && d < br)
                {
                    var red = new Rgba(0.80, 0.15, 0.15);
                    // The bowl is the lower half of a disc centred at cy, with its flat rim on
                    // top; the stem starts at gy = 0.21, where the bowl ends.
                    double cy = by - 0.10, gy = by - 0.03;
                    bool bowl = y >= cy && (x - bx) * (x - bx) + (y - cy) * (y - cy) <= 0.07 * 0.07;
                    bool stem = Math.Abs(x - bx) < 0.010 && y >= gy && y < by + 0.07;
                    bool foot = Math.Abs(y - (by + 0.075)) < 0.010 && Math.Abs(x - bx) < 0.05;
                    if (bowl || stem || foot) c = red;
                }
            }
            return c;
        }

        private static Rgba Darker(Rgba c, double f) => new(c.R * f, c.G * f, c.B * f);

        private static Rgba Hsv(double h, double s, double v)
        {
            // Splits the hue circle into six sectors, with f the position inside one. Hue 280/360
            // with s = 0.50 and v = 0.92 gives sector 4, f = 0.67 and about (0.77, 0.46, 0.92).
            double i = Math.Floor(h * 6), f = h * 6 - i, p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
            return ((int)i % 6) switch
            {
                0 => new Rgba(v, t, p),
                1 => new Rgba(q, v, p),
                2 => new Rgba(p, v, t),
                3 => new Rgba(p, q, v),
                4 => new Rgba(t, p, v),
                _ => new Rgba(v, p, q),
            };
        }
    }

    private static double MaxNorm(double dx, double dy) => Math.Max(Math.Abs(dx), Math.Abs(dy));

    private static bool InRoundedRect(double x, double y, double x0, double y0, double x1, double y1, double r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Finds the nearest point of the rectangle shrunk by r. Along straight sides the distance
        // cannot exceed r, so only the corners are cut. Both sides must be at least 2r long, or
        // Math.Clamp throws.
        double cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static bool InConvex(double x, double y, (double X, double Y)[] p)
    {
        // A point is inside when it lies on the same side of each edge, so either winding works,
        // but the polygon must be convex. Zero products are skipped, which counts points on the
        // border as inside.
        int sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            double cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static bool NearOutline(double x, double y, (double X, double Y)[] p)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            if (SegmentDistance(x, y, a.X, a.Y, b.X, b.Y) < 0.011) return true;
        }
        return false;
    }

    private static double SegmentDistance(double x, double y, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        // Projects the point onto the line and clamps to the ends, giving rounded caps. The two
        // ends must differ, since the squared length is the divisor.
        double t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        double ex = ax + t * dx - x, ey = ay + t * dy - y;
        return Math.Sqrt(ex * ex + ey * ey);
    }

    // ---- PNG (8-bit RGBA, no interlace, filter 0 on every row) ----

    public static byte[] EncodePng(byte[] rgba, int width, int height) => ContentTools.PngFile.Encode(rgba, width, height);

    /// <summary>Reads back a PNG (RGBA); null for anything else.</summary>
    public static byte[]? DecodePng(byte[] png, out int width, out int height) => ContentTools.PngFile.Decode(png, out width, out height);
}

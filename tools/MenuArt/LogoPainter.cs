/*
 * Paints one logo by id in two layers. Paint picks a fill, a rim and an outline function; Badge
 * fills that outline as shadow, rim and face, and a sign method then draws over it. The outline
 * functions return a value that is negative inside and grows outwards, so one function serves at
 * several sizes. Coordinates are fixed pixels around the centre (128, 128), with y growing
 * downwards.
 */
using System.Numerics;

namespace MenuArt;

/// <summary>The eight company logos a new player picks from: badges of different shapes, colours and signs.</summary>
public static class LogoPainter
{
    /// <summary>
    /// Ids run from 0 to Count - 1. Paint's default branch draws id 7, so raising Count without
    /// adding a case repeats that logo.
    /// </summary>
    public const int Count = 8;
    public const int Size = 256;
    public const string Folder = "textures/logos";

    private static Vector2 V(float x, float y) => new(x, y);
    private static readonly Rgba White = Rgba.Hex("#FFFFFF");
    private static readonly Vector2 C = V(128, 128);

    public static void Paint(Canvas c, int id)
    {
        switch (id)
        {
            case 0: Badge(c, Rgba.Hex("#2B63C4"), Rgba.Hex("#8FC1FF"), Circle); Wheel(c); break;
            case 1: Badge(c, Rgba.Hex("#E8731C"), Rgba.Hex("#FFD08A"), Shield); Mountains(c); break;
            case 2: Badge(c, Rgba.Hex("#2E9E62"), Rgba.Hex("#A8F0C6"), Hexagon); Arrow(c); break;
            case 3: Badge(c, Rgba.Hex("#C8302C"), Rgba.Hex("#FFB1A8"), Circle); Star(c); break;
            case 4: Badge(c, Rgba.Hex("#6B45A8"), Rgba.Hex("#D6C2FF"), Diamond); Road(c); break;
            case 5: Badge(c, Rgba.Hex("#17858A"), Rgba.Hex("#A5EEF0"), RoundSquare); Globe(c); break;
            case 6: Badge(c, Rgba.Hex("#D9A21E"), Rgba.Hex("#FFF0B8"), Circle); Truck(c); break;
            default: Badge(c, Rgba.Hex("#1F2F4F"), Rgba.Hex("#F5B041"), Shield); Wings(c); break;
        }
    }

    private static void Badge(Canvas c, Rgba fill, Rgba rim, Func<Vector2, float, float> shape)
    {
        // Sampling 6 pixels higher moves the shape 6 pixels down. The shadow goes first so that
        // the rim leaves only its lower edge showing.
        c.Fill(0, 0, Size, Size, p => shape(p - V(0, 6), 116), Rgba.Hex("#00000050"));
        c.Fill(0, 0, Size, Size, p => shape(p, 116), rim);
        // Size 102 inside 116 leaves a 14-pixel rim on the circle. The face darkens from 1.15
        // times the fill at the top to 0.8 at the bottom.
        c.Fill(0, 0, Size, Size, p => shape(p, 102), p => Rgba.Lerp(fill.Scale(1.15f), fill.Scale(0.8f), p.Y / Size));
    }

    private static float Circle(Vector2 p, float r) => Vector2.Distance(p, C) - r;
    private static float RoundSquare(Vector2 p, float r) => Sdf.RoundBox(p - C, V(r * 0.9f, r * 0.9f), r * 0.28f);
    private static float Diamond(Vector2 p, float r) { var d = Vector2.Abs(p - C); return (d.X + d.Y - r * 1.15f) * 0.7071f; }

    private static float Hexagon(Vector2 p, float r)
    {
        var d = Vector2.Abs(p - C);
        // Abs folds the shape into one quadrant, so two edges stand for six. The top and bottom
        // are flat; at r = 116 the side corners lie 106.7 / 0.866 = 123 pixels out.
        return MathF.Max(d.X * 0.866f + d.Y * 0.5f, d.Y) - r * 0.92f;
    }

    private static float Shield(Vector2 p, float r)
    {
        var d = p - C;
        float top = MathF.Max(MathF.Abs(d.X) - r * 0.88f, -d.Y - r * 0.9f);
        // Below the centre an ellipse rounds the box into a point-like foot: at r = 116 it ends
        // 113.7 / 1.1 = 103 pixels down.
        float bottom = d.Y > 0 ? Vector2.Distance(new Vector2(MathF.Abs(d.X) * 0.9f, d.Y * 1.1f), Vector2.Zero) - r * 0.98f : top;
        return d.Y > 0 ? MathF.Max(top, bottom) : top;
    }

    private static void Wheel(Canvas c)
    {
        c.Ring(C, 62, 18, White);
        c.Circle(C, 20, White);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5 - MathF.PI / 2;
            c.Line(C, C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 56, 10, White);
        }
    }

    private static void Mountains(Canvas c)
    {
        c.Polygon([V(48, 176), V(104, 84), V(136, 132), V(160, 100), V(208, 176)], White);
        // The cap repeats the badge fill from case 1, so the two colours must change together.
        c.Polygon([V(92, 104), V(104, 84), V(116, 104), V(104, 98)], Rgba.Hex("#E8731C"));
        c.Line(V(56, 192), V(200, 192), 8, White);
    }

    private static void Arrow(Canvas c)
    {
        c.Polygon([V(64, 112), V(140, 112), V(140, 80), V(200, 128), V(140, 176), V(140, 144), V(64, 144)], White);
    }

    private static void Star(Canvas c)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts.Add(C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 70 : 30));
        }
        c.Polygon(pts, White);
    }

    private static void Road(Canvas c)
    {
        c.Polygon([V(92, 196), V(164, 196), V(136, 66), V(120, 66)], White);
        for (int i = 0; i < 4; i++)
        {
            // Dashes start at y 182, 152, 122 and 92, each 16 long with 14 between.
            float y0 = 182 - i * 30, y1 = y0 - 16;
            c.Polygon([V(124, y0), V(132, y0), V(131, y1), V(125, y1)], Rgba.Hex("#6B45A8"));
        }
    }

    private static void Globe(Canvas c)
    {
        c.Ring(C, 62, 10, White);
        c.Line(V(66, 128), V(190, 128), 8, White);
        // The root is 1 on an ellipse with half-axes 28 and 62. The band covers a sixth either
        // way, so it is about 4.7 pixels each side at the equator and 10.3 at the poles.
        c.Fill(60, 60, 196, 196, p => MathF.Abs(MathF.Sqrt(MathF.Pow((p.X - 128) / 28f, 2) + MathF.Pow((p.Y - 128) / 62f, 2)) - 1) * 24 - 4, White);
        c.Line(V(78, 96), V(178, 96), 6, White);
        c.Line(V(78, 160), V(178, 160), 6, White);
    }

    private static void Truck(Canvas c)
    {
        var ink = Rgba.Hex("#3A2A0A");
        c.RoundRect(52, 90, 150, 160, 6, ink);
        c.Polygon([V(154, 108), V(184, 108), V(206, 136), V(206, 160), V(154, 160)], ink);
        c.Circle(V(80, 168), 17, ink);
        c.Circle(V(180, 168), 17, ink);
        c.Circle(V(80, 168), 7, Rgba.Hex("#FFF0B8"));
        c.Circle(V(180, 168), 7, Rgba.Hex("#FFF0B8"));
    }

    private static void Wings(Canvas c)
    {
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 3; i++)
            {
                float y = 104 + i * 22;
                c.Polygon([V(128 + s * 18, y), V(128 + s * (92 - i * 16), y - 14 + i * 4), V(128 + s * (84 - i * 16), y + 12), V(128 + s * 18, y + 14)], White);
            }
        c.Circle(V(128, 122), 24, Rgba.Hex("#F5B041"));
        c.Circle(V(128, 122), 14, White);
    }
}

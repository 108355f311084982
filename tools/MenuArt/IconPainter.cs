/*
 * Offers a table of named pictures, each with its size and a painter that draws it on a Canvas.
 * The painters use fixed pixel coordinates with y growing downward, so a size in the table and the
 * numbers in its painter must change together. Shapes are laid over one another in call order:
 * many icons start with a larger shape in the edge colour and cover it with a smaller one, which
 * leaves a rim. Painters keep no state between calls and share just a few constant colours, so
 * they can run in any order.
 */
using System.Numerics;

namespace MenuArt;

/// <summary>
/// The menu's interface icons and nine-slice frames, drawn from shapes: currencies, fuel, level, lock, the top bar's
/// buttons, goods classes, route pins and markers, vehicle silhouettes, the title emblem and its headlight glow.
/// </summary>
public static class IconPainter
{
    public const string Folder = "textures/ui";

    private static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// The last two hex digits of Outline are its alpha: 0x66 is 102, and 102 / 255 = 0.4.
    /// </summary>
    private static readonly Rgba White = Rgba.Hex("#FFFFFF"), Dark = Rgba.Hex("#1E2633"), Outline = Rgba.Hex("#00000066");

    /// <summary>Every icon: file name (without extension), size and painter.</summary>
    public static IEnumerable<(string Name, int Size, Action<Canvas> Paint)> All()
    {
        yield return ("money", 128, Money);
        yield return ("coin", 128, c => Coin(c, Rgba.Hex("#F5B82E"), Rgba.Hex("#B7791F"), false));
        yield return ("coin_minus", 128, c => Coin(c, Rgba.Hex("#E86A5A"), Rgba.Hex("#9E3A2F"), true));
        yield return ("fuel", 128, Fuel);
        yield return ("xp", 128, c => Star(c, V(64, 66), 50, 22, Rgba.Hex("#5AA9FF"), Rgba.Hex("#E8F3FF")));
        yield return ("rate", 128, c => Star(c, V(64, 66), 50, 22, Rgba.Hex("#FFC83D"), Rgba.Hex("#FFF4D0")));
        yield return ("level", 128, Level);
        yield return ("lock", 128, Lock);
        yield return ("garage", 128, Garage);
        yield return ("shop", 128, Shop);
        yield return ("settings", 128, Gear);
        yield return ("gift", 128, Gift);
        yield return ("paint", 128, Brush);
        yield return ("service", 128, Headset);
        yield return ("qr", 128, Qr);
        yield return ("clock", 128, c => Clock(c, Rgba.Hex("#5AA9FF")));
        yield return ("goods_normal", 128, Box);
        // Shares its painter with "clock" and differs in the rim colour, so a change to Clock
        // alters both icons.
        yield return ("goods_timeable", 128, c => Clock(c, Rgba.Hex("#F28C28")));
        yield return ("goods_breakable", 128, Glass);
        yield return ("pin_start", 128, c => Pin(c, Rgba.Hex("#3BB273")));
        yield return ("pin_end", 128, c => Pin(c, Rgba.Hex("#E04F4F")));
        yield return ("route_arrow", 128, RouteArrow);
        yield return ("route_runner", 128, RouteRunner);
        yield return ("truck", 128, TruckSilhouette);
        yield return ("car", 128, CarSilhouette);
        yield return ("glow", 128, Glow);
        // A lambda is needed here: a method with an optional parameter does not convert to
        // Action<Canvas> by its name alone.
        yield return ("pointer", 128, c => Pointer(c));
        yield return ("pointer_up", 128, c => Pointer(c, up: true));
        yield return ("emblem", 256, Emblem);
        yield return ("frame", 96, c => Frame(c, 18, 5));
        yield return ("tab_outline", 96, c => Frame(c, 20, 3));
        // Uses the corner radius of "tab_outline" and nearly the same box (1 to 95 against 1.5 to
        // 94.5), so the two line up when laid over each other. Change them together.
        yield return ("tab_fill", 96, c => c.RoundRect(1, 1, 95, 95, 20, White));
        yield return ("qr_default", 420, QrDefault);
    }

    private static void Money(Canvas c)
    {
        // Counts down so that the back note, moved 12 right and 4.8 up, is painted first and the
        // front note covers it.
        for (int i = 1; i >= 0; i--)
        {
            float o = i * 12;
            var body = Rgba.Hex(i == 1 ? "#2E8B57" : "#3BB273");
            c.RoundRect(14 + o, 30 - o * 0.4f, 112 + o * 0.2f, 94 - o * 0.4f, 10, Rgba.Hex("#1F5E3B"));
            c.RoundRect(17 + o, 33 - o * 0.4f, 109 + o * 0.2f, 91 - o * 0.4f, 8, body);
        }
        // (63, 62) is the middle of the front note: (14 + 112) / 2 and (30 + 94) / 2.
        c.Ring(V(63, 62), 20, 4, Rgba.Hex("#E8FFE9"));
        // A currency sign: a Y with two bars.
        c.Line(V(55, 52), V(63, 62), 4, White);
        c.Line(V(71, 52), V(63, 62), 4, White);
        c.Line(V(63, 62), V(63, 74), 4, White);
        c.Line(V(56, 63), V(70, 63), 3.5f, White);
        c.Line(V(56, 69), V(70, 69), 3.5f, White);
    }

    /// <summary>
    /// The rim disc is centred 4 px lower than the face: it reaches y = 116 and the face y = 110,
    /// so 6 px of rim show at the bottom and the coin looks thick. With minus set, the method
    /// returns after the bar and the truck is not drawn.
    /// </summary>
    private static void Coin(Canvas c, Rgba face, Rgba rim, bool minus)
    {
        c.Circle(V(64, 66), 50, rim);
        c.Circle(V(64, 62), 48, face);
        c.Ring(V(64, 62), 38, 4, rim.WithA(0.6f));
        if (minus) { c.Line(V(44, 62), V(84, 62), 10, White); return; }
        // A small truck embossed on the face.
        var emboss = rim.WithA(0.9f);
        c.RoundRect(38, 48, 70, 72, 3, emboss);
        c.RoundRect(72, 55, 90, 72, 3, emboss);
        c.Circle(V(48, 76), 6.5f, emboss);
        c.Circle(V(80, 76), 6.5f, emboss);
    }

    private static void Fuel(Canvas c)
    {
        var body = Rgba.Hex("#D93B30");
        c.Polygon([V(30, 30), V(80, 30), V(100, 50), V(100, 112), V(30, 112)], Rgba.Hex("#8E241C"));
        c.Polygon([V(33, 33), V(79, 33), V(97, 51), V(97, 109), V(33, 109)], body);
        c.RoundRect(36, 16, 66, 30, 5, Rgba.Hex("#8E241C"));
        // Runs parallel to the body's cut corner from (80, 30) to (100, 50).
        c.Line(V(84, 22), V(100, 38), 8, Rgba.Hex("#8E241C"));
        c.Line(V(44, 52), V(86, 96), 6, Rgba.Hex("#F08A80"));
        c.Line(V(86, 52), V(44, 96), 6, Rgba.Hex("#F08A80"));
    }

    /// <summary>
    /// Ten points 36 degrees apart alternate between the outer and inner radius. The first angle is
    /// -90 degrees, which is up because y grows downward: for centre (64, 66) and outer 50 the tip
    /// is at (64, 16). The fill uses the same angles with both radii 6 less, so inner must stay
    /// above 6 or its points would cross to the far side of the centre.
    /// </summary>
    private static void Star(Canvas c, Vector2 centre, float outer, float inner, Rgba fill, Rgba edge)
    {
        var pts = new List<Vector2>();
        var innerPts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            innerPts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - 6));
        }
        c.Polygon(pts, edge);
        c.Polygon(innerPts, fill);
    }

    private static void Level(Canvas c)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // Starting at 30 degrees puts corners at the top and bottom, (64, 4) and (64, 124),
            // and flat sides left and right.
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            pts.Add(V(64, 64) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60);
        }
        c.Polygon(pts, Rgba.Hex("#E8F3FF"));
        // Shrinking about the centre takes the corner radius from 60 to 52.8, which leaves a 7.2
        // px rim at the corners.
        var inner = pts.Select(p => V(64, 64) + (p - V(64, 64)) * 0.88f).ToList();
        c.Polygon(inner, p => Rgba.Lerp(Rgba.Hex("#5AA9FF"), Rgba.Hex("#2B63C4"), Math.Clamp(p.Y / 128f, 0, 1)));
    }

    private static void Lock(Canvas c)
    {
        // The shackle is a ring from radius 18 to 30 around (64, 54). The body painted next covers
        // its lower half, so this has to come first.
        c.Fill(30, 14, 98, 70, p =>
        {
            var d = p - V(64, 54);
            float ring = MathF.Abs(d.Length() - 24) - 6;
            return d.Y > 0 ? MathF.Max(ring, MathF.Abs(d.X) - 30) : ring;
        }, Rgba.Hex("#C9CDD2"));
        c.RoundRect(28, 54, 100, 114, 12, Rgba.Hex("#B7791F"));
        c.RoundRect(31, 57, 97, 111, 10, Rgba.Hex("#F5B82E"));
        c.Circle(V(64, 78), 8, Rgba.Hex("#7A4F12"));
        c.Line(V(64, 80), V(64, 96), 6, Rgba.Hex("#7A4F12"));
    }

    private static void Garage(Canvas c)
    {
        c.Polygon([V(10, 58), V(64, 16), V(118, 58), V(108, 58), V(108, 114), V(20, 114), V(20, 58)], White);
        c.RoundRect(34, 62, 94, 110, 4, Rgba.Hex("#3D7BD9"));
        for (int i = 0; i < 4; i++) c.Line(V(38, 72 + i * 10), V(90, 72 + i * 10), 3, Rgba.Hex("#BFD6FA"));
    }

    private static void Shop(Canvas c)
    {
        // Adding 100 below y = 46 lifts the distance to at least 95, where coverage is 0, so just
        // the upper half of the ring is painted as the handle.
        c.Fill(36, 14, 92, 58, p => MathF.Abs(Vector2.Distance(p, V(64, 46)) - 20) - 5 + (p.Y > 46 ? 100 : 0), White);
        c.Polygon([V(22, 44), V(106, 44), V(114, 116), V(14, 116)], White);
        c.Polygon([V(28, 50), V(100, 50), V(106, 110), V(22, 110)], Rgba.Hex("#F28C28"));
        c.Circle(V(48, 62), 5, White);
        c.Circle(V(80, 62), 5, White);
    }

    /// <summary>A wrapped gift box with a ribbon and a bow.</summary>
    private static void Gift(Canvas c)
    {
        var red = Rgba.Hex("#E04F4F"); var gold = Rgba.Hex("#FFD36B");
        c.RoundRect(18, 54, 110, 118, 8, red);
        c.RoundRect(12, 38, 116, 60, 6, Rgba.Hex("#C23B3B"));
        // The distance limits the ribbon's width alone; its ends come from the box given to Fill,
        // which Fill widens by 2 px. The crossing ribbon below works the same way with x and y
        // swapped.
        c.Fill(56, 38, 72, 118, p => MathF.Abs(p.X - 64) - 8, gold);
        c.Fill(12, 44, 116, 54, p => MathF.Abs(p.Y - 49) - 5, gold);
        c.Ring(V(48, 28), 12, 6, gold);
        c.Ring(V(80, 28), 12, 6, gold);
        c.Circle(V(64, 36), 8, gold);
    }

    /// <summary>A paint brush with a wet tip.</summary>
    private static void Brush(Canvas c)
    {
        c.Line(V(96, 18), V(58, 70), 14, Rgba.Hex("#B07A4A"));
        // Covers the joint between handle and bristles, so it follows the handle and precedes the
        // bristles.
        c.Line(V(62, 64), V(50, 80), 20, Rgba.Hex("#C9CCD1"));
        c.Polygon([V(38, 74), V(58, 90), V(34, 118), V(14, 116), V(18, 98)], Rgba.Hex("#F28C28"));
        c.Circle(V(96, 104), 10, Rgba.Hex("#5AA9FF"));
        c.Circle(V(110, 84), 6, Rgba.Hex("#3BB273"));
    }

    private static void Gear(Canvas c)
    {
        var centre = V(64, 64);
        c.Fill(4, 4, 124, 124, p =>
        {
            var d = p - centre;
            float a = MathF.Atan2(d.Y, d.X);
            // cos(8a) peaks eight times in a turn, which gives eight teeth. Above 0.3 the outer
            // radius is 54, elsewhere 42; a higher threshold makes the teeth narrower.
            float teeth = MathF.Cos(a * 8) > 0.3f ? 54 : 42;
            // Max intersects the toothed disc with everything outside radius 20, so the hub stays
            // transparent.
            return MathF.Max(d.Length() - teeth, 20 - d.Length());
        }, White);
    }

    private static void Headset(Canvas c)
    {
        // Below y = 70 the distance is a flat 99, so nothing is painted there and the band is a
        // half ring. Its ends run into the ear cups, which start at y = 62.
        c.Fill(14, 14, 114, 80, p => { var d = p - V(64, 70); return d.Y > 0 ? 99 : MathF.Abs(d.Length() - 44) - 6; }, White);
        c.RoundRect(12, 62, 36, 104, 10, White);
        c.RoundRect(92, 62, 116, 104, 10, White);
        c.Line(V(104, 104), V(84, 118), 5, White);
        c.Circle(V(80, 118), 7, White);
    }

    private static void Qr(Canvas c)
    {
        c.RoundRect(10, 10, 118, 118, 14, White);
        void Finder(float x, float y)
        {
            // Three nested squares of 34, 22 and 12 px; each must be painted after the larger one
            // it covers.
            c.RoundRect(x, y, x + 34, y + 34, 5, Dark);
            c.RoundRect(x + 6, y + 6, x + 28, y + 28, 3, White);
            c.RoundRect(x + 11, y + 11, x + 23, y + 23, 2, Dark);
        }
        Finder(20, 20); Finder(74, 20); Finder(20, 74);
        // Cells are 7 px wide at a pitch of 9. Since j * 3 is divisible by 3, the test depends on
        // i alone: columns 1 and 2 are drawn, 0 and 3 stay white.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if ((i * 7 + j * 3) % 3 != 0) c.RoundRect(74 + i * 9, 74 + j * 9, 81 + i * 9, 81 + j * 9, 1.5f, Dark);
    }

    private static void Clock(Canvas c, Rgba rim)
    {
        c.Circle(V(64, 68), 50, rim);
        c.Circle(V(64, 68), 41, White);
        // Ends at y = 20, 2 px below the top of the rim at 18, so the button joins the case
        // without a gap.
        c.RoundRect(56, 8, 72, 20, 3, rim);
        c.Line(V(64, 68), V(64, 40), 6, Dark);
        c.Line(V(64, 68), V(84, 78), 6, Dark);
        // Painted last to cover the point where both hands start.
        c.Circle(V(64, 68), 5, rim);
    }

    private static void Box(Canvas c)
    {
        // The dark hexagon lies under all three faces. They stop short of each other and of its
        // edge, as the top face ends at (64, 59) and the sides begin at (64, 62), so it shows
        // through as outline and seams.
        c.Polygon([V(18, 40), V(64, 20), V(110, 40), V(110, 96), V(64, 116), V(18, 96)], Rgba.Hex("#7A5228"));
        c.Polygon([V(22, 43), V(64, 62), V(64, 111), V(22, 93)], Rgba.Hex("#C8904A"));
        c.Polygon([V(64, 62), V(106, 43), V(106, 93), V(64, 111)], Rgba.Hex("#A8743A"));
        c.Polygon([V(22, 40), V(64, 23), V(106, 40), V(64, 59)], Rgba.Hex("#DDA75E"));
        c.Line(V(43, 32), V(85, 50), 8, Rgba.Hex("#F1D9A8"));
    }

    private static void Glass(Canvas c)
    {
        var edge = Rgba.Hex("#3D7BD9");
        c.Fill(26, 10, 102, 74, p =>
        {
            var d = p - V(64, 30);
            // Straight walls above y = 30, a round bowl below. The upper part has no top edge of
            // its own, so the box given to Fill cuts it off.
            return d.Y < 0 ? MathF.Abs(d.X) - 36 : d.Length() - 38;
        }, edge);
        // Both widths are 5 px less than in the outer shape, which leaves the wall. The colour
        // function fills the bowl red below y = 36 and pale above.
        c.Fill(30, 14, 98, 70, p =>
        {
            var d = p - V(64, 30);
            return d.Y < 0 ? MathF.Abs(d.X) - 31 : d.Length() - 33;
        }, p => p.Y > 36 ? Rgba.Hex("#E04F4F") : Rgba.Hex("#D8ECFF"));
        c.Line(V(64, 68), V(64, 104), 7, edge);
        c.RoundRect(38, 102, 90, 114, 5, edge);
        c.Line(V(44, 24), V(48, 42), 4, White.WithA(0.8f));
    }

    private static void Pin(Canvas c, Rgba colour)
    {
        // Translucent, so it goes under the pin, whose tip at (64, 116) is its centre.
        c.Circle(V(64, 116), 9, Outline);
        c.Fill(20, 6, 108, 120, p =>
        {
            var d = p - V(64, 48);
            float circle = d.Length() - 40;
            // The point below: a cone from the circle to the tip.
            float cone = Sdf.Polygon(p, [V(30, 66), V(98, 66), V(64, 116)]);
            // The smaller of two signed distances is the union of the shapes, so head and point
            // are painted as one outline without a seam.
            return MathF.Min(circle, cone);
        }, Rgba.Hex("#FFFFFF"));
        // The same union made smaller, radius 35 for 40 and tip at 109 for 116, so the white stays
        // visible as a border. A change to one shape needs the matching change in the other.
        c.Fill(24, 10, 104, 114, p => MathF.Min((p - V(64, 48)).Length() - 35, Sdf.Polygon(p, [V(35, 68), V(93, 68), V(64, 109)])), colour);
        c.Circle(V(64, 48), 14, White);
    }

    private static void RouteArrow(Canvas c)
    {
        c.Polygon([V(14, 18), V(118, 64), V(14, 110), V(38, 64)], White);
        c.Polygon([V(24, 30), V(104, 64), V(24, 98), V(44, 64)], Rgba.Hex("#FF7A1A"));
    }

    private static void RouteRunner(Canvas c)
    {
        c.Circle(V(64, 64), 58, Rgba.Hex("#FF7A1A"));
        c.Circle(V(64, 64), 48, White);
        c.Polygon([V(44, 34), V(92, 64), V(44, 94), V(56, 64)], Rgba.Hex("#FF7A1A"));
    }

    private static void TruckSilhouette(Canvas c)
    {
        var ink = Rgba.Hex("#24324A");
        c.RoundRect(4, 30, 80, 92, 6, ink);
        c.RoundRect(8, 34, 76, 88, 4, White);
        c.Polygon([V(82, 48), V(108, 48), V(124, 70), V(124, 92), V(82, 92)], ink);
        c.Polygon([V(86, 52), V(106, 52), V(120, 71), V(120, 88), V(86, 88)], White);
        c.Polygon([V(92, 56), V(104, 56), V(114, 70), V(92, 70)], Rgba.Hex("#7FB6F5"));
        // The wheels come last because they overlap the lower edge of the cargo box and cab, which
        // ends at y = 92.
        foreach (var x in new[] { 26f, 56f, 104f })
        {
            c.Circle(V(x, 96), 15, ink);
            c.Circle(V(x, 96), 7, Rgba.Hex("#C9CDD2"));
        }
    }

    private static void CarSilhouette(Canvas c)
    {
        var ink = Rgba.Hex("#24324A");
        c.Polygon([V(6, 86), V(8, 66), V(30, 60), V(46, 40), V(86, 40), V(104, 60), V(122, 66), V(124, 86)], ink);
        c.Polygon([V(11, 82), V(12, 69), V(33, 64), V(49, 45), V(84, 45), V(100, 64), V(118, 69), V(119, 82)], White);
        // The two panes stop at x = 64 and start again at x = 68, so the white body shows between
        // them as a pillar.
        c.Polygon([V(38, 62), V(51, 48), V(64, 48), V(64, 62)], Rgba.Hex("#7FB6F5"));
        c.Polygon([V(68, 62), V(68, 48), V(82, 48), V(95, 62)], Rgba.Hex("#7FB6F5"));
        foreach (var x in new[] { 34f, 96f })
        {
            c.Circle(V(x, 88), 15, ink);
            c.Circle(V(x, 88), 7, Rgba.Hex("#C9CDD2"));
        }
    }

    /// <summary>The tutorial's pointer: a thick arrow pointing down at a control.</summary>
    /// <summary>The guide's arrow: pointing down at a control below it, or (<paramref name="up"/>) up at one above.</summary>
    private static void Pointer(Canvas c, bool up = false)
    {
        // Mirrors the arrow top to bottom: the tip (64, 122) becomes (64, 6). This reverses the
        // winding, which the even-odd polygon test does not mind.
        Vector2 P(float x, float y) => up ? V(x, 128 - y) : V(x, y);
        c.Polygon([P(40, 6), P(88, 6), P(88, 58), P(116, 58), P(64, 122), P(12, 58), P(40, 58)], White);
        c.Polygon([P(48, 14), P(80, 14), P(80, 66), P(98, 66), P(64, 108), P(30, 66), P(48, 66)], Rgba.Hex("#F28C28"));
    }

    /// <summary>A soft round glow (tinted by its image): a headlight's halo.</summary>
    private static void Glow(Canvas c)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float d = Vector2.Distance(V(x + 0.5f, y + 0.5f), V(64, 64)) / 64f;
                // Fades from the centre to nothing at 64 px. Half way out, at 32 px, alpha is 0.5
                // to the power 2.2, about 0.22.
                float a = MathF.Pow(Math.Clamp(1 - d, 0f, 1f), 2.2f);
                // Set replaces the pixel outright, so earlier paint on the canvas is lost. The
                // colour stays white throughout and only alpha carries the fade.
                c.Set(x, y, White.WithA(a));
            }
    }

    /// <summary>The game's emblem: a dark disc in an orange ring with a truck's front and a road under it.</summary>
    private static void Emblem(Canvas c)
    {
        var centre = V(128, 128);
        // A shadow of one third alpha, 6 px lower than the disc: it reaches y = 256 and the disc
        // 248, so a strip shows below.
        c.Circle(centre + V(0, 6), 122, Rgba.Hex("#00000055"));
        c.Circle(centre, 120, Rgba.Hex("#F28C28"));
        c.Circle(centre, 104, Rgba.Hex("#FFD08A"));
        c.Circle(centre, 98, p => Rgba.Lerp(Rgba.Hex("#2B3F5E"), Rgba.Hex("#121B2A"), p.Y / 256f));
        // Road into the distance.
        c.Polygon([V(96, 222), V(160, 222), V(136, 150), V(120, 150)], Rgba.Hex("#3A4660"));
        // Dashes 12 px long every 22 px, going up from y = 212. The third, y 156 to 168, ends up
        // beneath the bumper, so the road has to be painted before the truck.
        for (int i = 0; i < 3; i++) c.Polygon([V(126 - i * 0.5f, 212 - i * 22), V(130 + i * 0.5f, 212 - i * 22), V(129.5f, 200 - i * 22), V(126.5f, 200 - i * 22)], Rgba.Hex("#FFD08A"));
        // Truck front: cab, windscreen, grille, lamps, bumper.
        c.RoundRect(70, 62, 186, 160, 16, Rgba.Hex("#F5F7FA"));
        c.RoundRect(80, 72, 176, 108, 8, Rgba.Hex("#5B8FD6"));
        c.Polygon([V(84, 104), V(172, 76), V(172, 104)], Rgba.Hex("#7FB6F5"));
        c.RoundRect(96, 116, 160, 146, 5, Rgba.Hex("#2A3648"));
        // Bars at y = 121, 128, 135 and 142 stay inside the grille, which spans 116 to 146.
        for (int i = 0; i < 4; i++) c.Line(V(100, 121 + i * 7), V(156, 121 + i * 7), 3, Rgba.Hex("#9AA6B8"));
        c.Circle(V(84, 132), 8, Rgba.Hex("#FFE7A0"));
        c.Circle(V(172, 132), 8, Rgba.Hex("#FFE7A0"));
        c.RoundRect(64, 156, 192, 172, 6, Rgba.Hex("#F28C28"));
        c.RoundRect(78, 172, 98, 190, 4, Rgba.Hex("#1C1C1E"));
        c.RoundRect(158, 172, 178, 190, 4, Rgba.Hex("#1C1C1E"));
    }

    private static void Frame(Canvas c, float radius, float stroke)
    {
        var ctr = V(48, 48);
        // Turns the filled box into a band lying inward from its edge: with stroke 5 the result is
        // 0 at distances 0 and -5 and lowest at -2.5. The band therefore covers 1.5 to 6.5 px from
        // each side and the middle stays transparent.
        c.Fill(0, 0, 96, 96, p => MathF.Abs(Sdf.RoundBox(p - ctr, V(46.5f, 46.5f), radius) + stroke / 2) - stroke / 2, White);
    }

    /// <summary>The QR pop-up's own picture until one is downloaded: the emblem on a light card.</summary>
    private static void QrDefault(Canvas c)
    {
        c.RoundRect(0, 0, 420, 420, 28, Rgba.Hex("#F4F1EA"));
        c.RoundRect(14, 14, 406, 406, 20, Rgba.Hex("#E6E1D6"));
        // Emblem draws at fixed coordinates for 256 px, so it gets its own canvas and is copied in
        // at 82 = (420 - 256) / 2, the middle of the card.
        var emblem = new Canvas(256, 256);
        Emblem(emblem);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                var px = emblem.Get(x, y);
                // Blend multiplies the colour's alpha by the coverage. Passing the alpha as
                // coverage with an opaque colour applies it once; keeping it in both would turn
                // the shadow's 0.33 into 0.11.
                if (px.A > 0) c.Blend(82 + x, 82 + y, px.WithA(1f), px.A);
            }
    }
}

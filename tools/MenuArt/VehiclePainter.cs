/*
 * Draws a vehicle's side view from its Look, in the vehicle's own units: z runs from -Length/2 at
 * the tail to +Length/2 at the nose, y is the height above the ground. Paint first finds the one
 * scale that fits the vehicle into the picture, then passes the helpers P, which turns such a
 * point into pixels, and for trucks also Box. Later shapes cover earlier ones, so the order is
 * shadow, body, wheels. Cars take their body from CarBody, while other cab styles go through Bed,
 * Cargo and Cab. Several sizes are repeated between the methods and have to change together.
 */
using System.Numerics;
using Trakora.World.Vehicle;
using static Trakora.World.Vehicle.VehicleModels;

namespace MenuArt;

/// <summary>
/// Side views of the vehicles for the menu's lists, drawn from the same looks as their 3D models (cab style, paint,
/// cargo, length, axles, wheel size, trailer), facing right on a transparent picture.
/// </summary>
public static class VehiclePainter
{
    public const int Width = 512, Height = 256;
    public const string Folder = "textures/vehicles";

    private static Rgba Of(Trakora.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);
    private static readonly Rgba Tyre = Rgba.Hex("#1C1C1E"), Rim = Rgba.Hex("#B8BCC2"), Chassis = Rgba.Hex("#2A2B2E"),
        Glass = Rgba.Hex("#27384A"), GlassLight = Rgba.Hex("#5C7FA6"), Black = Rgba.Hex("#111214"), Chrome = Rgba.Hex("#C9CCD1"),
        Lamp = Rgba.Hex("#FFE7A0"), Tail = Rgba.Hex("#C0392B"), Shadow = Rgba.Hex("#00000040");

    /// <summary>
    /// Splits the looks into two drawing paths; a cab style not named here is drawn as a truck with
    /// frame, bed, cargo and cab.
    /// </summary>
    private static bool IsCar(Look l) => l.Cab is CabStyle.Car or CabStyle.Suv or CabStyle.Sports;

    /// <summary>
    /// The layout is computed from Width and Height and not from the canvas, so the canvas has to
    /// be of that size.
    /// </summary>
    public static void Paint(Canvas c, Look look)
    {
        bool car = IsCar(look);
        float L = look.Length, R = look.WheelRadius, halfL = L / 2;
        // The last arm covers Tractor and any style not named.
        float cabH = car ? 0 : look.Cab switch { CabStyle.Light => 1.75f, CabStyle.Medium => 2.1f, CabStyle.Heavy => 2.4f, _ => 2.6f };
        float frameY = R + 0.25f;
        // The total height only serves the scale, so it must cover the highest part drawn. An
        // Suv's roof is at 1.75 and its rail at 1.83, hence 1.85. A truck takes the taller of cab
        // and cargo; the 0.5 leaves room for the roof fairing and beacon that Cab adds to Heavy
        // and Tractor.
        float height = car ? (look.Cab == CabStyle.Suv ? 1.85f : look.Cab == CabStyle.Sports ? 1.3f : 1.55f)
            : MathF.Max(frameY + cabH + (look.Cab is CabStyle.Heavy or CabStyle.Tractor ? 0.5f : 0.1f), frameY + 0.2f + CargoHeight(look) + 0.1f);
        // The tighter direction wins, so proportions are kept. A car 4.4 long and 1.55 high gets
        // min(476 / 4.4, 216 / 1.55) = 108 pixels per unit and is bound by its length.
        float s = MathF.Min((Width - 36) / L, (Height - 40) / height);
        // The ground line lies 22 pixels above the bottom edge; of the 40 pixels held back in the
        // scale, 18 or more remain free at the top.
        float ox = (Width - L * s) / 2f, baseY = Height - 22;
        // Picture y grows downwards, so height is subtracted from the ground line.
        Vector2 P(float z, float y) => new(ox + (z + halfL) * s, baseY - y * s);
        void Box(float z0, float z1, float y0, float y1, Rgba col, float r = 0f)
        {
            // Sorting the ends lets callers give them in either order; the greater height becomes
            // the top edge because y is flipped.
            var a = P(MathF.Min(z0, z1), MathF.Max(y0, y1)); var b = P(MathF.Max(z0, z1), MathF.Min(y0, y1));
            c.RoundRect(a.X, a.Y, b.X, b.Y, r * s, col);
        }
        // Ground shadow.
        c.Fill(0, baseY - 14, Width, baseY + 14, p => Sdf.RoundBox(p - new Vector2(Width / 2f, baseY + 2), new Vector2(L * s / 2 + 6, 7), 7), Shadow, 4f);

        var axles = Axles(look);
        if (car) CarBody(c, look, P, s);
        else
        {
            // These cab lengths and the 0.05 inset are repeated in Axles, which would put the
            // wheels in the wrong place if only one of them changed.
            float cabFront = halfL - 0.05f, cabLen = look.Cab switch { CabStyle.Light => 1.7f, CabStyle.Medium => 2.0f, _ => 2.3f };
            float cabBack = cabFront - cabLen;
            Box(-halfL + 0.15f, halfL - 0.15f, frameY - 0.3f, frameY, Chassis);
            Bed(c, look, Box, cabBack, frameY);
            Cargo(c, look, Box, P, s, cabBack, frameY);
            Cab(c, look, Box, P, s, cabFront, cabBack, frameY, cabH);
        }
        // Wheels come last and cover the lower body, which has no cut-out arches. With the centre
        // at height R the tyre just touches the ground line.
        foreach (var z in axles)
        {
            var centre = P(z, R);
            c.Circle(centre, R * s, Tyre);
            c.Circle(centre, R * s * 0.6f, car ? Rim : Rgba.Hex("#8A8F96"));
            c.Circle(centre, R * s * 0.22f, Rgba.Hex("#55595F"));
        }
    }

    /// <summary>
    /// Height of the load above the bed, used for the scale alone. It has to follow what Cargo
    /// draws: the tank's 0.92 of the width is twice its radius of 0.46, and the 1.3 for crates is a
    /// 0.8 row with a 0.5 crate on top. A trailer's deck is higher, hence the extra 0.45.
    /// </summary>
    private static float CargoHeight(Look l) => l.Cargo switch
    {
        CargoKind.Container => 2.6f + (l.Trailer ? 0.45f : 0f),
        CargoKind.Box => 2.1f,
        CargoKind.Tarp => 1.9f + l.Width / 2,
        CargoKind.Tank => l.Width * 0.92f + 0.35f + (l.Trailer ? 0.45f : 0f),
        _ => 1.3f,
    };

    /// <summary>The axles' places along the vehicle, as the 3D model puts them.</summary>
    private static List<float> Axles(Look l)
    {
        bool car = IsCar(l);
        float halfL = l.Length / 2;
        float cabLen = car ? 0 : l.Cab switch { CabStyle.Light => 1.7f, CabStyle.Medium => 2.0f, _ => 2.3f };
        float cabFront = halfL - 0.05f, cabBack = cabFront - cabLen;
        var list = new List<float>();
        // A truck's front axle is placed from the cab, a car's from the nose.
        float frontZ = car ? halfL - 1.05f : cabFront - 0.75f;
        for (int i = 0; i < l.FrontAxles; i++) list.Add(frontZ - i * 1.35f);
        // The rear group starts at its hindmost axle and grows forwards in steps of 1.35, whereas
        // the front group grows backwards. A truck 5 long without trailer has its hindmost axle at
        // -2.5 + 1.1 = -1.4.
        float rearZ = l.Trailer ? -halfL + 1.6f : -halfL + (car ? 1.0f : l.Length * 0.22f);
        for (int i = 0; i < l.RearAxles; i++) list.Add(rearZ + i * 1.35f);
        // With a trailer the rear axles belong to the trailer, so the pulling vehicle gets one
        // more just behind its cab.
        if (l.Trailer) list.Add(cabBack - 0.9f);
        return list;
    }

    /// <summary>
    /// The box delegate has no default for the radius, so each call here and in Bed and Cargo must
    /// give one, even 0.
    /// </summary>
    private static void Cab(Canvas c, Look l, Action<float, float, float, float, Rgba, float> box, Func<float, float, Vector2> P, float s,
        float front, float back, float floorY, float h)
    {
        var paint = Of(l.Paint);
        var dark = paint.Scale(0.75f);
        float top = floorY + h;
        box(back, front, floorY, top, dark, 0.12f);
        // The paint is inset by 0.04 over the darker box, which leaves a thin outline; the cargo
        // boxes use the same trick.
        box(back + 0.04f, front - 0.04f, floorY + 0.04f, top - 0.04f, paint, 0.1f);
        // Windscreen edge, side window, door line, step and lamp.
        var w0 = P(front - (front - back) * 0.55f, floorY + h * 0.88f);
        var w1 = P(front - 0.12f, floorY + h * 0.52f);
        // The top front corner is pulled back by 15% of the window's length, which gives the glass
        // its slanted front edge.
        c.Polygon([w0, new Vector2(w1.X - (w1.X - w0.X) * 0.15f, w0.Y), new Vector2(w1.X, w1.Y), new Vector2(w0.X, w1.Y)], Glass);
        // The offsets of this highlight are pixels and do not grow with the scale.
        c.Polygon([w0 + new Vector2(4, 4), w0 + new Vector2(16, 4), new Vector2(w0.X + 4, w1.Y - 6)], GlassLight);
        var d0 = P(front - (front - back) * 0.62f, floorY + h * 0.82f); var d1 = P(front - (front - back) * 0.62f, floorY + 0.15f);
        c.Line(d0, d1, 2f, dark);
        box(front - 0.25f, front + 0.05f, floorY + 0.05f, floorY + 0.45f, Rgba.Hex("#3A3B3F"), 0.04f);
        box(front - 0.1f, front + 0.04f, floorY + 0.5f, floorY + 0.7f, Lamp, 0.04f);
        if (l.Cab is CabStyle.Heavy or CabStyle.Tractor)
        {
            box(back + 0.1f, front - 0.45f, top - 0.02f, top + 0.45f, paint, 0.2f);
            box(front - 0.5f, front - 0.3f, top + 0.35f, top + 0.5f, Rgba.Hex("#F0B400"), 0.03f);
        }
        if (l.Cab is CabStyle.Tractor)
            box(back - 0.25f, back - 0.08f, floorY + 0.2f, top + 0.2f, Chrome, 0.06f);
    }

    private static void Bed(Canvas c, Look l, Action<float, float, float, float, Rgba, float> box, float cabBack, float floorY)
    {
        float rear = -l.Length / 2 + 0.05f;
        if (l.Trailer)
        {
            // The deck's top, floorY + 0.6, is where Cargo sets a trailer's load down; without a
            // trailer it is floorY + 0.16. Change both methods together.
            float deckFront = cabBack - 0.35f;
            box(rear, deckFront, floorY + 0.3f, floorY + 0.6f, Rgba.Hex("#5A5D63"), 0.03f);
            box(deckFront - 2.6f, deckFront - 2.4f, floorY - 0.6f, floorY + 0.3f, Chassis, 0f);
            return;
        }
        float bedFront = cabBack - 0.15f;
        box(rear, bedFront, floorY, floorY + 0.16f, Rgba.Hex("#6B6E73"), 0.02f);
        // The side boards are painted before the load, so crates hide them except in the gaps.
        if (l.Cargo is CargoKind.Crates or CargoKind.Tarp)
        {
            box(rear, bedFront, floorY + 0.16f, floorY + 0.61f, Of(l.Paint).Scale(0.9f), 0.03f);
            box(bedFront - 0.08f, bedFront, floorY + 0.16f, floorY + 0.96f, Chassis, 0f);
        }
        box(rear, rear + 0.12f, l.WheelRadius * 0.7f, l.WheelRadius * 0.95f, Rgba.Hex("#C23B2F"), 0f);
        box(rear - 0.02f, rear + 0.1f, floorY - 0.1f, floorY + 0.1f, Tail, 0.02f);
    }

    private static void Cargo(Canvas c, Look l, Action<float, float, float, float, Rgba, float> box, Func<float, float, Vector2> P, float s, float cabBack, float floorY)
    {
        float rear = -l.Length / 2 + 0.1f;
        // The load ends a little behind the bed's front edge, leaving the headboard in view.
        float front = l.Trailer ? cabBack - 0.45f : cabBack - 0.25f;
        float deck = l.Trailer ? floorY + 0.6f : floorY + 0.16f;
        var cc = l.CargoColor is { } col ? Of(col) : Rgba.Hex("#B07A45");
        float len = front - rear;
        switch (l.Cargo)
        {
            case CargoKind.Crates:
                for (int i = 0; i < 3; i++)
                {
                    // Crates are laid from the front backwards. The step is (len - 0.4) / 3 and
                    // the crate slightly shorter, so the gap is about 0.11 whatever the length.
                    float z1 = front - 0.3f - i * (len - 0.4f) / 3, z0 = z1 - (len - 0.5f) / 3 + 0.08f;
                    box(z0, z1, deck, deck + 0.8f, Rgba.Hex("#7A5228"), 0.03f);
                    box(z0 + 0.05f, z1 - 0.05f, deck + 0.05f, deck + 0.75f, i % 2 == 0 ? Rgba.Hex("#B07A45") : Rgba.Hex("#9A6A3C"), 0.02f);
                }
                box(front - len * 0.47f, front - len * 0.12f, deck + 0.8f, deck + 1.3f, Rgba.Hex("#C48A52"), 0.03f);
                break;
            case CargoKind.Box:
            case CargoKind.Container:
            {
                float h = l.Cargo == CargoKind.Container ? 2.6f : 2.1f;
                box(rear, front, deck, deck + h, cc.Scale(0.8f), 0.05f);
                box(rear + 0.04f, front - 0.04f, deck + 0.04f, deck + h - 0.04f, cc, 0.04f);
                // Rounding down keeps the ribs at least 0.6 apart: a length of 4 gives 6 bays and
                // 5 lines, as the ends get none. Below two bays the loop does not run.
                int ribs = (int)(len / 0.6f);
                for (int i = 1; i < ribs; i++)
                {
                    float z = rear + i * len / ribs;
                    c.Line(P(z, deck + 0.1f), P(z, deck + h - 0.1f), MathF.Max(1.5f, 0.05f * s), cc.Scale(0.82f));
                }
                box(rear + len * 0.1f, front - len * 0.1f, deck + h * 0.55f, deck + h * 0.7f, Of(l.Paint), 0.02f);
                break;
            }
            case CargoKind.Tarp:
            {
                float h = 1.9f, r = (l.Width - 0.06f) / 2;
                // The roof's rise and its corner rounding both come from half the width, so a
                // wider vehicle gets a rounder, higher tarp.
                box(rear, front, deck, deck + h + r * 0.6f, cc, r * 0.7f);
                for (int i = 1; i < 5; i++)
                {
                    float z = rear + i * len / 5;
                    c.Line(P(z, deck + 0.05f), P(z, deck + h + r * 0.5f), MathF.Max(1.5f, 0.06f * s), cc.Scale(0.7f));
                }
                break;
            }
            case CargoKind.Tank:
            {
                float r = l.Width * 0.46f, y = deck + 0.35f + r;
                // A corner radius of half the height turns the box into a capsule with round ends.
                box(rear + 0.15f, front - 0.15f, y - r, y + r, cc.Scale(0.85f), r);
                box(rear + 0.2f, front - 0.2f, y - r + 0.05f, y + r - 0.05f, cc, r);
                box(rear + len * 0.1f, front - len * 0.1f, y - r * 0.3f, y - r * 0.1f, Of(l.Paint), 0.02f);
                box(rear + len * 0.2f, front - len * 0.2f, y + r, y + r + 0.1f, Chassis, 0f);
                break;
            }
        }
    }

    private static void CarBody(Canvas c, Look l, Func<float, float, Vector2> P, float s)
    {
        // The sill follows the wheel size, so larger wheels lift the car's lower edge.
        float halfL = l.Length / 2, sill = l.WheelRadius * 0.7f;
        float belt = l.Cab switch { CabStyle.Suv => 1.05f, CabStyle.Sports => 0.75f, _ => 0.9f };
        float roof = l.Cab switch { CabStyle.Suv => 1.75f, CabStyle.Sports => 1.2f, _ => 1.45f };
        float glassFront = l.Cab == CabStyle.Suv ? halfL - 1.25f : halfL - 1.45f;
        float glassRear = l.Cab == CabStyle.Suv ? -halfL + 0.2f : -halfL + 0.75f;
        var paint = Of(l.Paint);
        // Corners run rear belt, front belt, front roof, rear roof; the highlight below relies on
        // index 2 being the front roof corner.
        var cabin = new[] { P(glassRear - 0.25f, belt), P(glassFront + 0.35f, belt), P(glassFront - 0.35f, roof), P(glassRear + 0.35f, roof) };
        c.Polygon(cabin, paint.Scale(0.8f));
        var inner = new[] { P(glassRear - 0.1f, belt + 0.04f), P(glassFront + 0.2f, belt + 0.04f), P(glassFront - 0.33f, roof - 0.07f), P(glassRear + 0.33f, roof - 0.07f) };
        c.Polygon(inner, Glass);
        float pillar = (glassFront + glassRear) / 2 + 0.1f;
        c.Polygon([P(pillar - 0.06f, belt), P(pillar + 0.06f, belt), P(pillar + 0.06f, roof), P(pillar - 0.06f, roof)], paint.Scale(0.85f));
        c.Polygon([inner[2] + new Vector2(-4, 4), inner[2] + new Vector2(-18, 4), P(glassFront + 0.1f, belt + 0.1f)], GlassLight);
        var lower = new[]
        {
            P(-halfL, sill + 0.05f), P(-halfL + 0.1f, sill), P(halfL - 0.15f, sill), P(halfL, sill + 0.15f),
            P(halfL, belt - 0.1f), P(halfL - 0.3f, belt), P(-halfL + 0.1f, belt), P(-halfL, belt - 0.15f),
        };
        c.Polygon(lower, paint.Scale(0.78f));
        // Each corner moves 1.5% towards the body's middle, so the darker shape stays visible as
        // an outline, wider at nose and tail than along the sill.
        var lowerInner = lower.Select((p, i) => Vector2.Lerp(p, new Vector2(P(0, 0).X, P(0, (sill + belt) / 2).Y), 0.015f)).ToArray();
        c.Polygon(lowerInner, paint);
        c.Line(P(-halfL + 0.3f, (sill + belt) / 2 + 0.1f), P(halfL - 0.4f, (sill + belt) / 2 + 0.1f), 2f, paint.Scale(0.7f));
        c.RoundRect(P(halfL - 0.12f, belt - 0.12f).X, P(halfL - 0.12f, belt - 0.12f).Y, P(halfL + 0.02f, belt - 0.28f).X, P(halfL + 0.02f, belt - 0.28f).Y, 2f, Lamp);
        c.RoundRect(P(-halfL - 0.02f, belt - 0.1f).X, P(-halfL - 0.02f, belt - 0.1f).Y, P(-halfL + 0.1f, belt - 0.26f).X, P(-halfL + 0.1f, belt - 0.26f).Y, 2f, Tail);
        if (l.Cab == CabStyle.Sports) c.Polygon([P(-halfL + 0.05f, belt + 0.18f), P(-halfL + 0.45f, belt + 0.18f), P(-halfL + 0.45f, belt + 0.24f), P(-halfL + 0.05f, belt + 0.26f)], Black);
        if (l.Cab == CabStyle.Suv) c.Line(P(glassRear + 0.4f, roof + 0.08f), P(glassFront - 0.4f, roof + 0.08f), 3f, Black);
        _ = s;
    }
}

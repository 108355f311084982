using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Foundation.Audio;

namespace Trakora.World.Vehicle;

/// <summary>
/// The vehicles' insides, built in code: the cockpit shown in first person (dashboard with dials, steering wheel,
/// seats, doors, pillars, roof, glass with its rain layer and drops), the outside mirrors and the wipers.
/// </summary>
public static partial class VehicleModels
{
    // Heights of a truck cab's windows as shares of the cab's height above the floor.
    private const float TruckGlassBottom = 0.47f, TruckGlassTop = 0.91f, TruckSideTop = 0.85f;
    // Where a truck cab's side windows run, as shares of the cab's length behind its front (past the driver's shoulder).
    private const float TruckSideFront = 0.11f, TruckSideBack = 0.78f;

    private static float CarBelt(Look l) => l.Cab switch { CabStyle.Suv => 1.05f, CabStyle.Sports => 0.75f, _ => 0.9f };
    private static float CarRoof(Look l) => l.Cab switch { CabStyle.Suv => 1.75f, CabStyle.Sports => 1.2f, _ => 1.45f };
    private static float CarGlassFront(Look l) => l.Cab == CabStyle.Suv ? l.Length / 2 - 1.25f : l.Length / 2 - 1.45f;
    private static float CarGlassRear(Look l) => l.Cab == CabStyle.Suv ? -l.Length / 2 + 0.2f : -l.Length / 2 + 0.75f;

    /// <summary>
    /// Where a cab's inside is, in the vehicle's space: the windscreen's lower and upper edge (z and height; a car's
    /// leans back), its width, the floor, roof, inner side walls, the side windows, the back wall and the driver's eye.
    /// </summary>
    internal readonly record struct CabFrame(
        float GlassBottomY, float GlassBottomZ, float GlassTopY, float GlassTopZ, float GlassWidth,
        float FloorY, float RoofY, float RoofBackZ, float SideX, float SideTopY, float SideFrontZ, float SideFrontTopZ, float SideBackZ,
        float BackZ, float RearGlassBottomY, float RearGlassTopY, float RearGlassBottomZ, float RearGlassTopZ, float RearGlassWidth,
        Vector3 Eye, bool Car)
    {
        /// <summary>Up along the windscreen.</summary>
        public Vector3 GlassUp => Vector3.Normalize(new Vector3(0, GlassTopY - GlassBottomY, GlassTopZ - GlassBottomZ));
        /// <summary>The windscreen's lean back from upright, in degrees (0 for a truck's).</summary>
        public float GlassLean => MathF.Atan2(GlassBottomZ - GlassTopZ, GlassTopY - GlassBottomY) * Space3.Rad2Deg;
        /// <summary>The turn that lays an upright part (x across, y up, z forward) onto the windscreen's plane.</summary>
        public Quaternion GlassTurn => Space3.Euler(-GlassLean, 0, 0);
        /// <summary>A point of the windscreen: <paramref name="x"/> across, <paramref name="up"/> metres up along it, out by <paramref name="outwards"/>.</summary>
        public Vector3 OnGlass(float x, float up, float outwards = 0)
            => new Vector3(x, GlassBottomY, GlassBottomZ) + GlassUp * up + Vector3.Transform(Vector3.UnitZ, GlassTurn) * outwards;
        public float GlassLength => Vector3.Distance(new Vector3(0, GlassBottomY, GlassBottomZ), new Vector3(0, GlassTopY, GlassTopZ));
    }

    internal static CabFrame TruckFrame(Look l, float front, float back, float floorY, float h)
    {
        float W = l.Width, len = front - back, top = floorY + h;
        float glassZ = front - 0.07f;
        return new CabFrame(
            GlassBottomY: floorY + h * TruckGlassBottom, GlassBottomZ: glassZ, GlassTopY: floorY + h * TruckGlassTop, GlassTopZ: glassZ,
            GlassWidth: W - 0.25f, FloorY: floorY + 0.05f, RoofY: top - 0.06f, RoofBackZ: back + 0.1f, SideX: W / 2 - 0.05f, SideTopY: floorY + h * TruckSideTop,
            SideFrontZ: front - len * TruckSideFront, SideFrontTopZ: front - len * TruckSideFront, SideBackZ: front - len * TruckSideBack, BackZ: back + 0.1f,
            RearGlassBottomY: floorY + h * 0.61f, RearGlassTopY: floorY + h * 0.83f, RearGlassBottomZ: back + 0.1f, RearGlassTopZ: back + 0.1f,
            RearGlassWidth: W * 0.5f, Eye: new Vector3(-W * 0.22f, floorY + h * 0.64f, front - MathF.Min(1.25f, 0.62f * len)), Car: false);
    }

    internal static CabFrame CarFrame(Look l)
    {
        float W = l.Width, belt = CarBelt(l), roof = CarRoof(l), gf = CarGlassFront(l), gr = CarGlassRear(l);
        float roofFront = gf - 0.35f, roofRear = gr + 0.35f;
        float eyeY = l.Cab switch { CabStyle.Sports => belt + 0.3f, CabStyle.Suv => belt + 0.44f, _ => belt + 0.35f };
        return new CabFrame(
            GlassBottomY: belt, GlassBottomZ: gf + 0.33f, GlassTopY: roof - 0.03f, GlassTopZ: roofFront + 0.02f,
            GlassWidth: W - 0.3f, FloorY: l.WheelRadius * 0.7f + 0.1f, RoofY: roof - 0.04f, RoofBackZ: roofRear - 0.02f, SideX: W / 2 - 0.1f, SideTopY: roof - 0.06f,
            SideFrontZ: gf + 0.28f, SideFrontTopZ: roofFront - 0.02f, SideBackZ: roofRear + 0.1f, BackZ: gr - 0.23f,
            RearGlassBottomY: belt, RearGlassTopY: roof - 0.03f, RearGlassBottomZ: gr - 0.23f, RearGlassTopZ: roofRear - 0.02f,
            RearGlassWidth: W - 0.36f, Eye: new Vector3(-W * 0.2f, eyeY, roofFront - 0.55f), Car: true);
    }

    private static readonly Color Trim = Color.FromHex("#2E3136");
    private static readonly Color DashColor = Color.FromHex("#33363B");
    private static readonly Color Lining = Color.FromHex("#9A9C9F");
    private static readonly Color SeatFabric = Color.FromHex("#2A2E35");
    private static readonly Color SeatStripe = Color.FromHex("#4B525C");
    private static readonly Color Dial = Color.FromHex("#0F1A22");
    private static readonly Color DialRim = Color.FromHex("#A9B0B8");
    private static readonly Color Needle = Color.FromHex("#E8452C");
    private static readonly Color MirrorGlass = Color.FromHex("#A9BCCB");

    /// <summary>Clear glass seen from inside: a faint tint and a darker sun strip along the windscreen's top.</summary>
    private static readonly Material CabGlassMat = new("CabGlass")
    {
        RenderMode = RenderMode.Transparent, Unlit = true, DoubleSided = true, FogEnabled = false,
    };

    /// <summary>The wet windscreen: drops and a film of water, faded in and out by the cockpit (alpha).</summary>
    private static readonly Lazy<Material> WetGlassMat = new(() => new Material("WetGlass")
    {
        RenderMode = RenderMode.Transparent, Unlit = true, DoubleSided = true, FogEnabled = false,
        MainTexture = RainTexture(), RenderQueue = 1, Color = Color.White.WithAlpha(0),
    });

    /// <summary>Builds the cockpit under <paramref name="root"/>: the inside, its glass, the rain on it and its helper.</summary>
    private static SceneObject BuildCockpit(SceneObject root, Look l, CabFrame f, List<Transform> wipers)
    {
        var cockpit = Child(root, "Cockpit");
        var b = new MeshBuilder();
        var paint = l.Paint;
        float sx = f.SideX;
        float dashRearZ = f.Car ? f.GlassBottomZ - 0.62f : f.GlassBottomZ - 0.45f;
        float dashTop = f.GlassBottomY - 0.02f;
        float dashBottom = f.Car ? f.FloorY + 0.3f : f.FloorY + 0.28f;
        var eye = f.Eye;

        // Dashboard: a deck under the windscreen, its rear face towards the seats, a hood over the dials and a centre stack.
        b.AddBox(new Vector3(0, (dashTop + dashBottom) / 2, (f.GlassBottomZ + dashRearZ) / 2 + 0.02f),
            new Vector3(2 * sx, dashTop - dashBottom, f.GlassBottomZ - dashRearZ + 0.04f), DashColor);
        b.AddBox(new Vector3(0, dashTop + 0.005f, f.GlassBottomZ - 0.12f), new Vector3(2 * sx - 0.1f, 0.01f, 0.2f), Trim); // defroster strip
        float hoodY = dashTop + (f.Car ? 0.08f : 0.05f);
        b.AddBox(new Vector3(eye.X, hoodY, dashRearZ + 0.14f), new Vector3(0.56f, 0.12f, 0.3f), Trim);            // dial hood
        b.AddBox(new Vector3(eye.X, hoodY - 0.02f, dashRearZ - 0.002f), new Vector3(0.52f, 0.2f, 0.01f), Dial);   // dial face
        // Dials sized to be seen alike from near and far seats (a light truck's driver sits close to them).
        float ds = Math.Clamp((dashRearZ - eye.Z) / 0.73f, 0.75f, 1f);
        for (int i = -1; i <= 1; i += 2)
        {
            var c = new Vector3(eye.X + i * 0.11f * ds, hoodY - 0.02f, dashRearZ - 0.012f);
            b.AddCylinder(c, 0.072f * ds, 0.01f, DialRim, 18, Axis.Z, smooth: false);
            b.AddCylinder(c - new Vector3(0, 0, 0.004f), 0.063f * ds, 0.01f, Dial, 18, Axis.Z, smooth: false);
            b.AddBox(c + new Vector3(-0.02f, 0.016f, -0.012f) * ds, new Vector3(0.045f * ds, 0.007f, 0.004f), Needle, Space3.Euler(0, 0, i * 35));
            for (int k = 0; k < 7; k++) // scale marks
            {
                float a = (210 - k * 40) * Space3.Deg2Rad;
                b.AddBox(c + new Vector3(MathF.Cos(a) * 0.052f * ds, MathF.Sin(a) * 0.052f * ds, -0.01f), new Vector3(0.012f * ds, 0.004f, 0.003f), DialRim, Space3.Euler(0, 0, a * Space3.Rad2Deg));
            }
        }
        b.AddBox(new Vector3(eye.X, hoodY - 0.02f, dashRearZ - 0.012f), new Vector3(0.07f, 0.03f, 0.005f), Color.FromHex("#3FD4A0")); // gear read-out
        // Centre stack with a screen and vents.
        b.AddBox(new Vector3(0.12f, dashTop - 0.2f, dashRearZ - 0.02f), new Vector3(0.36f, 0.3f, 0.06f), Trim);
        b.AddBox(new Vector3(0.12f, dashTop - 0.14f, dashRearZ - 0.052f), new Vector3(0.28f, 0.13f, 0.005f), Color.FromHex("#1B3F66"));
        for (int i = -1; i <= 1; i += 2)
            b.AddBox(new Vector3(0.12f + i * 0.08f, dashTop - 0.29f, dashRearZ - 0.052f), new Vector3(0.1f, 0.05f, 0.005f), Black);
        for (int i = -1; i <= 1; i += 2) // side vents at each end of the dash
            b.AddBox(new Vector3(i * (sx - 0.14f), dashTop - 0.08f, dashRearZ - 0.005f), new Vector3(0.14f, 0.07f, 0.01f), Black);
        if (!f.Car)
        {
            // Engine tunnel between the seats with the gear lever.
            b.AddBox(new Vector3(0.08f, f.FloorY + 0.17f, eye.Z - 0.05f), new Vector3(0.5f, 0.34f, 0.9f), Trim);
        }
        else
        {
            b.AddBox(new Vector3(0, f.FloorY + 0.12f, eye.Z + 0.1f), new Vector3(0.26f, 0.24f, 1.1f), Trim); // centre console
            // The bonnet ahead of the windscreen, in the body's paint.
            float noseZ = l.Length / 2 - 0.12f;
            b.AddQuad(new Vector3(-sx - 0.05f, f.GlassBottomY - 0.01f, f.GlassBottomZ + 0.02f), new Vector3(sx + 0.05f, f.GlassBottomY - 0.01f, f.GlassBottomZ + 0.02f),
                new Vector3(sx, f.GlassBottomY - 0.12f, noseZ), new Vector3(-sx, f.GlassBottomY - 0.12f, noseZ), paint, Vector3.UnitY);
        }
        var lever = new Vector3(eye.X + (f.Car ? 0.36f : 0.42f), f.Car ? f.FloorY + 0.3f : f.FloorY + 0.45f, eye.Z + (f.Car ? 0.25f : 0.12f));
        b.AddBox(lever, new Vector3(0.025f, 0.26f, 0.025f), Chrome, Space3.Euler(-12, 0, 0));
        b.AddCylinder(lever + new Vector3(0, 0.14f, 0.03f), 0.035f, 0.06f, Black, 10);

        // A-pillars along the windscreen's edges, the header over it with two sun visors, the roof lining.
        float pillarLen = f.GlassLength + 0.06f;
        for (int s = -1; s <= 1; s += 2)
        {
            var mid = f.OnGlass(s * (f.GlassWidth / 2 + 0.05f), f.GlassLength / 2, -0.03f);
            b.AddBox(mid, new Vector3(f.Car ? 0.09f : 0.13f, pillarLen, 0.1f), Trim, f.GlassTurn);
        }
        var headerAt = new Vector3(0, (f.GlassTopY + f.RoofY) / 2, f.GlassTopZ - 0.05f);
        b.AddBox(headerAt, new Vector3(2 * sx, MathF.Max(f.RoofY - f.GlassTopY + 0.03f, 0.05f), 0.16f), Trim);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.42f, f.GlassTopY - 0.02f, f.GlassTopZ - 0.2f), new Vector3(0.55f, 0.025f, 0.24f), Lining, Space3.Euler(-8, 0, 0));
        float backZ = f.BackZ;
        b.AddBox(new Vector3(0, f.RoofY + 0.03f, (f.GlassTopZ + f.RoofBackZ) / 2), new Vector3(2 * sx + 0.1f, 0.06f, f.GlassTopZ - f.RoofBackZ + 0.1f), Lining);
        b.AddBox(new Vector3(0, f.FloorY - 0.03f, (f.GlassBottomZ + backZ) / 2), new Vector3(2 * sx, 0.06f, f.GlassBottomZ - backZ), Chassis); // floor

        // Side walls: door panels up to the window line, the window frames, a B-pillar and the wall behind it.
        float frontZ = f.GlassBottomZ;
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (sx + 0.03f);
            float lowTop = f.GlassBottomY;
            b.AddBox(new Vector3(x, (f.FloorY + lowTop) / 2, (frontZ + backZ) / 2), new Vector3(0.06f, lowTop - f.FloorY, frontZ - backZ), DoorPanel(paint));
            b.AddBox(new Vector3(x - s * 0.04f, lowTop - 0.02f, (f.SideFrontZ + f.SideBackZ) / 2), new Vector3(0.06f, 0.05f, f.SideFrontZ - f.SideBackZ), Trim); // sill
            b.AddBox(new Vector3(x - s * 0.05f, lowTop - 0.25f, (f.SideFrontZ + f.SideBackZ) / 2 - 0.05f), new Vector3(0.07f, 0.05f, 0.45f), Trim);   // arm rest
            b.AddBox(new Vector3(x - s * 0.04f, lowTop - 0.14f, f.SideFrontZ - 0.12f), new Vector3(0.03f, 0.04f, 0.12f), Chrome);                   // handle
            b.AddBox(new Vector3(x, (f.SideTopY + f.RoofY) / 2 + 0.02f, (f.SideFrontTopZ + f.RoofBackZ) / 2), new Vector3(0.06f, f.RoofY - f.SideTopY + 0.04f, f.SideFrontTopZ - f.RoofBackZ), Trim); // top rail
            if (!f.Car && frontZ > f.SideFrontZ) // the frame between the A-pillar and the side window
                b.AddBox(new Vector3(x, (lowTop + f.SideTopY) / 2, (frontZ + f.SideFrontZ) / 2), new Vector3(0.06f, f.SideTopY - lowTop, frontZ - f.SideFrontZ), Trim);
            if (f.Car) // the B-pillar between the doors
                b.AddBox(new Vector3(x, (lowTop + f.SideTopY) / 2, (f.SideFrontTopZ + f.SideBackZ) / 2 - 0.1f), new Vector3(0.07f, f.SideTopY - lowTop, 0.1f), Trim);
            b.AddBox(new Vector3(x, (lowTop + f.SideTopY) / 2, (f.SideBackZ + backZ) / 2), new Vector3(0.06f, f.SideTopY - lowTop, f.SideBackZ - backZ), f.Car ? Trim : DoorPanel(paint));
        }
        // Back wall round the rear window.
        float rw = f.RearGlassWidth / 2;
        if (!f.Car)
        {
            b.AddBox(new Vector3(0, (f.FloorY + f.RearGlassBottomY) / 2, backZ), new Vector3(2 * sx, f.RearGlassBottomY - f.FloorY, 0.06f), DoorPanel(paint));
            b.AddBox(new Vector3(0, (f.RearGlassTopY + f.RoofY) / 2, backZ), new Vector3(2 * sx, f.RoofY - f.RearGlassTopY, 0.06f), DoorPanel(paint));
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (rw + (sx - rw) / 2), (f.RearGlassBottomY + f.RearGlassTopY) / 2, backZ), new Vector3(sx - rw, f.RearGlassTopY - f.RearGlassBottomY, 0.06f), DoorPanel(paint));
            // A sleeper's curtain rail and a shelf over the window.
            b.AddBox(new Vector3(0, f.RearGlassTopY + 0.04f, backZ + 0.1f), new Vector3(2 * sx - 0.1f, 0.03f, 0.16f), Trim);
        }
        else
        {
            b.AddBox(new Vector3(0, f.RearGlassBottomY - 0.02f, f.RearGlassBottomZ + 0.17f), new Vector3(2 * sx, 0.04f, 0.35f), Trim); // parcel shelf
            b.AddBox(new Vector3(0, (f.FloorY + f.RearGlassBottomY) / 2, f.RearGlassBottomZ), new Vector3(2 * sx, f.RearGlassBottomY - f.FloorY, 0.06f), Trim);
            for (int s = -1; s <= 1; s += 2) // C-pillars beside the rear window
            {
                var mid = new Vector3(s * (rw + 0.06f), (f.RearGlassBottomY + f.RearGlassTopY) / 2, (f.RearGlassBottomZ + f.RearGlassTopZ) / 2);
                float lean = MathF.Atan2(f.RearGlassTopZ - f.RearGlassBottomZ, f.RearGlassTopY - f.RearGlassBottomY) * Space3.Rad2Deg;
                float length = Vector2.Distance(new Vector2(f.RearGlassBottomY, f.RearGlassBottomZ), new Vector2(f.RearGlassTopY, f.RearGlassTopZ));
                b.AddBox(mid, new Vector3(0.14f, length, 0.08f), Trim, Space3.Euler(lean, 0, 0));
            }
        }

        // Seats: the driver's and the passenger's (and a bench behind them in a car).
        float seatY = eye.Y - (f.Car ? 0.66f : 0.76f);
        for (int s = -1; s <= 1; s += 2)
            Seat(b, new Vector3(s * MathF.Abs(eye.X), seatY, eye.Z - 0.05f), f.FloorY);
        if (f.Car)
            b.AddBox(new Vector3(0, seatY - 0.02f, eye.Z - 0.95f), new Vector3(2 * sx - 0.1f, 0.14f, 0.5f), SeatFabric);
        Render(Child(cockpit, "Dashboard"), b);

        // Steering wheel on its column, leaning away from the driver (a truck's almost flat).
        float lean0 = f.Car ? 28f : 48f;
        // A taller cab sets the dash lower under the eye: the wheel goes down with it, so the dials show above its rim.
        float cabH = (f.GlassTopY - f.GlassBottomY) / (TruckGlassTop - TruckGlassBottom);
        float wheelDrop = f.Car ? 0.42f : 0.45f + 0.09f * MathF.Max(0, cabH - 1.75f);
        var wheel = Child(cockpit, "SteeringWheel", new Vector3(eye.X, eye.Y - wheelDrop, eye.Z + 0.38f));
        wheel.Transform.LocalRotation = Space3.Euler(lean0, 0, 0);
        var wb = new MeshBuilder();
        float wr = f.Car ? 0.18f : 0.22f;
        const int rim = 20;
        for (int i = 0; i < rim; i++)
        {
            float a = i * MathF.PI * 2 / rim;
            wb.AddBox(new Vector3(MathF.Cos(a) * wr, MathF.Sin(a) * wr, 0), new Vector3(0.036f, 2 * MathF.PI * wr / rim * 1.15f, 0.04f), Black, Space3.Euler(0, 0, a * Space3.Rad2Deg));
        }
        wb.AddBox(new Vector3(0, -0.01f, 0.01f), new Vector3(wr * 2 - 0.04f, 0.05f, 0.03f), Trim);
        wb.AddBox(new Vector3(0, -wr / 2, 0.01f), new Vector3(0.05f, wr, 0.03f), Trim);
        wb.AddCylinder(new Vector3(0, 0, 0.01f), 0.065f, 0.06f, Trim, 12, Axis.Z);
        wb.AddCylinder(new Vector3(0, 0, -0.02f), 0.03f, 0.01f, Color.FromHex("#B8BCC2"), 10, Axis.Z); // badge
        wb.AddCylinder(new Vector3(0, 0, 0.3f), 0.035f, 0.5f, Black, 8, Axis.Z);                      // column
        Render(wheel, wb);
        cockpit.AddComponent<SteeringWheelTurner>().wheel = wheel.Transform;

        // Glass: the windscreen, the side windows and the rear window.
        var gb = new MeshBuilder();
        var tint = new Color(0.62f, 0.74f, 0.84f, 0.09f);
        var strip = new Color(0.1f, 0.2f, 0.24f, 0.5f);
        float gw = f.GlassWidth / 2 + 0.02f, gl = f.GlassLength, stripAt = gl * 0.86f;
        GlassQuad(gb, f.OnGlass(-gw, 0), f.OnGlass(gw, 0), f.OnGlass(gw, stripAt), f.OnGlass(-gw, stripAt), tint);
        GlassQuad(gb, f.OnGlass(-gw, stripAt), f.OnGlass(gw, stripAt), f.OnGlass(gw, gl), f.OnGlass(-gw, gl), strip);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (sx + 0.04f);
            GlassQuad(gb, new Vector3(x, f.GlassBottomY, f.SideFrontZ), new Vector3(x, f.GlassBottomY, f.SideBackZ),
                new Vector3(x, f.SideTopY, f.SideBackZ), new Vector3(x, f.SideTopY, f.SideFrontTopZ), tint);
        }
        GlassQuad(gb, new Vector3(-rw, f.RearGlassBottomY, f.RearGlassBottomZ), new Vector3(rw, f.RearGlassBottomY, f.RearGlassBottomZ),
            new Vector3(rw, f.RearGlassTopY, f.RearGlassTopZ), new Vector3(-rw, f.RearGlassTopY, f.RearGlassTopZ), tint);
        Render(Child(cockpit, "Glass"), gb, CabGlassMat);

        // The wet windscreen layer (clear until it rains) and the drops running on it.
        var wet = Child(cockpit, "WetGlass");
        var wgb = new MeshBuilder();
        wgb.AddQuad(f.OnGlass(-gw, 0, 0.005f), f.OnGlass(gw, 0, 0.005f), f.OnGlass(gw, gl, 0.005f), f.OnGlass(-gw, gl, 0.005f), Color.White,
            -Vector3.Transform(Vector3.UnitZ, f.GlassTurn), new Vector2(gw * 2 / 0.35f, gl / 0.35f));
        Render(wet, wgb, WetGlassMat.Value);
        // The drops are costly dressing: left out at the lowest quality level.
        var dropsLayer = Child(cockpit, "RainOnGlassLayer");
        Trakora.Career.Settings.QualityLevelObject.Mark(dropsLayer, Trakora.Career.Settings.QualityLevelObject.LevelType.Low);
        var drops = Child(dropsLayer, "RainOnGlass", f.OnGlass(0, gl / 2, 0.02f));
        drops.Transform.LocalRotation = f.GlassTurn;
        var ps = drops.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.Local;
        ps.ShapeSize = new Vector3(gw * 2, gl, 0.002f);
        ps.EmissionRate = 45; ps.MaxParticles = 160; ps.StartLifetime = 2.2f;
        ps.StartSpeed = 0.05f; ps.StartDirection = -Vector3.UnitY; ps.VelocitySpread = new Vector3(0.02f, 0.04f, 0);
        ps.Gravity = new Vector3(0, -0.08f, 0);
        ps.StartSize = 0.022f; ps.EndSizeFactor = 0.8f;
        ps.StartColor = new Color(0.92f, 0.95f, 1f, 0.75f); ps.EndColor = new Color(0.92f, 0.95f, 1f, 0.35f);
        ps.Look = ParticleLook.Soft;
        drops.SetActive(false);

        // The eye, and the wipers' sound.
        var innerCam = Child(cockpit, "InnerCam", eye);
        var wiperSound = Child(cockpit, "WiperSound", f.OnGlass(0, 0.05f));
        var src = wiperSound.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.loop = true;
        src.clip = AudioClips.Load(SoundTable.ClipFolder + SoundTable.Wiper);
        src.volume = 0.35f;
        src.pitch = 0.6f / HelperCockpit.WiperStroke;   // the clip's two strokes a loop, 0.6 s each

        var helper = cockpit.AddComponent<HelperCockpit>();
        helper.innerCam = innerCam.Transform;
        helper.weatherEffect = drops;
        helper.wiperEffect = src;
        helper.wipers = wipers;
        helper.wiperRotationDirection = new Vector3(0, 0, 1);
        helper.wipersOppositeDirection = true;
        helper.wiperMaxRotation = 92f;
        helper.glasses = new List<SceneObject> { wet };
        helper.fadeEffect = true;
        helper.fadeSpeed = 1f;
        helper.steerAnimation = wheel;
        return cockpit;
    }

    private static Color DoorPanel(Color paint) => Color.Lerp(Color.FromHex("#4A4D52"), paint, 0.18f);

    private static void GlassQuad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Color color) => b.AddQuad(a, c1, c2, d, color);

    private static void Seat(MeshBuilder b, Vector3 at, float floorY)
    {
        b.AddBox(new Vector3(at.X, (floorY + at.Y - 0.06f) / 2, at.Z + 0.02f), new Vector3(0.36f, at.Y - floorY - 0.06f, 0.36f), Trim); // base
        b.AddBox(at, new Vector3(0.52f, 0.12f, 0.5f), SeatFabric);                                                            // cushion
        b.AddBox(at + new Vector3(0, 0.065f, 0.02f), new Vector3(0.2f, 0.01f, 0.42f), SeatStripe);
        var back = at + new Vector3(0, 0.38f, -0.3f);
        b.AddBox(back, new Vector3(0.52f, 0.68f, 0.13f), SeatFabric, Space3.Euler(-10, 0, 0));
        b.AddBox(back + new Vector3(0, 0, 0.066f), new Vector3(0.2f, 0.56f, 0.01f), SeatStripe, Space3.Euler(-10, 0, 0));
        b.AddBox(at + new Vector3(0, 0.84f, -0.38f), new Vector3(0.28f, 0.2f, 0.11f), SeatFabric, Space3.Euler(-10, 0, 0)); // head rest
    }

    /// <summary>The outside mirrors on their arms, in front of the doors; their glass faces the driver.</summary>
    private static void BuildMirrors(SceneObject root, Look l, CabFrame f)
    {
        var o = Child(root, "Mirrors");
        var b = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
        {
            if (f.Car)
            {
                var at = new Vector3(s * (l.Width / 2 + 0.07f), f.GlassBottomY + 0.08f, f.GlassBottomZ - 0.12f);
                b.AddBox(at, new Vector3(0.2f, 0.12f, 0.1f), Dark(l.Paint, 0.6f));
                b.AddBox(at + new Vector3(s * 0.005f, 0, -0.052f), new Vector3(0.17f, 0.09f, 0.005f), MirrorGlass);
                b.AddBox(at - new Vector3(s * 0.1f, 0.03f, 0), new Vector3(0.08f, 0.03f, 0.05f), Black);
                continue;
            }
            float x = s * (l.Width / 2 + 0.24f);
            float z = f.GlassBottomZ - 0.2f;
            float y0 = f.GlassBottomY - 0.05f, y1 = f.GlassBottomY + (f.GlassTopY - f.GlassBottomY) * 0.78f;
            var centre = new Vector3(x, (y0 + y1) / 2, z);
            var turn = Space3.Euler(0, s * 12, 0);   // turned a little towards the driver
            b.AddBox(centre, new Vector3(0.2f, y1 - y0, 0.07f), Black, turn);
            b.AddBox(centre + Vector3.Transform(new Vector3(0, (y1 - y0) * 0.12f, -0.038f), turn), new Vector3(0.17f, (y1 - y0) * 0.68f, 0.005f), MirrorGlass, turn);
            b.AddBox(centre + Vector3.Transform(new Vector3(0, -(y1 - y0) * 0.36f, -0.038f), turn), new Vector3(0.17f, (y1 - y0) * 0.2f, 0.005f), Color.Lerp(MirrorGlass, Black, 0.25f), turn);
            // Two arms to the cab's corner.
            foreach (float y in new[] { y0 + 0.06f, y1 - 0.06f })
                b.AddBox(new Vector3(s * (l.Width / 2 + 0.12f), y, z + 0.02f), new Vector3(0.26f, 0.03f, 0.03f), Black);
        }
        Render(o, b);
    }

    /// <summary>Two wipers resting along the windscreen's lower edge, each on a pivot that swings about the glass's normal.</summary>
    private static List<Transform> BuildWipers(SceneObject root, CabFrame f)
    {
        var holder = Child(root, "Wipers");
        var list = new List<Transform>();
        float gw = f.GlassWidth / 2;
        float length = MathF.Min(f.GlassLength * 0.9f, gw - 0.08f);
        // Outside the glass: a truck's outer windscreen is 5 cm ahead of the cockpit's.
        float outwards = f.Car ? 0.035f : 0.085f;
        foreach (var (name, x) in new[] { ("WiperLeft", -gw + 0.08f), ("WiperRight", 0.06f) })
        {
            var pivot = Child(holder, name, f.OnGlass(x, 0.05f, outwards));
            pivot.Transform.LocalRotation = f.GlassTurn;
            var b = new MeshBuilder();
            b.AddCylinder(Vector3.Zero, 0.022f, 0.04f, Black, 8, Axis.Z);
            b.AddBox(new Vector3(length * 0.45f, 0.012f, 0.01f), new Vector3(length * 0.9f, 0.018f, 0.018f), Black);   // arm
            b.AddBox(new Vector3(length * 0.55f, 0.0f, -0.006f), new Vector3(length * 0.85f, 0.012f, 0.014f), Chassis); // blade
            Render(pivot, b);
            list.Add(pivot.Transform);
        }
        return list;
    }

    /// <summary>A tile of water on glass: a faint film with drops of several sizes, each lit from above and darker below.</summary>
    private static Texture2D RainTexture()
    {
        const int n = 128;
        var px = new Color[n * n];
        Array.Fill(px, new Color(0.8f, 0.85f, 0.9f, 0.1f));
        uint seed = 2024;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return seed / (float)uint.MaxValue; }
        for (int d = 0; d < 110; d++)
        {
            float cx = Next() * n, cy = Next() * n, r = 0.9f + Next() * Next() * 3.6f;
            int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
            int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r * 1.3f + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x - cx, dy = (y - cy) / 1.15f;
                    float q = MathF.Sqrt(dx * dx + dy * dy) / r;
                    if (q > 1) continue;
                    int i = ((y % n + n) % n) * n + (x % n + n) % n;
                    float shade = Math.Clamp(0.75f - 0.35f * dy / r, 0.3f, 1f);       // light above, dark below
                    var c = new Color(shade * 0.9f, shade * 0.95f, shade, 0.25f + 0.35f * q);
                    if (dx < -r * 0.2f && dy < -r * 0.2f && q < 0.55f) c = new Color(1, 1, 1, 0.9f); // highlight
                    px[i] = c;
                }
        }
        var t = new Texture2D(n, n, "RainOnGlass") { WrapMode = TextureWrapMode.Repeat };
        t.SetPixels(px);
        t.Apply();
        return t;
    }
}

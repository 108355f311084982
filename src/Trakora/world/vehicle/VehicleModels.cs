using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Vehicles;
using Trakora.Engine.Audio;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;

namespace Trakora.World.Vehicle;

/// <summary>
/// The drivable vehicles, built in code: each truck of the catalogue with its own cab, colour, axles and cargo (a box,
/// a tank or a flatbed load shown while goods are on board), lamps, cockpit and number plates; and the private cars.
/// Registered as templates under "Vehicles/Drive/&lt;id&gt;".
/// </summary>
public static partial class VehicleModels
{
    public enum CabStyle { Light, Medium, Heavy, Tractor, Car, Suv, Sports }
    public enum CargoKind { None, Crates, Box, Tarp, Tank, Container }

    /// <summary>How one vehicle looks and drives.</summary>
    /// <remarks>Mass is the driven vehicle's (a tractor's includes its trailer); torque is at the engine.</remarks>
    public sealed record Look(string Id, CabStyle Cab, Color Paint, CargoKind Cargo, float Length, float Width,
        int FrontAxles, int RearAxles, float WheelRadius, float MassTonnes, float Torque, bool Trailer = false, Color? CargoColor = null);

    public static readonly Look[] Looks =
    {
        new("truck01", CabStyle.Light, Color.FromHex("#E8ECEF"), CargoKind.Crates, 5.6f, 2.0f, 1, 1, 0.38f, 2.5f, 420f),
        new("truck02", CabStyle.Light, Color.FromHex("#F2C230"), CargoKind.Box, 6.6f, 2.2f, 1, 1, 0.42f, 4.2f, 600f, CargoColor: Color.FromHex("#F4F4F0")),
        new("truck03", CabStyle.Medium, Color.FromHex("#2F6DB5"), CargoKind.Tarp, 8.4f, 2.45f, 1, 2, 0.5f, 7f, 950f, CargoColor: Color.FromHex("#3E6B3A")),
        new("truck04", CabStyle.Heavy, Color.FromHex("#C8302C"), CargoKind.Tank, 9.6f, 2.5f, 2, 2, 0.52f, 10.5f, 1400f, CargoColor: Color.FromHex("#C9CDD2")),
        new("truck05", CabStyle.Tractor, Color.FromHex("#E87722"), CargoKind.Container, 15.5f, 2.5f, 1, 2, 0.52f, 15.8f, 1500f, Trailer: true, CargoColor: Color.FromHex("#1F5E8C")),
        new("truck06", CabStyle.Tractor, Color.FromHex("#1E2A38"), CargoKind.Tank, 16f, 2.55f, 1, 2, 0.54f, 16.6f, 1700f, Trailer: true, CargoColor: Color.FromHex("#E0E3E6")),
        new("car01", CabStyle.Car, Color.FromHex("#B5202A"), CargoKind.None, 4.6f, 1.8f, 1, 1, 0.33f, 1.2f, 160f),
        new("car02", CabStyle.Suv, Color.FromHex("#D9DDE1"), CargoKind.None, 4.8f, 1.9f, 1, 1, 0.38f, 1.9f, 300f),
        new("car03", CabStyle.Sports, Color.FromHex("#F5C400"), CargoKind.None, 4.5f, 1.9f, 1, 1, 0.34f, 1.5f, 560f),
        new("lvtruck01", CabStyle.Light, Color.FromHex("#4C9A52"), CargoKind.Crates, 5.8f, 2.0f, 1, 1, 0.4f, 3f, 480f),
        new("lvtruck02", CabStyle.Medium, Color.FromHex("#7A4FA0"), CargoKind.Box, 8f, 2.4f, 1, 1, 0.5f, 6.5f, 900f),
    };

    public const string TemplateFolder = "Vehicles/Drive/";

    private static readonly Material Lit = Material.VertexColored;
    private static readonly Material LampMat = new("Lamp") { Unlit = true };
    private static readonly Material GlassMat = new("Glass") { Color = new Color(1, 1, 1) };

    /// <summary>Folder of the showroom models: the same vehicles without physics or driving parts.</summary>
    public const string ShowFolder = "Vehicles/Show/";

    /// <summary>Registers every vehicle template and its showroom model (idempotent).</summary>
    public static void RegisterAll()
    {
        foreach (var look in Looks)
        {
            Resources.Register(TemplateFolder + look.Id, () => Build(look));
            Resources.Register(ShowFolder + look.Id, () => BuildShow(look));
        }
    }

    /// <summary>
    /// A showroom model: the drivable vehicle's body, lamps, plates and cargo (shown), without its collider, rigid body,
    /// vehicle controller, cameras or driving rules. Built inside the instantiation batch, so none of the removed parts
    /// ever wakes.
    /// </summary>
    public static SceneObject BuildShow(Look look)
    {
        var root = Build(look);
        root.Name = look.Id + "_show";
        // Without the vehicle controller nothing puts the wheels on their axles: each rests on the ground below its mount.
        if (root.GetComponent<CarController>() is { } cc)
            foreach (var w in cc.Wheels)
                if (w.Visual is { } visual) visual.LocalPosition = new Vector3(w.LocalPosition.X, w.Radius, w.LocalPosition.Z);
        foreach (var c in root.GetComponentsInChildren<Component>(true))
        {
            if (c is Transform || c is MeshRenderer || c is TextMesh || c is LicenseNumberText) continue;
            if (c is SteeringWheelTurner || c is Trakora.Career.Shops.CarChangeMaterialTextureController) continue;
            EngineObject.DestroyImmediate(c);
        }
        return root;
    }

    public static Look? LookOf(string id) => Looks.FirstOrDefault(l => l.Id == id);

    private static Color Dark(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    private static readonly Color Tyre = Color.FromHex("#1C1C1E");
    private static readonly Color Rim = Color.FromHex("#B8BCC2");
    private static readonly Color Chassis = Color.FromHex("#2A2B2E");
    private static readonly Color Glass = Color.FromHex("#27384A");
    private static readonly Color Black = Color.FromHex("#111214");
    private static readonly Color Chrome = Color.FromHex("#C9CCD1");

    private static bool IsCar(Look l) => l.Cab is CabStyle.Car or CabStyle.Suv or CabStyle.Sports;

    private static SceneObject Child(SceneObject parent, string name, Vector3? localPos = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        if (localPos is { } p) o.Transform.LocalPosition = p;
        o.Layer = parent.Layer;
        return o;
    }

    private static MeshRenderer Render(SceneObject o, MeshBuilder b, Material? m = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(o.Name);
        r.Material = m ?? Lit;
        r.BatchingStatic = false;
        return r;
    }

    /// <summary>Builds one drivable vehicle: body, physics, wheels, lamps, cockpit, cargo, plates and the game's components.</summary>
    public static SceneObject Build(Look look)
    {
        var root = new SceneObject(look.Id) { Layer = 19 };
        bool car = IsCar(look);
        float L = look.Length, W = look.Width, R = look.WheelRadius;
        float halfL = L / 2;
        float frameY = R + 0.25f;               // top of the chassis rails
        float cabLen = car ? 0 : look.Cab switch { CabStyle.Light => 1.7f, CabStyle.Medium => 2.0f, _ => 2.3f };
        float cabH = car ? 0 : look.Cab switch { CabStyle.Light => 1.75f, CabStyle.Medium => 2.1f, CabStyle.Heavy => 2.4f, _ => 2.6f };
        float cabFront = halfL - 0.05f;
        float cabBack = cabFront - cabLen;

        // ---- physics ----
        var box = root.AddComponent<BoxCollider>();
        float bodyTop = car ? (look.Cab == CabStyle.Sports ? 1.2f : look.Cab == CabStyle.Suv ? 1.7f : 1.45f) : frameY + cabH;
        float bodyBottom = car ? R * 0.9f : frameY - 0.05f; // clear of the road when the body pitches
        box.Size = new Vector3(W, bodyTop - bodyBottom, L);
        box.Center = new Vector3(0, (bodyTop + bodyBottom) / 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = look.MassTonnes * 1000f;
        rb.CenterOfMass = new Vector3(0, car ? 0.45f : R + 0.35f, car ? 0.1f : 0.3f);
        rb.AngularDrag = 0.05f;
        var cc = root.AddComponent<CarController>();
        cc.MaxEngineTorque = look.Torque;
        if (car)
        {
            cc.GearRatios = new[] { 3.6f, 2.2f, 1.5f, 1.15f, 0.92f, 0.75f };
            cc.FinalDrive = 3.2f; cc.IdleRpm = 800; cc.PeakRpm = 4200; cc.MaxRpm = 6500;
            cc.BrakeDeceleration = 9f; cc.MaxSteerAngle = 36f; cc.EngineBrake = 0.8f;
        }
        else
        {
            cc.MaxSteerAngle = look.Trailer ? 32f : 35f;
            cc.BrakeDeceleration = 6.5f;
        }
        cc.TopSpeed = 90f;
        cc.EngineClip = AudioClips.Load(SoundTable.ClipFolder + SoundTable.Engine);
        cc.EngineSoundMaxVolume = 0.1f;                 // the chase camera's bound (the cockpit's is lower)
        if (car) { cc.EnginePitchIdle = 1.1f; cc.EnginePitchMax = 3.2f; }
        else { cc.EnginePitchIdle = 0.85f; cc.EnginePitchMax = look.Cab == CabStyle.Light ? 2.3f : 2.0f; }

        // ---- wheels ----
        var wheelMesh = WheelMesh(R, car ? 0.24f : 0.32f, car);
        float track = W / 2 - (car ? 0.22f : 0.28f);
        var axles = new List<(float z, bool front, bool drive)>();
        float frontZ = car ? halfL - 1.05f : cabFront - 0.75f;
        for (int i = 0; i < look.FrontAxles; i++) axles.Add((frontZ - i * 1.35f, true, false));
        float rearZ = look.Trailer ? -halfL + 1.6f : -halfL + (car ? 1.0f : L * 0.22f);
        // A rig's trailer axles roll free; the tractor's axle under the fifth wheel drives.
        for (int i = 0; i < look.RearAxles; i++) axles.Add((rearZ + i * 1.35f, false, !look.Trailer));
        if (look.Trailer) axles.Add((cabBack - 0.9f, false, true));
        int w = 0;
        foreach (var (z, front, drive) in axles)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var vis = Child(root, $"Wheel{w++}");
                Render(vis, new MeshBuilder().AddMesh(wheelMesh, Matrix4x4.CreateScale(side, 1, 1)));
                cc.Wheels.Add(new WheelSetup
                {
                    Name = vis.Name,
                    LocalPosition = new Vector3(side * track, R + 0.2f, z),
                    Radius = R,
                    SuspensionTravel = 0.35f,
                    // A rig is one body: its trailer axles steer against the cab to turn as tightly as an articulated rig.
                    Steer = front || (look.Trailer && !drive),
                    SteerFactor = front ? 1f : -0.55f,
                    Drive = drive,
                    Handbrake = !front,
                    Visual = vis.Transform,
                });
            }
        }

        // ---- body: the chassis and bed always show; the outside cab ("Body") gives way to the cockpit in first person ----
        var bodyObj = Child(root, "Chassis");
        var body = new MeshBuilder();
        var cabObj = Child(root, "Body");
        var cab = new MeshBuilder();
        var paint = look.Paint;
        if (car) BuildCarBody(cab, look);
        else
        {
            // Chassis rails, bumper, fuel tanks and mud flaps.
            body.AddBox(new Vector3(0, frameY - 0.15f, 0), new Vector3(W * 0.55f, 0.3f, L - 0.3f), Chassis);
            body.AddBox(new Vector3(-W / 2 + 0.3f, R + 0.05f, cabBack - 0.7f), new Vector3(0.45f, 0.5f, 1.1f), Chrome);
            for (int s = -1; s <= 1; s += 2)
            {
                body.AddBox(new Vector3(s * (W / 2 - 0.05f), R + 0.05f, (cabBack + rearZ) / 2), new Vector3(0.06f, 0.18f, MathF.Max(0.5f, cabBack - rearZ - 2.2f)), Chassis);
            }
            BuildCab(cab, look, cabFront, cabBack, frameY, cabH);
            BuildBed(body, look, cabBack, frameY);
        }
        // Lamp lenses (dark while off) and, on trucks, mudguards over the rear wheels.
        {
            float ly = car ? 0.85f : R + 0.35f, lz = -halfL - 0.005f, lxx = W / 2 - 0.22f;
            var lensTarget = car ? cab : body;
            for (int s = -1; s <= 1; s += 2)
            {
                lensTarget.AddBox(new Vector3(s * lxx, ly, lz), new Vector3(0.34f, 0.18f, 0.04f), Color.FromHex("#5A1410"));
                lensTarget.AddBox(new Vector3(s * (lxx + 0.12f), ly + 0.17f, lz), new Vector3(0.16f, 0.12f, 0.04f), Color.FromHex("#6A4A10"));
            }
            if (!car)
                foreach (var (z, front, _) in axles)
                    if (front)
                        for (int s = -1; s <= 1; s += 2) // wheel arches of the cab's front wheels
                            cab.AddBox(new Vector3(s * (track + 0.02f), R * 2 + 0.06f, z), new Vector3(0.44f, 0.06f, R * 2.2f), Chassis);
        }
        Render(bodyObj, body);
        var cabRenderer = Render(cabObj, cab);
        if (car) Paintable(root, cabRenderer, look);

        // ---- cockpit (first person), the outside mirrors and the wipers (seen from both sides of the glass) ----
        var frame = car ? CarFrame(look) : TruckFrame(look, cabFront, cabBack, frameY, cabH);
        BuildMirrors(root, look, frame);
        var wipers = BuildWipers(root, frame);
        var cockpit = BuildCockpit(root, look, frame, wipers);
        cockpit.SetActive(false);

        // ---- cargo ----
        if (look.Cargo != CargoKind.None)
        {
            var cargo = Child(root, "Cargo");
            var cb = new MeshBuilder();
            BuildCargo(cb, look, cabBack, frameY);
            Render(cargo, cb);
            cargo.AddComponent<GoodsObjectController>();
        }

        // ---- lamps ----
        float lampY = car ? 0.75f : R + 0.55f;
        float rearLampY = car ? 0.85f : R + 0.35f;
        float frontZLamp = halfL + 0.02f, rearZLamp = -halfL - 0.02f;
        float lx = W / 2 - 0.22f;
        Lamp(root, "FrontLight", new Color(1f, 0.97f, 0.82f), new[] { new Vector3(-lx, lampY, frontZLamp), new Vector3(lx, lampY, frontZLamp) }, new Vector3(0.36f, 0.16f, 0.05f));
        Lamp(root, "BackLight", new Color(0.75f, 0.05f, 0.04f), new[] { new Vector3(-lx, rearLampY, rearZLamp), new Vector3(lx, rearLampY, rearZLamp) }, new Vector3(0.28f, 0.14f, 0.05f));
        Lamp(root, "BrakeLight", new Color(1f, 0.1f, 0.08f), new[] { new Vector3(-lx, rearLampY, rearZLamp - 0.02f), new Vector3(lx, rearLampY, rearZLamp - 0.02f) }, new Vector3(0.3f, 0.16f, 0.05f));
        Lamp(root, "ReverseLight", new Color(1f, 1f, 0.95f), new[] { new Vector3(-lx + 0.28f, rearLampY, rearZLamp - 0.02f), new Vector3(lx - 0.28f, rearLampY, rearZLamp - 0.02f) }, new Vector3(0.14f, 0.12f, 0.05f));
        Lamp(root, "SignalLeft", new Color(1f, 0.62f, 0.05f), new[] { new Vector3(-lx - 0.1f, lampY + 0.15f, frontZLamp), new Vector3(-lx - 0.12f, rearLampY + 0.17f, rearZLamp - 0.02f) }, new Vector3(0.14f, 0.12f, 0.05f));
        Lamp(root, "SignalRight", new Color(1f, 0.62f, 0.05f), new[] { new Vector3(lx + 0.1f, lampY + 0.15f, frontZLamp), new Vector3(lx + 0.12f, rearLampY + 0.17f, rearZLamp - 0.02f) }, new Vector3(0.14f, 0.12f, 0.05f));

        // ---- plates ----
        Plate(root, "PlateBack", new Vector3(0, car ? 0.55f : R + 0.3f, -halfL - 0.04f), false, car);
        Plate(root, "PlateFront", new Vector3(0, car ? 0.45f : R + 0.25f, halfL + 0.04f), true, car);

        // ---- damage smoke ----
        var smokeObj = Child(root, "Smoke", new Vector3(0, car ? 1.0f : frameY + 0.6f, car ? halfL - 0.8f : cabFront - 0.6f));
        var smoke = smokeObj.AddComponent<ParticleSystem>();
        smoke.ApplyPreset(ParticlePreset.Smoke);
        smoke.PlayOnAwake = false;
        smoke.Stop(true);
        root.AddComponent<TruckSmokeController>().smokeParticle = smoke;

        // ---- camera settings and the game's components ----
        var cam = root.AddComponent<VehicleCameraConfig>();
        cam.Distance = car ? 7f : MathF.Min(6.5f + L * 0.6f, 17f);
        cam.Height = car ? 2.4f : 2.2f + cabH * 0.75f;
        cam.CockpitEye = frame.Eye;
        cam.CockpitPitch = car ? 5f : 7f;
        cam.WheelMount = new Vector3(-W / 2 - 0.25f, R + 0.2f, axles[0].z - 1.4f);
        var player = root.AddComponent<Player>();
        player.fpsCockpit = cockpit;
        player.tpsCockpit = cabObj;
        root.AddComponent<VehicleBody>().autoFindRefferences = true;
        BoundUnits(root, W, L, bodyBottom);
        root.AddComponent<PlayerController>();
        return root;
    }

    /// <summary>Radius of the bound spheres at the body's corners, and how far inside the outline they sit.</summary>
    public const float BoundRadius = 0.1f, BoundInset = 0.1f;

    /// <summary>
    /// Small spheres at the four corners of the body (a service zone that needs the whole vehicle inside tests each);
    /// they sit inside the body's box, so they touch nothing the box does not.
    /// </summary>
    private static void BoundUnits(SceneObject root, float w, float l, float bottom)
    {
        int i = 0;
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var o = Child(root, "Bound_" + i++, new Vector3(x * (w / 2 - BoundInset), bottom + 0.3f, z * (l / 2 - BoundInset)));
            o.AddComponent<SphereCollider>().Radius = BoundRadius;
            o.AddComponent<Trakora.Career.Stations.TruckBoundUnit>();
        }
    }

    private static Mesh WheelMesh(float r, float width, bool car)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, r, width, Tyre, 14, Axis.X, smooth: true, caps: true, capColor: Tyre);
        b.AddCylinder(new Vector3(width / 2 + 0.005f, 0, 0), r * 0.62f, 0.02f, car ? Rim : Color.FromHex("#8A8F96"), 12, Axis.X, smooth: false);
        b.AddBox(new Vector3(width / 2 + 0.02f, 0, 0), new Vector3(0.02f, r * 0.9f, 0.1f), Chrome);
        b.AddBox(new Vector3(width / 2 + 0.02f, 0, 0), new Vector3(0.02f, 0.1f, r * 0.9f), Chrome);
        return b.ToMesh("Wheel");
    }

    private static void BuildCab(MeshBuilder b, Look l, float front, float back, float floorY, float h)
    {
        float W = l.Width, len = front - back, cz = (front + back) / 2;
        var p = l.Paint;
        float top = floorY + h;
        // Main cab block and a darker lower band.
        b.AddBox(new Vector3(0, floorY + h * 0.5f, cz - 0.05f), new Vector3(W, h, len - 0.1f), p);
        b.AddBox(new Vector3(0, floorY + 0.25f, front - 0.03f), new Vector3(W - 0.04f, 0.5f, 0.08f), Dark(p, 0.75f));
        // Windscreen (slightly raked), side windows, grille and bumper.
        b.AddBox(new Vector3(0, floorY + h * (TruckGlassBottom + TruckGlassTop) / 2, front - 0.02f), new Vector3(W - 0.25f, h * (TruckGlassTop - TruckGlassBottom), 0.06f), Glass);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * (W / 2 + 0.005f), floorY + h * (TruckGlassBottom + TruckSideTop) / 2, front - len * (TruckSideFront + TruckSideBack) / 2), new Vector3(0.04f, h * (TruckSideTop - TruckGlassBottom), len * (TruckSideBack - TruckSideFront)), Glass);
            b.AddBox(new Vector3(s * (W / 2 + 0.01f), floorY + 0.12f, front - len * 0.55f), new Vector3(0.05f, 0.16f, 0.45f), Black); // step
        }
        b.AddBox(new Vector3(0, floorY + h * 0.72f, back + 0.07f), new Vector3(W * 0.5f, h * 0.22f, 0.04f), Glass); // rear window
        b.AddBox(new Vector3(0, floorY + h * 0.32f, front + 0.01f), new Vector3(W * 0.62f, h * 0.22f, 0.05f), Black);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(0, floorY + h * 0.24f + i * h * 0.05f, front + 0.035f), new Vector3(W * 0.58f, 0.025f, 0.02f), Chrome);
        b.AddBox(new Vector3(0, l.WheelRadius + 0.35f, front + 0.08f), new Vector3(W + 0.04f, 0.32f, 0.2f), Dark(p, 0.45f));
        // Roof: a sun visor on light cabs, a sleeper roof and wind deflector on heavy ones.
        if (l.Cab is CabStyle.Light)
            b.AddBox(new Vector3(0, top - 0.05f, front + 0.05f), new Vector3(W - 0.1f, 0.06f, 0.2f), Dark(p, 0.8f));
        if (l.Cab is CabStyle.Heavy or CabStyle.Tractor)
        {
            b.AddBox(new Vector3(0, top + 0.22f, cz - 0.1f), new Vector3(W - 0.1f, 0.45f, len - 0.4f), p);
            b.AddWedge(new Vector3(0, top + 0.22f, front - 0.35f), new Vector3(W - 0.1f, 0.45f, 0.5f), p, Space3.Euler(0, 180, 0));
            b.AddBox(new Vector3(0, top + 0.5f, front - 0.3f), new Vector3(W * 0.7f, 0.1f, 0.12f), Color.FromHex("#F0B400")); // roof marker lamps
        }
        if (l.Cab is CabStyle.Tractor)
        {
            // Exhaust stacks behind the cab.
            for (int s = -1; s <= 1; s += 2)
                b.AddCylinder(new Vector3(s * (W / 2 - 0.15f), top - 0.2f, back - 0.15f), 0.08f, h + 0.4f, Chrome, 8);
        }
    }

    private static void BuildBed(MeshBuilder b, Look l, float cabBack, float floorY)
    {
        float W = l.Width, halfL = l.Length / 2;
        float rear = -halfL + 0.05f;
        if (l.Trailer)
        {
            // Fifth wheel on the tractor, trailer deck from just behind the cab to the back.
            b.AddBox(new Vector3(0, floorY + 0.08f, cabBack - 0.9f), new Vector3(1.2f, 0.12f, 1.2f), Color.FromHex("#3A3B3F"));
            float deckFront = cabBack - 0.35f;
            b.AddBox(new Vector3(0, floorY + 0.45f, (deckFront + rear) / 2), new Vector3(W, 0.3f, deckFront - rear), Color.FromHex("#5A5D63"));
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (W / 2 - 0.02f), floorY + 0.3f, (deckFront + rear) / 2), new Vector3(0.06f, 0.2f, deckFront - rear), Color.FromHex("#E8E8E8"));
            // Landing legs.
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * 0.8f, floorY - 0.2f, deckFront - 2.5f), new Vector3(0.12f, 0.8f, 0.12f), Chassis);
            if (l.Cargo == CargoKind.Tank)
            {
                // Tank trailers carry the tank's frame always; the barrel itself is cargo.
                for (int i = 0; i < 3; i++)
                    b.AddBox(new Vector3(0, floorY + 0.7f, deckFront - 1.5f - i * (deckFront - rear - 3) / 2), new Vector3(W * 0.8f, 0.25f, 0.25f), Chassis);
            }
            return;
        }
        float bedFront = cabBack - 0.15f;
        float bedLen = bedFront - rear;
        var bedColor = l.Cargo == CargoKind.Tank ? Chassis : Color.FromHex("#6B6E73");
        b.AddBox(new Vector3(0, floorY + 0.08f, bedFront - bedLen / 2), new Vector3(W, 0.16f, bedLen), bedColor);
        if (l.Cargo is CargoKind.Crates or CargoKind.Tarp)
        {
            // Drop sides of a flatbed.
            float sideH = 0.45f;
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (W / 2 - 0.03f), floorY + 0.16f + sideH / 2, bedFront - bedLen / 2), new Vector3(0.06f, sideH, bedLen), Dark(l.Paint, 0.9f));
            b.AddBox(new Vector3(0, floorY + 0.16f + sideH / 2, rear + 0.03f), new Vector3(W, sideH, 0.06f), Dark(l.Paint, 0.9f));
            b.AddBox(new Vector3(0, floorY + 0.16f + 0.4f, bedFront - 0.03f), new Vector3(W, 0.8f, 0.06f), Chassis); // headboard
        }
        if (l.Cargo == CargoKind.Tank)
        {
            for (int i = 0; i < 3; i++)
                b.AddBox(new Vector3(0, floorY + 0.3f, bedFront - 0.4f - i * (bedLen - 0.8f) / 2), new Vector3(W * 0.8f, 0.25f, 0.25f), Chassis);
        }
        // Rear under-run bar.
        b.AddBox(new Vector3(0, l.WheelRadius * 0.8f, rear + 0.05f), new Vector3(W - 0.2f, 0.12f, 0.1f), Color.FromHex("#C23B2F"));
    }

    private static void BuildCargo(MeshBuilder b, Look l, float cabBack, float floorY)
    {
        float W = l.Width, halfL = l.Length / 2;
        float rear = -halfL + 0.1f;
        float front = l.Trailer ? cabBack - 0.45f : cabBack - 0.25f;
        float deck = l.Trailer ? floorY + 0.6f : floorY + 0.16f;
        float len = front - rear, cz = (front + rear) / 2;
        var c = l.CargoColor ?? Color.FromHex("#B07A45");
        switch (l.Cargo)
        {
            case CargoKind.Crates:
                for (int i = 0; i < 3; i++)
                    for (int s = -1; s <= 1; s += 2)
                    {
                        float z = front - 0.55f - i * (len - 0.4f) / 3;
                        var col = (i + s) % 2 == 0 ? Color.FromHex("#B07A45") : Color.FromHex("#9A6A3C");
                        b.AddBox(new Vector3(s * W * 0.23f, deck + 0.4f, z), new Vector3(W * 0.44f, 0.8f, (len - 0.5f) / 3 - 0.08f), col);
                    }
                b.AddBox(new Vector3(0, deck + 1.05f, front - len * 0.3f), new Vector3(W * 0.8f, 0.5f, len * 0.35f), Color.FromHex("#C48A52"));
                break;
            case CargoKind.Box:
            case CargoKind.Container:
            {
                float h = l.Cargo == CargoKind.Container ? 2.6f : 2.1f;
                b.AddBox(new Vector3(0, deck + h / 2, cz), new Vector3(W + 0.02f, h, len), c);
                // Ribs and doors.
                int ribs = (int)(len / 0.6f);
                for (int i = 1; i < ribs; i++)
                    for (int s = -1; s <= 1; s += 2)
                        b.AddBox(new Vector3(s * (W / 2 + 0.02f), deck + h / 2, rear + i * len / ribs), new Vector3(0.03f, h - 0.1f, 0.06f), Dark(c, 0.82f));
                b.AddBox(new Vector3(0, deck + h / 2, rear - 0.02f), new Vector3(0.04f, h - 0.1f, 0.03f), Dark(c, 0.6f));
                for (int s = -1; s <= 1; s += 2)
                    b.AddBox(new Vector3(s * W * 0.25f, deck + h / 2, rear - 0.03f), new Vector3(0.05f, h - 0.2f, 0.04f), Chrome);
                // A company stripe along each side.
                for (int s = -1; s <= 1; s += 2)
                    b.AddBox(new Vector3(s * (W / 2 + 0.035f), deck + h * 0.62f, cz), new Vector3(0.01f, 0.35f, len * 0.8f), l.Paint);
                break;
            }
            case CargoKind.Tarp:
            {
                float h = 1.9f;
                b.AddBox(new Vector3(0, deck + h / 2, cz), new Vector3(W - 0.06f, h, len - 0.1f), c);
                b.AddCylinder(new Vector3(0, deck + h, cz), (W - 0.06f) / 2, len - 0.1f, c, 10, Axis.Z, smooth: true, caps: true);
                for (int i = 1; i < 5; i++)
                    b.AddBox(new Vector3(0, deck + h * 0.5f, rear + i * len / 5), new Vector3(W - 0.02f, h, 0.05f), Dark(c, 0.7f));
                break;
            }
            case CargoKind.Tank:
            {
                float r = W * 0.46f;
                float y = deck + 0.35f + r;
                b.AddCylinder(new Vector3(0, y, cz), r, len - 0.3f, c, 18, Axis.Z, smooth: true, caps: true, capColor: Dark(c, 0.9f));
                for (int i = 0; i < 3; i++)
                    b.AddCylinder(new Vector3(0, y, rear + 0.5f + i * (len - 1) / 2), r + 0.03f, 0.08f, Dark(c, 0.7f), 18, Axis.Z);
                b.AddBox(new Vector3(0, y + r + 0.06f, cz), new Vector3(0.6f, 0.12f, len * 0.7f), Chassis); // walkway
                b.AddBox(new Vector3(0, y - r * 0.2f, cz), new Vector3(2 * r + 0.08f, 0.2f, len * 0.82f), l.Paint); // stripe
                break;
            }
        }
    }

    /// <summary>Name of a car's paint data: its id and "_paint".</summary>
    public static string PaintDataName(Look l) => l.Id + "_paint";

    /// <summary>
    /// The car's painted panels (second submesh of the body) take the body material of its paint data, with texture
    /// coordinates projected along each face's main axis so a pattern runs evenly over the panels; the paint component
    /// then gives the model its own copy and the chosen paint.
    /// </summary>
    private static void Paintable(SceneObject root, MeshRenderer renderer, Look look)
    {
        var data = CarMaterialData.Get(PaintDataName(look));
        var mesh = renderer.Mesh;
        if (mesh is null || mesh.SubMeshCount < 2) return;
        var uv = mesh.Uv.ToArray();
        var verts = mesh.Vertices; var normals = mesh.Normals;
        float unit = look.Length;   // one tile of the pattern along the car at scale 1
        foreach (int i in mesh.GetTriangles(1))
        {
            var v = verts[i]; var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            var a = Vector3.Abs(n);
            uv[i] = a.X >= a.Y && a.X >= a.Z ? new Vector2(v.Z, v.Y) / unit
                : a.Y >= a.Z ? new Vector2(v.Z, v.X) / unit
                : new Vector2(v.X, v.Y) / unit;
        }
        mesh.Uv = uv;
        var body = data?.mainMaterial ?? new Material(look.Id + "_body") { Color = look.Paint };
        renderer.Materials = [Lit, body];
        if (data is not null) root.AddComponent<Trakora.Career.Shops.CarChangeMaterialTextureController>().materialData = data;
    }

    private static void BuildCarBody(MeshBuilder b, Look l)
    {
        float W = l.Width, halfL = l.Length / 2;
        // The painted panels go to the second submesh in white: the body material gives their colour or pattern.
        var p = Color.White;
        float sill = l.WheelRadius * 0.7f;
        float belt = CarBelt(l), roof = CarRoof(l);
        // Lower body: a side profile extruded across the width.
        var lower = new List<Vector2>
        {
            new(-halfL, sill + 0.05f), new(-halfL + 0.1f, sill), new(halfL - 0.15f, sill), new(halfL, sill + 0.15f),
            new(halfL, belt - 0.1f), new(halfL - 0.3f, belt), new(-halfL + 0.1f, belt), new(-halfL, belt - 0.15f),
        };
        // The extrusion's outline lies in XY and extrudes along Z: turned so that outline x runs along the car.
        b.Push(Vector3.Zero, Space3.Euler(0, -90, 0));
        b.Submesh = 1;
        b.AddExtrusion(lower.Select(v => new Vector2(v.X, v.Y)).ToList(), W, p);
        b.Submesh = 0;
        float glassFront = CarGlassFront(l), glassRear = CarGlassRear(l);
        var cabin = new List<Vector2>
        {
            new(glassRear - 0.25f, belt), new(glassFront + 0.35f, belt), new(glassFront - 0.35f, roof), new(glassRear + 0.35f, roof),
        };
        b.AddExtrusion(cabin, W - 0.16f, Glass);
        b.Pop();
        // Roof panel and pillars in body colour over the glass.
        float roofFront = glassFront - 0.35f, roofRear = glassRear + 0.35f;
        b.Submesh = 1;
        b.AddBox(new Vector3(0, roof + 0.02f, (roofFront + roofRear) / 2), new Vector3(W - 0.2f, 0.05f, roofFront - roofRear), p);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (W / 2 - 0.09f), (belt + roof) / 2, (roofFront + roofRear) / 2 - 0.1f), new Vector3(0.04f, roof - belt, 0.1f), p);
        b.Submesh = 0;
        p = l.Paint;
        // Bumpers, grille, wheel arches.
        b.AddBox(new Vector3(0, sill + 0.15f, halfL + 0.02f), new Vector3(W - 0.05f, 0.22f, 0.1f), Dark(p, 0.5f));
        b.AddBox(new Vector3(0, sill + 0.2f, -halfL - 0.02f), new Vector3(W - 0.05f, 0.22f, 0.1f), Dark(p, 0.5f));
        b.AddBox(new Vector3(0, belt - 0.3f, halfL + 0.01f), new Vector3(W * 0.45f, 0.16f, 0.04f), Black);
        if (l.Cab == CabStyle.Sports)
            b.AddBox(new Vector3(0, belt + 0.18f, -halfL + 0.2f), new Vector3(W - 0.3f, 0.05f, 0.3f), Black); // spoiler
        if (l.Cab == CabStyle.Suv)
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (W / 2 - 0.25f), roof + 0.08f, (roofFront + roofRear) / 2), new Vector3(0.05f, 0.06f, roofFront - roofRear - 0.2f), Black); // roof rails
    }

    private static void Lamp(SceneObject root, string name, Color color, Vector3[] at, Vector3 size)
    {
        var o = Child(root, name);
        var b = new MeshBuilder();
        foreach (var p in at) b.AddBox(p, size, color);
        Render(o, b, LampMat);
        o.SetActive(false);
    }

    private static void Plate(SceneObject root, string name, Vector3 at, bool front, bool car)
    {
        var o = Child(root, name, at);
        if (front) o.Transform.LocalRotation = Space3.Euler(0, 180, 0);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, 0.01f), new Vector3(0.5f, 0.16f, 0.02f), car ? Color.FromHex("#1450A0") : Color.FromHex("#F2C200"));
        Render(o, b);
        var label = Child(o, "Number", new Vector3(0, 0, -0.005f));
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 0.11f;
        text.Color = car ? Color.White : Color.Black;
        text.Text = "";
        label.AddComponent<LicenseNumberText>().text = text;
        o.AddComponent<LicenseNumberPlantController>();
    }
}

/// <summary>Turns the cockpit's steering wheel with the car controller's steering.</summary>
public class SteeringWheelTurner : Behaviour
{
    public Transform? wheel;
    public float ratio = 6f;
    private Quaternion _rest;
    private bool _hasRest;

    protected override void LateUpdate()
    {
        if (wheel is null) return;
        if (!_hasRest) { _rest = wheel.LocalRotation; _hasRest = true; }
        var car = GetComponentInParent<CarController>();
        float angle = (car?.SteerAngle ?? 0) * ratio;
        wheel.LocalRotation = _rest * Space3.Euler(0, 0, -angle);
    }
}

/*
 * Builds the traffic cars as templates: registration stores one factory per model, and the factory
 * assembles a car's physics, driving components and renderers on demand. Meshes are made the first
 * time a model is needed and kept by model id, so later cars reuse them. A model's body routine
 * draws into a mesh builder that starts on submesh 0 (trim) and switches to submesh 1 only for
 * painted pieces; the material order of the renderer and the slot of the colour switch depend on
 * this split. Shapes share one frame: y = 0 at the wheels' lowest point, +z to the front, +x to
 * the right, in metres.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Traffic;

/// <summary>
/// The lane traffic's cars, built in code: a saloon, an SUV, a light van, a city bus and a box lorry, registered as
/// templates under "Traffic/Cars/&lt;id&gt;". Each car draws as one mesh with two materials (the vertex-coloured trim and
/// its paint, whose colour <see cref="CarChangeColor"/> picks at every new life), shared by every car of its model, and
/// brake lamps drawn only while it brakes.
/// </summary>
public static class TrafficCarModels
{
    /// <summary>
    /// Registering and loading both build their paths from this prefix plus the model id, so ids
    /// must be unique.
    /// </summary>
    public const string TemplateFolder = "Traffic/Cars/";

    /// <summary>One model: size, wheels, weight, how briskly it accelerates, its paints and its body.</summary>
    public sealed record Model(string Id, float Length, float Width, float Height, float Clearance, float WheelRadius,
        float FrontAxle, float RearAxle, float MassKg, float Acceleration, Color[] Paints, Action<MeshBuilder, Model> Body,
        Vector3[] RearLamps);

    private static Color C(string hex) => Color.FromHex(hex);

    private static readonly Color Glass = C("#243444");
    private static readonly Color Tyre = C("#18181A");
    private static readonly Color Rim = C("#A9AEB5");
    private static readonly Color Black = C("#121314");
    private static readonly Color Plastic = C("#2B2D30");
    private static readonly Color HeadLamp = C("#E6E6DA");
    private static readonly Color TailLens = C("#5E1210");
    private static readonly Color Plate = C("#1450A0");
    /// <summary>
    /// The painted pieces carry neutral vertex colours, because their hue belongs to the paint
    /// material that changes from car to car.
    /// </summary>
    private static readonly Color PaintMain = Color.White;
    private static readonly Color PaintShade = new(0.8f, 0.8f, 0.8f);

    /// <summary>
    /// Axle positions are distances along z from the car's middle, front positive. Rear lamps are
    /// listed left (-x) first, then right, because the lens drawing picks them by that index. They
    /// sit just behind the tail: the saloon is 4.7 long, so its tail is at -2.35 and its lamps at
    /// -2.36. A changed length therefore needs its lamp positions moved too.
    /// </summary>
    public static readonly Model[] Models =
    {
        new("saloon", 4.7f, 1.82f, 1.46f, 0.3f, 0.32f, 1.42f, -1.38f, 1350f, 3.2f,
            [C("#F1F1EE"), C("#B8BDC3"), C("#1B1C1F"), C("#4A4E55"), C("#A41F1E"), C("#1E4D8C"), C("#C6B38A")], Saloon,
            [new(-0.64f, 0.8f, -2.36f), new(0.64f, 0.8f, -2.36f)]),
        new("suv", 4.78f, 1.92f, 1.76f, 0.36f, 0.37f, 1.45f, -1.4f, 1900f, 3f,
            [C("#F1F1EE"), C("#1B1C1F"), C("#9EA4AB"), C("#1F3049"), C("#6B4A32"), C("#8C1C1C")], Suv,
            [new(-0.72f, 0.98f, -2.4f), new(0.72f, 0.98f, -2.4f)]),
        new("van", 4.9f, 1.84f, 1.98f, 0.32f, 0.33f, 1.55f, -1.5f, 2300f, 2.6f,
            [C("#F3F3F0"), C("#C3C7CC"), C("#6E9CC8"), C("#E0E0D8")], Van,
            [new(-0.78f, 0.9f, -2.46f), new(0.78f, 0.9f, -2.46f)]),
        new("bus", 11.5f, 2.5f, 3.15f, 0.38f, 0.5f, 3.7f, -2.9f, 12000f, 1.3f,
            [C("#2E8B57"), C("#2A62B8"), C("#C0392B"), C("#D9A21B")], Bus,
            [new(-1.05f, 1.0f, -5.76f), new(1.05f, 1.0f, -5.76f)]),
        new("lorry", 8.6f, 2.42f, 3.3f, 0.45f, 0.5f, 3.25f, -2.5f, 8500f, 1.5f,
            [C("#1F5FAF"), C("#B0302A"), C("#E0A81E"), C("#2F7D45"), C("#EDEDEA")], Lorry,
            [new(-1.0f, 0.82f, -4.32f), new(1.0f, 0.82f, -4.32f)]),
    };

    /// <summary>
    /// One material serves the brake lamps of all models, so a change to it shows on every car at
    /// once.
    /// </summary>
    private static readonly Material LampOn = new("BrakeLamp") { Color = new Color(1f, 0.12f, 0.08f), Unlit = true };
    /// <summary>
    /// Keyed by model id alone: a second model with the same id would get the first one's meshes.
    /// Read and written only under the lock in MeshesOf.
    /// </summary>
    private static readonly Dictionary<string, (Mesh Body, Mesh Lamps)> Meshes = new();

    /// <summary>Registers every car template (idempotent).</summary>
    public static void RegisterAll()
    {
        foreach (var m in Models)
        {
            // The factory captures this variable, so each path builds its own model.
            var model = m;
            if (!Resources.IsRegistered(TemplateFolder + m.Id)) Resources.Register(TemplateFolder + m.Id, () => Build(model));
        }
        CarAIHornManager.Register();
    }

    /// <summary>The car templates, registered first when needed (the traffic settings' default list).</summary>
    public static List<SceneObject?> Templates()
    {
        RegisterAll();
        // Loading comes after registration, since the paths are unknown before it. The list
        // follows the order of Models, and a path that loads nothing leaves a null entry.
        return Models.Select(m => Resources.Load(TemplateFolder + m.Id)).ToList();
    }

    /// <summary>The shared body and brake-lamp meshes of a model (built once).</summary>
    public static (Mesh Body, Mesh Lamps) MeshesOf(Model m)
    {
        // The lock is held through the whole build, so a second thread asking for the same model
        // waits and then finds the finished meshes instead of building another pair.
        lock (Meshes)
        {
            if (Meshes.TryGetValue(m.Id, out var done)) return done;
            var b = new MeshBuilder();
            b.Submesh = 1;   // make both submeshes exist, in order: 0 trim, 1 paint
            // Body routines expect to start on the trim submesh; pieces drawn outside Paint land
            // there.
            b.Submesh = 0;
            m.Body(b, m);
            // Needs the builder back on submesh 0, which holds because Paint returns to it.
            Wheels(b, m);
            var lamps = new MeshBuilder();
            // The lit boxes are slightly smaller than the tail lenses and stand 1 cm further back
            // (rear faces 3 cm and 2 cm behind the lamp point), so the lit lamp covers the lens
            // without sharing a face with it.
            foreach (var p in m.RearLamps) lamps.AddBox(p + new Vector3(0, 0, -0.015f), new Vector3(m.Id is "bus" or "lorry" ? 0.3f : 0.36f, 0.15f, 0.03f), Color.White);
            return Meshes[m.Id] = (b.ToMesh("car " + m.Id), lamps.ToMesh("brake " + m.Id));
        }
    }

    /// <summary>One traffic car: body, physics, motor, lane follower, colour switch and brake lamps; tag "Car", layer "car".</summary>
    public static SceneObject Build(Model m)
    {
        var root = new SceneObject("Car_" + m.Id) { Tag = CarAIController.CarTag, Layer = (int)LayerEnum.ELayer.car };
        var box = root.AddComponent<BoxCollider>();
        // The collider spans from the clearance to the roof, leaving the wheel gap open: the
        // saloon's is 1.16 high around 0.88, so from 0.3 to 1.46. Bumpers, mirrors and roof
        // fittings reach past it and do not collide.
        box.Size = new Vector3(m.Width, m.Height - m.Clearance, m.Length);
        box.Center = new Vector3(0, (m.Height + m.Clearance) / 2, 0);
        box.Friction = 0.4f;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = m.MassKg;
        // The centre of mass sits at 28% of the height but no higher than 0.55, which keeps tall
        // vehicles from tipping in bends: about 0.41 for the saloon, while the bus would get 0.88
        // and is held to 0.55.
        rb.CenterOfMass = new Vector3(0, MathF.Min(0.55f, m.Height * 0.28f), 0);
        rb.AngularDrag = 0.3f;
        var motor = root.AddComponent<TrafficCarMotor>();
        // Wheel mounts lie 0.25 inside the body's sides and 0.1 above the wheel centre; for the
        // saloon that gives x = 0.66 and a height of 0.42.
        float x = m.Width / 2 - 0.25f, mount = m.WheelRadius + 0.1f;
        // Order: front left, front right, rear left, rear right.
        motor.wheelMounts = [new(-x, mount, m.FrontAxle), new(x, mount, m.FrontAxle), new(-x, mount, m.RearAxle), new(x, mount, m.RearAxle)];
        motor.mountHeight = mount;
        motor.maxAcceleration = m.Acceleration;
        // Longer than 7 m means the bus and the lorry, which turn wider than the other models.
        motor.minTurnRadius = m.Length > 7 ? 10f : 6.5f;
        root.AddComponent<MovePath>();
        root.AddComponent<CarAIController>();

        var (bodyMesh, lampMesh) = MeshesOf(m);
        var body = new SceneObject("Body") { Layer = root.Layer };
        body.Transform.SetParent(root.Transform, false);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = bodyMesh;
        // Slot order must match the submeshes: 0 trim, 1 paint. The first paint is only the
        // starting colour until the colour switch picks one.
        mr.Materials = [Material.VertexColored, CarChangeColor.PaintOf(m.Paints[0])];
        // A moving car cannot be merged into static geometry.
        mr.BatchingStatic = false;
        var colour = root.AddComponent<CarChangeColor>();
        // Index 1 is the paint slot set above; index 0 would recolour glass, tyres and lamps
        // instead.
        colour.units.Add(new CarChangeColor.Unit { renderer = mr, materialIndex = 1 });
        colour.colors.AddRange(m.Paints);

        var lamps = new SceneObject("BrakeLight") { Layer = root.Layer };
        lamps.Transform.SetParent(root.Transform, false);
        var lr = lamps.AddComponent<MeshRenderer>();
        lr.Mesh = lampMesh;
        lr.Material = LampOn;
        lr.BatchingStatic = false;
        lr.MaxDrawDistance = 160f;
        // Starts dark, so a new car does not appear to be braking.
        lamps.SetActive(false);
        return root;
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>A side profile (points (along, up)) extruded across the car, centred on x = 0.</summary>
    private static void Profile(MeshBuilder b, IReadOnlyList<Vector2> outline, float width, Color c)
    {
        // The quarter turn lays the outline's first coordinate along the car, positive to the
        // front, and its width across it. The outlines in these models run the same way round,
        // along the bottom to the front and back over the top; keep that for new ones. Without the
        // Pop, later pieces would be turned as well.
        b.Push(Vector3.Zero, Space3.Euler(0, -90, 0));
        b.AddExtrusion(outline, width, c);
        b.Pop();
    }

    private static void Paint(MeshBuilder b, Action draw)
    {
        // Pieces drawn by the callback take the car's paint. Afterwards the submesh is set to 0,
        // not to its earlier value, so nested calls would end the painted part early.
        b.Submesh = 1;
        draw();
        b.Submesh = 0;
    }

    private static void Wheels(MeshBuilder b, Model m)
    {
        // The wheels become part of the body mesh, so they do not spin or steer by themselves.
        float r = m.WheelRadius, w = m.Length > 7 ? 0.34f : 0.22f;
        // Puts the tyre's outer face 3 cm outside the body whatever its width: for the saloon 0.91
        // - 0.11 + 0.03 = 0.83, plus half a tyre of 0.11, is 0.94.
        float x = m.Width / 2 - w / 2 + 0.03f;
        foreach (float z in new[] { m.FrontAxle, m.RearAxle })
            foreach (int s in new[] { -1, 1 })
            {
                // Centred one radius up, so the tyre touches y = 0.
                var c = new Vector3(s * x, r, z);
                b.AddCylinder(c, r, w, Tyre, 12, Axis.X, smooth: true, caps: true, capColor: Tyre);
                // Rim and hub step outwards from the tyre face (8 mm, then 13 mm), so that each
                // shows in front of the one behind it.
                b.AddCylinder(c + new Vector3(s * (w / 2 + 0.003f), 0, 0), r * 0.6f, 0.01f, Rim, 10, Axis.X, smooth: false);
                b.AddCylinder(c + new Vector3(s * (w / 2 + 0.008f), 0, 0), r * 0.18f, 0.01f, Plastic, 6, Axis.X, smooth: false);
                // The arch: a dark band over the wheel on the body side.
                b.AddBox(new Vector3(s * (m.Width / 2 + 0.004f), r * 1.55f, z), new Vector3(0.01f, r * 0.5f, r * 2.3f), Black);
            }
    }

    private static void Lamps(MeshBuilder b, Model m, float frontY, float frontX, Vector2 frontSize)
    {
        float half = m.Length / 2;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * frontX, frontY, half + 0.005f), new Vector3(frontSize.X, frontSize.Y, 0.04f), HeadLamp);
            // Taken from the model rather than passed in, so that the dark lens and the brake lamp
            // lit over it stay at the same place.
            var rear = m.RearLamps[s < 0 ? 0 : 1];
            b.AddBox(rear, new Vector3(m.Id is "bus" or "lorry" ? 0.32f : 0.4f, 0.17f, 0.04f), TailLens);
        }
        b.AddBox(new Vector3(0, m.Clearance + 0.22f, -half - 0.02f), new Vector3(0.44f, 0.14f, 0.02f), Plate);
        b.AddBox(new Vector3(0, m.Clearance + 0.18f, half + 0.02f), new Vector3(0.44f, 0.14f, 0.02f), Plate);
    }

    // ------------------------------------------------------------------ the models

    private static void Saloon(MeshBuilder b, Model m)
    {
        float W = m.Width, h = m.Length / 2;
        Paint(b, () =>
        {
            Profile(b, [new(-h, 0.46f), new(-h + 0.07f, 0.3f), new(h - 0.12f, 0.3f), new(h, 0.46f), new(h, 0.72f),
                        new(h - 1.05f, 0.87f), new(-h + 0.85f, 0.92f), new(-h + 0.05f, 0.9f), new(-h, 0.78f)], W, PaintMain);
            // The slab spans 1.415 to 1.465 and so swallows the top edge of the glass at 1.43,
            // leaving no gap.
            b.AddBox(new Vector3(0, 1.44f, -0.2f), new Vector3(W - 0.24f, 0.05f, 1.5f), PaintMain);                    // roof
            // The pillars' outer faces lie 1 cm outside the glass, which is narrower than the
            // body; further in they would vanish inside it.
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (W / 2 - 0.08f), 1.17f, -0.18f), new Vector3(0.04f, 0.52f, 0.08f), PaintMain); // B pillars
            b.AddBox(new Vector3(0, 0.37f, 0), new Vector3(W + 0.01f, 0.12f, m.Length - 1.2f), PaintShade);              // sills
        });
        // The whole cabin is one solid block of glass colour, drawn outside Paint so that it keeps
        // that colour on every car. It stops 0.8 before the tail, which leaves the boot.
        Profile(b, [new(-h + 0.8f, 0.9f), new(h - 1.15f, 0.87f), new(0.55f, 1.43f), new(-0.95f, 1.43f)], W - 0.14f, Glass);
        b.AddBox(new Vector3(0, 0.42f, h + 0.03f), new Vector3(W - 0.06f, 0.2f, 0.1f), Plastic);
        b.AddBox(new Vector3(0, 0.44f, -h - 0.03f), new Vector3(W - 0.06f, 0.2f, 0.1f), Plastic);
        b.AddBox(new Vector3(0, 0.6f, h + 0.01f), new Vector3(0.8f, 0.14f, 0.04f), Black);                               // grille
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (W / 2 + 0.06f), 0.98f, 0.75f), new Vector3(0.12f, 0.1f, 0.16f), Black);              // mirrors
        Lamps(b, m, 0.66f, 0.62f, new Vector2(0.38f, 0.12f));
    }

    private static void Suv(MeshBuilder b, Model m)
    {
        float W = m.Width, h = m.Length / 2;
        Paint(b, () =>
        {
            Profile(b, [new(-h, 0.5f), new(-h + 0.06f, 0.38f), new(h - 0.14f, 0.38f), new(h, 0.56f), new(h, 0.9f),
                        new(h - 1.05f, 1.06f), new(-h, 1.08f)], W, PaintMain);
            b.AddBox(new Vector3(0, 1.74f, -0.55f), new Vector3(W - 0.2f, 0.05f, 2.75f), PaintMain);
            for (int s = -1; s <= 1; s += 2)
            {
                b.AddBox(new Vector3(s * (W / 2 - 0.08f), 1.4f, -0.3f), new Vector3(0.04f, 0.66f, 0.09f), PaintMain);
                b.AddBox(new Vector3(s * (W / 2 - 0.08f), 1.4f, -h + 0.06f), new Vector3(0.04f, 0.66f, 0.12f), PaintMain);
            }
        });
        // Unlike the saloon's, the glass runs to within 2 cm of the tail, so there is no separate
        // boot.
        Profile(b, [new(-h + 0.02f, 1.07f), new(h - 1.1f, 1.06f), new(0.82f, 1.72f), new(-h + 0.1f, 1.72f)], W - 0.12f, Glass);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * (W / 2 - 0.3f), 1.82f, -0.55f), new Vector3(0.05f, 0.07f, 2.3f), Black);   // roof rails
            b.AddBox(new Vector3(s * (W / 2 + 0.01f), 0.48f, 0), new Vector3(0.02f, 0.18f, m.Length - 1.4f), Plastic); // cladding
            b.AddBox(new Vector3(s * (W / 2 + 0.07f), 1.16f, 0.95f), new Vector3(0.12f, 0.12f, 0.17f), Black);
        }
        b.AddBox(new Vector3(0, 0.5f, h + 0.03f), new Vector3(W - 0.04f, 0.26f, 0.12f), Plastic);
        b.AddBox(new Vector3(0, 0.52f, -h - 0.03f), new Vector3(W - 0.04f, 0.26f, 0.12f), Plastic);
        b.AddBox(new Vector3(0, 0.76f, h + 0.01f), new Vector3(1.0f, 0.22f, 0.04f), Black);
        // Hangs clear of the tail, reaching 27 cm behind it and past the rear bumper.
        b.AddCylinder(new Vector3(0, 0.95f, -h - 0.16f), 0.34f, 0.22f, Tyre, 12, Axis.Z);                     // spare wheel
        Lamps(b, m, 0.84f, 0.66f, new Vector2(0.42f, 0.14f));
    }

    private static void Van(MeshBuilder b, Model m)
    {
        float W = m.Width, h = m.Length / 2, H = m.Height;
        Paint(b, () =>
        {
            Profile(b, [new(-h, 0.4f), new(-h + 0.05f, 0.32f), new(h - 0.12f, 0.32f), new(h, 0.5f), new(h, 0.95f),
                        new(h - 0.45f, 1.06f), new(-h, 1.06f)], W, PaintMain);
            // The upper body fills 1.06 up to the roof and ends 1.1 behind the nose, where the
            // windscreen block begins. Its centre of -0.55 is half of that 1.1, so the two numbers
            // must change together.
            b.AddBox(new Vector3(0, (1.06f + H) / 2, -0.55f), new Vector3(W, H - 1.06f, m.Length - 1.1f), PaintMain);   // body
            b.AddBox(new Vector3(0, H - 0.03f, h - 0.75f), new Vector3(W - 0.06f, 0.06f, 0.45f), PaintMain);          // roof over the cab
            b.AddBox(new Vector3(0, 0.38f, 0), new Vector3(W + 0.01f, 0.1f, m.Length - 1.3f), PaintShade);
        });
        // Windscreen raked over the short nose; side and rear windows; the sliding door's seam.
        Profile(b, [new(h - 1.1f, 1.06f), new(h - 0.42f, 1.06f), new(h - 0.98f, H - 0.06f), new(h - 1.1f, H - 0.06f)], W - 0.1f, Glass);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * (W / 2 + 0.006f), 1.5f, -0.6f), new Vector3(0.01f, 0.55f, m.Length - 2.2f), Glass);
            // Drawn outside Paint, so this strip stays grey on vans of every colour. It stands 3
            // mm further out than the window it crosses.
            b.AddBox(new Vector3(s * (W / 2 + 0.008f), 1.5f, 0.35f), new Vector3(0.012f, 0.6f, 0.05f), PaintShade);
            b.AddBox(new Vector3(s * (W / 2 + 0.01f), 1.0f, -0.2f), new Vector3(0.01f, 1.2f, 0.02f), Plastic);
            b.AddBox(new Vector3(s * (W / 2 + 0.07f), 1.25f, h - 0.95f), new Vector3(0.12f, 0.14f, 0.16f), Black);
        }
        b.AddBox(new Vector3(0, 1.55f, -h - 0.006f), new Vector3(W - 0.5f, 0.5f, 0.01f), Glass);
        b.AddBox(new Vector3(0, 0.42f, h + 0.03f), new Vector3(W - 0.04f, 0.22f, 0.1f), Plastic);
        b.AddBox(new Vector3(0, 0.42f, -h - 0.03f), new Vector3(W - 0.04f, 0.22f, 0.1f), Plastic);
        b.AddBox(new Vector3(0, 0.72f, h + 0.01f), new Vector3(0.9f, 0.16f, 0.04f), Black);
        Lamps(b, m, 0.82f, 0.64f, new Vector2(0.36f, 0.16f));
    }

    private static void Bus(MeshBuilder b, Model m)
    {
        float W = m.Width, h = m.Length / 2, H = m.Height, c = m.Clearance;
        Paint(b, () =>
        {
            // The bus is one full box, with everything else laid on its faces as thin plates. The
            // pillar loop below starts 0.8 from the tail and steps 1.45, which gives seven per
            // side, from z = -4.95 to 3.75.
            b.AddBox(new Vector3(0, (c + H) / 2, 0), new Vector3(W, H - c, m.Length), PaintMain);
            b.AddBox(new Vector3(0, c + 0.22f, 0), new Vector3(W + 0.01f, 0.44f, m.Length + 0.01f), PaintShade);     // skirt
            // Pillars between the side windows.
            for (int s = -1; s <= 1; s += 2)
                for (float z = -h + 0.8f; z < h - 1.4f; z += 1.45f)
                    b.AddBox(new Vector3(s * (W / 2 + 0.012f), 2.0f, z), new Vector3(0.012f, 1.25f, 0.14f), PaintMain);
        });
        // The side layers are stacked outwards from the body so that none hides the next: windows
        // to 1.1 cm, pillars 1.8, doors 2.0, door bars 2.4.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (W / 2 + 0.006f), 2.0f, -0.35f), new Vector3(0.01f, 1.25f, m.Length - 2.3f), Glass);
        // Doors on the kerb side (right): front and middle.
        foreach (float z in new[] { h - 0.95f, -0.4f })
        {
            // With a clearance of 0.38 the door is 2.27 high and runs from 0.43 to 2.70.
            b.AddBox(new Vector3(W / 2 + 0.014f, (c + 2.65f) / 2 + 0.05f, z), new Vector3(0.012f, 2.65f - c, 1.05f), Glass);
            b.AddBox(new Vector3(W / 2 + 0.018f, (c + 2.65f) / 2 + 0.05f, z), new Vector3(0.012f, 2.65f - c, 0.04f), Plastic);
        }
        b.AddBox(new Vector3(0, 1.95f, h + 0.006f), new Vector3(W - 0.16f, 1.55f, 0.01f), Glass);                  // windscreen
        b.AddBox(new Vector3(0, 2.95f, h + 0.01f), new Vector3(1.9f, 0.26f, 0.02f), Black);                        // route board
        // Stands 7 mm in front of the black board, otherwise the board would cover it.
        b.AddBox(new Vector3(0.15f, 2.95f, h + 0.022f), new Vector3(1.2f, 0.12f, 0.01f), C("#FFB21A"));
        b.AddBox(new Vector3(0, 2.3f, -h - 0.006f), new Vector3(W - 0.5f, 0.8f, 0.01f), Glass);
        b.AddBox(new Vector3(0, H + 0.14f, -1.2f), new Vector3(1.6f, 0.28f, 2.6f), C("#E4E6E8"));                // roof unit
        b.AddBox(new Vector3(0, c + 0.15f, h + 0.05f), new Vector3(W, 0.3f, 0.12f), Plastic);
        b.AddBox(new Vector3(0, c + 0.15f, -h - 0.05f), new Vector3(W, 0.3f, 0.12f), Plastic);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (W / 2 + 0.18f), 2.45f, h - 0.1f), new Vector3(0.06f, 0.38f, 0.12f), Black);    // mirrors
        Lamps(b, m, 0.85f, 0.95f, new Vector2(0.36f, 0.18f));
    }

    private static void Lorry(MeshBuilder b, Model m)
    {
        float W = m.Width, h = m.Length / 2, c = m.Clearance;
        // The cab is 1.85 deep, from z = 2.45 to the nose at 4.3, and stands on a floor at 0.9.
        // The cab's pieces are placed from these values, so it moves as a whole when one changes.
        float cabBack = h - 1.85f, cabTop = 3.0f, floor = c + 0.45f;
        b.AddBox(new Vector3(0, c + 0.2f, 0), new Vector3(W * 0.6f, 0.3f, m.Length - 0.2f), Black);               // chassis
        Paint(b, () =>
        {
            // Only the cab takes the paint; the box body is drawn later as trim and looks alike on
            // every lorry.
            b.AddBox(new Vector3(0, (floor + cabTop) / 2, (cabBack + h) / 2), new Vector3(W - 0.02f, cabTop - floor, h - cabBack), PaintMain);
            b.AddBox(new Vector3(0, cabTop + 0.22f, (cabBack + h) / 2 - 0.1f), new Vector3(W - 0.3f, 0.44f, h - cabBack - 0.4f), PaintMain); // deflector
            b.AddBox(new Vector3(0, floor + 0.35f, h + 0.01f), new Vector3(W - 0.04f, 0.7f, 0.04f), PaintShade);
        });
        b.AddBox(new Vector3(0, floor + 1.55f, h + 0.01f), new Vector3(W - 0.22f, 0.95f, 0.04f), Glass);           // windscreen
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * (W / 2 + 0.005f), floor + 1.55f, h - 0.5f), new Vector3(0.01f, 0.75f, 0.75f), Glass);
            b.AddBox(new Vector3(s * (W / 2 + 0.15f), floor + 1.5f, h - 0.1f), new Vector3(0.06f, 0.45f, 0.1f), Black);
        }
        // Its front lies 2 cm ahead of the shaded panel behind it.
        b.AddBox(new Vector3(0, floor + 0.55f, h + 0.035f), new Vector3(W * 0.55f, 0.45f, 0.03f), Black);          // grille
        b.AddBox(new Vector3(0, c + 0.3f, h + 0.06f), new Vector3(W, 0.32f, 0.14f), Plastic);                      // bumper
        // The box body behind the cab, with ribs and rear doors.
        var boxC = C("#E7E7E2");
        // The box starts 12 cm behind the cab, leaving a visible gap, and spans z = -4.3 to 2.33
        // and heights 1.0 to 3.3.
        float boxFront = cabBack - 0.12f, boxRear = -h, boxBottom = c + 0.55f, boxTop = m.Height;
        b.AddBox(new Vector3(0, (boxBottom + boxTop) / 2, (boxFront + boxRear) / 2), new Vector3(W + 0.02f, boxTop - boxBottom, boxFront - boxRear), boxC);
        // Ribs start 0.6 from the rear and stop at least 0.3 short of the front: nine per side,
        // from z = -3.7 to 1.5.
        for (float z = boxRear + 0.6f; z < boxFront - 0.3f; z += 0.65f)
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (W / 2 + 0.02f), (boxBottom + boxTop) / 2, z), new Vector3(0.03f, boxTop - boxBottom - 0.1f, 0.06f), C("#C9CAC6"));
        // A thin upright strip in the middle splits the rear face into two doors.
        b.AddBox(new Vector3(0, (boxBottom + boxTop) / 2, boxRear - 0.02f), new Vector3(0.04f, boxTop - boxBottom - 0.1f, 0.03f), C("#9A9B98"));
        b.AddBox(new Vector3(0, c + 0.2f, boxRear + 0.05f), new Vector3(W - 0.2f, 0.12f, 0.1f), C("#C23B2F"));    // under-run bar
        // The head lamps sit level with the grille, centred at x = 0.91, so their inner edge at
        // 0.74 clears the grille's end at about 0.67.
        Lamps(b, m, floor + 0.55f, W / 2 - 0.3f, new Vector2(0.34f, 0.2f));
    }
}

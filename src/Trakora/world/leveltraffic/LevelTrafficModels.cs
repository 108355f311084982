/*
 * Builds low-poly cars and human figures from boxes and cylinders and offers them as named
 * resource templates. RegisterAll hands Resources one build delegate per key, and a model is
 * assembled only when its delegate runs. BuildCar and BuildPerson each gather shapes in a
 * MeshBuilder, hang the parts under a root with Child and Render, then add the components that
 * drive the object. Car roots and figure roots both have their origin at ground level and face +Z,
 * the direction SplineMove turns them along the path. Movers are left stopped, so whoever spawns a
 * model must give it a path and start it.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.LevelTraffic;

/// <summary>
/// The level scenes' traffic cars, passengers and pedestrians, built in code as low-poly models and registered as
/// templates: "Level/Cars/&lt;n&gt;" (a saloon, a hatchback, a van and a taxi) and "Level/People/&lt;n&gt;" (figures in
/// different clothes; passengers and pedestrians share the bodies).
/// </summary>
public static class LevelTrafficModels
{
    public const string Tag = "TrafficCar";
    /// <summary>
    /// The full key is the folder plus the look's Id, for example "Level/Cars/van". Each person is
    /// registered under both the passenger and the walker folder.
    /// </summary>
    public const string CarFolder = "Level/Cars/", PassengerFolder = "Level/Passengers/", WalkerFolder = "Level/Walkers/";

    /// <summary>
    /// Length runs along Z and Width along X. RoofHeight is measured from the ground, not from the
    /// body, and must exceed the 0.95 belt line in BuildCar or the cabin box gets a negative
    /// height. Taxi is read only when Van is false.
    /// </summary>
    public sealed record CarLook(string Id, Color Paint, float Length, float Width, float RoofHeight, bool Van, bool Taxi = false);

    public static readonly CarLook[] Cars =
    {
        new("saloon", Color.FromHex("#C0392B"), 4.5f, 1.8f, 1.45f, false),
        new("hatch", Color.FromHex("#2E86C1"), 3.9f, 1.75f, 1.5f, false),
        new("van", Color.FromHex("#ECEFF1"), 4.8f, 1.9f, 1.95f, true),
        new("taxi", Color.FromHex("#F4D03F"), 4.6f, 1.8f, 1.45f, false, true),
    };

    /// <summary>
    /// Height scales the figure against a 1.7 reference, so a new look needs no other measurements.
    /// </summary>
    public sealed record PersonLook(string Id, Color Shirt, Color Trousers, Color Hair, Color Skin, float Height);

    public static readonly PersonLook[] People =
    {
        new("p0", Color.FromHex("#D35400"), Color.FromHex("#2C3E50"), Color.FromHex("#1B1B1B"), Color.FromHex("#E8B98F"), 1.72f),
        new("p1", Color.FromHex("#27AE60"), Color.FromHex("#34495E"), Color.FromHex("#2B1D14"), Color.FromHex("#F0C8A0"), 1.62f),
        new("p2", Color.FromHex("#8E44AD"), Color.FromHex("#1C2833"), Color.FromHex("#151515"), Color.FromHex("#DDAA80"), 1.68f),
        new("p3", Color.FromHex("#F1C40F"), Color.FromHex("#5D4037"), Color.FromHex("#3E2723"), Color.FromHex("#E9BC94"), 1.78f),
        new("p4", Color.FromHex("#3498DB"), Color.FromHex("#212F3D"), Color.FromHex("#9E9E9E"), Color.FromHex("#E0B088"), 1.6f),
        new("p5", Color.FromHex("#E74C3C"), Color.FromHex("#424949"), Color.FromHex("#1A1A1A"), Color.FromHex("#F2CDA8"), 1.7f),
    };

    private static bool _registered;

    /// <summary>Registers every template (idempotent).</summary>
    public static void RegisterAll()
    {
        if (_registered) return;
        // Set before the loops run, so a call that fails part way is not repeated by a later one.
        _registered = true;
        // The loop variable is new on each pass, so each delegate keeps its own look.
        foreach (var c in Cars) Resources.Register(CarFolder + c.Id, () => BuildCar(c));
        foreach (var p in People)
        {
            Resources.Register(PassengerFolder + p.Id, () => BuildPerson(p, true));
            Resources.Register(WalkerFolder + p.Id, () => BuildPerson(p, false));
        }
    }

    private static readonly Color Tyre = Color.FromHex("#1C1C1E"), Rim = Color.FromHex("#B8BCC2"), Glass = Color.FromHex("#2A3B4D"),
        Black = Color.FromHex("#141518"), Lamp = Color.FromHex("#FFF3C4"), Tail = Color.FromHex("#B0201A");

    /// <summary>
    /// The position is in the parent's space, which lets a shin be placed from its thigh's joint
    /// and a wheel from the car's centre.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// Colours are stored in the mesh by the builder, so one vertex-coloured material serves every
    /// part. Static batching is off because these parts move.
    /// </summary>
    private static void Render(SceneObject o, MeshBuilder b)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(o.Name);
        r.Material = Material.VertexColored;
        r.BatchingStatic = false;
    }

    /// <summary>A traffic car: body, four turning wheels, a kinematic body tagged "TrafficCar" and a front sensor.</summary>
    public static SceneObject BuildCar(CarLook l)
    {
        var root = new SceneObject("LevelCar_" + l.Id) { Tag = Tag };
        float L = l.Length, W = l.Width, r = 0.32f, half = L / 2;
        var b = new MeshBuilder();
        // The lower body spans from sill 0.42, just above the wheel tops at 0.64 less their
        // overlap, to belt 0.95; cabin and lamps are placed from the belt.
        float sill = r + 0.1f, belt = 0.95f;
        b.AddBox(new Vector3(0, (sill + belt) / 2, 0), new Vector3(W, belt - sill, L), l.Paint);
        // Each bumper is 0.02 wider than the body and reaches 0.02 past its end, so its faces do
        // not coincide with the paintwork.
        b.AddBox(new Vector3(0, sill + 0.08f, half - 0.05f), new Vector3(W + 0.02f, 0.18f, 0.14f), Black);  // bumpers
        b.AddBox(new Vector3(0, sill + 0.08f, -half + 0.05f), new Vector3(W + 0.02f, 0.18f, 0.14f), Black);
        if (l.Van)
        {
            // The upper box runs from 0.9 behind the nose to 0.2 before the tail: with length 4.8,
            // from z = 1.5 back to z = -2.2.
            b.AddBox(new Vector3(0, (belt + l.RoofHeight) / 2, -0.35f), new Vector3(W - 0.06f, l.RoofHeight - belt, L - 1.1f), l.Paint);
            b.AddBox(new Vector3(0, belt + 0.3f, half - 1.0f), new Vector3(W - 0.12f, 0.5f, 0.06f), Glass);
            for (int s = -1; s <= 1; s += 2) b.AddBox(new Vector3(s * (W / 2 - 0.02f), belt + 0.35f, half - 1.5f), new Vector3(0.04f, 0.45f, 0.7f), Glass);
        }
        else
        {
            // The cabin takes 48% of the length and sits slightly behind the middle. For the 4.5
            // saloon it is 2.16 long and spans z = -1.305 to 0.855. The panes stand 0.03 proud of
            // it.
            float cabLen = L * 0.48f, cz = -L * 0.05f;
            b.AddBox(new Vector3(0, (belt + l.RoofHeight) / 2, cz), new Vector3(W - 0.16f, l.RoofHeight - belt, cabLen), l.Paint);
            b.AddBox(new Vector3(0, belt + (l.RoofHeight - belt) * 0.5f, cz + cabLen / 2 + 0.01f), new Vector3(W - 0.26f, (l.RoofHeight - belt) * 0.75f, 0.04f), Glass);
            b.AddBox(new Vector3(0, belt + (l.RoofHeight - belt) * 0.5f, cz - cabLen / 2 - 0.01f), new Vector3(W - 0.3f, (l.RoofHeight - belt) * 0.7f, 0.04f), Glass);
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * (W / 2 - 0.07f), belt + (l.RoofHeight - belt) * 0.5f, cz), new Vector3(0.04f, (l.RoofHeight - belt) * 0.7f, cabLen - 0.25f), Glass);
            if (l.Taxi)
            {
                b.AddBox(new Vector3(0, l.RoofHeight + 0.09f, cz), new Vector3(0.5f, 0.18f, 0.22f), Color.FromHex("#FAFAFA"));
                // The stripe is 0.01 wider than the body, so 0.005 shows on each side; at equal
                // width the two surfaces would coincide.
                b.AddBox(new Vector3(0, (sill + belt) / 2, 0), new Vector3(W + 0.01f, 0.12f, L * 0.6f), Color.FromHex("#1E8449"));
            }
        }
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * (W / 2 - 0.25f), belt - 0.2f, half + 0.005f), new Vector3(0.3f, 0.14f, 0.03f), Lamp);
            b.AddBox(new Vector3(s * (W / 2 - 0.22f), belt - 0.18f, -half - 0.005f), new Vector3(0.26f, 0.14f, 0.03f), Tail);
        }
        Render(Child(root.Transform, "Body", Vector3.Zero), b);

        // Rim and bar sit on the +X side only, giving the wheel an outer face. The bar also makes
        // its turning visible.
        var wheel = new MeshBuilder();
        wheel.AddCylinder(Vector3.Zero, r, 0.22f, Tyre, 12, Axis.X, smooth: true, caps: true, capColor: Tyre);
        wheel.AddCylinder(new Vector3(0.115f, 0, 0), r * 0.6f, 0.02f, Rim, 10, Axis.X, smooth: false);
        wheel.AddBox(new Vector3(0.13f, 0, 0), new Vector3(0.02f, r * 0.9f, 0.08f), Black);
        var wheelMesh = wheel.ToMesh("LevelCarWheel");
        int i = 0;
        // Wheel0 to Wheel3 run front -X, front +X, rear -X, rear +X. All share one mesh, and their
        // centres are one radius up so the tyres touch the ground.
        foreach (var (x, z) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
        {
            var w = Child(root.Transform, "Wheel" + i++, new Vector3(x * (W / 2 - 0.12f), r, z * (half - 0.85f)));
            var mr = w.AddComponent<MeshRenderer>();
            mr.Mesh = wheelMesh;
            mr.Material = Material.VertexColored;
            mr.BatchingStatic = false;
            // Mirrors the shared mesh so the rim faces outwards on the -X side too; dir below
            // takes its sign from the same test.
            if (x < 0) w.Transform.LocalScale = new Vector3(-1, 1, 1);
            w.AddComponent<TrafficCarWheel>().dir = x < 0 ? -Vector3.UnitX : Vector3.UnitX;
        }

        var box = root.AddComponent<BoxCollider>();
        float top = l.Van ? l.RoofHeight : l.RoofHeight;
        // With the centre below, the box reaches from 0.05 under the sill to 0.05 over the roof:
        // 0.37 to 1.50 for the saloon. The lower part of the wheels stays outside it.
        box.Size = new Vector3(W, top - sill + 0.1f, L);
        box.Center = new Vector3(0, (top + sill) / 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        // SplineMove writes the transform directly, so the body must not be driven by forces or
        // gravity.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 1200;

        // The sensor: a box just ahead of the bumper, a car's length deep.
        var sensorObj = Child(root.Transform, "FrontStopSensor", new Vector3(0, 0.9f, half + 2.6f));
        // Centred 2.6 ahead of the nose and 4.6 deep, the box covers 0.3 to 4.9 in front of the
        // car. As a trigger it detects overlaps without pushing anything.
        var sensor = sensorObj.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = new Vector3(W * 0.8f, 1.4f, 4.6f);
        sensorObj.AddComponent<FrontStopSensor>();

        var mover = root.AddComponent<SplineMove>();
        mover.onStart = false;
        root.AddComponent<TrafficCar>();
        return root;
    }

    /// <summary>
    /// A figure about <see cref="PersonLook.Height"/> tall with its origin at its feet: hips, torso and head on a
    /// "Body" joint, legs with shins, arms from the shoulders; a passenger or a pedestrian.
    /// </summary>
    public static SceneObject BuildPerson(PersonLook l, bool passenger)
    {
        var root = new SceneObject((passenger ? "Passenger_" : "Walker_") + l.Id);
        float k = l.Height / 1.7f;
        float hip = 0.88f * k, shoulder = 1.42f * k;
        // The limbs hang from this joint too, so FigureAnimator's lean and lift carry the whole
        // figure, pivoting at the feet. Its pose overwrites this local position, so an offset set
        // here would be lost.
        var body = Child(root.Transform, "Body", Vector3.Zero);
        var torso = new MeshBuilder();
        torso.AddBox(new Vector3(0, hip + 0.05f * k, 0), new Vector3(0.36f * k, 0.16f * k, 0.22f * k), l.Trousers);
        torso.AddBox(new Vector3(0, (hip + shoulder) / 2 + 0.04f * k, 0), new Vector3(0.42f * k, shoulder - hip + 0.02f, 0.24f * k), l.Shirt);
        torso.AddBox(new Vector3(0, shoulder + 0.05f * k, 0), new Vector3(0.12f * k, 0.1f * k, 0.12f * k), l.Skin);
        torso.AddBox(new Vector3(0, shoulder + 0.2f * k, 0.01f), new Vector3(0.22f * k, 0.25f * k, 0.23f * k), l.Skin);
        torso.AddBox(new Vector3(0, shoulder + 0.32f * k, -0.015f), new Vector3(0.24f * k, 0.08f * k, 0.25f * k), l.Hair);
        // Hair down the back of the head, at -Z; the face is towards +Z.
        torso.AddBox(new Vector3(0, shoulder + 0.23f * k, -0.11f * k), new Vector3(0.24f * k, 0.2f * k, 0.04f * k), l.Hair);
        Render(body, torso);

        // A limb: its upper part turns at the joint; the lower part (a shin, which bends) is its own piece only when asked,
        // else it is part of the upper mesh (a forearm), so that a figure costs few draws.
        Transform Limb(string name, Transform parent, Vector3 joint, float length, float width, Color top, Color bottom, string? lowerName, out Transform? lower, bool shoe = false)
        {
            // The meshes extend down from the joint at their origin, so rotating the transform
            // swings the limb. With a leg of 0.88, the thigh covers 0 to -0.44, the knee sits at
            // -0.44 and the shin ends at -0.88, on the ground.
            var upper = Child(parent, name, joint);
            var ub = new MeshBuilder().AddBox(new Vector3(0, -length / 4, 0), new Vector3(width, length / 2, width), top);
            lower = null;
            if (lowerName is null)
            {
                // A one-piece limb adds its lower half to the same mesh and leaves lower null.
                ub.AddBox(new Vector3(0, -length * 3 / 4, 0), new Vector3(width * 0.9f, length / 2, width * 0.9f), bottom);
                Render(upper, ub);
                return upper.Transform;
            }
            Render(upper, ub);
            var low = Child(upper.Transform, lowerName, new Vector3(0, -length / 2, 0));
            var lb = new MeshBuilder().AddBox(new Vector3(0, -length / 4, 0), new Vector3(width * 0.9f, length / 2, width * 0.9f), bottom);
            if (shoe) lb.AddBox(new Vector3(0, -length / 2 + 0.03f, 0.04f), new Vector3(0.14f * k, 0.07f, 0.26f * k), Color.FromHex("#222222"));
            Render(low, lb);
            lower = low.Transform;
            return upper.Transform;
        }
        var anim = root.AddComponent<FigureAnimator>();
        // The joints must be assigned before Play at the end, which poses at once and skips any
        // that are null.
        anim.body = body.Transform;
        anim.leftLeg = Limb("LeftLeg", body.Transform, new Vector3(-0.1f * k, hip, 0), hip, 0.15f * k, l.Trousers, l.Trousers, "LeftShin", out var ls, shoe: true);
        anim.rightLeg = Limb("RightLeg", body.Transform, new Vector3(0.1f * k, hip, 0), hip, 0.15f * k, l.Trousers, l.Trousers, "RightShin", out var rs, shoe: true);
        anim.leftShin = ls; anim.rightShin = rs;
        float armLen = 0.62f * k;
        anim.leftArm = Limb("LeftArm", body.Transform, new Vector3(-0.27f * k, shoulder - 0.03f, 0), armLen, 0.11f * k, l.Shirt, l.Skin, null, out _);
        anim.rightArm = Limb("RightArm", body.Transform, new Vector3(0.27f * k, shoulder - 0.03f, 0), armLen, 0.11f * k, l.Shirt, l.Skin, null, out _);

        var mover = root.AddComponent<SplineMove>();
        // Metres a second, replacing the mover's default of 10.
        mover.speed = passenger ? 1.6f : 1.3f;
        mover.onStart = false;
        if (passenger) root.AddComponent<Passenger>().animator = anim;
        else root.AddComponent<Walker>().animator = anim;
        // Sets the walking pose immediately, without a fade. A walker that has no path fades to
        // idle when its Show runs.
        anim.Play(AnimHash.Walk);
        return root;
    }
}

/*
 * Turns each level plan into a tree of scene objects under one root, so that destroying the root
 * removes the level's content. Register hands the resource system a factory per plan and three
 * light rigs; a plan's factory runs Build, which copies the settings to a Level, then adds ground
 * and roads, dressing, linked checkpoints, traffic and pedestrians. The geometry helpers append to
 * a mesh builder and a list of collider parts owned by their caller, which turns them into one
 * renderer and one collider at the end. Two small behaviours then animate the checkpoint marker
 * and start the walkers during play.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;
using Trakora.World.Environment;
using Trakora.World.LevelTraffic;

namespace Trakora.Career.Levels;

/// <summary>One checkpoint of a level: where, which way the bus must face, and whether passengers board or leave.</summary>
public sealed record StopPlan(Vector3 Position, float Yaw, CheckPoint.Type Type, int Passengers = 0, string Name = "");

/// <summary>Cars on a waypoint path.</summary>
public sealed record TrafficPlan(Vector3[] Path, TrafficCarSpawner.MoveType Move, int Count, float Speed, float DeltaMin = 4f, float DeltaMax = 8f);

/// <summary>Pedestrians walking a path (each starts at its own waypoint).</summary>
public sealed record WalkPlan(Vector3[] Path, int Count, SplineMove.LoopType Loop = SplineMove.LoopType.PingPong, bool Closed = false);

/// <summary>A road: its centre line (y is the surface height), its width and whether it is raised on its own ramps.</summary>
public sealed record RoadPlan(Vector3[] Points, float Width = 8f, bool Raised = false, bool CentreLine = true);

/// <summary>A dressing piece of the world's kinds.</summary>
public sealed record PropPlan(PropKind Kind, Vector3 Position, float Yaw, Vector3 Size, Vector3 Colour, int Variant = 0, bool Solid = true);

/// <summary>Everything one level's content is made of.</summary>
public sealed record LevelPlan(
    string Id, Vector3 Spawn, float SpawnYaw, StopPlan[] Stops, RoadPlan[] Roads, TrafficPlan[] Traffic, WalkPlan[] Walks,
    PropPlan[] Props, Level.MissionType Mission, int MissionTime, WeatherManager.RainType Rain, string Light,
    Color Fog, Color SkyTop, Color SkyHorizon, float Ambient, Color Ground, float GroundSize = 600f);

/// <summary>
/// Builds a level's content from its plan: ground, roads, the world's dressing pieces merged into one mesh with their
/// solid parts, the <see cref="Level"/> settings, the chain of parking checkpoints (bus-stop shelters and passenger
/// spawners at the boarding and drop-off ones), car spawners on their paths and pedestrians.
/// </summary>
public static class LevelLayouts
{
    public const string TemplateFolder = "Levels/";
    /// <summary>
    /// Build joins this prefix to the plan's Light and stores the path in the Level, from which
    /// LevelManager loads the rig. The plan must therefore use a name that Register adds here; a
    /// path that loads nothing leaves the level without a rig, although the scene's sun has already
    /// been destroyed.
    /// </summary>
    public const string LightFolder = "Levels/Lights/";

    public static readonly Color Asphalt = RoadGeometry.Asphalt, Line = RoadGeometry.White, Kerb = RoadGeometry.Kerb;
    public static readonly Color BayColour = Color.FromHex("#FFD23F"), BayFill = Color.FromHex("#3BB27340");

    /// <summary>
    /// Set on the first Register call, so that later calls do not add the same paths again.
    /// </summary>
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        // The loop only hands over a delegate and builds nothing itself. Each delegate keeps its
        // own plan, because foreach gives a fresh variable on every pass.
        foreach (var plan in LevelPlans.All) Resources.Register(TemplateFolder + plan.Id, () => Build(plan));
        Resources.Register(LightFolder + "day", () => LightRig("day", new Color(1f, 0.96f, 0.88f), 1.05f, Space3.Euler(50, 30, 0)));
        Resources.Register(LightFolder + "dusk", () => LightRig("dusk", new Color(1f, 0.78f, 0.55f), 0.85f, Space3.Euler(22, 250, 0)));
        Resources.Register(LightFolder + "overcast", () => LightRig("overcast", new Color(0.85f, 0.88f, 0.92f), 0.7f, Space3.Euler(60, 120, 0)));
    }

    /// <summary>
    /// Outside debug mode LevelManager instantiates the loaded rig after destroying the scene's
    /// sun, so the rig replaces that light instead of adding to it.
    /// </summary>
    private static SceneObject LightRig(string name, Color colour, float intensity, Quaternion rotation)
    {
        var o = new SceneObject("Light_" + name);
        var l = o.AddComponent<Light>();
        l.Color = colour;
        l.Intensity = intensity;
        o.Transform.Rotation = rotation;
        Trakora.Career.Settings.LightShadowController.AddTo(l);
        return o;
    }

    /// <summary>
    /// Parents first without keeping the world placement, then writes local values, so position and
    /// yaw (degrees about Y) are relative to the parent. The yaw is written even when no position
    /// is given.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector3? position = null, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        if (position is { } p) o.Transform.LocalPosition = p;
        o.Transform.LocalRotation = Space3.Euler(0, yaw, 0);
        return o;
    }

    /// <summary>
    /// Without a material the mesh shows its vertex colours. Pass merge as false for anything that
    /// moves or is switched on and off during play, such as the marker and the bay, since static
    /// batching is meant for geometry that stays put.
    /// </summary>
    private static MeshRenderer Render(SceneObject o, MeshBuilder b, Material? m = null, bool merge = true)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(o.Name);
        r.Material = m ?? Material.VertexColored;
        r.BatchingStatic = merge;
        return r;
    }

    public static SceneObject Build(LevelPlan plan)
    {
        var root = new SceneObject("Level_" + plan.Id);
        var level = root.AddComponent<Level>();
        level.missionType = plan.Mission;
        // Counts only for a Time mission: for any other type LevelManager gives the HUD -1 and
        // does not start its timer.
        level.missionTime = plan.MissionTime;
        level.rain = plan.Rain;
        level.lightTemplate = LightFolder + plan.Light;
        level.fogColor = plan.Fog;
        level.skyTop = plan.SkyTop;
        level.skyHorizon = plan.SkyHorizon;
        level.ambientIntensity = plan.Ambient;
        // LevelManager copies this transform to the player, so the vehicle starts 0.4 above the
        // planned point instead of level with the surface.
        level.spawn = Child(root.Transform, "Spawn", plan.Spawn + new Vector3(0, 0.4f, 0), plan.SpawnYaw).Transform;

        BuildGround(root.Transform, plan);
        BuildDressing(root.Transform, plan);

        // The checkpoint chain.
        CheckPoint? previous = null;
        // Links the stops in plan order. With three stops, start is stop 0, whose next is stop 1,
        // whose next is stop 2; the last keeps a null next, which CheckPoint.Reach takes as the
        // end of the level. Without stops, start stays null and LevelManager switches no
        // checkpoint on.
        for (int i = 0; i < plan.Stops.Length; i++)
        {
            var cp = BuildStop(root.Transform, plan.Stops[i], i);
            if (previous is null) level.start = cp;
            else previous.next = cp;
            previous = cp;
        }

        var traffic = Child(root.Transform, "Traffic");
        for (int i = 0; i < plan.Traffic.Length; i++)
        {
            var t = plan.Traffic[i];
            var spawner = Child(traffic.Transform, "CarSpawner" + i).AddComponent<TrafficCarSpawner>();
            var path = WaypointPath.Create("Path", spawner.Transform, t.Path);
            path.FaceAlong(t.Move == TrafficCarSpawner.MoveType.CloseLoop);
            spawner.pathContainer = path;
            spawner.moveType = t.Move;
            spawner.spawnNum = t.Count;
            // Capped so that it cannot exceed the spawner's total: a count of 3 gives 3, a count
            // of 10 gives 4.
            spawner.preSpawnNum = Math.Min(4, t.Count);
            spawner.speed = t.Speed;
            spawner.spawnDeltaMin = t.DeltaMin;
            spawner.spawnDeltaMax = t.DeltaMax;
            foreach (var car in LevelTrafficModels.Cars)
                if (Resources.Load(LevelTrafficModels.CarFolder + car.Id) is { } template)
                {
                    // The loaded car serves as an inactive template in the spawner's list. It is
                    // moved, not copied, under this spawner, so the loop depends on Load giving a
                    // separate object for each spawner; a shared one would end up under the last.
                    template.SetActive(false);
                    template.Transform.SetParent(spawner.Transform, false);
                    spawner.cars.Add(template);
                }
        }

        var people = Child(root.Transform, "Pedestrians");
        // Runs on across the walks, so a new walk does not start again at the first model. With
        // six models, walks of 4 and 3 people would use 0 to 3, then 4, 5 and 0.
        int look = 0;
        for (int i = 0; i < plan.Walks.Length; i++)
        {
            var w = plan.Walks[i];
            var path = WaypointPath.Create("WalkPath" + i, people.Transform, w.Path);
            for (int k = 0; k < w.Count; k++)
            {
                var person = LevelTrafficModels.BuildPerson(LevelTrafficModels.People[look++ % LevelTrafficModels.People.Length], false);
                person.Transform.SetParent(people.Transform, false);
                var mover = person.GetComponent<SplineMove>()!;
                mover.loopType = w.Loop;
                mover.closeLoop = w.Closed;
                mover.SetPath(path);
                // The start is left to WalkerStart, which calls StartMove with this person's own
                // waypoint.
                mover.onStart = false;
                // Integer division spreads the walkers over the path: 8 waypoints and 3 people
                // give 0, 2 and 5. As k stays below Count, the index stays below the path length;
                // with more people than waypoints, some share one.
                person.AddComponent<WalkerStart>().waypoint = w.Path.Length * k / Math.Max(1, w.Count);
            }
        }
        return root;
    }

    // ------------------------------------------------------------------ ground and roads

    private static void BuildGround(Transform root, LevelPlan plan)
    {
        var ground = Child(root, "Ground");
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, plan.GroundSize, plan.GroundSize, plan.Ground);
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(plan.GroundSize, 1, plan.GroundSize);
        // The box is 1 thick, so a centre at -0.5 puts its top face at y = 0, level with the drawn
        // plane.
        collider.Center = new Vector3(0, -0.5f, 0);
        Render(ground, b);

        var roads = Child(root, "Roads");
        var rb = new MeshBuilder();
        var parts = new List<ColliderPart>();
        foreach (var road in plan.Roads) AddRoad(rb, parts, road);
        Render(roads, rb);
        // Only raised roads add parts. Flat ones are just drawn, and vehicles on them rest on the
        // ground's box.
        if (parts.Count > 0) roads.AddComponent<CompoundCollider>().SetParts(parts.ToArray());
    }

    /// <summary>
    /// Horizontal right-hand side of a direction: +Z gives +X, and +X gives -Z. The direction needs
    /// some horizontal length, because normalising a zero vector gives NaN.
    /// </summary>
    private static Vector3 Right(Vector3 dir) => Vector3.Normalize(new Vector3(dir.Z, 0, -dir.X));

    /// <summary>An asphalt ribbon with edge lines and a dashed centre line; raised roads get side walls and ramp solids.</summary>
    public static void AddRoad(MeshBuilder b, List<ColliderPart> solids, RoadPlan road)
    {
        var p = road.Points;
        // A single point has no direction, and the code below reads p[1].
        if (p.Length < 2) return;
        float hw = road.Width / 2;
        var rights = new Vector3[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            // End points take the direction of their only segment. Inner points add the two unit
            // directions, so a long segment does not outweigh a short one: +Z followed by +X gives
            // a right side of about (0.71, 0, -0.71). Both segments use that same vector, so their
            // edges meet without a gap. Neighbouring points must differ, and a road must not
            // double straight back, or the result is NaN.
            var d = i == 0 ? p[1] - p[0] : i == p.Length - 1 ? p[i] - p[i - 1] : Vector3.Normalize(p[i + 1] - p[i]) + Vector3.Normalize(p[i] - p[i - 1]);
            d.Y = 0;
            rights[i] = Right(Vector3.Normalize(d));
        }
        // Keeps the asphalt above the ground plane at y = 0, where the two would otherwise flicker
        // through each other. It affects the drawing only; the ramp solids below use the unlifted
        // points.
        const float lift = 0.03f;
        var up = new Vector3(0, lift, 0);
        for (int i = 0; i + 1 < p.Length; i++)
        {
            Vector3 a = p[i] + up, c = p[i + 1] + up, ra = rights[i], rc = rights[i + 1];
            b.AddQuad(a - ra * hw, a + ra * hw, c + rc * hw, c - rc * hw, Asphalt, Vector3.UnitY);
            // Handles the left side (-1), then the right (+1). For a road 8 wide, the edge line
            // runs from 3.65 to 3.80 off the centre, leaving 0.2 of asphalt outside it.
            foreach (float s in new[] { -1f, 1f })
            {
                float e = hw - 0.35f;
                b.AddQuad(a + ra * s * e, a + ra * s * (e + 0.15f), c + rc * s * (e + 0.15f), c + rc * s * e, Line, Vector3.UnitY);
                if (road.Raised)
                {
                    // The embankment's side down to the ground.
                    var top0 = a + ra * s * hw; var top1 = c + rc * s * hw;
                    b.AddQuad(top0, top1, new Vector3(top1.X, 0, top1.Z), new Vector3(top0.X, 0, top0.Z), Color.FromHex("#7A6A52"), ra * s);
                    // The kerb strip starts 0.03 above the asphalt edge and ends 0.24 above it,
                    // leaning outwards by 0.01.
                    b.AddQuad(top0 + up, top1 + up, top1 + up * 8 + ra * s * 0.01f, top0 + up * 8 + ra * s * 0.01f, Kerb, ra * s);
                }
            }
            if (road.CentreLine)
            {
                var seg = c - a;
                float len = seg.Length();
                var dir = seg / len;
                // Dashes are 3 long, repeat every 8 and start 1 into each segment. A segment of
                // length 20 gets 1 to 4 and 9 to 12, since the one at 17 would reach the end; a
                // segment of length 4 or less gets none.
                for (float t = 1f; t + 3f < len; t += 8f)
                {
                    var q0 = a + dir * t + new Vector3(0, 0.005f, 0); var q1 = a + dir * (t + 3f) + new Vector3(0, 0.005f, 0);
                    var rr = Vector3.Lerp(ra, rc, t / len);
                    b.AddQuad(q0 - rr * 0.08f, q0 + rr * 0.08f, q1 + rr * 0.08f, q1 - rr * 0.08f, Line, Vector3.UnitY);
                }
            }
            // A raised road's segment lying on the ground at both ends needs no solid, as the
            // ground's box carries it. One raised end is enough to need a ramp.
            if (road.Raised && (p[i].Y > 0.01f || p[i + 1].Y > 0.01f))
            {
                var mid = (p[i] + p[i + 1]) / 2;
                var seg = p[i + 1] - p[i];
                var rot = Space3.LookRotation(Vector3.Normalize(seg));
                // Shifts the box by half its 0.8 thickness along its own down axis, so its top
                // face follows the planned surface on slopes too: a level segment at y = 2 is
                // solid from 1.2 to 2. The extra 0.6 of length below makes neighbouring boxes
                // overlap at the joints.
                var down = Vector3.Transform(new Vector3(0, -0.4f, 0), rot);
                solids.Add(ColliderPart.Box(mid + down, new Vector3(road.Width, 0.8f, seg.Length() + 0.6f), rot));
            }
        }
    }

    // ------------------------------------------------------------------ dressing

    private static void BuildDressing(Transform root, LevelPlan plan)
    {
        var o = Child(root, "Dressing");
        var b = new MeshBuilder();
        var solids = new List<ColliderPart>();
        var lamps = new MeshBuilder();
        foreach (var prop in plan.Props)
        {
            // System.Numerics applies the left matrix first, so the piece turns about its own
            // origin and is then moved. The other order would swing its position around the
            // level's origin.
            var placement = Matrix4x4.CreateFromQuaternion(Space3.Euler(0, prop.Yaw, 0)) * Matrix4x4.CreateTranslation(prop.Position);
            PropMeshes.Add(b, prop.Kind, prop.Size, prop.Colour, prop.Variant, placement);
            // Uses the same placement as the mesh, so the two line up. A piece that is not solid
            // is drawn but adds nothing to the collider.
            if (prop.Solid) PropSolids.Add(solids, prop.Kind, prop.Size, prop.Variant, placement);
        }
        Render(o, b);
        if (solids.Count > 0) o.AddComponent<CompoundCollider>().SetParts(solids.ToArray());
    }

    // ------------------------------------------------------------------ checkpoints

    /// <summary>Bay size of a checkpoint: width and length (the bus is 2.45 by 8.6).</summary>
    public static readonly Vector2 Bay = new(3.8f, 10.5f);

    /// <summary>
    /// The bay, marker and trigger sit under one "Stop" holder because CheckPoint.SetEnable
    /// switches its parent object, and all of them must go on and off together. The shelter hangs
    /// beside that holder, so it stays visible. For a boarding or drop-off type, CheckPoint.Awake
    /// looks for the spawner among its parents, so the station has to remain above it.
    /// </summary>
    private static CheckPoint BuildStop(Transform root, StopPlan stop, int index)
    {
        // A stop with passengers hangs under its spawner; the spawner stays on when the checkpoint goes off.
        Transform parent = root;
        PassengerSpawner? spawner = null;
        if (stop.Type != CheckPoint.Type.None)
        {
            var station = Child(root, "Station" + index, stop.Position, stop.Yaw);
            spawner = station.AddComponent<PassengerSpawner>();
            // Each stop begins two models further on, so stop 1 with three passengers takes models
            // 2, 3 and 4, wrapping at the end of the list. At a boarding stop the number added
            // here also sets the length of the sequence, 2 * n + 4 seconds.
            for (int k = 0; k < stop.Passengers; k++)
                if (Resources.Load(LevelTrafficModels.PassengerFolder + LevelTrafficModels.People[(index * 2 + k) % LevelTrafficModels.People.Length].Id) is { } t)
                {
                    t.SetActive(false);
                    t.Transform.SetParent(station.Transform, false);
                    spawner.passengers.Add(t);
                }
            BuildShelter(station.Transform, stop.Name);
            parent = station.Transform;
        }
        // Under a station the holder stays at the local origin, because the station already
        // carries the stop's position and yaw. Applying them twice would put an unturned stop at x
        // = 10 at x = 20.
        var holder = stop.Type != CheckPoint.Type.None
            ? Child(parent, "Stop" + index)
            : Child(parent, "Stop" + index, stop.Position, stop.Yaw);
        var cpObj = Child(holder.Transform, "CheckPoint");
        var trigger = cpObj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // One unit larger than the bay on each side, 5.8 by 12.5. Touching it only makes the
        // vehicle a candidate; CheckPoint.Holds still tests speed, distance and heading.
        trigger.Size = new Vector3(Bay.X + 2f, 4f, Bay.Y + 2f);
        trigger.Center = new Vector3(0, 2f, 0);
        var cp = cpObj.AddComponent<CheckPoint>();
        cp.type = stop.Type;
        BuildBay(holder.Transform);
        var hand = Child(holder.Transform, "FxHand", new Vector3(0, 5.2f, 0));
        var hb = new MeshBuilder();
        // Rolled half a turn to stand upside down, with the box above it as the arrow's shaft.
        hb.AddWedge(new Vector3(0, 0, 0), new Vector3(1.6f, 1.2f, 0.3f), BayColour, Space3.Euler(0, 0, 180));
        hb.AddBox(new Vector3(0, 1.1f, 0), new Vector3(0.6f, 1.1f, 0.3f), BayColour);
        var hm = Render(hand, hb, new Material("BayArrow") { Unlit = true, Color = Color.White }, merge: false);
        _ = hm;
        // Added after Child has placed the marker, because Bobbing takes its rest position in
        // Awake.
        hand.AddComponent<Bobbing>();
        cp.fxHand = hand.Transform;
        return cp;
    }

    private static void BuildBay(Transform holder)
    {
        var o = Child(holder, "Bay");
        var b = new MeshBuilder();
        // Half sizes of the bay, 1.9 and 5.25, the stripe thickness and the paint height. The
        // paint lies at 0.06, above the asphalt's 0.03 lift and the glow's 0.05, so neither covers
        // it.
        float w = Bay.X / 2, l = Bay.Y / 2, t = 0.22f, y = 0.06f;
        b.AddQuad(new(-w, y, -l), new(w, y, -l), new(w, y, -l + t), new(-w, y, -l + t), BayColour, Vector3.UnitY);
        b.AddQuad(new(-w, y, l - t), new(w, y, l - t), new(w, y, l), new(-w, y, l), BayColour, Vector3.UnitY);
        b.AddQuad(new(-w, y, -l), new(-w + t, y, -l), new(-w + t, y, l), new(-w, y, l), BayColour, Vector3.UnitY);
        b.AddQuad(new(w - t, y, -l), new(w, y, -l), new(w, y, l), new(w - t, y, l), BayColour, Vector3.UnitY);
        // Chevrons pointing the way the bus must face.
        for (int i = 0; i < 3; i++)
        {
            // The chevrons start at -2.5, -0.3 and 1.9, with their tips 1.2 further along local
            // +Z, the heading CheckPoint compares with the vehicle's. The last tip, at 3.1, is
            // still well inside the bay.
            float z = -2.5f + i * 2.2f;
            b.AddQuad(new(-1.2f, y, z), new(-0.9f, y, z - 0.3f), new(0.15f, y, z + 0.9f), new(-0.15f, y, z + 1.2f), BayColour, Vector3.UnitY);
            b.AddQuad(new(0.9f, y, z - 0.3f), new(1.2f, y, z), new(0.15f, y, z + 1.2f), new(-0.15f, y, z + 0.9f), BayColour, Vector3.UnitY);
        }
        // Corner posts.
        foreach (var (x, z) in new[] { (-w, -l), (w, -l), (-w, l), (w, l) })
            b.AddBox(new(x, 0.6f, z), new(0.12f, 1.2f, 0.12f), BayColour);
        Render(o, b, new Material("Bay") { Unlit = true, Color = Color.White }, merge: false);
        var fill = Child(holder, "BayGlow");
        var fb = new MeshBuilder();
        fb.AddQuad(new(-w, 0.05f, -l), new(w, 0.05f, -l), new(w, 0.05f, l), new(-w, 0.05f, l), Color.White, Vector3.UnitY);
        // Adds a side wall and an end wall on each pass, from 0.05 up to 1.4, with normals facing
        // into the bay; the double-sided material shows them from outside as well.
        for (int s = -1; s <= 1; s += 2)
        {
            fb.AddQuad(new(s * w, 0.05f, -l), new(s * w, 0.05f, l), new(s * w, 1.4f, l), new(s * w, 1.4f, -l), Color.White, new Vector3(-s, 0, 0));
            fb.AddQuad(new(-w, 0.05f, s * l), new(w, 0.05f, s * l), new(w, 1.4f, s * l), new(-w, 1.4f, s * l), Color.White, new Vector3(0, 0, -s));
        }
        // The vertices are white, so the green tint and the 0.22 opacity come from this material,
        // which needs the transparent mode for the opacity to show.
        Render(fill, fb, new Material("BayGlow") { Unlit = true, Color = new Color(0.3f, 0.9f, 0.5f, 0.22f), RenderMode = RenderMode.Transparent, DoubleSided = true }, merge: false);
    }

    /// <summary>A bus-stop shelter on the right of the bay (roof, back wall, bench, sign with the stop's name).</summary>
    private static void BuildShelter(Transform station, string name)
    {
        // Puts the centre 4.5 to the right of the bay's middle. The slab, 2.8 wide, then begins at
        // 3.1, clear of the bay's edge at 1.9 and the trigger's at 2.9.
        var o = Child(station, "Shelter", new Vector3(Bay.X / 2 + 2.6f, 0, 0));
        var b = new MeshBuilder();
        var frame = Color.FromHex("#3C4A5C");
        b.AddBox(new(0, 0.08f, 0), new(2.8f, 0.16f, 6f), Kerb);
        foreach (var z in new[] { -2.7f, 2.7f })
            foreach (var x in new[] { -0.9f, 0.9f })
                b.AddBox(new(x, 1.3f, z), new(0.1f, 2.5f, 0.1f), frame);
        b.AddBox(new(0, 2.6f, 0), new(2.4f, 0.14f, 6.2f), Color.FromHex("#2E9E6B"));
        b.AddBox(new(0.95f, 1.4f, 0), new(0.05f, 1.9f, 5.4f), Color.FromHex("#9FB8CC"));
        b.AddBox(new(0.4f, 0.5f, 0), new(0.5f, 0.08f, 3.5f), Color.FromHex("#C9A227"));
        b.AddBox(new(-0.9f, 2.1f, 3.2f), new(0.1f, 4.2f, 0.1f), frame);
        b.AddBox(new(-0.9f, 3.9f, 3.2f), new(0.08f, 0.6f, 0.9f), Color.FromHex("#2F63C4"));
        Render(o, b);
        var solid = o.AddComponent<BoxCollider>();
        // One box stands in for the bench and back wall, from -0.2 to 1.0 across, leaving the side
        // towards the bay open.
        solid.Size = new Vector3(1.2f, 2.5f, 6f);
        solid.Center = new Vector3(0.4f, 1.25f, 0);
        if (!string.IsNullOrEmpty(name))
        {
            // The board spans -0.94 to -0.86, so the two texts at -0.97 and -0.83 stand 0.03 clear
            // of its faces, turned opposite ways to be read from both sides.
            var sign = Child(o.Transform, "StopName", new Vector3(-0.97f, 3.9f, 3.2f), -90);
            var t = sign.AddComponent<TextMesh>();
            t.Text = name;
            t.CharacterSize = 0.22f;
            t.Color = Color.White;
            var back = Child(o.Transform, "StopNameBack", new Vector3(-0.83f, 3.9f, 3.2f), 90);
            var t2 = back.AddComponent<TextMesh>();
            t2.Text = name;
            t2.CharacterSize = 0.22f;
            t2.Color = Color.White;
        }
    }
}

/// <summary>Floats the checkpoint's hint marker up and down and turns it slowly.</summary>
public class Bobbing : Behaviour
{
    private Vector3 _base;
    private float _t;

    /// <summary>
    /// Later offsets are measured from this rest position, so the marker cannot drift away from it.
    /// </summary>
    protected override void Awake() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // A swing of 0.35 each way about every 2.1 s (2π / 3), so a marker at 5.2 moves between
        // 4.85 and 5.55. The turn below, 60 degrees per second, takes 6 s.
        Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(_t * 3f) * 0.35f, 0);
        Transform.LocalRotation = Space3.Euler(0, _t * 60f, 0);
    }
}

/// <summary>Starts a pedestrian at its own waypoint of the shared walk path.</summary>
public class WalkerStart : Behaviour
{
    public int waypoint;

    /// <summary>
    /// Runs in Start because Build assigns the waypoint only after AddComponent has returned.
    /// Without a mover or a path the pedestrian is left standing.
    /// </summary>
    protected override void Start()
    {
        var mover = GetComponent<SplineMove>();
        if (mover is null || mover.pathContainer is null) return;
        mover.StartMove(waypoint);
    }
}

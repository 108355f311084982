/*
 * Serves a straight road as the game's world. Create makes the root object with a Streamer on it;
 * BuildMap must follow, because until then the Streamer waits and there are no segments to switch.
 * All segments are built in that one call, and streaming afterwards only toggles them: the
 * Streamer calls UpdateChunks when the vehicle enters another segment, which sets the active
 * segments and the current one. Positions are measured from the root, so shifting root and vehicle
 * together changes no segment index. Spawn, route start and debug points are made on demand and
 * cached by id.
 */
using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Scenes;

/// <summary>
/// A built-in world until the chunk world plugs in: a dual two-lane highway running 8 km along +Z through farmland
/// and hills, in 500 m segments (each one merged mesh and one compound collider of its solid parts), streamed around
/// the vehicle as it drives. Every city has a spawn point in the right-hand lane near the start (heading +Z) and a
/// second one 6 km on. The ground is 600 m wide; a wall stands along its sides and across both ends of the road.
/// </summary>
public sealed class HighwayWorld : IGameWorld
{
    /// <summary>
    /// The farmland tiles (5 of 100 m) and the gantry offset (250 m) in BuildSegment are written
    /// for this length and must change with it.
    /// </summary>
    public const float SegmentLength = 500f;
    public const int SegmentCount = 17;
    /// <summary>
    /// Puts local z = 0 at the start of segment 1, so the spawn points near the start have a whole
    /// segment of road behind them.
    /// </summary>
    public const float StartZ = -500f;
    /// <summary>Centre line x of the right-hand (slow) and left-hand (fast) lanes of the +Z carriageway.</summary>
    public const float SlowLaneX = 7.1f, FastLaneX = 3.4f;
    /// <summary>
    /// Measured from the vehicle to a segment's centre, not to its edge. Entering a segment at z =
    /// 3000 activates the centres 1750 to 4250, so the road reaches to 4500; just before z = 3500
    /// there is still 1000 m of it ahead.
    /// </summary>
    public const float StreamDistance = 1500f;
    /// <summary>Half the width of the ground (x), where the side walls stand.</summary>
    public const float HalfWidth = 300f;
    public const float EndZ = StartZ + SegmentCount * SegmentLength;

    public Transform Root { get; }
    /// <summary>
    /// The list position is the segment index; the lookups by z rely on that order.
    /// </summary>
    public readonly List<SceneObject> Segments = new();
    /// <summary>
    /// Filled together with _navStarts on a city's first request, so a city has either both entries
    /// or neither.
    /// </summary>
    private readonly Dictionary<int, Transform[]> _spawns = new();
    private readonly Dictionary<int, Transform[]> _navStarts = new();
    private readonly Dictionary<int, Transform> _debug = new();
    /// <summary>
    /// Index of the current segment, -1 until one has been chosen. A position off the road leaves
    /// the last value standing.
    /// </summary>
    private int _current = -1;
    private bool _built;

    private HighwayWorld(Transform parent)
    {
        var root = new SceneObject("World");
        root.Transform.SetParent(parent, false);
        Root = root.Transform;
        root.AddComponent<Streamer>().world = this;
    }

    /// <summary>The highway has no portals: streams the segments whenever the vehicle drives into another one.</summary>
    public sealed class Streamer : Behaviour
    {
        public HighwayWorld? world;
        /// <summary>
        /// Starts at a value no position on the road yields, so the first frame with a built map
        /// and a vehicle streams at once.
        /// </summary>
        private int _segment = int.MinValue;

        protected override void LateUpdate()
        {
            var car = Trakora.Engine.Vehicles.CarController.Player;
            if (world is null || !world._built || car is null || !car) return;
            // Subtracting the root's position keeps the index steady through an origin shift;
            // without it a shift would look like a jump to another segment.
            int i = (int)MathF.Floor((car.Transform.Position.Z - world.Root.Position.Z - StartZ) / SegmentLength);
            if (i == _segment) return;
            _segment = i;
            world.UpdateChunks();
        }
    }

    public static HighwayWorld Create(Transform parent) => new(parent);

    /// <summary>
    /// Repeated calls do nothing, so segments are never added twice.
    /// </summary>
    public void BuildMap()
    {
        if (_built) return;
        _built = true;
        for (int i = 0; i < SegmentCount; i++) Segments.Add(BuildSegment(i));
    }

    /// <summary>
    /// Hangs the marker on the root and not on a segment, so it stays active when streaming
    /// switches off the road beneath it.
    /// </summary>
    private Transform Point(string name, Vector3 localPos, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Root, false);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = Space3.Euler(0, yaw, 0);
        return o.Transform;
    }

    /// <summary>
    /// As an iterator it runs nothing until first stepped, and it calls done only on the step after
    /// the yield, even for cached points. The caller has to keep stepping it to the end.
    /// </summary>
    public IEnumerator GetSpawnPoints(int cityId, Action<Transform[]> done)
    {
        if (!_spawns.TryGetValue(cityId, out var points))
        {
            // The double modulo maps negative ids into 0 to 4 too: city 7 gives 2 and z = 160,
            // city -1 gives 4 and z = 280. Cities whose ids differ by 5 share a place but own
            // separate transforms.
            float z = 40f + 60f * (((cityId % 5) + 5) % 5);
            points = new[]
            {
                Point($"spawn {cityId} a", new Vector3(SlowLaneX, 0, z)),
                Point($"spawn {cityId} b", new Vector3(SlowLaneX, 0, 6000f + z)),
            };
            _spawns[cityId] = points;
            // The route starts 30 m ahead of the first spawn point, in the same lane.
            _navStarts[cityId] = new[] { Point($"navStart {cityId}", new Vector3(SlowLaneX, 0, z + 30f)) };
        }
        yield return null; // the spawn chunks' environments arrive a frame later
        done(points);
    }

    /// <summary>
    /// Empty until GetSpawnPoints has been stepped for this city, since that is where the points
    /// are made.
    /// </summary>
    public Transform[] GetNavStartPoints(int cityId) => _navStarts.TryGetValue(cityId, out var p) ? p : Array.Empty<Transform>();

    public Transform? DebugPortal(int slotId)
    {
        if (slotId < 0) return null;
        // Slots lie 100 m apart in the fast lane, slot 3 at z = 320. The point is made on first
        // request and the same one is returned afterwards.
        if (!_debug.TryGetValue(slotId, out var t)) _debug[slotId] = t = Point($"debug slot {slotId}", new Vector3(FastLaneX, 0, 20f + 100f * slotId));
        return t;
    }

    /// <summary>
    /// Looks at z only. It activates just this one segment; the neighbours follow with
    /// UpdateChunks, which may also switch this one off again if the vehicle is far away.
    /// </summary>
    public bool MakeCurrentChunkNear(Vector3 worldPosition)
    {
        float local = worldPosition.Z - Root.Position.Z;
        // Floor, not a plain cast, rejects positions just before the road: local z = -600 gives
        // -0.2, which floors to -1, while a cast would give 0. Local z = 1234 gives 3.468, so
        // segment 3.
        int i = (int)MathF.Floor((local - StartZ) / SegmentLength);
        if (i < 0 || i >= Segments.Count) return false;
        _current = i;
        Segments[i].SetActive(true);
        return true;
    }

    /// <summary>
    /// Segments are complete once BuildMap returns, so having a current one is enough.
    /// </summary>
    public bool CurrentChunkReady => _current >= 0;

    public void UpdateChunks()
    {
        var car = Trakora.Engine.Vehicles.CarController.Player;
        // Without a vehicle the streaming centres on local z = 0, which makes segment 1 current.
        float z = car is not null && car ? car.Transform.Position.Z - Root.Position.Z : 0;
        for (int i = 0; i < Segments.Count; i++)
        {
            float centre = StartZ + (i + 0.5f) * SegmentLength;
            bool on = MathF.Abs(centre - z) <= StreamDistance;
            if (Segments[i].ActiveSelf != on) Segments[i].SetActive(on);
            // The half-open range gives a position exactly on a boundary to the later segment,
            // matching the Floor used elsewhere.
            if (z >= centre - SegmentLength / 2 && z < centre + SegmentLength / 2) _current = i;
        }
    }

    /// <summary>
    /// Does nothing here: the colliders stay as they are during a shift.
    /// </summary>
    public void SetCurrentChunkCollidersEnabled(bool enabled) { }

    /// <summary>On the ground between the walls, no deeper or higher than a kilometre.</summary>
    public bool OnMap(Vector3 local)
        => GameWorld.WithinFarLimit(local) && MathF.Abs(local.X) <= HalfWidth && local.Z >= StartZ && local.Z <= EndZ && MathF.Abs(local.Y) <= 1000f;

    // ---- geometry ----

    private static readonly Color Asphalt = Color.FromHex("#3B3D40");
    private static readonly Color Shoulder = Color.FromHex("#55575A");
    private static readonly Color Line = Color.FromHex("#E9E9E4");
    private static readonly Color Barrier = Color.FromHex("#B9BCBF");
    private static readonly Color Post = Color.FromHex("#7C8084");

    /// <summary>
    /// Builds one segment in root coordinates: its own transform stays at the origin and z0 to z1
    /// is baked into the mesh and collider parts. Visible shapes go into b and solid ones into
    /// solids, so a shape that should stop the vehicle needs an entry in both.
    /// </summary>
    private SceneObject BuildSegment(int index)
    {
        float z0 = StartZ + index * SegmentLength, z1 = z0 + SegmentLength, zc = (z0 + z1) / 2;
        var seg = new SceneObject($"Segment {index}");
        seg.Transform.SetParent(Root, false);
        // A fixed seed per segment gives the same scenery on every run. The draws are sequential,
        // so adding or removing one changes everything placed after it in the segment.
        var rng = new Random(1000 + index);
        var b = new MeshBuilder();

        // Farmland in strips of slightly different greens and yellows.
        for (int side = -1; side <= 1; side += 2)
            for (int strip = 0; strip < 6; strip++)
            {
                // Six 40 m strips cover x from 13, the shoulder's edge, to 253 on each side.
                float x0 = 13f + strip * 40f;
                for (int k = 0; k < 5; k++)
                {
                    var col = ((strip + k + index) % 3) switch
                    {
                        0 => Color.FromHex("#5E8A3C"),
                        1 => Color.FromHex("#6F9A44"),
                        _ => Color.FromHex("#8FA24E"),
                    };
                    b.AddPlane(new Vector3(side * (x0 + 20f), -0.02f, z0 + 50f + k * 100f), 40f, 100f, col);
                }
            }
        // Carriageways, median and shoulders.
        b.AddBox(new Vector3(0, -0.05f, zc), new Vector3(26f, 0.1f, SegmentLength), Shoulder);
        for (int side = -1; side <= 1; side += 2)
        {
            // The layers are stacked by small heights so that no surfaces coincide and flicker:
            // shoulder top at 0, asphalt at 0.015, markings at 0.025.
            b.AddBox(new Vector3(side * 5.25f, 0.005f, zc), new Vector3(7.5f, 0.02f, SegmentLength), Asphalt);
            b.AddBox(new Vector3(side * 1.6f, 0.02f, zc), new Vector3(0.15f, 0.01f, SegmentLength), Line);   // inner edge line
            b.AddBox(new Vector3(side * 8.9f, 0.02f, zc), new Vector3(0.15f, 0.01f, SegmentLength), Line);   // outer edge line
            for (float z = z0; z < z1; z += 15f)
                b.AddBox(new Vector3(side * 5.25f, 0.02f, z + 3f), new Vector3(0.15f, 0.01f, 6f), Line);   // lane dashes
            // Guardrails on posts.
            b.AddBox(new Vector3(side * 12.2f, 0.65f, zc), new Vector3(0.08f, 0.3f, SegmentLength), Barrier);
            for (float z = z0; z < z1; z += 4f)
                b.AddBox(new Vector3(side * 12.3f, 0.35f, z), new Vector3(0.1f, 0.7f, 0.1f), Post);
        }
        // Concrete median barrier and lamp posts on it.
        b.AddBox(new Vector3(0, 0.45f, zc), new Vector3(0.6f, 0.9f, SegmentLength), Color.FromHex("#C8C6BE"));
        for (float z = z0 + 25f; z < z1; z += 50f)
        {
            b.AddBox(new Vector3(0, 5f, z), new Vector3(0.18f, 10f, 0.18f), Post);
            b.AddBox(new Vector3(0, 9.9f, z), new Vector3(4.4f, 0.12f, 0.2f), Post);
            for (int side = -1; side <= 1; side += 2)
                b.AddBox(new Vector3(side * 2.1f, 9.8f, z), new Vector3(0.6f, 0.1f, 0.3f), Color.FromHex("#EDE8D0"));
        }
        // The guard rail boxes span x 12.15 to 12.35, covering both rail and posts, so the posts
        // need no parts of their own.
        var solids = new List<ColliderPart>
        {
            // The median, the guard rails.
            ColliderPart.Box(new Vector3(0, 0.45f, zc), new Vector3(0.6f, 0.9f, SegmentLength)),
            ColliderPart.Box(new Vector3(-12.25f, 0.5f, zc), new Vector3(0.2f, 1f, SegmentLength)),
            ColliderPart.Box(new Vector3(12.25f, 0.5f, zc), new Vector3(0.2f, 1f, SegmentLength)),
        };
        // Repeats the lamp posts' spacing from the mesh loop above; the two must stay in step.
        for (float z = z0 + 25f; z < z1; z += 50f) solids.Add(ColliderPart.Box(new Vector3(0, 5f, z), new Vector3(0.6f, 10f, 0.6f)));
        // Trees along the fields, farm houses and distant hills.
        for (int i = 0; i < 36; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            float x = side * (16f + (float)rng.NextDouble() * 120f);
            float z = z0 + (float)rng.NextDouble() * SegmentLength;
            float h = 5f + (float)rng.NextDouble() * 5f;
            b.AddCylinder(new Vector3(x, 1f, z), 0.25f, 2f, Color.FromHex("#5A4632"), 6);
            // Only the trunk is solid; the crown has no collider.
            solids.Add(ColliderPart.Capsule(new Vector3(x, 1.5f, z), 0.3f, 3f));
            var leaf = rng.Next(3) switch { 0 => Color.FromHex("#2F5E2A"), 1 => Color.FromHex("#3B6E30"), _ => Color.FromHex("#4A7A34") };
            b.AddCylinder(new Vector3(x, 2f + h / 2, z), 1.8f + (float)rng.NextDouble(), h, leaf, 7, topRadius: 0.1f);
        }
        for (int i = 0; i < 3; i++)
        {
            int side = rng.Next(2) == 0 ? -1 : 1;
            float x = side * (40f + (float)rng.NextDouble() * 150f);
            // Keeps house centres 60 m away from both segment ends, so no house reaches into the
            // next segment.
            float z = z0 + 60f + (float)rng.NextDouble() * (SegmentLength - 120f);
            float w = 8f + (float)rng.NextDouble() * 6f, d = 10f + (float)rng.NextDouble() * 8f, h = 3.5f + rng.Next(3) * 3f;
            var wall = rng.Next(3) switch { 0 => Color.FromHex("#D8D0C0"), 1 => Color.FromHex("#E6E1D6"), _ => Color.FromHex("#C9B8A0") };
            b.AddBox(new Vector3(x, h / 2, z), new Vector3(w, h, d), wall);
            // The extra 2 m takes in the roof, whose wedges span h to h + 2.
            solids.Add(ColliderPart.Box(new Vector3(x, (h + 2f) / 2, z), new Vector3(w, h + 2f, d)));
            // Two wedges of half the depth, one turned by 180 degrees, form the gable roof.
            b.AddWedge(new Vector3(x, h + 1f, z - d / 4), new Vector3(w + 0.4f, 2f, d / 2 + 0.2f), Color.FromHex("#8E3B2E"), Space3.Euler(0, 180, 0));
            b.AddWedge(new Vector3(x, h + 1f, z + d / 4), new Vector3(w + 0.4f, 2f, d / 2 + 0.2f), Color.FromHex("#8E3B2E"));
            for (int k = 0; k < 3; k++)
                b.AddBox(new Vector3(x - side * (w / 2 + 0.02f), h * 0.55f, z - d / 3 + k * d / 3), new Vector3(0.05f, 1.2f, 1.4f), Color.FromHex("#3D5670"));
        }
        for (int i = 0; i < 4; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            // Hill centres lie beyond the side walls, which end at x = 320, and the hills get no
            // collider.
            float x = side * (320f + (float)rng.NextDouble() * 200f);
            float z = z0 + (float)rng.NextDouble() * SegmentLength;
            float r = 90f + (float)rng.NextDouble() * 90f, h = 60f + (float)rng.NextDouble() * 80f;
            b.AddCylinder(new Vector3(x, h / 2 - 5f, z), r, h, Color.FromHex("#6E8A5A"), 9, smooth: true, caps: false, topRadius: r * 0.25f);
        }
        var mesh = seg.AddComponent<MeshRenderer>();
        mesh.Mesh = b.ToMesh($"Segment {index}");

        // Gantry sign every other segment.
        if (index % 2 == 1)
        {
            var gantry = new SceneObject("Gantry");
            gantry.Transform.SetParent(seg.Transform, false);
            gantry.Transform.LocalPosition = new Vector3(0, 0, z0 + 250f);
            var g = new MeshBuilder();
            g.AddBox(new Vector3(10.5f, 3.5f, 0), new Vector3(0.35f, 7f, 0.35f), Post);
            g.AddBox(new Vector3(0.6f, 3.5f, 0), new Vector3(0.35f, 7f, 0.35f), Post);
            // The gantry mesh is relative to its own object, but the solids belong to the segment,
            // so z0 + 250 has to be added here.
            foreach (float x in new[] { 10.5f, 0.6f }) solids.Add(ColliderPart.Box(new Vector3(x, 3.5f, z0 + 250f), new Vector3(0.5f, 7f, 0.5f)));
            g.AddBox(new Vector3(5.5f, 6.9f, 0), new Vector3(10.4f, 0.3f, 0.3f), Post);
            g.AddBox(new Vector3(5.5f, 5.6f, -0.12f), new Vector3(7.5f, 2.2f, 0.1f), Color.FromHex("#1D6B3A"));
            gantry.AddComponent<MeshRenderer>().Mesh = g.ToMesh("Gantry");
            var textObj = new SceneObject("GantryText");
            textObj.Transform.SetParent(gantry.Transform, false);
            // Just in front of the board, whose near face is at z = -0.17, on the side that
            // traffic heading +Z sees.
            textObj.Transform.LocalPosition = new Vector3(5.5f, 5.6f, -0.2f);
            var text = textObj.AddComponent<TextMesh>();
            text.Text = index % 4 == 1 ? "京港澳高速  G4\n前方出口 2 公里" : "服务区 5 公里\n限速 100";
            text.CharacterSize = 0.65f;
            text.Color = Color.White;
        }

        // Colliders: the ground; the solid parts; the walls along the ground's sides and across the road's ends.
        AddBox(seg, new Vector3(0, -0.5f, zc), new Vector3(2 * HalfWidth, 1f, SegmentLength), 10);
        const float wallH = 60f, wallT = 20f;
        foreach (int side in new[] { -1, 1 })
            solids.Add(ColliderPart.Box(new Vector3(side * (HalfWidth + wallT / 2), wallH / 2 - 5f, zc), new Vector3(wallT, wallH, SegmentLength + 2 * wallT)));
        if (index == 0) solids.Add(ColliderPart.Box(new Vector3(0, wallH / 2 - 5f, z0 - wallT / 2), new Vector3(2 * HalfWidth, wallH, wallT)));
        if (index == SegmentCount - 1) solids.Add(ColliderPart.Box(new Vector3(0, wallH / 2 - 5f, z1 + wallT / 2), new Vector3(2 * HalfWidth, wallH, wallT)));
        var solid = new SceneObject("Solids");
        solid.Transform.SetParent(seg.Transform, false);
        // Has to come after the last addition to solids, because the list is copied into an array
        // here.
        solid.AddComponent<CompoundCollider>().SetParts(solids.ToArray());
        return seg;
    }

    private static void AddBox(SceneObject seg, Vector3 centre, Vector3 size, int layer)
    {
        var o = new SceneObject("Collider") { Layer = layer };
        o.Transform.SetParent(seg.Transform, false);
        o.Transform.LocalPosition = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;

namespace Trakora.World.Navigation;

/// <summary>
/// Every road of the built world drawn flat on the minimap layer, under the lit route: one ribbon per lane pair along
/// the centre line of each way through each chunk, highways amber, streets grey. It lies below the world root, so every
/// origin shift moves it. The ribbons are as wide as the map's zoom asks (a few screen units); each width is built once,
/// in regions of 4 km so that the corner map draws only the few around the vehicle.
/// </summary>
public class MinimapRoads : Behaviour
{
    public const string ObjectName = "MinimapRoads";
    public const float RegionSize = 4000f;
    /// <summary>Chunks of city streets are named after themes that begin so.</summary>
    public const string TownThemePrefix = "jiedao";
    public static readonly Color StreetColor = new(0.46f, 0.5f, 0.56f);
    public static readonly Color HighwayColor = new(0.86f, 0.62f, 0.28f);

    public static readonly Color TownColor = new(0.15f, 0.19f, 0.24f);

    /// <summary>The polylines (world-root-local points, y = 0) and whether each is a highway.</summary>
    public readonly List<(Vector3[] Points, bool Highway)> lines = new();
    /// <summary>Town cells (city streets): centre and the cell's corners, world-root-local, tinted under the roads.</summary>
    public readonly List<Vector3[]> towns = new();
    public float width;

    private readonly Dictionary<int, List<Mesh>> _byWidth = new();
    private readonly List<MeshRenderer> _renderers = new();
    private static readonly Material RoadMaterial = new("MinimapRoads") { Unlit = true, FogEnabled = false, DoubleSided = true };

    /// <summary>The roads of the chunk world in the scene, made once it is built; none without one.</summary>
    public static MinimapRoads? Ensure()
    {
        if (BuildingManager.Instance is not { } b || b.chuncks.Length == 0) return null;
        var existing = b.Transform.Find(ObjectName);
        if (existing is not null) return existing.GetComponent<MinimapRoads>();
        var o = new SceneObject(ObjectName) { Layer = RoadSkeletonDB.MinimapLayer };
        o.Transform.SetParent(b.Transform, false);
        var roads = o.AddComponent<MinimapRoads>();
        roads.Collect(b);
        return roads;
    }

    /// <summary>Takes the centre line of every lane path of every built chunk, with the points where it turns.</summary>
    public void Collect(BuildingManager world)
    {
        lines.Clear();
        towns.Clear();
        var root = world.Transform;
        foreach (var chunk in world.chuncks)
        {
            if (chunk is null) continue;
            bool highway = chunk.data?.isHighway ?? false;
            if (chunk.SceneObject.Name.StartsWith(TownThemePrefix, StringComparison.Ordinal))
            {
                const float h = BuildingManager.Scaler * 0.5f;
                towns.Add(new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) }
                    .Select(p => root.InverseTransformPoint(chunk.Transform.TransformPoint(p)) with { Y = 0.1f }).ToArray());
            }
            foreach (var lanes in chunk.CarWorkPaths)
            {
                var path = lanes.walkPath ?? lanes.GetComponent<Trakora.World.Traffic.CarWalkPath>();
                if (path is null || path.pathPoint.Length < 2) continue;
                var pts = path.pathPoint.Select(p => root.InverseTransformPoint(chunk.Transform.TransformPoint(p)) with { Y = 0 }).ToArray();
                lines.Add((Simplify(pts), highway));
            }
        }
    }

    /// <summary>Drops points where the line goes on straight (within 1.5 degrees).</summary>
    internal static Vector3[] Simplify(Vector3[] pts)
    {
        if (pts.Length <= 2) return pts;
        var kept = new List<Vector3> { pts[0] };
        for (int i = 1; i < pts.Length - 1; i++)
        {
            var a = pts[i] - kept[^1];
            var b = pts[i + 1] - pts[i];
            if (a.LengthSquared() < 1e-6f) continue;
            if (b.LengthSquared() < 1e-6f || Space3.Angle(a, b) > 1.5f) kept.Add(pts[i]);
        }
        kept.Add(pts[^1]);
        return kept.ToArray();
    }

    private static int StepOf(float metres) => (int)MathF.Round(MathF.Log(MathF.Max(1f, metres)) / MathF.Log(1.3f));

    /// <summary>Builds the roads at widths the map will ask for, ahead (while the scene is still covered).</summary>
    public void Prepare(IEnumerable<float> widths)
    {
        foreach (float metres in widths)
        {
            int step = StepOf(metres);
            if (!_byWidth.ContainsKey(step)) _byWidth[step] = Build(MathF.Pow(1.3f, step));
        }
    }

    /// <summary>Shows the roads at a width (metres), built on first use; widths go in steps of about a third.</summary>
    public void SetWidth(float metres)
    {
        int step = StepOf(metres);
        float w = MathF.Pow(1.3f, step);
        if (w == width && _renderers.Count > 0) return;
        width = w;
        if (!_byWidth.TryGetValue(step, out var meshes)) _byWidth[step] = meshes = Build(w);
        while (_renderers.Count < meshes.Count)
        {
            var o = new SceneObject("region") { Layer = SceneObject.Layer };
            o.Transform.SetParent(Transform, false);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Material = RoadMaterial;
            mr.BatchingStatic = false;
            _renderers.Add(mr);
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            bool used = i < meshes.Count;
            if (used) _renderers[i].Mesh = meshes[i];
            if (_renderers[i].SceneObject.ActiveSelf != used) _renderers[i].SceneObject.SetActive(used);
        }
    }

    /// <summary>One mesh per region holding any road: flat ribbons with mitred joints, vertex-coloured.</summary>
    public List<Mesh> Build(float w)
    {
        var regions = new SortedDictionary<(int, int), MeshBuilder>();
        MeshBuilder RegionOf(Vector3 p)
        {
            var key = ((int)MathF.Floor(p.X / RegionSize), (int)MathF.Floor(p.Z / RegionSize));
            if (!regions.TryGetValue(key, out var mb)) regions[key] = mb = new MeshBuilder();
            return mb;
        }
        foreach (var q in towns)
            RegionOf((q[0] + q[2]) * 0.5f).AddQuad(q[0], q[1], q[2], q[3], TownColor, Vector3.UnitY);
        float half = w * 0.5f;
        foreach (var (pts, highway) in lines)
        {
            var c = highway ? HighwayColor : StreetColor;
            var mb = RegionOf(pts[pts.Length / 2]);
            // Highways a little above streets where they meet.
            float y = highway ? 0.8f : 0.5f;
            Vector3 prevL = default, prevR = default;
            for (int i = 0; i < pts.Length; i++)
            {
                var dirIn = i > 0 ? Vector3.Normalize(pts[i] - pts[i - 1]) : Vector3.Normalize(pts[1] - pts[0]);
                var dirOut = i < pts.Length - 1 ? Vector3.Normalize(pts[i + 1] - pts[i]) : dirIn;
                var sideIn = new Vector3(dirIn.Z, 0, -dirIn.X);
                var sideOut = new Vector3(dirOut.Z, 0, -dirOut.X);
                var side = sideIn + sideOut;
                side = side.LengthSquared() < 1e-6f ? sideIn : Vector3.Normalize(side);
                float miter = MathF.Min(3f, 1f / MathF.Max(0.3f, Vector3.Dot(side, sideIn)));
                var p = pts[i] with { Y = y };
                var l = p - side * half * miter;
                var r = p + side * half * miter;
                if (i > 0) mb.AddQuad(prevL, prevR, r, l, c, Vector3.UnitY);
                prevL = l; prevR = r;
            }
            // Round the ends a little: a square cap as long as the ribbon is wide keeps joints between chunks closed.
            Cap(mb, pts[0] with { Y = y }, Vector3.Normalize(pts[0] - pts[1]), half, c);
            Cap(mb, pts[^1] with { Y = y }, Vector3.Normalize(pts[^1] - pts[^2]), half, c);
        }
        var meshes = new List<Mesh>();
        foreach (var (key, mb) in regions)
            if (mb.TriangleCount > 0) meshes.Add(mb.ToMesh($"MinimapRoads {key.Item1},{key.Item2} {w:0}m"));
        return meshes;
    }

    private static void Cap(MeshBuilder mb, Vector3 end, Vector3 outward, float half, Color c)
    {
        var side = new Vector3(outward.Z, 0, -outward.X);
        var l = end - side * half; var r = end + side * half;
        mb.AddQuad(l, r, r + outward * half, l + outward * half, c, Vector3.UnitY);
    }
}

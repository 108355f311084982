using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Chunks;

/// <summary>
/// The chunk skeleton templates, one per theme, registered as code templates under the themes' resource paths and laid
/// out from the skeleton records: "pivot" (the road mesh and its collider), "traffic" (lane paths and their lane switches), "slot_root",
/// "nav_root" (portals with their triggers and one-way links), "minimap" with "line_root" (one curved line per link).
/// The road geometry of a theme is built once and shared by all its chunks.
/// </summary>
public static class ChunkSkeletons
{
    public const string SkeletonsPath = "roads/" + RoadSkeletonDB.FileName;

    private static readonly Dictionary<int, RoadGeometry.Result> Geometry = new();
    private static readonly object Gate = new();

    /// <summary>The shipped skeleton records (throws when the file is missing or damaged; see <see cref="TryLoadShipped"/>).</summary>
    public static RoadSkeletonDB LoadShipped() => RoadSkeletonDB.Load(Resources.AssetPath(SkeletonsPath));

    private static (string Path, RoadSkeletonDB? Db)? _shipped;

    /// <summary>
    /// The shipped skeleton records, read once per file; null when the file is missing, damaged or holds no chunk shape,
    /// which is logged once, naming the file (the game then drives the built-in highway, as with a damaged road network).
    /// </summary>
    public static RoadSkeletonDB? TryLoadShipped()
    {
        var path = Resources.AssetPath(SkeletonsPath);
        lock (Gate)
        {
            if (_shipped is { } known && known.Path == path) return known.Db;
            RoadSkeletonDB? db = null;
            try
            {
                db = RoadSkeletonDB.Load(path);
                if (db.shapes.Length == 0) throw new System.Text.Json.JsonException("it holds no chunk shape");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Log.Error($"**** chunk skeletons {path} cannot be read: {e.Message}; the road network cannot be built");
                db = null;
            }
            _shipped = (path, db);
            return db;
        }
    }

    /// <summary>Registers one code template per theme of <paramref name="skeletons"/> (those of <paramref name="network"/> too).</summary>
    public static void Register(RoadSkeletonDB skeletons, RoadNetworkDB? network = null)
    {
        ChunkTemplates.Register();
        foreach (var theme in skeletons.themes)
        {
            var shape = skeletons.GetShape(theme.type);
            if (shape is null) continue;
            var t = theme;
            Resources.Register(theme.path, () => Build(shape, t));
        }
        if (network is null) return;
        foreach (var nt in network.chunckThemeDatas)
        {
            if (Resources.IsRegistered(nt.path)) continue;
            var shape = skeletons.GetShape(nt.type);
            if (shape is null) continue;
            var layout = new ChunckThemeLayout { themeId = nt.id, path = nt.path, type = nt.type, highway = nt.path.Contains(RoadSkeletonDB.HighwayMark, StringComparison.Ordinal) };
            Resources.Register(nt.path, () => Build(shape, layout));
        }
    }

    /// <summary>The shared road geometry of a theme.</summary>
    public static RoadGeometry.Result GeometryOf(ChunckShapeData shape, ChunckThemeLayout theme)
    {
        lock (Gate)
        {
            if (!Geometry.TryGetValue(theme.themeId, out var g))
                Geometry[theme.themeId] = g = RoadGeometry.Build(shape, RoadGeometry.StyleOf(theme),
                    RoadGeometry.OpensOntoServiceArea(theme) ? RoadGeometry.ServiceAreaOpening : 0);
            return g;
        }
    }

    /// <summary>Forgets the built geometry (tests that change the skeletons).</summary>
    public static void ClearCache() { lock (Gate) Geometry.Clear(); }

    /// <summary>When false, chunks get no meshes (headless tools that only need the layout).</summary>
    public static bool WithMeshes { get; set; } = true;

    /// <summary>Name of the child of "pivot" that carries the solid parts of the road (guard rails, median barrier).</summary>
    public const string RoadSolidsName = "road_solids";

    public static SceneObject Build(ChunckShapeData shape, ChunckThemeLayout theme)
    {
        int cut = theme.path.LastIndexOf('/');
        var root = new SceneObject(cut < 0 ? theme.path : theme.path[(cut + 1)..]);
        var pivot = Child(root.Transform, "pivot");
        var traffic = Child(root.Transform, "traffic");
        var slotRoot = Child(root.Transform, "slot_root");
        var navRoot = Child(root.Transform, "nav_root");
        var minimap = Child(root.Transform, "minimap");
        minimap.SceneObject.Layer = RoadSkeletonDB.MinimapLayer;
        var lineRoot = Child(minimap, "line_root");
        lineRoot.SceneObject.Layer = RoadSkeletonDB.MinimapLayer;

        if (WithMeshes)
        {
            var geo = GeometryOf(shape, theme);
            var road = new SceneObject("road") { Layer = (int)LayerEnum.ELayer.Road };
            road.Transform.SetParent(pivot, false);
            var mr = road.AddComponent<MeshRenderer>();
            mr.Mesh = geo.Mesh;
            mr.Material = Material.VertexColored;
            mr.BatchingStatic = false;
            mr.CastShadows = false;   // flat: it only receives shadows
            var mc = road.AddComponent<MeshCollider>();
            mc.SetTriangles(geo.ColliderVertices, geo.ColliderIndices);
            if (geo.Solids.Length > 0)
            {
                // Guard rails and the median barrier: solid, switched with the roads.
                var rails = new SceneObject(RoadSolidsName);
                rails.Transform.SetParent(pivot, false);
                rails.AddComponent<CompoundCollider>().SetParts(geo.Solids);
            }
        }

        var chunk = root.AddComponent<Chunck>();
        chunk.pivot = pivot; chunk.traffic = traffic; chunk.minimap = minimap;

        var slots = new List<ChunckSlot>();
        for (int i = 0; i < shape.slots.Length; i++)
        {
            var s = shape.slots[i];
            var so = new SceneObject($"slot_{i + 1}");
            so.Transform.SetParent(slotRoot, false);
            so.Transform.SetLocalPositionAndRotation(s.position, Space3.Euler(s.euler));
            slots.Add(so.AddComponent<ChunckSlot>());
        }
        chunk.slots = slots.ToArray();

        var portals = new Transform[shape.portals.Length];
        for (int i = 0; i < shape.portals.Length; i++)
        {
            var p = shape.portals[i];
            var po = new SceneObject(p.name) { Tag = RoadSkeletonDB.PortalTag, Layer = RoadSkeletonDB.PortalTriggerLayer };
            po.Transform.SetParent(navRoot, false);
            po.Transform.SetLocalPositionAndRotation(p.position, Space3.Euler(p.euler));
            po.AddComponent<ChunckPortal>();
            if (p.enter) po.AddComponent<ChunckEnterTrigger>(); else po.AddComponent<ChunckExitTrigger>();
            var box = po.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = RoadSkeletonDB.PortalTriggerCenter;
            box.Size = RoadSkeletonDB.PortalTriggerSize;
            portals[i] = po.Transform;
        }
        chunk.portals = portals;

        var lineTemplate = Resources.Load(ChunkTemplates.CurvedLinePath);
        foreach (var link in shape.links)
        {
            if (link.from < 0 || link.from >= portals.Length || link.to < 0 || link.to >= portals.Length) continue;
            var nl = portals[link.from].SceneObject.AddComponent<NodeLink>();
            nl.end = portals[link.to];
            for (int i = 1; i < link.line.Length; i++) nl.cost += Vector3.Distance(link.line[i - 1], link.line[i]);
            SceneObject lo;
            if (lineTemplate is not null) lo = EngineObject.Instantiate(lineTemplate, lineRoot);
            else { lo = new SceneObject("CurvedLine"); lo.Transform.SetParent(lineRoot, false); lo.AddComponent<CurvedLine>(); }
            lo.Name = "CurvedLine";
            lo.Layer = RoadSkeletonDB.MinimapLayer;
            var cl = lo.GetComponent<CurvedLine>() ?? lo.AddComponent<CurvedLine>();
            cl.points = link.line.Select(v => new Vector3(v.X, 2f, v.Z)).ToArray();
            cl.width = RoadSkeletonDB.MinimapLineWidth;
            chunk.miniPaths[nl] = lo.Transform;
        }

        foreach (var lp in shape.lanePaths)
        {
            var o = new SceneObject(lp.name);
            o.Transform.SetParent(traffic, false);
            var path = o.AddComponent<Trakora.World.Traffic.CarWalkPath>();
            path.numberOfWays = lp.numberOfWays;
            path.lineSpacing = lp.lineSpacing;
            path.direction = (Trakora.World.Traffic.WalkPath.EnumDir)lp.direction;
            path.fromSlot = lp.fromSlot;
            path.toSlot = lp.toSlot;
            path.pathPoint = lp.pathPoint;
            path.lanes = lp.lanes;
            o.AddComponent<Trakora.World.Traffic.CarWalkPathHelper>().walkPath = path;
        }

        if (theme.navStart is { } ns) chunk.navStart = Point(root.Transform, "navStart", ns);
        if (theme.navStop is { } nst) chunk.navStop = Point(root.Transform, "navStop", nst);
        return root;
    }

    private static Transform Child(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    private static Transform Point(Transform parent, string name, RoutePoint p)
    {
        var t = Child(parent, name);
        t.SetLocalPositionAndRotation(p.position, Space3.Euler(p.euler));
        return t;
    }
}

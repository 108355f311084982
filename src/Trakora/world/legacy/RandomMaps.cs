using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.World.Legacy;

/// <summary>The endless random-map prototype's maker: a random map template at the origin at its start.</summary>
public class MapCreater : SingletonComponent<MapCreater>
{
    public List<SceneObject> mapTemplateList = new();

    /// <summary>The player's point: the vehicle's when there is one, else the main camera's.</summary>
    public static Vector3 PlayerPosition()
    {
        if (PlayerPoint.Instance is { } p) return p.Transform.Position;
        return Camera.Main?.Transform.Position ?? Vector3.Zero;
    }

    protected override void Start()
    {
        var map = CreateRandomMap();
        map?.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>A copy of a random template of <see cref="mapTemplateList"/>, or none when the list is empty.</summary>
    public SceneObject? CreateRandomMap()
    {
        if (mapTemplateList.Count == 0) { Log.Error("MapCreater: no map templates"); return null; }
        var tpl = mapTemplateList[Rand.Range(0, mapTemplateList.Count)];
        return Instantiate(tpl);
    }
}

/// <summary>Where a random map joins the next one: its forward axis points out of its map.</summary>
public class MapLinkPoint : Behaviour
{
    public const float LinkDistance = 300f;
    /// <summary>The map this point belongs to.</summary>
    public MapUnit? ownMap;
    /// <summary>The map joined here, once made.</summary>
    public MapUnit? linkMap;

    protected override void Update()
    {
        if (linkMap is not null && linkMap.IsAlive) return;
        if (Vector3.Distance(MapCreater.PlayerPosition(), Transform.Position) > LinkDistance) return;
        var creater = MapCreater.Instance;
        var go = creater?.CreateRandomMap();
        var unit = go?.GetComponent<MapUnit>();
        if (go is null || unit is null) return;
        unit.CollectLinks();
        if (unit.linkPoints.Count == 0) return;
        var chosen = unit.linkPoints[Rand.Range(0, unit.linkPoints.Count)];
        // Move the new map so that the chosen point lies here, then turn it about the vertical through this point.
        go.Transform.Position += Transform.Position - chosen.Transform.Position;
        float yaw = Transform.EulerAngles.Y - chosen.Transform.EulerAngles.Y + 180f;
        var turn = Space3.Euler(0, yaw, 0);
        var pivot = Transform.Position;
        go.Transform.SetPositionAndRotation(pivot + Vector3.Transform(go.Transform.Position - pivot, turn), turn * go.Transform.Rotation);
        linkMap = unit;
        chosen.linkMap = ownMap;
    }
}

/// <summary>One random map: collects its link points and walk paths at its start, and removes itself once the player is far from all its links.</summary>
public class MapUnit : Behaviour
{
    public const float KeepDistance = 600f;
    public List<MapLinkPoint> linkPoints = new();
    /// <summary>The car walk paths of the map (under "traffic").</summary>
    public List<CarWalkPath> carWalkPaths = new();

    public void CollectLinks()
    {
        linkPoints.Clear();
        foreach (var l in SceneObject.GetComponentsInChildren<MapLinkPoint>())
        {
            l.ownMap = this;
            linkPoints.Add(l);
        }
    }

    protected override void Start()
    {
        if (linkPoints.Count == 0) CollectLinks();
        carWalkPaths = SceneObject.GetComponentsInChildren<CarWalkPath>(true);
        // Traffic on every active path: its lanes drawn, its cars placed.
        foreach (var path in carWalkPaths)
        {
            if (!path.SceneObject.ActiveInHierarchy) continue;
            path.DrawCurved();
            if (TrafficCarManager.Instance is { } settings) path.Density = settings.GetDensity(path.isHighWay);
            path.SpawnPeople();
        }
    }

    protected override void Update()
    {
        var player = MapCreater.PlayerPosition();
        foreach (var l in linkPoints)
            if (l.IsAlive && Vector3.Distance(player, l.Transform.Position) <= KeepDistance) return;
        Destroy(SceneObject);
    }
}

/// <summary>The random-map prototype's map templates, built from the chunk world's city road cells.</summary>
public static class RandomMapTemplates
{
    public const string Folder = "RandomMaps/";
    public static readonly (string Name, ChunckType Type)[] Kinds = [("Cross", ChunckType.Road_X), ("Straight", ChunckType.Road), ("Tee", ChunckType.Road_T)];

    public static List<SceneObject> LoadAll()
    {
        var list = new List<SceneObject>();
        var skeletons = ChunkSkeletons.LoadShipped();
        foreach (var (name, type) in Kinds)
        {
            if (!Resources.IsRegistered(Folder + name))
            {
                var shape = skeletons.GetShape(type);
                if (shape is null) continue;
                Resources.Register(Folder + name, () => Build(name, shape));
            }
            if (Resources.Load(Folder + name) is { } tpl) list.Add(tpl);
        }
        return list;
    }

    private static readonly Dictionary<ChunckType, RoadGeometry.Result> Geometry = new();

    private static SceneObject Build(string name, ChunckShapeData shape)
    {
        var root = new SceneObject(name);
        root.AddComponent<MapUnit>();
        var road = new SceneObject("road");
        road.Transform.SetParent(root.Transform, false);
        road.Layer = (int)LayerEnum.ELayer.Road;
        var mr = road.AddComponent<MeshRenderer>();
        if (!Geometry.TryGetValue(shape.type, out var geo)) Geometry[shape.type] = geo = RoadGeometry.Build(shape, RoadStyle.City);
        mr.Mesh = geo.Mesh;
        mr.BatchingStatic = false;
        // The ground the traffic cars drive on.
        road.AddComponent<MeshCollider>().SetTriangles(geo.ColliderVertices, geo.ColliderIndices);
        // Blocks of houses round a crossing, a row of houses along a plain street.
        var dressing = new SceneObject("dressing");
        dressing.Transform.SetParent(root.Transform, false);
        var dr = dressing.AddComponent<MeshRenderer>();
        dr.Mesh = shape.type == ChunckType.Road ? LegacyBuildingSystem.LegacyContent.Houses() : LegacyBuildingSystem.LegacyContent.CityBlocks((int)shape.type + 3);
        dr.BatchingStatic = false;
        var traffic = new SceneObject("traffic");
        traffic.Transform.SetParent(root.Transform, false);
        foreach (var lp in shape.lanePaths)
        {
            var o = new SceneObject(lp.name);
            o.Transform.SetParent(traffic.Transform, false);
            var path = o.AddComponent<CarWalkPath>();
            path.numberOfWays = lp.numberOfWays;
            path.lineSpacing = lp.lineSpacing;
            path.direction = (WalkPath.EnumDir)lp.direction;
            path.fromSlot = lp.fromSlot;
            path.toSlot = lp.toSlot;
            path.pathPoint = lp.pathPoint;
            path.lanes = lp.lanes;
        }
        for (int i = 0; i < shape.slots.Length; i++)
        {
            var s = shape.slots[i];
            var link = new SceneObject("link_" + i);
            link.Transform.SetParent(root.Transform, false);
            // Facing out of the map: the slot's forward axis points in.
            link.Transform.SetLocalPositionAndRotation(s.position, Space3.LookRotation(-s.forward, Vector3.UnitY));
            link.AddComponent<MapLinkPoint>();
        }
        return root;
    }
}

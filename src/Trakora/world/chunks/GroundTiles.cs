using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Chunks;

/// <summary>
/// The ground between the chunks: every cell of the map's rectangle (the built cells and one cell round them) that
/// holds no chunk gets a flat tile of fields (town ground next to a city street), solid, streamed around the vehicle
/// like the chunks; the tiles on the rectangle's rim carry an invisible wall on their outer sides, so nothing leaves
/// the map. The cells beside a jog's corner, which the jog's two chunks cover, get none. Tiles are made the first time
/// they come within reach and live below the build root, so they move with the world.
/// </summary>
public sealed class GroundTiles
{
    public const string NamePrefix = "ground_";
    /// <summary>Height of the wall at the map's edge.</summary>
    public const float WallHeight = 60f;
    /// <summary>Thickness of the wall at the map's edge (thick, so that nothing fast slips through in one step).</summary>
    public const float WallThickness = 20f;
    /// <summary>Top of a tile's collider: a little below the chunks' ground, so no seam stands up where they meet.</summary>
    public const float TopY = RoadGeometry.GroundY - 0.02f;

    private readonly Transform _parent;
    private readonly HashSet<(int X, int Z)> _free = new();
    private readonly HashSet<(int X, int Z)> _town = new();
    private readonly Dictionary<(int X, int Z), SceneObject> _made = new();
    private int _minX, _maxX, _minZ, _maxZ;
    private static Mesh? _fields, _town0;

    /// <summary>The map's rectangle in cells (inclusive), the rim included.</summary>
    public (int MinX, int MaxX, int MinZ, int MaxZ) Bounds => (_minX, _maxX, _minZ, _maxZ);
    /// <summary>Cells that get a tile.</summary>
    public int Count => _free.Count;
    /// <summary>Tiles made so far.</summary>
    public IReadOnlyDictionary<(int X, int Z), SceneObject> Made => _made;

    private GroundTiles(Transform parent) { _parent = parent; }

    /// <summary>Works out the free cells of a map whose chunks stand at <paramref name="chunks"/> (cell, shape, yaw, town).</summary>
    public static GroundTiles Plan(Transform parent, IEnumerable<(Vector3 Cell, ChunckType Type, float Yaw, bool Town)> chunks)
    {
        var g = new GroundTiles(parent);
        var taken = new HashSet<(int, int)>();
        var townCells = new List<(int, int)>();
        bool any = false;
        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        foreach (var (cell, type, yaw, town) in chunks)
        {
            var c = ((int)MathF.Round(cell.X), (int)MathF.Round(cell.Z));
            taken.Add(c);
            if (town) townCells.Add(c);
            any = true;
            minX = Math.Min(minX, c.Item1); maxX = Math.Max(maxX, c.Item1);
            minZ = Math.Min(minZ, c.Item2); maxZ = Math.Max(maxZ, c.Item2);
            if (type == ChunckType.Road_135)
            {
                // The jog covers the two cells beside its corner: local (+1, 0) and (0, +1), turned with the chunk.
                var q = Space3.Euler(0, yaw, 0);
                foreach (var local in new[] { Vector3.UnitX, Vector3.UnitZ })
                {
                    var w = Vector3.Transform(local, q);
                    taken.Add((c.Item1 + (int)MathF.Round(w.X), c.Item2 + (int)MathF.Round(w.Z)));
                }
            }
        }
        if (!any) return g;
        (g._minX, g._maxX, g._minZ, g._maxZ) = (minX - 1, maxX + 1, minZ - 1, maxZ + 1);
        for (int x = g._minX; x <= g._maxX; x++)
            for (int z = g._minZ; z <= g._maxZ; z++)
                if (!taken.Contains((x, z))) g._free.Add((x, z));
        foreach (var (x, z) in townCells)
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++) g._town.Add((x + dx, z + dz));
        return g;
    }

    /// <summary>True when the cell holds a tile.</summary>
    public bool IsTile(int x, int z) => _free.Contains((x, z));

    /// <summary>
    /// Shows the tiles whose cells lie within <paramref name="reachCells"/> grid steps of the cell (cx, cz) (the same
    /// test as the chunks'), making them on first use, and hides the rest.
    /// </summary>
    public void Stream(int cx, int cz, double reachCells)
    {
        int r = (int)Math.Floor(reachCells);
        double r2 = reachCells * reachCells + 1e-9;
        foreach (var (cell, o) in _made)
        {
            double dx = cell.X - cx, dz = cell.Z - cz;
            bool on = dx * dx + dz * dz <= r2;
            if (o.ActiveSelf != on) o.SetActive(on);
        }
        for (int x = cx - r; x <= cx + r; x++)
            for (int z = cz - r; z <= cz + r; z++)
            {
                double dx = x - cx, dz = z - cz;
                if (dx * dx + dz * dz > r2 || _made.ContainsKey((x, z)) || !_free.Contains((x, z))) continue;
                _made[(x, z)] = Make(x, z);
            }
    }

    private SceneObject Make(int x, int z)
    {
        var o = new SceneObject($"{NamePrefix}{x}_{z}") { Layer = (int)LayerEnum.ELayer.Road };
        o.Transform.SetParent(_parent, false);
        o.Transform.LocalPosition = new Vector3(x, 0, z) * RoadNetworkDB.GridUnit;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = _town.Contains((x, z)) ? TownMesh() : FieldsMesh();
        mr.Material = Material.VertexColored;
        mr.BatchingStatic = false;
        mr.CastShadows = false;   // flat: it only receives shadows
        float size = RoadNetworkDB.GridUnit;
        var ground = o.AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, TopY - 0.5f, 0);
        ground.Size = new Vector3(size, 1, size);
        // The rim: a wall on every side that faces out of the map.
        void Wall(Vector3 outward)
        {
            var w = new SceneObject("edge_wall") { Layer = (int)LayerEnum.ELayer.AirWall };
            w.Transform.SetParent(o.Transform, false);
            var bc = w.AddComponent<BoxCollider>();
            bc.Center = outward * (size / 2 + WallThickness / 2) + new Vector3(0, WallHeight / 2 - 5, 0);
            bc.Size = outward.X != 0 ? new Vector3(WallThickness, WallHeight, size + 2 * WallThickness) : new Vector3(size + 2 * WallThickness, WallHeight, WallThickness);
        }
        if (x == _minX) Wall(-Vector3.UnitX);
        if (x == _maxX) Wall(Vector3.UnitX);
        if (z == _minZ) Wall(-Vector3.UnitZ);
        if (z == _maxZ) Wall(Vector3.UnitZ);
        return o;
    }

    /// <summary>Fields in strips of greens and ochres, as the country chunks' ground.</summary>
    private static Mesh FieldsMesh()
    {
        if (_fields is not null) return _fields;
        var b = new MeshBuilder();
        Color[] colours = [RoadGeometry.Grass, new(0.42f, 0.54f, 0.27f), new(0.62f, 0.58f, 0.32f), new(0.33f, 0.46f, 0.24f)];
        const int n = 5;
        float cell = RoadNetworkDB.GridUnit / (float)n, half = RoadNetworkDB.GridUnit / 2f;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
                b.AddPlane(new Vector3(-half + (i + 0.5f) * cell, RoadGeometry.GroundY, -half + (k + 0.5f) * cell), cell, cell, colours[(i * 3 + k * 7 + i * k) % colours.Length]);
        return _fields = b.ToMesh("ground fields");
    }

    private static Mesh TownMesh()
    {
        if (_town0 is not null) return _town0;
        var b = new MeshBuilder();
        b.AddPlane(new Vector3(0, RoadGeometry.GroundY, 0), RoadNetworkDB.GridUnit, RoadNetworkDB.GridUnit, RoadGeometry.CityGround);
        return _town0 = b.ToMesh("ground town");
    }
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Traffic;
using Veltra.Template;

namespace Trakora.World.Chunks;

/// <summary>
/// Builds every chunk of the road network once, hidden, and then keeps enabled only the chunks around the chunk the
/// vehicle is in. Its own transform is the world root that the floating origin moves.
/// </summary>
public class BuildingManager : SingletonComponent<BuildingManager>
{
    /// <summary>Grid unit: a cell position of 1 is 500 world units.</summary>
    public const int Scaler = RoadNetworkDB.GridUnit;

    /// <summary>
    /// Every chunk takes the skeleton of its type's default theme. Off unless a scene asks for it: the default skeletons
    /// carry no route start or stop points, so a spawn chunk built from one has none.
    /// </summary>
    public bool debug;
    public Transform? buildRoot;
    public Chunck? currentChunck;
    public float timer;
    /// <summary>Every lane path below the manager (collected after building).</summary>
    public List<CarWalkPath> carWalkPaths = new();
    public List<NodeLink> nodeLinks = new();
    /// <summary>Every chunk by cell id (an entry stays empty when its cell could not be built).</summary>
    public Chunck?[] chuncks = [];
    public ChunckSlot[] slots = [];
    /// <summary>Enabling radius between chunk centres (1000: the current cell and the 12 cells within two grid steps).</summary>
    public int checkDistance = 1000;
    /// <summary>Stands in for the vehicle when set (developer preview, tests); otherwise the vehicle kit's player.</summary>
    public Transform? vehicleOverride;
    /// <summary>The network to build when no configuration manager holds one (tests, tools).</summary>
    public RoadNetworkDB? network;

    private bool _drawLink;
    private bool _showCarWalkPath;

    /// <summary>The ground between the chunks and the wall at the map's edge (made by <see cref="BuildMap"/>).</summary>
    public GroundTiles? Ground { get; private set; }
    private (int X, int Z)? _lastVehicleCell;

    public bool drawLink { get => _drawLink; set { _drawLink = value; UpdateDrawLink(); } }

    public bool showCarWalkPath
    {
        get => _showCarWalkPath;
        set
        {
            _showCarWalkPath = value;
            foreach (var p in carWalkPaths) if (p) p.disableLineDraw = !value;
        }
    }

    /// <summary>The road network in use.</summary>
    public RoadNetworkDB? Network => ConfigDataManager.Instance?.roadNetworkDb ?? network;

    /// <summary>Time the last <see cref="BuildMap"/> took, in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (buildRoot is null)
        {
            var root = Transform.Find("buildRoot");
            if (root is null)
            {
                var o = new SceneObject("buildRoot");
                o.Transform.SetParent(Transform, false);
                root = o.Transform;
            }
            buildRoot = root;
        }
    }

    /// <summary>The vehicle's transform, or none while there is no vehicle.</summary>
    private Transform? Vehicle
    {
        get
        {
            if (vehicleOverride) return vehicleOverride;
            var p = CarController.Player;
            return p ? p!.Transform : null;
        }
    }

    /// <summary>Builds the world once: every cell of the network in array order, hidden.</summary>
    public void BuildMap()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var db = Network;
        if (db is null) { Log.Error("BuildMap: no road network"); return; }
        ChunkTemplates.Register();
        var defaults = new ChunckThemeData?[6];
        for (int t = 0; t < defaults.Length; t++) defaults[t] = db.GetChunckThemeData(RoadNetworkDB.DefaultThemeIdOf((ChunckType)t));
        var built = new Chunck?[db.chunckDatas.Length];
        var root = buildRoot ?? Transform;
        for (int i = 0; i < db.chunckDatas.Length; i++)
        {
            var cell = db.chunckDatas[i];
            var theme = db.GetChunckThemeData(cell.themeId);
            if (debug || theme is null)
            {
                int type = (int)cell.type;
                theme = type >= 0 && type < defaults.Length ? defaults[type] : null;
            }
            if (theme is null) { Log.Error($"path = {null} is null"); continue; }
            var template = Resources.Load(theme.path);
            if (template is null) { Log.Error($"path = {theme.path} is null"); continue; }
            var o = Instantiate(template, root);
            o.Transform.Position = cell.position * Scaler;
            o.Transform.Rotation = Space3.Euler(cell.euler.X, cell.euler.Y, cell.euler.Z);
            // A zero scale (the record's default) would build an invisible, untouchable chunk.
            o.Transform.LocalScale = cell.scale == Vector3.Zero ? Vector3.One : cell.scale;
            var chunk = o.GetComponent<Chunck>();
            if (chunk is null)
            {
                Log.Error($"path2 = {theme.path} is null");
                DestroyImmediate(o);
                continue;
            }
            chunk.Initialize(cell);
            built[i] = chunk;
        }
        chuncks = built;
        Ground = GroundTiles.Plan(root, built.Where(c => c?.data is not null)
            .Select(c => (c!.data!.position, c.data.type, c.data.euler.Y, !c.data.isHighway)));
        carWalkPaths = SceneObject.GetComponentsInChildren<CarWalkPath>(true);
        nodeLinks = SceneObject.GetComponentsInChildren<NodeLink>(true);
        var allSlots = new List<ChunckSlot>();
        foreach (var c in chuncks) if (c is not null) allSlots.AddRange(c.slots);
        slots = allSlots.ToArray();
        showCarWalkPath = false;
        UpdateDrawLink();
        foreach (var c in chuncks) c?.HideMinimap();
        if (warmUp && Trakora.Foundation.Assets.BundleObjectManager.Instance is not null) WarmUp();
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Switches one chunk of each theme on and off again after building (see <see cref="WarmUp"/>).</summary>
    public bool warmUp = true;

    /// <summary>
    /// Runs the enabling and disabling code once per theme while nothing is on screen, so that its first run (code
    /// compilation) does not land in a driving frame, and starts each theme's environment load, whose first-time
    /// preparation then runs off the main thread. The chunks end disabled; a load they started is placed only if its
    /// chunk is enabled when it arrives.
    /// </summary>
    public void WarmUp()
    {
        var seen = new HashSet<int>();
        foreach (var c in chuncks)
        {
            if (c?.data is null || !seen.Add(c.data.themeId)) continue;
            c.SetEnable(true);
            c.SetEnable(false);
        }
    }

    /// <summary>None for -1 or an id outside the built list; else the chunk of that cell.</summary>
    public Chunck? GetChunck(int id) => id >= 0 && id < chuncks.Length ? chuncks[id] : null;

    /// <summary>None for -1 or an index outside the slot list; else that slot of the built world.</summary>
    public ChunckSlot? GetChunckSlot(int id) => id >= 0 && id < slots.Length ? slots[id] : null;

    /// <summary>Makes the chunk whose centre is nearest the position current (the first of equals wins).</summary>
    public void GetCurrentChunck(Vector3 position)
    {
        Chunck? best = null;
        float bestD = float.MaxValue;
        foreach (var c in chuncks)
        {
            if (c is null) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, position);
            if (d < bestD) { bestD = d; best = c; }
        }
        if (best is not null) currentChunck = best;
    }

    /// <summary>Re-streams: enables every chunk within <see cref="checkDistance"/> of the current chunk and disables the rest.</summary>
    public void UpdateChunck(Chunck? chunck)
    {
        var vehicle = Vehicle;
        if (vehicle is null) return;
        if (chunck is null) GetCurrentChunck(vehicle.Position);
        else currentChunck = chunck;
        if (currentChunck is null) return;
        foreach (var c in chuncks)
        {
            if (c is null) continue;
            c.SetEnable(WithinReach(currentChunck, c));
        }
        var cell = CellOf(vehicle.Position);
        _lastVehicleCell = cell;
        Ground?.Stream(cell.X, cell.Z, checkDistance / (double)Scaler);
    }

    /// <summary>The grid cell a world position lies in.</summary>
    public (int X, int Z) CellOf(Vector3 worldPosition)
    {
        var local = Transform.InverseTransformPoint(worldPosition) / Scaler;
        return ((int)MathF.Round(local.X), (int)MathF.Round(local.Z));
    }

    /// <summary>
    /// Off the roads no portal tells the streamer where the vehicle is: when it has moved into another cell than the
    /// current chunk's without crossing a portal (over the fields, through a block), stream around it again.
    /// </summary>
    protected override void LateUpdate()
    {
        if (chuncks.Length == 0 || Vehicle is not { } vehicle) return;
        var cell = CellOf(vehicle.Position);
        if (_lastVehicleCell == cell) return;
        var current = currentChunck?.data?.position;
        if (current is { } p && (int)MathF.Round(p.X) == cell.X && (int)MathF.Round(p.Z) == cell.Z) { _lastVehicleCell = cell; Ground?.Stream(cell.X, cell.Z, checkDistance / (double)Scaler); return; }
        UpdateChunck(null);
    }

    /// <summary>
    /// The distance test, made on the cells' grid positions so that no floating-origin drift can push a cell at exactly
    /// <see cref="checkDistance"/> out of reach.
    /// </summary>
    public bool WithinReach(Chunck current, Chunck other)
    {
        if (current.data is null || other.data is null)
            return Vector3.Distance(current.Transform.Position, other.Transform.Position) <= checkDistance;
        double dx = other.data.position.X - current.data.position.X;
        double dy = other.data.position.Y - current.data.position.Y;
        double dz = other.data.position.Z - current.data.position.Z;
        double reach = checkDistance / (double)Scaler;
        return dx * dx + dy * dy + dz * dz <= reach * reach + 1e-9;
    }

    /// <summary>Every collected link draws its line when <see cref="drawLink"/> is set.</summary>
    public void UpdateDrawLink()
    {
        foreach (var l in nodeLinks) if (l) l.drawLine = _drawLink;
    }
}

/*
 * Registers a developer scene that builds the chunk world and moves a camera through it as if it
 * were a vehicle. Build sets up the look, the managers and the camera, then copies the
 * command-line options into the PreviewDriver's fields. On Start the driver builds the map,
 * searches for a chain of joined chunks and turns their lane points into one polyline in world
 * space. Update then advances a distance along that polyline, places the camera and asks the
 * BuildingManager to stream again when the camera enters another chunk.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.World.Chunks;

namespace Trakora.World.Environment;

/// <summary>
/// Developer scene "WorldPreview": builds the chunk world, then moves a camera along the lanes of a route (in a city, or
/// on a highway) and streams the chunks around it as a vehicle would. Options after "--scene WorldPreview":
/// "--preview city|highway" (default city), "--preview-from CHUNK --preview-to CITY", "--preview-skip METRES",
/// "--preview-speed M/S", "--preview-stop SECONDS" (the camera stands still from then on).
/// </summary>
public static class WorldPreview
{
    public const string SceneName = "WorldPreview";
    public const int BuildIndex = 40;

#pragma warning disable CA2255 // the registration must happen before the scenes are registered, wherever the game starts
    /// <summary>
    /// The runtime calls this when the module is loaded, before other code in it runs, so no
    /// startup code has to name this scene. It only queues Register; the scene itself is registered
    /// when ExtraScenes is run.
    /// </summary>
    [ModuleInitializer]
    internal static void AddToScenes() => GameScenes.ExtraScenes.Add(Register);
#pragma warning restore CA2255

    public static void Register()
    {
        // The check makes repeated calls harmless, so Register can also be called directly.
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, BuildIndex, Build);
    }

    /// <summary>Scene-wide look of the world: sun, ambient, sky and fog.</summary>
    public static void ApplyLook()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 220;
        // Fog is complete at 950, short of the camera's far plane at 1100 set in Build, so
        // geometry has faded out before it is clipped. The horizon takes the fog colour for the
        // same reason: distant roads blend into the sky.
        RenderSettings.FogEndDistance = 950;
        RenderSettings.FogColor = new Color(0.74f, 0.8f, 0.86f);
        RenderSettings.SkyHorizonColor = RenderSettings.FogColor;
        RenderSettings.SkyTopColor = new Color(0.33f, 0.53f, 0.82f);
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        // Below the horizon the sky shows ground, so the empty cells between roads need no geometry (and no overdraw).
        RenderSettings.SkyGroundColor = new Color(0.5f, 0.57f, 0.45f);
    }

    public static void Build(Scene scene)
    {
        ApplyLook();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Space3.Euler(48, 35, 0);
        sun.Intensity = 1.05f;

        new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        var world = new SceneObject("World");
        world.AddComponent<BuildingManager>();

        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 62;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 1100;
        // Shows all layers but the minimap's, which keeps the route lines meant for the map out of
        // the view.
        cam.CullingMask = ~(1 << RoadSkeletonDB.MinimapLayer);
        var driver = camGo.AddComponent<PreviewDriver>();
        // The options must be in the driver's fields before its Start runs, because the route is
        // chosen there once.
        ReadOptions(driver, GameApp.Options.Extra);

        // This option is a plain flag without a value, so it is looked up here and not in
        // ReadOptions, which reads pairs.
        if (GameApp.Options.Extra.Contains("--preview-far-ground"))
        {
            var far = new SceneObject("FarGround");
            var mr = far.AddComponent<MeshRenderer>();
            mr.Mesh = MeshKit.Plane(6000, 6000, new Color(0.4f, 0.47f, 0.32f));
            far.Transform.Position = new Vector3(0, -0.4f, 0);
            driver.farGround = far.Transform;
        }
    }

    private static void ReadOptions(PreviewDriver d, IReadOnlyList<string> extra)
    {
        // Steps by one, not by two, so flags without a value can stand between the pairs. With
        // "--preview highway --preview-speed 30", i = 0 sets the preset, i = 1 matches no case and
        // i = 2 sets the speed to 30. An option at the very end with no value is ignored, a
        // repeated one takes its last value, and a malformed number throws.
        for (int i = 0; i + 1 < extra.Count; i++)
        {
            string v = extra[i + 1];
            switch (extra[i])
            {
                case "--preview": d.preset = v; break;
                case "--preview-from": d.fromChunk = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--preview-to": d.toCity = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--preview-skip": d.skip = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--preview-speed": d.speed = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--preview-stop": d.stopAfter = float.Parse(v, CultureInfo.InvariantCulture); break;
            }
        }
    }
}

/// <summary>Drives the preview camera along the lanes of a route through the chunks, streaming around itself.</summary>
public class PreviewDriver : Behaviour
{
    public string preset = "city";
    /// <summary>
    /// Negative means not given: ChooseRoute then picks the start from the preset. toCity works the
    /// same way.
    /// </summary>
    public int fromChunk = -1;
    public int toCity = -1;
    /// <summary>
    /// Metres along the route where the drive starts, and where it resumes after reaching the end.
    /// </summary>
    public float skip;
    public float speed = 16f;
    /// <summary>
    /// Seconds of driving before the camera stands still; a negative value means it never stops.
    /// </summary>
    public float stopAfter = -1;
    public float eyeHeight = 3.2f;
    public Transform? farGround;

    private readonly List<Vector3> _route = new();
    /// <summary>
    /// Runs parallel to _route: entry i is the distance driven from the first point to point i, so
    /// it rises steadily and its last entry is the route's length.
    /// </summary>
    private readonly List<float> _along = new();
    private float _s;
    private float _time;
    private float _checkTimer;
    private Chunck? _last;

    /// <summary>The chunks of the route, in driving order.</summary>
    public List<int> RouteChunks { get; } = new();

    protected override void Start()
    {
        var builder = BuildingManager.Instance!;
        // The skeletons are registered before BuildMap, and the route is planned after it, because
        // BuildPath reads the lanes of the built chunks.
        ChunkSkeletons.Register(ChunkSkeletons.LoadShipped(), builder.Network);
        builder.BuildMap();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "WorldPreview: built {0} chunks in {1:0} ms", builder.chuncks.Length, builder.LastBuildMilliseconds));
        var db = builder.Network!;
        ChooseRoute(db);
        BuildPath(builder, db);
        builder.vehicleOverride = Transform;
        _s = skip;
        // The camera has to stand on the route before the first UpdateChunck, since it is now the
        // vehicle that the builder follows.
        Place();
        builder.UpdateChunck(null);
        _last = builder.currentChunck;
    }

    /// <summary>
    /// Fills RouteChunks with a shortest chain of chunks, counted in chunks and not in metres.
    /// Values given as options win; the preset only fills in what is missing. If the goal can't be
    /// reached, the route is the start chunk alone.
    /// </summary>
    private void ChooseRoute(RoadNetworkDB db)
    {
        int from = fromChunk, to = toCity;
        if (from < 0)
        {
            if (preset == "highway")
            {
                // A plain highway cell whose road runs on: from there towards the city its second slot leads to.
                var hw = db.chunckDatas.FirstOrDefault(c => c.themeId == 3 && c.nearestCities.Length == 2) ?? db.chunckDatas[0];
                from = hw.id;
                if (to < 0) to = hw.nearestCities[1];
            }
            else
            {
                var city = db.GetCityData(0) ?? db.cityDatas[0];
                from = city.spawnChunckIds[0];
                if (to < 0) to = db.cityDatas.First(c => c.id != city.id).id;
            }
        }
        if (to < 0) to = db.cityDatas[0].id;
        // The goal is the city's first spawn chunk, or -1 when the city is unknown or has none.
        var goal = db.GetCityData(to)?.spawnChunckIds.FirstOrDefault(-1) ?? -1;
        // Breadth-first over the joined chunks.
        var prev = new Dictionary<int, int> { [from] = -1 };
        var queue = new Queue<int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == goal) break;
            // A chunk's id is also its index in chunckDatas, and ids outside the array are
            // skipped. TryAdd does two jobs: it records where a chunk was reached from and refuses
            // chunks already seen, so loops in the network end.
            foreach (int n in db.chunckDatas[c].neighborChuncks)
                if (n >= 0 && n < db.chunckDatas.Length && prev.TryAdd(n, c)) queue.Enqueue(n);
        }
        RouteChunks.Clear();
        // Walks back from the goal to the -1 stored for the start. With prev 5 → -1, 8 → 5 and 9 →
        // 8, the goal 9 gives 5, 8, 9.
        if (goal >= 0 && prev.ContainsKey(goal))
            for (int c = goal; c != -1; c = prev[c]) RouteChunks.Insert(0, c);
        else RouteChunks.Add(from);
    }

    private void BuildPath(BuildingManager builder, RoadNetworkDB db)
    {
        _route.Clear(); _along.Clear();
        for (int k = 0; k < RouteChunks.Count; k++)
        {
            var cell = db.chunckDatas[RouteChunks[k]];
            var chunk = builder.GetChunck(cell.id);
            if (chunk is null) continue;
            // The position of a neighbour in neighborChuncks is the slot that joins it. The last
            // chunk has no next one and the first no previous one, so -1 marks a slot still to be
            // chosen.
            int exit = k + 1 < RouteChunks.Count ? Array.IndexOf(cell.neighborChuncks, RouteChunks[k + 1]) : -1;
            int entry = k > 0 ? Array.IndexOf(cell.neighborChuncks, RouteChunks[k - 1]) : -1;
            var paths = chunk.CarWorkPaths;
            // The first chunk is entered by its first slot that isn't the exit: exit 0 gives entry
            // 1, exit 1 gives entry 0. On a route of one chunk, Max turns the missing exit into 0,
            // so entry becomes 1 and the next line picks exit 0.
            if (entry < 0) entry = Enumerable.Range(0, chunk.slots.Length).First(i => i != Math.Max(exit, 0) || chunk.slots.Length == 1);
            if (exit < 0) exit = Enumerable.Range(0, chunk.slots.Length).First(i => i != entry);
            var path = paths.Select(h => h.walkPath).FirstOrDefault(p => p is not null && p.fromSlot == entry && p.toSlot == exit);
            // A chunk with no path in this direction adds no points; the polyline then runs
            // straight on to the next chunk's first point.
            if (path is null || path.lanes.Length == 0) continue;
            var lane = path.lanes[Math.Min(1, path.lanes.Length - 1)];
            foreach (var p in lane)
            {
                var w = chunk.Transform.TransformPoint(p);
                // Drops points that nearly coincide with the last one, such as where two chunks
                // meet, so that no segment is shorter than half a metre.
                if (_route.Count > 0 && Vector3.Distance(_route[^1], w) < 0.5f) continue;
                // Must come before the point is added, because it measures from the last point
                // still in _route.
                _along.Add(_route.Count == 0 ? 0 : _along[^1] + Vector3.Distance(_route[^1], w));
                _route.Add(w);
            }
        }
    }

    private Vector3 At(float s)
    {
        if (_route.Count == 0) return Vector3.Zero;
        if (s <= 0) return _route[0];
        // Finds the segment that holds s and blends between its ends. With distances 0, 10 and 30,
        // s = 15 falls in the second segment at (15 - 10) / 20 = 0.25. Values outside the route
        // give its first or last point.
        for (int i = 1; i < _route.Count; i++)
            if (s <= _along[i]) return Vector3.Lerp(_route[i - 1], _route[i], (s - _along[i - 1]) / Math.Max(1e-4f, _along[i] - _along[i - 1]));
        return _route[^1];
    }

    private void Place()
    {
        if (_route.Count < 2) return;
        var p = At(_s);
        var ahead = At(_s + 28);
        var behind = At(_s - 1);
        var dir = ahead - behind;
        if (dir.LengthSquared() < 1e-4f) dir = Transform.Forward;
        Transform.Position = p + new Vector3(0, eyeHeight, 0);
        // Looks at a spot 28 metres ahead and lower than the eye, 1.92 against 3.2, which tilts
        // the view slightly down to the road.
        Transform.LookAt(ahead + new Vector3(0, eyeHeight * 0.6f, 0));
        if (farGround is not null) farGround.Position = new Vector3(p.X, -0.4f, p.Z);
    }

    protected override void Update()
    {
        var builder = BuildingManager.Instance;
        if (builder is null || _route.Count < 2) return;
        _time += Time.DeltaTime;
        if (stopAfter < 0 || _time < stopAfter)
        {
            _s += speed * Time.DeltaTime;
            // Starts over 30 metres before the end, which keeps the point 28 metres ahead on the
            // route, so the view doesn't collapse onto the last point.
            if (_s > _along[^1] - 30) _s = skip;
        }
        Place();
        _checkTimer -= Time.DeltaTime;
        if (_checkTimer <= 0)
        {
            // Looks for a chunk change about five times a second instead of every frame, also
            // while the camera stands still. Streaming runs only when the chunk differs from the
            // last one.
            _checkTimer = 0.2f;
            builder.GetCurrentChunck(Transform.Position);
            if (builder.currentChunck != _last)
            {
                _last = builder.currentChunck;
                builder.UpdateChunck(_last);
            }
        }
    }
}

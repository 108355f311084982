// Measures the lane traffic.
//   TrafficBench logic [--cars 60] [--frames 900]
//     headless: the authored world around a highway and a city chunk with exactly N traffic cars kept alive near a
//     parked truck, against the same world without traffic; reports the main-thread cost of a frame (logic and physics).
//   TrafficBench scene [--at busiest|highway|CHUNK] [--traffic on|off] [--frames 600] [--settle 12] [--screenshot FILE]
//                      [--view X,Y,Z,YAW,PITCH] [--autodrive KMH] [--camera tps|top|fps] [--along M] [--until-flash]
//     in a window (xvfb-run -a -s "-screen 0 1280x720x24"): the game scene with the truck placed on that chunk; reports
//     frame work (first physics step or update to the end of the GPU work), the frame interval, draw calls and cars.
//     --at camera: a highway chunk with speed cameras; --until-flash ends the run while a camera flashes.
using System.Diagnostics;
using BenchTools;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Trakora.World.Scenes;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;
using Veltra.Template;
using Trakora;

var inv = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "logic";
string Opt(string name, string dflt)
{
    for (int i = 1; i + 1 < args.Length; i++) if (args[i] == name) return args[i + 1];
    return dflt;
}
if (mode == "logic") return LogicBench.Run(int.Parse(Opt("--cars", "60"), inv), int.Parse(Opt("--frames", "900"), inv));
if (mode == "scene")
{
    var probe = new SceneProbe
    {
        At = Opt("--at", "busiest"),
        Frames = int.Parse(Opt("--frames", "600"), inv),
        Settle = float.Parse(Opt("--settle", "12"), inv),
        View = Opt("--view", ""),
        CameraName = Opt("--camera", ""),
        Traffic = Opt("--traffic", "on") != "off",
        UntilFlash = args.Contains("--until-flash"),
        Along = float.Parse(Opt("--along", "150"), inv),
    };
    var extra = new List<string>();
    if (!probe.Traffic) extra.AddRange(["--traffic", "off"]);
    if (Opt("--autodrive", "") is { Length: > 0 } kmh) extra.AddRange(["--autodrive", kmh]);
    return probe.Run(Opt("--screenshot", ""), extra);
}
Console.Error.WriteLine("usage: TrafficBench logic|scene [options]");
return 2;

static class Stats
{
    public static string Line(string what, List<double> v) => string.Format(CultureInfo.InvariantCulture,
        "{0} ({1} frames): median {2:0.000} ms, p99 {3:0.000} ms, max {4:0.000} ms", what, v.Count, BenchStats.Median(v), BenchStats.Pct(v, 0.99), v.Count == 0 ? 0 : v.Max());
}

/// <summary>Where on the authored map a measurement stands.</summary>
static class Places
{
    /// <summary>
    /// The busiest city chunk: the crossroads with the most lane paths in the chunks whose centres lie within 500 (the
    /// paths that fill), ties broken by the most chunks within the streaming radius.
    /// </summary>
    public static int Busiest(RoadNetworkDB db, RoadSkeletonDB sk)
    {
        int Paths(ChunckData c) => sk.GetShape(c.type)?.lanePaths.Length ?? 0;
        return db.chunckDatas.Where(c => c.type == ChunckType.Road_X)
            .OrderByDescending(c => db.chunckDatas.Where(o => Vector3.Distance(o.position, c.position) <= 1.0001f).Sum(Paths))
            .ThenByDescending(c => db.chunckDatas.Count(o => Vector3.Distance(o.position, c.position) <= 2.0001f))
            .First().id;
    }

    /// <summary>A straight highway chunk with highway chunks on both sides.</summary>
    public static int Highway(RoadNetworkDB db) =>
        db.chunckDatas.First(c => c.type == ChunckType.Road && c.themeId == 3
            && c.neighborChuncks.Length == 2 && c.neighborChuncks.All(n => n >= 0 && db.chunckDatas[n].themeId == 3)).id;

    /// <summary>A straight highway chunk whose speed cameras stand (its cell id divisible by 3).</summary>
    public static int Camera(RoadNetworkDB db) =>
        db.chunckDatas.First(c => c.type == ChunckType.Road && c.themeId == 3 && c.id % 3 == 0).id;

    public static int Resolve(string at, RoadNetworkDB db, RoadSkeletonDB sk) => at switch
    {
        "busiest" => Busiest(db, sk),
        "highway" => Highway(db),
        "camera" => Camera(db),
        _ => int.Parse(at, CultureInfo.InvariantCulture),
    };

    /// <summary>A pose on the chunk's first lane path: lane 1 (the right one), <paramref name="along"/> metres in.</summary>
    public static (Vector3 Position, Quaternion Rotation) Pose(Chunck chunk, float along)
    {
        var path = chunk.CarWorkPaths.Select(h => h.walkPath).First(p => p is not null)!;
        path.DrawCurved();
        int lane = Math.Min(1, path.lanes.Length - 1);
        var (p, _) = path.PointAlong(lane, along);
        var (next, _) = path.PointAlong(lane, along + 5f);
        var d = next - p; d.Y = 0;
        Console.WriteLine($"placed on {path.Name} lane {lane} at {p}, heading {d}");
        return (p, Space3.LookRotation(Vector3.Normalize(d)));
    }
}

/// <summary>Headless: the cost of a frame with N traffic cars against the same frame without any.</summary>
static class LogicBench
{
    public static int Run(int cars, int frames)
    {
        Log.Level = LogLevel.Warning;
        Log.ToConsole = true;
        SaveStore.Backend = new MemoryStoreBackend();
        Prefs.Backend = new MemoryStoreBackend();
        foreach (var place in new[] { "highway", "busiest" })
        {
            // Without traffic first: the code both runs share is compiled by then, so its first-run cost is not charged to traffic.
            var without = Measure(place, 0, frames, out _);
            var with = Measure(place, cars, frames, out double avg);
            Console.WriteLine(Stats.Line($"{place}: {avg:0.0} cars on average, whole frame", with));
            Console.WriteLine(Stats.Line($"{place}: no traffic, whole frame", without));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: traffic costs {1:0.000} ms a frame at the median ({2:0.000} ms at p99)",
                place, BenchStats.Median(with) - BenchStats.Median(without), BenchStats.Pct(with, 0.99) - BenchStats.Pct(without, 0.99)));
        }
        return 0;
    }

    private static List<double> Measure(string place, int cars, int frames, out double averageCars)
    {
        using var h = EngineTestHost.Start();
        Rand.Seed(42);
        new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        new SceneObject("GamePoolManager").AddComponent<GamePoolManager>();
        if (cars > 0) new SceneObject("TrafficCarManager").AddComponent<TrafficCarManager>();
        else TrafficCarManager.IgnoreLayers();
        VehicleModels.RegisterAll();
        var world = ChunkWorld.Create(new SceneObject("GameCreater").Transform);
        GameWorld.Current = world;   // the truck's origin shifts move this world
        var b = world.Manager;
        h.Frame();
        var sk = ChunkSkeletons.LoadShipped();
        b.warmUp = false;
        world.BuildMap();
        var chunk = b.GetChunck(Places.Resolve(place, b.Network!, sk))!;
        chunk.SetEnable(true);
        h.Frame();
        var (pos, rot) = Places.Pose(chunk, 150);
        var truck = VehicleKit.Spawn(Resources.Load(VehicleModels.TemplateFolder + "truck03")!, pos + new Vector3(0, 0.4f, 0), rot)!;
        b.UpdateChunck(chunk);
        var sw = Stopwatch.StartNew();
        while (b.chuncks.Any(c => c is not null && c.IsEnable && c.EnvRef is null) && sw.Elapsed.TotalSeconds < 30) { h.Frame(); Thread.Sleep(1); }
        h.Seconds(3);
        Console.WriteLine($"ground below the truck: {Physics.Raycast(truck.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var gh, 20f, CarAIController.GroundMask)} {gh.Collider?.Name} truck at {truck.Transform.Position} enabled {b.chuncks.Count(c => c is not null && c.IsEnable)} chunk pivot {chunk.pivot?.SceneObject.ActiveInHierarchy} colliders {chunk.SceneObject.GetComponentsInChildren<MeshCollider>().Count}");
        {
            var t = truck.Transform.Position + new Vector3(0, 1, 0);
            var rsw = Stopwatch.StartNew();
            int hits = 0;
            for (int i = 0; i < 10000; i++) if (Physics.Raycast(t + new Vector3(i % 7, 0, i % 13), -Vector3.UnitY, out _, 1.5f, CarAIController.GroundMask)) hits++;
            double down = rsw.Elapsed.TotalMilliseconds * 1000 / 10000;
            rsw.Restart();
            for (int i = 0; i < 10000; i++) Physics.Raycast(t + new Vector3(i % 7, 0, i % 13), Vector3.UnitZ, out _, 40f, CarAIController.ObstacleMask);
            double ahead = rsw.Elapsed.TotalMilliseconds * 1000 / 10000;
            Console.WriteLine($"raycast down {down:0.00} us ({hits} hits), ahead {ahead:0.00} us");
        }
        var times = new List<double>();
        var gcs = new List<string>();
        double sum = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f % 30 == 0 && cars > 0) TopUp(cars, truck.Transform.Position);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            h.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (Stopwatch.GetElapsedTime(t0).TotalMilliseconds > 5 && Environment.GetEnvironmentVariable("TRAFFICBENCH_SPIKES") is not null)
                Console.WriteLine($"   frame {f}: " + string.Join(" ", CarAIController.All.Where(c => c.IsActiveAndEnabled && (c.Transform.Up.Y < 0.97f || c.carMove!.GroundedWheels < 4 || c.Speed > 45)).Take(3).Select(c => $"[{c.Name} up={c.Transform.Up.Y:0.00} g={c.carMove!.GroundedWheels} v={c.Speed:0.0} at={c.Transform.Position - truck.Transform.Position} hit={Physics.Raycast(c.Transform.Position + new Vector3(0, 3, 0), -Vector3.UnitY, out var hh, 10f, Physics.AllLayers)} {hh.Collider?.Name} {hh.Collider?.SceneObject.Layer} path={c.movePath?.walkPath?.Name}/{c.movePath?.walkPath?.ChunkFrame.Name} tgt={c.movePath!.finishPos - truck.Transform.Position}]")) + $" cars {CarAIController.ActiveCount}");
            gcs.Add($"gc {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}");
            sum += CarAIController.ActiveCount;
        }
        averageCars = sum / frames;
        if (Environment.GetEnvironmentVariable("TRAFFICBENCH_SPIKES") is not null)
            foreach (var (ms, i) in times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(8))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  spike frame {0}: {1:0.00} ms {2}", i, ms, gcs[i]));
        return times;
    }

    /// <summary>Spawns cars on the filled lanes nearest the truck (away from it) until <paramref name="n"/> are active.</summary>
    private static void TopUp(int n, Vector3 at)
    {
        var paths = WalkPath.All.OfType<CarWalkPath>().Where(p => p.IsActiveAndEnabled)
            .OrderBy(p => Vector3.Distance(p.Transform.Parent!.Position, at)).Take(12).ToList();
        int guard = 0;
        while (CarAIController.ActiveCount < n && guard++ < 400 && paths.Count > 0)
        {
            var p = paths[Rand.Range(0, paths.Count)];
            int w = Rand.Range(0, p.lanes.Length);
            var (point, index) = p.PointAlong(w, Rand.Range(5f, p.LaneLength(w) - 5f));
            if (Vector3.Distance(point, at) < 25f || CarAIController.All.Any(c => c.IsActiveAndEnabled && Vector3.Distance(c.Transform.Position, point) < 12f)) continue;
            var tpl = CarWalkPath.Templates();
            p.Place(tpl[Rand.Range(0, tpl.Count)], w, index, true, point);
        }
    }
}

/// <summary>In a window: the game scene with the truck on a chosen chunk, measured and photographed.</summary>
sealed class SceneProbe : FrameWorkProbe
{

    public string At = "busiest", View = "", CameraName = "";
    public int Frames;
    public float Settle;
    public bool Traffic = true;
    /// <summary>With "--until-flash": the run ends (and the screenshot is taken) while a speed camera flashes.</summary>
    public bool UntilFlash;
    /// <summary>Metres along the chunk's first lane where the truck is placed ("--along").</summary>
    public float Along = 150f;
    private enum Phase { Loading, Settling, Measuring, Done }
    private Phase _phase;
    private float _settled;
    private Chunck? _chunk;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private readonly List<string> _said = new();
    private readonly List<double> _work = new(), _interval = new(), _draws = new(), _cars = new(), _tris = new();

    public int Run(string screenshot, List<string> extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trafficbench-" + Environment.ProcessId);
        Application.PersistentDataPath = dir;
        PlayerStorage.Open(dir);
        Log.Level = LogLevel.Warning;
        Log.ToConsole = true;
        GameSceneBuilder.StartOptions = () => extra;
        GameSceneBuilder.DevMode = () => false;
        var options = new HostOptions { LogLevel = LogLevel.Warning, Screenshot = screenshot.Length > 0 ? screenshot : null };
        var self = this;
        int rc = new WindowHost(options).Run(() =>
        {
            Trakora.GameScenes.RegisterAll();
            SceneManager.SceneLoaded += (s, _) =>
            {
                if (s.Name != SceneConfig.GameScene) return;
                var o = new SceneObject("SceneProbe");
                var p = o.AddComponent<SceneProbe>();
                p.At = self.At; p.View = self.View; p.Frames = self.Frames; p.Settle = self.Settle; p.Traffic = self.Traffic; p.CameraName = self.CameraName; p.UntilFlash = self.UntilFlash; p.Along = self.Along;
            };
            SceneManager.LoadScene(SceneConfig.GameScene);
        });
        PlayerStorage.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return rc;
    }

    protected override void Awake()
    {
        base.Awake();
        Trakora.Foundation.Audio.GameSoundManager.Asked += _said.Add;
    }
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Trakora.Foundation.Audio.GameSoundManager.Asked -= _said.Add;
    }

    protected override void Update()
    {
        MarkStart();
        double now = _clock.Elapsed.TotalMilliseconds;
        double interval = now - _last;
        _last = now;
        var creater = FindObjectOfType<GameCreater>();
        switch (_phase)
        {
            case Phase.Loading:
                if (creater is null || !creater.ready || BuildingManager.Instance is not { } b) return;
                var sk = ChunkSkeletons.LoadShipped();
                _chunk = b.GetChunck(Places.Resolve(At, b.Network!, sk));
                if (_chunk is null) { Console.Error.WriteLine("no such chunk"); Application.Quit(); return; }
                Place(_chunk);
                Time.TargetFrameRate = 0;
                _phase = Phase.Settling;
                break;
            case Phase.Settling:
                _settled += Time.DeltaTime;
                Look();
                if (_settled < Settle) return;
                Console.WriteLine($"chunk {_chunk!.data!.id} ({_chunk.SceneObject.Name}), traffic {(Traffic ? "on" : "off")}, {CarAIController.ActiveCount} cars");
                _phase = Phase.Measuring;
                break;
            case Phase.Measuring:
                Look();
                _work.Add(LastWork);
                _interval.Add(interval);
                _draws.Add(RenderStats.LastFrameDrawCalls);
                _tris.Add(RenderStats.LastFrameTriangles);
                _cars.Add(CarAIController.ActiveCount);
                if (UntilFlash)
                {
                    if (!FindObjectsOfType<HighSpeedTachometerController>().Any(c => c.Flashing) && _work.Count < Frames * 20) return;
                    Console.WriteLine($"camera flash after {_work.Count} frames; voices: {string.Join(", ", _said)}");
                }
                else if (_work.Count < Frames) return;
                Console.WriteLine(Stats.Line("frame work", _work));
                Console.WriteLine(Stats.Line("frame interval (uncapped)", _interval));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "draw calls: median {0:0}, max {1:0}; triangles median {2:0}; cars median {3:0}, max {4:0}",
                    BenchStats.Median(_draws), _draws.Max(), BenchStats.Median(_tris), BenchStats.Median(_cars), _cars.Max()));
                _phase = Phase.Done;
                Application.Quit();
                break;
        }
    }

    /// <summary>Puts the truck on the chunk's first lane, 150 m in, and shifts the world so that it stands at the origin.</summary>
    private void Place(Chunck chunk)
    {
        var car = CarController.Player!;
        chunk.SetEnable(true);
        var (pos, rot) = Places.Pose(chunk, Along);
        car.Transform.SetPositionAndRotation(pos + new Vector3(0, 0.4f, 0), rot);
        PlayerPoint.Instance?.StopRigid();
        GameWorld.Current!.UpdateChunks();
        PlayerController.Instance!.ResetPlayerPosZero();
        PlayerPoint.Instance!.SavePosition();
        if (CameraName.Length > 0 && PlayerCamera.Instance is { } pcam)
            pcam.ChangeCamera(CameraName switch { "top" => PlayerCamera.CameraMode.Top, "fps" => PlayerCamera.CameraMode.Fps, _ => PlayerCamera.CameraMode.TpsOrbit });
    }

    /// <summary>With "--view": the camera stands at that place in the chunk's frame, looking along that yaw and pitch.</summary>
    private void Look()
    {
        if (View.Length == 0 || _chunk is null) return;
        var v = View.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var cam = Camera.Main;
        if (cam is null) return;
        var drive = cam.GetComponent<DrivingCamera>();
        if (drive is not null && drive.Enabled) drive.Enabled = false;
        cam.Transform.Position = _chunk.Transform.TransformPoint(new Vector3(v[0], v[1], v[2]));
        cam.Transform.Rotation = _chunk.Transform.Rotation * Space3.Euler(v[4], v[3], 0);
    }
}

// Measures the chunk world in a window (run under xvfb-run -a -s "-screen 0 1280x720x24"):
//   WorldBench [--preview city|highway] [--frames 600] [--drive-seconds 25] [--speed 40] [--screenshot FILE]
// Reports the time to build the whole map, frame times and draw calls with the 13 chunks around the camera enabled,
// and the main-thread cost of enabling chunks while the camera drives along a route.
using System.Diagnostics;
using BenchTools;
using static BenchTools.BenchStats;
using System.Globalization;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;
using Trakora.World.Environment;

string preset = "city";
int frames = 600;
float driveSeconds = 25, speed = 40;
string? shot = null;
// 0 leaves the camera's own culling mask in place.
int mask = 0;
// null keeps the shipped map; "highway" builds a grid of theme 3, another value one of theme 0.
string? grid = null;
// Options are read as pairs of name and value: an unknown name is skipped together with its value,
// and a last name without a value is ignored.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--preview": preset = args[i + 1]; break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--drive-seconds": driveSeconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--speed": speed = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--screenshot": shot = args[i + 1]; break;
        case "--grid": grid = args[i + 1]; break;
        case "--mask": mask = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}
if (args.Contains("--headless-enable")) return HeadlessEnable.Run();
var options = new HostOptions { LogLevel = LogLevel.Warning, Screenshot = shot };
Log.Level = LogLevel.Warning;
Log.ToConsole = true;
return new WindowHost(options).Run(() =>
{
    Time.TargetFrameRate = 0;   // uncapped, to measure
    SceneManager.Register("WorldBench", 0, scene =>
    {
        new SceneObject("BenchProbe").AddComponent<BenchProbe>();   // first, so that it starts each frame's timing
        WorldPreview.Build(scene);
        var driver = EngineObject.FindObjectOfType<PreviewDriver>()!;
        driver.preset = preset;
        driver.skip = 60;
        // Stays 0 through the static view; BenchProbe sets it to -1, together with the speed, when
        // the drive starts.
        driver.stopAfter = 0;
        if (mask != 0) EngineObject.FindObjectOfType<Camera>()!.CullingMask = mask;
        if (grid is not null)
        {
            // A full grid of cells (every cell has its 12 neighbours within two steps): the camera drives up the middle column.
            const int W = 9, H = 30;
            var db = GridNetwork(W, H, grid == "highway" ? 3 : 0);
            EngineObject.FindObjectOfType<Trakora.Foundation.State.ConfigDataManager>()!.roadNetworkDb = db;
            // Row 2, middle column: 2 * 9 + 4 = 22. City 0 spawns at 29 * 9 + 4 = 265, the same
            // column in the last row, so start and destination lie on one straight line of cells,
            // with two rows behind the start.
            driver.fromChunk = 2 * W + W / 2;
            driver.toCity = 0;
            // Changes the label in the probe's reports; the driver was given its preset above and
            // keeps it.
            preset = "grid-" + grid;
        }
        var probe = EngineObject.FindObjectOfType<BenchProbe>()!;
        probe.Driver = driver; probe.Frames = frames; probe.DriveSeconds = driveSeconds; probe.Speed = speed; probe.Preset = preset;
    });
    SceneManager.LoadScene("WorldBench");
});

static partial class Program
{
    /// <summary>A network of straight cells on every grid position, <paramref name="w"/> by <paramref name="h"/>, roads along z.</summary>
    public static RoadNetworkDB GridNetwork(int w, int h, int themeId)
    {
        var shipped = Trakora.Foundation.State.ConfigDataManager.LoadShippedNetwork();
        var cells = new List<ChunckData>();
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                // Ids run row by row and equal the index in the list. With w = 9, the cell at x =
                // 4, z = 2 has id 22 and the neighbours 13 and 31; -1 marks the missing neighbour
                // in the first and last row.
                int id = z * w + x;
                cells.Add(new ChunckData
                {
                    id = id, type = ChunckType.Road, themeId = themeId, position = new System.Numerics.Vector3(x, 0, z), scale = System.Numerics.Vector3.One,
                    neighborChuncks = [z > 0 ? id - w : -1, z < h - 1 ? id + w : -1], nearestCities = [0, 1],
                });
            }
        // City 0 gets its spawn chunk in the middle of the last row, because the driver is sent to
        // that city; city 1 is given none here.
        return new RoadNetworkDB
        {
            chunckThemeDatas = shipped.chunckThemeDatas,
            cityDatas = [new CityData { id = 0, name = "北京", pinyin = "BeiJing", spawnChunckIds = [(h - 1) * w + w / 2] }, new CityData { id = 1, name = "天津", pinyin = "TianJin" }],
            chunckDatas = cells.ToArray(),
        }.Attach();
    }
}

/// <summary>
/// Runs the measurement as a chain of phases, advanced from Update: wait until the streamed view is
/// complete, sample a static view, then set the driver going and sample the drive. The base class
/// supplies the frame's work through MarkStart and LastWork. A phase prints its results before it
/// hands over to the next, and the drive ends by quitting the application.
/// </summary>
sealed class BenchProbe : FrameWorkProbe
{

    public PreviewDriver? Driver;
    public int Frames;
    public float DriveSeconds, Speed;
    public string Preset = "";

    private enum Phase { Loading, Static, Drive, Done }
    private Phase _phase;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private readonly List<double> _static = new(), _drive = new();
    private readonly List<int> _draws = new(), _tris = new();
    private readonly List<double> _render = new();
    private readonly List<double> _intervals = new();
    private readonly List<(double ms, double work)> _enableFrames = new();
    /// <summary>
    /// Reading at the previous Update: the chunk timings accumulate, so a frame's share is the
    /// difference between two readings.
    /// </summary>
    private double _workBefore;
    private float _driveTime;
    /// <summary>
    /// Frames in which the loading condition held, summed up and not reset when it fails in
    /// between.
    /// </summary>
    private int _settle;

    private static double Work() => ChunkTimings.Milliseconds(ChunkTimings.Kind.Enable) + ChunkTimings.Milliseconds(ChunkTimings.Kind.Disable)
        + ChunkTimings.Milliseconds(ChunkTimings.Kind.PlaceEnv);
    /// <summary>
    /// Disabling is left out, so a frame that just disables chunks is not listed among the frames
    /// with chunk work.
    /// </summary>
    private static int WorkCount() => ChunkTimings.Count(ChunkTimings.Kind.Enable) + ChunkTimings.Count(ChunkTimings.Kind.PlaceEnv);

    private int _countBefore;
    private int _gcBefore, _gcFrames;

    protected override void Update()
    {
        MarkStart();
        double now = _clock.Elapsed.TotalMilliseconds;
        double interval = now - _last;
        _last = now;
        double dt = LastWork;   // the previous frame's work (this frame's is not done yet)
        _intervals.Add(interval);
        var b = BuildingManager.Instance;
        if (b is null) return;
        switch (_phase)
        {
            case Phase.Loading:
                // All is true for an empty set, so the separate count demands at least one enabled
                // chunk. The counter comes last and rises when the other tests pass; the 31st such
                // frame starts the static phase.
                if (b.chuncks.Length > 0 && b.chuncks.Where(c => c is not null && c.IsEnable).All(c => c!.EnvRef is not null)
                    && b.chuncks.Count(c => c is not null && c.IsEnable) > 0 && ++_settle > 30)
                {
                    _phase = Phase.Static;
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "build map: {0:0} ms for {1} chunks; first streamed view complete after {2:0.0} s",
                        b.LastBuildMilliseconds, b.chuncks.Length, Time.RealtimeSinceStartup));
                }
                break;
            case Phase.Static:
                _static.Add(dt);
                _draws.Add(RenderStats.LastFrameDrawCalls);
                _tris.Add((int)RenderStats.LastFrameTriangles);
                _render.Add(RenderStats.LastFrameRenderMs);
                if (_static.Count >= Frames)
                {
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "enabled chunks: {0}", b.chuncks.Count(c => c is not null && c.IsEnable)));
                    Report("static view, frame work", _static);
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame interval (swap-throttled to 60 Hz under Xvfb): median {0:0.00} ms", Median(_intervals)));
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "draw calls per frame: median {0}, max {1}; triangles median {2}",
                        Median(_draws.Select(x => (double)x).ToList()), _draws.Max(), Median(_tris.Select(x => (double)x).ToList())));
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "3D pass main-thread time: median {0:0.00} ms", Median(_render)));
                    _phase = Phase.Drive;
                    Driver!.stopAfter = -1;
                    Driver.speed = Speed;
                    // Reset before the readings below, so that the first difference starts from
                    // the same point and the totals printed at the end cover the drive alone.
                    ChunkTimings.Reset();
                    _gcBefore = GC.CollectionCount(0);
                    _workBefore = Work();
                    _countBefore = WorkCount();
                }
                break;
            case Phase.Drive:
                _drive.Add(dt);
                double w = Work();
                int n = WorkCount();
                // dt is the previous frame's work and the counters have moved since the previous
                // Update, so the pair sets a frame's time beside the chunk work done in it.
                if (n != _countBefore) _enableFrames.Add((dt, w - _workBefore));
                int gc = GC.CollectionCount(0);
                // The count for generation 0 also rises with collections of higher generations. A
                // frame is counted once, even if several collections fell into it.
                if (gc != _gcBefore) { _gcFrames++; _gcBefore = gc; }
                // Updated in frames without enabling too, so that the time of a lone disable is
                // not charged to a later frame.
                _workBefore = w; _countBefore = n;
                _driveTime += Time.DeltaTime;
                if (_driveTime >= DriveSeconds)
                {
                    Report($"driving at {Speed:0} m/s", _drive);
                    Console.WriteLine($"route: {Driver!.RouteChunks.Count} chunks, camera at {Driver.Transform.Position}, current chunk {b.currentChunck?.data?.id}");
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "while driving: {0} chunks enabled, {1} environments placed, {2} frames with a garbage collection",
                        ChunkTimings.Count(ChunkTimings.Kind.Enable), ChunkTimings.Count(ChunkTimings.Kind.PlaceEnv), _gcFrames));
                    // Max(1, count) gives a kind that did not occur an average of 0 instead of
                    // NaN.
                    foreach (var k in Enum.GetValues<ChunkTimings.Kind>())
                        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0}: {1} times, {2:0.00} ms each on average, longest {3:0.00} ms",
                            k, ChunkTimings.Count(k), ChunkTimings.Milliseconds(k) / Math.Max(1, ChunkTimings.Count(k)), ChunkTimings.MaxMilliseconds(k)));
                    // Max throws on an empty list, and a short drive may enable no chunk.
                    if (_enableFrames.Count > 0)
                    {
                        var works = _enableFrames.Select(f => f.work).ToList();
                        var times = _enableFrames.Select(f => f.ms).ToList();
                        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                            "frames with chunk work: {0}; chunk work per frame (enable + disable + place environment): median {1:0.00} ms, max {2:0.00} ms; those frames took median {3:0.0} ms, max {4:0.0} ms (driving median {5:0.0} ms)",
                            _enableFrames.Count, Median(works), works.Max(), Median(times), times.Max(), Median(_drive)));
                    }
                    // No case handles Done, so the reports are not printed again if more frames
                    // run before the application ends.
                    _phase = Phase.Done;
                    Application.Quit();
                }
                break;
        }
    }

    private void Report(string what, List<double> v) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} ({1}, {2} frames): median {3:0.00} ms, p99 {4:0.00} ms, max {5:0.00} ms",
            what, Preset, v.Count, Median(v), Pct(v, 0.99), v.Max()));
}

/// <summary>Enables and disables chunks of the authored world headless, many times over, to time the steady cost.</summary>
static class HeadlessEnable
{
    /// <summary>
    /// The first part runs before a BundleObjectManager is created and times bare chunks; the
    /// second part adds one and times the disabling of chunks that have their environment.
    /// </summary>
    public static int Run()
    {
        using var h = Trakora.Engine.Testing.EngineTestHost.Start();
        new SceneObject("ConfigDataManager").AddComponent<Trakora.Foundation.State.ConfigDataManager>();
        var b = new SceneObject("World").AddComponent<BuildingManager>();
        h.Frame();
        ChunkSkeletons.Register(ChunkSkeletons.LoadShipped(), b.Network);
        b.BuildMap();
        h.Frame();
        var sw = new Stopwatch();
        // The second round repeats the same chunks after the code has run once, so one-time costs
        // such as JIT compilation show up as the gap between the two.
        foreach (var round in new[] { "first", "again" })
        {
            var on = new List<double>(); var off = new List<double>();
            foreach (var c in b.chuncks.Take(120))
            {
                // Take counts null entries as well, so fewer than 120 chunks may be timed.
                if (c is null) continue;
                // The stopwatch is read straight after the call, which keeps the frame that
                // follows out of the figure.
                sw.Restart(); c.SetEnable(true); on.Add(sw.Elapsed.TotalMilliseconds);
                h.Frame();
                sw.Restart(); c.SetEnable(false); off.Add(sw.Elapsed.TotalMilliseconds);
                h.Frame();
            }
            on.Sort(); off.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} round, {1} chunks without environment: enable median {2:0.000} ms max {3:0.000} ms; disable median {4:0.000} ms max {5:0.000} ms",
                round, on.Count, on[on.Count / 2], on[^1], off[off.Count / 2], off[^1]));
        }
        // With environments: enable a chunk, wait for its environment, time the disabling (which drops it).
        new SceneObject("BundleObjectManager").AddComponent<Trakora.Foundation.Assets.BundleObjectManager>();
        h.Frame();
        var offEnv = new List<double>(); var place = new List<double>();
        foreach (var c in b.chuncks.Take(80))
        {
            if (c is null) continue;
            c.SetEnable(true);
            var until = Stopwatch.StartNew();
            // Waits at most about 5 s per chunk, running frames so that loading can go on; a chunk
            // that times out is still timed and counted.
            while (c.EnvRef is null && until.Elapsed.TotalSeconds < 5) { h.Frame(); Thread.Sleep(1); }
            for (int i = 0; i < 3; i++) h.Frame();   // physics takes the colliders in
            // Unlike in the rounds above, the frame lies inside the timing, because the
            // environment is destroyed in it; the figure therefore includes the cost of an
            // ordinary frame.
            sw.Restart(); c.SetEnable(false); h.Frame(); offEnv.Add(sw.Elapsed.TotalMilliseconds);
        }
        offEnv.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} chunks with environment: disable and destroy (one frame) median {1:0.000} ms max {2:0.000} ms; environment placing median {3:0.000} ms",
            offEnv.Count, offEnv[offEnv.Count / 2], offEnv[^1], ChunkTimings.Milliseconds(ChunkTimings.Kind.PlaceEnv) / Math.Max(1, ChunkTimings.Count(ChunkTimings.Kind.PlaceEnv))));
        return 0;
    }
}

// Measures route planning on the shipped road network, headless:
//   dotnet run --project tools/RouteBench -c Release [-- --runs 300]
// and, with --window (under xvfb-run -a -s "-screen 0 1280x720x24"), what the minimap costs a frame: the developer
// preview drives through a city with the corner minimap following it, the map camera switched on and off in turns.
// Builds the chunk world without meshes or environments, scans the portal graph, then times a whole-map route from
// 石家庄's route start to 承德's spawn point: the search alone (nearest nodes and A*), and the whole request as the game
// makes it (the search, the callback that relights the route's lines, the resume ids). Also the slowest of every
// pair of cities. Prints medians, 99th percentiles and maxima in milliseconds.
using System.Diagnostics;
using BenchTools;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Trakora.World.Navigation;

int runs = 300;
for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
if (args.Contains("--window")) return MinimapCost.Run();
Log.Level = LogLevel.Warning;
using var h = EngineTestHost.Start();
ChunkSkeletons.WithMeshes = false;
new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
var builder = new SceneObject("World").AddComponent<BuildingManager>();
builder.warmUp = false;
h.Frame();
ChunkSkeletons.Register(ChunkSkeletons.LoadShipped(), builder.Network);
builder.BuildMap();
var finder = new SceneObject(PathFinder.ObjectName).AddComponent<PathFinder>();
var nav = new SceneObject("NavigationManager").AddComponent<NavigationManager>();
h.Frame();

var db = builder.Network!;
var spawnLocal = ChunkSkeletons.LoadShipped().themes.First(t => t.spawnPoint is not null).spawnPoint!.position;
Chunck CityChunk(int id) => builder.GetChunck(db.GetCityData(id)!.spawnChunckIds[0])!;
Vector3 RouteStart(int city) => CityChunk(city).navStart!.Position + Vector3.UnitY;
Vector3 SpawnPoint(int city) => CityChunk(city).Transform.TransformPoint(spawnLocal);

var watch = Stopwatch.StartNew();
finder.Scan();
double scan = watch.Elapsed.TotalMilliseconds;
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "scan: {0} nodes, {1} connections, {2:0.00} ms",
    finder.graph.Count, finder.graph.nodes.Sum(n => n.connections.Count), scan));

static string Stats(List<double> ms)
{
    ms.Sort();
    return string.Format(CultureInfo.InvariantCulture, "median {0:0.000} ms, p99 {1:0.000} ms, max {2:0.000} ms ({3} runs)",
        ms[ms.Count / 2], ms[(int)(ms.Count * 0.99)], ms[^1], ms.Count);
}

Vector3 from = RouteStart(2), to = SpawnPoint(11);
var first = finder.graph.FindPath(from, to);
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "石家庄 -> 承德: {0} nodes, {1:0.0} km{2}",
    first.path.Count, first.length / 1000f, first.error ? " ERROR " + first.errorLog : ""));
for (int i = 0; i < 20; i++) finder.graph.FindPath(from, to);   // warm-up
var search = new List<double>();
for (int i = 0; i < runs; i++)
{
    watch.Restart();
    finder.graph.FindPath(from, to);
    search.Add(watch.Elapsed.TotalMilliseconds);
}
Console.WriteLine("search (nearest nodes + A*): " + Stats(search));

var request = new List<double>();
for (int i = 0; i < runs; i++)
{
    watch.Restart();
    nav.OnPathDelegate(finder.graph.FindPath(from, to));
    request.Add(watch.Elapsed.TotalMilliseconds);
}
Console.WriteLine("request (search + relighting the route's lines): " + Stats(request));

// The roads under the minimap: how much the map draws at each road width it uses.
var roads = MinimapRoads.Ensure()!;
foreach (float width in new[] { 10f, 14f, 46f, 157f })
{
    watch.Restart();
    var meshes = roads.Build(width);
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "minimap roads at {0:0} m: {1} region meshes, {2} triangles, largest {3}, built in {4:0.0} ms",
        width, meshes.Count, meshes.Sum(m => m.TriangleCount), meshes.Max(m => m.TriangleCount), watch.Elapsed.TotalMilliseconds));
}

var worst = (ms: 0.0, a: 0, b: 0, km: 0f);
foreach (var a in db.cityDatas)
    foreach (var b in db.cityDatas)
    {
        if (a.id == b.id) continue;
        var p = finder.graph.FindPath(RouteStart(a.id), SpawnPoint(b.id));
        var times = new List<double>();
        for (int i = 0; i < 15; i++) { watch.Restart(); finder.graph.FindPath(RouteStart(a.id), SpawnPoint(b.id)); times.Add(watch.Elapsed.TotalMilliseconds); }
        times.Sort();
        if (p.error) Console.WriteLine($"{a.name} -> {b.name}: ERROR {p.errorLog}");
        if (times[times.Count / 2] > worst.ms) worst = (times[times.Count / 2], a.id, b.id, p.length / 1000f);
    }
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "slowest city pair: {0} -> {1} ({2:0.0} km), median {3:0.000} ms",
    db.GetCityData(worst.a)!.name, db.GetCityData(worst.b)!.name, worst.km, worst.ms));
return 0;

/// <summary>Frame work with the corner minimap drawn and not drawn, and with the full-screen map alone.</summary>
static class MinimapCost
{
    public static int Run()
    {
        Log.Level = LogLevel.Warning;
        Log.ToConsole = true;
        return new Trakora.Engine.Hosting.WindowHost(new Trakora.Engine.Hosting.HostOptions { LogLevel = LogLevel.Warning }).Run(() =>
        {
            Time.TargetFrameRate = 0;   // uncapped, to measure
            SceneManager.Register("MinimapCost", 0, scene =>
            {
                new SceneObject("Probe").AddComponent<Probe>();
                Trakora.World.Environment.WorldPreview.Build(scene);
                var driver = EngineObject.FindObjectOfType<Trakora.World.Environment.PreviewDriver>()!;
                driver.preset = "city";
                driver.skip = 60;
                NavigationScene.Build();
            });
            SceneManager.LoadScene("MinimapCost");
        });
    }

    private sealed class Probe : FrameWorkProbe
    {
        private int _frame;
        private readonly Dictionary<string, List<double>> _work = new() { ["corner map on"] = new(), ["corner map off"] = new(), ["full-screen map, no world view"] = new() };

        protected override void Update()
        {
            MarkStart();
            var map = MinimapController.Instance?.miniMap;
            var main = Trakora.Engine.Rendering.Camera.Main;
            if (map is null || map.mapCamera is null) return;
            map.target ??= EngineObject.FindObjectOfType<Trakora.World.Environment.PreviewDriver>()?.Transform;
            if (++_frame < 600) return;   // the first view streams in
            // Blocks of 20 frames, the map on and off in turns, then the full screen alone; the first 4 frames of a block are dropped.
            const int Blocks = 60;
            int block = (_frame - 600) / 20, inBlock = (_frame - 600) % 20;
            string phase = block < Blocks ? (block % 2 == 0 ? "corner map on" : "corner map off") : "full-screen map, no world view";
            if (inBlock == 0)
            {
                if (block == Blocks) { MinimapController.Instance!.Close(); if (main is not null) main.Enabled = false; }
                map.mapCamera.SceneObject.SetActive(phase != "corner map off");
            }
            else if (inBlock > 4) _work[phase].Add(LastWork);
            if (block == Blocks + 15)
            {
                foreach (var (name, v) in _work)
                {
                    v.Sort();
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: median {1:0.00} ms, p99 {2:0.00} ms ({3} frames)",
                        name, v[v.Count / 2], v[Math.Min(v.Count - 1, (int)(v.Count * 0.99))], v.Count));
                }
                Application.Quit();
            }
        }
    }
}

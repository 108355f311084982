using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

// Physics step cost with a driven truck and N other moving bodies, the catalogue trucks' driving figures,
// (with "chunk") the step with the chunk world's solid parts around the truck, and (with "scene") the game scene's
// frame time while driving.
// Usage: dotnet run -c Release --project tools/PhysicsBench [bodies] [steps]
//        dotnet run -c Release --project tools/PhysicsBench chunk [steps] [rounds]
//        xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/PhysicsBench scene [frames] [truck] [shot.png|-] [chunks|highway]
if (args.Length > 0 && args[0] == "scene") return SceneBench.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "chunk") return ChunkBench.Run(args.Skip(1).ToArray());

int bodies = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
int steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1500;

using var host = EngineTestHost.Start(rethrow: false);
VehicleModels.RegisterAll();
var ground = new SceneObject("ground");
ground.Transform.Position = new Vector3(0, -0.5f, 0);
ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);

CarController MakeTruck(string id, Vector3 at)
{
    var car = VehicleKit.Spawn(Resources.Load(VehicleModels.TemplateFolder + id)!, at, Quaternion.Identity)!;
    car.TopSpeed = 100;
    return car;
}

// Driving figures of every catalogue truck.
foreach (var look in VehicleModels.Looks.Where(l => l.Id.StartsWith("truck", StringComparison.Ordinal)))
{
    var truck = MakeTruck(look.Id, new Vector3(0, 0.3f, 0));
    host.Seconds(1.5);
    truck.ThrottleInput = 1;
    double t = 0;
    while (truck.Speed < 60 && t < 90) { host.Frame(0.02); t += 0.02; }
    truck.ThrottleInput = 0; truck.BrakeInput = 1;
    var from = truck.Transform.Position;
    while (truck.Speed > 0.5f) host.Frame(0.02);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{look.Id} ({look.MassTonnes} t, {look.Torque} N m, {truck.Wheels.Count} wheels): 0-60 km/h {t:0.0} s, 60-0 km/h {Vector3.Distance(from, truck.Transform.Position):0.0} m"));
    EngineObject.DestroyImmediate(truck.SceneObject);
}

// Step cost: the heaviest truck driving in circles among awake bodies.
var driven = MakeTruck("truck06", new Vector3(0, 0.3f, 0));
var rng = new Random(1);
var movers = new List<Rigidbody>();
for (int i = 0; i < bodies; i++)
{
    var o = new SceneObject("car" + i);
    o.Transform.Position = new Vector3(rng.Next(-200, 200), 1, rng.Next(-200, 200));
    o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
    var rb = o.AddComponent<Rigidbody>();
    rb.Mass = 1200;
    movers.Add(rb);
}
host.Seconds(1);
driven.ThrottleInput = 0.6f; driven.SteerInput = 0.3f;
var samples = new double[steps];
var sw = new Stopwatch();
for (int i = 0; i < steps; i++)
{
    foreach (var m in movers) if (m.Velocity.LengthSquared() < 4) m.Velocity = new Vector3(rng.Next(-8, 9), 0, rng.Next(-8, 9));
    sw.Restart();
    host.Frame(0.02);
    samples[i] = sw.Elapsed.TotalMilliseconds;
}
Array.Sort(samples);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frame with one 0.02 s physics step, truck06 ({driven.Wheels.Count} wheels) + {bodies} awake bodies: median {samples[steps / 2]:0.000} ms, p99 {samples[(int)(steps * 0.99)]:0.000} ms"));
return 0;

/// <summary>Opens the game scene in a window, drives along the highway and measures each frame's work.</summary>
static class SceneBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        string truck = args.Length > 1 ? args[1] : "truck05";
        string? shot = args.Length > 2 && args[2] != "-" ? args[2] : null;
        string world = args.Length > 3 ? args[3] : "chunks";
        string speed = world == "highway" ? "90" : "45";
        var dir = Path.Combine(Path.GetTempPath(), "trakora-scenebench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
        PlayerStorage.Open(dir);
        try
        {
            Trakora.GameScenes.RegisterAll();
            GameSceneBuilder.StartOptions = () => new[] { "--autodrive", speed, "--truck", truck, "--loaded", "--world", world };
            var options = new HostOptions { LogLevel = LogLevel.Warning, Screenshot = shot };
            return new WindowHost(options).Run(() =>
            {
                SceneManager.SceneLoaded += (s, _) =>
                {
                    if (s.Name != "GameScene") return;
                    var probe = new SceneObject("FrameProbe").AddComponent<FrameProbe>();
                    probe.Frames = frames;
                };
                SceneManager.LoadScene("GameScene");
            });
        }
        finally
        {
            PlayerStorage.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Each frame's work, from its first Update to the end of the last render pass with the GPU finished.</summary>
sealed class FrameProbe : Behaviour, IRenderPass
{
    public int Frames = 600;
    private const int WarmUp = 180;
    private readonly List<double> _work = new(), _interval = new();
    private readonly List<int> _draws = new();
    private readonly List<double> _render = new();
    private readonly List<long> _tris = new();
    private readonly Stopwatch _frame = new(), _between = Stopwatch.StartNew();
    private int _seen;
    private float _minSpeed = float.MaxValue, _maxSpeed;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFinish();

    public int Order => int.MaxValue;
    protected override void Awake() => RenderPasses.Register(this);

    protected override void Update()
    {
        _frame.Restart();
        if (_seen > WarmUp)
        {
            _interval.Add(_between.Elapsed.TotalMilliseconds);
            _draws.Add(RenderStats.LastFrameDrawCalls);
            _render.Add(RenderStats.LastFrameRenderMs);
            _tris.Add(RenderStats.LastFrameTriangles);
            if (CarController.Player is { } car) { _minSpeed = MathF.Min(_minSpeed, car.Speed); _maxSpeed = MathF.Max(_maxSpeed, car.Speed); }
        }
        _between.Restart();
        if (_seen < Frames + WarmUp) return;
        var w = _work.OrderBy(x => x).ToArray();
        var iv = _interval.OrderBy(x => x).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game scene ({GameWorld.Current?.GetType().Name}) while driving ({_minSpeed:0}-{_maxSpeed:0} km/h), {Renderer.ScreenWidth}x{Renderer.ScreenHeight}: {w.Length} frames, work median {w[w.Length / 2]:0.00} ms, " +
            $"p99 {w[(int)(w.Length * 0.99)]:0.00} ms (3D pass CPU median {_render.OrderBy(x => x).ElementAt(_render.Count / 2):0.00} ms); frame interval median {iv[iv.Length / 2]:0.00} ms; " +
            $"draw calls {_draws.Min()}-{_draws.Max()}, triangles up to {_tris.Max()}"));
        Application.Quit();
    }

    public void Render(RenderContext ctx)
    {
        glFinish();
        if (++_seen > WarmUp) _work.Add(_frame.Elapsed.TotalMilliseconds);
    }
}

/// <summary>
/// The physics step in the chunk world: the shipped network built, the 13 chunks around a crossroads of 北京 enabled with
/// their environments, and the heaviest truck driving in circles through the crossroads, into kerbs, posts and
/// buildings. Measured with every solid part on (environments, guard rails, ground tiles) and with them switched off
/// (the road surfaces alone, as before they existed), in alternating rounds.
/// </summary>
static class ChunkBench
{
    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        using var host = EngineTestHost.Start(rethrow: false);
        Log.Level = LogLevel.Warning;
        Log.ToConsole = true;
        VehicleModels.RegisterAll();
        var world = ChunkWorld.Create(new SceneObject("GameCreater").Transform);
        world.Manager.warmUp = false;
        world.BuildMap();
        var db = world.Manager.Network!;
        // The crossroads with the most solid parts around it.
        var centre = world.Manager.chuncks.Where(c => c?.data?.type == Trakora.World.Chunks.ChunckType.Road_X).First()!;
        var probe = new SceneObject("probe").Transform;
        probe.Position = centre.Transform.Position;
        world.Manager.vehicleOverride = probe;
        world.Manager.UpdateChunck(centre);
        var enabled = world.Manager.chuncks.Where(c => c is not null && c.IsEnable).ToList();
        var wait = Stopwatch.StartNew();
        while (enabled.Any(c => c!.EnvRef is null) && wait.Elapsed.TotalSeconds < 60) { host.Frame(); Thread.Sleep(1); }
        host.Frames(5);
        var solids = enabled.SelectMany(c => c!.SceneObject.GetComponentsInChildren<CompoundCollider>()).ToList();
        var tiles = world.Manager.Ground!.Made.Values.Where(t => t.ActiveSelf).SelectMany(t => t.GetComponentsInChildren<BoxCollider>()).ToList();
        int parts = solids.Sum(c => c.Parts.Count);
        Console.WriteLine($"{enabled.Count} chunks enabled around chunk {centre.data!.id} ({centre.SceneObject.Name}): {solids.Count} compound colliders, {parts} solid parts, {tiles.Count} ground-tile colliders");

        // What placing an environment adds to the physics in the steps after: its solid parts as one body, a budget of
        // parts per step; and what dropping it costs over the steps after (switched-off statics leave within a budget).
        var add = new List<double>();
        var drop = new List<double>();
        var frame = new Stopwatch();
        foreach (var c in enabled.Take(8))
        {
            var template = c!.EnvRef!.SceneObject;
            var copy = EngineObject.Instantiate(template, c.pivot);
            copy.Transform.LocalPosition = new Vector3(0, 0, 0);
            do { frame.Restart(); host.Frame(0.02); add.Add(frame.Elapsed.TotalMilliseconds); } while (PhysicsWorld.Current.GrowingCount > 0);
            EngineObject.Destroy(copy);
            do { frame.Restart(); host.Frame(0.02); drop.Add(frame.Elapsed.TotalMilliseconds); } while (PhysicsWorld.Current.ParkedCount > 0);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames while an environment's solid parts join the physics: median {add.OrderBy(x => x).ElementAt(add.Count / 2):0.000} ms, max {add.Max():0.000} ms ({add.Count} frames for 8 environments); " +
            $"while they leave it: median {drop.OrderBy(x => x).ElementAt(drop.Count / 2):0.000} ms, max {drop.Max():0.000} ms"));

        // Streaming: the 13 chunks round a stand-in vehicle moving along a street chunk by chunk (environments load on
        // workers meanwhile), each frame one physics step; the worst frames are where chunks change.
        {
            var route = new List<Trakora.World.Chunks.Chunck>();
            var here = centre;
            var seen = new HashSet<int> { here.data!.id };
            for (int k = 0; k < 12; k++)
            {
                var next = here.data!.neighborChuncks.Where(id => id >= 0 && seen.Add(id)).Select(id => world.Manager.GetChunck(id)).FirstOrDefault(c => c is not null);
                if (next is null) break;
                route.Add(next); here = next;
            }
            var frames = new List<double>();
            foreach (var c in route)
            {
                probe.Position = c.Transform.Position;
                world.Manager.vehicleOverride = probe;
                for (int f = 0; f < 40; f++)
                {
                    frame.Restart();
                    if (f == 0) world.Manager.UpdateChunck(c);
                    host.Frame(0.02);
                    frames.Add(frame.Elapsed.TotalMilliseconds);
                    Thread.Sleep(2);
                }
            }
            var a = frames.OrderBy(x => x).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"streaming along {route.Count} chunks: frame median {a[a.Length / 2]:0.000} ms, p99 {a[(int)(a.Length * 0.99)]:0.000} ms, max {a[^1]:0.000} ms"));
            probe.Position = centre.Transform.Position;
            world.Manager.UpdateChunck(centre);
            var back = Stopwatch.StartNew();
            while (world.Manager.chuncks.Any(c => c is not null && c.IsEnable && c.EnvRef is null) && back.Elapsed.TotalSeconds < 60) { host.Frame(); Thread.Sleep(1); }
            host.Seconds(1);
            solids = world.Manager.chuncks.Where(c => c is not null && c.IsEnable).SelectMany(c => c!.SceneObject.GetComponentsInChildren<CompoundCollider>()).ToList();
            tiles = world.Manager.Ground!.Made.Values.Where(t => t.ActiveSelf).SelectMany(t => t.GetComponentsInChildren<BoxCollider>()).ToList();
        }

        world.Manager.vehicleOverride = null;
        var truck = VehicleKit.Spawn(Resources.Load(VehicleModels.TemplateFolder + "truck06")!, centre.Transform.TransformPoint(new Vector3(8, 0.4f, -120)), centre.Transform.Rotation)!;
        truck.TopSpeed = 60;
        host.Seconds(1.5);
        var start = truck.Transform.Position;
        var startRot = truck.Transform.Rotation;
        int gcs = GC.CollectionCount(0);
        var withParts = new List<double>();
        var without = new List<double>();
        for (int round = 0; round < 2 * rounds; round++)
        {
            bool on = round % 2 == 0;
            foreach (var c in solids) c.Enabled = on;
            foreach (var c in tiles) c.Enabled = on;
            // The same drive each round: from the lane 120 m before the crossroads, circling through it.
            truck.Body!.IsKinematic = true;
            truck.Transform.SetPositionAndRotation(start, startRot);
            host.Frames(2, 0.02);
            truck.Body.IsKinematic = false;
            host.Seconds(1);
            truck.ThrottleInput = 0.7f; truck.SteerInput = 0.25f;
            var list = on ? withParts : without;
            var sw = new Stopwatch();
            for (int i = 0; i < steps; i++)
            {
                sw.Restart();
                host.Frame(0.02);
                list.Add(sw.Elapsed.TotalMilliseconds);
            }
            truck.ThrottleInput = 0; truck.SteerInput = 0;
        }
        string Figures(List<double> l)
        {
            var a = l.OrderBy(x => x).ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"median {a[a.Length / 2]:0.000} ms, p90 {a[(int)(a.Length * 0.9)]:0.000} ms, p99 {a[(int)(a.Length * 0.99)]:0.000} ms, max {a[^1]:0.000} ms");
        }
        Console.WriteLine($"frame with one 0.02 s physics step, truck06 ({truck.Wheels.Count} wheels), {rounds} x {steps} steps each ({GC.CollectionCount(0) - gcs} collections meanwhile):");
        Console.WriteLine("  solid parts on:  " + Figures(withParts));
        Console.WriteLine("  solid parts off: " + Figures(without));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  truck ended at {truck.Transform.Position - centre.Transform.Position} from the crossroads' centre (after the last round, solid parts off)"));
        _ = db;
        return 0;
    }
}

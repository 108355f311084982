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

// Physics step cost with a driven truck and N other moving bodies, the catalogue trucks' driving figures, and
// (with "scene") the game scene's frame time while driving.
// Usage: dotnet run -c Release --project tools/PhysicsBench [bodies] [steps]
//        xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/PhysicsBench scene [frames] [truck] [shot.png|-] [chunks|highway]
if (args.Length > 0 && args[0] == "scene") return SceneBench.Run(args.Skip(1).ToArray());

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

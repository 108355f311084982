// Measures what the graphics settings cost in the game scene, in a window (run under xvfb-run -a -s "-screen 0 1280x720x24"):
//   dotnet run --project tools/SettingsBench -c Release [-- --levels 0,1,2 --frames 24 --rounds 6 --shots DIR]
// Starts the game in the game scene with a fresh data folder, lets the first view stream in, then, at each quality level,
// times blocks of frames with the shadows off and on and the camera effects off and on, the four in turns, several rounds. A frame's work is timed from its
// first Update to glFinish after the last render pass (Mesa throttles buffer swaps to 60 Hz under Xvfb). With --shots,
// a screenshot of each block is written there. Then runs the start-up graphics benchmark once in the same window and
// prints its score, the level it picks and the time it takes. Prints medians and 99th percentiles in milliseconds.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Trakora.Career.Settings;
using Trakora.Engine;
using Trakora.Engine.Rendering;

var levels = new List<int> { 0, 1, 2 };
int frames = 24, rounds = 6;
string? shots = null;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--levels") levels = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--shots") shots = args[i + 1];
}
var dataDir = Path.Combine(Path.GetTempPath(), "trakora-settingsbench-" + Environment.ProcessId);
Probe.Levels = levels; Probe.Frames = frames; Probe.Rounds = rounds; Probe.Shots = shots;
// The game scene as the game builds it, with the probe added.
Trakora.GameScenes.ExtraScenes.Add(() => SceneManager.Register(Trakora.SceneConfig.GameScene, 3, scene =>
{
    Trakora.World.Scenes.GameSceneBuilder.Build(scene);
    new SceneObject("SettingsProbe").AddComponent<Probe>();
}));
int code = Trakora.GameApp.Run(new[] { "--scene", "GameScene", "--data-dir", dataDir, "--log-level", "warning" });
try { Directory.Delete(dataDir, true); } catch (IOException) { }
return code;

sealed class Probe : Behaviour, IRenderPass
{
    public static List<int> Levels = new();
    public static int Frames;
    public static int Rounds = 6;
    public static string? Shots;

    [DllImport("libGL.so.1")] private static extern void glFinish();
    public int Order => int.MaxValue;
    private long _start;
    private long _startFrame = -1;
    private double _last;
    private int _frame;
    private readonly List<(string Name, int Level, bool Shadows, bool Effects)> _phases = new();
    private readonly Dictionary<string, List<double>> _work = new();
    private readonly Dictionary<string, (int Draws, long Triangles)> _draws = new();
    private PerformanceScoreController? _bench;

    protected override void Awake()
    {
        RenderPasses.Register(this);
        Time.TargetFrameRate = 0;
        foreach (int l in Levels)
            foreach (var (s, e) in new[] { (false, false), (true, false), (false, true), (true, true) })
                _phases.Add(($"level {l}, shadows {(s ? "on" : "off")}, effects {(e ? "on" : "off")}", l, s, e));
    }

    private void Mark() { if (_startFrame == Time.FrameCount) return; _startFrame = Time.FrameCount; _start = Stopwatch.GetTimestamp(); }
    protected override void FixedUpdate() => Mark();
    private string? _shot;
    public void Render(RenderContext ctx)
    {
        glFinish();
        _last = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        if (_shot is not null) { Trakora.Engine.Hosting.WindowHost.SaveScreenshot(_shot); _shot = null; }
    }

    protected override void Update()
    {
        Mark();
        if (++_frame < 500) return;   // the first view streams in
        // Per level, the four combinations in turns, blocks of Frames frames (the first 5 dropped), Rounds times: load on
        // the machine that drifts over the run falls on every combination alike.
        int f = _frame - 500;
        int block = Frames, perLevel = 4 * Rounds;
        int index = f / block, inBlock = f % block;
        if (index < Levels.Count * perLevel)
        {
            var p = _phases[(index / perLevel) * 4 + index % 4];
            if (inBlock == 0)
            {
                QualitySettingController.QualityLevel = p.Level;
                LightShadowController.ShadowOpen = p.Shadows;
                CameraEffectController.EffectOpen = p.Effects;
                if (!_work.ContainsKey(p.Name)) _work[p.Name] = new List<double>();
            }
            else if (inBlock > 5) _work[p.Name].Add(_last);
            if (inBlock == block - 1)
            {
                _draws[p.Name] = (RenderStats.LastFrameDrawCalls, RenderStats.LastFrameTriangles);
                if (Shots is not null && index % perLevel == index % 4) _shot = Path.Combine(Shots, $"bench-l{p.Level}-s{(p.Shadows ? 1 : 0)}-e{(p.Effects ? 1 : 0)}.png");
            }
            return;
        }
        if (_bench is null)
        {
            Report();
            PerformanceScoreController.Score = 0;
            _bench = new SceneObject("Benchmark").AddComponent<PerformanceScoreController>();
            _bench.ToPerformance(() =>
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "start-up benchmark: score {0:0.0}, level {1}, {2:0.00} s",
                    PerformanceScoreController.Score, QualitySettingController.QualityLevel, _bench.LastRunSeconds));
                Application.Quit();
            });
        }
    }

    private void Report()
    {
        foreach (var (name, v) in _work)
        {
            v.Sort();
            var (d, t) = _draws.GetValueOrDefault(name);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: median {1:0.00} ms, p99 {2:0.00} ms ({3} frames; {4} draws, {5} triangles)",
                name, v[v.Count / 2], v[Math.Min(v.Count - 1, (int)(v.Count * 0.99))], v.Count, d, t));
        }
    }
}

// What the game screen costs a frame: the game scene in a real window (run it under Xvfb), the truck standing at
// the start station, the UI pass timed with the HUD shown, with the HUD shown but the minimap's camera off (the map
// shows its last picture), with the HUD but not its minimap, and with the game canvas (HUD and minimap) hidden.
// The on-screen controls and the shared canvas stay in both phases.
// Usage: HudBench [seconds per phase, default 6] [--size WxH]
using System.Diagnostics;
using System.Globalization;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.World.Scenes;

var inv = CultureInfo.InvariantCulture;
float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, inv, out var s) ? s : 6f;
string size = "1280x720";
for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--size") size = args[i + 1];
string dataDir = Path.Combine(Path.GetTempPath(), "hudbench-" + Environment.ProcessId);

var ui = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
var frames = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
var pass3d = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
var flush = new[] { new List<double>(), new List<double>(), new List<double>(), new List<double>() };
int[] drawn = new int[4];
// -1 waiting for the run, 0 HUD shown, 1 HUD shown with the minimap's camera off (its last picture stays),
// 2 HUD without the minimap, 3 HUD hidden
int phase = -1;
double phaseStart = 0;
var sw = new Stopwatch();
var frameSw = Stopwatch.StartNew();

var uiPass = new TimedPass(ctx =>
{
    sw.Restart();
    UIRenderPass.Instance.Render(ctx);
    sw.Stop();
    if (phase < 0) return;
    ui[phase].Add(sw.Elapsed.TotalMilliseconds);
    flush[phase].Add(UIRenderPass.Instance.LastFlushMs);
    pass3d[phase].Add(RenderStats.LastFrameRenderMs);
    drawn[phase] = UIRenderPass.Instance.LastDrawCount;
}, UIRenderPass.Instance.Order);

var clock = new TimedPass(_ =>
{
    double ms = frameSw.Elapsed.TotalMilliseconds;
    frameSw.Restart();
    if (phase < 0) return;
    frames[phase].Add(ms);
    double now = Time.RealtimeSinceStartup;
    if (now - phaseStart < seconds) return;
    var mapCamera = Trakora.World.Navigation.MinimapController.Instance?.miniMap?.mapCamera;
    if (phase == 0) mapCamera?.SceneObject.SetActive(false);
    else if (phase == 1) { mapCamera?.SceneObject.SetActive(true); SceneObject.Find(Trakora.World.Navigation.NavigationScene.CanvasName)?.SetActive(false); }
    else if (phase == 2) GameCanvas.Instance!.SceneObject.SetActive(false);
    else { Application.Quit(); return; }
    phase++;
    phaseStart = now;
}, 1000);

WindowHost.WindowOpened += () => SceneManager.SceneLoaded += (scene, _) =>
{
    if (scene.Name != GameSceneBuilder.SceneName) return;
    new SceneObject("HudBenchProbe").AddComponent<Probe>().OnStand = () =>
    {
        if (Time.TargetFrameRate != -1) Time.TargetFrameRate = -1;   // uncapped, to measure
        RenderPasses.Unregister(UIRenderPass.Instance);
        RenderPasses.Register(uiPass);
        RenderPasses.Register(clock);
        phase = 0;
        phaseStart = Time.RealtimeSinceStartup;
    };
};

int rc = Trakora.GameApp.Run(["--scene", GameSceneBuilder.SceneName, "--data-dir", dataDir, "--size", size, "--log-level", "warning", "--quit-after", "600"]);
try { Directory.Delete(dataDir, true); } catch (IOException) { }

static double Pct(List<double> l, double p) { if (l.Count == 0) return double.NaN; var a = l.OrderBy(x => x).ToArray(); return a[Math.Min(a.Length - 1, (int)(p * a.Length))]; }
string[] names = ["HUD shown                  ", "HUD shown, map camera off  ", "HUD without the minimap    ", "HUD hidden                 "];
Console.WriteLine($"Game scene at {size}, the truck standing at the start station, {seconds} s a phase:");
for (int p = 0; p < 4; p++)
    Console.WriteLine(string.Format(inv, "  {0}: 3D pass median {8:0.00} ms; UI pass median {1:0.000} ms (of it the batch flush {7:0.000} ms), p99 {2:0.000} ms ({3} primitives, {4} frames); whole frame median {5:0.00} ms, p99 {6:0.00} ms",
        names[p], Pct(ui[p], 0.5), Pct(ui[p], 0.99), drawn[p], ui[p].Count, Pct(frames[p], 0.5), Pct(frames[p], 0.99), Pct(flush[p], 0.5), Pct(pass3d[p], 0.5)));
if (ui[0].Count > 0 && ui[3].Count > 0)
    Console.WriteLine(string.Format(inv, "  the HUD's share of the UI pass: {0:0.000} ms a frame (median), {1:0.0}x the pass without it",
        Pct(ui[0], 0.5) - Pct(ui[3], 0.5), Pct(ui[0], 0.5) / Pct(ui[3], 0.5)));
return rc;

/// <summary>Waits until the run stands and two more seconds have passed (the cover faded, the world streamed in).</summary>
sealed class Probe : Behaviour
{
    public Action? OnStand;
    private double _standAt = -1;

    protected override void Update()
    {
        if (OnStand is null) return;
        var creater = FindObjectOfType<GameCreater>();
        if (_standAt < 0) { if (creater is { ready: true }) _standAt = Time.RealtimeSinceStartup; return; }
        if (Time.RealtimeSinceStartup - _standAt < 2) return;
        var go = OnStand;
        OnStand = null;
        go();
    }
}

sealed class TimedPass : IRenderPass
{
    private readonly Action<RenderContext> _run;
    public TimedPass(Action<RenderContext> run, int order) { _run = run; Order = order; }
    public int Order { get; }
    public void Render(RenderContext ctx) => _run(ctx);
}

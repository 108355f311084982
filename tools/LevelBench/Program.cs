// Measures each level scene in a window (run under xvfb-run -a -s "-screen 0 1280x720x24"):
//   LevelBench [--frames 600] [--skip 180] [--level level03]
// Opens every level as the level list would, lets it settle, then records per frame the work (from the frame's first
// physics step or update to the end of its GPU work) and the interval between frames, with draw calls; prints medians,
// 99th percentiles and the ratio to a 16.7 ms frame.
using System.Diagnostics;
using System.Globalization;
using BenchTools;
using Trakora;
using Trakora.Career.Levels;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Rendering;
using Trakora.Foundation.State;

int frames = 600, skip = 180;
string? only = null;
// Arguments are read in pairs of flag and value, so a last flag without a value is ignored and an
// unknown flag is skipped with its value.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--skip": skip = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--level": only = args[i + 1]; break;
    }
}
// The process id in the name gives runs going on at the same time separate data folders.
var data = Path.Combine(Path.GetTempPath(), "levelbench-" + Environment.ProcessId);
var options = new HostOptions { LogLevel = LogLevel.Warning, DataDir = data };
Log.Level = LogLevel.Warning;
Log.ToConsole = true;
return new WindowHost(options).Run(() =>
{
    Time.TargetFrameRate = 0;
    GameScenes.RegisterAll();
    var probe = new SceneObject("LevelBenchProbe");
    // The probe has to outlive the scene loads it triggers itself, since it holds the queue and
    // results of the whole run.
    EngineObject.DontDestroyOnLoad(probe);
    var p = probe.AddComponent<LevelProbe>();
    p.Frames = frames; p.Skip = skip; p.Only = only;
    SceneManager.LoadScene(LevelScenes.MenuScene);
});

sealed class LevelProbe : FrameWorkProbe
{
    public int Frames, Skip;
    public string? Only;

    private readonly Queue<LevelData> _todo = new();
    private LevelData? _current;
    /// <summary>
    /// 0 until the queue is filled, then -1 so that it is not filled again, then the count of ready
    /// frames in the current level.
    /// </summary>
    private int _seen;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private readonly List<double> _work = new(), _interval = new();
    private readonly List<int> _draws = new();
    private readonly List<string> _rows = new();

    protected override void Update()
    {
        MarkStart();
        double now = _clock.Elapsed.TotalMilliseconds;
        // Taken before the early returns below, so the first recorded interval spans one frame and
        // not the level's loading time.
        double interval = now - _last;
        _last = now;
        var config = ConfigDataManager.Instance;
        var dm = DataManager.Instance;
        if (config is null || dm is null) return;
        // Runs once, when the config is there. If no level has the id in Only, the queue stays
        // empty and this same Update reports 0 levels and quits.
        if (_current is null && _todo.Count == 0 && _rows.Count == 0 && _seen == 0)
        {
            foreach (var l in config.levelDatas) if (Only is null || l.id == Only) _todo.Enqueue(l);
            _seen = -1;
        }
        if (_current is null)
        {
            if (_todo.Count == 0) { Report(); Application.Quit(); return; }
            _current = _todo.Dequeue();
            // Set before LoadScene, so the id is already in place when the new scene starts.
            dm.currentLevelId = _current.id;
            SceneManager.LoadScene(_current.sceneName);
            _seen = 0; _work.Clear(); _interval.Clear(); _draws.Clear();
            return;
        }
        // Frames before the level is ready are not counted, so a slow load does not use up Skip.
        if (LevelManager.Instance is not { level: not null }) return;
        _seen++;
        // With Skip 180 and Frames 600, counted frames 181 to 780 are recorded.
        if (_seen <= Skip) return;
        _work.Add(LastWork);
        _interval.Add(interval);
        _draws.Add(RenderStats.LastFrameDrawCalls);
        if (_work.Count < Frames) return;
        double mw = Pct(_work, 50), iw = Pct(_interval, 50);
        _rows.Add(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,-6} work median {2,6:0.00} ms  p99 {3,6:0.00} ms  interval median {4,6:0.00} ms  p99 {5,6:0.00} ms  draws {6,4:0}  median / 16.7 ms = {7:0.00}",
            _current.id, _current.sceneName, mw, Pct(_work, 99), iw, Pct(_interval, 99), Pct(_draws.Select(d => (double)d).ToList(), 50), iw / 16.7));
        Console.WriteLine(_rows[^1]);
        // Makes the next Update take the next level, or report when none is left.
        _current = null;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy: for 600 samples, p 99 gives 0.99 * 599 = 593.01,
    /// so index 593. An empty list gives 0.
    /// </summary>
    private static double Pct(List<double> v, double p)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Clamp((int)Math.Round(p / 100 * (s.Count - 1)), 0, s.Count - 1)];
    }

    private void Report()
    {
        Console.WriteLine($"LevelBench: {_rows.Count} levels, 1280x720, {Frames} frames each after {Skip}");
        foreach (var r in _rows) Console.WriteLine(r);
    }
}

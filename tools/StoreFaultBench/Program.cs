// Frame times of the game scene in a window while another program holds the save file's write lock
// (run under xvfb-run -a -s "-screen 0 1280x720x24"; needs python3 for the other program):
//   StoreFaultBench [--free 15] [--locked 40] [--after 10] [--writes-per-frame 1]
// The run drives itself (autodrive 60 km/h) at the game's own 60 fps cap; besides the game's own saves (the held job and
// play time every 10 s, fuel, health and energy every 10 s of driving) the probe writes N values a frame, so every frame
// has a write to hold back. Reports the frame times (median, 99th percentile, max, frames over 50 ms) before, during and
// after the lock, and what the store held back.
using System.Diagnostics;
using System.Globalization;
using Trakora;
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Storage;
using Trakora.World.Scenes;

var inv = CultureInfo.InvariantCulture;
float free = 15, locked = 40, after = 10;
int writes = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--free": free = float.Parse(args[i + 1], inv); break;
        case "--locked": locked = float.Parse(args[i + 1], inv); break;
        case "--after": after = float.Parse(args[i + 1], inv); break;
        case "--writes-per-frame": writes = int.Parse(args[i + 1], inv); break;
    }
}
var dir = Path.Combine(Path.GetTempPath(), "trakora-lockbench-" + Environment.ProcessId.ToString(inv));
Log.Level = LogLevel.Warning;
Log.ToConsole = true;
PlayerStorage.Open(dir);
GameScenes.RegisterAll();
GameSceneBuilder.StartOptions = () => ["--autodrive", "60"];
Console.WriteLine($"folder {dir}, {Environment.ProcessorCount} cores (machine shared), {writes} probe write(s) a frame");
int code = new WindowHost(new HostOptions { LogLevel = LogLevel.Warning }).Run(() =>
{
    // the host starts a fresh world: subscribe after it
    SceneManager.SceneLoaded += (s, _) =>
    {
        if (s.Name != SceneConfig.GameScene) return;
        var probe = new SceneObject("LockProbe").AddComponent<LockProbe>();
        probe.Phases = [("free", free), ("locked", locked), ("after", after)];
        probe.Writes = writes;
        probe.DbPath = Path.Combine(dir, PlayerStorage.FileName);
    };
    SceneManager.LoadScene(SceneConfig.GameScene);
});
PlayerStorage.Close();
Directory.Delete(dir, true);
return code;

/// <summary>Times every frame (the gap between two of its Updates) through the phases, taking and letting go of the lock between them.</summary>
internal sealed class LockProbe : Behaviour
{
    public (string Name, float Seconds)[] Phases = [];
    public int Writes = 1;
    public string DbPath = "";
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<double> _frames = new();
    private readonly List<double> _store = new();
    private double _last = double.NaN, _phaseStart;
    private int _phase = -1, _n;
    private Process? _locker;
    private bool _skipNext;

    protected override void Update()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_phase < 0)
        {
            if (EngineObject.FindObjectOfType<GameCreater>() is not { ready: true }) return;
            _phase = 0;
            _phaseStart = now;
            _last = now;
            Console.WriteLine("the run stands; timing frames");
            return;
        }
        if (!_skipNext) _frames.Add(now - _last);
        _skipNext = false;
        _last = now;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Writes; i++) SaveStore.SetInt("bench" + i.ToString(CultureInfo.InvariantCulture), _n++);
        PlayerStorage.Current!.RetryPending();   // what the engine does at the end of each frame, timed here
        _store.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        if ((now - _phaseStart) / 1000 < Phases[_phase].Seconds) return;

        Report(Phases[_phase].Name);
        _frames.Clear();
        _store.Clear();
        _phase++;
        if (_phase == 1) TakeLock();
        if (_phase == 2) LetGo();
        _skipNext = true;   // the frame that started or stopped the other program is not the store's
        _phaseStart = _last = _clock.Elapsed.TotalMilliseconds;
        if (_phase >= Phases.Length) Application.Quit();
    }

    private void Report(string name)
    {
        var f = _frames.OrderBy(x => x).ToArray();
        if (f.Length == 0) return;
        var db = PlayerStorage.Current!;
        var st = _store.OrderBy(x => x).ToArray();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-7} {1,5} frames: median {2,6:F2} ms, p99 {3,6:F2} ms, max {4,6:F2} ms, over 50 ms: {5}; the store's part of a frame: median {6:F3} ms, max {7:F2} ms; store {8}, {9} held, {10} refused tries",
            name, f.Length, f[f.Length / 2], f[Math.Min(f.Length - 1, (int)(f.Length * 0.99))], f[^1], f.Count(x => x > 50),
            st[st.Length / 2], st[^1], db.State, db.PendingWrites, db.FailedWrites));
    }

    private void TakeLock()
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("import sqlite3,sys\nc=sqlite3.connect(sys.argv[1],isolation_level=None)\nc.execute('BEGIN IMMEDIATE')\nprint('locked',flush=True)\nsys.stdin.read()\nc.execute('COMMIT')");
        psi.ArgumentList.Add(DbPath);
        _locker = Process.Start(psi)!;
        Console.WriteLine("other program: " + _locker.StandardOutput.ReadLine());
    }

    private void LetGo()
    {
        if (_locker is null) return;
        _locker.StandardInput.Close();
        _locker.WaitForExit();
        Console.WriteLine("other program let go");
    }
}

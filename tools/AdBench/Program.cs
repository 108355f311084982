using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Trakora;
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Platform.Ads;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;

// The ad layer's main-thread cost per frame, headless on a stepped clock:
//   dotnet run --project tools/AdBench -c Release [-- --frames N]
// 1. Its own per-frame work, timed directly: the SDK root's drain, the ad manager's timers, the facade's cool-downs,
//    the SDK timers' check; idle (no ad up) and with the banner strip up.
// 2. Whole engine frames with and without the ad layer (its cost is the difference; noisier).
int frames = 20000;
for (int i = 0; i < args.Length; i++)
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);

Log.Level = LogLevel.Warning;
Prefs.Backend = new MemoryStoreBackend();
SaveStore.Backend = new MemoryStoreBackend();
var clock = new SteppedClock();
Time.Clock = clock;
void Step(int n) { for (int k = 0; k < n; k++) { clock.Advance(1 / 60.0); EngineLoop.Frame(); } }

// An empty world first: the baseline frame.
EngineLoop.ResetWorld();
var baseline = FrameCost(frames);

EngineLoop.ResetWorld();
AdTemplates.Register();
StartupScenes.BuildSdkRoot();
Step(60 * 5);
if (ADBUManagerBridge.Instance?.rewardAd is null) { Console.Error.WriteLine("the ads did not load"); return 1; }
Log.Level = LogLevel.None;   // a banner's slide and the like log; the cost measured is the work, not the console

var hooks = Hooks();
int idleCalls = hooks.Count;
var idle = HookCost(hooks, frames);
var idleFrame = FrameCost(frames);

BVADManager.ShowBanner();
Step(2);
if (DesktopAdCanvas.Banner is null) { Console.Error.WriteLine("no banner"); return 1; }
hooks = Hooks();
var banner = HookCost(hooks, frames);

Console.WriteLine("Ad layer, main-thread cost per frame (median of 9 runs of " + frames + " frames; machine shared):");
Console.WriteLine($"  idle, own per-frame work ({idleCalls} calls):         {idle:0.000} us");
Console.WriteLine($"  banner strip up ({hooks.Count} calls, motion and slide): {banner:0.000} us");
Console.WriteLine($"  whole frame, empty world:       {baseline:0.00} us");
Console.WriteLine($"  whole frame, with the ad layer: {idleFrame:0.00} us (difference {idleFrame - baseline:0.00} us, goal under 100 us)");
return 0;

static List<Action> Hooks()
{
    var list = new List<Action>();
    void Add(Behaviour? b)
    {
        if (b is null) return;
        var m = b.GetType().GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (m is not null && m.DeclaringType == b.GetType()) list.Add((Action)Delegate.CreateDelegate(typeof(Action), b, m));
    }
    Add(SDKManager.Instance);
    Add(AdManager.Instance);
    Add(BVADManager.Instance);
    foreach (var b in EngineObject.FindObjectsOfType<AdMotion>()) Add(b);
    foreach (var b in EngineObject.FindObjectsOfType<BannerAdStrip>()) Add(b);
    var timers = EngineLoop.GetSystem<JavaTimers>();
    if (timers is not null) list.Add(timers.EarlyUpdate);
    return list;
}

static double HookCost(List<Action> hooks, int frames)
{
    var runs = new List<double>();
    for (int r = 0; r < 9; r++)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) foreach (var h in hooks) h();
        runs.Add(sw.Elapsed.TotalMicroseconds / frames);
    }
    runs.Sort();
    return runs[runs.Count / 2];
}

static double FrameCost(int frames)
{
    var clock = (SteppedClock)Time.Clock;
    var runs = new List<double>();
    for (int r = 0; r < 9; r++)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) { clock.Advance(1 / 60.0); EngineLoop.Frame(); }
        runs.Add(sw.Elapsed.TotalMicroseconds / frames);
    }
    runs.Sort();
    return runs[runs.Count / 2];
}

using System.Diagnostics;
using Trakora.Engine;
using Trakora.Engine.Testing;

// Measures the engine loop's per-frame cost with many behaviours that have an empty Update.
// Usage: dotnet run -c Release --project tools/EngineBench [behaviours] [frames]
int count = args.Length > 0 ? int.Parse(args[0]) : 10_000;
int frames = args.Length > 1 ? int.Parse(args[1]) : 600;

using var host = EngineTestHost.Start(rethrow: false);
var root = new SceneObject("bench");
for (int i = 0; i < count; i++)
{
    var o = new SceneObject("b" + i);
    o.Transform.SetParent(root.Transform, false);
    o.AddComponent<EmptyUpdate>();
}
host.Frames(60); // warm up, run every Start
var samples = new double[frames];
var sw = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    sw.Restart();
    host.Frame();
    samples[i] = sw.Elapsed.TotalMilliseconds;
}
Array.Sort(samples);
double Pct(double p) => samples[Math.Min(samples.Length - 1, (int)(p * samples.Length))];
Console.WriteLine($"behaviours={count} frames={frames} updates/frame={EngineLoop.UpdateBehaviourCount}");
Console.WriteLine($"median={Pct(0.5):0.000} ms  p90={Pct(0.9):0.000} ms  p99={Pct(0.99):0.000} ms  min={samples[0]:0.000} ms");

sealed class EmptyUpdate : Behaviour
{
    protected override void Update() { }
}

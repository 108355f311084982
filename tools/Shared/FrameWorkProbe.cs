using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace BenchTools;

/// <summary>
/// A last render pass that times each frame's work: from the frame's first physics step or update
/// (<see cref="MarkStart"/>) to the end of its GPU work (glFinish after every other pass), so the 60 Hz swap
/// throttling of Mesa under Xvfb does not count. A derived probe calls <see cref="MarkStart"/> first in its update.
/// </summary>
public abstract class FrameWorkProbe : Behaviour, IRenderPass
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] private static extern void glFinish();

    private long _frameStart;
    private int _startFrame = -1;

    public int Order => int.MaxValue;

    /// <summary>Work of the last finished frame, in milliseconds.</summary>
    protected double LastWork { get; private set; }

    protected override void Awake() => RenderPasses.Register(this);
    protected override void OnDestroy() => RenderPasses.Unregister(this);

    /// <summary>Starts the frame's clock, once a frame.</summary>
    protected void MarkStart()
    {
        if (_startFrame == Time.FrameCount) return;
        _startFrame = Time.FrameCount;
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    protected override void FixedUpdate() => MarkStart();

    public void Render(RenderContext ctx)
    {
        glFinish();
        LastWork = System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
    }
}

/// <summary>The benches' figures of a list of samples (0 for an empty list).</summary>
public static class BenchStats
{
    /// <summary>The sample at the middle of the sorted samples (the upper one of an even count).</summary>
    public static double Median(IReadOnlyCollection<double> v) => v.Count == 0 ? 0 : v.OrderBy(x => x).ElementAt(v.Count / 2);

    /// <summary>The sample at or above the share <paramref name="p"/> of the sorted samples (nearest rank).</summary>
    public static double Pct(IReadOnlyCollection<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
    }
}

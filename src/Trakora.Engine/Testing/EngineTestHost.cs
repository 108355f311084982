namespace Trakora.Engine.Testing;

/// <summary>
/// Drives the engine in tests: a fresh world on a stepped clock, frames stepped exactly, scripted input.
/// Tests that use it must not run in parallel with each other (the engine is one process-wide world).
/// </summary>
public sealed class EngineTestHost : IDisposable
{
    public SteppedClock Clock { get; } = new();
    public double FrameSeconds { get; set; } = 1.0 / 60.0;
    public InputFrame NextInput { get; set; } = new();

    private EngineTestHost() { }

    public static EngineTestHost Start(bool rethrow = true)
    {
        var h = new EngineTestHost();
        Time.Clock = h.Clock;
        Application.RethrowHookExceptions = rethrow;
        EngineLoop.ResetWorld();
        return h;
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time (default <see cref="FrameSeconds"/>).</summary>
    public void Frame(double? seconds = null)
    {
        Clock.Advance(seconds ?? FrameSeconds);
        Input.BeginFrame(NextInput);
        EngineLoop.BeginFrame();
        EngineLoop.EndFrame();
    }

    public void Frames(int count, double? seconds = null) { for (int i = 0; i < count; i++) Frame(seconds); }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(double seconds)
    {
        int n = (int)Math.Round(seconds / FrameSeconds);
        Frames(Math.Max(n, 0));
    }

    /// <summary>Runs frames until the condition holds or the limit passes; returns whether it held.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 60)
    {
        double end = Clock.Now + maxSeconds;
        while (Clock.Now < end)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, at most <paramref name="maxFrames"/>, while work runs on worker threads
    /// (bundle loads): before each frame, when workers are under way and have handed nothing back yet, it waits for
    /// them (on their completion, at most <paramref name="workerLimit"/>, a minute by default), so the stepped clock
    /// never runs ahead of the workers however busy the machine is. Returns whether the condition held; the frames
    /// run are in <paramref name="frames"/>.
    /// </summary>
    public bool UntilWithWorkers(Func<bool> condition, out int frames, int maxFrames = 20_000, TimeSpan? workerLimit = null)
    {
        var limit = workerLimit ?? TimeSpan.FromMinutes(1);
        for (frames = 0; frames < maxFrames; frames++)
        {
            if (condition()) return true;
            if (!EngineLoop.WaitForWorkers(limit)) return false;
            Frame();
        }
        return condition();
    }

    public bool UntilWithWorkers(Func<bool> condition, int maxFrames = 20_000) => UntilWithWorkers(condition, out _, maxFrames);

    public void Dispose()
    {
        EngineLoop.ResetWorld();
        Application.RethrowHookExceptions = false;
    }
}

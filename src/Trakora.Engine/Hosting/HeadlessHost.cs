namespace Trakora.Engine.Hosting;

/// <summary>Runs the engine without a window: fixed frames of 1/60 s on a stepped clock, as fast as the machine goes.</summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly SteppedClock _clock = new();

    public HeadlessHost()
    {
        Time.Clock = _clock;
        Application.IsHeadless = true;
    }

    /// <summary>Runs until the application quits or <paramref name="quitAfter"/> seconds have passed. Returns the exit code.</summary>
    public int Run(Action start, float? quitAfter)
    {
        EngineLoop.ResetWorld();
        start();
        var empty = new InputFrame();
        while (!Application.QuitRequested)
        {
            _clock.Advance(FrameSeconds);
            Input.BeginFrame(empty);
            EngineLoop.BeginFrame();
            EngineLoop.EndFrame();
            if (quitAfter is not null && Time.RealtimeSinceStartup >= quitAfter.Value) break;
        }
        EngineLoop.Shutdown();
        return 0;
    }
}

using System.Diagnostics;

namespace Trakora.Engine;

/// <summary>A source of real time in seconds. The hosts use a stopwatch; tests step a <see cref="SteppedClock"/>.</summary>
public interface IClock { double Now { get; } }

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Frame and game time. Everything reads the injectable clock through the engine loop.</summary>
public static class Time
{
    public static IClock Clock { get; set; } = new StopwatchClock();

    private static float _timeScale = 1f;
    internal static bool InFixedStep;
    internal static double StartReal;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static float MaximumDeltaTime { get; set; } = 0.3333333f;
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;
    public static float UnscaledDeltaTime { get; internal set; }
    internal static float FrameDelta;
    /// <summary>Scaled seconds since start (the fixed time inside FixedUpdate).</summary>
    public static float TimeSinceStart => InFixedStep ? (float)FixedTimeD : (float)GameTimeD;
    public static float time => TimeSinceStart;
    internal static double GameTimeD;
    internal static double FixedTimeD;
    public static float FixedTime => (float)FixedTimeD;
    public static float UnscaledTime { get; internal set; }
    public static float RealtimeSinceStartup => (float)(Clock.Now - StartReal);
    public static int FrameCount { get; internal set; }
    /// <summary>Frames per second the window host aims for; -1 = uncapped.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        _timeScale = 1f; FixedDeltaTime = 0.02f; MaximumDeltaTime = 0.3333333f;
        UnscaledDeltaTime = 0; FrameDelta = 0; GameTimeD = 0; FixedTimeD = 0; UnscaledTime = 0; FrameCount = 0;
        InFixedStep = false; StartReal = Clock.Now;
    }
}

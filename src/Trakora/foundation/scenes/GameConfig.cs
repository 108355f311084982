using Trakora.Services.Analytics;

namespace Trakora;

/// <summary>The game's two time constants.</summary>
public static class GameConfig
{
    /// <summary>Game seconds per real second: job clocks, service waits, the car run's limit and distance.</summary>
    public const float GameTimeScale = 10f;
    /// <summary>Real seconds of a free-drive car run (online parameter "CarModeTime", default 180).</summary>
    public static int CarModeTime => BVAnalyst.GetIntValue("CarModeTime", 180);
}

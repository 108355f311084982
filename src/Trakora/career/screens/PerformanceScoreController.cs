namespace Trakora.Career.Screens;

/// <summary>The start-up graphics benchmark. Until it is built, no benchmark is due and the finish action runs at once.</summary>
public static class PerformanceScoreController
{
    public static void Performance(Action finishAction) => finishAction();
}

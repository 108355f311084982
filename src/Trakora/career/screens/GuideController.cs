using Trakora.Career.Jobs;

namespace Trakora.Career.Screens;

/// <summary>
/// Whether the guided first run applies: until the first main job of the table is finished, the menu holds that job
/// and goes straight into the game scene, where the guide pane walks the player through the controls.
/// </summary>
public static class GuideController
{
    /// <summary>The guide is on (nothing switches it off).</summary>
    public static bool GuideOpen = true;

    /// <summary>The first main job is not finished and the guide is on; false without a job catalogue or without main jobs.</summary>
    public static bool FirstMissionEnterGame
    {
        get
        {
            var jobs = JobsDataManager.Instance;
            if (jobs is null || jobs.mainJobsList.Count == 0) return false;
            return !jobs.mainJobsList[0].IsFinish && GuideOpen;
        }
    }

    /// <summary>A job is held and <see cref="FirstMissionEnterGame"/> holds: the current run is the guided one.</summary>
    public static bool FirstMissionGameGuide => JobsDataManager.CurrentJobData is not null && FirstMissionEnterGame;
}

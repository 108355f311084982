using System.Globalization;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.World.Vehicle;

namespace Trakora;

/// <summary>
/// The one way out of a run: <see cref="SaveProgress"/> stores what the run holds in memory between its periodic saves
/// (the held job's pose, clock and goods, the play time, the driven vehicle's fuel and health, the driver's energy).
/// Every exit path calls it: each way back to the menu (返回菜单, giving up, the result panels and the pause panel's quit
/// go through <see cref="SceneConfig.EnterMenuScene"/>), and quitting (the window's close button, a quit from the game,
/// --quit-after, and SIGTERM, SIGINT and SIGHUP, which the app turns into a quit), through the job catalogue's quit hook.
/// </summary>
public static class GameSession
{
    public static void SaveProgress()
    {
        var pc = PlayerController.Instance;
        var jobs = JobsDataManager.Instance;
        pc?.SaveRunState();
        jobs?.SaveNow();
        if (pc is null && jobs?.jobDataObject.HaveJob != true) return;
        var job = jobs?.jobDataObject;
        // A store that holds writes back (read-only, full, locked) has not saved them: the line says so.
        string what = PlayerStorage.Current is { PendingWrites: > 0 } ? "progress kept in memory only (the save store holds the writes back)" : "progress saved";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{4}: job clock {0} s, fuel {1}, health {2}, energy {3}",
            job is { HaveJob: true } ? JobDataObject.Number(job.jobTime) : "-", pc?.truckData?.fuel.ToString("R", CultureInfo.InvariantCulture) ?? "-",
            pc?.truckData?.health.ToString("R", CultureInfo.InvariantCulture) ?? "-", DataManager.PlayerEngrgy.ToString("R", CultureInfo.InvariantCulture), what));
    }
}

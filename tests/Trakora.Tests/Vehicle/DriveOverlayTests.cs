/*
 * Checks that the back button saves the held job's current pose and then leaves for the menu
 * scene, by building the overlay on a canvas, running a frame so its button exists, and clicking
 * it.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.World.Scenes;

namespace Trakora.Tests.Vehicle;

[Collection("Engine")]
public class DriveOverlayTests
{
    [Fact]
    public void TheBackButtonSavesTheHeldJobsPoseAndLeavesForTheMenu()
    {
        using var w = new DriveWorld();
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        job.playerPosition = new Vector3(12.5f, 0.25f, -40f);
        Assert.DoesNotContain("12.5:0.25:-40", SaveStore.GetString(job.saveKey));   // the autosave has not run since
        var canvas = UIFactory.CreateCanvas("DriveCanvas", 10);
        canvas.SceneObject.AddComponent<DriveOverlay>();
        w.Host.Frame();
        var back = canvas.Find("BackButton")?.GetComponent<Button>();
        Assert.NotNull(back);
        Assert.Contains("返回菜单", back!.GetComponentInChildren<Text>()!.Value);
        back.OnClick.Invoke();
        // Read before another frame runs, so the save has to happen inside the click; the scene
        // change below may take up to five seconds.
        Assert.Contains("12.5:0.25:-40", SaveStore.GetString(job.saveKey));
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene?.Name == SceneConfig.MenuScene, 5));
    }
}

/*
 * Plays the level mode through its real scenes, from the menu and level list to the finish,
 * failure and pause pages. A test opens the menu or a level through LevelWorld, then either drives
 * the bus with a script or raises the level finish event directly to win without driving. Results
 * are read from the pages, the stored stars and unlocks, the ad count and the active scene's name.
 * Scene loads and page changes need frames to take effect, so actions are followed by frames,
 * seconds or a wait with a time limit before the checks.
 */
using System.Numerics;
using Trakora.Career.Levels;
using Trakora.Engine;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Tests.Career;
using Trakora.World.LevelTraffic;
using Trakora.World.Vehicle;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.Tests.Levels;

/// <summary>The level mode played in its real scenes, headless: the menu and list, a whole level, the clock, the pages.</summary>
[Collection("Engine")]
public class LevelModeTests
{
    private static List<CheckPoint> Chain(LevelManager m)
    {
        var list = new List<CheckPoint>();
        for (var c = m.level!.start; c is not null; c = c.next) list.Add(c);
        return list;
    }

    /// <summary>
    /// Needs the menu scene to be open. Presses StartGame and waits 0.6 s, so the page change is
    /// over before the list is looked up and returned.
    /// </summary>
    private static LevelSelectionController OpenList(LevelWorld w)
    {
        var menu = EngineObject.FindObjectOfType<MenuController>()!;
        GameRun.Press(menu, "StartGame");
        w.Host.Seconds(0.6);
        var list = EngineObject.FindObjectOfType<LevelSelectionController>()!;
        Assert.True(list.SceneObject.ActiveInHierarchy, "the level list is open");
        return list;
    }

    /// <summary>
    /// Finds a cell by the number in its title, not by its position. Single throws if no cell or
    /// more than one carries that number.
    /// </summary>
    private static LevelSelectionCell Cell(LevelSelectionController list, int number)
        => list.root!.Children.Select(c => c.SceneObject.GetComponent<LevelSelectionCell>()!).Single(c => c.title!.Value == number.ToString());

    [Fact]
    public void LevelOneIsPlayedToItsFinishByAScriptedDriver()
    {
        using var w = new LevelWorld();
        w.OpenMenu();
        // The unlock is stored before the list opens, since a locked cell would not start the
        // level.
        w.Data.SetMissionUnlock("level01", true);
        var list = OpenList(w);
        Cell(list, 1).button!.OnClick.Invoke();
        // The scene exists before its level does, so the wait is for the level object and not just
        // for the manager.
        Assert.True(w.Host.Until(() => LevelManager.Instance is { level: not null }, 10), "level 1 opened from its cell");
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
        w.Host.Seconds(1.0);
        // Player controls are switched off to leave the car to the scripted driver.
        EngineObject.FindObjectOfType<Trakora.Engine.Vehicles.VehicleControls>()!.Enabled = false;

        var chain = Chain(w.Manager);
        Assert.Equal(new[] { CheckPoint.Type.None, CheckPoint.Type.GetIn, CheckPoint.Type.GetOff }, chain.Select(c => c.type));
        Assert.True(chain[0].SceneObject.ActiveInHierarchy);
        Assert.All(chain.Skip(1), c => Assert.False(c.SceneObject.ActiveInHierarchy));
        Assert.False(w.Hud.timeRoot!.ActiveSelf);                             // no clock on this level

        // The first stop: the ring fills while the bus stands on it.
        float ring = 0;
        // The ring is hidden once the stop is reached, so its highest fill is sampled inside the
        // condition while driving. The last visible frame may come just short of full, hence 0.9
        // as the lower bound.
        w.Drive(() => { if (w.Hud.parkIndicatorRoot!.ActiveSelf) ring = MathF.Max(ring, w.Hud.parkIndicator!.FillAmount); return chain[0].triggered; }, 60);
        Assert.InRange(ring, 0.9f, 1f);
        Assert.True(chain[1].SceneObject.ActiveInHierarchy, "the boarding stop is on");
        // Reaching a stop switches off its parent object too, not only the checkpoint.
        Assert.False(chain[0].Transform.Parent!.SceneObject.ActiveSelf);

        // Boarding: the HUD goes, the door opens, the wheel camera watches two passengers walk in and sit down.
        w.Drive(() => chain[1].triggered, 60);
        Assert.False(w.Hud.manager!.SceneObject.ActiveSelf);
        Assert.Equal(Trakora.Engine.Vehicles.DrivingCamera.Mode.Wheel, PlayerCamera.Instance!.kitCamera!.CurrentMode);
        Assert.True(w.Bus.doorAnimation!.doors[0].opened);
        // The driver keeps being stepped during boarding, and the HUD's return marks the end of
        // the sequence.
        while (!w.Hud.manager!.SceneObject.ActiveSelf) { w.DriveStep(); w.Host.Frame(); }
        var aboard = LevelWorld.Passengers();
        Assert.Equal(2, aboard.Length);
        Assert.All(aboard, p => Assert.Equal(Passenger.State.InCar, p.state));
        // Seated passengers are parented to their seats, so two different parents mean two
        // different seats.
        Assert.Equal(2, aboard.Select(p => p.Transform.Parent).Distinct().Count());
        Assert.All(aboard, p => Assert.Contains(p.Transform.Parent!, w.Bus.usedSeats));
        Assert.False(w.Bus.doorAnimation.doors[0].opened);
        Assert.Equal(Trakora.Engine.Vehicles.DrivingCamera.Mode.ThirdPerson, PlayerCamera.Instance.kitCamera.CurrentMode);

        // The last stop sets them down and finishes the level at once; the sequence goes on under the finish page.
        w.Drive(() => chain[2].triggered, 90);
        // One more frame lets the finish page come up after the stop was triggered.
        w.Host.Frame();
        Assert.True(w.Manager.isMissionEnd);
        Assert.True(w.Finish.SceneObject.ActiveInHierarchy && w.Finish.isWin);
        Assert.True(w.Finish.panels[0]!.ActiveSelf);
        Assert.False(w.Finish.panels[1]!.ActiveSelf);
        Assert.True(w.Finish.continueButton!.ActiveSelf, "a next level exists");
        // Winning does not cut the drop-off short: nine seconds let the passengers walk off and be
        // switched off.
        w.Host.Seconds(9);
        Assert.All(aboard, p => { Assert.Equal(Passenger.State.Arrived, p.state); Assert.False(p.SceneObject.ActiveSelf); });
        Assert.Equal(3, w.Data.GetMissionStar("level01"));
        Assert.True(w.Data.IsMissionUnlock("level02"));
        Assert.Equal(0, w.Ads);                                                // the first level asks for no ad

        // Back at the menu the list shows the stars and the next level open.
        GameRun.Press(w.Finish, "ToMenu");
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene.Name == LevelScenes.MenuScene, 5));
        w.Host.Frames(2);
        // The menu scene was loaded anew, so the list is looked up again instead of using the
        // earlier reference.
        list = OpenList(w);
        var config = w.Config;
        // Pictures are compared by name. All of the cell's stars must show the first star picture,
        // matching the three stars stored.
        Assert.All(Cell(list, 1).stars, s => Assert.Equal(LevelScenes.Picture(config.stars[0])!.Name, s!.Sprite!.Name));
        Assert.False(Cell(list, 2).locked);
        Assert.True(Cell(list, 2).starRoot!.ActiveSelf);
        Assert.True(Cell(list, 3).locked);
    }

    [Fact]
    public void WithNoUnlocksEveryCellIsLockedAndOpensNothingUnlessTheDebugSwitchIsOn()
    {
        using var w = new LevelWorld();
        w.OpenMenu();
        var list = OpenList(w);
        var cells = list.root!.Children.Select(c => c.SceneObject.GetComponent<LevelSelectionCell>()!).ToList();
        Assert.Equal(5, cells.Count);
        var lockedSprite = LevelScenes.Picture(w.Config.cellBgs[1])!.Name;
        Assert.All(cells, c =>
        {
            Assert.True(c.locked);
            Assert.Equal(lockedSprite, c.bg!.Sprite!.Name);
            Assert.False(c.starRoot!.ActiveSelf);
            // A locked cell is told by its background alone; the separate lock icon stays hidden.
            Assert.False(c.lockIcon!.ActiveSelf);
        });
        foreach (var c in cells) c.button!.OnClick.Invoke();
        // Half a second gives a wrongly started scene load time to show.
        w.Host.Seconds(0.5);
        Assert.Equal(LevelScenes.MenuScene, SceneManager.ActiveScene.Name);
        Assert.Equal("", w.Data.currentLevelId);

        w.Config.debug = true;
        // The cells were built as locked before the switch was set, so this shows that it is read
        // at the click. Index 2 is the third level.
        cells[2].button!.OnClick.Invoke();
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene.Name == "Level3", 5), "debug opens a locked level");
        Assert.Equal("level03", w.Data.currentLevelId);
    }

    [Fact]
    public void WinningTheThirdLevelStoresItsStarsAndOpensTheFourthAndOnlyLaterLevelsAskForAnAdEachTime()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level03");
        Assert.True(w.Hud.timeRoot!.ActiveSelf, "a timed level shows its clock");
        // Raising the finish event wins the level at once, wherever the bus stands.
        EventHandler.ExecuteEvent(Trakora.Career.Screens.HudController.LevelFinishEvent);
        w.Host.Frame();
        Assert.True(w.Finish.isWin && w.Finish.SceneObject.ActiveSelf);
        Assert.Equal(1, w.Ads);
        Assert.Equal(3, w.Data.GetMissionStar("level03"));
        Assert.True(w.Data.IsMissionUnlock("level04"));
        // A win opens just the next level, not the one after it.
        Assert.False(w.Data.IsMissionUnlock("level05"));
        // Shown again (hidden and shown), it asks again.
        w.Finish.Pages!.HideAll();
        w.Host.Frame();
        w.Finish.Pages.Show<FinishController>();
        w.Host.Frame();
        // The count runs on from the first showing, so 2 means one request per showing.
        Assert.Equal(2, w.Ads);
    }

    [Fact]
    public void ATimedLevelFailsWhenItsUnpausedTimeRunsOutAndPausingStopsTheClock()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level02");
        Assert.Equal(240, w.Manager.level!.missionTime);
        w.Host.Seconds(10);
        float clock = w.Manager.timer.GetTimer();
        Assert.InRange(clock, 10.5f, 11.5f);                                 // the second of settling counts too

        // Paused: the game stands still and so does the clock; Continue goes on.
        w.Hud.Pause();
        w.Host.Frame();
        Assert.Equal(0f, Time.TimeScale);
        // Read after the pause has taken effect, so the frame that opened the page is not counted
        // as drift.
        clock = w.Manager.timer.GetTimer();
        w.Host.Seconds(30);
        Assert.Equal(clock, w.Manager.timer.GetTimer(), 2);
        GameRun.Press(PauseController.Instance!, "Continue");
        w.Host.Frame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseController.Instance!.SceneObject.ActiveSelf);

        // About 11 of the 240 seconds are already used, so a further 240 is more than the clock
        // needs.
        Assert.True(w.Host.Until(() => w.Manager.isMissionEnd, 240));
        float elapsed = w.Manager.timer.GetTimer();
        // Compared to two decimals, so a clock that ran one sixtieth of a second over, 240.02 when
        // rounded, would fail.
        Assert.Equal(240f, elapsed, 2);
        w.Host.Frame();
        Assert.False(w.Finish.isWin);
        Assert.True(w.Finish.panels[1]!.ActiveSelf);
        Assert.Equal(LevelManager.FailureTimeOut, w.Finish.failureReason!.Value);
        Assert.Equal(0, w.Data.GetMissionStar("level02"));                   // a loss stores nothing
        Assert.False(w.Data.IsMissionUnlock("level03"));
        // The pause page no longer opens once the level is over.
        w.Hud.Pause();
        w.Host.Frame();
        Assert.False(PauseController.Instance!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWinBeforeTheTimeOutStandsWhenTheClockRunsOutLater()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level02");
        EventHandler.ExecuteEvent(Trakora.Career.Screens.HudController.LevelFinishEvent);
        w.Host.Frame();
        Assert.True(w.Finish.isWin);
        // The clock goes on after the win. Waiting 260 s carries it past the 240 s limit, where a
        // late time-out could turn the win into a loss.
        Assert.True(w.Host.Until(() => w.Manager.timer.IsDone(), 260));
        w.Host.Frame();
        Assert.True(w.Finish.isWin);
        Assert.True(w.Finish.panels[0]!.ActiveSelf);
        Assert.False(w.Finish.panels[1]!.ActiveSelf);
    }

    [Fact]
    public void ContinueOnTheLastLevelLeavesTheLevelAsItIsAndRestartReloadsTheSceneByName()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level05");
        EventHandler.ExecuteEvent(Trakora.Career.Screens.HudController.LevelFinishEvent);
        w.Host.Frame();
        Assert.False(w.Finish.continueButton!.ActiveSelf, "no next level: no continue button");
        var level = w.Manager.level!;
        // Called directly because the button is hidden. With no next level it must return without
        // cleaning up, or the player would be left in an empty scene.
        w.Finish.Continue();
        w.Host.Seconds(0.5);
        Assert.True(level.IsAlive, "the level was not cleaned up");
        Assert.True(Player.Instance is not null);
        Assert.Equal("Level5", SceneManager.ActiveScene.Name);

        // Restart: cleaned up, then the same scene again.
        var unrelated = 0;
        // A delayed call that does not belong to the level, there to show whether the clean-up
        // stops too much.
        Tweening.DelayedCall(2f, () => unrelated++);
        GameRun.Press(w.Finish, "Restart");
        w.Host.Frame();
        Assert.False(level.IsAlive);
        // The old level is excluded by reference, so the wait ends only when the reloaded scene
        // has made its own.
        Assert.True(w.Host.Until(() => LevelManager.Instance is { level: not null } m && m.level != level, 5));
        Assert.Equal("Level5", SceneManager.ActiveScene.Name);
        // Longer than the two seconds of the delayed call, so it has had its turn by now.
        w.Host.Seconds(2.5);
        Assert.Equal(1, unrelated);                                          // the clean-up killed only the level's own calls
    }

    [Fact]
    public void ALevelSceneWithoutALevelGoesBackToTheMenu()
    {
        using var w = new LevelWorld();
        w.OpenMenu();
        // Loads the scene directly, without choosing a level first, so the scene has nothing to
        // build and must return to the menu by itself.
        SceneManager.LoadScene("Level2");
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene.Name == LevelScenes.MenuScene, 5));
    }
}

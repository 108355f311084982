/*
 * Covers the first-job tutorial from its conditions to its last step. Static flags on
 * GuideController decide whether a run is guided, GuideCameraUnit switches the fly-over cameras
 * through a shared index, and GuidePane walks the steps, lifting HUD controls above a dark cover
 * and putting them back. Most pane tests use a small hand-built HUD, while the last class repeats
 * the walk in the real game scene. The pane also holds the job clock, so the tests check that
 * closing it lets the clock run again.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Tests.Career;
using Trakora.World.Chunks;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Menu;

/// <summary>The first-job tutorial: when it applies, its fly-over cameras and its fourteen steps.</summary>
[Collection("Engine")]
public class GuideTests
{
    /// <summary>
    /// Two conditions are told apart. FirstMissionEnterGame needs a job catalogue whose first main
    /// job is unfinished; FirstMissionGameGuide also needs that job to be the one held. After the
    /// win, holding the second main job does not bring the guide back.
    /// </summary>
    [Fact]
    public void The_guided_run_applies_while_the_first_main_job_is_unfinished()
    {
        using var w = new CareerWorld();
        Assert.False(GuideController.FirstMissionEnterGame);          // no catalogue
        var jobs = w.Jobs(Fixtures.MainJobs);
        w.Frame();
        Assert.True(GuideController.FirstMissionEnterGame);
        Assert.False(GuideController.FirstMissionGameGuide);          // nothing held
        jobs.jobDataObject.SetJob(jobs.mainJobsList[0], true);
        Assert.True(GuideController.FirstMissionGameGuide);
        jobs.jobDataObject.FinishJob();                               // a win ends the guided runs for good
        Assert.False(GuideController.FirstMissionEnterGame);
        jobs.jobDataObject.SetJob(jobs.mainJobsList[1], true);
        Assert.False(GuideController.FirstMissionGameGuide);
    }

    /// <summary>
    /// Builds n chunks with one tutorial camera each. The returned list keeps the order of
    /// creation, which the fly-over is expected to follow.
    /// </summary>
    private static List<GuideCameraUnit> Cameras(int n)
    {
        var list = new List<GuideCameraUnit>();
        for (int i = 0; i < n; i++)
        {
            var chunk = new SceneObject("Chunk" + i);
            list.Add(GuideCameraUnit.Create(chunk.Transform, new GuideCameraData { position = new Vector3(i, 10, 0) }));
        }
        return list;
    }

    [Fact]
    public void The_fly_over_shows_the_cameras_in_order_one_at_a_time_and_wraps()
    {
        using var h = EngineTestHost.Start();
        // The index is static and would otherwise carry over from an earlier test. With no cameras
        // placed, ShowNext must leave it at 0.
        GuideCameraUnit.currentID = 0;
        GuideCameraUnit.ShowNext();   // none: nothing happens
        Assert.Equal(0, GuideCameraUnit.currentID);
        var cams = Cameras(5);
        Assert.All(cams, c => Assert.False(c.guideCamera!.ActiveSelf));   // hidden when placed
        // The fly-over shows the world as the driving camera does: the minimap's route lines and labels stay off it.
        Assert.All(cams, c => Assert.Equal(0, c.guideCamera!.GetComponent<Camera>()!.CullingMask & (1 << Trakora.World.Chunks.RoadSkeletonDB.MinimapLayer)));
        // Seven rounds over five cameras show 0, 1, 2, 3, 4, 0, 1, so the wrap is passed and the
        // order after it is checked too. In each round the other four must be hidden.
        for (int round = 0; round < 7; round++)
        {
            GuideCameraUnit.ShowNext();
            int shown = round % 5;
            for (int i = 0; i < 5; i++) Assert.Equal(i == shown, cams[i].guideCamera!.ActiveSelf);
        }
        GuideCameraUnit.HideAll();
        Assert.All(cams, c => Assert.False(c.guideCamera!.ActiveSelf));
    }

    /// <summary>
    /// A hand-built HUD for the pane: plain rectangles stand for the controls, spread over two
    /// parents so that putting them back can be checked for parent and order. It replaces a static
    /// hook of GamePanel, so it has to be disposed.
    /// </summary>
    private sealed class GuideStage : IDisposable
    {
        public EngineTestHost Host { get; } = EngineTestHost.Start();
        public GuidePane Pane { get; }
        public RectTransform Gas, Brake, Wheel, Pause, Cruise, Camera, MapPoint;
        public RectTransform PedalsParent, OtherParent;
        public CanvasGroup Panel;
        public SceneObject Marker;
        public List<GuideCameraUnit> Cams = new();
        private readonly Func<bool> _oldGuide;

        public GuideStage(int cameras)
        {
            UIScreen.Size = new Vector2(1920, 1080);
            var hud = UIFactory.CreateCanvas("GameCanvas");
            Panel = hud.SceneObject.AddComponent<CanvasGroup>();
            // The game screen of a guided run: its panel takes the pane in and stops the job clock while it shows.
            _oldGuide = GamePanel.FirstMissionGameGuide;
            // The hook is replaced before the GamePanel component is added, so the panel sees a
            // guided run from its first moment.
            GamePanel.FirstMissionGameGuide = () => true;
            hud.SceneObject.AddComponent<GameCanvas>().gamePanel = hud.SceneObject.AddComponent<GamePanel>();
            PedalsParent = UIFactory.CreateRect("Pedals", hud);
            OtherParent = UIFactory.CreateRect("Buttons", hud);
            // The "Before" and "After" rectangles enclose the brake. Its sibling index is 1, so a
            // control put back simply as the first or last child would be noticed.
            UIFactory.CreateRect("Before", PedalsParent);
            Brake = UIFactory.CreateRect("Brake", PedalsParent);
            Gas = UIFactory.CreateRect("Gas", OtherParent);       // the pedals need not share a parent
            UIFactory.CreateRect("After", PedalsParent);
            Wheel = UIFactory.CreateRect("Wheel", OtherParent);
            Pause = UIFactory.CreateRect("Pause", OtherParent);
            Cruise = UIFactory.CreateRect("Cruise", OtherParent);
            Camera = UIFactory.CreateRect("Camera", OtherParent);
            MapPoint = UIFactory.CreateRect("MapPoint", hud);
            foreach (var r in new[] { Gas, Brake, Wheel, Pause, Cruise, Camera, MapPoint }) r.SizeDelta = new Vector2(100, 80);
            Marker = new SceneObject("GuideMark");
            Marker.SetActive(false);
            Cams = Cameras(cameras);
            Pane = GuidePane.Build(new GuidePane.Controls(null, Gas, Brake, Wheel, Pause, Cruise, Camera, MapPoint), Panel);
            Pane.mapGuideMark = Marker;
            Pane.SceneObject.SetActive(true);
            Host.Frame();
        }

        public void Dispose()
        {
            // The hook is static, and leaving it replaced would make every later game panel
            // believe it is in a guided run.
            GamePanel.FirstMissionGameGuide = _oldGuide;
            Host.Dispose();
        }
    }

    [Fact]
    public void The_steps_stop_the_clock_walk_the_controls_and_put_every_control_back_in_its_own_place()
    {
        using var s = new GuideStage(cameras: 0);
        var pane = s.Pane;
        Assert.True(Trakora.World.Vehicle.PlayerController.IsStopTime, "the job clock stands still while the guide shows");
        pane.Present(0);                      // no tutorial camera: the fly-over shows nothing and the steps go on
        // The game panel is hidden through its alpha while the text steps show; the last step
        // brings it back to 1.
        Assert.Equal(0f, s.Panel.Alpha);
        Assert.Equal(GuidePane.Texts[0], pane.guideText!.Value);
        for (int i = 1; i <= 5; i++) pane.NextButton();
        Assert.Equal(GuidePane.Texts[5], pane.guideText.Value);
        Assert.False(pane.isCameraStart);

        // The brake's place among its siblings is read before step 7 lifts it out, to compare once
        // it is back.
        int brakeIndex = s.Brake.GetSiblingIndex();
        pane.NextButton();                    // step 6 goes straight on to 7
        Assert.Equal(7, pane.currentStep);
        Assert.Equal(GuidePane.Texts[7], pane.guideText.Value);
        // The two pedals are lifted to different parents: the gas goes directly under the pane,
        // the brake under uiParent.
        Assert.Same(pane.Transform, s.Gas.Parent);
        Assert.Same(pane.uiParent, s.Brake.Parent);
        Assert.True(pane.coverBlack!.SceneObject.ActiveSelf);
        Assert.True(pane.pointRect!.SceneObject.ActiveSelf);
        Assert.Contains("W", pane.keyText!.Value);

        pane.NextButton();                    // 8: the pedals back, each under its own parent at its own place
        Assert.Same(s.OtherParent, s.Gas.Parent);
        Assert.Same(s.PedalsParent, s.Brake.Parent);
        Assert.Equal(brakeIndex, s.Brake.GetSiblingIndex());
        Assert.Same(pane.uiParent, s.Wheel.Parent);
        var lifted = new[] { s.Pause, s.Cruise, s.Camera };
        for (int i = 0; i < 3; i++)
        {
            pane.NextButton();                // 9, 10, 11
            Assert.Same(pane.uiParent, lifted[i].Parent);
            // The pass with i = 0 is step 9, so the text index is 9 + i. The three controls are
            // lifted in the order pause, cruise, camera.
            Assert.Equal(GuidePane.Texts[9 + i], pane.guideText.Value);
        }
        pane.NextButton();                    // 12
        // Controls lifted since step 8 stay up until step 12, which returns all four together and
        // removes the cover and the pointer.
        Assert.All(new[] { s.Wheel, s.Pause, s.Cruise, s.Camera }, c => Assert.Same(s.OtherParent, c.Parent));
        Assert.False(pane.coverBlack.SceneObject.ActiveSelf);
        Assert.False(pane.pointRect.SceneObject.ActiveSelf);

        pane.NextButton();                    // 13: the minimap's marker; the pane goes 0.1 s later, the marker 5 s later
        Assert.Equal(1f, s.Panel.Alpha);
        Assert.True(s.Marker.ActiveSelf);
        Assert.False(pane.textPane!.ActiveSelf);
        // After 0.2 s the pane has passed its 0.1 s delay and the clock is released, while the
        // marker still shows. The 5 s waited below bring the total to 5.2 s, past the marker's own
        // delay.
        s.Host.Seconds(0.2);
        Assert.False(pane.SceneObject.ActiveSelf);
        Assert.False(Trakora.World.Vehicle.PlayerController.IsStopTime);
        Assert.True(s.Marker.ActiveSelf);
        s.Host.Seconds(5);
        Assert.False(s.Marker.ActiveSelf);
    }

    [Fact]
    public void The_pointer_and_the_keys_stay_on_screen_for_controls_at_the_edges()
    {
        using var s = new GuideStage(cameras: 0);
        var pane = s.Pane;
        s.OtherParent.Stretch();              // the buttons' layer covers the screen, as on the game panel
        // The wheel is anchored to the left edge with its centre 60 units in, so a key line wider
        // than 120 units centred on it would run off the screen.
        s.Wheel.AnchorMin = s.Wheel.AnchorMax = new Vector2(0, 0.5f);
        s.Wheel.AnchoredPosition = new Vector2(60, 0);
        // The pause button's top edge lies 10 units below the screen's top, which leaves no room
        // for a pointer above it.
        s.Pause.AnchorMin = s.Pause.AnchorMax = new Vector2(0.5f, 1);
        s.Pause.Pivot = new Vector2(1, 1);    // pivoted on its corner, as the HUD's corner buttons are
        s.Pause.AnchoredPosition = new Vector2(300, -10);
        s.Host.Frame();
        var screen = ((RectTransform)pane.Transform).Rect.Size;
        pane.Present(0);
        while (pane.currentStep < 8) pane.NextButton();
        s.Host.Frame();
        var keys = pane.keyText!.RectTransform;
        // Half the key line's width is taken off its centre to get its left end, which must lie
        // within the screen. Positions count from the middle, so the limits are minus and plus
        // half the width.
        Assert.InRange(keys.AnchoredPosition.X - keys.SizeDelta.X / 2, -screen.X / 2, screen.X / 2);   // a left-edge control
        // Top edge of the wheel: its centre plus half its height, 40 of 80 units. The check below
        // allows half a unit for rounding.
        float wheelTop = ToPane(pane, s.Wheel).Y + s.Wheel.Rect.Height / 2;
        Assert.True(pane.pointRect!.AnchoredPosition.Y >= wheelTop - 0.5f, "room above: the pointer stands over the control");

        pane.NextButton();                    // step 9: the pause button along the top
        s.Host.Frame();
        float pauseBottom = ToPane(pane, s.Pause).Y - s.Pause.Rect.Height / 2;
        Assert.True(pane.pointRect.AnchoredPosition.Y <= pauseBottom, "no room above: the pointer comes from below");
        // The button is pivoted on its corner, so the pointer has to aim at the centre of the
        // rectangle; using the button's own position would put it half a width, 50 units, to the
        // right.
        Assert.Equal(ToPane(pane, s.Pause).X, pane.pointRect.AnchoredPosition.X, 1);
        Assert.True(keys.AnchoredPosition.Y + keys.SizeDelta.Y / 2 <= screen.Y / 2, "the key line is on screen");
        Assert.Equal("pointer_up", pane.pointRect.GetComponentInChildren<Image>()!.Sprite!.Name);
    }

    /// <summary>A control's centre in the guide canvas's anchored units.</summary>
    private static Vector2 ToPane(GuidePane pane, RectTransform control)
    {
        // The control sits under another parent and may have any pivot, so its anchored position
        // cannot be compared with the pointer's. A probe under the pane is moved to the centre of
        // the control's world rectangle, and its anchored position is read instead.
        var probe = UIFactory.CreateRect("Probe", pane.Transform);
        var r = control.WorldRect;
        probe.Position = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, control.Position.Z);
        var at = probe.AnchoredPosition;
        // Removed at once, so that no extra child stays in the pane while the test goes on.
        EngineObject.DestroyImmediate(probe.SceneObject);
        return at;
    }

    [Fact]
    public void Five_cameras_fly_by_5_seconds_each_with_half_second_fades_until_step_3()
    {
        using var s = new GuideStage(cameras: 5);
        GuideCameraUnit.currentID = 0;
        s.Pane.Present(0);
        var cover = s.Pane.coverBlack!;
        // Gives the index of the first active camera, or -1 when none is showing.
        int Shown() => s.Cams.FindIndex(c => c.guideCamera!.ActiveSelf);
        Assert.True(s.Pane.isCameraStart);
        Assert.Equal(0, Shown());
        // Just short of the 5 s mark: still the first camera, and no fade has begun.
        s.Host.Seconds(4.9);
        Assert.Equal(0, Shown());
        Assert.False(cover.SceneObject.ActiveSelf);
        // Now at 5.25 s, halfway through the half-second fade, so the cover's alpha should be near
        // 0.5. The wide range allows for frame steps and easing.
        s.Host.Seconds(0.35);                 // fading to black
        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.InRange(cover.Color.A, 0.2f, 0.95f);
        // At 5.55 s the black was reached at 5.5 s and the camera has changed behind it. Another
        // 0.6 s is enough for the fade back to finish.
        s.Host.Seconds(0.3);                  // black reached: the next camera, fading back
        Assert.Equal(1, Shown());
        s.Host.Seconds(0.6);
        Assert.False(cover.SceneObject.ActiveSelf);
        // Each camera shows for 5 s from the moment the black is reached, then half a second of fade to the next.
        for (int k = 2; k < 7; k++)
        {
            // One full round is 5 s of showing plus 0.5 s of fading. The loop starts at 6.15 s, so
            // its checks fall at 11.65 s, 17.15 s and so on, each 0.65 s after a change (11.0 s,
            // 16.5 s). At k = 5 the first camera is back.
            s.Host.Seconds(5.5);
            Assert.Equal(k % 5, Shown());
        }
        s.Pane.NextButton(); s.Pane.NextButton(); s.Pane.NextButton();   // step 3 ends it
        Assert.False(s.Pane.isCameraStart);
        Assert.Equal(-1, Shown());
        Assert.False(cover.SceneObject.ActiveSelf);
        // 6 s is longer than a full 5.5 s round, so a fly-over that was still running would have
        // shown a camera by now.
        s.Host.Seconds(6);
        Assert.Equal(-1, Shown());
        s.Pane.NextButton();                  // 4: no change when already ended
        Assert.Equal(GuidePane.Texts[4], s.Pane.guideText!.Value);
    }

    [Fact]
    public void The_road_network_holds_five_tutorial_cameras_near_Beijing()
    {
        var db = RoadNetworkDB.Load(Resources.AssetPath("roads/" + RoadNetworkDB.FileName));
        var withCameras = db.chunckDatas.Where(c => c.guideCameras.Length > 0).ToList();
        Assert.Equal(5, withCameras.Sum(c => c.guideCameras.Length));
        // City 0 is the reference point here, and every chunk with a tutorial camera must lie
        // within 10 units of it.
        var beijing = db.chunckDatas.Single(c => c.cityId == 0).position;
        Assert.All(withCameras, c => Assert.True(Vector3.Distance(c.position, beijing) <= 10f, $"chunk {c.id} at {c.position}"));
        Assert.All(withCameras.SelectMany(c => c.guideCameras), g => Assert.InRange(g.euler.X, 0f, 30f));   // all look down a little
    }
}

/// <summary>
/// Runs the guide in the loaded game scene, where the scene itself has to connect the pane to the
/// HUD, the minimap and the route planner. The hand-built stage above cannot show that this wiring
/// holds.
/// </summary>
[Collection("Engine")]
public class GuidedRunSceneTests
{
    [Fact]
    public void The_game_scene_of_the_guided_run_shows_the_guide_on_the_real_controls_holds_the_clock_and_ends_on_the_route()
    {
        using var w = new Trakora.Tests.Vehicle.DriveWorld();
        // The menu holds the first main job before it enters the game scene.
        new Trakora.Career.Jobs.JobDataObject(Trakora.Career.Jobs.JobDataObject.JobType.Truck) { jobKey = MenuWorld.FirstMainJob.Key, goodsHealth = 100f }.SaveData();
        Trakora.Tests.Vehicle.GameSceneTests.InGameScene(w, _ =>
        {
            Assert.True(GuideController.FirstMissionGameGuide);
            var pane = EngineObject.FindObjectOfType<GuidePane>()!;
            Assert.True(pane.Shown);
            var canvas = GameCanvas.Instance!;
            Assert.Same(pane.SceneObject, canvas.gamePanel!.guidePane);
            Assert.True(canvas.GuideShown);
            Assert.Same(canvas.gamePanel.canvasGroup, pane.gamePanel);
            // The pane points at the controls the player will use, not at stand-ins.
            var named = new (RectTransform? Control, string Name)[]
            {
                (pane.gas, "Throttle"), (pane.brake, "Brake"), (pane.pauseButton, "PauseButton"),
                (pane.autoCruise, "AutoCruiseButton"), (pane.changeCamera, "CameraButton"),
            };
            foreach (var (control, name) in named) Assert.Equal(name, control?.SceneObject.Name);
            Assert.NotNull(pane.wheelPane);
            Assert.Same(Trakora.World.Navigation.MinimapController.Instance!.uiRoot, pane.mapPoint);
            Assert.NotNull(pane.mapGuideMark);

            var job = Trakora.Career.Jobs.JobsDataManager.CurrentJobData!;
            double clock = job.jobTime;
            w.Host.Seconds(2);
            Assert.True(PlayerController.IsStopTime);
            // The job time must be exactly the same after 2 s, not merely close, and the time
            // label stays blank meanwhile.
            Assert.Equal(clock, job.jobTime);
            Assert.Equal("", canvas.gamePanel.jobTimeText!.Value);

            var nav = Trakora.World.Navigation.NavigationManager.Instance!;
            // The count of routes and the pause button's parent are noted before the walk, so that
            // a route planned by the last step can be told from an earlier one and the button's
            // return can be checked.
            int routes = nav.routesFound;
            var pauseParent = pane.pauseButton!.Parent;
            // The loop stops at step 13 or as soon as the pane closes, so it does not depend on
            // the number of presses; step 6 moves on to 7 by itself. The pane closes shortly after
            // the last step, hence the wait below.
            while (pane.Shown && pane.currentStep < 13) { pane.NextButton(); w.Host.Frame(); }
            Assert.True(w.Host.Until(() => !pane.Shown, 2), "the last step closes the guide");
            Assert.Same(pauseParent, pane.pauseButton.Parent);
            Assert.True(w.Host.Until(() => nav.routesFound > routes, 10), "the last step plans the first route");
            Assert.False(PlayerController.IsStopTime);
            w.Host.Seconds(1);
            // Comparing with the time noted at the start proves that the clock was only held and
            // runs on once the guide has closed.
            Assert.True(job.jobTime > clock, "the clock runs once the guide is gone");
        });
    }
}

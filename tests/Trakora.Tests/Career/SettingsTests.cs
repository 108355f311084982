/*
 * Covers how settings are chosen, stored and brought back: the benchmark score that picks a
 * quality level, the level that shows or hides marked objects, and the shadow, camera effect,
 * traffic, control and gearbox choices. Start sets up a bare engine with its own stores, on which
 * tests build just the objects they need and run frames; the settings page is worked by pointer
 * through Click and Find. One test uses a whole DriveWorld instead, to follow stored values into
 * the game scene. Restarts are simulated by restarting the stores.
 */
using System.Numerics;
using Trakora.Career.Settings;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Tests.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Career;

[Collection("Engine")]
public class SettingsTests
{
    /// <summary>
    /// The caller must dispose both results. The tests declare the stores first and the host
    /// second, and since C# disposes in reverse order the host goes down while its stores still
    /// exist.
    /// </summary>
    private static (EngineTestHost Host, StoreScope Stores) Start()
    {
        var stores = new StoreScope();
        var h = EngineTestHost.Start();
        TextMetrics.Measurer = new EstimatedTextMeasurer();
        // The screen size is fixed because Click turns the corners of a control into a pointer
        // position on this screen.
        UIScreen.Size = new Vector2(1920, 1080);
        return (h, stores);
    }

    /// <summary>
    /// Clicks the middle of a control through the input frames and not by calling its handler, so
    /// the press has to find the control by its position.
    /// </summary>
    private static void Click(EngineTestHost h, RectTransform target)
    {
        var c = target.GetWorldCorners();
        var at = UIScreen.WorldToScreen(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
        // Three frames: the pointer arrives with the button up, presses, and lets go. The up frame
        // first makes the press a change of state, and the release completes the click.
        foreach (bool held in new[] { false, true, false })
        {
            var f = new InputFrame { MousePosition = at };
            f.MouseButtons[0] = held;
            h.NextInput = f;
            h.Frame();
        }
    }

    /// <summary>
    /// Searches inactive children too, so parts hidden at the moment are found. First throws when
    /// the name is missing and takes the first match when it occurs twice.
    /// </summary>
    private static RectTransform Find(SettingPanel p, string name) =>
        (RectTransform)p.SceneObject.GetComponentsInChildren<RectTransform>(true).First(t => t.SceneObject.Name == name);

    /// <summary>
    /// The rows sit at and just below each limit. A limit itself belongs to the higher level, so
    /// HighScore gives 2 and 0.1 less gives 1. Shadows change only at the step from level 1 to 0.
    /// </summary>
    public static TheoryData<float, int, bool> Scores => new()
    {
        // stored score, level, shadows on afterwards
        { PerformanceScoreController.HighScore, 2, true },
        { PerformanceScoreController.HighScore - 0.1f, 1, true },
        { PerformanceScoreController.MiddleScore, 1, true },
        { PerformanceScoreController.MiddleScore - 1, 0, false },
    };

    [Theory, MemberData(nameof(Scores))]
    public void TheScorePicksTheLevelRecommendsItAndSwitchesShadowsOffOnlyAtTheLowest(float score, int level, bool shadows)
    {
        var (h, stores) = Start();
        using var _ = stores; using var __ = h;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        LightShadowController.AddTo(sun);
        var label = UIFactory.CreateText(UIFactory.CreateCanvas("C"), "Label", "");
        var toggle = UIFactory.CreateToggle(label.Transform.Parent!, "ShadowToggle", "");
        var shadowSwitch = toggle.SceneObject.AddComponent<GameSettingToggle>();
        shadowSwitch.text = label;
        h.Frame();
        QualitySettingController.RecommendQualityLevel = 2 - level;   // something else before

        PerformanceScoreController.Score = score;
        PerformanceScoreController.FinishSetting();
        // The label is asked to read the setting again, since the change came from the score and
        // not from a press on this toggle.
        shadowSwitch.RefreshText();

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(level, QualitySettingController.RecommendQualityLevel);
        Assert.Equal(shadows, LightShadowController.ShadowOpen);
        Assert.Equal(shadows ? LightShadows.Soft : LightShadows.None, sun.Shadows);
        Assert.Equal(shadows ? "影子开" : "影子关", label.Value);
    }

    [Fact]
    public void AFrameMeasuredAtZeroMillisecondsGivesAFiniteScore()
    {
        // Zero milliseconds counts like one, 210000 / 1, so the score is no infinity. The second
        // figure is 210000 / 1338 = 156.95, compared without decimals, hence 157.
        Assert.Equal(210000f, PerformanceScoreController.ScoreOf(210000, 0));
        Assert.Equal(157f, PerformanceScoreController.ScoreOf(210000, 1338), 0);
    }

    [Fact]
    public void LevelMarkedObjectsShowOnlyFromTheirLevel()
    {
        var (h, stores) = Start();
        using var _ = stores; using var __ = h;
        // One object for each value of the enum. The table below needs a row for each as well: a
        // value added to the enum alone makes shown[type] throw.
        var marks = Enum.GetValues<QualityLevelObject.LevelType>()
            .ToDictionary(t => t, t => QualityLevelObject.Mark(new SceneObject(t.ToString()), t).SceneObject);
        h.Frame();
        var shown = new Dictionary<QualityLevelObject.LevelType, bool[]>
        {
            [QualityLevelObject.LevelType.Low] = new[] { false, true, true },
            [QualityLevelObject.LevelType.VeryLow] = new[] { false, true, true },
            [QualityLevelObject.LevelType.Middle] = new[] { false, false, true },
            [QualityLevelObject.LevelType.AlwaysShow] = new[] { true, true, true },
        };
        // The order goes up by two, down one step at a time and up again, so the marks must follow
        // changes in both directions. The level is also the index into each row of the table.
        foreach (int q in new[] { 0, 2, 1, 0, 2 })
        {
            QualitySettingController.QualityLevel = q;
            foreach (var (type, o) in marks) Assert.True(shown[type][q] == o.ActiveSelf, $"{type} at level {q}");
        }
        // An object made later checks the level itself when it starts.
        var late = QualityLevelObject.Mark(new SceneObject("late"), QualityLevelObject.LevelType.Middle).SceneObject;
        h.Frame();
        Assert.True(late.ActiveSelf);
    }

    [Fact]
    public void TheFirstStartRunsTheBenchmarkBeforeTheMenuAndLaterStartsSkipIt()
    {
        var (h, stores) = Start();
        using var _ = stores; using var __ = h;
        // Headless, the game leaves the benchmark for a windowed start and stores nothing.
        var bench = new SceneObject("Benchmark").AddComponent<PerformanceScoreController>();
        int menus = 0;
        h.Frame();
        // The callback stands for opening the menu. No frame passes before the count is checked,
        // so it has to run inside the call.
        PerformanceScoreController.Performance(() => menus++);
        Assert.Equal(1, menus);
        Assert.False(bench.IsRunning);
        Assert.False(Prefs.HasKey(PerformanceScoreController.ScoreKey));
        menus = 0;

        PerformanceScoreController.MeasureWithoutWindow = true;
        // MeasureWithoutWindow is static. The wrapper turns it off when the method is left, also
        // when an assertion throws.
        using var measured = new Restore(() => PerformanceScoreController.MeasureWithoutWindow = false);
        var row = new SceneObject("Row");
        row.SetActive(false);
        bench.progressRoot = row;

        PerformanceScoreController.Performance(() => menus++);
        h.Frame();
        Assert.True(bench.IsRunning);
        Assert.True(row.ActiveSelf);                        // the player sees it is under way
        Assert.Equal(0, QualitySettings.GetQualityLevel()); // measured at the lowest level
        // Frames run until the callback has come, with 30 as the limit, so a benchmark that does
        // not finish fails here instead of hanging.
        Assert.True(h.Until(() => menus > 0, 30), "the menu opens after the benchmark");
        Assert.Equal(1, menus);
        Assert.True(PerformanceScoreController.Score > 1);
        Assert.Equal(1f, bench.Progress);
        // The level depends on how fast the machine is, so the two values are compared with each
        // other and not with a fixed number.
        Assert.Equal(QualitySettings.GetQualityLevel(), QualitySettingController.RecommendQualityLevel);

        // A later start (a stored score above 1): straight on, nothing measured.
        stores.Restart();
        PerformanceScoreController.Score = 800;
        PerformanceScoreController.Performance(() => menus++);
        Assert.Equal(2, menus);
        Assert.False(bench.IsRunning);
        Assert.Equal(800f, PerformanceScoreController.Score);
    }

    [Fact]
    public void WithoutABenchmarkInTheSceneTheMenuOpensAtOnce()
    {
        var (h, stores) = Start();
        using var _ = stores; using var __ = h;
        int menus = 0;
        PerformanceScoreController.Performance(() => menus++);
        Assert.Equal(1, menus);
        // The score stays at 0, so opening the menu without a benchmark does not count as a
        // measurement: a later start is skipped on a stored score above 1.
        Assert.Equal(0f, PerformanceScoreController.Score);
    }

    [Fact]
    public void TheSettingsPageSwitchesEveryLiveLightAndStoresItsChoicesByPointer()
    {
        var (h, stores) = Start();
        using var _ = stores; using var __ = h;
        var lights = new[] { new SceneObject("Sun").AddComponent<Light>(), new SceneObject("Lamp").AddComponent<Light>() };
        foreach (var l in lights) LightShadowController.AddTo(l);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        CameraEffectController.AddTo(cam);
        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var page = SettingPanel.Build(canvas);
        h.Frame();
        // A fresh install: effects off, shadows on, light traffic, buttons, automatic gearbox.
        Assert.False(cam.SceneObject.GetComponent<PostProcessLayer>()!.Enabled);
        Assert.All(lights, l => Assert.Equal(LightShadows.Soft, l.Shadows));

        page.Open();
        // The page gets frames to lay itself out first, since Click works from the corners of its
        // controls.
        h.Frames(2);
        var shadowSwitch = Find(page, "LightShadowButton");
        var unit = shadowSwitch.SceneObject.GetComponent<SettingUnit>()!;
        Assert.Equal(UISkin.Accent, unit.buttonImage!.Color);
        Click(h, shadowSwitch);
        Assert.All(lights, l => Assert.Equal(LightShadows.None, l.Shadows));
        Assert.Equal(UISkin.Flat, unit.buttonImage.Color);
        Assert.Equal("关", unit.stateText!.Value);
        Click(h, Find(page, "CameraEffectButton"));
        Assert.True(cam.SceneObject.GetComponent<PostProcessLayer>()!.Enabled);

        // Dropdowns: open each and pick an option on screen.
        void Choose(string dropdown, int option)
        {
            // The option rows are looked for after the click that opens the list. The search
            // covers the whole scene, and ActiveInHierarchy leaves out rows of the same name that
            // are not showing.
            Click(h, Find(page, dropdown));
            var item = EngineObject.FindObjectsOfType<RectTransform>().First(t => t.SceneObject.Name == "Item " + option && t.SceneObject.ActiveInHierarchy);
            Click(h, item);
        }
        // The option index is the value that is stored, except for the gearbox, where option 1
        // becomes the flag true.
        Choose("GearDropdown", 1);
        Choose("DensityDropdown", 2);
        Choose("ControlDropdown", 2);
        Choose("QualityDropdown", 1);
        Assert.True(DataManager.IsSemiAutomaticGear);
        Assert.Equal(2, DataManager.TrafficCarDensity);
        Assert.Equal(2, DataManager.MobileControllerType);
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        // Escape closes the page; it opens again showing what is stored.
        h.NextInput = new InputFrame { KeysDown = { KeyCode.Escape } };
        h.Frame();
        Assert.False(page.IsOpen);
        // The stores are restarted before the page opens again, so the choices below have to have
        // been saved.
        stores.Restart();
        page.Open();
        h.Frame();
        Assert.Equal(1, Find(page, "GearDropdown").SceneObject.GetComponent<Dropdown>()!.Value);
        Assert.Equal(2, Find(page, "DensityDropdown").SceneObject.GetComponent<Dropdown>()!.Value);
        Assert.Equal("关", unit.stateText.Value);
    }

    [Fact]
    public void EverySettingSurvivesARestartAndReachesWhatItSwitchesInTheGameScene()
    {
        using var w = new DriveWorld();
        // These choices differ from a fresh install, which has effects off, shadows on, light
        // traffic, buttons and an automatic gearbox. A value lost on the way therefore shows up in
        // the checks below.
        CameraEffectController.EffectOpen = true;
        LightShadowController.ShadowOpen = false;
        DataManager.TrafficCarDensity = 2;
        DataManager.MobileControllerType = 3;
        DataManager.IsSemiAutomaticGear = true;
        QualitySettingController.QualityLevel = 1;
        PerformanceScoreController.Score = 800;
        QualitySettingController.RecommendQualityLevel = 2;

        // A new process: the stores come back from the file; the engine and the kit start from their own defaults.
        w.Restart();
        // These statics would keep their values through the simulated restart, so they are put on
        // something other than the expected 1 and Joystick. Otherwise the later checks could pass
        // on leftovers.
        QualitySettings.SetQualityLevel(2);
        VehicleKitSettings.ControlType = OnScreenControlType.Buttons;
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        GameScenes.Start(SceneConfig.GameScene);
        w.Host.Frame();
        var creater = EngineObject.FindObjectOfType<GameCreater>()!;
        Assert.True(w.Host.Until(() => creater.ready, 60), "the run was put together");
        w.Host.Seconds(0.5);

        Assert.Equal(1, QualitySettings.GetQualityLevel());   // the level last chosen, not the recommendation
        Assert.True(Camera.Main!.SceneObject.GetComponent<PostProcessLayer>()!.IsActiveAndEnabled);
        Assert.Equal(LightShadows.None, Light.Sun!.Shadows);
        Assert.Equal(OnScreenControlType.Joystick, VehicleKitSettings.ControlType);
        Assert.Equal(GearMode.SemiAutomatic, PlayerController.Instance!.carController!.GearMode);
        var traffic = Trakora.World.Traffic.TrafficCarManager.Instance!;
        Assert.Equal(2, Trakora.World.Traffic.TrafficCarManager.TrafficSetting);
        Assert.Equal(traffic.Density * 3, traffic.GetDensity(false), 4);   // heavy traffic: three times the lanes' own density
        // The windscreen drops are dressing left out at the lowest level: the cab seen from inside checks when it shows.
        var drops = PlayerController.Instance.SceneObject.GetComponentsInChildren<QualityLevelObject>(true).Single();
        // The level drops before the cockpit is switched on, so the drops have to check it when
        // they appear. The change back to 1 comes with the cockpit showing and must take effect
        // without a frame.
        QualitySettingController.QualityLevel = 0;
        var cockpit = drops.Transform.Parent!.SceneObject;
        cockpit.SetActive(true);
        w.Host.Frame();
        Assert.False(drops.SceneObject.ActiveSelf);
        QualitySettingController.QualityLevel = 1;
        Assert.True(drops.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BeforeTheFirstBenchmarkTheEnginesLevelStaysAndAfterItTheRecommendationIsSet()
    {
        var (h, stores) = Start();
        using var _ = stores; using var __ = h;
        // Set on the engine directly and not through QualitySettingController, so no choice of the
        // player is stored and RestoreAtStart has nothing to replace the 2 with.
        QualitySettings.SetQualityLevel(2);
        QualitySettingController.RestoreAtStart();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        // A stored score marks the benchmark as done, so the recommendation of 1 now replaces the
        // engine's 2. It is written under its key, like a value left by an earlier start.
        PerformanceScoreController.Score = 400;
        Prefs.SetInt(QualitySettingController.RecommendKey, 1);
        QualitySettingController.RestoreAtStart();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

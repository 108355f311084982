/*
 * Exercises the driving screen from single gauges up to the real game scene. Most tests build a
 * DriveWorld, add the screen and a bare vehicle, act through buttons or fields, run frames and
 * read the widgets back; the world also collects the spoken warnings and tips. The pieces under
 * test reach each other through static instances and the global time scale, so the world has to
 * exist before the screen and be disposed after each test. The last test loads the registered
 * scene instead, to prove that the parts tested singly are wired together there.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Tests.Vehicle;
using Trakora.World.Vehicle;
using Trakora.World.Scenes;
using Trakora.Career.Economy;
using ValueType = Trakora.Career.Screens.TruckDashboardUnit.ValueType;

namespace Trakora.Tests.Career;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which the tests need because they share
/// static engine state such as Time.TimeScale and the Instance properties.
/// </summary>
[Collection("Engine")]
public class HudTests
{
    /// <summary>
    /// Text, bar and colour follow different roundings of the same ratio. The text rounds up, so
    /// 0.5 of 100 reads 1% and only zero or less reads 0%. The bar rounds down to fifths: 59% fills
    /// 0.4. Red uses the unrounded ratio: 10 of 100 is red, while 10.5 is not, although its bar is
    /// empty too. The rows with a maximum of 80 show that the ratio counts, not the value.
    /// </summary>
    [Theory]
    [InlineData(59f, 100f, "59%", 0.4f, false)]
    [InlineData(0.5f, 100f, "1%", 0f, true)]
    [InlineData(-5f, 100f, "0%", 0f, true)]
    [InlineData(10f, 100f, "10%", 0f, true)]
    [InlineData(10.5f, 100f, "11%", 0f, false)]
    [InlineData(80f, 80f, "100%", 1f, false)]
    [InlineData(47.2f, 80f, "59%", 0.4f, false)]
    public void AGaugeShowsTheRoundedUpPercentInTwentyPercentStepsRedAtATenthAndBelow(float value, float max, string text, float fill, bool red)
    {
        using var w = new DriveWorld();
        var (unit, bar, per) = Gauge(ValueType.Fuel);
        unit.Apply(value, max);
        Assert.Equal(text, per.Value);
        Assert.Equal(fill, bar.FillAmount, 4);
        Assert.Equal(red, per.Color == TruckDashboardUnit.Warning);
    }

    /// <summary>
    /// A gauge remembers its tenth, rounded up, and reacts only when a later value falls into
    /// another one. For fuel, 41 and 40.5 of 100 both lie in the fifth tenth, and 40 is the first
    /// value in the fourth, where the warning is spoken. Which tenths speak, and what they say,
    /// depends on the value type.
    /// </summary>
    [Fact]
    public void CrossingATenthPulsesAndWarnsAtTheLowTenthsButNotOnTheFirstFrameNorForGoods()
    {
        using var w = new DriveWorld();
        var (fuel, _, _) = Gauge(ValueType.Fuel);
        fuel.Apply(41f, 100f);
        Assert.Empty(w.Voices);                                   // the first frame only remembers
        fuel.Apply(40.5f, 100f);
        Assert.Empty(w.Voices);                                   // still the fifth tenth
        fuel.Apply(40f, 100f);
        Assert.Equal(new[] { "油量过低" }, w.Voices);
        w.Host.Frame();
        Assert.True(fuel.Transform.LocalScale.X > 1f, "the gauge pulses");
        fuel.Apply(0f, 100f);
        Assert.Equal("油量不足", w.Voices[^1]);
        var (energy, _, _) = Gauge(ValueType.PlayerEnergy);
        // Against 1440, 200 is about 13.9% and lies in the second tenth, while 100 is about 6.9%
        // and lies in the first, so the second call makes the crossing.
        energy.Apply(200f, 1440f);
        energy.Apply(100f, 1440f);
        Assert.Equal("请勿疲劳驾车", w.Voices[^1]);
        energy.Apply(0f, 1440f);
        Assert.Equal("疲劳驾驶", w.Voices[^1]);
        var (health, _, _) = Gauge(ValueType.Health);
        health.Apply(60f, 100f);
        health.Apply(45f, 100f);                                   // the fifth tenth: a pulse, no voice
        // The newest voice is still the one from the energy gauge, which proves that the health
        // gauge stayed silent at 45.
        Assert.Equal("疲劳驾驶", w.Voices[^1]);
        health.Apply(40f, 100f);
        Assert.Equal("发生损坏", w.Voices[^1]);
        health.Apply(0, 100f);
        Assert.Equal("车辆故障", w.Voices[^1]);
        // The goods gauge is taken through the same falls down to zero, and the count must not
        // move, because its crossings have no voice.
        int before = w.Voices.Count;
        var (goods, _, _) = Gauge(ValueType.GoodsHealth);
        goods.Apply(60f, 100f);
        goods.Apply(30f, 100f);
        goods.Apply(0f, 100f);
        Assert.Equal(before, w.Voices.Count);
    }

    /// <summary>
    /// Builds the smallest gauge that Apply can work on: a bar and a percent text on a canvas of
    /// its own. The caller needs a live DriveWorld first, and the type has to be set before the
    /// first Apply since it selects the warnings.
    /// </summary>
    private static (TruckDashboardUnit Unit, Image Bar, Text Per) Gauge(ValueType type)
    {
        var o = UIFactory.CreateRect("gauge", UIFactory.CreateCanvas("c"));
        var u = o.SceneObject.AddComponent<TruckDashboardUnit>();
        u.valueType = type;
        u.bar = UIFactory.CreateImage(o, "bar", Vector2.One, Trakora.Engine.Rendering.Color.White);
        u.perText = UIFactory.CreateText(o, "per", "");
        return (u, u.bar, u.perText);
    }

    [Fact]
    public void TheHudShowsTheJobClockAndTheGoodsGaugeOnlyWhileGoodsAreOnBoardAndTheWarningUntilLoaded()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        w.Host.Frames(2);
        var panel = hud.gamePanel!;
        Assert.Equal("任务剩余时间\n03时20分00秒", panel.jobTimeText!.Value);
        // The search includes inactive objects, because the gauge is hidden until goods are loaded
        // and would not be found otherwise.
        var goods = hud.GetComponentsInChildren<TruckDashboardUnit>(true).Single(u => u.valueType == ValueType.GoodsHealth);
        Assert.False(goods.SceneObject.ActiveSelf);
        var warning = EffectPane.Instance!.topWarningText!;
        // The warning is shown and hidden through the parent of its text, so the parent's active
        // flag is the one to check.
        Assert.True(warning.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(EffectPane.GoLoadWarning, warning.Value);
        pc.SetGoodsLoad(true);
        w.Host.Frames(2);
        Assert.True(goods.SceneObject.ActiveSelf);
        Assert.False(warning.Transform.Parent!.SceneObject.ActiveSelf);
        hud.pausePanel!.Show(null);
        w.Host.Frame();
        Assert.Equal("", panel.jobTimeText.Value);                 // the clock stands, and says nothing meanwhile
        // While the pause is up the whole canvas moves to the front sorting order. The normal
        // order is checked only after half a second, which gives the panel time to slide out.
        Assert.Equal(GameCanvas.FrontSortingOrder, hud.canvasSelf!.SortingOrder);
        hud.pausePanel.Hide(null);
        w.Host.Seconds(0.5);
        Assert.Equal(GameCanvas.SortingOrder, hud.canvasSelf.SortingOrder);
        // The clock shows the time limit minus the time used: 12000 s is 3 h 20 min, and less 3600
        // s it leaves 8400 s, or 2 h 20 min.
        job.jobTime = 3600f;
        w.Host.Frame();
        Assert.Equal("任务剩余时间\n02时20分00秒", panel.jobTimeText.Value);
    }

    [Fact]
    public void EscapeOpensThePauseWhichFreezesTheGameAndGivesBackTheTimeScaleItFound()
    {
        using var w = new DriveWorld();
        w.Jobs();
        var hud = w.Hud();
        w.BareVehicle(DriveWorld.Record());
        // A scale other than 1 is set on purpose: a pause that merely reset the scale to 1 on
        // closing would fail the check for 0.5.
        Time.TimeScale = 0.5f;
        Assert.True(EventSystem.SendCancel());
        Assert.True(hud.PauseShown);
        Assert.Equal(PausePanel.PausedTimeScale, Time.TimeScale);
        w.Host.Seconds(0.5);                                       // the panels slide on real time
        Assert.True(EventSystem.SendCancel());
        // The time scale is back as soon as Escape is handled, whereas PauseShown is checked only
        // after the panel has had time to slide away.
        Assert.Equal(0.5f, Time.TimeScale);
        w.Host.Seconds(0.5);
        Assert.False(hud.PauseShown);
        PopUpPanel.Show("提示", null, "确定");                       // a pop-up takes Escape before the game does
        Assert.True(EventSystem.SendCancel());
        Assert.False(hud.PauseShown);
        // The time scale is global, so it goes back to 1 before another test runs.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Each button flips its own side, and the car gets the combination: one side gives that
    /// indicator, both give the hazard lights with the two indicator flags off. Pressing left
    /// during the hazard lights therefore takes the left side out and leaves the right indicator
    /// on.
    /// </summary>
    [Fact]
    public void TheSignalButtonsWorkTheLampsAndBothGiveTheHazardLights()
    {
        using var w = new DriveWorld();
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        w.Host.Frame();
        var car = pc.carController!;
        var page = HudController.Instance!;
        page.LeftIndicatorButton();
        Assert.Equal((true, false, false), (car.IndicatorLeft, car.IndicatorRight, car.HazardLights));
        Assert.True(page.lefts[1]!.SceneObject.ActiveSelf);
        page.RightIndicatorButton();
        Assert.Equal((false, false, true), (car.IndicatorLeft, car.IndicatorRight, car.HazardLights));
        page.LeftIndicatorButton();
        Assert.Equal((false, true, false), (car.IndicatorLeft, car.IndicatorRight, car.HazardLights));
        page.RightIndicatorButton();
        Assert.Equal((false, false, false), (car.IndicatorLeft, car.IndicatorRight, car.HazardLights));
        // This checks the opposite direction: the car's state is changed behind the page's back,
        // and the next frame has to bring the button in line with it.
        car.IndicatorLeft = true;                                  // the keyboard's Q: the button shows it
        w.Host.Frame();
        Assert.True(page.isLeftOn && page.lefts[1]!.SceneObject.ActiveSelf);
        _ = hud;
    }

    [Fact]
    public void ATipRisesFromTheEffectPaneAndGoes()
    {
        using var w = new DriveWorld();
        w.Hud();
        EffectPane.CreateTip("扣除高速费100元");
        // Single also proves that exactly one active tip is under the pane after one call.
        var tip = EffectPane.Instance!.GetComponentsInChildren<TipsUnit>().Single(t => t.SceneObject.ActiveSelf);
        Assert.Equal("扣除高速费100元", tip.showText!.Value);
        float y = tip.rect!.AnchoredPosition.Y;
        w.Host.Seconds(1.5);
        Assert.True(tip.rect.AnchoredPosition.Y > y + 100);
        w.Host.Seconds(1.5);
        // By three seconds the tip object is destroyed, not just hidden, so finished tips do not
        // pile up under the pane.
        Assert.False(tip.IsAlive);
        Assert.Equal(new[] { "扣除高速费100元" }, w.Tips);
    }

    [Fact]
    public void TheRealGameSceneCarriesTheSharedPopUpsExperienceCurrenciesFuelTicketsAndTheWholeGameScreen()
    {
        using var w = new DriveWorld();
        // The registry is emptied before the game's own scenes are registered, so the scene loaded
        // below is the real one.
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(SceneConfig.GameScene);
        w.Host.Frame();
        Assert.NotNull(PublicCanvas.Instance?.popUpPanel);
        Assert.NotNull(PublicCanvas.Instance!.buyEnergyPopUp);
        Assert.NotNull(PlayerXPManager.Instance);
        Assert.NotNull(EngineObject.FindObjectOfType<Trakora.Career.Economy.PlayerXPPane>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<Trakora.Career.Economy.MoneyText>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<Trakora.Career.Economy.CoinText>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<Trakora.Career.Economy.PlayerEnergyDataManager>(true));
        var canvas = GameCanvas.Instance!;
        Assert.NotNull(canvas.gamePanel?.jobTimeUpPane);
        Assert.NotNull(canvas.pausePanel);
        Assert.NotNull(canvas.overPanel?.overXPPane);
        Assert.NotNull(canvas.carOverPanel);
        Assert.NotNull(EffectPane.Instance?.tipTemplate);
        Assert.NotNull(HudController.Instance);
        Assert.NotNull(Trakora.Career.Stations.TruckTriggerEventPane.Instance?.replenishPane);
        // Types are compared exactly, so a subclass does not stand in for a listed component;
        // inactive objects count, since many panes start hidden. The type name is the failure
        // message.
        foreach (var t in new[] { typeof(TruckDashboardLayout), typeof(AutoCruiseButton), typeof(RescueButton), typeof(GameBlackCover),
                     typeof(EyeEffectPane), typeof(CarDistanceXPPane), typeof(PauseEventVideoLayout), typeof(TipPanel) })
            Assert.True(canvas.GetComponentsInChildren<Behaviour>(true).Any(b => b.GetType() == t), t.Name);
        // The minimap lies in the HUD's place for it: drawn under the HUD's tips and panes, gone with the HUD.
        var slot = GameHud.MinimapSlot(canvas)!;
        var map = slot.Find(Trakora.World.Navigation.NavigationScene.CanvasName)!.SceneObject;
        var hudOrder = canvas.gamePanel!.Transform.Children.ToList();
        // Children of one parent are drawn in order, so a lower index lies underneath.
        Assert.True(hudOrder.IndexOf(slot) < hudOrder.IndexOf(EffectPane.Instance!.Transform), "tips over the map");
        Assert.True(hudOrder.IndexOf(slot) < hudOrder.IndexOf(Trakora.Career.Stations.TruckTriggerEventPane.Instance!.Transform), "service pages over the map");
        // With sorting overridden, the map's nested canvas would leave this order and could cover
        // the tips.
        Assert.False(map.GetComponent<Canvas>()!.OverrideSorting);
        Assert.Null(EngineObject.FindObjectOfType<DriveOverlay>(true));   // the developer panel only with --dev
        // Every pane's pictures are there.
        foreach (var name in HudPictures.All.Keys) Assert.NotNull(HudPictures.Get(name));
        // Cruise control from its button.
        var creater = EngineObject.FindObjectOfType<GameCreater>()!;
        // The creater sets up the run over several frames, so the test waits for its ready flag,
        // with a limit, before it touches the navigation map, cruise control or camera.
        Assert.True(w.Host.Until(() => creater.ready, 60));
        Assert.Same(map, HudController.Instance!.navMap);
        canvas.GetComponentInChildren<AutoCruiseButton>()!.TouchButton();
        Assert.True(PlayerController.Instance!.IsAutoCruise);
        // The camera button switches the driving camera.
        var cameraMode = PlayerCamera.Instance!.cameraIdx;
        GameRun.Press(canvas.gamePanel, "CameraButton");
        Assert.NotEqual(cameraMode, PlayerCamera.Instance.cameraIdx);
        // A result panel leaves neither the HUD nor the map on the screen.
        GamePanel.GameOver();
        // The HUD panel is switched off itself, while the map only has to be inactive through its
        // ancestors, hence the two different flags.
        Assert.False(map.ActiveInHierarchy);
        Assert.False(canvas.gamePanel.SceneObject.ActiveSelf);
    }
}

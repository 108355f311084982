/*
 * Creates the driving scene's screen from code. Build makes the canvas and calls one private
 * builder per pane; a builder creates the pictures and texts, adds the behaviour that runs the
 * pane, and stores in its public fields the controls it has to change later. Siblings are drawn in
 * the order they are created, so the order of the builder calls decides what covers what. Windows
 * are switched off once filled and wait to be shown. The small behaviours at the end run frame by
 * frame on objects made here: they write speed and gear, turn keys into actions, keep a button
 * selected for Enter and show the line for an empty service list.
 */
using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.UI;
using Trakora.World.Vehicle;
using static Trakora.Career.Screens.HudLook;
using ParkingType = Trakora.Career.Stations.FreightStationController.ParkingType;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Career.Screens;

/// <summary>
/// Builds the game scene's screen in the game's look: the game canvas with the HUD (job clock, money and coins,
/// gauges, speed and gear, turn signals, cruise, rescue, camera and pause buttons, the minimap's place, tips and the
/// warning line), the road-service panes, the time-out and replenish panes, the pause panel and the result panels.
/// Every control shows its desktop key.
/// </summary>
public static class GameHud
{
    /// <summary>
    /// Name of the HUD's place for the minimap: the whole screen, drawn over the HUD's controls and under its tips and
    /// panes; the corner map keeps to the top left, the clock, currencies and gauges stand right of it.
    /// </summary>
    public const string MinimapSlotName = "MiniMapSlot";
    /// <summary>Left edge of the column right of the corner minimap (its 20-unit margin, 360 units, a gap).</summary>
    public const float LeftColumn = 404;
    /// <summary>Centre of the free top band between that column and the camera and pause buttons, from the screen's centre.</summary>
    public const float TopCentreX = 300;

    /// <summary>The HUD's place for the minimap.</summary>
    public static Transform? MinimapSlot(GameCanvas canvas) => canvas.gamePanel?.Transform.Find(MinimapSlotName);

    /// <summary>
    /// Fills the public panel fields of GameCanvas, which start as null. GamePanel.GameWin,
    /// GameOver and PauseButton reach the panels through GameCanvas.Instance with null-conditional
    /// calls, so a panel that is not assigned here would make those calls do nothing, without an
    /// error.
    /// </summary>
    public static GameCanvas Build()
    {
        var root = UIFactory.CreateCanvas("GameCanvas", GameCanvas.SortingOrder);
        var canvas = root.SceneObject.AddComponent<GameCanvas>();
        // GameCanvas.Update switches this canvas between sorting order 1 and 3. Its Start looks
        // the component up only when the field is still null.
        canvas.canvasSelf = root.SceneObject.GetComponent<Canvas>();
        // The HUD comes first so that the pause and result panels, created after it under the same
        // root, are drawn over it.
        canvas.gamePanel = BuildGamePanel(root);
        canvas.pausePanel = BuildPausePanel(root);
        canvas.overPanel = BuildOverPanel(root);
        canvas.carOverPanel = BuildCarOverPanel(root);
        // Last child of the root, so the black picture lies over the HUD and the panels until
        // GameBlackCover has faded it out.
        BuildBlackCover(root);
        return canvas;
    }

    // ------------------------------------------------------------------ HUD

    private static GamePanel BuildGamePanel(RectTransform root)
    {
        var rt = UIFactory.CreateRect("GamePanel", root);
        rt.Stretch();
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        var panel = rt.SceneObject.AddComponent<GamePanel>();
        panel.canvasGroup = group;

        // Built before the other HUD parts, so the closing eyelids darken the view of the road but
        // stay under the clock, gauges and buttons.
        BuildEyeEffect(rt);

        // Top left, right of the corner minimap: job clock, money and coins.
        var clock = UIFactory.CreateImage(rt, "JobClock", new Vector2(430, 108), Glass, Panel);
        clock.RaycastTarget = false;
        // The left column is stacked by hand: the clock is 108 high from -20 and ends at -128, the
        // currency pills are 64 high from -140 and end at -204, and the gauges start at -224. A
        // change of one height moves the offsets below it.
        clock.RectTransform.At(TopLeft, new Vector2(LeftColumn, -20));
        var clockIcon = UIFactory.CreateImage(clock.Transform, "Icon", new Vector2(60, 60), UISkin.Accent, HudPictures.Get("clock"));
        clockIcon.RaycastTarget = false;
        clockIcon.RectTransform.At(Left, new Vector2(20, 0));
        // GamePanel.Update writes two lines here, a caption and the time left, which is why the
        // box is 96 high: two lines of size 32 at spacing 1.05 take about 67. Without a job, or
        // while the time is stopped, the text becomes empty.
        panel.jobTimeText = Label(clock.Transform, "JobTimeText", "", 32, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(330, 96));
        panel.jobTimeText.LineSpacing = 1.05f;
        panel.jobTimeText.RectTransform.At(Left, new Vector2(92, 0));
        Currency<MoneyText>(rt, "Money", "money", new Vector2(LeftColumn, -140), UISkin.Success);
        // The money pill is 206 wide, so an offset of 220 leaves a gap of 14 and the pair ends at
        // 426, just inside the clock's width of 430.
        Currency<CoinText>(rt, "Coins", "coin", new Vector2(LeftColumn + 220, -140), UISkin.Accent);

        // Top right: pause, the camera beside it.
        var pause = RoundButton(rt, "PauseButton", "pause", "暂停", "Esc", 104, GamePanel.PauseButton);
        pause.RectTransform.At(TopRight, new Vector2(-24, -24));

        BuildDashboard(rt);
        BuildControllerPage(rt);
        // The button is made with an empty click action because its real handler belongs to a
        // component that can only be added once the button's object exists. The listeners are
        // exchanged a few lines below; the rescue button is wired the same way.
        var cruise = RoundButton(rt, "AutoCruiseButton", "cruise", "定速巡航", "X", 116, () => { });
        cruise.RectTransform.At(Right, new Vector2(-40, 40));
        var cruiseButton = cruise.SceneObject.AddComponent<AutoCruiseButton>();
        // AutoCruiseButton tints this picture each time the state changes. No sprites are given to
        // it, so its two sprite entries stay null and the colour alone tells on from off.
        cruiseButton.buttonImage = cruise.GetComponent<Image>();
        cruise.OnClick.RemoveAllListeners();
        // TouchButton flips the request, so it must be attached just once: two calls for one click
        // would cancel each other.
        cruise.OnClick.AddListener(cruiseButton.TouchButton);
        cruiseButton.offColor = Glass;
        cruiseButton.onColor = UISkin.Success.WithAlpha(0.9f);
        var rescue = RoundButton(rt, "RescueButton", "rescue", "救援", "B", 116, () => { });
        // The cruise button is 116 wide and 40 from the right edge, so it reaches 156; an offset
        // of 196 leaves a gap of 40 between the two.
        rescue.RectTransform.At(Right, new Vector2(-196, 40));
        var rescueButton = rescue.SceneObject.AddComponent<RescueButton>();
        rescue.OnClick.RemoveAllListeners();
        rescue.OnClick.AddListener(rescueButton.TouchButton);
        // The B key and the click call the same TouchButton, which asks PlayerPoint to reset the
        // position and does nothing when there is no PlayerPoint.
        rescue.SceneObject.AddComponent<KeyPress>().Bind(KeyCode.B, rescueButton.TouchButton);

        var distance = BuildCarDistance(rt);
        _ = distance;
        // The minimap's place: over the HUD's controls (the full-screen map covers them), under the tips and panes.
        UIFactory.CreateRect(MinimapSlotName, rt).Stretch();
        BuildEffectPane(rt);
        BuildServiceRoot(rt);
        // GameCanvas.TimeUpShown reads this field, and GamePanel.CanCancel relies on it to keep
        // Escape from opening the pause panel while the time-out question is shown.
        panel.jobTimeUpPane = BuildTimeUpPane(rt);
        BuildTipPanel(rt);
        return panel;
    }

    /// <summary>
    /// Makes one currency pill with an icon, an amount and a click that opens the shop. T decides
    /// the wiring: MoneyText and CoinText are recognised at the end of the method, and another type
    /// would compile but get neither its text field nor a click handler.
    /// </summary>
    private static void Currency<T>(RectTransform parent, string name, string picture, Vector2 pos, Color tint) where T : Behaviour, new()
    {
        var pill = UIFactory.CreateImage(parent, name, new Vector2(206, 64), Glass, UISkin.PillSprite);
        pill.RectTransform.At(TopLeft, pos);
        var sprite = HudPictures.Get(picture);
        // A picture that was found is tinted white so that it keeps its own colours; a missing one
        // is replaced by a plain circle in the given tint, so money and coins can still be told
        // apart.
        var icon = UIFactory.CreateImage(pill.Transform, "Icon", new Vector2(48, 48), sprite is null ? tint : Color.White, sprite ?? UISkin.Circle);
        icon.RaycastTarget = false;
        icon.RectTransform.At(Left, new Vector2(10, 0));
        var t = Label(pill.Transform, "Text", "", 32, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(140, 56));
        t.RectTransform.At(Left, new Vector2(66, 0));
        var label = t.SceneObject.AddComponent<T>();
        var b = pill.SceneObject.AddComponent<Button>();
        b.TargetGraphic = pill;
        // T is known here only as a Behaviour, so the pattern match is what gives access to the
        // text field and the ShopButton method of the concrete class.
        if (label is MoneyText m) { m.text = t; b.OnClick.AddListener(m.ShopButton); }
        else if (label is CoinText c) { c.text = t; b.OnClick.AddListener(c.ShopButton); }
    }

    /// <summary>
    /// Builds one row per entry of the gauge table and registers it with the layout component in
    /// the same order. A new gauge needs a table entry and a larger height for the column.
    /// </summary>
    private static void BuildDashboard(RectTransform parent)
    {
        var rt = UIFactory.CreateRect("TruckDashboard", parent);
        // Four rows of 60 with three gaps of 10 take 270, which fits the height of 4 * 70 = 280.
        rt.At(TopLeft, new Vector2(LeftColumn, -224), new Vector2(330, 4 * 70));
        var layout = rt.SceneObject.AddComponent<TruckDashboardLayout>();
        layout.canvasGroup = rt.SceneObject.AddComponent<CanvasGroup>();
        // The gauges only show values, so the whole group lets the pointer through to what lies
        // behind it.
        layout.canvasGroup.BlocksRaycasts = false;
        // Top-down rows: a hidden gauge (no goods on board) leaves no gap.
        var rows = UIFactory.AddVerticalLayout(rt, spacing: 10, align: TextAnchor.UpperLeft);
        // With child control and forced expansion off, the vertical layout only places the rows
        // and leaves each at its own 330 by 60.
        rows.ChildControlWidth = rows.ChildControlHeight = false;
        rows.ChildForceExpandWidth = rows.ChildForceExpandHeight = false;
        (TruckDashboardUnit.ValueType Type, string Picture, string Name, Color Fill)[] gauges =
        [
            (TruckDashboardUnit.ValueType.Fuel, "gauge_fuel", "油量", Color.FromHex("#F2B33D")),
            (TruckDashboardUnit.ValueType.Health, "gauge_health", "车况", Color.FromHex("#4FB0E8")),
            (TruckDashboardUnit.ValueType.GoodsHealth, "gauge_goods", "货物", Color.FromHex("#B98CE8")),
            (TruckDashboardUnit.ValueType.PlayerEnergy, "gauge_energy", "体力", Color.FromHex("#5BC98A")),
        ];
        for (int i = 0; i < gauges.Length; i++)
        {
            var g = gauges[i];
            var row = UIFactory.CreateImage(rt, "Gauge_" + g.Type, new Vector2(330, 60), Glass, UISkin.PillSprite);
            row.RaycastTarget = false;
            // The same places the vertical layout works out, since a row of 60 and a gap of 10
            // make a step of 70: 0, -70, -140 and -210.
            row.RectTransform.At(Top, new Vector2(0, -i * 70));
            var icon = UIFactory.CreateImage(row.Transform, "Icon", new Vector2(46, 46), g.Fill, HudPictures.Get(g.Picture) ?? UISkin.Circle);
            icon.RaycastTarget = false;
            icon.RectTransform.At(Left, new Vector2(10, 0));
            var name = Label(row.Transform, "Name", g.Name, 26, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(70, 50));
            name.RectTransform.At(Left, new Vector2(62, 0));
            var bar = UIFactory.CreateProgressBar(row.Transform, "Bar", new Vector2(120, 22), g.Fill);
            // CreateProgressBar returns the filling part, and its parent is the track behind it.
            // Size and place belong to the track, so the next step moves the parent, not the bar;
            // other builders do the same.
            bar.RectTransform.Parent!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
            ((RectTransform)bar.Transform.Parent!).At(Left, new Vector2(126, 0));
            var per = Label(row.Transform, "Percent", "100%", 28, Color.White, TextAnchor.MiddleRight, new Vector2(76, 50));
            per.RectTransform.At(Right, new Vector2(-14, 0));
            var unit = row.SceneObject.AddComponent<TruckDashboardUnit>();
            unit.bar = bar;
            unit.perText = per;
            unit.valueType = g.Type;
            // valueType tells the unit which value its row stands for, and unitList is how the
            // layout component learns of the row. A row left out of the list would still be drawn,
            // but the layout would not know it.
            layout.unitList.Add(unit);
        }
    }

    /// <summary>The controller page: turn signals (Q, E), speed and gear with the semi-automatic lever, the camera switch (C).</summary>
    internal static HudController BuildControllerPage(RectTransform parent)
    {
        var stack = UIFactory.CreateRect("HudPages", parent);
        stack.Stretch();
        var manager = stack.SceneObject.AddComponent<UIManager>();
        var pageRt = UIFactory.CreateRect("HudController", stack);
        pageRt.Stretch();
        var hud = pageRt.SceneObject.AddComponent<HudController>();
        // The page is registered both as the manager's root and in its controller list, although
        // it is the only page.
        manager.rootController = hud;
        manager.controllers = [hud];

        // Turn signals above the steering controls.
        (Button Button, Image Off, Image On) Signal(string name, string picture, string key, Vector2 pos, Action click)
        {
            // Only the key "Q" yields the caption for left; any other key is captioned as right.
            // No picture name is passed, because the signal brings two pictures of its own.
            var b = RoundButton(pageRt, name, null, key == "Q" ? "左转向" : "右转向", key, 104, click);
            b.RectTransform.At(BottomLeft, pos);
            // Hides the button's usual icon, if it has one, so that it does not show through
            // behind the Off and On pictures.
            b.Transform.Find("Icon")?.SceneObject.SetActive(false);
            // Both states use one sprite and differ by tint alone, pale white for off and green
            // for on. IconNext takes over when the picture is missing.
            var sprite = HudPictures.Get(picture);
            var off = UIFactory.CreateImage(b.Transform, "Off", new Vector2(62, 62), Color.FromHex("#FFFFFFB0"), sprite ?? UISkin.IconNext);
            var on = UIFactory.CreateImage(b.Transform, "On", new Vector2(62, 62), Color.FromHex("#58E07A"), sprite ?? UISkin.IconNext);
            off.RaycastTarget = on.RaycastTarget = false;
            // The signal starts unlit: Off stays active and On waits until it is switched on.
            on.SceneObject.SetActive(false);
            return (b, off, on);
        }
        var left = Signal("LeftIndicator", "signal_left", "Q", new Vector2(40, 420), hud.LeftIndicatorButton);
        var right = Signal("RightIndicator", "signal_right", "E", new Vector2(200, 420), hud.RightIndicatorButton);
        // Both arrays hold the off picture at index 0 and the on picture at index 1. Keep this
        // order, and keep it alike on both sides, because the arrays carry no other mark of which
        // is which.
        hud.leftIndicator = left.Button; hud.lefts = [left.Off, left.On];
        hud.rightIndicator = right.Button; hud.rights = [right.Off, right.On];

        // Speed and gear, bottom centre.
        var speed = UIFactory.CreateImage(pageRt, "Speedometer", new Vector2(300, 118), Glass, Panel);
        speed.RaycastTarget = false;
        speed.RectTransform.At(Bottom, new Vector2(0, 24));
        // SpeedReadout sits on the speedometer itself and fills speedText and gearText every
        // frame, so the "0" and "1" given to the labels are seen only until a vehicle exists.
        var readout = speed.SceneObject.AddComponent<SpeedReadout>();
        // Right-aligned in a box that ends at 150, with the unit starting at 156, so the number
        // grows to the left and the unit stays where it is.
        readout.speedText = Label(speed.Transform, "Speed", "0", 64, UISkin.Text, TextAnchor.MiddleRight, new Vector2(150, 90));
        readout.speedText.RectTransform.At(Left, new Vector2(0, 8));
        var unitLabel = Label(speed.Transform, "Unit", "公里/时", 24, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(100, 30));
        unitLabel.RectTransform.At(Left, new Vector2(156, -22));
        var states = UIFactory.CreateRect("GearStates", speed.Transform);
        states.At(Right, new Vector2(-18, 14), new Vector2(70, 60));
        // D and R take the same place in the box, so one of them has to be hidden at any time; R
        // starts hidden.
        var forward = Label(states, "D", "D", 44, UISkin.Success, TextAnchor.MiddleCenter, new Vector2(70, 60));
        var reverse = Label(states, "R", "R", 44, UISkin.Danger, TextAnchor.MiddleCenter, new Vector2(70, 60));
        reverse.SceneObject.SetActive(false);
        // Index 0 is forward and index 1 is reverse. This display only tells the direction; the
        // gear's number is the separate text below it.
        hud.gearStates = [forward.SceneObject, reverse.SceneObject];
        readout.gearText = Label(speed.Transform, "Gear", "1", 26, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(70, 30));
        readout.gearText.RectTransform.At(Right, new Vector2(-18, -30));

        // The semi-automatic gear lever, beside the speed.
        var lever = UIFactory.CreateImage(pageRt, "GearLever", new Vector2(96, 220), Glass, Panel);
        // The lever is 96 wide around -230, so its right edge is at -182, and the speedometer, 300
        // wide around the centre, begins at -150. That leaves 32 between them.
        lever.RectTransform.At(Bottom, new Vector2(-230, 24));
        var gear = lever.SceneObject.AddComponent<GearLever>();
        var up = UIFactory.CreateButton(lever.Transform, "ShiftUp", "+", new Vector2(76, 76), ButtonStyle.Flat, gear.ShiftUp, 44);
        up.RectTransform.At(Top, new Vector2(0, -10));
        KeyCap(up.Transform, "Shift", Left, new Vector2(-96, 0));
        var down = UIFactory.CreateButton(lever.Transform, "ShiftDown", "−", new Vector2(76, 76), ButtonStyle.Flat, gear.ShiftDown, 44);
        down.RectTransform.At(Bottom, new Vector2(0, 10));
        KeyCap(down.Transform, "Ctrl", Left, new Vector2(-88, 0));
        // This is the lever's own gear text, a different field from the speedometer's gearText,
        // which SpeedReadout writes.
        gear.gearText = Label(lever.Transform, "GearText", "1", 36, UISkin.Text);
        // Switched off only after its children and fields are complete. The page keeps the
        // reference in hud.gear, so the lever can be shown without being searched for.
        lever.SceneObject.SetActive(false);
        hud.gear = gear;

        var camera = RoundButton(pageRt, "CameraButton", "camera", "视角", "C", 104, hud.ChangeCamera);
        // The pause button covers 24 to 128 from the right edge, so 144 leaves a gap of 16 and
        // puts the camera button on the same line.
        camera.RectTransform.At(TopRight, new Vector2(-144, -24));

        // The free-orbit camera hint.
        var free = UIFactory.CreateImage(pageRt, "TpsFreeTip", new Vector2(640, 70), Glass, UISkin.PillSprite);
        free.RaycastTarget = false;
        free.RectTransform.At(Centre, new Vector2(0, -260));
        Label(free.Transform, "Text", "拖动屏幕可自由旋转视角", 30).RectTransform.Stretch();
        hud.tpsFreeTip = free;
        free.SceneObject.SetActive(false);

        // The level mode's timer, tip and park indicator.
        var timeRoot = UIFactory.CreateImage(pageRt, "TimeRoot", new Vector2(220, 80), Glass, UISkin.PillSprite);
        timeRoot.RectTransform.At(Top, new Vector2(0, -130));
        hud.timeRoot = timeRoot.SceneObject;
        hud.timeLabel = Label(timeRoot.Transform, "TimeLabel", "00:00", 44);
        hud.timeLabel.RectTransform.Stretch();
        timeRoot.SceneObject.SetActive(false);
        var tipRoot = UIFactory.CreateImage(pageRt, "TipRoot", new Vector2(900, 90), Glass, UISkin.PillSprite);
        tipRoot.RectTransform.At(Top, new Vector2(0, -230));
        // The tip is handed over as a CanvasGroup, not as a plain object like the timer, so one
        // alpha value can fade the pill together with its text.
        hud.tipRoot = tipRoot.SceneObject.AddComponent<CanvasGroup>();
        hud.tipLabel = Label(tipRoot.Transform, "TipLabel", "", 32);
        hud.tipLabel.RectTransform.Stretch(20, 0, 20, 0);
        tipRoot.SceneObject.SetActive(false);
        var park = UIFactory.CreateImage(pageRt, "ParkIndicator", new Vector2(160, 160), Glass, UISkin.Circle);
        park.RectTransform.At(Centre, new Vector2(0, 160));
        var ring = UIFactory.CreateImage(park.Transform, "Fill", new Vector2(150, 150), UISkin.Success, UISkin.Ring);
        // FillAmount has an effect only on a picture of type Filled. It starts at 0, an empty
        // ring; 0.25 would draw a quarter of the circle.
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0;
        hud.parkIndicatorRoot = park.SceneObject;
        hud.parkIndicator = ring;
        park.SceneObject.SetActive(false);
        return hud;
    }

    /// <summary>
    /// The pane's component sits on the parent and the eyelid picture on a child.
    /// EyeEffectPane.Start switches the child off, and the parent stays active, so its Update can
    /// still see the driver's energy reach 0 and bring the child back.
    /// </summary>
    private static void BuildEyeEffect(RectTransform parent)
    {
        var rt = UIFactory.CreateRect("EyeEffectPane", parent);
        rt.Stretch();
        var pane = rt.SceneObject.AddComponent<EyeEffectPane>();
        var lids = UIFactory.CreateImage(rt, "EyeEffect", Vector2.Zero, Color.White, HudPictures.Get("eyelids") ?? UISkin.Square);
        lids.RaycastTarget = false;
        // Negative margins let the picture reach 200 units past the pane, beyond the edges of the
        // screen.
        lids.RectTransform.Stretch(-200, 0, -200, 0);
        // This scale means open eyes. EyeEffectPane.Start stores it as defaultScale, so it must be
        // set before then: Show starts at 2.4 in y and shrinks to 1 within 3 s, the tremble goes
        // on to 0.8 and 0.5, and Hide returns to 2.4 before switching the picture off. A value of
        // 1 here would leave the first closing without any movement.
        lids.Transform.LocalScale = new Vector3(1, 2.4f, 1);
        pane.eyeEffect = lids.SceneObject;
        var audio = rt.SceneObject.AddComponent<AudioSource>();
        // EyeEffectPane starts the sound in Show and stops it once Hide has finished, so it must
        // not play by itself. Looping keeps it going for as long as the fatigue lasts.
        audio.playOnAwake = false;
        audio.loop = true;
        audio.clip = AudioClips.Load(Foundation.Audio.SoundTable.ClipFolder + "疲劳提示");
        pane.audioSource = audio;
    }

    private static CarDistanceXPPane BuildCarDistance(RectTransform parent)
    {
        var rt = UIFactory.CreateImage(parent, "CarDistanceXPPane", new Vector2(360, 70), Glass, UISkin.PillSprite);
        rt.RaycastTarget = false;
        // The warning row above starts at -28 and is 76 high, so it ends at -104; -120 leaves a
        // gap of 16. Both share TopCentreX and therefore stay in one line.
        rt.RectTransform.At(Top, new Vector2(TopCentreX, -120));
        var pane = rt.SceneObject.AddComponent<CarDistanceXPPane>();
        pane.distanceText = Label(rt.Transform, "Distance", "行驶：0km", 30, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(220, 60));
        pane.distanceText.RectTransform.At(Left, new Vector2(24, 0));
        pane.addXPText = Label(rt.Transform, "AddXP", "+0", 30, UISkin.Accent, TextAnchor.MiddleRight, new Vector2(110, 60));
        pane.addXPText.RectTransform.At(Right, new Vector2(-24, 0));
        return pane;
    }

    /// <summary>
    /// Builds the tip template and the warning row for EffectPane. The static CreateTip finds them
    /// through the pane's instance, so tips asked for before this has run raise the TipAsked event
    /// but show nothing.
    /// </summary>
    private static void BuildEffectPane(RectTransform parent)
    {
        var rt = UIFactory.CreateRect("EffectPane", parent);
        rt.Stretch();
        var pane = rt.SceneObject.AddComponent<EffectPane>();
        var template = TipsUnit.BuildTemplate(rt);
        // New tips are made from the template under the template's own parent, so this position,
        // 60 above the template's anchor, is where they start.
        template.AnchoredPosition = new Vector2(0, 60);
        pane.tipTemplate = template.SceneObject;
        var row = UIFactory.CreateImage(rt, "WarningRow", new Vector2(580, 76), UISkin.Accent.WithAlpha(0.92f), UISkin.PillSprite);
        row.RaycastTarget = false;
        row.RectTransform.At(Top, new Vector2(TopCentreX, -28));
        // The text has to be a direct child of the row: EffectPane finds the row as the text's
        // parent and switches that object on and off. A container put between them would be hidden
        // in place of the yellow pill.
        pane.topWarningText = Label(row.Transform, "WarningText", "", 32, UISkin.Text);
        pane.topWarningText.RectTransform.Stretch(20, 0, 20, 0);
        // The free-drive rules are two lines, and 2 × 32 = 64 fits into the row's height of 76
        // only with tight spacing.
        pane.topWarningText.LineSpacing = 1f;
        row.SceneObject.SetActive(false);
    }

    private static void BuildTipPanel(RectTransform parent)
    {
        var rt = UIFactory.CreateImage(parent, "TipPanel", new Vector2(600, 90), Glass, UISkin.PillSprite);
        rt.RaycastTarget = false;
        // The resting place is off the screen: 600 wide from -700, the panel ends 100 before the
        // left edge. TipPanel.ToShow reads this x on its first call, slides to 0 and later returns
        // to it. Any hidden x will do except -1000, which TipPanel uses as its mark for a place
        // not read yet.
        rt.RectTransform.At(Left, new Vector2(-700, 300));
        var tip = rt.SceneObject.AddComponent<TipPanel>();
        tip.pane = rt.RectTransform;
        tip.showText = Label(rt.Transform, "Text", "", 30);
        tip.showText.RectTransform.Stretch(20, 0, 20, 0);
    }

    // ------------------------------------------------------------------ road services

    private static readonly (TriggerType Type, string Picture, Color Band)[] Services =
    [
        (TriggerType.Fuel, "fuel", Color.FromHex("#D9822B")),
        (TriggerType.Fix, "fix", Color.FromHex("#3D7BD9")),
        (TriggerType.Rest, "rest", Color.FromHex("#3BB273")),
        (TriggerType.GoodsArrave, "arrive", Color.FromHex("#8E5BD9")),
        (TriggerType.Unload, "unload", Color.FromHex("#8E5BD9")),
        (TriggerType.Load, "load", Color.FromHex("#C9A227")),
    ];

    /// <summary>
    /// Builds the event button beside the truck and the four service panes, and hands them to the
    /// one TruckTriggerEventPane that owns them. Their parent stays active; the button and the
    /// panes are each switched off on their own.
    /// </summary>
    private static void BuildServiceRoot(RectTransform parent)
    {
        var rt = UIFactory.CreateRect("TruckTriggerEventPane", parent);
        rt.Stretch();
        var root = rt.SceneObject.AddComponent<TruckTriggerEventPane>();
        foreach (var s in Services)
        {
            // Both arrays are indexed by the numeric value of TriggerType, so they must be long
            // enough for the highest type listed in Services. A type that is not listed keeps an
            // empty entry. The small picture serves as the title mark, the one with the "_big"
            // ending as the large mark.
            root.topMarkSprite[(int)s.Type] = HudPictures.Get(s.Picture);
            root.markSprite[(int)s.Type] = HudPictures.Get(s.Picture + "_big");
        }

        // The event button, right of the truck.
        var button = UIFactory.CreateImage(rt, "ButtonPane", new Vector2(250, 250), Glass, UISkin.Circle);
        button.RectTransform.At(Centre, new Vector2(420, 40));
        var pane = button.SceneObject.AddComponent<TruckTriggerEventButtonPane>();
        var b = button.SceneObject.AddComponent<Button>();
        b.TargetGraphic = button;
        // The button and its pane share one object, so switching the pane off also takes the click
        // away.
        b.OnClick.AddListener(pane.Press);
        var ring = UIFactory.CreateImage(button.Transform, "Ring", new Vector2(250, 250), UISkin.Accent, UISkin.Ring);
        ring.RaycastTarget = false;
        // The ring's scale target is 8 % above its normal size, so its 250 units become 270. Only
        // the ring carries the tween, so the mark, the name and the clickable circle keep their
        // size.
        ring.SceneObject.AddComponent<TweenScaleUnit>().scaleTarget = new Vector3(1.08f, 1.08f, 1);
        // Created without a sprite, like the empty name below it, because both depend on the
        // service the truck stands at.
        pane.buttonMark = UIFactory.CreateImage(button.Transform, "ButtonMark", new Vector2(120, 120), Color.White);
        pane.buttonMark.RaycastTarget = false;
        pane.buttonMark.RectTransform.AnchoredPosition = new Vector2(0, 22);
        pane.nameText = Label(button.Transform, "Name", "", 34, UISkin.Text);
        pane.nameText.RectTransform.At(Centre, new Vector2(0, -66), new Vector2(230, 50));
        KeyCap(button.Transform, "F", TopRight, new Vector2(0, -6));
        button.SceneObject.SetActive(false);
        root.buttonPane = pane;

        // The stranded line first: a service page opened over it (the pause panel's remote services) covers it.
        root.replenishPane = BuildReplenishPane(rt);
        root.infoPane = BuildInfoPane(rt);
        root.progressPane = BuildProgressPane(rt);
        root.goodsArrivePane = BuildGoodsArrivePane(rt);
    }

    /// <summary>
    /// Builds the window that asks before a service starts. The behaviour sits on the window's
    /// root, which is the object switched on and off, while the contents go into the inner pane.
    /// The other windows follow the same split.
    /// </summary>
    private static TruckTriggerEventInfoPane BuildInfoPane(RectTransform parent)
    {
        var (root, pane) = Window(parent, "InfoPane", new Vector2(900, 600));
        var info = root.SceneObject.AddComponent<TruckTriggerEventInfoPane>();
        // The title is left empty and both parts of the band are kept in fields, because one
        // window serves several kinds of service.
        var (topMark, topText) = TitleBand(pane, "", UISkin.Accent);
        info.topMark = topMark; info.topText = topText;
        info.mark = UIFactory.CreateImage(pane, "Mark", new Vector2(200, 200), Color.White);
        info.mark.RaycastTarget = false;
        info.mark.RectTransform.At(Left, new Vector2(60, 30));
        info.titleText = Label(pane, "TitleText", "", 40, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(560, 70));
        info.titleText.RectTransform.At(Top, new Vector2(130, -150));
        var cost = UIFactory.CreateRect("CostRow", pane);
        // Caption and value share the row without overlapping: 200 on the left and 360 on the
        // right make up its 560. The time row is divided alike.
        cost.At(Top, new Vector2(130, -240), new Vector2(560, 60));
        Label(cost, "Caption", "费用", 32, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(200, 60)).RectTransform.At(Left, Vector2.Zero);
        info.payText = Label(cost, "PayText", "", 36, UISkin.Accent, TextAnchor.MiddleRight, new Vector2(360, 60));
        info.payText.RectTransform.At(Right, Vector2.Zero);
        var time = UIFactory.CreateRect("TimeRow", pane);
        time.At(Top, new Vector2(130, -310), new Vector2(560, 60));
        Label(time, "Caption", "所需时间", 32, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(200, 60)).RectTransform.At(Left, Vector2.Zero);
        info.timeText = Label(time, "TimeText", "", 36, UISkin.Text, TextAnchor.MiddleRight, new Vector2(360, 60));
        info.timeText.RectTransform.At(Right, Vector2.Zero);
        HudLook.Button(pane, "CancelButton", "取消", new Vector2(300, 96), ButtonStyle.Flat, info.CancelButton, new Vector2(-180, -210), "Esc");
        var ok = HudLook.Button(pane, "OkButton", "确定", new Vector2(300, 96), ButtonStyle.Primary, info.OkButton, new Vector2(180, -210), "Enter");
        // Gives this button the selection when the window opens, which is what makes Enter
        // confirm.
        ok.SceneObject.AddComponent<SelectOnEnable>();
        root.SceneObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Builds the window shown while a service runs: time text and progress bar, and below them the
    /// ways to finish at once, for coins or with a video, or to cancel.
    /// </summary>
    private static TruckTriggerEventProgressPane BuildProgressPane(RectTransform parent)
    {
        var (root, pane) = Window(parent, "ProgressPane", new Vector2(900, 600));
        var p = root.SceneObject.AddComponent<TruckTriggerEventProgressPane>();
        var (topMark, topText) = TitleBand(pane, "", UISkin.Secondary);
        p.topMark = topMark; p.topText = topText;
        p.mark = UIFactory.CreateImage(pane, "Mark", new Vector2(170, 170), Color.White);
        p.mark.RaycastTarget = false;
        p.mark.RectTransform.At(Top, new Vector2(-300, -130));
        Label(pane, "Doing", "服务进行中…", 36, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(500, 60)).RectTransform.At(Top, new Vector2(110, -140));
        p.timeText = Label(pane, "TimeText", "", 40, UISkin.Accent, TextAnchor.MiddleLeft, new Vector2(500, 60));
        p.timeText.RectTransform.At(Top, new Vector2(110, -210));
        p.bar = UIFactory.CreateProgressBar(pane, "Bar", new Vector2(780, 40), UISkin.Success);
        ((RectTransform)p.bar.Transform.Parent!).At(Top, new Vector2(0, -330));
        var coin = HudLook.Button(pane, "CoinButton", "", new Vector2(250, 96), ButtonStyle.Primary, p.CoinButton, new Vector2(-290, -210), "Enter");
        // The button is created with an empty caption and its first Text is kept, so the pane can
        // write the price there. The null-forgiving mark relies on CreateButton always adding a
        // text.
        p.coinPayText = coin.GetComponentInChildren<Text>()!;
        var coinIcon = UIFactory.CreateImage(coin.Transform, "Coin", new Vector2(44, 44), Color.White, HudPictures.Get("coin") ?? UISkin.Circle);
        coinIcon.RaycastTarget = false;
        coinIcon.RectTransform.At(Left, new Vector2(20, 0));
        // Placed midway between the two buttons it speaks of: they stand at -290 and -10, which
        // gives -150.
        Label(pane, "SkipHint", "立即完成", 26, UISkin.TextMuted).RectTransform.At(Bottom, new Vector2(-150, 150), new Vector2(540, 34));
        coin.SceneObject.AddComponent<SelectOnEnable>();
        p.videoButton = GameVideoButton.Create(pane, "VideoButton", "看视频", new Vector2(250, 96), 32);
        p.videoButton.RectTransform().AnchoredPosition = new Vector2(-10, -210);
        HudLook.Button(pane, "CancelButton", "取消", new Vector2(250, 96), ButtonStyle.Flat, p.CancelButton, new Vector2(280, -210), "Esc");
        root.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Offers three ways to unload, each leading to ParkingButton with its own ParkingType. The
    /// bonus figures in the choices are plain text, not read from the code that pays the reward, so
    /// the two have to be changed together.
    /// </summary>
    private static TruckTriggerGoodsArrivePane BuildGoodsArrivePane(RectTransform parent)
    {
        var (root, pane) = Window(parent, "GoodsArrivePane", new Vector2(1200, 660));
        var p = root.SceneObject.AddComponent<TruckTriggerGoodsArrivePane>();
        // The title never changes here, so its text is discarded and only the mark is kept to
        // receive its picture.
        var (mark, _) = TitleBand(pane, "交货区 · 选择卸货方式", Color.FromHex("#8E5BD9"));
        mark.Sprite = HudPictures.Get("arrive");
        p.goodsMarkImage = UIFactory.CreateImage(pane, "GoodsMark", new Vector2(150, 150), Color.White);
        p.goodsMarkImage.RaycastTarget = false;
        p.goodsMarkImage.RectTransform.At(Top, new Vector2(-470, -130));
        p.titleText = Label(pane, "TitleText", "", 30, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(880, 150));
        p.titleText.RectTransform.At(Top, new Vector2(90, -130));
        (string Name, string Title, string Detail, ParkingType Type, ButtonStyle Style, string Key, float X)[] choices =
        [
            ("HereButton", "就地卸货", "在交货区卸货\n无额外奖励", ParkingType.None, ButtonStyle.Flat, "1", -390),
            ("EasyButton", "简单停车", "停入宽敞车位\n奖励 +6%", ParkingType.Easy, ButtonStyle.Success, "2", 0),
            ("HardButton", "困难停车", "倒入狭窄车位\n奖励 +12%", ParkingType.Hard, ButtonStyle.Primary, "3", 390),
        ];
        foreach (var c in choices)
        {
            // Both lambdas below capture this local. It is new in each pass, so each button keeps
            // its own type: the second one passes Easy even after the loop has moved on to Hard.
            var type = c.Type;
            var b = UIFactory.CreateButton(pane, c.Name, "", new Vector2(360, 230), c.Style, () => p.ParkingButton(type));
            // With a width of 360 and centres at -390, 0 and 390 the gaps are 30, and the row
            // spans 1140 of the pane's 1200.
            b.RectTransform.At(Bottom, new Vector2(c.X, 60));
            var t = b.GetComponentInChildren<Text>()!;
            t.Value = c.Title; t.FontSize = 40;
            // The caption is moved from the middle to the top of the button to make room for the
            // two detail lines below it.
            t.RectTransform.At(Top, new Vector2(0, -30), new Vector2(340, 60));
            Label(b.Transform, "Detail", c.Detail, 28, UISkin.Text.WithAlpha(0.9f), TextAnchor.MiddleCenter, new Vector2(340, 100)).RectTransform.At(Bottom, new Vector2(0, 30));
            KeyCap(b.Transform, c.Key, TopRight, new Vector2(12, 12));
            // "1" and "2" are matched by name and any other text means the 3 key, so a fourth
            // choice would need its own case. KeyPress runs only while the button is active, so
            // the digits do nothing once the pane is hidden.
            b.SceneObject.AddComponent<KeyPress>().Bind(c.Key == "1" ? KeyCode.Alpha1 : c.Key == "2" ? KeyCode.Alpha2 : KeyCode.Alpha3, () => p.ParkingButton(type));
        }
        var close = UIFactory.CreateIconButton(pane, "CloseButton", UISkin.IconClose, 72, ButtonStyle.Flat, p.CloseButton);
        close.RectTransform.At(TopRight, new Vector2(-14, -12));
        root.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds the strip for a truck that is out of fuel, broken down or driven by a tired driver.
    /// It is a bare image at the top and not a Window.
    /// </summary>
    private static TruckReplenishPane BuildReplenishPane(RectTransform parent)
    {
        var img = UIFactory.CreateImage(parent, "ReplenishPane", new Vector2(1060, 200), GlassLight, Panel);
        img.RectTransform.At(Top, new Vector2(TopCentreX - 70, -150));
        var p = img.SceneObject.AddComponent<TruckReplenishPane>();
        p.fuelSprite = HudPictures.Get("fuel");
        p.fixSprite = HudPictures.Get("fix");
        p.restSprite = HudPictures.Get("rest");
        // One picture serves all three reasons. It starts with the fuel sprite, and the other two
        // are kept in fields to be swapped in.
        p.mark = UIFactory.CreateImage(img.Transform, "Mark", new Vector2(120, 120), Color.White, p.fuelSprite);
        p.mark.RaycastTarget = false;
        p.mark.RectTransform.At(Left, new Vector2(30, 0));
        p.reasonText = Label(img.Transform, "Reason", "", 36, UISkin.Danger, TextAnchor.MiddleLeft, new Vector2(560, 60));
        p.reasonText.RectTransform.At(Left, new Vector2(170, 34));
        Label(img.Transform, "Hint", "看视频获得少量补充，或在暂停界面（Esc）使用远程服务", 26, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(600, 50))
            .RectTransform.At(Left, new Vector2(170, -36));
        p.videoButton = GameVideoButton.Create(img.Transform, "VideoButton", "看视频补充", new Vector2(250, 84), 30);
        p.videoButton.RectTransform().At(Right, new Vector2(-24, 30));
        img.SceneObject.SetActive(false);
        return p;
    }

    private static JobTimeUpPane BuildTimeUpPane(RectTransform parent)
    {
        var (root, pane) = Window(parent, "JobTimeUpPane", new Vector2(900, 560));
        var p = root.SceneObject.AddComponent<JobTimeUpPane>();
        var (mark, _) = TitleBand(pane, "任务超时", UISkin.Danger);
        mark.Sprite = HudPictures.Get("clock");
        // The 30 minutes are written out here and again on the video button, so both texts must
        // follow any change of the time that is granted.
        Label(pane, "Text", "运输任务已超过规定时间！\n观看视频可延长30分钟任务时间，\n放弃则任务失败。", 34, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(800, 220))
            .RectTransform.At(Top, new Vector2(0, -130));
        HudLook.Button(pane, "CancelButton", "放弃任务", new Vector2(300, 96), ButtonStyle.Danger, p.CancelButton, new Vector2(-180, -190));
        p.videoButton = GameVideoButton.Create(pane, "VideoButton", "看视频 +30分钟", new Vector2(340, 96), 32);
        p.videoButton.RectTransform().AnchoredPosition = new Vector2(180, -190);
        // Enter watches; giving up takes a click (Escape, pressed for the pause, must not end the run).
        p.videoButton.SceneObject.AddComponent<SelectOnEnable>();
        KeyCap(p.videoButton.Transform, "Enter", TopRight, new Vector2(12, 12));
        root.SceneObject.SetActive(false);
        return p;
    }

    // ------------------------------------------------------------------ pause

    private static PausePanel BuildPausePanel(RectTransform parent)
    {
        var rt = UIFactory.CreateRect("PausePanel", parent);
        rt.Stretch();
        var p = rt.SceneObject.AddComponent<PausePanel>();
        p.bg = UIFactory.CreateBackdrop(rt, "Bg");
        // Overrides the backdrop's own colour with black at 40 %, so the road stays visible behind
        // the two panels.
        p.bg.Color = new Color(0, 0, 0, 0.4f);

        // Left: the job (truck) or the car (free drive), the level bar.
        var left = UIFactory.CreatePanel(rt, "LeftPane", new Vector2(760, 860), UISkin.Panel.WithAlpha(0.97f)).RectTransform;
        left.At(Left, new Vector2(60, 40));
        p.leftPane = left;
        Label(left, "Title", "暂停", UISkin.FontHuge, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(600, 90)).RectTransform.At(TopLeft, new Vector2(40, -24));
        // The held job as the mission map shows it, a little smaller; giving it up here leads back to the menu.
        var job = UIFactory.CreateRect("JobPane", left);
        job.At(Top, new Vector2(0, -116), new Vector2(700, 680));
        // At full size the job view would reach 116 + 680 = 796 down the panel, into the level
        // bar, which begins at 860 - 150 = 710. Scaled by 0.85 its height is 578 and it ends at
        // 694.
        job.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        MenuSceneBuilder.BuildCurrentJob(job).SceneObject.SetActive(true);
        // GiveUpInGame is static and outlives this scene, so the lambda looks the panel up at the
        // time of the call. Capturing p would keep pointing at the panel of an earlier scene after
        // a reload.
        MenuCurrentJobPane.GiveUpInGame = () => GameCanvas.Instance?.pausePanel?.LeaveAfterGiveUp();
        p.jobPane = job.SceneObject;
        var car = UIFactory.CreateImage(left, "CarImage", new Vector2(560, 280), Color.White);
        car.RectTransform.At(Top, new Vector2(0, -160));
        // The car picture starts hidden and the job view starts on, as fits a truck run.
        // PausePanel holds both and needs just one of them at a time.
        car.SceneObject.SetActive(false);
        p.carImage = car;
        var xp = UIFactory.CreateRect("PlayerXPPane", left);
        xp.At(Bottom, new Vector2(0, 40), new Vector2(680, 110));
        var xpPane = xp.SceneObject.AddComponent<PlayerXPPane>();
        var level = Label(xp, "Level", "0", 44, UISkin.Accent, TextAnchor.MiddleCenter, new Vector2(110, 100));
        level.RectTransform.At(Left, Vector2.Zero);
        Label(xp, "LevelCaption", "等级", 24, UISkin.TextMuted).RectTransform.At(Left, new Vector2(20, -40), new Vector2(70, 30));
        var xpBar = UIFactory.CreateProgressBar(xp, "XPBar", new Vector2(540, 32), UISkin.Accent);
        ((RectTransform)xpBar.Transform.Parent!).At(Right, new Vector2(0, 14));
        var xpText = Label(xp, "XPText", "", 26, UISkin.TextMuted, TextAnchor.MiddleRight, new Vector2(540, 34));
        xpText.RectTransform.At(Right, new Vector2(0, -26));
        xpPane.xpBar = xpBar; xpPane.levelText = level; xpPane.barText = xpText;

        // Bottom right: remote services and the buttons.
        var down = UIFactory.CreatePanel(rt, "DownPane", new Vector2(940, 560), UISkin.Panel.WithAlpha(0.97f)).RectTransform;
        down.At(BottomRight, new Vector2(-60, 60));
        p.downPane = down;
        var services = UIFactory.CreateRect("PauseEventVideoLayout", down);
        services.At(Top, new Vector2(0, -30), new Vector2(880, 260));
        Label(services, "Title", "远程服务", 34, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(400, 50)).RectTransform.At(TopLeft, new Vector2(10, 0));
        var layout = services.SceneObject.AddComponent<PauseEventVideoLayout>();
        var noService = Label(services, "NoService", "车辆状况良好，暂无需要的远程服务", 28, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(860, 120));
        noService.RectTransform.At(Centre, new Vector2(0, -20));
        // Sits on the text's own object and asks the layout whether a service is on offer, so the
        // message and the service buttons do not appear together.
        noService.SceneObject.AddComponent<ShowWhenNone>().layout = layout;
        (TriggerType Type, string Picture, string Name, float X)[] remote =
        [
            (TriggerType.Fuel, "fuel", "远程加油", -290), (TriggerType.Fix, "fix", "远程维修", 0), (TriggerType.Rest, "rest", "远程休息", 290),
        ];
        var buttons = new List<PauseEventTypeVideoButton>();
        foreach (var r in remote)
        {
            var cell = UIFactory.CreateImage(services, "Remote_" + r.Type, new Vector2(270, 190), GlassLight, Panel);
            cell.RectTransform.At(Centre, new Vector2(r.X, -30));
            var eb = cell.SceneObject.AddComponent<PauseEventTypeVideoButton>();
            // The three cells are built alike; this type is what makes a cell stand for fuel,
            // repair or rest.
            eb.eventType = r.Type;
            var icon = UIFactory.CreateImage(cell.Transform, "Icon", new Vector2(66, 66), Color.White, HudPictures.Get(r.Picture));
            icon.RaycastTarget = false;
            icon.RectTransform.At(Top, new Vector2(0, -10));
            Label(cell.Transform, "Name", r.Name, 28).RectTransform.At(Top, new Vector2(0, -80), new Vector2(260, 36));
            // The price is written as text here, so it has to agree with what the handler charges.
            var pay = UIFactory.CreateButton(cell.Transform, "CoinButton", "2金币", new Vector2(118, 56), ButtonStyle.Primary, eb.CoinButton, 26);
            pay.RectTransform.At(BottomLeft, new Vector2(12, 10));
            var watch = GameVideoButton.Create(cell.Transform, "VideoButton", "视频", new Vector2(118, 56), 26);
            watch.RectTransform().At(BottomRight, new Vector2(-12, 10));
            // Drops the handlers the video button was created with, so that a click runs the
            // cell's own VideoButton and nothing besides it.
            watch.GetComponent<Button>()!.OnClick.RemoveAllListeners();
            watch.GetComponent<Button>()!.OnClick.AddListener(eb.VideoButton);
            buttons.Add(eb);
        }
        // Assigned after the loop, because the layout exists before its cells do.
        layout.eventButtons = buttons.ToArray();
        // The shadows switch, at hand while driving.
        var shadowToggle = UIFactory.CreateToggle(down, "ShadowToggle", Trakora.Career.Settings.GameSettingToggle.OnText, width: 260);
        shadowToggle.RectTransform().At(Centre, new Vector2(-300, -62), new Vector2(260, 60));
        var shadowSwitch = shadowToggle.SceneObject.AddComponent<Trakora.Career.Settings.GameSettingToggle>();
        shadowSwitch.toggle = shadowToggle;
        // The switch can change its caption only through this reference. If the toggle has no
        // child named "Label", the field stays null.
        shadowSwitch.text = shadowToggle.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        HudLook.Button(down, "CloseButton", "继续游戏", new Vector2(380, 110), ButtonStyle.Success, p.CloseButton, new Vector2(-220, -170), "Esc");
        var quit = HudLook.Button(down, "QuitButton", "保存并退出", new Vector2(380, 110), ButtonStyle.Flat, p.QuitButton, new Vector2(220, -170));
        // The button's caption is kept so that the panel can reword it.
        p.exitText = quit.GetComponentInChildren<Text>();
        rt.SceneObject.SetActive(false);
        return p;
    }

    // ------------------------------------------------------------------ results

    private static OverPanel BuildOverPanel(RectTransform parent)
    {
        // Builds one result window for both endings of a truck run: GamePanel.GameWin calls
        // Show(true) on it and GameOver Show(false). Parts that belong to a single ending are
        // built too and handed over as separate objects.
        var (root, pane) = Window(parent, "OverPanel", new Vector2(1200, 780));
        var p = root.SceneObject.AddComponent<OverPanel>();
        p.canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        // Lowers the window by 50 to make room for the result picture, which rises 140 above its
        // top edge.
        pane.AnchoredPosition = new Vector2(0, -50);
        // The two pictures lie on the same spot, so only one may be visible at a time; the panel
        // gets both objects to choose from.
        var win = ResultPicture(pane, "WinImage", "win", "运输成功");
        var lost = ResultPicture(pane, "LostImage", "lost", "运输失败");
        p.winImage = win.SceneObject; p.lostImage = lost.SceneObject;
        p.jobTitleText = Label(pane, "JobTitle", "", 40, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(1100, 60));
        p.jobTitleText.RectTransform.At(Top, new Vector2(0, -128));

        // Width of both columns. Their centres stand 290 to either side, which leaves 80 between
        // them and 60 to each edge of the 1200 wide pane.
        const float w = 500;
        var leftCol = UIFactory.CreateRect("Figures", pane);
        leftCol.At(Top, new Vector2(-290, -190), new Vector2(w, 330));
        p.destenceText = HudLook.Row(leftCol, "DistanceRow", "运输距离", 0, w);
        p.timeText = HudLook.Row(leftCol, "TimeRow", "用时", -54, w);
        p.goodsHealthText = HudLook.Row(leftCol, "GoodsHealthRow", "货物完好度", -108, w);
        // The rows step down by 54. The parking bonus follows at -204 and the deduction at -244,
        // which with its height of 50 ends at -294, inside the column's 330. An added row would
        // have to move these.
        p.defaultMoneyText = HudLook.Row(leftCol, "RewardRow", "运费", -162, w);
        p.parkingMoneyText = Label(leftCol, "ParkingMoney", "", 28, UISkin.Success, TextAnchor.MiddleRight, new Vector2(w, 38));
        p.parkingMoneyText.RectTransform.At(Top, new Vector2(0, -204));
        var deduct = UIFactory.CreateRect("DeductRow", leftCol);
        deduct.At(Top, new Vector2(0, -244), new Vector2(w, 50));
        // Put together by hand because the panel also needs the caption as a field, where the
        // other rows keep only the value. The shares of 0.45 and 0.55 divide the 500 into 225 and
        // 275.
        p.deductNameText = Label(deduct, "Caption", "货损扣除", 32, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(w * 0.45f, 50));
        p.deductNameText.RectTransform.At(Left, Vector2.Zero);
        p.deductMoneyText = Label(deduct, "Value", "", 32, UISkin.Danger, TextAnchor.MiddleRight, new Vector2(w * 0.55f, 50));
        p.deductMoneyText.RectTransform.At(Right, Vector2.Zero);

        var rightCol = UIFactory.CreateRect("Experience", pane);
        rightCol.At(Top, new Vector2(290, -190), new Vector2(w, 330));
        p.defaultXPText = HudLook.Row(rightCol, "XPRow", "经验", 0, w);
        p.buffXPText = Label(rightCol, "BuffXP", "", 28, UISkin.Success, TextAnchor.MiddleRight, new Vector2(w, 38));
        p.buffXPText.RectTransform.At(Top, new Vector2(0, -42));
        p.coinText = HudLook.Row(rightCol, "CoinRow", "无违章奖励", -84, w, UISkin.Accent);
        var penalty = Label(rightCol, "PenaltyLine", "本次运输有违章记录，无卡车币奖励", 26, UISkin.Danger, TextAnchor.MiddleRight, new Vector2(w, 38));
        penalty.RectTransform.At(Top, new Vector2(0, -126));
        // Stored as an object so that the whole line can be shown or hidden, depending on whether
        // the run had violations.
        p.penaltyLine = penalty.SceneObject;
        p.overXPPane = BuildXPBar(rightCol, new Vector2(0, -176), w);

        var totals = UIFactory.CreateImage(pane, "Totals", new Vector2(1120, 100), Glass, Panel);
        totals.RaycastTarget = false;
        // The bar covers 140 to 240 from the bottom. The button row below ends at 126 and the
        // columns above stop at 260, so it has 14 and 20 to spare.
        totals.RectTransform.At(Bottom, new Vector2(0, 140));
        Label(totals.Transform, "MoneyCaption", "总收入", 32, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(200, 80)).RectTransform.At(Left, new Vector2(40, 0));
        p.totalMoneyText = Label(totals.Transform, "TotalMoney", "0", 52, UISkin.Success, TextAnchor.MiddleLeft, new Vector2(340, 90));
        p.totalMoneyText.RectTransform.At(Left, new Vector2(160, 0));
        Label(totals.Transform, "XPCaption", "总经验", 32, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(200, 80)).RectTransform.At(Centre, new Vector2(150, 0));
        p.totalXPText = Label(totals.Transform, "TotalXP", "0", 52, UISkin.Accent, TextAnchor.MiddleLeft, new Vector2(300, 90));
        p.totalXPText.RectTransform.At(Centre, new Vector2(400, 0));

        var buttons = ButtonRow(pane, 26);
        p.doubleRewardVideoButton = GameVideoButton.Create(buttons, "DoubleRewardVideoButton", "看视频 双倍钞票", new Vector2(400, 96), 32);
        // The position is zero because the horizontal layout of the row places its buttons.
        var next = HudLook.Button(buttons, "NextButton", "返回主页", new Vector2(400, 96), ButtonStyle.Primary, p.NextButton, Vector2.Zero, "Enter");
        next.SceneObject.AddComponent<SelectOnEnable>();
        root.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>A row of buttons along the bottom of a pane, centred (a hidden button leaves no gap).</summary>
    private static RectTransform ButtonRow(RectTransform pane, float bottom)
    {
        var row = UIFactory.CreateRect("Buttons", pane);
        // Takes the width from the pane's SizeDelta, which equals its width only for a pane of
        // fixed size, not for a stretched one. For 1200 the row gets 1120, and two buttons of 400
        // with a gap of 60 need 860.
        row.At(Bottom, new Vector2(0, bottom), new Vector2(pane.SizeDelta.X - 80, 100));
        var h = UIFactory.AddHorizontalLayout(row, spacing: 60);
        // Keeps the layout from stretching the buttons, so they stay at their own size and are
        // only lined up.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>The win or loss picture over the top edge of the result panel, with its title on the ribbon.</summary>
    private static Image ResultPicture(RectTransform pane, string name, string picture, string title)
    {
        var img = UIFactory.CreateImage(pane, name, new Vector2(400, 250), Color.White, HudPictures.Get(picture));
        img.RaycastTarget = false;
        // The picture is 250 high and starts 140 above the pane, so it reaches 110 into it. The
        // job title at -128 begins right below.
        img.RectTransform.At(Top, new Vector2(0, 140));
        Label(img.Transform, "Text", title, 50, UISkin.Text).RectTransform.At(Bottom, new Vector2(0, 22), new Vector2(380, 70));
        return img;
    }

    /// <summary>
    /// Builds the level display that both result panels use: the levels in the two corners, the bar
    /// between its texts and a sound for the time the bar is growing. The caller sets the width;
    /// the height is fixed at 150.
    /// </summary>
    private static OverXPPane BuildXPBar(RectTransform parent, Vector2 pos, float width)
    {
        var rt = UIFactory.CreateRect("OverXPPane", parent);
        rt.At(Top, pos, new Vector2(width, 150));
        var p = rt.SceneObject.AddComponent<OverXPPane>();
        p.currentLevelText = Label(rt, "CurrentLevel", "等级0", 32, UISkin.Accent, TextAnchor.MiddleLeft, new Vector2(160, 50));
        p.currentLevelText.RectTransform.At(TopLeft, Vector2.Zero);
        p.nextLevelText = Label(rt, "NextLevel", "等级1", 32, UISkin.TextMuted, TextAnchor.MiddleRight, new Vector2(160, 50));
        p.nextLevelText.RectTransform.At(TopRight, Vector2.Zero);
        p.xpBar = UIFactory.CreateProgressBar(rt, "XPBar", new Vector2(width, 34), UISkin.Accent);
        ((RectTransform)p.xpBar.Transform.Parent!).At(Top, new Vector2(0, -60));
        p.levelXPText = Label(rt, "LevelXP", "", 26, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(width, 40));
        p.levelXPText.RectTransform.At(Top, new Vector2(0, -104));
        var sound = UIFactory.CreateRect("AddSound", rt);
        var audio = sound.SceneObject.AddComponent<AudioSource>();
        audio.clip = AudioClips.Load(Foundation.Audio.SoundTable.ClipFolder + "经验增长");
        audio.loop = true;
        // The sound is played by switching its object: with playOnAwake and loop set, activating
        // the object starts it and deactivating it ends it. That is why addSound is an object and
        // not an AudioSource, and why it starts inactive.
        audio.playOnAwake = true;
        sound.SceneObject.SetActive(false);
        p.addSound = sound.SceneObject;
        return p;
    }

    /// <summary>
    /// The counterpart of BuildOverPanel for runs that are not in truck mode; GamePanel.GameOver
    /// picks between them by the game mode. There is no win or loss here, only distance and
    /// experience.
    /// </summary>
    private static CarOverPanel BuildCarOverPanel(RectTransform parent)
    {
        var (root, pane) = Window(parent, "CarOverPanel", new Vector2(1100, 800));
        var p = root.SceneObject.AddComponent<CarOverPanel>();
        p.canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        var (mark, _) = TitleBand(pane, "自由驾驶结束", UISkin.Secondary);
        mark.Sprite = HudPictures.Get("clock");
        const float w = 800;
        var col = UIFactory.CreateRect("Figures", pane);
        col.At(Top, new Vector2(0, -140), new Vector2(w, 260));
        p.destenceText = HudLook.Row(col, "DistanceRow", "行驶距离", 0, w);
        p.defaultXPText = HudLook.Row(col, "XPRow", "里程经验", -60, w);
        p.buffXPText = HudLook.Row(col, "BuffRow", "车辆Buff经验", -120, w, UISkin.Success);
        p.totalXPText = HudLook.Row(col, "TotalRow", "总经验", -180, w, UISkin.Accent, 40);
        // The figures end at -140 - 260 = -400, so the level display starts 20 below them and ends
        // at -570, above the buttons, whose row tops out at -670.
        p.overXPPane = BuildXPBar(pane, new Vector2(0, -420), w);
        var buttons = ButtonRow(pane, 30);
        p.doubleRewardVideoButton = GameVideoButton.Create(buttons, "DoubleRewardVideoButton", "看视频 双倍经验", new Vector2(400, 96), 32);
        var next = HudLook.Button(buttons, "NextButton", "返回主页", new Vector2(400, 96), ButtonStyle.Primary, p.NextButton, Vector2.Zero, "Enter");
        next.SceneObject.AddComponent<SelectOnEnable>();
        root.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// The cover only hides the view. Both its picture and its group let the pointer through, and
    /// GameBlackCover switches the object off after the fade, which cannot start before a
    /// PlayerController exists.
    /// </summary>
    private static void BuildBlackCover(RectTransform parent)
    {
        var img = UIFactory.CreateImage(parent, "GameBlackCover", Vector2.Zero, Color.Black, UISkin.Square);
        img.RectTransform.Stretch();
        img.RaycastTarget = false;
        var cover = img.SceneObject.AddComponent<GameBlackCover>();
        cover.canvasGroup = img.SceneObject.AddComponent<CanvasGroup>();
        cover.canvasGroup.BlocksRaycasts = false;
    }
}

/// <summary>The speed (km/h) and the gear in, under the HUD's gear display.</summary>
public class SpeedReadout : Behaviour
{
    public Text? speedText, gearText;

    protected override void Update()
    {
        var car = PlayerController.Instance?.carController;
        // The second test catches a vehicle that the engine has destroyed while the reference is
        // still held. In both cases the last figures stay on screen.
        if (car is null || !car) return;
        // A held truck stands still, whatever its body last moved at.
        float kmh = car.Body is { IsKinematic: true } ? 0f : car.Speed;
        // Rounded before the cast, which would otherwise cut 89.9 down to 89. MathF.Round takes
        // exact halves to the even number, so 62.5 shows as 62 and 63.5 as 64.
        var speed = ((int)MathF.Round(kmh)).ToString(CareerFormats.Ui);
        // The text is written only when it differs, so a steady speed does not touch the label in
        // each frame.
        if (speedText is not null && speedText.Value != speed) speedText.Value = speed;
        // Negative gears read as reverse and 0 as neutral; a forward gear is its number with the
        // suffix, so 3 becomes "3挡".
        var gear = car.CurrentGear < 0 ? "倒挡" : car.CurrentGear == 0 ? "空挡" : car.CurrentGear.ToString(CareerFormats.Ui) + "挡";
        if (gearText is not null && gearText.Value != gear) gearText.Value = gear;
    }
}

/// <summary>Runs an action when a key goes down while its object is active (a desktop key for an on-screen button).</summary>
public class KeyPress : Behaviour
{
    public KeyCode key;
    /// <summary>
    /// Null until Bind is called, and until then the key has no effect.
    /// </summary>
    private Action? _action;

    /// <summary>
    /// Holds a single pair of key and action, so a second call replaces the first. It returns the
    /// component so that it can be used directly after AddComponent.
    /// </summary>
    public KeyPress Bind(KeyCode k, Action action) { key = k; _action = action; return this; }

    protected override void Update()
    {
        // GetKeyDown is true only in the frame in which the key goes down, so holding the key runs
        // the action once.
        if (_action is not null && Input.GetKeyDown(key)) _action();
    }
}

/// <summary>Selects its button when it is shown, so Enter presses it.</summary>
public class SelectOnEnable : Behaviour
{
    /// <summary>
    /// Works on the Button of the same object and does nothing if there is none. It takes the
    /// selection even when another button holds it, so the pane opened last wins.
    /// </summary>
    protected override void OnEnable() => GetComponent<Button>()?.Select();
    /// <summary>
    /// Unlike OnEnable, this leaves an active selection alone, so moving to another button of the
    /// pane is not undone. It steps in when nothing is selected or the selected object is hidden.
    /// </summary>
    protected override void Update()
    {
        // A pane shown inside an already active parent gets its selection back when another pane took it, and when
        // a pop-up over it closed with its own button selected.
        if (EventSystem.CurrentSelected is not { ActiveInHierarchy: true }) GetComponent<Button>()?.Select();
    }
}

/// <summary>Shows its text only while the pause panel offers no remote service.</summary>
public class ShowWhenNone : Behaviour
{
    /// <summary>
    /// Set by BuildPausePanel; while it is null the text is left as it is.
    /// </summary>
    public PauseEventVideoLayout? layout;
    private Text? _text;

    protected override void Update()
    {
        // Looked up on the first frame and then kept.
        _text ??= GetComponent<Text>();
        if (_text is null || layout is null) return;
        bool show = !layout.AnyShown;
        // Turns off the text component and not the object: an inactive object gets no Update and
        // could not show itself again.
        if (_text.Enabled != show) _text.Enabled = show;
    }
}

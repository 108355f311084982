using System.Globalization;
using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Foundation.Audio;
using Trakora.World.Chunks;
using Trakora.Foundation.UI;
using Trakora.World.Environment;
using Trakora.World.Navigation;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.World.Scenes;

/// <summary>
/// Builds the game scene: the managers it needs (when the scene was opened without them), sun, sky and fog, the
/// driving camera, the game-scene builder with the world below it, the driving controls, the on-screen controls, the
/// game screen (HUD, service panes, pause, results), the shared pop-ups and, in developer mode, the developer overlay.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Light, sky and haze of a clear northern-China day: linear fog from <paramref name="fogStart"/> to
    /// <paramref name="fogEnd"/>, the sky's gradient, <paramref name="ambient"/>, and the sun (its shadows switched by
    /// the settings). Also the level scenes' sky.
    /// </summary>
    public static Light ClearDay(float fogStart, float fogEnd, Color ambient, string sunName)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
        RenderSettings.FogColor = new Color(0.76f, 0.81f, 0.86f);
        RenderSettings.SkyHorizonColor = RenderSettings.FogColor;
        RenderSettings.SkyTopColor = new Color(0.3f, 0.52f, 0.82f);
        RenderSettings.AmbientLight = ambient;
        var sun = new SceneObject(sunName).AddComponent<Light>();
        sun.Transform.Rotation = Space3.Euler(48, 35, 0);
        Trakora.Career.Settings.LightShadowController.AddTo(sun);
        return sun;
    }

    public const string SceneName = "GameScene";

    /// <summary>Whether developer mode is on (the game sets it from its options).</summary>
    public static Func<bool> DevMode = () => GameApp.DevMode;

    private static bool _controlTypeBound;

    public static void Build(Trakora.Engine.Scene scene)
    {
        VehicleModels.RegisterAll();
        DriveDevKeys.Enabled = DevMode();
        GameWorld.Current = null;
        VehicleKitSettings.SetControlType(DataManager.MobileControllerType);
        if (!_controlTypeBound)
        {
            _controlTypeBound = true;
            DataManager.MobileControllerTypeChanged += VehicleKitSettings.SetControlType;
        }

        if (ConfigDataManager.Instance is null) new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        if (TruckConfig.Instance is null) new SceneObject("TruckConfig").AddComponent<TruckConfig>();
        if (CityDataManager.Instance is null) new SceneObject("CityDataManager").AddComponent<CityDataManager>();
        if (JobsDataManager.Instance is null) new SceneObject("JobsDataManager").AddComponent<JobsDataManager>();
        if (PlayerXPManager.Instance is null) new SceneObject("PlayerXPManager").AddComponent<PlayerXPManager>();
        new SceneObject("PlayerEnergyDataManager").AddComponent<PlayerEnergyDataManager>();
        // Lane traffic: the car pool and the traffic settings with the car templates ("--traffic off" leaves the roads empty).
        if (GamePoolManager.Instance is null) new SceneObject("GamePoolManager").AddComponent<GamePoolManager>();
        if (!TrafficOff(StartOptions()))
            new SceneObject("TrafficCarManager").AddComponent<TrafficCarManager>();
        if (GameSoundManager.Instance is null) new SceneObject("GameSoundManager").AddComponent<GameSoundManager>();
        var weather = WeatherManager.Instance ?? new SceneObject("WeatherManager").AddComponent<WeatherManager>();
        Player.IsRaining = () => WeatherManager.Instance is { } wm && wm.isRaining;
        WeatherManager.VehicleWeather = _ => Player.Instance?.UpdateWeather();

        ClearDay(150f, 900f, new Color(0.45f, 0.47f, 0.5f), "Sun");

        // Driving camera.
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FarClipPlane = 1400f;
        cam.NearClipPlane = 0.1f;
        cam.FieldOfView = 60f;
        cam.CullingMask = ~(1 << RoadSkeletonDB.MinimapLayer);   // route lines and map labels are for the minimap only
        Trakora.Career.Settings.CameraEffectController.AddTo(cam);
        var drive = camObj.AddComponent<DrivingCamera>();
        var playerCamera = camObj.AddComponent<PlayerCamera>();
        // Rain and snow fall around the camera; the weather switch shows one of them.
        var rain = new SceneObject("Rain");
        rain.Transform.SetParent(camObj.Transform, false);
        rain.Transform.LocalPosition = new Vector3(0, 8, 10);
        var rainPs = rain.AddComponent<ParticleSystem>();
        rainPs.ApplyPreset(ParticlePreset.Rain);
        rain.SetActive(false);
        var snow = new SceneObject("Snow");
        snow.Transform.SetParent(camObj.Transform, false);
        snow.Transform.LocalPosition = new Vector3(0, 8, 10);
        snow.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Snow);
        snow.SetActive(false);
        playerCamera.rainEffect = rain;
        playerCamera.snowEffect = snow;
        playerCamera.rainParticleSystem = rainPs;
        weather.rainObject = rain;
        weather.snowObject = snow;
        weather.rainParticleSystem = rainPs;
        drive.ModeChanged += _ => playerCamera.OnCameraChanged();

        // The run.
        new SceneObject("GameCreater").AddComponent<GameCreater>();

        // Controls.
        var controls = new SceneObject("Controls").AddComponent<VehicleControls>();
        controls.CameraPressed += () => PlayerCamera.Instance?.ChangeCamera();
        controls.CruisePressed += () =>
        {
            if (PlayerController.Instance is { } pc) pc.IsAutoCruise = !pc.IsAutoCruise;
        };
        // The on-screen controls lie under the game screen's panes.
        var canvas = UIFactory.CreateCanvas("DriveCanvas", 0);
        canvas.SceneObject.AddComponent<OnScreenControlsView>();
        var hud = GameHud.Build();
        // Route planning, and the minimap in the HUD's place for it.
        NavigationScene.Build(GameHud.MinimapSlot(hud));
        var shared = PublicCanvas.Instance ?? PublicCanvas.Build();
        if (shared.buyEnergyPopUp is null) BuyEnergyPopUp.AddTo(shared);
        if (shared.shopPanel is null) Trakora.Career.Shops.ShopPanel.AddTo(shared);
        Trakora.Career.Screens.MenuSceneBuilder.StoreGlue();
        if (DevMode())
        {
            var devCanvas = UIFactory.CreateCanvas("DevCanvas", 60);
            devCanvas.SceneObject.AddComponent<DriveOverlay>();
            devCanvas.SceneObject.AddComponent<DevTeleports>();
            Trakora.Foundation.DevTools.DevScenes.PlaceInGameScene(devCanvas.SceneObject);
        }
        Trakora.Career.Screens.GuideStarter.Place(canvas, hud);
        RunCover.Create();
        Trakora.Foundation.UI.SaveNotice.Place();

        var options = StartOptions();
        GameWorld.UseHighway = false;
        for (int i = 0; i + 1 < options.Count; i++)
            if (options[i] == "--world") GameWorld.UseHighway = options[i + 1] == "highway";
        if (DevDrive.Parse(options) is { } dev)
        {
            var d = new SceneObject("DevDrive").AddComponent<DevDrive>();
            d.targetKmh = dev.Kmh;
            d.camera = dev.Camera;
            d.loaded = DevDrive.Loaded;
            d.weather = DevDrive.Weather;
            if (dev.Truck is { } truck) Trakora.Foundation.State.DataManager.SelectTruckID = truck;
        }
    }

    /// <summary>True when the start options hold "--traffic off" (measurements of the world without traffic).</summary>
    public static bool TrafficOff(IReadOnlyList<string> options)
    {
        for (int i = 0; i + 1 < options.Count; i++)
            if (options[i] == "--traffic" && options[i + 1] == "off") return true;
        return false;
    }

    /// <summary>The start options the engine left to the game (developer drive options).</summary>
    public static Func<IReadOnlyList<string>> StartOptions = () => GameApp.Options.Extra;
}

/// <summary>
/// The developer panel (developer mode only): speed, gear, fuel, health, driver energy, money, the job clock, goods,
/// the current service zone and the last tip and voice, at the bottom centre, with a way back to the menu.
/// </summary>
public class DriveOverlay : Behaviour
{
    private static readonly CultureInfo Zh = CultureInfo.GetCultureInfo("zh-CN");
    public Text? text;
    private float _refresh;
    private static string _lastTip = "", _lastVoice = "";
    private bool _hidden;

    static DriveOverlay()
    {
        EffectPane.TipAsked += t => _lastTip = t;
        GameSoundManager.Asked += v => _lastVoice = v;
    }

    protected override void Awake()
    {
        var rt = UIFactory.CreateRect("Overlay", Transform);
        rt.AnchorMin = new Vector2(0.5f, 1); rt.AnchorMax = new Vector2(0.5f, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(620, 250);
        rt.AnchoredPosition = new Vector2(-60, -120);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.45f);
        bg.RaycastTarget = false;
        var trt = UIFactory.CreateRect("Text", rt);
        trt.Stretch(18, 12, 12, 12);
        text = trt.SceneObject.AddComponent<Text>();
        text.FontSize = 18;
        text.Color = Color.White;
        text.RaycastTarget = false;

        // The way back to the menu, top right (the held job's pose is saved first).
        var back = UIFactory.CreateButton(Transform, "BackButton", "返回菜单", new Vector2(200, 64), ButtonStyle.Secondary, BackToMenu, 28);
        var brt = back.RectTransform;
        brt.AnchorMin = brt.AnchorMax = brt.Pivot = new Vector2(0.5f, 1);
        brt.AnchoredPosition = new Vector2(360, -120);
    }

    /// <summary>Leaves the run for the menu (the run's progress is saved on the way, <see cref="GameSession.SaveProgress"/>).</summary>
    public static void BackToMenu() => SceneConfig.EnterMenuScene(true);

    protected override void Update()
    {
        // Out of the way of the pause and result panels; F1 hides and shows it.
        if (Input.GetKeyDown(KeyCode.F1)) _hidden = !_hidden;
        bool covered = _hidden || GameCanvas.Instance is { } gc && (gc.PauseShown || gc.OverShown || gc.CarOverShown);
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf == covered) child.SceneObject.SetActive(!covered);
        _refresh -= Time.UnscaledDeltaTime;
        if (_refresh > 0 || text is null) return;
        _refresh = 0.1f;
        text.Value = Describe();
    }

    /// <summary>The overlay's text for the current state.</summary>
    public static string Describe()
    {
        var pc = PlayerController.Instance;
        var car = pc?.carController;
        var sb = new System.Text.StringBuilder();
        if (car is null) { sb.Append("正在准备车辆…"); return sb.ToString(); }
        string gear = car.CurrentGear < 0 ? "R" : car.CurrentGear == 0 ? "N" : car.CurrentGear.ToString(Zh);
        sb.Append(string.Format(Zh, "速度 {0:0} 公里/时   挡位 {1} ({2})   {3:0} 转/分\n", car.Speed, gear,
            car.GearMode == GearMode.Automatic ? "自动" : "手自一体", car.EngineRpm));
        if (pc!.truckData is { } t)
            sb.Append(string.Format(Zh, "油量 {0:0.0}/{1:0} 升   车况 {2:0}/{3:0}\n", t.fuel, t.maxFuel, t.health, t.maxHealth));
        sb.Append(string.Format(Zh, "体力 {0:0}/1440   资金 {1:N0} 元\n", DataManager.PlayerEngrgy, DataManager.PlayerMoney));
        sb.Append(pc.IsAutoCruise || car.PermanentThrottle ? string.Format(Zh, "定速巡航 {0:0} 公里/时\n", car.TopSpeed) : "定速巡航 关\n");
        if (JobsDataManager.CurrentJobData is { } job)
        {
            float left = job.TimeLeave;
            sb.Append(string.Format(Zh, "任务 {0}  剩余 {1}:{2:00}:{3:00}\n", job.jobsData?.jobName ?? job.jobKey,
                (int)(left / 3600), (int)(left / 60) % 60, (int)left % 60));
            sb.Append(string.Format(Zh, "货物 {0}  完好 {1:0}%   罚款次数 {2}\n", job.isGoodsLoad ? "已装" : "未装", job.HealthPer * 100, job.penaltyTimes));
        }
        else sb.Append("没有任务\n");
        if (PlayerController.IsStopTime) sb.Append("（任务时间暂停）\n");
        sb.Append(string.Format(Zh, "区域 {0}  停车 {1}\n", pc.currentEvent, pc.parkingType));
        if (!string.IsNullOrEmpty(_lastTip)) sb.Append("提示：").Append(_lastTip).Append('\n');
        if (!string.IsNullOrEmpty(_lastVoice)) sb.Append("语音：").Append(_lastVoice).Append('\n');
        sb.Append("T 时间+10分  K+E/K+S 传送  K+1 收费站  K+2 服务区  K+3/K+4 物流中心  K+5 站点  K+6 空油箱  N 复位  R 重载  F1 隐藏");
        return sb.ToString();
    }
}

/// <summary>Draws the on-screen controls of the chosen type (pedals, arrows, wheel or stick) over the game.</summary>
public class OnScreenControlsView : Behaviour
{
    private readonly List<(SceneObject Root, OnScreenControlType? Only)> _parts = new();
    private RectTransform? _wheel, _knob;
    private Image? _throttle, _brake, _left, _right;

    protected override void Awake()
    {
        _throttle = Area("Throttle", OnScreenControls.ThrottleArea, new Color(0.2f, 0.75f, 0.35f, 0.35f), null, "油门", "W ↑");
        _brake = Area("Brake", OnScreenControls.BrakeArea, new Color(0.85f, 0.25f, 0.2f, 0.35f), null, "刹车", "S ↓");
        _left = Area("Left", OnScreenControls.LeftButtonArea, new Color(1, 1, 1, 0.25f), OnScreenControlType.Buttons, "◀", "A ←");
        _right = Area("Right", OnScreenControls.RightButtonArea, new Color(1, 1, 1, 0.25f), OnScreenControlType.Buttons, "▶", "D →");
        var c = OnScreenControls.WheelCircle;
        float d = c.Z * 2 * 1080f;
        var wheelRoot = CircleAt("Wheel", c, d, OnScreenControlType.SteeringWheel);
        _wheel = wheelRoot;
        var spoke = UIFactory.CreateImage(wheelRoot, "Spoke", new Vector2(d * 0.9f, d * 0.08f), new Color(1, 1, 1, 0.5f), UISkin.Square);
        spoke.RaycastTarget = false;
        var top = UIFactory.CreateImage(wheelRoot, "Top", new Vector2(d * 0.08f, d * 0.45f), new Color(1f, 0.8f, 0.2f, 0.7f), UISkin.Square);
        top.RectTransform.AnchoredPosition = new Vector2(0, d * 0.22f);
        top.RaycastTarget = false;
        var stick = CircleAt("Stick", c, d, OnScreenControlType.Joystick);
        var knob = UIFactory.CreateImage(stick, "Knob", new Vector2(d * 0.4f, d * 0.4f), new Color(1, 1, 1, 0.6f), Sprite.OfShape(SpriteShape.Circle));
        knob.RaycastTarget = false;
        _knob = knob.RectTransform;
        var tilt = UIFactory.CreateRect("TiltHint", Transform);
        tilt.AnchorMin = new Vector2(0.02f, 0.05f); tilt.AnchorMax = new Vector2(0.45f, 0.12f);
        tilt.SizeDelta = Vector2.Zero;
        var t = tilt.SceneObject.AddComponent<Text>();
        t.Value = "按住左半屏左右拖动 = 倾斜转向";
        t.FontSize = 28; t.Color = new Color(1, 1, 1, 0.8f); t.RaycastTarget = false;
        _parts.Add((tilt.SceneObject, OnScreenControlType.Tilt));
    }

    private Image Area(string name, Vector4 area, Color color, OnScreenControlType? only, string label, string key)
    {
        var rt = UIFactory.CreateRect(name, Transform);
        rt.AnchorMin = new Vector2(area.X, 1 - area.Y - area.W);
        rt.AnchorMax = new Vector2(area.X + area.Z, 1 - area.Y);
        rt.SizeDelta = Vector2.Zero;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = Sprite.Rounded(24);
        img.RaycastTarget = false;
        var lrt = UIFactory.CreateRect("Label", rt);
        lrt.Stretch();
        var text = lrt.SceneObject.AddComponent<Text>();
        text.Value = label; text.FontSize = label.Length == 1 ? 90 : 40; text.Alignment = TextAnchor.MiddleCenter; text.Color = Color.White; text.RaycastTarget = false;
        // The desktop key, at the foot of the control.
        HudLook.KeyCap(rt, key, new Vector2(0.5f, 0), new Vector2(0, 16));
        _parts.Add((rt.SceneObject, only));
        return img;
    }

    private RectTransform CircleAt(string name, Vector3 circle, float diameter, OnScreenControlType only)
    {
        var img = UIFactory.CreateImage(Transform, name, new Vector2(diameter, diameter), new Color(1, 1, 1, 0.2f), Sprite.OfShape(SpriteShape.Ring));
        var rt = img.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(circle.X, 1 - circle.Y);
        rt.AnchoredPosition = Vector2.Zero;
        img.RaycastTarget = false;
        _parts.Add((rt.SceneObject, only));
        return rt;
    }

    protected override void Update()
    {
        var type = VehicleKitSettings.ControlType;
        foreach (var (root, only) in _parts)
        {
            bool on = only is null || only == type;
            if (root.ActiveSelf != on) root.SetActive(on);
        }
        var controls = FindObjectOfType<VehicleControls>();
        if (controls is null) return;
        var last = controls.LastInput;
        if (_throttle is not null) _throttle.Alpha = last.Throttle > 0 ? 0.6f : 0.35f;
        if (_brake is not null) _brake.Alpha = last.Brake > 0 ? 0.6f : 0.35f;
        if (_left is not null) _left.Alpha = last.Steer < -0.05f ? 0.5f : 0.25f;
        if (_right is not null) _right.Alpha = last.Steer > 0.05f ? 0.5f : 0.25f;
        if (_wheel is not null) _wheel.LocalRotation = Space3.Euler(0, 0, -controls.OnScreen.WheelAngle);
        if (_knob is not null)
        {
            float r = OnScreenControls.WheelCircle.Z * 1080f;
            _knob.AnchoredPosition = new Vector2(controls.OnScreen.JoystickOffset.X, -controls.OnScreen.JoystickOffset.Y) * r;
        }
    }
}

/// <summary>
/// Covers the driving scene while the run is put together (the world streams in, the vehicle is placed and held for
/// ground): the transition screen closes as soon as the scene has loaded, which showed an empty sky and loose parts
/// for a moment. Goes once the run stands.
/// </summary>
public class RunCover : Behaviour
{
    public const string Message = "正在准备车辆…";

    public static RunCover Create()
    {
        var canvas = UIFactory.CreateCanvas("RunCoverCanvas", 50);
        var bg = UIFactory.CreateImage(canvas, "Background", Vector2.Zero, Color.FromHex("#101826"), UISkin.Square);
        bg.RectTransform.Stretch();
        var t = UIFactory.CreateText(canvas, "Message", Message, UISkin.FontTitle, UISkin.TextMuted, size: new Vector2(1000, 80));
        t.RectTransform.AnchoredPosition = Vector2.Zero;
        return canvas.SceneObject.AddComponent<RunCover>();
    }

    protected override void Update()
    {
        var creater = FindObjectOfType<GameCreater>();
        if (creater is null || creater.ready) SceneObject.SetActive(false);
    }
}

/*
 * Registers the level menu and the level scenes with SceneManager and builds their objects in code
 * when a scene opens. BuildMenu and BuildLevel both go through Managers, Sky, Camera and Bus, then
 * add their own canvases and pages. The level scenes share one builder:
 * LevelSelectionController.OpenLevel stores the chosen id in DataManager before it calls
 * ChangeScene, so that object has to outlive the switch. In a level, LevelManager is created last,
 * when the things around it exist.
 */
using System.Numerics;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Environment;
using Trakora.World.LevelTraffic;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;
using static Trakora.Career.Screens.HudLook;

namespace Trakora.Career.Levels;

/// <summary>
/// The level mode's scenes: the level menu "Menu" (the displayed bus, the start page and the level list) and one scene
/// per level ("Level1" ...), each with the bus, the driving camera and controls, the level HUD, the pause and finish
/// pages, the traffic pool and the level manager that makes the chosen level's content.
/// </summary>
public static class LevelScenes
{
    /// <summary>
    /// LevelPageActions.ToMenu loads the scene by this same constant.
    /// </summary>
    public const string MenuScene = "Menu";
    /// <summary>
    /// The menu takes index 20 and the levels follow, 21 to 25 for the five plans, so this run of
    /// numbers must stay free of other scenes.
    /// </summary>
    public const int FirstBuildIndex = 20;

    /// <summary>The level scenes' names, in level order.</summary>
    public static readonly string[] LevelSceneNames = Enumerable.Range(1, LevelPlans.All.Length).Select(i => "Level" + i).ToArray();

    /// <summary>
    /// Handed to ClearDay for the menu and the levels alike.
    /// </summary>
    public static readonly Color BaseAmbient = new(0.45f, 0.47f, 0.5f);

    /// <summary>Developer mode (the game's --dev) turns the configuration's debug switch on: every level opens.</summary>
    public static Func<bool> DevMode = () => GameApp.DevMode;

    /// <summary>
    /// Must run before one of these scenes is opened by name. Models, bus and layouts are
    /// registered ahead of the scenes because the builders use them; the scenes themselves are
    /// built later, through the callbacks passed here.
    /// </summary>
    public static void Register()
    {
        LevelTrafficModels.RegisterAll();
        LevelVehicle.Register();
        LevelLayouts.Register();
        SceneManager.Register(MenuScene, FirstBuildIndex, BuildMenu);
        // "Level1" gets index 21 and "Level5" 25. They share a builder that does not look at its
        // scene argument, so the scene name alone does not select the content.
        for (int i = 0; i < LevelSceneNames.Length; i++) SceneManager.Register(LevelSceneNames[i], FirstBuildIndex + 1 + i, BuildLevel);
    }

    /// <summary>Switches scenes through the transition screen (directly when the switcher is absent).</summary>
    public static void ChangeScene(string name)
    {
        if (LoadingManager.Instance is { } lm) lm.ChangeScene(name);
        else SceneManager.LoadScene(name);
    }

    /// <summary>A picture by its path under assets ("textures/hud/star_on.png"), or none.</summary>
    public static Sprite? Picture(string path)
    {
        // Returns null for a missing asset; the level cells then keep the sprite they already
        // have.
        if (!Resources.AssetExists(path)) return null;
        var name = Path.GetFileNameWithoutExtension(path);
        // The HUD picture set is asked first, by bare file name. Folder and extension play no part
        // in that lookup, so a picture named like a HUD picture gets the HUD one.
        return HudPictures.Get(name) ?? Sprite.FromFile(path, new Vector2(128, 128), name: "level-" + name);
    }

    /// <summary>
    /// Creates the managers that do not exist yet, so both builders can call it however the scene
    /// was reached.
    /// </summary>
    private static void Managers()
    {
        var config = ConfigDataManager.Instance ?? new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        // Switches debug on but not off, so a configuration that already has it on keeps it.
        // OpenLevel skips its unlock check while it is set.
        if (DevMode()) config.debug = true;
        if (DataManager.Instance is null)
        {
            var o = new SceneObject("DataManager");
            o.AddComponent<DataManager>();
            // Keeps the object across scene changes. It carries currentLevelId, which OpenLevel
            // and FinishController.Continue write just before they switch scenes.
            EngineObject.DontDestroyOnLoad(o);
        }
        if (GameSoundManager() is null) new SceneObject("GameSoundManager").AddComponent<Trakora.Foundation.Audio.GameSoundManager>();
    }

    private static Trakora.Foundation.Audio.GameSoundManager? GameSoundManager() => Trakora.Foundation.Audio.GameSoundManager.Instance;

    private static void Sky()
    {
        // The second distance, 420, stays below the camera's far plane of 440; change the two
        // together.
        Trakora.World.Scenes.GameSceneBuilder.ClearDay(100f, 420f, BaseAmbient, LevelManager.SunName);
    }

    /// <summary>
    /// Builds the main camera with its driving and player components. The weather flag adds the
    /// rain set-up, which levels want and the menu does not.
    /// </summary>
    private static (DrivingCamera Drive, PlayerCamera Player) Camera(bool weather)
    {
        var camObj = new SceneObject(LevelManager.CameraName) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FarClipPlane = 440f;          // past the fog's end: a level is a few hundred metres across
        cam.NearClipPlane = 0.1f;
        cam.FieldOfView = 60f;
        Trakora.Career.Settings.CameraEffectController.AddTo(cam);
        var drive = camObj.AddComponent<DrivingCamera>();
        var playerCamera = camObj.AddComponent<PlayerCamera>();
        // Keeps the two components in step: a mode change in the driving camera is passed on to
        // the player camera.
        drive.ModeChanged += _ => playerCamera.OnCameraChanged();
        if (weather)
        {
            var wm = WeatherManager.Instance ?? new SceneObject("WeatherManager").AddComponent<WeatherManager>();
            // These two hooks are static and outlive the scene. They look up the current instance
            // when called instead of capturing one, so after a reload they reach the new objects;
            // without a weather manager the answer is "not raining".
            Player.IsRaining = () => WeatherManager.Instance is { } w && w.isRaining;
            WeatherManager.VehicleWeather = _ => Player.Instance?.UpdateWeather();
            var rain = new SceneObject("Rain");
            // As a child of the camera, 8 m up and 10 m ahead, the rain stays in view wherever the
            // bus goes.
            rain.Transform.SetParent(camObj.Transform, false);
            rain.Transform.LocalPosition = new Vector3(0, 8, 10);
            var ps = rain.AddComponent<ParticleSystem>();
            ps.ApplyPreset(ParticlePreset.Rain);
            // Starts hidden. Both the player camera and the weather manager get this same object
            // and particle system, so a change made by one is seen by the other.
            rain.SetActive(false);
            playerCamera.rainEffect = rain;
            playerCamera.rainParticleSystem = ps;
            wm.rainObject = rain;
            wm.rainParticleSystem = ps;
        }
        return (drive, playerCamera);
    }

    /// <summary>
    /// Returns null when the template cannot be loaded, and both callers carry on without a bus.
    /// Yaw is in degrees.
    /// </summary>
    private static CarController? Bus(Vector3 at, float yaw)
    {
        var template = Resources.Load(LevelVehicle.TemplatePath);
        return template is null ? null : VehicleKit.Spawn(template, at, Space3.Euler(0, yaw, 0));
    }

    // ------------------------------------------------------------------ the level menu

    public static void BuildMenu(Scene scene)
    {
        Managers();
        Sky();
        // The display yard: the depot's ground and dressing around the bus.
        var yard = LevelLayouts.Build(LevelPlans.Depot with { Stops = Array.Empty<StopPlan>(), Traffic = Array.Empty<TrafficPlan>() });
        // Building the yard can bring a Level component with it. Removing that leaves the ground
        // and props as mere scenery; stops and traffic were already emptied in the plan copy
        // above.
        if (yard.GetComponent<Level>() is { } l) EngineObject.DestroyImmediate(l);
        var (drive, _) = Camera(false);
        // An endless delay keeps the orbit from swinging back by itself, so the view stays where
        // MenuController's 0.75 s move leaves it.
        drive.OrbitReturnDelay = float.PositiveInfinity;
        var bus = Bus(new Vector3(0, 0.3f, 60), 0);
        // The bus is for display: no driving input, and the handbrake holds it in place.
        if (bus is not null) { bus.CanControl = false; bus.HandbrakeInput = true; }

        var canvas = UIFactory.CreateCanvas("LevelMenuCanvas", 1);
        var stack = UIFactory.CreateRect("Pages", canvas);
        stack.Stretch();
        var manager = stack.SceneObject.AddComponent<UIManager>();

        // The start page.
        var home = UIFactory.CreateRect("MenuController", stack);
        home.Stretch();
        // Camera and player can be assigned after the component is added, since OnEnable just
        // starts the timer and Update checks both for null.
        var menu = home.SceneObject.AddComponent<MenuController>();
        menu.camera = drive;
        // Stays null without a bus; the camera move still plays, without the headlights.
        menu.player = bus?.GetComponent<Player>();
        var band = UIFactory.CreateImage(home, "TitleBand", new Vector2(760, 220), Glass, Panel);
        band.RaycastTarget = false;
        band.RectTransform.At(TopLeft, new Vector2(60, -60));
        Label(band.Transform, "Title", "关卡模式", 72, UISkin.Text).RectTransform.At(Top, new Vector2(0, -30), new Vector2(700, 90));
        Label(band.Transform, "Subtitle", "驾驶客车 · 进站停靠 · 接送乘客", 32, UISkin.TextMuted).RectTransform.At(Bottom, new Vector2(0, 40), new Vector2(700, 50));
        var startButton = UIFactory.CreateButton(home, "StartGame", "开始游戏", new Vector2(420, 120), ButtonStyle.Primary, menu.StartGame, 48);
        startButton.RectTransform.At(BottomRight, new Vector2(-80, 90));
        KeyCap(startButton.Transform, "Enter", TopRight, new Vector2(14, 10));
        // Enter does the same as the button. The binding sits on the page's own object, as Escape
        // does on the list page.
        home.SceneObject.AddComponent<KeyPress>().Bind(KeyCode.Return, menu.StartGame);

        // The level list.
        var list = UIFactory.CreateRect("LevelSelectionController", stack);
        list.Stretch();
        // Rebuild returns at once while root or cellTemplate is null, so the component can be
        // added before they are set further down.
        var selection = list.SceneObject.AddComponent<LevelSelectionController>();
        UIFactory.CreateBackdrop(list, "Backdrop");
        var pane = UIFactory.CreatePanel(list, "Pane", new Vector2(1500, 640), UISkin.PanelRaised.WithAlpha(0.97f));
        Label(pane.Transform, "Title", "选择关卡", 56, UISkin.Text).RectTransform.At(Top, new Vector2(0, -40), new Vector2(800, 80));
        var grid = UIFactory.CreateRect("Cells", pane.Transform);
        grid.At(Centre, new Vector2(0, -50), new Vector2(1400, 320));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(250, 300);
        layout.Spacing = new Vector2(24, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Five cells of 250 and four gaps of 24 make 1346, within the grid's 1400. A sixth level
        // would open a second row, and two rows need 624 where the grid is 320 high.
        layout.ConstraintCount = 5;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        selection.root = grid;
        // The template hangs under the page, not under the grid, because Rebuild destroys the
        // grid's children before it clones the template.
        selection.cellTemplate = CellTemplate(list);
        var back = UIFactory.CreateButton(pane.Transform, "Back", "返回", new Vector2(240, 90), ButtonStyle.Secondary, selection.Back, 36);
        back.RectTransform.At(TopLeft, new Vector2(30, -30));
        KeyCap(back.Transform, "Esc", TopRight, new Vector2(14, 10));
        list.SceneObject.AddComponent<KeyPress>().Bind(KeyCode.Escape, selection.Back);
        // Hidden until StartGame pushes it. Becoming active triggers Rebuild, which is how stars
        // and locks are refreshed at each opening.
        list.SceneObject.SetActive(false);

        // The start page is the root; the list must be among the controllers too, since StartGame
        // asks for it by type.
        manager.rootController = menu;
        manager.controllers = new BaseController[] { menu, selection };
        SaveNotice.Place();
    }

    /// <summary>
    /// Makes the cell that Rebuild clones for each level. Texts and stars here are placeholders
    /// that SetTitle, SetStars and SetLock overwrite on the clone.
    /// </summary>
    private static SceneObject CellTemplate(Transform parent)
    {
        var bg = UIFactory.CreateImage(parent, "CellTemplate", new Vector2(250, 300), Color.White,
            HudPictures.Get("cell_open") ?? UISkin.PanelSprite);
        var cell = bg.SceneObject.AddComponent<LevelSelectionCell>();
        cell.bg = bg;
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        cell.button = button;
        cell.title = Label(bg.Transform, "Title", "1", 96, UISkin.Text);
        cell.title.RectTransform.At(Top, new Vector2(0, -20), new Vector2(240, 120));
        cell.subtitle = Label(bg.Transform, "Name", "", 30, UISkin.Text);
        cell.subtitle.RectTransform.At(Centre, new Vector2(0, 10), new Vector2(240, 44));
        var stars = UIFactory.CreateRect("StarRoot", bg.Transform);
        stars.At(Bottom, new Vector2(0, 24), new Vector2(230, 70));
        cell.starRoot = stars.SceneObject;
        // Index order matters: SetStars lights the entries below the count, so with 2 stars the
        // images 0 and 1 are lit, counted from the left.
        var imgs = new Image?[3];
        for (int j = 0; j < 3; j++)
        {
            var s = UIFactory.CreateImage(stars, "Star" + j, new Vector2(64, 64), Color.White, HudPictures.Get("star_off") ?? UISkin.Circle);
            s.RaycastTarget = false;
            // Gives x -72, 0 and 72, with the middle star 8 higher.
            s.RectTransform.At(Centre, new Vector2((j - 1) * 72, j == 1 ? 8 : 0));
            imgs[j] = s;
        }
        cell.stars = imgs;
        var lockIcon = UIFactory.CreateImage(bg.Transform, "LockIcon", new Vector2(64, 64), Color.White, UISkin.IconClose);
        lockIcon.RaycastTarget = false;
        // SetLock keeps this hidden in both states; a locked cell shows by its background, its
        // muted number and the missing stars.
        lockIcon.SceneObject.SetActive(false);
        cell.lockIcon = lockIcon.SceneObject;
        // The template itself stays inactive, so Rebuild has to activate each clone.
        bg.SceneObject.SetActive(false);
        return bg.SceneObject;
    }

    // ------------------------------------------------------------------ a level

    public static void BuildLevel(Scene scene)
    {
        // Models are registered before the bus is spawned and the traffic pool is created.
        VehicleModels.RegisterAll();
        Managers();
        Sky();
        var (_, playerCamera) = Camera(true);
        // The same spot for each level; the start pose in the level's plan is not applied here.
        var bus = Bus(new Vector3(0, 0.4f, 0), 0);
        // Logs and goes on, so the HUD and pages are still built and the player can leave the
        // level.
        if (bus is null) Log.Error("**** the level bus template is missing");

        var controls = new SceneObject("Controls").AddComponent<VehicleControls>();
        // Looks up the camera at the moment of the press, so a missing one is simply ignored.
        controls.CameraPressed += () => PlayerCamera.Instance?.ChangeCamera();
        // Applies the saved control type before the on-screen controls are created.
        VehicleKitSettings.SetControlType(DataManager.MobileControllerType);
        var drive = UIFactory.CreateCanvas("DriveCanvas", 0);
        drive.SceneObject.AddComponent<OnScreenControlsView>();

        // The level HUD: the controller page (signals, speed, gear, camera, timer, tip, park ring) and its pause button.
        var hudCanvas = UIFactory.CreateCanvas("LevelHudCanvas", 1);
        // Canvas orders stack the screen: driving controls 0, HUD 1, pages 5.
        var hud = GameHud.BuildControllerPage(hudCanvas);
        hud.isLevelMode = true;
        var pause = RoundButton(hud.Transform, "PauseButton", "pause", "暂停", "Esc", 104, hud.Pause);
        pause.RectTransform.At(TopRight, new Vector2(-40, -24));
        // Escape and the round button call the same method, so both follow the same rules for
        // pausing.
        hud.SceneObject.AddComponent<KeyPress>().Bind(KeyCode.Escape, hud.Pause);

        BuildPages();
        new SceneObject("TrafficManager").AddComponent<TrafficManager>();
        // Reused when it already exists, so a restart does not build a second one.
        if (PublicCanvas.Instance is null) PublicCanvas.Build();
        SaveNotice.Place();
        _ = playerCamera;
        // Added last on purpose: bus, camera, HUD, pages and traffic pool are in place by the time
        // it starts making the level's content.
        new SceneObject("LevelManager").AddComponent<LevelManager>();
    }

    /// <summary>The pause and finish pages on their own page stack, above the HUD (the HUD hides during a passenger sequence).</summary>
    private static void BuildPages()
    {
        var canvas = UIFactory.CreateCanvas("LevelPagesCanvas", 5);
        var stack = UIFactory.CreateRect("Pages", canvas);
        stack.Stretch();
        var manager = stack.SceneObject.AddComponent<UIManager>();

        var p = UIFactory.CreateRect("PauseController", stack);
        p.Stretch();
        var pause = p.SceneObject.AddComponent<PauseController>();
        // PauseController.Open returns silently without an instance, so the pause button would do
        // nothing if this were left to Awake.
        PauseController.Instance = pause;
        UIFactory.CreateBackdrop(p, "Backdrop");
        var pp = UIFactory.CreatePanel(p, "Pane", new Vector2(720, 620), UISkin.PanelRaised.WithAlpha(0.98f));
        Label(pp.Transform, "Title", "游戏暂停", 56, UISkin.Text).RectTransform.At(Top, new Vector2(0, -40), new Vector2(600, 80));
        Buttons(pp.Transform, ("Continue", "继续游戏", ButtonStyle.Primary, pause.Continue), ("Restart", "重新开始", ButtonStyle.Secondary, pause.Restart),
            ("ToMenu", "返回菜单", ButtonStyle.Flat, pause.ToMenu));
        // Must go inactive before the page wakes: its OnEnable sets Time.TimeScale to 0, which
        // would freeze the level from the start.
        p.SceneObject.SetActive(false);

        var f = UIFactory.CreateRect("FinishController", stack);
        f.Stretch();
        var finish = f.SceneObject.AddComponent<FinishController>();
        FinishController.Instance = finish;
        UIFactory.CreateBackdrop(f, "Backdrop");
        var fp = UIFactory.CreatePanel(f, "Pane", new Vector2(860, 720), UISkin.PanelRaised.WithAlpha(0.98f));
        finish.levelTitle = Label(fp.Transform, "LevelTitle", "", 34, UISkin.TextMuted);
        finish.levelTitle.RectTransform.At(Top, new Vector2(0, -30), new Vector2(800, 50));

        var win = UIFactory.CreateRect("WinPanel", fp.Transform);
        win.Stretch();
        Label(win, "Title", "恭喜过关", 64, UISkin.Accent).RectTransform.At(Top, new Vector2(0, -90), new Vector2(700, 90));
        var on = HudPictures.Get("star_on");
        for (int j = 0; j < 3; j++)
        {
            // Without the star picture an accent-coloured circle stands in; a real picture is
            // tinted white to keep its own colours. The number is fixed at three and not read from
            // the saved result.
            var s = UIFactory.CreateImage(win, "Star" + j, new Vector2(j == 1 ? 150 : 120, j == 1 ? 150 : 120), on is null ? UISkin.Accent : Color.White, on ?? UISkin.Circle);
            s.RaycastTarget = false;
            s.RectTransform.At(Centre, new Vector2((j - 1) * 160, j == 1 ? 90 : 70));
        }
        var wb = Buttons(win, ("Continue", "下一关", ButtonStyle.Primary, finish.Continue), ("Restart", "重新开始", ButtonStyle.Secondary, finish.Restart),
            ("ToMenu", "返回菜单", ButtonStyle.Flat, finish.ToMenu), top: -120);
        // Buttons returns the list in the order given, so entry 0 is Continue. FinishController
        // hides it when there is no next level; reordering the call above would hide the wrong
        // button.
        finish.continueButton = wb[0].SceneObject;

        var loss = UIFactory.CreateRect("LossPanel", fp.Transform);
        loss.Stretch();
        Label(loss, "Title", "任务失败", 64, UISkin.Danger).RectTransform.At(Top, new Vector2(0, -90), new Vector2(700, 90));
        // Shows the time-out text until SetFailureReason replaces it.
        finish.failureReason = Label(loss, "FailureReason", LevelManager.FailureTimeOut, 36, UISkin.Text);
        finish.failureReason.RectTransform.At(Centre, new Vector2(0, 80), new Vector2(760, 60));
        Buttons(loss, ("Restart", "重新开始", ButtonStyle.Primary, finish.Restart), ("ToMenu", "返回菜单", ButtonStyle.Flat, finish.ToMenu), top: -60);
        // The order is fixed: FinishController shows entry 0 on a win and entry 1 on a loss.
        finish.panels = new SceneObject?[] { win.SceneObject, loss.SceneObject };
        // Has to stay inactive until isWin is set, because OnEnable picks the panel from it, saves
        // a win and may ask for an interstitial.
        f.SceneObject.SetActive(false);

        // No root controller is set here, unlike in the menu, as neither page should be open when
        // the level begins.
        manager.controllers = new BaseController[] { pause, finish };
    }

    private static List<Button> Buttons(Transform parent, params (string Name, string Label, ButtonStyle Style, Action Click)[] buttons) => Buttons(parent, 0f, buttons);

    /// <summary>
    /// The two fixed-size overloads let a caller write the vertical shift after the buttons; C#
    /// allows nothing after a params array.
    /// </summary>
    private static List<Button> Buttons(Transform parent, (string, string, ButtonStyle, Action) a, (string, string, ButtonStyle, Action) b, (string, string, ButtonStyle, Action) c, float top)
        => Buttons(parent, top, a, b, c);

    private static List<Button> Buttons(Transform parent, (string, string, ButtonStyle, Action) a, (string, string, ButtonStyle, Action) b, float top)
        => Buttons(parent, top, a, b);

    /// <summary>
    /// Creates the buttons top to bottom and returns them in the same order.
    /// </summary>
    private static List<Button> Buttons(Transform parent, float top, params (string Name, string Label, ButtonStyle Style, Action Click)[] buttons)
    {
        var made = new List<Button>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, style, click) = buttons[i];
            var btn = UIFactory.CreateButton(parent, name, label, new Vector2(440, 96), style, click, 38);
            // The step of 116 is the button height of 96 plus a gap of 20. With top -120 three
            // buttons sit at -60, -176 and -292; the last one ends at -340, inside the finish
            // pane's lower edge at -360. A fourth would fall outside.
            btn.RectTransform.At(Centre, new Vector2(0, 60 + top - i * 116));
            made.Add(btn);
        }
        return made;
    }
}

using System.Globalization;
using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Vehicle;
using Veltra.Utility;

namespace Trakora.Career.Levels;

/// <summary>
/// The level menu's root page: the displayed bus swings into view (the driving camera's orbit eases from
/// <see cref="start"/> to <see cref="end"/> over 0.75 s) with its headlights on; the start button opens the level list.
/// </summary>
public class MenuController : BaseController
{
    public DrivingCamera? camera;
    public Player? player;
    public MathUtil.InterpFloat timer = new();
    public Vector2 start = new(101, -7), end = new(145, -10);
    private bool _firstFrame = true;

    protected override void OnEnable()
    {
        timer.Set(0f);
        timer.InterpTo(1f, 0.75f);
    }

    protected override void Update()
    {
        if (_firstFrame && player is not null && player)
        {
            _firstFrame = false;
            player.tpsCockpit?.SetActive(true);
            player.fpsCockpit?.SetActive(false);
        }
        if (timer.IsDone()) return;
        timer.Update(Time.DeltaTime);
        var angles = Vector2.Lerp(start, end, timer.Get());
        camera?.SetOrbit(angles.X, angles.Y);
        if (player is not null && player)
        {
            player.SetFrontLight(true);
            if (player.carController is { } car) car.LowBeamHeadlights = true;
        }
    }

    protected override void OnDestroy()
    {
        if (player is not null && player) DestroyImmediate(player.SceneObject);
    }

    public void StartGame() => manager?.Push<LevelSelectionController>(true);
}

/// <summary>The level list: one cell per level, rebuilt each time the page opens.</summary>
public class LevelSelectionController : BaseController
{
    public RectTransform? root;
    public SceneObject? cellTemplate;

    protected override void OnEnable() => Rebuild();

    public void Rebuild()
    {
        if (root is null || cellTemplate is null) return;
        foreach (var c in root.Children.ToList()) DestroyImmediate(c.SceneObject);
        var config = ConfigDataManager.Instance;
        var data = DataManager.Instance;
        if (config is null) return;
        for (int i = 0; i < config.levelDatas.Count; i++)
        {
            var level = config.levelDatas[i];
            int stars = data?.GetMissionStar(level.id) ?? 0;
            var obj = Instantiate(cellTemplate, root);
            obj.SetActive(true);
            obj.Name = "Cell" + (level.location + 1).ToString(CultureInfo.InvariantCulture);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            obj.Transform.LocalScale = Vector3.One;
            var cell = obj.GetComponent<LevelSelectionCell>()!;
            cell.SetLock(!(data?.IsMissionUnlock(level.id) ?? false));
            cell.SetTitle((level.location + 1).ToString(CultureInfo.InvariantCulture), level.title);
            cell.SetStars(stars);
            int index = i;
            cell.button?.OnClick.AddListener(() => OpenLevel(index));
        }
    }

    /// <summary>Opens the level at that index of the list, when it is unlocked (or the debug switch is on).</summary>
    public static bool OpenLevel(int index)
    {
        var config = ConfigDataManager.Instance;
        var data = DataManager.Instance;
        if (config is null || data is null || index < 0 || index >= config.levelDatas.Count) return false;
        var level = config.levelDatas[index];
        if (!config.debug && !data.IsMissionUnlock(level.id)) return false;
        data.currentLevelId = level.id;
        LevelScenes.ChangeScene(level.sceneName);
        return true;
    }

    public void Back() => manager?.Pop(true);
}

/// <summary>One cell of the level list: number, name, background by lock state, and its stars.</summary>
public class LevelSelectionCell : Behaviour
{
    public Text? title, subtitle;
    public Button? button;
    public Image? bg;
    public SceneObject? lockIcon;
    public SceneObject? starRoot;
    public Image?[] stars = Array.Empty<Image?>();
    public bool locked;

    public void SetLock(bool isLocked)
    {
        locked = isLocked;
        var config = ConfigDataManager.Instance;
        if (bg is not null && config is not null && config.cellBgs.Count > 1)
            bg.Sprite = LevelScenes.Picture(config.cellBgs[isLocked ? 1 : 0]) ?? bg.Sprite;
        starRoot?.SetActive(!isLocked);
        lockIcon?.SetActive(false);
        if (title is not null) title.Color = isLocked ? UISkin.TextMuted : UISkin.Text;
    }

    public void SetTitle(string number, string name)
    {
        if (title is not null) title.Value = number;
        if (subtitle is not null) subtitle.Value = name;
    }

    public void SetStars(int count)
    {
        var config = ConfigDataManager.Instance;
        for (int j = 0; j < stars.Length; j++)
        {
            if (stars[j] is not { } img || config is null || config.stars.Count < 2) continue;
            img.Sprite = LevelScenes.Picture(config.stars[j < count ? 0 : 1]) ?? img.Sprite;
        }
    }
}

/// <summary>The level's pause page (an overlay): the game stands still while it is shown.</summary>
public class PauseController : BaseController
{
    /// <summary>The scene's page (set when the page is built: a page that was never shown has not woken yet).</summary>
    public static PauseController? Instance { get => _instance is not null && _instance.IsAlive ? _instance : null; internal set => _instance = value; }
    private static PauseController? _instance;

    /// <summary>The page stack the page is on (also before the page first woke).</summary>
    public UIManager? Pages => manager ?? SceneObject.GetComponentInParent<UIManager>(true);

    protected override void Awake() { base.Awake(); Instance = this; }

    protected override void OnDestroy() { if (ReferenceEquals(_instance, this)) _instance = null; }

    protected override void OnEnable() => Time.TimeScale = 0f;

    /// <summary>Shows the page (the HUD's pause button and Escape); not once the level is won or lost.</summary>
    public static void Open()
    {
        var page = Instance;
        if (page is null || page.SceneObject.ActiveSelf || LevelManager.Instance is { isMissionEnd: true }) return;
        page.Pages?.Show<PauseController>();
    }

    public void Continue()
    {
        Time.TimeScale = 1f;
        Pages?.HideAll();
    }

    public void ToMenu() => LevelPageActions.ToMenu();

    public void Restart() => LevelPageActions.Restart();
}

/// <summary>The finish page: the win panel (three stars, the next level) or the loss panel with the failure's reason.</summary>
public class FinishController : BaseController
{
    /// <summary>The scene's page (set when the page is built: a page that was never shown has not woken yet).</summary>
    public static FinishController? Instance { get => _instance is not null && _instance.IsAlive ? _instance : null; internal set => _instance = value; }
    private static FinishController? _instance;

    /// <summary>The page stack the page is on (also before the page first woke).</summary>
    public UIManager? Pages => manager ?? SceneObject.GetComponentInParent<UIManager>(true);

    /// <summary>[0] the win panel, [1] the loss panel.</summary>
    public SceneObject?[] panels = new SceneObject?[2];
    public Text? failureReason;
    public Text? levelTitle;
    public SceneObject? continueButton;
    public bool isWin;

    /// <summary>Asks for the interstitial without pacing (the ad layer; tests count the asks).</summary>
    public static Action AskInterstitial = AdManager.ShowUnsafeInterstitial;

    protected override void Awake() { base.Awake(); Instance = this; }

    protected override void OnDestroy() { if (ReferenceEquals(_instance, this)) _instance = null; }

    public void SetFailureReason(string text) { if (failureReason is not null) failureReason.Value = text; }

    protected override void OnEnable()
    {
        var data = DataManager.Instance;
        var level = data?.currentLevelData;
        var config = ConfigDataManager.Instance;
        if (level is not null && level.location > 0) AskInterstitial();
        panels[0]?.SetActive(isWin);
        panels[1]?.SetActive(!isWin);
        var next = level is null ? null : config?.GetLevelDataByLocation(level.location + 1);
        if (levelTitle is not null && level is not null)
            levelTitle.Value = string.Format(CultureInfo.InvariantCulture, "第{0}关 {1}", level.location + 1, level.title);
        continueButton?.SetActive(isWin && next is not null);
        if (isWin && data is not null && level is not null)
        {
            data.SetMissionStar(level.id, DataManager.MaxMissionStars);
            if (next is not null) data.SetMissionUnlock(next.id, true);
        }
    }

    public void ToMenu() => LevelPageActions.ToMenu();

    public void Restart() => LevelPageActions.Restart();

    /// <summary>
    /// To the next level: only when there is one (the last level's page stays as it is, its level intact); the level is
    /// cleaned up first.
    /// </summary>
    public void Continue()
    {
        var data = DataManager.Instance;
        var level = data?.currentLevelData;
        var next = level is null ? null : ConfigDataManager.Instance?.GetLevelDataByLocation(level.location + 1);
        if (next is null || data is null) return;
        Time.TimeScale = 1f;
        GameManager.Instance?.EndMission();
        data.currentLevelId = next.id;
        LevelScenes.ChangeScene(next.sceneName);
    }
}

/// <summary>The ways out of a level shared by the pause and finish pages.</summary>
public static class LevelPageActions
{
    public static void ToMenu()
    {
        Time.TimeScale = 1f;
        GameManager.Instance?.EndMission();
        LevelScenes.ChangeScene(LevelScenes.MenuScene);
    }

    /// <summary>Reloads the scene that is open, by its name, after the clean-up.</summary>
    public static void Restart()
    {
        Time.TimeScale = 1f;
        var name = SceneManager.ActiveScene.Name;
        GameManager.Instance?.EndMission();
        LevelScenes.ChangeScene(name);
    }
}

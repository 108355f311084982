using System.Collections;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Services.Analytics;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.Career.Screens;

/// <summary>
/// The game scene's screen root: the game panel (HUD), the pause panel and the two result panels. It is drawn in
/// front (sorting order 3) while the pause panel, the truck result panel or the guide pane is shown.
/// </summary>
public class GameCanvas : SingletonComponent<GameCanvas>
{
    public const int SortingOrder = 1;
    public const int FrontSortingOrder = 3;

    public Canvas? canvasSelf;
    public GamePanel? gamePanel;
    public PausePanel? pausePanel;
    public OverPanel? overPanel;
    public CarOverPanel? carOverPanel;

    protected override void Start()
    {
        canvasSelf ??= GetComponent<Canvas>();
        if (JobsDataManager.CurrentJobData?.jobsData is not { } job) return;
        BVAnalyst.Event("StartJob", job.jobName);
        string key = "HavePlay" + job.jobName;
        if (Prefs.GetInt(key, 0) != 0) return;
        BVAnalyst.Event("StartJobUnit", job.jobName);
        Prefs.SetInt(key, 1);
        Prefs.Save();
    }

    public bool PauseShown => pausePanel is not null && pausePanel && pausePanel.SceneObject.ActiveSelf;
    public bool OverShown => overPanel is not null && overPanel && overPanel.SceneObject.ActiveSelf;
    public bool CarOverShown => carOverPanel is not null && carOverPanel && carOverPanel.SceneObject.ActiveSelf;
    public bool GuideShown => gamePanel is not null && gamePanel && gamePanel.GuideShown;
    public bool TimeUpShown => gamePanel?.jobTimeUpPane is { } p && p && p.SceneObject.ActiveSelf;

    protected override void Update()
    {
        if (canvasSelf is not null)
        {
            int order = PauseShown || OverShown || GuideShown ? FrontSortingOrder : SortingOrder;
            if (canvasSelf.SortingOrder != order) canvasSelf.SortingOrder = order;
        }
        if (DriveDevKeys.Enabled && Input.GetKeyDown(KeyCode.R) && SceneManager.ActiveScene is { } scene)
            SceneManager.LoadScene(scene.Name);
    }
}

/// <summary>
/// The HUD: the job clock, the pause button and the run-end dispatch that the other screens call
/// (<see cref="GameWin"/>, <see cref="GameOver"/>). Escape opens the pause panel.
/// </summary>
public class GamePanel : Behaviour, ICancelHandler
{
    public Text? jobTimeText;
    public JobTimeUpPane? jobTimeUpPane;
    /// <summary>The first-job tutorial's pane, when the scene places one.</summary>
    public SceneObject? guidePane;
    public CanvasGroup? canvasGroup;

    /// <summary>Whether the first-job tutorial runs in this scene (the tutorial sets it); the guide pane shows when it does.</summary>
    public static Func<bool> FirstMissionGameGuide = () => false;

    public bool GuideShown => guidePane is not null && guidePane && guidePane.ActiveSelf;

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (guidePane is not null) guidePane.SetActive(FirstMissionGameGuide());
    }

    protected override void Update()
    {
        if (jobTimeText is null) return;
        var job = JobsDataManager.CurrentJobData;
        string text = job is null || PlayerController.IsStopTime ? "" : string.Format(Economy.CareerFormats.Ui, "任务剩余时间\n{0}", GameTool.TimeToString(job.TimeLeave));
        if (jobTimeText.Value != text) jobTimeText.Value = text;
    }

    /// <summary>The truck result panel as a win.</summary>
    public static void GameWin() => GameCanvas.Instance?.overPanel?.Show(true);

    /// <summary>Ends the run as lost: the free-drive result in car mode, the truck result panel otherwise.</summary>
    public static void GameOver()
    {
        var canvas = GameCanvas.Instance;
        if (canvas is null) return;
        if (DataManager.GameMode != GameMode.Truck) canvas.carOverPanel?.Show();
        else canvas.overPanel?.Show(false);
    }

    public static void PauseButton() => GameCanvas.Instance?.pausePanel?.Show(null);

    /// <summary>Escape opens the pause panel while the run goes on and no other pane takes it.</summary>
    public bool CanCancel
    {
        get
        {
            var canvas = GameCanvas.Instance;
            if (canvas is null || canvas.PauseShown || canvas.OverShown || canvas.CarOverShown || canvas.GuideShown || canvas.TimeUpShown) return false;
            return PlayerController.Instance is not null;
        }
    }

    public void OnCancel() => PauseButton();
}

/// <summary>Covers the screen in black until the driving rules exist, then fades out over 0.5 s.</summary>
public class GameBlackCover : Behaviour
{
    public CanvasGroup? canvasGroup;

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        StartCoroutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        while (PlayerController.Instance is null) yield return null;
        if (canvasGroup is null) { SceneObject.SetActive(false); yield break; }
        canvasGroup.FadeTo(0f, 0.5f).SetUnscaled().SetEase(Ease.InSine).OnComplete(() => { if (IsAlive) SceneObject.SetActive(false); });
    }
}

/// <summary>The cruise-control button: toggles the request and shows whether cruise control holds the speed.</summary>
public class AutoCruiseButton : Behaviour
{
    public Image? buttonImage;
    /// <summary>Off, on.</summary>
    public Sprite?[] buttonSprites = new Sprite?[2];
    /// <summary>Colours of the off and on states (the pictures are tinted by them).</summary>
    public Trakora.Engine.Rendering.Color offColor = UISkin.Flat, onColor = UISkin.Success;

    public void TouchButton()
    {
        if (PlayerController.Instance is { } pc) pc.IsAutoCruise = !pc.IsAutoCruise;
    }

    protected override void Update()
    {
        if (buttonImage is null) return;
        var pc = PlayerController.Instance;
        bool on = pc is not null && (pc.IsAutoCruise || pc.carController is { PermanentThrottle: true });
        var sprite = buttonSprites.Length > 1 ? buttonSprites[on ? 1 : 0] : null;
        if (sprite is not null && buttonImage.Sprite != sprite) buttonImage.Sprite = sprite;
        var c = on ? onColor : offColor;
        if (buttonImage.Color != c) buttonImage.Color = c;
    }
}

/// <summary>The rescue button: puts the vehicle back on the road at its last safe place.</summary>
public class RescueButton : Behaviour
{
    public void TouchButton()
    {
        if (PlayerPoint.Instance is { } keeper) keeper.ResetPosition();
    }
}

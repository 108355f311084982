using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Foundation.Audio;
using Trakora.World.Vehicle;

namespace Trakora.Career.Screens;

/// <summary>
/// The first-job tutorial on the game panel: fourteen steps of text and voice. A fly-over of the world through the
/// tutorial cameras, the story of the new company, then each driving control lifted above a dark cover and pointed at
/// (with its keys named beside it), and finally the route on the minimap. The job clock stands still while it shows.
/// </summary>
public class GuidePane : Behaviour
{
    public const string VoiceFolder = "教学音效/";
    /// <summary>Seconds each fly-over camera is shown, and the length of each fade to black and back.</summary>
    public const float CameraTime = 5f, FadeTime = 0.5f;
    /// <summary>The cover's darkness while a control is lifted above it.</summary>
    public const float DimAlpha = 0.62f;

    public Image? coverBlack;
    public Text? guideText;
    /// <summary>The layer above the cover that a presented control is lifted into.</summary>
    public RectTransform? uiParent;
    public RectTransform? pointRect;
    public Button? nextButton;
    public SceneObject? textPane;
    /// <summary>The keys of the control pointed at.</summary>
    public Text? keyText;
    public RectTransform? gear, gas, brake, wheelPane, pauseButton, autoCruise, changeCamera, mapPoint;
    /// <summary>The game panel: faded out while the fly-over runs, back at the last step.</summary>
    public CanvasGroup? gamePanel;
    /// <summary>The minimap's object (hidden during the fly-over) and its guide marker (shown at the last step).</summary>
    public SceneObject? miniMap, mapGuideMark;
    public Transform? lastParent;
    public int currentStep;
    public bool isCameraStart;

    /// <summary>Plans the first route at the last step (the route planner sets it).</summary>
    public static Action? StartFirstNavigation;

    /// <summary>The steps' texts, in order (steps 6 and 14 have none).</summary>
    public static readonly string[] Texts =
    [
        "欢迎来到Trakora！",
        "在这里，您将驾驶卡车往返于各个城市之间，一路领略沿途的美景!",
        "让我们开启体验之旅吧！",
        "恭喜您拥有了属于自己的运输公司，由于缺少资金，你只买得起一辆二手微卡。",
        "不过没关系，只要努力奋斗，您一定会拥有自己满意的卡车。",
        "接下来，先试试这辆车的车况吧。",
        "",
        "这里是油门和刹车，向前行驶一段距离，然后停下",
        "这里是方向控制和转向灯",
        "可在暂停界面选择适合你的操控方式",
        "这里是定速巡航，开启后不用踩油门踏板就可以自动保持车速",
        "点击这里，可以切换镜头视角",
        "车辆问题不大，现在，开着这辆车回到石家庄物流中心，开启您的创业之路吧。",
        "已为您设定导航，点击这里可查看。",
    ];

    /// <summary>The steps' voices (steps 6 and 14 have none).</summary>
    public static readonly string[] Voices =
    [
        "jx_1", "jx_1_1", "jx_1_2", "jx_2", "jx_3", "jx_4", "", "jx_6", "jx_7", "可在暂停界面选择适合", "jx_8", "jx_9", "jx_10", "jx_11",
    ];

    /// <summary>The desktop keys named beside each lifted control.</summary>
    public static readonly string[] Keys =
    [
        "", "", "", "", "", "", "", "键盘：W / ↑ 油门   S / ↓ 刹车", "键盘：A D / ← → 转向   Q E 转向灯", "键盘：Esc 暂停", "键盘：X 定速巡航",
        "键盘：C 切换视角", "", "键盘：M 放大地图",
    ];

    private readonly List<(RectTransform Control, Transform Parent, int Index)> _lifted = new();
    private bool _started;

    /// <summary>True while the pane is shown (the job clock stands still).</summary>
    public bool Shown => IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>The shown guide pane, or none.</summary>
    public static GuidePane? Current { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Current = this;
        if (GameCanvas.Instance?.gamePanel is { } panel && panel.guidePane is null) panel.guidePane = SceneObject;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start()
    {
        base.Start();
        currentStep = 0;
        GuideCameraUnit.currentID = 0;
        if (coverBlack is not null) coverBlack.SceneObject.SetActive(false);
        pointRect?.SceneObject.SetActive(false);
        if (keyText is not null) keyText.Value = "";
    }

    protected override void Update()
    {
        base.Update();
        // Enter (or the space bar) is the next button on the desktop.
        if (_started && nextButton is { } next && next.SceneObject.ActiveInHierarchy && next.Interactable
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
            NextButton();
        // Waits frame by frame for the driving rules, then presents the first step 0.1 s later.
        if (_started || PlayerController.Instance is null) return;
        _started = true;
        Invoke(nameof(PresentCurrent), 0.1f);
    }

    /// <summary>The controls the tutorial points at, found on the game's canvas.</summary>
    public sealed record Controls(RectTransform? Gear, RectTransform? Gas, RectTransform? Brake, RectTransform? WheelPane,
        RectTransform? PauseButton, RectTransform? AutoCruise, RectTransform? ChangeCamera, RectTransform? MapPoint);

    /// <summary>Sorting order of the guide's canvas: in front of the game's screens, below the shared pop-ups.</summary>
    public const int SortingOrder = 30;

    /// <summary>Builds the pane (hidden) on a canvas of its own in front of the game panel, pointing at <paramref name="controls"/>.</summary>
    public static GuidePane Build(Controls controls, CanvasGroup? gamePanel)
    {
        var root = UIFactory.CreateCanvas("GuidePane", SortingOrder);
        var pane = root.SceneObject.AddComponent<GuidePane>();
        var cover = UIFactory.CreateImage(root, "CoverBlack", Vector2.Zero, new Color(0, 0, 0, DimAlpha), UISkin.Square);
        cover.RectTransform.Stretch();
        cover.SceneObject.SetActive(false);
        pane.coverBlack = cover;
        pane.uiParent = UIFactory.CreateRect("UIParent", root);
        pane.uiParent.Stretch();

        var text = UIFactory.CreatePanel(root, "TextPane", new Vector2(1480, 250), UISkin.PanelRaised.WithAlpha(0.96f)).RectTransform;
        text.AnchorMin = text.AnchorMax = text.Pivot = new Vector2(0.5f, 0);
        text.AnchoredPosition = new Vector2(-60, 40);
        var portrait = UIFactory.CreateImage(text, "Portrait", new Vector2(190, 190), Color.White, MenuPictures.Icon("emblem"));
        portrait.RectTransform.AnchorMin = portrait.RectTransform.AnchorMax = portrait.RectTransform.Pivot = new Vector2(0, 0.5f);
        portrait.RectTransform.AnchoredPosition = new Vector2(28, 0);
        portrait.RaycastTarget = false;
        var say = UIFactory.CreateText(text, "GuideText", "", 40, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(880, 200));
        say.RectTransform.AnchorMin = say.RectTransform.AnchorMax = say.RectTransform.Pivot = new Vector2(0, 0.5f);
        say.RectTransform.AnchoredPosition = new Vector2(246, 0);
        say.LineSpacing = 1.2f;
        pane.guideText = say;
        var next = UIFactory.CreateButton(text, "NextButton", "下一步", new Vector2(280, 110), ButtonStyle.Primary, pane.NextButton, 44);
        next.RectTransform.AnchorMin = next.RectTransform.AnchorMax = next.RectTransform.Pivot = new Vector2(1, 0.5f);
        next.RectTransform.AnchoredPosition = new Vector2(-30, 0);
        MenuUi.KeyCap(next.Transform, "EnterKey", "Enter", MenuUi.TopRight, new Vector2(-10, -8));
        pane.nextButton = next;
        pane.textPane = text.SceneObject;

        var pointer = UIFactory.CreateRect("PointRect", root);
        pointer.SizeDelta = new Vector2(120, 120);
        pointer.Pivot = new Vector2(0.5f, 0f);
        var hand = UIFactory.CreateImage(pointer, "Hand", new Vector2(110, 110), Color.White, MenuPictures.Icon("pointer"));
        hand.RectTransform.AnchorMin = hand.RectTransform.AnchorMax = hand.RectTransform.Pivot = new Vector2(0.5f, 0f);
        hand.RaycastTarget = false;
        hand.RectTransform.AnchorPosYTo(30f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        pointer.SceneObject.SetActive(false);
        pane.pointRect = pointer;
        pane._handDown = hand;
        pane._handUp = MenuPictures.Icon("pointer_up");
        pane._handDownSprite = hand.Sprite;
        var keys = UIFactory.CreateText(root, "KeyText", "", 32, Color.FromHex("#FFE7A0"), TextAnchor.MiddleCenter, new Vector2(760, 60));
        keys.ShadowOffset = 3;
        pane.keyText = keys;

        (pane.gear, pane.gas, pane.brake, pane.wheelPane) = (controls.Gear, controls.Gas, controls.Brake, controls.WheelPane);
        (pane.pauseButton, pane.autoCruise, pane.changeCamera, pane.mapPoint) = (controls.PauseButton, controls.AutoCruise, controls.ChangeCamera, controls.MapPoint);
        pane.gamePanel = gamePanel;
        root.SceneObject.SetActive(false);
        return pane;
    }

    public void PresentCurrent() => Present(currentStep);

    /// <summary>The next button.</summary>
    public void NextButton()
    {
        currentStep += 1;
        Present(currentStep);
    }

    private static void Voice(int step)
    {
        if (step < Voices.Length && Voices[step].Length > 0) GameSoundManager.PlayClip(VoiceFolder + Voices[step]);
    }

    private void Say(int step)
    {
        if (guideText is not null && step < Texts.Length) guideText.Value = Texts[step];
        if (keyText is not null) keyText.Value = step < Keys.Length ? Keys[step] : "";
        Voice(step);
    }

    public void Present(int step)
    {
        switch (step)
        {
            case 0:
                if (gamePanel is not null) gamePanel.Alpha = 0f;
                coverBlack?.SceneObject.SetActive(false);
                pointRect?.SceneObject.SetActive(false);
                Say(0);
                StartFlyOver();
                break;
            case 1:
            case 2:
                Say(step);
                break;
            case 3:
            case 4:
            case 5:
                EndFlyOver();
                Say(step);
                break;
            case 6:
                pointRect?.SceneObject.SetActive(true);
                Dim(true);
                currentStep = 7;
                Present(7);
                break;
            case 7:
                Say(7);
                Lift(gas, useGuidePane: true);
                Lift(brake, useGuidePane: false);
                if (gas is not null && brake is not null) PointAt((Centre(gas) + Centre(brake)) * 0.5f, gas.Rect.Height);
                else PointAt(gas ?? brake);
                break;
            case 8: ShowControl(8, wheelPane); break;
            case 9: ShowControl(9, pauseButton); break;
            case 10: ShowControl(10, autoCruise); break;
            case 11: ShowControl(11, changeCamera); break;
            case 12:
                ReturnLifted();
                Dim(false);
                pointRect?.SceneObject.SetActive(false);
                Say(12);
                break;
            case 13:
                if (gamePanel is not null) gamePanel.Alpha = 1f;
                if (mapPoint is not null) { pointRect?.SceneObject.SetActive(true); PointAt(mapPoint); }
                else pointRect?.SceneObject.SetActive(false);
                textPane?.SetActive(false);
                nextButton?.SceneObject.SetActive(false);
                Say(13);
                mapGuideMark?.SetActive(true);
                Tweening.DelayedCall(0.1f, () => { if (IsAlive) NextButton(); });
                var mark = mapGuideMark;
                Tweening.DelayedCall(CameraTime, () => { if (mark is not null && mark.IsAlive) mark.SetActive(false); });
                StartFirstNavigation?.Invoke();
                break;
            default:
                ReturnLifted();
                SceneObject.SetActive(false);
                break;
        }
    }

    private void ShowControl(int step, RectTransform? control)
    {
        ReturnLifted();
        Say(step);
        Lift(control, useGuidePane: false);
        PointAt(control);
    }

    private void Dim(bool on)
    {
        if (coverBlack is null) return;
        coverBlack.KillTweens();
        coverBlack.Color = new Color(0, 0, 0, DimAlpha);
        coverBlack.SceneObject.SetActive(on);
    }

    /// <summary>Moves a control above the cover; it goes back to its own parent and place among its siblings afterwards.</summary>
    private void Lift(RectTransform? control, bool useGuidePane)
    {
        if (control is null || control.Parent is null) return;
        lastParent = control.Parent;
        _lifted.Add((control, control.Parent, control.GetSiblingIndex()));
        var to = useGuidePane || uiParent is null ? Transform : uiParent;
        control.SetParent(to, true);
        control.SetAsLastSibling();
    }

    /// <summary>Every lifted control back under its own parent at its own place.</summary>
    public void ReturnLifted()
    {
        for (int i = _lifted.Count - 1; i >= 0; i--)
        {
            var (control, parent, index) = _lifted[i];
            if (!control.IsAlive || !parent.IsAlive) continue;
            control.SetParent(parent, true);
            control.SetSiblingIndex(index);
        }
        _lifted.Clear();
    }

    private void PointAt(RectTransform? control)
    {
        if (control is null) { pointRect?.SceneObject.SetActive(false); return; }
        pointRect?.SceneObject.SetActive(true);
        PointAt(Centre(control), control.Rect.Height);
    }

    /// <summary>The middle of a control in world units, whatever its pivot (the HUD's corner buttons pivot on their corner).</summary>
    private static Vector3 Centre(RectTransform control)
    {
        var r = control.WorldRect;
        return new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, control.Position.Z);
    }

    private Image? _handDown;
    private Sprite? _handUp, _handDownSprite;

    /// <summary>Height of the pointer with its bounce, and the room the key line takes beside it.</summary>
    private const float PointerHeight = 150f, KeyLineHeight = 60f, LabelRoom = 44f;

    /// <summary>
    /// The pointer above a control, pointing down at it; under it, pointing up, where the screen leaves no room above
    /// (the buttons along the top). The key line goes beyond the pointer and is kept inside the screen.
    /// </summary>
    private void PointAt(Vector3 world, float height)
    {
        if (pointRect is null) return;
        pointRect.Position = world;
        var centre = pointRect.AnchoredPosition;
        var screen = Transform is RectTransform rt ? rt.Rect.Size : new Vector2(1920, 1080);
        bool below = centre.Y + height * 0.5f + PointerHeight + KeyLineHeight > screen.Y * 0.5f;
        if (_handDown is not null && _handUp is not null && _handDownSprite is not null)
        {
            _handDown.Sprite = below ? _handUp : _handDownSprite;
            var hand = _handDown.RectTransform;
            hand.AnchorMin = hand.AnchorMax = hand.Pivot = new Vector2(0.5f, below ? 1f : 0f);
        }
        pointRect.Pivot = new Vector2(0.5f, below ? 1f : 0f);
        // The hand bounces 30 units up: under a control it starts that far lower, and clear of the label the round
        // buttons carry under them, so it never covers either.
        pointRect.AnchoredPosition = centre + new Vector2(0, below ? -height * 0.5f - 30f - LabelRoom : height * 0.5f);
        if (keyText is null || keyText.Value.Length == 0) return;
        var keys = keyText.RectTransform;
        float y = pointRect.AnchoredPosition.Y + (below ? -PointerHeight - KeyLineHeight * 0.5f : PointerHeight + KeyLineHeight * 0.5f);
        float halfWidth = Math.Max(0f, screen.X * 0.5f - keys.SizeDelta.X * 0.5f - 10f);
        keys.AnchoredPosition = new Vector2(Math.Clamp(pointRect.AnchoredPosition.X, -halfWidth, halfWidth), y);
    }

    // ------------------------------------------------------------------ fly-over

    private Tween? _next;
    private SceneObject? _hiddenVehicle;
    private Camera? _drivingCamera;

    private void StartFlyOver()
    {
        isCameraStart = true;
        // The driving camera rests while a tutorial camera shows the world (which then measures its distances from it).
        if (GuideCameraUnit.All.Count > 0 && Camera.Main is { } main && main.GetComponent<GuideCameraUnit>() is null)
        {
            _drivingCamera = main;
            main.Enabled = false;
        }
        GuideCameraUnit.ShowNext();
        _next?.Kill();
        _next = Tweening.DelayedCall(CameraTime, NextCamera);
        _hiddenVehicle = Player.Instance?.SceneObject;
        _hiddenVehicle?.SetActive(false);
        miniMap?.SetActive(false);
    }

    private void NextCamera()
    {
        if (!isCameraStart || !IsAlive || coverBlack is null) return;
        coverBlack.KillTweens();
        coverBlack.Color = new Color(0, 0, 0, 0);
        coverBlack.SceneObject.SetActive(true);
        coverBlack.FadeTo(1f, FadeTime).OnComplete(() =>
        {
            if (!isCameraStart || !IsAlive) return;
            GuideCameraUnit.ShowNext();
            _next = Tweening.DelayedCall(CameraTime, NextCamera);
            coverBlack.FadeTo(0f, FadeTime).OnComplete(() => { if (coverBlack.IsAlive && isCameraStart) coverBlack.SceneObject.SetActive(false); });
        });
    }

    /// <summary>Ends the fly-over (nothing when it has ended): the vehicle and the minimap back, the world streamed around the vehicle.</summary>
    public void EndFlyOver()
    {
        if (!isCameraStart) return;
        isCameraStart = false;
        _next?.Kill();
        _next = null;
        if (_hiddenVehicle is not null && _hiddenVehicle.IsAlive) _hiddenVehicle.SetActive(true);
        _hiddenVehicle = null;
        if (_drivingCamera is not null && _drivingCamera.IsAlive) _drivingCamera.Enabled = true;
        _drivingCamera = null;
        Trakora.World.Chunks.BuildingManager.Instance?.UpdateChunck(null);
        miniMap?.SetActive(true);
        GuideCameraUnit.HideAll();
        if (coverBlack is not null)
        {
            coverBlack.KillTweens();
            coverBlack.SceneObject.SetActive(false);
        }
    }
}

/// <summary>
/// Shows the guide pane at the start of a guided run (the first main job unfinished), pointing at the real controls:
/// the pedals and the steering of the on-screen controls' canvas it sits on, the pause, cruise and camera buttons
/// of the game panel, and the minimap. The game panel then knows the pane (its clock stands while the pane shows),
/// the last step plans the first route, and the number plate stays hidden during that run.
/// </summary>
public class GuideStarter : Behaviour
{
    public GuidePane? pane;
    /// <summary>The game screen whose panel the pane belongs to.</summary>
    public GameCanvas? hud;

    /// <summary>Places the starter on the game scene's on-screen controls canvas, beside the game screen <paramref name="hud"/>.</summary>
    public static GuideStarter Place(RectTransform driveCanvas, GameCanvas? hud)
    {
        LicenseNumberPlantController.FirstMissionGameGuide = () => GuideController.FirstMissionGameGuide;
        GamePanel.FirstMissionGameGuide = () => GuideController.FirstMissionGameGuide;
        GuidePane.StartFirstNavigation = () => Trakora.World.Navigation.NavigationManager.Instance?.StartFirstNavigation();
        var starter = driveCanvas.SceneObject.AddComponent<GuideStarter>();
        starter.hud = hud;
        return starter;
    }

    /// <summary>
    /// Decides as the scene starts, with the job the menu held (a scene opened straight, which holds its job later,
    /// runs without the guide).
    /// </summary>
    protected override void Start()
    {
        base.Start();
        if (!GuideController.FirstMissionGameGuide) return;
        var panel = hud is not null && hud ? hud.gamePanel : null;
        RectTransform? OnHud(string name) => panel is null ? null : Shown(panel.Transform, name);
        RectTransform? OnDrive(string name) => Shown(Transform, name);
        var map = Trakora.World.Navigation.MinimapController.Instance;
        var mapRect = map?.uiRoot;
        var controls = new GuidePane.Controls(OnHud("GearLever"), OnDrive("Throttle"), OnDrive("Brake"),
            OnDrive("Wheel") ?? OnDrive("Stick") ?? OnDrive("Left"), OnHud("PauseButton"), OnHud("AutoCruiseButton"),
            OnHud("CameraButton"), mapRect ?? OnHud(GameHud.MinimapSlotName));
        var group = panel?.canvasGroup ?? SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        pane = GuidePane.Build(controls, group);
        pane.miniMap = mapRect?.SceneObject;
        pane.mapGuideMark = Trakora.World.Navigation.MiniMapManager.Instance?.guidePoint;
        pane.SceneObject.SetActive(true);
        if (panel is not null) panel.guidePane = pane.SceneObject;
    }

    /// <summary>The first shown object named <paramref name="name"/> below <paramref name="root"/>, depth first.</summary>
    private static RectTransform? Shown(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.Name == name && child is RectTransform rt) return rt;
            if (Shown(child, name) is { } hit) return hit;
        }
        return null;
    }
}

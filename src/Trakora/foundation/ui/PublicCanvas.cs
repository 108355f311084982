using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Veltra.Template;

namespace Trakora.Foundation.UI;

/// <summary>
/// The truck game's shared canvas of pop-ups: the message pop-up, the confirm pop-up, the waiting overlay, the
/// rewarded-video overlay, floating tips and the slots other screens reach (currency shop, screen flash, fuel-ticket
/// pop-up). Every static entry point does nothing while no public canvas is registered.
/// </summary>
public class PublicCanvas : SingletonComponent<PublicCanvas>
{
    /// <summary>The currency shop, the screen flash and the fuel-ticket pop-up, set by the scene that carries the canvas.</summary>
    public Behaviour? shopPanel, lightShakePopup, buyEnergyPopUp;
    public PopUpPanel? popUpPanel;
    public PopUpTwoButtonPanel? popUpTwoButtonPanel;
    public RoundPopup? roundPopup;
    public VideoRoundPopup? videoRoundPopup;
    /// <summary>Template of a floating tip (carrying <see cref="TipsUnit"/>); inactive; where new tips start.</summary>
    public SceneObject? tipTemplate;

    /// <summary>Sorting order of the shared canvas: above the screens, below the developer overlay.</summary>
    public const int SortingOrder = 50;

    /// <summary>Makes a floating tip that rises and fades.</summary>
    public static void CreateTip(string text)
    {
        var pc = Instance;
        if (pc is null) return;
        TipsUnit.CreateFrom(pc.tipTemplate, pc.Transform, text);
    }

    /// <summary>Builds a public canvas with every pop-up in the game's look (scenes that carry the canvas call this).</summary>
    public static PublicCanvas Build(string name = "PublicCanvas")
    {
        var root = UIFactory.CreateCanvas(name, SortingOrder);
        var pc = root.SceneObject.AddComponent<PublicCanvas>();
        pc.popUpPanel = PopUpPanel.Build(root);
        pc.popUpTwoButtonPanel = PopUpTwoButtonPanel.Build(root);
        pc.roundPopup = RoundPopup.Build(root);
        pc.videoRoundPopup = VideoRoundPopup.Build(root);
        pc.tipTemplate = TipsUnit.BuildTemplate(root).SceneObject;
        return pc;
    }
}

/// <summary>Shared building of a pop-up: a darkened backdrop that takes the pointer and a centred window ("pane").</summary>
internal static class PopUpLayout
{
    public static (RectTransform Root, RectTransform Pane) Window(Transform parent, string name, Vector2 size)
    {
        var root = UIFactory.CreateRect(name, parent);
        root.Stretch();
        UIFactory.CreateBackdrop(root);
        var pane = UIFactory.CreatePanel(root, "Pane", size, UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        return (root, pane);
    }

    public static void OpenPane(RectTransform? pane)
    {
        if (pane is null) return;
        pane.KillTweens();
        pane.LocalScale = Vector3.Zero;
        pane.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public static Text Message(RectTransform pane, Vector2 size)
    {
        var t = UIFactory.CreateText(pane, "ShowText", "", UISkin.FontBody + 4, UISkin.Text, TextAnchor.MiddleCenter, size);
        t.RectTransform.AnchoredPosition = new Vector2(0, 50);
        t.LineSpacing = 1.1f;
        return t;
    }
}

/// <summary>The one-button message pop-up: what the player must see ("确定" closes it and runs the kept action).</summary>
public class PopUpPanel : Behaviour, ICancelHandler
{
    public Text? showText;
    public Text? buttonText;
    public Action? action;
    public RectTransform? pane;

    /// <summary>Opens the shared message pop-up (nothing without a public canvas).</summary>
    public static void Show(string? content, Action? okAction = null, string? button = "确定")
        => PublicCanvas.Instance?.popUpPanel?.ToShow(content, button, okAction);

    public void ToShow(string? content, string? button, Action? okAction)
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (showText is not null) showText.Value = content ?? "";
        if (buttonText is not null) buttonText.Value = button ?? "";
        action = okAction;
        PopUpLayout.OpenPane(pane);
        // Enter presses the button.
        buttonText?.SceneObject.GetComponentInParent<Button>()?.Select();
    }

    /// <summary>The button: hides the pop-up, then runs the kept action.</summary>
    public void CloseButton()
    {
        SceneObject.SetActive(false);
        var a = action;
        a?.Invoke();
    }

    public void OnCancel() => CloseButton();

    internal static PopUpPanel Build(Transform parent)
    {
        var (root, pane) = PopUpLayout.Window(parent, "PopUpPanel", new Vector2(900, 520));
        var p = root.SceneObject.AddComponent<PopUpPanel>();
        p.pane = pane;
        p.showText = PopUpLayout.Message(pane, new Vector2(780, 300));
        var ok = UIFactory.CreateButton(pane, "OkButton", "确定", new Vector2(320, 96), ButtonStyle.Primary, p.CloseButton);
        ok.RectTransform.AnchoredPosition = new Vector2(0, -170);
        p.buttonText = ok.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
        root.SceneObject.SetActive(false);
        return p;
    }
}

/// <summary>The confirm pop-up: the first button closes it and runs the action, the second only closes it.</summary>
public class PopUpTwoButtonPanel : Behaviour, ICancelHandler
{
    public Text? showText, okButtonText, closeButtonText;
    public Action? action;
    public RectTransform? pane;

    public static void Show(string? content, Action? okAction, string? okButton = "确定", string? closeButton = "取消")
        => PublicCanvas.Instance?.popUpTwoButtonPanel?.ToShow(content, okAction, okButton, closeButton);

    public void ToShow(string? content, Action? okAction, string? okButton, string? closeButton)
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (showText is not null) showText.Value = content ?? "";
        if (okButtonText is not null) okButtonText.Value = okButton ?? "";
        if (closeButtonText is not null) closeButtonText.Value = closeButton ?? "";
        action = okAction;
        PopUpLayout.OpenPane(pane);
    }

    public void OKButton()
    {
        SceneObject.SetActive(false);
        var a = action;
        a?.Invoke();
    }

    public void CloseButton() => SceneObject.SetActive(false);

    public void OnCancel() => CloseButton();

    internal static PopUpTwoButtonPanel Build(Transform parent)
    {
        var (root, pane) = PopUpLayout.Window(parent, "PopUpTwoButtonPanel", new Vector2(960, 540));
        var p = root.SceneObject.AddComponent<PopUpTwoButtonPanel>();
        p.pane = pane;
        p.showText = PopUpLayout.Message(pane, new Vector2(840, 300));
        var close = UIFactory.CreateButton(pane, "CloseButton", "取消", new Vector2(300, 96), ButtonStyle.Flat, p.CloseButton);
        close.RectTransform.AnchoredPosition = new Vector2(-180, -180);
        var ok = UIFactory.CreateButton(pane, "OkButton", "确定", new Vector2(300, 96), ButtonStyle.Primary, p.OKButton);
        ok.RectTransform.AnchoredPosition = new Vector2(180, -180);
        p.okButtonText = ok.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
        p.closeButtonText = close.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
        root.SceneObject.SetActive(false);
        return p;
    }
}

/// <summary>The waiting overlay of a store purchase: closes itself at the latest 30 s after each opening.</summary>
public class RoundPopup : Behaviour
{
    public static void Show() => PublicCanvas.Instance?.roundPopup?.ToShow();
    public static void Hide() => PublicCanvas.Instance?.roundPopup?.ToHide();

    public void ToShow()
    {
        SceneObject.SetActive(true);
        Invoke(nameof(ToHide), 30f);
    }

    public void ToHide() => SceneObject.SetActive(false);

    internal static RoundPopup Build(Transform parent)
    {
        var root = UIFactory.CreateRect("RoundPopup", parent);
        root.Stretch();
        UIFactory.CreateBackdrop(root);
        var ring = UIFactory.CreateImage(root, "Indicator", new Vector2(140, 140), UISkin.Accent, UISkin.Ring);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.8f;
        ring.RaycastTarget = false;
        ring.SceneObject.AddComponent<Spinner>();
        var t = UIFactory.CreateText(root, "Text", "请稍候…", UISkin.FontBody, UISkin.Text);
        t.RectTransform.AnchoredPosition = new Vector2(0, -130);
        var p = root.SceneObject.AddComponent<RoundPopup>();
        root.SceneObject.SetActive(false);
        return p;
    }
}

/// <summary>Turns its object about z at a steady rate in real time (waiting indicators).</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = -360f / 0.75f;
    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 0, degreesPerSecond * Time.UnscaledDeltaTime));
}

/// <summary>
/// The overlay shown while a rewarded video plays: the game all but stops (time scale 0.0001) and all audio is
/// paused; a touch after 3 s closes it. Closing gives back the time scale that was in force when it opened (a
/// pause panel's near-stop survives a video started from it), and a close while it is not open leaves time alone.
/// </summary>
public class VideoRoundPopup : Behaviour
{
    /// <summary>Seconds of real time since it was shown.</summary>
    public float showTime;
    private float _timeScaleBefore = 1f;
    private bool _holdsTimeScale;
    /// <summary>Whether all audio was paused already when the overlay opened (the pause panel's silence).</summary>
    private bool _audioPausedBefore;

    public static void Show() => PublicCanvas.Instance?.videoRoundPopup?.ToShow();
    public static void Hide() => PublicCanvas.Instance?.videoRoundPopup?.ToHide();

    /// <summary>The player dismissed the overlay by a touch (a video that never reported back): payers stop waiting.</summary>
    public static event Action? onTouchClosed;

    public void ToShow()
    {
        if (SceneObject.ActiveSelf) return;
        showTime = 0;
        _timeScaleBefore = Time.TimeScale;
        _holdsTimeScale = true;
        _audioPausedBefore = AudioListener.Pause;
        Time.TimeScale = 0.0001f;
        SceneObject.SetActive(true);
        AudioListener.Pause = true;
    }

    protected override void Update() => showTime += Time.UnscaledDeltaTime;

    /// <summary>The full-screen button: closes the overlay once it has been up for more than 3 s.</summary>
    public void TouchScreen()
    {
        if (showTime <= 3f || !SceneObject.ActiveSelf) return;
        ToHide();
        onTouchClosed?.Invoke();
    }

    public void ToHide()
    {
        if (!_holdsTimeScale)
        {
            // A stray hide (a video button disabled while nothing plays) leaves time and sound alone.
            SceneObject.SetActive(false);
            return;
        }
        Time.TimeScale = _timeScaleBefore;
        _holdsTimeScale = false;
        SceneObject.SetActive(false);
        bool pausedBefore = _audioPausedBefore;
        Tweening.DelayedCall(0.1f, () => BackSound(pausedBefore), unscaled: true);
    }

    /// <summary>Gives back the pause state of all audio that the overlay found when it opened.</summary>
    private static void BackSound(bool pausedBefore) => AudioListener.Pause = pausedBefore;

    internal static VideoRoundPopup Build(Transform parent)
    {
        var root = UIFactory.CreateRect("VideoRoundPopup", parent);
        root.Stretch();
        var bg = UIFactory.CreateBackdrop(root);
        bg.Color = new Color(0, 0, 0, 0.8f);
        var p = root.SceneObject.AddComponent<VideoRoundPopup>();
        var touch = bg.SceneObject.AddComponent<Button>();
        touch.Transition = Transition.None;
        touch.OnClick.AddListener(p.TouchScreen);
        var ring = UIFactory.CreateImage(root, "Indicator", new Vector2(140, 140), UISkin.Secondary, UISkin.Ring);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.8f;
        ring.RaycastTarget = false;
        ring.SceneObject.AddComponent<Spinner>();
        var t = UIFactory.CreateText(root, "Text", "视频播放中…", UISkin.FontBody, UISkin.Text);
        t.RectTransform.AnchoredPosition = new Vector2(0, -130);
        root.SceneObject.SetActive(false);
        return p;
    }
}

/// <summary>A floating tip: scales in, rises by 500 over 2 s and fades out after 1.5 s (scaled time).</summary>
public class TipsUnit : Behaviour
{
    public RectTransform? rect;
    public CanvasGroup? canvasGroup;
    public Text? showText;

    protected override void Awake()
    {
        rect ??= Transform as RectTransform;
        canvasGroup ??= SceneObject.GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Makes a tip from <paramref name="template"/> under <paramref name="parent"/> (the template's own parent) at the
    /// template's place and starts it; nothing without a live template.
    /// </summary>
    public static TipsUnit? CreateFrom(SceneObject? template, Transform parent, string text)
    {
        if (template is null || !template.IsAlive) return null;
        var tip = EngineObject.Instantiate(template, parent);
        var src = (RectTransform)template.Transform;
        var rt = (RectTransform)tip.Transform;
        // Same parent as the template: copying the anchoring puts it at the template's place.
        rt.AnchorMin = src.AnchorMin; rt.AnchorMax = src.AnchorMax; rt.Pivot = src.Pivot;
        rt.SizeDelta = src.SizeDelta;
        rt.AnchoredPosition = src.AnchoredPosition;
        tip.SetActive(true);
        var unit = tip.GetComponent<TipsUnit>();
        unit?.Init(text);
        return unit;
    }

    public void Init(string text)
    {
        if (showText is not null) showText.Value = text;
        SceneObject.SetActive(true);
        var rt = rect ?? (RectTransform)Transform;
        rt.LocalScale = Vector3.Zero;
        var y = rt.AnchoredPosition.Y;
        rt.ScaleTo(1f, 0.2f).SetEase(Ease.InOutSine)
            .OnComplete(() => { if (rt.IsAlive) rt.AnchorPosYTo(y + 500, 2f); });
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.FadeTo(0f, 0.5f).SetDelay(1.5f).SetEase(Ease.OutSine).OnComplete(() =>
            {
                if (!IsAlive) return;
                SceneObject.SetActive(false);
                // A finished tip is not shown again: let it go instead of keeping one hidden object per tip.
                Destroy(SceneObject);
            });
        }
    }

    /// <summary>The shared canvas's tip template: a rounded label above the centre of the screen, inactive.</summary>
    public static RectTransform BuildTemplate(Transform parent)
    {
        var img = UIFactory.CreateImage(parent, "TipTemplate", new Vector2(760, 96), new Color(0.08f, 0.1f, 0.14f, 0.88f), UISkin.PillSprite);
        img.RaycastTarget = false;
        img.RectTransform.AnchoredPosition = new Vector2(0, 120);
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var t = UIFactory.CreateText(img.Transform, "Text", "", UISkin.FontBody, UISkin.Text);
        t.RectTransform.Stretch(24, 0, 24, 0);
        t.ResizeTextForBestFit = true; t.ResizeTextMaxSize = UISkin.FontBody; t.ResizeTextMinSize = 18;
        var unit = img.SceneObject.AddComponent<TipsUnit>();
        unit.rect = img.RectTransform;
        unit.canvasGroup = group;
        unit.showText = t;
        img.SceneObject.SetActive(false);
        return img.RectTransform;
    }
}

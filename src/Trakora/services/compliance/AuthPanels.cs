using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;

namespace Trakora.Services.Compliance;

/// <summary>
/// Base of the real-name pop-up panels: <see cref="dic"/> holds every object of the panel by name (the panel
/// included; the first of two equal names wins), <see cref="buttonFunc"/> the action of each named button.
/// </summary>
public abstract class PanelClass : Behaviour
{
    public readonly Dictionary<string, SceneObject> dic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Action> buttonFunc = new(StringComparer.Ordinal);

    /// <summary>Fills the name table, registers the buttons, binds their clicks, then hands the arguments to the panel.</summary>
    public void OnInit(params object?[] args)
    {
        dic.Clear();
        buttonFunc.Clear();
        Collect(SceneObject);
        Register(buttonFunc);
        foreach (var (name, action) in buttonFunc)
        {
            if (!dic.TryGetValue(name, out var o)) { Log.Warning("****PanelClass: no button " + name + " on " + SceneObject.Name); continue; }
            var button = o.GetComponent<Button>();
            if (button is null) continue;
            var a = action;
            button.OnClick.AddListener(() => a());
        }
        OnInitFunc(args);
    }

    private void Collect(SceneObject o)
    {
        dic.TryAdd(o.Name, o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject);
    }

    public abstract void OnInitFunc(object?[] args);
    public abstract void Register(Dictionary<string, Action> buttons);

    /// <summary>The component of a named child, or null.</summary>
    public T? Child<T>(string name) where T : Component => dic.TryGetValue(name, out var o) ? o.GetComponent<T>() : null;
    protected void Show(string name, bool on) { if (dic.TryGetValue(name, out var o)) o.SetActive(on); }
}

/// <summary>
/// The one-button notice ("PopuPanel"): "Content" shows argument 0; "CloseBtn" removes the panel, then runs argument 1.
/// It sits on its own modal canvas above everything else the game draws, and takes the back key so nothing below sees it.
/// </summary>
public class PopPanel : PanelClass, ICancelHandler
{
    public Action? cb;

    public override void OnInitFunc(object?[] args)
    {
        var content = Child<Text>("Content");
        if (content is not null) content.Value = args.Length > 0 ? args[0] as string ?? "" : "";
        cb = args.Length > 1 ? args[1] as Action : null;
        var pane = dic.TryGetValue("Pane", out var p) ? (RectTransform)p.Transform : null;
        if (pane is not null)
        {
            pane.LocalScale = Vector3.Zero;
            pane.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack).SetUnscaled();
        }
        Child<Button>("CloseBtn")?.Select();
    }

    public override void Register(Dictionary<string, Action> buttons) => buttons["CloseBtn"] = Close;

    private void Close()
    {
        Destroy(SceneObject);
        cb?.Invoke();
    }

    /// <summary>The back key does nothing while the notice is up.</summary>
    public void OnCancel() { }
}

/// <summary>
/// The forced real-name entry ("Tour_ForceAuthPanel"): argument 0 is the verify action (name, number, success,
/// failure with the message to show). "Auth_SubBtn" submits the two fields; a failure swaps to "ErrorGroup", whose
/// "Error_ReinputBtn" returns to "AuthGroup". Nothing else closes the panel.
/// </summary>
public class TourForceAuthPanel : PanelClass, ICancelHandler
{
    public delegate void VerifyAction(string name, string number, Action success, Action<string> failure);

    public VerifyAction? veryCB;
    private bool _waiting;

    /// <summary>True while a submitted identity is being checked.</summary>
    public bool Waiting => _waiting;

    public override void OnInitFunc(object?[] args)
    {
        veryCB = args.Length > 0 ? args[0] as VerifyAction : null;
        Show("AuthGroup", true);
        Show("ErrorGroup", false);
        SetWaiting(false);
        var name = Child<InputField>("Auth_InputName");
        var id = Child<InputField>("Auth_InputId");
        // By keyboard: Enter in the name goes on to the number, Enter in the number submits.
        name?.OnEndEdit.AddListener(_ => { if (EnterPressed && id is not null) StartCoroutine(Activate(id)); });
        id?.OnEndEdit.AddListener(_ => { if (EnterPressed) Submit(); });
        name?.ActivateInputField();
    }

    private static bool EnterPressed => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);

    /// <summary>Focuses a field from the next frame on, so the Enter that moved here does not end its edit at once.</summary>
    private static System.Collections.IEnumerator Activate(InputField field)
    {
        yield return null;
        if (field) field.ActivateInputField();
    }

    public override void Register(Dictionary<string, Action> buttons)
    {
        buttons["Auth_SubBtn"] = Submit;
        buttons["Error_ReinputBtn"] = Reinput;
    }

    private void Submit()
    {
        if (_waiting || veryCB is null) return;
        var name = (Child<InputField>("Auth_InputName")?.Text ?? "").Trim();
        var number = (Child<InputField>("Auth_InputId")?.Text ?? "").Trim();
        SetWaiting(true);
        veryCB(name, number, Success, Failure);
    }

    private void Success()
    {
        _waiting = false;
        if (this) Destroy(SceneObject);
    }

    private void Failure(string message)
    {
        if (!this) return;
        SetWaiting(false);
        var text = Child<Text>("Error_Text");
        if (text is not null) text.Value = message;
        Show("AuthGroup", false);
        Show("ErrorGroup", true);
        Child<Button>("Error_ReinputBtn")?.Select();
    }

    private void Reinput()
    {
        Show("AuthGroup", true);
        Show("ErrorGroup", false);
        if (Child<InputField>("Auth_InputId") is { } id) StartCoroutine(Activate(id));
    }

    private void SetWaiting(bool waiting)
    {
        _waiting = waiting;
        var button = Child<Button>("Auth_SubBtn");
        if (button is not null) button.Interactable = !waiting;
        var label = dic.TryGetValue("Auth_SubBtn", out var b) ? b.Transform.Find("Text")?.SceneObject.GetComponent<Text>() : null;
        if (label is not null) label.Value = waiting ? "正在验证…" : "提交认证";
    }

    /// <summary>The back key does nothing: identification cannot be skipped.</summary>
    public void OnCancel() { }
}

/// <summary>The two panel templates in the game's look, registered as code templates under their resource names.</summary>
public static class AuthPanels
{
    public const string PopPanelPath = "PopuPanel";
    public const string ForceAuthPanelPath = "Tour_ForceAuthPanel";
    /// <summary>Above the game's screens, the publisher's pop-ups (2500) and the ad screens (3000).</summary>
    public const int NoticeSortingOrder = 4000;
    public const int AuthSortingOrder = 2600;

    public static void EnsureRegistered()
    {
        if (!Resources.IsRegistered(PopPanelPath)) Resources.Register(PopPanelPath, BuildPopPanel);
        if (!Resources.IsRegistered(ForceAuthPanelPath)) Resources.Register(ForceAuthPanelPath, BuildForceAuthPanel);
    }

    private static (RectTransform Canvas, RectTransform Pane) Window(string name, int sorting, Vector2 size)
    {
        var canvas = UIFactory.CreateCanvas(name, sorting);
        var back = UIFactory.CreateBackdrop(canvas);
        back.Color = new Color(0.02f, 0.03f, 0.06f, 0.78f);
        var pane = UIFactory.CreatePanel(canvas, "Pane", size, UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        return (canvas, pane);
    }

    private static Text Header(RectTransform pane, string title, float top)
    {
        var strip = UIFactory.CreateImage(pane, "HeaderStrip", new Vector2(120, 8), UISkin.Accent, UISkin.PillSprite);
        strip.RectTransform.AnchorMin = strip.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        strip.RectTransform.AnchoredPosition = new Vector2(0, -top + 52);
        strip.RaycastTarget = false;
        var t = UIFactory.CreateText(pane, "Title", title, UISkin.FontTitle + 4, UISkin.Text, size: new Vector2(800, 70));
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        t.RectTransform.AnchoredPosition = new Vector2(0, -top);
        t.RaycastTarget = false;
        return t;
    }

    private static SceneObject BuildPopPanel()
    {
        var (canvas, pane) = Window(PopPanelPath, NoticeSortingOrder, new Vector2(1040, 600));
        canvas.SceneObject.AddComponent<PopPanel>();
        Header(pane, "温馨提示", 80);
        var content = UIFactory.CreateText(pane, "Content", "", UISkin.FontBody + 2, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(900, 280));
        content.RectTransform.AnchoredPosition = new Vector2(0, 10);
        content.HorizontalOverflow = HorizontalWrapMode.Wrap;
        content.LineSpacing = 1.25f;
        content.RaycastTarget = false;
        var close = UIFactory.CreateButton(pane, "CloseBtn", "确定", new Vector2(340, 100), ButtonStyle.Primary, null, 38);
        close.RectTransform.AnchoredPosition = new Vector2(0, -200);
        return canvas.SceneObject;
    }

    private static InputField Field(RectTransform group, string label, string name, string placeholder, float y, int limit)
    {
        var l = UIFactory.CreateText(group, name + "_Label", label, UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleRight, new Vector2(200, 80));
        l.RectTransform.AnchoredPosition = new Vector2(-330, y);
        l.RaycastTarget = false;
        var f = UIFactory.CreateInputField(group, name, placeholder, new Vector2(560, 84), limit);
        f.RectTransform.AnchoredPosition = new Vector2(90, y);
        return f;
    }

    private static SceneObject BuildForceAuthPanel()
    {
        var (canvas, pane) = Window(ForceAuthPanelPath, AuthSortingOrder, new Vector2(1100, 760));
        canvas.SceneObject.AddComponent<TourForceAuthPanel>();
        Header(pane, "实名认证", 70);

        var auth = UIFactory.CreateRect("AuthGroup", pane);
        auth.Stretch();
        var intro = UIFactory.CreateText(auth, "Intro",
            "根据国家有关规定，网络游戏用户须使用有效身份证件进行实名认证。未满18周岁的用户仅可在周五、周六、周日和法定节假日的20时至21时进入游戏。",
            UISkin.FontSmall, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(940, 120));
        intro.RectTransform.AnchoredPosition = new Vector2(0, 195);
        intro.HorizontalOverflow = HorizontalWrapMode.Wrap;
        intro.LineSpacing = 1.2f;
        intro.RaycastTarget = false;
        Field(auth, "真实姓名", "Auth_InputName", "请输入身份证上的姓名", 70, 20);
        var id = Field(auth, "身份证号", "Auth_InputId", "请输入18位身份证号码", -40, 18);
        id.ValidateInput = (_, _, c) => char.IsAsciiDigit(c) ? c : c is 'x' or 'X' ? 'X' : '\0';
        var submit = UIFactory.CreateButton(auth, "Auth_SubBtn", "提交认证", new Vector2(400, 104), ButtonStyle.Primary, null, 40);
        submit.RectTransform.AnchoredPosition = new Vector2(0, -175);
        var privacy = UIFactory.CreateText(auth, "Footnote", "身份信息仅用于实名认证，游戏不保存您的身份证号码",
            UISkin.FontSmall - 4, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(900, 44));
        privacy.RectTransform.AnchoredPosition = new Vector2(0, -290);
        privacy.RaycastTarget = false;

        var error = UIFactory.CreateRect("ErrorGroup", pane);
        error.Stretch();
        var badge = UIFactory.CreateImage(error, "Error_Badge", new Vector2(120, 120), UISkin.Danger, UISkin.Circle);
        badge.RectTransform.AnchoredPosition = new Vector2(0, 120);
        badge.RaycastTarget = false;
        var cross = UIFactory.CreateImage(badge.Transform, "Error_Cross", new Vector2(64, 64), UISkin.Text, UISkin.IconClose);
        cross.RaycastTarget = false;
        var head = UIFactory.CreateText(error, "Error_Title", "认证未通过", UISkin.FontTitle, UISkin.Text, size: new Vector2(800, 64));
        head.RectTransform.AnchoredPosition = new Vector2(0, 10);
        head.RaycastTarget = false;
        var text = UIFactory.CreateText(error, "Error_Text", "", UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(900, 100));
        text.RectTransform.AnchoredPosition = new Vector2(0, -80);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RaycastTarget = false;
        var again = UIFactory.CreateButton(error, "Error_ReinputBtn", "重新输入", new Vector2(400, 104), ButtonStyle.Secondary, null, 40);
        again.RectTransform.AnchoredPosition = new Vector2(0, -220);
        error.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }
}

using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Trakora.Services.Bridge;
using Trakora.Services.Config;

namespace Trakora.Services.Compliance;

/// <summary>
/// The consent screen of the first scene: shown at start, it waits frame by frame until the privacy consent is
/// stored (and, with <see cref="waitForIdentity"/>, a birth date too), then loads the loading scene.
/// </summary>
public class PrivacyCanvas : Behaviour
{
    public Canvas? canvas;
    /// <summary>Also wait for the real-name step (the game's first scene has a real-name manager).</summary>
    public bool waitForIdentity = true;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.Enabled = false;
    }

    protected override void Start() => StartCoroutine(Wait());

    /// <summary>Whether the game may go on to the loading scene.</summary>
    public bool MayGoOn => PrivacyPopUp.HaveAgree && (!waitForIdentity || AuthClass.IsStored);

    private IEnumerator Wait()
    {
        if (canvas is not null) canvas.Enabled = true;
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (MayGoOn) break;
        }
        if (canvas is not null) canvas.Enabled = false;
        SceneManager.LoadScene(1, LoadSceneMode.Single);
    }
}

/// <summary>The consent pop-up on the publisher's canvas: "同意" stores the consent, "不同意并退出" quits the game.</summary>
public class PrivacyPopUp : Behaviour, ICancelHandler
{
    /// <summary>Preference int: non-zero once the player accepted the privacy terms.</summary>
    public const string AgreeKey = "HavePrivacty";

    public RectTransform? pane;
    public Button? okButton;

    public static bool HaveAgree
    {
        get => Prefs.GetInt(AgreeKey, 0) != 0;
        set { Prefs.SetInt(AgreeKey, value ? 1 : 0); Prefs.Save(); }
    }

    /// <summary>Opens the consent pop-up; nothing without the publisher's canvas or once consent is stored.</summary>
    public static void Show()
    {
        var sdk = BVSDKCanvas.Instance;
        if (sdk is null || sdk.privacyPopUp is null || HaveAgree) return;
        if (sdk.privacyPopUp.ActiveSelf) return;
        sdk.privacyPopUp.SetActive(true);
        var p = sdk.privacyPopUp.GetComponent<PrivacyPopUp>();
        p?.okButton?.Select();   // Enter answers with the highlighted "同意"
        if (p?.pane is { } pane)
        {
            pane.LocalScale = Vector3.Zero;
            pane.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack).SetUnscaled();
        }
    }

    public void OKButton()
    {
        HaveAgree = true;
        SceneObject.SetActive(false);
        Log.Info("****PrivacyPopUp: consent given");
    }

    public void CancleButton()
    {
        Log.Info("****PrivacyPopUp: consent refused, the game quits");
        Application.Quit();
    }

    /// <summary>The back key does nothing: the player answers with one of the two buttons.</summary>
    public void OnCancel() { }

    public const string Body =
        "欢迎来到《卡车物流》！我们非常重视您的个人信息与隐私保护。开始游戏前，请仔细阅读《用户协议》与《隐私政策》。\n" +
        "按照国家防沉迷规定，您需要完成实名认证：姓名与身份证号码仅用于实名校验，游戏只保存由证件号码得出的出生日期，用于判断可游戏时段。游戏存档保存在您的电脑上。\n" +
        "点击“同意”即表示您已阅读并同意上述协议。";

    /// <summary>The pop-up in the game's look, inactive, under the publisher's canvas.</summary>
    public static PrivacyPopUp Build(Transform parent)
    {
        var root = UIFactory.CreateRect("PrivacyPopUp", parent);
        root.Stretch();
        var back = UIFactory.CreateBackdrop(root);
        back.Color = new Color(0.02f, 0.03f, 0.06f, 0.7f);
        var pane = UIFactory.CreatePanel(root, "Pane", new Vector2(1200, 720), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        var p = root.SceneObject.AddComponent<PrivacyPopUp>();
        p.pane = pane;

        var strip = UIFactory.CreateImage(pane, "HeaderStrip", new Vector2(120, 8), UISkin.Accent, UISkin.PillSprite);
        strip.RectTransform.AnchoredPosition = new Vector2(0, 318);
        strip.RaycastTarget = false;
        var title = UIFactory.CreateText(pane, "Title", "用户协议与隐私政策", UISkin.FontTitle + 4, UISkin.Text, size: new Vector2(900, 70));
        title.RectTransform.AnchoredPosition = new Vector2(0, 266);
        title.RaycastTarget = false;

        var body = UIFactory.CreateText(pane, "Content", Body, UISkin.FontBody - 2, UISkin.Text, TextAnchor.UpperLeft, new Vector2(1040, 250));
        body.RectTransform.AnchoredPosition = new Vector2(0, 95);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.LineSpacing = 1.3f;
        body.RaycastTarget = false;

        Link(pane, "UserButton", "《用户协议》", PrivacyButton.PrivacyType.User, new Vector2(-170, -95));
        Link(pane, "PrivacyButton", "《隐私政策》", PrivacyButton.PrivacyType.Privacy, new Vector2(170, -95));

        var cancel = UIFactory.CreateButton(pane, "CancleButton", "不同意并退出", new Vector2(380, 100), ButtonStyle.Flat, p.CancleButton, 36);
        cancel.RectTransform.AnchoredPosition = new Vector2(-220, -250);
        var ok = UIFactory.CreateButton(pane, "OKButton", "同意", new Vector2(380, 100), ButtonStyle.Primary, p.OKButton, 40);
        ok.RectTransform.AnchoredPosition = new Vector2(220, -250);
        p.okButton = ok;
        root.SceneObject.SetActive(false);
        return p;
    }

    private static void Link(RectTransform pane, string name, string label, PrivacyButton.PrivacyType type, Vector2 at)
    {
        var button = UIFactory.CreateButton(pane, name, label, new Vector2(300, 70), ButtonStyle.Flat, null, 32);
        button.RectTransform.AnchoredPosition = at;
        var img = button.SceneObject.GetComponent<Image>()!;
        img.Color = Color.Clear;
        var text = button.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        text.Color = Color.FromHex("#7FB2FF");
        var pb = button.SceneObject.AddComponent<PrivacyButton>();
        pb.privacyType = type;
        button.OnClick.AddListener(pb.TouchButton);
    }
}

/// <summary>A link to the privacy policy or the user agreement, opened in the system browser.</summary>
public class PrivacyButton : Behaviour
{
    public enum PrivacyType { Privacy = 0, User = 1 }

    public PrivacyType privacyType;

    public void TouchButton() => PolicyLinks.Open(privacyType == PrivacyType.User ? BVIDConfig.UserURL : BVIDConfig.PrivacyURL);
}

/// <summary>
/// Opens the publisher's links: only an absolute https link, or a page shipped with the game (a file inside the
/// assets folder). The link goes to the system opener as one argument, never through a shell.
/// </summary>
public static class PolicyLinks
{
    /// <summary>The shipped page a file link names, or null when the link is not a file link.</summary>
    private static string? LocalPage(Uri u) => u.IsFile ? u.LocalPath : null;

    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme == Uri.UriSchemeHttps) return Application.IsOpenableUrl(url, out _);
        if (LocalPage(u) is not { } path) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Resources.AssetsRoot)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full);
    }

    /// <summary>Opens the link when it may be opened; true when it was handed to the opener.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("****PolicyLinks: refused a link that is neither https nor a page shipped with the game");
            return false;
        }
        var u = new Uri(url!);
        return u.Scheme == Uri.UriSchemeHttps ? Application.OpenURL(url) : Application.OpenLocalPage(u.LocalPath);
    }
}

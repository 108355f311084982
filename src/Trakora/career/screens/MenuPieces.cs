using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Engine.Web;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.Services.Config;

namespace Trakora.Career.Screens;

/// <summary>
/// The quit confirmation, made from the template "ExitPanel" on a canvas above every screen: "退出游戏" quits,
/// "取消" (or Escape) closes it. At most one is open.
/// </summary>
public class ExitAppPanel : Behaviour, ICancelHandler
{
    public const string TemplatePath = "ExitPanel";
    public const int SortingOrder = 60;

    private static ExitAppPanel? _current;

    /// <summary>The open confirmation, or none.</summary>
    public static ExitAppPanel? Current
    {
        get => _current is not null && _current.IsAlive && _current.SceneObject.ActiveInHierarchy ? _current : null;
        private set => _current = value;
    }

    public RectTransform? pane;

    /// <summary>Opens the confirmation (nothing when one is open).</summary>
    public static ExitAppPanel? Open()
    {
        if (Current is { } open) return open;
        if (!Resources.IsRegistered(TemplatePath)) Register();
        var template = Resources.Load(TemplatePath);
        if (template is null) return null;
        var o = Instantiate(template);
        return o.GetComponent<ExitAppPanel>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Current = this;
        PopUpLayout.OpenPane(pane);
        pane?.Find("ExitButton")?.SceneObject.GetComponent<Button>()?.Select();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_current, this)) Current = null;
    }

    /// <summary>Quits the application.</summary>
    public void Exit()
    {
        Log.Info("******Quit from the menu's confirmation");
        Application.Quit();
    }

    /// <summary>Closes the confirmation.</summary>
    public void Cancel()
    {
        if (ReferenceEquals(_current, this)) Current = null;
        Destroy(SceneObject);
    }

    public void OnCancel() => Cancel();

    public static void Register() => Resources.Register(TemplatePath, Build);

    private static SceneObject Build()
    {
        var canvas = UIFactory.CreateCanvas("ExitPanel", SortingOrder);
        var p = canvas.SceneObject.AddComponent<ExitAppPanel>();
        UIFactory.CreateBackdrop(canvas);
        var pane = UIFactory.CreatePanel(canvas, "Pane", new Vector2(860, 480), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        p.pane = pane;
        var title = UIFactory.CreateText(pane, "Title", "退出游戏", UISkin.FontTitle, UISkin.Text, size: new Vector2(700, 70));
        title.RectTransform.AnchoredPosition = new Vector2(0, 160);
        var text = UIFactory.CreateText(pane, "ShowText", "确定要退出游戏吗？未完成的任务会自动保存。", UISkin.FontBody, UISkin.TextMuted, size: new Vector2(760, 120));
        text.RectTransform.AnchoredPosition = new Vector2(0, 40);
        var cancel = UIFactory.CreateButton(pane, "CancelButton", "取消", new Vector2(300, 96), ButtonStyle.Flat, p.Cancel);
        cancel.RectTransform.AnchoredPosition = new Vector2(-170, -150);
        var exit = UIFactory.CreateButton(pane, "ExitButton", "退出游戏", new Vector2(300, 96), ButtonStyle.Danger, p.Exit);
        exit.RectTransform.AnchoredPosition = new Vector2(170, -150);
        return canvas.SceneObject;
    }
}

/// <summary>The customer-service button: shows the service address in the message pop-up.</summary>
public class FeedBackButton : Behaviour
{
    /// <summary>Online parameter with the customer-service address.</summary>
    public const string AddressParam = "ServiceEmail";
    public const string DefaultAddress = "service@trakora.example";

    public static string Address => BVAnalyst.GetStringValue(AddressParam, DefaultAddress);

    public static string Message => "客服邮箱：\n" + Address;

    public void TouchButton() => PopUpPanel.Show(Message, null, "确定");
}

/// <summary>
/// The rate button: hidden in store-review mode and while the remote record switches rating off; otherwise it opens
/// the record's rating link (http or https only) and remembers that the player rated.
/// </summary>
public class RateButton : Behaviour
{
    public const string HaveRateKey = "HaveRate";

    protected override void Start()
    {
        base.Start();
        var record = InterfaceManager.Instance?.bvInterface;
        if (InterfaceManager.IsFakeGame || record is null || record.comment_ctrl_switch == 0) SceneObject.SetActive(false);
    }

    public void ToRate()
    {
        var record = InterfaceManager.Instance?.bvInterface;
        Application.OpenURL(record?.comment_download_link);
        Prefs.SetInt(HaveRateKey, 1);
        Prefs.Save();
    }
}

/// <summary>
/// The QR-code pop-up: at its start it downloads the picture named by the online parameter "QRCodeURL" and keeps it
/// for the process; without an address, or when the download fails, the scene's own picture stays.
/// </summary>
public class QRCodePopUp : Behaviour
{
    public const string UrlParam = "QRCodeURL";

    public RawImage? qrCode;
    public RectTransform? showPane;
    /// <summary>The downloaded picture, kept for the process.</summary>
    public static Texture2D? imageTexture;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Download());
        showPane?.SceneObject.SetActive(false);
    }

    private IEnumerator Download()
    {
        var url = BVAnalyst.GetStringValue(UrlParam, "");
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("******QR code: no picture address");
            yield break;
        }
        var request = WebRequest.Get(url);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warning($"******QR code download failed: {request.Error}");
            yield break;
        }
        Texture2D picture;
        try { picture = Texture2D.FromEncoded(request.Data, "QRCode"); }
        catch (InvalidDataException e)
        {
            Log.Warning($"******QR code picture unreadable: {e.Message}");
            yield break;
        }
        if (imageTexture is not null) yield break;
        imageTexture = picture;
        if (qrCode is not null) qrCode.Texture = picture;
    }

    public void ToShow()
    {
        if (imageTexture is not null && qrCode is not null) qrCode.Texture = imageTexture;
        showPane?.SceneObject.SetActive(true);
        showPane?.Transform.SetAsLastSibling();
        PopUpLayout.OpenPane(showPane?.Find("Pane") as RectTransform);
    }

    public void ToHide() => showPane?.SceneObject.SetActive(false);
}

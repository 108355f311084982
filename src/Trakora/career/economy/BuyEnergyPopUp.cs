using System.Numerics;
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;

namespace Trakora.Career.Economy;

/// <summary>
/// The fuel-ticket pop-up on the shared canvas: offers a rewarded video for more tickets and tells how many
/// the daily top-up gives. When the tickets are full it offers no "+N" and its video button is off. Its reward
/// button plays the video; a video watched to its end is paid through <see cref="VideoSuccess"/> while the
/// pop-up is open.
/// </summary>
public class BuyEnergyPopUp : Behaviour
{
    public const string VideoLabel = "加燃油体力";
    public const string NoVideoText = "视频正在加载中，请稍后再试";

    /// <summary>The box that scales in.</summary>
    public RectTransform? pane;
    public Text? addText;
    public Text? showText;
    /// <summary>The reward button that plays the video.</summary>
    public GameVideoButton? gameVideoButton;
    /// <summary>Its button (shown off while the tickets are full).</summary>
    public Button? videoButton;

    /// <summary>Opens the fuel-ticket pop-up of the shared canvas; nothing without one.</summary>
    public static void Show() => (PublicCanvas.Instance?.buyEnergyPopUp as BuyEnergyPopUp)?.ToShow();

    public void ToShow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        Reflash();
        PopUpLayout.OpenPane(pane);
    }

    /// <summary>The offer and the daily line for the tickets of the moment.</summary>
    public void Reflash()
    {
        if (addText is not null) addText.Value = PlayerEnergyDataManager.VideoOfferText();
        if (showText is not null) showText.Value = PlayerEnergyDataManager.DailyText();
        if (videoButton is not null) videoButton.Interactable = PlayerEnergyDataManager.VideoAddRoom > 0;
    }

    protected override void OnEnable() { if (gameVideoButton is not null) gameVideoButton.videoSuccess += VideoSuccess; }
    protected override void OnDisable() { if (gameVideoButton is not null) gameVideoButton.videoSuccess -= VideoSuccess; }

    /// <summary>The video button: a rewarded video while there is room for more tickets.</summary>
    public void VideoButton()
    {
        if (PlayerEnergyDataManager.VideoAddRoom <= 0) return;
        if (gameVideoButton is not null) gameVideoButton.VideoButton();
        else PopUpPanel.Show(NoVideoText, null, "确定");
    }

    /// <summary>A completed video: closes, pays the tickets there is room for and says what was added.</summary>
    public void VideoSuccess()
    {
        CloseButton();
        PopUpPanel.Show(PlayerEnergyDataManager.PayVideoReward(), null, "确定");
        BVAnalyst.EventAddTime("VideoAddEnergy");
        BVAnalyst.Event("WatchVideo", VideoLabel);
    }

    public void CloseButton() => SceneObject.SetActive(false);

    /// <summary>Builds the pop-up in the game's look on a shared canvas and puts it into the canvas's slot.</summary>
    public static BuyEnergyPopUp AddTo(PublicCanvas canvas)
    {
        var (root, pane) = PopUpLayout.Window(canvas.Transform, "BuyEnergyPopUp", new Vector2(900, 600));
        var p = root.SceneObject.AddComponent<BuyEnergyPopUp>();
        p.pane = pane;
        var title = UIFactory.CreateText(pane, "Title", "燃油", UISkin.FontTitle, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(700, 70));
        title.RectTransform.AnchoredPosition = new Vector2(0, 220);
        p.addText = UIFactory.CreateText(pane, "AddText", "", UISkin.FontHuge, UISkin.Accent, TextAnchor.MiddleCenter, new Vector2(700, 100));
        p.addText.RectTransform.AnchoredPosition = new Vector2(0, 90);
        p.showText = UIFactory.CreateText(pane, "ShowText", "", UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(780, 60));
        p.showText.RectTransform.AnchoredPosition = new Vector2(0, -10);
        var close = UIFactory.CreateButton(pane, "CloseButton", "关闭", new Vector2(300, 96), ButtonStyle.Flat, p.CloseButton);
        close.RectTransform.AnchoredPosition = new Vector2(-180, -190);
        p.gameVideoButton = GameVideoButton.Create(pane, "VideoButton", "看视频领取", new Vector2(300, 96));
        p.videoButton = p.gameVideoButton.GetComponent<Button>();
        p.videoButton!.RectTransform.AnchoredPosition = new Vector2(180, -190);
        root.SceneObject.SetActive(false);
        canvas.buyEnergyPopUp = p;
        return p;
    }
}

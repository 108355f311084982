/*
 * Builds a test screen whose buttons drive the ad facade by hand. Registering the scene stores a
 * builder; running it makes sure the SDK root exists, then lays out the panel and wires each
 * button to a reward widget, a banner holder or a facade call. A component on the canvas polls the
 * ad manager and the bridge and rewrites the status line. The screen itself keeps only the reward
 * count and the banner holder.
 */
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;
using Trakora.Services.Bridge;

namespace Trakora.Ads;

/// <summary>
/// Developer scene "AdGallery": a reward button with what it paid, the banner, an interstitial and a splash, through
/// the real ad layer and the simulated networks (start the game with --scene AdGallery).
/// </summary>
public static class AdGallery
{
    public const string SceneName = "AdGallery";

    public static void Register() => SceneManager.Register(SceneName, -1, _ => Build());

    public static void Build()
    {
        // The root outlives scenes, so it is built only when absent; a second one would add
        // another ad manager and facade.
        if (SDKManager.Instance is null) StartupScenes.BuildSdkRoot();
        var canvas = UIFactory.CreateCanvas("AdGalleryCanvas");
        var bg = UIFactory.CreateImage(canvas, "Background", Vector2.Zero, Color.FromHex("#16202C"), UISkin.Square);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var title = UIFactory.CreateText(canvas, "Title", "广告展示", UISkin.FontHuge, UISkin.Text, size: new Vector2(900, 100));
        title.RectTransform.AnchoredPosition = new Vector2(0, 360);

        var panel = UIFactory.CreatePanel(canvas, "Panel", new Vector2(900, 560)).RectTransform;
        panel.AnchoredPosition = new Vector2(0, 0);
        var status = UIFactory.CreateText(panel, "Status", "", UISkin.FontBody, UISkin.TextMuted, size: new Vector2(800, 50));
        status.RectTransform.AnchoredPosition = new Vector2(0, 215);
        var reward = GameVideoButton.Create(panel, "RewardButton", "看视频领取奖励", new Vector2(520, 110));
        reward.RectTransform().AnchoredPosition = new Vector2(0, 110);
        var paidText = UIFactory.CreateText(panel, "Paid", "已获得奖励：0 次", UISkin.FontBody, UISkin.Text, size: new Vector2(800, 50));
        paidText.RectTransform.AnchoredPosition = new Vector2(0, 20);
        int paid = 0;
        // The count lives in this closure, so each build of the scene starts again from 0.
        reward.videoSuccess += () => { paid++; paidText.Value = "已获得奖励：" + paid.ToString(CultureInfo.InvariantCulture) + " 次"; PublicCanvas.CreateTip("奖励已到账"); };

        var holder = new SceneObject("BannerHolder");
        holder.AddComponent<BVADBannerShow>();
        holder.SetActive(false);
        // Declared before the assignment because the click handler captures the variable; it is
        // read only on a press, when the button exists.
        Button? bannerButton = null;
        bannerButton = UIFactory.CreateButton(panel, "BannerButton", "显示横幅", new Vector2(250, 90), ButtonStyle.Secondary, () =>
        {
            // Enabling the holder requests the banner; disabling it hides the banner 0.1 s later
            // if no other holder is listed. The label is read after the flip, so it names what the
            // next press does.
            holder.SetActive(!holder.ActiveSelf);
            bannerButton!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value = holder.ActiveSelf ? "隐藏横幅" : "显示横幅";
        }, 32);
        bannerButton.RectTransform.AnchoredPosition = new Vector2(-280, -110);
        var inter = UIFactory.CreateButton(panel, "InterstitialButton", "插屏广告", new Vector2(250, 90), ButtonStyle.Secondary, BVADManager.ShowInterstitialAD, 32);
        inter.RectTransform.AnchoredPosition = new Vector2(0, -110);
        // Shows nothing until the record has arrived with its splash switch at 1.
        var splash = UIFactory.CreateButton(panel, "SplashButton", "开屏广告", new Vector2(250, 90), ButtonStyle.Secondary, BVADManager.ShowSpashAD, 32);
        splash.RectTransform.AnchoredPosition = new Vector2(280, -110);
        var hint = UIFactory.CreateText(panel, "Hint", "广告均为模拟，不联网、不下载任何内容", UISkin.FontSmall, UISkin.TextMuted, size: new Vector2(800, 40));
        hint.RectTransform.AnchoredPosition = new Vector2(0, -215);
        canvas.SceneObject.AddComponent<AdGalleryStatus>().text = status;
        PublicCanvas.Build();
    }
}

/// <summary>The gallery's line on what the ad layer holds.</summary>
public class AdGalleryStatus : Behaviour
{
    public Text? text;
    private float _next;

    protected override void Update()
    {
        // Unscaled time keeps the line refreshing while the game's time scale is 0.
        _next -= Time.UnscaledDeltaTime;
        if (_next > 0 || text is null) return;
        // Starting from 0, the first update with a text writes at once, then about four times a
        // second.
        _next = 0.25f;
        var m = AdManager.Instance;
        var d = ADBUManagerBridge.Instance;
        // Only the bridge's reward ad counts here, not a video ready on the other network.
        text.Value = m?.m_bvInterface is null ? "正在读取广告配置…"
            : d?.rewardAd is not null ? "激励视频已就绪"
            : "激励视频加载中…";
    }
}

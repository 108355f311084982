using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Services.Analytics;
using Trakora.Services.Bridge;
using Trakora.Services.Compliance;
using Trakora.Services.Config;
using Brimvale.Analysis;
using Veltra.Template;

namespace Trakora;

/// <summary>Builders of the start-up scenes: consent, loading and transition.</summary>
public static class StartupScenes
{
    public const string GameTitle = "卡车物流";
    public const string GameSubtitle = "TRAKORA · 华北干线";
    private static readonly Color Night = Color.FromHex("#101826");
    private static readonly Color Dusk = Color.FromHex("#23324A");

    /// <summary>
    /// The consent screen: the kept SDK root with the publisher's canvas (the consent pop-up) and the real-name
    /// manager, under the game's title. It waits frame by frame until consent and an identity are stored, then loads
    /// the loading scene.
    /// </summary>
    public static void BuildConsent(Scene scene)
    {
        BuildSdkRootCore(realName: true);
        var canvas = UIFactory.CreateCanvas("PrivacyCanvas");
        Background(canvas);
        Title(canvas, 90);
        HealthNote(canvas);
        canvas.SceneObject.AddComponent<PrivacyCanvas>();
    }

    /// <summary>The loading scene: the loading menu, the scene switcher and the services on the kept SDK root (configuration owner, analytics, alerts, ad layer).</summary>
    public static void BuildLoading(Scene scene)
    {
        AddServices(SDKManager.Instance?.SceneObject ?? BuildSdkRootCore(realName: false));

        var switcher = new SceneObject("LoadingManager");
        switcher.AddComponent<LoadingManager>();

        var canvas = UIFactory.CreateCanvas("LoadingCanvas");
        Background(canvas);
        Title(canvas, 90);
        var tip = UIFactory.CreateText(canvas, "Tip", "正在加载，请稍候…", UISkin.FontBody, UISkin.TextMuted, size: new Vector2(1200, 60));
        tip.RectTransform.AnchoredPosition = new Vector2(0, -110);
        var spinner = UIFactory.CreateImage(canvas, "Spinner", new Vector2(64, 64), UISkin.Accent, UISkin.Ring);
        spinner.RectTransform.AnchoredPosition = new Vector2(0, -185);
        spinner.SceneObject.AddComponent<Spin>();
        HealthNote(canvas);

        // The graphics benchmark (first start only) shows its progress under the spinner.
        var bench = new SceneObject("PerformanceScoreController").AddComponent<Trakora.Career.Settings.PerformanceScoreController>();
        var row = UIFactory.CreateRect("BenchmarkRow", canvas);
        row.AnchoredPosition = new Vector2(0, -330);
        row.SizeDelta = new Vector2(900, 110);
        var benchText = UIFactory.CreateText(row, "Text", "首次启动：正在检测设备性能，以选择合适的画质…", UISkin.FontSmall, UISkin.Text, size: new Vector2(900, 50));
        benchText.RectTransform.AnchoredPosition = new Vector2(0, 30);
        var bar = UIFactory.CreateProgressBar(row, "Bar", new Vector2(720, 22), UISkin.Accent);
        ((RectTransform)bar.Transform.Parent!).AnchoredPosition = new Vector2(0, -25);
        bar.FillAmount = 0;
        bench.progressRoot = row.SceneObject;
        bench.progressBar = bar;
        row.SceneObject.SetActive(false);

        var menu = new SceneObject("LoadingMenu").AddComponent<LoadingMenu>();
        menu.sceneName = SceneConfig.MenuScene;
    }

    private static void HealthNote(RectTransform canvas)
    {
        var note = UIFactory.CreateText(canvas, "Note", "健康游戏忠告：抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
            UISkin.FontSmall - 4, UISkin.TextMuted, size: new Vector2(1500, 90));
        note.RectTransform.AnchorMin = note.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        note.RectTransform.AnchoredPosition = new Vector2(0, 80);
        note.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// The whole SDK root at once, for starts past the first scenes (developer scenes, tests): the kept root with
    /// the publisher's canvas, the event store and the word list, and its services; no real-name manager.
    /// </summary>
    public static SceneObject BuildSdkRoot()
    {
        var sdk = BuildSdkRootCore(realName: false);
        AddServices(sdk);
        return sdk;
    }

    /// <summary>
    /// The SDK root of the first scene, kept for the whole process (a second copy removes itself): the channel root,
    /// the publisher's pop-up canvas with the consent pop-up, the event store, the sensitive-word list and, for the
    /// game's own start, the real-name manager.
    /// </summary>
    private static SceneObject BuildSdkRootCore(bool realName)
    {
        var sdk = new SceneObject("SDKRoot");
        sdk.SetActive(false);   // wakes once assembled, so the SDK root finds the build's channel template
        sdk.AddComponent<DontDestroy>();
        sdk.AddComponent<RemoveIfExist>();
        var root = sdk.AddComponent<SDKManager>();
        Trakora.Ads.Channels.ChannelTemplates.AttachTo(root);
        var canvas = BVSDKCanvas.Build(sdk.Transform);
        canvas.privacyPopUp = PrivacyPopUp.Build(canvas.Transform).SceneObject;
        sdk.AddComponent<AnalysisManager>();
        sdk.AddComponent<ShieldingWordsChecker>();
        if (realName)
        {
            var auth = new SceneObject("AuthMgr");
            auth.Transform.SetParent(sdk.Transform, false);
            auth.AddComponent<AuthMgr>();
            root.authMgr = auth;
        }
        sdk.SetActive(true);
        return sdk;
    }

    /// <summary>
    /// The services that listen for the remote configuration record, added to the kept root when the loading scene
    /// opens (so the record, published half a second after its owner starts, finds the loading menu listening):
    /// the configuration owner, the analytics front, the publisher's alerts and the ad layer.
    /// </summary>
    private static void AddServices(SceneObject sdk)
    {
        if (sdk.GetComponent<InterfaceManager>() is not null) return;
        sdk.AddComponent<InterfaceManager>();
        sdk.AddComponent<BVAnalyst>();
        sdk.AddComponent<TankEvent>();
        sdk.AddComponent<PopupManager>();
        Trakora.Ads.AdRoot.AddTo(sdk);
    }

    /// <summary>The transition screen loaded on top of the current scene during a switch.</summary>
    public static void BuildTransition(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("TransitionCanvas", sortingOrder: 1000);
        Background(canvas);
        canvas.SceneObject.AddComponent<CanvasGroup>();   // takes the pointer: nothing below can be pressed
        var tc = canvas.SceneObject.AddComponent<TransitionController>();
        tc.canvasRect = canvas;
        tc.title = Title(canvas, 120);

        var track = UIFactory.CreateRect("Track", canvas);
        track.AnchorMin = new Vector2(0, 0); track.AnchorMax = new Vector2(1, 0);
        track.Pivot = new Vector2(0.5f, 0);
        track.SizeDelta = new Vector2(0, 180);
        track.AnchoredPosition = new Vector2(0, 120);

        var barBack = UIFactory.CreateImage(track, "BarBack", Vector2.Zero, UISkin.BarBack, UISkin.BarSprite);
        barBack.RectTransform.AnchorMin = new Vector2(0, 0); barBack.RectTransform.AnchorMax = new Vector2(1, 0);
        barBack.RectTransform.Pivot = new Vector2(0.5f, 0);
        barBack.RectTransform.SizeDelta = new Vector2(-160, 22);
        var bar = UIFactory.CreateImage(barBack.Transform, "Bar", Vector2.Zero, UISkin.Accent, UISkin.BarSprite);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        tc.bar = bar;

        var pct = UIFactory.CreateText(canvas, "Progress", "0.0%", UISkin.FontTitle, UISkin.Text, size: new Vector2(400, 70));
        pct.RectTransform.AnchorMin = pct.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        pct.RectTransform.AnchoredPosition = new Vector2(0, 220);
        tc.progressText = pct;

        // The truck icon rides along the bottom of the screen.
        var truck = UIFactory.CreateRect("Truck", canvas);
        truck.AnchorMin = truck.AnchorMax = new Vector2(0, 0);
        truck.Pivot = new Vector2(1f, 0);
        truck.SizeDelta = new Vector2(220, 110);
        truck.AnchoredPosition = new Vector2(0, 160);
        TruckIcon(truck);
        tc.truckRect = truck;
        var where = UIFactory.CreateText(canvas, "Tip", "正在前往…", UISkin.FontBody, UISkin.TextMuted, size: new Vector2(800, 60));
        where.RectTransform.AnchoredPosition = new Vector2(0, -20);
    }

    private static void Background(RectTransform canvas)
    {
        var bg = UIFactory.CreateImage(canvas, "Background", Vector2.Zero, Night, UISkin.Square);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        // A road running into the distance: a band with dashed markings.
        var road = UIFactory.CreateImage(canvas, "Road", Vector2.Zero, Dusk, UISkin.Square);
        road.RectTransform.AnchorMin = new Vector2(0, 0); road.RectTransform.AnchorMax = new Vector2(1, 0);
        road.RectTransform.Pivot = new Vector2(0.5f, 0);
        road.RectTransform.SizeDelta = new Vector2(0, 300);
        road.RaycastTarget = false;
        for (int i = 0; i < 12; i++)
        {
            var dash = UIFactory.CreateImage(road.Transform, "Dash" + i, new Vector2(90, 10), Color.FromHex("#E8C15A"), UISkin.Square);
            dash.RectTransform.AnchorMin = dash.RectTransform.AnchorMax = new Vector2(0, 0.5f);
            dash.RectTransform.AnchoredPosition = new Vector2(80 + i * 170, -20);
            dash.RaycastTarget = false;
        }
    }

    private static Text Title(RectTransform canvas, float y)
    {
        var title = UIFactory.CreateText(canvas, "Title", GameTitle, 120, UISkin.Text, size: new Vector2(1200, 170));
        title.RectTransform.AnchoredPosition = new Vector2(0, y + 60);
        title.ShadowOffset = 4;
        var sub = UIFactory.CreateText(canvas, "Subtitle", GameSubtitle, UISkin.FontTitle, UISkin.Accent, size: new Vector2(1200, 70));
        sub.RectTransform.AnchoredPosition = new Vector2(0, y - 60);
        return title;
    }

    /// <summary>A side view of a truck from simple shapes, filling <paramref name="rt"/>.</summary>
    internal static void TruckIcon(RectTransform rt)
    {
        Part(rt, "Box", new Vector2(0, 0.22f), new Vector2(0.68f, 1f), UISkin.Accent, Sprite.Rounded(8));
        Part(rt, "Cab", new Vector2(0.70f, 0.22f), new Vector2(1f, 0.78f), UISkin.Secondary, Sprite.Rounded(10));
        Part(rt, "Window", new Vector2(0.80f, 0.50f), new Vector2(0.96f, 0.72f), Color.FromHex("#BFE3FF"), Sprite.Rounded(4));
        Part(rt, "WheelRear", new Vector2(0.10f, 0f), new Vector2(0.28f, 0.36f), Color.FromHex("#15181E"), UISkin.Circle);
        Part(rt, "WheelMid", new Vector2(0.34f, 0f), new Vector2(0.52f, 0.36f), Color.FromHex("#15181E"), UISkin.Circle);
        Part(rt, "WheelFront", new Vector2(0.78f, 0f), new Vector2(0.96f, 0.36f), Color.FromHex("#15181E"), UISkin.Circle);
    }

    private static void Part(RectTransform parent, string name, Vector2 min, Vector2 max, Color color, Sprite sprite)
    {
        var img = UIFactory.CreateImage(parent, name, Vector2.Zero, color, sprite);
        img.RectTransform.AnchorMin = min; img.RectTransform.AnchorMax = max;
        img.RectTransform.SizeDelta = Vector2.Zero;
        img.RaycastTarget = false;
    }
}

/// <summary>Turns its object steadily (a waiting spinner).</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = -240f;
    protected override void Update() => Transform.Rotate(new Vector3(0, 0, degreesPerSecond * Time.UnscaledDeltaTime));
}

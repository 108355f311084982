using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Foundation.UI;

/// <summary>
/// Developer scene "UiGallery": every widget in the game's look, the shared pop-ups, tips and a page stack,
/// so a change to the toolkit can be seen at a glance (start the game with --scene UiGallery).
/// </summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";

    public static void Register() => SceneManager.Register(SceneName, -1, _ => Build());

    public static void Build()
    {
        var canvas = UIFactory.CreateCanvas("GalleryCanvas");
        var bg = UIFactory.CreateImage(canvas, "Background", Vector2.Zero, Color.FromHex("#16202C"), UISkin.Square);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var band = UIFactory.CreateImage(canvas, "TopBar", new Vector2(0, 110), UISkin.PanelRaised, UISkin.Square);
        band.RectTransform.AnchorMin = new Vector2(0, 1); band.RectTransform.AnchorMax = new Vector2(1, 1);
        band.RectTransform.Pivot = new Vector2(0.5f, 1);
        band.RectTransform.AnchoredPosition = Vector2.Zero;
        var title = UIFactory.CreateText(band.Transform, "Title", "界面组件展示", UISkin.FontTitle, UISkin.Text, TextAnchor.MiddleLeft, new Vector2(800, 80));
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        title.RectTransform.Pivot = new Vector2(0, 0.5f);
        title.RectTransform.AnchoredPosition = new Vector2(48, 0);
        var back = UIFactory.CreateIconButton(band.Transform, "Close", UISkin.IconClose, 72, ButtonStyle.Danger, () => Application.Quit());
        back.RectTransform.AnchorMin = back.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        back.RectTransform.AnchoredPosition = new Vector2(-60, 0);

        BuildControls(Column(canvas, "Controls", -640));
        BuildLists(Column(canvas, "Lists", 0));
        BuildPages(Column(canvas, "Pages", 640));

        PublicCanvas.Build();
        canvas.SceneObject.AddComponent<GalleryStats>();
        // The canvas registers itself when the scene's objects wake, after this builder returns.
        Trakora.Engine.Tweens.Tweening.DelayedCall(0.1f, () =>
            PopUpPanel.Show("欢迎使用界面组件展示\n点击“确定”关闭此窗口", () => PublicCanvas.CreateTip("弹窗已关闭"), "确定"), unscaled: true);
    }

    private static RectTransform Column(RectTransform canvas, string name, float x)
    {
        var panel = UIFactory.CreatePanel(canvas, name, new Vector2(600, 900));
        panel.RectTransform.AnchoredPosition = new Vector2(x, -50);
        return panel.RectTransform;
    }

    private static Text Heading(RectTransform parent, string text, float y)
    {
        var t = UIFactory.CreateText(parent, "Heading", text, UISkin.FontSmall, UISkin.TextMuted, TextAnchor.MiddleLeft, new Vector2(540, 40));
        t.RectTransform.AnchorMin = t.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        t.RectTransform.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    private static T At<T>(T c, float x, float y) where T : Component
    {
        var rt = (RectTransform)c.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(x, y);
        return c;
    }

    private static void BuildControls(RectTransform col)
    {
        Heading(col, "按钮", -40);
        At(UIFactory.CreateButton(col, "Primary", "确定", new Vector2(170, 80), ButtonStyle.Primary, () => PublicCanvas.CreateTip("按下了确定")), -180, -110);
        At(UIFactory.CreateButton(col, "Secondary", "详情", new Vector2(170, 80), ButtonStyle.Secondary), 0, -110);
        var off = At(UIFactory.CreateButton(col, "Disabled", "不可用", new Vector2(170, 80), ButtonStyle.Success), 180, -110);
        off.Interactable = false;

        Heading(col, "开关与滑块", -180);
        var group = col.SceneObject.AddComponent<ToggleGroup>();
        At(UIFactory.CreateToggle(col, "Easy", "简单", true, group, 240), -130, -240);
        At(UIFactory.CreateToggle(col, "Hard", "困难", false, group, 240), 130, -240);
        At(UIFactory.CreateToggle(col, "Shadow", "影子开", true, null, 500), 0, -310);
        var slider = At(UIFactory.CreateSlider(col, "Volume", new Vector2(500, 48), 0, 100, 60), 0, -380);
        slider.WholeNumbers = true;

        Heading(col, "进度", -440);
        var fuel = UIFactory.CreateProgressBar(col, "Fuel", new Vector2(500, 36), UISkin.Accent);
        fuel.FillAmount = 0.6f;
        At(fuel.RectTransform.Parent!.SceneObject.GetComponent<Image>()!, 0, -490); // the track carries the placement
        var ringBack = At(UIFactory.CreateImage(col, "RingBack", new Vector2(110, 110), UISkin.BarBack, UISkin.Ring), -170, -590);
        ringBack.RaycastTarget = false;
        var ring = UIFactory.CreateImage(ringBack.Transform, "Ring", new Vector2(110, 110), UISkin.Success, UISkin.Ring);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.7f;
        var vbar = At(UIFactory.CreateImage(col, "VBack", new Vector2(40, 110), UISkin.BarBack, UISkin.BarSprite), -40, -590);
        var vfill = UIFactory.CreateImage(vbar.Transform, "VFill", new Vector2(32, 102), UISkin.Secondary, UISkin.BarSprite);
        vfill.Type = ImageType.Filled; vfill.FillMethod = FillMethod.Vertical; vfill.FillAmount = 0.4f;
        var icons = new[] { UISkin.IconCheck, UISkin.IconBack, UISkin.IconNext, UISkin.IconClose };
        for (int i = 0; i < icons.Length; i++)
            At(UIFactory.CreateIconButton(col, "Icon" + i, icons[i], 64, i == 0 ? ButtonStyle.Success : ButtonStyle.Flat), 50 + i * 74, -590);

        Heading(col, "下拉与输入", -680);
        At(UIFactory.CreateDropdown(col, "Quality", new[] { "低画质", "中画质", "高画质" }, new Vector2(500, 72)), 0, -740);
        At(UIFactory.CreateInputField(col, "Company", "请输入公司名称", new Vector2(500, 80), 8), 0, -830);
    }

    private static void BuildLists(RectTransform col)
    {
        Heading(col, "滚动列表", -40);
        var view = At(UIFactory.CreateScrollView(col, "JobList", vertical: true, size: new Vector2(540, 420)), 0, -280);
        var content = view.Content!;
        var layout = UIFactory.AddVerticalLayout(content, 12, new RectOffset(8, 8, 8, 8));
        layout.ChildControlWidth = true; layout.ChildForceExpandWidth = true;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        string[] cities = { "北京", "天津", "石家庄", "太原", "济南", "郑州", "沈阳", "大连", "青岛", "呼和浩特" };
        for (int i = 0; i < cities.Length; i++)
        {
            var row = UIFactory.CreatePanel(content, "Row" + i, new Vector2(500, 86), UISkin.PanelRaised, UISkin.ButtonSprite);
            var b = row.SceneObject.AddComponent<Button>();
            b.TargetGraphic = row;
            string city = cities[i];
            b.OnClick.AddListener(() => PublicCanvas.CreateTip("选择了 " + city));
            var t = UIFactory.CreateText(row.Transform, "Text", $"{city} → {cities[(i + 3) % cities.Length]}   {120 + i * 35}公里", UISkin.FontBody, UISkin.Text, TextAnchor.MiddleLeft);
            t.RectTransform.Stretch(24, 0, 24, 0);
        }

        Heading(col, "网格", -520);
        var grid = At(UIFactory.CreateRect("Grid", col), 0, -700);
        grid.SizeDelta = new Vector2(540, 300);
        var gl = grid.SceneObject.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(124, 88); gl.Spacing = new Vector2(14, 14);
        gl.ChildAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < 8; i++)
            UIFactory.CreateButton(grid, "Cell" + i, (i + 1) + "号", new Vector2(124, 88), (ButtonStyle)(i % 4));
    }

    private static void BuildPages(RectTransform col)
    {
        Heading(col, "弹窗与提示", -40);
        At(UIFactory.CreateButton(col, "Message", "消息弹窗", new Vector2(250, 80), ButtonStyle.Secondary,
            () => PopUpPanel.Show("视频正在加载中，请稍后再试", null, "确定")), -135, -110);
        At(UIFactory.CreateButton(col, "Confirm", "确认弹窗", new Vector2(250, 80), ButtonStyle.Secondary,
            () => PopUpTwoButtonPanel.Show("确定要放弃当前任务吗？", () => PublicCanvas.CreateTip("已放弃任务"), "确定", "取消")), 135, -110);
        At(UIFactory.CreateButton(col, "Tip", "浮动提示", new Vector2(250, 80), ButtonStyle.Flat,
            () => PublicCanvas.CreateTip("获得10L汽油")), -135, -210);
        At(UIFactory.CreateButton(col, "Wait", "等待遮罩", new Vector2(250, 80), ButtonStyle.Flat, () =>
        {
            RoundPopup.Show();
            Trakora.Engine.Tweens.Tweening.DelayedCall(2f, RoundPopup.Hide, unscaled: true);
        }), 135, -210);

        Heading(col, "页面栈", -290);
        var host = At(UIFactory.CreateRect("PageHost", col), 0, -580);
        host.SizeDelta = new Vector2(540, 520);
        host.SceneObject.AddComponent<RectMask2D>();
        var manager = host.SceneObject.AddComponent<UIManager>();
        var root = GalleryPage.Make(host, "RootPage", "根页面", UISkin.PanelRaised, "推入页面", p => p.Push<GalleryDetailPage>());
        var detail = GalleryPage.Make<GalleryDetailPage>(host, "DetailPage", "详情页面", Color.FromHex("#35506E"), "返回", p => p.Pop());
        detail.SceneObject.SetActive(false);
        manager.controllers = new BaseController[] { root, detail };
        manager.rootController = root;
    }
}

/// <summary>The gallery's developer panel: what the UI drew in the last frame.</summary>
public class GalleryStats : DevGuiPanel
{
    private float _ms;
    protected override void Update() => _ms = _ms * 0.9f + Time.UnscaledDeltaTime * 1000f * 0.1f;

    public override void OnDevGui(DevGui gui)
    {
        gui.Box(new Rect(UIScreen.Width - 250, UIScreen.Height - 70, 240, 60));
        gui.Label(UIScreen.Width - 240, UIScreen.Height - 62, $"UI 图元 {UIRenderPass.Instance.LastDrawCount}");
        gui.Label(UIScreen.Width - 240, UIScreen.Height - 38, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"帧 {_ms:0.0} ms"));
    }
}

/// <summary>A page of the gallery's page stack: a title and one button.</summary>
public class GalleryPage : BaseController
{
    public Text? status;
    private int _appearances;

    public static GalleryPage Make(RectTransform host, string name, string title, Color color, string button, Action<GalleryPage> onPress)
        => Make<GalleryPage>(host, name, title, color, button, onPress);

    public static T Make<T>(RectTransform host, string name, string title, Color color, string button, Action<GalleryPage> onPress) where T : GalleryPage, new()
    {
        var rt = UIFactory.CreateRect(name, host);
        rt.Stretch();
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = color; bg.Sprite = UISkin.ButtonSprite;
        var page = rt.SceneObject.AddComponent<T>();
        var t = UIFactory.CreateText(rt, "Title", title, UISkin.FontTitle, UISkin.Text);
        t.RectTransform.AnchoredPosition = new Vector2(0, 120);
        page.status = UIFactory.CreateText(rt, "Status", "", UISkin.FontSmall, UISkin.TextMuted);
        page.status.RectTransform.AnchoredPosition = new Vector2(0, 40);
        UIFactory.CreateButton(rt, "Button", button, new Vector2(260, 84), ButtonStyle.Primary, () => onPress(page)).RectTransform.AnchoredPosition = new Vector2(0, -120);
        return page;
    }

    public override void ViewDidAppear(bool animated)
    {
        _appearances++;
        if (status is not null) status.Value = $"第{_appearances}次显示";
    }
}

public class GalleryDetailPage : GalleryPage { }

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Services.Config;

namespace Trakora.Ads;

/// <summary>The pictures and links of the house banners (settings of the build).</summary>
public static class HouseBannerArt
{
    /// <summary>The pictures, 640 x 100 (tools/GoodsIcons paints them).</summary>
    public static readonly Sprite[] Pictures =
    {
        Sprite.FromFile("textures/ads/house_banner_0.png", new Vector2(640, 100), name: "house_banner_0"),
        Sprite.FromFile("textures/ads/house_banner_1.png", new Vector2(640, 100), name: "house_banner_1"),
        Sprite.FromFile("textures/ads/house_banner_2.png", new Vector2(640, 100), name: "house_banner_2"),
    };

    /// <summary>The store page the review-mode banner opens.</summary>
    public static string FakeBannerLink { get; set; } = "https://store.trakora.invalid/app/more-games";

    /// <summary>The publisher's configuration web host; the house banner opens its page "/q3/index.html".</summary>
    public static string PublisherWebHost { get; set; } = "https://config.trakora.invalid";

    /// <summary>Makes the banner's object a touch target running <paramref name="onTouch"/>.</summary>
    public static void OnTouch(SceneObject banner, Action onTouch)
    {
        var b = banner.GetComponent<Button>() ?? banner.AddComponent<Button>();
        b.Transition = Transition.None;
        b.OnClick.AddListener(onTouch);
    }

    /// <summary>A banner image in the house look (a picture with a line of text over it), as a child of <paramref name="parent"/>.</summary>
    public static Image BuildBanner(Transform parent, string name, Vector2 size, string line)
    {
        var img = UIFactory.CreateImage(parent, name, size, Color.White, Pictures[0]);
        var text = UIFactory.CreateText(img.Transform, "Line", line, (int)(size.Y * 0.3f), UISkin.Text, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(size.Y * 1.1f, 0, size.X * 0.28f, 0);
        text.ShadowOffset = 2;
        text.RaycastTarget = false;
        return img;
    }
}

/// <summary>
/// The banner of store-review mode: its picture is shown only while the app is in review mode; it changes picture
/// every 20 s (scaled time) for as long as it exists and opens a fixed store page when touched.
/// </summary>
public class FakeBanner : Behaviour
{
    public const float ChangeSeconds = 20f;

    public List<Sprite> spriteList = new(HouseBannerArt.Pictures.Take(2));
    public Image? image;
    public int spriteID;

    protected override void Awake() => HouseBannerArt.OnTouch(SceneObject, TouchBanner);

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image is not null) image.Enabled = InterfaceManager.IsFakeGame;
        foreach (var t in GetComponentsInChildren<Text>()) t.Enabled = image?.Enabled ?? false;
        ChangeSprite();
    }

    public void ChangeSprite()
    {
        if (spriteList.Count > 0)
        {
            spriteID++;
            if (spriteID >= spriteList.Count) spriteID = 0;
            if (image is not null) image.Sprite = spriteList[spriteID];
        }
        Invoke(nameof(ChangeSprite), ChangeSeconds);
    }

    public void TouchBanner()
    {
        if (image is { Enabled: true }) Application.OpenURL(HouseBannerArt.FakeBannerLink);
    }

    /// <summary>A review-mode banner at the bottom of a screen.</summary>
    public static FakeBanner Build(Transform parent)
    {
        var img = HouseBannerArt.BuildBanner(parent, "FakeBanner", new Vector2(960, 150), "更多精彩游戏，点击了解");
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        img.RectTransform.Pivot = new Vector2(0.5f, 0);
        img.RectTransform.AnchoredPosition = new Vector2(0, 6);
        return img.SceneObject.AddComponent<FakeBanner>();
    }
}

/// <summary>The house banner of the template "DummyBanner": it cycles its pictures and opens the publisher's page when clicked.</summary>
public class DummyBanner : Behaviour
{
    public const string PagePath = "/q3/index.html";

    public List<Sprite> sprites = new(HouseBannerArt.Pictures);
    /// <summary>Seconds (scaled) between pictures.</summary>
    public float interval = 5f;
    public int idx;
    public Image? image;
    public float timer;

    protected override void Awake() => HouseBannerArt.OnTouch(SceneObject, OnClick);

    protected override void Start()
    {
        image = GetComponent<Image>();
        Show();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer <= interval) return;
        idx++;
        if (idx >= sprites.Count) idx = 0;
        Show();
        timer = 0;
    }

    private void Show()
    {
        if (image is not null && idx < sprites.Count) image.Sprite = sprites[idx];
    }

    public void OnClick() => Application.OpenURL(HouseBannerArt.PublisherWebHost.TrimEnd('/') + PagePath);
}

/// <summary>The code templates of the ad layer.</summary>
public static class AdTemplates
{
    public static void Register()
    {
        Resources.Register(AdDummyImplemention.DummyBannerTemplate, BuildDummyBanner);
    }

    private static SceneObject BuildDummyBanner()
    {
        var canvas = UIFactory.CreateCanvas("DummyBanner", 40);
        var img = HouseBannerArt.BuildBanner(canvas, "Banner", new Vector2(960, 150), "卡车物流 · 更多好玩的游戏");
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        img.RectTransform.Pivot = new Vector2(0.5f, 0);
        img.RectTransform.AnchoredPosition = new Vector2(0, 6);
        img.SceneObject.AddComponent<DummyBanner>();
        return canvas.SceneObject;
    }
}

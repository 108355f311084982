/*
 * Builds the menu's truck shop, paint page and try-car offer, plus the start page's daily gift
 * button. Each page method stretches a root over the canvas, adds the page's component first so
 * that buttons can bind to its methods, hangs the visuals below it, stores the references the
 * component works with, and returns it with its root switched off. StatBar and PaintCell build
 * repeated pieces for those pages. Two pages also fill a static delegate on another panel, so that
 * panel can reach them without holding a reference. BuildDayGiftButton only adds to a column that
 * the start page owns.
 */
using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Shops;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Career.Screens;

public static partial class MenuSceneBuilder
{
    // ------------------------------------------------------------------ truck shop

    private static TruckShopPanel BuildTruckShop(RectTransform canvas)
    {
        var page = MenuUi.Stretch(canvas, "TruckShopPanel");
        var shop = page.SceneObject.AddComponent<TruckShopPanel>();

        // The details of the previewed vehicle, sliding in from the left.
        var left = MenuUi.At(page, "LeftPane", MenuUi.TopLeft, Vector2.Zero, new Vector2(620, 810));
        // The offsets count from the top-left corner with y negative downwards: the body starts
        // 130 below the pane's top and is 680 tall, so it ends exactly at the pane's 810.
        var body = MenuUi.Panel(left, "Body", MenuUi.TopLeft, new Vector2(24, -130), new Vector2(580, 680), UISkin.Panel.WithAlpha(0.94f));
        var info = body.SceneObject.AddComponent<TruckShopInfoPane>();
        var t = body.Transform;
        info.nameText = MenuUi.Label(t, "NameText", "", 48, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(32, -22), new Vector2(520, 64));
        info.nameText.ShadowOffset = 2;
        info.typeText = MenuUi.Label(t, "TypeText", "", 26, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(34, -86), new Vector2(300, 40));
        info.buffText = MenuUi.Label(t, "BuffText", "", 26, Color.FromHex("#FFD36B"), TextAnchor.MiddleRight, MenuUi.TopRight, new Vector2(-30, -86), new Vector2(260, 40));
        // The order of this array is the order of the bars from top to bottom, and also their
        // order in barList.
        var values = new[] { TruckData.ValueType.Weight, TruckData.ValueType.Fuel, TruckData.ValueType.CarryingCapacity, TruckData.ValueType.HorsePower, TruckData.ValueType.Speed };
        // Rows step down by 64, the height of one bar: -140, -204, -268, -332, -396. The last ends
        // 460 below the top, and the button row starts at 680 - 104 - 96 = 480, so a sixth bar
        // would run into it.
        for (int i = 0; i < values.Length; i++) info.barList.Add(StatBar(t, values[i], new Vector2(32, -140 - i * 64)));

        // LockGroup, SelectButton and BuyButton share one rectangle (520 x 96, 104 above the
        // bottom), so whichever of them are active together lie on top of each other. Only the
        // lock group is switched off here.
        var lockGroup = MenuUi.At(t, "LockGroup", MenuUi.Bottom, new Vector2(0, 104), new Vector2(520, 96));
        var lockBack = UIFactory.CreateImage(lockGroup, "Back", Vector2.Zero, new Color(0, 0, 0, 0.35f), UISkin.PillSprite);
        lockBack.RectTransform.Stretch();
        lockBack.RaycastTarget = false;
        MenuUi.Icon(lockGroup, "LockIcon", "lock", MenuUi.Left, new Vector2(24, 0), 64);
        info.lockText = MenuUi.Label(lockGroup, "LockText", "", 38, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Centre, new Vector2(30, 0), new Vector2(400, 80));
        lockGroup.SceneObject.SetActive(false);

        info.selectButton = MenuUi.Button(t, "SelectButton", "选择", MenuUi.Bottom, new Vector2(0, 104), new Vector2(520, 96), ButtonStyle.Primary, info.SelectButton, 42);
        info.buyButton = MenuUi.Button(t, "BuyButton", "", MenuUi.Bottom, new Vector2(0, 104), new Vector2(520, 96), ButtonStyle.Success, info.BuyButton, 42);
        // The button's own caption is hidden because the word, the currency icon and the price are
        // separate children with fixed places. The ?. lets a button without a "Text" child pass.
        info.buyButton.Transform.Find("Text")?.SceneObject.SetActive(false);
        MenuUi.Label(info.buyButton.Transform, "BuyLabel", "购买", 40, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(40, 0), new Vector2(120, 80));
        info.priceMark = MenuUi.Icon(info.buyButton.Transform, "PriceMark", "money", MenuUi.Left, new Vector2(200, 0), 64);
        info.priceText = MenuUi.Label(info.buyButton.Transform, "PriceText", "", 40, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(270, 0), new Vector2(240, 80));
        // Ends at 14 + 78 = 92 above the bottom, which leaves 12 units below the select and buy
        // row at 104.
        info.changeMaterialButton = MenuUi.Button(t, "ChangeMaterialButton", "涂装", MenuUi.Bottom, new Vector2(0, 14), new Vector2(520, 78), ButtonStyle.Secondary, info.ChangeMaterialButton, 36);
        MenuUi.Icon(info.changeMaterialButton.Transform, "Icon", "paint", MenuUi.Left, new Vector2(24, 0), 60);
        shop.infoPane = info;
        shop.leftPane = left;

        // The vehicles of the mode, sliding up from below.
        var down = UIFactory.CreateRect("DownPane", page);
        // Anchored to both bottom corners with a bottom pivot, so a width delta of 0 means the
        // full width of the page, while the height stays fixed at 250.
        down.AnchorMin = new Vector2(0, 0); down.AnchorMax = new Vector2(1, 0); down.Pivot = new Vector2(0.5f, 0);
        down.SizeDelta = new Vector2(0, 250);
        down.AnchoredPosition = Vector2.Zero;
        var strip = UIFactory.CreatePanel(down, "Body", Vector2.Zero, UISkin.Panel.WithAlpha(0.94f)).RectTransform;
        strip.Stretch(24, 24, 24, 0);
        var (_, content) = VehicleScroll(strip, new Vector2(1840, 210), 12, 14, new RectOffset(6, 6, 8, 8));
        shop.layoutRect = content;
        // One cell is built inside the scroll content and handed over with layoutRect, so the
        // panel has both the cell and the place it belongs to.
        shop.unitClone = VehicleCell(content);
        shop.downPane = down;

        // Switched off only after the references are stored; showing the page is left to whoever
        // activates it.
        page.SceneObject.SetActive(false);
        // The ??= keeps a handler that is already set, so building the menu again leaves the first
        // one in place. ShowFrom is static and therefore not tied to the page built here.
        TopPanel.ShowTruckShop ??= TruckShopPanel.ShowFrom;
        return shop;
    }

    private static TruckInfoBarUnit StatBar(Transform parent, TruckData.ValueType type, Vector2 at)
    {
        // The enum value becomes part of the object's name, for example "BarWeight", which tells
        // the bars apart under one parent.
        var root = MenuUi.At(parent, "Bar" + type, MenuUi.TopLeft, at, new Vector2(520, 64));
        var unit = root.SceneObject.AddComponent<TruckInfoBarUnit>();
        unit.valueType = type;
        unit.nameText = MenuUi.Label(root, "NameText", TruckData.ValueTypeName(type), 28, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, Vector2.Zero, new Vector2(140, 34));
        unit.valueText = MenuUi.Label(root, "ValueText", "", 28, UISkin.Text, TextAnchor.MiddleRight, MenuUi.TopRight, Vector2.Zero, new Vector2(300, 34));
        var barRoot = MenuUi.At(root, "Track", MenuUi.BottomLeft, new Vector2(0, 4), new Vector2(520, 18));
        unit.bar = UIFactory.CreateProgressBar(barRoot, "Fill", new Vector2(520, 18), UISkin.Accent);
        // The parent of the bar is its background. It is stretched over the 520 x 18 root and
        // dimmed to a faint white; if there is no parent or it has no Image, this styling is
        // skipped and the bar still works as built.
        if (unit.bar.Transform.Parent?.GetComponent<Image>() is { } track)
        {
            track.RectTransform.Stretch();
            track.Color = new Color(1, 1, 1, 0.14f);
        }
        return unit;
    }

    // ------------------------------------------------------------------ paint page

    private static CarChangeMaterialPanel BuildPaintShop(RectTransform canvas)
    {
        var page = MenuUi.Stretch(canvas, "CarChangeMaterialPanel");
        var panel = page.SceneObject.AddComponent<CarChangeMaterialPanel>();
        var down = UIFactory.CreateRect("DownPane", page);
        down.AnchorMin = new Vector2(0, 0); down.AnchorMax = new Vector2(1, 0); down.Pivot = new Vector2(0.5f, 0);
        down.SizeDelta = new Vector2(0, 300);
        down.AnchoredPosition = Vector2.Zero;
        var strip = UIFactory.CreatePanel(down, "Body", Vector2.Zero, UISkin.Panel.WithAlpha(0.94f)).RectTransform;
        strip.Stretch(24, 24, 24, 0);
        MenuUi.Label(strip, "Title", "车身涂装", 34, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(28, -12), new Vector2(300, 48));
        MenuUi.Label(strip, "Hint", "点击花纹预览，购买后离开页面即可保存", 24, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.TopLeft, new Vector2(210, -16), new Vector2(600, 40));

        // The list covers 12 to 1312 from the left of the strip and the side block takes 524 from
        // the right, so the strip has to be at least 1836 units wide to keep them apart.
        var scroll = UIFactory.CreateScrollView(strip, "PaintScroll", vertical: false, horizontal: true, size: new Vector2(1300, 210));
        var srt = scroll.RectTransform;
        srt.AnchorMin = srt.AnchorMax = srt.Pivot = MenuUi.BottomLeft;
        srt.AnchoredPosition = new Vector2(12, 10);
        var content = scroll.Content!;
        content.SizeDelta = new Vector2(1300, 0);
        // Both x anchors are 0, so the content's width is the explicit 1300; the y anchors span 0
        // to 1, so its height follows the parent and the delta of 0 adds nothing.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1);
        // At 180 units a cell, six take 6 * 180 + 5 * 14 + 12 = 1162 of the 1300; a seventh makes
        // 1356 and needs the content widened. A cell's 196 plus 12 of padding just fits the height
        // of 210.
        panel.layout = UIFactory.AddHorizontalLayout(content, spacing: 14, padding: new RectOffset(6, 6, 6, 6), align: TextAnchor.MiddleLeft);
        panel.unitClone = PaintCell(content);

        // The buy button and the pattern size.
        var side = MenuUi.At(strip, "Side", MenuUi.Right, new Vector2(-24, -10), new Vector2(500, 250));
        panel.buyButton = MenuUi.Button(side, "BuyButton", "", MenuUi.Top, new Vector2(0, -10), new Vector2(420, 100), ButtonStyle.Success, panel.BuyButton, 40);
        panel.buyButton.Transform.Find("Text")?.SceneObject.SetActive(false);
        MenuUi.Label(panel.buyButton.Transform, "BuyLabel", "购买", 40, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(40, 0), new Vector2(120, 80));
        MenuUi.Icon(panel.buyButton.Transform, "CoinMark", "coin", MenuUi.Left, new Vector2(190, 0), 64);
        panel.buyText = MenuUi.Label(panel.buyButton.Transform, "BuyText", "", 40, UISkin.Text, TextAnchor.MiddleLeft, MenuUi.Left, new Vector2(260, 0), new Vector2(140, 80));
        MenuUi.Label(side, "ScaleCaption", "花纹大小", 26, UISkin.TextMuted, TextAnchor.MiddleLeft, MenuUi.BottomLeft, new Vector2(40, 70), new Vector2(200, 40));
        var bar = UIFactory.CreateScrollbar(side, "ScaleBar", ScrollbarDirection.LeftToRight, 36);
        var brt = bar.RectTransform();
        brt.AnchorMin = brt.AnchorMax = brt.Pivot = MenuUi.Bottom;
        brt.SizeDelta = new Vector2(420, 36);
        brt.AnchoredPosition = new Vector2(0, 24);
        // Size is the handle's share of the track: 0.12 of 420 is about 50 units.
        bar.Size = 0.12f;
        var scale = bar.SceneObject.AddComponent<CarChangeMaterialScaleBar>();
        scale.scrollbar = bar;
        panel.downPane = down;

        page.SceneObject.SetActive(false);
        return panel;
    }

    private static CarChangeMaterialSelectUnit PaintCell(RectTransform content)
    {
        var cell = UIFactory.CreateImage(content, "PaintCell", new Vector2(180, 196), UISkin.PanelRaised, Sprite.Rounded(18));
        var unit = cell.SceneObject.AddComponent<CarChangeMaterialSelectUnit>();
        var b = cell.SceneObject.AddComponent<Button>();
        // The cell's background is the button's target. The swatch and the cover have raycasts off
        // so that a tap on them reaches it.
        b.TargetGraphic = cell;
        var swatch = UIFactory.CreateRect("Texture", cell.Transform);
        swatch.AnchorMin = swatch.AnchorMax = swatch.Pivot = MenuUi.Top;
        // Leaves 12 units at the top and on both sides ((180 - 156) / 2). The swatch ends 144
        // below the top and the lock text starts at 148, so a taller swatch would cover the text.
        swatch.SizeDelta = new Vector2(156, 132);
        swatch.AnchoredPosition = new Vector2(0, -12);
        unit.textureImage = swatch.SceneObject.AddComponent<RawImage>();
        unit.textureImage.RaycastTarget = false;
        unit.lockText = MenuUi.Label(cell.Transform, "LockText", "", 24, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Bottom, new Vector2(0, 8), new Vector2(170, 40));
        unit.lockMark = MenuUi.Icon(cell.Transform, "LockMark", "lock", MenuUi.TopRight, new Vector2(-4, -4), 44).SceneObject;
        var cover = UIFactory.CreateImage(cell.Transform, "SelectCover", Vector2.Zero, UISkin.Accent, MenuPictures.Frame("frame"));
        cover.Type = ImageType.Sliced;
        // Negative insets push the frame 3 units out on each side, to 186 x 202 around the 180 x
        // 196 cell. Sliced drawing keeps its corners from being stretched.
        cover.RectTransform.Stretch(-3, -3, -3, -3);
        cover.RaycastTarget = false;
        cover.SceneObject.SetActive(false);
        unit.selectCover = cover.SceneObject;
        return unit;
    }

    // ------------------------------------------------------------------ offers

    private static CarTryPopUp BuildCarTry(RectTransform canvas)
    {
        var root = MenuUi.Stretch(canvas, "CarTryPopUp");
        // A light shade: the offered car stands in the showroom, left of the offer, and stays in sight.
        UIFactory.CreateBackdrop(root).Color = new Color(0.02f, 0.03f, 0.06f, 0.35f);
        var popUp = root.SceneObject.AddComponent<CarTryPopUp>();
        var pane = UIFactory.CreatePanel(root, "Pane", new Vector2(600, 780), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        // Only the anchors are set, not the pivot, so the -340 below runs from the canvas's right
        // edge to whatever pivot CreatePanel gave. With a centred pivot the pane's right edge
        // would stand 40 units inside.
        pane.AnchorMin = pane.AnchorMax = MenuUi.Right;
        pane.AnchoredPosition = new Vector2(-340, -50);
        popUp.pane = pane;
        MenuUi.Label(pane, "Title", "今日免费试驾", UISkin.FontTitle, UISkin.Text, TextAnchor.MiddleCenter, MenuUi.Top, new Vector2(0, -30), new Vector2(540, 70));
        popUp.carImage = UIFactory.CreateImage(pane, "CarImage", new Vector2(400, 200), Color.White);
        popUp.carImage.RectTransform.AnchoredPosition = new Vector2(0, 150);
        popUp.carImage.PreserveAspect = true;
        popUp.carImage.RaycastTarget = false;
        popUp.nameText = MenuUi.Label(pane, "NameText", "", 44, UISkin.Accent, TextAnchor.MiddleCenter, MenuUi.Centre, new Vector2(0, 0), new Vector2(540, 60));
        MenuUi.Label(pane, "Text", "看一段视频，本次自由驾驶开这辆车", UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleCenter, MenuUi.Centre, new Vector2(0, -64), new Vector2(560, 50));
        var video = GameVideoButton.Create(pane, "VideoButton", "看视频试驾", new Vector2(480, 100), 36);
        var vrt = video.RectTransform();
        vrt.AnchorMin = vrt.AnchorMax = vrt.Pivot = MenuUi.Bottom;
        // Starts at 150, above the close button, which ends at 36 + 90 = 126.
        vrt.AnchoredPosition = new Vector2(0, 150);
        MenuUi.Button(pane, "CloseButton", "直接出发", MenuUi.Bottom, new Vector2(0, 36), new Vector2(480, 90), ButtonStyle.Flat, popUp.CloseButton, 36);
        popUp.videoButton = video;
        root.SceneObject.SetActive(false);
        // Plain assignment, so each build replaces the hook. The mission map can ask through it
        // whether an offer applies without knowing this pop-up.
        MissionMapPanel.CheckCanTry = CarTryPopUp.CheckCanTry;
        return popUp;
    }

    /// <summary>The daily gift button with its pulse, among the start page's side buttons.</summary>
    private static void BuildDayGiftButton(Transform side)
    {
        // Takes the slot at -272 that BuildStartPage leaves between its own buttons. The click
        // action is null because the handler belongs to a component that can only be added once
        // the button exists.
        var b = MenuUi.IconButton(side, "DayVideoRewardButton", "gift", "每日礼包", MenuUi.Top, new Vector2(0, -272), null);
        var giftButton = b.SceneObject.AddComponent<DayVideoRewardButton>();
        b.OnClick.AddListener(giftButton.TouchButton);
        // The ! asserts that the icon button has a "Background" child; renaming that child would
        // make the next line fail with a null reference. The pulse goes on the background, not on
        // the whole button.
        var icon = b.Transform.Find("Background")!;
        giftButton.effectComponent = icon.SceneObject.AddComponent<AttentionPulse>();
    }
}

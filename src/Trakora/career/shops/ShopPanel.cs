using System.Numerics;
using Trakora.Ads;
using Trakora.Career.Economy;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;
using Trakora.Services.iOS;

namespace Trakora.Career.Shops;

/// <summary>
/// The currency shop on the shared canvas, so it opens in any scene where money or coins run short: a purchase pane
/// whose buttons hand a pack to the store glue (hidden from the start) and an advertising pane with the free rewards
/// for a video. A bought pack is granted only through <see cref="BuySuccess"/>, which the store glue calls.
/// </summary>
public class ShopPanel : Behaviour, ICancelHandler
{
    public const int PackMoney = 100000, PackCoins = 60;
    public const string MoneyFormat = "恭喜，获得钞票{0}";
    public const string CoinFormat = "恭喜，获得卡车币{0}";
    public const string BothFormat = "恭喜，获得钞票{0},卡车币{1}";

    public SceneObject? payPane, adPane;
    /// <summary>The box that scales in.</summary>
    public RectTransform? pane;

    protected override void Start()
    {
        base.Start();
        payPane?.SetActive(false);
        adPane?.SetActive(true);
    }

    /// <summary>Opens the shop of the shared canvas; nothing without one.</summary>
    public static void Show()
    {
        if (PublicCanvas.Instance?.shopPanel is not ShopPanel shop) return;
        shop.SceneObject.SetActive(true);
        shop.Transform.SetAsLastSibling();
        PopUpLayout.OpenPane(shop.pane);
    }

    /// <summary>A purchase button: the store glue is asked for the pack (nothing without the glue).</summary>
    public void BuyButton(int pack)
    {
        if (AppStorePayManager.Instance is { } glue) glue.PurchaseProduct((AppStorePayManager.ProductType)pack);
    }

    public void CloseButton() => SceneObject.SetActive(false);

    /// <summary>Escape closes the shop.</summary>
    public void OnCancel() => CloseButton();

    /// <summary>Grants a bought pack: its money and coins, one message naming them, and the analytics event.</summary>
    public static void BuySuccess(AppStorePayManager.ProductType pack)
    {
        switch (pack)
        {
            case AppStorePayManager.ProductType.Money:
                DataManager.PlayerMoney += PackMoney;
                PopUpPanel.Show(string.Format(MoneyFormat, PackMoney), null, "确定");
                break;
            case AppStorePayManager.ProductType.Coin:
                DataManager.PlayerCoins += PackCoins;
                PopUpPanel.Show(string.Format(CoinFormat, PackCoins), null, "确定");
                break;
            case AppStorePayManager.ProductType.MoneyAndCoin:
                DataManager.AddTogether(PackMoney, PackCoins);
                PopUpPanel.Show(string.Format(BothFormat, PackMoney, PackCoins), null, "确定");
                break;
        }
        BVAnalyst.Event("ShopBuy", pack.ToString());
    }

    /// <summary>
    /// Builds the shop in the game's look on a shared canvas, puts it into the canvas's slot, and makes it what the
    /// money and coin labels open; the store glue of the scene grants through it.
    /// </summary>
    public static ShopPanel AddTo(PublicCanvas canvas)
    {
        var (root, pane) = PopUpLayout.Window(canvas.Transform, "ShopPanel", new Vector2(1280, 760));
        var shop = root.SceneObject.AddComponent<ShopPanel>();
        shop.pane = pane;
        var title = UIFactory.CreateText(pane, "Title", "商城", UISkin.FontTitle, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(900, 80));
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -28);
        var close = UIFactory.CreateIconButton(pane, "CloseButton", UISkin.IconClose, 72, ButtonStyle.Flat, shop.CloseButton);
        close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-20, -20);

        // The free rewards for a video.
        var ad = UIFactory.CreateRect("ADPane", pane);
        ad.Stretch(40, 40, 40, 130);
        var caption = UIFactory.CreateText(ad, "Caption", "观看视频，免费领取", UISkin.FontBody, UISkin.TextMuted, TextAnchor.MiddleCenter, new Vector2(900, 50));
        caption.RectTransform.AnchorMin = caption.RectTransform.AnchorMax = caption.RectTransform.Pivot = new Vector2(0.5f, 1);
        caption.RectTransform.AnchoredPosition = Vector2.Zero;
        FreeRewardPane.Build(ad, "FreeMoney", RewardType.Money, new Vector2(-290, -40));
        FreeRewardPane.Build(ad, "FreeCoin", RewardType.Coin, new Vector2(290, -40));
        shop.adPane = ad.SceneObject;

        // The store's packs (the store glue of the platform sells them).
        var pay = UIFactory.CreateRect("PayPane", pane);
        pay.Stretch(40, 40, 40, 130);
        PackButton(pay, shop, AppStorePayManager.ProductType.Money, "10万钞票", "money", new Vector2(-380, 0));
        PackButton(pay, shop, AppStorePayManager.ProductType.Coin, "60卡车币", "coin", new Vector2(0, 0));
        PackButton(pay, shop, AppStorePayManager.ProductType.MoneyAndCoin, "超值礼包", "shop", new Vector2(380, 0));
        shop.payPane = pay.SceneObject;

        root.SceneObject.SetActive(false);
        canvas.shopPanel = shop;
        CurrencyLabels.OpenShop = Show;
        AppStorePayManager.Grant = BuySuccess;
        return shop;
    }

    private static void PackButton(RectTransform pay, ShopPanel shop, AppStorePayManager.ProductType pack, string label, string icon, Vector2 at)
    {
        var card = UIFactory.CreatePanel(pay, "Pack" + pack, new Vector2(340, 420), UISkin.Panel.WithAlpha(0.95f));
        card.RectTransform.AnchoredPosition = at;
        var pic = UIFactory.CreateImage(card.Transform, "Icon", new Vector2(150, 150), Color.White, Screens.MenuPictures.Icon(icon));
        pic.RectTransform.AnchoredPosition = new Vector2(0, 80);
        pic.RaycastTarget = false;
        var t = UIFactory.CreateText(card.Transform, "Label", label, UISkin.FontBody, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(300, 60));
        t.RectTransform.AnchoredPosition = new Vector2(0, -40);
        var buy = UIFactory.CreateButton(card.Transform, "BuyButton", "购买", new Vector2(240, 84), ButtonStyle.Primary, () => shop.BuyButton((int)pack));
        buy.RectTransform.AnchoredPosition = new Vector2(0, -140);
    }
}

/// <summary>The kind of a video reward.</summary>
public enum RewardType { Money = 0, Coin = 1, Fuel = 2 }

/// <summary>A free reward for a video: 3000 money, or 2 truck coins for any other kind.</summary>
public class FreeRewardPane : Behaviour
{
    public const int MoneyCount = 3000, CoinCount = 2;

    public RewardType rewardType;
    public Text? countText;
    public GameVideoButton? gameVideoButton;

    public int addCount => rewardType == RewardType.Money ? MoneyCount : CoinCount;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (gameVideoButton is not null) gameVideoButton.videoSuccess += VideoSuccess;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (gameVideoButton is not null) gameVideoButton.videoSuccess -= VideoSuccess;
    }

    protected override void Start()
    {
        base.Start();
        Init();
    }

    public void Init()
    {
        if (countText is null) return;
        countText.Value = rewardType == RewardType.Money
            ? string.Format(CareerFormats.Ui, "钞票x{0:N0}", MoneyCount)
            : string.Format(CareerFormats.Ui, "卡车币x{0:N0}", CoinCount);
    }

    /// <summary>A completed video of this pane's button pays the reward.</summary>
    public void VideoSuccess()
    {
        if (rewardType == RewardType.Money)
        {
            DataManager.PlayerMoney += MoneyCount;
            PopUpPanel.Show(string.Format("恭喜，获得'钞票'+{0}", MoneyCount), null, "确定");
            BVAnalyst.EventAddTime("VideoAddMoney");
            BVAnalyst.Event("WatchVideo", "加钞票");
        }
        else
        {
            DataManager.PlayerCoins += CoinCount;
            PopUpPanel.Show(string.Format("恭喜，获得'卡车币'+{0}", CoinCount), null, "确定");
            BVAnalyst.EventAddTime("VideoAddCoin");
            BVAnalyst.Event("WatchVideo", "加卡车币");
        }
    }

    public static FreeRewardPane Build(RectTransform parent, string name, RewardType kind, Vector2 at)
    {
        var card = UIFactory.CreatePanel(parent, name, new Vector2(500, 440), UISkin.Panel.WithAlpha(0.95f));
        card.RectTransform.AnchoredPosition = at;
        var pane = card.SceneObject.AddComponent<FreeRewardPane>();
        pane.rewardType = kind;
        var pic = UIFactory.CreateImage(card.Transform, "Icon", new Vector2(170, 170), Color.White, Screens.MenuPictures.Icon(kind == RewardType.Money ? "money" : "coin"));
        pic.RectTransform.AnchoredPosition = new Vector2(0, 100);
        pic.RaycastTarget = false;
        pane.countText = UIFactory.CreateText(card.Transform, "CountText", "", UISkin.FontHuge - 8, UISkin.Accent, TextAnchor.MiddleCenter, new Vector2(460, 80));
        pane.countText.RectTransform.AnchoredPosition = new Vector2(0, -30);
        var video = GameVideoButton.Create(card.Transform, "VideoButton", "免费领取", new Vector2(330, 96));
        video.RectTransform().AnchoredPosition = new Vector2(0, -146);
        pane.gameVideoButton = video;
        return pane;
    }
}

/*
 * Drives the currency shop and the purchase glue against a store plug-in whose answers the tests
 * raise themselves. A purchase only puts up a waiting overlay; money and coins change when the
 * plug-in reports a bought product whose id belongs to a pack. The remaining tests cover the ways
 * into the shop and the device manager that product ids depend on. The plug-in and the glue keep
 * static state, so it is cleared before a menu is built.
 */
using Trakora.Career.Shops;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Platform.iOS;
using Trakora.Services.iOS;

namespace Trakora.Tests.Menu;

/// <summary>The currency shop and the store glue behind it: a pack is granted only for a bought product of its own.</summary>
[Collection("Engine")]
public class CurrencyShopTests
{
    /// <summary>A menu with a fresh store plug-in (the glue registers with it again).</summary>
    private static MenuWorld Menu()
    {
        // Both resets come before the menu is built. A cleared plug-in has no listeners, and glue
        // that still believed itself registered would not add its own again, so no purchase would
        // be answered.
        StoreKitPlugin.Reset();
        AppStorePayManager.ForgetRegistration();
        return new MenuWorld(before: () => { DataManager.PlayerMoney = 100f; DataManager.PlayerCoins = 1; });
    }

    /// <summary>
    /// Expected balances are totals, not gains: the menu starts with 100 money and 1 coin, so a
    /// pack of 100000 gives 100100 and one of 60 coins gives 61. A pack holding one currency leaves
    /// the other at its starting value.
    /// </summary>
    public static TheoryData<AppStorePayManager.ProductType, float, int, string> Packs => new()
    {
        { AppStorePayManager.ProductType.Money, 100100f, 1, "恭喜，获得钞票100000" },
        { AppStorePayManager.ProductType.Coin, 100f, 61, "恭喜，获得卡车币60" },
        { AppStorePayManager.ProductType.MoneyAndCoin, 100100f, 61, "恭喜，获得钞票100000,卡车币60" },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void A_bought_product_grants_its_pack_once_with_one_message(AppStorePayManager.ProductType pack, float money, int coins, string message)
    {
        using var w = Menu();
        Assert.Equal(["debug++++++0", "debug++++++1", "debug++++++2"], StoreKitPlugin.Products);
        // With exactly one listener a single answer from the store grants the pack once; a second
        // registration would grant it twice.
        Assert.Equal(1, StoreKitPlugin.ListenerCount(StoreKitPlugin.ProductBought));
        AppStorePayManager.Instance!.PurchaseProduct(pack);
        Assert.True(PublicCanvas.Instance!.roundPopup!.SceneObject.ActiveSelf, "the waiting overlay shows");
        // Asking for the product grants nothing yet. The balance moves only after the bought event
        // below.
        Assert.Equal(100f, DataManager.PlayerMoney);
        StoreKitPlugin.Raise(StoreKitPlugin.ProductBought, AppStorePayManager.GetProductID(pack));
        Assert.Equal(money, DataManager.PlayerMoney);
        Assert.Equal(coins, DataManager.PlayerCoins);
        Assert.True(w.PopUpShows(message));
        Assert.False(PublicCanvas.Instance.roundPopup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_that_fails_never_comes_back_or_names_another_product_grants_nothing()
    {
        using var w = Menu();
        var overlay = PublicCanvas.Instance!.roundPopup!;
        var glue = AppStorePayManager.Instance!;

        glue.PurchaseProduct(AppStorePayManager.ProductType.MoneyAndCoin);
        StoreKitPlugin.Raise(StoreKitPlugin.TransactionFailed, "cancelled");
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Contains(AppStorePayManager.NotBoughtText, MenuWorld.Tips());

        glue.PurchaseProduct(AppStorePayManager.ProductType.Coin);
        // Neither a foreign product id nor an empty one matches a pack, so both answers end the
        // wait without a grant.
        StoreKitPlugin.Raise(StoreKitPlugin.ProductBought, "com.example.other.pack");
        StoreKitPlugin.Raise(StoreKitPlugin.ProductBought, "");
        Assert.False(overlay.SceneObject.ActiveSelf, "an answer of any kind ends the wait");

        // This platform starts no purchase: the overlay waits its own time and nothing is granted.
        glue.PurchaseProduct(AppStorePayManager.ProductType.Money);
        // 31 seconds with no answer outlast the overlay's own time limit.
        w.Host.Seconds(31);
        Assert.False(overlay.SceneObject.ActiveSelf);
        // The balances are still the starting 100 and 1 after all three attempts, each of which
        // left one request with the plug-in.
        Assert.Equal(100f, DataManager.PlayerMoney);
        Assert.Equal(1, DataManager.PlayerCoins);
        Assert.Equal(3, StoreKitPlugin.Requests.Count);
    }

    [Fact]
    public void The_top_bar_and_the_money_and_coin_labels_open_the_shop_with_its_free_rewards_in_front()
    {
        using var w = Menu();
        var shop = (ShopPanel)PublicCanvas.Instance!.shopPanel!;
        foreach (var opener in new[] { "ShopButton", "AddButton" })
        {
            w.Click(opener);
            // The panel gets time to open before its panes are read, and it is closed at the end
            // of each pass so that the next opener starts with the shop shut.
            w.Host.Seconds(0.6);
            Assert.True(shop.SceneObject.ActiveSelf, opener);
            Assert.True(shop.adPane!.ActiveSelf, opener);
            Assert.False(shop.payPane!.ActiveSelf, opener);
            shop.CloseButton();
        }
        Trakora.Career.Economy.CurrencyLabels.OpenShop!();
        Assert.True(shop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_device_facts_keep_the_first_manager_and_pack_ids_need_it()
    {
        using var host = Trakora.Engine.Testing.EngineTestHost.Start();
        // No manager exists yet, so the product id comes back empty; once one is there, the same
        // call returns the id.
        Assert.Equal("", AppStorePayManager.GetProductID(AppStorePayManager.ProductType.Coin));
        var first = new SceneObject("a").AddComponent<iOSSystemManager>();
        var second = new SceneObject("b").AddComponent<iOSSystemManager>();
        host.Frame();
        // The first manager stays the shared instance although a second was added, and its object
        // is renamed from "a" to the manager's type name.
        Assert.Same(first, iOSSystemManager.instance);
        Assert.Equal("iOSSystemManager", first.SceneObject.Name);
        Assert.Equal("", first.appName);
        Assert.Equal("debug++++++1", AppStorePayManager.GetProductID(AppStorePayManager.ProductType.Coin));
        Assert.NotNull(second);
    }
}

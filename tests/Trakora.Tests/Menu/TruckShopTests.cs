/*
 * Drives the truck shop through its visible controls and checks both what it displays and what it
 * stores. A typical test builds a MenuWorld with chosen experience and balances, opens the shop
 * with OpenShop, selects a cell with Preview and then presses a button in the details pane.
 * Previewing changes the showroom's current vehicle but not DataManager.SelectTruckID; only buying
 * or choosing does that. Two tests feed TruckData straight to a component to check its formatting.
 * Balances, ownership and the selection are static state, so they are prepared before the menu is
 * used and read back afterwards.
 */
using Trakora.Career.Economy;
using Trakora.Career.Screens;
using Trakora.Career.Shops;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;

namespace Trakora.Tests.Menu;

/// <summary>The truck shop in the real menu scene: opening it, previewing, buying, refusing, choosing.</summary>
[Collection("Engine")]
public class TruckShopTests
{
    /// <summary>Experience of the highest level of the shipped table: every vehicle is unlocked.</summary>
    private const float TopXP = 1e8f;

    /// <summary>
    /// Waits a second after the click so that the panel can finish opening, and fails here, not in
    /// a later step, if it did not.
    /// </summary>
    private static TruckShopPanel OpenShop(MenuWorld w)
    {
        w.Click("TruckShopButton");
        w.Host.Seconds(1);
        var shop = w.Menu.truckShopPanel!;
        Assert.True(shop.IsShown, "the top bar's garage button opens the truck shop");
        return shop;
    }

    /// <summary>
    /// Single makes a missing or duplicated cell fail at once instead of letting a test work on the
    /// wrong vehicle.
    /// </summary>
    private static SelectTruckPaneUnit Cell(TruckShopPanel shop, string id) => shop.unitList.Single(u => u.truckData!.id == id);

    /// <summary>
    /// The details pane must hold the very same TruckData object as the cell, so a later purchase
    /// acts on the vehicle that was clicked. The check also guards against a click that landed
    /// elsewhere.
    /// </summary>
    private static void Preview(MenuWorld w, TruckShopPanel shop, string id)
    {
        w.Click(Cell(shop, id).RectTransform());
        Assert.Same(Cell(shop, id).truckData, shop.infoPane!.truckData);
    }

    [Fact]
    public void A_click_on_a_cell_previews_the_vehicle_with_its_statistics_in_the_showroom_and_the_details()
    {
        using var w = new MenuWorld(xp: TopXP);
        var shop = OpenShop(w);
        // The cells must follow the configured list in content and order, with no vehicle left out
        // even if it is locked.
        Assert.Equal(TruckConfig.Instance!.truckList.Select(t => t.id), shop.unitList.Select(u => u.truckData!.id));
        Preview(w, shop, "truck04");
        var info = shop.infoPane!;
        var truck = info.truckData!;
        Assert.Equal(truck.title, info.nameText!.Value);
        Assert.Equal("truck04", TruckShowCreater.Instance!.currentID);
        Assert.True(Cell(shop, "truck04").selectLight!.ActiveSelf);
        Assert.False(Cell(shop, "truck01").selectLight!.ActiveSelf);
        var speed = info.barList.Single(b => b.valueType == TruckData.ValueType.Speed);
        Assert.Equal(string.Format(CareerFormats.Ui, "{0}公里/时", truck.maxSpeed), speed.valueText!.Value);
        // The speed bar is full at 200, so its fill is the vehicle's top speed divided by that.
        Assert.Equal(truck.maxSpeed / 200f, speed.bar!.FillAmount, 4);
        // The vehicle is unlocked but not owned, so buying is offered and choosing is not.
        Assert.True(info.buyButton!.SceneObject.ActiveSelf);
        Assert.False(info.selectButton!.SceneObject.ActiveSelf);
        // Previewing stores nothing.
        Assert.Equal("truck01", DataManager.SelectTruckID);
    }

    /// <summary>
    /// The fill is the value divided by the statistic's own maximum: 120 / 200 = 0.6 for speed and
    /// 150 / 300 = 0.5 for fuel. Zero still prints its unit and leaves the bar empty.
    /// </summary>
    [Theory]
    [InlineData(TruckData.ValueType.Speed, 120f, 0.6f, "120公里/时")]
    [InlineData(TruckData.ValueType.Weight, 25f, 1f, "25吨")]          // beyond the bar's maximum: full, not more
    [InlineData(TruckData.ValueType.HorsePower, 0f, 0f, "0PS")]
    [InlineData(TruckData.ValueType.Fuel, 150f, 0.5f, "150升")]
    public void A_stat_bar_shows_the_value_with_its_unit_and_fills_by_its_maximum(TruckData.ValueType type, float value, float fill, string text)
    {
        using var host = Trakora.Engine.Testing.EngineTestHost.Start();
        var root = SceneObject.Create<RectTransform>("Bar");
        var unit = root.AddComponent<TruckInfoBarUnit>();
        // The type has to be set before SetData, which uses it to pick the statistic, the unit and
        // the maximum.
        unit.valueType = type;
        unit.valueText = UIFactory.CreateText(root.Transform, "Value", "");
        unit.bar = UIFactory.CreateImage(root.Transform, "Fill", default, Trakora.Engine.Rendering.Color.White);
        // One number fills all four statistics, so a row needs only its type, value, fill and
        // text.
        var truck = new TruckData { maxSpeed = value, weight = value, horsePower = value, maxFuel = value };
        unit.SetData(truck);
        Assert.Equal(text, unit.valueText.Value);
        Assert.Equal(fill, unit.bar.FillAmount, 4);
    }

    [Fact]
    public void Buying_with_money_or_coins_takes_the_price_owns_the_vehicle_and_chooses_it_and_a_second_click_buys_nothing()
    {
        // The balances are chosen around the prices: 30000 is exactly what truck02 costs, and 305
        // coins leave 5 after the 300 for truck06.
        using var w = new MenuWorld(xp: TopXP, before: () => { DataManager.PlayerMoney = 30000f; DataManager.PlayerCoins = 305; });
        var shop = OpenShop(w);
        var info = shop.infoPane!;

        // Money: exactly the price is enough.
        Preview(w, shop, "truck02");
        w.Click(info.buyButton!.RectTransform);
        Assert.Equal(0f, DataManager.PlayerMoney);
        Assert.True(TruckConfig.Instance!.GetTruckDataFromID("truck02")!.HaveBuy);
        Assert.Equal("truck02", DataManager.SelectTruckID);
        Assert.Equal(SelectTruckPaneUnit.OwnedText, Cell(shop, "truck02").payText!.Value);
        // Owning the vehicle swaps the buttons at once, without a new preview.
        Assert.True(info.selectButton!.SceneObject.ActiveSelf);
        Assert.False(info.buyButton.SceneObject.ActiveSelf);

        // Coins, pressed twice in a row: one purchase.
        Preview(w, shop, "truck06");
        // BuyButton is called directly because the first purchase hides the button, so a second
        // click could not reach it. The second call must stop at the ownership check: going on to
        // the price with only 5 coins left would raise the refusal message checked below.
        info.BuyButton();
        info.BuyButton();
        Assert.Equal(5, DataManager.PlayerCoins);
        Assert.True(TruckConfig.Instance.GetTruckDataFromID("truck06")!.HaveBuy);
        Assert.Equal("truck06", DataManager.SelectTruckID);
        Assert.False(w.PopUp.SceneObject.ActiveSelf, "nothing is refused");
    }

    /// <summary>
    /// The state changes are delegates, so they run for their own case inside MenuWorld and not
    /// when the table is built. The first row depends on running after the experience is stored: it
    /// lowers the TopXP that the test passes back to 0. 299 coins are one short of the price of
    /// truck06.
    /// </summary>
    public static TheoryData<string, string, Action, string?> Refusals => new()
    {
        // vehicle, its case, the player's state, the message (none: the buy button is simply not offered)
        { "truck04", "above the player's level", () => PlayerXPManager.PlayerXP = 0f, null },
        { "truck01", "already owned (price 0)", () => { }, null },
        { "truck04", "too little money", () => DataManager.PlayerMoney = 159999f, TruckShopInfoPane.NoMoneyText },
        { "truck06", "too few coins", () => DataManager.PlayerCoins = 299, TruckShopInfoPane.NoCoinsText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_purchase_that_cannot_be_made_changes_nothing(string id, string why, Action state, string? message)
    {
        using var w = new MenuWorld(xp: TopXP, before: state);
        var shop = OpenShop(w);
        // The balances and ownership are read after the case's state is in place, so the later
        // comparison shows only what the purchase attempt did.
        float money = DataManager.PlayerMoney;
        int coins = DataManager.PlayerCoins;
        bool owned = TruckConfig.Instance!.GetTruckDataFromID(id)!.HaveBuy;
        Preview(w, shop, id);
        var info = shop.infoPane!;
        if (message is null) Assert.False(info.buyButton!.SceneObject.ActiveSelf, why);
        // The call bypasses the button's visibility on purpose: the handler itself must refuse
        // even when no button is offered.
        info.BuyButton();
        Assert.Equal(money, DataManager.PlayerMoney);
        Assert.Equal(coins, DataManager.PlayerCoins);
        Assert.Equal(owned, TruckConfig.Instance.GetTruckDataFromID(id)!.HaveBuy);
        Assert.Equal("truck01", DataManager.SelectTruckID);
        if (message is null)
        {
            Assert.False(w.PopUp.SceneObject.ActiveSelf, why);
            return;
        }
        Assert.True(w.PopUpShows(message), why);
        // "确定" opens the currency shop.
        w.Host.Seconds(0.6);
        // The click follows 0.6 seconds after the message so that the pop-up has had time to open.
        w.Click(MenuWorld.Find(w.PopUp.Transform, "OkButton"));
        Assert.True(PublicCanvas.Instance!.shopPanel!.SceneObject.ActiveSelf, "the currency shop opens behind the message");
    }

    [Fact]
    public void A_locked_vehicle_shows_its_level_and_neither_buy_nor_choose()
    {
        using var w = new MenuWorld(xp: 0f);
        var shop = OpenShop(w);
        Preview(w, shop, "truck03");
        var info = shop.infoPane!;
        Assert.Equal(SelectTruckPaneUnit.LockedText, Cell(shop, "truck03").payText!.Value);
        // The lock text's parent is the group that is switched on and off, so its state is checked
        // instead of the text's own.
        Assert.True(info.lockText!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal("5级解锁", info.lockText.Value);
        Assert.False(info.buyButton!.SceneObject.ActiveSelf);
        Assert.False(info.selectButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_after_previewing_puts_the_stored_choice_back_and_returns_to_the_page_it_came_from()
    {
        using var w = new MenuWorld(xp: TopXP);
        var shop = OpenShop(w);
        Preview(w, shop, "truck05");
        // The showroom already displays the previewed vehicle here. Without this check, the return
        // to truck01 below could pass even if previewing did nothing.
        Assert.Equal("truck05", TruckShowCreater.Instance!.currentID);
        w.Click("BackButton");
        w.Host.Seconds(1);
        Assert.False(shop.IsShown);
        Assert.Equal("truck01", TruckShowCreater.Instance.currentID);
        Assert.True(w.Menu.menuStartPanel!.SceneObject.ActiveSelf, "back on the start page");
    }

    [Fact]
    public void Choosing_an_owned_vehicle_stores_it_for_the_mode_and_leaves()
    {
        // Ownership is stored under the prefix followed by the vehicle's id. Writing it beforehand
        // makes truck03 owned without a purchase, so choosing is the only action tested.
        using var w = new MenuWorld(xp: TopXP, before: () => SaveStore.SetBool("TruckHaveBuy" + "truck03", true));
        var shop = OpenShop(w);
        Preview(w, shop, "truck03");
        w.Click(shop.infoPane!.selectButton!.RectTransform);
        w.Host.Seconds(1);
        Assert.Equal("truck03", DataManager.SelectTruckID);
        Assert.False(shop.IsShown);
        Assert.Equal("truck03", TruckShowCreater.Instance!.currentID);
    }

    [Fact]
    public void The_buff_line_shows_only_a_real_bonus()
    {
        using var w = new MenuWorld(xp: TopXP);
        var info = OpenShop(w).infoPane!;
        foreach (var (bonus, shown, text) in new[] { (0.25f, true, "Buff:经验额外加成25%"), (0f, false, null) })
        {
            // A made-up vehicle lets the bonus be set freely: 0.25 is printed as 25%, while 0
            // hides the line, so its text is not compared.
            info.SetData(new TruckData { id = "x", title = "x", xpAddition = bonus });
            Assert.Equal(shown, info.buffText!.SceneObject.ActiveSelf);
            if (text is not null) Assert.Equal(text, info.buffText.Value);
        }
    }
}

/*
 * Opens the paint page for car01 as a player would, by clicks through the truck shop, and checks
 * previewing, buying, storing and scaling of paints. CarMenu seeds an owned car, Car mode and a
 * coin balance, OpenPaint walks to the page, and ShowroomPaint reads the material of the car on
 * show. The paint data, the stored choice and the coins are shared by page and models, so the
 * tests compare all of them after each step. One test works on bare CarMaterialData without a
 * menu.
 */
using Trakora.Career.Economy;
using Trakora.Career.Screens;
using Trakora.Career.Shops;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Menu;

/// <summary>The paint page and the painted models, in the real menu scene.</summary>
[Collection("Engine")]
public class PaintShopTests
{
    /// <summary>
    /// OpenPaint depends on the mode and the owned car seeded here; the paint button is expected
    /// only for an owned car in Car mode.
    /// </summary>
    private static MenuWorld CarMenu(int coins = 10) => new(xp: 1e8f, before: () =>
    {
        DataManager.GameMode = GameMode.Car;
        SaveStore.SetBool("TruckHaveBuy" + "car01", true);
        DataManager.PlayerCoins = coins;
    });

    /// <summary>Truck shop on car01, then its paint button.</summary>
    private static CarChangeMaterialPanel OpenPaint(MenuWorld w)
    {
        // Each click changes the page, so a second passes before the next page's fields are read.
        w.Click("TruckShopButton");
        w.Host.Seconds(1);
        var info = w.Menu.truckShopPanel!.infoPane!;
        Assert.Equal("car01", info.truckData!.id);
        Assert.True(info.changeMaterialButton!.SceneObject.ActiveSelf, "an owned car in Car mode offers paint");
        w.Click(info.changeMaterialButton.RectTransform);
        w.Host.Seconds(1);
        var paint = w.Menu.carChangeMaterialPanel!;
        Assert.True(paint.IsShown);
        return paint;
    }

    /// <summary>
    /// Looked up anew at each call, since the showroom can replace its vehicle and a kept reference
    /// would then read the old model.
    /// </summary>
    private static CarChangeMaterialTextureController ShowroomPaint()
        => TruckShowCreater.Instance!.currentShowVehicle!.GetComponent<CarChangeMaterialTextureController>()!;

    [Fact]
    public void A_bought_paint_shows_on_the_car_and_is_kept_across_a_restart()
    {
        // Exactly the price of the flames: having just enough coins must be sufficient and leave a
        // balance of 0.
        using var w = CarMenu(coins: 8);
        var paint = OpenPaint(w);
        var data = paint.materialData!;
        // Found by texture name, so the test does not depend on the table's order. The same index
        // addresses the data entry, the page's unit and the stored choice.
        int flames = data.dataList.FindIndex(u => u.texture == "flames");
        Assert.Equal(8, data.dataList[flames].price);
        // A car never painted wears entry 0, the plain body colour.
        Assert.Null(ShowroomPaint().shareMaterial!.MainTexture);
        Assert.Equal(data.MainColor, ShowroomPaint().shareMaterial!.Color);

        // Selecting only previews: the car wears the flames at once, while the buy button shows
        // that they are not owned yet.
        w.Click(paint.unitList[flames].RectTransform());
        Assert.Same(data.dataList[flames].Texture, ShowroomPaint().shareMaterial!.MainTexture);
        Assert.True(paint.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal("x8", paint.buyText!.Value);
        w.Click(paint.buyButton.RectTransform);
        Assert.Equal(0, DataManager.PlayerCoins);
        Assert.True(data.dataList[flames].HaveBuy);
        Assert.Equal(CarChangeMaterialSelectUnit.OwnedText, paint.unitList[flames].lockText!.Value);
        Assert.False(paint.buyButton.SceneObject.ActiveSelf);
        w.Click("BackButton");
        w.Host.Seconds(1);
        Assert.True(w.Menu.truckShopPanel!.IsShown, "back in the truck shop");
        // What is stored is the entry's index, under a key made from the name of the paint data.
        Assert.Equal(flames, Prefs.GetInt("CurrentID" + data.name, 0));

        // A restart: a new model of the car, made before anything touches the paint page, wears the flames.
        data.showTextrueID = 0;
        // The choice in memory has just been set back to 0, so the flames on this new model have
        // to come from the stored index.
        var model = EngineObject.Instantiate(Resources.Load(VehicleModels.ShowFolder + "car01")!);
        w.Host.Frame();
        var controller = model.GetComponent<CarChangeMaterialTextureController>()!;
        Assert.Same(data.dataList[flames].Texture, controller.shareMaterial!.MainTexture);
        // A textured entry goes with white instead of the body colour, which would otherwise tint
        // the picture.
        Assert.Equal(Color.White, controller.shareMaterial.Color);
        // Each model paints its own copy: the shared body material stays as it was.
        Assert.NotSame(data.mainMaterial, controller.shareMaterial);
        Assert.Null(data.mainMaterial.MainTexture);
        // The driven car wears it too.
        var driven = EngineObject.Instantiate(Resources.Load(VehicleModels.TemplateFolder + "car01")!);
        w.Host.Frame();
        Assert.Same(data.dataList[flames].Texture, driven.GetComponent<CarChangeMaterialTextureController>()!.shareMaterial!.MainTexture);
        EngineObject.Destroy(driven);
    }

    [Fact]
    public void Leaving_with_an_unowned_paint_falls_back_to_the_last_owned_one_and_too_few_coins_buy_nothing()
    {
        // Less than the stripes cost, so the purchase below must be refused without touching coins
        // or ownership.
        using var w = CarMenu(coins: 4);
        var paint = OpenPaint(w);
        var data = paint.materialData!;
        int stripes = data.dataList.FindIndex(u => u.texture == "racing_stripes");
        w.Click(paint.unitList[stripes].RectTransform());
        w.Click(paint.buyButton!.RectTransform);
        Assert.True(w.PopUpShows(CarChangeMaterialPanel.NoCoinsText));
        Assert.Equal(4, DataManager.PlayerCoins);
        Assert.False(data.dataList[stripes].HaveBuy);
        w.PopUp.CloseButton();
        var shop = Trakora.Foundation.UI.PublicCanvas.Instance!.shopPanel!;
        Assert.True(shop.SceneObject.ActiveSelf, "the message's button opens the currency shop");
        ((ShopPanel)shop).CloseButton();
        w.Click("BackButton");
        w.Host.Seconds(1);
        // Entry 0 is the only paint owned here, so page data, car and stored index must all agree
        // on it after leaving.
        Assert.Equal(0, data.ShowTextureID);
        Assert.Null(ShowroomPaint().shareMaterial!.MainTexture);
        Assert.Equal(0, Prefs.GetInt("CurrentID" + data.name, 0));
    }

    [Fact]
    public void The_shown_entry_reads_the_stored_choice_into_the_list_and_an_empty_list_shows_the_plain_colour()
    {
        // Needs stored values but no scene, so only a store scope is set up for the length of the
        // test.
        using var stores = new Trakora.Tests.State.StoreScope();
        var data = new CarMaterialData { name = "test_paint" };
        data.mainMaterial.Color = Color.FromHex("#336699");
        data.dataList.Add(new CarMaterialDataUnit { texture = "", price = 0 });
        data.dataList.Add(new CarMaterialDataUnit { texture = "checks" });
        // With two entries the valid indexes are 0 and 1. A stored 7 is brought down to 1 and a
        // stored -3 up to 0.
        foreach (var (stored, shown) in new[] { (0, 0), (1, 1), (7, 1), (-3, 0) })
        {
            data.CurrentTextureID = stored;
            // The stored index is written first and Init called after it, so each round checks a
            // fresh read.
            data.Init();
            Assert.Equal(shown, data.ShowTextureID);
        }
        Assert.True(data.dataList[0].HaveBuy, "an entry priced 0 is owned without a key");
        Assert.False(data.dataList[1].HaveBuy);

        var empty = new CarMaterialData { name = "empty_paint" };
        empty.mainMaterial.Color = Color.FromHex("#336699");
        // Index 2 points into a list without entries. There is nothing to clamp to, so texture and
        // colour must fall back instead of indexing the list.
        empty.CurrentTextureID = 2;
        Assert.Null(empty.ShowTextrue);
        Assert.Equal(empty.MainColor, empty.ShowColor);
    }

    [Fact]
    public void The_scale_bar_maps_its_travel_onto_half_to_ten()
    {
        using var w = CarMenu();
        OpenPaint(w);
        var bar = w.Menu.carChangeMaterialPanel!.GetComponentsInChildren<CarChangeMaterialScaleBar>(true).Single();
        // The scale starts at 3, and the bar holds it as a share of the 9.5 wide range from 0.5 to
        // 10: 2.5 / 9.5 is about 0.263.
        Assert.Equal((3f - 0.5f) / 9.5f, bar.scrollbar!.Value, 4);
        // Halfway gives 0.5 + 0.5 * 9.5 = 5.25, which must reach the static scale and both axes of
        // the car's texture.
        bar.scrollbar.Value = 0.5f;
        Assert.Equal(5.25f, CarChangeMaterialTextureController.MaterialScale, 4);
        Assert.Equal(new System.Numerics.Vector2(5.25f), ShowroomPaint().shareMaterial!.MainTextureScale);
    }
}

/*
 * Starts a free-drive run from the start page for a player with a car but no stored city. Opening
 * the car page must store the first map point's city, and the run must then start with that same
 * city.
 */
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;

namespace Trakora.Tests.Menu;

/// <summary>The free-drive city of a player who never chose one.</summary>
[Collection("Engine")]
public class FreeDriveCityTests
{
    [Fact]
    public void A_first_free_run_started_from_the_start_page_has_a_city()
    {
        using var w = new MenuWorld(before: () =>
        {
            SaveStore.SetBool("TruckHaveBuy" + "car01", true);
            Trakora.Career.Shops.CarTryPopUp.SetLastTryDay();
        });
        // -1 means that no city has been chosen yet.
        Assert.Equal(-1, DataManager.CarCityID);
        w.Click("StartCarButton");
        w.Host.Seconds(1);
        Assert.True(w.Map.carPane!.ActiveSelf);
        var first = w.Map.mapPathView!.mapPointUnits[0].cityData!;
        Assert.Equal(first.cityID, DataManager.CarCityID);
        w.Click(MenuWorld.Find(w.Map.carPane.Transform, "StartCarButton"));
        Assert.True(w.RunStarts());
        Assert.Equal(first.cityID, DataManager.CarCityID);
    }
}

/*
 * Checks that cells copied from a template in the mission map react to real mouse clicks. The test
 * goes from the start page to a city's job list, clicks a job, then a truck in the picker, and
 * reads the selection each click leaves behind.
 */
using Trakora.Career.Screens;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Tests.Menu;

/// <summary>Cells copied from a template answer the mouse (their buttons' listeners are not copied with them).</summary>
[Collection("Engine")]
public class CopiedCellTests
{
    [Fact]
    public void A_click_on_a_job_cell_or_a_vehicle_cell_of_the_mission_map_selects_it()
    {
        // The truck is marked as bought before the menu opens, so the picker has a truck02 cell to
        // click.
        using var w = new MenuWorld(xp: 1e8f, before: () => SaveStore.SetBool("TruckHaveBuy" + "truck02", true));
        w.Click("StartTruckButton");
        w.Host.Seconds(1);
        w.Jobs.CityJobButton();
        w.Map.mapPathView!.mapPointUnits.First(p => p.cityName == "石家庄").TouchButton();
        w.Host.Seconds(0.5);
        Assert.True(w.Jobs.jobsList.Count > 1);
        w.Click(w.Jobs.jobsList[1].RectTransform());
        Assert.Same(w.Jobs.jobsList[1], w.Jobs.currentSelectUnit);

        var picker = w.Map.truckSelectPane!;
        w.Click(picker.unitList.Single(u => u.truckData!.id == "truck02").RectTransform());
        Assert.Equal("truck02", DataManager.SelectTruckID);
    }
}

/*
 * Checks the service zones and the pages behind them in a simulated world. The zone tests build a
 * trigger box, put a truck in or beside it, let time run and read the player's currentEvent. The
 * page tests skip the zones: they call OpenOffer on TruckTriggerEventPane, press the buttons of
 * infoPane and progressPane as methods, and compare money, coins, fuel and health. Each test
 * creates its DriveWorld first, because the truck, the panes and the DataManager values are
 * reached through static members.
 */
using System.Numerics;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Tests.Vehicle;
using Trakora.World.Environment;
using Trakora.World.Vehicle;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Tests.Career;

[Collection("Engine")]
public class ServiceTests
{
    /// <summary>A zone of a size on flat ground (a trigger box as the environments make them).</summary>
    private static TruckEventTrigger Zone(TriggerType type, Vector2 size, float yaw = 0, bool allIn = false, bool forward = false)
    {
        // The object stays inactive until the type, the flags and the box are set, so code that
        // runs on activation meets a finished zone.
        var o = new SceneObject("zone");
        o.SetActive(false);
        o.Transform.Rotation = Space3.Euler(0, yaw, 0);
        var z = o.AddComponent<TruckEventTrigger>();
        z.triggerType = type; z.needAllIn = allIn; z.needForward = forward;
        var bc = o.AddComponent<BoxCollider>();
        bc.IsTrigger = true; bc.Center = new Vector3(0, 2, 0); bc.Size = new Vector3(size.X, 4, size.Y);
        o.SetActive(true);
        return z;
    }

    /// <summary>
    /// Moves the truck without driving it. The old velocity is cleared so it does not carry the
    /// truck away from the new spot, and 0.6 simulated seconds pass so the zone can notice before
    /// the caller reads currentEvent.
    /// </summary>
    private static void Place(DriveWorld w, PlayerController pc, Vector3 at, float yaw)
    {
        pc.Transform.Position = at + new Vector3(0, 0.4f, 0);
        pc.Transform.Rotation = Space3.Euler(0, yaw, 0);
        pc.carController!.Body!.Velocity = Vector3.Zero;
        w.Host.Seconds(0.6);
    }

    /// <summary>
    /// The number serves as the TruckSize value and as the index into EasyBays and HardBays, so a
    /// new row needs an entry in both arrays.
    /// </summary>
    public static TheoryData<string, int> Trucks => new() { { "truck01", 0 }, { "truck02", 0 }, { "truck03", 1 }, { "truck04", 1 }, { "truck05", 2 }, { "truck06", 2 } };

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EveryTruckFitsTheBaysOfItsSizeAndCountsOnlyWhollyInsideAndFacingTheBaysWay(string id, int size)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var look = VehicleModels.LookOf(id)!;
        Assert.Equal((TruckData.TruckSize)size, VehicleCatalogue.Trucks.First(t => t.id == id).truckSize);
        foreach (var bay in new[] { EnvLayouts.EasyBays[size], EnvLayouts.HardBays[size] })
        {
            Assert.True(look.Width < bay.X && look.Length < bay.Y, $"{id} ({look.Width} x {look.Length}) fits {bay}");
        }
        var hard = EnvLayouts.HardBays[size];
        // The zone is turned by 180. A truck at yaw 180 counts and one at yaw 0 does not, so
        // needForward compares the truck's heading with the zone's.
        var zone = Zone(TriggerType.Unload, hard, yaw: 180, allIn: true, forward: true);
        var pc = w.Drivable(id, new Vector3(0, 0.4f, 0));
        Assert.Equal(4, pc.boundUnits.Length);
        Place(w, pc, Vector3.Zero, 180);                               // backed in: nose out of the bay
        Assert.Equal(TriggerType.Unload, pc.currentEvent);
        Assert.True(zone.isEnter);
        Place(w, pc, Vector3.Zero, 0);                                 // driven in nose first
        Assert.Equal(TriggerType.None, pc.currentEvent);
        // Half the spare length brings the truck's end to the bay's edge and 0.6 more pushes it
        // over. For a bay of 20 and a truck of 16 that is (20 - 16) / 2 + 0.6 = 2.6.
        Place(w, pc, new Vector3(0, 0, (hard.Y - look.Length) / 2 + 0.6f), 180);   // the back sticks out
        Assert.Equal(TriggerType.None, pc.currentEvent);
        // Half the bay's width sideways puts the truck's centre line on the long edge, so one side
        // is in the box and the other out.
        Place(w, pc, new Vector3(hard.X / 2, 0, 0), 180);             // half beside the bay
        Assert.Equal(TriggerType.None, pc.currentEvent);
        Place(w, pc, new Vector3(0, 0, 60), 0);
        Assert.Equal(TriggerType.None, pc.currentEvent);
    }

    [Fact]
    public void TheZoneShowsItsMarksAndSetsTheEventWhileTheTruckIsInsideAndClearsItWhenSwitchedOff()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var zone = Zone(TriggerType.Fuel, new Vector2(20, 20));
        var inside = new SceneObject(TruckEventTrigger.EnterObjectPrefix + "_a");
        inside.Transform.SetParent(zone.Transform, false);
        var outside = new SceneObject(TruckEventTrigger.UnEnterObjectPrefix + "_a");
        outside.Transform.SetParent(zone.Transform, false);
        var z2 = Zone(TriggerType.Rest, new Vector2(4, 4));
        z2.Transform.Position = new Vector3(200, 0, 0);
        var pc = w.Drivable("truck01", new Vector3(0, 0.4f, 60));
        // Both lists are emptied first so that they hold just these two marks, whatever was in
        // them after activation.
        zone.enterObjects.Clear(); zone.unEnterObjects.Clear();
        zone.enterObjects.Add(inside); zone.unEnterObjects.Add(outside);
        w.Host.Frame();
        Assert.False(inside.ActiveSelf); Assert.True(outside.ActiveSelf);
        Place(w, pc, Vector3.Zero, 0);
        Assert.Equal(TriggerType.Fuel, pc.currentEvent);
        Assert.True(inside.ActiveSelf); Assert.False(outside.ActiveSelf);
        // No frame runs between this and the check, so the event has to be cleared during the
        // deactivation itself.
        zone.SceneObject.SetActive(false);                              // the station hides its point
        Assert.Equal(TriggerType.None, pc.currentEvent);
    }

    [Fact]
    public void AWaitOfTwoThousandGameSecondsCostsFourCoinsAtItsStartAndOneInItsLastTenMinutesAndNeverMoreThanShown()
    {
        using var w = new DriveWorld();
        w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        pc.truckData!.fuel = 0f;                                      // an empty 80 l tank: 1600 s, 520 money
        var root = TruckTriggerEventPane.Instance!;
        root.OpenOffer(TriggerType.Fuel);
        var info = root.infoPane!;
        Assert.Equal("520.0元", info.payText!.Value);
        Assert.Equal("00时26分40秒", info.timeText!.Value);
        var progress = root.progressPane!;
        info.OkButton();
        Assert.True(progress.SceneObject.ActiveSelf);
        // Only the wait is overwritten. The tank, and with it the price, stays as it was, which is
        // why 520 is still charged below.
        progress.needTime = 2000f;                                     // as an empty 100 l tank would take
        progress.Step(0);
        // The figures fit one coin for each 600 s begun: 2000 / 600 = 3.33 gives 4, and exactly
        // 600 left gives 1, not 2.
        Assert.Equal(4, progress.coinPayValue);
        Assert.Equal("4金币", progress.coinPayText!.Value);
        progress.Step(140f);                                          // 1400 game s gone, 600 left
        Assert.Equal(1, progress.coinPayValue);
        progress.Step(0.1f);
        Assert.Equal(1, progress.coinPayValue);
        DataManager.PlayerCoins = 1;
        // Read after OkButton and before the coin is spent, so the difference below shows that the
        // money is taken at the finish and not when the wait begins.
        float money = DataManager.PlayerMoney;
        progress.CoinButton();
        Assert.Equal(0, DataManager.PlayerCoins);
        Assert.False(progress.SceneObject.ActiveSelf);
        Assert.Equal(80f, pc.truckData.fuel);
        Assert.Equal(money - 520f, DataManager.PlayerMoney);          // the cost at the finish, of the tank then
        Assert.Contains("油箱已加满", w.Tips);
    }

    [Fact]
    public void TooLittleMoneyOrTooFewCoinsOffersTheShopAndChangesNothing()
    {
        using var w = new DriveWorld();
        w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        var root = TruckTriggerEventPane.Instance!;
        var popUp = PublicCanvas.Instance!.popUpPanel!;
        // A full tank costs 0 and takes 0: refused with no money, run (and done at once) with any.
        DataManager.PlayerMoney = 0f;
        root.OpenOffer(TriggerType.Fuel);
        root.infoPane!.OkButton();
        Assert.True(popUp.SceneObject.ActiveSelf);
        Assert.Equal(TruckTriggerEventPane.NoMoneyText, popUp.showText!.Value);
        Assert.True(root.infoPane.SceneObject.ActiveSelf);
        Assert.False(root.progressPane!.SceneObject.ActiveSelf);
        popUp.CloseButton();
        DataManager.PlayerMoney = 0.5f;
        root.infoPane.OkButton();
        w.Host.Frame();
        Assert.False(root.progressPane.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, DataManager.PlayerMoney);
        // A repair of 30 costs 300: equal money is refused.
        pc.truckData!.health = 70f;
        DataManager.PlayerMoney = 300f;
        root.OpenOffer(TriggerType.Fix);
        root.infoPane.OkButton();
        Assert.True(popUp.SceneObject.ActiveSelf);
        popUp.CloseButton();
        // Money must be strictly more than the cost: 0 against 0 and 300 against 300 are refused,
        // 0.5 against 0 and 300.5 against 300 go through. The 30 missing points cost 10 each.
        DataManager.PlayerMoney = 300.5f;
        root.infoPane.OkButton();
        var progress = root.progressPane;
        Assert.True(progress.SceneObject.ActiveSelf);
        DataManager.PlayerCoins = 0;
        progress.CoinButton();
        Assert.Equal(TruckTriggerEventPane.NoCoinText, popUp.showText.Value);
        Assert.True(progress.SceneObject.ActiveSelf);
        progress.CancelButton();                                      // back to the offer; the wait starts over
        Assert.True(root.infoPane.SceneObject.ActiveSelf);
        Assert.Equal(70f, pc.truckData.health);
    }

    [Fact]
    public void AnOpenServicePageHoldsTheTruckAndStopsTheClockAlsoAwayFromAnyZone()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record(), manual: false);
        Assert.Equal(TriggerType.None, pc.currentEvent);
        TruckTriggerEventPane.Instance!.OpenOffer(TriggerType.Rest);
        // Read with the page already open: three frames must leave it unchanged, and after
        // CancelButton three more must move it on. No zone is built here, so the hold comes from
        // the page.
        float clock = job.jobTime;
        w.Host.Frames(3);
        Assert.True(pc.carController!.Body!.IsKinematic);
        Assert.Equal(clock, job.jobTime);
        TruckTriggerEventPane.Instance.infoPane!.CancelButton();
        w.Host.Frames(3);
        Assert.False(pc.carController.Body.IsKinematic);
        Assert.True(job.jobTime > clock);
    }

    [Fact]
    public void RestTakesTwentyGameMinutesFromEmptyAndLoadingAndUnloadingTakeTheJobsLoadTime()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        w.BareVehicle(DriveWorld.Record());
        var truck = PlayerController.Instance!.truckData!;
        // The two rest figures fit 1200 s scaled by the energy missing out of 1440: at 720 half is
        // missing, so 1200 × 720 / 1440 = 600.
        DataManager.PlayerEngrgy = 0f;
        Assert.Equal(1200f, TruckTriggerEventPane.Duration(TriggerType.Rest, truck));
        DataManager.PlayerEngrgy = 720f;
        Assert.Equal(600f, TruckTriggerEventPane.Duration(TriggerType.Rest, truck));
        // Has to come before Hold: without a job the time is 600 s per unit of capacity, 1.5 × 600
        // = 900, while a held job brings its own 1200 s.
        Assert.Equal(1.5f * 600f, TruckTriggerEventPane.Duration(TriggerType.Load, truck));   // no job: the capacity's
        w.Hold(jobs, 0);
        Assert.Equal(1200f, TruckTriggerEventPane.Duration(TriggerType.Unload, truck));         // the job's 20 minutes
        truck.fuel = 0f;
        Assert.Equal((80f * 20f, 80f * 6.5f), (TruckTriggerEventPane.Duration(TriggerType.Fuel, truck), TruckTriggerEventPane.Cost(TriggerType.Fuel, truck)));
    }
}

/*
 * Tests what interrupts a drive: the pause panel with its remote services, save-and-quit and
 * give-up, the time-up offer, the replenish pane and the toll gate. A test opens a DriveWorld,
 * adds the HUD, vehicle and job it needs, and sets fuel, clock or position directly instead of
 * driving there. It then advances with pc.Step for the vehicle, or with w.Host for whole frames
 * and seconds. Results are read from the panes, DataManager, the save store and the recorded
 * voices, tips and analytics events. Time.TimeScale and DataManager are static, so what one step
 * leaves there is seen by the next.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Platform.Analytics;
using Trakora.Tests.Vehicle;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Tests.Career;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static engine and player
/// state touched here depends on.
/// </summary>
[Collection("Engine")]
public class PauseAndTimeUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the sink starts empty and a test can check the
    /// exact list of its own events. Dispose puts in another sink, so later events do not land in
    /// this one.
    /// </summary>
    private readonly MemoryAnalyticsSink _events = new();
    public PauseAndTimeUpTests() => UmengSdk.Sink = _events;
    public void Dispose() => UmengSdk.Sink = new MemoryAnalyticsSink();

    [Theory]
    [InlineData(8f, 80f, 100f, true, false)]      // 10 % of the tank: the remote fuel service is offered
    [InlineData(8.08f, 80f, 100f, false, false)]  // 10.1 %: not
    [InlineData(80f, 80f, 10f, false, true)]      // health at 10 %: the remote repair
    public void TheRemoteServicesShowAtATenthAndBelow(float fuel, float maxFuel, float health, bool fuelShown, bool fixShown)
    {
        using var w = new DriveWorld();
        var hud = w.Hud();
        var truck = DriveWorld.Record();
        truck.maxFuel = maxFuel;
        var pc = w.BareVehicle(truck);
        pc.truckData!.fuel = fuel;
        pc.truckData.health = health;
        hud.pausePanel!.Show(null);
        var row = hud.pausePanel.GetComponentInChildren<PauseEventVideoLayout>(true)!;
        Assert.Equal(fuelShown, row.eventButtons.Single(b => b!.eventType == TriggerType.Fuel)!.SceneObject.ActiveSelf);
        Assert.Equal(fixShown, row.eventButtons.Single(b => b!.eventType == TriggerType.Fix)!.SceneObject.ActiveSelf);
        Assert.False(row.eventButtons.Single(b => b!.eventType == TriggerType.Rest)!.SceneObject.ActiveSelf);
        // The test leaves the pause panel open, so it sets the static time scale back to normal
        // itself.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TwoCoinsPayARemoteServiceWhoseOfferOpensOnceThePauseHasClosedOneCoinDoesNot()
    {
        using var w = new DriveWorld();
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        pc.truckData!.fuel = 4f;
        var pause = hud.pausePanel!;
        pause.Show(null);
        w.Host.Seconds(0.4);
        var row = pause.GetComponentInChildren<PauseEventVideoLayout>()!;
        // One coin is below the price of two. The refusal must show the message, keep the coin and
        // leave the pause open, so the same row can be tried again below.
        DataManager.PlayerCoins = 1;
        row.CoinAction(TriggerType.Fuel);
        Assert.Equal(TruckTriggerEventPane.NoCoinText, PublicCanvas.Instance!.popUpPanel!.showText!.Value);
        Assert.Equal(1, DataManager.PlayerCoins);
        Assert.True(pause.IsShown);
        PublicCanvas.Instance.popUpPanel.CloseButton();
        DataManager.PlayerCoins = 2;
        row.CoinAction(TriggerType.Fuel);
        Assert.Equal(0, DataManager.PlayerCoins);
        // Time runs again as soon as the coins are taken, while the offer still waits for the
        // panel. Only after the half second below is the pause gone and the offer open.
        Assert.Equal(1f, Time.TimeScale);
        var info = TruckTriggerEventPane.Instance!.infoPane!;
        Assert.False(info.SceneObject.ActiveSelf);                     // the pause slides away first
        w.Host.Seconds(0.5);
        Assert.False(hud.PauseShown);
        Assert.True(info.SceneObject.ActiveSelf);
        Assert.Equal("加油站", info.topText!.Value);
        Assert.Equal("494.0元", info.payText!.Value);                  // (80 − 4) × 6.5: the usual price
    }

    [Fact]
    public void SaveAndQuitWritesTheHeldJobBeforeTheMenuLoads()
    {
        using var w = new DriveWorld();
        // Quitting loads the menu scene by name, so the scenes must be registered first. Clearing
        // the static registry beforehand makes the set the same whatever ran earlier.
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var hud = w.Hud();
        w.BareVehicle(DriveWorld.Record());
        job.playerPosition = new Vector3(12.5f, 0.25f, -40f);
        hud.pausePanel!.Show(null);
        Assert.Equal("保存并退出", hud.pausePanel.exitText!.Value);
        hud.pausePanel.QuitButton();
        // The position is stored as x:y:z, here 12.5:0.25:-40. It is checked right after the
        // button, before another frame is run, so the save cannot depend on the menu having
        // loaded.
        Assert.Contains("12.5:0.25:-40", SaveStore.GetString(job.saveKey));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene?.Name == SceneConfig.MenuScene, 5));
    }

    [Fact]
    public void ThePausePanelShowsTheHeldJobWhoseGiveUpChargesItsCostAndLeadsToTheMenu()
    {
        using var w = new DriveWorld();
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        var jobs = w.Jobs();
        var branch = CityDataManager.Instance!.cityList[0].branchLineJobList[0];
        // Set before the job is taken. The give-up cost comes from the job itself and must be
        // above zero, or the money check below would pass without any charge.
        branch.reward = 1000f;
        jobs.jobDataObject.SetJob(branch, true);
        var record = jobs.jobDataObject;
        var hud = w.Hud();
        w.BareVehicle(DriveWorld.Record());
        float cost = branch.JobGiveUpMoney;
        Assert.True(cost > 0f);
        hud.pausePanel!.Show(null);
        var pane = hud.pausePanel.GetComponentInChildren<MenuCurrentJobPane>()!;
        Assert.True(pane.SceneObject.ActiveInHierarchy);
        Assert.Equal(("当前任务：" + branch.jobName, cost.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("zh-CN"))),
            (pane.jobTitleText!.Value, pane.giveUpMoneyText!.Value));
        // Read just before the press, so the difference afterwards is the give-up cost alone.
        float money = DataManager.PlayerMoney;
        GameRun.Press(pane, "GiveUpButton");
        Assert.Equal(money - cost, DataManager.PlayerMoney, 3);
        Assert.False(record.HaveJob);
        // Giving up must also empty the saved entry, not only the record in memory.
        Assert.Equal("", SaveStore.GetString(record.saveKey));
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene?.Name == SceneConfig.MenuScene, 5));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheFirstTimeOutOffersHalfAnHourAndTheSecondEndsTheRunAsLost()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        var pane = hud.gamePanel!.jobTimeUpPane!;
        // jobTime counts up towards jobNeedTime, so this leaves one game second. A step of 0.1 is
        // enough to use it up.
        job.jobTime = job.jobsData!.jobNeedTime - 1f;
        pc.Step(0.1f);                                                  // the last game second goes
        Assert.True(pane.SceneObject.ActiveSelf);
        Assert.Contains("您已超时", w.Voices);
        Assert.True(PlayerController.IsStopTime);
        pc.Step(0.1f);
        Assert.Single(w.Voices, v => v == "您已超时");                  // a shown pane ignores the calls
        w.Host.Frame();
        Assert.Same(pane.videoButton!.SceneObject, Trakora.Engine.UI.EventSystem.CurrentSelected);   // Enter watches
        Trakora.Engine.UI.EventSystem.SendCancel();                    // Escape, pressed for the pause, does not end the run
        Assert.True(pane.SceneObject.ActiveSelf);
        Assert.False(hud.OverShown || hud.PauseShown);
        pane.VideoSuccess();
        Assert.False(pane.SceneObject.ActiveSelf);
        // The reward leaves half an hour on the clock: 30 × 60 = 1800 seconds.
        Assert.Equal(1800f, job.TimeLeave, 2);
        Assert.Contains(_events.Records, r => r.Id == "WatchVideo" && r.Label == "超时");
        // Uses up the whole extension. The offer is made once in a run, so the next step goes
        // straight to the lost result and the pane stays hidden.
        job.jobTime += 1800f;
        pc.Step(0.1f);
        Assert.True(hud.OverShown);
        Assert.False(hud.overPanel!.isWin);
        Assert.False(pane.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DecliningTheOfferLosesTheRunAndAFreeDriveEndsAtOnce()
    {
        // The two cases each get their own world, and the first is disposed before the second is
        // built.
        using (var w = new DriveWorld())
        {
            var jobs = w.Jobs();
            var job = w.Hold(jobs, 0);
            var hud = w.Hud();
            var pc = w.BareVehicle(DriveWorld.Record());
            // No time is left at all, so the first step opens the offer. Declining it must end the
            // run as lost.
            job.jobTime = job.jobsData!.jobNeedTime;
            pc.Step(0.1f);
            hud.gamePanel!.jobTimeUpPane!.CancelButton();
            Assert.True(hud.OverShown && !hud.overPanel!.isWin);
        }
        using (var w = new DriveWorld())
        {
            var jobs = w.Jobs();
            // The game mode is static and decides which ending a time-out gets: in Car mode the
            // result comes at once, without the offer or its voice line. It is set back to Truck
            // at the end of the block.
            DataManager.GameMode = GameMode.Car;
            var car = JobsDataUnit.NewCarJob();
            car.jobNeedTime = 1800f;
            jobs.jobDataObject.SetJob(car, true);
            var hud = w.Hud();
            var pc = w.BareVehicle(DriveWorld.Record("car01"));
            // Equal to the limit of 1800 given above, so the next step is already out of time.
            jobs.jobDataObject.jobTime = 1800f;
            pc.Step(0.1f);
            Assert.True(hud.CarOverShown);
            Assert.False(hud.gamePanel!.jobTimeUpPane!.SceneObject.ActiveSelf);
            Assert.DoesNotContain("您已超时", w.Voices);
            DataManager.GameMode = GameMode.Truck;
        }
    }

    [Fact]
    public void TheReplenishPaneShowsWhileStrandedAndItsRewardGivesALittleOfTheFirstNeed()
    {
        using var w = new DriveWorld();
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        var pane = TruckTriggerEventPane.Instance!.replenishPane!;
        // The pane decides on a frame whether it shows and which need it marks, so a frame is run
        // after each change before the pane is checked.
        w.Host.Frame();
        Assert.False(pane.SceneObject.ActiveSelf);
        pc.truckData!.fuel = 0f;
        pc.truckData.health = 0f;
        w.Host.Frame();
        Assert.True(pane.SceneObject.ActiveSelf);
        w.Host.Frame();
        Assert.Same(pane.fuelSprite, pane.mark!.Sprite);
        pane.VideoSuccess();
        // Fuel and health are both at zero, but one video serves only the first need, fuel. Health
        // waits for the next video and energy for the one after.
        Assert.Equal((10f, 0f), (pc.truckData.fuel, pc.truckData.health));
        Assert.Contains("获得10L汽油", w.Tips);
        w.Host.Frame();
        Assert.Same(pane.fixSprite, pane.mark.Sprite);
        pane.VideoSuccess();
        Assert.Equal(10f, pc.truckData.health);
        DataManager.PlayerEngrgy = 0f;
        w.Host.Frame();
        pane.VideoSuccess();
        Assert.Equal(144f, DataManager.PlayerEngrgy);
        w.Host.Frame();
        Assert.False(pane.SceneObject.ActiveSelf);
        pane.VideoSuccess();                                             // nothing is missing: nothing is given
        // VideoSuccess was called four times but only three events are recorded, in the order
        // fuel, repair, energy.
        Assert.Equal(new[] { "轻微加油", "轻微维修", "轻微体力" }, _events.Records.Where(r => r.Id == "WatchVideo").Select(r => r.Label));
        _ = hud;
    }

    [Fact]
    public void ATollPassCostsOneHundredOnceAndTheBarrierOpensAndClosesBehindTheTruck()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var jobs = w.Jobs();
        // The held job supplies the penalty count that is checked below.
        w.Hold(jobs, 0);
        w.Hud();
        var gate = new SceneObject("TollGate");
        // The gate stays inactive until its trigger, arm and door are all in place, so its
        // components come alive on a complete gate.
        gate.SetActive(false);
        var bc = gate.AddComponent<BoxCollider>();
        // The trigger is 24 long and centred on the gate, so it covers z from −12 to 12. The
        // positions used below follow from that: −60 and 40 lie outside it, −8 and 0 inside.
        bc.IsTrigger = true; bc.Center = new Vector3(0, 2, 0); bc.Size = new Vector3(8.6f, 4, 24);
        var toll = gate.AddComponent<TollStationController>();
        var doorObj = new SceneObject("Door");
        doorObj.Transform.SetParent(gate.Transform, false);
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(doorObj.Transform, false);
        doorObj.AddComponent<Trakora.Engine.Animation>().Clip = Door.ArmClip();
        doorObj.AddComponent<Door>();
        gate.SetActive(true);
        var pc = w.Drivable("truck01", new Vector3(0, 0.4f, -60));
        float money = DataManager.PlayerMoney;
        pc.Transform.Position = new Vector3(0, 0.4f, -8);
        w.Host.Seconds(1.5);
        Assert.Equal(money - 100f, DataManager.PlayerMoney);
        Assert.Contains("扣除高速费100元", w.Tips);
        Assert.Contains("收费站", w.Voices);
        Assert.Equal(0, JobsDataManager.CurrentJobData!.penaltyTimes);   // a toll is no fine
        Assert.True(arm.Transform.LocalEulerAngles.Z > 80f, "the barrier is up");
        w.Host.Seconds(3);
        Assert.Equal(money - 100f, DataManager.PlayerMoney);           // standing in the gate: still once
        pc.Transform.Position = new Vector3(0, 0.4f, 40);
        w.Host.Seconds(1.5);
        // Once the truck is out of the trigger the wait flag must be clear. That lets the next
        // entry charge again: money − 100 becomes money − 200.
        Assert.False(toll.waitLeave);
        // An angle just below zero reads as just below 360, so both ends of the circle count as
        // closed.
        Assert.True(arm.Transform.LocalEulerAngles.Z < 1f || arm.Transform.LocalEulerAngles.Z > 359f, "down again");
        pc.Transform.Position = new Vector3(0, 0.4f, 0);               // a second pass is a second toll
        w.Host.Seconds(1.5);
        Assert.Equal(money - 200f, DataManager.PlayerMoney);
    }
}

/*
 * Checks the rules PlayerController applies to a run: fuel, driver energy, job clock, fines,
 * damage, cruise and the pose written to the held job. Each test opens its own DriveWorld, which
 * gives fresh stores and records tips and voices, then usually takes a bare vehicle that keeps
 * whatever velocity it is given. BareVehicle disables the controller by default, so only explicit
 * Step calls advance the rules and elapsed time is known. Tests of per-frame behaviour pass
 * manual: false and let the host run the controller. Jobs() must come before Hold(), since the
 * held job is picked from the loaded catalogue.
 */
using Trakora.Engine;
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Foundation.State;
using Trakora.World.Navigation;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because DataManager,
/// GameWorld.Current and the PublicCanvas instance are static and shared.
/// </summary>
[Collection("Engine")]
public class DrivingRulesTests
{
    [Fact]
    public void FuelBurnsByDistanceAndAnEmptyTankLeavesNoTopSpeedEvenOnCruise()
    {
        using var w = new DriveWorld();
        var record = DriveWorld.Record();
        var pc = w.BareVehicle(record);
        var body = pc.carController!.Body!;
        body.Velocity = new Vector3(0, 0, 10);
        for (int i = 0; i < 100; i++) pc.Step(1f);          // 1000 m
        // The record burns 6 per 100 km, so 100 steps of 1 s at 10 m/s cover 1 km, cost 0.06 and
        // leave 79.94 of 80.
        Assert.Equal(80f - 1000f * 10f / 100000f * 6f, record.fuel, 3);
        Assert.Equal(100f, pc.carController.TopSpeed);

        // Half a second at 10 m/s is 5 m and needs 0.0003, so fuel is lowered by hand to nearly
        // nothing and several steps' worth remains.
        record.fuel = 0.001f;
        pc.IsAutoCruise = true;
        pc.Step(0.5f);
        Assert.Equal(0f, record.fuel);
        Assert.Equal(0f, pc.carController.TopSpeed);
        pc.Step(0.1f);
        Assert.True(pc.carController.PermanentThrottle, "cruise stays requested");
        Assert.Equal(0f, pc.carController.TopSpeed);
    }

    [Fact]
    public void ATruckOnAnEmptyTankDoesNotMoveWithCruiseOrThrottle()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable();
        // Emptied only after Drivable has run Init on the record and let the vehicle settle, since
        // a tank is full after Init. Unlike the bare vehicle, this one has wheels and ground, so
        // full throttle could really move it.
        pc.truckData!.fuel = 0;
        pc.carController!.ThrottleInput = 1;
        pc.carController.PermanentThrottle = true;
        w.Host.Seconds(4);
        Assert.True(pc.carController.Speed < 1f, $"speed {pc.carController.Speed}");
    }

    [Fact]
    public void DriverEnergyDrainsBySecondsOfMovementInTenSecondBlocks()
    {
        using var w = new DriveWorld();
        var record = DriveWorld.Record();
        var pc = w.BareVehicle(record);
        pc.carController!.Body!.Velocity = new Vector3(0, 0, 5);
        for (int i = 0; i < 10; i++) pc.Step(1f);
        // Time gathers in timePass and is charged as one block once it exceeds 10 s. Ten steps
        // leave the starting 1440 untouched; the eleventh takes off all 11 s, giving 1429, and
        // sets timePass back to 0.
        Assert.Equal(1440f, DataManager.PlayerEngrgy);      // 10 s is not above 10
        pc.Step(1f);
        Assert.Equal(1429f, DataManager.PlayerEngrgy);      // the 11 s block drained at once
        Assert.Equal(0f, pc.timePass);
        Assert.False(string.IsNullOrEmpty(record.data));    // fuel and health saved with it
        pc.carController.Body.Velocity = Vector3.Zero;
        for (int i = 0; i < 30; i++) pc.Step(1f);
        Assert.Equal(1429f, DataManager.PlayerEngrgy);      // standing still costs nothing
    }

    /// <summary>
    /// Each name is matched by the switch in the test, whose default arm takes "service"; a new
    /// name without its own arm would test the service pane again.
    /// </summary>
    public static TheoryData<string> StopSources => new() { "guide", "pause", "timeup", "shop", "service" };

    [Theory]
    [MemberData(nameof(StopSources))]
    public void TheJobClockRunsTenGameSecondsPerSecondAndStandsWhileAPaneStopsIt(string pane)
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        pc.Step(1.5f);
        // The vehicle is still at rest here, so the clock runs without movement: 1.5 s at ten game
        // seconds each gives 15.
        Assert.Equal(15f, job.jobTime, 3);
        var shop = new SceneObject("ShopPanel");
        shop.AddComponent<Trakora.Foundation.UI.Spinner>();
        // Hidden before being wired in, because an active pane would already stop the clock and
        // fail the IsStopTime check made before the chosen pane is shown.
        shop.SetActive(false);
        var guide = new SceneObject("GuidePane");
        guide.SetActive(false);
        hud.gamePanel!.guidePane = guide;
        Trakora.Foundation.UI.PublicCanvas.Instance!.shopPanel = shop.GetComponent<Trakora.Foundation.UI.Spinner>();
        SceneObject shownPane = pane switch
        {
            "guide" => guide,
            "pause" => hud.pausePanel!.SceneObject,
            "timeup" => hud.gamePanel.jobTimeUpPane!.SceneObject,
            "shop" => shop,
            _ => Trakora.Career.Stations.TruckTriggerEventPane.Instance!.infoPane!.SceneObject,
        };
        Assert.False(PlayerController.IsStopTime);
        shownPane.SetActive(true);
        Assert.True(PlayerController.IsStopTime);
        // Given speed only now, so that the step under the pane burns fuel while the job clock
        // stays at 15.
        pc.carController!.Body!.Velocity = new Vector3(0, 0, 10);
        float fuel = pc.truckData!.fuel;
        pc.Step(2f);
        Assert.Equal(15f, job.jobTime, 3);
        Assert.True(pc.truckData.fuel < fuel, "fuel rules still run");
        shownPane.SetActive(false);
        // One more second adds 10 to the 15 kept; the 2 s spent under the pane are not caught up.
        pc.Step(1f);
        Assert.Equal(25f, job.jobTime, 3);
    }

    [Fact]
    public void TimeOutAndGoodsHealthEndTheRun()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var hud = w.Hud();
        var pc = w.BareVehicle(DriveWorld.Record());
        var timeUp = hud.gamePanel!.jobTimeUpPane!;
        pc.Step(0.1f);
        Assert.False(timeUp.SceneObject.ActiveSelf);
        job.jobTime = job.jobsData!.jobNeedTime;
        pc.Step(0.1f);
        Assert.True(timeUp.SceneObject.ActiveSelf);           // the offer of more time
        Assert.Contains("您已超时", w.Voices);

        // The time-up pane is still open and holds the job clock, yet the goods check must still
        // end the run.
        job.goodsHealth = 0;
        w.Voices.Clear();
        pc.Step(0.1f);
        Assert.True(hud.OverShown);
        Assert.False(hud.overPanel!.isWin);
        Assert.Contains("货物损坏", w.Voices);
        Assert.Null(JobsDataManager.CurrentJobData);           // a lost run drops the job
        w.Voices.Clear();
        // With the job dropped, a further step must not announce the loss a second time.
        pc.Step(0.1f);
        Assert.DoesNotContain("货物损坏", w.Voices);
    }

    [Theory]
    [InlineData(GameMode.Truck, 3)]
    [InlineData(GameMode.Car, 0)]
    public void TheLastThirtyGameMinutesAreAnnouncedThreeTimesInTruckModeOnly(GameMode mode, int expected)
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);                          // 200 minutes
        var pc = w.BareVehicle(DriveWorld.Record());
        DataManager.GameMode = mode;
        // The record of the mode: hold the same job there too.
        job = w.Hold(jobs, 0);
        // jobNeedTime is in game seconds, so 2400 is 40 minutes and the start lies ahead of the
        // 30-minute mark.
        job.jobTime = job.jobsData!.jobNeedTime - 2400f;    // 40 game minutes left
        pc.Step(0.01f);
        w.Voices.Clear();
        // At 10 game seconds a step the 2400 run out after about 240 steps; the cap of 400 only
        // stops the loop from hanging if the clock stands still.
        for (int i = 0; i < 400 && job.TimeLeave > 0; i++) pc.Step(1f); // 10 game seconds a step
        Assert.Equal(expected, w.Voices.Count(v => v == "即将超时"));
    }

    public static TheoryData<string, string, float, string> Fines => new()
    {
        { "Retrograde", "逆行，罚款200元", 200f, "违反交规" },
        { "HitCar", "交通肇事，罚款200元", 200f, "违反交规" },
        { "RunRedLight", "闯红灯，罚款200元", 200f, "违反交规" },
        { "OverSpeed", "超速，罚款100元", 100f, "您已超速" },
    };

    [Theory]
    [MemberData(nameof(Fines))]
    public void EachFineTipsChargesSpeaksAndCountsAPenaltyWhileAJobIsHeld(string fine, string tip, float money, string voice)
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var pc = w.BareVehicle(DriveWorld.Record());
        void Charge()
        {
            switch (fine)
            {
                case "Retrograde": pc.Retrograde(); break;
                case "HitCar": pc.HitCar(); break;
                case "RunRedLight": pc.RunRedLight(); break;
                default: pc.OverSpeed(); break;
            }
        }
        Charge();                                           // no job: charged, no penalty to count
        Assert.Equal(2000f - money, DataManager.PlayerMoney);
        Assert.Equal(new[] { tip }, w.Tips);
        Assert.Equal(new[] { voice }, w.Voices);
        var job = w.Hold(jobs, 0);
        // Clears both cooldowns, as no time passes between the two charges and a second collision
        // or red-light fine would otherwise be swallowed.
        pc.hitCarCD = pc.runRedLightCD = 0;
        Charge();
        // Money falls with or without a job, for example 2000 to 1900 to 1800 for speeding, but
        // only the second charge has a job to count against, hence one penalty.
        Assert.Equal(2000f - 2 * money, DataManager.PlayerMoney);
        Assert.Equal(1, job.penaltyTimes);
    }

    [Theory]
    [InlineData("HitCar", 9f, 1)]
    [InlineData("HitCar", 11f, 2)]
    [InlineData("RunRedLight", 9f, 1)]
    [InlineData("RunRedLight", 11f, 2)]
    [InlineData("OverSpeed", 1f, 2)]
    public void TheCollisionAndRedLightFinesCoolDownForTenSeconds(string fine, float gap, int expected)
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        // OverSpeed is the contrast case: it has no such cooldown, so two calls 1 s apart give two
        // tips.
        void Charge() { if (fine == "HitCar") pc.HitCar(); else if (fine == "RunRedLight") pc.RunRedLight(); else pc.OverSpeed(); }
        Charge();
        // Steps of 0.1 s bring the gap to 9 s or 11 s, a second either side of the limit, so
        // rounding in the summed steps cannot decide the result.
        for (int i = 0; i < (int)(gap * 10); i++) pc.Step(0.1f);
        Charge();
        Assert.Equal(expected, w.Tips.Count);
    }

    [Theory]
    [InlineData(1.9f, 0)]
    [InlineData(2.1f, 1)]
    [InlineData(30f, 1)]
    public void AWrongWayEpisodeIsFinedOnceAfterTwoSeconds(float seconds, int expected)
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        pc.isRetrograde = true;
        // The small margin keeps rounding in the summed 0.05 steps from adding an extra one; 1.9 s
        // should be 38 steps and 2.1 s 42.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) pc.Step(0.05f);
        pc.isRetrograde = false;
        // The timer is cleared by a step taken with the flag off, not by the flag itself, so this
        // step is what closes the episode.
        pc.Step(0.05f);
        Assert.Equal(expected, w.Tips.Count);
        Assert.Equal(0f, pc.retrogradeTime);
        // A new episode may be charged again.
        pc.isRetrograde = true;
        // 50 steps make 2.5 s, past the two-second limit, so exactly one more fine is due whatever
        // the first episode cost.
        for (int i = 0; i < 50; i++) pc.Step(0.05f);
        Assert.Equal(expected + 1, w.Tips.Count);
    }

    [Fact]
    public void TheTollIsChargedWithoutCountingAPenalty()
    {
        using var w = new DriveWorld("de-DE");
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var pc = w.BareVehicle(DriveWorld.Record());
        pc.TollStation(100);
        Assert.Equal(1900f, DataManager.PlayerMoney);
        Assert.Equal(new[] { "扣除高速费100元" }, w.Tips);
        Assert.Equal(new[] { "收费站" }, w.Voices);
        // A job is held, so a penalty could have been counted; the toll takes money but is no
        // offence.
        Assert.Equal(0, job.penaltyTimes);
    }

    [Theory]
    [InlineData(0, true, 2f, 2f)]     // normal goods lose what the truck loses
    [InlineData(1, true, 2f, 10f)]    // breakable goods lose five times as much
    [InlineData(0, false, 2f, 0f)]    // nothing on board: nothing to break
    public void CollisionsDamageTheTruckAndLoadedGoods(int jobIndex, bool loaded, float truckLoss, float goodsLoss)
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, jobIndex);
        var pc = w.BareVehicle(DriveWorld.Record());
        pc.isLoadGoods = loaded;
        var other = new Trakora.Engine.SceneObject("wall");
        // An impact of 20 costs the truck 2 of 100 health. Job 1 carries breakable goods, which
        // drop to 90 from the same hit, while unloaded goods stay at 100.
        pc.Collided(other, 20f);
        Assert.Equal(100f - truckLoss, pc.truckData!.health, 3);
        Assert.Equal(100f - goodsLoss, job.goodsHealth, 3);
        Assert.Empty(w.Tips);                               // a wall is no car: no fine
        var car = new Trakora.Engine.SceneObject("car") { Tag = "Car" };
        pc.Collided(car, 1000f);
        Assert.Equal(0f, pc.truckData.health);              // floored at 0
        Assert.Equal(new[] { "交通肇事，罚款200元" }, w.Tips);
    }

    [Fact]
    public void CruiseControlHoldsTheSpeedUntilBrakedAboveOneTenthOrSlowedBelowTwo()
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        var car = pc.carController!;
        car.Body!.Velocity = new Vector3(0, 0, 1);          // 3.6 km/h... below 2 km/h first
        car.Body.Velocity = new Vector3(0, 0, 0.5f);
        pc.IsAutoCruise = true;
        pc.Step(0.02f);
        Assert.False(pc.IsAutoCruise);                      // 1.8 km/h: cleared
        car.Body.Velocity = new Vector3(0, 0, 15);          // 54 km/h
        pc.IsAutoCruise = true;
        pc.Step(0.02f);
        Assert.True(car.PermanentThrottle);
        Assert.Equal(54f, pc.autoCruiseSpeed, 1);
        Assert.Equal(54f, car.TopSpeed, 1);
        // Exactly one voice so far, so the attempt cleared at 1.8 km/h was silent.
        Assert.Equal(new[] { "定速巡航已开启" }, w.Voices);
        car.BrakeInput = 0.1f;
        pc.Step(0.02f);
        Assert.True(car.PermanentThrottle);                 // 0.1 is not above 0.1
        car.BrakeInput = 0.11f;
        pc.Step(0.02f);
        Assert.False(car.PermanentThrottle);
        Assert.False(pc.IsAutoCruise);
        // Cruise had lowered the limit to the held 54; releasing it brings back the record's
        // maxSpeed.
        Assert.Equal(100f, car.TopSpeed);
        Assert.Equal("定速巡航已关闭", w.Voices[^1]);
    }

    [Fact]
    public void TheHeldJobGetsThePoseRelativeToTheWorldRootAndTheRouteIdsEveryFrame()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var nav = w.Add<NavigationManager>(n => { n.lastNavStartChunckId = 7; n.lastNavStartLinkIdx = 2; n.lastNavEndChunckId = 9; n.lastNavEndLinkId = 1; });
        var root = new Trakora.Engine.SceneObject("root");
        root.Transform.Position = new Vector3(-3000, 0, 500);
        // Set before the frame below, since the pose is stored relative to this root.
        GameWorld.Current = new FakeWorld(root.Transform);
        var pc = w.BareVehicle(DriveWorld.Record(), manual: false);
        pc.Transform.Position = new Vector3(10, 2, 20);
        pc.Transform.EulerAngles = new Vector3(0, 90, 0);
        w.Host.Frame();
        // Here (10, 2, 20) less (-3000, 0, 500) gives (3010, 2, -480), a pose that stays valid
        // when the world root is shifted.
        var expected = pc.Transform.Position - root.Transform.Position;
        Assert.True(Vector3.Distance(expected, job.playerPosition) < 1e-3f, $"{job.playerPosition}");
        Assert.Equal(90f, job.playerAngle.Y, 1);
        Assert.Equal((7, 2, 9, 1), (job.lastNavStartChunckID, job.lastNavStartLinkIdx, job.lastNavEndChunckId, job.lastNavEndLinkId));
        // Changing the planner after the first copy shows that the ids are taken again each frame,
        // not once.
        nav.lastNavStartChunckId = 8;
        w.Host.Frame();
        Assert.Equal(8, job.lastNavStartChunckID);
    }

    [Fact]
    public void LoadingGoodsAnnouncesTheDestinationAfterThreeSeconds()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var pc = w.BareVehicle(DriveWorld.Record(), manual: false);
        pc.SetGoodsLoad(true);
        Assert.True(job.isGoodsLoad);
        Assert.Equal("装货完成", w.Voices[^1]);
        // The waits overshoot by 0.1 s to clear the delays of 3 s and then 2 s; the destination is
        // the held job's target city.
        w.Host.Seconds(3.1);
        Assert.Equal("物流中心/保定", w.Voices[^1]);
        w.Host.Seconds(2.1);
        Assert.Equal("车辆人员状态", w.Voices[^1]);
    }
}

/*
 * Checks what a run pays when it ends. TruckSettlement.Of is tested alone with figures; whole runs
 * are then ended through GamePanel.GameWin or GameOver and followed into money, coins, experience,
 * the result panel and the analytics events. BranchRun prepares the held job, HUD and truck that
 * the win and loss tests share, and these must exist before the run is ended. The level bar and
 * the experience for free driving have tests of their own.
 */
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Platform.Analytics;
using Trakora.Services.Analytics;
using Trakora.Tests.Vehicle;
using Trakora.World.Vehicle;
using ParkingType = Trakora.Career.Stations.FreightStationController.ParkingType;

namespace Trakora.Tests.Career;

[Collection("Engine")]
public class SettlementTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test and each data row, so the sink starts
    /// empty and holds the events of one test.
    /// </summary>
    private readonly MemoryAnalyticsSink _events = new();
    public SettlementTests() => UmengSdk.Sink = _events;
    /// <summary>
    /// The sink and the online table are static. Both are replaced after each test, so a
    /// DistanceAddXPUnit set by one is gone before the next.
    /// </summary>
    public void Dispose() { UmengSdk.Sink = new MemoryAnalyticsSink(); BVOnlineConfig.SetTable(new Dictionary<string, string>()); }

    /// <summary>
    /// Hard parking adds 12 % and easy parking 6 % of the full reward, and damage takes the lost
    /// share of that same full reward: 225 + 27 - 45 = 207. In the last row 333 × 0.3 = 99.9, which
    /// the buff line cuts to 99 while the total keeps the fraction as 432.9.
    /// </summary>
    public static TheoryData<float, ParkingType, float, float, float, float, float, float, int, float> Figures => new()
    {
        // reward, parking, goods health share, xp, truck's share → bonus, deduction, paid, buff line, experience
        { 225f, ParkingType.Hard, 0.8f, 150f, 0.2f, 27f, 45f, 207f, 30, 180f },   // the worked example
        { 1000f, ParkingType.Hard, 0f, 100f, 0f, 120f, 1000f, 120f, 0, 100f },    // goods lost: 12 % is all that is paid
        { 1000f, ParkingType.Easy, 1f, 100f, 0.05f, 60f, 0f, 1060f, 5, 105f },
        { 1000f, ParkingType.None, 0.5f, 333f, 0.3f, 0f, 500f, 500f, 99, 432.9f },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void TheWinPaysTheRewardWithTheParkingBonusLessGoodsDamageAndTheTrucksExperienceShare(float reward, ParkingType parking, float health,
        float xp, float share, float bonus, float deduction, float paid, int buff, float totalXp)
    {
        var s = TruckSettlement.Of(reward, parking, health, xp, share);
        Assert.Equal(bonus, s.ParkingBonus, 3);
        Assert.Equal(deduction, s.Deduction, 3);
        Assert.Equal(paid, s.TotalMoney, 3);
        Assert.Equal(buff, s.BuffXp);
        Assert.Equal(totalXp, s.TotalXp, 3);
    }

    /// <summary>A branch-line job (150 a unit of capacity) held with a truck of capacity 1.5 and experience share 0.2.</summary>
    private static (DriveWorld W, GameCanvas Hud, JobDataObject Job, PlayerController Pc) BranchRun()
    {
        var w = new DriveWorld();
        var jobs = w.Jobs();
        var truck = DriveWorld.Record();
        // Capacity multiplies the job's unit reward, 1.5 × 150 = 225, and the share of 0.2 adds 30
        // to the 150 experience. The win test expects these figures on screen.
        truck.LoadCapacity = 1.5f;
        truck.xpAddition = 0.2f;
        w.Add<TruckConfig>(c => { c.truckList = new List<TruckData> { truck }; c.carList = new List<TruckData> { DriveWorld.Record("car01") }; });
        DataManager.SelectTruckID = truck.id;
        var branch = CityDataManager.Instance!.cityList[0].branchLineJobList[0];
        branch.reward = 150f;
        branch.xp = 150f;
        branch.distence = 150f;
        var record = jobs.jobDataObject;
        record.SetJob(branch, true);
        var hud = w.Hud();
        var pc = w.BareVehicle(truck);
        return (w, hud, record, pc);
    }

    [Fact]
    public void AfterTheVideosNotReadyMessageEnterStillLeavesTheResultPanel()
    {
        var (w, hud, _, _) = BranchRun();
        using var _w = w;
        var shared = Trakora.Foundation.UI.PublicCanvas.Instance ?? Trakora.Foundation.UI.PublicCanvas.Build();
        GamePanel.GameWin();
        w.Host.Seconds(1.6);
        var next = hud.overPanel!.Transform.FindDeep("NextButton")!.SceneObject;
        Assert.Same(next, EventSystem.CurrentSelected);
        hud.overPanel.doubleRewardVideoButton!.VideoButton();             // no video layer here: the message
        Assert.True(shared.popUpPanel!.SceneObject.ActiveSelf);
        var enter = new InputFrame();
        enter.KeysDown.Add(KeyCode.Return);
        w.Host.NextInput = enter;
        w.Host.Frame();                                                    // Enter closes the message
        Assert.False(shared.popUpPanel.SceneObject.ActiveSelf);
        // A further frame lets the selection return from the message to NextButton. The check is
        // by identity, so it must be the same object as before.
        w.Host.Frame();
        Assert.Same(next, EventSystem.CurrentSelected);                    // and the next Enter goes back to the menu
    }

    [Fact]
    public void TheWorkedExampleIsPaidAndShownAndTheVideoWouldPayTheMoneyOnce()
    {
        var (w, hud, job, pc) = BranchRun();
        using var _ = w;
        job.goodsHealth = 80f;
        pc.parkingType = ParkingType.Hard;
        // Taken before the win, because ending the run drops the current job while the offer is
        // still needed for IsFinish and the event's label.
        var offer = job.jobsData!;
        GamePanel.GameWin();
        var over = hud.overPanel!;
        Assert.True(hud.OverShown && over.isWin);
        Assert.Equal(2000f + 207f, DataManager.PlayerMoney, 3);
        Assert.Equal(15, DataManager.PlayerCoins);
        Assert.Equal(180f, PlayerXPManager.PlayerXP, 3);
        Assert.Equal(("225", "(停车额外奖励+27)", "150", "(Buff额外奖励+30)", "-45", "207", "180", "80%", "150km"),
            (over.defaultMoneyText!.Value, over.parkingMoneyText!.Value, over.defaultXPText!.Value, over.buffXPText!.Value,
             over.deductMoneyText!.Value, over.totalMoneyText!.Value, over.totalXPText!.Value, over.goodsHealthText!.Value, over.destenceText!.Value));
        Assert.True(offer.IsFinish);
        Assert.Null(JobsDataManager.CurrentJobData);
        Assert.False(hud.gamePanel!.SceneObject.ActiveSelf);           // the HUD gives way to the result
        Assert.Contains(_events.Records, r => r.Id == "EndJob" && r.Label == offer.jobName + " 成功");
        GamePanel.GameWin();                                           // a second win changes nothing
        Assert.Equal(2207f, DataManager.PlayerMoney, 3);
        Assert.True(over.doubleRewardVideoButton!.SceneObject.ActiveSelf);   // offered after a win
        // The success callback comes twice: the first adds the 207 again, the second adds nothing,
        // so the money ends at 2000 + 414 = 2414.
        over.VideoSuccess();
        over.VideoSuccess();
        Assert.Equal(2000f + 2 * 207f, DataManager.PlayerMoney, 3);
        Assert.False(over.doubleRewardVideoButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALossPaysNothingDropsTheJobWithoutFinishingItAndAFineCostsTheCoins()
    {
        var (w, hud, job, pc) = BranchRun();
        using var _ = w;
        var offer = job.jobsData!;
        // The fine comes before the run ends. It takes 200 from the starting 2000, and the loss
        // itself pays nothing, which leaves 1800.
        pc.RunRedLight();
        GamePanel.GameOver();
        var over = hud.overPanel!;
        Assert.False(over.isWin);
        Assert.Equal(1800f, DataManager.PlayerMoney);
        Assert.Equal(10, DataManager.PlayerCoins);
        Assert.Equal(0f, PlayerXPManager.PlayerXP);
        Assert.False(offer.IsFinish);
        Assert.Null(JobsDataManager.CurrentJobData);
        Assert.True(over.penaltyLine!.ActiveSelf);
        Assert.True(over.lostImage!.ActiveSelf && !over.winImage!.ActiveSelf);
        Assert.False(over.doubleRewardVideoButton!.SceneObject.ActiveSelf);     // nothing to double
        Assert.Equal(("0", "0", "0"), (over.defaultMoneyText!.Value, over.totalMoneyText!.Value, over.totalXPText!.Value));
        Assert.Contains(_events.Records, r => r.Id == "EndJob" && r.Label == offer.jobName + " 失败");
    }

    [Fact]
    public void TheLevelBarCrossesEveryLevelOnTheWayAndReportsOnlyLevelsAboveTheStoredOne()
    {
        using var w = new DriveWorld();
        // Each line holds a level, the experience needed within it and the total at its end: level
        // 1 needs 200 and ends at 300. So 50 is level 0 at 50/100, and 650 is past 600 and falls
        // in level 3.
        w.Add<PlayerXPManager>(c => c.xpDataAsset = "0;100;100\n1;200;300\n2;300;600\n3;400;1000\n");
        var hud = w.Hud();
        var bar = hud.overPanel!.overXPPane!;
        // Level 1 is stored as already reached, so the bar passes levels 1, 2 and 3 but reports
        // only 2 and 3.
        Prefs.SetInt(OverXPPane.LevelPrefKey, 1);
        bar.currentXP = 50f;
        bar.targetXP = 650f;
        bar.SceneObject.SetActive(true);
        bar.Step(0f);
        Assert.Equal("等级0", bar.currentLevelText!.Value);
        Assert.Equal("等级0   经验：50/100", bar.levelXPText!.Value);
        bar.StartAdd();
        // At most 600 steps of 1/60 s, ten seconds in all, so a bar that does not stop cannot hang
        // the test. It must end at exactly 650, without overshooting.
        for (int i = 0; i < 600 && bar.isAdd; i++) bar.Step(1f / 60f);
        Assert.Equal(650f, bar.currentXP);
        Assert.Equal("等级3", bar.currentLevelText.Value);
        Assert.Equal(new[] { "2", "3" }, _events.Records.Where(r => r.Id == "PlayerLevel").Select(r => r.Label));
        Assert.Equal(3, Prefs.GetInt(OverXPPane.LevelPrefKey, 0));
        Assert.False(bar.addSound!.ActiveSelf);
    }

    /// <summary>
    /// Fractions of a kilometre are dropped, so 9.9 counts as 9. The rows fit 2 points for each
    /// unit: 9 / 1 × 2 = 18 and 9 / 3 × 2 = 6. A unit of 0 gives 0 and no division by zero.
    /// </summary>
    [Theory]
    [InlineData(9.9f, "1", 18)]
    [InlineData(9.9f, "0", 0)]
    [InlineData(9.9f, "3", 6)]
    public void FreeDriveEarnsExperienceByWholeKilometresOverTheUnit(float km, string unit, int gain)
    {
        BVOnlineConfig.SetTable(new Dictionary<string, string> { ["DistanceAddXPUnit"] = unit });
        Assert.Equal(gain, CarDistanceXPPane.ExperienceGain(km));
    }

    [Fact]
    public void AFreeDriveRunEndsWithItsDistanceExperienceAndKeepsItsRecord()
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        // Set before the job record and the HUD are made. In this mode GameOver leads to the car's
        // result panel and not the truck's.
        DataManager.GameMode = GameMode.Car;
        var record = jobs.jobDataObject;
        record.SetJob(JobsDataUnit.NewCarJob(), true);
        var hud = w.Hud();
        var car = DriveWorld.Record("car01");
        car.xpAddition = 0.5f;
        w.BareVehicle(car);
        // 12.3 counts as 12 whole kilometres, which give 24, and the car's share of 0.5 adds 12,
        // so 36 is paid.
        CarDistanceXPPane.gameDistance = 12.3f;
        GamePanel.GameOver();
        Assert.True(hud.CarOverShown);
        Assert.False(hud.OverShown);
        Assert.Equal(36f, PlayerXPManager.PlayerXP);                      // 24 + 12 (half of it)
        Assert.Equal(("12km", "24", "12", "36"), (hud.carOverPanel!.destenceText!.Value, hud.carOverPanel.defaultXPText!.Value,
            hud.carOverPanel.buffXPText!.Value, hud.carOverPanel.totalXPText!.Value));
        Assert.True(record.HaveJob);                                       // neither finished nor cleaned
        DataManager.GameMode = GameMode.Truck;
    }
}

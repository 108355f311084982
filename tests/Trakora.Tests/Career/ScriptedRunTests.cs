using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Vehicle;
using ParkingType = Trakora.Career.Stations.FreightStationController.ParkingType;
using TriggerType = Trakora.Career.Stations.TruckEventTrigger.TriggerType;

namespace Trakora.Tests.Career;

/// <summary>
/// Whole runs of the shipped career in the real game scene, headless: load, drive (the truck is moved where it would
/// be driven), pay tolls, unload, settle, and back to the menu; every figure checked against a table worked out by hand.
/// </summary>
[Collection("Engine")]
public class ScriptedRunTests
{
    private const int ShijiazhuangId = 2, XingtaiId = 8;

    [Fact]
    public void TheFirstMainJobIsWonAtTheFreightStationsEntranceAndPaysRewardCoinsAndALevel()
    {
        using var w = new DriveWorld();
        var run = GameRun.Open(w);
        var job = JobsDataManager.CurrentJobData!;
        var offer = job.jobsData!;
        Assert.Equal("试驾二手轻卡", offer.jobName);                      // no goods, 石家庄 to 石家庄
        Assert.True(offer.IsNoGoodsJob);
        var station = run.StationOf(ShijiazhuangId);
        Assert.Equal(FreightStationController.ShowType.Unload, station.showType);
        Assert.False(station.GoodsLoadPoint!.ActiveSelf);                   // nothing to load or unload
        Assert.False(station.GoodsArrivePoint!.ActiveSelf);
        Assert.False(run.Canvas.OverShown);

        // The truck turns into the yard: the greeting, and the run is won.
        var entrance = EngineObject.FindObjectsOfType<FreightStationSoundTriggerEvent>().First(t => t.freightStationController == station);
        w.Voices.Clear();
        run.Teleport(entrance.Transform.Position, entrance.Transform.Rotation);
        Assert.Contains("您已到达目的地", w.Voices);
        Assert.True(run.Canvas.OverShown);
        var over = run.Canvas.overPanel!;
        Assert.True(over.isWin);

        // Hand-computed: reward 800 (main job, as the table gives it), no parking, goods whole, no fines,
        // experience 300 (truck01 has no bonus share): money 2000 + 800, coins 10 + 5, experience 0 + 300 = level 1.
        Assert.Equal(2800f, DataManager.PlayerMoney);
        Assert.Equal(15, DataManager.PlayerCoins);
        Assert.Equal(300f, PlayerXPManager.PlayerXP);
        Assert.Equal(1, PlayerXPManager.Instance!.CurrentLevel);
        Assert.Equal(("800", "", "-0", "800", "300", "+5", "100%"),
            (over.defaultMoneyText!.Value, over.parkingMoneyText!.Value, over.deductMoneyText!.Value, over.totalMoneyText!.Value,
             over.totalXPText!.Value, over.coinText!.Value, over.goodsHealthText!.Value));
        Assert.False(over.penaltyLine!.ActiveSelf);
        Assert.True(JobsDataManager.Instance!.mainJobsList[0].IsFinish);
        Assert.Null(JobsDataManager.CurrentJobData);                        // finished and dropped at once

        // The panel fades in after a second; the bar fills half a level a second and crosses into level 1.
        w.Host.Seconds(1.6);
        Assert.True(over.isShow);
        Assert.True(run.Pc.carController!.Body!.IsKinematic, "the truck stands still behind the result");
        w.Host.Seconds(3);
        Assert.Equal(300f, over.overXPPane!.currentXP);
        Assert.Equal("等级1", over.overXPPane.currentLevelText!.Value);
        Assert.Equal(1, Prefs.GetInt(OverXPPane.LevelPrefKey, 0));

        GameRun.Press(over, "NextButton");
        Assert.True(w.Host.Until(() => SceneManager.ActiveScene?.Name == SceneConfig.MenuScene, 10));
    }

    public static TheoryData<ParkingType, bool, bool, bool, float, int> GoodsRuns => new()
    {
        // parking, goods damaged, fined, coin skip of the unload → money after the run, coins after the run
        // Easy spot, whole goods, no fines: 1600 + 6 % (96) = 1696 paid; 2000 − 100 toll + 1696; coins 10 + 5.
        { ParkingType.Easy, false, false, false, 3596f, 15 },
        // At the arrival point, goods health 75: 1600 − 1600 × 25 % (400) = 1200 paid; 2000 − 100 + 1200; coins 10 − 2 (skip) + 5.
        { ParkingType.None, true, false, true, 3100f, 13 },
        // Hard spot, one red light: 1600 + 12 % (192) = 1792 paid; 2000 − 100 − 200 + 1792; no fine-free coins.
        { ParkingType.Hard, false, true, false, 3492f, 10 },
    };

    [Theory]
    [MemberData(nameof(GoodsRuns))]
    public void TheFirstGoodsJobLoadsDrivesThroughATollUnloadsAndSettlesAsWorkedOut(ParkingType parking, bool damaged, bool fined, bool coinSkip,
        float moneyAfter, int coinsAfter)
    {
        using var w = new DriveWorld();
        // The test drive is done: the catalogue's next main job is the first goods job, 面粉 from 石家庄 to 邢台.
        var run = GameRun.Open(w, () => Prefs.SetInt("IsFinish无石家庄石家庄True", 1));
        var job = JobsDataManager.CurrentJobData!;
        var offer = job.jobsData!;
        Assert.Equal(("开张第一单", 1600f, 300f, 1200f), (offer.jobName, offer.reward, offer.xp, offer.loadTime));
        var pc = run.Pc;
        Assert.Equal(TruckData.TruckSize.Small, pc.truckData!.truckSize);

        // Load at the start city's station.
        var home = run.StationOf(ShijiazhuangId);
        Assert.Equal(FreightStationController.ShowType.Load, home.showType);
        Assert.True(home.GoodsLoadPoint!.ActiveSelf);
        Assert.True(EffectPane.Instance!.topWarningText!.Transform.Parent!.SceneObject.ActiveSelf, "请前往装货区装货");
        run.ParkOn(home.GoodsLoadPoint.Transform);
        Assert.Equal(TriggerType.Load, pc.currentEvent);
        run.AcceptService();
        var progress = run.Service.progressPane!;
        Assert.Equal(1200f, progress.needTime);
        Assert.Equal(2, progress.coinPayValue);                          // two started 600 s
        float clock = job.jobTime;
        w.Host.Seconds(65);
        Assert.Equal(clock, job.jobTime);                                 // the job clock stands during the service
        Assert.True(pc.carController!.Body!.IsKinematic, "held while loading");
        Assert.Equal(1, progress.coinPayValue);                          // 550 s left: one started 600
        w.Host.Seconds(56);
        Assert.False(progress.SceneObject.ActiveSelf);
        Assert.True(pc.isLoadGoods);
        Assert.Contains("装货完成", w.Tips);
        Assert.False(home.GoodsLoadPoint.ActiveSelf);
        Assert.Equal(2000f, DataManager.PlayerMoney);                     // loading costs nothing

        // On the road: the toll gate of 石家庄's highway, once; maybe a red light; maybe a crash that hurts the goods.
        var booth = run.ChunkOfTollBooth(ConfigDataManager.Instance!.roadNetworkDb.cityDatas.First(c => c.id == ShijiazhuangId).tollBoothIds[0]);
        run.TeleportToChunk(booth, new Vector3(8, 0, -40), 0);
        var gate = booth.GetComponentsInChildren<TollStationController>(true).First(g => g.SceneObject.Name == "TollGate_1");
        run.Teleport(gate.Transform.Position + gate.Transform.Forward * -6f, gate.Transform.Rotation, 1.0);
        Assert.Equal(1900f, DataManager.PlayerMoney);
        Assert.True(gate.waitLeave, "the barrier opened");
        run.Teleport(gate.Transform.Position + gate.Transform.Forward * 40f, gate.Transform.Rotation, 1.0);
        Assert.False(gate.waitLeave, "closed behind the truck");
        Assert.Equal(1900f, DataManager.PlayerMoney);
        if (fined) pc.RunRedLight();
        if (damaged) pc.Collided(new SceneObject("wall"), 250f);          // 0.1 × 250 = 25 off the goods
        Assert.Equal(damaged ? 75f : 100f, job.goodsHealth);

        // The destination's station: the arrival point, the choice of where to unload.
        run.TeleportToChunk(run.ChunkOfCentre(XingtaiId), new Vector3(60, 0, 0), 0);
        var dest = run.StationOf(XingtaiId);
        Assert.Equal(FreightStationController.ShowType.Unload, dest.showType);
        Assert.True(dest.GoodsArrivePoint!.ActiveSelf);
        run.ParkOn(dest.GoodsArrivePoint.Transform);
        Assert.Equal(TriggerType.GoodsArrave, pc.currentEvent);
        run.Service.buttonPane!.Press();
        var choice = run.Service.goodsArrivePane!;
        Assert.True(choice.SceneObject.ActiveSelf);
        Assert.Equal(offer.jobDescribe, choice.titleText!.Value);
        GameRun.Press(choice, parking switch { ParkingType.Easy => "EasyButton", ParkingType.Hard => "HardButton", _ => "HereButton" });
        Assert.Equal(parking, pc.parkingType);
        if (parking == ParkingType.None)
        {
            Assert.True(run.Service.infoPane!.SceneObject.ActiveSelf, "the unload offer at the arrival point");
            GameRun.Press(run.Service.infoPane, "OkButton");
        }
        else
        {
            w.Host.Frame();
            var bay = (parking == ParkingType.Easy ? dest.EasyParkingPoints : dest.HardParkingPoints)[0]!;
            Assert.True(bay.ActiveSelf);
            Assert.False(dest.GoodsArrivePoint.ActiveSelf);
            // Hard bays are backed into: the truck stands nose out, as the bay faces.
            run.ParkOn(bay.Transform, reversed: false);
            Assert.Equal(TriggerType.Unload, pc.currentEvent);
            run.AcceptService();
        }
        Assert.True(progress.SceneObject.ActiveSelf);
        if (coinSkip)
        {
            Assert.Equal(2, progress.coinPayValue);
            GameRun.Press(progress, "CoinButton");
        }
        else w.Host.Seconds(121);
        Assert.False(pc.isLoadGoods);

        // Settled at once, as worked out above.
        var over = run.Canvas.overPanel!;
        Assert.True(run.Canvas.OverShown && over.isWin);
        var expected = TruckSettlement.Of(1600f, parking, damaged ? 0.75f : 1f, 300f, 0f);
        Assert.Equal(moneyAfter - (2000f - 100f - (fined ? 200f : 0f)), expected.TotalMoney, 3);
        Assert.Equal(moneyAfter, DataManager.PlayerMoney, 2);
        Assert.Equal(coinsAfter, DataManager.PlayerCoins);
        Assert.Equal(300f, PlayerXPManager.PlayerXP);
        Assert.Equal(string.Format(CareerFormats.Ui, "{0:N0}", expected.TotalMoney), over.totalMoneyText!.Value);
        Assert.Equal(damaged ? "-400" : "-0", over.deductMoneyText!.Value);
        Assert.Equal(parking switch { ParkingType.Easy => "(停车额外奖励+96)", ParkingType.Hard => "(停车额外奖励+192)", _ => "" }, over.parkingMoneyText!.Value);
        Assert.Equal(damaged ? "75%" : "100%", over.goodsHealthText!.Value);
        Assert.Equal(fined, over.penaltyLine!.ActiveSelf);
        Assert.True(JobsDataManager.Instance!.mainJobsList[1].IsFinish);
    }
}

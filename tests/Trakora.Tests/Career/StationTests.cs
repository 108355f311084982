/*
 * Tests what a freight station offers and which of its points it shows as the held job, the
 * truck's load and its parking choice change. Station builds the scene objects, while DriveWorld
 * supplies jobs, vehicles, the HUD and the frames. A test changes a field on the vehicle and then
 * runs a frame, because the station reacts only as frames pass. The last test adds a trigger at
 * the entrance and drives a vehicle through it to check the greeting and the win.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Chunks;
using Trakora.World.Vehicle;
using ShowType = Trakora.Career.Stations.FreightStationController.ShowType;
using ParkingType = Trakora.Career.Stations.FreightStationController.ParkingType;

namespace Trakora.Tests.Career;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because the
/// tests share static state such as the game mode and the ConfigDataManager instance.
/// </summary>
[Collection("Engine")]
public class StationTests
{
    /// <summary>A station in a chunk of the shipped network whose logistics centre is <paramref name="centreId"/>, with <paramref name="bays"/> bays a kind.</summary>
    private static FreightStationController Station(int centreId, int bays = 3)
    {
        // The manager is a shared instance, so one is created only if no earlier step has left one
        // behind.
        if (ConfigDataManager.Instance is null) new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        var chunk = new SceneObject("chunk");
        chunk.AddComponent<Chunck>().data = new ChunckData { logisticsCenterId = centreId };
        var o = new SceneObject("FreightStation");
        // The object stays inactive until its points and controller are in place, so that
        // activation meets a complete station.
        o.SetActive(false);
        o.Transform.SetParent(chunk.Transform, false);
        // Points are given by name and number: with 3 bays there are the load and arrive points
        // plus easy and hard bays 0 to 2, eight children in all.
        foreach (var name in new[] { FreightStationController.LoadPointName, FreightStationController.ArrivePointName }
                     .Concat(Enumerable.Range(0, bays).SelectMany(i => new[] { FreightStationController.EasyPointPrefix + i, FreightStationController.HardPointPrefix + i })))
            new SceneObject(name).Transform.SetParent(o.Transform, false);
        var s = o.AddComponent<FreightStationController>();
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// The first number is an index into the main jobs; 3 is the job to 上海 that the test itself
    /// appends. The second is the centre id given to the station's chunk.
    /// </summary>
    public static TheoryData<int, int, GameMode, ShowType> ShowTypes => new()
    {
        // held main job (-1 none), centre city, mode → what the station offers
        { 0, 2, GameMode.Truck, ShowType.Load },        // 玻璃 from 石家庄 to 保定: at 石家庄
        { 0, 3, GameMode.Truck, ShowType.Unload },      // at 保定
        { 0, 0, GameMode.Truck, ShowType.None },        // 北京 has nothing to do with it
        { 2, 2, GameMode.Truck, ShowType.Unload },      // the test drive inside 石家庄: unloaded there
        { 3, 3, GameMode.Truck, ShowType.None },        // a destination missing from the tables matches no station
        { 3, 2, GameMode.Truck, ShowType.Load },
        { -1, 2, GameMode.Truck, ShowType.None },
        { 0, 2, GameMode.Car, ShowType.None },
    };

    [Theory]
    [MemberData(nameof(ShowTypes))]
    public void TheStationOffersLoadAtTheStartAndUnloadAtTheDestinationOfTheHeldJob(int job, int centre, GameMode mode, ShowType expected)
    {
        using var w = new DriveWorld();
        var jobs = w.Jobs();
        // Its destination is in no table, which lets the rows for job 3 check that an unknown city
        // matches no station while loading at the start still works.
        jobs.mainJobsList.Add(new JobsDataUnit { isMain = true, jobName = "远方", goodsName = "布", fromCity = "石家庄", toCity = "上海", jobNeedTime = 600 });
        DataManager.GameMode = mode;
        // In car mode no job is held, so that row expects None although it names job 0.
        if (job >= 0 && mode == GameMode.Truck) w.Hold(jobs, job);
        var station = Station(centre);
        w.BareVehicle(DriveWorld.Record());
        w.Host.Frames(2);
        Assert.Equal(expected, station.showType);
        Assert.Equal(expected == ShowType.Load, station.GoodsLoadPoint!.ActiveSelf);
        // Stays hidden even where Unload is expected, because nothing in this test marks the
        // vehicle as loaded.
        Assert.False(station.GoodsArrivePoint!.ActiveSelf);
        // The mode is static and outlives this test, so it goes back to Truck for those that
        // follow.
        DataManager.GameMode = GameMode.Truck;
    }

    [Fact]
    public void WithoutAJobCatalogueTheStationShowsBothPointsByTheGoodsAndTheBayFitsTheTrucksSize()
    {
        // w.Jobs() is deliberately not called: with no job catalogue the station falls back to
        // All, and isLoadGoods alone decides between the two points.
        using var w = new DriveWorld();
        var station = Station(2);
        var truck = DriveWorld.Record();
        truck.truckSize = TruckData.TruckSize.Big;
        var pc = w.BareVehicle(truck);
        w.Host.Frames(2);
        Assert.Equal(ShowType.All, station.showType);
        Assert.True(station.GoodsLoadPoint!.ActiveSelf && !station.GoodsArrivePoint!.ActiveSelf);
        // Loading swaps the points: the load point goes and the arrive point appears on the next
        // frame.
        pc.isLoadGoods = true;
        w.Host.Frame();
        Assert.True(!station.GoodsLoadPoint.ActiveSelf && station.GoodsArrivePoint.ActiveSelf);
        // Choosing a parking type replaces the arrive point with one bay of that kind, picked by
        // truck size; the bays of the other kind stay hidden.
        pc.parkingType = ParkingType.Hard;
        w.Host.Frame();
        Assert.Equal(new[] { false, false, true }, station.HardParkingPoints.Select(p => p!.ActiveSelf));   // index 2: Big
        Assert.All(station.EasyParkingPoints, p => Assert.False(p!.ActiveSelf));
        Assert.False(station.GoodsArrivePoint.ActiveSelf);
        pc.parkingType = ParkingType.Easy;
        w.Host.Frame();
        Assert.Equal(new[] { false, false, true }, station.EasyParkingPoints.Select(p => p!.ActiveSelf));
        Assert.All(station.HardParkingPoints, p => Assert.False(p!.ActiveSelf));
        // The goods are still on board, so withdrawing the choice brings the arrive point back.
        pc.parkingType = ParkingType.None;
        w.Host.Frame();
        Assert.True(station.GoodsArrivePoint.ActiveSelf);
    }

    [Fact]
    public void AStationWithTooFewBaysShowsNoneForTheSizeAndRaisesNothing()
    {
        using var w = new DriveWorld();
        // Only bay 0 of each kind exists, and a Middle truck needs a later one. Bay 0 must not be
        // shown in its place, and the missing index must not throw.
        var station = Station(2, bays: 1);
        var truck = DriveWorld.Record();
        truck.truckSize = TruckData.TruckSize.Middle;
        var pc = w.BareVehicle(truck);
        w.Host.Frames(2);
        pc.parkingType = ParkingType.Easy;
        w.Host.Frame();
        Assert.False(station.EasyParkingPoints[0]!.ActiveSelf);
        Assert.False(station.GoodsArrivePoint!.ActiveSelf);
    }

    [Fact]
    public void TheEntranceGreetsTheTruckOnceAtItsDestinationAndWinsAJobWithoutGoods()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var jobs = w.Jobs();
        // This job carries no goods, so reaching the destination is enough to win it, with no
        // unloading step.
        w.Hold(jobs, 2);                                                     // the test drive inside 石家庄
        var hud = w.Hud();
        var station = Station(2);
        var gate = new SceneObject("StationEntrance");
        gate.SetActive(false);
        gate.Transform.SetParent(station.Transform.Parent, false);
        var bc = gate.AddComponent<BoxCollider>();
        // The box reaches 6 m to each side and from 0 to 4 m in height, so a truck at z = 50 is
        // outside and one at z = 0 is inside.
        bc.IsTrigger = true; bc.Center = new Vector3(0, 2, 0); bc.Size = new Vector3(12, 4, 12);
        var greeting = gate.AddComponent<FreightStationSoundTriggerEvent>();
        gate.SetActive(true);
        var pc = w.Drivable("truck01", new Vector3(0, 0.4f, 50));
        Assert.Equal(ShowType.Unload, station.showType);
        Assert.False(hud.OverShown);
        pc.Transform.Position = new Vector3(0, 0.4f, 0);
        // Physics has to step after the move before the trigger notices the truck.
        w.Host.Seconds(0.3);
        Assert.True(greeting.isPlay);
        Assert.Contains("您已到达目的地", w.Voices);
        Assert.True(hud.OverShown && hud.overPanel!.isWin);
        // The count is remembered so that the second visit can be shown to add nothing to it.
        int voices = w.Voices.Count(v => v == "您已到达目的地");
        // Leaving and coming back produces a second entry into the trigger; without leaving, the
        // repeat would not be tested.
        pc.Transform.Position = new Vector3(0, 0.4f, 50);
        w.Host.Seconds(0.3);
        pc.Transform.Position = new Vector3(0, 0.4f, 0);
        w.Host.Seconds(0.3);
        Assert.Equal(voices, w.Voices.Count(v => v == "您已到达目的地"));     // once
    }
}

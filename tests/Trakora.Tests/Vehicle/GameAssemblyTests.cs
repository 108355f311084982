using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Navigation;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

[Collection("Engine")]
public class GameAssemblyTests
{
    /// <summary>A fake world with spawn points for both test cities, the catalogues and a route planner.</summary>
    private static (FakeWorld World, JobsDataManager Jobs, GameCreater Creater) Scene(DriveWorld w, int holdJob = -1)
    {
        DriveWorld.Ground();
        var builderObj = new SceneObject("GameCreater");
        var world = new FakeWorld(new SceneObject("World").Transform);
        world.Root.SetParent(builderObj.Transform, false);
        world.Spawns[2] = new[] { world.Point("a1", new Vector3(100, 0, 50)), world.Point("a2", new Vector3(300, 0, 50), 90) };
        world.Spawns[3] = new[] { world.Point("b1", new Vector3(-400, 0, 800)) };
        world.NavStarts[2] = new[] { world.Point("n1", new Vector3(100, 0, 80)) };
        GameWorld.Current = world;
        w.Add<TruckConfig>(c => { c.truckList = new List<TruckData> { DriveWorld.Record("truck01") }; c.carList = new List<TruckData> { DriveWorld.Record("car01") }; });
        w.Add<NavigationManager>();
        var jobs = w.Jobs();
        if (holdJob >= 0) w.Hold(jobs, holdJob);
        var creater = builderObj.AddComponent<GameCreater>();
        return (world, jobs, creater);
    }

    [Fact]
    public void AFreshJobSpawnsAtTheStartCityAndEndsAtTheDestinationWithTheVehicleAtTheOrigin()
    {
        using var w = new DriveWorld();
        var (world, _, creater) = Scene(w, holdJob: 0);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        var nav = NavigationManager.Instance!;
        Assert.True(nav.built);
        Assert.Same(creater.end, nav.endTr);
        Assert.Same(creater.start, nav.startTr);
        Assert.Equal((-1, -1), (nav.lastNavStartChunckId, nav.lastNavEndChunckId)); // a fresh job resumes nothing
        // Spawned 1 up at the start city's first point; then the world shifted so that the vehicle stood at the origin.
        Assert.Equal(new Vector3(-100, -1, -50), creater.Transform.Position);
        Assert.True(Vector3.Distance(creater.end!.Position - world.Root.Position, new Vector3(-400, 0, 800)) < 1e-3f);
        Assert.True(Vector3.Distance(creater.start!.Position - world.Root.Position, new Vector3(100, 1, 80)) < 1e-3f);
        Assert.Equal(1, world.Builds);
        Assert.Equal(1, world.Updates);
        Assert.True(world.RouteBuiltAtFirstUpdate);            // chunks stream after the route graph was built,
        Assert.True(world.FirstUpdateFrame > nav.builtFrame);   // one frame later
        Assert.Same(CarController.Player, creater.vehicle);
        w.Host.Frame();
        Assert.Equal(100f, creater.vehicle!.TopSpeed);         // the record's top speed once the rules start
    }

    [Fact]
    public void AJobInsideOneCitySpawnsAtItsSecondPointAndRoutesToTheFirst()
    {
        using var w = new DriveWorld();
        var (world, _, creater) = Scene(w, holdJob: 2);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        Assert.True(Vector3.Distance(creater.spawn!.Position - world.Root.Position, new Vector3(300, 1, 50)) < 1e-3f);
        Assert.True(Vector3.Distance(creater.end!.Position - world.Root.Position, new Vector3(100, 0, 50)) < 1e-3f);
        Assert.Equal(90f, creater.vehicle!.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void AResumedJobRestoresThePoseRouteIdsAndGoodsThenStandsAtTheOrigin()
    {
        using var w = new DriveWorld();
        var (world, jobs, creater) = Scene(w, holdJob: 0);
        var job = jobs.jobDataObject;
        job.playerPosition = new Vector3(250, 0.4f, 600);
        job.playerAngle = new Vector3(0, 180, 0);
        job.isGoodsLoad = true;
        (job.lastNavStartChunckID, job.lastNavStartLinkIdx, job.lastNavEndChunckId, job.lastNavEndLinkId) = (12, 1, 30, 2);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        Assert.Equal(new Vector3(250, 0.4f, 600), world.AskedChunkAt);
        var pc = creater.vehicle!.GetComponent<PlayerController>()!;
        Assert.True(pc.isLoadGoods);
        Assert.Equal(new Vector3(-250, -0.4f, -600), world.Root.Position);
        Assert.Equal(180f, creater.vehicle.Transform.EulerAngles.Y, 1);
        var nav = NavigationManager.Instance!;
        Assert.Equal((12, 1, 30, 2), (nav.lastNavStartChunckId, nav.lastNavStartLinkIdx, nav.lastNavEndChunckId, nav.lastNavEndLinkId));
        // The held pose, written every frame relative to the root, is where it was saved.
        w.Host.Frame();
        Assert.True(Vector3.Distance(job.playerPosition, new Vector3(250, 0.4f, 600)) < 0.2f, $"{job.playerPosition}");
    }

    [Theory]
    [InlineData(true, 0.5)]
    [InlineData(false, 20)]
    public void TheWaitForTheSavedPositionsChunkEndsWhenItLoadsOrAfterTwentySeconds(bool loads, double expected)
    {
        using var w = new DriveWorld();
        var (world, jobs, creater) = Scene(w, holdJob: 0);
        jobs.jobDataObject.playerPosition = new Vector3(10, 0, 10);
        world.ChunkReady = false;
        if (loads) creater.StartCoroutine(ReadyAfter(world, 0.5f));
        Assert.True(w.Host.Until(() => creater.ready, 30));
        Assert.InRange(creater.waitTime, expected - 0.05, expected + 0.1);
        Assert.NotNull(creater.vehicle);                      // spawned either way
    }

    /// <summary>
    /// A saved pose over missing ground (the test ground ends at 2 km): the vehicle is held where it was saved, neither
    /// falling nor driving, until ground turns up below it; when none does in the wait, it is put back on the spawn point.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(-1.0, false)]
    public void ASavedPoseWithoutGroundIsHeldUntilGroundStreamsInElseTheVehicleGoesBackToTheSpawnPoint(double groundAfter, bool staysAtSavedPose)
    {
        using var w = new DriveWorld();
        var (world, jobs, creater) = Scene(w, holdJob: 0);
        var saved = new Vector3(3000, 0.4f, 3000);
        jobs.jobDataObject.playerPosition = saved;
        if (groundAfter > 0) creater.StartCoroutine(GroundAfter(world, saved, (float)groundAfter));
        Assert.True(w.Host.Until(() => creater.vehicle is not null, 5));
        w.Host.Seconds(0.8);
        var held = creater.vehicle!.Transform.Position - world.Root.Position;
        Assert.True(Vector3.Distance(held, saved) < 0.05f, $"held at {held}");   // not fallen while waiting
        Assert.False(creater.ready);
        Assert.True(w.Host.Until(() => creater.ready, GameCreater.GroundWait + 5));
        var at = creater.vehicle.Transform.Position - world.Root.Position;
        var expected = staysAtSavedPose ? saved : new Vector3(100, 1, 50);
        Assert.True(Vector3.Distance(at, expected) < 0.3f, $"stands at {at}, expected {expected}");
        Assert.True(creater.vehicle.Transform.Position.Length() < 0.5f);   // the world shifted with it
        Assert.False(creater.vehicle.Body!.IsKinematic);
        if (!staysAtSavedPose) Assert.Equal(-1, NavigationManager.Instance!.lastNavStartChunckId);
        w.Host.Seconds(1.5);
        var settled = creater.vehicle.Transform.Position - world.Root.Position;
        Assert.InRange(settled.Y, expected.Y - 1.2f, expected.Y + 0.3f);         // settled on the ground, not falling
    }

    /// <summary>
    /// After the fallback to the spawn point both rescue poses denote the spawn point: a fall off the world and the
    /// rescue key bring the vehicle back there, never to the saved spot without ground (where it would fall again).
    /// </summary>
    [Fact]
    public void AfterTheFallbackToTheSpawnPointTheRescuePosesAreTheSpawnPointsAndAFallEndsThere()
    {
        using var w = new DriveWorld();
        var (world, jobs, creater) = Scene(w, holdJob: 0);
        jobs.jobDataObject.playerPosition = new Vector3(3000, 0.4f, 3000);   // the test ground ends at 2 km
        Assert.True(w.Host.Until(() => creater.ready, GameCreater.GroundWait + 5));
        var car = creater.vehicle!;
        var point = car.GetComponent<PlayerPoint>()!;
        var spawn = new Vector3(100, 1, 50);
        Vector3 Local(Vector3 p) => p - world.Root.Position;
        Assert.True(Vector3.Distance(Local(point.lastTruckLocalPosition), spawn) < 1.5f, $"safe pose at {Local(point.lastTruckLocalPosition)}");
        Assert.True(Vector3.Distance(Local(point.lastReflashLocalPosition), spawn) < 1.5f, $"rescue pose at {Local(point.lastReflashLocalPosition)}");
        // A fall far below the rescue pose: back at the spawn point, on the ground, and it stays there.
        w.Host.Seconds(1);
        car.Transform.Position += new Vector3(0, -600, 0);
        car.Body!.Velocity = new Vector3(0, -20, 0);
        w.Host.Frames(2);
        Assert.True(Vector3.Distance(Local(car.Transform.Position), spawn) < 1.5f, $"rescued to {Local(car.Transform.Position)}");
        w.Host.Seconds(3);
        Assert.True(Vector3.Distance(Local(car.Transform.Position), spawn) < 1.5f, $"after the rescue at {Local(car.Transform.Position)}");
        // The developer rescue key too.
        DriveDevKeys.Enabled = true;
        car.Transform.Position += new Vector3(40, 0, 40);
        var f = new InputFrame();
        f.KeysDown.Add(KeyCode.N);
        w.Host.NextInput = f;
        w.Host.Frame();
        w.Host.NextInput = new InputFrame();
        Assert.True(Vector3.Distance(Local(car.Transform.Position), spawn) < 1.5f, $"key N put it at {Local(car.Transform.Position)}");
    }

    /// <summary>A saved position finite but far off the map is no position: the run starts at the spawn point, with one log line.</summary>
    [Theory]
    [InlineData(1e30f, 0f, 1e30f)]
    [InlineData(1e25f, 0f, 0f)]
    [InlineData(0f, 0f, -1e25f)]
    [InlineData(2e6f, 0.4f, 10f)]
    public void ASavedPoseFarOffTheMapStartsTheRunAtTheSpawnPoint(float x, float y, float z)
    {
        using var log = Log.Capture();
        using var w = new DriveWorld();
        var (world, jobs, creater) = Scene(w, holdJob: 0);
        jobs.jobDataObject.playerPosition = new Vector3(x, y, z);
        jobs.jobDataObject.playerAngle = new Vector3(0, 77, 0);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        var car = creater.vehicle!;
        Assert.True(car.Transform.Position.Length() < 0.5f, $"at {car.Transform.Position}");   // shifted to the origin
        Assert.True(Vector3.Distance(car.Transform.Position - world.Root.Position, new Vector3(100, 1, 50)) < 0.5f);
        Assert.Null(world.AskedChunkAt);                    // no wait for a chunk under it
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("off the map", StringComparison.Ordinal)));
        w.Host.Seconds(1);
        // The held pose is the vehicle's again, so the next start is sound too.
        Assert.True(Vector3.Distance(jobs.jobDataObject.playerPosition, new Vector3(100, 1, 50)) < 1.5f, $"{jobs.jobDataObject.playerPosition}");
        Assert.True(float.IsFinite(car.Transform.EulerAngles.Y));
    }

    private static System.Collections.IEnumerator GroundAfter(FakeWorld world, Vector3 local, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var g = new SceneObject("late ground");
        g.Transform.SetParent(world.Root, false);
        g.Transform.LocalPosition = local - new Vector3(0, 0.5f + 0.4f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    [Fact]
    public void TheCoverHidesTheSceneUntilTheRunStands()
    {
        using var w = new DriveWorld();
        var (world, jobs, creater) = Scene(w, holdJob: 0);
        jobs.jobDataObject.playerPosition = new Vector3(10, 0, 10);
        world.ChunkReady = false;                      // the saved position's chunk is still loading
        var cover = RunCover.Create();
        w.Host.Seconds(0.5);
        Assert.False(creater.ready);
        Assert.True(cover.SceneObject.ActiveInHierarchy);
        world.ChunkReady = true;
        Assert.True(w.Host.Until(() => creater.ready, 5));
        w.Host.Frame();
        Assert.False(cover.SceneObject.ActiveInHierarchy);
    }

    private static System.Collections.IEnumerator ReadyAfter(FakeWorld world, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        world.ChunkReady = true;
    }

    [Fact]
    public void AMissingSpawnPointReturnsToTheMenuWithAMessageInsteadOfAnEmptyScene()
    {
        using var w = new DriveWorld();
        var (world, _, creater) = Scene(w, holdJob: 0);
        world.Spawns.Clear();
        w.Host.Seconds(1);
        Assert.Equal(1, w.Menus);
        Assert.Contains("出生点", w.MenuMessage);
        Assert.Null(creater.vehicle);
        Assert.False(creater.ready);
    }

    [Fact]
    public void ACarLentForOneRunReplacesTheSelectedCarOnce()
    {
        using var w = new DriveWorld();
        DataManager.GameMode = GameMode.Car;
        DataManager.CarCityID = 2;
        var lent = DriveWorld.Record("car03");
        GameCreater.LentCar = lent;
        var (world, _, creater) = Scene(w);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        Assert.Same(lent, creater.currentTruckData);
        Assert.Null(GameCreater.LentCar);
        Assert.Equal("car03", creater.vehicle!.SceneObject.Name);
        // Car mode: spawn and route end are the car city's first spawn point.
        Assert.True(Vector3.Distance(creater.end!.Position - world.Root.Position, new Vector3(100, 0, 50)) < 1e-3f);
    }

    [Fact]
    public void OpenedWithoutAHeldJobTheSceneHoldsTheFirstMainJobInTruckMode()
    {
        using var w = new DriveWorld();
        var (_, jobs, creater) = Scene(w);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        Assert.True(jobs.jobDataObject.HaveJob);
        Assert.Equal("第一单", jobs.jobDataObject.jobsData!.jobName);
    }

    [Fact]
    public void DeveloperTeleportsWorkOnlyInDeveloperMode()
    {
        using var w = new DriveWorld();
        var (_, _, creater) = Scene(w, holdJob: 0);
        Assert.True(w.Host.Until(() => creater.ready, 5));
        var car = creater.vehicle!;
        void Keys(params KeyCode[] keys)
        {
            var f = new InputFrame();
            foreach (var k in keys) f.KeysDown.Add(k);
            w.Host.NextInput = f;
            w.Host.Frame();
            w.Host.NextInput = new InputFrame();
            w.Host.Frame();
        }
        var before = car.Transform.Position;
        Keys(KeyCode.K, KeyCode.E);
        Assert.True(Vector3.Distance(before, car.Transform.Position) < 1f);
        DriveDevKeys.Enabled = true;
        Keys(KeyCode.K, KeyCode.E);
        Assert.True(Vector3.Distance(creater.end!.Position + Vector3.UnitY, car.Transform.Position) < 1.5f, $"{car.Transform.Position} vs {creater.end.Position}");
    }
}

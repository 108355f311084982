/*
 * Runs the whole game scene on a simulated host and checks what a player would find there. One
 * test goes through InGameScene, which clears the start options, loads the scene and waits until
 * GameCreater reports ready before it hands over. The other loads the scene itself and reads the
 * data tables after a single frame, as it needs no finished run. Both work through static managers
 * and `Instance` objects, so a DriveWorld has to be made first and kept until the checks are done.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that, because the scene
/// list, the current world and the managers are static and shared.
/// </summary>
[Collection("Engine")]
public class GameSceneTests
{
    /// <summary>Opens the game scene straight (no start options) and runs it until the run stands; then the check.</summary>
    internal static void InGameScene(DriveWorld w, Action<GameCreater> check)
    {
        // StartOptions is static, so the old function is kept and put back in the finally block. A
        // failing check would otherwise leave later tests with empty options.
        var oldOptions = GameSceneBuilder.StartOptions;
        GameSceneBuilder.StartOptions = () => Array.Empty<string>();
        try
        {
            SceneManager.Register("GameScene", 3, GameSceneBuilder.Build);
            SceneManager.LoadScene("GameScene");
            // One frame has to pass before the scene's objects are looked up. The run itself takes
            // longer to build, hence the wait on ready below.
            w.Host.Frame();
            var creater = EngineObject.FindObjectOfType<GameCreater>()!;
            Assert.True(w.Host.Until(() => creater.ready, 60), "the run was put together");
            check(creater);
        }
        finally { GameSceneBuilder.StartOptions = oldOptions; }
    }

    [Fact]
    public void OpenedStraightTheSceneHoldsTheFirstJobAndTheTruckStandsStillAtTheStartCitysSpawnPoint()
    {
        using var w = new DriveWorld();
        InGameScene(w, creater =>
        {
            Assert.IsType<ChunkWorld>(GameWorld.Current);
            var job = JobsDataManager.CurrentJobData!;
            Assert.Equal(JobsDataManager.Instance!.mainJobsList[0].Key, job.jobKey);
            var pc = PlayerController.Instance!;
            // The scene moves the world so that the vehicle stands near the origin. The test
            // therefore looks for a position close to zero, not for the city's own coordinates.
            Assert.True(pc.Transform.Position.Length() < 2f, $"vehicle at {pc.Transform.Position} after the first shift");
            // Time for the truck to settle on its wheels; the grounded count and the speed mean
            // little before that.
            w.Host.Seconds(15);
            var car = pc.carController!;
            Assert.Equal(car.Wheels.Count, car.GroundedWheels);
            Assert.True(car.Speed < 0.3f, $"speed {car.Speed}");
            Assert.Equal(1440f, DataManager.PlayerEngrgy);    // standing still costs no energy
            Assert.True(job.playerPosition != Vector3.Zero);
            Assert.NotNull(Camera());

            // The camera button takes the driver into the cab: the cockpit shows, the outside body goes, the engine
            // quietens; rain wets the glass and starts the wipers, and the way back outside restores the body.
            var body = pc.GetComponent<VehicleBody>()!;
            var cockpit = body.cockpitHelper!;
            Assert.True(car.EngineSound!.isPlaying);
            PressC(w);
            Assert.True(cockpit.SceneObject.ActiveInHierarchy);
            Assert.False(body.body!.ActiveSelf);
            Assert.Equal(PlayerCamera.FpsEngineVolume, car.EngineSoundMaxVolume);
            Trakora.World.Environment.WeatherManager.Instance!.SetWeather(Trakora.World.Environment.WeatherManager.RainType.Heavy);
            // The glass gains about one alpha a second in rain, so half a second is enough to pass
            // the 0.2 checked below.
            w.Host.Seconds(0.5);
            Assert.True(cockpit.WipersRunning && cockpit.wiperEffect!.isPlaying);
            Assert.True(cockpit.glassMaterials[0].Alpha > 0.2f);
            PressC(w);
            Assert.True(body.body.ActiveSelf);
            Assert.False(cockpit.SceneObject.ActiveInHierarchy);
            Assert.Equal(PlayerCamera.TpsEngineVolume, car.EngineSoundMaxVolume);
        });
    }

    [Fact]
    public void The_game_scene_reads_the_shipped_city_job_and_level_tables()
    {
        using var w = new DriveWorld();
        SceneManager.Register("GameScene", 3, GameSceneBuilder.Build);
        SceneManager.LoadScene("GameScene");
        w.Host.Frame();
        var cities = CityDataManager.Instance!;
        Assert.True(cities.cityList.Count >= 10, $"{cities.cityList.Count} cities");
        Assert.All(cities.cityList, c => Assert.NotEmpty(c.branchLineJobList));
        Assert.NotEmpty(JobsDataManager.Instance!.mainJobsList);
        var levels = Trakora.Career.Economy.PlayerXPManager.Instance!;
        Assert.True(levels.xpUnitList.Count >= 10, $"{levels.xpUnitList.Count} levels");
        Assert.Equal(0, levels.CurrentLevel);
        // The XP total of the first entry already gives level 1, so the threshold is inclusive,
        // while a new player starts at level 0.
        Assert.Equal(1, levels.GetLevelByXP(levels.xpUnitList[0].totalXP));
    }

    /// <summary>The camera key, pressed for one frame.</summary>
    private static void PressC(DriveWorld w)
    {
        var f = new InputFrame();
        f.KeysDown.Add(KeyCode.C);
        w.Host.NextInput = f;
        w.Host.Frame();
        // A frame with empty input follows, so the key counts as released and the next call is a
        // new press. Each call therefore takes two frames.
        w.Host.NextInput = new InputFrame();
        w.Host.Frame();
    }

    private static Trakora.Engine.Rendering.Camera? Camera() => Trakora.Engine.Rendering.Camera.Main;
}

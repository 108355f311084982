using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

[Collection("Engine")]
public class GameSceneTests
{
    [Fact]
    public void OpenedStraightTheSceneHoldsTheFirstJobAndTheTruckStandsStillAtTheStartCitysSpawnPoint()
    {
        using var w = new DriveWorld();
        var oldOptions = GameSceneBuilder.StartOptions;
        GameSceneBuilder.StartOptions = () => Array.Empty<string>();
        try
        {
            SceneManager.Register("GameScene", 3, GameSceneBuilder.Build);
            SceneManager.LoadScene("GameScene");
            w.Host.Frame();
            var creater = EngineObject.FindObjectOfType<GameCreater>()!;
            Assert.True(w.Host.Until(() => creater.ready, 60), "the run was put together");
            Assert.IsType<ChunkWorld>(GameWorld.Current);
            var job = JobsDataManager.CurrentJobData!;
            Assert.Equal(JobsDataManager.Instance!.mainJobsList[0].Key, job.jobKey);
            var pc = PlayerController.Instance!;
            Assert.True(pc.Transform.Position.Length() < 2f, $"vehicle at {pc.Transform.Position} after the first shift");
            w.Host.Seconds(15);
            var car = pc.carController!;
            Assert.Equal(car.Wheels.Count, car.GroundedWheels);
            Assert.True(car.Speed < 0.3f, $"speed {car.Speed}");
            Assert.Equal(1440f, DataManager.PlayerEngrgy);    // standing still costs no energy
            Assert.True(job.playerPosition != Vector3.Zero);
            Assert.NotNull(Camera());
        }
        finally { GameSceneBuilder.StartOptions = oldOptions; }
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
        Assert.Equal(1, levels.GetLevelByXP(levels.xpUnitList[0].totalXP));
    }

    private static Trakora.Engine.Rendering.Camera? Camera() => Trakora.Engine.Rendering.Camera.Main;
}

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
    /// <summary>Opens the game scene straight (no start options) and runs it until the run stands; then the check.</summary>
    internal static void InGameScene(DriveWorld w, Action<GameCreater> check)
    {
        var oldOptions = GameSceneBuilder.StartOptions;
        GameSceneBuilder.StartOptions = () => Array.Empty<string>();
        try
        {
            SceneManager.Register("GameScene", 3, GameSceneBuilder.Build);
            SceneManager.LoadScene("GameScene");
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
            Assert.True(pc.Transform.Position.Length() < 2f, $"vehicle at {pc.Transform.Position} after the first shift");
            w.Host.Seconds(15);
            var car = pc.carController!;
            Assert.Equal(car.Wheels.Count, car.GroundedWheels);
            Assert.True(car.Speed < 0.3f, $"speed {car.Speed}");
            Assert.Equal(1440f, DataManager.PlayerEngrgy);    // standing still costs no energy
            Assert.True(job.playerPosition != Vector3.Zero);
            Assert.NotNull(Camera());
        });
    }

    private static Trakora.Engine.Rendering.Camera? Camera() => Trakora.Engine.Rendering.Camera.Main;
}

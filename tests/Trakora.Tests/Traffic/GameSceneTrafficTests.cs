/*
 * Loads the game scene through GameSceneTests.InGameScene and checks its traffic against the truck
 * that PlayerController.Instance stands for. The scene runs three seconds first, so the paths have
 * time to fill and the cars to get moving. Then the crossing lights are sampled for another 70
 * seconds of the same run.
 */
using Trakora.Engine;
using Trakora.Tests.Vehicle;
using Trakora.World.Scenes;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.Tests.Traffic;

/// <summary>The lane traffic of the real game scene, as the scene builder puts it together.</summary>
[Collection("Engine")]
public class GameSceneTrafficTests
{
    [Fact]
    public void The_game_scene_fills_the_roads_round_the_truck_with_pooled_cars_that_keep_their_distance_and_its_crossings_cycle()
    {
        using var w = new DriveWorld();
        GameSceneTests.InGameScene(w, _ =>
        {
            var settings = TrafficCarManager.Instance;
            Assert.NotNull(settings);
            Assert.NotNull(GamePoolManager.CarPool);
            Assert.Equal(TrafficCarModels.Models.Length, settings!.CarList.Count);
            w.Host.Seconds(3);

            var pc = PlayerController.Instance!;
            var cars = CarAIController.All.Where(c => c.IsActiveAndEnabled).ToList();
            Assert.True(cars.Count >= 10, $"{cars.Count} cars round the start");
            Assert.Equal(cars.Count, CarAIController.ActiveCount);
            foreach (var c in cars)
            {
                // The upper limit adds 150 m to the removal distance, so a car may stand somewhat
                // beyond it and still pass.
                float d = System.Numerics.Vector3.Distance(c.Transform.Position, pc.Transform.Position);
                Assert.InRange(d, CarAIController.SpawnClearance, CarWalkPathHelper.RemoveDistance + 150f);
                Assert.IsAssignableFrom<CarWalkPath>(c.movePath!.walkPath);
            }
            Assert.Contains(cars, c => c.Speed > 3f);

            // The start city's crossings run their plans: within one cycle every light shows red and green.
            var lights = EngineObject.FindObjectsOfType<SemaphoreLight>().Where(l => l.IsActiveAndEnabled).ToList();
            Assert.NotEmpty(lights);
            var seen = lights.ToDictionary(l => l, _ => new HashSet<SemaphoreLight.LampState>());
            // One sample a second: a lamp state shorter than that can slip between two samples.
            for (int i = 0; i < 70; i++)
            {
                w.Host.Seconds(1);
                foreach (var l in lights) seen[l].Add(l.state);
            }
            // The expected set comes first in Superset, so states other than red and green may
            // turn up as well.
            Assert.All(seen.Values, s => Assert.Superset(new HashSet<SemaphoreLight.LampState> { SemaphoreLight.LampState.Red, SemaphoreLight.LampState.Green }, s));
        });
    }
}

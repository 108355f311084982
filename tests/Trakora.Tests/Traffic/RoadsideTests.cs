using System.Numerics;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.Tests.World;
using Trakora.World.Chunks;
using Trakora.World.Traffic;

namespace Trakora.Tests.Traffic;

/// <summary>The lights and cameras the environments place, in the streamed world.</summary>
[Collection("Engine")]
public class RoadsideTests
{
    [Fact]
    public void Speed_cameras_stand_only_in_cells_whose_id_is_divisible_by_3()
    {
        using var w = new TrafficWorld().BuildWithTruck(TrafficWorld.HighwayRow(8), _ => (new Vector3(9, 0, 2500), Quaternion.Identity));
        foreach (int cell in new[] { 3, 4, 5, 6, 7 })
        {
            var posts = w.Builder.GetChunck(cell)!.GetComponentsInChildren<HighSpeedTachometerController>(true);
            Assert.NotEmpty(posts);
            Assert.All(posts, p => Assert.Equal(cell % 3 == 0, p.SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void Traffic_waits_at_a_red_light_and_drives_through_on_green()
    {
        var db = WorldFixtures.Authored;
        var junction = db.chunckDatas.First(c => c.type == ChunckType.Road_X && c.themeId == 400);
        using var w = new TrafficWorld();
        DataManager.TrafficCarDensity = 2;
        w.BuildWithTruck(db, b =>
        {
            // The truck waits well back on one of the ways in (its lane blocked, the others free).
            var chunk = b.GetChunck(junction.id)!;
            var path = chunk.CarWorkPaths.Select(h => h.walkPath!).First(p => p.Name == "path_1_2");
            path.DrawCurved();
            var (p, _) = path.PointAlong(0, 40);
            var (q, _) = path.PointAlong(0, 45);
            return (p, Space3.LookRotation(Vector3.Normalize(q - p)));
        }, traffic: true);
        var chunk = w.Builder.GetChunck(junction.id)!;
        var cycle = chunk.GetComponentInChildren<SemaphoreCycle>()!;
        cycle.Enabled = false;
        foreach (var l in cycle.lights) l.SetState(SemaphoreLight.LampState.Red);

        bool InJunction(CarAIController c)
        {
            var local = chunk.Transform.InverseTransformPoint(c.Transform.Position);
            return MathF.Abs(local.X) < RoadGeometry.JunctionHalf - 6 && MathF.Abs(local.Z) < RoadGeometry.JunctionHalf - 6;
        }
        bool Waiting(CarAIController c)
        {
            var local = chunk.Transform.InverseTransformPoint(c.Transform.Position);
            float d = MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z));
            return d > RoadGeometry.JunctionHalf && d < RoadGeometry.JunctionHalf + 60 && c.Speed < 0.3f;
        }

        // All red: what was inside drives out, nothing new comes in, and the ways in fill with waiting cars.
        w.Host.Seconds(8);
        var inside = w.Cars.Where(InJunction).ToHashSet();
        var ranTheRed = new List<string>();
        for (int f = 0; f < 60 * 17; f++)
        {
            w.Host.Frame();
            foreach (var c in w.Cars.Where(InJunction))
                if (inside.Add(c)) ranTheRed.Add($"{c.Name} on {c.movePath!.walkPath!.Name}");
        }
        Assert.Empty(ranTheRed);
        Assert.DoesNotContain(w.Cars, InJunction);
        int waiting = w.Cars.Count(Waiting);
        Assert.True(waiting >= 3, $"{waiting} cars wait at the lights");

        // One way in turns green: its cars drive through; the others keep waiting.
        var green = cycle.lights.Single(l => l.Name == "TrafficLight_3");
        green.SetState(SemaphoreLight.LampState.Green);
        var through = new Dictionary<CarAIController, WalkPath>();
        for (int s = 0; s < 15 * 4; s++)
        {
            w.Host.Seconds(0.25);
            foreach (var c in w.Cars.Where(InJunction)) through.TryAdd(c, c.movePath!.walkPath!);
        }
        Assert.True(through.Count >= 2, $"{through.Count} cars crossed on green");
        // Light k stands at the k-th slot; the junction's paths are named by the slots they enter and leave by.
        Assert.All(through, kv => Assert.True(kv.Value.Name.StartsWith("path_3_", StringComparison.Ordinal), $"{kv.Key.Name} crossed on {kv.Value.Name}, a way that stayed red"));
    }
}

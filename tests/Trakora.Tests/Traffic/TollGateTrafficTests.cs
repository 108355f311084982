using System.Numerics;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.World.Traffic;

namespace Trakora.Tests.Traffic;

/// <summary>Traffic cars at a toll gate: held inside while it is not their turn, let through one at a time.</summary>
[Collection("Engine")]
public class TollGateTrafficTests
{
    [Fact]
    public void A_car_in_the_gate_waits_while_the_truck_is_inside_and_goes_through_once_the_truck_has_left()
    {
        // A highway row along +z; the truck stands in a toll gate across both lanes of the +z carriageway, on lane 1.
        using var w = new TrafficWorld().BuildWithTruck(TrafficWorld.HighwayRow(6), _ => (new Vector3(9, 0, 1000), Quaternion.Identity));
        TrafficCarModels.RegisterAll();
        var chunk = w.Builder.GetChunck(2)!;
        var path = chunk.CarWorkPaths.Select(h => h.walkPath!).Single(p => p.Name == "path_1_2");
        path.DrawCurved();
        const float gateAt = 220f;
        var (lane0, _) = path.PointAlong(0, gateAt);
        var (lane1, _) = path.PointAlong(1, gateAt);
        var (ahead, _) = path.PointAlong(0, gateAt + 5);
        var along = Vector3.Normalize(ahead - lane0);
        var rotation = Space3.LookRotation(along);

        var gateObj = new SceneObject("TollGate");
        gateObj.SetActive(false);
        gateObj.Transform.SetParent(chunk.Transform, true);
        gateObj.Transform.SetPositionAndRotation((lane0 + lane1) / 2, rotation);
        var box = gateObj.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Center = new Vector3(0, 2, 0); box.Size = new Vector3(8.6f, 4, 24);
        var gate = gateObj.AddComponent<TollStationController>();
        gateObj.SetActive(true);

        var truck = w.Truck!;
        void Park(Vector3 at)
        {
            truck.Transform.SetPositionAndRotation(at + new Vector3(0, 0.4f, 0), rotation);
            truck.carController!.Body!.Velocity = Vector3.Zero;
            truck.carController.Body.AngularVelocity = Vector3.Zero;
        }
        Park(lane1);
        w.Host.Seconds(1);
        Assert.True(gate.waitLeave, "the barrier is up for the truck");

        // A car on lane 0 drives into the gate and is held there, however long the truck stays.
        var (start, index) = path.PointAlong(0, gateAt - 70);
        var car = path.Place(Resources.Load(TrafficCarModels.TemplateFolder + "saloon")!, 0, index, true, start)!;
        float Along(CarAIController c) => Vector3.Dot(c.Transform.Position - lane0, along);
        w.Host.Seconds(15);
        Assert.True(gate.carList.Contains(car), $"the car is {Along(car)} m from the gate's centre at {car.Speed} m/s, not waiting in it");
        Assert.InRange(Along(car), -12f, 12f);
        Assert.True(car.Speed < 0.3f, $"held at {car.Speed} m/s");

        // The truck drives on: the gate lets the car through, and it leaves the gate behind.
        Park(lane1 + along * 80);
        w.Host.Seconds(6);
        Assert.Empty(gate.carList);
        Assert.False(car.mustStop);
        Assert.True(Along(car) > 20f, $"the car is {Along(car)} m past the gate's centre");

        // A car that comes alone is let through at once.
        var (start2, index2) = path.PointAlong(0, gateAt - 60);
        var second = path.Place(Resources.Load(TrafficCarModels.TemplateFolder + "van")!, 0, index2, true, start2)!;
        float slowest = float.MaxValue;
        for (double t = 0; t < 10 && Along(second) < 20f; t += w.Host.FrameSeconds)
        {
            w.Host.Frame();
            if (MathF.Abs(Along(second)) < 12f) slowest = MathF.Min(slowest, second.Speed);
        }
        Assert.True(Along(second) > 20f, "the second car went through");
        Assert.True(slowest > 3f, $"it slowed to {slowest} m/s in the gate");
    }
}

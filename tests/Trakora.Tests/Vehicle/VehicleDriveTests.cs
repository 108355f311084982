/*
 * Drives simulated vehicles frame by frame and checks their speed, braking, steering, ground
 * contact and resource use. A DriveWorld supplies the host and the vehicle; a test sets the
 * controller's throttle, brake and steering inputs and then advances the host, because the vehicle
 * only moves as frames run. One class covers driving, on plain ground and on the built-in highway,
 * the other a vehicle left without input. Highway tests measure lane position relative to the
 * world root, since the origin can move during a drive. Speeds are in km/h and a driving frame
 * lasts 0.02 s.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;
using Xunit.Abstractions;

namespace Trakora.Tests.Vehicle;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel with others in it, which
/// matters because some of them set static state such as GameWorld.Current.
/// </summary>
[Collection("Engine")]
public class VehicleDriveTests
{
    private readonly ITestOutputHelper _out;
    public VehicleDriveTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Every vehicle of the catalogue with the 0-60 km/h time its power and mass make plausible.</summary>
    [Theory]
    [InlineData("truck01", 6, 22)]
    [InlineData("truck02", 6, 24)]
    [InlineData("truck03", 8, 28)]
    [InlineData("truck04", 8, 30)]
    [InlineData("truck05", 10, 30)]
    [InlineData("truck06", 10, 30)]
    [InlineData("car01", 4.5, 12)]
    [InlineData("car02", 4.5, 12)]
    [InlineData("car03", 2, 8)]
    public void EachVehicleAcceleratesBrakesAndTurnsAtAJunctionOnItsWheels(string id, double min060, double max060)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        // The id's prefix picks the catalogue, so a new car id must start with "car"; otherwise
        // First searches the trucks and throws.
        var catalogue = id.StartsWith("car") ? VehicleCatalogue.Cars : VehicleCatalogue.Trucks;
        var record = catalogue.First(t => t.id == id);
        var pc = w.Drivable(id, record: record);
        var car = pc.carController!;
        w.Host.Frame();
        Assert.Equal(record.maxSpeed, car.TopSpeed);
        Assert.Equal(car.Wheels.Count, car.GroundedWheels);
        car.ThrottleInput = 1;
        double t = 0;
        // The 60 s cap ends the run of a vehicle that never reaches 60 km/h; t is then about 60
        // and fails the range check below.
        while (car.Speed < 60 && t < 60) { w.Host.Frame(0.02); t += 0.02; }
        car.ThrottleInput = 0; car.BrakeInput = 1;
        var from = car.Transform.Position;
        double tb = 0;
        // Stops at 0.5 km/h rather than at zero, so a last slow creep doesn't stretch the measured
        // distance or time.
        while (car.Speed > 0.5f && tb < 30) { w.Host.Frame(0.02); tb += 0.02; }
        float braking = Vector3.Distance(from, car.Transform.Position);
        _out.WriteLine($"{id}: 0-60 {t:0.0} s, 60-0 {braking:0.0} m, drift x {car.Transform.Position.X:0.00}");
        Assert.InRange(t, min060, max060);
        // From 60 km/h (16.7 m/s), 12 m means slowing at about 11.6 m/s² and 40 m at about 3.5
        // m/s².
        Assert.InRange(braking, 12f, 40f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1.5f, "drives straight");

        // A right turn at a junction at 30 km/h: a quarter circle without leaving the wheels or the lane's width much.
        car.BrakeInput = 0; car.ThrottleInput = 1;
        while (car.Speed < 30) w.Host.Frame(0.02);
        car.ThrottleInput = 0.3f;
        var entry = car.Transform.Position;
        float yaw0 = car.Transform.EulerAngles.Y, maxRoll = 0;
        // Starts at the full wheel count and can only fall, so it keeps the worst frame of the
        // turn and not just the last one.
        int minGrounded = car.Wheels.Count;
        car.SteerInput = 1;
        // 600 frames give the turn 12 s. A vehicle that turns too slowly leaves by the count and
        // then fails the 89 degree check.
        for (int i = 0; i < 600 && Space3.DeltaAngle(yaw0, car.Transform.EulerAngles.Y) < 90; i++)
        {
            w.Host.Frame(0.02);
            maxRoll = MathF.Max(maxRoll, Space3.Angle(car.Transform.Up, Vector3.UnitY));
            minGrounded = Math.Min(minGrounded, car.GroundedWheels);
        }
        var radius = car.Transform.Position - entry;
        _out.WriteLine($"{id}: turn offset {radius}, roll {maxRoll:0.0}, min grounded {minGrounded}/{car.Wheels.Count}");
        Assert.True(Space3.DeltaAngle(yaw0, car.Transform.EulerAngles.Y) >= 89, "turned by 90 degrees");
        Assert.True(maxRoll < 10, $"roll {maxRoll}");
        Assert.True(minGrounded >= car.Wheels.Count - 2, "stays on its wheels");
        // After a quarter circle entered along Z, the sideways offset is roughly the turn's
        // radius.
        Assert.InRange(radius.X, 5f, 35f);                   // a junction-sized arc, not a skid
    }

    [Fact]
    public void ADriveAcrossManyOriginShiftsKeepsTheHeldPositionContinuous()
    {
        using var w = new DriveWorld();
        var builder = new SceneObject("GameCreater");
        var world = HighwayWorld.Create(builder.Transform);
        GameWorld.Current = world;
        world.BuildMap();
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var pc = w.Drivable("truck01", new Vector3(HighwayWorld.SlowLaneX, 0.3f, 0));
        pc.truckData!.maxSpeed = 100;
        var car = pc.carController!;
        car.ThrottleInput = 1;
        Vector3 last = job.playerPosition;
        int shifts = 0;
        float maxStep = 0;
        // A change of offsetTotal between two frames is how the loop below recognises an origin
        // shift.
        Vector3 lastOffset = pc.offsetTotal;
        for (int i = 0; i < 12000 && shifts < 4; i++)
        {
            // Keep to the lane: steer back towards the slow lane's centre line.
            var local = car.Transform.Position - world.Root.Position;
            // The first term pulls towards the lane centre and the second damps the swing. One
            // metre left of centre and heading straight gives 0.15; once Forward.X reaches 0.075
            // the terms cancel and the wheel is straight.
            car.SteerInput = Math.Clamp((HighwayWorld.SlowLaneX - local.X) * 0.15f - car.Transform.Forward.X * 2f, -1f, 1f);
            w.Host.Frame(0.02);
            float step = Vector3.Distance(job.playerPosition, last);
            maxStep = MathF.Max(maxStep, step);
            last = job.playerPosition;
            if (pc.offsetTotal != lastOffset) { shifts++; lastOffset = pc.offsetTotal; }
            // Checked after each frame: the vehicle's own coordinates must stay near the origin,
            // while the held position below grows past 4000.
            Assert.True(MathF.Abs(car.Transform.Position.Z) <= 1000.5f && MathF.Abs(car.Transform.Position.X) <= 1000.5f);
        }
        _out.WriteLine($"shifts {shifts}, held z {job.playerPosition.Z:0}, max step {maxStep:0.000} m, speed {car.Speed:0}");
        Assert.Equal(4, shifts);
        Assert.True(job.playerPosition.Z > 4000, $"{job.playerPosition}");
        // The limit is about 0.87 m per frame. At 100 km/h a frame covers 0.56 m, so normal
        // driving passes, while a shift leaking into the held position would far exceed it.
        Assert.True(maxStep < 30f / 3.6f * 0.02f * 4 + 0.2f, $"held position jumped by {maxStep} m");
        Assert.InRange(job.playerPosition.X, HighwayWorld.SlowLaneX - 2, HighwayWorld.SlowLaneX + 2);
        Assert.Equal(car.Wheels.Count, car.GroundedWheels);
    }

    /// <summary>
    /// A run from a city's second spawn point (6 km along) to the road's end: the segments ahead stream in as the
    /// vehicle drives (nothing crosses a portal on this road), so it never leaves the ground, and the wall across the
    /// end of the road stops it.
    /// </summary>
    [Fact]
    public void OnTheBuiltInHighwayTheGroundAheadStreamsInAllTheWayToTheWallAtTheRoadsEnd()
    {
        using var w = new DriveWorld();
        var builder = new SceneObject("GameCreater");
        var world = HighwayWorld.Create(builder.Transform);
        GameWorld.Current = world;
        world.BuildMap();
        var pc = w.Drivable("truck01", new Vector3(HighwayWorld.SlowLaneX, 0.3f, 6040));
        world.UpdateChunks();                               // as the game scene does once the vehicle stands
        pc.truckData!.maxSpeed = 100;
        var car = pc.carController!;
        car.ThrottleInput = 1;
        float lowest = float.MaxValue, farthest = 0;
        // 5000 frames are 100 s, enough for at most about 2.8 km at 100 km/h. The loop has no
        // early exit, so the vehicle goes on pushing against the wall once it gets there.
        for (int i = 0; i < 5000; i++)
        {
            var local = car.Transform.Position - world.Root.Position;
            car.SteerInput = Math.Clamp((HighwayWorld.SlowLaneX - local.X) * 0.15f - car.Transform.Forward.X * 2f, -1f, 1f);
            w.Host.Frame(0.02);
            // Read again after the frame, because both the vehicle and the root may have moved
            // since the steering was worked out.
            local = car.Transform.Position - world.Root.Position;
            lowest = MathF.Min(lowest, local.Y);
            farthest = MathF.Max(farthest, local.Z);
            Assert.True(local.Y > -1.5f, $"left the road at z {local.Z:0}: height {local.Y:0.0}");
        }
        _out.WriteLine($"farthest z {farthest:0.0}, lowest {lowest:0.00}, speed {car.Speed:0.0}");
        Assert.InRange(farthest, HighwayWorld.EndZ - 20, HighwayWorld.EndZ);   // reached the end, not through the wall
        // The throttle is still fully open here, so a low speed means that the wall is holding the
        // vehicle.
        Assert.True(car.Speed < 5, $"still driving at {car.Speed} km/h");
        Assert.Equal(car.Wheels.Count, car.GroundedWheels);
    }
}

[Collection("Engine")]
public class ParkedVehicleTests
{
    [Theory]
    [InlineData("truck01")]
    [InlineData("truck05")]
    public void AParkedVehicleStandsStillAndCostsNoEnergyOrFuel(string id)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable(id, new Vector3(0, 1.2f, 0));   // dropped onto its springs
        // Read before any frame runs, so fuel burnt while the springs settle counts too.
        float fuel = pc.truckData!.fuel;
        w.Host.FrameSeconds = 0.045;                         // a slow machine's frames: any shiver would count as driving
        w.Host.Seconds(25);
        // Energy must match exactly, whereas speed and fuel get a small margin.
        Assert.Equal(1440f, Trakora.Foundation.State.DataManager.PlayerEngrgy);
        Assert.True(pc.carController!.Speed < 0.1f, $"speed {pc.carController.Speed}");
        Assert.True(fuel - pc.truckData.fuel < 0.001f, $"burnt {fuel - pc.truckData.fuel}");
    }
}

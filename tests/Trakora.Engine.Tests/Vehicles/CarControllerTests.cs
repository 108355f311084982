/*
 * Simulates a four-wheeled truck on a flat road and checks its driving and engine sound against
 * plausible ranges, not exact figures. Each test starts a host, lays the road, places a truck and
 * lets it settle for 1.5 seconds before giving input or reading wheels. Inputs are properties that
 * hold until changed, and time moves only when the host runs frames. Speeds are in km/h and
 * distances in metres. The truck and road builders also serve the vehicle kit tests.
 */
using System.Numerics;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;

namespace Trakora.Engine.Tests.Vehicles;

[Collection("Engine")]
public class CarControllerTests
{
    /// <summary>
    /// Builds a truck facing +Z with its front wheels steering and its rear wheels taking drive and
    /// handbrake. The body box is 1.6 high around y 1.5, so its underside is at 0.7, above the
    /// ground the wheels stand on.
    /// </summary>
    internal static CarController Truck(Vector3 at, float mass = 10000)
    {
        var o = new SceneObject("truck");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 1.6f, 8f);
        box.Center = new Vector3(0, 1.5f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.CenterOfMass = new Vector3(0, 0.9f, 0);
        var car = o.AddComponent<CarController>();
        foreach (var (x, z, front) in new[] { (-1.1f, 2.8f, true), (1.1f, 2.8f, true), (-1.1f, -2.8f, false), (1.1f, -2.8f, false) })
            car.Wheels.Add(new WheelSetup { LocalPosition = new Vector3(x, 0.9f, z), Radius = 0.5f, SuspensionTravel = 0.35f, Steer = front, Drive = !front, Handbrake = !front });
        car.TopSpeed = 90;
        return car;
    }

    /// <summary>
    /// The slab is 1 thick and centred at y -0.5, which puts the road surface at y 0. It reaches
    /// 1000 units each way from the origin.
    /// </summary>
    internal static void Flat()
    {
        var g = new SceneObject("road");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    [Fact]
    public void AHeavyTruckAcceleratesPlausiblyBrakesToAStopAndCanReverse()
    {
        using var h = EngineTestHost.Start();
        Flat();
        var car = Truck(new Vector3(0, 0.2f, 0));
        h.Seconds(1.5); // settle on the springs
        Assert.Equal(4, car.GroundedWheels);
        car.ThrottleInput = 1;
        double t = 0;
        // The limit of 60 simulated seconds ends the loop for a truck that never gets there, and
        // the range check below then fails.
        while (car.Speed < 60 && t < 60) { h.Frame(0.02); t += 0.02; }
        Assert.InRange(t, 8, 40);              // a loaded truck reaches 60 km/h in tens of seconds, not instantly
        Assert.True(car.CurrentGear > 1);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0, 2.0f); // straight
        car.ThrottleInput = 0; car.BrakeInput = 1;
        var from = car.Transform.Position;
        t = 0;
        while (car.Speed > 0.5f && t < 30) { h.Frame(0.02); t += 0.02; }
        float dist = Vector3.Distance(from, car.Transform.Position);
        // The starting speed of 60 km/h is 16.7 m/s, and 16.7 squared over 14 gives the 20 m. The
        // range is wide enough for tyre and suspension effects.
        Assert.InRange(dist, 12, 60);           // about v^2 / (2 a) = 20 m at 7 m/s2
        Assert.True(MathF.Abs(Vector3.Dot(car.Transform.Up, Vector3.UnitY)) > 0.95f);
        // Holding the brake at rest engages reverse.
        h.Seconds(2);
        // BrakeInput is still 1 from the stop above. The same pedal that halted the truck now
        // drives it backwards.
        Assert.Equal(-1, car.Direction);
        Assert.True(car.ForwardSpeed < -3);
    }

    [Fact]
    public void ATurnAtThirtyStaysUprightAndFollowsAnArc()
    {
        using var h = EngineTestHost.Start();
        Flat();
        var car = Truck(new Vector3(0, 0.2f, 0));
        h.Seconds(1.5);
        car.ThrottleInput = 1;
        while (car.Speed < 30) h.Frame(0.02);
        car.ThrottleInput = 0.35f;
        car.SteerInput = 1;
        float maxRoll = 0;
        float yaw0 = car.Transform.EulerAngles.Y;
        // DeltaAngle measures the turn across the 360 degree wrap. The cap of 400 steps allows 8
        // simulated seconds for the quarter turn.
        for (int i = 0; i < 400 && Space3.DeltaAngle(yaw0, car.Transform.EulerAngles.Y) < 90; i++)
        {
            h.Frame(0.02);
            // The angle between the truck's up axis and the vertical includes pitch as well as
            // roll, so the bound of 12 degrees covers both.
            maxRoll = MathF.Max(maxRoll, Space3.Angle(car.Transform.Up, Vector3.UnitY));
        }
        Assert.True(Space3.DeltaAngle(yaw0, car.Transform.EulerAngles.Y) >= 89, "turned right by 90 degrees");
        Assert.True(maxRoll < 12, $"roll {maxRoll}");
        Assert.Equal(4, car.GroundedWheels);
        // Turning right (positive yaw) moves towards +X.
        Assert.True(car.Transform.Position.X > 5);
    }

    [Fact]
    public void ZeroTopSpeedStopsTheEngineDrivingEvenOnCruise()
    {
        using var h = EngineTestHost.Start();
        Flat();
        var car = Truck(new Vector3(0, 0.2f, 0));
        h.Seconds(1.5);
        car.TopSpeed = 0;
        // ThrottleInput is left alone, so cruise is the only demand for power and the zero top
        // speed has to override it.
        car.PermanentThrottle = true;
        h.Seconds(3);
        Assert.True(car.Speed < 0.5f);
    }
    [Fact]
    public void TheEngineSoundRisesInPitchWithTheRevsAndInVolumeWithTheThrottleUnderItsBoundAndStopsWithTheEngine()
    {
        using var h = EngineTestHost.Start();
        Flat();
        // 4410 zero samples at 44100 per second make a tenth of a second of silence. The test
        // reads only the source's pitch, volume and playing state.
        var clip = Trakora.Engine.Audio.AudioClip.Create("engine", new float[4410], 1, 44100);
        var car = Truck(new Vector3(0, 0.2f, 0));
        car.EngineClip = clip;                                   // set before it wakes, as a template does
        var o = car.SceneObject;
        var copy = EngineObject.Instantiate(o, new Vector3(20, 0.2f, 0), Quaternion.Identity).GetComponent<CarController>()!;
        // The template goes at once, before any frame runs, so the copy is the truck that is
        // simulated and heard.
        EngineObject.DestroyImmediate(o);
        car = copy;
        car.EngineSoundMaxVolume = 0.1f;
        h.Seconds(1.5);
        var src = car.EngineSound!;
        Assert.Same(car.Transform.Find(CarController.AudioSourcesName), src.Transform.Parent);
        Assert.True(src.isPlaying && src.loop);
        float idlePitch = src.pitch, idleVolume = src.volume;
        Assert.Equal(car.EnginePitchIdle, idlePitch, 2);
        // Idle volume is a share of the bound, so it scales with EngineSoundMaxVolume.
        Assert.Equal(0.1f * car.EngineIdleVolume, idleVolume, 2);

        car.ThrottleInput = 1;
        h.Seconds(0.5);
        Assert.True(src.volume > idleVolume + 0.02f, $"throttle: volume {src.volume}");
        Assert.InRange(src.volume, 0, 0.1f);
        float pitches = 0;
        // The highest pitch is kept, not the last one, so a drop in revs before the loop ends, as
        // after an upshift, does not spoil the check.
        for (int i = 0; i < 300 && car.Speed < 40; i++) { h.Frame(0.02); pitches = MathF.Max(pitches, src.pitch); }
        Assert.True(pitches > idlePitch + 0.3f, $"revs: pitch {pitches}");

        car.EngineSoundMaxVolume = 0.05f;                         // a lower bound holds at once
        h.Frame();
        Assert.InRange(src.volume, 0, 0.05f);
        car.ThrottleInput = 0;
        car.EngineRunning = false;
        h.Frame();
        Assert.False(src.isPlaying);
        // The source must also leave the audio system's list, not merely report that it has
        // stopped.
        Assert.DoesNotContain(Trakora.Engine.Audio.AudioSystem.Playing, p => p.Source == src);
    }
}

/*
 * Checks how the vehicle's position is kept usable: the world shift that brings it back to the
 * origin, and the saved poses used to rescue it. A shift moves the vehicle to zero and everything
 * else by the same offset, so the poses stored in PlayerPoint have to move with it. PlayerPoint
 * holds two of them, the last truck pose for ResetPosition and the reflash pose for a fall, and a
 * zero vector means that none has been taken. Most tests use a bare vehicle and set these fields
 * by hand, while the fall test drives a real truck on ground.
 */
using System.Numerics;
using Trakora.World.Navigation;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;
using Trakora.Engine;
using Trakora.Engine.Vehicles;

namespace Trakora.Tests.Vehicle;

/// <summary>
/// Shares the engine collection because GameWorld.Current is static and replaced by some of these
/// tests.
/// </summary>
[Collection("Engine")]
public class PositionKeepingTests
{
    /// <summary>
    /// The limit itself does not shift, the smallest step beyond it does, and the negative side
    /// behaves the same.
    /// </summary>
    [Theory]
    [InlineData(1000.0f, false)]
    [InlineData(1000.01f, true)]
    [InlineData(-1000.01f, true)]
    public void TheWorldShiftsBackOnlyBeyondAThousand(float x, bool shifts)
    {
        using var w = new DriveWorld();
        var root = new SceneObject("root");
        GameWorld.Current = new FakeWorld(root.Transform);
        var pc = w.BareVehicle(DriveWorld.Record());
        // With x at 1000 and z at 200 the distance from the origin is about 1020, yet no shift is
        // expected. The limit is thus held against the single axis and not against the distance.
        pc.Transform.Position = new Vector3(x, 3, 200);
        w.Host.Frame();
        if (shifts)
        {
            Assert.True(pc.Transform.Position.Length() < 1e-3f, $"{pc.Transform.Position}");
            // The world takes the full opposite of the vehicle's position, height included,
            // although only x went over the limit.
            Assert.True(Vector3.Distance(new Vector3(-x, -3, -200), root.Transform.Position) < 1e-3f);
        }
        else Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    [Fact]
    public void ShiftsAddUpMoveTheGraphThePosesTheCameraAndWorldEffects()
    {
        using var w = new DriveWorld();
        var root = new SceneObject("root");
        var world = new FakeWorld(root.Transform);
        GameWorld.Current = world;
        w.Add<NavigationManager>();
        var anchor = w.Add<MiniMapManager>();
        var pc = w.BareVehicle(DriveWorld.Record());
        var point = pc.GetComponent<PlayerPoint>()!;
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<DrivingCamera>();
        var smoke = new SceneObject("smoke").AddComponent<Trakora.Engine.Rendering.ParticleSystem>();
        smoke.ApplyPreset(Trakora.Engine.Rendering.ParticlePreset.Smoke);
        smoke.Transform.SetParent(pc.Transform, false);      // damage smoke rides on the vehicle, its puffs stay in the world

        // The three positions differ so that each result can be told apart: with a shift of -1200
        // in x, 1100 becomes -100 and 1150 becomes -50. The height of 5 stays, as the vehicle is
        // at height 0.
        pc.Transform.Position = new Vector3(1200, 0, 0);
        point.lastReflashLocalPosition = new Vector3(1100, 5, 0);
        point.lastTruckLocalPosition = new Vector3(1150, 0, 0);
        // Called directly, so exactly one shift happens and no frame can add another before the
        // checks.
        pc.ResetPlayerPosZero();
        Assert.Equal(new Vector3(-1200, 0, 0), pc.offsetTotal);
        Assert.Equal(new Vector3(-100, 5, 0), point.lastReflashLocalPosition);
        Assert.Equal(new Vector3(-50, 0, 0), point.lastTruckLocalPosition); // the safe pose moves with the shift too

        // The camera and world-space particles: settle near the vehicle, shift, and nothing moves relative to it.
        pc.Transform.Position = new Vector3(0, 0, -900);
        w.Host.Seconds(3);
        var camBefore = camObj.Transform.Position - pc.Transform.Position;
        pc.ResetPlayerPosZero();
        // The offsets add up: (-1200, 0, 0) from the first shift plus (0, 0, 900) from this one.
        Assert.Equal(new Vector3(-1200, 0, 900), pc.offsetTotal);
        Assert.Equal(pc.offsetTotal, anchor.Transform.Position);   // the minimap's anchor moves with every shift
        Assert.Equal(pc.offsetTotal, root.Transform.Position);
        Assert.Equal(4, world.ColliderSwitches);             // off and on around each shift
        var camAfter = camObj.Transform.Position - pc.Transform.Position;
        Assert.True(Vector3.Distance(camBefore, camAfter) < 1e-3f, $"camera jumped: {camBefore} -> {camAfter}");
        // The first camera check looks at the shift itself. This frame shows whether the camera
        // also keeps its place when it next updates, which would fail if it still followed a
        // position from before the shift. The wider tolerance allows for ordinary smoothing.
        w.Host.Frame();
        camAfter = camObj.Transform.Position - pc.Transform.Position;
        Assert.True(Vector3.Distance(camBefore, camAfter) < 0.05f, $"camera jumped: {camBefore} -> {camAfter}");
        Assert.True(smoke.ParticleCount > 0);
        // A puff that missed the shift would lie about 900 away, far outside the 30 allowed here.
        foreach (var p in smoke.Particles) Assert.True(Vector3.Distance(p.Position, pc.Transform.Position) < 30, $"particle left behind at {p.Position}");
        GC.KeepAlive(cam);
    }

    /// <summary>
    /// The first row meets all the conditions, and each later row spoils just one of them, so a
    /// failure points to the condition that broke. When a limit in PlayerPoint changes, keep the
    /// rows on their own sides of it.
    /// </summary>
    public static TheoryData<float, float, float, int, bool> SafePoseCases => new()
    {
        // distance moved, vertical speed, speed (km/h), grounded wheels, saved
        { 40f, 0f, 40f, 4, true },
        { 25f, 0f, 40f, 4, false },
        { 40f, 2f, 40f, 4, false },
        { 40f, 0f, 30f, 4, false },
        { 40f, 0f, 40f, 3, false },
    };

    [Theory]
    [MemberData(nameof(SafePoseCases))]
    public void TheSafePoseIsTakenOnlyFarFromTheLastOneAtSpeedOnFourWheels(float moved, float vy, float kmh, int wheels, bool saved)
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        var point = pc.GetComponent<PlayerPoint>()!;
        var car = pc.carController!;
        // ForceGrounded marks wheels in this list, so they have to exist before it is called.
        for (int i = 0; i < 4; i++) car.Wheels.Add(new WheelSetup());
        pc.Transform.Position = new Vector3(100, 0, 100);
        // Zero means no pose yet. The first frame then saves one although no speed or wheel
        // contact has been set, and this gives the distance test a known starting point.
        point.lastTruckLocalPosition = Vector3.Zero;
        w.Host.Frame();
        var first = point.lastTruckLocalPosition;
        Assert.Equal(pc.Transform.Position, first);          // taken on the first frame
        pc.Transform.Position = first + new Vector3(0, 0, moved);
        var v = new Vector3(0, vy, 0);
        // The given speed is the total, so the vertical part is taken out of it. 12.96 is 3.6
        // squared, which turns km/h into m/s: 40 km/h is 11.11 m/s, and with 2 m/s upwards about
        // 10.93 remain along z. The row with vertical speed thus keeps its 40 km/h and fails for
        // its climb alone. Max keeps the root from a negative number.
        float horizontal = MathF.Sqrt(MathF.Max(0, kmh * kmh / 12.96f - vy * vy));
        car.Body!.Velocity = v + new Vector3(0, 0, horizontal);
        ForceGrounded(car, wheels);
        // Tick is called directly so that the forced wheel states and velocity are judged as set,
        // without a whole frame in between.
        point.Tick();
        Assert.Equal(saved, point.lastTruckLocalPosition != first);
    }

    private static void ForceGrounded(CarController car, int count)
    {
        // Reflection writes the property even where its setter is not public. The first `count`
        // wheels touch the ground and the rest do not, so a count of 3 out of 4 lifts the last
        // one.
        var prop = typeof(WheelSetup).GetProperty(nameof(WheelSetup.IsGrounded))!;
        for (int i = 0; i < car.Wheels.Count; i++) prop.SetValue(car.Wheels[i], i < count);
    }

    [Fact]
    public void RescueReturnsToTheSavedPosesAndDoesNothingBeforeOne()
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        var point = pc.GetComponent<PlayerPoint>()!;
        // Traffic cars 45 and 55 from where the rescue puts the vehicle, and one beside its old place.
        Trakora.World.Traffic.CarAIController Car(Vector3 at)
        {
            var o = new SceneObject("car") { Tag = "Car" };
            o.Transform.Position = at;
            return o.AddComponent<Trakora.World.Traffic.CarAIController>();
        }
        var near = Car(new Vector3(145, 1, 100));
        var far = Car(new Vector3(155, 1, 100));
        var atStart = Car(new Vector3(5, 5, 10));
        {
            // With a zero pose both resets must leave the vehicle where it is. Without that rule a
            // rescue this early would throw it to the origin.
            point.lastTruckLocalPosition = Vector3.Zero;
            pc.Transform.Position = new Vector3(5, 5, 5);
            point.ResetPosition();
            point.ResetReflashPosition();
            Assert.Equal(new Vector3(5, 5, 5), pc.Transform.Position);
            // A frame passes before the cars are checked, so that a removal would have taken
            // effect. An engine object used as a condition is false once it is destroyed.
            w.Host.Frame();
            Assert.True(atStart, "nothing is cleared before a safe pose exists");

            // The two poses are set far apart so that the position afterwards shows which one was
            // used. ResetPosition takes the truck pose with its heading, and the fall below takes
            // the reflash pose.
            point.lastTruckLocalPosition = new Vector3(100, 1, 100);
            point.lastTruckLocalEulerAngles = new Vector3(0, 45, 0);
            point.lastReflashLocalPosition = new Vector3(-20, 2, 0);
            // A velocity left over from before the rescue would carry the vehicle off its new
            // place, so the reset has to clear it.
            pc.carController!.Body!.Velocity = new Vector3(3, -10, 3);
            point.ResetPosition();
            Assert.Equal(new Vector3(100, 1, 100), pc.Transform.Position);
            Assert.Equal(45f, pc.Transform.EulerAngles.Y, 1);
            Assert.Equal(Vector3.Zero, pc.carController.Body.Velocity);
            w.Host.Frame();
            Assert.False(near, "the car within 50 is removed");
            Assert.True(far, "the car 55 away stays");
            Assert.True(atStart, "cars near the old place stay");

            // Falling far below the rescue point brings the vehicle back there.
            pc.Transform.Position = new Vector3(0, -600, 0);
            pc.carController.Body.Velocity = new Vector3(0, -20, 0);
            point.Tick();
            Assert.Equal(new Vector3(-20, 2, 0), pc.Transform.Position);
        }
    }

    /// <summary>
    /// A real truck falls off the world and is put back on its rescue pose: it lands on its wheels and stays there
    /// (the first tyre impulses after the move used to turn about the body's old place, far below, and flipped it).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAFallRescueTheTruckStandsUprightAndStill(bool tumbling)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck01");
        var point = pc.GetComponent<PlayerPoint>()!;
        // Longer than the two seconds or so after which the pose is saved; read earlier, it would
        // still be zero.
        w.Host.Seconds(2.5);                                  // the rescue pose is taken
        var rescue = point.lastReflashLocalPosition;
        var body = pc.carController!.Body!;
        pc.Transform.Position = new Vector3(50, -600, 50);
        if (tumbling) pc.Transform.Rotation = Space3.Euler(170, 40, 30);
        w.Host.Frame();
        body.Velocity = new Vector3(tumbling ? 20 : 0, -30, 0);
        if (tumbling) body.AngularVelocity = new Vector3(2, 1, 3);
        // The truck starts at -600 and the rescue pose is near the ground, so a height above -50
        // can only come from the rescue.
        Assert.True(w.Host.Until(() => pc.Transform.Position.Y > -50, 5), "rescued");
        // The worst values over the 180 frames are kept, because a truck that hops or tips and
        // then recovers would pass a check at the end. An up.y of 0.97 is a tilt of about 14
        // degrees. Lift starts at 0, so sinking does not count here and is left to the distance
        // check.
        float minUp = 1, maxLift = 0;
        for (int i = 0; i < 180; i++)
        {
            w.Host.Frame();
            minUp = MathF.Min(minUp, pc.Transform.Up.Y);
            maxLift = MathF.Max(maxLift, pc.Transform.Position.Y - rescue.Y);
        }
        Assert.True(minUp > 0.97f, $"tilted to up.y {minUp}");
        Assert.True(maxLift < 0.1f, $"jumped {maxLift} m");
        Assert.True(Vector3.Distance(pc.Transform.Position, rescue) < 0.2f, $"{pc.Transform.Position} vs {rescue}");
    }

    [Fact]
    public void TheRescuePoseIsTakenAboutTwoSecondsAfterTheStart()
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        var point = pc.GetComponent<PlayerPoint>()!;
        pc.Transform.Position = new Vector3(30, 2, 40);
        // The checks at 1.5 and 2.5 seconds enclose the moment at which the pose is taken, without
        // fixing it to a frame.
        w.Host.Seconds(1.5);
        Assert.Equal(Vector3.Zero, point.lastReflashLocalPosition);   // a fall now would rescue to the origin
        w.Host.Seconds(1.0);
        Assert.Equal(new Vector3(30, 2, 40), point.lastReflashLocalPosition);
        Assert.Equal(new Vector3(30, 2, 40), point.lastTruckLocalPosition);
    }

    [Fact]
    public void IsInMeasuresFromTheVehicleInclusively()
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record());
        var t = new SceneObject("car").Transform;
        // Exactly 50 ahead: a range of 50 includes it and 49.9 does not.
        t.Position = pc.Transform.Position + new Vector3(0, 0, 50);
        Assert.True(PlayerPoint.IsIn(t, 50));
        Assert.False(PlayerPoint.IsIn(t, 49.9f));
        Assert.True(PlayerPoint.IsInForward(t, 60));
        // Only 10 behind the vehicle and so well within 60, which shows that IsInForward also
        // looks at the side and not just at the distance.
        t.Position = pc.Transform.Position - new Vector3(0, 0, 10);
        Assert.False(PlayerPoint.IsInForward(t, 60));
    }
}

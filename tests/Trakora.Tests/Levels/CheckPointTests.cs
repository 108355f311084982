/*
 * Checks parking checkpoints by teleporting the bus and stepping the engine frame by frame. Each
 * test opens its own LevelWorld and a level by id, walks the linked checkpoints with Chain, sets
 * the bus down with Park, then advances the host and reads the checkpoint's timer and flags, the
 * HUD, the camera, the door or the passengers. Opening the level must come first, because the
 * manager, HUD and car are read straight from the world. Handlers put on the static event hub are
 * taken off again in a finally block, since the hub is not owned by the world.
 */
using System.Numerics;
using Trakora.Career.Levels;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.World.LevelTraffic;
using Trakora.World.Vehicle;
using Veltra.Utility;
using EventHandler = Veltra.Utility.EventHandler;

namespace Trakora.Tests.Levels;

/// <summary>Parking checkpoints in the real level scenes: the hold, its limits, the trigger's count and the passenger sequences.</summary>
[Collection("Engine")]
public class CheckPointTests
{
    /// <summary>
    /// Follows next from the level's start, so the list is in driving order and index 0 is the
    /// first stop. Needs an opened level and a chain that ends in null.
    /// </summary>
    private static List<CheckPoint> Chain(LevelWorld w)
    {
        var list = new List<CheckPoint>();
        for (var c = w.Manager.level!.start; c is not null; c = c.next) list.Add(c);
        return list;
    }

    /// <summary>Puts the bus so that its centre of mass stands <paramref name="ahead"/> metres past the checkpoint, turned by <paramref name="turn"/>.</summary>
    private static void Park(LevelWorld w, CheckPoint cp, float ahead, float turn, float moving = 0, double settleSeconds = 0.8)
    {
        // The turn is in degrees and is added to the checkpoint's own heading, so 0 faces its way
        // and 180 faces against it.
        float yaw = MathUtil.Heading(cp.Transform.Rotation) + turn;
        var com = w.Car.Body!.CenterOfMass;
        var rot = Space3.Euler(0, yaw, 0);
        // Place positions the car's origin, so the rotated centre of mass offset is taken off
        // first. With a centre of mass 1 m in front of the origin, no turn and ahead 2, the origin
        // goes 1 m past the point. The height of the centre of mass is left out, which keeps the
        // bus on the checkpoint's level.
        var at = cp.Transform.Position + Space3.Forward(cp.Transform.Rotation) * ahead - Vector3.Transform(new Vector3(com.X, 0, com.Z), rot);
        w.Place(at, yaw, settleSeconds);
        // Speed is given after settling, otherwise the settling time would use it up before the
        // caller looks.
        if (moving > 0) { w.Car.HandbrakeInput = false; w.Car.Body!.Velocity = Space3.Forward(rot) * moving; }
    }

    /// <summary>
    /// Rows change one quantity at a time with the other two at zero, so a failing row names the
    /// limit that moved. The turn limit is pinned between 19 and 20 degrees on both sides.
    /// </summary>
    public static TheoryData<float, float, float, bool> Holds => new()
    {
        // metres past the point, turn in degrees, speed in m/s → holds
        { 0, 0, 0, true },
        { 0, 19, 0, true },
        { 0, -19, 0, true },
        { 0, 20, 0, false },
        { 0, -20, 0, false },
        { 0, 180, 0, false },
        { 2, 0, 0, true },
        { 5.2f, 0, 0, false },        // 5 m or more from the centre of mass
        { 0, 0, 0.5f, false },        // 1.8 km/h: moving
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void TheBusHoldsOnlyStandingStillNearTheCheckpointAndFacingItsWay(float ahead, float turn, float speed, bool holds)
    {
        using var w = new LevelWorld();
        w.OpenLevel("level01");
        var cp = Chain(w)[0];
        Park(w, cp, ahead, turn);
        // Even the refused rows are inside the trigger, so a refusal comes from distance, turn or
        // speed and not from missing the volume.
        Assert.True(cp.inRange);
        // Settling may already have added time, so only growth from here on counts.
        float before = cp.timer;
        if (speed > 0)
        {
            // Kept rolling at that speed for a few steps.
            for (int i = 0; i < 10; i++) { w.Car.HandbrakeInput = false; w.Car.Body!.Velocity = w.Car.Transform.Forward * speed; w.Host.Frame(); }
        }
        else w.Host.Seconds(0.5);
        Assert.Equal(holds, cp.timer > before);
        // The ring and the hand marker are opposites: the ring shows while the hold runs, the hand
        // while it does not.
        Assert.Equal(holds, w.Hud.parkIndicatorRoot!.ActiveSelf);
        Assert.Equal(!holds, cp.fxHand!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ACheckpointTurnedTo350HoldsABusFacing5Degrees()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level01");
        var cp = Chain(w)[0];
        cp.Transform.Rotation = Space3.Euler(0, 350, 0);
        // 350 + 15 is 365, which wraps to 5. Subtracting the plain headings would give 345 degrees
        // and refuse the bus, while the wrapped difference is 15 and within the limit.
        Park(w, cp, 0, 15);
        Assert.Equal(5f, Space3.Wrap360(w.Car.Transform.EulerAngles.Y), 0);
        w.Host.Seconds(0.5);
        Assert.True(cp.timer > 0.3f);
    }

    [Fact]
    public void SeparateHoldsAddUpAndTheRingResumesWhereItStopped()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level01");
        var chain = Chain(w);
        var cp = chain[0];
        Park(w, cp, 30, 0);
        Assert.Equal(0f, cp.timer);
        Park(w, cp, 0, 0, settleSeconds: 0.1);           // the first stop: 1.2 s
        // Until stops at the first frame that reaches 1.2, and the range below leaves 0.05 s for
        // the frame step.
        Assert.True(w.Host.Until(() => cp.timer >= 1.2f, 5));
        float held = cp.timer;
        Assert.InRange(held, 1.2f, 1.25f);
        Park(w, cp, 30, 0);                              // away: the ring goes, the hold stays
        Assert.False(cp.inRange);
        Assert.False(w.Hud.parkIndicatorRoot!.ActiveSelf);
        Assert.Equal(held, cp.timer);
        Assert.False(cp.triggered);
        // Back on it: the ring starts where it stopped, and the rest of the two seconds reaches it.
        var car = w.Car;
        // Placed by hand instead of through Park, whose settling frames would let the ring run on
        // before its starting value could be read.
        car.Transform.SetPositionAndRotation(cp.Transform.Position - Vector3.Transform(new Vector3(0, 0, car.Body!.CenterOfMass.Z), car.Transform.Rotation) + new Vector3(0, 0.3f, 0), cp.Transform.Rotation);
        car.Body.Velocity = Vector3.Zero;
        w.Host.Until(() => w.Hud.parkIndicatorRoot!.ActiveSelf, 2);
        // The ring shows the timer as a share of the two seconds: a hold of 1.2 s starts it at
        // 0.6.
        Assert.InRange(w.Hud.parkIndicator!.FillAmount, held * 0.5f, held * 0.5f + 0.05f);
        double t = 0;
        while (!cp.triggered && t < 3) { w.Host.Frame(); t += w.Host.FrameSeconds; }
        Assert.True(cp.triggered);
        Assert.InRange(cp.timer, 2f, 2.03f);
        Assert.True(chain[1].SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheRangeCountsEveryColliderOfTheBusAndACheckpointSwitchedOnAroundItCountsItInside()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level01");
        var chain = Chain(w);
        var next = chain[1];
        // The bus stands on the boarding stop before that stop is switched on.
        Park(w, next, 0, 0);
        // The second stop is still switched off, so it does not notice the bus standing in it.
        Assert.False(next.inRange);
        next.SetEnable(true);
        w.Host.Frames(3);
        Assert.True(next.inRange, "switched on around the bus");

        // Half out: its front corners leave the volume, its body does not; the bus is still in range.
        var cp = chain[0];
        Park(w, cp, 6.5f, 0);
        Assert.True(cp.inRange);
        // Picks the bus's sphere colliders lying more than 1 m beyond the bay's front edge.
        // Without at least one, the bus would not be half out and the check above would prove
        // nothing.
        var outside = w.Bus.GetComponentsInChildren<Collider>().Where(c => c is SphereCollider && c.Transform.Position.Z > cp.Transform.Position.Z + LevelLayouts.Bay.Y / 2 + 1).ToList();
        Assert.NotEmpty(outside);
        Park(w, cp, 40, 0);
        Assert.False(cp.inRange);
    }

    [Fact]
    public void ABoardingStopWithThreePassengersClosesTheDoorAfterSevenSecondsAndGivesBackCameraAndHudAfterTen()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level02");
        var cp = Chain(w)[0];
        Assert.Equal(CheckPoint.Type.GetIn, cp.type);
        Assert.Equal(3, cp.spawner!.passengers.Count);
        // Leaves the starting view, so that getting first person back later shows the earlier mode
        // was restored and not just a default.
        PlayerCamera.Instance!.ChangeCamera();                       // first person before the stop
        Park(w, cp, 0, 0, 0);
        Assert.True(w.Host.Until(() => cp.triggered, 3));
        double t = 0;
        // Steps to a time counted from the trigger, not by a duration. The small tolerance stops
        // rounding in the summed frame times from adding one frame too many.
        void To(double seconds) { while (t < seconds - 1e-6) { w.Host.Frame(); t += w.Host.FrameSeconds; } }
        var door = w.Bus.doorAnimation!.doors[0];
        Assert.True(door.opened);
        Assert.False(w.Hud.manager!.SceneObject.ActiveSelf);
        Assert.Equal(DrivingCamera.Mode.Wheel, PlayerCamera.Instance.kitCamera!.CurrentMode);
        // The pairs 6.9 and 7.1, then 9.9 and 10.1, close in on the seventh and tenth second from
        // both sides.
        To(6.9);
        Assert.True(door.opened);
        To(7.1);
        Assert.False(door.opened);
        To(9.9);
        Assert.False(w.Hud.manager.SceneObject.ActiveSelf);
        To(10.1);
        Assert.True(w.Hud.manager.SceneObject.ActiveSelf);
        Assert.Equal(DrivingCamera.Mode.FirstPerson, PlayerCamera.Instance.kitCamera.CurrentMode);
        Assert.Equal(PlayerCamera.CameraMode.Fps, PlayerCamera.Instance.currentMode);
        var aboard = LevelWorld.Passengers();
        Assert.True(3 == aboard.Count(p => p.state == Passenger.State.InCar), string.Join("; ", aboard.Select(p => $"{p.SceneObject.Name} {p.state} {p.Transform.Position} moving {p.navMove.IsMoving}")));
        Assert.Equal(3, aboard.Select(p => p.seat).Distinct().Count());
    }

    [Fact]
    public void ADropOffReachedAfterTheLevelEndedSwitchesItselfOffAndDoesNothingMore()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level01");
        var chain = Chain(w);
        var last = chain[2];
        int finishes = 0;
        Action count = () => finishes++;
        // Ends the level before the counter is registered, so finishes counts only what the late
        // drop-off would raise.
        EventHandler.ExecuteEvent(Trakora.Career.Screens.HudController.LevelFinishEvent);
        Assert.True(w.Manager.isMissionEnd);
        EventHandler.RegisterEvent(Trakora.Career.Screens.HudController.LevelFinishEvent, count);
        try
        {
            last.SetEnable(true);
            Park(w, last, 0, 0);
            Assert.True(w.Host.Until(() => !last.SceneObject.ActiveInHierarchy, 3), "reached: switched off");
            // Gives delayed steps of a passenger sequence time to show up before checking that
            // none ran.
            w.Host.Seconds(3);
            Assert.False(last.triggered);
            Assert.False(w.Bus.doorAnimation!.doors[0].opened);
            Assert.True(w.Hud.manager!.SceneObject.ActiveSelf);
            Assert.Equal(0, finishes);
        }
        finally { EventHandler.UnregisterEvent(Trakora.Career.Screens.HudController.LevelFinishEvent, count); }
    }

    [Fact]
    public void TheLastCheckpointFinishesTheLevelInTheStepItIsReached()
    {
        using var w = new LevelWorld();
        w.OpenLevel("level05");
        var chain = Chain(w);
        Assert.Equal(4, chain.Count);
        int finishes = 0;
        bool sameStep = false;
        var last = chain[^1];
        // Runs inside the event itself, so it records the checkpoint's state at that very moment:
        // hold time passed and object already off.
        Action count = () => { finishes++; sameStep = last.timer > CheckPoint.WaitTime && !last.SceneObject.ActiveInHierarchy; };
        EventHandler.RegisterEvent(Trakora.Career.Screens.HudController.LevelFinishEvent, count);
        try
        {
            // Earlier stops are switched off and the last one on by hand, which skips the drive
            // through the chain.
            foreach (var cp in chain.Take(3)) cp.SetEnable(false);
            last.SetEnable(true);
            Park(w, last, 0, 0);
            Assert.True(w.Host.Until(() => finishes > 0, 3));
            Assert.True(sameStep);
            Assert.Equal(1, finishes);
        }
        finally { EventHandler.UnregisterEvent(Trakora.Career.Screens.HudController.LevelFinishEvent, count); }
    }
}

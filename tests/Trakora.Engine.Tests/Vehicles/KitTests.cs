/*
 * Checks the layer between the player and a vehicle: on-screen controls, the control type setting,
 * spawning, keyboard driving and the chase camera. The on-screen controls are evaluated directly
 * with pointer positions and a time step, with no host running. The spawning and driving tests
 * start a host and borrow the truck from the car controller tests. The player vehicle, the
 * settings and the resource registry are reached through static members, so what a test sets there
 * is not tied to an object it owns.
 */
using System.Numerics;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;

namespace Trakora.Engine.Tests.Vehicles;

[Collection("Engine")]
public class KitTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// An area holds its corner in X and Y and its size in Z and W, all as fractions of the screen.
    /// An area of (0.5, 0.5, 0.2, 0.2) has its centre at (768, 432).
    /// </summary>
    private static Vector2 At(Vector4 area) => new((area.X + area.Z / 2) * Screen.X, (area.Y + area.W / 2) * Screen.Y);

    [Theory]
    [InlineData(OnScreenControlType.Buttons)]
    [InlineData(OnScreenControlType.Tilt)]
    [InlineData(OnScreenControlType.SteeringWheel)]
    [InlineData(OnScreenControlType.Joystick)]
    public void EveryControlTypeHasPedalsAndSteersRightFromAPointerOnTheRight(OnScreenControlType type)
    {
        // One instance serves the whole test, since steering and wheel angle carry over from one
        // Evaluate call to the next.
        var c = new OnScreenControls { Type = type };
        var r = c.Evaluate(new[] { At(OnScreenControls.ThrottleArea) }, Screen, 0.02f);
        Assert.Equal((1f, 0f), (r.Throttle, r.Brake));
        r = c.Evaluate(new[] { At(OnScreenControls.BrakeArea) }, Screen, 0.02f);
        Assert.Equal((0f, 1f), (r.Throttle, r.Brake));

        var centre = new Vector2(OnScreenControls.WheelCircle.X * Screen.X, OnScreenControls.WheelCircle.Y * Screen.Y);
        // The radius is a fraction of the screen's height, while the centre's X is a fraction of
        // its width.
        float radius = OnScreenControls.WheelCircle.Z * Screen.Y;
        float steer = 0;
        switch (type)
        {
            case OnScreenControlType.Buttons:
                // Fifty steps of 0.02 hold the button for one second, giving steering that builds
                // up gradually time to pass the threshold.
                for (int i = 0; i < 50; i++) steer = c.Evaluate(new[] { At(OnScreenControls.RightButtonArea) }, Screen, 0.02f).Steer;
                break;
            case OnScreenControlType.Tilt:
                // This point is left of the screen's middle and still has to steer right, so the
                // neutral point for tilt lies further left.
                steer = c.Evaluate(new[] { new Vector2(Screen.X * 0.45f, Screen.Y * 0.7f) }, Screen, 0.02f).Steer;
                break;
            case OnScreenControlType.SteeringWheel:
                // Grab the rim at the top and drag it round to the right by a quarter turn.
                for (int a = 0; a <= 90; a += 10)
                {
                    float rad = a * MathF.PI / 180f;
                    // Sine and negative cosine measure the angle clockwise from the top with y
                    // down: 0 gives (0, -1), the top, and 90 gives (1, 0), the right. The first
                    // pass takes hold and the nine after it add 10 degrees each.
                    steer = c.Evaluate(new[] { centre + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * radius * 0.9f }, Screen, 0.02f).Steer;
                }
                Assert.Equal(90f, c.WheelAngle, 1);
                break;
            case OnScreenControlType.Joystick:
                steer = c.Evaluate(new[] { centre + new Vector2(radius, 0) }, Screen, 0.02f).Steer;
                break;
        }
        Assert.True(steer > 0.6f, $"steer {steer}");
        // Let go: steering returns to straight.
        for (int i = 0; i < 100; i++) steer = c.Evaluate(Array.Empty<Vector2>(), Screen, 0.02f).Steer;
        // A hundred steps without a pointer allow two seconds for the return to zero, whichever
        // control was used.
        Assert.Equal(0f, steer, 3);
    }

    [Fact]
    public void ControlTypesOutsideTheFourGiveTouchButtons()
    {
        VehicleKitSettings.SetControlType(2);
        Assert.Equal(OnScreenControlType.SteeringWheel, VehicleKitSettings.ControlType);
        // 7 names none of the four types. Buttons must replace the wheel chosen just before, so a
        // bad number does not simply keep the old setting.
        VehicleKitSettings.SetControlType(7);
        Assert.Equal(OnScreenControlType.Buttons, VehicleKitSettings.ControlType);
    }

    [Fact]
    public void SpawnMakesAControllablePlayerVehicleAndRefusesATemplateWithoutOne()
    {
        using var h = EngineTestHost.Start();
        // The factory builds the truck when the resource is loaded, so no model file is needed.
        Resources.Register("Vehicles/Test/box", () => CarControllerTests.Truck(Vector3.Zero).SceneObject);
        var template = Resources.Load("Vehicles/Test/box")!;
        var car = VehicleKit.Spawn(template, new Vector3(5, 1, 5), Space3.Euler(0, 90, 0))!;
        Assert.Same(car, CarController.Player);
        Assert.True(car.CanControl && car.EngineRunning);
        Assert.Equal(new Vector3(5, 1, 5), car.Transform.Position);
        // Capture starts before the refused spawn, so the error it logs can be examined
        // afterwards.
        using var log = Log.Capture();
        // A template without a car controller gives null and a logged error instead of an
        // exception.
        Assert.Null(VehicleKit.Spawn(new SceneObject("crate"), Vector3.Zero, Quaternion.Identity));
        Assert.True(log.Contains("no car controller", LogLevel.Error));
    }

    [Fact]
    public void KeyboardDrivesThePlayerVehicleAndTheChaseCameraFollowsThroughAnOriginShift()
    {
        using var h = EngineTestHost.Start();
        CarControllerTests.Flat();
        var car = CarControllerTests.Truck(new Vector3(0, 0.2f, 0));
        car.SetAsPlayer();
        var controls = new SceneObject("controls").AddComponent<VehicleControls>();
        int cameraPresses = 0;
        controls.CameraPressed += () => cameraPresses++;
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<DrivingCamera>();
        h.Seconds(1);
        var f = new InputFrame();
        f.KeysDown.Add(KeyCode.W); f.KeysDown.Add(KeyCode.D); f.KeysDown.Add(KeyCode.C);
        // The same input frame is repeated until replaced, so all three keys stay down for the
        // half second.
        h.NextInput = f;
        h.Seconds(0.5);
        Assert.Equal(1f, car.ThrottleInput);
        Assert.True(car.SteerInput > 0.5f);
        // C was down for many frames but counts once: the event follows the press, not the held
        // key.
        Assert.Equal(1, cameraPresses);
        h.NextInput = new InputFrame();
        h.Seconds(2);
        Assert.Equal(0f, car.ThrottleInput);
        // The chase camera sits behind and above the truck, looking at it.
        var rel = camObj.Transform.Position - car.Transform.Position;
        // The dot product with the forward axis is the distance ahead of the truck, so below -5
        // means more than 5 units behind.
        Assert.True(rel.Y > 1 && Vector3.Dot(rel, car.Transform.Forward) < -5, $"{rel}");
        // An origin shift moves the camera with the world: nothing jumps.
        var offset = new Vector3(-500, 0, 300);
        Engine.Physics.ShiftOrigin(offset);
        foreach (var o in new[] { car.Transform }) o.Position += offset;
        // The physics world and the truck are shifted first, then the kit is told. The camera gets
        // the offset through this call alone, and all of it happens before the next frame.
        VehicleKit.NotifyOriginShift(offset);
        h.Frame();
        var rel2 = camObj.Transform.Position - car.Transform.Position;
        // The frame in between lets truck and camera move a little, hence a tolerance of 0.3. A
        // camera left behind would be off by more than 500.
        Assert.True(Vector3.Distance(rel, rel2) < 0.3f, $"{rel} -> {rel2}");
        GC.KeepAlive(cam);
    }
}

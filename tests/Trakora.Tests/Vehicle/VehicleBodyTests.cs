/*
 * Checks the visible and audible parts of a vehicle: lamps, smoke, cargo, plates, cameras,
 * cockpit, wipers and doors, and the wrong-way check in traffic lanes. Most tests spawn a vehicle,
 * change an input or a flag, let the host run, and then read whether an object is active or a
 * sound plays. Player and VehicleBody refer to the same lamp and body objects, and VehicleBody
 * leads on to the HelperCockpit that handles glass and wipers. Where a test replaces a static hook
 * or registers an event, it undoes this in a finally block.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

/// <summary>
/// The plate number, the rain hook, the event bus and the list of playing sounds are static, so
/// these tests must not run beside others that use the engine.
/// </summary>
[Collection("Engine")]
public class VehicleBodyTests
{
    [Fact]
    public void LampsFollowBrakeReverseHeadlightAndIndicatorSwitches()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck02");
        var player = pc.GetComponent<Player>()!;
        var car = pc.carController!;
        Assert.NotNull(player.brakeLight);
        Assert.False(player.brakeLight!.ActiveSelf);
        // Half pressure and a single frame are enough: the lamp follows the pedal's input and not
        // the slowing of the truck.
        car.BrakeInput = 0.5f;
        w.Host.Frame();
        Assert.True(player.brakeLight.ActiveSelf);
        car.BrakeInput = 0;
        car.LowBeamHeadlights = true;
        w.Host.Frame();
        Assert.False(player.brakeLight.ActiveSelf);
        Assert.True(player.frontLight!.ActiveSelf);
        Assert.True(player.backLight!.ActiveSelf);          // tail lamps with the headlights
        car.HazardLights = true;
        // Both lamps have to be seen lit together and dark together at some time within the 60
        // frames. Looking at one fixed frame would depend on the phase of the blinking.
        bool seenOn = false, seenOff = false;
        for (int i = 0; i < 60; i++)
        {
            w.Host.Frame();
            if (player.signalLeft!.ActiveSelf && player.signalRight!.ActiveSelf) seenOn = true;
            if (!player.signalLeft.ActiveSelf && !player.signalRight!.ActiveSelf) seenOff = true;
        }
        Assert.True(seenOn && seenOff, "hazards blink both turn lamps");
        // Reverse: braking at rest engages reverse; the reverse lamp follows the driving direction.
        car.HazardLights = false;
        car.BrakeInput = 1;
        w.Host.Seconds(1);
        Assert.Equal(-1, car.Direction);
        Assert.True(player.reverseLight!.ActiveSelf);
    }

    [Fact]
    public void HazardsNeedBothSignalLamps()
    {
        using var w = new DriveWorld();
        var o = new SceneObject("van");
        // The child has to be in place before Player is added, since the lamp is found by its name
        // and never assigned here. It is found although it is inactive.
        var left = new SceneObject("SignalLeft");
        left.Transform.SetParent(o.Transform, false);
        left.SetActive(false);
        var player = o.AddComponent<Player>();
        // Only the left lamp exists, so the hazard switch does nothing at all and does not light
        // half a pair. The left signal still works by itself.
        player.SetHazardLights(true);
        Assert.False(left.ActiveSelf);
        player.SetSignalLeft(true);
        Assert.True(left.ActiveSelf);
    }

    /// <summary>
    /// A health of exactly 30 already smokes, and 30.01 does not.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void DamageSmokeStartsAtHealthThirty(float health, bool smoking)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck01");
        var smoke = pc.GetComponent<TruckSmokeController>()!.smokeParticle!;
        Assert.False(smoke.IsPlaying);
        pc.truckData!.health = health;
        w.Host.Frame();
        Assert.Equal(smoking, smoke.IsPlaying);
    }

    [Fact]
    public void CargoFollowsTheHeldJobsGoodsFlagOverTheVehicles()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck04");
        var cargo = pc.GetComponentInChildren<GoodsObjectController>()!;
        var mesh = cargo.GetComponent<MeshRenderer>()!;
        // No job is held yet, so the vehicle's own flag decides whether the cargo shows.
        w.Host.Frame();
        Assert.False(mesh.Enabled);                          // nothing on board
        pc.isLoadGoods = true;
        w.Host.Frame();
        Assert.True(mesh.Enabled);
        var jobs = w.Jobs();
        // From here on the job's flag decides. The vehicle's flag is still true, yet the cargo
        // disappears.
        w.Hold(jobs, 0);                                     // the held job has no goods on board yet
        w.Host.Frame();
        Assert.False(mesh.Enabled);
        // The flags are now set the opposite way round, so cargo that shows can only come from the
        // job.
        jobs.jobDataObject.isGoodsLoad = true;
        pc.isLoadGoods = false;
        w.Host.Frame();
        Assert.True(mesh.Enabled);
    }

    [Fact]
    public void PlatesShowThePlayersNumberAndRefreshTogether()
    {
        using var w = new DriveWorld();
        // Set before the vehicle is spawned, so that the plates pick it up when they are created.
        DataManager.PlayerLinenseNumber = "冀A·12345";
        DriveWorld.Ground();
        var pc = w.Drivable("truck01");
        var plates = pc.GetComponentsInChildren<LicenseNumberText>();
        Assert.Equal(2, plates.Count);
        Assert.All(plates, p => Assert.Equal("冀A·12345", p.text!.Text));
        DataManager.PlayerLinenseNumber = "冀B·88888";
        // The static call reaches both plates, and their texts have changed when it returns,
        // without a frame in between.
        LicenseNumberText.ReflashAll();
        Assert.All(plates, p => Assert.Equal("冀B·88888", p.text!.Text));
    }

    [Fact]
    public void TheCameraButtonStepsChaseAndCockpitOnlyAndTheCockpitFollows()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck03");
        var camObj = new SceneObject("Main Camera");
        var kit = camObj.AddComponent<DrivingCamera>();
        var cam = camObj.AddComponent<PlayerCamera>();
        // This link tells PlayerCamera that the camera kit has changed its mode. The test builds
        // the camera by hand and so has to make the link itself.
        kit.ModeChanged += _ => cam.OnCameraChanged();
        w.Host.Frame();
        var player = pc.GetComponent<Player>()!;
        Assert.Equal(DrivingCamera.Mode.ThirdPerson, kit.CurrentMode);
        // Without an argument the call switches between the chase camera and the cockpit. The
        // wheel camera is reached only by naming it, as further down.
        cam.ChangeCamera();
        Assert.Equal(PlayerCamera.CameraMode.Fps, cam.currentMode);
        Assert.Equal(DrivingCamera.Mode.FirstPerson, kit.CurrentMode);
        Assert.True(player.fpsCockpit!.ActiveSelf);
        Assert.False(player.tpsCockpit!.ActiveSelf);
        w.Host.Frame();
        // First person sits at the driver's eye inside the cab.
        var eye = pc.GetComponent<VehicleCameraConfig>()!.CockpitEye;
        Assert.True(Vector3.Distance(camObj.Transform.Position, pc.Transform.TransformPoint(eye)) < 0.05f);
        Assert.Equal(0.05f, pc.carController!.EngineSoundMaxVolume);   // quieter inside the cab
        cam.ChangeCamera(PlayerCamera.CameraMode.Wheel);
        Assert.Equal(DrivingCamera.Mode.Wheel, kit.CurrentMode);
        // The wheel camera looks from outside, so the body has to be back in place of the cockpit.
        Assert.False(player.fpsCockpit.ActiveSelf);
        Assert.True(player.tpsCockpit.ActiveSelf);
        Assert.Equal(0.05f, pc.carController.EngineSoundMaxVolume);    // the wheel camera leaves the bound as it was
        cam.ChangeCamera();                                  // from the wheel camera back to the chase camera only
        Assert.Equal(PlayerCamera.CameraMode.TpsOrbit, cam.currentMode);
        Assert.Equal(0.1f, pc.carController.EngineSoundMaxVolume);
        cam.ChangeCamera();
        Assert.Equal(PlayerCamera.CameraMode.Fps, cam.currentMode);
    }

    [Fact]
    public void EachGearChangeOfTheDrivenVehicleIsPostedOnTheEventBus()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck02");
        var car = pc.carController!;
        int posted = 0;
        // Kept in a variable because the same delegate is needed again to unregister it.
        Action count = () => posted++;
        Veltra.Utility.EventHandler.RegisterEvent(Player.GearChangedEvent, count);
        try
        {
            // In this mode the test shifts the gears itself, so two calls to ShiftUp should give
            // two posts. They are counted without running a frame, so the event is posted within
            // the shift.
            car.GearMode = GearMode.SemiAutomatic;
            int gear = car.CurrentGear;
            car.ShiftUp();
            car.ShiftUp();
            Assert.Equal(gear + 2, car.CurrentGear);
            Assert.Equal(2, posted);
            // Destroyed at once and not at the end of a frame, so the very next shift already
            // shows that the vehicle has stopped listening. The controller can still be called
            // through `car`.
            EngineObject.DestroyImmediate(pc.SceneObject);   // a vehicle that is gone posts nothing more
            car.ShiftUp();
            Assert.Equal(2, posted);
        }
        finally { Veltra.Utility.EventHandler.UnregisterEvent(Player.GearChangedEvent, count); }
    }

    /// <summary>
    /// The cases come from the list of looks, so a vehicle added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> AllVehicles => new(VehicleModels.Looks.Select(l => l.Id));

    [Theory, MemberData(nameof(AllVehicles))]
    public void EveryVehicleHasACockpitWithGlassAndWipersAndItsPartsAreFoundByName(string id)
    {
        using var w = new DriveWorld();
        var car = VehicleKit.Spawn(Resources.Load(VehicleModels.TemplateFolder + id)!, new Vector3(0, 5, 0), Quaternion.Identity)!;
        w.Host.Frame();
        var vb = car.GetComponent<VehicleBody>()!;
        var player = car.GetComponent<Player>()!;
        var cfg = car.GetComponent<VehicleCameraConfig>()!;
        // Both components have to hold the very same objects. With two different ones, a lamp
        // switched by Player would not be the one VehicleBody knows.
        Assert.Same(player.tpsCockpit, vb.body);
        Assert.Same(player.fpsCockpit, vb.cockpit);
        Assert.Same(player.frontLight, vb.frontLight);
        Assert.All(new[] { vb.backLight, vb.brakeLight, vb.reverseLight, vb.signalLeft, vb.signalRight }, Assert.NotNull);
        Assert.True(vb.mirrors!.ActiveSelf);
        Assert.Equal(2, vb.wipers.Count);
        Assert.Null(vb.luggage);
        Assert.Same(car, vb.engine);
        Assert.Equal((cfg.Distance, cfg.Height), (vb.camDistance, vb.camHeight));
        Assert.False(vb.cockpit!.ActiveSelf);                 // the chase camera shows the outside first

        var helper = vb.cockpitHelper!;
        Assert.Same(vb.cockpit, helper.SceneObject);
        // The cockpit starts hidden, and the helper's wipers and glass are read only after this
        // line, once it has been woken.
        vb.cockpit.SetActive(true);                           // the helper wakes with its cockpit
        Assert.Equal(vb.wipers, helper.wipers);
        Assert.Single(helper.glassMaterials);
        Assert.Equal(0f, helper.glassMaterials[0].Alpha);     // dry glass is clear
        Assert.NotNull(helper.wiperEffect!.clip);
        Assert.NotNull(car.EngineClip);
        Assert.Equal(cfg.CockpitEye, car.Transform.InverseTransformPoint(helper.innerCam!.Position));
        // The eye sits inside the cab's inside, which lies within the outside body (a car's within its whole body).
        var cab = helper.CabVolume();
        // The negative margin shrinks the box, so the eye has to be at least 0.1 away from each
        // side of the cab.
        Assert.True(Inside(cab, cfg.CockpitEye, -0.1f), $"{id}: eye {cfg.CockpitEye} in {cab.Center} ± {cab.Extents}");
        var outside = vb.body!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // Two opposite corners are enough for a box along the axes. The margin of 0.3 lets the cab
        // stick out a little beyond the body's mesh.
        foreach (var corner in new[] { cab.Center - cab.Extents, cab.Center + cab.Extents })
            Assert.True(Inside(outside, corner, 0.3f), $"{id}: cab corner {corner} outside the body {outside.Center} ± {outside.Extents}");
    }

    /// <summary>
    /// Compares the distance from the centre with the half size on each axis. With a half size of
    /// 1, a margin of -0.1 accepts up to 0.9 and a margin of 0.3 up to 1.3. The edge itself counts
    /// as inside.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p, float margin)
        => Vector3.Abs(p - b.Center) is var d && d.X <= b.Extents.X + margin && d.Y <= b.Extents.Y + margin && d.Z <= b.Extents.Z + margin;

    [Fact]
    public void RainFadesTheCockpitGlassInTheWipersSwingAndWipeAndItAllStopsWithTheRain()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var truck = w.Drivable("truck02");
        var player = truck.GetComponent<Player>()!;
        var helper = truck.GetComponent<VehicleBody>()!.cockpitHelper!;
        var drops = helper.weatherEffect!;
        // The hook below reads this variable, so the test turns the rain on and off by changing it
        // and then calling UpdateWeather.
        bool raining = false;
        var oldRain = Player.IsRaining;
        Player.IsRaining = () => raining;
        try
        {
            helper.GlassEfect(true);                          // the cockpit is hidden: nothing
            Assert.False(drops.ActiveSelf);
            // Copied while the cockpit is still hidden, and both are switched on afterwards. If
            // the two shared one glass material, rain on the first would also show on the second.
            var otherCockpit = EngineObject.Instantiate(player.fpsCockpit!).GetComponent<HelperCockpit>()!; // a second cab of the same make
            player.fpsCockpit!.SetActive(true);
            otherCockpit.SceneObject.SetActive(true);
            var glass = helper.glassMaterials[0];
            Assert.Equal(0f, glass.Alpha);
            var wiper = helper.wipers[0];
            // The rest pose is noted before the first swing, since both the stroke angle and the
            // return at the end are measured from it.
            var rest = wiper.LocalRotation;
            raining = true;
            player.UpdateWeather();
            Assert.True(drops.ActiveSelf);
            Assert.True(helper.WipersRunning && helper.wiperEffect!.isPlaying);
            // One running swing for each of the two wipers.
            Assert.Equal(2, helper.tweeners.Count);
            helper.WiperStart();                              // a second start adds no swing
            Assert.Equal(2, helper.tweeners.Count);
            w.Host.Seconds(0.3);
            Assert.Equal(0.3f, glass.Alpha, 1);               // one alpha a second
            Assert.Equal(0f, otherCockpit.glassMaterials[0].Alpha); // each cab fades its own glass

            // At the end of a stroke each wiper has turned 92 degrees about the glass's normal, and the glass is wiped.
            w.Host.Seconds(HelperCockpit.WiperStroke - 0.3 + 0.02);
            Assert.True(glass.Alpha < 0.1f, $"wiped: {glass.Alpha}");
            // The range reaches down to 80 because the wiper may already be on its way back when
            // it is measured.
            Assert.InRange(Space3.Angle(rest, wiper.LocalRotation), 80f, 92.5f);
            // About 0.02 plus 0.3 at one alpha a second gives roughly 0.32, the middle part of the
            // range below.
            w.Host.Seconds(0.3);
            Assert.InRange(glass.Alpha, 0.2f, 0.4f);          // and the rain runs on again

            raining = false;
            player.UpdateWeather();
            Assert.False(drops.ActiveSelf);
            Assert.False(helper.WipersRunning || helper.wiperEffect!.isPlaying);
            // The drops and the sound stop at once, but the glass needs time to clear and the
            // wipers to swing back, so these two are checked only after a wait.
            w.Host.Seconds(1.2);
            Assert.Equal(0f, glass.Alpha);
            Assert.True(Space3.Angle(rest, wiper.LocalRotation) < 0.5f, "the wipers go back to rest");
        }
        finally { Player.IsRaining = oldRain; }
    }

    [Fact]
    public void DoorsPlayTheirSoundsOnTheVehiclesOwnSourceAfterTheirWaitAndACockpitsDoorsAreSilent()
    {
        using var w = new DriveWorld();
        DoorAnimation Make(bool cockpit)
        {
            var o = new SceneObject(cockpit ? "cockpit" : "bus");
            // The object stays inactive while the component is set up, so that isCockpit already
            // has its value when the component wakes. That value decides whether a sound source is
            // made.
            o.SetActive(false);
            var door = new SceneObject("door");
            door.Transform.SetParent(o.Transform, false);
            var anim = o.AddComponent<DoorAnimation>();
            anim.isCockpit = cockpit;
            anim.doors.Add(new DoorAnimation.Door
            {
                doorTransform = door.Transform, waitForOpenSound = 0.2f, clipVolume = 0.7f,
                animations = { new DoorAnimation.Door.DoorAnim { localPosition = new Vector3(0.2f, 0, 0), time = 0.3f } },
            });
            o.SetActive(true);
            return anim;
        }
        var bus = Make(false);
        var cab = Make(true);
        Assert.NotNull(bus.source);
        Assert.Null(cab.source);
        Assert.True(bus.ToggleDoor(0, true));
        Assert.True(cab.ToggleDoor(0, true));
        // The opening sound waits 0.2 seconds: at 0.1 nothing may play, and at 0.1 + 0.15 = 0.25
        // the clip has to be there.
        w.Host.Seconds(0.1);
        Assert.DoesNotContain(Trakora.Engine.Audio.AudioSystem.Playing, p => p.Source == bus.source);
        w.Host.Seconds(0.15);
        var opening = Assert.Single(Trakora.Engine.Audio.AudioSystem.Playing, p => p.Source == bus.source);
        Assert.Equal(Trakora.Engine.Audio.AudioClips.Load(Trakora.Foundation.Audio.SoundTable.ClipFolder + bus.openClip), opening.Clip);
        // The door moves for 0.3 seconds and refuses a toggle until it has finished, so the test
        // waits well beyond that.
        w.Host.Seconds(1);
        Assert.False(bus.ToggleDoor(0, true));                // closing: the close clip follows at once (no wait set)
        w.Host.Frame();
        // The clip is part of the condition, so an opening sound that is still playing neither
        // passes nor fails the check.
        Assert.Contains(Trakora.Engine.Audio.AudioSystem.Playing, p => p.Source == bus.source
            && p.Clip == Trakora.Engine.Audio.AudioClips.Load(Trakora.Foundation.Audio.SoundTable.ClipFolder + bus.closeClip));
    }

    [Fact]
    public void ADoorCannotBeToggledWhileItMoves()
    {
        using var w = new DriveWorld();
        var o = new SceneObject("bus");
        var door = new SceneObject("door");
        door.Transform.SetParent(o.Transform, false);
        var anim = o.AddComponent<DoorAnimation>();
        // Two steps of 0.5 seconds, first sideways and then back along z, so a full opening takes
        // one second and the waits of 1.2 seconds below cover it.
        anim.doors.Add(new DoorAnimation.Door
        {
            doorTransform = door.Transform,
            animations = { new DoorAnimation.Door.DoorAnim { localPosition = new Vector3(0.2f, 0, 0), time = 0.5f },
                           new DoorAnimation.Door.DoorAnim { localPosition = new Vector3(0.2f, 0, -1f), time = 0.5f } },
        });
        Assert.True(anim.ToggleDoor(0, false));
        w.Host.Frame();
        // False has two meanings: here the door refuses, and further down it starts to close. Only
        // the door's position afterwards tells them apart.
        Assert.False(anim.ToggleDoor(0, false));             // still opening: refused
        w.Host.Seconds(1.2);
        Assert.True(Vector3.Distance(door.Transform.LocalPosition, new Vector3(0.2f, 0, -1f)) < 1e-3f);
        Assert.False(anim.ToggleDoor(0, false));             // closing returns false
        w.Host.Seconds(1.2);
        // Closing has to undo both steps and end where the door began.
        Assert.True(door.Transform.LocalPosition.Length() < 1e-3f);
        Assert.Equal(1, anim.DoorCount(DoorAnimation.DoorType.Door));
    }

    [Fact]
    public void InsideATrafficLaneTheWrongWayIsDetectedFromTheLanesForwardAxis()
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record(), manual: false);
        // The lane is not turned, so its forward axis is +z. The box reaches 100 units each way
        // along it, and the vehicle moves only about one unit in each wait.
        var lane = new SceneObject("lane") { Tag = "TrafficTrigger" };
        var trigger = lane.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(20, 10, 200);
        var body = pc.carController!.Body!;
        // Both heading and movement point to -z, against the lane.
        pc.Transform.EulerAngles = new Vector3(0, 180, 0);
        body.Velocity = new Vector3(0, 0, -5);
        w.Host.Seconds(0.2);
        Assert.True(pc.isRetrograde);
        // The vehicle is turned without leaving the trigger, so the flag must be worked out again
        // while it is inside and not only on entry.
        pc.Transform.EulerAngles = Vector3.Zero;
        body.Velocity = new Vector3(0, 0, 5);
        w.Host.Seconds(0.2);
        Assert.False(pc.isRetrograde);
    }
}

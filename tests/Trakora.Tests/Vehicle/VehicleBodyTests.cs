using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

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
        var left = new SceneObject("SignalLeft");
        left.Transform.SetParent(o.Transform, false);
        left.SetActive(false);
        var player = o.AddComponent<Player>();
        player.SetHazardLights(true);
        Assert.False(left.ActiveSelf);
        player.SetSignalLeft(true);
        Assert.True(left.ActiveSelf);
    }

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
        w.Host.Frame();
        Assert.False(mesh.Enabled);                          // nothing on board
        pc.isLoadGoods = true;
        w.Host.Frame();
        Assert.True(mesh.Enabled);
        var jobs = w.Jobs();
        w.Hold(jobs, 0);                                     // the held job has no goods on board yet
        w.Host.Frame();
        Assert.False(mesh.Enabled);
        jobs.jobDataObject.isGoodsLoad = true;
        pc.isLoadGoods = false;
        w.Host.Frame();
        Assert.True(mesh.Enabled);
    }

    [Fact]
    public void PlatesShowThePlayersNumberAndRefreshTogether()
    {
        using var w = new DriveWorld();
        DataManager.PlayerLinenseNumber = "冀A·12345";
        DriveWorld.Ground();
        var pc = w.Drivable("truck01");
        var plates = pc.GetComponentsInChildren<LicenseNumberText>();
        Assert.Equal(2, plates.Count);
        Assert.All(plates, p => Assert.Equal("冀A·12345", p.text!.Text));
        DataManager.PlayerLinenseNumber = "冀B·88888";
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
        kit.ModeChanged += _ => cam.OnCameraChanged();
        w.Host.Frame();
        var player = pc.GetComponent<Player>()!;
        Assert.Equal(DrivingCamera.Mode.ThirdPerson, kit.CurrentMode);
        cam.ChangeCamera();
        Assert.Equal(PlayerCamera.CameraMode.Fps, cam.currentMode);
        Assert.Equal(DrivingCamera.Mode.FirstPerson, kit.CurrentMode);
        Assert.True(player.fpsCockpit!.ActiveSelf);
        Assert.False(player.tpsCockpit!.ActiveSelf);
        w.Host.Frame();
        // First person sits at the driver's eye inside the cab.
        var eye = pc.GetComponent<VehicleCameraConfig>()!.CockpitEye;
        Assert.True(Vector3.Distance(camObj.Transform.Position, pc.Transform.TransformPoint(eye)) < 0.05f);
        cam.ChangeCamera(PlayerCamera.CameraMode.Wheel);
        Assert.Equal(DrivingCamera.Mode.Wheel, kit.CurrentMode);
        Assert.False(player.fpsCockpit.ActiveSelf);
        cam.ChangeCamera();                                  // from the wheel camera back to the chase camera only
        Assert.Equal(PlayerCamera.CameraMode.TpsOrbit, cam.currentMode);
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
        Action count = () => posted++;
        Veltra.Utility.EventHandler.RegisterEvent(Player.GearChangedEvent, count);
        try
        {
            car.GearMode = GearMode.SemiAutomatic;
            int gear = car.CurrentGear;
            car.ShiftUp();
            car.ShiftUp();
            Assert.Equal(gear + 2, car.CurrentGear);
            Assert.Equal(2, posted);
            EngineObject.DestroyImmediate(pc.SceneObject);   // a vehicle that is gone posts nothing more
            car.ShiftUp();
            Assert.Equal(2, posted);
        }
        finally { Veltra.Utility.EventHandler.UnregisterEvent(Player.GearChangedEvent, count); }
    }

    [Fact]
    public void ADoorCannotBeToggledWhileItMoves()
    {
        using var w = new DriveWorld();
        var o = new SceneObject("bus");
        var door = new SceneObject("door");
        door.Transform.SetParent(o.Transform, false);
        var anim = o.AddComponent<DoorAnimation>();
        anim.doors.Add(new DoorAnimation.Door
        {
            doorTransform = door.Transform,
            animations = { new DoorAnimation.Door.DoorAnim { localPosition = new Vector3(0.2f, 0, 0), time = 0.5f },
                           new DoorAnimation.Door.DoorAnim { localPosition = new Vector3(0.2f, 0, -1f), time = 0.5f } },
        });
        Assert.True(anim.ToggleDoor(0, false));
        w.Host.Frame();
        Assert.False(anim.ToggleDoor(0, false));             // still opening: refused
        w.Host.Seconds(1.2);
        Assert.True(Vector3.Distance(door.Transform.LocalPosition, new Vector3(0.2f, 0, -1f)) < 1e-3f);
        Assert.False(anim.ToggleDoor(0, false));             // closing returns false
        w.Host.Seconds(1.2);
        Assert.True(door.Transform.LocalPosition.Length() < 1e-3f);
        Assert.Equal(1, anim.DoorCount(DoorAnimation.DoorType.Door));
    }

    [Fact]
    public void InsideATrafficLaneTheWrongWayIsDetectedFromTheLanesForwardAxis()
    {
        using var w = new DriveWorld();
        var pc = w.BareVehicle(DriveWorld.Record(), manual: false);
        var lane = new SceneObject("lane") { Tag = "TrafficTrigger" };
        var trigger = lane.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(20, 10, 200);
        var body = pc.carController!.Body!;
        pc.Transform.EulerAngles = new Vector3(0, 180, 0);
        body.Velocity = new Vector3(0, 0, -5);
        w.Host.Seconds(0.2);
        Assert.True(pc.isRetrograde);
        pc.Transform.EulerAngles = Vector3.Zero;
        body.Velocity = new Vector3(0, 0, 5);
        w.Host.Seconds(0.2);
        Assert.False(pc.isRetrograde);
    }
}

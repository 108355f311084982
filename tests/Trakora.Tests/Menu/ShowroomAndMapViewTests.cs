/*
 * Checks how the showroom camera and its vehicle model behave, and how the navigation map zooms.
 * Camera and pivot tests build only the objects they need on a bare engine host, while the model
 * and wheel tests run in a complete MenuWorld. Input and time are fed in by hand: a test sets
 * values or an input frame, advances the host, then reads transforms. Several checks depend on a
 * frame passing first, because easing, pivot repair and removal of an old model take effect as
 * frames run.
 */
using System.Numerics;
using Trakora.Career.Screens;
using Trakora.Engine;

using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;

namespace Trakora.Tests.Menu;

[Collection("Engine")]
public class ShowroomAndMapViewTests
{
    [Fact]
    public void The_field_of_view_steps_by_2_between_30_and_60_and_the_angles_stay_in_their_limits()
    {
        using var h = EngineTestHost.Start();
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var orbit = o.AddComponent<CameraShowRotate>();
        orbit.camera = cam;
        var seen = new List<float>();
        // Spreading narrows the view by 2 degrees a call. From 60 it takes 15 calls to reach 30,
        // so the remaining 5 of the 20 calls must leave it there.
        for (int i = 0; i < 20; i++) { orbit.Pinch(spread: true); seen.Add(cam.FieldOfView); }
        Assert.Equal(58f, seen[0]);
        Assert.Equal(30f, seen.Min());
        Assert.Equal(14, seen.Count(v => v > 30f));    // 58, 56, ... 32, then 30 and no further
        for (int i = 0; i < 20; i++) orbit.Pinch(spread: false);
        Assert.Equal(60f, cam.FieldOfView);
        // Yaw wraps by a full turn into the range -180 to 180: 190 - 360 = -170.
        Assert.Equal(-170f, CameraShowRotate.WrapYaw(190f));
        Assert.Equal(170f, CameraShowRotate.WrapYaw(-190f));
        Assert.Equal(90f, CameraShowRotate.ClampPitch(120f, 0f, 90f));
        Assert.Equal(0f, CameraShowRotate.ClampPitch(-20f, 0f, 90f));
        Assert.Equal(20f, CameraShowRotate.ClampPitch(380f, 0f, 90f));    // one turn back, then clamped
        // A full turn forward would have made -350 into 10. The expected 0 shows that it is
        // clamped directly to the lower limit.
        Assert.Equal(0f, CameraShowRotate.ClampPitch(-350f, 0f, 90f));
    }

    [Fact]
    public void Without_a_drag_the_camera_eases_to_its_slow_idle_turn()
    {
        using var h = EngineTestHost.Start();
        var target = new SceneObject("Target");
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        var orbit = o.AddComponent<CameraShowRotate>();
        orbit.camera = cam;
        orbit.target = target.Transform;
        // These speeds stand for the remains of a drag. With no further input, three seconds must
        // bring the horizontal speed to normalSpeed and the vertical speed to zero.
        orbit.xSpeed = 8f;
        orbit.ySpeed = -6f;
        h.Seconds(3);
        Assert.Equal(orbit.normalSpeed, orbit.xSpeed, 4);
        Assert.Equal(0f, orbit.ySpeed, 4);
        float yaw = orbit.xRotate;
        h.Frame();
        // The idle turn adds normalSpeed once per frame, not per second. The expected value is
        // wrapped as well, since the yaw may cross 180 degrees in that frame.
        Assert.Equal(CameraShowRotate.WrapYaw(yaw + orbit.normalSpeed), orbit.xRotate, 3);
        // The camera sits at a fixed offset turned by its own rotation. The target's position is
        // left out of the sum because the target stands at the origin.
        var expected = Vector3.Transform(new Vector3(orbit.camLeft, orbit.camHeight, -orbit.distance), o.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, o.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_showroom_shows_a_model_without_driving_parts_and_does_not_rebuild_the_shown_id()
    {
        using var w = new MenuWorld();
        var show = TruckShowCreater.Instance!;
        var model = show.currentShowVehicle!;
        Assert.Equal(DataManager.SelectTruckID, show.currentID);
        Assert.Empty(model.GetComponentsInChildren<Rigidbody>(true));
        Assert.Empty(model.GetComponentsInChildren<CarController>(true));
        Assert.Empty(model.GetComponentsInChildren<Collider>(true));
        Assert.Empty(model.GetComponentsInChildren<Trakora.World.Vehicle.PlayerController>(true));
        Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>(true));
        // A display model must not register itself as the player's vehicle either, or other code
        // would find it through Instance.
        Assert.Null(Trakora.World.Vehicle.PlayerController.Instance);
        show.CreateTruck(show.currentID);
        Assert.Same(model, show.currentShowVehicle);
        show.CreateTruck("truck05");
        Assert.NotSame(model, show.currentShowVehicle);
        // The replaced model is checked only after a frame, which gives its removal time to take
        // effect.
        w.Host.Frame();
        Assert.False(model.IsAlive);
    }

    [Fact]
    public void A_pinch_to_exactly_a_limit_is_not_applied_and_putting_the_pivot_back_moves_nothing_on_screen()
    {
        using var h = EngineTestHost.Start();
        UIScreen.Size = new Vector2(1920, 1080);
        var canvas = UIFactory.CreateCanvas("Canvas");
        var view = UIFactory.CreateRect("View", canvas);
        view.Stretch();
        var scroll = view.SceneObject.AddComponent<NavigationMapScrollView>();
        var map = UIFactory.CreateRect("Map", view);
        // Both anchors are at the view's top left corner, so the position (960, -540) below puts
        // the map's pivot at the centre of the 1920 by 1080 view.
        map.AnchorMin = map.AnchorMax = new Vector2(0, 1);
        map.SizeDelta = new Vector2(2000, 2400);
        map.AnchoredPosition = new Vector2(960, -540);
        var city = UIFactory.CreateRect("City", map);
        city.AnchoredPosition = new Vector2(300, -200);
        scroll.Content = map;
        scroll.Viewport = view;
        // Unrestricted movement keeps the scroll view from pulling the map back inside its bounds,
        // which would shift the city and spoil the position comparison.
        scroll.MovementType = MovementType.Unrestricted;
        h.Frame();
        // 0.7 and 3 are exclusive limits: reaching either one returns false and leaves the scale
        // at 1, while 2.5 lies between them and is applied.
        Assert.False(scroll.ApplyScale(0.7f));
        Assert.False(scroll.ApplyScale(3f));
        Assert.Equal(1f, map.LocalScale.X);
        Assert.True(scroll.ApplyScale(2.5f));
        Assert.Equal(new Vector3(2.5f, 2.5f, 1f), map.LocalScale);

        var before = city.WorldRect.Position;
        map.Pivot = new Vector2(0.2f, 0.9f);
        // A pivot change shifts the drawn map by the pivot difference times the scaled size.
        // Adding (-1500, 2400) cancels that: -0.3 * 2000 * 2.5 and 0.4 * 2400 * 2.5.
        map.AnchoredPosition += new Vector2((0.2f - 0.5f) * 2000 * 2.5f, (0.9f - 0.5f) * 2400 * 2.5f);
        h.Frame();
        Assert.True(Vector2.Distance(before, city.WorldRect.Position) < 0.05f, "moving the pivot kept the place");
        h.Frame();
        // The scroll view has restored the centre pivot by itself by now, and it has to correct
        // the position by the opposite amount to keep the city in place.
        Assert.Equal(new Vector2(0.5f, 0.5f), map.Pivot);
        Assert.True(Vector2.Distance(before, city.WorldRect.Position) < 0.05f, "putting it back kept it too");
    }

    [Fact]
    public void The_wheel_zooms_the_map_about_the_pointer()
    {
        using var w = new MenuWorld();
        w.Menu.menuStartPanel!.StartButton(GameMode.Truck);
        w.Host.Seconds(1);
        var map = w.Map.mapPathView!.rectSelf!;
        // The pointer is put exactly on a city because only the point zoomed about keeps its
        // screen position; zooming about the map's centre would move the city away.
        var p = w.Map.mapPathView.mapPointUnits.Single(u => u.cityName == "石家庄").rectSelf!;
        var at = MenuWorld.ScreenOf(p);
        float scale = map.LocalScale.X;
        var f = new Trakora.Engine.InputFrame { MousePosition = at, Wheel = 1f };
        w.Host.NextInput = f; w.Host.Frame();
        // The second frame keeps the pointer but drops the wheel, so exactly one notch is applied
        // before the scale is compared.
        w.Host.NextInput = new Trakora.Engine.InputFrame { MousePosition = at }; w.Host.Frame();
        Assert.Equal(scale * Trakora.Engine.UI.EventSystem.WheelPinchFactor, map.LocalScale.X, 3);
        Assert.True(Vector2.Distance(at, MenuWorld.ScreenOf(p)) < 1.5f, "the city under the pointer stays under it");
    }
}

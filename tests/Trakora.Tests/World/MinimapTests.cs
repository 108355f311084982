using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Tests.Vehicle;
using Trakora.World.Chunks;
using Trakora.World.Navigation;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;
using Xunit;
using Bus = Veltra.Utility.EventHandler;

namespace Trakora.Tests.World;

/// <summary>The minimap: its place in the game scene, the corner and full-screen layouts, zoom and city labels.</summary>
[Collection("Engine")]
public sealed class MinimapTests
{
    private static void Key(DriveWorld w, KeyCode key)
    {
        var down = new InputFrame();
        down.KeysDown.Add(key);
        w.Host.NextInput = down;
        w.Host.Frame();
        w.Host.NextInput = new InputFrame();
        w.Host.Frame();
    }

    private static void Click(DriveWorld w, Vector2 screen)
    {
        foreach (bool held in new[] { false, true, false })
        {
            var f = new InputFrame { MousePosition = screen };
            f.MouseButtons[0] = held;
            w.Host.NextInput = f;
            w.Host.Frame();
        }
    }

    /// <summary>The minimap alone in a scene with a driving camera, its first frame run.</summary>
    private static (MinimapController Controller, Camera Driving) Minimap(DriveWorld w)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var driving = camObj.AddComponent<Camera>();
        camObj.AddComponent<DrivingCamera>();
        NavigationScene.Build();
        w.Host.Frames(2);
        return (MinimapController.Instance!, driving);
    }

    [Fact]
    public void TheSizeToggleSwitchesLayoutsPostsTheEventAndTheMKeyAClickAndEscapeReachIt()
    {
        using var w = new DriveWorld();
        var (c, driving) = Minimap(w);
        var map = c.miniMap!;
        int posted = 0;
        Bus.RegisterEvent(map.SceneObject, MiniMap.SizeChangedEvent, () => posted++);
        var cam = map.mapCamera!;
        Assert.Equal(1 << RoadSkeletonDB.MinimapLayer, cam.CullingMask);
        Assert.Equal(LookAtMinimapCamera.CameraTag, cam.SceneObject.Tag);

        void AssertLayout(bool full)
        {
            var ui = c.uiRoot!;
            var a = full ? new Vector2(0.5f) : new Vector2(0, 1);
            Assert.Equal((a, a, a), (ui.AnchorMin, ui.AnchorMax, ui.Pivot));
            Assert.Equal(full ? Vector2.Zero : new Vector2(20, -20), ui.AnchoredPosition);   // a 20-unit margin at the top left
            Assert.Equal(full, c.buttonRoot!.ActiveSelf);
            Assert.Equal(!full, c.closeBtn!.ActiveSelf);
            Assert.Equal(full, c.bg!.ActiveSelf);
            Assert.Equal(!full, driving.Enabled);
            Assert.Equal(full, MinimapCity.Visible);
            Assert.Equal(full, cam.Orthographic);
            var pose = full ? c.cameraFullscreen! : c.cameraNormal!;
            Assert.Equal(pose.LocalPosition, cam.Transform.LocalPosition);
            Assert.Same(map.mapImage!.Texture, cam.TargetTexture);
            if (full) Assert.Equal(c.heights[c.sizeLevel], map.defaultHeight);
            // The map fills the canvas in full screen; in the corner it keeps its own size.
            var size = full ? c.canvas!.Size : map.cornerSize;
            Assert.True(Vector2.Distance(size, ui.Size) < 1f, $"map {ui.Size}, expected {size}");
        }

        AssertLayout(false);
        Key(w, KeyCode.M);
        Assert.Equal(1, posted);
        AssertLayout(true);
        Assert.Null(Camera.Main);   // a texture camera never stands in as the main view
        Key(w, KeyCode.Escape);
        Assert.Equal(2, posted);
        AssertLayout(false);
        // A click on the corner map opens it.
        Click(w, UIScreen.WorldToScreen(c.uiRoot!.WorldRect.Center));
        Assert.Equal(3, posted);
        AssertLayout(true);
        // Escape reaches the map only while it is full screen.
        Key(w, KeyCode.Escape);
        Key(w, KeyCode.Escape);
        Assert.Equal(4, posted);
        // A hidden map draws nothing; shown again, it draws (the corner map every other frame).
        map.SceneObject.SetActive(false);
        w.Host.Frames(2);
        Assert.False(cam.Enabled);
        map.SceneObject.SetActive(true);
        var drawn = new List<bool>();
        for (int i = 0; i < 4; i++) { w.Host.Frame(); drawn.Add(cam.Enabled); }
        Assert.Equal(2, drawn.Count(d => d));
    }

    [Theory]
    [InlineData(0, 3000)]
    [InlineData(1, 10000)]
    [InlineData(2, 34000)]
    public void ZoomLevelsSetTheHeightAndCityLabelsKeepTheirSizeOnScreen(int level, int height)
    {
        using var w = new DriveWorld();
        var (c, _) = Minimap(w);
        ChunkTemplates.Register();
        var label = EngineObject.Instantiate(Resources.Load(ChunkTemplates.MinimapCityTextPath)!).GetComponent<MinimapCity>()!;
        label.Set("石家庄", 240);
        c.Close();                                  // full screen: the labels show
        c.sizeLevel = 1;
        for (int i = 0; i < 3; i++) { if (level < 1) c.ReduceHeight(); else if (level > 1) c.AddHeight(); }
        Assert.Equal(level, c.sizeLevel);           // clamped to 0..2
        Assert.Equal(height, c.miniMap!.defaultHeight);
        w.Host.Frame();
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(height * 0.0002f), label.Transform.LocalScale);
        Assert.Equal(-1800000f / height, label.canvas!.LocalPosition.Y, 3);
        // A height of 0 leaves the label where it was instead of sending it to infinity.
        c.miniMap.defaultHeight = 0;
        w.Host.Frame();
        Assert.Equal(new Vector3(height * 0.0002f), label.Transform.LocalScale);
        Assert.True(float.IsFinite(label.canvas.LocalPosition.Y));
    }

    [Fact]
    public void TheGameSceneHasTheMinimapFollowingTheVehicleAndPlansTheFirstRoute()
    {
        using var w = new DriveWorld();
        GameSceneTests.InGameScene(w, creater =>
        {
            var canvas = SceneObject.Find(NavigationScene.CanvasName)!;
            var mapObj = canvas.Transform.Find(MiniMap.ObjectName)!.SceneObject;
            var map = mapObj.GetComponent<MiniMap>()!;
            Assert.NotNull(mapObj.GetComponent<MinimapController>());
            Assert.Same(creater.vehicle!.Transform, map.target);
            var nav = NavigationManager.Instance!;
            Assert.Same(map, nav.minimapNav);
            Assert.True(nav.pathFinder!.graph.Count > 1000);
            Assert.NotNull(nav.lastPath);
            Assert.False(nav.lastPath!.error);
            Assert.Equal(0, Camera.Main!.CullingMask & (1 << RoadSkeletonDB.MinimapLayer));   // route lines stay off the road
            // The map camera hangs above the vehicle and the roads of the whole network lie under the world root.
            w.Host.Frames(2);
            var vehicle = creater.vehicle.Transform.Position;
            Assert.True(Vector2.Distance(new(map.rig!.Position.X, map.rig.Position.Z), new(vehicle.X, vehicle.Z)) < 1f);
            Assert.True(map.mapCamera!.Transform.Position.Y - vehicle.Y > 0.8f * map.cornerHeight);
            var roads = GameWorld.Current!.Root.Find(MinimapRoads.ObjectName)!.GetComponent<MinimapRoads>()!;
            Assert.True(roads.lines.Count > 500);
            Assert.NotEmpty(roads.SceneObject.GetComponentsInChildren<MeshRenderer>());
            Assert.NotNull(MiniMapManager.Instance!.guidePoint);
            // The HUD holds the map's canvas: hiding the HUD (behind the result panel) hides the map too.
            var hud = Trakora.Career.Screens.HudController.Instance!;
            Assert.Same(canvas, hud.navMap);
            hud.SetVisible(false);
            Assert.False(canvas.ActiveSelf);
        });
    }
}

/*
 * Registers four developer scenes and builds their contents in code, together with the two camera
 * drivers that two of them use. A module initializer queues Register in GameScenes.ExtraScenes;
 * Register then ties each scene name to a builder that runs when the scene is built. The builders
 * create the managers first and then the demo components, which find them through static Instance
 * properties. LegacyDemoCamera follows a fixed list of points between two cities, while
 * RandomMapDriver chooses its way link by link as maps appear.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using LegacyBuildingSystem;
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Chunks;
using Trakora.World.Environment;
using Trakora.World.Legacy;
using Trakora.World.Navigation;
using Trakora.World.Vehicle;

namespace Trakora.Foundation.DevTools;

/// <summary>
/// The developer scenes of the test tools (start the game with --scene NAME): "BVSDKDemo" (the publisher layer's test
/// panel and the ad test buttons), "BuildingDemo" (the legacy road streamer between two cities), "BuildingDemo2" (the
/// chunk world with the test vehicle at the debug slots) and "RandomMapDemo" (the endless random-map prototype).
/// </summary>
public static class DevScenes
{
    public const string SdkDemoScene = "BVSDKDemo";
    public const string BuildingDemoScene = "BuildingDemo";
    public const string BuildingDemo2Scene = "BuildingDemo2";
    public const string RandomMapScene = "RandomMapDemo";

#pragma warning disable CA2255 // the registration must happen before the scenes are registered, wherever the game starts
    /// <summary>
    /// The runtime runs this when the module is initialised, without any call from game code. It
    /// only queues the delegate; the scenes are registered when the list is run.
    /// </summary>
    [ModuleInitializer]
    internal static void AddToScenes() => GameScenes.ExtraScenes.Add(Register);
#pragma warning restore CA2255

    public static void Register()
    {
        // The four names are registered together, so the first one being present stands for all of
        // them and a second call does nothing.
        if (SceneManager.IsRegistered(SdkDemoScene)) return;
        SceneManager.Register(SdkDemoScene, -1, _ => BuildSdkDemo());
        // The options are read inside the lambda, so they are taken when the scene is built, not
        // when it is registered.
        SceneManager.Register(BuildingDemoScene, -1, _ => BuildBuildingDemo(GameApp.Options.Extra));
        SceneManager.Register(BuildingDemo2Scene, -1, _ => BuildBuildingDemo2());
        SceneManager.Register(RandomMapScene, -1, _ => BuildRandomMapDemo());
    }

    /// <summary>The developer overlays of the driving scene (developer mode only): the frame-time label, the cheat buttons and the draw test.</summary>
    public static void PlaceInGameScene(SceneObject devRoot)
    {
        // No check for developer mode is made here; the caller has to decide before calling.
        devRoot.AddComponent<DebugScreen>();
        devRoot.AddComponent<DebugAddRewardButton>();
        devRoot.AddComponent<DebugPane>();
        devRoot.AddComponent<PerformanceTest>();
    }

    public static void BuildSdkDemo()
    {
        // An SDKManager left by an earlier scene is reused; the SDK root is built only when there
        // is none.
        if (Trakora.Services.Bridge.SDKManager.Instance is null) StartupScenes.BuildSdkRoot();
        var canvas = UIFactory.CreateCanvas("BVSDKDemoCanvas");
        var bg = UIFactory.CreateImage(canvas, "Background", Vector2.Zero, Color.FromHex("#16202C"), UISkin.Square);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var panel = UIFactory.CreatePanel(canvas, "Panel", new Vector2(1100, 800)).RectTransform;
        panel.AnchoredPosition = new Vector2(120, -20);
        var title = UIFactory.CreateText(panel, "Title", "SDK 测试", UISkin.FontHuge, UISkin.Text, size: new Vector2(900, 90));
        title.RectTransform.AnchoredPosition = new Vector2(0, 310);
        var channel = UIFactory.CreateText(panel, "ChannelText", "", UISkin.FontBody, UISkin.TextMuted, size: new Vector2(900, 50));
        channel.RectTransform.AnchoredPosition = new Vector2(0, 230);
        var demo = canvas.SceneObject.AddComponent<BVSDKDemo>();
        demo.channelText = channel;
        var ads = canvas.SceneObject.AddComponent<ADTestPane>();

        (string, Action)[] sdk =
        [
            ("登录", demo.Login), ("实名认证", demo.Certification), ("显示横幅", demo.ShowBanner), ("隐藏横幅", demo.HideBanner),
            ("开屏广告", demo.ShowSpashAD), ("插屏广告", demo.ShowInterstitialAD), ("激励视频", () => demo.ShowRewardAD()),
        ];
        (string, Action)[] adTest =
        [
            ("ShowBanner", ads.ShowBannerButton), ("HideBanner", ads.HideBannerButton), ("Interstitial", ads.InterstitialButton),
            ("Video", ads.VideoButton), ("Splash", ads.SpashButton), ("Reward", ads.RewardButton),
        ];
        // The column centres are 520 apart, so the 400-wide buttons leave a gap of 120 and the
        // 460-wide headings one of 60.
        Column(panel, "SDK", -260, "渠道与广告接口", sdk);
        Column(panel, "ADTest", 260, "广告管理器", adTest);
        new SceneObject("TestGUIScene").AddComponent<TestGUIScene>();
        new SceneObject("DebugScreen").AddComponent<DebugScreen>();
        PublicCanvas.Build();
    }

    /// <summary>
    /// Lays out one heading and a downward stack of buttons around the given x. The label also goes
    /// into the object's name, so labels should differ within a column.
    /// </summary>
    private static void Column(RectTransform panel, string name, float x, string heading, (string Label, Action Click)[] buttons)
    {
        var head = UIFactory.CreateText(panel, name + "Heading", heading, UISkin.FontBody, UISkin.Text, size: new Vector2(460, 50));
        head.RectTransform.AnchoredPosition = new Vector2(x, 160);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, click) = buttons[i];
            var b = UIFactory.CreateButton(panel, name + "_" + label, label, new Vector2(400, 66), ButtonStyle.Secondary, click, 30);
            // A step of 72 leaves 6 between buttons 66 high. The seventh sits at 95 - 6 * 72 =
            // -337, so a longer list soon needs a taller panel.
            b.RectTransform.AnchoredPosition = new Vector2(x, 95 - i * 72);
        }
    }

    private static Camera MakeCamera(float far)
    {
        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 62;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = far;
        // All layers except the minimap's are drawn, which keeps the minimap geometry out of the
        // driving view.
        cam.CullingMask = ~(1 << RoadSkeletonDB.MinimapLayer);
        return cam;
    }

    private static void Sun()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Space3.Euler(48, 35, 0);
        sun.Intensity = 1.05f;
    }

    /// <summary>The legacy road test scene: the streamer, its test set-up between the first two cities, and a camera driving the road.</summary>
    public static void BuildBuildingDemo(IReadOnlyList<string> options)
    {
        WorldPreview.ApplyLook();
        Sun();
        var cities = RM.GetCities();
        var manager = new SceneObject("RoadManager");
        // BuildingDemo.Start looks for RoadManager.Instance and gives up with an error when there
        // is none, so the manager belongs in this scene.
        manager.AddComponent<RoadManager>();
        var barrier = new SceneObject("StopBarrier");
        barrier.AddComponent<MeshRenderer>().Mesh = MeshKit.Box(new Vector3(40, 2, 1), new Color(0.85f, 0.2f, 0.15f));
        manager.GetComponent<RoadManager>()!.stopBarrier = barrier;
        var demo = new SceneObject("BuildingDemo").AddComponent<BuildingDemo>();
        // With fewer than two cities one end stays null, and BuildingDemo.Start logs an error
        // instead of starting the streamer.
        demo.testMode = new TestMode { cityStart = cities.Count > 0 ? cities[0] : null, cityEnd = cities.Count > 1 ? cities[1] : null };
        var cam = MakeCamera(1300);
        // The driver reads the road manager's start and end objects once, in its own Start, so
        // BuildingDemo's SetMap call has to come before that. Its component is added after the
        // demo's for this reason; keep that order.
        var driver = cam.SceneObject.AddComponent<LegacyDemoCamera>();
        // Every position is tried as a flag, with the next item as its value. For "--demo-skip 500
        // --demo-speed 30", i = 0 sets skip, i = 1 matches nothing and i = 2 sets speed. A flag in
        // last place has no value and is ignored, a repeated flag takes its last value, and text
        // that is not a number makes float.Parse throw.
        for (int i = 0; i + 1 < options.Count; i++)
        {
            if (options[i] == "--demo-skip") driver.skip = float.Parse(options[i + 1], CultureInfo.InvariantCulture);
            if (options[i] == "--demo-speed") driver.speed = float.Parse(options[i + 1], CultureInfo.InvariantCulture);
        }
        var dev = new SceneObject("DevTools");
        dev.AddComponent<DebugScreen>();
        dev.AddComponent<PerformanceTest>();
    }

    /// <summary>The chunk-world test scene: the world, the test vehicle at the debug slots, the route planner and the unit list.</summary>
    public static void BuildBuildingDemo2()
    {
        // Comes first because the truck02 template is loaded by its resource name further down.
        VehicleModels.RegisterAll();
        WorldPreview.ApplyLook();
        Sun();
        // BuildingDemo2 reads the debug slots from this manager's debugDb and falls back to a
        // default DebugDB, so an existing manager and its settings are kept.
        if (ConfigDataManager.Instance is null) new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        if (BundleObjectManager.Instance is null) new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        var world = new SceneObject("World");
        world.AddComponent<BuildingManager>();
        var cam = MakeCamera(1100);
        cam.SceneObject.AddComponent<DrivingCamera>();
        new SceneObject("Controls").AddComponent<VehicleControls>();
        NavigationScene.Build();
        var demo = new SceneObject("BuildingDemo2").AddComponent<BuildingDemo2>();
        // Both markers start at the origin. BuildingDemo2 moves them to the portals of the debug
        // slots, and a marker whose portal is not found stays where it is.
        demo.spawn = Marker("spawn");
        demo.end = Marker("end");
        demo.carTemplate = Resources.Load(VehicleModels.TemplateFolder + "truck02");
        // BuildingDemo2 enters the spawned truck as this manager's playerVehicle if none is set.
        var units = new SceneObject("UnitManager").AddComponent<UnitManager>();
        var dev = new SceneObject("DevTools");
        dev.AddComponent<BuildingDemo2Pane>().demo = demo;
        dev.AddComponent<DebugScreen>();
        new SceneObject("TestGUIEditorScene").AddComponent<TestGUIEditorScene>();
        _ = units;
    }

    /// <summary>
    /// Returns the parent, whose position is the exact point used for spawning and routing. The
    /// visible cube is a child, so its lift of 1.5, half of its scale of 3, does not shift that
    /// point.
    /// </summary>
    private static Transform Marker(string name)
    {
        var go = new SceneObject(name);
        var cube = new SceneObject(name + "_cube");
        cube.Transform.SetParent(go.Transform, false);
        cube.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        cube.Transform.LocalScale = new Vector3(3, 3, 3);
        cube.AddComponent<DrawCube>();
        return go.Transform;
    }

    /// <summary>The endless random-map prototype: maps made as the camera nears their links and removed behind it.</summary>
    public static void BuildRandomMapDemo()
    {
        WorldPreview.ApplyLook();
        Sun();
        // The pool and traffic managers are created only if no instance exists, so one that is
        // already running is not doubled.
        if (Veltra.Template.GamePoolManager.Instance is null) new SceneObject("GamePoolManager").AddComponent<Veltra.Template.GamePoolManager>();
        if (Trakora.World.Traffic.TrafficCarManager.Instance is null) new SceneObject("TrafficCarManager").AddComponent<Trakora.World.Traffic.TrafficCarManager>();
        var creater = new SceneObject("MapCreater").AddComponent<MapCreater>();
        creater.mapTemplateList = RandomMapTemplates.LoadAll();
        var cam = MakeCamera(1000);
        // The driver is given no map: it searches for a MapUnit in its Update and waits until one
        // exists.
        cam.SceneObject.AddComponent<RandomMapDriver>();
        new SceneObject("DevTools").AddComponent<DebugScreen>();
    }
}

/// <summary>Drives the legacy demo's camera from the start city's map along the side road, the highway and the end side road.</summary>
public class LegacyDemoCamera : Behaviour
{
    public float speed = 60f;
    /// <summary>
    /// Distance along the route, from its start, that is covered at SkipSpeed before the normal
    /// speed applies.
    /// </summary>
    public float skip;
    public float eyeHeight = 5f;
    /// <summary>Metres right of the road's centre line (the carriageway of this direction).</summary>
    public float lane = 7f;
    /// <summary>
    /// Points on the centre line in driving order; the lane and eye height are added only in Place.
    /// </summary>
    public readonly List<Vector3> route = new();
    /// <summary>
    /// Distance travelled along the route. It keeps growing past the end, where At holds the last
    /// point.
    /// </summary>
    private float _s;

    /// <summary>
    /// Collects the route in order: start map, start connection, start road, end road, end
    /// connection, end map. Missing parts are left out, but without a start road the route stays
    /// empty and the camera is never placed.
    /// </summary>
    protected override void Start()
    {
        var rm = RoadManager.Instance;
        if (rm?.startRoad is null) return;
        // Takes the position of the map's first child as its centre; a map without children gives
        // the world origin.
        Vector3 Centre(SceneObject? map) => map is not null && map.Transform.ChildCount > 0 ? map.Transform.GetChild(0).Position : Vector3.Zero;
        if (rm.startMap is not null) route.Add(Centre(rm.startMap));
        if (rm.startRoad.connectionPoint is { } a) route.Add(a.Position);
        route.Add(rm.startRoad.Transform.Position + new Vector3(0, 0, LegacyContent.PieceLength / 2));
        if (rm.endRoad is not null)
        {
            route.Add(rm.endRoad.Transform.Position + new Vector3(0, 0, LegacyContent.PieceLength / 2));
            if (rm.endRoad.connectionPoint is { } b) route.Add(b.Position);
        }
        if (rm.endMap is not null) route.Add(Centre(rm.endMap));
        Place();
    }

    /// <summary>Speed while the skipped stretch is run through (the streamer steps when the camera passes each piece, so the camera never jumps).</summary>
    public const float SkipSpeed = 400f;

    protected override void Update()
    {
        // The speed is chosen from the distance before the step. With skip = 500 the first 500
        // take 500 / 400 = 1.25 seconds, then the normal speed applies.
        _s += (_s < skip ? SkipSpeed : speed) * Time.DeltaTime;
        Place();
    }

    /// <summary>The horizontal right of a direction (left-handed, y up).</summary>
    public static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    /// <summary>
    /// Walks the segments, taking each length off s until the rest fits. With segments of 100 and
    /// 300, s = 250 leaves 150 and gives the point halfway along the second. Beyond the end it
    /// returns the last point with the last direction; an empty route gives zero and +Z.
    /// </summary>
    private Vector3 At(float s, out Vector3 dir)
    {
        dir = Vector3.UnitZ;
        if (route.Count == 0) return Vector3.Zero;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float len = Vector3.Distance(route[i], route[i + 1]);
            // Two equal points have no direction and normalising them would give NaN, so the
            // previous direction is kept.
            dir = len > 0 ? Vector3.Normalize(route[i + 1] - route[i]) : dir;
            if (s <= len) return route[i] + dir * s;
            s -= len;
        }
        return route[^1];
    }

    private void Place()
    {
        if (route.Count == 0) return;
        var p = At(_s, out var dir);
        // Only the direction 60 further on is used. Adding it to the current one gives the
        // bisector, so before a 90-degree bend the camera already looks 45 degrees into it.
        At(_s + 60f, out var ahead);
        var look = Vector3.Normalize(dir + ahead);
        Transform.Position = p + RightOf(dir) * lane + new Vector3(0, eyeHeight, 0);
        Transform.Rotation = Space3.LookRotation(look + new Vector3(0, -0.05f, 0), Vector3.UnitY);
    }
}

/// <summary>Drives the random-map prototype's camera from map to map: through each map's centre to another of its links.</summary>
public class RandomMapDriver : Behaviour
{
    public float speed = 22f;
    public float eyeHeight = 3.5f;
    public float lane = 6f;
    public MapUnit? current;
    public MapLinkPoint? target;
    /// <summary>
    /// Centre of the current map, passed before heading for the target so that the path does not
    /// cut straight from link to link.
    /// </summary>
    private Vector3 _via;
    /// <summary>
    /// Position on the centre line, kept apart from the transform, which also carries the lane and
    /// eye height. Reading it back from the transform would add those offsets again each frame.
    /// </summary>
    private Vector3 _pos;
    private bool _passedCentre;

    protected override void Update()
    {
        // Runs at the start and again if the current map has been removed; the drive then restarts
        // at the origin of whichever map is found.
        if (current is null || !current.IsAlive)
        {
            current = FindObjectOfType<MapUnit>();
            if (current is null) return;
            if (current.linkPoints.Count == 0) current.CollectLinks();
            _pos = current.Transform.Position;
            PickTarget(null);
        }
        if (target is null) return;
        var goal = _passedCentre ? target.Transform.Position : _via;
        var to = goal - _pos;
        float step = speed * Time.DeltaTime;
        // Within one step of the goal the position snaps to it, which prevents overshooting and
        // also keeps a zero-length vector from being normalised below.
        if (to.Length() <= step)
        {
            _pos = goal;
            if (!_passedCentre) { _passedCentre = true; return; }
            // If the next map is not there yet, nothing changes: the camera stands at the link and
            // asks again each frame.
            if (target.linkMap is { } next && next.IsAlive)
            {
                // The link of the next map nearest to the one just reached is the way in;
                // PickTarget leaves it out so the camera does not turn straight back.
                var entry = next.linkPoints.OrderBy(l => Vector3.Distance(l.Transform.Position, target.Transform.Position)).FirstOrDefault();
                current = next;
                PickTarget(entry);
            }
            return;
        }
        var dir = Vector3.Normalize(to);
        _pos += dir * step;
        var flat = new Vector3(dir.X, 0, dir.Z);
        Transform.Position = _pos + LegacyDemoCamera.RightOf(flat) * lane + new Vector3(0, eyeHeight, 0);
        // An almost vertical direction has no usable heading, so the rotation is kept. The blend
        // covers about 4 / 60 = 0.07 of the turn per frame at 60 frames a second, capped at 1 for
        // frames longer than a quarter of a second.
        if (flat.LengthSquared() > 1e-4f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Space3.LookRotation(Vector3.Normalize(flat) + new Vector3(0, -0.08f, 0), Vector3.UnitY), Math.Min(1f, 4f * Time.DeltaTime));
    }

    /// <summary>
    /// Picks a random link other than the entry and starts the leg to the map's centre. In a dead
    /// end the entry is the only link and becomes the target, so the camera drives back. With no
    /// links and no entry the target is null and Update waits.
    /// </summary>
    private void PickTarget(MapLinkPoint? entry)
    {
        if (current is null) return;
        if (current.linkPoints.Count == 0) current.CollectLinks();
        var others = current.linkPoints.Where(l => !ReferenceEquals(l, entry)).ToList();
        target = others.Count == 0 ? entry : others[Rand.Range(0, others.Count)];
        _via = current.Transform.Position;
        _passedCentre = false;
    }
}

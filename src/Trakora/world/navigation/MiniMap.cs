using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.World.Chunks;

namespace Trakora.World.Navigation;

/// <summary>
/// The minimap: a camera high above the followed object draws the minimap layer (roads, lit route lines, city labels,
/// markers) into a texture that the UI shows, either as a small map in the corner (perspective, turning with the
/// vehicle) or across the whole screen (orthographic, north up). <see cref="ToggleSize"/> switches between the two and
/// then posts "OnMapSizeChanged" for this object on the event bus, where the controller lays the screen out.
/// </summary>
public class MiniMap : Behaviour
{
    /// <summary>The minimap's scene object (the route planner finds the minimap below it).</summary>
    public const string ObjectName = "MiniMap";
    public const string SizeChangedEvent = "OnMapSizeChanged";
    /// <summary>Width of the roads and of the lit route on screen, in canvas units.</summary>
    public const float RoadUnits = 4.5f, RouteUnits = 8f, MarkerUnits = 30f;
    /// <summary>Height of the markers over the ground, as a share of the camera's height.</summary>
    public const float MarkerLift = 0.04f;

    public Transform? target;
    /// <summary>Camera height over the followed object in the full-screen layout (the zoom level sets it).</summary>
    public float defaultHeight = 10000f;
    /// <summary>Camera height over the followed object in the corner layout.</summary>
    public float cornerHeight = 700f;
    public bool isFullScreen;
    /// <summary>The corner map turns with the vehicle, so that ahead is always up.</summary>
    public bool rotateWithTarget = true;
    public Camera? mapCamera;
    /// <summary>Follows the target; the camera hangs below it at the pose of the layout, scaled by the height.</summary>
    public Transform? rig;
    /// <summary>The map's rectangle on the canvas (the kit's UI root).</summary>
    public RectTransform? uiRoot;
    public RawImage? mapImage;
    /// <summary>The corner map's rim (the full-screen map has none: drawing it under the map would only cost fill).</summary>
    public SceneObject? frame;
    public Vector2 cornerSize = new(360, 360);
    public int cornerTextureSize = 360;
    public Transform? playerMarker, destinationMarker;
    /// <summary>The roads drawn under the route (built once the chunk world stands).</summary>
    public MinimapRoads? roads;

    private RenderTexture? _cornerTexture, _fullTexture;
    private float _lastRouteWidth = -1;

    public float CurrentHeight => isFullScreen ? defaultHeight : cornerHeight;

    /// <summary>
    /// How high markers float over the ground: above the city labels on the full-screen map, just over the lines in
    /// the corner (where a marker lifted far would drift off its road in the tilted view).
    /// </summary>
    public float MarkerHeight => isFullScreen ? MarkerLift * defaultHeight : 5f;

    /// <summary>Metres of the map per canvas unit around the followed object.</summary>
    public float MetresPerUnit
    {
        get
        {
            float units = uiRoot is { } r && r.Size.Y > 1 ? r.Size.Y : isFullScreen ? 1080f : cornerSize.Y;
            if (mapCamera is null) return CurrentHeight / units;
            if (mapCamera.Orthographic) return 2f * mapCamera.OrthographicSize / units;
            float distance = mapCamera.Transform.LocalPosition.Length() * CurrentHeight;
            return 2f * distance * MathF.Tan(mapCamera.FieldOfView * MathF.PI / 360f) / units;
        }
    }

    protected override void Awake() => ApplyTexture();

    /// <summary>A hidden map (the tutorial's fly-over, the result panels) is not drawn either.</summary>
    protected override void OnDisable()
    {
        if (mapCamera is not null && mapCamera) mapCamera.Enabled = false;
    }

    /// <summary>Switches between the corner and the full-screen map, then posts "OnMapSizeChanged".</summary>
    public void ToggleSize()
    {
        isFullScreen = !isFullScreen;
        ApplyTexture();
        Follow();
        Veltra.Utility.EventHandler.ExecuteEvent(SceneObject, SizeChangedEvent);
    }

    private void ApplyTexture()
    {
        if (mapCamera is null) return;
        RenderTexture texture;
        if (isFullScreen)
        {
            int w = Math.Max(320, (int)UIScreen.Width), h = Math.Max(180, (int)UIScreen.Height);
            if (_fullTexture is null || _fullTexture.Width != w || _fullTexture.Height != h)
            {
                _fullTexture?.ReleaseGpuCopy();
                _fullTexture = new RenderTexture(w, h, "MiniMapFull");
            }
            texture = _fullTexture;
        }
        else texture = _cornerTexture ??= new RenderTexture(cornerTextureSize, cornerTextureSize, "MiniMapCorner");
        mapCamera.TargetTexture = texture;
        if (mapImage is not null) mapImage.Texture = texture;
        if (frame is not null && frame.ActiveSelf == isFullScreen) frame.SetActive(!isFullScreen);
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Places the rig, the camera's projection, the map's rectangle, the markers and the line widths.</summary>
    public void Follow()
    {
        float h = MathF.Max(1f, CurrentHeight);
        if (uiRoot is not null)
        {
            var size = isFullScreen && uiRoot.Parent is RectTransform p ? p.Size : cornerSize;
            if (size.X > 1 && size.Y > 1) uiRoot.SizeDelta = size;
            if (isFullScreen && _fullTexture is { } ft && (ft.Width != (int)UIScreen.Width || ft.Height != (int)UIScreen.Height)) ApplyTexture();
        }
        var t = target is not null && target ? target : null;
        if (rig is not null && t is not null)
        {
            rig.Position = t.Position;
            float yaw = !isFullScreen && rotateWithTarget ? t.EulerAngles.Y : 0f;
            rig.Rotation = Space3.Euler(0, yaw, 0);
            rig.LocalScale = new Vector3(h);
        }
        if (mapCamera is not null)
        {
            // The corner map is redrawn every other frame (it keeps its last picture between): half its cost, and a
            // map that moves a fraction of a pixel a frame does not show it.
            bool draw = isFullScreen || Time.FrameCount % 2 == 0;
            if (mapCamera.Enabled != draw) mapCamera.Enabled = draw;
            mapCamera.OrthographicSize = h * 0.5f;
            mapCamera.NearClipPlane = MathF.Max(1f, h * 0.02f);
            mapCamera.FarClipPlane = h * 3f + 2000f;
        }
        float mpu = MetresPerUnit;
        if (playerMarker is not null && t is not null)
        {
            // Markers float above the city labels (which lie at 0.02 of the height) so that no name covers them.
            playerMarker.Position = t.Position + Vector3.UnitY * MarkerHeight;
            playerMarker.Rotation = Space3.Euler(0, t.EulerAngles.Y, 0);
            playerMarker.LocalScale = new Vector3(MarkerUnits * mpu);
        }
        if (destinationMarker is not null)
        {
            var nav = NavigationManager.Instance;
            bool show = nav?.endTr is { } e && e && DataManager.GameMode == GameMode.Truck;
            if (destinationMarker.SceneObject.ActiveSelf != show) destinationMarker.SceneObject.SetActive(show);
            if (show)
            {
                destinationMarker.Position = nav!.endPoint + Vector3.UnitY * (0.9f * MarkerHeight);
                destinationMarker.LocalScale = new Vector3(MarkerUnits * mpu);
            }
        }
        if (roads is null && (roads = MinimapRoads.Ensure()) is not null && MinimapController.Instance is { } zoom)
        {
            // The full-screen zoom levels show the map at a known scale: their roads are built now, not at a button press.
            float units = uiRoot is { } r && r.Parent is RectTransform parent && parent.Size.Y > 1 ? parent.Size.Y : 1080f;
            roads.Prepare(zoom.heights.Select(zh => MathF.Max(10f, RoadUnits * zh / units)));
        }
        roads?.SetWidth(MathF.Max(10f, RoadUnits * mpu));
        float route = MathF.Max(RoadSkeletonDB.MinimapLineWidth, RouteUnits * mpu);
        if (_lastRouteWidth < 0 || MathF.Abs(route - _lastRouteWidth) > 0.05f * _lastRouteWidth)
        {
            _lastRouteWidth = route;
            CurvedLine.MinimumWidth = route;
            NavigationManager.Instance?.RefreshMinimaps();
        }
    }
}

/// <summary>
/// The game's glue over the minimap: the corner and full-screen layouts ("OnMapSizeChanged"), the three zoom heights
/// of the full-screen map, the buttons, and the M key that toggles the size on the desktop. Escape closes the
/// full-screen map.
/// </summary>
public class MinimapController : Veltra.Template.SingletonComponent<MinimapController>, ICancelHandler
{
    /// <summary>Margin of the corner map from the top-left corner, in canvas units.</summary>
    public const float CornerMargin = 20f;

    public MiniMap? miniMap;
    /// <summary>The minimap canvas's rectangle.</summary>
    public RectTransform? canvas;
    /// <summary>The map's rectangle (the kit's UI root).</summary>
    public RectTransform? uiRoot;
    public SceneObject? buttonRoot;
    /// <summary>Zoom heights of the full-screen map, nearest first.</summary>
    public int[] heights = [3000, 10000, 34000];
    public int sizeLevel = 1;
    /// <summary>The button over the corner map (opens the full-screen map) and the full-screen background.</summary>
    public SceneObject? closeBtn, bg;
    /// <summary>Minimap camera poses of the two layouts (local to the rig, in multiples of the height).</summary>
    public Transform? cameraNormal, cameraFullscreen;

    protected override void Awake()
    {
        base.Awake();
        miniMap ??= GetComponent<MiniMap>();
        Veltra.Utility.EventHandler.RegisterEvent(SceneObject, MiniMap.SizeChangedEvent, OnMapSizeChanged);
        canvas ??= SceneObject.GetComponentInParent<Canvas>(true)?.RectTransform;
        uiRoot ??= miniMap?.uiRoot;
    }

    protected override void OnDestroy()
    {
        Veltra.Utility.EventHandler.UnregisterEvent(SceneObject, MiniMap.SizeChangedEvent, OnMapSizeChanged);
        base.OnDestroy();
    }

    protected override void Start() => OnMapSizeChanged();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) Close();
    }

    /// <summary>Toggles the size (corner to full screen and back).</summary>
    public void Close() => miniMap?.ToggleSize();

    public bool IsFullScreen => miniMap is { isFullScreen: true };

    public void AddHeight() { sizeLevel = Math.Clamp(sizeLevel + 1, 0, 2); ChangeSize(sizeLevel); }
    public void ReduceHeight() { sizeLevel = Math.Clamp(sizeLevel - 1, 0, 2); ChangeSize(sizeLevel); }

    public void ChangeSize(int level)
    {
        if (miniMap is null || heights.Length == 0) return;
        int i = level switch { 0 => 0, 1 => 1, _ => 2 };
        miniMap.defaultHeight = heights[Math.Min(i, heights.Length - 1)];
    }

    public void OnMapSizeChanged()
    {
        bool full = IsFullScreen;
        if (uiRoot is not null)
        {
            var a = full ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
            uiRoot.AnchorMin = uiRoot.AnchorMax = uiRoot.Pivot = a;
            uiRoot.AnchoredPosition = full ? Vector2.Zero : new Vector2(CornerMargin, -CornerMargin);
        }
        buttonRoot?.SetActive(full);
        if (DrivingCameraView() is { } driving) driving.Enabled = !full;
        MinimapCity.SetVisible(full);
        if (full) ChangeSize(sizeLevel);
        closeBtn?.SetActive(!full);
        bg?.SetActive(full);
        var cam = miniMap?.mapCamera;
        var pose = full ? cameraFullscreen : cameraNormal;
        if (cam is not null)
        {
            if (pose is not null) cam.Transform.SetLocalPositionAndRotation(pose.LocalPosition, pose.LocalRotation);
            cam.Orthographic = full;
        }
        miniMap?.Follow();
    }

    /// <summary>The camera of the vehicle kit's driving camera (the game's view).</summary>
    private static Camera? DrivingCameraView()
    {
        var driving = FindObjectOfType<Trakora.Engine.Vehicles.DrivingCamera>(true);
        return driving?.GetComponent<Camera>();
    }

    bool ICancelHandler.CanCancel => IsFullScreen;
    void ICancelHandler.OnCancel() { if (IsFullScreen) Close(); }
}

/// <summary>The anchor of the minimap's scene objects (camera rig, markers); every origin shift moves it.</summary>
public class MiniMapManager : Veltra.Template.SingletonComponent<MiniMapManager>
{
    /// <summary>The tutorial's destination marker (shown and hidden by the tutorial).</summary>
    public SceneObject? guidePoint;

    protected override void LateUpdate()
    {
        if (guidePoint is null || !guidePoint.ActiveSelf || NavigationManager.Instance is not { endTr: { } end } || !end) return;
        var map = MinimapController.Instance?.miniMap;
        guidePoint.Transform.Position = end.Position + Vector3.UnitY * (0.95f * (map?.MarkerHeight ?? 5f));
        float pulse = 1f + 0.25f * MathF.Sin(Time.UnscaledTime * 6f);
        guidePoint.Transform.LocalScale = new Vector3(MiniMap.MarkerUnits * 1.8f * pulse * (map?.MetresPerUnit ?? 1f));
    }
}

/// <summary>A city's name on the minimap, scaled with the map's height so that it keeps its size on screen.</summary>
public class MinimapCity : Veltra.Template.ListedComponent<MinimapCity>
{
    public const float Scaler = 0.0002f;
    public const float CanvasNum = 1800000f;
    /// <summary>Character height per unit of font size, in metres at scale 1.</summary>
    public const float SizePerFont = 0.8f;

    public TextMesh? title;
    public TextMesh? shadow;
    /// <summary>The label's plane: lies flat on the map; its offset keeps the name clear of the city's centre.</summary>
    public Transform? canvas;
    public int fontSize = 180;

    /// <summary>Whether the labels show (labels made later take it on when they wake).</summary>
    public static bool Visible { get; private set; }

    /// <summary>Shows or hides every live city label.</summary>
    public static void SetVisible(bool visible)
    {
        Visible = visible;
        foreach (var c in All) if (c.SceneObject.ActiveSelf != visible) c.SceneObject.SetActive(visible);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!Visible) SceneObject.SetActive(false);
    }

    public void Set(string text, int size)
    {
        fontSize = size;
        if (title is not null) { title.Text = text; title.CharacterSize = size * SizePerFont; }
        if (shadow is not null) { shadow.Text = text; shadow.CharacterSize = size * SizePerFont; }
    }

    protected override void OnEnable() => Fit();
    protected override void Update() => Fit();

    private void Fit()
    {
        var map = MinimapController.Instance?.miniMap;
        if (map is null) return;
        float h = map.defaultHeight;
        if (!(h > 0) || !float.IsFinite(h)) return;   // a height of 0 would put the label at infinity
        Transform.LocalScale = new Vector3(h * Scaler);
        if (canvas is not null) canvas.LocalPosition = new Vector3(0, -CanvasNum / h, 0);
    }

    /// <summary>The label template ("Building/MinimapCityText"): root, a flat plane ("flat"), the offset "canvas" with the text and its shadow.</summary>
    public static SceneObject CreateTemplate()
    {
        int layer = RoadSkeletonDB.MinimapLayer;
        var o = new SceneObject("MinimapCityText") { Layer = layer };
        var flat = new SceneObject("flat") { Layer = layer };
        flat.Transform.SetParent(o.Transform, false);
        flat.Transform.LocalPosition = new Vector3(0, 100, 0);
        flat.Transform.LocalRotation = Space3.Euler(90, 0, 0);
        var canvas = new SceneObject("canvas") { Layer = layer };
        canvas.Transform.SetParent(flat.Transform, false);
        var c = o.AddComponent<MinimapCity>();
        c.canvas = canvas.Transform;
        var sh = new SceneObject("shadow") { Layer = layer };
        sh.Transform.SetParent(canvas.Transform, false);
        sh.Transform.LocalPosition = new Vector3(12, -12, 4);
        c.shadow = sh.AddComponent<TextMesh>();
        c.shadow.Color = new Color(0, 0, 0, 0.75f);
        c.shadow.FaceCamera = true;
        var text = new SceneObject("text") { Layer = layer };
        text.Transform.SetParent(canvas.Transform, false);
        c.title = text.AddComponent<TextMesh>();
        c.title.Color = new Color(1f, 0.97f, 0.88f);
        c.title.FaceCamera = true;
        return o;
    }
}

/// <summary>A marker that faces the minimap camera (or lies flat when it does not turn with the player).</summary>
public class LookAtMinimapCamera : Behaviour
{
    public const string CameraTag = "MiniMapCamera";
    public static bool rotationWithPlayer = true;
    public Transform? miniMapCamera;
    public Transform? player;

    public static void SetRotationWithPlayer(bool flag) => rotationWithPlayer = flag;

    protected override void Start() => miniMapCamera = SceneObject.FindWithTag(CameraTag)?.Transform;

    protected override void FixedUpdate()
    {
        if (player is null || !player) player = Trakora.Engine.Vehicles.CarController.Player is { } p && p ? p.Transform : null;
        if (!rotationWithPlayer)
        {
            Transform.Rotation = Space3.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            return;
        }
        if (player is null || miniMapCamera is null || !miniMapCamera) return;
        var away = Transform.Position - miniMapCamera.Position;
        if (away.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Space3.LookRotation(Vector3.Normalize(away), miniMapCamera.Up);
    }
}

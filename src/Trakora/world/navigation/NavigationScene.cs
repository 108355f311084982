using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;
using Trakora.World.Chunks;

namespace Trakora.World.Navigation;

/// <summary>
/// Puts route planning and the minimap into the game scene: the path finder ("PathFinder"), the route planner with
/// its path requester, the minimap's anchor with the camera rig and markers, and the minimap's canvas
/// ("NavigationCanvas") with the map itself ("MiniMap"). The map's canvas stands alone unless a parent is given
/// (the game HUD's place for it), where it is part of the HUD's canvas and drawn in the HUD's order.
/// </summary>
public static class NavigationScene
{
    public const string CanvasName = "NavigationCanvas";
    public const int CanvasSortingOrder = 12;
    public static readonly Color MapBackground = new(0.1f, 0.13f, 0.17f);

    public static void Build(Transform? hudParent = null)
    {
        new SceneObject(PathFinder.ObjectName).AddComponent<PathFinder>();
        new SceneObject("NavigationManager").AddComponent<NavigationManager>();
        BuildMinimap(BuildAnchor(), hudParent);
    }

    /// <summary>The scene objects of the minimap anchor that the map takes over.</summary>
    private sealed record AnchorParts(Transform Rig, Camera Camera, Transform Player, Transform Destination, Transform Normal, Transform Full);

    /// <summary>The anchor of the minimap's scene objects: the rig with the camera and its two poses, and the markers.</summary>
    private static AnchorParts BuildAnchor()
    {
        int layer = RoadSkeletonDB.MinimapLayer;
        var root = new SceneObject("MiniMapManager");
        var manager = root.AddComponent<MiniMapManager>();

        var rig = new SceneObject("MiniMapRig");
        rig.Transform.SetParent(root.Transform, false);
        var normal = new SceneObject("cameraNormal");
        normal.Transform.SetParent(rig.Transform, false);
        // Behind and above the vehicle, looking down and ahead (the vehicle sits low in the corner map).
        normal.Transform.SetLocalPositionAndRotation(new Vector3(0, 1f, -0.36f), Space3.Euler(70, 0, 0));
        var full = new SceneObject("cameraFullscreen");
        full.Transform.SetParent(rig.Transform, false);
        full.Transform.SetLocalPositionAndRotation(new Vector3(0, 1f, 0), Space3.Euler(90, 0, 0));

        var camObj = new SceneObject("MiniMapCamera") { Tag = LookAtMinimapCamera.CameraTag };
        camObj.Transform.SetParent(rig.Transform, false);
        camObj.Transform.SetLocalPositionAndRotation(normal.Transform.LocalPosition, normal.Transform.LocalRotation);
        var cam = camObj.AddComponent<Camera>();
        cam.CullingMask = 1 << layer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = MapBackground;
        cam.FogEnabled = false;
        cam.FieldOfView = 55f;

        var player = Marker("PlayerMarker", root.Transform, layer, PlayerArrow());
        var destination = Marker("DestinationMarker", root.Transform, layer, Pin(new Color(0.93f, 0.23f, 0.2f)));
        destination.AddComponent<LookAtMinimapCamera>();
        destination.SetActive(false);
        var guide = Marker("guidePoint", root.Transform, layer, Ring(new Color(1f, 0.85f, 0.2f)));
        guide.AddComponent<LookAtMinimapCamera>();
        guide.SetActive(false);
        manager.guidePoint = guide;

        return new AnchorParts(rig.Transform, cam, player.Transform, destination.Transform, normal.Transform, full.Transform);
    }

    private static void BuildMinimap(AnchorParts parts, Transform? hudParent)
    {
        RectTransform canvasRt;
        if (hudParent is null) canvasRt = UIFactory.CreateCanvas(CanvasName, CanvasSortingOrder);
        else
        {
            // Part of the HUD's canvas: drawn in the HUD's order, under the tips and panes that follow it.
            canvasRt = UIFactory.CreateRect(CanvasName, hudParent);
            canvasRt.Stretch();
            canvasRt.SceneObject.AddComponent<Canvas>();
        }

        var mapObj = UIFactory.CreateRect(MiniMap.ObjectName, canvasRt);
        mapObj.Stretch();
        mapObj.SceneObject.SetActive(false);

        // The full-screen background takes the pointer (nothing under the map can be pressed); the map covers it, so it draws nothing.
        var bg = UIFactory.CreateImage(mapObj, "bg", Vector2.Zero, MapBackground.WithAlpha(0), UISkin.Square);
        bg.RectTransform.Stretch();

        var uiRoot = UIFactory.CreateRect("UIRoot", mapObj);
        uiRoot.AnchorMin = uiRoot.AnchorMax = uiRoot.Pivot = new Vector2(0, 1);
        var frame = UIFactory.CreateImage(uiRoot, "Frame", Vector2.Zero, new Color(0.05f, 0.07f, 0.1f, 0.9f),
            Sprite.Rounded(22, 3, new Color(1f, 1f, 1f, 0.55f)));
        frame.RectTransform.Stretch(-6, -6, -6, -6);
        frame.RaycastTarget = false;
        var image = UIFactory.CreateRect("Map", uiRoot).SceneObject.AddComponent<RawImage>();
        image.RectTransform.Stretch();
        image.RaycastTarget = false;

        var open = UIFactory.CreateImage(uiRoot, "closeBtn", Vector2.Zero, new Color(1, 1, 1, 0.001f), UISkin.Square);
        open.RectTransform.Stretch();
        var openButton = open.SceneObject.AddComponent<Button>();
        var hint = UIFactory.CreateText(open.Transform, "Hint", "M 放大地图", 24, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleCenter, new Vector2(220, 34));
        hint.RectTransform.AnchorMin = hint.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        hint.RectTransform.Pivot = new Vector2(0.5f, 0);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 8);
        hint.RaycastTarget = false;

        var buttons = UIFactory.CreateRect("buttonRoot", uiRoot);
        buttons.AnchorMin = buttons.AnchorMax = buttons.Pivot = new Vector2(1, 1);
        buttons.SizeDelta = new Vector2(140, 520);
        buttons.AnchoredPosition = new Vector2(-36, -36);

        var map = mapObj.SceneObject.AddComponent<MiniMap>();
        map.mapCamera = parts.Camera;
        map.rig = parts.Rig;
        map.uiRoot = uiRoot;
        map.mapImage = image;
        map.frame = frame.SceneObject;
        map.playerMarker = parts.Player;
        map.destinationMarker = parts.Destination;
        var controller = mapObj.SceneObject.AddComponent<MinimapController>();
        controller.uiRoot = uiRoot;
        controller.buttonRoot = buttons.SceneObject;
        controller.closeBtn = open.SceneObject;
        controller.bg = bg.SceneObject;
        controller.cameraNormal = parts.Normal;
        controller.cameraFullscreen = parts.Full;

        openButton.OnClick.AddListener(controller.Close);
        var close = UIFactory.CreateIconButton(buttons, "Close", UISkin.IconClose, 110, ButtonStyle.Light, controller.Close);
        Place(close.RectTransform, 0);
        var zoomIn = UIFactory.CreateButton(buttons, "ZoomIn", "+", new Vector2(110, 110), ButtonStyle.Light, controller.ReduceHeight, 64);
        Place(zoomIn.RectTransform, 150);
        var zoomOut = UIFactory.CreateButton(buttons, "ZoomOut", "−", new Vector2(110, 110), ButtonStyle.Light, controller.AddHeight, 64);
        Place(zoomOut.RectTransform, 280);
        var keys = UIFactory.CreateText(buttons, "Keys", "M / Esc 关闭", 24, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleCenter, new Vector2(200, 34));
        Place(keys.RectTransform, 410);
        keys.RaycastTarget = false;

        mapObj.SceneObject.SetActive(true);
    }

    private static void Place(RectTransform rt, float down)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -down);
    }

    private static SceneObject Marker(string name, Transform parent, int layer, Mesh mesh)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent, false);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material(name) { Unlit = true, FogEnabled = false, DoubleSided = true };
        mr.BatchingStatic = false;
        return o;
    }

    /// <summary>An arrow pointing along +Z, lying flat: orange with a white rim, one unit long.</summary>
    private static Mesh PlayerArrow()
    {
        var mb = new MeshBuilder();
        void Arrow(float s, float y, Color c)
        {
            var tip = new Vector3(0, y, 0.55f * s); var l = new Vector3(-0.42f * s, y, -0.45f * s);
            var notch = new Vector3(0, y, -0.2f * s); var r = new Vector3(0.42f * s, y, -0.45f * s);
            mb.AddTriangle(tip, r, notch, c, Vector3.UnitY);
            mb.AddTriangle(tip, notch, l, c, Vector3.UnitY);
        }
        Arrow(1.25f, 0, Color.White);
        Arrow(1f, 0.5f, new Color(1f, 0.55f, 0.1f));
        return mb.ToMesh("PlayerArrow");
    }

    /// <summary>A round pin facing -Z (turned to face the map camera): a white disc with a coloured one inside.</summary>
    private static Mesh Pin(Color c)
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0, 0, 0.02f), 0.5f, 0.02f, Color.White, 24, Axis.Z);
        mb.AddCylinder(Vector3.Zero, 0.38f, 0.02f, c, 24, Axis.Z);
        mb.AddCylinder(new Vector3(0, 0, -0.02f), 0.14f, 0.02f, Color.White, 16, Axis.Z);
        return mb.ToMesh("Pin");
    }

    /// <summary>A ring facing -Z.</summary>
    private static Mesh Ring(Color c)
    {
        var mb = new MeshBuilder();
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            mb.AddQuad(P(a0, 0.38f), P(a1, 0.38f), P(a1, 0.5f), P(a0, 0.5f), c, -Vector3.UnitZ);
        }
        return mb.ToMesh("Ring");
    }
}

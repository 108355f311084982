using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.UI;
using Veltra.Template;

namespace Trakora.Foundation.UI;

/// <summary>Insets its rectangle on screens of the one tall notch aspect (1125 by 2436 in portrait).</summary>
public class SafeAreaLayout : Behaviour
{
    public Vector2 offsetMin = new(0, 200);
    public Vector2 offsetMax = new(0, -200);

    /// <summary>True when width / height, in single precision, is exactly 0.46182266.</summary>
    public static bool isIPhoneX => IsNotchAspect(UIScreen.Width, UIScreen.Height);

    public static bool IsNotchAspect(float width, float height) => height != 0 && (float)(width / height) == 0.46182266f;

    protected override void Start()
    {
        if (!isIPhoneX || Transform is not RectTransform rt) return;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }
}

/// <summary>
/// Converts between screen points and the coordinates of a root rectangle, and clamps dragged positions to a
/// square of the root's height. Screen points are pixels with the origin at the top left, as the input gives them;
/// the canvases are screen-space overlays, so no camera is needed for the conversion.
/// </summary>
public class UI_Manager : SingletonComponent<UI_Manager>
{
    public RectTransform? rootRt;
    public CanvasScaler? canvasScaler;
    /// <summary>User-interface units per screen pixel: the root's width over the screen width.</summary>
    public static float S2U = 1f;

    protected override void Awake()
    {
        base.Awake();
        if (rootRt is not null) canvasScaler = rootRt.SceneObject.GetComponent<CanvasScaler>();
    }

    protected override void Start()
    {
        if (rootRt is not null && UIScreen.Width > 0) S2U = rootRt.Size.X / UIScreen.Width;
    }

    public static Rect UIRect(RectTransform rt) => new(rt.AnchoredPosition, rt.Rect.Size);

    public static Vector2 UIToScreenPoint(Vector2 uiPoint)
    {
        var root = Instance?.rootRt;
        if (root is null) return uiPoint;
        return UIScreen.WorldToScreen(root.LocalToWorld(uiPoint));
    }

    public static Vector2 ScreenToUIPoint(Vector2 screenPoint)
    {
        var root = Instance?.rootRt;
        if (root is null) return screenPoint;
        return root.WorldToLocal(UIScreen.ScreenToWorld(screenPoint));
    }

    /// <summary>The screen point in root coordinates, each axis clamped to half the root's height either side.</summary>
    public static Vector2 ClampDragUIPos(Vector2 screenPoint)
    {
        var p = ScreenToUIPoint(screenPoint);
        var root = Instance?.rootRt;
        if (root is null) return p;
        float h = root.Size.Y / 2;
        return new Vector2(Math.Clamp(p.X, -h, h), Math.Clamp(p.Y, -h, h));
    }

    public static Vector2 ClampDragPos(Vector2 screenPoint) => UIToScreenPoint(ClampDragUIPos(screenPoint));
}

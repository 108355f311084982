using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>The screen the canvases cover, in pixels. The window host's UI pass sets it each frame; tests set it directly.</summary>
public static class UIScreen
{
    private static Vector2 _size = new(1280, 720);
    public static Vector2 Size
    {
        get => _size;
        set { if (value != _size && value.X > 0 && value.Y > 0) { _size = value; RectTransform.InvalidateAll(); } }
    }
    public static float Width => _size.X;
    public static float Height => _size.Y;

    /// <summary>Screen point (pixels, origin top left, y down, as the input gives it) to canvas world space (y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, _size.Y - screen.Y);
    public static Vector2 WorldToScreen(Vector2 world) => new(world.X, _size.Y - world.Y);
}

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// A screen-space canvas: the root of a tree of user-interface objects drawn over the 3D view. Canvases draw in
/// ascending <see cref="SortingOrder"/> (ties: the one enabled first underneath); within a canvas, in tree order.
/// A canvas nested in another is part of it unless <see cref="OverrideSorting"/> is set.
/// </summary>
public class Canvas : Behaviour
{
    private static readonly List<Canvas> EnabledCanvases = new();
    private static long _enableCounter;
    internal long EnableOrder;

    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder;
    public bool OverrideSorting;

    /// <summary>Canvas units to screen pixels (set by a <see cref="CanvasScaler"/>; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True for a canvas that draws on its own (not nested, or nested with its own sorting).</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (OverrideSorting) return true;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The canvases drawn on their own, bottom first.</summary>
    public static List<Canvas> SortedRootCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in EnabledCanvases) if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) list.Add(c);
        list.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableOrder.CompareTo(b.EnableOrder));
        return list;
    }

    public static IReadOnlyList<Canvas> AllEnabled => EnabledCanvases;

    protected internal override void Awake()
    {
        if (Transform is not Trakora.Engine.UI.RectTransform)
            Log.Error($"Canvas on '{Name}' needs a RectTransform: make the object with SceneObject.Create<RectTransform>(name).");
        UISystem.Ensure();
    }

    protected internal override void OnEnable()
    {
        EnableOrder = ++_enableCounter;
        if (!EnabledCanvases.Contains(this)) EnabledCanvases.Add(this);
        RectTransform.InvalidateAll();
        // Fitted at once, so pages that read their size when they start see the screen's.
        FitToScreen();
    }
    protected internal override void OnDisable() { EnabledCanvases.Remove(this); }
    protected internal override void OnDestroy() { EnabledCanvases.Remove(this); }

    internal static void ResetAll() { EnabledCanvases.Clear(); }

    /// <summary>
    /// Fits a root canvas's rectangle to the screen (the nested ones follow their parents). A canvas under a plain
    /// object (a kept manager's child, no UI above it) is a root canvas too.
    /// </summary>
    internal void FitToScreen()
    {
        if (Transform is not RectTransform rt) return;
        bool inUi = Transform.Parent is RectTransform;
        if (inUi && !OverrideSorting) return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScale(UIScreen.Size) : 1f;
        if (inUi) { ScaleFactor = scale; return; }
        ScaleFactor = scale;
        var size = UIScreen.Size / scale;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var center = UIScreen.Size / 2;
        if (rt.AnchoredPosition != center) rt.AnchoredPosition = center;
        var s = new Vector3(scale, scale, 1);
        if (rt.LocalScale != s) { rt.LocalScale = s; RectTransform.InvalidateAll(); }
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The canvas that draws the given object (the nearest root canvas above it), or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is { Enabled: true })
            {
                found = c;
                if (c.OverrideSorting) return c;
            }
        }
        return found;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits the screen.</summary>
public class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>0 = match the width, 1 = match the height, between: a logarithmic blend.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float ConstantScaleFactor = 1f;

    protected internal override void OnEnable()
    {
        var c = SceneObject.GetComponent<Canvas>();
        if (c is { Enabled: true }) c.FitToScreen();
    }

    public float ComputeScale(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / ReferenceResolution.X), lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}

/// <summary>Fades and switches off a whole subtree: alpha multiplies every graphic below; a group that is not
/// interactable disables the selectables below; one that does not block raycasts lets the pointer through.</summary>
public class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>Product of the alphas of the enabled groups on this object and above it.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            foreach (var c in p.SceneObject.Components)
                if (c is CanvasGroup g && g.Enabled && !g.Destroyed)
                {
                    a *= g._alpha;
                    if (g.IgnoreParentGroups) return a;
                }
        }
        return a;
    }

    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            foreach (var c in p.SceneObject.Components)
                if (c is CanvasGroup g && g.Enabled && !g.Destroyed)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }

    public static bool AllowsRaycasts(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            foreach (var c in p.SceneObject.Components)
                if (c is CanvasGroup g && g.Enabled && !g.Destroyed)
                {
                    if (!g.BlocksRaycasts) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its own rectangle (axis aligned).</summary>
public class RectMask2D : Behaviour
{
    public Vector2 Padding;
}

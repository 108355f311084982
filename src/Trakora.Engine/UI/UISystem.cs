using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>One graphic in draw order with the clip rectangle (world space) that applies to it.</summary>
public readonly record struct DrawItem(Graphic Graphic, Rect? Clip, float Alpha);

/// <summary>
/// The user interface's per-frame work: before the Update hooks it fits the canvases to the screen, runs the
/// layout groups and routes pointer and key events. Drawing is the window host's (see the UI render pass).
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private static UISystem? _instance;
    public static UISystem Instance => _instance ?? throw new InvalidOperationException("The UI system is not running.");
    public int Order => -100;

    /// <summary>Registers the system with the engine loop (canvases do it when they wake).</summary>
    public static void Ensure()
    {
        if (_instance is not null) return;
        _instance = new UISystem();
        EngineLoop.AddSystem(_instance);
        Trakora.Engine.Rendering.RenderPasses.Register(UIRenderPass.Instance);
    }

    public void EarlyUpdate()
    {
        UpdateLayout();
        EventSystem.Process();
    }

    public void Reset()
    {
        Canvas.ResetAll();
        EventSystem.ResetState();
    }

    /// <summary>Fits every canvas and runs the layout groups and size fitters (twice, so fitters and groups settle).</summary>
    public static void UpdateLayout(int passes = 2)
    {
        var canvases = Canvas.SortedRootCanvases();
        foreach (var c in canvases) c.FitToScreen();
        for (int pass = 0; pass < passes; pass++)
            foreach (var c in canvases) LayoutTree(c.Transform, true);
    }

    private static void LayoutTree(Transform t, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var comps = so.Components;
        LayoutGroup? group = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { Enabled: true, OverrideSorting: true } when !isRoot: LayoutTree(t, true); return;
                case ContentSizeFitter { Enabled: true } f: f.Apply(); break;
                case LayoutGroup { Enabled: true } g: group ??= g; break;
            }
        }
        group?.Apply();
        if (t is RectTransform rt) rt.Sync();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i], false);
    }

    /// <summary>The graphics of a root canvas in draw order (children after parents, siblings in order).</summary>
    public static void CollectDrawList(Canvas canvas, List<DrawItem> into) => Collect(canvas.Transform, null, 1f, into, true, forHits: false);

    /// <summary>Walks a canvas's tree: the graphics with their clip rectangle and group alpha. For drawing, a subtree
    /// faded out entirely is skipped; for hits it still counts (an invisible group blocks unless it says it does not).</summary>
    private static void Collect(Transform t, Rect? clip, float alpha, List<DrawItem> into, bool isRoot, bool forHits)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { Enabled: true, OverrideSorting: true } when !isRoot: return;
                case CanvasGroup { Enabled: true } g: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case RectMask2D { Enabled: true } m when t is RectTransform mrt:
                {
                    var r = mrt.WorldRect;
                    var s = mrt.LossyScale;
                    r = new Rect(r.X + m.Padding.X * s.X, r.Y + m.Padding.Y * s.Y, r.Width - 2 * m.Padding.X * s.X, r.Height - 2 * m.Padding.Y * s.Y);
                    clip = clip is { } c ? c.Intersect(r) : r;
                    break;
                }
            }
        }
        if (!forHits && alpha <= 0.001f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && !gr.Destroyed) into.Add(new DrawItem(gr, clip, alpha));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], clip, alpha, into, false, forHits);
    }

    /// <summary>Every graphic under a screen point that takes pointer hits, topmost first.</summary>
    public static List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var world = UIScreen.ScreenToWorld(screenPoint);
        var hits = new List<Graphic>();
        var list = new List<DrawItem>();
        var canvases = Canvas.SortedRootCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            list.Clear();
            CollectDrawListForHits(canvases[ci], list);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var (g, clip, _) = list[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (clip is { } c && !c.Contains(world)) continue;
                if (!g.HitTest(world)) continue;
                if (!CanvasGroup.AllowsRaycasts(g.Transform)) continue;
                hits.Add(g);
            }
        }
        return hits;
    }

    private static void CollectDrawListForHits(Canvas canvas, List<DrawItem> into) => Collect(canvas.Transform, null, 1f, into, true, forHits: true);

    /// <summary>The topmost graphic under a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : null;
    }
}

/// <summary>
/// Routes the pointer (the mouse is touch 0) to the topmost target, keeps the selected object, and sends Enter to
/// the selected object and Escape to the topmost open cancel handler.
/// </summary>
public static class EventSystem
{
    public static float DragThreshold = 10f;
    /// <summary>Pinch factor of one wheel notch.</summary>
    public static float WheelPinchFactor = 1.1f;
    private static PointerEventData _pointer = new();
    private static readonly List<SceneObject> Hovered = new();
    private static SceneObject? _selected;

    /// <summary>The selected object (a pressed button, the input field being edited), or null.</summary>
    public static SceneObject? CurrentSelected => _selected is not null && _selected.IsAlive ? _selected : null;
    /// <summary>The graphic the pointer was over at the last event pass (null: none).</summary>
    public static Graphic? PointerOver { get; private set; }
    /// <summary>True while the pointer is over a UI target (game cameras ignore drags that start there).</summary>
    public static bool IsPointerOverUI => PointerOver is not null && PointerOver.IsAlive;
    /// <summary>Set to false to stop routing (developer tools).</summary>
    public static bool Enabled = true;

    public static PointerEventData Pointer => _pointer;

    internal static void ResetState()
    {
        _pointer = new PointerEventData();
        Hovered.Clear();
        _selected = null;
        PointerOver = null;
    }

    public static void SetSelected(SceneObject? obj)
    {
        var cur = CurrentSelected;
        if (ReferenceEquals(cur, obj)) return;
        _selected = obj;
        if (cur is not null) ExecuteEvents.Execute<IDeselectHandler>(cur, h => h.OnDeselect());
        if (obj is not null) ExecuteEvents.Execute<ISelectHandler>(obj, h => h.OnSelect());
    }

    internal static void Process()
    {
        if (!Enabled) return;
        var p = _pointer;
        var pos = Input.MousePosition;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = Vector2.Zero;
        p.TouchCount = Math.Max(1, Input.TouchCount);
        var hit = UISystem.Raycast(pos);
        PointerOver = hit;
        var hitObj = hit?.SceneObject;
        p.HitGraphic = hit;
        UpdateHover(p, hitObj);

        if (Input.GetMouseButtonDown(0)) Press(p, hitObj);
        if (p.PointerDrag is not null && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0))) Drag(p);
        if (Input.GetMouseButtonUp(0)) Release(p, hitObj);

        float wheel = Input.MouseWheel;
        if (wheel != 0 && hitObj is not null)
        {
            p.ScrollDelta = new Vector2(0, wheel);
            // The wheel is the desktop's pinch: a pinch handler under the pointer takes it before a scroll handler.
            var pinch = ExecuteEvents.GetEventHandler<IPinchHandler>(hitObj);
            float scale = MathF.Pow(WheelPinchFactor, wheel);
            if (pinch is not null) ExecuteEvents.Execute<IPinchHandler>(pinch, h => h.OnPinch(p, scale));
            else ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hitObj, h => h.OnScroll(p));
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            var sel = CurrentSelected;
            if (sel is not null && sel.ActiveInHierarchy) ExecuteEvents.Execute<ISubmitHandler>(sel, h => h.OnSubmit());
        }
        if (Input.GetKeyDown(KeyCode.Escape) && CurrentSelected?.GetComponent<InputField>() is not { IsFocused: true }) SendCancel();
    }

    /// <summary>Sends Escape to the topmost active cancel handler (highest canvas first, then the last drawn).</summary>
    public static bool SendCancel()
    {
        var canvases = Canvas.SortedRootCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var found = new List<ICancelHandler>();
            CollectCancel(canvases[ci].Transform, found, true);
            for (int i = found.Count - 1; i >= 0; i--)
            {
                var h = found[i];
                if (h is Behaviour b && b.IsActiveAndEnabled && h.CanCancel)
                {
                    try { h.OnCancel(); }
                    catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"Cancel handler failed: {e}"); }
                    return true;
                }
            }
        }
        return false;
    }

    private static void CollectCancel(Transform t, List<ICancelHandler> into, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        if (!isRoot && so.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) return;
        foreach (var c in so.Components) if (c is ICancelHandler h && c is Behaviour { Enabled: true }) into.Add(h);
        foreach (var child in t.Children) CollectCancel(child, into, false);
    }

    private static void UpdateHover(PointerEventData p, SceneObject? hitObj)
    {
        var now = new List<SceneObject>();
        for (var t = hitObj?.Transform; t is not null; t = t.Parent)
            if (ExecuteEvents.HasHandler<IPointerEnterHandler>(t.SceneObject) || ExecuteEvents.HasHandler<IPointerExitHandler>(t.SceneObject))
                now.Add(t.SceneObject);
        p.PointerEnter = hitObj;
        foreach (var old in Hovered.ToArray())
            if (!now.Contains(old)) ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(p));
        foreach (var n in now)
            if (!Hovered.Contains(n)) ExecuteEvents.Execute<IPointerEnterHandler>(n, h => h.OnPointerEnter(p));
        Hovered.Clear();
        Hovered.AddRange(now);
    }

    private static void Press(PointerEventData p, SceneObject? hitObj)
    {
        p.Used = false;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.PressPosition = p.Position;
        p.RawPointerPress = hitObj;
        p.Dragging = false;
        var down = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hitObj, h => h.OnPointerDown(p));
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObj);
        p.PointerPress = down ?? click;
        // Selection follows the press; pressing nothing deselects (ends editing).
        var selectable = hitObj?.GetComponentInParent<Selectable>();
        SetSelected(selectable is { } s && s.IsInteractable() ? s.SceneObject : null);
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitObj);
        if (p.PointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    private static void Drag(PointerEventData p)
    {
        var target = p.PointerDrag!;
        if (!p.Dragging && (p.Position - p.PressPosition).LengthSquared() >= DragThreshold * DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(p));
            p.Dragging = true;
            if (!ReferenceEquals(p.PointerPress, target))
            {
                // A drag that another object takes over cancels the press (a button inside a scroll view).
                if (p.PointerPress is not null) ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        if (p.Dragging && p.Delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(target, h => h.OnDrag(p));
    }

    private static void Release(PointerEventData p, SceneObject? hitObj)
    {
        if (p.PointerPress is not null) ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
        var clickNow = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObj);
        if (p.PointerPress is not null && p.EligibleForClick && ReferenceEquals(clickNow, p.PointerPress))
        {
            p.ClickCount = Time.UnscaledTime - p.ClickTime < 0.3f ? p.ClickCount + 1 : 1;
            p.ClickTime = Time.UnscaledTime;
            ExecuteEvents.Execute<IPointerClickHandler>(clickNow, h => h.OnPointerClick(p));
        }
        if (p.PointerDrag is not null && p.Dragging) ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p));
        p.Dragging = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
    }
}

/*
 * Moves a content rectangle behind a viewport and keeps it at, or springs it back to, the
 * viewport's edges. Drag and wheel handlers place the content as events arrive; LateUpdate then
 * adds glide and spring motion, samples the drag speed, and passes the result to the scrollbars
 * and OnValueChanged. Both paths rely on CalculateOffset, which compares ContentBounds with the
 * view in the viewport's local space. While IsDragging is set, glide, spring and scrollbar input
 * stand back. Velocity carries the motion of a drag into the frames after it.
 */
using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so no edge holds; Elastic lets a drag overshoot
/// and LateUpdate pull it back; Clamped corrects the position in the same step that moved it.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: drag (or the wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>, with inertia and an
/// elastic or clamped edge. The drag steps are public virtual so a subclass (a pinch-zoom map) can take them over.
/// Runs on unscaled time, so it scrolls while the game is paused.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true, Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>
    /// Fraction of the speed left after one second of gliding: 1000 units per second drops to 135.
    /// LateUpdate raises it to the power dt, so the frame rate does not matter.
    /// </summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;
    public Scrollbar? HorizontalScrollbar, VerticalScrollbar;
    public Vector2 Velocity;
    private OwnedEvent<UIEvent<Vector2>> _onValueChanged;
    public UIEvent<Vector2> OnValueChanged => _onValueChanged.Get(this);

    protected Vector2 PointerStartLocal, ContentStartPosition;
    protected bool IsDragging;
    private Vector2 _prevPosition;
    /// <summary>
    /// NaN marks that nothing has been reported yet, so the first UpdateScrollbars stores the
    /// position without raising OnValueChanged.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN);
    // The scrollbar events this view listens to (a copy made from a template has fresh events and hooks its own).
    private UIEvent<float>? _hookedH, _hookedV;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;
    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void Start() => HookScrollbars();

    /// <summary>
    /// Runs at Start and again in LateUpdate, so a scrollbar assigned later is picked up too. The
    /// reference comparison keeps the listener from being added to the same event on every frame.
    /// </summary>
    private void HookScrollbars()
    {
        if (HorizontalScrollbar is { } h && !ReferenceEquals(_hookedH, h.OnValueChanged))
        {
            _hookedH = h.OnValueChanged;
            _hookedH.AddListener(v => { if (!IsDragging) HorizontalNormalizedPosition = v; });
        }
        if (VerticalScrollbar is { } vb && !ReferenceEquals(_hookedV, vb.OnValueChanged))
        {
            _hookedV = vb.OnValueChanged;
            _hookedV.AddListener(v => { if (!IsDragging) VerticalNormalizedPosition = v; });
        }
    }

    /// <summary>Content bounds in the viewport's local space.</summary>
    protected Rect ContentBounds()
    {
        if (Content is null) return default;
        var view = ViewRect;
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var l = view.WorldToLocal(new Vector2(c[i].X, c[i].Y));
            x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y); x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
        }
        var b = Rect.MinMaxRect(x0, y0, x1, y1);
        // Content smaller than the view is treated as filling it, placed by its pivot.
        var vr = view.Rect;
        var piv = Content.Pivot;
        float ex = vr.Width - b.Width, ey = vr.Height - b.Height;
        // With a view 100 wide, content 60 wide and pivot 0.5, the box grows by 40 and its left
        // edge moves 20 left. The box is then as wide as the view, so lining the two up centres
        // the content.
        if (ex > 0) b = new Rect(b.X - ex * piv.X, b.Y, b.Width + ex, b.Height);
        if (ey > 0) b = new Rect(b.X, b.Y - ey * piv.Y, b.Width, b.Height + ey);
        return b;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to cover the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var b = ContentBounds();
        var v = ViewRect.Rect;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            float min = b.XMin + delta.X, max = b.XMax + delta.X;
            // With a view of 0..100, content at -20..150 moved by 30 has its left edge at 10, so
            // the offset is -10. ContentBounds is at least as large as the view, so both sides
            // cannot fall short at once.
            if (min > v.XMin) off.X = v.XMin - min; else if (max < v.XMax) off.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = b.YMin + delta.Y, max = b.YMax + delta.Y;
            if (max < v.YMax) off.Y = v.YMax - max; else if (min > v.YMin) off.Y = v.YMin - min;
        }
        return off;
    }

    /// <summary>
    /// Shortens the distance past the edge, more strongly the further it goes, and stays below
    /// viewSize: in a view of 100, 10 becomes about 5.2 and 100 about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public virtual void OnInitializePotentialDrag(PointerEventData e) { Velocity = Vector2.Zero; }

    /// <summary>
    /// Records the fixed base that OnDrag measures from. Without content, or while inactive,
    /// IsDragging is not set and OnDrag does nothing.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        PointerStartLocal = ViewRect.WorldToLocal(e.WorldPosition);
        ContentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    /// <summary>
    /// Works from the start of the drag instead of adding up steps, so rounding does not
    /// accumulate. Pointer travel in viewport units is applied one to one to the anchored position.
    /// </summary>
    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is null) return;
        var local = ViewRect.WorldToLocal(e.WorldPosition);
        var pos = ContentStartPosition + (local - PointerStartLocal);
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var v = ViewRect.Rect;
            // Adding the offset put pos exactly on the edge; subtracting the damped distance lets
            // it stick out again, by less than the pointer asked for.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentAnchoredPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData e) { IsDragging = false; }

    public virtual void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var d = e.ScrollDelta;
        d.Y *= -1;
        // With one axis enabled, the stronger wheel component drives it, so a sideways wheel still
        // scrolls a vertical list.
        if (Vertical && !Horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var pos = Content.AnchoredPosition + d * ScrollSensitivity; // wheel down (negative) moves the content up
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic)
            pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
    }

    /// <summary>
    /// Drag, wheel and glide write through here, which is where a disabled axis is held in place.
    /// SetNormalized writes the position directly and skips this check.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 pos)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        if (pos != cur) Content.AnchoredPosition = pos;
    }

    protected internal override void LateUpdate()
    {
        HookScrollbars();
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var pos = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? Velocity.X : Velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // Each axis is handled alone, so one can spring back while the other glides. The
                // spring works with Inertia off as well.
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    float target = p + o;
                    p = SmoothDamp(p, target, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { pos.X = p; Velocity.X = vel; } else { pos.Y = p; Velocity.Y = vel; }
            }
            if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
            SetContentAnchoredPosition(pos);
        }
        // The measured speed is blended in by dt * 10: about 17% per frame at 60 frames per
        // second, all of it from 0.1 s up. Holding still before release therefore lets the speed
        // fade. A dt of 0 is skipped because it is the divisor.
        if (IsDragging && Inertia && dt > 0)
        {
            var newVel = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVel, MathF.Min(1, dt * 10));
        }
        _prevPosition = Content.AnchoredPosition;
        UpdateScrollbars();
    }

    /// <summary>
    /// Moves current toward target as a damped spring and updates velocity for the next call. From
    /// rest 10 units away, with smoothTime 0.1 and dt 0.016, about 9.6 units remain and the speed
    /// is about 46.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // A step that would pass the target lands on it with zero velocity, so the content does
        // not swing about the edge.
        if (target - current > 0 == result > target) { result = target; velocity = dt > 0 ? (result - target) / dt : 0; }
        return result;
    }

    /// <summary>
    /// The bars are set without notification; otherwise each update would come back through the
    /// hooked listeners as a request to scroll.
    /// </summary>
    private void UpdateScrollbars()
    {
        var b = ContentBounds();
        var v = ViewRect.Rect;
        var n = NormalizedPosition;
        if (HorizontalScrollbar is not null)
        {
            HorizontalScrollbar.Size = b.Width > 0 ? Math.Clamp(v.Width / b.Width, 0, 1) : 1;
            HorizontalScrollbar.SetValueWithoutNotify(n.X);
        }
        if (VerticalScrollbar is not null)
        {
            VerticalScrollbar.Size = b.Height > 0 ? Math.Clamp(v.Height / b.Height, 0, 1) : 1;
            VerticalScrollbar.SetValueWithoutNotify(n.Y);
        }
        if (n != _lastNormalized && !(float.IsNaN(n.X) && float.IsNaN(_lastNormalized.X)))
        {
            bool first = float.IsNaN(_lastNormalized.X) && float.IsNaN(_lastNormalized.Y);
            _lastNormalized = n;
            if (!first) OnValueChanged.Invoke(n);
        }
    }

    /// <summary>0 = left / bottom edge of the content in view, 1 = right / top edge.</summary>
    public float HorizontalNormalizedPosition
    {
        // With content 300 wide, a view of 100 and 50 hidden on the left, this gives 50 / 200 =
        // 0.25. When nothing is hidden the division by zero is avoided and the answer is 0 or 1.
        get { var b = ContentBounds(); var v = ViewRect.Rect; return b.Width <= v.Width + 0.001f ? (v.XMin > b.XMin ? 1 : 0) : (v.XMin - b.XMin) / (b.Width - v.Width); }
        set => SetNormalized(value, 0);
    }
    public float VerticalNormalizedPosition
    {
        get { var b = ContentBounds(); var v = ViewRect.Rect; return b.Height <= v.Height + 0.001f ? (v.YMin > b.YMin ? 1 : 0) : (v.YMin - b.YMin) / (b.Height - v.Height); }
        set => SetNormalized(value, 1);
    }
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>
    /// Reverses the getters by putting the content's low edge value * hidden before the view's. The
    /// value is not clamped, so 1.2 pushes the content past its edge. A shift under 0.01 is ignored
    /// and leaves the glide running.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        var b = ContentBounds(); var v = ViewRect.Rect;
        float hidden = axis == 0 ? b.Width - v.Width : b.Height - v.Height;
        float contentMin = axis == 0 ? b.XMin : b.YMin;
        float viewMin = axis == 0 ? v.XMin : v.YMin;
        float newMin = viewMin - value * hidden;
        float delta = newMin - contentMin;
        if (MathF.Abs(delta) < 0.01f) return;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        Content.AnchoredPosition = pos;
        Velocity = Vector2.Zero;
    }

    public void StopMovement() => Velocity = Vector2.Zero;
}

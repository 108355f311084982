using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>
/// A transform for user-interface objects: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own rectangle), an anchored position (pivot relative to the anchor reference point)
/// and a size delta (size minus the anchors' span). Y points up, as in the canvas's space.
/// <para>The base transform's local position is kept equal to the pivot's position relative to the parent's pivot,
/// so world conversions, tweens of the local position and <c>SetParent</c> all work: a write to the local position
/// moves the anchored position by the same amount.</para>
/// </summary>
public class RectTransform : Transform
{
    /// <summary>Bumped by any change that can move or resize a rectangle (anchors, size, pivot, parent, order).</summary>
    internal static int LayoutVersion;

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _syncedLocal;
    private int _seenVersion = -1;
    private bool _reparented;

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); if (Set(ref _anchorMin, value)) Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); if (Set(ref _anchorMax, value)) Changed(); } }
    public Vector2 Pivot { get => _pivot; set { Sync(); if (Set(ref _pivot, value)) Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); if (Set(ref _sizeDelta, value)) Changed(); } }
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); if (Set(ref _anchoredPosition, value)) { _seenVersion = -1; Sync(); } }
    }
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); var lp = LocalPosition; if (lp.Z != value.Z) base.LocalPosition = lp with { Z = value.Z }; }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }
    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            var size = ComputeSize(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        if (axis == 0) SizeDelta = _sizeDelta with { X = size - parent.Width * (_anchorMax.X - _anchorMin.X) };
        else SizeDelta = _sizeDelta with { Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y) };
    }

    /// <summary>Stretches to fill the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Sync();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left + _sizeDelta.X * _pivot.X, bottom + _sizeDelta.Y * _pivot.Y);
        Changed();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }
    public Vector3[] GetWorldCorners() { var c = new Vector3[4]; GetWorldCorners(c); return c; }

    /// <summary>Axis-aligned bounds of the rectangle in world (canvas pixel, y up) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>True when a world point (canvas pixels, y up) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var inv = WorldToLocalMatrix;
        var p = Vector3.Transform(new Vector3(world, 0), inv);
        return Rect.Contains(new Vector2(p.X, p.Y));
    }

    /// <summary>The local point (relative to the pivot) under a world point.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Sync();
        var p = Vector3.Transform(new Vector3(world, 0), WorldToLocalMatrix);
        return new Vector2(p.X, p.Y);
    }
    public Vector2 LocalToWorld(Vector2 local)
    {
        Sync();
        var p = Vector3.Transform(new Vector3(local, 0), LocalToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Brings the base transform's local position up to date with the layout (and adopts outside writes).</summary>
    public void Sync()
    {
        var lp = LocalPosition;
        // Nothing moved since the last sync: a parent's own position never changes a child's local position,
        // and everything that changes a rectangle's size or anchoring bumps the layout version.
        if (_seenVersion == LayoutVersion && !_reparented && lp.X == _syncedLocal.X && lp.Y == _syncedLocal.Y) return;
        var parentRt = Parent as RectTransform;
        parentRt?.Sync();
        if (_reparented)
        {
            _reparented = false;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect());
            _syncedLocal = new Vector2(lp.X, lp.Y);
            _seenVersion = -1;
        }
        else if (lp.X != _syncedLocal.X || lp.Y != _syncedLocal.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _syncedLocal.X, lp.Y - _syncedLocal.Y);
            _syncedLocal = new Vector2(lp.X, lp.Y);
        }
        if (_seenVersion == LayoutVersion) return;
        _seenVersion = LayoutVersion;
        var want = _anchoredPosition + AnchorReference(ParentRect());
        if (want.X != lp.X || want.Y != lp.Y) base.LocalPosition = new Vector3(want, lp.Z);
        _syncedLocal = want;
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(parent.X + parent.Width * a.X, parent.Y + parent.Height * a.Y);
    }

    private Vector2 ComputeSize(Rect parent)
        => new(parent.Width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, parent.Height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private static bool Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return false;
        field = value;
        return true;
    }

    private void Changed()
    {
        LayoutVersion++;
        _seenVersion = -1;
        Sync();
    }

    /// <summary>Marks every rectangle for a layout refresh (a canvas changed its screen size).</summary>
    public static void InvalidateAll() => LayoutVersion++;

    protected override void OnParentChanged()
    {
        var lp = LocalPosition;
        if (lp.X != _syncedLocal.X || lp.Y != _syncedLocal.Y) _reparented = true;
        LayoutVersion++;
        _seenVersion = -1;
    }

    protected override void OnSiblingOrderChanged() => LayoutVersion++;
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The mission map's scroll view: drag pans the map; a pinch (the mouse wheel on the desktop) zooms it about the
/// fingers (the pointer) between <see cref="minScale"/> and <see cref="maxScale"/>, both excluded. A drag is not passed
/// on while two or more fingers are down, and restarts where the last finger is after a pinch, so the map never jumps.
/// </summary>
public class NavigationMapScrollView : ScrollRect, IPinchHandler
{
    public float maxScale = 3f;
    public float minScale = 0.7f;
    /// <summary>Fingers seen during the last drag.</summary>
    public int touchNum;
    public float preX, preY;

    public override void OnBeginDrag(PointerEventData e)
    {
        if (e.TouchCount < 2) base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (e.TouchCount >= 2)
        {
            touchNum = e.TouchCount;
            return;
        }
        if (touchNum >= 2)
        {
            touchNum = 1;
            base.OnBeginDrag(e);
            return;
        }
        base.OnDrag(e);
    }

    protected override void LateUpdate()
    {
        if (Input.TouchCount <= 1) RecentrePivot();
        base.LateUpdate();
        KeepCentreOnMap();
    }

    /// <summary>Width kept free on the view's right (the job list), so "the middle" is the middle of what the map shows.</summary>
    public Func<float> reservedRight = () => 0f;

    /// <summary>The part of the content (from its middle, unscaled) whose points may come to the middle of the free view.</summary>
    public Rect? panArea;

    /// <summary>
    /// The map pans freely enough that any point of <see cref="panArea"/> (every city) can come to the middle of the free
    /// part of the view, and no further.
    /// </summary>
    public void KeepCentreOnMap()
    {
        if (Content is null) return;
        var view = ViewRect.Rect;
        var c = Content;
        var s = c.LocalScale;
        var size = new Vector2(c.Rect.Width * s.X, c.Rect.Height * s.Y);
        var area = panArea ?? new Rect(-c.Rect.Width / 2, -c.Rect.Height / 2, c.Rect.Width, c.Rect.Height);
        // The free view's middle, in the content's anchoring (anchored at the view's top left).
        var centre = new Vector2((view.Width - reservedRight()) * 0.5f - view.Width * c.AnchorMin.X, view.Height * (0.5f - c.AnchorMin.Y));
        var pivotOffset = new Vector2((c.Pivot.X - 0.5f) * size.X, (c.Pivot.Y - 0.5f) * size.Y);
        var pos = c.AnchoredPosition - pivotOffset;
        // The content's middle lies at centre − p × s for the point p of the content under the free middle.
        var min = centre - new Vector2(area.XMax * s.X, area.YMax * s.Y);
        var max = centre - new Vector2(area.XMin * s.X, area.YMin * s.Y);
        var clamped = Vector2.Clamp(pos, min, max);
        if (clamped != pos)
        {
            c.AnchoredPosition = clamped + pivotOffset;
            StopMovement();
        }
    }

    /// <summary>Puts the content's pivot back in its middle without moving anything on screen.</summary>
    public void RecentrePivot()
    {
        if (Content is null) return;
        var old = Content.Pivot;
        if (old == new Vector2(0.5f, 0.5f)) return;
        SetPivotKeepingPlace(new Vector2(0.5f, 0.5f));
    }

    private void SetPivotKeepingPlace(Vector2 pivot)
    {
        var c = Content!;
        var old = c.Pivot;
        var size = c.Rect.Size;
        var s = c.LocalScale;
        c.Pivot = pivot;
        c.AnchoredPosition += new Vector2((pivot.X - old.X) * size.X * s.X, (pivot.Y - old.Y) * size.Y * s.Y);
    }

    /// <summary>Zoom about the pointer: the pivot moves under it, then the scale changes by <paramref name="factor"/> when the result stays inside the limits.</summary>
    public void OnPinch(PointerEventData e, float factor)
    {
        if (Content is null) return;
        var local = Content.WorldToLocal(e.WorldPosition);
        var r = Content.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        // The normalised place of the pointer inside the content becomes the pivot.
        var pivot = new Vector2(Math.Clamp((local.X - r.X) / r.Width, 0f, 1f), Math.Clamp((local.Y - r.Y) / r.Height, 0f, 1f));
        SetPivotKeepingPlace(pivot);
        ApplyScale(Content.LocalScale.X * factor);
        StopMovement();
    }

    /// <summary>Applies a new scale to x and y only when it lies strictly between the limits; returns whether it did.</summary>
    public bool ApplyScale(float scale)
    {
        if (Content is null || !(scale > minScale && scale < maxScale)) return false;
        Content.LocalScale = new Vector3(scale, scale, Content.LocalScale.Z);
        return true;
    }
}

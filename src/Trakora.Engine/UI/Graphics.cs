using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>What a sprite is: a picture file, or a shape drawn in code (the skin's panels, buttons and icons).</summary>
public enum SpriteShape { Texture, Rectangle, RoundedRect, Circle, Ring, Cross, Check, ArrowLeft, ArrowRight, ArrowDown, Triangle, TriangleRight }

/// <summary>
/// A picture for an <see cref="Image"/>: a file under assets (drawn by the window host, loaded on first use) or a
/// shape drawn in code. Immutable; share freely.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    public SpriteShape Shape { get; init; } = SpriteShape.Rectangle;
    /// <summary>Path of the picture, relative to the assets folder (Texture sprites).</summary>
    public string? TexturePath { get; init; }
    /// <summary>Part of the picture in pixels (null: all of it).</summary>
    public Rect? Region { get; init; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
    /// <summary>Corner radius of RoundedRect, or the ring's thickness as a fraction of the radius (Ring).</summary>
    public float Radius { get; init; } = 16f;
    /// <summary>Outline drawn inside the edge, in canvas units (0: none).</summary>
    public float Outline { get; init; }
    public Color OutlineColor { get; init; } = Color.White;
    /// <summary>Size of the picture (Texture) or a natural size for shapes.</summary>
    public Vector2 NativeSize { get; init; } = new(100, 100);

    public static Sprite FromFile(string path, Vector2 size, Vector4 border = default, string? name = null)
        => new() { Shape = SpriteShape.Texture, TexturePath = path, NativeSize = size, Border = border, Name = name ?? Path.GetFileNameWithoutExtension(path) };
    public static Sprite Rounded(float radius, float outline = 0, Color? outlineColor = null, string name = "rounded")
        => new() { Shape = SpriteShape.RoundedRect, Radius = radius, Outline = outline, OutlineColor = outlineColor ?? Color.White, Name = name };
    public static Sprite OfShape(SpriteShape shape, string? name = null, float radius = 0.25f)
        => new() { Shape = shape, Name = name ?? shape.ToString(), Radius = radius };

    public override string ToString() => Name;
}

/// <summary>A rectangle on screen, possibly rotated: the pivot's screen position, the rectangle's top-left corner
/// relative to the pivot (unrotated, pixels, y down), its size in pixels and its clockwise rotation in degrees.</summary>
public readonly record struct UIQuad(Vector2 Pivot, Vector2 TopLeftOffset, Vector2 Size, float Rotation)
{
    public Vector2 TopLeft => Pivot + TopLeftOffset;
    public Rect ScreenRect => new(TopLeft.X, TopLeft.Y, Size.X, Size.Y);
}

/// <summary>Where the UI draws. The window host's painter draws with the window library; tests can record.</summary>
public abstract class UIPainter
{
    public abstract void FillRect(in UIQuad q, Color color);
    public abstract void RoundedRect(in UIQuad q, float radiusPx, Color color, float outlinePx, Color outline);
    /// <summary>A circle sector or ring; angles in degrees clockwise from 12 o'clock.</summary>
    public abstract void Ring(Vector2 center, float inner, float outer, float startAngle, float endAngle, Color color);
    public abstract void Line(Vector2 a, Vector2 b, float thickness, Color color);
    public abstract void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A picture (part <paramref name="uv"/> in 0..1 of the sprite's region) over the quad; sliced with borders in pixels.</summary>
    public abstract void Texture(Sprite sprite, Rect uv, in UIQuad q, Color tint, Vector4 borderPx);
    /// <summary>A picture handed over by code (render targets, minimap): a texture id the renderer knows.</summary>
    public abstract void RawTexture(object texture, Rect uv, in UIQuad q, Color tint);
    /// <summary>A line of text with its top-left corner at the given screen point.</summary>
    public abstract void Text(string text, Vector2 topLeft, float fontSizePx, Color color, float spacingPx);
    public abstract void PushClip(Rect screenRect);
    public abstract void PopClip();
    /// <summary>Number of primitives drawn since the start of the frame (diagnostics and benchmarks).</summary>
    public int DrawCount { get; protected set; }
    public virtual void BeginFrame() => DrawCount = 0;
}

/// <summary>The base of everything a canvas draws: a colour, whether it takes pointer hits, and a paint step.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    public Color Color { get => _color; set => _color = value; }
    /// <summary>Whether the pointer can hit this graphic (and so the handlers above it).</summary>
    public bool RaycastTarget = true;
    /// <summary>The selectable transition's tint, multiplied into the colour.</summary>
    internal Color Tint = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    public float Alpha { get => _color.A; set => _color = _color with { A = value }; }

    /// <summary>The colour this graphic draws with: its colour x tint x the canvas groups' alpha.</summary>
    protected Color EffectiveColor(float groupAlpha)
    {
        var c = _color * Tint;
        return c with { A = c.A * groupAlpha };
    }

    protected internal override void Awake()
    {
        if (Transform is not Trakora.Engine.UI.RectTransform)
            Log.Error($"{GetType().Name} on '{Name}' needs a RectTransform: make the object with SceneObject.Create<RectTransform>(name).");
    }

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    public abstract void Paint(UIPainter p, float alpha);

    /// <summary>True when the world point (canvas pixels, y up) hits this graphic.</summary>
    public virtual bool HitTest(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    /// <summary>The quad of a part of this graphic's rectangle (local coordinates relative to the pivot).</summary>
    public UIQuad QuadOf(Rect local)
    {
        var rt = RectTransform;
        rt.Sync();
        var m = rt.LocalToWorldMatrix;
        var pivotWorld = new Vector2(m.M41, m.M42);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        float rot = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        var pivotScreen = UIScreen.WorldToScreen(pivotWorld);
        // Top-left of the part in unrotated pixels relative to the pivot, y down.
        var tl = new Vector2(local.XMin * sx, -local.YMax * sy);
        return new UIQuad(pivotScreen, tl, new Vector2(local.Width * sx, local.Height * sy), -rot);
    }

    /// <summary>The world scale along x (canvas scale x own scales): converts canvas units to pixels.</summary>
    public float PixelScale
    {
        get { var m = RectTransform.LocalToWorldMatrix; return new Vector2(m.M11, m.M12).Length(); }
    }

    /// <summary>Width and height the layout would like (layout groups ask this).</summary>
    public virtual Vector2 PreferredSize => RectTransform.Size;
}

public enum ImageType { Simple, Sliced, Filled, Tiled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain rectangle) in a colour: simple, nine-sliced, or filled horizontally, vertically or radially.</summary>
public class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    private float _fillAmount = 1f;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect;

    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SizeDelta = Sprite.NativeSize;
    }

    public override Vector2 PreferredSize => Sprite?.NativeSize ?? RectTransform.Size;

    public override void Paint(UIPainter p, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A <= 0.001f) return;
        var rect = RectTransform.Rect;
        if (PreserveAspect && Sprite is { } ps && ps.NativeSize.X > 0 && ps.NativeSize.Y > 0)
        {
            float aspect = ps.NativeSize.X / ps.NativeSize.Y;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) { float nw = h * aspect; rect = new Rect(rect.X + (w - nw) / 2, rect.Y, nw, h); }
            else { float nh = w / aspect; rect = new Rect(rect.X, rect.Y + (h - nh) / 2, w, nh); }
        }
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360) { PaintRadial(p, rect, color); return; }
        var uv = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = rect.Width * _fillAmount;
                if (FillOrigin == 1) { rect = new Rect(rect.XMax - w, rect.Y, w, rect.Height); uv = new Rect(1 - _fillAmount, 0, _fillAmount, 1); }
                else { rect = rect with { Width = w }; uv = new Rect(0, 0, _fillAmount, 1); }
            }
            else
            {
                float h = rect.Height * _fillAmount;
                if (FillOrigin == 1) { rect = new Rect(rect.X, rect.YMax - h, rect.Width, h); uv = new Rect(0, 0, 1, _fillAmount); }
                else { rect = rect with { Height = h }; uv = new Rect(0, 1 - _fillAmount, 1, _fillAmount); }
            }
        }
        var q = QuadOf(rect);
        PaintShape(p, q, color, uv);
    }

    private void PaintShape(UIPainter p, in UIQuad q, Color color, Rect uv)
    {
        var s = Sprite;
        float px = PixelScale;
        switch (s?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.Rectangle:
                p.FillRect(q, color);
                if (s is { Outline: > 0 }) p.RoundedRect(q, 0, Color.Clear, s.Outline * px, s.OutlineColor * new Color(1, 1, 1, color.A));
                break;
            case SpriteShape.RoundedRect:
                p.RoundedRect(q, s!.Radius * px, color, s.Outline * px, s.OutlineColor with { A = s.OutlineColor.A * color.A });
                break;
            case SpriteShape.Circle:
            {
                var c = q.TopLeft + q.Size / 2;
                p.Ring(c, 0, MathF.Min(q.Size.X, q.Size.Y) / 2, 0, 360, color);
                break;
            }
            case SpriteShape.Ring:
            {
                var c = q.TopLeft + q.Size / 2;
                float r = MathF.Min(q.Size.X, q.Size.Y) / 2;
                p.Ring(c, r * (1 - s!.Radius), r, 0, 360, color);
                break;
            }
            case SpriteShape.Texture:
                p.Texture(s!, uv, q, color, Type == ImageType.Sliced ? s!.Border * px : default);
                break;
            default:
                IconPainter.Paint(p, s!.Shape, q, color);
                break;
        }
    }

    private void PaintRadial(UIPainter p, Rect rect, Color color)
    {
        if (_fillAmount <= 0) return;
        var q = QuadOf(rect);
        var c = q.TopLeft + q.Size / 2;
        float r = MathF.Min(q.Size.X, q.Size.Y) / 2;
        float start = FillOrigin * 90f + q.Rotation;
        float sweep = 360f * _fillAmount;
        float inner = Sprite is { Shape: SpriteShape.Ring } s ? r * (1 - s.Radius) : 0;
        if (FillClockwise) p.Ring(c, inner, r, start, start + sweep, color);
        else p.Ring(c, inner, r, start - sweep, start, color);
    }
}

/// <summary>Draws the skin's small code-drawn icons.</summary>
internal static class IconPainter
{
    public static void Paint(UIPainter p, SpriteShape shape, in UIQuad q, Color color)
    {
        var tl = q.TopLeft; var sz = q.Size;
        Vector2 P(float x, float y) => tl + new Vector2(x * sz.X, y * sz.Y);
        float th = MathF.Max(2f, MathF.Min(sz.X, sz.Y) * 0.14f);
        switch (shape)
        {
            case SpriteShape.Cross:
                p.Line(P(0.2f, 0.2f), P(0.8f, 0.8f), th, color);
                p.Line(P(0.8f, 0.2f), P(0.2f, 0.8f), th, color);
                break;
            case SpriteShape.Check:
                p.Line(P(0.18f, 0.52f), P(0.42f, 0.76f), th, color);
                p.Line(P(0.42f, 0.76f), P(0.84f, 0.26f), th, color);
                break;
            case SpriteShape.ArrowLeft:
                p.Line(P(0.65f, 0.15f), P(0.3f, 0.5f), th, color);
                p.Line(P(0.3f, 0.5f), P(0.65f, 0.85f), th, color);
                break;
            case SpriteShape.ArrowRight:
                p.Line(P(0.35f, 0.15f), P(0.7f, 0.5f), th, color);
                p.Line(P(0.7f, 0.5f), P(0.35f, 0.85f), th, color);
                break;
            case SpriteShape.ArrowDown:
                p.Triangle(P(0.2f, 0.35f), P(0.5f, 0.7f), P(0.8f, 0.35f), color);
                break;
            case SpriteShape.Triangle:
                p.Triangle(P(0.5f, 0.1f), P(0.1f, 0.9f), P(0.9f, 0.9f), color);
                break;
            case SpriteShape.TriangleRight:   // a play mark
                p.Triangle(P(0.15f, 0.1f), P(0.15f, 0.9f), P(0.9f, 0.5f), color);
                break;
            default:
                p.FillRect(q, color);
                break;
        }
    }
}

/// <summary>A texture handed over by code (a render target, a downloaded picture), with a UV part.</summary>
public class RawImage : Graphic
{
    /// <summary>The renderer's texture object; null draws a plain rectangle in the colour.</summary>
    public object? Texture;
    public Rect UvRect = new(0, 0, 1, 1);

    public override void Paint(UIPainter p, float alpha)
    {
        var color = EffectiveColor(alpha);
        if (color.A <= 0.001f) return;
        var q = QuadOf(RectTransform.Rect);
        if (Texture is null) p.FillRect(q, color);
        else p.RawTexture(Texture, UvRect, q, color);
    }
}

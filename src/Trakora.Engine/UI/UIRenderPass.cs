using System.Numerics;
using Raylib_cs;
using Trakora.Engine.Rendering;
using Trakora.Engine.Rendering.Text;
using Color = Trakora.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Trakora.Engine.UI;

/// <summary>Draws every canvas, bottom sorting order first, over the 3D view (render order 100). Window host only.</summary>
public sealed class UIRenderPass : IRenderPass
{
    public static readonly UIRenderPass Instance = new();
    public int Order => 100;
    private readonly RaylibPainter _painter = new();
    private readonly List<DrawItem> _items = new();
    private readonly DrawBatching _order = new();
    /// <summary>Reorders non-overlapping graphics so that ones sharing a texture draw together (fewer draw calls).</summary>
    public bool Batching = true;

    /// <summary>Primitives drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Milliseconds of the last frame's pass before the batch flush (layout, ordering, raylib calls), and of the flush.</summary>
    public double LastSubmitMs { get; private set; }
    public double LastFlushMs { get; private set; }

    public void Render(RenderContext ctx)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        UIScreen.Size = new Vector2(ctx.Width, ctx.Height);
        // The full layout ran before the Update hooks; one pass here takes in what they changed.
        UISystem.UpdateLayout(passes: 1);
        _painter.BeginFrame();
        foreach (var canvas in Canvas.SortedRootCanvases())
        {
            _items.Clear();
            UISystem.CollectDrawList(canvas, _items);
            if (Batching) _order.Reorder(_items);
            DrawItems(_painter, _items);
        }
        LastDrawCount = _painter.DrawCount;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Hand the queued quads to the GPU now: a screenshot read right after the passes must see them.
        Rlgl.DrawRenderBatchActive();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSubmitMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastFlushMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>Paints a draw list with its clip rectangles (shared with tools that draw a canvas on their own).</summary>
    public static void DrawItems(UIPainter painter, List<DrawItem> items)
    {
        Rect? current = null;
        bool clipping = false;
        foreach (var it in items)
        {
            if (it.Clip != current)
            {
                if (clipping) { painter.PopClip(); clipping = false; }
                current = it.Clip;
                if (current is { } c)
                {
                    var tl = UIScreen.WorldToScreen(new Vector2(c.XMin, c.YMax));
                    painter.PushClip(new Rect(tl.X, tl.Y, c.Width, c.Height));
                    clipping = true;
                }
            }
            if (!it.Graphic.IsAlive) continue;
            it.Graphic.Paint(painter, it.Alpha);
        }
        if (clipping) painter.PopClip();
    }
}

/// <summary>
/// Groups a canvas's graphics by what they draw with (shapes, the font, each picture) without changing what is seen:
/// a graphic may move before later ones only when their bounds do not overlap. Each graphic gets a depth one above
/// the deepest earlier graphic it overlaps that draws with something else (equal for the same kind), and the list is
/// sorted by depth, then kind, then tree order - the way retained UI toolkits batch.
/// </summary>
public sealed class DrawBatching
{
    private Rect[] _bounds = Array.Empty<Rect>();
    private int[] _depth = Array.Empty<int>();
    private int[] _key = Array.Empty<int>();
    private readonly Dictionary<string, int> _textureKeys = new();
    private readonly List<int> _index = new();
    private readonly List<DrawItem> _copy = new();

    public void Reorder(List<DrawItem> items)
    {
        int n = items.Count;
        if (n < 2) return;
        if (_bounds.Length < n) { _bounds = new Rect[n * 2]; _depth = new int[n * 2]; _key = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            _bounds[i] = BoundsOf(it.Graphic);
            int kind = KindOf(it.Graphic);
            // Clip rectangles change the scissor, which also ends a batch: make them part of the kind.
            _key[i] = it.Clip is { } c ? HashCode.Combine(kind, c) : kind;
            int d = 0;
            var b = _bounds[i];
            for (int j = 0; j < i; j++)
            {
                if (_depth[j] + 1 <= d) continue;
                if (!b.Overlaps(_bounds[j])) continue;
                int need = _key[j] == _key[i] ? _depth[j] : _depth[j] + 1;
                if (need > d) d = need;
            }
            _depth[i] = d;
        }
        _index.Clear();
        for (int i = 0; i < n; i++) _index.Add(i);
        _index.Sort((a, b) => _depth[a] != _depth[b] ? _depth[a].CompareTo(_depth[b]) : _key[a] != _key[b] ? _key[a].CompareTo(_key[b]) : a.CompareTo(b));
        _copy.Clear();
        _copy.AddRange(items);
        for (int i = 0; i < n; i++) items[i] = _copy[_index[i]];
    }

    private int KindOf(Graphic g) => g switch
    {
        Text => 1,
        RawImage r => r.Texture is null ? 0 : 2 + (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Texture) & 0xFFFF),
        Image { Sprite: { Shape: SpriteShape.Texture, TexturePath: { } path } } => TextureKey(path),
        _ => 0,
    };

    private int TextureKey(string path)
    {
        if (!_textureKeys.TryGetValue(path, out var k)) _textureKeys[path] = k = 0x10000 + _textureKeys.Count;
        return k;
    }

    private static Rect BoundsOf(Graphic g)
    {
        var r = g.RectTransform.WorldRect;
        if (g is Text t)
        {
            // Text can reach past its rectangle (overflow, best fit rounding, glyph overhang).
            float pad = t.FontSize * g.PixelScale;
            if (t.HorizontalOverflow == HorizontalWrapMode.Overflow) r = new Rect(-1e6f, r.Y - pad, 2e6f, r.Height + 2 * pad);
            else r = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        }
        else
        {
            // Outlines and anti-aliased edges.
            r = new Rect(r.X - 2, r.Y - 2, r.Width + 4, r.Height + 4);
        }
        return r;
    }
}

/// <summary>Draws the UI's primitives with raylib. Window host only.</summary>
public sealed class RaylibPainter : UIPainter
{
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Stack<Rect> _clips = new();

    private static RlColor C(Color c) => c.ToRaylibColor();


    public override void FillRect(in UIQuad q, Color color)
    {
        DrawCount++;
        if (MathF.Abs(q.Rotation) < 0.01f) Raylib.DrawRectangleRec(Rl(q.ScreenRect), C(color));
        else Raylib.DrawRectanglePro(new Rectangle(q.Pivot.X, q.Pivot.Y, q.Size.X, q.Size.Y), -q.TopLeftOffset, q.Rotation, C(color));
    }

    public override void RoundedRect(in UIQuad q, float radiusPx, Color color, float outlinePx, Color outline)
    {
        var r = Rl(q.ScreenRect);
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        int radius = (int)MathF.Round(MathF.Min(radiusPx, m / 2));
        if (radius < 2 && outlinePx <= 0) { FillRect(q, color); return; }
        radius = Math.Max(radius, 2);
        if (color.A > 0.001f) NinePatch(_atlas.Rounded(radius, 0), radius, r, color);
        if (outlinePx > 0 && outline.A > 0.001f)
            NinePatch(_atlas.Rounded(radius, Math.Clamp((int)MathF.Round(outlinePx), 1, radius)), radius, r, outline);
    }

    /// <summary>Draws a rounded shape as nine stretched pieces of a small picture (far cheaper for a software
    /// rasteriser than raylib's many-triangle rounded rectangles).</summary>
    private void NinePatch(Rectangle source, int border, Rectangle dest, Color tint)
    {
        DrawCount++;
        var info = new NPatchInfo { Source = source, Left = border, Top = border, Right = border, Bottom = border, Layout = NPatchLayout.NinePatch };
        Raylib.DrawTextureNPatch(_atlas.Texture, info, dest, Vector2.Zero, 0, C(tint));
    }

    private readonly ShapeAtlas _atlas = new();

    public override void BeginFrame()
    {
        base.BeginFrame();
        _atlas.Ensure();
    }

    public override void Ring(Vector2 center, float inner, float outer, float startAngle, float endAngle, Color color)
    {
        DrawCount++;
        int seg = Math.Clamp((int)(MathF.Abs(endAngle - startAngle) / 6), 8, 90);
        if (inner <= 0) Raylib.DrawCircleSector(center, outer, startAngle - 90, endAngle - 90, seg, C(color));
        else Raylib.DrawRing(center, inner, outer, startAngle - 90, endAngle - 90, seg, C(color));
    }

    public override void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        DrawCount++;
        Raylib.DrawLineEx(a, b, thickness, C(color));
    }

    public override void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        DrawCount++;
        // raylib draws counter-clockwise triangles (on screen, y down) only.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    private Texture2D? Load(Sprite s)
    {
        var path = s.TexturePath;
        if (path is null) return null;
        if (_textures.TryGetValue(path, out var t)) return t;
        string? full = null;
        try { full = Path.IsPathRooted(path) ? path : Resources.AssetPath(path); }
        catch (ArgumentException e) { Log.Warning($"UI picture path refused: {e.Message}"); }
        Texture2D? tex = null;
        if (full is not null && File.Exists(full))
        {
            var loaded = Raylib.LoadTexture(full);
            if (loaded.Id != 0) { Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear); tex = loaded; }
        }
        if (tex is null) Log.Warning($"UI picture not found: {path}");
        _textures[path] = tex;
        return tex;
    }

    public override void Texture(Sprite sprite, Rect uv, in UIQuad q, Color tint, Vector4 borderPx)
    {
        var tex = Load(sprite);
        if (tex is not { } t) { FillRect(q, tint); return; }
        DrawCount++;
        var region = sprite.Region ?? new Rect(0, 0, t.Width, t.Height);
        var src = new Rectangle(region.X + uv.X * region.Width, region.Y + (1 - uv.Y - uv.Height) * region.Height, uv.Width * region.Width, uv.Height * region.Height);
        var dest = new Rectangle(q.Pivot.X, q.Pivot.Y, q.Size.X, q.Size.Y);
        if (borderPx != Vector4.Zero)
        {
            var b = sprite.Border;
            var info = new NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(t, info, dest, -q.TopLeftOffset, q.Rotation, C(tint));
        }
        else Raylib.DrawTexturePro(t, src, dest, -q.TopLeftOffset, q.Rotation, C(tint));
    }

    public override void RawTexture(object texture, Rect uv, in UIQuad q, Color tint)
    {
        Texture2D t; bool flip = false;
        switch (texture)
        {
            case Texture2D tx: t = tx; break;
            case RenderTexture2D rtex: t = rtex.Texture; flip = true; break;
            case Trakora.Engine.Rendering.Texture2D engineTex: t = Gpu.Texture(engineTex); flip = engineTex is RenderTexture; break;
            default: FillRect(q, tint); return;
        }
        DrawCount++;
        float sy = (1 - uv.Y - uv.Height) * t.Height, sh = uv.Height * t.Height;
        if (flip) { sy = uv.Y * t.Height; sh = -sh; }
        var src = new Rectangle(uv.X * t.Width, sy, uv.Width * t.Width, sh);
        Raylib.DrawTexturePro(t, src, new Rectangle(q.Pivot.X, q.Pivot.Y, q.Size.X, q.Size.Y), -q.TopLeftOffset, q.Rotation, C(tint));
    }

    public override void Text(string text, Vector2 topLeft, float fontSizePx, Color color, float spacingPx)
    {
        DrawCount++;
        FontAtlas.Default.Draw(text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), fontSizePx, color, spacingPx);
    }

    public override void PushClip(Rect screenRect)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect;
        _clips.Push(r);
        Apply(r);
    }

    public override void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Apply(Rect r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}

internal static class ColorRaylib
{
    public static RlColor ToRaylibColor(this Color c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}

/// <summary>
/// One texture for every code-drawn shape: a white block that raylib's own shape functions use (so rectangles, lines
/// and rings share a texture with the rounded pieces) and the rounded squares and rims, added as new radii appear.
/// Sharing one texture keeps the UI's shapes in one batch. Window host only.
/// </summary>
internal sealed unsafe class ShapeAtlas
{
    private const int Size = 1024, Pad = 2;
    private Texture2D _texture;
    private Raylib_cs.Image _image;
    private readonly Dictionary<(int, int), Rectangle> _entries = new();
    private int _x = 8, _y = 0, _rowHeight = 8;
    private bool _dirty;

    public Texture2D Texture => _texture;

    public void Ensure()
    {
        if (_texture.Id == 0)
        {
            _image = Raylib.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
            Raylib.ImageDrawRectangle(ref _image, 0, 0, 6, 6, new RlColor(255, 255, 255, 255));
            _texture = Raylib.LoadTextureFromImage(_image);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetShapesTexture(_texture, new Rectangle(2, 2, 2, 2));
        }
        if (_dirty)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UpdateTexture(_texture, _image.Data);
            _dirty = false;
        }
    }

    /// <summary>The atlas part holding a white rounded square of this radius (2r+2 pixels), or its rim.</summary>
    public Rectangle Rounded(int radius, int thickness)
    {
        if (_entries.TryGetValue((radius, thickness), out var r)) return r;
        int size = 2 * radius + 2;
        if (size + Pad > Size) { radius = (Size - Pad) / 2 - 1; size = 2 * radius + 2; }
        if (_x + size + Pad > Size) { _x = 0; _y += _rowHeight + Pad; _rowHeight = 0; }
        if (_y + size + Pad > Size)
        {
            // Full: start over (the shapes drawn so far this frame keep their old pixels until the upload).
            _entries.Clear(); _x = 8; _y = 0; _rowHeight = 8;
            Raylib.ImageClearBackground(ref _image, new RlColor(255, 255, 255, 0));
            Raylib.ImageDrawRectangle(ref _image, 0, 0, 6, 6, new RlColor(255, 255, 255, 255));
        }
        int ox = _x + Pad, oy = _y + Pad;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                // Distance outside the rounded square's edge (negative inside).
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius;
                float cover = Math.Clamp(0.5f - d, 0, 1);
                if (thickness > 0) cover *= Math.Clamp(d + thickness + 0.5f, 0, 1);
                if (cover > 0) Raylib.ImageDrawPixel(ref _image, ox + x, oy + y, new RlColor(255, 255, 255, (int)MathF.Round(cover * 255)));
            }
        r = new Rectangle(ox, oy, size, size);
        _entries[(radius, thickness)] = r;
        _x += size + Pad;
        _rowHeight = Math.Max(_rowHeight, size + Pad);
        _dirty = true;
        // Upload at once so this frame's draws see it.
        Ensure();
        return r;
    }
}

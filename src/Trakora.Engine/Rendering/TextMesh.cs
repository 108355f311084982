using System.Numerics;
using Trakora.Engine.Rendering.Text;

namespace Trakora.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world (road signs, plates): lies in the object's local XY plane, reading along +X with +Y up,
/// seen from the -Z side (a camera looking along the object's +Z). One line is <see cref="CharacterSize"/> metres tall.
/// </summary>
public sealed class TextMesh : Behaviour, IDrawable, IBatchDrawer
{
    public string Text = "";
    public float CharacterSize = 1f;
    public float LineSpacing = 1f;
    /// <summary>Extra space between characters, in multiples of the line height.</summary>
    public float CharacterSpacing;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public TextAlignment Alignment = TextAlignment.Center;
    public Color Color = Color.White;
    /// <summary>Turns the text to face the camera (labels over objects); otherwise it keeps its transform's orientation.</summary>
    public bool FaceCamera;
    /// <summary>The atlas to draw with; the game's font when null.</summary>
    public FontAtlas? Font;

    private FontAtlas Atlas => Font ?? FontAtlas.Default;

    // Layout of the last text seen: its lines and their widths in pixels at the atlas size.
    private string? _laidText;
    private float _laidSpacing;
    private FontAtlas? _laidAtlas;
    private string[] _lines = Array.Empty<string>();
    private float[] _widths = Array.Empty<float>();

    private void Relayout()
    {
        var atlas = Atlas;
        if (ReferenceEquals(_laidText, Text) && _laidSpacing == CharacterSpacing && _laidAtlas == atlas) return;
        float px = atlas.BaseSize;
        _lines = Text.Split('\n');
        _widths = _lines.Select(l => atlas.Measure(l, px, CharacterSpacing * px).X).ToArray();
        _laidText = Text; _laidSpacing = CharacterSpacing; _laidAtlas = atlas;
    }

    /// <summary>Size of the text block in metres (works without a window).</summary>
    public Vector2 Size
    {
        get
        {
            if (string.IsNullOrEmpty(Text)) return Vector2.Zero;
            Relayout();
            float px = Atlas.BaseSize;
            float height = px + (_lines.Length - 1) * px * FontAtlas.LineHeight * LineSpacing;
            return new Vector2(_widths.Max(), height) * (CharacterSize / px);
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);

    void IDrawable.Collect(RenderQueue queue, Camera camera)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var size = Size;
        float r = MathF.Max(size.X, size.Y) * Transform.LossyScale.Length();
        if (!queue.Frustum.Intersects(new Bounds(Transform.Position, new Vector3(2 * r)))) return;
        queue.Batched.Add(this);
    }

    void IBatchDrawer.DrawBatched(in BatchView view)
    {
        var atlas = Atlas;
        atlas.Request(Text);
        var texture = atlas.EnsureTexture();
        float px = atlas.BaseSize, k = CharacterSize / px;
        Relayout();
        var lines = _lines;
        var widths = _widths;
        float blockW = widths.Max(), lineH = px * FontAtlas.LineHeight * LineSpacing;
        float blockH = px + (lines.Length - 1) * lineH;
        int col = (int)Anchor % 3, row = (int)Anchor / 3;
        float ax = col * 0.5f * blockW, ay = row * 0.5f * blockH;
        var world = Transform.LocalToWorldMatrix;
        if (FaceCamera)
        {
            // Keep position and scale; take the camera's right and up as the text's axes (reading left to right on screen).
            var scale = Transform.LossyScale;
            var r = view.Right * scale.X; var u = view.Up * scale.Y; var f = view.Forward * scale.Z; var p = Transform.Position;
            world = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, p.X, p.Y, p.Z, 1);
        }
        var tint = Color.ToRaylib();
        float tw = texture.Width, th = texture.Height;
        var quads = FontAtlas.QuadBuffer;
        Renderer.BeginQuads(texture.Id);
        for (int li = 0; li < lines.Length; li++)
        {
            quads.Clear();
            atlas.Layout(lines[li], px, CharacterSpacing * px, quads);
            float x0 = Alignment switch { TextAlignment.Left => 0, TextAlignment.Center => (blockW - widths[li]) / 2, _ => blockW - widths[li] };
            float y0 = li * lineH;
            foreach (var q in quads)
            {
                var d = q.Dest;
                float l = (x0 + d.X - ax) * k, rr = (x0 + d.X + d.Width - ax) * k;
                float top = -(y0 + d.Y - ay) * k, bottom = -(y0 + d.Y + d.Height - ay) * k;
                var s = q.Source;
                var uv = new Vector4(s.X / tw, s.Y / th, (s.X + s.Width) / tw, (s.Y + s.Height) / th);
                Renderer.Quad(
                    Vector3.Transform(new Vector3(l, bottom, 0), world), Vector3.Transform(new Vector3(rr, bottom, 0), world),
                    Vector3.Transform(new Vector3(rr, top, 0), world), Vector3.Transform(new Vector3(l, top, 0), world), uv, tint);
            }
        }
        Renderer.EndQuads();
    }
}

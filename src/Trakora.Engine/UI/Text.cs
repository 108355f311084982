using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>Measures text. The window host plugs in the font atlas; headless runs use the same atlas when it can
/// read the font, else an estimate (CJK characters one em wide, others about half).</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line in pixels at the given size and extra spacing between characters.</summary>
    Vector2 Measure(string text, float fontSize, float spacing);
}

public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, float spacing)
    {
        float w = 0; int n = 0;
        foreach (var r in text.EnumerateRunes()) { w += CharWidth(r.Value) * fontSize; n++; }
        if (n > 1) w += spacing * (n - 1);
        return new Vector2(w, fontSize);
    }
    public static float CharWidth(int cp) => cp switch
    {
        ' ' => 0.3f,
        >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x3000 and <= 0x303F => 1f,
        >= 'A' and <= 'Z' or >= '0' and <= '9' => 0.6f,
        _ => 0.5f,
    };
}

/// <summary>Measures with the game's font atlas (works without a window).</summary>
public sealed class FontAtlasMeasurer : ITextMeasurer
{
    private readonly Trakora.Engine.Rendering.Text.FontAtlas _atlas;
    public FontAtlasMeasurer(Trakora.Engine.Rendering.Text.FontAtlas atlas) { _atlas = atlas; }
    public Vector2 Measure(string text, float fontSize, float spacing) => _atlas.Measure(text, fontSize, spacing);

    public static FontAtlasMeasurer? TryCreate()
    {
        try
        {
            if (!File.Exists(Trakora.Engine.Rendering.Text.FontAtlas.DefaultFontPath)) return null;
            return new FontAtlasMeasurer(Trakora.Engine.Rendering.Text.FontAtlas.Default);
        }
        catch (Exception e)
        {
            Log.Warning($"Font atlas unavailable for measuring, using estimates: {e.Message}");
            return null;
        }
    }
}

/// <summary>The text measurer every label uses, with a per-character width cache.</summary>
public static class TextMetrics
{
    private static ITextMeasurer? _measurer;
    private static readonly Dictionary<(int, float), float> Widths = new();

    /// <summary>The font atlas when the font file can be read, else the estimate.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer ??= (ITextMeasurer?)FontAtlasMeasurer.TryCreate() ?? new EstimatedTextMeasurer();
        set { _measurer = value; Widths.Clear(); RectTransform.InvalidateAll(); }
    }

    /// <summary>Advance of one character at a font size (without spacing).</summary>
    public static float CharAdvance(int codepoint, float fontSize)
    {
        if (Widths.TryGetValue((codepoint, fontSize), out var w)) return w;
        w = Measurer.Measure(char.ConvertFromUtf32(codepoint), fontSize, 0).X;
        if (Widths.Count > 20000) Widths.Clear();
        Widths[(codepoint, fontSize)] = w;
        return w;
    }

    public static float LineWidth(ReadOnlySpan<char> line, float fontSize, float spacing)
    {
        float w = 0; int n = 0;
        foreach (var r in line.EnumerateRunes()) { w += CharAdvance(r.Value, fontSize); n++; }
        return n > 1 ? w + spacing * (n - 1) : w;
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> (infinite: only at line feeds).
    /// CJK text breaks between any two characters; Latin words break at spaces when they can.</summary>
    public static List<string> Wrap(string text, float fontSize, float spacing, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsInfinity(maxWidth) || LineWidth(para, fontSize, spacing) <= maxWidth) { lines.Add(para); continue; }
            int start = 0;
            float w = 0; int lastSpace = -1; int count = 0;
            int i = 0;
            while (i < para.Length)
            {
                int len = char.IsSurrogatePair(para, i) ? 2 : 1;
                int cp = char.ConvertToUtf32(para, i);
                float adv = CharAdvance(cp, fontSize) + (count > 0 ? spacing : 0);
                if (count > 0 && w + adv > maxWidth)
                {
                    int breakAt = i;
                    if (cp != ' ' && lastSpace > start && IsLatin(cp)) breakAt = lastSpace + 1;
                    else breakAt = KeepPunctuation(para, start, breakAt);
                    lines.Add(para[start..breakAt].TrimEnd(' '));
                    start = breakAt;
                    while (start < para.Length && para[start] == ' ') start++;
                    i = start; w = 0; count = 0; lastSpace = -1;
                    continue;
                }
                if (cp == ' ') lastSpace = i;
                w += adv; count++; i += len;
            }
            if (start < para.Length || lines.Count == 0) lines.Add(para[start..]);
        }
        return lines;
    }

    private static bool IsLatin(int cp) => cp < 0x2E80;

    /// <summary>Closing marks a line must not start with, and opening marks it must not end with (Chinese line breaking).</summary>
    private const string NoLineStart = "。，、；：？！）》」』】〉”’…—·.,;:?!)%";
    private const string NoLineEnd = "（《「『【〈“‘(";

    /// <summary>
    /// Moves a break between two CJK characters so that no line starts with a closing mark or ends with an opening one:
    /// the character before the mark goes down with it. A line keeps at least one character.
    /// </summary>
    private static int KeepPunctuation(string para, int start, int breakAt)
    {
        int at = breakAt;
        while (at - 1 > start && at < para.Length && NoLineStart.Contains(para[at])) at--;
        if (at < para.Length && NoLineStart.Contains(para[at])) at = breakAt;   // only marks before it: nothing to take down
        while (at - 1 > start && NoLineEnd.Contains(para[at - 1])) at--;
        return at;
    }
}

/// <summary>A label: one font (CJK and Latin), size, colour, alignment, wrapping and best fit.</summary>
public class Text : Graphic
{
    private string _text = "";
    public string Value { get => _text; set => _text = value ?? ""; }
    public int FontSize = 32;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    public bool ResizeTextForBestFit;
    public int ResizeTextMinSize = 10;
    public int ResizeTextMaxSize = 40;
    public float LineSpacing = 1f;
    /// <summary>Extra space between characters, in canvas units.</summary>
    public float CharacterSpacing;
    public FontStyle FontStyle = FontStyle.Normal;
    /// <summary>A dark copy drawn behind, offset by this many units (0: none).</summary>
    public float ShadowOffset;
    public Color ShadowColor = new(0, 0, 0, 0.5f);

    private (string Text, int Size, float Width, float Height, bool Wrap, bool Fit) _layoutKey;
    private List<string> _lines = new();
    private float[] _widths = Array.Empty<float>();
    private int _usedSize;

    public Text() { RaycastTarget = false; }

    /// <summary>Line height in units for a font size.</summary>
    public float LineHeight(int size) => size * Trakora.Engine.Rendering.Text.FontAtlas.LineHeight * LineSpacing;

    /// <summary>The font size actually used (best fit may shrink it).</summary>
    public int UsedFontSize { get { Layout(); return _usedSize; } }
    public IReadOnlyList<string> Lines { get { Layout(); return _lines; } }

    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var l in _text.Replace("\r\n", "\n").Split('\n')) w = MathF.Max(w, TextMetrics.LineWidth(l, FontSize, CharacterSpacing));
            return w;
        }
    }
    public float PreferredHeight
    {
        get
        {
            float width = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Size.X : float.PositiveInfinity;
            var lines = TextMetrics.Wrap(_text, FontSize, CharacterSpacing, width);
            return lines.Count * LineHeight(FontSize);
        }
    }
    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    private void Layout()
    {
        var size = RectTransform.Size;
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var key = (_text, FontSize, size.X, size.Y, wrap, ResizeTextForBestFit);
        if (key == _layoutKey && _usedSize > 0) return;
        _layoutKey = key;
        LayoutLines(size, wrap);
        _widths = new float[_lines.Count];
        for (int i = 0; i < _lines.Count; i++) _widths[i] = TextMetrics.LineWidth(_lines[i], _usedSize, CharacterSpacing);
    }

    private void LayoutLines(Vector2 size, bool wrap)
    {
        float maxW = wrap ? size.X : float.PositiveInfinity;
        if (!ResizeTextForBestFit)
        {
            _usedSize = FontSize;
            _lines = TextMetrics.Wrap(_text, FontSize, CharacterSpacing, maxW);
            return;
        }
        for (int s = Math.Max(ResizeTextMaxSize, ResizeTextMinSize); ; s--)
        {
            var lines = TextMetrics.Wrap(_text, s, CharacterSpacing, maxW);
            bool fits = lines.Count * LineHeight(s) <= size.Y + 0.01f;
            if (!wrap) fits &= lines.All(l => TextMetrics.LineWidth(l, s, CharacterSpacing) <= size.X + 0.01f);
            if (fits || s <= ResizeTextMinSize) { _usedSize = s; _lines = lines; return; }
        }
    }

    public override void Paint(UIPainter p, float alpha)
    {
        if (_text.Length == 0) return;
        var color = EffectiveColor(alpha);
        if (color.A <= 0.001f) return;
        Layout();
        var rect = RectTransform.Rect;
        float lh = LineHeight(_usedSize);
        int maxLines = _lines.Count;
        if (VerticalOverflow == VerticalWrapMode.Truncate)
            maxLines = Math.Max(1, Math.Min(maxLines, (int)MathF.Floor((rect.Height + 0.01f) / lh)));
        float total = maxLines * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch { 0 => rect.YMax, 1 => rect.Center.Y + total / 2, _ => rect.YMin + total };
        float px = PixelScale;
        float sizePx = _usedSize * px;
        float gap = (lh - _usedSize) / 2;
        for (int i = 0; i < maxLines; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float w = _widths[i];
            float x = col switch { 0 => rect.XMin, 1 => rect.Center.X - w / 2, _ => rect.XMax - w };
            float yTop = top - i * lh - gap;
            var q = QuadOf(new Rect(x, yTop - _usedSize, w, _usedSize));
            if (ShadowOffset > 0)
                p.Text(line, q.TopLeft + new Vector2(ShadowOffset * px, ShadowOffset * px), sizePx, ShadowColor with { A = ShadowColor.A * color.A }, CharacterSpacing * px);
            p.Text(line, q.TopLeft, sizePx, color, CharacterSpacing * px);
            if (FontStyle == FontStyle.Bold) p.Text(line, q.TopLeft + new Vector2(MathF.Max(1, px), 0), sizePx, color, CharacterSpacing * px);
        }
    }
}

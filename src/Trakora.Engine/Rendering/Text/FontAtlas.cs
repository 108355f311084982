using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trakora.Engine.Rendering.Text;

/// <summary>
/// One CJK font face whose glyphs are rasterised as new characters are measured or drawn.
/// Measuring works without a window (glyph metrics come from CPU rasterisation); the atlas texture is
/// built only by drawing, in the window host, and rebuilt with the grown glyph set at most once per frame.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>The font file relative to the assets folder.</summary>
    public const string DefaultFontAsset = "fonts/wqy-microhei.ttf";
    /// <summary>Characters rasterised up front: printable ASCII and common CJK punctuation.</summary>
    public const string PreloadCharacters =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~" +
        "，。！？：；、“”‘’（）《》【】…—·％￥×÷←→↑↓";
    /// <summary>Distance between baselines, in multiples of the font size.</summary>
    public const float LineHeight = 1.2f;

    private const int Padding = 2;
    private const int FallbackCodepoint = '?';

    private static FontAtlas? _default;
    private static readonly object DefaultLock = new();
    private static string? _defaultPath;

    /// <summary>Where <see cref="Default"/> reads its font; settable before first use (tests, tools).</summary>
    public static string DefaultFontPath
    {
        get => _defaultPath ??= ResolveDefaultPath();
        set => _defaultPath = value;
    }

    /// <summary>The game's one font, loaded on first use.</summary>
    public static FontAtlas Default
    {
        get
        {
            if (_default is not null) return _default;
            lock (DefaultLock) return _default ??= FromFile(DefaultFontPath);
        }
    }

    /// <summary>Frame counter used to limit atlas rebuilds to one a frame; the engine clock by default.</summary>
    internal static Func<long> FrameSource = () => Time.FrameCount;

    private readonly byte[] _fontData;
    private GCHandle _pin;
    private readonly List<GlyphInfo> _glyphs = new();
    private readonly Dictionary<int, int> _index = new();
    private readonly HashSet<int> _missing = new();
    private readonly object _sync = new();

    private Font _font;           // raylib font struct over our glyph arrays (window only)
    private GlyphInfo* _glyphArray;
    private int _glyphsInTexture; // glyphs [0, n) are in the current texture
    private long _lastBuildFrame = long.MinValue;
    private bool _disposed;

    /// <summary>Size in pixels the glyphs are rasterised at; drawing scales from it.</summary>
    public int BaseSize { get; }
    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount { get { lock (_sync) return _glyphs.Count; } }
    /// <summary>Glyphs in the current atlas texture (0 before the first draw).</summary>
    public int TextureGlyphCount => _glyphsInTexture;
    /// <summary>Atlas texture rebuilds so far.</summary>
    public int Rebuilds { get; private set; }
    /// <summary>Where the font came from (for messages).</summary>
    public string Source { get; }

    public static FontAtlas FromFile(string path, int baseSize = 48)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font file {path} not found; the game's CJK font must ship in assets/{DefaultFontAsset}.", path);
        return new FontAtlas(File.ReadAllBytes(path), baseSize, path);
    }

    public FontAtlas(byte[] fontData, int baseSize = 48, string source = "font data")
    {
        if (baseSize < 8 || baseSize > 256) throw new ArgumentOutOfRangeException(nameof(baseSize));
        Source = source;
        if (SfntFile.IsCollection(fontData))
            throw new InvalidDataException(
                $"{source} is a font collection (.ttc); raylib reads only single-face fonts and would fall back to its own " +
                "10 px Latin font. Extract one face with tools/FontExtract.");
        if (SfntFile.GlyphIndex(fontData, '中') == 0)
            throw new InvalidDataException($"{source} has no CJK glyphs ('中' is missing); the game needs a Chinese font.");
        _fontData = fontData;
        _pin = GCHandle.Alloc(_fontData, GCHandleType.Pinned);
        BaseSize = baseSize;
        Request(PreloadCharacters);
    }

    /// <summary>True when the face has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => codepoint is '\n' or '\t' || SfntFile.GlyphIndex(_fontData, codepoint) != 0;

    /// <summary>Rasterises any characters of <paramref name="text"/> not yet known (CPU only, safe headless).</summary>
    public void Request(string text)
    {
        lock (_sync)
        {
            List<int>? wanted = null;
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 32 || _index.ContainsKey(cp) || _missing.Contains(cp)) continue;
                if (!HasGlyph(cp)) { _missing.Add(cp); continue; }
                wanted ??= new List<int>();
                if (!wanted.Contains(cp)) wanted.Add(cp);
            }
            if (wanted is null) return;
            Rasterise(wanted);
        }
    }

    private void Rasterise(List<int> codepoints)
    {
        var cps = codepoints.ToArray();
        GlyphInfo* data;
        fixed (int* p = cps)
            data = Raylib.LoadFontData((byte*)_pin.AddrOfPinnedObject(), _fontData.Length, BaseSize, p, cps.Length, FontType.Default);
        if (data == null)
            throw new InvalidOperationException($"raylib could not rasterise glyphs from {Source} (LoadFontData returned nothing).");
        for (int i = 0; i < cps.Length; i++)
        {
            var g = data[i];
            if (g.Value != cps[i])
                throw new InvalidOperationException($"raylib returned glyph {g.Value} for codepoint {cps[i]} from {Source}.");
            _index[g.Value] = _glyphs.Count;
            _glyphs.Add(g); // the glyph image stays owned by us until Dispose
        }
        Raylib.MemFree(data); // the array only; the images live on in _glyphs
    }

    /// <summary>
    /// Size of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels: the widest line and
    /// the height of all lines. Works without a window.
    /// </summary>
    public Vector2 Measure(string text, float fontSize, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        Request(text);
        float scale = fontSize / BaseSize;
        float widest = 0, width = 0;
        int lines = 1, inLine = 0, mostInLine = 0;
        lock (_sync)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    widest = Math.Max(widest, width);
                    width = 0; inLine = 0; lines++;
                    continue;
                }
                if (rune.Value < 32 && rune.Value != '\t') continue;
                width += Advance(GlyphFor(rune.Value)) * scale;
                inLine++;
                if (inLine > mostInLine) mostInLine = inLine;
            }
        }
        widest = Math.Max(widest, width);
        // Spacing goes between characters: (n - 1) gaps on the longest line (by character count), as raylib measures.
        return new Vector2(widest + Math.Max(0, mostInLine - 1) * spacing, fontSize + (lines - 1) * fontSize * LineHeight);
    }

    private int GlyphFor(int codepoint)
    {
        if (codepoint == '\t') codepoint = ' ';
        if (_index.TryGetValue(codepoint, out int i)) return i;
        return _index[FallbackCodepoint];
    }

    private float Advance(int glyph)
    {
        var g = _glyphs[glyph];
        return g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
    }

    /// <summary>One laid-out glyph: its atlas rectangle (pixels) and where it lands (pixels at the font size, y down).</summary>
    internal readonly record struct Quad(Rectangle Source, Rectangle Dest);

    /// <summary>
    /// Lays out <paramref name="text"/> with its top-left corner at the origin (y down), into quads on the current
    /// atlas texture. Glyphs not yet in the texture are left out (they appear after the next rebuild).
    /// </summary>
    internal void Layout(string text, float fontSize, float spacing, List<Quad> into)
    {
        float scale = fontSize / BaseSize;
        float x = 0, y = 0;
        lock (_sync)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\n') { x = 0; y += fontSize * LineHeight; continue; }
                if (cp < 32 && cp != '\t') continue;
                int gi = GlyphFor(cp);
                var g = _glyphs[gi];
                if (cp != ' ' && cp != '\t' && gi < _glyphsInTexture)
                {
                    var r = _font.Recs[gi];
                    var src = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding);
                    var dst = new Rectangle(x + (g.OffsetX - Padding) * scale, y + (g.OffsetY - Padding) * scale,
                        src.Width * scale, src.Height * scale);
                    into.Add(new Quad(src, dst));
                }
                x += Advance(gi) * scale + spacing;
            }
        }
    }

    /// <summary>The atlas texture, built or rebuilt when glyphs were added (at most once a frame). Window only.</summary>
    internal Raylib_cs.Texture2D EnsureTexture()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_sync)
        {
            long frame = FrameSource();
            if (_glyphsInTexture == _glyphs.Count || (_glyphsInTexture > 0 && frame == _lastBuildFrame)) return _font.Texture;
            _lastBuildFrame = frame;
            BuildTexture();
            return _font.Texture;
        }
    }

    private void BuildTexture()
    {
        int n = _glyphs.Count;
        var array = (GlyphInfo*)NativeMemory.Alloc((nuint)n, (nuint)sizeof(GlyphInfo));
        for (int i = 0; i < n; i++) array[i] = _glyphs[i];
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(array, &recs, n, BaseSize, Padding, 1);
        if (atlas.Data == null || recs == null)
        {
            NativeMemory.Free(array);
            throw new InvalidOperationException($"raylib could not pack an atlas of {n} glyphs from {Source}.");
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            NativeMemory.Free(array);
            Raylib.MemFree(recs);
            throw new InvalidOperationException($"Uploading the font atlas ({n} glyphs) of {Source} failed.");
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        ReleaseTexture();
        _glyphArray = array;
        _font = new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = array };
        EnsureNotFallback(_font, Source);
        _glyphsInTexture = n;
        Rebuilds++;
    }

    /// <summary>The raylib font over the current atlas (window only), for callers that draw with raylib directly.</summary>
    internal Font RaylibFont { get { EnsureTexture(); return _font; } }

    /// <summary>
    /// Throws when a raylib font is raylib's built-in fallback (224 glyphs at base size 10), which raylib
    /// hands back silently when it cannot read a font file.
    /// </summary>
    public static void EnsureNotFallback(Font font, string source)
    {
        if (font.Glyphs == null || font.GlyphCount <= 0 || (font.GlyphCount == 224 && font.BaseSize == 10))
            throw new InvalidOperationException(
                $"raylib fell back to its built-in font for {source} (GlyphCount {font.GlyphCount}, BaseSize {font.BaseSize}); " +
                "Chinese text would not render. The font must be a single-face TTF/OTF with CJK glyphs.");
    }

    /// <summary>Draws screen-space text with its top-left at <paramref name="pos"/> (pixels, y down). Window only.</summary>
    public void Draw(string text, Vector2 pos, float fontSize, Color color, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        Request(text);
        var texture = EnsureTexture();
        var quads = QuadBuffer;
        quads.Clear();
        Layout(text, fontSize, spacing, quads);
        var tint = color.ToRaylib();
        foreach (var q in quads)
        {
            var d = q.Dest;
            Raylib.DrawTexturePro(texture, q.Source, new Rectangle(pos.X + d.X, pos.Y + d.Y, d.Width, d.Height), Vector2.Zero, 0, tint);
        }
        RenderStats.AddBatch(texture.Id);
    }

    [ThreadStatic] private static List<Quad>? _quadBuffer;
    internal static List<Quad> QuadBuffer => _quadBuffer ??= new List<Quad>();

    private void ReleaseTexture()
    {
        if (_font.Texture.Id != 0)
        {
            Rlgl.DrawRenderBatchActive(); // quads queued on the old texture are drawn before it goes
            Raylib.UnloadTexture(_font.Texture);
        }
        if (_font.Recs != null) Raylib.MemFree(_font.Recs);
        if (_glyphArray != null) NativeMemory.Free(_glyphArray);
        _font = default;
        _glyphArray = null;
        _glyphsInTexture = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_sync)
        {
            if (_font.Texture.Id != 0) ReleaseTexture();
            foreach (var g in _glyphs) Raylib.UnloadImage(g.Image);
            _glyphs.Clear();
            _index.Clear();
        }
        if (_pin.IsAllocated) _pin.Free();
        if (ReferenceEquals(_default, this)) _default = null;
    }

    private static string ResolveDefaultPath()
    {
        if (Resources.AssetExists(DefaultFontAsset)) return Resources.AssetPath(DefaultFontAsset);
        string rel = Path.Combine("assets", DefaultFontAsset.Replace('/', Path.DirectorySeparatorChar));
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, rel);
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, rel);
    }
}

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

    /// <summary>
    /// Loads <see cref="Default"/> now (the window host does so before it opens the window); null when it loaded, else
    /// why the font cannot be used, naming the file.
    /// </summary>
    public static string? TryLoadDefault()
    {
        var path = DefaultFontPath;
        if (_default is { } loaded && loaded.Source == path) return null;
        try
        {
            var atlas = FromFile(path);
            lock (DefaultLock) _default ??= atlas;
            if (!ReferenceEquals(_default, atlas)) atlas.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            return e.Message;
        }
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

    // The atlas: a CPU image (grey + alpha) that glyphs are packed into on shelves as they arrive, and its GPU copy,
    // updated by the rows new glyphs touched (a full upload only when the image grew).
    private readonly List<Rectangle> _recs = new(); // per glyph: its pixels in the atlas (padding around)
    private byte[] _atlas = Array.Empty<byte>();
    private int _atlasW, _atlasH;
    private int _shelfX, _shelfY, _shelfH;
    private Raylib_cs.Texture2D _texture;
    private int _textureW, _textureH;
    private int _glyphsInTexture; // glyphs [0, n) are in the current texture
    private long _lastBuildFrame = long.MinValue;
    private bool _disposed;

    /// <summary>Size in pixels the glyphs are rasterised at; drawing scales from it.</summary>
    public int BaseSize { get; }
    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount { get { lock (_sync) return _glyphs.Count; } }
    /// <summary>Glyphs in the current atlas texture (0 before the first draw).</summary>
    public int TextureGlyphCount => _glyphsInTexture;
    /// <summary>Milliseconds the last atlas update took (packing and upload).</summary>
    public double LastRebuildMs { get; private set; }
    /// <summary>Full atlas uploads so far (the first, and each time the atlas image grew).</summary>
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
        int probeGlyph;
        try
        {
            SfntFile.GlyphCount(fontData);           // every table lies inside the file (raylib would read past it)
            probeGlyph = SfntFile.GlyphIndex(fontData, '中');
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"{source} is not a usable font file ({e.Message}).", e);
        }
        if (probeGlyph == 0)
            throw new InvalidDataException($"{source} has no CJK glyphs ('中' is missing); the game needs a Chinese font.");
        _fontData = fontData;
        _pin = GCHandle.Alloc(_fontData, GCHandleType.Pinned);
        BaseSize = baseSize;
        Request(PreloadCharacters + "中");
        var probe = _glyphs[_index['中']].Image;
        if (probe.Width < baseSize / 2 || probe.Height < baseSize / 2)
            throw new InvalidOperationException(
                $"raylib rasterised '中' from {source} as a {probe.Width}x{probe.Height} image at {baseSize} px; the font did not load as a CJK face.");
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
                    var r = _recs[gi];
                    var src = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding);
                    var dst = new Rectangle(x + (g.OffsetX - Padding) * scale, y + (g.OffsetY - Padding) * scale,
                        src.Width * scale, src.Height * scale);
                    into.Add(new Quad(src, dst));
                }
                x += Advance(gi) * scale + spacing;
            }
        }
    }

    /// <summary>The atlas texture with every glyph rasterised so far, updated at most once a frame. Window only.</summary>
    internal Raylib_cs.Texture2D EnsureTexture()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_sync)
        {
            long frame = FrameSource();
            if (_glyphsInTexture == _glyphs.Count || (_glyphsInTexture > 0 && frame == _lastBuildFrame)) return _texture;
            _lastBuildFrame = frame;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int dirtyTop = Pack();
            Upload(dirtyTop);
            LastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return _texture;
        }
    }

    /// <summary>CPU side of an atlas update (tests): packs pending glyphs; the rectangles and the image so far.</summary>
    internal (IReadOnlyList<Rectangle> Recs, byte[] Pixels, int Width, int Height) PackPending()
    {
        lock (_sync) { Pack(); return (_recs, _atlas, _atlasW, _atlasH); }
    }

    /// <summary>The alpha of a glyph's rasterised image at (x, y) (tests).</summary>
    internal byte GlyphAlpha(int glyph, int x, int y)
    {
        var img = _glyphs[glyph].Image;
        return ((byte*)img.Data)[y * img.Width + x];
    }

    /// <summary>Places the glyphs not yet in the atlas image; returns the first image row they touched.</summary>
    private int Pack()
    {
        if (_atlasW == 0) { _atlasW = 1024; _atlasH = 512; _atlas = new byte[_atlasW * _atlasH * 2]; }
        int dirtyTop = int.MaxValue;
        for (int gi = _recs.Count; gi < _glyphs.Count; gi++)
        {
            var img = _glyphs[gi].Image;
            int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
            if (_shelfX + w > _atlasW) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
            while (_shelfY + h > _atlasH) Grow();
            int x = _shelfX + Padding, y = _shelfY + Padding;
            var src = (byte*)img.Data;
            if (src != null && img.Format == PixelFormat.UncompressedGrayscale)
                for (int row = 0; row < img.Height; row++)
                {
                    int o = ((y + row) * _atlasW + x) * 2;
                    for (int col = 0; col < img.Width; col++)
                    {
                        _atlas[o + col * 2] = 255;
                        _atlas[o + col * 2 + 1] = src[row * img.Width + col];
                    }
                }
            _recs.Add(new Rectangle(x, y, img.Width, img.Height));
            dirtyTop = Math.Min(dirtyTop, _shelfY);
            _shelfX += w;
            _shelfH = Math.Max(_shelfH, h);
        }
        return dirtyTop == int.MaxValue ? 0 : dirtyTop;
    }

    private void Grow()
    {
        // Taller first (rows stay where they are), then wider once 4096 rows are used.
        int w = _atlasW, h = _atlasH;
        if (h < 4096) h *= 2; else if (w < 8192) w *= 2;
        else throw new InvalidOperationException($"The font atlas of {Source} is full ({_glyphs.Count} glyphs at {BaseSize} px).");
        var grown = new byte[w * h * 2];
        for (int row = 0; row < _atlasH; row++) Array.Copy(_atlas, row * _atlasW * 2, grown, row * w * 2, _atlasW * 2);
        _atlas = grown; _atlasW = w; _atlasH = h;
    }

    private void Upload(int dirtyTop)
    {
        fixed (byte* px = _atlas)
        {
            if (_texture.Id == 0 || _textureW != _atlasW || _textureH != _atlasH)
            {
                var image = new Image { Data = px, Width = _atlasW, Height = _atlasH, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                var texture = Raylib.LoadTextureFromImage(image);
                if (texture.Id == 0) throw new InvalidOperationException($"Uploading the font atlas of {Source} ({_atlasW}x{_atlasH}) failed.");
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                ReleaseTexture();
                _texture = texture; _textureW = _atlasW; _textureH = _atlasH;
                Rebuilds++;
            }
            else
            {
                int bottom = Math.Min(_atlasH, _shelfY + _shelfH);
                if (bottom > dirtyTop)
                {
                    Rlgl.DrawRenderBatchActive(); // quads already queued keep the pixels they were laid out with
                    Raylib.UpdateTextureRec(_texture, new Rectangle(0, dirtyTop, _atlasW, bottom - dirtyTop), px + dirtyTop * _atlasW * 2);
                }
            }
        }
        _glyphsInTexture = _glyphs.Count;
        Updates++;
    }

    /// <summary>Atlas texture updates so far (new glyphs reaching the GPU; at most one a frame).</summary>
    public int Updates { get; private set; }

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
        if (_texture.Id != 0)
        {
            Rlgl.DrawRenderBatchActive(); // quads queued on the old texture are drawn before it goes
            Raylib.UnloadTexture(_texture);
        }
        _texture = default;
        _glyphsInTexture = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_sync)
        {
            if (_texture.Id != 0) ReleaseTexture();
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

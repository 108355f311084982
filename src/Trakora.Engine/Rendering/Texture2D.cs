namespace Trakora.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A texture: CPU pixels (RGBA, row 0 at the top) or a PNG file, uploaded to the GPU on first draw in the window host.
/// </summary>
public class Texture2D
{
    private Color[]? _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width; Height = height; Name = name;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    /// <summary>A texture without CPU pixels (render targets).</summary>
    protected Texture2D(int width, int height, string name, bool gpuOnly)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width; Height = height; Name = name;
    }

    private Texture2D(string path, int width, int height)
    {
        FilePath = path; Name = Path.GetFileNameWithoutExtension(path); Width = width; Height = height;
    }

    /// <summary>A texture read from an image file on first draw (a PNG's size is read at once, others' after upload).</summary>
    public static Texture2D FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Texture file {path} not found.", path);
        var (w, h) = PngSize(path);
        return new Texture2D(path, w, h);
    }

    /// <summary>
    /// A texture decoded now from encoded image bytes (PNG or JPEG, as downloaded); CPU only, so it works headless.
    /// Throws <see cref="InvalidDataException"/> when the bytes are not a readable image.
    /// </summary>
    public static unsafe Texture2D FromEncoded(byte[] data, string name = "Downloaded")
    {
        ArgumentNullException.ThrowIfNull(data);
        string? ext = data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G' ? ".png"
            : data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? ".jpg" : null;
        if (ext is null) throw new InvalidDataException($"{name}: not a PNG or JPEG image.");
        Raylib_cs.Image img;
        fixed (byte* p = data)
        {
            var extBytes = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            fixed (byte* e = extBytes) img = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)e, p, data.Length);
        }
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) throw new InvalidDataException($"{name}: the image could not be decoded.");
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var t = new Texture2D(img.Width, img.Height, name);
            var src = (byte*)img.Data;
            var px = t._pixels!;
            for (int i = 0; i < px.Length; i++) px[i] = Color.FromBytes(src[i * 4], src[i * 4 + 1], src[i * 4 + 2], src[i * 4 + 3]);
            return t;
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// The size a PNG or JPEG picture declares in its header, read without decoding it (so a picture too large to
    /// decode can be refused first). False when the bytes are neither.
    /// </summary>
    public static bool TryReadEncodedSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data is null) return false;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G'
            && data[12] == (byte)'I' && data[13] == (byte)'H' && data[14] == (byte)'D' && data[15] == (byte)'R')
        {
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20));
            return width > 0 && height > 0;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        int i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) return false;
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            int len = (data[i + 2] << 8) | data[i + 3];
            if (len < 2) return false;
            bool sof = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (sof)
            {
                height = (data[i + 5] << 8) | data[i + 6];
                width = (data[i + 7] << 8) | data[i + 8];
                return width > 0 && height > 0;
            }
            i += 2 + len;
        }
        return false;
    }

    private static readonly Dictionary<string, Texture2D> AssetCache = new(StringComparer.Ordinal);

    /// <summary>The texture at a path under the assets folder ("textures/road.png"), shared by every caller.</summary>
    public static Texture2D LoadAsset(string relativePath)
    {
        lock (AssetCache)
        {
            if (AssetCache.TryGetValue(relativePath, out var t)) return t;
            t = FromFile(Resources.AssetPath(relativePath));
            AssetCache[relativePath] = t;
            return t;
        }
    }

    private static (int, int) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return (0, 0);
        return ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[16..]),
                (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }

    public string Name { get; set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public string? FilePath { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => _pixels is null ? Color.White : _pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c)
    {
        if (_pixels is null) throw new InvalidOperationException("A texture loaded from a file or rendered to has no editable pixels.");
        _pixels[y * Width + x] = c;
    }
    public Color[] GetPixels() => _pixels is null ? Array.Empty<Color>() : (Color[])_pixels.Clone();
    public void SetPixels(Color[] pixels)
    {
        if (_pixels is null || pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        Array.Copy(pixels, _pixels, pixels.Length);
    }
    /// <summary>Uploads the edited pixels on the next draw.</summary>
    public void Apply() => Version++;

    internal Color[]? Pixels => _pixels;
    /// <summary>Frees the GPU copy at the next drawn frame.</summary>
    public void ReleaseGpuCopy() { if (Gpu is not null) Rendering.Gpu.QueueRelease(this); }
    /// <summary>GPU copy (window host only).</summary>
    internal object? Gpu;
}

/// <summary>A texture the renderer draws a camera into (the minimap); usable as a material or UI texture.</summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(width, height, name, gpuOnly: true) { }
}

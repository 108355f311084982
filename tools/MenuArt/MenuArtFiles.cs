/*
 * Pairs each output path with a delegate that makes its content, so paths can be listed without
 * painting. Calling Make paints the pixels or builds the text, while encoding waits until Bytes is
 * read. IsFresh then compares a file on disk with that content.
 */
using System.Text;
using ContentTools;
using Trakora.World.Chunks;

namespace MenuArt;

/// <summary>One generated file: its bytes, and for a picture its pixels (a picture is fresh when its pixels match).</summary>
public sealed record GeneratedFile(Func<byte[]> Encode, byte[]? Pixels = null, int Width = 0, int Height = 0)
{
    /// <summary>
    /// Filled by the first read of Bytes, so Encode is not repeated on later reads.
    /// </summary>
    private byte[]? _bytes;
    public byte[] Bytes => _bytes ??= Encode();
}

/// <summary>Every file the menu's art generator writes, by path under the assets folder.</summary>
public static class MenuArtFiles
{
    public static IEnumerable<(string Path, Func<GeneratedFile> Make)> All(string assets)
    {
        // This is an iterator, so the network loads when enumeration starts, and again for each
        // new enumeration.
        var db = RoadNetworkDB.Load(Path.Combine(assets, "roads", RoadNetworkDB.FileName));
        MissionMapPainter? map = null;
        // The picture and the layout share one painter, built by whichever is made first.
        MissionMapPainter Map() => map ??= new MissionMapPainter(db);
        yield return (MissionMapPainter.PicturePath, () => Picture(Map().Paint(), Map().Width, Map().Height, PngFile.RowFilter.Paeth));
        yield return (MissionMapPainter.LayoutPath, () => Text(Map().Layout()));
        foreach (var (name, size, paint) in IconPainter.All())
            yield return (IconPainter.Folder + "/" + name + ".png", () => Painted(size, size, paint));
        for (int i = 0; i < LogoPainter.Count; i++)
        {
            // The lambda runs later and needs its own copy: capturing i would give every logo made
            // after the loop id 8.
            int id = i;
            yield return (LogoPainter.Folder + "/logo_" + id + ".png", () => Painted(LogoPainter.Size, LogoPainter.Size, c => LogoPainter.Paint(c, id)));
        }
        foreach (var (name, paint) in PaintPainter.All())
            yield return (PaintPainter.Folder + "/" + name + ".png", () => Painted(PaintPainter.Size, PaintPainter.Size, paint));
        foreach (var look in Trakora.World.Vehicle.VehicleModels.Looks)
            yield return (VehiclePainter.Folder + "/" + look.Id + ".png", () => Painted(VehiclePainter.Width, VehiclePainter.Height, c => VehiclePainter.Paint(c, look)));
    }

    public static GeneratedFile Picture(byte[] rgba, int w, int h, PngFile.RowFilter filter = PngFile.RowFilter.None)
        => new(() => PngFile.Encode(rgba, w, h, filter), rgba, w, h);

    /// <summary>
    /// Painting happens here at once; only the PNG encoding is deferred.
    /// </summary>
    private static GeneratedFile Painted(int w, int h, Action<Canvas> paint)
    {
        var canvas = new Canvas(w, h);
        paint(canvas);
        return Picture(canvas.ToRgba(), w, h);
    }

    public static GeneratedFile Text(string text) => new(() => Encoding.UTF8.GetBytes(text));

    public static bool IsFresh(string file, GeneratedFile content)
    {
        // Pictures are compared by pixels, so this check never calls Encode.
        if (content.Pixels is not null) return GeneratorRun.HasPixels(file, content.Pixels, content.Width, content.Height);
        return File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(content.Bytes);
    }
}

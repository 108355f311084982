/*
 * Converts between raw RGBA pixels, four bytes each with rows from the top, and PNG bytes held in
 * memory. Encode turns each row into differences from predicted bytes, deflates them all together
 * and wraps the result in checksummed chunks. Decode walks the chunks, joins the compressed data,
 * inflates it and adds the same predictions back. Both directions share the Paeth predictor, so a
 * change to it must suit reading as well as writing. The only state kept between calls is the
 * lazily built CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ContentTools;

/// <summary>
/// The content generators' PNG files: 8-bit RGBA, no interlace. Writes every row with one filter (none for small
/// icons, Paeth for large pictures, which shrinks a smooth map several times); reads back any row filter.
/// </summary>
public static class PngFile
{
    public enum RowFilter : byte { None = 0, Sub = 1, Up = 2, Average = 3, Paeth = 4 }

    public static byte[] Encode(byte[] rgba, int width, int height, RowFilter filter = RowFilter.None)
    {
        int stride = width * 4;
        // Each row takes one extra byte in front for its filter number: a 2x2 picture has a stride
        // of 8 and fills 18 bytes.
        var raw = new byte[height * (stride + 1)];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            raw[o] = (byte)filter;
            var row = rgba.AsSpan(y * stride, stride);
            var prior = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), hence the step of 4; those outside the picture count as 0.
                int a = i >= 4 ? row[i - 4] : 0, b = y > 0 ? prior[i] : 0, c = i >= 4 && y > 0 ? prior[i - 4] : 0;
                int predicted = filter switch
                {
                    RowFilter.Sub => a,
                    RowFilter.Up => b,
                    RowFilter.Average => (a + b) / 2,
                    RowFilter.Paeth => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, which Decode undoes: 3 predicted as 250 is stored as
                // 9, and 250 + 9 = 259 wraps back to 3.
                raw[o + 1 + i] = (byte)(row[i] - predicted);
            }
        }
        using var z = new MemoryStream();
        // Disposing the compressor here flushes its last block and trailer, so z is complete
        // before ToArray reads it.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // RGBA
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Reads an 8-bit RGBA PNG without interlace (any row filter); null for anything else.</summary>
    public static byte[]? Decode(byte[] png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 8 || png[0] != 0x89 || png[1] != 0x50) return null;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            // A chunk is its data plus 12 bytes: length, type and CRC, 4 each. One that runs past
            // the end of the file makes the result null.
            if (len < 0 || at + 12 + len > png.Length) return null;
            var data = png.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                // The sizes can already be set when a later check returns null, so callers must
                // test the result first.
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) return null;
            }
            else if (type == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        if (width <= 0 || height <= 0) return null;
        // Writing left the position at the end; without the rewind the decompressor would read
        // nothing.
        idat.Position = 0;
        using var zs = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zs.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * 4;
        if (bytes.Length != (stride + 1) * height) return null;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            byte f = bytes[o];
            if (f > 4) return null;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the pixels already rebuilt, not from the filtered bytes, so
                // rows must run top down and bytes left to right.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predicted = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                rgba[y * stride + i] = (byte)(bytes[o + 1 + i] + predicted);
            }
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With a=10, b=20, c=12
        // the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and the data but not the length, so the copy starts at byte 4 of
        // the head.
        var crcInput = new byte[4 + data.Length];
        Buffer.BlockCopy(head, 4, crcInput, 0, 4);
        Buffer.BlockCopy(data, 0, crcInput, 4, data.Length);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    private static uint[]? _crcTable;

    private static uint Crc32(byte[] data)
    {
        var table = _crcTable ??= MakeTable();
        uint c = 0xFFFFFFFF;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, low bit first, work out a byte's whole effect in advance, so Crc32
            // needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

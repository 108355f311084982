/*
 * Reads big-endian sfnt data held in memory and rebuilds single faces from it. Questions about a
 * face go through FaceOffset, which turns the face index into a directory position, then
 * ReadDirectory, which bounds-checks the tables, and usually FindTable, which slices out one table
 * body. ExtractFace starts the same way but writes a new directory and copies the bodies, while
 * ChecksumsValid checks such a standalone layout with the same Checksum routine. No state is kept
 * between calls, so each call parses the directory again and call order does not matter.
 */
using System.Buffers.Binary;
using System.Text;

namespace Trakora.Engine.Rendering.Text;

/// <summary>
/// Minimal reader/writer for sfnt font files (TrueType / OpenType) and TrueType collections.
/// It copies one face of a collection into a standalone file (raylib reads only single-face files)
/// and answers the few questions the engine asks of a font: face count, glyph count, cmap lookups.
/// </summary>
public static class SfntFile
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'

    /// <summary>True when the data starts with the collection tag 'ttcf'.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces: the collection's count, or 1 for a single-face file.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        // Twelve bytes also cover a collection header up to its face count at offset 8, so the
        // read below stays in range.
        if (data.Length < 12) throw new InvalidDataException("Not a font file: shorter than an sfnt header.");
        return IsCollection(data) ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..])) : 1;
    }

    /// <summary>Offset of a face's table directory inside the file.</summary>
    private static int FaceOffset(ReadOnlySpan<byte> data, int faceIndex)
    {
        int count = FaceCount(data);
        if (faceIndex < 0 || faceIndex >= count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"Face {faceIndex} requested, the file has {count}.");
        if (!IsCollection(data)) return 0;
        // Face offsets are 4-byte values after a 12-byte header, so face 2 is read at 12 + 8 = 20.
        // They count from the start of the file; one above int.MaxValue throws OverflowException.
        return checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * faceIndex)..]));
    }

    /// <summary>
    /// Offset counts from the start of the file, not from the face's directory. The record's
    /// checksum field is not kept.
    /// </summary>
    private readonly record struct TableRecord(uint Tag, uint Offset, uint Length);

    /// <summary>
    /// Needs the whole file rather than a slice starting at dirOffset, because table offsets are
    /// file-relative even inside a collection. A truncated directory makes the slicing throw.
    /// </summary>
    private static TableRecord[] ReadDirectory(ReadOnlySpan<byte> data, int dirOffset, out uint sfntVersion)
    {
        sfntVersion = BinaryPrimitives.ReadUInt32BigEndian(data[dirOffset..]);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[(dirOffset + 4)..]);
        var tables = new TableRecord[numTables];
        for (int i = 0; i < numTables; i++)
        {
            var rec = data.Slice(dirOffset + 12 + 16 * i, 16);
            var t = new TableRecord(
                BinaryPrimitives.ReadUInt32BigEndian(rec),
                BinaryPrimitives.ReadUInt32BigEndian(rec[8..]),
                BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            // The sum is taken as long so two large uint values cannot wrap past the test. Passing
            // it also means Offset and Length fit in an int, which the later casts rely on.
            if ((long)t.Offset + t.Length > data.Length)
                throw new InvalidDataException($"Table '{TagText(t.Tag)}' runs past the end of the file.");
            tables[i] = t;
        }
        return tables;
    }

    /// <summary>
    /// Copies face <paramref name="faceIndex"/> of a collection (or a single-face file) into a new
    /// standalone sfnt: a fresh table directory, each table 4-byte aligned, table checksums recomputed
    /// and the 'head' checksum adjustment fixed.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int faceIndex)
    {
        int dir = FaceOffset(data, faceIndex);
        var tables = ReadDirectory(data, dir, out uint version);
        // Directory entries are sorted by tag in a valid font; keep that order.
        Array.Sort(tables, (a, b) => a.Tag.CompareTo(b.Tag));
        int n = tables.Length;
        int headerSize = 12 + 16 * n;
        // Summed as long, so an oversized result fails in the checked cast below instead of
        // wrapping.
        long total = headerSize;
        foreach (var t in tables) total += Align4(t.Length);
        var output = new byte[checked((int)total)];
        var span = output.AsSpan();

        // Ends as the largest power of two not above n, expressed as an exponent. For 10 tables it
        // is 3, giving a searchRange of 128 and a last header field of 160 - 128 = 32.
        int entrySelector = 0;
        while ((1 << (entrySelector + 1)) <= n) entrySelector++;
        int searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt32BigEndian(span, version);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(n * 16 - searchRange));

        int pos = headerSize;
        int headOffset = -1;
        for (int i = 0; i < n; i++)
        {
            var t = tables[i];
            data.Slice((int)t.Offset, (int)t.Length).CopyTo(span[pos..]);
            if (t.Tag == Tag("head"))
            {
                if (t.Length < 12) throw new InvalidDataException("The 'head' table is too short.");
                headOffset = pos;
                // Must be zeroed before either sum is taken, since both the table checksum and the
                // file-wide adjustment are defined with this field at zero.
                BinaryPrimitives.WriteUInt32BigEndian(span[(pos + 8)..], 0); // checkSumAdjustment, fixed below
            }
            // The slice includes the padding, which is still zero from the array's allocation.
            uint sum = Checksum(span.Slice(pos, (int)Align4(t.Length)));
            var rec = span.Slice(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], sum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], t.Length);
            pos += (int)Align4(t.Length);
        }
        if (headOffset >= 0)
        {
            // Runs only after all records and bodies are written, because it sums the whole file.
            // As the field held zero, storing the difference brings the file's total to
            // 0xB1B0AFBA, modulo 2^32.
            uint adjustment = unchecked(0xB1B0AFBAu - Checksum(span));
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], adjustment);
        }
        return output;
    }

    /// <summary>Table tags of a face, in directory order.</summary>
    public static IReadOnlyList<string> TableTags(ReadOnlySpan<byte> data, int faceIndex = 0) =>
        ReadDirectory(data, FaceOffset(data, faceIndex), out _).Select(t => TagText(t.Tag)).ToArray();

    /// <summary>Number of glyphs of a face (from its 'maxp' table).</summary>
    public static int GlyphCount(ReadOnlySpan<byte> data, int faceIndex = 0)
    {
        var maxp = FindTable(data, faceIndex, "maxp");
        return BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
    }

    /// <summary>
    /// The glyph index a codepoint maps to through the face's Unicode cmap (format 4 or 12);
    /// 0 (the missing glyph) when the face has no glyph for it.
    /// </summary>
    public static int GlyphIndex(ReadOnlySpan<byte> data, int codepoint, int faceIndex = 0)
    {
        var cmap = FindTable(data, faceIndex, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Format 12 outranks format 4 because it can map codepoints above 0xFFFF. Unusable
            // subtables get -1, which never beats the initial bestRank, and on a tie the earlier
            // record stays.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode cmap of format 4 or 12.");
        var sub = cmap[best..];
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(sub);
        if (fmt == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                var grp = sub.Slice(16 + 12 * g, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(grp);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
                // Glyphs run consecutively within a group: with start 65 and first glyph 36,
                // codepoint 67 gives 36 + 67 - 65 = 38.
                if (codepoint >= start && codepoint <= end) return (int)(glyph + (uint)codepoint - start);
            }
            return 0;
        }
        // Format 4 stores 16-bit character codes, so higher codepoints cannot be in it.
        if (codepoint > 0xFFFF) return 0;
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        // segX2 is twice the segment count, hence the byte size of each parallel array. The 16
        // includes two padding bytes after the end codes. With 3 segments the arrays start at 14,
        // 22, 28 and 34.
        int endsAt = 14, startsAt = 16 + segX2, deltasAt = 16 + 2 * segX2, rangesAt = 16 + 3 * segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(endsAt + 2 * s)..]);
            if (codepoint > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(startsAt + 2 * s)..]);
            // Segments are sorted by end code, so the first one ending at or after the codepoint
            // is the sole candidate; a start above it means a gap.
            if (codepoint < start) return 0;
            short delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltasAt + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangesAt + 2 * s)..]);
            // The mask does the addition modulo 65536: codepoint 65 with delta -29 gives glyph 36.
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            // rangeOffset counts bytes from its own slot in the array. With rangesAt 34, s 1,
            // rangeOffset 4 and a codepoint 2 past start, the glyph is read at 34 + 2 + 4 + 4 =
            // 44.
            int at = rangesAt + 2 * s + rangeOffset + 2 * (codepoint - start);
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
            // A stored 0 means the missing glyph, so delta must not be added to it.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>True when the face's directory checksums and 'head' adjustment are consistent.</summary>
    public static bool ChecksumsValid(ReadOnlySpan<byte> data)
    {
        // A collection has no table directory at offset 0, which is where the rest of this method
        // reads.
        if (IsCollection(data)) return false;
        var tables = ReadDirectory(data, 0, out _);
        foreach (var t in tables)
        {
            // Min allows a last table whose padding is absent. ToArray makes a copy, so zeroing
            // the 'head' field leaves the caller's data untouched.
            var body = data.Slice((int)t.Offset, (int)Math.Min(Align4(t.Length), data.Length - t.Offset)).ToArray();
            if (t.Tag == Tag("head")) BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(8), 0);
            int rec = Array.FindIndex(tables, x => x.Tag == t.Tag);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 16 * rec + 4)..]);
            if (Checksum(body) != stored) return false;
        }
        // Here the stored adjustment is included, unlike in the per-table sums, and it is what
        // brings the total to the constant.
        return (data.Length % 4 == 0) && Checksum(data) == 0xB1B0AFBA;
    }

    /// <summary>
    /// Returns a view into data, not a copy, and throws when the tag is absent, so callers need no
    /// empty check.
    /// </summary>
    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> data, int faceIndex, string tag)
    {
        uint want = Tag(tag);
        foreach (var t in ReadDirectory(data, FaceOffset(data, faceIndex), out _))
            if (t.Tag == want) return data.Slice((int)t.Offset, (int)t.Length);
        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    /// <summary>
    /// Adds big-endian 32-bit words modulo 2^32. Leftover bytes count as if followed by zeros, so a
    /// tail of 01 02 adds 0x01020000 and zero padding does not change the sum.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= bytes.Length; i += 4) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]));
        if (i < bytes.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            bytes[i..].CopyTo(tail);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(tail));
        }
        return sum;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, and 8 stays 8.
    /// </summary>
    private static uint Align4(uint n) => (n + 3) & ~3u;
    /// <summary>
    /// Packs the first four ASCII characters, so "head" becomes 0x68656164; a shorter string
    /// throws.
    /// </summary>
    private static uint Tag(string s) => BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(s));
    private static string TagText(uint tag)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, tag);
        return Encoding.ASCII.GetString(b);
    }
}

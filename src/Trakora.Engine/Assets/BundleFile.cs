/*
 * Packs named byte arrays into one enciphered file and reads single assets back without
 * deciphering the whole body. BundleFormat.Write settles the index, puts the asset bytes behind it
 * and enciphers the joined body chunk by chunk, numbering chunks from zero. BundleFile.Open checks
 * the header, the file size and the index hash in that order, then keeps the handle open for later
 * reads. ReadAsset looks up an entry, lets ChunkReader decipher the chunks that cover it and
 * compares the hash. Writer and reader must agree on chunk numbering, padding and offsets, so a
 * layout change in Write needs the same change in Open, CipherLength and ChunkReader.Read.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Win32.SafeHandles;

namespace Trakora.Engine.Assets;

/// <summary>One entry of a bundle's index.</summary>
public sealed record BundleEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("offset")] long Offset,
    [property: JsonPropertyName("length")] int Length,
    [property: JsonPropertyName("sha256")] string Sha256);

/// <summary>The index at the start of a bundle's enciphered body.</summary>
public sealed record BundleIndex(
    [property: JsonPropertyName("bundle")] string Bundle,
    [property: JsonPropertyName("entries")] IReadOnlyList<BundleEntry> Entries);

/// <summary>
/// The bundle file format. A 64-byte plain header, then the enciphered body (see
/// <see cref="BundleCipher"/>): the index (JSON) followed by the assets' bytes.
/// Header: magic "TKBUNDL1", format version (u32), chunk size (u32), plain body length (u64),
/// index length (u32), SHA-256 of the index (32 bytes), 4 reserved bytes; little-endian.
/// The index hash tells a wrong key or a damaged file at once; each asset carries its own hash.
/// </summary>
public static class BundleFormat
{
    public const int HeaderLength = 64;
    public const int FormatVersion = 1;
    public const int DefaultChunkSize = 16 * 1024;
    public static ReadOnlySpan<byte> Magic => "TKBUNDL1"u8;

    internal static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>Writes a bundle to <paramref name="output"/>. Asset names are kept exactly (ordinal).</summary>
    public static void Write(Stream output, string bundleName, IEnumerable<KeyValuePair<string, byte[]>> assets, BundleCipher cipher, int chunkSize = DefaultChunkSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        // A full chunk of whole words enciphers to exactly its own length, so only the last chunk
        // can be padded and the reader can compute where any chunk starts.
        if (chunkSize < 8 || chunkSize % 4 != 0) throw new ArgumentException("the chunk size is whole words, at least two", nameof(chunkSize));
        var list = assets.ToList();
        // BundleFile keys its dictionary by name with the same ordinal comparison, so a repeated
        // name could not be opened; names that differ only in case count as different.
        var dupe = list.GroupBy(a => a.Key, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (dupe != null) throw new ArgumentException($"asset '{dupe.Key}' appears twice", nameof(assets));

        // The index holds offsets that depend on its own length: lay it out until it settles.
        byte[] indexBytes = [];
        List<BundleEntry> entries = [];
        // Each pass places the assets behind the index length of the pass before and stops when
        // the length repeats. For bundle "b" with one 5-byte asset "a", offset 0 gives 137 bytes,
        // offset 137 gives 139 because of two more digits, and offset 139 gives 139 again, so the
        // offsets are right.
        for (int pass = 0; pass < 8; pass++)
        {
            long offset = indexBytes.Length;
            entries = [];
            foreach (var (name, data) in list)
            {
                entries.Add(new BundleEntry(name, offset, data.Length, Convert.ToHexStringLower(SHA256.HashData(data))));
                offset += data.Length;
            }
            var next = JsonSerializer.SerializeToUtf8Bytes(new BundleIndex(bundleName, entries), Json);
            if (next.Length == indexBytes.Length) { indexBytes = next; break; }
            indexBytes = next;
        }
        // Catches the case where the passes run out before the length repeats; the offsets would
        // then point at the wrong bytes. An empty bundle has no offsets to check.
        if (entries.Count > 0 && entries[0].Offset != indexBytes.Length) throw new InvalidOperationException("index layout did not settle");

        var plain = new MemoryStream();
        plain.Write(indexBytes);
        foreach (var (_, data) in list) plain.Write(data);
        // GetBuffer avoids a second copy of the body but may have spare capacity behind the data,
        // hence the cut to Length.
        var body = plain.GetBuffer().AsSpan(0, (int)plain.Length);

        Span<byte> header = stackalloc byte[HeaderLength];
        // Also leaves the reserved bytes 60 to 63 at zero, since nothing below writes them.
        header.Clear();
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)chunkSize);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], (ulong)body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)indexBytes.Length);
        SHA256.HashData(indexBytes, header[28..60]);
        output.Write(header);

        // One buffer serves all chunks, so only the first len bytes are written each time. With
        // 16384-byte chunks, a body of 20001 bytes gives a full chunk and a rest of 3617 bytes,
        // which is padded to 3620.
        var chunk = new byte[BundleCipher.CipherChunkLength(chunkSize)];
        for (long i = 0, at = 0; at < body.Length; i++, at += chunkSize)
        {
            var part = body.Slice((int)at, (int)Math.Min(chunkSize, body.Length - at));
            int len = BundleCipher.CipherChunkLength(part.Length);
            cipher.EncipherChunk(i, part, chunk);
            output.Write(chunk, 0, len);
        }
    }

    /// <summary>Writes a bundle file through a temporary file, so a reader never sees half a bundle.</summary>
    public static void WriteFile(string path, string bundleName, IEnumerable<KeyValuePair<string, byte[]>> assets, BundleCipher cipher, int chunkSize = DefaultChunkSize)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            Write(fs, bundleName, assets, cipher, chunkSize);
        // Runs only after the using block has closed the temporary file. If Write throws, this
        // line is not reached and a bundle already at the path stays as it was.
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>
/// An open bundle file: header and index read and checked; assets read and deciphered on
/// demand, chunk by chunk. Reading is safe from any thread.
/// </summary>
public sealed class BundleFile : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly BundleCipher _cipher;
    private readonly int _chunkSize;
    /// <summary>
    /// Needed to work out the size of the last chunk, which may be shorter than the others.
    /// </summary>
    private readonly long _plainLength;
    private readonly Dictionary<string, BundleEntry> _entries;

    public string Path { get; }
    public string Name { get; }
    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>
    /// Called at the end of Open, inside its try block, so the handle is closed even if building
    /// the dictionary throws. From here on this object owns the handle.
    /// </summary>
    private BundleFile(string path, SafeFileHandle file, BundleCipher cipher, int chunkSize, long plainLength, BundleIndex index)
    {
        Path = path; _file = file; _cipher = cipher; _chunkSize = chunkSize; _plainLength = plainLength;
        Name = index.Bundle;
        _entries = index.Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        AssetNames = index.Entries.Select(e => e.Name).ToArray();
    }

    /// <summary>
    /// Opens a bundle file. Throws <see cref="FileNotFoundException"/>/<see cref="IOException"/> when it
    /// cannot be read and <see cref="InvalidDataException"/> when it is not a bundle, is damaged,
    /// or was enciphered with another key.
    /// </summary>
    public static BundleFile Open(string path, BundleCipher cipher)
    {
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        try
        {
            long fileLength = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[BundleFormat.HeaderLength];
            if (fileLength < BundleFormat.HeaderLength || RandomAccess.Read(file, header, 0) != header.Length || !header[..8].SequenceEqual(BundleFormat.Magic))
                throw new InvalidDataException($"'{path}' is not a bundle");
            var version = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
            if (version != BundleFormat.FormatVersion) throw new InvalidDataException($"'{path}' has bundle format {version}, this build reads {BundleFormat.FormatVersion}");
            var chunkSize = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
            var plainLength = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
            var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            // These limits come before the casts to int and the allocations below: a chunk is at
            // most 16 MiB and an index at most 64 MiB. The cap on the body length leaves room to
            // add header and padding without overflow.
            if (chunkSize < 8 || chunkSize % 4 != 0 || chunkSize > 1 << 24 || plainLength > long.MaxValue / 2 || indexLength > plainLength || indexLength > 64 << 20)
                throw new InvalidDataException($"'{path}' has a damaged header");
            // The exact size follows from the header, so a cut or lengthened file is refused
            // before anything is deciphered. A body of 20001 bytes in 16384-byte chunks must give
            // 64 + 16384 + 3620 = 20068 bytes.
            long expected = BundleFormat.HeaderLength + CipherLength((long)plainLength, (int)chunkSize);
            if (fileLength != expected) throw new InvalidDataException($"'{path}' is {fileLength} bytes, its header says {expected}");
            var expectHash = header[28..60].ToArray();

            var reader = new ChunkReader(file, cipher, (int)chunkSize, (long)plainLength);
            var indexBytes = reader.Read(0, (int)indexLength);
            // Comes before the JSON is parsed, so bytes deciphered with a wrong key are reported
            // as such and not as a syntax error.
            if (!SHA256.HashData(indexBytes).AsSpan().SequenceEqual(expectHash))
                throw new InvalidDataException($"'{path}' does not decipher with this key (or is damaged)");
            BundleIndex index;
            try { index = JsonSerializer.Deserialize<BundleIndex>(indexBytes, BundleFormat.Json) ?? throw new InvalidDataException("empty index"); }
            catch (JsonException e) { throw new InvalidDataException($"'{path}' has an unreadable index: {e.Message}", e); }
            if (index.Bundle is null || index.Entries is null) throw new InvalidDataException($"'{path}' has an incomplete index");
            // Offsets count from the start of the plain body, index included, so the earliest an
            // asset can begin is indexLength, not zero.
            foreach (var e in index.Entries)
                if (e.Name is null || e.Offset < indexLength || e.Length < 0 || e.Offset + e.Length > (long)plainLength)
                    throw new InvalidDataException($"'{path}' has an index entry outside the body");
            return new BundleFile(path, file, cipher, (int)chunkSize, (long)plainLength, index);
        }
        catch
        {
            // No BundleFile has taken over the handle when this runs, so it must be closed here;
            // the bare throw keeps the exception's type and stack trace.
            file.Dispose();
            throw;
        }
    }

    private static long CipherLength(long plainLength, int chunkSize)
    {
        if (plainLength == 0) return 0;
        long full = plainLength / chunkSize, rest = plainLength % chunkSize;
        // The test for a rest matters because CipherChunkLength(0) is 8: without it, a body that
        // fills its chunks exactly would be expected to be 8 bytes longer than it is.
        return full * BundleCipher.CipherChunkLength(chunkSize) + (rest > 0 ? BundleCipher.CipherChunkLength((int)rest) : 0);
    }

    public bool Contains(string assetName) => _entries.ContainsKey(assetName);

    /// <summary>The deciphered bytes of one asset, checked against its hash.</summary>
    public byte[] ReadAsset(string assetName)
    {
        if (!_entries.TryGetValue(assetName, out var e)) throw new KeyNotFoundException($"bundle '{Name}' has no asset '{assetName}'");
        // A reader made for each call allocates its own buffers, so concurrent calls share no
        // working memory or file position.
        var bytes = new ChunkReader(_file, _cipher, _chunkSize, _plainLength).Read(e.Offset, e.Length);
        // A missing hash in the index counts as a mismatch and throws too.
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), e.Sha256, StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"asset '{assetName}' of bundle '{Name}' is damaged");
        return bytes;
    }

    /// <summary>An asset read as UTF-8 text.</summary>
    public string ReadText(string assetName) => Encoding.UTF8.GetString(ReadAsset(assetName));

    /// <summary>
    /// AssetBundle holds this call back until its queued template reads have finished, because
    /// reading through a closed handle throws.
    /// </summary>
    public void Dispose() => _file.Dispose();

    private readonly struct ChunkReader(SafeFileHandle file, BundleCipher cipher, int chunkSize, long plainLength)
    {
        public byte[] Read(long offset, int length)
        {
            var result = new byte[length];
            // An empty asset needs no chunk, so neither buffers nor disk are touched.
            if (length == 0) return result;
            int cipherChunk = BundleCipher.CipherChunkLength(chunkSize);
            var cbuf = new byte[cipherChunk];
            var pbuf = new byte[chunkSize];
            long first = offset / chunkSize, last = (offset + length - 1) / chunkSize;
            for (long i = first; i <= last; i++)
            {
                long chunkStart = i * chunkSize;
                // Must equal the length the writer enciphered: a chunk is one cipher block, so
                // deciphering it at another length would garble all of it.
                int plainBytes = (int)Math.Min(chunkSize, plainLength - chunkStart);
                int cipherBytes = BundleCipher.CipherChunkLength(plainBytes);
                // Multiplying by the full enciphered size works because only the last chunk can
                // differ in size.
                long at = BundleFormat.HeaderLength + i * cipherChunk;
                int got = 0;
                // A single read may return fewer bytes than asked for; zero means the end of the
                // file.
                while (got < cipherBytes)
                {
                    int n = RandomAccess.Read(file, cbuf.AsSpan(got, cipherBytes - got), at + got);
                    if (n <= 0) throw new InvalidDataException("the bundle ends early");
                    got += n;
                }
                cipher.DecipherChunk(i, cbuf.AsSpan(0, cipherBytes), pbuf.AsSpan(0, plainBytes));
                // Keeps the part of this chunk that lies in the requested range. With 16384-byte
                // chunks, offset 16380 and length 10, chunk 0 gives its last 4 bytes and chunk 1
                // its first 6, which land at position 4 of the result.
                long from = Math.Max(offset, chunkStart), to = Math.Min(offset + length, chunkStart + plainBytes);
                pbuf.AsSpan((int)(from - chunkStart), (int)(to - from)).CopyTo(result.AsSpan((int)(from - offset)));
            }
            return result;
        }
    }
}

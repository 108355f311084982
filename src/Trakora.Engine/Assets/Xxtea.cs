using System.Buffers.Binary;

namespace Trakora.Engine.Assets;

/// <summary>
/// XXTEA, the corrected block TEA of Wheeler and Needham: a block cipher over a block of
/// any number (at least two) of 32-bit words with a 128-bit key. 6 + 52 / n cycles.
/// Byte forms read and write the words little-endian.
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;

    public static void Encrypt(Span<uint> v, ReadOnlySpan<uint> key)
    {
        CheckArgs(v.Length, key.Length);
        int n = v.Length;
        int rounds = 6 + 52 / n;
        uint sum = 0, z = v[n - 1], y;
        while (rounds-- > 0)
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, key);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, key);
        }
    }

    public static void Decrypt(Span<uint> v, ReadOnlySpan<uint> key)
    {
        CheckArgs(v.Length, key.Length);
        int n = v.Length;
        int rounds = 6 + 52 / n;
        uint sum = unchecked((uint)rounds * Delta), y = v[0], z;
        while (rounds-- > 0)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, key);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, p, e, key);
            sum -= Delta;
        }
    }

    /// <summary>Enciphers <paramref name="data"/> in place as one block (length a multiple of 4, at least 8).</summary>
    public static void Encrypt(Span<byte> data, ReadOnlySpan<byte> key) => Bytes(data, key, encrypt: true);

    /// <summary>Deciphers <paramref name="data"/> in place as one block (length a multiple of 4, at least 8).</summary>
    public static void Decrypt(Span<byte> data, ReadOnlySpan<byte> key) => Bytes(data, key, encrypt: false);

    /// <summary>The four key words of a 16-byte key, little-endian.</summary>
    public static uint[] KeyWords(ReadOnlySpan<byte> key)
    {
        if (key.Length != 16) throw new ArgumentException("an XXTEA key is 16 bytes", nameof(key));
        var k = new uint[4];
        for (int i = 0; i < 4; i++) k[i] = BinaryPrimitives.ReadUInt32LittleEndian(key[(i * 4)..]);
        return k;
    }

    private static void Bytes(Span<byte> data, ReadOnlySpan<byte> key, bool encrypt)
    {
        if (data.Length < 8 || data.Length % 4 != 0)
            throw new ArgumentException("an XXTEA block is a multiple of 4 bytes, at least 8", nameof(data));
        var k = KeyWords(key);
        int n = data.Length / 4;
        uint[] words = new uint[n];
        for (int i = 0; i < n; i++) words[i] = BinaryPrimitives.ReadUInt32LittleEndian(data[(i * 4)..]);
        if (encrypt) Encrypt(words, k); else Decrypt(words, k);
        for (int i = 0; i < n; i++) BinaryPrimitives.WriteUInt32LittleEndian(data[(i * 4)..], words[i]);
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ReadOnlySpan<uint> k)
        => (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(int)((uint)p & 3 ^ e)] ^ z));

    private static void CheckArgs(int n, int keyLength)
    {
        if (n < 2) throw new ArgumentException("an XXTEA block has at least two words");
        if (keyLength != 4) throw new ArgumentException("an XXTEA key has four words");
    }
}

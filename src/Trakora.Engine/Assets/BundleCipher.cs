using System.Buffers.Binary;
using System.Text;

namespace Trakora.Engine.Assets;

/// <summary>
/// The deciphering stream of a bundle: the plain bytes are cut into chunks of a fixed size,
/// each chunk (zero-padded to whole words, at least two) is one XXTEA block. Before a chunk is
/// enciphered its first four words are mixed with the initialisation vector and the chunk's
/// index, so equal chunks encipher differently and any chunk can be read on its own.
/// Key and initialisation vector are 16 bytes each (16 ASCII characters in the build settings).
/// </summary>
public sealed class BundleCipher
{
    private readonly uint[] _key;
    private readonly uint[] _iv;

    public BundleCipher(ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        if (key.Length != 16) throw new ArgumentException("the bundle key is 16 bytes", nameof(key));
        if (iv.Length != 16) throw new ArgumentException("the bundle initialisation vector is 16 bytes", nameof(iv));
        _key = Xxtea.KeyWords(key);
        _iv = Xxtea.KeyWords(iv);
    }

    /// <summary>A cipher from two texts of 16 ASCII characters (the form the build settings use).</summary>
    public static BundleCipher FromText(string key, string iv) => new(AsciiBytes(key, nameof(key)), AsciiBytes(iv, nameof(iv)));

    private static byte[] AsciiBytes(string text, string what)
    {
        if (text is null || text.Length != 16 || text.Any(c => c < 0x20 || c > 0x7E))
            throw new ArgumentException($"the bundle {what} must be 16 printable ASCII characters", what);
        return Encoding.ASCII.GetBytes(text);
    }

    /// <summary>The enciphered size of a chunk holding <paramref name="plainBytes"/> bytes.</summary>
    public static int CipherChunkLength(int plainBytes) => Math.Max(8, (plainBytes + 3) & ~3);

    /// <summary>Enciphers one chunk: <paramref name="plain"/> into <paramref name="output"/> (CipherChunkLength bytes).</summary>
    public void EncipherChunk(long index, ReadOnlySpan<byte> plain, Span<byte> output)
    {
        int len = CipherChunkLength(plain.Length);
        if (output.Length < len) throw new ArgumentException("output too short", nameof(output));
        var words = ToWords(plain, len);
        Whiten(words, index);
        Xxtea.Encrypt(words, _key);
        FromWords(words, output[..len]);
    }

    /// <summary>Deciphers one chunk of <paramref name="cipher"/> (CipherChunkLength bytes); writes plainBytes bytes.</summary>
    public void DecipherChunk(long index, ReadOnlySpan<byte> cipher, Span<byte> plain)
    {
        if (cipher.Length < 8 || cipher.Length % 4 != 0) throw new InvalidDataException("a cipher chunk is whole words, at least two");
        var words = ToWords(cipher, cipher.Length);
        Xxtea.Decrypt(words, _key);
        Whiten(words, index);
        Span<byte> tmp = new byte[cipher.Length];
        FromWords(words, tmp);
        tmp[..plain.Length].CopyTo(plain);
    }

    private void Whiten(uint[] words, long index)
    {
        int n = Math.Min(4, words.Length);
        for (int i = 0; i < n; i++) words[i] ^= _iv[i];
        words[0] ^= (uint)index;
        words[1 % n] ^= (uint)(index >> 32) * 0x9E3779B9u;
    }

    private static uint[] ToWords(ReadOnlySpan<byte> bytes, int paddedLength)
    {
        var words = new uint[paddedLength / 4];
        Span<byte> padded = paddedLength <= 1024 ? stackalloc byte[paddedLength] : new byte[paddedLength];
        padded.Clear();
        bytes.CopyTo(padded);
        for (int i = 0; i < words.Length; i++) words[i] = BinaryPrimitives.ReadUInt32LittleEndian(padded[(i * 4)..]);
        return words;
    }

    private static void FromWords(uint[] words, Span<byte> output)
    {
        for (int i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(output[(i * 4)..], words[i]);
    }
}

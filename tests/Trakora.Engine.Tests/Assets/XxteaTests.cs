/*
 * Checks Xxtea in two forms, one over uint words and one over bytes, both of which change the
 * given buffer in place. The vector tests pin exact ciphertext, the long-block test covers sizes
 * the vectors don't reach, and the last test covers refused sizes. Because the buffer is
 * overwritten, the word tests encrypt a clone and keep the input for comparison.
 */
using System.Buffers.Binary;
using Trakora.Engine.Assets;

namespace Trakora.Engine.Tests.Assets;

public class XxteaTests
{
    // Published XXTEA vectors (the TeaCrypt set): key, plaintext words, ciphertext words,
    // for blocks of two, three and four words.
    public static TheoryData<uint[], uint[], uint[]> Vectors => new()
    {
        { [0, 0, 0, 0], [0, 0], [0x053704AB, 0x575D8C80] },
        { [0, 0, 0, 0], [0x01020304, 0x05060708], [0xE6911910, 0x0C35DCDA] },
        { [0x00112233, 0x44556677, 0x8899AABB, 0xCCDDEEFF], [0x01020304, 0x05060708], [0x961D49FC, 0x61FF12D6] },
        { [0x00112233, 0x44556677, 0x8899AABB, 0xCCDDEEFF], [0x01234567, 0x89ABCDEF], [0x34354989, 0xDD7D1A7A] },
        { [0, 0, 0, 0], [0, 0, 0], [0x5E3CD3F0, 0xE109E3CE, 0x79D7C945] },
        { [0x00112233, 0x44556677, 0x8899AABB, 0xCCDDEEFF], [0x01234567, 0x89ABCDEF, 0x01234567], [0xEBC5DD46, 0xBE0FEE71, 0xC6BF7193] },
        { [0, 0, 0, 0], [0x00010203, 0x04050607, 0x08090A0B, 0x0C0D0E0F], [0xAF5CFB0E, 0xAE73552B, 0x1D968A9F, 0x5CB94509] },
        { [0x00112233, 0x44556677, 0x8899AABB, 0xCCDDEEFF], [0x01234567, 0x89ABCDEF, 0x01234567, 0x89ABCDEF], [0x2B4AB1A4, 0x0E487B6D, 0x9A3AACC7, 0xE4132216] },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Words_match_the_published_vectors_both_ways(uint[] key, uint[] plain, uint[] cipher)
    {
        var v = (uint[])plain.Clone();
        Xxtea.Encrypt(v, key);
        Assert.Equal(cipher, v);
        Xxtea.Decrypt(v, key);
        Assert.Equal(plain, v);
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_byte_form_reads_words_little_endian(uint[] key, uint[] plain, uint[] cipher)
    {
        // Key and data are laid out low byte first, so key word 0x00112233 becomes 33 22 11 00.
        // The big-endian order would give other ciphertext.
        var k = new byte[16];
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteUInt32LittleEndian(k.AsSpan(i * 4), key[i]);
        var data = new byte[plain.Length * 4];
        for (int i = 0; i < plain.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(i * 4), plain[i]);
        Xxtea.Encrypt(data, k);
        for (int i = 0; i < cipher.Length; i++) Assert.Equal(cipher[i], BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(i * 4)));
    }

    [Theory]
    [InlineData(5)]     // rounds = 16
    [InlineData(53)]    // rounds = 6, the fewest
    [InlineData(16384)]
    public void Long_blocks_round_trip_and_every_word_changes(int words)
    {
        var rng = new Random(words);
        var key = new uint[4];
        // The upper bound is exclusive, so 1L << 32 reaches every uint and the cast loses nothing.
        // Seeding with the word count keeps each case repeatable.
        for (int i = 0; i < 4; i++) key[i] = (uint)rng.NextInt64(0, 1L << 32);
        var plain = Enumerable.Range(0, words).Select(i => (uint)i).ToArray();
        var v = (uint[])plain.Clone();
        Xxtea.Encrypt(v, key);
        // One word may encrypt to itself by chance, so only two unchanged neighbours in a row
        // fail; the modulo pairs the last word with the first.
        Assert.DoesNotContain(Enumerable.Range(0, words), i => v[i] == plain[i] && v[(i + 1) % words] == plain[(i + 1) % words]);
        Xxtea.Decrypt(v, key);
        Assert.Equal(plain, v);
    }

    /// <summary>
    /// 4 bytes make one word where two are needed, 10 is no multiple of 4, and 15 is a byte short
    /// of a key.
    /// </summary>
    [Theory]
    [InlineData(4, 16)]
    [InlineData(10, 16)]
    [InlineData(8, 15)]
    public void Bad_sizes_are_refused(int dataBytes, int keyBytes)
        => Assert.Throws<ArgumentException>(() => Xxtea.Encrypt(new byte[dataBytes], new byte[keyBytes]));
}

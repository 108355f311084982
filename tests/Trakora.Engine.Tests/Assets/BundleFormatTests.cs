/*
 * Checks the bundle file format, its cipher and the manifest that maps assets to bundles, without
 * starting an engine host. The format tests write a bundle with BundleFormat, sometimes alter its
 * bytes on disk, and read it back through BundleFile. Damage to the index or the wrong cipher is
 * refused on opening, while damage to one asset's data shows only when that asset is read.
 */
using System.Text;
using Trakora.Engine.Assets;

namespace Trakora.Engine.Tests.Assets;

public sealed class BundleFormatTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trakora-bundle-" + Guid.NewGuid().ToString("N"));
    private static readonly BundleCipher Cipher = BundleCipher.FromText("k3y-for-tests-01", "iv-for-tests-001");

    public BundleFormatTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Makes one asset per size, filled with a pattern that depends on the asset's index: asset 1
    /// begins 1, 8, 15. Equal-sized assets therefore differ, and returning a neighbour's data would
    /// fail the comparison.
    /// </summary>
    private static List<KeyValuePair<string, byte[]>> Assets(params int[] sizes) => sizes
        .Select((s, i) => new KeyValuePair<string, byte[]>($"__AssetBundles/prefabs/envs/环境_{i}.json",
            Enumerable.Range(0, s).Select(b => (byte)(b * 7 + i)).ToArray()))
        .ToList();

    // chunk sizes and asset sizes that put asset edges on, before and after chunk edges,
    // an empty asset, and a last chunk shorter than two words
    [Theory]
    [InlineData(8, new[] { 0, 1, 7, 8, 9 })]
    [InlineData(64, new[] { 3, 64, 128, 1 })]
    [InlineData(4096, new[] { 10000, 4096, 0, 5 })]
    [InlineData(BundleFormat.DefaultChunkSize, new[] { 100_000, 17, 33 })]
    public void Every_asset_reads_back_exactly(int chunkSize, int[] sizes)
    {
        var assets = Assets(sizes);
        var path = Path.Combine(_dir, "b.bundle");
        BundleFormat.WriteFile(path, "prefabs/envs", assets, Cipher, chunkSize);
        using var b = BundleFile.Open(path, Cipher);
        Assert.Equal("prefabs/envs", b.Name);
        Assert.Equal(assets.Select(a => a.Key), b.AssetNames);
        // Reading in reverse order proves that a read finds its own position and does not rely on
        // the one before it.
        foreach (var (name, data) in assets.AsEnumerable().Reverse()) Assert.Equal(data, b.ReadAsset(name));
        // nothing of the plain index or data shows in the file
        var file = File.ReadAllBytes(path);
        // Latin-1 turns each byte into exactly one character, so the search covers the binary file
        // without decoding errors hiding a match.
        Assert.DoesNotContain("__AssetBundles", Encoding.Latin1.GetString(file));
    }

    [Fact]
    public void Reads_from_many_threads_agree()
    {
        var assets = Assets(5000, 7000, 9000, 11000);
        var path = Path.Combine(_dir, "b.bundle");
        BundleFormat.WriteFile(path, "x", assets, Cipher, 1024);
        using var b = BundleFile.Open(path, Cipher);
        Parallel.For(0, 200, i => Assert.Equal(assets[i % 4].Value, b.ReadAsset(assets[i % 4].Key)));
    }

    public enum Damage { WrongKey, WrongIv, NotABundle, Truncated, IndexByte, NewerFormat }

    [Theory]
    [InlineData(Damage.WrongKey)]
    [InlineData(Damage.WrongIv)]
    [InlineData(Damage.NotABundle)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.IndexByte)]
    [InlineData(Damage.NewerFormat)]
    public void A_bundle_that_does_not_open_cleanly_is_refused(Damage damage)
    {
        var path = Path.Combine(_dir, "b.bundle");
        BundleFormat.WriteFile(path, "x", Assets(300, 400), Cipher, 64);
        var bytes = File.ReadAllBytes(path);
        var cipher = Cipher;
        switch (damage)
        {
            // Key and IV variants change the last character only, so both stay valid texts for
            // FromText and the refusal has to come from Open.
            case Damage.WrongKey: cipher = BundleCipher.FromText("k3y-for-tests-02", "iv-for-tests-001"); break;
            case Damage.WrongIv: cipher = BundleCipher.FromText("k3y-for-tests-01", "iv-for-tests-002"); break;
            case Damage.NotABundle: bytes = Encoding.UTF8.GetBytes("{\"name\":\"不是包\"}" + new string(' ', 100)); break;
            case Damage.Truncated: bytes = bytes[..^9]; break;
            case Damage.IndexByte: bytes[BundleFormat.HeaderLength + 5] ^= 0x40; break;
            case Damage.NewerFormat: bytes[8] = 2; break;
        }
        File.WriteAllBytes(path, bytes);
        // Dispose matters only if Open wrongly succeeds: it releases the file, so the test fails
        // on the missing exception and the folder can still be deleted.
        Assert.Throws<InvalidDataException>(() => BundleFile.Open(path, cipher).Dispose());
    }

    [Fact]
    public void A_damaged_asset_is_refused_and_its_neighbours_still_read()
    {
        // Each asset is exactly four chunks of 64 bytes, so assets can begin and end on chunk
        // edges and damage in the last one need not reach a chunk of the first.
        var assets = Assets(256, 256, 256);
        var path = Path.Combine(_dir, "b.bundle");
        BundleFormat.WriteFile(path, "x", assets, Cipher, 64);
        var bytes = File.ReadAllBytes(path);
        bytes[^20] ^= 1;   // inside the last asset's chunks
        File.WriteAllBytes(path, bytes);
        // Open is expected to succeed here although the file is damaged, because the changed byte
        // lies in asset data and not in the index.
        using var bad = BundleFile.Open(path, Cipher);
        Assert.Throws<InvalidDataException>(() => bad.ReadAsset(assets[2].Key));
        Assert.Equal(assets[0].Value, bad.ReadAsset(assets[0].Key));
        Assert.Throws<KeyNotFoundException>(() => bad.ReadAsset("__AssetBundles/none.json"));
    }

    /// <summary>
    /// The IV is valid in each case, so only the key can cause the exception. The third key has 16
    /// characters, 15 ASCII and one Chinese, so a check of the length alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcde")]     // 15
    [InlineData("0123456789abcdef0")]   // 17
    [InlineData("0123456789abcde密")]   // not ASCII
    public void Key_texts_must_be_sixteen_ascii_characters(string key)
        => Assert.Throws<ArgumentException>(() => BundleCipher.FromText(key, "iv-for-tests-001"));

    /// <summary>
    /// The third case enters prefabs, steps back out and then climbs one level above the root, so
    /// looking only at the start of the path would miss it. The rooted case matters because
    /// Path.Combine drops its first argument when the second is rooted.
    /// </summary>
    [Theory]
    [InlineData("prefabs/envs.bundle", true)]
    [InlineData("../secret.bundle", false)]
    [InlineData("prefabs/../../x.bundle", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Manifest_files_stay_inside_the_bundles_folder(string file, bool ok)
    {
        var entry = new BundleManifestEntry("prefabs/envs", file, []);
        if (ok) Assert.Equal(Path.Combine(_dir, "prefabs", "envs.bundle"), BundleManifest.ResolveFile(_dir, entry));
        else Assert.Throws<InvalidDataException>(() => BundleManifest.ResolveFile(_dir, entry));
    }

    [Fact]
    public void The_manifest_round_trips_and_maps_assets_to_bundles()
    {
        var m = new BundleManifest();
        m.Put(new BundleManifestEntry("prefabs/envs", "prefabs/envs.bundle", ["__AssetBundles/prefabs/envs/a.json"]));
        m.Put(new BundleManifestEntry("unlock", "unlock.bundle", ["__AssetBundles/unlock/b.json"]));
        // Putting a name a second time replaces the whole entry: there are still two bundles
        // afterwards, c.json is found and a.json no longer belongs to any.
        m.Put(new BundleManifestEntry("prefabs/envs", "prefabs/envs.bundle", ["__AssetBundles/prefabs/envs/c.json"]));
        var path = Path.Combine(_dir, BundleManifest.FileName);
        m.Save(path);
        var back = BundleManifest.Load(path);
        Assert.Equal(["prefabs/envs", "unlock"], back.Bundles.Select(b => b.Name));
        Assert.Equal("prefabs/envs", back.BundleOf("__AssetBundles/prefabs/envs/c.json"));
        Assert.Null(back.BundleOf("__AssetBundles/prefabs/envs/a.json"));
        // This is valid JSON whose entry has a name but no file or assets, so Load must check the
        // entry's content and not only the syntax.
        File.WriteAllText(path, "{\"version\":1,\"bundles\":[{\"name\":\"x\"}]}");
        Assert.Throws<InvalidDataException>(() => BundleManifest.Load(path));
    }
}

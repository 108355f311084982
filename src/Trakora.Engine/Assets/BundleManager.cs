namespace Trakora.Engine.Assets;

/// <summary>
/// Opens bundles by name: the manifest says which file holds a bundle (inside the bundles
/// folder) and which bundle holds an asset; the cipher deciphers them.
/// </summary>
public sealed class BundleManager
{
    public string BundlesFolder { get; }
    public BundleManifest Manifest { get; }
    private readonly BundleCipher _cipher;

    public BundleManager(string bundlesFolder, BundleManifest manifest, BundleCipher cipher)
    {
        BundlesFolder = Path.GetFullPath(bundlesFolder);
        Manifest = manifest;
        _cipher = cipher;
    }

    /// <summary>Reads the manifest of <paramref name="bundlesFolder"/>. Throws when it is missing or unreadable.</summary>
    public static BundleManager Open(string bundlesFolder, BundleCipher cipher, string manifestName = BundleManifest.FileName)
        => new(bundlesFolder, BundleManifest.Load(Path.Combine(bundlesFolder, manifestName)), cipher);

    /// <summary>The bundle that holds an asset, or null.</summary>
    public string? BundleOf(string assetName) => Manifest.BundleOf(assetName);

    /// <summary>Opens a bundle on a worker thread; a name the manifest does not list fails (the request still completes).</summary>
    public AssetBundleRequest LoadBundleAsync(string bundleName)
    {
        var entry = Manifest.Find(bundleName);
        string path;
        try
        {
            if (entry is null) throw new KeyNotFoundException($"the manifest lists no bundle '{bundleName}'");
            path = BundleManifest.ResolveFile(BundlesFolder, entry);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidDataException)
        {
            var failed = new AssetBundleRequest(bundleName);
            EngineLoop.RunOnMainThread(() => failed.Finish(null, e.Message));
            return failed;
        }
        return AssetBundle.LoadFromFileAsync(path, _cipher);
    }
}

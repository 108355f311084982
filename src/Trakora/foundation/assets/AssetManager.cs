using Trakora.Engine;
using Veltra.Template;

namespace Trakora.Foundation.Assets;

/// <summary>The older bundle registry: loaders for "prefab" and "unlock", registered at start and not loaded.</summary>
public class AssetManager : SingletonComponent<AssetManager>
{
    public readonly Dictionary<string, AssetBundleLoader> assetBundleMap = new(StringComparer.Ordinal);

    protected override void Start()
    {
        foreach (var name in new[] { "prefab", "unlock" })
            if (!assetBundleMap.ContainsKey(name)) assetBundleMap[name] = new AssetBundleLoader().Init(name);
    }

    public AssetBundleLoader? GetAssetBundleLoader(string key) => assetBundleMap.GetValueOrDefault(key);
}

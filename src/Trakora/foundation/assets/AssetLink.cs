using Trakora.Engine;

namespace Trakora.Foundation.Assets;

/// <summary>A link to a resource path that can keep the loaded resource.</summary>
[Serializable]
public class AssetLink : IEquatable<AssetLink>
{
    public string path = "";
    public bool cachesReference;
    public object? asset;

    public string Path { get => path; set => path = value ?? ""; }

    public bool CachesReference
    {
        get => cachesReference;
        set
        {
            if (cachesReference == value) return;
            cachesReference = value;
            if (!value) asset = null;
        }
    }

    /// <summary>The cached resource, else the resource at <see cref="Path"/> (a template, else a text file), kept when caching.</summary>
    public object? Object()
    {
        if (asset is not null) return asset;
        object? loaded = Resources.Load(path) ?? (object?)Resources.LoadText(path);
        if (cachesReference) asset = loaded;
        return loaded;
    }

    public T? Asset<T>() where T : class => Object() as T;

    public void ClearCachedReference() => asset = null;

    public AssetLink Clone() => new() { path = path, cachesReference = cachesReference };

    public bool Equals(AssetLink? other) => other is not null && string.Equals(path, other.path, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is AssetLink l && Equals(l);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(path);
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trakora.Engine.Assets;

/// <summary>One bundle as the manifest lists it: its name, its file (relative to the bundles folder) and its assets.</summary>
public sealed record BundleManifestEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("assets")] IReadOnlyList<string> Assets);

/// <summary>
/// The bundle manifest ("bundles.manifest" in the bundles folder): which bundles exist, where
/// their files are, and which asset names each holds (the asset-name-to-bundle mapping).
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "bundles.manifest";
    public const int CurrentVersion = 1;
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    [JsonPropertyName("version")] public int Version { get; init; } = CurrentVersion;
    [JsonPropertyName("bundles")] public List<BundleManifestEntry> Bundles { get; init; } = [];

    private Dictionary<string, string>? _assetToBundle;

    public BundleManifestEntry? Find(string bundleName) => Bundles.FirstOrDefault(b => string.Equals(b.Name, bundleName, StringComparison.Ordinal));

    /// <summary>The bundle that holds <paramref name="assetName"/>, or null.</summary>
    public string? BundleOf(string assetName)
    {
        _assetToBundle ??= Bundles.SelectMany(b => b.Assets.Select(a => (a, b.Name)))
            .GroupBy(p => p.a, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().Name, StringComparer.Ordinal);
        return _assetToBundle.TryGetValue(assetName, out var b) ? b : null;
    }

    /// <summary>
    /// The full path of a bundle's file under <paramref name="bundlesFolder"/>. The manifest is data:
    /// a file name that is rooted or climbs out of the folder is refused.
    /// </summary>
    public static string ResolveFile(string bundlesFolder, BundleManifestEntry entry)
    {
        var root = Path.GetFullPath(bundlesFolder);
        if (string.IsNullOrEmpty(entry.File) || Path.IsPathRooted(entry.File) || entry.File.Replace('\\', '/').Split('/').Contains(".."))
            throw new InvalidDataException($"bundle '{entry.Name}' names the file '{entry.File}', which is outside the bundles folder");
        var full = Path.GetFullPath(Path.Combine(root, entry.File));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"bundle '{entry.Name}' names the file '{entry.File}', which is outside the bundles folder");
        return full;
    }

    public static BundleManifest Load(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            var m = JsonSerializer.Deserialize<BundleManifest>(fs, Options) ?? throw new InvalidDataException($"'{path}' is empty");
            if (m.Version != CurrentVersion) throw new InvalidDataException($"'{path}' is manifest version {m.Version}, this build reads {CurrentVersion}");
            if (m.Bundles.Any(b => b is null || b.Name is null || b.File is null || b.Assets is null))
                throw new InvalidDataException($"'{path}' has an incomplete bundle entry");
            return m;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{path}' is not a readable manifest: {e.Message}", e);
        }
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(this, Options) + "\n");
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Adds or replaces the entry of a bundle; entries stay sorted by name.</summary>
    public void Put(BundleManifestEntry entry)
    {
        Bundles.RemoveAll(b => string.Equals(b.Name, entry.Name, StringComparison.Ordinal));
        Bundles.Add(entry);
        Bundles.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        _assetToBundle = null;
    }
}

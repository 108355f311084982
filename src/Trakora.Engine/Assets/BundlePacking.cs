using System.Text;

namespace Trakora.Engine.Assets;

/// <summary>
/// Packs a folder into a bundle: every file below the folder becomes an asset named
/// "__AssetBundles/" + bundle name + "/" + its relative path (forward slashes); data templates
/// (<see cref="DataTemplate.Extension"/>) are checked first, so a faulty one never ships.
/// The output is the same bytes for the same input, key and initialisation vector.
/// </summary>
public static class BundlePacking
{
    public const string AssetRoot = "__AssetBundles/";

    public sealed record Result(string BundlePath, int Assets, long PlainBytes, bool Changed);

    /// <summary>The assets of a source folder, sorted by name.</summary>
    public static List<KeyValuePair<string, byte[]>> CollectAssets(string bundleName, string sourceFolder)
    {
        var root = Path.GetFullPath(sourceFolder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no folder '{sourceFolder}'");
        var list = new List<KeyValuePair<string, byte[]>>();
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Split('/').Any(p => p.StartsWith('.'))) continue;   // hidden files and folders stay out
            var bytes = File.ReadAllBytes(file);
            if (rel.EndsWith(DataTemplate.Extension, StringComparison.Ordinal))
            {
                try { DataTemplate.Parse(bytes); }
                catch (DataTemplateException e) { faults.Add($"{rel}: {e.Message}"); }
            }
            list.Add(new(AssetRoot + bundleName + "/" + rel, bytes));
        }
        if (faults.Count > 0) throw new InvalidDataException("faulty templates:\n  " + string.Join("\n  ", faults));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// Packs <paramref name="sourceFolder"/> as bundle <paramref name="bundleName"/> into
    /// <paramref name="bundlesFolder"/> (file "name.bundle") and enters it in the manifest there.
    /// With <paramref name="checkOnly"/> nothing is written; <see cref="Result.Changed"/> tells
    /// whether the files on disk differ from what packing would write.
    /// </summary>
    public static Result Pack(string bundleName, string sourceFolder, string bundlesFolder, BundleCipher cipher, bool checkOnly = false, int chunkSize = BundleFormat.DefaultChunkSize)
    {
        if (string.IsNullOrWhiteSpace(bundleName) || bundleName.Split('/').Any(p => p is "" or "." or "..") || Path.IsPathRooted(bundleName) || bundleName.Contains('\\'))
            throw new ArgumentException($"'{bundleName}' is not a bundle name (folders separated by '/')", nameof(bundleName));
        var assets = CollectAssets(bundleName, sourceFolder);
        var ms = new MemoryStream();
        BundleFormat.Write(ms, bundleName, assets, cipher, chunkSize);
        var bytes = ms.ToArray();
        var fileName = bundleName + ".bundle";
        var path = Path.Combine(Path.GetFullPath(bundlesFolder), fileName);

        var manifestPath = Path.Combine(bundlesFolder, BundleManifest.FileName);
        var manifest = File.Exists(manifestPath) ? BundleManifest.Load(manifestPath) : new BundleManifest();
        var entry = new BundleManifestEntry(bundleName, fileName, assets.Select(a => a.Key).ToList());
        var old = manifest.Find(bundleName);
        bool manifestChanged = old is null || old.File != entry.File || !old.Assets.SequenceEqual(entry.Assets);
        bool fileChanged = !File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (!checkOnly)
        {
            if (fileChanged)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path + ".tmp", bytes);
                File.Move(path + ".tmp", path, overwrite: true);
            }
            if (manifestChanged)
            {
                manifest.Put(entry);
                manifest.Save(manifestPath);
            }
        }
        return new Result(path, assets.Count, assets.Sum(a => (long)a.Value.Length), fileChanged || manifestChanged);
    }

    /// <summary>A listing of a bundle: its name and each asset with its size.</summary>
    public static string Describe(string bundlePath, BundleCipher cipher)
    {
        using var b = BundleFile.Open(bundlePath, cipher);
        var sb = new StringBuilder().Append("bundle ").Append(b.Name).Append(", ").Append(b.AssetNames.Count).AppendLine(" assets");
        foreach (var n in b.AssetNames) sb.Append("  ").AppendLine(n);
        return sb.ToString();
    }
}

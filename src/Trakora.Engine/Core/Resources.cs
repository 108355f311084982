namespace Trakora.Engine;

/// <summary>
/// Templates and files by path. A path finds, in order: a template registered in code (a factory that
/// builds a fresh object tree), a data template registered by a loader (JSON object trees), then a file
/// under the assets folder.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<SceneObject>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly List<Func<string, SceneObject?>> DataLoaders = new();
    private static string? _assetsRoot;

    /// <summary>The assets folder: next to the executable, else found by walking up from the working folder.</summary>
    public static string AssetsRoot
    {
        get => _assetsRoot ??= FindAssets();
        set => _assetsRoot = value;
    }

    private static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(a) && File.Exists(Path.Combine(d.FullName, "Trakora.sln"))) return a;
        }
        return beside;
    }

    /// <summary>Registers a code template: <paramref name="factory"/> builds a fresh tree each time it is instantiated.</summary>
    public static void Register(string path, Func<SceneObject> factory)
    {
        Factories[Normalize(path)] = factory;
        Templates.Remove(Normalize(path));
    }
    public static bool IsRegistered(string path) => Factories.ContainsKey(Normalize(path));

    /// <summary>Removes a code template (tests that register one for a while).</summary>
    public static void Unregister(string path)
    {
        Factories.Remove(Normalize(path));
        Templates.Remove(Normalize(path));
    }

    /// <summary>Adds a loader of data templates (asked after code templates).</summary>
    public static void AddDataLoader(Func<string, SceneObject?> loader) => DataLoaders.Add(loader);

    internal static void Reset() { Templates.Clear(); }
    public static void ClearRegistry() { Factories.Clear(); Templates.Clear(); DataLoaders.Clear(); }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The template at <paramref name="path"/>, or null. Instantiate it to get a live copy.</summary>
    public static SceneObject? Load(string path)
    {
        var key = Normalize(path);
        if (Templates.TryGetValue(key, out var t) && !t.Destroyed) return t;
        if (Factories.TryGetValue(key, out var f))
        {
            var tpl = BuildTemplate(f);
            Templates[key] = tpl;
            return tpl;
        }
        foreach (var l in DataLoaders)
        {
            var o = l(key);
            if (o is not null) { Templates[key] = o; return o; }
        }
        return null;
    }

    public static T? Load<T>(string path) where T : class
    {
        var o = Load(path);
        return o?.GetComponent<T>();
    }

    /// <summary>Builds a template tree from a factory without running any of its behaviours.</summary>
    public static SceneObject BuildTemplate(Func<SceneObject> factory)
    {
        Runtime.TemplateBuildDepth++;
        try
        {
            var root = factory();
            root.TemplateFactory = factory;
            return root;
        }
        finally { Runtime.TemplateBuildDepth--; }
    }

    /// <summary>Full path of a file under the assets folder, checked to stay inside it.</summary>
    public static string AssetPath(string relative)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AssetsRoot));
        var full = Path.GetFullPath(Path.Combine(root, Normalize(relative)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Path leaves the assets folder: {relative}");
        return full;
    }

    /// <summary>A text file under the assets folder (path without or with its extension), or null.</summary>
    public static string? LoadText(string path)
    {
        foreach (var candidate in new[] { path, path + ".txt", path + ".json" })
        {
            string full;
            try { full = AssetPath(candidate); } catch (ArgumentException) { return null; }
            if (File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }

    public static bool AssetExists(string relative)
    {
        try { return File.Exists(AssetPath(relative)); } catch (ArgumentException) { return false; }
    }
}

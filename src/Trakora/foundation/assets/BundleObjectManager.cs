using System.Collections;
using Trakora.Engine;
using Trakora.Engine.Assets;
using Veltra.Template;

namespace Trakora.Foundation.Assets;

/// <summary>
/// The front of the bundles: loads "prefabs/envs" when created and hands its templates to the
/// world builder asynchronously, by bundle name and path. A template request always ends with
/// one call of its action: the template, or none after a failure (logged "Load failure.Error:{0}").
/// </summary>
public class BundleObjectManager : SingletonComponent<BundleObjectManager>
{
    /// <summary>The root folder of the bundles' asset names.</summary>
    public const string rootPath = "__AssetBundles/";
    public const string EnvsBundle = "prefabs/envs";

    /// <summary>Scene-object name → the first object of that name that carried a manager.</summary>
    public static readonly Dictionary<string, SceneObject> dicts = new(StringComparer.Ordinal);

    public readonly Dictionary<string, AssetBundleLoader> assetBundleMap = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;   // a second manager: the template drops it
        var name = SceneObject.Name;
        // The first manager of this name wins while it lives; once it is gone, a new one takes its place
        // (otherwise a scene entered again would have no manager and no chunk environments).
        if (dicts.TryGetValue(name, out var first) && first && !ReferenceEquals(first, SceneObject))
        {
            Destroy(SceneObject);
            return;
        }
        dicts[name] = SceneObject;
        InitAllBundles();
    }

    private void InitAllBundles()
    {
        var loader = new AssetBundleLoader().Init(EnvsBundle);
        assetBundleMap[EnvsBundle] = loader;
        loader.LoadBundle();
    }

    /// <summary>The asset name of a template: root folder, the bundle's folder, the path, the template ending.</summary>
    public static string FullAssetName(string bundleName, string path) => rootPath + bundleName + "/" + path + DataTemplate.Extension;

    /// <summary>Loads the template at <paramref name="path"/> of a bundle and calls <paramref name="action"/> with it (or none).</summary>
    public void LoadTemplateAsync(string bundleName, string path, Action<SceneObject?>? action)
        => StartCoroutine(LoadTemplateRoutine(bundleName, path, action));

    private IEnumerator LoadTemplateRoutine(string bundleName, string path, Action<SceneObject?>? action)
    {
        var fullName = FullAssetName(bundleName, path);
        Log.Debug(fullName);
        SceneObject? result = null;
        string? error = null;
        if (!assetBundleMap.TryGetValue(bundleName, out var loader))
        {
            error = $"no bundle '{bundleName}' is registered";
        }
        else
        {
            // Wait for the bundle, but not past its failure; a loader left idle (unloaded) is started again.
            while (!loader.IsLoaded && !loader.IsFailed)
            {
                if (!loader.IsLoading) loader.LoadBundle(null, null);
                if (loader.IsFailed) break;
                yield return new WaitForEndOfFrame();
            }
            if (!loader.IsLoaded) error = $"bundle '{bundleName}' did not load: {loader.LoadError}";
            else
            {
                var request = loader.LoadAssetAsync(fullName)!;
                while (!request.IsDone)
                {
                    Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Progress:{0}%", request.Progress * 100f));
                    yield return new WaitForEndOfFrame();
                }
                result = request.Template;
                if (result is null) error = request.Error ?? "the template did not load";
            }
        }
        if (error is not null)
        {
            Log.Error(fullName);
            Log.Error(string.Format("Load failure.Error:{0}", error));
            result = null;
        }
        action?.Invoke(result);
    }

    /// <summary>The template at once (none while the bundle is not loaded).</summary>
    public SceneObject? LoadTemplate(string bundleName, string path)
        => GetAssetBundleLoader(bundleName).LoadAsset<SceneObject>(FullAssetName(bundleName, path));

    public void LoadBundle(string bundleName) => GetAssetBundleLoader(bundleName).LoadBundle();
    public void UnloadBundle(string bundleName) => GetAssetBundleLoader(bundleName).UnloadBundle();

    /// <summary>The loader registered under <paramref name="key"/>; the key must be registered.</summary>
    public AssetBundleLoader GetAssetBundleLoader(string key)
        => assetBundleMap.TryGetValue(key, out var l) ? l : throw new KeyNotFoundException($"no bundle '{key}' is registered");

    /// <summary>Forgets the names of managers (tests start a fresh world).</summary>
    internal static void ResetNames() => dicts.Clear();
}

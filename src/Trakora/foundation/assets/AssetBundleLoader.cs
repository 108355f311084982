using System.Reflection;
using Trakora.Engine;
using Trakora.Engine.Assets;

namespace Trakora.Foundation.Assets;

/// <summary>
/// One enciphered bundle of the read-only data folder (assets/bundles): opens it through the
/// bundle manager, off the main thread, and hands out its templates. A loader is created,
/// then loading, then loaded or failed; a failed loader stays failed (nothing retries).
/// </summary>
public class AssetBundleLoader
{
    /// <summary>Folder of the bundles and their manifest inside the read-only data folder.</summary>
    public const string BundlesFolderName = "bundles";
    /// <summary>The cipher of the deciphering stream.</summary>
    public const string Algorithm = "XXTEA";

    /// <summary>The 16 ASCII characters of the XXTEA key: a build setting (TrakoraBundleKey), not part of the source.</summary>
    public static string Key { get; set; } = BuildSetting("TrakoraBundleKey");
    /// <summary>The 16 ASCII characters of the initialisation vector: a build setting (TrakoraBundleIv).</summary>
    public static string Iv { get; set; } = BuildSetting("TrakoraBundleIv");

    public string bundleName = "";
    public AssetBundle? bundle;
    public AssetBundle? lastBundle;
    public BundleManager? resources;

    /// <summary>Why loading failed, or null.</summary>
    public string? LoadError { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsFailed => LoadError is not null && bundle is null;

    private static string BuildSetting(string name)
        => typeof(AssetBundleLoader).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value ?? "";

    public AssetBundleLoader Init(string name)
    {
        bundleName = name;
        return this;
    }

    public bool IsLoaded => bundle is not null;

    public void LoadBundle() => LoadBundle(
        () => Log.Info("加载成功"),
        error => Log.Warning("加载失败 : " + error));

    /// <summary>
    /// Starts loading unless loaded or already loading. The bundle opens on a worker thread and the
    /// outcome arrives on the main thread: <paramref name="onFinish"/>, or <paramref name="onFailed"/>
    /// with the error (also logged "Loads failure.Error:{0}").
    /// </summary>
    public void LoadBundle(Action? onFinish, Action<string>? onFailed)
    {
        if (IsLoaded || IsLoading) return;
        AssetBundleRequest request;
        try
        {
            resources ??= CreateResources();
            request = resources.LoadBundleAsync(bundleName);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Finished(null, e.Message, onFinish, onFailed);
            return;
        }
        IsLoading = true;
        LoadError = null;
        if (request.IsDone) Finished(request.Bundle, request.Error, onFinish, onFailed);
        else request.Completed += _ => Finished(request.Bundle, request.Error, onFinish, onFailed);
    }

    /// <summary>
    /// Prepares the bundle manager for the read-only data folder: reads the manifest, builds the
    /// asset-to-bundle mapping, makes the deciphering stream from <see cref="Key"/> and <see cref="Iv"/>.
    /// </summary>
    public BundleManager CreateResources()
    {
        var folder = Path.Combine(Application.StreamingAssetsPath, BundlesFolderName);
        var cipher = BundleCipher.FromText(Key, Iv);
        return BundleManager.Open(folder, cipher);
    }

    private void Finished(AssetBundle? loaded, string? error, Action? onFinish, Action<string>? onFailed)
    {
        IsLoading = false;
        if (loaded is null)
        {
            error ??= "unknown error";
            LoadError = error;
            Log.Warning(string.Format("Loads failure.Error:{0}", error));
            onFailed?.Invoke(error);
            return;
        }
        bundle = lastBundle = loaded;
        LoadError = null;
        onFinish?.Invoke();
    }

    public void UnloadBundle()
    {
        bundle?.Unload();
        bundle = null;
        resources = null;
        LoadError = null;
    }

    /// <summary>The bundle's template of that name, at once; none when not loaded or it does not load.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (bundle is null) return null;
        var t = bundle.LoadTemplate(name);
        return t as T ?? t?.GetComponent<T>();
    }

    /// <summary>The bundle's asynchronous request for that template (callers wait until the bundle is loaded first).</summary>
    public TemplateRequest? LoadAssetAsync(string name) => bundle?.LoadTemplateAsync(name);

    /// <summary>The bundle request: a finished one when loaded, else a new one from the bundle manager.</summary>
    public AssetBundleRequest LoadBundle<T>()
    {
        if (bundle is not null) return AssetBundleRequest.Done(bundle);
        resources ??= CreateResources();
        return resources.LoadBundleAsync(bundleName);
    }

    /// <summary>Debug lines about the loaded bundle.</summary>
    public void ReleaseStream()
    {
        Log.Debug("bundle = " + (bundle?.Name ?? "null"));
        Log.Debug("defaultBundle = " + (lastBundle?.Name ?? "null"));
        Log.Debug("e = " + (LoadError ?? "none"));
    }
}

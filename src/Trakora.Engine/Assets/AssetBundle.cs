namespace Trakora.Engine.Assets;

/// <summary>
/// A loaded bundle of data templates. Opening, deciphering and reading run on worker threads;
/// requests complete on the main thread (at the start of a frame), where templates are built.
/// A request always completes: with a result, or with <see cref="BundleRequest.Error"/> set.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly BundleFile _file;
    private int _pending;
    private bool _unloadWhenIdle;
    private bool _disposed;

    public string Name => _file.Name;
    public string FilePath => _file.Path;
    public IReadOnlyList<string> AssetNames => _file.AssetNames;
    public bool IsUnloaded => _disposed;

    private AssetBundle(BundleFile file) => _file = file;

    public bool Contains(string assetName) => !_disposed && _file.Contains(assetName);

    /// <summary>Opens a bundle at once (the calling thread does the work). Throws on failure.</summary>
    public static AssetBundle LoadFromFile(string path, BundleCipher cipher) => new(BundleFile.Open(path, cipher));

    /// <summary>Opens a bundle on a worker thread.</summary>
    public static AssetBundleRequest LoadFromFileAsync(string path, BundleCipher cipher)
    {
        var req = new AssetBundleRequest(path);
        AssetBundle? bundle = null;
        EngineLoop.RunOnWorker(() => bundle = LoadFromFile(path, cipher), e => req.Finish(bundle, e is null ? null : Describe(e)));
        return req;
    }

    /// <summary>Reads, deciphers and checks a data template on a worker thread; the template is built on the main thread.</summary>
    public TemplateRequest LoadTemplateAsync(string assetName)
    {
        var req = new TemplateRequest(assetName);
        if (_disposed) { req.FinishNow(null, $"bundle '{Name}' is unloaded"); return req; }
        if (!_file.Contains(assetName)) { req.FinishNow(null, $"bundle '{Name}' has no asset '{assetName}'"); return req; }
        Interlocked.Increment(ref _pending);
        var job = EngineLoop.BeginWorkerJob();
        // One reader per bundle: requests finish in the order they were made.
        lock (_queueGate) _tail = _tail.ContinueWith(_ =>
        {
            DataTemplate? data = null;
            string? error = null;
            try
            {
                req.Progress = 0.3f;
                var bytes = _file.ReadAsset(assetName);
                req.Progress = 0.7f;
                data = DataTemplate.Parse(bytes);
                req.Progress = 0.9f;
            }
            catch (Exception e) { error = Describe(e); }
            finally { Done(); }
            EngineLoop.EndWorkerJob(job, () => req.Finish(data, error));
        }, TaskScheduler.Default);
        return req;
    }
    private readonly object _queueGate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>The template at once on the calling (main) thread, or null when it cannot be loaded (logged).</summary>
    public SceneObject? LoadTemplate(string assetName)
    {
        if (_disposed || !_file.Contains(assetName)) return null;
        try { return DataTemplate.Parse(_file.ReadAsset(assetName)).BuildTemplate(); }
        catch (Exception e)
        {
            Log.Error($"Template '{assetName}' of bundle '{Name}' could not be loaded: {Describe(e)}");
            return null;
        }
    }

    /// <summary>The raw (deciphered) bytes of an asset, on the calling thread.</summary>
    public byte[] ReadBytes(string assetName)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _file.ReadAsset(assetName);
    }

    /// <summary>Closes the bundle; requests already running finish first.</summary>
    public void Unload()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_file)
        {
            if (Volatile.Read(ref _pending) == 0) _file.Dispose();
            else _unloadWhenIdle = true;
        }
    }

    public void Dispose() => Unload();

    private void Done()
    {
        lock (_file)
        {
            if (Interlocked.Decrement(ref _pending) == 0 && _unloadWhenIdle) _file.Dispose();
        }
    }

    internal static string Describe(Exception e) => e switch
    {
        FileNotFoundException f => $"no file '{f.FileName}'",
        DirectoryNotFoundException d => d.Message,
        _ => e.Message,
    };
}

/// <summary>A request that finishes later; yield it from a coroutine to wait for it.</summary>
public abstract class BundleRequest : AsyncOperation
{
    /// <summary>Why the request failed, or null when it succeeded (or is still running).</summary>
    public string? Error { get; protected set; }
    public bool Failed => IsDone && Error is not null;
}

/// <summary>The opening of a bundle file.</summary>
public sealed class AssetBundleRequest : BundleRequest
{
    public string Path { get; }
    /// <summary>The opened bundle (main thread, once done), or null when it failed.</summary>
    public AssetBundle? Bundle { get; private set; }
    internal AssetBundleRequest(string path) => Path = path;
    internal void Finish(AssetBundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = bundle is null ? error ?? "the bundle did not open" : null;
        Complete();
    }
    /// <summary>A finished request for a bundle that is already open.</summary>
    public static AssetBundleRequest Done(AssetBundle bundle)
    {
        var r = new AssetBundleRequest(bundle.FilePath);
        r.Finish(bundle, null);
        return r;
    }
}

/// <summary>The loading of one data template from a bundle.</summary>
public sealed class TemplateRequest : BundleRequest
{
    private DataTemplate? _data;
    private SceneObject? _template;
    public string AssetName { get; }
    internal TemplateRequest(string assetName) => AssetName = assetName;

    internal void Finish(DataTemplate? data, string? error)
    {
        _data = data;
        Error = data is null ? error ?? "the template did not load" : null;
        Complete();
    }
    internal void FinishNow(DataTemplate? data, string error) => Finish(data, error);

    /// <summary>The template read (plain data), or null.</summary>
    public DataTemplate? Data => _data;

    /// <summary>The template object (built on first use, on the main thread), or null when the request failed or is running.</summary>
    public SceneObject? Template
    {
        get
        {
            if (_data is null) return null;
            if (_template is null || _template.Destroyed)
            {
                try { _template = _data.BuildTemplate(); }
                catch (Exception e)
                {
                    // a component's own code can still fail while building
                    Error = $"template '{AssetName}' could not be built: {e.Message}";
                    _data = null;
                    return null;
                }
            }
            return _template;
        }
    }
}

/*
 * Keeps the set of loaded scenes and moves between them by running registered build callbacks.
 * Register stores a callback under a name and index; LoadScene and UnloadSceneAsync only queue
 * work, which ApplyPending carries out at the end of the frame. An asynchronous load first waits
 * in Async while TickAsync counts its frames down, then joins the same Pending queue. The object
 * hooks keep the Roots lists in step with the hierarchy as objects are created, reparented and
 * destroyed. All this state is static and unlocked, so calls must come from one thread.
 */
namespace Trakora.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsKeptScene;
    /// <summary>
    /// Returns a new list, so callers may destroy or reparent objects while walking it.
    /// </summary>
    public IReadOnlyList<SceneObject> GetRootObjects() => Roots.Where(r => !r.Destroyed).ToList();
    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>Progress of an asynchronous load.</summary>
public class AsyncOperation : IAwaitable
{
    public float Progress { get; protected internal set; }
    public bool IsDone { get; protected internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;
    /// <summary>
    /// The IsDone guard makes a second call do nothing, so Completed fires at most once. Progress
    /// and IsDone are set first, so handlers already see the finished state.
    /// </summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f; IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>The registry of scenes by name and build index, and the loads between them.</summary>
public static class SceneManager
{
    private sealed record Definition(string Name, int BuildIndex, Action<Scene> Build);
    private sealed class PendingLoad
    {
        public required Definition Def;
        public LoadSceneMode Mode;
        public SceneAsyncOperation? Op;
    }
    private sealed class SceneAsyncOperation : AsyncOperation
    {
        public required PendingLoad Load;
        public int FramesLeft;
        public int TotalFrames;
    }

    private static readonly Dictionary<string, Definition> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Definition> ByIndex = new();
    private static readonly List<Scene> Loaded = new();
    private static readonly List<PendingLoad> Pending = new();
    private static readonly List<SceneAsyncOperation> Async = new();
    private static Scene? _active;
    private static Scene? _building;
    /// <summary>
    /// The kept scene is not put in Loaded. That is why a Single load leaves its objects alive, and
    /// why SceneCount and GetSceneByName do not see it.
    /// </summary>
    private static Scene _kept = new("DontDestroyOnLoad", -1) { IsKeptScene = true, IsLoaded = true };
    private static Scene? _loose;

    /// <summary>Frames an asynchronous load spreads its progress over before it activates.</summary>
    public static int AsyncLoadFrames { get; set; } = 36;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Registered definitions survive, so scenes can be loaded again without a new Register call.
    /// Event subscribers are dropped and KeptScene becomes a new instance, so neither may be relied
    /// on across a reset.
    /// </summary>
    internal static void Reset()
    {
        Loaded.Clear(); Pending.Clear(); Async.Clear(); _active = null; _building = null; _loose = null;
        _kept = new Scene("DontDestroyOnLoad", -1) { IsKeptScene = true, IsLoaded = true };
        SceneLoaded = null; SceneUnloaded = null;
    }
    /// <summary>Forgets every registered scene (tests).</summary>
    public static void ClearRegistry() { ByName.Clear(); ByIndex.Clear(); }

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        var d = new Definition(name, buildIndex, build);
        ByName[name] = d;
        // A negative index means the scene can be loaded by name only.
        if (buildIndex >= 0) ByIndex[buildIndex] = d;
    }
    public static bool IsRegistered(string name) => ByName.ContainsKey(name);
    public static IReadOnlyCollection<string> RegisteredNames => ByName.Keys;

    /// <summary>
    /// Reading this can have a side effect: with no active scene it creates "Untitled" and adds it
    /// to Loaded, so objects made before any load still have an owner and SceneCount grows by one.
    /// </summary>
    public static Scene ActiveScene => _active ??= LooseScene();
    public static int SceneCount => Loaded.Count;
    public static Scene GetSceneAt(int i) => Loaded[i];
    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);
    public static Scene KeptScene => _kept;
    public static bool SetActiveScene(Scene s) { if (!s.IsLoaded || s.IsKeptScene) return false; _active = s; return true; }

    private static Scene LooseScene()
    {
        if (_loose is null || !_loose.IsLoaded)
        {
            _loose = new Scene("Untitled", -1) { IsLoaded = true };
            Loaded.Add(_loose);
        }
        return _loose;
    }

    private static Definition? Resolve(string name)
    {
        if (ByName.TryGetValue(name, out var d)) return d;
        Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        return null;
    }
    private static Definition? Resolve(int index)
    {
        if (ByIndex.TryGetValue(index, out var d)) return d;
        Log.Error($"Cannot load scene: invalid scene build index {index}.");
        return null;
    }

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    { var d = Resolve(name); if (d is not null) Pending.Add(new PendingLoad { Def = d, Mode = mode }); }
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    { var d = Resolve(buildIndex); if (d is not null) Pending.Add(new PendingLoad { Def = d, Mode = mode }); }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => StartAsync(Resolve(name), mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => StartAsync(Resolve(buildIndex), mode);

    private static AsyncOperation StartAsync(Definition? d, LoadSceneMode mode)
    {
        // An unregistered scene yields an operation that is already done, so a caller that
        // subscribes to Completed afterwards gets no call and has to look at IsDone.
        if (d is null) { var failed = new AsyncOperation(); failed.Complete(); return failed; }
        var load = new PendingLoad { Def = d, Mode = mode };
        // The minimum of 1 keeps TotalFrames from being a zero divisor in TickAsync. The setting
        // is read here once, so changing AsyncLoadFrames affects only later loads.
        var op = new SceneAsyncOperation { Load = load, FramesLeft = Math.Max(1, AsyncLoadFrames), TotalFrames = Math.Max(1, AsyncLoadFrames) };
        load.Op = op;
        Async.Add(op);
        return op;
    }

    /// <summary>Unloads a loaded scene at the end of this frame.</summary>
    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        var s = GetSceneByName(name);
        if (s is null) { op.Complete(); return op; }
        PendingUnloads.Add((s, op));
        return op;
    }
    private static readonly List<(Scene, AsyncOperation)> PendingUnloads = new();

    /// <summary>Per frame: advance asynchronous loads (called by the engine loop before Update).</summary>
    internal static void TickAsync()
    {
        // Iterates over a copy because finished operations are removed from Async inside the loop.
        foreach (var op in Async.ToArray())
        {
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                // Progress climbs to 0.9 and waits there until activation; only Complete sets it
                // to 1. With 36 frames, the first tick gives 0.9 * 1 / 36 = 0.025 and the 18th
                // gives 0.45.
                op.Progress = 0.9f * (op.TotalFrames - op.FramesLeft) / op.TotalFrames;
            }
            if (op.FramesLeft == 0 && op.AllowSceneActivation && !Pending.Contains(op.Load))
            {
                Pending.Add(op.Load);
                Async.Remove(op);
            }
        }
    }

    /// <summary>End of frame: apply queued loads and unloads.</summary>
    internal static void ApplyPending()
    {
        foreach (var (s, op) in PendingUnloads.ToArray()) { Unload(s); op.Complete(); }
        PendingUnloads.Clear();
        // Unloads have run by now, so a scene can be unloaded and loaded afresh in one frame. The
        // queue is read again on each pass, so a load requested by a build callback or a
        // SceneLoaded handler is applied in this same call.
        while (Pending.Count > 0)
        {
            var p = Pending[0];
            Pending.RemoveAt(0);
            Apply(p);
        }
    }

    private static void Apply(PendingLoad p)
    {
        if (p.Mode == LoadSceneMode.Single)
        {
            // The old scenes go before the new one is created, so SceneUnloaded handlers run while
            // the new scene is not yet in Loaded.
            foreach (var s in Loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(p.Def.Name, p.Def.BuildIndex) { IsLoaded = true };
        Loaded.Add(scene);
        // An additive load leaves the active scene alone unless there is none still loaded.
        if (p.Mode == LoadSceneMode.Single || _active is null || !_active.IsLoaded) _active = scene;
        var prev = _building;
        // While _building is set, OnCreated assigns new objects to this scene even if another one
        // is active. The previous value is put back afterwards.
        _building = scene;
        Runtime.BeginBatch();
        try { p.Def.Build(scene); }
        catch (Exception e)
        {
            if (Application.RethrowHookExceptions) { _building = prev; Runtime.EndBatch(); throw; }
            // Without rethrow, a failed build still counts as loaded: the objects made so far
            // stay, and Completed and SceneLoaded fire as usual.
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
        finally { _building = prev; }
        Runtime.EndBatch();
        Log.Info($"Scene loaded: {scene.Name} (index {scene.BuildIndex}, {p.Mode})");
        p.Op?.Complete();
        SceneLoaded?.Invoke(scene, p.Mode);
    }

    private static void Unload(Scene s)
    {
        if (!s.IsLoaded || s.IsKeptScene) return;
        // Works on a copy because destroying an object can take it out of Roots through
        // OnDestroyed.
        foreach (var r in s.Roots.ToArray()) if (!r.Destroyed) Runtime.DestroyNow(r);
        s.Roots.Clear();
        s.IsLoaded = false;
        Loaded.Remove(s);
        // The most recently loaded remaining scene takes over. If none is left, _active becomes
        // null and the next read of ActiveScene makes a loose scene.
        if (ReferenceEquals(_active, s)) _active = Loaded.LastOrDefault();
        if (ReferenceEquals(_loose, s)) _loose = null;
        SceneUnloaded?.Invoke(s);
    }

    // ---- membership of objects ----
    internal static void OnCreated(SceneObject o)
    {
        var s = _building ?? ActiveScene;
        o.OwnerScene = s;
        s.Roots.Add(o);
    }
    internal static void OnDestroyed(SceneObject o)
    {
        o.OwnerScene?.Roots.Remove(o);
    }
    internal static void OnReparented(SceneObject o, Transform? oldParent, Transform? newParent)
    {
        if (o.IsTemplate) return;
        // Roots holds only parentless objects, so an object that had no parent leaves the list
        // before its new place is worked out.
        if (oldParent is null) o.OwnerScene?.Roots.Remove(o);
        if (newParent is not null)
        {
            var s = newParent.SceneObject.OwnerScene;
            SetSceneDeep(o, s);
        }
        else
        {
            // An object that loses its parent stays in the scene it already belonged to and goes
            // to the end of that scene's roots. The Contains check prevents a double entry.
            o.OwnerScene ??= ActiveScene;
            if (!o.OwnerScene.Roots.Contains(o)) o.OwnerScene.Roots.Add(o);
        }
    }
    private static void SetSceneDeep(SceneObject o, Scene? s)
    {
        o.OwnerScene = s;
        foreach (var c in o.Transform.ChildList) SetSceneDeep(c.SceneObject, s);
    }
    /// <summary>
    /// Expects an object without a parent, since it is added to the kept roots and its parent link
    /// is left as it is. Removing it first means a repeated call adds no duplicate.
    /// </summary>
    internal static void MoveToKept(SceneObject root)
    {
        if (root.IsTemplate) return;
        root.OwnerScene?.Roots.Remove(root);
        SetSceneDeep(root, _kept);
        _kept.Roots.Add(root);
    }
    internal static int RootIndex(SceneObject o) => o.OwnerScene?.Roots.IndexOf(o) ?? 0;
    internal static void SetRootIndex(SceneObject o, int index)
    {
        var r = o.OwnerScene?.Roots;
        if (r is null) return;
        r.Remove(o);
        // The index counts positions after the removal, and Count itself is allowed, meaning last.
        // With roots A, B, C, moving A to 1 gives B, A, C.
        r.Insert(Math.Clamp(index, 0, r.Count), o);
    }
}

/*
 * Keeps the registry of objects and takes behaviours through Awake, OnEnable, Start, the per-frame
 * phases, OnDisable and OnDestroy. A behaviour that arrives through ComponentAdded is woken and
 * enabled at once, or at EndBatch when a batch is open; it then waits in PendingStart until
 * RunPendingStarts calls Start and puts it in the phase lists its type needs. Disabling takes it
 * out again, and FlushDestroyQueue carries out the destroys that QueueDestroy recorded. Hooks can
 * change this state while they run, so many loops work on copies and test the flags again before a
 * call.
 */
using System.Reflection;

namespace Trakora.Engine;

/// <summary>
/// The object registry and the lifecycle rules: which behaviours get which hooks, when Awake, OnEnable and
/// Start run, and the destroy queue. Main thread only.
/// </summary>
internal static class Runtime
{
    /// <summary>
    /// Separate bits, so one mask can name several phases: a type overriding FixedUpdate and
    /// LateUpdate gets 1 | 4 = 5.
    /// </summary>
    internal const int PhaseFixed = 1, PhaseUpdate = 2, PhaseLate = 4;

    /// <summary>
    /// In creation order. Destroyed objects stay in the list, counted by _deadObjects, until
    /// DestroyTree purges them in bulk.
    /// </summary>
    private static readonly List<SceneObject> Objects = new();
    private static int _deadObjects;
    internal static readonly PhaseList FixedList = new(), UpdateList = new(), LateList = new();
    private static readonly List<Behaviour> PendingStart = new();
    /// <summary>
    /// Answers membership without a search, while PendingStart keeps the order. The two must change
    /// together.
    /// </summary>
    private static readonly HashSet<Behaviour> PendingStartSet = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(EngineObject Obj, double At)> DestroyQueue = new();
    internal static readonly CoroutineScheduler Coroutines = new();
    internal static readonly InvokeScheduler Invokes = new();
    private static int _batchDepth;
    private static readonly List<Component> Batched = new();
    private static readonly HashSet<Component> BatchedSet = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Type, int> MaskCache = new();
    /// <summary>
    /// A counter and not a flag, so a template built inside another template's factory does not end
    /// the outer build early.
    /// </summary>
    internal static int TemplateBuildDepth;

    /// <summary>
    /// Only sets flags and empties lists: no OnDisable or OnDestroy runs here. MaskCache is kept
    /// because it depends on types alone.
    /// </summary>
    internal static void Reset()
    {
        foreach (var o in Objects.ToArray())
        {
            o.Destroyed = true;
            // components too, so statics that hold one (singletons) see it as gone
            foreach (var c in o.ComponentList) c.Destroyed = true;
        }
        Objects.Clear(); _deadObjects = 0;
        FixedList.Clear(); UpdateList.Clear(); LateList.Clear();
        PendingStart.Clear(); PendingStartSet.Clear(); DestroyQueue.Clear(); Batched.Clear(); BatchedSet.Clear(); _batchDepth = 0; TemplateBuildDepth = 0;
        Coroutines.Clear(); Invokes.Clear();
    }

    /// <summary>
    /// Reached from the SceneObject constructor. An object made during a template build is marked
    /// and left out of the registry, so finds and broadcasts do not meet it.
    /// </summary>
    internal static void Register(SceneObject o)
    {
        if (TemplateBuildDepth > 0) { o.IsTemplate = true; return; }
        Objects.Add(o);
        SceneManager.OnCreated(o);
    }

    /// <summary>
    /// Indexes instead of using a list enumerator, which would throw if the caller created an
    /// object halfway. Objects added during the walk are reached too.
    /// </summary>
    internal static IEnumerable<SceneObject> LiveObjects()
    {
        for (int i = 0; i < Objects.Count; i++) { var o = Objects[i]; if (!o.Destroyed) yield return o; }
    }
    internal static IEnumerable<SceneObject> LiveRoots() => LiveObjects().Where(o => o.Transform.Parent is null);
    /// <summary>
    /// Copies the objects and each component list before yielding from them, so the caller may add
    /// or destroy components between items.
    /// </summary>
    internal static IEnumerable<Component> AllComponents()
    {
        foreach (var o in LiveObjects().ToList())
            foreach (var c in o.ComponentList.ToArray()) if (!c.Destroyed) yield return c;
    }
    internal static int LiveObjectCount => Objects.Count - _deadObjects;

    /// <summary>
    /// Reflection runs once per type; later behaviours of that type take the cached mask.
    /// </summary>
    private static int MaskOf(Type t)
    {
        if (MaskCache.TryGetValue(t, out var m)) return m;
        m = 0;
        if (Overrides(t, "FixedUpdate")) m |= PhaseFixed;
        if (Overrides(t, "Update")) m |= PhaseUpdate;
        if (Overrides(t, "LateUpdate")) m |= PhaseLate;
        MaskCache[t] = m;
        return m;
    }
    private static bool Overrides(Type t, string name)
    {
        // The base definition must belong to Behaviour, so a method that only hides Update with
        // "new" does not count. The declaring type must differ from Behaviour, so an inherited,
        // untouched hook does not count either.
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }

    // ---- batches: Awake of everything made inside runs after the batch, in creation order ----
    internal static void BeginBatch() => _batchDepth++;
    /// <summary>
    /// Only the outermost EndBatch does the work. The batch is copied and cleared before any hook
    /// runs, since a hook may open a batch of its own and fill the same lists. Every Awake comes
    /// before the first OnEnable, so OnEnable can use what its neighbours set up in Awake.
    /// </summary>
    internal static void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var list = Batched.ToList();
        Batched.Clear();
        BatchedSet.Clear();
        foreach (var c in list) if (c is Behaviour b && !b.Destroyed && b.SceneObject.ActiveInHierarchy) Wake(b);
        foreach (var c in list) if (c is Behaviour b && !b.Destroyed && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledCalled) EnableNow(b);
    }

    /// <summary>
    /// On an inactive object nothing runs now; OnActiveChanged wakes the behaviour when the object
    /// becomes active. The mask is stored first because every later path into the phase lists reads
    /// it.
    /// </summary>
    internal static void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.PhaseMask = MaskOf(b.GetType());
        var so = b.SceneObject;
        if (so.IsTemplate) return;
        if (_batchDepth > 0) { if (BatchedSet.Add(b)) Batched.Add(b); return; }
        if (so.ActiveInHierarchy)
        {
            Wake(b);
            // Tested after Wake because Awake may have destroyed or disabled the behaviour,
            // switched off its object, or already caused OnEnable to run.
            if (!b.Destroyed && b.Enabled && so.ActiveInHierarchy && !b.EnabledCalled) EnableNow(b);
        }
    }

    private static void Wake(Behaviour b)
    {
        if (b.Awoken) return;
        // Set before the hook, so an Awake that leads back here, for example by switching Enabled,
        // does not run twice.
        b.Awoken = true;
        Safe(b, "Awake", b.Awake);
    }

    private static void EnableNow(Behaviour b)
    {
        if (b.EnabledCalled || b.Destroyed) return;
        b.EnabledCalled = true;
        Safe(b, "OnEnable", b.OnEnable);
        // OnEnable may have destroyed or disabled the behaviour; going on would schedule something
        // DisableNow has already taken out.
        if (b.Destroyed || !b.EnabledCalled) return;
        // The first enabling waits for Start. A behaviour disabled and enabled again after Start
        // goes straight back to its phases.
        if (!b.Started) { if (PendingStartSet.Add(b)) PendingStart.Add(b); }
        else AddToPhases(b);
    }

    /// <summary>
    /// Does nothing unless OnEnable came before, which keeps the two hooks paired. A behaviour
    /// disabled before its Start also leaves the pending list, so Start waits for the next
    /// enabling. Its coroutines are stopped before OnDisable runs.
    /// </summary>
    private static void DisableNow(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        RemoveFromPhases(b);
        if (PendingStartSet.Remove(b)) PendingStart.Remove(b);
        foreach (var co in b.Coroutines.ToArray()) co.Stop();
        b.Coroutines.Clear();
        Safe(b, "OnDisable", b.OnDisable);
    }

    private static void AddToPhases(Behaviour b)
    {
        if ((b.PhaseMask & PhaseFixed) != 0) FixedList.Add(b);
        if ((b.PhaseMask & PhaseUpdate) != 0) UpdateList.Add(b);
        if ((b.PhaseMask & PhaseLate) != 0) LateList.Add(b);
    }
    private static void RemoveFromPhases(Behaviour b)
    {
        if ((b.PhaseMask & PhaseFixed) != 0) FixedList.Remove(b);
        if ((b.PhaseMask & PhaseUpdate) != 0) UpdateList.Remove(b);
        if ((b.PhaseMask & PhaseLate) != 0) LateList.Remove(b);
    }

    internal static void BehaviourEnabledChanged(Behaviour b)
    {
        if (b.Destroyed || b.SceneObject.IsTemplate) return;
        if (b.Enabled)
        {
            if (!b.SceneObject.ActiveInHierarchy) return;
            // EndBatch reads Enabled when the batch closes and does the enabling then, after all
            // Awakes of the batch.
            if (_batchDepth > 0 && BatchedSet.Contains(b)) return;
            Wake(b);
            EnableNow(b);
        }
        else DisableNow(b);
    }

    /// <summary>The object's hierarchy became active or inactive.</summary>
    internal static void OnActiveChanged(SceneObject root, bool active)
    {
        if (root.IsTemplate) return;
        var behaviours = new List<Behaviour>();
        // Gathered before any hook runs, so hooks that change the tree do not disturb the walk.
        Collect(root, behaviours);
        if (active)
        {
            if (_batchDepth > 0)
            {
                foreach (var b in behaviours) if (!b.Awoken && BatchedSet.Add(b)) Batched.Add(b);
                return;
            }
            // Two passes, as in EndBatch: every Awake, then every OnEnable. The conditions are
            // tested per behaviour because an earlier hook may have destroyed or deactivated a
            // later one.
            foreach (var b in behaviours) if (!b.Destroyed && b.SceneObject.ActiveInHierarchy) Wake(b);
            foreach (var b in behaviours) if (!b.Destroyed && b.Enabled && b.SceneObject.ActiveInHierarchy) EnableNow(b);
        }
        else
        {
            foreach (var b in behaviours) DisableNow(b);
        }
    }

    /// <summary>
    /// Leaves out a child whose own flag is off, with all below it: it was inactive before the
    /// change and still is, so no hook is due.
    /// </summary>
    private static void Collect(SceneObject o, List<Behaviour> into)
    {
        foreach (var c in o.ComponentList) if (c is Behaviour b && !b.Destroyed) into.Add(b);
        foreach (var child in o.Transform.ChildList)
            if (child.SceneObject.ActiveSelf) Collect(child.SceneObject, into);
    }

    /// <summary>
    /// Repeats until the list is empty, because a Start may create or enable other behaviours;
    /// these get their Start in the same call, in a later round.
    /// </summary>
    internal static void RunPendingStarts()
    {
        while (PendingStart.Count > 0)
        {
            var list = PendingStart.ToArray();
            PendingStart.Clear();
            PendingStartSet.Clear();
            foreach (var b in list)
            {
                // An earlier Start in this round may have destroyed or disabled this one. If it
                // was disabled and enabled again, it is in the new list as well, and the Started
                // test stops a second Start.
                if (b.Destroyed || b.Started || !b.EnabledCalled) continue;
                b.Started = true;
                Safe(b, "Start", b.Start);
                // Joins the phases only after Start, so no Update is called before it.
                if (!b.Destroyed && b.EnabledCalled) AddToPhases(b);
            }
        }
    }

    // ---- destruction ----
    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        // A repeated immediate request is dropped. Delayed requests are always added, so an object
        // can be queued more than once; the flush skips it once it is destroyed.
        if (obj.DestroyQueued && delay <= 0) return;
        if (delay <= 0) obj.DestroyQueued = true;
        // Negative infinity is due at any clock value. A delay of 2 asked for at time 10 is due
        // from 12 on.
        DestroyQueue.Add((obj, delay <= 0 ? double.NegativeInfinity : Time.GameTimeD + delay));
    }

    internal static void FlushDestroyQueue()
    {
        if (DestroyQueue.Count == 0) return;
        var now = Time.GameTimeD;
        var due = new List<EngineObject>();
        // Due entries leave the queue before anything is destroyed, so a destroy requested by an
        // OnDisable or OnDestroy hook waits for the next flush. The i-- makes up for the shift
        // that RemoveAt causes.
        for (int i = 0; i < DestroyQueue.Count; i++)
            if (DestroyQueue[i].At <= now) { due.Add(DestroyQueue[i].Obj); DestroyQueue.RemoveAt(i--); }
        foreach (var o in due) if (!o.Destroyed) DestroyNow(o);
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            // An object cannot do without its transform, so destroying the transform destroys the
            // whole object.
            case Transform t: DestroyObject(t.SceneObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyObject(SceneObject so)
    {
        if (so.Destroyed) return;
        // Disable the whole tree first (children after parents), then destroy.
        var behaviours = new List<Behaviour>();
        CollectAll(so, behaviours);
        // Every OnDisable runs while the whole tree still exists, so these hooks can still reach
        // parents, children and sibling components.
        foreach (var b in behaviours) DisableNow(b);
        DestroyTree(so);
        // Only the root is unlinked from its parent; the objects below it keep their links to one
        // another.
        so.Transform.Parent?.ChildList.Remove(so.Transform);
        SceneManager.OnDestroyed(so);
    }
    /// <summary>
    /// Unlike Collect, goes into inactive children too; DisableNow passes over those that were not
    /// enabled.
    /// </summary>
    private static void CollectAll(SceneObject o, List<Behaviour> into)
    {
        foreach (var c in o.ComponentList) if (c is Behaviour b && !b.Destroyed) into.Add(b);
        foreach (var child in o.Transform.ChildList) CollectAll(child.SceneObject, into);
    }
    private static void DestroyTree(SceneObject so)
    {
        // Children go first, so a child's OnDestroy runs before its parent's.
        foreach (var child in so.Transform.ChildList.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in so.ComponentList.ToArray())
        {
            if (c.Destroyed) continue;
            if (c is Behaviour b) FinishBehaviour(b);
            c.Destroyed = true;
        }
        so.Destroyed = true;
        _deadObjects++;
        // Purging scans the whole list, so it waits for more than 256 dead that also make up over
        // half: a list of 600 is purged at 301 dead, a list of 400 at 257.
        if (_deadObjects > 256 && _deadObjects > Objects.Count / 2) { Objects.RemoveAll(o => o.Destroyed); _deadObjects = 0; }
    }
    private static void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c is Behaviour b) { DisableNow(b); FinishBehaviour(b); }
        c.Destroyed = true;
        // Removed last, so OnDisable and OnDestroy can still find the component through
        // GetComponent.
        c.SceneObject.ComponentList.Remove(c);
    }
    /// <summary>
    /// Repeats some of DisableNow's clean-up, because that returns early for a behaviour that was
    /// not enabled, and its OnDisable hook runs after the clean-up and may start new work.
    /// OnDestroy is called only if Awake was, and Destroyed is set after the hook.
    /// </summary>
    private static void FinishBehaviour(Behaviour b)
    {
        if (PendingStartSet.Remove(b)) PendingStart.Remove(b);
        Invokes.Cancel(b, null);
        foreach (var co in b.Coroutines.ToArray()) co.Stop();
        b.Coroutines.Clear();
        if (b.Awoken) Safe(b, "OnDestroy", b.OnDestroy);
        b.Destroyed = true;
    }

    // ---- application callbacks ----
    internal static void Broadcast(Action<Behaviour> call)
    {
        // IsActiveAndEnabled is read just before each call, so a behaviour switched off by an
        // earlier callback is skipped.
        foreach (var c in AllComponents().ToList())
            if (c is Behaviour b && b.IsActiveAndEnabled) Safe(b, "callback", () => call(b));
    }

    /// <summary>
    /// A failing hook is logged and its caller carries on, so one behaviour does not stop the
    /// others; with RethrowHookExceptions set the exception goes through.
    /// </summary>
    internal static void Safe(Behaviour b, string hook, Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            if (Application.RethrowHookExceptions) throw;
            Log.Error($"{b.GetType().Name}.{hook} on '{b.Name}' failed: {e}");
        }
    }
}

/// <summary>A list of behaviours for one per-frame phase, kept in creation order, safe to change while it runs.
/// Each behaviour remembers its slot, so removing one costs no search.</summary>
internal sealed class PhaseList
{
    /// <summary>
    /// Sorted by CreationOrder. A null is a hole left by Remove; _holes counts them, and _slot maps
    /// each behaviour present to its index here.
    /// </summary>
    private readonly List<Behaviour?> _items = new();
    private readonly List<Behaviour> _adds = new();
    private readonly Dictionary<Behaviour, int> _slot = new(ReferenceEqualityComparer.Instance);
    private bool _running;
    private int _holes;

    public int Count => _items.Count - _holes + _adds.Count;
    public void Clear() { _items.Clear(); _adds.Clear(); _slot.Clear(); _holes = 0; }

    /// <summary>
    /// An insertion during Run would shift the entries being walked, so additions wait in _adds and
    /// get their first call in a later Run.
    /// </summary>
    public void Add(Behaviour b)
    {
        if (_running) { _adds.Add(b); return; }
        Insert(b);
    }

    private void Insert(Behaviour b)
    {
        if (_slot.ContainsKey(b)) return;
        // Most additions are the newest behaviour: append; otherwise insert by creation order.
        if (_items.Count == 0 || LastKey() < b.CreationOrder) { _slot[b] = _items.Count; _items.Add(b); return; }
        // The binary search reads CreationOrder at each probe, so no hole may remain. Inserting 5
        // into 3, 7, 9: mid 1 (7) sets hi to 1, mid 0 (3) sets lo to 1, and 5 goes in at index 1.
        if (_holes > 0) Compact();
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_items[mid]!.CreationOrder < b.CreationOrder) lo = mid + 1; else hi = mid;
        }
        _items.Insert(lo, b);
        // Everything from the insertion point on has moved by one, so its slots are written again.
        for (int i = lo; i < _items.Count; i++) _slot[_items[i]!] = i;
    }

    /// <summary>
    /// Skips holes at the end. With no behaviour left it returns the lowest value, so Insert
    /// appends.
    /// </summary>
    private long LastKey()
    {
        for (int j = _items.Count - 1; j >= 0; j--) if (_items[j] is { } x) return x.CreationOrder;
        return long.MinValue;
    }

    /// <summary>
    /// Leaves a hole instead of closing the gap, which keeps the other slots and the index of a
    /// running pass valid. A behaviour without a slot may still be waiting in _adds.
    /// </summary>
    public void Remove(Behaviour b)
    {
        if (_slot.Remove(b, out int i)) { _items[i] = null; _holes++; return; }
        _adds.Remove(b);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            // The write index w never passes the read index r, so no unread entry is overwritten.
            _items[w] = b;
            _slot[b] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    public void Run(Action<Behaviour> call, string hook)
    {
        _running = true;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                // An earlier call in this pass may have removed, destroyed or disabled this
                // behaviour.
                if (b is null || b.Destroyed || !b.EnabledCalled) continue;
                try { call(b); }
                catch (Exception e)
                {
                    if (Application.RethrowHookExceptions) throw;
                    Log.Error($"{b.GetType().Name}.{hook} on '{b.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            // Runs even when an exception is rethrown; otherwise the list would stay marked as
            // running and hold back all later additions.
            _running = false;
            if (_holes > 0) Compact();
            if (_adds.Count > 0)
            {
                var adds = _adds.ToArray();
                _adds.Clear();
                foreach (var b in adds) if (!b.Destroyed && b.EnabledCalled) Insert(b);
            }
        }
    }
}

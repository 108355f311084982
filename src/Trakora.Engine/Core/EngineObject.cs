using System.Numerics;

namespace Trakora.Engine;

/// <summary>
/// Base of every scene object and component. A destroyed object compares equal to null with == and
/// converts to false, so callers test references the same way whether they were never set or have died.
/// Use <c>is null</c> only to test the plain reference.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    internal bool Destroyed;
    internal bool DestroyQueued;

    protected EngineObject() { InstanceId = Interlocked.Increment(ref _nextId); }

    public int InstanceId { get; }
    public virtual string Name { get; set; } = "";
    public bool IsAlive => !Destroyed;

    public static bool IsNull(EngineObject? o) => o is null || o.Destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool an = IsNull(a), bn = IsNull(b);
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => !IsNull(o);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && Destroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- lifetime ----
    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (IsNull(obj)) return;
        Runtime.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNull(obj)) return;
        Runtime.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch { SceneObject s => s, Component c => c.SceneObject, _ => null };
        if (so is null || so.Destroyed) return;
        SceneManager.MoveToKept(so.Transform.Root.SceneObject);
    }

    public static SceneObject Instantiate(SceneObject template) => Cloning.Instantiate(template, null, null, null);
    public static SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false)
        => Cloning.Instantiate(template, parent, null, null, worldPositionStays);
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloning.Instantiate(template, parent, position, rotation, true);
    public static T Instantiate<T>(T component) where T : Component
    {
        var so = Instantiate(component.SceneObject);
        var path = Cloning.PathOf(component);
        return (T)Cloning.Resolve(so, path);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in Runtime.AllComponents())
            if (c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled))) return t;
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in Runtime.AllComponents())
            if (c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled))) list.Add(t);
        return list;
    }
}

using System.Numerics;
using Trakora.Engine;

namespace Veltra.Template;

/// <summary>Makes object pools: each pool is a component on a scene object of its own, named "Pool " + the pool's name.</summary>
public static class PoolManager
{
    public static ObjectPool Create(string poolName)
    {
        var obj = new SceneObject("Pool " + poolName);
        var pool = obj.AddComponent<ObjectPool>();
        pool.PoolName = poolName;
        return pool;
    }
}

/// <summary>
/// A pool of copies of templates: <see cref="Spawn(SceneObject, Vector3, Quaternion, Transform?)"/> reuses a waiting
/// copy of the template or makes a new one; <see cref="Despawn"/> switches a copy off and parks it under the pool's
/// object until it is taken again. Copies still parked die with the pool.
/// </summary>
public class ObjectPool : Behaviour
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _spawned = new(ReferenceEqualityComparer.Instance);

    public string PoolName { get; internal set; } = "";

    /// <summary>The copies handed out and not yet returned (destroyed ones left out).</summary>
    public List<SceneObject> Spawned => _spawned.Where(o => o).ToList();

    public int SpawnedCount => _spawned.Count(o => o);

    /// <summary>How many copies of the template wait in the pool.</summary>
    public int WaitingCount(SceneObject template)
        => _waiting.TryGetValue(template, out var stack) ? stack.Count(o => o) : 0;

    public bool IsSpawned(SceneObject? obj) => obj is not null && obj && _spawned.Contains(obj);

    /// <summary>True when the object is a copy made by this pool (handed out or waiting).</summary>
    public bool Owns(SceneObject? obj) => obj is not null && obj && _templateOf.ContainsKey(obj);

    /// <summary>A copy of the template, switched on, placed under <paramref name="parent"/> as the template is placed locally.</summary>
    public SceneObject Spawn(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = TakeWaiting(template);
        if (obj is null) return Made(template, EngineObject.Instantiate(template, parent));
        obj.Transform.SetParent(parent, false);
        obj.Transform.SetLocalPositionAndRotation(template.Transform.LocalPosition, template.Transform.LocalRotation);
        return Handed(obj);
    }

    /// <summary>A copy of the template at the given world position and rotation, switched on, under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = TakeWaiting(template);
        if (obj is null) return Made(template, EngineObject.Instantiate(template, position, rotation, parent));
        obj.Transform.SetParent(parent, false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return Handed(obj);
    }

    private SceneObject? TakeWaiting(SceneObject template)
    {
        if (!_waiting.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var candidate = stack.Pop();
            if (candidate) return candidate;
            _templateOf.Remove(candidate);
        }
        return null;
    }

    private SceneObject Made(SceneObject template, SceneObject obj)
    {
        _templateOf[obj] = template;
        _spawned.Add(obj);
        return obj;
    }

    private SceneObject Handed(SceneObject obj)
    {
        obj.SetActive(true);
        _spawned.Add(obj);
        return obj;
    }

    /// <summary>
    /// Switches the copy off and parks it under the pool. False (and nothing done) for an object that this pool did
    /// not make or that already waits in it.
    /// </summary>
    public bool Despawn(SceneObject? obj)
    {
        if (obj is null || !obj || !_templateOf.TryGetValue(obj, out var template)) return false;
        if (!_spawned.Remove(obj)) return false;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, false);
        if (!_waiting.TryGetValue(template, out var stack)) _waiting[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
        return true;
    }

    /// <summary>Returns every copy handed out.</summary>
    public void DespawnAll()
    {
        foreach (var obj in _spawned.ToArray()) Despawn(obj);
        _spawned.RemoveWhere(o => !o);
    }

    protected override void OnDestroy()
    {
        _waiting.Clear();
        _templateOf.Clear();
        _spawned.Clear();
    }
}

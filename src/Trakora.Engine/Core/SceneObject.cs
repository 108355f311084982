/*
 * Holds an object's name, tag, layer, active flag and components, with lookups by type, name and
 * tag. Construction attaches the transform and registers the object with Runtime; AddComponent and
 * SetActive then report changes to Runtime, which decides which hooks run. Parent links belong to
 * Transform, so activity and searches through the tree follow it. The static finds scan Runtime's
 * live objects, so templates are not found.
 */
namespace Trakora.Engine;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and components.</summary>
public class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    private int _layer;
    internal Scene? OwnerScene;
    /// <summary>Set on objects that are templates (loaded resources): they never run.</summary>
    internal bool IsTemplate;
    /// <summary>For templates made by a factory: instantiating runs the factory again.</summary>
    internal Func<SceneObject>? TemplateFactory;
    /// <summary>
    /// Taken from a counter shared by all objects, templates included, so values need not be
    /// consecutive among the live ones.
    /// </summary>
    internal readonly long CreationOrder;
    private static long _order;

    public SceneObject(string name = "New Object") : this(name, new Transform()) { }

    protected SceneObject(string name, Transform transform)
    {
        CreationOrder = Interlocked.Increment(ref _order);
        Name = name;
        Transform = transform;
        transform.Attach(this);
        ComponentList.Add(transform);
        // Comes last because Runtime passes the object on to SceneManager, which should meet it
        // with its name and transform in place.
        Runtime.Register(this);
    }

    /// <summary>Makes an object whose transform is a subclass (for example a rectangle transform).</summary>
    public static SceneObject Create<TTransform>(string name) where TTransform : Transform, new()
        => new SceneObject(name, new TTransform());

    /// <summary>
    /// The type must derive from Transform and have a public parameterless constructor; otherwise
    /// the creation or the cast throws.
    /// </summary>
    internal static SceneObject CreateWithTransform(string name, Type transformType)
        => new SceneObject(name, (Transform)Activator.CreateInstance(transformType)!);

    /// <summary>
    /// "this(name)" picks the one-argument constructor, since C# prefers it to a params list left
    /// empty. Components are added in the order given, and outside a batch or template build each
    /// one wakes before the next exists.
    /// </summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform Transform { get; }
    public Scene? Scene => OwnerScene;

    /// <summary>
    /// Null and empty are stored as "Untagged", so the tag is not null.
    /// </summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }
    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Worked out on each read by climbing to the root: one inactive ancestor is enough to make it
    /// false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Destroyed || IsTemplate) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// Hooks run only if the effective state changes. Under an inactive parent just the flag is
    /// stored, and it takes effect when the parent is activated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.OnActiveChanged(this, isActive);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        // Accepts a non-public constructor, but it must take no arguments.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        ComponentList.Add(c);
        // Must follow Attach and the list entry, since Awake and OnEnable may run inside this call
        // and look up the object or its components. On an active object outside a batch, both have
        // been dealt with when AddComponent returns.
        Runtime.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Gives the first match in the order of adding. T may be an interface, as it need only be a
    /// reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (!c.Destroyed && c is T t) return t;
        return null;
    }
    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }
    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The "!" only quiets the compiler: component is null when the method returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }
    public List<T> GetComponents<T>() where T : class
    {
        var l = new List<T>();
        foreach (var c in ComponentList) if (!c.Destroyed && c is T t) l.Add(t);
        return l;
    }
    /// <summary>
    /// The live list and not a copy, so it changes as components come and go; copy it before a loop
    /// that adds or destroys.
    /// </summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// Searches depth first: this object, then each child's whole subtree before the next child. A
    /// deep match under the first child beats a direct match on the second.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeInactive);
        return l;
    }
    private void CollectInChildren<T>(List<T> l, bool includeInactive) where T : class
    {
        // Tests only the object's own flag. An inactive child hides its whole subtree, while an
        // inactive parent above the starting object has no effect.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in ComponentList) if (!c.Destroyed && c is T t) l.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(l, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Steps over an inactive object and keeps climbing, so an active grandparent is still
            // searched above an inactive parent.
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var r = t.SceneObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Ordered from this object upwards, nearest first.
    /// </summary>
    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.SceneObject.ActiveInHierarchy) l.AddRange(t.SceneObject.GetComponents<T>());
        return l;
    }

    // ---- finding ----
    /// <summary>The first active object with this name (a path "a/b" searches below the root named a).</summary>
    public static SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // Splits at the first slash only: "/a/b/c" gives the root name "a" and the rest "b/c",
            // which Transform.Find resolves. If several roots share the name, each is tried until
            // one leads to an active object.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in Runtime.LiveRoots())
                if (root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(parts[1]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        // Scans the registry in creation order, so the oldest active match wins. The cost grows
        // with the number of objects, so keep the result instead of searching every frame.
        foreach (var o in Runtime.LiveObjects())
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Runtime.LiveObjects())
            if (o._tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>
    /// Gives an empty array, not null, when nothing matches.
    /// </summary>
    public static SceneObject[] FindGameObjectsWithTag(string tag)
        => Runtime.LiveObjects().Where(o => o._tag == tag && o.ActiveInHierarchy).ToArray();

    /// <summary>Every live object with this name, active or not (developer tools and tests).</summary>
    public static List<SceneObject> FindAll(string name, bool includeInactive = true)
        => Runtime.LiveObjects().Where(o => o.Name == name && (includeInactive || o.ActiveInHierarchy)).ToList();
}

/*
 * Defines what is attached to a scene object: Component forwards lookups, tag and name to its
 * owner, and Behaviour adds the hooks, the enabled switch, coroutines and delayed calls. Attach
 * must set the owner before most members are used. Behaviour keeps little logic itself: changes of
 * Enabled go to Runtime, coroutines to Runtime.Coroutines and calls by name to Runtime.Invokes.
 * Its Coroutines list is shared with the scheduler, which adds to it, and with Coroutine.Stop,
 * which removes from it.
 */
namespace Trakora.Engine;

/// <summary>A part of a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    /// <summary>
    /// Taken from a counter shared by all components, so a component constructed later has a higher
    /// number; the interlocked step keeps numbers unique across threads.
    /// </summary>
    internal readonly long CreationOrder;
    private static long _order;

    protected Component() { CreationOrder = Interlocked.Increment(ref _order); }

    internal virtual void Attach(SceneObject owner) => _owner = owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => SceneObject.Transform;
    /// <summary>
    /// Unlike SceneObject, this tolerates a component without an owner: reading gives an empty
    /// string and writing is ignored.
    /// </summary>
    public override string Name { get => _owner?.Name ?? ""; set { if (_owner is not null) _owner.Name = value; } }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
}

/// <summary>
/// A component with the frame hooks. Override only what is needed: the engine calls a per-frame hook only
/// on classes that override it. Order of a new object: Awake (when first active), OnEnable, then Start before
/// its first Update.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;   // OnEnable ran and OnDisable has not since
    internal int PhaseMask;        // which per-frame hooks this class overrides
    internal readonly List<Coroutine> Coroutines = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again must not notify Runtime, which is told only of real
            // changes and after the new value is stored.
            if (_enabled == value) return;
            _enabled = value;
            Runtime.BehaviourEnabledChanged(this);
        }
    }
    /// <summary>
    /// The tests run from left to right, so a disabled or destroyed behaviour gives false without
    /// touching SceneObject, which throws when there is no owner.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ---- coroutines ----
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because the behaviour {GetType().Name} on {Name} is inactive.");
            // The caller gets a finished coroutine instead of null. Its IsDone is true, so another
            // coroutine that yields it resumes instead of waiting forever. Finish is enough here
            // because it was never put in a list.
            var dead = new Coroutine(this, routine);
            dead.Finish();
            return dead;
        }
        // The routine runs up to its first yield before this returns.
        return Runtime.Coroutines.Start(this, routine);
    }
    public void StopCoroutine(Coroutine? routine)
    {
        // Null and a coroutine that belongs to another behaviour are ignored.
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }
    public void StopAllCoroutines()
    {
        // Iterates over a copy because Stop removes each coroutine from this same list.
        foreach (var c in Coroutines.ToArray()) c.Stop();
        Coroutines.Clear();
    }

    // ---- delayed calls by method name ----
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Add(this, methodName, delay, -1f);
    /// <summary>
    /// A repeatRate of zero or less runs the method once, just as the -1 passed by Invoke does,
    /// since the scheduler repeats only for a positive rate.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Invokes.Add(this, methodName, delay, repeatRate);
    /// <summary>
    /// A null method name matches every pending call of this behaviour.
    /// </summary>
    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.Invokes.IsInvoking(this, null);
}

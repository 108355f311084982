using Trakora.Engine;

namespace Veltra.Template;

/// <summary>
/// Base of a manager of which one instance runs: the first instance created registers itself as
/// <see cref="Instance"/>; a later one destroys its whole scene object (at the end of the frame). <see cref="Instance"/>
/// never creates anything, so callers test it. A subclass that overrides <see cref="Awake"/> or <see cref="OnDestroy"/>
/// calls the base first.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static T? uniqueInstance;

    /// <summary>True while an instance is registered.</summary>
    public static bool Exists => Lifetime.IsLive(uniqueInstance);

    /// <summary>The registered instance, or null (also once its object has been destroyed).</summary>
    public static T? Instance => Lifetime.IsLive(uniqueInstance) ? uniqueInstance : null;

    protected override void Awake()
    {
        if (!Lifetime.IsLive(uniqueInstance))
        {
            uniqueInstance = (T)this;
        }
        else if (!ReferenceEquals(uniqueInstance, this))
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(uniqueInstance, this)) uniqueInstance = null;
    }
}

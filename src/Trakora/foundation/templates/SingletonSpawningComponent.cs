using Trakora.Engine;

namespace Veltra.Template;

/// <summary>
/// A singleton made on first use of <see cref="Instance"/>: a new scene object named "Singleton " + the class name,
/// kept across scene loads. While the application quits, or outside play, <see cref="Instance"/> gives null and makes
/// nothing. A subclass that overrides a lifetime step calls the base first.
/// </summary>
public abstract class SingletonSpawningComponent<T> : Behaviour where T : SingletonSpawningComponent<T>
{
    private static bool applicationQuitting;
    private static T? uniqueInstance;

    /// <summary>Set when <see cref="Instance"/> made the object; cleared when the registered instance is destroyed.</summary>
    public static bool Exists => exists && Lifetime.IsLive(uniqueInstance);

    private static bool exists;

    public static T? Instance
    {
        get
        {
            // An instance placed in a scene registers without setting Exists; hand that one out rather than making a
            // second object that its own creation step would destroy again.
            if (!Lifetime.IsLive(uniqueInstance))
            {
                if (applicationQuitting || !Application.IsPlaying) return null;
                var obj = new SceneObject("Singleton " + typeof(T).Name);
                var made = (T)obj.AddComponent(typeof(T));
                uniqueInstance = made;
                DontDestroyOnLoad(obj);
                exists = true;
            }
            return Lifetime.IsLive(uniqueInstance) ? uniqueInstance : null;
        }
    }

    public static T? Get() => Instance;

    protected override void Awake()
    {
        if (!Lifetime.IsLive(uniqueInstance)) uniqueInstance = (T)this;
        else if (!ReferenceEquals(uniqueInstance, this)) Destroy(SceneObject);
    }

    protected override void OnApplicationQuit()
    {
        applicationQuitting = true;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(uniqueInstance, this)) return;
        exists = false;
        uniqueInstance = null;
    }
}

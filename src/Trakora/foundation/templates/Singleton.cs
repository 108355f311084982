using System.Runtime.ExceptionServices;
using System.Reflection;

namespace Veltra.Template;

/// <summary>A lazily made single instance of a plain class. Constructing a second one by hand throws.</summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? mUniqueInstance;

    protected Singleton()
    {
        if (mUniqueInstance is not null)
            throw new InvalidOperationException("Singleton [" + typeof(T).Name + "] cannot be manually instantiated.");
    }

    /// <summary>The one instance, made through T's parameterless constructor on first read.</summary>
    public static T Instance
    {
        get
        {
            if (mUniqueInstance is null)
            {
                try
                {
                    mUniqueInstance = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                    throw;
                }
            }
            return mUniqueInstance;
        }
    }

    public static bool Exists => mUniqueInstance is not null;

    /// <summary>Drops the instance; the next read of <see cref="Instance"/> makes a new one.</summary>
    public static void ClearInstance() => mUniqueInstance = null;
}

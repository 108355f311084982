using Trakora.Engine;

namespace Veltra.Template;

/// <summary>
/// Base that keeps the list <see cref="All"/> of the live instances of its subclass, in creation order. When the last
/// instance leaves, the list is replaced by a new one: read <see cref="All"/> afresh at each use and keep no reference
/// to it. A subclass that overrides <see cref="Awake"/> or <see cref="OnDestroy"/> calls the base first.
/// </summary>
public abstract class ListedComponent<T> : Behaviour where T : ListedComponent<T>
{
    private static List<T>? m_all = new();

    /// <summary>The current list of live instances.</summary>
    public static List<T> All
    {
        get
        {
            var list = m_all ??= new List<T>();
            // An instance whose object went without its destruction step (a world reset) leaves the list here.
            if (list.Exists(c => !Lifetime.IsLive(c)))
            {
                list.RemoveAll(c => !Lifetime.IsLive(c));
                if (list.Count == 0) m_all = list = new List<T>();
            }
            return list;
        }
    }

    protected override void Awake()
    {
        m_all ??= new List<T>();
        m_all.Add((T)this);
    }

    protected override void OnDestroy()
    {
        if (m_all is null) return;
        m_all.Remove((T)this);
        if (m_all.Count == 0) m_all = new List<T>();
    }
}

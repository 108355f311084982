using Trakora.Engine;

namespace Veltra.Template;

/// <summary>
/// Drops a second copy of a kept object: at its start, an object whose name is already registered under another
/// object destroys itself; the first copy stays for the whole process. Entries are never removed, so a copy whose
/// registered first copy was destroyed destroys itself too.
/// </summary>
public class RemoveIfExist : Behaviour
{
    private static readonly Dictionary<string, SceneObject> dicts = new();

    /// <summary>Forgets every registered name, as at the start of a process (tests that build kept roots again).</summary>
    internal static void ForgetAll() => dicts.Clear();

    protected override void Start()
    {
        string name = SceneObject.Name;
        if (dicts.TryGetValue(name, out var registered))
        {
            if (!ReferenceEquals(registered, SceneObject) || !registered) Destroy(SceneObject);
            return;
        }
        dicts[name] = SceneObject;
    }
}

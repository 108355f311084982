using Trakora.Engine;

namespace Trakora.Services.Channel;

/// <summary>
/// The live component of a kind among the channel managers: the one set last, until that same one is destroyed (a
/// replaced one's destroy leaves the newer one live); a destroyed component never counts.
/// </summary>
public static class LiveSlot<T> where T : Component
{
    private static T? _live;

    /// <summary>The live component, or null before any was set and after it was destroyed.</summary>
    public static T? Value => _live ? _live : null;

    public static void Set(T component) => _live = component;

    /// <summary>Empties the slot when <paramref name="component"/> holds it.</summary>
    public static void Clear(T component)
    {
        if (ReferenceEquals(_live, component)) _live = null;
    }
}

using Trakora.Engine;

namespace Veltra.Template;

internal static class Lifetime
{
    /// <summary>True for a component that is alive on a live scene object.</summary>
    public static bool IsLive(Component? c) => c is not null && c && c.SceneObject;
}

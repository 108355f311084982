using Trakora.Engine;

namespace Veltra.Template;

/// <summary>Keeps its scene object across scene loads.</summary>
public class DontDestroy : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);
}

using Trakora.Engine;

namespace Veltra.Utility;

/// <summary>Keeps its scene object across scene loads (the same as <see cref="Veltra.Template.DontDestroy"/>).</summary>
public class PersistAcrossScenes : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(SceneObject);
}

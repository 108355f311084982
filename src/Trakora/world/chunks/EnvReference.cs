using Trakora.Engine;

namespace Trakora.World.Chunks;

/// <summary>On the root of every environment: where a vehicle starts in the chunk, and every collider below it.</summary>
public class EnvReference : Behaviour
{
    /// <summary>Name of the spawn-point child an environment template carries (the template cannot hold the reference).</summary>
    public const string SpawnPointName = "spawnPoint";

    public Transform? spawnPoint;
    public List<Collider> colliders = new();

    protected override void Awake()
    {
        spawnPoint ??= Transform.Find(SpawnPointName);
        colliders = SceneObject.GetComponentsInChildren<Collider>(true);
    }

    /// <summary>The dressing adds its solid parts while the environment is created: collect them too.</summary>
    protected override void Start() => colliders = SceneObject.GetComponentsInChildren<Collider>(true);

    /// <summary>Enables or disables every collected collider (around an origin shift).</summary>
    public void SetCollidersEnable(bool flag)
    {
        foreach (var c in colliders) if (c) c.Enabled = flag;
    }
}

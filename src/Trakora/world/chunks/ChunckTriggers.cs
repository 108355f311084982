using Trakora.Engine;
using Trakora.World.Navigation;

namespace Trakora.World.Chunks;

/// <summary>Shared part of the portal triggers: the chunk above, and the test for the vehicle's root body.</summary>
public abstract class ChunckPortalTrigger : Behaviour
{
    public Chunck? chunck;

    protected override void Awake() => chunck = SceneObject.GetComponentInParent<Chunck>(true);

    /// <summary>A collider tagged "Player" whose attached rigid body's transform has no parent.</summary>
    public static bool IsVehicleRoot(Collider other)
    {
        if (!other.CompareTag("Player")) return false;
        var rb = other.AttachedRigidbody;
        return rb is not null && rb.Transform.Parent is null;
    }
}

/// <summary>The enter portal of a slot: asks the route planner for a new route, then re-streams around its chunk.</summary>
public class ChunckEnterTrigger : ChunckPortalTrigger
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsVehicleRoot(other)) return;
        if (NavigationManager.Instance is { } nav) nav.StartPath(Transform.Position, nav.endPoint);
        BuildingManager.Instance?.UpdateChunck(chunck);
    }
}

/// <summary>The exit portal of a slot: re-streams around its chunk.</summary>
public class ChunckExitTrigger : ChunckPortalTrigger
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsVehicleRoot(other)) return;
        BuildingManager.Instance?.UpdateChunck(chunck);
    }
}

/*
 * Stands in for the game world so that tests can decide what spawn points and chunks exist and see
 * how the world was used. Its settable fields supply the answers, while counters and recorded
 * values show which calls came, where and in which frame. Points hang under Root and so move with
 * it when the world is shifted.
 */
using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.World.Scenes;

namespace Trakora.Tests.Vehicle;

/// <summary>A world stand-in whose spawn points, chunk readiness and calls a test sets and reads.</summary>
internal sealed class FakeWorld : IGameWorld
{
    public FakeWorld(Transform root) { Root = root; }
    public FakeWorld() : this(new SceneObject("fake world").Transform) { }

    public Transform Root { get; }
    public Dictionary<int, Transform[]> Spawns = new();
    public Dictionary<int, Transform[]> NavStarts = new();
    public bool ChunkFound = true, ChunkReady = true;
    public int Builds, Updates, ColliderSwitches;
    public Vector3? AskedChunkAt;
    /// <summary>Whether the route planner had been built when the chunks were first streamed, and in which frame.</summary>
    public bool? RouteBuiltAtFirstUpdate;
    /// <summary>
    /// Stays -1 until chunks are first updated.
    /// </summary>
    public int FirstUpdateFrame = -1;

    public Transform Point(string name, Vector3 local, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Root, false);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = Space3.Euler(0, yaw, 0);
        return o.Transform;
    }

    public void BuildMap() => Builds++;
    /// <summary>
    /// Answers one frame late, so callers must wait for done; an unknown city yields an empty
    /// array, not null.
    /// </summary>
    public IEnumerator GetSpawnPoints(int cityId, Action<Transform[]> done)
    {
        yield return null;
        done(Spawns.TryGetValue(cityId, out var p) ? p : Array.Empty<Transform>());
    }
    public Transform[] GetNavStartPoints(int cityId) => NavStarts.TryGetValue(cityId, out var p) ? p : Array.Empty<Transform>();
    public Transform? DebugPortal(int slotId) => null;
    public bool MakeCurrentChunkNear(Vector3 worldPosition) { AskedChunkAt = worldPosition; return ChunkFound; }
    public bool CurrentChunkReady => ChunkReady;
    public void UpdateChunks()
    {
        // Only the first call records the planner's state, which stays null when no
        // NavigationManager exists; later calls just count.
        if (Updates++ == 0)
        {
            RouteBuiltAtFirstUpdate = Trakora.World.Navigation.NavigationManager.Instance?.built;
            FirstUpdateFrame = Time.FrameCount;
        }
    }
    public void SetCurrentChunkCollidersEnabled(bool enabled) => ColliderSwitches++;
}

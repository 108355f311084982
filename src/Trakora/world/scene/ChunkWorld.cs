/*
 * Adapts the streamed road network to the IGameWorld interface that GameCreater drives. Create
 * sets up the shared managers before the BuildingManager component, which then holds the chunk
 * state that the other members read. BuildMap comes first; spawn points, portals and the map check
 * are asked for after it. For a saved position, MakeCurrentChunkNear selects and enables a chunk,
 * CurrentChunkReady is polled, and UpdateChunks later starts the streaming.
 */
using System.Collections;
using System.Numerics;
using Trakora.Engine;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.World.Chunks;

namespace Trakora.World.Scenes;

/// <summary>The streamed chunk world of the road network, as the game scene uses it: <see cref="BuildingManager"/> below the builder.</summary>
public sealed class ChunkWorld : IGameWorld
{
    public BuildingManager Manager { get; }

    private ChunkWorld(BuildingManager manager) { Manager = manager; }

    /// <summary>A chunk world below <paramref name="parent"/>; the configuration tables and the bundle front are made when missing.</summary>
    public static ChunkWorld Create(Transform parent)
    {
        if (ConfigDataManager.Instance is null) new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        if (BundleObjectManager.Instance is null) new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        var o = new SceneObject("BuildingManager");
        o.Transform.SetParent(parent, false);
        return new ChunkWorld(o.AddComponent<BuildingManager>());
    }

    /// <summary>True when the shipped road network has cities to start from and its chunk skeletons can be read.</summary>
    public static bool NetworkAvailable()
    {
        var cfg = ConfigDataManager.Instance;
        return cfg is not null && cfg.roadNetworkDb.chunckDatas.Length > 0 && ChunkSkeletons.TryLoadShipped() is not null;
    }

    public Transform Root => Manager.Transform;

    public void BuildMap()
    {
        // The skeletons are registered with the manager's network before the manager builds its
        // map; a null from the first loader falls through to LoadShipped.
        ChunkSkeletons.Register(ChunkSkeletons.TryLoadShipped() ?? ChunkSkeletons.LoadShipped(), Manager.Network);
        Manager.BuildMap();
    }

    public IEnumerator GetSpawnPoints(int cityId, Action<Transform[]> done)
    {
        var cfg = ConfigDataManager.Instance;
        // The callback still runs without configuration, so the caller gets an empty array and not
        // null.
        if (cfg is null) { done(Array.Empty<Transform>()); yield break; }
        // The answer is left in the shared LastSpawnPoints, so it is read only once this action
        // has finished.
        yield return cfg.GetSpawnPointAction(cityId);
        var found = Present(cfg.LastSpawnPoints);
        if (found.Length == 0) Log.Warning($"city {cityId}: no spawn point among its spawn chunks ({cfg.LastSpawnPoints?.Length ?? 0} chunks answered; manager {(BuildingManager.Instance is null ? "missing" : "present")}, built {Manager.chuncks.Count(c => c is not null)})");
        done(found);
    }

    public Transform[] GetNavStartPoints(int cityId) => Present(ConfigDataManager.Instance?.GetNavStartPoints(cityId));

    /// <summary>
    /// Keeps the order of the points, since GameCreater picks the first or second by position.
    /// </summary>
    private static Transform[] Present(Transform?[]? points)
        => points is null ? Array.Empty<Transform>() : points.Where(p => p is not null && p).Select(p => p!).ToArray();

    public Transform? DebugPortal(int slotId)
    {
        var slot = Manager.GetChunckSlot(slotId);
        var chunk = slot?.GetComponentInParent<Chunck>();
        if (slot is null || chunk is null) return null;
        int index = Array.IndexOf(chunk.slots, slot);
        // Each slot steps two places through the portals: slot index 3 reads portals[6]. A slot
        // not found gives -1, which the index check below rejects before the array is read.
        int portal = 2 * index;
        return index >= 0 && portal < chunk.portals.Length ? chunk.portals[portal] : null;
    }

    public bool MakeCurrentChunkNear(Vector3 worldPosition)
    {
        Manager.GetCurrentChunck(worldPosition);
        // The lookup's result is read back from the manager; false tells GameCreater to skip its
        // wait.
        var c = Manager.currentChunck;
        if (c is null) return false;
        c.SetEnable(true);
        return true;
    }

    public bool CurrentChunkReady => Manager.currentChunck?.EnvRef is not null;

    public void UpdateChunks() => Manager.UpdateChunck(null);

    public void SetCurrentChunkCollidersEnabled(bool enabled) => Manager.currentChunck?.EnvRef?.SetCollidersEnable(enabled);

    /// <summary>Within the map's rectangle of cells (the ground's rim included), and no deeper or higher than a kilometre.</summary>
    public bool OnMap(Vector3 local)
    {
        // The position is relative to Root, not to the shifting world origin; without a ground
        // nothing counts as on the map.
        if (!GameWorld.WithinFarLimit(local) || MathF.Abs(local.Y) > 1000f || Manager.Ground is not { } ground) return false;
        var (minX, maxX, minZ, maxZ) = ground.Bounds;
        float half = BuildingManager.Scaler / 2f;
        // Cells are centred on index times Scaler, so minX -2 and maxX 3 span -2.5 to 3.5 cells,
        // edges included.
        return local.X >= minX * BuildingManager.Scaler - half && local.X <= maxX * BuildingManager.Scaler + half
            && local.Z >= minZ * BuildingManager.Scaler - half && local.Z <= maxZ * BuildingManager.Scaler + half;
    }
}

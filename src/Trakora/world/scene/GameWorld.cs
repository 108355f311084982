using System.Collections;
using System.Numerics;
using Trakora.Engine;

namespace Trakora.World.Scenes;

/// <summary>
/// What the game scene needs of the streamed world: its root object (every shift moves it), building the map,
/// a city's spawn points (a frame-stepped wait until their chunks hold their environment), a city's route start
/// points, the debug portals, the chunk under a position and the streaming around the vehicle.
/// </summary>
public interface IGameWorld
{
    /// <summary>The world root: everything placed in world coordinates lies below it.</summary>
    Transform Root { get; }
    void BuildMap();
    /// <summary>Enables the city's spawn chunks, waits until each holds its environment, then hands over its spawn points.</summary>
    IEnumerator GetSpawnPoints(int cityId, Action<Transform[]> done);
    /// <summary>The route start points of the city's spawn chunks.</summary>
    Transform[] GetNavStartPoints(int cityId);
    /// <summary>The enter portal of a debug slot, or none (-1 or unknown).</summary>
    Transform? DebugPortal(int slotId);
    /// <summary>Makes the chunk nearest a world position current and enables it; false when there is none.</summary>
    bool MakeCurrentChunkNear(Vector3 worldPosition);
    /// <summary>True when the current chunk holds its environment.</summary>
    bool CurrentChunkReady { get; }
    /// <summary>Streams the chunks around the vehicle.</summary>
    void UpdateChunks();
    /// <summary>Switches the current chunk's environment colliders (off during an origin shift).</summary>
    void SetCurrentChunkCollidersEnabled(bool enabled);
    /// <summary>
    /// Whether a position relative to the root lies on the map (a saved pose elsewhere is no pose). Without bounds of
    /// its own a world takes every finite position within <see cref="GameWorld.FarLimit"/> on each axis.
    /// </summary>
    bool OnMap(Vector3 local) => GameWorld.WithinFarLimit(local);
}

/// <summary>The world of the running game scene, and how a new one is made below the game-scene builder's object.</summary>
public static class GameWorld
{
    public static IGameWorld? Current { get; set; }

    /// <summary>
    /// Makes the world below a parent: the road network's chunk world, or the built-in highway when the network has no
    /// chunks or the start options ask for it ("--world highway").
    /// </summary>
    public static Func<Transform, IGameWorld> Factory = parent =>
        UseHighway || !ChunkWorld.NetworkAvailable() ? HighwayWorld.Create(parent) : ChunkWorld.Create(parent);

    /// <summary>Set by the "--world highway" start option.</summary>
    public static bool UseHighway;

    /// <summary>Farther than this from the root on any axis nothing is on a map (single floats lose the centimetres there).</summary>
    public const float FarLimit = 1e6f;

    /// <summary>True for a finite position within <see cref="FarLimit"/> on every axis.</summary>
    public static bool WithinFarLimit(Vector3 p)
        => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
           && MathF.Abs(p.X) <= FarLimit && MathF.Abs(p.Y) <= FarLimit && MathF.Abs(p.Z) <= FarLimit;

    /// <summary>The world root's position (zero without a world).</summary>
    public static Vector3 RootPosition => Current?.Root is { } r && r ? r.Position : Vector3.Zero;
}

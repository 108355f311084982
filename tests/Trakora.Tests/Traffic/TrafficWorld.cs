using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.Tests.State;
using Trakora.Tests.World;
using Trakora.World.Chunks;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.Tests.Traffic;

/// <summary>
/// A headless world for the lane traffic: a built network with road colliders (the cars stand on them), the car pool,
/// the traffic settings and a stand-in for the player's vehicle (a body carrying <see cref="PlayerPoint"/>).
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    private readonly StoreScope _stores = new("en-US");
    public EngineTestHost Host { get; } = EngineTestHost.Start();
    public BuildingManager Builder { get; private set; } = null!;
    public Transform Vehicle { get; private set; } = null!;
    public TrafficCarManager Settings { get; private set; } = null!;
    public readonly List<string> Voices = new(), Tips = new();

    public TrafficWorld()
    {
        HudLink.Reset();
        HudLink.VoiceHandler = Voices.Add;
        HudLink.TipHandler = Tips.Add;
        Rand.Seed(1234);
    }

    /// <summary>
    /// Builds <paramref name="db"/> with road meshes and colliders, places the vehicle stand-in at <paramref name="at"/>
    /// (world) and streams the chunks around it; with <paramref name="traffic"/> the traffic settings exist.
    /// </summary>
    public TrafficWorld Build(RoadNetworkDB db, Vector3 at, bool traffic = true, bool bundles = false)
    {
        BundleObjectManager.ResetNames();
        ChunkSkeletons.WithMeshes = true;
        var config = new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        config.roadNetworkDb = db;
        if (bundles) new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        new SceneObject("GamePoolManager").AddComponent<GamePoolManager>();
        if (traffic) Settings = new SceneObject("TrafficCarManager").AddComponent<TrafficCarManager>();
        Builder = new SceneObject("World").AddComponent<BuildingManager>();
        ChunkSkeletons.Register(WorldFixtures.Skeletons, db);
        Builder.warmUp = false;
        Builder.BuildMap();
        Vehicle = PlayerStandIn(at);
        Builder.vehicleOverride = Vehicle;
        Host.Frame();
        Builder.UpdateChunck(null);
        Host.Frames(3);
        return this;
    }

    /// <summary>A kinematic box with <see cref="PlayerPoint"/>, tagged "Player" on the player's layer.</summary>
    public static Transform PlayerStandIn(Vector3 at)
    {
        var o = new SceneObject("vehicle") { Tag = "Player", Layer = (int)LayerEnum.ELayer.player };
        o.SetActive(false);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 2.6f, 8f);
        box.Center = new Vector3(0, 1.8f, 0);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<PlayerPoint>();
        o.SetActive(true);
        return o.Transform;
    }

    /// <summary>A straight row of highway cells along +z (cell 0 at the origin).</summary>
    public static RoadNetworkDB HighwayRow(int cells) => WorldFixtures.Grid(1, cells, themeId: 3);

    /// <summary>The active traffic cars.</summary>
    public List<CarAIController> Cars => CarAIController.All.Where(c => c.SceneObject.ActiveInHierarchy).ToList();

    public void Dispose()
    {
        Host.Dispose();
        _stores.Dispose();
        HudLink.Reset();
        ChunkSkeletons.WithMeshes = true;
        Rand.Seed(Environment.TickCount);
    }
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Career.Screens;
using Trakora.Foundation.Assets;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Tests.State;
using Trakora.Tests.World;
using Xunit;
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
        GameSoundManager.Asked += Voices.Add;
        EffectPane.TipAsked += Tips.Add;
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
        Builder.debug = DebugSkeletons;
        Builder.BuildMap();
        Vehicle = PlayerStandIn(at);
        Builder.vehicleOverride = Vehicle;
        Host.Frame();
        Builder.UpdateChunck(null);
        Host.Frames(3);
        return this;
    }

    /// <summary>
    /// Builds <paramref name="db"/> as the game does (the chunk world below a root that origin shifts move), with the
    /// environments, and a drivable truck (the driving rules on it) placed by <paramref name="place"/> once the world
    /// is built; the chunks stream around it and every enabled chunk's environment is waited for.
    /// </summary>
    public TrafficWorld BuildWithTruck(RoadNetworkDB db, Func<BuildingManager, (Vector3 Position, Quaternion Rotation)> place, bool traffic = false)
    {
        BundleObjectManager.ResetNames();
        ChunkSkeletons.WithMeshes = true;
        VehicleModels.RegisterAll();
        var config = new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        config.roadNetworkDb = db;
        new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        new SceneObject("GamePoolManager").AddComponent<GamePoolManager>();
        if (traffic) Settings = new SceneObject("TrafficCarManager").AddComponent<TrafficCarManager>();
        else TrafficCarManager.IgnoreLayers();
        var world = Trakora.World.Scenes.ChunkWorld.Create(new SceneObject("GameCreater").Transform);
        Trakora.World.Scenes.GameWorld.Current = world;
        Builder = world.Manager;
        Builder.warmUp = false;
        Host.Frame();
        world.BuildMap();
        var (pos, rot) = place(Builder);
        var template = Resources.Load(VehicleModels.TemplateFolder + "truck01") ?? throw new InvalidOperationException("truck01");
        Truck = Trakora.Engine.Vehicles.VehicleKit.Spawn(template, pos + new Vector3(0, 0.3f, 0), rot)!.GetComponent<PlayerController>()!;
        Truck.truckData = new TruckData { id = "truck01", title = "truck01", maxFuel = 80, maxHealth = 100, fuelPerKM = 6, maxSpeed = 120, vehicleTemplate = VehicleModels.TemplateFolder + "truck01" };
        Truck.truckData.Init();
        Vehicle = Truck.Transform;
        Builder.UpdateChunck(null);
        Truck.ResetPlayerPosZero();
        Assert.True(WorldFixtures.Wait(Host, () => Builder.chuncks.Where(c => c is not null && c.IsEnable).All(c => c!.EnvRef is not null)),
            "the environments arrive");
        Host.Seconds(1);
        return this;
    }

    /// <summary>When set, <see cref="Build"/> gives every cell its shape's default skeleton (the builder's debug switch).</summary>
    public static bool DebugSkeletons;

    /// <summary>The truck of <see cref="BuildWithTruck"/>.</summary>
    public PlayerController? Truck { get; private set; }

    /// <summary>
    /// Drives the truck for <paramref name="seconds"/> along the straight line through <paramref name="from"/> in
    /// <paramref name="direction"/> (world, at the time of the call; origin shifts are followed), holding about
    /// <paramref name="kmh"/>.
    /// </summary>
    public void Drive(Vector3 from, Vector3 direction, float kmh, double seconds)
    {
        var car = Truck!.carController!;
        var root = Builder.Transform;
        var local = root.InverseTransformPoint(from);
        var dir = Vector3.Normalize(new Vector3(direction.X, 0, direction.Z));
        for (double t = 0; t < seconds; t += Host.FrameSeconds)
        {
            var a = root.TransformPoint(local);
            var p = car.Transform.Position;
            float along = Vector3.Dot(p - a, dir);
            var target = a + dir * (along + 15f);
            var to = target - p;
            car.SteerInput = Math.Clamp(Space3.SignedAngle(car.Transform.Forward, to, Vector3.UnitY) / 20f, -1f, 1f);
            car.ThrottleInput = car.Speed < kmh ? 1f : 0f;
            car.BrakeInput = car.Speed > kmh + 6 ? 0.6f : 0f;
            Host.Frame();
        }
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
        Trakora.World.Scenes.GameWorld.Current = null;
        GameSoundManager.Asked -= Voices.Add;
        EffectPane.TipAsked -= Tips.Add;
        ChunkSkeletons.WithMeshes = true;
        Rand.Seed(Environment.TickCount);
    }
}

using System.Collections;
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.World.Navigation;
using Trakora.World.Vehicle;

namespace Trakora.World.Scenes;

/// <summary>
/// Puts a run together when the game scene opens: builds the world, finds the spawn point and the route ends from
/// the held job's cities (or the car city), waits for the chunk of a saved position (at most 20 s), spawns the
/// player's vehicle, restores the saved pose, goods flag and route ids, shifts the world so the vehicle stands at the
/// origin, starts route planning and, one frame later, streams the chunks.
/// </summary>
public class GameCreater : Behaviour
{
    public const float SavedChunkWait = 20f;

    public TruckData? currentTruckData;
    public Transform? spawn;
    public Transform? start;
    public Transform? end;

    /// <summary>When no job is held in truck mode, hold the first unfinished main job (the scene opened directly).</summary>
    public bool holdFirstMainJobIfNone = true;

    public int startCityId = -1, destinationCityId = -1;
    public Transform[] startSpawnPoints = Array.Empty<Transform>();
    public Transform[] startNavPoints = Array.Empty<Transform>();
    /// <summary>Frame seconds waited for the saved position's chunk.</summary>
    public float waitTime;
    /// <summary>True once the routine has finished (the vehicle stands, the chunks stream).</summary>
    public bool ready;
    public CarController? vehicle;

    /// <summary>Leaves the scene when the run cannot be put together (the message is shown first).</summary>
    public static Action<string> ReturnToMenu = message =>
    {
        Log.Error("**** " + message);
        Trakora.Career.Screens.EffectPane.CreateTip(message);
        if (SceneManager.IsRegistered(SceneConfig.MenuScene)) SceneConfig.EnterMenuScene(false);
    };

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return null; // the job catalogue restores its records at its own start
        Time.TargetFrameRate = 60;
        var world = GameWorld.Current ??= GameWorld.Factory(Transform);
        world.BuildMap();
        spawn ??= MakePoint("spawn", world.Root);
        start ??= MakePoint("start", world.Root);
        end ??= MakePoint("end", world.Root);

        // Debug points.
        Transform? spawnPoint = null, endPoint = null, startPoint = null;
        if (ConfigDataManager.Instance is { } cfg)
        {
            spawnPoint = world.DebugPortal(cfg.debugDb.startSlot);
            endPoint = world.DebugPortal(cfg.debugDb.endSlot);
        }

        var jobs = JobsDataManager.Instance;
        if (jobs is not null && DataManager.GameMode == GameMode.Truck && !jobs.jobDataObject.HaveJob && holdFirstMainJobIfNone
            && jobs.currentMainList.FirstOrDefault() is { } first)
        {
            Log.Info($"no job held: holding the first main job {first.jobName}");
            jobs.jobDataObject.SetJob(first, true);
        }

        var record = jobs?.jobDataObject;
        if (DataManager.GameMode == GameMode.Truck && record is { HaveJob: true } && record.jobsData is { } job)
        {
            startCityId = job.FromCityData?.cityID ?? -1;
            destinationCityId = job.ToCityData?.cityID ?? -1;
            Transform[] fromSpawns = Array.Empty<Transform>(), toSpawns = Array.Empty<Transform>();
            yield return world.GetSpawnPoints(startCityId, p => fromSpawns = p);
            startSpawnPoints = fromSpawns;
            startNavPoints = world.GetNavStartPoints(startCityId);
            yield return world.GetSpawnPoints(destinationCityId, p => toSpawns = p);
            spawnPoint = startCityId == destinationCityId && fromSpawns.Length > 1 ? fromSpawns[1] : fromSpawns.FirstOrDefault();
            endPoint = toSpawns.FirstOrDefault();
            startPoint = startNavPoints.FirstOrDefault();
        }
        else if (DataManager.GameMode == GameMode.Car)
        {
            int city = DataManager.CarCityID;
            Transform[] spawns = Array.Empty<Transform>();
            yield return world.GetSpawnPoints(city, p => spawns = p);
            startSpawnPoints = spawns;
            startNavPoints = world.GetNavStartPoints(city);
            spawnPoint = endPoint = spawns.FirstOrDefault();
            startPoint = startNavPoints.FirstOrDefault();
        }

        if (spawnPoint is null)
        {
            ReturnToMenu("找不到出生点，返回菜单");
            yield break;
        }
        spawn.Position = spawnPoint.Position + Vector3.UnitY;
        spawn.Rotation = spawnPoint.Rotation;
        if (startPoint is not null)
        {
            start.Position = startPoint.Position + Vector3.UnitY;
            start.Rotation = startPoint.Rotation;
        }
        if (endPoint is not null)
        {
            end.Position = endPoint.Position;
            end.Rotation = endPoint.Rotation;
        }

        // A saved position off the map (a damaged or foreign record) is no position: the run starts at the spawn point.
        bool savedPose = jobs is not null && jobs.jobDataObject.playerPosition != Vector3.Zero;
        if (savedPose && !world.OnMap(jobs!.jobDataObject.playerPosition))
        {
            Log.Warning($"**** the saved position {jobs.jobDataObject.playerPosition} lies off the map; starting at the spawn point");
            savedPose = false;
        }

        // Wait for the ground under a saved position.
        if (savedPose && world.MakeCurrentChunkNear(world.Root.Position + jobs!.jobDataObject.playerPosition))
        {
            waitTime = 0;
            while (!world.CurrentChunkReady && waitTime <= SavedChunkWait)
            {
                yield return new WaitForEndOfFrame();
                waitTime += Time.DeltaTime;
            }
            if (!world.CurrentChunkReady) Log.Warning($"**** the saved position's chunk did not load in {SavedChunkWait} s; spawning anyway");
        }

        // The vehicle.
        if (TruckConfig.Instance is { } trucks)
        {
            if (DataManager.GameMode == GameMode.Truck) currentTruckData = trucks.CurrentTruckData;
            else
            {
                currentTruckData = trucks.CurrentCarData;
                if (LentCar is { } lent) { currentTruckData = lent; LentCar = null; }
            }
        }
        var template = currentTruckData is null ? null : Resources.Load(currentTruckData.vehicleTemplate);
        if (template is null)
        {
            ReturnToMenu($"找不到车辆模板 {currentTruckData?.vehicleTemplate}，返回菜单");
            yield break;
        }
        vehicle = VehicleKit.Spawn(template, spawn.Position, spawn.Rotation);
        var pc = vehicle?.GetComponent<PlayerController>();
        if (vehicle is null || pc is null)
        {
            ReturnToMenu("车辆无法驾驶，返回菜单");
            yield break;
        }
        pc.truckData = currentTruckData;
        currentTruckData!.Init();

        if (jobs is not null)
        {
            var held = jobs.jobDataObject;
            pc.isLoadGoods = held.isGoodsLoad;
            if (savedPose)
            {
                vehicle.Transform.Position = held.playerPosition + world.Root.Position;
                vehicle.Transform.EulerAngles = held.playerAngle;
                if (NavigationManager.Instance is { } nav)
                {
                    nav.lastNavStartChunckId = held.lastNavStartChunckID;
                    nav.lastNavStartLinkIdx = held.lastNavStartLinkIdx;
                    nav.lastNavEndChunckId = held.lastNavEndChunckId;
                    nav.lastNavEndLinkId = held.lastNavEndLinkId;
                }
            }
        }

        // First origin shift: the vehicle to the origin, the world with it.
        var v = -vehicle.Transform.Position;
        Physics.ShiftOrigin(v);
        Transform.Position += v;
        vehicle.Transform.Position += v;
        if (MiniMapManager.Instance is { } anchor) anchor.Transform.Position += v;
        PlayerController.ShiftWorldEffects(v);
        VehicleKit.NotifyOriginShift(v);

        if (NavigationManager.Instance is { } planner)
        {
            planner.SetPlayer(vehicle.SceneObject);
            planner.SetStartAndEnd(start, end);
            planner.Build();
        }

        yield return null; // past the end of this frame: the chunks stream one frame after the route graph
        world.UpdateChunks();

        // No ground under the vehicle yet (the chunk under a saved pose streams in later, or the pose lies off the map):
        // hold it still until ground turns up; when none does, put it back on the spawn point.
        yield return HoldUntilGround(vehicle, pc);
        if (!HasGroundBelow(vehicle))
        {
            Log.Warning("**** no ground under the vehicle; back to the spawn point");
            vehicle.Transform.Position = spawn.Position;
            vehicle.Transform.Rotation = spawn.Rotation;
            if (NavigationManager.Instance is { } nav)
                nav.lastNavStartChunckId = nav.lastNavStartLinkIdx = nav.lastNavEndChunckId = nav.lastNavEndLinkId = -1;
            pc.ResetPlayerPosZero();
            world.UpdateChunks();
            yield return HoldUntilGround(vehicle, pc);
            // The rescue poses were taken over the spot without ground: take them again here, or every later rescue
            // would drop the vehicle back there.
            if (vehicle.GetComponent<PlayerPoint>() is { } point)
            {
                point.SavePosition();
                point.SaveReflashPosition();
            }
        }
        ready = true;
        Log.Info("the run stands: the vehicle is placed and the world streams");
    }

    /// <summary>How long the vehicle is held for ground to turn up below it.</summary>
    public const float GroundWait = 10f;
    /// <summary>Frame seconds the vehicle was last held for ground.</summary>
    public float groundWaitTime;

    private IEnumerator HoldUntilGround(CarController car, PlayerController pc)
    {
        groundWaitTime = 0;
        while (!HasGroundBelow(car) && groundWaitTime <= GroundWait)
        {
            if (car.Body is { } body) body.IsKinematic = true;
            pc.playerStop = true;   // the driving rules keep it held next frame
            yield return null;
            groundWaitTime += Time.DeltaTime;
        }
        if (car.Body is { } b) b.IsKinematic = false;
        pc.playerStop = false;
    }

    /// <summary>Whether anything solid lies within a few metres below the vehicle (its own body aside).</summary>
    internal static bool HasGroundBelow(CarController car)
    {
        var from = car.Transform.Position + Vector3.UnitY * 3f;
        const float reach = 9f;
        if (car.Body is not { } body) return Physics.Raycast(from, -Vector3.UnitY, reach);
        return Physics.RaycastIgnoring(body, from, -Vector3.UnitY, out _, reach)
            || Physics.SphereCast(from, 0.2f, -Vector3.UnitY, out _, reach, Physics.DefaultRaycastLayers, body);
    }

    /// <summary>A car lent for one run (the video reward); used once and cleared.</summary>
    public static TruckData? LentCar;

    private static Transform MakePoint(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    /// <summary>Debug: a route from the spawn point to the route end.</summary>
    public void TestNav()
    {
        if (spawn is not null && end is not null) NavigationManager.Instance?.StartPath(spawn.Position, end.Position);
    }

    protected override void Update()
    {
        if (!DriveDevKeys.Enabled || !Input.GetKey(KeyCode.K) || vehicle is null || !vehicle) return;
        Transform? to = Input.GetKeyDown(KeyCode.E) ? end : Input.GetKeyDown(KeyCode.S) ? spawn : null;
        if (to is null) return;
        vehicle.Transform.Position = to.Position + Vector3.UnitY;
        vehicle.Transform.EulerAngles = to.EulerAngles;
        GameWorld.Current?.UpdateChunks();
    }
}

using System.Collections;
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.World.Navigation;
using Trakora.World.Scenes;
using Trakora.World.Traffic;
using Veltra.Template;

namespace Trakora.World.Vehicle;

/// <summary>
/// The rules of the road on the player's vehicle, beside the kit's car controller: fine cool-downs and the wrong-way
/// timer, fuel by distance (no drive on an empty tank), driver energy, the held job's pose, route ids and clock, the
/// failure tests, cruise control and the gear mode; fines, tolls and collision damage; the floating-origin shift.
/// </summary>
public class PlayerController : SingletonComponent<PlayerController>
{
    public const float FineCoolDown = 10f;
    public const float RetrogradeGrace = 2f;

    public TruckData? truckData;
    public CarController? carController;
    /// <summary>Nothing reads it.</summary>
    public float overSpeedMax = 150f;
    /// <summary>The service zone the vehicle stands in (None outside); written by the zones.</summary>
    public TruckEventTrigger.TriggerType currentEvent;
    /// <summary>The vehicle's bound colliders (its corners), found below it when created.</summary>
    public TruckBoundUnit[] boundUnits = Array.Empty<TruckBoundUnit>();
    /// <summary>Where the goods are to be unloaded at the destination's freight station.</summary>
    public FreightStationController.ParkingType parkingType;
    public bool isLoadGoods;
    /// <summary>One-frame hold: set each frame the vehicle must be held (it is cleared after use).</summary>
    public bool playerStop;
    public bool IsAutoCruise;
    public float autoCruiseSpeed;
    public float runRedLightCD;
    public float hitCarCD;
    public float overSpeedTime;
    public bool havePayOverSpeed;
    public bool isRetrograde;
    public float retrogradeTime;
    public bool havePayRetrograde;
    public float timePass;
    public Collider[] colliders = Array.Empty<Collider>();
    public int lastTimeLeave = -1;
    public Vector3 offsetTotal;

    /// <summary>Raised by every origin shift with its offset, after the world root and the vehicle moved (lane paths and traffic cars follow it).</summary>
    public static event Action<Vector3>? OriginShifted;

    /// <summary>
    /// True while a pane that stops the job clock is shown: the guide pane, the pause panel or the time-out pane of the
    /// game canvas, the shared canvas's shop, or a road-service page.
    /// </summary>
    public static bool IsStopTime
    {
        get
        {
            if (GameCanvas.Instance is { } canvas && (canvas.GuideShown || canvas.PauseShown || canvas.TimeUpShown)) return true;
            if (PublicCanvas.Instance?.shopPanel is { } shop && shop && shop.SceneObject.ActiveSelf) return true;
            return TruckTriggerEventPane.PageOpen;
        }
    }

    /// <summary>True while the run's result panel is shown.</summary>
    public static bool ResultShown => GameCanvas.Instance is { } canvas && (canvas.OverShown || canvas.CarOverShown);

    /// <summary>How many of the car controller's wheels touch the ground.</summary>
    public int WheelGroundedCount => carController is { } c && c ? c.GroundedWheels : 0;

    private float MaxSpeed => truckData?.maxSpeed ?? carController?.TopSpeed ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        carController = GetComponent<CarController>();
        boundUnits = GetComponentsInChildren<TruckBoundUnit>(true).ToArray();
        if (GetComponent<PlayerPoint>() is null) SceneObject.AddComponent<PlayerPoint>();
        colliders = GetComponentsInChildren<Collider>(true).ToArray();
        foreach (var c in colliders)
            if (!c.SceneObject.CompareTag("NoHit")) c.SceneObject.Tag = "Player";
    }

    protected override void Start()
    {
        if (truckData is not null && carController is not null) carController.TopSpeed = truckData.maxSpeed;
        StartCoroutine(StartVoice());
    }

    private IEnumerator StartVoice()
    {
        yield return new WaitForSeconds(0.5f);
        if (isLoadGoods) GameSoundManager.PlayOneShot("车辆人员状态");
        else if (JobsDataManager.CurrentJobData?.jobsData is { } job && !job.IsNoGoodsJob) GameSoundManager.PlayOneShot("装货");
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the driving rules.</summary>
    internal void Step(float dt)
    {
        // 1. Cool-downs.
        runRedLightCD -= dt;
        hitCarCD -= dt;

        // 2. Wrong-way timer, then the hold.
        if (isRetrograde)
        {
            retrogradeTime += dt;
            if (retrogradeTime > RetrogradeGrace && !havePayRetrograde)
            {
                Retrograde();
                havePayRetrograde = true;
            }
        }
        else
        {
            retrogradeTime = 0;
            havePayRetrograde = false;
        }
        var body = carController?.Body;
        if (body is not null) body.IsKinematic = playerStop;
        playerStop = false;

        // 3. Fuel, top speed and driver energy.
        float d = (body?.Velocity.Length() ?? 0f) * dt;
        if (truckData is not null)
        {
            truckData.ReduceFuel(d);
            if (carController is not null) carController.TopSpeed = truckData.fuel > 0 ? truckData.maxSpeed : 0f;
        }
        if (d > 0.001f)
        {
            timePass += dt;
            if (timePass > 10f) SaveRunState();
        }

        // 4. The held job.
        HeldJobStep(dt);

        // 5. Cruise control.
        CruiseStep();

        // 6. Gear mode.
        if (CarController.Player is { } player && player)
            player.GearMode = DataManager.IsSemiAutomaticGear ? GearMode.SemiAutomatic : GearMode.Automatic;
    }

    /// <summary>
    /// Saves what the driving loop keeps between its saves every 10 s of movement: the driver's energy used since the
    /// last one, and the vehicle's fuel and health (the loop calls it, and so does every way out of the run).
    /// </summary>
    public void SaveRunState()
    {
        if (timePass > 0f) DataManager.PlayerEngrgy -= timePass;
        timePass = 0;
        truckData?.SaveData();
    }

    private void HeldJobStep(float dt)
    {
        var job = JobsDataManager.CurrentJobData;
        if (job is null) return;
        job.playerPosition = Transform.Position - GameWorld.RootPosition;
        job.playerAngle = Transform.EulerAngles;
        if (NavigationManager.Instance is { } nav)
        {
            job.lastNavStartChunckID = nav.lastNavStartChunckId;
            job.lastNavStartLinkIdx = nav.lastNavStartLinkIdx;
            job.lastNavEndChunckId = nav.lastNavEndChunckId;
            job.lastNavEndLinkId = nav.lastNavEndLinkId;
        }
        if (!IsStopTime) job.AddJobTime((double)dt * GameConfig.GameTimeScale);
        if (job.TimeLeave <= 0) JobTimeUpPane.Show();
        if (job.goodsHealth <= 0)
        {
            if (!ResultShown) GameSoundManager.PlayOneShot("货物损坏");
            GamePanel.GameOver();
            return;
        }
        int n = (int)MathF.Ceiling(job.TimeLeave / 600f);
        if (n != lastTimeLeave)
        {
            lastTimeLeave = n;
            if (n is >= 1 and <= 3 && DataManager.GameMode == GameMode.Truck) GameSoundManager.PlayOneShot("即将超时");
        }
        if (DriveDevKeys.Enabled && Input.GetKeyDown(KeyCode.T)) job.jobTime += 600f;
    }

    private void CruiseStep()
    {
        var car = carController;
        if (car is null) return;
        float speed = car.Speed;
        if (car.BrakeInput > 0.1f) IsAutoCruise = false;
        if (speed < 2f) IsAutoCruise = false;
        if (speed >= 2f && IsAutoCruise)
        {
            if (!car.PermanentThrottle)
            {
                autoCruiseSpeed = speed;
                GameSoundManager.PlayOneShot("定速巡航已开启");
            }
            car.TopSpeed = autoCruiseSpeed;
            car.PermanentThrottle = true;
        }
        else if (car.PermanentThrottle)
        {
            autoCruiseSpeed = speed;
            car.PermanentThrottle = false;
            if (truckData is not null) car.TopSpeed = truckData.maxSpeed;
            GameSoundManager.PlayOneShot("定速巡航已关闭");
        }
        // An empty tank drives nowhere, cruise or not.
        if (truckData is not null && !truckData.CarCanMove) car.TopSpeed = 0f;
    }

    // ---- wrong way and collisions ----

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("TrafficTrigger") || carController is null) return;
        float speed = carController.Body?.Velocity.Length() ?? 0f;
        isRetrograde = Space3.Angle(carController.Transform.Forward, other.Transform.Forward) > 150f && speed > 1f;
    }

    protected override void OnCollisionEnter(Collision collision) => Collided(collision.SceneObject, collision.RelativeVelocity.Length());

    /// <summary>A collision with <paramref name="other"/> began at a closing speed (m/s).</summary>
    internal void Collided(SceneObject other, float relativeSpeed)
    {
        if (other.CompareTag("Car")) HitCar();
        float damage = 0.1f * relativeSpeed;
        truckData?.ReduceHealth(damage);
        var job = JobsDataManager.CurrentJobData;
        if (job is not null && isLoadGoods)
        {
            bool breakable = job.jobsData?.jobGoodsType == JobsDataUnit.JobGoodsType.Breakable;
            job.ReduceHealth(breakable ? damage * 5f : damage);
        }
    }

    // ---- fines and tolls ----

    private static void Fine(string tip, float money, string voice)
    {
        EffectPane.CreateTip(tip);
        DataManager.PlayerMoney -= money;
        GameSoundManager.PlayOneShot(voice);
        if (JobsDataManager.CurrentJobData is { } job) job.penaltyTimes += 1;
    }

    public void Retrograde() => Fine("逆行，罚款200元", 200f, "违反交规");

    public void HitCar()
    {
        if (hitCarCD > 0) return;
        hitCarCD = FineCoolDown;
        Fine("交通肇事，罚款200元", 200f, "违反交规");
    }

    public void RunRedLight()
    {
        if (runRedLightCD > 0) return;
        runRedLightCD = FineCoolDown;
        Fine("闯红灯，罚款200元", 200f, "违反交规");
    }

    public void OverSpeed() => Fine("超速，罚款100元", 100f, "您已超速");

    /// <summary>The toll gate's charge; not counted as a penalty.</summary>
    public void TollStation(float amount)
    {
        EffectPane.CreateTip(string.Format(System.Globalization.CultureInfo.GetCultureInfo("zh-CN"), "扣除高速费{0}元", amount));
        DataManager.PlayerMoney -= amount;
        GameSoundManager.PlayOneShot("收费站");
    }

    /// <summary>Goods loaded or unloaded (a load or unload service finished).</summary>
    public void SetGoodsLoad(bool loaded)
    {
        isLoadGoods = loaded;
        if (JobsDataManager.Instance is { } jobs) jobs.jobDataObject.isGoodsLoad = loaded;
        if (!loaded) return;
        GameSoundManager.PlayOneShot("装货完成");
        StartCoroutine(DestinationAnnouncement());
    }

    private IEnumerator DestinationAnnouncement()
    {
        yield return new WaitForSeconds(3f);
        if (JobsDataManager.CurrentJobData?.jobsData is { } job)
        {
            GameSoundManager.PlayOneShot("物流中心/" + (job.ToCityData?.cityName ?? ""));
            yield return new WaitForSeconds(2f);
        }
        GameSoundManager.PlayOneShot("车辆人员状态");
    }

    // ---- floating origin ----

    /// <summary>World-space particles (smoke puffs, rain) keep their places in the world through a shift.</summary>
    internal static void ShiftWorldEffects(Vector3 v)
    {
        foreach (var ps in FindObjectsOfType<Trakora.Engine.Rendering.ParticleSystem>())
            if (ps.SimulationSpace == Trakora.Engine.Rendering.ParticleSpace.World) ps.ShiftParticles(v);
    }

    /// <summary>Shifts the whole world so that the vehicle stands at the origin.</summary>
    public void ResetPlayerPosZero()
    {
        var world = GameWorld.Current;
        world?.SetCurrentChunkCollidersEnabled(false);
        var v = -Transform.Position;
        offsetTotal += v;
        NavigationManager.Instance?.MoveGraphNodes(offsetTotal);
        Physics.ShiftOrigin(v);
        if (world?.Root is { } root && root) root.Position += v;
        Transform.Position += v;
        foreach (var path in WalkPath.All) if (path.IsActiveAndEnabled) path.DrawCurved();
        foreach (var car in CarAIController.All) if (car.IsActiveAndEnabled) car.AddOffset(v);
        if (MiniMapManager.Instance is { } anchor) anchor.Transform.Position += v;
        OriginShifted?.Invoke(v);
        NavigationManager.Instance?.RefreshMinimaps();
        world?.SetCurrentChunkCollidersEnabled(true);
        GetComponent<PlayerPoint>()?.MoveByShift(v);
        ShiftWorldEffects(v);
        VehicleKit.NotifyOriginShift(v);
    }
}

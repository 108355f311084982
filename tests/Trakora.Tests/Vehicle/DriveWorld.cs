using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Tests.State;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Vehicle;

/// <summary>
/// A headless engine world with fresh stores for the driving rules: the tips and voices asked for are recorded, the
/// vehicle templates registered, small city and job tables at hand, and the real game screen on request.
/// </summary>
internal sealed class DriveWorld : IDisposable
{
    // name; unlockLevel; unlockMoney; id
    public const string Cities = "石家庄;0;0;2\n保定;0;0;3\n";
    public const string Links = "石家庄;保定;150;115\n保定;石家庄;150;115\n";
    public const string Goods = "石家庄;玻璃;易碎货物;2.5;0.5;1.5;30\n";
    // name; describe; goods; kind; from; to; level; reward; xp; truck; load; limit (min); weight; km; shown
    public const string MainJobs =
        "第一单;送面粉;面粉;普通货物;石家庄;保定;0;1600;300;1;20;200;1.5;150;120\n" +
        "易碎单;送玻璃;玻璃;易碎货物;石家庄;保定;0;900;100;1;10;60;1;15;20\n" +
        "城内单;试车;无;普通货物;石家庄;石家庄;0;500;50;1;0;60;0;15;20\n";

    private readonly StoreScope _stores;
    public EngineTestHost Host { get; }
    public readonly List<string> Voices = new(), Tips = new();
    public int Menus;
    public string? MenuMessage;
    private readonly Action<string> _oldMenu = GameCreater.ReturnToMenu;

    public DriveWorld(string culture = "de-DE")
    {
        _stores = new StoreScope(culture);
        Host = EngineTestHost.Start();
        GameSoundManager.Asked += Voices.Add;
        EffectPane.TipAsked += Tips.Add;
        GameCreater.ReturnToMenu = m => { Menus++; MenuMessage = m; };
        VehicleModels.RegisterAll();
        DriveDevKeys.Enabled = false;
        GameWorld.Current = null;
    }

    public T Add<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    /// <summary>Cities and the job catalogue, started (records restored) by one frame.</summary>
    public JobsDataManager Jobs()
    {
        Add<CityDataManager>(c => { c.cityData = Cities; c.cityLinkData = Links; c.cityGoodsData = Goods; });
        var jobs = Add<JobsDataManager>(c => c.jobsDataAsset = MainJobs);
        Host.Frame();
        return jobs;
    }

    /// <summary>Holds the index-th main job (truck mode).</summary>
    public JobDataObject Hold(JobsDataManager jobs, int index)
    {
        var record = jobs.jobDataObject;
        record.SetJob(jobs.mainJobsList[index], true);
        return record;
    }

    /// <summary>The game screen as the game scene builds it (HUD, service panes, pause, results), with the shared pop-ups.</summary>
    public GameCanvas Hud()
    {
        var canvas = GameHud.Build();
        if (Trakora.Foundation.UI.PublicCanvas.Instance is null) Trakora.Foundation.UI.PublicCanvas.Build();
        return canvas;
    }

    public static TruckData Record(string id = "truck01") => new()
    {
        id = id, title = id, maxFuel = 80, maxHealth = 100, fuelPerKM = 6, maxSpeed = 100, vehicleTemplate = VehicleModels.TemplateFolder + id,
    };

    /// <summary>A bare vehicle without wheels or gravity that keeps the velocity it is given: for the rules alone.</summary>
    public PlayerController BareVehicle(TruckData? record = null, bool manual = true)
    {
        var o = new SceneObject("vehicle");
        o.SetActive(false);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 6);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 3000;
        o.AddComponent<CarController>();
        var pc = o.AddComponent<PlayerController>();
        pc.truckData = record;
        record?.Init();
        o.SetActive(true);
        pc.carController!.SetAsPlayer();
        if (manual) pc.Enabled = false; // the test steps the rules itself
        Host.Frames(3); // the body joins the physics at the first fixed step
        return pc;
    }

    public static void Ground(float size = 4000)
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
    }

    /// <summary>A drivable vehicle from its template on the ground, settled on its springs.</summary>
    public PlayerController Drivable(string id = "truck01", Vector3? at = null, TruckData? record = null)
    {
        var template = Resources.Load(VehicleModels.TemplateFolder + id) ?? throw new InvalidOperationException(id);
        var car = VehicleKit.Spawn(template, at ?? new Vector3(0, 0.3f, 0), Quaternion.Identity)!;
        var pc = car.GetComponent<PlayerController>()!;
        pc.truckData = record ?? Record(id);
        pc.truckData.Init();
        Host.Seconds(1.5);
        return pc;
    }

    /// <summary>Stands for quitting and starting again: the stores reopened over the same data, caches forgotten.</summary>
    public void Restart() => _stores.Restart();

    public void Dispose()
    {
        Host.Dispose();
        _stores.Dispose();
        GameSoundManager.Asked -= Voices.Add;
        EffectPane.TipAsked -= Tips.Add;
        Time.TimeScale = 1f;
        GameCreater.ReturnToMenu = _oldMenu;
        GameWorld.Current = null;
        DriveDevKeys.Enabled = false;
    }
}

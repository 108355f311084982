using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.World.Vehicle;

/// <summary>Damage smoke: plays while the driven vehicle's health is at most 30.</summary>
public class TruckSmokeController : Behaviour
{
    public ParticleSystem? smokeParticle;
    private bool? _playing;

    protected override void Update()
    {
        var data = PlayerController.Instance?.truckData;
        bool on = data is not null && data.health <= 30f;
        if (_playing == on || smokeParticle is null) return;
        _playing = on;
        if (on) smokeParticle.Play(); else smokeParticle.Stop();
    }
}

/// <summary>The cargo meshes: shown while goods are on board (the held job's flag wins over the vehicle's).</summary>
public class GoodsObjectController : Behaviour
{
    public MeshRenderer[] meshs = Array.Empty<MeshRenderer>();
    public bool isShow = true;

    protected override void Start() => meshs = GetComponentsInChildren<MeshRenderer>(true).ToArray();

    protected override void Update()
    {
        bool loaded = PlayerController.Instance?.isLoadGoods ?? false;
        if (JobsDataManager.Instance is { } jobs) loaded = jobs.jobDataObject.isGoodsLoad;
        if (loaded == isShow) return;
        foreach (var m in meshs) if (m) m.Enabled = loaded;
        isShow = loaded;
    }
}

/// <summary>A number-plate label showing the player's plate.</summary>
public class LicenseNumberText : ListedComponent<LicenseNumberText>
{
    public TextMesh? text;

    protected override void Start()
    {
        text ??= GetComponent<TextMesh>();
        Reflash();
    }

    public void Reflash() { if (text is not null) text.Text = DataManager.PlayerLinenseNumber; }

    /// <summary>Every live plate label shows the stored plate again.</summary>
    public static void ReflashAll() { foreach (var l in All.ToArray()) l.Reflash(); }
}

/// <summary>Hides the plate during the first-job tutorial.</summary>
public class LicenseNumberPlantController : Behaviour
{
    /// <summary>True during the first-job tutorial (the tutorial sets it).</summary>
    public static Func<bool> FirstMissionGameGuide = () => false;

    protected override void Start() { if (FirstMissionGameGuide()) SceneObject.SetActive(false); }
}

/// <summary>Test scenes: spawns a vehicle record's template as the player's vehicle at its own pose.</summary>
public class TruckCreater : SingletonComponent<TruckCreater>
{
    public TruckData? truckData;

    protected override void Awake()
    {
        base.Awake();
        if (truckData is null) return;
        var template = Resources.Load(truckData.vehicleTemplate);
        if (template is null) { Log.Error($"**** vehicle template {truckData.vehicleTemplate} not found"); return; }
        var car = VehicleKit.Spawn(template, Transform.Position, Transform.Rotation);
        if (car?.GetComponent<PlayerController>() is { } pc)
        {
            pc.truckData = truckData;
            truckData.Init();
        }
    }
}

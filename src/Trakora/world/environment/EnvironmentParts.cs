using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;
using Veltra.Template;

namespace Trakora.World.Environment;

/// <summary>The weather switch: rain of two strengths or snow, on the driving camera's particle objects.</summary>
public class WeatherManager : SingletonComponent<WeatherManager>
{
    public enum RainType { None = 0, Light = 1, Heavy = 2, Snow = 3 }

    /// <summary>The driving camera's rain and snow objects (set by the camera when it exists).</summary>
    public SceneObject? rainObject;
    public SceneObject? snowObject;
    public ParticleSystem? rainParticleSystem;
    public float rainEmissionMax;
    public float rainEmission;
    /// <summary>Tells the vehicle (its glass weather effect shows while it rains).</summary>
    public static Action<bool>? VehicleWeather;

    public bool isRaining { get; private set; }
    public RainType rain { get; private set; }

    protected override void Start()
    {
        rainEmissionMax = rainParticleSystem ? rainParticleSystem!.EmissionRate : 0;
    }

    public void SetWeather(RainType type)
    {
        rain = type;
        switch (type)
        {
            case RainType.None:
                rainObject?.SetActive(false); snowObject?.SetActive(false);
                break;
            case RainType.Snow:
                rainObject?.SetActive(false); snowObject?.SetActive(true);
                break;
            default:
                rainObject?.SetActive(true); snowObject?.SetActive(false);
                rainEmission = rainEmissionMax * (type == RainType.Light ? 0.5f : 1f);
                if (rainParticleSystem) rainParticleSystem!.EmissionRate = rainEmission;
                break;
        }
        isRaining = type != RainType.None;
        VehicleWeather?.Invoke(isRaining);
    }
}

/// <summary>
/// The air walls of a toll booth: closed (shown) while the city of the chunk's toll booth is not unlocked.
/// The wall pieces are the children whose names start with "airWall".
/// </summary>
public class HighWayAirWallController : Behaviour
{
    public const string PiecePrefix = "airWall";
    public List<SceneObject> airWall = new();

    protected override void Start()
    {
        if (airWall.Count == 0)
            foreach (var t in Transform.Children)
                if (t.SceneObject.Name.StartsWith(PiecePrefix, StringComparison.Ordinal)) airWall.Add(t.SceneObject);
        foreach (var w in airWall) if (w) w.SetActive(false);
        var chunk = SceneObject.GetComponentInParent<Chunck>(true);
        var city = chunk?.tollBoothData?.city;
        if (city is null) return;
        var catalogue = CityDataManager.Instance;
        if (catalogue is null) return;
        var unit = catalogue.cityList.FirstOrDefault(c => c.cityID == city.id);
        if (unit is not null && !unit.IsUnlock)
            foreach (var w in airWall) if (w) w.SetActive(true);
    }
}

/// <summary>Highway entry: turns the bend roller on at the first "Player" entry.</summary>
public class HighwayEnterTriger : Behaviour
{
    public bool playerEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (playerEnter || !other.CompareTag("Player")) return;
        playerEnter = true;
        var roller = CurvedWorldAutoValue.Instance;
        if (roller is not null) roller.active = true;
    }
}

/// <summary>Highway exit: turns the bend roller off at the first "Player" entry.</summary>
public class HighwayExitTriger : Behaviour
{
    public bool playerEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (playerEnter || !other.CompareTag("Player")) return;
        playerEnter = true;
        CurvedWorldAutoValue.Instance?.Disable();
    }
}

/// <summary>Road-bending value roller: rolls values that nothing applies, so the world is never bent.</summary>
public class CurvedWorldAutoValue : SingletonComponent<CurvedWorldAutoValue>
{
    public enum Bend { X = 0, Y = 1, XY = 2, Straight = 3 }

    public sealed class BendBias
    {
        public Bend bend = Bend.Straight;
        public float effectTime, bendX, bendY, biasX, biasY;
    }

    public bool active = true;
    public bool fadeDisable, debugText;
    public float effectSpeedMultiplier = 5;
    public float minStraightTime = 5, maxStraightTime = 60, minBendX = -3, maxBendX = 3, minBiasX, maxBiasX, minBendY = -3, maxBendY = 3, minBiasY, maxBiasY;
    public BendBias currentBendBias = new();
    public int startBendX, startBendY, bendCountX, bendCountY;
    public float _effectSpeedMultiplier;
    public Bend previousBend = Bend.Straight;
    public int previousDirectionX, previousDirectionY = 1;
    public float _efs = 1;

    protected override void Start() => GetRandomBendBias();

    public void GetRandomBendBias()
    {
        if (fadeDisable) { active = false; ResetValues(); }
        Bend kind;
        do kind = (Bend)Rand.Range(0, 4); while (kind == previousBend);
        previousBend = kind;
        var b = new BendBias { bend = kind, effectTime = Rand.Range(minStraightTime, maxStraightTime) };
        int dx; do dx = Rand.Range(0, 2); while (dx == previousDirectionX);
        previousDirectionX = dx;
        b.bendX = Rand.Range(minBendX, maxBendX) * (dx == 1 ? -1 : 1);
        int dy; do dy = Rand.Range(0, 2); while (dy == previousDirectionY);
        previousDirectionY = dy;
        b.bendY = Rand.Range(minBendY, maxBendY) * (dy == 1 ? -1 : 1);
        b.biasX = Rand.Range(minBiasX, maxBiasX);
        b.biasY = Rand.Range(minBiasY, maxBiasY);
        currentBendBias = b;
        ResetValues();
        if (debugText) Log.Debug($"bend {b.bend} x {b.bendX} y {b.bendY} pivot {b.biasX} {b.biasY} straight {b.effectTime}");
    }

    public void Disable() { active = false; ResetValues(); }
    public void ResetValues() { startBendX = startBendY = bendCountX = bendCountY = 0; }
    public void DisableFade() { _efs = effectSpeedMultiplier; effectSpeedMultiplier = 5; fadeDisable = true; }
    public void EnableFade() { effectSpeedMultiplier = _efs; fadeDisable = true; GetRandomBendBias(); }
    public void EffectMultiplier(float value) => effectSpeedMultiplier = value;
}

/// <summary>Marks itself triggered at the first "Player" entry (no other effect).</summary>
public class CurvedWorldTrigger : Behaviour
{
    public enum Trigger { None = 0, Disabler = 1, Enabler = 2 }
    public Trigger trigger;
    public bool triggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!triggered && other.CompareTag("Player")) triggered = true;
    }
}

/// <summary>An LED sign: shows a random row of its second material's texture and scrolls to the next row every 6 s.</summary>
public class LEDUVMove : Behaviour
{
    public const float RowHeight = 0.125f;
    public const float ScrollSpeed = 0.1f;
    public const float RowTime = 6f;

    public MeshRenderer? meshRenderer;
    public Material? material;
    public int moveID;
    public float changeTime;

    protected override void Start()
    {
        meshRenderer ??= SceneObject.GetComponent<MeshRenderer>();
        if (material is null && meshRenderer is not null && meshRenderer.Materials.Length > 1) material = meshRenderer.Materials[1];
        moveID = Rand.Range(0, 8);
        if (material is not null) material.MainTextureOffset = new System.Numerics.Vector2(0, moveID * RowHeight);
    }

    protected override void Update()
    {
        if (material is null) return;
        var o = material.MainTextureOffset;
        float target = moveID * RowHeight;
        if (o.Y < target) o.Y = Math.Min(target, o.Y + ScrollSpeed * Time.DeltaTime);
        else o.Y = target;
        material.MainTextureOffset = o;
        changeTime += Time.DeltaTime;
        if (changeTime >= RowTime) { changeTime -= RowTime; moveID++; }
    }
}

/// <summary>A moving surface: the material's texture offset grows by <see cref="moveSpeed"/> per second.</summary>
public class UVMove : Behaviour
{
    public System.Numerics.Vector2 moveSpeed;
    public MeshRenderer? meshRenderer;
    public Material? material;
    public System.Numerics.Vector2 defaultOffect;

    protected override void Start()
    {
        meshRenderer ??= SceneObject.GetComponent<MeshRenderer>();
        material ??= meshRenderer?.Material;
    }

    protected override void Update()
    {
        if (material is not null) material.MainTextureOffset += moveSpeed * Time.DeltaTime;
    }
}

/// <summary>Shows its object by chance when created (otherwise leaves it as the template has it).</summary>
public class ActivateChance : Behaviour
{
    public float activateChance = 1;
    public SceneObject? myObject;

    protected override void Awake()
    {
        if (Rand.Value <= activateChance) (myObject ?? Transform.Find("object")?.SceneObject)?.SetActive(true);
    }
}

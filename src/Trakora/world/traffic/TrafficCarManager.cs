using Trakora.Engine;
using Trakora.Engine.Audio;
using Trakora.Engine.Rendering;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.World.Traffic;

/// <summary>
/// The traffic settings of the game scene: densities, speeds (km/h), rates and distances handed to the lane paths, and
/// the car templates traffic is drawn from. It also keeps the player's traffic setting at hand (read from the save
/// store once a second, not by every car every step) and tells the physics which layers traffic ignores.
/// </summary>
public class TrafficCarManager : SingletonComponent<TrafficCarManager>
{
    public float Density = 0.2f;
    public float HighWayDensity = 0.2f;
    public float moveSpeed = 80f;
    public float highWayMoveSpeed = 120f;
    public float speadDecrease = 2f;
    public float speadIncrease = 2f;
    public float distanceToCar = 10f;
    public float distanceToSemaphore = 10f;
    /// <summary>Not copied to the lanes.</summary>
    public bool _ignorePeople;
    /// <summary>Not copied to the lanes.</summary>
    public float nextPointThreshold = 3f;
    public float maxAngleToMoveBreak = 8f;
    /// <summary>The car templates (empty entries are skipped).</summary>
    public List<SceneObject?> CarList = new();

    private float _settingAge;

    /// <summary>The player's traffic setting (0, 1, 2 …) as last read; the stored value while no manager runs.</summary>
    public static int TrafficSetting => Instance is { } m ? m._setting : DataManager.TrafficCarDensity;
    private int _setting;

    protected override void Awake()
    {
        base.Awake();
        _setting = DataManager.TrafficCarDensity;
        if (CarList.Count == 0) CarList.AddRange(TrafficCarModels.Templates());
        IgnoreLayers();
    }

    /// <summary>
    /// Crossings (layer "semaphore") are seen by the traffic's rays but touch nothing; traffic cars (layer "car") pass
    /// through the rule triggers (wrong-way boxes, red-light and camera triggers on "Ignore Raycast") and the chunk
    /// portals, which only the player's vehicle sets off.
    /// </summary>
    public static void IgnoreLayers()
    {
        int crossing = (int)LayerEnum.ELayer.semaphore, car = (int)LayerEnum.ELayer.car;
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(crossing, i);
        Physics.IgnoreLayerCollision(car, (int)LayerEnum.ELayer.IgnoreRaycast);
        Physics.IgnoreLayerCollision(car, (int)LayerEnum.ELayer.PlayerTrigger);
    }

    /// <summary>The density of ordinary or highway lanes times (the player's traffic setting + 1).</summary>
    public float GetDensity(bool highWay) => (highWay ? HighWayDensity : Density) * (TrafficSetting + 1);

    protected override void Update()
    {
        _settingAge += Time.UnscaledDeltaTime;
        if (_settingAge < 1f) return;
        _settingAge = 0;
        _setting = DataManager.TrafficCarDensity;
    }
}

/// <summary>A traffic car's horn ("Prefabs/CarHorn"): one of its clips, audible two times in five.</summary>
public class CarAIHornManager : Behaviour
{
    public const string TemplatePath = "Prefabs/CarHorn";
    public static readonly string[] ClipNames = [SoundTable.CarHorn1, SoundTable.CarHorn2, SoundTable.CarHorn3];

    public AudioSource? audioSource;
    public List<AudioClip> clips = new();

    /// <summary>A new horn from its template, or none when the template is missing.</summary>
    public static CarAIHornManager? Create()
    {
        Register();
        var tpl = Resources.Load(TemplatePath);
        if (tpl is null) return null;
        var o = Instantiate(tpl);
        return o.GetComponent<CarAIHornManager>();
    }

    /// <summary>Registers the horn template (idempotent).</summary>
    public static void Register()
    {
        if (Resources.IsRegistered(TemplatePath)) return;
        Resources.Register(TemplatePath, () =>
        {
            var o = new SceneObject("CarHorn");
            var source = o.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 1f;
            source.minDistance = 6f;
            source.maxDistance = 150f;
            var horn = o.AddComponent<CarAIHornManager>();
            horn.audioSource = source;
            foreach (var name in ClipNames)
                if (AudioClips.Load(SoundTable.ClipFolder + name) is { } clip) horn.clips.Add(clip);
            return o;
        });
    }

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    /// <summary>Unless a clip is playing: a random clip, at volume 1 when a draw 0..99 is below 40, else silent.</summary>
    public void Play()
    {
        if (audioSource is null || clips.Count == 0 || audioSource.isPlaying) return;
        audioSource.clip = clips[Rand.Range(0, clips.Count)];
        audioSource.volume = Rand.Range(0, 100) < 40 ? 1f : 0f;
        audioSource.Play();
    }
}

/// <summary>Gives a car one random colour of <see cref="colors"/> in the listed material slot of each listed renderer, at each new life.</summary>
public class CarChangeColor : Behaviour
{
    /// <summary>A renderer and the index of its material slot that takes the colour.</summary>
    public sealed class Unit
    {
        public MeshRenderer? renderer;
        public int materialIndex;
    }

    public List<Unit> units = new();
    public List<Color> colors = new();

    private static readonly Dictionary<Color, Material> Paints = new();

    /// <summary>The shared paint material of a colour (every car of one colour draws with the same material).</summary>
    public static Material PaintOf(Color c)
    {
        lock (Paints)
        {
            if (!Paints.TryGetValue(c, out var m)) Paints[c] = m = new Material("Paint") { Color = c };
            return m;
        }
    }

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (colors.Count == 0) return;
        var paint = PaintOf(colors[Rand.Range(0, colors.Count)]);
        foreach (var u in units)
        {
            var r = u.renderer;
            if (r is null || u.materialIndex < 0 || u.materialIndex >= r.Materials.Length) continue;
            var mats = (Material[])r.Materials.Clone();
            mats[u.materialIndex] = paint;
            r.Materials = mats;
        }
    }
}

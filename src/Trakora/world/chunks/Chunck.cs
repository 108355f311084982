using System.Collections;
using Trakora.Engine;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.World.Traffic;

namespace Trakora.World.Chunks;

/// <summary>
/// The root of a built chunk: its cell record, its joints and portals, the roads under "pivot" (shown while enabled)
/// with the environment loaded from the "prefabs/envs" bundle, the lane paths under "traffic" and the minimap lines.
/// </summary>
public class Chunck : Behaviour
{
    public const string EnvPathFormat = "Envs/env_{0}";

    public ChunckSlot[] slots = [];
    /// <summary>Two per slot: index 2i the enter portal of slot i, 2i + 1 its exit portal.</summary>
    public Transform[] portals = [];
    /// <summary>The minimap route line of each route-graph link of the chunk.</summary>
    public Dictionary<NodeLink, Transform> miniPaths = new();
    public Transform? navStart;
    public Transform? navStop;
    public ChunckData? data;
    public Transform? pivot;
    public Transform? env;
    public EnvReference? envRef;
    public string envPath = "";
    public Transform? traffic;
    public Transform? minimap;
    /// <summary>The lane switches of the chunk's lane paths.</summary>
    public List<CarWalkPathHelper> carWalkPaths = new();
    public bool _isEnable;

    /// <summary>Prepares an arrived environment template off the main thread (set by the environment code).</summary>
    public static Action<SceneObject>? EnvPreparer;

    private bool _loading;
    private static int _lastPlacementFrame = -1;
    private SceneObject? _arrived;
    private bool _arrivedSet;

    public Transform? spawnPoint => envRef ? envRef!.spawnPoint : null;
    public EnvReference? EnvRef => envRef ? envRef : null;
    public bool IsEnable => _isEnable;
    /// <summary>True while an environment load is in flight.</summary>
    public bool IsLoadingEnv => _loading;

    public List<CarWalkPathHelper> CarWorkPaths
    {
        get
        {
            if (carWalkPaths.Count == 0) carWalkPaths = SceneObject.GetComponentsInChildren<CarWalkPathHelper>(true);
            return carWalkPaths;
        }
    }

    public TollBoothData? tollBoothData => data is null ? null : Lookup?.GetTollBoothData(data.tollBoothId);
    public CityData? cityData => data is null ? null : Lookup?.GetCityData(data.cityId);
    public ServiceAreaData? serviceAreaData => data is null ? null : Lookup?.GetServiceAreaData(data.serviceAreaId);
    public LogisticsCenterData? logisticsCenterData => data is null ? null : Lookup?.GetLogisticsCenterDatas(data.logisticsCenterId);

    /// <summary>The lookups: the configuration manager's network, else the cell record's own database.</summary>
    private RoadNetworkDB? Lookup => ConfigDataManager.Instance?.roadNetworkDb ?? data?.Database;

    protected override void Awake()
    {
        pivot ??= Transform.Find("pivot");
        traffic ??= Transform.Find("traffic");
        minimap ??= Transform.Find("minimap");
        _isEnable = false;
        pivot?.SceneObject.SetActive(false);
        traffic?.SceneObject.SetActive(false);
        SetPortalTriggers(false);
        carWalkPaths = SceneObject.GetComponentsInChildren<CarWalkPathHelper>(true);
    }

    /// <summary>Stores the cell record, names the chunk after its theme, adds the minimap city label and checks the slots.</summary>
    public void Initialize(ChunckData record)
    {
        data = record;
        var theme = Lookup?.GetChunckThemeData(record.themeId) ?? record.themeData;
        if (theme is not null)
        {
            SceneObject.Name = theme.FileName;
            envPath = string.Format(EnvPathFormat, theme.FileName);
        }
        var city = cityData;
        if (city is not null && minimap is not null)
        {
            var tpl = Resources.Load(ChunkTemplates.MinimapCityTextPath);
            if (tpl is not null)
            {
                var label = Instantiate(tpl, minimap);
                label.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                label.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                label.Transform.LocalScale = System.Numerics.Vector3.One;
                label.GetComponent<Trakora.World.Navigation.MinimapCity>()?.Set(city.name,
                    city.size switch { CityData.CitySize.Large => 300, CityData.CitySize.Medium => 240, _ => 180 });
            }
        }
        foreach (var pose in record.guideCameras) Trakora.Career.Screens.GuideCameraUnit.Create(Transform, pose);
        CheckSlots();
    }

    /// <summary>Enables or disables the chunk: roads, traffic and portal triggers shown, environment loaded; or all hidden and the environment dropped.</summary>
    public void SetEnable(bool flag)
    {
        if (flag == _isEnable) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _isEnable = flag;
        if (!flag)
        {
            foreach (var p in CarWorkPaths) if (p) p.DestoryCar();
            if (env)
            {
                Destroy(env!.SceneObject);
            }
            env = null;
            envRef = null;
        }
        else if (!env && !_loading && !string.IsNullOrEmpty(envPath))
        {
            StartCoroutine(LoadEnv(envPath));
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        pivot?.SceneObject.SetActive(flag);
        ChunkTimings.Add(ChunkTimings.Kind.Pivot, t0);
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        traffic?.SceneObject.SetActive(flag);
        ChunkTimings.Add(ChunkTimings.Kind.Traffic, t0);
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SetPortalTriggers(flag);
        ChunkTimings.Add(ChunkTimings.Kind.Triggers, t0);
        ChunkTimings.Add(flag ? ChunkTimings.Kind.Enable : ChunkTimings.Kind.Disable, start);
    }

    /// <summary>
    /// The portals' trigger volumes are only needed where the vehicle can be, which is always an enabled chunk;
    /// switching them with the chunk keeps the physics step from testing thousands of far triggers.
    /// </summary>
    private void SetPortalTriggers(bool on)
    {
        foreach (var p in portals)
        {
            if (!p) continue;
            var c = p.GetComponent<Collider>();
            if (c is not null) c.Enabled = on;
        }
    }

    /// <summary>Loads the environment template from the bundle and places it under "pivot" when the chunk is still enabled.</summary>
    public IEnumerator LoadEnv(string path)
    {
        _loading = true;
        _arrived = null;
        _arrivedSet = false;
        var front = BundleObjectManager.Instance;
        if (front is null)
        {
            Log.Error($"chunck {data?.id} env {path}: no bundle front");
            _loading = false;
            yield break;
        }
        front.LoadTemplateAsync(BundleObjectManager.EnvsBundle, path, t => { _arrived = t; _arrivedSet = true; });
        while (!_arrivedSet) yield return new WaitForEndOfFrame();
        var template = _arrived;
        _arrived = null;
        // A failed load ends here; the next enabling asks again.
        if (template is null) { _loading = false; yield break; }
        if (EnvPreparer is { } prepare)
        {
            // Heavy first-time work on the template (merging its dressing) runs off the main thread.
            bool prepared = false;
            Exception? failure = null;
            EngineLoop.RunOnWorker(() => prepare(template), e => { failure = e; prepared = true; });
            while (!prepared) yield return new WaitForEndOfFrame();
            if (failure is not null) Log.Error($"chunck {data?.id} env {path}: {failure.GetBaseException().Message}");
        }
        // One environment placed per frame, so that a portal crossing that brings several never stacks them in one frame.
        while (_isEnable && _lastPlacementFrame == Time.FrameCount) yield return null;
        _loading = false;
        if (_isEnable && !env && pivot is not null)
        {
            _lastPlacementFrame = Time.FrameCount;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var o = Instantiate(template, pivot);
            o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            o.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            o.Transform.LocalScale = System.Numerics.Vector3.One;
            env = o.Transform;
            envRef = o.GetComponent<EnvReference>();
            ChunkTimings.Add(ChunkTimings.Kind.PlaceEnv, start);
        }
    }

    protected override void OnDisable()
    {
        // Coroutines stop with the behaviour: a load cut short may be asked again.
        _loading = false;
    }

    /// <summary>The city at that index of the cell's nearest-city list, or none.</summary>
    public CityData? GetNearestCityData(int index)
    {
        var list = data?.nearestCities;
        if (list is null || index < 0 || index >= list.Length) return null;
        return Lookup?.GetCityData(list[index]);
    }

    /// <summary>The first route-graph link whose portal has that sibling index under "nav_root", or none.</summary>
    public NodeLink? GetNodeLink(int index)
    {
        foreach (var link in miniPaths.Keys)
            if (link && link.Transform.GetSiblingIndex() == index) return link;
        return null;
    }

    /// <summary>Shows the link's line, drawn at the minimap's current width.</summary>
    public void ShowMinimap(NodeLink link)
    {
        if (!miniPaths.TryGetValue(link, out var line) || !line) return;
        line.SceneObject.SetActive(true);
        line.GetComponent<CurvedLine>()?.Refresh();
    }

    public void HideMinimap()
    {
        foreach (var (link, line) in miniPaths)
        {
            if (!line) { Log.Error($"{data?.id} {data?.themeId} miniPaths error"); continue; }
            line.SceneObject.SetActive(false);
        }
    }

    public void RefreshMinimap()
    {
        foreach (var (link, line) in miniPaths)
        {
            if (!line) { Log.Error($"{data?.id} {data?.themeId} miniPaths error"); continue; }
            if (line.SceneObject.ActiveSelf) line.GetComponent<CurvedLine>()?.Refresh();
        }
    }

    /// <summary>Logs a chunk whose slot count differs from its shape's (spawn chunks with a route start are left alone).</summary>
    public void CheckSlots()
    {
        if (navStart || data is null) return;
        int want = RoadNetworkDB.SlotCountOf(data.type);
        if (slots.Length != want)
            Log.Error($"chunck {data.id} theme {data.themeData?.path} slot error {slots.Length}");
    }
}

/// <summary>A joint of a chunk.</summary>
public class ChunckSlot : Behaviour
{
    public bool matched;
    public ChunckSlotData data = new();
}

/// <summary>Marker of a road path object.</summary>
public class ChunckPath : Behaviour { }

/// <summary>Marker of a portal object.</summary>
public class ChunckPortal : Behaviour { }

/// <summary>Enables every chunk below it when it starts (scenes that show chunks without streaming).</summary>
public class ChunckShow : Behaviour
{
    protected override void Start()
    {
        foreach (var c in SceneObject.GetComponentsInChildren<Chunck>(true)) c.SetEnable(true);
    }
}

/// <summary>Main-thread time spent enabling and disabling chunks and placing their environments (read by benchmarks).</summary>
public static class ChunkTimings
{
    /// <summary>Enable and Disable are whole calls; Pivot, Traffic and Triggers their parts; PlaceEnv a placed environment.</summary>
    public enum Kind { Enable, Disable, PlaceEnv, Pivot, Traffic, Triggers }

    private static readonly double[] Totals = new double[6];
    private static readonly int[] Counts = new int[6];

    private static readonly double[] Maxima = new double[6];

    internal static void Add(Kind kind, long startTimestamp)
    {
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        Totals[(int)kind] += ms;
        Counts[(int)kind]++;
        if (ms > Maxima[(int)kind]) Maxima[(int)kind] = ms;
    }

    /// <summary>Starts the counts afresh.</summary>
    public static void Reset()
    {
        Array.Clear(Totals); Array.Clear(Counts); Array.Clear(Maxima);
    }

    /// <summary>The longest single piece of that kind of work so far.</summary>
    public static double MaxMilliseconds(Kind kind) => Maxima[(int)kind];

    /// <summary>Milliseconds spent so far on that kind of work.</summary>
    public static double Milliseconds(Kind kind) => Totals[(int)kind];
    public static int Count(Kind kind) => Counts[(int)kind];
}

using System.Collections;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Trakora.World.Vehicle;

namespace Trakora.Career.Stations;

/// <summary>
/// The freight station of a city's logistics centre. For the held truck job it shows the goods load point at the
/// start city, the goods arrival point at the destination and, once the player has chosen where to unload, the easy
/// or hard parking point that fits the truck's size. The points are its children ("GoodsLoadPoint",
/// "GoodsArrivePoint", "EasyParkingPoint_k", "HardParkingPoint_k" for size k), each carrying its service zone.
/// </summary>
public class FreightStationController : Behaviour
{
    public enum ShowType { None = 0, Load = 1, Unload = 2, All = 3 }
    public enum ParkingType { None = 0, Easy = 1, Hard = 2 }

    public const string LoadPointName = "GoodsLoadPoint";
    public const string ArrivePointName = "GoodsArrivePoint";
    public const string EasyPointPrefix = "EasyParkingPoint_";
    public const string HardPointPrefix = "HardParkingPoint_";
    /// <summary>Parking points per kind: one per truck size (small, middle, big).</summary>
    public const int SizeCount = 3;

    public SceneObject? GoodsLoadPoint;
    public SceneObject? GoodsArrivePoint;
    public SceneObject?[] EasyParkingPoints = [];
    public SceneObject?[] HardParkingPoints = [];
    public ShowType showType;
    public ParkingType lastPlayerType;

    /// <summary>The city of this station's logistics centre (from its chunk), or null outside a chunk.</summary>
    public CityData? CenterCity => SceneObject.GetComponentInParent<Chunck>(true)?.logisticsCenterData?.city;

    protected override void Awake() => FindPoints();

    /// <summary>Finds the points among the children by name where the fields are not set.</summary>
    public void FindPoints()
    {
        GoodsLoadPoint ??= Transform.Find(LoadPointName)?.SceneObject;
        GoodsArrivePoint ??= Transform.Find(ArrivePointName)?.SceneObject;
        if (EasyParkingPoints.Length == 0) EasyParkingPoints = Points(EasyPointPrefix);
        if (HardParkingPoints.Length == 0) HardParkingPoints = Points(HardPointPrefix);
    }

    private SceneObject?[] Points(string prefix)
    {
        var list = new List<SceneObject?>();
        for (int i = 0; ; i++)
        {
            var t = Transform.Find(prefix + i);
            if (t is null) break;
            list.Add(t.SceneObject);
        }
        return list.ToArray();
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        HideAll();
        while (PlayerController.Instance is null) yield return new WaitForEndOfFrame();
        showType = DataManager.GameMode == GameMode.Truck ? DecideShowType() : ShowType.None;
        ShowGoodsPoints();
    }

    /// <summary>What this station offers the held job (see the class summary); logs the matched centre.</summary>
    public ShowType DecideShowType()
    {
        var catalogue = JobsDataManager.Instance;
        if (catalogue is null) return ShowType.All;
        var job = JobsDataManager.CurrentJobData?.jobsData;
        if (job is null) return ShowType.None;
        var centre = CenterCity;
        if (centre is null) return ShowType.None;
        // A city missing from the tables matches no station (no start or destination here).
        int from = job.FromCityData?.cityID ?? int.MinValue;
        int to = job.ToCityData?.cityID ?? int.MinValue;
        var type = ShowType.None;
        if (from == centre.id)
        {
            type = ShowType.Load;
            Log.Debug("开始城市名：" + centre.name);
        }
        else if (to == centre.id)
        {
            type = ShowType.Unload;
            Log.Debug("结束城市名：" + centre.name);
        }
        if (to == centre.id && job.IsNoGoodsJob) type = ShowType.Unload;
        return type;
    }

    protected override void Update()
    {
        var pc = PlayerController.Instance;
        if (pc is null || pc.truckData is null || showType == ShowType.None) return;
        int size = (int)pc.truckData.truckSize;
        var parking = pc.parkingType;
        if (parking != lastPlayerType)
        {
            HideAll();
            if (parking == ParkingType.Easy) Show(At(EasyParkingPoints, size), true);
            else if (parking == ParkingType.Hard) Show(At(HardParkingPoints, size), true);
        }
        if (parking != ParkingType.None)
        {
            Show(GoodsArrivePoint, false);
            Show(GoodsLoadPoint, false);
        }
        else ShowGoodsPoints();
        lastPlayerType = parking;
    }

    /// <summary>The point for a size, or none when the content has no such entry.</summary>
    private static SceneObject? At(SceneObject?[] points, int size) => size >= 0 && size < points.Length ? points[size] : null;

    /// <summary>With goods on board the arrival point (when unloading here); without, the load point (when loading here).</summary>
    public void ShowGoodsPoints()
    {
        bool loaded = PlayerController.Instance?.isLoadGoods ?? false;
        if (loaded)
        {
            Show(GoodsArrivePoint, showType is ShowType.Unload or ShowType.All);
            Show(GoodsLoadPoint, false);
        }
        else
        {
            Show(GoodsLoadPoint, showType is ShowType.Load or ShowType.All);
            Show(GoodsArrivePoint, false);
        }
    }

    public void HideAll()
    {
        Show(GoodsLoadPoint, false);
        Show(GoodsArrivePoint, false);
        foreach (var p in EasyParkingPoints) Show(p, false);
        foreach (var p in HardParkingPoints) Show(p, false);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o is not null && o && o.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>
/// The trigger at a freight station's entrance: greets the truck once when it arrives at its destination station
/// ("您已到达目的地", then the city's name), and wins a run without goods at once.
/// </summary>
public class FreightStationSoundTriggerEvent : Behaviour
{
    public const float CityVoiceDelay = 1.8f;

    public FreightStationController? freightStationController;
    /// <summary>The greeting has played.</summary>
    public bool isPlay;

    protected override void Start()
    {
        freightStationController ??= Transform.Parent?.SceneObject.GetComponentInChildren<FreightStationController>(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlay || !TruckEventTrigger.IsPlayerCollider(other)) return;
        if (freightStationController is null || freightStationController.showType != FreightStationController.ShowType.Unload) return;
        isPlay = true;
        GameSoundManager.PlayOneShot("您已到达目的地");
        StartCoroutine(CityVoice());
        if (JobsDataManager.CurrentJobData?.jobsData is { IsNoGoodsJob: true }) GamePanel.GameWin();
    }

    private IEnumerator CityVoice()
    {
        yield return new WaitForSeconds(CityVoiceDelay);
        if (JobsDataManager.CurrentJobData?.jobsData is { } job)
            GameSoundManager.PlayOneShot("物流中心/" + (job.ToCityData?.cityName ?? ""));
    }
}

using System.Numerics;
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;

namespace Trakora.Career.Screens;

/// <summary>
/// The mission map's content: the map picture with its city points, the route line and the marker on the chosen city.
/// In Truck mode a touched city lists its branch-line jobs (from level 5); in Car mode it becomes the free-drive city.
/// </summary>
public class MapPathView : Behaviour
{
    public const string CityLevelText = "等级达到5级后开启城市任务";
    /// <summary>The level from which city jobs open.</summary>
    public const int CityJobLevel = 5;

    public RectTransform? rectSelf;
    public BezierPathPane? pathPane;
    public RectTransform? currentMark;
    public List<MapPointUnit> mapPointUnits = new();
    public MapPointUnit? currentSelectUnit, currentSelectCarUnit;

    protected override void Awake()
    {
        base.Awake();
        rectSelf ??= Transform as RectTransform;
        if (mapPointUnits.Count == 0) mapPointUnits = GetComponentsInChildren<MapPointUnit>(true);
    }

    private static MissionMapPanel? Page => MenuCanvas.Instance?.missionMapPanel;

    /// <summary>The player's level (0 without an experience manager).</summary>
    public static int PlayerLevel => PlayerXPManager.Instance?.CurrentLevel ?? 0;

    /// <summary>The route line of a job from its start city to its destination.</summary>
    public void ShowJobPath(JobsDataUnit job)
        => ShowJobPath(job.FromCityData?.cityName ?? job.fromCity, job.ToCityData?.cityName ?? job.toCity, job.distence);

    /// <summary>
    /// The route line between the first points of the two cities; hidden when either city has no point. Otherwise the
    /// start point becomes the chosen city and the map centres on it.
    /// </summary>
    public void ShowJobPath(string fromCity, string toCity, float distance)
    {
        var from = FindPoint(fromCity);
        var to = FindPoint(toCity);
        if (from is null || to is null || pathPane is null || from.rectSelf is null || to.rectSelf is null)
        {
            pathPane?.SceneObject.SetActive(false);
            return;
        }
        pathPane.SceneObject.SetActive(true);
        if (pathPane.startPoint is not null) pathPane.startPoint.AnchoredPosition = from.rectSelf.AnchoredPosition;
        if (pathPane.endPoint is not null) pathPane.endPoint.AnchoredPosition = to.rectSelf.AnchoredPosition;
        if (pathPane.destenceText is not null) pathPane.destenceText.Value = DistanceText(distance);
        pathPane.Reflash();
        currentSelectUnit = from;
        Page?.SetMapCenter(from);
        MarkCity(from);
    }

    public static string DistanceText(float km) => string.Format(CareerFormats.Ui, "{0:0}km", MathF.Round(km, MidpointRounding.AwayFromZero));

    /// <summary>The first point (scene order) whose city matches the name (either contains the other).</summary>
    public MapPointUnit? FindPoint(string cityName)
    {
        foreach (var p in mapPointUnits)
        {
            if (p is null) continue;
            var name = p.cityData?.cityName ?? p.cityName;
            if (name.Contains(cityName, StringComparison.Ordinal) || cityName.Contains(name, StringComparison.Ordinal)) return p;
        }
        return null;
    }

    private void MarkCity(MapPointUnit point)
    {
        if (currentMark is null || point.rectSelf is null) return;
        currentMark.SceneObject.SetActive(true);
        currentMark.AnchoredPosition = point.rectSelf.AnchoredPosition + point.NameOffset;
    }

    /// <summary>A truck-mode city choice: centre on it and list its branch-line jobs on the city tab.</summary>
    public void SelectMapPoint(MapPointUnit point)
    {
        currentSelectUnit = point;
        var page = Page;
        page?.SetMapCenter(point);
        MarkCity(point);
        if (DataManager.GameMode == GameMode.Truck && point.cityData is { } city && page?.jobListPane is { } list)
        {
            list.SelectJobButton(1);
            list.CreateList(city.branchLineJobList);
        }
    }

    /// <summary>The chosen city again, or the first point when none was chosen (the city-jobs tab).</summary>
    public void SelectCurrentCityMapPoint()
    {
        var point = currentSelectUnit ?? (mapPointUnits.Count > 0 ? mapPointUnits[0] : null);
        if (point is not null) SelectMapPoint(point);
    }

    /// <summary>
    /// The free-drive city: a negative id means the first point's city; the last point with the id is chosen. An id that
    /// no point has falls back to the first point. The map centres on it, the route line hides and the id is stored.
    /// </summary>
    public void SelectCarCityPoint(int cityId)
    {
        if (mapPointUnits.Count == 0) return;
        // The page may just have been opened: its points have not had their first frame yet.
        foreach (var p in mapPointUnits) p.ResolveCity();
        var first = mapPointUnits[0];
        if (cityId < 0) cityId = first.cityData?.cityID ?? -1;
        MapPointUnit? chosen = null;
        foreach (var p in mapPointUnits)
            if (p.cityData is { } c && c.cityID == cityId) chosen = p;
        if (chosen is null)
        {
            if (cityId >= 0) Log.Warning($"******free-drive city {cityId} has no point on the map; the first city is chosen");
            chosen = first;
        }
        currentSelectCarUnit = chosen;
        Page?.SetMapCenter(chosen);
        MarkCity(chosen);
        pathPane?.SceneObject.SetActive(false);
        if (chosen.cityData is { } city) DataManager.CarCityID = city.cityID;
    }

    /// <summary>Refreshes every city point (locks follow the player's level).</summary>
    public void Reflash()
    {
        foreach (var p in mapPointUnits) if (p) p.Reflash();
    }
}

/// <summary>One city point of the mission map: its mark, name, lock and unlock level.</summary>
public class MapPointUnit : Behaviour
{
    public const string UnlockFormat = "{0}级解锁";

    public string cityName = "";
    public RectTransform? rectSelf;
    public Text? cityText;
    public SceneObject? pointMark, lockMark;
    public Text? unlockText;
    public CityDataManager.CityUnit? cityData;
    /// <summary>Where the city's name sits relative to the point (the chosen-city marker goes there).</summary>
    public Vector2 NameOffset = new(0, 46);
    public MapPathView? mapPathView;

    protected override void Awake()
    {
        base.Awake();
        rectSelf ??= Transform as RectTransform;
        mapPathView ??= GetComponentInParent<MapPathView>(true);
        if (!string.IsNullOrEmpty(cityName)) SceneObject.Name = "PointUnit" + cityName;
    }

    protected override void Start()
    {
        base.Start();
        ResolveCity();
        if (cityText is not null) cityText.Value = cityName;
        Reflash();
    }

    /// <summary>Finds the point's city in the city table (once; the map may ask before the point's first frame).</summary>
    public void ResolveCity()
    {
        if (cityData is not null) return;
        var cities = CityDataManager.Instance?.cityList;
        cityData = cities is null ? null : CityDataManager.FindCity(cities, cityName);
    }

    public bool IsLocked => cityData is null || !cityData.IsUnlock;

    public void Reflash()
    {
        lockMark?.SetActive(IsLocked);
        if (unlockText is not null)
        {
            unlockText.Value = cityData is null ? "" : string.Format(CareerFormats.Ui, UnlockFormat, cityData.unlockLevel);
            unlockText.SceneObject.SetActive(IsLocked && cityData is not null);
        }
    }

    /// <summary>
    /// The point's button: in Truck mode below level 5 the player is told when city jobs open; an open city becomes the
    /// free-drive city (Car mode) or lists its jobs (Truck mode); a locked one says at which level it opens.
    /// </summary>
    public void TouchButton()
    {
        if (DataManager.GameMode == GameMode.Truck && MapPathView.PlayerLevel < MapPathView.CityJobLevel)
        {
            PopUpPanel.Show(MapPathView.CityLevelText, null, "确定");
            return;
        }
        if (!IsLocked)
        {
            if (DataManager.GameMode == GameMode.Car) mapPathView?.SelectCarCityPoint(cityData!.cityID);
            else mapPathView?.SelectMapPoint(this);
        }
        else if (cityData is not null) PublicCanvas.CreateTip(string.Format(CareerFormats.Ui, UnlockFormat, cityData.unlockLevel));
    }
}

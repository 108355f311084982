using Trakora.Career.Economy;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Foundation.State;

namespace Trakora.Career.Jobs;

/// <summary>
/// One job offer: a main job of the main-job table, a branch-line job generated from the city tables, or the
/// free-drive job of a car run. <see cref="Key"/> identifies it everywhere (held record, finished flag, list
/// selection).
/// </summary>
public class JobsDataUnit
{
    public enum JobGoodsType { Normal = 0, Timeable = 1, Breakable = 2 }

    /// <summary>The goods class that must be delivered in time.</summary>
    public const string TimeableGoodsType = "及时送达";
    /// <summary>The goods class that breaks: collision damage to it counts five times.</summary>
    public const string BreakableGoodsType = "易碎货物";
    /// <summary>The goods name of a job without goods.</summary>
    public const string NoGoodsName = "无";
    /// <summary>Title of the free-drive job.</summary>
    public const string CarJobName = "自由模式";
    /// <summary>Resource folder of the goods pictures.</summary>
    public const string GoodsSpriteFolder = "Texture/GoodsMark/";

    public bool isMain;
    public string jobName = "";
    public string jobDescribe = "";
    /// <summary>Empty or "无" marks a job without goods; also names the goods picture.</summary>
    public string goodsName = "";
    public string goodsType = "";
    public string fromCity = "";
    public string toCity = "";
    /// <summary>Player level needed; 0 or less: always open.</summary>
    public int unlockLevel;
    /// <summary>Main job: the money paid. Branch-line job: money per unit of the truck's load capacity.</summary>
    public float reward;
    public float xp;
    /// <summary>The table's truck column; kept with the job, no rule reads it.</summary>
    public int truckID;
    /// <summary>Loading (and unloading) time in game seconds.</summary>
    public float loadTime;
    /// <summary>Time limit of the run in game seconds.</summary>
    public float jobNeedTime;
    /// <summary>Load in tonnes; branch-line jobs 1.</summary>
    public float goodsWeight;
    /// <summary>Distance in km.</summary>
    public float distence;
    /// <summary>Expected driving time in game seconds, shown in the job list.</summary>
    public float showTime;
    /// <summary>Share of the job reward charged when the job is given up.</summary>
    public float giveUpMoneyScale;

    /// <summary>goods + start + destination + "True"/"False" (the kind): the job's identity.</summary>
    public string Key => (goodsName ?? "") + (fromCity ?? "") + (toCity ?? "") + (isMain ? "True" : "False");

    private string FinishKey => "IsFinish" + Key;

    /// <summary>The job's finished flag (preference int 0/1); a write saves the preference store at once.</summary>
    public bool IsFinish
    {
        get => Prefs.GetInt(FinishKey, 0) == 1;
        set
        {
            Prefs.SetInt(FinishKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    public void Finish() => IsFinish = true;

    /// <summary>Open at unlock level 0 or less; otherwise when the experience manager reports that level reached.</summary>
    public bool IsUnlock
    {
        get
        {
            if (unlockLevel <= 0) return true;
            var xp = PlayerXPManager.Instance;
            return xp is not null && xp.CurrentLevel >= unlockLevel;
        }
    }

    private static TruckData? SelectedTruck => TruckConfig.Instance?.CurrentTruckData;

    /// <summary>Main jobs only: the selected truck cannot carry <see cref="goodsWeight"/>.</summary>
    public bool IsOverLoad
    {
        get
        {
            if (!isMain) return false;
            var truck = SelectedTruck;
            return truck is not null && truck.LoadCapacity < goodsWeight;
        }
    }

    /// <summary>The money the job pays: a branch-line job's reward scales with the selected truck's load capacity.</summary>
    public float JobReward
    {
        get
        {
            var truck = SelectedTruck;
            return isMain || truck is null ? reward : reward * truck.LoadCapacity;
        }
    }

    /// <summary>The load: a branch-line job carries as much as the selected truck can.</summary>
    public float JobGoodsWeight
    {
        get
        {
            var truck = SelectedTruck;
            return isMain || truck is null ? goodsWeight : truck.LoadCapacity;
        }
    }

    /// <summary>The money charged when the job is given up.</summary>
    public float JobGiveUpMoney => JobReward * giveUpMoneyScale;

    /// <summary>Charges the give-up money; the balance may go below zero.</summary>
    public void GiveUp() => DataManager.PlayerMoney -= JobReward * giveUpMoneyScale;

    public JobGoodsType jobGoodsType => goodsType switch
    {
        TimeableGoodsType => JobGoodsType.Timeable,
        BreakableGoodsType => JobGoodsType.Breakable,
        _ => JobGoodsType.Normal,
    };

    public bool IsNoGoodsJob => string.IsNullOrEmpty(goodsName) || goodsName == NoGoodsName;

    /// <summary>Resource path of the goods picture.</summary>
    public string GoodsSpritePath => GoodsSpriteFolder + goodsName;

    /// <summary>The goods picture (assets/textures/goods/ + goods name + ".png"), or null when the goods have none.</summary>
    public Sprite? GoodsSprite => GoodsPictures.SpriteFor(goodsName);

    /// <summary>The start city; the first city of the table when the name matches none (logged); none without a city catalogue.</summary>
    public CityDataManager.CityUnit? FromCityData
    {
        get
        {
            var cities = CityDataManager.Instance;
            return cities is null ? null : FindFromCity(cities.cityList);
        }
    }

    /// <summary>The destination city; none when the name matches no city or without a city catalogue.</summary>
    public CityDataManager.CityUnit? ToCityData
    {
        get
        {
            var cities = CityDataManager.Instance;
            return cities is null ? null : CityDataManager.FindCity(cities.cityList, toCity);
        }
    }

    internal CityDataManager.CityUnit? FindFromCity(IReadOnlyList<CityDataManager.CityUnit> cityList)
    {
        var city = CityDataManager.FindCity(cityList, fromCity);
        if (city is not null) return city;
        Trakora.Engine.Log.Warning("未获取到城市名：" + fromCity);
        return cityList.Count > 0 ? cityList[0] : null;
    }

    /// <summary>Turns the three times from minutes into game seconds.</summary>
    public void InitValue()
    {
        loadTime *= 60f;
        jobNeedTime *= 60f;
        showTime *= 60f;
    }

    /// <summary>A new free-drive offer: not a main job, titled "自由模式", everything else empty or zero.</summary>
    public static JobsDataUnit NewCarJob() => new() { isMain = false, jobName = CarJobName };

    /// <summary>The time limit of a free run in game seconds: the run's real seconds (<see cref="GameConfig.CarModeTime"/>) at the game's time scale.</summary>
    public static float CarJobNeedTime => GameConfig.GameTimeScale * GameConfig.CarModeTime;

    public override string ToString() => $"{jobName} ({Key})";
}

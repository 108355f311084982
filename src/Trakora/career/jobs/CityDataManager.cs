using Trakora.Career.Economy;
using Trakora.Engine;
using Veltra.Template;

namespace Trakora.Career.Jobs;

/// <summary>
/// The city catalogue: reads the CityTable, CityLinkTable and CityGoodsTable when it wakes, keeps one
/// <see cref="CityUnit"/> per city in table order and generates every city's branch-line jobs (one per pair
/// of a link leaving the city and a goods row of the city). Everything is built at wake, before any start
/// routine of the scene runs, and never changes afterwards.
/// </summary>
public class CityDataManager : SingletonComponent<CityDataManager>
{
    public const string CityTableName = "CityTable";
    public const string CityLinkTableName = "CityLinkTable";
    public const string CityGoodsTableName = "CityGoodsTable";

    /// <summary>Driving speed (km/h) behind a branch-line job's expected time.</summary>
    public const float ExpectedSpeed = 75f;

    /// <summary>The CityTable text; the shipped table when left unset.</summary>
    public string? cityData;
    /// <summary>The CityLinkTable text; the shipped table when left unset.</summary>
    public string? cityLinkData;
    /// <summary>The CityGoodsTable text; the shipped table when left unset.</summary>
    public string? cityGoodsData;

    public List<CityUnit> cityList = new();

    public class CityUnit
    {
        public string cityName = "";
        /// <summary>Player level that opens the city (0 or less: open from the start).</summary>
        public int unlockLevel;
        /// <summary>Read from the table; no rule uses it.</summary>
        public int unlockMoney;
        /// <summary>The road network's id of the same city.</summary>
        public int cityID;
        public List<CityLink> cityLinkList = new();
        public List<CityGoods> cityGoodsList = new();
        public List<JobsDataUnit> branchLineJobList = new();

        /// <summary>True when either name contains the other (so an empty name matches every city).</summary>
        public bool IsThisCityByName(string? name)
        {
            name ??= "";
            return cityName.Contains(name, StringComparison.Ordinal) || name.Contains(cityName, StringComparison.Ordinal);
        }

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

        public override string ToString() => $"{cityID} {cityName}";
    }

    public class CityLink
    {
        public string cityName = "";
        /// <summary>The linked destination.</summary>
        public string linkCityName = "";
        /// <summary>km.</summary>
        public float distance;
        /// <summary>Read from the table (minutes); no rule uses it.</summary>
        public float needTime;
    }

    public class CityGoods
    {
        public string cityName = "";
        public string goodsName = "";
        public string goodsType = "";
        /// <summary>Time limit as a multiple of the expected driving time.</summary>
        public float timeScale;
        /// <summary>Share of the reward charged on giving up.</summary>
        public float failScale;
        /// <summary>Money per km per unit of load capacity.</summary>
        public float rewardPerKM;
        /// <summary>Minutes.</summary>
        public float loadTime;
    }

    protected override void Awake()
    {
        base.Awake();
        Load(cityData ?? TextTable.LoadShipped(CityTableName),
             cityLinkData ?? TextTable.LoadShipped(CityLinkTableName),
             cityGoodsData ?? TextTable.LoadShipped(CityGoodsTableName));
        if (Trakora.Foundation.State.ConfigDataManager.Instance is { } config)
            CheckAgainstNetwork(cityList, config.roadNetworkDb.cityDatas.Select(c => (c.id, c.name)));
    }

    /// <summary>
    /// Reports where the CityTable and the road network disagree: a network city the table has no row for (its jobs and
    /// map point are missing, as when the table was cut short), and a table city whose id the network does not have or
    /// gives another name (its runs cannot find their spawn points). Returns the number of disagreements.
    /// </summary>
    public static int CheckAgainstNetwork(IReadOnlyList<CityUnit> cities, IEnumerable<(int Id, string Name)> network)
    {
        var net = network.ToList();
        if (net.Count == 0) return 0;
        var missing = net.Where(n => !cities.Any(c => c.cityID == n.Id)).Select(n => $"{n.Name} (id {n.Id})").ToList();
        if (missing.Count > 0)
            Log.Warning($"**** {CityTableName} has no row for {missing.Count} of the road network's {net.Count} cities: {string.Join(", ", missing)}");
        int wrong = 0;
        foreach (var c in cities)
        {
            var match = net.FirstOrDefault(n => n.Id == c.cityID);
            if (match.Name is null) Log.Warning($"**** {CityTableName}: {c.cityName} has the id {c.cityID}, which no city of the road network has");
            else if (!c.IsThisCityByName(match.Name)) Log.Warning($"**** {CityTableName}: {c.cityName} has the id {c.cityID}, which the road network gives to {match.Name}");
            else continue;
            wrong++;
        }
        return missing.Count + wrong;
    }

    /// <summary>Reads the three tables and generates the branch-line jobs into <see cref="cityList"/>.</summary>
    internal void Load(string? cities, string? links, string? goods) => cityList = Build(cities, links, goods);

    /// <summary>The city list built from the three table texts, with every city's links, goods and branch-line jobs.</summary>
    public static List<CityUnit> Build(string? cities, string? links, string? goods)
    {
        var list = ReadCities(cities);
        AttachLinks(list, links);
        AttachGoods(list, goods);
        GenerateBranchLineJobs(list);
        return list;
    }

    public static List<CityUnit> ReadCities(string? text)
    {
        var list = new List<CityUnit>();
        foreach (var (line, f) in TextTable.Rows(text, 4))
        {
            try
            {
                list.Add(new CityUnit
                {
                    cityName = TextTable.Text(f, 0),
                    unlockLevel = TextTable.Int(f, 1, "unlockLevel"),
                    unlockMoney = TextTable.Int(f, 2, "unlockMoney"),
                    cityID = TextTable.Int(f, 3, "cityID"),
                });
            }
            catch (FormatException e) { Log.Error($"**** {CityTableName} line {line}: {e.Message}; skipped"); }
        }
        if (list.Count == 0) Log.Error($"**** {CityTableName} holds no city: the career has no cities and no branch-line jobs");
        return list;
    }

    /// <summary>Each link row is shared by every city that matches its start name; a row matching none is dropped.</summary>
    public static void AttachLinks(List<CityUnit> cities, string? text)
    {
        int rows = 0;
        foreach (var (line, f) in TextTable.Rows(text, 4))
        {
            CityLink link;
            try
            {
                link = new CityLink
                {
                    cityName = TextTable.Text(f, 0),
                    linkCityName = TextTable.Text(f, 1),
                    distance = TextTable.Float(f, 2, "distance"),
                    needTime = TextTable.Float(f, 3, "needTime"),
                };
            }
            catch (FormatException e) { Log.Error($"**** {CityLinkTableName} line {line}: {e.Message}; skipped"); continue; }
            rows++;
            foreach (var city in cities)
                if (city.IsThisCityByName(link.cityName)) city.cityLinkList.Add(link);
        }
        if (rows == 0) Log.Error($"**** {CityLinkTableName} holds no link: no branch-line jobs");
    }

    /// <summary>Each goods row is shared by every city that matches its name; a row matching none is dropped.</summary>
    public static void AttachGoods(List<CityUnit> cities, string? text)
    {
        int rows = 0;
        foreach (var (line, f) in TextTable.Rows(text, 7))
        {
            CityGoods goods;
            try
            {
                goods = new CityGoods
                {
                    cityName = TextTable.Text(f, 0),
                    goodsName = TextTable.Text(f, 1),
                    goodsType = TextTable.Text(f, 2),
                    timeScale = TextTable.Float(f, 3, "timeScale"),
                    failScale = TextTable.Float(f, 4, "failScale"),
                    rewardPerKM = TextTable.Float(f, 5, "rewardPerKM"),
                    loadTime = TextTable.Float(f, 6, "loadTime"),
                };
            }
            catch (FormatException e) { Log.Error($"**** {CityGoodsTableName} line {line}: {e.Message}; skipped"); continue; }
            rows++;
            foreach (var city in cities)
                if (city.IsThisCityByName(goods.cityName)) city.cityGoodsList.Add(goods);
        }
        if (rows == 0) Log.Error($"**** {CityGoodsTableName} holds no goods: no branch-line jobs");
    }

    /// <summary>For each city, link by link and goods by goods, one branch-line job.</summary>
    public static void GenerateBranchLineJobs(List<CityUnit> cities)
    {
        foreach (var city in cities)
        {
            city.branchLineJobList.Clear();
            foreach (var link in city.cityLinkList)
                foreach (var goods in city.cityGoodsList)
                    city.branchLineJobList.Add(MakeBranchLineJob(cities, city, link, goods));
        }
    }

    internal static JobsDataUnit MakeBranchLineJob(List<CityUnit> cities, CityUnit city, CityLink link, CityGoods goods)
    {
        float showTime = link.distance * 60f / ExpectedSpeed;
        var job = new JobsDataUnit
        {
            isMain = false,
            jobName = "运送" + goods.goodsName,
            goodsName = goods.goodsName,
            goodsType = goods.goodsType,
            fromCity = city.cityName,
            toCity = link.linkCityName,
            unlockLevel = Math.Max(city.unlockLevel, GetCityUnlockLevel(cities, link.linkCityName)),
            reward = link.distance * goods.rewardPerKM,
            xp = link.distance,
            truckID = 0,
            goodsWeight = 1f,
            distence = link.distance,
            showTime = showTime,
            jobNeedTime = showTime * goods.timeScale,
            loadTime = goods.loadTime,
            giveUpMoneyScale = goods.failScale,
        };
        job.jobDescribe = string.Format("运送{0}从{1}到{2}", job.goodsName, job.fromCity, job.toCity);
        job.InitValue();
        return job;
    }

    /// <summary>The first city in table order that matches the name, or none.</summary>
    public static CityUnit? FindCity(IEnumerable<CityUnit> cities, string? name)
    {
        foreach (var c in cities)
            if (c.IsThisCityByName(name)) return c;
        return null;
    }

    internal static int GetCityUnlockLevel(IEnumerable<CityUnit> cities, string? name) => FindCity(cities, name)?.unlockLevel ?? 0;

    /// <summary>Unlock level of the first city matching the name; 0 when none matches.</summary>
    public int GetCityUnlockLevel(string cityName) => GetCityUnlockLevel(cityList, cityName);

    /// <summary>Id of the first city matching the name; 0 when none matches.</summary>
    public int GetCityIDFromName(string cityName) => FindCity(cityList, cityName)?.cityID ?? 0;
}

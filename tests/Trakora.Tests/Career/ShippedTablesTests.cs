/*
 * Checks the shipped career tables against each other, the road network, the vehicle catalogue and
 * the picture and voice assets. Tests that need the tables call Load, which reads them afresh
 * through Table and returns a Career with the log entries raised meanwhile, so no parsed data is
 * shared between tests. Road data takes a separate path: RoadNetworkCityNames and WorldRouteKm
 * parse the network's JSON, the first falling back to a fixed list and the second to null. Some
 * tests lean on a rule another one proves, such as main jobs being sorted by unlock level.
 */
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

/// <summary>The tables shipped in assets/tables hold a whole career and agree with the rest of the content.</summary>
[Collection(SavedStoresCollection.Name)]
public class ShippedTablesTests
{
    /// <summary>The cities of the road network, by their fixed ids.</summary>
    private static readonly string[] RoadNetworkCities = ["北京", "天津", "石家庄", "保定", "唐山", "廊坊", "沧州", "衡水", "邢台", "邯郸", "张家口", "承德"];

    /// <summary>
    /// Log holds what was captured while the tables were being read; it is examined after the
    /// capture has been disposed, so the entries have to stay readable by then.
    /// </summary>
    private sealed record Career(List<JobsDataUnit> Main, List<CityDataManager.CityUnit> Cities, List<PlayerXPManager.XPUnit> Levels, IReadOnlyList<Log.Entry> Log);

    private static Career Load()
    {
        // Capture must start before the first table is read, or a warning from that read would be
        // missed by the test that wants a quiet load.
        using var log = Log.Capture();
        var main = JobsDataManager.ReadMainJobs(Table(JobsDataManager.MainJobTableName));
        // Cities are built from three tables at once, because a unit also carries its links and
        // its goods.
        var cities = CityDataManager.Build(Table(CityDataManager.CityTableName), Table(CityDataManager.CityLinkTableName), Table(CityDataManager.CityGoodsTableName));
        var levels = PlayerXPManager.ReadTable(Table(PlayerXPManager.XPTableName));
        return new Career(main, cities, levels, log.Entries);
    }

    private static string Table(string name)
    {
        var text = TextTable.LoadShipped(name);
        // Fails with the path of the missing table here, rather than with a null error later
        // inside a reader.
        Assert.True(text is not null, $"assets/tables/{name}.txt is missing");
        return text!;
    }

    private static string AssetsFile(string relative) => Resources.AssetPath(relative);

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Every_table_loads_without_a_complaint(string culture)
    {
        // German writes the decimal separator as a comma and English as a point, so a reader that
        // follows the current culture would misread figures in one of the two runs.
        using var _ = new StoreScope(culture);
        var career = Load();
        // Readers may report a bad row in the log instead of throwing, so a silent log is part of
        // the check.
        Assert.DoesNotContain(career.Log, e => e.Level >= LogLevel.Warning);
        Assert.True(career.Main.Count >= 20);
        Assert.True(career.Levels.Count >= 30);
        Assert.All(career.Cities, c => Assert.NotEmpty(c.branchLineJobList));
        // no row was silently dropped for being short
        foreach (var (name, fields) in new[] { ("MainJobTable", 15), ("CityTable", 4), ("CityLinkTable", 4), ("CityGoodsTable", 7), ("XPTable", 3) })
            Assert.All(Table(name).Split('\n').Where(l => l.Length > 0), l => Assert.True(l.Split(';').Length >= fields, $"{name}: {l}"));
    }

    /// <summary>The road network's cities by id: from the shipped road network when it is there, else the fixed list.</summary>
    private static SortedDictionary<int, string> RoadNetworkCityNames()
    {
        var result = new SortedDictionary<int, string>();
        var file = AssetsFile("roads/road_network.json");
        // The fixed list stands in when the network is not shipped. The array index is the id: 北京
        // is 0, 石家庄 is 2, 承德 is 11. Reordering the array therefore changes the expected ids.
        if (!File.Exists(file))
        {
            for (int i = 0; i < RoadNetworkCities.Length; i++) result[i] = RoadNetworkCities[i];
            return result;
        }
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        // TryAdd keeps the first city of a repeated id, while a missing id or name property throws
        // and fails the test.
        foreach (var city in doc.RootElement.GetProperty("cityDatas").EnumerateArray())
            result.TryAdd(city.GetProperty("id").GetInt32(), city.GetProperty("name").GetString() ?? "");
        return result;
    }

    [Fact]
    public void The_cities_are_the_road_networks_by_id_and_name()
    {
        var cities = Load().Cities;
        var network = RoadNetworkCityNames();
        // Both sides are in ascending id order, the keys because the dictionary is sorted, so this
        // finds missing, extra and repeated ids whatever the row order.
        Assert.Equal(network.Keys, cities.Select(c => c.cityID).Order());
        Assert.All(cities, c => Assert.Equal(network[c.cityID], c.cityName));
        // Unlike the id check, this one is sensitive to order: the loaded cities must follow the
        // fixed list row by row.
        Assert.Equal(RoadNetworkCities, cities.Select(c => c.cityName));
        // Ordered pairs are tried, so a name that matches another in one direction only is caught
        // as well.
        foreach (var a in cities)
            foreach (var b in cities)
                if (a != b) Assert.False(a.IsThisCityByName(b.cityName), $"{a.cityName} and {b.cityName} match each other");
    }

    [Fact]
    public void Unlock_levels_rise_with_the_road_distance_from_the_home_city()
    {
        var cities = Load().Cities;
        // Single throws unless exactly one city has unlock level 0, which makes the starting point
        // of the distances unambiguous.
        var home = cities.Single(c => c.unlockLevel == 0);
        Assert.Equal("石家庄", home.cityName);
        var distance = RoadDistances(cities, home);
        // The sort is stable: two cities equally far from home keep their table order, and the
        // later one still needs the higher level.
        var byDistance = cities.OrderBy(c => distance[c.cityName]).ToList();
        // The comparison is strict, so neighbours in this order may not share a level: levels 0,
        // 3, 3 fail at the third city.
        for (int i = 1; i < byDistance.Count; i++)
            Assert.True(byDistance[i].unlockLevel > byDistance[i - 1].unlockLevel, $"{byDistance[i].cityName} opens no later than {byDistance[i - 1].cityName}");
    }

    /// <summary>
    /// Shortest distance along the links from home to each city, by Dijkstra's algorithm with a
    /// plain scan for the nearest open city. It relies on distances not being negative, and a link
    /// to an unknown city name throws at the dictionary lookup.
    /// </summary>
    private static Dictionary<string, float> RoadDistances(List<CityDataManager.CityUnit> cities, CityDataManager.CityUnit home)
    {
        var dist = cities.ToDictionary(c => c.cityName, _ => float.PositiveInfinity);
        dist[home.cityName] = 0;
        var open = new HashSet<string>(dist.Keys);
        while (open.Count > 0)
        {
            // The nearest open city is final once taken, since any detour through a farther one
            // can only be longer. If only unreachable cities are left, infinity is taken and
            // changes nothing.
            var u = open.OrderBy(n => dist[n]).First();
            open.Remove(u);
            // A neighbour keeps the smaller of its old figure and the way through u: with u at 120
            // and a link of 80, a neighbour at 230 drops to 200.
            foreach (var link in cities.Single(c => c.cityName == u).cityLinkList)
                dist[link.linkCityName] = Math.Min(dist[link.linkCityName], dist[u] + link.distance);
        }
        // A city still at infinity has no chain of links from home, and its place in the distance
        // order would mean nothing.
        Assert.All(dist, d => Assert.True(float.IsFinite(d.Value), $"{d.Key} cannot be reached"));
        return dist;
    }

    [Fact]
    public void Links_join_known_cities_both_ways_with_plausible_figures()
    {
        var cities = Load().Cities;
        foreach (var city in cities)
            foreach (var link in city.cityLinkList)
            {
                var to = CityDataManager.FindCity(cities, link.linkCityName);
                // The name is compared again after FindCity, so a lookup that accepts a near match
                // cannot hide a misspelt link. A city linking to itself fails too.
                Assert.True(to is not null && to.cityName == link.linkCityName && to != city, $"{city.cityName} links to {link.linkCityName}");
                // The return link must carry exactly the same distance; its travel time is not
                // compared, only held to the speed range when its own turn comes.
                Assert.Contains(to!.cityLinkList, back => back.linkCityName == city.cityName && back.distance == link.distance);
                Assert.InRange(link.distance, 30f, 400f);
                // needTime is taken as minutes: 150 km in 120 minutes is 150 / 2 = 75 km/h and
                // passes, 150 km in 60 minutes does not.
                Assert.InRange(link.distance / (link.needTime / 60f), 60f, 100f);   // km/h on the road
            }
    }

    /// <summary>
    /// Road length in km between the logistics centres of every pair of cities, along the road network's chunk
    /// links (one grid unit is 500 m); null when the road network is not shipped.
    /// </summary>
    private static Dictionary<(string From, string To), float>? WorldRouteKm()
    {
        var file = AssetsFile("roads/road_network.json");
        if (!File.Exists(file)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // Maps a centre's id to its city's name, so that a chunk, which knows only the centre id,
        // can be tied to a city below.
        var cityOfCentre = new Dictionary<int, string>();
        foreach (var city in root.GetProperty("cityDatas").EnumerateArray())
            foreach (var centre in city.GetProperty("logisticsCenterIds").EnumerateArray())
                cityOfCentre[centre.GetInt32()] = city.GetProperty("name").GetString() ?? "";
        var pos = new Dictionary<int, (float X, float Z)>();
        var next = new Dictionary<int, int[]>();
        var centreChunk = new Dictionary<string, int>();
        foreach (var c in root.GetProperty("chunckDatas").EnumerateArray())
        {
            int id = c.GetProperty("id").GetInt32();
            var p = c.GetProperty("position");
            // Elements 0 and 2 are X and Z; the height in between is left out, so lengths are
            // measured on the flat.
            pos[id] = (p[0].GetSingle(), p[2].GetSingle());
            next[id] = c.GetProperty("neighborChuncks").EnumerateArray().Select(n => n.GetInt32()).ToArray();
            int centre = c.GetProperty("logisticsCenterId").GetInt32();
            // A negative id means the chunk has no centre. The first chunk found for a city
            // becomes its one measuring point, even if the city has several centres; a centre no
            // city lists throws here.
            if (centre >= 0) centreChunk.TryAdd(cityOfCentre[centre], id);
        }
        var result = new Dictionary<(string, string), float>();
        foreach (var (from, start) in centreChunk)
        {
            // A separate shortest-path search runs from each city's centre chunk; dist holds only
            // the chunks reached so far.
            var dist = new Dictionary<int, float> { [start] = 0f };
            var queue = new PriorityQueue<int, float>();
            queue.Enqueue(start, 0f);
            while (queue.TryDequeue(out int u, out float du))
            {
                // The queue cannot lower a priority, so a chunk is queued again when a shorter way
                // turns up. The older, longer entry is recognised here and skipped.
                if (du > dist[u]) continue;
                foreach (int v in next[u])
                {
                    // A neighbour id without a chunk of its own has no position to measure to and
                    // is passed over.
                    if (!pos.ContainsKey(v)) continue;
                    // Each step is the straight line between two chunk positions: offsets of 3 and
                    // 4 units give 5 units, or 2.5 km.
                    float dv = du + MathF.Sqrt(MathF.Pow(pos[u].X - pos[v].X, 2) + MathF.Pow(pos[u].Z - pos[v].Z, 2));
                    if (dv < dist.GetValueOrDefault(v, float.PositiveInfinity)) { dist[v] = dv; queue.Enqueue(v, dv); }
                }
            }
            // Pairs with no connection are left out rather than stored as infinity, so the
            // caller's TryGetValue fails for them. The factor 0.5 turns units of 500 m into km.
            foreach (var (to, end) in centreChunk)
                if (dist.TryGetValue(end, out float units)) result[(from, to)] = units * 0.5f;
        }
        return result;
    }

    /// <summary>
    /// The job clock runs at ten game seconds per real second: every job's time limit leaves room to drive its
    /// route through the world at a plausible average (streets, toll gates and traffic included), and the
    /// distance a job shows stays close to what is driven.
    /// </summary>
    [Fact]
    public void Every_job_can_be_driven_in_its_time_limit()
    {
        var routes = WorldRouteKm();
        // Without a road network there is nothing to measure, so the test ends here and passes.
        if (routes is null) return;
        var career = Load();
        // Jobs within one city are left out, as their route from centre to centre would be 0 km.
        var jobs = career.Main.Concat(career.Cities.SelectMany(c => c.branchLineJobList)).Where(j => j.fromCity != j.toCity);
        foreach (var job in jobs)
        {
            Assert.True(routes.TryGetValue((job.fromCity, job.toCity), out float km), $"{job.jobName}: no road from {job.fromCity} to {job.toCity}");
            // Game seconds become real hours: at a scale of 10 a limit of 7200 is 720 real
            // seconds, or 0.2 hours, which at 55 km/h allows at most 11 km of road.
            float realHours = job.jobNeedTime / Trakora.GameConfig.GameTimeScale / 3600f;
            Assert.True(km / realHours <= 55f, $"{job.jobName} {job.fromCity}-{job.toCity}: {km:0.0} km of road in {realHours * 60f:0} real minutes");
            // The shown distance is in game km, ten to each km of road: 12 km of road needs at
            // least 120 shown.
            Assert.True(job.distence >= 10f * km, $"{job.jobName} {job.fromCity}-{job.toCity}: shows {job.distence} km for {km:0.0} km of road");
        }
    }

    [Fact]
    public void No_job_key_repeats()
    {
        var career = Load();
        // Main and city jobs go into one list, so a main job sharing a key with a city job counts
        // as a repeat.
        var keys = career.Main.Concat(career.Cities.SelectMany(c => c.branchLineJobList)).Select(j => j.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var goods = career.Cities.SelectMany(c => c.cityGoodsList).ToList();
        // Goods names need to be unique only within a city; the same goods may be offered by
        // several.
        foreach (var city in career.Cities)
            Assert.Equal(city.cityGoodsList.Count, city.cityGoodsList.Select(g => g.goodsName).Distinct().Count());
    }

    [Fact]
    public void The_goods_include_both_special_classes_and_the_staple_freight()
    {
        var goods = Load().Cities.SelectMany(c => c.cityGoodsList).ToList();
        Assert.Contains(goods, g => g.goodsType == JobsDataUnit.TimeableGoodsType);
        Assert.Contains(goods, g => g.goodsType == JobsDataUnit.BreakableGoodsType);
        foreach (var staple in new[] { "钢材", "煤炭", "蔬菜", "电子产品", "家具", "玻璃" })
            Assert.Contains(goods, g => g.goodsName == staple);
        // Bounds for each goods row: an out-of-range scale, or a zero reward or load time, fails
        // here.
        Assert.All(goods, g =>
        {
            Assert.InRange(g.timeScale, 1.2f, 3f);
            Assert.InRange(g.failScale, 0f, 1f);
            Assert.True(g.rewardPerKM > 0 && g.loadTime > 0, g.goodsName);
        });
    }

    [Fact]
    public void The_first_main_job_is_the_guided_run_to_the_home_logistics_centre()
    {
        var career = Load();
        var first = career.Main[0];
        Assert.Equal(("石家庄", 0), (first.toCity, first.unlockLevel));
        Assert.True(first.IsNoGoodsJob);
        Assert.True(first.jobNeedTime > first.showTime);
    }

    [Fact]
    public void Main_jobs_open_in_order_only_where_their_cities_are_open()
    {
        var career = Load();
        // Equal levels are allowed, so several jobs may open together; only a step back fails. The
        // test on the first jobs depends on this order when it stops at the first higher level.
        for (int i = 1; i < career.Main.Count; i++)
            Assert.True(career.Main[i].unlockLevel >= career.Main[i - 1].unlockLevel, career.Main[i].jobName);
        // Levels are numbered from 0, so with 30 rows the highest reachable level is 29 and a job
        // asking for 30 could not open.
        Assert.True(career.Main.Max(j => j.unlockLevel) < career.Levels.Count);
        foreach (var job in career.Main)
        {
            var from = CityDataManager.FindCity(career.Cities, job.fromCity);
            var to = CityDataManager.FindCity(career.Cities, job.toCity);
            // FindCity may return null, which fails here before the level check dereferences it.
            Assert.True(from?.cityName == job.fromCity && to?.cityName == job.toCity, job.jobName);
            Assert.True(from!.unlockLevel <= job.unlockLevel && to!.unlockLevel <= job.unlockLevel, $"{job.jobName} leads into a locked city");
            Assert.True(job.jobNeedTime > job.showTime && job.reward > 0 && job.xp > 0, job.jobName);
        }
    }

    /// <summary>City jobs are offered on the mission map from this level on; before it only main jobs earn experience.</summary>
    private const int CityJobsOpenLevel = 5;

    [Fact]
    public void The_main_jobs_alone_carry_a_new_player_to_the_city_jobs()
    {
        var career = Load();
        var trucks = Trakora.Foundation.State.VehicleCatalogue.Trucks;
        // Only trucks that cost nothing count as owned, and the strongest of them sets the weight
        // limit.
        float ownedCapacity = trucks.Where(t => t.payValue <= 0).Max(t => t.LoadCapacity);
        float xp = 0;
        foreach (var job in career.Main.TakeWhile(j => j.unlockLevel <= CityJobsOpenLevel))
        {
            // Checked before the job's own experience is added: each job must be open on what the
            // earlier ones gave, and the first one on 0 experience.
            Assert.True(PlayerXPManager.GetLevelByXP(career.Levels, xp) >= job.unlockLevel, $"{job.jobName} stays locked: the jobs before it give {xp} experience");
            Assert.True(job.goodsWeight <= ownedCapacity, $"{job.jobName} needs a truck bought before city jobs open");
            xp += job.xp;
        }
        // After the last of these jobs the total must reach the level at which city jobs open, or
        // the player would have nothing left to earn from.
        Assert.True(PlayerXPManager.GetLevelByXP(career.Levels, xp) >= CityJobsOpenLevel);
    }

    [Fact]
    public void Every_main_job_has_a_truck_that_opens_no_later_than_the_job()
    {
        var trucks = Trakora.Foundation.State.VehicleCatalogue.Trucks;
        Assert.NotEmpty(trucks);
        // One and the same truck must meet both conditions; an early small truck and a late strong
        // one do not add up. The price is not considered.
        foreach (var job in Load().Main)
            Assert.Contains(trucks, t => t.unlockLevel <= job.unlockLevel && t.LoadCapacity >= job.goodsWeight);
    }

    [Fact]
    public void Level_totals_rise_strictly()
    {
        var levels = Load().Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.Equal(i, levels[i].level);
            // needXP is the step from the level before: totals of 100 and 250 require a needXP of
            // 150. Level 0 is measured from zero.
            Assert.Equal(levels[i].totalXP - (i == 0 ? 0 : levels[i - 1].totalXP), levels[i].needXP);
            if (i > 0) Assert.True(levels[i].totalXP > levels[i - 1].totalXP);
        }
    }

    [Fact]
    public void Every_goods_name_has_its_picture()
    {
        var career = Load();
        // Names from main jobs and city goods are merged, because a main job may carry goods that
        // no city lists.
        var names = career.Main.Select(j => j.goodsName).Concat(career.Cities.SelectMany(c => c.cityGoodsList).Select(g => g.goodsName)).Distinct();
        Assert.All(names, n => Assert.True(GoodsPictures.FileFor(n) is not null, $"no picture for {n}"));
    }

    [Fact]
    public void Every_city_has_its_logistics_centre_voice()
    {
        // The file name is built from the city's name, so renaming a city in the table also
        // requires renaming its voice file.
        foreach (var city in Load().Cities)
            Assert.True(File.Exists(AssetsFile("sounds/game/物流中心/" + city.cityName + ".ogg")), $"no voice 物流中心/{city.cityName}");
    }
}

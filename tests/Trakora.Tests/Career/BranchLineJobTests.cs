/*
 * Checks how branch-line jobs are made from three semicolon-separated tables of cities, links and
 * goods. CityDataManager.Build parses the texts, attaches link and goods rows to cities by name
 * containment, and gives each city one job per pair of link and goods row. Most tests call Build
 * directly on short texts; those needing a selected truck or a current city list go through
 * CareerWorld. The reward and weight of a job are worked out when read, so they depend on the
 * truck selected at that moment.
 */
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

[Collection(SavedStoresCollection.Name)]
public class BranchLineJobTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void A_150_km_link_gives_the_worked_example_and_pays_by_the_selected_truck(string culture)
    {
        using var world = new CareerWorld(culture);
        world.Trucks(("truck01", 1.5f), ("truck03", 10f));
        // The numbers trace through as follows: 120 on the link becomes 7200 s of showTime, the
        // goods factor 2 makes that 14400 s of jobNeedTime, and 60 becomes 3600 s of loadTime. The
        // 0.8 is kept as giveUpMoneyScale.
        var cities = world.Cities("石家庄;0;0;2\n保定;0;0;3\n", "石家庄;保定;150;120\n", "石家庄;药品;及时送达;2;0.8;1;60\n");
        var job = Assert.Single(cities.cityList[0].branchLineJobList);

        Assert.Equal((7200f, 14400f, 3600f, 150f, 150f), (job.showTime, job.jobNeedTime, job.loadTime, job.reward, job.xp));
        Assert.Equal(("运送药品", "运送药品从石家庄到保定", "药品", "石家庄", "保定"), (job.jobName, job.jobDescribe, job.goodsName, job.fromCity, job.toCity));
        Assert.Equal((false, 0, 1f, 150f, 0.8f), (job.isMain, job.truckID, job.goodsWeight, job.distence, job.giveUpMoneyScale));
        Assert.Equal(JobsDataUnit.JobGoodsType.Timeable, job.jobGoodsType);
        // The stored reward of 150 is for a weight of 1; truck01 carries 1.5, so 225 is paid.
        Assert.Equal((225f, 1.5f), (job.JobReward, job.JobGoodsWeight));

        Trakora.Foundation.State.DataManager.SelectTruckID = "truck03";   // the reward follows the truck of the moment
        // The same job object now gives 150 x 10 = 1500, and giving up costs 0.8 of that, 1200.
        Assert.Equal((1500f, 10f, 1200f), (job.JobReward, job.JobGoodsWeight, job.JobGiveUpMoney));
    }

    [Fact]
    public void Jobs_run_link_by_link_then_goods_by_goods()
    {
        var cities = CityDataManager.Build(
            "甲;0;0;0\n乙;0;0;1\n丙;0;0;2\n丁;0;0;3\n",
            "甲;乙;10;1\n甲;丙;20;1\n甲;丁;30;1\n",
            "甲;一号;普通货物;2;0.3;1;10\n甲;二号;普通货物;2;0.3;1;10\n甲;三号;普通货物;2;0.3;1;10\n甲;四号;普通货物;2;0.3;1;10\n");
        var jobs = cities[0].branchLineJobList;
        // Three links times four goods. The links form the outer loop, so the first four jobs all
        // go to 乙 and index 11 is the last goods to 丁.
        Assert.Equal(12, jobs.Count);
        Assert.Equal(new[] { "一号乙", "二号乙", "三号乙", "四号乙", "一号丙" }, jobs.Take(5).Select(j => j.goodsName + j.toCity));
        Assert.Equal("四号丁", jobs[11].goodsName + jobs[11].toCity);
        Assert.All(cities.Skip(1), c => Assert.Empty(c.branchLineJobList));   // no links or no goods: no jobs
    }

    [Fact]
    public void Rows_are_matched_to_cities_by_containment_and_shared()
    {
        var cities = CityDataManager.Build("天津港;0;0;1\n天津;0;0;2\n沧州;0;0;6\n", "天津;沧州;110;90\n", "天津港;海鲜;及时送达;1.4;0.6;8;25\n邯郸;焦炭;普通货物;2;0.3;5;40\n");
        Assert.Same(cities[0].cityLinkList[0], cities[1].cityLinkList[0]);    // one row, both cities
        Assert.Single(cities[0].cityGoodsList);
        Assert.Single(cities[1].cityGoodsList);                               // "天津" is contained in "天津港"
        Assert.Empty(cities[2].cityGoodsList);                                // a row of no known city is dropped
        Assert.Equal("天津港", cities[0].branchLineJobList[0].fromCity);       // the city table's name, not the row's
        Assert.Equal("天津", cities[1].branchLineJobList[0].fromCity);
    }

    [Fact]
    public void A_locked_destination_raises_the_job_unlock_level()
    {
        var cities = CityDataManager.Build(Fixtures.Cities, Fixtures.Links, Fixtures.Goods);
        var fromShijiazhuang = cities[0].branchLineJobList;
        // A job takes the higher unlock level of its two ends. 石家庄 is at 0, so its two links, with
        // two goods each, show the destinations' levels 3 and 8; the way back from 保定 stays at 3.
        Assert.Equal(new[] { 3, 3, 8, 8 }, fromShijiazhuang.Select(j => j.unlockLevel));
        Assert.Equal(3, cities[1].branchLineJobList.Single().unlockLevel);    // 保定 (3) to 石家庄 (0)
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void City_tables_are_read_in_the_invariant_culture_and_bad_rows_are_logged(string culture)
    {
        using var _ = new StoreScope(culture);
        using var log = Log.Capture();
        var cities = CityDataManager.Build(
            "石家庄;0;0;2\r\n保定;三;0;3\r\n北京;8;0\r\n",
            "石家庄;北京;12.5;10\n石家庄;北京;十;10\n",
            "石家庄;药品;及时送达;1.5;0.8;1.25;60\n石家庄;药品;及时送达;1,5;0.8;1.25;60\n");
        var city = Assert.Single(cities);
        Assert.Equal((2, 0), (city.cityID, city.unlockLevel));
        // The goods row with "1,5" would be valid in German or French and give a second job; only
        // the row with "1.5" may count. The job is made although its destination 北京 did not get
        // into the city list.
        var job = Assert.Single(city.branchLineJobList);
        // 12.5 of distance times the goods' 1.25 gives 15.625, a value float holds exactly.
        Assert.Equal((12.5f, 15.625f), (job.distence, job.reward));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("石家庄", 2)]
    [InlineData("石家庄市", 2)]      // the longer form matches too
    [InlineData("家", 2)]
    [InlineData("上海", 0)]          // no match: 0
    public void City_ids_are_looked_up_by_containment(string name, int id)
    {
        var cities = CityDataManager.Build(Fixtures.Cities, "", "");
        // The null-conditional turns "no city found" into 0, which the 上海 case expects.
        Assert.Equal(id, CityDataManager.FindCity(cities, name)?.cityID ?? 0);
    }

    [Fact]
    public void An_empty_city_table_is_reported()
    {
        using var log = Log.Capture();
        // An empty table gives an empty list and a logged error, not an exception.
        Assert.Empty(CityDataManager.Build("", "", ""));
        Assert.True(log.Contains(CityDataManager.CityTableName, LogLevel.Error));
    }

    [Fact]
    public void The_start_city_falls_back_to_the_first_city_and_the_destination_to_none()
    {
        using var world = new CareerWorld();
        world.Cities(Fixtures.Cities, Fixtures.Links, Fixtures.Goods);
        using var log = Log.Capture();
        var job = new JobsDataUnit { fromCity = "上海", toCity = "广州" };
        // Reading the property does the lookup and writes the message checked below, so it has to
        // come before that check.
        Assert.Equal("石家庄", job.FromCityData?.cityName);
        Assert.Null(job.ToCityData);
        Assert.True(log.Contains("未获取到城市名：上海"));
    }
}

using System.Globalization;
using System.Text;
using Trakora.Foundation.State;

namespace Trakora.Career.Jobs;

/// <summary>
/// Developer command <c>--list-jobs [city]</c>: prints the main job on offer and the branch-line jobs of the
/// city named by its name or its id (of every city when none is named), from the shipped tables and the saved finished flags.
/// Branch-line rewards are shown per tonne and for the selected truck.
/// </summary>
public static class JobListing
{
    public const string Option = "--list-jobs";

    /// <summary>Runs the command; returns the process exit code (2 for an unknown city).</summary>
    public static int Run(string[] args) => Run(args, Console.Out,
        TextTable.LoadShipped(JobsDataManager.MainJobTableName),
        TextTable.LoadShipped(CityDataManager.CityTableName),
        TextTable.LoadShipped(CityDataManager.CityLinkTableName),
        TextTable.LoadShipped(CityDataManager.CityGoodsTableName),
        SelectedTruck());

    internal static int Run(string[] args, TextWriter output, string? mainJobs, string? cities, string? links, string? goods, TruckData? truck)
    {
        string? cityName = CityArgument(args);
        var main = JobsDataManager.ReadMainJobs(mainJobs);
        var cityList = CityDataManager.Build(cities, links, goods);
        var text = new StringBuilder();

        JobsDataUnit? offered = null;
        foreach (var job in main)
            if (!job.IsFinish) { offered = job; break; }
        text.AppendLine(offered is null ? "主线任务：全部完成" : "主线任务：" + Describe(offered, truck));

        List<CityDataManager.CityUnit> shown;
        if (cityName is null) shown = cityList;
        else
        {
            // a city is named by its name (or a part of it) or by the id the listing prints
            var city = cityName.Length == 0 ? null
                : int.TryParse(cityName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? cityList.FirstOrDefault(c => c.cityID == id)
                : CityDataManager.FindCity(cityList, cityName);
            if (city is null)
            {
                output.Write(text.ToString());
                output.WriteLine($"没有这个城市：{cityName}");
                return 2;
            }
            shown = new List<CityDataManager.CityUnit> { city };
        }

        foreach (var city in shown)
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0}（编号{1}，{2}级解锁）支线任务 {3} 个：",
                city.cityName, city.cityID, city.unlockLevel, city.branchLineJobList.Count));
            foreach (var job in city.branchLineJobList)
                text.AppendLine("  " + Describe(job, truck));
        }
        output.Write(text.ToString());
        return 0;
    }

    /// <summary>The city named after the option, null when none is; an option-looking word is not a city.</summary>
    internal static string? CityArgument(string[] args)
    {
        int at = Array.IndexOf(args, Option);
        if (at < 0 || at + 1 >= args.Length) return null;
        var next = args[at + 1];
        return next.StartsWith("--", StringComparison.Ordinal) ? null : next.Trim();
    }

    private static string Describe(JobsDataUnit job, TruckData? truck)
    {
        var inv = CultureInfo.InvariantCulture;
        string goods = job.IsNoGoodsJob ? "无货物" : $"{job.goodsName}（{job.goodsType}）";
        string money = job.isMain || truck is null
            ? string.Format(inv, "奖励 {0:0.##}", job.reward)
            : string.Format(inv, "奖励 {0:0.##}/吨，{1} 载重 {2:0.##} 吨可得 {3:0.##}", job.reward, truck.id, truck.LoadCapacity, job.reward * truck.LoadCapacity);
        return string.Format(inv, "{0}  {1}  {2}→{3}  {4:0.#} 公里  {5}级  {6}  经验 {7:0.#}  限时 {8:0} 分钟  装货 {9:0} 分钟{10}",
            job.jobName, goods, job.fromCity, job.toCity, job.distence, job.unlockLevel, money, job.xp,
            job.jobNeedTime / 60f, job.loadTime / 60f, job.isMain && job.goodsWeight > 0 ? string.Format(inv, "  货重 {0:0.##} 吨", job.goodsWeight) : "");
    }

    private static TruckData? SelectedTruck()
    {
        var trucks = VehicleCatalogue.Trucks;
        if (trucks.Count == 0) return null;
        string id = DataManager.SelectTruckID;
        foreach (var t in trucks)
            if (t.id == id) return t;
        return trucks[0];
    }
}

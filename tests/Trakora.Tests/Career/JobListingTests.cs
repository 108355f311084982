/*
 * Checks the text listing of jobs that JobListing.Run writes for given command-line arguments. The
 * Run helper feeds it the fixture tables and one fixed truck, captures the output in a
 * StringWriter and returns the exit code with the text. A listing is expected to end with code 0,
 * an unknown city with code 2. Each test opens a StoreScope before it calls the helper.
 */
using Trakora.Career.Jobs;
using Trakora.Foundation.State;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

[Collection(SavedStoresCollection.Name)]
public class JobListingTests
{
    private static (int Code, string Text) Run(params string[] args)
    {
        var output = new StringWriter();
        var truck = new TruckData { id = "truck01", LoadCapacity = 1.5f };
        int code = JobListing.Run(args, output, Fixtures.MainJobs, Fixtures.Cities, Fixtures.Links, Fixtures.Goods, truck);
        return (code, output.ToString());
    }

    [Fact]
    public void A_named_city_lists_the_offered_main_job_and_its_branch_line_jobs()
    {
        // German writes a decimal comma, yet the listing must still print 1.5 with a point. The
        // payout is 150 per ton × 1.5 tons = 225.
        using var _ = new StoreScope("de-DE");
        var (code, text) = Run("--list-jobs", "保定");
        Assert.Equal(0, code);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("主线任务：试驾", lines[0]);
        Assert.StartsWith("保定（编号3，3级解锁）支线任务 1 个", lines[1]);
        Assert.Contains("运送箱包  箱包（普通货物）  保定→石家庄  150 公里", lines[2]);
        Assert.Contains("奖励 150/吨，truck01 载重 1.5 吨可得 225", lines[2]);
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void Without_a_city_every_city_is_listed_and_finished_main_jobs_are_passed()
    {
        using var _ = new StoreScope();
        // With the first two main jobs finished, the listing must open with the next one, 大单. A
        // city without branch jobs is still listed, with a count of 0.
        foreach (var job in JobsDataManager.ReadMainJobs(Fixtures.MainJobs).Take(2)) job.Finish();
        var (code, text) = Run("--headless", "--list-jobs");
        Assert.Equal(0, code);
        Assert.StartsWith("主线任务：大单", text);
        Assert.Contains("石家庄（编号2", text);
        Assert.Contains("北京（编号0，8级解锁）支线任务 0 个", text);
    }

    [Theory]
    [InlineData("3")]        // the id the listing prints
    [InlineData("保定")]
    [InlineData("保")]       // part of the name
    public void A_city_is_named_by_its_name_or_its_id(string city)
    {
        using var _ = new StoreScope();
        var (code, text) = Run("--list-jobs", city);
        Assert.Equal(0, code);
        Assert.Contains("保定（编号3，3级解锁）", text);
        Assert.DoesNotContain("石家庄（编号2", text);
    }

    [Theory]
    [InlineData("上海")]
    [InlineData("")]
    [InlineData("99")]       // an id no city has
    public void An_unknown_city_is_refused(string city)
    {
        using var _ = new StoreScope();
        var (code, text) = Run("--list-jobs", city);
        Assert.Equal(2, code);
        Assert.Contains("没有这个城市：" + city, text);
    }
}

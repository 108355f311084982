/*
 * Checks how the held job is saved and restored: one text of thirteen fields joined by ';', with
 * the parts of a vector joined by ':', under a separate key for trucks and cars. SaveData writes
 * the text and LoadData fills a record from it, so the storage tests open a StoreScope, write or
 * plant a text, and load it into a fresh record. Loading needs at least eight fields; shorter
 * texts change nothing, and a field that does not read falls back alone without losing the job.
 * Cultures with a decimal comma are used because the format itself always has a point. The tests
 * of clock and health arithmetic work in memory without a store.
 */
using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

/// <summary>
/// The records are kept under fixed keys in the static SaveStore, so these tests must not run
/// beside others that write to it.
/// </summary>
[Collection(SavedStoresCollection.Name)]
public class HeldJobRecordTests
{
    /// <summary>
    /// A record with its fields away from their no-job values and mostly different from each other,
    /// so a field that is dropped or swapped shows up in the comparison.
    /// </summary>
    private static JobDataObject Filled()
    {
        var r = new JobDataObject(JobDataObject.JobType.Truck)
        {
            jobKey = "药品石家庄保定False",
            truckID = "truck02",
            jobTime = 12345.678f,
            goodsHealth = 87.5f,
            isGoodsLoad = true,
            playerPosition = new Vector3(1.5f, -0.25f, 1234.567f),
            playerAngle = new Vector3(0f, 271.125f, -3.5f),
            penaltyTimes = 3,
            penaltyMoney = 40,
            lastNavStartChunckID = 17,
            lastNavStartLinkIdx = 2,
            lastNavEndChunckId = 88,
            lastNavEndLinkId = 1,
        };
        return r;
    }

    /// <summary>
    /// The German and French cultures write decimals with a comma, so they would expose a number
    /// formatted or parsed by the current culture.
    /// </summary>
    [Theory]
    [InlineData("en-US", true)]
    [InlineData("de-DE", false)]
    [InlineData("fr-FR", true)]
    public void A_record_written_and_read_back_keeps_every_field(string culture, bool loaded)
    {
        using var _ = new StoreScope(culture);
        var written = Filled();
        written.isGoodsLoad = loaded;      // a job saved before loading must come back unloaded
        written.SaveData();

        var text = SaveStore.GetString(JobDataObject.TruckSaveKey);
        // Numbers carry seven significant digits, so 12345.678 is written as 12345.68 while
        // 1234.567 stays whole. The order of the fields is the save format: moving one would
        // misread the records players already have.
        Assert.Equal($"药品石家庄保定False;truck02;12345.68;87.5;{loaded};1.5:-0.25:1234.567;0:271.125:-3.5;3;40;17;2;88;1", text);
        Assert.Equal(text, written.saveData);

        // A separate record, so that a value LoadData fails to set cannot be covered by one left
        // from writing.
        var read = new JobDataObject(JobDataObject.JobType.Truck);
        read.LoadData();
        Assert.Equal(text, read.loadData);
        // The clock is compared with the rounded 12345.68, since the third decimal was lost in the
        // text; the other values fit in seven digits and come back exactly.
        Assert.Equal(
            (written.jobKey, written.truckID, 12345.68f, written.goodsHealth, loaded, written.playerPosition, written.playerAngle),
            (read.jobKey, read.truckID, read.jobTime, read.goodsHealth, read.isGoodsLoad, read.playerPosition, read.playerAngle));
        Assert.Equal((3, 40, 17, 2, 88, 1),
            (read.penaltyTimes, read.penaltyMoney, read.lastNavStartChunckID, read.lastNavStartLinkIdx, read.lastNavEndChunckId, read.lastNavEndLinkId));
    }

    /// <summary>
    /// The middle row has three fields after the eighth, but they are ignored: the later fields
    /// count only when the record is complete.
    /// </summary>
    [Theory]
    [InlineData("k;t;5;60;true;1:2:3;4:5:6;2", 8)]              // eight fields; the flag's case is ignored
    [InlineData("k;t;5;60;False;1:2:3;4:5:6;2;9;9;9", 11)]
    [InlineData("k;t;5;60;False;1:2;4:5:6;2", 8)]               // a vector of two parts reads as zero
    public void A_record_of_eight_to_twelve_fields_restores_the_first_eight(string saved, int fields)
    {
        using var _ = new StoreScope("de-DE");
        Assert.Equal(fields, saved.Split(';').Length);
        SaveStore.SetString(JobDataObject.TruckSaveKey, saved);
        // These three belong to the fields after the eighth and get values that differ from the
        // planted 9s, so the test can see that loading leaves them alone.
        var r = new JobDataObject(JobDataObject.JobType.Truck) { penaltyMoney = 7, lastNavStartChunckID = 5, lastNavEndLinkId = 6 };
        r.LoadData();
        Assert.Equal(("k", "t", 5f, 60f, 2), (r.jobKey, r.truckID, r.jobTime, r.goodsHealth, r.penaltyTimes));
        Assert.Equal(new Vector3(4, 5, 6), r.playerAngle);
        // "1:2;" occurs only in the row with the two-part vector; in "1:2:3;" a colon follows the
        // 2.
        Assert.Equal(saved.Contains("1:2;") ? Vector3.Zero : new Vector3(1, 2, 3), r.playerPosition);
        Assert.Equal((7, 5, 6), (r.penaltyMoney, r.lastNavStartChunckID, r.lastNavEndLinkId));
        // Loading only reads: a short record is not rewritten in the full format.
        Assert.Equal(saved, SaveStore.GetString(JobDataObject.TruckSaveKey));
    }

    /// <summary>
    /// Empty text is what cleaning a job stores, so it is the normal state without a job and no
    /// warning is due; other short texts are reported.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("k;t;5;60;True;1:2:3;4:5:6", true)]             // seven fields
    [InlineData("不是任务记录", true)]
    public void A_record_of_fewer_than_eight_fields_changes_nothing_and_is_reported_unless_empty(string saved, bool reported)
    {
        using var _ = new StoreScope();
        SaveStore.SetString(JobDataObject.TruckSaveKey, saved);
        using var log = Log.Capture();
        var r = new JobDataObject(JobDataObject.JobType.Truck);
        r.LoadData();
        Assert.False(r.HaveJob);
        Assert.Equal((0f, 0f), (r.jobTime, r.goodsHealth));
        Assert.Equal(reported, log.Contains(JobDataObject.TruckSaveKey, LogLevel.Warning));
    }

    [Fact]
    public void A_record_kept_as_another_kind_is_reported()
    {
        using var _ = new StoreScope();
        // An integer under the key that normally holds text, so the record cannot be read as text
        // and counts as no job.
        SaveStore.SetInt(JobDataObject.TruckSaveKey, 12);
        using var log = Log.Capture();
        var r = new JobDataObject(JobDataObject.JobType.Truck);
        r.LoadData();
        Assert.False(r.HaveJob);
        Assert.True(log.Contains(JobDataObject.TruckSaveKey, LogLevel.Warning));
    }

    /// <summary>
    /// A record with fields that do not read (a damaged or hand-edited save, an older version) keeps the job and every
    /// other field; the bad one gets its no-job value, a number out of its range its nearest bound; each is reported.
    /// </summary>
    [Theory]
    [InlineData("k;t;12,5;60;True;1:2:3;4:5:6;2;0;1;2;3;4", 0f, 60f, true, 2)]           // a comma decimal: clock 0
    [InlineData("k;t;5;60;yes;1:2:3;4:5:6;2;0;1;2;3;4", 5f, 60f, false, 2)]               // the goods flag
    [InlineData("k;t;5;60;True;1:x:3;4:5:6;2;0;1;2;3;4", 5f, 60f, true, 2)]               // the position: zero, never placed
    [InlineData("k;t;5;60;True;1:2:3;4:5:6;2.5;0;1;2;3;4", 5f, 60f, true, 0)]             // the fines
    [InlineData("k;t;5;NaN;True;1:2:3;4:5:6;2;0;1;2;3;4", 5f, 100f, true, 2)]             // goods health: full
    [InlineData("k;t;5;60;True;1:2:3;4:5:6;2;0;1;two;3;4", 5f, 60f, true, 2)]             // a route-resume id: 0
    [InlineData("k;t;1e30;1e9;True;1:2:3;4:5:6;2;0;1;2;3;4", JobDataObject.JobTimeLimit, 100f, true, 2)]   // out of range: the bound
    [InlineData("k;t;-1e30;-1e9;True;1:2:3;4:5:6;-3;0;1;2;3;4", 0f, 0f, true, 0)]
    [InlineData("k;t;Infinity;60;True;NaN:2:3;4:Infinity:6;2;0;1;2;3;4", 0f, 60f, true, 2)]
    public void A_record_with_a_bad_field_keeps_the_job_and_the_rest(string saved, float clock, float health, bool loaded, int fines)
    {
        // Under this culture "12,5" would read as 12.5, and a parser that allows group separators
        // would make it 125; the expected 0 rules out both.
        using var _ = new StoreScope("de-DE");
        SaveStore.SetString(JobDataObject.TruckSaveKey, saved);
        using var log = Log.Capture();
        var r = new JobDataObject(JobDataObject.JobType.Truck);
        r.LoadData();
        Assert.True(r.HaveJob);
        Assert.Equal(("k", "t"), (r.jobKey, r.truckID));
        // A number that is finite but out of range goes to the nearer bound, so 1e9 health becomes
        // 100. NaN and Infinity have no nearest bound and take the no-job value: 0 for the clock,
        // 100 for health.
        Assert.Equal((clock, health, loaded, fines), (r.jobTime, r.goodsHealth, r.isGoodsLoad, r.penaltyTimes));
        var bad = saved.Split(';');
        // One bad part discards the whole vector: "1:x:3" gives zero, not (1, 0, 3).
        Assert.Equal(bad[5] == "1:2:3" ? new Vector3(1, 2, 3) : Vector3.Zero, r.playerPosition);
        Assert.Equal(bad[6] == "4:5:6" ? new Vector3(4, 5, 6) : Vector3.Zero, r.playerAngle);
        // Each id falls back by itself: with "two" in the second place the first stays 1 and the
        // last stays 4.
        Assert.Equal((bad[9] == "1" ? 1 : 0, bad[10] == "2" ? 2 : 0, 4), (r.lastNavStartChunckID, r.lastNavStartLinkIdx, r.lastNavEndLinkId));
        Assert.Equal(saved, SaveStore.GetString(JobDataObject.TruckSaveKey));   // nothing is thrown away
        Assert.True(log.Contains(JobDataObject.TruckSaveKey, LogLevel.Warning));
    }

    [Fact]
    public void A_non_finite_clock_health_or_pose_is_never_written_the_last_finite_value_is()
    {
        using var _ = new StoreScope("de-DE");
        var r = Filled();
        // This first save supplies the finite values that the second one has to fall back on.
        r.SaveData();
        using var log = Log.Capture();
        r.jobTime = float.NaN;
        r.goodsHealth = float.PositiveInfinity;
        r.playerPosition = new Vector3(1f, float.NaN, 2f);
        r.playerAngle = new Vector3(float.NegativeInfinity, 0, 0);
        // A sound change made together with the bad ones, to show that the second save is still
        // carried out and not skipped.
        r.penaltyTimes = 4;
        r.SaveData();
        var text = SaveStore.GetString(JobDataObject.TruckSaveKey);
        // Only the fine count differs from the first save. One NaN in the position brings back the
        // whole earlier vector, not just that part.
        Assert.Equal("药品石家庄保定False;truck02;12345.68;87.5;True;1.5:-0.25:1234.567;0:271.125:-3.5;4;40;17;2;88;1", text);
        // The record in memory is repaired as well, and with the unrounded 12345.678, not the
        // 12345.68 of the text.
        Assert.Equal((12345.678f, 87.5f), (r.jobTime, r.goodsHealth));    // the clock runs on from the last good value
        Assert.True(log.Contains(JobDataObject.TruckSaveKey, LogLevel.Warning));

        var read = new JobDataObject(JobDataObject.JobType.Truck);
        read.LoadData();
        Assert.Equal((r.jobKey, 4), (read.jobKey, read.penaltyTimes));
    }

    [Fact]
    public void The_run_clock_takes_frame_times_far_into_a_long_run()
    {
        // Near 600,000 neighbouring floats are 0.0625 apart, so a step of 0.1667 added straight to
        // the field would land as 0.1875, and 3600 steps would give about 675 seconds instead of
        // 600.
        var r = new JobDataObject(JobDataObject.JobType.Truck) { jobKey = "k", jobTime = 600_000f };
        for (int i = 0; i < 3600; i++) r.AddJobTime(1.0 / 60 * 10);    // a real minute at ten game seconds a second
        // 3600 x 10 / 60 = 600 seconds; the tolerance of 0.1 leaves room for the float's own
        // spacing but not for drift.
        Assert.Equal(600_600f, r.jobTime, 0.1f);
    }

    [Fact]
    public void Saving_without_a_key_writes_nothing_and_cleaning_stores_the_empty_text()
    {
        using var _ = new StoreScope();
        var r = Filled();
        // Puts a real record in the store first, so that cleaning has something to overwrite.
        r.SaveData();
        r.CleanJob();
        // "absent" would come back if the key had been removed; cleaning keeps the key and stores
        // empty text under it.
        Assert.Equal("", SaveStore.GetString(JobDataObject.TruckSaveKey, "absent"));
        // Health returns to 100, not to 0: without a job the goods count as undamaged.
        Assert.Equal((100f, false, Vector3.Zero, 0, 0), (r.goodsHealth, r.isGoodsLoad, r.playerPosition, r.penaltyTimes, r.lastNavEndChunckId));
        // The job key is gone after cleaning, so this save must leave the empty text in place and
        // not write a record without a job.
        r.SaveData();
        Assert.Equal("", SaveStore.GetString(JobDataObject.TruckSaveKey, "absent"));
    }

    [Fact]
    public void The_two_modes_keep_separate_records()
    {
        using var _ = new StoreScope();
        // "False" is the whole key of the free-drive job, so even this short key has to count as a
        // held job when saving.
        var car = new JobDataObject(JobDataObject.JobType.Car) { jobKey = "False" };
        car.SaveData();
        Assert.StartsWith("False;", SaveStore.GetString(JobDataObject.CarSaveKey));
        Assert.False(SaveStore.HasKey(JobDataObject.TruckSaveKey));
    }

    /// <summary>
    /// 30 - 45 would be -15 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 20f)]
    [InlineData(30f, 45f, 0f)]
    public void Goods_health_never_goes_below_zero(float health, float damage, float left)
    {
        var r = new JobDataObject { goodsHealth = health };
        r.ReduceHealth(damage);
        Assert.Equal(left, r.goodsHealth);
        // HealthPer is a share from 0 to 1, not a percentage: 20 left gives 0.2.
        Assert.Equal(left / 100f, r.HealthPer);
    }

    /// <summary>
    /// 1000 - 400 = 600 seconds left; past the limit, 1000 - 1400 = -400 is held at 0.
    /// </summary>
    [Fact]
    public void Time_left_is_the_limit_minus_the_clock_and_sixty_without_a_job()
    {
        var r = new JobDataObject();
        Assert.Equal(60f, r.TimeLeave);
        // The key is what makes the record count as holding a job, and the job data then supplies
        // the limit.
        r.jobKey = "k";
        r.jobsData = new JobsDataUnit { jobNeedTime = 1000f };
        r.jobTime = 400f;
        Assert.Equal(600f, r.TimeLeave);
        r.jobTime = 1400f;
        Assert.Equal(0f, r.TimeLeave);
    }
}

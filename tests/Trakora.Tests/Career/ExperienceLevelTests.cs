/*
 * Checks how the experience table is read and how a total of experience becomes a level, a
 * progress within it and an unlocked job or city. The static lookups work on the rows that
 * ReadTable returns, while a placed PlayerXPManager answers the same questions for the saved
 * PlayerXP. Log capture starts before ReadTable, since faults in the table are reported while it
 * is read.
 */
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

[Collection(SavedStoresCollection.Name)]
public class ExperienceLevelTests
{
    /// <summary>
    /// A level starts at the total of the row before it: 299.9 has passed 100 but not 300, so it is
    /// level 1 with 299.9 - 100 = 199.9 of 200. At 600 there is no further row, so level 2 stays
    /// and shows 600 - 300 = 300.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0/100")]
    [InlineData(99.9f, 0, "99/100")]
    [InlineData(100f, 1, "0/200")]      // exactly a row's total belongs to the next level
    [InlineData(299.9f, 1, "199/200")]
    [InlineData(600f, 2, "300/300")]
    [InlineData(1000f, 2, "700/300")]   // past the table: the last level keeps growing
    public void Levels_follow_the_row_totals(float xp, int level, string bar)
    {
        using var _ = new StoreScope("de-DE");
        using var log = Log.Capture();
        // The last line has two fields and must not become a row, hence three rows from four
        // lines.
        var rows = PlayerXPManager.ReadTable("0;100;100\n1;200;300\n2;300;600\n" + "3;400\n");
        Assert.Equal(3, rows.Count);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(PlayerXPManager.XPTableName));   // the two-field line is skipped without a message
        Assert.Equal(level, PlayerXPManager.GetLevelByXP(rows, xp));
        Assert.Equal(bar, PlayerXPManager.BarText(PlayerXPManager.GetLevelXP(rows, xp), PlayerXPManager.GetLevelNeedXP(rows, xp)));
    }

    [Fact]
    public void The_manager_answers_for_the_saved_experience_and_gates_jobs_and_cities()
    {
        using var world = new CareerWorld();
        var levels = world.Levels(Fixtures.Levels);
        var job = new JobsDataUnit { unlockLevel = 2 };
        var city = new CityDataManager.CityUnit { unlockLevel = 2 };
        // Half a point below the total of 300 that opens level 2; the progress is 299.5 - 100 =
        // 199.5.
        PlayerXPManager.PlayerXP = 299.5f;
        Assert.Equal((1, 199.5f, 200f), (levels.CurrentLevel, levels.CurrentLevelXP, levels.CurrentLevelNeedXP));
        Assert.False(job.IsUnlock);
        Assert.False(city.IsUnlock);
        // No frame follows: the gates read the saved experience when asked, so they open at once.
        PlayerXPManager.PlayerXP = 300f;
        Assert.True(job.IsUnlock);
        Assert.True(city.IsUnlock);
        Assert.Equal(300f, Trakora.Engine.Storage.SaveStore.GetFloat(PlayerXPManager.PlayerXPKey));
    }

    [Fact]
    public void Without_an_experience_manager_only_open_jobs_count_as_reached()
    {
        using var world = new CareerWorld();
        // Far more than the tables in use here ask for, yet without a manager the level counts as
        // 0, so only an unlock level of 0 or below is reached.
        PlayerXPManager.PlayerXP = 1e6f;
        Assert.True(new JobsDataUnit { unlockLevel = 0 }.IsUnlock);
        Assert.True(new CityDataManager.CityUnit { unlockLevel = -1 }.IsUnlock);
        Assert.False(new JobsDataUnit { unlockLevel = 1 }.IsUnlock);
    }

    [Fact]
    public void An_empty_table_is_reported_and_every_lookup_stays_at_level_zero()
    {
        using var log = Log.Capture();
        var rows = PlayerXPManager.ReadTable("\n");
        Assert.True(log.Contains(PlayerXPManager.XPTableName, LogLevel.Error));
        // With no rows the whole 250 counts as progress in level 0 and the size needed is 0.
        Assert.Equal((0, 250f, 0f), (PlayerXPManager.GetLevelByXP(rows, 250f), PlayerXPManager.GetLevelXP(rows, 250f), PlayerXPManager.GetLevelNeedXP(rows, 250f)));
        // A size of 0 gives a full bar in place of a division by zero.
        Assert.Equal(1f, PlayerXPManager.BarFill(250f, 0f));
    }

    [Fact]
    public void Equal_totals_are_reported_and_the_level_they_leave_has_no_size()
    {
        using var log = Log.Capture();
        var rows = PlayerXPManager.ReadTable("0;100;100\n1;200;300\n2;0;300\n");
        Assert.True(log.Contains("row 2", LogLevel.Error));
        // 300 meets both equal totals, so level 1 is passed and the last level holds.
        Assert.Equal(2, PlayerXPManager.GetLevelByXP(rows, 300f));
        Assert.Equal((0f, 0f), (PlayerXPManager.GetLevelXP(rows, 300f), PlayerXPManager.GetLevelNeedXP(rows, 300f)));
        // Plain division would give 0 / 0, which is NaN, and a bar cannot show that.
        Assert.Equal(1f, PlayerXPManager.BarFill(0f, 0f));
        Assert.Equal(0.5f, PlayerXPManager.BarFill(100f, 200f));
    }
}

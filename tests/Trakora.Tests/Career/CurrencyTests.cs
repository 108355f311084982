/*
 * Checks the career's fuel tickets, money labels and the effect of jobs on money and saved marks.
 * The managers under test hold their values in static properties over saved stores, so a test
 * opens fresh stores first, through Tickets, CareerWorld or a StoreScope, then sets a value, calls
 * the manager and reads the value back. Ticket tests also steer the date through the replaceable
 * Today clock. Job tests place a truck catalogue beforehand, because a side job's pay and a main
 * job's overload depend on the selected truck's capacity.
 */
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Tests.State;

namespace Trakora.Tests.Career;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which these tests need
/// because they swap the static clock and write to static managers.
/// </summary>
[Collection(SavedStoresCollection.Name)]
public class CurrencyTests
{
    /// <summary>
    /// Day 5 of the year at 09:00, so twelve hours later is 21:00 on the same date.
    /// </summary>
    private static readonly DateTime Jan5 = new(2026, 1, 5, 9, 0, 0);

    /// <summary>Fresh stores under a comma culture and a fixed local date.</summary>
    private sealed class Tickets : IDisposable
    {
        private readonly StoreScope _stores;
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the clock as it was
        /// before the body replaces it.
        /// </summary>
        private readonly Func<DateTime> _oldToday = PlayerEnergyDataManager.Today;
        public DateTime Now = Jan5;

        public Tickets()
        {
            _stores = new StoreScope("de-DE");
            // The lambda reads the field at each call, so a test moves the date just by assigning
            // Now.
            PlayerEnergyDataManager.Today = () => Now;
        }

        /// <summary>
        /// Today is static and outlives the test, so it has to be put back or later tests would run
        /// on this fixed date.
        /// </summary>
        public void Dispose()
        {
            PlayerEnergyDataManager.Today = _oldToday;
            _stores.Dispose();
        }
    }

    /// <summary>
    /// The daily amount is 5 and the maximum 10: 2 + 5 = 7, while 8 + 5 = 13 is cut to 10.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]   // a new player starts full and stays at the maximum
    [InlineData(2, 7)]
    [InlineData(8, 10)]      // the top-up never lifts the count above the maximum
    public void The_daily_top_up_adds_once_per_day(int? saved, int after)
    {
        using var t = new Tickets();
        // With null nothing is written, so the count comes from the manager's value for a new
        // player and not from a stored one.
        if (saved is { } s) PlayerEnergyDataManager.PlayerEnergy = s;
        PlayerEnergyDataManager.CheckEnergyAdd();
        Assert.Equal(after, PlayerEnergyDataManager.PlayerEnergy);
        // This 5 is the day of the year of January 5, not the amount added.
        Assert.Equal(5, Prefs.GetInt(PlayerEnergyDataManager.LastAddEnergyDayKey));

        // Spends down to zero, because a wrong second top-up would be hidden by the maximum if the
        // count were still full.
        PlayerEnergyDataManager.AddPlayerEnergy(-after);
        t.Now = Jan5.AddHours(12);                                  // the same day again
        PlayerEnergyDataManager.CheckEnergyAdd();
        Assert.Equal(0, PlayerEnergyDataManager.PlayerEnergy);
        // January 6 is day 6, which differs from the stored 5, so 0 + 5 tickets are there again.
        t.Now = Jan5.AddDays(1);
        PlayerEnergyDataManager.CheckEnergyAdd();
        Assert.Equal(5, PlayerEnergyDataManager.PlayerEnergy);
    }

    /// <summary>
    /// One year on, January 5 is again day 5 and equals the stored number, so nothing is added; one
    /// day on is day 6 and adds 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]        // opened twice on one day: one top-up
    [InlineData(1, 0)]        // the same day of the year a year later counts as the same day
    [InlineData(0, 1)]
    public void The_top_up_goes_by_the_day_of_the_year(int laterYears, int laterDays)
    {
        using var t = new Tickets();
        PlayerEnergyDataManager.PlayerEnergy = 0;
        PlayerEnergyDataManager.CheckEnergyAdd();
        Assert.Equal(5, PlayerEnergyDataManager.PlayerEnergy);
        // Back to zero, so that the final count is exactly what the second check added.
        PlayerEnergyDataManager.PlayerEnergy = 0;
        t.Now = Jan5.AddYears(laterYears).AddDays(laterDays);
        PlayerEnergyDataManager.CheckEnergyAdd();
        Assert.Equal(laterDays > 0 ? 5 : 0, PlayerEnergyDataManager.PlayerEnergy);
        // Holds in the cases without a top-up too, since there the day number has not changed.
        Assert.Equal(t.Now.DayOfYear, Prefs.GetInt(PlayerEnergyDataManager.LastAddEnergyDayKey));
    }

    /// <summary>
    /// 3 + int.MaxValue would wrap to a negative number in plain int arithmetic and end at 0, so
    /// the expected 10 demands a sum that cannot wrap.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 7)]
    [InlineData(3, 20, 10)]
    [InlineData(3, -5, 0)]
    [InlineData(12, 0, 10)]                  // a count above a lowered maximum is cut at the next change
    [InlineData(3, int.MaxValue, 10)]
    [InlineData(3, int.MinValue, 0)]
    public void Every_change_is_clamped_to_zero_and_the_maximum(int start, int add, int after)
    {
        using var _ = new Tickets();
        PlayerEnergyDataManager.PlayerEnergy = start;
        PlayerEnergyDataManager.AddPlayerEnergy(add);
        Assert.Equal(after, PlayerEnergyDataManager.PlayerEnergy);
    }

    [Fact]
    public void A_run_is_paid_with_a_ticket_or_refused_with_the_way_to_more()
    {
        using var world = new CareerWorld();
        var canvas = Trakora.Foundation.UI.PublicCanvas.Build();
        var buy = BuyEnergyPopUp.AddTo(canvas);
        var confirm = canvas.popUpTwoButtonPanel!;
        // One ticket is enough for exactly one run: the first call pays it, and the second finds
        // none and has to refuse.
        PlayerEnergyDataManager.PlayerEnergy = 1;
        Assert.True(PlayerEnergyDataManager.CheckAndPayEnergy(1));
        Assert.Equal(0, PlayerEnergyDataManager.PlayerEnergy);
        // A paid run asks nothing, so the two-button panel stays closed; it opens only on the
        // refusal below.
        Assert.False(confirm.SceneObject.ActiveSelf);

        Assert.False(PlayerEnergyDataManager.CheckAndPayEnergy(1));
        Assert.Equal(0, PlayerEnergyDataManager.PlayerEnergy);
        Assert.True(confirm.SceneObject.ActiveSelf);
        Assert.Equal(("抱歉，您的燃油不足，是否前往商店获得", "前往", "放弃"), (confirm.showText!.Value, confirm.okButtonText!.Value, confirm.closeButtonText!.Value));
        confirm.OKButton();                                    // "前往" opens the fuel-ticket pop-up
        Assert.True(buy.SceneObject.ActiveSelf);
        Assert.Equal("燃油+1", buy.addText!.Value);
    }

    [Theory]
    [InlineData(4, "燃油+1", "恭喜，获得'燃油'+1", 5)]
    [InlineData(10, "燃油已满", "燃油已满", 10)]           // full: no "+1" offered or announced
    public void The_video_offer_shows_only_what_it_can_add(int count, string offer, string message, int after)
    {
        using var _ = new Tickets();
        PlayerEnergyDataManager.PlayerEnergy = count;
        Assert.Equal(offer, PlayerEnergyDataManager.VideoOfferText());
        Assert.Equal(message, PlayerEnergyDataManager.PayVideoReward());
        Assert.Equal(after, PlayerEnergyDataManager.PlayerEnergy);
        Assert.Equal($"{after}/10", PlayerEnergyDataManager.CountText());
        Assert.Equal("每天登陆可以补充5个燃油", PlayerEnergyDataManager.DailyText());
    }

    /// <summary>
    /// The fraction is dropped towards zero: rounding would give 3000 for 2999.9, and rounding down
    /// would give -51 for -50.5. The large value shows that no group separators appear, though the
    /// German culture has them.
    /// </summary>
    [Theory]
    [InlineData(2999.9f, "2999")]
    [InlineData(-50.5f, "-50")]
    [InlineData(1234567f, "1234567")]
    public void Money_labels_show_the_whole_part(float money, string text)
    {
        using var _ = new StoreScope("de-DE");
        Assert.Equal(text, CurrencyLabels.MoneyText(money));
    }

    /// <summary>
    /// For the side job the reward is 1000 x 1.5 = 1500, the charge 0.8 x 1500 = 1200, and 500 -
    /// 1200 = -700.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 500f, 500f)]            // a main job costs nothing to give up
    [InlineData(false, 0.8f, 500f, -700f)]       // 0.8 x (1000 per tonne x 1.5 t), even below zero
    public void Giving_up_charges_the_share_of_the_reward(bool isMain, float failScale, float money, float after)
    {
        using var world = new CareerWorld();
        world.Trucks(("truck01", 1.5f));
        var job = new JobsDataUnit { isMain = isMain, goodsName = "药品", fromCity = "石家庄", toCity = "保定", reward = 1000f, giveUpMoneyScale = failScale };
        var record = new JobDataObject(JobDataObject.JobType.Truck);
        record.SetJob(job, isClean: true);
        DataManager.PlayerMoney = money;
        record.GiveUpJob();
        Assert.Equal(after, DataManager.PlayerMoney, 3);
        Assert.False(record.HaveJob);
        // The fallback "absent" tells a stored empty text from a missing key: giving up overwrites
        // the record and does not delete it.
        Assert.Equal("", SaveStore.GetString(JobDataObject.TruckSaveKey, "absent"));
        Assert.False(job.IsFinish);
    }

    /// <summary>
    /// A weight equal to the capacity still fits; only more than the capacity counts as overload.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(1.5f, 4f, true)]
    public void A_main_job_is_overloaded_when_the_selected_truck_cannot_carry_it(float capacity, float weight, bool over)
    {
        using var world = new CareerWorld();
        world.Trucks(("t", capacity));
        Assert.Equal(over, new JobsDataUnit { isMain = true, goodsWeight = weight, reward = 800f }.IsOverLoad);
        // Weight is no obstacle for a side job, even at 99 against a capacity of 1.5 or less than
        // that.
        Assert.False(new JobsDataUnit { isMain = false, goodsWeight = 99f }.IsOverLoad);
        // A main job pays its reward as written, without the multiplication by capacity that a
        // side job gets.
        Assert.Equal(800f, new JobsDataUnit { isMain = true, reward = 800f }.JobReward);
    }

    [Fact]
    public void Finishing_marks_the_offer_and_frees_the_record()
    {
        using var world = new CareerWorld();
        world.Trucks(("truck01", 1.5f));
        var job = new JobsDataUnit { isMain = true, goodsName = "无", fromCity = "石家庄", toCity = "石家庄" };
        var record = new JobDataObject(JobDataObject.JobType.Truck);
        record.SetJob(job, isClean: true);
        record.FinishJob();
        Assert.True(job.IsFinish);
        Assert.False(record.HaveJob);
        // The key is "IsFinish" followed by the goods, the two cities and the text of isMain, so a
        // change in how these are joined would lose the finished marks already saved.
        Assert.Equal(1, Prefs.GetInt("IsFinish无石家庄石家庄True"));
    }

    /// <summary>
    /// The third row is only the first half of the breakable word and still reads as Normal, as
    /// does a word that names no special class.
    /// </summary>
    [Theory]
    [InlineData("易碎货物", JobsDataUnit.JobGoodsType.Breakable)]
    [InlineData("及时送达", JobsDataUnit.JobGoodsType.Timeable)]
    [InlineData("易碎", JobsDataUnit.JobGoodsType.Normal)]
    [InlineData("普通货物", JobsDataUnit.JobGoodsType.Normal)]
    public void Goods_classes_are_read_from_their_exact_words(string word, JobsDataUnit.JobGoodsType type)
        => Assert.Equal(type, new JobsDataUnit { goodsType = word }.jobGoodsType);

    [Fact]
    public void The_free_drive_job_has_the_short_key()
    {
        // A job key joins goods, cities and the isMain text; with no goods and no cities only
        // "False" is left.
        var car = JobsDataUnit.NewCarJob();
        Assert.Equal(("自由模式", "False", true), (car.jobName, car.Key, car.IsNoGoodsJob));
    }
}

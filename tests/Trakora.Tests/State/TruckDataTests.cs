/*
 * Checks a vehicle record on its own: the fuel and health pair saved in Prefs as "fuel;health",
 * the wear that lowers them, ownership, service prices, loading times and the values behind the
 * shop bars. Tests that touch saved data open a StoreScope and, where it matters, restart it and
 * use a new TruckData, so that the result can only come from the store. The others work on a bare
 * object. The load time test also swaps a static hook and has to put it back.
 */
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;

namespace Trakora.Tests.State;

[Collection(SavedStoresCollection.Name)]
public class TruckDataTests
{
    /// <summary>
    /// The maxima serve twice: they cap what is loaded, and they are the values used when nothing
    /// usable is saved.
    /// </summary>
    private static TruckData Truck(float maxFuel = 100f, float maxHealth = 100f)
        => new() { id = "t1", maxFuel = maxFuel, maxHealth = maxHealth };

    /// <summary>
    /// A bad part spoils the pair: "abc;80" gives health 100, not 80. Text without ';' counts as
    /// nothing saved and is not reported, while a pair with a part that fails to parse or is not
    /// finite is.
    /// </summary>
    [Theory]
    [InlineData(null, 100f, 100f, false)]            // never driven: full
    [InlineData("12.5;80", 12.5f, 80f, false)]
    [InlineData("150;120", 100f, 100f, false)]        // above the maxima: cut
    [InlineData("12.5;80;7", 12.5f, 80f, false)]      // extra parts ignored
    [InlineData("50", 100f, 100f, false)]             // no ';'
    [InlineData("", 100f, 100f, false)]
    [InlineData("abc;80", 100f, 100f, true)]          // does not parse: full values, reported
    [InlineData("12,5;80", 100f, 100f, true)]         // not the invariant form
    [InlineData("50;", 100f, 100f, true)]
    [InlineData("NaN;80", 100f, 100f, true)]
    [InlineData("50;Infinity", 100f, 100f, true)]
    public void Init_restores_the_saved_pair_under_a_comma_culture(string? saved, float fuel, float health, bool reported)
    {
        // German writes the decimal sign as a comma and groups with a dot, so reading "12.5" by
        // the current culture would give 125.
        using var _ = new StoreScope("de-DE");
        if (saved is not null) Prefs.SetString("TruckDatat1", saved);
        using var log = Log.Capture();
        var truck = Truck();
        truck.Init();
        Assert.Equal((fuel, health), (truck.fuel, truck.health));
        // The raw text is kept in data even when its numbers were rejected, and is empty when
        // nothing was saved.
        Assert.Equal(saved ?? "", truck.data);
        Assert.Equal(reported, log.Contains("TruckDatat1", LogLevel.Warning));
    }

    [Fact]
    public void A_bad_entry_is_reported_once()
    {
        using var _ = new StoreScope();
        Prefs.SetString("TruckDatat1", "x;y");
        using var log = Log.Capture();
        var truck = Truck();
        truck.Init();
        truck.Init();
        truck.LoadData();
        // Both parts are bad and the entry is loaded three times, yet one message is logged.
        Assert.Single(log.Entries, e => e.Message.Contains("TruckDatat1"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void The_saved_pair_is_written_in_the_invariant_form_and_read_back(string culture)
    {
        using var scope = new StoreScope(culture);
        var truck = Truck();
        truck.Init();
        truck.fuel = 12.5f;
        truck.health = 80.25f;
        truck.SaveData();
        Assert.Equal("12.5;80.25", Prefs.GetString("TruckDatat1"));
        // Saving also refreshes data, so the object and the store hold the same text.
        Assert.Equal("12.5;80.25", truck.data);

        scope.Restart();
        // A new object after the restart has no values of its own to fall back on, so the pair
        // must have been read from the store.
        var again = Truck();
        again.Init();
        Assert.Equal((12.5f, 80.25f), (again.fuel, again.health));
    }

    /// <summary>
    /// At a rate of 8 a distance of 1000 uses 0.8 fuel: 100 becomes 99.2, 0.8 is used up exactly,
    /// and 0.5 stops at 0 instead of -0.3. CarCanMove is already false at exactly 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 8f, 1000f, 99.2f)]
    [InlineData(0.5f, 8f, 1000f, 0f)]
    [InlineData(0.8f, 8f, 1000f, 0f)]
    [InlineData(50f, 10f, 0f, 50f)]
    public void Fuel_falls_with_distance_and_stops_at_zero(float fuel, float perKm, float distance, float left)
    {
        var truck = new TruckData { fuel = fuel, fuelPerKM = perKm };
        truck.ReduceFuel(distance);
        Assert.Equal(left, truck.fuel, 4);
        Assert.Equal(left > 0f, truck.CarCanMove);
    }

    /// <summary>
    /// A hit larger than what is left is cut off: 10 less 25 gives 0, not -15.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 70f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(10f, 25f, 0f)]
    public void Health_falls_and_stops_at_zero(float health, float hit, float left)
    {
        var truck = new TruckData { health = health };
        truck.ReduceHealth(hit);
        Assert.Equal(left, truck.health);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(-1, false, true)]
    [InlineData(10000, false, false)]
    [InlineData(10000, true, true)]
    public void Bought_flag(int price, bool bought, bool haveBuy)
    {
        using var scope = new StoreScope();
        var truck = new TruckData { id = "t1", payValue = price };
        if (bought) truck.HaveBuy = true;
        scope.Restart();
        Assert.Equal(haveBuy, new TruckData { id = "t1", payValue = price }.HaveBuy);
        // For a price of 0 or less HaveBuy is true while the stored flag stays false: free
        // ownership follows from the price and is not saved.
        Assert.Equal(bought, SaveStore.GetBool("TruckHaveBuyt1"));
    }

    [Fact]
    public void Service_prices_and_times_follow_what_is_missing()
    {
        var truck = new TruckData { maxFuel = 100f, fuel = 40f, maxHealth = 200f, health = 150f, LoadCapacity = 1.5f };
        // 60 fuel are missing, at 20 of time and 6.5 of money each, which gives 1200 and 390. 50
        // health are missing, at 20 and 10 each, which gives 1000 and 500.
        Assert.Equal((1200f, 390f), (truck.MaxFuelTime, truck.MaxFuelMoney));
        Assert.Equal((1000f, 500f), (truck.MaxHealthTime, truck.MaxHealthMoney));
    }

    /// <summary>
    /// 1.5 tonnes at 600 seconds each make 900. A missing hook and a hook that returns null both
    /// lead to that figure.
    /// </summary>
    [Theory]
    [InlineData(false, null, 900f)]     // no job catalogue
    [InlineData(true, null, 900f)]      // catalogue without a held job
    [InlineData(true, 300f, 300f)]      // the held job's load time
    public void Load_time_is_the_held_jobs_or_ten_minutes_a_tonne(bool hook, float? heldJob, float seconds)
    {
        var truck = new TruckData { LoadCapacity = 1.5f };
        // The hook is static, so it is put back in the finally block; otherwise a failed assertion
        // would leave it set for later tests.
        var old = TruckData.HeldJobLoadTime;
        TruckData.HeldJobLoadTime = hook ? () => heldJob : null;
        try
        {
            Assert.Equal((seconds, seconds), (truck.LoadCapacityTime, truck.UnloadCapacityTime));
        }
        finally
        {
            TruckData.HeldJobLoadTime = old;
        }
    }

    /// <summary>
    /// The type is passed as a number so that undefined values can be tried as well: 7 and -1 give
    /// empty texts and 100 out of 100.
    /// </summary>
    [Theory]
    [InlineData(0, "自重", "吨", 20f, 2f)]
    [InlineData(1, "油量", "升", 300f, 3f)]
    [InlineData(2, "载重", "吨", 30f, 4f)]
    [InlineData(3, "马力", "PS", 400f, 5f)]
    [InlineData(4, "速度", "公里/时", 200f, 6f)]
    [InlineData(7, "", "", 100f, 100f)]
    [InlineData(-1, "", "", 100f, 100f)]
    public void Value_bars(int type, string name, string unit, float max, float value)
    {
        var t = (TruckData.ValueType)type;
        // The five fields differ from one another, so a bar that reads the wrong field fails.
        var truck = new TruckData { weight = 2f, maxFuel = 3f, LoadCapacity = 4f, horsePower = 5f, maxSpeed = 6f };
        Assert.Equal((name, unit, max, value),
            (TruckData.ValueTypeName(t), TruckData.ValueTypeUnitName(t), TruckData.ValueTypeMaxValue(t), truck.TruckValue(t)));
    }
}

/*
 * Plants misshapen numbers in the saved stores and reads them through the game's own properties,
 * which must give a value in range and log one warning however often they are read. Each row of
 * Values carries one delegate that stores and one that reads; the theory runs them inside a fresh
 * StoreScope. The other tests cover the writing side, where a value that is not finite is refused
 * and the earlier one stays, and the adding up of small frame times onto a large play time.
 */
using Trakora.Career.Economy;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Tests.Career;

namespace Trakora.Tests.State;

/// <summary>Numbers read back from a save that a hand edit or an older version left out of shape.</summary>
[Collection(SavedStoresCollection.Name)]
public class StoredValueTests
{
    /// <summary>
    /// Returns the write instead of doing it, because the rows are built before the test has set up
    /// its own stores. The kind is passed along so that a row can also store a value under the
    /// wrong kind, as "money as text" does.
    /// </summary>
    private static Action Save(string key, string kind, string text) => () => SaveStore.Backend.Set(key, kind, text);
    private static Action Pref(string key, string kind, string text) => () => Prefs.Backend.Set(key, kind, text);

    /// <summary>
    /// Builds and initialises a new truck on each call, so each read goes back to the saved pair.
    /// The id t1 leads to the key TruckDatat1, and the maximum of 100 is what cuts a saved 150
    /// down.
    /// </summary>
    private static object TruckFuel() { var t = new TruckData { id = "t1", maxFuel = 100, maxHealth = 100 }; t.Init(); return t.fuel; }
    private static object TruckHealth() { var t = new TruckData { id = "t1", maxFuel = 100, maxHealth = 100 }; t.Init(); return t.health; }

    /// <summary>what is stored, how the game reads it, what it reads as, and whether the log says so.</summary>
    public static TheoryData<string, Action, Func<object>, object, bool> Values => new()
    {
        { "money NaN", Save("PlayerMoney", "float", "NaN"), () => DataManager.PlayerMoney, 2000f, true },
        { "money infinite", Save("PlayerMoney", "float", "-Infinity"), () => DataManager.PlayerMoney, 2000f, true },
        { "money -1e30", Save("PlayerMoney", "float", "-1E+30"), () => DataManager.PlayerMoney, DataManager.DebtLimit, true },
        { "money 1e30", Save("PlayerMoney", "float", "1E+30"), () => DataManager.PlayerMoney, DataManager.MoneyLimit, true },
        { "money in debt", Save("PlayerMoney", "float", "-350"), () => DataManager.PlayerMoney, -350f, false },
        { "money as text", Save("PlayerMoney", "string", "很多"), () => DataManager.PlayerMoney, 2000f, true },
        { "money unreadable", Save("PlayerMoney", "float", "12,5"), () => DataManager.PlayerMoney, 2000f, true },
        { "coins negative", Save("PlayerCoins", "int", "-5"), () => DataManager.PlayerCoins, 0, true },
        { "energy NaN", Save("PlayerEngrgy", "float", "NaN"), () => DataManager.PlayerEngrgy, 1440f, true },
        { "energy -1e30", Save("PlayerEngrgy", "float", "-1E+30"), () => DataManager.PlayerEngrgy, 0f, true },
        { "energy half", Save("PlayerEngrgy", "float", "720"), () => DataManager.PlayerEngrgy, 720f, false },
        { "play time NaN", Save("GameTotalTime", "float", "NaN"), () => DataManager.TotalTime, 0f, true },
        { "play time negative", Save("GameTotalTime", "float", "-5"), () => DataManager.TotalTime, 0f, true },
        { "mode 99", Save("GameMode", "int", "99"), () => DataManager.GameMode, GameMode.Truck, true },
        { "mode -1", Save("GameMode", "int", "-1"), () => DataManager.GameMode, GameMode.Truck, true },
        { "mode car", Save("GameMode", "int", "1"), () => DataManager.GameMode, GameMode.Car, false },
        { "traffic 1000", Save("TrafficCarDensity", "int", "1000"), () => DataManager.TrafficCarDensity, DataManager.MaxTrafficCarDensity, true },
        { "controls -3", Save("MobileControllerType", "int", "-3"), () => DataManager.MobileControllerType, 0, true },
        { "car city -7", Save("CarCityID", "int", "-7"), () => DataManager.CarCityID, -1, true },
        { "experience NaN", Save("PlayerXP", "float", "NaN"), () => PlayerXPManager.PlayerXP, 0f, true },
        { "experience 1e30", Save("PlayerXP", "float", "1E+30"), () => PlayerXPManager.PlayerXP, PlayerXPManager.PlayerXPLimit, true },
        { "fuel tickets negative", Pref("PlayerEnergy", "int", "-4"), () => PlayerEnergyDataManager.PlayerEnergy, 0, true },
        { "truck fuel -1e30", Pref("TruckDatat1", "string", "-1E+30;80"), TruckFuel, 0f, true },
        { "truck health negative", Pref("TruckDatat1", "string", "50;-3"), TruckHealth, 0f, true },
        { "truck fuel above the tank", Pref("TruckDatat1", "string", "150;80"), TruckFuel, 100f, false },
    };

    /// <summary>
    /// Out-of-range numbers go to the nearest limit, while NaN, infinity and unreadable text give
    /// the default: money of -1E+30 reads as DebtLimit, money of NaN as 2000. A debt of -350 is in
    /// range and is not reported. Expected values are boxed, so their type counts too: 0 for coins,
    /// 0f for energy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_stored_number_is_read_into_its_range_and_reported_once(string name, Action store, Func<object> read, object expected, bool reported)
    {
        using var scope = new StoreScope();
        store();
        // Capture starts after the value is stored, so only warnings caused by reading are
        // counted.
        using var log = Log.Capture();
        for (int frame = 0; frame < 100; frame++)
        {
            // Without this the later reads could be answered from the cache. With it each of the
            // 100 reads meets the bad value again, so the single warning must come from a memory
            // of what was already reported.
            DataManager.ForgetCachedValues();
            Assert.Equal(expected, read());
        }
        Assert.True((reported ? 1 : 0) == log.Entries.Count(e => e.Level == LogLevel.Warning), name);
    }

    [Fact]
    public void A_value_that_is_not_a_number_is_never_saved()
    {
        using var _ = new StoreScope();
        DataManager.PlayerMoney = 1500f;
        DataManager.PlayerEngrgy = 700f;
        DataManager.TotalTime = 99f;
        PlayerXPManager.PlayerXP = 40f;
        // The good values are saved before capture starts, which leaves the four refused
        // assignments as the source of the four warnings.
        using var log = Log.Capture();
        DataManager.PlayerMoney = float.NaN;
        DataManager.PlayerEngrgy = float.NaN;
        DataManager.TotalTime = float.PositiveInfinity;
        PlayerXPManager.PlayerXP = float.NaN;
        // Dropping the caches makes the reads come from the store, which shows that the refused
        // values did not get there.
        DataManager.ForgetCachedValues();
        Assert.Equal((1500f, 700f, 99f, 40f), (DataManager.PlayerMoney, DataManager.PlayerEngrgy, DataManager.TotalTime, PlayerXPManager.PlayerXP));
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Play_time_takes_frame_times_far_into_a_long_career()
    {
        using var world = new CareerWorld();
        // At 600,000 neighbouring floats are 0.0625 apart, so adding a frame of about 0.0167
        // straight to such a float rounds back to the same number. The minute of 3600 frames only
        // shows up if the small steps are gathered with more precision.
        DataManager.TotalTime = 600_000f;
        var catalogue = world.Jobs(Fixtures.MainJobs);
        for (int i = 0; i < 3600; i++) catalogue.Tick(1f / 60f);   // one minute
        Assert.Equal(600_060f, catalogue.totalTime, 0.1f);
        Assert.Equal(600_060f, DataManager.TotalTime, 0.1f);
    }
}

/*
 * Pins down how the player's static state is defaulted, limited, cached, announced and stored.
 * Most tests open a StoreScope for fresh stores, act through DataManager, and call Restart on the
 * scope where a value has to come back from the store rather than from memory. The last test does
 * the same against a real database in a temporary folder, closing and reopening it and adding a
 * vehicle's own entries. DataManager is static, so state left by one test could reach the next;
 * the scopes and the cleanup in finally blocks guard against that.
 */
using Trakora.Engine.Storage;
using Trakora.Foundation.State;

namespace Trakora.Tests.State;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel over the same static state.
/// </summary>
[Collection(SavedStoresCollection.Name)]
public class DataManagerTests
{
    /// <summary>
    /// The reads are delegates so that they run inside the test's fresh scope, not while this table
    /// is built. Expected values are boxed, so their type counts: 2000f matches a float, while 2000
    /// would not.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshInstallValues => new()
    {
        { "money", () => DataManager.PlayerMoney, 2000f },
        { "coins", () => DataManager.PlayerCoins, 10 },
        { "energy", () => DataManager.PlayerEngrgy, 1440f },
        { "plate", () => DataManager.PlayerLinenseNumber, "京A·88888" },
        { "game mode", () => DataManager.GameMode, GameMode.Truck },
        { "car city", () => DataManager.CarCityID, -1 },
        { "company", () => DataManager.CompanyName, "" },
        { "selected truck", () => DataManager.SelectTruckID, "" },
        { "selected car", () => DataManager.SelectCarID, "" },
        { "logo", () => DataManager.LogoID, 0 },
        { "traffic density", () => DataManager.TrafficCarDensity, 0 },
        { "controls", () => DataManager.MobileControllerType, 0 },
        { "semi-automatic gear", () => DataManager.IsSemiAutomaticGear, false },
        { "play time", () => DataManager.TotalTime, 0f },
        { "rest time", () => DataManager.PlayerEnergyMaxTime, 0f },
    };

    [Theory]
    [MemberData(nameof(FreshInstallValues))]
    public void A_fresh_install_reads_the_defaults(string what, Func<object> read, object expected)
    {
        using var _ = new StoreScope();
        Assert.True(Equals(expected, read()), $"{what}: expected {expected}, read {read()}");
    }

    /// <summary>
    /// Energy stays within 0 to 1440: 2000 is stored as 1440 and -5 as 0, while 720 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(2000f, 1440f)]
    [InlineData(1440f, 1440f)]
    [InlineData(720f, 720f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    public void Energy_is_clamped_to_a_full_rest(float set, float stored)
    {
        using var scope = new StoreScope();
        DataManager.PlayerEngrgy = set;
        Assert.Equal(stored, DataManager.PlayerEngrgy);
        // The fallback of -1 lies outside the allowed range, so a value that never reached the
        // store would show up here.
        Assert.Equal(stored, SaveStore.GetFloat("PlayerEngrgy", -1f));
        scope.Restart();
        Assert.Equal(stored, DataManager.PlayerEngrgy);
    }

    /// <summary>
    /// A full rest of 1440 takes 1200 seconds, and less in proportion: at 720 the missing 720 gives
    /// 720 × 1200 / 1440 = 600.
    /// </summary>
    [Theory]
    [InlineData(720f, 600f)]
    [InlineData(1440f, 0f)]
    [InlineData(0f, 1200f)]
    public void Rest_time_follows_the_missing_energy(float energy, float seconds)
    {
        using var _ = new StoreScope();
        DataManager.PlayerEngrgy = energy;
        Assert.Equal(seconds, DataManager.PlayerEnergyMaxTime, 3);
    }

    [Fact]
    public void Energy_and_gear_are_read_once_per_process()
    {
        using var scope = new StoreScope();
        // These first reads fill the cache. The direct writes below go past the properties, so the
        // old values must still be returned until the restart drops them.
        Assert.Equal(1440f, DataManager.PlayerEngrgy);
        Assert.False(DataManager.IsSemiAutomaticGear);
        SaveStore.SetFloat("PlayerEngrgy", 100f);
        Prefs.SetInt("IsSemiAutomaticGear", 1);
        Assert.Equal(1440f, DataManager.PlayerEngrgy);
        Assert.False(DataManager.IsSemiAutomaticGear);
        scope.Restart();
        Assert.Equal(100f, DataManager.PlayerEngrgy);
        Assert.True(DataManager.IsSemiAutomaticGear);
    }

    /// <summary>
    /// Each handler reads the property again instead of trusting the event, which proves that the
    /// setter stores the value before it raises the event. The controls event also passes the new
    /// value, hence "2/2".
    /// </summary>
    [Fact]
    public void Currency_listeners_see_the_saved_value_in_the_same_call()
    {
        using var _ = new StoreScope();
        var seen = new List<string>();
        void Money() => seen.Add("money " + DataManager.PlayerMoney);
        void Coins() => seen.Add("coins " + DataManager.PlayerCoins);
        void Controls(int t) => seen.Add("controls " + t + "/" + DataManager.MobileControllerType);
        DataManager.MoneyChanged += Money;
        DataManager.CoinsChanged += Coins;
        DataManager.MobileControllerTypeChanged += Controls;
        try
        {
            DataManager.PlayerMoney = 1500f;
            DataManager.PlayerCoins = 3;
            DataManager.MobileControllerType = 2;
        }
        finally
        {
            // The events are static: a handler left attached would go on running in later tests.
            DataManager.MoneyChanged -= Money;
            DataManager.CoinsChanged -= Coins;
            DataManager.MobileControllerTypeChanged -= Controls;
        }
        Assert.Equal(new[] { "money 1500", "coins 3", "controls 2/2" }, seen);
    }

    /// <summary>
    /// Each row pairs a write with the read that checks it after the restart. The gear row reads
    /// the preference itself, since true is stored as the integer 1. Energy stays below 1440 so
    /// that the clamp leaves it alone.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> WrittenValues => new()
    {
        { "money", () => DataManager.PlayerMoney = 1234.5f, () => DataManager.PlayerMoney, 1234.5f },
        { "coins", () => DataManager.PlayerCoins = 77, () => DataManager.PlayerCoins, 77 },
        { "energy", () => DataManager.PlayerEngrgy = 333.25f, () => DataManager.PlayerEngrgy, 333.25f },
        { "selected truck", () => DataManager.SelectTruckID = "truck03", () => DataManager.SelectTruckID, "truck03" },
        { "selected car", () => DataManager.SelectCarID = "car02", () => DataManager.SelectCarID, "car02" },
        { "game mode", () => DataManager.GameMode = GameMode.Car, () => DataManager.GameMode, GameMode.Car },
        { "car city", () => DataManager.CarCityID = 12, () => DataManager.CarCityID, 12 },
        { "company", () => DataManager.CompanyName = "顺风物流", () => DataManager.CompanyName, "顺风物流" },
        { "plate", () => DataManager.PlayerLinenseNumber = "沪B·12345", () => DataManager.PlayerLinenseNumber, "沪B·12345" },
        { "logo", () => DataManager.LogoID = 4, () => DataManager.LogoID, 4 },
        { "traffic density", () => DataManager.TrafficCarDensity = 2, () => DataManager.TrafficCarDensity, 2 },
        { "controls", () => DataManager.MobileControllerType = 3, () => DataManager.MobileControllerType, 3 },
        { "semi-automatic gear", () => DataManager.IsSemiAutomaticGear = true, () => Prefs.GetInt("IsSemiAutomaticGear", -1), 1 },
        { "play time", () => DataManager.TotalTime = 3600.75f, () => DataManager.TotalTime, 3600.75f },
    };

    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void Written_values_survive_a_restart_under_a_comma_culture(string what, Action write, Func<object> read, object expected)
    {
        // German writes 1234.5 as "1234,5", so a number saved or parsed with the current culture
        // could come back wrong or not at all.
        using var scope = new StoreScope("de-DE");
        write();
        scope.Restart();
        Assert.True(Equals(expected, read()), $"{what}: expected {expected}, read {read()}");
    }
}

[Collection(SavedStoresCollection.Name)]
public class SavedStateDatabaseTests
{
    [Fact]
    public void Player_state_and_vehicle_entries_survive_reopening_the_database()
    {
        using var scope = new StoreScope("de-DE");
        var dir = Path.Combine(Path.GetTempPath(), "trakora-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerStorage.Open(dir);
            DataManager.PlayerMoney = 98765.5f;
            DataManager.PlayerEngrgy = 12.5f;
            DataManager.IsSemiAutomaticGear = true;
            DataManager.PlayerLinenseNumber = "粤C·66666";
            var truck = new TruckData { id = "t9", maxFuel = 100f, maxHealth = 100f, payValue = 5000 };
            truck.Init();
            // The argument is not an amount of fuel: 10000 takes 8 from the full 100, which gives
            // the 92 expected below. Health drops by the plain figure, 100 - 12.25 = 87.75.
            truck.ReduceFuel(10000f);
            truck.ReduceHealth(12.25f);
            truck.SaveData();
            // Set after SaveData, so its survival does not rest on that call.
            truck.HaveBuy = true;
            PlayerStorage.Close();

            PlayerStorage.Open(dir);
            // Without this, energy and gear would be answered from memory and the reopened
            // database would go untested.
            DataManager.ForgetCachedValues();
            // A new object with the same id finds the saved entries; its fuel and health can only
            // come from the store through Init.
            var again = new TruckData { id = "t9", maxFuel = 100f, maxHealth = 100f, payValue = 5000 };
            again.Init();
            Assert.Equal((98765.5f, 12.5f, true, "粤C·66666"),
                (DataManager.PlayerMoney, DataManager.PlayerEngrgy, DataManager.IsSemiAutomaticGear, DataManager.PlayerLinenseNumber));
            Assert.Equal((92f, 87.75f, true), (again.fuel, again.health, again.HaveBuy));
        }
        finally
        {
            // Closes the database before its folder is deleted, also when an assertion failed
            // halfway.
            PlayerStorage.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

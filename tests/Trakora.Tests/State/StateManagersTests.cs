/*
 * Checks how saved ids, flags and level progress are read through the scene managers, and what
 * they give when a manager or an entry is absent. A test starts with empty in-memory stores and a
 * running engine host, puts the managers it needs into the scene through Place, and then reads
 * either the component or the static DataManager properties, which find the managers themselves.
 * Catalogue and Tables overwrite the managers' lists with small known ones after the component has
 * been added. Dispose takes everything down in the reverse order, because the managers and the
 * stores are process-wide state.
 */
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Foundation.State;

namespace Trakora.Tests.State;

/// <summary>The scene managers of the saved state: vehicle catalogues, the configuration tables, the state component.</summary>
[Collection(SavedStoresCollection.Name)]
public sealed class StateManagersTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the in-memory stores are in place before the
    /// engine starts.
    /// </summary>
    private readonly StoreScope _stores = new();
    private readonly EngineTestHost _host = EngineTestHost.Start();
    /// <summary>
    /// Static because the static helpers fill it. xUnit makes a new instance for each test, so the
    /// list outlives the test and must be emptied in Dispose.
    /// </summary>
    private static readonly List<SceneObject> Placed = new();

    public void Dispose()
    {
        // Destroying ends the managers' registrations, which a world reset alone leaves behind.
        foreach (var so in Placed) EngineObject.DestroyImmediate(so);
        // Left filled, the list would have the next test destroy these objects a second time.
        Placed.Clear();
        _host.Dispose();
        _stores.Dispose();
    }

    /// <summary>
    /// The object is listed before its component is added, so it is cleaned up even if adding the
    /// component throws.
    /// </summary>
    private static T Place<T>(string name) where T : Behaviour, new()
    {
        var so = new SceneObject(name);
        Placed.Add(so);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// The default price makes a vehicle that is not owned until bought; a price of 0 makes one
    /// that counts as owned at once.
    /// </summary>
    private static TruckData V(string id, int price = 10000) => new() { id = id, payValue = price };

    /// <summary>
    /// Catalogue("a", "b") gives the trucks ta and tb and the cars ca and cb. The lists are
    /// assigned after the component is added, since a manager that starts empty loads the shipped
    /// vehicles; Catalogue() therefore ends up truly empty.
    /// </summary>
    private static TruckConfig Catalogue(params string[] ids)
    {
        var config = Place<TruckConfig>("TruckConfig");
        config.truckList = ids.Select(i => V("t" + i)).ToList();
        config.carList = ids.Select(i => V("c" + i)).ToList();
        return config;
    }

    [Theory]
    [InlineData(false, "tx", "tx", "cx", "cx")]      // no catalogue: the saved text unchecked
    [InlineData(true, "tx", "ta", "cx", "ca")]       // unknown id: the first vehicle
    [InlineData(true, "tb", "tb", "cb", "cb")]
    [InlineData(true, "", "ta", "", "ca")]           // nothing saved
    [InlineData(true, "TB", "ta", "CB", "ca")]       // ids are case-sensitive
    public void Selected_ids_fall_back_to_the_first_vehicle_while_the_catalogue_is_there(
        bool catalogue, string savedTruck, string truck, string savedCar, string car)
    {
        TruckConfig? config = catalogue ? Catalogue("a", "b") : null;
        DataManager.SelectTruckID = savedTruck;
        DataManager.SelectCarID = savedCar;
        Assert.Equal((truck, car), (DataManager.SelectTruckID, DataManager.SelectCarID));
        // The fallback is worked out on reading. The store keeps the unknown id, so it would count
        // again once a catalogue contains it.
        Assert.Equal(savedTruck, SaveStore.GetString("SelectTruckID"));   // nothing written back
        if (config is not null)
            Assert.Equal((truck, car), (config.CurrentTruckData!.id, config.CurrentCarData!.id));
    }

    [Fact]
    public void Saved_ids_are_unchecked_with_an_empty_catalogue_or_after_it_is_gone()
    {
        // With no entries there is no first vehicle to fall back to, so the saved text passes
        // through and lookups give null.
        var config = Catalogue();
        DataManager.SelectTruckID = "tx";
        Assert.Equal("tx", DataManager.SelectTruckID);
        Assert.Null(config.CurrentTruckData);
        Assert.Null(config.GetCarDataFromID("cx"));

        // One entry is enough to turn the check on: "tx" now reads as "ta", and reads as "tx"
        // again once the manager is destroyed, so neither answer is held on to.
        config.truckList.Add(V("ta"));
        Assert.Equal("ta", DataManager.SelectTruckID);
        EngineObject.DestroyImmediate(config.SceneObject);
        Assert.Equal("tx", DataManager.SelectTruckID);
    }

    [Theory]
    [InlineData("b", "b")]
    [InlineData("nope", "a")]
    [InlineData("", "a")]
    public void Lookups_by_id_fall_back_to_the_first_entry(string asked, string found)
    {
        var config = Catalogue("a", "b");
        // The prefix is added here, so the empty row asks for "t" and "c", which are unknown ids
        // rather than empty ones.
        Assert.Equal(("t" + found, "c" + found), (config.GetTruckDataFromID("t" + asked)!.id, config.GetCarDataFromID("c" + asked)!.id));
    }

    [Fact]
    public void A_car_counts_once_bought_or_free()
    {
        var config = Catalogue("a", "b");
        Assert.False(config.HaveCar);
        config.carList[1].HaveBuy = true;
        Assert.True(config.HaveCar);
        config.carList[1].HaveBuy = false;
        // No purchase is saved for this car; its price alone makes HaveCar true.
        config.carList.Add(V("cfree", price: 0));
        Assert.True(config.HaveCar);
    }

    [Fact]
    public void An_empty_catalogue_manager_loads_the_shipped_vehicles()
    {
        var config = Place<TruckConfig>("TruckConfig");
        Assert.True(config.truckList.Count >= 6);
        Assert.True(config.carList.Count >= 3);
        // The manager holds the same record objects as VehicleCatalogue.Trucks, not copies, so a
        // field changed through one is seen through the other.
        Assert.Same(VehicleCatalogue.Trucks[0], config.truckList[0]);
        Assert.Equal(config.truckList[0].id, DataManager.SelectTruckID);
        Assert.True(config.truckList[0].HaveBuy);
        Assert.False(config.HaveCar);
    }

    [Fact]
    public void The_first_state_component_clears_the_first_start_flag()
    {
        Assert.True(SaveStore.GetBool("isFirstInit", true));
        var state = Place<DataManager>("DataManager");
        Assert.Same(state, DataManager.Instance);
        Assert.False(state.isFirstInit);
        // The default asked for is true, so false can only come from a value that was really
        // stored.
        Assert.False(SaveStore.GetBool("isFirstInit", true));
        Assert.True(state.IsSoundOn);
    }

    [Fact]
    public void Level_stars_and_unlocks_default_to_none_and_survive_a_restart()
    {
        var state = Place<DataManager>("DataManager");
        Assert.Equal((0, false), (state.GetMissionStar("7"), state.IsMissionUnlock("7")));
        state.SetMissionStar("7", 3);
        state.SetMissionUnlock("7", true);
        // Restart copies the stored data to a new back-end and drops the caches, so the values
        // below come from the store. Level 8 shows that progress is kept per level.
        _stores.Restart();
        Assert.Equal((3, true, 0, false),
            (state.GetMissionStar("7"), state.IsMissionUnlock("7"), state.GetMissionStar("8"), state.IsMissionUnlock("8")));
    }

    private static ConfigDataManager Tables()
    {
        var config = Place<ConfigDataManager>("ConfigDataManager");
        config.trunks = new List<TruckData> { V("lv1"), V("lv2") };
        // L2 and L2b share location 1 on purpose, so that a lookup by location has to choose.
        config.levelDatas = new List<LevelData>
        {
            new() { id = "L1", location = 0 },
            new() { id = "L2", location = 1 },
            new() { id = "L2b", location = 1 },
        };
        return config;
    }

    [Fact]
    public void The_level_truck_defaults_to_the_first_level_mode_truck()
    {
        var state = Place<DataManager>("DataManager");
        Assert.Equal("", state.currentTruckId);       // no configuration tables: no default, no failure
        Assert.Null(state.currentTruckData);

        // The tables arrive after the state component, so the default must be found when the id is
        // read, not when the component starts.
        var config = Tables();
        Assert.Equal("lv1", state.currentTruckId);
        Assert.Same(config.trunks[0], state.currentTruckData);
        state.currentTruckId = "lv2";
        Assert.Same(config.trunks[1], state.currentTruckData);
        // Unlike the shop catalogue, an unknown id here gives no truck instead of the first one.
        state.currentTruckId = "gone";
        Assert.Null(state.currentTruckData);
    }

    [Theory]
    [InlineData(false, true, "L2", "L2")]
    [InlineData(true, true, "L2", "debug")]
    [InlineData(true, false, "L2", "L2")]       // debug switch without a debug level
    [InlineData(false, true, "none", null)]
    public void The_current_level_is_the_debug_level_while_the_switch_is_on(bool debug, bool debugLevel, string chosen, string? played)
    {
        var state = Place<DataManager>("DataManager");
        var config = Tables();
        config.debug = debug;
        config.debugLevelData = debugLevel ? new LevelData { id = "debug" } : null;
        state.currentLevelId = chosen;
        // The debug level wins only when the switch is on and a debug level is set; otherwise the
        // chosen id is looked up, and "none" matches no level.
        Assert.Equal(played, state.currentLevelData?.id);
    }

    [Fact]
    public void Table_lookups_answer_none_for_what_is_not_there()
    {
        var config = Tables();
        // Of the two levels at location 1 the first in the list is returned.
        Assert.Equal(("L2", "L2", "lv2"), (config.GetLevelData("L2")!.id, config.GetLevelDataByLocation(1)!.id, config.GetTruckData("lv2")!.id));
        Assert.Null(config.GetLevelData("L9"));
        Assert.Null(config.GetLevelDataByLocation(5));
        Assert.Null(config.GetTruckData("LV1"));
    }

    [Fact]
    public void Unlock_all_saves_every_level_without_a_state_component()
    {
        // No DataManager is placed, so the unlock flags have to reach the store without one.
        Tables().UnlockAllMissions();
        Assert.All(new[] { "L1", "L2", "L2b" }, id => Assert.True(SaveStore.GetBool("IsMissionUnlock_" + id)));
    }

    [Fact]
    public void The_configuration_tables_are_kept_across_scene_loads()
    {
        var config = Tables();
        _host.Frame();
        Assert.Same(SceneManager.KeptScene, config.SceneObject.Scene);
        // The two trucks set in Tables are still there after a frame, so nothing that ran in it
        // reloaded the lists.
        Assert.Equal(2, config.trunks.Count);
    }
}

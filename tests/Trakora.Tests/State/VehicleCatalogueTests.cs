/*
 * Checks the vehicle catalogues at both ends: the files shipped under assets must load without a
 * log entry and keep the shop's rules, and faulty input must be reported without throwing. Shipped
 * loads a real file for the first kind. The second kind feeds text to VehicleCatalogue.Parse, or
 * paths to LoadFile and ConfigDataManager.LoadLevels. Text that cannot be read as a whole gives an
 * empty list and an error, while a single bad record is dropped with a warning and the rest is
 * kept.
 */
using Trakora.Engine;
using Trakora.Foundation.State;

namespace Trakora.Tests.State;

[Collection(SavedStoresCollection.Name)]
public class VehicleCatalogueTests
{
    /// <summary>
    /// Loads a file from the assets folder beside the test binaries. An entry in the log fails the
    /// calling test, so shipped files may not rely on the lenient handling of bad records.
    /// </summary>
    private static List<TruckData> Shipped(string relative)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", relative);
        Assert.True(File.Exists(path), "missing " + path);
        using var log = Log.Capture();
        var list = VehicleCatalogue.LoadFile(path);
        Assert.Empty(log.Entries);
        return list;
    }

    /// <summary>
    /// The counts are minimums, so vehicles can be added without changing the test.
    /// </summary>
    public static TheoryData<string, int> ShippedFiles => new()
    {
        { VehicleCatalogue.TrucksPath, 6 },
        { VehicleCatalogue.CarsPath, 3 },
        { ConfigDataManager.LevelTrucksPath, 1 },
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_catalogues_are_complete_and_fit_the_shop_bars(string file, int atLeast)
    {
        var list = Shipped(file);
        Assert.True(list.Count >= atLeast, $"{file}: {list.Count} vehicles");
        // Ids are compared by exact characters, as the lookups do, so two ids differing only in
        // case count as different.
        Assert.Equal(list.Count, list.Select(v => v.id).Distinct(StringComparer.Ordinal).Count());
        foreach (var v in list)
        {
            Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", v.title);
            Assert.False(string.IsNullOrEmpty(v.truckType), v.id);
            Assert.False(string.IsNullOrEmpty(v.vehicleTemplate), v.id);
            Assert.False(string.IsNullOrEmpty(v.showTemplate), v.id);
            foreach (var t in Enum.GetValues<TruckData.ValueType>())
            {
                // Zero fails as well as a value above the bar's maximum: with 400 as the top for
                // horsePower, both 0 and 401 would be refused.
                var value = v.TruckValue(t);
                Assert.True(value > 0f && value <= TruckData.ValueTypeMaxValue(t), $"{v.id} {t} = {value}");
            }
            Assert.InRange(v.xpAddition, 0f, 1f);
        }
    }

    [Fact]
    public void The_truck_career_starts_free_and_climbs()
    {
        var trucks = Shipped(VehicleCatalogue.TrucksPath);
        // The first entry is what an unknown or missing saved id falls back to, so it has to be
        // free and unlocked from the start.
        var first = trucks[0];
        Assert.True(first.payValue <= 0 && first.unlockLevel <= 0, "a new player must own the fallback truck");
        Assert.Contains(trucks, t => t.truckSize == TruckData.TruckSize.Big);
        Assert.Contains(trucks, t => t.payType == TruckData.PayType.Coin);
        // OrderBy is stable, so trucks with the same unlock level keep their file order. The
        // comparison therefore asks for levels that do not fall, not for levels that rise each
        // time.
        var byLevel = trucks.OrderBy(t => t.unlockLevel).ToList();
        Assert.Equal(trucks.Select(t => t.id), byLevel.Select(t => t.id));
        for (int i = 1; i < trucks.Count; i++)
        {
            // The load must grow with each truck, while the experience bonus may stay the same.
            Assert.True(trucks[i].LoadCapacity > trucks[i - 1].LoadCapacity, trucks[i].id + " carries no more than the truck before");
            Assert.True(trucks[i].xpAddition >= trucks[i - 1].xpAddition, trucks[i].id);
        }
        // Prices are compared among the trucks sold for money only; a coin price in between is in
        // another currency and says nothing about the order.
        var forMoney = trucks.Where(t => t.payType == TruckData.PayType.Money).ToList();
        for (int i = 1; i < forMoney.Count; i++)
            Assert.True(forMoney[i].payValue > forMoney[i - 1].payValue, forMoney[i].id + " is not dearer than the truck before");
    }

    [Fact]
    public void Every_private_car_must_be_bought()
    {
        // Free driving opens only once a car has been bought.
        Assert.All(Shipped(VehicleCatalogue.CarsPath), c => Assert.True(c.payValue > 0, c.id));
    }

    /// <summary>
    /// "Gold" is not a PayType, which makes the whole text unreadable: an error and no vehicles. A
    /// maxFuel of 0 is readable but unusable, so only that record goes, with a warning. Of two
    /// records with the same id one is kept.
    /// </summary>
    [Theory]
    [InlineData("not json", 0, "cannot be read", LogLevel.Error)]
    [InlineData("{\"id\":\"a\"}", 0, "cannot be read", LogLevel.Error)]
    [InlineData("[{\"id\":\"a\"},{\"id\":\"a\"}]", 1, "repeats the id \"a\"", LogLevel.Warning)]
    [InlineData("[{\"title\":\"x\"},{\"id\":\"b\"}]", 1, "entry 0 has no id", LogLevel.Warning)]
    [InlineData("[{\"id\":\"a\",\"maxFuel\":0}]", 0, "has no tank", LogLevel.Warning)]
    [InlineData("[null,{\"id\":\"b\"}]", 1, "entry 0 is empty", LogLevel.Warning)]
    [InlineData("[{\"id\":\"a\",\"payType\":\"Gold\"}]", 0, "cannot be read", LogLevel.Error)]
    public void Faulty_catalogue_text_is_reported_and_left_out(string json, int kept, string message, LogLevel level)
    {
        using var log = Log.Capture();
        var list = VehicleCatalogue.Parse(json, "test.json");
        Assert.Equal(kept, list.Count);
        Assert.True(log.Contains(message, level), string.Join(" | ", log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void A_record_gets_the_asset_defaults_for_fields_it_leaves_out()
    {
        // A record without a price costs 10000, so a free vehicle has to state its price.
        var v = Assert.Single(VehicleCatalogue.Parse("[{\"id\":\"a\",\"payType\":\"Coin\",\"truckSize\":\"Big\"}]", "test.json"));
        Assert.Equal((10000, TruckData.PayType.Coin, TruckData.TruckSize.Big, 100f, 100f, 8f, 1.5f),
            (v.payValue, v.payType, v.truckSize, v.maxFuel, v.maxHealth, v.fuelPerKM, v.LoadCapacity));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_catalogue_and_an_error()
    {
        using var log = Log.Capture();
        // The folder itself does not exist either, and LoadFile must still return a list instead
        // of throwing.
        Assert.Empty(VehicleCatalogue.LoadFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "trucks.json")));
        Assert.True(log.Contains("cannot be opened", LogLevel.Error));
    }

    [Theory]
    [InlineData(null, 0, null)]                                            // no level table shipped: no levels, no message
    [InlineData("[{\"id\":\"L1\",\"location\":0,\"sceneName\":\"Level1\"},{\"title\":\"x\"}]", 1, "without an id")]
    [InlineData("{broken", 0, "cannot be read")]
    public void Level_tables_are_read_leniently(string? text, int levels, string? message)
    {
        // The unique name keeps simultaneous runs apart. In the null row the file is never
        // written, so the path leads nowhere.
        var path = Path.Combine(Path.GetTempPath(), "trakora-levels-" + Guid.NewGuid().ToString("N") + ".json");
        if (text is not null) File.WriteAllText(path, text);
        try
        {
            using var log = Log.Capture();
            var list = ConfigDataManager.LoadLevels(path);
            Assert.Equal(levels, list.Count);
            if (message is null) Assert.Empty(log.Entries);
            else Assert.True(log.Contains(message), string.Join(" | ", log.Entries.Select(e => e.Message)));
        }
        finally
        {
            // File.Delete does nothing when the file is not there, so the null row needs no case
            // of its own.
            File.Delete(path);
        }
    }
}

namespace Trakora.World.Chunks;

/// <summary>Base of every named place of the road network: an id and the Chinese name shown on signs and on the minimap.</summary>
public class LocationData
{
    public int id;
    public string name = "";

    /// <summary>The database this record was loaded into (set by <see cref="RoadNetworkDB.Attach"/>); not stored.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public RoadNetworkDB? Database { get; set; }
}

/// <summary>A city: its transcription, size, and the centres, booths and spawn chunks that belong to it.</summary>
public sealed class CityData : LocationData
{
    public enum CitySize { Small = 0, Medium = 1, Large = 2 }

    /// <summary>Latin transcription shown under the name on road signs.</summary>
    public string pinyin = "";
    public int[] logisticsCenterIds = [];
    public int[] tollBoothIds = [];
    /// <summary>Ids of the chunks where a vehicle may start in this city, in order.</summary>
    public int[] spawnChunckIds = [];
    public CitySize size;

    /// <summary>0.6, 0.8 or 1.0 for Small, Medium and Large.</summary>
    public float fontScaler => size switch
    {
        CitySize.Small => 0.6f,
        CitySize.Medium => 0.8f,
        _ => 1.0f,
    };

    /// <summary>
    /// The built chunks of <see cref="spawnChunckIds"/> in order, each found through <paramref name="getChunck"/>
    /// (the chunk builder's lookup; -1 gives an empty entry). Null (no array at all) when the id list is empty.
    /// </summary>
    public T?[]? GetSpawnChuncks<T>(Func<int, T?> getChunck) where T : class
    {
        if (spawnChunckIds.Length == 0) return null;
        var result = new T?[spawnChunckIds.Length];
        for (int i = 0; i < spawnChunckIds.Length; i++)
            result[i] = spawnChunckIds[i] == -1 ? null : getChunck(spawnChunckIds[i]);
        return result;
    }
}

/// <summary>A logistics centre (freight station).</summary>
public sealed class LogisticsCenterData : LocationData
{
    /// <summary>The first city whose <c>logisticsCenterIds</c> lists this centre, or null.</summary>
    public CityData? city => Database?.GetLogisticsCenterCity(id);
}

/// <summary>A toll booth where a highway leaves a city.</summary>
public sealed class TollBoothData : LocationData
{
    /// <summary>The first city whose <c>tollBoothIds</c> lists this booth, or null.</summary>
    public CityData? city => Database?.GetTollBoothCity(id);
}

/// <summary>A service area along a highway.</summary>
public sealed class ServiceAreaData : LocationData { }

/// <summary>Declared place kind; the database holds no array of it.</summary>
public sealed class GasStationData : LocationData { }

/// <summary>Declared place kind; the database holds no array of it.</summary>
public sealed class FourSData : LocationData { }

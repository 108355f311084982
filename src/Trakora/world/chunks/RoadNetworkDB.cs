using System.Text.Json;

namespace Trakora.World.Chunks;

/// <summary>
/// The road network of the game scene: every cell of the chunk world, the chunk themes and the named places.
/// Read-only at run time; loaded from assets/roads/road_network.json.
/// </summary>
public sealed class RoadNetworkDB
{
    /// <summary>World units per grid unit: a cell position of 1 is 500 world units.</summary>
    public const int GridUnit = 500;

    /// <summary>File name of the network under assets/roads.</summary>
    public const string FileName = "road_network.json";

    public LogisticsCenterData[] logisticsCenterDatas = [];
    public TollBoothData[] tollBoothDatas = [];
    public ServiceAreaData[] serviceAreaDatas = [];
    public CityData[] cityDatas = [];
    public ChunckThemeData[] chunckThemeDatas = [];
    public ChunckSlotData[] slotDatas = [];
    public ChunckData[] chunckDatas = [];

    /// <summary>Number of slots (joints) a cell of the type has: Road_X 4, Road_T 3, every other 2.</summary>
    public static int SlotCountOf(ChunckType type) => type switch
    {
        ChunckType.Road_X => 4,
        ChunckType.Road_T => 3,
        _ => 2,
    };

    /// <summary>Id of the default theme of a chunk type (100 × type).</summary>
    public static int DefaultThemeIdOf(ChunckType type) => 100 * (int)type;

    /// <summary>Orders the themes by id, ascending (stable for equal ids).</summary>
    public void Sort()
    {
        chunckThemeDatas = chunckThemeDatas.OrderBy(t => t.id).ToArray();
    }

    // Lookups by id: none for -1 (without a search), otherwise the first record with that id, or none.
    public CityData? GetCityData(int id) => Find(cityDatas, id, c => c.id);
    public TollBoothData? GetTollBoothData(int id) => Find(tollBoothDatas, id, c => c.id);
    public ServiceAreaData? GetServiceAreaData(int id) => Find(serviceAreaDatas, id, c => c.id);
    public LogisticsCenterData? GetLogisticsCenterDatas(int id) => Find(logisticsCenterDatas, id, c => c.id);
    public ChunckThemeData? GetChunckThemeData(int id) => Find(chunckThemeDatas, id, c => c.id);

    /// <summary>The first city whose <c>tollBoothIds</c> contains the id, or none.</summary>
    public CityData? GetTollBoothCity(int tollBoothId)
    {
        foreach (var c in cityDatas)
            if (Array.IndexOf(c.tollBoothIds, tollBoothId) >= 0) return c;
        return null;
    }

    /// <summary>The first city whose <c>logisticsCenterIds</c> contains the id, or none.</summary>
    public CityData? GetLogisticsCenterCity(int logisticsCenterId)
    {
        foreach (var c in cityDatas)
            if (Array.IndexOf(c.logisticsCenterIds, logisticsCenterId) >= 0) return c;
        return null;
    }

    /// <summary>The chunk record at that index of <c>chunckDatas</c> (a chunk's id is its index); none for -1 or out of range.</summary>
    public ChunckData? GetChunckData(int id) => id >= 0 && id < chunckDatas.Length ? chunckDatas[id] : null;

    private static T? Find<T>(T[] items, int id, Func<T, int> idOf) where T : class
    {
        if (id == -1) return null;
        foreach (var item in items)
            if (idOf(item) == id) return item;
        return null;
    }

    /// <summary>Replaces missing arrays by empty ones and links every record to this database (for its read-only members).</summary>
    public RoadNetworkDB Attach()
    {
        logisticsCenterDatas ??= [];
        tollBoothDatas ??= [];
        serviceAreaDatas ??= [];
        cityDatas ??= [];
        chunckThemeDatas ??= [];
        slotDatas ??= [];
        chunckDatas ??= [];
        logisticsCenterDatas = logisticsCenterDatas.Where(x => x != null).ToArray();
        tollBoothDatas = tollBoothDatas.Where(x => x != null).ToArray();
        serviceAreaDatas = serviceAreaDatas.Where(x => x != null).ToArray();
        cityDatas = cityDatas.Where(x => x != null).ToArray();
        chunckThemeDatas = chunckThemeDatas.Where(x => x != null).ToArray();
        slotDatas = slotDatas.Where(x => x != null).ToArray();
        chunckDatas = chunckDatas.Where(x => x != null).ToArray();
        foreach (var p in logisticsCenterDatas) { p.name ??= ""; p.Database = this; }
        foreach (var p in tollBoothDatas) { p.name ??= ""; p.Database = this; }
        foreach (var p in serviceAreaDatas) { p.name ??= ""; p.Database = this; }
        foreach (var c in cityDatas)
        {
            c.name ??= "";
            c.pinyin ??= "";
            c.logisticsCenterIds ??= [];
            c.tollBoothIds ??= [];
            c.spawnChunckIds ??= [];
            c.Database = this;
        }
        foreach (var t in chunckThemeDatas) t.path ??= "";
        foreach (var ch in chunckDatas)
        {
            ch.neighborChuncks ??= [];
            ch.neighborSlots ??= [];
            ch.nearestCities ??= [];
            ch.slotIds ??= [];
            ch.guideCameras = (ch.guideCameras ?? []).Where(g => g != null).ToArray();
            ch.Database = this;
        }
        return this;
    }

    /// <summary>Reads a network from its JSON text (numbers in the invariant form).</summary>
    public static RoadNetworkDB FromJson(string json)
    {
        var db = JsonSerializer.Deserialize<RoadNetworkDB>(json, RoadNetworkJson.Options)
            ?? throw new JsonException("road network file holds no object");
        return db.Attach();
    }

    /// <summary>Reads a network file.</summary>
    public static RoadNetworkDB Load(string path) => FromJson(File.ReadAllText(path));

    /// <summary>The network as indented JSON text, ending with a line feed.</summary>
    public string ToJson() => RoadNetworkJson.Serialize(this);
}

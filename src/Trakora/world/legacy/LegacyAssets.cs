using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Foundation.Assets;
using Trakora.World.Environment;

namespace LegacyBuildingSystem;

/// <summary>A city of the legacy road streamer: where its map area lies and which road leads to it.</summary>
public class AssetCity : AssetBase
{
    public int price;
    public double latitude;
    public double longitude;
    public int parkCapacity;
    public int passengerCapacity;
    /// <summary>The map area template is "Maps/Map" + this id.</summary>
    public int mapId = 1;
    public int mapAreaId = 1;
    /// <summary>When set and this city is the start, its own road is laid reversed instead of the destination's.</summary>
    public bool overrideDestinationRoad;
    public AssetRoad road = new();
    public AssetRoadX sideRoad = new();
}

/// <summary>One entry of a city's main road: a road kind and the piece templates it resolves to.</summary>
public class RoadTemplate
{
    public bool reverse;
    public CurvedWorldTrigger.Trigger curvedTrigger;
    public DBRoad.Road road;
    public List<string> roadTemplates = new();
}

/// <summary>One entry of a city's side road.</summary>
public class RoadTemplateX
{
    public bool reverse;
    public DBRoadX.RoadX road;
    public List<string> roadTemplates = new();
}

/// <summary>The main road to a city: the highway junctions at both ends and the road kinds between them.</summary>
public class AssetRoad
{
    public bool highwayEnterReverse;
    public DBHighwayConnection.HighwayConnection highwayEnter;
    public bool highwayExitReverse;
    public DBHighwayConnection.HighwayConnection highwayExit;
    public List<RoadTemplate> roads = new();

    /// <summary>
    /// The main road's entries: the enter junction, one entry per road kind (templates from the road database), the
    /// exit junction and a last entry of the database's first stored kind; with <paramref name="reverse"/> the middle
    /// entries run the other way round.
    /// </summary>
    public List<RoadTemplate> GetRoads(bool reverse)
    {
        var roadDb = RM.GetRoadDB();
        var hwDb = RM.GetHighwayConnectionDB();
        string enter = hwDb?.Find(highwayEnter)?.resourceName ?? "";
        string exit = hwDb?.Find(highwayExit)?.resourceName ?? "";
        var list = new List<RoadTemplate>();
        foreach (var r in roads)
        {
            var t = new RoadTemplate { road = r.road, reverse = r.reverse, curvedTrigger = r.curvedTrigger };
            var names = roadDb?.Find(r.road)?.resourceNames ?? [];
            t.roadTemplates.AddRange(names);
            if (r.reverse) t.roadTemplates.Reverse();
            list.Add(t);
        }
        if (reverse)
        {
            list.Reverse();
            foreach (var t in list) t.roadTemplates.Reverse();
        }
        list.Insert(0, new RoadTemplate { reverse = highwayEnterReverse, roadTemplates = { enter } });
        list.Add(new RoadTemplate { reverse = highwayExitReverse, roadTemplates = { exit } });
        var last = new RoadTemplate();
        if (roadDb is not null && roadDb.db.Length > 0)
        {
            last.road = roadDb.db[0].value;
            last.roadTemplates.AddRange(roadDb.db[0].resourceNames);
            if (reverse) last.roadTemplates.Reverse();
        }
        list.Add(last);
        Log.Debug("GetRoads count = " + list.Count);
        return list;
    }
}

/// <summary>The side road from a highway junction to a city's map area.</summary>
public class AssetRoadX
{
    public bool connectionEnterReverse;
    public DBConnectionPoint.ConnectionPoint connectionEnter;
    public bool connectionExitReverse;
    public DBConnectionPoint.ConnectionPoint connectionExit;
    public RoadTemplateX[] roads = [];

    /// <summary>The side road's entries: the enter connection, one per road kind, the exit connection.</summary>
    public List<RoadTemplateX> GetRoads()
    {
        var xDb = RM.GetRoadXDB();
        var cpDb = RM.GetConnectionPointDB();
        var list = new List<RoadTemplateX>
        {
            new() { reverse = connectionEnterReverse, roadTemplates = { cpDb?.Find(connectionEnter)?.resourceName ?? "" } },
        };
        foreach (var r in roads)
        {
            var t = new RoadTemplateX { road = r.road, reverse = r.reverse };
            t.roadTemplates.AddRange(xDb?.Find(r.road)?.resourceNames ?? []);
            if (r.reverse) t.roadTemplates.Reverse();
            list.Add(t);
        }
        list.Add(new RoadTemplateX { reverse = connectionExitReverse, roadTemplates = { cpDb?.Find(connectionExit)?.resourceName ?? "" } });
        return list;
    }
}

/// <summary>The main-road database: piece templates per road kind.</summary>
public class DBRoad : Component
{
    public enum Road
    {
        Standard_3x3 = 0, Factory_3x3 = 1, Tunnel_3x3 = 2, Bridge_3x3 = 3, Train_3x3 = 4, Airport_3x3 = 5, Mountain_3x3 = 6,
        Skyscraper_3x3 = 7, City_Stadium_3x3 = 8, City_Skyscraper_3x3 = 9, City_Bridge_3x3 = 10, Toll = 11, GasStation = 12,
        Hotel = 13, Restaurant = 14, PoliceControl = 15, RestArea1 = 16, RestArea2 = 17, Standard_2x2 = 18,
        Standard_2x2_Construction = 19, Connection_1to2 = 20, Connection_2to1 = 21, Connection_2to3 = 22, Connection_3to2 = 23,
    }
    public class Entry { public Road value; public string[] resourceNames = []; }
    public Entry[] db = [];
    public Entry? Find(Road r) => db.FirstOrDefault(e => e.value == r);
    /// <summary>Sorts the entries by kind, ascending (run when the database is authored).</summary>
    public void Sort() => db = db.OrderBy(e => e.value).ToArray();
}

/// <summary>The side-road database: piece templates per side-road kind.</summary>
public class DBRoadX : Component
{
    public enum RoadX
    {
        R1_Curve = 0, R2_Cliff = 1, R3_Harbour = 2, R4_Bridge = 3, R4_Bridge2 = 4, R5_Train = 5, R6_Intersection = 6,
        R7_Uphill_Houses = 7, R7_Uphill_Field = 8, R8_Downhill = 9, R8_Downhill_Houses = 10, R9_GasStation = 11,
        R9_GasStation_Field = 12, R10_City_Metro = 13, R11_City_TwoSide = 14, R12_City_Temple = 15,
        Transition_1Side = 150, Transition_2Side = 151, Connection_Forest = 152,
    }
    public class Entry { public RoadX value; public string[] resourceNames = []; }
    public Entry[] db = [];
    public Entry? Find(RoadX r) => db.FirstOrDefault(e => e.value == r);
    public void Sort() => db = db.OrderBy(e => e.value).ToArray();
}

/// <summary>The highway junction database.</summary>
public class DBHighwayConnection : Component
{
    public enum HighwayConnection { OneSide = 0, Bridge = 1, Bridge_TwoSide = 2 }
    public class Entry { public HighwayConnection value; public string resourceName = ""; }
    public Entry[] db = [];
    public Entry? Find(HighwayConnection v) => db.FirstOrDefault(e => e.value == v);
}

/// <summary>The side-road connection database.</summary>
public class DBConnectionPoint : Component
{
    public enum ConnectionPoint { Circle = 0, Transition_1Side = 1, Transition_2Side = 2, Forest = 3, Intersection = 4 }
    public class Entry { public ConnectionPoint value; public string resourceName = ""; }
    public Entry[] db = [];
    public Entry? Find(ConnectionPoint v) => db.FirstOrDefault(e => e.value == v);
}

/// <summary>Resource paths of the legacy road streamer's databases, piece templates, cities and textures.</summary>
public static class RM
{
    public const string RoadDBPath = "Roads/RoadDBs/RoadDB";
    public const string RoadXDBPath = "Roads/RoadDBs/RoadXDB";
    public const string HighwayConnectionDBPath = "Roads/RoadDBs/HighwayConnectionDB";
    public const string ConnectionPointDBPath = "Roads/RoadDBs/ConnectionPointDB";
    public const string RoadFolder = "Roads/RoadPrefabs/_Roads/";
    public const string RoadXFolder = "Roads/RoadPrefabs/_xRoads/";
    public const string HighwayConnectionFolder = "Roads/RoadPrefabs/_HighwayConnections/";
    public const string ConnectionPointFolder = "Roads/RoadPrefabs/_ConnectionPoints/";
    public const string MapFolder = "Maps/Map";

    /// <summary>The city assets of the "Cities" folder (authored in <see cref="LegacyContent"/>).</summary>
    public static Func<IReadOnlyList<AssetCity>> CitySource = LegacyContent.Cities;

    public static DBRoad? GetRoadDB() => LoadDb<DBRoad>(RoadDBPath);
    public static DBRoadX? GetRoadXDB() => LoadDb<DBRoadX>(RoadXDBPath);
    public static DBHighwayConnection? GetHighwayConnectionDB() => LoadDb<DBHighwayConnection>(HighwayConnectionDBPath);
    public static DBConnectionPoint? GetConnectionPointDB() => LoadDb<DBConnectionPoint>(ConnectionPointDBPath);

    public static SceneObject? GetRoadTemplate(string name) => Resources.Load(RoadFolder + name);
    public static SceneObject? GetRoadXTemplate(string name) => Resources.Load(RoadXFolder + name);
    public static SceneObject? GetHighwayConnectionTemplate(string name) => Resources.Load(HighwayConnectionFolder + name);
    public static SceneObject? GetConnectionPointTemplate(string name) => Resources.Load(ConnectionPointFolder + name);
    public static SceneObject? GetMap(int mapId) => Resources.Load(MapFolder + mapId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static IReadOnlyList<AssetCity> GetCities() => CitySource();

    public static Texture2D? GetSkinTexture(string folder, string id) => LoadTexture("Vehicles/VehicleSkinTextures/" + folder + "/" + folder + id);
    public static Texture2D? GetFlag(string countryCode) => LoadTexture("Textures/Flag/" + countryCode);
    public static Texture2D? GetSignBoard(string countryCode) => LoadTexture("Textures/SignBoard/" + countryCode);

    private static Texture2D? LoadTexture(string path)
    {
        // Only simple names reach the file system: a code with a path separator or ".." names nothing.
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\')) return null;
        string file = path + ".png";
        return Resources.AssetExists(file) ? Texture2D.LoadAsset(file) : null;
    }

    private static T? LoadDb<T>(string path) where T : Component
    {
        LegacyContent.Register();
        return Resources.Load(path)?.GetComponent<T>();
    }
}

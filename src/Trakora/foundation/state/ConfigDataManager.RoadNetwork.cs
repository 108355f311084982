using System.Collections;
using Trakora.Engine;
using Trakora.World.Chunks;

namespace Trakora.Foundation.State;

/// <summary>The road-network part of the configuration tables: id lookups, and the points of a city's spawn chunks.</summary>
public partial class ConfigDataManager
{
    /// <summary>Path of the shipped network under the assets folder.</summary>
    public const string RoadNetworkPath = "roads/" + RoadNetworkDB.FileName;

    /// <summary>Longest wait of the spawn-point routine for its environments, in seconds of frame time.</summary>
    public const float SpawnPointWaitLimit = 20f;

    private RoadNetworkDB? _roadNetworkDb;

    /// <summary>The road network (the shipped one unless a scene or a test sets another).</summary>
    public RoadNetworkDB roadNetworkDb
    {
        get => _roadNetworkDb ??= LoadShippedNetwork();
        set => _roadNetworkDb = value;
    }

    /// <summary>The shipped network, or an empty one (logged) when it cannot be read.</summary>
    public static RoadNetworkDB LoadShippedNetwork()
    {
        var path = Resources.AssetPath(RoadNetworkPath);
        try
        {
            return RoadNetworkDB.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"**** road network {path} cannot be read: {e.Message}");
            return new RoadNetworkDB().Attach();
        }
    }

    public CityData? GetCityData(int id) => roadNetworkDb.GetCityData(id);
    public TollBoothData? GetTollBoothData(int id) => roadNetworkDb.GetTollBoothData(id);
    public ServiceAreaData? GetServiceAreaData(int id) => roadNetworkDb.GetServiceAreaData(id);
    public LogisticsCenterData? GetLogisticsCenterDatas(int id) => roadNetworkDb.GetLogisticsCenterDatas(id);
    public ChunckThemeData? GetChunckThemeData(int id) => roadNetworkDb.GetChunckThemeData(id);
    public CityData? GetTollBoothCity(int tollBoothId) => roadNetworkDb.GetTollBoothCity(tollBoothId);
    public CityData? GetLogisticsCenterCity(int logisticsCenterId) => roadNetworkDb.GetLogisticsCenterCity(logisticsCenterId);

    /// <summary>The built chunks of a city's spawn list (empty entries for ids that name no chunk), or none.</summary>
    private static Chunck?[]? SpawnChuncksOf(CityData? city)
    {
        var builder = BuildingManager.Instance;
        if (city is null) return null;
        return city.GetSpawnChuncks<Chunck>(id => builder?.GetChunck(id));
    }

    /// <summary>The route start point of each spawn chunk, in chunk order; none without spawn chunks.</summary>
    public Transform?[]? GetNavStartPoints(int cityId)
        => SpawnChuncksOf(GetCityData(cityId))?.Select(c => c is null ? null : c.navStart).ToArray();

    /// <summary>The route stop point of each spawn chunk, in chunk order; none without spawn chunks.</summary>
    public Transform?[]? GetNavStopPoints(int cityId)
        => SpawnChuncksOf(GetCityData(cityId))?.Select(c => c is null ? null : c.navStop).ToArray();

    /// <summary>Turns each spawn chunk on and returns the spawn points at once (empty where an environment has none yet).</summary>
    public Transform?[]? GetSpawnPoints(int cityId)
    {
        var chunks = SpawnChuncksOf(GetCityData(cityId));
        if (chunks is null) return null;
        var result = new Transform?[chunks.Length];
        for (int i = 0; i < chunks.Length; i++)
        {
            var c = chunks[i];
            if (c is null) continue;
            c.SetEnable(true);
            result[i] = c.spawnPoint;
            if (result[i] is null)
                Log.Error(string.Format("积木id = {0} tid = {1} 没有配置出生点", c.data?.id, c.data?.themeId));
        }
        return result;
    }

    /// <summary>The spawn points the last spawn-point routine handed back.</summary>
    public Transform?[]? LastSpawnPoints { get; private set; }

    /// <summary>
    /// Turns a city's spawn chunks on, waits frame by frame until every one holds its environment, and hands back
    /// (as its last yielded value, a <see cref="CoroutineResult"/>) the spawn point of each chunk in chunk order.
    /// Ends without a result for an unknown city or one without spawn chunks. Gives up, with a log line, after
    /// <see cref="SpawnPointWaitLimit"/> seconds and hands back what has loaded by then.
    /// </summary>
    public IEnumerator GetSpawnPointAction(int cityId)
    {
        LastSpawnPoints = null;
        var city = GetCityData(cityId);
        var chunks = SpawnChuncksOf(city);
        if (city is null || chunks is null) yield break;
        foreach (var c in chunks) c?.SetEnable(true);
        var result = new Transform?[chunks.Length];
        float waited = 0;
        while (true)
        {
            bool done = true;
            for (int i = 0; i < chunks.Length; i++)
            {
                var c = chunks[i];
                if (c is null) continue;   // an id naming no chunk never loads anything
                if (!c.EnvRef) done = false;
                else result[i] = c.spawnPoint;
            }
            yield return new WaitForEndOfFrame();
            if (done) break;
            waited += Time.DeltaTime;
            if (waited > SpawnPointWaitLimit)
            {
                Log.Error($"spawn points of city {cityId}: environments still missing after {SpawnPointWaitLimit:0} s, going on without them");
                break;
            }
        }
        LastSpawnPoints = result;
        yield return new CoroutineResult(result);
    }
}

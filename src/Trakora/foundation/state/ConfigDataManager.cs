using System.Text.Json;
using Trakora.Engine;
using Veltra.Template;

namespace Trakora.Foundation.State;

/// <summary>
/// The configuration tables read at run time: the level mode's levels and trucks, the debug slots, the level
/// list's pictures and the named sound clips, with lookups by id. Kept across scene loads from its start, so
/// the tables stay available in every later scene. The road-network database and its lookups are added to
/// this class beside the road-network code.
/// </summary>
public partial class ConfigDataManager : SingletonComponent<ConfigDataManager>
{
    public const string LevelsPath = "data/levels.json";
    public const string LevelTrucksPath = "data/level-trucks.json";

    public DebugDB debugDb = new();
    /// <summary>When <see cref="debug"/> is set and this is present, the level mode plays it whatever was chosen.</summary>
    public LevelData? debugLevelData;
    public bool debug;
    /// <summary>Resource paths of the level list's star pictures.</summary>
    public List<string> stars = new() { "textures/hud/star_on.png", "textures/hud/star_off.png" };
    /// <summary>Resource paths of the level list's cell backgrounds.</summary>
    public List<string> cellBgs = new() { "textures/hud/cell_open.png", "textures/hud/cell_locked.png" };
    /// <summary>All levels in display order.</summary>
    public List<LevelData> levelDatas = new();
    /// <summary>The level mode's trucks; the first is the default of <see cref="DataManager.currentTruckId"/>.</summary>
    public List<TruckData> trunks = new();

    protected override void Awake()
    {
        base.Awake();
        if (levelDatas.Count == 0) levelDatas = LoadLevels(Resources.AssetPath(LevelsPath));
        if (trunks.Count == 0)
        {
            var path = Resources.AssetPath(LevelTrucksPath);
            if (File.Exists(path)) trunks = VehicleCatalogue.LoadFile(path);
        }
    }

    protected override void Start()
    {
        if (Application.IsPlaying) DontDestroyOnLoad(SceneObject);
    }

    /// <summary>The level-mode truck with that id, or none.</summary>
    public TruckData? GetTruckData(string id)
    {
        foreach (var t in trunks)
            if (t is not null && string.Equals(t.id, id, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>The level with that id, or none.</summary>
    public LevelData? GetLevelData(string id)
    {
        foreach (var l in levelDatas)
            if (l is not null && string.Equals(l.id, id, StringComparison.Ordinal)) return l;
        return null;
    }

    /// <summary>The first level with that number, or none.</summary>
    public LevelData? GetLevelDataByLocation(int location)
    {
        foreach (var l in levelDatas)
            if (l is not null && l.location == location) return l;
        return null;
    }

    /// <summary>Saves every level as unlocked (free for a debug button).</summary>
    public void UnlockAllMissions()
    {
        foreach (var l in levelDatas)
            if (l is not null) DataManager.SaveMissionUnlock(l.id, true);
    }

    /// <summary>
    /// Reads a level table (a JSON array of level records). A missing file gives no levels without a message
    /// (the level mode is optional content); an unreadable one gives no levels and an error line.
    /// </summary>
    public static List<LevelData> LoadLevels(string path)
    {
        if (!File.Exists(path)) return new List<LevelData>();
        try
        {
            var raw = JsonSerializer.Deserialize<List<LevelData?>>(File.ReadAllText(path), VehicleCatalogue.JsonOptions);
            var result = new List<LevelData>();
            if (raw is null) return result;
            foreach (var l in raw)
            {
                if (l is null || string.IsNullOrEmpty(l.id)) { Log.Warning($"**** level table {path}: an entry without an id is left out"); continue; }
                l.title ??= ""; l.sceneName ??= ""; l.tip ??= ""; l.levelTemplate ??= "";
                result.Add(l);
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"**** level table {path} cannot be read: {e.Message}");
            return new List<LevelData>();
        }
    }
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.Assets;
using Trakora.Foundation.State;
using Trakora.World.Chunks;

namespace Trakora.Tests.World;

/// <summary>Networks and a built world for the chunk tests.</summary>
internal static class WorldFixtures
{
    private static RoadSkeletonDB? _skeletons;
    private static RoadNetworkDB? _authored;

    public static RoadSkeletonDB Skeletons => _skeletons ??= ChunkSkeletons.LoadShipped();
    public static RoadNetworkDB Authored => _authored ??= RoadNetworkDB.Load(Resources.AssetPath(ConfigDataManager.RoadNetworkPath));

    /// <summary>A generated network: a full grid of straight city cells, <paramref name="w"/> by <paramref name="h"/>.</summary>
    public static RoadNetworkDB Grid(int w, int h, int themeId = 0)
    {
        var db = new RoadNetworkDB
        {
            chunckThemeDatas = RoadNetworkDB_Themes(),
            cityDatas = [new CityData { id = 0, name = "北京", pinyin = "BeiJing", spawnChunckIds = [] }],
        };
        var cells = new List<ChunckData>();
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
                cells.Add(new ChunckData { id = cells.Count, type = ChunckType.Road, themeId = themeId, position = new Vector3(x, 0, z), scale = Vector3.One });
        db.chunckDatas = cells.ToArray();
        return db.Attach();
    }

    private static ChunckThemeData[] RoadNetworkDB_Themes() =>
        Skeletons.themes.Select(t => new ChunckThemeData { id = t.themeId, type = t.type, path = t.path }).ToArray();

    /// <summary>Steps frames until the condition holds; bundle loads run on workers, and each frame waits for them.</summary>
    public static bool Wait(EngineTestHost h, Func<bool> condition) => h.UntilWithWorkers(condition);

    /// <summary>A world built from <paramref name="db"/>: configuration manager, bundle front, chunk builder and a stand-in vehicle.</summary>
    public static (BuildingManager Builder, Transform Vehicle) Build(EngineTestHost h, RoadNetworkDB db, bool withBundles = true, bool warmUp = false)
    {
        BundleObjectManager.ResetNames();
        ChunkSkeletons.WithMeshes = false;
        var config = new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        config.roadNetworkDb = db;
        if (withBundles) new SceneObject("BundleObjectManager").AddComponent<BundleObjectManager>();
        var builder = new SceneObject("World").AddComponent<BuildingManager>();
        ChunkSkeletons.Register(Skeletons, db);
        builder.warmUp = warmUp;
        builder.BuildMap();
        var vehicle = new SceneObject("Vehicle").Transform;
        h.Frame();
        return (builder, vehicle);
    }

    /// <summary>The ids of the enabled chunks.</summary>
    public static HashSet<int> Enabled(BuildingManager b) =>
        b.chuncks.Where(c => c is not null && c.IsEnable).Select(c => c!.data!.id).ToHashSet();

    /// <summary>The ids of the cells within two grid steps of a cell (dx² + dz² ≤ 4).</summary>
    public static HashSet<int> WithinTwoSteps(RoadNetworkDB db, int id)
    {
        var p = db.chunckDatas[id].position;
        return db.chunckDatas.Where(c => (c.position.X - p.X) * (c.position.X - p.X) + (c.position.Z - p.Z) * (c.position.Z - p.Z) <= 4)
            .Select(c => c.id).ToHashSet();
    }
}

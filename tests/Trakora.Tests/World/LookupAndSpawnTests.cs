/*
 * Checks how ConfigDataManager finds road network records by id and how it supplies a city's spawn
 * and navigation points. The lookup cases run against a small hand-made database with deliberate
 * duplicates, while the spawn cases build a chunk world first and then reach the manager through
 * its static Instance. Run drives the spawn point routine as a coroutine and reports both its
 * result and the frames it took, which lets the tests tell an immediate answer from a wait or a
 * timeout.
 */
using System.Collections;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Foundation.State;
using Trakora.World.Chunks;
using Xunit;

namespace Trakora.Tests.World;

[Collection("Engine")]
public sealed class LookupAndSpawnTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();

    public void Dispose()
    {
        // The host goes first, then the static mesh flag returns to true so that the next test
        // doesn't inherit a changed value.
        _h.Dispose();
        ChunkSkeletons.WithMeshes = true;
    }

    /// <summary>Records with doubled ids (the first must win), a record with id -1, and a booth listed by two cities.</summary>
    private static RoadNetworkDB Doubled() => new RoadNetworkDB
    {
        cityDatas =
        [
            new CityData { id = -1, name = "负一" },
            new CityData { id = 3, name = "保定", tollBoothIds = [7], logisticsCenterIds = [2] },
            new CityData { id = 3, name = "保定二", tollBoothIds = [7] },
            new CityData { id = 4, name = "唐山", tollBoothIds = [7, 8], logisticsCenterIds = [2, 5] },
        ],
        tollBoothDatas = [new TollBoothData { id = 7, name = "甲" }, new TollBoothData { id = 7, name = "乙" }, new TollBoothData { id = 8, name = "丙" }],
        serviceAreaDatas = [new ServiceAreaData { id = 0, name = "服务区甲" }, new ServiceAreaData { id = 0, name = "服务区乙" }],
        logisticsCenterDatas = [new LogisticsCenterData { id = 2, name = "中心甲" }, new LogisticsCenterData { id = 2, name = "中心乙" }],
        chunckThemeDatas = [new ChunckThemeData { id = 100, path = "a" }, new ChunckThemeData { id = 100, path = "b" }],
    }.Attach();

    /// <summary>
    /// Gives the manager its database directly, without building chunks, which is enough for plain
    /// lookups.
    /// </summary>
    private ConfigDataManager Config(RoadNetworkDB db)
    {
        var c = new SceneObject("ConfigDataManager").AddComponent<ConfigDataManager>();
        c.roadNetworkDb = db;
        return c;
    }

    /// <summary>
    /// Each value selects one lookup method, so a single theory can cover them all with the same
    /// kind of row.
    /// </summary>
    public enum Lookup { City, TollBooth, ServiceArea, Logistics, Theme, TollBoothCity, LogisticsCity }

    [Theory]
    [InlineData(Lookup.City, 3, "保定")]
    [InlineData(Lookup.City, -1, null)]        // none without a search, even though a record has id -1
    [InlineData(Lookup.City, 9, null)]
    [InlineData(Lookup.TollBooth, 7, "甲")]
    [InlineData(Lookup.TollBooth, -1, null)]
    [InlineData(Lookup.ServiceArea, 0, "服务区甲")]
    [InlineData(Lookup.ServiceArea, 1, null)]
    [InlineData(Lookup.Logistics, 2, "中心甲")]
    [InlineData(Lookup.Logistics, -1, null)]
    [InlineData(Lookup.Theme, 100, "a")]
    [InlineData(Lookup.Theme, 0, null)]
    [InlineData(Lookup.TollBoothCity, 7, "保定")]   // listed by three cities: the first in order
    [InlineData(Lookup.TollBoothCity, 8, "唐山")]
    [InlineData(Lookup.TollBoothCity, 9, null)]
    [InlineData(Lookup.LogisticsCity, 5, "唐山")]
    [InlineData(Lookup.LogisticsCity, 2, "保定")]
    [InlineData(Lookup.LogisticsCity, -1, null)]
    public void Lookups_give_the_first_record_with_the_id_and_none_for_minus_one_or_an_unknown_id(Lookup kind, int id, string? expected)
    {
        var c = Config(Doubled());
        // The null-conditional access turns a missing record into null, which matches the rows
        // that expect none. The last arm serves LogisticsCity, but a newly added enum value would
        // fall into it as well, so give it an arm of its own.
        string? got = kind switch
        {
            Lookup.City => c.GetCityData(id)?.name,
            Lookup.TollBooth => c.GetTollBoothData(id)?.name,
            Lookup.ServiceArea => c.GetServiceAreaData(id)?.name,
            Lookup.Logistics => c.GetLogisticsCenterDatas(id)?.name,
            Lookup.Theme => c.GetChunckThemeData(id)?.path,
            Lookup.TollBoothCity => c.GetTollBoothCity(id)?.name,
            _ => c.GetLogisticsCenterCity(id)?.name,
        };
        Assert.Equal(expected, got);
    }

    /// <summary>Runs a routine to its end on a behaviour; returns its handed-back value.</summary>
    private object? Run(IEnumerator routine, out int frames)
    {
        var host = new SceneObject("runner").AddComponent<Runner>();
        var co = host.StartCoroutine(routine);
        // Fails here if the routine never finishes. A frame count of 0 means that it ended without
        // waiting at all.
        Assert.True(_h.UntilWithWorkers(() => co.IsDone, out frames));
        return co.Result;
    }

    /// <summary>
    /// Has no behaviour of its own; it exists because a coroutine has to be started on a component.
    /// </summary>
    private sealed class Runner : Behaviour { }

    [Fact]
    public void A_city_without_a_record_or_without_spawn_chunks_gives_no_points()
    {
        // City 0 covers the case of a record without spawn chunks, and ids 42 and -1 the case of
        // no record.
        var db = WorldFixtures.Grid(3, 3);   // its one city lists no spawn chunk
        WorldFixtures.Build(_h, db, withBundles: false);
        var config = ConfigDataManager.Instance!;
        Assert.Null(config.GetNavStartPoints(0));
        Assert.Null(config.GetNavStopPoints(0));
        Assert.Null(config.GetSpawnPoints(0));
        Assert.Null(config.GetNavStartPoints(42));
        Assert.Null(Run(config.GetSpawnPointAction(0), out int f1));
        Assert.Null(Run(config.GetSpawnPointAction(-1), out int f2));
        // Both routines must end at once, not sit out the wait limit for points that cannot come.
        Assert.Equal((0, 0), (f1, f2));
        // Asking for points must not leave any chunk switched on as a side effect.
        Assert.Empty(WorldFixtures.Enabled(BuildingManager.Instance!));
    }

    [Fact]
    public void The_spawn_point_routine_turns_the_city_chunks_on_waits_for_their_environments_and_hands_back_their_points_in_order()
    {
        var db = WorldFixtures.Authored;
        var (builder, _) = WorldFixtures.Build(_h, db);
        var config = ConfigDataManager.Instance!;
        var city = db.GetCityData(1)!;
        var result = (Transform?[]?)Run(config.GetSpawnPointAction(city.id), out _);
        Assert.NotNull(result);
        Assert.Equal(city.spawnChunckIds.Length, result!.Length);
        // Result i belongs to spawn chunk i, so callers can match points to chunks by index. The
        // parent check makes sure that the point really lies in that chunk's hierarchy.
        for (int i = 0; i < result.Length; i++)
        {
            var chunk = builder.GetChunck(city.spawnChunckIds[i])!;
            Assert.True(chunk.IsEnable);
            Assert.Same(chunk.spawnPoint, result[i]);
            Assert.True(result[i]!.IsChildOf(chunk.Transform));
        }
        // Read after the routine has finished, since the navigation points are expected to be
        // there once the environments have loaded.
        var starts = config.GetNavStartPoints(city.id)!;
        Assert.Equal(city.spawnChunckIds.Select(id => builder.GetChunck(id)!.navStart), starts);
        Assert.All(starts, Assert.NotNull);

        // Already loaded: one end-of-frame wait.
        Assert.NotNull(Run(config.GetSpawnPointAction(city.id), out int frames));
        Assert.Equal(1, frames);
    }

    [Fact]
    public void The_spawn_point_routine_gives_up_after_a_bounded_wait_with_a_log_line()
    {
        var db = WorldFixtures.Authored;
        var (builder, _) = WorldFixtures.Build(_h, db);
        var config = ConfigDataManager.Instance!;
        var city = db.GetCityData(2)!;
        var broken = builder.GetChunck(city.spawnChunckIds[0])!;
        // Set before the routine enables the chunk, so the load asks for an environment that
        // doesn't exist and the chunk never becomes ready.
        broken.envPath = "Envs/env_never_made";
        using var log = Log.Capture();
        var result = (Transform?[]?)Run(config.GetSpawnPointAction(city.id), out int frames);
        Assert.NotNull(result);
        // A timeout still hands back the whole array: the failed chunk leaves null in its slot and
        // the others keep theirs. Callers therefore have to check each entry, not just the array.
        Assert.Null(result![0]);
        Assert.NotNull(result[1]);
        // Frames times the frame length gives simulated seconds. The lower bound shows that the
        // routine used its full wait, and the upper one that it stopped within a second after it.
        Assert.InRange(frames * _h.FrameSeconds, ConfigDataManager.SpawnPointWaitLimit, ConfigDataManager.SpawnPointWaitLimit + 1);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("spawn points of city 2"));
    }
}

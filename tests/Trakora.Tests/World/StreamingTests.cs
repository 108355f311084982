/*
 * Checks which chunks of a map are enabled as a vehicle moves over it, and how each chunk's
 * environment loads and goes with it. The tests build a map through WorldFixtures, place the
 * vehicle or switch a chunk by hand, then compare the enabled ids and the environments found under
 * the chunks with what the grid calls for. Environments arrive some frames after they are asked
 * for, so tests that need one step the engine host until it is there. Tests that only look at the
 * grid build without bundles.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.World.Chunks;
using Xunit;

namespace Trakora.Tests.World;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// ChunkSkeletons.WithMeshes is static and shared between them.
/// </summary>
[Collection("Engine")]
public sealed class StreamingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts a host of
    /// its own.
    /// </summary>
    private readonly EngineTestHost _h = EngineTestHost.Start();

    public void Dispose()
    {
        _h.Dispose();
        // The flag is static and outlives the host, so it is put back for whichever test runs
        // next.
        ChunkSkeletons.WithMeshes = true;
    }

    public static TheoryData<string> Networks => new() { "generated", "authored" };

    /// <summary>A route of joined chunks through the network, at least <paramref name="length"/> long.</summary>
    private static List<int> Route(RoadNetworkDB db, string which, int length)
    {
        // Ids run row by row, so column 4 of row z is z * 9 + 4: a length of 21 gives 4, 13, 22
        // and so on up to 184.
        if (which == "generated")
            return Enumerable.Range(0, length).Select(z => z * 9 + 4).ToList();   // up the middle column of a 9-wide grid
        // The authored network: the shortest way from 北京's logistics chunk to 天津's.
        int from = db.GetCityData(0)!.spawnChunckIds[0], goal = db.GetCityData(1)!.spawnChunckIds[0];
        // Doubles as the visited set of a breadth-first search; -1 marks the start and ends the
        // walk back.
        var prev = new Dictionary<int, int> { [from] = -1 };
        var queue = new Queue<int>([from]);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            // TryAdd succeeds only the first time a chunk is reached, which keeps the way with the
            // fewest chunks. Ids serve as indexes here, so chunckDatas must be in id order.
            foreach (int n in db.chunckDatas[c].neighborChuncks)
                if (prev.TryAdd(n, c)) queue.Enqueue(n);
        }
        var route = new List<int>();
        // Walks back from the goal, inserting at the front to get start-to-goal order. A goal the
        // search never reached has no entry in prev and throws here.
        for (int c = goal; c != -1; c = prev[c]) route.Insert(0, c);
        Assert.True(route.Count >= length, $"route of {route.Count} chunks");
        return route.Take(Math.Max(length, route.Count)).ToList();
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void Moving_across_twenty_chunks_keeps_exactly_the_cells_within_two_grid_steps_enabled(string which)
    {
        // 24 rows leave the 21-chunk route two full rows beyond its last chunk, while its start
        // lies on the grid's edge, where the reach is cut short.
        var db = which == "generated" ? WorldFixtures.Grid(9, 24) : WorldFixtures.Authored;
        var (builder, vehicle) = WorldFixtures.Build(_h, db, withBundles: false);
        builder.vehicleOverride = vehicle;
        var route = Route(db, which, 21);
        foreach (var id in route)
        {
            // Stand a little off the centre, as a vehicle on its lane would.
            vehicle.Position = builder.GetChunck(id)!.Transform.TransformPoint(new Vector3(8, 0, 30));
            // With null the builder works out the current chunk from the vehicle's position, as
            // the next assertion confirms.
            builder.UpdateChunck(null);
            Assert.Equal(id, builder.currentChunck!.data!.id);
            Assert.Equal(WorldFixtures.WithinTwoSteps(db, id), WorldFixtures.Enabled(builder));
            // Every enabled chunk shows its roads and traffic; every other hides them.
            foreach (var c in builder.chuncks)
                Assert.Equal(c!.IsEnable, c.pivot!.SceneObject.ActiveSelf && c.traffic!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Near 98765 a float moves in steps of 1/128, so a distance of two 500-unit cells measured in
    /// world space could come out just over 1000 and lose a cell.
    /// </summary>
    [Fact]
    public void The_reach_test_is_made_on_the_grid_so_that_origin_drift_never_drops_a_cell_at_exactly_two_steps()
    {
        var db = WorldFixtures.Grid(5, 5);
        var (builder, vehicle) = WorldFixtures.Build(_h, db, withBundles: false);
        builder.vehicleOverride = vehicle;
        // A floating-origin history leaves the world root at an awkward offset.
        builder.Transform.Position = new Vector3(-1234.567f, 0.25f, 98765.43f);
        var centre = builder.GetChunck(12)!;   // (2, 2)
        builder.UpdateChunck(centre);
        Assert.True(builder.GetChunck(2)!.IsEnable);    // (2, 0): exactly two steps
        Assert.True(builder.GetChunck(14)!.IsEnable);   // (4, 2)
        Assert.False(builder.GetChunck(1)!.IsEnable);   // (1, 0): √5 steps
        // The centre, four cells at one step, four diagonals at √2 and four at exactly two steps
        // make 13, and a 5 by 5 grid holds them all around (2, 2).
        Assert.Equal(13, WorldFixtures.Enabled(builder).Count);
    }

    [Fact]
    public void Streaming_waits_for_a_vehicle_and_the_first_of_equally_near_chunks_becomes_current()
    {
        var db = WorldFixtures.Grid(3, 1);
        var (builder, vehicle) = WorldFixtures.Build(_h, db, withBundles: false);
        // No vehicleOverride is set, so even a chunk passed in explicitly must change nothing.
        builder.UpdateChunck(builder.GetChunck(1));
        Assert.Null(builder.currentChunck);
        Assert.Empty(WorldFixtures.Enabled(builder));

        builder.GetCurrentChunck(new Vector3(250, 0, 0));   // halfway between cells 0 and 1
        Assert.Equal(0, builder.currentChunck!.data!.id);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(27)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_chunk_or_slot_id_out_of_range_is_none(int id)
    {
        var (builder, _) = WorldFixtures.Build(_h, WorldFixtures.Grid(3, 9), withBundles: false);
        Assert.Null(builder.GetChunck(id));
        // 27 is one past the last chunk but still a valid slot, since there are two slots to a
        // chunk; 54 is the first slot id out of range.
        Assert.Null(builder.GetChunckSlot(id == 27 ? 54 : id));
        Assert.NotNull(builder.GetChunck(26));
        Assert.NotNull(builder.GetChunckSlot(53));
    }

    [Fact]
    public void Environments_load_with_their_chunks_and_go_with_them()
    {
        var db = WorldFixtures.Authored;
        var (builder, vehicle) = WorldFixtures.Build(_h, db);
        builder.vehicleOverride = vehicle;
        var route = Route(db, "authored", 8);
        var first = builder.GetChunck(route[0])!;
        vehicle.Position = first.Transform.Position;
        builder.UpdateChunck(null);
        var on = WorldFixtures.Enabled(builder);
        // The ids were taken while the vehicle stood still, so this waits for the environment of
        // each chunk in reach, not just the first.
        Assert.True(WorldFixtures.Wait(_h, () => on.All(id => builder.GetChunck(id)!.EnvRef is not null)));
        var env = first.env!;
        Assert.Same(first.pivot, env.Parent);
        Assert.Equal(first.envPath, "Envs/" + env.SceneObject.Name);
        Assert.NotNull(first.spawnPoint);   // a logistics chunk carries a spawn point

        vehicle.Position = builder.GetChunck(route[^1])!.Transform.Position;
        builder.UpdateChunck(null);
        _h.Frame();
        Assert.False(first.IsEnable);
        Assert.Null(first.EnvRef);
        Assert.False(env.SceneObject.IsAlive);   // destroyed
        foreach (var c in builder.chuncks)
            if (!c!.IsEnable) Assert.Empty(c.pivot!.SceneObject.GetComponentsInChildren<EnvReference>(true));
    }

    [Fact]
    public void A_late_environment_is_never_placed_in_a_disabled_chunk_and_toggling_leaves_exactly_one()
    {
        var db = WorldFixtures.Authored;
        var (builder, _) = WorldFixtures.Build(_h, db);
        var a = builder.GetChunck(0)!;
        var b = builder.GetChunck(1)!;
        a.SetEnable(true);
        a.SetEnable(false);          // disabled before its template arrives
        b.SetEnable(true);
        b.SetEnable(false);
        b.SetEnable(true);           // enabled again while the first load is in flight
        // Waiting for a's load to finish as well gives the check below its meaning: before that, a
        // would have no environment anyway.
        Assert.True(WorldFixtures.Wait(_h, () => !a.IsLoadingEnv && !b.IsLoadingEnv && b.EnvRef is not null));
        // Extra frames give a second copy from b's first request time to turn up.
        for (int i = 0; i < 5; i++) _h.Frame();
        Assert.Null(a.EnvRef);
        Assert.Empty(a.SceneObject.GetComponentsInChildren<EnvReference>(true));
        Assert.Single(b.SceneObject.GetComponentsInChildren<EnvReference>(true));
    }

    [Fact]
    public void The_warm_up_after_building_leaves_every_chunk_disabled_and_places_no_environment()
    {
        var (builder, _) = WorldFixtures.Build(_h, WorldFixtures.Authored, warmUp: true);
        // Listed at once, before the wait below lets the loads finish and clears the flags.
        var started = builder.chuncks.Where(c => c!.IsLoadingEnv).ToList();
        // One load for each theme that at least one chunk of the map uses; unused themes don't
        // count.
        Assert.Equal(WorldFixtures.Skeletons.themes.Count(t => WorldFixtures.Authored.chunckDatas.Any(c => c.themeId == t.themeId)), started.Count);
        Assert.True(WorldFixtures.Wait(_h, () => builder.chuncks.All(c => !c!.IsLoadingEnv)));
        Assert.Empty(WorldFixtures.Enabled(builder));
        Assert.Empty(builder.SceneObject.GetComponentsInChildren<EnvReference>(true));
    }

    [Fact]
    public void An_environment_that_fails_to_load_is_asked_for_again_at_the_next_enabling()
    {
        var db = WorldFixtures.Authored;
        var (builder, _) = WorldFixtures.Build(_h, db);
        var c = builder.GetChunck(0)!;
        var good = c.envPath;
        c.envPath = "Envs/env_missing";
        using (Log.Capture())
        {
            c.SetEnable(true);
            // Only the end of loading can be awaited, as EnvRef stays null after a failure.
            Assert.True(WorldFixtures.Wait(_h, () => !c.IsLoadingEnv));
        }
        Assert.Null(c.EnvRef);
        // The request is made on enabling, so the chunk is switched off before it gets its good
        // path and is enabled again.
        c.SetEnable(false);
        c.envPath = good;
        c.SetEnable(true);
        Assert.True(WorldFixtures.Wait(_h, () => c.EnvRef is not null));
    }
}

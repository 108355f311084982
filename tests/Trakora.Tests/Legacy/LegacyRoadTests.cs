/*
 * Exercises a road manager that lays road pieces between two cities and switches them on and off
 * as the camera moves. World creates the camera and the manager, SetMap lays the pieces, and each
 * engine frame after that lets the manager compare the camera position with its pieces. With side
 * roads the drive passes through three lists in turn: the start side road, the highway and the end
 * side road. In each, roadIndex marks the first piece that is on and activatedRoadIndex the next
 * one to switch on. Tests that replace shared resources depend on Dispose to restore them.
 */
using System.Numerics;
using LegacyBuildingSystem;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;
using Trakora.Foundation.DevTools;

namespace Trakora.Tests.Legacy;

[Collection("Engine")]
public sealed class LegacyRoadTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();
    /// <summary>
    /// Resource paths added by a test. Registrations outlive the test's host, so Dispose has to
    /// remove them.
    /// </summary>
    private readonly List<string> _registered = new();

    public void Dispose()
    {
        foreach (var p in _registered) Resources.Unregister(p);
        // Forcing registration puts back the standard junction table that RegisterTestJunction
        // replaces. It comes after the test paths are removed and before the host is shut down.
        LegacyContent.Register(force: true);
        _h.Dispose();
    }

    private (RoadManager Manager, Transform Camera) World()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var rm = new SceneObject("RoadManager").AddComponent<RoadManager>();
        // One frame runs first, so tests call SetMap on a manager that has already been through a
        // frame.
        _h.Frame();
        return (rm, cam.Transform);
    }

    /// <summary>
    /// Takes a map id counted from 1 and swaps in a road with the given number of identical
    /// entries. The laid highway has three pieces more than that: the two junctions and the last
    /// entry. Two entries thus give five pieces.
    /// </summary>
    private static AssetCity City(int mapId, int entries, DBHighwayConnection.HighwayConnection enter = DBHighwayConnection.HighwayConnection.OneSide)
    {
        var c = LegacyContent.Cities()[mapId - 1];
        c.road = new AssetRoad { highwayEnter = enter, highwayExit = DBHighwayConnection.HighwayConnection.OneSide };
        for (int i = 0; i < entries; i++) c.road.roads.Add(new RoadTemplate { road = DBRoad.Road.Standard_3x3 });
        return c;
    }

    private static int[] ActiveIndexes(IReadOnlyList<SceneObject> list) =>
        Enumerable.Range(0, list.Count).Where(i => list[i].ActiveSelf).ToArray();

    /// <summary>
    /// Lists the indexes from from up to but not including to, cut off at count. Range(6, 12, 10)
    /// gives 6 to 9, and a start at or past the end gives an empty array instead of a negative
    /// length.
    /// </summary>
    private static int[] Range(int from, int to, int count) =>
        Enumerable.Range(from, Math.Max(0, Math.Min(to, count) - from)).ToArray();

    [Fact]
    public void Driving_the_demo_route_streams_both_side_roads_and_the_highway_keeping_only_the_pieces_around_the_camera_on()
    {
        var (rm, cam) = World();
        var cities = LegacyContent.Cities();
        rm.SetMap(cities[0], cities[1], true);

        // 1 enter junction + 7 roads (one of them two pieces) + exit junction + the last entry; 5 pieces on each side.
        Assert.Equal(12, rm.pool.Count);
        Assert.Equal(5, rm.poolXStart.Count);
        Assert.Equal(5, rm.poolXEnd.Count);
        Assert.Empty(ActiveIndexes(rm.pool));
        Assert.Equal([0, 1, 2, 3], ActiveIndexes(rm.poolXStart));     // the four nearest the start map
        Assert.Empty(ActiveIndexes(rm.poolXEnd));
        // The start map hangs on the first start piece and the end map on the last end piece,
        // because the lists follow the driving direction: away from one city and towards the
        // other.
        Assert.Same(rm.startMap!.Transform.Parent, rm.poolXStart[0].Transform);
        Assert.Same(rm.endMap!.Transform.Parent, rm.poolXEnd[^1].Transform);

        var driver = cam.SceneObject.AddComponent<LegacyDemoCamera>();
        driver.speed = 120f;
        var phases = new List<string>();
        int zSteps = 0, lastRoadIndex = 0;
        // The frame limit ends the loop if the drive never finishes. The phase check below then
        // fails because "done" is missing.
        for (int frame = 0; frame < 20000 && rm.active; frame++)
        {
            _h.Frame();
            string phase = !rm.active ? "done" : rm.cameraFollowType == RoadManager.CameraFollowType.z ? "z" : "x-" + rm.xtype;
            // Only changes of phase are recorded, so thousands of frames shrink to the order in
            // which the phases occurred.
            if (phases.Count == 0 || phases[^1] != phase) phases.Add(phase);
            if (!rm.active) break;
            switch (phase)
            {
                case "z":
                    // Only the pieces between the current one and the next to switch on are on, at most six, the camera's among them.
                    Assert.Equal(Range(rm.roadIndex, rm.activatedRoadIndex, rm.pool.Count), ActiveIndexes(rm.pool));
                    Assert.True(ActiveIndexes(rm.pool).Length <= rm.roadCount);
                    // Finds the piece whose stretch along z holds the camera, start included and
                    // end excluded. FindIndex gives -1 when the camera is over none of them, and
                    // the check is then skipped.
                    int under = rm.pool.FindIndex(p => cam.Position.Z >= p.Transform.Position.Z && cam.Position.Z < p.Transform.Position.Z + LegacyContent.PieceLength);
                    if (under >= 0) Assert.True(rm.pool[under].ActiveSelf, $"the piece under the camera ({under}) is on");
                    if (rm.roadIndex != lastRoadIndex) { zSteps++; lastRoadIndex = rm.roadIndex; }
                    break;
                case "x-start":
                    Assert.Equal(Range(rm.roadIndex, rm.activatedRoadIndex, rm.poolXStart.Count), ActiveIndexes(rm.poolXStart));
                    break;
                case "x-end":
                    Assert.Equal(Range(rm.roadIndex, rm.activatedRoadIndex, rm.poolXEnd.Count), ActiveIndexes(rm.poolXEnd));
                    // The highway and start pieces may still be on when the last side road begins.
                    // They must be off once its first step has been taken.
                    if (rm.roadIndex > 0)
                    {
                        Assert.Empty(ActiveIndexes(rm.pool));
                        Assert.Empty(ActiveIndexes(rm.poolXStart));
                    }
                    break;
            }
        }
        Assert.Equal(["x-start", "z", "x-end", "done"], phases);
        Assert.True(zSteps >= 5, $"{zSteps} steps along the highway");
        Assert.Empty(ActiveIndexes(rm.pool));
        Assert.Empty(ActiveIndexes(rm.poolXStart));
        // Streaming ends with this piece still on. Switching it off would hide the end map, which
        // is its child.
        Assert.Contains(rm.poolXEnd.Count - 1, ActiveIndexes(rm.poolXEnd));   // the piece that holds the end map
    }

    /// <summary>
    /// Registers a junction of a chosen length and a table whose only entry points to it, so a test
    /// can control the piece length that the step rule uses. Standard content is registered first
    /// because the table registration must replace the standard one.
    /// </summary>
    private void RegisterTestJunction(float length)
    {
        LegacyContent.Register();
        string path = RM.HighwayConnectionFolder + "TestJunction";
        Resources.Register(path, () =>
        {
            var root = new SceneObject("TestJunction");
            root.AddComponent<Road>().lenght = length;
            var ee = root.AddComponent<RoadEnterExit>();
            var cp = new SceneObject("connectionPoint");
            cp.Transform.SetParent(root.Transform, false);
            ee.connectionPoint = cp.Transform;
            return root;
        });
        Resources.Register(RM.HighwayConnectionDBPath, () =>
        {
            var go = new SceneObject("HighwayConnectionDB");
            go.AddComponent<DBHighwayConnection>().db = [new() { value = DBHighwayConnection.HighwayConnection.OneSide, resourceName = "TestJunction" }];
            return go;
        });
        _registered.Add(path);
    }

    [Theory]
    [InlineData(800f, 1600f)]    // shorter than 1000: twice its length
    [InlineData(1200f, 1500f)]   // from 1000 on: 1.25 times
    [InlineData(500f, 1000f)]
    public void A_main_piece_steps_once_the_camera_is_past_its_start_by_the_length_rule(float length, float at)
    {
        // This must come before SetMap, which looks the junction up while laying the road.
        RegisterTestJunction(length);
        var (rm, cam) = World();
        rm.SetMap(City(1, 8), City(2, 8), false);
        Assert.Equal(length, rm.roadLengthZ);
        // One unit short of the limit nothing may change, even over three frames. Exactly at the
        // limit a single frame must make the step, so the limit itself counts as passed.
        cam.Position = new Vector3(0, 5, at - 1f);
        _h.Frames(3);
        Assert.Equal(0, rm.roadIndex);
        Assert.True(rm.pool[0].ActiveSelf);
        cam.Position = new Vector3(0, 5, at);
        _h.Frame();
        Assert.Equal(1, rm.roadIndex);
        Assert.False(rm.pool[0].ActiveSelf);
        // Pieces 0 to roadCount - 1 were on. The step switches off the first and switches on the
        // next, so the number of active pieces stays the same.
        Assert.True(rm.pool[rm.roadCount].ActiveSelf);
        Assert.True(rm.stopBarrier is null || rm.stopBarrier.ActiveSelf);
    }

    [Fact]
    public void A_road_shorter_than_the_pieces_kept_on_logs_the_error_lays_every_entry_and_never_streams()
    {
        var (rm, cam) = World();
        // Capturing has to begin before SetMap, because the error is logged during that call.
        using var log = Log.Capture();
        rm.SetMap(City(1, 2), City(2, 2), false);
        Assert.True(log.Contains(RoadManager.TooFewPiecesError, LogLevel.Error));
        Assert.Equal(5, rm.pool.Count);                      // enter, two roads, exit, the last entry
        Assert.All(rm.pool, p => Assert.True(p.ActiveSelf));
        Assert.False(rm.Enabled);
        // The camera goes far beyond the five pieces. The manager has disabled itself, so no frame
        // reacts and the whole short road stays visible.
        cam.Position = new Vector3(0, 5, 20000);
        _h.Frames(5);
        Assert.Equal(0, rm.roadIndex);
        Assert.All(rm.pool, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void A_start_junction_that_is_no_highway_entry_keeps_only_the_first_main_piece()
    {
        var (rm, _) = World();
        rm.SetMap(City(1, 4, DBHighwayConnection.HighwayConnection.Bridge), City(2, 4, DBHighwayConnection.HighwayConnection.Bridge), false);
        _h.Frame();
        Assert.Single(rm.pool);
        Assert.False(rm.startRoad!.isEnterHighway);
        // The manager's children are filtered by their Road component, so helper objects under it
        // do not count. What is left must be the very piece held in the pool.
        var left = rm.Transform.Children.Where(c => c.SceneObject.GetComponent<Road>() is not null).ToList();
        Assert.Single(left);
        Assert.Same(rm.pool[0], left[0].SceneObject);
    }

    [Fact]
    public void Without_side_roads_the_end_of_the_main_road_stops_the_streaming_instead_of_reading_past_either_list()
    {
        var (rm, cam) = World();
        rm.SetMap(City(1, 8), City(2, 8), false);
        Assert.Empty(rm.poolXEnd);
        int count = rm.pool.Count;
        // At the start the first roadCount pieces are on, beginning with the enter junction.
        Assert.Equal(Range(0, rm.roadCount, count), ActiveIndexes(rm.pool));
        // Far past the end in steps, one piece per frame at most: every step must stay inside the lists.
        for (float z = 0; z < count * LegacyContent.PieceLength + 3000 && rm.active; z += 50)
        {
            cam.Position = new Vector3(0, 5, z);
            _h.Frame();
        }
        Assert.False(rm.active);
        // Both indexes finish one past the last piece, so neither may be used to read the list
        // after streaming has stopped.
        Assert.Equal(count, rm.roadIndex);
        Assert.Equal(count, rm.activatedRoadIndex);
        // The barrier is optional. If there is one, it must stand at the start of the last piece.
        Assert.Equal(rm.pool[^1].Transform.Position.Z, rm.stopBarrier?.Transform.Position.Z ?? rm.pool[^1].Transform.Position.Z);
    }

    [Fact]
    public void Side_pieces_and_maps_lie_flat_and_join_end_to_end_away_from_the_highway()
    {
        var (rm, _) = World();
        var cities = LegacyContent.Cities();
        rm.SetMap(cities[0], cities[1], true);
        // The start list runs from the city towards the highway, so it is reversed. Both lists
        // then run outwards and can share one check.
        foreach (var list in new[] { rm.poolXStart.AsEnumerable().Reverse().ToList(), rm.poolXEnd })
        {
            // Negative infinity lets the first piece pass at any position.
            float lastX = float.NegativeInfinity;
            foreach (var piece in list)
            {
                // The visible model is the piece's first child. Its world direction and position
                // are tested, so a tilt inherited from the parent pieces would show up.
                var model = piece.Transform.GetChild(0);
                Assert.True(Vector3.Distance(model.Up, Vector3.UnitY) < 1e-3f, $"{piece.Name} lies flat");
                Assert.True(Math.Abs(model.Position.Y) < 1e-3f);
                // One unit of slack absorbs rounding that builds up along the chain of nested
                // pieces.
                Assert.True(model.Position.X > lastX + LegacyContent.PieceLength - 1f, "each piece lies a piece further out");
                lastX = model.Position.X;
            }
        }
        foreach (var map in new[] { rm.startMap!, rm.endMap! })
            Assert.True(Vector3.Distance(map.Transform.GetChild(0).Up, Vector3.UnitY) < 1e-3f, "the map area lies flat");
    }

    [Fact]
    public void The_demo_scene_lays_the_road_between_the_two_test_cities_and_drives_its_camera_along_it()
    {
        // The demo scene has to be registered before it can be loaded by name.
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.BuildingDemoScene);
        _h.Frames(2);
        var rm = RoadManager.Instance!;
        Assert.True(rm.IsLaid);
        Assert.Equal(LegacyContent.Cities()[1].assetName, rm.cities);
        var cam = EngineObject.FindObjectOfType<LegacyDemoCamera>()!;
        Assert.Equal(6, cam.route.Count);
        Assert.NotNull(EngineObject.FindObjectOfType<DebugScreen>());
        var start = cam.Transform.Position;
        _h.Seconds(1);
        // Nothing in the test moves the camera, so the distance covered in one second must come
        // from the demo's own driver.
        Assert.True(Vector3.Distance(start, cam.Transform.Position) > 50f);
    }
}

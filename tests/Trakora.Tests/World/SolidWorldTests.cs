using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.World.Chunks;
using Trakora.World.Environment;
using Xunit;

namespace Trakora.Tests.World;

/// <summary>What a vehicle runs into: the pieces of the environments, the guard rails, the ground between the chunks and the wall round the map.</summary>
[Collection("Engine")]
public sealed class SolidWorldTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();

    public void Dispose()
    {
        _h.Dispose();
        ChunkSkeletons.WithMeshes = true;
    }

    private static bool SolidAt(Vector3 p, float radius = 0.05f, int mask = Physics.AllLayers) => Physics.OverlapSphere(p, radius, mask).Count > 0;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Kind, size, variant; points (in the piece's space) a vehicle must not pass, and points it must.</summary>
    public static TheoryData<PropKind, Vector3, int, Vector3[], Vector3[]> Kinds => new()
    {
        { PropKind.Building, V(20, 10, 15), 0, [V(0, 1, 0), V(9.6f, 1, 7.1f), V(0, 9.5f, 0)], [V(0, 11.5f, 0), V(10.6f, 1, 0)] },
        // A shop row's awning over the pavement is solid at a cab's height; under it a car passes.
        { PropKind.Building, V(20, 10, 15), 1, [V(0, 1, 0), V(0, 3.3f, -8.8f)], [V(0, 1.5f, -8.8f)] },
        { PropKind.Building, V(10, 4, 8), 2, [V(0, 1, 0), V(0, 4.8f, 0)], [V(0, 7, 0)] },
        { PropKind.Tree, V(1, 8, 1), 0, [V(0, 1, 0), V(0, 4, 0)], [V(1.5f, 1, 0), V(0, 5, 1.6f)] },
        // Posts are solid; their arms over the lanes are not.
        { PropKind.StreetLight, V(1, 1, 1), 0, [V(0, 1, 0), V(0, 8, 0)], [V(0, 8.9f, 1.6f)] },
        { PropKind.TrafficLight, V(9, 0, 0), 0, [V(0, 1, 0)], [V(-4, 5.9f, 0), V(-8.7f, 5.3f, 0)] },
        { PropKind.CameraPost, V(1, 1, 1), 0, [V(0, 1, 0)], [V(-2.5f, 6.8f, 0), V(-4.6f, 6.4f, 0.1f)] },
        { PropKind.SignBoard, V(8.5f, 6, 4.4f), 0, [V(-3.95f, 1, 0.3f), V(3.95f, 1, 0.3f), V(0, 6, 0.12f)], [V(0, 1, 0.3f)] },
        // A toll canopy: columns on the median, the ends and the booth islands; both lanes of each way clear under it.
        { PropKind.TollCanopy, V(40, 7.5f, 14), 0, [V(0, 1, 0), V(19, 1, 0), V(-19, 1, 0), V(2.4f, 1, 5.5f), V(-13.6f, 1, -5.5f), V(6, 7.5f, 0)],
            [V(6, 2, 0), V(10, 2, 0), V(-6, 2, 0), V(-10, 2, 0), V(6, 2, 5.5f), V(10, 2, -5.5f), V(-6, 2, -5.5f)] },
        { PropKind.FuelCanopy, V(30, 6, 16), 0, [V(0, 1, 0), V(10, 1, 0), V(-10, 0.9f, 2.2f)], [V(5, 1, 0), V(5, 1, 4)] },
        { PropKind.Booth, V(2.2f, 3, 5), 0, [V(0, 1.5f, 0), V(1, 1, 2.4f)], [V(2, 1, 0)] },
        // A barrier's post; its arm is the gate's to lift.
        { PropKind.Barrier, V(8.5f, 1, 1), 0, [V(0, 0.5f, 0)], [V(4, 1, 0)] },
        { PropKind.Container, V(12, 2.6f, 2.5f), 0, [V(5.8f, 1, 1.1f)], [V(0, 2.8f, 0)] },
        { PropKind.Wall, V(220, 2.2f, 0.4f), 0, [V(100, 1, 0)], [V(0, 1, 0.5f)] },
        { PropKind.Field, V(50, 0, 50), 0, [], [V(0, 0.3f, 0)] },
        { PropKind.Patch, V(100, 0.02f, 100), 1, [], [V(0, 0.3f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_solid_where_a_vehicle_runs_into_it_and_clear_where_vehicles_pass(PropKind kind, Vector3 size, int variant, Vector3[] solid, Vector3[] clear)
    {
        var o = new SceneObject("piece");
        // Placed turned, as the layouts place pieces facing their road.
        o.Transform.SetPositionAndRotation(new Vector3(40, 0, -30), Space3.Euler(0, 90, 0));
        var parts = new List<ColliderPart>();
        PropSolids.Add(parts, kind, size, variant, Matrix4x4.Identity);
        o.AddComponent<CompoundCollider>().SetParts(parts.ToArray());
        foreach (var p in solid) Assert.True(SolidAt(o.Transform.TransformPoint(p)), $"{kind}: nothing solid at {p}");
        foreach (var p in clear) Assert.False(SolidAt(o.Transform.TransformPoint(p)), $"{kind}: solid at {p}");
    }

    [Fact]
    public void Every_environment_stands_solid_where_its_pieces_stand_and_leaves_every_lane_clear()
    {
        var skeletons = WorldFixtures.Skeletons;
        int x = 0;
        foreach (var (path, template) in EnvLayouts.BuildAll(skeletons))
        {
            var theme = skeletons.themes.Single(t => path.EndsWith("/env_" + t.path[(t.path.LastIndexOf('/') + 1)..], StringComparison.Ordinal));
            var env = EngineObject.Instantiate(template);
            env.Transform.Position = new Vector3(x, 0, 0);   // side by side, so that no environment probes another
            x += 2000;
            _h.Seconds(0.2);   // a district's parts join the physics a budget per step
            Assert.Equal(0, PhysicsWorld.Current.GrowingCount);
            var solids = env.Transform.Find(EnvDresser.SolidsName)!.GetComponent<CompoundCollider>()!;
            var envRef = env.GetComponent<EnvReference>()!;
            Assert.Contains(solids, envRef.colliders);           // switched off and on around an origin shift with the rest
            var set = env.GetComponent<EnvPropSet>()!;
            for (int i = 0; i < set.Count; i++)
            {
                var s = set.sizes[i];
                var place = Matrix4x4.CreateFromQuaternion(Space3.Euler(0, set.yaws[i], 0)) * Matrix4x4.CreateTranslation(set.positions[i]) * env.Transform.LocalToWorldMatrix;
                // Near two opposite corners of the footprint (a piece turned the wrong way misses them), or at a post.
                Vector3[] probes = set.kinds[i] switch
                {
                    PropKind.Building or PropKind.Container or PropKind.Wall or PropKind.Booth =>
                        [V(s.X / 2 - 0.15f, 1, s.Z / 2 - 0.15f), V(-s.X / 2 + 0.15f, 1, -s.Z / 2 + 0.15f)],
                    PropKind.Tree or PropKind.StreetLight => [V(0, 1, 0)],
                    _ => [],
                };
                foreach (var p in probes)
                {
                    var at = Vector3.Transform(p, place);
                    Assert.True(Physics.OverlapSphere(at, 0.05f).Contains(solids), $"{path}: {set.kinds[i]} {i} not solid at {p}");
                }
            }
            // Pieces drawn on their own (lights, camera posts, barriers) carry their parts on their own object.
            foreach (var p in env.GetComponentsInChildren<EnvProp>().Where(p => !p.merge && PropSolids.Of(p.kind, p.size, p.variant).Length > 0))
            {
                var c = p.SceneObject.GetComponent<CompoundCollider>();
                Assert.NotNull(c);
                // Low on its first part (the post of a light or camera, one of a sign's two legs).
                var first = PropSolids.Of(p.kind, p.size, p.variant)[0].Center;
                Assert.Contains(c, Physics.OverlapSphere(p.Transform.TransformPoint(new Vector3(first.X, MathF.Min(0.5f, first.Y), first.Z)), 0.05f));
                Assert.Contains(c, envRef.colliders);
            }
            // No solid part stands where a vehicle drives: every lane, a truck's half width either side, at cab height.
            int airWall = 1 << (int)LayerEnum.ELayer.AirWall;   // the toll booth's air walls close the road on purpose
            airWall |= 1 << (int)LayerEnum.ELayer.semaphore;     // and the traffic lights' crossings are seen by traffic only, touched by nothing
            foreach (var lanePath in skeletons.GetShape(theme.type)!.lanePaths)
                foreach (var lane in lanePath.lanes)
                    for (int k = 1; k < lane.Length; k++)
                        for (float t = 0; t < 1; t += 0.25f)
                        {
                            var at = env.Transform.TransformPoint(Vector3.Lerp(lane[k - 1], lane[k], t) + new Vector3(0, 1.5f, 0));
                            var hits = Physics.OverlapSphere(at, 1.25f, ~airWall);
                            if (hits.Count > 0)
                            {
                                var local = at - env.Transform.Position;
                                var near = Enumerable.Range(0, set.Count).OrderBy(j => Vector2.Distance(new(set.positions[j].X, set.positions[j].Z), new(local.X, local.Z))).First();
                                Assert.Fail($"{path}: {string.Join(", ", hits.Select(h => h.Name))} on lane {lanePath.name} at {local}: nearest {set.kinds[near]} at {set.positions[near]} size {set.sizes[near]}");
                            }
                        }
            EngineObject.Destroy(env);
        }
    }
}

/// <summary>The solid roads, the ground between the chunks and the wall round the map.</summary>
[Collection("Engine")]
public sealed class SolidGroundTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();

    public void Dispose()
    {
        _h.Dispose();
        ChunkSkeletons.WithMeshes = true;
    }

    private static bool SolidAt(Vector3 p, float radius = 0.05f) => Physics.OverlapSphere(p, radius).Count > 0;

    /// <summary>A chunk skeleton of a theme, its roads shown.</summary>
    private static Chunck Skeleton(string path, Vector3 at)
    {
        ChunkSkeletons.WithMeshes = true;
        ChunkSkeletons.Register(WorldFixtures.Skeletons);
        var o = EngineObject.Instantiate(Resources.Load(path)!);
        o.Transform.Position = at;
        var c = o.GetComponent<Chunck>()!;
        c.pivot!.SceneObject.SetActive(true);
        return c;
    }

    [Fact]
    public void Highway_guard_rails_and_the_median_are_solid_and_open_onto_the_lots_of_a_service_area()
    {
        var highway = Skeleton("Chuncks/gaosu", Vector3.Zero);
        var service = Skeleton("Chuncks/gaosu_fuwuqu", new Vector3(1000, 0, 0));
        var street = Skeleton("Chuncks/jiedao", new Vector3(2000, 0, 0));
        _h.Frame();
        foreach (float z in new[] { -240f, -150f, -3f, 0f, 77f, 240f })
        {
            foreach (float x in new[] { -15.07f, 0f, 15.07f })
                Assert.True(SolidAt(new Vector3(x, 0.5f, z)), $"highway: nothing at ({x}, {z})");
            Assert.False(SolidAt(new Vector3(8, 1.6f, z), 1.5f), $"highway: lane blocked at {z}");
            // The service area: the median runs on; the rails stop where its lots begin and start again beyond them.
            Assert.True(SolidAt(new Vector3(1000, 0.5f, z)), $"service area: no median at {z}");
            bool open = MathF.Abs(z) < RoadGeometry.ServiceAreaOpening - 10;
            foreach (float x in new[] { -15.07f, 15.07f })
                Assert.Equal(!open, SolidAt(new Vector3(1000 + x, 0.5f, z)));
        }
        // A city street has kerbs and a planted median to drive over, but no rails.
        Assert.Null(street.pivot!.Find(ChunkSkeletons.RoadSolidsName));
        Assert.NotNull(highway.pivot!.Find(ChunkSkeletons.RoadSolidsName));
        // Switched with the chunk's roads.
        highway.pivot.SceneObject.SetActive(false);
        Assert.False(SolidAt(new Vector3(15.07f, 0.5f, 0)));
        _ = service;
    }

    [Fact]
    public void The_map_has_ground_between_its_chunks_and_a_wall_round_it_and_off_road_the_world_streams_around_the_vehicle()
    {
        var db = WorldFixtures.Authored;
        var (builder, vehicle) = WorldFixtures.Build(_h, db, withBundles: false);
        builder.vehicleOverride = vehicle;
        var ground = builder.Ground!;
        var taken = db.chunckDatas.Select(c => ((int)c.position.X, (int)c.position.Z)).ToHashSet();
        var (minX, maxX, minZ, maxZ) = ground.Bounds;
        Assert.Equal((taken.Min(c => c.Item1) - 1, taken.Max(c => c.Item1) + 1), (minX, maxX));
        Assert.Equal((taken.Min(c => c.Item2) - 1, taken.Max(c => c.Item2) + 1), (minZ, maxZ));
        // Every cell of the rectangle is a chunk, a tile, or one of the cells beside a jog's corner.
        int corners = 0;
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
            {
                bool chunk = taken.Contains((x, z)), tile = ground.IsTile(x, z);
                Assert.False(chunk && tile, $"a tile on chunk cell ({x}, {z})");
                if (!chunk && !tile) corners++;
            }
        // Jogs come in pairs, and a pair's two chunks share the two cells beside their corner.
        Assert.Equal(db.chunckDatas.Count(c => c.type == ChunckType.Road_135), corners);

        // Out over the fields, far from any road (no portal crossed): the cells around the vehicle stream in.
        var free = Enumerable.Range(minX + 2, maxX - minX - 3).SelectMany(x => Enumerable.Range(minZ + 2, maxZ - minZ - 3).Select(z => (x, z)))
            .First(c => Enumerable.Range(-2, 5).All(dx => Enumerable.Range(-2, 5).All(dz => ground.IsTile(c.x + dx, c.z + dz))));
        vehicle.Position = builder.Transform.TransformPoint(new Vector3(free.x * 500 + 120, 2, free.z * 500 - 60));
        _h.Frame();
        Assert.True(Physics.Raycast(vehicle.Position, -Vector3.UnitY, out var hit, 10));
        Assert.Equal(GroundTiles.TopY, hit.Point.Y - builder.Transform.Position.Y, 2);
        Assert.True(ground.Made[(free.x + 2, free.z)].ActiveSelf);      // two steps away: streamed as the chunks are
        Assert.False(ground.Made.TryGetValue((free.x + 3, free.z), out var far) && far.ActiveSelf);
        // On to the map's edge: the wall stands beyond the last tile.
        int edgeZ = Enumerable.Range(minZ, maxZ - minZ + 1).First(z => ground.IsTile(minX, z));
        vehicle.Position = builder.Transform.TransformPoint(new Vector3(minX * 500 - 200, 2, edgeZ * 500));
        _h.Frame();
        Assert.True(Physics.Raycast(vehicle.Position, -Vector3.UnitY, out _, 10));
        Assert.True(Physics.Raycast(vehicle.Position, -Vector3.UnitX, out var wall, 100));
        Assert.Equal(minX * 500 - 250, wall.Point.X - builder.Transform.Position.X, 1);
        Assert.Equal((int)LayerEnum.ELayer.AirWall, wall.Collider.SceneObject.Layer);
    }
}

/// <summary>Which saved positions lie on a world's map.</summary>
[Collection("Engine")]
public sealed class MapBoundsTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();
    public void Dispose() { _h.Dispose(); Trakora.World.Scenes.GameWorld.Current = null; }

    [Fact]
    public void Every_chunk_and_the_ground_round_them_lie_on_the_map_and_nothing_beyond_its_rim_does()
    {
        var world = Trakora.World.Scenes.ChunkWorld.Create(new SceneObject("GameCreater").Transform);
        world.Manager.warmUp = false;
        world.BuildMap();
        var (minX, maxX, minZ, maxZ) = world.Manager.Ground!.Bounds;
        foreach (var c in world.Manager.chuncks)
            Assert.True(world.OnMap(c!.data!.position * 500 + new Vector3(240, 0.4f, -240)), $"chunk {c.data.id}");
        Assert.True(world.OnMap(new Vector3(minX * 500 - 249, 0, maxZ * 500 + 249)));      // the rim's outer corner
        Assert.False(world.OnMap(new Vector3(minX * 500 - 251, 0, 0)));
        Assert.False(world.OnMap(new Vector3(0, 0, maxZ * 500 + 251)));
        Assert.False(world.OnMap(new Vector3(maxX * 500, 2000, minZ * 500)));                // far above it
        Assert.False(world.OnMap(new Vector3(float.NaN, 0, 0)));

        var highway = Trakora.World.Scenes.HighwayWorld.Create(new SceneObject("other").Transform);
        Assert.True(highway.OnMap(new Vector3(Trakora.World.Scenes.HighwayWorld.SlowLaneX, 0.4f, 7990)));
        Assert.False(highway.OnMap(new Vector3(Trakora.World.Scenes.HighwayWorld.SlowLaneX, 0.4f, 8010)));
        Assert.False(highway.OnMap(new Vector3(310, 0, 100)));
    }
}

/// <summary>A truck driven into the solid world.</summary>
[Collection("Engine")]
public sealed class CrashTests
{
    /// <summary>
    /// Environment, kind of the piece run into, the truck, and how far in front of the piece's centre its face stands
    /// along the drive. A piece of the kind on the +x side of the street is the target; the truck starts on the street
    /// (x = -8) and drives along +x at it.
    /// </summary>
    public static TheoryData<string, PropKind, string, float> Targets => new()
    {
        { "Envs/env_jiedao_wuliu", PropKind.Building, "truck03", 20f },   // the warehouse's long wall (40 m deep)
        { "Envs/env_jiedao", PropKind.StreetLight, "truck01", 0.15f },    // a lamp post
        { "Envs/env_jiedao", PropKind.Tree, "truck01", 0.2f },            // a tree's trunk
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_truck_driven_into_a_piece_of_an_environment_stops_there_and_takes_collision_damage(string envPath, PropKind kind, string truck, float face)
    {
        using var w = new Trakora.Tests.Vehicle.DriveWorld();
        Trakora.Tests.Vehicle.DriveWorld.Ground();
        var (_, template) = EnvLayouts.BuildAll(WorldFixtures.Skeletons).Single(e => e.Path == envPath);
        var env = EngineObject.Instantiate(template);
        var set = env.GetComponent<EnvPropSet>()!;
        // The biggest such piece on that side (the warehouse; for posts and trees, the first).
        int target = Enumerable.Range(0, set.Count).Where(i => set.kinds[i] == kind && set.positions[i].X > 0)
            .OrderByDescending(i => set.sizes[i].X * set.sizes[i].Z).ThenBy(i => i).First();
        var at = set.positions[target];
        var pc = w.Drivable(truck, new Vector3(-8, 0.3f, at.Z));
        pc.Transform.Rotation = Space3.Euler(0, 90, 0);
        w.Host.Seconds(0.5);
        var car = pc.carController!;
        float health = pc.truckData!.health, peak = 0;
        float length = Trakora.World.Vehicle.VehicleModels.LookOf(truck)!.Length;
        car.ThrottleInput = 1;
        for (int i = 0; i < 1500 && pc.Transform.Position.X + length / 2 < at.X - face - 0.5f; i++)
        {
            car.SteerInput = Math.Clamp((pc.Transform.Position.Z - at.Z) * 0.3f + pc.Transform.Forward.Z * 2f, -1f, 1f);
            w.Host.Frame(0.02);
            peak = MathF.Max(peak, car.Speed);
        }
        w.Host.Seconds(3);                                        // full throttle against it
        car.ThrottleInput = 0;
        w.Host.Seconds(2);
        float nose = pc.Transform.Position.X + length / 2;
        Assert.True(peak > 20, $"reached only {peak} km/h");
        Assert.InRange(nose, at.X - face - 1.5f, at.X - face + 0.3f);   // at the piece, not through it
        Assert.True(car.Speed < 2f, $"still moving at {car.Speed} km/h");
        // 0.1 for each m/s of the closing speed of one collision (not one per part touched).
        float lost = health - pc.truckData.health;
        Assert.InRange(lost, 0.1f * peak / 3.6f * 0.5f, 0.1f * peak / 3.6f * 1.3f);
    }
}

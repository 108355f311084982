/*
 * Checks how cars fill, follow, change and leave their lanes, mostly on a straight highway row
 * along +z. A typical test builds a TrafficWorld, often through EmptyRow so that no other car
 * interferes, puts cars at known points with Place, steps time with w.Host and then looks at the
 * cars, paths or spawn queues. Lane 0 of cell 2 starts at z = 750, so a car placed 100 along
 * stands at z = 850. Traffic density and quality level are static settings, and the Engine
 * collection keeps its tests from running in parallel with each other.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Foundation.State;
using Trakora.Tests.World;
using Trakora.World.Chunks;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;
using Veltra.Template;

namespace Trakora.Tests.Traffic;

[Collection("Engine")]
public class LaneTrafficTests
{
    /// <summary>Cell 2 of a highway row: its centre is at z = 1000.</summary>
    private const int Cell = 2;

    /// <summary>
    /// Single makes the lookup fail at once if the cell has no path of that name, or two.
    /// </summary>
    private static CarWalkPath PathOf(TrafficWorld w, int cell, string name = "path_1_2")
        => w.Builder.GetChunck(cell)!.CarWorkPaths.Select(h => h.walkPath!).Single(p => p.Name == name);

    private static CarWalkPathHelper SwitchOf(CarWalkPath p) => p.GetComponent<CarWalkPathHelper>()!;

    /// <summary>
    /// A car is a child of the path it drives on and changes parent when it moves to the next one,
    /// so the children tell which cars are here. Inactive ones are left out.
    /// </summary>
    private static List<CarAIController> CarsOn(WalkPath p) => p.GetComponentsInChildren<CarAIController>().Where(c => c.IsActiveAndEnabled).ToList();

    /// <summary>A highway row without the cars its paths filled with, and with no templates left for replacements.</summary>
    private static TrafficWorld EmptyRow(Vector3 vehicle)
    {
        var w = new TrafficWorld().Build(TrafficWorld.HighwayRow(6), vehicle);
        foreach (var c in w.Cars) c.Despawn();
        w.Settings.CarList.Clear();
        // The queues are emptied last, so that a replacement asked for by the despawns above is
        // dropped too.
        foreach (var sp in SpawnPoint.All) sp.ClearQueue();
        return w;
    }

    private static SceneObject Template(string id = "saloon") => Resources.Load(TrafficCarModels.TemplateFolder + id)!;

    /// <summary>A car placed <paramref name="along"/> metres along lane <paramref name="lane"/> of a path.</summary>
    private static CarAIController Place(CarWalkPath p, float along, int lane = 0, string id = "saloon")
    {
        var (at, index) = p.PointAlong(lane, along);
        // Place returns null when the car is turned away at birth, near the vehicle or by the
        // quality level. Callers of this helper that use the car must therefore pick a spot and
        // level where it is kept.
        return p.Place(Template(id), lane, index, true, at)!;
    }

    /// <summary>How far a car stands off its lane's line (metres, on the ground).</summary>
    private static float OffLane(CarAIController c)
    {
        var mp = c.movePath!;
        var path = mp.walkPath!;
        var p = c.Transform.Position;
        float best = float.MaxValue;
        // Takes the nearest point of each segment, with height ignored. For a segment from (0, 0,
        // 0) to (0, 0, 10) and a car at x = 3, z = 4, t is 40 / 100 = 0.4 and the distance 3; at z
        // = 14, t is clamped to 1 and the distance is 5. The 1e-6 avoids a division by zero when
        // two points coincide. A lane with fewer than two points gives float.MaxValue, which fails
        // any limit.
        for (int i = 1; i < path.getPointsTotal(mp.w); i++)
        {
            var a = path.GetPoint(mp.w, i - 1); var b = path.GetPoint(mp.w, i);
            var ab = b - a; ab.Y = 0;
            var ap = p - a; ap.Y = 0;
            float t = Math.Clamp(Vector3.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, (ap - ab * t).Length());
        }
        return best;
    }

    [Fact]
    public void A_path_fills_within_500_of_the_vehicle_keeps_its_state_at_550_and_empties_beyond_600()
    {
        using var w = new TrafficWorld().Build(TrafficWorld.HighwayRow(6), new Vector3(400, 0, 1000));
        var path = PathOf(w, Cell);
        var lane = SwitchOf(path);
        Assert.True(lane.isCreate);
        Assert.NotEmpty(CarsOn(path));
        Assert.NotNull(path.forwardColliderParent);
        Assert.True(path.forwardColliderParent!.ChildCount > 0, "wrong-way triggers along the lanes");
        Assert.All(path.forwardColliderParent.GetComponentsInChildren<BoxCollider>(), b =>
            Assert.Equal((true, "TrafficTrigger", (int)LayerEnum.ELayer.IgnoreRaycast), (b.IsTrigger, b.SceneObject.Tag, b.SceneObject.Layer)));

        // Sets the vehicle level with the cell's centre, so x is roughly its distance from the
        // path. The stops at 550 come once from the filled side and once from the empty side:
        // between 500 and 600 the earlier state decides.
        void DriveTo(float x) { w.Vehicle.Position = new Vector3(x, 0, 1000); w.Host.Frames(2); }
        DriveTo(550);
        Assert.True(lane.isCreate, "filled at 550 stays filled");
        DriveTo(650);
        Assert.False(lane.isCreate);
        Assert.Empty(CarsOn(path));
        Assert.Null(path.forwardColliderParent);
        Assert.All(GamePoolManager.CarPool!.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));   // back in the pool
        DriveTo(550);
        Assert.False(lane.isCreate, "empty at 550 stays empty");
        DriveTo(450);
        Assert.True(lane.isCreate);
        Assert.NotEmpty(CarsOn(path));
    }

    /// <summary>
    /// Each step of the setting adds 0.2, so setting 2 has three times the density of setting 0,
    /// the ratio the next test looks for in real cars.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.2f)]
    [InlineData(1, false, 0.4f)]
    [InlineData(2, true, 0.6f)]
    public void The_density_grows_with_the_players_traffic_setting(int setting, bool highway, float density)
    {
        using var scope = new Trakora.Tests.State.StoreScope();
        DataManager.TrafficCarDensity = setting;
        var settings = new SceneObject("TrafficCarManager").AddComponent<TrafficCarManager>();
        Assert.Equal(density, settings.GetDensity(highway), 4);
        EngineObject.DestroyImmediate(settings.SceneObject);
    }

    [Fact]
    public void At_setting_2_a_lane_holds_three_times_the_cars_of_setting_0()
    {
        int Count(int setting)
        {
            // Each count has its own world, disposed before the next is built. The setting is
            // written before Build, because Build is what fills the paths.
            using var w = new TrafficWorld();
            DataManager.TrafficCarDensity = setting;
            w.Build(TrafficWorld.HighwayRow(6), new Vector3(300, 0, 1000));
            return CarsOn(PathOf(w, Cell)).Count;
        }
        int low = Count(0), high = Count(2);
        // Without low > 0, two empty lanes would pass, since 0 >= 3 * 0.
        Assert.True(low > 0 && high >= 3 * low, $"{low} cars at setting 0, {high} at setting 2");
    }

    [Fact]
    public void A_pooled_car_starts_afresh_at_every_spawn_and_leaves_at_once_within_15_of_the_vehicle()
    {
        using var w = EmptyRow(new Vector3(0, 0, 1000));
        var path = PathOf(w, Cell);
        var car = Place(path, 100);
        Assert.True(car.IsActiveAndEnabled);
        Assert.Equal(car.moveSpeed, car.startSpeed);
        car.mustStop = car.tempStop = true;
        car.stopTime = 1.5f;
        var obj = car.SceneObject;
        car.Despawn();
        Assert.False(obj.ActiveSelf);

        // Its second life begins 10 m from the vehicle (lane 0 runs at x = 6): it is despawned at once.
        var again = path.Place(Template(), 0, 0, true, new Vector3(6, 0, 1002));
        // Six metres across and two along make about 6.3 m to the vehicle, inside the limit of 15,
        // so Place hands back null and the object goes to the pool.
        Assert.Null(again);
        Assert.False(obj.ActiveSelf);
        Assert.Same(obj.Transform.Parent, GamePoolManager.CarPool!.Transform);

        // Its third, far away: the same car, with nothing of its first life left.
        var third = Place(path, 60);
        Assert.Same(obj, third.SceneObject);
        Assert.False(third.mustStop || third.tempStop);
        Assert.Equal(0f, third.stopTime);
        Assert.Equal(third.moveSpeed, third.startSpeed);
        // The highway speed is 120 km/h, or 33.3 m/s, with 15 % either way: about 28.3 to 38.3
        // m/s.
        Assert.InRange(third.moveSpeed, 120 / 3.6f * 0.85f, 120 / 3.6f * 1.15f);
    }

    [Theory]
    [InlineData(250, true)]
    [InlineData(350, false)]
    public void At_the_end_of_its_lane_a_car_near_the_vehicle_moves_on_to_the_next_path_and_a_far_one_leaves(float distance, bool handed)
    {
        // The car ends its lane at z = 1250 on lane 0 (x = 6); the vehicle stands that far to the side of the lane's end.
        using var w = EmptyRow(new Vector3(6 + distance, 0, 1250));
        var path = PathOf(w, Cell);
        var next = PathOf(w, Cell + 1);
        var car = Place(path, path.LaneLength(0) - 12);
        // With the car list empty no replacement can be made, so the request stays in this queue,
        // where it can be counted below.
        var first = path.SpawnPoints.Single(s => s._pathIndex == 0);
        w.Host.Seconds(1.5);
        if (handed)
        {
            Assert.True(car.IsActiveAndEnabled);
            Assert.Same(next, car.movePath!.walkPath);
            Assert.Same(next.Transform, car.Transform.Parent);
            Assert.Equal(0, car.movePath.w);
            Assert.True(OffLane(car) < 0.6f, $"{OffLane(car)} m off its new lane");
        }
        else Assert.False(car.SceneObject.ActiveSelf, "despawned, although the next path could take it");
        Assert.Single(first._movePathQueue);   // one replacement asked of the lane it was born on
    }

    /// <summary>
    /// Of 40 attempts, one in four is about 10, and the range of 4 to 18 leaves room for chance.
    /// Level 2 must keep all 40.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 18)]
    [InlineData(2, 40, 40)]
    public void At_the_lowest_quality_level_about_one_car_in_four_is_kept_at_birth(int level, int least, int most)
    {
        // At x = -200 the vehicle is over 200 m from each spot, so no car is refused for being too
        // near and the quality level alone decides.
        using var w = EmptyRow(new Vector3(-200, 0, 1000));
        var path = PathOf(w, Cell);
        // The quality level is static and would carry over into later tests, hence the restore in
        // the finally block.
        int before = QualitySettings.GetQualityLevel();
        QualitySettings.SetQualityLevel(level);
        try
        {
            int kept = 0;
            for (int i = 0; i < 20; i++)
                for (int lane = 0; lane < 2; lane++)
                    if (Place(path, 40 + i * 20, lane) is not null) kept++;
            Assert.InRange(kept, least, most);
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    [Fact]
    public void A_stuck_car_is_removed_only_away_from_the_vehicle()
    {
        using var w = EmptyRow(new Vector3(0, 0, 1000));
        var path = PathOf(w, Cell);
        CarAIController Stuck(float along)
        {
            var c = Place(path, along);
            // The target speeds are zeroed along with the current one and the body's velocity, so
            // the car has no speed to pick up again.
            c.moveSpeed = c.startSpeed = c.curMoveSpeed = 0;
            c.rigbody!.Velocity = Vector3.Zero;
            return c;
        }
        var near = Stuck(250 + 80);    // 80 ahead of the vehicle's line
        // Along 100 is z = 850, 150 m behind the vehicle and so outside the 100 m in which a stuck
        // car is spared.
        var far = Stuck(250 - 150);
        w.Host.Seconds(3);
        Assert.True(near.IsActiveAndEnabled, "within 100 of the vehicle: never removed");
        Assert.False(far.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_car_held_by_a_toll_gate_stays_held_until_released()
    {
        using var w = EmptyRow(new Vector3(60, 0, 1000));
        var path = PathOf(w, Cell);
        var car = Place(path, 100);
        // The flag is set again before each frame, as a gate does for as long as it holds a car.
        for (int i = 0; i < 300; i++) { car.mustStop = true; w.Host.Frame(); }
        Assert.True(car.Speed < 0.3f, $"held at {car.Speed} m/s with an empty road ahead");
        Assert.True(car.tempStop);
        var held = car.Transform.Position;
        w.Host.Seconds(2);   // the gate stops setting the flag but has not released the car
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.3f);
        // The hold outlasts the flag, so it takes this call to set the car moving.
        car.MustStopFinish();
        w.Host.Seconds(4);
        Assert.True(car.Speed > 8f, $"released, it drives on ({car.Speed} m/s)");
    }

    [Fact]
    public void No_replacement_appears_within_300_of_the_vehicle_and_beyond_it_one_comes_at_a_time()
    {
        // Cell 2's first spawn point of lane 0 stands at z = 750.
        using var w = EmptyRow(new Vector3(6, 0, 1040));
        // EmptyRow took the templates away; without them the queue could not produce a car and the
        // distance rule would not be what is tested.
        w.Settings.CarList.AddRange(TrafficCarModels.Templates());
        var sp = PathOf(w, Cell).SpawnPoints.Single(s => s._pathIndex == 0);
        for (int i = 0; i < 5; i++) sp.AddToSpawnQuery(new MovePathParams());
        // The vehicle is 1040 - 750 = 290 m from the spawn point, just inside the limit of 300.
        w.Host.Seconds(10);
        Assert.Empty(w.Cars);
        Assert.Equal(5, sp._movePathQueue.Count);

        w.Vehicle.Position = new Vector3(6, 0, 1060);   // 310 from the spawn point
        w.Host.Frames(2);
        Assert.Single(w.Cars);                          // the first one stands on the lane start: the next waits
        Assert.Equal(4, sp._movePathQueue.Count);
        w.Host.Seconds(4);
        // Cars on the road and requests still waiting must add up to the five asked for: none
        // lost, none made twice.
        Assert.True(w.Cars.Count >= 2 && w.Cars.Count + sp._movePathQueue.Count == 5, $"{w.Cars.Count} cars, {sp._movePathQueue.Count} waiting");
    }

    [Fact]
    public void An_overturned_car_leaves_after_three_seconds()
    {
        // The flipped car, at z = 1070, is about 88 m from the vehicle. That is within the 100 m
        // where stuck cars are spared, so its leaving can be put down to the overturning.
        using var w = EmptyRow(new Vector3(60, 0, 1000));
        var path = PathOf(w, Cell);
        var upright = Place(path, 200);
        var flipped = Place(path, 320);
        // Multiplying on the right rolls the car about its own axis, so it keeps its heading. The
        // 2 m lift below keeps the upturned body from starting inside the road.
        flipped.Transform.Rotation = flipped.Transform.Rotation * Space3.Euler(0, 0, 180);
        flipped.Transform.Position += new Vector3(0, 2, 0);
        w.Host.Seconds(2.5);
        Assert.True(flipped.IsActiveAndEnabled);
        w.Host.Seconds(1.5);
        Assert.False(flipped.SceneObject.ActiveSelf);
        Assert.True(upright.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void At_the_lowest_traffic_setting_a_car_driving_away_beyond_300_leaves(int setting, bool stays)
    {
        using var w = new TrafficWorld();
        // The setting is written between making the world and building it. EmptyRow does both in
        // one go, so its clearing steps are repeated here.
        DataManager.TrafficCarDensity = setting;
        w.Build(TrafficWorld.HighwayRow(6), new Vector3(6, 0, 500));
        foreach (var c in w.Cars) c.Despawn();
        w.Settings.CarList.Clear();
        var path = PathOf(w, Cell);
        var away = Place(path, 80);        // z = 830, heading on
        // The car starts 330 m from the vehicle and covers at most about 100 m in this time, to z
        // = 930. It is still far from its lane's end at 1250, so reaching the end cannot be why it
        // leaves.
        w.Host.Seconds(2.6);
        Assert.Equal(stays, away.IsActiveAndEnabled);
    }

    public static TheoryData<int, int, int, int[]> LaneCounts => new()
    {
        // new path's lanes, old path's lanes, lane index: lanes it may end on
        { 1, 2, 1, [0] },          // fewer lanes: index less 2, never below 0
        { 2, 4, 3, [1] },
        { 4, 2, 1, [1, 3] },       // more lanes: one of the same parity
        { 2, 2, 1, [1] },          // same count: kept
    };

    [Theory]
    [MemberData(nameof(LaneCounts))]
    public void A_lane_index_stays_valid_on_a_path_with_another_lane_count(int lanes, int oldLanes, int w, int[] allowed)
    {
        using var h = Trakora.Engine.Testing.EngineTestHost.Start();
        WalkPath Path(int n)
        {
            var o = new SceneObject("path");
            var p = o.AddComponent<CarWalkPath>();
            p.lanes = Enumerable.Range(0, n).Select(i => new[] { new Vector3(i * 4, 0, 0), new Vector3(i * 4, 0, 50) }).ToArray();
            return p;
        }
        var mp = new SceneObject("car").AddComponent<MovePath>();
        var old = Path(oldLanes);
        // CheckNewW compares the path the car is on now with the old one passed in, so the new
        // path has to be set first.
        mp.walkPath = Path(lanes);
        // Where two lanes are allowed, the pick may differ from call to call, so it is repeated.
        // CheckNewW writes its answer to w, which is why w is reset each round.
        for (int k = 0; k < 20; k++)
        {
            mp.w = w;
            mp.CheckNewW(old);
            Assert.Contains(mp.w, allowed);
        }
    }

    [Fact]
    public void A_chunk_built_from_another_themes_skeleton_knows_its_highway_lanes_by_its_own_theme()
    {
        // With the builder's debug switch every highway cell takes the street skeleton (named after the street theme
        // while it is made); its lanes are highway lanes all the same, and its cars drive at highway speed.
        using var w = new TrafficWorld();
        var db = TrafficWorld.HighwayRow(6);
        // The switch is static: it must be on before Build makes the chunks, and off again even if
        // Build throws, or later worlds would get the default skeletons too.
        BuildingManagerDebug = true;
        try { w.Build(db, new Vector3(300, 0, 1000)); }
        finally { BuildingManagerDebug = false; }
        var path = PathOf(w, Cell);
        Assert.Equal("gaosu", w.Builder.GetChunck(Cell)!.SceneObject.Name);
        Assert.True(path.isHighWay);
        Assert.All(CarsOn(path), c => Assert.InRange(c.startSpeed, 120 / 3.6f * 0.85f, 120 / 3.6f * 1.15f));
    }

    /// <summary>Builds the next world with every cell on its shape's default skeleton.</summary>
    private static bool BuildingManagerDebug
    {
        get => TrafficWorld.DebugSkeletons;
        set => TrafficWorld.DebugSkeletons = value;
    }

    [Fact]
    public void Traffic_keeps_its_lanes_through_bends_and_never_runs_into_the_car_ahead()
    {
        // A highway that bends (a quarter circle of radius 250) between straights, filled densely.
        using var w = new TrafficWorld();
        DataManager.TrafficCarDensity = 2;
        var db = WorldFixtures.Authored;
        var bend = db.chunckDatas.First(c => c.type == ChunckType.Road_90 && c.themeId == 201);
        // Chunk positions count in cells of 500 m, so this puts the vehicle 30 m off the bend's
        // own position on both axes.
        w.Build(db, bend.position * 500 + new Vector3(30, 0, 30));
        int bumps = 0;
        foreach (var c in w.Cars) c.SceneObject.AddComponent<BumpCounter>().hit = () => bumps++;
        float worst = 0;
        for (int s = 0; s < 20; s++)
        {
            w.Host.Seconds(1);
            foreach (var c in w.Cars)
            {
                // Cars that appear during the run need a counter as well. A pooled car keeps the
                // one it had, and a second would count each hit twice.
                if (c.GetComponent<BumpCounter>() is null) c.SceneObject.AddComponent<BumpCounter>().hit = () => bumps++;
                worst = MathF.Max(worst, OffLane(c));
                if (OffLane(c) > 0.8f) Assert.Fail($"t={s} {c.Name} is {OffLane(c)} m off its lane on {c.movePath!.walkPath!.Name} of {c.movePath.walkPath.ChunkFrame.Name}");
                // An up vector with Y = 0.97 is a tilt of about 14 degrees. Tilt and lane offset
                // are sampled once a second, whereas bumps are counted whenever they happen.
                Assert.True(c.Transform.Up.Y > 0.97f, $"t={s} {c.Name} tilted: up {c.Transform.Up}, {c.carMove!.GroundedWheels} wheels on the ground");
            }
        }
        Assert.True(worst < 0.8f, $"a car strayed {worst} m from its lane");
        Assert.Equal(0, bumps);
    }
}

/// <summary>Counts a traffic car's collisions with other traffic cars.</summary>
public class BumpCounter : Behaviour
{
    /// <summary>
    /// Set right after the component is added; while it is null, collisions go uncounted.
    /// </summary>
    public Action? hit;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.CompareTag(CarAIController.CarTag)) hit?.Invoke();
    }
}

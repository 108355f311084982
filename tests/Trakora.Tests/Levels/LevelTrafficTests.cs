/*
 * Tests spawned path traffic and boarding passengers on a flat ground, without a level scene. The
 * constructor starts the engine host, registers the models and creates the TrafficManager whose
 * pool the car spawners use. Small builders then make paths, spawners, a plain body for the bus or
 * a Player with seats. Tests advance the host and read the spawners' car lists, the pool counts
 * and the static Passenger.all list. That list outlives a test, so it is cleared both before and
 * after.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.World.LevelTraffic;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Levels;

/// <summary>Path traffic and passengers on a bare ground: spawners, front sensors, boarding and leaving.</summary>
[Collection("Engine")]
public class LevelTrafficTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a fresh host. As a
    /// field initializer it runs before the constructor body, which already creates scene objects.
    /// </summary>
    private readonly EngineTestHost _host = EngineTestHost.Start();

    public LevelTrafficTests()
    {
        // Registered first, because the builders below fetch cars and people by name through
        // Resources.Load.
        LevelTrafficModels.RegisterAll();
        Passenger.all.Clear();
        var g = new SceneObject("ground");
        // The box is 1 m high and centred at -0.5, so its top lies at height 0, where the paths
        // run.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        new SceneObject("TrafficManager").AddComponent<TrafficManager>();
        _host.Frame();
    }

    public void Dispose() { _host.Dispose(); Passenger.all.Clear(); }

    /// <summary>
    /// Spreads the points evenly along Z from 0 to length. Straight(200, 6) gives 0, 40, 80, 120,
    /// 160 and 200. It needs at least two points, since the spacing divides by points - 1.
    /// </summary>
    private static Vector3[] Straight(float length, int points, float x = 0)
        => Enumerable.Range(0, points).Select(i => new Vector3(x, 0, i * length / (points - 1))).ToArray();

    private TrafficCarSpawner Spawner(Vector3[] path, TrafficCarSpawner.MoveType move, int count, float speed = 10f, float deltaMin = 1f, float deltaMax = 2f, int preSpawn = 4)
    {
        var o = new SceneObject("spawner");
        // Kept inactive until the fields are set, so the spawner does not start without a path or
        // cars. The frame after activation lets it start, and cars spawned in advance are there on
        // return.
        o.SetActive(false);
        var s = o.AddComponent<TrafficCarSpawner>();
        s.pathContainer = WaypointPath.Create("path", o.Transform, path);
        s.moveType = move;
        s.spawnNum = count;
        s.preSpawnNum = preSpawn;
        s.speed = speed;
        s.spawnDeltaMin = deltaMin;
        s.spawnDeltaMax = deltaMax;
        var template = Resources.Load(LevelTrafficModels.CarFolder + "saloon")!;
        // The template is only a pattern to copy: it stays inactive so that it does not drive
        // itself.
        template.SetActive(false);
        template.Transform.SetParent(o.Transform, false);
        s.cars.Add(template);
        o.SetActive(true);
        _host.Frame();
        return s;
    }

    [Fact]
    public void ALoopSpawnerPreSpawnsAtDifferentWaypointsAndStopsOnceAllItsCarsRun()
    {
        var s = Spawner(Straight(200, 6), TrafficCarSpawner.MoveType.CloseLoop, 3);
        // Four cars are asked for in advance but only three allowed in all, so the lower number
        // wins.
        Assert.Equal(3, s.spawnCars.Count);
        Assert.Equal(3, s.spawnCars.Select(c => c.navMove.currentPoint).Distinct().Count());
        Assert.All(s.spawnCars, c => Assert.Equal(10f, c.navMove.speed));
        // Longer than the largest gap of 2 s, so another spawn would have come due by now.
        _host.Seconds(2.5);
        Assert.Equal(3, s.spawnCars.Count);
        Assert.False(s.IsInvoking(nameof(TrafficCarSpawner.Spawn)), "no more spawning once three run");
        // At 10 m/s this is 300 m, well past the end of the 200 m path, so cars that did not loop
        // would be gone.
        _host.Seconds(30);
        Assert.Equal(3, TrafficManager.Instance!.pool!.SpawnedCount);       // looping for ever
    }

    [Fact]
    public void AOneWaySpawnerReplacesTheCarsThatReachTheEnd()
    {
        var s = Spawner(Straight(40, 3), TrafficCarSpawner.MoveType.None, 2, speed: 20f, deltaMin: 0.5f, deltaMax: 0.5f);
        var pool = TrafficManager.Instance!.pool!;
        Assert.InRange(s.spawnCars.Count, 1, 2);                               // one may have started at the end
        // Over ten seconds (a run takes two) cars keep starting again from the first waypoint.
        var lastZ = new Dictionary<TrafficCar, float>();
        int restarts = 0;
        for (int i = 0; i < 600; i++)
        {
            _host.Frame();
            Assert.True(s.spawnCars.Count <= 2);
            foreach (var c in s.spawnCars)
            {
                float z = c.Transform.Position.Z;
                // Cars only move towards greater Z, so a drop of more than 20 m on the 40 m path
                // means the copy began again.
                if (lastZ.TryGetValue(c, out var was) && z < was - 20) restarts++;
                lastZ[c] = z;
            }
        }
        Assert.True(restarts >= 3, $"{restarts} cars came back to the start");
        Assert.True(s.IsInvoking(nameof(TrafficCarSpawner.Spawn)), "a one-way spawner keeps going");
        Assert.Equal(2, pool.WaitingCount(s.cars[0]) + pool.SpawnedCount);   // two copies, reused
    }

    /// <summary>A standing body tagged "Player" (the bus, as far as a sensor can tell) at a place.</summary>
    private static SceneObject PlayerBody(Vector3 at)
    {
        var o = new SceneObject("bus") { Tag = "Player" };
        // Inactive while collider and body are added. Gravity is off so that it stays at the
        // height where a test puts it.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 8);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 7000;
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void ACarBlockedByTheBusMovesOnThreeSecondsAfterTheWayIsFreeAndTheCarBehindWaitsForIt()
    {
        // No cars in advance, so the first one starts at the first waypoint and has the way to the
        // bus ahead of it.
        var s = Spawner(Straight(400, 2), TrafficCarSpawner.MoveType.None, 2, speed: 8f, deltaMin: 1.5f, deltaMax: 1.5f, preSpawn: 0);
        Assert.True(_host.Until(() => s.spawnCars.Count == 1, 3));
        var car = s.spawnCars[0];
        var bus = PlayerBody(new Vector3(0, 1.5f, 30));
        Assert.True(_host.Until(() => car.isPause, 10), "stopped for the bus");
        float at = car.Transform.Position.Z;
        // The bus body is 8 m long and centred at 30, so its rear is at 26 and the car must stop
        // before that.
        Assert.InRange(at, 15, 26);
        // A second car comes up behind and stops for the first.
        Assert.True(_host.Until(() => s.spawnCars.Count == 2 && s.spawnCars[1].isPause, 10), "the car behind waits");
        var behind = s.spawnCars[1];
        Assert.True(car.Transform.Position.Z - behind.Transform.Position.Z < 12);

        bus.Transform.Position = new Vector3(50, 1.5f, 30);                    // the bus drives off
        // 2.8 s and then 0.4 s more lie on either side of the three seconds: still waiting at 2.8,
        // moving by 3.2.
        _host.Seconds(2.8);
        Assert.True(car.isPause);
        Assert.Equal(at, car.Transform.Position.Z, 2);
        _host.Seconds(0.4);
        Assert.False(car.isPause);
        _host.Seconds(1);
        // At 8 m/s the car has time for far more than 3 m, so the margin allows for a slow start.
        Assert.True(car.Transform.Position.Z > at + 3);
        Assert.True(_host.Until(() => !behind.isPause, 6), "and then the car behind");
    }

    /// <summary>A stand-in bus: the player's seats and its two passenger points (first at the door, second further out).</summary>
    private static Player Bus(int seats)
    {
        // Activated last, so the Player starts with its seats and passenger points in place. The
        // points lie outside the bus object and keep their world positions.
        var o = new SceneObject("bus");
        o.SetActive(false);
        var root = new SceneObject("Seats");
        root.Transform.SetParent(o.Transform, false);
        for (int i = 0; i < seats; i++) { var s = new SceneObject("Seat" + i); s.Transform.SetParent(root.Transform, false); s.Transform.LocalPosition = new Vector3(0, 0, i); }
        var p = o.AddComponent<Player>();
        p.seatRoot = root.Transform;
        var p1 = new SceneObject("P1"); p1.Transform.Position = new Vector3(2, 0, 0);
        var p2 = new SceneObject("P2"); p2.Transform.Position = new Vector3(5, 0, 1);
        p.passengerPoints = new[] { p1.Transform, p2.Transform };
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// Puts inactive templates under an inactive stop, then switches the stop on. Zero templates is
    /// a valid stop that only sets people down.
    /// </summary>
    private static PassengerSpawner PassengerSpawner(int templates)
    {
        var o = new SceneObject("stop");
        o.SetActive(false);
        var s = o.AddComponent<PassengerSpawner>();
        for (int i = 0; i < templates; i++)
        {
            var t = Resources.Load(LevelTrafficModels.PassengerFolder + LevelTrafficModels.People[i].Id)!;
            t.SetActive(false);
            t.Transform.SetParent(o.Transform, false);
            s.passengers.Add(t);
        }
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void ThreeTemplatesBoardExactlyThreePassengersEachToAFreeSeatAndTheSameStopSetsThemAllDownLater()
    {
        var bus = Bus(4);
        var stop = PassengerSpawner(3);
        stop.Spawn();
        var path = stop.pathContainer!;
        // Boarding turns the bus's points round: the outer one at (5, 0, 1) comes first and the
        // one at the door last, so people walk inwards.
        Assert.Equal(new[] { "p_car_2", "p_car_1" }, path.waypoints.Select(t => t.SceneObject.Name));
        Assert.Equal(new Vector3(5, 0, 1), path.waypoints[0].Position);
        _host.Seconds(10);
        var all = Passenger.all.ToList();
        Assert.Equal(3, all.Count);
        Assert.All(all, p => Assert.Equal(Passenger.State.InCar, p.state));
        Assert.Equal(3, all.Select(p => p.seat).Distinct().Count());
        Assert.All(all, p => Assert.True(p.sitting));
        Assert.Equal(new Vector3(0, 0.32f, 0.25f), all[0].Transform.LocalPosition);
        // Four seats less three passengers leaves one in the free list.
        Assert.Single(bus.seats);
        // The same spawner's counter starts again for leaving: all three get off (the walk keeps its first direction).
        stop.Respawn();
        _host.Seconds(10);
        Assert.All(all, p => { Assert.Equal(Passenger.State.Arrived, p.state); Assert.False(p.SceneObject.ActiveSelf); });
        Assert.Equal(4, bus.seats.Count);                                    // their seats are free again
    }

    [Fact]
    public void ASpawnerWhoseFirstCallIsLeavingWalksOutwardsAndAPassengerWithoutASeatStaysBehind()
    {
        // The bus is not handed to the stops; they find it themselves. One seat for two templates
        // forces one passenger to go without.
        Bus(1);
        var board = PassengerSpawner(2);
        board.Spawn();
        _host.Seconds(10);
        var all = Passenger.all.ToList();
        Assert.Equal(1, all.Count(p => p.state == Passenger.State.InCar));
        var left = all.Single(p => p.state != Passenger.State.InCar);
        Assert.Equal(Passenger.State.Arrived, left.state);                   // no seat: not aboard, no error
        Assert.False(left.SceneObject.ActiveSelf);

        // This stop has no templates of its own, so whoever gets off must come from the passengers
        // already aboard.
        var drop = PassengerSpawner(0);
        drop.Respawn();
        // When leaving is the first call, the points keep the bus's order, from the door outwards,
        // the reverse of boarding.
        Assert.Equal(new[] { "p_car_1", "p_car_2" }, drop.pathContainer!.waypoints.Select(t => t.SceneObject.Name));
        _host.Seconds(6);
        Assert.All(Passenger.all, p => Assert.Equal(Passenger.State.Arrived, p.state));
    }

    [Fact]
    public void WheelsTurnWithTheirMoverAndAPedestrianWalksOnlyWhileItHasAPath()
    {
        var s = Spawner(Straight(300, 2), TrafficCarSpawner.MoveType.None, 1, preSpawn: 0);
        Assert.True(_host.Until(() => s.spawnCars.Count == 1, 3));
        var wheel = s.spawnCars[0].GetComponentsInChildren<TrafficCarWheel>()[0];
        var before = wheel.Transform.LocalRotation;
        // Kept short: at 10 m/s the car covers about 1 m, enough to turn a wheel, with the path's
        // end still far off.
        _host.Seconds(0.1);
        Assert.NotEqual(before, wheel.Transform.LocalRotation);

        var walker = LevelTrafficModels.BuildPerson(LevelTrafficModels.People[0], false);
        _host.Frames(3);
        var anim = walker.GetComponent<FigureAnimator>()!;
        Assert.Equal(AnimHash.Idle, anim.state);
        // Switched off while the path is set and on again after, so the mover starts up with a
        // path. The walk goes from (5, 0, 0) to (5, 0, 20), and one frame is enough for the
        // animator to follow.
        walker.SetActive(false);
        walker.GetComponent<SplineMove>()!.SetPath(WaypointPath.Create("walk", null, Straight(20, 2, 5)));
        walker.SetActive(true);
        _host.Frame();
        Assert.Equal(AnimHash.Walk, anim.state);
    }
}

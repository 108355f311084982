using System.Numerics;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.Tests.World;
using Trakora.World.Chunks;
using Trakora.World.Traffic;

namespace Trakora.Tests.Traffic;

/// <summary>A truck driven by script through the authored world: what a player meets at a red light, a speed camera and on the wrong carriageway.</summary>
[Collection("Engine")]
public class ScriptedRunTests
{
    /// <summary>
    /// A crossroads whose way on through its slot 2 leads into a straight chunk with its speed cameras (cell id divisible by 3)
    /// and the pose 120 m into its way in from slot 1, on the right-hand lane.
    /// </summary>
    private static (ChunckData Junction, ChunckData Next) JunctionBeforeCamera(RoadNetworkDB db)
    {
        foreach (var j in db.chunckDatas.Where(c => c.type == ChunckType.Road_X))
        {
            int n = j.neighborChuncks.Length > 1 ? j.neighborChuncks[1] : -1;
            if (n < 0) continue;
            var next = db.chunckDatas[n];
            if (next.type == ChunckType.Road && next.id % 3 == 0 && next.themeId is 0 or 3) return (j, next);
        }
        throw new InvalidOperationException("no crossroads before a camera chunk");
    }

    private static (Vector3, Quaternion) OnWayIn(Chunck chunk, float along)
    {
        var path = chunk.CarWorkPaths.Select(h => h.walkPath!).First(p => p.Name == "path_1_2");
        path.DrawCurved();
        var (p, _) = path.PointAlong(1, along);
        var (q, _) = path.PointAlong(1, along + 5);
        return (p, Space3.LookRotation(Vector3.Normalize(q - p)));
    }

    [Fact]
    public void A_truck_that_runs_a_red_light_and_then_speeds_past_a_camera_is_fined_once_for_each()
    {
        var db = WorldFixtures.Authored;
        var (junction, next) = JunctionBeforeCamera(db);
        using var w = new TrafficWorld().BuildWithTruck(db, b => OnWayIn(b.GetChunck(junction.id)!, 120));
        var j = w.Builder.GetChunck(junction.id)!;
        // The truck's way in shows red for the whole run.
        var cycle = j.GetComponentInChildren<SemaphoreCycle>()!;
        cycle.Enabled = false;
        var light = cycle.lights.Single(l => l.Name == "TrafficLight_1");
        light.SetState(SemaphoreLight.LampState.Red);
        float money = DataManager.PlayerMoney;
        var (start, _) = OnWayIn(j, 120);
        var dir = j.slots[0].Transform.Forward;   // slot 1 faces into the junction

        // Through the junction at 50 km/h: the red light.
        w.Drive(start, dir, 50, 14);
        Assert.Equal(["闯红灯，罚款200元"], w.Tips);
        Assert.Equal(money - 200, DataManager.PlayerMoney);

        // On into the next chunk at full speed, past its camera.
        w.Drive(start, dir, 115, 30);
        var camera = w.Builder.GetChunck(next.id)!.GetComponentsInChildren<HighSpeedTachometerController>();
        Assert.NotEmpty(camera);
        Assert.Equal(["闯红灯，罚款200元", "超速，罚款100元"], w.Tips);
        Assert.Equal(money - 300, DataManager.PlayerMoney);
        Assert.Equal(1, w.Voices.Count(v => v == "测速拍照"));
        Assert.Equal(1, w.Voices.Count(v => v == "拍照"));
        Assert.Equal(1, w.Voices.Count(v => v == "您已超速"));
        // The fine came 0.7 s after the shutter: both voices are in, the over-speed one after the shutter.
        Assert.True(w.Voices.IndexOf("您已超速") > w.Voices.IndexOf("拍照"));
    }
}

[Collection("Engine")]
public class WrongWayRunTests
{
    [Fact]
    public void Driving_against_the_lanes_is_fined_once_after_two_seconds_however_long_it_lasts()
    {
        // A row of highway chunks along +z; the -x carriageway runs towards -z.
        var db = TrafficWorld.HighwayRow(6);
        using var w = new TrafficWorld().BuildWithTruck(db, _ => (new Vector3(-8, 0, 900), Quaternion.Identity));
        var pc = w.Truck!;
        float money = DataManager.PlayerMoney;
        var start = pc.Transform.Position;
        double firstWrong = -1, fined = -1;
        var car = pc.carController!;
        var root = w.Builder.Transform;
        var line = root.InverseTransformPoint(start);
        for (double t = 0; t < 10; t += w.Host.FrameSeconds)
        {
            var a = root.TransformPoint(line);
            var target = new Vector3(a.X, 0, pc.Transform.Position.Z + 15);
            car.SteerInput = Math.Clamp(Space3.SignedAngle(car.Transform.Forward, target - pc.Transform.Position, Vector3.UnitY) / 20f, -1f, 1f);
            car.ThrottleInput = car.Speed < 40 ? 1 : 0;
            w.Host.Frame();
            if (firstWrong < 0 && pc.isRetrograde) firstWrong = t;
            if (fined < 0 && w.Tips.Count > 0) fined = t;
        }
        Assert.True(firstWrong >= 0, "the lanes' triggers saw the truck going the wrong way");
        Assert.InRange(fined - firstWrong, 1.99, 2.1);   // the grace is 2 s (counted from the first frame it shows)
        Assert.Equal(["逆行，罚款200元"], w.Tips);
        Assert.Equal(money - 200, DataManager.PlayerMoney);
        Assert.True(pc.isRetrograde, "still on the wrong carriageway at the end");
    }
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.World.Chunks;
using Trakora.World.Scenes;

namespace Trakora.Tests.Vehicle;

[Collection("Engine")]
public class DevDriveTests
{
    /// <summary>One lane of a chunk's traffic, from waypoints in the chunk's frame.</summary>
    private static void Lane(params Vector3[] points)
    {
        var chunk = new SceneObject("chunk");
        var traffic = new SceneObject("traffic");
        traffic.Transform.SetParent(chunk.Transform, false);
        var o = new SceneObject("path");
        o.Transform.SetParent(traffic.Transform, false);
        o.AddComponent<Trakora.World.Traffic.CarWalkPath>().lanes = new[] { points };
    }

    private static Vector3[] Straight(float fromZ, float toZ, float x = 0)
        => Enumerable.Range(0, (int)((toZ - fromZ) / 5) + 1).Select(i => new Vector3(x, 0, fromZ + i * 5)).ToArray();

    /// <summary>A road that runs 30 m north and then turns a right angle east (a T junction's right turn).</summary>
    private static void RightTurnAt30()
        => Lane(Straight(0, 30).Concat(Enumerable.Range(1, 20).Select(i => new Vector3(i * 5, 0, 30))).ToArray());

    public static TheoryData<string, float, float, float> Cases => new()
    {
        // road, position z, lowest and highest speed held for a wished 110 km/h
        { "straight", 0, 110, 110 },
        { "turn", -40, 40, 75 },     // 70 m short of the corner: the bend is seen, the drive slows
        { "turn", 0, 25, 40 },       // 30 m short: about to turn
        { "turn", 28, 25, 25 },      // in the corner: the floor
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheDriveSlowsAheadOfABendAndHoldsItsSpeedOnAStraightRoad(string road, float z, float low, float high)
    {
        using var h = EngineTestHost.Start();
        if (road == "straight") Lane(Straight(-100, 400)); else { Lane(Straight(-100, 0)); RightTurnAt30(); }
        h.Frame();
        float kmh = DevDrive.SpeedFor(110, new Vector3(0, 0, z), Vector3.UnitZ);
        Assert.InRange(kmh, low, high);
    }

    [Fact]
    public void InATurnTheLaneAcrossTheHeadingIsStillFoundNearby()
    {
        using var h = EngineTestHost.Start();
        RightTurnAt30();
        h.Frame();
        var at = new Vector3(0, 0, 27);
        Assert.Null(DevDrive.LookAhead(at, Vector3.UnitZ, 14f));          // nothing ahead runs the way the truck heads
        var wide = DevDrive.TurnTarget(at, Vector3.UnitZ);
        Assert.NotNull(wide);
        Assert.True(wide!.Value.X > 0, $"{wide}");                        // it steers into the turn
    }
}

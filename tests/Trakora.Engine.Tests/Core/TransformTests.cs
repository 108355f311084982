/*
 * Pins down the rotation convention and the transform hierarchy: Euler order, world and local
 * conversion, reparenting and sibling order. The pure rotation tests call Space3 directly and need
 * no engine, while those that create SceneObjects start a test host first. Expected vectors are
 * worked out by hand and mostly compared through Near, because float rotations rarely land on
 * exact values.
 */
using System.Numerics;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Core;

[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component; the
    /// message shows both values when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3> ForwardCases => new()
    {
        // Euler x, y, z (degrees) -> forward. Left-handed, Y up, +Z forward: yaw 90 faces +X, pitch 90 faces down.
        { 0, 0, 0, new Vector3(0, 0, 1) },
        { 0, 90, 0, new Vector3(1, 0, 0) },
        { 0, -90, 0, new Vector3(-1, 0, 0) },
        { 0, 180, 0, new Vector3(0, 0, -1) },
        { 90, 0, 0, new Vector3(0, -1, 0) },
        { -90, 0, 0, new Vector3(0, 1, 0) },
        { 0, 0, 90, new Vector3(0, 0, 1) },
    };

    [Theory, MemberData(nameof(ForwardCases))]
    public void EulerAnglesFollowTheSpaceConvention(float x, float y, float z, Vector3 forward)
        => Near(forward, Space3.Forward(Space3.Euler(x, y, z)));

    /// <summary>
    /// Includes angles above 180 and a pitch of 89, just short of the 90 degree pole where yaw and
    /// roll can no longer be told apart.
    /// </summary>
    public static TheoryData<float, float, float> EulerRoundTrips => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 350, 45, 0 }, { 0, 270, 15 }, { 30, 120, 300 }, { 89, 10, 0 },
    };

    [Theory, MemberData(nameof(EulerRoundTrips))]
    public void EulerAnglesReadBackInTheirOwnOrder(float x, float y, float z)
    {
        // Different angle triples can describe one rotation, so the angles read back are turned
        // into a rotation again and compared as such. Only yaw is also held to the range 0 to 360.
        var e = Space3.ToEuler(Space3.Euler(x, y, z));
        var q1 = Space3.Euler(x, y, z);
        var q2 = Space3.Euler(e);
        Assert.True(Space3.Angle(q1, q2) < 0.01f, $"{x},{y},{z} read back as {e}");
        Assert.InRange(e.Y, 0f, 360f);
    }

    /// <summary>
    /// Each case would end elsewhere in the opposite order: yaw before roll sends +X to -Z and
    /// leaves it there, and yaw before pitch leaves up at +Z.
    /// </summary>
    [Fact]
    public void ZThenXThenYIsTheApplicationOrder()
    {
        // Roll 90 then yaw 90: right (+X) first goes to +Y (roll), then stays +Y under yaw.
        var q = Space3.Euler(0, 90, 90);
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
        // Up under pitch 90 then yaw 90: up goes to +Z (pitch), then to +X (yaw).
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, Space3.Euler(90, 90, 0)));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseAndOrder()
    {
        using var h = EngineTestHost.Start();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = Space3.Euler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(1, 2, 3);
        c.Transform.Rotation = Space3.Euler(0, 45, 0);
        // Keeps the world pose by default, so the local values must change: under a parent scaled
        // by 2, a world scale of 1 needs a local scale of 0.5.
        c.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), c.Transform.Position);
        Assert.True(Space3.Angle(Space3.Euler(0, 45, 0), c.Transform.Rotation) < 0.01f);
        Near(new Vector3(1, 1, 1), c.Transform.LossyScale);
        // Moving the parent moves the child with it.
        a.Transform.Position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), c.Transform.Position);
        // Without keeping the world pose the local values stay.
        var d = new SceneObject("d");
        d.Transform.LocalPosition = new Vector3(0, 0, 1);
        d.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Local (0, 0, 1) is doubled by the parent's scale, turned to (2, 0, 0) by its yaw of 90,
        // then added to the parent's position (10, 5, 0), giving (12, 5, 0).
        Near(new Vector3(10 + 2, 5, 0), d.Transform.Position);
        Assert.Equal(new[] { "c", "d" }, a.Transform.Children.Select(t => t.SceneObject.Name));
        d.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "d", "c" }, a.Transform.Children.Select(t => t.SceneObject.Name));
        // "d" is already a child of "a", so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(d.Transform));
    }

    [Fact]
    public void PointsAndDirectionsConvertBothWays()
    {
        using var h = EngineTestHost.Start();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(5, 0, 5);
        o.Transform.Rotation = Space3.Euler(0, 90, 0);
        // Yaw 90 turns local +Z into world +X, so one unit ahead of (5, 0, 5) is (6, 0, 5); the
        // next check takes the same point back.
        Near(new Vector3(6, 0, 5), o.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), o.Transform.InverseTransformPoint(new Vector3(6, 0, 5)));
        Near(new Vector3(0, 0, -1), o.Transform.Right);
        Near(new Vector3(1, 0, 0), o.Transform.Forward);
        // The target lies straight along -Z from (5, 0, 5), which is a yaw of 180.
        o.Transform.LookAt(new Vector3(5, 0, 0));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        Assert.Equal(180f, o.Transform.EulerAngles.Y, 2);
    }
}

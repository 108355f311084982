/*
 * Checks the angle, scale, geometry and trajectory helpers of MathUtil, which are imported
 * statically and so are called by bare name, against numbers worked out by hand. Theories feed
 * rows of inputs to one helper, while facts group related calls. Vectors from float trigonometry
 * are compared through VectorComparer, and the trajectory test feeds its result back through
 * RangeOf. No test here starts the engine host or leaves state behind, so their order does not
 * matter.
 */
using System.Numerics;
using Trakora.Engine;
using static Veltra.Utility.MathUtil;

namespace Trakora.Tests.Foundation;

public class AnglesAndScalesTests
{
    /// <summary>
    /// Absolute, not relative, tolerance. Angles that pass through quaternions or degree conversion
    /// use wider ones, up to 1e-2.
    /// </summary>
    private const float Tol = 1e-4f;

    /// <summary>
    /// The place of f between c1 and c2 is held to 0..1 and laid over s1..s2. For f = 2 on the span
    /// 10 to 0 it is (2 - 10) / (0 - 10) = 0.8, so 180.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(5f, 10f, 0f, 100f, 200f, 150f)]
    [InlineData(-3f, 0f, 10f, 100f, 200f, 100f)]
    [InlineData(13f, 0f, 10f, 100f, 200f, 200f)]
    [InlineData(2f, 10f, 0f, 100f, 200f, 180f)]   // reversed span: c1 = 10 gives 100
    [InlineData(7f, 4f, 4f, 100f, 200f, 200f)]    // c1 == c2 gives s2
    public void ClampScale_clamps_and_maps(float f, float c1, float c2, float s1, float s2, float expected)
        => Assert.Equal(expected, ClampScale(f, c1, c2, s1, s2), Tol);

    /// <summary>
    /// Five results share a span of 10, so each bucket is 2 wide: 7.9 / 2 = 3.95 gives 3. The upper
    /// end, 10 / 2 = 5, is held at 4.
    /// </summary>
    [Theory]
    [InlineData(10f, 4)]
    [InlineData(8f, 4)]
    [InlineData(7.9f, 3)]
    [InlineData(1.9f, 0)]
    [InlineData(2f, 1)]
    [InlineData(-5f, 0)]
    [InlineData(50f, 4)]
    public void ClampScaleInt_splits_the_span_into_equal_buckets(float f, int expected)
        => Assert.Equal(expected, ClampScaleInt(f, 0f, 10f, 0, 4));

    /// <summary>
    /// max is exclusive: 4 + 1 reaches 5 and goes back to min.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0, 0)]
    [InlineData(2, 5, 0, 3)]
    [InlineData(9, 10, 3, 3)]
    public void IncWrap_wraps_to_min(int val, int max, int min, int expected) => Assert.Equal(expected, IncWrap(val, max, min));

    /// <summary>
    /// Mirror of IncWrap: a step below min lands on max - 1, the highest value in the range.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 4)]
    [InlineData(3, 5, 0, 2)]
    [InlineData(3, 10, 3, 9)]
    public void DecWrap_wraps_to_max_minus_one(int val, int max, int min, int expected) => Assert.Equal(expected, DecWrap(val, max, min));

    /// <summary>
    /// b - a is brought to the short way round: 350 - 10 = 340 becomes -20. An exact half turn
    /// comes out as -180, not 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(90f, 270f, -180f)]
    public void RotationDir_is_the_signed_turn(float a, float b, float expected)
        => Assert.Equal(expected, RotationDir(a, b), Tol);

    [Fact]
    public void Headings_of_vectors_and_back()
    {
        // Vector headings count from +X towards Y in 2D and towards Z in 3D; the height 5 below
        // has no effect.
        Assert.Equal(90f, Heading(new Vector2(0f, 2f)), Tol);
        Assert.Equal(0f, Heading(Vector2.Zero));
        Assert.Equal(-90f, Heading(new Vector3(0f, 5f, -1f)), Tol);
        Assert.Equal(0f, Heading(Vector3.Zero));
        var v2 = HeadingToVector2(90f);
        Assert.Equal(0f, v2.X, Tol);
        Assert.Equal(1f, v2.Y, Tol);
        var v3 = HeadingToVector3(180f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), v3, new VectorComparer(Tol));
    }

    /// <summary>
    /// A rotation's heading is zero at the identity, which faces +Z, unlike a vector's heading,
    /// which is zero along +X. It comes back in 0..360, as 190 and 359 show.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(190f)]
    [InlineData(359f)]
    public void Heading_of_a_rotation_is_its_yaw(float yaw)
        => Assert.Equal(yaw, Heading(Space3.Euler(0f, yaw, 0f)), 1e-2f);

    [Fact]
    public void Heading_difference_of_two_rotations_makes_the_facing_test()
    {
        // The raw difference is 355 - 10 = 345, so it must be wrapped before its size or sign says
        // anything about facing.
        float a = WrapDegrees(Heading(Space3.Euler(0f, 355f, 0f)) - Heading(Space3.Euler(0f, 10f, 0f)));
        Assert.Equal(-15f, a, 1e-2f);
    }

    /// <summary>
    /// The angle is taken against the horizontal length, so straight up is 90 without a division by
    /// zero, and the zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(1f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, -3f, 0f, -90f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Pitch_of_a_direction(float x, float y, float z, float expected)
        => Assert.Equal(expected, Pitch(new Vector3(x, y, z)), 1e-3f);

    /// <summary>
    /// The up vector need not have unit length: (-1, 1, 0) still gives -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f)]     // level and upright
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]    // level, rolled onto the right side
    [InlineData(0f, 0f, 1f, -1f, 1f, 0f, -45f)]  // level, half rolled to the left
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f)]     // straight up: no roll can be told
    public void Roll_about_the_forward_direction(float fx, float fy, float fz, float ux, float uy, float uz, float expected)
        => Assert.Equal(expected, Roll(new Vector3(fx, fy, fz), new Vector3(ux, uy, uz)), 1e-3f);

    [Fact]
    public void Angle_of_a_rotation_and_signed_vector_angles()
    {
        // Angle answers in degrees, FindAngle below in radians.
        Assert.Equal(90f, Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)), 1e-3f);
        Assert.Equal(0f, Angle(Quaternion.Identity), 1e-3f);
        // cross(x, z) points down: seen from above the turn from x to z is negative.
        Assert.Equal(-MathF.PI / 2f, FindAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 1e-4f);
        Assert.Equal(MathF.PI / 2f, FindAngle(Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY), 1e-4f);
        Assert.Equal(MathF.PI / 2f, FindAngle(Vector3.UnitX, Vector3.UnitY, Vector3.Zero), 1e-4f);   // zero dot counts as positive
        // A zero vector has no direction; the result is 0 rather than NaN.
        Assert.Equal(0f, FindAngle(Vector3.UnitX, Vector3.Zero, Vector3.UnitY));
        // Horizontal angle: cross((1,0,0),(0,0,1)).y = -1 keeps the sign; the other way round is negated.
        Assert.Equal(90f, GetAngleH(new Vector3(1f, 5f, 0f), new Vector3(0f, -2f, 1f)), 1e-3f);
        Assert.Equal(-90f, GetAngleH(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f)), 1e-3f);
    }

    [Fact]
    public void Rotation_helpers_agree_with_the_engine()
    {
        // Three non-zero angles, because at the identity a rotation and its inverse agree and a
        // mix-up would go unseen.
        var q = Space3.Euler(20f, 130f, -15f);
        // The third row of the rotation matrix: the forward axis as the inverse rotation carries it.
        Assert.Equal(Space3.Forward(Quaternion.Conjugate(q)), forwardAxis(q), new VectorComparer(1e-5f));
        Assert.Equal(Vector3.UnitZ, forwardAxis(Quaternion.Identity));
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal(Vector3.Transform(v, q), TransformVector(q, v), new VectorComparer(1e-5f));
    }

    [Fact]
    public void Gyro_rotation_maps_its_axes()
    {
        var q = GetRotFromGyroQuat(Quaternion.Identity, out var forward, out var up);
        Assert.Equal(new Vector3(0f, -1f, 0f), forward, new VectorComparer(1e-5f));
        Assert.Equal(new Vector3(-1f, 0f, 0f), up, new VectorComparer(1e-5f));
        // Ties the out vector to the returned rotation, so the two cannot drift apart.
        Assert.Equal(forward, Space3.Forward(q), new VectorComparer(1e-4f));
    }

    /// <summary>
    /// The point's share along the segment is held to 0..1: x = 5 gives 0.5, x = -4 gives -0.4 and
    /// so 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 5f, 0f)]     // inside: projected
    [InlineData(-4f, 1f, 0f, 0f)]    // before p0
    [InlineData(15f, 1f, 10f, 0f)]   // past p1
    public void ClosestPointOnLineSegment_clamps_to_the_ends(float px, float pz, float ex, float ez)
    {
        var p = ClosestPointOnLineSegment(new Vector3(px, 0f, pz), Vector3.Zero, new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(ex, 0f, ez), p);
    }

    /// <summary>
    /// The squared length is zero here, so an unguarded projection would divide 0 by 0.
    /// </summary>
    [Fact]
    public void ClosestPointOnLineSegment_of_a_point_segment_is_that_point()
        => Assert.Equal(Vector3.One, ClosestPointOnLineSegment(new Vector3(5f), Vector3.One, Vector3.One));

    [Fact]
    public void Ground_plane_helpers()
    {
        Assert.Equal(5f, Distance2d(new Vector3(0f, 100f, 0f), new Vector3(3f, -7f, 4f)), Tol);
        // The Y of the 2D vector is added to Z: 3 + 4 = 7, and the height stays 5.
        Assert.Equal(new Vector3(2f, 5f, 7f), Add(new Vector3(1f, 5f, 3f), new Vector2(1f, 4f)));
    }

    [Fact]
    public void Trajectory_at_a_reachable_speed_takes_the_flatter_path()
    {
        // The slope is (v² - sqrt(v⁴ - g²d²)) / (g d) = (100 - 19.40) / 98.1, about 0.8216.
        var v = computeTrajectoryBySpeed(Vector3.Zero, new Vector3(10f, 0f, 0f), 10f, 9.81f);
        Assert.Equal(10f, v.Length(), 1e-3f);
        float slope = v.Y / v.X;
        Assert.Equal(0.8217f, slope, 1e-3f);   // the flatter root; the steeper one is about 1.217
        Assert.Equal(10f, RangeOf(v, 9.81f), 1e-2f);
        Assert.Equal(0f, v.Z, Tol);
    }

    [Fact]
    public void Trajectory_too_slow_to_reach_uses_the_least_reaching_speed()
    {
        // Level distance 10 needs at least sqrt(g d), about 9.90, so the result is faster than the
        // speed of 1 asked for.
        var v = computeTrajectoryBySpeed(Vector3.Zero, new Vector3(0f, 0f, 10f), 1f, 9.81f);
        Assert.Equal(MathF.Sqrt(9.81f * 10f), v.Length(), 1e-3f);
        Assert.Equal(1f, v.Y / v.Z, 1e-3f);   // 45 degrees
        Assert.Equal(0f, v.X, Tol);
    }

    /// <summary>
    /// With no horizontal distance the slope formula cannot be used. For a target below, the
    /// velocity still points up at the speed asked for.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 10f)]      // straight above, fast enough: the speed upwards
    [InlineData(2f, 5f, 9.9045f)]   // too slow: the speed that just reaches sqrt(2 g h)
    [InlineData(3f, -5f, 3f)]       // straight below
    public void Trajectory_straight_up_or_down(float speed, float height, float expectedUp)
    {
        var v = computeTrajectoryBySpeed(Vector3.Zero, new Vector3(0f, height, 0f), speed, 9.81f);
        Assert.Equal(new Vector3(0f, expectedUp, 0f), v, new VectorComparer(1e-3f));
    }

    /// <summary>
    /// Horizontal speed times the flight time 2 * v.Y / g; this holds only when the landing is at
    /// launch height.
    /// </summary>
    private static float RangeOf(Vector3 v, float g)
    {
        float horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return 2f * horizontal * v.Y / g;
    }
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is judged alone and the limit is inclusive. A NaN component makes the comparison
    /// false, so it fails the assertion.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b)
        => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors within tolerance count as equal and must share a hash, which only a constant can
    /// promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

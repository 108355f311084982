/*
 * Specifies a two-component vector on the ground plane, its conversions to and from 2D and 3D
 * vectors, and its arithmetic. It has two kinds of equality: the == operator allows a small
 * difference, while Equals is exact. Most result checks call Equals inside Assert.True so that the
 * exact comparison is the one used. Where 3D vectors take part, the recurring rule is that height
 * is ignored on the way in and left alone or supplied by the caller on the way out.
 */
using System.Numerics;

namespace Trakora.Tests.Foundation;

public class VectorXZTests
{
    /// <summary>
    /// The last two rows sit just inside and just outside the limit of 0.00001, and the third is
    /// off by 0.0001, ten times the limit.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f, 2.000001f, true)]
    [InlineData(1f, 2f, 1f, 2f, true)]
    [InlineData(1f, 2f, 1f, 2.0001f, false)]
    [InlineData(0f, 0f, 0.000009f, 0f, true)]
    [InlineData(0f, 0f, 0.000011f, 0f, false)]
    public void Equality_holds_within_a_hundred_thousandth(float ax, float az, float bx, float bz, bool equal)
    {
        var a = new VectorXZ(ax, az);
        var b = new VectorXZ(bx, bz);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void Equals_is_exact_and_accepts_a_3d_vector()
    {
        var a = new VectorXZ(1f, 2f);
        // The cast to object selects the Equals(object) overload. This pair differs by about
        // 0.000001, so == would call it equal and Equals must not.
        Assert.False(a.Equals((object)new VectorXZ(1f, 2.000001f)));
        Assert.True(a.Equals((object)new VectorXZ(1f, 2f)));
        // The height of 99 plays no part. Only X and Z are compared.
        Assert.True(a.Equals((object)new Vector3(1f, 99f, 2f)));
        Assert.False(a.Equals((object)"(1.0, 2.0)"));
        // The hash mixes x with z shifted right by two bits, so swapping the components usually
        // gives another hash.
        Assert.Equal(1f.GetHashCode() ^ (2f.GetHashCode() >> 2), a.GetHashCode());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Index_other_than_0_and_1_is_an_index_error(int index)
    {
        var v = new VectorXZ(3f, 4f);
        var e = Assert.Throws<IndexOutOfRangeException>(() => v[index]);
        Assert.Equal("Invalid VectorXZ index!", e.Message);
        Assert.Throws<IndexOutOfRangeException>(() => v[index] = 1f);
        // Reads after the failed write confirm that neither component was changed by it.
        Assert.Equal(3f, v[0]);
        Assert.Equal(4f, v[1]);
    }

    [Fact]
    public void Length_and_normalising()
    {
        var v = new VectorXZ(3f, 4f);
        Assert.Equal(5f, v.magnitude);
        Assert.Equal(25f, v.sqrMagnitude);
        Assert.Equal(new VectorXZ(0.6f, 0.8f), v.normalized);
        Assert.Equal(new VectorXZ(3f, 4f), v);            // normalized leaves the vector itself
        // A length of 0.000001 is too short to give a usable direction, so Normalize sets the
        // vector to zero instead of stretching it to length 1.
        var tiny = new VectorXZ(0.000001f, 0f);
        tiny.Normalize();
        Assert.True(tiny.Equals(VectorXZ.zero));
    }

    [Fact]
    public void Conversions_keep_x_and_z()
    {
        VectorXZ fromV3 = new Vector3(1f, 2f, 3f);
        Assert.True(fromV3.Equals(new VectorXZ(1f, 3f)));
        Assert.True(new VectorXZ(new Vector2(5f, 6f)).Equals(new VectorXZ(5f, 6f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), fromV3.ToVector3());
        Assert.Equal(new Vector3(1f, 7f, 3f), fromV3.ToVector3(7f));
        Assert.Equal(new Vector3(1f, 8f, 3f), VectorXZ.MakeVector3(fromV3, 8f));
        Assert.Equal(new Vector2(1f, 3f), fromV3.ToVector2());
        // The out form writes all three components and takes the height as an argument. The ref
        // form below writes x and z and keeps the height already there.
        fromV3.SetVector3(out var written, 4f);
        Assert.Equal(new Vector3(1f, 4f, 3f), written);
        var kept = new Vector3(9f, 9f, 9f);
        fromV3.SetVector3(ref kept);
        Assert.Equal(new Vector3(1f, 9f, 3f), kept);
    }

    [Fact]
    public void Operators_with_3d_vectors_leave_their_height()
    {
        var xz = new VectorXZ(1f, 2f);
        // The 3D vector is the left operand and the result is 3D: 10 + 1 and 20 + 2, with the 5
        // untouched.
        Assert.Equal(new Vector3(11f, 5f, 22f), new Vector3(10f, 5f, 20f) + xz);
        Assert.Equal(new Vector3(9f, 5f, 18f), new Vector3(10f, 5f, 20f) - xz);
        Assert.True((xz + new VectorXZ(1f, 1f)).Equals(new VectorXZ(2f, 3f)));
        Assert.True((xz - new VectorXZ(1f, 1f)).Equals(new VectorXZ(0f, 1f)));
        Assert.True((2f * xz).Equals(xz * 2f));
        Assert.True((xz / 2f).Equals(new VectorXZ(0.5f, 1f)));
        Assert.True((-xz).Equals(new VectorXZ(-1f, -2f)));
        var sum = xz;
        var add = new VectorXZ(3f, 3f);
        // Add changes the vector it is called on, unlike the + operator, which returns a new
        // value.
        sum.Add(ref add);
        Assert.True(sum.Equals(new VectorXZ(4f, 5f)));
    }

    [Fact]
    public void Dot_and_projection()
    {
        Assert.Equal(11f, VectorXZ.Dot(new VectorXZ(1f, 2f), new VectorXZ(3f, 4f)));
        // The dot product is 6 and the axis has squared length 4, so the result is 1.5 times (2,
        // 0), which is (3, 0).
        Assert.True(VectorXZ.Project(new VectorXZ(3f, 4f), new VectorXZ(2f, 0f)).Equals(new VectorXZ(3f, 0f)));
        // A zero axis would mean dividing by zero. The result must be the zero vector, not NaN.
        Assert.True(VectorXZ.Project(new VectorXZ(3f, 4f), VectorXZ.zero).Equals(VectorXZ.zero));
    }

    [Fact]
    public void Constants()
    {
        Assert.True(VectorXZ.right.Equals(new VectorXZ(1f, 0f)));
        Assert.True(VectorXZ.left.Equals(new VectorXZ(-1f, 0f)));
        // Forward is positive z, which is the second constructor argument here.
        Assert.True(VectorXZ.forward.Equals(new VectorXZ(0f, 1f)));
        Assert.True(VectorXZ.back.Equals(new VectorXZ(0f, -1f)));
        Assert.Equal(float.PositiveInfinity, VectorXZ.infinity.x);
        Assert.Equal(float.MaxValue, VectorXZ.max.z);
    }

    [Fact]
    public void Texts_use_a_point_under_any_culture()
    {
        Cultures.Under("de-DE", () =>
        {
            // The default text has one decimal, so 1.26 is rounded to 1.3. A format string
            // overrides that.
            Assert.Equal("(1.3, -2.0)", new VectorXZ(1.26f, -2f).ToString());
            Assert.Equal("(1.250, -2.000)", new VectorXZ(1.25f, -2f).ToString("F3"));
        });
    }
}

/*
 * Pins the numbers that the angle, easing and smoothing helpers in MathUtil must give, along with
 * the life cycle of InterpFloat. The curves are pure functions checked against values worked out
 * by hand. InterpFloat holds state, so its tests depend on call order: a value is set or
 * constructed, InterpTo gives it an end and a duration, and Update moves its timer on before
 * anything is read back. Where the code must land exactly on its end, the assertion has no
 * tolerance; elsewhere Tol absorbs float rounding.
 */
using static Veltra.Utility.MathUtil;

namespace Trakora.Tests.Foundation;

public class EasingAndSmoothingTests
{
    private const float Tol = 1e-5f;

    /// <summary>
    /// The two ends of the circle swap: 180 gives -180, while -180 gives 180, so either end can
    /// come out, depending on the side the input came from. Several turns are removed in one call:
    /// -725 plus 720 is -5.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, -180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, -180f)]
    [InlineData(0f, 0f)]
    [InlineData(359f, -1f)]
    [InlineData(-725f, -5f)]
    public void WrapDegrees_puts_angles_in_the_half_open_circle(float a, float expected)
        => Assert.Equal(expected, WrapDegrees(a), Tol);

    [Theory]
    [InlineData(EInterpType.INTERP_TYPE_LINEAR)]
    [InlineData(EInterpType.INTERP_TYPE_EASE_TO)]
    [InlineData(EInterpType.INTERP_TYPE_EASE_FROM)]
    [InlineData(EInterpType.INTERP_TYPE_EASE_BETWEEN)]
    public void Every_curve_starts_at_0_and_lands_exactly_on_1(EInterpType type)
    {
        // Both ends are compared without a tolerance, so a curve that lands a rounding error away
        // from 0 or 1 fails here.
        Assert.Equal(0f, EaseAsType(type, 0f));
        Assert.Equal(1f, EaseAsType(type, 1f));
    }

    /// <summary>
    /// Inside the range EaseFrom is a squared (0.5 gives 0.25), EaseTo is its mirror, and
    /// EaseBetween joins two halves: 2 * 0.25² = 0.125 and 1 - 2 * 0.25² = 0.875. Outside it the
    /// curves differ: EaseBetween and Linear stay within 0 to 1, but EaseFrom gives 2 at 3 and
    /// EaseTo gives -1 at -2.
    /// </summary>
    public static TheoryData<string, float, float> CurvePoints => new()
    {
        { "EaseFrom", 0.5f, 0.25f },
        { "EaseTo", 0.5f, 0.75f },
        { "EaseBetween", 0.25f, 0.125f },
        { "EaseBetween", 0.75f, 0.875f },
        { "EaseBetween", -1f, 0f },
        { "EaseBetween", 2f, 1f },
        { "EaseFrom", -0.5f, 0f },
        { "EaseFrom", 3f, 2f },
        { "EaseTo", 1.5f, 1f },
        { "EaseTo", -2f, -1f },
        { "Linear", 1.5f, 1f },
        { "Linear", -0.5f, 0f },
    };

    [Theory, MemberData(nameof(CurvePoints))]
    public void Curves_give_their_values_and_edges(string curve, float a, float expected)
    {
        // A name that matches no arm is run as the linear curve, so a misspelled name in
        // CurvePoints does not fail by itself.
        float value = curve switch
        {
            "EaseFrom" => EaseFrom(a),
            "EaseTo" => EaseTo(a),
            "EaseBetween" => EaseBetween(a),
            _ => EaseAsType(EInterpType.INTERP_TYPE_LINEAR, a),
        };
        Assert.Equal(expected, value, Tol);
    }

    /// <summary>
    /// With a linear share of 0.5 the bends take the outer quarters. Below 0.25 the curve is 8/3 *
    /// t², which reaches 1/6 with slope 4/3; the middle is a line of that slope through (0.5, 0.5),
    /// so 0.4 gives about 0.3667.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f / 6f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 5f / 6f)]
    [InlineData(0.1f, 8f / 3f * 0.01f)]
    [InlineData(0.4f, 4f / 3f * 0.4f + 0.5f - 2f / 3f)]
    public void EaseBetween_with_a_linear_half(float t, float expected)
        => Assert.Equal(expected, EaseBetween(t, 0.5f), Tol);

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void EaseBetween_with_a_linear_share_has_no_jumps_at_the_joins(float howLinear)
    {
        // The bends share what the line leaves: 0.5 linear puts the joins at 0.25 and 0.75. The
        // two samples lie 0.0002 apart, so a continuous curve changes by far less than the 0.001
        // allowed.
        float h = (1f - howLinear) / 2f;
        foreach (float join in new[] { h, 1f - h })
            Assert.Equal(EaseBetween(join - 1e-4f, howLinear), EaseBetween(join + 1e-4f, howLinear), 1e-3f);
    }

    [Theory]
    [InlineData(0.00005f, 0.3f, 0.18f)]   // almost no line: the plain quadratic curve
    [InlineData(0.99995f, 0.3f, 0.3f)]    // almost all line: t itself
    public void EaseBetween_with_extreme_linear_shares(float howLinear, float t, float expected)
        => Assert.Equal(expected, EaseBetween(t, howLinear), Tol);

    [Fact]
    public void InterpFloat_steps_to_its_end_and_stops_exactly()
    {
        var value = new InterpFloat();
        value.Set(0f);
        value.InterpTo(1f, 6f);
        for (int i = 1; i <= 6; i++)
        {
            // Checked before the step, so the value must still be unfinished after five of the six
            // seconds and become done with the sixth.
            Assert.False(value.IsDone());
            value.Update(1f);
            Assert.Equal(i / 6f, value.Get(), Tol);
        }
        Assert.Equal(1f, value.Get());
        Assert.True(value.IsDone());
        // A step past the end must change nothing: the timer stays at 6 and does not run on to 7.
        value.Update(1f);
        Assert.Equal(1f, (float)value);
        Assert.Equal(6f, value.GetTimer());
        Assert.Equal(1f, value.GetRawTime01());
    }

    [Fact]
    public void InterpFloat_eases_with_its_type_and_keeps_its_start()
    {
        var value = new InterpFloat(2f, EInterpType.INTERP_TYPE_EASE_FROM);
        value.InterpTo(4f, 2f);
        // Half of the two seconds gives a raw time of 0.5, eased to 0.25, so the value is 2 + 0.25
        // * (4 - 2) = 2.5.
        value.Update(1f);
        Assert.Equal(2f, value.GetStart());
        Assert.Equal(4f, value.GetEnd());
        Assert.Equal(0.25f, value.GetSmoothedTime01(), Tol);
        Assert.Equal(2.5f, value.Get(), Tol);
    }

    [Fact]
    public void InterpFloat_with_no_time_is_done_at_once()
    {
        var value = new InterpFloat();
        value.InterpTo(3f, 0f);
        // Read before any Update: a duration of zero must finish inside InterpTo, without dividing
        // by that duration later.
        Assert.True(value.IsDone());
        Assert.Equal(3f, value.Get());
        value.Update(1f);
        Assert.Equal(3f, value.Get());
    }

    [Fact]
    public void InterpFloat_made_with_a_value_is_not_done_until_set()
    {
        var value = new InterpFloat(5f);
        Assert.Equal(5f, value.Get());
        // A constructed value can be read but does not count as done, and Update alone does not
        // change that. Set finishes it at 7 and leaves the start at 5.
        Assert.False(value.IsDone());
        value.Update(1f);
        Assert.False(value.IsDone());
        value.Set(7f);
        Assert.True(value.IsDone());
        Assert.Equal(5f, value.GetStart());
        Assert.Equal("7", value.ToString());
    }

    /// <summary>
    /// The move is the gap times speed * dt plus a fixed 0.0002: 10 * 0.5 + 0.0002 = 5.0002. The
    /// tolerance is smaller than that extra, so dropping it would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.1f, 5.0002f)]
    [InlineData(0f, 10f, 10f, 0.1f, 10f)]       // step of 1: dest
    [InlineData(0f, 10f, 50f, 0.1f, 10f)]       // step above 1: dest
    [InlineData(10f, 0f, 5f, 0.1f, 4.9998f)]    // downwards
    [InlineData(0f, 0.0001f, 5f, 0.1f, 0.0001f)] // gap within the epsilon movement: dest
    [InlineData(3f, 3f, 5f, 0.1f, 3f)]
    public void SmoothTo_approaches_and_reaches_dest(float current, float dest, float speed, float dt, float expected)
        => Assert.Equal(expected, SmoothTo(current, dest, speed, dt), 1e-4f);

    [Fact]
    public void SmoothTo_of_vectors_moves_along_the_gap_and_lands_on_dest()
    {
        var moved = SmoothTo(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(10f, 0f, 0f), 5f, 0.1f);
        Assert.Equal(5.0002f, moved.X, 1e-4f);
        Assert.Equal(0f, moved.Y);
        var target = new System.Numerics.Vector3(1f, 2f, 3f);
        var current = System.Numerics.Vector3.Zero;
        // A fifth of the gap per step would only creep closer; the fixed extra movement is what
        // lets it land exactly. The limit of 2000 turns a value that never lands into a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 2000 && current != target; i++) current = SmoothTo(current, target, 2f, 0.1f);
        Assert.Equal(target, current);
    }

    /// <summary>
    /// For degrees the fixed extra is 0.1. From 170 to -170 the short gap is +20, so half of it
    /// plus 0.1 gives 180.1; from 10 to 350 it is -20, giving -0.1.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 5f, 0.1f, 180.1f)]   // the short way across 180, not wrapped
    [InlineData(10f, 350f, 5f, 0.1f, -0.1f)]
    [InlineData(10f, 20f, 20f, 0.1f, 20f)]
    public void SmoothToDegrees_goes_the_shorter_way(float current, float dest, float speed, float dt, float expected)
        => Assert.Equal(expected, SmoothToDegrees(current, dest, speed, dt), 1e-3f);
}

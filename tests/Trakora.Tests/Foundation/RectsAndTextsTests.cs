/*
 * Fixes the edge rules of the rectangle and box types and of the overlap helpers built around
 * them, and the text form of vectors and boxes. The main subject is what happens when shapes only
 * touch: the MathUtil overlap treats near and far edges differently, Rect.Overlaps refuses
 * touching, and Bounds.Intersects accepts it. These rules are not interchangeable, so swapping one
 * call for another changes results at the borders.
 */
using System.Numerics;
using Trakora.Engine;
using Veltra.Utility;
using static Veltra.Utility.MathUtil;

namespace Trakora.Tests.Foundation;

public class RectsAndTextsTests
{
    /// <summary>
    /// r1 covers 0 to 10 on both axes. A neighbour starting at x = 10 counts as overlapping, while
    /// one ending at x = 0 does not, so the order of the two arguments matters.
    /// </summary>
    public static TheoryData<string, Rect, bool> Overlaps => new()
    {
        { "shares only r1's right edge", new Rect(10, 0, 5, 10), true },
        { "shares only r1's top edge", new Rect(0, 10, 10, 5), true },
        { "shares only r1's left edge", new Rect(-5, 0, 5, 10), false },
        { "shares only r1's bottom edge", new Rect(0, -5, 10, 5), false },
        { "inside", new Rect(2, 2, 1, 1), true },
        { "apart", new Rect(20, 20, 1, 1), false },
    };

    [Theory, MemberData(nameof(Overlaps))]
    public void Overlap_counts_r1s_far_edges_but_not_its_near_edges(string what, Rect r2, bool expected)
    {
        var r1 = new Rect(0, 0, 10, 10);
        // Assert.True is used instead of Assert.Equal because it takes a message, which names the
        // failing case.
        Assert.True(expected == Overlap(r1, r2), what);
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // scrolled to the top: the first row shows
    [InlineData(0f, 20f, true)]       // partly scrolled out, still in view
    [InlineData(0f, 150f, false)]     // scrolled past it
    [InlineData(0f, -100f, false)]    // pushed down to the view's bottom edge only
    public void IsInScrollView_moves_the_rect_by_the_scroll(float scrollX, float scrollY, bool expected)
    {
        var content = new Rect(0, 0, 200, 1000);
        var onScreen = new Rect(100, 100, 200, 100);
        var row = new Rect(0, 0, 200, 50);
        // The results fit a row whose top is drawn at 100 - scrollY in a view covering 100 to 200.
        // Scroll 20 gives 80 to 130, scroll 150 gives -50 to 0, and scroll -100 gives 200 to 250.
        Assert.Equal(expected, IsInScrollView(row, content, onScreen, new Vector2(scrollX, scrollY)));
    }

    [Fact]
    public void Rect_edges_contains_and_overlaps()
    {
        var r = new Rect(1, 2, 3, 4);
        Assert.Equal((1f, 4f, 2f, 6f), (r.XMin, r.XMax, r.YMin, r.YMax));
        Assert.True(r.Contains(new Vector2(1, 2)));
        // x = 4 is the far edge, 1 + 3, and lies outside, while the near corner (1, 2) lies
        // inside.
        Assert.False(r.Contains(new Vector2(4, 2)));
        Assert.True(r.Overlaps(new Rect(3, 5, 5, 5)));
        Assert.False(r.Overlaps(new Rect(4, 2, 1, 1)));   // touching only
        // With negative sizes the position is the far corner: 4 - 3 = 1 and 6 - 4 = 2, so the
        // minimum and maximum still come out in order.
        var flipped = new Rect(4, 6, -3, -4);
        Assert.Equal((1f, 4f, 2f, 6f), (flipped.XMin, flipped.XMax, flipped.YMin, flipped.YMax));
        // Setting XMin moves only the left edge. The right edge stays at 4, so the width grows
        // from 3 to 4.
        r.XMin = 0;
        Assert.Equal((0f, 4f), (r.X, r.XMax));
        Assert.Equal(new Rect(0, 0, 2, 3), Rect.MinMaxRect(0, 0, 2, 3));
    }

    [Fact]
    public void Bounds_grow_and_meet()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.Equal(new Vector3(-1f), b.Min);
        Assert.True(b.Contains(new Vector3(1f, 1f, 1f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));
        // The box reached from -1 to 1 on X and now reaches from -1 to 3, which moves its centre
        // to 1.
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Center);
        Assert.True(b.Intersects(new Bounds(new Vector3(4f, 0f, 0f), new Vector3(2f))));   // touching
        Assert.False(b.Intersects(new Bounds(new Vector3(5f, 0f, 0f), new Vector3(1f))));
        // The added box spans 4.5 to 5.5 on Y, so the top rises to 5.5 and the bottom stays at -1.
        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), new Vector3(1f)));
        Assert.Equal(5.5f, b.Max.Y);
        Assert.Equal(-1f, b.Min.Y);
    }

    [Fact]
    public void Vector_and_bounds_texts_are_invariant()
    {
        // German formatting writes a decimal comma, so a conversion that used the current culture
        // would give "1,5" here.
        Cultures.Under("de-DE", () =>
        {
            Assert.Equal("(1.5, 0, -2)", MathUtil.ToString(new Vector3(1.5f, 0f, -2f)));
            var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f));
            Assert.Equal("(center:1, 2, 3 extents:0.5, 1, 1.5)", MathUtil.ToString(b));
            // The flag switches from centre and extents to corners: 1 - 0.5 = 0.5 and 1 + 0.5 =
            // 1.5 on X.
            Assert.Equal("(min:0.5, 1, 1.5 max:1.5, 3, 4.5)", MathUtil.ToString(b, true));
        });
    }
}

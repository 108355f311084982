/*
 * Checks the dotted route line, its bend, its dots and the marker that runs along it, together
 * with the Bezier arithmetic underneath. Most tests build a small Pane, place the two ends through
 * Route, which rebuilds the line, and then read the public state of BezierPathPane. Time passes
 * only when a test asks the host for frames, so marker positions are repeatable. The expected dot
 * counts fit one dot per 20 units of straight distance: 100 gives 5, 200 gives 10 and 15 gives
 * none.
 */
using System.Numerics;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;

namespace Trakora.Tests.Menu;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters
/// because the engine host and UIScreen.Size are shared by the whole process.
/// </summary>
[Collection("Engine")]
public class RouteLineTests
{
    private sealed class Pane : IDisposable
    {
        /// <summary>
        /// A property initializer runs before the constructor body, so the engine is already
        /// started when the constructor creates UI objects.
        /// </summary>
        public EngineTestHost Host { get; } = EngineTestHost.Start();
        public BezierPathPane Line { get; }

        public Pane()
        {
            UIScreen.Size = new Vector2(1920, 1080);
            var canvas = UIFactory.CreateCanvas("Canvas");
            var root = UIFactory.CreateRect("Route", canvas);
            // The root stays inactive until the templates and markers below are assigned, so that
            // code run on activation finds its references set. Activating it earlier would expose
            // a half-filled component.
            root.SceneObject.SetActive(false);
            var line = root.SceneObject.AddComponent<BezierPathPane>();
            var dots = UIFactory.CreateRect("Dots", root);
            line.lineUnitClone = UIFactory.CreateRect("LineUnit", dots);
            line.finalUnitClone = UIFactory.CreateRect("FinalUnit", dots);
            line.startPoint = UIFactory.CreateRect("Start", root);
            line.endPoint = UIFactory.CreateRect("End", root);
            line.middlePoint = UIFactory.CreateRect("Middle", root);
            line.player = UIFactory.CreateRect("Player", root);
            root.SceneObject.SetActive(true);
            Line = line;
            // One frame lets the first-frame work finish before a test sets its own route.
            Host.Frame();
        }

        /// <summary>
        /// Moving the ends alone is not enough: Reflash rebuilds the bend, the dots and the marker
        /// from them, so it has to come last.
        /// </summary>
        public void Route(Vector2 from, Vector2 to)
        {
            Line.startPoint!.AnchoredPosition = from;
            Line.endPoint!.AnchoredPosition = to;
            Line.Reflash();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_route_of_100_units_has_5_dots_on_the_curve_the_last_from_the_end_template()
    {
        using var p = new Pane();
        p.Route(new Vector2(0, 0), new Vector2(100, 0));
        var line = p.Line;
        Assert.Equal(5, line.pointCount);
        Assert.Equal(5, line.lineUnitList.Count);
        var mid = line.middlePoint!.AnchoredPosition;
        Assert.Equal(new Vector2(50, 200), mid);                       // 200 to the left of the way
        // The curve is quadratic, with the bend as its middle control point. Dot i sits at t = i *
        // 0.2, so dot 1 is at (20, 64) and the last dot at t = 0.8, short of the end marker.
        var controls = new[] { Vector3.Zero, new Vector3(mid, 0), new Vector3(100, 0, 0) };
        for (int i = 0; i < 5; i++)
        {
            var want = Bezier.MyBezier(controls, i * 0.2f);
            Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), line.lineUnitList[i].AnchoredPosition) < 1e-3f, $"dot {i}");
        }
        Assert.Equal("FinalUnit", line.lineUnitList[4].SceneObject.Name);
        Assert.All(line.lineUnitList.Take(4), d => Assert.Equal("LineUnit", d.SceneObject.Name));
        Assert.Equal(line.startPoint!.AnchoredPosition, line.player!.AnchoredPosition);
        Assert.True(line.middlePoint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_curve_value_is_de_Casteljau_and_a_dot_points_at_the_next()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(10, 20, 0), new Vector3(20, 0, 0), new Vector3(30, 20, 0) };
        Assert.Equal(pts[0], Bezier.MyBezier(pts, 0f));
        Assert.Equal(pts[3], Bezier.MyBezier(pts, 1f));
        Assert.Equal(new Vector3(15, 10, 0), Bezier.MyBezier(pts, 0.5f));     // (p0 + 3p1 + 3p2 + p3) / 8
        // A single control point leaves nothing to interpolate, so the result is that point
        // whatever t is.
        Assert.Equal(new Vector3(7, 7, 0), Bezier.MyBezier([new Vector3(7, 7, 0)], 0.3f));
        Assert.Equal(0f, Bezier.PointAngle(Vector2.Zero, new Vector2(10, 0)), 3);     // right: unturned
        Assert.Equal(90f, Bezier.PointAngle(Vector2.Zero, new Vector2(0, 10)), 3);    // up
        Assert.Equal(180f, Bezier.PointAngle(Vector2.Zero, new Vector2(-10, 0)), 3);  // left
        // The tiny positive x makes the angle about -89.994 degrees, which equals -90 at one
        // decimal place.
        Assert.Equal(-90f, Bezier.PointAngle(Vector2.Zero, new Vector2(1e-3f, -10)), 1); // down (to the right)
    }

    [Fact]
    public void A_route_shorter_than_a_spacing_has_no_dots_and_its_marker_stays_still()
    {
        using var p = new Pane();
        p.Route(new Vector2(0, 0), new Vector2(15, 0));
        Assert.Empty(p.Line.lineUnitList);
        var at = p.Line.player!.AnchoredPosition;
        // A second of frames runs the marker's update with an empty dot list, where it has no dot
        // to aim at.
        p.Host.Seconds(1);
        Assert.Equal(at, p.Line.player.AnchoredPosition);
    }

    [Fact]
    public void A_route_that_starts_where_it_ends_hides_its_markers_without_a_NaN_bend()
    {
        using var p = new Pane();
        // Coinciding ends give no direction, and normalising a zero vector would yield NaN. The
        // bend is therefore expected on the shared point itself.
        p.Route(new Vector2(40, 40), new Vector2(40, 40));
        var line = p.Line;
        Assert.False(line.startPoint!.SceneObject.ActiveSelf);
        Assert.False(line.endPoint!.SceneObject.ActiveSelf);
        Assert.False(line.middlePoint!.SceneObject.ActiveSelf);
        Assert.False(line.player!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(40, 40), line.middlePoint.AnchoredPosition);
        Assert.Empty(line.lineUnitList);
    }

    [Fact]
    public void The_running_marker_walks_the_dots_and_starts_again_from_the_first_dot()
    {
        using var p = new Pane();
        p.Route(new Vector2(0, 0), new Vector2(100, 0));
        var line = p.Line;
        line.moveSpeed = 600f;   // ten units a frame at 60 frames a second
        var first = line.linePointList[0];
        bool wrapped = false;
        // Index 1 is the dot the marker aims at after a rebuild. A later index below the highest
        // one seen means that it has come round, and the 200-frame cap ends the loop if that never
        // happens.
        int lastItem = 1;
        for (int i = 0; i < 200 && !wrapped; i++)
        {
            p.Host.Frame();
            if (line.lineItem < lastItem) wrapped = true;
            else lastItem = line.lineItem;
        }
        Assert.True(wrapped, "the marker came round");
        Assert.Equal(1, line.lineItem);
        // The marker may already have taken a ten-unit step after wrapping, hence a tolerance just
        // above ten.
        Assert.True(Vector2.Distance(first, line.player!.AnchoredPosition) < 11f, "from the first dot, not the start marker");
        // Rebuilding puts it back on the start marker and aims at the second dot.
        p.Route(new Vector2(0, 0), new Vector2(200, 0));
        Assert.Equal(1, line.lineItem);
        Assert.Equal(Vector2.Zero, line.player.AnchoredPosition);
        Assert.Equal(10, line.lineUnitList.Count);
    }
}

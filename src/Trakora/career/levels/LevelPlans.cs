/*
 * Holds the five levels as plain data: start pose, stops, roads, traffic and walking paths, props,
 * mission type, weather and colours. Loop, Route and Hill supply centre lines; Offset shifts them
 * sideways into lanes and pavements, and Close makes a loop's road meet itself. Buildings, Trees
 * and Lamps are lazy iterators that turn a line into props, and ToArray runs them while a plan is
 * being initialized. Static fields initialize in textual order, so palettes and centre lines must
 * stand above the plans that read them, and All below the plans. LevelScenes takes the menu's yard
 * from Depot and the number of level scenes from All.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Environment;
using Trakora.World.LevelTraffic;
using static Trakora.Career.Levels.CheckPoint.Type;

namespace Trakora.Career.Levels;

/// <summary>
/// The five levels, easiest first: a depot yard (no clock), a town loop, a bus route, a hill road in the rain and a
/// tight parking course. Coordinates are metres; the bus drives on the right.
/// </summary>
public static class LevelPlans
{
    /// <summary>
    /// Height comes last: V(0, 35) is x 0, z 35 on the ground, while the vector itself stores
    /// height as its second component. Swapping the second and third arguments still compiles but
    /// lifts the point off the ground.
    /// </summary>
    private static Vector3 V(float x, float z, float y = 0) => new(x, y, z);

    /// <summary>A rounded rectangle through its corners (clockwise seen from above when listed so), as a closed point list.</summary>
    public static Vector3[] Loop(float x0, float z0, float x1, float z1, float r, float inset = 0)
    {
        // A positive inset pulls the four sides inwards but leaves the corner radius as it was, so
        // the inner corners are not concentric with the outer ones.
        x0 += inset; z0 += inset; x1 -= inset; z1 -= inset;
        var pts = new List<Vector3>();
        // Adds four points, a quarter turn in 30-degree steps. The angle falls from the start
        // value, which runs clockwise seen from above with x to the right and z up. Four corners
        // give 16 points; the straight sides are simply the gaps between arcs.
        void Arc(float cx, float cz, float from)
        {
            for (int i = 0; i <= 3; i++)
            {
                // For Loop(-26, -40, 26, 185, 10) the first arc is centred on (-16, 175): 180
                // degrees gives (-26, 175), and the last step, at 90 degrees, gives (-16, 185).
                float a = (from - i * 30f) * MathF.PI / 180f;
                pts.Add(V(cx + MathF.Cos(a) * r, cz + MathF.Sin(a) * r));
            }
        }
        // Up the left side, right along the top, down the right side, left along the bottom.
        Arc(x0 + r, z1 - r, 180);
        // Each arc starts at the angle where the previous one ended, so the side joining them runs
        // parallel to an axis. Another order or start angle would break the outline.
        Arc(x1 - r, z1 - r, 90);
        Arc(x1 - r, z0 + r, 0);
        Arc(x0 + r, z0 + r, -90);
        // The first point is not repeated at the end. Offset wraps round by index, and Close adds
        // the repeat where a road needs it.
        return pts.ToArray();
    }

    /// <summary>The same loop offset sideways (positive: to the right of the way it runs).</summary>
    public static Vector3[] Offset(Vector3[] loop, float by, bool closed = true)
    {
        // One point out for one point in, at the same index; OnHill relies on that to look up a
        // place by its road index.
        var o = new Vector3[loop.Length];
        for (int i = 0; i < loop.Length; i++)
        {
            // Adding the length keeps the index from going negative at i = 0, as -1 % n is -1 in
            // C#. An open line has no neighbour beyond its ends, so the end point stands in for it
            // and the direction comes from a single segment.
            var prev = loop[closed ? (i - 1 + loop.Length) % loop.Length : Math.Max(0, i - 1)];
            var next = loop[closed ? (i + 1) % loop.Length : Math.Min(loop.Length - 1, i + 1)];
            // Dropping the slope keeps the shift level and its length exact; the point keeps its
            // own height from the input.
            var d = next - prev; d.Y = 0;
            // The two neighbours must differ in x or z, because a zero vector normalizes to NaN. A
            // closed list therefore needs at least three points and an open one two.
            d = Vector3.Normalize(d);
            // This is the right-hand side of the direction: heading +z gives +x, heading +x gives
            // -z. A clockwise loop thus moves inwards for a positive value: the left side of
            // TownLoop, at x -40, lands at about -37.8 for 2.2. Reversing the list first gives the
            // opposite lane with the same positive offset.
            o[i] = loop[i] + new Vector3(d.Z, 0, -d.X) * by;
        }
        return o;
    }

    /// <summary>
    /// Repeats the first point at the end, turning the 16 points of a Loop into 17, so the road has
    /// a last segment back to its start. An empty array throws. Pass Offset the list without the
    /// repeat, or the direction at the seam comes from one side.
    /// </summary>
    private static Vector3[] Close(Vector3[] p) => p.Append(p[0]).ToArray();

    /// <summary>
    /// Buildings picks from this by a seeded index, so changing the length recolours the existing
    /// rows. HillPass also reads entries 0 and 2 directly.
    /// </summary>
    private static readonly Vector3[] Walls = { new(0.82f, 0.78f, 0.7f), new(0.72f, 0.76f, 0.8f), new(0.86f, 0.72f, 0.6f), new(0.7f, 0.74f, 0.66f), new(0.9f, 0.86f, 0.78f) };
    /// <summary>
    /// Trees alternates these two along a row, starting with Leaf.
    /// </summary>
    private static readonly Vector3 Leaf = new(0.3f, 0.52f, 0.25f), LeafDark = new(0.22f, 0.42f, 0.2f);

    /// <summary>A row of buildings along a line, facing it (deterministic variety).</summary>
    private static IEnumerable<PropPlan> Buildings(Vector3 from, Vector3 to, float yaw, int seed, float depth = 14f, float minH = 8f, float maxH = 24f)
    {
        // A fixed seed gives the same row on each run. Width, height, colour, variant and gap are
        // drawn in that order, so an added or moved draw changes the rest of the row.
        var rnd = new Random(seed);
        var d = to - from;
        float len = d.Length();
        // When both ends coincide this is NaN, but it goes unused: the loop condition is then 0 <
        // -6 and nothing is yielded.
        var dir = d / len;
        float at = 0;
        // Walks along the line with `at` as the near edge of the next building, measured in metres
        // from the start.
        while (at < len - 6)
        {
            float w = 10 + (float)rnd.NextDouble() * 10;
            // Keeps the row within its line. Widths run from 10 to just under 20 m, so a line
            // shorter than 10 m gets no building, and one wide draw ends the row even where a
            // narrower building would have fitted.
            if (at + w > len) break;
            float h = minH + (float)rnd.NextDouble() * (maxH - minH);
            yield return new PropPlan(PropKind.Building, from + dir * (at + w / 2), yaw, new Vector3(w, h, depth), Walls[rnd.Next(Walls.Length)], rnd.Next(4));
            // Leaves a gap of 3 to 7 m before the next building.
            at += w + 3 + (float)rnd.NextDouble() * 4;
        }
    }

    /// <summary>
    /// Yields n + 1 trees, both ends included. The row Trees(V(-15, -30), V(-15, 175), 14, 3) is
    /// 205 m long: 205 / 14 truncates to 14, so it gets 15 trees about 14.6 m apart.
    /// </summary>
    private static IEnumerable<PropPlan> Trees(Vector3 from, Vector3 to, float every, int seed)
    {
        var rnd = new Random(seed);
        var d = to - from;
        // At least 1, which avoids dividing by zero below when the line is shorter than the
        // spacing; such a line still gets a tree at both ends.
        int n = Math.Max(1, (int)(d.Length() / every));
        for (int i = 0; i <= n; i++)
            yield return new PropPlan(PropKind.Tree, from + d * i / n, rnd.Next(360), new Vector3(1, 6 + (float)rnd.NextDouble() * 4, 1), i % 2 == 0 ? Leaf : LeafDark, rnd.Next(2), Solid: false);
    }

    /// <summary>
    /// Spaces lamps as Trees does but without random draws: 180 m at 30 m gives seven. The yaw
    /// turns them towards the road, so a row at x 6.5 beside a road at x 0 uses -90.
    /// </summary>
    private static IEnumerable<PropPlan> Lamps(Vector3 from, Vector3 to, float every, float yaw)
    {
        var d = to - from;
        int n = Math.Max(1, (int)(d.Length() / every));
        for (int i = 0; i <= n; i++)
            yield return new PropPlan(PropKind.StreetLight, from + d * i / n, yaw, Vector3.One, Vector3.One, Solid: false);
    }

    /// <summary>
    /// One of these closes the argument list of each plan.
    /// </summary>
    private static readonly Color Grass = new(0.38f, 0.52f, 0.28f), Concrete = new(0.6f, 0.6f, 0.57f), Town = new(0.52f, 0.52f, 0.49f);
    /// <summary>
    /// The daytime plans pass Fog twice, on either side of SkyTop, so changing it alters both
    /// places in each of them.
    /// </summary>
    private static readonly Color Fog = new(0.76f, 0.81f, 0.86f), SkyTop = new(0.3f, 0.52f, 0.82f);

    // ------------------------------------------------------------------ level 1: the depot yard

    public static readonly LevelPlan Depot = new(
        "level01", V(0, 0), 0,
        new[]
        {
            new StopPlan(V(0, 35), 0, None),
            new StopPlan(V(0, 80), 0, GetIn, 2, "车场站"),
            new StopPlan(V(0, 130), 0, GetOff, 0, "维修站"),
        },
        new[]
        {
            new RoadPlan(new[] { V(0, -25), V(0, 175) }, 9f),
            new RoadPlan(Close(Loop(-26, -40, 26, 185, 10)), 7f),
        },
        new[] { new TrafficPlan(Offset(Loop(-26, -40, 26, 185, 10), 1.8f), TrafficCarSpawner.MoveType.CloseLoop, 2, 7f) },
        new[] { new WalkPlan(new[] { V(-8, -10), V(-8, 60), V(-8, 150) }, 3) },
        Buildings(V(-40, -20), V(-40, 180), 90, 11, 16, 7, 12)
            .Concat(Buildings(V(40, -20), V(40, 180), -90, 12, 16, 6, 10))
            .Concat(new[]
            {
                new PropPlan(PropKind.Container, V(12, 20), 0, new Vector3(2.5f, 2.6f, 6), new Vector3(0.15f, 0.45f, 0.7f)),
                new PropPlan(PropKind.Container, V(12, 28), 0, new Vector3(2.5f, 2.6f, 6), new Vector3(0.75f, 0.3f, 0.2f)),
                new PropPlan(PropKind.Container, V(-13, 100), 0, new Vector3(2.5f, 2.6f, 12), new Vector3(0.2f, 0.55f, 0.35f)),
                new PropPlan(PropKind.Wall, V(0, 192), 0, new Vector3(90, 2.2f, 0.4f), new Vector3(0.75f, 0.74f, 0.7f)),
                new PropPlan(PropKind.Wall, V(0, -52), 0, new Vector3(90, 2.2f, 0.4f), new Vector3(0.75f, 0.74f, 0.7f)),
                new PropPlan(PropKind.SignBoard, V(8, 160), 0, new Vector3(6, 3.5f, 1.6f), Vector3.One, 1, false),
            })
            .Concat(Lamps(V(6.5f, -10), V(6.5f, 170), 30, -90)).Concat(Trees(V(-15, -30), V(-15, 175), 14, 3)).ToArray(),
        Level.MissionType.None, 0, WeatherManager.RainType.None, "day", Fog, SkyTop, Fog, 1f, Concrete);

    // ------------------------------------------------------------------ level 2: the town loop

    private static readonly Vector3[] TownLoop = Loop(-40, -20, 80, 150, 14);

    /// <summary>
    /// The stops sit 2 m to the right of the TownLoop centre line, clockwise: x -38 heading 0, z
    /// 148 heading 90, x 78 heading 180, z -18 heading 270. They are typed by hand, so moving
    /// TownLoop means moving them too. The second traffic path reverses the loop before offsetting
    /// it and so runs the other way in the outer lane.
    /// </summary>
    public static readonly LevelPlan TownRing = new(
        "level02", V(-38, 0), 0,
        new[]
        {
            new StopPlan(V(-38, 45), 0, GetIn, 3, "人民路"),
            new StopPlan(V(20, 148), 90, None),
            new StopPlan(V(78, 70), 180, GetOff, 0, "文化宫"),
            new StopPlan(V(20, -18), 270, None),
        },
        new[] { new RoadPlan(Close(TownLoop), 9f) },
        new[]
        {
            new TrafficPlan(Offset(TownLoop, 2.2f), TrafficCarSpawner.MoveType.CloseLoop, 3, 7f, 3, 6),
            new TrafficPlan(Offset(TownLoop.Reverse().ToArray(), 2.2f), TrafficCarSpawner.MoveType.CloseLoop, 3, 8f, 3, 6),
        },
        new[]
        {
            new WalkPlan(Offset(TownLoop, -8f), 4, SplineMove.LoopType.Loop, true),
            new WalkPlan(Offset(TownLoop, 8f), 4, SplineMove.LoopType.Loop, true),
        },
        Buildings(V(-20, 10), V(-20, 125), 90, 21, 14, 10, 26)
            .Concat(Buildings(V(60, 125), V(60, 10), -90, 22, 14, 10, 30))
            .Concat(Buildings(V(-5, 130), V(50, 130), 180, 23, 12, 8, 18))
            .Concat(Buildings(V(-62, -20), V(-62, 160), 90, 24, 16, 10, 32))
            .Concat(Buildings(V(102, 160), V(102, -20), -90, 25, 16, 12, 34))
            .Concat(Buildings(V(-30, 172), V(75, 172), 180, 26, 16, 12, 28))
            .Concat(Buildings(V(75, -42), V(-30, -42), 0, 27, 16, 10, 22))
            .Concat(Trees(V(-5, 5), V(50, 5), 11, 5)).Concat(Lamps(V(-47, 0), V(-47, 140), 28, 90)).ToArray(),
        Level.MissionType.Time, 240, WeatherManager.RainType.None, "day", Fog, SkyTop, Fog, 1f, Town);

    // ------------------------------------------------------------------ level 3: the bus route

    private static readonly Vector3[] Route =
    {
        V(0, -20), V(0, 60), V(0, 120), V(6, 150), V(25, 175), V(55, 190), V(100, 192), V(150, 192), V(180, 180), V(200, 155), V(206, 120), V(206, 40), V(206, -10),
    };

    /// <summary>
    /// Stops lie 2.2 m to the right of Route: x 2.2 going up, z 192 - 2.2 = 189.8 across, x 206 -
    /// 2.2 = 203.8 coming down. Route is open, hence the false passed to Offset. Skip(4) comes
    /// after the offset, so the first point kept still takes its direction from both neighbours;
    /// that path begins near (25, 175), well ahead of the bus's start.
    /// </summary>
    public static readonly LevelPlan BusRoute = new(
        "level03", V(2.2f, -10), 0,
        new[]
        {
            new StopPlan(V(2.2f, 40), 0, GetIn, 3, "火车站"),
            new StopPlan(V(100, 189.8f), 90, GetOff, 0, "中心广场"),
            new StopPlan(V(150, 189.8f), 90, GetIn, 2, "中心广场东"),
            new StopPlan(V(203.8f, 80), 180, GetOff, 0, "汽车站"),
            new StopPlan(V(203.8f, 10), 180, None),
        },
        new[] { new RoadPlan(Route, 9f) },
        new[]
        {
            new TrafficPlan(Offset(Route.Reverse().ToArray(), 2.2f, false), TrafficCarSpawner.MoveType.None, 3, 9f, 4, 9),
            new TrafficPlan(Offset(Route, 2.2f, false).Skip(4).ToArray(), TrafficCarSpawner.MoveType.None, 2, 8f, 8, 14),
        },
        new[]
        {
            new WalkPlan(Offset(Route, 7.5f, false), 5),
            new WalkPlan(Offset(Route, -7.5f, false), 4),
        },
        Buildings(V(-20, -10), V(-20, 140), 90, 31, 14, 8, 22)
            .Concat(Buildings(V(20, 20), V(20, 140), -90, 32, 12, 8, 20))
            .Concat(Buildings(V(60, 212), V(170, 212), 180, 33, 14, 10, 30))
            .Concat(Buildings(V(60, 168), V(160, 168), 0, 34, 12, 8, 24))
            .Concat(Buildings(V(228, 150), V(228, -10), -90, 35, 14, 8, 20))
            .Concat(Buildings(V(185, 140), V(185, 0), 90, 36, 12, 8, 18))
            .Concat(Trees(V(10, 160), V(45, 185), 8, 7)).Concat(Lamps(V(-5.5f, -10), V(-5.5f, 130), 30, 90)).ToArray(),
        Level.MissionType.Time, 330, WeatherManager.RainType.None, "dusk", new Color(0.86f, 0.74f, 0.64f),
        new Color(0.35f, 0.42f, 0.66f), new Color(0.95f, 0.72f, 0.55f), 0.85f, Town);

    // ------------------------------------------------------------------ level 4: the hill road

    private static Vector3[] Hill()
    {
        var pts = new List<Vector3>();
        // 45 points, 7 m apart in z, from 0 to 308.
        for (int i = 0; i <= 44; i++)
        {
            float z = i * 7f;
            float x = 18f * MathF.Sin(z / 60f);
            // Height is flat to z 60, rises to 7 m at 130, stays there to 170 and falls back to 0
            // at 240. The half cosines have no slope at their ends, so the pieces join smoothly;
            // at z 98 the height is about 3.97 m. The divisor 70 is the length of each ramp and
            // must change with its limits, or the road gets a step.
            float y = z < 60 ? 0 : z < 130 ? 7f * (1 - MathF.Cos((z - 60) / 70f * MathF.PI)) / 2 : z < 170 ? 7f : z < 240 ? 7f * (1 + MathF.Cos((z - 170) / 70f * MathF.PI)) / 2 : 0;
            pts.Add(V(x, z, y));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// OnHill and YawAt read this while HillPass is being initialized, so it has to stay above that
    /// field.
    /// </summary>
    private static readonly Vector3[] HillRoad = Hill();

    /// <summary>
    /// The index must be 0 to 44; outside that the lookup throws and the class fails to initialize.
    /// Height comes along from the road point.
    /// </summary>
    private static Vector3 OnHill(int i, float side) => Offset(HillRoad, side, false)[i];

    private static float YawAt(int i)
    {
        // Uses the same clamped neighbours as Offset, so heading and sideways shift agree. Atan2
        // takes x first because yaw 0 faces +z and 90 faces +x. At index 1 the difference is about
        // (4.16, 14), which gives roughly 16.6 degrees.
        var d = HillRoad[Math.Min(i + 1, HillRoad.Length - 1)] - HillRoad[Math.Max(i - 1, 0)];
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Start and stops are road indices, so they follow changes to Hill. Indices 6, 21 and 38 are z
    /// 42, 147 and 266 on the centre line, which are level stretches; a new index between z 60 and
    /// 130 or 170 and 240 would put a stop on a slope.
    /// </summary>
    public static readonly LevelPlan HillPass = new(
        "level04", OnHill(1, 2.2f), YawAt(1),
        new[]
        {
            new StopPlan(OnHill(6, 2.2f), YawAt(6), GetIn, 3, "山脚村"),
            new StopPlan(OnHill(21, 2.2f), YawAt(21), None),
            new StopPlan(OnHill(38, 2.2f), YawAt(38), GetOff, 0, "茶园"),
        },
        new[] { new RoadPlan(HillRoad, 9f, Raised: true) },
        new[] { new TrafficPlan(Offset(HillRoad.Reverse().ToArray(), 2.2f, false), TrafficCarSpawner.MoveType.None, 2, 8f, 8, 14) },
        new[] { new WalkPlan(new[] { V(-14, 20), V(-14, 50) }, 2) },
        Trees(V(-35, 0), V(-30, 300), 9, 41).Concat(Trees(V(40, 0), V(45, 300), 9, 42)).Concat(Trees(V(-60, 20), V(-55, 290), 12, 43))
            .Concat(Trees(V(65, 20), V(70, 290), 12, 44))
            .Concat(new[]
            {
                new PropPlan(PropKind.Building, V(-22, 30), 90, new Vector3(10, 6, 8), Walls[2], 1),
                new PropPlan(PropKind.Building, V(-24, 48), 90, new Vector3(8, 5, 8), Walls[0], 2),
                new PropPlan(PropKind.Field, V(45, 270), 0, new Vector3(40, 0, 40), new Vector3(0.45f, 0.6f, 0.3f), 0, false),
            }).ToArray(),
        Level.MissionType.Time, 260, WeatherManager.RainType.Light, "overcast", new Color(0.62f, 0.66f, 0.7f),
        new Color(0.42f, 0.47f, 0.55f), new Color(0.62f, 0.66f, 0.7f), 0.8f, Grass);

    // ------------------------------------------------------------------ level 5: the parking course

    public static readonly LevelPlan ParkingCourse = new(
        "level05", V(0, -30), 0,
        new[]
        {
            new StopPlan(V(0, 20), 0, None),
            new StopPlan(V(22, 60), 90, GetIn, 2, "训练站"),
            new StopPlan(V(-20, 95), 90, None),
            new StopPlan(V(0, 135), 0, GetOff, 0, "终点站"),
        },
        new[]
        {
            new RoadPlan(new[] { V(0, -40), V(0, 150) }, 12f, CentreLine: false),
            new RoadPlan(new[] { V(-32, 60), V(34, 60) }, 10f, CentreLine: false),
            new RoadPlan(new[] { V(-32, 95), V(34, 95) }, 10f, CentreLine: false),
            new RoadPlan(Close(Loop(-50, -60, 50, 175, 12)), 7f),
        },
        new[] { new TrafficPlan(Offset(Loop(-50, -60, 50, 175, 12), 1.8f), TrafficCarSpawner.MoveType.CloseLoop, 3, 6f) },
        new[] { new WalkPlan(new[] { V(-40, -40), V(-40, 160) }, 2), new WalkPlan(new[] { V(40, 160), V(40, -40) }, 2) },
        new[]
        {
            // Containers that make the bays tight.
            new PropPlan(PropKind.Container, V(-4.4f, 20), 0, new Vector3(2.4f, 2.6f, 12), new Vector3(0.75f, 0.3f, 0.2f)),
            new PropPlan(PropKind.Container, V(4.4f, 20), 0, new Vector3(2.4f, 2.6f, 12), new Vector3(0.15f, 0.45f, 0.7f)),
            new PropPlan(PropKind.Container, V(22, 64.6f), 90, new Vector3(2.4f, 2.6f, 12), new Vector3(0.2f, 0.55f, 0.35f)),
            new PropPlan(PropKind.Container, V(-20, 90.6f), 90, new Vector3(2.4f, 2.6f, 12), new Vector3(0.85f, 0.65f, 0.15f)),
            new PropPlan(PropKind.Container, V(-20, 99.4f), 90, new Vector3(2.4f, 2.6f, 12), new Vector3(0.55f, 0.25f, 0.55f)),
            new PropPlan(PropKind.Container, V(-4.6f, 135), 0, new Vector3(2.4f, 2.6f, 12), new Vector3(0.15f, 0.45f, 0.7f)),
            new PropPlan(PropKind.Wall, V(0, 146), 0, new Vector3(14, 1.2f, 0.5f), new Vector3(0.9f, 0.9f, 0.88f)),
            new PropPlan(PropKind.Barrier, V(-6, 45), 0, new Vector3(4, 1, 1), Vector3.One),
            new PropPlan(PropKind.Barrier, V(6, 75), 180, new Vector3(4, 1, 1), Vector3.One),
        }.Concat(Buildings(V(-70, -50), V(-70, 170), 90, 51, 16, 6, 12)).Concat(Buildings(V(70, 170), V(70, -50), -90, 52, 16, 6, 12))
         .Concat(Lamps(V(-14, -30), V(-14, 140), 34, 90)).ToArray(),
        Level.MissionType.Time, 240, WeatherManager.RainType.None, "day", Fog, SkyTop, Fog, 1f, Concrete);

    /// <summary>
    /// LevelScenes makes one scene name per entry, so a plan added here also adds a scene. It must
    /// remain below the plans, or it would capture nulls.
    /// </summary>
    public static readonly LevelPlan[] All = { Depot, TownRing, BusRoute, HillPass, ParkingCourse };
}

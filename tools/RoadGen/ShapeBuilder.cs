using System.Numerics;
using Trakora.World.Chunks;

namespace RoadGen;

/// <summary>
/// Builds the skeleton geometry of each chunk shape. Every road has two lanes each way, 4 m apart, with the lane pair of a
/// direction centred 8 m right of the road's centre line (lanes at 6 and 10 m), so that a portal (8 m to the side of its
/// slot) stands between the two lanes it watches.
/// </summary>
public static class ShapeBuilder
{
    public const float LanePairOffset = 8f;
    public const float LaneSpacing = 4f;
    public const int LanesPerDirection = 2;
    /// <summary>Radius of the road centre line in a junction turn.</summary>
    public const float JunctionTurnRadius = 30f;
    /// <summary>Radius of the road centre line of the 45° bend.</summary>
    public const float BendRadius135 = 400f;
    /// <summary>Radius of the road centre line of the 90° bend (a quarter circle from edge to edge).</summary>
    public const float BendRadius90 = 250f;
    private const float StraightStep = 25f;
    private const float ArcStep = 8f;

    private const float H = RoadSkeletonDB.HalfCell;

    private static readonly Vector3 N = new(0, 0, 1), S = new(0, 0, -1), E = new(1, 0, 0), W = new(-1, 0, 0);

    /// <summary>Slot positions and inward axes of each shape, in slot order (the road-sign order Down, Up, Left, Right).</summary>
    public static (Vector3 pos, Vector3 fwd, string side)[] SlotsOf(ChunckType type) => type switch
    {
        ChunckType.Road or ChunckType.Road_Adapter => [(S * H, N, "Down"), (N * H, S, "Up")],
        ChunckType.Road_90 => [(S * H, N, "Down"), (E * H, W, "Right")],
        ChunckType.Road_135 => [(S * H, N, "Down"), (new Vector3(H, 0, H), Geo.Norm(new Vector3(-1, 0, -1)), "Up")],
        ChunckType.Road_T => [(S * H, N, "Down"), (W * H, E, "Left"), (E * H, W, "Right")],
        ChunckType.Road_X => [(S * H, N, "Down"), (N * H, S, "Up"), (W * H, E, "Left"), (E * H, W, "Right")],
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static ChunckShapeData[] BuildAll() =>
        Enum.GetValues<ChunckType>().Select(Build).ToArray();

    public static ChunckShapeData Build(ChunckType type)
    {
        var slotDefs = SlotsOf(type);
        var shape = new ChunckShapeData { type = type };
        shape.slots = slotDefs.Select(s => new ChunckShapeSlot
        {
            position = Geo.Round(s.pos),
            forward = Geo.Round(s.fwd),
            euler = new Vector3(0, Geo.Yaw(s.fwd), 0),
            side = s.side,
        }).ToArray();

        var portals = new List<ChunckShapePortal>();
        for (int i = 0; i < slotDefs.Length; i++)
        {
            var (pos, fwd, _) = slotDefs[i];
            var right = Geo.Right(fwd);
            foreach (bool enter in new[] { true, false })
            {
                var p = pos + right * (enter ? RoadSkeletonDB.PortalSide : -RoadSkeletonDB.PortalSide) + fwd * RoadSkeletonDB.PortalInset;
                portals.Add(new ChunckShapePortal
                {
                    name = $"p_{i + 1}_{(enter ? "enter" : "exit")}",
                    slot = i,
                    enter = enter,
                    position = Geo.Round(p),
                    forward = Geo.Round(fwd),
                    euler = new Vector3(0, Geo.Yaw(fwd), 0),
                });
            }
        }
        shape.portals = portals.ToArray();

        float radius = type switch
        {
            ChunckType.Road_90 => BendRadius90,
            ChunckType.Road_135 => BendRadius135,
            _ => JunctionTurnRadius,
        };

        var links = new List<ChunckShapeLink>();
        for (int i = 0; i < slotDefs.Length; i++)
            for (int j = 0; j < slotDefs.Length; j++)
            {
                if (i == j && slotDefs.Length != 4) continue;
                var centre = i == j ? UTurn(slotDefs[i].pos, slotDefs[i].fwd) : Movement(slotDefs[i], slotDefs[j], radius);
                var line = Offset(centre, LanePairOffset);
                line[0] = RoadNetworkValidator.PushToEdge(shape.portals[2 * i].position);
                line[^1] = RoadNetworkValidator.PushToEdge(shape.portals[2 * j + 1].position);
                links.Add(new ChunckShapeLink { from = 2 * i, to = 2 * j + 1, line = line.Select(Geo.Round).ToArray() });
            }
        shape.links = links.ToArray();

        var paths = new List<ChunckLanePath>();
        for (int i = 0; i < slotDefs.Length; i++)
            for (int j = 0; j < slotDefs.Length; j++)
            {
                if (i == j) continue;
                var centre = Movement(slotDefs[i], slotDefs[j], radius);
                var lanes = new Vector3[LanesPerDirection][];
                for (int w = 0; w < LanesPerDirection; w++)
                {
                    float d = LanePairOffset + (w - (LanesPerDirection - 1) / 2f) * LaneSpacing;
                    lanes[w] = Offset(centre, d).Select(Geo.Round).ToArray();
                }
                paths.Add(new ChunckLanePath
                {
                    name = $"path_{i + 1}_{j + 1}",
                    fromSlot = i,
                    toSlot = j,
                    numberOfWays = LanesPerDirection,
                    lineSpacing = LaneSpacing,
                    direction = ChunckLaneDirection.Forward,
                    pathPoint = Offset(centre, LanePairOffset).Select(Geo.Round).ToArray(),
                    lanes = lanes,
                });
            }
        shape.lanePaths = paths.ToArray();
        return shape;
    }

    /// <summary>The road centre line (points with their headings) from slot a (entering) to slot b (leaving).</summary>
    private static List<(Vector3 p, Vector3 t)> Movement((Vector3 pos, Vector3 fwd, string side) a, (Vector3 pos, Vector3 fwd, string side) b, float radius)
    {
        var pts = new List<(Vector3, Vector3)>();
        Vector3 hi = a.fwd, hj = -b.fwd;
        if (Vector3.Dot(hi, hj) > 0.9999f)
        {
            AddStraight(pts, a.pos, b.pos, hi);
        }
        else
        {
            var q = Geo.Intersect(a.pos, hi, b.pos, hj);
            float phi = MathF.Acos(Math.Clamp(Vector3.Dot(hi, hj), -1f, 1f));
            float tangent = radius * MathF.Tan(phi / 2);
            var start = q - hi * tangent;
            var end = q + hj * tangent;
            AddStraight(pts, a.pos, start, hi);
            AddArc(pts, start, hi, phi, radius, Geo.TurnSign(hi, hj) > 0);
            AddStraight(pts, end, b.pos, hj);
        }
        pts.Add((b.pos, hj));
        return Dedup(pts);
    }

    /// <summary>
    /// The turn-back line of a four-way junction as a degenerate centre line: in to the cell centre, the heading turning
    /// left through 180° on the spot (so the lane pair 8 m to its right circles the centre), and back out.
    /// </summary>
    private static List<(Vector3 p, Vector3 t)> UTurn(Vector3 pos, Vector3 fwd)
    {
        var line = new List<(Vector3, Vector3)>();
        var centre = Vector3.Zero;
        AddStraight(line, pos, centre, fwd);
        const int steps = 12;
        for (int k = 0; k <= steps; k++)
            line.Add((centre, Geo.RotateYaw(fwd, -180f * k / steps)));
        AddStraight(line, centre, pos, -fwd, includeStart: false);
        line.Add((pos, -fwd));
        return line;
    }

    private static void AddStraight(List<(Vector3, Vector3)> pts, Vector3 from, Vector3 to, Vector3 h, bool includeStart = true)
    {
        float len = Vector3.Distance(from, to);
        if (len < 1e-4f) return;
        int n = Math.Max(1, (int)MathF.Ceiling(len / StraightStep));
        for (int k = includeStart ? 0 : 1; k < n; k++)
            pts.Add((Vector3.Lerp(from, to, (float)k / n), h));
    }

    private static void AddArc(List<(Vector3, Vector3)> pts, Vector3 start, Vector3 h, float phi, float radius, bool turnRight)
    {
        var normal = turnRight ? Geo.Right(h) : -Geo.Right(h);
        var c = start + normal * radius;
        float phiDeg = phi * 180f / MathF.PI;
        int n = Math.Max((int)MathF.Ceiling(phiDeg / 5f), (int)MathF.Ceiling(phi * radius / ArcStep));
        for (int k = 0; k < n; k++)
        {
            float a = phiDeg * k / n * (turnRight ? 1 : -1);
            pts.Add((c + Geo.RotateYaw(start - c, a), Geo.RotateYaw(h, a)));
        }
    }

    private static List<(Vector3 p, Vector3 t)> Dedup(List<(Vector3, Vector3)> pts, bool keepSamePoints = false)
    {
        var result = new List<(Vector3, Vector3)>();
        foreach (var item in pts)
        {
            if (!keepSamePoints && result.Count > 0 && Vector3.Distance(result[^1].Item1, item.Item1) < 1e-3f) continue;
            result.Add(item);
        }
        return result;
    }

    private static Vector3[] Offset(List<(Vector3 p, Vector3 t)> centre, float d) =>
        centre.Select(c => c.p + Geo.Right(c.t) * d).ToArray();
}

using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Chunks;

/// <summary>The look of a chunk's road: a city street, a highway, or the transition between them.</summary>
public enum RoadStyle { City, Highway, Adapter }

/// <summary>
/// Builds a chunk's static road geometry in code from its shape: ground, asphalt, lane markings, kerbs and pavements
/// (city) or shoulders, verges, guard rails and a median barrier (highway), all in one vertex-coloured mesh (one draw),
/// the triangles of the drivable surface for the chunk's mesh collider, and the solid parts of the rails and barriers. Local to the chunk (cell centre at the
/// origin, ±250 on x and z). Every road ends square on its slot, so neighbouring chunks meet without gaps.
/// </summary>
public static class RoadGeometry
{
    public const float Half = RoadSkeletonDB.HalfCell;
    /// <summary>Distance of the road edge (outer lane border) from the centre line.</summary>
    public const float LaneEdge = 12f;
    /// <summary>Half size of the square asphalt area of a junction.</summary>
    public const float JunctionHalf = 30f;
    public const float GroundY = -0.06f;
    public const float MarkY = 0.025f;

    public static readonly Color Asphalt = new(0.23f, 0.235f, 0.25f);
    public static readonly Color AsphaltHighway = new(0.28f, 0.285f, 0.29f);
    public static readonly Color White = new(0.93f, 0.93f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.78f, 0.15f);
    public static readonly Color Kerb = new(0.7f, 0.7f, 0.68f);
    public static readonly Color Pavement = new(0.62f, 0.6f, 0.56f);
    public static readonly Color CityGround = new(0.5f, 0.5f, 0.47f);
    public static readonly Color Grass = new(0.36f, 0.5f, 0.26f);
    public static readonly Color Verge = new(0.42f, 0.44f, 0.3f);
    public static readonly Color MedianGreen = new(0.3f, 0.48f, 0.24f);
    public static readonly Color Barrier = new(0.78f, 0.78f, 0.76f);
    public static readonly Color Rail = new(0.72f, 0.74f, 0.78f);

    /// <summary>The built geometry: the render mesh, the ground collider's triangles and the solid parts (rails, barriers).</summary>
    public sealed record Result(Mesh Mesh, Vector3[] ColliderVertices, int[] ColliderIndices, ColliderPart[] Solids);

    /// <summary>A road centre line: points with their right-hand vectors, ending square on the slots.</summary>
    private sealed class Line
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> R = new();
        public readonly List<float> S = new();
        public float Length => S.Count == 0 ? 0 : S[^1];

        public void Add(Vector3 p, Vector3 right)
        {
            S.Add(P.Count == 0 ? 0 : S[^1] + Vector3.Distance(P[^1], p));
            P.Add(p); R.Add(Vector3.Normalize(right));
        }

        public (Vector3 p, Vector3 r) At(float s)
        {
            if (s <= 0) return (P[0], R[0]);
            for (int i = 1; i < P.Count; i++)
                if (s <= S[i])
                {
                    float t = (s - S[i - 1]) / Math.Max(1e-6f, S[i] - S[i - 1]);
                    return (Vector3.Lerp(P[i - 1], P[i], t), Vector3.Normalize(Vector3.Lerp(R[i - 1], R[i], t)));
                }
            return (P[^1], R[^1]);
        }
    }

    private static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0, -heading.X);

    public static RoadStyle StyleOf(ChunckThemeLayout theme) =>
        theme.type == ChunckType.Road_Adapter ? RoadStyle.Adapter : theme.highway ? RoadStyle.Highway : RoadStyle.City;

    /// <summary>The road centre lines of a shape (a junction: one arm per slot, from the slot to the centre).</summary>
    public static List<Vector3[]> CentreLines(ChunckShapeData shape)
    {
        var result = new List<Vector3[]>();
        if (shape.slots.Length <= 2)
        {
            var path = shape.lanePaths.FirstOrDefault(p => p.fromSlot == 0 && p.toSlot == 1) ?? shape.lanePaths.FirstOrDefault();
            if (path is not null && path.pathPoint.Length >= 2) result.Add(CentreOf(path, shape).P.ToArray());
        }
        else
            foreach (var slot in shape.slots)
                result.Add([new Vector3(slot.position.X, 0, slot.position.Z), Vector3.Zero]);
        return result;
    }

    /// <summary>Distance in the ground plane from a point to the nearest centre line.</summary>
    public static float DistanceToRoad(List<Vector3[]> lines, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        foreach (var l in lines)
            for (int i = 1; i < l.Length; i++)
            {
                var a = new Vector2(l[i - 1].X, l[i - 1].Z); var b = new Vector2(l[i].X, l[i].Z);
                var ab = b - a;
                float t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
                best = Math.Min(best, Vector2.Distance(q, a + ab * t));
            }
        return best;
    }

    /// <summary>File name of the theme with a service area on both sides of the highway.</summary>
    public const string ServiceAreaTheme = "gaosu_fuwuqu";
    /// <summary>Half the length (along the road, about the cell centre) over which a service area's rails are open to its lots.</summary>
    public const float ServiceAreaOpening = 160f;

    /// <summary>Whether a theme's guard rails open onto a service area.</summary>
    public static bool OpensOntoServiceArea(ChunckThemeLayout theme)
    {
        int cut = theme.path.LastIndexOf('/');
        return (cut < 0 ? theme.path : theme.path[(cut + 1)..]) == ServiceAreaTheme;
    }

    /// <param name="railOpening">On a highway, the guard rails leave out the pieces whose middle lies less than this far
    /// (along the road) from the cell centre, so that vehicles can leave the road there (a service area); 0 for none.</param>
    public static Result Build(ChunckShapeData shape, RoadStyle style, float railOpening = 0)
    {
        var b = new MeshBuilder();
        var col = new List<Vector3>();
        var colIdx = new List<int>();
        var solids = new List<ColliderPart>();
        void ColQuad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d)
        {
            // Upward-facing for the physics (one-sided triangles face cross(b - a, c - a)).
            int i = col.Count;
            var n = Vector3.Cross(bb - a, c - a);
            col.Add(a); col.Add(bb); col.Add(c); col.Add(d);
            if (n.Y >= 0) colIdx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            else colIdx.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        void ColTri(Vector3 a, Vector3 bb, Vector3 c)
        {
            int i = col.Count;
            var n = Vector3.Cross(bb - a, c - a);
            col.Add(a); col.Add(bb); col.Add(c);
            if (n.Y >= 0) colIdx.AddRange([i, i + 1, i + 2]); else colIdx.AddRange([i, i + 2, i + 1]);
        }

        // Ground of the whole cell.
        var ground = style == RoadStyle.City ? CityGround : Grass;
        var g0 = new Vector3(-Half, GroundY, -Half); var g1 = new Vector3(Half, GroundY, -Half);
        var g2 = new Vector3(Half, GroundY, Half); var g3 = new Vector3(-Half, GroundY, Half);
        b.AddQuad(g0, g1, g2, g3, ground, Vector3.UnitY);
        ColQuad(g0, g1, g2, g3);
        if (shape.type == ChunckType.Road_135)
        {
            // The bend leaves through the cell's corner: cover this chunk's half of the two cells beside the corner,
            // which hold no chunk (the other half belongs to the next chunk of the pair).
            var corner = new Vector3(Half, GroundY, Half);
            var e1 = new Vector3(Half, GroundY, -Half); var e2 = new Vector3(3 * Half, GroundY, -Half);
            var n1 = new Vector3(-Half, GroundY, Half); var n2 = new Vector3(-Half, GroundY, 3 * Half);
            b.AddTriangle(corner, e1, e2, ground, Vector3.UnitY); ColTri(corner, e1, e2);
            b.AddTriangle(corner, n1, n2, ground, Vector3.UnitY); ColTri(corner, n1, n2);
        }

        var lines = new List<Line>();
        bool junction = shape.slots.Length > 2;
        if (!junction)
        {
            var path = shape.lanePaths.FirstOrDefault(p => p.fromSlot == 0 && p.toSlot == 1) ?? shape.lanePaths.FirstOrDefault();
            if (path is not null && path.pathPoint.Length >= 2) lines.Add(CentreOf(path, shape));
        }
        else
        {
            foreach (var slot in shape.slots)
            {
                var l = new Line();
                var right = RightOf(slot.forward);
                l.Add(new Vector3(slot.position.X, 0, slot.position.Z), right);
                var end = slot.position + slot.forward * (Half - JunctionHalf);
                l.Add(new Vector3(end.X, 0, end.Z), right);
                lines.Add(l);
            }
            var j0 = new Vector3(-JunctionHalf, 0, -JunctionHalf); var j1 = new Vector3(JunctionHalf, 0, -JunctionHalf);
            var j2 = new Vector3(JunctionHalf, 0, JunctionHalf); var j3 = new Vector3(-JunctionHalf, 0, JunctionHalf);
            b.AddQuad(j0, j1, j2, j3, Asphalt, Vector3.UnitY);
            ColQuad(j0, j1, j2, j3);
        }

        foreach (var line in lines)
        {
            if (style == RoadStyle.Highway) HighwayRoad(b, line, ColQuad, solids, railOpening);
            else CityRoad(b, line, ColQuad, highwayEnd: style == RoadStyle.Adapter);
        }
        if (junction && style == RoadStyle.City)
            foreach (var line in lines) Crossing(b, line);

        var mesh = b.ToMesh("road");
        return new Result(mesh, col.ToArray(), colIdx.ToArray(), solids.ToArray());
    }

    /// <summary>The road centre line of a two-slot shape, from the lane path of slot 1 to slot 2 (lanes lie right of it).</summary>
    private static Line CentreOf(ChunckLanePath path, ChunckShapeData shape)
    {
        var pts = path.pathPoint;
        var l = new Line();
        float offset = ShapeLanePairOffset(path);
        for (int i = 0; i < pts.Length; i++)
        {
            Vector3 t = i == 0 ? shape.slots[path.fromSlot].forward
                : i == pts.Length - 1 ? -shape.slots[path.toSlot].forward
                : pts[i + 1] - pts[i - 1];
            t.Y = 0;
            t = Vector3.Normalize(t);
            var r = RightOf(t);
            var c = pts[i] - r * offset;
            l.Add(new Vector3(c.X, 0, c.Z), r);
        }
        // End exactly on the slots.
        l.P[0] = new Vector3(shape.slots[path.fromSlot].position.X, 0, shape.slots[path.fromSlot].position.Z);
        l.P[^1] = new Vector3(shape.slots[path.toSlot].position.X, 0, shape.slots[path.toSlot].position.Z);
        return l;
    }

    /// <summary>How far right of the road centre the path's control line runs (the middle of its lanes).</summary>
    private static float ShapeLanePairOffset(ChunckLanePath path) => RoadSkeletonDB.PortalSide;

    /// <summary>A strip between two offsets right of the centre line (negative: left), at a height.</summary>
    private static void Strip(MeshBuilder b, Line l, float from, float to, float y, Color c, float s0 = 0, float s1 = float.MaxValue,
        Action<Vector3, Vector3, Vector3, Vector3>? collider = null)
    {
        s1 = Math.Min(s1, l.Length);
        if (s1 - s0 < 1e-3f) return;
        var samples = new List<float> { s0 };
        for (int i = 0; i < l.S.Count; i++) if (l.S[i] > s0 + 1e-3f && l.S[i] < s1 - 1e-3f) samples.Add(l.S[i]);
        samples.Add(s1);
        for (int i = 1; i < samples.Count; i++)
        {
            var (pa, ra) = l.At(samples[i - 1]);
            var (pb, rb) = l.At(samples[i]);
            var up = new Vector3(0, y, 0);
            var a0 = pa + ra * from + up; var a1 = pa + ra * to + up;
            var b1 = pb + rb * to + up; var b0 = pb + rb * from + up;
            b.AddQuad(a0, a1, b1, b0, c, Vector3.UnitY);
            collider?.Invoke(a0, a1, b1, b0);
        }
    }

    /// <summary>
    /// A raised strip (kerb, barrier, rail): top and both sides; with <paramref name="solids"/>, also a solid box per
    /// piece from the ground to its top (a little longer than the piece, so that a bend's pieces leave no gap).
    /// </summary>
    private static void Raised(MeshBuilder b, Line l, float from, float to, float y0, float y1, Color top, Color side, List<ColliderPart>? solids = null,
        float opening = 0)
    {
        var samples = new List<float>(l.S);
        for (int i = 1; i < samples.Count; i++)
        {
            var (pa, ra) = l.At(samples[i - 1]);
            var (pb, rb) = l.At(samples[i]);
            if (opening > 0 && ((pa + pb) / 2).Length() < opening) continue;
            Vector3 P(Vector3 p, Vector3 r, float o, float y) => p + r * o + new Vector3(0, y, 0);
            b.AddQuad(P(pa, ra, from, y1), P(pa, ra, to, y1), P(pb, rb, to, y1), P(pb, rb, from, y1), top, Vector3.UnitY);
            b.AddQuad(P(pa, ra, to, y0), P(pb, rb, to, y0), P(pb, rb, to, y1), P(pa, ra, to, y1), side, ra);
            b.AddQuad(P(pa, ra, from, y0), P(pb, rb, from, y0), P(pb, rb, from, y1), P(pa, ra, from, y1), side, -ra);
            if (solids is null) continue;
            var a = P(pa, ra, (from + to) / 2, 0); var e = P(pb, rb, (from + to) / 2, 0);
            var along = e - a; along.Y = 0;
            float len = along.Length();
            if (len < 1e-3f) continue;
            float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            solids.Add(ColliderPart.Box((a + e) / 2 + new Vector3(0, y1 / 2, 0), new Vector3(MathF.Max(0.2f, to - from), y1, len + 0.3f), Space3.Euler(0, yaw, 0)));
        }
    }

    /// <summary>Dashes of a marking along the line: <paramref name="dash"/> metres painted every <paramref name="period"/>.</summary>
    private static void Dashed(MeshBuilder b, Line l, float offset, float width, float dash, float period, Color c)
    {
        float len = l.Length;
        int n = (int)MathF.Floor(len / period);
        if (n < 1) return;
        float start = (len - n * period) / 2 + (period - dash) / 2;
        for (int k = 0; k < n; k++)
        {
            float s0 = start + k * period;
            Strip(b, l, offset - width / 2, offset + width / 2, MarkY, c, s0, s0 + dash);
        }
    }

    private static void CityRoad(MeshBuilder b, Line l, Action<Vector3, Vector3, Vector3, Vector3> col, bool highwayEnd)
    {
        // Asphalt of both directions, drivable.
        Strip(b, l, -LaneEdge, LaneEdge, 0, Asphalt, collider: col);
        // Planted median with kerbs.
        Raised(b, l, -3.2f, 3.2f, 0, 0.18f, MedianGreen, Kerb);
        // Yellow lines along the median, lane dividers, edge lines.
        foreach (float side in new[] { -1f, 1f })
        {
            Strip(b, l, side * 3.7f - 0.1f, side * 3.7f + 0.1f, MarkY, Yellow);
            Dashed(b, l, side * 8f, 0.15f, 4f, 10f, White);
            Strip(b, l, side * 11.7f - 0.1f, side * 11.7f + 0.1f, MarkY, White);
            // Kerb and pavement.
            Raised(b, l, side > 0 ? 12f : -12.35f, side > 0 ? 12.35f : -12f, 0, 0.2f, Kerb, Kerb);
            float p0 = side > 0 ? 12.35f : -17f, p1 = side > 0 ? 17f : -12.35f;
            Strip(b, l, p0, p1, 0.2f, Pavement);
        }
        _ = highwayEnd;
    }

    private static void HighwayRoad(MeshBuilder b, Line l, Action<Vector3, Vector3, Vector3, Vector3> col, List<ColliderPart> solids, float railOpening)
    {
        // Asphalt with inner and outer shoulders, drivable.
        Strip(b, l, -14.5f, 14.5f, 0, AsphaltHighway, collider: col);
        // Median barrier.
        Raised(b, l, -0.35f, 0.35f, 0, 0.9f, Barrier, Barrier, solids);
        foreach (float side in new[] { -1f, 1f })
        {
            Strip(b, l, side * 4.1f - 0.12f, side * 4.1f + 0.12f, MarkY, White);
            Dashed(b, l, side * 8f, 0.15f, 6f, 15f, White);
            Strip(b, l, side * 11.9f - 0.12f, side * 11.9f + 0.12f, MarkY, White);
            // Gravel verge and guard rail.
            float v0 = side > 0 ? 14.5f : -18f, v1 = side > 0 ? 18f : -14.5f;
            Strip(b, l, v0, v1, -0.02f, Verge);
            Raised(b, l, side > 0 ? 15f : -15.15f, side > 0 ? 15.15f : -15f, 0.45f, 0.8f, Rail, Rail, solids, railOpening);
        }
    }

    /// <summary>Zebra crossing and stop line on a junction arm, just outside the junction square.</summary>
    private static void Crossing(MeshBuilder b, Line l)
    {
        float end = l.Length;
        for (float o = -11f; o <= 11f; o += 1.6f)
        {
            if (MathF.Abs(o) < 3.4f) continue;
            Strip(b, l, o - 0.4f, o + 0.4f, MarkY, White, end - 4.5f, end - 0.5f);
        }
        // Stop line across the incoming lanes (right of the centre line, travelling towards the junction).
        Strip(b, l, 3.9f, 11.9f, MarkY, White, end - 6.2f, end - 5.6f);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Trakora.World.Chunks;

namespace MenuArt;

/// <summary>
/// Paints the mission map: northern China laid onto the game's grid of cities (a thin-plate warp takes each city's real
/// place onto the centre of its streets in the road network), with the Bohai gulf, lakes, rivers, shaded Taihang and
/// Yan mountains, dashed provincial borders, and the road network itself (city blocks, streets and highways, cell by
/// cell). Writes the picture and a layout file with the city points and the names to lay over it.
/// </summary>
public sealed class MissionMapPainter
{
    /// <summary>Pixels per road-network cell.</summary>
    public const int CellPixels = 32;
    /// <summary>Cells of margin around the network (the east margin shows the gulf).</summary>
    public const int MarginWest = 8, MarginEast = 16, MarginNorth = 8, MarginSouth = 7;
    public const string PicturePath = "textures/map/mission_map.png";
    public const string LayoutPath = "data/mission_map.json";

    private readonly RoadNetworkDB _db;
    private readonly float _gx0, _gz0;          // grid coordinates of the picture's top-left corner
    public int Width { get; }
    public int Height { get; }
    private readonly ThinPlateWarp _toGrid, _toGeo;
    /// <summary>The cells of each city by road-network city id.</summary>
    public Dictionary<int, List<ChunckData>> CityCells { get; } = new();
    /// <summary>The centre of each city's streets, in grid units.</summary>
    public Dictionary<int, Vector2> CityCentres { get; } = new();

    public MissionMapPainter(RoadNetworkDB db)
    {
        _db = db;
        FindCities();
        float minX = db.chunckDatas.Min(c => c.position.X), maxX = db.chunckDatas.Max(c => c.position.X);
        float minZ = db.chunckDatas.Min(c => c.position.Z), maxZ = db.chunckDatas.Max(c => c.position.Z);
        _gx0 = minX - MarginWest - 0.5f;
        _gz0 = maxZ + MarginNorth + 0.5f;
        Width = (int)(maxX - minX + 1 + MarginWest + MarginEast) * CellPixels;
        Height = (int)(maxZ - minZ + 1 + MarginNorth + MarginSouth) * CellPixels;
        var geo = new List<Vector2>();
        var grid = new List<Vector2>();
        foreach (var city in db.cityDatas)
        {
            if (!Geography.Cities.TryGetValue(city.name, out var lonLat) || !CityCentres.TryGetValue(city.id, out var centre))
                throw new InvalidOperationException($"city {city.name} has no real place or no streets");
            geo.Add(lonLat);
            grid.Add(centre);
        }
        // Far anchors on the least-squares affine fit keep the warp plain outside the cities (no folds at the edges).
        var affine = Affine.Fit(geo, grid);
        foreach (var far in FarAnchors)
        {
            geo.Add(far);
            grid.Add(affine.Map(far));
        }
        _toGeo = new ThinPlateWarp(grid, geo);
        _toGrid = new ThinPlateWarp(geo, grid);
    }

    private static readonly Vector2[] FarAnchors =
    [
        new(108f, 33f), new(116f, 31f), new(125f, 33f), new(127f, 39f), new(125f, 46f), new(116f, 47f), new(107f, 45f), new(106f, 39f),
    ];

    private static bool IsStreet(ChunckData c) => !c.isHighway && c.type != ChunckType.Road_Adapter;

    /// <summary>Each city's streets: flooded from its labelled cell through street cells.</summary>
    private void FindCities()
    {
        foreach (var city in _db.cityDatas)
        {
            var start = _db.chunckDatas.FirstOrDefault(c => c.cityId == city.id);
            if (start is null) continue;
            var seen = new HashSet<int> { start.id };
            var queue = new Queue<ChunckData>();
            queue.Enqueue(start);
            var cells = new List<ChunckData>();
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                cells.Add(c);
                foreach (var n in c.neighborChuncks)
                {
                    var next = _db.GetChunckData(n);
                    if (next is not null && IsStreet(next) && seen.Add(next.id)) queue.Enqueue(next);
                }
            }
            cells.Sort((a, b) => a.id.CompareTo(b.id));
            CityCells[city.id] = cells;
            var sum = Vector2.Zero;
            foreach (var c in cells) sum += new Vector2(c.position.X, c.position.Z);
            CityCentres[city.id] = sum / cells.Count;
        }
    }

    /// <summary>Grid units to picture pixels (row 0 at the top).</summary>
    public Vector2 GridToPixel(Vector2 g) => new((g.X - _gx0) * CellPixels, (_gz0 - g.Y) * CellPixels);
    public Vector2 PixelToGrid(Vector2 p) => new(_gx0 + p.X / CellPixels, _gz0 - p.Y / CellPixels);
    public Vector2 PixelToGeo(Vector2 p) => _toGeo.Map(PixelToGrid(p));

    /// <summary>
    /// The pixel whose place is <paramref name="lonLat"/>: the inverse of <see cref="PixelToGeo"/> found by Newton steps
    /// from the forward warp's guess, so lines drawn from geography meet the areas filled pixel by pixel exactly.
    /// </summary>
    public Vector2 GeoToPixel(Vector2 lonLat)
    {
        var p = GridToPixel(_toGrid.Map(lonLat));
        for (int i = 0; i < 8; i++)
        {
            var err = PixelToGeo(p) - lonLat;
            if (err.LengthSquared() < 1e-12f) break;
            const float h = 0.5f;
            var dx = (PixelToGeo(p + new Vector2(h, 0)) - PixelToGeo(p - new Vector2(h, 0))) / (2 * h);
            var dy = (PixelToGeo(p + new Vector2(0, h)) - PixelToGeo(p - new Vector2(0, h))) / (2 * h);
            float det = dx.X * dy.Y - dy.X * dx.Y;
            if (MathF.Abs(det) < 1e-12f) break;
            p -= new Vector2((dy.Y * err.X - dy.X * err.Y) / det, (-dx.Y * err.X + dx.X * err.Y) / det);
        }
        return p;
    }

    /// <summary>A point of the picture as the menu places it: from the picture's centre, y up.</summary>
    public Vector2 PixelToLayout(Vector2 p) => new(p.X - Width / 2f, Height / 2f - p.Y);

    // ------------------------------------------------------------------ painting

    private static readonly Rgba Plain = Rgba.Hex("#E6E4C3"), PlainGreen = Rgba.Hex("#D3DFAE"), Hill = Rgba.Hex("#C7CB93"),
        Slope = Rgba.Hex("#BDA879"), Peak = Rgba.Hex("#9C8763"), Plateau = Rgba.Hex("#D8D2A6");
    private static readonly Rgba SeaDeep = Rgba.Hex("#5D97CB"), SeaShallow = Rgba.Hex("#93C4E6"), Water = Rgba.Hex("#74AEDD"),
        Coast = Rgba.Hex("#3E72A6"), Sand = Rgba.Hex("#EFE4BF"), River = Rgba.Hex("#5E9ED6");
    private static readonly Rgba Border = Rgba.Hex("#8E6FA0"), BorderHalo = Rgba.Hex("#F4EEF6B0");
    private static readonly Rgba CityBlock = Rgba.Hex("#D9D2C6"), CityEdge = Rgba.Hex("#B9AE9E"), Street = Rgba.Hex("#FFFFFF"),
        HighwayCase = Rgba.Hex("#7A4A17"), HighwayFill = Rgba.Hex("#F5B041"), TollMark = Rgba.Hex("#C0392B");

    public byte[] Paint()
    {
        var canvas = new Canvas(Width, Height);
        var geo = GeoLattice(8);
        var valleys = Lattice(8, p => ValleyAt(PixelToGeo(p)), Lerp);
        var coast = Lattice(8, p => CoastDistance(PixelToGeo(p)), Lerp);
        var height = new float[Width * Height];
        var water = new float[Width * Height];
        PaintGround(canvas, geo, valleys, coast, height, water);
        Hillshade(canvas, height, water);
        PaintWaterLines(canvas);
        PaintBorders(canvas);
        PaintNetwork(canvas);
        Frame(canvas);
        return canvas.ToRgba();
    }

    /// <summary>
    /// A smooth quantity of the picture (the warp, the valleys, the distance to the coast) computed every
    /// <paramref name="step"/> pixels and read between by bilinear interpolation: far fewer evaluations, the same look.
    /// </summary>
    private Func<int, int, T> Lattice<T>(int step, Func<Vector2, T> at, Func<T, T, float, T> lerp)
    {
        int nx = Width / step + 2, ny = Height / step + 2;
        var lattice = new T[nx * ny];
        Parallel.For(0, ny, j =>
        {
            for (int i = 0; i < nx; i++) lattice[j * nx + i] = at(new Vector2(i * step, j * step));
        });
        return (x, y) =>
        {
            float fx = (x + 0.5f) / step, fy = (y + 0.5f) / step;
            int i = Math.Min((int)fx, nx - 2), j = Math.Min((int)fy, ny - 2);
            float tx = fx - i, ty = fy - j;
            var a = lerp(lattice[j * nx + i], lattice[j * nx + i + 1], tx);
            var b = lerp(lattice[(j + 1) * nx + i], lattice[(j + 1) * nx + i + 1], tx);
            return lerp(a, b, ty);
        };
    }

    /// <summary>Longitude and latitude of every pixel, from the warp sampled every <paramref name="step"/> pixels.</summary>
    private Func<int, int, Vector2> GeoLattice(int step) => Lattice(step, PixelToGeo, Vector2.Lerp);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The front's other coordinate at <paramref name="at"/> (the front's points are sorted by their key coordinate).</summary>
    private static float FrontAt(Vector2[] front, float at, bool keyIsY)
    {
        float Key(Vector2 v) => keyIsY ? v.Y : v.X;
        float Val(Vector2 v) => keyIsY ? v.X : v.Y;
        if (at <= Key(front[0])) return Val(front[0]);
        for (int i = 1; i < front.Length; i++)
            if (at <= Key(front[i]))
            {
                float t = (at - Key(front[i - 1])) / (Key(front[i]) - Key(front[i - 1]));
                return Val(front[i - 1]) + (Val(front[i]) - Val(front[i - 1])) * t;
            }
        return Val(front[^1]);
    }

    /// <summary>How far from the valley floors a place lies: 0 on a river, 1 from 0.16 degrees away.</summary>
    public static float ValleyAt(Vector2 g)
    {
        float valley = 1f;
        foreach (var (course, _, _) in Geography.Rivers)
            for (int i = 0; i + 1 < course.Length; i++)
                valley = MathF.Min(valley, Smooth(0.02f, 0.16f, Sdf.Segment(g, course[i], course[i + 1])));
        return valley;
    }

    /// <summary>
    /// Land height 0..1 at a place: the two ranges, the Bashang plateau, valleys along the rivers
    /// (<paramref name="valley"/> from <see cref="ValleyAt"/>).
    /// </summary>
    public static float HeightAt(Vector2 g, Vector2 pixel, float valley)
    {
        float taihang = Smooth(0f, 0.55f, FrontAt(Geography.TaihangFront, g.Y, keyIsY: true) - g.X);
        float yan = Smooth(0f, 0.4f, g.Y - FrontAt(Geography.YanFront, g.X, keyIsY: false)) * Smooth(115.4f, 115.9f, g.X);
        float mountain = MathF.Max(taihang, yan);
        float plateau = Smooth(41.0f, 41.5f, g.Y) * Smooth(117.2f, 116.6f, g.X) * 0.45f;
        if (mountain <= 0f && plateau <= 0f) return 0f;
        // The relief's detail is laid out on the picture, so it keeps its shape where the warp stretches the land.
        float ridges = Noise.Ridged(pixel.X / 110f, pixel.Y / 110f, 11u);
        float h = mountain * (0.3f + 0.7f * ridges) * (0.75f + 0.25f * Noise.Fbm(pixel.X / 300f, pixel.Y / 300f, 5u, 3));
        // Rivers cut valleys through the ranges (Zhangjiakou and Chengde sit in theirs).
        h *= 0.35f + 0.65f * valley;
        return MathF.Max(h, plateau * (0.8f + 0.2f * ridges));
    }

    private static bool InLake(Vector2 g)
    {
        foreach (var (c, r, turn) in Geography.Lakes)
        {
            float a = turn * MathF.PI / 180f;
            var d = g - c;
            float x = d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), y = -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a);
            if (x * x / (r.X * r.X) + y * y / (r.Y * r.Y) <= 1f) return true;
        }
        return false;
    }

    private static float CoastDistance(Vector2 g)
    {
        float d = float.MaxValue;
        var b = Geography.Bohai;
        for (int i = 0, j = b.Length - 1; i < b.Length; j = i++) d = MathF.Min(d, Sdf.Segment(g, b[j], b[i]));
        return d;
    }

    private void PaintGround(Canvas canvas, Func<int, int, Vector2> geoOf, Func<int, int, float> valleyOf, Func<int, int, float> coastOf, float[] height, float[] water)
    {
        // Rows are independent: painted in parallel, the result is the same pixel for pixel.
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                var g = geoOf(x, y);
                int i = y * Width + x;
                Rgba c;
                if (Sdf.Polygon(g, Geography.Bohai) < 0f)
                {
                    float depth = Smooth(0f, 0.9f, coastOf(x, y));
                    c = Rgba.Lerp(SeaShallow, SeaDeep, depth);
                    float wave = Noise.Fbm(x / 120f, y / 120f, 23u, 3);
                    c = c.Scale(0.97f + 0.06f * wave);
                    water[i] = 1f;
                }
                else if (InLake(g))
                {
                    c = Water;
                    water[i] = 1f;
                }
                else
                {
                    float h = HeightAt(g, new Vector2(x, y), valleyOf(x, y));
                    height[i] = h;
                    float green = Noise.Fbm(x / 260f, y / 260f, 3u, 4);
                    c = Rgba.Lerp(Plain, PlainGreen, Smooth(0.35f, 0.7f, green));
                    if (h > 0f)
                    {
                        var ramp = h < 0.25f ? Rgba.Lerp(c, Hill, h / 0.25f)
                            : h < 0.55f ? Rgba.Lerp(Hill, Slope, (h - 0.25f) / 0.3f)
                            : Rgba.Lerp(Slope, Peak, Math.Min(1f, (h - 0.55f) / 0.4f));
                        c = ramp;
                    }
                    if (g.Y > 41.0f && g.X < 117.2f) c = Rgba.Lerp(c, Plateau, 0.35f * Smooth(41.0f, 41.5f, g.Y));
                    float grain = Noise.Value(x * 0.45f, y * 0.45f, 7u);
                    c = c.Scale(0.985f + 0.03f * grain);
                }
                canvas.Set(x, y, c);
            }
        });
    }

    /// <summary>Light from the north-west over the land heights.</summary>
    private void Hillshade(Canvas canvas, float[] height, float[] water)
    {
        const float Relief = 5f;
        canvas.Shade((x, y) =>
        {
            int i = y * Width + x;
            if (water[i] > 0f) return 1f;
            float hl = height[y * Width + Math.Max(0, x - 1)], hr = height[y * Width + Math.Min(Width - 1, x + 1)];
            float hu = height[Math.Max(0, y - 1) * Width + x], hd = height[Math.Min(Height - 1, y + 1) * Width + x];
            float dx = (hr - hl) * Relief, dy = (hd - hu) * Relief;
            var n = Vector3.Normalize(new Vector3(-dx, -dy, 1f));
            var light = Vector3.Normalize(new Vector3(-0.6f, -0.6f, 0.55f));
            float lambert = Vector3.Dot(n, light);
            float flat = Vector3.Dot(Vector3.UnitZ, light);
            return Math.Clamp(1f + (lambert - flat) * 1.1f, 0.7f, 1.18f);
        });
    }

    /// <summary>Points every <paramref name="stepDegrees"/> along a course, warped onto the picture.</summary>
    private List<Vector2> Warped(IReadOnlyList<Vector2> course, float stepDegrees = 0.02f)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i + 1 < course.Count; i++)
        {
            var a = course[i]; var b = course[i + 1];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / stepDegrees));
            for (int k = 0; k < n; k++) pts.Add(GeoToPixel(Vector2.Lerp(a, b, k / (float)n)));
        }
        pts.Add(GeoToPixel(course[^1]));
        return pts;
    }

    private void PaintWaterLines(Canvas canvas)
    {
        var coast = Warped(Geography.Bohai.Append(Geography.Bohai[0]).ToArray());
        canvas.Polyline(coast, 7f, Sand.WithA(0.8f));
        canvas.Polyline(coast, 2.2f, Coast);
        foreach (var (c, r, turn) in Geography.Lakes)
        {
            var ring = new List<Vector2>();
            float a = turn * MathF.PI / 180f;
            for (int k = 0; k <= 40; k++)
            {
                float t = k / 40f * MathF.Tau;
                var local = new Vector2(MathF.Cos(t) * r.X, MathF.Sin(t) * r.Y);
                ring.Add(GeoToPixel(c + new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a))));
            }
            canvas.Polyline(ring, 1.6f, Coast.WithA(0.8f));
        }
        foreach (var (course, from, to) in Geography.Rivers)
        {
            var pts = Warped(course);
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                float w = from + (to - from) * i / Math.Max(1, pts.Count - 2);
                canvas.Line(pts[i], pts[i + 1], w, River);
            }
        }
    }

    private void PaintBorders(Canvas canvas)
    {
        foreach (var line in Geography.Borders)
        {
            var pts = Warped(line, 0.01f);
            canvas.Polyline(pts, 6f, BorderHalo);
            // Dashes 11 px long with 7 px gaps along the line.
            float along = 0f;
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                float len = Vector2.Distance(pts[i], pts[i + 1]);
                if (along % 18f < 11f) canvas.Line(pts[i], pts[i + 1], 2.4f, Border);
                along += len;
            }
        }
    }

    private Vector2 CellPixel(ChunckData c) => GridToPixel(new Vector2(c.position.X, c.position.Z));

    private void PaintNetwork(Canvas canvas)
    {
        var cityOf = new Dictionary<int, int>();
        foreach (var (city, cells) in CityCells)
            foreach (var c in cells) cityOf[c.id] = city;
        float half = CellPixels * 0.58f;
        foreach (var (_, cells) in CityCells.OrderBy(k => k.Key))
        {
            foreach (var c in cells)
            {
                var p = CellPixel(c);
                canvas.RoundRect(p.X - half - 1.5f, p.Y - half - 1.5f, p.X + half + 1.5f, p.Y + half + 1.5f, 7f, CityEdge);
            }
            foreach (var c in cells)
            {
                var p = CellPixel(c);
                canvas.RoundRect(p.X - half, p.Y - half, p.X + half, p.Y + half, 6f, CityBlock);
            }
        }
        // Streets inside each city.
        foreach (var c in _db.chunckDatas)
        {
            if (!cityOf.TryGetValue(c.id, out int city)) continue;
            foreach (var n in c.neighborChuncks)
                if (n > c.id && cityOf.TryGetValue(n, out int other) && other == city)
                    canvas.Line(CellPixel(c), CellPixel(_db.chunckDatas[n]), 3.2f, Street);
        }
        // Highways: every joint of a cell that is not a city street, casing first, then the fill.
        var roads = new List<(Vector2 A, Vector2 B)>();
        foreach (var c in _db.chunckDatas)
        {
            if (cityOf.ContainsKey(c.id)) continue;
            foreach (var n in c.neighborChuncks)
            {
                var other = _db.GetChunckData(n);
                if (other is null) continue;
                // A joint to a city street ends at the city's edge; each joint between two highway cells is drawn once.
                if (!cityOf.ContainsKey(n) && n < c.id) continue;
                var a = CellPixel(c);
                var b = CellPixel(other);
                if (cityOf.ContainsKey(n)) b = a + (b - a) * 0.5f;
                roads.Add((a, b));
            }
        }
        foreach (var (a, b) in roads) canvas.Line(a, b, 8.5f, HighwayCase);
        foreach (var (a, b) in roads) canvas.Line(a, b, 5.2f, HighwayFill);
        foreach (var c in _db.chunckDatas)
            if (c.tollBoothId >= 0)
            {
                var p = CellPixel(c);
                canvas.RoundRect(p.X - 4f, p.Y - 4f, p.X + 4f, p.Y + 4f, 1.5f, TollMark);
            }
    }

    /// <summary>A soft darker edge and a thin frame, like a printed map.</summary>
    private void Frame(Canvas canvas)
    {
        canvas.Shade((x, y) =>
        {
            float e = MathF.Min(MathF.Min(x, Width - 1 - x), MathF.Min(y, Height - 1 - y));
            return 0.88f + 0.12f * Smooth(0f, 48f, e);
        });
        canvas.Fill(0, 0, Width, Height, p => MathF.Min(MathF.Min(p.X, Width - p.X), MathF.Min(p.Y, Height - p.Y)) - 2.5f, Rgba.Hex("#5A4B3A"));
    }

    // ------------------------------------------------------------------ layout

    /// <summary>The layout file: picture, city points and names, from the picture's centre with y up.</summary>
    public string Layout()
    {
        var inv = CultureInfo.InvariantCulture;
        string N(float v) => MathF.Round(v, 1).ToString("0.0", inv);
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"picture\": \"").Append(PicturePath).Append("\",\n");
        sb.Append("  \"width\": ").Append(Width.ToString(inv)).Append(",\n");
        sb.Append("  \"height\": ").Append(Height.ToString(inv)).Append(",\n");
        sb.Append("  \"cellPixels\": ").Append(CellPixels.ToString(inv)).Append(",\n");
        sb.Append("  \"gridLeft\": ").Append(N(_gx0)).Append(",\n");
        sb.Append("  \"gridTop\": ").Append(N(_gz0)).Append(",\n");
        sb.Append("  \"cities\": [\n");
        var cities = _db.cityDatas.Where(c => CityCentres.ContainsKey(c.id)).ToList();
        for (int i = 0; i < cities.Count; i++)
        {
            var p = PixelToLayout(GridToPixel(CityCentres[cities[i].id]));
            sb.Append("    { \"id\": ").Append(cities[i].id.ToString(inv)).Append(", \"name\": \"").Append(cities[i].name)
              .Append("\", \"x\": ").Append(N(p.X)).Append(", \"y\": ").Append(N(p.Y)).Append(" }").Append(i + 1 < cities.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"labels\": [\n");
        var labels = new List<string>();
        foreach (var (text, at, kind) in Geography.Labels)
        {
            var px = GeoToPixel(at);
            if (px.X < 40 || px.Y < 40 || px.X > Width - 40 || px.Y > Height - 40) continue;
            var p = PixelToLayout(px);
            labels.Add($"    {{ \"text\": \"{text}\", \"kind\": \"{kind}\", \"x\": {N(p.X)}, \"y\": {N(p.Y)} }}");
        }
        sb.Append(string.Join(",\n", labels)).Append('\n');
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}

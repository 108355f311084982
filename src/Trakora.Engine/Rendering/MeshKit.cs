using System.Numerics;

namespace Trakora.Engine.Rendering;

public enum Axis { X, Y, Z }

/// <summary>
/// Accumulates low-poly geometry with vertex colours into one mesh: boxes, cylinders, wedges, planes, extrusions and
/// other meshes, each placed by <see cref="Placement"/> (or an explicit position/rotation). Faces get flat normals
/// unless stated; front faces follow the engine rule (normal = cross(b - a, c - a)).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<List<int>> _subs = new() { new List<int>() };
    private Matrix4x4 _placement = Matrix4x4.Identity, _normalMatrix = Matrix4x4.Identity;
    private readonly Stack<Matrix4x4> _stack = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _subs.Sum(s => s.Count) / 3;

    /// <summary>The submesh new triangles go to.</summary>
    public int Submesh
    {
        get => _submesh;
        set { if (value < 0) throw new ArgumentOutOfRangeException(nameof(value)); while (_subs.Count <= value) _subs.Add(new List<int>()); _submesh = value; }
    }
    private int _submesh;

    /// <summary>Transform applied to everything added (row-vector matrix in the mesh's space).</summary>
    public Matrix4x4 Placement
    {
        get => _placement;
        set
        {
            _placement = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    /// <summary>Saves the placement and multiplies it by a local transform (child-of semantics).</summary>
    public MeshBuilder Push(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        _stack.Push(_placement);
        Placement = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                    * Matrix4x4.CreateTranslation(position) * _placement;
        return this;
    }
    public MeshBuilder Pop() { Placement = _stack.Pop(); return this; }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _v.Add(Vector3.Transform(p, _placement));
        var tn = Vector3.TransformNormal(n, _normalMatrix);
        _n.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(c);
        return _v.Count - 1;
    }

    private bool Mirrored => _placement.GetDeterminant() < 0;

    private void Tri(int a, int b, int c)
    {
        var s = _subs[_submesh];
        if (Mirrored) { s.Add(a); s.Add(c); s.Add(b); } else { s.Add(a); s.Add(b); s.Add(c); }
    }

    /// <summary>A flat triangle; with <paramref name="facing"/> the winding is chosen so its front faces that way.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? facing = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (facing is { } f && Vector3.Dot(n, f) < 0) { (b, c) = (c, b); n = -n; }
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, n, new Vector2(0, 0), color), j = Vertex(b, n, new Vector2(1, 0), color), k = Vertex(c, n, new Vector2(0.5f, 1), color);
        Tri(i, j, k);
        return this;
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge); <paramref name="facing"/> picks the front side.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3? facing = null, Vector2? uvSize = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
        bool flip = facing is { } f && Vector3.Dot(n, f) < 0;
        if (flip) n = -n;
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = uvSize ?? Vector2.One;
        int i0 = Vertex(a, n, new Vector2(0, 0), color), i1 = Vertex(b, n, new Vector2(s.X, 0), color);
        int i2 = Vertex(c, n, new Vector2(s.X, s.Y), color), i3 = Vertex(d, n, new Vector2(0, s.Y), color);
        if (flip) { Tri(i0, i3, i2); Tri(i0, i2, i1); }
        else { Tri(i0, i1, i2); Tri(i0, i2, i3); }
        return this;
    }

    private static readonly (Vector3 N, Vector3 U)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX),
    };

    /// <summary>An axis-aligned box (in the placement's space) centred at <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        if (rotation is { } r) Push(center, r); else Push(center);
        var h = size * 0.5f;
        foreach (var (n, u) in BoxFaces)
        {
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            // cross(u, v) = n, so (-u-v, +u-v, +u+v, -u+v) winds with its front along n.
            AddQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, color);
        }
        return Pop();
    }

    /// <summary>A box with a different colour per face: +X, -X, +Y, -Y, +Z, -Z.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, ReadOnlySpan<Color> faceColors)
    {
        if (faceColors.Length != 6) throw new ArgumentException("Six face colours are needed.", nameof(faceColors));
        Push(center);
        var h = size * 0.5f;
        for (int f = 0; f < 6; f++)
        {
            var (n, u) = BoxFaces[f];
            var v = Vector3.Cross(n, u);
            var c = n * h; var hu = u * Vector3.Dot(Vector3.Abs(u), h); var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            AddQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, faceColors[f]);
        }
        return Pop();
    }

    /// <summary>
    /// A cylinder of <paramref name="segments"/> sides along <paramref name="axis"/>, centred at <paramref name="center"/>;
    /// sides are smooth-shaded when <paramref name="smooth"/>, caps flat (coloured <paramref name="capColor"/> when given).
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float length, Color color, int segments = 12, Axis axis = Axis.Y,
        bool smooth = true, bool caps = true, Color? capColor = null, float topRadius = -1)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        float rTop = topRadius < 0 ? radius : topRadius;
        var rot = axis switch
        {
            Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        Push(center, rot);
        float h = length * 0.5f;
        Vector3 Ring(int i, float r, float y)
        {
            float a = 2 * MathF.PI * i / segments;
            return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
        }
        for (int i = 0; i < segments; i++)
        {
            var b0 = Ring(i, radius, -h); var b1 = Ring(i + 1, radius, -h);
            var t0 = Ring(i, rTop, h); var t1 = Ring(i + 1, rTop, h);
            if (smooth)
            {
                float slope = (radius - rTop) / Math.Max(1e-4f, length);
                Vector3 N(int k) { float a = 2 * MathF.PI * k / segments; return Vector3.Normalize(new Vector3(MathF.Sin(a), slope, MathF.Cos(a))); }
                float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
                int a0 = Vertex(b0, N(i), new Vector2(u0, 0), color), a1 = Vertex(b1, N(i + 1), new Vector2(u1, 0), color);
                int c1 = Vertex(t1, N(i + 1), new Vector2(u1, 1), color), c0 = Vertex(t0, N(i), new Vector2(u0, 1), color);
                // Fronts outward: cross(t1 - b0, t0 - b0) and cross(b1 - b0, t1 - b0) point away from the axis.
                Tri(a0, c1, c0); Tri(a0, a1, c1);
            }
            else
            {
                var mid = (b0 + b1 + t0 + t1) * 0.25f;
                AddQuad(b0, b1, t1, t0, color, new Vector3(mid.X, 0, mid.Z));
            }
        }
        if (caps)
        {
            var cc = capColor ?? color;
            for (int i = 0; i < segments; i++)
            {
                AddTriangle(new Vector3(0, h, 0), Ring(i, rTop, h), Ring(i + 1, rTop, h), cc, Vector3.UnitY);
                AddTriangle(new Vector3(0, -h, 0), Ring(i, radius, -h), Ring(i + 1, radius, -h), cc, -Vector3.UnitY);
            }
        }
        return Pop();
    }

    /// <summary>
    /// A wedge (ramp) in a box of <paramref name="size"/>: full height at its -Z end, sloping down to nothing at +Z.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        if (rotation is { } r) Push(center, r); else Push(center);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, -Vector3.UnitY);       // bottom
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color, -Vector3.UnitZ);       // back
        AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, 1), P(-1, -1, 1), color, new Vector3(0, size.Z, size.Y)); // slope
        AddTriangle(P(1, -1, -1), P(1, 1, -1), P(1, -1, 1), color, Vector3.UnitX);
        AddTriangle(P(-1, -1, -1), P(-1, 1, -1), P(-1, -1, 1), color, -Vector3.UnitX);
        return Pop();
    }

    /// <summary>A horizontal rectangle facing +Y; texture coordinates in metres times <paramref name="uvPerMetre"/>.</summary>
    public MeshBuilder AddPlane(Vector3 center, float sizeX, float sizeZ, Color color, float uvPerMetre = 1f)
    {
        float x = sizeX / 2, z = sizeZ / 2;
        return AddQuad(center + new Vector3(-x, 0, -z), center + new Vector3(-x, 0, z), center + new Vector3(x, 0, z),
            center + new Vector3(x, 0, -z), color, Vector3.UnitY, new Vector2(sizeZ * uvPerMetre, sizeX * uvPerMetre));
    }

    /// <summary>
    /// A prism: the simple polygon <paramref name="outline"/> (in the XY plane, either winding) extruded along Z
    /// over <paramref name="depth"/>, centred on z = 0, with flat caps (side colour <paramref name="sideColor"/> when given).
    /// </summary>
    public MeshBuilder AddExtrusion(IReadOnlyList<Vector2> outline, float depth, Color color, Vector3? offset = null, Color? sideColor = null)
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs three or more points.", nameof(outline));
        var o = offset ?? Vector3.Zero;
        float z = depth / 2;
        float area = 0;
        for (int i = 0; i < outline.Count; i++) { var a = outline[i]; var b = outline[(i + 1) % outline.Count]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area >= 0 ? 1 : -1; // +1: counter-clockwise in XY
        foreach (var (i, j, k) in Triangulate(outline, sign))
        {
            Vector3 P(int q, float zz) => new Vector3(outline[q].X, outline[q].Y, zz) + o;
            AddTriangle(P(i, -z), P(j, -z), P(k, -z), color, -Vector3.UnitZ);
            AddTriangle(P(i, z), P(j, z), P(k, z), color, Vector3.UnitZ);
        }
        var sc = sideColor ?? color;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % outline.Count];
            var e = b - a;
            var outward = new Vector3(e.Y, -e.X, 0) * sign;
            AddQuad(new Vector3(a, -z) + o, new Vector3(b, -z) + o, new Vector3(b, z) + o, new Vector3(a, z) + o, sc, outward);
        }
        return this;
    }

    /// <summary>Ear clipping of a simple polygon.</summary>
    internal static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly, float sign)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        var result = new List<(int, int, int)>();
        static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int p = idx[(i + idx.Count - 1) % idx.Count], c = idx[i], n = idx[(i + 1) % idx.Count];
                if (Cross(poly[p], poly[c], poly[n]) * sign <= 1e-9f) continue;
                bool inside = false;
                foreach (int q in idx)
                {
                    if (q == p || q == c || q == n) continue;
                    var pt = poly[q];
                    if (Cross(poly[p], poly[c], pt) * sign >= 0 && Cross(poly[c], poly[n], pt) * sign >= 0 && Cross(poly[n], poly[p], pt) * sign >= 0)
                    { inside = true; break; }
                }
                if (inside) continue;
                result.Add((p, c, n));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: fan the rest
        }
        for (int i = 1; i + 1 < idx.Count; i++) result.Add((idx[0], idx[i], idx[i + 1]));
        return result;
    }

    /// <summary>Adds another mesh's submesh (or all) transformed by <paramref name="transform"/> and then the placement.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, int submesh = -1, Color? tint = null)
    {
        var saved = _placement;
        Placement = transform * saved;
        var verts = mesh.Vertices; var normals = mesh.Normals; var uv = mesh.Uv; var colors = mesh.Colors;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (submesh >= 0 && s != submesh) continue;
            var tris = mesh.GetTriangles(s);
            var map = new Dictionary<int, int>();
            int Get(int v)
            {
                if (map.TryGetValue(v, out int i)) return i;
                var c = v < colors.Length ? colors[v] : Color.White;
                if (tint is { } t) c *= t;
                i = Vertex(verts[v], v < normals.Length ? normals[v] : Vector3.UnitY, v < uv.Length ? uv[v] : Vector2.Zero, c);
                map[v] = i;
                return i;
            }
            for (int i = 0; i + 2 < tris.Length; i += 3) Tri(Get(tris[i]), Get(tris[i + 1]), Get(tris[i + 2]));
        }
        Placement = saved;
        return this;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Uv = _uv.ToArray(), Colors = _c.ToArray() };
        m.SubMeshCount = _subs.Count;
        for (int s = 0; s < _subs.Count; s++) m.SetTriangles(_subs[s].ToArray(), s);
        return m;
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear();
        _subs.Clear(); _subs.Add(new List<int>()); _submesh = 0;
        Placement = Matrix4x4.Identity; _stack.Clear();
    }
}

/// <summary>Ready-made low-poly meshes, coloured per vertex (draw them with <see cref="Material.VertexColored"/>).</summary>
public static class MeshKit
{
    public static Mesh Box(Vector3 size, Color color) => new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh("Box");
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), Color.White);
    public static Mesh Cylinder(float radius, float length, Color color, int segments = 12, Axis axis = Axis.Y) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, length, color, segments, axis).ToMesh("Cylinder");
    public static Mesh Wedge(Vector3 size, Color color) => new MeshBuilder().AddWedge(Vector3.Zero, size, color).ToMesh("Wedge");
    public static Mesh Plane(float sizeX, float sizeZ, Color color, float uvPerMetre = 1f) =>
        new MeshBuilder().AddPlane(Vector3.Zero, sizeX, sizeZ, color, uvPerMetre).ToMesh("Plane");
    public static Mesh Extrusion(IReadOnlyList<Vector2> outline, float depth, Color color) =>
        new MeshBuilder().AddExtrusion(outline, depth, color).ToMesh("Extrusion");

    /// <summary>A camera-facing quad in the XY plane (1 x 1, facing -Z so a camera looking along +Z sees its front).</summary>
    public static Mesh Quad(float width = 1, float height = 1, Color? color = null)
    {
        float x = width / 2, y = height / 2;
        return new MeshBuilder().AddQuad(new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0),
            color ?? Color.White, -Vector3.UnitZ).ToMesh("Quad");
    }
}

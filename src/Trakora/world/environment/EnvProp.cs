using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Environment;

/// <summary>What a dressing piece of an environment is.</summary>
public enum PropKind
{
    Building = 0,
    Tree = 1,
    Field = 2,
    StreetLight = 3,
    SignBoard = 4,
    TollCanopy = 5,
    FuelCanopy = 6,
    CameraPost = 7,
    TrafficLight = 8,
    Container = 9,
    Wall = 10,
    Patch = 11,
    Barrier = 12,
    Booth = 13,
}

/// <summary>
/// One piece of an environment's dressing, described by data (kind, size, colour, variant) and built as low-poly
/// geometry in code. Pieces with <see cref="merge"/> set are merged by the environment's <see cref="EnvDresser"/> into one
/// mesh; the others (lamps, camera posts, air-wall bars) draw on their own so they can be switched.
/// </summary>
public class EnvProp : Behaviour
{
    public PropKind kind;
    public Vector3 size = Vector3.One;
    /// <summary>Main colour (r, g, b in 0..1).</summary>
    public Vector3 color = new(0.7f, 0.7f, 0.7f);
    public int variant;
    public bool merge = true;

    private static readonly Dictionary<(PropKind, Vector3, Vector3, int), Mesh> Own = new();

    protected override void Awake()
    {
        if (merge) return;
        var key = (kind, size, color, variant);
        Mesh? mesh;
        lock (Own)
            if (!Own.TryGetValue(key, out mesh))
            {
                var b = new MeshBuilder();
                PropMeshes.Add(b, this, Matrix4x4.Identity);
                Own[key] = mesh = b.ToMesh(kind.ToString());
            }
        var mr = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = Material.VertexColored;
        mr.BatchingStatic = false;
    }
}

/// <summary>
/// On an environment's root: merges every mergeable <see cref="EnvProp"/> below into one vertex-coloured mesh (one draw),
/// built once per environment template and shared by every copy of it.
/// </summary>
public class EnvDresser : Behaviour
{
    private static readonly Dictionary<string, Mesh> Built = new(StringComparer.Ordinal);

    /// <summary>Meshes built so far (one per environment name).</summary>
    public static int CachedCount { get { lock (Built) return Built.Count; } }

    /// <summary>Forgets the merged meshes (tests).</summary>
    public static void ClearCache() { lock (Built) Built.Clear(); }

    protected override void Awake()
    {
        string key = SceneObject.Name;
        Mesh? mesh;
        lock (Built) Built.TryGetValue(key, out mesh);
        if (mesh is null)
        {
            var b = new MeshBuilder();
            var toRoot = Transform.WorldToLocalMatrix;
            foreach (var p in SceneObject.GetComponentsInChildren<EnvProp>(true))
                if (p.merge) PropMeshes.Add(b, p, p.Transform.LocalToWorldMatrix * toRoot);
            mesh = b.ToMesh("dress " + key);
            lock (Built) Built[key] = mesh;
        }
        if (mesh.VertexCount == 0) return;
        var o = new SceneObject("dress");
        o.Transform.SetParent(Transform, false);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = Material.VertexColored;
        mr.BatchingStatic = false;
    }
}

/// <summary>The low-poly geometry of each prop kind, in the prop's own space (origin on the ground).</summary>
public static class PropMeshes
{
    private static Color C(Vector3 v, float k = 1f) => new(Math.Clamp(v.X * k, 0, 1), Math.Clamp(v.Y * k, 0, 1), Math.Clamp(v.Z * k, 0, 1));

    private static readonly Color Glass = new(0.25f, 0.33f, 0.42f);
    private static readonly Color GlassLit = new(0.55f, 0.62f, 0.66f);
    private static readonly Color Concrete = new(0.66f, 0.65f, 0.62f);
    private static readonly Color Steel = new(0.45f, 0.47f, 0.5f);
    private static readonly Color DarkSteel = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Roof = new(0.35f, 0.33f, 0.32f);

    public static void Add(MeshBuilder b, EnvProp p, Matrix4x4 placement)
    {
        var saved = b.Placement;
        b.Placement = placement * saved;
        var s = p.size;
        var col = C(p.color);
        switch (p.kind)
        {
            case PropKind.Building: Building(b, s, p.color, p.variant); break;
            case PropKind.Tree: Tree(b, s, p.color, p.variant); break;
            case PropKind.Field:
                {
                    int rows = Math.Max(2, (int)(s.X / 6));
                    for (int i = 0; i < rows; i++)
                    {
                        float x0 = -s.X / 2 + i * s.X / rows;
                        var c = i % 2 == 0 ? col : C(p.color, 0.82f);
                        b.AddQuad(new(x0, 0.01f, -s.Z / 2), new(x0 + s.X / rows, 0.01f, -s.Z / 2), new(x0 + s.X / rows, 0.01f, s.Z / 2), new(x0, 0.01f, s.Z / 2), c, Vector3.UnitY);
                    }
                    break;
                }
            case PropKind.Patch:
                b.AddQuad(new(-s.X / 2, s.Y, -s.Z / 2), new(s.X / 2, s.Y, -s.Z / 2), new(s.X / 2, s.Y, s.Z / 2), new(-s.X / 2, s.Y, s.Z / 2), col, Vector3.UnitY);
                if (p.variant == 1)
                    for (float x = -s.X / 2 + 6; x < s.X / 2 - 3; x += 6)
                        b.AddQuad(new(x - 0.1f, s.Y + 0.01f, -s.Z / 2 + 2), new(x + 0.1f, s.Y + 0.01f, -s.Z / 2 + 2),
                            new(x + 0.1f, s.Y + 0.01f, -s.Z / 2 + 20), new(x - 0.1f, s.Y + 0.01f, -s.Z / 2 + 20), new Color(0.92f, 0.92f, 0.9f), Vector3.UnitY);
                break;
            case PropKind.StreetLight:
                b.AddCylinder(new(0, 4.5f, 0), 0.12f, 9f, Steel, 6);
                b.AddBox(new(0, 8.9f, 1.2f), new(0.12f, 0.12f, 2.4f), Steel);
                b.AddBox(new(0, 8.8f, 2.3f), new(0.4f, 0.15f, 0.8f), new Color(1f, 0.95f, 0.75f));
                break;
            case PropKind.SignBoard:
                {
                    // size: board width, height above ground of the board's centre, board height.
                    float w = s.X, y = s.Y, h = s.Z;
                    var board = p.variant == 1 ? new Color(0.1f, 0.45f, 0.22f) : new Color(0.12f, 0.3f, 0.62f);
                    b.AddBox(new(-w / 2 + 0.3f, y / 2, 0.3f), new(0.25f, y + h / 2, 0.25f), Steel);
                    b.AddBox(new(w / 2 - 0.3f, y / 2, 0.3f), new(0.25f, y + h / 2, 0.25f), Steel);
                    b.AddBox(new(0, y, 0.12f), new(w, h, 0.12f), board);
                    b.AddBox(new(0, y, 0.05f), new(w - 0.3f, h - 0.3f, 0.02f), board);
                    break;
                }
            case PropKind.TollCanopy:
                {
                    float w = s.X, d = s.Z, hgt = s.Y;
                    b.AddBox(new(0, hgt, 0), new(w, 1.2f, d), new Color(0.9f, 0.9f, 0.88f));
                    b.AddBox(new(0, hgt - 0.7f, -d / 2 + 0.2f), new(w, 0.4f, 0.4f), new Color(0.1f, 0.4f, 0.75f));
                    b.AddBox(new(0, hgt - 0.7f, d / 2 - 0.2f), new(w, 0.4f, 0.4f), new Color(0.1f, 0.4f, 0.75f));
                    for (float x = -w / 2 + 1; x <= w / 2 - 1 + 0.01f; x += (w - 2) / 6)
                        b.AddBox(new(x, hgt / 2, 0), new(0.7f, hgt, 0.7f), Concrete);
                    break;
                }
            case PropKind.Booth:
                b.AddBox(new(0, 0.15f, 0), new(s.X + 0.6f, 0.3f, s.Z + 4), new Color(0.95f, 0.8f, 0.2f));
                b.AddBox(new(0, 1.5f, 0), new(s.X, 2.4f, s.Z), new Color(0.88f, 0.88f, 0.86f));
                b.AddBox(new(0, 1.7f, 0), new(s.X + 0.04f, 1.0f, s.Z * 0.7f), Glass);
                b.AddBox(new(0, 2.85f, 0), new(s.X + 0.4f, 0.3f, s.Z + 0.4f), Roof);
                break;
            case PropKind.Barrier:
                b.AddBox(new(0, 0.5f, 0), new(0.5f, 1f, 0.5f), DarkSteel);
                for (int i = 0; i < 6; i++)
                    b.AddBox(new(0.25f + s.X * (i + 0.5f) / 6, 1f, 0), new(s.X / 6, 0.15f, 0.12f), i % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.White);
                break;
            case PropKind.FuelCanopy:
                {
                    float w = s.X, d = s.Z, hgt = s.Y;
                    b.AddBox(new(0, hgt, 0), new(w, 0.8f, d), new Color(0.95f, 0.95f, 0.95f));
                    b.AddBox(new(0, hgt - 0.2f, -d / 2), new(w, 0.5f, 0.1f), col);
                    for (int i = 0; i < 3; i++)
                    {
                        float x = -w / 3 + i * w / 3;
                        b.AddBox(new(x, hgt / 2, 0), new(0.5f, hgt, 0.5f), Concrete);
                        b.AddBox(new(x, 0.9f, 2.2f), new(0.8f, 1.8f, 0.5f), col);
                        b.AddBox(new(x, 0.9f, -2.2f), new(0.8f, 1.8f, 0.5f), col);
                    }
                    break;
                }
            case PropKind.CameraPost:
                b.AddCylinder(new(0, 3.5f, 0), 0.15f, 7f, DarkSteel, 6);
                b.AddBox(new(-2.5f, 6.8f, 0), new(5f, 0.15f, 0.15f), DarkSteel);
                b.AddBox(new(-4.6f, 6.4f, 0.1f), new(0.45f, 0.4f, 0.8f), new Color(0.85f, 0.85f, 0.85f));
                b.AddBox(new(0, 4.8f, -0.12f), new(0.9f, 0.9f, 0.05f), Color.White);
                b.AddCylinder(new(0, 4.8f, -0.16f), 0.38f, 0.03f, new Color(0.85f, 0.1f, 0.1f), 12, Axis.Z);
                break;
            case PropKind.TrafficLight:
                {
                    float arm = Math.Max(2f, s.X);
                    b.AddCylinder(new(0, 3f, 0), 0.14f, 6f, DarkSteel, 6);
                    b.AddBox(new(-arm / 2, 5.9f, 0), new(arm, 0.14f, 0.14f), DarkSteel);
                    b.AddBox(new(-arm + 0.3f, 5.3f, 0), new(0.5f, 1.4f, 0.4f), new Color(0.1f, 0.1f, 0.1f));
                    b.AddBox(new(-arm + 0.3f, 5.75f, -0.21f), new(0.3f, 0.3f, 0.02f), new Color(0.9f, 0.12f, 0.1f));
                    b.AddBox(new(-arm + 0.3f, 5.3f, -0.21f), new(0.3f, 0.3f, 0.02f), new Color(0.3f, 0.25f, 0.05f));
                    b.AddBox(new(-arm + 0.3f, 4.85f, -0.21f), new(0.3f, 0.3f, 0.02f), new Color(0.05f, 0.25f, 0.1f));
                    break;
                }
            case PropKind.Container:
                b.AddBox(new(0, s.Y / 2, 0), s, col);
                for (float x = -s.X / 2 + 0.6f; x < s.X / 2; x += 0.6f)
                    b.AddBox(new(x, s.Y / 2, s.Z / 2 + 0.02f), new(0.08f, s.Y * 0.9f, 0.04f), C(p.color, 0.8f));
                break;
            case PropKind.Wall:
                b.AddBox(new(0, s.Y / 2, 0), s, col);
                break;
        }
        b.Placement = saved;
    }

    private static void Building(MeshBuilder b, Vector3 s, Vector3 colour, int variant)
    {
        var wall = C(colour);
        var trim = C(colour, 0.78f);
        switch (variant % 4)
        {
            case 0:
                {
                    // Tower: body, window bands on every face, parapet and a roof box.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    int floors = Math.Max(1, (int)(s.Y / 3.2f));
                    for (int f = 0; f < floors; f++)
                    {
                        float y = 1.6f + f * 3.2f;
                        if (y > s.Y - 1) break;
                        var g = (f * 7 + (int)s.X) % 5 == 0 ? GlassLit : Glass;
                        b.AddBox(new(0, y, 0), new(s.X + 0.08f, 1.3f, s.Z * 0.86f), g);
                        b.AddBox(new(0, y, 0), new(s.X * 0.86f, 1.3f, s.Z + 0.08f), g);
                    }
                    b.AddBox(new(0, s.Y + 0.4f, 0), new(s.X * 0.4f, 0.8f, s.Z * 0.4f), trim);
                    break;
                }
            case 1:
                {
                    // Shop row: ground floor with awning and sign band, flats above.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    b.AddBox(new(0, 1.6f, -s.Z / 2 - 0.03f), new(s.X * 0.9f, 2.6f, 0.06f), GlassLit);
                    b.AddBox(new(0, 3.3f, -s.Z / 2 - 0.8f), new(s.X, 0.15f, 1.6f), trim);
                    b.AddBox(new(0, 3.9f, -s.Z / 2 - 0.05f), new(s.X * 0.7f, 0.8f, 0.1f), new Color(0.8f, 0.15f, 0.12f));
                    for (float y = 5.5f; y < s.Y - 1; y += 3f)
                        for (float x = -s.X / 2 + 2; x < s.X / 2 - 1; x += 3f)
                            b.AddBox(new(x, y, -s.Z / 2 - 0.03f), new(1.4f, 1.5f, 0.06f), Glass);
                    break;
                }
            case 2:
                {
                    // Low house with a pitched roof.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    b.AddWedge(new(0, s.Y + 1.2f, -s.Z / 4), new(s.X + 0.4f, 2.4f, s.Z / 2 + 0.2f), new Color(0.55f, 0.22f, 0.16f), Space3.Euler(0, 180, 0));
                    b.AddWedge(new(0, s.Y + 1.2f, s.Z / 4), new(s.X + 0.4f, 2.4f, s.Z / 2 + 0.2f), new Color(0.55f, 0.22f, 0.16f));
                    b.AddBox(new(0, 1.1f, -s.Z / 2 - 0.03f), new(1.2f, 2.2f, 0.06f), new Color(0.35f, 0.22f, 0.14f));
                    for (float x = -s.X / 2 + 1.5f; x < s.X / 2 - 1; x += 3f)
                        if (MathF.Abs(x) > 1.2f) b.AddBox(new(x, 1.6f, -s.Z / 2 - 0.03f), new(1.2f, 1.2f, 0.06f), Glass);
                    break;
                }
            default:
                {
                    // Warehouse: long shed, roller doors, roof ridge.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    b.AddBox(new(0, s.Y + 0.3f, 0), new(s.X + 0.6f, 0.6f, s.Z + 0.6f), new Color(0.3f, 0.42f, 0.6f));
                    for (float z = -s.Z / 2 + 6; z < s.Z / 2 - 3; z += 9)
                        b.AddBox(new(-s.X / 2 - 0.04f, 2.6f, z), new(0.08f, 5f, 5f), new Color(0.82f, 0.82f, 0.8f));
                    b.AddBox(new(-s.X / 2 - 0.05f, s.Y - 1.2f, 0), new(0.1f, 1.4f, s.Z * 0.6f), new Color(0.1f, 0.4f, 0.75f));
                    break;
                }
        }
    }

    private static void Tree(MeshBuilder b, Vector3 s, Vector3 colour, int variant)
    {
        float h = s.Y;
        var leaf = C(colour);
        b.AddCylinder(new(0, h * 0.2f, 0), h * 0.035f, h * 0.4f, new Color(0.36f, 0.25f, 0.16f), 5, smooth: false, caps: false);
        if (variant % 2 == 0)
        {
            b.AddCylinder(new(0, h * 0.55f, 0), h * 0.22f, h * 0.4f, leaf, 7, smooth: false, topRadius: h * 0.26f);
            b.AddCylinder(new(0, h * 0.85f, 0), h * 0.26f, h * 0.25f, C(colour, 0.9f), 7, smooth: false, topRadius: h * 0.08f);
        }
        else
        {
            b.AddCylinder(new(0, h * 0.45f, 0), h * 0.26f, h * 0.35f, leaf, 7, smooth: false, topRadius: h * 0.12f);
            b.AddCylinder(new(0, h * 0.72f, 0), h * 0.19f, h * 0.35f, C(colour, 0.9f), 7, smooth: false, topRadius: 0.01f);
        }
    }
}

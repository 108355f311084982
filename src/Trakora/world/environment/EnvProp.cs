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
    /// <summary>A painted frame on the ground (size: width, -, depth); variant 1 with corner posts (service zones).</summary>
    ZoneFrame = 14,
    /// <summary>A service point's sign: a post with a board and a chevron pointing down (size: width, height, board height).</summary>
    ZoneSign = 15,
    /// <summary>A toll barrier's arm alone, drawn from its pivot along +x (it turns up when the barrier opens).</summary>
    BarrierArm = 16,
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
        // A piece that switches on its own (a lamp, a barrier, a camera post) carries its solid parts with it.
        var parts = PropSolids.Of(kind, size, variant);
        if (parts.Length > 0 && SceneObject.GetComponent<CompoundCollider>() is null)
            SceneObject.AddComponent<CompoundCollider>().SetParts(parts);
    }
}

/// <summary>
/// Dressing pieces stored as plain arrays on an environment's root (the pieces that need no object of their own:
/// merged, without collider or children), so that a copy of the environment clones a few dozen objects instead of hundreds.
/// Positions and yaws are relative to the root.
/// </summary>
public class EnvPropSet : Behaviour
{
    public PropKind[] kinds = [];
    public Vector3[] positions = [];
    public float[] yaws = [];
    public Vector3[] sizes = [];
    public Vector3[] colors = [];
    public int[] variants = [];

    public int Count => kinds.Length;

    /// <summary>Moves every eligible <see cref="EnvProp"/> below <paramref name="root"/> into a set on it (template building).</summary>
    public static EnvPropSet Compact(SceneObject root)
    {
        var set = root.GetComponent<EnvPropSet>() ?? root.AddComponent<EnvPropSet>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        var k = new List<PropKind>(set.kinds); var pos = new List<Vector3>(set.positions); var yaw = new List<float>(set.yaws);
        var size = new List<Vector3>(set.sizes); var col = new List<Vector3>(set.colors); var v = new List<int>(set.variants);
        foreach (var p in root.GetComponentsInChildren<EnvProp>(true))
        {
            var o = p.SceneObject;
            if (!p.merge || o == root || o.Transform.ChildCount > 0 || o.Components.Count != 2) continue;   // transform and the prop only
            var m = p.Transform.LocalToWorldMatrix * toRoot;
            k.Add(p.kind); pos.Add(new Vector3(m.M41, m.M42, m.M43));
            float y = MathF.Atan2(m.M31, m.M33) * 180f / MathF.PI;
            yaw.Add(MathF.Round(y < 0 ? y + 360 : y, 3) % 360);
            size.Add(p.size); col.Add(p.color); v.Add(p.variant);
            EngineObject.DestroyImmediate(o);
        }
        set.kinds = k.ToArray(); set.positions = pos.ToArray(); set.yaws = yaw.ToArray();
        set.sizes = size.ToArray(); set.colors = col.ToArray(); set.variants = v.ToArray();
        return set;
    }
}

/// <summary>
/// On an environment's root: merges every mergeable <see cref="EnvProp"/> below into vertex-coloured meshes, one per
/// quarter of the cell (so that the camera's view culls what lies behind it), built once per environment template and
/// shared by every copy. A quarter farther than <see cref="CullDistance"/> from the main camera is not drawn (it lies
/// deep in the fog).
/// </summary>
public class EnvDresser : Behaviour
{
    /// <summary>Distance from the camera to a quarter's centre beyond which it is not drawn.</summary>
    public static float CullDistance { get; set; } = 820f;

    /// <summary>Distance beyond which a quarter's trees are not drawn, by quality level (far trees are costly dressing).</summary>
    public static float TreeCullDistance(int qualityLevel) => qualityLevel switch { 0 => 260f, 1 => 480f, _ => CullDistance };

    private const int Quarters = 4;

    /// <summary>Name of the child that carries the environment's gathered solid parts.</summary>
    public const string SolidsName = "solids";

    private static readonly Dictionary<string, Mesh[]> Built = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ColliderPart[]> BuiltSolids = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _parts = new();
    private readonly List<bool> _isTrees = new();

    /// <summary>Environments whose meshes are built (one entry per environment name).</summary>
    public static int CachedCount { get { lock (Built) return Built.Count; } }

    /// <summary>Forgets the merged meshes (tests).</summary>
    public static void ClearCache() { lock (Built) { Built.Clear(); BuiltSolids.Clear(); } }

#pragma warning disable CA2255 // the chunk code must find the preparer wherever the game starts
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install() => Trakora.World.Chunks.Chunck.EnvPreparer = root => { if (NeedsBuild(root)) Prebuild(root); };
#pragma warning restore CA2255

    /// <summary>True when the merged meshes of an environment of that name are not built yet.</summary>
    public static bool NeedsBuild(SceneObject root)
    {
        lock (Built) return root.GetComponent<EnvDresser>() is not null && !Built.ContainsKey(root.Name);
    }

    /// <summary>
    /// Builds (once per environment name) the merged meshes of an environment from its pieces. Pure CPU work that only
    /// reads the tree: the chunk runs it on a worker thread for a template no one else uses, before placing a copy.
    /// </summary>
    public static Mesh[] Prebuild(SceneObject root)
    {
        string key = root.Name;
        lock (Built) if (Built.TryGetValue(key, out var done)) return done;
        // Four quarters of everything but the trees, then the trees of the four quarters (drawn less far at low quality).
        var builders = new MeshBuilder[2 * Quarters];
        for (int i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
        var solids = new List<ColliderPart>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        static int Quarter(Vector3 p, PropKind kind) => (p.X >= 0 ? 1 : 0) + (p.Z >= 0 ? 2 : 0) + (kind == PropKind.Tree ? Quarters : 0);
        foreach (var p in root.GetComponentsInChildren<EnvProp>(true))
        {
            if (!p.merge) continue;
            var m = p.Transform.LocalToWorldMatrix * toRoot;
            PropMeshes.Add(builders[Quarter(new Vector3(m.M41, 0, m.M43), p.kind)], p, m);
            PropSolids.Add(solids, p.kind, p.size, p.variant, m);
        }
        var set = root.GetComponent<EnvPropSet>();
        if (set is not null)
            for (int i = 0; i < set.Count; i++)
            {
                var m = Matrix4x4.CreateFromQuaternion(Space3.Euler(0, set.yaws[i], 0)) * Matrix4x4.CreateTranslation(set.positions[i]);
                PropMeshes.Add(builders[Quarter(set.positions[i], set.kinds[i])], set.kinds[i], set.sizes[i], set.colors[i], set.variants[i], m);
                PropSolids.Add(solids, set.kinds[i], set.sizes[i], set.variants[i], m);
            }
        var meshes = builders.Select((b, i) => b.ToMesh($"dress {key} {i}")).ToArray();
        lock (Built)
        {
            if (!Built.TryAdd(key, meshes)) return Built[key];
            BuiltSolids[key] = solids.ToArray();
        }
        return meshes;
    }

    /// <summary>
    /// The solid parts of every merged piece of an environment, in the root's space: what <see cref="PropSolids"/>
    /// declares for each piece's kind, gathered into one collider per environment.
    /// </summary>
    public static ColliderPart[] Solids(SceneObject root)
    {
        Prebuild(root);
        lock (Built) return BuiltSolids[root.Name];
    }

    protected override void Awake()
    {
        var solids = Solids(SceneObject);
        if (solids.Length > 0 && Transform.Find(SolidsName) is null)
        {
            // One static body for the whole environment's buildings, posts, trunks and walls; it comes and goes with
            // the environment, so with its chunk.
            var o = new SceneObject(SolidsName);
            o.Transform.SetParent(Transform, false);
            o.AddComponent<CompoundCollider>().SetParts(solids);
        }
        var meshes = Prebuild(SceneObject);
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].VertexCount == 0) continue;
            var o = new SceneObject(i < Quarters ? "dress_" + i : "dress_trees_" + (i - Quarters));
            o.Transform.SetParent(Transform, false);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = meshes[i];
            mr.Material = Material.VertexColored;
            mr.BatchingStatic = false;
            _parts.Add(mr);
            _isTrees.Add(i >= Quarters);
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var eye = cam.Transform.Position;
        float trees = TreeCullDistance(QualitySettings.GetQualityLevel());
        for (int i = 0; i < _parts.Count; i++)
        {
            var mr = _parts[i];
            bool near = Vector3.Distance(eye, mr.WorldBounds.Center) <= (_isTrees[i] ? trees : CullDistance);
            if (mr.Enabled != near) mr.Enabled = near;
        }
    }
}

/// <summary>
/// The solid shape of each prop kind, in the prop's own space (origin on the ground): what a vehicle runs into. Every
/// piece an environment places gets the parts of its kind: the merged pieces gathered into one collider per
/// environment (<see cref="EnvDresser"/>), a piece drawn alone on its own object (<see cref="EnvProp"/>). Flat pieces
/// (fields, lots) have none; parts overhead (lamp arms, traffic-light arms, gantry beams) are left out so that tall
/// vehicles pass under them. A kind that declares nothing here is solid as the bounding box of its mesh.
/// </summary>
public static class PropSolids
{
    private static ColliderPart Box(float x, float y, float z, float sx, float sy, float sz) => ColliderPart.Box(new Vector3(x, y, z), new Vector3(sx, sy, sz));
    /// <summary>A box standing on the ground at (x, z), <paramref name="h"/> tall.</summary>
    private static ColliderPart Post(float x, float z, float w, float h, float d) => Box(x, h / 2, z, w, h, d);

    /// <summary>The parts of a piece of that kind, size and variant.</summary>
    public static ColliderPart[] Of(PropKind kind, Vector3 s, int variant)
    {
        switch (kind)
        {
            case PropKind.Field:
            case PropKind.Patch:
                return [];
            case PropKind.Building:
                return (variant % 4) switch
                {
                    // Shop row: the awning over the pavement too.
                    1 => [Post(0, 0, s.X, s.Y, s.Z), Box(0, 3.3f, -s.Z / 2 - 0.8f, s.X, 0.3f, 1.6f)],
                    // House: the body and the bulk of its roof.
                    2 => [Post(0, 0, s.X, s.Y, s.Z), Box(0, s.Y + 0.6f, 0, s.X + 0.4f, 1.2f, s.Z)],
                    _ => [Post(0, 0, s.X, s.Y, s.Z)],
                };
            case PropKind.Tree:
                {
                    float h = s.Y;
                    return [ColliderPart.Capsule(new Vector3(0, h * 0.3f, 0), MathF.Max(0.2f, h * 0.04f), h * 0.6f)];
                }
            case PropKind.StreetLight: return [Post(0, 0, 0.3f, 9f, 0.3f)];
            case PropKind.CameraPost: return [Post(0, 0, 0.35f, 7f, 0.35f)];
            case PropKind.TrafficLight: return [Post(0, 0, 0.3f, 6f, 0.3f)];
            case PropKind.SignBoard:
                {
                    // size: board width, height above ground of the board's centre, board height.
                    float w = s.X, y = s.Y, h = s.Z;
                    return [Post(-w / 2 + 0.3f, 0.3f, 0.3f, y, 0.3f), Post(w / 2 - 0.3f, 0.3f, 0.3f, y, 0.3f), Box(0, y, 0.12f, w, h, 0.2f)];
                }
            case PropKind.TollCanopy:
                {
                    float w = s.X, d = s.Z, hgt = s.Y;
                    var parts = new List<ColliderPart> { Box(0, hgt, 0, w, 1.2f, d) };
                    foreach (var c in PropMeshes.TollCanopyColumns(w, d)) parts.Add(Post(c.X, c.Y, 0.8f, hgt, 0.8f));
                    return parts.ToArray();
                }
            case PropKind.FuelCanopy:
                {
                    float w = s.X, d = s.Z, hgt = s.Y;
                    var parts = new List<ColliderPart> { Box(0, hgt, 0, w, 0.8f, d) };
                    for (int i = 0; i < 3; i++)
                    {
                        float x = -w / 3 + i * w / 3;
                        parts.Add(Post(x, 0, 0.5f, hgt, 0.5f));
                        parts.Add(Post(x, 2.2f, 0.8f, 1.8f, 0.5f));
                        parts.Add(Post(x, -2.2f, 0.8f, 1.8f, 0.5f));
                    }
                    return parts.ToArray();
                }
            case PropKind.Booth: return [Post(0, 0, s.X + 0.4f, 3f, s.Z + 0.4f)];
            // The barrier's post; its arm is the gate's to open and close.
            case PropKind.Barrier: return [Post(0, 0, 0.5f, 1f, 0.5f)];
            // Paint on the ground and a barrier's arm (it lifts for whoever passes): nothing solid.
            case PropKind.ZoneFrame:
            case PropKind.BarrierArm:
                return [];
            // A service point's sign: its pole (the board is above any truck).
            case PropKind.ZoneSign: return [Post(0, 0, 0.2f, s.Y - s.Z / 2, 0.2f)];
            case PropKind.Container:
            case PropKind.Wall:
                return [Post(0, 0, s.X, s.Y, s.Z)];
            default:
                {
                    var b = new MeshBuilder();
                    PropMeshes.Add(b, kind, s, Vector3.One, variant, Matrix4x4.Identity);
                    var bounds = b.ToMesh(kind.ToString()).Bounds;
                    return bounds.Size.X > 0 && bounds.Size.Y > 0 && bounds.Size.Z > 0 ? [ColliderPart.Box(bounds.Center, bounds.Size)] : [];
                }
        }
    }

    /// <summary>Adds the parts of a piece placed by <paramref name="placement"/> (position and turn, no scale).</summary>
    public static void Add(List<ColliderPart> into, PropKind kind, Vector3 size, int variant, Matrix4x4 placement)
    {
        var parts = Of(kind, size, variant);
        if (parts.Length == 0) return;
        Matrix4x4.Decompose(placement, out _, out var turn, out var at);
        foreach (var p in parts)
            into.Add(p with { Center = Vector3.Transform(p.Center, turn) + at, Rotation = Quaternion.Normalize(turn * p.Rotation) });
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

    public static void Add(MeshBuilder b, EnvProp p, Matrix4x4 placement) => Add(b, p.kind, p.size, p.color, p.variant, placement);

    public static void Add(MeshBuilder b, PropKind kind, Vector3 size, Vector3 colour, int variant, Matrix4x4 placement)
    {
        var saved = b.Placement;
        b.Placement = placement * saved;
        var s = size;
        var col = C(colour);
        switch (kind)
        {
            case PropKind.Building: Building(b, s, colour, variant); break;
            case PropKind.Tree: Tree(b, s, colour, variant); break;
            case PropKind.Field:
                {
                    int rows = Math.Max(2, (int)(s.X / 6));
                    for (int i = 0; i < rows; i++)
                    {
                        float x0 = -s.X / 2 + i * s.X / rows;
                        var c = i % 2 == 0 ? col : C(colour, 0.82f);
                        b.AddQuad(new(x0, 0.01f, -s.Z / 2), new(x0 + s.X / rows, 0.01f, -s.Z / 2), new(x0 + s.X / rows, 0.01f, s.Z / 2), new(x0, 0.01f, s.Z / 2), c, Vector3.UnitY);
                    }
                    break;
                }
            case PropKind.Patch:
                b.AddQuad(new(-s.X / 2, s.Y, -s.Z / 2), new(s.X / 2, s.Y, -s.Z / 2), new(s.X / 2, s.Y, s.Z / 2), new(-s.X / 2, s.Y, s.Z / 2), col, Vector3.UnitY);
                if (variant == 1)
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
                    var board = variant == 1 ? new Color(0.1f, 0.45f, 0.22f) : new Color(0.12f, 0.3f, 0.62f);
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
                    foreach (var c in TollCanopyColumns(w, d))
                        b.AddBox(new(c.X, hgt / 2, c.Y), new(0.7f, hgt, 0.7f), Concrete);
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
                if (variant == 1)
                {
                    // The post of an opening barrier: housing and a yellow band; its arm is a piece of its own.
                    b.AddBox(new(0, 1.15f, 0), new(0.56f, 0.3f, 0.56f), new Color(0.95f, 0.78f, 0.1f));
                    break;
                }
                for (int i = 0; i < 6; i++)
                    b.AddBox(new(0.25f + s.X * (i + 0.5f) / 6, 1f, 0), new(s.X / 6, 0.15f, 0.12f), i % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.White);
                break;
            case PropKind.BarrierArm:
                b.AddBox(new(-0.35f, 0, 0), new(0.5f, 0.22f, 0.2f), DarkSteel);
                for (int i = 0; i < 6; i++)
                    b.AddBox(new(0.25f + s.X * (i + 0.5f) / 6, 0, 0), new(s.X / 6, 0.15f, 0.12f), i % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.White);
                break;
            case PropKind.ZoneFrame:
                {
                    float w = s.X / 2, d = s.Z / 2, t = variant == 1 ? 0.35f : 0.18f, y = variant == 1 ? 0.06f : 0.03f;
                    b.AddQuad(new(-w, y, -d), new(w, y, -d), new(w, y, -d + t), new(-w, y, -d + t), col, Vector3.UnitY);
                    b.AddQuad(new(-w, y, d - t), new(w, y, d - t), new(w, y, d), new(-w, y, d), col, Vector3.UnitY);
                    b.AddQuad(new(-w, y, -d + t), new(-w + t, y, -d + t), new(-w + t, y, d - t), new(-w, y, d - t), col, Vector3.UnitY);
                    b.AddQuad(new(w - t, y, -d + t), new(w, y, -d + t), new(w, y, d - t), new(w - t, y, d - t), col, Vector3.UnitY);
                    if (variant == 1)
                        foreach (var (cx, cz) in new[] { (-w, -d), (w, -d), (-w, d), (w, d) })
                            b.AddBox(new(cx, 0.45f, cz), new(0.22f, 0.9f, 0.22f), col);
                    break;
                }
            case PropKind.ZoneSign:
                {
                    float w = s.X, h = s.Y, bh = s.Z;
                    b.AddCylinder(new(0, (h - bh / 2) / 2, 0), 0.1f, h - bh / 2, Steel, 6);
                    b.AddBox(new(0, h, 0), new(w, bh, 0.16f), col);
                    b.AddBox(new(0, h, 0), new(w + 0.3f, bh + 0.3f, 0.1f), Color.White);
                    // A chevron under the board pointing down at the zone.
                    b.AddWedge(new(0, h - bh / 2 - 0.9f, 0), new(1.4f, 1.2f, 0.3f), col, Space3.Euler(0, 0, 180));
                    break;
                }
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
                {
                    b.AddCylinder(new(0, 3.5f, 0), 0.15f, 7f, DarkSteel, 6);
                    b.AddBox(new(-2.5f, 6.8f, 0), new(5f, 0.15f, 0.15f), DarkSteel);
                    // Camera housing with its hood and lens, and the flash unit beside it, over the outer lane.
                    var lens = CameraLensPosition;
                    b.AddBox(new(lens.X, 6.65f, 0.1f), new(0.12f, 0.3f, 0.12f), DarkSteel);
                    b.AddBox(new(lens.X, lens.Y, 0.1f), new(0.45f, 0.4f, 0.8f), new Color(0.85f, 0.85f, 0.85f));
                    b.AddBox(new(lens.X, lens.Y + 0.24f, 0.02f), new(0.52f, 0.06f, 0.95f), new Color(0.7f, 0.7f, 0.7f));
                    b.AddCylinder(new(lens.X, lens.Y, lens.Z + 0.06f), 0.13f, 0.06f, new Color(0.05f, 0.05f, 0.07f), 12, Axis.Z);
                    b.AddBox(new(lens.X + 0.55f, lens.Y, 0.05f), new(0.35f, 0.3f, 0.3f), new Color(0.2f, 0.2f, 0.22f));
                    // Speed-limit sign: white plate, red ring, white face (the limit is written on it).
                    b.AddBox(new(0, 4.8f, -0.12f), new(0.9f, 0.9f, 0.05f), Color.White);
                    b.AddCylinder(new(0, 4.8f, -0.16f), 0.38f, 0.03f, new Color(0.85f, 0.1f, 0.1f), 16, Axis.Z);
                    b.AddCylinder(new(0, 4.8f, -0.18f), 0.29f, 0.03f, Color.White, 16, Axis.Z);
                    break;
                }
            case PropKind.TrafficLight:
                {
                    float arm = Math.Max(2f, s.X);
                    b.AddCylinder(new(0, 3.1f, 0), 0.14f, 6.2f, DarkSteel, 6);
                    b.AddBox(new(-arm / 2, 5.95f, 0), new(arm, 0.14f, 0.14f), DarkSteel);
                    SignalHead(b, new Vector3(-arm + SignalHeadInset, SignalTopLampY - SignalLampPitch, 0));
                    SignalHead(b, new Vector3(PostHeadX, PostTopLampY - SignalLampPitch, 0));
                    break;
                }
            case PropKind.Container:
                b.AddBox(new(0, s.Y / 2, 0), s, col);
                for (float x = -s.X / 2 + 0.6f; x < s.X / 2; x += 0.6f)
                    b.AddBox(new(x, s.Y / 2, s.Z / 2 + 0.02f), new(0.08f, s.Y * 0.9f, 0.04f), C(colour, 0.8f));
                break;
            case PropKind.Wall:
                b.AddBox(new(0, s.Y / 2, 0), s, col);
                break;
        }
        b.Placement = saved;
    }

    // ---- traffic-light and speed-camera geometry (the lamps and the flash are drawn by their controllers here) ----

    /// <summary>The head over the lanes hangs this far in from the arm's end.</summary>
    public const float SignalHeadInset = 0.3f;
    /// <summary>Height of the top lamp of the head over the lanes, and of the head on the post (driver height).</summary>
    public const float SignalTopLampY = 5.78f, PostTopLampY = 3.48f;
    /// <summary>Across of the post's head from the post (towards the road).</summary>
    public const float PostHeadX = -0.32f;
    public const float SignalLampPitch = 0.48f, SignalLampRadius = 0.19f, SignalLampZ = -0.22f;
    /// <summary>Where a camera post's lens looks out (the flash lights there).</summary>
    public static readonly Vector3 CameraLensPosition = new(-4.6f, 6.4f, -0.36f);

    private static readonly Color[] DimLamps = [new(0.32f, 0.06f, 0.05f), new(0.3f, 0.22f, 0.04f), new(0.04f, 0.22f, 0.1f)];

    /// <summary>A three-lamp signal head centred on <paramref name="c"/> (its lamps face -z), with visors and a back plate.</summary>
    private static void SignalHead(MeshBuilder b, Vector3 c)
    {
        var housing = new Color(0.08f, 0.08f, 0.09f);
        b.AddBox(c, new(0.55f, 1.55f, 0.36f), housing);
        b.AddBox(c + new Vector3(0, 0, 0.2f), new(0.78f, 1.75f, 0.04f), new Color(0.14f, 0.14f, 0.15f));
        for (int i = 0; i < 3; i++)
        {
            var lamp = c + new Vector3(0, SignalLampPitch * (1 - i), 0);
            b.AddCylinder(new(lamp.X, lamp.Y, SignalLampZ + 0.01f), SignalLampRadius, 0.03f, DimLamps[i], 14, Axis.Z);
            b.AddBox(new(lamp.X, lamp.Y + SignalLampRadius + 0.03f, SignalLampZ - 0.12f), new(0.46f, 0.03f, 0.26f), housing); // visor
        }
    }

    private static void Building(MeshBuilder b, Vector3 s, Vector3 colour, int variant)
    {
        var wall = C(colour);
        var trim = C(colour, 0.78f);
        switch (variant % 4)
        {
            case 0:
                {
                    // Tower: body, window bands on every face (every other floor on tall towers), a roof box.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    int floors = Math.Max(1, (int)(s.Y / 3.2f));
                    int step = floors > 10 ? 2 : 1;
                    for (int f = 0; f < floors; f += step)
                    {
                        float y = 1.6f + f * 3.2f;
                        if (y > s.Y - 1) break;
                        var g = (f * 7 + (int)s.X) % 5 == 0 ? GlassLit : Glass;
                        Band(b, y, s.X, s.Z, 1.3f * step, g);
                    }
                    b.AddBox(new(0, s.Y + 0.4f, 0), new(s.X * 0.4f, 0.8f, s.Z * 0.4f), trim);
                    break;
                }
            case 1:
                {
                    // Shop row: ground floor with awning and sign band, flats above.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    Front(b, 0, 1.6f, s.Z, s.X * 0.9f, 2.6f, GlassLit);
                    b.AddBox(new(0, 3.3f, -s.Z / 2 - 0.8f), new(s.X, 0.15f, 1.6f), trim);
                    b.AddBox(new(0, 3.9f, -s.Z / 2 - 0.05f), new(s.X * 0.7f, 0.8f, 0.1f), new Color(0.8f, 0.15f, 0.12f));
                    for (float y = 5.5f; y < s.Y - 1; y += 3f) Band(b, y, s.X, s.Z, 1.4f, Glass);
                    break;
                }
            case 2:
                {
                    // Low house with a pitched roof.
                    b.AddBox(new(0, s.Y / 2, 0), s, wall);
                    b.AddWedge(new(0, s.Y + 1.2f, -s.Z / 4), new(s.X + 0.4f, 2.4f, s.Z / 2 + 0.2f), new Color(0.55f, 0.22f, 0.16f), Space3.Euler(0, 180, 0));
                    b.AddWedge(new(0, s.Y + 1.2f, s.Z / 4), new(s.X + 0.4f, 2.4f, s.Z / 2 + 0.2f), new Color(0.55f, 0.22f, 0.16f));
                    Front(b, 0, 1.1f, s.Z, 1.2f, 2.2f, new Color(0.35f, 0.22f, 0.14f));
                    for (float x = -s.X / 2 + 1.5f; x < s.X / 2 - 1; x += 3f)
                        if (MathF.Abs(x) > 1.2f) Front(b, x, 1.6f, s.Z, 1.2f, 1.2f, Glass);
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

    /// <summary>
    /// Where the columns of a toll canopy <paramref name="w"/> wide and <paramref name="d"/> deep stand (x across the
    /// canopy, z along the road): never over a lane. The canopy spans a highway centred on it (lanes 4 to 12 m either
    /// side of the median, booth islands at 2.4 m and 6.4 m inside the canopy's ends): on the median, at both ends, and
    /// at the two ends of each booth island.
    /// </summary>
    public static IEnumerable<Vector2> TollCanopyColumns(float w, float d)
    {
        yield return new Vector2(0, 0);
        yield return new Vector2(-w / 2 + 1, 0);
        yield return new Vector2(w / 2 - 1, 0);
        foreach (float x in new[] { 2.4f, w / 2 - 6.4f })
            foreach (float side in new[] { -1f, 1f })
                foreach (float z in new[] { -d / 2 + 1.5f, d / 2 - 1.5f })
                    yield return new Vector2(side * x, z);
    }

    /// <summary>A band of windows around a box body: four quads just outside its walls.</summary>
    private static void Band(MeshBuilder b, float y, float sx, float sz, float h, Color c)
    {
        float x = sx / 2 + 0.04f, z = sz / 2 + 0.04f, ix = sx * 0.43f, iz = sz * 0.43f, y0 = y - h / 2, y1 = y + h / 2;
        b.AddQuad(new(-ix, y0, -z), new(ix, y0, -z), new(ix, y1, -z), new(-ix, y1, -z), c, -Vector3.UnitZ);
        b.AddQuad(new(-ix, y0, z), new(ix, y0, z), new(ix, y1, z), new(-ix, y1, z), c, Vector3.UnitZ);
        b.AddQuad(new(-x, y0, -iz), new(-x, y0, iz), new(-x, y1, iz), new(-x, y1, -iz), c, -Vector3.UnitX);
        b.AddQuad(new(x, y0, -iz), new(x, y0, iz), new(x, y1, iz), new(x, y1, -iz), c, Vector3.UnitX);
    }

    /// <summary>A flat panel on the front (-z) wall of a box body of depth <paramref name="sz"/>.</summary>
    private static void Front(MeshBuilder b, float cx, float cy, float sz, float w, float h, Color c)
    {
        float z = -sz / 2 - 0.04f;
        b.AddQuad(new(cx - w / 2, cy - h / 2, z), new(cx + w / 2, cy - h / 2, z), new(cx + w / 2, cy + h / 2, z), new(cx - w / 2, cy + h / 2, z), c, -Vector3.UnitZ);
    }

    private static void Tree(MeshBuilder b, Vector3 s, Vector3 colour, int variant)
    {
        float h = s.Y;
        var leaf = C(colour);
        b.AddCylinder(new(0, h * 0.2f, 0), h * 0.035f, h * 0.4f, new Color(0.36f, 0.25f, 0.16f), 4, smooth: false, caps: false);
        if (variant % 2 == 0)
        {
            b.AddCylinder(new(0, h * 0.55f, 0), h * 0.22f, h * 0.4f, leaf, 6, smooth: false, topRadius: h * 0.26f);
            b.AddCylinder(new(0, h * 0.85f, 0), h * 0.26f, h * 0.25f, C(colour, 0.9f), 6, smooth: false, caps: false, topRadius: h * 0.08f);
        }
        else
        {
            b.AddCylinder(new(0, h * 0.45f, 0), h * 0.26f, h * 0.35f, leaf, 6, smooth: false, topRadius: h * 0.12f);
            b.AddCylinder(new(0, h * 0.72f, 0), h * 0.19f, h * 0.35f, C(colour, 0.9f), 6, smooth: false, caps: false, topRadius: 0.01f);
        }
    }
}

using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>What <see cref="StaticBatcher.Combine"/> did.</summary>
public readonly record struct CombineResult(int RenderersMerged, int MeshesCreated, int Vertices, IReadOnlyList<MeshRenderer> Combined);

/// <summary>
/// Merges the static geometry of a subtree into a few meshes, one group per material, layer and shadow casting (software OpenGL
/// is slow per draw call). The merged renderers become children of the root, the originals are disabled
/// (their objects, colliders and behaviours stay). Objects switched off below the root are left out; the root's own
/// state does not matter. Pure CPU work: safe headless and before the window opens.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Most vertices in one merged mesh (raylib draws with 16-bit indices).</summary>
    public const int MaxVerticesPerMesh = 65535;

    public static CombineResult Combine(SceneObject root) => Combine(root.Transform);

    public static CombineResult Combine(Transform root)
    {
        var toRoot = root.WorldToLocalMatrix;
        var groups = new Dictionary<(Material, int Layer, bool Casts), List<(Mesh Mesh, int Submesh, Matrix4x4 M)>>();
        var order = new List<(Material, int, bool)>();
        var merged = new List<MeshRenderer>();
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || !r.BatchingStatic || r.Mesh is null || r.Mesh.VertexCount == 0) continue;
            if (!ActiveBelow(r.Transform, root)) continue;
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            bool any = false;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s);
                if (mat is null || r.Mesh.GetTriangles(s).Length == 0) continue;
                var key = (mat, r.SceneObject.Layer, r.CastShadows);
                if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
                list.Add((r.Mesh, s, m));
                any = true;
            }
            if (any) merged.Add(r);
        }

        var created = new List<MeshRenderer>();
        int vertices = 0;
        foreach (var key in order)
        {
            var (mat, layer, casts) = key;
            var builder = new MeshBuilder();
            int part = 0;
            void Flush()
            {
                if (builder.VertexCount == 0) return;
                var mesh = builder.ToMesh($"Combined {mat.Name} {part}");
                vertices += mesh.VertexCount;
                var go = new SceneObject($"Combined {mat.Name} {part++}") { Layer = layer };
                go.Transform.SetParent(root, false);
                go.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                go.Transform.LocalScale = Vector3.One;
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.Material = mat;
                mr.CastShadows = casts;
                mr.BatchingStatic = false; // already merged: a second Combine leaves it alone
                created.Add(mr);
                builder = new MeshBuilder();
            }
            foreach (var (mesh, sub, m) in groups[key])
            {
                int add = UsedVertexCount(mesh, sub);
                if (builder.VertexCount > 0 && builder.VertexCount + add > MaxVerticesPerMesh) Flush();
                builder.AddMesh(mesh, m, sub);
            }
            Flush();
        }
        foreach (var r in merged) r.Enabled = false;
        return new CombineResult(merged.Count, created.Count, vertices, created);
    }

    /// <summary>
    /// True when the object and its parents up to (not including) the root are active: a chunk built while its root
    /// is switched off merges the same as one built switched on, and objects hidden on purpose stay out.
    /// </summary>
    private static bool ActiveBelow(Transform t, Transform root)
    {
        for (var x = t; x is not null && x != root; x = x.Parent)
            if (!x.SceneObject.ActiveSelf) return false;
        return true;
    }

    private static int UsedVertexCount(Mesh mesh, int submesh) => mesh.GetTriangles(submesh).Distinct().Count();
}

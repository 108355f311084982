using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>
/// Geometry built in code: vertices with normals, texture coordinates and colours, and one index list per
/// submesh (each submesh is drawn with its own material). Engine space: left-handed, Y up, +Z forward;
/// a triangle's front is the side its normal cross(b - a, c - a) points to (clockwise seen from the front).
/// Nothing here touches the GPU: the renderer uploads a mesh on its first draw in the window host.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _submeshes = new() { Array.Empty<int>() };

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    /// <summary>Changes whenever the geometry changes (the renderer re-uploads).</summary>
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }
    /// <summary>When false the renderer may drop the CPU copy after upload (not done yet; kept for callers).</summary>
    public bool IsReadable { get; set; } = true;

    public int VertexCount => _vertices.Length;
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Touch(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Touch(); } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Touch(); } }

    /// <summary>All submeshes' indices concatenated; setting it makes a single submesh.</summary>
    public int[] Triangles
    {
        get => _submeshes.Count == 1 ? _submeshes[0] : _submeshes.SelectMany(s => s).ToArray();
        set { _submeshes.Clear(); _submeshes.Add(Check(value)); Touch(); }
    }

    public int SubMeshCount
    {
        get => _submeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one submesh.");
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            if (_submeshes.Count > value) _submeshes.RemoveRange(value, _submeshes.Count - value);
            Touch();
        }
    }

    public int[] GetTriangles(int submesh) => _submeshes[submesh];
    public void SetTriangles(int[] triangles, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (submesh >= _submeshes.Count) SubMeshCount = submesh + 1;
        _submeshes[submesh] = Check(triangles);
        Touch();
    }

    public int TriangleCount => _submeshes.Sum(s => s.Length) / 3;

    private int[] Check(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {_vertices.Length} vertices.");
        return indices;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>(); _colors = Array.Empty<Color>();
        _submeshes.Clear(); _submeshes.Add(Array.Empty<int>());
        Bounds = default;
        Touch();
    }

    public void RecalculateBounds() => Bounds = BoundsMath.FromPoints(_vertices);

    /// <summary>Smooth normals: area-weighted face normals summed at each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]]; var b = _vertices[tris[i + 1]]; var c = _vertices[tris[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified() { RecalculateBounds(); Touch(); }

    private void Touch() => Version++;

    /// <summary>Frees the GPU copy at the next drawn frame (a later draw uploads it again). Call when dropping a mesh.</summary>
    public void ReleaseGpuCopy() { if (Gpu is not null) Rendering.Gpu.QueueRelease(this); }

    /// <summary>The GPU copy (window host only); owned by the renderer.</summary>
    internal object? Gpu;
}

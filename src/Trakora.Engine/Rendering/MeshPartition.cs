using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>
/// Splits a big submesh into spatial cells on the ground plane (X and Z) before upload, so the renderer can leave
/// out the parts outside the view: software OpenGL transforms every vertex of a draw on one thread, and a merged chunk
/// mostly lies beside or behind the camera.
/// </summary>
internal static class MeshPartition
{
    /// <summary>Submeshes with more triangles than this are split.</summary>
    public static int SplitAbove { get; set; } = 12000;
    /// <summary>Triangles a cell aims at.</summary>
    public static int TrianglesPerCell { get; set; } = 6000;

    /// <summary>Triangle index lists, one per non-empty cell, in a stable order; all of <paramref name="tris"/> once each.</summary>
    public static List<int[]> Cells(Vector3[] vertices, int[] tris)
    {
        int count = tris.Length / 3;
        if (count <= SplitAbove) return new List<int[]> { tris };
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var centres = new Vector2[count];
        for (int t = 0; t < count; t++)
        {
            var c = (vertices[tris[t * 3]] + vertices[tris[t * 3 + 1]] + vertices[tris[t * 3 + 2]]) / 3f;
            centres[t] = new Vector2(c.X, c.Z);
            min = Vector3.Min(min, c); max = Vector3.Max(max, c);
        }
        float sx = Math.Max(max.X - min.X, 1e-3f), sz = Math.Max(max.Z - min.Z, 1e-3f);
        int cells = Math.Clamp(count / Math.Max(1, TrianglesPerCell), 2, 256);
        // Square-ish cells over the footprint.
        int nx = Math.Clamp((int)MathF.Round(MathF.Sqrt(cells * sx / sz)), 1, cells);
        int nz = Math.Clamp((int)MathF.Ceiling(cells / (float)nx), 1, cells);
        var lists = new List<int>[nx * nz];
        for (int t = 0; t < count; t++)
        {
            int ix = Math.Min(nx - 1, (int)((centres[t].X - min.X) / sx * nx));
            int iz = Math.Min(nz - 1, (int)((centres[t].Y - min.Z) / sz * nz));
            var l = lists[iz * nx + ix] ??= new List<int>();
            l.Add(tris[t * 3]); l.Add(tris[t * 3 + 1]); l.Add(tris[t * 3 + 2]);
        }
        return lists.Where(l => l is { Count: > 0 }).Select(l => l.ToArray()).ToList();
    }
}

using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>
/// Immediate mesh drawing outside the scene's renderers (the graphics benchmark): draws with the material last
/// made current by <see cref="Material.SetPass"/>. In the window host each call is a real draw call; headless it
/// only counts, so code that benchmarks can run in tests.
/// </summary>
public static class Graphics
{
    internal static Material? CurrentMaterial;

    /// <summary>Immediate draws issued since start.</summary>
    public static long DrawMeshNowCount { get; private set; }

    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation, int submesh = -1) =>
        DrawMeshNow(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), submesh);

    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int submesh = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        DrawMeshNowCount++;
        if (Application.IsHeadless || mesh.VertexCount == 0) return;
        Renderer.DrawImmediate(mesh, CurrentMaterial ?? Material.VertexColored, matrix, submesh);
    }
}

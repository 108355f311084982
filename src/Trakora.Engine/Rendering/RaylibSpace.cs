using System.Numerics;

namespace Trakora.Engine.Rendering;

/// <summary>
/// The one place where engine space (left-handed, Y up, +Z forward, texture v up) becomes raylib's
/// right-handed space: Z is negated, triangle winding is flipped (so a face keeps facing the same way),
/// and texture v is flipped (raylib's t = 0 is the image's top row).
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);
    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);
    public static Vector2 TexCoord(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>
    /// Tiling and offset given in engine texture space as the shader's (scale.xy, offset.zw) on raylib texture
    /// coordinates: engine v' = v * sy + oy, seen through t = 1 - v, is t' = t * sy + (1 - sy - oy).
    /// </summary>
    public static Vector4 UvTransform(Vector2 scale, Vector2 offset) => new(scale.X, scale.Y, offset.X, 1f - scale.Y - offset.Y);

    /// <summary>
    /// The same for a render texture, whose rows OpenGL stores bottom first (t = v): t' = t * -sy + (sy + oy) on t = 1 - v.
    /// </summary>
    public static Vector4 UvTransformBottomUp(Vector2 scale, Vector2 offset) => new(scale.X, -scale.Y, offset.X, scale.Y + offset.Y);

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// An engine transform (System.Numerics, row vectors) as the matrix raylib expects (column vectors):
    /// mirror, transform, mirror, then transposed.
    /// </summary>
    public static Matrix4x4 Transform(Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);

    /// <summary>Triangle indices with each triangle's second and third corner swapped.</summary>
    public static void FlipWinding(Span<ushort> indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }

    /// <summary>A triangle as raylib receives it: converted corners in flipped order.</summary>
    public static (Vector3 A, Vector3 B, Vector3 C) Triangle(Vector3 a, Vector3 b, Vector3 c) => (Point(a), Point(c), Point(b));

    public static Raylib_cs.Camera3D Camera(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Raylib_cs.Camera3D
        {
            Position = Point(pos),
            Target = Point(pos + t.Forward),
            Up = Direction(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        };
    }
}

using System.Numerics;

namespace Trakora.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// Draws the scene from its transform (looking along +Z). Cameras draw in ascending <see cref="Depth"/>;
/// one with a <see cref="TargetTexture"/> draws into it instead of the screen, before the screen cameras.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public bool Orthographic;
    /// <summary>Half the view height in metres when orthographic.</summary>
    public float OrthographicSize = 5f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask = -1;
    public float Depth;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public RenderTexture? TargetTexture;
    /// <summary>False: this camera ignores the scene's fog (a minimap looking down from high up).</summary>
    public bool FogEnabled = true;
    /// <summary>Overrides the aspect of the target when positive.</summary>
    public float AspectOverride;

    /// <summary>
    /// The enabled camera tagged "MainCamera" (the first one), else the first enabled camera that draws to the screen
    /// (a camera drawing into a texture, such as the minimap's, is never the main view).
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in RenderRegistry.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (c.TargetTexture is null) first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras.Where(c => c.IsActiveAndEnabled).ToList();

    /// <summary>Pixel size the camera draws at: its target texture, or the last known screen size.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Renderer.ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? Renderer.ScreenHeight;
    public float Aspect => AspectOverride > 0 ? AspectOverride : PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 16f / 9f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Cameras, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Cameras, this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(RenderRegistry.Cameras, this);

    /// <summary>World to camera (engine space, row vectors): camera looks along +Z, Y up.</summary>
    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrixNoScale();

    /// <summary>
    /// Projection to clip space for row vectors in camera space (left-handed, +Z forward); depth 0..1 from near to far.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => ProjectionTo(FarClipPlane);

    internal Matrix4x4 ProjectionTo(float farPlane)
    {
        float n = NearClipPlane, f = Math.Max(farPlane, n + 1e-3f);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, 1 / (f - n), 0, 0, 0, -n / (f - n), 1);
        }
        float y = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f), x = y / Aspect;
        return new Matrix4x4(x, 0, 0, 0, 0, y, 0, 0, 0, 0, f / (f - n), 1, 0, 0, -n * f / (f - n), 0);
    }

    /// <summary>Screen position in pixels (x right, y down from the top-left) and z = distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var c = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix);
        if (MathF.Abs(c.W) < 1e-6f) c.W = 1e-6f;
        float nx = c.X / c.W, ny = c.Y / c.W;
        return new Vector3((nx * 0.5f + 0.5f) * PixelWidth, (0.5f - ny * 0.5f) * PixelHeight, v.Z);
    }

    /// <summary>A world ray through a pixel (x right, y down from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float nx = pixel.X / Math.Max(1, PixelWidth) * 2 - 1, ny = 1 - pixel.Y / Math.Max(1, PixelHeight) * 2;
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize);
            return (origin, t.Forward);
        }
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(t.Forward + t.Right * (nx * tanY * Aspect) + t.Up * (ny * tanY));
        return (t.Position, dir);
    }

    /// <summary>True when the box can be seen (the six view planes; conservative).</summary>
    public bool CanSee(Bounds worldBounds) => Frustum.From(this).Intersects(worldBounds);
}

internal static class TransformViewExtensions
{
    /// <summary>The inverse of the transform's position and rotation (scale ignored), as a view matrix.</summary>
    public static Matrix4x4 WorldToLocalMatrixNoScale(this Transform t)
    {
        var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
    }
}

/// <summary>Six planes (normal pointing inside) of a camera's view volume in world space.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] _planes;
    private Frustum(Vector4[] planes) { _planes = planes; }

    public static Frustum From(Camera cam) => From(cam, cam.FarClipPlane);

    /// <summary>The view volume cut at <paramref name="far"/> (nearer than the far plane when fog hides what lies beyond).</summary>
    public static Frustum From(Camera cam, float far)
    {
        var m = cam.WorldToCameraMatrix * cam.ProjectionTo(Math.Min(far, cam.FarClipPlane));
        // Row-vector clip = p * m; plane tests on columns (Gribb-Hartmann), depth 0..w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3 });
    }

    public bool Intersects(Bounds b)
    {
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0) return false;
        }
        return true;
    }
}

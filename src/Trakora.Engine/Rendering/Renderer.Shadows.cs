using System.Numerics;
using RL = Raylib_cs;

namespace Trakora.Engine.Rendering;

/// <summary>
/// The sun's shadow map: each frame the renderers that cast shadows in a square around the main camera's view are drawn
/// from the sun into a depth texture (an orthographic view, snapped to whole texels so the edges do not crawl as the
/// camera moves); the lit shader compares every fragment in that square against it (one filtered comparison, four texels) and fades
/// the shadows out towards the square's edge.
/// </summary>
public static unsafe partial class Renderer
{
    private static RL.Shader _depth;
    private static RL.Material _depthMaterial;
    private static uint _shadowFbo;
    private static uint _shadowTexId;
    private static int _shadowSize;
    private static bool _shadowBroken;
    private static int _locLightVP, _locShadowParams, _locShadowMap;
    /// <summary>The camera the shadow map of this frame was made for (null: no shadows this frame).</summary>
    private static Camera? _shadowCamera;
    private static Matrix4x4 _lightViewProjection;
    private static float _shadowTexelMetres;
    /// <summary>The light's view starts this far behind the square's centre and reaches from near to far (metres).</summary>
    private const float ShadowBack = 400f, ShadowNear = 1f, ShadowFar = ShadowBack + 200f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Shadow-casting draws and triangles of the last shadow map (for benchmarks).</summary>
    public static (int Draws, long Triangles) LastShadowPass { get; private set; }

    private static void InitializeShadows()
    {
        _depth = RL.Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _depthMaterial = RL.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _locLightVP = Loc(_lit, "lightVP"); _locShadowParams = Loc(_lit, "shadowParams"); _locShadowMap = Loc(_lit, "shadowMap");
        // The shadow map is bound as the material's second map, which raylib's mesh draw binds to texture unit 1.
        if (_locShadowMap >= 0) _lit.Locs[(int)RL.ShaderLocationIndex.MapDiffuse + 1] = _locShadowMap;
    }

    private static void ReleaseShadows()
    {
        if (_shadowFbo != 0) RL.Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTexId != 0) RL.Rlgl.UnloadTexture(_shadowTexId);
        _shadowFbo = _shadowTexId = 0; _shadowSize = 0;
        RL.Raylib.UnloadShader(_depth);
    }

    private static bool EnsureShadowTarget(int size)
    {
        if (_shadowBroken) return false;
        if (_shadowFbo != 0 && _shadowSize == size) return true;
        if (_shadowFbo != 0) { RL.Rlgl.UnloadFramebuffer(_shadowFbo); RL.Rlgl.UnloadTexture(_shadowTexId); _shadowFbo = _shadowTexId = 0; }
        _shadowFbo = RL.Rlgl.LoadFramebuffer();
        _shadowTexId = RL.Rlgl.LoadTextureDepth(size, size, false);
        ShadowCompare(_shadowTexId);
        RL.Rlgl.EnableFramebuffer(_shadowFbo);
        RL.Rlgl.FramebufferAttach(_shadowFbo, _shadowTexId, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        bool ok = RL.Rlgl.FramebufferComplete(_shadowFbo);
        RL.Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warning("The shadow map's frame buffer is not complete on this OpenGL; shadows stay off.");
            RL.Rlgl.UnloadFramebuffer(_shadowFbo); RL.Rlgl.UnloadTexture(_shadowTexId);
            _shadowFbo = _shadowTexId = 0;
            _shadowBroken = true;
            return false;
        }
        _shadowSize = size;
        return true;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindTexture")] private static extern void GlBindTexture(uint target, uint id);
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")] private static extern void GlTexParameteri(uint target, uint name, int value);

    /// <summary>Makes the depth texture compare in the sampler (lit when the stored depth is not nearer), filtered linearly.</summary>
    private static void ShadowCompare(uint tex)
    {
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, CompareRefToTexture = 0x884E, LessEqual = 0x0203;
        GlBindTexture(Texture2D, tex);
        GlTexParameteri(Texture2D, MinFilter, Linear);
        GlTexParameteri(Texture2D, MagFilter, Linear);
        GlTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        GlTexParameteri(Texture2D, CompareFunc, LessEqual);
        GlBindTexture(Texture2D, 0);
    }

    /// <summary>The square the shadow map covers for a camera: its centre and half width in metres.</summary>
    internal static (Vector3 Centre, float HalfSize) ShadowArea(Camera cam, float distance)
    {
        var t = cam.Transform;
        var f = t.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(flat);
        return (t.Position + flat * (distance * 0.4f), distance * 0.6f);
    }

    /// <summary>
    /// The light's square for a camera: around <see cref="ShadowArea"/>, in the light's frame (right and up across the
    /// light), its centre snapped to whole texels of a map of <paramref name="size"/> so that shadow edges hold still
    /// while the camera moves.
    /// </summary>
    internal static ShadowFrame ShadowFrameFor(Camera cam, Vector3 lightDirection, float distance, int size)
    {
        var dir = Vector3.Normalize(lightDirection);
        var (centre, half) = ShadowArea(cam, distance);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var lightUp = Vector3.Cross(dir, right);
        float texel = 2 * half / size;
        float sx = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, sy = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
        centre += right * (sx - Vector3.Dot(centre, right)) + lightUp * (sy - Vector3.Dot(centre, lightUp));
        return new ShadowFrame(centre, right, lightUp, half);
    }

    /// <summary>Whether a shadow caster's world bounds reach the light's square (the light's view box, seen along the light).</summary>
    internal static bool InShadowBox(Bounds b, in ShadowFrame frame)
    {
        var c = b.Center - frame.Centre;
        float r = b.Extents.Length();
        return MathF.Abs(Vector3.Dot(c, frame.Right)) <= frame.HalfSize + r && MathF.Abs(Vector3.Dot(c, frame.Up)) <= frame.HalfSize + r;
    }

    /// <summary>The light's square: its centre, the light's right and up directions (engine space) and its half width.</summary>
    internal readonly record struct ShadowFrame(Vector3 Centre, Vector3 Right, Vector3 Up, float HalfSize);

    private static void RenderShadowMap(Camera? cam)
    {
        _shadowCamera = null;
        LastShadowPass = (0, 0);
        var sun = Light.Sun;
        int size = QualitySettings.ShadowResolution;
        float distance = QualitySettings.ShadowDistance;
        if (cam is null || cam.TargetTexture is not null || sun is null || sun.Shadows == LightShadows.None || size <= 0 || distance <= 0) return;
        if (!EnsureShadowTarget(size)) return;

        var dir = Vector3.Normalize(sun.Direction);
        var frame = ShadowFrameFor(cam, dir, distance, size);
        var (centre, lightUp, half) = (frame.Centre, frame.Up, frame.HalfSize);
        const float back = ShadowBack;
        var eye = centre - dir * back;

        var target = new RL.RenderTexture2D { Id = _shadowFbo, Texture = new RL.Texture2D { Id = 0, Width = size, Height = size } };
        RL.Raylib.BeginTextureMode(target);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.SetClipPlanes(ShadowNear, ShadowFar);
        var lightCam = new RL.Camera3D
        {
            Position = RaylibSpace.Point(eye), Target = RaylibSpace.Point(centre), Up = RaylibSpace.Direction(lightUp),
            FovY = 2 * half, Projection = RL.CameraProjection.Orthographic,
        };
        RL.Raylib.BeginMode3D(lightCam);
        _lightViewProjection = RL.Rlgl.GetMatrixProjection() * RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.DisableBackfaceCulling();
        int draws = 0; long tris = 0;
        foreach (var d in RenderRegistry.Drawables)
        {
            if (d is not MeshRenderer mr || !mr.CastShadows || !mr.IsActiveAndEnabled || mr.Mesh is not { VertexCount: > 0 } mesh) continue;
            if ((cam.CullingMask & (1 << mr.SceneObject.Layer)) == 0) continue;
            if (!InShadowBox(mr.WorldBounds, frame)) continue;
            // Only meshes already on the GPU cast (a fresh one casts from the next frame on).
            if (mesh.Gpu is not Gpu.MeshData gpu || gpu.Version != mesh.Version) continue;
            var world = mr.Transform.LocalToWorldMatrix;
            var model = RaylibSpace.Transform(world);
            for (int s = 0; s < gpu.Parts.Length; s++)
            {
                // Glass and other see-through parts let the light through.
                if (mr.MaterialFor(s) is not { } mat || mat.IsTransparent) continue;
                var parts = gpu.Parts[s];
                foreach (var part in parts)
                {
                    if (parts.Count > 1 && !InShadowBox(part.Bounds.TransformedBy(world), frame)) continue;
                    RL.Raylib.DrawMesh(part.Mesh, _depthMaterial, model);
                    draws++; tris += part.Mesh.TriangleCount;
                    RenderStats.AddMeshDraw(part.Mesh.TriangleCount);
                }
            }
        }
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
        RL.Rlgl.SetClipPlanes(0.01, 1000.0);
        LastShadowPass = (draws, tris);
        _shadowCamera = cam;
        _shadowTexelMetres = 2 * half / size;
    }

    /// <summary>Points the lit shader at this frame's shadow map for the camera it was made for, and away from it for any other.</summary>
    private static void SetShadowUniforms(Camera cam)
    {
        bool on = _shadowCamera == cam && _shadowTexId != 0;
        // Depth bias in the map's 0..1 depth: a few centimetres, plus one and a half texels along the surface's slope.
        const float range = ShadowFar - ShadowNear;
        var p = on ? new Vector4(1, 0.08f / range, 1.5f * _shadowTexelMetres / range, 0) : Vector4.Zero;
        SetVec4(_lit, _locShadowParams, p);
        if (on && _locLightVP >= 0) RL.Raylib.SetShaderValueMatrix(_lit, _locLightVP, _lightViewProjection);
        _material.Maps[1].Texture = on
            ? new RL.Texture2D { Id = _shadowTexId, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 }
            : default;
    }
}

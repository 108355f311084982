using System.Numerics;
using Trakora.Engine.Hosting;
using RL = Raylib_cs;

namespace Trakora.Engine.Rendering;

/// <summary>
/// The 3D pass (order 0, before the UI at 100): every enabled camera in depth order draws its sky or clear colour,
/// the meshes its culling mask and view let through (opaque by material, then transparent far to near),
/// then batched text, lines and particles. Cameras drawing into a texture draw first; with a screen view in the
/// frame what they drew is copied into a plain texture that materials and the UI sample (see
/// <see cref="Gpu.RenderTargetData"/>). Then the sun's shadow map is drawn for the main camera, then the screen
/// cameras; a camera with an enabled <see cref="PostProcessLayer"/> reaches the screen through it. Runs only in the
/// window host.
/// </summary>
public static unsafe partial class Renderer
{
    public const int PassOrder = 0;

    private static readonly Pass ThePass = new();
    private static bool _registered;
    private static bool _gpuReady;
    private static RL.Shader _lit, _batch;
    private static RL.Material _material;
    private static int _locUv, _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams, _locSurface;
    private static int _locBViewPos, _locBFogColor, _locBFogParams;
    private static readonly RenderQueue Queue = new();
    private static long _statsFrame = -1;

    /// <summary>Size of the window's drawing area at the last frame (1280x720 before the first).</summary>
    public static int ScreenWidth { get; private set; } = 1280;
    public static int ScreenHeight { get; private set; } = 720;

    /// <summary>Registers the 3D pass with the window host (done automatically when a camera or renderer is enabled).</summary>
    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        RenderPasses.Register(ThePass);
        WindowHost.WindowClosing += Shutdown;
    }

    /// <summary>
    /// Moves world-space render state that transforms do not carry by <paramref name="offset"/>: particles simulated in
    /// world space and world-space line points. Call it when the world is shifted back to the origin.
    /// </summary>
    public static void ShiftOrigin(Vector3 offset)
    {
        foreach (var d in RenderRegistry.Drawables.ToArray())
            switch (d)
            {
                case ParticleSystem ps: ps.ShiftOrigin(offset); break;
                case LineRenderer lr: lr.ShiftOrigin(offset); break;
            }
    }

    /// <summary>Compiles the shaders; call from the window host once the window is open (otherwise the first frame does it).</summary>
    public static void Initialize()
    {
        if (_gpuReady) return;
        _lit = RL.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _batch = RL.Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        if (!RL.Raylib.IsShaderValid(_lit) || !RL.Raylib.IsShaderValid(_batch) || _lit.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The engine's GLSL 330 shaders did not compile (see the raylib log above).");
        _locUv = Loc(_lit, "uvTransform"); _locLightDir = Loc(_lit, "lightDir"); _locLightColor = Loc(_lit, "lightColor");
        _locAmbient = Loc(_lit, "ambient"); _locViewPos = Loc(_lit, "viewPos"); _locFogColor = Loc(_lit, "fogColor");
        _locFogParams = Loc(_lit, "fogParams"); _locSurface = Loc(_lit, "surface");
        _locBViewPos = Loc(_batch, "viewPos"); _locBFogColor = Loc(_batch, "fogColor"); _locBFogParams = Loc(_batch, "fogParams");
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        InitializeShadows();
        InitializePost();
        _gpuReady = true;
    }

    private static int Loc(RL.Shader s, string name) => RL.Raylib.GetShaderLocation(s, name);

    private static void Shutdown()
    {
        if (!_gpuReady) return;
        Gpu.ReleaseAll();
        ReleaseShadows();
        ReleasePost();
        RL.Raylib.UnloadShader(_lit);
        RL.Raylib.UnloadShader(_batch);
        _gpuReady = false;
    }

    private sealed class Pass : IRenderPass
    {
        public int Order => PassOrder;
        public void Render(RenderContext ctx) => RenderFrame(ctx);
    }

    private static void RenderFrame(RenderContext ctx)
    {
        if (Application.IsHeadless) return;
        if (_statsFrame != Time.FrameCount) { if (_statsFrame >= 0) RenderStats.EndFrame(); _statsFrame = Time.FrameCount; }
        ScreenWidth = ctx.Width; ScreenHeight = ctx.Height;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Initialize();
        Gpu.ProcessReleases();
        foreach (var d in RenderRegistry.Drawables) if (d is MeshRenderer mr) mr.IsVisible = false;
        // Texture cameras first, by depth, their pictures copied out (see Gpu.RenderTargetData), then the shadow map and
        // the screen cameras: the copy waits only for the small texture drawn before it, not for the whole scene.
        var cameras = RenderRegistry.Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.TargetTexture is null ? 1 : 0).ThenBy(c => c.Depth).ToList();
        _screenDrawn = cameras.Any(c => c.TargetTexture is null);
        foreach (var cam in cameras) if (cam.TargetTexture is not null) RenderCamera(cam);
        var main = Camera.Main;
        RenderShadowMap(main is not null && main.TargetTexture is null && cameras.Contains(main) ? main : null);
        foreach (var cam in cameras) if (cam.TargetTexture is null) RenderCamera(cam);
        _firstFrame = false;
        RenderStats.LastFrameRenderMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Whether a screen camera draws this frame (texture cameras then copy their picture out).</summary>
    private static bool _screenDrawn;

    private static void RenderCamera(Camera cam)
    {
        var target = cam.TargetTexture is { } rt ? Gpu.RenderTarget(rt) : null;
        var post = target is not null ? null : PostProcessLayer.Of(cam);
        if (target is not null) RL.Raylib.BeginTextureMode(target.Target);
        else if (post is not null)
        {
            // The picture so far is the post target's starting point (a camera that clears nothing draws over it).
            RL.Raylib.BeginTextureMode(PostTarget(Math.Max(1, ScreenWidth), Math.Max(1, ScreenHeight)));
        }
        try
        {
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                    RL.Raylib.ClearBackground((RenderSettings.Fog && cam.FogEnabled ? RenderSettings.FogColor : RenderSettings.SkyHorizonColor).ToRaylib());
                    DrawSky(cam);
                    break;
                case CameraClearFlags.SolidColor:
                    RL.Raylib.ClearBackground(cam.BackgroundColor.ToRaylib());
                    break;
                case CameraClearFlags.Depth:
                    Gpu.ClearDepth();
                    break;
            }
            RL.Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
            RL.Raylib.BeginMode3D(RaylibSpace.Camera(cam));
            SetFrameUniforms(cam);
            Queue.Clear();
            // Nothing past the distance where fog is opaque can be seen: cull there (the sky behind is the fog colour).
            Queue.Frustum = Frustum.From(cam, cam.FogEnabled ? RenderSettings.FogOpaqueDistance * QualitySettings.ViewDistanceScale : float.PositiveInfinity);
            _cullFrustum = Queue.Frustum;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var d in RenderRegistry.Drawables)
            {
                if (!d.IsActiveAndEnabled) continue;
                if ((cam.CullingMask & (1 << d.SceneObject.Layer)) == 0) continue;
                d.Collect(Queue, cam);
            }
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawMeshes(cam);
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            _cullFrustum = null;
            DrawBatched(cam);
            long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            RenderStats.AddPhases(t1 - t0, t2 - t1, t3 - t2, RenderRegistry.Drawables.Count);
            RL.Raylib.EndMode3D();
            RL.Rlgl.SetClipPlanes(0.01, 1000.0);
        }
        finally
        {
            if (target is not null)
            {
                Gpu.FinishTarget(target, _screenDrawn);
                RL.Raylib.EndTextureMode();
            }
            else if (post is not null) RL.Raylib.EndTextureMode();
        }
        if (post is not null) CompositePost(post, ScreenWidth, ScreenHeight);
    }

    private static void SetFrameUniforms(Camera cam)
    {
        var sun = Light.Sun;
        var dir = sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(RaylibSpace.Direction(sun.Direction));
        var lightColor = sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity;
        var ambient = RenderSettings.AmbientLight.ToVector3();
        var view = RaylibSpace.Point(cam.Transform.Position);
        var fogColor = RenderSettings.FogColor.ToVector4();
        _cameraFog = cam.FogEnabled;
        var fog = FogParams();
        SetVec3(_lit, _locLightDir, dir); SetVec3(_lit, _locLightColor, lightColor); SetVec3(_lit, _locAmbient, ambient);
        SetVec3(_lit, _locViewPos, view); SetVec4(_lit, _locFogColor, fogColor); SetVec4(_lit, _locFogParams, fog);
        SetVec3(_batch, _locBViewPos, view); SetVec4(_batch, _locBFogColor, fogColor); SetVec4(_batch, _locBFogParams, fog);
        _lastFogOn = true; _lastSurface = new Vector2(float.NaN); _lastUv = new Vector4(float.NaN);
        SetShadowUniforms(cam);
    }

    private static bool _cameraFog = true;
    private static Frustum? _cullFrustum;

    /// <summary>The fog as the shaders take it, its distances scaled by the quality level's view distance.</summary>
    private static Vector4 FogParams() => new(RenderSettings.FogStartDistance * QualitySettings.ViewDistanceScale,
        RenderSettings.FogEndDistance * QualitySettings.ViewDistanceScale, RenderSettings.FogDensity / QualitySettings.ViewDistanceScale,
        !RenderSettings.Fog || !_cameraFog ? 0 : RenderSettings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 });

    private static bool _lastFogOn;
    private static Vector2 _lastSurface;
    private static Vector4 _lastUv;

    private static void DrawMeshes(Camera cam)
    {
        var items = Queue.Meshes;
        var opaque = items.Where(i => !i.Material.IsTransparent)
            .OrderBy(i => i.Material.RenderQueue).ThenBy(i => i.Material.Id).ThenBy(i => i.Distance);
        foreach (var item in opaque) DrawItem(item);
        var transparent = items.Where(i => i.Material.IsTransparent)
            .OrderBy(i => i.Material.RenderQueue).ThenByDescending(i => i.Distance).ToList();
        if (transparent.Count == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        foreach (var item in transparent) DrawItem(item);
        RL.Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Milliseconds of mesh uploads allowed per frame; meshes past it wait for a later frame (so enabling a chunk
    /// never stalls a frame). The first frame after start uploads everything.
    /// </summary>
    public static double UploadBudgetMs { get; set; } = 3.0;
    private static readonly System.Diagnostics.Stopwatch UploadClock = new();
    private static long _uploadFrame = -1;
    private static bool _firstFrame = true;

    private static bool MayUpload(Mesh mesh)
    {
        if (mesh.Gpu is Gpu.MeshData d && d.Version == mesh.Version) return true;
        if (_uploadFrame != Time.FrameCount) { _uploadFrame = Time.FrameCount; UploadClock.Reset(); }
        return _firstFrame || UploadClock.Elapsed.TotalMilliseconds < UploadBudgetMs;
    }

    private static void DrawItem(in RenderQueue.MeshItem item)
    {
        var mat = item.Material;
        if (!MayUpload(item.Mesh)) return;
        UploadClock.Start();
        var gpu = Gpu.Upload(item.Mesh);
        UploadClock.Stop();
        var parts = gpu.Parts[item.Submesh];
        if (parts.Count == 0) return;
        _material.Maps[0].Color = mat.Color.ToRaylib();
        _material.Maps[0].Texture = mat.MainTexture is null ? WhiteTexture : Gpu.Texture(mat.MainTexture);
        var uv = mat.MainTexture is RenderTexture
            ? RaylibSpace.UvTransformBottomUp(mat.MainTextureScale, mat.MainTextureOffset)
            : RaylibSpace.UvTransform(mat.MainTextureScale, mat.MainTextureOffset);
        if (uv != _lastUv) { SetVec4(_lit, _locUv, uv); _lastUv = uv; }
        var surface = new Vector2(mat.Unlit ? 1 : 0, mat.RenderMode switch
        {
            RenderMode.Cutout => mat.AlphaCutoff,
            RenderMode.Transparent => 0.004f,
            _ => -1f,
        });
        if (surface != _lastSurface) { SetVec2(_lit, _locSurface, surface); _lastSurface = surface; }
        if (mat.FogEnabled != _lastFogOn)
        {
            SetVec4(_lit, _locFogParams, mat.FogEnabled ? FogParams() : Vector4.Zero);
            _lastFogOn = mat.FogEnabled;
        }
        // A mirroring transform (negative scale) turns the winding around: cull the other side for it.
        bool mirrored = !mat.DoubleSided && item.World.GetDeterminant() < 0;
        if (mat.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        if (mirrored) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.SetCullFace(0); }
        var model = RaylibSpace.Transform(item.World);
        foreach (var part in parts)
        {
            // A split mesh: each part is culled by its own bounds.
            if (parts.Count > 1 && _cullFrustum is { } f && !f.Intersects(part.Bounds.TransformedBy(item.World))) continue;
            RL.Raylib.DrawMesh(part.Mesh, _material, model);
            RenderStats.AddMeshDraw(part.Mesh.TriangleCount);
        }
        if (mat.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        if (mirrored) RL.Rlgl.SetCullFace(1);
    }

    /// <summary>One immediate draw with the current matrices (window host only, after the shaders exist).</summary>
    internal static void DrawImmediate(Mesh mesh, Material mat, Matrix4x4 world, int submesh)
    {
        Initialize();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (submesh >= 0 && s != submesh) continue;
            if (mesh.GetTriangles(s).Length == 0) continue;
            DrawItem(new RenderQueue.MeshItem(mesh, s, mat, world, 0));
        }
    }

    private static RL.Texture2D WhiteTexture => new()
    {
        Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8,
    };

    private static void DrawBatched(Camera cam)
    {
        if (Queue.Batched.Count == 0) return;
        var t = cam.Transform;
        var view = new BatchView(cam, t.Position, t.Right, t.Up, t.Forward);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.BeginShaderMode(_batch);
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var d in Queue.Batched) d.DrawBatched(view);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Raylib.EndShaderMode();
    }

    /// <summary>A vertical gradient: zenith colour above, horizon colour at the horizon line, ground colour below.</summary>
    private static void DrawSky(Camera cam)
    {
        int w = cam.PixelWidth, h = cam.PixelHeight;
        var t = cam.Transform;
        var f = t.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        float horizonY;
        if (cam.Orthographic || flat.LengthSquared() < 1e-6f) horizonY = f.Y < 0 ? -h : 2 * h;
        else
        {
            var p = cam.WorldToScreenPoint(t.Position + Vector3.Normalize(flat) * 1000f);
            horizonY = p.Y;
        }
        var top = RenderSettings.SkyTopColor.ToRaylib();
        // With fog on, distant geometry fades to the fog colour: the horizon and the ground below it match it.
        var horizon = (RenderSettings.Fog && cam.FogEnabled ? RenderSettings.FogColor : RenderSettings.SkyHorizonColor).ToRaylib();
        var ground = (RenderSettings.Fog && cam.FogEnabled ? RenderSettings.FogColor : RenderSettings.SkyGroundColor).ToRaylib();
        int hy = (int)Math.Clamp(horizonY, -4 * h, 5 * h);
        int skyTop = hy - (int)(h * 0.9f);
        if (skyTop > 0) RL.Raylib.DrawRectangle(0, 0, w, skyTop, top);
        if (hy > 0) RL.Raylib.DrawRectangleGradientV(0, skyTop, w, hy - skyTop, top, horizon);
        int band = Math.Max(1, h / 10);
        if (hy < h)
        {
            RL.Raylib.DrawRectangleGradientV(0, hy, w, band, horizon, ground);
            RL.Raylib.DrawRectangle(0, hy + band, w, Math.Max(0, h - hy - band), ground);
        }
        RenderStats.AddBatch(RL.Rlgl.GetTextureIdDefault());
    }

    private static void SetVec2(RL.Shader s, int loc, Vector2 v) { if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec2); }
    private static void SetVec3(RL.Shader s, int loc, Vector3 v) { if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3); }
    private static void SetVec4(RL.Shader s, int loc, Vector4 v) { if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec4); }

    // ---- batched immediate-mode helpers for the drawers (inside the 3D pass) ----

    internal static void BeginQuads(uint textureId)
    {
        RL.Rlgl.SetTexture(textureId);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RenderStats.AddBatch(textureId);
    }

    internal static void EndQuads()
    {
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>One quad in engine space, corners counter-clockwise from bottom-left with their texture coordinates (t down).</summary>
    internal static void Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector4 uvRect, RL.Color c)
    {
        RL.Rlgl.CheckRenderBatchLimit(4);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        V(bl, uvRect.X, uvRect.W); V(br, uvRect.Z, uvRect.W); V(tr, uvRect.Z, uvRect.Y); V(tl, uvRect.X, uvRect.Y);
    }

    private static void V(Vector3 p, float s, float t)
    {
        var r = RaylibSpace.Point(p);
        RL.Rlgl.TexCoord2f(s, t);
        RL.Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    internal static uint DefaultTextureId => RL.Rlgl.GetTextureIdDefault();
}

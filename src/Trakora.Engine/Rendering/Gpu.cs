using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Trakora.Engine.Rendering;

/// <summary>GPU copies of meshes and textures, made on first draw (window host only).</summary>
internal static unsafe class Gpu
{
    private const int MaxVertices = 65535; // raylib meshes use 16-bit indices

    internal sealed class MeshData
    {
        public Mesh Owner = null!;
        public int Version;
        /// <summary>Per submesh: its raylib meshes with their bounds in mesh space (several for a big submesh).</summary>
        public List<Part>[] Parts = Array.Empty<List<Part>>();
        public int[] Triangles = Array.Empty<int>();
    }

    internal readonly record struct Part(RL.Mesh Mesh, Bounds Bounds);

    private static readonly List<MeshData> LiveMeshes = new();

    public static MeshData Upload(Mesh mesh)
    {
        if (mesh.Gpu is MeshData d && d.Version == mesh.Version) return d;
        if (mesh.Gpu is MeshData old) Release(old);
        var data = new MeshData { Owner = mesh, Version = mesh.Version, Parts = new List<Part>[mesh.SubMeshCount], Triangles = new int[mesh.SubMeshCount] };
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            data.Parts[s] = new List<Part>();
            var tris = mesh.GetTriangles(s);
            data.Triangles[s] = tris.Length / 3;
            foreach (var cell in MeshPartition.Cells(mesh.Vertices, tris))
            {
                int start = 0;
                while (start < cell.Length) start = UploadChunk(mesh, cell, start, data.Parts[s]);
            }
        }
        mesh.Gpu = data;
        LiveMeshes.Add(data);
        RenderStats.MeshUploads++;
        return data;
    }

    /// <summary>Uploads triangles from <paramref name="start"/> until 65535 distinct vertices are used; returns where it stopped.</summary>
    private static int UploadChunk(Mesh mesh, int[] tris, int start, List<Part> into)
    {
        var remap = new Dictionary<int, ushort>();
        var order = new List<int>();
        int end = start;
        var local = new List<ushort>();
        while (end < tris.Length)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(tris[end + k])) fresh++;
            if (order.Count + fresh > MaxVertices) break;
            for (int k = 0; k < 3; k++)
            {
                int v = tris[end + k];
                if (!remap.TryGetValue(v, out var li)) { li = (ushort)order.Count; remap[v] = li; order.Add(v); }
                local.Add(li);
            }
            end += 3;
        }
        int n = order.Count;
        var rm = new RL.Mesh { VertexCount = n, TriangleCount = local.Count / 3 };
        rm.Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(local.Count * sizeof(ushort)));
        var verts = mesh.Vertices; var normals = mesh.Normals; var uv = mesh.Uv; var colors = mesh.Colors;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            int v = order[i];
            min = Vector3.Min(min, verts[v]); max = Vector3.Max(max, verts[v]);
            var p = RaylibSpace.Point(verts[v]);
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var nn = v < normals.Length ? RaylibSpace.Direction(normals[v]) : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var t = RaylibSpace.TexCoord(v < uv.Length ? uv[v] : Vector2.Zero);
            rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
            var c = (v < colors.Length ? colors[v] : Color.White).ToRaylib();
            rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
        }
        var idx = new Span<ushort>(rm.Indices, local.Count);
        for (int i = 0; i < local.Count; i++) idx[i] = local[i];
        RaylibSpace.FlipWinding(idx);
        RL.Raylib.UploadMesh(ref rm, false);
        // The GPU holds the data now; drop the CPU arrays (UnloadMesh frees nulls safely). The index array stays:
        // raylib's DrawMesh draws indexed only while mesh.indices is set.
        RL.Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        RL.Raylib.MemFree(rm.Normals); rm.Normals = null;
        RL.Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        RL.Raylib.MemFree(rm.Colors); rm.Colors = null;
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        into.Add(new Part(rm, bounds));
        return end;
    }

    private static void Release(MeshData d)
    {
        foreach (var list in d.Parts) foreach (var p in list) UnloadMeshGpu(p.Mesh);
        d.Parts = Array.Empty<List<Part>>();
        LiveMeshes.Remove(d);
        if (d.Owner.Gpu == d) d.Owner.Gpu = null;
    }

    private static void UnloadMeshGpu(RL.Mesh m)
    {
        // UnloadMesh frees the VAO/VBOs and the (already freed, null) CPU arrays, and the VboId array.
        RL.Raylib.UnloadMesh(m);
    }

    internal sealed class TextureData { public int Version; public RL.Texture2D Texture; }
    private static readonly List<Texture2D> LiveTextureOwners = new();
    private static readonly Queue<object> PendingRelease = new();
    private static readonly object PendingLock = new();

    /// <summary>Frees a mesh's or texture's GPU copy at the start of the next drawn frame (any thread).</summary>
    public static void QueueRelease(object meshOrTexture) { lock (PendingLock) PendingRelease.Enqueue(meshOrTexture); }

    public static void ProcessReleases()
    {
        lock (PendingLock)
            while (PendingRelease.Count > 0)
                switch (PendingRelease.Dequeue())
                {
                    case Mesh m when m.Gpu is MeshData md: Release(md); break;
                    case Texture2D t: ReleaseTexture(t); break;
                }
    }

    private static void ReleaseTexture(Texture2D t)
    {
        if (t.Gpu is TextureData td) { RL.Raylib.UnloadTexture(td.Texture); LiveTextureOwners.Remove(t); }
        if (t.Gpu is RenderTargetData rd)
        {
            RL.Raylib.UnloadRenderTexture(rd.Target);
            if (rd.Shown.Id != 0) RL.Raylib.UnloadTexture(rd.Shown);
            LiveTextureOwners.Remove(t);
        }
        t.Gpu = null;
    }
    /// <summary>
    /// A render texture's framebuffer and the plain texture its picture is copied into (<see cref="Shown"/>, id 0 where
    /// the copy is not available). On software OpenGL, sampling a texture that has been drawn into waits for everything
    /// drawn so far in the frame: where screen cameras draw too (the corner minimap over the world view), the picture is
    /// copied right after it is drawn, before the screen cameras, and materials and the UI sample the copy
    /// (<see cref="UseShown"/>). Alone in a frame (the full-screen map) nothing else is waited on, and the copy would
    /// cost more than it saves.
    /// </summary>
    internal sealed class RenderTargetData
    {
        public RL.RenderTexture2D Target;
        public RL.Texture2D Shown;
        public bool UseShown;
        public int Width, Height;
    }

    public static RL.Texture2D Texture(Texture2D tex)
    {
        if (tex is RenderTexture rt) { var rd = RenderTarget(rt); return rd.UseShown && rd.Shown.Id != 0 ? rd.Shown : rd.Target.Texture; }
        if (tex.Gpu is TextureData d && d.Version == tex.Version) return d.Texture;
        if (tex.Gpu is TextureData) ReleaseTexture(tex);
        RL.Texture2D t;
        if (tex.FilePath is not null)
        {
            t = RL.Raylib.LoadTexture(tex.FilePath);
            if (t.Id == 0) Log.Warning($"Texture {tex.FilePath} could not be loaded; it draws as black.");
            tex.Width = t.Width; tex.Height = t.Height;
        }
        else
        {
            var px = tex.Pixels!;
            var img = new RL.Image
            {
                Data = RL.Raylib.MemAlloc((uint)(tex.Width * tex.Height * 4)),
                Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            var dst = (byte*)img.Data;
            for (int i = 0; i < px.Length; i++)
            {
                var c = px[i].ToRaylib();
                dst[i * 4] = c.R; dst[i * 4 + 1] = c.G; dst[i * 4 + 2] = c.B; dst[i * 4 + 3] = c.A;
            }
            t = RL.Raylib.LoadTextureFromImage(img);
            RL.Raylib.UnloadImage(img);
        }
        if (tex.FilterMode == FilterMode.Trilinear) RL.Raylib.GenTextureMipmaps(ref t);
        RL.Raylib.SetTextureFilter(t, tex.FilterMode switch
        {
            FilterMode.Point => RL.TextureFilter.Point,
            FilterMode.Bilinear => RL.TextureFilter.Bilinear,
            _ => RL.TextureFilter.Trilinear,
        });
        RL.Raylib.SetTextureWrap(t, tex.WrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        tex.Gpu = new TextureData { Version = tex.Version, Texture = t };
        LiveTextureOwners.Add(tex);
        return t;
    }

    public static RenderTargetData RenderTarget(RenderTexture rt)
    {
        if (rt.Gpu is RenderTargetData d && d.Width == rt.Width && d.Height == rt.Height) return d;
        if (rt.Gpu is RenderTargetData) ReleaseTexture(rt);
        var target = RL.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        var data = new RenderTargetData { Target = target, Width = rt.Width, Height = rt.Height };
        if (CopyAvailable)
        {
            uint id = RL.Rlgl.LoadTexture(null, rt.Width, rt.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            if (id != 0)
            {
                data.Shown = new RL.Texture2D { Id = id, Width = rt.Width, Height = rt.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                RL.Raylib.SetTextureFilter(data.Shown, RL.TextureFilter.Bilinear);
            }
        }
        rt.Gpu = data;
        LiveTextureOwners.Add(rt);
        return data;
    }

    /// <summary>Frees every GPU copy (the window is closing).</summary>
    public static void ReleaseAll()
    {
        foreach (var d in LiveMeshes.ToArray()) Release(d);
        foreach (var t in LiveTextureOwners.ToArray()) ReleaseTexture(t);
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static extern void GlCopyTexSubImage2D(uint target, int level, int xoffset, int yoffset, int x, int y, int width, int height);
    private static bool CopyAvailable = true;

    /// <summary>
    /// After a camera drew into the bound render target (call before leaving it): copies the picture to the texture
    /// that is shown when screen cameras draw this frame, else shows the target itself.
    /// </summary>
    internal static void FinishTarget(RenderTargetData d, bool withScreen)
    {
        d.UseShown = withScreen && d.Shown.Id != 0;
        if (!d.UseShown) return;
        RL.Rlgl.DrawRenderBatchActive();
        try
        {
            const uint Texture2DTarget = 0x0DE1;
            GlBindTexture(Texture2DTarget, d.Shown.Id);
            GlCopyTexSubImage2D(Texture2DTarget, 0, 0, 0, 0, 0, d.Width, d.Height);
            GlBindTexture(Texture2DTarget, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No copy here: the render target itself is shown from now on.
            CopyAvailable = false;
            RL.Raylib.UnloadTexture(d.Shown);
            d.Shown = default;
            d.UseShown = false;
        }
    }

    /// <summary>Clears only the depth buffer (cameras that draw over another camera's picture).</summary>
    public static void ClearDepth()
    {
        RL.Rlgl.DrawRenderBatchActive();
        try { GlClear(0x00000100); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
    }
}

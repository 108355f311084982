namespace Trakora.Engine.Rendering;

/// <summary>
/// Per-frame counters of the renderer, for benchmarks and the developer overlay. A draw call is one mesh draw
/// or one batch of quads/lines sharing a texture (raylib batches those into one GPU draw).
/// </summary>
public static class RenderStats
{
    private static uint _lastBatchTexture = uint.MaxValue;

    /// <summary>Frames ended so far.</summary>
    public static long Frame { get; private set; }
    /// <summary>Draw calls issued so far in the current frame.</summary>
    public static int DrawCalls { get; private set; }
    /// <summary>Draw calls of the last completed frame.</summary>
    public static int LastFrameDrawCalls { get; private set; }
    /// <summary>Triangles submitted in the current frame by mesh draws.</summary>
    public static long Triangles { get; private set; }
    /// <summary>Triangles of the last completed frame.</summary>
    public static long LastFrameTriangles { get; private set; }
    /// <summary>Main-thread milliseconds the 3D pass took in the last frame (CPU side; the GPU may finish later).</summary>
    public static double LastFrameRenderMs { get; internal set; }
    /// <summary>Meshes uploaded to the GPU so far (they upload lazily on first draw).</summary>
    public static int MeshUploads { get; internal set; }

    internal static void AddMeshDraw(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
        _lastBatchTexture = uint.MaxValue;
    }

    internal static void AddBatch(uint textureId)
    {
        if (textureId == _lastBatchTexture) return;
        _lastBatchTexture = textureId;
        DrawCalls++;
    }

    /// <summary>Draw calls a frame should stay under (software OpenGL is slow per draw); exceeding it is logged once.</summary>
    public static int DrawBudget { get; set; } = 300;
    private static bool _budgetWarned;

    /// <summary>Closes the frame's counters (the 3D pass does it at the start of the next frame).</summary>
    public static void EndFrame()
    {
        if (DrawCalls > DrawBudget && !_budgetWarned)
        {
            _budgetWarned = true;
            Log.Warning($"A frame issued {DrawCalls} draw calls (budget {DrawBudget}); merge static geometry with StaticBatcher.Combine.");
        }
        LastFrameDrawCalls = DrawCalls;
        LastFrameTriangles = Triangles;
        DrawCalls = 0;
        Triangles = 0;
        _lastBatchTexture = uint.MaxValue;
        Frame++;
    }
}

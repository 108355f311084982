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

    private static long _collect, _meshes, _batched;
    private static int _drawables;
    /// <summary>Last frame's 3D pass split (ms): visiting drawables, mesh draws, batched text/lines/particles; drawables registered.</summary>
    public static (double Collect, double Meshes, double Batched, int Drawables) LastFramePhases { get; private set; }

    internal static void AddPhases(long collect, long meshes, long batched, int drawables)
    {
        _collect += collect; _meshes += meshes; _batched += batched; _drawables = drawables;
    }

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

    /// <summary>One line for overlays and logs: draws, triangles, 3D pass time, uploads.</summary>
    public static string Summary => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"draws {LastFrameDrawCalls}, triangles {LastFrameTriangles}, 3D pass {LastFrameRenderMs:F2} ms, mesh uploads {MeshUploads}");

    /// <summary>With the environment variable TRAKORA_RENDER_STATS set (to a frame count, or any text for 300), the summary is logged every this many frames.</summary>
    public static int LogEveryFrames { get; set; } = int.TryParse(Environment.GetEnvironmentVariable("TRAKORA_RENDER_STATS"), out var n) && n > 1 ? n : 300;
    private static readonly bool LogStats = Environment.GetEnvironmentVariable("TRAKORA_RENDER_STATS") is { Length: > 0 };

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
        double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastFramePhases = (_collect * f, _meshes * f, _batched * f, _drawables);
        _collect = _meshes = _batched = 0;
        LastFrameDrawCalls = DrawCalls;
        if (LogStats && LogEveryFrames > 0 && Frame % LogEveryFrames == 0) Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Render: draws {DrawCalls}, triangles {Triangles}, 3D pass {LastFrameRenderMs:F2} ms (visit {LastFramePhases.Collect:F2} for {LastFramePhases.Drawables} drawables, meshes {LastFramePhases.Meshes:F2}, batched {LastFramePhases.Batched:F2}), mesh uploads {MeshUploads}"));
        LastFrameTriangles = Triangles;
        DrawCalls = 0;
        Triangles = 0;
        _lastBatchTexture = uint.MaxValue;
        Frame++;
    }
}

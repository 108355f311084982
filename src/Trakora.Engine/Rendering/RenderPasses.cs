namespace Trakora.Engine.Rendering;

/// <summary>What a render pass is given: the window's size in pixels.</summary>
public readonly record struct RenderContext(int Width, int Height);

/// <summary>A piece of the frame's drawing (3D world at 0, UI at 100, developer overlays at 200).</summary>
public interface IRenderPass
{
    int Order { get; }
    void Render(RenderContext ctx);
}

/// <summary>The passes the window host runs each frame, in order, between the start and the end of drawing.</summary>
public static class RenderPasses
{
    private static readonly List<IRenderPass> Passes = new();
    public static void Register(IRenderPass pass)
    {
        if (Passes.Contains(pass)) return;
        Passes.Add(pass);
        Passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }
    public static void Unregister(IRenderPass pass) => Passes.Remove(pass);
    public static IReadOnlyList<IRenderPass> All => Passes;
    public static void RenderAll(RenderContext ctx)
    {
        foreach (var p in Passes.ToArray())
        {
            try { p.Render(ctx); }
            catch (Exception e) { Log.Error($"Render pass {p.GetType().Name} failed: {e.Message}"); }
        }
    }
}

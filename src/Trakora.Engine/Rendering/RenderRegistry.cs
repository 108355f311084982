namespace Trakora.Engine.Rendering;

/// <summary>The enabled cameras, lights and drawables the render pass visits (kept by their OnEnable / OnDisable).</summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();
    public static readonly List<IDrawable> Drawables = new();
    private static bool _hooked;

    public static void Add<T>(List<T> list, T item)
    {
        Hook();
        if (!list.Contains(item)) list.Add(item);
    }
    public static void Remove<T>(List<T> list, T item) => list.Remove(item);

    private static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        EngineLoop.AddSystem(new ResetSystem());
        Renderer.EnsureRegistered();
    }

    private sealed class ResetSystem : IFrameSystem
    {
        public void Reset()
        {
            Cameras.Clear(); Lights.Clear(); Drawables.Clear();
            RenderSettings.Reset();
            QualitySettings.ResetLevel();
        }
    }
}

/// <summary>Something the 3D pass draws for a camera.</summary>
internal interface IDrawable
{
    SceneObject SceneObject { get; }
    bool IsActiveAndEnabled { get; }
    /// <summary>Queues what is to be drawn for this camera (after layer and visibility checks by the renderer).</summary>
    void Collect(RenderQueue queue, Camera camera);
}

namespace Trakora.Engine.Rendering;

/// <summary>The enabled cameras, lights and drawables the render pass visits (kept by their OnEnable / OnDisable).</summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();
    /// <summary>Drawables in no particular order (add and remove are O(1): chunks switch hundreds at once).</summary>
    public static readonly DrawableSet Drawables = new();
    private static bool _hooked;

    public static void Add<T>(List<T> list, T item)
    {
        Hook();
        if (!list.Contains(item)) list.Add(item);
    }
    public static void Remove<T>(List<T> list, T item) => list.Remove(item);

    public static void Add(IDrawable d) { Hook(); Drawables.Add(d); }
    public static void Remove(IDrawable d) => Drawables.Remove(d);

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

/// <summary>A set of drawables with O(1) add and remove (swap with the last), iterated like a list.</summary>
internal sealed class DrawableSet
{
    private readonly List<IDrawable> _items = new();
    private readonly Dictionary<IDrawable, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public void Add(IDrawable d)
    {
        if (_index.ContainsKey(d)) return;
        _index[d] = _items.Count;
        _items.Add(d);
    }
    public void Remove(IDrawable d)
    {
        if (!_index.Remove(d, out int i)) return;
        int last = _items.Count - 1;
        if (i != last) { var moved = _items[last]; _items[i] = moved; _index[moved] = i; }
        _items.RemoveAt(last);
    }
    public void Clear() { _items.Clear(); _index.Clear(); }
    public List<IDrawable>.Enumerator GetEnumerator() => _items.GetEnumerator();
    public IDrawable[] ToArray() => _items.ToArray();
}

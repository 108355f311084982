using Trakora.Engine;

namespace Trakora.Services.Bridge;

/// <summary>
/// The hand-over from vendor threads to the game: a listener that an SDK calls on one of its own threads posts its
/// whole reaction here, and the SDK root runs the posted reactions on the main thread once a frame, in posting
/// order. The lock is held only to add or to take the list, never while a reaction runs; a reaction posted while
/// the list runs waits for the next frame.
/// </summary>
public static class BVGameThreadQueue
{
    private static readonly object Gate = new();
    private static List<Action> _pending = new();
    private static List<Action> _running = new();
    private static volatile int _count;
    private static bool _draining;

    /// <summary>Adds a reaction; may be called from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
        {
            _pending.Add(action);
            _count = _pending.Count;
        }
    }

    /// <summary>Reactions waiting for the next drain.</summary>
    public static int Count => _count;

    /// <summary>Runs every reaction posted before this call, in order (main thread, once a frame).</summary>
    public static void Drain()
    {
        if (_count == 0 || _draining) return;
        List<Action> taken;
        lock (Gate)
        {
            taken = _pending;
            _pending = _running;
            _running = taken;
            _count = 0;
        }
        Exception? first = null;
        _draining = true;
        try
        {
            foreach (var a in taken)
            {
                try { a(); }
                catch (Exception e)
                {
                    Log.Error("****BVGameThreadQueue: a posted reaction failed: " + e);
                    first ??= e;
                }
            }
        }
        finally { taken.Clear(); _draining = false; }
        if (first is not null && Application.RethrowHookExceptions) throw new InvalidOperationException("A posted reaction failed.", first);
    }

    /// <summary>Drops everything pending (tests and a fresh start).</summary>
    public static void Clear()
    {
        lock (Gate) { _pending.Clear(); _count = 0; }
    }
}

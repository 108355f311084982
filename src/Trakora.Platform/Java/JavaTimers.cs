using Trakora.Engine;

namespace Trakora.Platform.Java;

/// <summary>
/// Timed work of the SDK stand-ins (a load that answers after a delay, a network that becomes ready), on the
/// engine's clock in real time, so a game that is all but stopped during a video still gets its callbacks and tests
/// step it exactly. At the start of each frame the due work runs on its Java thread, in due order, and the frame
/// waits for it: whatever it hands to the main thread is there for that frame's Update.
/// </summary>
public sealed class JavaTimers : IFrameSystem
{
    private static readonly JavaTimers System = new();
    private readonly List<Entry> _entries = new();
    private long _sequence;

    internal sealed class Entry
    {
        public double Due;
        public long Sequence;
        public JavaThread Thread = null!;
        public Action Action = null!;
        public bool Cancelled;
    }

    /// <summary>A scheduled piece of work that can be called off.</summary>
    public sealed class Handle
    {
        private readonly Entry _entry;
        internal Handle(Entry entry) { _entry = entry; }
        public void Cancel() { lock (System._entries) _entry.Cancelled = true; }
        public bool Cancelled { get { lock (System._entries) return _entry.Cancelled; } }
    }

    public int Order => -200;

    /// <summary>Runs <paramref name="action"/> on <paramref name="thread"/> once <paramref name="delaySeconds"/> of real time have passed.</summary>
    public static Handle After(double delaySeconds, JavaThread thread, Action action)
    {
        ArgumentNullException.ThrowIfNull(thread);
        ArgumentNullException.ThrowIfNull(action);
        EngineLoop.AddSystem(System);
        var e = new Entry { Due = Now + Math.Max(0, delaySeconds), Thread = thread, Action = action };
        lock (System._entries)
        {
            e.Sequence = ++System._sequence;
            System._entries.Add(e);
        }
        return new Handle(e);
    }

    /// <summary>Scheduled work not yet run (tests and diagnostics).</summary>
    public static int PendingCount { get { lock (System._entries) return System._entries.Count(e => !e.Cancelled); } }

    private static double Now => Time.RealtimeSinceStartup;

    public void EarlyUpdate()
    {
        List<Entry>? due = null;
        lock (_entries)
        {
            if (_entries.Count == 0) return;
            double now = Now;
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Cancelled) { _entries.RemoveAt(i); continue; }
                if (e.Due > now) continue;
                (due ??= new()).Add(e);
                _entries.RemoveAt(i);
            }
        }
        if (due is null) return;
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in due)
        {
            try { e.Thread.Run(e.Action); }
            catch (Exception ex) { JavaThreads.ReportUncaught(e.Thread.Name, ex.InnerException ?? ex); }
        }
    }

    public void Reset()
    {
        lock (_entries) _entries.Clear();
    }
}

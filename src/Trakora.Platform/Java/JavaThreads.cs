using System.Collections.Concurrent;
using Trakora.Engine;

namespace Trakora.Platform.Java;

/// <summary>
/// A simulated Java thread: one OS thread that runs the work handed to it strictly in order, like a Java thread
/// with a message loop. SDK stand-ins call their listeners here, so glue that does game work on a listener thread
/// instead of handing it to the main thread fails the way it would on a phone.
/// </summary>
public sealed class JavaThread
{
    private readonly BlockingCollection<WorkItem> _work = new();
    private readonly Thread _thread;
    private readonly object _idleGate = new();
    private int _pending;

    private sealed record WorkItem(Action Action, ManualResetEventSlim? Done, Exception?[]? Error);

    internal JavaThread(string name)
    {
        Name = name;
        _thread = new Thread(Loop) { IsBackground = true, Name = "java:" + name };
        _thread.Start();
    }

    /// <summary>The Java name of the thread ("main" is the Android UI thread).</summary>
    public string Name { get; }
    /// <summary>Whether the calling code runs on this thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;
    /// <summary>Work queued and not yet finished.</summary>
    public int PendingCount => Volatile.Read(ref _pending);
    /// <summary>The OS thread id (tests tell the threads apart by it).</summary>
    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Queues work on this thread and returns at once.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Interlocked.Increment(ref _pending);
        _work.Add(new WorkItem(action, null, null));
    }

    /// <summary>
    /// Runs work on this thread and waits until it has run (inline when called from this thread). An exception of
    /// the work is passed back to the caller.
    /// </summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsCurrent) { action(); return; }
        using var done = new ManualResetEventSlim(false);
        var error = new Exception?[1];
        Interlocked.Increment(ref _pending);
        _work.Add(new WorkItem(action, done, error));
        done.Wait();
        if (error[0] is { } e) throw new JavaException("java.lang.RuntimeException", e.Message, e);
    }

    /// <summary>Blocks until everything queued so far has run (tests; never called by the game).</summary>
    public void WaitIdle()
    {
        if (IsCurrent) return;
        lock (_idleGate)
            while (Volatile.Read(ref _pending) > 0) Monitor.Wait(_idleGate);
    }

    private void Loop()
    {
        foreach (var item in _work.GetConsumingEnumerable())
        {
            try { item.Action(); }
            catch (Exception e)
            {
                if (item.Error is not null) item.Error[0] = e;
                else JavaThreads.ReportUncaught(Name, e);
            }
            finally
            {
                item.Done?.Set();
                lock (_idleGate)
                {
                    Interlocked.Decrement(ref _pending);
                    Monitor.PulseAll(_idleGate);
                }
            }
        }
    }
}

/// <summary>The simulated Java threads by name; "main" is the Android UI thread (not the game's main thread).</summary>
public static class JavaThreads
{
    public const string AndroidUiThreadName = "main";
    private static readonly ConcurrentDictionary<string, JavaThread> Threads = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<string> Uncaught = new();

    /// <summary>The thread of that name, started on first use; threads live for the process.</summary>
    public static JavaThread Get(string name) => Threads.GetOrAdd(name, n => new JavaThread(n));

    /// <summary>The Android UI thread: where posted runnables and view work run, in posting order.</summary>
    public static JavaThread AndroidUi => Get(AndroidUiThreadName);

    /// <summary>Whether the calling code runs on any simulated Java thread.</summary>
    public static bool OnJavaThread => Threads.Values.Any(t => t.IsCurrent);

    /// <summary>The simulated Java thread the caller runs on, or null.</summary>
    public static JavaThread? Current => Threads.Values.FirstOrDefault(t => t.IsCurrent);

    /// <summary>Blocks until every Java thread has run what was queued (tests).</summary>
    public static void WaitIdle()
    {
        // Work may queue work on another thread: go round until every thread is idle at once.
        while (true)
        {
            foreach (var t in Threads.Values) t.WaitIdle();
            if (Threads.Values.All(t => t.PendingCount == 0)) return;
        }
    }

    /// <summary>Exceptions that escaped work posted to a Java thread (on a phone they would end the app).</summary>
    public static IReadOnlyCollection<string> UncaughtExceptions => Uncaught.ToArray();

    public static void ClearUncaught() { while (Uncaught.TryDequeue(out _)) { } }

    internal static void ReportUncaught(string thread, Exception e)
    {
        var text = $"Uncaught exception on Java thread '{thread}': {e.GetType().Name}: {e.Message}";
        Uncaught.Enqueue(text);
        Log.Error(text);
    }
}

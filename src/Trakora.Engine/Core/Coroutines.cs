/*
 * Runs coroutines and delayed calls by method name, both driven by the engine loop. A Coroutine
 * keeps a stack of nested enumerators; Step advances the top one until something has to be waited
 * for and stores that in Waiting. CoroutineScheduler resumes coroutines in three phases, each
 * picking those whose Waiting fits it. InvokeScheduler keeps its own list of entries timed by game
 * time and calls the due ones once per Run.
 */
using System.Collections;
using System.Reflection;

namespace Trakora.Engine;

/// <summary>Wait for the given scaled seconds.</summary>
public sealed class WaitForSeconds { public readonly float Seconds; public WaitForSeconds(float seconds) => Seconds = seconds; }
/// <summary>Wait for the given real seconds (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime { public readonly float Seconds; public WaitForSecondsRealtime(float seconds) => Seconds = seconds; }
/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame { }
/// <summary>Resume after the next fixed (physics) step.</summary>
public sealed class WaitForFixedUpdate { }
/// <summary>
/// The predicate is polled in each frame phase until it returns true, so it should be cheap and
/// free of side effects.
/// </summary>
public sealed class WaitUntil { public readonly Func<bool> Predicate; public WaitUntil(Func<bool> p) => Predicate = p; }
public sealed class WaitWhile { public readonly Func<bool> Predicate; public WaitWhile(Func<bool> p) => Predicate = p; }
/// <summary>Yield this to end a coroutine and hand a value back to the one waiting on it.</summary>
public sealed class CoroutineResult { public readonly object? Value; public CoroutineResult(object? value) => Value = value; }

/// <summary>Something that finishes later: scene loads, bundle loads, web requests.</summary>
public interface IAwaitable { bool IsDone { get; } }

/// <summary>A running coroutine; yield it from another coroutine to wait for it.</summary>
public sealed class Coroutine : IAwaitable
{
    internal readonly Behaviour Owner;
    private readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    /// <summary>
    /// On the scaled game clock for WaitForSeconds, but on the real clock for
    /// WaitForSecondsRealtime.
    /// </summary>
    internal double ResumeAt;
    internal bool Running = true;
    public bool IsDone => !Running;
    /// <summary>The value handed back with <see cref="CoroutineResult"/>, or null.</summary>
    public object? Result { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; _stack.Push(routine); }

    /// <summary>
    /// Ends the coroutine without touching the owner's list; Stop does both. The scheduler drops it
    /// later, in the sweep at the end of Resume.
    /// </summary>
    internal void Finish() { Running = false; _stack.Clear(); Waiting = null; }
    internal void Stop()
    {
        if (!Running) return;
        Finish();
        Owner.Coroutines.Remove(this);
    }

    /// <summary>Runs until the next yield. Returns false when finished.</summary>
    internal void Step()
    {
        Waiting = null;
        while (Running)
        {
            if (_stack.Count == 0) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                if (Application.RethrowHookExceptions) throw;
                Log.Error($"Coroutine of {Owner.GetType().Name} on '{Owner.Name}' failed: {e}");
                Stop();
                return;
            }
            // The routine may have stopped itself during MoveNext, for example through
            // StopAllCoroutines. Finish has then emptied the stack, and the Pop below would throw.
            if (!Running) return;
            if (!moved)
            {
                // A finished nested routine returns to its parent within the same step, so nesting
                // alone costs no frame.
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case CoroutineResult r:
                    // Popping ends the routine at this yield; code after it does not run. If a
                    // child yields a CoroutineResult of 5, the parent continues in the same step
                    // and finds 5 in LastNestedResult. From the outermost routine the value goes
                    // to Result.
                    _stack.Pop();
                    if (_stack.Count == 0) { Result = r.Value; Stop(); return; }
                    // A nested routine handed back a value: the parent reads it from LastNestedResult.
                    LastNestedResult = r.Value;
                    continue;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // At game time 10.0 a wait of 0.5 gives 10.5, and the first frame phase at or
                    // past that resumes it.
                    ResumeAt = Time.GameTimeD + w.Seconds; Waiting = w; return;
                case WaitForSecondsRealtime wr:
                    ResumeAt = Time.Clock.Now + wr.Seconds; Waiting = wr; return;
                default:
                    // Covers null, conditions, awaitables and the phase markers; ReadyInFramePhase
                    // sorts them out.
                    Waiting = y; return;
            }
        }
    }

    /// <summary>The value that the last nested routine handed back with <see cref="CoroutineResult"/>.</summary>
    public object? LastNestedResult { get; private set; }

    internal bool ReadyInFramePhase()
    {
        switch (Waiting)
        {
            case null: return true;
            // The small tolerance keeps rounding in the summed frame times from delaying the wait
            // by a frame.
            case WaitForSeconds: return Time.GameTimeD >= ResumeAt - 1e-9;
            case WaitForSecondsRealtime: return Time.Clock.Now >= ResumeAt - 1e-9;
            case WaitUntil u: return u.Predicate();
            case WaitWhile w: return !w.Predicate();
            case IAwaitable a: return a.IsDone;
            // These belong to RunEndOfFrame and RunFixedPhase; falling through to the default
            // would resume them too early.
            case WaitForEndOfFrame: case WaitForFixedUpdate: return false;
            // An unknown yielded object waits for the next frame phase, just like null.
            default: return true;
        }
    }
}

internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _all = new();

    public void Clear() => _all.Clear();
    /// <summary>
    /// Stopped coroutines stay in the list until the next sweep, so they are filtered out here.
    /// </summary>
    public int Count => _all.Count(c => c.Running);

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Registered before the first step because that step may already finish the coroutine, and
        // Stop must find it in the owner's list to remove it.
        owner.Coroutines.Add(c);
        _all.Add(c);
        c.Step();
        return c;
    }

    private void Resume(Func<Coroutine, bool> ready)
    {
        // Coroutines started during the pass are appended past n and wait for a later pass.
        // Stopped ones are removed only after the loop, so the indices hold.
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (!c.Running) continue;
            if (ready(c)) c.Step();
        }
        _all.RemoveAll(c => !c.Running);
    }

    /// <summary>After Update: next-frame, timed, conditional and awaited waits.</summary>
    public void RunFramePhase() => Resume(c => c.ReadyInFramePhase());
    public void RunFixedPhase() => Resume(c => c.Waiting is WaitForFixedUpdate);
    public void RunEndOfFrame() => Resume(c => c.Waiting is WaitForEndOfFrame);
}

/// <summary>Delayed and repeating calls by method name.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public required MethodInfo Info;
        /// <summary>
        /// Game time of the next call; Rate is the interval in seconds, and zero or less means a
        /// single call.
        /// </summary>
        public double At;
        public float Rate;
        public bool Cancelled;
    }
    private readonly List<Entry> _entries = new();

    public void Clear() => _entries.Clear();

    public void Add(Behaviour target, string method, float delay, float rate)
    {
        // Looked up when the call is scheduled, so a wrong name is logged at once and nothing is
        // queued.
        var mi = Find(target.GetType(), method);
        if (mi is null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        // A negative delay counts as zero.
        _entries.Add(new Entry { Target = target, Method = method, Info = mi, At = Time.GameTimeD + Math.Max(0, delay), Rate = rate });
    }

    private static MethodInfo? Find(Type t, string name)
    {
        // Searches from the most derived type upwards, which also finds private methods of base
        // classes. Only a method without parameters matches.
        for (var ty = t; ty is not null; ty = ty.BaseType)
        {
            var mi = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi is not null) return mi;
        }
        return null;
    }

    public void Cancel(Behaviour target, string? method)
    {
        // The flag matters as well as the removal: Run works on its own list of due entries and
        // skips those that an earlier callback cancelled.
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(Behaviour target, string? method)
        => _entries.Any(e => !e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method));

    public void Run()
    {
        var now = Time.GameTimeD;
        // Copied to a list so callbacks may add or cancel calls meanwhile. Earlier times run
        // first, and equal times keep the order in which they were added.
        var due = _entries.Where(e => !e.Cancelled && e.At <= now + 1e-9).OrderBy(e => e.At).ToList();
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Target.Destroyed) { e.Cancelled = true; continue; }
            // Updated before the call, so the method can cancel its own repetition or schedule
            // itself anew. The next time counts from the planned one, not from now: due at 2.0
            // with rate 0.5 and run at 2.1, it is next due at 2.5. An entry fires at most once per
            // Run, so a backlog is worked off over several frames.
            if (e.Rate > 0) e.At += e.Rate; else e.Cancelled = true;
            // The time has already moved on, so skipped repeats are not made up later. A single
            // call still runs on an inactive object.
            if (!e.Target.SceneObject.ActiveInHierarchy && e.Rate > 0) continue; // repeating calls pause while inactive
            Runtime.Safe(e.Target, e.Method, () => e.Info.Invoke(e.Target, null));
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}

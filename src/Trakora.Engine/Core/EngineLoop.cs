namespace Trakora.Engine;

/// <summary>A per-frame engine service (physics, tweens, audio ...) that the loop drives at fixed points.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;
    /// <summary>After the FixedUpdate hooks of one fixed step (physics steps and reports contacts here).</summary>
    void FixedStep() { }
    /// <summary>Before the Update hooks (input-driven systems).</summary>
    void EarlyUpdate() { }
    /// <summary>After LateUpdate (tweens, audio).</summary>
    void LateFrame() { }
    /// <summary>After the frame was drawn, before destroyed objects go.</summary>
    void EndOfFrame() { }
    /// <summary>The world is being reset (tests).</summary>
    void Reset() { }
}

/// <summary>
/// The frame: fixed steps (accumulator, at most 8), physics callbacks, Update, coroutines, delayed calls,
/// LateUpdate, systems, [render by the host], end-of-frame waits, destroy queue, queued scene loads.
/// </summary>
public static class EngineLoop
{
    private static readonly List<IFrameSystem> Systems = new();
    private static double _accumulator;
    private static double _lastReal = double.NaN;
    private static readonly Queue<Action> MainThreadQueue = new();
    private static readonly object QueueGate = new();

    public static void AddSystem(IFrameSystem s)
    {
        if (Systems.Contains(s)) return;
        Systems.Add(s);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }
    public static void RemoveSystem(IFrameSystem s) => Systems.Remove(s);
    public static T? GetSystem<T>() where T : class, IFrameSystem => Systems.OfType<T>().FirstOrDefault();

    /// <summary>Runs an action on the main thread at the start of the next frame (from any thread).</summary>
    public static void RunOnMainThread(Action a)
    {
        lock (QueueGate)
        {
            MainThreadQueue.Enqueue(a);
            Monitor.PulseAll(QueueGate);
        }
    }

    // Work started on worker threads whose result is not handed to the main thread yet. A reset starts a new
    // generation: a job of a world that is gone neither counts nor hands anything to the next one.
    private static int _workerJobs;
    private static int _workerGeneration;

    /// <summary>A job on a worker thread that owes the main thread its result (<see cref="BeginWorkerJob"/>).</summary>
    public readonly record struct WorkerJob(int Generation);

    /// <summary>Counts a job that a worker thread starts and ends with <see cref="EndWorkerJob"/>.</summary>
    public static WorkerJob BeginWorkerJob()
    {
        lock (QueueGate)
        {
            _workerJobs++;
            return new WorkerJob(_workerGeneration);
        }
    }

    /// <summary>Ends a worker job: <paramref name="onMainThread"/> runs at the start of the next frame (from any thread).</summary>
    public static void EndWorkerJob(WorkerJob job, Action onMainThread)
    {
        lock (QueueGate)
        {
            if (job.Generation != _workerGeneration) return;
            MainThreadQueue.Enqueue(onMainThread);
            _workerJobs--;
            Monitor.PulseAll(QueueGate);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread; then <paramref name="done"/> runs on the main thread at the
    /// start of a frame, with the exception the work threw (null when it finished).
    /// </summary>
    public static void RunOnWorker(Action work, Action<Exception?> done)
    {
        var job = BeginWorkerJob();
        Task.Run(() =>
        {
            Exception? error = null;
            try { work(); }
            catch (Exception e) { error = e; }
            EndWorkerJob(job, () => done(error));
        });
    }

    /// <summary>Worker jobs under way that have not handed their result to the main thread yet.</summary>
    public static int PendingWorkerJobs { get { lock (QueueGate) return _workerJobs; } }

    /// <summary>
    /// Blocks while worker jobs are under way and nothing waits for the main thread, until one hands its result
    /// over: true then, or at once when none is under way; false when <paramref name="limit"/> passed first.
    /// Stepped hosts call it before a frame so that their clock never runs ahead of the workers.
    /// </summary>
    public static bool WaitForWorkers(TimeSpan limit)
    {
        long deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (QueueGate)
        {
            while (MainThreadQueue.Count == 0 && _workerJobs > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(QueueGate, (int)Math.Min(left, int.MaxValue))) return false;
            }
            return true;
        }
    }

    /// <summary>Clears every object, scene, system state and time (tests and a fresh start).</summary>
    public static void ResetWorld()
    {
        Runtime.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Input.Reset();
        Application.Reset();
        foreach (var s in Systems.ToArray()) s.Reset();
        Audio.AudioListener.ResetStatics();   // the global pause and volume, also before any sound was made
        Time.Reset();
        _accumulator = 0; _lastReal = Time.Clock.Now;
        lock (QueueGate)
        {
            MainThreadQueue.Clear();
            _workerJobs = 0;
            _workerGeneration++;
        }
        Application.IsPlaying = true;
    }

    /// <summary>The first half of a frame: everything up to and including the systems' late work.</summary>
    public static void BeginFrame()
    {
        double now = Time.Clock.Now;
        double real = double.IsNaN(_lastReal) ? 0 : now - _lastReal;
        _lastReal = now;
        float unscaled = (float)Math.Min(Math.Max(real, 0), Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.FrameDelta = unscaled * Time.TimeScale;
        Time.GameTimeD += Time.FrameDelta;
        Time.FrameCount++;

        Action[] queued;
        lock (QueueGate) { queued = MainThreadQueue.ToArray(); MainThreadQueue.Clear(); }
        foreach (var a in queued)
        {
            try { a(); } catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"Main-thread action failed: {e}"); }
        }

        SceneManager.TickAsync();
        Runtime.RunPendingStarts();

        // Fixed steps.
        _accumulator += Time.FrameDelta;
        int steps = 0;
        double fixedDt = Time.FixedDeltaTime;
        while (_accumulator >= fixedDt - 1e-9 && steps < Time.MaxFixedStepsPerFrame)
        {
            _accumulator -= fixedDt;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTimeD += fixedDt;
            try
            {
                Runtime.FixedList.Run(b => b.FixedUpdate(), "FixedUpdate");
                foreach (var s in Systems.ToArray()) s.FixedStep();
                Runtime.Coroutines.RunFixedPhase();
            }
            finally { Time.InFixedStep = false; }
            Runtime.RunPendingStarts();
        }
        if (steps == Time.MaxFixedStepsPerFrame && _accumulator > fixedDt) _accumulator = 0;

        foreach (var s in Systems.ToArray()) s.EarlyUpdate();
        Runtime.RunPendingStarts();
        Runtime.UpdateList.Run(b => b.Update(), "Update");
        Runtime.Coroutines.RunFramePhase();
        Runtime.Invokes.Run();
        Runtime.LateList.Run(b => b.LateUpdate(), "LateUpdate");
        foreach (var s in Systems.ToArray()) s.LateFrame();
    }

    /// <summary>The second half of a frame, after drawing.</summary>
    public static void EndFrame()
    {
        Runtime.Coroutines.RunEndOfFrame();
        foreach (var s in Systems.ToArray()) s.EndOfFrame();
        Runtime.FlushDestroyQueue();
        SceneManager.ApplyPending();
    }

    /// <summary>A whole frame with nothing drawn (headless hosts and tests).</summary>
    public static void Frame() { BeginFrame(); EndFrame(); }

    /// <summary>Lets the application quit: quit callbacks, then every object goes.</summary>
    public static void Shutdown()
    {
        Application.RaiseQuitting();
        Application.IsPlaying = false;
    }

    /// <summary>Number of live scene objects (diagnostics).</summary>
    public static int ObjectCount => Runtime.LiveObjectCount;
    public static int UpdateBehaviourCount => Runtime.UpdateList.Count;
}

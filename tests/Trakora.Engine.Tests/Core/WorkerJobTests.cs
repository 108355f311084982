using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Core;

[Collection("Engine")]
public class WorkerJobTests
{
    /// <summary>A game-side wait with a limit in stepped game time, like a chunk's wait for its environment.</summary>
    private sealed class TimedWait : Behaviour
    {
        public bool Done, GaveUp;
        protected internal override void Update() { if (!Done && Time.time > 0.5f) GaveUp = true; }
    }

    [Fact]
    public void AHostWaitingWithWorkersNeverLetsTheSteppedClockRunAheadOfASlowWorker()
    {
        using var h = EngineTestHost.Start();
        var wait = new SceneObject("wait").AddComponent<TimedWait>();
        var gate = new ManualResetEventSlim();
        Exception? seen = new InvalidOperationException("not yet");
        // A worker held up (a busy machine) for longer than the game-side limit would last at full frame rate.
        EngineLoop.RunOnWorker(() => { gate.Wait(); throw new IOException("disk"); }, e => { seen = e; wait.Done = true; });
        Assert.Equal(1, EngineLoop.PendingWorkerJobs);
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(150); gate.Set(); });
        Assert.True(h.UntilWithWorkers(() => wait.Done, out int frames));
        Assert.False(wait.GaveUp);
        Assert.Equal(1, frames);                 // the result ran at the start of the first frame after the worker
        Assert.IsType<IOException>(seen);        // the worker's failure reaches the main thread
        Assert.Equal(0, EngineLoop.PendingWorkerJobs);
    }

    [Fact]
    public void AWorkerThatNeverAnswersEndsTheWaitAtItsLimitAndAResetForgetsIt()
    {
        using var h = EngineTestHost.Start();
        var never = new ManualResetEventSlim();
        EngineLoop.RunOnWorker(never.Wait, _ => { });
        Assert.False(h.UntilWithWorkers(() => false, out _, workerLimit: TimeSpan.FromMilliseconds(50)));
        EngineLoop.ResetWorld();
        Assert.Equal(0, EngineLoop.PendingWorkerJobs);
        never.Set();                              // its late answer belongs to a world that is gone
        Assert.True(h.UntilWithWorkers(() => true));
    }
}

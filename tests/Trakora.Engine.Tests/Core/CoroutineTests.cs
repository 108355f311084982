/*
 * Tests the coroutines and the delayed calls by name that a Behaviour runs, each in its own
 * EngineTestHost. Most tests start Wait on a Host component, move time forward in frames or
 * seconds, and then read Log to see what resumed and in which order. Tick does the same for Invoke
 * and InvokeRepeating through Calls. The frame lengths passed in are real time, which
 * Time.TimeScale turns into game time.
 */
using System.Collections;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Core;

[Collection("Engine")]
public class CoroutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int Calls;
        public void Tick() { Calls++; Log.Add("Tick@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)); }
    }

    /// <summary>
    /// Logs the name only once the yielded object lets the coroutine go on, so an empty log means
    /// it is still waiting or was stopped.
    /// </summary>
    private static IEnumerator Wait(object wait, List<string> log, string name)
    {
        yield return wait;
        log.Add(name);
    }

    /// <summary>
    /// Scaled waits need 0.5 / (0.1 x scale) frames: 5 at scale 1 and 10 at 0.5. At scale 0 they
    /// never resume, written as -1, while real-time and one-frame waits carry on.
    /// </summary>
    public static TheoryData<string, float, int> WaitCases => new()
    {
        // wait kind, time scale, frames of 0.1 s until it resumes
        { "seconds", 1f, 5 },
        { "seconds", 0.5f, 10 },
        { "seconds", 0f, -1 },
        { "realtime", 0f, 5 },
        { "realtime", 0.5f, 5 },
        { "frame", 0f, 1 },
    };

    [Theory, MemberData(nameof(WaitCases))]
    public void WaitsHonourTheTimeScale(string kind, float scale, int framesToResume)
    {
        using var h = EngineTestHost.Start();
        var host = new SceneObject("h").AddComponent<Host>();
        Time.TimeScale = scale;
        object wait = kind switch { "seconds" => new WaitForSeconds(0.5f), "realtime" => new WaitForSecondsRealtime(0.5f), _ => null! };
        host.StartCoroutine(Wait(wait, host.Log, "done"));
        int frames = 0;
        // The limit of 30 frames ends the loop in the case that never resumes.
        while (host.Log.Count == 0 && frames < 30) { h.Frame(0.1); frames++; }
        Assert.Equal(framesToResume, host.Log.Count == 0 ? -1 : frames);
    }

    [Fact]
    public void EndOfFrameFixedAndConditionWaits()
    {
        using var h = EngineTestHost.Start();
        var host = new SceneObject("h").AddComponent<Host>();
        bool flag = false;
        host.StartCoroutine(Wait(new WaitForEndOfFrame(), host.Log, "eof"));
        host.StartCoroutine(Wait(new WaitForFixedUpdate(), host.Log, "fixed"));
        host.StartCoroutine(Wait(new WaitUntil(() => flag), host.Log, "until"));
        host.StartCoroutine(Wait(new WaitWhile(() => !flag), host.Log, "while"));
        // 0.02 s is exactly one fixed step, so "fixed" comes before "eof" although it was started
        // second. The later frame of 0.001 s is too short for another step.
        h.Frame(0.02);
        Assert.Equal(new[] { "fixed", "eof" }, host.Log);
        flag = true;
        h.Frame(0.001);
        Assert.Equal(new[] { "fixed", "eof", "until", "while" }, host.Log);
    }

    private static IEnumerator Inner(int v)
    {
        yield return null;
        yield return new CoroutineResult(v * 2);
    }
    /// <summary>
    /// Waits first on a bare enumerator and then on a started coroutine. Only the second gives a
    /// handle whose Result can be read, here 5 x 2 = 10.
    /// </summary>
    private static IEnumerator Outer(Host host, List<object?> got)
    {
        yield return Inner(3);
        var c = host.StartCoroutine(Inner(5));
        yield return c;
        got.Add(c.Result);
    }

    [Fact]
    public void NestedCoroutinesWaitForEachOtherAndHandBackValues()
    {
        using var h = EngineTestHost.Start();
        var host = new SceneObject("h").AddComponent<Host>();
        var got = new List<object?>();
        var outer = host.StartCoroutine(Outer(host, got));
        h.Frames(5);
        Assert.Equal(new object?[] { 10 }, got);
        Assert.True(outer.IsDone);
    }

    /// <summary>
    /// Deactivating the object ends its coroutines for good: after reactivation the 1 s wait
    /// doesn't pick up again, even in 2 s. StopCoroutine does the same for a single one.
    /// </summary>
    [Fact]
    public void CoroutinesStopWithTheirOwner()
    {
        using var h = EngineTestHost.Start();
        var host = new SceneObject("h").AddComponent<Host>();
        host.StartCoroutine(Wait(new WaitForSeconds(1), host.Log, "a"));
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        h.Seconds(2);
        Assert.Empty(host.Log);
        var c = host.StartCoroutine(Wait(new WaitForSeconds(1), host.Log, "b"));
        host.StopCoroutine(c);
        h.Seconds(2);
        Assert.Empty(host.Log);
    }

    /// <summary>
    /// Checks at 0.95 s and 1.05 s bracket the 1 s delay. The delays count game time, so with the
    /// scale at 0 a call due in 0.1 s is still pending after a real second.
    /// </summary>
    [Fact]
    public void DelayedAndRepeatingCallsByNameCanBeCancelled()
    {
        using var h = EngineTestHost.Start();
        var host = new SceneObject("h").AddComponent<Host>();
        host.Invoke(nameof(Host.Tick), 1f);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));
        h.Seconds(0.95);
        Assert.Equal(0, host.Calls);
        h.Seconds(0.1);
        Assert.Equal(1, host.Calls);
        host.InvokeRepeating(nameof(Host.Tick), 0.5f, 0.25f);
        h.Seconds(1.0);
        Assert.Equal(1 + 3, host.Calls); // at 0.5, 0.75, 1.0
        host.CancelInvoke(nameof(Host.Tick));
        h.Seconds(1.0);
        Assert.Equal(4, host.Calls);
        Assert.False(host.IsInvoking());
        Time.TimeScale = 0;
        host.Invoke(nameof(Host.Tick), 0.1f);
        h.Seconds(1);
        Assert.Equal(4, host.Calls);
    }

    [Fact]
    public void PendingDelayedCallsDieWithTheirObject()
    {
        using var h = EngineTestHost.Start();
        var host = new SceneObject("h").AddComponent<Host>();
        host.Invoke(nameof(Host.Tick), 1f);
        EngineObject.Destroy(host.SceneObject);
        h.Seconds(2);
        Assert.Equal(0, host.Calls);
    }
}

/*
 * Drives scene loading, object copying and code-built templates through a stepped test host and
 * checks what is alive afterwards and in which order lifecycle callbacks ran. Scene tests register
 * three small scenes, request a load, then step frames so that it takes effect. The Named
 * behaviours those scenes create append to one static list, which the tests compare or clear.
 * Because that list outlives a test, every test that creates Named objects empties it at its end.
 */
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Core;

[Collection("Engine")]
public class SceneTests
{
    /// <summary>
    /// Static because the behaviours are created through AddComponent and have no reference to the
    /// test instance; entries left behind would show up in the next test's comparison.
    /// </summary>
    private static readonly List<string> Order = new();

    private sealed class Named : Behaviour
    {
        public string Id = "";
        protected internal override void Awake() => Order.Add("Awake " + Name);
        protected internal override void Start() => Order.Add("Start " + Name);
        protected internal override void OnDestroy() => Order.Add("Destroy " + Name);
    }

    /// <summary>
    /// Call after the host has started and before any load. The numbers are the indices that
    /// LoadScene(int) accepts, so LoadScene(1) means "B".
    /// </summary>
    private static void RegisterScenes()
    {
        SceneManager.ClearRegistry();
        // Two objects are needed here: with one, "Awake, Start" would look the same whether or not
        // all Awakes come before the first Start.
        SceneManager.Register("A", 0, _ => { new SceneObject("a1").AddComponent<Named>(); new SceneObject("a2").AddComponent<Named>(); });
        SceneManager.Register("B", 1, _ => new SceneObject("b1").AddComponent<Named>());
        SceneManager.Register("Overlay", 2, _ => new SceneObject("o1").AddComponent<Named>());
    }

    [Fact]
    public void SingleLoadReplacesScenesAndEveryAwakeRunsBeforeAnyStart()
    {
        using var h = EngineTestHost.Start();
        RegisterScenes();
        SceneManager.LoadScene("A");
        h.Frame();
        h.Frame();
        Assert.Equal(new[] { "Awake a1", "Awake a2", "Start a1", "Start a2" }, Order);
        Order.Clear();
        // Expected order for the switch: both objects of "A" are destroyed before "b1" wakes, so
        // the new scene never overlaps the old one.
        SceneManager.LoadScene(1);
        h.Frames(2);
        Assert.Equal(new[] { "Destroy a1", "Destroy a2", "Awake b1", "Start b1" }, Order);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Order.Clear();
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndKeptObjectsSurvive()
    {
        using var h = EngineTestHost.Start();
        RegisterScenes();
        SceneManager.LoadScene("A");
        h.Frame();
        var keep = new SceneObject("keeper");
        // Moves the object to KeptScene, which is why the later single load of "B" removes "a1"
        // and "o1" but leaves this one alive.
        EngineObject.DontDestroyOnLoad(keep);
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        h.Frame();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("o1"));
        Assert.NotNull(SceneObject.Find("a1"));
        SceneManager.LoadScene("B");
        h.Frame();
        Assert.Null(SceneObject.Find("o1"));
        Assert.Null(SceneObject.Find("a1"));
        Assert.True(keep.IsAlive);
        Assert.Same(SceneManager.KeptScene, keep.Scene);
        Order.Clear();
    }

    [Fact]
    public void AsyncLoadReportsProgressThenCompletes()
    {
        using var h = EngineTestHost.Start();
        RegisterScenes();
        SceneManager.AsyncLoadFrames = 10;
        var op = SceneManager.LoadSceneAsync("B");
        var seen = new List<float>();
        bool completed = false;
        // Subscribed before the first frame is stepped, so the completion cannot be missed.
        op.Completed += _ => completed = true;
        // The cap of 100 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop. Progress is sampled after each frame, so the last sample is the
        // finished value.
        while (!op.IsDone && seen.Count < 100) { h.Frame(); seen.Add(op.Progress); }
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 10);
        // Comparing the samples with their sorted copy proves that progress never goes backwards;
        // equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.NotNull(SceneObject.Find("b1"));
        Order.Clear();
    }

    [Fact]
    public void UnknownSceneIsReportedAndNothingChanges()
    {
        using var h = EngineTestHost.Start();
        RegisterScenes();
        SceneManager.LoadScene("A");
        h.Frame();
        // Capture has to begin before the load request, or an error logged by the request itself
        // would be missed.
        using var log = Log.Capture();
        SceneManager.LoadScene("Nope");
        h.Frame();
        Assert.True(log.Contains("Nope", LogLevel.Error));
        Assert.NotNull(SceneObject.Find("a1"));
        Order.Clear();
    }

    /// <summary>
    /// Covers three kinds of field that a copy treats differently: an object reference, a list of
    /// references and a plain value.
    /// </summary>
    private sealed class Holder : Behaviour { public SceneObject? Other; public List<Transform> List = new(); public int Value; }

    [Fact]
    public void InstantiateCopiesATreeAndRemapsInnerReferences()
    {
        using var h = EngineTestHost.Start();
        var src = new SceneObject("src");
        var child = new SceneObject("child");
        child.Transform.SetParent(src.Transform);
        child.Transform.LocalPosition = new(1, 2, 3);
        var outside = new SceneObject("outside");
        var holder = src.AddComponent<Holder>();
        holder.Other = child; holder.Value = 7; holder.List.Add(child.Transform); holder.List.Add(outside.Transform);
        // The child keeps its local (1, 2, 3) under a copy placed at (10, 0, 0) without rotation,
        // hence the world position (11, 2, 3) checked at the end.
        var copy = EngineObject.Instantiate(src, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, ch);
        Assert.Equal(7, ch.Value);
        // References into the copied tree must point at the copy's own child, while the reference
        // to "outside" stays on the same object.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, ch.Other);
        Assert.Same(copy.Transform.GetChild(0), ch.List[0]);
        Assert.Same(outside.Transform, ch.List[1]);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), copy.Transform.GetChild(0).Position);
    }

    [Fact]
    public void CodeTemplatesAreBuiltAfreshAndNeverRunAsTemplates()
    {
        using var h = EngineTestHost.Start();
        Resources.ClearRegistry();
        int built = 0;
        // The counter shows when the factory runs: once for Load and once for each of the two
        // Instantiate calls, three in all.
        Resources.Register("Test/Thing", () => { built++; var o = new SceneObject("thing"); o.AddComponent<Named>(); return o; });
        Order.Clear();
        var tpl = Resources.Load("Test/Thing")!;
        // An inactive template runs no Awake and is not returned by Find, so loading one has no
        // visible effect on the scene.
        Assert.False(tpl.ActiveInHierarchy);
        Assert.Empty(Order);
        Assert.Null(SceneObject.Find("thing"));
        var a = EngineObject.Instantiate(tpl);
        var b = EngineObject.Instantiate(tpl);
        Assert.NotSame(a, b);
        Assert.Equal(3, built);
        Assert.Equal(new[] { "Awake thing", "Awake thing" }, Order);
        Assert.Null(Resources.Load("Test/Missing"));
        Order.Clear();
    }
}

/*
 * Tests when the engine calls the hooks of a Behaviour, how destroying and deactivating work, and
 * how objects and components are found. Probe writes each hook it receives to the static list
 * Calls, and a test clears that list, acts, runs frames on its EngineTestHost and compares the
 * entries in order. The list is shared by all tests here, so they must not run in parallel; xUnit
 * runs the classes of one collection one after another.
 */
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>
    /// Outlives the single test, so each test that reads it clears it first.
    /// </summary>
    internal static readonly List<string> Calls = new();

    internal class Probe : Behaviour
    {
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Id is set after AddComponent, so on an active object Awake and OnEnable are logged without a
    /// name. Deactivating has to come before adding the component, because it holds those hooks
    /// back until activation.
    /// </summary>
    private static Probe Make(string id, SceneObject? on = null, bool active = true)
    {
        var o = on ?? new SceneObject(id);
        if (!active) o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Id = id;
        return p;
    }

    [Fact]
    public void NewActiveObjectWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        using var h = EngineTestHost.Start();
        Calls.Clear();
        var p = new SceneObject("a").AddComponent<Probe>();
        // Awake and OnEnable ran during AddComponent, before Id was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Calls);
        p.Id = "a"; Calls.Clear();
        // 0.02 s is one fixed step, so each hook of the frame shows up exactly once.
        h.Frame(0.02);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Calls);
    }

    /// <summary>
    /// OnDisable belongs to leaving the active state and OnDestroy to the end of the object. An
    /// object that is already inactive therefore gets only OnDestroy, and a child gets the same
    /// hooks as if it had been destroyed itself.
    /// </summary>
    public static TheoryData<string, string[]> DestroyCases => new()
    {
        { "destroy object", new[] { "x.OnDisable", "x.OnDestroy" } },
        { "destroy component", new[] { "x.OnDisable", "x.OnDestroy" } },
        { "deactivate", new[] { "x.OnDisable" } },
        { "disable component", new[] { "x.OnDisable" } },
        { "destroy inactive", new[] { "x.OnDestroy" } },
        { "destroy parent", new[] { "x.OnDisable", "x.OnDestroy" } },
    };

    [Theory, MemberData(nameof(DestroyCases))]
    public void EndingAnObjectCallsTheRightHooks(string how, string[] expected)
    {
        using var h = EngineTestHost.Start();
        var parent = new SceneObject("parent");
        var child = new SceneObject("x");
        child.Transform.SetParent(parent.Transform);
        var p = Make("x", child);
        // This frame gets Start out of the way, so it can't appear among the recorded hooks.
        h.Frame();
        Calls.Clear();
        switch (how)
        {
            case "destroy object": EngineObject.Destroy(child); break;
            case "destroy component": EngineObject.Destroy(p); break;
            case "deactivate": child.SetActive(false); break;
            case "disable component": p.Enabled = false; break;
            // Deactivating logs OnDisable, so the list is cleared again to leave only what Destroy
            // causes.
            case "destroy inactive": child.SetActive(false); Calls.Clear(); EngineObject.Destroy(child); break;
            case "destroy parent": EngineObject.Destroy(parent); break;
        }
        h.Frame();
        // The suffix matches Update, FixedUpdate and LateUpdate alike. They are dropped because a
        // destroyed object may still be updated in its last frame.
        Assert.Equal(expected, Calls.Where(c => !c.EndsWith("Update")).ToArray());
    }

    /// <summary>
    /// The == operator and the bool conversion follow the engine object's life and not the C#
    /// reference: o is still set after the frame but compares equal to null.
    /// </summary>
    [Fact]
    public void DeferredDestroyKeepsTheObjectUntilTheEndOfTheFrameAndThenEqualsNull()
    {
        using var h = EngineTestHost.Start();
        var o = new SceneObject("gone");
        EngineObject.Destroy(o);
        Assert.True(o != null);
        Assert.True(o.IsAlive);
        h.Frame();
        Assert.True(o == null);
        Assert.False(o);
        Assert.Null(SceneObject.Find("gone"));
    }

    /// <summary>
    /// No frame is run, so both closing hooks must have come from within the call itself.
    /// </summary>
    [Fact]
    public void DestroyImmediateEndsAtOnce()
    {
        using var h = EngineTestHost.Start();
        Calls.Clear();
        var p = Make("i");
        EngineObject.DestroyImmediate(p.SceneObject);
        Assert.Equal(new[] { ".Awake", ".OnEnable", "i.OnDisable", "i.OnDestroy" }, Calls);
        Assert.True(p == null);
    }

    /// <summary>
    /// Neither AddComponent nor a whole frame wakes a component on an inactive object. Awake runs
    /// inside SetActive(true), by which time Id is set, so the entries carry the name.
    /// </summary>
    [Fact]
    public void InactiveObjectWakesOnlyWhenFirstActivated()
    {
        using var h = EngineTestHost.Start();
        Calls.Clear();
        var o = new SceneObject("late");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Id = "late";
        h.Frame();
        Assert.Empty(Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Calls);
    }

    /// <summary>
    /// An object is active in the hierarchy only if it and all its parents are. Switching the root
    /// back on revives the child but not the grandchild, which was switched off itself.
    /// Transform.Find and FindAll still reach that inactive object, while SceneObject.Find passes
    /// over it.
    /// </summary>
    [Fact]
    public void ActivationReachesDownTheHierarchy()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grand = new SceneObject("grand");
        grand.Transform.SetParent(child.Transform);
        grand.SetActive(false);
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(grand.ActiveInHierarchy);
        Assert.NotNull(root.Transform.Find("child/grand"));
        Assert.Null(SceneObject.Find("grand"));
        Assert.Single(SceneObject.FindAll("grand"));
    }

    [Fact]
    public void UpdatesRunInCreationOrderAndOnlyForOverridingClasses()
    {
        using var h = EngineTestHost.Start();
        Make("1"); Make("2"); Make("3");
        new SceneObject("plain").AddComponent<Plain>();
        h.Frame();
        Calls.Clear();
        h.Frame();
        // The dot in ".Update" keeps FixedUpdate and LateUpdate out of the comparison.
        Assert.Equal(new[] { "1.Update", "2.Update", "3.Update" }, Calls.Where(c => c.EndsWith(".Update")).ToArray());
        // Four behaviours exist, but Plain overrides no Update and so isn't counted.
        Assert.Equal(3, EngineLoop.UpdateBehaviourCount);
    }

    private sealed class Plain : Behaviour { }

    /// <summary>
    /// Frame time is saved up and spent in steps of 0.02 s, with the rest carried over: 0.05 gives
    /// two steps and leaves 0.01, and adding 0.011 makes 0.021, enough for one more. At scale 0
    /// nothing is added, so no step runs.
    /// </summary>
    [Fact]
    public void FixedStepsFollowTheAccumulatorAndAreCapped()
    {
        using var h = EngineTestHost.Start();
        var p = Make("f");
        Calls.Clear();
        h.Frame(0.05); // 2 steps, 0.01 left
        Assert.Equal(2, Calls.Count(c => c == "f.FixedUpdate"));
        Calls.Clear();
        h.Frame(0.011); // 0.021 -> 1 step
        Assert.Equal(1, Calls.Count(c => c == "f.FixedUpdate"));
        Calls.Clear();
        Time.TimeScale = 0;
        h.Frame(0.1);
        Assert.Equal(0, Calls.Count(c => c == "f.FixedUpdate"));
    }

    /// <summary>
    /// Only the root and the leaf carry a Plain. The search begins at the object itself, so the
    /// root finds its own first, while mid, having none, finds the leaf's below and the root's
    /// above. Deactivating mid hides the leaf's component as well, unless inactive ones are asked
    /// for.
    /// </summary>
    [Fact]
    public void GetComponentSearchesSelfChildrenAndParents()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var pl = leaf.AddComponent<Plain>();
        var pr = root.AddComponent<Plain>();
        Assert.Same(pr, root.GetComponentInChildren<Plain>());
        Assert.Same(pl, mid.GetComponentInChildren<Plain>());
        Assert.Same(pr, mid.GetComponentInParent<Plain>());
        Assert.Equal(2, root.GetComponentsInChildren<Plain>().Count);
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Plain>());
        Assert.Equal(2, root.GetComponentsInChildren<Plain>(includeInactive: true).Count);
        Assert.NotNull(EngineObject.FindObjectOfType<Plain>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Plain>(includeInactive: true).Count);
    }
}

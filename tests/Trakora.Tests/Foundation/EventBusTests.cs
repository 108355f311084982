/*
 * Checks the static event bus, which keeps one table of handlers by name and another by object and
 * name, and the bus component whose creation and shutdown empty the per-object one. Handlers A and
 * B write their letter to _runs, so the order and number of calls can be compared as a list. The
 * tables outlive a single test, which is why names are made unique, handlers are unregistered at
 * the end of many tests and Dispose clears the bus. Tests that need scene objects start an engine
 * host first.
 */
using Trakora.Engine;
using Trakora.Engine.Testing;
using Bus = Veltra.Utility.EventHandler;

namespace Trakora.Tests.Foundation;

[Collection(FoundationWorldCollection.Name)]
public sealed class EventBusTests : IDisposable
{
    private readonly List<string> _runs = new();
    /// <summary>
    /// The random suffix keeps a handler left behind under this name from being run by another
    /// test.
    /// </summary>
    private readonly string _name = "OnLevelFinish." + Guid.NewGuid().ToString("N");

    private void A() => _runs.Add("A");
    private void B() => _runs.Add("B");

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so this runs between
    /// tests even when an assertion failed.
    /// </summary>
    public void Dispose() => Bus.ClearTable();

    /// <summary>
    /// Removal takes the latest matching registration: after A, B, A, removing A leaves A, B.
    /// Taking the first one instead would leave B, A and fail that row.
    /// </summary>
    public static TheoryData<string, string[], string[]> GlobalCases => new()
    {
        // steps: +X register, -X unregister, ! execute; expected runs
        { "in order of registration", new[] { "+A", "+B", "!" }, new[] { "A", "B" } },
        { "twice registered runs twice", new[] { "+A", "+A", "!" }, new[] { "A", "A" } },
        { "twice registered, once removed", new[] { "+A", "+A", "-A", "!" }, new[] { "A" } },
        { "removes the last occurrence", new[] { "+A", "+B", "+A", "-A", "!" }, new[] { "A", "B" } },
        { "all removed, then registered again", new[] { "+A", "+B", "-A", "-B", "!", "+B", "!" }, new[] { "B" } },
        { "removing an absent handler changes nothing", new[] { "+A", "-B", "!" }, new[] { "A" } },
        { "removing from an unknown name", new[] { "-A", "!" }, new string[0] },
        { "executing an unknown name", new[] { "!" }, new string[0] },
    };

    [Theory, MemberData(nameof(GlobalCases))]
    public void Global_registration_and_execution(string what, string[] steps, string[] expected)
    {
        foreach (var step in steps)
        {
            // An execute step has no letter and falls to B here, which is harmless because the
            // default case does not use the handler.
            Action handler = step.Length > 1 && step[1] == 'A' ? A : B;
            switch (step[0])
            {
                case '+': Bus.RegisterEvent(_name, handler); break;
                case '-': Bus.UnregisterEvent(_name, handler); break;
                default: Bus.ExecuteEvent(_name); break;
            }
        }
        Assert.True(expected.SequenceEqual(_runs), $"{what}: ran {string.Join(",", _runs)}");
        // A is removed twice because some rows leave it registered twice. In other rows these
        // calls find nothing, which the bus must accept.
        Bus.UnregisterEvent(_name, A);
        Bus.UnregisterEvent(_name, A);
        Bus.UnregisterEvent(_name, B);
    }

    [Fact]
    public void A_handler_that_unregisters_itself_does_not_stop_the_run()
    {
        // Declared before the lambda is assigned so that the lambda can capture the variable and
        // pass its own delegate when it runs.
        Action? self = null;
        self = () => { _runs.Add("self"); Bus.UnregisterEvent(_name, self!); };
        Bus.RegisterEvent(_name, A);
        Bus.RegisterEvent(_name, self);
        Bus.RegisterEvent(_name, B);
        Bus.ExecuteEvent(_name);
        // B must still run although the handler before it has just left the list, so a run works
        // through the handlers present when it began. The second run shows that the removal did
        // take effect.
        Assert.Equal(new[] { "A", "self", "B" }, _runs);
        _runs.Clear();
        Bus.ExecuteEvent(_name);
        Assert.Equal(new[] { "A", "B" }, _runs);
        Bus.UnregisterEvent(_name, A);
        Bus.UnregisterEvent(_name, B);
    }

    [Fact]
    public void A_handler_registered_during_a_run_runs_from_the_next_run()
    {
        Bus.RegisterEvent(_name, () => { _runs.Add("first"); Bus.RegisterEvent(_name, B); });
        Bus.ExecuteEvent(_name);
        Assert.Equal(new[] { "first" }, _runs);
        _runs.Clear();
        Bus.ExecuteEvent(_name);
        // The second run registers B once more while running. Only the B from the first run shows
        // up; the new one waits for a third run.
        Assert.Equal(new[] { "first", "B" }, _runs);
    }

    [Fact]
    public void Per_object_events_reach_only_their_own_object()
    {
        using var h = EngineTestHost.Start();
        var car = new SceneObject("car");
        var passenger = new SceneObject("passenger");
        Bus.RegisterEvent(car, "OnReachEnd", A);
        Bus.RegisterEvent(passenger, "OnReachEnd", B);
        Bus.ExecuteEvent(car, "OnReachEnd");
        Assert.Equal(new[] { "A" }, _runs);
        _runs.Clear();
        // Same event name, but an object without registrations, so neither A nor B may run.
        Bus.ExecuteEvent(new SceneObject("stranger"), "OnReachEnd");
        Bus.ExecuteEvent("OnReachEnd");                       // the global table is another table
        Assert.Empty(_runs);
        Bus.UnregisterEvent(car, "OnReachEnd", A);
        // Unregistering from an object that has no table must pass quietly. The two executes that
        // follow show that A is gone from the car while the passenger's B is untouched.
        Bus.UnregisterEvent(new SceneObject("no table"), "OnReachEnd", A);
        Bus.ExecuteEvent(car, "OnReachEnd");
        Bus.ExecuteEvent(passenger, "OnReachEnd");
        Assert.Equal(new[] { "B" }, _runs);
    }

    /// <summary>
    /// The flag tells whether the per-object table must be empty afterwards. Deactivating the
    /// parent clears it, but deactivating the bus object itself does not, so the two cases cannot
    /// be merged.
    /// </summary>
    public static TheoryData<string, bool> DisableCases => new()
    {
        { "component disabled", true },
        { "parent deactivated", true },
        { "own object deactivated", false },
        { "object destroyed", true },
        { "component destroyed", true },
    };

    [Theory, MemberData(nameof(DisableCases))]
    public void The_bus_component_clears_the_per_object_table_unless_only_its_own_object_goes_inactive(string how, bool clears)
    {
        using var h = EngineTestHost.Start();
        var parent = new SceneObject("parent");
        var busObject = new SceneObject("bus");
        busObject.Transform.SetParent(parent.Transform);
        // The bus has to exist before the registrations below, because creating one clears the
        // per-object table and raises the clear event, which would spoil both the table and the
        // count.
        var bus = busObject.AddComponent<Bus>();
        int clearRuns = 0;
        Action onClear = () => clearRuns++;
        Bus.RegisterEvent(Bus.ClearEventName, onClear);
        var minimap = new SceneObject("minimap");
        Bus.RegisterEvent(minimap, "OnMapSizeChanged", A);
        Bus.RegisterEvent(_name, B);

        switch (how)
        {
            case "component disabled": bus.Enabled = false; break;
            case "parent deactivated": parent.SetActive(false); break;
            case "own object deactivated": busObject.SetActive(false); break;
            case "object destroyed": EngineObject.DestroyImmediate(busObject); break;
            default: EngineObject.DestroyImmediate(bus); break;
        }

        Bus.ExecuteEvent(minimap, "OnMapSizeChanged");
        Assert.Equal(clears ? new string[0] : new[] { "A" }, _runs);
        // One shutdown may raise the clear event more than once, so only a minimum is required.
        // When nothing should be cleared the count must be exactly zero.
        Assert.True(clears ? clearRuns >= 1 : clearRuns == 0, $"{how}: cleared {clearRuns} times");
        _runs.Clear();
        Bus.ExecuteEvent(_name);                              // global registrations stay and still work
        Assert.Equal(new[] { "B" }, _runs);
        Bus.UnregisterEvent(Bus.ClearEventName, onClear);
        Bus.UnregisterEvent(_name, B);
    }

    [Fact]
    public void Creating_a_bus_clears_the_per_object_table_and_raises_the_clear_event()
    {
        using var h = EngineTestHost.Start();
        var owner = new SceneObject("owner");
        Bus.RegisterEvent(owner, "OnReachEnd", A);
        int clearRuns = 0;
        Action onClear = () => clearRuns++;
        // Registered before the component is added, so the count of 1 is the clear raised by
        // creation. This handler sits in the global table and therefore survives the clearing it
        // reports.
        Bus.RegisterEvent(Bus.ClearEventName, onClear);
        new SceneObject("bus").AddComponent<Bus>();
        Assert.Equal(1, clearRuns);
        Assert.Equal(0, Bus.ObjectTableCount);
        Bus.ExecuteEvent(owner, "OnReachEnd");
        Assert.Empty(_runs);
        Bus.RegisterEvent(owner, "OnReachEnd", A);            // registering again works
        Bus.ExecuteEvent(owner, "OnReachEnd");
        Assert.Equal(new[] { "A" }, _runs);
        Bus.UnregisterEvent(Bus.ClearEventName, onClear);
    }
    [Fact]
    public void A_null_name_handler_or_object_is_ignored_with_a_log_line_and_nothing_is_thrown()
    {
        using var log = Log.Capture();
        var owner = new object();
        Bus.RegisterEvent(null!, A);
        Bus.RegisterEvent(_name, null!);
        Bus.RegisterEvent(null!, _name, A);
        Bus.RegisterEvent(owner, null!, A);
        Bus.RegisterEvent(owner, _name, null!);
        Bus.UnregisterEvent(null!, A);
        Bus.UnregisterEvent(_name, null!);
        Bus.ExecuteEvent(null!);
        Bus.ExecuteEvent(null!, _name);
        Bus.ExecuteEvent(owner, null!);
        // Ten calls carry a null but only five warnings are expected, the same number as the
        // RegisterEvent calls. A warning added to the other calls would break this count.
        Assert.Equal(5, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("event bus")));
        // The null handler must not leave an entry under the name.
        Assert.Equal(0, Bus.GlobalHandlerCount(_name));
        Bus.RegisterEvent(_name, A);                          // the table is unharmed
        Bus.ExecuteEvent(_name);
        Assert.Equal(new[] { "A" }, _runs);
        Bus.UnregisterEvent(_name, A);
    }
}

/*
 * Covers the two generic templates, a lazily made singleton and a state machine with numbered
 * states. The singleton tests clear the static instance first, because it outlives a single test.
 * The state machine tests use states that write each callback into a list on their shared owner,
 * so one comparison checks which callbacks ran, in what order and with which arguments. Make
 * builds the owner and the machine, and tests often clear the list after setup so that only the
 * step under test remains. The id -1 stands for having no state, both as a current id and as a
 * request.
 */
using Veltra.Template;

namespace Trakora.Tests.Foundation;

public class SingletonTests
{
    /// <summary>
    /// The private constructor means the base class cannot create this type with a plain new() and
    /// has to reach the constructor through reflection.
    /// </summary>
    private sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// This count is not reset by ClearInstance, so the test compares it with the value it read
        /// at its start.
        /// </summary>
        public static int Made;
        private Counter() { Made++; }
        public int Value;
    }

    private sealed class Manual : Singleton<Manual>
    {
        public Manual() { }
    }

    [Fact]
    public void Instance_is_made_once_and_remade_after_clearing()
    {
        Counter.ClearInstance();
        int before = Counter.Made;
        Assert.False(Counter.Exists);
        var first = Counter.Instance;
        first.Value = 7;
        Assert.Same(first, Counter.Instance);
        Assert.True(Counter.Exists);
        Assert.Equal(before + 1, Counter.Made);
        Counter.ClearInstance();
        Assert.False(Counter.Exists);
        Assert.NotSame(first, Counter.Instance);
        // Value is 0 and not 7, which shows that the new instance carries nothing over from the
        // cleared one.
        Assert.Equal(0, Counter.Instance.Value);
    }

    [Fact]
    public void A_second_construction_by_hand_throws()
    {
        Manual.ClearInstance();
        _ = new Manual();                 // nothing held yet: allowed, and not registered
        Assert.False(Manual.Exists);
        // Reading Instance creates and registers one. From here on the constructor refuses a
        // direct call.
        _ = Manual.Instance;
        var e = Assert.Throws<InvalidOperationException>(() => new Manual());
        Assert.Equal("Singleton [Manual] cannot be manually instantiated.", e.Message);
        Manual.ClearInstance();
    }
}

public class StateMachineTests
{
    private sealed class Owner
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// Logs each callback under the runtime class name, so the derived states need no code. The two
    /// Begin overloads write different texts, which shows whether the machine passed parameters.
    /// </summary>
    private class Recording : StateMachine<Owner>.State
    {
        /// <summary>
        /// Lets a test run code from inside Update, where it can request a state change while the
        /// machine is still updating.
        /// </summary>
        public Action<Recording>? OnUpdate;
        private string Tag => GetType().Name;
        public override void Begin(int previous) => Owner.Calls.Add($"{Tag}.Begin({previous})");
        public override void Begin(int previous, object[] list) => Owner.Calls.Add($"{Tag}.Begin({previous},{string.Join('|', list)})");
        public override void Update() { Owner.Calls.Add($"{Tag}.Update"); OnUpdate?.Invoke(this); }
        public override void FixedUpdate() => Owner.Calls.Add($"{Tag}.FixedUpdate");
        public override void End(int next) => Owner.Calls.Add($"{Tag}.End({next})");
        public override void Notify(int messageID, object[]? messageParams) => Owner.Calls.Add($"{Tag}.Notify({messageID})");
    }

    private sealed class Idle : Recording { }
    private sealed class Drive : Recording { }
    private sealed class Park : Recording { }

    /// <summary>
    /// Registers ids 0, 1 and 2 in a machine sized for 3, using both the generic and the Type form
    /// so that both are exercised.
    /// </summary>
    private static (Owner, StateMachine<Owner>) Make()
    {
        var owner = new Owner();
        var machine = new StateMachine<Owner>(owner, 3);
        machine.RegisterState<Idle>(0);
        machine.RegisterState(1, typeof(Drive));
        machine.RegisterState<Park>(2);
        return (owner, machine);
    }

    [Fact]
    public void A_new_machine_has_no_state()
    {
        var (owner, machine) = Make();
        Assert.Null(machine.CurrentState);
        Assert.Equal(-1, machine.CurrentStateID);
        Assert.Same(owner, machine.Owner);
    }

    [Fact]
    public void SetState_ends_the_old_state_and_begins_the_new_one_with_the_previous_id()
    {
        var (owner, machine) = Make();
        machine.SetState(0);
        machine.SetState(1, new object[] { "a", 2 });
        // The old state ends, told the next id, before the new one begins, told the previous id.
        // The first Begin gets -1 because nothing was current.
        Assert.Equal(new[] { "Idle.Begin(-1)", "Idle.End(1)", "Drive.Begin(0,a|2)" }, owner.Calls);
        Assert.IsType<Drive>(machine.CurrentState);
        Assert.Equal(1, machine.CurrentState!.ID);
        Assert.Same(owner, machine.CurrentState.Owner);
    }

    [Fact]
    public void Two_requests_inside_one_update_make_only_the_second_current_after_the_update()
    {
        var (owner, machine) = Make();
        machine.SetState(0);
        ((Recording)machine.CurrentState!).OnUpdate = s =>
        {
            s.SetState(1);
            s.SetState(2, new object[] { "x" });
            Assert.Equal(0, s.ID);            // nothing changes while the update runs
        };
        owner.Calls.Clear();
        machine.Update();
        // Drive is missing altogether: the second request replaced the first before the machine
        // acted, so state 1 neither began nor ended.
        Assert.Equal(new[] { "Idle.Update", "Idle.End(2)", "Park.Begin(0,x)" }, owner.Calls);
        Assert.Equal(2, machine.CurrentStateID);
        owner.Calls.Clear();
        machine.Update();
        Assert.Equal(new[] { "Park.Update" }, owner.Calls);   // the request and its parameters are used up
    }

    [Fact]
    public void A_later_request_without_parameters_drops_the_earlier_parameters()
    {
        var (owner, machine) = Make();
        machine.SetState(0);
        ((Recording)machine.CurrentState!).OnUpdate = s => { s.SetState(2, new object[] { "x" }); s.SetState(1); };
        owner.Calls.Clear();
        machine.Update();
        // Had "x" survived from the replaced request, the last entry would read Drive.Begin(0,x).
        Assert.Equal(new[] { "Idle.Update", "Idle.End(1)", "Drive.Begin(0)" }, owner.Calls);
    }

    [Fact]
    public void Stop_ends_the_current_state_with_minus_one()
    {
        var (owner, machine) = Make();
        machine.SetState(1);
        owner.Calls.Clear();
        machine.Stop();
        Assert.Equal(new[] { "Drive.End(-1)" }, owner.Calls);
        Assert.Null(machine.CurrentState);
        Assert.Equal(-1, machine.CurrentStateID);
    }

    [Fact]
    public void A_stop_asked_for_inside_an_update_is_not_lost()
    {
        var (owner, machine) = Make();
        // The state will request -1 from inside its update. Since -1 is a real request here, it
        // must not be mistaken for having no request pending.
        machine.SetState(1);
        ((Recording)machine.CurrentState!).OnUpdate = s => s.SetState(-1);
        owner.Calls.Clear();
        machine.Update();
        Assert.Equal(new[] { "Drive.Update", "Drive.End(-1)" }, owner.Calls);
        Assert.Null(machine.CurrentState);
        Assert.Equal(-1, machine.CurrentStateID);
    }

    [Fact]
    public void FixedUpdate_and_Notify_reach_the_current_state()
    {
        var (owner, machine) = Make();
        // With no current state both calls must do nothing, and must not throw.
        machine.FixedUpdate();
        machine.Notify(5, null);
        Assert.Empty(owner.Calls);
        machine.SetState(2);
        owner.Calls.Clear();
        machine.FixedUpdate();
        machine.Notify(5, new object[] { 1 });
        Assert.Equal(new[] { "Park.FixedUpdate", "Park.Notify(5)" }, owner.Calls);
    }

    [Fact]
    public void Registering_a_class_that_is_not_a_state_is_refused()
    {
        var machine = new StateMachine<Owner>(new Owner(), 1);
        // The type is checked on registration, so a wrong class fails here and not later when the
        // state is entered.
        Assert.Throws<ArgumentException>(() => machine.RegisterState(0, typeof(string)));
    }
}

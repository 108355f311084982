namespace Veltra.Template;

/// <summary>
/// A state machine of numbered states owned by <typeparamref name="OwnerType"/>. A change asked for while the
/// machine runs its current state's update is made after that update returns (the last request wins).
/// </summary>
public class StateMachine<OwnerType>
{
    /// <summary>One state; every operation is empty unless the state overrides it.</summary>
    public class State
    {
        public StateMachine<OwnerType>? Machine { get; internal set; }

        public OwnerType Owner => Machine is null ? default! : Machine.Owner;

        /// <summary>The machine's current state id (-1 outside a machine).</summary>
        public int ID => Machine?.CurrentStateID ?? -1;

        public virtual void Begin(int previous) { }
        public virtual void Begin(int previous, object[] list) { }
        public virtual void Update() { }
        public virtual void FixedUpdate() { }
        public virtual void End(int next) { }
        public virtual void Notify(int messageID, object[]? messageParams) { }

        public void SetState(int newStateID) => Machine?.SetState(newStateID);
        public void SetState(int newStateID, object[]? paramList) => Machine?.SetState(newStateID, paramList);
    }

    private readonly OwnerType m_owner;
    private readonly Type?[] m_stateTypes;
    private readonly State?[] m_states;
    private State? m_current;
    private int m_currentID = -1;
    private int m_nextID = -1;
    // Set while a change asked for during the update waits; keeps a request for -1 (stop) apart from no request.
    private bool m_hasNext;
    private object[]? m_next_params;
    private bool m_isInUpdate;

    public StateMachine(OwnerType owner, int numStates)
    {
        m_owner = owner;
        m_stateTypes = new Type?[numStates];
        m_states = new State?[numStates];
    }

    public State? CurrentState => m_current;
    public int CurrentStateID => m_currentID;
    public OwnerType Owner => m_owner;

    /// <summary>Stores a new instance of <paramref name="type"/> (a <see cref="State"/> class) under <paramref name="ID"/>.</summary>
    public void RegisterState(int ID, Type type)
    {
        if (!typeof(State).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a state class of this machine.", nameof(type));
        m_stateTypes[ID] = type;
        m_states[ID] = (State)Activator.CreateInstance(type, nonPublic: true)!;
    }

    public void RegisterState<TState>(int ID) where TState : State => RegisterState(ID, typeof(TState));

    public void SetState(int newStateID) => SetState(newStateID, null);

    public void SetState(int newStateID, object[]? paramList)
    {
        if (m_isInUpdate)
        {
            m_nextID = newStateID;
            m_next_params = paramList;
            m_hasNext = true;
            return;
        }
        int previous = m_currentID;
        SetStateInternal(newStateID);
        BeginCurrent(previous, paramList);
    }

    /// <summary>Ends the current state with End(-1); no state is current afterwards.</summary>
    public void Stop() => SetStateInternal(-1);

    public void Update()
    {
        m_isInUpdate = true;
        try
        {
            m_current?.Update();
        }
        finally
        {
            m_isInUpdate = false;
        }
        if (!m_hasNext) return;
        int next = m_nextID;
        object[]? parameters = m_next_params;
        m_hasNext = false;
        m_nextID = -1;
        m_next_params = null;
        int previous = m_currentID;
        SetStateInternal(next);
        BeginCurrent(previous, parameters);
    }

    public void FixedUpdate() => m_current?.FixedUpdate();

    public void Notify(int messageID, object[]? messageParams) => m_current?.Notify(messageID, messageParams);

    private void SetStateInternal(int newStateID)
    {
        m_current?.End(newStateID);
        if (newStateID < 0)
        {
            m_current = null;
        }
        else
        {
            m_current = m_states[newStateID];
            if (m_current is not null) m_current.Machine = this;
        }
        m_currentID = newStateID;
    }

    private void BeginCurrent(int previous, object[]? paramList)
    {
        if (m_current is null) return;
        if (paramList is not null) m_current.Begin(previous, paramList);
        else m_current.Begin(previous);
    }
}

using Trakora.Engine;

namespace Veltra.Utility;

/// <summary>
/// The event bus: handlers registered by event name, either globally or in the table of one object, run in the order
/// of registration. Placed in a scene, the component empties the per-object table when it is created, disabled or
/// destroyed (but not when only its own object is switched off), then raises "OnEventHandlerClear".
/// Main thread only.
/// </summary>
public class EventHandler : Behaviour
{
    /// <summary>Raised on the global table after every clearing of the per-object table.</summary>
    public const string ClearEventName = "OnEventHandlerClear";

    private static readonly Dictionary<object, Dictionary<string, List<Delegate>>> s_EventTable =
        new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, List<Delegate>> s_GlobalEventTable = new();

    // ---------------------------------------------------------------- registration

    /// <summary>Appends the handler to the global entry of the name (the same handler twice runs twice).</summary>
    public static void RegisterEvent(string eventName, Action handler) => Register(s_GlobalEventTable, eventName, handler);

    /// <summary>Appends the handler to the entry of the name in <paramref name="obj"/>'s table.</summary>
    public static void RegisterEvent(object obj, string eventName, Action handler)
    {
        if (obj is null) { Log.Warning($"****** event bus: {eventName} registered for no object; ignored"); return; }
        if (!Valid(eventName, handler)) return;
        if (!s_EventTable.TryGetValue(obj, out var table)) s_EventTable[obj] = table = new Dictionary<string, List<Delegate>>();
        Register(table, eventName, handler);
    }

    /// <summary>Removes the last occurrence of the handler from the global entry of the name; the entry stays.</summary>
    public static void UnregisterEvent(string eventName, Action handler) => Unregister(s_GlobalEventTable, eventName, handler);

    public static void UnregisterEvent(object obj, string eventName, Action handler)
    {
        if (obj is null || !s_EventTable.TryGetValue(obj, out var table)) return;
        Unregister(table, eventName, handler);
    }

    // ---------------------------------------------------------------- execution

    /// <summary>Runs the handlers of the global entry as it stood when the call began.</summary>
    public static void ExecuteEvent(string eventName) => Execute(s_GlobalEventTable, eventName);

    public static void ExecuteEvent(object obj, string eventName)
    {
        if (obj is null || !s_EventTable.TryGetValue(obj, out var table)) return;
        Execute(table, eventName);
    }

    /// <summary>Empties the per-object table, then raises "OnEventHandlerClear". The global table stays.</summary>
    public static void ClearTable()
    {
        s_EventTable.Clear();
        ExecuteEvent(ClearEventName);
    }

    // ---------------------------------------------------------------- component steps

    protected override void Awake() => ClearTable();

    protected override void OnDisable()
    {
        // Switching off the bus's own object leaves the tables alone; anything else that disables it clears them.
        var obj = SceneObject;
        if (obj && !obj.ActiveSelf) return;
        ClearTable();
    }

    protected override void OnDestroy() => ClearTable();

    // ---------------------------------------------------------------- tables

    /// <summary>A registration without a name or a handler is a caller's mistake: logged and ignored, never thrown.</summary>
    private static bool Valid(string? eventName, Delegate? handler)
    {
        if (eventName is null) { Log.Warning("****** event bus: a handler registered without an event name; ignored"); return false; }
        if (handler is null) { Log.Warning($"****** event bus: {eventName} registered without a handler; ignored"); return false; }
        return true;
    }

    private static void Register(Dictionary<string, List<Delegate>> table, string eventName, Delegate handler)
    {
        if (!Valid(eventName, handler)) return;
        if (!table.TryGetValue(eventName, out var entry)) table[eventName] = entry = new List<Delegate>();
        entry.Add(handler);
    }

    private static void Unregister(Dictionary<string, List<Delegate>> table, string eventName, Delegate? handler)
    {
        if (eventName is null || handler is null || !table.TryGetValue(eventName, out var entry)) return;
        int index = entry.LastIndexOf(handler);
        if (index >= 0) entry.RemoveAt(index);
    }

    private static void Execute(Dictionary<string, List<Delegate>> table, string eventName)
    {
        if (eventName is null || !table.TryGetValue(eventName, out var entry) || entry.Count == 0) return;
        foreach (var handler in entry.ToArray())
            if (handler is Action action) action();
    }

    // ---------------------------------------------------------------- test support

    internal static int ObjectTableCount => s_EventTable.Count;

    internal static int GlobalHandlerCount(string eventName)
        => s_GlobalEventTable.TryGetValue(eventName, out var entry) ? entry.Count : 0;
}

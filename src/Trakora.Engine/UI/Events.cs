using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>One pointer's state as handlers see it. Positions are screen pixels, origin top left, y down (as the input).</summary>
public sealed class PointerEventData
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    /// <summary>Fingers down now (the mouse is finger 0; more only on touch screens).</summary>
    public int TouchCount = 1;
    public bool Dragging;
    public bool EligibleForClick;
    public float ClickTime;
    public int ClickCount;
    public bool Used;
    /// <summary>The object the pointer went down on, the one that takes the click, the one being dragged, the one under it now.</summary>
    public SceneObject? PointerPress, PointerDrag, PointerEnter, RawPointerPress;
    public Graphic? HitGraphic;
    public void Use() => Used = true;
    /// <summary>The position in canvas world space (y up).</summary>
    public Vector2 WorldPosition => UIScreen.ScreenToWorld(Position);
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>A pinch about <see cref="PointerEventData.Position"/>: <paramref name="scale"/> above 1 spreads the fingers
/// (zoom in). On the desktop the mouse wheel stands in for it: one notch up is a factor of 1.1.</summary>
public interface IPinchHandler : IEventSystemHandler { void OnPinch(PointerEventData e, float scale); }
/// <summary>Enter (or keypad Enter) on the selected object.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }
/// <summary>Escape: sent to the topmost open handler (pop-ups close themselves).</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel();
    /// <summary>False lets Escape pass to the next handler (a closed dropdown).</summary>
    bool CanCancel => true;
}
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// A list of listeners (the UI's click and value events). Each component owns its own list: a copy made by
/// instantiating a template starts with no listeners (code wires them again), so a copy never calls the template's.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners taking one value.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>Holds an event for one owner: when a component is copied from a template, the copy sees a different
/// owner and gets a fresh, empty event.</summary>
internal struct OwnedEvent<TEvent> where TEvent : class, new()
{
    private TEvent? _event;
    private object? _owner;
    public TEvent Get(object owner)
    {
        if (_event is null || !ReferenceEquals(_owner, owner)) { _event = new TEvent(); _owner = owner; }
        return _event;
    }
}

/// <summary>Finds handlers the way pointer events do: on the object or the nearest parent that has one.</summary>
public static class ExecuteEvents
{
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T && c is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handler on every active, enabled component of the object that implements it.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target is null || !target.IsAlive) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T h && c is Behaviour b && b.IsActiveAndEnabled)
            {
                any = true;
                try { call(h); }
                catch (Exception e) { if (Application.RethrowHookExceptions) throw; Log.Error($"UI handler {typeof(T).Name} on '{target.Name}' failed: {e}"); }
            }
        }
        return any;
    }

    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class
    {
        var h = GetEventHandler<T>(start);
        if (h is not null) Execute(h, call);
        return h;
    }
}

/*
 * Provides the widgets that react to the pointer: a shared base, a button, toggles with groups, a
 * slider and a scrollbar. Handlers record pointer and selection flags in the base, whose Update
 * derives the state from them and fades a tint or swaps a sprite. Toggle, Slider and Scrollbar
 * route value changes through a private Set, which limits or refuses the value, refreshes the
 * visuals and then raises OnValueChanged if asked. Grouped toggles switch each other off by that
 * same route. Slider and Scrollbar place their parts by anchors, so the parent rectangle acts as
 * the track.
 */
using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>
/// With None, ApplyState takes neither branch and leaves the graphic as it is.
/// </summary>
public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>The colours of a selectable's states (multiplied into its target graphic).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// Start from this when building a block: default(ColorBlock) bypasses the parameter defaults
    /// and leaves ColorMultiplier at 0.
    /// </summary>
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A null entry falls back to the image's normal sprite, which the Selected state shows too.
/// </summary>
public record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Disabled);

/// <summary>Base of the widgets the pointer works: interactable switch and the colour or sprite transition.</summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    public bool Interactable { get => _interactable; set => _interactable = value; }
    public Transition Transition = Transition.ColorTint;
    public ColorBlock Colors = ColorBlock.Default;
    public SpriteState SpriteState;
    public Graphic? TargetGraphic;
    private Sprite? _normalSprite;
    private bool _normalSpriteKept;
    protected bool IsPointerInside, IsPointerDown, HasSelection;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    /// <summary>
    /// Progress of the fade from 0 to 1, not seconds; 1 means the tint has arrived.
    /// </summary>
    private float _tintTime = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() { ApplyState(true); }
    /// <summary>
    /// Clears the pointer flags so the widget does not come back highlighted or pressed when
    /// enabled again; HasSelection is kept.
    /// </summary>
    protected internal override void OnDisable() { IsPointerInside = IsPointerDown = false; }

    /// <summary>
    /// The state is read afresh each frame, so a change of Interactable or of a canvas group shows
    /// without any notification. An override that leaves out the base call stops the transitions.
    /// </summary>
    protected internal override void Update() { ApplyState(false); }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>
    /// The order of the tests is the priority. Dragging off a pressed widget ends Pressed, but
    /// IsPointerDown stays set, so moving back in before the release shows Pressed again.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    private void ApplyState(bool instant)
    {
        var g = TargetGraphic;
        if (g is null || !g.IsAlive) return;
        var state = CurrentState;
        if (Transition == Transition.ColorTint)
        {
            var target = state switch
            {
                SelectionState.Highlighted => Colors.Highlighted,
                SelectionState.Pressed => Colors.Pressed,
                SelectionState.Selected => Colors.Selected,
                SelectionState.Disabled => Colors.Disabled,
                _ => Colors.Normal,
            } * Colors.ColorMultiplier;
            if (target != _tintTo)
            {
                // Starts from the tint now on screen, so a change in the middle of a fade does not
                // jump.
                _tintFrom = g.Tint; _tintTo = target; _tintTime = 0;
            }
            // With a FadeDuration of 0.1 s and frames of 0.02 s, each frame adds 0.2. A duration
            // of 0 or less finishes at once, which also avoids the division.
            if (instant || Colors.FadeDuration <= 0) _tintTime = 1;
            else _tintTime = Math.Min(1, _tintTime + Time.UnscaledDeltaTime / Colors.FadeDuration);
            g.Tint = Color.Lerp(_tintFrom, _tintTo, _tintTime);
        }
        else if (Transition == Transition.SpriteSwap && g is Image img)
        {
            // The image's own sprite must be saved before the first swap, because afterwards
            // img.Sprite holds whichever state was shown last.
            if (!_normalSpriteKept) { _normalSprite = img.Sprite; _normalSpriteKept = true; }
            img.Sprite = state switch
            {
                SelectionState.Highlighted => SpriteState.Highlighted ?? _normalSprite,
                SelectionState.Pressed => SpriteState.Pressed ?? _normalSprite,
                SelectionState.Disabled => SpriteState.Disabled ?? _normalSprite,
                _ => _normalSprite,
            };
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) { IsPointerInside = true; }
    public virtual void OnPointerExit(PointerEventData e) { IsPointerInside = false; }
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPointerDown = true; }
    /// <summary>
    /// Has no interactable check, unlike the press, so a widget disabled while held down still
    /// drops the flag.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) { IsPointerDown = false; }
    public virtual void OnSelect() { HasSelection = true; }
    public virtual void OnDeselect() { HasSelection = false; }

    /// <summary>Makes this the selected object (Enter then acts on it).</summary>
    public void Select() => EventSystem.SetSelected(SceneObject);
}

/// <summary>A push button: <see cref="OnClick"/> runs on a click or on Enter while it is selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private OwnedEvent<UIEvent> _onClick;
    public UIEvent OnClick => _onClick.Get(this);

    public virtual void OnPointerClick(PointerEventData e) { Press(); }
    public virtual void OnSubmit() { Press(); }

    /// <summary>
    /// Click and submit both end here, so one interactable check covers the two.
    /// </summary>
    private void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    /// <summary>Shown while on (its alpha goes to 0 when off).</summary>
    public Graphic? Graphic;
    private OwnedEvent<UIEvent<bool>> _onValueChanged;
    public UIEvent<bool> OnValueChanged => _onValueChanged.Get(this);

    public ToggleGroup? Group
    {
        get => _group;
        // Leaves the old group before joining the new one. A toggle that arrives switched on wins:
        // the new group's other toggles are turned off.
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null) { value.Register(this); if (_isOn) value.NotifyOn(this); }
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }
    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value still refreshes the graphic, which may have been assigned since the
        // last change.
        if (_isOn == value) { ShowGraphic(); return; }
        // Refuses to turn off the last toggle that is on in a group requiring one, so clicking it
        // has no effect. An inactive toggle is exempt.
        if (!value && _group is not null && !_group.AllowSwitchOff && _group.OnlyOn(this) && IsActiveAndEnabled) return;
        _isOn = value;
        // _isOn is set first, so the group already counts this toggle as on while it turns the
        // others off. Their listeners run before this one's.
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic() { if (Graphic is not null) Graphic.Alpha = _isOn ? 1f : 0f; }

    /// <summary>
    /// Joining again is harmless because Register skips a toggle it already holds. Disabling does
    /// not leave the group, so a disabled toggle that is on still counts.
    /// </summary>
    protected internal override void OnEnable() { base.OnEnable(); _group?.Register(this); ShowGraphic(); }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) IsOn = !IsOn; }
    public void OnSubmit() { if (IsInteractable()) IsOn = !IsOn; }
}

public class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    private readonly List<Toggle> _toggles = new();
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because switching a toggle off runs its listeners, and one that
        // changes the group would break enumeration of the live list.
        foreach (var t in _toggles.ToArray()) if (!ReferenceEquals(t, on) && t.IsOn) t.ForceOff();
    }
    internal bool OnlyOn(Toggle t) => _toggles.Count(x => x.IsOn) == 1 && t.IsOn;
    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);
    /// <summary>
    /// Evaluated lazily, so the result reflects the toggles at the time it is enumerated, not at
    /// the call.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);
    public void SetAllTogglesOff() { foreach (var t in _toggles.ToArray()) t.ForceOff(); }
}

internal static class ToggleExtensions
{
    /// <summary>
    /// Lifts AllowSwitchOff for the one assignment, since Set would otherwise refuse to turn off
    /// the last toggle that is on. SetAllTogglesOff depends on this. Listeners called by the
    /// assignment see the flag as true.
    /// </summary>
    public static void ForceOff(this Toggle t)
    {
        var g = t.Group;
        if (g is not null && !g.AllowSwitchOff) { g.AllowSwitchOff = true; t.IsOn = false; g.AllowSwitchOff = false; }
        else t.IsOn = false;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by dragging its handle or the bar.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? FillRect, HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue, MaxValue = 1f;
    public bool WholeNumbers;
    private float _value;
    private OwnedEvent<UIEvent<float>> _onValueChanged;
    public UIEvent<float> OnValueChanged => _onValueChanged.Get(this);

    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);
    public float NormalizedValue
    {
        // A range of practically zero length reports 0 instead of dividing by it.
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    private void Set(float v, bool notify)
    {
        // MinValue may be larger than MaxValue; the bounds are sorted first because Math.Clamp
        // throws when they are reversed.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // Halves round to the even number: 12.5 becomes 12 and 13.5 becomes 14.
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// MinValue, MaxValue and Direction are plain fields, so call this after changing them. At 0.3
    /// the fill spans anchors 0 to 0.3, or 0.7 to 1 when reversed.
    /// </summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            float a = Reversed ? 1 - n : n;
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            // Both anchors meet at one point along the slide axis, so the handle keeps its own
            // size; the other axis is left alone.
            if (axis == 0) { min.X = max.X = a; } else { min.Y = max.Y = a; }
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
    /// <summary>
    /// The value jumps to the pointer on press, even when the press lands on the handle.
    /// </summary>
    public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); if (IsInteractable()) SetFromPointer(e); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e); }

    private void SetFromPointer(PointerEventData e)
    {
        var area = (HandleRect?.Parent as RectTransform) ?? (FillRect?.Parent as RectTransform) ?? RectTransform;
        var local = area.WorldToLocal(e.WorldPosition);
        var r = area.Rect;
        // A track from -100 to 100 with the pointer at 50 gives 150 / 200 = 0.75. The floor on the
        // length avoids dividing by zero on a collapsed track.
        float n = Horizontal ? (local.X - r.XMin) / MathF.Max(1e-3f, r.Width) : (local.Y - r.YMin) / MathF.Max(1e-3f, r.Height);
        n = Math.Clamp(n, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar with a handle whose size shows the visible part and whose position is <see cref="Value"/> (0..1).</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? HandleRect;
    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;
    private float _value, _size = 0.2f;
    public int NumberOfSteps;
    private Vector2 _dragOffset;
    private OwnedEvent<UIEvent<float>> _onValueChanged;
    public UIEvent<float> OnValueChanged => _onValueChanged.Get(this);

    public float Value
    {
        get
        {
            float v = _value;
            // Snapping happens on reading, while _value keeps the raw number: with 5 steps, 0.4
            // reads as round(1.6) / 4 = 0.5. One step or fewer leaves the value continuous.
            if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }
    public void SetValueWithoutNotify(float v) => Set(v, false);
    public float Size { get => _size; set { _size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        float old = Value;
        _value = v;
        UpdateVisuals();
        // Compares snapped values, so with 5 steps a move from 0.4 to 0.45 raises nothing: both
        // read 0.5. This is why old is read before _value changes.
        if (notify && Value != old) OnValueChanged.Invoke(Value);
    }

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (HandleRect is null) return;
        float v = Reversed ? 1 - Value : Value;
        // The handle travels over what its size leaves free: size 0.2 and value 0.5 give anchors
        // 0.4 to 0.6, and value 1 ends exactly at 1.
        float start = v * (1 - _size);
        var min = Vector2.Zero; var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; } else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    /// <summary>
    /// Remembers how far from the handle's centre it was grabbed, so the first drag step does not
    /// pull the centre under the pointer.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
        _dragOffset = Vector2.Zero;
        if (HandleRect is not null && HandleRect.ContainsWorldPoint(e.WorldPosition))
            _dragOffset = HandleRect.WorldToLocal(e.WorldPosition) - HandleRect.Rect.Center;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || HandleRect is null || HandleRect.ContainsWorldPoint(e.WorldPosition)) return;
        // A press on the bar outside the handle jumps the handle there.
        SetFromPointer(e, Vector2.Zero);
    }

    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e, _dragOffset); }

    private void SetFromPointer(PointerEventData e, Vector2 offset)
    {
        var area = (HandleRect?.Parent as RectTransform) ?? RectTransform;
        var local = area.WorldToLocal(e.WorldPosition) - offset;
        var r = area.Rect;
        float len = (Axis == 0 ? r.Width : r.Height) * (1 - _size);
        // A handle that fills the bar has no room to move, so the value stays and the division by
        // len is avoided.
        if (len <= 0) return;
        // Half the handle is taken off because the pointer marks its centre. On a bar 200 long
        // with size 0.2, a pointer 100 from the start gives (100 - 20) / 160 = 0.5.
        float pos = Axis == 0 ? local.X - r.XMin - r.Width * _size / 2 : local.Y - r.YMin - r.Height * _size / 2;
        float n = Math.Clamp(pos / len, 0, 1);
        Value = Reversed ? 1 - n : n;
    }
}

/*
 * Edits one line of text from keyboard and clipboard while the box has focus. A click or submit
 * leads to ActivateInputField, which selects the object and sets _focused; from then on Update
 * polls the input every frame and edits through Insert, Backspace and Delete. Those edits end in
 * SetText, which applies the length limit, clamps the caret, redraws through Refresh and then
 * raises OnValueChanged. Losing selection, being disabled or an ending key leads to
 * DeactivateInputField, which raises OnEndEdit. _caret is a UTF-16 index into _text, and
 * _selectAll marks the whole text as selected.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box: click to edit, type (Chinese characters arrive as typed text), paste with Ctrl+V, move the
/// caret with the arrows, Home and End, delete with Backspace and Delete; Enter or a click elsewhere ends the edit.
/// <see cref="CharacterLimit"/> counts characters (code points), 0 for no limit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// May be null: the text can still be edited, but neither it nor the caret is drawn.
    /// </summary>
    public Text? TextComponent;
    public Graphic? Placeholder;
    public int CharacterLimit;
    public ContentType ContentType = ContentType.Standard;
    /// <summary>
    /// Blocks focusing and Insert; code can still set Text.
    /// </summary>
    public bool ReadOnly;
    public Color CaretColor = new(0.2f, 0.2f, 0.2f);
    /// <summary>
    /// Length in seconds of one full blink, not blinks per second; the caret shows for the first
    /// 60% of it, 0.51 s of 0.85 s.
    /// </summary>
    public float CaretBlinkRate = 0.85f;
    /// <summary>Decides each typed or pasted character: return it (maybe changed) or '\0' to drop it.</summary>
    public Func<string, int, char, char>? ValidateInput;

    private string _text = "";
    private int _caret;
    /// <summary>
    /// Selection is all or nothing. While this is set, the next insertion or deletion first clears
    /// the whole text.
    /// </summary>
    private bool _selectAll;
    private bool _focused;
    private float _blink;
    private float _repeatTimer;
    private KeyCode _repeatKey;
    private Image? _caretImage;
    private OwnedEvent<UIEvent<string>> _onValueChanged;
    private OwnedEvent<UIEvent<string>> _onEndEdit;
    public UIEvent<string> OnValueChanged => _onValueChanged.Get(this);
    public UIEvent<string> OnEndEdit => _onEndEdit.Get(this);

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public bool IsFocused => _focused;
    /// <summary>Caret position in UTF-16 units (always on a character boundary).</summary>
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    /// <summary>
    /// Listeners run last, so they find the text, caret and display already up to date. An
    /// unchanged value raises no event but still redraws.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        value = Limit(value);
        if (value == _text) { Refresh(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Cuts by whole code points, so a surrogate pair is never split: with a limit of 2, "abc"
    /// becomes "ab".
    /// </summary>
    private string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var sb = new StringBuilder();
        int n = 0;
        foreach (var r in s.EnumerateRunes()) { if (n++ >= CharacterLimit) break; sb.Append(r.ToString()); }
        return sb.ToString();
    }

    private static int RuneCount(string s) { int n = 0; foreach (var _ in s.EnumerateRunes()) n++; return n; }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) ActivateInputField(); }
    public void OnSubmit()
    {
        // Enter: the edit ends when editing (handled in Update), starts otherwise.
        if (!_focused && IsInteractable()) ActivateInputField();
    }

    /// <summary>
    /// The caret starts at the end of the text. Select is needed because Update ends the edit when
    /// another object is the selected one.
    /// </summary>
    public void ActivateInputField()
    {
        if (ReadOnly) return;
        Select();
        _focused = true;
        _caret = _text.Length;
        _blink = 0;
        Refresh();
    }

    /// <summary>
    /// The guard makes a second call harmless, so one edit raises OnEndEdit once. Focus is cleared
    /// before the event, so a listener already reads IsFocused as false.
    /// </summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _selectAll = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public override void OnDeselect() { base.OnDeselect(); DeactivateInputField(); }
    /// <summary>
    /// Disabling the field in mid-edit ends the edit and still raises OnEndEdit.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); if (_focused) DeactivateInputField(); }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        // Also catches a selection that moved elsewhere and a field made non-interactable while it
        // was being edited.
        if (!IsInteractable() || !ReferenceEquals(EventSystem.CurrentSelected, SceneObject)) { DeactivateInputField(); return; }
        _blink += Time.UnscaledDeltaTime;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.A)) _selectAll = true;
        // Copies the whole text, whether or not it is marked as selected.
        if (ctrl && Input.GetKeyDown(KeyCode.C)) Input.Clipboard = _text;
        if (ctrl && Input.GetKeyDown(KeyCode.V)) Insert(Input.Clipboard);
        if (ctrl && Input.GetKeyDown(KeyCode.X)) { Input.Clipboard = _text; if (_selectAll) DeleteSelection(); }
        // Skipped while Ctrl is held, so the shortcuts above do not type as well.
        if (!ctrl && Input.InputString.Length > 0) Insert(Input.InputString);
        if (Repeating(KeyCode.Backspace)) Backspace();
        if (Repeating(KeyCode.Delete)) Delete();
        // Arrows drop the selection and step from the stored caret. Resetting _blink keeps the
        // caret visible while it moves.
        if (Repeating(KeyCode.LeftArrow)) { _selectAll = false; _caret = PrevBoundary(_caret); _blink = 0; }
        if (Repeating(KeyCode.RightArrow)) { _selectAll = false; _caret = NextBoundary(_caret); _blink = 0; }
        if (Input.GetKeyDown(KeyCode.Home)) { _selectAll = false; _caret = 0; }
        if (Input.GetKeyDown(KeyCode.End)) { _selectAll = false; _caret = _text.Length; }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            // If clearing the selection already ends the edit through OnDeselect, the call below
            // returns at its focus check.
            EventSystem.SetSelected(null);
            DeactivateInputField();
            return;
        }
        Refresh();
    }

    /// <summary>
    /// True on the frame of the press, again after 0.45 s of holding, then about every 0.05 s, at
    /// most once a frame. The keys share one timer, so the key pressed last is the one that
    /// repeats.
    /// </summary>
    private bool Repeating(KeyCode key)
    {
        if (Input.GetKeyDown(key)) { _repeatKey = key; _repeatTimer = 0.45f; return true; }
        if (_repeatKey == key && Input.GetKey(key))
        {
            _repeatTimer -= Time.UnscaledDeltaTime;
            if (_repeatTimer <= 0) { _repeatTimer = 0.05f; return true; }
        }
        return false;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character: in "a" plus an emoji (length 3), the caret
    /// goes from 3 to 1, never to 2 inside the pair.
    /// </summary>
    private int PrevBoundary(int i) => i <= 0 ? 0 : i >= 2 && char.IsSurrogatePair(_text[i - 2], _text[i - 1]) ? i - 2 : i - 1;
    private int NextBoundary(int i) => i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsSurrogatePair(_text[i], _text[i + 1]) ? i + 2 : i + 1;

    private void DeleteSelection()
    {
        _selectAll = false;
        _caret = 0;
        SetText("", true);
    }

    /// <summary>Types text at the caret (what the keyboard, the IME or a paste hands over).</summary>
    public void Insert(string typed)
    {
        if (ReadOnly || string.IsNullOrEmpty(typed)) return;
        // Replacing a selection therefore raises OnValueChanged first with the empty text and then
        // with the new one. It must precede the room count, which measures what is left.
        if (_selectAll) DeleteSelection();
        var sb = new StringBuilder();
        // Room is counted in code points, like Limit: limit 5 with 3 present leaves 2. Surplus
        // typed characters are dropped here; left to Limit, an insertion in the middle would push
        // out the end of the existing text.
        int room = CharacterLimit > 0 ? CharacterLimit - RuneCount(_text) : int.MaxValue;
        foreach (var r in typed.EnumerateRunes())
        {
            if (room <= 0) break;
            if (r.Value < 32 || r.Value == 127) continue; // line breaks and control characters
            if (!Accepts(r, _text.Length + sb.Length)) continue;
            var s = r.ToString();
            // Characters outside the basic plane take two UTF-16 units and skip the callback,
            // which handles a single char.
            if (ValidateInput is not null && s.Length == 1)
            {
                // The callback sees the text with the characters accepted so far: pasting "xy"
                // into "ab" at caret 1 makes the second call ("axb", 2, 'y').
                char c = ValidateInput(_text.Insert(_caret, sb.ToString()), _caret + sb.Length, s[0]);
                if (c == '\0') continue;
                s = c.ToString();
            }
            sb.Append(s);
            room--;
        }
        if (sb.Length == 0) return;
        var ins = sb.ToString();
        var newText = _text.Insert(_caret, ins);
        // Moved before SetText, so a listener to the change reads the final caret.
        _caret += ins.Length;
        _blink = 0;
        SetText(newText, true);
    }

    /// <summary>
    /// Filters typed and pasted characters only; setting Text bypasses it. For integers index must
    /// be 0, so a minus sign can be entered only while the field is empty.
    /// </summary>
    private bool Accepts(Rune r, int index) => ContentType switch
    {
        ContentType.IntegerNumber => Rune.IsDigit(r) || (r.Value == '-' && index == 0 && _caret == 0 && !_text.Contains('-')),
        ContentType.DecimalNumber => Rune.IsDigit(r) || (r.Value == '.' && !_text.Contains('.')) || (r.Value == '-' && _caret == 0 && !_text.Contains('-')),
        ContentType.Alphanumeric => r.IsAscii && (Rune.IsLetterOrDigit(r)),
        _ => true,
    };

    private void Backspace()
    {
        if (_selectAll) { DeleteSelection(); return; }
        if (_caret == 0) return;
        int p = PrevBoundary(_caret);
        var t = _text.Remove(p, _caret - p);
        _caret = p; _blink = 0;
        SetText(t, true);
    }

    private void Delete()
    {
        if (_selectAll) { DeleteSelection(); return; }
        if (_caret >= _text.Length) return;
        int n = NextBoundary(_caret);
        // The caret stays put, because the removed character lies after it.
        SetText(_text.Remove(_caret, n - _caret), true);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0 && !_focused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        var tc = TextComponent;
        if (tc is null) return;
        // Created on first use and again if the old caret object has been destroyed.
        if (_caretImage is null || !_caretImage.IsAlive)
        {
            var o = SceneObject.Create<RectTransform>("Caret");
            o.Transform.SetParent(tc.Transform, false);
            _caretImage = o.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        // Setting _blink to 0 restarts the cycle in its visible part.
        bool show = _focused && (_blink % CaretBlinkRate) < CaretBlinkRate * 0.6f;
        _caretImage.Enabled = show || (_focused && _selectAll);
        var crt = _caretImage.RectTransform;
        var r = tc.RectTransform.Rect;
        int size = tc.UsedFontSize;
        float full = TextMetrics.LineWidth(_text, size, tc.CharacterSpacing);
        float before = TextMetrics.LineWidth(_text.AsSpan(0, Math.Min(_caret, _text.Length)), size, tc.CharacterSpacing);
        // Relies on alignment values running left, centre, right in threes. For centred text 60
        // wide in a rectangle from -100 to 100, x0 is -30; with 20 before the caret, the caret
        // stands at -10.
        int col = (int)tc.Alignment % 3;
        float x0 = col switch { 0 => r.XMin, 1 => r.Center.X - full / 2, _ => r.XMax - full };
        // Anchoring at the text's own pivot puts the horizontal reference at local 0, so x0,
        // measured in that local space, serves directly as the anchored position.
        crt.AnchorMin = crt.AnchorMax = new Vector2(tc.RectTransform.Pivot.X, 0.5f);
        crt.Pivot = new Vector2(_selectAll ? 0 : 0.5f, 0.5f);
        // The caret image doubles as the selection highlight: a translucent bar starting at x0,
        // hence the left pivot, over the full line width.
        if (_selectAll)
        {
            _caretImage.Color = new Color(0.3f, 0.55f, 1f, 0.35f);
            crt.SizeDelta = new Vector2(MathF.Max(full, 2), size * 1.2f);
            crt.AnchoredPosition = new Vector2(x0, 0);
        }
        else
        {
            _caretImage.Color = CaretColor;
            crt.SizeDelta = new Vector2(MathF.Max(2, size * 0.08f), size * 1.1f);
            crt.AnchoredPosition = new Vector2(x0 + before, 0);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"InputField '{_text}' caret {_caret}");
}

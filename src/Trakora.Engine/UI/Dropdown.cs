/*
 * Keeps a list of options and the index of the chosen one, and builds the open list from scratch
 * on each opening instead of keeping a hidden one. Click and submit both toggle it, and cancel,
 * the blocker, a chosen row and disabling all end in Hide, which destroys it. A chosen row goes
 * through the Value setter, so it is clamped and reported like a change made by code. The rows are
 * a snapshot: options changed while the list is open show in it only after it is reopened.
 */
using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>One choice of a dropdown.</summary>
public sealed record OptionData(string Text, Sprite? Image = null);

/// <summary>
/// A button that opens a list of options over everything (its own canvas at the top of the sorting order, with a
/// full-screen blocker that closes it); choosing one sets <see cref="Value"/>, shows it in <see cref="CaptionText"/>
/// and calls the listeners.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public Text? CaptionText;
    public List<OptionData> Options = new();
    /// <summary>Height of one row of the open list, in canvas units (0: the dropdown's own height).</summary>
    public float ItemHeight;
    public int MaxVisibleItems = 6;
    private int _value;
    private SceneObject? _list;
    private OwnedEvent<UIEvent<int>> _onValueChanged;
    public UIEvent<int> OnValueChanged => _onValueChanged.Get(this);

    public int Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);
    public bool IsExpanded => _list is not null && _list.IsAlive;

    /// <summary>
    /// Clamps first, then compares: with three options, 10 becomes 2, and listeners hear 2 only if
    /// the index was not 2 already. With no options the index is 0, so fill the options before
    /// setting a value.
    /// </summary>
    private void Set(int v, bool notify)
    {
        if (Options.Count > 0) v = Math.Clamp(v, 0, Options.Count - 1); else v = 0;
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) Options.Add(new OptionData(t)); RefreshShownValue(); }
    /// <summary>
    /// Resets the index without calling the listeners.
    /// </summary>
    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // Options is a public list and can shrink without the index following, hence the bounds
        // test; the caption is then blank.
        if (CaptionText is not null) CaptionText.Value = Options.Count > 0 && _value < Options.Count ? Options[_value].Text : "";
    }

    protected internal override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) Toggle(); }
    public void OnSubmit() { if (IsInteractable()) Toggle(); }
    public void OnCancel() { if (IsExpanded) Hide(); }
    public bool CanCancel => IsExpanded;

    private void Toggle() { if (IsExpanded) Hide(); else Show(); }

    /// <summary>
    /// The list hangs under the root canvas, not under this object, so it has to be closed here
    /// explicitly.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }

    public void Hide()
    {
        if (_list is not null && _list.IsAlive) DestroyImmediate(_list);
        _list = null;
    }

    /// <summary>Opens the list under (or, without room, over) the dropdown.</summary>
    public void Show()
    {
        Hide();
        var root = Canvas.RootCanvasOf(Transform);
        if (root is null) return;
        var rt = RectTransform;
        var list = UIFactory.CreateCanvas("Dropdown List", root.SortingOrder + 30000, scaler: false);
        list.SetParent(root.Transform, false);
        list.SceneObject.GetComponent<Canvas>()!.OverrideSorting = true;
        list.Stretch();
        _list = list.SceneObject;
        // The blocker: a transparent full-screen target that closes the list.
        var blocker = UIFactory.CreateRect("Blocker", list);
        blocker.Stretch();
        var bimg = blocker.SceneObject.AddComponent<Image>();
        bimg.Color = Color.Clear;
        var bb = blocker.SceneObject.AddComponent<Button>();
        bb.Transition = Transition.None;
        bb.OnClick.AddListener(Hide);

        float itemH = ItemHeight > 0 ? ItemHeight : rt.Size.Y;
        // At least one row, so an empty dropdown still opens a panel of usable height.
        int visible = Math.Max(1, Math.Min(MaxVisibleItems, Options.Count));
        var corners = rt.GetWorldCorners();
        // Place the panel in the list canvas's space, below the dropdown.
        var listRt = list;
        var bottomLeft = listRt.WorldToLocal(new Vector2(corners[0].X, corners[0].Y));
        var topLeft = listRt.WorldToLocal(new Vector2(corners[1].X, corners[1].Y));
        float width = rt.Size.X;
        // The extra 12 is the 6 unit inset of the scroll view at top and bottom.
        float height = visible * itemH + 12;
        var panel = UIFactory.CreatePanel(list, "Options", new Vector2(width, height), UISkin.PanelRaised, UISkin.ButtonSprite);
        var prt = panel.RectTransform;
        prt.Pivot = new Vector2(0, 1);
        var lr = listRt.Rect;
        bool below = bottomLeft.Y - height >= lr.YMin;
        // The pivot is the panel's top-left corner and y points up, so opening above lifts it by
        // its full height plus the gap of 4.
        prt.AnchoredPosition = below ? bottomLeft - new Vector2(0, 4) : topLeft + new Vector2(0, height + 4);
        var view = UIFactory.CreateScrollView(prt, "Scroll", vertical: true, horizontal: false);
        view.RectTransform.Stretch(6, 6, 6, 6);
        var content = view.Content!;
        content.SizeDelta = new Vector2(0, Options.Count * itemH);
        for (int i = 0; i < Options.Count; i++)
        {
            // A copy for each row: the closures would otherwise share i and all see its final
            // value.
            int index = i;
            var item = UIFactory.CreateButton(content, "Item " + i, Options[i].Text, new Vector2(width - 12, itemH), i == _value ? ButtonStyle.Primary : ButtonStyle.Flat);
            var irt = item.RectTransform;
            irt.AnchorMin = new Vector2(0, 1); irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, itemH - 4);
            // With 40 unit rows, row 2 runs from -82 to -118, leaving 2 free on either side.
            irt.AnchoredPosition = new Vector2(0, -i * itemH - 2);
            item.OnClick.AddListener(() => { Value = index; Hide(); });
        }
        // Scrolls to the current choice: index 2 of 10 with 6 visible gives 1 - 2/4 = 0.5.
        view.VerticalNormalizedPosition = Options.Count <= visible ? 1 : 1 - (float)_value / Math.Max(1, Options.Count - visible);
    }
}

/*
 * Holds a shared palette, font sizes and sprites, and builds ready-wired interface widgets from
 * them as scene objects. The builders stack: a bare rectangle is made first, an image or text goes
 * on it, and the composite widgets nest those pieces and then add the component that gives them
 * behaviour. That component comes after the parts it is given, and refreshes of its visuals come
 * last, once its references are set. Style values are read while a widget is built, so assigning a
 * new palette colour later affects new widgets and leaves existing ones as they were. Nothing here
 * keeps a reference to what it built; the caller owns the returned component and finds the rest
 * through the hierarchy.
 */
using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>
/// The game's look: a small palette and code-drawn sprites (rounded panels and buttons, bars, rings, icons).
/// Every screen builds its widgets through <see cref="UIFactory"/>, which applies these.
/// </summary>
public static class UISkin
{
    // Palette: deep blue-grey panels, a warm orange accent, a calm blue secondary, clear status colours.
    public static Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static Color Panel = Color.FromHex("#1F2A3AF2");
    public static Color PanelRaised = Color.FromHex("#2A3950FA");
    public static Color PanelLight = Color.FromHex("#F4F1EA");
    public static Color Accent = Color.FromHex("#F28C28");
    public static Color Secondary = Color.FromHex("#3D7BD9");
    public static Color Success = Color.FromHex("#3BB273");
    public static Color Danger = Color.FromHex("#E04F4F");
    public static Color Flat = Color.FromHex("#394A63");
    public static Color Text = Color.FromHex("#F5F7FA");
    public static Color TextDark = Color.FromHex("#1E2633");
    public static Color TextMuted = Color.FromHex("#A9B4C4");
    /// <summary>
    /// Must stay declared above PanelSprite: static initializers run in textual order, and that
    /// sprite takes this colour while it is being built. Assigning another colour at run time
    /// therefore does not change the panel's rim.
    /// </summary>
    public static Color Outline = Color.FromHex("#FFFFFF30");
    public static Color BarBack = Color.FromHex("#0E1520C8");

    /// <summary>
    /// FontBody is also the ceiling for automatic button label sizes. CreateText has its own
    /// literal default of 32, since a parameter default must be a constant, so changing FontBody
    /// does not change texts made without a size.
    /// </summary>
    public static int FontSmall = 26, FontBody = 32, FontTitle = 44, FontHuge = 60;

    public static readonly Sprite PanelSprite = Sprite.Rounded(28, 2, Outline, "panel");
    public static readonly Sprite ButtonSprite = Sprite.Rounded(18, 0, null, "button");
    /// <summary>
    /// The radius is deliberately larger than any widget: the painter's RoundedRect limits it to
    /// half the shorter side, which gives fully round ends. A bar 16 pixels thick ends up with
    /// radius 8.
    /// </summary>
    public static readonly Sprite PillSprite = Sprite.Rounded(999, 0, null, "pill");
    public static readonly Sprite BarSprite = Sprite.Rounded(10, 0, null, "bar");
    public static readonly Sprite Square = Sprite.OfShape(SpriteShape.Rectangle, "square");
    public static readonly Sprite Circle = Sprite.OfShape(SpriteShape.Circle, "circle");
    public static readonly Sprite Ring = Sprite.OfShape(SpriteShape.Ring, "ring", 0.22f);
    public static readonly Sprite IconClose = Sprite.OfShape(SpriteShape.Cross, "icon-close");
    public static readonly Sprite IconCheck = Sprite.OfShape(SpriteShape.Check, "icon-check");
    public static readonly Sprite IconBack = Sprite.OfShape(SpriteShape.ArrowLeft, "icon-back");
    public static readonly Sprite IconNext = Sprite.OfShape(SpriteShape.ArrowRight, "icon-next");
    public static readonly Sprite IconDown = Sprite.OfShape(SpriteShape.ArrowDown, "icon-down");

    /// <summary>
    /// The last arm serves Flat and also any value without an arm of its own, so a newly added
    /// style looks flat until it gets one here.
    /// </summary>
    public static Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Accent,
        ButtonStyle.Secondary => Secondary,
        ButtonStyle.Success => Success,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Light => PanelLight,
        _ => Flat,
    };
    /// <summary>
    /// Only Light has a pale fill and needs dark text. Another pale style has to be added here as
    /// well as in ButtonColor, or its label will be light on light.
    /// </summary>
    public static Color ButtonTextColor(ButtonStyle style) => style == ButtonStyle.Light ? TextDark : Text;
}

public enum ButtonStyle { Primary, Secondary, Success, Danger, Flat, Light }

/// <summary>Builds the widgets in the skin's look. Sizes are canvas units of the 1920x1080 reference.</summary>
public static class UIFactory
{
    /// <summary>A screen-space canvas scaled to the 1920x1080 reference (matching width and height halfway).</summary>
    public static RectTransform CreateCanvas(string name, int sortingOrder = 0, bool scaler = true)
    {
        // The new object gets no parent here, so it is a root of its own. Canvases are painted
        // from the lowest sorting order up, so a higher number ends up on top. Without the scaler
        // the canvas is not fitted to the reference size. The cast on return holds because the
        // object is created with a RectTransform as its transform.
        var o = SceneObject.Create<RectTransform>(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        if (scaler) o.AddComponent<CanvasScaler>();
        return (RectTransform)o.Transform;
    }

    public static RectTransform CreateRect(string name, Transform parent)
    {
        // The parent is required, because its layer is read as well. The layer is taken once, at
        // creation, so move the parent to its final layer before building children under it.
        var o = SceneObject.Create<RectTransform>(name);
        o.Transform.SetParent(parent, false);
        o.Layer = parent.SceneObject.Layer;
        return (RectTransform)o.Transform;
    }

    /// <summary>
    /// Throws an InvalidCastException when the component sits on an object with a plain Transform,
    /// so use it on interface objects only.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;

    public static Image CreateImage(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null)
    {
        // A null sprite is passed on as null, with no default put in. The pointer setting is left
        // as the component has it; the composite builders below turn it off for purely decorative
        // images.
        var rt = CreateRect(name, parent);
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// Null means the skin's default for both colour and sprite, so an image without a sprite has
    /// to come from CreateImage.
    /// </summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size, Color? color = null, Sprite? sprite = null)
        => CreateImage(parent, name, size, color ?? UISkin.Panel, sprite ?? UISkin.PanelSprite);

    /// <summary>A full-screen darkening behind a pop-up; it takes the pointer so nothing below can be pressed.</summary>
    public static Image CreateBackdrop(Transform parent, string name = "Backdrop")
    {
        var img = CreateImage(parent, name, Vector2.Zero, UISkin.Backdrop, UISkin.Square);
        // Replaces the zero size given above by filling the parent. The darkening is therefore
        // only as large as the parent, which must itself span the canvas to cover the screen.
        img.RectTransform.Stretch();
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize = 32, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var rt = CreateRect(name, parent);
        // The default height is one and a half times the font size: size 32 gives a box of 400 by
        // 48. Most builders here stretch the text afterwards, which makes this only a starting
        // size.
        rt.SizeDelta = size ?? new Vector2(400, fontSize * 1.5f);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? UISkin.Text;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred label (child "Text").</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, ButtonStyle style = ButtonStyle.Primary, Action? onClick = null, int fontSize = 0)
    {
        var img = CreateImage(parent, name, size, UISkin.ButtonColor(style), UISkin.ButtonSprite);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // With no font size given, the label takes half the button's height, capped at FontBody
        // and cut down to a whole number: height 45 gives 22, height 72 gives 32 rather than 36.
        var t = CreateText(img.Transform, "Text", label, fontSize > 0 ? fontSize : (int)MathF.Min(UISkin.FontBody, size.Y * 0.5f), UISkin.ButtonTextColor(style));
        t.RectTransform.Stretch(8, 4, 8, 4);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round icon button (close, back) drawn in code.</summary>
    public static Button CreateIconButton(Transform parent, string name, Sprite icon, float size = 72, ButtonStyle style = ButtonStyle.Flat, Action? onClick = null)
    {
        var img = CreateImage(parent, name, new Vector2(size, size), UISkin.ButtonColor(style), UISkin.Circle);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var ic = CreateImage(img.Transform, "Icon", new Vector2(size * 0.6f, size * 0.6f), UISkin.ButtonTextColor(style), icon);
        // The icon lies over the circle, so it must not take the pointer; the circle is the
        // button's target graphic and should receive the press.
        ic.RaycastTarget = false;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A check box with a label to its right; the box is the toggle's target, the tick its graphic.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false, ToggleGroup? group = null, float width = 320)
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = new Vector2(width, 60);
        // An invisible image over the whole row gives the pointer something to hit beyond the box,
        // so the label and the gap beside it belong to the toggle too.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = CreateImage(rt, "Background", new Vector2(52, 52), UISkin.PanelLight, Sprite.Rounded(10));
        // Anchor and pivot both sit at the middle of the left edge, so position zero puts the box
        // flush left and vertically centred whatever the row's size.
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        box.RectTransform.Pivot = new Vector2(0, 0.5f);
        box.RectTransform.AnchoredPosition = Vector2.Zero;
        var tick = CreateImage(box.Transform, "Checkmark", new Vector2(40, 40), UISkin.Accent, UISkin.IconCheck);
        tick.RaycastTarget = false;
        var t = CreateText(rt, "Label", label, UISkin.FontBody, UISkin.Text, TextAnchor.MiddleLeft);
        // The left inset is the 52-unit box plus a gap of 14.
        t.RectTransform.Stretch(66, 0, 0, 0);
        var tg = rt.SceneObject.AddComponent<Toggle>();
        tg.TargetGraphic = box;
        tg.Graphic = tick;
        // Applied after the tick has been assigned as the graphic, and through the setter that
        // does not notify, so building a toggle is not reported as a change by the user.
        tg.SetIsOnWithoutNotify(isOn);
        if (group is not null) tg.Group = group;
        return tg;
    }

    /// <summary>A horizontal progress bar: a dark track and a filled image (returned) whose FillAmount shows the value.</summary>
    public static Image CreateProgressBar(Transform parent, string name, Vector2 size, Color? fill = null)
    {
        var back = CreateImage(parent, name, size, UISkin.BarBack, UISkin.BarSprite);
        var bar = CreateImage(back.Transform, "Fill", size, fill ?? UISkin.Success, UISkin.BarSprite);
        // The inset leaves a 4-unit rim of the track visible: a 300 by 30 bar has a fill area of
        // 292 by 22. The returned image is the child, so move, resize or remove the whole bar
        // through its parent. No fill amount is set here; the caller sets the first value.
        bar.RectTransform.Stretch(4, 4, 4, 4);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        return bar;
    }

    public static Slider CreateSlider(Transform parent, string name, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = size;
        var track = CreateImage(rt, "Background", Vector2.Zero, UISkin.BarBack, UISkin.PillSprite);
        // Taking 30% off the top and the bottom leaves a track 40% as high as the slider: height
        // 40 gives a track of 16.
        track.RectTransform.Stretch(0, size.Y * 0.3f, 0, size.Y * 0.3f);
        var fillArea = CreateRect("Fill Area", rt);
        // The side insets are half the handle's width, matching the handle's area below, so the
        // fill and the handle run over the same span. On a 300 by 40 slider that span goes from 20
        // to 280, which keeps the handle inside the ends.
        fillArea.Stretch(size.Y / 2, size.Y * 0.3f, size.Y / 2, size.Y * 0.3f);
        var fill = CreateImage(fillArea, "Fill", Vector2.Zero, UISkin.Accent, UISkin.PillSprite);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = CreateRect("Handle Slide Area", rt);
        handleArea.Stretch(size.Y / 2, 0, size.Y / 2, 0);
        var handle = CreateImage(handleArea, "Handle", new Vector2(size.Y, 0), UISkin.PanelLight, UISkin.Circle);
        // The handle is stretched vertically, so its height comes from the area and the zero in
        // the size below means no extra height; only the width, equal to the slider's height, is
        // fixed.
        handle.RectTransform.AnchorMin = new Vector2(0, 0); handle.RectTransform.AnchorMax = new Vector2(0, 1);
        handle.RectTransform.SizeDelta = new Vector2(size.Y, 0);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // The range goes in before the value, so the value is set against the caller's limits and
        // not the component's initial ones. The visuals are refreshed last because they depend on
        // the range, the value and both rectangles.
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    public static Scrollbar CreateScrollbar(Transform parent, string name, ScrollbarDirection direction, float thickness = 16)
    {
        // Starts as a square of the given thickness; the caller must give it its length, as
        // CreateScrollView does by anchoring it along an edge.
        var back = CreateImage(parent, name, new Vector2(thickness, thickness), UISkin.BarBack, UISkin.PillSprite);
        var area = CreateRect("Sliding Area", back.Transform);
        area.Stretch();
        var handle = CreateImage(area, "Handle", Vector2.Zero, UISkin.TextMuted, UISkin.PillSprite);
        handle.RectTransform.SizeDelta = Vector2.Zero;
        var sb = back.SceneObject.AddComponent<Scrollbar>();
        sb.TargetGraphic = handle;
        sb.HandleRect = handle.RectTransform;
        sb.Direction = direction;
        // Needs the handle and the direction set first, since both decide where the handle is
        // placed.
        sb.UpdateVisuals();
        return sb;
    }

    /// <summary>A scroll view: a clipping viewport filling it, a content rectangle at its top left, and a vertical scrollbar.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, bool vertical = true, bool horizontal = false, Vector2? size = null)
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = size ?? new Vector2(600, 400);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = Color.Clear;
        var viewport = CreateRect("Viewport", rt);
        // The space kept free on the right is the 16-unit scrollbar plus a gap of 6; without
        // vertical scrolling the viewport takes the full width.
        viewport.Stretch(0, 0, vertical ? 22 : 0, 0);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = CreateRect("Content", viewport);
        // Without horizontal scrolling the content is anchored to both sides with no extra width,
        // so it follows the viewport: 578 units in the default 600-wide view with a scrollbar.
        // With it, the width is a fixed 1000. The pivot at the top left makes a taller content
        // grow downwards. The 1000-unit sizes are only starting values; set them, or a layout, to
        // fit what is added under Content.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(horizontal ? 0 : 1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(horizontal ? 1000 : 0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        var sr = rt.SceneObject.AddComponent<ScrollRect>();
        sr.Viewport = viewport;
        sr.Content = content;
        sr.Vertical = vertical;
        sr.Horizontal = horizontal;
        // Only vertical scrolling gets a bar. A horizontal view scrolls without one unless the
        // caller makes and assigns it.
        if (vertical)
        {
            var bar = CreateScrollbar(rt, "Scrollbar Vertical", ScrollbarDirection.BottomToTop);
            var brt = bar.RectTransform;
            brt.AnchorMin = new Vector2(1, 0); brt.AnchorMax = new Vector2(1, 1);
            brt.Pivot = new Vector2(1, 0.5f);
            brt.SizeDelta = new Vector2(16, 0);
            brt.AnchoredPosition = Vector2.Zero;
            sr.VerticalScrollbar = bar;
        }
        return sr;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var sz = size ?? new Vector2(360, 72);
        var img = CreateImage(parent, name, sz, UISkin.PanelLight, UISkin.ButtonSprite);
        var dd = img.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = img;
        var caption = CreateText(img.Transform, "Label", "", UISkin.FontBody, UISkin.TextDark, TextAnchor.MiddleLeft);
        // The wide right inset keeps a long caption clear of the arrow.
        caption.RectTransform.Stretch(20, 0, 64, 0);
        var arrow = CreateImage(img.Transform, "Arrow", new Vector2(40, 40), UISkin.TextDark, UISkin.IconDown);
        arrow.RaycastTarget = false;
        arrow.RectTransform.AnchorMin = arrow.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        arrow.RectTransform.AnchoredPosition = new Vector2(-36, 0);
        dd.CaptionText = caption;
        // Options are added after the caption text is assigned, so the dropdown already has a
        // place to show its selection.
        dd.AddOptions(options);
        return dd;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2? size = null, int characterLimit = 0)
    {
        var sz = size ?? new Vector2(520, 80);
        var img = CreateImage(parent, name, sz, UISkin.PanelLight, Sprite.Rounded(14, 2, UISkin.Secondary));
        var field = img.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = img;
        var area = CreateRect("Text Area", img.Transform);
        area.Stretch(20, 6, 20, 6);
        // The mask belongs to the overflow setting on both texts below: a long line runs on
        // without wrapping and is cut at this area's edges, inside the field's outline.
        // Overflowing text also counts as extremely wide when draw calls are batched, so it limits
        // reordering with whatever shares its height.
        area.SceneObject.AddComponent<RectMask2D>();
        var ph = CreateText(area, "Placeholder", placeholder, UISkin.FontBody, UISkin.TextDark.WithAlpha(0.45f), TextAnchor.MiddleLeft);
        ph.RectTransform.Stretch();
        ph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Fills the same rectangle as the placeholder and uses the same font size and alignment,
        // so typed text appears exactly where the hint stood. Keep the two in step when changing
        // either.
        var t = CreateText(area, "Text", "", UISkin.FontBody, UISkin.TextDark, TextAnchor.MiddleLeft);
        t.RectTransform.Stretch();
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = t;
        field.Placeholder = ph;
        field.CharacterLimit = characterLimit;
        return field;
    }

    public static HorizontalLayoutGroup AddHorizontalLayout(RectTransform rt, float spacing = 16, RectOffset padding = default, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var g = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing; g.Padding = padding; g.ChildAlignment = align;
        // With forced expansion off, spare room is not shared out among the children; they stay
        // together and the alignment places them as a group. Three children 100 wide with spacing
        // 16 take up 332 units.
        g.ChildForceExpandWidth = false; g.ChildForceExpandHeight = false;
        return g;
    }

    public static VerticalLayoutGroup AddVerticalLayout(RectTransform rt, float spacing = 16, RectOffset padding = default, TextAnchor align = TextAnchor.UpperCenter)
    {
        // Works like the horizontal version, but by default starts from the top centre, so a short
        // list leaves its empty space below.
        var g = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing; g.Padding = padding; g.ChildAlignment = align;
        g.ChildForceExpandWidth = false; g.ChildForceExpandHeight = false;
        return g;
    }
}

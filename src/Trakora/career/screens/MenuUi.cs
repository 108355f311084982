/*
 * Builds the menu's controls in code: each helper has UIFactory make an element under the given
 * parent, then places it there. Except in Stretch, both anchors and the pivot get the same point,
 * so a position is the offset from that point of the parent to the same point of the element.
 * IconButton is composed from At, Icon and Label. No state is kept; the caller gets the new
 * component to wire up further.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Career.Screens;

/// <summary>Placement helpers of the menu's builders (canvas units of the 1920x1080 reference, y up).</summary>
internal static class MenuUi
{
    /// <summary>
    /// Fractions of the parent's width and height. With TopRight, position (-20, -20) puts the
    /// element's top right corner 20 units in from the parent's.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0),
        Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>A rectangle anchored at one point of its parent, with the same pivot.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UIFactory.CreateRect(name, parent);
        // Coinciding anchors make SizeDelta the rectangle's own size instead of an addition to the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = UIFactory.CreateRect(name, parent);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var img = UIFactory.CreatePanel(parent, name, size, color, sprite);
        var rt = img.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return img;
    }

    /// <summary>
    /// The anchor places the box in the parent, while align places the text inside the box; the two
    /// are independent.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = UIFactory.CreateText(parent, name, text, size, color, align, box);
        var rt = t.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return t;
    }

    /// <summary>
    /// Without a tint the picture is multiplied by white and keeps its own colours. It ignores
    /// touches, so they reach the control beneath.
    /// </summary>
    public static Image Icon(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color? tint = null)
    {
        var img = UIFactory.CreateImage(parent, name, new Vector2(size, size), tint ?? Color.White, MenuPictures.Icon(icon));
        var rt = img.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        img.RaycastTarget = false;
        return img;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style, Action onClick, int fontSize = 0)
    {
        var b = UIFactory.CreateButton(parent, name, label, size, style, onClick, fontSize);
        var rt = b.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return b;
    }

    /// <summary>A round button with an icon and a small caption under it.</summary>
    public static Button IconButton(Transform parent, string name, string icon, string caption, Vector2 anchor, Vector2 position, Action? onClick, float size = 84)
    {
        // At size 84 the root is 108 x 124: the circle fills the top 84, the 34 high caption sits
        // at the bottom, and 6 remain between them.
        var root = At(parent, name, anchor, position, new Vector2(size + 24, size + 40));
        var bg = UIFactory.CreateImage(root, "Background", new Vector2(size, size), UISkin.Flat.WithAlpha(0.92f), UISkin.Circle);
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = bg.RectTransform.Pivot = Top;
        bg.RectTransform.AnchoredPosition = Vector2.Zero;
        var b = root.SceneObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        // An invisible graphic over the whole root, so a touch on the caption or the gap presses
        // the button too, not just one on the circle.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Icon(bg.Transform, "Icon", icon, Centre, Vector2.Zero, size * 0.62f);
        Label(root, "Caption", caption, 22, UISkin.Text, TextAnchor.MiddleCenter, Bottom, Vector2.Zero, new Vector2(size + 40, 34)).ShadowOffset = 2;
        return b;
    }

    /// <summary>A key cap ("Enter", "Esc") beside a control, for the desktop's keys.</summary>
    public static Image KeyCap(Transform parent, string name, string key, Vector2 anchor, Vector2 position)
    {
        // Width is estimated from the character count, not measured: "Esc" gives 57, "Enter" 83.
        float w = 18 + key.Length * 13;
        var cap = UIFactory.CreateImage(parent, name, new Vector2(w, 34), new Color(0, 0, 0, 0.55f), Sprite.Rounded(8, 1.5f, new Color(1, 1, 1, 0.55f)));
        var rt = cap.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        cap.RaycastTarget = false;
        var t = UIFactory.CreateText(cap.Transform, "Key", key, 20, UISkin.Text, TextAnchor.MiddleCenter, new Vector2(w, 34));
        t.RectTransform.Stretch();
        return cap;
    }

    /// <summary>
    /// Includes the root itself and inactive children, but not graphics added later, so call it
    /// once the subtree is built.
    /// </summary>
    public static void NoHits(Transform root)
    {
        foreach (var g in root.SceneObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
    }
}

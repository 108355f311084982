/*
 * Positions and sizes the child rectangles of a container as a row, a column or a grid, and can
 * fit a rectangle to its content. A group's Apply collects the children through LayoutChildren,
 * works out sizes in floats and hands each result to LayoutUtility.PlaceTopLeft. Sizes come from
 * LayoutUtility.GetPreferredSize, which asks a nested group for its PreferredSize, so a
 * measurement can run down the tree. ContentSizeFitter uses the same question to resize its own
 * rectangle, which a group on that object then divides up.
 */
using System.Numerics;
using Trakora.Engine.Rendering;

namespace Trakora.Engine.UI;

/// <summary>Insets of a layout group, in canvas units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides what a layout group sees of one child (or removes it from the layout).</summary>
public class LayoutElement : Behaviour
{
    public bool IgnoreLayout;
    /// <summary>
    /// A negative preferred or flexible value means "not set" and leaves the answer to
    /// LayoutUtility; 0 is a real value.
    /// </summary>
    public float MinWidth = -1, MinHeight = -1, PreferredWidth = -1, PreferredHeight = -1, FlexibleWidth = -1, FlexibleHeight = -1;
}

/// <summary>Size questions the layout asks of a child.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The first source that answers wins: an enabled LayoutElement with a value of 0 or more, then
    /// an enabled group, then an enabled text, then the current size. Axis 0 is width, anything
    /// else height.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        // Recursive: the nested group measures its own children in the same way.
        if (group is { Enabled: true }) return axis == 0 ? group.PreferredSize.X : group.PreferredSize.Y;
        var text = rt.SceneObject.GetComponent<Text>();
        if (text is { Enabled: true }) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    /// <summary>
    /// A weight for sharing spare space, not a length; without a LayoutElement value it is 0, which
    /// asks for no share.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (v >= 0) return v;
        }
        return 0;
    }

    public static bool Ignores(RectTransform rt)
        => rt.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    /// <summary>Places a child with its top-left corner at (x, y) from the parent's top-left (y down) and the given size.</summary>
    public static void PlaceTopLeft(RectTransform child, float x, float y, float w, float h)
    {
        // Both anchors sit on one point, so the anchor span is zero and SizeDelta is the size
        // itself. Values are compared before writing, so a settled layout changes nothing.
        var tl = new Vector2(0, 1);
        if (child.AnchorMin != tl) child.AnchorMin = tl;
        if (child.AnchorMax != tl) child.AnchorMax = tl;
        var size = new Vector2(w, h);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var piv = child.Pivot;
        var s = child.LocalScale;
        // Turns the wanted corner into a pivot position, flipping y and allowing for scale around
        // the pivot. A 100 by 40 child at (10, 20) with a centred pivot and scale 1 gets (60,
        // -40).
        var pos = new Vector2(x + piv.X * w * s.X, -y - (1 - piv.Y) * h * s.Y);
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }
}

/// <summary>Base of the layout groups: padding, spacing, where the children sit, and the children it places.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// Returns a new list in child order, so callers may reorder it. Inactive children, ignored
    /// ones and those without a RectTransform take no space.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in Transform.Children)
            if (c is RectTransform rt && rt.SceneObject.ActiveSelf && !LayoutUtility.Ignores(rt)) list.Add(rt);
        return list;
    }

    /// <summary>
    /// Both fractions are 0, 0.5 or 1 and rely on the anchor values running in rows of three from
    /// the upper left: value 5 gives X 1 and Y 0.5.
    /// </summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places the children (run by the UI system each frame before drawing and events).</summary>
    public abstract void Apply();
    /// <summary>The size this group needs for its children at their preferred sizes.</summary>
    public abstract Vector2 PreferredSize { get; }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>
    /// When off, a child keeps its current size on that axis and is only positioned.
    /// </summary>
    public bool ChildControlWidth, ChildControlHeight;
    /// <summary>
    /// Along the row or column this gives every child a flexible weight of at least 1. Across it,
    /// it matters only if the group also controls that size.
    /// </summary>
    public bool ChildForceExpandWidth = true, ChildForceExpandHeight = true;
    public bool ReverseArrangement;
    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Adds up scaled sizes along the main axis and takes the largest across it. In a row, widths
    /// 50 and 70 with spacing 10 and padding 5 on both sides give 140.
    /// </summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var kids = LayoutChildren();
            int main = IsVertical ? 1 : 0, cross = 1 - main;
            float sum = 0, max = 0;
            foreach (var k in kids)
            {
                var s = k.LocalScale;
                sum += LayoutUtility.GetPreferredSize(k, main) * (main == 0 ? s.X : s.Y);
                max = MathF.Max(max, LayoutUtility.GetPreferredSize(k, cross) * (cross == 0 ? s.X : s.Y));
            }
            if (kids.Count > 1) sum += Spacing * (kids.Count - 1);
            var v = IsVertical ? new Vector2(max, sum) : new Vector2(sum, max);
            return v + new Vector2(Padding.Horizontal, Padding.Vertical);
        }
    }

    /// <summary>
    /// Measures all children first, because the spare space is known only from their total, then
    /// places them in a second pass. "Main" is the direction of the row or column, "cross" the
    /// other one.
    /// </summary>
    public override void Apply()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        if (ReverseArrangement) kids.Reverse();
        var size = RectTransform.Size;
        int main = IsVertical ? 1 : 0;
        float innerMain = (main == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float innerCross = (main == 0 ? size.Y - Padding.Vertical : size.X - Padding.Horizontal);
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = main == 0 ? ChildControlHeight : ChildControlWidth;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = main == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        var mains = new float[kids.Count];
        var flex = new float[kids.Count];
        float total = Spacing * (kids.Count - 1);
        float flexSum = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            // Kept in the child's own unscaled units; total below is in the parent's units, hence
            // the scaling there.
            mains[i] = controlMain ? LayoutUtility.GetPreferredSize(k, main) : (main == 0 ? k.Size.X : k.Size.Y);
            flex[i] = LayoutUtility.GetFlexibleSize(k, main);
            if (expandMain) flex[i] = MathF.Max(flex[i], 1);
            flexSum += flex[i];
            total += mains[i] * Scale(k, main);
        }
        float extra = innerMain - total;
        // A slot is the space reserved for a child, which can be larger than the child itself.
        var slots = (float[])mains.Clone();
        // Spare space is shared by weight. With 300 inside, children of 50 and 100 and spacing 10,
        // 140 is left; equal weights make the slots 120 and 170. Controlled children grow to fill
        // their slots, others keep their size.
        if (extra > 0 && flexSum > 0)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                float add = extra * flex[i] / flexSum;
                // Divided by the scale because slots are unscaled; the placing loop multiplies it
                // back in.
                slots[i] += add / Scale(kids[i], main);
                if (controlMain) mains[i] = slots[i];
            }
            // The slots now hold the spare space, so it must not shift the starting position as
            // well.
            extra = 0;
        }
        float align = main == 0 ? AlignX : AlignY;
        // When the children need more than the space inside, extra is negative and counts as 0:
        // they start at the padding, keep their sizes and run past the far end.
        float pos = (main == 0 ? Padding.Left : Padding.Top) + MathF.Max(0, extra) * align;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float sMain = Scale(k, main), sCross = Scale(k, 1 - main);
            float slot = slots[i] * sMain;
            float m = mains[i];
            // A controlled child fills the cross space if expanding, otherwise takes its preferred
            // size up to that space; an uncontrolled one keeps its own size.
            float c = controlCross
                ? (expandCross ? innerCross / sCross : MathF.Min(LayoutUtility.GetPreferredSize(k, 1 - main), innerCross / sCross))
                : (main == 0 ? k.Size.Y : k.Size.X);
            float crossAlign = main == 0 ? AlignY : AlignX;
            float crossPos = (main == 0 ? Padding.Top : Padding.Left) + (innerCross - c * sCross) * crossAlign;
            // Aligns a child inside a larger slot; the difference is 0 when the child fills it.
            float mainPos = pos + (slot - m * sMain) * align;
            if (main == 0) LayoutUtility.PlaceTopLeft(k, mainPos, crossPos, m, c);
            else LayoutUtility.PlaceTopLeft(k, crossPos, mainPos, c, m);
            pos += slot + Spacing;
        }
    }

    /// <summary>
    /// A scale of 0 counts as 1, which avoids division by zero and lets such a child keep its
    /// unscaled place.
    /// </summary>
    private static float Scale(RectTransform k, int axis) { var s = k.LocalScale; float v = axis == 0 ? s.X : s.Y; return v == 0 ? 1 : v; }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => false; }
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool IsVertical => true; }

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in a grid of equal cells.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int ConstraintCount = 2;

    /// <summary>
    /// The side that is not fixed is rounded up so that every child gets a cell: 7 children in 3
    /// columns need (7 + 2) / 3 = 3 rows.
    /// </summary>
    private (int Cols, int Rows) Grid(int n, Vector2 size)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); rows = (n + cols - 1) / cols; break;
            case GridConstraint.FixedRowCount: rows = Math.Max(1, ConstraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    // A row has one gap fewer than it has cells, so one spacing is added before
                    // dividing: width 320, cell 100 and spacing 10 give 330 / 110 = 3 columns. The
                    // 0.001 keeps rounding from losing a column that fits exactly.
                    cols = Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    // No more columns than children, so that Apply aligns the columns really used.
                    cols = Math.Min(cols, n); rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    rows = Math.Min(rows, n); cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    /// <summary>
    /// With the flexible constraint the result depends on the current size: a horizontal grid's
    /// width sets the columns, and so the height.
    /// </summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = Grid(LayoutChildren().Count, RectTransform.Size);
            return new Vector2(Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void Apply()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var size = RectTransform.Size;
        var (cols, rows) = Grid(kids.Count, size);
        float usedW = cols * CellSize.X + (cols - 1) * Spacing.X, usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The space left around the whole block of cells goes to its sides by alignment; a block
        // larger than the group makes this negative.
        float startX = Padding.Left + (size.X - Padding.Horizontal - usedW) * AlignX;
        float startY = Padding.Top + (size.Y - Padding.Vertical - usedH) * AlignY;
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            // Horizontal fills row by row: child 4 in 3 columns lands in column 1, row 1. Vertical
            // fills column by column: child 4 in 2 rows lands in row 0, column 2.
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Other corners mirror the index, so with 3 columns the first child moves from column
            // 0 to 2 and an incomplete last row ends up on the right.
            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight) col = cols - 1 - col;
            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight) row = rows - 1 - row;
            LayoutUtility.PlaceTopLeft(kids[i], startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to what its layout group or text prefers (scroll contents, labels that grow).</summary>
public class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit = FitMode.Unconstrained, VerticalFit = FitMode.Unconstrained;

    /// <summary>
    /// Needs a RectTransform on the object, as the cast throws otherwise. Width goes first because
    /// a preferred height can depend on it, as in a flexible grid.
    /// </summary>
    internal void Apply()
    {
        var rt = (RectTransform)Transform;
        if (HorizontalFit == FitMode.PreferredSize)
        {
            float w = LayoutUtility.GetPreferredSize(rt, 0);
            // The tolerance ignores rounding noise; each real resize bumps
            // RectTransform.LayoutVersion and makes rectangles sync again.
            if (MathF.Abs(rt.Size.X - w) > 0.01f) rt.SetSizeWithCurrentAnchors(0, w);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            float h = LayoutUtility.GetPreferredSize(rt, 1);
            if (MathF.Abs(rt.Size.Y - h) > 0.01f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}

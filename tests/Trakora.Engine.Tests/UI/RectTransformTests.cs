using System.Numerics;
using Trakora.Engine.Rendering;
using Trakora.Engine.UI;

namespace Trakora.Engine.Tests.UI;

[Collection("Engine")]
public class RectTransformTests
{
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f)
        => Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // Parent 400 x 200 with its pivot at the centre; child anchors, pivot, anchored position, size delta
    // -> the child's rectangle in the parent's local space (lower-left corner and size).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // centred, fixed size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(-50, -25), new(100, 50) },
        // lower-left anchor, pivot at its own lower-left, moved by (10, 20)
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(-190, -80), new(100, 50) },
        // upper-right anchor and pivot: hangs inside the corner
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 50), new(100, 50), new(100, 50) },
        // stretched across the parent with 10 units of inset on each side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(-190, -90), new(380, 180) },
        // stretched horizontally along the top, 60 high, pivot at the top
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 60), new(-200, 40), new(400, 60) },
        // pivot at the right edge, anchored at the centre, moved left
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0.5f), new(-30, 0), new(100, 50), new(-130, -25), new(100, 50) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 min, Vector2 size)
    {
        using var kit = new UITestKit();
        var parent = UIFactory.CreateRect("Parent", kit.Canvas);
        parent.SizeDelta = new Vector2(400, 200);
        var child = UIFactory.CreateRect("Child", parent);
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.Pivot = pivot;
        child.AnchoredPosition = anchored; child.SizeDelta = sizeDelta;

        var r = child.Rect;
        Near(size, r.Size);
        var lp = child.LocalPosition;
        Near(min, new Vector2(lp.X + r.XMin, lp.Y + r.YMin));
    }

    [Fact]
    public void OffsetsMoveEdgesAndTheChildFollowsAParentThatGrows()
    {
        using var kit = new UITestKit();
        var parent = UIFactory.CreateRect("Parent", kit.Canvas);
        parent.SizeDelta = new Vector2(400, 200);
        var child = UIFactory.CreateRect("Child", parent);
        child.Stretch(10, 20, 30, 40);
        Near(new Vector2(10, 20), child.OffsetMin);
        Near(new Vector2(-30, -40), child.OffsetMax);
        Near(new Vector2(360, 140), child.Size);

        // A top-right anchored badge stays in the corner when the parent widens.
        var badge = UIFactory.CreateRect("Badge", parent);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(20, 20);
        parent.SizeDelta = new Vector2(600, 200);
        var corner = badge.GetWorldCorners()[2] - parent.GetWorldCorners()[2];
        Near(Vector2.Zero, new Vector2(corner.X, corner.Y));
        UISystem.UpdateLayout(); // the layout pass brings plain transform reads up to date
        Near(new Vector2(300, 100), new Vector2(badge.LocalPosition.X, badge.LocalPosition.Y));
        Near(new Vector2(560, 140), child.Size);
    }

    [Fact]
    public void WritingTheLocalPositionMovesTheAnchoredPosition()
    {
        using var kit = new UITestKit();
        var rt = UIFactory.CreateRect("R", kit.Canvas);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(100, -100);
        var lp = rt.LocalPosition;
        rt.LocalPosition = lp + new Vector3(5, -7, 0);
        Near(new Vector2(105, -107), rt.AnchoredPosition);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(2560, 1080, 1.1547005f)] // wide: halfway (in log2) between matching width (1.333) and height (1)
    public void TheScalerFitsTheReferenceResolution(int w, int h, float scale)
    {
        using var kit = new UITestKit(w, h);
        var canvas = kit.Canvas.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Near(new Vector2(w, h) / scale, kit.Canvas.Size, 0.05f);
        // A child in the canvas's top-left corner lands at the screen's top-left pixel.
        var c = UIFactory.CreateRect("Corner", kit.Canvas);
        c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0, 1);
        c.SizeDelta = new Vector2(100, 100);
        var corners = c.GetWorldCorners();
        Near(new Vector2(0, h), new Vector2(corners[1].X, corners[1].Y), 0.05f);
        Near(new Vector2(100 * scale, h - 100 * scale), new Vector2(corners[3].X, corners[3].Y), 0.05f);
        // Screen points (y down): the corner's own pixel is inside, and the local point is near its top-left.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(c, new Vector2(1, 1)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(c, new Vector2(1, 200 * scale)));
        RectTransformUtility.ScreenPointToLocalPointInRectangle(c, new Vector2(50 * scale, 25 * scale), out var local);
        Near(new Vector2(50, -25), local, 0.05f);
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenWithPaddingAndSpacing()
    {
        using var kit = new UITestKit();
        var row = UIFactory.CreateRect("Row", kit.Canvas);
        row.SizeDelta = new Vector2(500, 100);
        var g = UIFactory.AddHorizontalLayout(row, spacing: 10, padding: new RectOffset(20, 20, 10, 10), align: TextAnchor.UpperLeft);
        var a = UIFactory.CreateRect("A", row); a.SizeDelta = new Vector2(100, 50);
        var b = UIFactory.CreateRect("B", row); b.SizeDelta = new Vector2(60, 80);
        UISystem.UpdateLayout();
        // Left edges at 20 and 20 + 100 + 10, measured from the row's left (-250).
        Assert.Equal(-230, a.LocalPosition.X + a.Rect.XMin, 2);
        Assert.Equal(-120, b.LocalPosition.X + b.Rect.XMin, 2);
        // Tops 10 below the row's top (50).
        Assert.Equal(40, a.LocalPosition.Y + a.Rect.YMax, 2);
        Assert.Equal(new Vector2(20 + 100 + 10 + 60 + 20, 100), g.PreferredSize);

        var grid = UIFactory.CreateRect("Grid", kit.Canvas);
        grid.SizeDelta = new Vector2(330, 400);
        var gl = grid.SceneObject.AddComponent<GridLayoutGroup>();
        gl.CellSize = new Vector2(100, 100); gl.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateRect("C" + i, grid)).ToList();
        UISystem.UpdateLayout();
        // Three to a row: the fourth starts the second row.
        Assert.Equal(cells[0].LocalPosition.X, cells[3].LocalPosition.X, 2);
        Assert.Equal(cells[0].LocalPosition.Y - 110, cells[3].LocalPosition.Y, 2);
        Assert.Equal(cells[0].LocalPosition.X + 220, cells[2].LocalPosition.X, 2);
    }

    [Fact]
    public void TextWrapsChineseAnywhereAndBestFitShrinks()
    {
        using var kit = new UITestKit();
        var lines = TextMetrics.Wrap("视频正在加载中，请稍后再试", 10, 0, 50);
        Assert.Equal(new[] { "视频正在加", "载中，请稍", "后再试" }, lines);
        Assert.Equal(new[] { "hello", "world" }, TextMetrics.Wrap("hello world", 10, 0, 40));
    }

    [Theory]
    // text, width in characters of 10 units, the lines
    [InlineData("一定会拥有卡车。", 7, new[] { "一定会拥有卡", "车。" })]                 // no line starts with a full stop
    [InlineData("只要努力，您一定会拥有满意的卡车。", 16, new[] { "只要努力，您一定会拥有满意的卡", "车。" })]
    [InlineData("我们一起去《北京》吧", 3, new[] { "我们一", "起去", "《北", "京》吧" })]    // nor ends with an opening mark
    [InlineData("好。。。。", 2, new[] { "好。", "。。", "。" })]                              // a line keeps one character at least
    public void ChineseLinesNeitherStartWithAClosingMarkNorEndWithAnOpeningOne(string text, int chars, string[] expected)
    {
        using var kit = new UITestKit();
        var lines = TextMetrics.Wrap(text, 10, 0, chars * 10);
        Assert.Equal(expected, lines);
        Assert.Equal(text, string.Concat(lines));
    }

    [Fact]
    public void BestFitShrinksTheFontUntilTheTextFits()
    {
        using var kit = new UITestKit();

        var t = UIFactory.CreateText(kit.Canvas, "T", "确定确定确定确定", 40, size: new Vector2(200, 60));
        t.ResizeTextForBestFit = true; t.ResizeTextMinSize = 10; t.ResizeTextMaxSize = 40;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(25, t.UsedFontSize);
    }
}

/*
 * Exercises finished widgets through real pointer frames, then checks that instantiated copies of
 * widgets stand on their own. The first class clicks at positions worked out from each widget's
 * size and place, so changing a size in a test means recomputing its click offsets. The second
 * class copies a template object and uses the copy and the template side by side, which exposes
 * any listener or reference the two still share.
 */
using System.Numerics;
using Trakora.Engine.UI;

namespace Trakora.Engine.Tests.UI;

[Collection("Engine")]
public class WidgetTests
{
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void ADropdownOpensOverEverythingAndAChoiceSetsTheValue()
    {
        using var kit = new UITestKit();
        var dd = UIFactory.CreateDropdown(kit.Canvas, "Quality", new[] { "低画质", "中画质", "高画质" }, new Vector2(360, 72));
        var chosen = new List<int>();
        dd.OnValueChanged.AddListener(chosen.Add);
        kit.Host.Frame();
        // The caption shows the first option before anything has been chosen.
        Assert.Equal("低画质", dd.CaptionText!.Value);

        kit.Click(Centre);
        Assert.True(dd.IsExpanded);
        // Rows of 72 below the dropdown: the third option is centred 36 + 2 x 72 + 6 + 4 below its bottom edge.
        kit.Click(Centre + new Vector2(0, 36 + 4 + 6 + 2 * 72 + 36));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("高画质", dd.CaptionText.Value);
        // The listener ran exactly once, with the option's index. Opening the list raised no
        // event.
        Assert.Equal(new[] { 2 }, chosen);

        // A click outside the open list closes it and changes nothing.
        kit.Click(Centre);
        kit.Click(new Vector2(50, 50));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOnAndSlidersFollowTheDrag()
    {
        using var kit = new UITestKit();
        var group = kit.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = UIFactory.CreateToggle(kit.Canvas, "A", "简单", true, group);
        var b = UIFactory.CreateToggle(kit.Canvas, "B", "困难", false, group);
        b.RectTransform.AnchoredPosition = new Vector2(0, -200);
        kit.Host.Frame();
        // B lies at canvas y -200, which is 200 pixels below the centre because screen y grows
        // downward.
        kit.Click(Centre + new Vector2(-100, 200));
        Assert.True(b.IsOn);
        // Nothing clicked A. The shared group switched it off when B came on.
        Assert.False(a.IsOn);
        kit.Click(Centre + new Vector2(-100, 200));   // clicking the one that is on keeps it on
        Assert.True(b.IsOn);

        var s = UIFactory.CreateSlider(kit.Canvas, "S", new Vector2(548, 48), 0, 100, 0);
        s.RectTransform.AnchoredPosition = new Vector2(0, 300);
        // Whole numbers round the value, so a press a fraction off the middle still gives exactly
        // 50.
        s.WholeNumbers = true;
        kit.Host.Frame();
        // The handle slides over 500 units (548 minus half the handle at each end): press at the middle.
        kit.Click(Centre + new Vector2(0, -300));
        Assert.Equal(50f, s.Value);
    }

    [Fact]
    public void TheDeveloperGuiAnswersAButtonReleasedOverIt()
    {
        using var kit = new UITestKit();
        int pressed = 0;
        void Panel(DevGui g)
        {
            g.Box(new Rect(10, 10, 200, 100), "调试");
            if (g.Button(new Rect(20, 40, 100, 30), "重置")) pressed++;
        }
        // Registration is static and would outlive the kit, so the finally block removes the panel
        // even if the assertion fails.
        DevGui.Add(Panel);
        try
        {
            // The button covers x 20 to 120 and y 40 to 70, so this point is inside it. The second
            // click is outside, leaving the count at 1.
            kit.Click(new Vector2(50, 50));
            kit.Click(new Vector2(500, 500));
            Assert.Equal(1, pressed);
        }
        finally { DevGui.Remove(Panel); }
    }
}

/// <summary>
/// Guards copying by Instantiate: plain values carry over, references within the copied tree point
/// into the copy, and listeners added in code stay with the template.
/// </summary>
[Collection("Engine")]
public class TemplateCopyTests
{
    [Fact]
    public void ACopiedButtonHasItsOwnListenersAndTheTemplatesLayout()
    {
        using var kit = new UITestKit();
        var log = new List<string>();
        var template = UIFactory.CreateButton(kit.Canvas, "Row", "行", new Vector2(300, 80));
        template.RectTransform.AnchorMin = template.RectTransform.AnchorMax = new Vector2(0, 1);
        template.RectTransform.Pivot = new Vector2(0, 1);
        template.RectTransform.AnchoredPosition = new Vector2(20, -30);
        template.OnClick.AddListener(() => log.Add("template"));

        // Passing the canvas as parent gives the copy the same anchor frame as the template, so
        // equal anchored positions mean equal places.
        var copyObj = EngineObject.Instantiate(template.SceneObject, kit.Canvas);
        var copy = copyObj.GetComponent<Button>()!;
        copy.OnClick.AddListener(() => log.Add("copy"));
        Assert.Equal(new System.Numerics.Vector2(20, -30), copy.RectTransform.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(300, 80), copy.RectTransform.Size);
        Assert.Equal("行", copyObj.GetComponentInChildren<Text>()!.Value);
        Assert.NotSame(template.TargetGraphic, copy.TargetGraphic);
        // The graphic reference has to follow the copy. If it still pointed at the template's
        // image, the copy's button would tint the wrong object.
        Assert.Same(copyObj.GetComponent<Image>(), copy.TargetGraphic);

        copy.OnClick.Invoke();
        template.OnClick.Invoke();
        // A listener carried over from the template would add a third entry, since the copy's
        // event would then run it too.
        Assert.Equal(new[] { "copy", "template" }, log);
    }

    [Fact]
    public void ACopiedScrollViewFollowsItsOwnScrollbar()
    {
        using var kit = new UITestKit();
        var view = UIFactory.CreateScrollView(kit.Canvas, "View", vertical: true, size: new System.Numerics.Vector2(400, 400));
        // Content of 1400 in a view of 400 gives a scroll range of 1000, the offset expected at
        // the bottom.
        view.Content!.SizeDelta = new System.Numerics.Vector2(0, 1400);
        view.MovementType = MovementType.Clamped;
        kit.Host.Frame();
        var copy = EngineObject.Instantiate(view.SceneObject, kit.Canvas).GetComponent<ScrollRect>()!;
        kit.Host.Frames(2);
        copy.VerticalScrollbar!.Value = 0;       // the bottom
        kit.Host.Frame();
        Assert.Equal(1000f, copy.Content!.AnchoredPosition.Y, 1);
        // The template's content must stay at the top. It would move if the copy's scrollbar still
        // drove the template's view.
        Assert.Equal(0f, view.Content.AnchoredPosition.Y, 1);
    }
}

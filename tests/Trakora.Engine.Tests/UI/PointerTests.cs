/*
 * Checks which UI object receives a click, drag, wheel turn or key press when several could.
 * Buttons and small probe components write to a list that the test owns, and the order of its
 * entries shows who was reached. Canvas y grows upward while screen y grows downward, so a target
 * above the centre is reached with a negative screen offset. Each test runs a frame after building
 * its objects, before it sends input.
 */
using System.Numerics;
using Trakora.Engine.UI;

namespace Trakora.Engine.Tests.UI;

[Collection("Engine")]
public class PointerTests
{
    /// <summary>
    /// Each button is 200 by 100 and logs its own name, so at scale 1 one placed at x covers x -
    /// 100 to x + 100 on the canvas.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 pos, List<string> log)
    {
        var b = UIFactory.CreateButton(parent, name, name, new Vector2(200, 100));
        b.RectTransform.AnchoredPosition = pos;
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    // The canvas is 1920 x 1080 at scale 1: canvas (0, 0) is the screen centre (960, 540).
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void TheTopmostTargetTakesTheClick()
    {
        using var kit = new UITestKit();
        var log = new List<string>();
        MakeButton(kit.Canvas, "under", Vector2.Zero, log);
        MakeButton(kit.Canvas, "over", new Vector2(50, 0), log);
        // The second canvas sorts at 5 against the kit's 0. Its button spans x -250 to -50 and so
        // overlaps "under", which spans -100 to 100, between -100 and -50.
        var higher = UIFactory.CreateCanvas("High", 5);
        MakeButton(higher, "high", new Vector2(-150, 0), log);
        kit.Host.Frame();

        kit.Click(Centre + new Vector2(100, 0));   // only "over" is here
        kit.Click(Centre);                          // "under" and "over" overlap: the later sibling is on top
        kit.Click(Centre + new Vector2(-60, 0));    // "high" (a higher canvas) covers "under"
        // At x -300 the pointer is 50 units left of the leftmost button, so the log stays at three
        // entries.
        kit.Click(Centre + new Vector2(-300, 0));   // nothing
        Assert.Equal(new[] { "over", "over", "high" }, log);
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsThePointerThroughAndADisabledButtonStaysSilent()
    {
        using var kit = new UITestKit();
        var log = new List<string>();
        var under = MakeButton(kit.Canvas, "under", Vector2.Zero, log);
        var cover = UIFactory.CreatePanel(kit.Canvas, "Cover", new Vector2(400, 400));
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        kit.Host.Frame();

        kit.Click(Centre);
        Assert.Empty(log); // the cover takes the hit, and it has no handler

        // The group sits on the cover itself. Once it stops blocking, the same click falls through
        // to the button underneath.
        group.BlocksRaycasts = false;
        kit.Click(Centre);
        Assert.Equal(new[] { "under" }, log);

        under.Interactable = false;
        kit.Click(Centre);
        // The log still holds the one click from before, so a single entry means the disabled
        // button added nothing.
        Assert.Single(log);

        under.Interactable = true;
        // This group is on the button's own object, so the check covers a group that disables its
        // own object's button while the button's Interactable stays true.
        var parentGroup = under.SceneObject.AddComponent<CanvasGroup>();
        parentGroup.Interactable = false;
        kit.Click(Centre);
        Assert.Single(log);
    }

    [Fact]
    public void ADragInsideAScrollViewMovesItAndCancelsTheButtonsClick()
    {
        using var kit = new UITestKit();
        var log = new List<string>();
        var view = UIFactory.CreateScrollView(kit.Canvas, "View", vertical: true, size: new Vector2(400, 400));
        var content = view.Content!;
        // Content of 1200 in a view of 400 leaves 800 units to scroll, far more than the drag
        // uses.
        content.SizeDelta = new Vector2(0, 1200);
        var b = MakeButton(content, "row", new Vector2(0, -50), log);
        // Anchored to the top of the content, the row's centre is 50 below the view's top edge:
        // canvas y 200 - 50 = 150, which is screen offset -150.
        b.RectTransform.AnchorMin = b.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        kit.Host.Frame();

        var start = Centre + new Vector2(0, -150);   // the row sits at the top of the view (y 200 in canvas)
        kit.MoveTo(start);
        kit.MoveTo(start, true);
        // Ten held frames of 10 pixels each form one continuous drag. A single jump would not
        // exercise the steps between press and release.
        for (int i = 1; i <= 10; i++) kit.MoveTo(start + new Vector2(0, -10 * i), true);
        kit.MoveTo(start + new Vector2(0, -100));
        Assert.Empty(log);
        // Dragged up by 100 pixels on screen: content moves up by 100 canvas units, clamped by elasticity at the top.
        Assert.True(content.AnchoredPosition.Y > 50, $"content at {content.AnchoredPosition}");
    }

    [Fact]
    public void EnterPressesTheSelectedButtonAndEscapeReachesTheTopmostCancelHandler()
    {
        using var kit = new UITestKit();
        var log = new List<string>();
        var b = MakeButton(kit.Canvas, "ok", Vector2.Zero, log);
        var low = UIFactory.CreateRect("LowPopup", kit.Canvas).SceneObject.AddComponent<CancelProbe>();
        low.Name2 = "low"; low.Log = log;
        // Created after the low popup under the same parent, this one is the later sibling and
        // therefore the topmost.
        var high = UIFactory.CreateRect("HighPopup", kit.Canvas).SceneObject.AddComponent<CancelProbe>();
        high.Name2 = "high"; high.Log = log;
        kit.Host.Frame();

        b.Select();
        kit.Key(KeyCode.Return);
        kit.Key(KeyCode.Escape);
        // An inactive handler is passed over, so the second Escape goes to the popup beneath.
        high.SceneObject.SetActive(false);
        kit.Key(KeyCode.Escape);
        Assert.Equal(new[] { "ok", "cancel high", "cancel low" }, log);
    }

    [Fact]
    public void TheWheelPinchesAPinchHandlerAndScrollsAScrollView()
    {
        using var kit = new UITestKit();
        var map = UIFactory.CreatePanel(kit.Canvas, "Map", new Vector2(400, 400));
        var probe = map.SceneObject.AddComponent<PinchProbe>();
        var view = UIFactory.CreateScrollView(kit.Canvas, "View", vertical: true, size: new Vector2(400, 400));
        // Centred at x 600, the view covers 400 to 800, clear of the map's -200 to 200, so each
        // wheel turn has one target.
        view.RectTransform.AnchoredPosition = new Vector2(600, 0);
        view.Content!.SizeDelta = new Vector2(0, 2000);
        view.MovementType = MovementType.Clamped;
        kit.Host.Frame();

        kit.Host.NextInput = new InputFrame { MousePosition = Centre, Wheel = 2 };
        kit.Host.Frame();
        // Each notch multiplies the scale by 1.1, so two notches give 1.1 x 1.1 = 1.21.
        Assert.Equal(1.21f, probe.Scale, 3);
        Assert.Equal(Centre, probe.At);

        kit.Host.NextInput = new InputFrame { MousePosition = Centre + new Vector2(600, 0), Wheel = -1 };
        kit.Host.Frame();
        Assert.Equal(60f, view.Content.AnchoredPosition.Y, 2);  // one notch down moves the content up by the sensitivity
    }

    private sealed class PinchProbe : Behaviour, IPinchHandler
    {
        public float Scale; public Vector2 At;
        public void OnPinch(PointerEventData e, float scale) { Scale = scale; At = e.Position; }
    }

    /// <summary>
    /// The test replaces Log with its own list, so button clicks and cancels land in one sequence
    /// whose order can be compared.
    /// </summary>
    private sealed class CancelProbe : Behaviour, ICancelHandler
    {
        public string Name2 = "";
        public List<string> Log = new();
        public void OnCancel() => Log.Add("cancel " + Name2);
    }
}

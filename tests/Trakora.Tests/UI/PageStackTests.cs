/*
 * Checks the page stack of UIManager, its overlays and presented pages, and the alert and waiting
 * pages that run on it. A test starts from a World, which owns an engine host and a manager with
 * four pages, of which the root alone starts active. The pages write their appear and disappear
 * hooks into one shared log, so a test can assert the order across pages. Some requests act at
 * once and others on the next update or after a slide, so the frames stepped between a call and
 * its assertion are part of what is tested.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;

namespace Trakora.Tests.UI;

[Collection("Engine")]
public class PageStackTests
{
    /// <summary>A page that writes its hooks into a shared log.</summary>
    public class Page : BaseController
    {
        /// <summary>
        /// Make replaces this list with the World's, which puts the hooks of different pages into
        /// one sequence.
        /// </summary>
        public List<string> Log = new();
        /// <summary>
        /// An entry is the object's name, the hook and the flag, such as "A willAppear True"; the
        /// flag is True for an animated change and False for an unanimated one.
        /// </summary>
        public override void ViewWillAppear(bool a) => Log.Add($"{Name} willAppear {a}");
        public override void ViewDidAppear(bool a) => Log.Add($"{Name} didAppear {a}");
        public override void ViewWillDisappear(bool a) => Log.Add($"{Name} willDisappear {a}");
        public override void ViewDidDisappear(bool a) => Log.Add($"{Name} didDisappear {a}");
    }
    /// <summary>
    /// The manager picks a page by its type argument, so each page in a test needs a type of its
    /// own.
    /// </summary>
    public class RootPage : Page { }
    public class PageA : Page { }
    public class PageB : Page { }
    public class Overlay : Page { }
    /// <summary>
    /// The World never creates this page, which makes it the failing lookup.
    /// </summary>
    public class Missing : Page { }

    private sealed class World : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine is up before the first
        /// canvas is made.
        /// </summary>
        public readonly EngineTestHost Host = EngineTestHost.Start();
        public readonly UIManager Manager;
        public readonly List<string> Log = new();
        public readonly RootPage Root;
        public readonly PageA A;
        public readonly PageB B;
        public readonly Overlay Over;

        public World()
        {
            UIScreen.Size = new Vector2(1920, 1080);
            var canvas = UIFactory.CreateCanvas("Canvas");
            var mgrRt = UIFactory.CreateRect("Manager", canvas);
            mgrRt.Stretch();
            Manager = mgrRt.SceneObject.AddComponent<UIManager>();
            Root = Make<RootPage>(mgrRt, "root", true);
            A = Make<PageA>(mgrRt, "A", false);
            B = Make<PageB>(mgrRt, "B", false);
            Over = Make<Overlay>(mgrRt, "over", false);
            // The manager collects the pages that exist now, so this comes after the four Make
            // calls; pages built later need another call. The root has to be set before the frame
            // below, in which the manager starts and puts it on the stack.
            Manager.GetAllControllers();
            Manager.rootController = Root;
            Host.Frame();
        }

        private T Make<T>(RectTransform parent, string name, bool active) where T : Page, new()
        {
            var rt = UIFactory.CreateRect(name, parent);
            rt.Stretch();
            var p = rt.SceneObject.AddComponent<T>();
            p.Log = Log;
            rt.SceneObject.SetActive(active);
            return p;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void StartPutsTheRootOnTheStackWithUnanimatedHooks()
    {
        using var w = new World();
        // The hooks ran in the World constructor's own frame, so no further step is needed here.
        Assert.Equal(new[] { "root willAppear False", "root didAppear False" }, w.Log);
        Assert.Same(w.Root, w.Manager.currentContrller);
        Assert.Equal(new Vector2(1920, 1080), w.Manager.screenSize);
    }

    [Fact]
    public void AnAnimatedPushDefersItsHooksHoldsTheLockAndDropsRequestsWhileSliding()
    {
        using var w = new World();
        // Puts A on the stack as the page to be covered; the frame runs its hooks, and clearing
        // the log leaves only what the animated push writes.
        w.Manager.Push<PageA>(false);
        w.Host.Frame();
        w.Log.Clear();

        w.Manager.Push<PageB>(true);
        // The stack grows at once, although the hooks and the slide come later.
        Assert.Equal(new BaseController[] { w.Root, w.A, w.B }, w.Manager.list);
        Assert.Empty(w.Log);                           // deferred to the next update
        Assert.True(w.Manager.isTransition);
        w.Host.Frame();
        Assert.Equal(new[] { "A willDisappear True", "B willAppear True" }, w.Log);
        Assert.True(w.B.SceneObject.ActiveSelf);
        Assert.True(((RectTransform)w.B.Transform).AnchoredPosition.X > 0); // sliding in from the right

        w.Manager.Push<PageA>(true);                   // dropped, not queued
        w.Manager.Pop(true);
        // Both requests met the lock: a queued or accepted one would leave four pages or two
        // instead of root, A and B.
        Assert.Equal(3, w.Manager.list.Count);

        // Longer than the slide, so the lock is released, the covered page is switched off and the
        // "did" hooks have followed the "will" hooks.
        w.Host.Seconds(0.35);
        Assert.False(w.Manager.isTransition);
        Assert.False(w.A.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, ((RectTransform)w.B.Transform).AnchoredPosition);
        Assert.Equal(new[] { "A willDisappear True", "B willAppear True", "A didDisappear True", "B didAppear True" }, w.Log);
    }

    [Fact]
    public void PopCallsTheWillHooksAtOnceAndSlidesTheTopPageOut()
    {
        using var w = new World();
        w.Manager.Push<PageA>(false);
        w.Host.Frame();
        w.Log.Clear();
        w.Manager.Pop(true);
        // No frame is stepped before this check, because a pop calls its first hooks inside the
        // call, unlike an animated push.
        Assert.Equal(new[] { "A willDisappear True", "root willAppear True" }, w.Log);
        Assert.True(w.Manager.isTransition);
        w.Host.Seconds(0.35);
        // The popped page comes to rest one screen width (1920) to the right, which is out of
        // view, and is then switched off.
        Assert.Equal(new Vector2(1920, 0), ((RectTransform)w.A.Transform).AnchoredPosition);
        Assert.False(w.A.SceneObject.ActiveSelf);
        Assert.False(w.Manager.isTransition);
        // Takes the last entry, so the uncovered page's hook must come after whatever the leaving
        // page logs.
        Assert.Equal("root didAppear True", w.Log[^1]);

        // Only the root left: nothing happens, and the lock stays clear.
        w.Log.Clear();
        w.Manager.Pop(true);
        Assert.False(w.Manager.isTransition);
        Assert.Empty(w.Log);
        // Pushing the current page leaves stack and lock alone.
        w.Manager.Push<RootPage>(true);
        // The root is already the current page, so a second entry for it would be a duplicate.
        Assert.Single(w.Manager.list);
        Assert.False(w.Manager.isTransition);
    }

    [Fact]
    public void OverlaysShowTwiceHideOnceAndHideAll()
    {
        using var w = new World();
        w.Manager.Show<Overlay>();
        w.Manager.Show<Overlay>();
        // Showing the same page twice records two entries for one object. One Hide therefore
        // switches the object off while isShowingController stays true, until HideAll clears the
        // rest.
        Assert.Equal(2, w.Manager.showedList.Count);
        w.Host.Frame();
        Assert.True(w.Over.SceneObject.ActiveSelf);
        w.Manager.Hide<Overlay>();
        w.Host.Frame();
        Assert.False(w.Over.SceneObject.ActiveSelf);
        Assert.True(w.Manager.isShowingController);
        w.Manager.HideAll();
        Assert.False(w.Manager.isShowingController);
    }

    [Fact]
    public void AnUnknownPageLogsAndChangesNothing()
    {
        using var w = new World();
        // Log is the static logger here, not a page's list; the capture ends with the test.
        using var cap = Log.Capture();
        w.Manager.Push<Missing>(true);
        w.Manager.Show<Missing>();
        // A failed lookup must not take the lock, or later animated requests would be dropped.
        Assert.False(w.Manager.isTransition);
        Assert.Empty(w.Manager.showedList);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Missing"));
    }

    [Fact]
    public void PresentSlidesUpFromTheBottomAndDismissOnAPresentedPageDoesNothing()
    {
        using var w = new World();
        w.Root.Present<Overlay>();
        // The two links read crosswise: presentingController on the root is the page it shows, and
        // presentedController on that page is the one that showed it.
        Assert.Same(w.Over, w.Root.presentingController);
        Assert.Same(w.Root, w.Over.presentedController);
        w.Host.Frame();
        // A negative Y lies below the resting place at zero, so the page is still on its way up.
        Assert.True(((RectTransform)w.Over.Transform).AnchoredPosition.Y < 0);
        w.Host.Seconds(0.35);
        Assert.Equal(Vector2.Zero, ((RectTransform)w.Over.Transform).AnchoredPosition);
        w.Over.Dismiss();                               // it is itself presented: nothing
        w.Host.Seconds(0.4);
        Assert.True(w.Over.SceneObject.ActiveSelf);
        // Dismissing from the presenting page takes effect: after the slide the overlay is off and
        // both links are cleared.
        w.Root.Dismiss();
        w.Host.Seconds(0.4);
        Assert.False(w.Over.SceneObject.ActiveSelf);
        Assert.Null(w.Root.presentingController);
        Assert.Null(w.Over.presentedController);
    }

    [Fact]
    public void AnAlertBuildsItsButtonsCountsDownAForcedWaitAndReportsThePress()
    {
        using var w = new World();
        var alert = AlertController.Build((RectTransform)w.Manager.Transform);
        var waiting = WaitingController.Build((RectTransform)w.Manager.Transform);
        // The alert and waiting pages were built after the World collected its pages, so the
        // manager has to collect again before Show can find them.
        w.Manager.GetAllControllers();
        // No button has index -1, so this value means that nothing was pressed yet.
        int pressed = -1;
        var page = AlertController.Show("提示", "确定要退出吗？", i => pressed = i, false, "取消", "退出")!;
        // Set after Show but before the next frame, in which the countdown puts its first number
        // on the buttons.
        page.forceWaiting = true;
        Assert.Equal(2, page.buttons.Count);
        // Two buttons give a bar of 650, the same value as BarWidth(2).
        Assert.Equal(650f, page.hlg!.SizeDelta.X);
        Assert.Equal(new Vector2(1000, 570), page.window!.SizeDelta);
        Assert.False(page.cancelBt!.Interactable);
        w.Host.Frame();
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Equal("5", page.titles[0].Value);
        Assert.False(page.buttons[1].Interactable);
        // Three whole seconds take the label from 5 to 2. The next wait brings the total to 6.15
        // s, past the end of the count, so the label returns to its text and the button can be
        // pressed.
        w.Host.Seconds(3.05);
        Assert.Equal("2", page.titles[1].Value);
        w.Host.Seconds(3.1);
        Assert.Equal("退出", page.titles[1].Value);
        Assert.True(page.buttons[1].Interactable);
        page.buttons[1].OnClick.Invoke();
        // The callback gets the button's index in argument order: 0 for the first label, 1 for the
        // second.
        Assert.Equal(1, pressed);
        w.Host.Frame();
        Assert.False(page.SceneObject.ActiveSelf);

        // The waiting page hides itself 30 s after it is shown.
        WaitingController.Show();
        w.Host.Frame();
        Assert.True(waiting.SceneObject.ActiveSelf);
        w.Host.Seconds(30.1);
        Assert.False(waiting.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnAlertShownAgainAndAgainLeavesOnlyTheButtonsOfTheLastShowing()
    {
        using var w = new World();
        AlertController.Build((RectTransform)w.Manager.Transform);
        w.Manager.GetAllControllers();
        w.Host.Frame();
        // Counted once the alert page itself exists, so the difference at the end comes from its
        // buttons alone.
        int before = EngineLoop.ObjectCount;
        // Five showings with two buttons each would leave ten if old ones stayed. The frame after
        // each Show and Close gives the engine a step in which to remove them.
        for (int i = 0; i < 5; i++)
        {
            AlertController.Show("提示", "第" + i + "次", null, true, "取消", "确定");
            w.Host.Frame();
            AlertController.Close();
            w.Host.Frame();
        }
        var page = w.Manager.GetController<AlertController>()!;
        Assert.Equal(2, page.hlg!.ChildCount);
        // Two live buttons (each a button and its label) beyond what stood before the first showing.
        int perButton = page.buttons[0].GetComponentsInChildren<Transform>(true).Count;
        Assert.Equal(before + 2 * perButton, EngineLoop.ObjectCount);
    }

    /// <summary>
    /// The width goes in steps: 320 for no button or one, 650 for two, and 900 for three, which
    /// four buttons share.
    /// </summary>
    [Theory]
    [InlineData(0, 320f)]
    [InlineData(1, 320f)]
    [InlineData(2, 650f)]
    [InlineData(3, 900f)]
    [InlineData(4, 900f)]
    public void AlertButtonBarWidth(int n, float width) => Assert.Equal(width, AlertController.BarWidth(n));
}

/*
 * Runs page navigation on one canvas and supplies two ready-made overlays, an alert and a waiting
 * indicator. UIManager finds a page by its type in controllers, which must be filled before any
 * request, then switches the page's object on or off and calls its hooks. It keeps two separate
 * records: list is the push/pop stack with the current page last, and showedList holds overlays,
 * which leave the stack untouched. Push and Pop share the isTransition lock, while Present and
 * Dismiss work through links held by the two pages. The alert and waiting pages open and close
 * through the static defaultManager and do nothing without one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Tweens;
using Trakora.Engine.UI;
using Veltra.Utility;

namespace Trakora.Foundation.UI;

/// <summary>
/// The page stack of one canvas: full-screen pages pushed from the right and popped to the right, overlay pages
/// shown and hidden in place, and a page presented from the bottom. Hooks run deferred (at the next tween update);
/// <see cref="Push{T}"/> and <see cref="Pop"/> drop a second request while a page slides.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>The manager every static page entry goes through (the last one to wake).</summary>
    public static UIManager? defaultManager;

    public BaseController[] controllers = Array.Empty<BaseController>();
    public BaseController? rootController;
    /// <summary>
    /// The push/pop stack: the root page comes first and the current page last. Push and Pop change
    /// it at once, before the slide ends.
    /// </summary>
    public List<BaseController> list = new();
    /// <summary>
    /// Overlays asked for and not yet hidden. An entry is added before its page becomes active and
    /// removed before it is switched off.
    /// </summary>
    public List<BaseController> showedList = new();
    public Vector2 screenSize;
    /// <summary>
    /// True from an accepted Push or Pop until its Finish has run. Each path that sets it must
    /// clear it, or later pushes and pops are dropped.
    /// </summary>
    public bool isTransition;

    public const float SlideTime = 0.3f;

    public BaseController? currentContrller => list.Count > 0 ? list[^1] : null;
    public bool isShowingController => showedList.Count > 0;

    /// <summary>Fills <see cref="controllers"/> with every page under the manager, inactive ones included (set-up helper).</summary>
    public void GetAllControllers() => controllers = SceneObject.GetComponentsInChildren<BaseController>(true).ToArray();

    protected override void Awake() { defaultManager = this; }

    /// <summary>
    /// The check keeps an older manager, destroyed late, from clearing the reference to a newer
    /// one.
    /// </summary>
    protected override void OnDestroy() { if (ReferenceEquals(defaultManager, this)) defaultManager = null; }

    protected override void Start()
    {
        // Read once here and used as the off-screen distance for slides: the width for Push and
        // Pop, the height for Present and Dismiss.
        screenSize = ((RectTransform)Transform).Size;
        if (rootController is null) return;
        // The root page enters the stack without a slide or a change to its active state. Without
        // a root the stack stays empty until the first Push.
        list.Add(rootController);
        rootController.ViewWillAppear(false);
        rootController.ViewDidAppear(false);
    }

    public BaseController? GetController(Type type)
    {
        // The match is on the exact type, so asking for a base class does not find a derived page.
        // With two pages of one type the first in the array wins, and destroyed entries are
        // skipped.
        foreach (var c in controllers)
            if (c is not null && c.IsAlive && c.GetType() == type) return c;
        Log.Error($"UIManager: no page of type {type.Name}");
        return null;
    }

    public T? GetController<T>() where T : BaseController => GetController(typeof(T)) as T;

    /// <summary>Runs on the next tween update (at the latest in the next frame).</summary>
    internal static void Deferred(Action a) => Tweening.DelayedCall(-1, a);

    public void Show<T>() where T : BaseController
    {
        var page = GetController<T>();
        if (page is null) return;
        // Recorded at once although the page is activated later, so a Hide in the same frame
        // already finds it.
        showedList.Add(page);
        Deferred(() =>
        {
            page.SceneObject.SetActive(true);
            page.ViewWillAppear(true);
            page.ViewDidAppear(true);
        });
    }

    public void Hide<T>() where T : BaseController
    {
        var page = GetController<T>();
        // Removing the entry doubles as the test for being shown: a page that is not in showedList
        // gets no hooks and is not switched off.
        if (page is null || !showedList.Remove(page)) return;
        HideDeferred(page);
    }

    private static void HideDeferred(BaseController page) => Deferred(() =>
    {
        // The page is still active in the first hook and already inactive in the second.
        page.ViewWillDisappear(true);
        page.SceneObject.SetActive(false);
        page.ViewDidDisappear(true);
    });

    public void HideAll()
    {
        // The copy must be taken before the list is cleared. The deferred hooks then run with
        // these entries already gone from showedList.
        var pages = showedList.ToList();
        showedList.Clear();
        foreach (var p in pages) HideDeferred(p);
    }

    public void Push<T>(bool animated) where T : BaseController
    {
        if (isTransition) return;
        isTransition = true;
        var last = currentContrller;
        var next = GetController<T>();
        // The lock was taken above, so a missing page, or one that is already current, has to
        // release it before leaving.
        if (next is null || ReferenceEquals(next, last)) { isTransition = false; return; }
        // From here currentContrller is the new page, even while it is still sliding in.
        list.Add(next);
        Deferred(() =>
        {
            // last is null when the stack was empty, as with the first push under a manager that
            // has no root page.
            last?.ViewWillDisappear(true);
            next.SceneObject.SetActive(true);
            next.ViewWillAppear(true);
        });
        void Finish()
        {
            // The old page stays active until now so that it remains behind the incoming one
            // during the slide.
            last?.SceneObject.SetActive(false);
            last?.ViewDidDisappear(true);
            next.ViewDidAppear(true);
            // Released after the hooks, so a Push or Pop called from inside ViewDidAppear is still
            // dropped.
            isTransition = false;
        }
        if (!animated) { Finish(); return; }
        var rt = (RectTransform)next.Transform;
        // A tween left on this page would compete with the new slide for its position.
        rt.KillTweens();
        rt.AnchoredPosition = new Vector2(screenSize.X, 0);
        rt.AnchorPosTo(Vector2.Zero, SlideTime).SetEase(Ease.OutCubic).OnComplete(Finish);
    }

    public void Pop(bool animated)
    {
        // The last remaining page cannot be popped, so a stack that has a page never becomes empty
        // here.
        if (isTransition || list.Count <= 1) return;
        isTransition = true;
        var last = list[^1];
        var next = list[^2];
        list.RemoveAt(list.Count - 1);
        // Unlike in Push, these hooks run inside the call itself, not at the next tween update.
        last.ViewWillDisappear(true);
        next.SceneObject.SetActive(true);
        next.ViewWillAppear(true);
        void Finish()
        {
            last.SceneObject.SetActive(false);
            last.ViewDidDisappear(true);
            next.ViewDidAppear(true);
            isTransition = false;
        }
        if (!animated) { Finish(); return; }
        var rt = (RectTransform)last.Transform;
        rt.KillTweens();
        // The outgoing page moves one screen width to the right while the page below it in the
        // stack is already active.
        rt.AnchorPosTo(new Vector2(screenSize.X, 0), SlideTime).SetEase(Ease.OutCubic).OnComplete(Finish);
    }

    /// <summary>Pops until the root page is current; with animation each pop waits for the slide before it.</summary>
    public void PopToRootController(bool animated)
    {
        // Each unanimated Pop finishes before it returns, so the loop empties the stack within
        // this call. The isTransition test is what ends it during a slide: Pop would then remove
        // nothing and the loop would never finish.
        if (!animated)
        {
            while (list.Count > 1 && !ReferenceEquals(currentContrller, rootController) && !isTransition) Pop(false);
            return;
        }
        StartCoroutine(PopAnimated());
    }

    private IEnumerator PopAnimated()
    {
        while (list.Count > 1 && !ReferenceEquals(currentContrller, rootController))
        {
            while (isTransition) yield return null;
            // Checked again because other code may have popped pages while this coroutine waited
            // for the slide.
            if (list.Count <= 1 || ReferenceEquals(currentContrller, rootController)) yield break;
            Pop(true);
            yield return null;
        }
    }

    /// <summary>Pops without animation, one a frame (at the frame's end), until the root page is current.</summary>
    public IEnumerator PopToRoot()
    {
        // Nothing happens until the returned enumerator is run, for example as a coroutine. A Pop
        // refused during a slide is simply tried again in the next frame.
        while (list.Count > 1 && !ReferenceEquals(currentContrller, rootController))
        {
            Pop(false);
            yield return new WaitForEndOfFrame();
        }
    }
}

/// <summary>Base of every page of the page stack; the four hooks tell it of every change.</summary>
public class BaseController : Behaviour
{
    public UIManager? manager { get; private set; }
    /// <summary>
    /// The page that put this one up, set by that page's Present; null when this page was not
    /// presented.
    /// </summary>
    public BaseController? presentedController { get; internal set; }
    /// <summary>
    /// The page this one has put up with Present, and the one Dismiss will take away.
    /// </summary>
    public BaseController? presentingController { get; internal set; }

    protected override void Awake()
    {
        manager = SceneObject.GetComponentInParent<UIManager>(true);
    }

    public virtual void Present<T>() where T : BaseController
    {
        var m = manager;
        if (m is null) return;
        var target = m.GetController<T>();
        if (target is null) return;
        // Both pages must be free of links in either direction, so presentations cannot be
        // chained: a presented page cannot present another.
        if (presentedController is not null || presentingController is not null || target.presentedController is not null || target.presentingController is not null) return;
        // Linked before the deferred part runs, so a second Present in the same frame is refused.
        presentingController = target;
        target.presentedController = this;
        UIManager.Deferred(() =>
        {
            target.SceneObject.SetActive(true);
            target.ViewWillAppear(true);
            var rt = (RectTransform)target.Transform;
            rt.KillTweens();
            // Starts one full screen height below its resting place; with a height of 1080 that is
            // y = -1080, rising to 0.
            rt.AnchoredPosition = new Vector2(0, -m.screenSize.Y);
            rt.AnchorPosTo(Vector2.Zero, UIManager.SlideTime).SetEase(Ease.OutCubic).OnComplete(() => target.ViewDidAppear(true));
        });
    }

    public virtual void Dismiss()
    {
        var m = manager;
        var target = presentingController;
        // Must be called on the page that presented. On the presented page presentingController is
        // null, so the call does nothing.
        if (m is null || target is null || presentedController is not null) return;
        UIManager.Deferred(() =>
        {
            target.ViewWillDisappear(true);
            var rt = (RectTransform)target.Transform;
            rt.KillTweens();
            rt.AnchorPosTo(new Vector2(0, -m.screenSize.Y), UIManager.SlideTime).SetEase(Ease.OutCubic).OnComplete(() =>
            {
                target.SceneObject.SetActive(false);
                target.ViewDidDisappear(true);
                // The links are cleared only when the slide ends, so neither page can take part in
                // a new Present before then.
                target.presentedController = null; target.presentingController = null;
                presentedController = null; presentingController = null;
            });
        });
    }

    public virtual void Push<T>() where T : BaseController => manager?.Push<T>(true);
    public virtual void Pop() => manager?.Pop(true);

    /// <summary>
    /// The two Will hooks come before an animated slide and the two Did hooks after it. For
    /// overlays both hooks of a pair run in the same deferred call.
    /// </summary>
    public virtual void ViewWillAppear(bool animated) { }
    public virtual void ViewDidAppear(bool animated) { }
    public virtual void ViewWillDisappear(bool animated) { }
    public virtual void ViewDidDisappear(bool animated) { }
}

/// <summary>A titled message with a row of buttons and an optional forced wait of 6 s before they open.</summary>
public class AlertController : BaseController
{
    public Text? title, content;
    public RectTransform? hlg;
    public SceneObject? buttonTemplate;
    public Button? cancelBt;
    public RectTransform? window;
    public Action<int>? onButtonClick;
    /// <summary>
    /// The captions, kept because the countdown overwrites the button texts and they must be put
    /// back afterwards.
    /// </summary>
    public string[] buttonList = Array.Empty<string>();
    public List<Button> buttons = new();
    public List<Text> titles = new();
    public SceneObject? lineCanvas;
    /// <summary>
    /// Show resets this to false. To force the wait, set it on the page Show returns, before the
    /// deferred ViewWillAppear reads it.
    /// </summary>
    public bool forceWaiting;
    public MathUtil.InterpFloat waitingTimer = new();
    public const float WaitingTime = 6f;

    public static AlertController? Show(string title, string content, Action<int>? onButtonClick, bool cancelable, params string[] btns)
    {
        var m = UIManager.defaultManager;
        if (m is null) return null;
        // This only queues the activation, so the texts and buttons set below are in place before
        // the page appears.
        m.Show<AlertController>();
        var page = m.GetController<AlertController>();
        if (page is null) return null;
        if (page.title is not null) page.title.Value = title;
        if (page.content is not null) page.content.Value = content;
        page.onButtonClick = onButtonClick;
        page.BuildButtons(btns ?? Array.Empty<string>());
        // The cancel button is not in buttons, so the forced wait does not lock it.
        if (page.cancelBt is not null) page.cancelBt.Interactable = cancelable;
        page.forceWaiting = false;
        return page;
    }

    public static void Close() => UIManager.defaultManager?.Hide<AlertController>();

    /// <summary>Builds an alert page in the game's look under a page-stack manager (inactive until shown).</summary>
    public static AlertController Build(RectTransform managerRoot)
    {
        var root = UIFactory.CreateRect("AlertController", managerRoot);
        root.Stretch();
        UIFactory.CreateBackdrop(root);
        var page = root.SceneObject.AddComponent<AlertController>();
        var window = UIFactory.CreatePanel(root, "Window", new Vector2(1000, 570), UISkin.PanelRaised.WithAlpha(1f)).RectTransform;
        page.window = window;
        page.title = UIFactory.CreateText(window, "Title", "", UISkin.FontTitle, UISkin.Text, Trakora.Engine.Rendering.TextAnchor.MiddleCenter, new Vector2(800, 70));
        page.title.RectTransform.AnchorMin = page.title.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        page.title.RectTransform.AnchoredPosition = new Vector2(0, -70);
        page.content = UIFactory.CreateText(window, "Content", "", UISkin.FontBody, UISkin.Text, Trakora.Engine.Rendering.TextAnchor.MiddleCenter, new Vector2(860, 240));
        page.content.RectTransform.AnchoredPosition = new Vector2(0, 20);
        page.hlg = UIFactory.CreateRect("Buttons", window);
        page.hlg.AnchorMin = page.hlg.AnchorMax = new Vector2(0.5f, 0);
        page.hlg.AnchoredPosition = new Vector2(0, 90);
        page.hlg.SizeDelta = new Vector2(320, 100);
        var layout = UIFactory.AddHorizontalLayout(page.hlg, 50);
        layout.ChildControlWidth = true; layout.ChildForceExpandWidth = true;
        // The template hangs under the page root, not in the bar, because BuildButtons destroys
        // everything in the bar.
        var template = UIFactory.CreateButton(root, "ButtonTemplate", "", new Vector2(300, 96));
        template.SceneObject.SetActive(false);
        page.buttonTemplate = template.SceneObject;
        // Cancelling only closes the alert; onButtonClick is not called.
        page.cancelBt = UIFactory.CreateIconButton(window, "Cancel", UISkin.IconClose, 64, ButtonStyle.Flat, Close);
        page.cancelBt.RectTransform.AnchorMin = page.cancelBt.RectTransform.AnchorMax = Vector2.One;
        page.cancelBt.RectTransform.AnchoredPosition = new Vector2(-50, -50);
        root.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>Width of the button bar for n buttons: 300 each and 50 between, at least 320, at most 900.</summary>
    public static float BarWidth(int n) => MathF.Min(900, MathF.Max(50 * Math.Max(0, n - 1) + 300 * n, 320));

    internal void BuildButtons(string[] labels)
    {
        buttons.Clear();
        titles.Clear();
        buttonList = labels;
        if (hlg is not null)
        {
            // One label gives 300, raised to 320; two give 50 + 600 = 650; three give 100 + 900 =
            // 1000, cut to 900.
            hlg.SizeDelta = new Vector2(BarWidth(labels.Length), 100);
            // The bar's earlier buttons go for good (detached at once so the layout sees only the new ones).
            foreach (var child in hlg.Children.ToArray())
            {
                child.SetParent(null, false);
                Destroy(child.SceneObject);
            }
            for (int i = 0; i < labels.Length; i++)
            {
                if (buttonTemplate is null) break;
                // Each listener needs its own copy: a for loop has one shared i, so every button
                // would otherwise report the final count.
                int index = i;
                var b = Instantiate(buttonTemplate);
                b.SetActive(true);
                TransformUtil.MakeChild(hlg, b, true);
                var button = b.GetComponent<Button>();
                button?.OnClick.AddListener(() => OnPress(index));
                var label = b.GetComponentInChildren<Text>(true);
                if (label is not null) label.Value = labels[i];
                if (button is not null) buttons.Add(button);
                if (label is not null) titles.Add(label);
            }
        }
        if (window is not null) window.SizeDelta = labels.Length > 0 ? new Vector2(1000, 570) : new Vector2(800, 470);
    }

    private void OnPress(int index)
    {
        // Closing comes first so that the callback may open another alert. Closing afterwards
        // would take that new one down.
        Close();
        onButtonClick?.Invoke(index);
    }

    public override void ViewWillAppear(bool animated)
    {
        var line = SceneObject.Find("VectorCanvas");
        // Remembered so that ViewWillDisappear can switch the same object back on.
        if (line is not null) { lineCanvas = line; line.SetActive(false); }
        if (forceWaiting)
        {
            // Restarts the clock so that each forced showing waits the full time.
            waitingTimer.Set(0);
            waitingTimer.InterpTo(1, WaitingTime);
        }
        // Run at once so that the buttons are locked and show the countdown from the moment the
        // page appears.
        Step();
    }

    public override void ViewWillDisappear(bool animated)
    {
        // The object may have been destroyed while the alert was open.
        if (lineCanvas is not null && lineCanvas.IsAlive) lineCanvas.SetActive(true);
    }

    protected override void Update() => Step();

    private void Step()
    {
        // Once the timer is done this returns early, so the captions and buttons are restored a
        // single time, in the step that finishes the wait.
        if (!forceWaiting || waitingTimer.IsDone()) return;
        waitingTimer.Update(Time.DeltaTime);
        // The cast drops the fraction: with the timer at 1.5 the rest is 4.5 and the buttons show
        // 4.
        int left = (int)(WaitingTime - waitingTimer.GetTimer());
        foreach (var t in titles) t.Value = left.ToString(CultureInfo.InvariantCulture);
        foreach (var b in buttons) b.Interactable = false;
        if (waitingTimer.IsDone())
        {
            for (int i = 0; i < titles.Count && i < buttonList.Length; i++) titles[i].Value = buttonList[i];
            foreach (var b in buttons) b.Interactable = true;
        }
    }
}

/// <summary>A spinning indicator that hides itself 30 s after each showing.</summary>
public class WaitingController : BaseController
{
    public Transform? indicator;

    public static void Show() => UIManager.defaultManager?.Show<WaitingController>();
    public static void Hide() => UIManager.defaultManager?.Hide<WaitingController>();

    /// <summary>Builds a waiting page (a spinning ring over a dark backdrop) under a page-stack manager, inactive.</summary>
    public static WaitingController Build(RectTransform managerRoot)
    {
        var root = UIFactory.CreateRect("WaitingController", managerRoot);
        root.Stretch();
        UIFactory.CreateBackdrop(root);
        var ring = UIFactory.CreateImage(root, "Indicator", new Vector2(140, 140), UISkin.Accent, UISkin.Ring);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.8f;
        var page = root.SceneObject.AddComponent<WaitingController>();
        page.indicator = ring.Transform;
        root.SceneObject.SetActive(false);
        return page;
    }

    protected override void Start()
    {
        // One full turn every 0.75 s, repeated without end; linear easing keeps the speed even
        // where one turn meets the next.
        indicator?.RotateBy(new Vector3(0, 0, 360), 0.75f).SetEase(Ease.Linear).SetLoops(-1);
    }

    protected override void OnEnable() => Invoke(nameof(SelfHide), 30f);
    /// <summary>
    /// Drops the pending SelfHide when the page is hidden early. Shown at 0 s, hidden at 10 s and
    /// shown again at 20 s, it would otherwise close at 30 s instead of 50 s.
    /// </summary>
    protected override void OnDisable() => CancelInvoke();

    /// <summary>
    /// Goes through the manager so that the page also leaves showedList and gets its disappear
    /// hooks.
    /// </summary>
    private void SelfHide() => manager?.Hide<WaitingController>();
}

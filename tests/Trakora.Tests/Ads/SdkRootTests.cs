/*
 * Exercises the SDK root and the Java bridge on a stepped engine loop, where nothing on the main
 * thread moves until a test asks for a frame. Work posted from simulated Java threads therefore
 * waits in a queue, and the assertions before and after each frame show when it is drained. The
 * first class builds an AdWorld for each test, while the second starts the engine host itself and
 * follows the loading scene into the menu. Both touch static state such as the current SDK root,
 * the resource registry and the ad screens, so they share the "Engine" collection, which xUnit
 * does not run in parallel with itself, and reset that state on disposal.
 */
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Platform.Ads;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;

namespace Trakora.Tests.Ads;

/// <summary>The SDK root: the hand-over queue it drains, its log-in, the back key.</summary>
[Collection("Engine")]
public sealed class SdkRootTests : IDisposable
{
    private readonly AdWorld _w = new();
    public void Dispose()
    {
        // The log-in test registers this template in the static registry, so it is taken out after
        // every test, including those that never added it.
        Resources.Unregister(BVChannelManager.AntiAddictionTemplate);
        _w.Dispose();
    }

    [Fact]
    public void Reports_from_several_java_threads_run_on_the_main_thread_in_posting_order_one_frame_later()
    {
        _w.Frame();
        var ran = new List<(string What, int Frame, bool OnJava)>();
        // Records the frame and thread at the time the report runs, not when it is posted. Report
        // "b" also posts from inside the drain, to show that such work is held for the following
        // frame and does not extend the current one.
        void Report(string what) => BVGameThreadQueue.Post(() =>
        {
            ran.Add((what, Time.FrameCount, JavaThreads.OnJavaThread));
            if (what == "b") BVGameThreadQueue.Post(() => ran.Add(("posted while draining", Time.FrameCount, JavaThreads.OnJavaThread)));
        });
        var one = JavaThreads.Get("sdk-one");
        var two = JavaThreads.Get("sdk-two");
        // The expected order a, b, c holds because each Run has finished its post before the next
        // thread is asked to start.
        one.Run(() => Report("a"));
        two.Run(() => Report("b"));
        JavaThreads.AndroidUi.Run(() => Report("c"));
        Assert.Empty(ran);
        int frame = Time.FrameCount;
        _w.Frame();
        Assert.Equal(new[] { ("a", frame + 1, false), ("b", frame + 1, false), ("c", frame + 1, false) }, ran);
        _w.Frame();
        // Index 3 is the entry "b" posted during the drain: the drain ran in frame + 1, so this
        // one runs in frame + 2.
        Assert.Equal(("posted while draining", frame + 2, false), ran[3]);

        // Many threads at once: every report arrives, each thread's in its own order.
        ran.Clear();
        var threads = Enumerable.Range(0, 4).Select(i => JavaThreads.Get("burst-" + i)).ToArray();
        // Each lambda runs long after the loop has moved on, so n is copied into k; captured
        // directly, n would be shared and read as 250 by late runs. Post does not wait, which lets
        // the four bursts overlap.
        foreach (var (t, i) in threads.Select((t, i) => (t, i)))
            t.Post(() => { for (int n = 0; n < 250; n++) { int k = n; BVGameThreadQueue.Post(() => ran.Add((i + ":" + k, 0, false))); } });
        // All four threads must have finished posting before the frame, since a single drain has
        // to deliver 4 x 250 = 1000 reports.
        JavaThreads.WaitIdle();
        _w.Frame();
        Assert.Equal(1000, ran.Count);
        // Filtering by the prefix "0:", "1:" and so on checks the order within one thread only;
        // how the threads interleave is left open.
        for (int i = 0; i < 4; i++)
            Assert.Equal(Enumerable.Range(0, 250).Select(n => i + ":" + n), ran.Select(r => r.What).Where(w => w.StartsWith(i + ":", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_root_logs_in_at_the_end_of_its_first_frame_and_creates_the_anti_addiction_manager_when_the_build_has_one()
    {
        var sdk = _w.Root.GetComponent<SDKManager>()!;
        Assert.Same(sdk, SDKManager.Instance);
        Assert.Null(sdk.CreatedChannel);           // no channel template in this build
        Assert.False(sdk.LoggedIn);
        // The log-in belongs to the root's first frame, so LoggedIn is false up to here and true
        // right after.
        _w.Frame();
        Assert.True(sdk.LoggedIn);
        // Every build carries the 4399 anti-addiction manager, made under the root by the log-in.
        Assert.Equal(BVChannelManager.AntiAddictionTemplate, BVChannelManager.AntiAddictionManager!.Name);
        Assert.NotNull(BVChannelManager.AntiAddictionManager.GetComponent<Trakora.Services.Channel.HykbAntiManager>());
        Assert.Same(sdk.Transform, BVChannelManager.AntiAddictionManager.Transform.Parent);
        Assert.Equal("DontDestroyOnLoad", sdk.SceneObject.Scene!.Name);

        // A build whose channel template and anti-addiction manager exist.
        Resources.Register(BVChannelManager.AntiAddictionTemplate, () => new SceneObject("HYKBManager template"));
        var channel = new SceneObject("ChannelTemplate");
        var root2 = new SceneObject("SDKRoot2");
        var second = root2.AddComponent<SDKManager>();
        Assert.Null(second.CreatedChannel);        // the template is set after creation here: Awake already ran
        // The result is parented to the root that made the call and carries the template's name,
        // which is how the two assertions below recognise it.
        var made = second.CreateSDK(channel);
        Assert.Equal("ChannelTemplate", made!.Name);
        Assert.Same(root2.Transform, made.Transform.Parent);
        _w.Frame();
        // The name is compared with the template key, not with the name the registered factory
        // gave its object. The static manager now belongs to the second root, because that root's
        // log-in ran in the frame above.
        Assert.Equal(BVChannelManager.AntiAddictionTemplate, BVChannelManager.AntiAddictionManager!.Name);
        Assert.Same(root2.Transform, BVChannelManager.AntiAddictionManager.Transform.Parent);
    }

    [Fact]
    public void Certification_runs_once_and_the_channel_exit_does_nothing()
    {
        // The flag is static and may be left set by earlier code, so it is cleared to make sure
        // that the next call is the one that sets it.
        BVChannelManager.haveCertification = false;
        BVChannelManager.CertificationOneTime();
        Assert.True(BVChannelManager.haveCertification);
        BVChannelManager.CertificationOneTime();
        BVChannelManager.Exit();
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Escape_never_quits_the_game_it_goes_to_the_topmost_open_screen()
    {
        _w.Ready();
        var (button, _) = _w.RewardButton();
        _w.Frame();
        // No ad screen is open yet, so this covers Escape with nothing to receive it.
        Press(KeyCode.Escape);
        Assert.False(Application.QuitRequested);

        button.VideoButton();
        var video = _w.Video!;
        Press(KeyCode.Escape);                     // the video asks whether to give up the reward
        Assert.True(video.ConfirmOpen);
        Press(KeyCode.Escape);                     // and Escape again means "继续观看"
        Assert.False(video.ConfirmOpen);
        // The second Escape closes only the question; the video goes on and the reward can still
        // be earned.
        Assert.False(video.IsClosed);
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with empty input. Without the second, the
    /// key would still be in the host's input on the next frame and could be handled twice.
    /// </summary>
    private void Press(KeyCode key)
    {
        _w.Host.NextInput = new InputFrame();
        _w.Host.NextInput.KeysDown.Add(key);
        _w.Frame();
        _w.Host.NextInput = new InputFrame();
        _w.Frame();
    }

    /// <summary>
    /// Notes for each run whether it happened on the Android UI thread, so the list gives both the
    /// number of runs and their thread. The lock is there because Run is called away from the
    /// test's thread.
    /// </summary>
    private sealed class Counting : BVRunnable
    {
        public readonly List<bool> OnUi = new();
        public override void Run() { lock (OnUi) OnUi.Add(JavaThreads.AndroidUi.IsCurrent); }
    }

    [Fact]
    public void The_bridge_helpers_reach_the_activity_the_ui_thread_and_native_views()
    {
        var activity = BVUtils.GetActivity();
        Assert.Same(AndroidRuntime.Activity, activity.Instance);
        Assert.Same(activity, BVUtils.GetActivity());          // read once, kept
        Assert.True(BVUtils.IsLandScreen());

        var r = new Counting();
        BVUtils.RunInMainThread(r);
        // The same runnable is posted twice on purpose: both runs must happen, so the expected
        // list has two entries, not one.
        BVUtils.RunInMainThread(r);
        var handler = BVUtils.mainHandler;
        bool ran = false;
        BVUtils.ActionRunRannable(() => ran = JavaThreads.AndroidUi.IsCurrent);
        // The helpers only hand work over, so the results may be read once the Java threads have
        // gone idle.
        JavaThreads.WaitIdle();
        Assert.Equal(new[] { true, true }, r.OnUi);
        Assert.True(ran);
        // The handler taken after the first posts is still the one in use after a further post, so
        // it is created once and reused.
        Assert.Same(handler, BVUtils.mainHandler);

        // A native view in the activity's content view is taken off on the UI thread.
        using var content = activity.Call<JavaObject>("findViewById", AndroidRuntime.ContentViewId);
        var view = new JavaObject("android.view.View", activity);
        JavaThreads.AndroidUi.Run(() => content.Call("addView", view));
        BVUtils.RemoveFromSuperView(view);
        JavaThreads.WaitIdle();
        Assert.Equal(0, content.Call<int>("getChildCount"));
        BVUtils.RemoveFromSuperView(view);                     // no parent any more: nothing
        BVUtils.RemoveFromSuperView(null);
        // The content view now has two children. Passing the plain view to the group helper must
        // leave them alone, and passing the content view must bring the count to 0.
        JavaThreads.AndroidUi.Run(() => { content.Call("addView", view); content.Call("addView", new JavaObject("android.view.View", activity)); });
        BVUtils.RemoveAllViewsInViewGroup(view);               // not a group: nothing
        BVUtils.RemoveAllViewsInViewGroup(content);
        JavaThreads.WaitIdle();
        Assert.Equal(0, content.Call<int>("getChildCount"));
        // An exception on a Java thread does not reach the test by itself, so the calls with a
        // null or parentless view are also checked through this list.
        Assert.Empty(JavaThreads.UncaughtExceptions);

        using var map = new JavaObject("java.util.HashMap");
        map.Call<JavaObject>("put", "channel", "haoyou");
        map.Call<JavaObject>("put", "code", Jvm.Box(7));
        // Every value arrives as text: the boxed integer 7 becomes "7".
        Assert.Equal(new Dictionary<string, string> { ["channel"] = "haoyou", ["code"] = "7" }, BVUtils.ConvertJavaMapToCSharpDictionary(map));
        Assert.Null(BVUtils.ConvertJavaMapToCSharpDictionary(null));
        long t = BVUtils.GetSystemClockElapsedRealtime();
        _w.Seconds(1);
        // One stepped second should add 1000 ms to the clock; the range allows 10 ms either way.
        Assert.InRange(BVUtils.GetSystemClockElapsedRealtime() - t, 990, 1010);
    }
}

/// <summary>The ad layer in the start-up chain as the game builds it.</summary>
[Collection("Engine")]
public sealed class StartChainAdTests : IDisposable
{
    public void Dispose()
    {
        // Java threads must be idle before the reset, or late work could write into the statics
        // just cleared.
        JavaThreads.WaitIdle();
        AdWorld.ResetStatics();
    }

    [Fact]
    public void The_loading_scene_carries_the_sdk_root_and_the_menu_shows_the_splash_and_the_banner()
    {
        AdWorld.ResetStatics();
        Veltra.Template.RemoveIfExist.ForgetAll();
        using var stores = new Trakora.Tests.State.StoreScope();
        using var h = EngineTestHost.Start();
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        // A returning player: the menu shows its start page (a fresh store goes on into the first job's run).
        Trakora.Tests.Menu.MenuWorld.FirstMainJob.IsFinish = true;
        var logs = new List<string>();
        Action<Log.Entry> log = e => { lock (logs) logs.Add(e.Message); };
        // The event is static, so the handler is detached in the finally block; otherwise it would
        // go on collecting messages from later tests.
        Log.Written += log;
        try
        {
            SceneManager.LoadScene(GameScenes.LoadingScene);
            h.Frame();
            var root = SDKManager.Instance!.SceneObject;
            // These five must sit on the root object itself, whereas the two looked up afterwards
            // may be on a child.
            foreach (var t in new[] { typeof(AdManager), typeof(BVADManager), typeof(ADBUManagerBridge), typeof(ApplicationFocusSpash), typeof(Trakora.Services.Config.InterfaceManager) })
                Assert.True(root.GetComponent(t) is not null, t.Name + " is not on the SDK root");
            Assert.NotNull(root.GetComponentInChildren<BrimvaleAdsManager>());
            Assert.NotNull(root.GetComponentInChildren<BVScreenAD>());
            Assert.NotNull(BVSDKCanvas.Instance);
            // The three waits follow the order of the chain, menu scene, splash, then banner, and
            // each starts only when the one before has succeeded. The last argument limits the
            // wait, so a stalled step fails with its own message.
            Assert.True(h.Until(() => SceneManager.GetSceneByName(SceneConfig.MenuScene) is not null, 10), "the menu never opened");
            Assert.True(h.Until(() => DesktopAdCanvas.Current is SplashAdScreen, 3), "no splash at the menu's start");
            Assert.True(h.Until(() => DesktopAdCanvas.Banner is not null, 3), "the menu's start page holds the banner");
            Assert.Single(BVADBannerShow.showList);
            Assert.Same(root, SDKManager.Instance!.SceneObject);      // kept across the load

            // Escape on the menu (the splash takes it first and is skipped) never quits.
            for (int i = 0; i < 3; i++)
            {
                // As in Press above, each pass is one frame with the key down and one with empty
                // input, so the three passes count as separate presses.
                h.NextInput = new InputFrame();
                h.NextInput.KeysDown.Add(KeyCode.Escape);
                h.Frame();
                h.NextInput = new InputFrame();
                h.Frame();
            }
            Assert.Null(DesktopAdCanvas.Current);
            Assert.False(Application.QuitRequested);
        }
        finally { Log.Written -= log; }
    }
}

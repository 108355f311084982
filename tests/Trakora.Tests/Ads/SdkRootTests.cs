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
        Resources.Unregister(BVChannelManager.AntiAddictionTemplate);
        _w.Dispose();
    }

    [Fact]
    public void Reports_from_several_java_threads_run_on_the_main_thread_in_posting_order_one_frame_later()
    {
        _w.Frame();
        var ran = new List<(string What, int Frame, bool OnJava)>();
        void Report(string what) => BVGameThreadQueue.Post(() =>
        {
            ran.Add((what, Time.FrameCount, JavaThreads.OnJavaThread));
            if (what == "b") BVGameThreadQueue.Post(() => ran.Add(("posted while draining", Time.FrameCount, JavaThreads.OnJavaThread)));
        });
        var one = JavaThreads.Get("sdk-one");
        var two = JavaThreads.Get("sdk-two");
        one.Run(() => Report("a"));
        two.Run(() => Report("b"));
        JavaThreads.AndroidUi.Run(() => Report("c"));
        Assert.Empty(ran);
        int frame = Time.FrameCount;
        _w.Frame();
        Assert.Equal(new[] { ("a", frame + 1, false), ("b", frame + 1, false), ("c", frame + 1, false) }, ran);
        _w.Frame();
        Assert.Equal(("posted while draining", frame + 2, false), ran[3]);

        // Many threads at once: every report arrives, each thread's in its own order.
        ran.Clear();
        var threads = Enumerable.Range(0, 4).Select(i => JavaThreads.Get("burst-" + i)).ToArray();
        foreach (var (t, i) in threads.Select((t, i) => (t, i)))
            t.Post(() => { for (int n = 0; n < 250; n++) { int k = n; BVGameThreadQueue.Post(() => ran.Add((i + ":" + k, 0, false))); } });
        JavaThreads.WaitIdle();
        _w.Frame();
        Assert.Equal(1000, ran.Count);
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
        _w.Frame();
        Assert.True(sdk.LoggedIn);
        Assert.Null(BVChannelManager.AntiAddictionManager);
        Assert.Equal("DontDestroyOnLoad", sdk.SceneObject.Scene!.Name);

        // A build whose channel template and anti-addiction manager exist.
        Resources.Register(BVChannelManager.AntiAddictionTemplate, () => new SceneObject("HYKBManager template"));
        var channel = new SceneObject("ChannelTemplate");
        var root2 = new SceneObject("SDKRoot2");
        var second = root2.AddComponent<SDKManager>();
        Assert.Null(second.CreatedChannel);        // the template is set after creation here: Awake already ran
        var made = second.CreateSDK(channel);
        Assert.Equal("ChannelTemplate", made!.Name);
        Assert.Same(root2.Transform, made.Transform.Parent);
        _w.Frame();
        Assert.Equal(BVChannelManager.AntiAddictionTemplate, BVChannelManager.AntiAddictionManager!.Name);
        Assert.Same(root2.Transform, BVChannelManager.AntiAddictionManager.Transform.Parent);
    }

    [Fact]
    public void Certification_runs_once_and_the_channel_exit_does_nothing()
    {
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
        Press(KeyCode.Escape);
        Assert.False(Application.QuitRequested);

        button.VideoButton();
        var video = _w.Video!;
        Press(KeyCode.Escape);                     // the video asks whether to give up the reward
        Assert.True(video.ConfirmOpen);
        Press(KeyCode.Escape);                     // and Escape again means "继续观看"
        Assert.False(video.ConfirmOpen);
        Assert.False(video.IsClosed);
        Assert.False(Application.QuitRequested);
    }

    private void Press(KeyCode key)
    {
        _w.Host.NextInput = new InputFrame();
        _w.Host.NextInput.KeysDown.Add(key);
        _w.Frame();
        _w.Host.NextInput = new InputFrame();
        _w.Frame();
    }
}

/*
 * Runs the channels' account services against simulated SDKs, with a ChannelWorld built for the
 * channel under test. A test scripts the SDK's answer through AccountSim or ChannelSim, steps
 * frames until the service has reacted, and then reads the managers' state,
 * Application.QuitRequested, the recorded SDK calls and the captured log lines. The WeChat log-in
 * goes over real HTTP to a listener on the loopback address, so that test also has to let real
 * time pass between frames.
 */
using System.Net;
using System.Text;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.UI;
using Trakora.Platform.Channels;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using Trakora.Services.Channel;
using ChannelType = Trakora.Services.Config.BVIDManager.ChannelType;

namespace Trakora.Tests.Ads;

/// <summary>The channels' account services: the anti-addiction SDK of every build, Oppo's log-in, the exit answers, WeChat.</summary>
[Collection("Engine")]
public sealed class ChannelAccountTests
{
    /// <summary>
    /// Both rows with code 2005 finish the activity, but the game quits just in the one where the
    /// launch activity is set.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, string> FcmAnswers => new()
    {
        // code, launch activity set, activity finished, game quits, log line
        { 100, false, false, false, "code = 100,msg = " },
        { 2005, false, true, false, "launchobject 为空" },
        { 2005, true, true, true, "launchobject 不为空" },
        { 1001, false, false, false, "code = 1001,msg = " },
    };

    [Theory]
    [MemberData(nameof(FcmAnswers))]
    public void The_shipped_build_starts_the_anti_addiction_sdk_and_answers_its_codes(int code, bool launched, bool finished, bool quits, string log)
    {
        // The script is handed to the constructor because the world starts the SDK by itself; an
        // answer set afterwards could come too late.
        using var w = new ChannelWorld(ChannelType.HaoYouKuaiBao, script: () =>
        {
            AccountSim.FcmCode = code;
            if (launched) Jvm.SetStatic(ChannelSdks.LaunchActivity, "launchActivity", Jvm.NewRaw(ChannelSdks.LaunchActivity));
        });
        Assert.Null(w.Channel);                                          // channel 6 carries no channel template
        // A negative lastCode means that no answer has come yet, so the wait covers both the
        // manager's creation and its first reply.
        Assert.True(w.Until(() => HykbAntiManager.Instance is { lastCode: >= 0 }, 3));
        Assert.Equal(code, HykbAntiManager.Instance!.lastCode);
        Assert.Equal(finished, (bool)AndroidRuntime.Activity.Fields["mFinished"]!);
        Assert.Equal(quits, Application.QuitRequested);
        Assert.Contains(w.W.Logs, l => l.StartsWith(log, StringComparison.Ordinal));
        Assert.Single(ChannelSim.CallsOf("UnionFcmSDK.setDebug(false)"));   // no SDK debug output outside developer builds
        // Code 100 is the one row that goes on to ask for the user, and it does so once.
        Assert.Equal(code == 100 ? 1 : 0, ChannelSim.CallsOf("UnionFcmSDK.getUser").Length);
        // The activity is held in a static of AndroidRuntime, so the flag is cleared for the tests
        // that follow.
        AndroidRuntime.Activity.Fields["mFinished"] = false;
    }

    [Fact]
    public void The_back_key_never_leaves_the_desktop_game_through_the_anti_addiction_manager()
    {
        using var w = new ChannelWorld(ChannelType.HaoYouKuaiBao);
        Assert.True(w.Until(() => HykbAntiManager.Instance is not null, 2));
        w.Host.NextInput = new InputFrame();
        w.Host.NextInput.KeysDown.Add(KeyCode.Escape);
        w.Frame();
        // An empty input frame ends the key press and gives the manager one more frame in which it
        // could react.
        w.Host.NextInput = new InputFrame();
        w.Frame();
        Assert.False(Application.QuitRequested);
        Assert.Empty(ChannelSim.CallsOf("LaunchActivity.exit"));
    }

    [Fact]
    public void Oppo_blocks_the_game_with_its_log_in_pop_up_until_a_log_in_succeeds()
    {
        // A refused log-in keeps the pop-up; the player's next try succeeds and the pop-up goes.
        using var w = new ChannelWorld(ChannelType.Oppo);
        w.Seconds(0.5);
        Assert.Null(OppoLoginPopUp.Instance);                            // the first second is free
        Assert.True(w.Until(() => OppoLoginPopUp.Instance is not null, 2));
        var popUp = OppoLoginPopUp.Instance!;
        Assert.Same(BVSDKCanvas.Instance!.Transform, popUp.Transform.Parent);
        // The script covers one attempt: the second LoginButton below succeeds without a new one.
        ChannelSim.ScriptLoads("oppo.login", LoadScript.Failed);
        popUp.LoginButton();
        // Lasts longer than the first second's grace, so a second pop-up would have had time to
        // appear.
        w.Seconds(1.5);
        Assert.False(OppoBridgeManager.hasLogin);
        Assert.Same(popUp, OppoLoginPopUp.Instance);                     // one pop-up, never stacked
        Assert.Contains(w.W.Logs, l => l.StartsWith("$$$$$onFailure 登录失败 1004", StringComparison.Ordinal));
        popUp.LoginButton();
        Assert.True(w.Until(() => OppoLoginPopUp.Instance is null, 3));
        Assert.True(OppoBridgeManager.hasLogin);
        Assert.DoesNotContain(w.W.Logs, l => l.Contains("ssoid", StringComparison.Ordinal));   // the reply is not logged
        Assert.Single(ChannelSim.CallsOf("GameCenterSDK.init"));
    }

    [Fact]
    public void Oppo_log_in_before_the_first_second_never_shows_the_pop_up()
    {
        using var w = new ChannelWorld(ChannelType.Oppo);
        w.Frame();
        OppoBridgeManager.Instance!.DoLogin();
        for (int i = 0; i < 180; i++)
        {
            w.Frame();
            // Looks after each frame and not just at the end, so a pop-up that opened and closed
            // again would be caught.
            Assert.Null(OppoLoginPopUp.Instance);
        }
        Assert.True(OppoBridgeManager.hasLogin);
    }

    [Fact]
    public void The_exit_answers_quit_only_when_confirmed_and_the_huawei_panel_stacks_and_closes()
    {
        // Each world lives in its own block, so the Vivo one is disposed, with its quit request,
        // before the Huawei part expects QuitRequested to be false.
        using (var w = new ChannelWorld(ChannelType.Vivo))
        {
            w.Frame();
            // The simulated player's answer is set before ExitGame and arrives within the next few
            // frames.
            AccountSim.ExitConfirmed = false;
            Trakora.Ads.Channels.VivoSdkMgr.ins!.ExitGame();
            w.Frames(3);
            Assert.False(Application.QuitRequested);
            AccountSim.ExitConfirmed = true;
            Trakora.Ads.Channels.VivoSdkMgr.ins!.ExitGame();
            w.Frames(3);
            Assert.True(Application.QuitRequested);
        }
        using (var w = new ChannelWorld(ChannelType.Huawei))
        {
            w.Frame();
            var m = Trakora.Ads.Channels.HuaweiSdkMgr.ins!;
            var one = m.Exit()!;
            var two = m.Exit()!;
            Assert.NotSame(one, two);                                    // two calls, two panels
            // Cancelling closes this panel alone, and IsAlive is read a frame later. The other
            // panel stays usable, and its button, found by its path in the hierarchy, is what
            // quits.
            one.GetComponent<Trakora.Career.Screens.ExitAppPanel>()!.Cancel();
            w.Frame();
            Assert.False(one.IsAlive);
            Assert.False(Application.QuitRequested);
            two.Transform.Find("Pane/ExitButton")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
            Assert.True(Application.QuitRequested);
        }
    }

    /// <summary>
    /// The second row lacks the access token, so its nickname must not be stored. The third lacks
    /// the nickname, and the fourth fails before any user request matters, because the token reply
    /// cannot be parsed.
    /// </summary>
    public static TheoryData<string, string, string> WechatReplies => new()
    {
        // token reply, user reply, outcome
        { "{\"access_token\":\"TOKEN-9\",\"openid\":\"OPEN-9\"}", "{\"nickname\":\"老司机\",\"headimgurl\":\"\",\"sex\":2}", "done" },
        { "{\"openid\":\"OPEN-9\"}", "{\"nickname\":\"不该存\"}", "token incomplete" },
        { "{\"access_token\":\"TOKEN-9\",\"openid\":\"OPEN-9\"}", "{\"headimgurl\":\"\"}", "user incomplete" },
        { "not json", "", "token unreadable" },
    };

    [Theory]
    [MemberData(nameof(WechatReplies))]
    public void A_wechat_log_in_over_the_token_server_keeps_complete_user_facts_and_logs_no_secret(string tokenReply, string userReply, string outcome)
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var asked = new List<string>();
        // A small server on a pool thread. Stopping the listener makes the pending GetContextAsync
        // throw, and the catch then ends the loop.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); } catch { return; }
                // Written on the server's thread and read by the test, hence the lock on both
                // sides.
                lock (asked) asked.Add(ctx.Request.Url!.AbsolutePath + "?" + ctx.Request.Url.Query.TrimStart('?'));
                // The token path gets the token reply, and any other path the user reply.
                var body = Encoding.UTF8.GetBytes(ctx.Request.Url!.AbsolutePath == WechatManager.TokenPath ? tokenReply : userReply);
                ctx.Response.OutputStream.Write(body);
                ctx.Response.Close();
            }
        });

        using var w = new ChannelWorld(ChannelType.HaoYouKuaiBao);
        // The host is a static setting, so the old value is kept and put back in the finally block
        // for later tests.
        var oldHost = ChannelSettings.WechatApiHost;
        ChannelSettings.WechatApiHost = $"http://127.0.0.1:{port}";
        try
        {
            // A name from an earlier log-in, which must survive each outcome other than "done".
            Prefs.SetString(WechatManager.UserNameKey, "旧名字");
            var m = new SceneObject("WechatManager").AddComponent<WechatManager>();
            m.appid = "wxappid";
            m.sercret = "SECRET-123";
            m.WXLogSuccess("CODE-42");
            // The replies come in real time, so each frame is followed by a short sleep. The loop
            // stops when the outcome changes, or after 500 rounds, about 2.5 seconds of sleep.
            for (int i = 0; i < 500 && m.LastOutcome == ""; i++) { w.Frame(); Thread.Sleep(5); }
            Assert.Equal(outcome, m.LastOutcome);
            // The log-in must ask for the token first, with the query fields in exactly this
            // order.
            lock (asked) Assert.StartsWith(WechatManager.TokenPath + "?appid=wxappid&secret=SECRET-123&CODE=CODE-42&grant_type=authorization_code", asked[0], StringComparison.Ordinal);
            Assert.Equal(outcome == "done" ? "老司机" : "旧名字", WechatManager.UserName);
            // The test stores no sex beforehand, so the 1 after a failed log-in is what is read
            // when none has been saved.
            Assert.Equal(outcome == "done" ? 0 : 1, WechatManager.UserSex);    // 2 is stored as 0
            // The player's nickname is checked along with the credentials: personal facts must
            // stay out of the log too.
            foreach (var secret in new[] { "SECRET-123", "CODE-42", "TOKEN-9", "OPEN-9", "老司机" })
                Assert.DoesNotContain(w.W.Logs, l => l.Contains(secret, StringComparison.Ordinal));
        }
        finally
        {
            ChannelSettings.WechatApiHost = oldHost;
            listener.Stop();
        }
    }

    [Fact]
    public void Without_a_token_server_a_wechat_log_in_asks_nothing_and_keeps_the_stored_facts()
    {
        using var w = new ChannelWorld(ChannelType.HaoYouKuaiBao);
        Assert.Equal("", ChannelSettings.WechatApiHost);
        Prefs.SetString(WechatManager.HeadURLKey, "");
        var m = new SceneObject("WechatManager").AddComponent<WechatManager>();
        m.WXLogSuccess("CODE-42");
        w.Frames(3);
        Assert.Equal("no server", m.LastOutcome);
        Assert.Null(m.wxToken);
        Assert.False(WechatManager.HaveGetUserInfo);
        Assert.False(WechatManager.IsUseWX);                             // no record with the WeChat switch
        // Starting a payment stores its id; the failure callback below then clears it.
        WechatManager.WXPay(1, "PAY-1", "金币");
        Assert.Equal("PAY-1", Prefs.GetString(WechatManager.PayIdKey, ""));
        m._PayFailed("");
        // The default differs from the expected value, so the check passes only if the key is
        // still stored; a deleted key would read as "x".
        Assert.Equal("", Prefs.GetString(WechatManager.PayIdKey, "x"));
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe is stopped before
    /// returning, because HttpListener has to bind that same port itself.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/*
 * Checks the publisher side of the game: the first start with consent and real-name entry, the
 * links and alerts, and the channel's ids. ConsentTests loads scene 0 and steps frames until the
 * loading scene appears, which needs both consent and identity. PublisherAlertTests feeds answers
 * to a PopupManager and records the links it would open. Clocks, the link opener and the policy
 * host are static hooks; these two classes replace them for a test and restore them in Dispose.
 * ChannelIdTests only reads configuration and puts back the one secret it changes.
 */
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Services.Analytics;
using Trakora.Services.Bridge;
using Trakora.Services.Compliance;
using Trakora.Services.Config;
using Trakora.Tests.State;
using Veltra.Template;

namespace Trakora.Tests.Publisher;

/// <summary>The first scene as the game builds it: the consent pop-up, the real-name entry, then the loading scene.</summary>
[Collection("Engine")]
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// Initializers run from top to bottom before the constructor, so the store scope is in place
    /// before the engine starts, and the old clock is saved before it is replaced. Dispose ends the
    /// engine before the stores.
    /// </summary>
    private readonly StoreScope _stores = new();
    private readonly EngineTestHost _h = EngineTestHost.Start();
    private readonly List<string> _loaded = new();
    private readonly Func<DateTime> _oldNow = AuthMgr.Now;

    public ConsentTests()
    {
        // A fixed time keeps the real-name step from depending on when the tests are run.
        AuthMgr.Now = () => new DateTime(2027, 1, 4, 10, 0, 0);   // a Monday morning
        // Cleared here and again in Dispose, so that nothing remembered about kept objects passes
        // from one test to the next.
        RemoveIfExist.ForgetAll();
        // Scenes registered by other tests are dropped first, so that index 0 is the game's own
        // first scene.
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        SceneManager.SceneLoaded += (s, _) => _loaded.Add(s.Name);
    }

    public void Dispose()
    {
        AuthMgr.Now = _oldNow;
        _h.Dispose();
        RemoveIfExist.ForgetAll();
        _stores.Dispose();
    }

    /// <summary>
    /// Searches by name across the scene but accepts only objects below the given one, since the
    /// same name may occur elsewhere. Single fails the test if there is no match or more than one.
    /// </summary>
    private static Button Button(SceneObject under, string name)
        => SceneObject.FindAll(name).Single(o => o.Transform.IsChildOf(under.Transform)).GetComponent<Button>()!;

    [Fact]
    public void A_first_start_goes_from_the_consent_pop_up_to_the_real_name_entry_to_the_loading_scene()
    {
        SceneManager.LoadScene(0);
        _h.Frames(3);
        Assert.Equal(new[] { GameScenes.ConsentScene }, _loaded);
        var sdk = SDKManager.Instance!;
        var auth = sdk.authMgr!.GetComponent<AuthMgr>()!;
        Assert.Same(sdk.Transform, auth.Transform.Parent);           // the real-name manager hangs under the SDK root
        Assert.True(SceneObject.Find("PrivacyCanvas")!.GetComponent<Canvas>()!.Enabled);
        var popUp = BVSDKCanvas.Instance!.privacyPopUp!;
        Assert.True(popUp.ActiveInHierarchy);
        // The identity panel must not exist before the player has agreed; it is created only after
        // the consent button is pressed.
        Assert.Null(auth.Panel);

        Button(popUp, "OKButton").OnClick.Invoke();
        Assert.True(PrivacyPopUp.HaveAgree);
        Assert.False(popUp.ActiveSelf);
        Assert.True(_h.Until(() => auth.Panel is not null, 2));
        // Thirty more frames give a premature scene change time to show itself.
        _h.Frames(30);
        Assert.Equal(new[] { GameScenes.ConsentScene }, _loaded);    // it waits for the identity too

        var panel = auth.Panel!;
        panel.Child<InputField>("Auth_InputName")!.Text = "张三";
        // Characters 7 to 14 hold the birth date, 19491231, which the last assertion expects in
        // storage as 1949-12-31. The final X is the check character.
        panel.Child<InputField>("Auth_InputId")!.Text = "11010519491231002X";
        panel.Child<Button>("Auth_SubBtn")!.OnClick.Invoke();
        Assert.True(_h.Until(() => _loaded.Contains(GameScenes.LoadingScene), 2));
        // One kept root serves the whole process: the loading scene adds its services to it.
        Assert.Same(sdk, SDKManager.Instance);
        Assert.True(auth);
        Assert.NotNull(sdk.GetComponent<InterfaceManager>());
        Assert.NotNull(PopupManager.Instance);
        Assert.Equal("1949-12-31", Prefs.GetString(AuthMgr.BirthKey, ""));
    }

    /// <summary>
    /// Sends the key in one frame and empty input in the next. The empty frame separates two
    /// presses of the same key, which the keyboard test needs for its repeated Return.
    /// </summary>
    private void Key(KeyCode key)
    {
        var f = new InputFrame();
        f.KeysDown.Add(key);
        _h.NextInput = f;
        _h.Frame();
        _h.NextInput = new InputFrame();
        _h.Frame();
    }

    /// <summary>
    /// Resets the input after the frame so that the text is not entered again in the next one. No
    /// extra frame is run here.
    /// </summary>
    private void Type(string text)
    {
        _h.NextInput = new InputFrame { Text = text };
        _h.Frame();
        _h.NextInput = new InputFrame();
    }

    [Fact]
    public void The_first_start_can_be_played_with_the_keyboard_alone()
    {
        SceneManager.LoadScene(0);
        _h.Frames(3);
        Key(KeyCode.Return);                                          // "同意" is the highlighted answer
        Assert.True(PrivacyPopUp.HaveAgree);
        var auth = SDKManager.Instance!.authMgr!.GetComponent<AuthMgr>()!;
        Assert.True(_h.Until(() => auth.Panel is not null, 2));
        _h.Frame();
        var panel = auth.Panel!;
        var name = panel.Child<InputField>("Auth_InputName")!;
        var id = panel.Child<InputField>("Auth_InputId")!;
        Assert.True(name.IsFocused);
        Type("张三");
        Key(KeyCode.Return);                                          // on to the number
        Assert.True(id.IsFocused);
        Assert.Equal("张三", name.Text);
        // Differs from the valid number only in its last character, so nothing but the check
        // character can cause the refusal.
        Type("110105194912310021");
        Key(KeyCode.Return);                                          // submits: a wrong check character
        Assert.True(panel.dic["ErrorGroup"].ActiveSelf);
        Key(KeyCode.Return);                                          // "重新输入", back in the number
        Assert.True(panel.dic["AuthGroup"].ActiveSelf);
        // The focus returns to the number field within a frame after the entry group is shown
        // again.
        _h.Frame();
        Assert.True(id.IsFocused);
        // Only the wrong last character is deleted, which also proves that the earlier input
        // survived the error and that editing resumes at its end.
        Key(KeyCode.Backspace);
        Type("X");
        Assert.Equal("11010519491231002X", id.Text);
        Key(KeyCode.Return);
        Assert.True(_h.Until(() => _loaded.Contains(GameScenes.LoadingScene), 2));
    }

    [Fact]
    public void With_consent_and_identity_stored_the_loading_scene_opens_at_the_end_of_the_first_frame()
    {
        // Consent and identity have to be stored before the scene loads, because the first scene
        // decides from them whether to ask.
        FirstStartSeed.Apply();
        SceneManager.LoadScene(0);
        _h.Frame();
        _h.Frame();
        Assert.Contains(GameScenes.LoadingScene, _loaded);
        Assert.False(BVSDKCanvas.Instance!.privacyPopUp!.ActiveSelf);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Refusing_the_terms_quits_and_the_next_start_asks_again()
    {
        SceneManager.LoadScene(0);
        _h.Frames(3);
        var popUp = BVSDKCanvas.Instance!.privacyPopUp!;
        Button(popUp, "CancleButton").OnClick.Invoke();
        Assert.True(Application.QuitRequested);
        // The refusal is not stored as consent, and that is what makes the next start ask again.
        Assert.False(PrivacyPopUp.HaveAgree);
    }

    [Fact]
    public void Show_does_nothing_once_consent_is_stored()
    {
        SceneManager.LoadScene(0);
        _h.Frames(3);
        var popUp = BVSDKCanvas.Instance!.privacyPopUp!;
        // The pop-up is hidden by hand first, so that a Show that ignored the stored consent would
        // be seen to switch it back on.
        popUp.SetActive(false);
        PrivacyPopUp.HaveAgree = true;
        PrivacyPopUp.Show();
        Assert.False(popUp.ActiveSelf);
    }
}

/// <summary>The publisher's links and alerts.</summary>
[Collection("Engine")]
public sealed class PublisherAlertTests : IDisposable
{
    private readonly StoreScope _stores = new();
    private readonly EngineTestHost _h = EngineTestHost.Start();
    private readonly List<string> _opened = new();
    private readonly Func<string, bool> _oldOpener = Application.UrlOpener;
    private readonly string _oldHost = PublisherSettings.PolicyHost;
    private readonly Func<long> _oldNow = PopupManager.NowSeconds;
    /// <summary>
    /// The clock hook reads this field at each call, so a test moves time simply by adding seconds
    /// to it.
    /// </summary>
    private long _now = 1_000_000;

    public PublisherAlertTests()
    {
        // Records the link and reports success, so no browser is started.
        Application.UrlOpener = u => { _opened.Add(u); return true; };
        PopupManager.NowSeconds = () => _now;
        // An empty online table keeps values set by other tests from influencing the alerts.
        BVOnlineConfig.SetTable(new Dictionary<string, string>());
    }

    public void Dispose()
    {
        Application.UrlOpener = _oldOpener;
        PublisherSettings.PolicyHost = _oldHost;
        PopupManager.NowSeconds = _oldNow;
        _h.Dispose();
        _stores.Dispose();
    }

    /// <summary>
    /// A port and a query are allowed in an https link, while a space makes it invalid. The file
    /// link is refused because it does not point to a page shipped with the game.
    /// </summary>
    [Theory]
    [InlineData("https://policy.example.com:8080/index/privacy?game_key=k", true)]
    [InlineData("http://policy.example.com/index/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://policy.example.com/a b", false)]
    [InlineData("", false)]
    public void Only_https_links_and_pages_shipped_with_the_game_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, PolicyLinks.Open(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), _opened);
    }

    [Theory]
    [InlineData("", true)]                                          // no host: the shipped pages
    [InlineData("https://policy.example.com:8080", false)]
    [InlineData("http://policy.example.com:8080", true)]            // not https: the shipped pages
    public void The_privacy_buttons_open_the_publishers_pages_or_the_shipped_ones(string host, bool local)
    {
        PublisherSettings.PolicyHost = host;
        var button = new SceneObject("b").AddComponent<PrivacyButton>();
        foreach (var type in new[] { PrivacyButton.PrivacyType.Privacy, PrivacyButton.PrivacyType.User })
        {
            button.privacyType = type;
            button.TouchButton();
        }
        Assert.Equal(2, _opened.Count);
        Assert.NotEqual(_opened[0], _opened[1]);
        // Shipped pages are opened as file links, so they must exist on disk. On an https host
        // both buttons use the same path and differ only in the game_key, in the order in which
        // the loop pressed them.
        if (local)
            Assert.All(_opened, u => Assert.True(File.Exists(new Uri(u).LocalPath), u));
        else
            Assert.Equal(new[] { host + "/index/privacy?game_key=" + BVIDConfig.PrivacyKey, host + "/index/privacy?game_key=" + BVIDConfig.UserKey }, _opened);
    }

    /// <summary>
    /// Builds a manager with the server's answer already filled in, so no request is needed. By
    /// default the rate, update and forced switches are all on.
    /// </summary>
    private static PopupManager Manager(int rate = 1, int update = 1, int forced = 1)
    {
        var m = new SceneObject("Popups").AddComponent<PopupManager>();
        m.bvInterface = new BrimvaleInterface
        {
            comment_ctrl_switch = rate, itunes_update_ctrl_switch = update, itunes_is_forced = forced,
            itunes_updated_url = "https://store.example.com/update", comment_download_link = "https://store.example.com/rate",
        };
        return m;
    }

    /// <summary>
    /// An answer is the alert's tag, a comma and the button, where 1 accepts and 0 declines. An
    /// unknown tag, text that is no number or a missing button changes nothing.
    /// </summary>
    [Theory]
    [InlineData("300,1", PopupManager.HavePrivacyKey, 0)]
    [InlineData("300,0", null, 1)]            // the policy link, then the alert again
    [InlineData("200,1", PopupManager.HaveRateKey, 1)]
    [InlineData("200,0", null, 0)]            // a declined rate does nothing
    [InlineData("999,1", null, 0)]
    [InlineData("garbage", null, 0)]
    [InlineData("300", null, 0)]
    public void Alert_answers(string answer, string? flagSet, int linksOpened)
    {
        var m = Manager();
        m._onAlertViewClick(answer);
        // Checking all three flags also catches an answer that sets the flag of a different alert.
        foreach (var key in new[] { PopupManager.HavePrivacyKey, PopupManager.HaveRateKey, PopupManager.HasFinishUpdateKey })
            Assert.Equal(key == flagSet ? 1 : 0, Prefs.GetInt(key, 0));
        Assert.Equal(linksOpened, _opened.Count);
        Assert.Equal(answer == "300,0" ? new[] { PopupManager.PrivacyTag } : Array.Empty<int>(), m.ShownAlerts);
    }

    /// <summary>
    /// The two cases bracket the limit: 10 seconds away is too short and 60 is enough.
    /// </summary>
    [Theory]
    [InlineData(10, false)]     // back too soon: asked again
    [InlineData(60, true)]      // stayed long enough: the update counts as done
    public void A_forced_update_asks_again_when_the_player_comes_back_within_the_limit(int awaySeconds, bool done)
    {
        var m = Manager();
        m._onAlertViewClick("250,1");
        Assert.Equal(new[] { "https://store.example.com/update" }, _opened);
        Assert.True(m.toUpdateURL);
        // Focus is lost before the clock moves and regained after it, so the time between the two
        // is the time spent away.
        Application.SetFocus(false);
        _now += awaySeconds;
        Application.SetFocus(true);
        // The pending state is cleared whichever way it ends, so a later focus change is not
        // judged as a return from the update page.
        Assert.False(m.toUpdateURL);
        Assert.Equal(done ? 1 : 0, Prefs.GetInt(PopupManager.HasFinishUpdateKey, 0));
        Assert.Equal(done ? Array.Empty<int>() : new[] { PopupManager.UpdateTag }, m.ShownAlerts);
    }

    [Fact]
    public void Every_third_rate_request_shows_the_rate_alert_once_only()
    {
        var m = Manager();
        // Nine requests reach the count of three three times. Only the first shows the alert,
        // because the stored flag then blocks the sixth and ninth. The static call finds the
        // manager created above, so that one must exist first.
        for (int i = 0; i < 9; i++) PopupManager.ToShowRate();
        Assert.Equal(new[] { PopupManager.RateTag }, m.ShownAlerts);
        Assert.Equal(1, Prefs.GetInt(PopupManager.HaveShowGameRateKey, 0));
    }
}

/// <summary>The build's channel and the ids it reads from the ad-position resource.</summary>
[Collection("Engine")]
public sealed class ChannelIdTests
{
    [Fact]
    public void The_build_is_the_HaoYouKuaiBao_channel_and_reads_its_ids_from_the_resource()
    {
        Assert.Equal(6, (int)BVIDManager.channelType);
        Assert.Equal("HaoYouKuaiBao", BVIDManager.ChannelID);
        var ids = new[]
        {
            BVIDManager.UmengID, BVIDManager.PangleAppID, BVIDManager.PangleBannerID, BVIDManager.PangleSpashID,
            BVIDManager.PangleIntersititialID, BVIDManager.PangleRewardID, BVIDManager.UnionAppID, BVIDManager.UnionBannerID,
            BVIDManager.UnionSpashID, BVIDManager.UnionIntersititialID, BVIDManager.UnionIntersititialVideoID, BVIDManager.UnionRewardID,
        };
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
        // Distinct values show that no two of these properties read the same entry by mistake.
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(BVIDManager.PangleRewardID, BVIDManager.PangleRewardID);
        Assert.NotSame(SdkPosConfig.GetJsonData(), SdkPosConfig.GetJsonData());   // parsed anew at each read
    }

    [Fact]
    public void A_missing_key_reads_empty_with_one_warning_and_a_secret_never_comes_from_the_resource()
    {
        using var log = Log.Capture();
        // The warning is given once per key, so a random key makes sure that no earlier read in
        // this process has already used it up.
        var key = "NoSuchKey" + Guid.NewGuid().ToString("N");
        Assert.Equal("", BVIDConfig.GetData(key));
        Assert.Equal("", BVIDConfig.GetData(key));
        Assert.Single(log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));

        // Secrets is static, so the old value is kept and restored in the finally block even when
        // an assertion fails.
        var old = PublisherSettings.Secrets["AppSecret"];
        try
        {
            PublisherSettings.Secrets["AppSecret"] = "from-the-build";
            Assert.Equal("from-the-build", BVIDConfig.GetData("AppSecret"));
            // The secret's value must not reach the log either.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("from-the-build", StringComparison.Ordinal));
        }
        finally { PublisherSettings.Secrets["AppSecret"] = old; }
        Assert.False(SdkPosConfig.GetJsonData()!.ContainsKey("AppSecret"));
    }
}

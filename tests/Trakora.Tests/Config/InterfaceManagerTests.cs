/*
 * Runs InterfaceManager in a test engine to check when it publishes its configuration record, what
 * it keeps in Prefs and how review mode is decided. The constructor subscribes a listener that
 * notes each record with the clock time, and the tests advance the host's frames to reach the
 * publication. Manager supplies a text of the test's choosing before the first frame; some tests
 * skip the wait and call SetInterface or SetOnlineInterface directly. The event, the instance and
 * AdManagerRecord are static, so Dispose has to clean up after each test.
 */
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Services.Config;
using Trakora.Tests.State;

namespace Trakora.Tests.Config;

[Collection("Engine")]
public sealed class InterfaceManagerTests : IDisposable
{
    /// <summary>
    /// The stores are set up before the engine starts and, in Dispose, released after it has
    /// stopped, so the engine does not run without them.
    /// </summary>
    private readonly StoreScope _stores = new("de-DE");
    private readonly EngineTestHost _host = EngineTestHost.Start();
    private readonly List<(double At, BrimvaleInterface Record)> _received = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly Action<BrimvaleInterface> _listener;

    public InterfaceManagerTests()
    {
        _listener = r => _received.Add((_host.Clock.Now, r));
        InterfaceManager.onInterfaceFinish += _listener;
        // Cleared before and after each test, since a record source left by another test would
        // change IsFakeGame.
        InterfaceManager.AdManagerRecord = null;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep calling this finished test's listener.
        InterfaceManager.onInterfaceFinish -= _listener;
        InterfaceManager.AdManagerRecord = null;
        _host.Dispose();
        _stores.Dispose();
    }

    private static InterfaceManager Manager(string text)
    {
        var m = new SceneObject("InterfaceManager").AddComponent<InterfaceManager>();
        // Has to be set before the first frame, because the start step then takes this text as its
        // input.
        m.defaultConfigAndroid = text;
        return m;
    }

    [Fact]
    public void The_shipped_text_is_published_once_half_a_second_after_start_and_stored()
    {
        var m = new SceneObject("InterfaceManager").AddComponent<InterfaceManager>();
        Assert.Same(m, InterfaceManager.Instance);
        Assert.Equal(InterfaceManager.ShippedConfigText, m.defaultConfigAndroid);
        // Creating the component does not parse anything yet; the record still holds its defaults.
        Assert.Equal(0, m.bvInterface.market_reviwed_status);

        _host.Frame();                       // start
        Assert.False(InterfaceManager.isUseBVService);
        double started = _host.Clock.Now;
        // Stops just short of the half second, and the next 0.1 s crosses it, which brackets the
        // publication between 0.45 and 0.55 s.
        _host.Seconds(0.45);
        Assert.Empty(_received);
        _host.Seconds(0.1);
        var (at, record) = Assert.Single(_received);
        // The lower bound allows for rounding and the upper one for two frames at 60 per second,
        // about 0.533 s.
        Assert.InRange(at - started, 0.5 - 1e-6, 0.5 + 2 / 60.0);
        Assert.Same(m.bvInterface, record);
        Assert.Equal(1, record.market_reviwed_status);
        // A released record without a partner key is stored as the very text it came from.
        Assert.Equal(m.defaultConfigAndroid, Prefs.GetString(InterfaceManager.StoredKey, "none"));

        // Long enough to reveal a repeated publication, if there were one.
        _host.Seconds(3);
        Assert.Single(_received);
    }

    [Fact]
    public void The_wait_is_in_scaled_game_time()
    {
        Manager("""{"market_reviwed_status":1}""");
        // At half speed the wait of 0.5 game seconds takes 1 second of host time: 0.9 s gives 0.45
        // and nothing yet, 1.1 s gives 0.55 and the record.
        Time.TimeScale = 0.5f;
        _host.Frame();
        _host.Seconds(0.9);
        Assert.Empty(_received);
        _host.Seconds(0.2);
        Assert.Single(_received);
    }

    [Fact]
    public void A_listener_that_subscribes_after_the_publication_gets_nothing()
    {
        Manager("""{"market_reviwed_status":1}""");
        var late = new List<BrimvaleInterface>();
        _host.Frame();
        _host.Seconds(1);
        // Past publications are not replayed, so a listener must subscribe before the wait ends.
        // It is removed in the finally block because the event outlives the test.
        InterfaceManager.onInterfaceFinish += late.Add;
        try
        {
            _host.Seconds(2);
            Assert.Empty(late);
            Assert.Single(_received);
        }
        finally { InterfaceManager.onInterfaceFinish -= late.Add; }
    }

    /// <summary>
    /// Listeners get a record in each of these cases, but only status 1 is worth storing. The
    /// unreadable texts yield defaults, whose status is 0.
    /// </summary>
    [Theory]
    [InlineData("""{"market_reviwed_status":2,"ctrl_pop_switch":1}""", 2)]
    [InlineData("""{"market_reviwed_status":0}""", 0)]
    [InlineData("", 0)]
    [InlineData("{ broken", 0)]
    public void A_record_under_review_or_unreadable_is_published_but_not_stored(string text, int status)
    {
        Manager(text);
        _host.Frame();
        _host.Seconds(0.6);
        Assert.Equal(status, Assert.Single(_received).Record.market_reviwed_status);
        Assert.False(Prefs.HasKey(InterfaceManager.StoredKey));
    }

    [Fact]
    public void A_record_with_an_error_message_is_replaced_by_the_stored_released_copy()
    {
        const string stored = """{"market_reviwed_status":1,"ctrl_bu_pop_time":45}""";
        // The stored copy must exist before the manager runs, because it is the fallback when the
        // new text carries an error message.
        Prefs.SetString(InterfaceManager.StoredKey, stored);
        Manager("""{"market_reviwed_status":1,"ctrl_bu_pop_time":"5","errMsg":"app not found"}""");
        _host.Frame();
        _host.Seconds(0.6);
        var r = Assert.Single(_received).Record;
        // 45 comes from the stored copy; the 5 in the rejected text must not leak through.
        Assert.Equal(45, r.ctrl_bu_pop_time);
        Assert.True(string.IsNullOrEmpty(r.errMsg));
        // Falling back must leave the stored text as it was, not overwrite it with the rejected
        // one.
        Assert.Equal(stored, Prefs.GetString(InterfaceManager.StoredKey));
    }

    [Fact]
    public void An_error_message_with_nothing_stored_is_not_retried_and_gives_all_defaults()
    {
        var m = Manager("""{"market_reviwed_status":1,"ctrl_pop_switch":1,"errMsg":"bad"}""");
        using var log = Log.Capture();
        // Called directly, so the outcome is there at once without running frames.
        m.SetInterface(m.defaultConfigAndroid);
        Assert.Equal(new BrimvaleInterface().ToJson(), m.bvInterface.ToJson());
        Assert.False(Prefs.HasKey(InterfaceManager.StoredKey));
        // The exact count shows that the failed fallback ends there; another attempt would log
        // more.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("error message")));
    }

    /// <summary>
    /// The variants check that the key is removed even from texts with a repeated name, a comment
    /// or a trailing comma, which the parser accepts.
    /// </summary>
    [Theory]
    [InlineData("""{"market_reviwed_status":1,"MXWechatPartnerKey":"s3cr3t","weixin_pay":1}""")]
    [InlineData("""{"market_reviwed_status":1,"weixin_pay":0,"MXWechatPartnerKey":"s3cr3t","weixin_pay":1}""")]   // a repeated key
    [InlineData("""{"market_reviwed_status":1, /* released */ "MXWechatPartnerKey":"s3cr3t","weixin_pay":1,}""")]
    public void A_pay_partner_key_is_not_kept_in_the_stored_copy(string text)
    {
        var m = Manager("");
        m.SetInterface(text);
        // The running game still has the key in memory; only the copy written to Prefs loses it.
        Assert.Equal("s3cr3t", m.bvInterface.MXWechatPartnerKey);
        var stored = Prefs.GetString(InterfaceManager.StoredKey);
        Assert.DoesNotContain("s3cr3t", stored);
        var again = InterfaceManager.Parse(stored);
        // The rest must survive the removal: the status stays 1, and of the repeated weixin_pay
        // values, 0 then 1, the last one counts.
        Assert.Equal((1, 1, ""), (again.market_reviwed_status, again.weixin_pay, again.MXWechatPartnerKey));
    }

    [Theory]
    [InlineData(null, true)]     // no ad manager, or it holds no record yet
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Review_mode_is_on_unless_the_ad_managers_record_is_released(int? status, bool fake)
    {
        // A null status stands for an ad manager that exists but has no record yet, so the source
        // returns null.
        var record = status is { } s ? new BrimvaleInterface { market_reviwed_status = s } : null;
        InterfaceManager.AdManagerRecord = () => record;
        Assert.Equal(fake, InterfaceManager.IsFakeGame);

        var hidden = new SceneObject("rate button");
        hidden.AddComponent<FakeHide>();
        _host.Frame();
        // FakeHide shows the consequence for the scene: its object is switched off in review mode
        // and left on once released.
        Assert.Equal(!fake, hidden.ActiveSelf);
    }

    [Fact]
    public void Without_any_ad_manager_seam_the_game_is_in_review_mode()
    {
        // Here the source itself is missing, not merely its record, and the answer must again be
        // review mode.
        InterfaceManager.AdManagerRecord = null;
        Assert.True(InterfaceManager.IsFakeGame);
    }

    [Fact]
    public void A_destroyed_manager_is_no_longer_the_instance()
    {
        var m = Manager("");
        Assert.Same(m, InterfaceManager.Instance);
        EngineObject.Destroy(m.SceneObject);
        // Destruction takes effect as the frame runs, so the instance is checked only afterwards.
        _host.Frame();
        Assert.Null(InterfaceManager.Instance);
    }

    /// <summary>
    /// A store version of 1.0.0 or above counts as live and 0.9.9 does not. An empty result list or
    /// an unreadable reply means not live, without an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"resultCount":1,"results":[{"version":"1.0.0"}]}""", true)]
    [InlineData("""{"resultCount":1,"results":[{"version":"1.2"}]}""", true)]
    [InlineData("""{"resultCount":1,"results":[{"version":"0.9.9"}]}""", false)]
    [InlineData("""{"resultCount":0,"results":[]}""", false)]
    [InlineData("oops", false)]
    public void The_store_version_check_marks_a_live_app(string reply, bool live)
    {
        var m = Manager("""{"market_reviwed_status":1}""");
        _host.Frame();
        // Cancels the pending half-second publication, so that a record received below can only
        // come from SetOnlineInterface.
        m.StopAllCoroutines();
        m.SetOnlineInterface(reply);
        Assert.Equal(live ? 1 : 0, Prefs.GetInt("CheckAppHaveOnLine", 0));
        if (!live) Assert.Single(_received);   // published at once, unchanged
    }
}

/*
 * Drives AuthMgr through consent, holiday lookup, identity check, play window and the report on
 * quitting. A test sets the clock, the server's answers and the stored preferences, then creates a
 * manager with Manager() and steps frames, over which the manager starts up. Requests cross the
 * real loopback network, so UntilWithRequests lets them finish before each frame. The injected
 * clock does not follow engine time: stepping seconds fires the timers, but the hour changes only
 * when the test changes it. Clock, consent and preferences are static state, hence the restoring
 * in Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Services.Compliance;
using Trakora.Tests.State;

namespace Trakora.Tests.Publisher;

/// <summary>
/// The real-name manager against a real web server on the loopback: the holiday lookup, the check and query, the
/// play window of a minor on an injected clock, the log-in and log-out report, and what the log never holds.
/// </summary>
[Collection("Engine")]
public sealed class RealNameTests : IDisposable
{
    /// <summary>
    /// Created first and disposed last, so that the host starts and stops inside this scope.
    /// </summary>
    private readonly StoreScope _stores = new();
    private readonly EngineTestHost _h = EngineTestHost.Start();
    private readonly TestServer _server = new();
    /// <summary>
    /// AuthMgr.Now is a static delegate that the tests replace. The old one is kept here so that
    /// Dispose can hand it back to later tests.
    /// </summary>
    private readonly Func<DateTime> _oldNow = AuthMgr.Now;

    /// <summary>The published sample number: born 1949-12-31, check character "X".</summary>
    private const string Sample = "11010519491231002X";
    /// <summary>
    /// The manager sends this key twice in a form, as gameKey and as id, so the expected values
    /// below list it in both places.
    /// </summary>
    private const string GameKey = "0123456789abcdef0123456789abcdef";

    // 2027-01-01 is a Friday.
    private static readonly DateTime Friday = new(2027, 1, 1);

    public void Dispose()
    {
        AuthMgr.Now = _oldNow;
        _server.Dispose();
        _h.Dispose();
        _stores.Dispose();
    }

    /// <summary>A number with a correct check character for a birth date (region 110105, sequence 123).</summary>
    private static string Number(DateTime birth)
    {
        // The first 17 digits are weighted and summed, and the sum modulo 11 picks the check
        // character. For 2011-04-05 the digits are 11010520110405123 and the sum is 137; 137 % 11
        // is 5, and index 5 of the string is "7".
        string first = "110105" + birth.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + "123";
        int[] w = { 7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2 };
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (first[i] - '0') * w[i];
        return first + "10X98765432"[sum % 11];
    }

    /// <summary>
    /// Both services are off unless asked for, by an empty address. The fields are filled right
    /// after AddComponent and before a frame is stepped, so the start-up, which runs in later
    /// frames, sees them.
    /// </summary>
    private AuthMgr Manager(bool online = false, bool holiday = false, string? serviceUrl = null)
    {
        var m = new SceneObject("AuthMgr").AddComponent<AuthMgr>();
        m.GameKey = GameKey;
        m.ServiceUrl = online ? serviceUrl ?? _server.BaseUrl : "";
        m.HolidayUrl = holiday ? _server.BaseUrl : "";
        return m;
    }

    private static void Consent() => PrivacyPopUp.HaveAgree = true;
    /// <summary>
    /// A stored birth date is what makes the player count as identified, so a test that calls this
    /// skips the identity panel.
    /// </summary>
    private static void Identity(DateTime birth) => Prefs.SetString(AuthMgr.BirthKey, birth.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    /// <summary>
    /// The date passed as today bounds the birth year: 3000 lies after 2027 and fails. In the
    /// 15-character form 491231 is read as 1949-12-31, and there is no check character to compare.
    /// </summary>
    [Theory]
    [InlineData(Sample, true, "1949-12-31")]
    [InlineData("11010519491231002x", true, "1949-12-31")]         // the check character compared lower-cased
    [InlineData("110105491231002", true, "1949-12-31")]            // 15 characters: the year is 19yy
    [InlineData("110105491331002", false, "")]                     // 15 characters, month 13
    [InlineData("110105194912310021", false, "")]                  // wrong check character
    [InlineData("10010519491231002X", false, "")]                  // region 10 is not a region
    [InlineData("110105194902300027", false, "")]                  // 30 February
    [InlineData("1101051949123100", false, "")]                    // 16 characters
    [InlineData("1101051949123100XX", false, "")]                  // a letter among the first 17
    [InlineData("11010530001231002X", false, "")]                  // born in the year 3000
    [InlineData("", false, "")]
    public void Numbers_are_tested_locally_and_give_the_stored_birth_date(string number, bool valid, string birth)
    {
        Assert.Equal(valid, AuthUtils.IsValidNumber(number, Friday));
        // The birth date is read only from a number that passed; for the others the third value is
        // just a filler.
        if (valid) Assert.Equal(birth, AuthUtils.BirthText(number));
    }

    /// <summary>
    /// A year counts only once the birthday is reached: from 2009-01-02 to 2027-01-01 the years
    /// differ by 18, but one day is missing, so the age is 17.
    /// </summary>
    [Theory]
    [InlineData("2009-01-02", "2027-01-01", 17)]   // turns 18 tomorrow
    [InlineData("2009-01-01", "2027-01-01", 18)]   // the birthday itself
    [InlineData("2008-12-31", "2027-01-01", 18)]
    [InlineData("2009-03-01", "2027-02-28", 17)]
    public void The_age_counts_whole_years(string birth, string today, int age)
        => Assert.Equal(age, AuthUtils.Age(DateTime.Parse(birth, CultureInfo.InvariantCulture), DateTime.Parse(today, CultureInfo.InvariantCulture)));

    public static TheoryData<string, DayOfWeek, bool> HolidayCases()
    {
        var t = new TheoryData<string, DayOfWeek, bool>();
        // Friday is a play day even without a usable reply, so the failures must give true there
        // and false on the other two days. Three days with seven replies make 21 cases.
        foreach (var day in new[] { DayOfWeek.Monday, DayOfWeek.Friday, DayOfWeek.Saturday })
        {
            bool friday = day == DayOfWeek.Friday;
            t.Add("0", day, friday);          // a working day: only Friday plays
            t.Add("1", day, true);            // a weekend
            t.Add("2", day, true);            // a public holiday
            t.Add("500", day, friday);        // the service failed
            t.Add("slow", day, friday);       // the reply comes after the 5 s limit
            t.Add("refused", day, friday);    // nothing listens
            t.Add("{}", day, friday);         // an answer that is not a code
        }
        return t;
    }

    [Theory, MemberData(nameof(HolidayCases))]
    public void The_holiday_lookup_grants_a_play_day_only_for_its_day_off_codes(string reply, DayOfWeek day, bool playDay)
    {
        // Moves forward from the Friday to the wanted weekday. Monday gives (1 - 5 + 7) % 7 = 3,
        // which is 4 January; Saturday gives 8 % 7 = 1; Friday gives 0.
        var date = Friday.AddDays(((int)day - (int)DayOfWeek.Friday + 7) % 7).AddHours(20);
        AuthMgr.Now = () => date;
        // The failed and the slow reply both carry the body "1", a day-off code. A manager that
        // ignored the status or the time limit would grant Monday and fail the case.
        _server.Answer = _ => reply switch
        {
            "500" => new Reply(500, "1"),
            "slow" => new Reply(200, "1", 6),
            _ => new Reply(200, reply),
        };
        Consent();
        // With consent and an adult's identity in place no panel holds up the start, so Started
        // depends on the lookup alone.
        Identity(new DateTime(1990, 1, 1));
        var m = Manager(holiday: true);
        if (reply == "refused") m.HolidayUrl = "http://127.0.0.1:" + TestServer.FreePort();
        // Started becomes true even when the lookup fails; the wait before each frame is long
        // enough for the reply that takes 6 s.
        Assert.True(_h.UntilWithRequests(() => m.Started));
        Assert.Equal(playDay, m.canPlayDate);
        // The server records a request before it delays the answer, so the slow case has its entry
        // too. In the refused case the request went to another port and nothing is recorded.
        if (reply != "refused")
            Assert.Equal("d=" + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture), Assert.Single(_server.At("/jiari/")).Query);
    }

    /// <summary>
    /// Check status 0 passes at once, and status 1 leads to one query. The query then passes with
    /// status 0 or 1 and refuses with 2 or an error code. Anything unreadable is a refusal, never a
    /// pass.
    /// </summary>
    public static TheoryData<string, string?, bool, int> CheckCases => new()
    {
        // check reply, query reply (null: none expected), accepted, queries sent
        { "{\"errcode\":0,\"errmsg\":\"\",\"data\":{\"status\":0,\"pi\":\"svc-pi\"}}", null, true, 0 },
        { "{\"errcode\":0,\"data\":{\"status\":1,\"pi\":\"svc-pi\"}}", "{\"errcode\":0,\"data\":{\"status\":0}}", true, 1 },
        { "{\"errcode\":0,\"data\":{\"status\":1,\"pi\":\"svc-pi\"}}", "{\"errcode\":0,\"data\":{\"status\":1}}", true, 1 },
        { "{\"errcode\":0,\"data\":{\"status\":1,\"pi\":\"svc-pi\"}}", "{\"errcode\":0,\"data\":{\"status\":2}}", false, 1 },
        { "{\"errcode\":0,\"data\":{\"status\":1,\"pi\":\"svc-pi\"}}", "{\"errcode\":1005,\"errmsg\":\"busy\"}", false, 1 },
        { "{\"errcode\":0,\"data\":{\"status\":2}}", null, false, 0 },
        { "{\"errcode\":1002,\"errmsg\":\"bad key\"}", null, false, 0 },
        { "{\"errcode\":0}", null, false, 0 },                       // no data: unreadable
        { "{\"errcode\":\"0\",\"data\":{\"status\":0}}", null, false, 0 },   // a code that is not a number
        { "<html>gateway</html>", null, false, 0 },
        { "{\"errcode\":0,\"data\":{\"status\":0", null, false, 0 },   // cut off
        { "[1,2]", null, false, 0 },
        { "500", null, false, 0 },
    };

    [Theory, MemberData(nameof(CheckCases))]
    public void The_service_decides_and_only_a_pass_stores_the_birth_date(string check, string? query, bool accepted, int queries)
    {
        // The word "500" in the table stands for a failed status, not for a body. A path outside
        // these two gets 404.
        _server.Answer = r => r.Path switch
        {
            "/CheckIdCard" => check == "500" ? new Reply(500, "") : new Reply(200, check),
            "/QueryIdCard" => new Reply(200, query ?? "{}"),
            _ => new Reply(404, ""),
        };
        AuthMgr.Now = () => Friday.AddHours(10);
        var m = Manager(online: true);
        _h.Frame();
        string? failure = null;
        bool passed = false;
        // Verification is called directly, without consent or panel, and reports through exactly
        // one of the two callbacks awaited below.
        m.Verification("张三", Sample, () => passed = true, msg => failure = msg);
        Assert.True(_h.UntilWithRequests(() => passed || failure is not null));
        Assert.Equal(accepted, passed);
        Assert.Equal(queries, _server.At("/QueryIdCard").Count());
        // The date is stored with hyphens, so it does not contain the digit run 1949123 that the
        // search below uses to detect the number itself.
        Assert.Equal(accepted ? "1949-12-31" : "", Prefs.GetString(AuthMgr.BirthKey, ""));
        if (!accepted) Assert.False(string.IsNullOrEmpty(failure));
        // The number itself is never stored, whatever the answer.
        Assert.DoesNotContain(Prefs.Backend.Keys(), k => Prefs.GetString(k, "").Contains("1949123", StringComparison.Ordinal));

        var form = TestServer.Form(Assert.Single(_server.At("/CheckIdCard")).Body);
        Assert.Equal(new[] { "gameKey", "version", "platform", "id", "ai", "name", "idNum" }, form.Select(f => f.Key));
        // The ai value is compared with the preference as it stands after the exchange. The name
        // and the number arrive as typed once the form is decoded.
        Assert.Equal(new[] { GameKey, Application.Version, "Android", GameKey, Prefs.GetString(AuthMgr.PiKey, ""), "张三", Sample }, form.Select(f => f.Value));
        // The follow-up query identifies the player by ai alone: name and number are sent only
        // once.
        if (queries > 0)
            Assert.Equal(new[] { "gameKey", "version", "platform", "id", "ai" }, TestServer.Form(_server.At("/QueryIdCard").Single().Body).Select(f => f.Key));
    }

    [Fact]
    public void A_locally_invalid_number_is_refused_without_a_request_and_offline_a_valid_one_is_accepted_at_once()
    {
        AuthMgr.Now = () => Friday.AddHours(10);
        var online = Manager(online: true);
        _h.Frame();
        string? failure = null;
        // The right check character for these 17 digits is "X" (the weighted sum is 167, and 167 %
        // 11 = 2), so the final "1" is refused. The callback has run by the time the call returns,
        // with no frame between.
        online.Verification("张三", "110105194912310021", () => { }, msg => failure = msg);
        Assert.Equal(AuthUtils.MessageBadNumber, failure);
        Assert.Empty(_server.Requests);

        var offline = Manager();
        bool passed = false;
        // Without a service address the local test alone decides, and the birth date is stored
        // before the call returns.
        offline.Verification("张三", "110105491231002", () => passed = true, _ => { });
        Assert.True(passed);
        Assert.Equal("1949-12-31", Prefs.GetString(AuthMgr.BirthKey, ""));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_first_start_asks_for_consent_then_the_identity_then_lets_the_game_go_on()
    {
        AuthMgr.Now = () => Friday.AddHours(10);
        var m = Manager();
        // A few frames must pass, or the two assertions would hold simply because the manager had
        // not run yet.
        _h.Frames(3);
        Assert.False(m.Started);                       // nothing personal is asked for before the consent
        Assert.Null(m.Panel);
        Consent();
        Assert.True(_h.UntilWithRequests(() => m.Panel is not null, 10));
        var panel = m.Panel!;
        Assert.True(panel.dic["AuthGroup"].ActiveSelf);
        Assert.False(panel.dic["ErrorGroup"].ActiveSelf);

        // A wrong number: the error group, from which the player types again.
        panel.Child<InputField>("Auth_InputName")!.Text = "张三";
        panel.Child<InputField>("Auth_InputId")!.Text = "110105194912310021";
        // Submitting switches the groups within the click itself, so no frame is needed before the
        // assertions.
        panel.Child<Button>("Auth_SubBtn")!.OnClick.Invoke();
        Assert.False(panel.dic["AuthGroup"].ActiveSelf);
        Assert.True(panel.dic["ErrorGroup"].ActiveSelf);
        panel.Child<Button>("Error_ReinputBtn")!.OnClick.Invoke();
        Assert.True(panel.dic["AuthGroup"].ActiveSelf);

        // Only the number is typed again; the name entered before the error is still in its field.
        panel.Child<InputField>("Auth_InputId")!.Text = Sample;
        panel.Child<Button>("Auth_SubBtn")!.OnClick.Invoke();
        _h.Frame();
        // A destroyed engine object converts to false although the C# reference is not null, and
        // the frame before this lets the destruction take effect.
        Assert.False(panel);                           // the panel is gone
        Assert.NotNull(m.auth);
        // Born on 1949-12-31, the player turned 77 the day before the injected date.
        Assert.Equal(77, m.auth!.age);
        Assert.True(AuthClass.IsStored);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        Consent();
        Identity(new DateTime(1990, 1, 1));
        var first = Manager();
        // The first manager gets a frame to establish itself before the second one appears.
        _h.Frame();
        var second = Manager();
        _h.Frames(2);
        Assert.Same(first, AuthMgr.ins);
        Assert.False(second);
    }

    /// <summary>
    /// The window is the hour from 20:00 up to, but not including, 21:00, so 21:00 itself already
    /// brings the notice. Saturday at 20:30 fails on the day, not on the hour.
    /// </summary>
    public static TheoryData<DayOfWeek, int, int, bool> WindowCases => new()
    {
        // day, hour, minute, notice at once (the holiday lookup failed: only Friday is a play day)
        { DayOfWeek.Friday, 19, 59, true },
        { DayOfWeek.Friday, 20, 30, false },
        { DayOfWeek.Friday, 21, 0, true },
        { DayOfWeek.Saturday, 20, 30, true },
    };

    [Theory, MemberData(nameof(WindowCases))]
    public void A_minor_plays_only_in_the_window_and_the_notice_ends_the_game(DayOfWeek day, int hour, int minute, bool noticeAtOnce)
    {
        // The lambda captures the variable, not its value, so each later assignment to "now" moves
        // the manager's clock.
        var now = Friday.AddDays(day == DayOfWeek.Friday ? 0 : 1).AddHours(hour).AddMinutes(minute);
        AuthMgr.Now = () => now;
        Consent();
        // For the Friday this gives 2009-01-01 plus one day, the oldest a player can be and still
        // count as a minor.
        Identity(now.Date.AddYears(-18).AddDays(1));   // 17: turns 18 tomorrow
        var m = Manager();
        Assert.True(_h.UntilWithRequests(() => m.Started));
        _h.Frames(2);
        Assert.Equal(noticeAtOnce, m.Notice is not null);
        if (!noticeAtOnce)
        {
            now = now.Date.AddHours(20).AddMinutes(59).AddSeconds(30);
            // One second more than the watch interval, so that at least one test of the window
            // runs with the clock at 20:59:30.
            _h.Seconds(AuthMgr.WatchSeconds + 1);
            Assert.Null(m.Notice);                     // still 20 o'clock at the next test
            now = now.Date.AddHours(21).AddSeconds(10);
            _h.Seconds(AuthMgr.WatchSeconds + 1);
            Assert.NotNull(m.Notice);                  // within a minute after 21:00
        }
        var notice = m.Notice!;
        Assert.Equal(AuthMgr.MinorNotice, notice.Child<Text>("Content")!.Value);
        // Showing the notice does not end the game; the quit is requested only when its button is
        // pressed.
        Assert.False(Application.QuitRequested);
        notice.Child<Button>("CloseBtn")!.OnClick.Invoke();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void An_adult_gets_no_notice_at_any_hour()
    {
        // Monday at 03:00 is outside both the play day and the hour, so a minor would get the
        // notice here. Two watch intervals let the repeated test run as well.
        AuthMgr.Now = () => Friday.AddDays(3).AddHours(3);
        Consent();
        Identity(new DateTime(1990, 1, 1));
        var m = Manager();
        Assert.True(_h.UntilWithRequests(() => m.Started));
        _h.Seconds(AuthMgr.WatchSeconds * 2);
        Assert.Null(m.Notice);
    }

    [Fact]
    public void The_quit_report_posts_the_sessions_two_records_in_order_and_keeps_an_undelivered_one_for_the_next_start()
    {
        var now = Friday.AddHours(15);
        AuthMgr.Now = () => now;
        Consent();
        Identity(new DateTime(1990, 5, 17));
        Prefs.SetString(AuthMgr.PiKey, "00112233445566778899aabbccddeeff");
        var m = Manager(online: true);
        Assert.True(_h.UntilWithRequests(() => m.Started));
        // Engine time moves on by five seconds while the injected clock stays at 15:00, so the
        // start time in the report must come from the engine's running time.
        _h.Seconds(5);
        // The call returns only after the exchange, since the next line finds the request on the
        // server without waiting or stepping a frame.
        m.ReportLogInOut();

        var form = TestServer.Form(Assert.Single(_server.At("/ReportLogInOut")).Body);
        Assert.Equal(new[] { "gameKey", "version", "platform", "id", "collections" }, form.Select(f => f.Key));
        Assert.Equal(GameKey, form[0].Value);
        Assert.Equal(GameKey, form[3].Value);
        using var doc = JsonDocument.Parse(form[4].Value);
        var records = doc.RootElement.EnumerateArray().ToArray();
        Assert.Equal(2, records.Length);
        long unixNow = new DateTimeOffset(now).ToUnixTimeSeconds();
        // 19900517 in base 26 with the digits 0-9a-p, then the stored player key.
        const string pi = "1he6gd" + "00112233445566778899aabbccddeeff";
        for (int i = 0; i < 2; i++)
        {
            var r = records[i];
            Assert.Equal(new[] { "no", "si", "bt", "ot", "ct", "di", "pi" }, r.EnumerateObject().Select(p => p.Name));
            // Record 0 carries bt 1 and the earlier ot, record 1 carries bt 0 and the current
            // time; the loop expects bt as 1 - i.
            Assert.Equal(i, r.GetProperty("no").GetInt32());
            Assert.Equal(1 - i, r.GetProperty("bt").GetInt32());
            Assert.Equal(0, r.GetProperty("ct").GetInt32());
            // The prefix checks out as 1·26^5 + 17·26^4 + 14·26^3 + 6·26^2 + 16·26 + 13 =
            // 19900517. With six characters before the 32 of the stored key, pi is 38 long.
            Assert.Equal(pi, r.GetProperty("pi").GetString());
            Assert.Matches("^[0-9a-f]{32}$", r.GetProperty("si").GetString()!);
            Assert.Matches("^[0-9a-f]{32}$", r.GetProperty("di").GetString()!);
        }
        // Both records must share si and di; a value made anew for each record would still match
        // the pattern above but fail here.
        Assert.Equal(records[0].GetProperty("si").GetString(), records[1].GetProperty("si").GetString());
        Assert.Equal(records[0].GetProperty("di").GetString(), records[1].GetProperty("di").GetString());
        Assert.Equal(unixNow, records[1].GetProperty("ot").GetInt64());
        Assert.InRange(unixNow - records[0].GetProperty("ot").GetInt64(), 5, 6);   // the session began when the app did

        // The service is gone at the next quit: the report waits a bounded moment, is kept, and goes out at the next start.
        m.ServiceUrl = "http://127.0.0.1:" + TestServer.FreePort();
        m.ReportLogInOut();
        Assert.NotEqual("", Prefs.GetString(AuthMgr.PendingReportsKey, ""));
        // The old manager has to go first, because a second one alive beside it would remove
        // itself and send nothing.
        EngineObject.Destroy(m.SceneObject);
        _h.Frame();
        Manager(online: true);
        // Two is the first delivered report plus the kept one; the attempt at the dead port never
        // reached this server. The preference must also be emptied, or the report would go out
        // again at each start.
        Assert.True(_h.UntilWithRequests(() => _server.At("/ReportLogInOut").Count() == 2 && Prefs.GetString(AuthMgr.PendingReportsKey, "") == ""));
    }

    [Fact]
    public void No_report_without_a_service_or_an_identity()
    {
        Consent();
        var m = Manager(online: true);
        _h.Frame();
        m.ReportLogInOut();                            // no identity yet
        var offline = Manager();
        // The identity is set by hand, so the missing service address is the only thing that can
        // stop this report.
        offline.auth = new AuthClass { age = 30, birth = new DateTime(1990, 1, 1) };
        offline.ReportLogInOut();                      // no service
        // Gives a report sent by mistake time to arrive, so that the empty list means something.
        // Nothing may be kept as pending either.
        Trakora.Engine.Web.WebRequest.WaitForIdle(TimeSpan.FromSeconds(5));
        Assert.Empty(_server.At("/ReportLogInOut"));
        Assert.Equal("", Prefs.GetString(AuthMgr.PendingReportsKey, ""));
    }

    [Fact]
    public void A_whole_identification_logs_no_name_number_token_or_key()
    {
        const string name = "李秘密";
        const string token = "svc-token-7f3a";
        Prefs.SetString(AuthMgr.PiKey, "ffeeddccbbaa99887766554433221100");
        // The token is also placed in errmsg, so logging the service's message would be caught.
        // The last arm answers the holiday lookup with a day-off code.
        _server.Answer = r => r.Path switch
        {
            "/CheckIdCard" => new Reply(200, "{\"errcode\":0,\"errmsg\":\"" + token + "\",\"data\":{\"status\":1,\"pi\":\"" + token + "\"}}"),
            "/QueryIdCard" => new Reply(200, "{\"errcode\":0,\"data\":{\"status\":0,\"pi\":\"" + token + "\"}}"),
            "/ReportLogInOut" => new Reply(200, "{\"errcode\":0}"),
            _ => new Reply(200, "2"),
        };
        AuthMgr.Now = () => Friday.AddHours(20);
        var number = Number(new DateTime(2011, 4, 5));     // a minor, so the window is watched too
        // Capturing starts before the manager exists, so its start-up lines are searched too.
        using var log = Log.Capture();
        Consent();
        var m = Manager(online: true, holiday: true);
        Assert.True(_h.UntilWithRequests(() => m.Panel is not null, 60));
        m.Panel!.Child<InputField>("Auth_InputName")!.Text = name;
        m.Panel.Child<InputField>("Auth_InputId")!.Text = number;
        m.Panel.Child<Button>("Auth_SubBtn")!.OnClick.Invoke();
        Assert.True(_h.UntilWithRequests(() => m.auth is not null));
        m.ReportLogInOut();
        // Proves that the report really went out, so its log lines are among those searched.
        Assert.Single(_server.At("/ReportLogInOut"));

        var lines = log.Entries.Select(e => e.Message).ToArray();
        // With an empty log the search below would pass without testing anything.
        Assert.NotEmpty(lines);
        // The first 17 digits catch a number logged without its check character, and 20110405
        // catches the birth date alone. The comparison ignores case, so a key written in capitals
        // is found as well.
        foreach (var secret in new[] { name, number, number[..17], token, GameKey, Prefs.GetString(AuthMgr.PiKey, ""), "20110405" })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }
}

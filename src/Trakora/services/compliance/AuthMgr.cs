using System.Collections;
using System.Globalization;
using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Web;
using Trakora.Services.Config;

namespace Trakora.Services.Compliance;

/// <summary>The identified player: the age in whole years, from the stored birth date.</summary>
public sealed class AuthClass
{
    public int age;
    public DateTime birth;

    /// <summary>
    /// The stored identity, or null. Without a stored birth date a new player key is stored and null returned; a
    /// stored text that is not a date counts as no identity (it is cleared).
    /// </summary>
    public static AuthClass? CreateAuth(DateTime today)
    {
        var text = Prefs.GetString(AuthMgr.BirthKey, "");
        var birth = AuthUtils.ParseBirth(text);
        if (birth is null)
        {
            if (text.Length > 0)
            {
                Log.Warning("****AuthMgr: the stored birth date is unreadable; the player identifies again");
                Prefs.SetString(AuthMgr.BirthKey, "");
            }
            Prefs.SetString(AuthMgr.PiKey, AuthUtils.NewKey());
            return null;
        }
        return new AuthClass { birth = birth.Value, age = AuthUtils.Age(birth.Value, today) };
    }

    /// <summary>Whether a readable birth date is stored.</summary>
    public static bool IsStored => AuthUtils.ParseBirth(Prefs.GetString(AuthMgr.BirthKey, "")) is not null;
}

/// <summary>
/// The real-name manager, once per process: asks the holiday lookup whether today is a day off, waits for the
/// privacy consent, makes the player identify while no birth date is stored (checked with the publisher's service
/// when one is configured, else locally), keeps the birth date, holds a minor to the play window, and reports the
/// session's log-in and log-out when the game quits.
/// </summary>
public class AuthMgr : Behaviour
{
    public const string BirthKey = "PlayerBir";
    public const string PiKey = "PlayerPi";
    public const string ConsumeKey = "Consume";
    public const string ConsumeMonthKey = "ConsumeMonth";
    /// <summary>Preference text: log-in and log-out reports that could not be delivered (a JSON array of record arrays).</summary>
    public const string PendingReportsKey = "PlayerLoginReports";
    public const string HolidayPath = "/jiari/";
    public const int MaxPendingReports = 20;

    public const string MinorNotice = "根据国家新闻出版署《关于防止未成年人沉迷网络游戏的通知》，仅可在周五六日和法定节假日每日20时至21时向未成年人提供一小时服务";

    private static AuthMgr? _ins;
    /// <summary>The live manager, or null.</summary>
    public static AuthMgr? ins => _ins ? _ins : null;

    /// <summary>The local clock (tests set it).</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;
    /// <summary>Seconds the holiday lookup may take.</summary>
    public static double HolidayTimeoutSeconds { get; set; } = 5;
    /// <summary>Seconds the quit waits for the log-in and log-out report before keeping it for the next start.</summary>
    public static double QuitReportWaitSeconds { get; set; } = 1.5;
    /// <summary>Real seconds between two tests of a minor's play window.</summary>
    public const float WatchSeconds = 60f;

    /// <summary>The service's game key (a build setting; never logged).</summary>
    public string GameKey = PublisherSettings.RealNameGameKey;
    /// <summary>Base address of the real-name service (a build setting; empty: no service).</summary>
    public string ServiceUrl = PublisherSettings.RealNameServiceUrl;
    /// <summary>Base address of the holiday lookup (a build setting; empty: no lookup, only Friday is a play day).</summary>
    public string HolidayUrl = PublisherSettings.HolidayServiceUrl;

    /// <summary>Whether identities are checked with the service: only when one is configured. Otherwise a locally valid number is accepted at once.</summary>
    public bool isOnline => !string.IsNullOrEmpty(ServiceUrl);
    /// <summary>Today is a play day (decided once at start).</summary>
    public bool canPlayDate;
    /// <summary>The player's identity, none until a birth date is stored.</summary>
    public AuthClass? auth;

    /// <summary>True once the holiday lookup has ended and the identity step has begun.</summary>
    public bool Started { get; private set; }
    /// <summary>The open entry panel, or null.</summary>
    public TourForceAuthPanel? Panel { get; private set; }
    /// <summary>The minors' notice once shown, or null.</summary>
    public PopPanel? Notice { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    private IEnumerator Run()
    {
        if (ins is not null && !ReferenceEquals(ins, this))
        {
            Destroy(SceneObject);
            yield break;
        }
        _ins = this;
        if (Transform.Parent is null) DontDestroyOnLoad(SceneObject);
        StartCoroutine(SendPendingReports());

        var today = Now();
        canPlayDate = today.DayOfWeek == DayOfWeek.Friday;
        var holiday = StartHolidayLookup(today);

        // Nothing personal is asked for before the player has accepted the privacy terms.
        PrivacyPopUp.Show();
        while (!PrivacyPopUp.HaveAgree) yield return null;

        if (holiday is not null)
        {
            yield return holiday;
            if (IsDayOff(holiday)) canPlayDate = true;
        }
        Started = true;
        InitIdentity();
    }

    private WebRequest? StartHolidayLookup(DateTime today)
    {
        if (string.IsNullOrEmpty(HolidayUrl))
        {
            Log.Info("****AuthMgr: no holiday lookup in this build");
            return null;
        }
        var url = PublisherSettings.Join(HolidayUrl, HolidayPath) + "?d=" + today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        return WebRequest.Get(url, HolidayTimeoutSeconds);
    }

    /// <summary>A finished holiday lookup names a day off: the reply is the code 1 (weekend) or 2 (holiday); 0 is a working day, anything else says nothing.</summary>
    public static bool IsDayOff(WebRequest lookup)
    {
        if (lookup.Error is not null)
        {
            Log.Info("****AuthMgr: the holiday lookup failed (" + (lookup.StatusCode > 0 ? "HTTP " + lookup.StatusCode.ToString(CultureInfo.InvariantCulture) : "no reply") + ")");
            return false;
        }
        var code = lookup.Text.Trim();
        if (code is "0" or "1" or "2") return code != "0";
        Log.Warning("****AuthMgr: the holiday lookup gave an unknown reply");
        return false;
    }

    /// <summary>With an identity: the play window for a minor, then the consent pop-up. Without: the forced entry panel.</summary>
    public void InitIdentity()
    {
        auth = AuthClass.CreateAuth(Now());
        if (auth is not null)
        {
            if (auth.age <= 17) StartCoroutine(CheckTime());
            PrivacyPopUp.Show();
            return;
        }
        if (Panel) return;
        var panel = AuthUtils.LoadTemplates(AuthPanels.ForceAuthPanelPath, null)?.GetComponent<TourForceAuthPanel>();
        if (panel is null) return;
        Panel = panel;
        panel.OnInit(new TourForceAuthPanel.VerifyAction(Verification));
    }

    /// <summary>Checks an identity: locally, then with the service when one is configured.</summary>
    public void Verification(string name, string number, Action success, Action<string> failure)
    {
        if (string.IsNullOrWhiteSpace(name)) { failure(AuthUtils.MessageNoName); return; }
        if (!AuthUtils.IsValidNumber(number, Now())) { failure(AuthUtils.MessageBadNumber); return; }
        if (!isOnline)
        {
            Accept(number, success);
            return;
        }
        var playerPi = Prefs.GetString(PiKey, "");
        StartCoroutine(AuthUtils.ViriReq(ServiceUrl, GameKey, playerPi, name, number, result =>
        {
            if (result.Accepted) Accept(number, success);
            else failure(result.Message);
        }));
    }

    private void Accept(string number, Action success)
    {
        success();
        Prefs.SetString(BirthKey, AuthUtils.BirthText(number));
        Log.Info("****AuthMgr: identity accepted");
        Panel = null;
        InitIdentity();
    }

    /// <summary>A minor's play window: while today is a play day and the hour is 20, test again a minute later; otherwise the notice.</summary>
    private IEnumerator CheckTime()
    {
        while (canPlayDate && Now().Hour == 20) yield return new WaitForSecondsRealtime(WatchSeconds);
        ShowNotice();
    }

    private void ShowNotice()
    {
        if (Notice) return;
        var o = AuthUtils.LoadTemplates(AuthPanels.PopPanelPath, null);
        if (o is null) { Application.Quit(); return; }
        DontDestroyOnLoad(o);
        Notice = o.GetComponent<PopPanel>();
        Time.TimeScale = 0f;   // the world stands still under the notice
        Notice?.OnInit(MinorNotice, (Action)Application.Quit);
        Log.Info("****AuthMgr: outside the minors' play window");
    }

    protected override void OnApplicationQuit() => ReportLogInOut();

    /// <summary>
    /// The session's log-in and log-out, sent when the game quits with an identity known and a service configured.
    /// The quit waits a bounded moment for it; an undelivered report is kept and sent at the next start.
    /// </summary>
    public void ReportLogInOut()
    {
        if (auth is null || !isOnline) return;
        var collections = SessionRecords();
        var request = WebRequest.PostForm(PublisherSettings.Join(ServiceUrl, AuthUtils.ReportPath), AuthUtils.ReportForm(GameKey, collections), QuitReportWaitSeconds);
        if (request.Wait(TimeSpan.FromSeconds(QuitReportWaitSeconds + 0.5)) && request.Succeeded) return;
        Log.Info("****AuthMgr: the log-in report is kept for the next start");
        KeepReport(collections);
    }

    /// <summary>The JSON array of the session's two records.</summary>
    public string SessionRecords()
    {
        string si = AuthUtils.NewKey(), di = AuthUtils.NewKey();
        long now = new DateTimeOffset(Now()).ToUnixTimeSeconds();
        long started = now - (long)Math.Floor(Time.RealtimeSinceStartup);
        var pi = PlayerKey();
        return CollectionsInfo.ToJson(new[]
        {
            new CollectionsInfo { no = 0, si = si, bt = 1, ot = started, ct = 0, di = di, pi = pi },
            new CollectionsInfo { no = 1, si = si, bt = 0, ot = now, ct = 0, di = di, pi = pi },
        });
    }

    /// <summary>The report's player key: the birth date as the number yyyyMMdd in base 26, then the stored player key.</summary>
    public string PlayerKey()
    {
        long date = auth is null ? 0 : long.Parse(auth.birth.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return AuthUtils.Base26(date) + Prefs.GetString(PiKey, "");
    }

    private static List<string> PendingReports()
    {
        var text = Prefs.GetString(PendingReportsKey, "");
        if (text.Length == 0) return new();
        try { return JsonSerializer.Deserialize<List<string>>(text) ?? new(); }
        catch (JsonException) { return new(); }
    }

    private static void SavePending(List<string> reports)
    {
        if (reports.Count == 0) Prefs.DeleteKey(PendingReportsKey);
        else Prefs.SetString(PendingReportsKey, JsonSerializer.Serialize(reports));
    }

    private static void KeepReport(string collections)
    {
        var list = PendingReports();
        list.Add(collections);
        while (list.Count > MaxPendingReports) list.RemoveAt(0);
        SavePending(list);
    }

    private IEnumerator SendPendingReports()
    {
        var pending = PendingReports();
        if (pending.Count == 0 || !isOnline) yield break;
        foreach (var collections in pending)
        {
            var request = WebRequest.PostForm(PublisherSettings.Join(ServiceUrl, AuthUtils.ReportPath), AuthUtils.ReportForm(GameKey, collections), AuthUtils.RequestTimeoutSeconds);
            yield return request;
            if (!request.Succeeded) yield break;
            var left = PendingReports();
            left.Remove(collections);
            SavePending(left);
        }
    }

    /// <summary>Whether a payment is allowed for the player's age (nothing calls it). A refusal shows the notice and returns false.</summary>
    public bool IsCanBuy(int yuan) => CheckBuy(yuan);

    private bool CheckBuy(int yuan)
    {
        if (auth is null) return false;
        int month = Prefs.GetInt(ConsumeKey, 0);
        string? refusal = auth.age switch
        {
            < 8 => "您未满8岁，不能消费",
            < 16 when yuan > 50 => "您未满16岁，单次消费金额不能超过50元",
            < 16 when month > 200 => "您未满16岁，本月累计消费不能超过200元",
            < 18 when yuan > 100 => "您未满18岁，单次消费金额不能超过100元",
            < 18 when month > 400 => "您未满18岁，本月累计消费不能超过400元",
            _ => null,
        };
        if (refusal is null) return true;
        AuthUtils.LoadTemplates(AuthPanels.PopPanelPath, null)?.GetComponent<PopPanel>()?.OnInit(refusal, (Action)(() => { }));
        return false;
    }

    /// <summary>Adds a payment to this month's total (nothing calls it).</summary>
    public void Consume(int yuan)
    {
        int month = Now().Month;
        if (Prefs.GetInt(ConsumeMonthKey, 0) != month)
        {
            Prefs.SetInt(ConsumeKey, 0);
            Prefs.SetInt(ConsumeMonthKey, month);
        }
        Prefs.SetInt(ConsumeKey, Prefs.GetInt(ConsumeKey, 0) + yuan);
    }
}

using System.Collections;
using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Storage;
using Trakora.Engine.Web;
using Trakora.Platform.Java;
using Trakora.Services.Config;

namespace Trakora.Services.Channel;

/// <summary>WeChat's token reply.</summary>
public sealed class WXAccessToken
{
    public string? access_token { get; set; }
    public string? openid { get; set; }
    public string? unionid { get; set; }
}

/// <summary>WeChat's user-information reply.</summary>
public sealed class WXUserInfo
{
    public string? nickname { get; set; }
    public string? headimgurl { get; set; }
    public int sex { get; set; }
}

/// <summary>
/// WeChat log-in and user facts. The log-in code goes to the token endpoint of <see cref="ChannelSettings.WechatApiHost"/>
/// (the exchange belongs on a server of the build: with no host set, nothing is requested), then the user facts are
/// asked for and kept in the preferences. Nothing it logs carries the secret, the code, a token, an open id, the
/// nickname or the head link; a reply that lacks the token, the open id or the nickname leaves the stored facts as
/// they were.
/// </summary>
public class WechatManager : Behaviour
{
    public const string TokenPath = "/sns/oauth2/access_token";
    public const string UserInfoPath = "/sns/userinfo";
    public const string TokenQuery = "appid={0}&secret={1}&CODE={2}&grant_type=authorization_code";
    public const string UserInfoQuery = "access_token={0}&openid={1}";
    public const string UserNameKey = "WXUserName", UserSexKey = "WXUserSex", HeadURLKey = "WXHeadURL", PayIdKey = "WechatPayID";
    public const long MaxHeadBytes = 2 * 1024 * 1024;

    public static WechatManager? Instance => LiveSlot<WechatManager>.Value;

    public string appid = ChannelSettings.WechatAppId;
    public string sercret = ChannelSettings.WechatSecret;
    public string code = "";
    public WXAccessToken? wxToken;
    public Texture2D? headTexture;

    /// <summary>How the last log-in ended (tests and the developer panel): "done", or what stopped it.</summary>
    public string LastOutcome { get; private set; } = "";

    protected override void Awake() => LiveSlot<WechatManager>.Set(this);

    protected override void OnDestroy() => LiveSlot<WechatManager>.Clear(this);

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(HeadURL)) StartCoroutine(DownloadHead(HeadURL));
    }

    public static string UserName
    {
        get => Prefs.GetString(UserNameKey, "");
        set { Prefs.SetString(UserNameKey, value); Prefs.Save(); }
    }

    /// <summary>1 unless stored; storing 2 keeps 0.</summary>
    public static int UserSex
    {
        get => Prefs.GetInt(UserSexKey, 1);
        set { Prefs.SetInt(UserSexKey, value == 2 ? 0 : value); Prefs.Save(); }
    }

    public static string HeadURL
    {
        get => Prefs.GetString(HeadURLKey, "");
        set { Prefs.SetString(HeadURLKey, value); Prefs.Save(); }
    }

    public static bool HaveGetUserInfo => !string.IsNullOrEmpty(HeadURL);
    public static Texture2D? GetHeadTexture() => Instance is { } m && HaveGetUserInfo ? m.headTexture : null;

    public static bool IsUseWX => InterfaceManager.Instance?.bvInterface is { market_reviwed_status: 1, ctrl_internal_02: 0, weixin_pay: 1 };

    /// <summary>Keeps the pay id and starts no payment.</summary>
    public static void WXPay(int fee, string payId, string title) => Prefs.SetString(PayIdKey, payId);

    // ---- messages from the Java side (main thread) ----

    public void WXLogSuccess(string logInCode)
    {
        code = logInCode;
        StartCoroutine(LogIn(logInCode));
    }

    public void WXLogFail(string _) { }
    public void WXShareResult(string result) => Log.Info("Share+" + result);
    public void _PaySuccess(string _) { }
    public void _PayFailed(string _) => Prefs.SetString(PayIdKey, "");
    public void WXSendAppID(string id) => appid = id;
    public void WXSendSercret(string secret) => sercret = secret;
    public void SetWXRoomID(string room) => Log.Info("****WechatManager: room " + room);

    private void Stop(string outcome, string log)
    {
        LastOutcome = outcome;
        Log.Info(log);
    }

    private IEnumerator LogIn(string logInCode)
    {
        var host = ChannelSettings.WechatApiHost;
        if (string.IsNullOrEmpty(host))
        {
            Stop("no server", "****WechatManager: no token server is set; the log-in stops here");
            yield break;
        }
        var tokenUrl = host.TrimEnd('/') + TokenPath + "?" + string.Format(TokenQuery, WebRequest.Escape(appid), WebRequest.Escape(sercret), WebRequest.Escape(logInCode));
        var tokenReq = WebRequest.Get(tokenUrl, maxBytes: 64 * 1024);
        yield return tokenReq;
        if (!tokenReq.Succeeded) { Stop("token error", "www error = " + Describe(tokenReq)); yield break; }
        WXAccessToken? token;
        try { token = JsonSerializer.Deserialize<WXAccessToken>(tokenReq.Text); }
        catch (JsonException e) { Stop("token unreadable", "ex = " + e.GetType().Name); yield break; }
        if (token is null || string.IsNullOrEmpty(token.access_token) || string.IsNullOrEmpty(token.openid))
        {
            Stop("token incomplete", "****WechatManager: the token reply lacks its token or open id");
            yield break;
        }
        wxToken = token;

        var infoUrl = host.TrimEnd('/') + UserInfoPath + "?" + string.Format(UserInfoQuery, WebRequest.Escape(token.access_token), WebRequest.Escape(token.openid));
        var infoReq = WebRequest.Get(infoUrl, maxBytes: 64 * 1024);
        yield return infoReq;
        if (!infoReq.Succeeded) { Stop("user error", "www error = " + Describe(infoReq)); yield break; }
        WXUserInfo? info;
        try { info = JsonSerializer.Deserialize<WXUserInfo>(infoReq.Text); }
        catch (JsonException e) { Stop("user unreadable", "ex = " + e.GetType().Name); yield break; }
        if (info is null || string.IsNullOrEmpty(info.nickname))
        {
            Stop("user incomplete", "****WechatManager: the user reply lacks the nickname");
            yield break;
        }
        Log.Info("****++++++++++: user facts received");
        UserName = info.nickname;
        HeadURL = info.headimgurl ?? "";
        UserSex = info.sex;
        LastOutcome = "done";
        if (!string.IsNullOrEmpty(HeadURL)) yield return StartCoroutine(DownloadHead(HeadURL));
    }

    private IEnumerator DownloadHead(string url)
    {
        var req = WebRequest.Get(url, maxBytes: MaxHeadBytes);
        yield return req;
        if (!req.Succeeded) { Log.Info("****WechatManager: head picture: " + Describe(req)); yield break; }
        try { headTexture = Texture2D.FromEncoded(req.Data, "WXHead"); }
        catch (Exception e) { Log.Info("****WechatManager: head picture unreadable: " + e.GetType().Name); }
    }

    /// <summary>A request's failure without its address (which carries the code or a token).</summary>
    private static string Describe(WebRequest r) => r.StatusCode > 0 ? "HTTP " + r.StatusCode : "no answer";
}

/// <summary>The WeChat entry points of the host app; only the text share reaches the Java side.</summary>
public static class WechatPayBridge
{
    public const string EntryActivity = "com.Plovane.quizAndroid.wxapi.WXEntryActivity";

    public static void WXShareText(string text, int scene)
    {
        using var cls = new JavaClass(EntryActivity);
        cls.CallStatic("shareText", text, scene);
    }

    public static void InitWX() { }
    public static void WXPay() { }
    public static void CheckWXPay() { }
    public static void WXLog() { }
    public static void WXShareWeb() { }
    public static void WXShare() { }
}

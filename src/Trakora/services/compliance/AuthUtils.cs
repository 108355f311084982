using System.Collections;
using System.Globalization;
using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Web;
using Trakora.Services.Config;

namespace Trakora.Services.Compliance;

/// <summary>A reply of the real-name service: <c>errcode</c> 0 is a readable answer, its <c>data</c> says how the check stands.</summary>
public sealed class ResponseInfo
{
    public int errcode;
    public string errmsg = "";
    public Data? data;

    /// <summary>
    /// Reads a reply; null when it is not JSON, not an object, or lacks a whole-number <c>errcode</c> (and, for
    /// <c>errcode</c> 0, a <c>data</c> object with a whole-number <c>status</c>).
    /// </summary>
    public static ResponseInfo? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("errcode", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int errcode)) return null;
            var r = new ResponseInfo { errcode = errcode };
            if (root.TryGetProperty("errmsg", out var msg) && msg.ValueKind == JsonValueKind.String) r.errmsg = msg.GetString() ?? "";
            if (root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                var d = new Data();
                if (data.TryGetProperty("status", out var st) && st.ValueKind == JsonValueKind.Number && st.TryGetInt32(out int status)) d.status = status;
                else d.status = null;
                if (data.TryGetProperty("pi", out var pi) && pi.ValueKind == JsonValueKind.String) d.pi = pi.GetString() ?? "";
                r.data = d;
            }
            if (errcode == 0 && r.data?.status is null) return null;
            return r;
        }
        catch (JsonException) { return null; }
    }
}

/// <summary>The <c>data</c> of a reply: the check's <c>status</c> (0 passed, 1 under way, 2 failed) and the service's player key <c>pi</c>.</summary>
public sealed class Data
{
    public int? status;
    public string pi = "";
}

/// <summary>One behaviour record of the log-in and log-out report (its JSON keys in this order).</summary>
public sealed class CollectionsInfo
{
    public int no;
    public string si = "";
    public int bt;
    public long ot;
    public int ct;
    public string di = "";
    public string pi = "";

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("no", no);
        w.WriteString("si", si);
        w.WriteNumber("bt", bt);
        w.WriteNumber("ot", ot);
        w.WriteNumber("ct", ct);
        w.WriteString("di", di);
        w.WriteString("pi", pi);
        w.WriteEndObject();
    }

    /// <summary>The records as one JSON array.</summary>
    public static string ToJson(IEnumerable<CollectionsInfo> records)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (var r in records) r.Write(w);
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>How a check ended: accepted, or refused with the message the player sees.</summary>
public readonly record struct AuthResult(bool Accepted, string Message)
{
    public static AuthResult Pass => new(true, "");
    public static AuthResult Fail(string message) => new(false, message);
}

/// <summary>
/// The real-name helpers: the local test of identity numbers, the birth date they carry, the service's requests and
/// the panel templates. Nothing here logs a name, a number, a key or a token.
/// </summary>
public static class AuthUtils
{
    /// <summary>The accepted region prefixes of identity numbers, joined by "x".</summary>
    public const string _IDAddress = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";

    private static readonly int[] Weights = { 7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2 };
    private const string CheckCharacters = "10x98765432";

    /// <summary>The service's platform field.</summary>
    public const string Platform = "Android";
    public const string CheckPath = "/CheckIdCard";
    public const string QueryPath = "/QueryIdCard";
    public const string ReportPath = "/ReportLogInOut";

    /// <summary>Seconds a check or query may take before it counts as failed.</summary>
    public static double RequestTimeoutSeconds { get; set; } = 10;

    public const string MessageBadNumber = "身份证号码格式不正确，请核对后重新输入";
    public const string MessageNoName = "请输入与身份证一致的真实姓名";
    public const string MessageRefused = "实名信息校验未通过，请确认姓名与身份证号码一致";
    public const string MessageUnreachable = "暂时无法连接实名认证服务，请检查网络后重试";
    public const string MessageUnreadable = "实名认证服务返回的数据无法识别，请稍后重试";

    /// <summary>Whether the number passes the local test (15 or 18 characters; the birth date must not lie in the future).</summary>
    public static bool IsValidNumber(string? number, DateTime today)
    {
        if (number is null) return false;
        bool ok = number.Length switch { 15 => Check15(number), 18 => Check18(number), _ => false };
        return ok && BirthDate(number) is { } birth && birth <= today.Date && birth.Year >= 1900;
    }

    /// <summary>The 15-character test: all digits from 10^14, a known region, a valid date in characters 7 to 12 (as 19yy).</summary>
    public static bool Check15(string n)
    {
        if (n.Length != 15 || !long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out long v) || v < 100_000_000_000_000L) return false;
        if (!_IDAddress.Contains(n[..2], StringComparison.Ordinal)) return false;
        return ValidDate("19" + n.Substring(6, 6));
    }

    /// <summary>The 18-character test: 17 digits from 10^16, a digit or "x" last, a known region, a valid date, the GB 11643 check character.</summary>
    public static bool Check18(string n)
    {
        if (n.Length != 18) return false;
        if (!long.TryParse(n.AsSpan(0, 17), NumberStyles.None, CultureInfo.InvariantCulture, out long v) || v < 10_000_000_000_000_000L) return false;
        char last = n[17];
        if (!(char.IsAsciiDigit(last) || last is 'x' or 'X')) return false;
        if (!_IDAddress.Contains(n[..2], StringComparison.Ordinal)) return false;
        if (!ValidDate(n.Substring(6, 8))) return false;
        return char.ToLowerInvariant(last) == CheckCharacter(n);
    }

    /// <summary>The GB 11643 check character of the first 17 digits ("x" for ten).</summary>
    public static char CheckCharacter(string n)
    {
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (n[i] - '0') * Weights[i];
        return CheckCharacters[sum % 11];
    }

    private static bool ValidDate(string yyyyMMdd)
        => DateTime.TryParseExact(yyyyMMdd, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The stored form of the birth date: "yyyy-MM-dd" (a 15-character number's year as 19yy); empty for other lengths.</summary>
    public static string BirthText(string number) => number.Length switch
    {
        18 => number.Substring(6, 4) + "-" + number.Substring(10, 2) + "-" + number.Substring(12, 2),
        15 => "19" + number.Substring(6, 2) + "-" + number.Substring(8, 2) + "-" + number.Substring(10, 2),
        _ => "",
    };

    public static DateTime? BirthDate(string number) => ParseBirth(BirthText(number));

    /// <summary>A stored birth date, or null when it is empty or not a date.</summary>
    public static DateTime? ParseBirth(string text)
        => DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>Whole years from the birth date to today (one less before this year's birthday).</summary>
    public static int Age(DateTime birth, DateTime today)
    {
        int age = today.Year - birth.Year;
        if (today.Month < birth.Month || (today.Month == birth.Month && today.Day < birth.Day)) age--;
        return age;
    }

    /// <summary>32 lower-case hexadecimal digits of a new random identifier.</summary>
    public static string NewKey() => Guid.NewGuid().ToString("N");

    /// <summary>A whole number in base 26 with the digits "0123456789abcdefghijklmnop", most significant first.</summary>
    public static string Base26(long value)
    {
        const string digits = "0123456789abcdefghijklmnop";
        if (value <= 0) return "0";
        var chars = new Stack<char>();
        while (value > 0) { chars.Push(digits[(int)(value % 26)]); value /= 26; }
        return new string(chars.ToArray());
    }

    /// <summary>The fields every request of the service starts with, in order.</summary>
    public static List<KeyValuePair<string, string>> CommonFields(string gameKey) => new()
    {
        new("gameKey", gameKey),
        new("version", Application.Version),
        new("platform", Platform),
        new("id", gameKey),
    };

    /// <summary>The check request's form, in the service's order.</summary>
    public static List<KeyValuePair<string, string>> CheckForm(string gameKey, string playerPi, string name, string number)
    {
        var f = CommonFields(gameKey);
        f.Add(new("ai", playerPi));
        f.Add(new("name", name));
        f.Add(new("idNum", number));
        return f;
    }

    public static List<KeyValuePair<string, string>> QueryForm(string gameKey, string playerPi)
    {
        var f = CommonFields(gameKey);
        f.Add(new("ai", playerPi));
        return f;
    }

    public static List<KeyValuePair<string, string>> ReportForm(string gameKey, string collections)
    {
        var f = CommonFields(gameKey);
        f.Add(new("collections", collections));
        return f;
    }

    /// <summary>The check (a frame-stepped task): POST "/CheckIdCard"; status 1 goes on to one query. <paramref name="done"/> gets the result.</summary>
    public static IEnumerator ViriReq(string baseUrl, string gameKey, string playerPi, string name, string number, Action<AuthResult> done)
    {
        var request = WebRequest.PostForm(PublisherSettings.Join(baseUrl, CheckPath), CheckForm(gameKey, playerPi, name, number), RequestTimeoutSeconds);
        yield return request;
        var reply = Read(request, "验证响应  ", out var failure);
        if (reply is null) { done(failure); yield break; }
        if (reply.errcode != 0)
        {
            Log.Info("防沉迷，响应数据错误描述:  errcode=" + reply.errcode.ToString(CultureInfo.InvariantCulture));
            done(AuthResult.Fail(MessageRefused));
            yield break;
        }
        switch (reply.data!.status)
        {
            case 0: done(AuthResult.Pass); yield break;
            case 1:
                yield return QueryReq(baseUrl, gameKey, playerPi, done);
                yield break;
            default:
                Log.Info("认证失败");
                done(AuthResult.Fail(MessageRefused));
                yield break;
        }
    }

    /// <summary>The query (POST "/QueryIdCard"): status 0 or 1 is accepted.</summary>
    public static IEnumerator QueryReq(string baseUrl, string gameKey, string playerPi, Action<AuthResult> done)
    {
        var request = WebRequest.PostForm(PublisherSettings.Join(baseUrl, QueryPath), QueryForm(gameKey, playerPi), RequestTimeoutSeconds);
        yield return request;
        var reply = Read(request, "查询响应  ", out var failure);
        if (reply is null) { done(failure); yield break; }
        if (reply.errcode == 0 && reply.data!.status is 0 or 1) { done(AuthResult.Pass); yield break; }
        Log.Info("防沉迷，响应数据错误描述:  errcode=" + reply.errcode.ToString(CultureInfo.InvariantCulture));
        done(AuthResult.Fail(MessageRefused));
    }

    /// <summary>A finished request's reply, or null with the failure the player is told. Logs the errcode and status only.</summary>
    private static ResponseInfo? Read(WebRequest request, string label, out AuthResult failure)
    {
        failure = default;
        if (request.Error is not null)
        {
            Log.Warning(label + "failed: " + (request.StatusCode > 0 ? "HTTP " + request.StatusCode.ToString(CultureInfo.InvariantCulture) : "no reply"));
            failure = AuthResult.Fail(MessageUnreachable);
            return null;
        }
        var reply = ResponseInfo.Parse(request.Text);
        if (reply is null)
        {
            Log.Warning(label + "unreadable reply");
            failure = AuthResult.Fail(MessageUnreadable);
            return null;
        }
        Log.Info(label + "errcode=" + reply.errcode.ToString(CultureInfo.InvariantCulture)
                 + (reply.data?.status is { } s ? " status=" + s.ToString(CultureInfo.InvariantCulture) : ""));
        return reply;
    }

    /// <summary>A copy of the panel template at that path under the parent (none: a root object), or null when there is no such template.</summary>
    public static SceneObject? LoadTemplates(string name, Transform? parent)
    {
        AuthPanels.EnsureRegistered();
        var template = Resources.Load(name);
        if (template is null) { Log.Error("****AuthUtils: no template " + name); return null; }
        return EngineObject.Instantiate(template, parent);
    }
}

using System.Net.Http;
using System.Text;

namespace Trakora.Engine.Web;

/// <summary>
/// An HTTP request whose result is handed back on the main thread: poll <see cref="IsDone"/> each frame or
/// yield the request from a coroutine. https is required except for loopback; every request has a time-out.
/// </summary>
public sealed class WebRequest : IAwaitable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(10) });
    /// <summary>Seconds before a request gives up.</summary>
    public static double DefaultTimeoutSeconds { get; set; } = 15;

    private volatile bool _done;
    public string Url { get; }
    public bool IsDone => _done;
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public string Text { get; private set; } = "";
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public bool Succeeded => IsDone && Error is null;
    /// <summary>Runs on the main thread when the request ends.</summary>
    public event Action<WebRequest>? Completed;

    private WebRequest(string url) { Url = url; }

    /// <summary>Whether a URL may be requested: https anywhere, http only to this machine.</summary>
    public static bool IsAllowed(string url, out string? reason)
    {
        reason = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { reason = "not an absolute URL"; return false; }
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        if (u.Scheme == Uri.UriSchemeHttp && (u.IsLoopback || u.Host == "localhost")) return true;
        reason = "only https (or http to this machine) is allowed";
        return false;
    }

    public static WebRequest Get(string url, double? timeoutSeconds = null)
        => Start(url, () => new HttpRequestMessage(HttpMethod.Get, url), timeoutSeconds);

    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, double? timeoutSeconds = null)
    {
        var list = fields.ToList();
        return Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(list) }, timeoutSeconds);
    }

    public static WebRequest PostJson(string url, string json, double? timeoutSeconds = null)
        => Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") }, timeoutSeconds);

    private static WebRequest Start(string url, Func<HttpRequestMessage> make, double? timeoutSeconds)
    {
        var r = new WebRequest(url);
        if (!IsAllowed(url, out var reason))
        {
            r.Finish(null, 0, Array.Empty<byte>(), $"refused: {reason}");
            return r;
        }
        var timeout = TimeSpan.FromSeconds(timeoutSeconds ?? DefaultTimeoutSeconds);
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var msg = make();
                using var resp = await Client.SendAsync(msg, cts.Token).ConfigureAwait(false);
                var bytes = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                string? err = resp.IsSuccessStatusCode ? null : $"HTTP {(int)resp.StatusCode}";
                EngineLoop.RunOnMainThread(() => r.Finish(null, (int)resp.StatusCode, bytes, err));
            }
            catch (OperationCanceledException) { EngineLoop.RunOnMainThread(() => r.Finish(null, 0, Array.Empty<byte>(), "timed out")); }
            catch (Exception e) { EngineLoop.RunOnMainThread(() => r.Finish(null, 0, Array.Empty<byte>(), e.GetType().Name + ": " + e.Message)); }
        });
        return r;
    }

    private void Finish(object? _, int status, byte[] data, string? error)
    {
        StatusCode = status;
        Data = data;
        Text = Encoding.UTF8.GetString(data);
        Error = error;
        _done = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"Web request handler failed: {e.Message}"); }
    }

    /// <summary>Escapes a text for a URL query.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text);
}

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
    private static readonly object InFlightGate = new();
    private static int _inFlight;

    /// <summary>Seconds before a request gives up.</summary>
    public static double DefaultTimeoutSeconds { get; set; } = 15;

    private volatile bool _done;
    private readonly ManualResetEventSlim _exchanged = new(false);
    private (int Status, byte[] Data, string? Error) _result;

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

    /// <summary>Requests whose exchange with the server has not ended yet.</summary>
    public static int InFlight { get { lock (InFlightGate) return _inFlight; } }

    /// <summary>
    /// Blocks the calling thread until no request is on the wire, or the limit passes (false). The results are handed
    /// to the main thread as usual: they arrive at its next frame. Tests use this instead of polling the wall clock.
    /// </summary>
    public static bool WaitForIdle(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (InFlightGate)
        {
            while (_inFlight > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(InFlightGate, left);
            }
            return true;
        }
    }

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

    /// <summary>A GET; with <paramref name="maxBytes"/> a longer reply ends the request with an error instead of being read.</summary>
    public static WebRequest Get(string url, double? timeoutSeconds = null, long? maxBytes = null)
        => Start(url, () => new HttpRequestMessage(HttpMethod.Get, url), timeoutSeconds, maxBytes);

    /// <summary>A form POST; the fields are sent in the order given.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, double? timeoutSeconds = null)
    {
        var list = fields.ToList();
        return Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(list) }, timeoutSeconds);
    }

    public static WebRequest PostJson(string url, string json, double? timeoutSeconds = null)
        => Start(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") }, timeoutSeconds);

    private static WebRequest Start(string url, Func<HttpRequestMessage> make, double? timeoutSeconds, long? maxBytes = null)
    {
        var r = new WebRequest(url);
        if (!IsAllowed(url, out var reason))
        {
            r._result = (0, Array.Empty<byte>(), $"refused: {reason}");
            r._exchanged.Set();
            r.Complete();
            return r;
        }
        var timeout = TimeSpan.FromSeconds(timeoutSeconds ?? DefaultTimeoutSeconds);
        lock (InFlightGate) _inFlight++;
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var msg = make();
                using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                byte[] bytes;
                if (maxBytes is { } max)
                {
                    if (resp.Content.Headers.ContentLength is { } declared && declared > max)
                        throw new InvalidDataException($"the reply is {declared} bytes, more than {max}");
                    await using var body = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                    bytes = await ReadLimitedAsync(body, max, cts.Token).ConfigureAwait(false);
                }
                else bytes = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                string? err = resp.IsSuccessStatusCode ? null : $"HTTP {(int)resp.StatusCode}";
                r._result = ((int)resp.StatusCode, bytes, err);
            }
            catch (OperationCanceledException) { r._result = (0, Array.Empty<byte>(), "timed out"); }
            catch (Exception e) { r._result = (0, Array.Empty<byte>(), e.GetType().Name + ": " + e.Message); }
            finally
            {
                r._exchanged.Set();
                EngineLoop.RunOnMainThread(r.Complete);
                lock (InFlightGate) { _inFlight--; Monitor.PulseAll(InFlightGate); }
            }
        });
        return r;
    }

    /// <summary>
    /// Blocks the calling thread (the main thread) until the exchange ends or the limit passes; when it ended, the
    /// result is taken at once (the quit path, which has no next frame). True when the request is done.
    /// </summary>
    public bool Wait(TimeSpan limit)
    {
        if (_done) return true;
        if (!_exchanged.Wait(limit)) return false;
        Complete();
        return true;
    }

    private void Complete()
    {
        if (_done) return;
        var (status, data, error) = _result;
        StatusCode = status;
        Data = data;
        Text = Encoding.UTF8.GetString(data);
        Error = error;
        _done = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"Web request handler failed: {e.Message}"); }
    }

    /// <summary>Reads a stream to its end; more than <paramref name="max"/> bytes throws <see cref="InvalidDataException"/>.</summary>
    public static async Task<byte[]> ReadLimitedAsync(Stream body, long max, CancellationToken token = default)
    {
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (into.Length + n > max) throw new InvalidDataException($"the reply is longer than {max} bytes");
            into.Write(buffer, 0, n);
        }
    }

    /// <summary>Escapes a text for a URL query.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text);
}

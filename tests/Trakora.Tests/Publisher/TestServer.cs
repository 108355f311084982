using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trakora.Engine.Testing;

namespace Trakora.Tests.Publisher;

/// <summary>One request as the test server saw it.</summary>
public sealed record Seen(string Method, string Path, string Query, string Body);

/// <summary>What the test server answers: a status, a body, and how long it waits before answering.</summary>
public sealed record Reply(int Status, string Body, double DelaySeconds = 0);

/// <summary>
/// A web server on 127.0.0.1 at a free port that answers every request on its own task (a slow reply holds up no
/// other). <see cref="Answer"/> decides each reply; every request is kept in <see cref="Requests"/>.
/// </summary>
public sealed class TestServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    public readonly ConcurrentQueue<Seen> Requests = new();
    public Func<Seen, Reply> Answer { get; set; } = _ => new Reply(200, "");
    public string BaseUrl { get; }

    public TestServer()
    {
        int port = FreePort();
        BaseUrl = "http://127.0.0.1:" + port;
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>A port nothing listens on (taken from the system, then released).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public IEnumerable<Seen> At(string path) => Requests.Where(r => r.Path == path);

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var seen = new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query.TrimStart('?'), body);
            Requests.Enqueue(seen);
            var reply = Answer(seen);
            if (reply.DelaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(reply.DelaySeconds), _stop.Token).ConfigureAwait(false);
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
    }

    /// <summary>Form fields of a body, in order.</summary>
    public static List<KeyValuePair<string, string>> Form(string body)
        => body.Length == 0 ? new() : body.Split('&').Select(p =>
        {
            int eq = p.IndexOf('=');
            return new KeyValuePair<string, string>(WebUtility.UrlDecode(p[..eq]), WebUtility.UrlDecode(p[(eq + 1)..]));
        }).ToList();

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

public static class HostExtensions
{
    /// <summary>Steps frames until the condition holds, letting requests on the wire finish before each frame.</summary>
    public static bool UntilWithRequests(this EngineTestHost h, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Trakora.Engine.Web.WebRequest.WaitForIdle(TimeSpan.FromSeconds(15));
            h.Frame();
        }
        return condition();
    }
}

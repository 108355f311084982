using System.Runtime.InteropServices;

namespace Trakora.Engine.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to quit as its own quit does (the frame ends, the quit hooks save, the stores
/// close), instead of ending the process at once. A second signal while the first is being handled ends the process.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <summary>The signals received so far.</summary>
    public int Received => Volatile.Read(ref _received);

    public static QuitSignals Install()
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(signal, q.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;   // the second one ends the process the usual way
        context.Cancel = true;
        Log.Info($"{context.Signal} received: quitting");
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

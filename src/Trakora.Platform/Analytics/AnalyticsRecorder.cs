using System.Text.Json;
using Trakora.Engine;

namespace Trakora.Platform.Analytics;

/// <summary>One analytics record: what the game reported, never sent anywhere.</summary>
public sealed record AnalyticsRecord(DateTime Utc, string Kind, string Id, string? Label);

/// <summary>Where analytics records go.</summary>
public interface IAnalyticsSink { void Write(AnalyticsRecord record); }

/// <summary>Keeps records in memory (tests read them back).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> _records = new();
    public IReadOnlyList<AnalyticsRecord> Records { get { lock (_records) return _records.ToList(); } }
    public void Write(AnalyticsRecord record) { lock (_records) _records.Add(record); }
    public void Clear() { lock (_records) _records.Clear(); }
}

/// <summary>
/// Appends records as JSON lines to a file in the data folder. A record that cannot be written (a read-only or full
/// folder, no permission, a folder in the file's place) is dropped: the first failure is logged, later ones only counted,
/// and no failure reaches the caller.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly string _path;
    private int _failed;
    public JsonLinesAnalyticsSink(string path) { _path = path; }
    public string Path => _path;
    /// <summary>Records that could not be written.</summary>
    public int FailedWrites => Volatile.Read(ref _failed);

    public void Write(AnalyticsRecord record)
    {
        try
        {
            var line = JsonSerializer.Serialize(new { t = record.Utc.ToString("o"), kind = record.Kind, id = record.Id, label = record.Label });
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            if (Interlocked.Increment(ref _failed) == 1)
                Log.Warning($"Analytics records cannot be written to {_path} ({e.Message}); records are dropped while it refuses them (counted, not logged again).");
        }
    }
}

/// <summary>
/// The desktop stand-in for the mobile analytics SDK: start with an application key and a channel, events with
/// labels, level start / finish / fail. It records what it is given and sends nothing. The application key is
/// kept only to tell that the SDK was started; it is never written out.
/// </summary>
public static class UmengSdk
{
    private static IAnalyticsSink _sink = new MemoryAnalyticsSink();
    public static IAnalyticsSink Sink { get => _sink; set => _sink = value ?? new MemoryAnalyticsSink(); }
    public static bool Started { get; private set; }
    public static string? Channel { get; private set; }
    public static int StartCount { get; private set; }

    public static void Start(string appKey, string channel)
    {
        Started = !string.IsNullOrEmpty(appKey);
        Channel = channel;
        StartCount++;
        _sink.Write(new AnalyticsRecord(DateTime.UtcNow, "start", channel, null));
    }
    public static void Event(string id, string? label = null)
        => _sink.Write(new AnalyticsRecord(DateTime.UtcNow, "event", id, label));
    public static void StartLevel(string level) => _sink.Write(new AnalyticsRecord(DateTime.UtcNow, "level_start", level, null));
    public static void FinishLevel(string level) => _sink.Write(new AnalyticsRecord(DateTime.UtcNow, "level_finish", level, null));
    public static void FailLevel(string level) => _sink.Write(new AnalyticsRecord(DateTime.UtcNow, "level_fail", level, null));

    public static void Reset() { Started = false; Channel = null; StartCount = 0; if (_sink is MemoryAnalyticsSink m) m.Clear(); }
}

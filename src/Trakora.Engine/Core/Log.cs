/*
 * Sends each message to three places in turn: the open captures, the subscribers of Written, and
 * standard error. Only the last is filtered by Level and ToConsole, so captures and subscribers
 * also receive lines that are not printed. One lock guards the list of captures and the entry
 * lists they own.
 */
namespace Trakora.Engine;

public enum LogLevel { Trace = 0, Debug = 1, Info = 2, Warning = 3, Error = 4, None = 5 }

/// <summary>One log for the whole program. Tests capture lines with <see cref="Capture"/>.</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel Level, string Message);

    private static readonly object Gate = new();
    private static readonly List<List<Entry>> Captures = new();
    public static LogLevel Level { get; set; } = LogLevel.Info;
    /// <summary>Writes to standard error when set (the hosts set it; tests leave it off).</summary>
    public static bool ToConsole { get; set; }
    public static event Action<Entry>? Written;

    public static void Trace(string message) => Write(LogLevel.Trace, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var e = new Entry(level, message);
        // The lock is released before Written is raised, so a subscriber may itself log or open a
        // capture without holding up other writers.
        lock (Gate)
        {
            foreach (var c in Captures) c.Add(e);
        }
        Written?.Invoke(e);
        // None is the highest value, so a Level of None silences even Error (4 < 5).
        if (level < Level || !ToConsole) return;
        var tag = level switch { LogLevel.Error => "E", LogLevel.Warning => "W", LogLevel.Info => "I", LogLevel.Debug => "D", _ => "T" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }

    /// <summary>
    /// Enum.TryParse takes numeric text as well as names, so "3" gives Warning.
    /// </summary>
    public static bool TryParseLevel(string text, out LogLevel level)
        => Enum.TryParse(text, ignoreCase: true, out level);

    /// <summary>Collects every line written until the returned capture is disposed, whatever the level.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        private readonly List<Entry> _entries = new();
        internal LogCapture() { lock (Gate) Captures.Add(_entries); }
        /// <summary>
        /// Copies under the lock, so the caller can go through the result while other lines are
        /// being written.
        /// </summary>
        public IReadOnlyList<Entry> Entries { get { lock (Gate) return _entries.ToList(); } }
        public bool Contains(string fragment, LogLevel? level = null)
            => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
        public void Dispose() { lock (Gate) Captures.Remove(_entries); }
    }
}

using System.Globalization;

namespace Trakora.Engine.Storage;

/// <summary>
/// The one guard for numbers read back from the player's saves (the save is the player's own file: a hand edit or an
/// older version must not break the game). A value that is not a finite number gives the fallback; a finite value out of
/// its range gives the nearest bound; either is reported in one log line per stored name and value.
/// </summary>
public static class StoredNumbers
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Forgets which values were reported, so each is reported again once (a new process; tests).</summary>
    public static void ForgetReported()
    {
        lock (Gate) Reported.Clear();
    }

    /// <summary>A float of the range [<paramref name="min"/>, <paramref name="max"/>]; non-finite gives <paramref name="fallback"/>.</summary>
    public static float Float(string name, float value, float min, float max, float fallback)
    {
        if (!float.IsFinite(value)) return Report(name, Text(value), fallback, "not a finite number");
        if (value < min) return Report(name, Text(value), min, "below its range");
        if (value > max) return Report(name, Text(value), max, "above its range");
        return value;
    }

    /// <summary>A whole number of the range [<paramref name="min"/>, <paramref name="max"/>]: out of it gives the nearest bound.</summary>
    public static int Int(string name, int value, int min, int max)
    {
        if (value < min) return Report(name, Text(value), min, "below its range");
        if (value > max) return Report(name, Text(value), max, "above its range");
        return value;
    }

    /// <summary>A whole number that must be one of <paramref name="known"/>: any other gives <paramref name="fallback"/>.</summary>
    public static int OneOf(string name, int value, ReadOnlySpan<int> known, int fallback)
    {
        foreach (var k in known) if (k == value) return value;
        return Report(name, Text(value), fallback, "not a known value");
    }

    /// <summary>A stored text that should have held a number and did not: reported, and <paramref name="fallback"/> given.</summary>
    public static T Unreadable<T>(string name, string text, T fallback, string why = "not a number") where T : IFormattable
        => Report(name, text, fallback, why);

    /// <summary>
    /// A value about to be saved must be a finite number: true when it is; otherwise false (the caller keeps the value it
    /// saved last), reported once.
    /// </summary>
    public static bool Savable(string name, float value)
    {
        if (float.IsFinite(value)) return true;
        bool first;
        lock (Gate) first = Reported.Add(name + "\u0002" + Text(value));
        if (first) Log.Warning($"**** {name} {Text(value)} is not a finite number: not saved, the last saved value stays");
        return false;
    }

    private static T Report<T>(string name, string text, T used, string why) where T : IFormattable
    {
        bool first;
        lock (Gate) first = Reported.Add(name + "\u0001" + text);
        if (first) Log.Warning($"**** saved {name} \"{text}\" is {why}; {used.ToString(null, CultureInfo.InvariantCulture)} is used instead");
        return used;
    }

    private static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}

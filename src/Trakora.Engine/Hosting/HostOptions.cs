using System.Globalization;
using System.Text;

namespace Trakora.Engine.Hosting;

/// <summary>Whether a command-line option takes a value.</summary>
public enum OptionValue { None, Required, Optional }

/// <summary>
/// One command-line option: its name, its value (none, required or optional) with the value's name for the help, what it
/// does, whether it is a developer option, and a check of its value (null when the value is good, else what it takes).
/// </summary>
public sealed record OptionSpec(string Name, OptionValue Value, string ValueName, string Help, bool Developer = false, Func<string, string?>? Check = null);

/// <summary>
/// The command line: the options every host understands, and the game's own (handed to <see cref="Parse"/>), which are
/// checked here and left in <see cref="Extra"/> with their values for the game to read. An unknown option, a stray
/// word, a missing or empty value and a value its option does not take are errors.
/// </summary>
public sealed class HostOptions
{
    /// <summary>The largest window the command line takes (a window larger than the screen is cut to it when it opens).</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;
    public const int MinWidth = 320, MinHeight = 240;

    public bool Headless { get; set; }
    public float? QuitAfter { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    public LogLevel LogLevel { get; set; } = LogLevel.Info;
    public bool Dev { get; set; }
    public bool Help { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The game's options and their values, in the order given.</summary>
    public List<string> Extra { get; } = new();
    public List<string> Errors { get; } = new();

    /// <summary>The options the hosts read themselves.</summary>
    public static readonly IReadOnlyList<OptionSpec> EngineOptions =
    [
        new("--headless", OptionValue.None, "", "run without a window, in fixed steps of 1/60 s"),
        new("--quit-after", OptionValue.Required, "SECONDS", "quit after this many seconds", Check: v => Seconds(v) is null ? "a number of seconds, 0 or more" : null),
        new("--screenshot", OptionValue.Required, "FILE", "write a PNG of the last frame just before quitting (window only)"),
        new("--scene", OptionValue.Required, "NAME", "start in this scene instead of the start-up chain"),
        new("--data-dir", OptionValue.Required, "DIR", "keep the save data in DIR (default $XDG_DATA_HOME/trakora, else ~/.local/share/trakora)"),
        new("--log-level", OptionValue.Required, "LEVEL", "trace, debug, info, warning, error or none", Check: v => Log.TryParseLevel(v, out var l) && Enum.IsDefined(l) && !int.TryParse(v, out _) ? null : "trace, debug, info, warning, error or none"),
        new("--size", OptionValue.Required, "WxH", $"window size (default 1280x720; {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}, and no larger than the screen)",
            Check: v => Size(v) is null ? $"WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}, such as 1280x720" : null),
        new("--dev", OptionValue.None, "", "developer mode (developer keys and panels)"),
        new("--help", OptionValue.None, "", "print every option and exit"),
    ];

    public static HostOptions Parse(IReadOnlyList<string> args, IReadOnlyList<OptionSpec>? gameOptions = null)
    {
        var o = new HostOptions();
        var specs = EngineOptions.Concat(gameOptions ?? []).ToDictionary(s => s.Name, StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "-h") a = "--help";
            if (!specs.TryGetValue(a, out var spec))
            {
                if (a.StartsWith('-'))
                {
                    o.Errors.Add($"unknown option '{a}'{Suggest(a, specs.Keys)}");
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) i++;   // its value, most likely
                }
                else o.Errors.Add($"'{a}' is not an option (options start with --)");
                continue;
            }
            string? value = null;
            bool next = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            if (spec.Value == OptionValue.Required)
            {
                if (!next || args[i + 1].Length == 0)
                {
                    o.Errors.Add($"{a} needs a value ({spec.ValueName})");
                    if (next) i++;
                    continue;
                }
                value = args[++i];
            }
            else if (spec.Value == OptionValue.Optional && next) value = args[++i];
            if (value is not null && spec.Check?.Invoke(value) is { } takes)
            {
                o.Errors.Add($"{a} takes {takes}, not '{value}'");
                continue;
            }
            if (!o.Apply(a, value))
            {
                o.Extra.Add(a);
                if (value is not null) o.Extra.Add(value);
            }
        }
        return o;
    }

    /// <summary>Takes an engine option; false for the game's.</summary>
    private bool Apply(string name, string? value)
    {
        switch (name)
        {
            case "--headless": Headless = true; return true;
            case "--dev": Dev = true; return true;
            case "--help": Help = true; return true;
            case "--quit-after": QuitAfter = Seconds(value!); return true;
            case "--screenshot": Screenshot = value; return true;
            case "--scene": Scene = value; return true;
            case "--data-dir": DataDir = value; return true;
            case "--log-level": Log.TryParseLevel(value!, out var level); LogLevel = level; return true;
            case "--size": (Width, Height) = Size(value!)!.Value; return true;
            default: return false;
        }
    }

    private static float? Seconds(string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0 ? s : null;

    private static (int, int)? Size(string text)
    {
        var p = text.Split('x');
        return p.Length == 2
               && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
               && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
               && w is >= MinWidth and <= MaxWidth && h is >= MinHeight and <= MaxHeight
            ? (w, h) : null;
    }

    /// <summary>" (did you mean --x?)" for a near miss of a known option, else nothing.</summary>
    private static string Suggest(string given, IEnumerable<string> known)
    {
        var best = known.Select(k => (k, d: Distance(given, k))).OrderBy(t => t.d).FirstOrDefault();
        return best.k is not null && best.d <= 2 ? $" (did you mean {best.k}?)" : "";
    }

    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }

    /// <summary>The one line printed under a refused command line.</summary>
    public const string UsageLine = "usage: Trakora [OPTIONS]   (--help lists every option)";

    /// <summary>Every option, the developer ones in a section of their own.</summary>
    public static string Usage(IReadOnlyList<OptionSpec>? gameOptions = null)
    {
        var all = EngineOptions.Concat(gameOptions ?? []).ToList();
        var sb = new StringBuilder();
        void Section(string title, IEnumerable<OptionSpec> specs)
        {
            sb.AppendLine(title);
            foreach (var s in specs)
            {
                string head = s.Name + s.Value switch { OptionValue.Required => " " + s.ValueName, OptionValue.Optional => $" [{s.ValueName}]", _ => "" };
                sb.Append("  ").Append(head.PadRight(24)).AppendLine(s.Help);
            }
        }
        Section("Options:", all.Where(s => !s.Developer));
        Section("Developer options:", all.Where(s => s.Developer));
        return sb.ToString().TrimEnd();
    }
}

using System.Globalization;

namespace Trakora.Engine.Hosting;

/// <summary>The command-line options every host understands.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public float? QuitAfter { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    public LogLevel LogLevel { get; set; } = LogLevel.Info;
    public bool Dev { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Options the engine does not know, left for the game.</summary>
    public List<string> Extra { get; } = new();
    public List<string> Errors { get; } = new();

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                case "--quit-after":
                    if (Next() is { } q)
                    {
                        if (float.TryParse(q, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0) o.QuitAfter = s;
                        else o.Errors.Add($"--quit-after takes seconds, not '{q}'");
                    }
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--log-level":
                    if (Next() is { } l)
                    {
                        if (Log.TryParseLevel(l, out var lv)) o.LogLevel = lv;
                        else o.Errors.Add($"--log-level takes trace, debug, info, warning, error or none, not '{l}'");
                    }
                    break;
                case "--size":
                    if (Next() is { } sz)
                    {
                        var p = sz.Split('x');
                        if (p.Length == 2 && int.TryParse(p[0], out var w) && int.TryParse(p[1], out var h) && w >= 320 && h >= 240) { o.Width = w; o.Height = h; }
                        else o.Errors.Add($"--size takes WIDTHxHEIGHT, not '{sz}'");
                    }
                    break;
                default: o.Extra.Add(a); break;
            }
        }
        return o;
    }

    public const string Usage = """
        Options:
          --headless            run without a window, in fixed steps of 1/60 s
          --quit-after SECONDS  quit after this many seconds
          --screenshot FILE     write a PNG of the last frame just before quitting (window only)
          --scene NAME          start in this scene instead of the start-up chain
          --data-dir DIR        keep the save data in DIR
          --log-level LEVEL     trace, debug, info, warning, error or none
          --size WxH            window size (default 1280x720)
          --dev                 developer mode (developer keys and panels)
          --list-jobs [CITY]    print the main job on offer and the branch-line jobs of a city, then exit
        """;
}

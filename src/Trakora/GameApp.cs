/*
 * Turns the command line into a running game and returns the process exit code. Run parses the
 * arguments against the option table, registers the scenes and stops early for help or bad
 * options; only then does it open the player storage. With storage open, a developer command may
 * print its result and end the run; otherwise the channel, first-start and analytics settings are
 * applied and a headless or window host is given the callback that starts the first scene. The
 * parsed options stay in a static property, and storage is closed on every way out once it has
 * opened.
 */
using Trakora.Engine;
using Trakora.Engine.Hosting;
using Trakora.Engine.Storage;
using Trakora.Platform.Analytics;
using System.Globalization;
using Trakora.Career.Jobs;

namespace Trakora;

/// <summary>Starts the game: options, scenes, storage, then the window or the headless host.</summary>
public static class GameApp
{
    /// <summary>
    /// Holds default options until Run replaces them, which happens before the help and error
    /// checks, so code that reads DevMode earlier sees the defaults.
    /// </summary>
    public static HostOptions Options { get; private set; } = new();
    /// <summary>Developer mode (--dev): developer keys and panels.</summary>
    public static bool DevMode => Options.Dev;

    /// <summary>Exit code when the save data cannot be opened.</summary>
    public const int StorageExitCode = ExitCodes.Storage;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Option checks return null for an accepted value, otherwise a phrase for what was expected.
    /// The invariant culture makes "1.5" parse the same on every machine; "NaN" and infinities
    /// parse as floats but are refused by IsFinite. Negative values pass.
    /// </summary>
    private static string? Number(string v) => float.TryParse(v, NumberStyles.Float, Inv, out var f) && float.IsFinite(f) ? null : "a number";
    /// <summary>
    /// Refuses fractions such as "12.5" and values outside the int range, such as "3000000000".
    /// </summary>
    private static string? Whole(string v) => int.TryParse(v, NumberStyles.Integer, Inv, out _) ? null : "a whole number";
    /// <summary>
    /// Builds a check that compares case-sensitively: with "on" and "off" allowed, "On" is refused
    /// and the answer is "on, off".
    /// </summary>
    private static Func<string, string?> OneOf(params string[] values) => v => values.Contains(v) ? null : string.Join(", ", values);

    /// <summary>The game's own options (the hosts' are <see cref="HostOptions.EngineOptions"/>).</summary>
    public static readonly IReadOnlyList<OptionSpec> GameOptions =
    [
        new(JobListing.Option, OptionValue.Optional, "CITY", "print the main job on offer and the branch-line jobs of a city (its name or id; every city when none is named), then exit"),
        new("--autodrive", OptionValue.Optional, "KMH", "drive the player's vehicle along the right-hand lane (default 80 km/h)", Developer: true, Check: Number),
        new("--camera", OptionValue.Required, "MODE", "driving camera once the run stands: tps, fps, top or wheel", Developer: true, Check: OneOf("tps", "fps", "top", "wheel")),
        new("--truck", OptionValue.Required, "ID", "the truck the run uses", Developer: true),
        new("--loaded", OptionValue.None, "", "start the run with the goods on board", Developer: true),
        new("--weather", OptionValue.Required, "KIND", "weather once the run stands: light, heavy, snow or none", Developer: true, Check: OneOf("light", "heavy", "snow", "none")),
        new("--world", OptionValue.Required, "WORLD", "chunks (the road network) or highway (the built-in highway)", Developer: true, Check: OneOf("chunks", "highway")),
        new("--traffic", OptionValue.Required, "MODE", "lane traffic: on (the default) or off (empty roads, for measurements)", Developer: true, Check: OneOf("on", "off")),
        new("--preview", OptionValue.Required, "PRESET", "world preview scene: city or highway", Developer: true, Check: OneOf("city", "highway")),
        new("--preview-from", OptionValue.Required, "CHUNK", "world preview: the chunk to start from", Developer: true, Check: Whole),
        new("--preview-to", OptionValue.Required, "CITY", "world preview: the city id to drive to", Developer: true, Check: Whole),
        new("--preview-skip", OptionValue.Required, "METRES", "world preview: metres of the route to skip", Developer: true, Check: Number),
        new("--preview-speed", OptionValue.Required, "M/S", "world preview: camera speed", Developer: true, Check: Number),
        new("--preview-stop", OptionValue.Required, "SECONDS", "world preview: stop after this many seconds", Developer: true, Check: Number),
        new("--preview-far-ground", OptionValue.None, "", "world preview: a far ground plane", Developer: true),
        new("--demo-skip", OptionValue.Required, "METRES", "legacy road demo (BuildingDemo): metres of the road to run through fast first", Developer: true, Check: Number),
        new("--demo-speed", OptionValue.Required, "M/S", "legacy road demo: camera speed (default 60)", Developer: true, Check: Number),
        new(ChannelOption, OptionValue.Required, "CHANNEL", "run the glue of another channel build (number or name, e.g. 7 or Oppo)", Developer: true,
            Check: v => Trakora.Services.Channel.ChannelSettings.ParseChannel(v) is null ? "a channel number 0-20 or its name" : null),
        new(Trakora.Services.Compliance.FirstStartSeed.Option, OptionValue.Optional, "BIRTHDATE",
            "store the privacy consent and a test identity (born BIRTHDATE, yyyy-MM-dd; default an adult) in the data folder, so the run starts past the first-start screens",
            Developer: true, Check: Trakora.Services.Compliance.FirstStartSeed.CheckBirth),
    ];

    public const string ChannelOption = "--channel";

    /// <summary>Applies "--channel" from the game's options to the channel settings.</summary>
    public static void ApplyChannel(IReadOnlyList<string> extra)
    {
        // Only a List<string> is searched; any other list gives -1 and leaves the channel as it
        // was. The first occurrence counts, so "--channel 7 --channel 3" selects 7.
        int i = extra is List<string> l ? l.IndexOf(ChannelOption) : -1;
        // The value is the entry after the option. With the option last, i + 1 equals Count and
        // nothing is read; a value ParseChannel cannot resolve also changes nothing.
        if (i >= 0 && i + 1 < extra.Count && Trakora.Services.Channel.ChannelSettings.ParseChannel(extra[i + 1]) is { } c)
            Trakora.Services.Channel.ChannelSettings.Channel = c;
    }

    /// <summary>Every option, for --help.</summary>
    public static string Usage => HostOptions.Usage(GameOptions);

    public static int Run(string[] args)
    {
        var o = HostOptions.Parse(args, GameOptions);
        Options = o;
        // Help is answered before the errors are looked at, so asking for it together with a bad
        // option still prints the usage and returns Ok.
        if (o.Help)
        {
            Console.WriteLine("Trakora\n" + Usage);
            return ExitCodes.Ok;
        }
        // Must come before the scene check below, which looks the name up among the registered
        // scenes.
        GameScenes.RegisterAll();
        if (o.Scene is { } scene && !SceneManager.IsRegistered(scene))
            o.Errors.Add($"there is no scene named '{scene}'; the scenes are {string.Join(", ", SceneManager.RegisteredNames)}");
        // An unknown scene joins the parse errors, so one run reports all of them, and it ends
        // here before storage is touched.
        if (o.Errors.Count > 0)
        {
            foreach (var e in o.Errors) Console.Error.WriteLine("error: " + e);
            Console.Error.WriteLine(HostOptions.UsageLine);
            return ExitCodes.Usage;
        }
        Log.Level = o.LogLevel;
        Log.ToConsole = true;

        try
        {
            // Opened outside the second try, so a failed open returns without reaching Close.
            PlayerStorage.Open(o.DataDir);
        }
        catch (StoreOpenException e)
        {
            Console.Error.WriteLine("Trakora: " + e.Message);
            Console.Error.WriteLine("Nothing in that folder was changed. Free the folder, or choose another one with --data-dir DIR.");
            return StorageExitCode;
        }
        try
        {
            // Runs inside the try so that its early return still closes storage, and ahead of the
            // settings below, which a listing does not need.
            if (DevCommands.TryRun(args, out int devExit)) return devExit;
            ApplyChannel(o.Extra);
            if (o.Dev) Trakora.Services.Channel.ChannelSettings.DeveloperBuild = true;
            Trakora.Services.Compliance.FirstStartSeed.ApplyFrom(o.Extra);
            UmengSdk.Sink = new JsonLinesAnalyticsSink(Path.Combine(Application.PersistentDataPath, "analytics.jsonl"));
            using var signals = QuitSignals.Install();
            void Start()
            {
                // Subscribed before the first scene is started, so that scene's load is printed
                // too.
                SceneManager.SceneLoaded += (s, mode) =>
                    Console.WriteLine($"scene {s.BuildIndex} {s.Name}{(mode == LoadSceneMode.Additive ? " (additive)" : "")}");
                GameScenes.Start(o.Scene);
            }
            return o.Headless ? new HeadlessHost().Run(Start, o.QuitAfter) : new WindowHost(o).Run(Start);
        }
        finally
        {
            // Runs after the host has returned or thrown, and after signals has been disposed,
            // because that using belongs to the try block.
            PlayerStorage.Close();
        }
    }
}

/// <summary>Developer commands that print something and exit without opening the game.</summary>
public static class DevCommands
{
    /// <summary>Runs a developer command named in <paramref name="args"/>; false when there is none.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        // An out parameter needs a value on the false path too; Run ignores it there.
        exitCode = 0;
        if (Array.IndexOf(args, JobListing.Option) >= 0)
        {
            exitCode = JobListing.Run(args);
            return true;
        }
        return false;
    }
}


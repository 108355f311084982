/*
 * Tests the command line at two levels: HostOptions.Parse alone, given the game's own options, and
 * the whole game through GameApp.Run. RunGame wraps the second kind, capturing console output and
 * putting back the static state a run changes. That state belongs to the process, which is why the
 * class sits in the "Engine" collection: xUnit does not run tests of one collection in parallel.
 */
using Trakora.Engine;
using Trakora.Engine.Hosting;

namespace Trakora.Tests.Startup;

/// <summary>The game's command line, as the game parses it (its own options with the hosts').</summary>
[Collection("Engine")]
public class CommandLineTests
{
    /// <summary>A refused command line and what the error must say.</summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--quit-afer", "2"], "unknown option '--quit-afer' (did you mean --quit-after?)" },
        { ["--bogus"], "unknown option '--bogus'" },
        { ["GameScene"], "'GameScene' is not an option" },
        { ["--data-dir", "--quit-after", "1"], "--data-dir needs a value" },
        { ["--data-dir", ""], "--data-dir needs a value" },
        { ["--scene"], "--scene needs a value" },
        { ["--quit-after", "-1"], "--quit-after takes a number of seconds" },
        { ["--quit-after", "NaN"], "--quit-after takes a number of seconds" },
        { ["--size", "100000x100000"], "--size takes WIDTHxHEIGHT from 320x240 to 7680x4320" },
        { ["--size", "2147483647x2147483647"], "--size takes WIDTHxHEIGHT from 320x240 to 7680x4320" },
        { ["--size", "100x100"], "--size takes WIDTHxHEIGHT from 320x240" },
        { ["--size", "+800x600"], "--size takes WIDTHxHEIGHT" },
        { ["--log-level", "loud"], "--log-level takes trace, debug" },
        { ["--log-level", "7"], "--log-level takes trace, debug" },
        { ["--camera", "drone"], "--camera takes tps, fps, top, wheel" },
        { ["--autodrive", "fast"], "--autodrive takes a number" },
        { ["--world", "moon"], "--world takes chunks, highway" },
        { ["--preview-from", "x"], "--preview-from takes a whole number" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_command_line_names_the_fault(string[] args, string says)
    {
        var o = HostOptions.Parse(args, GameApp.GameOptions);
        // Exactly one error is allowed. For "--quit-afer 2" the unknown option is reported, but
        // the 2 after it must not be reported again as a stray word.
        Assert.Single(o.Errors);
        Assert.StartsWith(says, o.Errors[0]);
    }

    [Fact]
    public void A_good_command_line_is_read_and_the_games_options_are_left_with_their_values()
    {
        // The value "-存档" starts with a single dash and is still accepted, whereas a following
        // "--quit-after" counts as a missing value in the refused cases. "--autodrive" appears
        // once without a value and once with 60, as its number is optional.
        var o = HostOptions.Parse(["--headless", "--quit-after", "2.5", "--size", "1920x1080", "--log-level", "warning", "--data-dir", "-存档",
            "--autodrive", "--camera", "fps", "--list-jobs", "2", "--loaded", "--autodrive", "60", "--dev"], GameApp.GameOptions);
        Assert.Empty(o.Errors);
        Assert.Equal((true, 2.5f, 1920, 1080, LogLevel.Warning, "-存档", true), (o.Headless, o.QuitAfter, o.Width, o.Height, o.LogLevel, o.DataDir, o.Dev));
        // The game's options stay in the order given, repeats included; the engine's own, --dev
        // among them, are taken out.
        Assert.Equal(new[] { "--autodrive", "--camera", "fps", "--list-jobs", "2", "--loaded", "--autodrive", "60" }, o.Extra);
    }

    [Fact]
    public void Help_lists_every_option_the_developer_ones_too()
    {
        var help = GameApp.Usage;
        // The two leading spaces tie the match to the start of a help row, so a name mentioned
        // inside another option's text is less likely to count.
        foreach (var spec in HostOptions.EngineOptions.Concat(GameApp.GameOptions))
            Assert.Contains("  " + spec.Name, help);
        Assert.True(help.IndexOf("Developer options:", StringComparison.Ordinal) < help.IndexOf("--autodrive", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the game in this process and returns its exit code with all it wrote to both console
    /// streams.
    /// </summary>
    private static (int Code, string Err, string Out) RunGame(params string[] args)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        var oldLevel = Log.Level;
        Console.SetError(err);
        Console.SetOut(output);
        // Tuple elements are evaluated from left to right, so the writers are read only after Run
        // has returned.
        try { return (GameApp.Run(args), err.ToString(), output.ToString()); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Log.ToConsole = false;
            Log.Level = oldLevel;
            // The registry is static; scenes left over from this run would otherwise still be
            // registered in the next test.
            SceneManager.ClearRegistry();
        }
    }

    /// <summary>
    /// Scene names are matched with case: "gamescene" is refused, and the error output must then
    /// contain the proper "GameScene".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--quit-afer", "2" }, "--quit-afer")]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, "no scene named 'NoSuchScene'")]
    [InlineData(new[] { "--headless", "--scene", "gamescene" }, "GameScene")]     // the names are listed
    public void The_game_refuses_a_bad_command_line_with_a_usage_line_and_exit_code_2(string[] args, string says)
    {
        var (code, err, _) = RunGame(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(says, err);
        Assert.Contains(HostOptions.UsageLine, err);
    }

    [Fact]
    public void A_scene_another_part_of_the_game_registers_is_taken()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trakora-cli-" + Guid.NewGuid().ToString("N"));
        bool built = false;
        // The factory sets the flag when the scene is built, so built shows that Menu was really
        // started and not merely accepted as a name.
        void Extra() => SceneManager.Register("Menu", 40, _ => built = true);
        GameScenes.ExtraScenes.Add(Extra);
        // Saved because the sink is static and a run may replace it.
        var oldSink = Trakora.Platform.Analytics.UmengSdk.Sink;
        try
        {
            var (code, err, _) = RunGame("--headless", "--scene", "Menu", "--quit-after", "0.1", "--data-dir", dir);
            Assert.True(code == ExitCodes.Ok, err);
            Assert.True(built);
        }
        finally
        {
            // Remove finds the entry although Extra is converted to a delegate a second time, as
            // delegates with the same method and target are equal.
            GameScenes.ExtraScenes.Remove(Extra);
            Trakora.Platform.Analytics.UmengSdk.Sink = oldSink;
            // Storage is closed before its folder is deleted, since open files can block the
            // deletion on some systems.
            Trakora.Engine.Storage.PlayerStorage.Close();
            // A folder that was never created also lands in this catch, because
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Help_is_printed_and_nothing_is_opened()
    {
        // No folder can be created under /proc, so on Linux a run that tried to open its data
        // there would not end cleanly.
        var (code, _, output) = RunGame("--help", "--data-dir", "/proc/nothing-opened-here");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("--preview-far-ground", output);
    }
}

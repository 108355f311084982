/*
 * Runs the built game as a child process and judges it by its exit code, its console output and
 * the files it leaves. RunGame does the launching for each test and returns both output streams as
 * one string. The tests that start a game give it a temporary data folder and a time after which
 * it quits by itself, then delete the folder. The one that opens a window is skipped where no
 * display is set.
 */
using System.Diagnostics;

namespace Trakora.Tests.Startup;

/// <summary>Runs only where an X display is available (CI runs the tests under a virtual one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose attribute has a non-null Skip, so the decision falls when the
    /// attribute is built. An empty DISPLAY counts as none.
    /// </summary>
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display";
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class WindowSmokeTests
{
    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Trakora.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not quit"); }
        // Result waits for each stream to end. All of stdout comes before stderr, so the order of
        // lines across the two is lost.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [WindowFact]
    public void TheWindowOpensDrawsTheChineseTitleAndQuits()
    {
        var dir = Directory.CreateTempSubdirectory("trakora-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "menu.png");
            var (exit, output) = RunGame("--scene", "MenuScene", "--quit-after", "2", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(exit == 0, output);
            Assert.Contains("scene 2 MenuScene", output);
            Assert.True(File.Exists(shot), output);
            var bytes = File.ReadAllBytes(shot);
            Assert.True(bytes.Length > 10_000, "a picture with content, not a blank frame");
            // The first four bytes of the PNG signature; the length check above makes the slice
            // valid.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void HeadlessStartUpRunsTheChainToTheMenuAndANewPlayerOnIntoTheGuidedFirstRun()
    {
        var dir = Directory.CreateTempSubdirectory("trakora-headless-");
        try
        {
            var (exit, output) = RunGame("--headless", "--quit-after", "6", "--data-dir", dir.FullName, "--seed-player");
            Assert.True(exit == 0, output);
            // Keeps only the scene lines, in printed order, so a missing, extra or swapped scene
            // fails the comparison. Trim also drops a carriage return.
            var scenes = output.Split('\n').Where(l => l.StartsWith("scene ")).Select(l => l.Trim()).ToArray();
            // Fresh stores: the first main job is not finished, so the menu holds it and goes through the transition
            // straight into the game scene (the menu itself shows once that job is done).
            Assert.Equal(new[] { "scene 0 ConsentScene", "scene 1 LoadingScene", "scene 2 MenuScene", "scene 4 TransitionScene (additive)", "scene 3 GameScene" }, scenes);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ADamagedSaveFileIsMovedAsideAndTheGameStartsOnAFreshStore()
    {
        var dir = Directory.CreateTempSubdirectory("trakora-damaged-");
        try
        {
            // The cast keeps the low byte, giving 0, 37, 74 and so on, with 259 becoming 3 at i =
            // 7. The file therefore lacks the header text that every SQLite database starts with.
            File.WriteAllBytes(Path.Combine(dir.FullName, "trakora.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
            var (exit, output) = RunGame("--headless", "--quit-after", "4", "--data-dir", dir.FullName, "--seed-player");
            Assert.True(exit == 0, output);
            Assert.Contains("scene 2 MenuScene", output);
            // Only the prefix is matched, because the rest of the name is not fixed here.
            Assert.Contains(Directory.GetFiles(dir.FullName), f => Path.GetFileName(f).StartsWith("trakora.db.bad-"));
            Assert.Contains("moved", output, StringComparison.OrdinalIgnoreCase);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void BadOptionsAreRefusedWithTheUsage()
    {
        // The value is not a number, so the game must end with code 2 and name the option at
        // fault.
        var (exit, output) = RunGame("--quit-after", "soon");
        Assert.Equal(2, exit);
        Assert.Contains("--quit-after takes a number of seconds", output);
        Assert.Contains(Trakora.Engine.Hosting.HostOptions.UsageLine, output);
    }
}

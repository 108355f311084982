/*
 * Checks that progress held only in memory reaches the store when a run ends. The first test works
 * in this process: it drives a simulated vehicle for six seconds, leaves by the menu or by a quit,
 * restarts the stores and reads the job, fuel and energy back into new objects. The second starts
 * the game as a child process, waits until its output says the run stands, sends it a signal, then
 * compares the saved figures it logged with the rows in its SQLite file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Scenes;

namespace Trakora.Tests.Startup;

/// <summary>Every way out of a run saves what the run holds between its periodic saves.</summary>
[Collection("Engine")]
public class ExitPathTests
{
    /// <summary>
    /// The body compares this text exactly: the first value goes back to the menu, any other takes
    /// the quit branch.
    /// </summary>
    public static TheoryData<string> Exits => new() { "返回菜单", "quit" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_a_run_saves_the_held_job_the_vehicle_and_the_energy(string exit)
    {
        using var w = new DriveWorld();
        SceneManager.Register(SceneConfig.MenuScene, 2, _ => { });
        var jobs = w.Jobs();
        var job = w.Hold(jobs, 0);
        var truck = DriveWorld.Record();
        var pc = w.BareVehicle(truck);
        pc.carController!.Body!.Velocity = new Vector3(0, 0, 10);
        jobs.time = 0;
        // Six seconds of steps put 60 on the job clock and take 6 from the energy of 1440. No
        // periodic save has come due, so the values read back later must have been written by the
        // exit.
        for (int i = 0; i < 60 * 6; i++) pc.Step(1f / 60f);     // six seconds: before the 10 s saves
        job.ReduceHealth(7f);
        // Taken before the exit, so the reloaded record can be compared with the exact amount held
        // at that moment.
        float fuel = truck.fuel;
        Assert.True(fuel < truck.maxFuel);

        if (exit == "返回菜单") DriveOverlay.BackToMenu();
        else
        {
            Application.Quit();          // the window's close button and a quit from the game ask so; the host then shuts down
            EngineLoop.Shutdown();
        }

        w.Restart();
        var saved = new JobDataObject(JobDataObject.JobType.Truck);
        saved.LoadData();
        Assert.Equal(60f, saved.jobTime, 0.5f);
        Assert.Equal(93f, saved.goodsHealth);
        var again = DriveWorld.Record();
        again.Init();
        Assert.Equal(fuel, again.fuel);
        Assert.Equal(1440f - 6f, DataManager.PlayerEngrgy, 0.1f);
    }

    /// <summary>
    /// The C library's kill returns 0 once the signal is sent and -1 on failure, so this test needs
    /// a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>
    /// A terminal's Ctrl+C (SIGINT), a closed terminal (SIGHUP) and a session's end or a process manager (SIGTERM) end the
    /// game as its own quit does: the game, run headless in a process of its own, saves and exits with 0.
    /// </summary>
    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_signal_ends_the_game_as_a_quit_and_the_run_is_saved(string name, int signal)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trakora-signal-" + Guid.NewGuid().ToString("N"));
        var game = Path.Combine(AppContext.BaseDirectory, "Trakora.dll");
        // An empty DOTNET_HOST_PATH counts as unset; the dotnet found on the PATH is used then.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--scene", "GameScene", "--world", "highway", "--autodrive", "60", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        var lines = new List<string>();
        var running = new ManualResetEventSlim();
        // Runs on background threads for both output streams, hence the lock around the list. A
        // null Data marks the end of a stream.
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains("the run stands", StringComparison.Ordinal)) running.Set();
        }
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += Line;
        p.ErrorDataReceived += Line;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // The signal must wait for this line: sent earlier, it would reach a game with no run
            // to save.
            Assert.True(running.Wait(TimeSpan.FromSeconds(60)), "the run did not start: " + string.Join("\n", lines));
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            p.WaitForExit();   // the output is read to its end
        }
        finally
        {
            // Reached with a live process only when a step above failed; without it the child
            // would outlive the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string all;
        lock (lines) all = string.Join("\n", lines);
        try
        {
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{all}");
            Assert.Contains(name + " received: quitting", all);
            var m = Regex.Match(all, @"progress saved: job clock ([0-9.]+) s, fuel ([0-9.E+-]+),");
            Assert.True(m.Success, all);
            // Without pooling, disposing the connection closes the file before the finally block
            // deletes the folder.
            using var db = new SqliteConnection($"Data Source={Path.Combine(dir, PlayerStorage.FileName)};Pooling=False;Mode=ReadOnly");
            db.Open();
            // A table name cannot be an SQL parameter, so it is put into the text, while the key
            // is bound.
            string Value(string table, string key)
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = $"SELECT value FROM {table} WHERE key = $k";
                cmd.Parameters.AddWithValue("$k", key);
                return (string)cmd.ExecuteScalar()!;
            }
            // The job clock is the third field of the saved job and must match the log as text.
            // Fuel is the first field of the truck's entry and is compared as a number, so its
            // notation may differ.
            Assert.Equal(m.Groups[1].Value, Value("save", JobDataObject.TruckSaveKey).Split(';')[2]);
            Assert.Equal(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                float.Parse(Value("prefs", "TruckDatatruck01").Split(';')[0], CultureInfo.InvariantCulture));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

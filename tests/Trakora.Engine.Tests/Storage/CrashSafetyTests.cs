/*
 * Kills a separate writer process at an unpredictable moment and checks that the store kept what
 * the writer had acknowledged. The probe prints "ready" and then "ack n" lines, and a reader
 * thread keeps the latest n. After the kill, this process opens the same folder and compares every
 * record up to that n.
 */
using System.Diagnostics;
using System.Globalization;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

[Collection(StorageCollection.Name)]
public class CrashSafetyTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    public void Every_acknowledged_write_survives_a_kill_at_a_random_moment(int seed)
    {
        using var dir = new TempDataDir();
        var rng = new Random(seed);
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreCrashProbe.dll");
        Assert.True(File.Exists(probe), probe);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(dir.Path);

        // Starts at -1 because 0 is the first valid acknowledgement.
        long lastAck = -1;
        var ready = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        // Standard error is drained and dropped, since a full pipe would block the probe.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line == "ready") ready.Set();
                else if (line.StartsWith("ack ", StringComparison.Ordinal))
                    Volatile.Write(ref lastAck, long.Parse(line[4..], CultureInfo.InvariantCulture));
            }
        });
        reader.Start();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the probe did not start");
            Thread.Sleep(rng.Next(50, 600));
        }
        finally
        {
            p.Kill(entireProcessTree: true);   // SIGKILL: no clean-up runs in the probe
            p.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(10));   // lines written before the kill are still read
        }
        // 137 is 128 + 9, the exit code for SIGKILL: the probe neither crashed nor ended by itself
        // earlier.
        Assert.Equal(137, p.ExitCode);
        var acked = Volatile.Read(ref lastAck);
        Assert.True(acked >= 0, "no write was acknowledged before the kill");

        PlayerStorage.Open(dir.Path);
        // LastMovedAside is static and may still name another test's file, so only a path under
        // this folder counts.
        Assert.Null(PlayerStorage.LastMovedAside is { } a && a.StartsWith(dir.Path, StringComparison.Ordinal) ? a : null);
        // The kill can fall between a write and its acknowledgement: after "ack 41" the counter
        // may read 41 or 42.
        Assert.InRange(SaveStore.GetInt("计数", -1), (int)acked, (int)acked + 1);
        for (long i = 0; i <= acked; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            Assert.Equal("第" + n + "单", SaveStore.GetString("记录" + n, "<lost>"));
            Assert.Equal(i + 0.5f, Prefs.GetFloat("p" + n, -1f));
        }
    }
}

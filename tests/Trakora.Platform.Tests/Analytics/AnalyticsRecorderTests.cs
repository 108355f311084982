/*
 * Exercises the static UmengSdk facade through its replaceable Sink, with one sink that appends
 * JSON lines to a file and one that keeps records in memory. The sink and the Started flag are
 * shared by the whole process, so each test installs its own sink before it makes a call. The
 * tests that use a path on disk put a memory sink back, reset the facade and delete that path in a
 * finally block, so a failed assertion does not leave them behind.
 */
using System.Text.Json;
using Trakora.Platform.Analytics;

namespace Trakora.Platform.Tests.Analytics;

public class AnalyticsRecorderTests
{
    [Fact]
    public void JsonLinesSinkAppendsOneParsableLinePerRecordAndNeverTheAppKey()
    {
        var path = Path.Combine(Path.GetTempPath(), $"trakora-analytics-{Guid.NewGuid():N}.jsonl");
        try
        {
            UmengSdk.Sink = new JsonLinesAnalyticsSink(path);
            UmengSdk.Start("secret-app-key", "HaoYouKuaiBao");
            UmengSdk.Event("WatchVideo", "双倍钞票");
            UmengSdk.FinishLevel("3");
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            // The comparison is ordered: lines must stand in the file in the order of the calls,
            // which is why docs[1] below is the WatchVideo event.
            Assert.Equal(new[] { "start", "event", "level_finish" }, docs.Select(d => d.GetProperty("kind").GetString()));
            Assert.Equal("双倍钞票", docs[1].GetProperty("label").GetString());
            Assert.DoesNotContain("secret-app-key", File.ReadAllText(path));
            Assert.True(UmengSdk.Started);
        }
        finally
        {
            UmengSdk.Sink = new MemoryAnalyticsSink();
            UmengSdk.Reset();
            File.Delete(path);
        }
    }

    [Fact]
    public void StartingWithoutAKeyIsRecordedButNotStarted()
    {
        var sink = new MemoryAnalyticsSink();
        UmengSdk.Sink = sink;
        // Clears static state left by an earlier test, so that Started below depends on this Start
        // call alone.
        UmengSdk.Reset();
        UmengSdk.Start("", "HaoYouKuaiBao");
        Assert.False(UmengSdk.Started);
        Assert.Single(sink.Records);
    }

    /// <summary>Where the sink's file cannot be written: a folder in its place (refused as no permission), a missing folder, an empty name.</summary>
    [Theory]
    [InlineData("folder in place")]
    [InlineData("missing folder")]
    [InlineData("no name")]
    public void A_record_that_cannot_be_written_is_dropped_logged_once_and_never_thrown(string where)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"trakora-analytics-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var path = where switch
        {
            "folder in place" => Directory.CreateDirectory(Path.Combine(dir, "analytics.jsonl")).FullName,
            "missing folder" => Path.Combine(dir, "不存在", "analytics.jsonl"),
            _ => "",
        };
        var sink = new JsonLinesAnalyticsSink(path);
        UmengSdk.Sink = sink;
        try
        {
            // The capture opens before the first event, because a single warning covers all 200
            // failures and a later capture could miss it.
            using var log = Trakora.Engine.Log.Capture();
            for (int i = 0; i < 200; i++) UmengSdk.Event("WatchVideo", "双倍钞票");
            // Each failed event still counts in FailedWrites though it is not logged again.
            Assert.Equal(200, sink.FailedWrites);
            Assert.Single(log.Entries, e => e.Level == Trakora.Engine.LogLevel.Warning);
        }
        finally
        {
            UmengSdk.Sink = new MemoryAnalyticsSink();
            UmengSdk.Reset();
            // Recursive, because the "folder in place" case leaves a subfolder inside dir.
            Directory.Delete(dir, true);
        }
    }
}

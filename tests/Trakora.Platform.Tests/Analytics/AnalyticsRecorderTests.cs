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
        UmengSdk.Reset();
        UmengSdk.Start("", "HaoYouKuaiBao");
        Assert.False(UmengSdk.Started);
        Assert.Single(sink.Records);
    }
}

/*
 * Checks the analytics front from its parameters to what is finally sent. BVAnalyst reads named
 * values from the online table with a default for each, keeps event counters in Prefs and forwards
 * events to UmengSdk, whose sink is an in-memory list here. The table, the store, the sink and the
 * first-game flag are all static, so the constructor installs empty ones before each test and
 * Dispose replaces them afterwards.
 */
using System.Globalization;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Testing;
using Trakora.Platform.Analytics;
using Trakora.Services.Analytics;
using Trakora.Services.Config;

namespace Trakora.Tests.Analytics;

[Collection("Engine")]
public class AnalyticsFrontTests : IDisposable
{
    private readonly MemoryAnalyticsSink _sink = new();
    public AnalyticsFrontTests()
    {
        UmengSdk.Sink = _sink;
        // StartCount is compared with exact values below, so starts counted by earlier tests must
        // be cleared.
        UmengSdk.Reset();
        BVOnlineConfig.SetTable(new Dictionary<string, string>());
        Prefs.Backend = new MemoryStoreBackend();
    }
    public void Dispose()
    {
        BVOnlineConfig.SetTable(new Dictionary<string, string>());
        Prefs.Backend = new MemoryStoreBackend();
        UmengSdk.Sink = new MemoryAnalyticsSink();
        // The StartGame test uses up this flag; setting it again lets the next tank elsewhere
        // count as the first.
        TankEvent.firstGame = true;
    }

    [Fact]
    public void AnEmptyTableGivesEveryReaderItsDefault()
    {
        Assert.Equal(180, GameConfig.CarModeTime);
        Assert.Equal(0, BVAnalyst.GetIntValue("UMClose", 0));
        Assert.Equal(2.5f, BVAnalyst.GetFloatValue("X", 2.5f));
        Assert.Equal("d", BVAnalyst.GetStringValue("QRCodeURL", "d"));
        // A null table is accepted and behaves like an empty one.
        BVOnlineConfig.SetTable(null);
        Assert.Equal(10, BVAnalyst.GetIntValue("PlayerEnergyMax", 10));
    }

    /// <summary>
    /// Surrounding spaces and a sign are accepted. Trailing letters, an empty text, a fraction and
    /// 99999999999, which exceeds the int maximum of 2147483647, all give the fallback 99 and not a
    /// partial value.
    /// </summary>
    public static TheoryData<string, int> IntTexts => new()
    {
        { "42", 42 }, { " -7 ", -7 }, { "+3", 3 }, { "12abc", 99 }, { "", 99 }, { "1.5", 99 }, { "99999999999", 99 },
    };

    [Theory, MemberData(nameof(IntTexts))]
    public void IntegerParametersParseStrictlyAndFallBack(string text, int expected)
    {
        var prev = CultureInfo.CurrentCulture;
        // German formatting uses the dot for grouping, so a parser that followed the current
        // culture would read "1.5" as 15. Getting 1.5 shows that parsing does not depend on the
        // player's locale.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            BVOnlineConfig.SetTable(new Dictionary<string, string> { ["K"] = text, ["F"] = "1.5" });
            Assert.Equal(expected, BVAnalyst.GetIntValue("K", 99));
            Assert.Equal(1.5f, BVAnalyst.GetFloatValue("F", 0));
        }
        finally { CultureInfo.CurrentCulture = prev; }
    }

    [Fact]
    public void CountedEventsKeepTheirCounterAndSendTheCountAsLabel()
    {
        for (int i = 0; i < 3; i++) BVAnalyst.EventAddTime("VideoAddCoin");
        // The stored key is "UM" followed by the event id. The counter rises before sending, so
        // the first label is "1", not "0".
        Assert.Equal(3, Prefs.GetInt("UMVideoAddCoin", 0));
        Assert.Equal(new[] { "1", "2", "3" }, _sink.Records.Where(r => r.Id == "VideoAddCoin").Select(r => r.Label));
    }

    [Fact]
    public void UmCloseSilencesEventsButCountersCountAndStartGameIsStillSent()
    {
        using var h = EngineTestHost.Start();
        BVOnlineConfig.SetTable(new Dictionary<string, string> { ["UMClose"] = "1" });
        BVAnalyst.EventAddTime("VideoAddMoney");
        BVAnalyst.Event("WatchVideo", "超时");
        BVAnalyst.FinishLevel("2");
        Assert.Equal(1, Prefs.GetInt("UMVideoAddMoney", 0));
        // The flag lets the first tank send StartGame; the second tank, a frame later, must add
        // nothing. StartGame is thus the sole record, while the counter above still reached 1.
        TankEvent.firstGame = true;
        new SceneObject("tank").AddComponent<TankEvent>();
        h.Frame();
        new SceneObject("tank2").AddComponent<TankEvent>();
        h.Frame();
        Assert.Equal(new[] { "StartGame" }, _sink.Records.Select(r => r.Id));
    }

    /// <summary>
    /// Status 0 is logged with one prefix, and 1 and 2 with the other. An empty prefix stands for
    /// the case where analytics must not start at all, here status 1 overseas.
    /// </summary>
    public static TheoryData<int, bool, string> StartCases => new()
    {
        { 0, false, "****UM:" },
        { 1, false, "****UMOL:" },
        { 1, true, "" },
        { 2, false, "****UMOL:" },
    };

    [Theory, MemberData(nameof(StartCases))]
    public void AnalyticsStartsByReviewStatusAndNeverLogsTheKey(int status, bool overseas, string logPrefix)
    {
        var prevOverseas = ServiceConfig.IsOverSea;
        ServiceConfig.IsOverSea = overseas;
        using var log = Log.Capture();
        try
        {
            InterfaceManager.isUseBVService = false;
            BVAnalyst.HandleInterfaceFinish(new BrimvaleInterface { market_reviwed_status = status });
            if (logPrefix.Length == 0) Assert.Equal(0, UmengSdk.StartCount);
            else
            {
                Assert.Equal(1, UmengSdk.StartCount);
                Assert.Equal("HaoYouKuaiBao", UmengSdk.Channel);
                Assert.True(log.Contains(logPrefix + " ChannelID:HaoYouKuaiBao"));
            }
            // The key has to be present first, or searching the log for it would prove nothing.
            var key = BVIDManager.UmengID;
            Assert.False(string.IsNullOrEmpty(key));
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(key));
        }
        finally { ServiceConfig.IsOverSea = prevOverseas; }
    }

    [Fact]
    public void TheChannelIsHaoYouKuaiBaoAndIdsAreReadFromTheResource()
    {
        Assert.Equal("HaoYouKuaiBao", BVIDManager.ChannelID);
        Assert.Equal(6, (int)BVIDManager.channelType);
        Assert.Equal("sim-pangle-app", BVIDManager.PangleAppID);          // "c_AppID" of the channel's resource
        Assert.False(string.IsNullOrEmpty(BVIDManager.UnionRewardID));
        using var log = Log.Capture();
        // An unknown id does not throw: the caller gets an empty string and the missing key is
        // named in the log.
        Assert.Equal("", BVIDConfig.GetData("NoSuchKey"));
        Assert.True(log.Contains("NoSuchKey"));
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Trakora.Ads;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.UI;
using Trakora.Foundation.UI;
using Trakora.Platform.Ads;
using Trakora.Platform.Ads.Pangle;
using Trakora.Platform.Ads.VideoNet;
using Trakora.Platform.Analytics;
using Trakora.Platform.Java;
using Trakora.Services.Analytics;
using Trakora.Services.Bridge;
using Trakora.Services.Config;
using Trakora.Tests.State;

namespace Trakora.Tests.Ads;

/// <summary>
/// The ad layer as the game builds it: the loading scene's SDK root (configuration owner, analytics, channel root,
/// ad manager, facade, Pangle driver) with the simulated SDKs, a public canvas, a stepped clock, in-memory stores.
/// </summary>
public sealed class AdWorld : IDisposable
{
    private readonly StoreScope _stores = new();
    public readonly EngineTestHost Host;
    public readonly MemoryAnalyticsSink Analytics = new();
    public SceneObject Root = null!;
    public InterfaceManager Config = null!;
    public PublicCanvas Canvas = null!;
    public readonly List<string> Logs = new();
    private readonly Action<Log.Entry> _log;

    /// <param name="record">Changes to the shipped configuration record (field name, value).</param>
    public AdWorld(params (string Field, object? Value)[] record)
    {
        ResetStatics();
        UmengSdk.Sink = Analytics;
        Host = EngineTestHost.Start();
        AdTemplates.Register();
        _log = e => { lock (Logs) Logs.Add(e.Message); };
        Log.Written += _log;
        Build(RecordText(record));
    }

    /// <summary>Builds the SDK root (without a record change, the shipped text).</summary>
    public void Build(string? configText)
    {
        Root = StartupScenes.BuildSdkRoot();
        // The root drops a second copy by name for the whole process; each test's root is a first copy.
        Root.Name = "SDKRoot#" + Guid.NewGuid().ToString("N");
        Config = Root.GetComponent<InterfaceManager>()!;
        if (configText is not null) Config.defaultConfigAndroid = configText;
        Canvas = PublicCanvas.Build();
    }

    public static void ResetStatics()
    {
        PangleSim.Reset();
        VideoAdNetwork.Reset();
        BVADManager.ResetState();
        BVGameThreadQueue.Clear();
        JavaThreads.ClearUncaught();
        AdCreatives.Reset();
        BrimvaleAdsBridge.Native = null;
        BrimvaleAdsManager.ClearEvents();
        FreeVideoButton.videoWait = false;
        InterfaceManager.AdManagerRecord = null;
        BVUtils.ResetCache();
        BVOnlineConfig.SetTable(new Dictionary<string, string>());
        ApplicationFocusSpash.Now = () => DateTime.Now;
        UmengSdk.Reset();
    }

    /// <summary>The shipped configuration text with some fields changed.</summary>
    public static string RecordText(params (string Field, object? Value)[] changes)
    {
        var node = JsonNode.Parse(InterfaceManager.ShippedConfigText)!.AsObject();
        foreach (var (f, v) in changes) node[f] = JsonValue.Create(v);
        return node.ToJsonString();
    }

    public AdManager Manager => AdManager.Instance!;
    public ADBUManagerBridge Driver => ADBUManagerBridge.Instance!;

    public void Frame(double? seconds = null) => Host.Frame(seconds);
    public void Seconds(double s) => Host.Seconds(s);

    /// <summary>Runs until the record was taken and the SDK's first ads are held.</summary>
    public void Ready()
    {
        Assert.True(Host.Until(() => AdManager.Instance?.m_bvInterface is not null, 5), "the record never arrived");
        Assert.True(Host.Until(() => ADBUManagerBridge.Instance is { rewardAd: not null, mExpressBannerAd: not null, mExpressInterstitialAd: not null, fullScreenVideoAd: not null }, 10), "the Pangle ads never loaded");
    }

    /// <summary>A reward button on its own canvas; the returned list counts its payments.</summary>
    public (GameVideoButton Button, List<int> Paid) RewardButton(string name = "VideoButton")
    {
        var canvas = UIFactory.CreateCanvas(name + "Canvas");
        var b = GameVideoButton.Create(canvas, name, "看视频领奖励", new Vector2(420, 110));
        var paid = new List<int>();
        b.videoSuccess += () => paid.Add(Time.FrameCount);
        return (b, paid);
    }

    public VideoAdScreen? Video => DesktopAdCanvas.Current as VideoAdScreen;

    public void Dispose()
    {
        Log.Written -= _log;
        JavaThreads.WaitIdle();
        Host.Dispose();
        ResetStatics();
        UmengSdk.Sink = new MemoryAnalyticsSink();
        _stores.Dispose();
    }
}

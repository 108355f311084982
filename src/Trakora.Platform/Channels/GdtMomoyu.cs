namespace Trakora.Platform.Channels;

/// <summary>
/// The simulated Tencent GDT SDK, called directly: its start, the conversion-attribution start, the rewarded video
/// and the unified interstitial. Answers arrive on the Java thread "channel-net" (loads) and the Android UI thread
/// (what happens while an ad is up), scripted like every channel ad ("gdt.reward", "gdt.inter").
/// </summary>
public static class GdtSdk
{
    public static string? AppId { get; private set; }
    public static bool ConversionStarted { get; private set; }

    public static void Start(string appId) { AppId = appId; ChannelSim.Record("GDTAdSdk.init(" + appId + ")"); }

    /// <summary>The conversion-attribution part (its action-set id and key are not recorded).</summary>
    public static void StartConversion(string actionSetId, string secretKey) { ConversionStarted = true; ChannelSim.Record("GDTAction.init"); }

    public static void Reset() { AppId = null; ConversionStarted = false; }
}

/// <summary>What a GDT rewarded video tells its listener.</summary>
public interface IGdtRewardVideoListener
{
    void OnADLoad();
    void OnVideoCached();
    void OnADShow();
    void OnADExpose();
    void OnReward(IReadOnlyDictionary<string, object> data);
    void OnADClick();
    void OnVideoComplete();
    void OnADClose();
    void OnError(int code, string message);
}

/// <summary>A GDT rewarded-video ad object: one load, one show.</summary>
public sealed class GdtRewardVideoAD
{
    private readonly SimAd _ad;

    public GdtRewardVideoAD(string posId, IGdtRewardVideoListener listener)
    {
        PosId = posId;
        _ad = new SimAd("gdt.reward", new AdCallbacks
        {
            Loaded = _ => { listener.OnADLoad(); listener.OnVideoCached(); },
            Failed = (_, code, m) => listener.OnError(code, m),
            ShowFailed = (_, code, m) => listener.OnError(code, m),
            Shown = _ => { listener.OnADShow(); listener.OnADExpose(); },
            Completed = _ => { listener.OnVideoComplete(); listener.OnReward(new Dictionary<string, object> { ["transId"] = "sim" }); },
            Closed = _ => listener.OnADClose(),
        });
    }

    public string PosId { get; }
    public bool VolumeOn { get; set; } = true;
    public (string UserId, string CustomData)? ServerSideVerification { get; private set; }
    public int ECPM => 120;
    public string ECPMLevel => "A";
    public bool IsLoaded => _ad.IsLoaded;

    public void SetServerSideVerificationOptions(string userId, string customData) => ServerSideVerification = (userId, customData);
    public void LoadAD() { ChannelSim.Record("RewardVideoAD.loadAD(" + PosId + ")"); _ad.Load(); }
    public void ShowAD() { ChannelSim.Record("RewardVideoAD.showAD"); _ad.Show(); }
}

/// <summary>What a GDT unified interstitial tells its listener.</summary>
public interface IGdtInterstitialListener
{
    void OnADReceive();
    void OnNoAD(int code, string message);
    void OnADOpened();
    void OnADExposure();
    void OnADClicked();
    void OnADClosed();
    void OnVideoComplete();
}

/// <summary>A GDT unified interstitial ad object (picture, video or full-screen video).</summary>
public sealed class GdtUnifiedInterstitialAD
{
    private readonly SimAd _ad;

    public GdtUnifiedInterstitialAD(string posId, IGdtInterstitialListener listener)
    {
        PosId = posId;
        _ad = new SimAd("gdt.inter", new AdCallbacks
        {
            Loaded = _ => listener.OnADReceive(),
            Failed = (_, code, m) => listener.OnNoAD(code, m),
            ShowFailed = (_, code, m) => listener.OnNoAD(code, m),
            Shown = _ => { listener.OnADOpened(); listener.OnADExposure(); },
            Completed = _ => listener.OnVideoComplete(),
            Closed = _ => listener.OnADClosed(),
        });
    }

    public string PosId { get; }
    public bool VideoMuted { get; private set; }
    public int ECPM => 80;
    public string ECPMLevel => "B";
    public bool IsLoaded => _ad.IsLoaded;

    public void SetVideoMuted(bool muted) => VideoMuted = muted;
    public void LoadAD() { ChannelSim.Record("UnifiedInterstitialAD.loadAD(" + PosId + ")"); _ad.Load(); }
    public void LoadFullScreenAD() { ChannelSim.Record("UnifiedInterstitialAD.loadFullScreenAD(" + PosId + ")"); _ad.Load(); }
    public void Show() { ChannelSim.Record("UnifiedInterstitialAD.show"); _ad.Show(); }
    public void ShowFullScreenAD() { ChannelSim.Record("UnifiedInterstitialAD.showFullScreenAD"); _ad.Show(); }
}

/// <summary>
/// The simulated game SDK of the Momoyu channel: its start (device, install and user ids), its log, its app-log
/// service (A/B values, request header, ssid) and its ad service's show ("momoyu.reward" for style 0,
/// "momoyu.inter" for style 4). Answers arrive on Java threads.
/// </summary>
public static class MomoyuSdk
{
    public const string SdkVersion = "3.2.0-sim";
    /// <summary>Whether the start succeeds.</summary>
    public static bool StartSucceeds = true;
    private static readonly List<string> SdkLogLines = new();
    public static IReadOnlyDictionary<string, string>? HeaderInfo { get; private set; }

    public static IReadOnlyList<string> SdkLog { get { lock (SdkLogLines) return SdkLogLines.ToArray(); } }

    public static void Init(Action<string, string, string> success, Action<int, string> failure)
    {
        ChannelSim.Record("MomoyuSdk.init");
        bool ok = StartSucceeds;
        ChannelSim.Later(ChannelSim.LoadDelay, ChannelSim.Net, () =>
        {
            if (ok) success("sim-device", "sim-install", "sim-user");
            else failure(-1, "network unavailable");
        });
    }

    public static void Log(string text) { lock (SdkLogLines) SdkLogLines.Add(text); }
    public static string GetAbConfig(string key, string defaultValue) => defaultValue;
    public static void SetHeaderInfo(IReadOnlyDictionary<string, string> header) => HeaderInfo = new Dictionary<string, string>(header);
    public static string Ssid => "sim-ssid";

    /// <summary>Shows an ad of a style; success (reward type, name, amount, style, tip) or error (code, message) come on the UI thread.</summary>
    public static void ShowAd(int style, int rewardType, string rewardName, int rewardAmount, string rewardTip,
        Action<int, string> error, Action<int, string, int, int, string> success)
    {
        ChannelSim.Record("MomoyuAd.showAd(" + style + ")");
        var outcome = ChannelSim.NextShow(style == 0 ? "momoyu.reward" : "momoyu.inter");
        double t = ChannelSim.VideoSeconds;
        switch (outcome)
        {
            case ShowScript.Completed: ChannelSim.Later(t, ChannelSim.Ui, () => success(rewardType, rewardName, rewardAmount, style, rewardTip)); break;
            case ShowScript.ClosedEarly: ChannelSim.Later(t / 2, ChannelSim.Ui, () => error(2001, "用户提前关闭")); break;
            case ShowScript.FailsToShow: ChannelSim.Later(0.05, ChannelSim.Ui, () => error(2002, "no ad fill")); break;
        }
    }

    public static void Reset() { StartSucceeds = true; lock (SdkLogLines) SdkLogLines.Clear(); HeaderInfo = null; }
}

/*
 * Sends ad requests through a single SDK call and turns its two answers into log lines and reward
 * state. Awake registers the object and starts the SDK; the show methods then funnel into
 * RequestShowAd with a style number. The SDK callbacks post their work to BVGameThreadQueue
 * instead of doing it inside the callback. Flags is static and carries a rewarded show from the
 * ask to its outcome.
 */
using System.Globalization;
using Trakora.Engine;
using Trakora.Platform.Channels;
using Trakora.Services.Bridge;

namespace Trakora.Ads.Channels;

/// <summary>
/// The Momoyu channel's game SDK: started when the object wakes, with show operations for a rewarded video (style 0)
/// and an interstitial (style 4). A completed reward goes straight to the facade; a failed reward show reports
/// unfinished, so no payer keeps waiting. The ids the SDK hands over are never written to any log.
/// </summary>
public class MomoyuBridgeManager : ChannelAdManager<MomoyuBridgeManager>
{
    public const int RewardStyle = 0, InterstitialStyle = 4;
    public const int RewardType = 1, RewardAmount = 1;
    public const string RewardName = "我是奖励名称";
    public const string Reward_Tip = "成功！";
    public static MomoyuBridgeManager? Instance => Live;
    public static readonly RewardFlags Flags = new();

    protected override string Vendor => "MomoyuBridgeManager";

    protected override void Awake()
    {
        MakeLive();
        Init();
    }

    public void Init()
    {
        Log.Info("CurrentSdkVersion : " + MomoyuSdk.SdkVersion);
        MomoyuSdk.Init(
            (device, install, user) => BVGameThreadQueue.Post(OnStarted),
            (code, message) => BVGameThreadQueue.Post(() =>
            {
                var text = string.Format(CultureInfo.InvariantCulture, "Init Fail errCode = {0}, errMessage = {1}", code, message);
                MomoyuSdk.Log(text);
                Log.Info(text);
            }));
        Started = true;
    }

    private static void OnStarted()
    {
        Log.Info("SDK Init Success");
        MomoyuSdk.Log("device, install and user ids received");
        Log.Info("AbConfig:" + MomoyuSdk.GetAbConfig("test_target", "defaultValue"));
        MomoyuSdk.SetHeaderInfo(new Dictionary<string, string> { ["headerkey_test"] = "headerValue_test" });
        Log.Info("onIdLoaded ssid" + (string.IsNullOrEmpty(MomoyuSdk.Ssid) ? " (none)" : " (set)"));
    }

    public static bool IsRewardReady() => true;

    public void ShowRewardAD()
    {
        // The ask goes onto Flags before the request, because either callback of RequestShowAd may
        // settle that ask.
        AskReward(Flags);
        RequestShowAd(RewardStyle);
    }

    public void ShowInterstitialAD() => RequestShowAd(InterstitialStyle);
    public void ShowVideoAD() => RequestShowAd(InterstitialStyle);
    public void InitBanner() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowSpashAD() { }

    public void RequestShowAd(int style)
    {
        MomoyuSdk.ShowAd(style, RewardType, RewardName, RewardAmount, Reward_Tip,
            (code, message) => BVGameThreadQueue.Post(() =>
            {
                Log.Info("展示广告失败，code = " + code + " msg = " + message);
                // Failure is judged by the style that was asked for, since this callback receives
                // only a code and a message. A failed style 4 show is logged and leaves Flags
                // alone.
                if (style == RewardStyle) Flags.ShowFailed();
            }),
            (type, name, amount, shownStyle, tip) => BVGameThreadQueue.Post(() =>
            {
                // Success is judged by the style the SDK hands back, not by the captured argument:
                // 0 settles the reward, 4 only reaches the log line below.
                if (shownStyle == RewardStyle)
                {
                    // The completion mark is set before Close, so the close finds the reward
                    // already earned.
                    Flags.isRewardComp = true;
                    Flags.Close(() => { });
                }
                Log.Info("播放广告成功，发放奖励。类型 = " + type + " 奖励名称 = " + name + " 奖励数量 = " + amount + " 传入广告类型 = " + shownStyle + "奖励提示信息 = " + tip);
            }));
    }
}

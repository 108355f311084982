using Trakora.Engine;
using Trakora.Services.Bridge;
using Trakora.Services.Channel;
using Trakora.Services.Config;
using ChannelType = Trakora.Services.Config.BVIDManager.ChannelType;

namespace Trakora.Ads.Channels;

/// <summary>
/// The channel templates the SDK root creates under itself, one per channel build, and the templates the channel
/// glue makes at run time: "HYKBManager" (the 4399 anti-addiction manager, made by the log-in in every build) and
/// "OppoLoginPopUp" (the Huawei exit uses the game's own "ExitPanel"). The shipped channel (6) carries no template: its ads run through the ad manager.
/// </summary>
public static class ChannelTemplates
{
    /// <summary>The channels that have a template of their own.</summary>
    public static readonly ChannelType[] WithGlue =
    {
        ChannelType._4399, ChannelType.Oppo, ChannelType.Vivo, ChannelType.Xiaomi, ChannelType.Huawei, ChannelType.JiuYou,
        ChannelType.MuoMuoYu, ChannelType.Brimvale,
    };

    /// <summary>Registers the run-time templates (once per process; again after a registry reset).</summary>
    public static void Register()
    {
        if (!Resources.IsRegistered(BVChannelManager.AntiAddictionTemplate)) Resources.Register(BVChannelManager.AntiAddictionTemplate, HykbAntiManager.BuildTemplate);
        if (!Resources.IsRegistered(OppoLoginPopUp.TemplateName)) Resources.Register(OppoLoginPopUp.TemplateName, OppoLoginPopUp.BuildTemplate);
    }

    /// <summary>The SDK root's channel template of the build (<see cref="ChannelSettings.Channel"/>), set before the root wakes.</summary>
    public static void AttachTo(SDKManager root)
    {
        Register();
        root.BrimvaleSDK = For(ChannelSettings.Channel);
    }

    /// <summary>The template of a channel's glue, or null for a channel without one.</summary>
    public static SceneObject? For(ChannelType channel) => channel switch
    {
        ChannelType._4399 => Template("_4399_SDK", o => o.AddComponent<SDK_4399_Mgr>()),
        ChannelType.Oppo => Template("OppoSDK", o =>
        {
            o.AddComponent<OppoBridgeManager>();
            var ads = new SceneObject("OppoADSDKManager");
            ads.Transform.SetParent(o.Transform, false);
            ads.AddComponent<OppoSplashAd>();
            ads.AddComponent<OppoBannerAD>();
            ads.AddComponent<OppoInterstitialVideoAD>();
            ads.AddComponent<OppoInterstitialAD>();
            ads.AddComponent<OppoRewardVideoAD>();
            ads.AddComponent<OppoADSDKManager>();
        }),
        ChannelType.Vivo => Template("VivoSDK", o => o.AddComponent<VivoSdkMgr>()),
        ChannelType.Xiaomi => Template("XiaomiSDK", o => o.AddComponent<XiaomiSDKMgr>()),
        ChannelType.Huawei => Template("HuaweiSDK", o => o.AddComponent<HuaweiSdkMgr>()),
        ChannelType.JiuYou => Template("JiuYou", o => o.AddComponent<JiuYouMgr>()),
        ChannelType.MuoMuoYu => Template("MomoyuSDK", o => o.AddComponent<MomoyuBridgeManager>()),
        ChannelType.Brimvale => Template("GDTSDK", o => o.AddComponent<GDTBridgeManager>()),
        _ => null,
    };

    /// <summary>Every static of the channel glue back to its process-start value (tests start fresh processes this way).</summary>
    public static void ResetState()
    {
        AdUnionRewardVideo.Reset();
        AdUnionContext.Reset();
        OppoADSDKManager.hasInit = false;
        OppoInterstitialAD.isReady = OppoInterstitialVideoAD.isReady = OppoRewardVideoAD.isReady = false;
        OppoRewardVideoAD.Flags.Reset();
        RewardAdClass.Flags.Reset();
        Xiaomi_Reward.Flags.Reset();
        XiaomiSDKMgr.interstitialCD = 0;
        HuaweiReward.Flags.Reset();
        JiuYouReward.Reset();
        MomoyuBridgeManager.Flags.Reset();
        GDTRewardVideo.Flags.Reset();
        OppoBridgeManager.hasLogin = false;
        HykbAntiManager.BackKeyQuits = false;
    }

    private static SceneObject Template(string name, Action<SceneObject> fill)
        => Resources.BuildTemplate(() =>
        {
            var o = new SceneObject(name);
            fill(o);
            return o;
        });
}

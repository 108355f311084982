namespace Trakora.Services.Config;

/// <summary>
/// The build's fixed ids: the defaults of the remote configuration record. Each value is a setting of the
/// build (settable before the first record is made); none of them is a secret.
/// </summary>
public static class ServiceConfig
{
    /// <summary>Overseas variant of ads and analytics.</summary>
    public static bool IsOverSea { get; set; }
    /// <summary>Analytics application key (24 hexadecimal digits).</summary>
    public static string UmengID { get; set; } = "6a1f0c3e9b27d4581e6f0a2c";
    /// <summary>Analytics channel name.</summary>
    public static string UmengChannel { get; set; } = "AppStore";
    /// <summary>Ad-mediation id, iPhone (32 hexadecimal digits).</summary>
    public static string MogoIDiPhone { get; set; } = "3c0d9e4f1a2b8c7d6e5f4a3b2c1d0e9f";
    /// <summary>Ad-mediation id, iPad (32 hexadecimal digits).</summary>
    public static string MogoIDiPad { get; set; } = "9f8e7d6c5b4a39281706f5e4d3c2b1a0";
    public static string AdMobBannerID { get; set; } = "trakora-admob-banner-0001";
    public static string AdMobInterstitialID { get; set; } = "trakora-admob-interstitial-0001";
    public static string FacebookBannerID { get; set; } = "trakora-fb-banner-0001";
    public static string FacebookInterstitialID { get; set; } = "trakora-fb-interstitial-0001";
    /// <summary>Game id of the video-ad network (5 digits).</summary>
    public static string VideoNetAppID { get; set; } = "41873";
}

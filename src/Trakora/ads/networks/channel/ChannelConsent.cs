using Trakora.Engine.Storage;

namespace Trakora.Ads.Channels;

/// <summary>
/// Whether the player's privacy consent is stored (the preference the consent pop-up writes), as the channel glue
/// asks it: the Xiaomi and Huawei glue load nothing before it.
/// </summary>
public static class ChannelConsent
{
    /// <summary>The preference int that is non-zero once the player accepted the privacy terms.</summary>
    public const string AgreeKey = "HavePrivacty";

    public static Func<bool> HaveAgree { get; set; } = () => Prefs.GetInt(AgreeKey, 0) != 0;
}

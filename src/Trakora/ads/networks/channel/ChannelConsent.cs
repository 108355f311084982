using Trakora.Services.Compliance;

namespace Trakora.Ads.Channels;

/// <summary>
/// Whether the player's privacy consent is stored, as the channel glue asks it (the consent pop-up's
/// <see cref="PrivacyPopUp.HaveAgree"/>): the Xiaomi and Huawei glue load nothing before it.
/// </summary>
public static class ChannelConsent
{
    public static Func<bool> HaveAgree { get; set; } = () => PrivacyPopUp.HaveAgree;
}

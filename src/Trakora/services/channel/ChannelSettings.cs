using System.Reflection;
using Trakora.Services.Config;

namespace Trakora.Services.Channel;

/// <summary>
/// Settings of the build for the channel glue. Each is a build property (-p:NAME=... when building, the name beside
/// it), empty unless set; tests and developer options set them directly. Secrets among them are never logged.
/// </summary>
public static class ChannelSettings
{
    /// <summary>The channel whose glue the SDK root carries (TrakoraChannel: a channel number or name; default the shipped channel 6).</summary>
    public static BVIDManager.ChannelType Channel { get; set; } = ParseChannel(BuildSetting("TrakoraChannel")) ?? BVIDManager.ChannelType.HaoYouKuaiBao;

    /// <summary>The anti-addiction SDK's game id (TrakoraFcmGameId).</summary>
    public static string FcmGameId { get; set; } = BuildSetting("TrakoraFcmGameId");
    /// <summary>The anti-addiction SDK's default password (TrakoraFcmPassword).</summary>
    public static string FcmDefaultPassword { get; set; } = BuildSetting("TrakoraFcmPassword");
    /// <summary>The anti-addiction SDK's contact address (TrakoraFcmContact).</summary>
    public static string FcmContact { get; set; } = BuildSetting("TrakoraFcmContact");

    /// <summary>The WeChat application id (TrakoraWechatAppId).</summary>
    public static string WechatAppId { get; set; } = BuildSetting("TrakoraWechatAppId");
    /// <summary>The WeChat application secret (TrakoraWechatSecret); empty: the token server adds it.</summary>
    public static string WechatSecret { get; set; } = BuildSetting("TrakoraWechatSecret");
    /// <summary>The server that exchanges a WeChat log-in code (TrakoraWechatHost); empty: no request is made.</summary>
    public static string WechatApiHost { get; set; } = BuildSetting("TrakoraWechatHost");

    /// <summary>A developer build (a Debug build, or "--dev"): vendor SDK debug output and the channel test panels with their payment tests.</summary>
    public static bool DeveloperBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>A channel given as its number or its name ("7", "Oppo"), or null.</summary>
    public static BVIDManager.ChannelType? ParseChannel(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return Enum.IsDefined(typeof(BVIDManager.ChannelType), n) ? (BVIDManager.ChannelType)n : null;
        return Enum.TryParse<BVIDManager.ChannelType>(text, true, out var c) && !int.TryParse(text, out _) ? c : null;
    }

    private static string BuildSetting(string name)
        => (typeof(ChannelSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value ?? "").Trim();
}

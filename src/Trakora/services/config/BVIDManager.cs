using System.Text.Json;
using System.Text.Json.Nodes;
using Trakora.Engine;

namespace Trakora.Services.Config;

/// <summary>Reader of the ad-position resource: per-channel ids by key, parsed anew at each read.</summary>
public static class SdkPosConfig
{
    /// <summary>Resource path under the assets folder.</summary>
    public const string ResourcePath = "config/Android/Haoyou";
    public const string Member = "Haoyou";

    /// <summary>The "Haoyou" member of the resource, or null (logged) when the resource or member is missing.</summary>
    public static JsonObject? GetJsonData()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text is null) { Log.Error("****SdkPosConfig: the ad-position resource is missing"); return null; }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject;
            if (root?[Member] is JsonObject member) return member;
            Log.Error("****SdkPosConfig: the resource has no \"" + Member + "\" member");
            return null;
        }
        catch (JsonException e) { Log.Error("****SdkPosConfig: unreadable resource: " + e.Message); return null; }
    }
}

/// <summary>The publisher's links and the id reader.</summary>
public static class BVIDConfig
{
    /// <summary>The product's keys of the policy pages on the publisher's host.</summary>
    public static string PrivacyKey { get; set; } = "trakora_privacy";
    public static string UserKey { get; set; } = "trakora_user";

    /// <summary>Keys whose values are secrets: they come from the build's settings, never from the shipped resource.</summary>
    public static readonly IReadOnlySet<string> SecretKeys = new HashSet<string>(StringComparer.Ordinal) { "AppSecret" };

    /// <summary>The privacy-policy page: the publisher's page when a policy host is set, else the page shipped with the game.</summary>
    public static string PrivacyURL => PolicyPage("/index/privacy?game_key=" + Uri.EscapeDataString(PrivacyKey), "privacy.html");
    /// <summary>The user agreement: the same page with the product's user-agreement key.</summary>
    public static string UserURL => PolicyPage("/index/privacy?game_key=" + Uri.EscapeDataString(UserKey), "user.html");
    /// <summary>The technology notice.</summary>
    public static string TechnologyURL => PolicyPage("/t", "technology.html");

    /// <summary>Folder of the policy pages shipped with the game, under the assets folder.</summary>
    public const string LocalPolicyFolder = "policy";

    private static string PolicyPage(string pathAndQuery, string localFile)
    {
        var host = PublisherSettings.PolicyHost;
        if (!string.IsNullOrEmpty(host))
        {
            if (Uri.TryCreate(host, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps) return host.TrimEnd('/') + pathAndQuery;
            WarnOnce("PolicyHost", "****BVIDConfig: the policy host is not an https address; the pages shipped with the game are shown");
        }
        return new Uri(Resources.AssetPath(LocalPolicyFolder + "/" + localFile)).AbsoluteUri;
    }

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>The text of one key of the resource (a secret: of the build's settings); empty, with one warning per key, when missing.</summary>
    public static string GetData(string key)
    {
        if (SecretKeys.Contains(key))
        {
            var secret = PublisherSettings.Secret(key);
            if (secret.Length == 0) WarnOnce(key, "****BVIDConfig: this build has no secret " + key);
            return secret;
        }
        var data = SdkPosConfig.GetJsonData();
        var node = data?[key];
        if (node is null) { WarnOnce(key, "****BVIDConfig: no id for key " + key); return ""; }
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
    }

    private static void WarnOnce(string key, string message)
    {
        lock (Warned) if (!Warned.Add(key)) return;
        Log.Warning(message);
    }
}

/// <summary>The build's distribution channel and its ids.</summary>
public static class BVIDManager
{
    public enum ChannelType
    {
        AppleStore = 0, TapTap = 1, MuoMuoYu = 2, KuKuPao = 3, _7723 = 4, YingYongHui = 5, HaoYouKuaiBao = 6,
        Oppo = 7, Vivo = 8, Xiaomi = 9, Huawei = 10, _4399 = 11, JiuYou = 12, Brimvale = 13,
        Taptap_Juhe = 14, Momoyu_Juhe = 15, Kukupao_Juhe = 16, _7723_Juhe = 17, Yingyonghui_Juhe = 18, Haoyou_Juhe = 19, Ios_Juhe = 20,
    }

    public static ChannelType channelType => ChannelType.HaoYouKuaiBao;
    public static string ChannelID => channelType.ToString();
    public static string UmengID => BVIDConfig.GetData("UmengID");

    public static string PangleAppID => BVIDConfig.GetData("c_AppID");
    public static string PangleBannerID => BVIDConfig.GetData("c_Banner");
    public static string PangleSpashID => BVIDConfig.GetData("c_Splash");
    public static string PangleIntersititialID => BVIDConfig.GetData("c_Inter");
    public static string PangleRewardID => BVIDConfig.GetData("c_Reward");
    public static string UnionAppID => BVIDConfig.GetData("u_AppID");
    public static string UnionBannerID => BVIDConfig.GetData("u_Banner");
    public static string UnionSpashID => BVIDConfig.GetData("u_Splash");
    public static string UnionIntersititialID => BVIDConfig.GetData("u_Inter");
    public static string UnionIntersititialVideoID => BVIDConfig.GetData("u_Inter_Video");
    public static string UnionRewardID => BVIDConfig.GetData("u_Reward");
}

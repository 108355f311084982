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
    /// <summary>Host of the publisher's policy pages (a setting of the build).</summary>
    public static string PolicyHost { get; set; } = "https://policy.trakora.invalid:8080";
    public static string PrivacyKey { get; set; } = "trakora_privacy";
    public static string UserKey { get; set; } = "trakora_user";
    public static string PrivacyURL => PolicyHost + "/index/privacy?game_key=" + Uri.EscapeDataString(PrivacyKey);
    public static string UserURL => PolicyHost + "/index/privacy?game_key=" + Uri.EscapeDataString(UserKey);
    public static string TechnologyURL { get; set; } = "https://policy.trakora.invalid/t";

    /// <summary>The text of one key of the resource, or empty (logged) when it is missing.</summary>
    public static string GetData(string key)
    {
        var data = SdkPosConfig.GetJsonData();
        var node = data?[key];
        if (node is null) { Log.Warning("****BVIDConfig: no id for key " + key); return ""; }
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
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

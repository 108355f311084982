using System.Reflection;

namespace Trakora.Services.Config;

/// <summary>
/// Settings of the build for the publisher's services: base addresses and keys. None is part of the source: each is
/// a build property (the name beside it: -p:NAME=... or an environment variable of that name when building) and is
/// empty on a desktop build, which leaves the service it belongs to off. Tests set them directly. Keys and secrets
/// are never logged.
/// </summary>
public static class PublisherSettings
{
    /// <summary>Base address of the real-name service ("/CheckIdCard", "/QueryIdCard", "/ReportLogInOut"). TrakoraRealNameUrl.</summary>
    public static string RealNameServiceUrl { get; set; } = BuildSetting("TrakoraRealNameUrl");
    /// <summary>The real-name service's game key (32 hexadecimal digits). TrakoraRealNameGameKey.</summary>
    public static string RealNameGameKey { get; set; } = BuildSetting("TrakoraRealNameGameKey");
    /// <summary>Base address of the public-holiday lookup ("/jiari/"). TrakoraHolidayUrl.</summary>
    public static string HolidayServiceUrl { get; set; } = BuildSetting("TrakoraHolidayUrl");
    /// <summary>Host of the publisher's event report ("/marlowe/s.php"). TrakoraEventsUrl.</summary>
    public static string EventReportHost { get; set; } = BuildSetting("TrakoraEventsUrl");
    /// <summary>Host of the publisher's policy pages (https; empty: the pages shipped with the game). TrakoraPolicyHost.</summary>
    public static string PolicyHost { get; set; } = BuildSetting("TrakoraPolicyHost");

    /// <summary>Vendor secrets of the build by key of the ad-position resource ("AppSecret": TrakoraAppSecret).</summary>
    public static readonly Dictionary<string, string> Secrets = new(StringComparer.Ordinal)
    {
        ["AppSecret"] = BuildSetting("TrakoraAppSecret"),
    };

    /// <summary>A vendor secret of the build, empty when the build has none.</summary>
    public static string Secret(string key) => Secrets.TryGetValue(key, out var v) ? v : "";

    private static string BuildSetting(string name)
        => (typeof(PublisherSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value ?? "").Trim();

    /// <summary>A service path under a base address ("" when the base is empty).</summary>
    public static string Join(string baseUrl, string path)
        => string.IsNullOrEmpty(baseUrl) ? "" : baseUrl.TrimEnd('/') + path;
}

using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Trakora.Engine.Storage;

namespace Trakora.Engine;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Facts about the device the game runs on (a desktop: no carrier network).</summary>
public static class SystemInfo
{
    /// <summary>Preference text holding this install's device identifier.</summary>
    public const string DeviceIdKey = "SystemInfo.DeviceId";

    public static string deviceModel => RuntimeInformation.OSArchitecture + " PC";
    public static string deviceName => Environment.MachineName;
    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// An identifier of this install: 32 lower-case hexadecimal digits made once and kept in the preference store.
    /// It is not derived from the machine, so it tells nothing about the device outside this game.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var id = Prefs.GetString(DeviceIdKey, "");
            if (id.Length == 32) return id;
            id = Guid.NewGuid().ToString("N");
            Prefs.SetString(DeviceIdKey, id);
            return id;
        }
    }

    /// <summary>The system language's name in the engine's terms ("ChineseSimplified", "English", ...).</summary>
    public static string systemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public static string LanguageName(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                   || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase)
                ? "ChineseTraditional" : "ChineseSimplified";
        if (culture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
        var english = culture.TwoLetterISOLanguageName == "iv" ? "" : new CultureInfo(culture.TwoLetterISOLanguageName).EnglishName;
        return string.IsNullOrEmpty(english) ? "Unknown" : english.Split(' ')[0];
    }

    /// <summary>Whether a network is up; a desktop's network counts as the local network.</summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }
}

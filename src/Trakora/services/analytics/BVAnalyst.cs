using System.Globalization;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Platform.Analytics;

namespace Trakora.Services.Analytics;

/// <summary>
/// The one door for analytics events and online-parameter reads. Reads fall back to the caller's default;
/// events go to the analytics SDK unless the parameter "UMClose" is 1.
/// </summary>
public partial class BVAnalyst : Behaviour
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int GetIntValue(string key, int defaultValue)
    {
        var s = BVOnlineConfig.GetConfigParam(key);
        return !string.IsNullOrEmpty(s) && int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, Inv, out var v) ? v : defaultValue;
    }

    public static float GetFloatValue(string key, float defaultValue)
    {
        var s = BVOnlineConfig.GetConfigParam(key);
        return !string.IsNullOrEmpty(s) && float.TryParse(s.Trim(), NumberStyles.Float, Inv, out var v) ? v : defaultValue;
    }

    public static string GetStringValue(string key, string defaultValue)
    {
        var s = BVOnlineConfig.GetConfigParam(key);
        return string.IsNullOrEmpty(s) ? defaultValue : s;
    }

    public static bool GetBolValue(string key, bool defaultValue)
    {
        var s = BVOnlineConfig.GetConfigParam(key);
        return !string.IsNullOrEmpty(s) && bool.TryParse(s.Trim(), out var v) ? v : defaultValue;
    }

    private static bool Closed => GetIntValue("UMClose", 0) == 1;

    public static void Event(string eventId, string label)
    {
        if (Closed) return;
        UmengSdk.Event(eventId, label);
    }

    /// <summary>Counts the event in the preferences and sends it with the new count as its label.</summary>
    public static void EventAddTime(string key)
    {
        int n = Prefs.GetInt("UM" + key, 0) + 1;
        Prefs.SetInt("UM" + key, n);
        Prefs.Save();
        Event(key, n.ToString(Inv));
    }

    /// <summary>The same, counted per local day.</summary>
    public static void EventAddTimeDay(string key)
    {
        var pk = "UM" + key + DateTime.Now.ToString("yyyy_MM_dd", Inv);
        int n = Prefs.GetInt(pk, 0) + 1;
        Prefs.SetInt(pk, n);
        Prefs.Save();
        Event(key, n.ToString(Inv));
    }

    public static void StartLevel(string level) { if (!Closed) UmengSdk.StartLevel(level); }
    public static void FinishLevel(string level) { if (!Closed) UmengSdk.FinishLevel(level); }
    public static void FailLevel(string level) { if (!Closed) UmengSdk.FailLevel(level); }
}

using System.Collections;
using System.Text.Json;
using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Engine.Web;

namespace Trakora.Services.Analytics;

/// <summary>
/// The publisher's online parameters: a flat text-to-text table. Nothing starts the fetch in this build,
/// so the table stays empty and every reader gets its own default.
/// </summary>
public static class BVOnlineConfig
{
    public const string PrefKey = "BV_OnlineConfig";
    public const string EndpointPath = "/ao2/online_config.php";
    /// <summary>The host of the online-parameter endpoint (a setting of the build).</summary>
    public static string Host { get; set; } = "https://config.trakora.invalid";

    internal static Dictionary<string, string>? dict = new(StringComparer.Ordinal);

    public static string GetConfigParam(string key)
        => dict is not null && dict.TryGetValue(key, out var v) ? v ?? "" : "";

    /// <summary>Replaces the table (tests, and the fetch below).</summary>
    public static void SetTable(IDictionary<string, string>? table)
        => dict = table is null ? null : new Dictionary<string, string>(table, StringComparer.Ordinal);

    /// <summary>Parses a flat JSON object of texts; null when the text is empty or not such an object.</summary>
    public static Dictionary<string, string>? ParseTable(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                d[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return d;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The fetch (present; nothing starts it): asks the endpoint, falls back to the stored copy.</summary>
    public static IEnumerator requestData()
    {
        var content = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["app_bundle_id"] = Application.Identifier,
            ["app_version"] = Application.Version,
            ["app_os"] = "1",
        });
        var req = WebRequest.Get(Host.TrimEnd('/') + EndpointPath + "?content=" + WebRequest.Escape(content));
        while (!req.IsDone) yield return null;
        if (req.Succeeded)
        {
            dict = ParseTable(req.Text);
            Prefs.SetString(PrefKey, req.Text);
            Prefs.Save();
        }
        else
        {
            Log.Warning("****OnlineConfig request failed: " + req.Error);
            dict = ParseTable(Prefs.GetString(PrefKey, ""));
        }
        var screenAd = EngineObject.FindObjectOfType<IOnlineConfigListener>();
        screenAd?.OnOnlineConfigReady();
    }
}

/// <summary>Told when the online parameters have been fetched (the cross-promotion sets itself up then).</summary>
public interface IOnlineConfigListener { void OnOnlineConfigReady(); }

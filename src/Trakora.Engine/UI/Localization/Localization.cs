using System.Text.Json;

namespace Trakora.Engine.UI.Localization;

/// <summary>
/// The localisation table: texts by key for the current language, read from assets/localization/&lt;code&gt;.json
/// (a flat JSON object of key to text). A key the table lacks reads as the key itself, so a label set in Chinese
/// shows its own text when no table carries it.
/// </summary>
public static class LocalizationTable
{
    private static readonly Dictionary<string, string> Codes = new() { ["Chinese"] = "zh-CN", ["English"] = "en" };
    private static Dictionary<string, string>? _table;
    private static string _language = "Chinese";

    /// <summary>The current language's name: "Chinese" (the game ships only that) or "English".</summary>
    public static string CurrentLanguage
    {
        get => _language;
        set { if (_language != value) { _language = value; _table = null; Changed?.Invoke(); } }
    }

    /// <summary>Raised when the language changes (labels refresh).</summary>
    public static event Action? Changed;

    /// <summary>The file code of a language ("zh-CN" for Chinese).</summary>
    public static string CodeOf(string language) => Codes.TryGetValue(language, out var c) ? c : language;

    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        var t = _table ??= Load(_language);
        return t.TryGetValue(key, out var v) ? v : key;
    }

    public static bool Has(string key) => (_table ??= Load(_language)).ContainsKey(key);

    /// <summary>Replaces the current table (tests, tools).</summary>
    public static void Set(IDictionary<string, string> entries) => _table = new Dictionary<string, string>(entries, StringComparer.Ordinal);

    /// <summary>Forgets the loaded table; the next read loads it again.</summary>
    public static void Reload() => _table = null;

    private static Dictionary<string, string> Load(string language)
    {
        var path = Path.Combine(Resources.AssetsRoot, "localization", CodeOf(language) + ".json");
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
            var d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return d is null ? new(StringComparer.Ordinal) : new Dictionary<string, string>(d, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"Localisation table {path} could not be read: {e.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}

using System.Globalization;

namespace Trakora.Engine.Storage;

/// <summary>
/// The preference store: flags, counters, dates. Int, float and text entries;
/// <see cref="Save"/> is accepted for callers that ask for an explicit save (every write
/// is already durable when the back end is the database).
/// </summary>
public static class Prefs
{
    private static IStoreBackend _backend = new MemoryStoreBackend();
    public static IStoreBackend Backend { get => _backend; set => _backend = value ?? new MemoryStoreBackend(); }

    public static int GetInt(string key, int defaultValue = 0)
        => _backend.TryGet(key, out var k, out var v) && k == "int" && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : defaultValue;
    public static void SetInt(string key, int value) => _backend.Set(key, "int", value.ToString(CultureInfo.InvariantCulture));
    public static float GetFloat(string key, float defaultValue = 0f)
        => _backend.TryGet(key, out var k, out var v) && k == "float" && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : defaultValue;
    public static void SetFloat(string key, float value) => _backend.Set(key, "float", value.ToString("R", CultureInfo.InvariantCulture));
    public static string GetString(string key, string defaultValue = "")
        => _backend.TryGet(key, out var k, out var v) && k == "string" ? v : defaultValue;
    public static void SetString(string key, string value) => _backend.Set(key, "string", value ?? "");
    public static bool HasKey(string key) => _backend.TryGet(key, out _, out _);
    public static void DeleteKey(string key) => _backend.Delete(key);
    public static void DeleteAll() => _backend.DeleteAll();
    public static void Save() { }
}

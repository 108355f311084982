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

    public static int GetInt(string key, int defaultValue = 0) => StoreValues.GetInt(_backend, key, defaultValue);
    /// <summary>A whole number of [min, max] through the stored-number guard (another kind or unreadable text: the default, reported).</summary>
    public static int GetInt(string key, int defaultValue, int min, int max) => StoreValues.GetInt(_backend, key, defaultValue, min, max);
    public static void SetInt(string key, int value) => StoreValues.SetInt(_backend, key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => StoreValues.GetFloat(_backend, key, defaultValue);
    /// <summary>A finite number of [min, max] through the stored-number guard.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max) => StoreValues.GetFloat(_backend, key, defaultValue, min, max);
    public static void SetFloat(string key, float value) => StoreValues.SetFloat(_backend, key, value);
    public static string GetString(string key, string defaultValue = "") => StoreValues.GetString(_backend, key, defaultValue);
    public static void SetString(string key, string value) => StoreValues.SetString(_backend, key, value);
    public static bool HasKey(string key) => _backend.TryGet(key, out _, out _);
    public static void DeleteKey(string key) => _backend.Delete(key);
    public static void DeleteAll() => _backend.DeleteAll();
    public static void Save() { }
}

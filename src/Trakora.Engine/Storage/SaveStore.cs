using System.Globalization;
using System.Numerics;

namespace Trakora.Engine.Storage;

/// <summary>
/// The typed save store (player state, job records, experience, display settings).
/// Write-through: each Set is stored at once.
/// </summary>
public static class SaveStore
{
    private static IStoreBackend _backend = new MemoryStoreBackend();
    public static IStoreBackend Backend { get => _backend; set => _backend = value ?? new MemoryStoreBackend(); }
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static bool HasKey(string key) => _backend.TryGet(key, out _, out _);
    public static void DeleteKey(string key) => _backend.Delete(key);
    public static void DeleteAll() => _backend.DeleteAll();

    public static int GetInt(string key, int defaultValue = 0) => StoreValues.GetInt(_backend, key, defaultValue);
    /// <summary>A whole number of [min, max] through the stored-number guard (another kind or unreadable text: the default, reported).</summary>
    public static int GetInt(string key, int defaultValue, int min, int max) => StoreValues.GetInt(_backend, key, defaultValue, min, max);
    public static void SetInt(string key, int value) => StoreValues.SetInt(_backend, key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => StoreValues.GetFloat(_backend, key, defaultValue);
    /// <summary>A finite number of [min, max] through the stored-number guard.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max) => StoreValues.GetFloat(_backend, key, defaultValue, min, max);
    public static void SetFloat(string key, float value) => StoreValues.SetFloat(_backend, key, value);

    public static bool GetBool(string key, bool defaultValue = false)
        => _backend.TryGet(key, out var k, out var v) && k == "bool" ? v == "1" : defaultValue;
    public static void SetBool(string key, bool value) => _backend.Set(key, "bool", value ? "1" : "0");

    /// <summary>Sets the entries as one change: on a file, all of them reach it or none (a purchase's price and goods).</summary>
    public static void SetTogether(params StoreEntry[] entries) => _backend.SetTogether(entries);

    public static string GetString(string key, string defaultValue = "") => StoreValues.GetString(_backend, key, defaultValue);
    public static void SetString(string key, string value) => StoreValues.SetString(_backend, key, value);

    /// <summary>The kind ("int", "float", "bool", "string", "vector3") a key was written as, or null when it is absent.</summary>
    public static string? KindOf(string key) => StoreValues.KindOf(_backend, key);

    public static Vector3 GetVector3(string key, Vector3 defaultValue = default)
    {
        if (!_backend.TryGet(key, out var k, out var v) || k != "vector3") return defaultValue;
        var p = v.Split(',');
        return p.Length == 3 && float.TryParse(p[0], NumberStyles.Float, Inv, out var x) && float.TryParse(p[1], NumberStyles.Float, Inv, out var y) && float.TryParse(p[2], NumberStyles.Float, Inv, out var z)
            ? new Vector3(x, y, z) : defaultValue;
    }
    public static void SetVector3(string key, Vector3 value)
        => _backend.Set(key, "vector3", string.Join(',', value.X.ToString("R", Inv), value.Y.ToString("R", Inv), value.Z.ToString("R", Inv)));
}

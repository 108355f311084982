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

    public static int GetInt(string key, int defaultValue = 0)
        => _backend.TryGet(key, out var k, out var v) && k == "int" && int.TryParse(v, NumberStyles.Integer, Inv, out var r) ? r : defaultValue;
    public static void SetInt(string key, int value) => _backend.Set(key, "int", value.ToString(Inv));

    public static float GetFloat(string key, float defaultValue = 0f)
        => _backend.TryGet(key, out var k, out var v) && k == "float" && float.TryParse(v, NumberStyles.Float, Inv, out var r) ? r : defaultValue;
    public static void SetFloat(string key, float value) => _backend.Set(key, "float", value.ToString("R", Inv));

    public static bool GetBool(string key, bool defaultValue = false)
        => _backend.TryGet(key, out var k, out var v) && k == "bool" ? v == "1" : defaultValue;
    public static void SetBool(string key, bool value) => _backend.Set(key, "bool", value ? "1" : "0");

    public static string GetString(string key, string defaultValue = "")
        => _backend.TryGet(key, out var k, out var v) && k == "string" ? v : defaultValue;
    public static void SetString(string key, string value) => _backend.Set(key, "string", value ?? "");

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

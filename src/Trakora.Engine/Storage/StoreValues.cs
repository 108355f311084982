using System.Globalization;

namespace Trakora.Engine.Storage;

/// <summary>
/// The typed reading and writing both facades share: values are invariant-culture text with a type tag ("int", "float",
/// "bool", "string", "vector3"); a value is read only as the kind it was written as, so another kind reads as the default.
/// The ranged reads pass every number through <see cref="StoredNumbers"/>, and report a value of another kind or one that
/// does not parse instead of quietly giving the default.
/// </summary>
internal static class StoreValues
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int GetInt(IStoreBackend b, string key, int defaultValue)
        => b.TryGet(key, out var k, out var v) && k == "int" && int.TryParse(v, NumberStyles.Integer, Inv, out var r) ? r : defaultValue;

    public static float GetFloat(IStoreBackend b, string key, float defaultValue)
        => b.TryGet(key, out var k, out var v) && k == "float" && float.TryParse(v, NumberStyles.Float, Inv, out var r) ? r : defaultValue;

    public static string GetString(IStoreBackend b, string key, string defaultValue)
        => b.TryGet(key, out var k, out var v) && k == "string" ? v : defaultValue;

    public static void SetInt(IStoreBackend b, string key, int value) => b.Set(key, "int", value.ToString(Inv));
    public static void SetFloat(IStoreBackend b, string key, float value) => b.Set(key, "float", value.ToString("R", Inv));
    public static void SetString(IStoreBackend b, string key, string value) => b.Set(key, "string", value ?? "");

    /// <summary>The kind a key was written as, or null when it is absent.</summary>
    public static string? KindOf(IStoreBackend b, string key) => b.TryGet(key, out var k, out _) ? k : null;

    public static int GetInt(IStoreBackend b, string key, int defaultValue, int min, int max)
    {
        if (!b.TryGet(key, out var k, out var v)) return defaultValue;
        if (k != "int") return StoredNumbers.Unreadable(key, v, defaultValue, $"kept as {k}, not as a whole number");
        if (!int.TryParse(v, NumberStyles.Integer, Inv, out var r)) return StoredNumbers.Unreadable(key, v, defaultValue);
        return StoredNumbers.Int(key, r, min, max);
    }

    public static float GetFloat(IStoreBackend b, string key, float defaultValue, float min, float max)
    {
        if (!b.TryGet(key, out var k, out var v)) return defaultValue;
        if (k != "float") return StoredNumbers.Unreadable(key, v, defaultValue, $"kept as {k}, not as a number");
        if (!float.TryParse(v, NumberStyles.Float, Inv, out var r)) return StoredNumbers.Unreadable(key, v, defaultValue);
        return StoredNumbers.Float(key, r, min, max, defaultValue);
    }
}

using System.Numerics;

namespace Trakora.Engine.Storage;

/// <summary>
/// Back end of a key-value store. The SQLite implementation lives beside this file;
/// <see cref="MemoryStoreBackend"/> serves tests and runs without a data folder.
/// Values are kept as invariant-culture text with a type tag.
/// </summary>
public interface IStoreBackend
{
    bool TryGet(string key, out string kind, out string value);
    void Set(string key, string kind, string value);
    bool Delete(string key);
    void DeleteAll();
    IReadOnlyList<string> Keys();

    /// <summary>
    /// Sets several entries as one change: a store on a file writes all of them or none (a crash in between never
    /// leaves half of them saved). The default sets them one after the other, which is all one for a memory store.
    /// </summary>
    void SetTogether(IReadOnlyList<StoreEntry> entries)
    {
        foreach (var e in entries) Set(e.Key, e.Kind, e.Value);
    }
}

/// <summary>One typed entry of a store, as <see cref="IStoreBackend.SetTogether"/> takes it.</summary>
public readonly record struct StoreEntry(string Key, string Kind, string Value)
{
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;
    public static StoreEntry Int(string key, int value) => new(key, "int", value.ToString(Inv));
    public static StoreEntry Float(string key, float value) => new(key, "float", value.ToString("R", Inv));
    public static StoreEntry Bool(string key, bool value) => new(key, "bool", value ? "1" : "0");
    public static StoreEntry String(string key, string value) => new(key, "string", value ?? "");
}

/// <summary>An in-memory back end (tests, headless runs without storage).</summary>
public sealed class MemoryStoreBackend : IStoreBackend
{
    private readonly Dictionary<string, (string Kind, string Value)> _data = new(StringComparer.Ordinal);
    public bool TryGet(string key, out string kind, out string value)
    {
        if (_data.TryGetValue(key, out var e)) { kind = e.Kind; value = e.Value; return true; }
        kind = ""; value = ""; return false;
    }
    public void Set(string key, string kind, string value) => _data[key] = (kind, value);
    public bool Delete(string key) => _data.Remove(key);
    public void DeleteAll() => _data.Clear();
    public IReadOnlyList<string> Keys() => _data.Keys.ToList();
}

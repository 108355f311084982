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

using System.Globalization;
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

/// <summary>The stores are process-wide statics: tests that open them run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StorageCollection { public const string Name = "player storage"; }

/// <summary>A fresh data folder per test; closes the stores afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trakora-store-" + Guid.NewGuid().ToString("N"));
    public string DbPath => System.IO.Path.Combine(Path, PlayerStorage.FileName);
    public TempDataDir() => Directory.CreateDirectory(Path);

    /// <summary>Files under the folder this process holds open (Linux: its open file descriptors).</summary>
    public IReadOnlyList<string> OpenHandles()
    {
        var held = new List<string>();
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith(Path + "/", StringComparison.Ordinal)) held.Add(target);
            }
            catch (IOException) { }   // the descriptor closed while the folder was read
        }
        return held;
    }
    public void Dispose()
    {
        PlayerStorage.Close();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Runs a block under another current culture (data must not follow it).</summary>
public static class CultureScope
{
    public static void Run(string culture, Action body)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { body(); } finally { CultureInfo.CurrentCulture = old; }
    }
}

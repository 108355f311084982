using System.Globalization;
using Trakora.Engine.Storage;
using Trakora.Foundation.State;

namespace Trakora.Tests.State;

/// <summary>The saved stores are process-wide: tests that use them run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SavedStoresCollection
{
    public const string Name = "Saved stores";
}

/// <summary>
/// Fresh in-memory stores for one test, the earlier stores put back afterwards. <see cref="Restart"/>
/// stands for quitting and starting again: a new back-end instance over the same data, caches forgotten.
/// </summary>
public sealed class StoreScope : IDisposable
{
    private readonly IStoreBackend _oldSave = SaveStore.Backend;
    private readonly IStoreBackend _oldPrefs = Prefs.Backend;
    private readonly CultureInfo _oldCulture = CultureInfo.CurrentCulture;

    public StoreScope(string? culture = null)
    {
        SaveStore.Backend = new MemoryStoreBackend();
        Prefs.Backend = new MemoryStoreBackend();
        DataManager.ForgetCachedValues();
        StoredNumbers.ForgetReported();
        if (culture is not null) CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
    }

    public void Restart()
    {
        SaveStore.Backend = Reopen(SaveStore.Backend);
        Prefs.Backend = Reopen(Prefs.Backend);
        DataManager.ForgetCachedValues();
        StoredNumbers.ForgetReported();
    }

    private static IStoreBackend Reopen(IStoreBackend old)
    {
        var fresh = new MemoryStoreBackend();
        foreach (var key in old.Keys())
            if (old.TryGet(key, out var kind, out var value)) fresh.Set(key, kind, value);
        return fresh;
    }

    public void Dispose()
    {
        SaveStore.Backend = _oldSave;
        Prefs.Backend = _oldPrefs;
        DataManager.ForgetCachedValues();
        CultureInfo.CurrentCulture = _oldCulture;
    }
}

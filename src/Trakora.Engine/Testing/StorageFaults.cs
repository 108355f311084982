using Trakora.Engine.Storage;

namespace Trakora.Engine.Testing;

/// <summary>
/// Ways for tests to put the player's store in trouble: a disk error reported for every write, the store's clock of
/// retries stepped by hand, a file opened read-only (as SQLite opens a write-protected file; a test run as root may write
/// anything), and statements on the open connection (a full disk through the page limit, a read-only file through
/// query_only).
/// </summary>
public static class StorageFaults
{
    /// <summary>Every write reports the SQLite result <paramref name="code"/> (0: writes work again).</summary>
    public static void FailWrites(int code) => StoreDatabase.Faults = code == 0 ? null : (_, _) => code;

    /// <summary>The store's clock of retries, stepped by the test.</summary>
    public static void SetClock(StoreDatabase db, Func<double> clock) => db.Clock = clock;

    /// <summary>Opens the store in <paramref name="dataDir"/> for reading only.</summary>
    public static StoreDatabase OpenReadOnly(string dataDir) => PlayerStorage.Open(dataDir, forceReadOnly: true);

    /// <summary>Runs a statement on the open store's connection.</summary>
    public static void Exec(StoreDatabase db, string sql) => db.ExecForTests(sql);
}

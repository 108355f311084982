using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Trakora.Engine.Storage;

/// <summary>
/// The player's storage: one database in the player's data folder holding the preference
/// store (<see cref="Prefs"/>) and the typed save store (<see cref="SaveStore"/>).
/// The app host calls <see cref="Open"/> at start and <see cref="Close"/> on the way out.
/// </summary>
public static class PlayerStorage
{
    public const string FileName = "trakora.db";
    public const string AppFolder = "trakora";

    private static readonly object Gate = new();

    /// <summary>The open database, or null while the stores are in memory.</summary>
    public static StoreDatabase? Current { get; private set; }

    /// <summary>The data folder of the open database, or null.</summary>
    public static string? DataDir { get; private set; }

    /// <summary>Where a database that could not be opened was last moved to (null when none was).</summary>
    public static string? LastMovedAside { get; private set; }


    /// <summary>$XDG_DATA_HOME/trakora when XDG_DATA_HOME is an absolute path, else ~/.local/share/trakora.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// Opens the database in <paramref name="dataDir"/> (the default data folder when null),
    /// creating the folder and the file when needed, points both stores at it, and makes the
    /// folder the application's persistent data path.
    /// A file that is not a usable database is moved aside (logged) and a fresh one starts.
    /// Other failures (no permission, the file locked) are thrown: nothing is moved then.
    /// </summary>
    public static StoreDatabase Open(string? dataDir = null)
    {
        lock (Gate)
        {
            Close();
            var dir = Path.GetFullPath(string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : dataDir);
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, FileName);
            StoreDatabase db;
            try
            {
                db = StoreDatabase.OpenFile(path);
            }
            catch (SqliteException e) when (IsDamaged(e))
            {
                var aside = MoveAside(path);
                LastMovedAside = aside;
                Log.Warning($"Storage: '{path}' could not be opened ({e.Message}); moved to '{aside}', starting a fresh store.");
                db = StoreDatabase.OpenFile(path);
            }
            Current = db;
            DataDir = dir;
            Application.PersistentDataPath = dir;
            Prefs.Backend = db.Prefs;
            SaveStore.Backend = db.Save;
            return db;
        }
    }

    /// <summary>Closes the open database (if any); the stores fall back to memory.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            var db = Current;
            if (db == null) return;
            if (ReferenceEquals(Prefs.Backend, db.Prefs)) Prefs.Backend = new MemoryStoreBackend();
            if (ReferenceEquals(SaveStore.Backend, db.Save)) SaveStore.Backend = new MemoryStoreBackend();
            Current = null;
            DataDir = null;
            db.Dispose();
        }
    }

    // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26), also as extended codes.
    private static bool IsDamaged(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".bad-" + stamp;
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        // The log and index files belong to the damaged file: a stale log must never be
        // replayed into the fresh database.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }
}

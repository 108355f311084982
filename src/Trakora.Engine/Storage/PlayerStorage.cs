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

    /// <summary>Where the last <see cref="Open"/> moved a damaged database to (null when it moved none).</summary>
    public static string? LastMovedAside { get; private set; }

    /// <summary>The time stamp of a moved-aside file's name (tests fix it).</summary>
    internal static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    /// <summary>
    /// $XDG_DATA_HOME/trakora when XDG_DATA_HOME is an absolute path (a relative one is ignored, as the base-directory
    /// rule says), else ~/.local/share/trakora. Throws <see cref="StoreOpenException"/> when there is no absolute home
    /// folder to put it in.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new StoreOpenException("~/.local/share/" + AppFolder, "there is no home folder (HOME is not set to an absolute path); name a data folder with --data-dir");
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// Opens the database in <paramref name="dataDir"/> (the default data folder when null),
    /// creating the folder and the file when needed, points both stores at it, and makes the
    /// folder the application's persistent data path.
    /// A file that is not a usable store of this game is moved aside (logged) and a fresh one starts.
    /// Any other failure (no permission, no space, a folder in place of the file, the file held by another program,
    /// a folder that cannot be made) throws <see cref="StoreOpenException"/> naming the folder and the cause;
    /// nothing is moved or changed then.
    /// </summary>
    public static StoreDatabase Open(string? dataDir = null) => Open(dataDir, forceReadOnly: false);

    /// <summary>Opens as <see cref="Open(string?)"/>; <paramref name="forceReadOnly"/> stands for a write-protected file (tests).</summary>
    internal static StoreDatabase Open(string? dataDir, bool forceReadOnly)
    {
        lock (Gate)
        {
            Close();
            LastMovedAside = null;
            // The folder named in a failure is the one that was to be made (the default one too, not an empty name).
            var wanted = dataDir ?? DefaultDataDir();
            string dir = wanted;
            try
            {
                dir = Path.GetFullPath(wanted);
                if (File.Exists(dir)) throw new StoreOpenException(dir, "it is a file, not a folder");
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new StoreOpenException(dir, "the folder cannot be made: " + e.Message, e);
            }
            var path = Path.Combine(dir, FileName);
            StoreDatabase db;
            try
            {
                // SQLite removes the log of a file it finds damaged when it lets go of it; a copy is kept, so the log
                // (which may hold the last changes) goes aside with the file.
                var companions = StoreDatabase.Companions(path).Where(File.Exists).ToDictionary(c => c, File.ReadAllBytes, StringComparer.Ordinal);
                try
                {
                    db = StoreDatabase.OpenFile(path, forceReadOnly);
                }
                catch (StoreDamagedException e)
                {
                    var aside = MoveAside(path, companions);
                    LastMovedAside = aside;
                    Log.Warning($"Storage: '{path}' could not be opened ({e.Message}); moved to '{aside}', starting a fresh store.");
                    db = StoreDatabase.OpenFile(path, forceReadOnly);
                }
            }
            catch (SqliteException e)
            {
                throw new StoreOpenException(dir, Cause(path, e), e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreDamagedException)
            {
                throw new StoreOpenException(dir, e.Message, e);
            }
            Current = db;
            DataDir = dir;
            EngineLoop.AddSystem(RetrySystem.Instance);
            Application.PersistentDataPath = dir;
            Prefs.Backend = db.Prefs;
            SaveStore.Backend = db.Save;
            return db;
        }
    }

    /// <summary>A cause of an open failure a player can act on.</summary>
    private static string Cause(string path, SqliteException e)
    {
        int code = e.SqliteErrorCode & 0xFF;
        string what = code switch
        {
            StoreDatabase.SqliteBusy or StoreDatabase.SqliteLocked => "the save file is in use by another program",
            StoreDatabase.SqliteReadOnly => "the save file or its folder is read-only",
            StoreDatabase.SqliteFull => "the disk is full",
            14 when Directory.Exists(path) => $"'{FileName}' is a folder, not a file",
            14 => "the save file or its companion files cannot be made or opened (no permission?)",
            3 => "no permission",
            _ => "SQLite error",
        };
        return $"{what} ({e.Message.TrimEnd('.')})";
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

    private static string MoveAside(string path, Dictionary<string, byte[]> companions)
    {
        var stamp = UtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".bad-" + stamp;
        for (var n = 1; File.Exists(aside) || StoreDatabase.Companions(aside).Any(File.Exists); n++)
            aside = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        // The log and index files belong to the damaged file: a stale log must never be
        // replayed into the fresh database.
        foreach (var (from, to) in StoreDatabase.Companions(path).Zip(StoreDatabase.Companions(aside)))
        {
            if (companions.TryGetValue(from, out var bytes))
            {
                File.WriteAllBytes(to, bytes);   // as it was before SQLite looked at it
                if (File.Exists(from)) File.Delete(from);
            }
            else if (File.Exists(from)) File.Move(from, to);
        }
        return aside;
    }

    /// <summary>Retries the open store's held changes once a frame (the store decides when their time has come).</summary>
    private sealed class RetrySystem : IFrameSystem
    {
        public static readonly RetrySystem Instance = new();
        public int Order => 1000;
        public void EndOfFrame() => Current?.RetryPending();
    }
}

/// <summary>The player's store cannot be opened, and not because it is damaged: the folder and the cause, for the player.</summary>
public sealed class StoreOpenException : Exception
{
    public string Folder { get; }
    public string Cause { get; }

    public StoreOpenException(string folder, string cause, Exception? inner = null)
        : base($"The save data in '{folder}' cannot be opened: {cause.TrimEnd('.')}.", inner)
    {
        Folder = folder;
        Cause = cause;
    }
}

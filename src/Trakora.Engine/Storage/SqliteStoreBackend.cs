using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Trakora.Engine.Storage;

/// <summary>What keeps the save file from taking writes.</summary>
public enum StoreProblem { None, Busy, ReadOnly, DiskFull, Other }

/// <summary>How the database takes writes at the moment.</summary>
public enum StoreWriteState
{
    /// <summary>Every write reaches the file before it returns.</summary>
    Writing,
    /// <summary>Another program holds the file's write lock: changes wait in memory and are retried on a later frame.</summary>
    Busy,
    /// <summary>The file refuses writes (read-only, disk full, I/O error): changes wait in memory and are retried now and then.</summary>
    Failing,
    /// <summary>The file could only be opened for reading: the run plays from memory and nothing is written.</summary>
    ReadOnly,
}

/// <summary>
/// One SQLite database file holding the player's stores, one table per store.
/// The rows are read into memory when the file opens, so a read never waits on the file.
/// Write-ahead log, full synchronisation, and every write in its own (autocommit)
/// transaction: a write that returned while the file takes writes is on disk, whatever happens to the process after.
/// A write the file refuses (another program holds its lock, the disk is full, the file turned read-only) is kept in
/// memory, logged once, and retried later (see <see cref="RetryPending"/>); it never throws and never holds a frame
/// longer than <see cref="FrameBusyWaitMs"/>. Safe to call from several threads; calls are serialised on the one connection.
/// </summary>
public sealed class StoreDatabase : IDisposable
{
    /// <summary>The tables this database holds. Table names never come from outside input.</summary>
    internal static readonly string[] TableNames = ["prefs", "save"];

    /// <summary>The longest a write waits for another program's lock during play.</summary>
    public const int FrameBusyWaitMs = 15;
    /// <summary>The longest the last writes wait for the lock when the store closes (the game is quitting).</summary>
    public const int CloseBusyWaitMs = 3000;
    /// <summary>The longest opening waits for another program's lock.</summary>
    public const int OpenBusyWaitMs = 2000;
    /// <summary>Seconds between two tries of a busy store.</summary>
    public const double BusyRetrySeconds = 0.25;
    /// <summary>Seconds between two tries of a store that refuses writes.</summary>
    public const double FailingRetrySeconds = 5;
    /// <summary>Seconds a store may stay busy before the player is told that progress is not being saved.</summary>
    public const double BusyTellSeconds = 10;

    // The SQLite result codes the store tells apart (primary codes).
    internal const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteFull = 13, SqliteNotADb = 26;

    private readonly SqliteConnection? _connection;
    private readonly object _gate = new();
    private readonly Dictionary<string, SqliteStoreBackend> _stores = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Statements> _statements = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<(string Table, string Key), PendingWrite> _pending = new();
    private bool _disposed;
    private double _nextRetry;
    private double _busySince = double.NaN;
    private bool _troubleLogged, _playerTold;

    public string FilePath { get; }
    public SqliteStoreBackend Prefs => _stores["prefs"];
    public SqliteStoreBackend Save => _stores["save"];

    /// <summary>How the file takes writes now.</summary>
    public StoreWriteState State { get; private set; }
    /// <summary>Why the last write was refused (empty while the file takes writes).</summary>
    public string Problem { get; private set; } = "";
    /// <summary>Changes held in memory that have not reached the file.</summary>
    public int PendingWrites { get { lock (_gate) return _pending.Count; } }
    /// <summary>Write tries the file refused since it opened (the first of each episode is logged, the rest only counted).</summary>
    public int FailedWrites { get; private set; }
    /// <summary>True when the file could only be opened for reading.</summary>
    public bool IsReadOnly => State == StoreWriteState.ReadOnly;

    /// <summary>
    /// True while progress is not being saved and the player should know: from the first write the file refuses (a
    /// busy file only after <see cref="BusyTellSeconds"/>; a read-only run from its first change) until every held change
    /// has reached the file again. The game tells the player when it turns true.
    /// </summary>
    public bool NotSaving { get { lock (_gate) return _playerTold; } }
    /// <summary>What keeps the file from taking writes (<see cref="StoreProblem.None"/> while it takes them).</summary>
    public StoreProblem ProblemKind { get; private set; }

    /// <summary>Seconds of a monotonic clock; tests replace it.</summary>
    internal Func<double> Clock = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private StoreDatabase(string filePath, SqliteConnection? connection, Dictionary<string, Dictionary<string, (string, string)>> rows, bool readOnly)
    {
        FilePath = filePath;
        _connection = connection;
        foreach (var t in TableNames) _stores[t] = new SqliteStoreBackend(this, t, rows[t]);
        if (readOnly) { State = StoreWriteState.ReadOnly; Problem = "the save file can only be read"; ProblemKind = StoreProblem.ReadOnly; }
    }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="filePath"/>, checks that it is this game's store and reads it
    /// into memory. Throws <see cref="StoreDamagedException"/> when the file is not a usable store of this game (not a
    /// database, a damaged page, tables of another shape) and <see cref="SqliteException"/> or an I/O exception when it
    /// cannot be opened for another reason (no permission, a folder in its place, held by another program).
    /// A file that can only be read is read into memory and closed again; the run then plays from memory
    /// (<see cref="StoreWriteState.ReadOnly"/>), and the companion files the read made are removed, so nothing left
    /// behind keeps the store read-only once the file can be written again.
    /// </summary>
    public static StoreDatabase OpenFile(string filePath) => OpenFile(filePath, forceReadOnly: false);

    /// <summary>
    /// Opens as <see cref="OpenFile(string)"/>; <paramref name="forceReadOnly"/> opens the file for reading only, as
    /// SQLite does by itself when the system refuses to open it for writing (tests stand for a write-protected file so,
    /// since a test run as root may write anything).
    /// </summary>
    internal static StoreDatabase OpenFile(string filePath, bool forceReadOnly)
    {
        var companions = Companions(filePath).Where(File.Exists).ToHashSet(StringComparer.Ordinal);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = forceReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,           // closing must release the file (so it can be moved aside)
            DefaultTimeout = (OpenBusyWaitMs + 999) / 1000,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            raw.sqlite3_busy_timeout(conn.Handle, OpenBusyWaitMs);
            bool readOnly = raw.sqlite3_db_readonly(conn.Handle, "main") == 1;
            // Nothing is changed in the file before it is known to be this game's store.
            var check = Scalar(conn, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new StoreDamagedException($"integrity check failed: {check}");
            var present = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var t in TableNames)
            {
                if (!CheckTable(conn, t, out bool exists, out var problem)) throw new StoreDamagedException(problem);
                present[t] = exists;
            }
            if (!readOnly)
            {
                var mode = Scalar(conn, "PRAGMA journal_mode = WAL;");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new SqliteException($"journal mode is '{mode}', not WAL", 1);
                Exec(conn, "PRAGMA synchronous = FULL;");
                if (Scalar(conn, "PRAGMA synchronous;") != "2") throw new SqliteException("full synchronisation is not available", 1);
                foreach (var t in TableNames)
                    if (!present[t])
                    {
                        Exec(conn, $"CREATE TABLE {t} (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;");
                        present[t] = true;
                    }
            }
            var rows = new Dictionary<string, Dictionary<string, (string, string)>>(StringComparer.Ordinal);
            foreach (var t in TableNames)
                rows[t] = present[t] ? ReadRows(conn, t) : new Dictionary<string, (string, string)>(StringComparer.Ordinal);
            if (readOnly)
            {
                conn.Dispose();
                // A read-only connection makes the log and index files with the database's own permissions; left
                // behind they would refuse writes after the file is writable again. It wrote nothing into them.
                foreach (var c in Companions(filePath))
                    if (!companions.Contains(c)) TryDelete(c);
                Log.Warning($"Storage: '{filePath}' can only be read; the game plays from memory and saves nothing this run.");
                return new StoreDatabase(filePath, null, rows, readOnly: true);
            }
            raw.sqlite3_busy_timeout(conn.Handle, FrameBusyWaitMs);
            return new StoreDatabase(filePath, conn, rows, readOnly: false);
        }
        catch (SqliteException e) when (IsDamagedCode(e.SqliteErrorCode))
        {
            conn.Dispose();
            throw new StoreDamagedException(e.Message, e);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>The log, index and rollback-journal files that belong to a database file.</summary>
    internal static IEnumerable<string> Companions(string filePath) => [filePath + "-wal", filePath + "-shm", filePath + "-journal"];

    internal static bool IsDamagedCode(int code) => (code & 0xFF) is SqliteCorrupt or SqliteNotADb;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A table of another shape (other columns, values allowed to be NULL, no key, a view) is not this game's store;
    /// a missing one is made later.
    /// </summary>
    private static bool CheckTable(SqliteConnection c, string table, out bool present, out string problem)
    {
        problem = "";
        string? type;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT type FROM sqlite_master WHERE name = $name;";
            cmd.Parameters.AddWithValue("$name", table);
            type = cmd.ExecuteScalar() as string;
        }
        present = type is not null;
        if (type is null) return true;
        if (type != "table") { problem = $"'{table}' is a {type}, not a table"; return false; }
        var columns = new List<(string Name, string Type, bool NotNull, int Pk)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({table});";
            using var rd = cmd.ExecuteReader();
            while (rd.Read()) columns.Add((rd.GetString(1), rd.GetString(2), rd.GetInt64(3) != 0, (int)rd.GetInt64(5)));
        }
        (string Name, bool Key)[] expected = [("key", true), ("kind", false), ("value", false)];
        var shape = string.Join(", ", columns.Select(col => $"{col.Name} {col.Type}{(col.NotNull ? " NOT NULL" : "")}{(col.Pk > 0 ? " KEY" : "")}"));
        bool ok = columns.Count == expected.Length;
        for (int i = 0; ok && i < expected.Length; i++)
        {
            var col = columns[i];
            ok = col.Name == expected[i].Name && string.Equals(col.Type, "TEXT", StringComparison.OrdinalIgnoreCase)
                 && col.NotNull && (col.Pk == 1) == expected[i].Key && (expected[i].Key || col.Pk == 0);
        }
        if (!ok) problem = $"table '{table}' has the columns ({shape}), not (key TEXT NOT NULL KEY, kind TEXT NOT NULL, value TEXT NOT NULL)";
        return ok;
    }

    private static Dictionary<string, (string, string)> ReadRows(SqliteConnection c, string table)
    {
        var rows = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT key, kind, value FROM {table};";
        using var rd = cmd.ExecuteReader();
        while (rd.Read()) rows[rd.GetString(0)] = (rd.GetString(1), rd.GetString(2));
        return rows;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Runs a statement on the open connection (tests use it to make the file refuse writes, as a full disk or a read-only file does).</summary>
    internal void ExecForTests(string sql)
    {
        lock (_gate)
        {
            if (_connection is null) return;
            Exec(_connection, sql);
        }
    }

    // ---- writes ----

    private enum WriteKind { Set, Delete, DeleteAll }

    /// <summary>One change; writes of one <see cref="Group"/> (not 0) reach the file in one transaction.</summary>
    private readonly record struct PendingWrite(WriteKind Kind, string Table, string Key, string ValueKind, string Value, long Group = 0);

    private long _lastGroup;

    /// <summary>Marks a table-wide delete among the pending writes (no key of the store starts with a NUL).</summary>
    private const string AllKeys = "\0all";

    internal void Set(string table, string key, string kind, string value) => Write(new PendingWrite(WriteKind.Set, table, key, kind, value));
    internal bool Delete(string table, string key) => Write(new PendingWrite(WriteKind.Delete, table, key, "", ""));
    internal void DeleteAll(string table) => Write(new PendingWrite(WriteKind.DeleteAll, table, AllKeys, "", ""));

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Sets the entries as one change: in memory at once, and on the file in one transaction, so after a crash the file
    /// holds all of them or none. Refused, they are held together and written together later.
    /// </summary>
    internal void SetTogether(string table, IReadOnlyList<StoreEntry> entries)
    {
        if (entries.Count == 0) return;
        lock (_gate)
        {
            ThrowIfDisposed();
            long group = ++_lastGroup;
            var writes = new List<PendingWrite>(entries.Count);
            foreach (var e in entries)
            {
                var w = new PendingWrite(WriteKind.Set, table, e.Key, e.Kind, e.Value ?? "", group);
                Apply(w);
                writes.Add(w);
            }
            if (_pending.Count == 0 && State == StoreWriteState.Writing)
            {
                int rc = TryWriteAll(writes, out var message);
                if (rc == 0) return;
                foreach (var w in writes) Hold(w);
                Refused(rc, message);
                return;
            }
            foreach (var w in writes) Hold(w);
            if (State == StoreWriteState.ReadOnly) _playerTold = true;
            else if (Clock() >= _nextRetry) FlushLocked();
        }
    }

    /// <summary>Writes the changes in one transaction: 0 when all are on disk, else the result code (and none is).</summary>
    private int TryWriteAll(List<PendingWrite> writes, out string message)
    {
        message = "";
        if (writes.Count == 1) return TryWrite(writes[0], out message);
        if (_connection is null) { message = "the save file can only be read"; return SqliteReadOnly; }
        var db = _connection.Handle!;
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE;");
        if (rc != raw.SQLITE_OK)
        {
            int ext = raw.sqlite3_extended_errcode(db);
            message = raw.sqlite3_errmsg(db).utf8_to_string() ?? "";
            return ext != 0 ? ext : rc;
        }
        foreach (var w in writes)
        {
            rc = TryWrite(w, out message);
            if (rc == 0) continue;
            raw.sqlite3_exec(db, "ROLLBACK;");
            return rc;
        }
        rc = raw.sqlite3_exec(db, "COMMIT;");
        if (rc == raw.SQLITE_OK) return 0;
        int code = raw.sqlite3_extended_errcode(db);
        message = raw.sqlite3_errmsg(db).utf8_to_string() ?? "";
        raw.sqlite3_exec(db, "ROLLBACK;");
        return code != 0 ? code : rc;
    }

    /// <summary>Applies a change to the memory copy; false when it changes nothing there (a delete of a missing key).</summary>
    private bool Apply(PendingWrite w)
    {
        var rows = _stores[w.Table].Rows;
        switch (w.Kind)
        {
            case WriteKind.Set: rows[w.Key] = (w.ValueKind, w.Value); return true;
            case WriteKind.Delete: return rows.Remove(w.Key);
            default: rows.Clear(); return true;
        }
    }

    /// <summary>The change goes into memory at once and to the file now, or later when the file refuses it. False when it changed nothing.</summary>
    private bool Write(PendingWrite w)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!Apply(w)) return false;
            if (_pending.Count == 0 && State == StoreWriteState.Writing)
            {
                int rc = TryWrite(w, out var message);
                if (rc == 0) return true;
                Hold(w);
                Refused(rc, message);
            }
            else
            {
                Hold(w);
                if (State == StoreWriteState.ReadOnly) _playerTold = true;
                else if (Clock() >= _nextRetry) FlushLocked();
            }
            return true;
        }
    }

    private void Hold(PendingWrite w)
    {
        if (w.Kind == WriteKind.DeleteAll)
            foreach (var k in _pending.Keys.Where(k => k.Table == w.Table).ToList()) _pending.Remove(k);
        else if (_pending.Remove((w.Table, w.Key), out var older) && older.Group != 0 && w.Group == 0)
            w = w with { Group = older.Group };   // a newer value of a key held with others stays with them
        _pending.Add((w.Table, w.Key), w);       // the newest change of a key goes last
    }

    /// <summary>
    /// Tries the changes held in memory again when their time has come (the engine calls this once a frame); a store
    /// that takes writes again gets them all, in the order they were made. Returns the number still held.
    /// </summary>
    public int RetryPending()
    {
        lock (_gate)
        {
            if (_disposed || _pending.Count == 0) return 0;
            if (State == StoreWriteState.Busy && Clock() - _busySince >= BusyTellSeconds) _playerTold = true;
            if (State != StoreWriteState.ReadOnly && Clock() >= _nextRetry) FlushLocked();
            return _pending.Count;
        }
    }

    /// <summary>Writes the held changes in order until one is refused.</summary>
    private void FlushLocked()
    {
        int written = 0;
        while (_pending.Count > 0)
        {
            var (_, w) = _pending.GetAt(0);
            if (w.Group != 0)
            {
                // The held writes of one change go together, wherever later changes of other keys put them.
                var together = _pending.Values.Where(p => p.Group == w.Group).ToList();
                int grc = TryWriteAll(together, out var gmessage);
                if (grc != 0) { Refused(grc, gmessage); return; }
                foreach (var p in together) _pending.Remove((p.Table, p.Key));
                written += together.Count;
                continue;
            }
            int rc = TryWrite(w, out var message);
            if (rc != 0) { Refused(rc, message); return; }
            _pending.RemoveAt(0);
            written++;
        }
        if (State == StoreWriteState.Writing) return;
        var was = State;
        State = StoreWriteState.Writing;
        Problem = "";
        ProblemKind = StoreProblem.None;
        _busySince = double.NaN;
        _troubleLogged = _playerTold = false;
        Log.Info($"Storage: saving works again ({(was == StoreWriteState.Busy ? "the other program let go of the file" : "the file takes writes")}); {written} held change(s) written.");
    }

    private void Refused(int rc, string message)
    {
        FailedWrites++;
        double now = Clock();
        int code = rc & 0xFF;
        if (code is SqliteBusy or SqliteLocked)
        {
            if (State != StoreWriteState.Busy) _busySince = now;
            State = StoreWriteState.Busy;
            Problem = "another program is using the save file";
            ProblemKind = StoreProblem.Busy;
            _nextRetry = now + BusyRetrySeconds;
            if (!_troubleLogged)
            {
                _troubleLogged = true;
                Log.Warning($"Storage: '{FilePath}' is locked by another program; changes are kept in memory and written when it lets go.");
            }
            if (now - _busySince >= BusyTellSeconds) _playerTold = true;
            return;
        }
        State = StoreWriteState.Failing;
        ProblemKind = code switch { SqliteReadOnly => StoreProblem.ReadOnly, SqliteFull => StoreProblem.DiskFull, _ => StoreProblem.Other };
        Problem = code switch
        {
            SqliteReadOnly => "the save file is read-only",
            SqliteFull => "the disk is full",
            _ => message,
        };
        _busySince = double.NaN;
        _nextRetry = now + FailingRetrySeconds;
        if (!_troubleLogged)
        {
            _troubleLogged = true;
            Log.Warning($"Storage: '{FilePath}' refuses writes ({Problem}; SQLite error {rc}: {message}); the game goes on from memory and tries again every {FailingRetrySeconds:0} s.");
        }
        _playerTold = true;
    }

    /// <summary>One write, waiting at most the connection's busy time-out. 0 when it is on disk, else the SQLite result code.</summary>
    private int TryWrite(PendingWrite w, out string message)
    {
        message = "";
        if (_connection is null) { message = "the save file can only be read"; return SqliteReadOnly; }
        if (Faults?.Invoke(w.Table, w.Key) is { } injected and not 0) { message = "injected fault"; return injected; }
        var db = _connection.Handle!;
        var st = StatementsOf(w.Table, db);
        var stmt = w.Kind switch { WriteKind.Set => st.Set, WriteKind.Delete => st.Delete, _ => st.DeleteAll };
        if (w.Kind != WriteKind.DeleteAll) raw.sqlite3_bind_text(stmt, 1, w.Key);
        if (w.Kind == WriteKind.Set)
        {
            raw.sqlite3_bind_text(stmt, 2, w.ValueKind);
            raw.sqlite3_bind_text(stmt, 3, w.Value);
        }
        int rc = raw.sqlite3_step(stmt);
        if (rc != raw.SQLITE_DONE)
        {
            int ext = raw.sqlite3_extended_errcode(db);
            message = raw.sqlite3_errmsg(db).utf8_to_string() ?? "";
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
            return ext != 0 ? ext : rc;
        }
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        return 0;
    }

    /// <summary>Test seam: a fault to report for a write of (table, key) instead of trying it (0 or null: none).</summary>
    internal static Func<string, string, int?>? Faults;

    private sealed class Statements
    {
        public sqlite3_stmt Set = null!, Delete = null!, DeleteAll = null!;
        public void Dispose() { Set?.Dispose(); Delete?.Dispose(); DeleteAll?.Dispose(); }
    }

    private Statements StatementsOf(string table, sqlite3 db)
    {
        if (_statements.TryGetValue(table, out var s)) return s;
        s = new Statements
        {
            Set = Prepare(db, $"INSERT INTO {table} (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;"),
            Delete = Prepare(db, $"DELETE FROM {table} WHERE key = ?1;"),
            DeleteAll = Prepare(db, $"DELETE FROM {table};"),
        };
        _statements[table] = s;
        return s;
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        return stmt;
    }

    /// <summary>
    /// Writes what is still held (waiting up to <see cref="CloseBusyWaitMs"/> for another program's lock), folds the log
    /// back into the main file and closes it. Changes that still cannot be written are reported in one log line.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_connection is not null && _pending.Count > 0)
            {
                raw.sqlite3_busy_timeout(_connection.Handle, CloseBusyWaitMs);
                _nextRetry = 0;
                FlushLocked();
            }
            if (_pending.Count > 0)
                Log.Error($"Storage: {_pending.Count} change(s) could not be saved to '{FilePath}' ({Problem}).");
            foreach (var s in _statements.Values) s.Dispose();
            _statements.Clear();
            if (_connection is null) return;
            // Fold the log back into the main file so a closed store is one file (also while another program has it open).
            try { Exec(_connection, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
            _connection.Dispose();
        }
    }

    internal T Locked<T>(Func<T> work)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return work();
        }
    }
}

/// <summary>The database file is not a usable store of this game (not a database, a damaged page, tables of another shape).</summary>
public sealed class StoreDamagedException : Exception
{
    public StoreDamagedException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A key-value store kept in one table of a <see cref="StoreDatabase"/>: read from the memory copy made when the file
/// opened, written through to the file.
/// </summary>
public sealed class SqliteStoreBackend : IStoreBackend
{
    private readonly StoreDatabase _db;
    private readonly string _table;
    private readonly Dictionary<string, (string Kind, string Value)> _rows;

    internal SqliteStoreBackend(StoreDatabase db, string table, Dictionary<string, (string, string)> rows)
    {
        if (Array.IndexOf(StoreDatabase.TableNames, table) < 0) throw new ArgumentException("unknown table", nameof(table));
        _db = db;
        _table = table;
        _rows = rows;
    }

    /// <summary>The memory copy of the table; changed only under the database's lock.</summary>
    internal Dictionary<string, (string Kind, string Value)> Rows => _rows;

    public bool TryGet(string key, out string kind, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var r = _db.Locked(() => _rows.TryGetValue(key, out var row) ? (true, row.Kind, row.Value) : (false, "", ""));
        kind = r.Item2; value = r.Item3;
        return r.Item1;
    }

    public void Set(string key, string kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(kind);
        _db.Set(_table, key, kind, value ?? "");
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Delete(_table, key);
    }

    public void DeleteAll() => _db.DeleteAll(_table);

    public void SetTogether(IReadOnlyList<StoreEntry> entries)
    {
        foreach (var e in entries)
        {
            ArgumentNullException.ThrowIfNull(e.Key);
            ArgumentNullException.ThrowIfNull(e.Kind);
        }
        _db.SetTogether(_table, entries);
    }

    public IReadOnlyList<string> Keys()
        => _db.Locked(() => (IReadOnlyList<string>)_rows.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList());
}

using Microsoft.Data.Sqlite;

namespace Trakora.Engine.Storage;

/// <summary>
/// One SQLite database file holding the player's stores, one table per store.
/// Write-ahead log, full synchronisation, and every write in its own (autocommit)
/// transaction: a write that returned is on disk, whatever happens to the process after.
/// Safe to call from several threads; calls are serialised on the one connection.
/// </summary>
public sealed class StoreDatabase : IDisposable
{
    /// <summary>The tables this database holds. Table names never come from outside input.</summary>
    internal static readonly string[] TableNames = ["prefs", "save"];

    private readonly SqliteConnection _connection;
    private readonly object _gate = new();
    private readonly Dictionary<string, SqliteStoreBackend> _stores = new(StringComparer.Ordinal);
    private bool _disposed;

    public string FilePath { get; }
    public SqliteStoreBackend Prefs => _stores["prefs"];
    public SqliteStoreBackend Save => _stores["save"];

    private StoreDatabase(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        foreach (var t in TableNames) _stores[t] = new SqliteStoreBackend(this, t);
    }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="filePath"/> and checks that it is
    /// readable. Throws <see cref="SqliteException"/> when the file is not a usable database.
    /// </summary>
    public static StoreDatabase OpenFile(string filePath)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,           // closing must release the file (so it can be moved aside)
            DefaultTimeout = 10,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout = 5000;");
            var mode = Scalar(conn, "PRAGMA journal_mode = WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"journal mode is '{mode}', not WAL", 1);
            Exec(conn, "PRAGMA synchronous = FULL;");
            if (Scalar(conn, "PRAGMA synchronous;") != "2") throw new SqliteException("full synchronisation is not available", 1);
            var check = Scalar(conn, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"integrity check failed: {check}", 11);
            foreach (var t in TableNames)
                Exec(conn, $"CREATE TABLE IF NOT EXISTS {t} (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;");
            return new StoreDatabase(filePath, conn);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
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
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    internal T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work(_connection);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var s in _stores.Values) s.DisposeCommands();
            // Fold the log back into the main file so a closed store is one file.
            try { Exec(_connection, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
            _connection.Dispose();
        }
    }
}

/// <summary>A key-value store kept in one table of a <see cref="StoreDatabase"/>.</summary>
public sealed class SqliteStoreBackend : IStoreBackend
{
    private readonly StoreDatabase _db;
    private readonly string _table;
    private SqliteCommand? _get, _set, _delete;

    internal SqliteStoreBackend(StoreDatabase db, string table)
    {
        if (Array.IndexOf(StoreDatabase.TableNames, table) < 0) throw new ArgumentException("unknown table", nameof(table));
        _db = db;
        _table = table;
    }

    private SqliteCommand Prepare(SqliteConnection c, ref SqliteCommand? slot, string sql, params string[] parameters)
    {
        if (slot != null) return slot;
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(p, SqliteType.Text);
        cmd.Prepare();
        return slot = cmd;
    }

    public bool TryGet(string key, out string kind, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var r = _db.Run(c =>
        {
            var cmd = Prepare(c, ref _get, $"SELECT kind, value FROM {_table} WHERE key = $key;", "$key");
            cmd.Parameters["$key"].Value = key;
            using var rd = cmd.ExecuteReader();
            (bool Found, string Kind, string Value) row = rd.Read() ? (true, rd.GetString(0), rd.GetString(1)) : (false, "", "");
            return row;
        });
        kind = r.Kind; value = r.Value;
        return r.Found;
    }

    public void Set(string key, string kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(kind);
        _db.Run(c =>
        {
            var cmd = Prepare(c, ref _set,
                $"INSERT INTO {_table} (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;",
                "$key", "$kind", "$value");
            cmd.Parameters["$key"].Value = key;
            cmd.Parameters["$kind"].Value = kind;
            cmd.Parameters["$value"].Value = value ?? "";
            return cmd.ExecuteNonQuery();
        });
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Run(c =>
        {
            var cmd = Prepare(c, ref _delete, $"DELETE FROM {_table} WHERE key = $key;", "$key");
            cmd.Parameters["$key"].Value = key;
            return cmd.ExecuteNonQuery() > 0;
        });
    }

    public void DeleteAll() => _db.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"DELETE FROM {_table};";
        return cmd.ExecuteNonQuery();
    });

    public IReadOnlyList<string> Keys() => _db.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT key FROM {_table} ORDER BY key;";
        var list = new List<string>();
        using var rd = cmd.ExecuteReader();
        while (rd.Read()) list.Add(rd.GetString(0));
        return (IReadOnlyList<string>)list;
    });

    internal void DisposeCommands()
    {
        _get?.Dispose(); _set?.Dispose(); _delete?.Dispose();
        _get = _set = _delete = null;
    }
}

using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roost.Platform.Storage;

/// <summary>
/// The player's saved state on this device: one int, float or string per key.
/// <para>
/// Every Set/Delete is written to disk before it returns, so a crash or a kill right after
/// the call never loses it. Reads come from a cache loaded at open and never touch the disk.
/// A damaged file never stops the game: it is moved aside, logged, and the player starts fresh.
/// </para>
/// Open one store per file per process. Thread-safe, although the game normally uses it from
/// the main thread only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private enum ValueKind : long { Int = 0, Float = 1, String = 2 }

    private readonly struct Entry
    {
        public readonly ValueKind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        private Entry(ValueKind kind, int i, float f, string? s)
        {
            Kind = kind;
            Int = i;
            Float = f;
            String = s;
        }

        public static Entry OfInt(int value) => new(ValueKind.Int, value, 0f, null);
        public static Entry OfFloat(float value) => new(ValueKind.Float, 0, value, null);
        public static Entry OfString(string value) => new(ValueKind.String, 0, 0f, value);

        public bool SameAs(in Entry other) =>
            Kind == other.Kind && Kind switch
            {
                ValueKind.Int => Int == other.Int,
                // Bitwise, so NaN equals NaN and 0 differs from -0.
                ValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
                _ => string.Equals(String, other.String, StringComparison.Ordinal),
            };
    }

    private const string Table = "prefs";

    // Boxed once, so writing a kind never allocates.
    private static readonly object KindInt = (long)ValueKind.Int;
    private static readonly object KindFloat = (long)ValueKind.Float;
    private static readonly object KindString = (long)ValueKind.String;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _cache;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    private KeyValueStore(string filePath, SqliteConnection connection, Dictionary<string, Entry> cache)
    {
        FilePath = filePath;
        _connection = connection;
        _cache = cache;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            $"INSERT INTO {Table} (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob); // type set per write
        _upsertKey.Value = "";
        _upsertKind.Value = KindInt;
        _upsertValue.Value = DBNull.Value;
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = $"DELETE FROM {Table} WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Value = "";
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {Table}";
        _deleteAll.Prepare();
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>, creating its folder.
    /// Never throws for a bad file: a damaged one is moved aside to
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMddHHmmss&gt;</c> and a fresh store is started; a file
    /// that can't be used at all (no permission, disk error) gives a store that lives in memory
    /// only for this session. Both cases are reported through <see cref="Log.Error"/>.
    /// </summary>
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var path = Path.GetFullPath(filePath);

        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player data folder for '{path}' can't be created ({ex.Message}); " +
                      "progress will not be saved this session.");
            return OpenInMemory(path);
        }

        var outcome = TryOpenFile(path, out var store, out var problem);
        if (outcome == OpenOutcome.Ok) return store!;

        if (outcome == OpenOutcome.Damaged)
        {
            var aside = MoveAside(path);
            if (aside == null)
            {
                Log.Error($"Player data file '{path}' is damaged ({problem}) and could not be moved aside; " +
                          "progress will not be saved this session.");
                return OpenInMemory(path);
            }
            Log.Error($"Player data file '{path}' is damaged ({problem}); moved it to '{aside}' and started with empty data.");
            outcome = TryOpenFile(path, out store, out problem);
            if (outcome == OpenOutcome.Ok) return store!;
        }

        Log.Error($"Player data file '{path}' can't be used ({problem}); progress will not be saved this session.");
        return OpenInMemory(path);
    }

    /// <summary>Every key currently stored (a snapshot).</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                ThrowIfDisposed();
                return _cache.Keys.ToArray();
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.ContainsKey(key);
        }
    }

    /// <summary>The int stored under <paramref name="key"/>, or the default when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or the default when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or the default when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _cache.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.String! : defaultValue;
        }
    }

    /// <summary>Stores an int, replacing whatever the key held. On disk when this returns.</summary>
    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));

    /// <summary>Stores a float, replacing whatever the key held. On disk when this returns.</summary>
    public void SetFloat(string key, float value) => Set(key, Entry.OfFloat(value));

    /// <summary>Stores a string (null is stored as ""), replacing whatever the key held. On disk when this returns.</summary>
    public void SetString(string key, string value) => Set(key, Entry.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_cache.Remove(key)) return;
            _deleteKey.Value = key;
            Execute(_delete, key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_cache.Count == 0) return;
            _cache.Clear();
            Execute(_deleteAll, "(all keys)");
        }
    }

    /// <summary>
    /// Everything is already on disk after each Set/Delete; this only folds the write-ahead log
    /// back into the main file to keep it small. Cheap to call at pause or quit.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                Log.Exception(ex, $"Player data checkpoint failed for '{FilePath}'");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            // Closing the last connection checkpoints and removes the -wal file.
            _connection.Dispose();
        }
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            // Games tend to write the same value every frame; skip the disk when nothing changes.
            if (_cache.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _cache[key] = entry;

            _upsertKey.Value = key;
            switch (entry.Kind)
            {
                case ValueKind.Int:
                    _upsertKind.Value = KindInt;
                    _upsertValue.SqliteType = SqliteType.Integer;
                    _upsertValue.Value = entry.Int;
                    break;
                case ValueKind.Float:
                    _upsertKind.Value = KindFloat;
                    _upsertValue.SqliteType = SqliteType.Real;
                    // SQLite has no NaN (it would become NULL anyway); NULL under the float kind reads back as NaN.
                    _upsertValue.Value = float.IsNaN(entry.Float) ? DBNull.Value : (double)entry.Float;
                    break;
                default:
                    _upsertKind.Value = KindString;
                    _upsertValue.SqliteType = SqliteType.Text;
                    _upsertValue.Value = entry.String;
                    break;
            }
            Execute(_upsert, key);
        }
    }

    private void Execute(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // Disk full or similar. Keep the game running with the value in memory rather than
            // crashing mid-level; the log says what was not saved.
            Log.Exception(ex, $"Player data write failed for key {what} in '{FilePath}'");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---- opening ---------------------------------------------------------------------------

    private enum OpenOutcome { Ok, Damaged, Unusable }

    private static SqliteConnection CreateConnection(string dataSource) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: Dispose must really close the file so it can be moved or reopened.
            Pooling = false,
        }.ToString());

    private static OpenOutcome TryOpenFile(string path, out KeyValueStore? store, out string problem)
    {
        store = null;
        problem = "";
        SqliteConnection? connection = null;
        try
        {
            connection = CreateConnection(path);
            connection.Open();

            // Look before writing anything, so a damaged file is moved aside exactly as found.
            var check = QuickCheck(connection);
            if (check != null)
            {
                problem = "integrity check: " + check;
                connection.Dispose();
                return OpenOutcome.Damaged;
            }
            var cache = TableExists(connection) ? Load(connection, path) : new Dictionary<string, Entry>(StringComparer.Ordinal);

            var journal = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Player data file '{path}' runs in journal mode '{journal}' instead of WAL.");

            // In WAL mode each commit is appended to the -wal file with write() before the call
            // returns, so once a Set returns the data sits in the OS page cache and survives a crash
            // or kill of the game. NORMAL only skips the fsync per commit, which matters for power
            // loss or an OS crash (the last few writes may roll back, the file stays consistent).
            // FULL would fsync on every Set, far too slow for a game that saves often.
            Scalar(connection, "PRAGMA synchronous=NORMAL");

            Scalar(connection,
                $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");

            store = new KeyValueStore(path, connection, cache);
            return OpenOutcome.Ok;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException
                                       or InvalidOperationException or OverflowException)
        {
            connection?.Dispose();
            problem = ex.Message;
            return IsDamage(ex) ? OpenOutcome.Damaged : OpenOutcome.Unusable;
        }
    }

    /// <summary>
    /// Damage means the bytes are bad (not a database, corrupt pages, a table we can't read).
    /// Anything else (no permission, read-only, I/O error, locked) says nothing about the file,
    /// which must not be moved away from the player.
    /// </summary>
    private static bool IsDamage(Exception ex)
    {
        if (ex is not SqliteException sql) return true; // values of the wrong shape in the table
        return (sql.SqliteErrorCode & 0xFF) switch
        {
            1 => true,  // SQLITE_ERROR: e.g. our table exists with other columns
            11 => true, // SQLITE_CORRUPT
            20 => true, // SQLITE_MISMATCH
            26 => true, // SQLITE_NOTADB
            _ => false,
        };
    }

    /// <summary>Null when the database is fine, else the first complaint.</summary>
    private static string? QuickCheck(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        if (!reader.Read()) return "no result";
        var first = reader.IsDBNull(0) ? "" : reader.GetString(0);
        return string.Equals(first, "ok", StringComparison.Ordinal) ? null : first;
    }

    private static bool TableExists(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{Table}'";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static Dictionary<string, Entry> Load(SqliteConnection connection, string path)
    {
        var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, kind, value FROM {Table}";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            switch ((ValueKind)kind)
            {
                case ValueKind.Int:
                    cache[key] = Entry.OfInt(checked((int)reader.GetInt64(2)));
                    break;
                case ValueKind.Float:
                    cache[key] = Entry.OfFloat(reader.IsDBNull(2) ? float.NaN : (float)reader.GetDouble(2));
                    break;
                case ValueKind.String:
                    cache[key] = Entry.OfString(reader.IsDBNull(2) ? "" : reader.GetString(2));
                    break;
                default:
                    // Written by a newer build perhaps; leave the row alone.
                    Log.Warning($"Player data '{path}': key '{key}' has unknown kind {kind.ToString(CultureInfo.InvariantCulture)}; ignored.");
                    break;
            }
        }
        return cache;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Renames the file and its -wal/-shm companions to <c>&lt;name&gt;.corrupt-&lt;stamp&gt;</c>
    /// (plus the same suffixes, so the pair can still be opened for a post-mortem).
    /// Returns the new main path, or null when it could not be moved.
    /// </summary>
    private static string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++)
            target = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";

        try
        {
            if (File.Exists(path)) File.Move(path, target);
            foreach (var suffix in Companions)
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Exception(ex, $"Moving damaged player data '{path}' aside failed");
            return null;
        }

        static bool Taken(string candidate) =>
            File.Exists(candidate) || Companions.Any(s => File.Exists(candidate + s));
    }

    private static readonly string[] Companions = { "-wal", "-shm" };

    private static KeyValueStore OpenInMemory(string path)
    {
        var connection = CreateConnection(":memory:");
        connection.Open();
        Scalar(connection,
            $"CREATE TABLE {Table} (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        return new KeyValueStore(path, connection, new Dictionary<string, Entry>(StringComparer.Ordinal));
    }
}

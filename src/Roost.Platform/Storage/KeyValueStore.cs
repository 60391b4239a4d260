using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roost.Platform.Storage;

/// <summary>
/// The player's saved state on this device: one int, float or string per key.
/// <para>
/// Every Set/Delete is written to disk before it returns, so a crash or a kill right after
/// the call never loses it: it is committed to the file's write-ahead log, which the system keeps
/// whatever becomes of the process. <see cref="Sync"/> folds the log back into the file and flushes
/// both to the disk, so that a power cut loses nothing from before it; the game syncs at pause, quit
/// and the end of a level, and SQLite folds the log back on its own when it grows large.
/// Reads come from a cache loaded at open and never touch the disk.
/// A damaged file never stops the game: it is moved aside, logged, and every value SQLite can
/// still read from it is carried into the fresh store (<see cref="Opened"/> says what happened).
/// A single unreadable value is skipped on its own; it never condemns the file.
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
    private int _batchDepth;
    // Something reached the log since the last checkpoint; true at open, since a killed run may have left a log behind.
    private bool _unsynced = true;
    private bool _syncWanted;
    private bool _syncAfterBatch;
    private readonly bool _onDisk;
    private Dictionary<string, Entry?>? _batchUndo;

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>How the file was found when the store opened.</summary>
    public StoreOpenState Opened { get; private set; } = StoreOpenState.Existing;

    /// <summary>Values carried over from a damaged file (with <see cref="StoreOpenState.Recovered"/>).</summary>
    public int RecoveredValues { get; private set; }

    /// <summary>Where a damaged file was moved to, or null.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Values skipped at open because they could not be read (out of range, wrong type).</summary>
    public int SkippedValues { get; private set; }

    private KeyValueStore(string filePath, SqliteConnection connection, Dictionary<string, Entry> cache)
    {
        FilePath = filePath;
        _connection = connection;
        _onDisk = !string.Equals(connection.DataSource, ":memory:", StringComparison.Ordinal);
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
    /// Never throws for a bad file: a damaged one (unreadable pages, not a database, someone else's
    /// table, or an empty file where a store used to be) is moved aside to
    /// <c>&lt;name&gt;.corrupt-&lt;yyyyMMddHHmmss&gt;</c>, every row SQLite can still read from it is
    /// copied into a fresh store, and <see cref="Opened"/> says so. A file that can't be used at all
    /// (no permission, disk error) gives a store that lives in memory only for this session. Both
    /// cases are reported through <see cref="Log.Error"/>.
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

        bool existed = File.Exists(path);
        OpenOutcome outcome;
        KeyValueStore? store;
        string problem;
        if (existed && IsEmptyFile(path))
        {
            // SQLite would happily take a 0-byte file as a new database; for us it means the store was lost.
            outcome = OpenOutcome.Damaged;
            store = null;
            problem = "the file is empty (0 bytes)";
        }
        else
        {
            outcome = TryOpenFile(path, out store, out problem);
        }
        if (outcome == OpenOutcome.Ok)
        {
            store!.Opened = existed ? StoreOpenState.Existing : StoreOpenState.New;
            return store;
        }

        if (outcome == OpenOutcome.Damaged)
        {
            var aside = MoveAside(path);
            if (aside == null)
            {
                Log.Error($"Player data file '{path}' is damaged ({problem}) and could not be moved aside; " +
                          "progress will not be saved this session.");
                var memory = OpenInMemory(path);
                memory.Opened = StoreOpenState.Memory;
                return memory;
            }
            var salvaged = Salvage(aside, path);
            outcome = TryOpenFile(path, out store, out var freshProblem);
            if (outcome == OpenOutcome.Ok)
            {
                int carried = store!.Restore(salvaged);
                store.DamagedCopyPath = aside;
                store.RecoveredValues = carried;
                store.Opened = carried > 0 ? StoreOpenState.Recovered : StoreOpenState.Replaced;
                Log.Error($"Player data file '{path}' is damaged ({problem}); moved it to '{aside}' and " +
                          (carried > 0
                              ? $"recovered {carried.ToString(CultureInfo.InvariantCulture)} values from it into a fresh store."
                              : "started with empty data (nothing in it could be read)."));
                return store;
            }
            problem = freshProblem;
        }

        Log.Error($"Player data file '{path}' can't be used ({problem}); progress will not be saved this session.");
        var fallback = OpenInMemory(path);
        fallback.Opened = StoreOpenState.Memory;
        return fallback;
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one write: every Set and Delete inside reaches the file
    /// together when it returns, or none of them does (a kill in the middle leaves the file as it was
    /// before). An exception thrown by <paramref name="writes"/> undoes its changes, in memory and on
    /// disk, and is rethrown. Batches may nest; the outermost one commits.
    /// </summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ThrowIfDisposed();
            bool outer = _batchDepth == 0;
            if (outer)
            {
                if (!TryRun("BEGIN IMMEDIATE", "(begin batch)"))
                {
                    // No transaction to be had (disk trouble, already logged): plain writes.
                    writes();
                    return;
                }
                _batchUndo = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            }
            _batchDepth++;
            bool done = false;
            try
            {
                writes();
                done = true;
            }
            finally
            {
                _batchDepth--;
                if (outer)
                {
                    var undo = _batchUndo!;
                    _batchUndo = null;
                    if (done)
                    {
                        if (!TryRun("COMMIT", "(batch)"))
                        {
                            TryRun("ROLLBACK", "(batch)");
                            // The values stay in memory for this session, as with any failed write.
                        }
                    }
                    else
                    {
                        TryRun("ROLLBACK", "(batch)");
                        foreach (var (key, before) in undo)
                        {
                            if (before is { } entry) _cache[key] = entry;
                            else _cache.Remove(key);
                        }
                    }
                    if (_syncAfterBatch)
                    {
                        _syncAfterBatch = false;
                        Checkpoint();
                    }
                }
            }
        }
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

    /// <summary>Which type the key holds (<see cref="StoredKind.None"/> when it holds nothing).</summary>
    public StoredKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_cache.TryGetValue(key, out var e)) return StoredKind.None;
            return e.Kind switch
            {
                ValueKind.Int => StoredKind.Int,
                ValueKind.Float => StoredKind.Float,
                _ => StoredKind.String,
            };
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
            if (!_cache.TryGetValue(key, out var old)) return;
            RememberForUndo(key, old);
            _cache.Remove(key);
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
            foreach (var (key, old) in _cache) RememberForUndo(key, old);
            _cache.Clear();
            Execute(_deleteAll, "(all keys)");
        }
    }

    /// <summary>
    /// Every Set/Delete is already in the file's write-ahead log when it returns, which a kill of the
    /// game does not undo, so this writes nothing: it only notes that a <see cref="Sync"/> is due.
    /// Cheap enough for a setter to call after every write.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _syncWanted = true;
        }
    }

    /// <summary>True when something was written since the last <see cref="Sync"/> (or since the store opened).</summary>
    public bool HasUnsyncedWrites
    {
        get
        {
            lock (_gate) return _unsynced;
        }
    }

    /// <summary>True when <see cref="Save"/> was called since the last <see cref="Sync"/>.</summary>
    public bool SyncWanted
    {
        get
        {
            lock (_gate) return _syncWanted;
        }
    }

    /// <summary>Checkpoints made by <see cref="Sync"/> since the store opened; for tests.</summary>
    internal int CheckpointCount { get; private set; }

    /// <summary>
    /// Folds the write-ahead log back into the main file and truncates it: the log and then the file
    /// are flushed to the disk, so after this returns a power cut or an OS crash loses nothing written
    /// before it. A few milliseconds; the game calls it where it can afford that (pause, quit, the end
    /// of a level), not after each write. Does nothing when nothing was written since the last one.
    /// Inside a batch it waits for the batch's commit. Returns false when the checkpoint could not be
    /// made in full (logged); the data is still safe in the log then.
    /// </summary>
    public bool Sync()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_batchDepth > 0)
            {
                _syncAfterBatch = true;
                return true;
            }
            return Checkpoint();
        }
    }

    private bool Checkpoint()
    {
        _syncWanted = false;
        if (!_unsynced) return true;
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = cmd.ExecuteReader();
            CheckpointCount++;
            // One row: busy (1 when another connection kept it from finishing), frames in the log, frames folded back.
            if (reader.Read() && !reader.IsDBNull(0) && reader.GetInt64(0) != 0)
            {
                Log.Warning($"Player data checkpoint of '{FilePath}' could not finish (the file is busy); it is retried at the next sync.");
                return false;
            }
            _unsynced = false;
        }
        catch (SqliteException ex)
        {
            Log.Exception(ex, $"Player data checkpoint failed for '{FilePath}'");
            return false;
        }
        StartFreshLog();
        return true;
    }

    /// <summary>
    /// The first commit into an emptied log flushes the log's new header to the disk, a few
    /// milliseconds on a slow disk. Paying it here, with the sync, keeps it off the next Set: one
    /// commit that changes nothing the game reads (the file's user version, flipped) starts the log.
    /// </summary>
    private void StartFreshLog()
    {
        if (!_onDisk) return;
        try
        {
            long version = Convert.ToInt64(Scalar(_connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            Scalar(_connection, "PRAGMA user_version = " + (version == 1 ? "2" : "1"));
        }
        catch (Exception ex) when (ex is SqliteException or FormatException or OverflowException)
        {
            // Not needed for the data's safety; the next Set starts the log instead.
            Log.Warning($"Player data '{FilePath}': starting a fresh log failed ({FirstLine(ex.Message)}).");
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
            bool had = _cache.TryGetValue(key, out var old);
            if (had && old.SameAs(entry)) return;
            RememberForUndo(key, had ? old : null);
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
            _unsynced = true;
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            ReportWriteFailure();
            // Disk full or similar. Keep the game running with the value in memory rather than
            // crashing mid-level; the log says what was not saved.
            Log.Exception(ex, $"Player data write failed for key {what} in '{FilePath}'");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // The value a key had before the running batch first changed it (null: it had none).
    private void RememberForUndo(string key, Entry? before)
    {
        if (_batchUndo != null && !_batchUndo.ContainsKey(key)) _batchUndo[key] = before;
    }

    private bool TryRun(string sql, string what)
    {
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            ReportWriteFailure();
            Log.Exception(ex, $"Player data write failed for key {what} in '{FilePath}'");
            return false;
        }
    }

    /// <summary>
    /// Raised once per store, on the thread that wrote, at its first write that did not reach the disk (the file
    /// became read-only, the disk is full, the file went away): the game runs on with the value in memory, and
    /// the player should hear that this run's progress may not be kept.
    /// </summary>
    public static event Action<KeyValueStore>? WritesFailing;

    /// <summary>True once a write of this store did not reach the disk.</summary>
    public bool WriteFailed { get; private set; }

    private void ReportWriteFailure()
    {
        if (WriteFailed || !_onDisk) return;
        WriteFailed = true;
        try { WritesFailing?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "A listener of failing player data writes failed"); }
    }

    /// <summary>Writes rows read from a damaged file into this (fresh) store in one transaction; returns how many.</summary>
    private int Restore(List<(string Key, Entry Value)> rows)
    {
        if (rows.Count == 0) return 0;
        int n = 0;
        Batch(() =>
        {
            foreach (var (key, value) in rows)
            {
                Set(key, value);
                n++;
            }
        });
        return n;
    }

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
            // Another program's database: its file is kept aside untouched, never written into.
            if (ForeignObjects(connection) is { } foreign)
            {
                problem = "it is another program's database (it holds " + foreign + ")";
                connection.Dispose();
                return OpenOutcome.Damaged;
            }
            int skipped = 0;
            var cache = TableExists(connection) ? Load(connection, path, out skipped) : new Dictionary<string, Entry>(StringComparer.Ordinal);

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
            // A file SQLite opened only for reading (read-only, another owner's) says so at the first write, not at
            // open: one write that changes nothing the game reads finds out now, before the player plays on it.
            long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            Scalar(connection, "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture));

            store = new KeyValueStore(path, connection, cache) { SkippedValues = skipped };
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

    /// <summary>
    /// The names of what the file holds besides the store's own table (SQLite's own objects aside), or null when
    /// it holds nothing else. The game never makes anything else.
    /// </summary>
    private static string? ForeignObjects(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT type, name FROM sqlite_master WHERE name <> '{Table}' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
        using var reader = cmd.ExecuteReader();
        var names = new List<string>();
        while (reader.Read() && names.Count < 4) names.Add(reader.GetString(0) + " '" + reader.GetString(1) + "'");
        return names.Count == 0 ? null : string.Join(", ", names);
    }

    private static bool TableExists(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{Table}'";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static Dictionary<string, Entry> Load(SqliteConnection connection, string path, out int skipped)
    {
        var cache = new Dictionary<string, Entry>(StringComparer.Ordinal);
        skipped = 0;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, kind, value FROM {Table}";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (TryReadRow(reader, path, out var key, out var entry)) cache[key] = entry;
            else skipped++;
        }
        return cache;
    }

    /// <summary>
    /// One row as a value. A row that does not hold what its kind says (an int beyond 32 bits, text
    /// where a number belongs, a kind of a newer build) is logged and left out, on its own: the rest
    /// of the store is fine.
    /// </summary>
    private static bool TryReadRow(SqliteDataReader reader, string path, out string key, out Entry entry)
    {
        entry = default;
        key = reader.IsDBNull(0) ? "" : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
        var kindValue = reader.GetValue(1);
        var value = reader.GetValue(2);
        if (key.Length == 0 || kindValue is not long kind)
        {
            Log.Warning($"Player data '{path}': a row with no usable key or kind; ignored.");
            return false;
        }
        bool ok;
        switch ((ValueKind)kind)
        {
            case ValueKind.Int:
                ok = value is long l && l >= int.MinValue && l <= int.MaxValue;
                if (ok) entry = Entry.OfInt((int)(long)value);
                break;
            case ValueKind.Float:
                ok = value is double or long or DBNull;
                if (ok) entry = Entry.OfFloat(value switch
                {
                    double d => (float)d,
                    long whole => whole,
                    _ => float.NaN,
                });
                break;
            case ValueKind.String:
                ok = value is string or DBNull;
                if (ok) entry = Entry.OfString(value as string ?? "");
                break;
            default:
                // Written by a newer build perhaps; leave the row alone.
                Log.Warning($"Player data '{path}': key '{key}' has unknown kind {kind.ToString(CultureInfo.InvariantCulture)}; ignored.");
                return false;
        }
        if (!ok)
            Log.Warning($"Player data '{path}': key '{key}' holds a value that does not fit its kind " +
                        $"({Describe(value)}); that value is ignored, the rest of the store is kept.");
        return ok;
    }

    private static string Describe(object value) => value switch
    {
        long l => "integer " + l.ToString(CultureInfo.InvariantCulture),
        double => "real number",
        string => "text",
        byte[] b => $"{b.Length.ToString(CultureInfo.InvariantCulture)} bytes",
        _ => "null",
    };

    private static bool IsEmptyFile(string path)
    {
        try
        {
            if (new FileInfo(path).Length != 0) return false;
            // A store that crashed before its first checkpoint may still carry everything in its -wal.
            var wal = new FileInfo(path + "-wal");
            return !wal.Exists || wal.Length == 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Reads every row SQLite can still read from a damaged store (kept aside at <paramref name="aside"/>),
    /// from a scratch copy so the kept file stays exactly as found. A damaged page stops a scan, so the
    /// table is read forwards and then backwards up to where the first scan stopped.
    /// </summary>
    private static List<(string Key, Entry Value)> Salvage(string aside, string path)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var scratch = aside + ".salvage";
        try
        {
            File.Copy(aside, scratch, overwrite: true);
            if (File.Exists(aside + "-wal")) File.Copy(aside + "-wal", scratch + "-wal", overwrite: true);
            using var connection = CreateConnection(scratch);
            connection.Open();
            string? last = Scan(connection, path, rows, "ORDER BY key", null);
            Scan(connection, path, rows, "ORDER BY key DESC", last);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException
                                       or InvalidOperationException or InvalidCastException)
        {
            Log.Warning($"Player data '{path}': nothing more can be read from the damaged copy ({FirstLine(ex.Message)}).");
        }
        finally
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                try { File.Delete(scratch + suffix); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return rows.Select(r => (r.Key, r.Value)).ToList();
    }

    /// <summary>Reads rows in the given order until the end or the first error; returns the last key read.</summary>
    private static string? Scan(SqliteConnection connection, string path, Dictionary<string, Entry> rows, string order, string? stopAt)
    {
        string? last = null;
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"SELECT key, kind, value FROM {Table} {order}";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (!TryReadRow(reader, path, out var key, out var entry)) continue;
                if (stopAt != null && rows.ContainsKey(key)) break; // met the forward scan
                rows[key] = entry;
                last = key;
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or InvalidCastException or FormatException)
        {
            Log.Warning($"Player data '{path}': reading the damaged copy {order} stopped ({FirstLine(ex.Message)}); " +
                        $"{rows.Count.ToString(CultureInfo.InvariantCulture)} values read so far.");
        }
        return last;
    }

    private static string FirstLine(string text)
    {
        int cut = text.IndexOfAny(new[] { '\r', '\n' });
        return cut < 0 ? text : text[..cut];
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

/// <summary>The type of value a key of the store holds.</summary>
public enum StoredKind
{
    None,
    Int,
    Float,
    String,
}

/// <summary>How <see cref="KeyValueStore.Open"/> found the file.</summary>
public enum StoreOpenState
{
    /// <summary>A store that was there and read fine.</summary>
    Existing,
    /// <summary>No file was there: a first run, or the file was deleted.</summary>
    New,
    /// <summary>The file was damaged; it was kept aside and the values it still held were carried over.</summary>
    Recovered,
    /// <summary>The file was damaged and nothing in it could be read; it was kept aside.</summary>
    Replaced,
    /// <summary>No file could be used; values live in memory for this session only.</summary>
    Memory,
}

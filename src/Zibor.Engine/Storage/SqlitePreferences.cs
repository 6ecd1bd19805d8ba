using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file. Everything is read into memory at open, so reads never touch
/// the disk; every change is committed before the call returns, so a crash right after keeps it.
/// A damaged file is moved aside (never deleted) and a fresh one started; a file that cannot be
/// written (read-only, a full disk, locked by another program) keeps the changes in memory and
/// saves them on a later write once it can. A write never waits long for a lock: statements run
/// straight on SQLite with a short busy time-out, not through the provider's 30 s retry loop.
/// One game process at a time writes a store: a second one on the same file reads it and keeps
/// its own changes in memory only, so neither overwrites what the other saved.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string DefaultFileName = "prefs.db";
    internal const int SchemaVersion = 1;

    // SQLite result codes (the low byte of an extended code) that mean the file itself is bad.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Failures after which the open connection is still good: retry on it rather than reopen.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteFull = 13;
    private const int SqliteIoError = 10;

    /// <summary>How long one statement waits for another program's lock before the write is kept in memory.</summary>
    private const int BusyTimeoutMilliseconds = 10;

    private static readonly string[] Companions = ["-wal", "-shm"];

    private readonly Lock _gate = new();
    private readonly PreferenceTable _values = new();

    // Keys whose value in memory (or absence, for deleted keys) is not yet in the file.
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly SqliteOpenMode _mode;
    private bool _clearPending;
    private readonly TransactionScope<(Dictionary<string, PreferenceValue> Values, HashSet<string> Pending, bool Clear)> _transactions;

    // Held while this object may write the file; another game process on the same file cannot take it.
    private FileStream? _instanceLock;
    private bool _inUseElsewhere;

    // After a lock was met, no attempt on the file before this time (Stopwatch ticks): each would wait again.
    private long _retryAfter;

    // True once the file's rows are in memory; until then memory may hold only a read-only view.
    private bool _loaded;
    private bool _failureLogged;
    private bool _recovering;
    private bool _disposed;

    private SqliteConnection? _connection;
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;

    public SqlitePreferences(string path)
        : this(path, SqliteOpenMode.ReadWriteCreate)
    {
    }

    /// <param name="path">The store's file.</param>
    /// <param name="mode">ReadOnly stands in for a file the player cannot write (tests run as any user).</param>
    internal SqlitePreferences(string path, SqliteOpenMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _mode = mode;
        _transactions = new(
            () => (_values.Snapshot(), new HashSet<string>(_pending, StringComparer.Ordinal), _clearPending),
            state =>
            {
                _values.Restore(state.Values);
                _pending.Clear();
                _pending.UnionWith(state.Pending);
                _clearPending = state.Clear;
            },
            () =>
            {
                if (_pending.Count > 0 || _clearPending)
                {
                    Persist();
                }
            });
        lock (_gate)
        {
            if (!TakeInstanceLock())
            {
                ShowReadOnlyView([]);
                return;
            }

            if (!Connect(out var rows) && !_loaded)
            {
                ShowReadOnlyView(rows);
            }
        }
    }

    /// <summary>The lock file beside the store that says a game process is using it.</summary>
    public string LockPath => FilePath + ".lock";

    /// <summary>Waits before trying the file again after meeting another program's lock; tests set it to zero.</summary>
    internal TimeSpan LockRetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    public string FilePath { get; }

    public bool IsDegraded
    {
        get
        {
            lock (_gate)
            {
                return Degraded;
            }
        }
    }

    public string? LastError
    {
        get
        {
            lock (_gate)
            {
                return field;
            }
        }

        private set;
    }

    public StoreProblems Problems
    {
        get
        {
            lock (_gate)
            {
                return field;
            }
        }

        private set;
    }

    private bool Degraded => _connection is null || _pending.Count > 0 || _clearPending;

    /// <summary>Opens <see cref="DefaultFileName"/> in the player's data folder.</summary>
    public static SqlitePreferences OpenDefault(string? dataFolderOverride = null) =>
        new(Path.Combine(DataFolder.Resolve(dataFolderOverride), DefaultFileName));

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.GetString(key, defaultValue);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.GetFloat(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.FromString(value));
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var removed = _values.Remove(key);
            if (!removed && !Degraded)
            {
                return;
            }

            // Before the file is loaded it may hold the key even though memory does not.
            if (removed || !_loaded)
            {
                _pending.Add(key);
            }

            PersistUnlessInTransaction();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values.Clear();
            _pending.Clear();
            _clearPending = true;
            PersistUnlessInTransaction();
        }
    }

    public IPreferencesTransaction BeginTransaction()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return new LockedTransaction(this, _transactions.Begin());
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (_transactions.Abandon())
            {
                Log.Warning($"preferences store {FilePath} closed inside a transaction; its changes are dropped, as a kill would drop them");
            }

            if ((_pending.Count > 0 || _clearPending) && !_inUseElsewhere)
            {
                // One last try, even inside the wait after a lock.
                _retryAfter = 0;
                Persist();
            }

            if (_pending.Count > 0 || _clearPending)
            {
                var keys = string.Join(", ", _pending.Order(StringComparer.Ordinal).Take(20));
                Log.Error($"preferences store {FilePath} closed with {_pending.Count} changes that could not be saved{(_pending.Count > 0 ? $" (keys {keys}{(_pending.Count > 20 ? ", ..." : "")})" : "")}");
            }

            CloseConnection();
            _instanceLock?.Dispose();
            _instanceLock = null;
        }
    }

    /// <summary>Runs SQL on the open connection, so tests can make the file fill up or go bad.</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (_gate)
        {
            Exec(_connection!, sql);
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var changed = _values.Put(key, value);
            if (!changed && !Degraded)
            {
                return;
            }

            if (changed || !_loaded)
            {
                _pending.Add(key);
            }

            PersistUnlessInTransaction();
        }
    }

    private void PersistUnlessInTransaction()
    {
        if (_transactions.Depth == 0)
        {
            Persist();
        }
    }

    private void Persist()
    {
        if (_inUseElsewhere || (_retryAfter != 0 && Stopwatch.GetTimestamp() < _retryAfter))
        {
            return;
        }

        if (_connection is null)
        {
            Connect(out _);
        }
        else
        {
            Flush();
        }
    }

    /// <summary>Opens the file, loads it if it is not loaded yet, and writes what is pending.</summary>
    /// <param name="rows">The rows read, even when the file then failed to open for writing.</param>
    private bool Connect(out List<KeyValuePair<string, PreferenceValue>> rows)
    {
        rows = [];
        try
        {
            OpenAndRead(rows);
        }
        catch (DamagedStoreException damage)
        {
            CloseConnection();

            // Whatever could still be read goes into the fresh file along with everything in memory.
            Merge(rows, fileIsTruth: false);
            if (!ReplaceDamaged(damage.Message, rows.Count))
            {
                return false;
            }

            rows.Clear();
            try
            {
                OpenAndRead(rows);
            }
            catch (Exception e) when (e is DamagedStoreException or SqliteException or IOException or UnauthorizedAccessException)
            {
                CloseConnection();
                ReportFailure("cannot be created", e);
                return false;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            ReportFailure("cannot be opened", e);
            return false;
        }

        Merge(rows, fileIsTruth: true);
        return Flush();
    }

    /// <summary>Takes the file's rows for every key with no change waiting for the file.</summary>
    /// <param name="rows">What the file holds.</param>
    /// <param name="fileIsTruth">
    /// Keys not pending came from a read-only view of this file. A sound file decides about them; a
    /// damaged one only adds what it still held, as the view may have seen more of it.
    /// </param>
    private void Merge(List<KeyValuePair<string, PreferenceValue>> rows, bool fileIsTruth)
    {
        if (_loaded)
        {
            return;
        }

        if (fileIsTruth)
        {
            foreach (var key in _values.Keys.Where(k => !_pending.Contains(k)).ToList())
            {
                _values.Remove(key);
            }
        }

        if (!_clearPending)
        {
            foreach (var (key, value) in rows)
            {
                if (!_pending.Contains(key))
                {
                    _values.Put(key, value);
                }
            }
        }

        _loaded = true;
    }

    private void OpenAndRead(List<KeyValuePair<string, PreferenceValue>> rows)
    {
        if (!_loaded)
        {
            Inspect(rows);
        }

        if (_mode != SqliteOpenMode.ReadOnly)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }

        var connection = Open(ConnectionString(FilePath, _mode));
        _connection = connection;
        try
        {
            var hasSchema = CheckSchema(connection);
            Exec(connection, "PRAGMA journal_mode = WAL");
            Exec(connection, "PRAGMA synchronous = FULL");
            if (!hasSchema)
            {
                CreateSchema(connection);
            }

            PrepareCommands(connection);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new DamagedStoreException(e.Message.TrimEnd('.'), e);
        }
    }

    /// <summary>
    /// Validates and reads the file over a read-only connection. A read-write one would already
    /// change a bad file (switching it to WAL rewrites the header, and closing deletes a -wal it
    /// could not use), and a bad file must be moved aside exactly as it was found. The full
    /// integrity check runs here, once per start: the quick one passes files whose indexes are bad.
    /// </summary>
    private void Inspect(List<KeyValuePair<string, PreferenceValue>> rows)
    {
        if (!File.Exists(FilePath))
        {
            // SQLite would replay a log left without its database into a new file of the same name.
            var wal = new FileInfo(FilePath + "-wal");
            if (wal.Exists && wal.Length > 0)
            {
                throw new DamagedStoreException("write-ahead log without its database");
            }

            return;
        }

        // Read before SQLite opens the file: opening replays the readable part and drops the rest.
        var walDamage = WriteAheadLogCheck.Check(FilePath + "-wal");
        using var connection = Open(ConnectionString(FilePath, SqliteOpenMode.ReadOnly));
        try
        {
            if (!CheckSchema(connection))
            {
                if (walDamage is not null)
                {
                    throw new DamagedStoreException(walDamage.Reason);
                }

                return;
            }

            ReadRows(connection, rows);
            var problems = Column(connection, "PRAGMA integrity_check", limit: 3);
            if (problems is not ["ok"])
            {
                throw new DamagedStoreException($"integrity_check: {string.Join("; ", problems)}");
            }

            if (walDamage is not null)
            {
                throw new DamagedStoreException(walDamage.Reason + LostKeys(walDamage, rows));
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new DamagedStoreException(e.Message.TrimEnd('.'), e);
        }
    }

    /// <summary>The keys whose newest values sat in the log's unreadable part, so whoever reads the log knows what to look for.</summary>
    private static string LostKeys(WalDamage damage, List<KeyValuePair<string, PreferenceValue>> salvaged)
    {
        var read = salvaged.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);
        var lost = damage.Rows
            .Where(r => !read.TryGetValue(r.Key, out var now) || r.Value is null || r.Kind != (long)now.Kind ||
                !Equals(r.Value, now.Kind == PreferenceKind.Text ? now.Text : (object)(long)now.Bits))
            .Select(r => r.Key)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
        return lost.Count == 0 ? "" : $"; the lost changes were to the keys {string.Join(", ", lost.Take(20))}{(lost.Count > 20 ? $" and {lost.Count - 20} more" : "")}";
    }

    // No pooling: a pooled connection would keep the file open after Dispose, and a damaged file
    // must be closed before it can be moved aside.
    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false }.ToString();

    /// <summary>Opens a connection whose statements wait only briefly for another program's lock.</summary>
    private static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, BusyTimeoutMilliseconds);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        Exec(connection, "BEGIN IMMEDIATE");
        try
        {
            Exec(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            Exec(connection, $"PRAGMA user_version = {SchemaVersion}");
            Exec(connection, "COMMIT");
        }
        catch
        {
            Rollback(connection);
            throw;
        }
    }

    /// <summary>
    /// Checks the file is one of ours, down to what the writes rely on: the upsert needs the key to
    /// be the primary key, and a trigger could refuse or redirect every write.
    /// False for an empty database, which has no schema yet.
    /// </summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version == 0 && objects == 0)
        {
            return false;
        }

        if (version == 0)
        {
            throw new DamagedStoreException("it holds tables but no schema version");
        }

        if (version != SchemaVersion)
        {
            throw new DamagedStoreException($"schema version {version}, this game reads version {SchemaVersion}");
        }

        var columns = Column(connection, "SELECT name || ':' || pk FROM pragma_table_info('prefs') ORDER BY cid", limit: 20);
        var names = columns.Select(c => c[..c.LastIndexOf(':')]).ToList();
        if (!names.SequenceEqual(["key", "kind", "value"]))
        {
            throw new DamagedStoreException($"table prefs has columns ({string.Join(", ", names)}), expected (key, kind, value)");
        }

        if (!columns.SequenceEqual(["key:1", "kind:0", "value:0"]))
        {
            throw new DamagedStoreException("table prefs does not have key as its primary key, so no value could be saved");
        }

        var type = Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'prefs'") as string;
        if (type != "table")
        {
            throw new DamagedStoreException($"prefs is a {type}, not a table");
        }

        var triggers = Column(connection, "SELECT name FROM sqlite_schema WHERE type = 'trigger'", limit: 5);
        if (triggers.Count > 0)
        {
            throw new DamagedStoreException($"it holds triggers ({string.Join(", ", triggers)}) that this game never made");
        }

        return true;
    }

    private void ReadRows(SqliteConnection connection, List<KeyValuePair<string, PreferenceValue>> rows)
    {
        using var statement = Prepare(connection, "SELECT key, kind, value FROM prefs");
        int rc;
        while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
        {
            var key = raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? "";
            var kind = raw.sqlite3_column_type(statement, 1) == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(statement, 1) : -1;
            var valueType = raw.sqlite3_column_type(statement, 2);
            var number = valueType == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(statement, 2) : long.MinValue;
            PreferenceValue? value = kind switch
            {
                (long)PreferenceKind.Text when valueType == raw.SQLITE_TEXT => PreferenceValue.FromString(raw.sqlite3_column_text(statement, 2).utf8_to_string() ?? ""),
                (long)PreferenceKind.Int when number is >= int.MinValue and <= int.MaxValue => PreferenceValue.FromInt((int)number),
                (long)PreferenceKind.Float when number is >= int.MinValue and <= int.MaxValue => new(PreferenceKind.Float, null, (int)number),
                _ => null,
            };
            if (value is null)
            {
                // Left in the file untouched unless the game sets the key again.
                Log.Warning($"preferences store {FilePath}: key '{key}' holds a value that does not fit its type; ignored");
                continue;
            }

            rows.Add(new(key, value.Value));
        }

        Check(rc, connection);
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsert = Prepare(connection,
            "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = Prepare(connection, "DELETE FROM prefs WHERE key = ?1");
        _deleteAll = Prepare(connection, "DELETE FROM prefs");
    }

    /// <summary>Writes every pending change; one key is a single autocommit statement, more go in one transaction.</summary>
    private bool Flush()
    {
        var count = _pending.Count;
        if (count == 0 && !_clearPending)
        {
            NoteRecovered(0);
            return true;
        }

        var connection = _connection!;
        try
        {
            if (count == 1 && !_clearPending)
            {
                foreach (var key in _pending)
                {
                    Write(key);
                }
            }
            else
            {
                Exec(connection, "BEGIN IMMEDIATE");
                try
                {
                    if (_clearPending)
                    {
                        Step(_deleteAll!);
                    }

                    foreach (var key in _pending)
                    {
                        Write(key);
                    }

                    Exec(connection, "COMMIT");
                }
                catch
                {
                    Rollback(connection);
                    throw;
                }
            }
        }
        catch (SqliteException e) when (IsDamage(e) && !_recovering)
        {
            // The file went bad while open; memory holds every value, so a fresh file gets them all.
            CloseConnection();
            if (!ReplaceDamaged(e.Message.TrimEnd('.'), salvaged: 0))
            {
                return false;
            }

            _recovering = true;
            try
            {
                return Connect(out _);
            }
            finally
            {
                _recovering = false;
            }
        }
        catch (SqliteException e)
        {
            var code = e.SqliteErrorCode & 0xFF;
            var full = code == SqliteFull || (code == SqliteIoError && IoFailures.IsVolumeFull(FilePath));
            ReportFailure("cannot be written", e);
            if (!full && code is not (SqliteBusy or SqliteLocked))
            {
                // A read-only file stays read-only on this connection; the next write reopens it.
                CloseConnection();
            }

            return false;
        }

        _pending.Clear();
        _clearPending = false;
        NoteRecovered(count);
        return true;
    }

    private void Write(string key)
    {
        if (_values.TryGet(key, out var value))
        {
            var upsert = _upsert!;
            raw.sqlite3_bind_text(upsert, 1, key);
            raw.sqlite3_bind_int64(upsert, 2, (int)value.Kind);
            if (value.Kind == PreferenceKind.Text)
            {
                raw.sqlite3_bind_text(upsert, 3, value.Text!);
            }
            else
            {
                raw.sqlite3_bind_int64(upsert, 3, value.Bits);
            }

            Step(upsert);
        }
        else
        {
            raw.sqlite3_bind_text(_delete!, 1, key);
            Step(_delete!);
        }
    }

    /// <summary>Runs a prepared statement to its end and resets it, throwing what SQLite reported.</summary>
    private void Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        try
        {
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            {
                SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
            }
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>
    /// The file cannot be opened for writing: show the player what it holds anyway. Rows already
    /// read are used; else an immutable read, which needs no -shm file and so works in a read-only
    /// folder (it skips the -wal, so the latest changes of a crashed run may be missing). The real
    /// file's rows replace these once it opens.
    /// </summary>
    private void ShowReadOnlyView(List<KeyValuePair<string, PreferenceValue>> rows)
    {
        if (rows.Count == 0 && File.Exists(FilePath))
        {
            try
            {
                // Another game process may hold recent changes in the -wal: a plain read sees them.
                // A read-only folder has no -shm to read with; the immutable read needs none.
                if (!TryReadView(ConnectionString(FilePath, SqliteOpenMode.ReadOnly), rows))
                {
                    rows.Clear();
                    TryReadView(ConnectionString(new Uri(FilePath).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly), rows, rethrow: true);
                }
            }
            catch (Exception e) when (e is SqliteException or DamagedStoreException)
            {
                Log.Warning($"preferences store {FilePath} cannot be read either ({e.Message}); starting with no values");
                return;
            }
        }

        foreach (var (key, value) in rows)
        {
            _values.Put(key, value);
        }

        if (rows.Count > 0 && !_inUseElsewhere)
        {
            Log.Warning($"preferences store {FilePath}: showing the {rows.Count} values read from it until it can be opened");
        }
    }

    private bool TryReadView(string connectionString, List<KeyValuePair<string, PreferenceValue>> rows, bool rethrow = false)
    {
        try
        {
            using var connection = Open(connectionString);
            if (CheckSchema(connection))
            {
                ReadRows(connection, rows);
            }

            return true;
        }
        catch (Exception e) when (!rethrow && e is SqliteException or DamagedStoreException)
        {
            return false;
        }
    }

    /// <summary>
    /// Takes the lock file that says this process writes the store. False when another game
    /// process holds it: this one then reads the store and keeps its own changes in memory, so the
    /// two never overwrite each other's balances. A lock file that cannot be made at all (a
    /// read-only folder) does not stop the store: nothing can write there anyway.
    /// </summary>
    private bool TakeInstanceLock()
    {
        if (_mode == SqliteOpenMode.ReadOnly)
        {
            return true;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _instanceLock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            return true;
        }
        catch (Exception e) when (IoFailures.IsLockedByAnother(e))
        {
            _inUseElsewhere = true;
            Problems |= StoreProblems.InUseElsewhere;
            LastError = $"preferences store {FilePath} is in use by another running copy of the game";
            Log.Error($"{LastError}; this one shows what is saved but keeps its own changes in memory only, and they will not be saved");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences store {FilePath}: the lock file {LockPath} cannot be made ({e.Message}); going on without it");
            return true;
        }
    }

    /// <summary>Moves the damaged file aside; every value in memory is then due for the fresh file.</summary>
    private bool ReplaceDamaged(string reason, int salvaged)
    {
        _pending.UnionWith(_values.Keys);
        _clearPending = false;
        var target = MoveAside(reason);
        if (target is null)
        {
            return false;
        }

        Problems |= StoreProblems.MovedAside;
        var kept = salvaged > 0 ? $", keeping the {salvaged} values that could still be read" : "";
        LastError = $"preferences store {FilePath} was damaged ({reason}) and was moved to {target}";
        Log.Error($"preferences store {FilePath} is damaged ({reason}); moved it to {target} and started a fresh one{kept}");
        return true;
    }

    private string? MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || Companions.Any(s => File.Exists(target + s)); n++)
        {
            target = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.damaged-{stamp}-{n}");
        }

        try
        {
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, target);
            }

            foreach (var suffix in Companions)
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"is damaged ({reason}) and cannot be moved aside", e);
            return null;
        }
    }

    private void ReportFailure(string what, Exception e)
    {
        var (problem, reason) = Classify(e);
        Problems |= problem;
        if (problem == StoreProblems.Locked)
        {
            _retryAfter = Stopwatch.GetTimestamp() + (long)(LockRetryDelay.TotalSeconds * Stopwatch.Frequency);
        }

        LastError = $"preferences store {FilePath} {what}: {reason}";
        if (_failureLogged)
        {
            return;
        }

        _failureLogged = true;
        Log.Error($"{LastError}; changes are kept in memory and saved once it can be written");
    }

    /// <summary>What a failure means for the player, and how to say it: a full disk is "disk full", whatever SQLite called it.</summary>
    private (StoreProblems Problem, string Reason) Classify(Exception e)
    {
        var message = e.Message.TrimEnd('.');
        var code = e is SqliteException sqlite ? sqlite.SqliteErrorCode & 0xFF : -1;
        if (code == SqliteFull || IoFailures.IsDiskFull(e) || ((code == SqliteIoError || e is IOException) && IoFailures.IsVolumeFull(FilePath)))
        {
            return (StoreProblems.DiskFull, $"disk full ({message})");
        }

        if (code is SqliteBusy or SqliteLocked)
        {
            return (StoreProblems.Locked, $"locked by another program ({message})");
        }

        return (StoreProblems.ReadOnly, message);
    }

    private void NoteRecovered(int saved)
    {
        if (_failureLogged)
        {
            _failureLogged = false;
            Log.Warning($"preferences store {FilePath} can be written again; saved {saved} changes kept in memory");
        }
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static sqlite3_stmt Prepare(SqliteConnection connection, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }

        return statement ?? throw new InvalidOperationException($"no statement in: {sql}");
    }

    private static void Check(int rc, SqliteConnection connection)
    {
        if (rc is not (raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW))
        {
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var statement = Prepare(connection, sql);
        int rc;
        while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
        {
        }

        Check(rc, connection);
    }

    private static void Rollback(SqliteConnection connection)
    {
        if (raw.sqlite3_get_autocommit(connection.Handle) == 0)
        {
            raw.sqlite3_exec(connection.Handle, "ROLLBACK");
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var statement = Prepare(connection, sql);
        var rc = raw.sqlite3_step(statement);
        Check(rc, connection);
        if (rc != raw.SQLITE_ROW)
        {
            return null;
        }

        return raw.sqlite3_column_type(statement, 0) switch
        {
            raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, 0),
            raw.SQLITE_TEXT => raw.sqlite3_column_text(statement, 0).utf8_to_string(),
            _ => null,
        };
    }

    /// <summary>The first column of up to <paramref name="limit"/> rows, as text.</summary>
    private static List<string> Column(SqliteConnection connection, string sql, int limit)
    {
        var values = new List<string>();
        using var statement = Prepare(connection, sql);
        while (values.Count < limit)
        {
            var rc = raw.sqlite3_step(statement);
            Check(rc, connection);
            if (rc != raw.SQLITE_ROW)
            {
                break;
            }

            values.Add(raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? "");
        }

        return values;
    }

    /// <summary>A transaction of this store: its commit and its end run under the store's lock.</summary>
    private sealed class LockedTransaction(SqlitePreferences store, IPreferencesTransaction inner) : IPreferencesTransaction
    {
        public void Commit()
        {
            lock (store._gate)
            {
                inner.Commit();
            }
        }

        public void Dispose()
        {
            lock (store._gate)
            {
                inner.Dispose();
            }
        }
    }

    private sealed class DamagedStoreException(string reason, Exception? inner = null) : Exception(reason, inner);
}

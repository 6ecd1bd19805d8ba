using System.Globalization;
using Microsoft.Data.Sqlite;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file. Everything is read into memory at open, so reads never touch
/// the disk; every change is committed before the call returns, so a crash right after keeps it.
/// A damaged file is moved aside (never deleted) and a fresh one started; a file that cannot be
/// written keeps the changes in memory and saves them on a later write once it can.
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

    private static readonly string[] Companions = ["-wal", "-shm"];

    private readonly Lock _gate = new();
    private readonly PreferenceTable _values = new();

    // Keys whose value in memory (or absence, for deleted keys) is not yet in the file.
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly SqliteOpenMode _mode;
    private bool _clearPending;

    // True once the file's rows are in memory; until then memory may hold only a read-only view.
    private bool _loaded;
    private bool _failureLogged;
    private bool _recovering;
    private bool _disposed;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;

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
        lock (_gate)
        {
            if (!Connect(out var rows) && !_loaded)
            {
                ShowReadOnlyView(rows);
            }
        }
    }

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

            Persist();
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
            Persist();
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
            if (_pending.Count > 0 || _clearPending)
            {
                Persist();
            }

            if (_pending.Count > 0 || _clearPending)
            {
                Log.Error($"preferences store {FilePath} closed with {_pending.Count} changes that could not be saved");
            }

            CloseConnection();
        }
    }

    /// <summary>Runs SQL on the open connection, so tests can make the file fill up or go bad.</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (_gate)
        {
            using var command = _connection!.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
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

            Persist();
        }
    }

    private void Persist()
    {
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

        var connection = new SqliteConnection(ConnectionString(FilePath, _mode));
        _connection = connection;
        try
        {
            connection.Open();
            var hasSchema = CheckSchema(connection);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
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
    /// could not use), and a bad file must be moved aside exactly as it was found.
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

        using var connection = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            if (!CheckSchema(connection))
            {
                return;
            }

            ReadRows(connection, rows);
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new DamagedStoreException($"quick_check: {check}");
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new DamagedStoreException(e.Message.TrimEnd('.'), e);
        }
    }

    // No pooling: a pooled connection would keep the file open after Dispose, and a damaged file
    // must be closed before it can be moved aside.
    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false }.ToString();

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;" +
            $"PRAGMA user_version = {SchemaVersion};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Checks the file is one of ours; false for an empty database, which has no schema yet.</summary>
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

        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        if (!columns.SequenceEqual(["key", "kind", "value"]))
        {
            throw new DamagedStoreException($"table prefs has columns ({string.Join(", ", columns)}), expected (key, kind, value)");
        }

        return true;
    }

    private void ReadRows(SqliteConnection connection, List<KeyValuePair<string, PreferenceValue>> rows)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            PreferenceValue? value = (reader.GetInt64(1), reader.GetValue(2)) switch
            {
                ((long)PreferenceKind.Text, string text) => PreferenceValue.FromString(text),
                ((long)PreferenceKind.Int, long n) when n is >= int.MinValue and <= int.MaxValue => PreferenceValue.FromInt((int)n),
                ((long)PreferenceKind.Float, long n) when n is >= int.MinValue and <= int.MaxValue => new(PreferenceKind.Float, null, (int)n),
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
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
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
                using var transaction = _connection!.BeginTransaction();
                UseTransaction(transaction);
                try
                {
                    if (_clearPending)
                    {
                        _deleteAll!.ExecuteNonQuery();
                    }

                    foreach (var key in _pending)
                    {
                        Write(key);
                    }

                    transaction.Commit();
                }
                finally
                {
                    UseTransaction(null);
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
            ReportFailure("cannot be written", e);
            if ((e.SqliteErrorCode & 0xFF) is not (SqliteFull or SqliteBusy or SqliteLocked))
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
            var parameters = _upsert!.Parameters;
            parameters[0].Value = key;
            parameters[1].Value = (int)value.Kind;
            parameters[2].Value = value.Kind == PreferenceKind.Text ? value.Text : (object)value.Bits;
            _upsert.ExecuteNonQuery();
        }
        else
        {
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
    }

    private void UseTransaction(SqliteTransaction? transaction)
    {
        _upsert!.Transaction = transaction;
        _delete!.Transaction = transaction;
        _deleteAll!.Transaction = transaction;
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
                using var connection = new SqliteConnection(ConnectionString(new Uri(FilePath).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly));
                connection.Open();
                if (CheckSchema(connection))
                {
                    ReadRows(connection, rows);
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

        if (rows.Count > 0)
        {
            Log.Warning($"preferences store {FilePath}: showing the {rows.Count} values read from it until it can be opened");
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
        LastError = $"preferences store {FilePath} {what}: {e.Message.TrimEnd('.')}";
        if (_failureLogged)
        {
            return;
        }

        _failureLogged = true;
        Log.Error($"{LastError}; changes are kept in memory and saved once it can be written");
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class DamagedStoreException(string reason, Exception? inner = null) : Exception(reason, inner);
}

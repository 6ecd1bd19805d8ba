using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Storage;

// Opening the file: connecting, reading its rows into memory, checking and creating the schema, the read-only view a second process gets.
public partial class SqlitePreferences
{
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
}

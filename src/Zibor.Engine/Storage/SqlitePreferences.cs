using System.Diagnostics;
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
public sealed partial class SqlitePreferences : IPreferences, IDisposable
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
}

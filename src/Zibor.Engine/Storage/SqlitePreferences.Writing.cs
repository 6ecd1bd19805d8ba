using Microsoft.Data.Sqlite;
using SQLitePCL;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Storage;

// Writing what is pending in memory to the file, one short statement at a time.
public partial class SqlitePreferences
{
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
}

/*
 * Runs SQL directly on the SQLite handle and turns error codes into SqliteException, which Flush
 * sorts into damage and other failures. Exec, Scalar and Column each prepare a statement, step it
 * and dispose it before returning.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zibor.Engine.Storage;

// Thin helpers over raw SQLite statements.
public partial class SqlitePreferences
{
    /// <summary>
    /// The caller owns the returned statement and must dispose it.
    /// </summary>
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
        // Rows are discarded, but stepping goes on until the statement finishes or fails.
        while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
        {
        }

        Check(rc, connection);
    }

    private static void Rollback(SqliteConnection connection)
    {
        // Autocommit is 0 only inside a transaction. If BEGIN failed or SQLite already rolled
        // back, there is nothing to undo. The result of ROLLBACK is ignored, so Flush rethrows the
        // first error.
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

        // Integers come back as a boxed long, so unbox them as long. NULL, real and blob values
        // give null, just like a missing row.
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
        // Testing the count before stepping means a limit of 0 runs nothing, and no row beyond the
        // limit is fetched.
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
}

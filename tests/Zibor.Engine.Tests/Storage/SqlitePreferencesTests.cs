/*
 * Checks how the SQLite store copes with damaged, read-only, missing, full and interrupted files.
 * The pattern is to prepare a file, use a store on it, close that store, then open a second one to
 * see what really reached the disk. Damage makes the store move the file aside and start a new
 * one, while a failed write makes it degraded: it goes on in memory and tries again later.
 * StoreFolder supplies the path, the captured log and the list of files moved aside.
 */
using Microsoft.Data.Sqlite;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;

namespace Zibor.Engine.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pairs a kind of damage, built by WriteBadFile, with text the error line must contain, so a
    /// file rejected for the wrong reason fails the test.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "garbage", "file is not a database" },
        { "truncated", "malformed" },
        { "foreign tables", "no schema version" },
        { "wrong columns", "columns (key, value)" },
        { "newer schema", "schema version 7" },
        { "no primary key", "primary key" },
        { "a trigger", "triggers (refuse)" },
        { "index out of step", "integrity_check" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_with_a_log_line_and_a_fresh_store_works(string kind, string reason)
    {
        // The bytes are kept to prove later that the file was moved as it was, without being
        // altered by the inspection.
        var original = WriteBadFile(kind);

        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            // Recovery leaves a working store, so it is not degraded, but LastError still tells
            // that something was lost.
            Assert.False(prefs.IsDegraded);
            Assert.Contains("damaged", prefs.LastError);
            prefs.SetInt("coins", 5);
        }

        var damaged = Assert.Single(_folder.DamagedFiles());
        Assert.Matches(@"prefs\.db\.damaged-\d{8}T\d{6}Z$", damaged);
        Assert.Equal(original, File.ReadAllBytes(damaged));
        var line = Assert.Single(_folder.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(_folder.StorePath, line.Message);
        Assert.Contains(damaged, line.Message);
        Assert.Contains(reason, line.Message);

        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal(5, reopened.GetInt("coins"));
        // Still a single file: the replacement store passes its own checks on reopening and is not
        // moved aside in turn.
        Assert.Single(_folder.DamagedFiles());
        Assert.Equal("ok", IntegrityCheck(_folder.StorePath));
    }

    [Fact]
    public void A_damaged_file_takes_its_write_ahead_log_with_it()
    {
        var garbage = Enumerable.Range(0, 9000).Select(i => (byte)(i * 31)).ToArray();
        File.WriteAllBytes(_folder.StorePath, garbage);
        // A log left under the old name would sit beside the fresh database, which it does not
        // belong to, so it has to move along under the damaged file's name.
        File.WriteAllBytes(_folder.StorePath + "-wal", garbage);

        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            prefs.SetString("name", "fresh");
        }

        var damaged = Assert.Single(_folder.DamagedFiles());
        Assert.Equal(garbage, File.ReadAllBytes(damaged + "-wal"));
        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal("fresh", reopened.GetString("name"));
    }

    [Fact]
    public void An_empty_file_becomes_a_store()
    {
        // SQLite treats a file of zero bytes as a new, empty database, so this must not be handled
        // as damage.
        File.WriteAllBytes(_folder.StorePath, []);
        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            prefs.SetInt("coins", 1);
            Assert.Null(prefs.LastError);
        }

        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal(1, reopened.GetInt("coins"));
        Assert.Empty(_folder.DamagedFiles());
    }

    [Fact]
    public void A_read_only_file_keeps_changes_in_memory_reports_it_once_and_is_left_untouched()
    {
        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            prefs.SetInt("coins", 10);
            prefs.SetString("name", "Zibor");
        }

        // Opening and reading work in this mode; only the first write shows that the file cannot
        // be changed.
        using (var prefs = new SqlitePreferences(_folder.StorePath, SqliteOpenMode.ReadOnly))
        {
            Assert.Equal(10, prefs.GetInt("coins"));
            Assert.False(prefs.IsDegraded);

            prefs.SetInt("coins", 11);
            prefs.SetString("level", "2-1");
            // Deletions have to be remembered as well, or the name still in the file would show
            // through.
            prefs.DeleteKey("name");

            Assert.True(prefs.IsDegraded);
            Assert.Contains("readonly", prefs.LastError);
            Assert.Equal(11, prefs.GetInt("coins"));
            Assert.Equal("2-1", prefs.GetString("level"));
            Assert.False(prefs.HasKey("name"));
            // Three changes failed but only one report is expected, so that a game saving often
            // does not flood its log.
            Assert.Equal(1, _folder.ErrorCount("cannot be written"));
        }

        Assert.Empty(_folder.DamagedFiles());
        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("Zibor", reopened.GetString("name"));
        Assert.False(reopened.HasKey("level"));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_at_all_still_runs_on_memory()
    {
        // Read-only mode does not create a missing file, so opening fails outright. The store must
        // start in memory and leave no file behind.
        using var prefs = new SqlitePreferences(_folder.StorePath, SqliteOpenMode.ReadOnly);
        Assert.True(prefs.IsDegraded);
        Assert.Equal(1, _folder.ErrorCount("cannot be opened"));

        prefs.SetInt("coins", 3);
        Assert.Equal(3, prefs.GetInt("coins"));
        Assert.Equal(1, _folder.ErrorCount(_folder.StorePath));
        Assert.False(File.Exists(_folder.StorePath));
    }

    [Fact]
    public void After_a_full_disk_the_next_write_saves_what_was_kept_in_memory()
    {
        var big = new string('x', 8000);
        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            prefs.SetInt("before", 1);
            prefs.DeleteKey("before");
            prefs.SetInt("kept", 1);

            // The file may not grow past its current size: SQLite then fails as on a full disk.
            prefs.ExecuteForTests("PRAGMA max_page_count = 1");
            for (var i = 0; i < 5; i++)
            {
                // Each text of 8000 characters needs new pages, which the limit refuses, so these
                // values live in memory only.
                prefs.SetString($"big{i}", big);
            }

            // A deletion made while writes are failing must be caught up on later too; otherwise
            // "kept" would come back on reopening.
            prefs.DeleteKey("kept");
            Assert.True(prefs.IsDegraded);
            Assert.Contains("full", prefs.LastError);
            Assert.Equal(big, prefs.GetString("big4"));
            Assert.Equal(1, _folder.ErrorCount("cannot be written"));

            prefs.ExecuteForTests("PRAGMA max_page_count = 1000000");
            // Raising the limit saves nothing by itself. This one write must also bring the five
            // texts and the deletion to the file, after which the store is no longer degraded.
            prefs.SetInt("after", 2);
            Assert.False(prefs.IsDegraded);
            Assert.True(_folder.LogLines.Contains("can be written again", LogLevel.Warning));
        }

        using var reopened = new SqlitePreferences(_folder.StorePath);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(big, reopened.GetString($"big{i}"));
        }

        Assert.Equal(2, reopened.GetInt("after"));
        Assert.False(reopened.HasKey("kept"));
        Assert.False(reopened.HasKey("before"));
    }

    [Fact]
    public void A_file_that_goes_bad_while_open_is_moved_aside_and_rewritten_from_memory()
    {
        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            for (var i = 0; i < 200; i++)
            {
                // 200 values of 100 characters fill several pages, so there is data beyond the
                // first page to destroy.
                prefs.SetString($"key{i}", new string('v', 100));
            }

            // Bit rot under a running game: garbage over every page but the first, then the page
            // cache dropped so the next write has to read them.
            prefs.ExecuteForTests("PRAGMA wal_checkpoint(TRUNCATE)");
            using (var file = new FileStream(_folder.StorePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                // Leaving the first 4096 bytes alone keeps the file header valid, so the damage
                // shows up in the data and not at the header.
                file.Position = 4096;
                file.Write([.. Enumerable.Range(0, (int)file.Length - 4096).Select(i => (byte)(i * 13))]);
            }

            prefs.ExecuteForTests("PRAGMA shrink_memory");
            // This write runs into the damage. The store has to move the file aside, write all its
            // values to a new one and still save this change, all within the call.
            prefs.SetInt("after", 1);
            Assert.False(prefs.IsDegraded, string.Join("\n", _folder.LogLines.Entries.Select(e => e.Message)));
        }

        Assert.Single(_folder.DamagedFiles());
        Assert.True(_folder.LogLines.Contains("moved it to", LogLevel.Error));
        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal(1, reopened.GetInt("after"));
        // Written before the damage and never set again, so it can only have come from the copy in
        // memory.
        Assert.Equal(new string('v', 100), reopened.GetString("key199"));
        Assert.Equal("ok", IntegrityCheck(_folder.StorePath));
    }

    [Fact]
    public void A_store_closed_inside_a_transaction_keeps_none_of_it()
    {
        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            prefs.SetInt("coins", 100);
            var purchase = prefs.BeginTransaction();
            prefs.SetInt("coins", 40);
            prefs.SetInt("potions", 1);
            // Closing rolls the open transaction back. The late Commit and Dispose on it, and the
            // second Dispose of the store at the end of the using block, must neither throw nor
            // save anything.
            prefs.Dispose();
            purchase.Commit();
            purchase.Dispose();
        }

        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal((100, false), (reopened.GetInt("coins"), reopened.HasKey("potions")));
        Assert.True(_folder.LogLines.Contains("closed inside a transaction", LogLevel.Warning));
    }

    /// <summary>
    /// Creates the file at the store's path, so it must run before a store is opened there, and
    /// returns the exact bytes written. A kind without a case writes nothing, and the read at the
    /// end then throws.
    /// </summary>
    private byte[] WriteBadFile(string kind)
    {
        var path = _folder.StorePath;
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
                break;
            case "truncated":
                // The store is closed before its file is read, so that its contents are in the
                // main file and half of it is really missing after the cut.
                using (var prefs = new SqlitePreferences(path))
                {
                    for (var i = 0; i < 300; i++)
                    {
                        prefs.SetString($"key{i}", new string('v', 200));
                    }
                }

                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "foreign tables":
                // No user_version is set here, which is how a database made by something else is
                // told from a store.
                Sql(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "wrong columns":
                // The version is right but the kind column is missing, so the version number alone
                // cannot vouch for the layout.
                Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA user_version = 1;");
                break;
            case "newer schema":
                Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value); PRAGMA user_version = 7;");
                break;
            case "no primary key":
                // The upsert's ON CONFLICT needs the key to be unique: every write would fail.
                Sql(path, "CREATE TABLE prefs (key TEXT, kind INTEGER, value); PRAGMA user_version = 1; INSERT INTO prefs VALUES ('coins', 1, 3);");
                break;
            case "a trigger":
                // Columns and version are both right, yet the trigger would abort every insert, so
                // the store has to look for triggers as well.
                Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value); PRAGMA user_version = 1;" +
                    "CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END;");
                break;
            case "index out of step":
                // An index whose entries no longer match its table: the quick check passes it.
                Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;" +
                    "CREATE INDEX by_kind ON prefs (kind); PRAGMA user_version = 1;" +
                    "INSERT INTO prefs VALUES ('coins', 1, 3), ('name', 0, 'Zibor');" +
                    "PRAGMA writable_schema = ON; UPDATE sqlite_schema SET sql = 'CREATE INDEX by_kind ON prefs (value)' WHERE name = 'by_kind';");
                // Makes sure that this case needs the full check: the index was filled from kind,
                // and only its definition was changed to value, which quick_check does not compare
                // with the table.
                Assert.Equal("ok", Pragma(path, "quick_check"));
                break;
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one could
    /// keep it open while the store tries to move it.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static string? IntegrityCheck(string path) => Pragma(path, "integrity_check");

    /// <summary>
    /// Opens read-only so that looking cannot change the file. Only the first row is returned: "ok"
    /// for a sound file, otherwise the first problem found.
    /// </summary>
    private static string? Pragma(string path, string pragma)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        return command.ExecuteScalar() as string;
    }
}

/*
 * Checks what SqlitePreferences does when it cannot have its file to itself or finds a broken
 * write-ahead log. Contention comes from a raw SQLite connection made by Connect and Exec, or from
 * a second SqlitePreferences on the same path. For the log tests, CrashedCopy supplies a store
 * file and the bytes of its log, which the test alters and writes beside the store before opening
 * it. The tests look at the live values, Problems and the captured log, and several reopen the
 * store to see what really reached the disk.
 */
using Microsoft.Data.Sqlite;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;

namespace Zibor.Engine.Tests.Storage;

/// <summary>A store that another program locks, another copy of the game shares, or whose write-ahead log is damaged.</summary>
public sealed class StoreSharingTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_under_another_programs_lock_stay_in_memory_and_are_saved_once_it_is_released()
    {
        // Without a retry delay, the first write after the lock is released can try the file again
        // at once.
        using (var prefs = new SqlitePreferences(_folder.StorePath) { LockRetryDelay = TimeSpan.Zero })
        {
            prefs.SetInt("coins", 1);
            using (var other = Connect(_folder.StorePath))
            {
                Exec(other, "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('theirs', 1, 1);");
                prefs.SetInt("coins", 2);
                prefs.SetString("name", "Zibor");

                Assert.True(prefs.IsDegraded);
                Assert.Equal(StoreProblems.Locked, prefs.Problems);
                Assert.Contains("locked by another program", prefs.LastError);
                Assert.Equal((2, "Zibor"), (prefs.GetInt("coins"), prefs.GetString("name")));
                // Two writes failed under the lock, but the error is logged once.
                Assert.Equal(1, _folder.ErrorCount("cannot be written"));
                Exec(other, "ROLLBACK");
            }

            // This write also brings the pending coins and name to the file, which the reopened
            // store confirms below.
            prefs.SetInt("level", 3);
            Assert.False(prefs.IsDegraded);
        }

        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal((2, "Zibor", 3), (reopened.GetInt("coins"), reopened.GetString("name"), reopened.GetInt("level")));
    }

    [Fact]
    public void A_store_locked_even_for_reading_starts_with_its_values_and_names_the_changes_it_could_not_save()
    {
        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            prefs.SetInt("coins", 7);
        }

        using (var other = Connect(_folder.StorePath))
        {
            // Exclusive locking mode keeps readers out as well, until that connection closes.
            Exec(other, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 7 WHERE key = 'coins'; COMMIT;");
            using var prefs = new SqlitePreferences(_folder.StorePath);
            Assert.Equal(7, prefs.GetInt("coins"));
            prefs.SetInt("coins", 8);
            Assert.True(prefs.IsDegraded);
            Assert.True(prefs.Problems.HasFlag(StoreProblems.Locked), prefs.Problems.ToString());
            // Disposed by hand because the message about unsaved changes is logged on closing and
            // has to exist before the next assertion. The using then disposes it a second time.
            prefs.Dispose();
            Assert.True(_folder.LogLines.Contains("closed with 1 changes that could not be saved (keys coins)", LogLevel.Error));
        }
    }

    [Fact]
    public void A_second_store_on_the_same_file_shows_its_values_and_never_writes_over_the_first()
    {
        using var first = new SqlitePreferences(_folder.StorePath);
        first.SetInt("coins", 10);
        using (var second = new SqlitePreferences(_folder.StorePath))
        {
            Assert.Equal(10, second.GetInt("coins"));
            second.SetInt("coins", 99);
            using (var purchase = second.BeginTransaction())
            {
                second.SetInt("potions", 1);
                purchase.Commit();
            }

            Assert.Equal(99, second.GetInt("coins"));
            Assert.True(second.IsDegraded);
            Assert.Equal(StoreProblems.InUseElsewhere, second.Problems);
            Assert.Contains("in use by another running copy", second.LastError);
            // The owner must still be able to save while the second store is open with its own
            // unsaved 99.
            first.SetInt("coins", 11);
        }

        Assert.False(first.IsDegraded);
        // Closed before reopening, or the new store would itself find the file in use and Problems
        // would not be None.
        first.Dispose();
        using var reopened = new SqlitePreferences(_folder.StorePath);
        Assert.Equal(11, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("potions"));
        Assert.Equal(StoreProblems.None, reopened.Problems);
    }

    [Fact]
    public void Committed_changes_behind_a_damaged_frame_of_the_log_are_reported_and_the_log_is_kept()
    {
        var (wal, frameSize) = CrashedCopy(commits: 40);

        // Bit rot in the page of the tenth frame: SQLite would replay nine frames and drop the rest.
        var damaged = wal.ToArray();
        // The offset skips the 32-byte log header, nine whole frames and the tenth frame's 24-byte
        // header, landing on byte 100 of its page. XOR with a nonzero value is certain to change
        // the byte, so the frame's checksum no longer matches.
        damaged[32 + (9 * frameSize) + 24 + 100] ^= 0x5A;
        File.WriteAllBytes(_folder.StorePath + "-wal", damaged);

        using (var prefs = new SqlitePreferences(_folder.StorePath))
        {
            Assert.Equal(StoreProblems.MovedAside, prefs.Problems);
            Assert.Equal(0, prefs.GetInt("k0", -1));
            Assert.False(prefs.HasKey("k39"));
        }

        var aside = Assert.Single(_folder.DamagedFiles());
        // The log set aside must equal the damaged one byte for byte, so nothing was replayed into
        // it or trimmed from it.
        Assert.Equal(damaged, File.ReadAllBytes(aside + "-wal"));
        var line = Assert.Single(_folder.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Matches(@"write-ahead log is damaged at frame 10 of \d+: \d+ committed changes", line.Message);
        Assert.Contains("the lost changes were to the keys k10, k11,", line.Message);
        Assert.Contains("and 13 more", line.Message);
        Assert.Contains("keeping the", line.Message);
    }

    [Fact]
    public void A_log_cut_inside_its_last_frame_by_a_crash_is_no_damage()
    {
        var (wal, frameSize) = CrashedCopy(commits: 40);
        // Half of the last frame is missing, so the commit of k39 is incomplete and k38 is the
        // highest key the test can demand.
        File.WriteAllBytes(_folder.StorePath + "-wal", wal[..^(frameSize / 2)]);

        using var prefs = new SqlitePreferences(_folder.StorePath);
        Assert.Equal(StoreProblems.None, prefs.Problems);
        Assert.Equal(38, prefs.GetInt("k38", -1));
        Assert.Empty(_folder.DamagedFiles());
    }

    /// <summary>
    /// The store file and its write-ahead log as a crash would leave them, copied from a store
    /// still open, with one commit (one frame) per key.
    /// </summary>
    private (byte[] Wal, int FrameSize) CrashedCopy(int commits)
    {
        var source = Path.Combine(_folder.Path, "source", "prefs.db");
        // Stays open until both files are copied: closing the last connection would normally move
        // the log into the store file and delete it.
        using var prefs = new SqlitePreferences(source);
        for (var i = 0; i < commits; i++)
        {
            prefs.SetInt($"k{i}", i);
        }

        File.Copy(source, _folder.StorePath);
        byte[] wal;
        // The store still has the log open for writing, so the read has to share write access.
        using (var stream = new FileStream(source + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            wal = new byte[stream.Length];
            stream.ReadExactly(wal);
        }

        // The log header holds the page size big-endian in bytes 8 to 11: 00 00 10 00 gives 4096,
        // hence frames of 24 + 4096 = 4120 bytes.
        var pageSize = (wal[8] << 24) | (wal[9] << 16) | (wal[10] << 8) | wal[11];
        // With 40 commits and 4096-byte pages this asks for at least 164832 bytes. A shorter log
        // would mean a checkpoint had restarted it, and the frame positions used by the callers
        // would be wrong.
        Assert.True(wal.Length >= 32 + (commits * (24 + pageSize)), "every commit should still be in the log");
        return (wal, 24 + pageSize);
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing the connection really closes it and frees its locks; a pooled
        // one could keep the file open.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False;Default Timeout=1");
        connection.Open();
        return connection;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zibor.Engine.Storage;

namespace Zibor.Bench.Storage;

/// <summary>
/// The on-disk preferences store (WAL, synchronous=FULL): one committed write, a transaction of a
/// purchase, a write while another program holds the lock, and opening a store of a season's play
/// (the full integrity check and the write-ahead log check included).
/// </summary>
internal static class StoreBench
{
    /// <summary>A season of play, generously: every day's keys, wallets, backups, and the record list.</summary>
    private const int SeasonKeys = 3000;

    public static void Run(BenchTable table)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zibor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, SqlitePreferences.DefaultFileName);
            using (var store = new SqlitePreferences(path))
            {
                var times = Measure(2000, i => store.SetInt("coins", i));
                table.Add("store write, committed (median of 2,000)", times[times.Length / 2], "ms", "≤ 0.5");
                table.Add("store write, committed (90th percentile)", times[times.Length * 9 / 10], "ms");

                times = Measure(500, i =>
                {
                    using var purchase = store.BeginTransaction();
                    store.SetInt("coins", i);
                    store.SetInt("potions", i);
                    store.SetInt("carried", i);
                    purchase.Commit();
                });
                table.Add("store transaction of 3 keys, committed (median)", times[times.Length / 2], "ms");

                using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "BEGIN EXCLUSIVE";
                    command.ExecuteNonQuery();
                    store.LockRetryDelay = TimeSpan.Zero;
                    times = Measure(20, i => store.SetInt("coins", -i));
                    table.Add("store write under another program's lock (worst of 20)", times[^1], "ms", "no frame held");
                    command.CommandText = "ROLLBACK";
                    command.ExecuteNonQuery();
                }
            }

            FillSeason(path);
            var opens = Measure(30, _ => new SqlitePreferences(path).Dispose());
            table.Add($"store open, a season's {SeasonKeys:N0} keys, full check (median)", opens[opens.Length / 2], "ms", "≤ 50");
            table.Add($"store open, a season's {SeasonKeys:N0} keys, full check (worst)", opens[^1], "ms");
            table.Add("store file of that season", new FileInfo(path).Length / 1024.0, "KB");

            // After a crash the log can hold up to a checkpoint's worth of pages, all read at open.
            var crashed = Path.Combine(folder, "crashed", SqlitePreferences.DefaultFileName);
            CopyWhileOpen(path, crashed);
            var walSize = new FileInfo(crashed + "-wal").Length;
            var afterCrash = Measure(1, _ => new SqlitePreferences(crashed).Dispose());
            table.Add($"store open after a crash, {walSize / 1024.0 / 1024.0:0.0} MB of log", afterCrash[0], "ms", "≤ 50");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Measure(int count, Action<int> action)
    {
        var times = new double[count];
        var watch = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            watch.Restart();
            action(i);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        return times;
    }

    private static void FillSeason(string path)
    {
        using var store = new SqlitePreferences(path);
        using var season = store.BeginTransaction();
        var random = new Random(30);
        for (var i = 0; i < SeasonKeys; i++)
        {
            store.SetString($"day{i % 30} key {i}", new string((char)('a' + (i % 26)), 40 + random.Next(200)));
        }

        store.SetString("scrsaveinf", new string('#', 9000));
        season.Commit();
    }

    /// <summary>Copies the store with its log as a crash leaves them: the log full of changes not yet checkpointed.</summary>
    private static void CopyWhileOpen(string source, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var store = new SqlitePreferences(source);
        for (var i = 0; i < 900; i++)
        {
            store.SetString($"day{i % 30} key {i}", new string('z', 3000));
        }

        File.Copy(source, target);
        using var log = new FileStream(source + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = File.Create(target + "-wal");
        log.CopyTo(copy);
    }
}

using System.Diagnostics;
using Zibor.Engine.Storage;

namespace Zibor.Bench.Storage;

/// <summary>One committed write to the on-disk preferences store (WAL, synchronous=FULL).</summary>
internal static class StoreBench
{
    public static void Run(BenchTable table)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zibor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var store = new SqlitePreferences(Path.Combine(folder, SqlitePreferences.DefaultFileName));
            var times = new double[2000];
            var watch = new Stopwatch();
            for (var i = 0; i < times.Length; i++)
            {
                watch.Restart();
                store.SetInt("coins", i);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }

            Array.Sort(times);
            table.Add("store write, committed (median of 2,000)", times[times.Length / 2], "ms", "≤ 0.5");
            table.Add("store write, committed (90th percentile)", times[times.Length * 9 / 10], "ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

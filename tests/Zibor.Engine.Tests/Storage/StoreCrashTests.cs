/*
 * Checks that the store keeps the writes it has acknowledged when its process is killed, and that
 * a second process cannot add to a store already in use. The writer is a separate probe program,
 * because a kill inside the test process would end the test as well. RunProbeAndKill starts it
 * through StartProbe, collects the keys it prints and kills it; the test then opens the same file
 * and compares. The two-process test uses the pipes as signals instead: a "done" line reports
 * finished work, and closing standard input lets a probe exit.
 */
using System.Diagnostics;
using System.Globalization;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;

namespace Zibor.Engine.Tests.Storage;

public sealed class StoreCrashTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_write_the_probe_saw_return_survives_a_kill_mid_loop()
    {
        var acknowledged = await RunProbeAndKill(_folder.StorePath, minimumWrites: 2000);

        Assert.Equal("ok", SqlitePreferencesTests.IntegrityCheck(_folder.StorePath));
        using var prefs = new SqlitePreferences(_folder.StorePath);
        var highest = -1;
        foreach (var key in acknowledged)
        {
            // The number after the one-character prefix is also the expected value: even rounds
            // store an int, odd ones a string, so key number 7 must hold "value 7".
            var i = int.Parse(key.AsSpan(1), CultureInfo.InvariantCulture);
            highest = Math.Max(highest, i);
            if (i % 2 == 0)
            {
                Assert.Equal(i, prefs.GetInt(key, -1));
            }
            else
            {
                Assert.Equal($"value {i}", prefs.GetString(key));
            }
        }

        // "last" is overwritten on every round; it must be at least the last round acknowledged.
        Assert.True(prefs.GetInt("last", -1) >= highest, $"last = {prefs.GetInt("last", -1)}, acknowledged up to {highest}");
        Assert.Empty(_folder.DamagedFiles());
        Assert.DoesNotContain(_folder.LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_kill_inside_a_transaction_never_leaves_half_of_it()
    {
        // Each round pays and receives in one transaction; kills land between the two writes too.
        for (var round = 0; round < 4; round++)
        {
            // The store is reused, so each round starts from what the last kill left; the minimum
            // grows 100, 137, 174, 211 to shift the moment of the kill. prefs closes at the end of
            // each round, before the next probe needs the file.
            var acknowledged = await RunProbeAndKill(_folder.StorePath, minimumWrites: 100 + (round * 37), "pair");
            using var prefs = new SqlitePreferences(_folder.StorePath);
            var highest = acknowledged.Max(k => int.Parse(k.AsSpan(1), CultureInfo.InvariantCulture));
            // The defaults differ so that two missing keys fail the comparison.
            Assert.Equal(prefs.GetInt("paid", -1), prefs.GetInt("received", -2));
            Assert.True(prefs.GetInt("paid") >= highest, $"paid = {prefs.GetInt("paid")}, acknowledged up to {highest}");
        }

        Assert.Empty(_folder.DamagedFiles());
    }

    [Fact]
    public async Task A_second_process_on_the_same_store_saves_nothing_and_says_so()
    {
        const int Increments = 3000;
        using var first = StartProbe(_folder.StorePath, "count", $"{Increments}");
        Assert.Equal("done None", await first.StandardOutput.ReadLineAsync());

        // The first still holds the store open: the second reads its balance and adds on top in memory only.
        using var second = StartProbe(_folder.StorePath, "count", $"{Increments}");
        var secondErrors = second.StandardError.ReadToEndAsync();
        Assert.Equal("done InUseElsewhere", await second.StandardOutput.ReadLineAsync());
        // The second must exit while the first still holds the store, so that closing it is
        // covered by the test too.
        second.StandardInput.Close();
        await second.WaitForExitAsync();
        first.StandardInput.Close();
        await first.WaitForExitAsync();

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.Contains("in use by another running copy of the game", await secondErrors, StringComparison.Ordinal);
        using var prefs = new SqlitePreferences(_folder.StorePath);
        // 3000 rather than 6000: the second probe's additions never reached the file.
        Assert.Equal(Increments, prefs.GetInt("coins"));
        Assert.Equal(StoreProblems.None, prefs.Problems);
    }

    private static Process StartProbe(string storePath, params string[] arguments)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Zibor.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { "exec", probe, storePath },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    /// <summary>Starts the probe, waits for enough acknowledged writes, kills it and returns every key it printed.</summary>
    private static async Task<List<string>> RunProbeAndKill(string storePath, int minimumWrites, params string[] arguments)
    {
        using var process = StartProbe(storePath, arguments);
        // Reading from the start keeps a full error pipe from blocking the probe, and supplies the
        // text for the exception below.
        var errors = process.StandardError.ReadToEndAsync();
        var keys = new List<string>();
        try
        {
            // One limit for the whole loop, not for each line. When it expires the read throws,
            // and the finally block still kills the probe.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (keys.Count < minimumWrites)
            {
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token)
                    ?? throw new InvalidOperationException($"probe ended early: {await errors}");
                keys.Add(line);
            }
        }
        finally
        {
            // SIGKILL on Unix: no finalizers, no Dispose, no chance to checkpoint.
            process.Kill();
            await process.WaitForExitAsync();
        }

        // Lines written before the kill are acknowledged too; a line cut short by it is not.
        var rest = await process.StandardOutput.ReadToEndAsync();
        // The last piece is whatever follows the final newline: a cut key, or an empty string if
        // the output ended cleanly. Dropping it is right in both cases.
        var lines = rest.Split('\n');
        keys.AddRange(lines[..^1]);
        return keys;
    }
}

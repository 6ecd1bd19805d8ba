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

    /// <summary>Starts the probe, waits for enough acknowledged writes, kills it and returns every key it printed.</summary>
    private static async Task<List<string>> RunProbeAndKill(string storePath, int minimumWrites)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Zibor.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { "exec", probe, storePath },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var keys = new List<string>();
        try
        {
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
        var lines = rest.Split('\n');
        keys.AddRange(lines[..^1]);
        return keys;
    }
}

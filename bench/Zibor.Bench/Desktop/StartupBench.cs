using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zibor.Bench.Desktop;

/// <summary>
/// The desktop program measured from outside, as a player meets it: a process started on a display
/// (under Xvfb the GL driver is a software one), with a data folder whose cache was filled by a
/// first start. Each figure is the median of several starts: the first frame on screen and a level
/// ready to play (the program's own clock from its process start, and the whole process's wall
/// time to the exit after that frame), the resident memory of a level running for a while and how
/// it divides, and the draw batches of a level frame.
/// </summary>
internal static partial class StartupBench
{
    private const int Runs = 5;

    /// <summary>Lines printed under the table (too long for a row).</summary>
    public static List<string> Notes { get; } = [];

    public static void Run(BenchTable table)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var program = FindProgram();
        if (string.IsNullOrEmpty(display) || program is null)
        {
            table.Add($"desktop: skipped ({(program is null ? "the desktop program is not built" : "no display: run the bench under xvfb-run")})", double.NaN, "", "");
            return;
        }

        var data = Path.Combine(Path.GetTempPath(), "zibor-bench-desktop-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            // The first start makes everything and fills the cache; the ones measured are warm.
            _ = Start(program, data, "--day", "1", "--quit-after", "3");
            Startup(table, program, data, "first frame of the first scene", "≤ 0.5", []);
            Startup(table, program, data, "a level ready to play (--day 1, its first frame)", "≤ 1", ["--day", "1"]);
            Running(table, program, data);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Startup(BenchTable table, string program, string data, string what, string goal, string[] extra)
    {
        var own = new List<double>();
        var wall = new List<double>();
        var window = new List<double>();
        var scene = new List<double>();
        var jit = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            var (output, seconds) = Start(program, data, ["--verbose", .. extra, "--quit-after", "0"]);
            if (FirstFrame().Match(output) is { Success: true } m)
            {
                own.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }

            // The program's own steps: the window (main thread) and the first scene (made beside it).
            foreach (Match step in Step().Matches(output))
            {
                (step.Groups[1].Value == "window and fonts ready" ? window : scene).Add(double.Parse(step.Groups[2].Value, CultureInfo.InvariantCulture));
            }

            if (Compiled().Match(output) is { Success: true } c)
            {
                jit.Add(double.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture));
            }

            wall.Add(seconds);
        }

        table.Add($"desktop: {what}, after process start (median of {own.Count})", Median(own), "s", goal);
        table.Add($"desktop: the same, whole process to its exit after that frame, from outside (median of {Runs})", Median(wall), "s", "");
        table.Add("desktop:   of that, window and fonts ready (main thread), after process start", Median(window), "s", "");
        table.Add("desktop:   of that, first scene made (another core, beside the window), after process start", Median(scene), "s", "");
        table.Add("desktop:   compiling on the main thread before the first frame (JIT)", Median(jit), "s", "");
    }

    private static void Running(BenchTable table, string program, string data)
    {
        var resident = new List<double>();
        var heap = new List<double>();
        var textures = new List<double>();
        var batches = new List<double>();
        var cpu = new List<double>();
        var last = "";

        // Resident memory is read from outside the process, of a level run without --verbose: the
        // program's own report reads its memory maps, and what that allocates would be counted too.
        for (var i = 0; i < 3; i++)
        {
            resident.AddRange(SampleResident(program, data, [5, 10], "--day", "1", "--autoplay", "--quit-after", "11"));
        }

        // One run with the report says how it divides and how many batches a frame draws.
        var (output, _) = Start(program, data, "--verbose", "--day", "1", "--autoplay", "--quit-after", "11");
        foreach (Match m in Memory().Matches(output))
        {
            last = m.Value;
            heap.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            textures.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        }

        foreach (Match m in Batches().Matches(output))
        {
            batches.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }

        // The first window holds the level's loading and the background making: the later ones are the running level.
        foreach (var m in ProcessCpu().Matches(output).Skip(1))
        {
            cpu.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }

        table.Add("desktop: resident memory of day 1 running, read from outside (5 s and 10 s in, 3 runs, median)", Median(resident), "MB", "≤ 200");
        table.Add("desktop: of which the managed heap (committed)", Median(heap), "MB", "≤ 64");
        table.Add("desktop: of which pictures on the GPU (resident too under a software GL)", Median(textures), "MB", "");
        table.Add("desktop: draw batches of a level frame (largest seen)", batches.Count == 0 ? double.NaN : batches.Max(), "", "≤ 8");
        table.Add("desktop: CPU time of a level frame, the whole process (the software GL's threads too; 300 frames from 5 s in, one run, median)", Median(cpu), "ms", "");
        if (last.Length > 0)
        {
            Notes.Add("desktop, a running level's " + last);
        }
    }

    /// <summary>The process's resident set (VmRSS, from /proc) at each of <paramref name="seconds"/> after its start, in MB.</summary>
    private static List<double> SampleResident(string program, string data, double[] seconds, params string[] args)
    {
        var start = Info(program, data, args);
        var samples = new List<double>();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        foreach (var at in seconds)
        {
            var wait = TimeSpan.FromSeconds(at) - watch.Elapsed;
            if (wait > TimeSpan.Zero && process.WaitForExit(wait))
            {
                break;
            }

            if (ReadResident(process.Id) is { } mb)
            {
                samples.Add(mb);
            }
        }

        process.WaitForExit();
        _ = stdout.Result + stderr.Result;
        return samples;
    }

    private static double? ReadResident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                    return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return null;
    }

    private static (string Output, double Seconds) Start(string program, string data, params string[] args)
    {
        var start = Info(program, data, args);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (stdout + stderr.Result, watch.Elapsed.TotalSeconds);
    }

    private static ProcessStartInfo Info(string program, string data, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The desktop program built beside the bench (same configuration), found from the bench's folder upwards.</summary>
    private static string? FindProgram()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Zibor.Desktop", "bin", configuration, "net10.0", "zibor-adventures.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    [GeneratedRegex(@"first frame presented ([0-9.]+) s after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"memory: resident ([0-9.]+) MB = managed heap committed ([0-9.]+) MB.*?GPU textures ([0-9.]+) MB[^\r\n]*")]
    private static partial Regex Memory();

    [GeneratedRegex(@"start-up: (window and fonts ready|first scene made) ([0-9.]+) s after start")]
    private static partial Regex Step();

    [GeneratedRegex(@"start-up: [0-9]+ methods compiled in [0-9.]+ s, [0-9]+ of them on this thread in ([0-9.]+) s")]
    private static partial Regex Compiled();

    [GeneratedRegex(@"drawing: ([0-9]+) batches")]
    private static partial Regex Batches();

    [GeneratedRegex(@"process CPU ([0-9.]+) ms per frame")]
    private static partial Regex ProcessCpu();
}

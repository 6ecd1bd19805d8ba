using System.Diagnostics;
using System.Globalization;

namespace Zibor.Desktop;

/// <summary>
/// Seconds since the process started (the host's start, before any of our code ran), for the
/// start-up figures. Read from the kernel's process table once; later readings add a stopwatch.
/// Avoids the process-information classes, which load a sizeable assembly a first frame does not need.
/// </summary>
internal static class ProcessClock
{
    private static readonly long Anchor = Stopwatch.GetTimestamp();
    private static readonly double AnchorSinceStart = ReadSinceStart();

    /// <summary>Call first thing in Main, so the anchor is read while the process is young.</summary>
    public static void Touch() => _ = AnchorSinceStart;

    public static double SinceStart => AnchorSinceStart + Stopwatch.GetElapsedTime(Anchor).TotalSeconds;

    private static double ReadSinceStart()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // The kernel counts the start in its user clock ticks, 100 a second on every Linux.
                if (TryParse(File.ReadAllText("/proc/uptime"), File.ReadAllText("/proc/self/stat"), 100, out var seconds))
                {
                    return seconds;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Falls through to the slow way.
            }
        }

        // Elsewhere (or a kernel table that did not read): the process-information classes.
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>
    /// From the system's uptime ("12345.67 ...") and the process's stat line (start time in clock
    /// ticks since boot, field 22, counted after the command name, which may hold spaces and parentheses).
    /// </summary>
    internal static bool TryParse(string uptime, string stat, int ticksPerSecond, out double seconds)
    {
        seconds = 0;
        var space = uptime.IndexOf(' ', StringComparison.Ordinal);
        if (!double.TryParse(space < 0 ? uptime : uptime[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var up))
        {
            return false;
        }

        var close = stat.LastIndexOf(')');
        if (close < 0)
        {
            return false;
        }

        // After ")": state is field 3, so the start time (field 22) is the 20th field from there.
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 20 || !long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks))
        {
            return false;
        }

        seconds = Math.Max(0, up - (double)ticks / ticksPerSecond);
        return true;
    }
}

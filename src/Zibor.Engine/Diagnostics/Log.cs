using System.Globalization;

namespace Zibor.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's debug log. Game code writes diagnostics here; <see cref="Enabled"/> is the switch the
/// data object turns off at start-up. Warnings and errors still reach the sinks when it is off, so a
/// damaged save or a failed request is never silent for whoever reads the log file.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock Gate = new();

    // Sinks that hear one flow of control only (a test and the tasks it starts), so games run side
    // by side in one process each read their own lines. Copied on change, never mutated.
    private static readonly AsyncLocal<ILogSink[]?> FlowSinks = new();

    public static bool Enabled { get; set; } = true;

    /// <summary>Adds a sink that hears every line of the process (the program's log file, the console).</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>
    /// Adds a sink that hears the lines written by this flow of control and the tasks it starts,
    /// until the returned scope is disposed; lines of other flows never reach it.
    /// </summary>
    public static SinkScope Capture(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        FlowSinks.Value = [.. FlowSinks.Value ?? [], sink];
        return new SinkScope(sink);
    }

    public static void Info(string message)
    {
        if (Enabled)
        {
            Write(LogLevel.Info, message);
        }
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(string context, Exception exception) =>
        Write(LogLevel.Error, string.Create(CultureInfo.InvariantCulture, $"{context}: {exception}"));

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.UtcNow, level, message);
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a closed console must not take the game down with its log.
                }
            }
        }

        if (FlowSinks.Value is { } flow)
        {
            foreach (var sink in flow)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // As above.
                }
            }
        }
    }

    private static void Release(ILogSink sink)
    {
        if (FlowSinks.Value is { } flow && Array.IndexOf(flow, sink) >= 0)
        {
            FlowSinks.Value = flow.Length == 1 ? null : Array.FindAll(flow, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Ends a <see cref="Capture"/>.</summary>
    public readonly struct SinkScope(ILogSink sink) : IDisposable
    {
        public void Dispose() => Release(sink);
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}

/// <summary>
/// Appends lines to a log file, flushed at each line so a crash keeps what led to it. It never
/// throws: when the file cannot take a line (a full disk, a removed drive) it says so once on
/// standard error, stops writing to the file and the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);

            // No buffer in the stream itself: a line the disk refused must not come back at Dispose.
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = Describe(e);
            Console.Error.WriteLine($"log file {path} cannot be opened: {Failure}");
        }
    }

    public string Path { get; }

    /// <summary>Why the file stopped taking lines ("disk full", ...), or null while it works.</summary>
    public string? Failure { get; private set; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entry.Time:yyyy-MM-ddTHH:mm:ss.fffZ} {entry.Level,-7} {entry.Message}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Stop(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The writer keeps a line it could not flush and tries again on Dispose; that fails the same way.
                Failure ??= Describe(e);
            }

            _writer = null;
        }
    }

    private void Stop(Exception e)
    {
        Failure = Describe(e);
        Console.Error.WriteLine($"log file {Path} cannot be written ({Failure}); logging to it stops");
        var writer = _writer!;
        _writer = null;
        try
        {
            writer.BaseStream.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // Closing a stream with nothing buffered cannot lose more.
        }
    }

    private string Describe(Exception e) =>
        IoFailures.IsDiskFull(e) || (e is IOException && IoFailures.IsVolumeFull(Path)) ? "disk full" : e.Message;
}

/// <summary>Echoes warnings and errors (and everything when asked) to standard error.</summary>
public sealed class ConsoleLogSink(bool verbose) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (verbose || entry.Level != LogLevel.Info)
        {
            Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
        }
    }
}

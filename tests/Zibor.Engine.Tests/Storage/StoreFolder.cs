using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Tests.Storage;

/// <summary>A temp folder for one test's store files and a capture of the log while it lives.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly Log.SinkScope _logScope;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zibor-prefs-");

    public StoreFolder() => _logScope = Log.Capture(LogLines);

    public MemoryLogSink LogLines { get; } = new();

    public string Path => _folder.FullName;

    public string StorePath => System.IO.Path.Combine(Path, "prefs.db");

    /// <summary>Files moved aside as damaged, without their -wal/-shm companions.</summary>
    public string[] DamagedFiles() =>
        [.. Directory.GetFiles(Path, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))];

    public int ErrorCount(string fragment) => LogLines.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        _logScope.Dispose();
        _folder.Delete(recursive: true);
    }
}

/*
 * Checks that a log sink on a full disk records the failure and reports it once on the error
 * stream, without throwing from writes or repeated disposal. Where /dev/full does not exist, the
 * test returns early.
 */
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Tests.Logging;

public sealed class FileLogSinkTests
{
    [Fact]
    public void A_full_disk_stops_the_log_file_with_disk_full_and_never_throws()
    {
        // Every write to /dev/full fails as on a full disk (ENOSPC).
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var errors = new StringWriter();
        var previous = Console.Error;
        // The error stream belongs to the whole process, so the finally block puts it back.
        Console.SetError(errors);
        try
        {
            var sink = new FileLogSink("/dev/full");
            var entry = new LogEntry(DateTime.UtcNow, LogLevel.Error, "a line the disk has no room for");
            sink.Write(entry);
            sink.Write(entry);
            sink.Dispose();
            sink.Dispose();

            Assert.Equal("disk full", sink.Failure);
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("disk full", StringComparison.Ordinal));
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}

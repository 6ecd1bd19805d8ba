using System.Globalization;
using System.Text.Json;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum ResourceFlow
{
    Source,
    Sink,
}

/// <summary>One analytics event as written: the kind ("progression", "resource", "design") and its fields.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Kind, IReadOnlyDictionary<string, object?> Fields)
{
    public object? this[string field] => Fields.TryGetValue(field, out var v) ? v : null;
}

/// <summary>
/// The game-analytics client. Events are appended as one JSON line each to a local file, and the most
/// recent ones are kept in memory for tests and diagnostics (<see cref="KeptInMemory"/>), so a long
/// session does not hold every event it ever sent; nothing goes to the network. Failing to write
/// never disturbs play.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    /// <summary>How many of the latest events stay readable through <see cref="Events"/>.</summary>
    public const int KeptInMemory = 256;

    private readonly List<AnalyticsEvent> _events = [];
    private StreamWriter? _writer;
    private bool _writeFailed;

    public AnalyticsClient(string? filePath = null)
    {
        FilePath = filePath;
    }

    public string? FilePath { get; }

    public bool Started { get; private set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The latest events, oldest first (at most <see cref="KeptInMemory"/>; the file has them all).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Initialize() => Started = true;

    public void Progression(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null, int? score = null) =>
        Record("progression", new Dictionary<string, object?>
        {
            ["status"] = status.ToString().ToLowerInvariant(),
            ["progression1"] = progression1,
            ["progression2"] = progression2,
            ["progression3"] = progression3,
            ["score"] = score,
        });

    public void Resource(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Record("resource", new Dictionary<string, object?>
        {
            ["flow"] = flow.ToString().ToLowerInvariant(),
            ["currency"] = currency,
            ["amount"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
        });

    public void Design(string eventId, float? value = null) =>
        Record("design", new Dictionary<string, object?> { ["eventId"] = eventId, ["value"] = value });

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A line a full disk refused is tried again here; it is lost either way, the exit is not.
        }

        _writer = null;
    }

    private void Record(string kind, Dictionary<string, object?> fields)
    {
        if (!Enabled)
        {
            return;
        }

        var e = new AnalyticsEvent(DateTime.UtcNow, kind, fields);
        if (_events.Count == KeptInMemory)
        {
            _events.RemoveAt(0);
        }

        _events.Add(e);
        if (FilePath is null || _writeFailed)
        {
            return;
        }

        try
        {
            if (_writer is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                _writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };
            }

            var line = new Dictionary<string, object?>
            {
                ["time"] = e.Time.ToString("O", CultureInfo.InvariantCulture),
                ["kind"] = kind,
            };
            foreach (var (k, v) in fields)
            {
                if (v is not null)
                {
                    line[k] = v;
                }
            }

            _writer.WriteLine(JsonSerializer.Serialize(line));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"analytics file {FilePath} cannot be written ({ex.Message}); events stay in memory");
        }
    }

    /// <summary>Reads the events of an analytics file back (one JSON object per line); bad lines are skipped.</summary>
    public static List<JsonElement> ReadFile(string path)
    {
        var list = new List<JsonElement>();
        foreach (var line in File.ReadLines(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                list.Add(doc.RootElement.Clone());
            }
            catch (JsonException)
            {
                Log.Warning($"analytics file {path}: an unreadable line was skipped");
            }
        }

        return list;
    }
}

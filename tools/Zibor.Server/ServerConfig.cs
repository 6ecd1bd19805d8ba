/*
 * Loads the operator's JSON settings, checks them and decides which days are open. Read
 * deserializes the file and runs Check, which replaces nulls, tests ranges and derives the start
 * date and time zone that IsOpen relies on. A problem is reported through the out parameter while
 * an object is still returned, so a caller must look at the problem before using the result.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zibor.Server;

/// <summary>What the operator sets in server.json: the versions, the video flags, the open days and a fault to try.</summary>
internal sealed class ServerConfig
{
    public const int MaxDays = 32;

    /// <summary>
    /// Names match case-sensitively, so the property names below are the file's keys and renaming
    /// one changes the format. Faults are written by name, such as "notJson"; numbers are refused.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter<Fault>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    public string versionCurr { get; set; } = "1.0.0";

    public string versionCurrIos { get; set; } = "v1.0.0";

    public bool adunitAdActive { get; set; }

    public bool placementAdActive { get; set; }

    public int dayCount { get; set; } = 30;

    public List<int> openDays { get; set; } = [1, 2, 3];

    /// <summary>Day 1 opens on this date (yyyy-MM-dd), day n on the date n - 1 days later; null: only <see cref="openDays"/>.</summary>
    public string? seasonStart { get; set; }

    public string seasonTimeZone { get; set; } = "UTC";

    public Fault fault { get; set; }

    public double slowSeconds { get; set; } = 15;

    [JsonIgnore]
    public DateOnly? SeasonStartDate { get; private set; }

    [JsonIgnore]
    public TimeZoneInfo TimeZone { get; private set; } = TimeZoneInfo.Utc;

    internal enum Fault
    {
        /// <summary>
        /// First, and so the zero value: a file without a fault key gets no fault.
        /// </summary>
        None,
        Error,
        NotJson,
        WrongTypes,
        EmptyDays,
        Slow,
        Huge,
    }

    /// <summary>Reads and checks the file; a reason instead when it cannot be used.</summary>
    public static ServerConfig Read(string path, out string? problem)
    {
        problem = null;
        ServerConfig? config;
        try
        {
            // A missing file raises a kind of IOException, so it too becomes a problem text
            // instead of an exception.
            config = JsonSerializer.Deserialize<ServerConfig>(File.ReadAllBytes(path), Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = $"{path}: {e.Message}";
            return new ServerConfig();
        }

        // A file holding only the JSON word null deserializes to null without an exception.
        if (config is null)
        {
            problem = $"{path}: holds no settings";
            return new ServerConfig();
        }

        problem = config.Check();
        if (problem is not null)
        {
            problem = $"{path}: {problem}";
        }

        return config;
    }

    /// <summary>Whether day <paramref name="day"/> (from 1) is open at <paramref name="now"/>.</summary>
    public bool IsOpen(int day, DateTimeOffset now)
    {
        // A listed day is open whatever the season's date says.
        if (openDays.Contains(day))
        {
            return true;
        }

        if (SeasonStartDate is not { } start)
        {
            return false;
        }

        // The moment is moved to the season's zone before the time of day is dropped, so days turn
        // at midnight there: 22:30 UTC is already the next day at UTC+3.
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(now, TimeZone).DateTime);
        return today >= start.AddDays(day - 1);
    }

    private string? Check()
    {
        // An explicit null in the file overrides the defaults despite the non-nullable types, so
        // it is replaced before anything uses these values.
        versionCurr ??= "";
        versionCurrIos ??= "";
        openDays ??= [];
        if (dayCount is < 0 or > MaxDays)
        {
            return $"dayCount must be from 0 to {MaxDays}, not {dayCount}";
        }

        // The default list 1, 2, 3 is checked too: a dayCount of 2 without openDays is refused.
        if (openDays.Any(d => d < 1 || d > dayCount))
        {
            return $"openDays must name days from 1 to dayCount ({dayCount})";
        }

        // NaN would pass both comparisons, hence the separate finite test.
        if (!double.IsFinite(slowSeconds) || slowSeconds is < 0 or > 600)
        {
            return "slowSeconds must be from 0 to 600";
        }

        if (!string.IsNullOrEmpty(seasonStart))
        {
            if (!DateOnly.TryParseExact(seasonStart, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                return $"seasonStart must be a date written yyyy-MM-dd, not '{seasonStart}'";
            }

            SeasonStartDate = date;
        }

        try
        {
            TimeZone = TimeZoneInfo.FindSystemTimeZoneById(string.IsNullOrEmpty(seasonTimeZone) ? "UTC" : seasonTimeZone);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return $"seasonTimeZone '{seasonTimeZone}' is not a time zone of this machine";
        }

        return null;
    }
}

using System.Text.Json.Serialization;

namespace Zibor.Game.Language;

/// <summary>The game data the server publishes: current versions, which video networks may be used, which days are open.</summary>
public sealed class JSONGameResults
{
    [JsonPropertyName("versionCurr")]
    public string versionCurr { get; set; } = "";

    [JsonPropertyName("versionCurrIos")]
    public string versionCurrIos { get; set; } = "";

    [JsonPropertyName("adunitAdActive")]
    public bool adunitAdActive { get; set; }

    [JsonPropertyName("placementAdActive")]
    public bool placementAdActive { get; set; }

    /// <summary>The days in order: entry i is day i + 1.</summary>
    [JsonPropertyName("lvlLockInfos")]
    public List<LevelLockInfo> lvlLockInfos { get; set; } = [];
}

/// <summary>One day of the server's day list.</summary>
public sealed class LevelLockInfo
{
    public LevelLockInfo()
    {
    }

    public LevelLockInfo(bool isUnlocked, int index, string dayName)
    {
        this.isUnlocked = isUnlocked;
        this.index = index;
        this.dayName = dayName;
    }

    [JsonPropertyName("isUnlocked")]
    public bool isUnlocked { get; set; }

    [JsonPropertyName("index")]
    public int index { get; set; }

    [JsonPropertyName("dayName")]
    public string dayName { get; set; } = "";
}

/// <summary>Reading a game data record from outside text (the server's answer, the stored copy) without trusting it.</summary>
public static class GameDataJson
{
    /// <summary>
    /// The record in <paramref name="text"/>, or false with the reason: not JSON, not one object,
    /// a field of the wrong type, or an entry of the day list that is not a day.
    /// Missing fields keep their defaults and null texts read as empty.
    /// </summary>
    public static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JSONGameResults? record, out string problem)
    {
        record = null;
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }

        try
        {
            record = System.Text.Json.JsonSerializer.Deserialize(text, GameDataJsonContext.Default.JSONGameResults);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }

        if (record is null)
        {
            problem = "the text holds no record";
            return false;
        }

        record.versionCurr ??= "";
        record.versionCurrIos ??= "";
        record.lvlLockInfos ??= [];
        if (record.lvlLockInfos.Any(day => day is null))
        {
            problem = "the day list holds an entry that is not a day";
            record = null;
            return false;
        }

        foreach (var day in record.lvlLockInfos)
        {
            day.dayName ??= "";
        }

        return true;
    }
}

/// <summary>
/// The record's reader and writer, generated at build time (the first frame reads the stored copy):
/// field names are the record's own, and a number where a text belongs is a broken answer, not a guess.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = false, NumberHandling = JsonNumberHandling.Strict, MaxDepth = 16)]
[JsonSerializable(typeof(JSONGameResults))]
internal sealed partial class GameDataJsonContext : JsonSerializerContext;

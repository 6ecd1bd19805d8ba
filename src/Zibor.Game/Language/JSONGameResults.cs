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

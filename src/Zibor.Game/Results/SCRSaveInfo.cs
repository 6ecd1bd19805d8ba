using System.Text.Json;
using System.Text.Json.Serialization;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;
using Zibor.Game.Core;

namespace Zibor.Game.Results;

/// <summary>
/// The list of all day records, stored as one JSON text under the protected key "scrsaveinf".
/// Record i (from 0) belongs to day i + 1.
/// </summary>
public class SCRSaveInfo
{
    /// <summary>How many records a new list holds; only the first ten days are on the map.</summary>
    public const int DayCount = 32;

    [JsonInclude]
    public List<ScoreLevelCalculator> scoreLvlList = [];

    /// <summary>The preference key of the list: the protected form of "scrsaveinf".</summary>
    public static EncryptedValueString PreferenceKey => new("scrsaveinf");

    /// <summary>
    /// The record of day <paramref name="dayIndex"/> (counted from 1). A day the list does not hold
    /// (a stored list shorter than the days asked for) gets a fresh record that is not kept, rather
    /// than stopping the caller.
    /// </summary>
    public ScoreLevelCalculator GetSCR(int dayIndex)
    {
        var i = dayIndex - 1;
        if (i >= 0 && i < scoreLvlList.Count)
        {
            return scoreLvlList[i];
        }

        Log.Warning($"day records: day {dayIndex} is not in the stored list of {scoreLvlList.Count} records; a blank record is used");
        return new ScoreLevelCalculator(i);
    }

    /// <summary>Creates the 32 records and writes the list, when the list is missing or empty.</summary>
    public void AddDaySToList()
    {
        if (scoreLvlList is { Count: > 0 })
        {
            return;
        }

        scoreLvlList = [];
        for (var n = 0; n < DayCount; n++)
        {
            scoreLvlList.Add(new ScoreLevelCalculator(n));
        }

        Save();
    }

    /// <summary>Writes the list to the preferences store (the game controller's save of the records).</summary>
    public void Save() => Preferences.SetString(PreferenceKey.VALUE, ToJson());

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>Reads a stored list; malformed JSON raises <see cref="JsonException"/> for the caller to handle.</summary>
    public static SCRSaveInfo FromJson(string json)
    {
        var info = JsonSerializer.Deserialize<SCRSaveInfo>(json) ?? new SCRSaveInfo();
        info.scoreLvlList ??= [];
        return info;
    }
}

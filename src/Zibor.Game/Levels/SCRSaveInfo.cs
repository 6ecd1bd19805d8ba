using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zibor.Engine.Data;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;
using Zibor.Game.Core;

namespace Zibor.Game.Levels;

/// <summary>
/// The list of all day records, stored as one JSON text under the protected key "scrsaveinf".
/// Record i (from 0) belongs to day i + 1.
/// </summary>
public class SCRSaveInfo
{
    /// <summary>How many records a new list holds; only the first ten days are on the map.</summary>
    public const int DayCount = 32;

    /// <summary>Where a stored list that cannot be used as it is is kept (protected like every key): the text is never thrown away.</summary>
    public const string UnreadableRecordsName = "scrsaveinfunreadable";

    /// <summary>A stored list longer than this is refused unread: a real one of 32 records is under 10 KB.</summary>
    public const int MaxStoredLength = 256 * 1024;

    private const string Source = "the stored record list (preference 'scrsaveinf')";

    [JsonInclude]
    public List<ScoreLevelCalculator> scoreLvlList = [];

    /// <summary>The preference key of the list: the protected form of "scrsaveinf".</summary>
    public static EncryptedValueString PreferenceKey => new("scrsaveinf");

    /// <summary>
    /// The record of day <paramref name="dayIndex"/> (counted from 1). A list that lacks a day of
    /// the 32 is repaired as a damaged stored one is: its stored text kept, the missing records
    /// made afresh and the list saved, so what the day earns is kept. A day beyond the 32 gets a
    /// blank record that is not kept.
    /// </summary>
    public ScoreLevelCalculator GetSCR(int dayIndex)
    {
        var i = dayIndex - 1;
        if (i >= 0 && i < scoreLvlList.Count && scoreLvlList[i] is { } record)
        {
            return record;
        }

        if (i >= 0 && i < DayCount)
        {
            Repair(Preferences.HasKey(PreferenceKey.VALUE) ? Preferences.GetString(PreferenceKey.VALUE) : null, $"day {dayIndex} is missing from it");
            return scoreLvlList[i];
        }

        Log.Warning($"day records: day {dayIndex} is beyond the {DayCount} days of the list; a blank record is used");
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

    public string ToJson() => JsonSerializer.Serialize(this, RecordsJson.Default.SCRSaveInfo);

    /// <summary>Reads a stored list; malformed JSON raises <see cref="JsonException"/> for the caller to handle.</summary>
    public static SCRSaveInfo FromJson(string json)
    {
        var info = JsonSerializer.Deserialize(json, RecordsJson.Default.SCRSaveInfo) ?? new SCRSaveInfo();
        info.scoreLvlList ??= [];
        return info;
    }

    /// <summary>
    /// The stored list, ready for play. Nothing stored: a fresh list is written. A text that cannot
    /// be read, or a list that is short, empty or null, or holds null records: the text is kept
    /// under the first free backup name, a log line says so, and the list is made whole again —
    /// every record that could be read stays where it was — and saved.
    /// </summary>
    public static SCRSaveInfo LoadStored()
    {
        var key = PreferenceKey.VALUE;
        var text = Preferences.GetString(key, "");
        var info = new SCRSaveInfo();
        if (text.Length == 0)
        {
            info.AddDaySToList();
            return info;
        }

        try
        {
            info = UntrustedJson.Deserialize(text, Source, MaxStoredLength, RecordsJson.Default.SCRSaveInfo);
            info.scoreLvlList ??= [];
        }
        catch (UntrustedJsonException e)
        {
            var backupName = KeepUnreadable(text);
            Log.Error($"day records: {Source} cannot be read ({e.Problem}{(e.Field.Length > 0 ? $" at {e.Field}" : "")}); its text is kept under the protected key of '{backupName}' and a fresh list of {DayCount} records is started");
            info = new SCRSaveInfo();
            info.AddDaySToList();
            return info;
        }

        var present = info.scoreLvlList.Count(r => r is not null);
        if (info.scoreLvlList.Count < DayCount || present < info.scoreLvlList.Count)
        {
            info.Repair(text, string.Create(CultureInfo.InvariantCulture, $"it holds {present} readable records of the {DayCount}"));
        }

        return info;
    }

    /// <summary>Keeps the stored text aside, fills every missing or null record of the 32, and saves.</summary>
    private void Repair(string? storedText, string problem)
    {
        var kept = storedText is null ? "nothing was stored yet" : $"its text is kept under the protected key of '{KeepUnreadable(storedText)}'";
        scoreLvlList ??= [];
        var present = 0;
        for (var n = 0; n < DayCount; n++)
        {
            if (n >= scoreLvlList.Count)
            {
                scoreLvlList.Add(new ScoreLevelCalculator(n));
            }
            else if (scoreLvlList[n] is null)
            {
                scoreLvlList[n] = new ScoreLevelCalculator(n);
            }
            else
            {
                present++;
            }
        }

        Log.Error($"day records: {Source} is incomplete ({problem}); {kept}, the {present} records there are kept and the others made afresh");
        Save();
    }

    /// <summary>Stores the text under the first backup name not used yet, so an earlier one is not overwritten; returns that name.</summary>
    private static string KeepUnreadable(string text)
    {
        var name = UnreadableRecordsName;
        for (var n = 2; Preferences.HasKey(new EncryptedValueString(name).VALUE); n++)
        {
            if (Preferences.GetString(new EncryptedValueString(name).VALUE) == text)
            {
                return name;
            }

            name = UnreadableRecordsName + n.ToString(CultureInfo.InvariantCulture);
        }

        Preferences.SetString(new EncryptedValueString(name).VALUE, text);
        return name;
    }
}

/// <summary>The record list's reader and writer, generated at build time: a start reads it without reflection.</summary>
[JsonSerializable(typeof(SCRSaveInfo))]
internal sealed partial class RecordsJson : JsonSerializerContext;

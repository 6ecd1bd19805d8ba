using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;
using Zibor.Game.Results;
using Zibor.Game.Run;

namespace Zibor.Game.Menus;

/// <summary>
/// The manager of the level map. For now the state it keeps across scene loads (the day names, the
/// day in play and the level result waiting for the recap window), the count of a finished level
/// and the total game score.
/// </summary>
public class LevelManager : Component
{
    /// <summary>The day words, spelled as they are in stored keys; position 0 is never a day.</summary>
    public static readonly IReadOnlyList<string> daysList =
        ["zero", "ONE", "Two", "tree", "four", "five", "six", "seven", "eight", "nine", "ten"];

    /// <summary>The manager of the loaded level map.</summary>
    public static LevelManager? instance;

    /// <summary>The map button of the day in play.</summary>
    public static LevelBTN? levelinplayBTN;

    /// <summary>The name of the day in play ("Day ONE"); empty until a day is chosen in this run of the game.</summary>
    public static string levelInPlay = "";

    /// <summary>The level result waiting for the recap window; <see cref="RecapLevel.zero"/> when none waits.</summary>
    public static RecapLevel recap = RecapLevel.zero;

    /// <summary>The recap window's object in the level map, hidden until a level result waits.</summary>
    public GameObject? RecapWindow;

    /// <summary>The map's back button, hidden while the recap is shown.</summary>
    public GameObject? BtnBack;

    /// <summary>
    /// Makes <paramref name="day"/> the day in play, as its level scene is built: from the map it
    /// already is; a level started straight into (a day given on the command line) names it here, so
    /// its best score and its finished levels go to that day.
    /// </summary>
    public static void SetDayInPlay(int day)
    {
        if (day < 1 || day >= daysList.Count)
        {
            Log.Warning($"day {day} has no day word; the day in play stays '{levelInPlay}'");
            return;
        }

        if (levelinplayBTN is { } button && button.index != day)
        {
            levelinplayBTN = null;
        }

        levelInPlay = "Day " + daysList[day];
    }

    /// <summary>T(n): day <paramref name="day"/> is finished once more levels than this are completed.</summary>
    public static int FinishThreshold(int day) => day + 1 > 10 ? 10 : day + 4;

    /// <summary>
    /// Counts a finished level for the day in play: one more completed level on its record, and the
    /// day's finished flag stored once the count passes the day's threshold (again at every later finish).
    /// </summary>
    public static void SetCurrentLevelStateToFinished()
    {
        // A level started without the map (straight into it) has no button: its record is the controller's.
        var record = levelinplayBTN?.scrDayInfo ?? GameController.instance?.scrInfo;
        if (record is null)
        {
            Log.Warning($"finished level not counted: the day in play ('{levelInPlay}') has no map button or day record");
            return;
        }

        var day = levelinplayBTN?.index ?? record.Level;
        var threshold = FinishThreshold(day);
        record.CurrentXLevel += 1;
        GameController.instance?.SaveScoreLvlInfo();
        if (record.CurrentXLevel <= threshold)
        {
            return;
        }

        if (day < 1 || day >= daysList.Count)
        {
            Log.Warning($"day {day} has no day word; its finished flag is not stored");
            return;
        }

        SaveAndLoadDataClass.SetString(DayFinishedKey(day), new EncryptedValueString(DayFinishedText(day, true)));
    }

    /// <summary>Whether day <paramref name="day"/> has its finished flag stored.</summary>
    public static bool IsDayFinished(int day)
    {
        if (day < 1 || day >= daysList.Count)
        {
            return false;
        }

        var stored = SaveAndLoadDataClass.GetString(DayFinishedKey(day), new EncryptedValueString(DayFinishedText(day, false)));
        // Compared in protected form: a damaged text simply reads as not finished.
        return stored.VALUE == new EncryptedValueString(DayFinishedText(day, true)).VALUE;
    }

    /// <summary>The total game score: the latest scores of all day records, summed, divided by 30 with the fraction dropped.</summary>
    public static LongEncryptedValue GetTotalScoreGame()
    {
        var records = GameController.instance?.scrSaveInf.scoreLvlList;
        var sum = 0L;
        if (records is not null)
        {
            foreach (var record in records)
            {
                sum += record?.CurrentScore ?? 0;
            }
        }

        return new LongEncryptedValue(sum / 30);
    }

    private static EncryptedValueString DayFinishedKey(int day) => new("Day " + daysList[day] + "Finished");

    private static string DayFinishedText(int day, bool finished) => (finished ? "trueDay " : "falseDay ") + daysList[day] + "Finished";
}

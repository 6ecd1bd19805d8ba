using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Results;
using Zibor.Game.Sound;

namespace Zibor.Game.Levels;

/// <summary>
/// The manager of the level map: names the days, decides which are open, keeps the day in play and
/// the level result waiting for the recap window across scene loads, counts finished levels, and
/// says what is missing when a day cannot be played yet.
/// </summary>
public class LevelManager : Component
{
    /// <summary>The plain preference key of the last day the player chose.</summary>
    public const string LastSelectionKey = "LastSelection";

    /// <summary>The day chosen in a new game.</summary>
    public const string FirstDayName = "Day ONE";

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

    // The upgrade popup, in the layer below, gives its gift on closing by the hearts of the result waiting here.
    static LevelManager() => UpgradePopupController.waitingResultHearts = static () => recap.hearthCount;

    /// <summary>The day buttons, in day order.</summary>
    public List<LevelBTN> buttonsLevel = [];

    /// <summary>The recap window's object in the level map, hidden until a level result waits.</summary>
    public GameObject? RecapWindow;

    /// <summary>The map's back button, hidden while the recap is shown.</summary>
    public GameObject? BtnBack;

    public GameObject? ShareScore;

    /// <summary>The container of the popups that tell the player what is missing.</summary>
    public GameObject? parentNeed;

    /// <summary>The popup for a day the server does not open.</summary>
    public GameObject? NeedMoreBags;

    /// <summary>The popup for a day whose previous day is not finished; its text is <see cref="neededLevelReach"/>.</summary>
    public GameObject? NeedMoreBagsANdBaskets;

    public UIText? neededLevelReach;

    /// <summary>Whether the translation in use is Arabic (numbers then go before their word).</summary>
    public static bool IsArabic => DATADDOL.instance?.i18n.isArabic == true;

    /// <summary>
    /// The server's day list, entry i for day i + 1. Until the data object holds one (a map opened
    /// before any synchronisation, or no data object at all) the first three days are open, as the
    /// data object's own offline default has it.
    /// </summary>
    public static IReadOnlyList<LevelLockInfo> DayLocks =>
        DATADDOL.instance?.jsonResults.lvlLockInfos is { Count: > 0 } list ? list : DefaultDayLocks;

    /// <summary>The three open days used when there is no day list.</summary>
    public static readonly IReadOnlyList<LevelLockInfo> DefaultDayLocks =
    [
        new(true, 1, "day 1"),
        new(true, 2, "day 2"),
        new(true, 3, "day 3"),
    ];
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

    /// <summary>The name of day <paramref name="day"/>: "Day " and its word ("Day ONE").</summary>
    public static string DayName(int day)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(day, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(day, daysList.Count);
        return "Day " + daysList[day];
    }

    /// <summary>Builds the map: numbers and names the buttons in order and sets each one up.</summary>
    public static void SetDaysData(IReadOnlyList<LevelBTN> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (DATADDOL.instance?.jsonResults.lvlLockInfos is not { Count: > 0 })
        {
            Log.Warning("level map: no day list from the server data yet; days 1 to 3 are open");
        }

        var dayWord = DATADDOL.Text("Day");
        var n = 0;
        foreach (var button in buttons)
        {
            n++;
            if (n >= daysList.Count)
            {
                Log.Warning($"level map: button {n} ('{button.Name}') has no day word; the map holds at most {daysList.Count - 1} days");
                break;
            }

            button.index = n;
            var number = n.ToString(CultureInfo.InvariantCulture);
            if (button.dayName is { } label)
            {
                label.Text = IsArabic ? number + " " + dayWord : dayWord + " " + number;
            }

            button.dayname = DayName(n);
            if (button.dayname == levelInPlay)
            {
                levelinplayBTN = button;
            }

            button.SetDay();
        }
    }

    /// <summary>Whether the day of <paramref name="button"/> is finished; false for a button the map does not hold.</summary>
    public static bool CheckIfLevelFinished(LevelBTN button)
    {
        var p = PositionOf(button);
        return p >= 0 && IsDayFinished(p + 1);
    }

    /// <summary>True for the first day; otherwise whether the day before it is finished.</summary>
    public bool CheckIfPreviousLevelFinished(LevelBTN button)
    {
        var p = PositionOf(button);
        return p == 0 || (p > 0 && IsDayFinished(p));
    }

    /// <summary>Makes <paramref name="button"/>'s day the day in play; nothing for a button the map does not hold.</summary>
    public void SetCurrentLevelInPlay(LevelBTN button)
    {
        var p = PositionOf(button);
        if (p < 0 || p + 1 >= daysList.Count)
        {
            return;
        }

        levelinplayBTN = button;
        levelInPlay = DayName(p + 1);
        if (GameController.instance is { } controller)
        {
            controller.scrInfo = button.scrDayInfo;
        }

        Log.Info("CURRENT LEVEL IN PLAY " + levelInPlay);
    }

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

    /// <summary>Whether the path from <paramref name="dayName"/> to the next day has been animated once.</summary>
    public static bool IsPathPlayed(string dayName)
    {
        var stored = SaveAndLoadDataClass.GetString(new EncryptedValueString(dayName + "PathPlayed"), new EncryptedValueString(dayName + "PathPlayedfalse"));
        return stored.VALUE == new EncryptedValueString(dayName + "PathPlayedtrue").VALUE;
    }

    /// <summary>Stores that the path from <paramref name="dayName"/> has been animated; it never goes back.</summary>
    public static void SetPathPlayed(string dayName) =>
        SaveAndLoadDataClass.SetString(new EncryptedValueString(dayName + "PathPlayed"), new EncryptedValueString(dayName + "PathPlayedtrue"));

    /// <summary>The day the player chose last ("Day ONE" in a new game).</summary>
    public static string LastSelection
    {
        get => Preferences.GetString(LastSelectionKey, FirstDayName);
        set => Preferences.SetString(LastSelectionKey, value);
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

    /// <summary>The selection marker on <paramref name="button"/> only.</summary>
    public void ShowCross(LevelBTN button)
    {
        foreach (var b in buttonsLevel)
        {
            b.cross?.SetActive(false);
        }

        button.cross?.SetActive(true);
    }

    /// <summary>Says which level of which day to reach before <paramref name="day"/> + 1 can be played, in its popup.</summary>
    public void ShowPreviousDayLevelNeededToReach(int level, int day)
    {
        if (neededLevelReach is { } text)
        {
            var l = level.ToString(CultureInfo.InvariantCulture);
            var d = day.ToString(CultureInfo.InvariantCulture);
            // Arabic texts come back in display order, so the sentence is put together from its right end,
            // and kept on one line: wrapping a line already in display order would start it on the last line.
            text.HorizontalOverflow = IsArabic ? HorizontalOverflow.Overflow : HorizontalOverflow.Wrap;
            text.Text = IsArabic
                ? d + " " + DATADDOL.Text("inDay") + " " + l + " " + DATADDOL.Text("NeedToReach") + " " + DATADDOL.Text("ToFastThisDay")
                : string.Format(CultureInfo.InvariantCulture, DATADDOL.Text("NeedLevelInDay"), l, d);
        }

        NeedMoreBagsANdBaskets?.SetActive(true);
    }

    public void ShowShareScore(bool show) => ShareScore?.SetActive(show);

    /// <summary>Closes the popups that say what is missing.</summary>
    public void HideNeedPopups()
    {
        NeedMoreBags?.SetActive(false);
        NeedMoreBagsANdBaskets?.SetActive(false);
        parentNeed?.SetActive(false);
    }

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        // Out of the level before any music call: a switch that starts at once picks the map's music.
        SoundManager.insideLevel = false;
        // Fresh game data each time the map opens; the lock rules read what the last answer left.
        DATADDOL.instance?.SynchronizeWithServer();
        SetDaysData(buttonsLevel);
        if (recap != RecapLevel.zero)
        {
            RecapWindow?.SetActive(true);
            SoundManager.PlayBGMUSIC();
        }

        MenuManager.instance?.HideItemsMenu(false);
        if (levelInPlay.Length > 0)
        {
            // Back from a level: the stars picked up in it go to the wallet, and the run starts afresh.
            if (GameController.instance is { } controller)
            {
                WalletStars.instance.Add(controller.starBalance);
                controller.ResetValues();
            }

            SoundManager.PlayBGMUSIC();
        }

        ScoreGameScript.instance?.SetScoreGame();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static int PositionOf(LevelBTN button) => instance?.buttonsLevel.IndexOf(button) ?? -1;

    private static EncryptedValueString DayFinishedKey(int day) => new("Day " + daysList[day] + "Finished");

    private static string DayFinishedText(int day, bool finished) => (finished ? "trueDay " : "falseDay ") + daysList[day] + "Finished";
}

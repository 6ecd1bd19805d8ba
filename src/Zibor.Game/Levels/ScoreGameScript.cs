/*
 * Shows the game's total score at start and on each later SetScoreGame call, reporting it to
 * analytics even when no text is attached.
 */
using System.Globalization;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;

namespace Zibor.Game.Levels;

/// <summary>The total game score on the level map, its digits grouped by three with spaces.</summary>
public class ScoreGameScript : Component
{
    public static ScoreGameScript? instance;

    public UIText? tScoreGame;

    /// <summary>Not used.</summary>
    public string Val = "";

    /// <summary>Shows the total game score and reports it.</summary>
    public void SetScoreGame()
    {
        var total = LevelManager.GetTotalScoreGame().Tolong();
        var levels = LevelManager.levelinplayBTN?.scrDayInfo?.CurrentXLevel ?? 0;
        // The long total is clamped to fit an int: 3000000000 is reported as 2147483647, where a
        // plain cast would wrap negative.
        GameRuntime.Current.Analytics.Progression(
            ProgressionStatus.Complete,
            "TOTAL DAYS SCORE",
            LevelManager.levelInPlay,
            "LVL " + levels.ToString(CultureInfo.InvariantCulture),
            (int)Math.Clamp(total, int.MinValue, int.MaxValue));

        if (tScoreGame is not null)
        {
            // Cloned because the culture's own format is shared and may be read-only; with groups
            // of three, 1234567 shows as 1 234 567.
            var format = (NumberFormatInfo)CultureInfo.CurrentCulture.NumberFormat.Clone();
            format.NumberGroupSeparator = " ";
            tScoreGame.Text = total.ToString("n00", format);
        }
    }

    protected override void Start()
    {
        instance ??= this;
        SetScoreGame();
    }

    protected override void OnDestroy()
    {
        // A later duplicate never took the slot, so destroying it leaves the first one registered.
        if (instance == this)
        {
            instance = null;
        }
    }
}

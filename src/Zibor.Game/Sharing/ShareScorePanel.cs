using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;

namespace Zibor.Game.Sharing;

/// <summary>
/// The score panel the shared picture shows: the level's score and its day, laid over the map for
/// the frame the picture is taken in. It reads the waiting level result each time it is shown.
/// </summary>
public class ShareScorePanel : Component
{
    public UIText? scoreText;
    public UIText? dayText;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        var recap = LevelManager.recap;
        if (scoreText is not null)
        {
            scoreText.Text = recap == RecapLevel.zero ? "" : recap.totalScoreValue.ToInt().ToString("N0", CultureInfo.CurrentCulture);
        }

        if (dayText is not null)
        {
            var day = DayNumber(LevelManager.levelInPlay);
            dayText.Text = day > 0 ? DATADDOL.WordAndNumber("Day", day.ToString(CultureInfo.InvariantCulture)) : "";
        }
    }

    /// <summary>The number of a day name ("Day ONE" is 1); 0 when it names no day.</summary>
    public static int DayNumber(string dayName)
    {
        const string Prefix = "Day ";
        if (!dayName.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return 0;
        }

        var word = dayName[Prefix.Length..];
        for (var day = 1; day < LevelManager.daysList.Count; day++)
        {
            if (string.Equals(LevelManager.daysList[day], word, StringComparison.Ordinal))
            {
                return day;
            }
        }

        return 0;
    }
}

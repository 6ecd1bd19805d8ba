using Zibor.Engine.Core;
using Zibor.Game.Results;

namespace Zibor.Game.Menus;

/// <summary>
/// One day's button on the level map. For now only what the day in play needs at the finish line:
/// its day number and its day record; the map builds the rest of it.
/// </summary>
public class LevelBTN : Component
{
    /// <summary>The day number, from 1.</summary>
    public int index;

    /// <summary>The day's name, "Day " and its word ("Day ONE").</summary>
    public string dayname = "";

    /// <summary>The day record of this day.</summary>
    public ScoreLevelCalculator? scrDayInfo;

    /// <summary>
    /// After a recap: draws the path to the next day when this day is finished (animated the first
    /// time); otherwise acts as a click, reopening the day's detail menu. The map sets how.
    /// </summary>
    public Action<bool>? showPath;

    public void ShowPathCurrentBtn(bool checkZero) => showPath?.Invoke(checkZero);
}

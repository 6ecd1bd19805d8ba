using Zibor.Engine.Core;
using Zibor.Game.Results;

namespace Zibor.Game.Menus;

/// <summary>
/// The manager of the level map. For now only the state it keeps across scene loads: the day names,
/// the day in play and the level result waiting for the recap window.
/// </summary>
public class LevelManager : Component
{
    /// <summary>The day words, spelled as they are in stored keys; position 0 is never a day.</summary>
    public static readonly IReadOnlyList<string> daysList =
        ["zero", "ONE", "Two", "tree", "four", "five", "six", "seven", "eight", "nine", "ten"];

    /// <summary>The manager of the loaded level map.</summary>
    public static LevelManager? instance;

    /// <summary>The name of the day in play ("Day ONE"); empty until a day is chosen in this run of the game.</summary>
    public static string levelInPlay = "";

    /// <summary>The level result waiting for the recap window; <see cref="RecapLevel.zero"/> when none waits.</summary>
    public static RecapLevel recap = RecapLevel.zero;
}

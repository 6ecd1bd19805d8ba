using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Scenes;

namespace Zibor.Game.Scenes;

/// <summary>
/// The game's scenes in build order: the landing scene, the main menu, the level map, then the level
/// scene of each day, day n at build index 2 + n.
/// </summary>
public static class GameScenes
{
    public const string Landing = "Landing";
    public const string Menu = "Menu";
    public const string LevelSelection = "LevelSelection";

    /// <summary>The days that have a level scene.</summary>
    public const int DayCount = 10;

    /// <summary>The build index of the level selection; day n's level scene follows it at n.</summary>
    public const int LevelSelectionIndex = 2;

    /// <summary>The build index of day <paramref name="day"/>'s level scene.</summary>
    public static int DayIndex(int day)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(day, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(day, DayCount);
        return LevelSelectionIndex + day;
    }

    /// <summary>The scene name of day <paramref name="day"/>'s level: "RamadanDay1" … "RamadanDay10".</summary>
    public static string DaySceneName(int day) => "RamadanDay" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <param name="standIn">What the scenes of the menus show until they are built (the engine's gallery on the desktop); nothing when null.</param>
    public static BuildList CreateBuildList(Action? standIn = null)
    {
        var list = new BuildList()
            .Add(Landing, WithControls(NotBuiltYet(Landing, standIn)))
            .Add(Menu, WithControls(NotBuiltYet(Menu, standIn)))
            .Add(LevelSelection, WithControls(NotBuiltYet(LevelSelection, standIn)));
        for (var day = 1; day <= DayCount; day++)
        {
            var d = day;
            list.Add(DaySceneName(d), WithControls(() => LevelScene.Build(d)));
        }

        return list;
    }

    /// <summary>Every scene of the game finds the game's input actions declared.</summary>
    private static Action WithControls(Action build) => () =>
    {
        GameControls.Declare(GameRuntime.Current.Input);
        build();
    };

    private static Action NotBuiltYet(string name, Action? standIn) => () =>
    {
        Log.Warning($"scene '{name}' is not built yet; showing its stand-in");
        standIn?.Invoke();
    };
}

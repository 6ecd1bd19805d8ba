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

    /// <summary>The voluntary-fasting scene, the endless run, after the last day.</summary>
    public const string VoluntaryFasting = "SiyamTatawou3";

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

    /// <summary>Whether <paramref name="list"/> holds the voluntary-fasting scene, so its menu entry can be offered.</summary>
    public static bool HasVoluntaryFasting(BuildList list) => list is not null && list.IndexOf(VoluntaryFasting) >= 0;

    /// <summary>Whether the running game's build list holds the voluntary-fasting scene.</summary>
    public static bool HasVoluntaryFasting() =>
        Zibor.Engine.Core.GameRuntime.HasCurrent && HasVoluntaryFasting(Zibor.Engine.Core.GameRuntime.Current.Scenes.BuildList);

    /// <summary>The scene name of day <paramref name="day"/>'s level: "RamadanDay1" … "RamadanDay10".</summary>
    public static string DaySceneName(int day) => "RamadanDay" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <param name="standIn">What the scenes of the menus show until they are built (the engine's gallery on the desktop); nothing when null.</param>
    public static BuildList CreateBuildList(Action? standIn = null)
    {
        var list = new BuildList()
            .Add(Landing, NotBuiltYet(Landing, standIn))
            .Add(Menu, NotBuiltYet(Menu, standIn))
            .Add(LevelSelection, LevelMapScene.Build);
        for (var day = 1; day <= DayCount; day++)
        {
            var d = day;
            list.Add(DaySceneName(d), () => LevelScene.Build(d));
        }

        list.Add(VoluntaryFasting, EndlessScene.Build);

        return list;
    }

    private static Action NotBuiltYet(string name, Action? standIn) => () =>
    {
        Log.Warning($"scene '{name}' is not built yet; showing its stand-in");
        standIn?.Invoke();
    };
}

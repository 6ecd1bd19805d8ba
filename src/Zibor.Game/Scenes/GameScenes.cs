using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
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
        Zibor.Engine.Runtime.GameRuntime.HasCurrent && HasVoluntaryFasting(Zibor.Engine.Runtime.GameRuntime.Current.Scenes.BuildList);

    /// <summary>The scene name of day <paramref name="day"/>'s level: "RamadanDay1" … "RamadanDay10".</summary>
    public static string DaySceneName(int day) => "RamadanDay" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The build list: the landing scene, the main menu, the level map, then day n's level at 2 + n,
    /// each level with its pause. The voluntary-fasting scene (the endless run) goes after the last
    /// day and is loaded by its name.
    /// </summary>
    public static BuildList CreateBuildList()
    {
        var list = new BuildList()
            .Add(Landing, WithControls(MenuScenes.BuildLanding))
            .Add(Menu, WithControls(MenuScenes.BuildMenu))
            .Add(LevelSelection, WithControls(LevelMapScene.Build));
        for (var day = 1; day <= DayCount; day++)
        {
            var d = day;
            list.Add(DaySceneName(d), WithControls(() =>
            {
                LevelScene.Build(d);
                // A level started on its own (play-testing) still gets the data object and the persistent screen.
                MenuScenes.Persistent();
                PauseWindow.Build();
            }));
        }

        list.Add(VoluntaryFasting, EndlessScene.Build);

        return list;
    }

    /// <summary>Every scene of the game finds the game's input actions declared.</summary>
    private static Action WithControls(Action build) => () =>
    {
        GameControls.Declare(GameRuntime.Current.Input);
        build();
    };
}

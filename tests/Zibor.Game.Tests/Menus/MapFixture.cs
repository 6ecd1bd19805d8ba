using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Lifetime;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Menus;

/// <summary>
/// The game's real scenes with the level map opened as the game opens it; the day list of the
/// server data object, finished days and taps on the map's buttons are set up by the test.
/// </summary>
internal sealed class MapFixture : IDisposable
{
    public MapFixture()
    {
        ClearStatics();
        Run = new RunFixture(GameScenes.CreateBuildList());
    }

    public RunFixture Run { get; }

    public HeadlessHost Host => Run.Host;

    public static LevelManager Manager => LevelManager.instance!;

    public static IReadOnlyList<LevelBTN> Buttons => Manager.buttonsLevel;

    public static MenuEquip Menu => GameObject.FindObjectOfType<MenuEquip>(includeInactive: true)!;

    public static GameObject Days => Buttons[0].Transform.Parent!.GameObject;

    public void Dispose()
    {
        Run.Dispose();
        ClearStatics();
    }

    /// <summary>Opens the map (again) as a scene load does, and runs its first frame.</summary>
    public void Open()
    {
        if (DATADDOL.instance is null)
        {
            // The map would make one that quiets the diagnostic lines these tests read; with no
            // day list it holds the offline default, as the map's own would.
            DayList("");
        }

        Host.Runtime.Scenes.Load(GameScenes.LevelSelectionIndex);
        Host.Step(2);
    }

    /// <summary>
    /// A data object holding the server's day list: "1" an open day, "0" a closed one ("110" opens
    /// days 1 and 2 and lists day 3 closed); an empty text is a list without days.
    /// </summary>
    public static void DayList(string days)
    {
        var go = new GameObject("DATADDOL");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<DATADDOL>(d =>
        {
            d.startLanguage = "english";
            // The map's diagnostic lines are part of what these tests read.
            d.keepDebugLog = true;
            d.jsonResults.lvlLockInfos = [.. days.Select((c, i) => new LevelLockInfo(c == '1', i + 1, $"day {i + 1}"))];
        });
    }

    /// <summary>The translation of <paramref name="language"/> on the data object (created if there is none).</summary>
    public static void Language(string language)
    {
        if (DATADDOL.instance is null)
        {
            var go = new GameObject("DATADDOL");
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<DATADDOL>();
        }

        DATADDOL.instance!.i18n = Translations.Load(language);
    }

    /// <summary>Day <paramref name="day"/> finished the way the finish line does it: by the level that passes its threshold.</summary>
    public static void FinishDay(int day)
    {
        var (button, name) = (LevelManager.levelinplayBTN, LevelManager.levelInPlay);
        var finisher = new GameObject("finisher");
        LevelManager.levelinplayBTN = finisher.AddComponent<LevelBTN>(b =>
        {
            b.index = day;
            b.scrDayInfo = new ScoreLevelCalculator(day - 1) { CurrentXLevel = LevelManager.FinishThreshold(day) };
        });
        LevelManager.SetCurrentLevelStateToFinished();
        (LevelManager.levelinplayBTN, LevelManager.levelInPlay) = (button, name);
        GameObject.Destroy(finisher);
    }

    /// <summary>A tap on day <paramref name="day"/>'s medallion.</summary>
    public void TapDay(int day) => Tap(Buttons[day - 1].dayImg!.GameObject);

    public void Tap(GameObject target) => Host.Tap(Centre(target));

    public static Vector2 Centre(GameObject go) => UIRect.Of(go).Rect.Center;

    public static void ClearStatics() => GameStatics.Reset();
}

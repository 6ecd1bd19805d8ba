using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;
using Zibor.Game.Scenes;

namespace Zibor.Game.Run;

/// <summary>
/// The level's save menu and game-over window, built with the death and continue of a run. A food
/// container finds it in the scene; while there is none, a hit that would hold the run kills the
/// hero and the level starts again after the death.
/// </summary>
public interface IDyingLogic
{
    /// <summary>Opens the save menu; it later answers with exactly one of the two callbacks.</summary>
    void ShowPotionSave(Action callbackSave, Action callbackKill);

    /// <summary>Opens the game-over window with its two answers.</summary>
    void ShowGameOverWindow(Action callbackRestart, Action callbackMainMenu);
}

/// <summary>The level score of the HUD.</summary>
public interface ILevelScore
{
    void IncreaseScore(EncryptedValue valEncr);

    void DecreaseScore(EncryptedValue valEncr);

    EncryptedValue GetScoreLevel();
}

/// <summary>The hearts left on the main hearts bar.</summary>
public interface IHeartCount
{
    EncryptedValue hearthCount { get; }
}

/// <summary>What food, pickups and the finish line ask of the HUD and the day statics.</summary>
internal static class RunScore
{
    public static int LevelSelectionIndex => GameScenes.LevelSelectionIndex;

    public static Action CountFinishedLevel { get; set; } = static () => Log.Warning("finish line: no day counting yet");

    public static void Increase(EncryptedValue value) => GameObject.FindObjectOfType<ILevelScore>()?.IncreaseScore(value);

    public static void Decrease(EncryptedValue value) => GameObject.FindObjectOfType<ILevelScore>()?.DecreaseScore(value);

    public static EncryptedValue Get() => GameObject.FindObjectOfType<ILevelScore>()?.GetScoreLevel() ?? new EncryptedValue(0);

    public static EncryptedValue Hearts() => GameObject.FindObjectOfType<IHeartCount>()?.hearthCount ?? new EncryptedValue(0);
}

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

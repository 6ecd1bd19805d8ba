/*
 * Carries a run from a hit to its outcome through callbacks. FoodScriptContainer finds the
 * IDyingLogic in the scene and passes its save and kill methods to the potion menu, and after a
 * death its restart and main-menu methods to FastOverScript. That script keeps the pair until one
 * answer is taken. InGameMenuOpen separately marks the shared menuState active while its object is
 * enabled.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Run;

/// <summary>The level's glue between a held hit, the save-me menu and the game-over window.</summary>
public class DyingLogicImplementation : Component, IDyingLogic
{
    public static DyingLogicImplementation? instance;

    public PotionSaveMenuScript? PotionSave;

    public FastOverScript? FastOver;

    /// <summary>
    /// Second reference to the kill answer also given to PotionSave, so ApplyKillCallBack can end
    /// the run without going through the menu.
    /// </summary>
    public PotionSaveMenuScript.del? callbackKill;

    public void ShowPotionSave(Action callbackSave, Action callbackKill)
    {
        PotionSave?.SetSavingPlayerCallBack(new PotionSaveMenuScript.del(callbackSave));
        PotionSave?.SetKillPlayerCallBack(new PotionSaveMenuScript.del(callbackKill));
        this.callbackKill = new PotionSaveMenuScript.del(callbackKill);
    }

    public void ApplyKillCallBack()
    {
        // Cleared before the call, so a repeated or nested call finds null and the hero is not
        // killed twice.
        var kill = callbackKill;
        callbackKill = null;
        kill?.Invoke();
    }

    public void ShowGameOverWindow(Action callbackRestart, Action callbackMainMenu) =>
        FastOver?.SetFastOverCallBacks(new PotionSaveMenuScript.del(callbackRestart), new PotionSaveMenuScript.del(callbackMainMenu));

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer instance may already have replaced this one in Awake; only the current holder
        // clears the field.
        if (instance == this)
        {
            instance = null;
        }
    }
}

/// <summary>The game-over window's answers (its parent object is the window); each is taken once.</summary>
public class FastOverScript : Component
{
    public PotionSaveMenuScript.del? callbackRestart;

    public PotionSaveMenuScript.del? callbackMainMenu;

    private GameObject Window => Transform.Parent?.GameObject ?? GameObject;

    public void SetFastOverCallBacks(PotionSaveMenuScript.del callbackRestart, PotionSaveMenuScript.del callbackMainMenu)
    {
        this.callbackRestart = callbackRestart;
        this.callbackMainMenu = callbackMainMenu;
        // Activated last: GameOverGift.OnEnable takes a non-null callbackRestart as the sign of a
        // real game over.
        Window.SetActive(true);
    }

    public void Restart()
    {
        var restart = callbackRestart;
        if (restart is not null)
        {
            // Both answers go before either runs, so a second tap on Restart or the main menu does
            // nothing more than log its event.
            callbackRestart = null;
            callbackMainMenu = null;
            restart();
        }

        GameRuntime.Current.Analytics.Design("Restart Level");
    }

    public void GoBackToMainMenu()
    {
        var back = callbackMainMenu;
        if (back is not null)
        {
            callbackRestart = null;
            callbackMainMenu = null;
            back();
        }

        GameRuntime.Current.Analytics.Design("Game Over And Go Back To Main Menu");
    }
}

/// <summary>On a window of the level: while it is open, a tap answers the window and does not start the run.</summary>
public class InGameMenuOpen : Component
{
    private bool _open;

    protected override void OnEnable()
    {
        _open = true;
        Zibor.Game.Widgets.EnumContainerScript.menuState = Zibor.Game.Widgets.EnumContainerScript.InGameMenuState.active;
    }

    protected override void OnDisable()
    {
        // Resets the shared state only if this component had set it.
        if (_open)
        {
            _open = false;
            Zibor.Game.Widgets.EnumContainerScript.menuState = Zibor.Game.Widgets.EnumContainerScript.InGameMenuState.inActive;
        }
    }
}

using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;

namespace Zibor.Game.Menus;

/// <summary>
/// The back key (Escape, or the pad's B), one per scene, acted on when it is released. In the
/// landing scene, or the main menu with no popup open, it quits; an open popup of the menu closes;
/// on the map it collects a shown recap and closes the popups that say what is missing, or else
/// takes the map's back action. In a level it does nothing (the level's pause has its own key).
/// </summary>
public class BackClick : Component
{
    /// <summary>The map's container of the popups that tell the player what is missing.</summary>
    public GameObject? parentNeed;

    private string _sceneName = "";

    /// <summary>Whether the back key went up this frame.</summary>
    public static bool BackReleased(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyUp(Key.Escape) || input.GetButtonUp(GamepadButton.B);
    }

    /// <summary>The first rule that matches, for the scene this component started in.</summary>
    public void OnBack()
    {
        // An open share window is the topmost thing on screen: the back key closes it first.
        if (Zibor.Game.Sharing.ShareSheet.instance?.CloseIfOpen() == true)
        {
            return;
        }

        var manager = MenuManager.instance;
        if (_sceneName == GameScenes.Landing || (_sceneName == GameScenes.Menu && manager?.activeMenu is null))
        {
            Log.Info("QUITTING APP");
            Application.Quit();
            return;
        }

        if (manager?.activeMenu is { } popup)
        {
            Log.Info("HIDING CURRENT CONTAINT");
            popup.SetActive(false);
            manager.activeMenu = null;
            return;
        }

        if (_sceneName != GameScenes.LevelSelection)
        {
            return;
        }

        var recap = ShownRecap();
        if ((parentNeed is { ActiveInHierarchy: true }) || recap is not null)
        {
            recap?.CloseRecap();
            parentNeed?.SetActive(false);
            return;
        }

        BtnsScripts.BackFromMap();
    }

    /// <summary>The shown recap window of the map, if any.</summary>
    private static IRecapBack? ShownRecap()
    {
        foreach (var recap in FindObjectsOfType<IRecapBack>(includeInactive: true))
        {
            if (recap.IsShown)
            {
                return recap;
            }
        }

        return null;
    }

    protected override void Start() => _sceneName = SceneManager.ActiveScene.Name;

    protected override void Update()
    {
        if (BackReleased(GameRuntime.Current.Input))
        {
            OnBack();
        }
    }
}

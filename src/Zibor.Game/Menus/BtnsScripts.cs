using Zibor.Engine.Core;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Menus;

/// <summary>The buttons of the main menu and the level map.</summary>
public class BtnsScripts : Component
{
    /// <summary>The voluntary-fasting popup of the main menu, found once.</summary>
    public static HidePopupNeed? p;

    /// <summary>The main menu's voluntary-fasting entry; hidden while the build has no such scene.</summary>
    public GameObject? tatawou3Entry;

    public void OnRamadanButtonClicked()
    {
        SoundManager.PlaySFXButtonCLick();
        SceneSwitcher.LoadScene(SceneSwitcher.SceneToLoad.LevelSelection);
    }

    /// <summary>The map's back action: a shown day menu closes; otherwise the main menu loads.</summary>
    public void OnBtnBackLevelSelectionClicked() => BackFromMap();

    /// <inheritdoc cref="OnBtnBackLevelSelectionClicked"/>
    public static void BackFromMap()
    {
        SoundManager.PlaySFXButtonCLick();
        if (ShownDayMenu() is { } menu)
        {
            menu.HideMenuDay();
            return;
        }

        SceneSwitcher.LoadScene(SceneSwitcher.SceneToLoad.Menu);
    }

    public void OnBtnTatawou3Click()
    {
        SoundManager.PlaySFXButtonCLick();
        if (p is not { IsDestroyed: false } popup)
        {
            return;
        }

        if (popup.Transform.ChildCount > 0)
        {
            popup.Transform.GetChild(0).GameObject.SetActive(true);
        }

        popup.GameObject.SetActive(true);
        if (MenuManager.instance is { } manager)
        {
            manager.activeMenu = popup.GameObject;
        }
    }

    /// <summary>The shown level detail menu of the map, if any.</summary>
    public static IDayDetailMenu? ShownDayMenu()
    {
        foreach (var menu in FindObjectsOfType<IDayDetailMenu>(includeInactive: true))
        {
            if (menu.IsShown)
            {
                return menu;
            }
        }

        return null;
    }

    protected override void Start()
    {
        if (tatawou3Entry is not null && !Tatawou3Btn.SceneExists)
        {
            tatawou3Entry.SetActive(false);
        }

        if (p is not { IsDestroyed: false })
        {
            p = FindObjectOfType<HidePopupNeed>(includeInactive: true);
            p?.ClosePopup();
        }
    }
}

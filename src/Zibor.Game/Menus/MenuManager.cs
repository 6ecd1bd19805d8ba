using Zibor.Engine.Core;
using Zibor.Game.Economy;

namespace Zibor.Game.Menus;

/// <summary>
/// The menu singleton: the menu bar, the popups of the menu, the links to the game's web pages.
/// Each scene with menus brings one; the scene builder sets its fields.
/// </summary>
public class MenuManager : Component
{
    public static MenuManager? instance;

    /// <summary>The menu bar, hidden inside levels and shown elsewhere.</summary>
    public GameObject? menuItem;

    /// <summary>The upgrade popup, which the recap opens after collecting.</summary>
    public UpgradePopupController? upgradePopupController;

    /// <summary>The invitation picture, shown while an invitation is shared.</summary>
    public GameObject? shareObject;

    /// <summary>Shows the menu bar exactly when <paramref name="hide"/> is false.</summary>
    public void HideItemsMenu(bool hide) => menuItem?.SetActive(!hide);

    public void ShowShareObject(bool show) => shareObject?.SetActive(show);

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

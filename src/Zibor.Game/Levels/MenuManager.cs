using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Game.Economy;
using Zibor.Game.Sound;

namespace Zibor.Game.Levels;

/// <summary>
/// The menu singleton: the menu bar, the popups of the menu, the links to the game's web pages.
/// Each scene with menus brings one; the scene builder sets its fields. The popup open in the main
/// menu (<see cref="activeMenu"/>) is forgotten as soon as it is no longer shown, however it closed.
/// </summary>
public class MenuManager : Component
{
    /// <summary>The page of the game's web site the rate button of the menu opens.</summary>
    public const string ThankYouPath = "shares/TestImg.php?name=Thankyou";

    /// <summary>The page of the game's web site the settings panel's rate button opens.</summary>
    public const string RateUsPath = "rateus";

    public static MenuManager? instance;

    /// <summary>The menu bar, hidden inside levels and shown elsewhere.</summary>
    public GameObject? menuItem;

    /// <summary>The sharing object.</summary>
    public GameObject? shareObject;

    /// <summary>The popup open in the main menu, or none.</summary>
    public GameObject? activeMenu;

    /// <summary>The language choice popup.</summary>
    public GameObject? languagePopup;

    /// <summary>The terms-and-privacy window.</summary>
    public GameObject? PrivacyWindowObject;

    /// <summary>The upgrade popup, which the recap opens after collecting.</summary>
    public UpgradePopupController? upgradePopupController;

    /// <summary>The address of a page of the game's web site; empty when the site is not set.</summary>
    public static string WebSitePage(string path)
    {
        var site = GameRuntime.Current.Settings.GetString(BuildSettings.WebSiteUrl);
        if (string.IsNullOrWhiteSpace(site))
        {
            return "";
        }

        return site.EndsWith('/') ? site + path : site + "/" + path;
    }

    /// <summary>The address a link setting holds; empty when it is not set.</summary>
    public static string LinkSetting(string name) => GameRuntime.Current.Settings.GetString(name);

    /// <summary>Opens a page in the browser; an address that is not set is skipped with a log line.</summary>
    public static void OpenPage(string url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning($"no address is set for {what}; nothing opened");
            return;
        }

        Application.OpenUrl(url);
    }

    /// <summary>Shows the menu bar exactly when <paramref name="hide"/> is false.</summary>
    public void HideItemsMenu(bool hide) => menuItem?.SetActive(!hide);

    public void OnRamadanButtonClicked() => SceneSwitcher.LoadScene(SceneSwitcher.SceneToLoad.LevelSelection);

    public void OnRateBtnClicked()
    {
        GameRuntime.Current.Analytics.Design("RateUS CLICKED");
        OpenPage(WebSitePage(ThankYouPath), "the thank-you page");
    }

    public void OnLikeBtnClicked()
    {
        GameRuntime.Current.Analytics.Design("LikeUS CLICKED");
        OpenPage(LinkSetting(BuildSettings.MakerPageUrl), "the game maker's page");
    }

    public void ShowShareObject(bool show) => shareObject?.SetActive(show);

    public void ShowLanguagePopup() => languagePopup?.SetActive(true);

    public void ShowPrivacyWindow() => PrivacyWindowObject?.SetActive(true);

    /// <summary>Played when a day is chosen.</summary>
    public void SubstractStarsAndBags()
    {
        if (SoundManager.instance is not null)
        {
            SoundManager.PlaySFXCollected();
        }
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void Update()
    {
        if (activeMenu is not null && (activeMenu.IsDestroyed || !activeMenu.ActiveInHierarchy))
        {
            activeMenu = null;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;

namespace Zibor.Game.Menus;

/// <summary>The logo in the language in use: the Arabic picture when the table is Arabic, the English one otherwise.</summary>
public class LogoScript : Component
{
    public UIImage? spr;

    public Sprite? sprEnglish;

    public Sprite? sprArabic;

    public static bool LanguageIsArabic => DATADDOL.instance?.i18n.isArabic ?? false;

    public void DisplayTheRightLogo()
    {
        if (spr is not null)
        {
            spr.Sprite = LanguageIsArabic ? sprArabic : sprEnglish;
        }
    }

    protected override void Start() => DisplayTheRightLogo();
}

/// <summary>The main menu's start step: the menu bar is shown.</summary>
public class MainMenuCheck : Component
{
    protected override void Start() => MenuManager.instance?.HideItemsMenu(false);
}

using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;

namespace Zibor.Game.Language;

/// <summary>
/// The first-launch language panel: a pick applies the language at once (layouts mirror for Arabic
/// before anything is confirmed); only the continue button saves the choice.
/// </summary>
public class languagePanelController : Component
{
    /// <summary>The languages the panel offers; a language's file and saved name is the value's name.</summary>
    public enum Language
    {
        arabic = 0,
        english = 1,
        spanish = 2,
        french = 3,
    }

    /// <summary>Scene data: the continue button, not interactable until a language is picked.</summary>
    public UIButton? btnContinue;

    /// <summary>Scene data: the continue button's label button, shown lit once a language is picked but never a control itself.</summary>
    public UIButton? textBtn;

    /// <summary>The language picked and not yet confirmed.</summary>
    public Language? chosen;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(Preferences.GetString(DATADDOL.LanguagePreference, "")))
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Applies <paramref name="lang"/> at once and lets the player continue.</summary>
    public void SetLanguageTo(Language lang)
    {
        chosen = lang;
        DATADDOL.instance?.SwitchLangTo(lang.ToString());
        foreach (var button in GetComponentsInChildren<BtnLanguage>())
        {
            button.ShowChosen(button.lang == lang);
        }

        ShowBtnContinue();
    }

    /// <summary>The continue button becomes a control; its label button looks lit but takes no clicks.</summary>
    public void ShowBtnContinue()
    {
        if (btnContinue is not null)
        {
            btnContinue.Interactable = true;
        }

        if (textBtn is not null)
        {
            textBtn.Interactable = true;
            textBtn.DisabledColor = textBtn.NormalColor;
            textBtn.Enabled = false;
        }
    }

    /// <summary>Saves the picked language as the player's choice and closes the panel.</summary>
    public void OnBtnContinueClick()
    {
        if (chosen is not { } lang)
        {
            return;
        }

        Preferences.SetString(DATADDOL.LanguagePreference, lang.ToString());
        GameObject.SetActive(false);
    }
}

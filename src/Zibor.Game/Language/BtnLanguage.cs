using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Language;

/// <summary>One language button of the language panel: labelled in its own language, picks it on click.</summary>
public class BtnLanguage : Component
{
    /// <summary>Scene data: the language this button picks.</summary>
    public languagePanelController.Language lang;

    /// <summary>Scene data: the button's label.</summary>
    public UIText? btnText;

    /// <summary>Scene data: the ring shown around the picked language.</summary>
    public GameObject? chosenMark;

    protected override void Start()
    {
        if (btnText is not null)
        {
            btnText.Text = DATADDOL.Text(lang.ToString());
        }

        if (GetComponent<UIButton>() is { } button)
        {
            button.OnClick.AddListener(Pick);
        }
    }

    /// <summary>Shows or hides the ring of the picked language.</summary>
    public void ShowChosen(bool picked) => chosenMark?.SetActive(picked);

    private void Pick() => GetComponentInParent<languagePanelController>()?.SetLanguageTo(lang);
}

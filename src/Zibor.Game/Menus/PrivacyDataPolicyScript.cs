using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Sound;

namespace Zibor.Game.Menus;

/// <summary>
/// The terms-and-privacy panel, shown until the player accepts once: ticking the toggle enables the
/// continue button (and stores "Deciding"), the continue button stores "Accepted" and hides it for good.
/// </summary>
public class PrivacyDataPolicyScript : Component
{
    public const string PolicyKey = "Tems&condPolicy";
    public const string Deciding = "Deciding";
    public const string Accepted = "Accepted";

    public GameObject? privacyPanel;

    /// <summary>The continue button.</summary>
    public UIButton? btn;

    /// <summary>The button on the panel's text (it opens the terms page).</summary>
    public UIButton? textBtn;

    public static bool IsAccepted => Preferences.GetString(PolicyKey) == Accepted;

    public void ShowBtnContinue(bool toggle)
    {
        SoundManager.PlaySFXButtonCLick();
        if (btn is not null)
        {
            btn.Interactable = toggle;
        }

        if (textBtn is not null)
        {
            textBtn.Enabled = !toggle;
            textBtn.Interactable = toggle;
        }

        Preferences.SetString(PolicyKey, Deciding);
    }

    public void OnBtnContinueClick()
    {
        Preferences.SetString(PolicyKey, Accepted);
        privacyPanel?.SetActive(false);
    }

    protected override void Start()
    {
        if (IsAccepted)
        {
            privacyPanel?.SetActive(false);
        }
    }
}

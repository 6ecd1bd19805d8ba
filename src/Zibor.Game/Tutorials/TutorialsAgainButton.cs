using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Tutorials;

/// <summary>
/// The settings' "show the tutorials again": clears the finished marks, says so for a moment, and
/// answers only while some tutorial is marked finished.
/// </summary>
public class TutorialsAgainButton : Component
{
    /// <summary>Seconds the confirmation stays shown.</summary>
    public const float ConfirmationSeconds = 2.5f;

    public UIButton? button;

    /// <summary>Shown for a moment after the marks are cleared.</summary>
    public GameObject? confirmation;

    public void ShowTutorialsAgain()
    {
        TutoMarks.ClearAll();
        Refresh();
        confirmation?.SetActive(true);
        CancelInvoke(nameof(HideConfirmation));
        Invoke(nameof(HideConfirmation), ConfirmationSeconds);
    }

    public void HideConfirmation() => confirmation?.SetActive(false);

    public void Refresh()
    {
        if (button is not null)
        {
            button.Interactable = TutoMarks.AnyDone();
        }
    }

    protected override void Awake() => button?.OnClick.AddPersistentListener(ShowTutorialsAgain);

    protected override void OnEnable()
    {
        HideConfirmation();
        Refresh();
    }
}

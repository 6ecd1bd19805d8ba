using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Economy;

/// <summary>
/// The buy button of an upgrade row. At the maximum it is disabled for good. Without enough coins
/// it is dimmed but still answers, so that a press can tell the player why nothing was bought.
/// </summary>
public class UpgradeButton : Component
{
    public UpgradePopupController.upgradeType upgradetType;

    /// <summary>Set once the upgrade has reached its maximum.</summary>
    public bool isMaxDisabled;

    /// <summary>Whether the button is shown dimmed.</summary>
    public bool IsDimmed { get; private set; }

    private UIButton? Button => GetComponent<UIButton>();

    /// <summary>Dims the button; at the maximum (<paramref name="isMaxDisabling"/>) it also stops answering, for good.</summary>
    public void DisableBtn(bool isMaxDisabling)
    {
        if (isMaxDisabling)
        {
            isMaxDisabled = true;
        }

        if (Button is { } button)
        {
            button.Interactable = !isMaxDisabled;
        }

        IsDimmed = true;
        SetTextAlpha(0.5f);
    }

    public void EnableBtn()
    {
        if (Button is { } button)
        {
            button.Interactable = true;
        }

        IsDimmed = false;
        SetTextAlpha(1f);
    }

    /// <summary>Shows what the coins allow now.</summary>
    public void Refresh()
    {
        if (isMaxDisabled || !UpgradePopupController.HasEnoughMoney(upgradetType))
        {
            DisableBtn(false);
        }
        else
        {
            EnableBtn();
        }
    }

    protected override void Start() => Button?.OnClick.AddListener(() => UpgradePopupController.Upgrade(upgradetType));

    protected override void OnEnable() => Refresh();

    private void SetTextAlpha(float alpha)
    {
        foreach (var text in GetComponentsInChildren<UIText>(includeInactive: true))
        {
            text.Color = text.Color.WithAlpha(alpha);
        }
    }
}

/*
 * Fills one upgrade row's texts and button from the wallet that its type selects.
 * AssignValuesTypeUpgradeDef does the work, both when the row is enabled and when the popup's
 * FillTextFields runs, as after a purchase attempt; FillTextFields then calls the button's
 * Refresh, which relies on the type copied here. The row keeps no figures of its own: each pass
 * reads the wallet again.
 */
using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Language;

namespace Zibor.Game.Economy;

/// <summary>One row of the upgrade popup: the cost of the next level, the level, its effect and the buy button.</summary>
public class TypeUpgradeDef : Component
{
    /// <summary>What a row that is not one of the four upgrades shows.</summary>
    public const string NotAnUpgrade = "NI::||";

    public UpgradePopupController.upgradeType type;

    public UIText? UpgradeCost;

    public UIText? LevelText;

    public UIText? valueOnUpgrade;

    public UIText? UpgradeTextDisplay;

    public UpgradeButton? btnUpgrade;

    private WalletUpgradeMother? Wallet => UpgradePopupController.WalletOf(type);

    public string GetUpgradeCost()
    {
        if (Wallet is { } wallet)
        {
            return wallet.cost.ToString("N0");
        }

        // WalletOf gives no wallet for totalEarnings, so that row shows the coins owned where the
        // others show a cost.
        return type == UpgradePopupController.upgradeType.totalEarnings && WalletEarning.instance is { } coins
            ? coins.GetLongBalance().ToString("N0")
            : NotAnUpgrade;
    }

    /// <summary>"LVL 3", or in Arabic the number before the word, so it reads right to left.</summary>
    public string GetCurrentLevel()
    {
        if (Wallet is not { } wallet)
        {
            return NotAnUpgrade;
        }

        var level = wallet.GetCurrentLevel.ToString("N0");
        var word = DATADDOL.Text("LVL");
        return DATADDOL.instance?.i18n.isArabic == true ? level + " " + word : word + " " + level;
    }

    /// <summary>
    /// The runtime class of the wallet picks the text; a missing wallet is null and falls to the
    /// last arm.
    /// </summary>
    public string GetValueOfType() => Wallet switch
    {
        WalletLevelEarnings earnings => earnings.GetBalancePower().ToString("N0"),
        WalletFloorEarnings floor => "x " + floor.GetCurrentLevel.ToString("N0"),
        WalletOfflineEarnings star => star.GetCurrentTimeConsuming().ToString(CultureInfo.CurrentCulture) + " s",
        WalletFirePower fire => fire.GetCurrentPower().ToString(CultureInfo.CurrentCulture) + " s",
        _ => NotAnUpgrade,
    };

    public bool isMaxReached() => Wallet?.CheckIfMaxReached() ?? false;

    public void AssignValuesTypeUpgradeDef()
    {
        if (UpgradeCost is not null)
        {
            UpgradeCost.Text = GetUpgradeCost();
        }

        // Must be set before the popup calls Refresh, which checks the price by upgradetType.
        if (btnUpgrade is not null)
        {
            btnUpgrade.upgradetType = type;
        }

        if (LevelText is not null)
        {
            LevelText.Text = GetCurrentLevel();
        }

        if (valueOnUpgrade is not null)
        {
            valueOnUpgrade.Text = GetValueOfType();
        }

        var max = isMaxReached();
        if (UpgradeTextDisplay is not null)
        {
            UpgradeTextDisplay.Text = DATADDOL.Text(max ? "Max" : "Upgrade");
        }

        // DisableBtn(true) sets isMaxDisabled, which a later Refresh honours, so the button stays
        // off however many coins come in.
        if (max)
        {
            btnUpgrade?.DisableBtn(true);
        }
    }

    protected override void OnEnable() => AssignValuesTypeUpgradeDef();
}

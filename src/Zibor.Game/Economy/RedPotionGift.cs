using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;
using Zibor.Game.Run;
using Zibor.Game.Sound;

namespace Zibor.Game.Economy;

/// <summary>
/// A player left with no heart and no potion would meet the save-me menu at the first hit of every
/// later run with nothing to drink: such a player gets one red potion, after a finished level
/// (the upgrade popup) and at a game over.
/// </summary>
public static class RedPotionGift
{
    /// <summary>No heart left and no potion of any kind owned.</summary>
    public static bool IsStuck(EncryptedValue hearts) =>
        hearts <= 0 && Owned(WalletGreenPotion.instance) <= 0 && Owned(WalletRedPotion.instance) <= 0 && Owned(WalletBluePotion.instance) <= 0;

    public static void Give()
    {
        if (WalletRedPotion.instance is { } red)
        {
            red.Add(new EncryptedValue(1));
            Log.Info("a red potion is given: no heart and no potion were left");
        }
        else
        {
            Log.Warning("no red potion wallet in the scene: the gift of a red potion is not given");
        }
    }

    // A missing stock wallet counts as none of that kind.
    private static int Owned(WalletPotionMother? wallet) => wallet?.GetBalance().ToInt() ?? 0;
}

/// <summary>
/// On the game-over window: when it opens and the player has no heart and no potion left, one red
/// potion is given and its gift object shown, once per opening of the window.
/// </summary>
public class GameOverGift : Component
{
    /// <summary>What shows the gift; hidden when no gift is given.</summary>
    public GameObject? giftShown;

    /// <summary>Whether a gift was given at this opening.</summary>
    public bool given;

    protected override void OnEnable()
    {
        given = false;

        // Shown for a game over, its answers wait; shown as the scene is built, they do not.
        if (GetComponentInChildren<FastOverScript>(includeInactive: true) is not { callbackRestart: not null })
        {
            giftShown?.SetActive(false);
            return;
        }

        var hearts = HearthController.instance?.hearthCount ?? WalletHearth.instanceWH?.GetHearthsBalance() ?? new EncryptedValue(0);
        if (RedPotionGift.IsStuck(hearts) && WalletRedPotion.instance is not null)
        {
            RedPotionGift.Give();
            given = true;
            SoundManager.PlaySFXCollectEarnings();
        }

        giftShown?.SetActive(given);
    }
}

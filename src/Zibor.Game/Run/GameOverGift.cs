using Zibor.Engine.Core;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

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

using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;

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

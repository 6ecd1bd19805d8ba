using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>The base of the three potion stocks: each kind has a use limit per run and a healing power.</summary>
public abstract class WalletPotionMother : WalletMother
{
    public EncryptedValue MaxUse;

    public EncryptedValue HealingPower;

    public EncryptedValue GetMaxUse => MaxUse;

    public EncryptedValue GetHealingPower => HealingPower;

    /// <summary>Keeps the kind's constants, then runs the wallet's first launch and loading.</summary>
    public virtual void ExecuteOnStart(string firstInitiationName, EncryptedValue startValue, int maxUse, int healingPower)
    {
        MaxUse = new EncryptedValue(maxUse);
        HealingPower = new EncryptedValue(healingPower);
        ExecuteOnStart(firstInitiationName, startValue);
    }

    /// <summary>Takes the class's free <paramref name="slot"/> and loads the wallet with the kind's constants; a later wallet of the class does neither.</summary>
    protected void ClaimAndLoad<T>(ref T? slot, string firstInitiationName, EncryptedValue startValue, int maxUse, int healingPower)
        where T : WalletPotionMother
    {
        if (Claim(ref slot))
        {
            ExecuteOnStart(firstInitiationName, startValue, maxUse, healingPower);
        }
    }

    /// <summary>
    /// Adds a chest's potions to the three stocks (blue, red, then green), each saved as it is
    /// added, then refreshes the potion displays of the scene.
    /// </summary>
    public static void FillPotionsStock(ChessClass val)
    {
        ArgumentNullException.ThrowIfNull(val);
        var value = val.GetValueOfTheChest();
        AddTo(WalletBluePotion.instance, value.bluePotionCount, "blue");
        AddTo(WalletRedPotion.instance, value.redPotionCount, "red");
        AddTo(WalletGreenPotion.instance, value.greenPotionCount, "green");
        WalletPotions.instance?.UpdatePotionUI();
        foreach (var button in FindObjectsOfType<IPotionStockDisplay>())
        {
            button.UpdateTextValues();
        }
    }

    private static void AddTo(WalletPotionMother? wallet, EncryptedValue amount, string kind)
    {
        if (wallet is null)
        {
            Log.Error($"no {kind} potion wallet is loaded: {amount} {kind} potions of a chest were not added");
            return;
        }

        wallet.Add(amount);
    }
}

/// <summary>The red potions (one per run, six hearts).</summary>
public class WalletRedPotion : WalletPotionMother
{
    public static WalletRedPotion? instance;

    protected override void Awake() => ClaimAndLoad(ref instance, "walletredpotionfirstinitiation", new EncryptedValue(1), 1, 6);

    protected override void Unregister() => Release(ref instance);
}

/// <summary>The blue potions (two per run, two hearts each).</summary>
public class WalletBluePotion : WalletPotionMother
{
    public static WalletBluePotion? instance;

    protected override void Awake() => ClaimAndLoad(ref instance, "firstwalletbluepotion", new EncryptedValue(2), 2, 2);

    protected override void Unregister() => Release(ref instance);
}

/// <summary>The green potions (three per run, one heart each).</summary>
public class WalletGreenPotion : WalletPotionMother
{
    public static WalletGreenPotion? instance;

    protected override void Awake() => ClaimAndLoad(ref instance, "WalletGreenPotionFirstInitiation", new EncryptedValue(3), 3, 1);

    protected override void Unregister() => Release(ref instance);
}

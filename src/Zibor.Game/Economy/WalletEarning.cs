/*
 * Keeps the player's coins as a 64-bit balance, saving it at each change and showing it in an
 * optional text. The first instance to wake claims the static slot and loads the stored coins; a
 * later one loads nothing while the slot is held. Additions go through AddLong and takings end in
 * SubstractLong, and both report the new balance to analytics.
 */
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Game.Core;
using Zibor.Game.Widgets;

namespace Zibor.Game.Economy;

/// <summary>The coins. Coins are 64-bit and never go through the 32-bit <see cref="WalletMother.Balance"/>.</summary>
public class WalletEarning : WalletMother
{
    public const string FirstInitiationName = "firstWalletEarningInitiation";

    public static readonly LongEncryptedValue StartValue = new(42000);

    /// <summary>The first coins wallet created.</summary>
    public static WalletEarning? instance;

    /// <summary>
    /// The inherited Add, Substract and SetBalance write the 32-bit Balance under the same keys, so
    /// changes to the coins must use the Long methods.
    /// </summary>
    public LongEncryptedValue LongBalance;

    public LongEncryptedValue GetLongBalance() => LongBalance;

    public void AddLong(LongEncryptedValue Amount)
    {
        LongBalance += Amount;
        SetLongBalance();
        GameRuntime.Current.Analytics.Resource(ResourceFlow.Source, "Coins", LongBalance.Tolong(), "CoinsType", $"Amount Earned{Amount}");
    }

    /// <summary>Takes <paramref name="Amount"/> coins, never below zero.</summary>
    public void SubstractLong(LongEncryptedValue Amount)
    {
        SubstractFromLong(ref LongBalance, Amount);
        SaveAndLoadDataClass.SetLong(balanceType, powerType, LongBalance);
        ShowText(LongBalance.ToString());
        GameRuntime.Current.Analytics.Resource(ResourceFlow.Sink, "Coins", LongBalance.Tolong(), "CoinsType", $"Amount Spent{Amount}");
    }

    public LongEncryptedValue GetLongVal(LongEncryptedValue Amount)
    {
        // With 30 coins, a request for 50 takes 30 and one for 20 takes 20, so the caller must go
        // by the returned amount.
        var taken = LongBalance > new LongEncryptedValue(0) && LongBalance >= Amount ? Amount : LongBalance;
        SubstractLong(taken);
        return taken;
    }

    public virtual LongEncryptedValue GetCoinsLong(LongEncryptedValue Amount)
    {
        var taken = LongBalance < Amount ? LongBalance : Amount;
        SubstractLong(taken);
        return taken;
    }

    /// <summary>
    /// Changes the caller's variable in place and saves nothing: 30 less 50 gives -20, which is
    /// raised to 0.
    /// </summary>
    public LongEncryptedValue SubstractFromLong(ref LongEncryptedValue valueToGetFrom, LongEncryptedValue Amount)
    {
        valueToGetFrom -= Amount;
        if (valueToGetFrom < new LongEncryptedValue(0))
        {
            valueToGetFrom = new LongEncryptedValue(0);
        }

        return valueToGetFrom;
    }

    /// <summary>Saves the coins; with a text widget, re-lays out right-to-left texts and shows grouped thousands.</summary>
    public void SetLongBalance()
    {
        // Saved ahead of the text check, so a wallet without a widget still keeps its coins.
        SaveAndLoadDataClass.SetLong(balanceType, powerType, LongBalance);
        if (balanceValueText is null)
        {
            return;
        }

        foreach (var fixer in FindObjectsOfType<ILayoutFixer>())
        {
            fixer.FixLayout();
        }

        ShowText(LongBalance.ToString("N0"));
    }

    /// <summary>The 64-bit first launch and loading: as the wallet's own, on <see cref="LongBalance"/>.</summary>
    public void ExecuteOnStart(string firstInitiationName, LongEncryptedValue startValue)
    {
        // A damaged entry leaves startValue in LongBalance and readable false, so CompleteStart
        // shows it without saving over the stored text.
        var readable = TryReadLayeredLong(nameT + "balanceType", balanceType, powerType, startValue, out LongBalance);
        CompleteStart(firstInitiationName, readable, () => SaveAndLoadDataClass.SetLong(balanceType, powerType, LongBalance), SetLongBalance, LongBalance.ToString("N0"));
    }

    protected override void Awake()
    {
        if (Claim(ref instance))
        {
            ExecuteOnStart(FirstInitiationName, StartValue);
        }
    }

    protected override void Unregister() => Release(ref instance);
}

using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>
/// The hearts. <see cref="WalletMother.Balance"/> is the cap (the most hearts the player can hold);
/// three more values hold the hearts of each play mode. All four share the power key W + "powerType".
/// </summary>
public class WalletHearth : WalletMother
{
    public const string FirstInitiationName = "FirstHearthWalletAssignation";

    public static readonly EncryptedValue StartValue = new(6);

    /// <summary>The hearts of each mode on a fresh install.</summary>
    public static readonly EncryptedValue StartHearthsPerMode = new(3);

    public static WalletHearth? instanceWH;

    public EncryptedValue BalanceHearthLevels;
    public EncryptedValue BalanceHearthArena;
    public EncryptedValue BalanceHearthEndless;

    /// <summary>The play modes.</summary>
    public enum GameMode
    {
        none = 0,
        levels = 1,
        endless = 2,
        arena = 3,
        challenge = 4,
    }

    public EncryptedValueString balanceHearthLevelsType => new(nameT + "balanceHearthLevelsType");

    public EncryptedValueString powerHearthLevelsType => powerType;

    public EncryptedValueString balanceHearthArenaType => new(nameT + "balanceHearthArenaType");

    public EncryptedValueString powerHearthArenaType => powerType;

    public EncryptedValueString balanceHearthEndlessType => new(nameT + "balanceHearthEndlessType");

    public EncryptedValueString powerHearthEndlessType => powerType;

    /// <summary>The hearts of the levels mode.</summary>
    public EncryptedValue GetHearthsBalance() => BalanceHearthLevels;

    /// <summary>Takes hearts of the levels mode (never below zero), saves and returns the new count.</summary>
    public EncryptedValue GetHearth(EncryptedValue Amount)
    {
        BalanceHearthLevels = SubstractFrom(ref BalanceHearthLevels, Amount);
        SaveAndLoadDataClass.SetInt(balanceHearthLevelsType, powerHearthLevelsType, BalanceHearthLevels);
        return BalanceHearthLevels;
    }

    /// <summary>Adds hearts of the levels mode up to the cap, saves and returns the new count.</summary>
    public EncryptedValue AddHearth(EncryptedValue Amount)
    {
        BalanceHearthLevels += Amount;
        if (BalanceHearthLevels > Balance)
        {
            BalanceHearthLevels = Balance;
        }

        SaveAndLoadDataClass.SetInt(balanceHearthLevelsType, powerHearthLevelsType, BalanceHearthLevels);
        return BalanceHearthLevels;
    }

    public override void ExecuteOnStart(string firstInitiationName, EncryptedValue startValue)
    {
        var levels = TryReadLayered(nameT + "balanceHearthLevelsType", balanceHearthLevelsType, powerHearthLevelsType, StartHearthsPerMode, out BalanceHearthLevels);
        var arena = TryReadLayered(nameT + "balanceHearthArenaType", balanceHearthArenaType, powerHearthArenaType, StartHearthsPerMode, out BalanceHearthArena);
        var endless = TryReadLayered(nameT + "balanceHearthEndlessType", balanceHearthEndlessType, powerHearthEndlessType, StartHearthsPerMode, out BalanceHearthEndless);
        using var start = SaveAndLoadDataClass.BeginTransaction();
        if (IsFirstLaunch())
        {
            // A damaged value is left as it is; it is written at its next change.
            if (levels)
            {
                SaveAndLoadDataClass.SetInt(balanceHearthLevelsType, powerHearthLevelsType, BalanceHearthLevels);
            }

            if (arena)
            {
                SaveAndLoadDataClass.SetInt(balanceHearthArenaType, powerHearthArenaType, BalanceHearthArena);
            }

            if (endless)
            {
                SaveAndLoadDataClass.SetInt(balanceHearthEndlessType, powerHearthEndlessType, BalanceHearthEndless);
            }
        }

        base.ExecuteOnStart(firstInitiationName, startValue);
        start.Commit();
    }

    protected override void Awake() => ClaimAndLoad(ref instanceWH, FirstInitiationName, StartValue);

    protected override void Unregister() => Release(ref instanceWH);
}

using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.UI;
using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>What one potion use gave: the hearts it heals (0 when nothing was used) and its kind.</summary>
public sealed record UsedPotionWithValue(EncryptedValue healingPower, WalletPotions.PotionType typeOfThePotion);

/// <summary>
/// The potions carried into the run, per kind, taken from the owned stock wallets up to each kind's
/// use limit. The controller (<see cref="isController"/>) is the one the game uses; other components
/// only show the counts.
/// </summary>
public class WalletPotions : WalletMother
{
    public enum PotionType
    {
        redPotion = 0,
        bluePotion = 1,
        greenPotion = 2,
    }

    public static WalletPotions? instance;

    public UIText? RedPotionText;

    public UIText? BluePotionText;

    public UIText? GreenPotionText;

    public bool isController;

    /// <summary>The displays show the owned stock instead of the carried counts.</summary>
    public bool isStock;

    /// <summary>Carried potions per kind.</summary>
    public readonly Dictionary<PotionType, EncryptedValue> potionTypeCount = new()
    {
        [PotionType.redPotion] = new EncryptedValue(0),
        [PotionType.bluePotion] = new EncryptedValue(0),
        [PotionType.greenPotion] = new EncryptedValue(0),
    };

    /// <summary>Retries of the first display, while the stock wallets are not there yet.</summary>
    public int count;

    private const int MaxDisplayRetries = 10;

    public static WalletPotionMother? StockOf(PotionType type) => type switch
    {
        PotionType.redPotion => WalletRedPotion.instance,
        PotionType.bluePotion => WalletBluePotion.instance,
        PotionType.greenPotion => WalletGreenPotion.instance,
        _ => null,
    };

    private EncryptedValueString CountKey(PotionType type) => new(nameT + type switch
    {
        PotionType.redPotion => "redpotionbalance",
        PotionType.bluePotion => "bluepotionbalance",
        _ => "greenpotionbalance",
    });

    /// <summary>Drinks one carried potion; nothing changes when none of the kind is carried.</summary>
    public UsedPotionWithValue UsePotion(PotionType potionType)
    {
        if (!potionTypeCount.TryGetValue(potionType, out var carried) || carried <= 0)
        {
            return new UsedPotionWithValue(new EncryptedValue(0), potionType);
        }

        potionTypeCount[potionType] = carried - 1;
        SaveIngamePotionsCount();
        return new UsedPotionWithValue(GetHealingPower(potionType), potionType);
    }

    /// <summary>Drinks one potion straight from the owned stock.</summary>
    public UsedPotionWithValue UsePotionFromStock(PotionType potionType)
    {
        var stock = StockOf(potionType);
        if (stock is null || stock.GetVal(new EncryptedValue(1)) <= 0)
        {
            return new UsedPotionWithValue(new EncryptedValue(0), potionType);
        }

        return new UsedPotionWithValue(GetHealingPower(potionType), potionType);
    }

    public EncryptedValue GetHealingPower(PotionType potionType) => StockOf(potionType)?.GetHealingPower ?? new EncryptedValue(0);

    /// <summary>Carries as many of the kind as its use limit allows, taken from the stock.</summary>
    public void FillPotionStock(PotionType potionType)
    {
        // Off the stock and into the carried counts together: a crash between the two loses no potion.
        using var carry = SaveAndLoadDataClass.BeginTransaction();
        var before = potionTypeCount[potionType];
        try
        {
            if (StockOf(potionType) is { } stock && potionTypeCount.TryGetValue(potionType, out var carried))
            {
                var room = stock.GetMaxUse - carried;
                if (room > 0)
                {
                    potionTypeCount[potionType] = carried + stock.GetVal(room);
                }
            }

            SaveIngamePotionsCount();
            carry.Commit();
        }
        catch
        {
            // The store puts the saved counts back; the wallet's own copy follows them.
            potionTypeCount[potionType] = before;
            throw;
        }
    }

    /// <summary>The owned stock of the kind, as text.</summary>
    public string getPotionCount(PotionType potionType) => StockOf(potionType)?.GetBalance().ToString() ?? string.Empty;

    public void SaveIngamePotionsCount()
    {
        using (var counts = SaveAndLoadDataClass.BeginTransaction())
        {
            foreach (var type in new[] { PotionType.redPotion, PotionType.bluePotion, PotionType.greenPotion })
            {
                SaveAndLoadDataClass.SetInt(CountKey(type), potionTypeCount[type]);
            }

            counts.Commit();
        }

        UpdatePotionUI();
    }

    public void UpdatePotionUI()
    {
        if (WalletGreenPotion.instance is null && count < MaxDisplayRetries)
        {
            count++;
            Invoke(nameof(UpdatePotionUI), 0.5f);
            return;
        }

        Show(GreenPotionText, PotionType.greenPotion);
        Show(RedPotionText, PotionType.redPotion);
        Show(BluePotionText, PotionType.bluePotion);
        if (isController && instance == this)
        {
            foreach (var other in FindObjectsOfType<WalletPotions>())
            {
                if (other != this)
                {
                    other.UpdatePotionUI();
                }
            }
        }
    }

    /// <summary>Loads the carried counts, saving them at once on the first launch, then the wallet's own start.</summary>
    public override void ExecuteOnStart(string firstInitiationName, EncryptedValue startValue)
    {
        foreach (var type in new[] { PotionType.redPotion, PotionType.bluePotion, PotionType.greenPotion })
        {
            potionTypeCount[type] = ReadCount(type);
        }

        using var start = SaveAndLoadDataClass.BeginTransaction();
        if (IsFirstLaunch())
        {
            foreach (var type in potionTypeCount.Keys.ToList())
            {
                SaveAndLoadDataClass.SetInt(CountKey(type), potionTypeCount[type]);
            }
        }

        base.ExecuteOnStart(firstInitiationName, potionTypeCount[PotionType.redPotion] + potionTypeCount[PotionType.bluePotion] + potionTypeCount[PotionType.greenPotion]);
        start.Commit();
    }

    protected override void OnEnable()
    {
        ExecuteOnStart("FirstInitialisationWalletPotion", new EncryptedValue(0));
        foreach (var (type, carried) in potionTypeCount)
        {
            Log.Info($"{carried} {type}");
        }

        UpdatePotionUI();
        if (isController)
        {
            instance = this;
        }
    }

    protected override void Unregister() => Release(ref instance);

    private EncryptedValue ReadCount(PotionType type)
    {
        try
        {
            return SaveAndLoadDataClass.GetIntChecked(CountKey(type), new EncryptedValue(0));
        }
        catch (KeyNotFoundException e)
        {
            KeepDamagedEntry(nameT + type + "balance", CountKey(type), e, "no potion of the kind is carried");
            return new EncryptedValue(0);
        }
    }

    private void Show(UIText? text, PotionType type)
    {
        if (text is null || StockOf(type) is not { } stock)
        {
            return;
        }

        // A display shows what the controller carries: its own copy was read once, when it woke.
        var carried = isController || instance is null ? potionTypeCount : instance.potionTypeCount;
        text.Text = isStock ? stock.GetBalance().ToString() : $"{carried[type]}/{stock.GetMaxUse}";
    }
}

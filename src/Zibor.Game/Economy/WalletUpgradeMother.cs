using System.Globalization;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Game.Core;
using Zibor.Game.Sound;

namespace Zibor.Game.Economy;

/// <summary>
/// An upgrade bought with coins. Besides the wallet's balance (the upgrade's base value) it keeps
/// its level, the cost of the next level and the highest level, each a layered value under keys of
/// the runtime class name W. A maximum written once stays: later launches read it from storage.
/// </summary>
public abstract class WalletUpgradeMother : WalletMother
{
    /// <summary>The level of a fresh install.</summary>
    public const int StartLevel = 1;

    /// <summary>The cost of the first bought level, in coins.</summary>
    public const int StartCost = 10500;

    /// <summary>Each bought level makes the next one this much dearer.</summary>
    public const float CostGrowth = 1.06f;

    public EncryptedValue currentLevel;

    public EncryptedValue cost;

    public EncryptedValue MaxLevel;

    public EncryptedValueString currLevelName;
    public EncryptedValueString currLevelPower;
    public EncryptedValueString costName;
    public EncryptedValueString costPower;
    public EncryptedValueString maxLevelName;
    public EncryptedValueString maxLevelPower;

    private readonly string _firstInitiationName;
    private readonly int _baseValue;
    private readonly int _maxValue;

    /// <summary>A concrete upgrade is its row of the popup, its first-initiation name, its base value and its highest level.</summary>
    protected WalletUpgradeMother(UpgradePopupController.upgradeType upgradeType, string firstInitiationName, int baseValue, int maxValue)
    {
        this.upgradeType = upgradeType;
        _firstInitiationName = firstInitiationName;
        _baseValue = baseValue;
        _maxValue = maxValue;
    }

    /// <summary>Which row of the upgrade popup this wallet is.</summary>
    public UpgradePopupController.upgradeType upgradeType { get; }

    public EncryptedValue GetCurrentLevel => currentLevel;

    public bool CheckIfMaxReached() => currentLevel >= MaxLevel;

    /// <summary>
    /// Whether the coins pay for the next level. Equal coins do: a button must not look unusable
    /// when buying would succeed.
    /// </summary>
    public bool CanUpgradeWithCurrentMoney() =>
        WalletEarning.instance is { } coins && new LongEncryptedValue(cost.ToInt()) <= coins.GetLongBalance();

    /// <summary>The base value divided by 100.</summary>
    public float GetPercentage() => Balance.ToInt() / 100f;

    /// <summary>Loads the highest level, then the level and the cost, then runs the wallet's own first launch and loading.</summary>
    public virtual void ExecuteOnStart(string firstInitiationName, EncryptedValue startValue, EncryptedValue maxValue)
    {
        maxLevelName = new EncryptedValueString(nameT + "maxLevelName");
        maxLevelPower = new EncryptedValueString(nameT + "currPowerVal");
        TryReadLayered(nameT + "maxLevelName", maxLevelName, maxLevelPower, maxValue, out MaxLevel);
        if (IsFirstLaunch())
        {
            SaveAndLoadDataClass.SetInt(maxLevelName, maxLevelPower, MaxLevel);
        }

        ExecuteOnStart(firstInitiationName, startValue);
    }

    /// <summary>Loads the level and the cost (written on the first launch), then the wallet's steps, which write the marker.</summary>
    public override void ExecuteOnStart(string firstInitiationName, EncryptedValue startValue)
    {
        currLevelName = new EncryptedValueString(nameT + "currentLevel");
        currLevelPower = new EncryptedValueString(nameT + "currentLevelPower");
        costName = new EncryptedValueString(nameT + "Cost");
        costPower = new EncryptedValueString(nameT + "CostPowerVal");
        TryReadLayered(nameT + "currentLevel", currLevelName, currLevelPower, new EncryptedValue(StartLevel), out currentLevel);
        TryReadLayered(nameT + "Cost", costName, costPower, new EncryptedValue(StartCost), out cost);
        if (IsFirstLaunch())
        {
            SaveAndLoadDataClass.SetInt(costName, costPower, cost);
            SaveAndLoadDataClass.SetInt(currLevelName, currLevelPower, currentLevel);
        }

        base.ExecuteOnStart(firstInitiationName, startValue);
    }

    /// <summary>Buys one level when the coins cover its cost and the maximum is not reached; returns whether it did.</summary>
    public bool UpgradeLevel()
    {
        if (WhyNot() != UpgradeRefusal.None)
        {
            SoundManager.PlaySFXButtonCLick();
            return false;
        }

        // The coins, the cost and the level change together: one batch of store writes.
        StoreBatch.Run(() =>
        {
            WalletEarning.instance!.GetLongVal(new LongEncryptedValue(cost.ToInt()));
            currentLevel += 1;
            cost = NextCost(cost);
            SaveAndLoadDataClass.SetInt(costName, costPower, cost);
            SaveAndLoadDataClass.SetInt(currLevelName, currLevelPower, currentLevel);
        });

        SoundManager.PlaySFXCollectEarnings();
        GameRuntime.Current.Analytics.Progression(
            ProgressionStatus.Complete, "upgrade" + nameT, "Cost " + cost.ToInt(), "Reached Level ", currentLevel.ToInt());
        return true;
    }

    /// <summary>Why a purchase would be refused now, or <see cref="UpgradeRefusal.None"/>.</summary>
    public UpgradeRefusal WhyNot()
    {
        if (CheckIfMaxReached())
        {
            return UpgradeRefusal.MaxReached;
        }

        return CanUpgradeWithCurrentMoney() ? UpgradeRefusal.None : UpgradeRefusal.NotEnoughCoins;
    }

    /// <summary>The cost after <paramref name="current"/>: 6 % more in single precision, rounded half to even, held at the 32-bit ceiling.</summary>
    public static EncryptedValue NextCost(EncryptedValue current)
    {
        var next = MathF.Round(current.ToInt() * CostGrowth, MidpointRounding.ToEven);
        return new EncryptedValue(next >= 2147483648f ? int.MaxValue : (int)next);
    }

    /// <summary>Registers this wallet as its class's one instance when none is; returns whether it did.</summary>
    protected abstract bool Register();

    protected override void Awake()
    {
        if (Register())
        {
            ExecuteOnStart(_firstInitiationName, new EncryptedValue(_baseValue), new EncryptedValue(_maxValue));
        }
    }

    internal static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Why an upgrade was not bought.</summary>
public enum UpgradeRefusal
{
    None,
    NotEnoughCoins,
    MaxReached,
}

/// <summary>The coins one bag is worth: round(B × 0.1 × L + B − 1), 384 at level 1.</summary>
public class WalletLevelEarnings : WalletUpgradeMother
{
    public static WalletLevelEarnings? instance;

    public WalletLevelEarnings()
        : base(UpgradePopupController.upgradeType.levelEarnings, "WalletLevelEarningsFirst", baseValue: 350, maxValue: 300)
    {
    }

    public EncryptedValue GetBalancePower()
    {
        var b = (float)Balance.ToInt();
        var l = (float)currentLevel.ToInt();
        return new EncryptedValue((int)MathF.Round((b * 0.1f * l) + b - 1f, MidpointRounding.ToEven));
    }

    protected override bool Register() => Claim(ref instance);

    protected override void Unregister() => Release(ref instance);
}

/// <summary>The multiplier of a level's score and earnings: the level itself.</summary>
public class WalletFloorEarnings : WalletUpgradeMother
{
    public static WalletFloorEarnings? instance;

    public WalletFloorEarnings()
        : base(UpgradePopupController.upgradeType.floorEarnings, "WalletFloorEarningsFirst", baseValue: 100, maxValue: 150)
    {
    }

    protected override bool Register() => Claim(ref instance);

    protected override void Unregister() => Release(ref instance);
}

/// <summary>How long the star lasts: 5 s and 0.034 s a level.</summary>
public class WalletOfflineEarnings : WalletUpgradeMother, IStarDuration
{
    public static WalletOfflineEarnings? instance;

    public FloatEncryptedValue starConsumption = new(5.0f);

    public WalletOfflineEarnings()
        : base(UpgradePopupController.upgradeType.offlineEarnings, "WalletOfflineEarningsFirst", baseValue: 100, maxValue: 150)
    {
    }

    /// <summary>Seconds the star lasts at the current level.</summary>
    public float GetCurrentTimeConsuming() => starConsumption.Tofloat() + (currentLevel.ToInt() * 0.034f);

    protected override bool Register() => Claim(ref instance);

    protected override void Unregister() => Release(ref instance);
}

/// <summary>How long the star gauge takes to refill: 30 s less 0.166 s a level.</summary>
public class WalletFirePower : WalletUpgradeMother, IStarRefill
{
    public static WalletFirePower? instance;

    public FloatEncryptedValue startpower = new(30.0f);

    public WalletFirePower()
        : base(UpgradePopupController.upgradeType.FirePower, "walletFirePowerFirst", baseValue: 0, maxValue: 150)
    {
    }

    /// <summary>Seconds the gauge takes to refill at the current level.</summary>
    public float GetCurrentPower() => startpower.Tofloat() - (currentLevel.ToInt() * 0.166f);

    protected override bool Register() => Claim(ref instance);

    protected override void Unregister() => Release(ref instance);
}

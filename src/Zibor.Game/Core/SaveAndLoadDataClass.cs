using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;

namespace Zibor.Game.Core;

/// <summary>
/// The saved state over the preferences store: every key is a protected text and every value a
/// protected text. Layered numbers are protected again as a string a number of times (the power),
/// which is kept under a key of its own and drawn once per power key.
/// As a component it is a developer aid: on creation it logs the reading of <see cref="type"/> and
/// then stores <see cref="valueToSet"/> there.
/// </summary>
public class SaveAndLoadDataClass : Component
{
    public SavingType type;

    public int valueToSet;

    /// <summary>
    /// The protected keys of the saved names, by <see cref="SavingType"/>. The fifth name keeps its
    /// trailing space: it is part of the key the game has always used.
    /// </summary>
    public static readonly IReadOnlyList<EncryptedValueString> valuesToSave = new[]
    {
        "ReachedLevel", "NormalPotionNumber", "TwoPotionNumber", "SpecialPotionNumber", "UnlockedHearth ",
        "remainingHearth", "currentCredit", "currentWalletBalance", "currentCoinsBalance", "currentWalletPower",
        "currentCoinsPower", "firstLaunchPerformed", "firstStarsAssignationPerformed", "firstShieldAssignationPerformed",
        "currentShieldBalance", "currentShieldPower", "currentStarsBalance", "currentStarsPower", "currentBasketBalance",
        "currentBasketPower", "firstBasketAssignationPerformed", "currentAdsBalance", "currentAdsPower",
        "firstAdsAssignationPerformed",
    }.Select(name => new EncryptedValueString(name)).ToArray();

    // Powers are drawn from 2 to 49 inclusive.
    private const int MinPower = 2;
    private const int MaxPowerExclusive = 50;

    public static void SetInt(SavingType type, EncryptedValue encryptedVal) => Preferences.SetString(Key(type), encryptedVal.VALUE);

    public static EncryptedValue GetInt(SavingType typeSaving) =>
        new(Preferences.GetString(Key(typeSaving), EncryptedValue.ZeroText));

    public static void SetString(SavingType type, EncryptedValueString encryptedVal) => Preferences.SetString(Key(type), encryptedVal.VALUE);

    /// <summary>Reads the text saved under the name; never written, it is the protected "nadaTOnada".</summary>
    public static EncryptedValueString GetString(SavingType typeSaving) =>
        new(Preferences.GetString(Key(typeSaving), EncryptedValueString.ENCRYPTVALUE("nadaTOnada")), encrypted: true);

    public static void SetString(EncryptedValueString property, EncryptedValueString value) => Preferences.SetString(property.VALUE, value.VALUE);

    /// <summary>Reads the text under <paramref name="property"/>, taken as protected; <paramref name="value"/> when absent.</summary>
    public static EncryptedValueString GetString(EncryptedValueString property, EncryptedValueString value) =>
        new(Preferences.GetString(property.VALUE, value.VALUE), encrypted: true);

    public static void SetInt(EncryptedValueString property, EncryptedValue value) => Preferences.SetString(property.VALUE, value.VALUE);

    public static EncryptedValue GetInt(EncryptedValueString property, EncryptedValue value) =>
        new(Preferences.GetString(property.VALUE, value.VALUE));

    public static LongEncryptedValue GetLong(EncryptedValueString property, LongEncryptedValue value) =>
        new(Preferences.GetString(property.VALUE, value.VALUE));

    /// <summary>Layered write: the number's protected text, protected again with the power of <paramref name="powerVal"/>.</summary>
    public static void SetInt(EncryptedValueString val, EncryptedValueString powerVal, EncryptedValue value) =>
        Preferences.SetString(val.VALUE, EncryptedValueString.EncryptPower(value.VALUE, PowerFor(powerVal)).VALUE);

    public static void SetLong(EncryptedValueString val, EncryptedValueString powerVal, LongEncryptedValue value) =>
        Preferences.SetString(val.VALUE, EncryptedValueString.EncryptPower(value.VALUE, PowerFor(powerVal)).VALUE);

    /// <summary>
    /// Layered read; <paramref name="defaultVal"/> unless both keys exist. A stored text with a
    /// character outside the alphabet raises <see cref="KeyNotFoundException"/>; nothing is written.
    /// </summary>
    public static EncryptedValue GetInt(EncryptedValueString val, EncryptedValueString powerVal, EncryptedValue defaultVal) =>
        TryReadLayered(val, powerVal, out var plain) ? new EncryptedValue(plain) : defaultVal;

    public static LongEncryptedValue GetLong(EncryptedValueString val, EncryptedValueString powerVal, LongEncryptedValue defaultVal) =>
        TryReadLayered(val, powerVal, out var plain) ? new LongEncryptedValue(plain) : defaultVal;

    public static EncryptedValue GetInt(EncryptedValueString val, EncryptedValueString powerVal) =>
        GetInt(val, powerVal, new EncryptedValue(0));

    protected override void Awake()
    {
        Log.Info($"{type} {GetInt(type)}");
        SetInt(type, new EncryptedValue(valueToSet));
    }

    private static string Key(SavingType type) => valuesToSave[(int)type].VALUE;

    /// <summary>The power of a power key, drawn and written the first time it holds no non-zero number.</summary>
    private static EncryptedValue PowerFor(EncryptedValueString powerVal)
    {
        var power = new EncryptedValue(Preferences.GetString(powerVal.VALUE, EncryptedValue.ZeroText));
        if (power == 0)
        {
            power = new EncryptedValue(GameRuntime.Current.Random.Range(MinPower, MaxPowerExclusive));
            Preferences.SetString(powerVal.VALUE, power.VALUE);
        }

        return power;
    }

    private static bool TryReadLayered(EncryptedValueString val, EncryptedValueString powerVal, out string plain)
    {
        if (!Preferences.HasKey(val.VALUE) || !Preferences.HasKey(powerVal.VALUE))
        {
            plain = "";
            return false;
        }

        var stored = new EncryptedValueString(Preferences.GetString(val.VALUE), encrypted: true);
        var power = new EncryptedValue(Preferences.GetString(powerVal.VALUE));
        plain = EncryptedValueString.DecryptPower(stored, power).VALUE;
        return true;
    }
}

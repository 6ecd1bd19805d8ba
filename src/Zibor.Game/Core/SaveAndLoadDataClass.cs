using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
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

    /// <summary>
    /// Groups writes that belong together — a purchase, a reward, a potion carried — so they are
    /// saved together or not at all: <c>using var tx = SaveAndLoadDataClass.BeginTransaction();</c>
    /// ... <c>tx.Commit();</c>. Leaving the block without committing puts every value back.
    /// </summary>
    public static IPreferencesTransaction BeginTransaction() => Preferences.BeginTransaction();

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

    /// <summary>
    /// Strict single-layer read of a number: <paramref name="value"/> when the key is absent, and a
    /// <see cref="DamagedValueException"/> when its text is not a number (empty, foreign characters,
    /// out of range), where <see cref="GetInt(EncryptedValueString, EncryptedValue)"/> reads 0.
    /// </summary>
    public static EncryptedValue GetIntChecked(EncryptedValueString property, EncryptedValue value)
    {
        if (!Preferences.HasKey(property.VALUE))
        {
            return value;
        }

        var text = Preferences.GetString(property.VALUE);
        return EncryptedValue.TryDecrypt(text, out _)
            ? new EncryptedValue(text)
            : throw new DamagedValueException("its text is not a protected number", property);
    }

    /// <summary>
    /// Layered write: the number's protected text, protected again with the power of
    /// <paramref name="powerVal"/>. The power (when first drawn) and the value are saved together,
    /// and a stored value or power that cannot be read is copied aside before it is written over.
    /// </summary>
    public static void SetInt(EncryptedValueString val, EncryptedValueString powerVal, EncryptedValue value) =>
        SetLayered(val, powerVal, value.VALUE);

    public static void SetLong(EncryptedValueString val, EncryptedValueString powerVal, LongEncryptedValue value) =>
        SetLayered(val, powerVal, value.VALUE);

    /// <summary>
    /// Layered read; <paramref name="defaultVal"/> when the value was never saved. A stored value
    /// that cannot be read — a character outside the alphabet, a text that is no number or too big
    /// a number, an empty text, a missing or unreadable power — raises a
    /// <see cref="DamagedValueException"/> (a <see cref="KeyNotFoundException"/>); nothing is written.
    /// </summary>
    public static EncryptedValue GetInt(EncryptedValueString val, EncryptedValueString powerVal, EncryptedValue defaultVal) =>
        TryReadLayered(val, powerVal, out var plain)
            ? EncryptedValue.TryDecrypt(plain, out _) ? new EncryptedValue(plain) : throw NotANumber(val, powerVal)
            : defaultVal;

    public static LongEncryptedValue GetLong(EncryptedValueString val, EncryptedValueString powerVal, LongEncryptedValue defaultVal) =>
        TryReadLayered(val, powerVal, out var plain)
            ? LongEncryptedValue.TryDecrypt(plain, out _) ? new LongEncryptedValue(plain) : throw NotANumber(val, powerVal)
            : defaultVal;

    /// <summary>
    /// Copies the text of a value that cannot be read (and of its power key, without which it can
    /// never be read) to "key.damaged", or the next free "key.damagedN" unless one already holds
    /// that text, and logs it. Returns the backup key of the value.
    /// </summary>
    public static string KeepDamaged(string owner, string keyName, DamagedValueException damage, string outcome)
    {
        using var backups = BeginTransaction();
        var backup = Backup(damage.Key);
        var powerNote = "";
        if (damage.PowerKey is { } power && Preferences.HasKey(power.VALUE))
        {
            powerNote = $" (its power key '{power.VALUE}' under '{Backup(power)}')";
        }

        backups.Commit();
        Log.Error($"{owner}: stored value '{keyName}' (key '{damage.Key.VALUE}') cannot be read ({damage.Message}); " +
            $"its text is kept under '{backup}'{powerNote} and {outcome}");
        return backup;
    }

    public static EncryptedValue GetInt(EncryptedValueString val, EncryptedValueString powerVal) =>
        GetInt(val, powerVal, new EncryptedValue(0));

    protected override void Awake()
    {
        Log.Info($"{type} {GetInt(type)}");
        SetInt(type, new EncryptedValue(valueToSet));
    }

    private static string Key(SavingType type) => valuesToSave[(int)type].VALUE;

    private static void SetLayered(EncryptedValueString val, EncryptedValueString powerVal, string protectedNumber)
    {
        using var write = BeginTransaction();
        KeepUnreadableBeforeOverwrite(val, powerVal);
        Preferences.SetString(val.VALUE, EncryptedValueString.EncryptPower(protectedNumber, PowerFor(powerVal)).VALUE);
        write.Commit();
    }

    /// <summary>A stored value about to be written over that does not read back is kept first, whoever writes it.</summary>
    private static void KeepUnreadableBeforeOverwrite(EncryptedValueString val, EncryptedValueString powerVal)
    {
        try
        {
            if (TryReadLayered(val, powerVal, out var plain) && !LongEncryptedValue.TryDecrypt(plain, out _))
            {
                throw NotANumber(val, powerVal);
            }
        }
        catch (DamagedValueException damage)
        {
            KeepDamaged("saved state", val.ToString(), damage, "the new value is written");
        }
    }

    /// <summary>The power of a power key, drawn and written the first time it holds no readable power.</summary>
    private static EncryptedValue PowerFor(EncryptedValueString powerVal)
    {
        if (Preferences.HasKey(powerVal.VALUE))
        {
            var text = Preferences.GetString(powerVal.VALUE);
            if (EncryptedValue.TryDecrypt(text, out var stored) && stored > 0)
            {
                return new EncryptedValue(text);
            }

            // A power the game never wrote: kept, as every value protected with it needs it.
            Backup(powerVal);
        }

        var power = new EncryptedValue(GameRuntime.Current.Random.Range(MinPower, MaxPowerExclusive));
        Preferences.SetString(powerVal.VALUE, power.VALUE);
        return power;
    }

    /// <summary>False when the value was never saved; the plain text otherwise, or a damage report.</summary>
    private static bool TryReadLayered(EncryptedValueString val, EncryptedValueString powerVal, out string plain)
    {
        plain = "";
        if (!Preferences.HasKey(val.VALUE))
        {
            return false;
        }

        if (!Preferences.HasKey(powerVal.VALUE))
        {
            throw new DamagedValueException($"its power key '{powerVal.VALUE}' is missing, without which it cannot be decoded", val, powerVal);
        }

        var powerText = Preferences.GetString(powerVal.VALUE);
        if (!EncryptedValue.TryDecrypt(powerText, out var power) || power <= 0)
        {
            throw new DamagedValueException($"its power key '{powerVal.VALUE}' holds no power", val, powerVal);
        }

        var stored = new EncryptedValueString(Preferences.GetString(val.VALUE), encrypted: true);
        try
        {
            plain = EncryptedValueString.DecryptPower(stored, new EncryptedValue(powerText)).VALUE;
        }
        catch (KeyNotFoundException e)
        {
            throw new DamagedValueException(e.Message, val, powerVal, e);
        }

        return true;
    }

    private static DamagedValueException NotANumber(EncryptedValueString val, EncryptedValueString powerVal) =>
        new("it decodes to no number the game can hold", val, powerVal);

    private static string Backup(EncryptedValueString key)
    {
        var text = Preferences.GetString(key.VALUE);
        var backup = key.VALUE + ".damaged";
        for (var n = 2; Preferences.HasKey(backup) && Preferences.GetString(backup) != text; n++)
        {
            backup = $"{key.VALUE}.damaged{n}";
        }

        Preferences.SetString(backup, text);
        return backup;
    }
}

/// <summary>A stored value that cannot be read; the key (and the power key it needs) say where it is.</summary>
public sealed class DamagedValueException : KeyNotFoundException
{
    public DamagedValueException()
    {
    }

    public DamagedValueException(string message)
        : base(message)
    {
    }

    public DamagedValueException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public DamagedValueException(string message, EncryptedValueString key, EncryptedValueString? powerKey = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Key = key;
        PowerKey = powerKey;
    }

    public EncryptedValueString Key { get; }

    public EncryptedValueString? PowerKey { get; }
}

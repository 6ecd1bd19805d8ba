using System.Collections;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Widgets;

namespace Zibor.Game.Economy;

/// <summary>
/// A persistent counter of one thing the player owns. Its keys carry the runtime class name W, so
/// every concrete wallet has keys of its own. It loads its balance when its singleton is created
/// (<see cref="ExecuteOnStart(string, EncryptedValue)"/>), writes it on every change, and shows it
/// in an optional text widget.
/// </summary>
public abstract class WalletMother : Component
{
    /// <summary>The plain text of the not-yet-initialised marker.</summary>
    protected const string NotInitialised = "nadatonada";

    public EncryptedValue Balance;

    public UIText? balanceValueText;

    public IMoveTarget? objMove;

    public IShakeTarget? shakeScript;

    public IPopupTarget? popUpScript;

    public IParticleEffect? ps;

    /// <summary>When true, the next refresh of the text counts up instead of jumping.</summary>
    public bool isCounter;

    /// <summary>W: the runtime class name that prefixes every key of this wallet.</summary>
    public string nameT => GetType().Name;

    public EncryptedValueString balanceType => new(nameT + "balanceType");

    public EncryptedValueString powerType => new(nameT + "powerType");

    public EncryptedValueString walletType => new(nameT + "walletType");

    public EncryptedValue GetBalance() => Balance;

    public void Add(EncryptedValue Amount)
    {
        Balance += Amount;
        SetBalance();
        GameRuntime.Current.Analytics.Resource(ResourceFlow.Source, nameT, Balance.ToInt(), $"Sourcing with {Amount}", ItemId);
    }

    /// <summary>Takes <paramref name="Amount"/> off the balance, never below zero.</summary>
    public void Substract(EncryptedValue Amount)
    {
        SubstractFrom(ref Balance, Amount);
        SaveAndLoadDataClass.SetInt(balanceType, powerType, Balance);
        ShowText(Balance.ToString());
        GameRuntime.Current.Analytics.Resource(ResourceFlow.Sink, nameT, Balance.ToInt(), $"Sinking with {Amount}", ItemId);
    }

    /// <summary>Takes <paramref name="Amount"/>, or the whole balance when it does not cover it; returns what was taken.</summary>
    public EncryptedValue GetVal(EncryptedValue Amount)
    {
        var taken = Balance > 0 && Balance >= Amount ? Amount : Balance;
        Substract(taken);
        return taken;
    }

    /// <summary>Takes <paramref name="Amount"/>, or the balance when it is smaller; returns what was taken.</summary>
    public virtual EncryptedValue GetCoins(EncryptedValue Amount)
    {
        var taken = Balance < Amount ? Balance : Amount;
        Substract(taken);
        return taken;
    }

    /// <summary>Subtracts from another value of this wallet, never below zero; the balance is untouched.</summary>
    public EncryptedValue SubstractFrom(ref EncryptedValue valueToGetFrom, EncryptedValue Amount)
    {
        valueToGetFrom -= Amount;
        if (valueToGetFrom < new EncryptedValue(0))
        {
            valueToGetFrom = new EncryptedValue(0);
        }

        return valueToGetFrom;
    }

    /// <summary>Saves the balance and shows it with grouped thousands.</summary>
    public void SetBalance()
    {
        SaveAndLoadDataClass.SetInt(balanceType, powerType, Balance);
        ShowText(Balance.ToString("N0"));
    }

    public void SetCurrentBalanceTOText()
    {
        if (balanceValueText is null)
        {
            return;
        }

        if (isCounter)
        {
            StartCoroutine(CountBalance());
        }
        else
        {
            ShowText(Balance.ToString());
        }
    }

    /// <summary>The counting display: climbs by 100 a frame, then settles on the exact balance.</summary>
    public IEnumerator CountBalance()
    {
        var counter = 0;
        while (true)
        {
            if (counter >= Balance.ToInt())
            {
                ShowText(Balance.ToString());
                isCounter = false;
                yield break;
            }

            counter += 100;
            ShowText(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
    }

    public void Shake()
    {
        shakeScript?.ShakeTarget();
        popUpScript?.PoPup(-1);
    }

    public void PlayPSCoinsXplosion() => ps?.Play();

    /// <summary>
    /// First launch and loading, run once when the singleton is created: read the balance (the start
    /// value on a fresh install), mark the wallet initialised on its first launch, then save and show.
    /// </summary>
    public virtual void ExecuteOnStart(string firstInitiationName, EncryptedValue startValue)
    {
        var readable = TryReadLayered(nameT + "balanceType", balanceType, powerType, startValue, out Balance);
        CompleteStart(firstInitiationName, readable, () => SaveAndLoadDataClass.SetInt(balanceType, powerType, Balance), SetBalance, Balance.ToString("N0"));
    }

    protected override void OnDestroy() => Unregister();

    /// <summary>
    /// The class's registered wallet. With none, the wallet <paramref name="make"/> finds or creates
    /// registers and loads at once, even while objects being built wait to wake.
    /// </summary>
    protected static T Registered<T>(ref T? slot, Func<T> make)
        where T : WalletMother
    {
        if (slot is null)
        {
            make().Awake();
        }

        return slot!;
    }

    /// <summary>Takes the class's <paramref name="slot"/> when it is free; returns whether it did (a later wallet of the class stays inert).</summary>
    protected bool Claim<T>(ref T? slot)
        where T : WalletMother
    {
        if (slot is not null)
        {
            return false;
        }

        slot = (T)this;
        return true;
    }

    /// <summary>Takes the class's free <paramref name="slot"/> and loads the wallet; a later wallet of the class does neither.</summary>
    protected void ClaimAndLoad<T>(ref T? slot, string firstInitiationName, EncryptedValue startValue)
        where T : WalletMother
    {
        if (Claim(ref slot))
        {
            ExecuteOnStart(firstInitiationName, startValue);
        }
    }

    /// <summary>Frees the class's <paramref name="slot"/> when this wallet holds it.</summary>
    protected void Release<T>(ref T? slot)
        where T : WalletMother
    {
        if (slot == this)
        {
            slot = null;
        }
    }

    /// <summary>
    /// The steps after the balance is read, the same for every width: on the first launch mark the
    /// wallet initialised (saving the balance read), then save and show the balance. A balance that
    /// could not be read is only shown, so its damaged text stays as it was.
    /// </summary>
    protected void CompleteStart(string firstInitiationName, bool readable, Action save, Action saveAndShow, string shownUnread)
    {
        using var start = SaveAndLoadDataClass.BeginTransaction();
        if (IsFirstLaunch())
        {
            SaveAndLoadDataClass.SetString(walletType, new EncryptedValueString(firstInitiationName));
            if (readable)
            {
                save();
            }
        }

        if (readable)
        {
            saveAndShow();
        }
        else
        {
            ShowText(shownUnread);
        }

        start.Commit();
    }

    /// <summary>Empties the class's registration when it is this wallet, so the next one of the class loads.</summary>
    protected virtual void Unregister()
    {
    }

    protected void ShowText(string text)
    {
        if (balanceValueText is not null)
        {
            balanceValueText.Text = text;
        }
    }

    /// <summary>True while the wallet's initiation marker still reads as never written.</summary>
    protected bool IsFirstLaunch()
    {
        var marker = SaveAndLoadDataClass.GetString(walletType, new EncryptedValueString(NotInitialised));
        try
        {
            return marker.ToString() == NotInitialised;
        }
        catch (KeyNotFoundException e)
        {
            // A marker that was written but got damaged still says the wallet was set up: keep the balance.
            KeepDamagedEntry(nameT + "walletType", walletType, e, "the wallet counts as initialised");
            return false;
        }
    }

    /// <summary>
    /// A layered read that never stops the game: a damaged stored text is logged, copied aside and
    /// left in place (nothing here writes over it), and <paramref name="fallback"/> is used.
    /// </summary>
    protected bool TryReadLayered(string keyName, EncryptedValueString key, EncryptedValueString powerKey, EncryptedValue fallback, out EncryptedValue value) =>
        TryRead(SaveAndLoadDataClass.GetInt, keyName, key, powerKey, fallback, out value);

    /// <inheritdoc cref="TryReadLayered(string, EncryptedValueString, EncryptedValueString, EncryptedValue, out EncryptedValue)"/>
    protected bool TryReadLayeredLong(string keyName, EncryptedValueString key, EncryptedValueString powerKey, LongEncryptedValue fallback, out LongEncryptedValue value) =>
        TryRead(SaveAndLoadDataClass.GetLong, keyName, key, powerKey, fallback, out value);

    /// <summary>Copies a damaged entry (and its power key) to "key.damaged" (or the next free "key.damagedN") and logs it.</summary>
    protected void KeepDamagedEntry(string keyName, EncryptedValueString key, Exception reason, string outcome) =>
        SaveAndLoadDataClass.KeepDamaged(nameT, keyName, reason as DamagedValueException ?? new DamagedValueException(reason.Message, key, null, reason), outcome);

    private string ItemId => walletType.ToString();

    private bool TryRead<T>(Func<EncryptedValueString, EncryptedValueString, T, T> read, string keyName, EncryptedValueString key, EncryptedValueString powerKey, T fallback, out T value)
    {
        try
        {
            value = read(key, powerKey, fallback);
            return true;
        }
        catch (KeyNotFoundException e)
        {
            KeepDamagedEntry(keyName, key, e, $"the start value {fallback} is used");
            value = fallback;
            return false;
        }
    }
}

/*
 * Checks how SaveAndLoadDataClass keeps numbers and texts in the game's store. A layered value
 * takes two keys: one for the text, protected several times over, and one for the power that says
 * how often, drawn on the first write and shared by later ones. A single-layer value is stored as
 * its protected text under one key, given directly or through a SavingType. The tests write
 * through the static methods and then look at the raw store of TestGame, which has to exist before
 * any of those calls.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;

namespace Zibor.Game.Tests.Core;

public sealed class SaveAndLoadDataClassTests : IDisposable
{
    /// <summary>
    /// ValueKey and OtherKey are used with the same PowerKey, so the tests can show several values
    /// living under one power.
    /// </summary>
    private static readonly EncryptedValueString ValueKey = new("TestWalletbalanceType");
    private static readonly EncryptedValueString OtherKey = new("TestWalletbalanceHearthArenaType");
    private static readonly EncryptedValueString PowerKey = new("TestWalletpowerType");

    /// <summary>
    /// Created anew for each test, so none sees keys saved by another; the tests of first writes
    /// and defaults depend on that.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void First_layered_write_draws_one_power_that_later_writes_share()
    {
        SaveAndLoadDataClass.SetInt(ValueKey, PowerKey, new EncryptedValue(250));
        // The store knows only protected names, so raw lookups need the key's VALUE and not its
        // plain text.
        Assert.True(_game.Store.HasKey(ValueKey.VALUE));
        var power = EncryptedValue.DecryptVal(_game.Store.GetString(PowerKey.VALUE));
        Assert.InRange(power, 2, 49);

        SaveAndLoadDataClass.SetInt(OtherKey, PowerKey, new EncryptedValue(3));
        SaveAndLoadDataClass.SetInt(ValueKey, PowerKey, new EncryptedValue(260));
        // Drawing again would leave OtherKey's text protected under a power that is no longer
        // stored.
        Assert.Equal(power, EncryptedValue.DecryptVal(_game.Store.GetString(PowerKey.VALUE)));

        // Both values are the number's text protected power + 2 times under that one power.
        Assert.Equal(EncryptedValueString.EncryptPower(EncryptedValue.ENCRYPTVALUE(3), new EncryptedValue(power)).VALUE, _game.Store.GetString(OtherKey.VALUE));
        Assert.Equal(260, SaveAndLoadDataClass.GetInt(ValueKey, PowerKey).ToInt());
        // The default, 9, differs from the saved 3, so falling back to it by mistake would show.
        Assert.Equal(3, SaveAndLoadDataClass.GetInt(OtherKey, PowerKey, new EncryptedValue(9)).ToInt());
    }

    [Fact]
    public void Powers_are_drawn_over_the_whole_range()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // A fresh power key makes each write draw again. The counter is spelled in letters, 12
            // becoming "aabc", because letters are sure to be in the key alphabet; characters
            // outside it share one fallback and could merge keys.
            var key = new EncryptedValueString("power " + string.Concat(i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture).Select(d => (char)('a' + d - '0'))));
            SaveAndLoadDataClass.SetInt(ValueKey, key, new EncryptedValue(1));
            seen.Add(EncryptedValue.DecryptVal(_game.Store.GetString(key.VALUE)));
        }

        // With 2000 even draws over 48 values, a given value is missed with a chance of
        // (47/48)^2000, below 1e-18. The equality also shows that nothing outside 2 to 49 was
        // drawn.
        Assert.Equal(Enumerable.Range(2, 48), seen.Order());
    }

    [Fact]
    public void A_layered_value_never_saved_reads_the_default_and_one_without_its_power_is_damaged()
    {
        Assert.Equal(7, SaveAndLoadDataClass.GetInt(ValueKey, PowerKey, new EncryptedValue(7)).ToInt());
        Assert.Equal(0, SaveAndLoadDataClass.GetInt(ValueKey, PowerKey).ToInt());

        SaveAndLoadDataClass.SetInt(ValueKey, PowerKey, new EncryptedValue(250));
        var stored = _game.Store.GetString(ValueKey.VALUE);
        _game.Store.DeleteKey(PowerKey.VALUE);
        // Without its power the text cannot be decoded. Returning the default would make a lost
        // balance look like one never saved, so the read throws and names the value's key.
        var damage = Assert.Throws<DamagedValueException>(() => SaveAndLoadDataClass.GetInt(ValueKey, PowerKey, new EncryptedValue(7)));
        Assert.Equal(ValueKey.VALUE, damage.Key.VALUE);

        // A write that must draw a new power keeps the value it can no longer read first.
        SaveAndLoadDataClass.SetInt(ValueKey, PowerKey, new EncryptedValue(3));
        // The suffix is added to the protected key as it is, without being protected itself.
        Assert.Equal(stored, _game.Store.GetString(ValueKey.VALUE + ".damaged"));
        Assert.Equal(3, SaveAndLoadDataClass.GetInt(ValueKey, PowerKey).ToInt());
    }

    [Fact]
    public void Layered_numbers_round_trip()
    {
        SaveAndLoadDataClass.SetInt(ValueKey, PowerKey, new EncryptedValue(0));
        // A saved zero is not a missing value: the default of 5 must not replace it.
        Assert.Equal(0, SaveAndLoadDataClass.GetInt(ValueKey, PowerKey, new EncryptedValue(5)).ToInt());

        SaveAndLoadDataClass.SetLong(ValueKey, PowerKey, new LongEncryptedValue(42000));
        Assert.Equal(42000, SaveAndLoadDataClass.GetLong(ValueKey, PowerKey, new LongEncryptedValue(1)).Tolong());

        SaveAndLoadDataClass.SetLong(OtherKey, PowerKey, new LongEncryptedValue(long.MinValue));
        Assert.Equal(long.MinValue, SaveAndLoadDataClass.GetLong(OtherKey, PowerKey, new LongEncryptedValue(1)).Tolong());
    }

    [Fact]
    public void A_foreign_character_in_a_layered_value_fails_the_read_and_writes_nothing()
    {
        SaveAndLoadDataClass.SetInt(ValueKey, PowerKey, new EncryptedValue(250));
        _game.Store.SetString(ValueKey.VALUE, "ab!");
        var before = _game.Store.GetString(PowerKey.VALUE);

        // ThrowsAny also accepts a subclass of KeyNotFoundException, which Throws would reject.
        Assert.ThrowsAny<KeyNotFoundException>(() => SaveAndLoadDataClass.GetInt(ValueKey, PowerKey, new EncryptedValue(1)));
        Assert.Equal("ab!", _game.Store.GetString(ValueKey.VALUE));
        // A failed read leaves the text and its power untouched, so whatever can still be
        // recovered is not overwritten.
        Assert.Equal(before, _game.Store.GetString(PowerKey.VALUE));
    }

    [Fact]
    public void Single_layer_values_are_stored_as_their_protected_text()
    {
        SaveAndLoadDataClass.SetInt(SavingType.currentCredit, new EncryptedValue(12));
        // The number behind a SavingType is its index in valuesToSave, and currentCredit is 6.
        // Moving an entry in only one of the two would read and write under another value's key.
        Assert.Equal("5=", _game.Store.GetString(SaveAndLoadDataClass.valuesToSave[6].VALUE));
        Assert.Equal(12, SaveAndLoadDataClass.GetInt(SavingType.currentCredit).ToInt());
        Assert.Equal(0, SaveAndLoadDataClass.GetInt(SavingType.reachedLevel).ToInt());

        var key = new EncryptedValueString("Day ONEbestScore");
        Assert.Equal(9, SaveAndLoadDataClass.GetInt(key, new EncryptedValue(9)).ToInt());
        SaveAndLoadDataClass.SetInt(key, new EncryptedValue(730));
        // Saved as an int and read as a long, which works because both types write the same text.
        Assert.Equal(730, SaveAndLoadDataClass.GetLong(key, new LongEncryptedValue(9)).Tolong());

        // Reads hand back the stored text itself, undecoded, even when it is damaged.
        _game.Store.SetString(key.VALUE, "ab!");
        Assert.Equal("ab!", SaveAndLoadDataClass.GetInt(key, new EncryptedValue(9)).VALUE);
    }

    [Fact]
    public void Texts_read_back_and_default_to_the_not_yet_set_marker()
    {
        // With nothing saved, the read gives this marker in lower case, since protection drops the
        // case; code that compares against it must expect that.
        Assert.Equal("nadatonada", SaveAndLoadDataClass.GetString(SavingType.firstLaunchPerformed).ToString());

        SaveAndLoadDataClass.SetString(SavingType.firstLaunchPerformed, new EncryptedValueString("done"));
        Assert.Equal("done", SaveAndLoadDataClass.GetString(SavingType.firstLaunchPerformed).ToString());

        var key = new EncryptedValueString("Day ONEFinished");
        // The default passes through protection as well, so it too comes back in lower case.
        Assert.Equal("falseday onefinished", SaveAndLoadDataClass.GetString(key, new EncryptedValueString("falseDay ONEFinished")).ToString());
        SaveAndLoadDataClass.SetString(key, new EncryptedValueString("trueDay ONEFinished"));
        Assert.Equal("trueday onefinished", SaveAndLoadDataClass.GetString(key, new EncryptedValueString("x")).ToString());
    }

    [Fact]
    public void Saved_names_are_the_twenty_four_keys_in_order()
    {
        Assert.Equal(24, SaveAndLoadDataClass.valuesToSave.Count);
        Assert.Equal(24, Enum.GetValues<SavingType>().Length);
        Assert.Equal("reachedlevel", SaveAndLoadDataClass.valuesToSave[(int)SavingType.reachedLevel].ToString());
        // The trailing space belongs to the key: without it the name gives another stored key, and
        // progress saved under this one would not be found.
        Assert.Equal("unlockedhearth ", SaveAndLoadDataClass.valuesToSave[(int)SavingType.UnlockedHearth].ToString());
        Assert.NotEqual(new EncryptedValueString("UnlockedHearth").VALUE, SaveAndLoadDataClass.valuesToSave[4].VALUE);
        Assert.Equal("firstadsassignationperformed", SaveAndLoadDataClass.valuesToSave[23].ToString());
        // Compared in protected form, because names that differ only in case would become one key
        // and overwrite each other's values.
        Assert.Equal(24, SaveAndLoadDataClass.valuesToSave.Select(k => k.VALUE).Distinct().Count());
    }

    [Fact]
    public void The_developer_aid_logs_the_reading_then_stores_its_value()
    {
        SaveAndLoadDataClass.SetInt(SavingType.currentStarsBalance, new EncryptedValue(4));
        // The callback fills in the fields, and the component then does its work with no further
        // call from the test. The log must show the old 4, which proves the reading came before 99
        // was stored.
        new GameObject("aid").AddComponent<SaveAndLoadDataClass>(c =>
        {
            c.type = SavingType.currentStarsBalance;
            c.valueToSet = 99;
        });

        Assert.True(_game.Host.LogSink.Contains("currentStarsBalance 4", LogLevel.Info));
        Assert.Equal(99, SaveAndLoadDataClass.GetInt(SavingType.currentStarsBalance).ToInt());
    }
}

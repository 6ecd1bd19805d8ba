/*
 * Checks that wallets survive a restart and cope with stored values they cannot read. Most tests
 * run one TestGame over a SQLite file, dispose it, then open a second on the same file as the next
 * launch. Damage is written straight to the wallets' own keys, past the wallets. An unreadable
 * balance must be replaced in play by its start value, logged as an error and copied to a key
 * ending in ".damaged", while the original entry stays until the next change.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;

namespace Zibor.Game.Tests.Economy;

/// <summary>Wallets over a store file that outlives the game writing it.</summary>
public sealed class WalletStoreTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zibor-wallets-");

    private string StorePath => Path.Combine(_folder.FullName, "prefs.db");

    /// <summary>
    /// The games are disposed inside each test, so the database file is closed before its folder is
    /// deleted.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void What_one_launch_writes_the_next_launch_reads_back()
    {
        using (var first = new TestGame(new SqlitePreferences(StorePath)))
        {
            new GameObject("coins").AddComponent<WalletEarning>().AddLong(new LongEncryptedValue(1500));
            var hearts = new GameObject("hearts").AddComponent<WalletHearth>();
            // Takes two of the three starting hearts, which is why the second launch finds one.
            hearts.GetHearth(new EncryptedValue(2));
            new GameObject("bags").AddComponent<WalletScript>().Add(new EncryptedValue(77));
            // Brings the single starting potion down to zero. Reading back 0 shows that a stored
            // zero is kept and not mistaken for a fresh wallet.
            new GameObject("red").AddComponent<WalletRedPotion>().Substract(new EncryptedValue(1));
            var days = new SCRSaveInfo();
            // Fills the list of days first, since GetSCR(2) below needs an entry to change.
            days.AddDaySToList();
            days.GetSCR(2).CurrentXLevel = 5;
            days.Save();
        }

        using var second = new TestGame(new SqlitePreferences(StorePath));
        // The starting 42,000 plus the 1,500 added before the restart.
        Assert.Equal(43500, new GameObject("coins").AddComponent<WalletEarning>().GetLongBalance().Tolong());
        var again = new GameObject("hearts").AddComponent<WalletHearth>();
        Assert.Equal((6, 1), (again.GetBalance().ToInt(), again.GetHearthsBalance().ToInt()));
        Assert.Equal(77, new GameObject("bags").AddComponent<WalletScript>().GetBalance().ToInt());
        Assert.Equal(0, new GameObject("red").AddComponent<WalletRedPotion>().GetBalance().ToInt());
        var stored = Preferences.GetString(SCRSaveInfo.PreferenceKey.VALUE);
        Assert.Equal(5, SCRSaveInfo.FromJson(stored).GetSCR(2).CurrentXLevel);
    }

    [Fact]
    public void A_damaged_balance_is_kept_logged_and_replaced_by_the_start_value_in_play()
    {
        string key, damaged;
        using (var first = new TestGame(new SqlitePreferences(StorePath)))
        {
            var coins = new GameObject("coins").AddComponent<WalletEarning>();
            coins.AddLong(new LongEncryptedValue(8000));
            // Noted while the wallet exists, because the second launch needs the same key to look
            // for the damage and its copy.
            key = coins.balanceType.VALUE;
            damaged = Preferences.GetString(key) + "\u00e9"; // a character outside the alphabet
            Preferences.SetString(key, damaged);
        }

        using var second = new TestGame(new SqlitePreferences(StorePath));
        var text = new GameObject("text").AddComponent<UIText>();
        var again = new GameObject("coins").AddComponent<WalletEarning>(w => w.balanceValueText = text);
        var stars = new GameObject("stars").AddComponent<WalletStars>();

        // The start value, not the 50,000 held before the damage.
        Assert.Equal(42000, again.GetLongBalance().Tolong());
        Assert.Equal("42,000", text.Text);
        Assert.Equal(3, stars.GetBalance().ToInt()); // the rest of the game starts as usual
        // Reading alone must not overwrite the damaged entry; it stays at its key beside the copy.
        Assert.Equal(damaged, Preferences.GetString(key));
        Assert.Equal(damaged, Preferences.GetString(key + ".damaged"));
        Assert.True(second.Host.LogSink.Contains("'WalletEarningbalanceType'", LogLevel.Error));

        // The next change writes a sound value over it; the copy stays.
        again.AddLong(new LongEncryptedValue(1));
        // The default of 0 would show up here if the newly written value could not be read.
        Assert.Equal(42001, SaveAndLoadDataClass.GetLong(again.balanceType, again.powerType, new LongEncryptedValue(0)).Tolong());
        Assert.Equal(damaged, Preferences.GetString(key + ".damaged"));
    }

    [Fact]
    public void Damaged_hearts_and_markers_do_not_stop_the_wallet()
    {
        using var game = new TestGame();
        var hearts = new GameObject("hearts").AddComponent<WalletHearth>();
        hearts.GetHearth(new EncryptedValue(1));
        var arenaKey = hearts.balanceHearthArenaType.VALUE;
        game.Store.SetString(arenaKey, "!!");
        game.Store.SetString(hearts.walletType.VALUE, "ab!");
        // Destruction is completed by the step that follows, so the next wallet is created after
        // the old one is gone.
        GameObject.Destroy(hearts.GameObject);
        game.Host.Step();

        var again = new GameObject("hearts").AddComponent<WalletHearth>();
        // Two hearts show that the wallet was not set up afresh, which would have given three;
        // only the damaged arena balance falls back to its start value of 3.
        Assert.Equal((6, 2, 3), (again.GetBalance().ToInt(), again.GetHearthsBalance().ToInt(), again.BalanceHearthArena.ToInt()));
        Assert.Equal("!!", game.Store.GetString(arenaKey + ".damaged"));
        Assert.Equal("ab!", game.Store.GetString(hearts.walletType.VALUE)); // counted as set up, not reset
        Assert.True(game.Host.LogSink.Contains("'WalletHearthwalletType'", LogLevel.Error));

        // A second, different damage is kept beside the first copy, not over it.
        game.Store.SetString(arenaKey, "??");
        GameObject.Destroy(again.GameObject);
        game.Host.Step();
        new GameObject("hearts").AddComponent<WalletHearth>();
        Assert.Equal("!!", game.Store.GetString(arenaKey + ".damaged"));
        // A numbered suffix keeps both damaged texts, each under its own key.
        Assert.Equal("??", game.Store.GetString(arenaKey + ".damaged2"));
    }

    /// <summary>
    /// Each name selects a case in the switch below; the first three damage the value and the last
    /// two its power.
    /// </summary>
    public static TheoryData<string> Tampering => new() { "letters", "empty", "thirty digits", "garbage power", "deleted power" };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_balance_is_kept_before_anything_writes_over_it(string kind)
    {
        string key, power, tamperedValue, tamperedPower;
        using (var first = new TestGame(new SqlitePreferences(StorePath)))
        {
            var coins = new GameObject("coins").AddComponent<WalletEarning>();
            coins.AddLong(new LongEncryptedValue(8000));
            (key, power) = (coins.balanceType.VALUE, coins.powerType.VALUE);
            // The stored power is reused to encrypt the bad texts, so they decode with the
            // matching power and fail only as numbers.
            var powerValue = new EncryptedValue(Preferences.GetString(power));
            switch (kind)
            {
                case "letters":
                    // Only characters of the protected alphabet, but no number once decoded.
                    Preferences.SetString(key, EncryptedValueString.EncryptPower("zibor", powerValue).VALUE);
                    break;
                case "empty":
                    Preferences.SetString(key, "");
                    break;
                case "thirty digits":
                    // Thirty digits exceed the range of a long, which ends at 19 digits, so the
                    // text looks numeric but cannot be converted.
                    Preferences.SetString(key, EncryptedValueString.EncryptPower(EncryptedValue.ENCRYPTVALUE(0).Replace("#", new string('5', 30), StringComparison.Ordinal), powerValue).VALUE);
                    break;
                case "garbage power":
                    Preferences.SetString(power, "zz");
                    break;
                case "deleted power":
                    // Leaves the value intact but without the power needed to decode it, which
                    // must count as damage too.
                    Preferences.DeleteKey(power);
                    break;
            }

            (tamperedValue, tamperedPower) = (Preferences.GetString(key), Preferences.GetString(power, "(none)"));
        }

        using var second = new TestGame(new SqlitePreferences(StorePath));
        var again = new GameObject("coins").AddComponent<WalletEarning>();
        Assert.Equal(42000, again.GetLongBalance().Tolong());
        // The value is copied for every kind, even when only its power was damaged, since neither
        // is usable without the other.
        Assert.Equal(tamperedValue, Preferences.GetString(key + ".damaged"));
        Assert.True(second.Host.LogSink.Contains($"(key '{key}') cannot be read", LogLevel.Error));
        // Only this kind leaves an unreadable power text to keep; a deleted one has nothing to
        // copy.
        if (kind == "garbage power")
        {
            Assert.Equal(tamperedPower, Preferences.GetString(power + ".damaged"));
        }

        // Starting wrote nothing over either key; the first change does, and the copies stay.
        Assert.Equal((tamperedValue, tamperedPower), (Preferences.GetString(key), Preferences.GetString(power, "(none)")));
        again.AddLong(new LongEncryptedValue(5));
        // 42,000 + 5, read back through both keys, so the change must have written a matching
        // value and power.
        Assert.Equal(42005, SaveAndLoadDataClass.GetLong(again.balanceType, again.powerType, new LongEncryptedValue(0)).Tolong());
        Assert.Equal(tamperedValue, Preferences.GetString(key + ".damaged"));
    }
}

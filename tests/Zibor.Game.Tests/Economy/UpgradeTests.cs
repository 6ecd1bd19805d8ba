/*
 * Checks the upgrade wallets, the popup that sells their levels, and the red potion given to a
 * player left with nothing. Popup tests build the wallets first, set the coins, show the popup and
 * step the host once before reading the rows. Purchases go through the static
 * UpgradePopupController.Upgrade, and wallets are read through their static instances, so both
 * must exist in the current game. The store is kept apart from the game, which lets a test start a
 * second game on the same data.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Economy;

public sealed class UpgradeTests : IDisposable
{
    private readonly MemoryPreferences _store = new();
    /// <summary>
    /// Not readonly, because a test may dispose it and put a second game here; Dispose then closes
    /// whichever game is current.
    /// </summary>
    private TestGame _game;

    public UpgradeTests() => _game = new TestGame(_store);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Creates the coin, potion and upgrade wallets before the popup that works with them. The
    /// popup is returned without being shown; callers subscribe a close callback, which shows it,
    /// and step the host before reading rows.
    /// </summary>
    private static UpgradePopupController Popup()
    {
        new GameObject("coins").AddComponent<WalletEarning>();
        new GameObject("potions").AddComponent<WalletRedPotion>();
        UpgradePopupParts.BuildWallets();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        return UpgradePopupParts.Build(canvas.Transform);
    }

    /// <summary>
    /// A new coin wallet does not start at zero, so its whole balance is taken out before the
    /// wanted amount goes in. It needs a WalletEarning to exist already.
    /// </summary>
    private static void SetCoins(long coins)
    {
        var wallet = WalletEarning.instance!;
        wallet.SubstractLong(wallet.GetLongBalance());
        wallet.AddLong(new LongEncryptedValue(coins));
    }

    /// <summary>
    /// Single throws when a type has no row or more than one, so a badly built popup fails here.
    /// </summary>
    private static TypeUpgradeDef Row(UpgradePopupController popup, UpgradePopupController.upgradeType type) => popup.TufList.Single(r => r.type == type);

    /// <summary>
    /// The columns are wallet class, set-up marker, starting balance and maximum level. Level 1 and
    /// cost 10,500 are the same for all four, so they are fixed in the checks.
    /// </summary>
    [Theory]
    [InlineData(typeof(WalletLevelEarnings), "walletlevelearningsfirst", 350, 300)]
    [InlineData(typeof(WalletFloorEarnings), "walletfloorearningsfirst", 100, 150)]
    [InlineData(typeof(WalletOfflineEarnings), "walletofflineearningsfirst", 100, 150)]
    [InlineData(typeof(WalletFirePower), "walletfirepowerfirst", 0, 150)]
    public void A_fresh_install_stores_level_1_cost_10500_and_the_maximum_under_the_class_name(Type type, string marker, int baseValue, int max)
    {
        UpgradePopupParts.BuildWallets();
        var wallet = new[] { (WalletUpgradeMother?)WalletLevelEarnings.instance, WalletFloorEarnings.instance, WalletOfflineEarnings.instance, WalletFirePower.instance }.Single(w => w!.GetType() == type)!;
        Assert.Equal((baseValue, max, 1, 10500), (wallet.GetBalance().ToInt(), wallet.MaxLevel.ToInt(), wallet.GetCurrentLevel.ToInt(), wallet.cost.ToInt()));

        var w = type.Name;
        Assert.Equal(marker, EncryptedValueString.DecryptVal(_store.GetString(new EncryptedValueString(w + "walletType").VALUE)));
        // Each number is read with its value key and the matching power key. The default of -1
        // equals none of the expected values, so a missing entry fails instead of passing by
        // chance.
        var stored = (
            SaveAndLoadDataClass.GetInt(new EncryptedValueString(w + "currentLevel"), new EncryptedValueString(w + "currentLevelPower"), new EncryptedValue(-1)).ToInt(),
            SaveAndLoadDataClass.GetInt(new EncryptedValueString(w + "Cost"), new EncryptedValueString(w + "CostPowerVal"), new EncryptedValue(-1)).ToInt(),
            SaveAndLoadDataClass.GetInt(new EncryptedValueString(w + "maxLevelName"), new EncryptedValueString(w + "currPowerVal"), new EncryptedValue(-1)).ToInt());
        Assert.Equal((1, 10500, max), stored);
    }

    [Fact]
    public void The_rows_show_cost_level_and_effect_at_level_1_and_after_a_level_is_bought()
    {
        var popup = Popup();
        popup.SubscribeCloseBtnAndShowPopup(static () => { });
        _game.Host.Step();
        // Skips the totalEarnings row, which sells no level of its own and is checked separately.
        string[] Values() => [.. popup.TufList.Skip(1).Select(r => r.valueOnUpgrade!.Text)];
        // The star lasts 5 + 1 × 0.034 = 5.034 s at level 1, and the gauge refills in 30 - 1 ×
        // 0.166 = 29.834 s. One level more gives 5.068 s and 29.668 s.
        Assert.Equal(["384", "x 1", "5.034 s", "29.834 s"], Values());
        Assert.All(popup.TufList.Skip(1), r => Assert.Equal(("LVL 1", "10,500", "Upgrade"), (r.LevelText!.Text, r.UpgradeCost!.Text, r.UpgradeTextDisplay!.Text)));
        Assert.Equal("42,000", Row(popup, UpgradePopupController.upgradeType.totalEarnings).UpgradeCost!.Text);

        foreach (var type in new[] { UpgradePopupController.upgradeType.levelEarnings, UpgradePopupController.upgradeType.floorEarnings, UpgradePopupController.upgradeType.offlineEarnings, UpgradePopupController.upgradeType.FirePower })
        {
            // Refilled before each purchase: 20,000 less 10,500 leaves 9,500, too little for the
            // next one.
            SetCoins(20000);
            UpgradePopupController.Upgrade(type);
        }

        Assert.Equal(["419", "x 2", "5.068 s", "29.668 s"], Values());
        // The second level costs 6 percent more: 10,500 × 1.06 = 11,130.
        Assert.All(popup.TufList.Skip(1), r => Assert.Equal(("LVL 2", "11,130"), (r.LevelText!.Text, r.UpgradeCost!.Text)));
    }

    /// <summary>
    /// Covers both sides of the limit: coins equal to the cost buy the level and leave 0, while one
    /// coin less is refused and keeps all 10,499.
    /// </summary>
    [Theory]
    [InlineData(10500, true, 0, 2, 11130)]
    [InlineData(10499, false, 10499, 1, 10500)]
    [InlineData(0, false, 0, 1, 10500)]
    public void A_level_is_bought_exactly_when_the_coins_cover_its_cost(long coins, bool bought, long coinsAfter, int levelAfter, int costAfter)
    {
        var popup = Popup();
        // Set before the popup is shown, because the rows dim their buttons by the coins held when
        // they are drawn.
        SetCoins(coins);
        popup.SubscribeCloseBtnAndShowPopup(static () => { });
        _game.Host.Step();
        var row = Row(popup, UpgradePopupController.upgradeType.floorEarnings);
        Assert.Equal(bought, !row.btnUpgrade!.IsDimmed);

        // Called directly and not through the button, so the refusal is tested even while the
        // button is dimmed.
        UpgradePopupController.Upgrade(UpgradePopupController.upgradeType.floorEarnings);

        var wallet = WalletFloorEarnings.instance!;
        Assert.Equal((coinsAfter, levelAfter, costAfter), (WalletEarning.instance!.GetLongBalance().Tolong(), wallet.GetCurrentLevel.ToInt(), wallet.cost.ToInt()));
        // A hidden refusal label counts as empty text, so a purchase must leave no message
        // showing.
        Assert.Equal(bought ? "" : DATADDOL.Text("NotEnoughCoins"), popup.refusalText!.GameObject.ActiveSelf ? popup.refusalText.Text : "");

        // After a purchase every button shows what the coins left allow.
        Assert.All(popup.TufList.Skip(1), r => Assert.True(r.btnUpgrade!.IsDimmed));
        _game.Host.RunFor(UpgradePopupController.RefusalSeconds + 0.1f);
        Assert.False(popup.refusalText.GameObject.ActiveSelf);

        // What was bought is what the next launch reads.
        _game.Dispose();
        _game = new TestGame(_store);
        UpgradePopupParts.BuildWallets();
        Assert.Equal((levelAfter, costAfter), (WalletFloorEarnings.instance!.GetCurrentLevel.ToInt(), WalletFloorEarnings.instance.cost.ToInt()));
    }

    [Fact]
    public void The_last_level_shows_Max_and_its_button_stays_disabled_and_refuses()
    {
        var popup = Popup();
        SetCoins(1_000_000);
        var floor = WalletFloorEarnings.instance!;
        // One below the floor wallet's maximum of 150, so a single purchase reaches the last
        // level.
        floor.currentLevel = new EncryptedValue(149);
        popup.SubscribeCloseBtnAndShowPopup(static () => { });
        _game.Host.Step();

        UpgradePopupController.Upgrade(UpgradePopupController.upgradeType.floorEarnings);
        var row = Row(popup, UpgradePopupController.upgradeType.floorEarnings);
        Assert.Equal(150, floor.GetCurrentLevel.ToInt());
        Assert.Equal(DATADDOL.Text("Max"), row.UpgradeTextDisplay!.Text);

        // Closing and showing again redraws the row, which must keep the button disabled at the
        // maximum.
        popup.OnCloseBtn();
        popup.SubscribeCloseBtnAndShowPopup(static () => { });
        _game.Host.Step();
        var button = row.btnUpgrade!.GetComponent<UIButton>()!;
        Assert.False(button.Interactable);

        var coins = WalletEarning.instance!.GetLongBalance().Tolong();
        // Nearly a million coins remain, so only the level limit can cause this refusal, and the
        // message must be MaxReached rather than the one about coins.
        UpgradePopupController.Upgrade(UpgradePopupController.upgradeType.floorEarnings);
        Assert.Equal((150, coins), (floor.GetCurrentLevel.ToInt(), WalletEarning.instance.GetLongBalance().Tolong()));
        Assert.Equal(DATADDOL.Text("MaxReached"), popup.refusalText!.Text);
    }

    [Fact]
    public void Showing_the_popup_twice_before_closing_calls_only_the_second_callback_once()
    {
        var popup = Popup();
        var calls = new List<string>();
        popup.SubscribeCloseBtnAndShowPopup(() => calls.Add("first"));
        // Replaces the first callback. The two clicks below must run the second one only once, so
        // closing also has to drop it.
        popup.SubscribeCloseBtnAndShowPopup(() => calls.Add("second"));
        _game.Host.Step();

        popup.btnClose!.OnClick.Invoke();
        popup.btnClose.OnClick.Invoke();
        Assert.Equal(["second"], calls);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are hearts left, blue potions and whether a gift is due. One heart or one potion
    /// is enough to rule the gift out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 0, false)]
    public void Closing_after_a_level_ended_with_no_heart_and_no_potion_gives_a_red_potion_and_waits_for_a_tap(int hearts, int bluePotions, bool gift)
    {
        var popup = Popup();
        var red = WalletRedPotion.instance!;
        // Fresh wallets hold potions, so all three are emptied and only the theory's data decides
        // the outcome.
        red.Substract(red.GetBalance());
        var blue = new GameObject("blue").AddComponent<WalletBluePotion>();
        blue.Substract(blue.GetBalance());
        blue.Add(new EncryptedValue(bluePotions));
        var green = new GameObject("green").AddComponent<WalletGreenPotion>();
        green.Substract(green.GetBalance());
        // The last argument carries the hearts left at the end of the level; it has to be in place
        // before the popup closes.
        LevelManager.recap = RecapLevel.Restored(new(0), new(0), new(100), new(100), new(hearts));
        var continued = 0;
        popup.SubscribeCloseBtnAndShowPopup(() => continued++);
        _game.Host.Step();

        popup.btnClose!.OnClick.Invoke();
        Assert.Equal(gift ? 1 : 0, red.GetBalance().ToInt());
        Assert.Equal(gift, popup.FanoussClickContinue!.GameObject.ActiveSelf);
        // With a gift the callback is held back until the continue button is tapped; without one
        // it runs on closing.
        Assert.Equal(gift ? 0 : 1, continued);

        // Also invoked when no gift was given, to show that a stray tap neither continues a second
        // time nor adds a potion.
        popup.FanoussClickContinue.OnClick.Invoke();
        Assert.Equal(1, continued);
        Assert.False(popup.FanoussClickContinue.GameObject.ActiveSelf);
        Assert.Equal(gift ? 1 : 0, red.GetBalance().ToInt());
    }

    [Fact]
    public void The_game_over_window_gives_a_stuck_player_one_red_potion_each_time_it_opens_on_nothing()
    {
        var red = new GameObject("red").AddComponent<WalletRedPotion>();
        red.Substract(red.GetBalance());
        // 99 is more than a fresh wallet holds (2 blue, 3 green), so nothing usable remains.
        new GameObject("blue").AddComponent<WalletBluePotion>().Substract(new EncryptedValue(99));
        new GameObject("green").AddComponent<WalletGreenPotion>().Substract(new EncryptedValue(99));
        var hearts = new GameObject("hearts").AddComponent<WalletHearth>();
        // GetHearth takes hearts out of the wallet; 99 exceeds the three it starts with.
        hearts.GetHearth(new EncryptedValue(99));

        // Built shown and hidden at once, as a scene builds it: that is no game over.
        var window = new GameObject("GameOverWindow");
        var shown = new GameObject("gift");
        var gift = window.AddComponent<GameOverGift>(g => g.giftShown = shown);
        var answers = new GameObject("FastOver").AddComponent<Zibor.Game.Run.FastOverScript>();
        answers.Transform.SetParent(window.Transform, worldPositionStays: false);
        window.SetActive(false);
        window.SetActive(true);
        window.SetActive(false);
        Assert.Equal(0, red.GetBalance().ToInt());

        // This call is the real game over: it opens the window and hands out the potion, which
        // plain activation above did not.
        answers.SetFastOverCallBacks(static () => { }, static () => { });
        Assert.True(gift.given && shown.ActiveSelf);
        Assert.Equal(1, red.GetBalance().ToInt());

        // Not stuck any more: the next game over gives nothing.
        answers.Restart();
        // The window has to close first so that the next call opens it anew; given and the shown
        // object must then be reset, as the red potion is still there.
        window.SetActive(false);
        answers.SetFastOverCallBacks(static () => { }, static () => { });
        Assert.False(gift.given || shown.ActiveSelf);
        Assert.Equal(1, red.GetBalance().ToInt());
    }

    /// <summary>
    /// English puts the number after the label, "LVL 7", and Arabic puts it first, followed by a
    /// space and the label.
    /// </summary>
    [Theory]
    [InlineData("english", "LVL 7")]
    [InlineData("arabic", "7 ")]
    public void A_row_level_puts_the_number_where_its_language_reads_first(string language, string expectedStart)
    {
        new GameObject("DATADDOL").AddComponent<DATADDOL>(d => d.startLanguage = language);
        UpgradePopupParts.BuildWallets();
        WalletFirePower.instance!.currentLevel = new EncryptedValue(7);
        // The row stands alone without a popup; its type is enough to lead it to the fire power
        // wallet set to level 7.
        var row = new GameObject("row").AddComponent<TypeUpgradeDef>(r => r.type = UpgradePopupController.upgradeType.FirePower);
        Assert.StartsWith(expectedStart, row.GetCurrentLevel());
        Assert.EndsWith(language == "arabic" ? DATADDOL.Text("LVL") : "7", row.GetCurrentLevel());
    }
}

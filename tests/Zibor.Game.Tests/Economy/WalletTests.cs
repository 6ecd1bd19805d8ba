/*
 * Runs the coin, bag, heart, star, shield, basket and potion wallets, the pocket that refills from
 * the bags, and a few visual helpers against a headless game. A test creates components on fresh
 * objects, changes them, then reads the result from the component, from its text or back out of
 * the store. Wallets register themselves in statics and save under keys built from their class
 * name, so the order of creation matters: the first of a class loads and a later one stays inert.
 * Destroying an object is followed by a host step before the test relies on it being gone.
 */
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;

namespace Zibor.Game.Tests.Economy;

public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of this class per test case, so each theory row gets its own
    /// game. The field initializer runs before the test body, so the game exists before any object
    /// is created.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fields that a component reads while waking must be set through configure, not afterwards: a
    /// wallet given its text this way already shows its balance when Create returns.
    /// </summary>
    private static T Create<T>(Action<T>? configure = null)
        where T : Component, new() => new GameObject(typeof(T).Name).AddComponent(configure);

    private static EncryptedValue V(int n) => new(n);

    private static UIText Text() => new GameObject("text").AddComponent<UIText>();

    /// <summary>What the text shows after each of the next frames.</summary>
    private List<string> ShownOverFrames(UIText text, int frames)
    {
        // The first entry is the text before any step, so a call for 5 frames steps the host only
        // 4 times.
        var shown = new List<string> { text.Text };
        for (var i = 1; i < frames; i++)
        {
            _game.Host.Step();
            shown.Add(text.Text);
        }

        return shown;
    }

    [Fact]
    public void A_fresh_install_starts_with_the_first_launch_values()
    {
        var coins = Create<WalletEarning>();
        var hearts = Create<WalletHearth>();
        var red = Create<WalletRedPotion>();
        var blue = Create<WalletBluePotion>();
        var green = Create<WalletGreenPotion>();

        Assert.Equal(42000, coins.GetLongBalance().Tolong());
        Assert.Equal(0, Create<WalletScript>().GetBalance().ToInt());
        Assert.Equal(3, Create<WalletStars>().GetBalance().ToInt());
        Assert.Equal(1, Create<WalletShield>().GetBalance().ToInt());
        Assert.Equal(0, Create<WalletBasket>().GetBalance().ToInt());
        // Comparing tuples checks related values in one assertion, so a failure prints them
        // together. For the potions below the order is balance, use limit, healing power.
        Assert.Equal((6, 3, 3, 3), (hearts.GetBalance().ToInt(), hearts.GetHearthsBalance().ToInt(), hearts.BalanceHearthArena.ToInt(), hearts.BalanceHearthEndless.ToInt()));
        Assert.Equal((1, 1, 6), (red.GetBalance().ToInt(), red.GetMaxUse.ToInt(), red.GetHealingPower.ToInt()));
        Assert.Equal((2, 2, 2), (blue.GetBalance().ToInt(), blue.GetMaxUse.ToInt(), blue.GetHealingPower.ToInt()));
        Assert.Equal((3, 3, 1), (green.GetBalance().ToInt(), green.GetMaxUse.ToInt(), green.GetHealingPower.ToInt()));
    }

    [Theory]
    [InlineData(typeof(WalletEarning), "firstwalletearninginitiation")]
    [InlineData(typeof(WalletHearth), "firsthearthwalletassignation")]
    [InlineData(typeof(WalletStars), "firststarsassignationperformed")]
    [InlineData(typeof(WalletShield), "firstshieldassignationperformed")]
    [InlineData(typeof(WalletBasket), "firstbasketassignationperformed")]
    [InlineData(typeof(WalletScript), "firstlaunchperformed")]
    [InlineData(typeof(WalletRedPotion), "walletredpotionfirstinitiation")]
    [InlineData(typeof(WalletBluePotion), "firstwalletbluepotion")]
    [InlineData(typeof(WalletGreenPotion), "walletgreenpotionfirstinitiation")]
    public void The_first_launch_stores_the_marker_balance_and_power_under_the_class_name(Type wallet, string marker)
    {
        // The wallet type is known only at run time, so the generic method is closed by
        // reflection. AddComponent also has an overload taking a configure action; filtering on
        // zero parameters leaves one match, and Single throws if that stops being true.
        typeof(GameObject).GetMethods().Single(m => m.Name == nameof(GameObject.AddComponent) && m.GetParameters().Length == 0)
            .MakeGenericMethod(wallet).Invoke(new GameObject("w"), null);
        var name = wallet.Name;
        // Reads the raw store instead of going through SaveAndLoadDataClass, which pins the saved
        // format: the key is itself the encrypted form of the class name plus a suffix, such as
        // WalletStarswalletType. Renaming a wallet class would therefore lose its saved balance.
        Assert.Equal(marker, EncryptedValueString.DecryptVal(_game.Store.GetString(new EncryptedValueString(name + "walletType").VALUE)));
        Assert.True(_game.Store.HasKey(new EncryptedValueString(name + "balanceType").VALUE));
        // The power is checked only against a range, both ends included, since no fixed value is
        // expected.
        Assert.InRange(EncryptedValue.DecryptVal(_game.Store.GetString(new EncryptedValueString(name + "powerType").VALUE)), 2, 49);
    }

    [Fact]
    public void Removing_only_the_marker_keeps_the_balance_and_the_next_launch_writes_it_again()
    {
        var stars = Create<WalletStars>();
        stars.Add(V(10));
        _game.Store.DeleteKey(stars.walletType.VALUE);
        // The old wallet has to be gone before the next is created, or the new one would stay
        // inert and load nothing.
        GameObject.Destroy(stars.GameObject);
        _game.Host.Step();

        var again = Create<WalletStars>();
        // The 3 first-launch stars plus 10 make 13. A launch that treated the missing marker as a
        // fresh install would give 3 again.
        Assert.Equal(13, again.GetBalance().ToInt());
        // The fallback "x" would come back if the marker had not been written again.
        Assert.Equal("firststarsassignationperformed", SaveAndLoadDataClass.GetString(again.walletType, new EncryptedValueString("x")).ToString());
    }

    /// <summary>
    /// The rows cover asking for more than there is, taking from an empty wallet, taking exactly
    /// everything and taking a part. With 300 held and 500 asked, Substract stops at 0, while
    /// GetVal and GetCoins hand over the 300 that exist.
    /// </summary>
    [Theory]
    // balance, amount -> Substract leaves; GetVal takes, leaves; GetCoins takes, leaves
    [InlineData(300, 500, 0, 300, 0, 300, 0)]
    [InlineData(0, 5, 0, 0, 0, 0, 0)]
    [InlineData(300, 300, 0, 300, 0, 300, 0)]
    [InlineData(300, 120, 180, 120, 180, 120, 180)]
    public void Taking_never_leaves_a_negative_balance(int balance, int amount, int afterSubstract, int getValTakes, int afterGetVal, int getCoinsTakes, int afterGetCoins)
    {
        var bags = Create<WalletScript>();
        bags.Add(V(balance));
        bags.Substract(V(amount));
        Assert.Equal(afterSubstract, bags.GetBalance().ToInt());

        // The previous call has already lowered the balance, so it is put back before each way of
        // taking.
        bags.Balance = V(balance);
        Assert.Equal(getValTakes, bags.GetVal(V(amount)).ToInt());
        Assert.Equal(afterGetVal, bags.GetBalance().ToInt());

        bags.Balance = V(balance);
        Assert.Equal(getCoinsTakes, bags.GetCoins(V(amount)).ToInt());
        // The remainder is read from the store here, which also proves that GetCoins saves. The
        // power key goes along with the balance key.
        Assert.Equal(afterGetCoins, SaveAndLoadDataClass.GetInt(bags.balanceType, bags.powerType).ToInt());
    }

    [Fact]
    public void Coins_take_and_clamp_in_sixty_four_bits()
    {
        var coins = Create<WalletEarning>();
        // Three billion is above the int limit of 2,147,483,647, so any step through 32 bits would
        // spoil the sum with the 42,000 starting coins.
        coins.AddLong(new LongEncryptedValue(3_000_000_000L));
        Assert.Equal(3_000_042_000L, coins.GetLongBalance().Tolong());
        Assert.Equal(3_000_042_000L, coins.GetLongVal(new LongEncryptedValue(5_000_000_000L)).Tolong());
        Assert.Equal(0, coins.GetLongBalance().Tolong());
        coins.AddLong(new LongEncryptedValue(700));
        Assert.Equal(700, coins.GetCoinsLong(new LongEncryptedValue(900)).Tolong());
        var other = new LongEncryptedValue(5);
        // Works on the caller's variable instead of the wallet: 5 minus 9 is clamped to 0, and
        // that 0 is both returned and written back through the ref.
        Assert.Equal(0, coins.SubstractFromLong(ref other, new LongEncryptedValue(9)).Tolong());
        Assert.Equal(0, other.Tolong());
        // The fallback of 1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, SaveAndLoadDataClass.GetLong(coins.balanceType, coins.powerType, new LongEncryptedValue(1)).Tolong());
    }

    [Fact]
    public void Hearts_are_capped_and_floored_and_share_one_power()
    {
        var hearts = Create<WalletHearth>();
        // Both calls return the balance that results, not the amount moved: 3 + 10 is capped at 6,
        // 6 - 10 is floored at 0, then 0 + 2 gives 2.
        Assert.Equal(6, hearts.AddHearth(V(10)).ToInt());
        Assert.Equal(0, hearts.GetHearth(V(10)).ToInt());
        Assert.Equal(2, hearts.AddHearth(V(2)).ToInt());
        Assert.Equal(2, SaveAndLoadDataClass.GetInt(hearts.balanceHearthLevelsType, hearts.powerHearthLevelsType).ToInt());
        Assert.Equal(hearts.powerType.VALUE, hearts.powerHearthArenaType.VALUE);
        Assert.Equal(hearts.powerType.VALUE, hearts.powerHearthEndlessType.VALUE);
        // The endless hearts still hold their first 3, so the changes above touched only the level
        // hearts. They are read with the shared power key.
        Assert.Equal(3, SaveAndLoadDataClass.GetInt(hearts.balanceHearthEndlessType, hearts.powerType).ToInt());
    }

    [Fact]
    public void The_text_shows_grouped_thousands_after_add_and_plain_digits_after_substract()
    {
        var text = Text();
        var bags = Create<WalletScript>(w => w.balanceValueText = text);
        Assert.Equal("0", text.Text);
        bags.Add(V(12500));
        Assert.Equal("12,500", text.Text);
        bags.Substract(V(500));
        // Only the adding path groups thousands; subtracting writes bare digits. Both formats are
        // pinned, for bags and for coins.
        Assert.Equal("12000", text.Text);

        var coinsText = Text();
        Create<WalletEarning>(w => w.balanceValueText = coinsText);
        Assert.Equal("42,000", coinsText.Text);
        WalletEarning.instance!.SubstractLong(new LongEncryptedValue(2000));
        Assert.Equal("40000", coinsText.Text);
    }

    [Fact]
    public void The_counting_display_climbs_by_a_hundred_a_frame_then_settles()
    {
        var text = Text();
        var stars = Create<WalletStars>(w => w.balanceValueText = text);
        stars.Balance = V(250);
        stars.isCounter = true;

        stars.SetCurrentBalanceTOText();

        // The first 100 appears within the call itself, before any step. Climbing by 100
        // overshoots the balance of 250 at 300, and the next frame corrects it and ends the count.
        Assert.Equal(["100", "200", "300", "250", "250"], ShownOverFrames(text, 5));
        Assert.False(stars.isCounter);
    }

    [Fact]
    public void Changes_are_reported_to_analytics()
    {
        var bags = Create<WalletScript>();
        bags.Add(V(70));
        bags.Substract(V(20));
        var coins = Create<WalletEarning>();
        coins.AddLong(new LongEncryptedValue(100));
        coins.SubstractLong(new LongEncryptedValue(60));

        var events = _game.Host.AnalyticsEvents.Where(e => e.Kind == "resource")
            .Select(e => $"{e["flow"]} {e["currency"]} {e["amount"]} {e["itemType"]} | {e["itemId"]}").ToList();
        // The whole list is compared, so order counts and the first-launch assignment must report
        // nothing. The amount is the balance after the change: 70 - 20 gives 50 for the bags, and
        // 42,000 + 100 - 60 gives 42,040 for the coins. The size of the change appears only in the
        // item type or item id.
        Assert.Equal(
            [
                "source WalletScript 70 Sourcing with 70 | walletscriptwallettype",
                "sink WalletScript 50 Sinking with 20 | walletscriptwallettype",
                "source Coins 42100 CoinsType | Amount Earned100",
                "sink Coins 42040 CoinsType | Amount Spent60",
            ],
            events);
    }

    [Fact]
    public void One_wallet_per_class_loads_and_the_next_one_loads_when_it_is_gone()
    {
        var first = Create<WalletScript>();
        first.Add(V(40));
        var second = Create<WalletScript>();
        Assert.Same(first, WalletScript.WALLET);
        Assert.Equal(0, second.GetBalance().ToInt()); // inert: never loaded
        second.Balance = V(999); // and whatever it holds is not the bags wallet's

        GameObject.Destroy(first.GameObject);
        _game.Host.Step();
        Assert.Null(WalletScript.WALLET);

        var third = Create<WalletScript>();
        Assert.Same(third, WalletScript.WALLET);
        // The 40 comes from the store, so neither the destroyed first wallet nor the 999 held by
        // the inert one disturbed the saved balance.
        Assert.Equal(40, third.GetBalance().ToInt());
    }

    [Fact]
    public void Accessors_find_or_create_the_wallet()
    {
        using (_game.Host.Runtime.BeginBatch())
        {
            // While a scene is being built its objects wait to wake; the accessor still hands back a loaded wallet.
            Assert.Equal(1, WalletShield.instance.GetBalance().ToInt());
        }

        Assert.Equal("Wallet shield", WalletShield.instance.GameObject.Name);
        Assert.Equal(0, WalletBasket.instance.GetBalance().ToInt());
        Assert.Same(WalletBasket.instance, WalletBasket.littleinstance);

        var stars = WalletStars.instance;
        Assert.Equal("WalletStars", stars.GameObject.Name);
        // 3 + 4 makes 7 in the store. The copy below can show 7 only if it loads when the accessor
        // picks it up.
        stars.Add(V(4));

        // An inert copy left alone when the registered one goes is found and loaded.
        var copy = Create<WalletStars>();
        GameObject.Destroy(stars.GameObject);
        _game.Host.Step();
        Assert.Same(copy, WalletStars.instance);
        Assert.Equal(7, copy.GetBalance().ToInt());
    }

    [Fact]
    public void Shake_and_the_coins_burst_use_what_is_set()
    {
        var journal = new Journal();
        // Nothing is assigned on this wallet, so both calls must pass quietly without a shaker,
        // pop-up or particle system.
        var bare = Create<WalletStars>();
        bare.Shake();
        bare.PlayPSCoinsXplosion();

        var dressed = Create<WalletBasket>(w =>
        {
            // One journal plays all three roles, so its single list also proves the order of the
            // calls.
            w.shakeScript = journal;
            w.popUpScript = journal;
            w.ps = journal;
        });
        dressed.Shake();
        dressed.PlayPSCoinsXplosion();
        Assert.Equal(["shake", "pop -1", "play"], journal.Calls);
    }

    [Fact]
    public void Showing_coins_re_lays_out_the_scene_texts()
    {
        var fixer = new GameObject("fix").AddComponent<FakeFixer>();
        var coins = Create<WalletEarning>(w => w.balanceValueText = Text());
        // Counted after creation, because showing the starting balance may already have caused a
        // fix; only the difference of one matters.
        var before = fixer.Fixes;
        coins.AddLong(new LongEncryptedValue(1));
        Assert.Equal(before + 1, fixer.Fixes);
    }

    [Fact]
    public void The_pocket_refills_from_the_bags_and_counts_up_when_the_coins_land()
    {
        var journal = new Journal();
        var move = new FakeMove();
        var bags = Create<WalletScript>(w => w.ps = journal);
        bags.Add(V(1000));
        var text = Text();
        var button = new GameObject("coins button").AddComponent<UIButton>();
        var tuto = new GameObject("tuto");
        var first = new GameObject("first");
        var pocket = Create<CoinsScript>(c =>
        {
            c.balanceValueText = text;
            c.objMove = move;
            c.coinsBtn = button;
            c.SimpleTuto = tuto;
            c.FirstTuto = first;
        });
        _game.Host.Step();
        Assert.Same(pocket, CoinsScript.cs);
        // A pending tween on the pocket. Pressing the button must cancel it, so "tween" never
        // reaches the journal and IsTweening turns false.
        Tween.DelayedCall(pocket.GameObject, 5f, () => journal.Calls.Add("tween"));

        button.OnClick.Invoke();
        Assert.Equal(1000, pocket.GetBalance().ToInt());
        Assert.Equal(0, bags.GetBalance().ToInt());
        Assert.Equal(0.1f, move.LastWait);
        Assert.Equal(["play"], journal.Calls);
        Assert.False(tuto.ActiveSelf);
        Assert.False(first.ActiveSelf);
        Assert.False(Tween.IsTweening(pocket.GameObject));

        move.Land();
        // The count starts when the coins land, not when the button is pressed. It shows 100 at
        // once and reaches 1000 at the tenth entry; the eleventh shows that it stays there.
        Assert.Equal([.. Enumerable.Range(1, 10).Select(i => (i * 100).ToString(System.Globalization.CultureInfo.InvariantCulture)), "1000"], ShownOverFrames(text, 11));

        // Nothing left in the bags: the pocket stays empty once it is spent and asks for more.
        var popup = new GameObject("persistent").AddComponent<FakeFixer>();
        // The refill above already emptied the bags, so with the pocket at zero too FillCoins has
        // nothing to move and must ask for more once.
        pocket.Balance = V(0);
        pocket.FillCoins();
        Assert.Equal(1, popup.NeedMore);
    }

    [Fact]
    public void A_second_pocket_removes_itself()
    {
        Create<WalletScript>();
        var first = Create<CoinsScript>();
        var second = Create<CoinsScript>();
        // The extra pocket's removal is given two frames before it is checked; the first one
        // created keeps the static.
        _game.Host.Step(2);
        Assert.Same(first, CoinsScript.cs);
        Assert.True(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_doubled_earnings_sign_lights_up()
    {
        var go = new GameObject("sign");
        // The image must be on the object first, because the sign recolours it while being added,
        // with no step in between. Starting from black makes the change to white visible.
        var image = go.AddComponent<UIImage>(i => i.Color = Color.Black);
        go.AddComponent<DoubleEarningActive>();
        Assert.Equal(Color.White, image.Color);
    }
}

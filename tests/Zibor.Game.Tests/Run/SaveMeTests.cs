/*
 * Checks the rules of a held hit: what potions heal, when continue is accepted, and what giving up
 * leads to. The constructor builds a small level with two dishes and no hearts and steps it once,
 * so that the instances read by the static properties exist. Tests that need the open menu call
 * Hold first and then set hearts or stock, while the others work on the wallets straight away.
 * Timed effects show only when the host is stepped. xUnit makes a new object of this class for
 * each test case, so the fixture and the build count start afresh.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The level with its potions, save-me menu and game-over window: a held hit, potions, continue and give up.</summary>
public sealed class SaveMeTests : IDisposable
{
    /// <summary>
    /// Both dishes lie on the hero's way: the first brings the hit that is held, the second is left
    /// for a hit after a continue.
    /// </summary>
    private static readonly CoursePiece FirstDish = new(CoursePieceKind.Food, 10f, 0f, Count: 2);
    private static readonly CoursePiece SecondDish = new(CoursePieceKind.Food, 45f, 0f, Count: 2);
    private readonly FoodFixture _food;
    /// <summary>
    /// Goes up with each load of the level, so a restart can be told from a window that merely
    /// closed.
    /// </summary>
    private int _builds;

    public SaveMeTests()
    {
        _food = new FoodFixture(new BuildList()
            .Add("level", () =>
            {
                _builds++;
                // With no heart to lose, the first hit opens the save-me menu instead of costing a
                // heart.
                FoodFixture.BuildObjects(hearts: 0, FirstDish, SecondDish);
                SaveMeWindows.Build(GameObject.FindObjectOfType<LevelHudParts>()!, HudFixture.Pictures);
            })
            .Add(GameScenes.Menu, static () => { })
            .Add(GameScenes.LevelSelection, static () => { }));
        // The level is added first here, so its index is 0; the restart test relies on that when
        // it checks the active scene.
        _food.Run.Host.Start(0);
        _food.Run.Host.Step();
    }

    public void Dispose()
    {
        _food.Dispose();
    }

    private static HearthController Hearts => HearthController.instance!;

    private static PotionSaveMenuScript Menu => DyingLogicImplementation.instance!.PotionSave!;

    private static FastOverScript FastOver => DyingLogicImplementation.instance!.FastOver!;

    /// <summary>
    /// The window is the parent of the menu, and the two are switched separately: during a heart
    /// fill the menu is hidden while the window stays open.
    /// </summary>
    private static GameObject SaveWindow => Menu.Transform.Parent!.GameObject;

    private static GameObject OverWindow => FastOver.Transform.Parent!.GameObject;

    /// <summary>
    /// Counts the design events logged so far under this id, so a test that expects a number must
    /// include its own earlier calls.
    /// </summary>
    private int Designs(string id) => _food.Run.Host.Runtime.Analytics.Events.Count(e => e.Kind == "design" && (string?)e["eventId"] == id);

    /// <summary>
    /// Sets the filled hearts and the unlocked slots in the wallet, then has the controller read
    /// them. Without that last call the controller would not have been told of the new numbers.
    /// </summary>
    private static void SetHearts(int hearts, int slots)
    {
        var wallet = WalletHearth.instanceWH!;
        wallet.Balance = new EncryptedValue(slots);
        wallet.BalanceHearthLevels = new EncryptedValue(hearts);
        Hearts.GetHearthBalance();
    }

    /// <summary>
    /// Picks the menu button by potion kind and by source: true drinks from the stock, false is the
    /// one that fills the carried potions. Inactive buttons are searched too, so this also works
    /// while the menu is closed.
    /// </summary>
    private static PotionEquipButton Equip(WalletPotions.PotionType kind, bool fromStock) =>
        GameObject.FindObjectsOfType<PotionEquipButton>(includeInactive: true).Single(b => b.potionClassType == new PotionClass(kind, fromStock));

    /// <summary>
    /// Runs to the first hit and checks that it is held: play has stopped and both the window and
    /// its menu are open. It must come before giving hearts, since a hit with a heart left would
    /// not be held.
    /// </summary>
    private void Hold()
    {
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());
        Assert.False(GameController.startedPlaying);
        Assert.True(SaveWindow.ActiveInHierarchy);
        Assert.True(Menu.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2, 5, 1, 6, 3, 0)] // a red potion's six hearts are capped at the three free slots, and it is used
    [InlineData(5, 5, 1, 0, 0, 1)] // the bar is full: nothing is used
    [InlineData(2, 5, 0, 0, 0, 0)] // an empty stock heals nothing
    public void A_red_potion_from_the_stock_heals_up_to_the_unlocked_slots(int hearts, int slots, int stock, int power, int healed, int stockLeft)
    {
        SetHearts(hearts, slots);
        WalletRedPotion.instance!.Balance = new EncryptedValue(stock);

        var result = PotionsAndHearthManager.Instance!.AddLife(new PotionClass(WalletPotions.PotionType.redPotion, fromStock: true));

        // The result is the potion's full power, 6, even when only three hearts fit; 0 means that
        // nothing was drunk.
        Assert.Equal(power, result.ToInt());
        Assert.Equal(hearts + healed, Hearts.hearthCount.ToInt());
        Assert.Equal(stockLeft, WalletRedPotion.instance.GetBalance().ToInt());
    }

    [Fact]
    public void A_carried_potion_from_the_run_buttons_is_used_and_fills_the_gauge_only_when_the_bar_has_room()
    {
        var wallet = WalletPotions.instance!;
        wallet.potionTypeCount[WalletPotions.PotionType.bluePotion] = new EncryptedValue(1);
        var blue = GameObject.FindObjectsOfType<PotionButton>().Single(b => b.potionType.potion == WalletPotions.PotionType.bluePotion);
        var gauge = GameObject.FindObjectOfType<JaugeScript>()!;
        // A part-filled gauge makes both outcomes visible: it stays at 0.2 after a refused drink
        // and goes to 1 after an accepted one.
        gauge.Fill = 0.2f;

        SetHearts(5, 5);
        blue.Drink();
        Assert.Equal(1, wallet.potionTypeCount[WalletPotions.PotionType.bluePotion].ToInt());
        Assert.Equal(0.2f, gauge.Fill);

        SetHearts(2, 5);
        blue.Drink();
        Assert.Equal(0, wallet.potionTypeCount[WalletPotions.PotionType.bluePotion].ToInt());
        // The blue potion adds two hearts: 2 + 2 = 4, still under the five slots, so here nothing
        // is cut off by the cap.
        Assert.Equal(4, Hearts.hearthCount.ToInt());
        Assert.Equal(1f, gauge.Fill);

        // Drinking again with none carried changes nothing.
        blue.Drink();
        Assert.Equal(4, Hearts.hearthCount.ToInt());
    }

    [Fact]
    public void Filling_the_carried_potions_takes_from_the_stock_up_to_the_use_limit_and_is_kept()
    {
        WalletGreenPotion.instance!.Balance = new EncryptedValue(2);
        WalletPotions.instance!.potionTypeCount[WalletPotions.PotionType.greenPotion] = new EncryptedValue(1);

        Equip(WalletPotions.PotionType.greenPotion, fromStock: false).FillPotionStock();

        // One is carried and two are in stock: 1 + 2 = 3 just reaches the limit of three and
        // empties the stock.
        Assert.Equal(3, WalletPotions.instance.potionTypeCount[WalletPotions.PotionType.greenPotion].ToInt());
        Assert.Equal(0, WalletGreenPotion.instance.GetBalance().ToInt());
        var shown = GameObject.FindObjectsOfType<UIText>().Where(t => t.GameObject.Name == "Count").Select(t => t.Text);
        Assert.Contains("3/3", shown);

        // A new wallet reads the carried counts back.
        var again = new GameObject("again").AddComponent<WalletPotions>();
        Assert.Equal(3, again.potionTypeCount[WalletPotions.PotionType.greenPotion].ToInt());
    }

    [Fact]
    public void Every_count_of_the_open_menu_follows_its_wallet()
    {
        Hold();
        const WalletPotions.PotionType green = WalletPotions.PotionType.greenPotion;
        WalletGreenPotion.instance!.Balance = new EncryptedValue(2);
        WalletRedPotion.instance!.Balance = new EncryptedValue(1);
        WalletPotions.instance!.potionTypeCount[green] = new EncryptedValue(0);
        WalletPotions.instance.SaveIngamePotionsCount();
        _food.Run.Host.Step();
        // Finds a text by the names of its grandparent, parent and itself, as in
        // GreenPotion/Drink/Owned, because the same short names recur under each potion. Single
        // fails if the path is missing or not unique.
        string Shown(string path) => Menu.Transform.Find("Plate")!.GameObject.GetComponentsInChildren<UIText>()
            .Single(t => $"{t.Transform.Parent!.Parent!.GameObject.Name}/{t.Transform.Parent.GameObject.Name}/{t.GameObject.Name}" == path).Text;
        Assert.Equal(("2", "0/3"), (Shown("GreenPotion/Drink/Owned"), Shown("GreenPotion/Carry/Carried")));

        // Carrying takes the stock: both the carried count and the stock beside it follow.
        _food.Run.Host.Tap(HudFixture.Centre(Equip(green, fromStock: false).GameObject));
        // Both potions in stock fit under the limit of three, so one tap moves them together.
        Assert.Equal(2, WalletPotions.instance.potionTypeCount[green].ToInt());
        Assert.Equal(("0", "2/3"), (Shown("GreenPotion/Drink/Owned"), Shown("GreenPotion/Carry/Carried")));
        Assert.Contains("2/3", GameObject.FindObjectsOfType<UIText>().Where(t => t.GameObject.Name == "Count").Select(t => t.Text));

        // A stock changed from elsewhere shows at the next frame.
        WalletRedPotion.instance.Add(new EncryptedValue(4));
        _food.Run.Host.Step();
        Assert.Equal("5", Shown("RedPotion/Drink/Owned"));
    }

    [Fact]
    public void Continue_with_no_heart_wiggles_the_potion_buttons_and_keeps_the_hold()
    {
        Hold();
        Menu.SavePlayer();
        _food.Run.Host.Step();

        Assert.All(Menu.animBtnClick, w => Assert.Equal(1, w.wiggles));
        Assert.All(Menu.animBtnClick, w => Assert.False(w.Move)); // each wiggle plays once
        // The extra second shows that no resume was merely put off.
        _food.Run.Host.RunFor(1f);
        Assert.False(GameController.startedPlaying);
        Assert.True(SaveWindow.ActiveSelf);
        Assert.True(RunFixture.Hero.canSave);
        Assert.Equal(0, Designs("Continue Playing Save"));
    }

    [Fact]
    public void Continue_during_the_heart_fill_resumes_only_after_the_last_heart_appears_and_uses_the_runs_one_save()
    {
        Hold();
        WalletRedPotion.instance!.Balance = new EncryptedValue(1);
        Equip(WalletPotions.PotionType.redPotion, fromStock: true).AddLife();
        Assert.Equal(FoodFixture.Slots, Hearts.hearthCount.ToInt());
        Assert.True(Menu.SparkleEmitting);

        // Continue is pressed while the sparkle is still flying. The heart count is already full,
        // so the answer is accepted, but the window waits for the hearts to be drawn.
        Menu.SavePlayer();
        Assert.False(Menu.GameObject.ActiveSelf);
        Assert.True(SaveWindow.ActiveSelf);

        // The graphics are counted from zero, so the last slot is at Slots - 1.
        var lastHeart = Hearts.hearthsGraph[FoodFixture.Slots - 1]!;
        Assert.True(_food.Run.Host.RunUntil(() => !SaveWindow.ActiveSelf, 60 * 10));
        Assert.True(lastHeart.ActiveSelf);
        Assert.False(RunFixture.Hero.canSave);
        Assert.False(GameController.startedPlaying);
        Assert.True(Menu.GameObject.ActiveSelf); // ready for the next time the window opens

        // Closing the window and resuming play are two steps, with ContinueDelay between them; the
        // small extra keeps the check clear of the boundary.
        _food.Run.Host.RunFor(FoodScriptContainer.ContinueDelay + 0.05f);
        Assert.True(GameController.startedPlaying);
        Assert.True(RunFixture.Hero.invincible);

        // The run's one save is used: the next hit with no heart left kills at once.
        SetHearts(0, FoodFixture.Slots);
        Assert.True(_food.Run.Host.RunUntil(() => RunFixture.Hero.isPlayerDead, 60 * 10));
        Assert.False(SaveWindow.ActiveSelf);
    }

    [Fact]
    public void Giving_up_shows_the_game_over_window_after_the_wait_and_each_answer_is_taken_once()
    {
        Hold();
        // The container of the dish that hit him holds the wait before the game-over window, so it
        // is taken before the answer is given.
        var container = FoodFixture.Items()[0].fsc!;
        Menu.KillPlayer();
        Menu.KillPlayer();
        Assert.True(RunFixture.Hero.isPlayerDead);
        Assert.False(SaveWindow.ActiveSelf);
        // The event is logged at each call, so two calls give two; it is the death and the window
        // that come only once.
        Assert.Equal(2, Designs("Game Over And Not Continue"));

        // Checks both sides of the wait: 0.1 s before its end the window is closed, and 0.2 s
        // later, 0.1 s past it, the window is open.
        _food.Run.Host.RunFor(container.timeToWaitBeforeRestart - 0.1f);
        Assert.False(OverWindow.ActiveSelf);
        _food.Run.Host.RunFor(0.2f);
        Assert.True(OverWindow.ActiveSelf);

        var restart = OverWindow.GetComponentsInChildren<UIButton>().Single(b => b.Name == "Restart");
        Assert.False(restart.Interactable); // a tap meant for the level does not answer it
        _food.Run.Host.RunFor(SaveMeWindows.AnswerDelay + 0.05f);
        Assert.True(restart.Interactable);

        FastOver.Restart();
        FastOver.Restart();
        FastOver.GoBackToMainMenu();
        Assert.Equal(2, Designs("Restart Level"));
        Assert.Equal(1, Designs("Game Over And Go Back To Main Menu"));
        _food.Run.Host.Step(2);
        // One build from the constructor and one from the restart. The second Restart and the
        // later way to the main menu log their events but load nothing, so the level is still the
        // active scene.
        Assert.Equal(2, _builds);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_save_answer_given_twice_saves_once()
    {
        Hold();
        // Continue needs a heart, so one is given straight to the bar, without a potion and its
        // sparkle.
        SetHearts(1, FoodFixture.Slots);
        Menu.SavePlayer();
        Menu.SavePlayer();
        Assert.Equal(2, Designs("Continue Playing Save"));
        Assert.False(SaveWindow.ActiveSelf);
        Assert.False(RunFixture.Hero.canSave);
        _food.Run.Host.RunFor(FoodScriptContainer.ContinueDelay + 0.05f);
        Assert.True(GameController.startedPlaying);
        Assert.False(RunFixture.Hero.isPlayerDead);
    }

    [Theory]
    [InlineData(2, FoodFixture.Slots, true)] // the red potion fills the bar: nothing more can be drunk
    [InlineData(0, 8, false)] // room is left after it
    public void The_menus_drink_buttons_are_disabled_for_good_once_the_hearts_bar_is_full(int hearts, int slots, bool disabled)
    {
        // A player who has had the potion tutorial: it no longer picks which button answers.
        Zibor.Game.Tutorials.TutoMarks.Mark(Zibor.Game.Tutorials.TutoIngameController.tutoType.tutoPotionUse);
        Hold();
        SetHearts(hearts, slots);
        WalletRedPotion.instance!.Balance = new EncryptedValue(1);
        _food.Run.Host.Step(2);
        // The buttons are collected while the menu is open and kept in a list, so the same ones
        // are checked before and after the drink.
        var drinks = GameObject.FindObjectsOfType<PotionEquipButton>().Where(b => b.potionClassType.fromStock).Select(b => b.GetComponent<UIButton>()!).ToList();
        Assert.All(drinks, b => Assert.True(b.Interactable));

        _food.Run.Host.Tap(HudFixture.Centre(Equip(WalletPotions.PotionType.redPotion, fromStock: true).GameObject));
        _food.Run.Host.RunFor(1f);

        // Ties the expectation to the controller: a red potion gives six hearts, so 0 + 6 of 8
        // leaves room, and the buttons go on answering.
        Assert.Equal(hearts + 6 >= slots, !Hearts.CanAddHearthToCount());
        Assert.All(drinks, b => Assert.Equal(!disabled, b.Interactable));
    }

    [Fact]
    public void A_hit_soon_after_a_continue_costs_nothing_and_the_continue_guards_for_two_seconds()
    {
        Hold();
        SetHearts(1, FoodFixture.Slots);
        Menu.SavePlayer();
        Assert.True(_food.Run.Host.RunUntil(() => GameController.startedPlaying, 120));
        // The two seconds of protection are counted from the moment play resumes, not from the
        // press on continue.
        var resumed = _food.Run.Host.Runtime.Clock.Time;
        var hero = RunFixture.Hero;
        Assert.True(hero.invincible);

        // The next dish, brought just ahead of him.
        var dish = FoodFixture.Items().First(f => !f.fsc!.startedPlayerKill);
        var next = dish.fsc!;
        // Brings the dish to 3 units ahead of the hero, who runs towards negative x. The shift is
        // measured on the dish but applied to its container, so the two move together.
        var shift = hero.Transform.Position.X - 3f - dish.Transform.Position.X;
        next.Transform.Position += new System.Numerics.Vector3(shift, 0f, 0f);
        Assert.True(_food.Run.Host.RunUntil(() => next.startedPlayerKill, 120));
        // The dish did strike, yet the single heart is still there: protection, not a missed
        // collision, spared him.
        Assert.Equal(1, Hearts.hearthCount.ToInt());
        Assert.False(SaveWindow.ActiveSelf);
        Assert.False(hero.isPlayerDead);

        Assert.True(_food.Run.Host.RunUntil(() => !hero.invincible, 600));
        // The clock moves in whole frames, so the length is compared with a small tolerance.
        Assert.InRange(_food.Run.Host.Runtime.Clock.Time - resumed, 2f - 1e-3, 2f + 1e-3);
    }
}

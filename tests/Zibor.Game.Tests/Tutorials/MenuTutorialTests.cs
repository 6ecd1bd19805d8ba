/*
 * Plays two guided tutorials by tapping real buttons in a headless game and checks which buttons
 * answer, where the hand stands and when completion is stored. HeldRun brings a run to the save-me
 * menu, and PopupScene opens the upgrade popup with a chosen number of coins. Both build on the
 * same preference store, so a second call inside one test acts as the next launch and sees the
 * mark the first one left.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Menus;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;
using Zibor.Game.Tutorials;

namespace Zibor.Game.Tests.Tutorials;

/// <summary>The potion tutorial of the save-me menu and the upgrade tutorial of the upgrade popup, over a store that outlives each runtime.</summary>
public sealed class MenuTutorialTests
{
    private readonly MemoryPreferences _store = new();

    /// <summary>
    /// The enum member's name is itself the preference key. A key not yet written reads as 0, so it
    /// counts as not marked.
    /// </summary>
    private bool Marked(TutoIngameController.tutoType type) => _store.GetInt(type.ToString(), 0) == 1;

    /// <summary>
    /// Goes through the host's pointer input at the centre of the button's rectangle, so a button
    /// that is not interactable gets the chance to refuse the press.
    /// </summary>
    private static void Tap(HeadlessHost host, UIButton button) => host.Tap(UIRect.Of(button.GameObject).Rect.Center);

    /// <summary>
    /// The results keep the order of the arguments, so the expected arrays below read button by
    /// button. A null button throws.
    /// </summary>
    private static bool[] Answering(params UIButton?[] buttons) => [.. buttons.Select(b => b!.Interactable)];

    /// <summary>
    /// Starts a game over the shared store, runs the player into food with no hearts left and waits
    /// until the save-me menu takes answers. The caller owns the returned fixture and must dispose
    /// it before asking for another launch.
    /// </summary>
    private FoodFixture HeldRun(bool redFillsHearts)
    {
        var food = new FoodFixture(new BuildList()
            .Add(GameScenes.Landing, static () => { })
            .Add(GameScenes.Menu, static () => { })
            .Add(GameScenes.LevelSelection, static () => { })
            .Add("level", static () =>
            {
                FoodFixture.BuildObjects(hearts: 0, new CoursePiece(CoursePieceKind.Food, 10f, 0f, Count: 2));
                SaveMeWindows.Build(GameObject.FindObjectOfType<LevelHudParts>()!, HudFixture.Pictures);
            }), _store);
        var host = food.Run.Host;
        host.Start(3);
        host.Step();
        if (!redFillsHearts)
        {
            // An empty red potion wallet selects the branch in which the menu still accepts a
            // second potion after the first press. It is emptied before the run starts, so the
            // menu opens with that balance.
            WalletRedPotion.instance!.Balance = new EncryptedValue(0);
        }

        food.Run.StartRun();
        Assert.True(food.RunUntilHit());
        // Runs 0.2 seconds past the answer delay, so the menu is ready for the first tap.
        host.RunFor(SaveMeWindows.AnswerDelay + 0.2f);
        return food;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_potion_tutorial_leads_potion_one_potion_two_then_continue_once(bool redFillsHearts)
    {
        using (var food = HeldRun(redFillsHearts))
        {
            var host = food.Run.Host;
            var tuto = GameObject.FindObjectOfType<TutoUsePotion>()!;
            UIButton?[] all = [tuto.btnPotion1, tuto.btnPotion2, tuto.btnPotion3, tuto.btnPlay];
            Assert.Equal([true, false, false, false], Answering(all));
            // The parent of tut is what moves, so its anchored position is compared with the
            // centre of the button it should point at.
            Assert.Equal(UIRect.Of(tuto.btnPotion1!.GameObject).Rect.Center, UIRect.Of(tuto.tut!.Transform.Parent!.GameObject).AnchoredPosition);

            // Pressing what the hand does not point at does nothing.
            Tap(host, tuto.btnPlay!);
            host.Step();
            // No wiggle on any button shows that the press was not taken, which the Interactable
            // flags alone would not prove.
            Assert.All(DyingLogicImplementation.instance!.PotionSave!.animBtnClick, w => Assert.Equal(0, w.wiggles));

            Tap(host, tuto.btnPotion1);
            // The hand needs movementTime to reach its next button; the extra 0.1 seconds keeps
            // the check clear of the last frame.
            host.RunFor(tuto.movementTime + 0.1f);
            if (redFillsHearts)
            {
                // With the hearts full the menu refuses every potion: the hand passes the second and goes on to continue.
                host.RunFor(tuto.movementTime);
                Assert.Equal([false, false, false, true], Answering(all));
            }
            else
            {
                // The potion pressed stays pressable; the third waits for the whole tutorial.
                Assert.Equal([true, true, false, false], Answering(all));
                Tap(host, tuto.btnPotion2!);
                host.RunFor(tuto.movementTime + 0.1f);
                Assert.Equal([true, true, false, true], Answering(all));
            }

            Assert.Equal(tuto.btnPlay, tuto.Target);
            // Reaching the continue button is not enough: the mark is written by the press itself,
            // so a player who quits here gets the tutorial again.
            Assert.False(Marked(TutoIngameController.tutoType.tutoPotionUse));
            Tap(host, tuto.btnPlay!);
            Assert.True(Marked(TutoIngameController.tutoType.tutoPotionUse));
            Assert.False(tuto.IsRunning);
        }

        // The next launch: the menu's buttons as the menu sets them, no hand.
        using (var again = HeldRun(redFillsHearts))
        {
            // The hand is hidden on this launch, so the search must include inactive objects.
            var tuto = GameObject.FindObjectOfType<TutoUsePotion>(includeInactive: true)!;
            Assert.False(tuto.IsRunning);
            Assert.False(tuto.tut!.Transform.Parent!.GameObject.ActiveSelf);
            Assert.Equal([true, true, true, true], Answering(tuto.btnPotion1, tuto.btnPotion2, tuto.btnPotion3, tuto.btnPlay));
        }
    }

    /// <summary>
    /// Opens the upgrade popup over the shared store. Statics are reset first so that nothing from
    /// an earlier scene is found, and the coins are set before the popup is shown.
    /// </summary>
    private HeadlessHost PopupScene(long coins)
    {
        Zibor.Game.Lifetime.GameStatics.Reset();
        var host = new HeadlessHost(new BuildList().Add("map", static () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            UIRect.Of(canvas).Stretch();
            new GameObject("Coins").AddComponent<WalletEarning>();
            UpgradePopupParts.BuildWallets();
            UpgradePopupParts.Build(canvas.Transform);
        }), preferences: _store);
        host.Start(0);
        host.Step();
        WalletEarning.instance!.LongBalance = new LongEncryptedValue(coins);
        UpgradePopupController.Find()!.SubscribeCloseBtnAndShowPopup(static () => { });
        host.Step();
        return host;
    }

    /// <summary>
    /// The two amounts sit on either side of the limit: 41999 is one coin short and 42000 is just
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(41999L, false)]
    [InlineData(42000L, true)]
    public void The_upgrade_tutorial_shows_after_a_second_to_a_player_with_42000_coins(long coins, bool shown)
    {
        using var host = PopupScene(coins);
        var tuto = GameObject.FindObjectOfType<UpgradeTuto>(includeInactive: true)!;
        host.RunFor(UpgradeTuto.StartDelay - 0.2f);
        Assert.False(tuto.IsRunning);
        // Together the two runs cover StartDelay - 0.2 + 0.4, which is 0.2 seconds past the delay,
        // so the start is caught between them.
        host.RunFor(0.4f);
        Assert.Equal(shown, tuto.GameObject.ActiveInHierarchy && tuto.IsRunning);
        Zibor.Game.Lifetime.GameStatics.Reset();
    }

    [Fact]
    public void The_upgrade_tutorial_leads_through_the_upgrades_to_the_closing_button_and_never_runs_again()
    {
        using (var host = PopupScene(200000))
        {
            host.RunFor(2.5f);
            var tuto = GameObject.FindObjectOfType<UpgradeTuto>()!;
            var buttons = tuto.btnsTuto;
            Assert.Equal(5, buttons.Count);
            Assert.Same(tuto.EndButton, buttons[^1]);
            for (var k = 0; k < buttons.Count; k++)
            {
                // Buttons open up one by one and stay open: with k = 2 the expected array is true,
                // true, true, false, false.
                Assert.Equal([.. buttons.Select((_, j) => j <= k)], Answering([.. buttons]));
                Assert.Equal(UIRect.Of(buttons[k].GameObject).Rect.Center, UIRect.Of(tuto.GameObject).AnchoredPosition);
                // The last button is left out of the loop because pressing it ends the tutorial,
                // and the mark has to be checked before that.
                if (k + 1 < buttons.Count)
                {
                    Tap(host, buttons[k]);
                    host.RunFor(tuto.movementTime + 0.1f);
                }
            }

            Assert.False(Marked(TutoIngameController.tutoType.tutoUpgrade));
            Tap(host, tuto.EndButton!);
            Assert.True(Marked(TutoIngameController.tutoType.tutoUpgrade));
            Assert.False(tuto.GameObject.ActiveInHierarchy);
            Zibor.Game.Lifetime.GameStatics.Reset();
        }

        // The coins are the same as before, so only the stored mark can keep the tutorial away.
        // The closing button must then answer at once.
        using (var host = PopupScene(200000))
        {
            host.RunFor(2.5f);
            Assert.False(GameObject.FindObjectOfType<UpgradeTuto>(includeInactive: true)!.GameObject.ActiveSelf);
            Assert.True(GameObject.FindObjectOfType<UpgradePopupController>()!.btnClose!.Interactable);
            Zibor.Game.Lifetime.GameStatics.Reset();
        }
    }
}

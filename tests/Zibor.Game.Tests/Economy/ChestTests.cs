/*
 * Checks what a chest offer holds, when its button works, and how a watched video pays out and
 * opens the popup. Tests that play a video create an AdFixture first, because Build needs a
 * running game, then drive the placement and compare Balances with Start. Placement readiness has
 * to be set before Build when the button should be on. Balances reads the static wallet instances,
 * so it works only once those wallets exist.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Runtime;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Ads;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Economy;

public sealed class ChestTests
{
    // Potions a fresh install owns: red, blue, green.
    private static readonly int[] Start = [1, 2, 3];

    /// <summary>
    /// Amounts double with each grade and are then multiplied by count: bronze is 3, 2, 1 per
    /// chest, silver 6, 4, 2 and golden 12, 8, 4, so three golden chests hold 36, 24, 12. The last
    /// row casts a number to the enum to cover a type without a name. The columns run green, blue,
    /// red, the reverse of Start.
    /// </summary>
    public static TheoryData<ChessType, int, int, int, int> Table => new()
    {
        // type, count, green, blue, red
        { ChessType.bronzeChest, 1, 3, 2, 1 },
        { ChessType.silverChest, 2, 12, 8, 4 },
        { ChessType.goldenChest, 3, 36, 24, 12 },
        { (ChessType)7, 2, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_chest_holds_the_contents_of_the_grade_above_times_its_count(ChessType type, int count, int green, int blue, int red)
    {
        using var game = new TestGame();
        var go = new GameObject("Offer");
        // Each label starts with a marker text, so a label the chest leaves alone differs from one
        // it sets to zero.
        UIText Text(string name) => new GameObject(name).AddComponent<UIText>(t => t.Text = "untouched");
        var texts = new[] { Text("Green"), Text("Blue"), Text("Red"), Text("Count") };
        var chest = go.AddComponent<ChessClass>(c =>
        {
            c.chessType = type;
            c.count = count;
            c.greenPotionText = texts[0];
            c.bluePotionText = texts[1];
            c.redPotionText = texts[2];
            c.chestCountText = texts[3];
        });

        var value = chest.GetValueOfTheChest();
        Assert.Equal((green, blue, red), (value.greenPotionCount.ToInt(), value.bluePotionCount.ToInt(), value.redPotionCount.ToInt()));
        var known = Enum.IsDefined(type);
        // Amounts are padded to two digits and the count is not: one bronze chest reads "03",
        // "02", "01", "x 1". For an undefined type the amounts are zero and no label is written.
        Assert.Equal(known ? [green.ToString("00"), blue.ToString("00"), red.ToString("00"), $"x {count}"] : ["untouched", "untouched", "untouched", "untouched"],
            texts.Select(t => t.Text).ToArray());
    }

    [Fact]
    public void The_button_stays_off_when_no_video_was_ready_as_it_started_even_if_one_is_ready_later()
    {
        using var ads = new AdFixture();
        var parts = Build();
        Assert.False(parts.button.Interactable);

        // The button settled its state while starting, so readiness that arrives now must neither
        // enable it nor let the tap through.
        ads.Placement.Ready = true;
        ads.Host.Tap(HudFixture.Centre(parts.button.GameObject));

        Assert.False(parts.button.Interactable);
        Assert.Equal(0, ads.Placement.Shows);
        Assert.Equal(0.5f, parts.button.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_finished_video_shows_the_amounts_at_once_the_totals_a_second_later_and_pays_the_potions_once()
    {
        using var ads = new AdFixture();
        // Must come before Build, whose single frame is when the button looks for a ready video.
        ads.Placement.Ready = true;
        var parts = Build(ChessType.silverChest, 2);
        var popup = parts.popup;

        ads.Host.Tap(HudFixture.Centre(parts.button.GameObject));
        Assert.Equal(1, ads.Placement.Shows);
        Assert.Contains("Watch Video To Get Lamps", ads.Designs());
        Assert.Contains("Watch Video From Inside The Game Continue", ads.Designs());
        // Opening the video pays nothing by itself; the balances move only when a result is
        // reported.
        Assert.Equal(Start, Balances());

        ads.Placement.Report(ShowResult.Finished);

        Assert.True(popup.GameObject.ActiveSelf);
        // Two silver chests give 4 red, 8 blue and 12 green, shown in the gold, silver and bronze
        // labels in that order.
        Assert.Equal(["+4", "+8", "+12", "x2"], new[] { popup.valueFanousGold, popup.valueFanousSilver, popup.valueFanousBronze, popup.chestCount }.Select(t => t!.Text));
        Assert.Equal([Start[0] + 4, Start[1] + 8, Start[2] + 12], Balances());
        // The wallets are already paid here, yet the totals stay hidden and read "0" until the
        // delay has passed.
        Assert.False(popup.FanousLauncher!.ActiveSelf);
        Assert.Equal("0", popup.valueFanousGoldTotal!.Text);
        Assert.Contains(ads.Host.AnalyticsEvents, e => e.Kind == "resource" && (string?)e["currency"] == "Bags" && (float?)e["amount"] == 500f);
        Assert.Contains("watchVideo To Get Chest", ads.Designs());

        ads.Host.RunFor(FanoussRewardOnBuy.TotalsDelay + 1f);
        Assert.True(popup.FanousLauncher.ActiveSelf);
        // Totals are the new balances, start plus payment: 1 + 4, 2 + 8 and 3 + 12.
        Assert.Equal(["5", "10", "15"], new[] { popup.valueFanousGoldTotal, popup.valueFanousSilverTotal, popup.valueFanousBronzeTotal }.Select(t => t!.Text));
        Assert.All(popup.GetComponentsInChildren<FanousAnimationEvent>(), e => Assert.True(e.compToEnable.All(c => c.Enabled)));
        Assert.Equal(1f, popup.valueFanousGoldTotal.Color.A);

        // Closing hides the lanterns and makes the totals clear again, each keeping its colour.
        var colour = popup.valueFanousSilverTotal!.Color;
        popup.Hide();
        // Inactive children are included because the closed popup hides them; without that the
        // search could come back empty and Assert.All would pass on nothing.
        Assert.All(popup.GetComponentsInChildren<FanousAnimationEvent>(includeInactive: true), e =>
        {
            Assert.False(e.GameObject.ActiveSelf);
            Assert.All(e.compToEnable, c => Assert.False(c.Enabled));
        });
        Assert.Equal(colour.WithAlpha(0f), popup.valueFanousSilverTotal.Color);

        // The video's result cannot be delivered twice: the handler is gone.
        ads.Manager.placementAd!.OnRewardedVideoFinished();
        Assert.Equal([Start[0] + 4, Start[1] + 8, Start[2] + 12], Balances());
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_video_not_watched_to_the_end_pays_nothing_and_shows_no_popup(ShowResult result)
    {
        using var ads = new AdFixture();
        ads.Placement.Ready = true;
        var parts = Build();

        parts.offer.ShowRewardedVideo();
        ads.Placement.Report(result);
        // Two seconds give a late popup or payment time to appear before the checks.
        ads.Host.RunFor(2f);

        Assert.False(parts.popup.GameObject.ActiveSelf);
        Assert.Equal(Start, Balances());
    }

    [Fact]
    public void Quitting_during_the_video_pays_nothing_and_quitting_during_the_popup_keeps_one_payment()
    {
        // The same store goes to three fixtures in turn; disposing a fixture plays the part of
        // quitting, and the next one is the relaunch.
        var store = new MemoryPreferences();
        using (var ads = new AdFixture(store: store, standIns: false))
        {
            ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);
            var parts = Build();
            parts.offer.ShowRewardedVideo();
            // Stops two seconds before the video ends, so the game is closed with no result
            // delivered.
            ads.Host.RunFor(RewardedVideoPlayer.Duration - 2f);
        }

        using (var ads = new AdFixture(store: store, standIns: false))
        {
            ads.Host.RunFor(DesktopPlacementNetwork.PrepareSeconds + 0.1f);
            var parts = Build();
            Assert.Equal(Start, Balances());
            parts.offer.ShowRewardedVideo();
            // Half a second past the end, the result is in and the popup is open when the game is
            // closed.
            ads.Host.RunFor(RewardedVideoPlayer.Duration + 0.5f);
            Assert.True(parts.popup.GameObject.ActiveSelf);
        }

        using (var ads = new AdFixture(store: store, standIns: false))
        {
            Build();
            ads.Host.RunFor(3f);
            // One bronze chest adds 1 red, 2 blue and 3 green exactly once, giving 2, 4, 6;
            // relaunching and waiting three seconds adds nothing.
            Assert.Equal([Start[0] + 1, Start[1] + 2, Start[2] + 3], Balances());
            Assert.Null(RewardedVideoPlayer.Current);
        }
    }

    [Fact]
    public void The_chest_is_paid_into_the_wallets_the_scene_already_has()
    {
        using var ads = new AdFixture();
        // The wallets are created before Build, which must use them and not add its own; a second
        // red wallet would fail the Single check.
        var wallets = new GameObject("SceneWallets");
        var red = wallets.AddComponent<WalletRedPotion>();
        wallets.AddComponent<WalletBluePotion>();
        wallets.AddComponent<WalletGreenPotion>();
        var parts = Build(ChessType.goldenChest);

        parts.offer.OnVideoCompleted();

        Assert.Same(red, WalletRedPotion.instance);
        Assert.Single(GameObject.FindObjectsOfType<WalletRedPotion>());
        Assert.Equal([Start[0] + 4, Start[1] + 8, Start[2] + 12], Balances());
    }

    /// <summary>
    /// Puts the offer under a stretched canvas and runs one frame before returning, so that
    /// start-up work such as the button's readiness check is done when the test goes on.
    /// </summary>
    private static ChestPartsBuilt Build(ChessType type = ChessType.bronzeChest, int count = 1)
    {
        var canvas = new GameObject("MenuCanvas");
        canvas.AddComponent<Canvas>();
        UIRect.Of(canvas).Stretch();
        var parts = ChestParts.Build(canvas.Transform, type: type, count: count);
        GameRuntime.Current.RunFrame(1f / 60f);
        return parts;
    }

    /// <summary>
    /// Same order as Start, so the two arrays compare directly.
    /// </summary>
    private static int[] Balances() =>
        [WalletRedPotion.instance!.GetBalance().ToInt(), WalletBluePotion.instance!.GetBalance().ToInt(), WalletGreenPotion.instance!.GetBalance().ToInt()];
}

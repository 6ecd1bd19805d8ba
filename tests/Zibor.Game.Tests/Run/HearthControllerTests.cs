/*
 * Exercises the hearts bar that LevelHud.BuildHeartsBar makes: a lost heart, a fill, the locked
 * slots and a second bar that mirrors the first. Each test puts a wallet in place through
 * HudFixture before it builds the bar, because the bar takes its hearts and unlocked slots from
 * there. It then calls the bar and, where flights or bursts have to advance, steps the fixture's
 * host.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

public sealed class HearthControllerTests : IDisposable
{
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void A_hit_takes_one_heart_and_bursts_only_that_slot()
    {
        var wallet = HudFixture.Wallet(hearts: 3, slots: 6);
        var bar = Bar(isController: true);

        Assert.Equal(2, bar.GetLife().ToInt());

        Assert.Equal([true, true, false, false], Filled(bar).Take(4));
        // One entry per slot. Hearts fill from index 0, so the last of three is at index 2 and its
        // 18 particles show there alone.
        Assert.Equal([0, 0, 18, 0, 0, 0, 0, 0], Bursts(bar, "BurstLost"));
        Assert.Equal(2, wallet.GetHearthsBalance().ToInt());
        Assert.True(_hud.Host.LogSink.Contains("2 HEARTH COUNTS", LogLevel.Info));

        _hud.Host.RunFor(1f);
        Assert.All(Bursts(bar, "BurstLost"), n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(true, 18)] // the running bar: a heart lost mid-run makes no spark then
    [InlineData(false, 0)] // a window's copy, which may never open, makes them at its first play
    public void The_running_bars_bursts_have_their_sparks_once_the_scene_has_started(bool isController, int sparks)
    {
        HudFixture.Wallet(hearts: 3, slots: 6);
        var bar = Bar(isController);
        // The sparks counted below are child objects of the burst, so they can be there before it
        // has played; nothing here plays one.
        _hud.Host.Step();

        Assert.All(bar.Transform.Children, slot => Assert.Equal(sparks, slot.Find("BurstLost")!.ChildCount));
    }

    [Fact]
    public void A_hit_with_no_heart_returns_minus_one_and_plays_nothing()
    {
        var wallet = HudFixture.Wallet(hearts: 0, slots: 6);
        var bar = Bar(isController: true);

        // Minus one keeps a refused hit apart from a return of 0, which is what taking the last
        // heart leaves.
        Assert.Equal(-1, bar.GetLife().ToInt());
        Assert.Equal(0, bar.hearthCount.ToInt());
        Assert.All(Bursts(bar, "BurstLost"), n => Assert.Equal(0, n));
        Assert.Equal(0, wallet.GetHearthsBalance().ToInt());
    }

    [Theory]
    [InlineData(6, 6)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    public void Slots_from_the_unlocked_count_on_stay_locked(int unlocked, int firstLocked)
    {
        HudFixture.Wallet(hearts: 1, slots: unlocked);
        var bar = Bar(isController: true);

        var locks = bar.lockedHearth.Select(l => l!.ActiveSelf).ToArray();
        // With 8 unlocked no index reaches the limit, so the expected list is all false; with 3,
        // the entries from index 3 on are true.
        Assert.Equal(Enumerable.Range(0, LevelHud.HeartSlots).Select(i => i >= firstLocked), locks);

        // Locks are hidden as slots unlock, and never shown again by the bar.
        WalletHearth.instanceWH!.Balance = new EncryptedValue(2);
        // Reads the wallet again after its number of unlocked slots was lowered to 2. In the case
        // of 6, indexes 2 to 5 must still show no lock.
        bar.GetHearthBalance();
        Assert.Equal(locks, bar.lockedHearth.Select(l => l!.ActiveSelf));
    }

    [Theory]
    [InlineData(2, 5, 6, 5)]
    [InlineData(3, 5, 1, 4)] // one short of the cap: there is room after
    [InlineData(4, 5, 1, 5)] // exactly to the cap
    [InlineData(4, 5, 2, 5)] // one past it
    [InlineData(5, 5, 1, 5)] // at the cap already
    public void Potion_hearts_are_capped_at_the_unlocked_slots(int hearts, int slots, int added, int after)
    {
        HudFixture.Wallet(hearts, slots);
        var bar = Bar(isController: true);

        Assert.Equal(hearts < slots, bar.CanAddHearthToCount());
        // Outside a potion fill the hearts show at once, which is why no step runs before the
        // checks. What exceeds the cap is dropped: 4 + 2 with 5 slots ends at 5, in the bar and in
        // the wallet.
        bar.AddLife(new EncryptedValue(added), fromPotion: false);

        Assert.Equal(after, bar.hearthCount.ToInt());
        Assert.Equal(after < slots, bar.CanAddHearthToCount());
        Assert.Equal(after, Filled(bar).Count(f => f));
        Assert.Equal(after, WalletHearth.instanceWH!.BalanceHearthLevels.ToInt());
    }

    [Fact]
    public void A_mirror_bar_follows_every_change_made_through_the_main_bar()
    {
        HudFixture.Wallet(hearts: 4, slots: 6);
        var main = Bar(isController: true);
        var mirror = Bar(isController: false);
        // The main bar passes its changes on to the bars in this list, so the mirror has to be
        // added before the first change.
        main.secondaryHearthController.Add(mirror);
        Assert.Same(main, HearthController.instance);

        main.GetLife();
        Assert.Equal(Filled(main), Filled(mirror));

        // A potion fill shows on the mirror at once; the main bar waits for its flights.
        main.AddLife(new EncryptedValue(2), fromPotion: true);
        // 4 hearts less the hit plus 2 makes 5, reached here without a step.
        Assert.Equal(5, Filled(mirror).Count(f => f));
        _hud.Host.RunFor(3f);
        Assert.Equal(Filled(main), Filled(mirror));
        Assert.Equal(5, mirror.hearthCount.ToInt());
    }

    [Fact]
    public void A_fill_flies_the_sparkle_to_each_new_slot_in_order_then_tells_the_menu_once()
    {
        HudFixture.Sounds();
        HudFixture.Wallet(hearts: 1, slots: 6);
        var bar = Bar(isController: true);
        var menu = new FakeMenu { SparklePosition = new Vector2(960, 540) };
        bar.saveMenu = menu;
        var slot2 = Slot(bar, 1);
        var slot3 = Slot(bar, 2);

        bar.AddLife(new EncryptedValue(2), fromPotion: true);
        Assert.Equal([true, false, false], Filled(bar).Take(3));
        Assert.Equal(1, menu.Plays);

        // The extra 0.02 s goes just past the first landing, when the second flight has already
        // begun. That is why Plays is 2 below and why the sparkle may be up to 30 from the slot's
        // centre.
        _hud.Host.RunFor(bar.speedMove + 0.02f);
        Assert.Equal([true, true, false], Filled(bar).Take(3));
        Near(HudFixture.Centre(slot2), menu.SparklePosition, 30f);
        Assert.Equal(18, slot2.Burst("BurstFill").Alive);
        Assert.Empty(menu.Ends);
        Assert.Equal(2, menu.Plays);
        Assert.Equal(1, HudFixture.FillSounds());

        _hud.Host.RunFor(bar.speedMove);
        Assert.Equal([true, true, true, false], Filled(bar).Take(4));
        Near(HudFixture.Centre(slot3), menu.SparklePosition, 0.01f);
        // Only the last landing is reported, with that slot's centre; after the first one Ends was
        // still empty.
        Assert.Equal([HudFixture.Centre(slot3)], menu.Ends);
        Assert.Equal(2, HudFixture.FillSounds());
        Assert.Empty(bar.hearthToMove);
        Assert.Null(bar.SetGoActive);
    }

    [Fact]
    public void Without_a_save_menu_the_hearts_appear_one_after_another_in_place()
    {
        HudFixture.Wallet(hearts: 0, slots: 6);
        var bar = Bar(isController: true);

        bar.AddLife(new EncryptedValue(3), fromPotion: true);
        var shown = new List<int>();
        for (var frame = 0; frame < 120; frame++)
        {
            _hud.Host.Step();
            shown.Add(Filled(bar).Count(f => f));
        }

        // One heart per flight time (0.45 s = 27 frames), in slot order.
        Assert.Equal([0, 1, 2, 3], shown.Distinct());
        // IndexOf counts from 0, so the 27th step is index 26 and the 54th is 53; the ranges leave
        // a frame or two for rounding.
        Assert.InRange(shown.IndexOf(1), 26, 28);
        Assert.InRange(shown.IndexOf(2), 53, 56);
        Assert.Equal([true, true, true, false], Filled(bar).Take(4));
    }

    [Fact]
    public void Enabling_again_and_again_keeps_one_entry_per_slot_and_one_flight_per_new_heart()
    {
        HudFixture.Wallet(hearts: 1, slots: 6);
        var bar = Bar(isController: true);
        for (var i = 0; i < 3; i++)
        {
            bar.GameObject.SetActive(false);
            bar.GameObject.SetActive(true);
        }

        // Each enabling must leave the lists at their length: a slot listed twice would be counted
        // twice wherever the list is walked.
        Assert.Equal(LevelHud.HeartSlots, bar.hearthsGraph.Count);
        Assert.Equal(LevelHud.HeartSlots, bar.lockedHearth.Count);

        var menu = new FakeMenu();
        bar.saveMenu = menu;
        bar.AddLife(new EncryptedValue(1), fromPotion: true);
        bar.AddLife(new EncryptedValue(1), fromPotion: true);
        _hud.Host.RunFor(3f);

        // Two separate fills with no step between them join into one run: a flight each to indexes
        // 1 and 2, and a single end at index 2.
        Assert.Equal(2, menu.Plays);
        Assert.Equal([HudFixture.Centre(Slot(bar, 2))], menu.Ends);
    }

    [Fact]
    public void A_hit_during_a_fill_drops_the_heart_that_was_waiting()
    {
        HudFixture.Wallet(hearts: 2, slots: 6);
        var bar = Bar(isController: true);
        var menu = new FakeMenu();
        bar.saveMenu = menu;

        bar.AddLife(new EncryptedValue(1), fromPotion: true);
        // 2 + 1 - 1 leaves 2, and the heart given up is the one still on its flight, so nothing
        // may appear at index 2. The menu still gets its one word of the end.
        bar.GetLife();
        _hud.Host.RunFor(1f);

        Assert.Equal(2, bar.hearthCount.ToInt());
        Assert.Equal([true, true, false], Filled(bar).Take(3));
        Assert.Single(menu.Ends);
    }

    private static HearthController Bar(bool isController)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        return LevelHud.BuildHeartsBar(canvas, HudFixture.Pictures, isController);
    }

    private static GameObject Slot(HearthController bar, int index) => bar.Transform.GetChild(index).GameObject;

    private static IEnumerable<bool> Filled(HearthController bar) => bar.hearthsGraph.Select(h => h!.ActiveSelf);

    /// <summary>
    /// Alive counts the particles living now, so the same burst reads 18 after it plays and 0 once
    /// they have faded.
    /// </summary>
    private static int[] Bursts(HearthController bar, string name) =>
        [.. bar.Transform.Children.Select(slot => slot.GameObject.Burst(name).Alive)];

    private static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The save menu's side of a fill: counts the sparkle's flights and the word of the fill's end.</summary>
    private sealed class FakeMenu : IHeartFillMenu
    {
        public int Plays { get; private set; }

        public List<Vector2> Ends { get; } = [];

        public Vector2 SparklePosition { get; set; }

        public void PlaySparkle() => Plays++;

        public void PlayParticleShieldsEnd(Vector2 lastPosShield) => Ends.Add(lastPosShield);
    }
}

/// <summary>
/// Stands outside the test class because C# allows extension methods only in a static class that is
/// not nested. A wrong burst name ends in a NullReferenceException, not in a failed assertion.
/// </summary>
internal static class SlotLookup
{
    /// <summary>The burst named <paramref name="name"/> in a slot.</summary>
    public static HudBurst Burst(this GameObject slot, string name) =>
        slot.Transform.Find(name)!.GameObject.GetComponent<HudBurst>()!;
}

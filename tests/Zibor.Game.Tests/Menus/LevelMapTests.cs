/*
 * Plays the level map through MapFixture, from opening a day to launching its level and coming
 * back. A test first prepares stored flags, records or LevelManager's static state, then calls
 * Open, which loads the map from them, and then taps objects or runs time forward. Opening the map
 * again stands for a later load, so what survives must come from preferences, the controller or
 * static fields. LevelRoadTests joins the steps into one journey, with an autopilot playing the
 * level.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Results;
using Zibor.Game.Scenes;
using Zibor.Game.Sound;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Menus;

/// <summary>The level map: which days are open, what a tap on a day does, the stored keys, the paths, the detail menu and the launch.</summary>
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// fixture and disposes it at the end.
    /// </summary>
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// What a tap on a day leads to. DetailMenu means the day opens; NotOpen shows the NeedMoreBags
    /// popup, and PreviousDay shows NeedMoreBagsANdBaskets with the sentence naming the level still
    /// to reach.
    /// </summary>
    public enum Outcome
    {
        DetailMenu,
        NotOpen,
        PreviousDay,
    }

    /// <summary>
    /// A day opens when the server's list opens it and the day before is finished. Without a data
    /// object, or with a list without days, the first three days are listed open.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false, Outcome.DetailMenu, "")]
    [InlineData(null, 2, false, Outcome.PreviousDay, "You need to reach Level 6 in day 1 to fast this day")]
    [InlineData(null, 2, true, Outcome.DetailMenu, "")]
    [InlineData(null, 3, true, Outcome.DetailMenu, "")]
    [InlineData(null, 4, true, Outcome.NotOpen, "")]
    [InlineData("", 3, true, Outcome.DetailMenu, "")]
    [InlineData("", 4, false, Outcome.NotOpen, "")]
    [InlineData("0111", 1, false, Outcome.NotOpen, "")]
    [InlineData("1101", 3, true, Outcome.NotOpen, "")]
    [InlineData("1101", 4, false, Outcome.PreviousDay, "You need to reach Level 8 in day 3 to fast this day")]
    [InlineData("1111111111", 6, false, Outcome.PreviousDay, "You need to reach Level 10 in day 5 to fast this day")]
    [InlineData("1111111111", 10, false, Outcome.PreviousDay, "You need to reach Level 14 in day 9 to fast this day")]
    [InlineData("1111111111", 10, true, Outcome.DetailMenu, "")]
    public void A_day_opens_when_the_server_lists_it_and_the_day_before_is_finished(string? serverDays, int day, bool previousFinished, Outcome outcome, string message)
    {
        // The string holds one digit per day, starting with day one: "1101" closes day 3 and lists
        // day 4. Null leaves the data object out altogether, while an empty string creates one
        // whose list has no days.
        if (serverDays is not null)
        {
            MapFixture.DayList(serverDays);
        }

        // Day one has no day before it, so the guard keeps FinishDay from being asked for day 0.
        if (previousFinished && day > 1)
        {
            MapFixture.FinishDay(day - 1);
        }

        _map.Open();
        var button = MapFixture.Buttons[day - 1];
        var open = outcome == Outcome.DetailMenu;
        Assert.Equal(!open, button.Locker!.ActiveSelf);
        Assert.Equal(open, button.infoRec!.ActiveSelf);
        Assert.Same(open ? MapArt.DayOpen : MapArt.DayLocked, button.dayImg!.Sprite);

        _map.TapDay(day);

        var manager = MapFixture.Manager;
        // The detail menu takes the place of the days, whereas a refusal leaves the days showing
        // and raises a popup.
        Assert.Equal(open, MapFixture.Menu.GameObject.ActiveSelf);
        Assert.Equal(!open, MapFixture.Days.ActiveSelf);
        Assert.Equal(!open, manager.parentNeed!.ActiveSelf);
        // The server's list is judged before the previous day. Day 4 with an empty list and day 3
        // unfinished fails both conditions, and NotOpen is the answer.
        Assert.Equal(outcome == Outcome.NotOpen, manager.NeedMoreBags!.ActiveSelf);
        Assert.Equal(outcome == Outcome.PreviousDay, manager.NeedMoreBagsANdBaskets!.ActiveSelf);
        if (outcome == Outcome.PreviousDay)
        {
            Assert.Equal(message, manager.neededLevelReach!.Text);
        }

        // Only a day that opens becomes the day in play and the stored selection.
        Assert.Equal(open ? LevelManager.DayName(day) : "", LevelManager.levelInPlay);
        // The "(none)" default separates a key that was not stored from one stored as an empty
        // string.
        Assert.Equal(open ? LevelManager.DayName(day) : "(none)", _map.Host.Preferences.GetString(LevelManager.LastSelectionKey, "(none)"));
        if (open)
        {
            Assert.Same(button, LevelManager.levelinplayBTN);
            // The controller must hold the very record of the tapped day, not an equal one, so
            // that progress made in the level lands in that day's record.
            Assert.Same(button.scrDayInfo, GameController.instance!.scrInfo);
            Assert.True(_map.Host.LogSink.Contains("SHOWING MENU LEVEL DETAIL", LogLevel.Info));
        }

        // The popups close with their button, and the map is whole again.
        if (!open)
        {
            // Single also checks that the popup has exactly one button, since it throws on none or
            // several.
            var ok = (outcome == Outcome.NotOpen ? manager.NeedMoreBags : manager.NeedMoreBagsANdBaskets)!.GetComponentsInChildren<UIButton>().Single();
            _map.Tap(ok.GameObject);
            Assert.False(manager.parentNeed.ActiveSelf);
            Assert.False(manager.NeedMoreBags.ActiveSelf);
            Assert.False(manager.NeedMoreBagsANdBaskets.ActiveSelf);
        }
    }

    [Fact]
    public void Days_are_numbered_named_and_marked_finished_from_the_stored_flags()
    {
        MapFixture.FinishDay(1);
        MapFixture.FinishDay(2);
        _map.Open();

        var buttons = MapFixture.Buttons;
        Assert.Equal(10, buttons.Count);
        Assert.Equal(Enumerable.Range(1, 10), buttons.Select(b => b.index));
        // These spellings are part of the stored keys, such as "Day ONEFinished". Correcting one
        // would leave players' saved flags under a name that is no longer looked up. The object
        // names and the visible labels use digits and are separate from them.
        Assert.Equal(["Day ONE", "Day Two", "Day tree", "Day four", "Day five", "Day six", "Day seven", "Day eight", "Day nine", "Day ten"], buttons.Select(b => b.dayname));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "Day " + n), buttons.Select(b => b.GameObject.Name));
        Assert.Equal("Day 3", buttons[2].dayName!.Text);
        Assert.Equal([true, true, false], buttons.Take(3).Select(LevelManager.CheckIfLevelFinished));
        Assert.Equal([true, true, false], buttons.Take(3).Select(b => b.finishedMark!.ActiveSelf));
        Assert.Equal("LVL 0", buttons[0].reachedLVL!.Text);
        // The number beside the level is the count that finishes the day: 6 for day one and 11 for
        // day ten.
        Assert.Equal("6", buttons[0].totTextBasket!.Text);
        Assert.Equal("11", buttons[9].totTextBasket!.Text);

        // Each day's record comes from the game controller; a button the map does not hold is never finished.
        Assert.Same(GameController.instance!.GetSavedDayData(4), buttons[3].scrDayInfo);
        // Index 1 is chosen because day one is finished: a lookup by index would answer true, so
        // false shows that the button itself is what is looked up.
        var stray = new GameObject("stray").AddComponent<LevelBTN>(b => b.index = 1);
        Assert.False(LevelManager.CheckIfLevelFinished(stray));
        Assert.False(MapFixture.Manager.CheckIfPreviousLevelFinished(stray));
    }

    [Fact]
    public void The_selection_marker_follows_the_stored_last_selection_and_starts_on_day_one()
    {
        // Day one has to be finished, or the tap on day two would be refused and the marker would
        // not move.
        MapFixture.FinishDay(1);
        _map.Open();
        Assert.Equal([true, false, false], MapFixture.Buttons.Take(3).Select(b => b.cross!.ActiveSelf));

        _map.TapDay(2);
        Assert.Equal("Day Two", _map.Host.Preferences.GetString("LastSelection", ""));
        Assert.Equal([false, true, false], MapFixture.Buttons.Take(3).Select(b => b.cross!.ActiveSelf));

        // A new run of the game: the day in play is forgotten, the selection is not.
        LevelManager.levelInPlay = "";
        // With levelInPlay emptied, the stored LastSelection is the only one of the two that can
        // place the marker on day two.
        _map.Open();
        Assert.Equal([false, true, false], MapFixture.Buttons.Take(3).Select(b => b.cross!.ActiveSelf));
    }

    [Fact]
    public void A_finished_days_path_waits_for_the_recap_grows_once_and_is_drawn_full_afterwards()
    {
        // The load after day one's finishing level: its result waits for the recap window.
        MapFixture.FinishDay(1);
        LevelManager.levelInPlay = "Day ONE";
        // A recap other than RecapLevel.zero is what marks a result as waiting and makes the map
        // show the recap window.
        LevelManager.recap = new RecapLevel(new EncryptedValue(0), new EncryptedValue(2), new EncryptedValue(300), new EncryptedValue(0), new EncryptedValue(3));
        _map.Open();
        var path = MapFixture.Buttons[0].lptn!;
        Assert.True(MapFixture.Manager.RecapWindow!.ActiveSelf);
        // Two seconds is longer than a path needs to grow, so an empty path here means it is
        // waiting and not merely slow.
        _map.Host.RunFor(2f);
        Assert.Equal(0f, path.img!.FillAmount);
        Assert.False(LevelManager.IsPathPlayed("Day ONE"));

        // The end of the recap sequence.
        LevelManager.recap = RecapLevel.zero;
        // The call takes one of two ways: for a finished day it grows the path, and for an
        // unfinished one it opens the detail menu.
        LevelManager.levelinplayBTN!.ShowPathCurrentBtn(false);
        // The flag is set as soon as growth begins, before any time has run.
        Assert.True(LevelManager.IsPathPlayed("Day ONE"));
        // Here "true" follows the key text, while the finished flag puts it in front, as in
        // "trueDay ONEFinished". The two stored forms are not interchangeable.
        Assert.Equal(new EncryptedValueString("Day ONEPathPlayedtrue").VALUE, _map.Host.Preferences.GetString(new EncryptedValueString("Day ONEPathPlayed").VALUE, ""));
        _map.Host.RunFor(0.9f);
        // Still partial after 0.9 seconds and full by 1.4, which brackets the growth time without
        // tying the test to an exact frame.
        Assert.InRange(path.img.FillAmount, 0.4f, 0.99f);
        _map.Host.RunFor(0.5f);
        Assert.Equal(1f, path.img.FillAmount);
        Assert.False(MapFixture.Menu.GameObject.ActiveSelf);

        // Every later load draws it full at once; the unfinished day's path stays empty.
        _map.Open();
        Assert.Equal(1f, MapFixture.Buttons[0].lptn!.img!.FillAmount);
        Assert.Equal(0f, MapFixture.Buttons[1].lptn!.img!.FillAmount);
    }

    [Fact]
    public void A_day_finished_without_a_waiting_result_grows_its_path_on_the_next_load_and_later_results_draw_it_at_once()
    {
        // Days one and two stay unfinished, which shows that a path depends on its own day's flag
        // and not on the days before it.
        MapFixture.FinishDay(3);
        _map.Open();
        var path = MapFixture.Buttons[2].lptn!;
        Assert.Equal(0f, path.img!.FillAmount);
        _map.Host.RunFor(1.4f);
        Assert.Equal(1f, path.img.FillAmount);

        // A result waits, but the path has played: it is drawn at once.
        LevelManager.recap = new RecapLevel(new EncryptedValue(0), new EncryptedValue(0), new EncryptedValue(10), new EncryptedValue(0), new EncryptedValue(1));
        _map.Open();
        // No time is run after opening, so a path that started growing again would still be short
        // of 1 and fail.
        Assert.Equal(1f, MapFixture.Buttons[2].lptn!.img!.FillAmount);
    }

    [Fact]
    public void After_the_recap_an_unfinished_day_reopens_its_detail_menu()
    {
        LevelManager.levelInPlay = "Day ONE";
        _map.Open();
        // The level is raised after the map has opened, so "LVL 2" below proves the menu reads the
        // record when it is shown and not when the map loads.
        GameController.instance!.GetSavedDayData(1).CurrentXLevel = 2;

        LevelManager.levelinplayBTN!.ShowPathCurrentBtn(false);

        Assert.True(MapFixture.Menu.GameObject.ActiveSelf);
        Assert.Equal("LVL 2", MapFixture.Menu.dayLVLText!.Text);
        Assert.Equal(0f, MapFixture.Buttons[0].lptn!.img!.FillAmount);
    }

    [Fact]
    public void The_detail_menu_shows_the_days_name_levels_and_score_and_closes_back_to_the_days()
    {
        MapFixture.FinishDay(1);
        // The record is filled before the map exists. The map's button takes up the same record
        // from the controller, which is how these values reach the menu.
        var record = HudFixture.Controller().GetSavedDayData(2);
        record.CurrentXLevel = 3;
        record.CurrentScore = 4321;
        _map.Open();

        _map.TapDay(2);
        var menu = MapFixture.Menu;
        Assert.Equal("Day 02", menu.dayNameText!.Text);
        Assert.Equal("LVL 3", menu.dayLVLText!.Text);
        Assert.Equal("4321", menu.scoreText!.Text);
        // One click must start one launch; a second listener would run the launch twice.
        Assert.Equal(1, menu.btn!.OnClick.ListenerCount);

        // Opening again rebinds the start button rather than adding to it.
        var close = menu.GetComponentsInChildren<UIButton>().Single(b => b.Name == "BtnClose").GameObject;
        _map.Tap(close);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(MapFixture.Days.ActiveSelf);
        _map.TapDay(1);
        Assert.Equal("Day 01", menu.dayNameText.Text);
        // By now the menu has been shown for two days. The single listener means the binding for
        // day two was replaced by the one for day one.
        Assert.Equal(1, menu.btn.OnClick.ListenerCount);

        // The map's back button closes the menu first, then leaves for the main menu.
        var back = MapFixture.Manager.BtnBack!;
        _map.Tap(back);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(MapFixture.Days.ActiveSelf);
        Assert.Equal(GameScenes.LevelSelectionIndex, _map.Host.ActiveScene.BuildIndex);
        _map.Tap(back);
        Assert.Equal(GameScenes.Menu, _map.Host.ActiveScene.Name);
    }

    [Fact]
    public void In_arabic_numbers_go_before_their_words()
    {
        MapFixture.Language("arabic");
        HudFixture.Controller().GetSavedDayData(1).CurrentXLevel = 4;
        _map.Open();
        var table = DATADDOL.instance!.i18n;
        var day = MapFixture.Buttons[0];
        // Words are taken from the language table, so the check is about the order of number and
        // word and does not break when a translation is reworded.
        Assert.Equal("1 " + table.GetKey("Day"), day.dayName!.Text);
        Assert.Equal("4 " + table.GetKey("LVL"), day.reachedLVL!.Text);

        _map.TapDay(1);
        Assert.Equal("01 " + table.GetKey("Day"), MapFixture.Menu.dayNameText!.Text);
        Assert.Equal("4 " + table.GetKey("LVL"), MapFixture.Menu.dayLVLText!.Text);

        // Read from the right: to fast this day, reach level 6 in day 1.
        MapFixture.Manager.ShowPreviousDayLevelNeededToReach(6, 1);
        // The order is day, then level, then purpose, so the arguments 6 and 1 come out as 1 first
        // and 6 second, the reverse of the English sentence.
        Assert.Equal("1 " + table.GetKey("inDay") + " 6 " + table.GetKey("NeedToReach") + " " + table.GetKey("ToFastThisDay"), MapFixture.Manager.neededLevelReach!.Text);
        // The expected text above is built from the same table, so a missing key would appear on
        // both sides and still match. This check catches that case.
        Assert.DoesNotContain("NOT Contained", MapFixture.Manager.neededLevelReach.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("english")]
    [InlineData("arabic")]
    [InlineData("french")]
    [InlineData("spanish")]
    public void Every_text_of_the_map_its_menu_and_its_popups_is_translated(string language)
    {
        MapFixture.Language(language);
        _map.Open();
        _map.TapDay(1);
        Assert.NotEmpty(MapFixture.Menu.dayNameText!.Text);
        // The detail menu hides the days, so it has to close before day two can be tapped.
        MapFixture.Menu.HideMenuDay();
        // Day one is unfinished, so this tap is refused and fills in the previous-day sentence.
        _map.TapDay(2);
        // A refused tap raises only one of the two popups, so the other is switched on by hand to
        // bring its texts in.
        MapFixture.Manager.NeedMoreBags!.SetActive(true);

        var texts = GameObject.FindObjectsOfType<UIText>(includeInactive: true).Select(t => t.Text).ToList();
        // Guards the check below, which would pass just as well if the long sentence had not been
        // filled in.
        Assert.Contains(texts, t => t.Length > 20); // the previous-day sentence
        Assert.All(texts, t => Assert.DoesNotContain("NOT Contained", t, StringComparison.Ordinal));
    }

    [Fact]
    public void Start_launches_the_days_level_one_second_later_at_build_index_two_plus_the_day()
    {
        MapFixture.FinishDay(1);
        MapFixture.FinishDay(2);
        HudFixture.Controller().GetSavedDayData(3).CurrentXLevel = 2;
        GameController.finishedPlaying = true;
        // The bar and the menu manager must outlive two scene loads, the map and then the level.
        // The bar starts hidden so that finding it active after Open shows the map switched it on.
        var bar = new GameObject("MenuBar");
        bar.SetActive(false);
        GameObject.DontDestroyOnLoad(bar);
        var menus = new GameObject("MenuManager");
        GameObject.DontDestroyOnLoad(menus);
        menus.AddComponent<MenuManager>(m => m.menuItem = bar);
        _map.Open();
        Assert.True(bar.ActiveSelf);

        _map.TapDay(3);
        _map.Tap(MapFixture.Menu.btn!.GameObject);
        // Stops just short of the delay to show that the click alone changes neither the scene nor
        // finishedPlaying. The next 0.15 seconds carry the time 0.05 past it.
        _map.Host.RunFor(MenuEquip.LaunchDelay - 0.1f);
        Assert.Equal(GameScenes.LevelSelectionIndex, _map.Host.ActiveScene.BuildIndex);
        Assert.True(GameController.finishedPlaying);

        _map.Host.RunFor(0.15f);
        // Day 3 gives 2 + 3 = 5.
        Assert.Equal(5, _map.Host.ActiveScene.BuildIndex);
        Assert.Equal("RamadanDay3", _map.Host.ActiveScene.Name);
        Assert.False(bar.ActiveSelf);
        Assert.False(GameController.finishedPlaying);
        Assert.True(SoundManager.insideLevel);
        var start = Assert.Single(_map.Host.AnalyticsEvents, e => e.Kind == "progression" && (string?)e["status"] == "start");
        Assert.Equal("Day tree", start["progression1"]);
        Assert.Equal("Lvl2", start["progression2"]);
    }

    [Fact]
    public void Back_from_a_level_the_stars_picked_up_go_to_the_wallet_and_the_run_values_are_reset()
    {
        LevelManager.levelInPlay = "Day ONE";
        // Sets up what a level leaves behind: two stars picked up, one used, and the sound manager
        // still marked as inside a level.
        var controller = HudFixture.Controller();
        controller.starBalance = new EncryptedValue(2);
        controller.usedStars = new EncryptedValue(1);
        SoundManager.insideLevel = true;
        _map.Open();

        Assert.Equal(5, WalletStars.instance.Balance.ToInt()); // a new game's 3 and the 2 of the level
        Assert.Equal(0, controller.starBalance.ToInt());
        // The used star is cleared without being taken from the wallet, which holds the full 3 +
        // 2.
        Assert.Equal(0, controller.usedStars.ToInt());
        Assert.False(SoundManager.insideLevel);
        // The button is found again from the name in levelInPlay, because opening the map builds
        // new buttons.
        Assert.Same(MapFixture.Buttons[0], LevelManager.levelinplayBTN);
        Assert.False(MapFixture.Manager.RecapWindow!.ActiveSelf);
    }
}

/// <summary>The road of one level, played: the map, day one's detail menu, start, the level to its finish line, and the map again.</summary>
public sealed class LevelRoadTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void A_player_goes_from_the_map_through_day_one_and_back_to_the_map()
    {
        _map.Open();
        var host = _map.Host;
        _map.TapDay(1);
        _map.Tap(MapFixture.Menu.btn!.GameObject);
        // Runs just past the launch delay so that the level scene is loaded before the run is
        // started.
        host.RunFor(MenuEquip.LaunchDelay + 0.05f);
        host.Step();
        Assert.Equal("RamadanDay1", host.ActiveScene.Name);
        Assert.Equal("Day ONE", LevelManager.levelInPlay);

        _map.Run.StartRun();
        var pilot = new Autopilot(host);
        // Keeps the level's scene so that the loop can notice when the game has moved on to
        // another one.
        var level = host.ActiveScene;
        GameController.instance!.starBalance = new EncryptedValue(1);
        // Ends when the level hands over to another scene, or after 12,000 steps. If the autopilot
        // gets stuck, the scene check after the loop fails instead of the test hanging.
        for (var i = 0; i < 60 * 200 && host.ActiveScene == level; i++)
        {
            pilot.Step();
        }

        host.Step();
        Assert.Equal(GameScenes.LevelSelection, host.ActiveScene.Name);
        var record = GameController.instance.GetSavedDayData(1);
        // One level of the six that day one needs, so the day remains unfinished and the road can
        // go on to its next level.
        Assert.Equal(1, record.CurrentXLevel);
        Assert.NotEqual(RecapLevel.zero, LevelManager.recap);
        Assert.True(MapFixture.Manager.RecapWindow!.ActiveSelf);
        Assert.Same(MapFixture.Buttons[0], LevelManager.levelinplayBTN);
        Assert.Equal("LVL 1", MapFixture.Buttons[0].reachedLVL!.Text);
        // A new game's 3 stars plus the 1 set before the autopilot ran.
        Assert.Equal(4, WalletStars.instance.Balance.ToInt());
        Assert.False(SoundManager.insideLevel);

        // Collect, then leave the upgrade popup: the day is not finished, so its detail menu opens
        // again, ready for the next level.
        host.RunFor(1f);
        // Closing the recap does not lead straight back to the map: the upgrade popup comes next,
        // and the sequence ends only after that is closed too.
        MapFixture.Manager.RecapWindow.GetComponent<RecapWindow>()!.CloseRecap();
        host.RunFor(0.5f);
        var upgrades = MenuManager.instance!.upgradePopupController!;
        Assert.True(upgrades.GameObject.ActiveInHierarchy);
        upgrades.OnCloseBtn();
        host.RunFor(1f);
        Assert.Equal(RecapLevel.zero, LevelManager.recap);
        Assert.False(MapFixture.Manager.RecapWindow.ActiveSelf);
        Assert.True(MapFixture.Menu.GameObject.ActiveSelf);
        Assert.Equal("LVL 1", MapFixture.Menu.dayLVLText!.Text);
        _map.Tap(MapFixture.Menu.btn!.GameObject);
        host.RunFor(MenuEquip.LaunchDelay + 0.05f);
        host.Step();
        // The second level of day one loads the same scene as the first; what moves on is the
        // count in the day's record, not the scene.
        Assert.Equal("RamadanDay1", host.ActiveScene.Name);
    }
}

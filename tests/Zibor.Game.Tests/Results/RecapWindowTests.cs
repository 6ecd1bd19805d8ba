/*
 * Checks the window that sums up a finished level: the figures it shows, the coins and bags it
 * pays, and what survives when the game closes halfway. A test builds a stage, sets the level
 * count and LevelManager.recap, usually stores the result with PendingRecap.Keep, then activates
 * the window and steps the host so that it fills in. Closing the recap pays the coins and opens
 * the upgrades popup; closing that popup pays the bags a second time and clears the waiting
 * result. Restart replaces the game and the stage but keeps the preference store, so whatever is
 * still right afterwards came from the store.
 */
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Storage;
using Zibor.Game.Ads;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Results;
using Zibor.Game.Scenes;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tests.Results;

public sealed class RecapWindowTests : IDisposable
{
    /// <summary>
    /// Outlives the games built on it: Restart hands the same store to the next TestGame, which is
    /// how saved state crosses a restart. xUnit creates the test class anew for every test case, so
    /// no saved result leaks from one case to another.
    /// </summary>
    private readonly MemoryPreferences _store = new();
    private TestGame _game;
    /// <summary>
    /// Null until a test builds a stage, directly or through FinishLevel or Restart. Recap and
    /// Record read through this field, so they fail before that and switch to the new stage after a
    /// restart.
    /// </summary>
    private RecapStageParts _stage = null!;

    public RecapWindowTests() => _game = new TestGame(_store);

    public void Dispose() => _game.Dispose();

    private RecapWindow Recap => _stage.Recap;

    private ScoreLevelCalculator Record => _stage.Button.scrDayInfo!;

    private static long Coins => WalletEarning.instance!.GetLongBalance().Tolong();

    /// <summary>
    /// Bags are paid in two equal parts: the level's count is in the wallet once the recap has been
    /// shown, and the same count is added when the upgrades popup closes. Five bags therefore read
    /// 5 and then 10.
    /// </summary>
    private static int Bags => WalletScript.WALLET!.GetBalance().ToInt();

    /// <summary>The map after a finished level: its result handed over as the finish line hands it, then the recap shown.</summary>
    private void FinishLevel(int s, int u, int h, int b, int x = 1, string? language = null, bool show = true)
    {
        // The stage comes first because Record belongs to it. The level count and the recap must
        // both be set before Keep stores the result.
        _stage = RecapStage.Build(language);
        Record.CurrentXLevel = x;
        // The constructor takes its values in another order than this helper: u, b, s, a zero,
        // then h. Swapping two of them still compiles and only shows up as wrong sums.
        LevelManager.recap = new RecapLevel(new(u), new(b), new(s), new(0), new(h));
        PendingRecap.Keep();
        if (show)
        {
            _stage.Window.SetActive(true);
            _game.Host.Step();
        }
    }

    /// <summary>A new process over the same store, and the map it loads.</summary>
    private void Restart()
    {
        _game.Dispose();
        _game = new TestGame(_store);
        _stage = RecapStage.Build();
        // Mirrors the map's choice: the window opens only if a waiting result was read back. With
        // nothing waiting, recap equals zero and the window stays shut, which several tests
        // assert.
        if (LevelManager.recap != RecapLevel.zero)
        {
            _stage.Window.SetActive(true);
        }

        _game.Host.Step();
    }

    /// <summary>
    /// Writes to the live wallet instance, so call it after the stage is built and before the
    /// window is shown, when the figures are worked out. Tests that skip it get 384 coins per bag.
    /// </summary>
    private static void CoinsPerBag(int baseValue, int level)
    {
        var wallet = WalletLevelEarnings.instance!;
        wallet.Balance = new EncryptedValue(baseValue);
        wallet.currentLevel = new EncryptedValue(level);
    }

    /// <summary>
    /// The order matters, as the worked example compares the whole array by position: three score
    /// parts, day score, bag earnings, two multipliers, final earnings.
    /// </summary>
    private string[] Shown() =>
    [
        Recap.Score!.Text, Recap.ResultStart!.Text, Recap.resultShield!.Text, Recap.ResultScoreDay!.Text, Recap.EarningResult!.Text,
        Recap.bonusEarningLevelMultiplayer!.Text, Recap.bonusDoubleEarnings!.Text, Recap.FinalEarningResult!.Text,
    ];

    private void LeaveUpgrades() => _stage.Popup.btnClose!.OnClick.Invoke();

    [Fact]
    public void The_worked_example_shows_730_and_100_and_the_video_makes_it_200_paid_once()
    {
        // The video service is in place before the recap is shown, because the offer is hidden
        // when there is none.
        var video = new GameObject("ads").AddComponent<FakeVideos>();
        _stage = RecapStage.Build();
        CoinsPerBag(10, 1);
        Record.CurrentXLevel = 1;
        LevelManager.recap = new RecapLevel(new(1), new(5), new(10), new(0), new(1));
        PendingRecap.Keep();
        _stage.Window.SetActive(true);
        _game.Host.Step();

        // Score 10, one star at 300 and one shield at 420 add up to 730, times level count 1 and
        // floor level 1. Five bags at 10 coins give 50, times level count 1 and the standard
        // doubling give 100.
        Assert.Equal(["10", "300", "420", "730", "50", "x01", "X2", "100"], Shown());
        Assert.Equal(("x 1", "x 1", "x5", "x 1", "x 1", "10"), (Recap.lvlTexts[0].Text, Recap.scrMultiplayerTexts[0].Text, Recap.collectedBags!.Text, Recap.usedStars!.Text, Recap.RemainingShield!.Text, Recap.bagEarningText!.Text));
        Assert.Equal(5, Bags);
        Assert.True(Recap.watchVidBtn!.GameObject.ActiveSelf && Recap.watchVidBtn.Interactable);

        Recap.watchVidBtn.OnClick.Invoke();
        // Calling the stored callback stands for watching the video to its end. The factor goes
        // from 2 to 4, so 50 becomes 200; the second call below must not raise it again.
        video.Watched!();
        Assert.Equal(("X4", "200"), (Recap.bonusDoubleEarnings!.Text, Recap.FinalEarningResult!.Text));
        Assert.False(Recap.watchVidBtn.Interactable);
        video.Watched();
        Assert.Equal("200", Recap.FinalEarningResult.Text);

        Recap.collectBtn!.OnClick.Invoke();
        Assert.Equal(42000 + 200, Coins);
        Assert.Equal((730L, 200L), (Record.CurrentScore, Record.TotalEarning));
        // Reads the record back from the stored text rather than from memory, which proves that
        // collecting has saved it.
        var saved = SCRSaveInfo.FromJson(_store.GetString(SCRSaveInfo.PreferenceKey.VALUE)).GetSCR(1);
        Assert.Equal((730L, 200L, 1, 1, 1, 5, 10), (saved.CurrentScore, saved.TotalEarning, saved.CurrentXLevel, saved.BonusStar, saved.BonusShieldRes, saved.CollectedBags, saved.EarningsContainedInBag));
        Assert.False(_stage.Window.ActiveSelf);
        Assert.True(_stage.Popup.GameObject.ActiveSelf);

        // Closing the popup ends the collect: the second five bags arrive, the recap is reset, the
        // back button returns and the waiting result leaves the store.
        LeaveUpgrades();
        Assert.Equal(10, Bags);
        Assert.Equal(RecapLevel.zero, LevelManager.recap);
        Assert.True(_stage.BackButton.ActiveSelf);
        Assert.Null(PendingRecap.Load());
        var events = _game.Host.AnalyticsEvents;
        Assert.Contains(events, e => e.Kind == "design" && Equals(e["eventId"], "Watch Video Double earnings"));
        Assert.Contains(events, e => e.Kind == "resource" && Equals(e["currency"], "BAGS") && Equals(e["itemId"], "BAgsIDDay ONE"));
        Assert.Contains(events, e => e.Kind == "progression" && Equals(e["progression1"], "Day ONE") && Equals(e["progression2"], "LVL 1"));
    }

    /// <summary>
    /// First row: 4210 + 2 × 300 + 3 × 420 = 6070, times level count 2 gives 12 140. Second row:
    /// 1000 × 3 × 150 = 450 000, while the earnings are 108,490 × 3 × 2 = 650,940, so the floor
    /// level multiplies the score but not the coins.
    /// </summary>
    [Theory]
    // S, U, H, B, X, floor level, coins-per-bag level → day score, bag earnings, final earnings as shown.
    [InlineData(4210, 2, 3, 0, 2, 1, 1, "12 140", "0", "0")]
    [InlineData(1000, 0, 0, 10, 3, 150, 300, "450 000", "108,490", "650,940")]
    [InlineData(1_000_000, 0, 0, 1, 1, 1, 1, "1 000 000", "384", "768")]
    public void The_window_shows_the_formulas_of_its_level(int s, int u, int h, int b, int x, int floor, int perBagLevel, string day, string bags, string final)
    {
        _stage = RecapStage.Build();
        WalletFloorEarnings.instance!.currentLevel = new EncryptedValue(floor);
        CoinsPerBag(350, perBagLevel);
        Record.CurrentXLevel = x;
        LevelManager.recap = new RecapLevel(new(u), new(b), new(s), new(0), new(h));
        _stage.Window.SetActive(true);
        _game.Host.Step();

        Assert.Equal((day, bags, final), (Recap.ResultScoreDay!.Text, Recap.EarningResult!.Text, Recap.FinalEarningResult!.Text));
        Assert.Equal("x " + floor, Recap.scrMultiplayerTexts[0].Text);
        Recap.CloseRecap();
        // The shown text is parsed back into a number, so the wallet must grow by exactly what the
        // player read. Only the coin texts group digits with commas; the day score uses spaces.
        Assert.Equal(42000 + long.Parse(final, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture), Coins);
        Assert.Equal(floor, Record.BonusscrMultiplayer);
    }

    [Fact]
    public void Collecting_twice_or_with_the_back_key_during_the_entrance_pays_once()
    {
        FinishLevel(s: 500, u: 0, h: 2, b: 3);
        // Three frames in, the entrance is still running and the collect button is not yet active,
        // but closing the recap must already pay in full.
        _game.Host.Step(3);
        Assert.False(Recap.collectBtn!.GameObject.ActiveInHierarchy);

        // The back key on the map collects exactly as the collect button does.
        Recap.CloseRecap();
        Recap.CloseRecap();
        Recap.collectBtn.OnClick.Invoke();
        Assert.Equal(42000 + (3 * 384 * 2), Coins);
        Assert.Equal(3, Bags);

        // The second close and the direct call after it must add nothing: three bags became six
        // once, and the coins stay as they were.
        LeaveUpgrades();
        LeaveUpgrades();
        Recap.ExecuteOnCloseRecap();
        Assert.Equal(6, Bags);
        Assert.Equal(42000 + (3 * 384 * 2), Coins);
    }

    [Fact]
    public void A_game_closed_with_the_recap_waiting_shows_it_again_and_pays_it_once()
    {
        FinishLevel(s: 800, u: 1, h: 1, b: 4, x: 2);
        Assert.Equal(4, Bags);

        // Bags were already paid when the recap was first shown, so showing it again must leave
        // them at 4. The score is (800 + 300 + 420) × 2 = 3 040, which also needs the level count
        // back from the store.
        Restart();
        Assert.True(_stage.Window.ActiveSelf);
        Assert.Equal("Day ONE", LevelManager.levelInPlay);
        Assert.Equal(2, Record.CurrentXLevel);
        Assert.Equal("3 040", Recap.ResultScoreDay!.Text);
        Assert.Equal(4, Bags);

        Recap.CloseRecap();
        LeaveUpgrades();
        Assert.Equal((42000 + (4 * 384 * 2 * 2), 8), (Coins, Bags));

        // With the result collected, a further start finds nothing waiting and pays nothing, while
        // the saved record keeps its level count.
        Restart();
        Assert.False(_stage.Window.ActiveSelf);
        Assert.Equal((42000 + (4 * 384 * 2 * 2), 8), (Coins, Bags));
        Assert.Equal(2, SCRSaveInfo.FromJson(_store.GetString(SCRSaveInfo.PreferenceKey.VALUE)).GetSCR(1).CurrentXLevel);
    }

    [Fact]
    public void A_game_closed_before_its_recap_opened_loses_neither_the_result_nor_the_level_count()
    {
        // The result is stored but the window never opens in this game, so the two bags and the
        // coins must come from the next start.
        FinishLevel(s: 800, u: 0, h: 0, b: 2, show: false);
        Restart();
        Assert.True(_stage.Window.ActiveSelf);
        Assert.Equal((1, 2), (Record.CurrentXLevel, Bags));
        Recap.CloseRecap();
        Assert.Equal(42000 + (2 * 384 * 2), Coins);
    }

    [Fact]
    public void A_video_watched_before_the_game_was_closed_still_doubles()
    {
        var video = new GameObject("ads").AddComponent<FakeVideos>();
        FinishLevel(s: 100, u: 0, h: 0, b: 1);
        Recap.ShowDoubleEarningWatchVid();
        video.Watched!();

        // One bag at 384 coins times 4 is 1,536. The new game has to learn of the watched video
        // from the store.
        Restart();
        Assert.Equal(("X4", "1,536"), (Recap.bonusDoubleEarnings!.Text, Recap.FinalEarningResult!.Text));
        Recap.CloseRecap();
        Assert.Equal(42000 + 1536, Coins);
    }

    /// <summary>
    /// Both cases stop after the recap is closed and before the upgrades popup is. The false case
    /// keeps the store as it then stands, with the coins paid; the true case winds it back to the
    /// moment before payment.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_closed_during_the_collect_finishes_it_at_the_next_start_without_paying_twice(bool beforeTheCoins)
    {
        FinishLevel(s: 100, u: 0, h: 0, b: 5);
        Recap.CloseRecap();
        var paid = Coins;
        if (beforeTheCoins)
        {
            // Killed after the waiting result took its targets, before the coins were written.
            var pending = PendingRecap.Load()!;
            pending.stage = PendingRecap.Stage.Collecting;
            pending.Save();
            // Puts the stored balance back to the starting 42000, so the next start has to pay the
            // 5 × 384 × 2 = 3840 coins itself to reach the same total.
            SaveAndLoadDataClass.SetLong(new EncryptedValueString("WalletEarningbalanceType"), new EncryptedValueString("WalletEarningpowerType"), new LongEncryptedValue(42000));
        }

        Restart();
        Assert.False(_stage.Window.ActiveSelf);
        Assert.Equal((paid, 10), (Coins, Bags));
        Assert.Null(PendingRecap.Load());
        Assert.Equal(3840L, SCRSaveInfo.FromJson(_store.GetString(SCRSaveInfo.PreferenceKey.VALUE)).GetSCR(1).TotalEarning);

        // A second start proves that finishing the collect also removed the waiting result.
        Restart();
        Assert.Equal((paid, 10), (Coins, Bags));
    }

    /// <summary>
    /// One text is not JSON at all; the other is valid JSON with a stage that does not exist. Both
    /// must end the same way, with the text kept under a second key and the waiting key removed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"stage\":\"zz\"}")]
    public void A_damaged_waiting_result_is_set_aside_with_a_log_line_and_the_map_opens_without_it(string text)
    {
        _store.SetString(PendingRecap.Key, text);
        Restart();
        Assert.False(_stage.Window.ActiveSelf);
        Assert.Equal(RecapLevel.zero, LevelManager.recap);
        Assert.Equal(text, _store.GetString(PendingRecap.Key + ".damaged"));
        Assert.False(_store.HasKey(PendingRecap.Key));
        Assert.True(_game.Host.LogSink.Contains("the waiting level result", Zibor.Engine.Diagnostics.LogLevel.Error));
    }

    [Theory]
    [InlineData("english", "Day 1 Score LVL 2", "Day 1 Earnings LVL 2")]
    [InlineData("arabic", "2 {LVL} 1 {DayScoreN}", "2 {LVL} 1 {DayEarningsN}")]
    public void The_titles_put_the_numbers_in_the_order_their_language_reads(string language, string score, string earnings)
    {
        FinishLevel(s: 10, u: 0, h: 0, b: 0, x: 2, language: language);
        // Swaps the bracketed names for the words of the current language, so the expected title
        // fixes only the order. The English rows hold no such names and pass through unchanged.
        string Fill(string pattern) => pattern.Replace("{LVL}", DATADDOL.Text("LVL")).Replace("{DayScoreN}", DATADDOL.Text("DayScoreN")).Replace("{DayEarningsN}", DATADDOL.Text("DayEarningsN"));
        Assert.Equal((Fill(score), Fill(earnings)), (Recap.DayScoreTitle!.Text, Recap.DayEarningTitle!.Text));
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    public void The_video_offer_is_hidden_without_a_service_and_unusable_without_a_video(bool service, bool loaded, bool shown, bool usable)
    {
        if (service)
        {
            new GameObject("ads").AddComponent<FakeVideos>(v => v.loaded = loaded);
        }

        FinishLevel(s: 10, u: 0, h: 0, b: 1);
        // Whether the button can be pressed is only asked when it is shown, so the case without a
        // service says nothing about a hidden button.
        Assert.Equal((shown, usable), (Recap.watchVidBtn!.GameObject.ActiveSelf, shown && Recap.watchVidBtn.Interactable));
    }

    [Fact]
    public void A_tap_ends_the_entrance_at_once()
    {
        FinishLevel(s: 10, u: 0, h: 0, b: 1);
        Assert.False(Recap.collectBtn!.GameObject.ActiveInHierarchy);
        // The Enter key serves as the tap. The button is inactive just before, and 0.15 seconds
        // later it and all the scaling parts must have arrived.
        _game.Host.PressKey(Key.Enter);
        _game.Host.RunFor(0.15f);
        Assert.True(Recap.collectBtn.GameObject.ActiveInHierarchy);
        Assert.All(Recap.GetComponentsInChildren<PopupScalerScript>(), p => Assert.True(p.Displayed, p.Name));
    }

    /// <summary>
    /// Shows nothing and only keeps the callback, so a test decides when, and how often, a video
    /// counts as watched. Watched stays null until a video has been asked for.
    /// </summary>
    private sealed class FakeVideos : Component, IRewardedVideoService
    {
        public bool loaded = true;

        public Action? Watched { get; private set; }

        public bool IsAtleastOneAdNetworkVideoLoaded() => loaded;

        public void ShowRewardedVideo(Action onWatched) => Watched = onWatched;
    }
}

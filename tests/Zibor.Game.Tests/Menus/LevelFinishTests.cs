/*
 * Checks how finished levels add up to a finished day, how that flag is stored, and how the day
 * scores become the game's total. InPlay puts a day in play by setting LevelManager's static name
 * and button. SetCurrentLevelStateToFinished then raises the count in that button's record and, at
 * the day's threshold, sets the flag that IsDayFinished reads. The score tests instead fill the
 * records of the controller supplied by HudFixture.
 */
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Menus;

public sealed class LevelFinishTests : IDisposable
{
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    /// <summary>
    /// Days 1, 2 and 9 finish at level day + 5, but day 10 finishes at 11 rather than 15.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    [InlineData(9, 14)]
    [InlineData(10, 11)]
    public void A_day_is_finished_by_the_level_that_passes_its_threshold(int day, int finishingLevel)
    {
        var record = InPlay(day);

        // Stops one short of the threshold: for day 1 it finishes five levels, leaving the count
        // at 5 and the day open.
        for (var level = 1; level < finishingLevel; level++)
        {
            LevelManager.SetCurrentLevelStateToFinished();
        }

        Assert.Equal(finishingLevel - 1, record.CurrentXLevel);
        Assert.False(LevelManager.IsDayFinished(day));

        LevelManager.SetCurrentLevelStateToFinished();
        Assert.Equal(finishingLevel, record.CurrentXLevel);
        Assert.True(LevelManager.IsDayFinished(day));
        Assert.False(LevelManager.IsDayFinished(day == 1 ? 2 : 1));

        // Later finishes keep counting; the flag stays.
        LevelManager.SetCurrentLevelStateToFinished();
        Assert.Equal(finishingLevel + 1, record.CurrentXLevel);
        Assert.True(LevelManager.IsDayFinished(day));
    }

    [Fact]
    public void The_finished_flag_is_stored_in_protected_form_under_the_days_name()
    {
        // Starting from 5 makes the next finish the sixth, the one that completes day one.
        InPlay(1).CurrentXLevel = 5;
        LevelManager.SetCurrentLevelStateToFinished();

        var key = new EncryptedValueString("Day ONEFinished").VALUE;
        Assert.Equal(new EncryptedValueString("trueDay ONEFinished").VALUE, _hud.Host.Preferences.GetString(key));
    }

    [Fact]
    public void Without_a_day_in_play_nothing_is_counted_and_the_log_says_why()
    {
        // Only the name is set here, with no button and so no record to count in.
        LevelManager.levelInPlay = "Day ONE";

        LevelManager.SetCurrentLevelStateToFinished();

        Assert.True(_hud.Host.LogSink.Contains("finished level not counted", LogLevel.Warning));
        Assert.False(LevelManager.IsDayFinished(1));
    }

    /// <summary>
    /// The sum is taken first and then divided, dropping the remainder: 29 + 30 = 59 gives 1. The
    /// last row tells the order apart: 37,037,010 / 30 is 1,234,567, while dividing each score
    /// first would give 1,234,566.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 29, 30 }, 1)]
    [InlineData(new long[] { 60 }, 2)]
    [InlineData(new long[0], 0)]
    [InlineData(new long[] { 37_037_000, 10 }, 1_234_567)]
    public void The_total_game_score_is_the_sum_of_the_day_scores_over_thirty(long[] scores, long total)
    {
        var records = HudFixture.Controller().scrSaveInf;
        for (var i = 0; i < scores.Length; i++)
        {
            records.scoreLvlList[i].CurrentScore = scores[i];
        }

        Assert.Equal(total, LevelManager.GetTotalScoreGame().Tolong());
    }

    [Fact]
    public void The_total_score_shows_grouped_by_spaces_and_is_reported()
    {
        HudFixture.Controller().scrSaveInf.scoreLvlList[0].CurrentScore = 37_037_010;
        InPlay(1).CurrentXLevel = 4;

        var text = new GameObject("Total").AddComponent<UIText>();
        var total = text.GameObject.AddComponent<ScoreGameScript>(s => s.tScoreGame = text);
        _hud.Host.Step();

        Assert.Same(total, ScoreGameScript.instance);
        Assert.Equal("1 234 567", text.Text);
        var e = Assert.Single(_hud.Host.AnalyticsEvents, e => e.Kind == "progression");
        Assert.Equal("complete", e.Fields["status"]);
        Assert.Equal("TOTAL DAYS SCORE", e.Fields["progression1"]);
        Assert.Equal("Day ONE", e.Fields["progression2"]);
        Assert.Equal("LVL 4", e.Fields["progression3"]);
        Assert.Equal(1_234_567, e.Fields["score"]);
    }

    [Fact]
    public void The_level_map_index_loads_the_level_map_of_the_games_build_list()
    {
        // Kept protected in memory, and pointing at the scene of that name whatever the list's order.
        Assert.NotEqual("2", SceneSwitcher.indexLevelSelection.VALUE);
        var list = Zibor.Game.Scenes.GameScenes.CreateBuildList();
        Assert.Equal(Zibor.Game.Scenes.GameScenes.LevelSelection, list.NameOf(SceneSwitcher.indexLevelSelection.ToInt()));
    }

    /// <summary>
    /// Puts a day in play without a map and returns the record that finishing a level will count
    /// in. The record takes a zero-based index, while daysList and the button's index use the day
    /// number itself, so day 1 pairs record 0 with "Day ONE".
    /// </summary>
    private static ScoreLevelCalculator InPlay(int day)
    {
        var record = new ScoreLevelCalculator(day - 1);
        LevelManager.levelInPlay = "Day " + LevelManager.daysList[day];
        LevelManager.levelinplayBTN = new GameObject("Day button").AddComponent<LevelBTN>(b =>
        {
            b.index = day;
            b.dayname = LevelManager.levelInPlay;
            b.scrDayInfo = record;
        });
        return record;
    }
}

/*
 * Pins down how the per-day records are created, stored and read back. SCRSaveInfo owns a list of
 * ScoreLevelCalculator records, one per day: days are counted from one, list positions from zero.
 * The list goes to the game's preference store as JSON whose numbers are written with substitute
 * digits, so several tests compare exact text. Each test has its own TestGame, whose store and log
 * show what was written.
 */
using System.Text;
using Zibor.Game.Core;
using Zibor.Game.Levels;

namespace Zibor.Game.Tests.Levels;

public sealed class DayRecordTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_list_holds_thirty_two_blank_days_and_is_written()
    {
        var info = new SCRSaveInfo();
        info.AddDaySToList();

        Assert.Equal(32, info.scoreLvlList.Count);
        for (var i = 0; i < 32; i++)
        {
            var r = info.scoreLvlList[i];
            // Record i is day i + 1: position 0 gives count 0 and level 1, position 31 gives count
            // 31 and level 32.
            Assert.Equal((i, i + 1, 0, 0L, 0), (r.CurrLevelCount, r.Level, r.CurrentXLevel, r.CurrentScore, r.BestScore));
        }

        Assert.Equal(info.ToJson(), _game.Store.GetString(new EncryptedValueString("scrsaveinf").VALUE));
        // GetSCR returns the record in the list itself, not a copy, so changes made through it are
        // part of the next ToJson.
        Assert.Same(info.scoreLvlList[0], info.GetSCR(1));
        Assert.Same(info.scoreLvlList[9], info.GetSCR(10));
    }

    [Fact]
    public void The_stored_form_of_a_new_list_is_fixed()
    {
        // Digits 0-9 in the stored number table; a record's index is its day number minus one.
        const string digits = "#5=@8$0~72";
        var expected = new StringBuilder("{\"scoreLvlList\":[");
        for (var i = 0; i < 32; i++)
        {
            var index = string.Concat(i.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(d => digits[d - '0']));
            expected.Append(i == 0 ? "" : ",")
                .Append("{\"bHssab\":\"#\",\"bCurrHssab\":\"#\",\"lvlName\":\"").Append(index)
                .Append("\",\"lvlXLevel\":\"#\",\"strBonusRes\":\"\",\"shieldBonusRes\":\"\",\"bonusScrMultiplayer\":\"\",")
                .Append("\"totalEarnings\":\"\",\"collectedBags\":\"\",\"earningContainedInBag\":\"\",\"mutliplayerEarnings\":\"\"}");
        }

        expected.Append("]}");
        var info = new SCRSaveInfo();
        info.AddDaySToList();
        // Compared as whole text, so renaming, reordering or respelling a field fails here,
        // including the odd spellings that are part of the stored form.
        Assert.Equal(expected.ToString(), info.ToJson());
    }

    /// <summary>
    /// One record is enough to count as existing: the list is neither filled up to 32 nor written
    /// to the store.
    /// </summary>
    [Fact]
    public void A_list_that_exists_is_left_alone()
    {
        var info = new SCRSaveInfo { scoreLvlList = [new ScoreLevelCalculator(0)] };
        info.AddDaySToList();
        Assert.Single(info.scoreLvlList);
        Assert.False(_game.Store.HasKey(SCRSaveInfo.PreferenceKey.VALUE));
    }

    [Fact]
    public void Records_read_back_from_their_json_and_tolerate_what_is_missing()
    {
        var info = new SCRSaveInfo();
        info.AddDaySToList();
        var day = info.GetSCR(3);
        day.CurrentXLevel = 4;
        day.SetScore(long.MaxValue, 2, 3, 1);
        // Three billion is above int.MaxValue (2,147,483,647), so the total survives only if it
        // stays a long all the way. The 7 is dropped and reads back as 0.
        day.SetEarnings(3_000_000_000L, 384, 5, 7);

        var back = SCRSaveInfo.FromJson(info.ToJson()).GetSCR(3);
        Assert.Equal((2, 4, long.MaxValue, 2, 3, 1), (back.CurrLevelCount, back.CurrentXLevel, back.CurrentScore, back.BonusStar, back.BonusscrMultiplayer, back.BonusShieldRes));
        Assert.Equal((3_000_000_000L, 384, 5, 0), (back.TotalEarning, back.EarningsContainedInBag, back.CollectedBags, back.MultiplayerEarnings));

        // The count comes from the stored lvlName, not the position: "5" stands for 1 though the
        // record is first. The unknown field is skipped, and a plain number where lvlXLevel should
        // be a string leaves 0.
        var partial = SCRSaveInfo.FromJson("{\"scoreLvlList\":[{\"lvlName\":\"5\",\"extra\":{\"a\":1},\"lvlXLevel\":3}]}");
        Assert.Equal((1, 0), (partial.GetSCR(1).CurrLevelCount, partial.GetSCR(1).CurrentXLevel));
        Assert.Empty(SCRSaveInfo.FromJson("{\"scoreLvlList\":null}").scoreLvlList);
    }

    [Fact]
    public void A_day_missing_from_a_list_makes_the_list_whole_and_kept_and_a_day_beyond_it_gets_a_blank_record()
    {
        var key = SCRSaveInfo.PreferenceKey.VALUE;
        _game.Store.SetString(key, "{\"scoreLvlList\":[]}");
        var info = SCRSaveInfo.FromJson(_game.Store.GetString(key));

        // Asking for a day the list lacks repairs it: the list grows to 32 records and is saved,
        // while the earlier stored text is kept under a second key.
        var r = info.GetSCR(4);
        Assert.Equal(4, r.Level);
        Assert.Equal(32, info.scoreLvlList.Count);
        Assert.Same(r, info.GetSCR(4));
        Assert.Equal(info.ToJson(), _game.Store.GetString(key));
        Assert.Equal("{\"scoreLvlList\":[]}", _game.Store.GetString(new EncryptedValueString(SCRSaveInfo.UnreadableRecordsName).VALUE));
        Assert.True(_game.Host.LogSink.Contains("day 4 is missing"));

        // Day 40 lies past the 32 days, so it gets a record of its own and the list does not grow.
        Assert.Equal(40, info.GetSCR(40).Level);
        Assert.Equal(32, info.scoreLvlList.Count);
    }

    [Fact]
    public void Scores_are_the_latest_and_the_fourth_earnings_argument_is_ignored()
    {
        var r = new ScoreLevelCalculator(0);
        r.SetScore(900, 1, 1, 1);
        // The second call replaces the first even though its score is lower, and neither call
        // touches BestScore.
        r.SetScore(100, 0, 2, 3);
        Assert.Equal((100L, 0, 2, 3, 0), (r.CurrentScore, r.BonusStar, r.BonusscrMultiplayer, r.BonusShieldRes, r.BestScore));
        r.SetEarnings(50, 10, 5, 7);
        Assert.Equal(0, r.MultiplayerEarnings);
        Assert.Contains("\"mutliplayerEarnings\":\"\"", new SCRSaveInfo { scoreLvlList = [r] }.ToJson(), StringComparison.Ordinal);
    }
}

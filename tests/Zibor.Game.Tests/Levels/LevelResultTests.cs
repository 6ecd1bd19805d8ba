/*
 * Checks the arithmetic that turns a finished level into a score and coins, and the side effects
 * of building a RecapLevel. A recap holds what happened in the run; constructing one reports
 * analytics and may store a new best score. LevelResult.Compute combines it with the multipliers
 * and the bag value, DoubledByVideo raises the coins, and WriteTo copies the outcome into the day
 * record. LevelManager's static fields are shared state, so tests depend on what they hold at the
 * start.
 */
using Zibor.Game.Core;
using Zibor.Game.Levels;

namespace Zibor.Game.Tests.Levels;

public sealed class LevelResultTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private static RecapLevel Recap(int stars, int bags, int score, int best, int hearts) =>
        new(new EncryptedValue(stars), new EncryptedValue(bags), new EncryptedValue(score), new EncryptedValue(best), new EncryptedValue(hearts));

    /// <summary>
    /// The rows agree with R = S + 300U + 420H, day score = R * X * F, G = B * E and final = G * 2
    /// * X. Third row: 5000 + 600 + 1260 = 6860, times 4 times 3 is 82320; 12 * 419 = 5028, times 2
    /// times 4 is 40224.
    /// </summary>
    [Theory]
    // S, U, H, B, X, F, E -> R, day score, G, final, after the video
    [InlineData(10, 1, 1, 5, 1, 1, 10, 730, 730, 50, 100, 200)] // the worked example
    [InlineData(1234, 0, 0, 0, 1, 1, 384, 1234, 1234, 0, 0, 0)] // no stars, no hearts: R is the run score
    [InlineData(5000, 2, 3, 12, 4, 3, 419, 6860, 82320, 5028, 40224, 80448)]
    [InlineData(int.MaxValue, 0, 1, 0, 2, 2, 0, -2147483229L, -8589932916L, 0, 0, 0)] // R wraps in 32 bits, the day score does not
    public void Formulas_turn_a_level_into_score_and_coins(
        int s, int u, int h, int b, int x, int f, int e, long r, long day, int g, long final, long doubled)
    {
        // The best score is int.MaxValue, which no run score can beat, so building the recap
        // stores no new best.
        var result = LevelResult.Compute(Recap(u, b, s, int.MaxValue, h), new EncryptedValue(x), new EncryptedValue(f), new EncryptedValue(e));

        Assert.Equal((r, day, g, 2, final), (result.resultScore.Tolong(), result.dayResultScore.Tolong(), result.bagEarnings.ToInt(), result.doubleEarning.ToInt(), result.finalEarningRes.Tolong()));
        var video = result.DoubledByVideo();
        // The video raises the coin factor from 2 to 4, which doubles the final earnings; the day
        // score stays the same.
        Assert.Equal((4, doubled, day), (video.doubleEarning.ToInt(), video.finalEarningRes.Tolong(), video.dayResultScore.Tolong()));
    }

    [Fact]
    public void The_result_is_written_to_the_day_record()
    {
        var record = new ScoreLevelCalculator(0) { CurrentXLevel = 1 };
        LevelResult.Compute(Recap(1, 5, 10, 0, 1), new EncryptedValue(record.CurrentXLevel), new EncryptedValue(1), new EncryptedValue(10))
            .DoubledByVideo().WriteTo(record);

        Assert.Equal((730L, 1, 1, 1), (record.CurrentScore, record.BonusStar, record.BonusscrMultiplayer, record.BonusShieldRes));
        // The total is the amount after the video: 5 bags * 10 * 4 = 200.
        Assert.Equal((200L, 10, 5), (record.TotalEarning, record.EarningsContainedInBag, record.CollectedBags));
    }

    [Fact]
    public void Zero_means_no_result_and_hearts_are_not_compared()
    {
        // Minus one marks the absence of a result, which keeps it apart from a real run that used
        // no stars and kept no hearts.
        Assert.Equal(-1, RecapLevel.zero.totalUsedStars.ToInt());
        Assert.Equal(-1, RecapLevel.zero.hearthCount.ToInt());
        Assert.True(LevelManager.recap == RecapLevel.zero);

        Assert.True(Recap(1, 2, 30, 40, 0) == Recap(1, 2, 30, 40, 3));
        Assert.True(Recap(1, 2, 30, 40, 0) != Recap(1, 2, 31, 40, 0));
        Assert.True(Recap(1, 2, 30, 40, 0).Equals((object)Recap(1, 2, 30, 40, 5)));
    }

    [Fact]
    public void A_higher_run_score_becomes_the_stored_best_of_the_day_in_play()
    {
        LevelManager.levelInPlay = "Day ONE";
        var key = new EncryptedValueString("Day ONEbestScore").VALUE;

        // An equal score is no new best: 500 against 500 writes nothing, while 501 below does.
        Assert.Equal(500, Recap(0, 0, 500, 500, 1).bestScoreValue.ToInt());
        Assert.False(_game.Store.HasKey(key));

        var beaten = Recap(2, 0, 501, 500, 1);
        Assert.Equal(501, beaten.bestScoreValue.ToInt());
        Assert.Equal(501, EncryptedValue.DecryptVal(_game.Store.GetString(key)));
        Assert.True(_game.Host.LogSink.Contains("BEST SCORE VALUE = 501"));

        // A lower score takes over the best it was given and leaves the stored one alone.
        Assert.Equal(501, Recap(0, 0, 100, 501, 1).bestScoreValue.ToInt());
        Assert.Equal(501, EncryptedValue.DecryptVal(_game.Store.GetString(key)));
    }

    [Fact]
    public void Building_a_result_reports_stars_used_and_hearts_left()
    {
        // The returned value is dropped because the constructor itself sends the events.
        Recap(2, 0, 10, 0, 3);
        var design = _game.Host.AnalyticsEvents.Where(e => e.Kind == "design").Select(e => (e["eventId"], e["value"])).ToList();
        Assert.Equal([("UsedStars", (object?)2f), ("RemainingShield", 3f)], design);
    }

    [Fact]
    public void Day_words_are_spelled_as_stored()
    {
        Assert.Equal(["zero", "ONE", "Two", "tree", "four", "five", "six", "seven", "eight", "nine", "ten"], LevelManager.daysList);
        // The field is static and another test here sets it, so this holds only if it starts over
        // between tests.
        Assert.Equal("", LevelManager.levelInPlay);
    }
}

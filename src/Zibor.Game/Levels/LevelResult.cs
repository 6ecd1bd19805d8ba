using Zibor.Game.Core;

namespace Zibor.Game.Levels;

/// <summary>
/// The level result formulas: how a finished level's run score, stars, hearts and bags become the
/// day's score and the coins earned. <see cref="Compute"/> has no side effects; the recap window
/// shows the values and hands them to the day record with <see cref="WriteTo"/>.
/// </summary>
public readonly struct LevelResult
{
    /// <summary>Points per star used.</summary>
    public const int StarBonus = 300;

    /// <summary>Points per heart left.</summary>
    public const int ShieldBonus = 420;

    /// <summary>The double-earnings factor before any video.</summary>
    public const int DoubleEarning = 2;

    private LevelResult(
        EncryptedValue usedStars, EncryptedValue hearts, EncryptedValue bags, EncryptedValue currentXLevel, EncryptedValue floorLevel,
        EncryptedValue coinsPerBag, LongEncryptedValue resultScore, LongEncryptedValue dayResultScore, EncryptedValue bagEarnings,
        EncryptedValue doubleEarning, LongEncryptedValue finalEarningRes)
    {
        this.usedStars = usedStars;
        this.hearts = hearts;
        this.bags = bags;
        this.currentXLevel = currentXLevel;
        this.floorLevel = floorLevel;
        this.coinsPerBag = coinsPerBag;
        this.resultScore = resultScore;
        this.dayResultScore = dayResultScore;
        this.bagEarnings = bagEarnings;
        this.doubleEarning = doubleEarning;
        this.finalEarningRes = finalEarningRes;
    }

    /// <summary>U: stars used.</summary>
    public EncryptedValue usedStars { get; }

    /// <summary>H: hearts left.</summary>
    public EncryptedValue hearts { get; }

    /// <summary>B: bags collected.</summary>
    public EncryptedValue bags { get; }

    /// <summary>X: levels of the day completed, this one included.</summary>
    public EncryptedValue currentXLevel { get; }

    /// <summary>F: the floor-earnings upgrade level.</summary>
    public EncryptedValue floorLevel { get; }

    /// <summary>E: coins per bag.</summary>
    public EncryptedValue coinsPerBag { get; }

    /// <summary>R = S + 300 U + 420 H (in 32 bits).</summary>
    public LongEncryptedValue resultScore { get; }

    /// <summary>R × X × F (in 64 bits).</summary>
    public LongEncryptedValue dayResultScore { get; }

    /// <summary>G = B × E (in 32 bits).</summary>
    public EncryptedValue bagEarnings { get; }

    /// <summary>D: 2, or 4 after the rewarded video.</summary>
    public EncryptedValue doubleEarning { get; }

    /// <summary>G × X × D (in 32 bits), doubled in 64 bits by the rewarded video.</summary>
    public LongEncryptedValue finalEarningRes { get; }

    /// <param name="recap">the waiting level result (S, U, H, B)</param>
    /// <param name="currentXLevel">X, read after the finish line counted the level, so the first level of a day is 1</param>
    /// <param name="floorLevel">F, the current level of the floor-earnings upgrade</param>
    /// <param name="coinsPerBag">E, the coins a bag is worth</param>
    public static LevelResult Compute(RecapLevel recap, EncryptedValue currentXLevel, EncryptedValue floorLevel, EncryptedValue coinsPerBag)
    {
        var s = recap.totalScoreValue.ToInt();
        var u = recap.totalUsedStars.ToInt();
        var h = recap.hearthCount.ToInt();
        var b = recap.totalBagsCollected.ToInt();
        var x = currentXLevel.ToInt();
        var f = floorLevel.ToInt();
        var e = coinsPerBag.ToInt();

        long r = unchecked(s + (StarBonus * u) + (ShieldBonus * h));
        var day = unchecked(r * x * f);
        var g = unchecked(b * e);
        long final = unchecked(g * x * DoubleEarning);
        return new LevelResult(
            recap.totalUsedStars, recap.hearthCount, recap.totalBagsCollected, currentXLevel, floorLevel, coinsPerBag,
            new LongEncryptedValue(r), new LongEncryptedValue(day), new EncryptedValue(g), new EncryptedValue(DoubleEarning),
            new LongEncryptedValue(final));
    }

    /// <summary>The result after the rewarded video: D and the final earnings doubled.</summary>
    public LevelResult DoubledByVideo() =>
        new(usedStars, hearts, bags, currentXLevel, floorLevel, coinsPerBag, resultScore, dayResultScore, bagEarnings,
            doubleEarning * 2, finalEarningRes * 2);

    /// <summary>Gives the day record in play its score, bonuses and earnings (nothing is saved here).</summary>
    public void WriteTo(ScoreLevelCalculator record)
    {
        record.SetScore(dayResultScore.Tolong(), usedStars.ToInt(), floorLevel.ToInt(), hearts.ToInt());
        record.SetEarnings(finalEarningRes.Tolong(), coinsPerBag.ToInt(), bags.ToInt());
    }
}

using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Game.Core;

namespace Zibor.Game.Levels;

/// <summary>
/// What the level just played produced, handed by the finish line to the level map. Building one
/// also keeps the best run score of the day in play. <see cref="zero"/> means no result is waiting.
/// </summary>
public readonly struct RecapLevel : IEquatable<RecapLevel>
{
    /// <summary>All five values -1: no level result is waiting.</summary>
    public static readonly RecapLevel zero = new(new EncryptedValue(-1));

    public readonly EncryptedValue totalUsedStars;
    public readonly EncryptedValue totalBagsCollected;
    public readonly EncryptedValue totalScoreValue;
    public readonly EncryptedValue bestScoreValue;

    /// <summary>Hearts left at the finish line (the screens call them shields).</summary>
    public readonly EncryptedValue hearthCount;

    /// <summary>
    /// Records the analytics of the level and, when <paramref name="totalScore"/> beats
    /// <paramref name="currentBest"/>, stores it as the best score of the day in play.
    /// </summary>
    public RecapLevel(EncryptedValue totalStars, EncryptedValue totalBags, EncryptedValue totalScore, EncryptedValue currentBest, EncryptedValue hearthCount)
    {
        totalUsedStars = totalStars;
        totalBagsCollected = totalBags;
        totalScoreValue = totalScore;
        this.hearthCount = hearthCount;

        var analytics = GameRuntime.Current.Analytics;
        analytics.Design("UsedStars", totalStars.ToInt());
        analytics.Design("RemainingShield", hearthCount.ToInt());

        if (totalScore > currentBest)
        {
            bestScoreValue = totalScore;
            Log.Info($"BEST SCORE VALUE = {totalScore}");
            SaveAndLoadDataClass.SetInt(BestScoreKey(LevelManager.levelInPlay), totalScore);
        }
        else
        {
            bestScoreValue = currentBest;
        }
    }

    private RecapLevel(EncryptedValue all)
    {
        totalUsedStars = all;
        totalBagsCollected = all;
        totalScoreValue = all;
        bestScoreValue = all;
        hearthCount = all;
    }

    /// <summary>A result kept in the store, built again as it was: no analytics and no best score are recorded a second time.</summary>
    public static RecapLevel Restored(EncryptedValue totalStars, EncryptedValue totalBags, EncryptedValue totalScore, EncryptedValue bestScore, EncryptedValue hearthCount) =>
        new(totalStars, totalBags, totalScore, bestScore, hearthCount, restored: true);

    private RecapLevel(EncryptedValue totalStars, EncryptedValue totalBags, EncryptedValue totalScore, EncryptedValue bestScore, EncryptedValue hearthCount, bool restored)
    {
        _ = restored;
        totalUsedStars = totalStars;
        totalBagsCollected = totalBags;
        totalScoreValue = totalScore;
        bestScoreValue = bestScore;
        this.hearthCount = hearthCount;
    }

    /// <summary>The key of a day's best run score: the protected day name followed by "bestScore".</summary>
    public static EncryptedValueString BestScoreKey(string dayName) => new(dayName + "bestScore");

    /// <summary>Equal when stars, bags, score and best score match; the hearts are not compared.</summary>
    public static bool operator ==(RecapLevel a, RecapLevel b) =>
        a.totalUsedStars == b.totalUsedStars && a.totalBagsCollected == b.totalBagsCollected &&
        a.totalScoreValue == b.totalScoreValue && a.bestScoreValue == b.bestScoreValue;

    public static bool operator !=(RecapLevel a, RecapLevel b) => !(a == b);

    public override bool Equals(object? obj) => obj is RecapLevel other && this == other;

    public bool Equals(RecapLevel other) => this == other;

    public override int GetHashCode() =>
        HashCode.Combine(totalUsedStars.ToInt(), totalBagsCollected.ToInt(), totalScoreValue.ToInt(), bestScoreValue.ToInt());
}

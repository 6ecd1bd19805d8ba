/*
 * Lays single pickups with FoodFixture, sends the hero through them and compares what is left with
 * a table of expected score, bag count and burst. The run is real: the fixture builds the level,
 * the test starts the run and steps frames until the hero is past the piece. A second test leaves
 * the run out and feeds the bag counter directly.
 */
using Zibor.Game.Run;
using Zibor.Game.Sound;

namespace Zibor.Game.Tests.Run;

/// <summary>Money bags, baskets and stars: collected on touch, each with its score, count, sound and burst.</summary>
public sealed class FoodPickupTests : IDisposable
{
    private readonly FoodFixture _food = new();

    public void Dispose() => _food.Dispose();

    public static TheoryData<CoursePieceKind, int, int, string?> Pickups => new()
    {
        { CoursePieceKind.Bag, 60, 1, "BagBurst" },
        { CoursePieceKind.Basket, 200, 0, "BasketBurst" },
        { CoursePieceKind.Star, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_run_through_is_collected_once_with_its_score_bag_count_and_burst(CoursePieceKind kind, int score, int bags, string? burst)
    {
        // Section distance 10 is 15 from the hero's start, so running to 17 takes him two units
        // past the pickup.
        _food.Build(hearts: 0, new CoursePiece(kind, 10f, 0f));
        var pickup = Assert.Single(Zibor.Engine.Core.GameObject.FindObjectsOfType<ItemScript>(includeInactive: true));
        var sounds = SoundManager.instance!;
        _food.Run.StartRun();
        _food.RunTo(FoodFixture.SectionStart + 12f);

        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.True(pickup.Transform.Parent!.GameObject.ActiveSelf, "the group still stands: the hero took it");
        Assert.Equal(score, FoodFixture.ScoreValue);
        Assert.Equal(bags, FoodFixture.Bags.itemBagsCount.ToInt());
        Assert.Equal(bags == 0 ? "00" : "01", FoodFixture.Bags.coinsText!.Text);
        // The total over both names also catches a second burst of the wrong kind; for the star it
        // has to be 0.
        Assert.Equal(burst is null ? 0 : 1, FoodFixture.Bursts("BagBurst").Count + FoodFixture.Bursts("BasketBurst").Count);
        if (burst is not null)
        {
            Assert.Single(FoodFixture.Bursts(burst));
        }

        var basketSounds = FoodFixture.Played(sounds.BasketSoundCollected);
        Assert.Equal(kind == CoursePieceKind.Basket ? 1 : 0, basketSounds);
        // Bags and stars share this sound, while a basket plays only its own.
        Assert.Equal(kind == CoursePieceKind.Basket ? 0 : 1, FoodFixture.Played(sounds.BasketCollectionSound));
    }

    [Fact]
    public void The_bag_counter_counts_only_bags_and_shows_two_digits()
    {
        _food.Build(hearts: 0);
        var counter = FoodFixture.Bags;
        Assert.Same(counter, FoodFixture.Hero.item);
        Assert.Equal("00", counter.coinsText!.Text);

        counter.Add(3, ItemCounter.Type.sukhra);
        counter.Add(1, ItemCounter.Type.star);
        Assert.Equal(0, counter.itemBagsCount.ToInt());
        // Twelve single bags carry the text past the padded "0x" range, to "12".
        for (var i = 0; i < 12; i++)
        {
            counter.Add(1, ItemCounter.Type.bags);
        }

        Assert.Equal(12, counter.itemBagsCount.ToInt());
        Assert.Equal("12", counter.coinsText.Text);
    }
}

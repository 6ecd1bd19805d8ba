/*
 * Plays short runs against dishes and checks the score, hearts, invincibility and the fate of the
 * dishes. Most tests follow one path: build a level with FoodFixture, set the score or probes,
 * start the run, step until a hit or a distance, then read the state. Probes and preset scores
 * have to be in place before the frames that they measure. The run goes towards negative x, so
 * distances are negated positions and "further on" means a smaller x.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

/// <summary>Food on the course: what passing it, touching it and knocking it away do.</summary>
public sealed class FoodTests : IDisposable
{
    private readonly FoodFixture _food = new();

    public void Dispose() => _food.Dispose();

    private static PlatformerCharacter2D Hero => FoodFixture.Hero;

    private static CoursePiece Dishes(float x, int count = 1) => new(CoursePieceKind.Food, x, 0f, Count: count);

    [Theory]
    [InlineData(false)] // jumped over
    [InlineData(true)] // slid under
    public void A_dish_appears_as_the_hero_nears_and_clearing_it_scores_30_once(bool hanging)
    {
        _food.Build(hearts: 0, new CoursePiece(CoursePieceKind.Food, 25f, hanging ? 1f : 0f, Hanging: hanging));
        var dish = Assert.Single(FoodFixture.Items());
        // Turned into a distance from the start, the form RunTo expects.
        var at = -dish.Transform.Position.X;
        Assert.False(dish.GameObject.ActiveSelf);

        _food.Run.StartRun();
        var pilot = new Autopilot(_food.Run.Host);
        // The two stops lie half a unit before and after the point where the dish is to appear,
        // which pins that distance to within one unit.
        _food.RunTo(at - CourseBuilder.AheadDistance - 0.5f, pilot);
        Assert.False(dish.GameObject.ActiveSelf);
        _food.RunTo(at - CourseBuilder.AheadDistance + 0.5f, pilot);
        Assert.True(dish.GameObject.ActiveSelf);

        _food.RunTo(at + 5f, pilot);
        Assert.Empty(pilot.Touched);
        Assert.Equal(1, pilot.Passed);
        Assert.Equal(30, FoodFixture.ScoreValue);
        Assert.Equal("000030", FoodFixture.Score.tScore!.Text);
        Assert.False(Hero.isPlayerDead);
    }

    [Fact]
    public void A_hit_with_hearts_left_takes_one_heart_and_150_points_knocks_the_group_away_and_does_not_blink()
    {
        _food.Build(hearts: 2, Dishes(10f, count: 3));
        var groupX = FoodFixture.Items()[0].Transform.Position.X;
        // A starting score makes the penalty visible: 1000 - 150 = 850, and 880 would mean that
        // the pass was scored as well.
        FoodFixture.Score.scoreVal = new EncryptedValue(1000);
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());

        Assert.Equal(1, FoodFixture.Hearts.hearthCount.ToInt());
        // The level's heart count and the wallet are separate objects, so both have to show the
        // loss.
        Assert.Equal(1, WalletHearth.instanceWH!.GetHearthsBalance().ToInt());
        Assert.True(Hero.invincible);
        Assert.Equal(850, FoodFixture.ScoreValue); // and running into a dish is not clearing it
        Assert.All(FoodFixture.Items(), f =>
        {
            Assert.Equal(RunLayers.KnockedFood, f.GameObject.Layer);
            Assert.Equal(RigidbodyType2D.Dynamic, f.Body!.BodyType);
        });

        // The invincibility's second flash still shows: a blink started with it would have ended at
        // 1 s and put the normal look back over it.
        _food.Run.Host.RunFor(1.25f);
        Assert.NotSame(Hero.currMat, Hero.sprRenderer!.SharedMaterial);
        Assert.True(Hero.invincible);
        // Now about 1.55 s after the hit and still invincible; the next wait reaches 2.15 s, by
        // which time it must have ended.
        _food.Run.Host.RunFor(0.3f);
        Assert.True(Hero.invincible);
        _food.Run.Host.RunFor(0.6f);
        Assert.False(Hero.invincible);
        Assert.False(Hero.isPlayerDead);
        // Five units beyond the group shows that the hit did not stop him.
        Assert.True(Hero.Transform.Position.X < groupX - 5f, "the hero ran on");
    }

    [Fact]
    public void A_hit_during_the_star_costs_no_heart_and_no_points_and_counts_a_used_star()
    {
        _food.Build(hearts: 2, Dishes(20f, count: 2));
        var controller = GameController.instance!;
        var star = Assert.IsType<StarBtn>(controller.strBtn);
        FoodFixture.Score.scoreVal = new EncryptedValue(1000);
        _food.Run.StartRun();
        star.SetJaugeToNormalPotion(); // the gauge full at once
        controller.UseStar();
        Assert.True(Hero.invincible && star.isInUse);
        Assert.Single(FoodFixture.Bursts("StarBurst"));

        Assert.True(_food.RunUntilHit());

        // The same hit without the star would leave 1 heart and 850 points.
        Assert.Equal(2, FoodFixture.Hearts.hearthCount.ToInt());
        Assert.Equal(1, controller.usedStars.ToInt());
        Assert.Equal("001", star.txtStar!.Text);
        Assert.Equal(1000, FoodFixture.ScoreValue);
        Assert.All(FoodFixture.Items(), f => Assert.Equal(RunLayers.KnockedFood, f.GameObject.Layer));
    }

    [Fact]
    public void Two_dishes_of_one_group_touched_together_cost_one_hit()
    {
        // This group is only 10 units from the start, near enough to be shown without a run, as
        // the check on ActiveSelf confirms.
        _food.Build(hearts: 3, Dishes(5f, count: 2));
        FoodFixture.Score.scoreVal = new EncryptedValue(1000);
        var items = FoodFixture.Items();
        var probes = items.Select(f => f.GameObject.AddComponent<Autopilot.FoodProbe>()).ToList();
        Assert.All(items, f => Assert.True(f.GameObject.ActiveSelf));

        // Dropped flat onto the middle of the pair: both bodies are met in the same step.
        var middle = (items[0].Transform.Position.X + items[1].Transform.Position.X) * 0.5f;
        Hero.m_Body!.Position = new Vector2(middle, items[0].Transform.Position.Y + CourseBuilder.FoodSize + 0.8f + 0.3f);
        // Waiting for both probes matters: stopping at the first touch would miss a second charge.
        Assert.True(_food.Run.Host.RunUntil(() => probes.All(p => p.Touched), 60));

        Assert.Equal(2, FoodFixture.Hearts.hearthCount.ToInt());
        // Works out to 1000 + 60 - 150 = 910; a second hit would take another 150 and another
        // heart.
        Assert.Equal(1000 + (2 * 30) - 150, FoodFixture.ScoreValue); // he came down through both passing areas
    }

    [Fact]
    public void A_knocked_dish_stays_on_a_ground_it_meets_within_a_tenth_of_a_second_and_vanishes_with_a_burst_on_the_next()
    {
        _food.Build(hearts: 1, Dishes(10f));
        var dish = Assert.Single(FoodFixture.Items());
        // Added before the run so that the early contact, at the moment of the push, is noted too.
        var landings = dish.GameObject.AddComponent<GroundProbe>();
        _food.Run.StartRun();
        Assert.True(_food.RunUntilHit());
        var hitAt = _food.Run.Host.Runtime.Clock.Time;

        // It stood on the ground when it was pushed: that contact begins at once and changes nothing.
        Assert.True(_food.Run.Host.RunUntil(() => dish.forceApplyed, 30));
        // A landing inside the delay must exist for this test to mean anything; the checks after
        // it show that it destroyed nothing and made no burst.
        Assert.Contains(landings.Times, t => t - hitAt <= FoodScriptContainer.ForceApplyDelay);
        Assert.False(dish.IsDestroyed);
        Assert.Empty(FoodFixture.Bursts("FoodBurst"));

        var landed = Vector3.Zero;
        // The condition also records the position on each frame, so that landed holds the last
        // place seen before the dish was destroyed.
        Assert.True(_food.Run.Host.RunUntil(() =>
        {
            if (!dish.IsDestroyed)
            {
                landed = dish.Transform.Position;
            }

            return dish.IsDestroyed;
        }, 120));
        Assert.True(landings.Times[^1] - hitAt > FoodScriptContainer.ForceApplyDelay);
        // The dish stood at about x = -15, so this asks for more than half a unit of travel.
        Assert.True(landed.X < -FoodFixture.SectionStart - 10f - 0.5f, "the push sends it on along the run");
        var burst = Assert.Single(FoodFixture.Bursts("FoodBurst"));
        Assert.True(burst.IsPlaying);
        // The dish can move a little between the last recorded frame and its landing, hence the
        // tolerance.
        Assert.InRange(burst.Transform.Position.X - landed.X, -0.2f, 0.2f);
        Assert.InRange(burst.Transform.Position.Y - (landed.Y + GameController.instance!.yStep), -0.2f, 0.2f);
    }

    [Fact]
    public void Moving_food_drifts_against_the_run_at_one_unit_a_second_only_while_the_run_is_on()
    {
        _food.Build(hearts: 0, Dishes(40f));
        var dish = Assert.Single(FoodFixture.Items());
        dish.GameObject.AddComponent<MoveFoodRB>();
        // At 45 units from the start the dish would still be hidden, so it is shown by hand.
        dish.fsc!.ShowFood(true);
        var start = dish.Transform.Position;
        _food.Run.Host.RunFor(1f);
        Assert.Equal(start, dish.Transform.Position);

        _food.Run.StartRun();
        var running = dish.Transform.Position.X;
        _food.Run.Host.RunFor(2f);
        // Two seconds at one unit a second, with x growing because the drift is towards the
        // oncoming hero.
        Assert.Equal(running + 2f, dish.Transform.Position.X, 1);
        Assert.Equal(start.Y, dish.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false)] // a heart's flash
    [InlineData(true)] // the star's
    public void Knocking_a_group_away_under_a_flash_makes_nothing_once_a_first_group_has_been(bool star)
    {
        _food.Build(hearts: 3, Dishes(10f, count: 3), Dishes(40f, count: 3));
        var groups = FoodFixture.Items().Select(f => f.fsc!).Distinct().ToList();
        Assert.Equal(2, groups.Count);
        var host = _food.Run.Host;
        GameController.instance!.PrepareBursts(6); // as the course builder does, with room for both groups
        _food.Run.StartRun();
        var flashing = () => Hero.invincible;

        // The first group makes what a first one makes (first calls, the counter's buffer); the second is measured,
        // from the knock through the flash's end, all but its dishes' landing.
        long made = 0;
        // Each round assigns made afresh, so only the second group's bytes reach the final check
        // and the first serves as a warm-up.
        foreach (var group in groups)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (star)
            {
                Hero.SetPlayerInvincible();
            }
            else
            {
                Hero.SetPlayerInvincible(1.5f);
            }

            // The group is knocked away directly, so the measurement does not depend on when the
            // hero would reach it.
            group.SavePlayer();
            host.RunFor(0.8f);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The flash must still be on here, or its end would fall outside the second measured
            // span.
            Assert.True(Hero.invincible);
            Assert.All(group.foodToShow, f => Assert.Equal(RunLayers.KnockedFood, f.GameObject.Layer));
            Assert.True(host.RunUntil(() => group.foodToShow.All(f => f.IsDestroyed), 400), "the knocked dishes did not land");
            // Counting starts again after the landing, which leaves the destruction of the dishes
            // out of the total.
            before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(host.RunUntil(() => !flashing(), 400));
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, made);
        Assert.Same(Hero.currMat, Hero.sprRenderer!.SharedMaterial);
        // Both the look and the count of running flashes have to be back to rest, so an effect
        // left behind is noticed.
        Assert.Equal(0, Hero.FlashesRunning);
    }

    /// <summary>Notes when its object's solid contacts with the ground begin.</summary>
    private sealed class GroundProbe : Component, ICollisionListener2D
    {
        public List<double> Times { get; } = [];

        public void OnCollisionEnter2D(Collision2D collision)
        {
            // Contacts with the hero or with other dishes are ignored, so the last entry is the
            // latest landing.
            if (collision.Collider.CompareTag("Ground"))
            {
                Times.Add(Time.SinceStart);
            }
        }
    }
}

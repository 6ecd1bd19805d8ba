/*
 * Measures the hero's jump and slide by playing them in a headless flat level and reading the
 * result step by step. Both tests build the level through the shared RunFixture, start the run,
 * feed in a touch and then step the host, so positions are read only once a step has moved him. He
 * runs towards negative X, so whatever lies ahead of him has an X smaller than his start.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The hero's scene data: a jump clears a food item with room to spare, a slide passes under a hanging one.</summary>
public sealed class HeroTuningTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_jump_rises_well_above_a_food_item_and_stays_above_it_long_enough_to_pass_a_row()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        // Must be read before the tap, while he still stands. The 0.8 is taken off here and again
        // in the loop, so it cancels out and feet is simply the rise above standing height.
        var groundFeet = RunFixture.HeroY - 0.8f;

        _run.Host.Tap(RunFixture.Middle);
        var apex = 0f;
        var airtime = 0f;
        var aboveFood = 0f;
        var takeoff = float.NaN;
        // Steps before takeoff add nothing, as airtime is still zero; the first step back within
        // 0.02 of the ground ends the loop.
        while (airtime < 3f)
        {
            _run.Host.Step();
            var feet = RunFixture.HeroY - 0.8f - groundFeet;
            if (feet > 0.02f)
            {
                takeoff = float.IsNaN(takeoff) ? hero.Transform.Position.X : takeoff;
                airtime += _run.Host.FrameTime;
                apex = MathF.Max(apex, feet);
                if (feet > CourseBuilder.FoodSize)
                {
                    aboveFood += _run.Host.FrameTime;
                }
            }
            else if (airtime > 0f)
            {
                break;
            }
        }

        Assert.InRange(apex, 2.4f, 2.9f);         // three food items high
        Assert.InRange(airtime, 0.75f, 0.95f);    // quick enough to read at running speed
        // Time above the food times running speed gives the distance covered up there: at a speed
        // of 10, 0.6 s would be 6 units.
        Assert.True(aboveFood * hero.m_MaxSpeed > 5f, $"above a food item for {aboveFood * hero.m_MaxSpeed:0.0} units"); // a row of four with a unit either side
        Assert.True(hero.m_Grounded);
    }

    [Theory]
    [InlineData(true, false)]  // sliding: passes under
    [InlineData(false, true)]  // standing: runs into it
    public void A_slide_passes_under_a_hanging_food_item_that_a_standing_hero_meets(bool slide, bool expectHit)
    {
        var probe = default(FoodProbe);
        var hero = _run.BuildFlatLevel(more: () =>
        {
            var food = new GameObject("hanging") { Tag = "Food", Layer = RunLayers.Food };
            food.Transform.Position = new Vector3(LevelParts.HeroStartX - 6f, LevelParts.GroundTop + CourseBuilder.HangingFoodHeight, 0f);
            food.AddComponent<BoxCollider2D>(b =>
            {
                b.IsTrigger = true;
                b.Size = new Vector2(CourseBuilder.FoodSize * 0.85f, CourseBuilder.FoodSize);
                // Half the height upwards puts the box's underside at the object's position, so
                // HangingFoodHeight is the gap he has to fit through.
                b.Offset = new Vector2(0f, CourseBuilder.FoodSize * 0.5f);
            });
            probe = food.AddComponent<FoodProbe>();
        });
        _run.StartRun();
        if (slide)
        {
            _run.Host.Input.BeginTouch(0, RunFixture.Middle);
            // The finger must be down for a step before it moves, so that the drag belongs to a
            // touch already begun.
            _run.Host.Step();
            _run.Host.Input.MoveTouch(0, RunFixture.Middle - new Vector2(0, 100));
        }

        // Two units past the food, which hangs at 6, so a hit has had its chance by then.
        _run.Host.RunUntil(() => hero.Transform.Position.X < LevelParts.HeroStartX - 8f, 120);
        Assert.Equal(expectHit, probe!.Touched);
    }

    private sealed class FoodProbe : Component, ITriggerListener2D
    {
        public bool Touched { get; private set; }

        public void OnTriggerEnter2D(Collider2D other) => Touched |= other.CompareTag("Player");
    }
}

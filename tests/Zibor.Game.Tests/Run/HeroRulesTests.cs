/*
 * Pins single rules of the hero's movement on a flat level where he runs toward negative X. A test
 * builds the level with RunFixture, starts the run if the rule needs it, and then sends touches
 * through the host's input or calls the hero's own methods. Physics moves on when the host steps,
 * so a check made before a step sees the call's direct effect, and one made after it sees the
 * result in the body, the camera or the marker.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The hero's rules the run relies on, on the small test level: touches, jumps, landings, death.</summary>
public sealed class HeroRulesTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    private Engine.Hosting.ManualInput Input => _run.Host.Input;

    /// <summary>An object of the layers the controls test, under the middle of the screen and moving with the camera.</summary>
    private static void BlockerUnderTheMiddle()
    {
        var camera = Camera.Main!;
        var button = new GameObject("hud button") { Layer = RunLayers.UI };
        button.Transform.Position = camera.CanvasToWorld(RunFixture.Middle);
        // Keeping the world position leaves it under the middle of the screen, and as the camera's
        // child it stays there while the camera moves. The level has to be built first, as
        // Camera.Main is read without a check.
        button.Transform.SetParent(camera.Transform, worldPositionStays: true);
        button.AddComponent<BoxCollider2D>(b => b.IsTrigger = true);
    }

    [Fact]
    public void A_touch_held_still_on_an_object_of_the_layers_l_never_jumps()
    {
        _run.BuildFlatLevel();
        _run.StartRun();
        BlockerUnderTheMiddle();
        _run.Host.Step();

        Input.BeginTouch(0, RunFixture.Middle);
        // One second is twice the hold that makes a jump elsewhere on the screen, and the release
        // is checked too, since a tap jumps on release.
        Assert.False(_run.JumpsWithin(1f));
        Input.EndTouch(0);
        Assert.False(_run.JumpsWithin(0.5f));
    }

    [Fact]
    public void Taps_holds_and_slides_make_nothing_once_the_first_of_each_has_been()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        long made = 0;
        for (var round = 0; round < 2; round++)
        {
            // Both rounds are the same, and made keeps the last one's figure, so what the first
            // use allocates once is not counted. The counter covers the whole thread: anything the
            // host or the checks in between allocate would show as well.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _run.Host.Tap(RunFixture.Middle); // jumps on release
            _run.Host.RunFor(1.2f);
            Input.BeginTouch(0, RunFixture.Middle); // held still: jumps after its half second
            _run.Host.RunFor(0.7f);
            Assert.True(RunFixture.InTheAir);
            Input.EndTouch(0);
            _run.Host.RunFor(1.2f);
            Input.BeginTouch(0, RunFixture.Middle); // a swipe down: a slide, no jump
            _run.Host.Step();
            Input.MoveTouch(0, RunFixture.Middle + new Vector2(0f, -200f));
            _run.Host.RunFor(0.7f);
            Assert.True(hero.slidingCollision!.Enabled);
            Input.EndTouch(0);
            _run.Host.RunFor(1.2f);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, made);
        Assert.False(hero.isPlayerDead);
    }

    [Theory]
    [InlineData(-200f, true)] // down the screen: a slide
    [InlineData(200f, false)] // up the screen: no slide, however far
    [InlineData(-8f, false)] // down, but within the swipe resistance
    public void Only_a_finger_moving_down_past_the_resistance_slides(float downBy, bool slides)
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        Input.BeginTouch(0, RunFixture.Middle);
        _run.Host.Step();
        // Screen Y grows upward, so a negative offset is a move down.
        Input.MoveTouch(0, RunFixture.Middle + new Vector2(0f, downBy));
        _run.Host.RunFor(0.2f);

        Assert.Equal(slides, hero.slidingCollision!.Enabled);
        Assert.Equal(slides, hero.m_Anim!.GetBool("Slide"));
        Input.EndTouch(0);
        _run.Host.Step();
    }

    [Fact]
    public void A_slide_and_a_jump_asked_for_in_the_same_step_jump_and_show_the_slide_but_time_it_only_from_the_next()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();

        hero.Move(-1f, jump: true, isSliding: true);
        Assert.True(hero.m_Anim!.GetBool("Slide"));
        // While the first Move jumps, the slide is only shown; its start is recorded by the second
        // one, which asks for no jump.
        Assert.False(hero.startedSliding);
        Assert.False(hero.m_Grounded);

        hero.Move(-1f, jump: false, isSliding: true);
        Assert.True(hero.startedSliding);
        Assert.True(_run.JumpsWithin(0.3f));
    }

    [Fact]
    public void Dying_makes_the_body_kinematic_it_leaves_at_the_death_velocity_whatever_gravity_says()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        hero.DeathVelocity = new Vector2(2f, 3f);
        var at = hero.Transform.Position;

        hero.KillPlayer();
        _run.Host.RunFor(1f);

        Assert.Equal(RigidbodyType2D.Kinematic, hero.m_Body!.BodyType);
        Assert.True(hero.isPlayerDead && GameController.finishedPlaying);
        Assert.Equal(new Vector2(2f, 3f), hero.m_Body.Velocity);
        // 3 units a second for one second is a rise of 3; gravity would have pulled that down, and
        // the tenth either way allows for a step or two.
        Assert.InRange(hero.Transform.Position.Y - at.Y, 2.9f, 3.1f);
    }

    [Fact]
    public void The_reset_marker_takes_the_height_of_each_landing_and_only_of_landings()
    {
        var marker = new GameObject("reset marker");
        var hero = _run.BuildFlatLevel();
        hero.posToReset = marker.Transform;
        // X and Z get values of their own so the last check can tell that a landing writes the
        // height alone.
        marker.Transform.Position = new Vector3(4f, 0f, 1f);
        _run.StartRun();
        _run.Host.RunFor(0.5f);
        Assert.Equal(0f, marker.Transform.Position.Y); // running on the street is no landing

        // A step of the street 1.5 higher: he falls onto it from above.
        var step = new GameObject("step") { Layer = RunLayers.Ground };
        // The box is centred half its height above the ground, so its top is 1.5 up. He runs
        // toward negative X: a centre 6 ahead of him and a width of 30 keep it under him until he
        // lands.
        step.Transform.Position = new Vector3(hero.Transform.Position.X - 6f, LevelParts.GroundTop + 0.75f, 0f);
        step.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(30f, 1.5f));
        hero.Transform.Position = new Vector3(step.Transform.Position.X + 2f, LevelParts.GroundTop + 3f, 0f);
        // Moving him by hand leaves m_Grounded as it was until physics runs; without these steps
        // the wait below could end at once.
        _run.Host.Step(5);
        Assert.False(hero.m_Grounded);
        Assert.True(_run.Host.RunUntil(() => hero.m_Grounded, 240));
        _run.Host.Step(2);

        // His height at the step he landed (the contact settles a few hundredths after).
        Assert.Equal((4f, 1f), (marker.Transform.Position.X, marker.Transform.Position.Z));
        Assert.InRange(marker.Transform.Position.Y, RunFixture.StandingY + 1.4f, RunFixture.StandingY + 1.55f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-9f)] // falling fast onto the spring throws him as high as standing on it
    public void A_spring_drops_the_vertical_speed_before_it_pushes(float falling)
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        hero.m_Body!.Velocity = new Vector2(hero.m_Body.Velocity.X, falling);

        hero.ApplyForceJump(600f);
        _run.Host.Step();

        // One fixed step of 600 on a body of mass 1, less one step of gravity.
        var expected = (600f * _run.Host.Runtime.Clock.FixedDeltaTime / hero.m_Body.Mass) - (9.81f * hero.m_Body.GravityScale * _run.Host.Runtime.Clock.FixedDeltaTime);
        // At 60 steps a second 600 gives a speed of 10. If the fall were kept, the case of -9
        // would come out 9 lower, far outside the half unit allowed.
        Assert.InRange(hero.m_Body.Velocity.Y, expected - 0.5f, expected + 0.5f);
    }

    [Fact]
    public void An_untuned_hero_jumps_with_a_force_of_400()
    {
        _run.BuildFlatLevel();
        var bare = new GameObject("bare hero");
        // Without gravity the speed after one step is the jump's alone.
        var body = bare.AddComponent<Rigidbody2D>(rb => rb.GravityScale = 0f);
        var hero = bare.AddComponent<PlatformerCharacter2D>();
        bare.AddComponent<BoxCollider2D>();
        _run.Host.Step();
        _run.StartRun();

        // Set by hand, since this hero stands on nothing and Move jumps from the ground.
        hero.m_Grounded = true;
        hero.Move(0f, jump: true, isSliding: false);
        _run.Host.Step();

        Assert.Equal(400f * _run.Host.Runtime.Clock.FixedDeltaTime / body.Mass, body.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_the_flash_tells_the_star_button_what_was_and_leaves_the_hero_invincible_with_a_full_gauge(bool wasInvincible)
    {
        FakeStarButton button = null!;
        FakeGauge gauge = null!;
        var hero = _run.BuildFlatLevel(more: () =>
        {
            var hud = new GameObject("hud");
            button = hud.AddComponent<FakeStarButton>();
            gauge = hud.AddComponent<FakeGauge>();
        });
        hero.invincible = wasInvincible;

        hero.StopFlashingInvincibility();

        // The button gets the value from before the call, while the hero ends invincible in both
        // cases.
        Assert.Equal([wasInvincible], button.InUseCalls);
        Assert.True(hero.invincible);
        Assert.Equal(1, gauge.Fills);
    }

    [Fact]
    public void At_the_finish_the_cameras_lead_shrinks_at_its_rate_until_the_stop_target_is_reached()
    {
        var hero = _run.BuildFlatLevel();
        var follow = Camera.Main!.GetComponent<CameraFollow2DMy>()!;
        follow.stepX = 4f;
        follow.timeDecrease = 1.5f;
        follow.stopCamera = true;
        // So far off that it is not reached within the second: the lead goes from 4 to 4 - 1.5 =
        // 2.5, give or take about a frame's share of 0.025.
        follow.VecTarget = new Vector3(-1000f, 0f, 0f);

        _run.Host.RunFor(1f);
        Assert.InRange(follow.stepX, 4f - 1.5f - 0.03f, 4f - 1.5f + 0.03f);
        Assert.Equal(hero.Transform.Position.X + follow.stepX, follow.Transform.Position.X, 3);

        // Past the target the lead stops shrinking.
        follow.VecTarget = new Vector3(follow.Transform.Position.X + 1f, 0f, 0f);
        // A target 1 to the right of the camera counts as passed, because the run goes toward
        // negative X.
        var lead = follow.stepX;
        _run.Host.RunFor(0.5f);
        Assert.Equal(lead, follow.stepX);
    }
}

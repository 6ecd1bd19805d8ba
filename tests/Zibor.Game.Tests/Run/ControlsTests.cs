/*
 * Checks how touches and keys become the start of the run, jumps and slides. Each test builds a
 * flat level, mostly lets the fixture start the run, then feeds the manual input and steps the
 * host frame by frame, since input only takes effect when a frame runs. A jump is recognised by
 * the hero leaving the ground, a slide by the low collider replacing the upper one. The hero runs
 * towards negative X.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tests.Run;

public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// Far enough under the starting point for a touch moved there to count as a downward swipe.
    /// </summary>
    private static readonly Vector2 Below = RunFixture.Middle - new Vector2(0, 200);
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    private Engine.Hosting.ManualInput Input => _run.Host.Input;

    [Fact]
    public void The_first_released_tap_starts_the_run_without_jumping_and_the_hero_then_runs_left_at_ten()
    {
        var hero = _run.BuildFlatLevel();
        var x0 = hero.Transform.Position.X;
        _run.Host.RunFor(0.5f);
        Assert.Equal(x0, hero.Transform.Position.X, 3); // stands still before the start

        Input.BeginTouch(0, RunFixture.Middle);
        _run.Host.Step();
        Assert.False(GameController.startedPlaying);
        Input.EndTouch(0);
        _run.Host.Step();
        Assert.True(GameController.startedPlaying);

        // Besides ruling out a jump, this call lets the run go on for a second. At speed ten the
        // hero covers about 10 units, which the range below allows for with some room for getting
        // up to speed.
        Assert.False(_run.JumpsWithin(1f));
        Assert.Equal(-10f, hero.m_Body!.Velocity.X, 2);
        Assert.InRange(hero.Transform.Position.X, x0 - 10.5f, x0 - 9f);
    }

    [Fact]
    public void A_tap_while_a_menu_is_open_does_not_start_the_run()
    {
        _run.BuildFlatLevel();
        // The menu state is static, so the test sets it back to inactive before trying the same
        // tap again.
        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.active;
        _run.Host.Tap(RunFixture.Middle);
        _run.Host.Step(10);
        Assert.False(GameController.startedPlaying);

        EnumContainerScript.menuState = EnumContainerScript.InGameMenuState.inActive;
        _run.Host.Tap(RunFixture.Middle);
        Assert.True(GameController.startedPlaying);
    }

    [Fact]
    public void A_quick_tap_jumps_on_release_and_only_once()
    {
        _run.BuildFlatLevel();
        _run.StartRun();

        Input.BeginTouch(0, RunFixture.Middle);
        // Held for 0.2 seconds, short of the half second at which a still touch jumps by itself,
        // so the jump can only come from the release.
        Assert.False(_run.JumpsWithin(0.2f));
        Input.EndTouch(0);
        _run.Host.Step(2);
        Assert.True(RunFixture.InTheAir);
        Assert.True(RunFixture.Hero.m_Body!.Velocity.Y > 0);

        // Landed, the hero stays on the ground: the lifted touch asks nothing more of him.
        _run.RunUntilLanded();
        Assert.False(_run.JumpsWithin(1f));
    }

    [Fact]
    public void A_touch_held_still_jumps_at_half_a_second_and_not_again_on_release()
    {
        _run.BuildFlatLevel();
        _run.StartRun();

        Input.BeginTouch(0, RunFixture.Middle);
        // The two waits straddle the limit: nothing up to 0.45 seconds, then a jump before 0.6.
        Assert.False(_run.JumpsWithin(0.45f));
        Assert.True(_run.JumpsWithin(0.15f));
        _run.RunUntilLanded();
        // Ten frames on the ground with the finger still down, so that a jump after the release
        // could not be missed for want of ground.
        _run.Host.Step(10);

        Input.EndTouch(0);
        Assert.False(_run.JumpsWithin(1f));
    }

    [Theory]
    [InlineData(0.4f)] // let go before the limit
    [InlineData(1.5f)] // held past it: the slide stops at slideTime with the finger still down
    public void A_swipe_down_slides_until_release_or_the_slide_time_and_never_jumps(float hold)
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        var top = hero.topCollision!;
        var low = hero.slidingCollision!;

        var jumped = false;
        var slideSeconds = 0f;
        Input.BeginTouch(0, RunFixture.Middle);
        _run.Host.Step();
        Input.MoveTouch(0, Below);
        for (var t = 0f; t < hold; t += _run.Host.FrameTime)
        {
            _run.Host.Step();
            jumped |= RunFixture.InTheAir;
            // Adds up the frames in which the low collider is on, and in each of them the upper
            // one must be off and the animation flag set.
            if (low.Enabled)
            {
                slideSeconds += _run.Host.FrameTime;
                Assert.False(top.Enabled);
                Assert.True(hero.m_Anim!.GetBool("Slide"));
            }
        }

        Input.EndTouch(0);
        _run.Host.Step(2);
        Assert.False(low.Enabled);
        Assert.False(hero.m_Anim!.GetBool("Slide"));
        jumped |= _run.JumpsWithin(1f);

        Assert.False(jumped);
        // The slide lasts for the shorter of the hold and slideTime, give or take 0.05 seconds for
        // whole frames.
        Assert.InRange(slideSeconds, MathF.Min(hold, hero.slideTime) - 0.05f, MathF.Min(hold, hero.slideTime) + 0.05f);
        Assert.True(top.Enabled); // back after timeEnablingCollision
    }

    [Fact]
    public void The_upper_body_comes_back_only_after_the_delay_once_the_slide_is_over()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        Input.BeginTouch(0, RunFixture.Middle);
        _run.Host.Step();
        Input.MoveTouch(0, Below);
        _run.Host.RunFor(0.3f);
        Assert.False(hero.topCollision!.Enabled);
        Assert.Equal(0, hero.PendingTopColliderTimers); // a running slide ends the timers

        Input.EndTouch(0);
        // Two frames end the slide but not the delay, so the upper collider is still off. Waiting
        // the full delay on top of them passes its end.
        _run.Host.Step(2);
        Assert.False(hero.topCollision.Enabled);
        _run.Host.RunFor(hero.timeEnablingCollision);
        Assert.True(hero.topCollision.Enabled);
    }

    [Fact]
    public void A_tap_on_an_object_of_the_layers_l_does_not_jump()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        var camera = Camera.Main!;
        // Turns the tap's canvas point into a world point, so that the trigger lies right under
        // the finger. The later tap 400 units to the side misses it.
        var under = camera.CanvasToWorld(RunFixture.Middle);
        var button = new GameObject("hud button") { Layer = RunLayers.UI };
        button.Transform.Position = under;
        button.AddComponent<BoxCollider2D>(b => b.IsTrigger = true);

        _run.Host.Tap(RunFixture.Middle);
        Assert.False(_run.JumpsWithin(0.5f));

        // The same tap beside it jumps.
        _run.Host.Tap(RunFixture.Middle + new Vector2(400, 0));
        Assert.True(_run.JumpsWithin(0.3f));
        Assert.NotNull(hero);
    }

    [Fact]
    public void A_second_fingers_tap_jumps_during_a_slide()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        Input.BeginTouch(0, RunFixture.Middle);
        _run.Host.Step();
        Input.MoveTouch(0, Below);
        _run.Host.RunFor(0.2f);
        Assert.True(hero.slidingCollision!.Enabled);

        // Finger 0 stays down and keeps the slide going while finger 1 taps, so touches have to be
        // followed separately by their number.
        Input.BeginTouch(1, RunFixture.Middle + new Vector2(300, 0));
        _run.Host.Step();
        Input.EndTouch(1);
        Assert.True(_run.JumpsWithin(0.3f));
    }

    [Fact]
    public void A_jump_key_jumps_and_a_slide_key_slides_while_it_is_held()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();

        _run.Host.PressKey(Key.Space, 3);
        Assert.True(_run.JumpsWithin(0.3f));
        _run.RunUntilLanded();

        Input.HoldKey(Key.Down);
        _run.Host.RunFor(0.3f);
        Assert.True(hero.slidingCollision!.Enabled);
        Input.ReleaseKey(Key.Down);
        // Letting go of the slide key must end the slide without a jump, unlike the release of a
        // tap.
        Assert.False(_run.JumpsWithin(0.6f));
        Assert.False(hero.slidingCollision.Enabled);
    }

    [Fact]
    public void A_jump_asked_for_in_the_air_is_dropped()
    {
        var hero = _run.BuildFlatLevel();
        _run.StartRun();
        _run.Host.Tap(RunFixture.Middle);
        _run.Host.RunFor(0.2f);
        Assert.True(RunFixture.InTheAir);

        // Tracks the highest upward speed after the second tap. Gravity has slowed the hero for
        // 0.2 seconds by then, so a peak under 90 percent of the jump speed shows that no new jump
        // was given. The loop ends once he is down again.
        var peak = 0f;
        _run.Host.Tap(RunFixture.Middle);
        while (hero.m_Body!.Velocity.Y > 0 || RunFixture.InTheAir)
        {
            _run.Host.Step();
            peak = MathF.Max(peak, hero.m_Body.Velocity.Y);
        }

        Assert.True(peak < LevelPartsJumpSpeed * 0.9f);
    }

    private const float LevelPartsJumpSpeed = Zibor.Game.Scenes.LevelParts.JumpSpeed;
}

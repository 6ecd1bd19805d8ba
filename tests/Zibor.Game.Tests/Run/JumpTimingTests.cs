/*
 * Checks in which step a press turns into a jump, by feeding keys, pad buttons and clicks to a
 * headless run and watching the hero's vertical speed. Each test owns its RunFixture, builds a
 * flat level, sets any jump settings on the hero and only then starts the run. Input given between
 * steps is taken up by the next Step, so the tests count time in steps of a sixtieth of a second.
 * A speed near LevelParts.JumpSpeed is the sign of a fresh takeoff, since a hero who stands or
 * falls has none.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// When the hero leaves the ground for a press: keys and the pad at once, touches by their own
/// rules, and the jump kept a moment before a landing and allowed a moment after running off a ledge.
/// </summary>
public sealed class JumpTimingTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The first four are pressed and stay down until the test lets go; the last two go down and up
    /// again before a single step has run.
    /// </summary>
    public enum How
    {
        Space,
        Up,
        W,
        PadA,
        SpaceTappedInsideOneFrame,
        PadATappedInsideOneFrame,
    }

    [Theory]
    [InlineData(How.Space)]
    [InlineData(How.Up)]
    [InlineData(How.W)]
    [InlineData(How.PadA)]
    [InlineData(How.SpaceTappedInsideOneFrame)]
    [InlineData(How.PadATappedInsideOneFrame)]
    public void A_key_jumps_in_the_frame_it_goes_down_and_holding_it_does_nothing_more(How how)
    {
        using var run = new RunFixture();
        var sounds = new List<FakeSounds>();
        // The hero exists only once the level is being built, so the fake is added in the callback
        // and carried out through the list.
        run.BuildFlatLevel(onHero: h => sounds.Add(h.AddComponent<FakeSounds>()));
        RunFixture.Hero.sounds = sounds[0];
        run.StartRun();

        Press(run, how);
        run.Host.Step();
        Assert.True(RunFixture.Hero.m_Body!.Velocity.Y > LevelParts.JumpSpeed * 0.9f, "the hero takes off in the frame of the press");

        // Held a whole second (past the touch's hold time) and let go: no second jump.
        run.Host.RunFor(1f);
        // All four are let go whichever one was pressed, which spares a second switch on how.
        run.Host.Input.ReleaseKey(Key.Space);
        run.Host.Input.ReleaseKey(Key.Up);
        run.Host.Input.ReleaseKey(Key.W);
        run.Host.Input.ReleaseButton(GamepadButton.A);
        run.RunUntilLanded();
        Assert.False(run.JumpsWithin(1f));
        // Counts over the whole test, so it also catches a jump made during the held second,
        // before JumpsWithin began to watch.
        Assert.Equal(1, sounds[0].Jumps);
    }

    [Fact]
    public void A_mouse_click_inside_one_frame_jumps_as_a_tap_does_on_its_release()
    {
        using var run = new RunFixture();
        run.BuildFlatLevel();
        // This first click only starts the run; the jump under test comes from the second one.
        run.Host.Input.QuickClick(RunFixture.Middle);
        run.Host.Step(3);
        Assert.True(GameController.startedPlaying);
        run.Host.Step(5);

        run.Host.Input.QuickClick(RunFixture.Middle);
        Assert.True(run.JumpsWithin(0.2f));
    }

    [Fact]
    public void The_jump_key_starts_the_run_without_jumping()
    {
        using var run = new RunFixture();
        run.BuildFlatLevel();
        run.Host.PressKey(Key.Space);
        Assert.True(GameController.startedPlaying);
        Assert.False(run.JumpsWithin(1f));
    }

    /// <summary>
    /// At 60 steps a second, stepsBefore / 60 is how early the press comes: 5 steps are 0.083 s and
    /// 8 are 0.133 s, on either side of the 0.1 s buffer.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5, true)]   // asked 0.083 s before landing
    [InlineData(0.1f, 6, true)]   // 0.1 s before: the buffer's edge
    [InlineData(0.1f, 8, false)]  // 0.133 s before: dropped
    [InlineData(0f, 2, false)]    // the strict rule drops any jump asked in the air
    public void A_jump_asked_just_before_landing_happens_on_landing(float buffer, int stepsBefore, bool jumps)
    {
        // The same jump twice on flat ground: the first one measures how many steps a jump lasts.
        using var run = new RunFixture();
        run.BuildFlatLevel();
        RunFixture.Hero.jumpBuffer = buffer;
        run.StartRun();
        var airSteps = StepsInTheAir(run);
        run.Host.Step(10);

        run.Host.Input.TapKey(Key.Space);
        // If a jump lasts 48 steps and stepsBefore is 5, this runs 43 of them, so that the second
        // press comes 5 steps before the landing.
        for (var i = 0; i < airSteps - stepsBefore; i++)
        {
            run.Host.Step();
        }

        run.Host.Input.TapKey(Key.Space);
        var rose = false;
        for (var i = 0; i < stepsBefore + 3; i++)
        {
            run.Host.Step();
            // Watches from the landing step on: with stepsBefore at 5 that is i = 4 to 7, four
            // steps in which a kept jump can show.
            if (i >= stepsBefore - 1)
            {
                rose |= RunFixture.Hero.m_Body!.Velocity.Y > LevelParts.JumpSpeed * 0.9f;
            }
        }

        Assert.Equal(jumps, rose);
    }

    [Theory]
    [InlineData(0.08f, 1, true)]
    [InlineData(0.08f, 4, true)]  // 0.067 s after leaving the ledge
    [InlineData(0.08f, 6, false)] // 0.1 s after: too late
    [InlineData(0f, 1, false)]    // the strict rule: only from the ground
    public void A_jump_asked_just_after_running_off_a_ledge_still_happens(float grace, int stepsAfter, bool jumps)
    {
        using var run = new RunFixture();
        var top = LevelParts.GroundTop + 1.5f;
        // The ledge reaches from half a unit behind the hero to three units ahead, and he is set
        // with his feet on its top, so he soon runs off its far end.
        run.BuildFlatLevel(
            more: () => Ledge(top, LevelParts.HeroStartX + 0.5f, LevelParts.HeroStartX - 3f),
            onHero: h => h.Transform.Position = new Vector3(LevelParts.HeroStartX, top + 0.8f, 0f));
        RunFixture.Hero.ledgeGrace = grace;
        // Without a buffer, a press that comes too late cannot wait for the landing on the street
        // and pass for a jump by grace.
        RunFixture.Hero.jumpBuffer = 0f;
        run.StartRun();
        Assert.True(RunFixture.Hero.m_Grounded);
        Assert.True(run.Host.RunUntil(() => !RunFixture.Hero.m_Grounded, 120), "runs off the ledge");

        // Starts at 1 because the next step takes in the press: for stepsAfter 4, three steps pass
        // here and the press acts in the fourth, 0.067 s after the ledge.
        for (var i = 1; i < stepsAfter; i++)
        {
            run.Host.Step();
        }

        run.Host.Input.TapKey(Key.Space);
        run.Host.Step(2);
        // Two steps have run since the press, so more speed is already lost to gravity than in the
        // tests that use 0.9.
        Assert.Equal(jumps, RunFixture.Hero.m_Body!.Velocity.Y > LevelParts.JumpSpeed * 0.8f);
    }

    [Fact]
    public void The_grace_is_no_second_jump_after_a_jump()
    {
        using var run = new RunFixture();
        run.BuildFlatLevel();
        run.StartRun();
        run.Host.Input.TapKey(Key.Space);
        run.Host.Step(3);
        // Taken while he is still rising. A second takeoff would bring the speed back up to the
        // full jump speed, above this value, whereas gravity alone can only lower it.
        var vy = RunFixture.Hero.m_Body!.Velocity.Y;
        run.Host.Input.TapKey(Key.Space);
        run.Host.Step();
        Assert.True(RunFixture.Hero.m_Body.Velocity.Y < vy, "still slowing down: the second press did not jump again");
    }

    [Fact]
    public void In_the_air_the_feet_are_drawn_up_as_the_jump_pose_shows_and_down_again_before_landing()
    {
        using var run = new RunFixture();
        run.BuildFlatLevel();
        run.StartRun();
        var pose = RunFixture.Hero.GetComponent<HeroPoseBody>()!;
        // Kept before the jump, as the offset that the feet must rise above in the air and return
        // to exactly on the ground.
        var standing = pose.feet!.Offset;
        run.Host.Input.TapKey(Key.Space);
        var tuckedAtTop = false;
        var landedTucked = false;
        run.Host.Step(3);
        // Being grounded is not enough to end the loop, since he may still count as grounded while
        // moving up; he must also have stopped rising.
        for (var i = 0; i < 120 && !(RunFixture.Hero.m_Grounded && RunFixture.Hero.m_Body!.Velocity.Y <= 0); i++)
        {
            run.Host.Step();
            tuckedAtTop |= pose.Tucked && pose.feet.Offset.Y > standing.Y + 0.1f;
            // Collected over every step, so that even one step on the ground with the feet still
            // drawn up fails the test.
            landedTucked |= RunFixture.Hero.m_Grounded && pose.Tucked;
        }

        Assert.True(tuckedAtTop);
        Assert.False(landedTucked);
        Assert.Equal(standing, pose.feet.Offset);
        Assert.Equal(RunFixture.StandingY, RunFixture.HeroY, 1);
    }

    private static void Press(RunFixture run, How how)
    {
        switch (how)
        {
            case How.Space: run.Host.Input.HoldKey(Key.Space); break;
            case How.Up: run.Host.Input.HoldKey(Key.Up); break;
            case How.W: run.Host.Input.HoldKey(Key.W); break;
            case How.PadA: run.Host.Input.HoldButton(GamepadButton.A); break;
            case How.SpaceTappedInsideOneFrame: run.Host.Input.TapKey(Key.Space); break;
            case How.PadATappedInsideOneFrame: run.Host.Input.TapButton(GamepadButton.A); break;
        }
    }

    /// <summary>Jumps from the ground and counts the steps until the hero stands again.</summary>
    private static int StepsInTheAir(RunFixture run)
    {
        // The step that takes in the press counts as the first. The limit of 200 turns a hero who
        // never lands into a failed test instead of an endless loop.
        run.Host.Input.TapKey(Key.Space);
        run.Host.Step();
        var steps = 1;
        while (!(RunFixture.Hero.m_Grounded && RunFixture.Hero.m_Body!.Velocity.Y <= 0.01f))
        {
            run.Host.Step();
            steps++;
            Assert.True(steps < 200);
        }

        return steps;
    }

    /// <summary>
    /// The hero runs towards negative X, so fromX is the larger end and the width comes out
    /// positive: from 0.5 to -3 it is 3.5, centred on -1.25. The box is 0.5 thick and its centre
    /// lies 0.25 below top, which puts the upper face exactly at top.
    /// </summary>
    private static void Ledge(float top, float fromX, float toX)
    {
        var width = fromX - toX;
        var ledge = new GameObject("Ledge") { Tag = "Ground", Layer = RunLayers.Ground };
        ledge.Transform.Position = new Vector3((fromX + toX) / 2f, top - 0.25f, 0f);
        ledge.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(width, 0.5f));
    }
}

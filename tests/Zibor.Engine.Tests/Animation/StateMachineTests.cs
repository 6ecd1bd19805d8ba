/*
 * Checks how an Animator moves between states: conditions, triggers, exit times, Play, hooks,
 * speeds and parameter mistakes. Each test finishes its controller first, attaches it to a Rig,
 * then alternates parameter changes with host steps, because transitions are taken during a step
 * while Play acts at once on a running animator. Order is read from a journal shared by the hooks,
 * and warnings from the host's log. Frames last 1/64 s, so expected times are frame counts divided
 * by 64.
 */
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;

namespace Zibor.Engine.Tests.Animation;

public sealed class StateMachineTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 64f };
    /// <summary>
    /// The test framework makes a new instance for each test, so the journal starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ConditionMode.True)]
    [InlineData(ConditionMode.False)]
    [InlineData(ConditionMode.Greater)]
    [InlineData(ConditionMode.Less)]
    [InlineData(ConditionMode.Equals)]
    [InlineData(ConditionMode.Trigger)]
    public void A_transition_waits_until_its_condition_holds(ConditionMode mode)
    {
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle");
        var go = controller.AddState("Go");
        var t = idle.AddTransition(go);
        // For each mode, miss leaves the condition just unmet and hit meets it, so the steps after
        // the switch are the same for all modes.
        Action<Animator> miss, hit;
        switch (mode)
        {
            case ConditionMode.True:
                t.WhenTrue("p");
                (miss, hit) = (a => a.SetBool("p", false), a => a.SetBool("p", true));
                break;
            case ConditionMode.False:
                // Declared as true first, since WhenFalse would otherwise hold from the start and
                // the animator would leave Idle before miss ran.
                controller.AddBool("p", defaultValue: true);
                t.WhenFalse("p");
                (miss, hit) = (a => a.SetBool("p", true), a => a.SetBool("p", false));
                break;
            case ConditionMode.Greater:
                // The bound itself is the miss: 1 is not greater than 1 but 1.01 is, so the
                // comparison is strict. Less is tested the same way at 0.
                t.WhenGreater("p", 1f);
                (miss, hit) = (a => a.SetFloat("p", 1f), a => a.SetFloat("p", 1.01f));
                break;
            case ConditionMode.Less:
                t.WhenLess("p", 0f);
                (miss, hit) = (a => a.SetFloat("p", 0f), a => a.SetFloat("p", -0.01f));
                break;
            case ConditionMode.Equals:
                t.WhenEquals("p", 2);
                (miss, hit) = (a => a.SetInteger("p", 3), a => a.SetInteger("p", 2));
                break;
            default:
                // Here the miss sets the trigger and takes it back before a frame runs, which must
                // leave nothing for the transition to see.
                t.WhenTrigger("p");
                (miss, hit) = (a => { a.SetTrigger("p"); a.ResetTrigger("p"); }, a => a.SetTrigger("p"));
                break;
        }

        var anim = new Rig().Animate(controller);
        _host.Step();
        miss(anim);
        _host.Step(3);
        Assert.True(anim.IsInState("Idle"));

        hit(anim);
        _host.Step();
        Assert.True(anim.IsInState("Go"));
        // Conditions add the parameters they name, with the right type, so the setters above must
        // not log any warning.
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Any_state_trigger_enters_once_consumes_the_trigger_and_exit_time_brings_it_back()
    {
        var controller = new AnimatorController();
        var run = controller.AddState("Run", new AnimationClip("run", 0.5f, loop: true));
        var hurt = controller.AddState("Hurt", new AnimationClip("hurt", 0.25f)).AddHook(new JournalHook(_journal, "hurt"));
        controller.AddAnyStateTransition(hurt).WhenTrigger("Hit");
        // With no other condition, the end of the clip is enough to leave; 1 means one whole
        // length of it.
        hurt.AddTransition(run).AfterExitTime(1f);
        var anim = new Rig().Animate(controller);
        _host.Step(5);

        anim.SetTrigger("Hit");
        _host.Step();
        Assert.True(anim.IsInState("Hurt"));
        // A trigger can be read as a bool, and taking the transition has set it back to false.
        // Left set, it would send the any-state transition into Hurt again.
        Assert.False(anim.GetBool("Hit"));

        // 0.25 s at 1/64 s a frame: the clip ends on the 16th frame in the state.
        _host.Step(15);
        Assert.True(anim.IsInState("Hurt"));
        _host.Step();
        Assert.True(anim.IsInState("Run"));

        // Forty more frames would show a second entry into Hurt; the journal must still hold one
        // enter and one exit.
        _host.Step(40);
        Assert.True(anim.IsInState("Run"));
        Assert.Equal(["hurt.enter@Hurt", "hurt.exit@Hurt"], _journal);
    }

    [Fact]
    public void Exit_time_on_a_loop_waits_for_the_end_of_the_pass_that_the_condition_holds_in()
    {
        var controller = new AnimatorController();
        var run = controller.AddState("Run", new AnimationClip("run", 0.5f, loop: true));
        var stop = controller.AddState("Stop");
        run.AddTransition(stop).WhenTrue("Stop").AfterExitTime(1f);
        var anim = new Rig().Animate(controller);

        // The first pass ended at frame 32, before the condition held, so that end must not count
        // as an exit already reached.
        _host.Step(40); // into the second pass (0.625 s)
        anim.SetBool("Stop", true);
        // Frame 63 is at 0.984 s, one frame short of the end of the second pass.
        _host.Step(23);
        Assert.True(anim.IsInState("Run"));
        _host.Step(); // frame 64: 1.0 s, the end of the second pass
        Assert.True(anim.IsInState("Stop"));
        Assert.Equal(64, Time.FrameCount);
    }

    [Fact]
    public void Transitions_are_checked_in_order_and_only_one_is_taken_a_frame()
    {
        var controller = new AnimatorController();
        var a = controller.AddState("A");
        var b = controller.AddState("B");
        var c = controller.AddState("C");
        // Both transitions from A hold at once and the one to C was added first, so it wins. The
        // one from C to B holds too but has to wait for the next frame.
        a.AddTransition(c).WhenTrue("go");
        a.AddTransition(b).WhenTrue("go");
        c.AddTransition(b).WhenTrue("go");
        var anim = new Rig().Animate(controller);
        _host.Step();

        anim.SetBool("go", true);
        _host.Step();
        Assert.True(anim.IsInState("C"));
        _host.Step();
        Assert.True(anim.IsInState("B"));
    }

    [Fact]
    public void Hooks_see_exit_before_enter_across_transitions_and_Play()
    {
        var controller = new AnimatorController();
        var aHook = new JournalHook(_journal, "a");
        var a = controller.AddState("A").AddHook(aHook);
        var b = controller.AddState("B").AddHook(new JournalHook(_journal, "b"));
        a.AddTransition(b).WhenTrue("go");
        var anim = new Rig().Animate(controller);

        _host.Step(3);
        Assert.Equal(["a.enter@A"], _journal);
        // Three steps give three updates, so the frame that enters the starting state counts as
        // well.
        Assert.Equal(3, aHook.Updates);

        anim.SetBool("go", true);
        _host.Step();
        anim.SetBool("go", false);
        anim.Play("A");
        // Playing the state that is already current restarts it, so its hooks see another exit and
        // enter.
        anim.Play("A");
        Assert.Equal(
            ["a.enter@A", "a.exit@A", "b.enter@B", "b.exit@B", "a.enter@A", "a.exit@A", "a.enter@A"],
            _journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_and_the_switch_still_completes()
    {
        var controller = new AnimatorController();
        var a = controller.AddState("A");
        // The throwing hook is added first, so the journal entry from the second shows that the
        // hooks after a failure still run.
        var b = controller.AddState("B", new AnimationClip("b", 1f))
            .AddHook(new ThrowingHook())
            .AddHook(new JournalHook(_journal, "b"));
        a.AddTransition(b).WhenTrigger("go");
        var anim = new Rig().Animate(controller);
        _host.Step();

        anim.SetTrigger("go");
        _host.Step(3);
        Assert.True(anim.IsInState("B"));
        Assert.Equal(["b.enter@B"], _journal);
        // Time moving on shows that the animator keeps playing after the exception and is not left
        // half switched.
        Assert.True(anim.CurrentStateTime > 0f);
        Assert.True(_host.LogSink.Contains("'Hero' (Animator state 'B', ThrowingHook.OnStateEnter)", LogLevel.Error));
        Assert.True(_host.LogSink.Contains("sound player missing", LogLevel.Error));
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_fraction_and_before_the_start_picks_where_it_begins()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("Tap", new AnimationClip("tap", 0.5f)).AddHook(new JournalHook(_journal, "tap"));
        var anim = new Rig().Animate(controller);
        // No frame has run yet, so there is no current state; the call only chooses where the
        // first frame begins.
        anim.Play("Tap", 0.5f);
        Assert.Null(anim.CurrentStateName);

        _host.Step();
        Assert.True(anim.IsInState("Tap"));
        // Half of the 0.5 s clip is 0.25 s, and the first frame adds its own 1/64 s. A state
        // entered by a transition is at 0 on its entering frame instead.
        Assert.Equal(0.25f + (1f / 64f), anim.CurrentStateTime, 5);
        Assert.Equal(0.53125f, anim.CurrentStateNormalizedTime, 5);

        anim.Play("Idle");
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(0f, anim.CurrentStateTime);
        Assert.Equal(["tap.enter@Tap", "tap.exit@Tap"], _journal);

        // An unknown name leaves the current state alone, and asking twice must log only one
        // message.
        anim.Play("Swipe");
        anim.Play("Swipe");
        Assert.True(anim.IsInState("Idle"));
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("no state 'Swipe'", StringComparison.Ordinal));
    }

    [Fact]
    public void Speed_zero_freezes_time_transitions_and_hooks_and_the_parameters_act_once_running()
    {
        var controller = new AnimatorController();
        var hook = new JournalHook(_journal, "run");
        var run = controller.AddState("Run", new AnimationClip("run", 10f)).AddHook(hook);
        var land = controller.AddState("Land");
        var jump = controller.AddState("Jump");
        // 0.01 of a 10 s clip is 0.1 s, or 6.4 frames. Three frames do not reach it, but 20 more
        // would if time ran on at speed 0.
        run.AddTransition(land).AfterExitTime(0.01f);
        controller.AddAnyStateTransition(jump).WhenTrue("Air");
        var anim = new Rig().Animate(controller);
        _host.Step(3);

        anim.Speed = 0;
        var frozenAt = anim.CurrentStateTime;
        // Parameters can still be set while frozen. The value waits, and the first running frame
        // acts on it.
        anim.SetBool("Air", true);
        _host.Step(20);
        Assert.True(anim.IsInState("Run"));
        Assert.Equal(frozenAt, anim.CurrentStateTime);
        Assert.Equal(3, hook.Updates);

        anim.Speed = 1;
        _host.Step();
        Assert.True(anim.IsInState("Jump"));
    }

    [Fact]
    public void Time_follows_the_animator_state_and_parameter_speeds()
    {
        var controller = new AnimatorController();
        // The state's speed is 0.5 multiplied by the value of the parameter named "Speed".
        controller.AddState("Run", new AnimationClip("run", 1f, loop: true)).WithSpeed(0.5f, "Speed");
        var anim = new Rig().Animate(controller);
        anim.SetFloat("Speed", 10f);
        anim.Speed = 2f;
        _host.Step(4);
        // Four frames are 0.0625 s, and 0.0625 * 2 * 0.5 * 10 = 0.625 s. The clip is 1 s long, so
        // the normalized time is the same.
        Assert.Equal(4 / 64f * 2f * 0.5f * 10f, anim.CurrentStateTime, 5);
        Assert.Equal(0.625f, anim.CurrentStateNormalizedTime, 5);
    }

    [Fact]
    public void Unknown_and_mistyped_parameters_warn_once_and_change_nothing()
    {
        // Ground starts true, so a float write of 0 that got through would show up as false.
        var controller = new AnimatorController().AddBool("Ground", true);
        controller.AddState("Run");
        var anim = new Rig().Animate(controller);
        for (var i = 0; i < 3; i++)
        {
            anim.SetBool("Grund", true);
            anim.SetFloat("Ground", 0f);
        }

        Assert.True(anim.GetBool("Ground"));
        // Reading an unknown parameter gives false and, as the next line shows, adds no second
        // message to the one from the setter.
        Assert.False(anim.GetBool("Grund"));
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("no parameter 'Grund'", StringComparison.Ordinal) && e.Level == LogLevel.Warning);
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("'Ground' is a Bool, not a Float", StringComparison.Ordinal));
    }

    [Fact]
    public void A_condition_cannot_test_a_parameter_of_another_type()
    {
        var controller = new AnimatorController().AddFloat("vSpeed");
        var a = controller.AddState("A");
        // Types are compared while the controller is built, so the mistake shows before any
        // animator runs. Declaring the same name again with another type is refused as well.
        Assert.Throws<ArgumentException>(() => a.AddTransition(a).WhenTrue("vSpeed"));
        Assert.Throws<ArgumentException>(() => controller.AddBool("vSpeed"));
        // The passing case: a float test on a float parameter does not throw, even after the
        // refused attempts.
        a.AddTransition(a).WhenLess("vSpeed", 0f);
    }
}

/*
 * Checks on which frame a clip's events arrive, and how often, through loops, long frames, pauses
 * and state switches. Each test builds a controller, attaches it to a Rig, steps the headless host
 * and reads the frames that EventRecorder noted. At 1/64 s a frame, a clip time of t seconds is
 * reached after t * 64 frames of playing.
 */
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;

namespace Zibor.Engine.Tests.Animation;

public sealed class ClipEventTests : IDisposable
{
    // A frame time that is exact in binary, so "the frame that crosses" has one answer.
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 64f };

    public void Dispose() => _host.Dispose();

    private static AnimatorController RunCycle(float length, float stepAt)
    {
        // Step is added before Land although Land comes first in time, so the events are not given
        // in time order.
        var clip = new AnimationClip("run", length, loop: true).AddEvent(stepAt, "Step").AddEvent(0f, "Land");
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        return controller;
    }

    [Fact]
    public void A_loop_sends_each_event_once_a_pass_on_the_frame_that_crosses_it_including_the_wrap()
    {
        var rig = new Rig();
        rig.Animate(RunCycle(0.5f, 0.26f));
        _host.Step(128); // 2 s: four passes

        // 0.26 s is crossed during frame 17 (16.64 frames); each pass starts exactly at frame 32k.
        Assert.Equal([17, 49, 81, 113], rig.Recorder.FramesOf("Step"));
        // Four wraps and the start make five: the event at 0 is sent on frame 1 and again on each
        // frame that ends a pass.
        Assert.Equal([1, 32, 64, 96, 128], rig.Recorder.FramesOf("Land"));
    }

    [Fact]
    public void A_long_frame_sends_every_pass_it_jumps_over_and_nothing_twice()
    {
        _host.FrameTime = 0.25f;
        var rig = new Rig();
        // A 0.25 s frame covers two passes of this 0.125 s clip, so each frame crosses 0.05 s
        // twice.
        rig.Animate(RunCycle(0.125f, 0.05f));
        var perFrame = new List<(int Steps, int Lands)>();
        for (var i = 0; i < 4; i++)
        {
            // Counts are taken before the step, so the difference is what this one frame sent.
            var (steps, lands) = (rig.Recorder.Count("Step"), rig.Recorder.Count("Land"));
            _host.Step();
            perFrame.Add((rig.Recorder.Count("Step") - steps, rig.Recorder.Count("Land") - lands));
        }

        // Frame 1 holds the start and the ends of passes 1 and 2; the end of a frame is the start of the next pass.
        Assert.Equal([(2, 3), (2, 2), (2, 2), (2, 2)], perFrame);
    }

    [Fact]
    public void A_clip_that_stops_sends_its_start_on_the_entering_frame_and_its_end_once()
    {
        var die = new AnimationClip("die", 0.5f).AddEvent(0f, "Land").AddEvent(0.5f, "Step");
        var controller = new AnimatorController();
        var run = controller.AddState("Run");
        var dead = controller.AddState("Die", die);
        run.AddTransition(dead).WhenTrigger("Die");
        var rig = new Rig();
        var anim = rig.Animate(controller);
        _host.Step(5);

        anim.SetTrigger("Die");
        // Frame 6 takes the transition and enters Die at time 0, which sends Land at once.
        _host.Step();
        Assert.Equal([6], rig.Recorder.FramesOf("Land"));
        _host.Step(100);
        // The 0.5 s clip ends 32 frames after it was entered. The other 68 frames show that a clip
        // that does not loop sends its end only once.
        Assert.Equal([6 + 32], rig.Recorder.FramesOf("Step"));
        Assert.Single(rig.Recorder.FramesOf("Land"));
    }

    [Fact]
    public void Speed_zero_sends_no_events_and_resuming_does_not_send_the_missed_ones_twice()
    {
        var rig = new Rig();
        var anim = rig.Animate(RunCycle(0.5f, 0.26f));
        _host.Step(10);
        // Ten frames reach 0.156 s, short of Step at 0.26 s, so the pause begins before the event
        // is due.
        anim.Speed = 0f;
        _host.Step(200);
        Assert.Equal(0, rig.Recorder.Count("Step"));

        anim.Speed = 1f;
        _host.Step(22); // 32 frames of playing in all
        // Step is due on the 17th frame of playing. Ten came before the pause, so it is the 7th
        // after the 210 frames already run.
        Assert.Equal([210 + 7], rig.Recorder.FramesOf("Step"));
        Assert.Equal(2, rig.Recorder.Count("Land"));
    }

    [Fact]
    public void An_event_that_switches_state_stops_the_old_clips_remaining_events()
    {
        var clip = new AnimationClip("tap", 0.5f).AddEvent(0.1f, "Step").AddEvent(0.2f, "Land");
        var controller = new AnimatorController();
        controller.AddState("Tap", clip);
        controller.AddState("Idle");
        var rig = new Rig();
        var anim = rig.Animate(controller);
        // One 0.25 s frame crosses both 0.1 and 0.2 s, so Play leaves the state while Land is
        // still waiting to be sent.
        rig.Recorder.OnStep = () => anim.Play("Idle");
        _host.FrameTime = 0.25f;
        _host.Step(2);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(1, rig.Recorder.Count("Step"));
        Assert.Equal(0, rig.Recorder.Count("Land"));
    }

    [Fact]
    public void An_event_nobody_receives_is_reported_once()
    {
        var controller = new AnimatorController();
        // The name is misspelled on purpose, as EventRecorder has no Stepp. The loop crosses 0.05
        // s five times in 30 frames, yet one log entry is expected.
        controller.AddState("Run", new AnimationClip("run", 0.1f, loop: true).AddEvent(0.05f, "Stepp"));
        new Rig().Animate(controller);
        _host.Step(30);
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("operation 'Stepp' for the event of clip 'run'", StringComparison.Ordinal));
    }
}

/*
 * Checks how clips move a rig's bones: poses on top of the rest pose, cross-fades, a frozen speed,
 * missing bones, sprite frames and the curves beneath them. Most tests attach a controller to a
 * Rig, step the host at 1/64 s a frame and compare local transforms with the Rig's rest values.
 * Position and rotation add to the rest pose while scale multiplies it, and a bone that the
 * current clip does not touch must read exactly its rest value.
 */
using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;

namespace Zibor.Engine.Tests.Animation;

public sealed class PoseTests : IDisposable
{
    private static readonly Vector3 Lean = new(0.5f, -0.25f, 0f);
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 64f };

    public void Dispose() => _host.Dispose();

    /// <summary>"Run" leans the body and nods the head in time; "Slide" only squashes the head.</summary>
    private static AnimatorController Hero(float blend = 0f)
    {
        var run = new AnimationClip("run", 1f, loop: true);
        run.Bone("Body").Position(_ => Lean);
        // The nod grows by 40 a second, so 0.25 s into the run adds 10 to the rest rotation, and
        // each new pass starts again at 0.
        run.Bone("Body/Head").Rotation(t => 40f * t);
        var slide = new AnimationClip("slide", 1f, loop: true, pose: (p, _) => p.SetScale("Body/Head", 0.5f));
        var controller = new AnimatorController();
        var runState = controller.AddState("Run", run);
        var slideState = controller.AddState("Slide", slide);
        // A blend of 0 switches the pose in one frame; a larger one is the length of the fade in
        // seconds.
        runState.AddTransition(slideState).WhenTrue("Slide").WithBlend(blend);
        slideState.AddTransition(runState).WhenFalse("Slide").WithBlend(blend);
        return controller;
    }

    [Fact]
    public void A_pose_is_the_rest_pose_plus_the_clip_and_leaving_the_state_returns_the_bones_to_rest()
    {
        var rig = new Rig();
        var anim = rig.Animate(Hero());
        _host.Step(16); // a quarter second into the run

        Assert.Equal(Rig.BodyRest + Lean, rig.Body.LocalPosition);
        Assert.Equal(Rig.HeadRestRotation + 10f, rig.Head.LocalRotation, 4);
        // The run never sets a scale, so the head keeps its rest scale.
        Assert.Equal(new Vector3(2f, 2f, 1f), rig.Head.LocalScale);

        anim.SetBool("Slide", true);
        _host.Step();
        Assert.Equal(Rig.BodyRest, rig.Body.LocalPosition);
        Assert.Equal(Rig.HeadRestRotation, rig.Head.LocalRotation);
        // The 0.5 multiplies the rest scale of 2 in x and y only; z keeps its 1.
        Assert.Equal(new Vector3(1f, 1f, 1f), rig.Head.LocalScale);

        // Back in the run (entered at its start on the next frame) five whole passes later, the
        // bones have not crept away from their rest.
        anim.SetBool("Slide", false);
        // The first frame enters the run at time 0 and 320 more play five 1 s passes, ending where
        // a pass starts and the nod adds nothing.
        _host.Step(1 + (64 * 5));
        Assert.Equal(Rig.BodyRest + Lean, rig.Body.LocalPosition);
        Assert.Equal(Rig.HeadRestRotation, rig.Head.LocalRotation, 3);
    }

    [Fact]
    public void A_cross_fade_moves_linearly_from_the_pose_it_left()
    {
        var rig = new Rig();
        var anim = rig.Animate(Hero(blend: 0.25f));
        _host.Step(16);
        anim.SetBool("Slide", true);
        _host.Step();
        Assert.True(anim.IsInTransition);
        // The fade's first frame has weight 0, so the body still shows the full lean although the
        // state has already changed.
        Assert.Equal(Rig.BodyRest + Lean, rig.Body.LocalPosition);

        // A 0.25 s fade lasts 16 frames, so 8 frames give half of each pose.
        _host.Step(8); // half the fade
        Assert.Equal(Rig.BodyRest + (Lean * 0.5f), rig.Body.LocalPosition);
        Assert.Equal(1.5f, rig.Head.LocalScale.X, 4); // rest 2, halfway to ×0.5

        _host.Step(8);
        Assert.False(anim.IsInTransition);
        Assert.Equal(Rig.BodyRest, rig.Body.LocalPosition);
        Assert.Equal(1f, rig.Head.LocalScale.X, 4);
    }

    [Fact]
    public void Speed_zero_holds_the_pose_and_Play_still_shows_the_new_state_at_once()
    {
        var rig = new Rig();
        var anim = rig.Animate(Hero());
        _host.Step(16);
        anim.Speed = 0f;
        var held = rig.Head.LocalRotation;
        _host.Step(30);
        Assert.Equal(held, rig.Head.LocalRotation);

        // No host step follows, so Play itself must apply the new pose even while the speed is 0.
        anim.Play("Slide");
        Assert.Equal(Rig.BodyRest, rig.Body.LocalPosition);
        Assert.Equal(1f, rig.Head.LocalScale.X);
    }

    [Fact]
    public void A_missing_bone_is_reported_once_and_the_rest_of_the_pose_still_plays()
    {
        var clip = new AnimationClip("wave", 1f, loop: true);
        // The path is misspelled on purpose. The valid Body track comes after it, so the test also
        // shows that the tracks behind a missing bone still run.
        clip.Bone("Body/Hed").Rotation(_ => 30f);
        clip.Bone("Body").Position(_ => Lean);
        var controller = new AnimatorController();
        controller.AddState("Wave", clip);
        var rig = new Rig();
        rig.Animate(controller);
        _host.Step(20);

        Assert.Equal(Rig.BodyRest + Lean, rig.Body.LocalPosition);
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("no bone 'Body/Hed'", StringComparison.Ordinal) && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Sprite_frames_reach_the_bone_and_clear_when_no_clip_asks()
    {
        var blink = new AnimationClip("blink", 0.5f, loop: true);
        // Step keys hold their value until the next key: frame 0 up to 0.25 s, then frame 1 to the
        // end of the pass.
        blink.Bone("Body/Head").Frame(new Curve().Key(0f, 0f, Interpolation.Step).Key(0.25f, 1f, Interpolation.Step));
        var controller = new AnimatorController();
        var blinking = controller.AddState("Blink", blink);
        var still = controller.AddState("Still");
        blinking.AddTransition(still).WhenTrue("stop");
        var rig = new Rig();
        var target = rig.Head.GameObject.AddComponent<FrameTarget>();
        var anim = rig.Animate(controller);

        _host.Step(4);
        Assert.Equal(0, target.SpriteFrame);
        // Twenty frames in all make 0.3125 s, past the key at 0.25 s.
        _host.Step(16);
        Assert.Equal(1, target.SpriteFrame);
        Assert.Equal(1, anim.GetSpriteFrame("Body/Head"));

        anim.SetBool("stop", true);
        _host.Step();
        // The Still state has no clip, so nothing asks for a frame: the target goes back to -1 and
        // the animator's own list empties.
        Assert.Equal(-1, target.SpriteFrame);
        Assert.Empty(anim.SpriteFrames);
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.5f, 5f)]
    [InlineData(Interpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(Interpolation.Smooth, 0.5f, 5f)]
    [InlineData(Interpolation.Step, 0.99f, 0f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 1.5f, 10f)] // into the second span, which is flat
    [InlineData(Interpolation.Linear, 9f, 10f)]
    public void Curves_interpolate_between_keys_and_hold_outside_them(Interpolation mode, float time, float expected)
    {
        // Keys given out of order on purpose.
        var curve = new Curve().Key(2f, 10f).Key(0f, 0f, mode).Key(1f, 10f);
        // The mode belongs to the key that opens a span, so it governs 0 to 1 only. Smooth at 0.25
        // gives 10 * (3 * 0.25² - 2 * 0.25³) = 1.5625, and Step at 0.99 still gives the first
        // key's 0.
        Assert.Equal(expected, curve.Evaluate(time), 4);

        var v = new Vector3Curve().Key(2f, new Vector3(10f)).Key(0f, Vector3.Zero, mode).Key(1f, new Vector3(10f));
        Assert.Equal(expected, v.Evaluate(time).Y, 4);
    }

    [Fact]
    public void An_empty_curve_is_refused_while_the_clip_is_built()
    {
        var clip = new AnimationClip("bad", 1f);
        // Both errors come from the building calls themselves, so no animator or host step is
        // needed. The event is refused because 1.5 s lies beyond the 1 s clip.
        Assert.Throws<ArgumentException>(() => clip.Bone("Hand").Scale(new Vector3Curve()));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(1.5f, "Step"));
    }
}

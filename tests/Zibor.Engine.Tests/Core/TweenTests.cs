/*
 * Exercises tweens from start to end: easing, delay, repeats, cancelling, completing, reuse of
 * pooled records and fading. Tests create game objects, start tweens on them and advance a
 * headless host by simulated seconds, then read transforms, opacities and callback counts. Numbers
 * added by the callbacks tell which of them ran and how often. Positions are compared with a
 * tolerance or range where the result depends on how frames divide the time.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Tweens;

namespace Zibor.Engine.Tests.Core;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBack)]
    public void A_motion_is_where_its_time_says_whatever_the_frame_rate(Ease ease)
    {
        // The same motion is sampled at a coarse and a fine frame rate; equal midpoints show that
        // position depends on elapsed time and not on the number of frames.
        var at30 = Sample(1f / 30f, ease);
        var at144 = Sample(1f / 144f, ease);
        Assert.Equal(at30.Half, at144.Half, 3);
        Assert.Equal(10f, at30.End, 4);
        Assert.Equal(10f, at144.End, 4);
        Assert.Equal(EaseCurves.Evaluate(ease, 0.5f) * 10f, at30.Half, 3);
    }

    private (float Half, float End) Sample(float frameTime, Ease ease)
    {
        // Each sample needs its own host, since the frame time is set when the host is created.
        using var host = new HeadlessHost { FrameTime = frameTime };
        var go = new GameObject("mover");
        var completions = 0;
        Tween.Move(go, new Vector3(10, 0, 0), 1f).SetEase(ease).SetDelay(0.5f).SetOnComplete(() => completions++);
        // The first second is the 0.5 s delay plus half of the 1 s motion, so the position is the
        // curve's value at 0.5 times 10. The next second runs past the end at 1.5 s.
        host.RunFor(1f);
        var half = go.Transform.Position.X;
        host.RunFor(1f);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(go));
        return (half, go.Transform.Position.X);
    }

    [Fact]
    public void Ping_pong_repeats_come_back_and_forever_never_completes()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var done = 0;
        // Two repeats with ping-pong make one leg out to scale 2 and one back to 1, each 0.5 s
        // long. The callback runs once, after both legs.
        Tween.Scale(a, new Vector3(2, 2, 1), 0.5f).SetRepeat(2).SetPingPong().SetOnComplete(() => done++);
        // A repeat count of -1 goes on forever, so the tween is still alive after more than eleven
        // seconds.
        Tween.RotateAround(b, Vector3.UnitZ, 360f, 1f).SetRepeat(-1);

        _host.RunFor(0.5f);
        Assert.Equal(2f, a.Transform.LocalScale.X, 2);
        _host.RunFor(0.6f);
        Assert.Equal(1f, a.Transform.LocalScale.X, 4);
        Assert.Equal(1, done);

        _host.RunFor(10f);
        Assert.True(Tween.IsTweening(b));
    }

    [Fact]
    public void Shake_returns_to_its_start()
    {
        var go = new GameObject("shaken");
        go.Transform.LocalRotation = 5;
        // The Shake curve ends where it began, so the 20 degrees are not kept: the rotation
        // differs from 5 at 0.1 s and is 5 again once the 0.4 s are over.
        Tween.RotateAround(go, Vector3.UnitZ, 20f, 0.4f).SetEase(Ease.Shake);
        _host.RunFor(0.1f);
        Assert.NotEqual(5f, go.Transform.LocalRotation);
        _host.RunFor(0.5f);
        Assert.Equal(5f, go.Transform.LocalRotation, 4);
    }

    [Fact]
    public void Cancelling_stops_the_motion_and_a_destroyed_target_drops_its_tweens()
    {
        var go = new GameObject("moving");
        var completions = 0;
        Tween.MoveLocal(go, new Vector3(5, 0, 0), 1f).SetOnComplete(() => completions++);
        _host.RunFor(0.5f);
        // Cancelling leaves the object where it is, neither at the start nor at the end, and skips
        // the callback.
        Tween.Cancel(go);
        var where = go.Transform.LocalPosition.X;
        _host.RunFor(1f);
        Assert.Equal(where, go.Transform.LocalPosition.X);
        Assert.Equal(0, completions);

        var doomed = new GameObject("doomed");
        Tween.DelayedCall(doomed, 0.5f, () => completions++);
        // The run that follows is longer than the 0.5 s delay, so the call would have fired had it
        // outlived its target.
        GameObject.Destroy(doomed);
        _host.RunFor(1f);
        Assert.Equal(0, completions);
        Assert.Equal(0, _host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_kept_handle_of_an_ended_motion_never_reaches_the_motion_that_reuses_its_record()
    {
        var old = new GameObject("old");
        var kept = Tween.MoveLocal(old, new Vector3(1, 0, 0), 0.1f);
        _host.RunFor(0.2f);
        // Finished and alive are separate questions: after the end, the handle reports the first
        // and no longer the second.
        Assert.True(kept.IsFinished);
        Assert.False(kept.IsAlive);

        // The pool hands the ended record out again; the old handle is stale, the new one is not.
        var pooled = _host.Runtime.Tweens.Pooled;
        var mover = new GameObject("mover");
        var completions = 0;
        var fresh = Tween.MoveLocal(mover, new Vector3(10, 0, 0), 1f).SetOnComplete(() => completions++);
        // One record fewer in the pool shows that the new tween reused one, which the stale-handle
        // checks below depend on.
        Assert.Equal(pooled - 1, _host.Runtime.Tweens.Pooled);
        Assert.NotEqual(kept, fresh);

        // Had any of these calls reached the new motion, it would show: a 5 s delay, another
        // easing, 100 extra completions or an early end.
        kept.SetDelay(5f).SetEase(Ease.OutBack).SetOnComplete(() => completions += 100);
        kept.Cancel();
        kept.Complete();
        Assert.Null(kept.Target);
        Assert.Same(mover, fresh.Target);
        Assert.Equal(Ease.Linear, fresh.Ease);
        Assert.Equal(0f, fresh.Delay);

        _host.RunFor(0.5f);
        // Half of a linear 1 s motion over 10 units is about 5; the range allows for frame
        // rounding.
        Assert.InRange(mover.Transform.LocalPosition.X, 4f, 6f);
        _host.RunFor(0.6f);
        Assert.Equal(10f, mover.Transform.LocalPosition.X, 4);
        Assert.Equal(1, completions);
        Assert.Equal(1f, old.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Completing_jumps_to_the_end_and_calls_back_once_however_often_it_is_asked()
    {
        var go = new GameObject("popped");
        var completions = 0;
        var pop = Tween.Scale(go, new Vector3(2, 2, 1), 1f).SetRepeat(2).SetPingPong().SetOnComplete(() => completions++);
        var bounce = Tween.MoveLocal(go, new Vector3(3, 0, 0), 1f).SetOnComplete(() => completions += 10);
        _host.RunFor(0.25f);

        pop.Complete();
        bounce.Complete();
        // Completing goes to the end of the last leg, which for this ping-pong is the starting
        // scale 1 and not 2.
        Assert.Equal(1f, go.Transform.LocalScale.X, 4);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4);
        // The first callback adds 1 and the second 10, so 11 means that each ran exactly once.
        Assert.Equal(11, completions);

        // The motions have already ended, so asking again by handle or by target must add nothing,
        // even with callOnComplete set.
        pop.Complete();
        Tween.Cancel(go, callOnComplete: true);
        _host.RunFor(2f);
        pop.Complete();
        Assert.Equal(11, completions);
        Assert.Equal(0, _host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_completion_that_starts_the_next_motion_is_stepped_from_the_next_frame_and_makes_nothing()
    {
        var go = new GameObject("chain");
        var steps = 0;
        // Declared before it is assigned because the lambda passes itself on as the next callback.
        Action? next = null;
        next = () =>
        {
            if (++steps < 40)
            {
                // The first motion goes to zero and the callbacks start 39 more, to x = 1 up to
                // 39; the fortieth callback starts nothing.
                Tween.MoveLocal(go, new Vector3(steps, 0, 0), 0.05f).SetOnComplete(next!);
            }
        };
        Tween.MoveLocal(go, Vector3.Zero, 0.05f).SetOnComplete(next);
        // Allocations made once, on first use, can fall into this half second; only the later
        // links of the chain are measured.
        _host.RunFor(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFor(1.5f);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, steps);
        Assert.Equal(39f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(0, made);
    }

    [Fact]
    public void Opacity_fades_every_faded_part_of_the_object()
    {
        var panel = new GameObject("panel");
        var own = panel.AddComponent<Fadeable>();
        var child = new GameObject("label");
        child.Transform.SetParent(panel.Transform);
        var childFade = child.AddComponent<Fadeable>();

        // The fade starts on the panel alone, yet must reach the component on its child as well.
        Tween.Alpha(panel, 0f, 0.5f);
        _host.RunFor(0.6f);
        Assert.Equal(0f, own.Opacity);
        Assert.Equal(0f, childFade.Opacity);
    }

    private sealed class Fadeable : Component, IOpacity
    {
        public float Opacity { get; set; } = 1f;
    }
}

/// <summary>
/// Counterpart to the fade that reaches every child: when the target has a canvas group, only the
/// group's Alpha moves and the child text keeps its own opacity of 1. Halfway through a 1 s fade
/// from 1 to 0, the group is near 0.5.
/// </summary>
public sealed class GroupFadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fading_an_object_with_a_canvas_group_fades_the_group_alone()
    {
        var popup = new GameObject("popup");
        var group = popup.AddComponent<Zibor.Engine.UI.CanvasGroup>();
        var label = new GameObject("label");
        label.Transform.SetParent(popup.Transform);
        var text = label.AddComponent<Zibor.Engine.UI.UIText>();

        Tween.Alpha(popup, 0f, 1f);
        _host.RunFor(0.5f);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.Equal(1f, text.Opacity);
    }
}

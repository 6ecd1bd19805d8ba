/*
 * Moves running motions on from the clock's time and reuses the records of ended ones. Rent takes
 * a record from the pool and appends it to the list; Step then applies its value each frame and
 * runs its completion callback at the end. Cancelling or finishing a motion only marks its record,
 * which stays in the list until the Recycle at the end of a Step. Since nothing else removes
 * records, callbacks may start or end motions while the list is being walked by index.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Tweens;

/// <summary>
/// Steps every motion once a frame. Ended motions' records go back to a pool and come out again for
/// the next ones, so starting a motion in a running level makes nothing once the pool holds as many
/// as ever ran at once.
/// </summary>
public sealed class TweenScheduler
{
    /// <summary>Records made with the scheduler: more motions than a level ever runs at once.</summary>
    private const int PooledAtStart = 48;

    /// <summary>
    /// In order of starting; also holds motions that have ended but are not yet recycled, and Count
    /// includes them.
    /// </summary>
    private readonly List<TweenRecord> _tweens = new(PooledAtStart);
    private readonly Stack<TweenRecord> _pool = new(PooledAtStart);
    /// <summary>
    /// Shared by Read and Apply to avoid a new list per fade; its content is good only until the
    /// next CollectOpacity.
    /// </summary>
    private readonly List<IOpacity> _opacityScratch = [];
    private readonly GameClock _clock;

    internal TweenScheduler(GameClock clock)
    {
        _clock = clock;
        for (var i = 0; i < PooledAtStart; i++)
        {
            _pool.Push(new TweenRecord());
        }
    }

    public int Count => _tweens.Count;

    /// <summary>Records waiting for a motion; lets tests see the reuse.</summary>
    internal int Pooled => _pool.Count;

    /// <summary>
    /// The motion first runs in a later Step, so callers can still set delay, axis or callbacks on
    /// the returned record. createdAt must come from the same time line as the scheduler's clock,
    /// because Step subtracts the two.
    /// </summary>
    internal (TweenRecord Record, TweenHandle Handle) Rent(GameObject? target, TweenProperty property, double createdAt, float duration, Vector3 to)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        record.Begin(target, property, createdAt, duration, to);
        _tweens.Add(record);
        return (record, new TweenHandle(record, this));
    }

    /// <summary>Ends a motion now: at its end value (where its last cycle ends), then its completion callback.</summary>
    internal void Finish(TweenRecord t)
    {
        if (t.IsFinished)
        {
            return;
        }

        // A destroyed target is left untouched and the callback is not run, as in Step.
        if (t.Target is { IsDestroyed: true })
        {
            t.IsFinished = true;
            return;
        }

        // A motion finished during its delay has not read its start yet, and a backwards last
        // cycle ends there.
        if (!t.Began)
        {
            t.Began = true;
            if (!t.FromGiven)
            {
                t.From = Read(t);
            }
        }

        // With ping-pong, an even number of cycles ends at the start: Repeat 2 gives (2 - 1) & 1 =
        // 1, so backwards, while Repeat 3 ends at To. An endless motion has no last cycle and goes
        // to To.
        var backwards = t.PingPong && t.Repeat > 0 && ((t.Repeat - 1) & 1) == 1;
        if (t.Property != TweenProperty.DelayedCall)
        {
            Apply(t, EaseCurves.Evaluate(t.Ease, backwards ? 0f : 1f));
        }

        // Marked before the callback, so a Complete called from inside it returns at once instead
        // of recursing.
        t.IsFinished = true;
        Complete(t);
    }

    internal void Cancel(GameObject target, bool callOnComplete)
    {
        // A completion callback may start motions; they are added after the ones looked at here.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Target == target && !t.IsFinished)
            {
                // Unlike Finish, the value stays where it is even when the callback is asked for.
                t.IsFinished = true;
                if (callOnComplete)
                {
                    Complete(t);
                }
            }
        }
    }

    /// <summary>
    /// Motions still waiting for their delay count too.
    /// </summary>
    internal bool IsTweening(GameObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target && !t.IsFinished)
            {
                return true;
            }
        }

        return false;
    }

    internal void Step()
    {
        var now = _clock.Time;
        // Fixed up front, so motions started by callbacks during this pass wait for the next Step.
        var count = _tweens.Count;
        var anyFinished = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsFinished || (t.Target is { IsDestroyed: true }))
            {
                t.IsFinished = true;
                anyFinished = true;
                continue;
            }

            // Subtracted as double and only then narrowed, so a long-running clock costs the short
            // elapsed time no precision.
            var elapsed = (float)(now - t.CreatedAt - t.Delay);
            if (elapsed < 0)
            {
                continue;
            }

            // The start is read once the delay is over, so the motion sets out from where the
            // target is then, not where it was when the tween was made.
            if (!t.Began)
            {
                t.Began = true;
                if (!t.FromGiven)
                {
                    t.From = Read(t);
                }
            }

            float fraction;
            var done = false;
            // Ends on the first step after the delay, whatever Repeat says, and avoids dividing by
            // zero. Delayed calls rely on this: their duration is 0.
            if (t.Duration <= 0)
            {
                fraction = 1;
                done = true;
            }
            else
            {
                // With duration 2 and Repeat 3, elapsed 5 gives cycle 2 and fraction 0.5; elapsed
                // 6.1 gives cycle 3, which is pulled back to 2 with fraction 1 and ends the
                // motion.
                var cycle = (int)(elapsed / t.Duration);
                if (t.Repeat > 0 && cycle >= t.Repeat)
                {
                    done = true;
                    cycle = t.Repeat - 1;
                    fraction = 1;
                }
                else
                {
                    fraction = (elapsed - (cycle * t.Duration)) / t.Duration;
                }

                // Uses the pulled-back cycle, so the end matches Finish. The flip comes before
                // easing, so the way back retraces the same curve.
                if (t.PingPong && (cycle & 1) == 1)
                {
                    fraction = 1 - fraction;
                }
            }

            if (t.Property != TweenProperty.DelayedCall)
            {
                Apply(t, EaseCurves.Evaluate(t.Ease, fraction));
            }

            if (done)
            {
                t.IsFinished = true;
                anyFinished = true;
                Complete(t);
            }
        }

        if (anyFinished)
        {
            Recycle();
        }
    }

    /// <summary>Finished motions leave the list, in order, and their records go back to the pool.</summary>
    private void Recycle()
    {
        // Compacts in place; kept never passes i, so no unvisited record is overwritten. From A, B
        // (finished), C it leaves A, C and cuts one off the tail.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsFinished)
            {
                // Must come before the record can be rented again: the raised Generation is what
                // cuts off old handles.
                t.Retire();
                _pool.Push(t);
            }
            else
            {
                _tweens[kept++] = t;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>
    /// An exception is logged and goes no further, so one failing callback does not keep the other
    /// motions from stepping.
    /// </summary>
    private static void Complete(TweenRecord t)
    {
        if (t.OnComplete is { } callback)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception($"tween completion on '{t.Target?.Name}'", e);
            }
        }
    }

    /// <summary>
    /// Single numbers travel in X. Only properties that touch the target dereference it; Value and
    /// DelayedCall may have none and fall to the default. A fade starts from the first opacity
    /// found, or 1 if there is none.
    /// </summary>
    private Vector3 Read(TweenRecord t)
    {
        var tr = t.Target?.Transform;
        switch (t.Property)
        {
            case TweenProperty.Position: return tr!.Position;
            case TweenProperty.LocalPosition: return tr!.LocalPosition;
            case TweenProperty.Scale: return tr!.LocalScale;
            case TweenProperty.Rotation: return new Vector3(tr!.LocalRotation, 0, 0);
            case TweenProperty.Opacity:
                CollectOpacity(t.Target!);
                return new Vector3(_opacityScratch.Count > 0 ? _opacityScratch[0].Opacity : 1f, 0, 0);
            default: return t.From;
        }
    }

    private void Apply(TweenRecord t, float k)
    {
        var tr = t.Target?.Transform;
        switch (t.Property)
        {
            case TweenProperty.Position:
                tr!.Position = Vector3.Lerp(t.From, t.To, k);
                break;
            case TweenProperty.LocalPosition:
                tr!.LocalPosition = Vector3.Lerp(t.From, t.To, k);
                break;
            case TweenProperty.Scale:
                tr!.LocalScale = Vector3.Lerp(t.From, t.To, k);
                break;
            case TweenProperty.Rotation:
                // Only the z part of the axis turns a 2D picture; its sign sets the direction.
                tr!.LocalRotation = t.From.X + (t.To.X * k * MathF.Sign(t.Axis.Z == 0 ? 1 : t.Axis.Z));
                break;
            case TweenProperty.Opacity:
                CollectOpacity(t.Target!);
                var a = t.From.X + ((t.To.X - t.From.X) * k);
                foreach (var o in _opacityScratch)
                {
                    o.Opacity = a;
                }

                break;
            case TweenProperty.Value:
                t.OnValue?.Invoke(t.From.X + ((t.To.X - t.From.X) * k));
                break;
        }

        // Value has already passed its number to the callback above; other properties report the
        // eased fraction k, not the property's value.
        if (t.Property != TweenProperty.Value && t.OnValue is { } onUpdate)
        {
            onUpdate(k);
        }
    }

    /// <summary>
    /// Walks depth first, parents before children. A group stands for its whole branch: it is added
    /// alone, and the object's other opacities and its children are skipped. Groups are looked for
    /// in a pass of their own, so their place among the components does not matter.
    /// </summary>
    private void CollectOpacity(GameObject target)
    {
        _opacityScratch.Clear();
        Collect(target);

        void Collect(GameObject go)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IOpacityGroup group)
                {
                    _opacityScratch.Add(group);
                    return;
                }
            }

            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IOpacity o)
                {
                    _opacityScratch.Add(o);
                }
            }

            var children = go.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Collect(children[i].GameObject);
            }
        }
    }
}

using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Tweens;

public sealed class TweenScheduler
{
    private readonly List<TweenHandle> _tweens = [];
    private readonly List<IOpacity> _opacityScratch = [];
    private readonly GameClock _clock;

    internal TweenScheduler(GameClock clock) => _clock = clock;

    public int Count => _tweens.Count;

    internal void Add(TweenHandle tween) => _tweens.Add(tween);

    internal void Cancel(GameObject target, bool callOnComplete)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target && !t.IsFinished)
            {
                t.IsFinished = true;
                if (callOnComplete)
                {
                    Complete(t);
                }
            }
        }
    }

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

            var elapsed = (float)(now - t.CreatedAt - t.Delay);
            if (elapsed < 0)
            {
                continue;
            }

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
            if (t.Duration <= 0)
            {
                fraction = 1;
                done = true;
            }
            else
            {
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
            _tweens.RemoveAll(static t => t.IsFinished);
        }
    }

    private static void Complete(TweenHandle t)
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

    private Vector3 Read(TweenHandle t)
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

    private void Apply(TweenHandle t, float k)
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

        if (t.Property != TweenProperty.Value && t.OnValue is { } onUpdate)
        {
            onUpdate(k);
        }
    }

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

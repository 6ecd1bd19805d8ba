using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Tweens;

public enum TweenProperty
{
    Position,
    LocalPosition,
    Scale,
    Rotation,
    Opacity,
    Value,
    DelayedCall,
}

/// <summary>
/// One motion as the scheduler keeps it. Its value at a moment is computed from the time since it
/// began, never accumulated frame by frame, so a motion ends in the same place at 30 or 144 frames
/// per second. Records are reused once a motion ends; <see cref="Generation"/> counts the reuses so
/// a handle kept from an earlier motion no longer reaches it.
/// </summary>
internal sealed class TweenRecord
{
    public int Generation { get; set; }

    public GameObject? Target { get; set; }

    public TweenProperty Property { get; set; }

    public float Duration { get; set; }

    public float Delay { get; set; }

    public Ease Ease { get; set; }

    /// <summary>Cycles to run: 1 by default; negative repeats forever.</summary>
    public int Repeat { get; set; }

    public bool PingPong { get; set; }

    public bool IsFinished { get; set; }

    public double CreatedAt { get; set; }

    public bool Began { get; set; }

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public bool FromGiven { get; set; }

    public Vector3 Axis { get; set; }

    public Action<float>? OnValue { get; set; }

    public Action? OnComplete { get; set; }

    public void Begin(GameObject? target, TweenProperty property, double createdAt, float duration, Vector3 to)
    {
        Target = target;
        Property = property;
        CreatedAt = createdAt;
        Duration = Math.Max(0f, duration);
        To = to;
        Delay = 0f;
        Ease = Ease.Linear;
        Repeat = 1;
        PingPong = false;
        IsFinished = false;
        Began = false;
        From = Vector3.Zero;
        FromGiven = false;
        Axis = Vector3.UnitZ;
        OnValue = null;
        OnComplete = null;
    }

    /// <summary>Lets go of what the motion held and makes every handle to it stale.</summary>
    public void Retire()
    {
        Generation++;
        Target = null;
        OnValue = null;
        OnComplete = null;
    }
}

/// <summary>
/// A motion handed to game code: setters chain, and once the motion has ended (its record reused
/// for another) every call on a kept handle does nothing and reads as finished.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenRecord? _record;
    private readonly int _generation;
    private readonly TweenScheduler? _scheduler;

    internal TweenHandle(TweenRecord record, TweenScheduler scheduler)
    {
        _record = record;
        _generation = record.Generation;
        _scheduler = scheduler;
    }

    /// <summary>The motion is still the scheduler's (running, waiting for its delay, or ended this frame).</summary>
    public bool IsAlive => Live is not null;

    public GameObject? Target => Live?.Target;

    public TweenProperty Property => Live?.Property ?? default;

    public float Duration => Live?.Duration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    public Ease Ease => Live?.Ease ?? Ease.Linear;

    /// <summary>Cycles to run: 1 by default; negative repeats forever.</summary>
    public int Repeat => Live?.Repeat ?? 1;

    public bool PingPong => Live?.PingPong ?? false;

    /// <summary>Completed or cancelled; a handle to a motion that has gone is finished too.</summary>
    public bool IsFinished => Live is not { IsFinished: false };

    private TweenRecord? Live => _record is { } r && r.Generation == _generation ? r : null;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r)
        {
            r.Ease = ease;
        }

        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r)
        {
            r.Delay = Math.Max(0f, seconds);
        }

        return this;
    }

    public TweenHandle SetRepeat(int cycles)
    {
        if (Live is { } r)
        {
            r.Repeat = cycles == 0 ? 1 : cycles;
        }

        return this;
    }

    /// <summary>Every other cycle runs backwards.</summary>
    public TweenHandle SetPingPong(bool value = true)
    {
        if (Live is { } r)
        {
            r.PingPong = value;
        }

        return this;
    }

    public TweenHandle SetFrom(Vector3 from)
    {
        if (Live is { } r)
        {
            r.From = from;
            r.FromGiven = true;
        }

        return this;
    }

    public TweenHandle SetOnComplete(Action callback)
    {
        if (Live is { } r)
        {
            r.OnComplete = callback;
        }

        return this;
    }

    public TweenHandle SetOnUpdate(Action<float> callback)
    {
        if (Live is { } r)
        {
            r.OnValue = callback;
        }

        return this;
    }

    /// <summary>Stops the motion where it is; its completion callback does not run.</summary>
    public void Cancel()
    {
        if (Live is { } r)
        {
            r.IsFinished = true;
        }
    }

    /// <summary>Jumps the motion to its end and runs its completion callback, once; nothing when it has already finished.</summary>
    public void Complete()
    {
        if (Live is { IsFinished: false } r)
        {
            _scheduler!.Finish(r);
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_record, other._record) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _generation);
}

/// <summary>Tweens for game code, on the current runtime.</summary>
public static class Tween
{
    public static TweenHandle Move(GameObject target, Vector3 to, float duration) =>
        Add(target, TweenProperty.Position, to, duration);

    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) =>
        Add(target, TweenProperty.LocalPosition, to, duration);

    public static TweenHandle Scale(GameObject target, Vector3 to, float duration) =>
        Add(target, TweenProperty.Scale, to, duration);

    /// <summary>Turns the object by <paramref name="degrees"/> about <paramref name="axis"/> (drawing is 2D, so only z turns the picture).</summary>
    public static TweenHandle RotateAround(GameObject target, Vector3 axis, float degrees, float duration)
    {
        var world = target.Runtime;
        var t = TweensOf(world).Rent(target, TweenProperty.Rotation, world.Clock.Time, duration, new Vector3(degrees, 0, 0));
        t.Record.Axis = axis;
        return t.Handle;
    }

    /// <summary>Fades every <see cref="IOpacity"/> of the object (and its children) to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(GameObject target, float to, float duration) =>
        Add(target, TweenProperty.Opacity, new Vector3(to, 0, 0), duration);

    public static TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var world = owner?.Runtime ?? GameWorld.Current;
        var t = TweensOf(world).Rent(owner, TweenProperty.Value, world.Clock.Time, duration, new Vector3(to, 0, 0));
        t.Record.From = new Vector3(from, 0, 0);
        t.Record.FromGiven = true;
        t.Record.OnValue = onUpdate;
        return t.Handle;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; dropped if <paramref name="owner"/> is destroyed first.</summary>
    public static TweenHandle DelayedCall(GameObject? owner, float delay, Action callback)
    {
        var world = owner?.Runtime ?? GameWorld.Current;
        var t = TweensOf(world).Rent(owner, TweenProperty.DelayedCall, world.Clock.Time, 0f, Vector3.Zero);
        t.Record.Delay = Math.Max(0f, delay);
        t.Record.OnComplete = callback;
        return t.Handle;
    }

    public static void Cancel(GameObject target, bool callOnComplete = false) => TweensOf(target.Runtime).Cancel(target, callOnComplete);

    public static bool IsTweening(GameObject target) => TweensOf(target.Runtime).IsTweening(target);

    private static TweenHandle Add(GameObject? target, TweenProperty property, Vector3 to, float duration)
    {
        var world = target?.Runtime ?? GameWorld.Current;
        return TweensOf(world).Rent(target, property, world.Clock.Time, duration, to).Handle;
    }

    private static TweenScheduler TweensOf(GameWorld world) =>
        world is ITweenHost host ? host.Tweens : throw new InvalidOperationException("the current game runs no tweens");
}

/// <summary>A game that steps tweens each frame; the runtime is one.</summary>
public interface ITweenHost
{
    TweenScheduler Tweens { get; }
}

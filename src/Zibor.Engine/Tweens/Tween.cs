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
/// One motion. Its value at a moment is computed from the time since it began, never accumulated
/// frame by frame, so a motion ends in the same place at 30 or 144 frames per second.
/// </summary>
public sealed class TweenHandle
{
    internal TweenHandle(GameObject? target, TweenProperty property, double createdAt, float duration)
    {
        Target = target;
        Property = property;
        CreatedAt = createdAt;
        Duration = Math.Max(0f, duration);
    }

    public GameObject? Target { get; }

    public TweenProperty Property { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Cycles to run: 1 by default; negative repeats forever.</summary>
    public int Repeat { get; private set; } = 1;

    public bool PingPong { get; private set; }

    public bool IsFinished { get; internal set; }

    internal double CreatedAt { get; }

    internal bool Began { get; set; }

    internal Vector3 From { get; set; }

    internal Vector3 To { get; set; }

    internal bool FromGiven { get; set; }

    internal Vector3 Axis { get; set; } = Vector3.UnitZ;

    internal Action<float>? OnValue { get; set; }

    internal Action? OnComplete { get; set; }

    public TweenHandle SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public TweenHandle SetRepeat(int cycles)
    {
        Repeat = cycles == 0 ? 1 : cycles;
        return this;
    }

    /// <summary>Every other cycle runs backwards.</summary>
    public TweenHandle SetPingPong(bool value = true)
    {
        PingPong = value;
        return this;
    }

    public TweenHandle SetFrom(Vector3 from)
    {
        From = from;
        FromGiven = true;
        return this;
    }

    public TweenHandle SetOnComplete(Action callback)
    {
        OnComplete = callback;
        return this;
    }

    public TweenHandle SetOnUpdate(Action<float> callback)
    {
        OnValue = callback;
        return this;
    }

    public void Cancel() => IsFinished = true;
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
        var t = Add(target, TweenProperty.Rotation, new Vector3(degrees, 0, 0), duration);
        t.Axis = axis;
        return t;
    }

    /// <summary>Fades every <see cref="IOpacity"/> of the object (and its children) to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(GameObject target, float to, float duration) =>
        Add(target, TweenProperty.Opacity, new Vector3(to, 0, 0), duration);

    public static TweenHandle Value(GameObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var t = Add(owner, TweenProperty.Value, new Vector3(to, 0, 0), duration);
        t.SetFrom(new Vector3(from, 0, 0));
        t.OnValue = onUpdate;
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; dropped if <paramref name="owner"/> is destroyed first.</summary>
    public static TweenHandle DelayedCall(GameObject? owner, float delay, Action callback)
    {
        var t = Add(owner, TweenProperty.DelayedCall, Vector3.Zero, 0f);
        t.SetDelay(delay);
        t.OnComplete = callback;
        return t;
    }

    public static void Cancel(GameObject target, bool callOnComplete = false) => TweensOf(target.Runtime).Cancel(target, callOnComplete);

    public static bool IsTweening(GameObject target) => TweensOf(target.Runtime).IsTweening(target);

    private static TweenHandle Add(GameObject? target, TweenProperty property, Vector3 to, float duration)
    {
        var world = target?.Runtime ?? GameWorld.Current;
        var t = new TweenHandle(target, property, world.Clock.Time, duration) { To = to };
        TweensOf(world).Add(t);
        return t;
    }

    private static TweenScheduler TweensOf(GameWorld world) =>
        world is ITweenHost host ? host.Tweens : throw new InvalidOperationException("the current game runs no tweens");
}

/// <summary>A game that steps tweens each frame; the runtime is one.</summary>
public interface ITweenHost
{
    TweenScheduler Tweens { get; }
}

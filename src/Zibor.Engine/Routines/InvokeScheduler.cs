using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Routines;

/// <summary>
/// Delayed calls of a component's operation by name. They run whether the object is active or not,
/// and end with the component or a cancel.
/// </summary>
public sealed class InvokeScheduler : IDelayedCalls
{
    private readonly List<Entry> _entries = [];
    private readonly GameClock _clock;
    private bool _dirty;

    internal InvokeScheduler(GameClock clock) => _clock = clock;

    public int Count => _entries.Count;

    void IDelayedCalls.Schedule(Component owner, string methodName, float delay, float repeatRate)
    {
        var call = owner.TypeInfo.FindOperation(methodName);
        if (call is null)
        {
            Log.Error($"delayed call '{methodName}' on '{owner.GameObject.Name}' ({owner.GetType().Name}): no such operation");
            return;
        }

        _entries.Add(new Entry(owner, methodName, call, _clock.Time + Math.Max(0f, delay), repeatRate, _clock.FrameCount));
    }

    void IDelayedCalls.Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (methodName is null || e.MethodName == methodName))
            {
                e.Cancelled = true;
                _dirty = true;
            }
        }
    }

    bool IDelayedCalls.IsPending(Component owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && !e.Cancelled && e.MethodName == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void Step(GameWorld world)
    {
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                _dirty = true;
                continue;
            }

            if (_clock.Time < e.DueAt || _clock.FrameCount <= e.ScheduledFrame)
            {
                continue;
            }

            if (e.RepeatRate > 0)
            {
                e.DueAt += e.RepeatRate;
            }
            else
            {
                e.Cancelled = true;
                _dirty = true;
            }

            world.Guard(e.Owner, e.MethodName, e.Call);
        }

        if (_dirty)
        {
            _dirty = false;
            _entries.RemoveAll(static e => e.Cancelled);
        }
    }

    private sealed class Entry(Component owner, string methodName, Action<Component> call, double dueAt, float repeatRate, int scheduledFrame)
    {
        public Component Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public Action<Component> Call { get; } = call;

        public double DueAt { get; set; } = dueAt;

        public float RepeatRate { get; } = repeatRate;

        public int ScheduledFrame { get; } = scheduledFrame;

        public bool Cancelled { get; set; }
    }
}

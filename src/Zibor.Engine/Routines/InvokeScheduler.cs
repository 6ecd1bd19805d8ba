/*
 * Keeps a flat list of delayed calls and fires the due ones whenever Step runs. Schedule resolves
 * the name to a delegate up front and stores a due time on the game clock, while Cancel only marks
 * entries. Step compacts the list after its loop, so a call may schedule or cancel others without
 * shifting the indices being walked. Removed entries go to a pool that Schedule draws from.
 */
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

    // Ended calls' entries, taken again by the next ones: a call scheduled every few seconds makes nothing.
    private readonly Stack<Entry> _spare = new();
    private readonly GameClock _clock;
    /// <summary>
    /// Set whenever an entry is marked cancelled, so Step compacts only when there is something to
    /// take out.
    /// </summary>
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

        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        // A negative delay counts as zero. The frame number is kept so that even a zero delay
        // waits for a later frame than the one that scheduled it.
        entry.Set(owner, methodName, call, _clock.Time + Math.Max(0f, delay), repeatRate, _clock.FrameCount);
        _entries.Add(entry);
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
        // Calls scheduled during the loop land past this count and wait for the next Step.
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

            // The entry is updated before its call runs, so the call can cancel its own repeat,
            // and a one-shot is no longer pending inside it. Repeats advance from the due time,
            // not the current time: due at 2.0 with rate 0.5 and run at 2.3, the next is due at
            // 2.5.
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
            var kept = 0;
            // Slides kept entries down in order: with the middle of three cancelled, the third
            // moves to index 1 and the tail from index 2 is cut.
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled)
                {
                    e.Clear();
                    _spare.Push(e);
                }
                else
                {
                    _entries[kept++] = e;
                }
            }

            _entries.RemoveRange(kept, _entries.Count - kept);
        }
    }

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;

        public string MethodName { get; private set; } = "";

        public Action<Component> Call { get; private set; } = null!;

        public double DueAt { get; set; }

        public float RepeatRate { get; private set; }

        public int ScheduledFrame { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, string methodName, Action<Component> call, double dueAt, float repeatRate, int scheduledFrame)
        {
            Owner = owner;
            MethodName = methodName;
            Call = call;
            DueAt = dueAt;
            RepeatRate = repeatRate;
            ScheduledFrame = scheduledFrame;
            Cancelled = false;
        }

        /// <summary>Lets go of the component and its operation while the entry waits for another call.</summary>
        public void Clear()
        {
            Owner = null!;
            Call = null!;
            MethodName = "";
        }
    }
}

using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Animation;

// The clip events a frame's time passes, sent to the object.
public partial class Animator
{
    /// <summary>
    /// Sends the events in the clip time from <paramref name="t0"/> (exclusive, unless the state was
    /// just entered) to <paramref name="t1"/> (inclusive). Consecutive windows share their ends, so
    /// each event goes once a pass, however long the frame; the loop's wrap is a crossing like any.
    /// </summary>
    private void FireEvents(AnimatorState state, double t0, double t1, bool includeStart)
    {
        var clip = state.Clip;
        if (clip is null || clip.EventList.Count == 0 || t1 < t0)
        {
            return;
        }

        var events = clip.EventList;
        var serial = _serial;
        double length = clip.Length;
        if (!state.Loop || length <= 0)
        {
            var hi = Math.Min(t1, length);
            foreach (var e in events)
            {
                if ((includeStart ? e.Time >= t0 : e.Time > t0) && e.Time <= hi)
                {
                    Send(clip, e.Operation);
                    if (Interrupted(serial))
                    {
                        return;
                    }
                }
            }

            return;
        }

        var first = Math.Floor(t0 / length);
        var last = Math.Floor(t1 / length);
        if (last - first > MaxEventPassesPerFrame)
        {
            first = last - MaxEventPassesPerFrame;
            t0 = first * length;
            includeStart = true;
        }

        for (var pass = first; pass <= last; pass++)
        {
            var start = pass * length;
            var lo = pass == first ? t0 - start : 0.0;
            var loInclusive = pass != first || includeStart;
            var hi = pass == last ? t1 - start : length;
            var hiInclusive = pass == last;
            foreach (var e in events)
            {
                // In a loop the very end is the next pass's start.
                double at = e.Time >= length ? 0.0 : e.Time;
                if ((loInclusive ? at >= lo : at > lo) && (hiInclusive ? at <= hi : at < hi))
                {
                    Send(clip, e.Operation);
                    if (Interrupted(serial))
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Send(AnimationClip clip, string operation)
    {
        if (_checkedOperations.Add(operation))
        {
            // By index: the components are a read-only list, whose enumerator would be boxed at a first jump or slide.
            var received = false;
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                received |= !c.IsDestroyed && c.TypeInfo.FindOperation(operation) is not null;
            }

            if (!received)
            {
                Log.Warning($"'{Name}' (Animator): no component of it has an operation '{operation}' for the event of clip '{clip.Name}'");
            }
        }

        GameObject.SendMessage(operation);
    }
}

/*
 * Drives each routine's enumerator from one wait to the next and records what it waits on. Start
 * runs the first step at once; later steps come from StepFrame or StepEndOfFrame, which hand the
 * ready routines to Advance. Advance walks nested enumerators and passes the value that is a real
 * wait to SetWait, whose fields the next passes read. Ending a routine only sets its flag, and
 * Compact removes it after a pass, so routines may stop one another while the list is walked.
 */
using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Net;

namespace Zibor.Engine.Routines;

/// <summary>
/// Steps the routines of all components: once per frame after the updates, and again after drawing
/// for those waiting for the end of the frame. A step that throws ends its routine with a log line.
/// </summary>
public sealed class RoutineScheduler : IRoutineRunner
{
    private readonly List<Routine> _running = [];
    private readonly GameClock _clock;
    private bool _dirty;

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    /// <summary>
    /// Ended routines stay counted until the next pass compacts the list.
    /// </summary>
    public int Count => _running.Count;

    Coroutine? IRoutineRunner.Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.GameObject.Name}' is {(owner.IsDestroyed ? "destroyed" : "inactive")}");
            return null;
        }

        var routine = new Routine(owner, body);
        _running.Add(routine);
        // The body runs to its first wait before the caller gets the handle, so a routine without
        // waits comes back already finished.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Only sets the flag, so a routine that stops itself still runs on to its next yield, where
    /// Advance drops it.
    /// </summary>
    void IRoutineRunner.Stop(Coroutine? routine)
    {
        if (routine is not null && !routine.IsFinished)
        {
            routine.IsFinished = true;
            _dirty = true;
        }
    }

    void IRoutineRunner.StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Owner == owner && !r.IsFinished)
            {
                r.IsFinished = true;
                _dirty = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over (not those waiting for the end of the frame).</summary>
    internal void StepFrame()
    {
        // Routines started during the pass have had their first step in Start and are left for a
        // later pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsFinished && r.Wait != WaitKind.EndOfFrame && IsReady(r))
            {
                Advance(r);
            }
        }

        Compact();
    }

    internal void StepEndOfFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsFinished && r.Wait == WaitKind.EndOfFrame)
            {
                Advance(r);
            }
        }

        Compact();
    }

    private bool IsReady(Routine r) => r.Wait switch
    {
        WaitKind.NextFrame => _clock.FrameCount >= r.ResumeFrame,
        WaitKind.Seconds => _clock.FrameCount >= r.ResumeFrame && _clock.Time >= r.ResumeAt,
        WaitKind.Instruction => !r.Instruction!.KeepWaiting,
        _ => false,
    };

    private void Advance(Routine r)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = r.Current.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the outer ones are
                // not resumed.
                Log.Exception($"routine on '{r.Owner.GameObject.Name}' ({r.Owner.GetType().Name})", e);
                Finish(r);
                return;
            }

            if (r.IsFinished)
            {
                // Stopped from inside its own step.
                return;
            }

            if (!moved)
            {
                if (r.Outer is { Count: > 0 })
                {
                    // The outer enumerator goes on within the same step, so returning from a
                    // nested one costs no frame.
                    r.Current = r.Outer.Pop();
                    continue;
                }

                Finish(r);
                return;
            }

            if (r.Current.Current is IEnumerator nested)
            {
                r.Outer ??= new Stack<IEnumerator>();
                r.Outer.Push(r.Current);
                r.Current = nested;
                continue;
            }

            SetWait(r, r.Current.Current);
            return;
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.Instruction = null;
        // Holds timed and next-frame waits to a later frame: a routine that yields null during the
        // updates of frame 10 is passed over by that frame's StepFrame and resumes in frame 11.
        // Instruction waits ignore this number and can end in the same frame.
        r.ResumeFrame = _clock.FrameCount + 1;
        switch (yielded)
        {
            case WaitForSeconds s:
                r.Wait = WaitKind.Seconds;
                r.ResumeAt = _clock.Time + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                break;
            case IYieldInstruction instruction:
                r.Wait = WaitKind.Instruction;
                r.Instruction = instruction;
                break;
            case WebRequest request:
                // The web layer sits below the routines and knows nothing of them.
                r.Wait = WaitKind.Instruction;
                r.Instruction = UntilDone(request);
                break;
            // Null and any value not matched above wait one frame.
            default:
                r.Wait = WaitKind.NextFrame;
                break;
        }
    }

    // Its own method: a lambda capturing the switch's pattern variable would make its closure on
    // every call of SetWait, whatever was yielded.
    private static WaitUntil UntilDone(WebRequest request) => new(() => request.IsDone);

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        _dirty = true;
    }

    private void Compact()
    {
        if (_dirty)
        {
            _dirty = false;
            _running.RemoveAll(static r => r.IsFinished);
        }
    }
}

/*
 * Decides which state the animator is in and carries out each change. Play and CrossFade come in
 * through GoTo, a frame's transitions through TryTransitions and Take, and the first state through
 * EnsureEntered; they all end in SwitchTo, which runs the hooks and resets time and fade. SwitchTo
 * raises _serial, by which code that calls hooks or sends events notices that the state changed
 * under it. A switch asked for during a switch waits in _pendingSwitch.
 */
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Animation;

// The state machine: entering states, taking transitions, switching with a fade, and the states' hooks.
public partial class Animator
{
    private static double LengthOf(AnimatorState state) => state.Clip?.Length ?? 0f;

    /// <summary>
    /// The caller saves _serial before running game code and stops its work on the old state when
    /// this turns true.
    /// </summary>
    private bool Interrupted(int serial) => serial != _serial || IsDestroyed || !IsActiveAndEnabled;

    private void GoTo(string stateName, float blend, float normalizedTime, string caller)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            WarnOnce($"state\n{stateName}", $"'{Name}' (Animator): controller '{_controller?.Name ?? "(none)"}' has no state '{stateName}'; {caller} ignored");
            return;
        }

        // There is no upper limit: 1.5 on a clip of 2 seconds starts at 3 seconds.
        normalizedTime = float.IsFinite(normalizedTime) ? Math.Max(normalizedTime, 0f) : 0f;
        if (!_started)
        {
            // Hooks and poses wait for Start. Only the last request is kept, and its blend is
            // dropped because there is no pose to fade from.
            _pendingPlay = state;
            _pendingPlayTime = normalizedTime;
            return;
        }

        // Read before the call: from within a hook the switch is only queued, and the outer caller
        // applies the pose when all is done.
        var switching = _switching;
        SwitchTo(state, float.IsFinite(blend) ? Math.Max(blend, 0f) : 0f, normalizedTime);
        if (!switching && !IsDestroyed)
        {
            ApplyPose();
        }
    }

    /// <summary>
    /// Enters the first state once the animator has started, preferring a remembered Play to the
    /// default state. Returns false while there is no state to run.
    /// </summary>
    private bool EnsureEntered()
    {
        if (_state is not null)
        {
            return true;
        }

        var target = _pendingPlay ?? _controller?.DefaultState;
        if (target is null || !_started)
        {
            return false;
        }

        var time = _pendingPlay is null ? 0f : _pendingPlayTime;
        _pendingPlay = null;
        SwitchTo(target, 0f, time);
        // Read again because the hooks run by SwitchTo may have changed the controller.
        return _state is not null;
    }

    /// <summary>
    /// A state speed of 2 with a parameter at 1.5 gives 3. A parameter that Find rejects counts as
    /// 1, a negative one as 0, and a result that is not finite stops the state.
    /// </summary>
    private float SpeedOf(AnimatorState state)
    {
        var speed = Math.Max(state.Speed, 0f);
        if (state.SpeedParameter is { } parameter)
        {
            var i = Find(parameter, AnimatorParameterType.Float, AnimatorParameterType.Int);
            speed *= i >= 0 ? Math.Max(_values[i], 0f) : 1f;
        }

        return float.IsFinite(speed) ? speed : 0f;
    }

    /// <summary>
    /// The first transition that holds wins, so the order they were added in is their priority.
    /// </summary>
    private void TryTransitions(AnimatorState state)
    {
        var controller = state.Controller;
        foreach (var transition in controller.AnyStateList)
        {
            if ((transition.To != state || transition.CanTransitionToSelf) && Holds(transition))
            {
                Take(transition);
                return;
            }
        }

        foreach (var transition in state.TransitionList)
        {
            if (Holds(transition))
            {
                Take(transition);
                return;
            }
        }
    }

    /// <summary>
    /// A transition with neither conditions nor exit time holds at the first check.
    /// </summary>
    private bool Holds(AnimatorTransition transition)
    {
        if (transition.ExitTime is { } exit && !ExitTimeReached(exit))
        {
            return false;
        }

        // A condition added after the controller was set may index a parameter that has no slot
        // yet.
        EnsureValues();
        foreach (var condition in transition.ConditionList)
        {
            if (!condition.Holds(_values[condition.Index]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether this frame's step reached the exit time: from then on for a clip that stops, at that point of each pass for one that loops.</summary>
    private bool ExitTimeReached(float exit)
    {
        var length = LengthOf(_state!);
        // Without a length there is no fraction to wait for, so the exit time counts as reached at
        // once.
        if (length <= 0)
        {
            return true;
        }

        var current = _time / length;
        if (current < exit)
        {
            return false;
        }

        if (!_state!.Loop)
        {
            return true;
        }

        var previous = _prevTime / length;
        // The latest exit point at or before now. With exit 0.75 and a step from 1.6 to 1.8 it is
        // 1.75, which lies inside the step; on the next step, from 1.8 to 1.9, it is still 1.75
        // and no longer counts. The other conditions must therefore hold on that very frame, or
        // wait for the next pass.
        var mark = exit + Math.Floor(current - exit);
        return _windowIncludedStart ? mark >= previous : mark > previous;
    }

    /// <summary>
    /// Clears the triggers this transition tests before switching, so that one set again by a hook
    /// during the switch is kept.
    /// </summary>
    private void Take(AnimatorTransition transition)
    {
        var parameters = transition.To.Controller.Parameters;
        foreach (var condition in transition.ConditionList)
        {
            if (parameters[condition.Index].Type == AnimatorParameterType.Trigger)
            {
                _values[condition.Index] = 0f;
            }
        }

        SwitchTo(transition.To, transition.BlendTime, 0f);

        // The new state's events at its start belong to this frame, the one it is entered on.
        if (_includeStart && _state is { } entered && !IsDestroyed)
        {
            // Cleared so the next Step does not send the same events again. The window from _time
            // to _time, start included, matches just the events at the entry point.
            _includeStart = false;
            _prevTime = _time;
            _windowIncludedStart = true;
            FireEvents(entered, _time, _time, includeStart: true);
        }
    }

    private void SwitchTo(AnimatorState target, float blend, float normalizedTime)
    {
        // There is a single slot, so a later request from the hooks replaces an earlier one.
        if (_switching)
        {
            // Played from a hook during a switch: done once this one is complete.
            _pendingSwitch = (target, blend, normalizedTime);
            return;
        }

        // Each round does one switch, then picks up the one its hooks asked for. With a limit of
        // 8, the first switch and 8 chained ones run, and a further request is dropped with a
        // warning.
        for (var chain = 0; ; chain++)
        {
            _switching = true;
            try
            {
                if (_state is { } old)
                {
                    // Exit hooks run before _state changes, so they still see the old state and
                    // its time.
                    CallHooks(old, HookCall.OnStateExit);
                }

                // _applied is the pose last shown, so a fade that cuts into another starts from
                // the mixture. Before any pose exists the switch is a cut.
                if (blend > 0f && _hasPose)
                {
                    _fadeFrom.CopyFrom(_applied);
                    _fading = true;
                    _fadeElapsed = 0f;
                    _fadeDuration = blend;
                }
                else
                {
                    _fading = false;
                }

                _state = target;
                _serial++;
                _time = normalizedTime * LengthOf(target);
                _prevTime = _time;
                _includeStart = true;
                // Enter hooks come last, when state, time and fade are already those of the new
                // state.
                CallHooks(target, HookCall.OnStateEnter);
            }
            finally
            {
                // Left set, it would make every later switch wait in the slot for good.
                _switching = false;
            }

            if (_pendingSwitch is not { } next)
            {
                return;
            }

            _pendingSwitch = null;
            if (chain >= MaxChainedSwitches)
            {
                Log.Warning($"'{Name}' (Animator): state hooks keep switching states (last '{next.State.Name}'); stopped in '{_state?.Name}'");
                return;
            }

            (target, blend, normalizedTime) = next;
        }
    }

    private void CallHooks(AnimatorState state, HookCall call)
    {
        var hooks = state.HookList;
        // By index with a fresh Count, so a hook may add hooks to the state while this runs; a
        // List enumerator would throw.
        for (var i = 0; i < hooks.Count; i++)
        {
            var hook = hooks[i];
            try
            {
                switch (call)
                {
                    case HookCall.OnStateEnter:
                        hook.OnStateEnter(this);
                        break;
                    case HookCall.OnStateUpdate:
                        hook.OnStateUpdate(this);
                        break;
                    default:
                        hook.OnStateExit(this);
                        break;
                }
            }
            catch (Exception e)
            {
                // Caught per hook, so one that fails does not keep the others from running or
                // break off the switch.
                Log.Exception($"'{Name}' (Animator state '{state.Name}', {hook.GetType().Name}.{call})", e);
            }
        }
    }
}

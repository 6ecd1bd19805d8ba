using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig under its object. Each Update, with the
/// frame's time × <see cref="Speed"/>: the current state's time moves on and the clip events it
/// passes are sent to the object; the state's hooks get their update; the first transition whose
/// conditions hold is taken (at most one a frame); then the pose is written to the bones.
/// Bones are child objects found by path ("Body/Head"); their rest pose is what they had when the
/// animator started, and every frame each bone a clip has touched is set to rest plus the current
/// offset (or plain rest), so leaving a state never leaves a bone out of place. Once a clip has
/// touched a bone, the animator owns that bone's local position, rotation and scale.
/// </summary>
public sealed class Animator : Component
{
    // A frame crossing more loop passes than this (a tiny clip at a long frame) sends the events of the last ones only.
    private const int MaxEventPassesPerFrame = 16;

    // Hooks that keep playing other states from their enter or exit callbacks give up after this many.
    private const int MaxChainedSwitches = 8;

    private readonly Dictionary<string, Bone?> _bones = new(StringComparer.Ordinal);
    private readonly List<Bone> _touched = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _checkedOperations = new(StringComparer.Ordinal);
    private readonly RigPose _fadeFrom = new();
    private readonly Dictionary<string, int> _frames = new(StringComparer.Ordinal);
    private readonly List<string> _scratch = [];
    private RigPose _sample = new();
    private RigPose _applied = new();
    private AnimatorController? _controller;
    private float[] _values = [];
    private float _speed = 1f;
    private AnimatorState? _state;
    private double _time;
    private double _prevTime;
    private bool _includeStart;
    private bool _windowIncludedStart;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _hasPose;
    private int _serial;
    private int _stamp;
    private bool _switching;
    private (AnimatorState State, float Blend, float NormalizedTime)? _pendingSwitch;
    private AnimatorState? _pendingPlay;
    private float _pendingPlayTime;
    private bool _started;
    private bool _rigCaptured;

    private enum HookCall
    {
        OnStateEnter,
        OnStateUpdate,
        OnStateExit,
    }

    /// <summary>Setting another controller leaves the current state and starts the new one's default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            if (_state is { } old)
            {
                CallHooks(old, HookCall.OnStateExit);
            }

            _controller = value;
            _values = [];
            EnsureValues();
            _state = null;
            _fading = false;
            _pendingPlay = null;
            _pendingSwitch = null;
            if (_started && EnsureEntered())
            {
                ApplyPose();
            }
        }
    }

    /// <summary>
    /// Playback speed; 0 freezes the animator: time stands, no events, hooks or transitions, the pose
    /// holds. Parameters set meanwhile (and triggers) act once it runs again; <see cref="Play"/>
    /// still switches at once. Negative counts as 0.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public AnimatorState? CurrentState => _state;

    public string? CurrentStateName => _state?.Name;

    /// <summary>Clip seconds since the current state was entered (the state's speed included; loops not wrapped).</summary>
    public float CurrentStateTime => (float)_time;

    /// <summary>Passes of the current clip so far: 0.5 halfway through the first, 2.25 a quarter into the third. A state without length reads 1.</summary>
    public float CurrentStateNormalizedTime
    {
        get
        {
            if (_state is null)
            {
                return 0f;
            }

            var length = LengthOf(_state);
            return length > 0 ? (float)(_time / length) : 1f;
        }
    }

    /// <summary>True while a cross-fade into the current state runs.</summary>
    public bool IsInTransition => _fading;

    /// <summary>Sprite frame per bone path, as the current pose asks; a bone no clip gives a frame is absent.</summary>
    public IReadOnlyDictionary<string, int> SpriteFrames => _frames;

    public bool IsInState(string stateName) => _state is not null && _state.Name == stateName;

    /// <summary>The frame the pose asks of that bone, or -1.</summary>
    public int GetSpriteFrame(string bonePath) => _frames.TryGetValue(bonePath, out var frame) ? frame : -1;

    public void SetBool(string parameter, bool value)
    {
        var i = Find(parameter, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _values[i] = value ? 1f : 0f;
        }
    }

    /// <summary>Reads a bool or a trigger.</summary>
    public bool GetBool(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string parameter, float value)
    {
        var i = Find(parameter, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    public float GetFloat(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string parameter, int value)
    {
        var i = Find(parameter, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    public int GetInteger(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 1f;
        }
    }

    public void ResetTrigger(string parameter)
    {
        var i = Find(parameter, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 0f;
        }
    }

    /// <summary>
    /// Jumps to a state now (restarting it when it is the current one), at a fraction of its clip:
    /// the old state's exit hooks run, then the new one's enter hooks. Before the animator has started,
    /// it starts there instead of the default state.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f) => GoTo(stateName, 0f, normalizedTime, nameof(Play));

    /// <summary>Like <see cref="Play"/>, fading from the current pose over <paramref name="blendTime"/> seconds.</summary>
    public void CrossFade(string stateName, float blendTime) => GoTo(stateName, blendTime, 0f, nameof(CrossFade));

    protected internal override void Start()
    {
        _started = true;
        CaptureRig();
        if (EnsureEntered())
        {
            ApplyPose();
        }
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    internal void Step(float deltaTime)
    {
        if (!EnsureEntered())
        {
            return;
        }

        if (_speed == 0f)
        {
            ApplyPose();
            return;
        }

        var dt = (double)Math.Max(deltaTime, 0f) * _speed;
        if (_fading)
        {
            _fadeElapsed += (float)dt;
            _fading = _fadeElapsed < _fadeDuration;
        }

        var state = _state!;
        var serial = _serial;
        var t0 = _time;
        var t1 = t0 + (dt * SpeedOf(state));
        _prevTime = t0;
        _time = t1;
        _windowIncludedStart = _includeStart;
        _includeStart = false;

        FireEvents(state, t0, t1, _windowIncludedStart);
        if (!Interrupted(serial))
        {
            CallHooks(state, HookCall.OnStateUpdate);
        }

        if (!Interrupted(serial))
        {
            TryTransitions(state);
        }

        if (!IsDestroyed)
        {
            ApplyPose();
        }
    }

    private static double LengthOf(AnimatorState state) => state.Clip?.Length ?? 0f;

    private bool Interrupted(int serial) => serial != _serial || IsDestroyed || !IsActiveAndEnabled;

    private void GoTo(string stateName, float blend, float normalizedTime, string caller)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            WarnOnce($"state\n{stateName}", $"'{Name}' (Animator): controller '{_controller?.Name ?? "(none)"}' has no state '{stateName}'; {caller} ignored");
            return;
        }

        normalizedTime = float.IsFinite(normalizedTime) ? Math.Max(normalizedTime, 0f) : 0f;
        if (!_started)
        {
            _pendingPlay = state;
            _pendingPlayTime = normalizedTime;
            return;
        }

        var switching = _switching;
        SwitchTo(state, float.IsFinite(blend) ? Math.Max(blend, 0f) : 0f, normalizedTime);
        if (!switching && !IsDestroyed)
        {
            ApplyPose();
        }
    }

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
        return _state is not null;
    }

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

    private bool Holds(AnimatorTransition transition)
    {
        if (transition.ExitTime is { } exit && !ExitTimeReached(exit))
        {
            return false;
        }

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
        var mark = exit + Math.Floor(current - exit);
        return _windowIncludedStart ? mark >= previous : mark > previous;
    }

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
            _includeStart = false;
            _prevTime = _time;
            _windowIncludedStart = true;
            FireEvents(entered, _time, _time, includeStart: true);
        }
    }

    private void SwitchTo(AnimatorState target, float blend, float normalizedTime)
    {
        if (_switching)
        {
            // Played from a hook during a switch: done once this one is complete.
            _pendingSwitch = (target, blend, normalizedTime);
            return;
        }

        for (var chain = 0; ; chain++)
        {
            _switching = true;
            try
            {
                if (_state is { } old)
                {
                    CallHooks(old, HookCall.OnStateExit);
                }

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
                CallHooks(target, HookCall.OnStateEnter);
            }
            finally
            {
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
                Log.Exception($"'{Name}' (Animator state '{state.Name}', {hook.GetType().Name}.{call})", e);
            }
        }
    }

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
            var received = false;
            foreach (var c in GameObject.Components)
            {
                received |= !c.IsDestroyed && c.TypeInfo.FindOperation(operation) is not null;
            }

            if (!received)
            {
                Log.Warning($"'{Name}' (Animator): no component of it has an operation '{operation}' for the event of clip '{clip.Name}'");
            }
        }

        GameObject.SendMessage(operation);
    }

    private void ApplyPose()
    {
        var state = _state;
        _sample.Clear();
        if (state?.Clip is { } clip)
        {
            var length = clip.Length;
            var time = length <= 0f ? 0f : state.Loop ? (float)(_time % length) : (float)Math.Min(_time, length);
            try
            {
                clip.Sample(_sample, time);
            }
            catch (Exception e)
            {
                if (_warned.Add($"pose\n{clip.Name}"))
                {
                    Log.Exception($"'{Name}' (Animator clip '{clip.Name}' pose)", e);
                }
            }
        }

        if (_fading)
        {
            _applied.Blend(_fadeFrom, _sample, _fadeElapsed / _fadeDuration);
        }
        else
        {
            (_applied, _sample) = (_sample, _applied);
        }

        _hasPose = true;
        var stamp = ++_stamp;
        var clipName = state?.Clip?.Name;
        foreach (var (path, pose) in _applied.BoneMap)
        {
            if (Resolve(path, clipName) is { } bone)
            {
                bone.Write(pose);
                bone.Stamp = stamp;
            }
        }

        foreach (var bone in _touched)
        {
            if (bone.Stamp != stamp)
            {
                bone.Write(BonePose.Identity);
                bone.Stamp = stamp;
            }
        }

        ApplyFrames(clipName);
    }

    private void ApplyFrames(string? clipName)
    {
        var frames = _applied.FrameMap;
        foreach (var (path, frame) in frames)
        {
            if (Resolve(path, clipName) is { } bone && (!_frames.TryGetValue(path, out var old) || old != frame))
            {
                _frames[path] = frame;
                bone.ShowFrame(frame);
            }
        }

        if (_frames.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        foreach (var path in _frames.Keys)
        {
            if (!frames.ContainsKey(path))
            {
                _scratch.Add(path);
            }
        }

        foreach (var path in _scratch)
        {
            _frames.Remove(path);
            if (_bones.GetValueOrDefault(path) is { } bone)
            {
                bone.ShowFrame(-1);
            }
        }
    }

    /// <summary>Records every object under this one (and this one as "") with its rest pose.</summary>
    private void CaptureRig()
    {
        if (_rigCaptured)
        {
            return;
        }

        _rigCaptured = true;
        Walk(Transform, "");

        void Walk(Transform t, string path)
        {
            _bones.TryAdd(path, new Bone(t));
            foreach (var child in t.Children)
            {
                Walk(child, path.Length == 0 ? child.GameObject.Name : $"{path}/{child.GameObject.Name}");
            }
        }
    }

    private Bone? Resolve(string path, string? clipName)
    {
        if (!_bones.TryGetValue(path, out var bone))
        {
            // A child added after the start: its pose now is its rest.
            var t = Transform;
            foreach (var part in path.Split('/'))
            {
                t = t?.Find(part);
            }

            bone = t is null ? null : new Bone(t);
            _bones[path] = bone;
            if (bone is null)
            {
                Log.Warning($"'{Name}' (Animator): no bone '{path}' under it for clip '{clipName}'; that part of the pose is skipped");
            }
        }

        if (bone is { Touched: false })
        {
            bone.Touched = true;
            _touched.Add(bone);
        }

        return bone;
    }

    private int Find(string parameter, AnimatorParameterType type, AnimatorParameterType? alsoType = null)
    {
        var controller = _controller;
        var i = controller?.IndexOf(parameter) ?? -1;
        if (i < 0)
        {
            WarnOnce($"parameter\n{parameter}", $"'{Name}' (Animator): controller '{controller?.Name ?? "(none)"}' has no parameter '{parameter}'; ignored");
            return -1;
        }

        var declared = controller!.Parameters[i].Type;
        if (declared != type && declared != alsoType)
        {
            WarnOnce($"type\n{parameter}\n{type}", $"'{Name}' (Animator): parameter '{parameter}' is a {declared}, not a {type}; ignored");
            return -1;
        }

        EnsureValues();
        return i;
    }

    private void EnsureValues()
    {
        var parameters = _controller?.Parameters;
        if (parameters is null || _values.Length >= parameters.Count)
        {
            return;
        }

        var old = _values.Length;
        Array.Resize(ref _values, parameters.Count);
        for (var i = old; i < _values.Length; i++)
        {
            _values[i] = parameters[i].DefaultValue;
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private sealed class Bone(Transform transform)
    {
        private readonly Vector3 _restPosition = transform.LocalPosition;
        private readonly float _restRotation = transform.LocalRotation;
        private readonly Vector3 _restScale = transform.LocalScale;

        public bool Touched { get; set; }

        public int Stamp { get; set; }

        public void Write(in BonePose pose)
        {
            if (transform.GameObject.IsDestroyed)
            {
                return;
            }

            transform.LocalPosition = _restPosition + pose.Position;
            transform.LocalRotation = _restRotation + pose.Rotation;
            transform.LocalScale = _restScale * pose.Scale;
        }

        public void ShowFrame(int frame)
        {
            foreach (var c in transform.GameObject.Components)
            {
                if (c is ISpriteFrameTarget target && !c.IsDestroyed)
                {
                    target.SpriteFrame = frame;
                }
            }
        }
    }
}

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
public sealed partial class Animator : Component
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
            MakeRoomForEventChecks(value);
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

    // Each event's operation is checked once, at its first sending: room for all of them is made
    // with the controller, so a first jump or slide mid-level grows nothing.
    private void MakeRoomForEventChecks(AnimatorController? controller)
    {
        var events = 0;
        if (controller is not null)
        {
            foreach (var state in controller.States)
            {
                events += state.Clip?.EventList.Count ?? 0;
            }
        }

        _checkedOperations.EnsureCapacity(_checkedOperations.Count + events);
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

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}

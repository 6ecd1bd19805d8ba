using System.Numerics;

namespace Zibor.Engine.Animation;

/// <summary>At <see cref="Time"/> seconds into the clip the animator sends <see cref="Operation"/> to its object.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);

/// <summary>
/// A procedural clip: per-bone channels (functions of time or curves) and/or a pose function that
/// writes the whole rig, plus timed events. Clips are data and can be shared by many animators.
/// Time passed to channels and the pose function runs from 0 to <see cref="Length"/> (wrapped when
/// the state loops, held at the end when it does not).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneChannel> _channels = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false, Action<RigPose, float>? pose = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a length of zero or more seconds");
        }

        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }

    /// <summary>Seconds; a clip of length 0 is a still pose.</summary>
    public float Length { get; }

    /// <summary>The looping a state takes when it does not say otherwise.</summary>
    public bool Loop { get; }

    /// <summary>Runs after the channels, so it can override what they wrote.</summary>
    public Action<RigPose, float>? Pose { get; set; }

    public IReadOnlyList<BoneChannel> Channels => _channels;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<AnimationEvent> EventList => _events;

    /// <summary>The channel of a bone path ("Body/Head"; "" is the animator's own object), created on first ask.</summary>
    public BoneChannel Bone(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var channel in _channels)
        {
            if (channel.Path == path)
            {
                return channel;
            }
        }

        var created = new BoneChannel(path);
        _channels.Add(created);
        return created;
    }

    /// <summary>Sends <paramref name="operation"/> (a parameterless operation of any component on the animator's object) at that time.</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        if (!float.IsFinite(time) || time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"event '{operation}' of clip '{Name}' must lie within its {Length} s");
        }

        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time)
        {
            at--;
        }

        _events.Insert(at, new AnimationEvent(time, operation));
        return this;
    }

    /// <summary>Writes the clip's pose at <paramref name="time"/> (clip seconds) into <paramref name="pose"/>.</summary>
    public void Sample(RigPose pose, float time)
    {
        ArgumentNullException.ThrowIfNull(pose);
        foreach (var channel in _channels)
        {
            channel.Sample(pose, time);
        }

        Pose?.Invoke(pose, time);
    }

    public override string ToString() => Name;
}

/// <summary>
/// What a clip does to one bone. Each part is optional; a part not set leaves that part at rest.
/// Position is an offset from the rest position, rotation degrees added to the rest rotation,
/// scale a factor on the rest scale, frame a sprite index.
/// </summary>
public sealed class BoneChannel
{
    private Func<float, Vector3>? _position;
    private Func<float, float>? _rotation;
    private Func<float, Vector3>? _scale;
    private Func<float, int>? _frame;

    internal BoneChannel(string path) => Path = path;

    public string Path { get; }

    public BoneChannel Position(Func<float, Vector3> offset)
    {
        _position = offset ?? throw new ArgumentNullException(nameof(offset));
        return this;
    }

    public BoneChannel Position(Vector3Curve offset) => Position(RequireKeys(offset, offset?.Count).Evaluate);

    public BoneChannel Rotation(Func<float, float> degrees)
    {
        _rotation = degrees ?? throw new ArgumentNullException(nameof(degrees));
        return this;
    }

    public BoneChannel Rotation(Curve degrees) => Rotation(RequireKeys(degrees, degrees?.Count).Evaluate);

    public BoneChannel Scale(Func<float, Vector3> factor)
    {
        _scale = factor ?? throw new ArgumentNullException(nameof(factor));
        return this;
    }

    public BoneChannel Scale(Vector3Curve factor) => Scale(RequireKeys(factor, factor?.Count).Evaluate);

    public BoneChannel Frame(Func<float, int> frame)
    {
        _frame = frame ?? throw new ArgumentNullException(nameof(frame));
        return this;
    }

    /// <summary>Frames from a curve (usually <see cref="Interpolation.Step"/> keys), rounded down.</summary>
    public BoneChannel Frame(Curve frame)
    {
        var keyed = RequireKeys(frame, frame?.Count);
        return Frame(t => (int)MathF.Floor(keyed.Evaluate(t)));
    }

    internal void Sample(RigPose pose, float time)
    {
        if (_position is null && _rotation is null && _scale is null)
        {
            if (_frame is not null)
            {
                pose.SetFrame(Path, _frame(time));
            }

            return;
        }

        var current = pose.Get(Path);
        pose.Set(Path, new BonePose(
            _position?.Invoke(time) ?? current.Position,
            _rotation?.Invoke(time) ?? current.Rotation,
            _scale?.Invoke(time) ?? current.Scale));
        if (_frame is not null)
        {
            pose.SetFrame(Path, _frame(time));
        }
    }

    // An empty curve would read as zero, which for a scale collapses the bone: refuse it while the clip is built.
    private T RequireKeys<T>(T? curve, int? count)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (count is not > 0)
        {
            throw new ArgumentException($"the curve for bone '{Path}' has no keys", nameof(curve));
        }

        return curve;
    }
}

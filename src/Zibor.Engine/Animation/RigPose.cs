using System.Numerics;

namespace Zibor.Engine.Animation;

/// <summary>
/// One bone's offset from its rest pose: added to the rest position and rotation, multiplying the
/// rest scale. <see cref="Identity"/> is the rest pose itself.
/// </summary>
public readonly record struct BonePose(Vector3 Position, float Rotation, Vector3 Scale)
{
    public static BonePose Identity => new(Vector3.Zero, 0f, Vector3.One);

    public static BonePose Lerp(in BonePose a, in BonePose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), a.Rotation + ((b.Rotation - a.Rotation) * t), Vector3.Lerp(a.Scale, b.Scale, t));
}

/// <summary>
/// What a clip writes for one moment: offsets per bone path ("Body/Head") and sprite frames per
/// bone. A bone the pose does not mention stands at its rest pose.
/// </summary>
public sealed class RigPose
{
    private readonly Dictionary<string, BonePose> _bones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _frames = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, BonePose> Bones => _bones;

    /// <summary>Sprite frame per bone path, for whoever draws that bone.</summary>
    public IReadOnlyDictionary<string, int> Frames => _frames;

    // The concrete maps, so the animator's per-frame loops do not box an enumerator.
    internal Dictionary<string, BonePose> BoneMap => _bones;

    internal Dictionary<string, int> FrameMap => _frames;

    /// <summary>Offset from the rest position, in the parent's space.</summary>
    public void SetPosition(string bone, Vector3 offset) => _bones[bone] = Get(bone) with { Position = offset };

    /// <summary>Degrees added to the rest rotation (counter-clockwise).</summary>
    public void SetRotation(string bone, float degrees) => _bones[bone] = Get(bone) with { Rotation = degrees };

    /// <summary>Factor on the rest scale; (1, 1, 1) is the rest.</summary>
    public void SetScale(string bone, Vector3 factor) => _bones[bone] = Get(bone) with { Scale = factor };

    public void SetScale(string bone, float factor) => SetScale(bone, new Vector3(factor, factor, 1f));

    public void Set(string bone, in BonePose pose) => _bones[bone] = pose;

    public void SetFrame(string bone, int frame) => _frames[bone] = frame;

    /// <summary>The bone's offset so far; the rest (identity) when nothing set it.</summary>
    public BonePose Get(string bone) => _bones.TryGetValue(bone, out var pose) ? pose : BonePose.Identity;

    public void Clear()
    {
        _bones.Clear();
        _frames.Clear();
    }

    /// <summary>Room for <paramref name="bones"/> bones and as many sprite frames, so filling it allocates nothing.</summary>
    internal void Reserve(int bones)
    {
        _bones.EnsureCapacity(bones);
        _frames.EnsureCapacity(bones);
    }

    public void CopyFrom(RigPose other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }

        Clear();
        foreach (var (bone, pose) in other._bones)
        {
            _bones[bone] = pose;
        }

        foreach (var (bone, frame) in other._frames)
        {
            _frames[bone] = frame;
        }
    }

    /// <summary>
    /// Writes the linear blend of <paramref name="from"/> and <paramref name="to"/> into this pose (a
    /// bone missing from one side blends with its rest). Frames cannot blend: each bone shows the
    /// side that weighs more, or the only side that has one.
    /// </summary>
    public void Blend(RigPose from, RigPose to, float weight)
    {
        if (ReferenceEquals(from, this) || ReferenceEquals(to, this))
        {
            throw new ArgumentException("a pose cannot blend into one of its own inputs");
        }

        Clear();
        weight = Math.Clamp(weight, 0f, 1f);
        foreach (var (bone, a) in from._bones)
        {
            _bones[bone] = BonePose.Lerp(a, to.Get(bone), weight);
        }

        foreach (var (bone, b) in to._bones)
        {
            if (!from._bones.ContainsKey(bone))
            {
                _bones[bone] = BonePose.Lerp(BonePose.Identity, b, weight);
            }
        }

        var (first, second) = weight < 0.5f ? (to, from) : (from, to);
        foreach (var (bone, frame) in first._frames)
        {
            _frames[bone] = frame;
        }

        foreach (var (bone, frame) in second._frames)
        {
            _frames[bone] = frame;
        }
    }
}

/// <summary>
/// A component on a bone's object that draws it from several sprites implements this; the animator
/// sets the frame its clips ask for, and -1 when no clip asks any more (draw the usual sprite).
/// </summary>
public interface ISpriteFrameTarget
{
    int SpriteFrame { get; set; }
}

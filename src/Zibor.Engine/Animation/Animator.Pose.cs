/*
 * Turns the current state's clip into bone transforms and sprite frames. ApplyPose samples the
 * clip, mixes it with the saved pose while a fade runs, writes the result through Resolve and then
 * lets ApplyFrames pass on frame changes. CaptureRig runs once at the start, before any pose is
 * written, because each Bone takes its rest pose when it is constructed. _applied holds the pose
 * last shown, which is also where a later fade starts.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Animation;

// Writing the sampled pose and sprite frames to the bones, found by path under the object.
public partial class Animator
{
    private void ApplyPose()
    {
        var state = _state;
        _sample.Clear();
        if (state?.Clip is { } clip)
        {
            var length = clip.Length;
            // With a length of 2 and a time of 5, a looping state samples at 1 and a stopping one
            // holds at 2.
            var time = length <= 0f ? 0f : state.Loop ? (float)(_time % length) : (float)Math.Min(_time, length);
            try
            {
                clip.Sample(_sample, time);
            }
            catch (Exception e)
            {
                // Logged once per clip name, or a failing clip would log every frame; whatever was
                // sampled before the exception is still applied.
                if (_warned.Add($"pose\n{clip.Name}"))
                {
                    Log.Exception($"'{Name}' (Animator clip '{clip.Name}' pose)", e);
                }
            }
        }

        // A fade 0.1 s into 0.4 s blends at 0.25; the duration is above 0 whenever _fading is set.
        // Without a fade the two buffers trade places, which saves a copy, and the old pose is
        // cleared at the next call.
        if (_fading)
        {
            _applied.Blend(_fadeFrom, _sample, _fadeElapsed / _fadeDuration);
        }
        else
        {
            (_applied, _sample) = (_sample, _applied);
        }

        _hasPose = true;
        // Marks the bones written in this call, so the second loop can tell which touched bones
        // the pose left out.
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
                // Without this, a bone moved by an earlier clip would keep its last offset.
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
            // Targets are told only when the frame differs from the last one shown. A path without
            // a bone is not recorded, so it stays out of SpriteFrames.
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

        // Paths that lost their frame are gathered first, so _frames is not changed while its keys
        // are walked.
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
                // -1 tells the targets that no frame is asked for, the same value GetSpriteFrame
                // returns.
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

        // The poses and the books of touched bones and shown frames first fill mid-run, a clip at a
        // time (a first jump, a first slide): room for the whole rig now.
        var bones = _bones.Count;
        _fadeFrom.Reserve(bones);
        _sample.Reserve(bones);
        _applied.Reserve(bones);
        _frames.EnsureCapacity(bones);
        _touched.EnsureCapacity(bones);
        _scratch.EnsureCapacity(bones);

        void Walk(Transform t, string path)
        {
            // Of siblings with the same name, the first keeps the path.
            _bones.TryAdd(path, new Bone(t));
            foreach (var child in t.Children)
            {
                Walk(child, path.Length == 0 ? child.GameObject.Name : $"{path}/{child.GameObject.Name}");
            }
        }
    }

    /// <summary>
    /// Finds a bone by path and marks it as touched, after which ApplyPose writes it every time. A
    /// failed search is stored as null, so the path is neither searched nor warned about again.
    /// </summary>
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

    /// <summary>
    /// A transform with the rest pose it had at construction.
    /// </summary>
    private sealed class Bone(Transform transform)
    {
        private readonly Vector3 _restPosition = transform.LocalPosition;
        private readonly float _restRotation = transform.LocalRotation;
        private readonly Vector3 _restScale = transform.LocalScale;

        public bool Touched { get; set; }

        /// <summary>
        /// The number of the last ApplyPose that wrote this bone; 0 before the first, as the count
        /// starts at 1.
        /// </summary>
        public int Stamp { get; set; }

        public void Write(in BonePose pose)
        {
            if (transform.GameObject.IsDestroyed)
            {
                return;
            }

            // Computed from rest each time, so offsets do not add up over frames. Scale
            // multiplies: a rest of 2 and a pose of 0.5 give 1.
            transform.LocalPosition = _restPosition + pose.Position;
            transform.LocalRotation = _restRotation + pose.Rotation;
            transform.LocalScale = _restScale * pose.Scale;
        }

        public void ShowFrame(int frame)
        {
            // By index: the components are a read-only list, whose enumerator would be boxed at each frame change.
            var components = transform.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is ISpriteFrameTarget target && !c.IsDestroyed)
                {
                    target.SpriteFrame = frame;
                }
            }
        }
    }
}

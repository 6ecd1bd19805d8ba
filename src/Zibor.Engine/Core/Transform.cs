using System.Numerics;

namespace Zibor.Engine.Core;

/// <summary>Told when a watched transform's world place may have changed (see <see cref="Transform.Watcher"/>).</summary>
internal interface ITransformWatcher
{
    void Moved(Transform transform);
}

/// <summary>
/// Position, scale and rotation about z of an object, relative to its parent. World values are
/// composed on demand from the parent chain; a tree of a few levels makes that cheap enough.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Touch();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Touch();
        }
    }

    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set
        {
            _localRotation = Parent is null ? value : value - Parent.Rotation;
            Touch();
        }
    }

    /// <summary>The product of the scales up the chain (no shear: rotations and scales compose per axis).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Transform Root => Parent is null ? this : Parent.Root;

    // The one that wants to hear when this transform's world place may have changed (the physics
    // world, for the transforms its bodies and colliders follow), and how many transforms below this
    // one have one: a move tells only the subtrees that hold a watched transform, so moving an
    // unwatched object costs two field reads.
    private ITransformWatcher? _watcher;
    private int _watchedBelow;

    /// <summary>The watcher told when this transform moves, or a transform above it moves, or it changes parent.</summary>
    internal ITransformWatcher? Watcher
    {
        get => _watcher;
        set
        {
            var was = _watcher is not null;
            _watcher = value;
            var delta = (value is not null ? 1 : 0) - (was ? 1 : 0);
            for (var p = Parent; delta != 0 && p is not null; p = p.Parent)
            {
                p._watchedBelow += delta;
            }
        }
    }

    private int WatchedHere => (_watcher is not null ? 1 : 0) + _watchedBelow;

    private void Touch()
    {
        if (_watcher is not null || _watchedBelow > 0)
        {
            Tell(this);
        }
    }

    private static void Tell(Transform t)
    {
        t._watcher?.Moved(t);
        if (t._watchedBelow == 0)
        {
            return;
        }

        foreach (var child in t._children)
        {
            if (child._watcher is not null || child._watchedBelow > 0)
            {
                Tell(child);
            }
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Moves this object among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local * _localScale;
        p = Rotate(p, _localRotation);
        p += _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        p = Rotate(p, -_localRotation);
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is null)
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        CountWatchedAbove(-WatchedHere);
        Parent = parent;
        CountWatchedAbove(WatchedHere);
        Touch();
        if (parent is null)
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }

        GameObject.RefreshActiveInHierarchy();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        CountWatchedAbove(-WatchedHere);
        Parent = null;
        Touch();
    }

    private void CountWatchedAbove(int count)
    {
        for (var p = Parent; count != 0 && p is not null; p = p.Parent)
        {
            p._watchedBelow += count;
        }
    }

    private static Vector3 Rotate(Vector3 p, float degrees)
    {
        if (degrees == 0)
        {
            return p;
        }

        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector3((p.X * c) - (p.Y * s), (p.X * s) + (p.Y * c), p.Z);
    }
}

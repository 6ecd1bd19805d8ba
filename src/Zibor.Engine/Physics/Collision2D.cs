using System.Collections;
using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Physics;

/// <summary>
/// One side's view of a contact between two solid colliders: <see cref="Collider"/> and
/// <see cref="GameObject"/> are the other object's, <see cref="OtherCollider"/> is ours. Each side
/// of a contact keeps one, brought up to date for its enter, stays and exit (and reused by a later
/// contact once this one has ended), so contacts cost no memory while a level runs: read it in the
/// callback; one kept after the contact's exit shows a later contact.
/// </summary>
public sealed class Collision2D
{
    private readonly PointList _points;

    internal Collision2D() => _points = new PointList();

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>Our collider that was touched.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the other collider belongs to; null for a collider without one (a static one).</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    public Rigidbody2D? OtherRigidbody { get; private set; }

    /// <summary>Our velocity relative to the other object's (ours minus theirs), taken when they met; for a hero landing at 5 units/s on the floor it is (0, −5).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Unit normal of the contact, pointing from the other object towards us: (0, 1) for a hero standing on the floor. Zero on exit.</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>World contact points (one or two); none on exit.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public int ContactCount => _points.Count;

    internal void Set(Collider2D collider, Rigidbody2D? rigidbody, Collider2D otherCollider, Rigidbody2D? otherRigidbody, Vector2 normal, in ContactPoints points, Vector2 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        OtherCollider = otherCollider;
        OtherRigidbody = otherRigidbody;
        Normal = normal;
        _points.Set(points);
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>Lets go of the objects, so a pooled contact keeps no destroyed scene alive.</summary>
    internal void Clear()
    {
        Collider = null!;
        Rigidbody = null;
        OtherCollider = null!;
        OtherRigidbody = null;
    }

    /// <summary>The (at most two) points, held in place rather than in a new array each time.</summary>
    private sealed class PointList : IReadOnlyList<Vector2>
    {
        private ContactPoints _points;

        public int Count => Math.Clamp(_points.Count, 0, 2);

        public Vector2 this[int index] => (uint)index < (uint)Count
            ? (index == 0 ? _points.First : _points.Second)
            : throw new ArgumentOutOfRangeException(nameof(index));

        public void Set(in ContactPoints points) => _points = points;

        public IEnumerator<Vector2> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Physics;

/// <summary>
/// One side's view of a contact between two solid colliders: <see cref="Collider"/> and
/// <see cref="GameObject"/> are the other object's, <see cref="OtherCollider"/> is ours.
/// </summary>
public sealed class Collision2D
{
    private static readonly Vector2[] NoPoints = [];

    internal Collision2D(Collider2D collider, Rigidbody2D? rigidbody, Collider2D otherCollider, Rigidbody2D? otherRigidbody, Vector2 normal, Vector2[]? points, Vector2 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        OtherCollider = otherCollider;
        OtherRigidbody = otherRigidbody;
        Normal = normal;
        Points = points ?? NoPoints;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>Our collider that was touched.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the other collider belongs to; null for a collider without one (a static one).</summary>
    public Rigidbody2D? Rigidbody { get; }

    public Rigidbody2D? OtherRigidbody { get; }

    /// <summary>Our velocity relative to the other object's (ours minus theirs), taken when they met; for a hero landing at 5 units/s on the floor it is (0, −5).</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Unit normal of the contact, pointing from the other object towards us: (0, 1) for a hero standing on the floor. Zero on exit.</summary>
    public Vector2 Normal { get; }

    /// <summary>World contact points (one or two); none on exit.</summary>
    public IReadOnlyList<Vector2> Points { get; }

    public int ContactCount => Points.Count;
}

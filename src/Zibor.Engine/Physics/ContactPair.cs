using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Zibor.Engine.Physics;

/// <summary>Two colliders touching. The bodies are kept from when they met, so the exit still reaches a body whose child collider was switched off.</summary>
internal sealed class ContactPair(Collider2D a, Rigidbody2D? rigidbodyA, Collider2D b, Rigidbody2D? rigidbodyB, bool isTrigger, Contact contact, long beganStep)
{
    public Collider2D A { get; } = a;

    public Rigidbody2D? RigidbodyA { get; } = rigidbodyA;

    public Collider2D B { get; } = b;

    public Rigidbody2D? RigidbodyB { get; } = rigidbodyB;

    public bool IsTrigger { get; } = isTrigger;

    /// <summary>The library's contact; valid until <see cref="Ended"/> (it is pooled afterwards).</summary>
    public Contact Contact { get; } = contact;

    public long BeganStep { get; } = beganStep;

    public bool Ended { get; set; }
}

/// <summary>
/// A begin or an end, recorded inside the step and delivered after it. Normal points from A to B;
/// the velocity is A's minus B's, both taken when the event happened.
/// </summary>
internal readonly record struct ContactEvent(ContactPair Pair, bool Exit, Vector2 Normal, Vector2[]? Points, Vector2 RelativeVelocity);

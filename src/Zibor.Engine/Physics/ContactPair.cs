using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Zibor.Engine.Physics;

/// <summary>
/// Two colliders touching. The bodies are kept from when they met, so the exit still reaches a body
/// whose child collider was switched off. Pairs are reused once their exit has been delivered.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A { get; private set; } = null!;

    public Rigidbody2D? RigidbodyA { get; private set; }

    public Collider2D B { get; private set; } = null!;

    public Rigidbody2D? RigidbodyB { get; private set; }

    public bool IsTrigger { get; private set; }

    /// <summary>The library's contact; valid until <see cref="Ended"/> (it is pooled afterwards).</summary>
    public Contact Contact { get; private set; } = null!;

    public long BeganStep { get; private set; }

    public bool Ended { get; set; }

    /// <summary>The contact as A's components see it (the other is B), refilled for each callback.</summary>
    public Collision2D SeenByA { get; } = new();

    /// <summary>The contact as B's components see it.</summary>
    public Collision2D SeenByB { get; } = new();

    public void Set(Collider2D a, Rigidbody2D? rigidbodyA, Collider2D b, Rigidbody2D? rigidbodyB, bool isTrigger, Contact contact, long beganStep)
    {
        A = a;
        RigidbodyA = rigidbodyA;
        B = b;
        RigidbodyB = rigidbodyB;
        IsTrigger = isTrigger;
        Contact = contact;
        BeganStep = beganStep;
        Ended = false;
    }

    /// <summary>Lets go of the objects, so a pooled pair keeps no destroyed scene alive.</summary>
    public void Clear()
    {
        A = null!;
        RigidbodyA = null;
        B = null!;
        RigidbodyB = null;
        Contact = null!;
        SeenByA.Clear();
        SeenByB.Clear();
    }
}

/// <summary>The world points of a contact (none, one or two), kept without an array until someone listens.</summary>
internal readonly record struct ContactPoints(int Count, Vector2 First, Vector2 Second);

/// <summary>
/// A begin or an end, recorded inside the step and delivered after it. Normal points from A to B;
/// the velocity is A's minus B's, both taken when the event happened.
/// </summary>
internal readonly record struct ContactEvent(ContactPair Pair, bool Exit, Vector2 Normal, ContactPoints Points, Vector2 RelativeVelocity);

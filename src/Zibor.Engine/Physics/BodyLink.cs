using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Zibor.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zibor.Engine.Physics;

/// <summary>
/// One physics body and the transform it mirrors: a <see cref="Rigidbody2D"/>'s, or the object of a
/// collider that has none (then the body is static and holds that collider alone).
/// </summary>
internal sealed class BodyLink(Body body, Transform transform, Rigidbody2D? rigidbody)
{
    public Body Body { get; } = body;

    public Transform Transform { get; } = transform;

    public Rigidbody2D? Rigidbody { get; } = rigidbody;

    public List<Collider2D> Colliders { get; } = [];

    /// <summary>Place in the world's list, for removal without a search.</summary>
    public int Index { get; set; } = -1;

    /// <summary>Place in the world's list of links with a Rigidbody2D (-1 for a static collider's own body).</summary>
    public int BodyIndex { get; set; } = -1;

    /// <summary>For a Rigidbody2D's body, when it was made among them (see PhysicsWorld2D.Rejoin).</summary>
    public long Sequence { get; set; }

    /// <summary>Place in the world's list of static colliders' bodies the library lists (-1 if not listed, or not such a body).</summary>
    public int ListedIndex { get; set; } = -1;

    /// <summary>A static collider's body out of the library's list while it has no contact (see PhysicsWorld2D.IdleStatics).</summary>
    public bool Unlisted { get; set; }

    /// <summary>Marked to leave the library's list in the pass that follows.</summary>
    public bool Leaving { get; set; }

    /// <summary>Place in the world's list of links whose bodies the library steps (-1 while parked or for a static collider's own body).</summary>
    public int LiveIndex { get; set; } = -1;

    // The transform as it was when we last wrote or read it: any other value means game code moved it.
    public Vector2 SyncedPosition { get; set; }

    public float SyncedRotation { get; set; }

    // The body as it was when we last wrote it to the transform.
    public AVector2 BodyPosition { get; set; }

    public float BodyAngle { get; set; }

    /// <summary>In the world's list of links to sync: a transform it follows moved.</summary>
    public bool Unsynced { get; set; }

    // MovePosition in progress: the velocity to give back after the step.
    public bool Moving { get; set; }

    public AVector2 VelocityBeforeMove { get; set; }
}

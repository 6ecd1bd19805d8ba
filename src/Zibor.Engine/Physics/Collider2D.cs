using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Physics;

/// <summary>
/// A shape of an object for contacts and queries. It belongs to the nearest <see cref="Rigidbody2D"/>
/// up its tree (so a child collider adds to its parent's body), or, when there is none, to a static
/// body of its own. Its size follows the object's world scale. Disabling it takes it out of every
/// contact; enabling it again while overlapping starts a new one.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly Action<GameObject> _onLayerChanged;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.2f;
    private float _bounciness;

    private protected Collider2D() => _onLayerChanged = _ => World?.OnLayerChanged(this);

    /// <summary>A trigger reports overlaps (OnTrigger…) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.Reattach(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with it).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (value == _offset)
            {
                return;
            }

            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction against other colliders (0 slides freely); used for contacts made after the change.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (Fixture is not null)
            {
                Fixture.Friction = value;
            }
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (keeps all its speed); used for contacts made after the change.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            if (Fixture is not null)
            {
                Fixture.Restitution = value;
            }
        }
    }

    /// <summary>The body this collider is part of; null while it stands alone (static) or is off.</summary>
    public Rigidbody2D? AttachedRigidbody => Link?.Rigidbody;

    internal PhysicsWorld2D? World { get; private set; }

    internal BodyLink? Link { get; set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>Set when a size or offset changed; the world rebuilds the shape before its next step or query.</summary>
    internal bool ShapeDirty { get; set; }

    // The frame the shape was last built for (centre and angle in the body's frame, world scale).
    internal Vector2 FrameCenter { get; set; }

    internal float FrameAngle { get; set; }

    internal Vector2 FrameScale { get; set; }

    /// <summary>The fixture of the last detach, for the next attach to the same body (or, standing alone, to <see cref="SpareLink"/>'s).</summary>
    internal Fixture? SpareFixture { get; set; }

    internal nkast.Aether.Physics2D.Dynamics.Body? SpareBody { get; set; }

    /// <summary>The static body this collider had standing alone, out of the world while it is off, for its return.</summary>
    internal BodyLink? SpareLink { get; set; }

    // Subscribed once and kept while the collider lives (a detached collider ignores the call): adding
    // and removing a handler on every hide and show would build a new delegate list each time.
    internal void SubscribeLayer()
    {
        if (!_layerSubscribed)
        {
            _layerSubscribed = true;
            GameObject.LayerChanged += _onLayerChanged;
        }
    }

    private bool _layerSubscribed;

    /// <summary>A new shape for the current frame; density 0 keeps triggers out of the body's mass.</summary>
    internal abstract Shape CreateShape(float density);

    /// <summary>Reshapes the fixture's own shape in place, so its contacts carry on.</summary>
    internal abstract void UpdateShape(Shape shape);

    protected internal override void OnEnable()
    {
        World = PhysicsWorld2D.Of(GameObject.Runtime);
        World.AttachCollider(this);
    }

    protected internal override void OnDisable() => World?.DetachCollider(this);

    protected internal override void OnDestroy()
    {
        if (_layerSubscribed)
        {
            _layerSubscribed = false;
            GameObject.LayerChanged -= _onLayerChanged;
        }

        // The fixture kept for this collider's return goes to the world's pool for another one.
        World?.Recycle(SpareFixture);
        SpareFixture = null;
        SpareBody = null;
        SpareLink = null;
    }

    private protected void ShapeChanged()
    {
        ShapeDirty = true;
        World?.RefreshShape(this);
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) one physics body. The physics step
/// writes the body's position and rotation back to the transform; a transform moved by game code or
/// a tween moves the body before the next step. Angles are degrees, counter-clockwise, as on
/// <see cref="Core.Transform"/>.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private bool _continuous;

    // Held until the body exists (set from a builder before the object wakes).
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }

            _bodyType = value;
            if (Link is { } link)
            {
                // The library changes a body's type only in its world.
                var world = PhysicsWorld;
                world.Unpark(link);
                link.Body.BodyType = ToAether(value);
                ApplyMass();
                world.RefreshEnabled(link);
            }
        }
    }

    /// <summary>Mass of the whole body, whatever the size of its colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>How much of the world's gravity acts on this body (0 floats, 2 falls twice as hard).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is { } body)
            {
                body.IgnoreGravity = value != 1f;
            }
        }
    }

    /// <summary>Keeps the body upright: contacts and forces never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is { } body)
            {
                body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>Off: the body neither moves nor touches anything, and keeps its velocity for when it is back on.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            RefreshEnabled();
        }
    }

    /// <summary>
    /// Sweeps the body's motion between steps so it cannot pass through a thin collider however fast
    /// it goes. Off by default: a step then costs several times more (measured in the physics bench),
    /// and at runner speeds the discrete test does not miss ground or platforms.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is { } body)
            {
                ApplyContinuous(body);
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } body ? body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            if (Body is { } body)
            {
                body.LinearVelocity = value.ToAether();
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity * AetherConvert.RadToDeg : _angularVelocity;
        set
        {
            if (Body is { } body)
            {
                body.AngularVelocity = value * AetherConvert.DegToRad;
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>World position of the body; setting it teleports the body and its object.</summary>
    public Vector2 Position
    {
        get => Body is { } body ? body.Position.ToNumerics() : Transform.Position.XY();
        set
        {
            var t = Transform;
            t.Position = new Vector3(value, t.Position.Z);
            World?.PushNow(Link);
        }
    }

    /// <summary>World rotation of the body in degrees; setting it turns the body and its object at once.</summary>
    public float Rotation
    {
        get => Body is { } body ? body.Rotation * AetherConvert.RadToDeg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.PushNow(Link);
        }
    }

    internal PhysicsWorld2D? World { get; private set; }

    internal BodyLink? Link { get; set; }

    internal Body? Body => Link?.Body;

    /// <summary>Where <see cref="MovePosition"/> asked the body to be after the next step.</summary>
    internal Vector2? MoveTarget { get; set; }

    /// <summary>The world's step count when <see cref="MoveTarget"/> was set.</summary>
    internal long MoveStep { get; set; }

    internal bool WantsEnabled => _simulated && IsActiveAndEnabled;

    /// <summary>
    /// <see cref="ForceMode2D.Force"/> acts over the next fixed step (Δv = force · step / mass);
    /// <see cref="ForceMode2D.Impulse"/> changes the velocity now by impulse / mass. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (Body is { } body)
        {
            if (mode == ForceMode2D.Impulse)
            {
                body.ApplyLinearImpulse(force.ToAether());
            }
            else
            {
                // At the centre of mass, so a body with an off-centre child collider does not spin.
                body.ApplyForce(force.ToAether(), body.WorldCenter);
            }
        }
        else if (mode == ForceMode2D.Impulse)
        {
            _velocity += force / _mass;
        }
        else
        {
            _pendingForce += force;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step, through the simulation, so
    /// a kinematic platform carries what stands on it and a dynamic body is stopped by walls. Its
    /// velocity afterwards is what it was before.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        MoveStep = World?.StepCount ?? 0;
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Hands the settings made before the body existed over to it.</summary>
    internal void InitBody(Body body)
    {
        ApplyContinuous(body);
        body.FixedRotation = _freezeRotation;
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * AetherConvert.DegToRad;
        if (_pendingForce != Vector2.Zero)
        {
            body.ApplyForce(_pendingForce.ToAether());
            _pendingForce = Vector2.Zero;
        }
    }

    /// <summary>Our mass replaces the one the shapes give; the inertia keeps their distribution.</summary>
    internal void ApplyMass()
    {
        if (Body is not { } body || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
        {
            return;
        }

        body.ResetMassData();
        var shapeMass = body.Mass;
        var inertia = body.Inertia;
        body.Mass = _mass;
        if (!_freezeRotation && inertia > 0f && shapeMass > 0f)
        {
            body.Inertia = inertia * (_mass / shapeMass);
        }
    }

    internal void RefreshEnabled()
    {
        if (Link is { } link)
        {
            PhysicsWorld.RefreshEnabled(link);
        }
    }

    // A collider may have made the body before this component was first enabled.
    private PhysicsWorld2D PhysicsWorld => World ?? PhysicsWorld2D.Of(GameObject.Runtime);

    protected internal override void OnEnable()
    {
        World = PhysicsWorld2D.Of(GameObject.Runtime);
        World.EnableBody(this);
    }

    protected internal override void OnDisable() => RefreshEnabled();

    protected internal override void OnDestroy() => World?.RemoveBody(this);

    private void ApplyContinuous(Body body)
    {
        // The library sweeps a pair when either side asks: ours do only as bullets, and every other body opts out.
        body.IsBullet = _continuous;
        body.IgnoreCCD = !_continuous;
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Zibor.Engine.Physics;

/// <summary>
/// The 2D physics of one runtime. Each fixed step: transforms that game code moved are pushed into
/// their bodies, the simulation steps, bodies write their positions back to their transforms; then
/// the contacts found during the step are delivered to the components of both objects. Nothing of
/// ours runs inside the library's callbacks, where the world is locked.
/// </summary>
public sealed partial class PhysicsWorld2D : IFixedStepWorld
{
    /// <summary>Length of a ray asked for without a distance.</summary>
    public const float MaxRayDistance = 10_000f;

    private readonly World _world;
    // Room for a level's bodies from the start: lists growing mid-run would allocate.
    private const int ExpectedBodies = 256;
    private readonly List<BodyLink> _links = new(ExpectedBodies);

    // The links with a Rigidbody2D, and of those the ones whose bodies are in the library's world: the
    // only ones the step's before and after passes look at (an idle body is parked, see Park).
    private readonly List<BodyLink> _bodyLinks = [];
    private readonly List<BodyLink> _liveBodyLinks = new(ExpectedBodies);
    // Sized for a busy level from the start, so the contacts of a running level find room and pairs
    // waiting rather than growing lists and making records as they first meet.
    private const int ExpectedContacts = 64;
    private readonly Dictionary<Contact, ContactPair> _pairs = new(ExpectedContacts);
    private readonly List<ContactEvent> _events = new(ExpectedContacts);
    private readonly List<ContactPair> _stayScratch = new(ExpectedContacts);
    private readonly Stack<ContactPair> _pairPool = new(ExpectedContacts);
    private readonly List<Collider2D> _reattachScratch = [];
    private readonly List<Component> _receivers = [];
    private readonly CircleShape _queryCircle = new(0.5f, 0f);
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private long _step;
    private readonly LayerSettings _layers;
    private int _layersVersion;

    // State of the query being run (queries never nest: no game code runs inside them).
    private int _queryMask;
    private bool _queryTriggers;
    private ATransform _queryTransform;
    private Collider2D? _queryFirst;
    private List<Collider2D>? _queryAll;
    private Collider2D? _rayCollider;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;
    private float _rayFraction;

    private PhysicsWorld2D(LayerSettings layers)
    {
        _layers = layers;
        _world = new World(new AVector2(0f, -9.81f));
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _overlapCallback = OnOverlapFixture;
        _rayCallback = OnRayFixture;
        _isLeaving = IsLeaving;
        _layersVersion = layers.Version;
        CheckListAccess();
        for (var i = 0; i < ExpectedContacts / 2; i++)
        {
            _pairPool.Push(new ContactPair());
        }

        FillContactPool(ExpectedContacts);
    }

    /// <summary>
    /// The library keeps the contacts of pairs that parted for the next pairs to meet, and makes new ones
    /// when it has none: a scratch body overlapping as many shapes far from everything, made and taken
    /// away again before any body of ours, leaves that many waiting.
    /// </summary>
    private void FillContactPool(int count)
    {
        var far = new AVector2(-1e6f, -1e6f);
        var mover = _world.CreateBody(far, 0f, BodyType.Dynamic);
        mover.CreateCircle(1f, 1f);
        var shapes = _world.CreateBody(far, 0f, BodyType.Static);
        for (var i = 0; i < count; i++)
        {
            shapes.CreateCircle(1f, 0f);
        }

        mover.SetTransform(far, 0f);
        _world.Remove(mover);
        _world.Remove(shapes);
    }

    // The links whose transforms (or a collider's, or one above them) moved since the last sync, and
    // whether bodies came or went since (see SyncTransforms). Transforms tell us through Followers.
    private List<BodyLink> _moved = new(ExpectedBodies);
    private List<BodyLink> _syncing = new(ExpectedBodies);
    private readonly Stack<Followers> _followersPool = new(ExpectedBodies);

    // Fixtures of colliders that went (destroyed, or static ones switched off), by kind: boxes and
    // circles, solid and trigger. A collider attached later takes one rather than building its own,
    // so a course that spawns sections ahead and destroys them behind builds nothing once it runs.
    private const int PooledFixturesPerKind = 256;
    private readonly Stack<Fixture>[] _fixturePool = [new(PooledFixturesPerKind), new(PooledFixturesPerKind), new(PooledFixturesPerKind), new(PooledFixturesPerKind)];
    private bool _bodiesChanged = true;

    /// <summary>The world of the current runtime; one is attached on first use.</summary>
    public static PhysicsWorld2D Current => Of(GameWorld.Current);

    /// <summary>World gravity in units per second squared; y grows upwards, so the default is (0, −9.81).</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Bodies in the world: one per <see cref="Rigidbody2D"/>, one per collider without one.</summary>
    public int BodyCount => _links.Count;

    /// <summary>Bodies the library steps: those of <see cref="BodyCount"/> less the parked ones of hidden objects.</summary>
    public int SteppedBodyCount => _world.BodyList.Count;

    /// <summary>Steps taken (with or without time): a step drops the moves asked of bodies that are off.</summary>
    internal long StepCount => _step;

    /// <summary>True only inside the library's step, where the world is locked (no game code should ever see it).</summary>
    internal bool IsStepping => _world.IsLocked;

    /// <summary>The game's physics world, made and set as its <see cref="IPhysicsHost.Physics"/> if it has none.</summary>
    public static PhysicsWorld2D Attach(IPhysicsHost runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        switch (runtime.Physics)
        {
            case PhysicsWorld2D world:
                return world;
            case null:
                var created = new PhysicsWorld2D(runtime.Layers);
                runtime.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"the runtime already steps another physics world ({runtime.Physics.GetType().Name})");
        }
    }

    /// <summary>The physics world of the game <paramref name="world"/> belongs to (its colliders and bodies ask this way).</summary>
    internal static PhysicsWorld2D Of(GameWorld world) => Attach(IPhysicsHost.Of(world));

    public void Step(float fixedDeltaTime)
    {
        _step++;
        if (!(fixedDeltaTime > 0f))
        {
            return;
        }

        SyncTransforms();
        BeginStep(fixedDeltaTime);
        RelistBeforeStep();
        try
        {
            _world.Step(fixedDeltaTime);
        }
        finally
        {
            EndStep();
        }

        UnlistAfterStep();
    }

    /// <summary>Delivers the begins and ends gathered since the last call, then the stays of pairs still touching.</summary>
    public void DeliverContacts()
    {
        DeliverEvents();
        if (_pairs.Count > 0)
        {
            DeliverStays();
            DeliverEvents();
        }
    }

    private bool ShouldCollide(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || _layers.ShouldCollide(ca.GameObject.Layer, cb.GameObject.Layer);

    /// <summary>Makes contacts for proxies that moved or were re-filtered now, rather than at the end of the next step.</summary>
    private void FindNewContacts()
    {
        // The library only offers this through a body's SetTransform; setting any body of its world where it is will do.
        foreach (var link in _links)
        {
            var body = link.Body;
            if (body.World is not null)
            {
                body.SetTransform(body.Position, body.Rotation);
                return;
            }
        }
    }

    private static void Report(Component c, string callback, Exception e) =>
        Log.Exception($"'{c.GameObject.Name}' ({c.GetType().Name}.{callback})", e);

    private void BeginStep(float dt)
    {
        var gravity = _world.Gravity;
        foreach (var link in _liveBodyLinks)
        {
            if (link.Rigidbody is not { } rb)
            {
                continue;
            }

            var body = link.Body;
            if (rb.MoveTarget is { } target)
            {
                rb.MoveTarget = null;
                if (body.Enabled)
                {
                    StartMove(link, rb, target, gravity, dt);
                }
            }

            if (body.BodyType == BodyType.Dynamic && body.Enabled && body.Awake && rb.GravityScale != 1f && rb.GravityScale != 0f)
            {
                // The library has gravity on or off per body; a scaled gravity is a force of our own.
                body.ApplyForce(new AVector2(gravity.X * rb.GravityScale * body.Mass, gravity.Y * rb.GravityScale * body.Mass), body.WorldCenter);
            }
        }
    }

    private void StartMove(BodyLink link, Rigidbody2D rb, Vector2 target, AVector2 gravity, float dt)
    {
        var body = link.Body;
        if (body.BodyType == BodyType.Static)
        {
            var t = link.Transform;
            t.Position = new Vector3(target, t.Position.Z);
            Push(link);
            return;
        }

        var v = (target - body.Position.ToNumerics()) / dt;
        if (body.BodyType == BodyType.Dynamic)
        {
            // Cancel this step's gravity so the body ends the step on the target.
            v -= gravity.ToNumerics() * (rb.GravityScale * dt);
        }

        link.Moving = true;
        link.VelocityBeforeMove = body.LinearVelocity;
        body.LinearVelocity = v.ToAether();
    }

    private void EndStep()
    {
        foreach (var link in _liveBodyLinks)
        {
            if (link.Moving)
            {
                link.Moving = false;
                link.Body.LinearVelocity = link.VelocityBeforeMove;
            }

            if (link.Rigidbody is not null)
            {
                Pull(link);
            }
        }
    }

    /// <summary>Writes a moved body's place back to its object.</summary>
    private static void Pull(BodyLink link)
    {
        var body = link.Body;
        if (!body.Enabled || body.BodyType == BodyType.Static)
        {
            return;
        }

        var p = body.Position;
        var a = body.Rotation;
        var turned = a != link.BodyAngle;
        if (p.X == link.BodyPosition.X && p.Y == link.BodyPosition.Y && !turned)
        {
            return;
        }

        link.BodyPosition = p;
        link.BodyAngle = a;
        var t = link.Transform;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        if (turned)
        {
            t.Rotation = a * AetherConvert.RadToDeg;
        }

        // Read back what the transform holds (a parent's inverse rounds), so it does not count as moved.
        link.SyncedPosition = t.Position.XY();
        link.SyncedRotation = t.Rotation;
    }
}

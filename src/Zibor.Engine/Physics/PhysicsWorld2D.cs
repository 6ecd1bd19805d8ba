using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Zibor.Engine.Core.Transform;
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

    // The links with a Rigidbody2D: the only ones the step's before and after passes look at.
    private readonly List<BodyLink> _bodyLinks = [];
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
        _layersVersion = layers.Version;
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
        try
        {
            _world.Step(fixedDeltaTime);
        }
        finally
        {
            EndStep();
        }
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

    /// <summary>Brings the bodies in line with the transforms (moves, re-parenting, scale) and the layer matrix.</summary>
    internal void SyncTransforms()
    {
        if (_layersVersion != _layers.Version)
        {
            _layersVersion = _layers.Version;
            RefilterAll();
        }

        // Only what moved since the last sync is looked at: transforms tell their followers when they
        // move, so still and off-screen objects cost nothing here. When bodies came or went, which body
        // a collider belongs to may have changed: all are looked at.
        var moved = false;
        if (_bodiesChanged)
        {
            _bodiesChanged = false;
            foreach (var link in _moved)
            {
                link.Unsynced = false;
            }

            _moved.Clear();
            for (var i = 0; i < _links.Count; i++)
            {
                moved |= Sync(_links[i]);
            }
        }
        else if (_moved.Count > 0)
        {
            // Links that move while these are synced wait for the next sync.
            (_syncing, _moved) = (_moved, _syncing);
            foreach (var link in _syncing)
            {
                link.Unsynced = false;
                if (link.Index >= 0)
                {
                    moved |= Sync(link);
                }
            }

            _syncing.Clear();
        }

        if (_reattachScratch.Count > 0)
        {
            foreach (var c in _reattachScratch)
            {
                Reattach(c);
            }

            _reattachScratch.Clear();
        }

        if (moved)
        {
            FindNewContacts();
        }
    }

    /// <summary>Brings one body in line with its transform and its colliders' shapes with theirs; true if the body moved.</summary>
    private bool Sync(BodyLink link)
    {
        var colliders = link.Colliders;
        for (var j = 0; j < colliders.Count; j++)
        {
            var c = colliders[j];
            var owner = ResolveFrame(c, out var center, out var angle, out var scale);
            if (owner != link.Rigidbody)
            {
                _reattachScratch.Add(c);
            }
            else if (c.ShapeDirty || center != c.FrameCenter || angle != c.FrameAngle || scale != c.FrameScale)
            {
                Reshape(link, c, center, angle, scale);
            }
        }

        return Push(link);
    }

    private void MarkMoved(BodyLink link)
    {
        if (!link.Unsynced)
        {
            link.Unsynced = true;
            _moved.Add(link);
        }
    }

    /// <summary>Has <paramref name="link"/> told when <paramref name="t"/> (or one above it) moves.</summary>
    private void Follow(Transform t, BodyLink link)
    {
        if (t.Watcher is not Followers followers)
        {
            followers = _followersPool.Count > 0 ? _followersPool.Pop() : new Followers(this);
            t.Watcher = followers;
        }

        followers.Links.Add(link);
    }

    private void Unfollow(Transform t, BodyLink link)
    {
        if (t.Watcher is not Followers followers || !followers.Links.Remove(link) || followers.Links.Count > 0)
        {
            return;
        }

        t.Watcher = null;
        _followersPool.Push(followers);
    }

    /// <summary>The links that follow one transform: its own body's, and those of colliders on it that belong to a body above.</summary>
    private sealed class Followers(PhysicsWorld2D world) : ITransformWatcher
    {
        public List<BodyLink> Links { get; } = [];

        public void Moved(Transform transform)
        {
            foreach (var link in Links)
            {
                world.MarkMoved(link);
            }
        }
    }

    internal void AttachCollider(Collider2D c)
    {
        if (c.Link is not null)
        {
            return;
        }

        var owner = ResolveFrame(c, out var center, out var angle, out var scale);
        var link = owner is null ? CreateLink(c.Transform, null, c) : owner.Link ?? CreateLink(owner.Transform, owner);
        var density = c.IsTrigger ? 0f : 1f;
        Fixture fixture;
        if (c.SpareFixture is { Body: null } spare && (c.SpareBody is null || ReferenceEquals(c.SpareBody, link.Body)) && spare.Shape.Density == density)
        {
            // Back on the body it left (a dish shown again), or made ahead for it (Prepare): the same
            // fixture and shape, rebuilt only if its place on the body changed meanwhile.
            var reshape = c.ShapeDirty || center != c.FrameCenter || angle != c.FrameAngle || scale != c.FrameScale;
            c.FrameCenter = center;
            c.FrameAngle = angle;
            c.FrameScale = scale;
            if (reshape)
            {
                c.UpdateShape(spare.Shape);
            }

            spare.Friction = c.Friction;
            spare.Restitution = c.Bounciness;
            fixture = spare;
        }
        else if (_fixturePool[PoolIndex(c is CircleCollider2D, density)].TryPop(out var pooled))
        {
            c.FrameCenter = center;
            c.FrameAngle = angle;
            c.FrameScale = scale;
            c.UpdateShape(pooled.Shape);
            pooled.Tag = c;
            pooled.Friction = c.Friction;
            pooled.Restitution = c.Bounciness;
            fixture = pooled;
        }
        else
        {
            c.FrameCenter = center;
            c.FrameAngle = angle;
            c.FrameScale = scale;
            fixture = new Fixture(c.CreateShape(density))
            {
                // Triggers stay solid to the library and are switched off before solving (OnPreSolve):
                // its sensor test builds fresh vertex lists for every nearby pair on every step.
                Tag = c,
                Friction = c.Friction,
                Restitution = c.Bounciness,
            };
        }

        c.ShapeDirty = false;
        if (!ReferenceEquals(fixture, c.SpareFixture))
        {
            Recycle(c.SpareFixture);
        }

        c.SpareFixture = null;
        c.SpareBody = null;
        link.Body.Add(fixture);
        c.Fixture = fixture;
        c.Link = link;
        link.Colliders.Add(c);
        if (!ReferenceEquals(c.Transform, link.Transform))
        {
            Follow(c.Transform, link);
        }

        c.SubscribeLayer();
        link.Rigidbody?.ApplyMass();
    }

    internal void DetachCollider(Collider2D c)
    {
        if (c.Link is not { } link || c.Fixture is not { } fixture)
        {
            return;
        }

        link.Colliders.Remove(c);
        if (!ReferenceEquals(c.Transform, link.Transform))
        {
            Unfollow(c.Transform, link);
        }

        c.Link = null;
        c.Fixture = null;
        if (link.Rigidbody is null)
        {
            // A static body holds its collider alone and leaves the world with it; both are kept with the
            // collider for its return (a pickup hidden until its group is revealed), its fixture and shape too.
            link.Body.Remove(fixture);
            RemoveLink(link);
            c.SpareFixture = fixture;
            c.SpareBody = null;
            c.SpareLink = link;
        }
        else
        {
            link.Body.Remove(fixture);
            link.Rigidbody.ApplyMass();
            // Kept for the next attach to this body, so hiding and showing an object builds nothing.
            c.SpareFixture = fixture;
            c.SpareBody = link.Body;
        }
    }

    /// <summary>A fixture no collider uses any more (off its body) goes to the pool of its kind.</summary>
    internal void Recycle(Fixture? fixture)
    {
        if (fixture is not { Body: null })
        {
            return;
        }

        fixture.Tag = null;
        var pool = _fixturePool[PoolIndex(fixture.Shape is CircleShape, fixture.Shape.Density)];
        if (pool.Count < PooledFixturesPerKind)
        {
            pool.Push(fixture);
        }
    }

    private static int PoolIndex(bool circle, float density) => (circle ? 2 : 0) + (density == 0f ? 1 : 0);

    internal void Reattach(Collider2D c)
    {
        DetachCollider(c);
        if (c.IsActiveAndEnabled)
        {
            AttachCollider(c);
        }
    }

    internal void EnableBody(Rigidbody2D rb)
    {
        var link = rb.Link ?? CreateLink(rb.Transform, rb);
        link.Body.Enabled = rb.WantsEnabled;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Link is not { } link)
        {
            return;
        }

        var orphans = link.Colliders.ToArray();
        foreach (var c in orphans)
        {
            DetachCollider(c);
        }

        rb.Link = null;
        RemoveLink(link);

        // Only the body was destroyed: its colliders join the next body up, or stand alone.
        foreach (var c in orphans)
        {
            if (c.IsActiveAndEnabled)
            {
                AttachCollider(c);
            }
        }
    }

    /// <summary>
    /// A size or offset changed: the shape is rebuilt at the next sync (before the next step or query),
    /// once however many of its sizes were set meanwhile.
    /// </summary>
    internal void RefreshShape(Collider2D c)
    {
        if (c.Link is { } link)
        {
            MarkMoved(link);
        }
    }

    /// <summary>The object changed layer: its contacts are filtered again before the next step solves them.</summary>
    internal void OnLayerChanged(Collider2D c)
    {
        if (c.Fixture is not { } fixture || c.Link is not { } link)
        {
            return;
        }

        Refilter(fixture);
        WakeAround(link.Body);
        FindNewContacts();
    }

    /// <summary>Pushes a transform set through the body's own API (teleport) at once.</summary>
    internal void PushNow(BodyLink? link)
    {
        if (link is not null && Push(link))
        {
            FindNewContacts();
        }
    }

    /// <summary>
    /// Finds the body a collider belongs to (the nearest Rigidbody2D up its tree) and where its shape
    /// sits in that body's frame: centre and angle relative to the body, and the collider's world scale.
    /// </summary>
    private static Rigidbody2D? ResolveFrame(Collider2D c, out Vector2 center, out float angle, out Vector2 scale)
    {
        var own = c.Transform;
        var p = c.Offset;
        var turned = 0f;
        Rigidbody2D? owner = null;
        var frame = own;
        for (var t = own; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } rb)
            {
                owner = rb;
                frame = t;
                break;
            }

            // Fold this level into the point, as Transform.TransformPoint would.
            var ls = t.LocalScale;
            p = Rotate(new Vector2(p.X * ls.X, p.Y * ls.Y), t.LocalRotation) + t.LocalPosition.XY();
            turned += t.LocalRotation;
        }

        if (owner is null)
        {
            // No body above: the collider gets a static body of its own, at its own transform.
            p = c.Offset;
            turned = 0f;
        }

        var fs = frame.LossyScale;
        center = new Vector2(p.X * fs.X, p.Y * fs.Y);
        angle = turned;
        var s = frame == own ? fs : own.LossyScale;
        scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        return owner;
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        if (degrees == 0f)
        {
            return p;
        }

        var (sin, cos) = MathF.SinCos(degrees * AetherConvert.DegToRad);
        return new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
    }

    private bool ShouldCollide(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || _layers.ShouldCollide(ca.GameObject.Layer, cb.GameObject.Layer);

    /// <summary>Flags the fixture's contacts for filtering and touches its proxies so new pairs are looked for.</summary>
    private static void Refilter(Fixture fixture)
    {
        fixture.CollidesWith = Category.None;
        fixture.CollidesWith = Category.All;
    }

    private static void WakeAround(Body body)
    {
        if (body.BodyType != BodyType.Static)
        {
            body.Awake = true;
        }

        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            if (ce.Other.BodyType != BodyType.Static)
            {
                ce.Other.Awake = true;
            }
        }
    }

    /// <summary>Makes contacts for proxies that moved or were re-filtered now, rather than at the end of the next step.</summary>
    private void FindNewContacts()
    {
        // The library only offers this through a body's SetTransform; setting any body where it is will do.
        if (_links.Count > 0)
        {
            var body = _links[0].Body;
            body.SetTransform(body.Position, body.Rotation);
        }
    }

    private static void Report(Component c, string callback, Exception e) =>
        Log.Exception($"'{c.GameObject.Name}' ({c.GetType().Name}.{callback})", e);

    private BodyLink CreateLink(Transform t, Rigidbody2D? rb, Collider2D? alone = null)
    {
        _bodiesChanged |= rb is not null;
        var pos = t.Position;
        var rot = t.Rotation;
        var type = rb is null ? BodyType.Static : Rigidbody2D.ToAether(rb.BodyType);

        // A collider standing alone that was hidden comes back on the body it had: it joins the world
        // through the same steps as the library's CreateBody, starting from the state of a new body,
        // so showing it builds nothing and the simulation is the same as with a new one.
        var spare = alone?.SpareLink;
        if (alone is not null)
        {
            alone.SpareLink = null;
        }

        BodyLink link;
        if (rb is null && spare is not null && ReferenceEquals(spare.Transform, t) && spare.Body.World is null && spare.Colliders.Count == 0)
        {
            var body = spare.Body;
            body.Enabled = true;
            body.Awake = true;
            body.ResetDynamics();
            body.Position = new AVector2(pos.X, pos.Y);
            body.Rotation = rot * AetherConvert.DegToRad;
            body.BodyType = type;
            _world.Add(body);
            link = spare;
        }
        else
        {
            link = new BodyLink(_world.CreateBody(new AVector2(pos.X, pos.Y), rot * AetherConvert.DegToRad, type), t, rb);
        }

        link.Body.IgnoreCCD = true; // see Rigidbody2D.ContinuousCollision
        link.Index = _links.Count;
        link.SyncedPosition = pos.XY();
        link.SyncedRotation = rot;
        link.BodyPosition = link.Body.Position;
        link.BodyAngle = link.Body.Rotation;
        _links.Add(link);
        Follow(t, link);
        if (rb is not null)
        {
            link.BodyIndex = _bodyLinks.Count;
            _bodyLinks.Add(link);
            rb.Link = link;
            rb.InitBody(link.Body);
            rb.ApplyMass();
            link.Body.Enabled = rb.WantsEnabled;
        }

        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        _bodiesChanged |= link.Rigidbody is not null;
        Unfollow(link.Transform, link);
        _world.Remove(link.Body);
        var last = _links[^1];
        _links[link.Index] = last;
        last.Index = link.Index;
        _links.RemoveAt(_links.Count - 1);
        link.Index = -1;
        if (link.BodyIndex >= 0)
        {
            var lastBody = _bodyLinks[^1];
            _bodyLinks[link.BodyIndex] = lastBody;
            lastBody.BodyIndex = link.BodyIndex;
            _bodyLinks.RemoveAt(_bodyLinks.Count - 1);
            link.BodyIndex = -1;
        }
    }

    private void Reshape(BodyLink link, Collider2D c, Vector2 center, float angle, Vector2 scale)
    {
        c.FrameCenter = center;
        c.FrameAngle = angle;
        c.FrameScale = scale;
        c.ShapeDirty = false;
        c.UpdateShape(c.Fixture!.Shape);
        link.Rigidbody?.ApplyMass();

        // Re-synchronise the broad-phase box with the new shape.
        var body = link.Body;
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        WakeAround(body);
    }

    /// <summary>Moves the body to its transform if game code moved the transform since we last synced.</summary>
    private bool Push(BodyLink link)
    {
        var t = link.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos.X == link.SyncedPosition.X && pos.Y == link.SyncedPosition.Y && rot == link.SyncedRotation)
        {
            return false;
        }

        var body = link.Body;
        var p = new AVector2(pos.X, pos.Y);
        body.SetTransformIgnoreContacts(ref p, rot * AetherConvert.DegToRad);
        link.SyncedPosition = pos.XY();
        link.SyncedRotation = rot;
        link.BodyPosition = body.Position;
        link.BodyAngle = body.Rotation;
        WakeAround(body);
        return true;
    }

    private void RefilterAll()
    {
        foreach (var link in _links)
        {
            foreach (var c in link.Colliders)
            {
                Refilter(c.Fixture!);
            }
        }

        FindNewContacts();
    }

    private void BeginStep(float dt)
    {
        var gravity = _world.Gravity;
        foreach (var link in _bodyLinks)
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
        foreach (var link in _bodyLinks)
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

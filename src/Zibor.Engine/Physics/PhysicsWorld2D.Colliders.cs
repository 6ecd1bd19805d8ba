using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Zibor.Engine.Core.Transform;

namespace Zibor.Engine.Physics;

/// <summary>
/// Colliders and bodies coming and going: links made and removed, fixtures pooled and taken again,
/// a hidden collider keeping its body for its return, layers changed.
/// </summary>
public sealed partial class PhysicsWorld2D
{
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
        Unpark(link);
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
            Park(link);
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

    internal void EnableBody(Rigidbody2D rb) => RefreshEnabled(rb.Link ?? CreateLink(rb.Transform, rb));

    /// <summary>Switches a body on or off as its Rigidbody2D wants; one left off with nothing on it is parked.</summary>
    internal void RefreshEnabled(BodyLink link)
    {
        if (link.Rigidbody is not { } rb)
        {
            return;
        }

        if (rb.WantsEnabled)
        {
            Unpark(link);
            link.Body.Enabled = true;
        }
        else
        {
            link.Body.Enabled = false;
            Park(link);
        }
    }

    /// <summary>
    /// Takes a body that is off and holds no fixture (its object hidden) out of the library's world, whose
    /// step walks every body it has, so a course full of hidden dishes steps as fast as an empty one. Such
    /// a body has no proxies, contacts or joints there, so nothing is lost; it keeps its place, velocity
    /// and sleep, and comes back (Unpark) before anything needs it in the world.
    /// </summary>
    private void Park(BodyLink link)
    {
        var body = link.Body;
        if (!LeavesIdleBodiesOut || link.LiveIndex < 0 || body.Enabled || body.FixtureList.Count > 0 || body.JointList is not null)
        {
            return;
        }

        _world.Remove(body);
        SwapRemove(_liveBodyLinks, link, link.LiveIndex, static (l, at) => l.LiveIndex = at);
    }

    /// <summary>Puts a parked body back into the library's world, still off and without fixtures: nothing there changes but its list of bodies.</summary>
    internal void Unpark(BodyLink link)
    {
        if (link.LiveIndex >= 0 || link.BodyIndex < 0)
        {
            return;
        }

        Rejoin(link);
        link.LiveIndex = _liveBodyLinks.Count;
        _liveBodyLinks.Add(link);

        // A move asked for while parked was dropped by the step that followed, as for any body that is off.
        if (link.Rigidbody is { MoveTarget: not null } rb && rb.MoveStep != _step)
        {
            rb.MoveTarget = null;
        }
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
        link.Body.Tag = link;
        link.Index = _links.Count;
        link.SyncedPosition = pos.XY();
        link.SyncedRotation = rot;
        link.BodyPosition = link.Body.Position;
        link.BodyAngle = link.Body.Rotation;
        _links.Add(link);
        Follow(t, link);
        if (rb is null)
        {
            Listed(link);
        }
        else
        {
            link.BodyIndex = _bodyLinks.Count;
            link.Sequence = ++_bodySequence;
            _bodyLinks.Add(link);
            link.LiveIndex = _liveBodyLinks.Count;
            _liveBodyLinks.Add(link);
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
        if (link.Rigidbody is null)
        {
            Unlink(link);
        }

        // A parked body is out of the library's world already.
        if (link.Body.World is not null)
        {
            _world.Remove(link.Body);
        }

        SwapRemove(_links, link, link.Index, static (l, at) => l.Index = at);
        if (link.BodyIndex >= 0)
        {
            SwapRemove(_bodyLinks, link, link.BodyIndex, static (l, at) => l.BodyIndex = at);
            if (link.LiveIndex >= 0)
            {
                SwapRemove(_liveBodyLinks, link, link.LiveIndex, static (l, at) => l.LiveIndex = at);
            }
        }
    }

    /// <summary>
    /// Takes <paramref name="link"/> out of <paramref name="list"/>, where it is at <paramref name="at"/>,
    /// by moving the last one into its place; <paramref name="place"/> records a link's place in that list (-1: not in it).
    /// </summary>
    private static void SwapRemove(List<BodyLink> list, BodyLink link, int at, Action<BodyLink, int> place)
    {
        var last = list[^1];
        list[at] = last;
        place(last, at);
        list.RemoveAt(list.Count - 1);
        place(link, -1);
    }
}

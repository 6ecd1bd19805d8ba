using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Zibor.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Zibor.Engine.Physics;

/// <summary>
/// Keeping bodies in line with their transforms: only the links whose transforms moved (they tell us
/// through their watchers) are pushed before a step or a query; shapes set several times are rebuilt once.
/// </summary>
public sealed partial class PhysicsWorld2D
{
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

    /// <summary>Flags the fixture's contacts for filtering and touches its proxies so new pairs are looked for.</summary>
    private static void Refilter(Fixture fixture)
    {
        fixture.CollidesWith = Category.None;
        fixture.CollidesWith = Category.All;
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
        if (body.World is null)
        {
            // Parked: the place is kept on the body, and its return to the world sets it as this would.
            body.Position = p;
            body.Rotation = rot * AetherConvert.DegToRad;
        }
        else
        {
            body.SetTransformIgnoreContacts(ref p, rot * AetherConvert.DegToRad);
        }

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
}

/*
 * Turns the library's contact callbacks into enter, stay and exit calls on components. While the
 * library reports contacts, OnBeginContact and OnEndContact just record: the first opens a pair in
 * _pairs, the second takes it out, and both queue an event. DeliverEvents then plays the queue in
 * order and calls both sides of each pair, while DeliverStays covers the pairs still in _pairs
 * that began on an earlier step. Both passes go through NotifyTrigger or NotifyCollision, which
 * fill the shared _receivers list. A pair must outlive its contact until its exit is delivered;
 * after that it returns to _pairPool.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Zibor.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Zibor.Engine.Physics;

/// <summary>The world's contacts: gathered during a step, delivered to the components after it.</summary>
public sealed partial class PhysicsWorld2D
{
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
        {
            // True lets the contact go on as usual; with no pair stored, OnEndContact will ignore
            // its end too.
            return true;
        }

        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        // The rigidbodies are kept in the pair because DetachCollider clears a collider's Link
        // before it removes the fixture, so at exit they could no longer be reached through the
        // collider.
        pair.Set(a, a.Link?.Rigidbody, b, b.Link?.Rigidbody, a.IsTrigger || b.IsTrigger, contact, _step);
        _pairs[contact] = pair;
        if (pair.IsTrigger)
        {
            _events.Add(new ContactEvent(pair, false, default, default, default));
        }
        else
        {
            // Read now, before this contact is solved: by delivery the solver may have changed the
            // velocities that the listeners should see.
            Snapshot(contact, out var normal, out var points, out var relative);
            _events.Add(new ContactEvent(pair, false, normal, points, relative));
        }

        return true;
    }

    /// <summary>A trigger's touch is reported but never pushes: its contact leaves this step's solving.</summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
        {
            // The library enables a contact again at each update, so this has to be repeated on
            // every pre-solve. Touching is still tracked, so begin and end keep arriving.
            contact.Enabled = false;
        }
    }

    private void OnEndContact(Contact contact)
    {
        if (!_pairs.Remove(contact, out var pair))
        {
            return;
        }

        // Tells a stay pass already under way, whose copied list still holds this pair, to skip
        // it.
        pair.Ended = true;
        var relative = contact.FixtureA.Body.LinearVelocity.ToNumerics() - contact.FixtureB.Body.LinearVelocity.ToNumerics();
        _events.Add(new ContactEvent(pair, true, default, default, relative));
    }

    /// <summary>
    /// The normal points from A to B and the relative velocity is A's minus B's, so callers flip
    /// signs per side. With A moving at (3, 0) towards a still B on its right, A is told normal
    /// (-1, 0) and velocity (3, 0), B normal (1, 0) and velocity (-3, 0). PointCount says how many
    /// of the two points count.
    /// </summary>
    private static void Snapshot(Contact contact, out Vector2 normal, out ContactPoints points, out Vector2 relative)
    {
        contact.GetWorldManifold(out var n, out var world);
        normal = n.ToNumerics();
        points = new ContactPoints(contact.Manifold.PointCount, world[0].ToNumerics(), world[1].ToNumerics());

        relative = contact.FixtureA.Body.LinearVelocity.ToNumerics() - contact.FixtureB.Body.LinearVelocity.ToNumerics();
    }

    private void DeliverEvents()
    {
        // Callbacks may end more contacts (disabling, destroying); those are appended and delivered in this pass.
        for (var i = 0; i < _events.Count; i++)
        {
            // Read by index with Count checked again each turn, since a foreach would throw once a
            // callback appends an event.
            var ev = _events[i];
            var pair = ev.Pair;
            if (pair.IsTrigger)
            {
                var kind = ev.Exit ? ContactCallbacks.TriggerExit : ContactCallbacks.TriggerEnter;
                NotifyTrigger(pair.A, pair.RigidbodyA, pair.B, kind);
                NotifyTrigger(pair.B, pair.RigidbodyB, pair.A, kind);
            }
            else
            {
                var kind = ev.Exit ? ContactCallbacks.CollisionExit : ContactCallbacks.CollisionEnter;
                NotifyCollision(pair.SeenByA, pair.A, pair.RigidbodyA, pair.B, pair.RigidbodyB, -ev.Normal, ev.Points, ev.RelativeVelocity, kind);
                NotifyCollision(pair.SeenByB, pair.B, pair.RigidbodyB, pair.A, pair.RigidbodyA, ev.Normal, ev.Points, -ev.RelativeVelocity, kind);
            }

            // Its exit was its last event, and no stay pass holds it now: the next meeting reuses it.
            if (ev.Exit)
            {
                // Must follow both notifications, which still read the pair. A contact that begins
                // and ends within one step still gets its enter first, as events are queued in
                // order.
                pair.Clear();
                _pairPool.Push(pair);
            }
        }

        _events.Clear();
    }

    private void DeliverStays()
    {
        // Walks a copy, because a callback that ends a contact removes it from _pairs during the
        // loop.
        _stayScratch.AddRange(_pairs.Values);
        foreach (var pair in _stayScratch)
        {
            // Not on the step they met: that one had its enter.
            if (pair.Ended || pair.BeganStep >= _step)
            {
                // A pair begun when _step was 10 is passed over while it is 10 and gets its first
                // stay at 11.
                continue;
            }

            if (pair.IsTrigger)
            {
                NotifyTrigger(pair.A, pair.RigidbodyA, pair.B, ContactCallbacks.TriggerStay);
                // A's callback may just have ended the contact; B then gets the queued exit and no
                // stay before it.
                if (!pair.Ended)
                {
                    NotifyTrigger(pair.B, pair.RigidbodyB, pair.A, ContactCallbacks.TriggerStay);
                }

                continue;
            }

            // Asked first so that pairs nobody listens to skip the world manifold computation.
            var wantsA = HasReceiver(pair.A, pair.RigidbodyA, ContactCallbacks.CollisionStay);
            var wantsB = HasReceiver(pair.B, pair.RigidbodyB, ContactCallbacks.CollisionStay);
            if (!wantsA && !wantsB)
            {
                continue;
            }

            Snapshot(pair.Contact, out var normal, out var points, out var relative);
            if (wantsA)
            {
                NotifyCollision(pair.SeenByA, pair.A, pair.RigidbodyA, pair.B, pair.RigidbodyB, -normal, points, relative, ContactCallbacks.CollisionStay);
            }

            if (wantsB && !pair.Ended)
            {
                NotifyCollision(pair.SeenByB, pair.B, pair.RigidbodyB, pair.A, pair.RigidbodyA, normal, points, -relative, ContactCallbacks.CollisionStay);
            }
        }

        _stayScratch.Clear();
    }

    private static bool HasReceiver(Collider2D self, Rigidbody2D? rb, ContactCallbacks kind) =>
        HasReceiver(self.GameObject, kind) || (rb is not null && rb.GameObject != self.GameObject && HasReceiver(rb.GameObject, kind));

    /// <summary>
    /// Must accept the same components as AddReceivers; if it were stricter, stays would be dropped
    /// without a sign.
    /// </summary>
    private static bool HasReceiver(GameObject go, ContactCallbacks kind)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && (ContactCallbackInfo.Of(c.GetType()) & kind) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Gathers the live components that listen for <paramref name="kind"/> on the collider's object and its body's object.</summary>
    private bool CollectReceivers(Collider2D self, Rigidbody2D? rb, ContactCallbacks kind)
    {
        _receivers.Clear();
        AddReceivers(self.GameObject, kind);
        // Without the second check, a collider on the same object as its body would have its
        // listeners called twice.
        if (rb is not null && rb.GameObject != self.GameObject)
        {
            AddReceivers(rb.GameObject, kind);
        }

        return _receivers.Count > 0;
    }

    private void AddReceivers(GameObject go, ContactCallbacks kind)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && (ContactCallbackInfo.Of(c.GetType()) & kind) != 0)
            {
                _receivers.Add(c);
            }
        }
    }

    private void NotifyTrigger(Collider2D self, Rigidbody2D? rb, Collider2D other, ContactCallbacks kind)
    {
        if (!CollectReceivers(self, rb, kind))
        {
            return;
        }

        // Callbacks never deliver contacts themselves (ends they cause are queued), so the list stays ours.
        foreach (var c in _receivers)
        {
            // An earlier listener in this loop may have disabled or destroyed this one after the
            // list was gathered.
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactCallbacks.TriggerEnter:
                        ((ITriggerListener2D)c).OnTriggerEnter2D(other);
                        break;
                    case ContactCallbacks.TriggerStay:
                        ((ITriggerListener2D)c).OnTriggerStay2D(other);
                        break;
                    default:
                        ((ITriggerListener2D)c).OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failing listener stops neither the others nor the
                // rest of the queue. For TriggerEnter the reported name is OnTriggerEnter2D.
                Report(c, $"On{kind}2D", e);
            }
        }
    }

    private void NotifyCollision(Collision2D collision, Collider2D self, Rigidbody2D? rb, Collider2D other, Rigidbody2D? otherRb, Vector2 normal, in ContactPoints points, Vector2 relative, ContactCallbacks kind)
    {
        if (!CollectReceivers(self, rb, kind))
        {
            return;
        }

        // One object per side of the pair is refilled on each call and shared by its listeners, so
        // a listener that keeps it will see later values. On exit the normal is zero and the
        // points are default.
        collision.Set(other, otherRb, self, rb, normal, points, relative);
        foreach (var c in _receivers)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactCallbacks.CollisionEnter:
                        ((ICollisionListener2D)c).OnCollisionEnter2D(collision);
                        break;
                    case ContactCallbacks.CollisionStay:
                        ((ICollisionListener2D)c).OnCollisionStay2D(collision);
                        break;
                    default:
                        ((ICollisionListener2D)c).OnCollisionExit2D(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Report(c, $"On{kind}2D", e);
            }
        }
    }
}

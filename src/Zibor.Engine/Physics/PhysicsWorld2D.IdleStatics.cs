using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Physics;

/// <summary>
/// Still colliders far from anything that moves, kept out of the library's list of bodies.
/// </summary>
/// <remarks>
/// The library's step walks its whole list of bodies several times (island flags, sweeps, forces),
/// so a course holding many objects off screen costs more every step though none of them can be
/// met. For a static body with no contact those walks do nothing: it seeds no island, has no force,
/// and its island flag is always clear between steps. Such a body is taken out of the list (only the
/// list: its fixtures stay in the broad-phase, so queries and new pairs find it as before) and put
/// back, at the end, as soon as it has a contact. The order of the other bodies is kept, so islands
/// are solved in the same order and the simulation is the same to the last bit. It is put back before
/// any step that follows a contact, where the continuous pass resets its sweep; and the library's
/// island arrays, sized by the longest list a step has seen, stay big enough for every body there is.
/// </remarks>
public sealed partial class PhysicsWorld2D
{
    // Standing-alone colliders' bodies in the library's list, the ones looked at after each step.
    private readonly List<BodyLink> _listedStatics = new(ExpectedBodies);
    private int _unlistedStatics;
    private int _longestStepList;
    private readonly Predicate<Body> _isLeaving;

    /// <summary>
    /// Whether idle statics leave the library's list and hidden bodies its world (Park); off only if the
    /// library's list is not where we reach for it, or to compare with everything stepped in tests.
    /// </summary>
    internal bool LeavesIdleBodiesOut { get; set; } = true;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> ListOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_generationStamp")]
    private static extern ref int StampOf(BodyCollection bodies);

    // Rigidbody2D bodies in the order they were made: the order the library lists them in (see Rejoin).
    private long _bodySequence;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_world")]
    private static extern ref World WorldOf(Body body);

    /// <summary>
    /// A parked body (off, without fixtures) back in the library's world, as its own Add would put it
    /// there but for two things. It goes where it was among the bodies that move, not at the end: the
    /// library seeds its islands in the order of its list, and an island solved from another body
    /// solves its contacts in another order, which could change the last bit of a result. And the
    /// pairs of shapes that moved meanwhile are not looked for now (Add does that) but when they would
    /// have been, so contacts begin on the same step and in the same order as ever.
    /// </summary>
    private void Rejoin(BodyLink link)
    {
        var body = link.Body;
        var list = ListOf(_world.BodyList);

        // Back past the bodies made after it, and past still colliders, whose place changes nothing.
        var at = list.Count;
        while (at > 0)
        {
            if (list[at - 1].Tag is not BodyLink before || (before.Rigidbody is not null && before.Sequence < link.Sequence))
            {
                break;
            }

            at--;
        }

        WorldOf(body) = _world;
        list.Insert(at, body);
        StampOf(_world.BodyList)++;
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
    }

    /// <summary>A static collider's body that joined the library's world joins our listed ones.</summary>
    private void Listed(BodyLink link)
    {
        link.Unlisted = false;
        link.ListedIndex = _listedStatics.Count;
        _listedStatics.Add(link);
    }

    /// <summary>A static collider's body leaves the library's world (which drops it from its list if it is there).</summary>
    private void Unlink(BodyLink link)
    {
        if (link.Unlisted)
        {
            link.Unlisted = false;
            _unlistedStatics--;
        }
        else if (link.ListedIndex >= 0)
        {
            DropListed(link);
        }
    }

    private void DropListed(BodyLink link) => SwapRemove(_listedStatics, link, link.ListedIndex, static (l, at) => l.ListedIndex = at);

    /// <summary>Before a step: bodies met since the last one are back, and the island arrays will fit every body.</summary>
    private void RelistBeforeStep()
    {
        if (_unlistedStatics == 0)
        {
            return;
        }

        RelistTouched();
        var list = ListOf(_world.BodyList);
        if (list.Count + _unlistedStatics > _longestStepList)
        {
            // More bodies than any step has listed: this one lists them all, so the library grows its arrays.
            foreach (var link in _links)
            {
                if (link.Unlisted)
                {
                    Relist(link, list);
                }
            }
        }
    }

    /// <summary>After a step: those that got a contact are back, those left without one go.</summary>
    private void UnlistAfterStep()
    {
        if (!LeavesIdleBodiesOut)
        {
            if (_unlistedStatics > 0)
            {
                var all = ListOf(_world.BodyList);
                foreach (var link in _links)
                {
                    if (link.Unlisted)
                    {
                        Relist(link, all);
                    }
                }
            }

            return;
        }

        var list = ListOf(_world.BodyList);
        _longestStepList = Math.Max(_longestStepList, list.Count);
        if (_unlistedStatics > 0)
        {
            RelistTouched();
        }

        var leaving = false;
        for (var i = _listedStatics.Count - 1; i >= 0; i--)
        {
            var link = _listedStatics[i];
            if (link.Body.ContactList is null)
            {
                link.Leaving = true;
                leaving = true;
            }
        }

        if (leaving)
        {
            // One pass that keeps the order of the bodies staying.
            list.RemoveAll(_isLeaving);
            StampOf(_world.BodyList)++;
        }
    }

    private bool IsLeaving(Body body)
    {
        if (body.Tag is not BodyLink { Leaving: true } link)
        {
            return false;
        }

        link.Leaving = false;
        link.Unlisted = true;
        _unlistedStatics++;
        DropListed(link);
        return true;
    }

    private void RelistTouched()
    {
        var head = _world.ContactManager.ContactList;
        var list = ListOf(_world.BodyList);
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (c.FixtureA.Body.Tag is BodyLink { Unlisted: true } a)
            {
                Relist(a, list);
            }

            if (c.FixtureB.Body.Tag is BodyLink { Unlisted: true } b)
            {
                Relist(b, list);
            }
        }
    }

    private void Relist(BodyLink link, List<Body> list)
    {
        list.Add(link.Body);
        StampOf(_world.BodyList)++;
        _unlistedStatics--;
        Listed(link);
    }

    /// <summary>Checks once that the library still keeps its bodies where we reach for them; if not, every body stays in its world and list.</summary>
    private void CheckListAccess()
    {
        try
        {
            var scratch = _world.CreateBody();
            LeavesIdleBodiesOut = ReferenceEquals(WorldOf(scratch), _world) && ListOf(_world.BodyList).Contains(scratch) && ListOf(_world.BodyList).Count == _world.BodyList.Count;
            _ = StampOf(_world.BodyList);
            _world.Remove(scratch);
        }
        catch (MissingFieldException e)
        {
            LeavesIdleBodiesOut = false;
            Log.Warning($"physics: every body stays in the library's list, whose layout is not the one expected ({e.Message})");
        }
    }
}

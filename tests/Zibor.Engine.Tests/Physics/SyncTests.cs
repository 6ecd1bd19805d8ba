/*
 * Checks that the physics world keeps up with changes made to objects between steps: hiding,
 * moving, reparenting, resizing, disabling and destroying. Most tests change something and query
 * at once, because a query must see the change without waiting for a step, while contact callbacks
 * are read after Host.Step. Some also compare the thread's allocated bytes before and after a
 * stretch of work, and for that they first run the same paths once as a warm-up.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;

namespace Zibor.Engine.Tests.Physics;

/// <summary>What the world looks at between steps: only what moved, and hidden objects shown again without rebuilding them.</summary>
public sealed class SyncTests : PhysicsFixture
{
    [Fact]
    public void A_dish_hidden_and_shown_again_reuses_its_fixture_and_still_meets_the_hero()
    {
        var dish = Box("dish", 3f, 0.5f, body: RigidbodyType2D.Kinematic);
        var walker = Box("walker", 0f, 0.5f, 0.5f, 0.5f, RigidbodyType2D.Dynamic, trigger: true);
        // Without gravity the walker stays at the height it is put at, so it meets only what the
        // test moves it onto.
        walker.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Record(walker);
        Host.Step();
        var fixture = dish.GetComponent<BoxCollider2D>()!.Fixture;

        // One unmeasured round of hiding and showing lets first-time work, such as just-in-time
        // compilation, happen before the byte count is taken.
        dish.SetActive(false);
        dish.SetActive(true);
        Host.Step();
        // The counter covers this thread alone, so allocations by tests running on others do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            dish.SetActive(false);
            dish.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(fixture, dish.GetComponent<BoxCollider2D>()!.Fixture);

        // Moved while hidden: shown where it now stands, and met there.
        dish.SetActive(false);
        dish.Transform.Position = new Vector3(1f, 0.5f, 0f);
        dish.SetActive(true);
        // Both objects are placed at x = 1 before the step, so the meeting can only come from the
        // dish's new position.
        walker.Transform.Position = new Vector3(1f, 0.5f, 0f);
        Host.Step();
        Assert.Contains("walker.trigger:dish", Journal);
        // The dish spans 0.5 to 1.5 and the walker only 0.75 to 1.25. The circle at 1.4 therefore
        // touches the dish alone, and the trigger walker is filtered out as well.
        Assert.Same(dish.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(1.4f, 0.5f), 0.05f, includeTriggers: false));
    }

    [Fact]
    public void A_pickup_standing_alone_hidden_and_shown_builds_nothing_and_is_met_where_it_comes_back()
    {
        // The coin has a collider but no Rigidbody2D, unlike the dish in the test above, so it
        // takes the path for colliders that stand alone.
        var coin = new GameObject("coin");
        coin.Transform.Position = new Vector3(3f, 0.5f, 0f);
        var circle = coin.AddComponent<CircleCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.3f;
        });
        var walker = Box("walker", 0f, 0.5f, 0.5f, 0.5f, RigidbodyType2D.Dynamic);
        walker.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Record(walker);
        Host.Step();
        // Taken while the coin is shown, so a body left behind or added by the toggling would
        // change the later count.
        var bodies = PhysicsWorld2D.Current.BodyCount;

        coin.SetActive(false);
        coin.SetActive(true);
        Host.Step();
        var fixture = circle.Fixture;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            coin.SetActive(false);
            coin.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(fixture, circle.Fixture);
        Assert.Equal(bodies, PhysicsWorld2D.Current.BodyCount);

        // Moved while hidden: it comes back there, in queries and in contacts.
        coin.SetActive(false);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3f, 0.5f), 0.05f));
        coin.Transform.Position = new Vector3(1f, 0.5f, 0f);
        coin.SetActive(true);
        // No step has run since the move, so the query itself must bring the coin's place up to
        // date. At x = 1 with radius 0.3 it reaches 1.3, which covers the next query at 1.2.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3f, 0.5f), 0.05f));
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(1.2f, 0.5f), 0.05f));
        walker.Transform.Position = new Vector3(1f, 0.5f, 0f);
        Host.Step();
        Assert.Contains("walker.trigger:coin", Journal);

        // Made solid while shown: it pushes from then on, on a fixture of its new kind.
        circle.IsTrigger = false;
        // The fixture is replaced as soon as the kind changes, so a reference kept from before no
        // longer belongs to the collider.
        Assert.NotSame(fixture, circle.Fixture);
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(1.2f, 0.5f), 0.05f, includeTriggers: false));
    }

    [Fact]
    public void Pairs_meeting_for_the_first_time_in_a_step_or_a_query_allocate_nothing()
    {
        var walker = Box("walker", 0f, 0.5f, 0.5f, 0.5f, RigidbodyType2D.Dynamic);
        walker.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        walker.AddComponent<MeetingCounter>();
        // It starts at y = 40, far above the dishes, so it has met none of them when the measured
        // part begins.
        var sweeper = Box("sweeper", 0f, 40f, 30f, 0.5f, RigidbodyType2D.Dynamic);
        sweeper.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        var met = sweeper.AddComponent<MeetingCounter>();
        for (var i = 1; i <= 20; i++)
        {
            // Dishes stand 3 apart from x = 3 to 60; odd ones are solid and even ones are
            // triggers, so both kinds of callback are exercised.
            Box($"dish{i}", i * 3f, 0.5f, trigger: i % 2 == 0);
        }

        // One walker meets the first dishes one by one, so that every path here has run and the few
        // contacts it leaves behind are waiting; then a long one meets ten more at once, for the first time.
        for (var i = 1; i <= 4; i++)
        {
            walker.Transform.Position = new Vector3(i * 3f, 0.5f, 0f);
            Assert.NotNull(Physics2D.OverlapCircle(new Vector2(i * 3f, 0.5f), 0.1f));
            Host.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Being 30 wide, the sweeper now spans 31.5 to 61.5 and covers dishes 11 to 20, at x = 33
        // to 60. Dish 10 ends at 30.5 and stays clear.
        sweeper.Transform.Position = new Vector3(46.5f, 0.5f, 0f);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(45f, 0.5f), 0.1f));
        Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Of dishes 11 to 20, five are odd and solid and five are even triggers.
        Assert.Equal((5, 5), (met.Collisions, met.Triggers));
    }

    /// <summary>Counts the meetings, and writes no journal (that would allocate).</summary>
    private sealed class MeetingCounter : Component, ICollisionListener2D, ITriggerListener2D
    {
        public int Collisions { get; private set; }

        public int Triggers { get; private set; }

        public void OnCollisionEnter2D(Collision2D collision) => Collisions++;

        public void OnTriggerEnter2D(Collider2D other) => Triggers++;
    }

    [Fact]
    public void A_collider_under_a_moved_parent_is_found_where_the_parent_took_it()
    {
        var parent = new GameObject("shelf");
        var child = Box("cup", 0f, 0f);
        // With worldPositionStays false the cup keeps its local position, and the shelf is at the
        // origin, so the cup stays there too.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Host.Step();
        Assert.NotNull(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        parent.Transform.Position = new Vector3(5f, 2f, 0f);
        // Only the parent's transform was set, so the query must notice that a child collider
        // moved with it.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Same(child.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(5f, 2f), 0.1f));

        // A body added above takes the collider over even though nothing moved.
        parent.AddComponent<Rigidbody2D>(rb => rb.BodyType = RigidbodyType2D.Kinematic);
        // The new owner is read after a step, which gives the world a chance to attach the cup's
        // collider to the body above it.
        Host.Step();
        Assert.Same(parent.GetComponent<Rigidbody2D>(), child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_to_another_parent_follows_the_new_one_only_even_through_an_object_between()
    {
        var oldShelf = new GameObject("old shelf");
        var room = new GameObject("room");
        var newShelf = new GameObject("new shelf");
        newShelf.Transform.SetParent(room.Transform, worldPositionStays: false);
        var cup = Box("cup", 0f, 0f, 0.5f, 0.5f);
        cup.Transform.SetParent(oldShelf.Transform, worldPositionStays: false);
        Host.Step();

        // Everything is still at the origin, so keeping the world position leaves the cup at 0.
        // Moving the old shelf next would drag it to -6 if the old link still counted.
        cup.Transform.SetParent(newShelf.Transform, worldPositionStays: true);
        oldShelf.Transform.Position = new Vector3(-6f, 0f, 0f);
        Assert.NotNull(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        // The room moves: the shelf between it and the cup is not a body, the cup goes along all the same.
        room.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Same(cup.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(0f, 3f), 0.1f));

        Host.Step();
        // The step must not shift the cup again: the room's move of 3 is applied once.
        Assert.Equal(3f, cup.Transform.Position.Y, 4);
    }

    [Fact]
    public void Sizes_set_in_a_row_are_seen_by_the_next_query_as_the_last_one()
    {
        var box = Box("box", 0f, 0f, 1f, 1f);
        Host.Step();
        var collider = box.GetComponent<BoxCollider2D>()!;

        collider.Size = new Vector2(3f, 1f);
        collider.Offset = new Vector2(2f, 0f);
        collider.Size = new Vector2(4f, 1f);

        // The last size, 4 wide around an offset of 2, spans 0 to 4. This point lay inside the
        // first box, which began at -0.5.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-0.4f, 0f), 0.05f));
        // A width of 3 would end at 3.5, so a hit at 3.9 needs the last size set.
        Assert.Same(collider, Physics2D.OverlapCircle(new Vector2(3.9f, 0f), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(4.1f, 0f), 0.05f));
    }

    [Fact]
    public void A_collider_made_after_others_went_has_its_own_size_and_kind()
    {
        var oldBox = Box("old box", 0f, 0f, 1f, 1f);
        var oldTrigger = Box("old trigger", 10f, 0f, 1f, 1f, trigger: true);
        Host.Step();
        oldBox.GetComponent<BoxCollider2D>()!.Enabled = false;
        GameObject.Destroy(oldTrigger);
        Host.Step();

        // The two fixtures that went are taken again: the solid one by a wider box, the trigger's by a trigger.
        var wide = Box("wide", 20f, 0f, 3f, 1f);
        var trigger = Box("trigger", 30f, 0f, 1f, 1f, trigger: true);
        // The wide box spans 18.5 to 21.5. With the old box's width of 1 it would end at 20.5 and
        // this query would miss.
        Assert.Same(wide.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(21.4f, 0f), 0.05f, includeTriggers: false));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(30f, 0f), 0.05f, includeTriggers: false));
        Assert.Same(trigger.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(30f, 0f), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(10f, 0f), 0.05f));

        // Enabled again after another collider was made, the old box must come back with its own
        // place and size: it reaches 0.5, so 0.4 hits.
        oldBox.GetComponent<BoxCollider2D>()!.Enabled = true;
        Assert.Same(oldBox.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(0.4f, 0f), 0.05f));
    }
}

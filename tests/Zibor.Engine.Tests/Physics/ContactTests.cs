/*
 * Checks which objects hear of collisions and triggers, when they hear, and what a callback may do
 * while it runs. Record adds a listener that writes lines such as "box.enter:floor" to the shared
 * Journal; stays are only counted on the listener. A test sets up its objects and recorders, steps
 * the world until something is written, compares the lines, and clears the Journal before the next
 * phase. Callbacks come after the step, so switching a collider off or moving an object writes
 * nothing until the world goes on.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;

namespace Zibor.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void A_collision_is_delivered_after_the_step_to_both_objects_each_seeing_the_other()
    {
        var floor = Floor();
        Record(floor);
        var box = Box("box", 0f, 1.5f, body: RigidbodyType2D.Dynamic);
        var boxRecorder = Record(box);
        // A disabled listener on the same object must hear nothing, though the enabled one beside
        // it does.
        var muted = box.AddComponent<Recorder>(r => r.Enabled = false);

        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        AssertJournal("box.enter:floor", "floor.enter:box");
        Assert.Equal(0, boxRecorder.Stays); // not on the step they met
        Assert.Empty(muted.Journal);

        // Collider, GameObject and Rigidbody name the other side of the contact, while
        // OtherCollider and OtherRigidbody are the listener's own. The floor has no Rigidbody2D,
        // so Rigidbody is null for the box.
        var seenByBox = boxRecorder.Enters.Single();
        Assert.Same(floor, seenByBox.GameObject);
        Assert.Same(floor.GetComponent<BoxCollider2D>(), seenByBox.Collider);
        Assert.Same(box.GetComponent<BoxCollider2D>(), seenByBox.OtherCollider);
        Assert.Null(seenByBox.Rigidbody);
        Assert.Same(box.GetComponent<Rigidbody2D>(), seenByBox.OtherRigidbody);
        Assert.Equal(0f, seenByBox.Normal.X, 3);
        // The normal points towards the listener: up for the box, down for the floor. The relative
        // velocity likewise is the listener's own minus the other's, so its sign flips between the
        // two.
        Assert.Equal(1f, seenByBox.Normal.Y, 3);
        Assert.InRange(seenByBox.RelativeVelocity.Y, -4.6f, -4.0f); // fell one unit: √(2g) ≈ 4.4
        Assert.NotEmpty(seenByBox.Points);
        Assert.All(seenByBox.Points, p => Assert.InRange(p.Y, -0.03f, 0.03f));

        var seenByFloor = floor.GetComponent<Recorder>()!.Enters.Single();
        Assert.Same(box, seenByFloor.GameObject);
        Assert.Equal(-1f, seenByFloor.Normal.Y, 3);
        Assert.InRange(seenByFloor.RelativeVelocity.Y, 4.0f, 4.6f);

        Host.Step(3);
        // One stay for each step after the one on which they met.
        Assert.Equal(3, boxRecorder.Stays);

        Journal.Clear();
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        Host.Step();
        AssertJournal("box.exit:floor", "floor.exit:box");
        // The recorders note whether the world was locked during a callback; it must not be,
        // because callbacks may change bodies and colliders.
        Assert.False(boxRecorder.SawLockedWorld || floor.GetComponent<Recorder>()!.SawLockedWorld);
    }

    [Theory]
    [InlineData(false, false)] // a falling body through a trigger zone
    [InlineData(false, true)] // the same body swept continuously
    [InlineData(true, false)] // a falling trigger through a solid zone
    public void A_trigger_reports_enter_stay_and_exit_to_both_sides_and_lets_the_body_through(bool fallingTrigger, bool continuous)
    {
        // Just one of the two is a trigger in each case, and both sides must be told whichever it
        // is.
        var zone = Box("zone", 0f, 2f, 2f, 1f, trigger: !fallingTrigger);
        var zoneRecorder = Record(zone);
        var box = Box("box", 0f, 4f, 0.5f, 0.5f, RigidbodyType2D.Dynamic, trigger: fallingTrigger);
        box.GetComponent<Rigidbody2D>()!.ContinuousCollision = continuous;
        Record(box);

        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        AssertJournal("box.trigger:zone", "zone.trigger:box");
        Journal.Clear();

        // The journal was cleared after the enter, so this wait ends with the next line, the exit.
        // Stays in between do not end it.
        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        AssertJournal("box.untrigger:zone", "zone.untrigger:box");
        Assert.True(zoneRecorder.Stays > 0);
        // A solid zone would have held the box at 2.75, on its top edge at 2.5.
        Assert.True(box.Transform.Position.Y < 1.5f);
        Assert.False(zoneRecorder.SawLockedWorld);
    }

    [Fact]
    public void A_child_colliders_contacts_also_reach_the_components_of_its_bodys_object()
    {
        World.Gravity = Vector2.Zero;
        var hero = Box("hero", 0f, 0f, body: RigidbodyType2D.Dynamic);
        Record(hero);
        var upper = new GameObject("upper");
        upper.Transform.SetParent(hero.Transform, worldPositionStays: false);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var head = upper.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 0.5f));
        Record(upper);
        // The ceiling's underside is at 2.5. The head's top starts at 1.25 and the hero's own box
        // ends at 0.5, so only the head can touch it.
        Box("ceiling", 0f, 3f, 4f, 1f);

        hero.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 2f);
        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        // The hero's line comes from the child's collider: a contact is told to the collider's
        // object and to the object that holds its body.
        AssertJournal("hero.enter:ceiling", "upper.enter:ceiling");
        Journal.Clear();

        head.Enabled = false; // sliding: the upper collider is switched off
        Host.Step();
        AssertJournal("hero.exit:ceiling", "upper.exit:ceiling");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_a_collider_ends_its_contacts_and_enabling_it_while_overlapping_begins_new_ones(bool trigger)
    {
        World.Gravity = Vector2.Zero;
        var ground = trigger ? Box("ground", 0f, 0f, 2f, 2f, trigger: true) : Floor();
        // Floor gives its object another name, so it is renamed to let both cases expect the same
        // lines.
        ground.Name = "ground";
        Record(ground);
        var box = Box("box", 0f, trigger ? 0f : 0.51f, body: RigidbodyType2D.Dynamic); // within the contact skin of the floor
        Record(box);
        var collider = box.GetComponent<BoxCollider2D>()!;
        var (begin, end) = trigger ? ("trigger", "untrigger") : ("enter", "exit");

        Host.Step();
        AssertJournal($"box.{begin}:ground", $"ground.{begin}:box");
        Journal.Clear();

        collider.Enabled = false;
        Assert.Empty(Journal); // delivered after the next step, like everything else
        // Queries see the change at once, although the callbacks wait. Triggers are left out
        // because the trigger ground covers this point itself.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 0.6f), 0.05f, includeTriggers: false));
        // Three steps, yet the exit may be written only once.
        Host.Step(3);
        AssertJournal($"box.{end}:ground", $"ground.{end}:box");
        Journal.Clear();

        collider.Enabled = true;
        Host.Step();
        AssertJournal($"box.{begin}:ground", $"ground.{begin}:box");
    }

    [Fact]
    public void A_callback_may_destroy_the_other_object_and_its_fixture_leaves_the_world()
    {
        var food = Box("food", 0f, 1f, 0.5f, 0.5f, trigger: true);
        Record(food);
        var hero = Box("hero", 0f, 3f, body: RigidbodyType2D.Dynamic);
        var heroRecorder = Record(hero);
        // The hero destroys whatever it meets, in the middle of the delivery that also has to
        // reach the food.
        heroRecorder.OnTrigger = other => GameObject.Destroy(other.GameObject);
        var bodies = World.BodyCount;

        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        AssertJournal("food.trigger:hero", "hero.trigger:food"); // the food still hears of it: the destroy waits for the safe point
        Assert.True(food.IsDestroyed);
        Assert.Equal(bodies - 1, World.BodyCount);
        Assert.DoesNotContain(Physics2D.OverlapCircleAll(new Vector2(0f, 1f), 0.1f), c => c.GameObject == food);

        Journal.Clear();
        Host.Step();
        // Only the hero is told of the exit, as the food no longer exists to hear it.
        Assert.Equal(["hero.untrigger:food"], Journal);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_callback_may_disable_a_collider_and_the_exit_follows_in_the_same_delivery()
    {
        var floor = Floor();
        Record(floor);
        var box = Box("box", 0f, 1.5f, body: RigidbodyType2D.Dynamic);
        // OtherCollider is the listener's own, so the box switches itself off while the floor may
        // still be waiting for its enter.
        Record(box).OnEnter = collision => collision.OtherCollider.Enabled = false;

        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        // No step is run between the first line and this check, so the exits belong to the same
        // delivery as the enters.
        AssertJournal("box.enter:floor", "floor.enter:box", "box.exit:floor", "floor.exit:box");
        Host.RunFor(0.5f);
        Assert.True(box.Transform.Position.Y < -0.5f); // nothing holds it any more
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_its_object_and_the_others_are_still_told()
    {
        var floor = Floor();
        Record(floor);
        var box = Box("Clumsy Crate", 0f, 1.5f, body: RigidbodyType2D.Dynamic);
        Record(box).OnEnter = _ => throw new InvalidOperationException("boom");
        Record(box);

        Assert.True(Host.RunUntil(() => Journal.Count > 0, 120));
        // Two recorders on the crate and one on the floor. The first crate recorder writes its
        // line before it throws, so three lines mean that both others were still called.
        Assert.Equal(3, Journal.Count);
        Assert.True(Host.LogSink.Contains("'Clumsy Crate' (Recorder.OnCollisionEnter2D)", LogLevel.Error));
    }

    [Fact]
    public void A_listener_is_heard_however_it_implements_the_interface_and_only_for_what_it_defines()
    {
        var zone = Box("zone", 0f, 2f, 2f, 1f, trigger: true);
        var overriding = zone.AddComponent<OverridingListener>();
        var explicitly = zone.AddComponent<ExplicitListener>();
        Box("box", 0f, 4f, 0.5f, 0.5f, RigidbodyType2D.Dynamic);

        // Waiting for the exit shows that the enter is long past, so a second call of either
        // listener would have been counted by now.
        Assert.True(Host.RunUntil(() => explicitly.Exits > 0, 120));
        Assert.Equal(["override"], overriding.Heard); // the override alone, once
        Assert.Equal(1, explicitly.Enters);
    }

    /// <summary>
    /// Both sides are sorted because the order in which the two objects are told is not part of the
    /// check. A missing or doubled line still fails.
    /// </summary>
    private void AssertJournal(params string[] expected) => Assert.Equal(expected.Order(), Journal.Order());

    /// <summary>
    /// Defines only the enter callback and leaves the rest to the interface's default methods. It
    /// is virtual, so a derived class can show whether the base version is called as well.
    /// </summary>
    private class BaseListener : Component, ITriggerListener2D
    {
        public List<string> Heard { get; } = [];

        public virtual void OnTriggerEnter2D(Collider2D other) => Heard.Add("base");
    }

    private sealed class OverridingListener : BaseListener
    {
        public override void OnTriggerEnter2D(Collider2D other) => Heard.Add("override");
    }

    /// <summary>
    /// Explicit implementations are not public methods of the class and can be called only through
    /// the interface, so a search for public methods by name would miss them.
    /// </summary>
    private sealed class ExplicitListener : Component, ITriggerListener2D
    {
        public int Enters { get; private set; }

        public int Exits { get; private set; }

        void ITriggerListener2D.OnTriggerEnter2D(Collider2D other) => Enters++;

        void ITriggerListener2D.OnTriggerExit2D(Collider2D other) => Exits++;
    }
}

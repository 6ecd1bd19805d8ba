/*
 * Checks how a Rigidbody2D moves, how it and its object's transform keep each other up to date,
 * and which body a collider belongs to. The tests build boxes with the fixture's helpers, advance
 * the world through Host, then compare positions and speeds with values worked out by hand. Steps
 * are a sixtieth of a second, and the expected ranges depend on that. Where gravity would only
 * disturb the result, a test sets it to zero before it steps.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Tweens;

namespace Zibor.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    [Fact]
    public void A_box_falls_onto_the_floor_and_rests_on_it()
    {
        Floor();
        var box = Box("box", 0f, 4f, body: RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>()!;
        // The expected heights and times in these tests are worked out from this default gravity.
        Assert.Equal(new Vector2(0f, -9.81f), World.Gravity);

        Host.RunFor(0.3f);
        // Free fall covers ½·9.81·0.3² ≈ 0.44 units in this time, so the box should be near 3.56.
        Assert.True(box.Transform.Position.Y < 3.7f, "gravity pulls it down and the transform follows");
        Host.RunFor(2f);

        // Resting centre: floor top + half a box, give or take the solver's skin of about a centimetre.
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.53f);
        // Compared exactly: the transform takes the body's position as it is, without smoothing.
        Assert.Equal(rb.Position.Y, box.Transform.Position.Y);
        Assert.InRange(MathF.Abs(rb.Velocity.Y), 0f, 0.01f);
    }

    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(2f, 6f)] // twice the gravity: half the height
    [InlineData(1f, 9f)]
    public void A_jump_impulse_reaches_v_squared_over_2g(float gravityScale, float jumpSpeed)
    {
        Floor();
        // The box is 1.6 high and centred at 0.8, so its feet start on the floor.
        var hero = Box("hero", 0f, 0.8f, 0.8f, 1.6f, RigidbodyType2D.Dynamic);
        var rb = hero.GetComponent<Rigidbody2D>()!;
        rb.Mass = 70f;
        rb.GravityScale = gravityScale;
        Host.RunFor(1f);
        // Measured after a second of settling, so that the solver's small gap under the feet does
        // not count as part of the jump.
        var ground = hero.Transform.Position.Y;

        // An impulse is mass times change of speed: 70 · 6 = 420 gives 6 units a second, whatever
        // the mass.
        rb.AddForce(new Vector2(0f, rb.Mass * jumpSpeed), ForceMode2D.Impulse);
        Assert.Equal(jumpSpeed, rb.Velocity.Y, 3); // an impulse changes the velocity at once

        var apex = ground;
        // 240 steps are four seconds. The longest flight, 2 · 9 / 9.81 ≈ 1.8 s, fits well inside,
        // so the landing can be checked too.
        for (var i = 0; i < 240; i++)
        {
            Host.Step();
            apex = MathF.Max(apex, hero.Transform.Position.Y);
        }

        // Stepped integration falls short of the exact height by about v·dt/2.
        var expected = jumpSpeed * jumpSpeed / (2f * 9.81f * gravityScale);
        var stepLoss = jumpSpeed * Host.FrameTime / 2f;
        Assert.InRange(apex - ground, expected - stepLoss - 0.01f, expected + 0.01f);
        Assert.InRange(hero.Transform.Position.Y - ground, -0.02f, 0.02f); // and it lands again
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 10f / 60f / 2f)] // over one step: F·dt/m
    [InlineData(ForceMode2D.Impulse, 10f / 2f)]
    public void Forces_act_over_one_step_and_impulses_at_once(ForceMode2D mode, float expectedSpeed)
    {
        World.Gravity = Vector2.Zero;
        var rb = Box("puck", 0f, 0f, body: RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        rb.Mass = 2f;

        rb.AddForce(new Vector2(10f, 0f), mode);
        // Three steps rather than one: a force that was not cleared after its first step would
        // give 0.25 instead of 0.083.
        Host.Step(3);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void The_body_follows_a_transform_moved_by_game_code_or_a_tween()
    {
        World.Gravity = Vector2.Zero;
        var mover = Box("mover", 0f, 0f, body: RigidbodyType2D.Dynamic);
        var rb = mover.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(1f, 0f);
        Host.Step();

        mover.Transform.Position = new Vector3(5f, 3f, 2f);
        mover.Transform.Rotation = 30f;
        Assert.Same(mover.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(5f, 3f), 0.1f)); // queries see it at once
        Host.Step();
        Assert.InRange(rb.Position.X, 5f, 5f + (1.01f / 60f)); // teleported, keeping its velocity
        Assert.Equal(30f, rb.Rotation, 3);
        Assert.Equal(2f, mover.Transform.Position.Z); // depth is ours, not the body's
        // The other direction: a position set on the body reaches the transform and the queries
        // with no step in between, and leaves Z at 2.
        rb.Position = new Vector2(-3f, 1f);
        Assert.Equal(new Vector3(-3f, 1f, 2f), mover.Transform.Position);
        Assert.Same(mover.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(-3f, 1f), 0.1f));

        // A static platform slid by a tween carries its collider along: a box dropped later lands on it there.
        World.Gravity = new Vector2(0f, -9.81f);
        var platform = Box("platform", 0f, -5f, 3f, 1f);
        Tween.Move(platform, new Vector3(10f, 0f, 0f), 0.5f);
        // Outlasts the half-second tween, so the platform has arrived before the box is made above
        // it.
        Host.RunFor(0.6f);
        var box = Box("box", 10f, 3f, body: RigidbodyType2D.Dynamic);
        Host.RunFor(2f);
        // The platform's top is at 0.5, and half a box more puts the resting centre at 1.
        Assert.InRange(box.Transform.Position.Y, 0.98f, 1.03f);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_platform_and_what_stands_on_it()
    {
        var platform = Box("platform", 0f, 0f, 4f, 0.5f, RigidbodyType2D.Kinematic);
        var lift = platform.GetComponent<Rigidbody2D>()!;
        // The platform's top is at 0.25, so a unit box rests with its centre at 0.75; the extra
        // 0.01 keeps it from starting in overlap.
        var rider = Box("rider", 0f, 0.76f, body: RigidbodyType2D.Dynamic);
        // The rider is carried sideways by friction alone.
        rider.GetComponent<BoxCollider2D>()!.Friction = 1f;
        Host.RunFor(0.5f);

        for (var i = 1; i <= 60; i++)
        {
            // The target is set anew before each step, 0.02 along and 0.01 up. After 60 steps that
            // adds up to (1.2, 0.6).
            lift.MovePosition(new Vector2(i * 0.02f, i * 0.01f));
            Host.Step();
        }

        Assert.True(Vector2.Distance(new Vector2(1.2f, 0.6f), lift.Position) < 1e-4f, $"lift at {lift.Position}");
        Assert.Equal(Vector2.Zero, lift.Velocity); // the step's velocity is given back
        // The lower limit leaves room for the rider to slip a little while friction brings it up
        // to speed. Its height should simply rise by the lift's 0.6, from 0.76 to about 1.36.
        Assert.InRange(rider.Transform.Position.X, 1.0f, 1.25f);
        Assert.InRange(rider.Transform.Position.Y, 1.3f, 1.4f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_a_continuous_body_is_stopped_by_a_thin_wall_at_high_speed(bool continuous, bool stopped)
    {
        World.Gravity = Vector2.Zero;
        Box("wall", 2.5f, 0f, 0.1f, 4f);
        var bullet = Box("bullet", 0f, 0f, 0.2f, 0.2f, RigidbodyType2D.Dynamic);
        var rb = bullet.GetComponent<Rigidbody2D>()!;
        rb.ContinuousCollision = continuous;
        // Stepped without sweeping, the bullet stands at about 1.67 and then 3.33. The wall fills
        // 2.45 to 2.55, so the two never overlap at the end of a step.
        rb.Velocity = new Vector2(100f, 0f); // 1.7 units a step

        Host.Step(3);

        Assert.Equal(stopped, bullet.Transform.Position.X < 2.45f);
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_put_touches_nothing_and_keeps_its_velocity()
    {
        World.Gravity = Vector2.Zero;
        var puck = Box("puck", 0f, 0f, body: RigidbodyType2D.Dynamic);
        var rb = puck.GetComponent<Rigidbody2D>()!;
        var wall = Box("wall", 1.2f, 0f, 0.2f, 4f);
        // Only the wall records, so the journal holds one line for the meeting instead of two.
        Record(wall);
        rb.Velocity = new Vector2(2f, 0f);
        rb.Simulated = false;
        // At 2 units a second these 60 steps would have carried the puck into the wall.
        Host.Step(60);

        Assert.Equal(Vector2.Zero, Pos(puck));
        Assert.Equal(new Vector2(2f, 0f), rb.Velocity);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        rb.Simulated = true;
        Host.Step(30);
        // The wall's near face is at 1.1 and half the puck is 0.5, so it stops near 0.6;
        // unhindered it would have reached 1.
        Assert.InRange(puck.Transform.Position.X, 0.55f, 0.62f); // stopped by the wall it now meets
        Assert.Equal(["wall.enter:puck"], Journal);
    }

    [Fact]
    public void A_body_switched_to_kinematic_ignores_gravity_and_static_colliders_but_queries_still_find_it()
    {
        Floor();
        var hero = Box("hero", 0f, 3f, body: RigidbodyType2D.Dynamic);
        var rb = hero.GetComponent<Rigidbody2D>()!;
        Host.RunFor(0.2f);

        rb.BodyType = RigidbodyType2D.Kinematic; // the hero after death falls off the screen
        // Read after the switch, about 2 units a second downwards. A kinematic body keeps it
        // unchanged, which takes the hero some 4 units down in the next two seconds.
        var fall = rb.Velocity;
        Host.RunFor(2f);

        Assert.Equal(fall, rb.Velocity);
        Assert.True(hero.Transform.Position.Y < 0f, "passes through the floor");
        Assert.Same(hero.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(Pos(hero), 0.1f, 1 << hero.Layer));
    }

    [Fact]
    public void A_collider_joins_a_body_added_after_it_and_templates_build_one_body()
    {
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = crate.AddComponent<BoxCollider2D>();
        // The collider exists before the body here. It must move over to the new one and leave no
        // static body of its own behind, hence the count of 1.
        var rb = crate.AddComponent<Rigidbody2D>();
        Host.Step();
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(1, World.BodyCount);
        Assert.True(crate.Transform.Position.Y < 5f);

        var template = new Template("hero", () =>
        {
            var root = new GameObject("hero");
            var upper = new GameObject("upper");
            upper.Transform.SetParent(root.Transform, worldPositionStays: false);
            upper.AddComponent<CircleCollider2D>();
            root.AddComponent<BoxCollider2D>();
            // Added last, after the colliders of both the root and its child, so both have to be
            // gathered into this one body. The world's count then rises by just one.
            root.AddComponent<Rigidbody2D>();
            return root;
        });
        var hero = GameObject.Instantiate(template, new Vector3(10f, 0f, 0f));
        Assert.Equal(2, World.BodyCount);
        var body = hero.GetComponent<Rigidbody2D>();
        Assert.All(hero.GetComponentsInChildren<Collider2D>(), c => Assert.Same(body, c.AttachedRigidbody));
    }

    [Fact]
    public void Child_colliders_belong_to_the_nearest_body_up_the_tree_and_follow_its_scale()
    {
        World.Gravity = Vector2.Zero;
        var hero = Box("hero", 0f, 0f, body: RigidbodyType2D.Dynamic);
        var upper = new GameObject("upper");
        upper.Transform.SetParent(hero.Transform, worldPositionStays: false);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var head = upper.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 0.5f));

        Assert.Same(hero.GetComponent<Rigidbody2D>(), head.AttachedRigidbody);
        Assert.Equal(1, World.BodyCount);

        hero.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Scaled, the head is centred at 2 and one unit wide, covering 1.5 to 2.5 in height. The
        // probe at (0.4, 2.4) misses it if either the offset or the size stays as it was.
        Assert.Same(head, Physics2D.OverlapCircle(new Vector2(0.4f, 2.4f), 0.01f)); // offset and size both doubled
        hero.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3f, 0f);
        Host.Step(60);
        Assert.InRange(upper.Transform.Position.X, 2.9f, 3.1f);
        Assert.Same(head, Physics2D.OverlapCircle(new Vector2(upper.Transform.Position.X, 2f), 0.01f));

        // Taking the child away makes its collider a static one of its own.
        upper.Transform.SetParent(null);
        Host.Step();
        Assert.Null(head.AttachedRigidbody);
        // One body for the hero and one for the collider that was taken away.
        Assert.Equal(2, World.BodyCount);

        // A body destroyed on its own leaves its colliders standing alone.
        Component.Destroy(hero.GetComponent<Rigidbody2D>());
        // Still 2: the hero's box gets a static body in place of the destroyed one, with no step
        // needed.
        Assert.Equal(2, World.BodyCount);
        Assert.Null(hero.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }
}

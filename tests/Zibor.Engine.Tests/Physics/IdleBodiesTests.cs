using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;

namespace Zibor.Engine.Tests.Physics;

/// <summary>
/// Bodies of hidden objects and still colliders far from anything that moves are left out of the
/// step; they are found, met and brought back exactly as if they had been stepped all along.
/// </summary>
public sealed class IdleBodiesTests : PhysicsFixture
{
    [Fact]
    public void A_run_with_idle_bodies_left_out_plays_to_the_last_bit_as_with_every_body_stepped()
    {
        var (stepped, path) = Play(leaveOut: true);
        var (everyBody, reference) = Play(leaveOut: false);

        Assert.True(stepped < everyBody / 4, $"{stepped} of {everyBody} bodies stepped");
        Assert.Equal(reference.Count, path.Count);
        for (var i = 0; i < reference.Count; i++)
        {
            Assert.True(reference[i] == path[i], $"entry {i}: {path[i]} where every body stepped gives {reference[i]}");
        }
    }

    /// <summary>
    /// A pile of boxes pushed over a floor of tiles into a dish that is hidden and shown, a box dropped in
    /// halfway, a shot bouncing between two walls, and a long row of colliders far away: the places of the moving boxes on every frame, and
    /// the most bodies the library stepped after the start.
    /// </summary>
    private static (int MostStepped, List<Vector2> Path) Play(bool leaveOut)
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld2D.Attach(host.Runtime);
        world.LeavesIdleBodiesOut = leaveOut;
        for (var i = 0; i < 30; i++)
        {
            Box($"tile{i}", i, -0.5f);
        }

        for (var i = 0; i < 80; i++)
        {
            Box($"far{i}", 400f + (i * 3f), 0.5f, trigger: i % 3 == 0);
        }

        // Made before the boxes, so it comes back among them rather than after them.
        var dish = Box("dish", 3.5f, 1f, 1f, 2f, RigidbodyType2D.Kinematic);
        dish.SetActive(false);
        var boxes = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var box = Box($"box{i}", 1f, 0.5f + (i * 1.05f), 0.9f, 1f, RigidbodyType2D.Dynamic);
            box.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4f, 0f);
            boxes.Add(box);
        }

        // A shot swept between steps into thin walls that are left out until it reaches them.
        Box("wallA", 20f, 3f, 0.05f, 4f);
        Box("wallB", -20f, 3f, 0.05f, 4f);
        var shot = Box("shot", 2f, 3f, 0.2f, 0.2f, RigidbodyType2D.Dynamic);
        var shotBody = shot.GetComponent<Rigidbody2D>()!;
        shotBody.GravityScale = 0f;
        shotBody.ContinuousCollision = true;
        shotBody.Velocity = new Vector2(300f, 0f);
        shot.GetComponent<BoxCollider2D>()!.Bounciness = 1f;
        boxes.Add(shot);

        var path = new List<Vector2>();
        var most = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            switch (frame)
            {
                case 20:
                case 130:
                    dish.SetActive(true);
                    break;
                case 70:
                case 170:
                    dish.SetActive(false);
                    break;
                case 60:
                    boxes.Add(Box("dropped", 9f, 4f, 0.8f, 0.8f, RigidbodyType2D.Dynamic));
                    break;
            }

            host.Step();
            foreach (var box in boxes)
            {
                path.Add(Pos(box));
                path.Add(box.GetComponent<Rigidbody2D>()!.Velocity);
            }

            if (frame > 2)
            {
                most = Math.Max(most, world.SteppedBodyCount);
            }
        }

        Assert.InRange(Pos(shot).X, -20f, 20f);
        return (most, path);
    }

    [Fact]
    public void A_still_collider_left_out_is_found_by_queries_and_met_when_reached_or_moved_to_what_moves()
    {
        var coin = Box("coin", 50f, 0.5f, 0.5f, 0.5f, trigger: true);
        var wall = Box("wall", 60f, 0.5f);
        var walker = Box("walker", 0f, 0.5f, 0.5f, 0.5f, RigidbodyType2D.Dynamic);
        walker.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Record(walker);
        Host.Step(2);
        Assert.Equal(1, World.SteppedBodyCount);
        Assert.Equal(3, World.BodyCount);

        Assert.Same(coin.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(50f, 0.5f), 0.1f));
        Assert.Same(wall.GetComponent<BoxCollider2D>(), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f).Collider);

        // Reached: met on that step, stepped while they touch, left out again once they part.
        walker.Transform.Position = new Vector3(50f, 0.5f, 0f);
        Host.Step();
        Assert.Equal(["walker.trigger:coin"], Journal);
        Assert.Equal(2, World.SteppedBodyCount);
        walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Host.Step(2);
        Assert.Equal(["walker.trigger:coin", "walker.untrigger:coin"], Journal);
        Assert.Equal(1, World.SteppedBodyCount);

        // Moved onto what moves by game code while left out: met there, and it holds the walker back.
        wall.Transform.Position = new Vector3(0.6f, 0.5f, 0f);
        walker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3f, 0f);
        Host.Step(10);
        Assert.Contains("walker.enter:wall", Journal);
        Assert.True(Pos(walker).X < 0.11f, $"walker at {Pos(walker)}");

        // Destroyed while left out: it leaves the world like any other.
        Destroy(coin);
        Host.Step(2);
        Assert.Equal(2, World.BodyCount);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(50f, 0.5f), 0.1f));
    }

    [Fact]
    public void A_hidden_body_is_out_of_the_step_and_comes_back_where_it_was_with_its_speed()
    {
        var mover = Box("mover", 0f, 5f, body: RigidbodyType2D.Dynamic);
        var rb = mover.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(2f, 0f);
        Record(mover);
        var ring = Box("ring", 3f, 5f, 0.5f, 0.5f, trigger: true);
        Host.Step(10);
        var at = Pos(mover);

        mover.SetActive(false);
        Host.Step(30);
        Assert.Equal(0, World.SteppedBodyCount);
        Assert.Equal(at, Pos(mover));

        // Asked of it while hidden: a move that the next step drops, as for any body that is off, and a new kind.
        rb.MovePosition(new Vector2(-20f, 5f));
        Host.Step();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(2f, 0f);
        mover.Transform.Position = new Vector3(3f, 5f, 0f);

        // Shown over the ring: met there, and on its way at the speed it had.
        mover.SetActive(true);
        Host.Step(10);
        Assert.Contains("mover.trigger:ring", Journal);
        Assert.Equal(2f, rb.Velocity.X, 3);
        Assert.InRange(Pos(mover).X, 3.2f, 3.5f);

        // Destroyed while hidden: nothing is left behind, and the step goes on.
        mover.SetActive(false);
        Destroy(mover);
        Host.Step(2);
        Assert.Equal(1, World.BodyCount);
        Assert.Null(Physics2D.OverlapCircle(Pos(mover), 0.1f, includeTriggers: false));
        GC.KeepAlive(ring);
    }

    private static void Destroy(GameObject go) => GameObject.Destroy(go);
}

/*
 * Checks the ray and circle queries of Physics2D for nearest hit, layer mask, trigger handling and
 * true shape. Each test builds its own boxes with the fixture's helpers and queries them straight
 * away, with no host step in between. Expected numbers follow from the boxes being 1 wide by
 * default, so a face lies 0.5 before its centre.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;

namespace Zibor.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    public QueryTests()
    {
        // The base constructor has already attached the world, so World can be used here.
        World.Gravity = Vector2.Zero;
    }

    [Theory]
    [InlineData(1f, 0f, 20f, Physics2D.AllLayers, false, "near", 2.5f)]
    [InlineData(2f, 0f, 20f, Physics2D.AllLayers, false, "near", 2.5f)] // the direction need not be a unit vector
    [InlineData(1f, 0f, 20f, ~(1 << 2), false, "mid", 5.5f)] // the near box's layer is masked out
    [InlineData(1f, 0f, 20f, Physics2D.AllLayers, true, "zone", 1f)] // triggers only when asked
    [InlineData(1f, 0f, 2f, Physics2D.AllLayers, false, null, 0f)] // too short
    [InlineData(1f, 0f, 20f, 0, true, null, 0f)]
    [InlineData(-1f, 0f, 20f, Physics2D.AllLayers, true, null, 0f)]
    public void A_ray_returns_the_closest_hit_on_the_layers_asked(float dx, float dy, float distance, int mask, bool triggers, string? expected, float expectedDistance)
    {
        // Made out of order, so the nearest is not the first the broad-phase knows of.
        Box("far", 9f, 0f);
        Box("near", 3f, 0f, layer: 2);
        Box("zone", 1.5f, 0f, trigger: true);
        Box("mid", 6f, 0f);

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(dx, dy), distance, mask, triggers);

        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        Assert.Equal(expected is not null, (bool)hit);
        if (expected is not null)
        {
            Assert.Equal(expectedDistance, hit.Distance, 3);
            // Fraction is the share of the ray's length used: 2.5 of 20 gives 0.125.
            Assert.Equal(expectedDistance / distance, hit.Fraction, 3);
            Assert.Equal(expectedDistance, hit.Point.X, 3);
            Assert.Equal(0f, hit.Point.Y, 3);
            // The ray travels along +x and meets left faces, whose normal points back at it.
            Assert.Equal(-1f, hit.Normal.X, 3);
        }
        else
        {
            // A miss is the default value, which also converts to false above.
            Assert.Equal(default, hit);
        }
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        // This box spans -1 to 1 and holds the ray's start, so it must not be reported at distance
        // 0.
        Box("inside", 0f, 0f, 2f, 2f);
        Box("beyond", 4f, 0f);

        Assert.Equal("beyond", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).Collider?.GameObject.Name);
    }

    [Fact]
    public void Overlap_circle_tests_the_real_shape_and_finds_triggers_and_kinematic_bodies()
    {
        var box = Box("box", 0f, 0f).GetComponent<BoxCollider2D>();
        var lift = Box("lift", 3f, 0f, body: RigidbodyType2D.Kinematic, layer: 4).GetComponent<BoxCollider2D>();
        var zone = Box("zone", 6f, 0f, trigger: true).GetComponent<BoxCollider2D>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        var circle = ball.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);

        // The box ends at x = 0.5, leaving a gap of 0.4 that radius 0.45 bridges and 0.35 does
        // not.
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(0.9f, 0f), 0.45f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.9f, 0f), 0.35f));
        Assert.Same(lift, Physics2D.OverlapCircle(new Vector2(3f, 0f), 0.1f, 1 << 4));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3f, 0f), 0.1f, ~(1 << 4)));
        Assert.Same(zone, Physics2D.OverlapCircle(new Vector2(6f, 0f), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(6f, 0f), 0.1f, includeTriggers: false));

        // The corner of the circle's bounding box is not the circle.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.45f, 5.45f), 0.05f));
        // This centre is 0.424 from the ball's, inside its radius of 0.5; the miss above is 0.636
        // away, too far even with 0.05 added.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(0.3f, 5.3f), 0.05f));
        ball.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(0.45f, 5.45f), 0.05f)); // the larger scale sizes it

        // Box and zone each have a face 2.5 away. The ball's centre is 5.83 away, and its scaled
        // radius of 1 still leaves 4.83, beyond 3.2. Comparing sets leaves the order of results
        // open.
        Assert.Equal(
            new HashSet<Collider2D?> { box, lift, zone },
            Physics2D.OverlapCircleAll(new Vector2(3f, 0f), 3.2f).ToHashSet<Collider2D?>());
    }
}

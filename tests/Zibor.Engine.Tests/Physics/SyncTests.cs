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
        walker.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Record(walker);
        Host.Step();
        var fixture = dish.GetComponent<BoxCollider2D>()!.Fixture;

        dish.SetActive(false);
        dish.SetActive(true);
        Host.Step();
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
        walker.Transform.Position = new Vector3(1f, 0.5f, 0f);
        Host.Step();
        Assert.Contains("walker.trigger:dish", Journal);
        Assert.Same(dish.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(1.4f, 0.5f), 0.05f, includeTriggers: false));
    }

    [Fact]
    public void A_collider_under_a_moved_parent_is_found_where_the_parent_took_it()
    {
        var parent = new GameObject("shelf");
        var child = Box("cup", 0f, 0f);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Host.Step();
        Assert.NotNull(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        parent.Transform.Position = new Vector3(5f, 2f, 0f);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Same(child.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(5f, 2f), 0.1f));

        // A body added above takes the collider over even though nothing moved.
        parent.AddComponent<Rigidbody2D>(rb => rb.BodyType = RigidbodyType2D.Kinematic);
        Host.Step();
        Assert.Same(parent.GetComponent<Rigidbody2D>(), child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }
}

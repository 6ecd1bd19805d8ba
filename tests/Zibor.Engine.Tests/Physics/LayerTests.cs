/*
 * Checks how layer names, masks and the collision matrix steer the physics. Tests set up
 * PhysicsLayers through its static methods, build shapes with the fixture's helpers, advance the
 * host, then read positions or the Journal that a Recorder fills with enter and exit notes. One
 * test covers names and bits alone; the others show the matrix deciding new contacts and ending
 * existing ones when a layer or the matrix changes.
 */
using System.Numerics;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;

namespace Zibor.Engine.Tests.Physics;

public sealed class LayerTests : PhysicsFixture
{
    private const int HeroLayer = 8;
    private const int FoodLayer = 9;
    private const int KnockedFoodLayer = 11;

    [Fact]
    public void Layers_have_names_and_masks_are_built_from_them()
    {
        PhysicsLayers.SetName(HeroLayer, "Hero");
        PhysicsLayers.SetName(31, "Last");

        Assert.Equal("Default", PhysicsLayers.LayerToName(0));
        Assert.Equal("Hero", PhysicsLayers.LayerToName(HeroLayer));
        Assert.Equal(string.Empty, PhysicsLayers.LayerToName(5));
        Assert.Equal(HeroLayer, PhysicsLayers.NameToLayer("Hero"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nobody"));
        Assert.Equal((1 << HeroLayer) | (1 << 31), PhysicsLayers.GetMask("Hero", "Last"));

        // An unknown name adds no bit and logs a warning that quotes it, so the rest of the mask
        // stays usable.
        Assert.Equal(1 << HeroLayer, PhysicsLayers.GetMask("Hero", "Nobody"));
        Assert.True(Host.LogSink.Contains("'Nobody'", LogLevel.Warning));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsLayers.SetName(32, "Too far"));
    }

    [Theory]
    [InlineData(0, 0, -1, -1, true)]
    [InlineData(3, 5, 3, 5, false)]
    [InlineData(3, 5, 5, 3, false)] // the matrix is symmetric
    [InlineData(3, 5, 3, 4, true)]
    [InlineData(3, 3, 3, 3, false)] // a layer can ignore itself
    [InlineData(31, 0, 31, 0, false)] // the top bit counts like any other
    [InlineData(31, 31, 0, 31, true)]
    public void The_collision_matrix_decides_whether_a_box_lands_on_the_floor(int boxLayer, int floorLayer, int offA, int offB, bool lands)
    {
        // -1 means the row leaves the matrix alone, which tests the default that layers collide.
        if (offA >= 0)
        {
            PhysicsLayers.SetCollision(offA, offB, false);
        }

        Assert.Equal(lands, PhysicsLayers.GetCollision(boxLayer, floorLayer));
        Floor(floorLayer);
        var box = Box("box", 0f, 1f, body: RigidbodyType2D.Dynamic, layer: boxLayer);
        Host.RunFor(1f);

        // A landed box rests with its centre near 0.5, half its height above the floor's top at 0;
        // one that is filtered out keeps falling past 0.4.
        Assert.Equal(lands, box.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void Knocked_food_moved_to_layer_11_stops_colliding_with_the_hero_at_once()
    {
        PhysicsLayers.SetName(HeroLayer, "Hero");
        PhysicsLayers.SetName(KnockedFoodLayer, "KnockedFood");
        PhysicsLayers.SetCollision(KnockedFoodLayer, HeroLayer, false);
        Floor();
        var hero = Box("hero", 0f, 0.5f, body: RigidbodyType2D.Dynamic, layer: HeroLayer);
        Record(hero);
        var food = Box("food", 0f, 1.3f, 0.5f, 0.5f, RigidbodyType2D.Dynamic, layer: FoodLayer);
        Host.RunFor(1f);
        Assert.Contains("hero.enter:food", Journal);
        // The hero's top is at 1 and the food is 0.5 high, so its centre rests near 1.25.
        Assert.InRange(food.Transform.Position.Y, 1.2f, 1.3f); // resting on the hero's head
        Journal.Clear();

        food.Layer = KnockedFoodLayer;
        Host.Step();
        Assert.Equal(["hero.exit:food"], Journal);

        Host.RunFor(1f);
        Assert.Equal(["hero.exit:food"], Journal); // it falls through the hero without touching it again
        Assert.InRange(food.Transform.Position.Y, 0.2f, 0.3f); // and still lands on the floor
        Assert.InRange(hero.Transform.Position.Y, 0.49f, 0.53f);
        // Both boxes now cover (0, 0.25), so only the mask decides which one the query returns.
        Assert.Same(hero.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(0f, 0.25f), 0.05f, PhysicsLayers.GetMask("Hero")));
        Assert.Same(food.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(0f, 0.25f), 0.05f, PhysicsLayers.GetMask("KnockedFood")));
    }

    [Fact]
    public void Changing_the_matrix_refilters_contacts_that_already_touch()
    {
        Floor(5);
        var box = Box("box", 0f, 0.51f, body: RigidbodyType2D.Dynamic, layer: 3);
        Record(box);
        Host.RunFor(0.5f);
        Assert.Equal(["box.enter:floor"], Journal);

        PhysicsLayers.SetCollision(3, 5, false);
        Host.Step();
        Assert.Equal(["box.enter:floor", "box.exit:floor"], Journal);
        Host.RunFor(0.5f);
        // Resting on the floor would hold the centre near 0.5, so a negative height proves the box
        // went through.
        Assert.True(box.Transform.Position.Y < 0f);
    }
}

/*
 * Turns small scenes of sprites, cameras and materials into a draw list and checks the resulting
 * commands. A test sets up objects, calls Build, then reads List, and builds again after a change
 * before it looks at the list once more. World y runs up while draw positions run down from the
 * top left: with the view these tests start from, one unit is 100 pixels and world (0, 0) lands at
 * (960, 540). DrawnNames does its own Build and identifies renderers by texture name, whereas
 * Flashes reads whatever the last Build left.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Tests.Rendering;

public sealed class WorldDrawingTests : RenderFixture
{
    /// <summary>
    /// At 100 pixels per unit this texture makes a sprite 1 unit wide and 0.5 high, which is where
    /// the sizes and origins expected below come from.
    /// </summary>
    private readonly Texture _texture = Solid("box", 100, 50, Color.White);

    /// <summary>
    /// Origin is the pivot measured in drawn pixels from the top left, so pivotY 0 gives origin y
    /// 50 on a 50 pixel high sprite. Scale multiplies both size and origin: 2 × 3 turns 100 × 50
    /// into 200 × 150 and origin (50, 25) into (100, 75). A flip negates the source extent and
    /// mirrors the origin, so pivotX 0 moves from 0 to 100 and the pivot itself stays in place.
    /// Size stays positive under a negative scale, which counts as a flip, so two of them cancel.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool, bool, float[]> Placements => new()
    {
        // name, pivotX, pivotY, scaleX, scaleY, rotation, flipX, flipY, expected: size x/y, origin x/y, source w/h, rotation
        { "centred", 0.5f, 0.5f, 1, 1, 0, false, false, [100, 50, 50, 25, 100, 50, 0] },
        { "scaled", 0.5f, 0.5f, 2, 3, 0, false, false, [200, 150, 100, 75, 100, 50, 0] },
        { "bottom-left pivot", 0, 0, 1, 1, 0, false, false, [100, 50, 0, 50, 100, 50, 0] },
        { "turned counter-clockwise", 0.5f, 0.5f, 1, 1, 30, false, false, [100, 50, 50, 25, 100, 50, -30] },
        { "flipped x about its pivot", 0, 0, 1, 1, 0, true, false, [100, 50, 100, 50, -100, 50, 0] },
        { "negative scale flips", 0, 0, -1, 1, 0, false, false, [100, 50, 100, 50, -100, 50, 0] },
        { "flip and negative scale cancel", 0, 0, -1, 1, 0, true, false, [100, 50, 0, 50, 100, 50, 0] },
        { "flipped y about its pivot", 0.25f, 0, 1, 1, 0, false, true, [100, 50, 25, 0, 100, -50, 0] },
    };

    /// <summary>
    /// Position must be the same in all rows, because pivot, scale, rotation and flips act around
    /// the pivot; only size, origin, source extent and angle may differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sprite_lands_on_the_canvas_where_its_pivot_and_transform_put_it(
        string name, float pivotX, float pivotY, float scaleX, float scaleY, float rotation, bool flipX, bool flipY, float[] expected)
    {
        var sprite = new Sprite(name, _texture, 0, 0, 100, 50, pivotX, pivotY);
        var r = AddSprite(name, sprite, new Vector3(2, 1, 0));
        r.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        r.Transform.LocalRotation = rotation;
        r.FlipX = flipX;
        r.FlipY = flipY;

        Build();

        var c = Assert.Single(List.Commands.ToArray());
        Assert.Equal(DrawKind.Quad, c.Kind);
        Assert.Same(_texture, c.Texture);
        // The pivot is at world (2, 1): 960 + 2 × 100 = 1160 across and 540 - 1 × 100 = 440 down.
        Near(new Vector2(1160, 440), c.Position);
        Near(new Vector2(expected[0], expected[1]), c.Size);
        Near(new Vector2(expected[2], expected[3]), c.Origin);
        Assert.Equal(expected[4], c.SourceWidth);
        Assert.Equal(expected[5], c.SourceHeight);
        // World angles grow counter-clockwise with y up, and canvas angles have the opposite sign,
        // so 30 is expected as -30.
        Assert.Equal(expected[6], c.Rotation, 3);
    }

    [Fact]
    public void The_camera_place_and_size_set_the_mapping_and_the_two_canvas_forms_agree()
    {
        CameraObject.Transform.Position = new Vector3(5, -1, -10);
        // OrthographicSize is half the view height: 2 × 2.7 = 5.4 units over 1080 pixels gives 200
        // pixels per unit.
        Camera.OrthographicSize = 2.7f;
        Assert.Equal(200f, Camera.PixelsPerUnit);

        var world = new Vector3(6, 0, 0);
        // The point is one unit right of and one above the camera, so it lies 200 pixels from the
        // centre both ways. WorldToCanvas counts y from the bottom, 540 + 200 = 740; the top-left
        // form gives 1080 - 740 = 340. Draw commands use the second form.
        Near(new Vector2(1160, 740), Camera.WorldToCanvas(world));
        Near(new Vector2(1160, 340), Camera.WorldToCanvasTopLeft(world));
        Assert.Equal(world, Camera.CanvasToWorld(new Vector2(1160, 740)));
        Assert.Equal(world, Camera.CanvasTopLeftToWorld(new Vector2(1160, 340)));
        // Half the width is 960 / 200 = 4.8 units and half the height 2.7, both taken from the
        // camera's position.
        Assert.Equal(new WorldBounds(new Vector2(5 - 4.8f, -1 - 2.7f), new Vector2(5 + 4.8f, -1 + 2.7f)), Camera.ViewBounds);

        var r = AddSprite("s", new Sprite("s", _texture), world);
        r.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Build();
        var c = List.Commands[0];
        Near(new Vector2(1160, 340), c.Position);
        // One unit at scale 0.5 and 200 pixels per unit is 100 pixels wide; the camera's zoom and
        // the object's scale both count.
        Near(new Vector2(100, 50), c.Size);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_so_else_the_first_and_gives_the_clear_colour()
    {
        Camera.BackgroundColor = Color.Blue;
        var other = new GameObject("other").AddComponent<Camera>(c => c.BackgroundColor = Color.Red);
        Assert.Same(Camera, Camera.Main);
        Build();
        Assert.Equal(Color.Blue, List.ClearColor);

        Camera.Enabled = false;
        Assert.Same(other, Camera.Main);
        Build();
        Assert.Equal(Color.Red, List.ClearColor);

        var tagged = new GameObject("tagged") { Tag = Camera.MainCameraTag };
        var late = tagged.AddComponent<Camera>();
        // The tag outranks age: this camera is newer than the enabled untagged one and still wins.
        Assert.Same(late, Camera.Main);

        // A camera drops out through its inactive object as well as through its own Enabled flag;
        // with the first one still disabled, none is left.
        tagged.SetActive(false);
        other.Enabled = false;
        Assert.Null(Camera.Main);
        // A sprite in the middle of the world makes the zero count meaningful: it is missing
        // because there is no camera, not because the scene is empty.
        AddSprite("s", new Sprite("s", _texture), Vector3.Zero);
        Build();
        Assert.Equal(0, List.Count);
        Assert.Equal(Color.Black, List.ClearColor);
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_creation_and_follow_changes()
    {
        var a = AddSprite("a", Named("a"), Vector3.Zero, order: 5);
        var b = AddSprite("b", Named("b"), Vector3.Zero, order: -1);
        var c = AddSprite("c", Named("c"), Vector3.Zero, order: 5);
        var d = AddSprite("d", Named("d"), Vector3.Zero, order: -100);
        // The layer is compared before the order, so d comes last in spite of its order of -100. a
        // and c tie at 5 and fall back to creation order.
        d.SortingLayer = 1;

        Assert.Equal(["b", "a", "c", "d"], DrawnNames());

        // With order 10, b moves behind c (5) but stays ahead of d, whose layer is higher.
        b.SortingOrder = 10;
        a.Enabled = false;
        Assert.Equal(["c", "b", "d"], DrawnNames());

        a.Enabled = true;
        c.GameObject.SetActive(false);
        Assert.Equal(["a", "b", "d"], DrawnNames());

        GameObject.Destroy(b.GameObject);
        // The host steps between Destroy and the check, so nothing here relies on the object
        // vanishing at the call itself.
        Host.Step();
        Assert.Equal(["a", "d"], DrawnNames());
    }

    [Fact]
    public void What_is_out_of_view_is_culled_and_what_touches_the_edge_is_kept()
    {
        var inside = AddSprite("inside", Named("inside"), Vector3.Zero);
        var far = AddSprite("far right", Named("far right"), new Vector3(20, 0, 0));
        var straddling = AddSprite("straddling", Named("straddling"), new Vector3(10, 0, 0)); // 9.5..10.5, view ends at 9.6
        // The view ends at 5.4. Unrotated, the sprite is 0.5 high and spans 5.55 to 6.05, so it
        // stays out; the next one differs only by its rotation.
        var above = AddSprite("above", Named("above"), new Vector3(0, 5.8f, 0));
        var turned = AddSprite("turned into view", Named("turned into view"), new Vector3(0, 5.8f, 0));
        turned.Transform.LocalRotation = 90; // 1 unit tall now: reaches down to 5.3

        // Pivot on the left edge, just left of the view: it reaches in, unless mirrored about that pivot.
        AddSprite("reaching in", new Sprite("reaching in", new Texture("reaching in", 100, 50), 0, 0, 100, 50, 0f, 0.5f), new Vector3(-9.7f, 0, 0));
        // From its pivot at -9.7 the plain sprite covers -9.7 to -8.7 and crosses the view's left
        // edge at -9.6. Mirrored, it covers -10.7 to -9.7 and misses it, so culling has to take
        // the flip into account.
        AddSprite("mirrored away", new Sprite("mirrored away", new Texture("mirrored away", 100, 50), 0, 0, 100, 50, 0f, 0.5f), new Vector3(-9.7f, 0, 0)).FlipX = true;

        Assert.Equal(["inside", "straddling", "turned into view", "reaching in"], DrawnNames());
        // IsVisible is read after DrawnNames because the Build inside it is what culls against the
        // current camera.
        Assert.True(inside.IsVisible);
        Assert.False(far.IsVisible);
        Assert.True(straddling.IsVisible);
        Assert.False(above.IsVisible);

        CameraObject.Transform.Position = new Vector3(21, 0, 0); // view from 11.4 to 30.6
        Assert.Equal(["far right"], DrawnNames());
    }

    [Fact]
    public void A_child_follows_its_parents_world_transform()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = AddSprite("child", new Sprite("s", _texture), Vector3.Zero);
        // Keeping the local values lets the child take on the parent's scale and rotation; keeping
        // its world placement would have cancelled them out.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0); // two units up in the world

        Build();
        var c = List.Commands[0];
        // Local (1, 0) is doubled to (2, 0), turned by 90 degrees to (0, 2) and moved by the
        // parent to (1, 2), giving 960 + 100 and 540 - 200.
        Near(new Vector2(1060, 340), c.Position);
        Near(new Vector2(200, 100), c.Size);
        Assert.Equal(-90f, c.Rotation, 3);
    }

    [Fact]
    public void Tint_opacity_and_a_zero_alpha()
    {
        var r = AddSprite("s", new Sprite("s", _texture), Vector3.Zero);
        r.Color = new Color(1, 0.5f, 0.25f, 0.8f);
        r.Opacity = 0.5f;
        Build();
        // Opacity multiplies alpha alone, 0.8 × 0.5 = 0.4, and leaves the colour channels as they
        // were. At zero the renderer adds no command at all.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.4f), List.Commands[0].Tint);

        r.Opacity = 0;
        Build();
        Assert.Equal(0, List.Count);
    }

    [Fact]
    public void A_shared_material_flashes_every_renderer_and_a_renderers_own_copy_only_itself()
    {
        var shared = new Material("enemy");
        var sprite = new Sprite("s", _texture);
        var a = AddSprite("a", sprite, Vector3.Zero);
        var b = AddSprite("b", sprite, Vector3.Zero);
        var none = AddSprite("no material", sprite, Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        shared.SetFloat(Material.FlashAmount, 0.5f);
        Build();
        Assert.Equal([0.5f, 0.5f, 0f], Flashes());

        // The first read of Material gives this renderer a copy carrying the current values, here
        // a flash of 0.5. Later reads return the same copy, and SharedMaterial now points to it
        // too, so a no longer follows the shared one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(0.5f, own.GetFloat(Material.FlashAmount));

        own.SetFloat(Material.FlashAmount, 1f);
        shared.SetFloat(Material.FlashAmount, 7f); // clamped
        Build();
        // The two ones have different sources: a has its own 1, b has the shared 7 limited to 1.
        Assert.Equal([1f, 1f, 0f], Flashes());
        // Reading an unknown property yields 0 and does not create it, as the check after it
        // shows.
        Assert.Equal(0f, shared.GetFloat("missing"));
        Assert.False(shared.HasProperty("missing"));

        // Reading the material of a renderer without one makes a fresh one for it alone.
        none.Material.SetFloat(Material.FlashAmount, 0.25f);
        Build();
        Assert.Equal([1f, 1f, 0.25f], Flashes());
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void A_tiled_sprite_is_one_quad_running_past_its_texture_and_scrolls_with_its_offset()
    {
        var texture = Solid("tile", 192, 108, Color.White);
        var go = new GameObject("background");
        go.Transform.Position = new Vector3(0, -1, 0);
        var tiled = go.AddComponent<TiledSpriteRenderer>(t =>
        {
            t.Sprite = new Sprite("tile", texture, 0, 0, 192, 108, 0.5f, 0f);
            t.Size = new Vector2(5.76f, 1.08f); // three tiles across, one up
        });
        // Giving a tiled renderer its sprite also switches the texture to repeat, which a source
        // rectangle wider than the texture depends on.
        Assert.True(texture.Repeat);

        Build();
        var c = List.Commands[0];
        Near(new Vector2(960, 640), c.Position);
        Near(new Vector2(576, 108), c.Size);
        // The pivot is at the bottom centre: half of 576 across and the full 108 down from the
        // top.
        Near(new Vector2(288, 108), c.Origin);
        Assert.Equal(576f, c.SourceWidth, 2);
        // One tile high: half a texel stays off top and bottom so smooth sampling cannot wrap rows.
        Assert.Equal(107f, c.SourceHeight, 2);
        Assert.Equal(0f, c.SourceX);
        Assert.Equal(0.5f, c.SourceY, 3);

        tiled.TextureOffset = new Vector2(1.25f, 0);
        tiled.TextureScale = new Vector2(2, 1);
        Build();
        c = List.Commands[0];
        // An offset of 1.25 tiles keeps its fraction only: 0.25 × 192 = 48 pixels. TextureScale 2
        // doubles the source width from 576 to 1152 while the drawn size stays the same.
        Assert.Equal(48f, c.SourceX, 3); // a quarter tile in; whole tiles drop away
        Assert.Equal(1152f, c.SourceWidth, 2); // twice the tiles in the same room
        Near(new Vector2(576, 108), c.Size);
    }

    [Fact]
    public void Building_clears_the_list_so_commands_others_append_do_not_pile_up()
    {
        AddSprite("s", new Sprite("s", _texture), Vector3.Zero);
        Build();
        List.Add(DrawKind.Rect); // the interface would add its commands here
        Build();
        Assert.Equal(1, List.Count);

        // Append adds to the list without clearing it and returns how many commands it added, so
        // one existing command becomes two.
        Assert.Equal(1, WorldRenderer.Append(Host.Runtime, List));
        Assert.Equal(2, List.Count);
    }

    /// <summary>A 1 × 0.5 unit sprite with a texture of its own, so the draw list names the renderers.</summary>
    private static Sprite Named(string name) => new(name, new Texture(name, 100, 50));

    /// <summary>
    /// Works only for sprites whose texture carries the renderer's name, as Named makes them; a
    /// command without a texture would throw here.
    /// </summary>
    private List<string> DrawnNames()
    {
        Build();
        var names = new List<string>();
        foreach (var c in List.Commands)
        {
            names.Add(c.Texture!.Name);
        }

        return names;
    }

    /// <summary>
    /// Does not build, so callers must call Build after changing a material. Values come in draw
    /// order, which for these equal renderers is creation order.
    /// </summary>
    private float[] Flashes()
    {
        var result = new float[List.Count];
        for (var i = 0; i < List.Count; i++)
        {
            result[i] = List.Commands[i].Flash;
        }

        return result;
    }
}

/*
 * Checks the drawn art by reading its pixels: first the scenery and dishes of RunArt, then the
 * hero's rig from HeroArt as his animator poses it. The scenery tests take a sprite's texture and
 * measure it with the small helpers at the end, which rely on four bytes a pixel, alpha last, and
 * row 0 at the top. The hero tests need a live HeadlessHost, build him through ArtStudio.Hero,
 * step once so that the animator starts, and only then freeze a pose with Hold. Extent turns that
 * pose into a box in his own space.
 */
using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Game.Content.Art;

namespace Zibor.Game.Tests.Content;

public sealed class ArtTests
{
    public static TheoryData<string, float, float, float, float> Sizes => new()
    {
        // name, world width, world height, pivot x, pivot y
        { nameof(RunArt.SkyDusk), 19.2f, 10.8f, 0.5f, 0.5f },
        { nameof(RunArt.FarHills), 19.2f, 3f, 0.5f, 0f },
        { nameof(RunArt.Town), 19.2f, 4f, 0.5f, 0f },
        { nameof(RunArt.Lanterns), 19.2f, 1.5f, 0.5f, 1f },
        { nameof(RunArt.GroundTile), 19.2f, 2.4f, 0.5f, 1f },
        { nameof(RunArt.Platform), 4f, 0.5f, 0.5f, 0.5f },
        { nameof(RunArt.Spring), 1f, 0.6f, 0.5f, 0f },
        { nameof(RunArt.FinishGate), 3f, 5f, 0.5f, 0f },
        { nameof(RunArt.NightSky), 19.2f, 10.8f, 0.5f, 0.5f },
        { nameof(RunArt.Stars), 19.2f, 10.8f, 0.5f, 0.5f },
        { nameof(RunArt.NightFilter), 1f, 1f, 0.5f, 0.5f },
        { nameof(RunArt.Moon), 2f, 2f, 0.5f, 0.5f },
        { nameof(RunArt.MoneyBag), 0.7f, 0.7f, 0.5f, 0.04f },
        { nameof(RunArt.Basket), 0.9f, 0.9f, 0.5f, 0.04f },
        { nameof(RunArt.StarPickup), 0.7f, 0.7f, 0.5f, 0.5f },
        { nameof(RunArt.Heart), 0.8f, 0.8f, 0.5f, 0.5f },
        { nameof(RunArt.HeartEmpty), 0.8f, 0.8f, 0.5f, 0.5f },
        { nameof(RunArt.HeartLocked), 0.8f, 0.8f, 0.5f, 0.5f },
        { nameof(RunArt.Dust), 0.64f, 0.64f, 0.5f, 0.5f },
    };

    /// <summary>
    /// Looks the picture up by its property name, so that the theory data can carry plain strings.
    /// The data uses nameof, so renaming a property in RunArt breaks the build and not the lookup.
    /// </summary>
    private static Sprite Named(string name) =>
        (Sprite)typeof(RunArt).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_picture_has_the_size_and_pivot_the_run_expects_and_something_in_it(string name, float width, float height, float pivotX, float pivotY)
    {
        var s = Named(name);
        Assert.Equal(width, s.WorldWidth, 0.02f);
        Assert.Equal(height, s.WorldHeight, 0.02f);
        Assert.Equal(pivotX, s.PivotX, 0.001f);
        Assert.Equal(pivotY, s.PivotY, 0.001f);
        // The sprite must span its whole texture. Extent depends on this too: it walks the texture
        // from its corner and does not add the sprite's own X and Y.
        Assert.Equal((0f, 0f, s.Texture.Width, s.Texture.Height), (s.X, s.Y, s.Width, s.Height));
        // A second read must give the same instance, so the property may not draw a new picture at
        // each access.
        Assert.Same(s, Named(name));
        // The coverage limit is only 0.2 percent, low enough for a picture that is mostly clear,
        // so one strongly opaque pixel (alpha above 200) is asked for as well.
        Assert.True(Coverage(s.Texture) > 0.002f && MaxAlpha(s.Texture) > 200, $"{name} is (nearly) clear");
    }

    [Fact]
    public void The_street_tile_is_exactly_a_screen_wide_and_solid_along_its_walking_surface()
    {
        var g = RunArt.GroundTile;
        Assert.Equal(19.2f, g.WorldWidth, 0.0001f);
        // Row 0 is the walking surface, because the tile hangs from a pivot at its top edge; a
        // clear pixel here would show as a hole in the street.
        Assert.All(Row(g.Texture, 0), a => Assert.Equal(255, a));
        Assert.All(Row(g.Texture, g.Texture.Height - 1), a => Assert.Equal(255, a));

        // The hills are seen only above the town, but must not show the sky through their foot.
        Assert.All(Row(RunArt.FarHills.Texture, RunArt.FarHills.Texture.Height - 1), a => Assert.Equal(255, a));

        // A platform's top is walkable along nearly all its length.
        var top = Row(RunArt.Platform.Texture, 4);
        // Row 4 is read a little below the top edge, and up to 5 percent of it may be faint, which
        // leaves room for shaped ends.
        Assert.True(top.Count(a => a > 200) > top.Length * 0.95);
    }

    [Theory]
    [InlineData(nameof(RunArt.FarHills))]
    [InlineData(nameof(RunArt.Town))]
    [InlineData(nameof(RunArt.Lanterns))]
    [InlineData(nameof(RunArt.GroundTile))]
    public void A_tileable_strip_repeats_and_its_right_edge_runs_on_into_its_left(string name)
    {
        var t = Named(name).Texture;
        Assert.True(t.Repeat);

        // The step from the last column to the first is no bigger than the steps between the columns next to it.
        var seam = ColumnStep(t, t.Width - 1, 0);
        // The largest of the four neighbouring steps sets the scale. The floor of 0.01 keeps an
        // almost flat strip from failing on noise: with near at 0.002 the limit is 0.01, not
        // 0.004.
        var near = new[] { ColumnStep(t, t.Width - 3, t.Width - 2), ColumnStep(t, t.Width - 2, t.Width - 1), ColumnStep(t, 0, 1), ColumnStep(t, 1, 2) }.Max();
        Assert.True(seam <= Math.Max(near * 2f, 0.01f), $"{name}: seam step {seam:F4}, steps beside it up to {near:F4}");
    }

    [Fact]
    public void The_skies_are_opaque_warm_low_and_deep_high_and_the_night_is_darker()
    {
        var dusk = RunArt.SkyDusk.Texture;
        var night = RunArt.NightSky.Texture;
        // Opacity is sampled down one column, x = 7, in each row.
        Assert.All(Enumerable.Range(0, dusk.Height), y => Assert.Equal(255, dusk.Pixels[(((y * dusk.Width) + 7) * 4) + 3]));
        // Row 2 lies near the top of the sky and row Height - 3 near the horizon; blue must lead
        // red in the first and red lead blue in the second.
        var (r0, _, b0) = Pixel(dusk, 20, 2);
        var (r1, _, b1) = Pixel(dusk, 20, dusk.Height - 3);
        Assert.True(b0 > r0 && r1 > b1, "dusk should run from blue overhead to warm at the horizon");
        Assert.True(Brightness(night) < Brightness(dusk) * 0.6f);
    }

    [Fact]
    public void There_are_at_least_eight_different_dishes_of_the_same_size_standing_on_their_pivot()
    {
        var foods = RunArt.Foods;
        Assert.True(foods.Count >= 8);
        Assert.Equal(foods.Count, foods.Select(f => f.Name).Distinct().Count());
        // Hashing the pixels catches two dishes that have different names but the same picture.
        Assert.Equal(foods.Count, foods.Select(f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(f.Texture.Pixels))).Distinct().Count());
        Assert.All(foods, f =>
        {
            Assert.StartsWith("food.", f.Name, StringComparison.Ordinal);
            Assert.Equal(0.8f, f.WorldWidth, 0.01f);
            Assert.Equal(0.8f, f.WorldHeight, 0.01f);
            Assert.Equal((0.5f, 0f), (f.PivotX, f.PivotY));

            // Each dish fills a fair part of its square: it reads at 80 px.
            Assert.True(Coverage(f.Texture) > 0.25f, $"{f.Name} covers {Coverage(f.Texture):P0}");
        });
    }

    [Fact]
    public void The_finish_gate_is_open_for_the_hero_to_run_through()
    {
        var t = RunArt.FinishGate.Texture;

        // The opening is clear up to above his head (1.6 units), the piers beside it solid.
        for (var y = t.Height - 170; y < t.Height; y += 10)
        {
            // Each tenth row of the lowest 170 is probed at two points: the middle column must be
            // nearly clear, and column 40, inside the left pier, fully opaque.
            Assert.True(t.Pixels[(((y * t.Width) + (t.Width / 2)) * 4) + 3] < 16, $"the opening is filled at row {y}");
            Assert.Equal(255, t.Pixels[(((y * t.Width) + 40) * 4) + 3]);
        }
    }

    // ---------------------------------------------------------------- the hero

    private static readonly string[] Bones =
    [
        HeroArt.Body, HeroArt.Head, HeroArt.ArmFront, HeroArt.ArmBack, HeroArt.LegFront, HeroArt.LegBack,
        HeroArt.ForearmFront, HeroArt.ForearmBack, HeroArt.ShinFront, HeroArt.ShinBack,
    ];

    [Fact]
    public void The_rig_has_the_named_bones_with_small_sorting_orders_and_stands_in_his_box()
    {
        using var host = new HeadlessHost();
        // An offset of 0 keeps the rig's own sorting orders, which the range check below reads;
        // the helper's default would add 200 to each.
        var anim = ArtStudio.Hero(Vector3.Zero, orderOffset: 0);
        var hero = anim.GameObject;
        foreach (var path in Bones)
        {
            var bone = Find(hero.Transform, path);
            Assert.NotNull(bone);
            var r = bone!.GameObject.GetComponent<SpriteRenderer>();
            Assert.NotNull(r?.Sprite);
            Assert.InRange(r!.SortingOrder, 0, 20);
        }

        // Near limbs over the body, far ones under it.
        int Order(string path) => Find(hero.Transform, path)!.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder;
        Assert.True(Order(HeroArt.ArmFront) > Order(HeroArt.Body) && Order(HeroArt.ArmBack) < Order(HeroArt.Body));
        Assert.True(Order(HeroArt.LegBack) < Order(HeroArt.LegFront));

        // The animator enters its default state in this step, so neither the state name nor the
        // pose may be read before it.
        host.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        var box = Extent(hero);
        // The origin is at his middle: the soles are about 0.8 below it and the top of his head
        // about as far above.
        Assert.InRange(box.Min.Y, -0.82f, -0.78f);
        Assert.InRange(box.Max.Y, 0.7f, 0.82f);
        Assert.InRange(box.Min.X, -0.45f, -0.2f);
        Assert.InRange(box.Max.X, 0.2f, 0.45f);
    }

    [Theory]
    [InlineData("Slide", 0.3f)]
    [InlineData("Slide", 0.5f)]
    [InlineData("Slide", 1f)]
    public void Sliding_he_lies_low_below_the_line_the_logic_ducks_under(string state, float normalizedTime)
    {
        using var host = new HeadlessHost();
        var anim = ArtStudio.Hero(Vector3.Zero, orderOffset: 0);
        host.Step();
        ArtStudio.Hold(anim, state, normalizedTime);
        var box = Extent(anim.GameObject);
        // Standing, his top is at 0.7 or more; in the slide it has to drop below the origin, while
        // the next check keeps him on the street.
        Assert.True(box.Max.Y < -0.05f, $"top of the sliding hero at {box.Max.Y:F3}");
        Assert.InRange(box.Min.Y, -0.86f, -0.7f);
    }

    [Fact]
    public void Through_the_run_cycle_a_foot_is_always_near_the_street_and_he_keeps_his_height()
    {
        using var host = new HeadlessHost();
        var anim = ArtStudio.Hero(Vector3.Zero, orderOffset: 0);
        host.Step();
        for (var i = 0; i < 16; i++)
        {
            // Sixteen even samples from 0 to 0.9375; 1 is left out because it would be the start
            // of the cycle again. Hold poses him at once, so no host step is needed before
            // measuring.
            ArtStudio.Hold(anim, "Run", i / 16f);
            var box = Extent(anim.GameObject);
            // Both feet leave the street between strides; a standing slipper (no ankle) rolls heel to toe and sinks a few pixels at most.
            Assert.InRange(box.Min.Y, -0.86f, -0.69f);
            Assert.InRange(box.Max.Y, 0.6f, 0.86f);
        }

        // Knocked over, he lies on the street.
        ArtStudio.Hold(anim, "Death", 1f);
        var dead = Extent(anim.GameObject);
        Assert.InRange(dead.Min.Y, -0.86f, -0.74f);
        Assert.True(dead.Max.Y < 0.25f, $"top of the fallen hero at {dead.Max.Y:F3}");
    }

    [Fact]
    public void The_head_shows_the_face_each_state_asks_for()
    {
        using var host = new HeadlessHost();
        var anim = ArtStudio.Hero(Vector3.Zero);
        host.Step();
        var head = Find(anim.GameObject.Transform, HeroArt.Head)!.GameObject.GetComponent<SpriteRenderer>()!;
        var stars = Find(anim.GameObject.Transform, HeroArt.DizzyStars)!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("hero.head.happy", head.Sprite!.Name);
        Assert.Null(stars.Sprite);

        ArtStudio.Hold(anim, "Jump", 0.5f);
        Assert.Equal("hero.head.cheer", head.Sprite!.Name);
        ArtStudio.Hold(anim, "Death", 1f);
        Assert.Equal("hero.head.dizzy", head.Sprite!.Name);
        Assert.Equal("hero.dizzy", stars.Sprite!.Name);
        // Going back to Run shows that a state also undoes what Death set: the dizzy face and the
        // stars must both go.
        ArtStudio.Hold(anim, "Run", 0f);
        Assert.Equal("hero.head.happy", head.Sprite!.Name);
        Assert.Null(stars.Sprite);
    }

    // ---------------------------------------------------------------- helpers

    private static Transform? Find(Transform root, string path)
    {
        Transform? t = root;
        foreach (var part in path.Split('/'))
        {
            // Descends one child for each part of the path. Once a part is not found, t stays null
            // through the remaining parts and the result is null.
            t = t?.Find(part);
        }

        return t;
    }

    /// <summary>The box, in the hero's space, around every visible pixel of his bones as they stand now.</summary>
    internal static (Vector2 Min, Vector2 Max) Extent(GameObject hero, Func<SpriteRenderer, bool>? only = null)
    {
        // Starts inside out, so the first visible pixel sets both corners. If no pixel counts, the
        // box comes back that way, with Min above Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in hero.GetComponentsInChildren<SpriteRenderer>())
        {
            // Renderers without a sprite, such as the dizzy stars outside Death, add nothing; the
            // optional filter narrows the measure to chosen bones.
            if (r.Sprite is not { } s || (only is not null && !only(r)))
            {
                continue;
            }

            var px = s.Texture.Pixels;
            for (var y = 0; y < s.Texture.Height; y++)
            {
                for (var x = 0; x < s.Texture.Width; x++)
                {
                    // Pixels with alpha below 64, about a quarter, count as clear, so soft edges
                    // do not widen the box.
                    if (px[(((y * s.Texture.Width) + x) * 4) + 3] < 64)
                    {
                        continue;
                    }

                    // The pixel's centre, measured from the pivot in world units, with y turned
                    // upward. For a 100 by 100 picture at 100 pixels per unit and pivot (0.5, 0),
                    // pixel (0, 0) lands at (-0.495, 0.995).
                    var local = new Vector3(
                        ((x + 0.5f) / s.PixelsPerUnit) - (s.PivotX * s.WorldWidth),
                        ((s.Texture.Height - y - 0.5f) / s.PixelsPerUnit) - (s.PivotY * s.WorldHeight),
                        0f);
                    // Goes out through the bone's transform and back into the hero's, so the pose
                    // counts but his place in the world does not.
                    var w = hero.Transform.InverseTransformPoint(r.Transform.TransformPoint(local));
                    min = Vector2.Min(min, new Vector2(w.X, w.Y));
                    max = Vector2.Max(max, new Vector2(w.X, w.Y));
                }
            }
        }

        return (min, max);
    }

    /// <summary>
    /// The mean alpha from 0 to 1, not a count of touched pixels: a picture with alpha 51
    /// everywhere gives 0.2.
    /// </summary>
    private static float Coverage(Texture t)
    {
        var sum = 0L;
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            sum += t.Pixels[i];
        }

        return sum / (255f * t.Width * t.Height);
    }

    private static byte MaxAlpha(Texture t)
    {
        byte max = 0;
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            max = Math.Max(max, t.Pixels[i]);
        }

        return max;
    }

    /// <summary>
    /// Only the alpha bytes of one row, from left to right.
    /// </summary>
    private static byte[] Row(Texture t, int y) => [.. Enumerable.Range(0, t.Width).Select(x => t.Pixels[(((y * t.Width) + x) * 4) + 3])];

    private static (int R, int G, int B) Pixel(Texture t, int x, int y)
    {
        var o = ((y * t.Width) + x) * 4;
        return (t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2]);
    }

    /// <summary>
    /// The mean of the three colour bytes, scaled to 0..1. Alpha is left out, so a clear pixel
    /// counts with whatever colour it stores.
    /// </summary>
    private static float Brightness(Texture t)
    {
        var sum = 0L;
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            sum += t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2];
        }

        return sum / (3f * 255f * t.Width * t.Height);
    }

    /// <summary>The mean difference (premultiplied, 0..1) between two columns of a picture.</summary>
    private static float ColumnStep(Texture t, int a, int b)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
        {
            var oa = ((y * t.Width) + a) * 4;
            var ob = ((y * t.Width) + b) * 4;
            var wa = t.Pixels[oa + 3] / 255f;
            var wb = t.Pixels[ob + 3] / 255f;
            for (var k = 0; k < 3; k++)
            {
                // Weighting by alpha keeps the unseen colour of clear pixels from counting as a
                // step.
                sum += MathF.Abs((t.Pixels[oa + k] * wa) - (t.Pixels[ob + k] * wb)) / 255f;
            }

            sum += MathF.Abs(wa - wb);
        }

        // Four channels a row, each at most 1: opaque white beside clear pixels all the way down
        // gives exactly 1.
        return sum / (4f * t.Height);
    }
}

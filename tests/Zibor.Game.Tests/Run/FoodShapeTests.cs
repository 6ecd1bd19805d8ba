/*
 * Checks the collision body that FoodShape derives from a dish's picture against the picture's own
 * pixels. The theory samples points inside each box of the body, looks up their alpha through the
 * sprite's pivot and scale, and then compares heights and areas in the sprite's units. The last
 * test goes through FoodScript instead, to see that a change of picture rewrites the dish's
 * colliders.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zibor.Engine.Rendering;
using Zibor.Game.Content.Art;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

public sealed class FoodShapeTests(ITestOutputHelper output)
{
    public static TheoryData<string> Dishes() => [.. RunArt.Foods.Select(f => f.Name)];

    /// <summary>
    /// The body lies wholly on the drawn dish: every point of it is solid picture, so a hero who
    /// clears what is drawn clears the body. And it is most of the dish, so running into the drawing
    /// is a hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dishes))]
    public void A_dishs_body_lies_inside_its_picture_and_fills_most_of_it(string name)
    {
        var sprite = RunArt.Foods.Single(f => f.Name == name);
        var shape = FoodShape.Of(sprite);
        const int N = 12;
        var area = 0f;
        foreach (var box in shape.Boxes)
        {
            var min = box.Offset - (box.Size / 2);
            var max = box.Offset + (box.Size / 2);
            area += box.Size.X * box.Size.Y;
            for (var i = 0; i < N; i++)
            {
                for (var j = 0; j < N; j++)
                {
                    // Samples sit at the centres of a 12 by 12 grid, the first 1/24 of the box in
                    // from its edge, so rounding at the border cannot pick a neighbouring pixel.
                    var p = min + ((max - min) * new Vector2((i + 0.5f) / N, (j + 0.5f) / N));
                    // The 5 % margin lets a point pass when its alpha is just under the solid
                    // limit.
                    Assert.True(AlphaAt(sprite, p) >= FoodShape.SolidAlpha * 0.95f, $"{name}: body point {p} is not on the drawn dish");
                }
            }
        }

        var drawnHeight = shape.DrawnTop - shape.DrawnBottom;
        var drawnArea = Covered(sprite);
        output.WriteLine($"{name,-18} drawn {shape.DrawnRight - shape.DrawnLeft:0.00} x {drawnHeight:0.00}  body top {shape.BodyTop:0.00} of {shape.DrawnTop:0.00}, bottom {shape.BodyBottom:0.00}, {shape.Boxes.Count} boxes cover {area / drawnArea:P0} of the drawing");
        Assert.True(shape.BodyTop <= shape.DrawnTop + 1e-4f);
        Assert.True(shape.DrawnTop - shape.BodyTop < drawnHeight * 0.3f, $"{name}: a hero who clips the drawn top is hit");
        Assert.True(shape.BodyBottom - shape.DrawnBottom < drawnHeight * 0.3f, $"{name}: the body starts near the dish's base");
        Assert.True(area >= drawnArea * 0.6f, $"{name}: the body is most of the dish");
    }

    /// <summary>The area of the picture's solid pixels, in its units.</summary>
    private static float Covered(Sprite s)
    {
        var n = 0;
        for (var row = 0; row < (int)s.Height; row++)
        {
            for (var col = 0; col < (int)s.Width; col++)
            {
                // The sprite may be a region of a larger texture, so its X and Y are added before
                // indexing. Pixels take four bytes with alpha last, hence the * 4 + 3.
                n += s.Texture.Pixels[((((int)s.Y + row) * s.Texture.Width) + (int)s.X + col) * 4 + 3] >= FoodShape.SolidAlpha * 255 ? 1 : 0;
            }
        }

        // Pixels become square units: at 100 pixels per unit, 5000 solid pixels make 0.5.
        return n / (s.PixelsPerUnit * s.PixelsPerUnit);
    }

    [Fact]
    public void A_dish_given_a_new_picture_gets_that_pictures_body()
    {
        using var run = new RunFixture();
        var dish = new Engine.Core.GameObject("dish");
        // The dish gets one collider per possible band. A picture that needs fewer leaves the rest
        // disabled, which is why the checks below look at enabled boxes only.
        var boxes = Enumerable.Range(0, FoodShape.Bands).Select(_ => dish.AddComponent<Engine.Physics.BoxCollider2D>()).ToList();
        var food = dish.AddComponent<FoodScript>(f => { f.solid = boxes; f.pictureScale = 2f; });
        var flat = RunArt.Foods.Single(f => f.Name == "food.watermelon");
        var tall = RunArt.Foods.Single(f => f.Name == "food.milk");
        food.SetSprTo(flat);
        // Read before the second picture is set, because the same colliders are then overwritten.
        var low = boxes.Where(b => b.Enabled).Max(b => b.Offset.Y + (b.Size.Y / 2));
        food.SetSprTo(tall);
        var shape = FoodShape.Of(tall);
        // The sizes and offsets of the shape are doubled to match the pictureScale of 2 given
        // above.
        Assert.Equal(shape.Boxes.Select(b => (b.Size * 2f, b.Offset * 2f)), boxes.Where(b => b.Enabled).Select(b => (b.Size, b.Offset)));
        Assert.True(shape.BodyTop * 2f > low * 1.5f);
    }

    /// <summary>The picture's alpha at a point in its units, from its pivot.</summary>
    private static float AlphaAt(Sprite s, Vector2 p)
    {
        var col = (int)MathF.Floor((p.X * s.PixelsPerUnit) + (s.PivotX * s.Width));
        // Rows count down from the top while y counts up from the pivot. With a height of 100, a
        // pivot at 0.5 and 100 pixels per unit, y = 0.2 gives row 50 - 20 = 30.
        var row = (int)MathF.Floor(((1f - s.PivotY) * s.Height) - (p.Y * s.PixelsPerUnit));
        // A point on the far edge would land one past the last pixel, so it is pulled back in.
        col = Math.Clamp(col, 0, (int)s.Width - 1);
        row = Math.Clamp(row, 0, (int)s.Height - 1);
        return s.Texture.Pixels[((((int)s.Y + row) * s.Texture.Width) + (int)s.X + col) * 4 + 3] / 255f;
    }
}

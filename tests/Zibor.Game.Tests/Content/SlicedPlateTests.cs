using System.Numerics;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;

namespace Zibor.Game.Tests.Content;

/// <summary>
/// A wide plate is kept narrow (its ends and a strip) and drawn stretched between its ends: drawn so,
/// every column must be the plate's as painted whole, so the plate must not change along its width.
/// </summary>
public sealed class SlicedPlateTests
{
    [Theory]
    [InlineData(1120, 890, 40)] // the save-me window
    [InlineData(672, 104, 26)] // a HUD bar
    [InlineData(1400, 190, 36)] // the version notice
    [InlineData(820, 64, 30)] // a band whose height bounds its corners
    public void A_wide_plate_stretched_between_its_ends_is_the_plate_painted_whole(int width, int height, int radius)
    {
        var sliced = HudArt.Plate(width, height, radius);
        var whole = HudArt.PaintPlate(width, height, radius, "whole");

        Assert.True(sliced.IsSliced);
        Assert.True(sliced.Width < whole.Width / 3, $"painted {sliced.Width} wide for {whole.Width}");
        Assert.Equal(whole.Height, sliced.Height);

        // Column by column as the image draws it: the ends as they are, every column between from the strip.
        var w = (int)whole.Width;
        var n = (int)sliced.Width;
        var left = (int)sliced.SliceLeft;
        var right = (int)sliced.SliceRight;
        var a = whole.Texture.Pixels;
        var b = sliced.Texture.Pixels;
        var (worst, wx, wy) = (0, 0, 0);
        for (var y = 0; y < (int)whole.Height; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var from = x < left ? x : x >= w - right ? x - (w - n) : left;
                for (var c = 0; c < 4; c++)
                {
                    var d = Math.Abs(a[(((y * w) + x) * 4) + c] - b[(((y * n) + from) * 4) + c]);
                    if (d > worst)
                    {
                        (worst, wx, wy) = (d, x, y);
                    }
                }
            }
        }

        Assert.True(worst <= 1, $"a channel differs by {worst} at {wx},{wy} of {w}×{whole.Height} (ends {left}/{right}, kept {n} wide)");
    }

    [Fact]
    public void A_sliced_image_draws_its_ends_at_their_width_and_stretches_the_strip_between()
    {
        using var game = new TestGame();
        var sprite = HudArt.Plate(1120, 890, 40);
        var list = new DrawList();
        var canvas = new Engine.Core.GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new Engine.Core.GameObject("Plate");
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        UIRect.Of(go).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(sprite.Width + 1000f, sprite.Height));
        go.AddComponent<UIImage>(i => i.Sprite = sprite);

        UIRenderer.Build(game.Host.Runtime, list, new ApproximateTextMeasurer());

        var quads = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad && c.Texture == sprite.Texture).ToArray();
        Assert.Equal(3, quads.Length);
        Assert.Equal(sprite.SliceLeft, quads[0].SourceWidth, 3);
        Assert.Equal(sprite.Width - sprite.SliceLeft - sprite.SliceRight, quads[1].SourceWidth, 3);
        Assert.Equal(sprite.SliceRight, quads[2].SourceWidth, 3);
    }
}

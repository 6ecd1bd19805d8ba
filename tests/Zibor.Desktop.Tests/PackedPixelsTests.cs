/*
 * Checks the pixel output of TextureCache.BleedIntoTransparent and TextureAtlas.Bordered byte for
 * byte against slow loops that work out each texel separately. Both tests take their input from
 * Picture, whose fixed seeds give the same bytes in every run. The expected array is built from
 * the untouched source first, then the method under test fills its own buffer and the two are
 * compared.
 */
namespace Zibor.Desktop.Tests;

/// <summary>The pixel work of packing, against plain texel-by-texel forms of the same rules.</summary>
public sealed class PackedPixelsTests
{
    // A picture with clear rows at the top, a fully opaque band (as a sky), opaque islands (one on an
    // edge, one in a corner) and noise.
    private static byte[] Picture(int width, int height, int seed)
    {
        var random = new Random(seed);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        for (var i = 0; i < width * height; i++)
        {
            var x = i % width;
            var y = i / width;
            // For 37 by 23 the middle island covers x 12 to 17 and y 7 to 10, since the divisions
            // round down.
            var island = (x >= width / 3 && x < width / 2 && y >= height / 3 && y < height / 2) || (x == 0 && y == height - 1) || (x == width - 1 && y % 5 == 0);
            if (y >= height * 2 / 3 && y < height * 5 / 6)
            {
                // Setting the low bit only guarantees a nonzero alpha, which is all the bleeding
                // rule tests; the rest of the alpha stays random.
                rgba[(i * 4) + 3] |= 1;
            }
            else if (y < height / 4 || (!island && random.Next(20) != 0))
            {
                // Only alpha is cleared. The random colour stays, so a clear texel with no opaque
                // neighbour shows whether its old colour is kept.
                rgba[(i * 4) + 3] = 0;
            }
        }

        return rgba;
    }

    public static TheoryData<int, int> Sizes => new() { { 1, 1 }, { 1, 7 }, { 9, 1 }, { 2, 2 }, { 37, 23 }, { 1100, 3 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Clear_texels_take_the_mean_colour_of_their_opaque_neighbours(int width, int height)
    {
        var source = Picture(width, height, width * 31 + height);
        var expected = (byte[])source.Clone();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 4;
                if (source[at + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                for (var ny = y - 1; ny <= y + 1; ny++)
                {
                    for (var nx = x - 1; nx <= x + 1; nx++)
                    {
                        var near = ((ny * width) + nx) * 4;
                        // Bounds are tested before the read, because nx = -1 would otherwise land
                        // in the row above. Neighbours come from source, not expected, so a filled
                        // texel never feeds the next one.
                        if (ny >= 0 && ny < height && nx >= 0 && nx < width && source[near + 3] != 0)
                        {
                            (r, g, b, n) = (r + source[near], g + source[near + 1], b + source[near + 2], n + 1);
                        }
                    }
                }

                if (n > 0)
                {
                    (expected[at], expected[at + 1], expected[at + 2]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n));
                }
            }
        }

        // The target is 8 bytes longer than the picture, so the method has to accept a larger
        // buffer; only the picture's bytes are compared.
        var target = new byte[source.Length + 8];
        TextureCache.BleedIntoTransparent(source, target, width, height);
        Assert.Equal(expected, target[..source.Length]);
    }

    [Theory]
    [InlineData(1, 1, 2, false)]
    [InlineData(1, 1, 2, true)]
    [InlineData(5, 3, 2, false)]
    [InlineData(5, 3, 2, true)]
    [InlineData(4, 6, 1, true)]
    [InlineData(3, 2, 4, true)] // a border wider than a repeating picture wraps round it more than once
    public void A_packed_picture_is_bordered_with_its_edges_or_for_a_repeat_its_opposite_edges(int width, int height, int border, bool wraps)
    {
        var rgba = Picture(width, height, 7);
        // C# remainders keep the sign, hence the second step: at i = -4 and size 3, -4 % 3 is -1,
        // and adding 3 gives 2. Clamping gives 0 there.
        int From(int i, int size) => wraps ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);
        var w = width + (2 * border);
        var h = height + (2 * border);
        var expected = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var from = ((From(y - border, height) * width) + From(x - border, width)) * 4;
                rgba.AsSpan(from, 4).CopyTo(expected.AsSpan(((y * w) + x) * 4));
            }
        }

        var into = new byte[expected.Length];
        TextureAtlas.Bordered(rgba, width, height, border, wraps, into);
        Assert.Equal(expected, into);
    }
}

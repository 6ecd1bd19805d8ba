using Zibor.Engine.Rendering;

namespace Zibor.Desktop.Tests;

public sealed class SparseCellsTests
{
    private static Texture Picture(int width, int height, (int X, int Y)[] lit, bool repeat = false)
    {
        var texture = new Texture("test", width, height) { Repeat = repeat };
        foreach (var (x, y) in lit)
        {
            texture.Pixels[(((y * width) + x) * 4) + 3] = 255;
        }

        return texture;
    }

    public static TheoryData<int, int, (int, int)[], (int, int, int, int)[]> SparsePictures() => new()
    {
        // A pixel inside a cell: that cell alone.
        { 1024, 512, [(100, 40)], [(96, 32, 16, 16)] },
        // A pixel at a cell's corner spreads into the three cells beside it when sampled smoothly.
        { 1024, 512, [(111, 47)], [(96, 32, 16, 16), (112, 32, 16, 16), (96, 48, 16, 16), (112, 48, 16, 16)] },
        // The last cells of a picture that is not a whole number of cells are cut to it.
        { 1000, 600, [(999, 599)], [(992, 592, 8, 8)] },
        // Nothing to show: no cells.
        { 1024, 512, [], [] },
    };

    [Theory]
    [MemberData(nameof(SparsePictures))]
    public void A_big_clear_picture_is_packed_as_the_cells_that_hold_anything(int width, int height, (int, int)[] lit, (int, int, int, int)[] cells)
    {
        var picture = Picture(width, height, lit);

        Assert.Equal(cells, TextureCache.SparseCells(picture));
        Assert.Equal(cells.Select(c => (c.Item3 + 2, c.Item4 + 2)), TextureCache.OuterSizes(picture));
    }

    [Fact]
    public void Small_repeating_or_busy_pictures_are_packed_whole()
    {
        var small = Picture(256, 256, [(10, 10)]);
        var repeating = Picture(1024, 512, [(10, 10)], repeat: true);
        // A lit pixel in every other cell: the cells and their rings would take more than half the room.
        var busy = Picture(1024, 512, [.. Enumerable.Range(0, 64).SelectMany(cx => Enumerable.Range(0, 32).Where(cy => (cx + cy) % 2 == 0).Select(cy => ((cx * 16) + 8, (cy * 16) + 8)))]);

        Assert.All(new[] { small, repeating, busy }, p => Assert.Null(TextureCache.SparseCells(p)));
        Assert.Equal([(1028, 516)], TextureCache.OuterSizes(busy));
    }
}

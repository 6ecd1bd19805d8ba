namespace Zibor.Desktop.Tests;

public sealed class TextureAtlasTests
{
    public static TheoryData<(int Width, int Height)[], int> Plans() => new()
    {
        // Two full-width strips side by side take the rows of the taller; a third goes on top of the lower.
        { [(1924, 404), (1924, 244), (1924, 154)], 404 },
        // Small pictures fill a row before starting another.
        { [.. Enumerable.Repeat((132, 132), 31)], 132 },
        { [.. Enumerable.Repeat((132, 132), 32)], 264 },
        // What cannot all go on one page asks for a whole page.
        { [(4096, 1500), (4096, 1000)], TextureAtlas.PageHeight },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Plans_the_rows_a_fresh_page_would_use(IEnumerable<(int Width, int Height)> sizes, int rows) =>
        Assert.Equal(rows, TextureAtlas.RowsFor(sizes));
}

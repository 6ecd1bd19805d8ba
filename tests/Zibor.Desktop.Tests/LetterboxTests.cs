using System.Numerics;

namespace Zibor.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h → scale, offset x, offset y
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(3840, 1080, 1f, 960f, 0f)] // too wide: bars left and right
    [InlineData(1000, 1000, 1000f / 1920f, 0f, 218f)] // too tall: bars above and below, whole pixels
    [InlineData(1921, 1080, 1f, 0f, 0f)] // half a pixel of bar is floored away
    public void FitsTheCanvasCentredInWholePixels(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offsetX, box.OffsetX);
        Assert.Equal(offsetY, box.OffsetY);
        Assert.True(box.Width <= width + 0.01f && box.Height <= height + 0.01f);
    }

    [Fact]
    public void AMinimisedWindowStillGivesAUsableScale()
    {
        var box = Letterbox.Fit(0, 0);

        Assert.True(box.Scale > 0 && float.IsFinite(box.Scale));
        Assert.True(float.IsFinite(box.OffsetX) && float.IsFinite(box.OffsetY));
    }

    [Theory]
    // window point → canvas point (y up), inside
    [InlineData(0f, 0f, 0f, 1080f, true)]
    [InlineData(960f, 540f, 1920f * 0.75f, 1080f * 0.25f, true)]
    [InlineData(1279.9f, 719.9f, 1919.85f, 0.15f, true)]
    [InlineData(1280f, 360f, 1920f, 540f, false)] // the right edge is outside
    [InlineData(-1f, 360f, -1.5f, 540f, false)]
    public void MapsWindowPointsToTheCanvasWithYUp(float windowX, float windowY, float canvasX, float canvasY, bool inside)
    {
        var box = Letterbox.Fit(1280, 720);

        Assert.Equal(inside, box.ToCanvas(new Vector2(windowX, windowY), out var canvas));
        Assert.Equal(canvasX, canvas.X, 1);
        Assert.Equal(canvasY, canvas.Y, 1);
    }

    [Fact]
    public void PointsInTheBarsAreNotOnTheCanvas()
    {
        var box = Letterbox.Fit(3840, 1080); // bars 960 wide on each side

        Assert.False(box.ToCanvas(new Vector2(959, 500), out _));
        Assert.True(box.ToCanvas(new Vector2(960, 500), out var left));
        Assert.Equal(0f, left.X, 3);
        Assert.False(box.ToCanvas(new Vector2(2880, 500), out _));
    }

    [Theory]
    // window w, h; canvas rectangle (top-left origin) → GL rectangle (bottom-left origin) of the window pixels it touches
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f, 0, 0, 1920, 1080)] // the viewport of a window the canvas's size
    [InlineData(1280, 720, 0f, 0f, 1920f, 1080f, 0, 0, 1280, 720)]
    [InlineData(3840, 1080, 0f, 0f, 1920f, 1080f, 960, 0, 1920, 1080)] // bars left and right stay outside
    [InlineData(1000, 1000, 0f, 0f, 1920f, 1080f, 0, 219, 1000, 563)] // bars above and below: the top bar is 218 rows
    [InlineData(1280, 720, 0f, 0f, 300f, 150f, 0, 620, 200, 100)] // a clip at the top-left corner
    [InlineData(1280, 720, 10f, 10f, 10f, 10f, 6, 706, 8, 8)] // a clip between pixels covers every pixel it touches
    [InlineData(1280, 720, 500f, 500f, 0f, 0f, 333, 387, 0, 0)] // nothing shown: an empty scissor, not a negative one
    public void CanvasRectanglesBecomeTheWindowPixelsTheyTouch(int width, int height, float x, float y, float w, float h, int glX, int glY, int glW, int glH)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal((glX, glY, glW, glH), box.GlRect(x, y, w, h, height));
    }
}

using System.Numerics;

namespace Zibor.Desktop;

/// <summary>Where the 1920 × 1080 canvas sits in a window: scaled to fit, centred, black bars around it.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const int CanvasWidth = 1920;
    public const int CanvasHeight = 1080;

    public float Width => CanvasWidth * Scale;

    public float Height => CanvasHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = Math.Min(Math.Max(windowWidth, 1) / (float)CanvasWidth, Math.Max(windowHeight, 1) / (float)CanvasHeight);
        // Whole-pixel offsets keep the canvas edges crisp.
        return new Letterbox(scale, MathF.Floor((windowWidth - (CanvasWidth * scale)) / 2f), MathF.Floor((windowHeight - (CanvasHeight * scale)) / 2f));
    }

    /// <summary>A window point as canvas pixels with y growing upwards; false when it lies in the bars.</summary>
    public bool ToCanvas(Vector2 window, out Vector2 canvas)
    {
        var x = (window.X - OffsetX) / Scale;
        var yDown = (window.Y - OffsetY) / Scale;
        canvas = new Vector2(x, CanvasHeight - yDown);
        return x >= 0 && x < CanvasWidth && yDown >= 0 && yDown < CanvasHeight;
    }

    /// <summary>
    /// The target pixels a canvas rectangle (top-left origin) touches, any pixel it covers in part,
    /// from the bottom-left as GL's viewport and scissor count them in a target <paramref name="targetHeight"/> tall.
    /// </summary>
    public (int X, int Y, int Width, int Height) GlRect(float x, float y, float width, float height, int targetHeight)
    {
        var left = (int)MathF.Floor(OffsetX + (x * Scale) + 1e-3f);
        var top = (int)MathF.Floor(OffsetY + (y * Scale) + 1e-3f);
        if (!(width > 0 && height > 0))
        {
            // An empty clip shows nothing, not the pixel it starts in.
            return (left, targetHeight - top, 0, 0);
        }

        var right = (int)MathF.Ceiling(OffsetX + ((x + width) * Scale) - 1e-3f);
        var bottom = (int)MathF.Ceiling(OffsetY + ((y + height) * Scale) - 1e-3f);
        return (left, targetHeight - bottom, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>The whole canvas's pixels in the target, for the viewport.</summary>
    public (int X, int Y, int Width, int Height) GlViewport(int targetHeight) => GlRect(0, 0, CanvasWidth, CanvasHeight, targetHeight);
}

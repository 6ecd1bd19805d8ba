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
}

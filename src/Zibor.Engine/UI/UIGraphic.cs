using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

/// <summary>
/// Something the UI draws in its object's <see cref="UIRect"/>: an image or a text. What reaches
/// the screen is <see cref="Color"/> times the selectable's <see cref="StateTint"/>, with alpha also
/// multiplied by <see cref="Opacity"/> and every enabled <see cref="CanvasGroup"/> above.
/// </summary>
public abstract class UIGraphic : Component, IOpacity
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Fade factor of this graphic alone; opacity tweens drive it.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Whether touches stop at this graphic (it then hides what is below it from clicks).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button or toggle applies for its state (normal, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The object's layout, added on first use if the object has none (without one, the graphic fills its parent's rectangle).</summary>
    public UIRect Layout => _rect is { IsDestroyed: false } r ? r : _rect = UIRect.Of(GameObject);

    /// <summary>The colour to draw with under a group alpha of <paramref name="groupAlpha"/>.</summary>
    internal Color FinalTint(float groupAlpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * Math.Clamp(Opacity, 0f, 1f) * groupAlpha };
    }

    /// <summary>Appends this graphic's commands, laid out in <paramref name="frame"/>.</summary>
    internal abstract void Emit(DrawList list, in UIFrame frame, float groupAlpha, ITextMeasurer measurer);

    /// <summary>The size this graphic would like, for a <see cref="ContentSizeFitter"/>; null when it has none.</summary>
    internal abstract Vector2? PreferredSize(ITextMeasurer measurer, float width);
}

/// <summary>Turning laid-out rectangles into draw commands: y flips down and rotations turn clockwise here.</summary>
internal static class UIDraw
{
    public static Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X, Canvas.Height - canvasPoint.Y);

    /// <summary>
    /// One rectangle of the frame's local space (relative to the pivot, y up), drawn as a solid Rect
    /// or a textured Quad of the given source region. Negative scales flip the picture.
    /// </summary>
    public static void Quad(DrawList list, in UIFrame frame, Vector2 min, Vector2 size, Texture? texture, float srcX, float srcY, float srcW, float srcH, Color tint)
    {
        var sx = frame.Scale.X;
        var sy = frame.Scale.Y;
        if (size.X <= 0 || size.Y <= 0 || sx == 0 || sy == 0)
        {
            return;
        }

        // The command's origin is the corner that ends up top-left on screen.
        var corner = new Vector2(sx > 0 ? min.X : min.X + size.X, sy > 0 ? min.Y + size.Y : min.Y);
        ref var c = ref list.Add(texture is null ? DrawKind.Rect : DrawKind.Quad);
        c.Texture = texture;
        c.SourceX = srcX;
        c.SourceY = srcY;
        c.SourceWidth = sx > 0 ? srcW : -srcW;
        c.SourceHeight = sy > 0 ? srcH : -srcH;
        c.Position = ToScreen(frame.ToCanvas(corner));
        c.Size = new Vector2(size.X * MathF.Abs(sx), size.Y * MathF.Abs(sy));
        c.Rotation = -frame.Angle;
        c.Tint = tint;
    }

    public static void BeginClip(DrawList list, CanvasRect clip)
    {
        ref var c = ref list.Add(DrawKind.BeginClip);
        c.Position = new Vector2(clip.X, Canvas.Height - clip.YMax);
        c.Size = clip.Size;
    }

    public static void EndClip(DrawList list) => list.Add(DrawKind.EndClip);
}

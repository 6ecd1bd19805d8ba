using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

public enum FitMode
{
    /// <summary>The size on this axis stays as the layout says.</summary>
    Unconstrained,

    /// <summary>The size on this axis becomes the content's: a text's lines, an image's sprite.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its object's rectangle to the graphic on it, each frame before it is drawn. Width first
/// (a text's longest unwrapped line), then height (its lines at that width), so a speech bubble grows
/// with its text.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    /// <summary>Fits the rectangle now, for game code that needs the size before the next frame is drawn.</summary>
    public void Fit(ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var rect = GameObject.GetComponent<UIRect>();
        if (rect is null || Canvas.IsRootCanvasObject(GameObject))
        {
            return;
        }

        Fit(rect, ParentSize(rect), measurer);
    }

    internal void Fit(UIRect rect, Vector2 parentSize, ITextMeasurer measurer)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return;
        }

        UIGraphic? graphic = null;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic { Enabled: true } g)
            {
                graphic = g;
                break;
            }
        }

        if (graphic is null)
        {
            return;
        }

        var span = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var delta = rect.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize && graphic.PreferredSize(measurer, float.PositiveInfinity) is { } wide)
        {
            delta.X = wide.X - span.X;
        }

        if (VerticalFit == FitMode.PreferredSize && graphic.PreferredSize(measurer, span.X + delta.X) is { } tall)
        {
            delta.Y = tall.Y - span.Y;
        }

        rect.SizeDelta = delta;
    }

    private static Vector2 ParentSize(UIRect rect)
    {
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIRect>() is { } parent)
            {
                return parent.Size;
            }

            if (Canvas.IsRootCanvasObject(t.GameObject))
            {
                break;
            }
        }

        return new Vector2(Canvas.Width, Canvas.Height);
    }
}

using System.Numerics;

namespace Zibor.Engine.UI;

/// <summary>
/// Where one laid-out UI rectangle sits on the canvas: its pivot point, the rotation and scale
/// accumulated down the UI chain, and its own rectangle relative to the pivot before scaling.
/// Computed top-down each frame, so nothing is stored that could go stale.
/// </summary>
internal readonly struct UIFrame
{
    public UIFrame(Vector2 origin, float angle, Vector2 scale, Vector2 min, Vector2 size)
    {
        Origin = origin;
        Angle = angle;
        Scale = scale;
        Min = min;
        Size = size;
        if (angle == 0)
        {
            Cos = 1;
            Sin = 0;
        }
        else
        {
            (Sin, Cos) = MathF.SinCos(angle * (MathF.PI / 180f));
        }
    }

    /// <summary>The whole canvas, unscaled, with its pivot at the bottom-left corner.</summary>
    public static UIFrame Canvas => new(Vector2.Zero, 0, Vector2.One, Vector2.Zero, new Vector2(UI.Canvas.Width, UI.Canvas.Height));

    /// <summary>Canvas position (y up) of the pivot.</summary>
    public Vector2 Origin { get; }

    /// <summary>Degrees counter-clockwise.</summary>
    public float Angle { get; }

    public float Cos { get; }

    public float Sin { get; }

    public Vector2 Scale { get; }

    /// <summary>Bottom-left corner of the rectangle, relative to the pivot, before scaling.</summary>
    public Vector2 Min { get; }

    public Vector2 Size { get; }

    public Vector2 ToCanvas(Vector2 local)
    {
        var s = local * Scale;
        return Origin + new Vector2((s.X * Cos) - (s.Y * Sin), (s.X * Sin) + (s.Y * Cos));
    }

    public bool TryToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (Scale.X == 0 || Scale.Y == 0)
        {
            local = default;
            return false;
        }

        var d = canvasPoint - Origin;
        local = new Vector2((d.X * Cos) + (d.Y * Sin), (-d.X * Sin) + (d.Y * Cos)) / Scale;
        return true;
    }

    public bool Contains(Vector2 canvasPoint)
    {
        if (Size.X <= 0 || Size.Y <= 0 || !TryToLocal(canvasPoint, out var p))
        {
            return false;
        }

        // A hair of slack so a touch on the shared edge of two tiles is not lost to rounding.
        const float Slack = 1e-3f;
        return p.X >= Min.X - Slack && p.X <= Min.X + Size.X + Slack && p.Y >= Min.Y - Slack && p.Y <= Min.Y + Size.Y + Slack;
    }

    /// <summary>The axis-aligned bounds of the rectangle on the canvas (exact when nothing is rotated).</summary>
    public CanvasRect Bounds()
    {
        var a = ToCanvas(Min);
        var b = ToCanvas(Min + Size);
        var c = ToCanvas(new Vector2(Min.X, Min.Y + Size.Y));
        var d = ToCanvas(new Vector2(Min.X + Size.X, Min.Y));
        return CanvasRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The frame of a child rectangle laid out inside this one.</summary>
    public UIFrame Child(UIRect rect)
    {
        var span = rect.AnchorMax - rect.AnchorMin;
        var anchorMin = Min + (rect.AnchorMin * Size);
        var size = (span * Size) + rect.SizeDelta;
        var pivotLocal = anchorMin + (span * Size * rect.Pivot) + rect.AnchoredPosition;
        var t = rect.Transform;
        var scale = Scale * new Vector2(t.LocalScale.X, t.LocalScale.Y);
        return new UIFrame(ToCanvas(pivotLocal), Angle + t.LocalRotation, scale, -rect.Pivot * size, size);
    }
}

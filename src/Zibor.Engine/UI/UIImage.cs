using System.Numerics;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep about the centre, like a clock hand; the star gauge.</summary>
    Radial360,
}

/// <summary>
/// Where a fill starts. Horizontal fills read Right as "from the right" and anything else as from
/// the left; vertical fills read Top as "from the top" and anything else as from the bottom; radial
/// fills start pointing this way from the centre.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A sprite, or a solid colour when it has none, drawn in its rectangle. <see cref="FillAmount"/>
/// below 1 shows part of it: a bar that grows from one side, or a radial sweep.
/// </summary>
/// <remarks>
/// A radial fill is drawn as axis-aligned pieces of the image (in its own, possibly rotated, space),
/// each a quad with the matching part of the sprite: the quarters the sweep has passed whole, and
/// the quarter it is in as thin strips whose ends follow the sweep's edge. That keeps the picture
/// exact under the sweep on any sprite (rotated thin quads would smear a textured gauge) and needs
/// no clipping, which stays free for masks; the edge is a fine staircase with steps of about
/// <see cref="RadialStepPixels"/> pixels.
/// </remarks>
public sealed class UIImage : UIGraphic
{
    /// <summary>Width of the strips along a radial fill's edge, in canvas pixels.</summary>
    public const float RadialStepPixels = 3f;

    private const int MaxRadialStrips = 48;

    public Sprite? Sprite { get; set; }

    /// <summary>How much of the image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (as seen on screen) unless this is off.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's proportions inside the rectangle, the spare room shared out by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    internal override Vector2? PreferredSize(ITextMeasurer measurer, float width) =>
        Sprite is { } s ? new Vector2(s.Width, s.Height) : null;

    internal override void Emit(DrawList list, in UIFrame frame, float groupAlpha, ITextMeasurer measurer)
    {
        var tint = FinalTint(groupAlpha);
        if (tint.A <= 0 || FillAmount <= 0)
        {
            return;
        }

        var min = frame.Min;
        var size = frame.Size;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } s && size.Y > 0)
        {
            var aspect = s.Width / s.Height;
            var pivot = -frame.Min / Vector2.Max(frame.Size, new Vector2(1e-6f));
            if (size.X / size.Y > aspect)
            {
                var w = size.Y * aspect;
                min.X += (size.X - w) * pivot.X;
                size.X = w;
            }
            else
            {
                var h = size.X / aspect;
                min.Y += (size.Y - h) * pivot.Y;
                size.Y = h;
            }
        }

        var part = new Part(list, frame, min, size, Sprite, tint);
        var f = FillAmount;
        if (f >= 1f && Sprite is { IsSliced: true, Width: > 0, Height: > 0 } sliced && !PreserveAspect)
        {
            EmitSliced(part, sliced, size);
            return;
        }

        if (f >= 1f)
        {
            part.Draw(0, 0, 1, 1);
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == FillOrigin.Right)
                {
                    part.Draw(1 - f, 0, 1, 1);
                }
                else
                {
                    part.Draw(0, 0, f, 1);
                }

                break;
            case FillMethod.Vertical:
                if (FillOrigin == FillOrigin.Top)
                {
                    part.Draw(0, 1 - f, 1, 1);
                }
                else
                {
                    part.Draw(0, 0, 1, f);
                }

                break;
            default:
                EmitRadial(part, f, frame);
                break;
        }
    }

    /// <summary>The ends of a sliced sprite at their width (scaled with the height), the columns between stretched over the rest.</summary>
    private static void EmitSliced(in Part part, Sprite sprite, Vector2 size)
    {
        var scale = size.Y / sprite.Height;
        var left = Math.Min(sprite.SliceLeft * scale, size.X / 2f);
        var right = Math.Min(sprite.SliceRight * scale, size.X / 2f);
        var uLeft = sprite.SliceLeft / sprite.Width;
        var uRight = 1f - (sprite.SliceRight / sprite.Width);
        part.DrawColumns(0f, left, 0f, uLeft);
        part.DrawColumns(left, size.X - right, uLeft, uRight);
        part.DrawColumns(size.X - right, size.X, uRight, 1f);
    }

    private void EmitRadial(in Part part, float fill, in UIFrame frame)
    {
        // Work in the unit square of the image, centre (0.5, 0.5): each quarter is spanned by the edge
        // the sweep enters it through (e1) and the one it leaves through (e2).
        var e1 = FillOrigin switch
        {
            FillOrigin.Right => Vector2.UnitX,
            FillOrigin.Top => Vector2.UnitY,
            FillOrigin.Left => -Vector2.UnitX,
            _ => -Vector2.UnitY,
        };

        var quarters = fill * 4f;
        var whole = Math.Min((int)quarters, 4);
        for (var q = 0; q <= whole && q < 4; q++)
        {
            var e2 = FillClockwise ? new Vector2(e1.Y, -e1.X) : new Vector2(-e1.Y, e1.X);
            if (q < whole)
            {
                DrawQuarterPiece(part, e1, e2, 0, 0, 1, 1);
            }
            else
            {
                DrawPartialQuarter(part, e1, e2, quarters - whole, frame);
            }

            e1 = e2;
        }
    }

    private static void DrawPartialQuarter(in Part part, Vector2 e1, Vector2 e2, float fraction, in UIFrame frame)
    {
        if (fraction <= 0)
        {
            return;
        }

        // In the quarter's own square (x along e1, y along e2) the filled part is below the ray at
        // angle beta from e1. Strips run across the ray's shallower direction, so each step stays
        // within a strip's width of the true edge.
        var beta = fraction * (MathF.PI / 2f);
        var extent = 0.5f * MathF.Max(part.Size.X * MathF.Abs(frame.Scale.X), part.Size.Y * MathF.Abs(frame.Scale.Y));
        var strips = Math.Clamp((int)MathF.Ceiling(extent / RadialStepPixels), 2, MaxRadialStrips);
        if (beta <= MathF.PI / 4f)
        {
            var slope = MathF.Tan(beta);
            for (var i = 0; i < strips; i++)
            {
                var x0 = i / (float)strips;
                var x1 = (i + 1) / (float)strips;
                DrawQuarterPiece(part, e1, e2, x0, 0, x1, slope * (x0 + x1) * 0.5f);
            }
        }
        else
        {
            var run = 1f / MathF.Tan(beta);
            for (var i = 0; i < strips; i++)
            {
                var y0 = i / (float)strips;
                var y1 = (i + 1) / (float)strips;
                DrawQuarterPiece(part, e1, e2, run * (y0 + y1) * 0.5f, y0, 1, y1);
            }
        }
    }

    /// <summary>A rectangle of a quarter's square, mapped back to the image's unit square.</summary>
    private static void DrawQuarterPiece(in Part part, Vector2 e1, Vector2 e2, float x0, float y0, float x1, float y1)
    {
        var centre = new Vector2(0.5f);
        var a = centre + (0.5f * ((x0 * e1) + (y0 * e2)));
        var b = centre + (0.5f * ((x1 * e1) + (y1 * e2)));
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        part.Draw(lo.X, lo.Y, hi.X, hi.Y);
    }

    /// <summary>The drawn rectangle of one image, from which fractions of it (u right, v up) are emitted.</summary>
    private readonly struct Part(DrawList list, in UIFrame frame, Vector2 min, Vector2 size, Sprite? sprite, Color tint)
    {
        private readonly UIFrame _frame = frame;

        public Vector2 Size => size;

        public void Draw(float u0, float v0, float u1, float v1)
        {
            if (u1 <= u0 || v1 <= v0)
            {
                return;
            }

            var localMin = min + (new Vector2(u0, v0) * size);
            var localSize = new Vector2(u1 - u0, v1 - v0) * size;
            if (sprite is null)
            {
                UIDraw.Quad(list, _frame, localMin, localSize, null, 0, 0, 0, 0, tint);
                return;
            }

            // Sprite regions count rows from the top, so v flips here.
            UIDraw.Quad(
                list,
                _frame,
                localMin,
                localSize,
                sprite.Texture,
                sprite.X + (u0 * sprite.Width),
                sprite.Y + ((1 - v1) * sprite.Height),
                (u1 - u0) * sprite.Width,
                (v1 - v0) * sprite.Height,
                tint);
        }

        /// <summary>The sprite's columns <paramref name="u0"/>..<paramref name="u1"/> (fractions of its width), whole height, over canvas x <paramref name="x0"/>..<paramref name="x1"/> of the image.</summary>
        public void DrawColumns(float x0, float x1, float u0, float u1)
        {
            if (x1 <= x0 || u1 <= u0 || sprite is null)
            {
                return;
            }

            UIDraw.Quad(
                list,
                _frame,
                min + new Vector2(x0, 0f),
                new Vector2(x1 - x0, size.Y),
                sprite.Texture,
                sprite.X + (u0 * sprite.Width),
                sprite.Y,
                (u1 - u0) * sprite.Width,
                sprite.Height,
                tint);
        }
    }
}

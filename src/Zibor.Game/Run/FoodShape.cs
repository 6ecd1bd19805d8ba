using System.Numerics;
using System.Runtime.CompilerServices;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Run;

/// <summary>One box of a dish's body: its size and its centre from the picture's pivot.</summary>
public readonly record struct FoodBox(Vector2 Size, Vector2 Offset)
{
    public float Top => Offset.Y + (Size.Y * 0.5f);

    public float Bottom => Offset.Y - (Size.Y * 0.5f);
}

/// <summary>
/// The solid body of a dish, read off its picture: a stack of boxes, one per band of its height,
/// each lying wholly inside the drawn dish (its opaque pixels, not its soft shadow or its steam), so
/// together they follow its outline — a cone is a stepped cone, a flat dish one low box. A jump that
/// clears what is drawn clears the body; running into the drawn dish is a hit. In the picture's own
/// units, the origin at the sprite's pivot.
/// </summary>
public sealed record FoodShape(IReadOnlyList<FoodBox> Boxes, float DrawnTop, float DrawnBottom, float DrawnLeft, float DrawnRight)
{
    /// <summary>How many bands (and boxes at most) a dish's height is cut into.</summary>
    public const int Bands = 8;

    /// <summary>Alpha from which a pixel counts as the dish itself; shadows and steam are fainter.</summary>
    public const float SolidAlpha = 0.75f;

    private static readonly ConditionalWeakTable<Sprite, FoodShape> Cache = [];

    /// <summary>One box the size of a plain dish, for an item with no picture.</summary>
    public static FoodShape Default { get; } = new(
        [new FoodBox(new Vector2(CourseBuilder.FoodWidth, CourseBuilder.FoodSize), new Vector2(0f, CourseBuilder.FoodSize * 0.5f))],
        CourseBuilder.FoodSize,
        0f,
        -CourseBuilder.FoodWidth * 0.5f,
        CourseBuilder.FoodWidth * 0.5f);

    public static FoodShape Of(Sprite? sprite)
    {
        if (sprite is null)
        {
            return Default;
        }

        lock (Cache)
        {
            if (Cache.TryGetValue(sprite, out var known))
            {
                return known;
            }

            var shape = Measure(sprite);
            Cache.Add(sprite, shape);
            return shape;
        }
    }

    private static FoodShape Measure(Sprite sprite)
    {
        var tex = sprite.Texture;
        var w = (int)sprite.Width;
        var h = (int)sprite.Height;
        var x0 = (int)sprite.X;
        var y0 = (int)sprite.Y;
        var threshold = (byte)(SolidAlpha * 255);

        // Each row's longest unbroken run of solid pixels (rows counted from the top): gaps, such as
        // between a handle and a pot, are not the dish.
        var left = new int[h];
        var right = new int[h];
        int top = -1, bottom = -1, minL = w, maxR = -1;
        for (var y = 0; y < h; y++)
        {
            left[y] = -1;
            right[y] = -1;
            var runStart = -1;
            for (var x = 0; x <= w; x++)
            {
                var solid = x < w && tex.Pixels[((((y0 + y) * tex.Width) + x0 + x) * 4) + 3] >= threshold;
                if (solid)
                {
                    minL = Math.Min(minL, x);
                    maxR = Math.Max(maxR, x);
                    if (runStart < 0)
                    {
                        runStart = x;
                    }

                    continue;
                }

                if (runStart >= 0 && (left[y] < 0 || x - 1 - runStart > right[y] - left[y]))
                {
                    left[y] = runStart;
                    right[y] = x - 1;
                }

                runStart = -1;
            }

            if (left[y] >= 0)
            {
                top = top < 0 ? y : top;
                bottom = y;
            }
        }

        if (top < 0)
        {
            return Default;
        }

        var ppu = sprite.PixelsPerUnit;
        var px = sprite.PivotX * w;
        var py = (1f - sprite.PivotY) * h; // the pivot's row from the top
        float X(float col) => (col - px) / ppu;
        float Y(float row) => (py - row) / ppu;

        // Each band's box spans what all of its rows share.
        var boxes = new List<FoodBox>(Bands);
        var drawnHeight = bottom - top + 1;
        for (var band = 0; band < Bands; band++)
        {
            var t = top + (drawnHeight * band / Bands);
            var b = top + (drawnHeight * (band + 1) / Bands) - 1;
            var l = int.MinValue;
            var r = int.MaxValue;
            for (var y = t; y <= b; y++)
            {
                l = Math.Max(l, left[y] < 0 ? int.MaxValue : left[y]);
                r = Math.Min(r, right[y] < 0 ? int.MinValue : right[y]);
            }

            // A sliver (a knob, a stem) is no obstacle worth a box.
            if (b < t || r - l < 3)
            {
                continue;
            }

            var boxLeft = X(l);
            var boxRight = X(r + 1);
            var boxTop = Y(t);
            var boxBottom = Y(b + 1);
            boxes.Add(new FoodBox(new Vector2(boxRight - boxLeft, boxTop - boxBottom), new Vector2((boxLeft + boxRight) * 0.5f, (boxTop + boxBottom) * 0.5f)));
        }

        return boxes.Count == 0 ? Default : new FoodShape(boxes, Y(top), Y(bottom + 1), X(minL), X(maxR + 1));
    }

    /// <summary>The top of the body.</summary>
    public float BodyTop => Boxes.Max(b => b.Top);

    public float BodyBottom => Boxes.Min(b => b.Bottom);

    /// <summary>This shape at <paramref name="scale"/> times the picture's size.</summary>
    public FoodShape Scaled(float scale) => new(
        [.. Boxes.Select(b => new FoodBox(b.Size * scale, b.Offset * scale))],
        DrawnTop * scale,
        DrawnBottom * scale,
        DrawnLeft * scale,
        DrawnRight * scale);
}

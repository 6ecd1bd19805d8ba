/*
 * Paints into a temporary full-size layer, then lays that layer back over the current picture,
 * either as a tinted, shifted and blurred silhouette or pixel for pixel. PaintLayer redirects the
 * shared _target while a callback draws, and the dirty bounds gathered meanwhile tell the later
 * steps which region to touch. Pixels are premultiplied, so laying one over another is source +
 * destination × (1 − source alpha). Blurs run three box passes per axis, with radii from BoxRadii,
 * through one generic loop that serves both bare alpha values and whole pixels.
 */
using System.Buffers;
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>The painter's layers: shadows, glows and blurs painted into pooled buffers and laid over the picture.</summary>
public sealed partial class Painter
{
    /// <summary>
    /// Runs the callback against a fresh layer and returns that layer with the bounds of what was
    /// drawn. The array is still rented on return, so the caller has to give it back to the same
    /// pool once it has been laid down.
    /// </summary>
    private (Vector4[] Layer, Region Drawn) PaintLayer(Action<Painter> draw, ArrayPool<Vector4> pool)
    {
        var outer = _target;
        var outerDirty = (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1);
        var layer = pool.Rent(Width * Height);
        // A rented array can hold old pixels and be longer than asked for, so exactly the used
        // part is cleared.
        Array.Clear(layer, 0, Width * Height);
        _target = layer;
        ResetDirty();
        try
        {
            draw(this);
        }
        finally
        {
            // Restored even when the callback throws, so later drawing reaches the outer picture
            // again.
            _target = outer;
        }

        // The layer's bounds must be read before the outer ones are put back, because both live in
        // the same four fields.
        var drawn = new Region(_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1);
        (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = outerDirty;
        return (layer, drawn);
    }

    /// <summary>Lays the layer's alpha, shifted, blurred and tinted, onto the picture (blurring only around what was drawn).</summary>
    private void LaySilhouette(Vector4[] layer, Region drawn, Color color, float sigma, float gain, int dx, int dy)
    {
        if (drawn.IsEmpty)
        {
            return;
        }

        var radii = BoxRadii(sigma);
        // Each pass spreads alpha by its own radius, so the three together spread it by their sum;
        // the area grows by that much on every side and is then cut to the canvas.
        var reach = radii[0] + radii[1] + radii[2];
        var area = new Region(
            Math.Max(0, drawn.X0 + dx - reach),
            Math.Max(0, drawn.Y0 + dy - reach),
            Math.Min(Width, drawn.X1 + dx + reach),
            Math.Min(Height, drawn.Y1 + dy + reach));
        if (area.IsEmpty)
        {
            return;
        }

        var w = area.X1 - area.X0;
        var h = area.Y1 - area.Y0;
        // Held in a local so both arrays go back to the pool they came from, even if the field
        // changes meanwhile.
        var planes = Volatile.Read(ref _planes);
        var alpha = planes.Rent(w * h);
        var scratch = planes.Rent(w * h);
        try
        {
            LaySilhouette(layer, area, alpha, scratch, radii, reach, color, gain, dx, dy);
        }
        finally
        {
            planes.Return(alpha);
            planes.Return(scratch);
        }
    }

    private void LaySilhouette(Vector4[] layer, Region area, float[] alpha, float[] scratch, int[] radii, int reach, Color color, float gain, int dx, int dy)
    {
        var w = area.X1 - area.X0;
        var h = area.Y1 - area.Y0;
        // Pixels whose shifted source lies outside the canvas are skipped below and rely on this
        // zero.
        Array.Clear(alpha, 0, w * h);
        for (var y = 0; y < h; y++)
        {
            var sy = area.Y0 + y - dy;
            if (sy < 0 || sy >= Height)
            {
                continue;
            }

            for (var x = 0; x < w; x++)
            {
                var sx = area.X0 + x - dx;
                if (sx >= 0 && sx < Width)
                {
                    alpha[(y * w) + x] = layer[(sy * Width) + sx].W;
                }
            }
        }

        if (reach > 0)
        {
            // Each round ends with its result back in alpha, so the tinting below reads the right
            // buffer after any number of rounds.
            foreach (var r in radii)
            {
                BoxBlur<float, AlphaSum>(alpha, scratch, w, h, r, horizontal: true);
                BoxBlur<float, AlphaSum>(scratch, alpha, w, h, r, horizontal: false);
            }
        }

        var tint = Gradient.Premultiply(color) * _opacity;
        for (var y = 0; y < h; y++)
        {
            var row = (area.Y0 + y) * Width;
            for (var x = 0; x < w; x++)
            {
                // A gain above 1 strengthens the faint blurred edge; the cap keeps alpha from
                // passing 1, which would make the destination's weight negative.
                var a = MathF.Min(1f, alpha[(y * w) + x] * gain);
                if (a <= 0)
                {
                    continue;
                }

                var s = tint * a;
                ref var d = ref _target[row + area.X0 + x];
                d = s + (d * (1f - s.W));
            }
        }

        MarkDirty(area);
    }

    /// <summary>
    /// Expects src to have the picture's own width and coordinates; the region's X1 and Y1 are
    /// exclusive. Unlike the silhouette, it does not apply _opacity.
    /// </summary>
    private void CompositeOver(Vector4[] src, Region region)
    {
        if (region.IsEmpty)
        {
            return;
        }

        for (var y = region.Y0; y < region.Y1; y++)
        {
            for (var i = (y * Width) + region.X0; i < (y * Width) + region.X1; i++)
            {
                var s = src[i];
                if (s.W > 0)
                {
                    _target[i] = s + (_target[i] * (1f - s.W));
                }
            }
        }

        MarkDirty(region);
    }

    /// <summary>
    /// Inverted bounds, so the first MarkDirty replaces all four through Min and Max.
    /// </summary>
    private void ResetDirty() => (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    private void MarkDirty(Region r)
    {
        _dirtyX0 = Math.Min(_dirtyX0, r.X0);
        _dirtyY0 = Math.Min(_dirtyY0, r.Y0);
        _dirtyX1 = Math.Max(_dirtyX1, r.X1);
        _dirtyY1 = Math.Max(_dirtyY1, r.Y1);
    }

    /// <summary>Radii of three box blurs whose sequence is close to a gaussian of <paramref name="sigma"/>.</summary>
    private static int[] BoxRadii(float sigma)
    {
        // Written as a negation so that NaN also gives no blur.
        if (!(sigma > 0.3f))
        {
            return [0, 0, 0];
        }

        const int Boxes = 3;
        var ideal = MathF.Sqrt((12f * sigma * sigma / Boxes) + 1f);
        var lower = (int)MathF.Floor(ideal);
        if (lower % 2 == 0)
        {
            lower--;
        }

        var upper = lower + 2;
        // Counts how many boxes take the smaller odd width. For sigma 2, ideal is about 4.12,
        // lower 3, upper 5 and m = −24 / −16 = 1.5, rounded to 2: widths 3, 3, 5 give radii 1, 1,
        // 2.
        var m = (int)MathF.Round(((12f * sigma * sigma) - (Boxes * lower * lower) - (4f * Boxes * lower) - (3f * Boxes)) / ((-4f * lower) - 4f));
        var radii = new int[Boxes];
        for (var i = 0; i < Boxes; i++)
        {
            radii[i] = ((i < m ? lower : upper) - 1) / 2;
        }

        return radii;
    }

    /// <summary>
    /// One box blur along the rows or the columns: a running sum of 2r+1 values, of a layer's alpha or
    /// of whole pixels. The sum is generic over <typeparamref name="TSum"/>, a struct, so each kind
    /// runs its own specialised loop.
    /// </summary>
    private static void BoxBlur<T, TSum>(T[] src, T[] dst, int width, int height, int radius, bool horizontal)
        where T : struct
        where TSum : struct, IBlurSum<T>
    {
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        var stride = horizontal ? 1 : width;
        // The divisor stays 2r+1 at the borders too, so values past the edge count as zero. With
        // radius 1, the row 3, 0, 0 becomes 1, 1, 0.
        var scale = 1f / ((2 * radius) + 1);
        for (var line = 0; line < lines; line++)
        {
            var first = horizontal ? line * width : line;
            var sum = default(T);
            for (var k = 0; k <= Math.Min(radius, length - 1); k++)
            {
                sum = TSum.Add(sum, src[first + (k * stride)]);
            }

            for (var i = 0; i < length; i++)
            {
                dst[first + (i * stride)] = TSum.Scale(sum, scale);
                var add = i + radius + 1;
                var remove = i - radius;
                if (add < length)
                {
                    sum = TSum.Add(sum, src[first + (add * stride)]);
                }

                if (remove >= 0)
                {
                    // Reads a source value whose position in dst is already written, so src and
                    // dst must be different arrays.
                    sum = TSum.Subtract(sum, src[first + (remove * stride)]);
                }
            }
        }
    }

    /// <summary>Three box blurs each way, which is close to a gaussian of <paramref name="sigma"/>.</summary>
    private static void GaussianBlur(Vector4[] pixels, int width, int height, float sigma)
    {
        var radii = BoxRadii(sigma);
        // Radii never decrease, so a zero last one means all are zero; that also happens for some
        // sigmas above 0.3, such as 0.5.
        if (radii[2] == 0)
        {
            return;
        }

        var pool = Volatile.Read(ref _layers);
        var scratch = pool.Rent(width * height);
        try
        {
            foreach (var r in radii)
            {
                BoxBlur<Vector4, PixelSum>(pixels, scratch, width, height, r, horizontal: true);
                BoxBlur<Vector4, PixelSum>(scratch, pixels, width, height, r, horizontal: false);
            }
        }
        finally
        {
            pool.Return(scratch);
        }
    }

    /// <summary>The arithmetic a box blur sums its values with (zero is the default value).</summary>
    private interface IBlurSum<T>
        where T : struct
    {
        static abstract T Add(T a, T b);

        static abstract T Subtract(T a, T b);

        static abstract T Scale(T a, float s);
    }

    private readonly struct AlphaSum : IBlurSum<float>
    {
        public static float Add(float a, float b) => a + b;

        public static float Subtract(float a, float b) => a - b;

        public static float Scale(float a, float s) => a * s;
    }

    private readonly struct PixelSum : IBlurSum<Vector4>
    {
        public static Vector4 Add(Vector4 a, Vector4 b) => a + b;

        public static Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

        public static Vector4 Scale(Vector4 a, float s) => a * s;
    }
}

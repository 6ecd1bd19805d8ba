using System.Buffers;
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>The painter's layers: shadows, glows and blurs painted into pooled buffers and laid over the picture.</summary>
public sealed partial class Painter
{
    private (Vector4[] Layer, Region Drawn) PaintLayer(Action<Painter> draw, ArrayPool<Vector4> pool)
    {
        var outer = _target;
        var outerDirty = (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1);
        var layer = pool.Rent(Width * Height);
        Array.Clear(layer, 0, Width * Height);
        _target = layer;
        ResetDirty();
        try
        {
            draw(this);
        }
        finally
        {
            _target = outer;
        }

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
            foreach (var r in radii)
            {
                BoxBlur(alpha, scratch, w, h, r, horizontal: true);
                BoxBlur(scratch, alpha, w, h, r, horizontal: false);
            }
        }

        var tint = Gradient.Premultiply(color) * _opacity;
        for (var y = 0; y < h; y++)
        {
            var row = (area.Y0 + y) * Width;
            for (var x = 0; x < w; x++)
            {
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
        var m = (int)MathF.Round(((12f * sigma * sigma) - (Boxes * lower * lower) - (4f * Boxes * lower) - (3f * Boxes)) / ((-4f * lower) - 4f));
        var radii = new int[Boxes];
        for (var i = 0; i < Boxes; i++)
        {
            radii[i] = ((i < m ? lower : upper) - 1) / 2;
        }

        return radii;
    }

    private static void BoxBlur(float[] src, float[] dst, int width, int height, int radius, bool horizontal)
    {
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        var stride = horizontal ? 1 : width;
        var scale = 1f / ((2 * radius) + 1);
        for (var line = 0; line < lines; line++)
        {
            var first = horizontal ? line * width : line;
            var sum = 0f;
            for (var k = 0; k <= Math.Min(radius, length - 1); k++)
            {
                sum += src[first + (k * stride)];
            }

            for (var i = 0; i < length; i++)
            {
                dst[first + (i * stride)] = sum * scale;
                var add = i + radius + 1;
                var remove = i - radius;
                if (add < length)
                {
                    sum += src[first + (add * stride)];
                }

                if (remove >= 0)
                {
                    sum -= src[first + (remove * stride)];
                }
            }
        }
    }

    /// <summary>Three box blurs each way, which is close to a gaussian of <paramref name="sigma"/>.</summary>
    private static void GaussianBlur(Vector4[] pixels, int width, int height, float sigma)
    {
        var radii = BoxRadii(sigma);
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
                BoxBlur(pixels, scratch, width, height, r, horizontal: true);
                BoxBlur(scratch, pixels, width, height, r, horizontal: false);
            }
        }
        finally
        {
            pool.Return(scratch);
        }
    }

    private static void BoxBlur(Vector4[] src, Vector4[] dst, int width, int height, int radius, bool horizontal)
    {
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        var stride = horizontal ? 1 : width;
        var scale = 1f / ((2 * radius) + 1);
        for (var line = 0; line < lines; line++)
        {
            var first = horizontal ? line * width : line;
            var sum = Vector4.Zero;
            for (var k = 0; k <= Math.Min(radius, length - 1); k++)
            {
                sum += src[first + (k * stride)];
            }

            for (var i = 0; i < length; i++)
            {
                dst[first + (i * stride)] = sum * scale;
                var add = i + radius + 1;
                var remove = i - radius;
                if (add < length)
                {
                    sum += src[first + (add * stride)];
                }

                if (remove >= 0)
                {
                    sum -= src[first + (remove * stride)];
                }
            }
        }
    }
}

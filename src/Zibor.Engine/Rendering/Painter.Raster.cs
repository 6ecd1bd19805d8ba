/*
 * Scan-converts the collected edges row by row and blends the paint into _target. Rasterize keeps
 * a list of the edges touching the current row, finds their crossings on each sub-row and hands
 * the inside stretches to AddSpan. AddSpan accumulates coverage in _cover and _delta, and BlendRow
 * turns these into pixels, then zeroes them for the next row. PaintSampler is resolved once per
 * call from the paint and the current transform, and supplies the colour at each pixel centre.
 */
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>The painter's rasteriser: edges to coverage on sub-rows, spans blended with the paint.</summary>
public sealed partial class Painter
{
    private void Rasterize(FillRule rule, Paint paint)
    {
        if (_edgeCount == 0 || _opacity <= 0 || !PaintSampler.TryCreate(paint, Transform, out var sampler))
        {
            return;
        }

        var edges = _edges;
        // Sorting by top lets a single forward pass over next bring in each edge at the row where
        // it starts. It reorders only the first _edgeCount entries, and _active then holds indices
        // into that order.
        Array.Sort(edges, 0, _edgeCount, EdgeComparer.Instance);
        var rowStart = Math.Max(0, (int)MathF.Floor(_edgesMinY));
        var rowEnd = Math.Min(Height, (int)MathF.Ceiling(_edgesMaxY));
        if (_active.Length < _edgeCount)
        {
            _active = new int[Math.Max(_edgeCount, _active.Length * 2)];
        }

        var next = 0;
        var activeCount = 0;
        var width = Width;
        for (var row = rowStart; row < rowEnd; row++)
        {
            float rowTop = row;
            var rowBottom = row + 1f;
            while (next < _edgeCount && edges[next].Y0 < rowBottom)
            {
                // Edges that end above this row, such as those above the picture's top, are passed
                // over without becoming active.
                if (edges[next].Y1 > rowTop)
                {
                    _active[activeCount++] = next;
                }

                next++;
            }

            // Compacts the list in place, dropping edges that ended at or above this row's top.
            var kept = 0;
            for (var i = 0; i < activeCount; i++)
            {
                if (edges[_active[i]].Y1 > rowTop)
                {
                    _active[kept++] = _active[i];
                }
            }

            activeCount = kept;
            if (activeCount == 0)
            {
                // An empty row may be just a gap between shapes, so the loop stops only when no
                // edges are left to enter.
                if (next >= _edgeCount)
                {
                    break;
                }

                continue;
            }

            if (_crossings.Length < activeCount)
            {
                _crossings = new Crossing[Math.Max(activeCount, _crossings.Length * 2)];
            }

            var minX = int.MaxValue;
            var maxX = int.MinValue;
            for (var s = 0; s < SubRows; s++)
            {
                // Samples through the middle of each sub-row: row 3 is sampled at 3.03125, 3.09375
                // and so on to 3.96875.
                var sy = row + ((s + 0.5f) * SubRowWeight);
                var n = 0;
                for (var i = 0; i < activeCount; i++)
                {
                    ref readonly var e = ref edges[_active[i]];
                    // The top is included and the bottom is not, so where one edge ends and the
                    // next begins at a shared vertex, the crossing counts once.
                    if (e.Y0 <= sy && sy < e.Y1)
                    {
                        var c = new Crossing(e.X0 + ((sy - e.Y0) * e.Dxdy), e.Dir);
                        var k = n++;
                        // Insertion sort by X as the crossings arrive; the winding sum below needs
                        // them left to right.
                        while (k > 0 && _crossings[k - 1].X > c.X)
                        {
                            _crossings[k] = _crossings[k - 1];
                            k--;
                        }

                        _crossings[k] = c;
                    }
                }

                var winding = 0;
                for (var k = 0; k < n - 1; k++)
                {
                    winding += _crossings[k].Dir;
                    // Two overlapping shapes of the same direction give windings 1, 2, 1, 0.
                    // Non-zero fills all three stretches, even-odd leaves out the middle one.
                    var inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (inside)
                    {
                        AddSpan(_crossings[k].X, _crossings[k + 1].X, width, ref minX, ref maxX);
                    }
                }
            }

            if (minX <= maxX)
            {
                BlendRow(row, minX, maxX, in sampler);
            }
        }
    }

    /// <summary>
    /// Adds one sub-row's span to the row's coverage. Partly covered end pixels go into _cover, and
    /// the full pixels between are marked only by a rise and a fall in _delta, so a wide span costs
    /// no more than a narrow one. For 2.25 to 5.5, pixel 2 gets 0.75/16, pixels 3 and 4 get 1/16
    /// each through _delta, and pixel 5 gets 0.5/16.
    /// </summary>
    private void AddSpan(float xa, float xb, int width, ref int minX, ref int maxX)
    {
        xa = Math.Clamp(xa, 0f, width);
        xb = Math.Clamp(xb, 0f, width);
        if (xb <= xa)
        {
            return;
        }

        var ia = (int)xa;
        // Equals width when the span reaches the right border, one past the last pixel; the
        // buffers are two entries longer than the row to allow it.
        var ib = (int)xb;
        if (ia == ib)
        {
            _cover[ia] += SubRowWeight * (xb - xa);
        }
        else
        {
            _cover[ia] += SubRowWeight * (ia + 1 - xa);
            _delta[ia + 1] += SubRowWeight;
            _delta[ib] -= SubRowWeight;
            _cover[ib] += SubRowWeight * (xb - ib);
        }

        minX = Math.Min(minX, ia);
        maxX = Math.Max(maxX, ib);
    }

    private void BlendRow(int row, int minX, int maxX, in PaintSampler sampler)
    {
        var last = Math.Min(maxX, Width - 1);
        var running = 0f;
        var baseIndex = row * Width;
        var opacity = _opacity;
        var py = row + 0.5f;
        for (var x = minX; x <= last; x++)
        {
            // The running sum of _delta restores how many sub-rows cover this pixel fully, as a
            // fraction; _cover adds the partial ends.
            running += _delta[x];
            var coverage = _cover[x] + running;
            if (coverage <= 1f / 1024f)
            {
                continue;
            }

            coverage = MathF.Min(coverage, 1f) * opacity;
            // Colours are premultiplied, so one factor scales colour and alpha together. An opaque
            // paint at coverage 0.5 and opacity 0.5 has alpha 0.25 and keeps 0.75 of what lies
            // beneath.
            var src = sampler.At(x + 0.5f, py) * coverage;
            ref var dst = ref _target[baseIndex + x];
            dst = src + (dst * (1f - src.W));
        }

        // Both buffers must be all zero before the next row, or this row's coverage would leak
        // into it.
        Array.Clear(_cover, minX, maxX - minX + 2);
        Array.Clear(_delta, minX, maxX - minX + 2);
        MarkDirty(new Region(minX, row, last + 1, row + 1));
    }

    /// <summary>
    /// A pixel box whose X1 and Y1 are exclusive, hence the + 1 on both where BlendRow builds one.
    /// </summary>
    private readonly record struct Region(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    }

    /// <summary>
    /// X0 is the position at the top, Y0, and Dxdy the change in X per pixel down. AddEdge ensures
    /// Y0 &lt; Y1.
    /// </summary>
    private readonly record struct Edge(float X0, float Y0, float Y1, float Dxdy, int Dir);

    private readonly record struct Crossing(float X, int Dir);

    private sealed class EdgeComparer : IComparer<Edge>
    {
        public static readonly EdgeComparer Instance = new();

        public int Compare(Edge a, Edge b) => a.Y0.CompareTo(b.Y0);
    }

    /// <summary>A paint resolved to pixel space: the colour (premultiplied) at each pixel centre.</summary>
    private readonly struct PaintSampler
    {
        private readonly PaintKind _kind;
        private readonly Vector4 _solid;
        private readonly Vector4[]? _table;
        private readonly float _ax;
        private readonly float _ay;
        private readonly float _ac;
        private readonly Matrix3x2 _inverse;
        private readonly Vector2 _center;
        private readonly float _inverseRadius;

        private PaintSampler(PaintKind kind, Vector4 solid, Vector4[]? table, float ax, float ay, float ac, Matrix3x2 inverse, Vector2 center, float inverseRadius)
        {
            _kind = kind;
            _solid = solid;
            _table = table;
            _ax = ax;
            _ay = ay;
            _ac = ac;
            _inverse = inverse;
            _center = center;
            _inverseRadius = inverseRadius;
        }

        /// <summary>
        /// Returns false only for a gradient under a transform that cannot be inverted, and
        /// Rasterize then draws nothing. A solid colour, or a paint without a gradient, never needs
        /// the inverse.
        /// </summary>
        public static bool TryCreate(Paint paint, Matrix3x2 transform, out PaintSampler sampler)
        {
            sampler = default;
            if (paint.Kind == PaintKind.Solid || paint.Gradient is null)
            {
                sampler = new PaintSampler(PaintKind.Solid, Gradient.Premultiply(paint.Color), null, 0, 0, 0, default, default, 0);
                return true;
            }

            if (!Matrix3x2.Invert(transform, out var inv))
            {
                return false;
            }

            var table = paint.Gradient.PremultipliedTable;
            if (paint.Kind == PaintKind.LinearGradient)
            {
                var d = paint.End - paint.Start;
                var dd = Vector2.Dot(d, d);
                // Start and end coincide, so there is no direction to measure along; the first
                // table colour is used throughout.
                if (dd <= 0)
                {
                    sampler = new PaintSampler(PaintKind.Solid, table[0], null, 0, 0, 0, default, default, 0);
                    return true;
                }

                // The gradient's time is linear in pixel coordinates: fold the inverse transform into three numbers.
                var ax = ((inv.M11 * d.X) + (inv.M12 * d.Y)) / dd;
                var ay = ((inv.M21 * d.X) + (inv.M22 * d.Y)) / dd;
                // With no transform, start (2, 0) and end (10, 0), ax is 0.125, ay 0 and ac -0.25,
                // so x = 6 gives 0.5, halfway along.
                var ac = (((inv.M31 - paint.Start.X) * d.X) + ((inv.M32 - paint.Start.Y) * d.Y)) / dd;
                sampler = new PaintSampler(PaintKind.LinearGradient, default, table, ax, ay, ac, default, default, 0);
                return true;
            }

            var inverseRadius = paint.Radius > 0 ? 1f / paint.Radius : 0f;
            sampler = new PaintSampler(PaintKind.RadialGradient, default, table, 0, 0, 0, inv, paint.Start, inverseRadius);
            return true;
        }

        public Vector4 At(float x, float y)
        {
            float t;
            switch (_kind)
            {
                case PaintKind.Solid:
                    return _solid;
                case PaintKind.LinearGradient:
                    t = (_ax * x) + (_ay * y) + _ac;
                    break;
                default:
                    var u = Vector2.Transform(new Vector2(x, y), _inverse);
                    // A zero inverse radius marks a radius of zero or less, which shows the
                    // gradient's last colour everywhere.
                    t = _inverseRadius == 0 ? 1f : Vector2.Distance(u, _center) * _inverseRadius;
                    break;
            }

            // Clamping extends the end colours beyond the gradient, and adding 0.5 rounds to the
            // nearest of entries 0 to 255: t = 0.5 picks 128. TryCreate sets the table for both
            // gradient kinds, so it is not null here.
            var index = (int)((Math.Clamp(t, 0f, 1f) * 255f) + 0.5f);
            return _table![index];
        }
    }
}

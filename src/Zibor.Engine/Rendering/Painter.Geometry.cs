/*
 * Builds the edge list that the rasteriser fills, from either a path's interior or its outline.
 * Flatten turns a path into pixel-space points in _flat, with one range per contour in _contours.
 * A fill passes those points straight to AddEdge, while a stroke goes through StrokeContour, which
 * covers the line with overlapping convex pieces that reach AddEdge by way of AddConvexPiece. The
 * lists and the edge array are scratch state reused by every call, so a caller runs Flatten, then
 * ResetEdges, then adds edges, and rasterises before starting another path.
 */
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>The painter's geometry: paths flattened to lines and strokes turned into fillable shapes.</summary>
public sealed partial class Painter
{
    /// <summary>
    /// Control points are transformed before any curve is split, so FlattenTolerance is measured in
    /// pixels whatever the scale. The index pi moves through the points in step with the verbs: one
    /// for a move or line, two for a quad, three for a cubic.
    /// </summary>
    private void Flatten(VectorPath path)
    {
        _flat.Clear();
        _contours.Clear();
        var verbs = path.Verbs;
        var points = path.Points;
        var m = Transform;
        var pi = 0;
        var contourStart = 0;
        var last = Vector2.Zero;
        for (var v = 0; v < verbs.Count; v++)
        {
            switch (verbs[v])
            {
                case VectorPath.Verb.Move:
                    EndContour(ref contourStart, closed: false);
                    last = Vector2.Transform(points[pi++], m);
                    _flat.Add(last);
                    break;
                case VectorPath.Verb.Line:
                    last = Vector2.Transform(points[pi++], m);
                    _flat.Add(last);
                    break;
                case VectorPath.Verb.Quad:
                    {
                        var c = Vector2.Transform(points[pi++], m);
                        var e = Vector2.Transform(points[pi++], m);
                        // A quadratic cut into n equal steps strays from its chords by at most dd
                        // / (4n²), solved here for n. With dd = 10 and a tolerance of 0.02, the
                        // root of 125 is 11.2, so 12 lines are used.
                        var dd = (last - (2 * c) + e).Length();
                        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (4f * FlattenTolerance))), 1, 200);
                        for (var i = 1; i <= n; i++)
                        {
                            var t = i / (float)n;
                            var u = 1 - t;
                            _flat.Add((u * u * last) + (2 * u * t * c) + (t * t * e));
                        }

                        last = e;
                        break;
                    }

                case VectorPath.Verb.Cubic:
                    {
                        var c1 = Vector2.Transform(points[pi++], m);
                        var c2 = Vector2.Transform(points[pi++], m);
                        var e = Vector2.Transform(points[pi++], m);
                        // The larger of the two second differences bounds the cubic's bend, giving
                        // an error of at most 0.75 · dd / n². With dd = 10 the root of 375 is
                        // 19.4, so 20 lines are used.
                        var dd = MathF.Max((last - (2 * c1) + c2).Length(), (c1 - (2 * c2) + e).Length());
                        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / FlattenTolerance)), 1, 300);
                        for (var i = 1; i <= n; i++)
                        {
                            var t = i / (float)n;
                            var u = 1 - t;
                            _flat.Add((u * u * u * last) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * e));
                        }

                        last = e;
                        break;
                    }

                default:
                    EndContour(ref contourStart, closed: true);
                    break;
            }
        }

        EndContour(ref contourStart, closed: false);
    }

    /// <summary>
    /// Records the points added since start as one contour and moves start past them. An empty
    /// range is dropped, so a move straight after a close adds nothing.
    /// </summary>
    private void EndContour(ref int start, bool closed)
    {
        var count = _flat.Count - start;
        if (count > 0)
        {
            _contours.Add((start, count, closed));
        }

        start = _flat.Count;
    }

    private void StrokeContour(int start, int count, bool closed, float hw, LineCap cap)
    {
        var pts = _strokePoints;
        pts.Clear();
        for (var i = 0; i < count; i++)
        {
            var p = _flat[start + i];
            // Points within 0.0001 pixel of the last kept one are dropped, because normalising a
            // zero-length segment below would give NaN directions.
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-8f)
            {
                pts.Add(p);
            }
        }

        if (closed && pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-8f)
        {
            pts.RemoveAt(pts.Count - 1);
        }

        var n = pts.Count;
        if (n == 0)
        {
            return;
        }

        if (n == 1)
        {
            // A dot: only caps give it a size.
            if (cap == LineCap.Round)
            {
                AddDisc(pts[0], hw);
            }
            else if (cap == LineCap.Square)
            {
                var p = pts[0];
                AddConvex(p + new Vector2(-hw, -hw), p + new Vector2(hw, -hw), p + new Vector2(hw, hw), p + new Vector2(-hw, hw));
            }

            return;
        }

        // Two points enclose nothing, so a closed pair is stroked as an open line and gets caps.
        closed &= n > 2;
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var d = Vector2.Normalize(b - a);
            if (!closed && cap == LineCap.Square)
            {
                if (i == 0)
                {
                    a -= d * hw;
                }

                if (i == segments - 1)
                {
                    b += d * hw;
                }
            }

            // The segment's direction turned a quarter and scaled to half the width; the quad
            // reaches that far to both sides.
            var normal = new Vector2(-d.Y, d.X) * hw;
            AddConvex(a - normal, b - normal, b + normal, a + normal);
        }

        for (var i = closed ? 0 : 1; i < (closed ? n : n - 1); i++)
        {
            var prev = pts[(i + n - 1) % n];
            var v = pts[i];
            var next = pts[(i + 1) % n];
            var dIn = Vector2.Normalize(v - prev);
            var dOut = Vector2.Normalize(next - v);
            var cross = (dIn.X * dOut.Y) - (dIn.Y * dOut.X);
            // The turn between the segments, from 0 (straight on) to π (doubling back). Below
            // 0.001 radians the gap is too thin to fill.
            var angle = MathF.Atan2(MathF.Abs(cross), Vector2.Dot(dIn, dOut));
            if (angle < 1e-3f)
            {
                continue;
            }

            if (angle < 0.26f)
            {
                // A slight bend (a flattened curve): a sliver on the outer side closes the gap.
                var side = cross > 0 ? -hw : hw;
                AddConvex(v, v + (new Vector2(-dIn.Y, dIn.X) * side), v + (new Vector2(-dOut.Y, dOut.X) * side));
            }
            else
            {
                // From 0.26 radians (about 15°) a flat sliver would visibly cut the corner, so a
                // full disc makes a round join. Just under that limit the sliver falls short of
                // the round edge by only about 0.8% of hw.
                AddDisc(v, hw);
            }
        }

        if (!closed && cap == LineCap.Round)
        {
            AddDisc(pts[0], hw);
            AddDisc(pts[^1], hw);
        }
    }

    private void AddDisc(Vector2 center, float radius)
    {
        // Picks enough sides that each chord stays within FlattenTolerance of the circle: radius
        // 10 gives π / acos(0.998) ≈ 49.7, so 50. Tiny radii take the fixed 8, since the ratio
        // could push the argument of Acos below -1 and yield NaN.
        var segments = radius <= FlattenTolerance
            ? 8
            : Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - (FlattenTolerance / radius))), 8, 512);
        _piece.Clear();
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            _piece.Add(center + new Vector2(c * radius, s * radius));
        }

        AddConvexPiece();
    }

    private void AddConvex(Vector2 a, Vector2 b, Vector2 c)
    {
        _piece.Clear();
        _piece.Add(a);
        _piece.Add(b);
        _piece.Add(c);
        AddConvexPiece();
    }

    private void AddConvex(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        _piece.Clear();
        _piece.Add(a);
        _piece.Add(b);
        _piece.Add(c);
        _piece.Add(d);
        AddConvexPiece();
    }

    /// <summary>Adds the piece wound the one way every stroke piece is wound.</summary>
    private void AddConvexPiece()
    {
        var pts = _piece;
        // Twice the signed area; its sign tells which way the points run. Pieces of opposite
        // winding would cancel to zero where they overlap and leave holes under the non-zero rule,
        // so a negative piece has its edges reversed.
        var area = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        if (area == 0)
        {
            return;
        }

        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            if (area > 0)
            {
                AddEdge(a, b);
            }
            else
            {
                AddEdge(b, a);
            }
        }
    }

    /// <summary>
    /// Old entries stay in the array; only the count makes them valid. The bounds start inverted so
    /// that the first edge sets both.
    /// </summary>
    private void ResetEdges()
    {
        _edgeCount = 0;
        _edgesMinY = float.MaxValue;
        _edgesMaxY = float.MinValue;
    }

    private void AddEdge(Vector2 a, Vector2 b)
    {
        // A horizontal edge crosses no sample line and would divide by zero in the slope. One NaN
        // or infinite coordinate makes the sum non-finite, which rejects the edge.
        if (a.Y == b.Y || !float.IsFinite(a.X + a.Y + b.X + b.Y))
        {
            return;
        }

        // Edges are stored top to bottom, and dir keeps the direction lost by the swap: 1 for
        // down, -1 for up.
        var dir = 1;
        if (a.Y > b.Y)
        {
            (a, b) = (b, a);
            dir = -1;
        }

        if (_edgeCount == _edges.Length)
        {
            Array.Resize(ref _edges, _edges.Length * 2);
        }

        _edges[_edgeCount++] = new Edge(a.X, a.Y, b.Y, (b.X - a.X) / (b.Y - a.Y), dir);
        _edgesMinY = MathF.Min(_edgesMinY, a.Y);
        _edgesMaxY = MathF.Max(_edgesMaxY, b.Y);
    }
}

using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>How a path's inside is decided where its outline crosses itself or nests.</summary>
public enum FillRule
{
    /// <summary>Inside where the outline winds round at all (nested shapes drawn the same way stay filled).</summary>
    NonZero,

    /// <summary>Inside where a ray crosses the outline an odd number of times (nested shapes cut holes).</summary>
    EvenOdd,
}

public enum LineCap
{
    /// <summary>The stroke stops square at the end point.</summary>
    Butt,

    /// <summary>A half circle past the end point.</summary>
    Round,

    /// <summary>Half the width past the end point, square.</summary>
    Square,
}

/// <summary>
/// An outline for <see cref="Painter"/>: contours of lines and Bézier curves in the painter's user
/// space (pixels, y down until transformed). Angles are degrees clockwise from +x, as the picture's
/// y runs down.
/// </summary>
public sealed class VectorPath
{
    // Circle by four cubics: the control distance that keeps the radius within 0.03%.
    private const float Kappa = 0.5522848f;

    private readonly List<Verb> _verbs = [];
    private readonly List<Vector2> _points = [];
    private Vector2 _start;
    private Vector2 _current;
    private bool _open;

    internal enum Verb : byte
    {
        Move,
        Line,
        Quad,
        Cubic,
        Close,
    }

    public bool IsEmpty => _verbs.Count == 0;

    internal List<Verb> Verbs => _verbs;

    internal List<Vector2> Points => _points;

    public VectorPath Clear()
    {
        _verbs.Clear();
        _points.Clear();
        _open = false;
        return this;
    }

    public VectorPath MoveTo(float x, float y)
    {
        _verbs.Add(Verb.Move);
        _points.Add(new Vector2(x, y));
        _start = _current = new Vector2(x, y);
        _open = true;
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        EnsureOpen();
        _verbs.Add(Verb.Line);
        _points.Add(new Vector2(x, y));
        _current = new Vector2(x, y);
        return this;
    }

    public VectorPath QuadraticTo(float controlX, float controlY, float x, float y)
    {
        EnsureOpen();
        _verbs.Add(Verb.Quad);
        _points.Add(new Vector2(controlX, controlY));
        _points.Add(new Vector2(x, y));
        _current = new Vector2(x, y);
        return this;
    }

    public VectorPath CubicTo(float control1X, float control1Y, float control2X, float control2Y, float x, float y)
    {
        EnsureOpen();
        _verbs.Add(Verb.Cubic);
        _points.Add(new Vector2(control1X, control1Y));
        _points.Add(new Vector2(control2X, control2Y));
        _points.Add(new Vector2(x, y));
        _current = new Vector2(x, y);
        return this;
    }

    /// <summary>Joins the contour back to its start; the next segment starts a new contour there.</summary>
    public VectorPath Close()
    {
        if (_open)
        {
            _verbs.Add(Verb.Close);
            _current = _start;
            _open = false;
        }

        return this;
    }

    /// <summary>An elliptical arc about (cx, cy) from <paramref name="startDegrees"/> turning <paramref name="sweepDegrees"/> (positive clockwise on the picture), joined to the current point by a line.</summary>
    public VectorPath Arc(float cx, float cy, float rx, float ry, float startDegrees, float sweepDegrees)
    {
        var a0 = startDegrees * (MathF.PI / 180f);
        var sweep = sweepDegrees * (MathF.PI / 180f);
        var start = new Vector2(cx + (rx * MathF.Cos(a0)), cy + (ry * MathF.Sin(a0)));
        if (_open)
        {
            LineTo(start.X, start.Y);
        }
        else
        {
            MoveTo(start.X, start.Y);
        }

        var pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) - 1e-4f));
        var step = sweep / pieces;
        var k = 4f / 3f * MathF.Tan(step / 4f);
        for (var i = 0; i < pieces; i++)
        {
            var t0 = a0 + (step * i);
            var t1 = t0 + step;
            var (s0, c0) = MathF.SinCos(t0);
            var (s1, c1) = MathF.SinCos(t1);
            CubicTo(
                cx + (rx * (c0 - (k * s0))), cy + (ry * (s0 + (k * c0))),
                cx + (rx * (c1 + (k * s1))), cy + (ry * (s1 - (k * c1))),
                cx + (rx * c1), cy + (ry * s1));
        }

        return this;
    }

    public VectorPath AddRect(float x, float y, float width, float height) =>
        MoveTo(x, y).LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height).Close();

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> (held to half the shorter side).</summary>
    public VectorPath AddRoundedRect(float x, float y, float width, float height, float radius)
    {
        var r = Math.Clamp(radius, 0f, MathF.Min(MathF.Abs(width), MathF.Abs(height)) / 2f);
        if (r <= 0)
        {
            return AddRect(x, y, width, height);
        }

        var k = r * (1f - Kappa);
        var right = x + width;
        var bottom = y + height;
        return MoveTo(x + r, y)
            .LineTo(right - r, y).CubicTo(right - k, y, right, y + k, right, y + r)
            .LineTo(right, bottom - r).CubicTo(right, bottom - k, right - k, bottom, right - r, bottom)
            .LineTo(x + r, bottom).CubicTo(x + k, bottom, x, bottom - k, x, bottom - r)
            .LineTo(x, y + r).CubicTo(x, y + k, x + k, y, x + r, y)
            .Close();
    }

    public VectorPath AddEllipse(float cx, float cy, float rx, float ry)
    {
        var kx = rx * Kappa;
        var ky = ry * Kappa;
        return MoveTo(cx + rx, cy)
            .CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry)
            .CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy)
            .CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry)
            .CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy)
            .Close();
    }

    public VectorPath AddCircle(float cx, float cy, float radius) => AddEllipse(cx, cy, radius, radius);

    public VectorPath AddPolygon(ReadOnlySpan<Vector2> points, bool close = true)
    {
        if (points.Length == 0)
        {
            return this;
        }

        MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++)
        {
            LineTo(points[i].X, points[i].Y);
        }

        return close ? Close() : this;
    }

    private void EnsureOpen()
    {
        if (!_open)
        {
            MoveTo(_current.X, _current.Y);
        }
    }
}

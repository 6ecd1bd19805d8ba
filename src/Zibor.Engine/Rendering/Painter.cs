using System.Buffers;
using System.Numerics;

namespace Zibor.Engine.Rendering;

/// <summary>
/// The canvas our art recipes paint on: a CPU rasteriser into premultiplied float pixels, turned
/// into a <see cref="Texture"/> at the end. Shapes are anti-aliased by coverage: each pixel row is
/// sampled on 16 sub-rows and each sub-row's spans are measured exactly across x. Coordinates are
/// pixels from the top-left, y down; <see cref="Rotate"/> turns clockwise on the picture. Painting is
/// done once at start-up, never per frame.
/// </summary>
public sealed class Painter
{
    // Layers and blur buffers are as big as the picture and live for one glow or shadow: they come from
    // these pools rather than the large-object heap, and the pools are let go when making is done.
    private static ArrayPool<Vector4> _layers = NewLayerPool();
    private static ArrayPool<float> _planes = NewPlanePool();

    private const int SubRows = 16;
    private const float SubRowWeight = 1f / SubRows;

    // Curves become lines no farther than this from the true curve, in pixels. The chords always cut
    // inside, so this is tight enough to keep a small circle's area within half a percent.
    private const float FlattenTolerance = 0.02f;

    private readonly List<(Matrix3x2 Matrix, float Opacity)> _saved = [];
    private readonly List<Vector2> _flat = [];
    private readonly List<(int Start, int Count, bool Closed)> _contours = [];
    private readonly List<Vector2> _strokePoints = [];
    private readonly List<Vector2> _piece = [];
    private readonly VectorPath _shape = new();
    private readonly float[] _cover;
    private readonly float[] _delta;
    private Vector4[] _target;
    private Edge[] _edges = new Edge[256];
    private int _edgeCount;
    private float _edgesMinY;
    private float _edgesMaxY;
    private int[] _active = new int[64];
    private Crossing[] _crossings = new Crossing[64];
    private float _opacity = 1f;

    // The box painted into since the current layer began, so shadows blur only around what was drawn.
    private int _dirtyX0;
    private int _dirtyY0;
    private int _dirtyX1;
    private int _dirtyY1;

    /// <summary>Lets go of the pooled scratch buffers (painting later simply fills new pools).</summary>
    public static void ReleasePooledBuffers()
    {
        Volatile.Write(ref _layers, NewLayerPool());
        Volatile.Write(ref _planes, NewPlanePool());
    }

    private static ArrayPool<Vector4> NewLayerPool() => ArrayPool<Vector4>.Create(1 << 24, 8);

    private static ArrayPool<float> NewPlanePool() => ArrayPool<float>.Create(1 << 26, 8);

    public Painter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _target = new Vector4[width * height];
        _cover = new float[width + 2];
        _delta = new float[width + 2];
        ResetDirty();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>User space to pixels; the operations below compose onto it.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Multiplies the alpha of everything drawn; saved and restored with the transform.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Saves the transform and opacity; <see cref="PopTransform"/> brings them back.</summary>
    public void PushTransform() => _saved.Add((Transform, _opacity));

    public void PopTransform()
    {
        if (_saved.Count == 0)
        {
            throw new InvalidOperationException("PopTransform without a matching PushTransform");
        }

        (Transform, _opacity) = _saved[^1];
        _saved.RemoveAt(_saved.Count - 1);
    }

    public void ResetTransform() => Transform = Matrix3x2.Identity;

    public void Translate(float x, float y) => Transform = Matrix3x2.CreateTranslation(x, y) * Transform;

    public void Scale(float sx, float sy) => Transform = Matrix3x2.CreateScale(sx, sy) * Transform;

    public void Scale(float s) => Scale(s, s);

    /// <summary>Turns what is drawn next clockwise (on the y-down picture) about the current origin.</summary>
    public void Rotate(float degrees) => Transform = Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f)) * Transform;

    /// <summary>Turns what is drawn next clockwise about (cx, cy) in user space.</summary>
    public void RotateAbout(float degrees, float cx, float cy)
    {
        Translate(cx, cy);
        Rotate(degrees);
        Translate(-cx, -cy);
    }

    /// <summary>Makes every pixel transparent.</summary>
    public void Clear() => Array.Clear(_target);

    /// <summary>Paints the whole picture (source-over, so a see-through colour tints what is there).</summary>
    public void Fill(Paint paint)
    {
        ResetEdges();
        AddEdge(new Vector2(0, 0), new Vector2(0, Height));
        AddEdge(new Vector2(Width, Height), new Vector2(Width, 0));
        Rasterize(FillRule.NonZero, paint);
    }

    public void FillRect(float x, float y, float width, float height, Paint paint) => FillPath(_shape.Clear().AddRect(x, y, width, height), paint);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint) =>
        FillPath(_shape.Clear().AddRoundedRect(x, y, width, height, radius), paint);

    public void FillCircle(float cx, float cy, float radius, Paint paint) => FillPath(_shape.Clear().AddCircle(cx, cy, radius), paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => FillPath(_shape.Clear().AddEllipse(cx, cy, rx, ry), paint);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero) =>
        FillPath(_shape.Clear().AddPolygon(points), paint, rule);

    /// <summary>Fills every contour of <paramref name="path"/> (open ones are closed for the fill).</summary>
    public void FillPath(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero)
    {
        ArgumentNullException.ThrowIfNull(path);
        Flatten(path);
        ResetEdges();
        foreach (var (start, count, _) in _contours)
        {
            for (var i = 0; i < count; i++)
            {
                AddEdge(_flat[start + i], _flat[start + ((i + 1) % count)]);
            }
        }

        Rasterize(rule, paint);
    }

    /// <summary>Strokes the outline <paramref name="width"/> wide (in user units), with round joins and the given caps on open contours.</summary>
    public void StrokePath(VectorPath path, float width, Paint paint, LineCap cap = LineCap.Round)
    {
        ArgumentNullException.ThrowIfNull(path);
        var halfWidth = width * 0.5f * ScaleFactor();
        if (!(halfWidth > 0))
        {
            return;
        }

        Flatten(path);
        ResetEdges();
        foreach (var (start, count, closed) in _contours)
        {
            StrokeContour(start, count, closed, halfWidth, cap);
        }

        // Every piece winds the same way, so the non-zero rule paints their union once.
        Rasterize(FillRule.NonZero, paint);
    }

    public void StrokeLine(float x0, float y0, float x1, float y1, float width, Paint paint, LineCap cap = LineCap.Round) =>
        StrokePath(_shape.Clear().MoveTo(x0, y0).LineTo(x1, y1), width, paint, cap);

    public void StrokeCircle(float cx, float cy, float radius, float width, Paint paint) =>
        StrokePath(_shape.Clear().AddCircle(cx, cy, radius), width, paint);

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Paint paint) =>
        StrokePath(_shape.Clear().AddRoundedRect(x, y, w, h, radius), width, paint);

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Paint paint, LineCap cap = LineCap.Round, bool closed = false) =>
        StrokePath(_shape.Clear().AddPolygon(points, closed), width, paint, cap);

    /// <summary>
    /// Runs <paramref name="draw"/> on a separate layer, lays a blurred copy of its silhouette in
    /// <paramref name="color"/> shifted by the offset (user units), then the layer itself on top.
    /// </summary>
    public void DrawWithShadow(Color color, float blurRadius, float offsetX, float offsetY, Action<Painter> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var offset = Vector2.TransformNormal(new Vector2(offsetX, offsetY), Transform);
        var pool = Volatile.Read(ref _layers);
        var (layer, drawn) = PaintLayer(draw, pool);
        try
        {
            LaySilhouette(layer, drawn, color, blurRadius * ScaleFactor() / 2f, 1f, (int)MathF.Round(offset.X), (int)MathF.Round(offset.Y));
            CompositeOver(layer, drawn);
        }
        finally
        {
            pool.Return(layer);
        }
    }

    /// <summary>A soft halo in <paramref name="color"/> around what <paramref name="draw"/> paints; <paramref name="strength"/> above 1 makes it denser.</summary>
    public void DrawWithGlow(Color color, float radius, Action<Painter> draw, float strength = 1f, bool drawContent = true)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var pool = Volatile.Read(ref _layers);
        var (layer, drawn) = PaintLayer(draw, pool);
        try
        {
            LaySilhouette(layer, drawn, color, radius * ScaleFactor() / 2f, strength, 0, 0);
            if (drawContent)
            {
                CompositeOver(layer, drawn);
            }
        }
        finally
        {
            pool.Return(layer);
        }
    }

    /// <summary>Blurs the whole picture (a gaussian of about <paramref name="radius"/> pixels of spread).</summary>
    public void Blur(float radius) => GaussianBlur(_target, Width, Height, radius / 2f);

    /// <summary>The colour at a pixel, not premultiplied.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = _target[(y * Width) + x];
        return p.W <= 0 ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    public Texture ToTexture(string name)
    {
        var texture = new Texture(name, Width, Height);
        CopyTo(texture);
        return texture;
    }

    /// <summary>A sprite of the whole picture; the pivot is a fraction with (0, 0) bottom-left.</summary>
    public Sprite ToSprite(string name, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f) =>
        new(name, ToTexture(name), 0, 0, Width, Height, pivotX, pivotY, pixelsPerUnit);

    /// <summary>Writes the picture into a texture of the same size (and marks it changed for the backend).</summary>
    public void CopyTo(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Width != Width || texture.Height != Height)
        {
            throw new ArgumentException($"texture '{texture.Name}' is {texture.Width}×{texture.Height}, the picture {Width}×{Height}", nameof(texture));
        }

        var bytes = texture.Pixels;
        var count = Width * Height;
        for (var i = 0; i < count; i++)
        {
            var p = _target[i];
            var a = Math.Clamp(p.W, 0f, 1f);
            var o = i * 4;
            if (a <= 0)
            {
                bytes[o] = bytes[o + 1] = bytes[o + 2] = bytes[o + 3] = 0;
                continue;
            }

            var inv = 255f / a;
            bytes[o] = ToByte(p.X * inv);
            bytes[o + 1] = ToByte(p.Y * inv);
            bytes[o + 2] = ToByte(p.Z * inv);
            bytes[o + 3] = ToByte(a * 255f);
        }

        texture.MarkChanged();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private float ScaleFactor()
    {
        var m = Transform;
        return MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
    }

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

    private void ResetEdges()
    {
        _edgeCount = 0;
        _edgesMinY = float.MaxValue;
        _edgesMaxY = float.MinValue;
    }

    private void AddEdge(Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y || !float.IsFinite(a.X + a.Y + b.X + b.Y))
        {
            return;
        }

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

    private void Rasterize(FillRule rule, Paint paint)
    {
        if (_edgeCount == 0 || _opacity <= 0 || !PaintSampler.TryCreate(paint, Transform, out var sampler))
        {
            return;
        }

        var edges = _edges;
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
                if (edges[next].Y1 > rowTop)
                {
                    _active[activeCount++] = next;
                }

                next++;
            }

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
                var sy = row + ((s + 0.5f) * SubRowWeight);
                var n = 0;
                for (var i = 0; i < activeCount; i++)
                {
                    ref readonly var e = ref edges[_active[i]];
                    if (e.Y0 <= sy && sy < e.Y1)
                    {
                        var c = new Crossing(e.X0 + ((sy - e.Y0) * e.Dxdy), e.Dir);
                        var k = n++;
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

    private void AddSpan(float xa, float xb, int width, ref int minX, ref int maxX)
    {
        xa = Math.Clamp(xa, 0f, width);
        xb = Math.Clamp(xb, 0f, width);
        if (xb <= xa)
        {
            return;
        }

        var ia = (int)xa;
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
            running += _delta[x];
            var coverage = _cover[x] + running;
            if (coverage <= 1f / 1024f)
            {
                continue;
            }

            coverage = MathF.Min(coverage, 1f) * opacity;
            var src = sampler.At(x + 0.5f, py) * coverage;
            ref var dst = ref _target[baseIndex + x];
            dst = src + (dst * (1f - src.W));
        }

        Array.Clear(_cover, minX, maxX - minX + 2);
        Array.Clear(_delta, minX, maxX - minX + 2);
        MarkDirty(new Region(minX, row, last + 1, row + 1));
    }

    private readonly record struct Region(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    }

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
                if (dd <= 0)
                {
                    sampler = new PaintSampler(PaintKind.Solid, table[0], null, 0, 0, 0, default, default, 0);
                    return true;
                }

                // The gradient's time is linear in pixel coordinates: fold the inverse transform into three numbers.
                var ax = ((inv.M11 * d.X) + (inv.M12 * d.Y)) / dd;
                var ay = ((inv.M21 * d.X) + (inv.M22 * d.Y)) / dd;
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
                    t = _inverseRadius == 0 ? 1f : Vector2.Distance(u, _center) * _inverseRadius;
                    break;
            }

            var index = (int)((Math.Clamp(t, 0f, 1f) * 255f) + 0.5f);
            return _table![index];
        }
    }
}

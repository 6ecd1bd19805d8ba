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
public sealed partial class Painter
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
}

namespace Zibor.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA bytes, top row first. Our art recipes paint these once at start-up; the
/// backend uploads a texture the first time it is drawn and again when <see cref="Version"/> changes.
/// A picture that can be read again from elsewhere (<see cref="SetReload"/>: the content cache) may
/// let its pixels go once the GPU holds them, and reads them back if they are ever wanted again.
/// </summary>
public sealed class Texture
{
    private static int _nextId;
    private byte[]? _pixels;
    private Func<byte[]>? _reload;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {_pixels.Length} bytes for {width}×{height} pixels", nameof(pixels));
        }

        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes per pixel, top row first, not premultiplied; read back first if they were let go.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _pixels) is { } held)
            {
                return held;
            }

            var read = _reload!();
            if (read.Length != Width * Height * 4)
            {
                throw new InvalidOperationException($"texture '{Name}': {read.Length} bytes read back for {Width}×{Height} pixels");
            }

            Volatile.Write(ref _pixels, read);
            return read;
        }
    }

    /// <summary>False while the pixels are let go (the GPU has them; <see cref="Pixels"/> reads them back).</summary>
    public bool HoldsPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>Bumped by whoever changes <see cref="Pixels"/>, so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Where these exact pixels can be read again; only then may <see cref="ReleasePixels"/> let them go.</summary>
    public void SetReload(Func<byte[]> reload)
    {
        ArgumentNullException.ThrowIfNull(reload);
        _reload = reload;
    }

    /// <summary>Lets the pixels go when they can be read again; returns whether it did.</summary>
    public bool ReleasePixels()
    {
        if (_reload is null)
        {
            return false;
        }

        Volatile.Write(ref _pixels, null);
        return true;
    }

    /// <summary>Repeat when drawn past its edges (tiled backgrounds) rather than clamp.</summary>
    public bool Repeat { get; set; }

    public void MarkChanged()
    {
        // Changed pixels are no longer what could be read back.
        _reload = null;
        Version++;
    }
}

/// <summary>A region of a texture, with the pivot it turns and scales about and its size in world units.</summary>
public sealed class Sprite(string name, Texture texture, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f)
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f)
        : this(name, texture, 0, 0, texture.Width, texture.Height, 0.5f, 0.5f, pixelsPerUnit)
    {
    }

    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    /// <summary>Region in texture pixels, from the top-left corner.</summary>
    public float X { get; } = x;

    public float Y { get; } = y;

    public float Width { get; } = width;

    public float Height { get; } = height;

    /// <summary>Pivot as a fraction of the region, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public float PivotX { get; } = pivotX;

    public float PivotY { get; } = pivotY;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>
    /// Columns of the region, from its left and right edges, that a UI image keeps at their width
    /// (scaled with its height); the columns between stretch to fill the rest. For a picture that
    /// does not change along its width but at its ends (a plate), which is then painted narrow.
    /// </summary>
    public float SliceLeft { get; init; }

    /// <inheritdoc cref="SliceLeft"/>
    public float SliceRight { get; init; }

    public bool IsSliced => SliceLeft > 0 || SliceRight > 0;

    public float WorldWidth => Width / PixelsPerUnit;

    public float WorldHeight => Height / PixelsPerUnit;

    public override string ToString() => Name;
}

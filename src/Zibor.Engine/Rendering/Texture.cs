namespace Zibor.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA bytes, top row first. Our art recipes paint these once at start-up; the
/// backend uploads a texture the first time it is drawn and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {Pixels.Length} bytes for {width}×{height} pixels", nameof(pixels));
        }

        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes per pixel, top row first, not premultiplied.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by whoever changes <see cref="Pixels"/>, so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Repeat when drawn past its edges (tiled backgrounds) rather than clamp.</summary>
    public bool Repeat { get; set; }

    public void MarkChanged() => Version++;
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

    public float WorldWidth => Width / PixelsPerUnit;

    public float WorldHeight => Height / PixelsPerUnit;

    public override string ToString() => Name;
}

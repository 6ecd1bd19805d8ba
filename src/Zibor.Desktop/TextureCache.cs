using Raylib_cs;
using Zibor.Engine.Diagnostics;
using EngineTexture = Zibor.Engine.Rendering.Texture;

namespace Zibor.Desktop;

/// <summary>
/// GPU copies of the engine's textures, by id: packed into the atlas pages the first time one is
/// drawn (so the pictures a scene shows on its first frames share a page or two), written again when
/// its version changes, and dropped after a while unused so the pictures of finished scenes do not
/// pile up. A picture too big for a page keeps a texture of its own.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Where a picture is on the GPU: a texture and the picture's top-left in it.</summary>
    internal readonly record struct Placement(Texture2D Gpu, float X, float Y, bool Packed);

    private const int SweepEveryFrames = 600;
    private const int DropUnusedFrames = 1800;

    private readonly Dictionary<int, Entry> _entries = [];

    public TextureAtlas Atlas { get; } = new();
    private readonly List<int> _dropScratch = [];
    private byte[] _uploadScratch = [];
    private int _frame;
    private EngineTexture? _lastTexture;
    private Entry? _lastEntry;

    public int Count => _entries.Count;

    public int Uploads { get; private set; }

    /// <summary>Bytes of the pictures held on the GPU (RGBA).</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var entry in _entries.Values)
            {
                bytes += entry.Region is null ? (long)entry.Placement.Gpu.Width * entry.Placement.Gpu.Height * 4 : 0;
            }

            return bytes + Atlas.Bytes;
        }
    }

    public Placement Get(EngineTexture texture)
    {
        if (ReferenceEquals(texture, _lastTexture) && _lastEntry!.Version == texture.Version && _lastEntry.Repeat == texture.Repeat)
        {
            _lastEntry.LastUsed = _frame;
            return _lastEntry.Placement;
        }

        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Version = texture.Version, Repeat = texture.Repeat };
            Upload(texture, entry);
            _entries.Add(texture.Id, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Upload(texture, entry);
            entry.Version = texture.Version;
        }

        if (entry.Repeat != texture.Repeat)
        {
            // A packed picture repeats through its border; only a texture of its own needs the wrap mode.
            if (entry.Region is null)
            {
                Raylib.SetTextureWrap(entry.Placement.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            }
            else
            {
                Upload(texture, entry);
            }

            entry.Repeat = texture.Repeat;
        }

        entry.LastUsed = _frame;
        _lastTexture = texture;
        _lastEntry = entry;
        return entry.Placement;
    }

    /// <summary>Lets go of the upload buffers once a scene's pictures are up; a later upload makes them again.</summary>
    public void ReleaseScratch()
    {
        _uploadScratch = [];
        Atlas.ReleaseScratch();
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
        {
            return;
        }

        _dropScratch.Clear();
        foreach (var (id, entry) in _entries)
        {
            if (_frame - entry.LastUsed > DropUnusedFrames)
            {
                _dropScratch.Add(id);
            }
        }

        foreach (var id in _dropScratch)
        {
            Free(_entries[id]);
            _entries.Remove(id);
        }

        if (_dropScratch.Count > 0)
        {
            _lastTexture = null;
            _lastEntry = null;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Free(entry);
        }

        _entries.Clear();
        Atlas.Dispose();
        _lastTexture = null;
        _lastEntry = null;
    }

    /// <summary>
    /// Transparent pixels take the colour of their opaque neighbours before upload. Bilinear filtering
    /// mixes a sprite's edge with the pixels outside it; if those are transparent black, every sprite
    /// would get a dark fringe.
    /// </summary>
    internal static void BleedIntoTransparent(byte[] source, byte[] target, int width, int height)
    {
        Buffer.BlockCopy(source, 0, target, 0, width * height * 4);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // Which rows hold a clear texel and which an opaque one, read a texel at a time: a row with no
        // clear texel (a sky) has nothing to fill, and one whose neighbourhood holds no opaque texel (a
        // sprite's margin) nothing to fill it from.
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(source.AsSpan(0, width * height * 4));
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(width + height);
        try
        {
            var rows = rented.AsSpan(width, height);
            for (var y = 0; y < height; y++)
            {
                var row = texels.Slice(y * width, width);
                var clear = false;
                var opaque = false;
                for (var x = 0; x < row.Length && !(clear && opaque); x++)
                {
                    if ((row[x] & alpha) == 0)
                    {
                        clear = true;
                    }
                    else
                    {
                        opaque = true;
                    }
                }

                rows[y] = (byte)((clear ? 1 : 0) | (opaque ? 2 : 0));
            }

            // Opaque texels in each column of the three rows about the current one: a clear texel with
            // none in its three columns is passed at once, so only the ones beside the picture pay for
            // the 3 × 3 look.
            var columns = rented.AsSpan(0, width);
            for (var y = 0; y < height; y++)
            {
                var above = y > 0 ? rows[y - 1] : 0;
                var below = y < height - 1 ? rows[y + 1] : 0;
                if ((rows[y] & 1) == 0 || ((rows[y] | above | below) & 2) == 0)
                {
                    continue;
                }

                var top = Math.Max(0, y - 1);
                var bottom = Math.Min(height - 1, y + 1);
                for (var x = 0; x < width; x++)
                {
                    var n = 0;
                    for (var ny = top; ny <= bottom; ny++)
                    {
                        n += (texels[(ny * width) + x] & alpha) != 0 ? 1 : 0;
                    }

                    columns[x] = (byte)n;
                }

                for (var x = 0; x < width; x++)
                {
                    var at = ((y * width) + x) * 4;
                    if (source[at + 3] != 0
                        || (columns[x] == 0 && (x == 0 || columns[x - 1] == 0) && (x == width - 1 || columns[x + 1] == 0)))
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, n = 0;
                    for (var ny = top; ny <= bottom; ny++)
                    {
                        for (var nx = Math.Max(0, x - 1); nx <= Math.Min(width - 1, x + 1); nx++)
                        {
                            var near = ((ny * width) + nx) * 4;
                            if (source[near + 3] != 0)
                            {
                                r += source[near];
                                g += source[near + 1];
                                b += source[near + 2];
                                n++;
                            }
                        }
                    }

                    target[at] = (byte)(r / n);
                    target[at + 1] = (byte)(g / n);
                    target[at + 2] = (byte)(b / n);
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void Free(Entry entry)
    {
        if (entry.Region is { } region)
        {
            Atlas.Release(region);
        }
        else
        {
            Raylib.UnloadTexture(entry.Placement.Gpu);
        }

        entry.Region = null;
    }

    private unsafe void Upload(EngineTexture texture, Entry entry)
    {
        Uploads++;
        var byteCount = texture.Width * texture.Height * 4;
        if (_uploadScratch.Length < byteCount)
        {
            _uploadScratch = new byte[byteCount];
        }

        BleedIntoTransparent(texture.Pixels, _uploadScratch, texture.Width, texture.Height);
        var pixels = _uploadScratch.AsSpan(0, byteCount);
        if (entry.Region is { } region && region.Width == texture.Width && region.Height == texture.Height)
        {
            Atlas.Write(region, pixels, texture.Repeat);
        }
        else if (entry.Region is null && entry.Placement.Gpu.Id != 0 && entry.Placement.Gpu.Width == texture.Width && entry.Placement.Gpu.Height == texture.Height)
        {
            fixed (byte* data = _uploadScratch)
            {
                Raylib.UpdateTexture(entry.Placement.Gpu, data);
            }
        }
        else
        {
            if (entry.Placement.Gpu.Id != 0)
            {
                Free(entry);
            }

            if (TextureAtlas.Fits(texture.Width, texture.Height))
            {
                var placed = Atlas.Add(pixels, texture.Width, texture.Height, texture.Repeat);
                entry.Region = placed;
                entry.Placement = new Placement(placed.Page.Gpu, placed.X, placed.Y, Packed: true);
            }
            else
            {
                entry.Placement = new Placement(LoadOwn(texture), 0, 0, Packed: false);
            }
        }

        // The GPU holds the picture now; one that can be read back from the cache need not stay in memory too.
        texture.ReleasePixels();
    }

    private unsafe Texture2D LoadOwn(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = _uploadScratch)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (!Raylib.IsTextureValid(gpu))
        {
            Log.Error($"texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; it draws as nothing");
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private sealed class Entry
    {
        public Placement Placement { get; set; }

        public TextureAtlas.Region? Region { get; set; }

        public int Version { get; set; }

        public bool Repeat { get; set; }

        public int LastUsed { get; set; }
    }
}

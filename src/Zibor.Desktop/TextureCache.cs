using Raylib_cs;
using Zibor.Engine.Diagnostics;
using EngineTexture = Zibor.Engine.Rendering.Texture;

namespace Zibor.Desktop;

/// <summary>
/// GPU copies of the engine's textures, by id: packed into the atlas pages the first time one is
/// drawn (so the pictures a scene shows on its first frames share a page or two), written again when
/// its version changes, and dropped after a while unused so the pictures of finished scenes do not
/// pile up. A picture too big for a page keeps a texture of its own; a big one that is mostly clear
/// (a star field) is packed as the cells of it that hold anything (see <see cref="SparseCells"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Where a picture is on the GPU: a texture and the picture's top-left in it.</summary>
    internal readonly record struct Placement(Texture2D Gpu, float X, float Y, bool Packed, Cell[]? Cells = null);

    /// <summary>A packed cell of a sparse picture: its rectangle in the picture and its top-left in <paramref name="Gpu"/>.</summary>
    internal readonly record struct Cell(int X, int Y, int Width, int Height, Texture2D Gpu, float U, float V);

    /// <summary>The side of a sparse picture's cells, in pixels.</summary>
    internal const int CellSize = 16;

    // Smaller pictures are packed whole: cells pay for themselves only over a large clear area.
    private const int SparseMinPixels = 512 * 512;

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
                bytes += entry.Region is null && entry.Cells is null ? (long)entry.Placement.Gpu.Width * entry.Placement.Gpu.Height * 4 : 0;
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
            if (entry.Region is null && entry.Cells is null)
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

    /// <summary>
    /// The cells of <paramref name="texture"/> that hold anything, as rectangles of its pixels, when
    /// packing only those takes at most half the room of the whole picture; null when it is packed
    /// whole (small, repeating, or not clear enough). A cell counts when a pixel within one of it is
    /// not clear: smooth sampling carries a pixel's colour into the cell beside it.
    /// </summary>
    internal static List<(int X, int Y, int Width, int Height)>? SparseCells(EngineTexture texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        if (texture.Repeat || (long)w * h < SparseMinPixels || !TextureAtlas.Fits(CellSize + 2, CellSize + 2))
        {
            return null;
        }

        var columns = (w + CellSize - 1) / CellSize;
        var rows = (h + CellSize - 1) / CellSize;
        var hit = new bool[columns * rows];
        var pixels = texture.Pixels;
        for (var y = 0; y < h; y++)
        {
            var line = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                if (pixels[line + (x * 4) + 3] == 0)
                {
                    continue;
                }

                var cx0 = Math.Max(0, x - 1) / CellSize;
                var cx1 = Math.Min(w - 1, x + 1) / CellSize;
                var cy0 = Math.Max(0, y - 1) / CellSize;
                var cy1 = Math.Min(h - 1, y + 1) / CellSize;
                hit[(cy0 * columns) + cx0] = hit[(cy0 * columns) + cx1] = hit[(cy1 * columns) + cx0] = hit[(cy1 * columns) + cx1] = true;
            }
        }

        var cells = new List<(int, int, int, int)>();
        long area = 0;
        for (var cy = 0; cy < rows; cy++)
        {
            for (var cx = 0; cx < columns; cx++)
            {
                if (hit[(cy * columns) + cx])
                {
                    var cw = Math.Min(CellSize, w - (cx * CellSize));
                    var ch = Math.Min(CellSize, h - (cy * CellSize));
                    cells.Add((cx * CellSize, cy * CellSize, cw, ch));
                    area += (long)(cw + 2) * (ch + 2);
                }
            }
        }

        return area * 2 <= (long)(w + (2 * TextureAtlas.Border)) * (h + (2 * TextureAtlas.Border)) ? cells : null;
    }

    /// <summary>The outer sizes (borders included) packing <paramref name="texture"/> asks the atlas for, in its order.</summary>
    internal static IEnumerable<(int Width, int Height)> OuterSizes(EngineTexture texture)
    {
        if (SparseCells(texture) is { } cells)
        {
            return cells.Select(static c => (c.Width + 2, c.Height + 2));
        }

        return TextureAtlas.Fits(texture.Width, texture.Height) ? [(texture.Width + (2 * TextureAtlas.Border), texture.Height + (2 * TextureAtlas.Border))] : [];
    }

    // Each cell goes in with a ring of the pixels around it in the picture (clear ones past its
    // edge), so sampling at the cell's edge reads what the whole picture would have there.
    private Placement PackSparse(EngineTexture texture, ReadOnlySpan<byte> pixels, List<(int X, int Y, int Width, int Height)> cells, Entry entry)
    {
        var placed = new Cell[cells.Count];
        var regions = new TextureAtlas.Region[cells.Count];
        var block = new byte[(CellSize + 2) * (CellSize + 2) * 4];
        var w = texture.Width;
        var h = texture.Height;
        for (var i = 0; i < cells.Count; i++)
        {
            var (x, y, cw, ch) = cells[i];
            var bw = cw + 2;
            var bh = ch + 2;
            for (var by = 0; by < bh; by++)
            {
                var sy = y + by - 1;
                for (var bx = 0; bx < bw; bx++)
                {
                    var sx = x + bx - 1;
                    var to = ((by * bw) + bx) * 4;
                    if (sx < 0 || sy < 0 || sx >= w || sy >= h)
                    {
                        block[to] = block[to + 1] = block[to + 2] = block[to + 3] = 0;
                        continue;
                    }

                    pixels.Slice(((sy * w) + sx) * 4, 4).CopyTo(block.AsSpan(to, 4));
                }
            }

            var region = Atlas.Add(block.AsSpan(0, bw * bh * 4), bw, bh, wraps: false, border: 0);
            regions[i] = region;
            placed[i] = new Cell(x, y, cw, ch, region.Page.Gpu, region.X + 1, region.Y + 1);
        }

        entry.Cells = regions;
        return new Placement(placed[0].Gpu, 0, 0, Packed: true, placed);
    }

    private void Free(Entry entry)
    {
        if (entry.Cells is { } cells)
        {
            foreach (var cell in cells)
            {
                Atlas.Release(cell);
            }

            entry.Cells = null;
            entry.Placement = default;
            return;
        }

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
        if (entry.Cells is not null)
        {
            // Which cells hold anything may have changed with the pixels: packed afresh.
            Free(entry);
        }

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

            if (SparseCells(texture) is { Count: > 0 } cells)
            {
                entry.Placement = PackSparse(texture, pixels, cells, entry);
            }
            else if (TextureAtlas.Fits(texture.Width, texture.Height))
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

        /// <summary>The regions of a picture packed as its cells.</summary>
        public TextureAtlas.Region[]? Cells { get; set; }

        public int Version { get; set; }

        public bool Repeat { get; set; }

        public int LastUsed { get; set; }
    }
}

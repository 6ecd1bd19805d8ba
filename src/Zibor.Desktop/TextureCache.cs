using Raylib_cs;
using Zibor.Engine.Diagnostics;
using EngineTexture = Zibor.Engine.Rendering.Texture;

namespace Zibor.Desktop;

/// <summary>
/// GPU copies of the engine's textures, by id: uploaded the first time one is drawn, again when its
/// version changes, and dropped after a while unused so textures of finished scenes do not pile up.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 600;
    private const int DropUnusedFrames = 1800;

    private readonly Dictionary<int, Entry> _entries = [];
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
                bytes += (long)entry.Gpu.Width * entry.Gpu.Height * 4;
            }

            return bytes;
        }
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (ReferenceEquals(texture, _lastTexture) && _lastEntry!.Version == texture.Version && _lastEntry.Repeat == texture.Repeat)
        {
            _lastEntry.LastUsed = _frame;
            return _lastEntry.Gpu;
        }

        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture, null), Version = texture.Version, Repeat = texture.Repeat };
            _entries.Add(texture.Id, entry);
        }
        else if (entry.Version != texture.Version)
        {
            entry.Gpu = Upload(texture, entry.Gpu);
            entry.Version = texture.Version;
        }

        if (entry.Repeat != texture.Repeat)
        {
            Raylib.SetTextureWrap(entry.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.Repeat = texture.Repeat;
        }

        entry.LastUsed = _frame;
        _lastTexture = texture;
        _lastEntry = entry;
        return entry.Gpu;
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
            Raylib.UnloadTexture(_entries[id].Gpu);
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
            Raylib.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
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
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 4;
                if (source[at + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= height)
                    {
                        continue;
                    }

                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx < 0 || nx >= width)
                        {
                            continue;
                        }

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

                if (n > 0)
                {
                    target[at] = (byte)(r / n);
                    target[at + 1] = (byte)(g / n);
                    target[at + 2] = (byte)(b / n);
                }
            }
        }
    }

    private unsafe Texture2D Upload(EngineTexture texture, Texture2D? previous)
    {
        Uploads++;
        var byteCount = texture.Width * texture.Height * 4;
        if (_uploadScratch.Length < byteCount)
        {
            _uploadScratch = new byte[byteCount];
        }

        BleedIntoTransparent(texture.Pixels, _uploadScratch, texture.Width, texture.Height);
        if (previous is { } old && old.Width == texture.Width && old.Height == texture.Height)
        {
            fixed (byte* pixels = _uploadScratch)
            {
                Raylib.UpdateTexture(old, pixels);
            }

            texture.ReleasePixels();
            return old;
        }

        if (previous is { } replaced)
        {
            Raylib.UnloadTexture(replaced);
        }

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
        // The GPU holds the picture now; one that can be read back from the cache need not stay in memory too.
        texture.ReleasePixels();
        return gpu;
    }

    private sealed class Entry
    {
        public Texture2D Gpu { get; set; }

        public int Version { get; set; }

        public bool Repeat { get; set; }

        public int LastUsed { get; set; }
    }
}

using Raylib_cs;

namespace Zibor.Desktop;

/// <summary>
/// Pages of packed pictures on the GPU: each picture goes into the first page with room for it, in
/// rows (shelves), with a border of its own edge pixels around it so smooth sampling at its edge
/// never reads a neighbour. Drawing from one page is one batch, however many pictures it holds.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    // One wide page holds both faces' glyphs and a level's pictures (the widest are the 1920-pixel
    // strips, two to a row): a level is drawn from one page, in as few batches as its clips and
    // flashes allow.
    public const int PageWidth = 4096;
    public const int PageHeight = 2048;

    /// <summary>Pixels of border around every region.</summary>
    public const int Border = 2;

    private readonly List<Page> _pages = [];
    private byte[] _scratch = [];

    public int PageCount => _pages.Count;

    /// <summary>How the pages are filled, as "rows used / height" each.</summary>
    public string Describe() => string.Join(", ", _pages.Select(p => $"{p.UsedHeight}/{p.Height} rows")) + $"; {_area / 1e6:0.00} Mpx placed";

    private long _area;

    /// <summary>Pages are made in steps of this many rows.</summary>
    public const int PageStep = 512;

    private int _firstPageHeight = PageHeight;

    public long Bytes => _pages.Sum(p => (long)PageWidth * p.Height * 4);

    /// <summary>Whether a picture of this size can go into a page (else it keeps a texture of its own).</summary>
    public static bool Fits(int width, int height) => width + (2 * Border) <= PageWidth && height + (2 * Border) <= PageHeight;

    /// <summary>
    /// Finds room for a <paramref name="width"/> × <paramref name="height"/> picture and writes
    /// <paramref name="rgba"/> there, its border made of its edges (or, for a repeating picture, of
    /// the opposite edges, so a repeat drawn in pieces has no seam).
    /// </summary>
    public Region Add(ReadOnlySpan<byte> rgba, int width, int height, bool wraps, int border = Border)
    {
        var region = Allocate(width, height, border);
        Write(region, rgba, wraps);
        return region;
    }

    /// <summary>Writes new pixels of the same size into a region (a picture changed after it was packed).</summary>
    public void Write(Region region, ReadOnlySpan<byte> rgba, bool wraps)
    {
        var border = region.Border;
        var w = region.Width + (2 * border);
        var h = region.Height + (2 * border);
        if (_scratch.Length < w * h * 4)
        {
            _scratch = new byte[w * h * 4];
        }

        Bordered(rgba, region.Width, region.Height, border, wraps, _scratch);
        unsafe
        {
            fixed (byte* pixels = _scratch)
            {
                Raylib.UpdateTextureRec(region.Page.Gpu, new Rectangle(region.X - border, region.Y - border, w, h), pixels);
            }
        }
    }

    /// <summary>Lets go of the buffer pictures are bordered in (as large as the largest written); the next write makes one again.</summary>
    public void ReleaseScratch() => _scratch = [];

    /// <summary>Room for a region, with its border; the region's pixels are left as they are.</summary>
    public Region Allocate(int width, int height, int border = Border)
    {
        if (!Fits(width, height))
        {
            throw new ArgumentException($"{width}x{height} does not fit a {PageWidth}x{PageHeight} page");
        }

        var outerWidth = width + (2 * border);
        var outerHeight = height + (2 * border);
        _area += (long)outerWidth * outerHeight;
        foreach (var page in _pages)
        {
            if (page.TryPlace(outerWidth, outerHeight, out var x, out var y))
            {
                page.Live++;
                return new Region(page, x + border, y + border, width, height, border);
            }
        }

        // A page costs its whole size in memory from the start: the first is as tall as what the scene
        // planned for it (see PlanFirstPage), later ones (pictures first shown late) only as tall as they need.
        var pageHeight = Math.Max(_pages.Count == 0 ? _firstPageHeight : PageStep, StepUp(outerHeight));
        var added = Page.Create(pageHeight);
        _pages.Add(added);
        added.TryPlace(outerWidth, outerHeight, out var ax, out var ay);
        added.Live++;
        return new Region(added, ax + border, ay + border, width, height, border);
    }

    /// <summary>
    /// Rows a fresh page would use for these pictures (outer sizes, borders included), placed in this
    /// order as <see cref="Allocate"/> would; a full page's height when they do not all fit.
    /// </summary>
    public static int RowsFor(IEnumerable<(int Width, int Height)> outerSizes)
    {
        ArgumentNullException.ThrowIfNull(outerSizes);
        var page = Page.Plan(PageHeight);
        foreach (var (w, h) in outerSizes)
        {
            if (!page.TryPlace(w, h, out _, out _))
            {
                return PageHeight;
            }
        }

        return page.UsedHeight;
    }

    /// <summary>The first page is planned to the rows it needs, in finer steps than later pages: it lives as long as the glyphs.</summary>
    public const int FirstPageStep = 64;

    /// <summary>How tall the first page will be made, rounded up to its step; no effect once it exists.</summary>
    public void PlanFirstPage(int rows) => _firstPageHeight = Math.Clamp((rows + FirstPageStep - 1) / FirstPageStep * FirstPageStep, FirstPageStep, PageHeight);

    private static int StepUp(int rows) => Math.Min(PageHeight, (rows + PageStep - 1) / PageStep * PageStep);

    /// <summary>A region is no longer used: a page with none left goes.</summary>
    public void Release(Region region)
    {
        var page = region.Page;
        if (--page.Live <= 0 && _pages.Remove(page))
        {
            Raylib.UnloadTexture(page.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page.Gpu);
        }

        _pages.Clear();
    }

    /// <summary>
    /// <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/>) with a border of
    /// <paramref name="border"/> texels on every side, written row by row into <paramref name="into"/>:
    /// the border repeats the edges, or for a repeating picture the opposite edges.
    /// </summary>
    internal static void Bordered(ReadOnlySpan<byte> rgba, int width, int height, int border, bool wraps, Span<byte> into)
    {
        var w = width + (2 * border);
        var h = height + (2 * border);
        var rowBytes = width * 4;
        for (var y = 0; y < h; y++)
        {
            var from = rgba.Slice(Source(y - border, height, wraps) * rowBytes, rowBytes);
            var to = into.Slice(y * w * 4, w * 4);
            // The picture's own row in one copy; only the few border texels each side are looked up.
            from.CopyTo(to[(border * 4)..]);
            for (var x = 0; x < border; x++)
            {
                from.Slice(Source(x - border, width, wraps) * 4, 4).CopyTo(to[(x * 4)..]);
                from.Slice(Source(width + x, width, wraps) * 4, 4).CopyTo(to[((border + width + x) * 4)..]);
            }
        }
    }

    private static int Source(int i, int size, bool wraps) =>
        wraps ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

    internal readonly record struct Region(Page Page, int X, int Y, int Width, int Height, int Border = Border);

    internal sealed class Page
    {
        // The skyline: the top edge of what is placed, as runs of (x, y, width) from left to right.
        // A picture goes where its top would be lowest (bottom-left first), which packs far tighter
        // than rows when sizes vary.
        private readonly List<(int X, int Y, int Width)> _skyline = [];
        private int _top;

        private readonly int _width;

        private Page(Texture2D gpu, int width, int height)
        {
            Gpu = gpu;
            _width = width;
            Height = height;
            _skyline.Add((0, 0, width));
        }

        public Texture2D Gpu { get; }

        public int Height { get; }

        public int Live { get; set; }

        /// <summary>Rows used so far, from the top.</summary>
        public int UsedHeight => _top;

        public static unsafe Page Create(int height)
        {
            var id = Rlgl.LoadTexture(null, PageWidth, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var gpu = new Texture2D { Id = id, Width = PageWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return new Page(gpu, PageWidth, height);
        }

        /// <summary>A page with no texture, to see where pictures would go.</summary>
        public static Page Plan(int height) => new(default, PageWidth, height);

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            var best = -1;
            var bestY = int.MaxValue;
            var bestWaste = int.MaxValue;
            for (var i = 0; i < _skyline.Count; i++)
            {
                if (!FitsAt(i, width, height, out var top, out var waste))
                {
                    continue;
                }

                if (top < bestY || (top == bestY && waste < bestWaste))
                {
                    best = i;
                    bestY = top;
                    bestWaste = waste;
                }
            }

            if (best < 0)
            {
                x = y = 0;
                return false;
            }

            x = _skyline[best].X;
            y = bestY;
            Raise(best, x, y + height, width);
            _top = Math.Max(_top, y + height);
            return true;
        }

        private bool FitsAt(int index, int width, int height, out int top, out int waste)
        {
            top = 0;
            waste = 0;
            var x = _skyline[index].X;
            if (x + width > _width)
            {
                return false;
            }

            var left = width;
            for (var i = index; left > 0; i++)
            {
                top = Math.Max(top, _skyline[i].Y);
                left -= _skyline[i].Width;
            }

            if (top + height > Height)
            {
                return false;
            }

            left = width;
            for (var i = index; left > 0; i++)
            {
                var (_, sy, sw) = _skyline[i];
                waste += (top - sy) * Math.Min(sw, left);
                left -= sw;
            }

            return true;
        }

        private void Raise(int index, int x, int y, int width)
        {
            _skyline.Insert(index, (x, y, width));
            var end = x + width;
            var i = index + 1;
            while (i < _skyline.Count && _skyline[i].X < end)
            {
                var (nx, ny, nw) = _skyline[i];
                if (nx + nw <= end)
                {
                    _skyline.RemoveAt(i);
                    continue;
                }

                _skyline[i] = (end, ny, nx + nw - end);
                break;
            }

            // Neighbours at the same height become one run.
            for (var j = 0; j + 1 < _skyline.Count;)
            {
                if (_skyline[j].Y == _skyline[j + 1].Y)
                {
                    _skyline[j] = (_skyline[j].X, _skyline[j].Y, _skyline[j].Width + _skyline[j + 1].Width);
                    _skyline.RemoveAt(j + 1);
                }
                else
                {
                    j++;
                }
            }
        }
    }
}

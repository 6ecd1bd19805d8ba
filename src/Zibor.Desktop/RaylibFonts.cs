using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Text;

namespace Zibor.Desktop;

/// <summary>
/// UTF-8 copies of the strings we hand to raylib. Raylib-cs converts a string on every call; the game
/// draws the same HUD strings frame after frame, so each is converted once and kept while it is used.
/// Keyed by content, so a string rebuilt with the same text also finds its copy.
/// </summary>
internal sealed class Utf8Cache
{
    private const int SweepEveryFrames = 120;
    private const int KeepUnusedFrames = 240;
    private const int SweepAbove = 256;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The NUL-terminated UTF-8 bytes of <paramref name="text"/>.</summary>
    public byte[] Get(string text)
    {
        if (!_entries.TryGetValue(text, out var entry))
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            entry = new Entry(bytes);
            _entries.Add(text, entry);
        }

        entry.LastUsed = _frame;
        return entry.Bytes;
    }

    /// <summary>Forgets strings unused for a few seconds, so changing text (a score) does not pile up.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0 || _entries.Count <= SweepAbove)
        {
            return;
        }

        foreach (var (text, entry) in _entries)
        {
            if (_frame - entry.LastUsed > KeepUnusedFrames)
            {
                _entries.Remove(text);
            }
        }
    }

    private sealed class Entry(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;

        public int LastUsed { get; set; }
    }
}

/// <summary>DejaVu Sans, regular and bold, loaded once at a large size and drawn scaled.</summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this size; text is drawn scaled from it with bilinear filtering.</summary>
    public const int BaseSize = 64;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Extra space between lines, as a fraction of the font size (raylib adds it as pixels).</summary>
    private const float LineGapFraction = 0.2f;

    private readonly Utf8Cache _utf8 = new();
    private byte[] _measureScratch = new byte[256];
    private byte[] _drawScratch = new byte[256];
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>Loads both faces from <paramref name="fontFolder"/>; a face that cannot be loaded logs an error and falls back to raylib's built-in font.</summary>
    public RaylibFonts(string fontFolder)
        : this(Rasterise(fontFolder))
    {
    }

    /// <summary>Uploads faces read and rasterised beforehand (<see cref="Rasterise"/>, on any thread). Needs an open window.</summary>
    public RaylibFonts(RasterFaces faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        (Regular, _ownsRegular) = Upload(faces.TakeRegular());
        (Bold, _ownsBold) = Upload(faces.TakeBold());
    }

    /// <summary>
    /// Reads both faces from <paramref name="fontFolder"/> and rasterises their glyphs: the CPU part of
    /// loading them, no GL, so another core does it while the window opens.
    /// </summary>
    public static RasterFaces Rasterise(string fontFolder) =>
        new(RasteriseFace(Path.Combine(fontFolder, RegularFile)), RasteriseFace(Path.Combine(fontFolder, BoldFile)));

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    // Glyph rectangles of a face moved into the atlas (ours to free), and whether each was moved.
    private unsafe Rectangle* _regularRecs;
    private unsafe Rectangle* _boldRecs;

    /// <summary>Strings whose UTF-8 form is kept right now.</summary>
    public int CachedStrings => _utf8.Count;

    /// <summary>What we ask the font for: Latin, Arabic presentation forms, digits, punctuation, a few symbols the UI uses.</summary>
    public static int[] WantedCodepoints()
    {
        var list = new List<int>();
        // Printable ASCII first: raylib looks glyphs up by a linear search.
        list.AddRange(Enumerable.Range(0x20, 0x7F - 0x20));
        list.AddRange(Enumerable.Range(0xA0, 0x100 - 0xA0));
        list.AddRange(Enumerable.Range(0x2010, 0x2027 - 0x2010 + 1)); // dashes, quotes, bullet, ellipsis
        // Presentation Forms-B, less its three unassigned points (U+FE75, U+FEFD, U+FEFE) and the byte order mark.
        list.AddRange(Enumerable.Range(0xFE70, 0xFEFF - 0xFE70).Where(c => c is not (0xFE75 or 0xFEFD or 0xFEFE)));
        list.AddRange(Enumerable.Range(0x0660, 10));
        list.AddRange([0x060C, 0x061B, 0x061F, 0x0640]);
        list.AddRange(Enumerable.Range(0x064B, 0x0652 - 0x064B + 1)); // vowel marks, when the shaper keeps them
        list.Add(0x0670);
        list.AddRange([0x2713, 0x2605, 0x2665]);
        return [.. list];
    }

    public Font Face(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    /// <summary>Draws one text command: top-left at <see cref="DrawCommand.Position"/> minus its origin, turned about the origin.</summary>
    public unsafe void Draw(in DrawCommand command, Raylib_cs.Color tint)
    {
        if (command.FontSize <= 0 || command.TextSpan.IsEmpty)
        {
            return;
        }

        // A text with a string keeps its bytes from frame to frame; characters from a reused buffer
        // (a counter) are encoded into a reused one.
        var bytes = command.Text is { } kept ? _utf8.Get(kept) : Encode(command.Chars.Span, ref _drawScratch);
        SetLineGap(command.FontSize);
        fixed (byte* text = bytes)
        {
            Raylib.DrawTextPro(Face(command.FontStyle), (sbyte*)text, command.Position, command.Origin, command.Rotation, command.FontSize, 0, tint);
        }
    }

    public Vector2 Measure(string text, float fontSize, FontStyle style) => Measure(text.AsSpan(), fontSize, style);

    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty || fontSize <= 0)
        {
            return new Vector2(0, Math.Max(fontSize, 0));
        }

        // Wrapping measures many passing substrings: encode them into one reused buffer rather than keep them.
        var utf8 = Encode(text, ref _measureScratch);
        SetLineGap(fontSize);
        fixed (byte* bytes = utf8)
        {
            return Raylib.MeasureTextEx(Face(style), (sbyte*)bytes, fontSize, 0);
        }
    }

    /// <summary><paramref name="text"/> as zero-ended UTF-8 in <paramref name="scratch"/>, grown when too small.</summary>
    private static byte[] Encode(ReadOnlySpan<char> text, ref byte[] scratch)
    {
        var length = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (scratch.Length < length)
        {
            scratch = new byte[Math.Max(length, scratch.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, scratch);
        scratch[written] = 0;
        return scratch;
    }

    public void EndFrame() => _utf8.EndFrame();

    // A packed glyph keeps one transparent texel of padding, drawn with it, and one of border beyond:
    // smooth sampling reads one texel past what it draws, and all it can read there is clear, so text
    // draws as from the face's own texture (its wider padding held only more clear texels).
    private const int PackedPadding = 1;
    private const int PackedBorder = 1;

    /// <summary>Whether the glyphs are in the atlas now.</summary>
    public bool Packed { get; private set; }

    /// <summary>The outer sizes (borders included) <see cref="MoveInto"/> asks the atlas for, in its order.</summary>
    internal IEnumerable<(int Width, int Height)> PackSizes()
    {
        var sizes = new List<(int, int)>();
        if (_ownsRegular)
        {
            AddSizes(Regular, sizes);
        }

        if (_ownsBold)
        {
            AddSizes(Bold, sizes);
        }

        return sizes;
    }

    private static unsafe void AddSizes(Font font, List<(int, int)> sizes)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var extra = 2 * (PackedPadding + PackedBorder);
            sizes.Add(((int)rec.Width + extra, (int)rec.Height + extra));
        }
    }

    /// <summary>
    /// Copies the glyphs of both faces into the atlas and draws them from there, so text shares a
    /// batch with the pictures on that page; the faces' own textures are let go. A face whose glyphs
    /// would not all fit on one page keeps its own texture.
    /// </summary>
    internal unsafe void MoveInto(TextureAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (Packed)
        {
            return;
        }

        Packed = true;
        if (_ownsRegular && Pack(Regular, atlas, out var regular, out _regularRecs))
        {
            Regular = regular;
        }

        if (_ownsBold && Pack(Bold, atlas, out var bold, out _boldRecs))
        {
            Bold = bold;
        }
    }

    public unsafe void Dispose()
    {
        Unload(Regular, _ownsRegular, _regularRecs);
        Unload(Bold, _ownsBold, _boldRecs);
        _regularRecs = null;
        _boldRecs = null;
    }

    private static unsafe void Unload(Font font, bool owned, Rectangle* packedRecs)
    {
        if (!owned)
        {
            return;
        }

        if (packedRecs is null)
        {
            Raylib.UnloadFont(font);
            return;
        }

        // Its texture is the atlas page, which the atlas frees.
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        NativeMemory.Free(packedRecs);
    }

    private static unsafe bool Pack(Font font, TextureAtlas atlas, out Font packed, out Rectangle* recs)
    {
        packed = font;
        const int pad = PackedPadding;
        var count = font.GlyphCount;
        recs = (Rectangle*)NativeMemory.Alloc((nuint)(count * sizeof(Rectangle)));
        var regions = new List<TextureAtlas.Region>(count);
        TextureAtlas.Page? page = null;
        for (var i = 0; i < count; i++)
        {
            var rec = font.Recs[i];
            var image = font.Glyphs[i].Image;
            var w = (int)rec.Width;
            var h = (int)rec.Height;
            var rw = w + (2 * pad);
            var rh = h + (2 * pad);
            var rgba = new byte[rw * rh * 4];
            if (w > 0 && h > 0 && image.Data is not null && image.Width == w && image.Height == h && image.Format == PixelFormat.UncompressedGrayAlpha)
            {
                var source = (byte*)image.Data;
                for (var y = 0; y < h; y++)
                {
                    for (var x = 0; x < w; x++)
                    {
                        var from = ((y * w) + x) * 2;
                        var to = (((y + pad) * rw) + x + pad) * 4;
                        rgba[to] = rgba[to + 1] = rgba[to + 2] = source[from];
                        rgba[to + 3] = source[from + 1];
                    }
                }
            }
            else if (w > 0 && h > 0)
            {
                Log.Warning($"font glyph {i} is not in the expected form; the face keeps its own texture");
                Release(atlas, regions, recs);
                recs = null;
                return false;
            }

            var region = atlas.Add(rgba, rw, rh, wraps: false, PackedBorder);
            regions.Add(region);
            if (page is not null && !ReferenceEquals(page, region.Page))
            {
                Log.Warning("a face's glyphs do not fit one atlas page; it keeps its own texture");
                Release(atlas, regions, recs);
                recs = null;
                return false;
            }

            page = region.Page;
            recs[i] = new Rectangle(region.X + pad, region.Y + pad, w, h);
        }

        if (page is null)
        {
            NativeMemory.Free(recs);
            recs = null;
            return false;
        }

        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        packed.Texture = page.Gpu;
        packed.Recs = recs;
        packed.GlyphPadding = pad;

        // Drawing and measuring read the page, the rectangles and the advances; the glyphs' own
        // pictures are on the page now and need not stay in memory too.
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        return true;
    }

    private static unsafe void Release(TextureAtlas atlas, List<TextureAtlas.Region> regions, Rectangle* recs)
    {
        foreach (var region in regions)
        {
            atlas.Release(region);
        }

        NativeMemory.Free(recs);
    }

    private static void SetLineGap(float fontSize) => Raylib.SetTextLineSpacing((int)MathF.Round(fontSize * LineGapFraction));

    // raylib's own padding of glyphs in a face's atlas (FONT_TTF_DEFAULT_CHARS_PADDING), kept so a face
    // is what loading it in one call made.
    private const int FaceAtlasPadding = 4;

    /// <summary>raylib's loading of a face without its upload: the glyphs, their atlas picture and rectangles.</summary>
    private static unsafe RasterFace? RasteriseFace(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"font {path} is missing; text falls back to raylib's built-in font (no Arabic)");
            return null;
        }

        var covered = FontCoverage.Load(path);
        var wanted = WantedCodepoints();
        var codepoints = covered.Count == 0 ? wanted : wanted.Where(covered.Contains).ToArray();
        var missing = wanted.Where(c => covered.Count > 0 && !covered.Contains(c)).ToList();
        if (missing.Count > 0)
        {
            Log.Info($"font {Path.GetFileName(path)} lacks {missing.Count} wanted characters ({string.Join(' ', missing.Take(8).Select(c => $"U+{c:X4}"))}{(missing.Count > 8 ? " ..." : "")}); they draw as nothing");
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font {path} cannot be read ({e.Message}); text falls back to raylib's built-in font (no Arabic)");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = file.Length == 0 || codepoints.Length == 0 ? null : Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            Log.Error($"font {path} cannot be loaded; text falls back to raylib's built-in font (no Arabic)");
            return null;
        }

        var count = codepoints.Length;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, FaceAtlasPadding, 0);
        // As raylib's loader leaves them: each glyph's picture cut from the atlas (grey and alpha).
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new RasterFace(Path.GetFileName(path), glyphs, recs, count, atlas);
    }

    private static unsafe (Font Font, bool Owned) Upload(RasterFace? face)
    {
        if (face is null)
        {
            return (Raylib.GetFontDefault(), false);
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = FaceAtlasPadding,
            Glyphs = face.Glyphs,
            Recs = face.Recs,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
        };
        Raylib.UnloadImage(face.Atlas);
        if (!Raylib.IsFontValid(font))
        {
            Log.Error($"font {face.FileName} cannot be loaded; text falls back to raylib's built-in font (no Arabic)");
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Log.Info($"font {face.FileName}: {font.GlyphCount} glyphs at {BaseSize} px, atlas {font.Texture.Width}x{font.Texture.Height}");
        return (font, true);
    }

    /// <summary>A face rasterised and not yet uploaded: owned native memory, handed to the upload once.</summary>
    internal sealed unsafe class RasterFace(string fileName, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string FileName { get; } = fileName;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }

    /// <summary>Both faces rasterised (<see cref="Rasterise"/>), waiting for a window to upload them into.</summary>
    public sealed class RasterFaces
    {
        private RasterFace? _regular;
        private RasterFace? _bold;

        internal RasterFaces(RasterFace? regular, RasterFace? bold)
        {
            _regular = regular;
            _bold = bold;
        }

        internal RasterFace? TakeRegular() => Interlocked.Exchange(ref _regular, null);

        internal RasterFace? TakeBold() => Interlocked.Exchange(ref _bold, null);
    }
}

/// <summary>Text sizes as the desktop font draws them, for the UI's layout.</summary>
public sealed class RaylibTextMeasurer(RaylibFonts fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style = FontStyle.Regular)
    {
        ArgumentNullException.ThrowIfNull(text);
        return fonts.Measure(text, fontSize, style);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style = FontStyle.Regular) => fonts.Measure(text, fontSize, style);
}

using System.Numerics;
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
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>Loads both faces from <paramref name="fontFolder"/>; a face that cannot be loaded logs an error and falls back to raylib's built-in font.</summary>
    public RaylibFonts(string fontFolder)
    {
        (Regular, _ownsRegular) = LoadFace(Path.Combine(fontFolder, RegularFile));
        (Bold, _ownsBold) = LoadFace(Path.Combine(fontFolder, BoldFile));
    }

    public Font Regular { get; }

    public Font Bold { get; }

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
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0)
        {
            return;
        }

        var bytes = _utf8.Get(command.Text);
        SetLineGap(command.FontSize);
        fixed (byte* text = bytes)
        {
            Raylib.DrawTextPro(Face(command.FontStyle), (sbyte*)text, command.Position, command.Origin, command.Rotation, command.FontSize, 0, tint);
        }
    }

    public unsafe Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return new Vector2(0, Math.Max(fontSize, 0));
        }

        // Wrapping measures many passing substrings: encode them into one reused buffer rather than keep them.
        var length = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_measureScratch.Length < length)
        {
            _measureScratch = new byte[Math.Max(length, _measureScratch.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _measureScratch);
        _measureScratch[written] = 0;
        SetLineGap(fontSize);
        fixed (byte* utf8 = _measureScratch)
        {
            return Raylib.MeasureTextEx(Face(style), (sbyte*)utf8, fontSize, 0);
        }
    }

    public void EndFrame() => _utf8.EndFrame();

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static void SetLineGap(float fontSize) => Raylib.SetTextLineSpacing((int)MathF.Round(fontSize * LineGapFraction));

    private static (Font Font, bool Owned) LoadFace(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"font {path} is missing; text falls back to raylib's built-in font (no Arabic)");
            return (Raylib.GetFontDefault(), false);
        }

        var covered = FontCoverage.Load(path);
        var wanted = WantedCodepoints();
        var codepoints = covered.Count == 0 ? wanted : wanted.Where(covered.Contains).ToArray();
        var missing = wanted.Where(c => covered.Count > 0 && !covered.Contains(c)).ToList();
        if (missing.Count > 0)
        {
            Log.Info($"font {Path.GetFileName(path)} lacks {missing.Count} wanted characters ({string.Join(' ', missing.Take(8).Select(c => $"U+{c:X4}"))}{(missing.Count > 8 ? " ..." : "")}); they draw as nothing");
        }

        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Error($"font {path} cannot be loaded; text falls back to raylib's built-in font (no Arabic)");
            return (Raylib.GetFontDefault(), false);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Log.Info($"font {Path.GetFileName(path)}: {font.GlyphCount} glyphs at {BaseSize} px, atlas {font.Texture.Width}x{font.Texture.Height}");
        return (font, true);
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
}

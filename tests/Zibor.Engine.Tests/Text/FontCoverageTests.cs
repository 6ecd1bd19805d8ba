using System.Buffers.Binary;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Text;

namespace Zibor.Engine.Tests.Text;

public sealed class FontCoverageTests : IDisposable
{
    private readonly Log.SinkScope _logScope;

    private readonly MemoryLogSink _log = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zibor-font-" + Guid.NewGuid().ToString("N"));

    public FontCoverageTests()
    {
        Directory.CreateDirectory(_dir);
        _logScope = Log.Capture(_log);
    }

    public void Dispose()
    {
        _logScope.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Reads_format_4_and_12_subtables()
    {
        var covered = FontCoverage.Load(Write("small.ttf", SmallFont()));

        // A-C by delta; D's delta lands on glyph 0 after the 16-bit wrap; alef through the glyph
        // array, beh's entry there is 0; two emoji from the format 12 group.
        Assert.Equal(new[] { 0x41, 0x42, 0x43, 0x0627, 0x1F600, 0x1F601 }, covered.Order());
    }

    [Fact]
    public void Damaged_or_missing_file_logs_and_gives_empty_set()
    {
        var font = SmallFont();
        string truncated = Write("cut.ttf", font[..(font.Length / 2)]);
        string missing = Path.Combine(_dir, "none.ttf");

        Assert.Empty(FontCoverage.Load(truncated));
        Assert.Empty(FontCoverage.Load(missing));
        Assert.True(_log.Contains($"font {truncated} has a damaged cmap table", LogLevel.Error));
        Assert.True(_log.Contains($"font {missing} cannot be read", LogLevel.Error));
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void Shipped_font_covers_everything_the_shaper_emits(string file)
    {
        var covered = FontCoverage.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file));

        var needed = new List<int>();
        needed.AddRange(Enumerable.Range(0xFE80, 0xFEFC - 0xFE80 + 1)); // letters and lam-alef
        needed.AddRange(Enumerable.Range(0x0660, 10)); // Arabic-Indic digits
        needed.AddRange(Enumerable.Range(0x20, 0x7F - 0x20)); // printable ASCII
        needed.AddRange(Enumerable.Range(0xA0, 0x100 - 0xA0)); // Latin-1
        needed.AddRange([0x060C, 0x061B, 0x061F, 0x0640]); // Arabic comma, semicolon, question mark, tatweel
        needed.AddRange(Enumerable.Range(0x064B, 0x0652 - 0x064B + 1)); // common harakat, when kept
        needed.Add(0x0670);
        Assert.Empty(needed.Where(c => !covered.Contains(c)).Select(c => c.ToString("X4", null)));

        // And what the shaper really produces from every letter in every position.
        var letters = Enumerable.Range(0x0621, 0x063A - 0x0621 + 1).Concat(Enumerable.Range(0x0641, 0x064A - 0x0641 + 1)).Select(c => (char)c);
        string text = string.Join(' ', letters.Select(c => $"{c} {c}\u0628 \u0628{c}\u0628 \u0628{c} \u0644{c}")) + " 0123456789 ()[]{}<>";
        var shaped = ArabicShaper.Shape(text, removeVowelMarks: false);
        Assert.Empty(shaped.Where(c => !covered.Contains(c)).Select(c => ((int)c).ToString("X4", null)));
    }

    private string Write(string name, byte[] data)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>A font file with only a cmap table: a format 4 and a format 12 subtable.</summary>
    private static byte[] SmallFont()
    {
        // Format 4, four segments: A-C (delta), D (delta to glyph 0), alef-beh (glyph array), end.
        ushort[] ends = [0x43, 0x44, 0x0628, 0xFFFF];
        ushort[] starts = [0x41, 0x44, 0x0627, 0xFFFF];
        short[] deltas = [-0x40, -0x44, 0, 1];
        ushort[] glyphArray = [7, 0];
        int segments = ends.Length;
        var f4 = new List<byte>();
        U16(f4, 4);
        U16(f4, 0); // length, patched below
        U16(f4, 0);
        U16(f4, segments * 2);
        U16(f4, 0);
        U16(f4, 0);
        U16(f4, 0);
        foreach (var e in ends)
        {
            U16(f4, e);
        }

        U16(f4, 0);
        foreach (var s in starts)
        {
            U16(f4, s);
        }

        foreach (var d in deltas)
        {
            U16(f4, (ushort)d);
        }

        // Range offsets: only the alef segment (index 2) reads the glyph array, which starts right
        // after this array: from entry 2 that is (segments - 2) entries on.
        for (int s = 0; s < segments; s++)
        {
            U16(f4, s == 2 ? (segments - 2) * 2 : 0);
        }

        foreach (var g in glyphArray)
        {
            U16(f4, g);
        }

        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f4)[2..], (ushort)f4.Count);

        var f12 = new List<byte>();
        U16(f12, 12);
        U16(f12, 0);
        U32(f12, 28);
        U32(f12, 0);
        U32(f12, 1);
        U32(f12, 0x1F600);
        U32(f12, 0x1F601);
        U32(f12, 10);

        var cmap = new List<byte>();
        U16(cmap, 0);
        U16(cmap, 2);
        int first = 4 + (2 * 8);
        U16(cmap, 3);
        U16(cmap, 1);
        U32(cmap, first);
        U16(cmap, 3);
        U16(cmap, 10);
        U32(cmap, first + f4.Count);
        cmap.AddRange(f4);
        cmap.AddRange(f12);

        var font = new List<byte>();
        U32(font, 0x00010000);
        U16(font, 1);
        U16(font, 16);
        U16(font, 0);
        U16(font, 0);
        font.AddRange("cmap"u8.ToArray());
        U32(font, 0);
        U32(font, 12 + 16);
        U32(font, cmap.Count);
        font.AddRange(cmap);
        return [.. font];
    }

    private static void U16(List<byte> to, int value)
    {
        to.Add((byte)(value >> 8));
        to.Add((byte)value);
    }

    private static void U32(List<byte> to, long value)
    {
        U16(to, (int)(value >> 16) & 0xFFFF);
        U16(to, (int)value & 0xFFFF);
    }
}

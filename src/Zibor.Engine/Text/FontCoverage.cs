/*
 * Turns the bytes of a font file into the set of code points that have a glyph. Load reads the
 * file and turns a failed read or a damaged table into a logged error and an empty set, while Read
 * parses and throws. Read finds the cmap table through the font's table directory, walks its
 * encoding records and merges the Unicode subtables it can decode into one set. Multi-byte numbers
 * are read through U16 and U32, whose bounds checks make a bad offset surface as
 * InvalidDataException, the one parsing failure Load catches.
 */
using System.Buffers.Binary;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Text;

/// <summary>
/// Reads which Unicode code points a TrueType/OpenType font maps to a glyph, from its <c>cmap</c>
/// table (subtable formats 4 and 12). Lets us check that the shipped font can draw everything the
/// text code emits, instead of finding empty boxes on screen.
/// </summary>
public static class FontCoverage
{
    /// <summary>
    /// Highest code point Unicode has; format 12 groups ending above it are rejected, which also
    /// bounds their loops and keeps the cast to int exact.
    /// </summary>
    private const int MaxCodePoint = 0x10FFFF;

    /// <summary>
    /// The code points covered by the font at <paramref name="path"/>. A missing or damaged file
    /// logs an error naming the file and gives an empty set.
    /// </summary>
    public static IReadOnlySet<int> Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font {path} cannot be read: {e.Message}");
            return new HashSet<int>();
        }

        // Code points gathered before a failure are dropped with Read's local set, so a damaged
        // font never gives a partial answer.
        try
        {
            return Read(data);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"font {path} has a damaged cmap table: {e.Message}");
            return new HashSet<int>();
        }
    }

    /// <summary>Parses font bytes; throws <see cref="InvalidDataException"/> on a damaged table.</summary>
    internal static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var cmap = FindTable(font, "cmap");
        var covered = new HashSet<int>();
        int count = U16(cmap, 2);
        bool anyUnicode = false;
        for (int i = 0; i < count; i++)
        {
            // Records of 8 bytes follow a 4-byte header, so record 2 starts at 20.
            int record = 4 + (i * 8);
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            long offset = U32(cmap, record + 4);
            // Unicode platform (any encoding) or Windows Unicode BMP / full repertoire.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            // The offset counts from the start of cmap, not of the file. It is compared as a long
            // before the cast below, since a value above int.MaxValue would turn negative.
            if (offset >= cmap.Length)
            {
                throw new InvalidDataException($"cmap subtable {i} starts at {offset}, past the table end {cmap.Length}");
            }

            // The slice runs to the end of cmap, so reads in a subtable are bounded by the table
            // and not by the subtable's own length field.
            var sub = cmap[(int)offset..];
            switch (U16(sub, 0))
            {
                case 4:
                    ReadFormat4(sub, covered);
                    anyUnicode = true;
                    break;
                case 12:
                    ReadFormat12(sub, covered);
                    anyUnicode = true;
                    break;
                default:
                    break;
            }
        }

        // Tells a font with nothing decodable from one whose subtable maps nothing; the latter
        // returns an empty set without an error.
        if (!anyUnicode)
        {
            throw new InvalidDataException("no Unicode subtable of format 4 or 12");
        }

        return covered;
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // Directory entries of 16 bytes follow a 12-byte header: tag at 0, offset at 8, length
            // at 12.
            int record = 12 + (i * 16);
            if (record + 16 > font.Length)
            {
                throw new InvalidDataException($"table directory entry {i} runs past the file end {font.Length}");
            }

            var name = font.Slice(record, 4);
            if (name[0] == tag[0] && name[1] == tag[1] && name[2] == tag[2] && name[3] == tag[3])
            {
                long offset = U32(font, record + 8);
                long length = U32(font, record + 12);
                // Summed as long, so two large 32-bit values cannot wrap past the check; after it
                // both fit an int.
                if (offset + length > font.Length)
                {
                    throw new InvalidDataException($"{tag} table ({offset}+{length}) runs past the file end {font.Length}");
                }

                return font.Slice((int)offset, (int)length);
            }
        }

        throw new InvalidDataException($"no {tag} table");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> covered)
    {
        // The field holds twice the segment count.
        int segments = U16(sub, 6) / 2;
        int ends = 14;
        // Four parallel arrays follow each other, with one padding word after the ends. With 3
        // segments: ends at 14, starts at 22, deltas at 28, range offsets at 34.
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + (s * 2));
            int start = U16(sub, starts + (s * 2));
            int delta = U16(sub, deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(sub, rangeOffsetAt);
            if (start > end)
            {
                throw new InvalidDataException($"format 4 segment {s} starts at {start:X4} after its end {end:X4}");
            }

            for (int c = start; c <= end; c++)
            {
                // 0xFFFF closes the segment list; it is never a real character.
                if (c == 0xFFFF)
                {
                    break;
                }

                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta is a signed number read as unsigned; the mask makes both give the
                    // same glyph. For 0x41 and 0xFFE3 (-29): 65 + 65507 = 65572, masked to 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the idRangeOffset entry itself into glyphIdArray.
                    int at = rangeOffsetAt + rangeOffset + ((c - start) * 2);
                    glyph = U16(sub, at);
                    // Zero here already means no glyph. Adding the delta would turn it into a real
                    // glyph number and count the character as covered.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    covered.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> covered)
    {
        long groups = U32(sub, 12);
        // Checked before the loop, so a huge count fails at once and g * 12 stays within int. Two
        // groups need 16 + 24 = 40 bytes.
        if (16 + (groups * 12) > sub.Length)
        {
            throw new InvalidDataException($"format 12 claims {groups} groups, more than its {sub.Length} bytes hold");
        }

        for (int g = 0; g < groups; g++)
        {
            int group = 16 + (g * 12);
            long start = U32(sub, group);
            long end = U32(sub, group + 4);
            long firstGlyph = U32(sub, group + 8);
            if (start > end || end > MaxCodePoint)
            {
                throw new InvalidDataException($"format 12 group {g} covers {start:X}..{end:X}");
            }

            for (long c = start; c <= end; c++)
            {
                // Glyph numbers rise by one with the code point, so only the first of a group can
                // be glyph 0, the missing glyph. A group from 0x20 with first glyph 0 skips 0x20
                // and adds 0x21 as glyph 1.
                if (firstGlyph + (c - start) != 0)
                {
                    covered.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at)
    {
        if (at < 0 || at + 2 > data.Length)
        {
            throw new InvalidDataException($"read at {at} past the end {data.Length}");
        }

        return BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    }

    /// <summary>
    /// Returns long so values from 0x80000000 up stay positive and callers can add them without
    /// wrapping.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> data, int at)
    {
        if (at < 0 || at + 4 > data.Length)
        {
            throw new InvalidDataException($"read at {at} past the end {data.Length}");
        }

        return BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
    }
}

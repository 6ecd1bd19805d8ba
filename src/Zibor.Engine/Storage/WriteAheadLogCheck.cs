using System.Buffers.Binary;
using System.Globalization;

namespace Zibor.Engine.Storage;

/// <summary>
/// Looks for committed changes that SQLite would silently drop from a write-ahead log. SQLite
/// replays frames up to the first one whose checksum fails and ignores the rest; after a crash
/// that rest is only the unfinished last transaction, but when a later commit frame of the same
/// log generation follows the bad frame, acknowledged changes are being lost to damage.
/// </summary>
internal static class WriteAheadLogCheck
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const uint Version = 3007000;

    /// <summary>What the damage loses, or null when the log is sound (or holds nothing but a crash's unfinished tail).</summary>
    public static WalDamage? Check(string walPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(walPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        return Check(bytes);
    }

    internal static WalDamage? Check(ReadOnlySpan<byte> wal)
    {
        if (wal.Length < HeaderSize)
        {
            // Empty, or a header a crash cut short: SQLite starts the log again and nothing was in it.
            return null;
        }

        var magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        if (pageSize == 1)
        {
            pageSize = 65536;
        }

        var headerGood = magic is MagicLittleEndian or MagicBigEndian
            && BinaryPrimitives.ReadUInt32BigEndian(wal[4..]) == Version
            && pageSize is >= 512 and <= 65536 && (pageSize & (pageSize - 1)) == 0;
        var bigEndian = magic == MagicBigEndian;
        uint s1 = 0, s2 = 0;
        if (headerGood)
        {
            Checksum(wal[..24], bigEndian, ref s1, ref s2);
            headerGood = s1 == BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) && s2 == BinaryPrimitives.ReadUInt32BigEndian(wal[28..]);
        }

        if (!headerGood)
        {
            // The whole log is ignored; it is damage only if it held frames.
            return wal.Length >= HeaderSize + FrameHeaderSize + 512
                ? new WalDamage(string.Create(CultureInfo.InvariantCulture, $"its write-ahead log has a damaged header: all {wal.Length - HeaderSize} bytes of changes in it are lost"), [])
                : null;
        }

        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]);
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);
        var frameSize = FrameHeaderSize + pageSize;
        var frames = (wal.Length - HeaderSize) / frameSize;
        var lastGoodCommit = 0;
        var firstBad = 0;
        for (var i = 1; i <= frames; i++)
        {
            var frame = wal.Slice(HeaderSize + ((i - 1) * frameSize), frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
            {
                // A frame of an earlier generation of the log: the valid part ends here, as it should.
                return null;
            }

            Checksum(frame[..8], bigEndian, ref s1, ref s2);
            Checksum(frame[FrameHeaderSize..], bigEndian, ref s1, ref s2);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame) == 0
                || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s2 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
            {
                firstBad = i;
                break;
            }

            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
            {
                lastGoodCommit = i;
            }
        }

        if (firstBad == 0)
        {
            return null;
        }

        var lostCommits = 0;
        var lostFrames = 0;
        var latest = new Dictionary<uint, int>();
        for (var i = firstBad; i <= frames; i++)
        {
            var frame = wal.Slice(HeaderSize + ((i - 1) * frameSize), frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
            {
                break;
            }

            lostFrames++;
            latest[BinaryPrimitives.ReadUInt32BigEndian(frame)] = i;
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
            {
                lostCommits++;
            }
        }

        // Only the bad frame's own unfinished transaction was cut: an ordinary crash.
        if (lostCommits == 0 || (lostCommits == 1 && IsLastCommit(wal, firstBad, frames, frameSize, salt1, salt2)))
        {
            return null;
        }

        // The newest image of each page the lost frames wrote: the rows they held, for naming what is lost.
        var rows = new List<LostRow>();
        foreach (var (page, i) in latest)
        {
            var image = wal.Slice(HeaderSize + ((i - 1) * frameSize) + FrameHeaderSize, pageSize);
            try
            {
                ReadLeafRows(image, page == 1 ? 100 : 0, rows);
            }
            catch (ArgumentException)
            {
                // A page too garbled to read names nothing; the count above still says what is lost.
            }
        }

        return new WalDamage(
            string.Create(CultureInfo.InvariantCulture,
                $"its write-ahead log is damaged at frame {firstBad} of {frames}: {lostCommits} committed changes ({lostFrames} pages) after the last readable one (frame {lastGoodCommit}) are lost"),
            rows);
    }

    /// <summary>
    /// The rows of a leaf page of the store's table (WITHOUT ROWID, so an index b-tree): key, kind and
    /// value. A value that spills onto overflow pages is left out (null); other pages give nothing.
    /// </summary>
    private static void ReadLeafRows(ReadOnlySpan<byte> page, int header, List<LostRow> rows)
    {
        const byte IndexLeaf = 0x0A;
        if (page.Length < header + 8 || page[header] != IndexLeaf)
        {
            return;
        }

        var usable = page.Length;
        var maxLocal = ((usable - 12) * 64 / 255) - 23;
        var cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
        for (var c = 0; c < cells && header + 8 + (2 * c) + 2 <= page.Length; c++)
        {
            int at = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 8 + (2 * c))..]);
            if (at >= page.Length || !TryVarint(page, ref at, out var payload) || payload < 0 || payload > maxLocal || at + (int)payload > page.Length)
            {
                continue;
            }

            if (TryRecord(page.Slice(at, (int)payload), out var row))
            {
                rows.Add(row);
            }
        }
    }

    private static bool TryRecord(ReadOnlySpan<byte> record, out LostRow row)
    {
        row = default;
        var at = 0;
        if (!TryVarint(record, ref at, out var headerSize) || headerSize < 1 || headerSize > record.Length)
        {
            return false;
        }

        var types = new List<long>(3);
        while (at < (int)headerSize && types.Count < 3)
        {
            if (!TryVarint(record, ref at, out var type))
            {
                return false;
            }

            types.Add(type);
        }

        // The key is text (an odd serial type from 13), the kind an integer.
        if (types.Count != 3 || types[0] < 13 || types[0] % 2 == 0 || types.Any(t => t < 0 || t > 2 * 65536 + 13))
        {
            return false;
        }

        var body = (int)headerSize;
        var values = new object?[3];
        for (var i = 0; i < 3; i++)
        {
            var (value, length) = Column(record[body..], types[i]);
            if (length < 0)
            {
                return false;
            }

            values[i] = value;
            body += length;
        }

        row = new LostRow((string)values[0]!, values[1] as long?, values[2]);
        return true;
    }

    private static (object? Value, int Length) Column(ReadOnlySpan<byte> data, long type)
    {
        if (type == 0)
        {
            return (null, 0);
        }

        int size = type switch
        {
            1 => 1,
            2 => 2,
            3 => 3,
            4 => 4,
            5 => 6,
            6 => 8,
            >= 13 when type % 2 == 1 => (int)((type - 13) / 2),
            _ => 0,
        };
        if (size > data.Length || type is 7 or 10 or 11 || (type >= 12 && type % 2 == 0))
        {
            return (null, type is 0 ? 0 : -1);
        }

        if (type >= 13)
        {
            return (System.Text.Encoding.UTF8.GetString(data[..size]), size);
        }

        long value = type switch { 8 => 0, 9 => 1, _ => 0 };
        if (type is >= 1 and <= 6)
        {
            value = (sbyte)data[0];
            for (var i = 1; i < size; i++)
            {
                value = (value << 8) | data[i];
            }
        }

        return (value, size);
    }

    private static bool TryVarint(ReadOnlySpan<byte> data, ref int at, out long value)
    {
        value = 0;
        for (var i = 0; i < 9; i++)
        {
            if (at >= data.Length)
            {
                return false;
            }

            var b = data[at++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }

            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }

        return true;
    }

    /// <summary>True when the bad frame is itself the log's last commit frame, torn by a crash while it was written.</summary>
    private static bool IsLastCommit(ReadOnlySpan<byte> wal, int bad, int frames, int frameSize, uint salt1, uint salt2)
    {
        var frame = wal.Slice(HeaderSize + ((bad - 1) * frameSize), frameSize);
        if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) == 0)
        {
            return false;
        }

        for (var i = bad + 1; i <= frames; i++)
        {
            var next = wal.Slice(HeaderSize + ((i - 1) * frameSize), frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(next[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(next[12..]) == salt2)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>SQLite's log checksum: pairs of 32-bit words, in the byte order the log's magic names.</summary>
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s1, ref uint s2)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s1 += x0 + s2;
                s2 += x1 + s1;
            }
        }
    }
}

/// <summary>A damaged write-ahead log: what it loses, and the rows its unreadable frames held.</summary>
internal sealed record WalDamage(string Reason, IReadOnlyList<LostRow> Rows);

/// <summary>A row read from a page the damaged log held: the key, the kind column and the value (null when it did not fit the page).</summary>
internal readonly record struct LostRow(string Key, long? Kind, object? Value);

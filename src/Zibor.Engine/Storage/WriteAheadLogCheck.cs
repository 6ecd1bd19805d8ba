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
    public static string? Check(string walPath)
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

    internal static string? Check(ReadOnlySpan<byte> wal)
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
                ? string.Create(CultureInfo.InvariantCulture, $"its write-ahead log has a damaged header: all {wal.Length - HeaderSize} bytes of changes in it are lost")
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
        for (var i = firstBad; i <= frames; i++)
        {
            var frame = wal.Slice(HeaderSize + ((i - 1) * frameSize), frameSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
            {
                break;
            }

            lostFrames++;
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

        return string.Create(CultureInfo.InvariantCulture,
            $"its write-ahead log is damaged at frame {firstBad} of {frames}: {lostCommits} committed changes ({lostFrames} pages) after the last readable one (frame {lastGoodCommit}) are lost");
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

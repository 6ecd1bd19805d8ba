/*
 * Encodes a texture's pixels as a PNG: the signature, then an IHDR, a single IDAT and an empty
 * IEND chunk, in that order. The path overload prepares the folder and hands a file stream to the
 * stream overload, which does the encoding. WriteChunk frames every chunk with its length and
 * checksum, and the checksum runs through a table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zibor.Engine.Rendering;

/// <summary>Writes a texture as an 8-bit RGBA PNG, so a painted picture or a headless frame can be looked at.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(Texture texture, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(stream, "IHDR", header);

        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                var rowBytes = texture.Width * 4;
                // One extra byte in front, since every PNG row starts with its filter type; the
                // buffer is reused from row to row.
                var row = new byte[rowBytes + 1];
                var pixels = texture.Pixels;
                for (var y = 0; y < texture.Height; y++)
                {
                    // Filter "Sub": each byte minus the one a pixel to its left; smooth pictures shrink a lot.
                    row[0] = 1;
                    var start = y * rowBytes;
                    for (var i = 0; i < rowBytes; i++)
                    {
                        // The first pixel has no left neighbour, so it is stored as is.
                        // Differences come from the raw pixels and keep their low 8 bits: 10 after
                        // 250 is stored as 16, and a reader gets 250 + 16 = 266, which wraps back
                        // to 10.
                        var left = i >= 4 ? pixels[start + i - 4] : (byte)0;
                        row[i + 1] = (byte)(pixels[start + i] - left);
                    }

                    z.Write(row);
                }
            }

            // Must come after the compressor is disposed, which flushes its last block and
            // trailer. The buffer can be longer than what was written, hence the slice.
            WriteChunk(stream, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        }

        WriteChunk(stream, "IEND", []);
    }

    /// <summary>Writes the PNG to a file, making its folder if needed.</summary>
    public static void Write(Texture texture, string path)
    {
        // The full path gives a bare file name a folder too; a root has none, and then nothing is
        // created.
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        Write(texture, file);
    }

    /// <summary>The CRC-32 PNG chunks carry (the one zip uses).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes) => UpdateCrc(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Takes and returns the running value without the final inversion, so calls can be chained
    /// over separate spans.
    /// </summary>
    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers the type and the data but not the length.
        var crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest bit first. For n = 128, seven shifts leave 1, and the
                // eighth step gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

/*
 * Converts between mono 16-bit samples and RIFF/WAVE bytes, both ways in memory. Write computes
 * the exact size first, then fills one array front to back through the small Writer cursor.
 * TryRead walks the chunk list, collecting format, data and loop flag, and checks and decodes them
 * only after the walk, so the chunks may come in any order. It mixes several channels down to one
 * and reports unsupported input through its problem text. The loop flag travels in a sampler chunk
 * that both methods must lay out alike.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Zibor.Engine.Audio;

/// <summary>RIFF/WAVE reading and writing for <see cref="AudioClip"/>.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Samples holds one mono value per frame. Pcm is null unless the source was 16-bit mono PCM,
    /// in which case it has the same length as Samples.
    /// </summary>
    internal readonly record struct Contents(float[] Samples, short[]? Pcm, int SampleRate, bool IsLoop);

    public static byte[] Write(ReadOnlySpan<short> pcm, int sampleRate, bool isLoop)
    {
        const int fmtSize = 16;
        // 60 is nine 4-byte header fields (36) plus one loop record of six 4-byte fields (24);
        // adding a field below means changing this too.
        const int smplSize = 60;
        var dataSize = pcm.Length * 2;
        // An empty clip gets no sampler chunk, because its last sample index would be -1; it
        // therefore reads back as not looping.
        var smplChunk = isLoop && pcm.Length > 0 ? 8 + smplSize : 0;
        // Three samples give 12 + 24 + 8 + 6 = 50 bytes, or 118 with the loop chunk. The total
        // must match the writes below exactly, since the array never grows.
        var total = 12 + (8 + fmtSize) + smplChunk + 8 + dataSize + (dataSize & 1);
        var bytes = new byte[total];
        var w = new Writer(bytes);

        w.Tag("RIFF");
        // The RIFF size leaves out its own tag and size field, hence the 8.
        w.U32((uint)(total - 8));
        w.Tag("WAVE");

        w.Tag("fmt ");
        w.U32(fmtSize);
        w.U16(FormatPcm);
        w.U16(1);
        w.U32((uint)sampleRate);
        // Bytes per second, then bytes per frame, then bits per sample: one channel of 16 bits
        // makes 2 bytes a frame.
        w.U32((uint)sampleRate * 2);
        w.U16(2);
        w.U16(16);

        if (smplChunk > 0)
        {
            // A sampler chunk with one forward loop over the whole clip: how IsLoop survives a file.
            w.Tag("smpl");
            w.U32(smplSize);
            w.U32(0); // manufacturer
            w.U32(0); // product
            // Sample period in whole nanoseconds, rounded down: 44100 Hz gives 22675. The rate
            // must not be zero here.
            w.U32((uint)(1_000_000_000L / sampleRate));
            w.U32(60); // root note (MIDI 60, middle C)
            w.U32(0); // pitch fraction
            w.U32(0); // SMPTE format
            w.U32(0); // SMPTE offset
            w.U32(1); // loop count
            w.U32(0); // sampler data
            w.U32(0); // cue id
            w.U32(0); // forward loop
            w.U32(0); // first sample
            w.U32((uint)(pcm.Length - 1)); // last sample, inclusive
            w.U32(0); // fraction
            w.U32(0); // play forever
        }

        w.Tag("data");
        w.U32((uint)dataSize);
        foreach (var s in pcm)
        {
            // The cast keeps the bit pattern, so -1 is stored as FF FF and reads back as -1.
            w.U16((ushort)s);
        }

        return bytes;
    }

    public static bool TryRead(ReadOnlySpan<byte> file, out Contents contents, out string problem)
    {
        // When the result is false, contents stays at its default with a null Samples array, so
        // callers must test the result first.
        contents = default;
        if (file.Length < 12 || !IsTag(file, 0, "RIFF") || !IsTag(file, 8, "WAVE"))
        {
            problem = "no RIFF/WAVE header";
            return false;
        }

        ushort format = 0, channels = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var isLoop = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;

        var at = 12;
        while (at + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // Some writers leave the data size at zero or too large when they stream; take what is there.
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            // A declared size beyond the end is cut to what remains: 100 declared with 40 bytes
            // left gives a 40-byte chunk.
            var chunk = file.Slice(body, available);

            if (IsTag(file, at, "fmt "))
            {
                // The bit depth sits at offsets 14 and 15, so anything under 16 bytes cannot be
                // read.
                if (chunk.Length < 16)
                {
                    problem = "'fmt ' chunk is too short";
                    return false;
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // The file stores an unsigned rate; clamping stops large values from turning
                // negative in the cast.
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible form keeps the real format code in the first two bytes at offset
                // 24. A chunk too short for that keeps the extensible code, which no decoder below
                // accepts.
                if (format == FormatExtensible && chunk.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }

                haveFormat = true;
            }
            else if (IsTag(file, at, "data"))
            {
                data = chunk;
                haveData = true;
            }
            else if (IsTag(file, at, "smpl") && chunk.Length >= 36)
            {
                // Offset 28 is the loop count, the eighth field Write puts in this chunk. One or
                // more loops sets the flag; their range and direction are not read.
                isLoop = BinaryPrimitives.ReadUInt32LittleEndian(chunk[28..]) > 0;
            }

            // Chunks are padded to an even size.
            at = (int)Math.Min((long)body + size + (size & 1), int.MaxValue);
        }

        if (!haveFormat)
        {
            problem = "no 'fmt ' chunk";
            return false;
        }

        if (!haveData)
        {
            problem = "no 'data' chunk";
            return false;
        }

        // Zero channels would make the frame size zero and the division below fail.
        if (channels == 0 || sampleRate <= 0)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"'fmt ' says {channels} channels at {sampleRate} Hz");
            return false;
        }

        // Each decoder takes one little-endian sample. 8-bit PCM is unsigned with silence at 128.
        // The 24-bit case fills the top three bytes of an int and shifts back down to carry the
        // sign: FF FF FF becomes -1.
        Func<ReadOnlySpan<byte>, float>? decode = (format, bits) switch
        {
            (FormatPcm, 8) => b => (b[0] - 128) / 128f,
            (FormatPcm, 16) => b => BinaryPrimitives.ReadInt16LittleEndian(b) / 32767f,
            (FormatPcm, 24) => b => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
            (FormatPcm, 32) => b => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            (FormatFloat, 32) => b => BinaryPrimitives.ReadSingleLittleEndian(b),
            _ => null,
        };
        if (decode is null)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"'fmt ' format {format} with {bits}-bit samples is not supported");
            return false;
        }

        var bytesPerSample = bits / 8;
        var frameSize = bytesPerSample * channels;
        // Integer division drops a cut-off last frame: 7 bytes of 16-bit stereo hold one 4-byte
        // frame. Empty data succeeds with zero frames.
        var frames = data.Length / frameSize;
        var samples = new float[frames];
        // 16-bit mono is what we write; keep it bit for bit so a round trip is exact.
        var pcm = format == FormatPcm && bits == 16 && channels == 1 ? new short[frames] : null;
        for (var f = 0; f < frames; f++)
        {
            var frame = data.Slice(f * frameSize, frameSize);
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                sum += decode(frame.Slice(c * bytesPerSample, bytesPerSample));
            }

            // Averaging rather than summing keeps the mix within the range of its channels: 0.5
            // and 0.25 give 0.375.
            samples[f] = sum / channels;
            if (pcm is not null)
            {
                pcm[f] = BinaryPrimitives.ReadInt16LittleEndian(frame);
            }
        }

        contents = new Contents(samples, pcm, sampleRate, isLoop);
        problem = "";
        return true;
    }

    /// <summary>
    /// The length test comes first so that a tag running past the end gives false instead of an
    /// index error.
    /// </summary>
    private static bool IsTag(ReadOnlySpan<byte> file, int at, string tag) =>
        at + 4 <= file.Length && file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    private ref struct Writer(Span<byte> bytes)
    {
        private readonly Span<byte> _bytes = bytes;
        /// <summary>
        /// Next write position, moved on by each call. It lives in the struct, so a copy of the
        /// writer would advance separately and overwrite the same bytes.
        /// </summary>
        private int _at;

        public void Tag(string tag)
        {
            for (var i = 0; i < 4; i++)
            {
                _bytes[_at++] = (byte)tag[i];
            }
        }

        public void U16(ushort value)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(_bytes[_at..], value);
            _at += 2;
        }

        public void U32(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(_bytes[_at..], value);
            _at += 4;
        }
    }
}

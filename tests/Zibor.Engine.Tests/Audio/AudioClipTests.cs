/*
 * Checks how AudioClip turns float samples into 16-bit PCM and how it writes and reads WAV bytes.
 * Round trips go through ToWav and FromWav, while foreign and damaged layouts are built byte by
 * byte by the Wav helper. Bad input is expected to give a usable clip and a warning, not an
 * exception, so a log capture is opened in the constructor and closed in Dispose. xUnit makes a
 * new instance for each test case, which keeps one case's warnings out of the next.
 */
using System.Buffers.Binary;
using Zibor.Engine.Audio;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly Log.SinkScope _logScope;

    private readonly MemoryLogSink _log = new();

    public AudioClipTests() => _logScope = Log.Capture(_log);

    public void Dispose() => _logScope.Dispose();

    [Theory]
    [InlineData(false, 44100)]
    [InlineData(true, 22050)]
    public void Wav_round_trip_keeps_every_sample_the_rate_and_the_loop_flag(bool isLoop, int rate)
    {
        var random = new Random(3);
        // The five fixed values are the ones a rounding or sign error would hit first; 995 more
        // bring the count to 1000. The seed makes the run repeatable, and the exclusive upper
        // bound 32768 lets short.MaxValue occur.
        short[] pcm = [0, 1, -1, short.MaxValue, short.MinValue, .. Enumerable.Range(0, 995).Select(_ => (short)random.Next(-32768, 32768))];
        var clip = new AudioClip("blip", pcm, rate, isLoop);

        var back = AudioClip.FromWav(clip.ToWav(), "blip");

        Assert.Equal(pcm, back.Pcm.ToArray());
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(isLoop, back.IsLoop);
        Assert.Equal(1000, back.SampleCount);
        Assert.Equal(1000f / rate, back.Length, 6);
        Assert.Equal(clip.Samples.ToArray(), back.Samples.ToArray());
    }

    [Fact]
    public void Float_samples_become_16_bit_rounded_and_clipped_once()
    {
        // The scale is 32767: 0.5 gives 16383.5 and rounds to 16384, -1 gives -32767, and 1e-5
        // gives 0.33 and rounds to 0. Only 1.5 and -2 are clipped, and -2 may go down to -32768.
        // The warning gives the level before clipping: 2.0 is +6.0 dBFS.
        var clip = new AudioClip("c", [0.5f, -1f, 1.5f, -2f, 1e-5f]);

        Assert.Equal([16384, -32767, 32767, -32768, 0], clip.Pcm.ToArray());
        Assert.Equal(clip.Pcm.ToArray(), AudioClip.FromWav(clip.ToWav()).Pcm.ToArray());
        Assert.True(_log.Contains("clip 'c' peaks at +6.0 dBFS", LogLevel.Warning));
    }

    [Fact]
    public void Samples_that_are_not_numbers_are_silenced_and_logged()
    {
        var clip = new AudioClip("broken", [0.1f, float.NaN, float.PositiveInfinity]);

        Assert.Equal([0.1f, 0f, 0f], clip.Samples.ToArray());
        Assert.True(_log.Contains("clip 'broken' had 2 samples that were not numbers", LogLevel.Warning));
    }

    /// <summary>
    /// Worked values, low byte first: 0x4000 is 0.5 on the left and 0 on the right, mean 0.25.
    /// 8-bit WAV is unsigned around 128, so 192 is 64/128 = 0.5. 0xC00000 is -4194304 of 8388608,
    /// and 0xBF000000 is the IEEE float -0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 2, new byte[] { 0x00, 0x40, 0x00, 0x00 }, 0.25f)]           // stereo mixed down
    [InlineData(1, 8, 1, new byte[] { 192 }, 0.5f)]
    [InlineData(1, 24, 1, new byte[] { 0x00, 0x00, 0xC0 }, -0.5f)]
    [InlineData(3, 32, 1, new byte[] { 0x00, 0x00, 0x00, 0xBF }, -0.5f)]           // float
    public void Other_wav_layouts_are_read_as_mono(int format, int bits, int channels, byte[] data, float expected)
    {
        var clip = AudioClip.FromWav(Wav(format, bits, channels, 8000, data), "other");

        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(expected, Assert.Single(clip.Samples.ToArray()), 4);
    }

    [Theory]
    [InlineData("empty", "no RIFF/WAVE header")]
    [InlineData("not-wave", "no RIFF/WAVE header")]
    [InlineData("no-data", "no 'data' chunk")]
    [InlineData("no-format", "no 'fmt ' chunk")]
    [InlineData("12-bit", "format 1 with 12-bit samples is not supported")]
    [InlineData("no-channels", "'fmt ' says 0 channels")]
    public void Damaged_wav_is_logged_by_name_and_gives_a_short_silence(string damage, string reason)
    {
        // The file is 48 bytes: RIFF header 0 to 11, 'fmt ' chunk 12 to 35, 'data' chunk from 36.
        // The slices below cut on those borders, so a whole chunk goes missing and not part of
        // one.
        var good = Wav(1, 16, 1, 44100, [1, 2, 3, 4]);
        var bytes = damage switch
        {
            "empty" => [],
            "not-wave" => [.. "RIFF\0\0\0\0AVI "u8],
            "no-data" => good[..36],
            "no-format" => [.. good[..12], .. good[36..]],
            "12-bit" => Wav(1, 12, 1, 44100, [1, 2]),
            _ => Wav(1, 16, 0, 44100, [1, 2]),
        };

        var clip = AudioClip.FromWav(bytes, damage);

        Assert.True(_log.Contains($"WAV '{damage}' cannot be read", LogLevel.Warning));
        Assert.True(_log.Contains(reason, LogLevel.Warning), string.Join("\n", _log.Entries.Select(e => e.Message)));
        Assert.InRange(clip.Length, 0.005f, 0.05f);
        Assert.All(clip.Samples.ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_samples_that_are_there()
    {
        // Three samples take six data bytes. Dropping the last byte leaves half of the third
        // sample, which must be discarded, not padded, though the chunk header still promises six.
        var wav = new AudioClip("t", [0.5f, 0.25f, -0.5f]).ToWav();

        var clip = AudioClip.FromWav(wav[..^1], "t");

        Assert.Equal([16384, 8192], clip.Pcm.ToArray());
    }

    /// <summary>
    /// Builds a WAV with the plain 44-byte header and the data after it. Nothing is validated, so
    /// callers can ask for layouts the reader must refuse, such as 12 bits or 0 channels.
    /// </summary>
    private static byte[] Wav(int format, int bits, int channels, int rate, byte[] data)
    {
        var bytes = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * bits / 8);
        // Bytes per frame: stereo 16-bit gives 4. The division is whole, so 12-bit mono gives 1.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), (short)bits);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data.Length);
        data.CopyTo(bytes.AsSpan(44));
        return bytes;
    }
}

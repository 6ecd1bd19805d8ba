/*
 * Checks the audio meters against signals whose readings can be worked out by hand: sines of known
 * level, silence, and a four-sample array with one obvious click. Synth makes the tones and
 * AudioAnalysis reads them straight back, so a wrong level in either one fails here. The tests
 * share no state. A precision argument rounds both sides to that many decimals before they are
 * compared.
 */
using Zibor.Engine.Audio;

namespace Zibor.Engine.Tests.Audio;

public class AudioAnalysisTests
{
    [Fact]
    public void Half_scale_sine_reads_minus_6_peak_and_minus_9_rms_with_no_dc()
    {
        // Peak is 20·log10(0.5) = -6.02 dB; a sine's RMS is its peak / √2, here 0.354 or -9.03 dB.
        // One second holds 441 whole cycles, so the mean cancels out.
        var sine = new Synth().Tone(Waveform.Sine, 441f, 1f, amplitude: 0.5f);

        Assert.Equal(-6.02f, AudioAnalysis.PeakDb(sine), 2);
        Assert.Equal(-9.03f, AudioAnalysis.RmsDb(sine), 2);
        Assert.Equal(0f, AudioAnalysis.DcOffset(sine), 4);
        Assert.Equal(0.25f, AudioAnalysis.DcOffset([0.5f, 0f, 0.5f, 0f]));
    }

    [Fact]
    public void Silence_reads_as_minus_infinity()
    {
        // The logarithm of zero must come out as negative infinity, not NaN or an exception, and
        // an empty buffer must read the same as a silent one.
        var silence = new float[4410];

        Assert.Equal(float.NegativeInfinity, AudioAnalysis.PeakDb(silence));
        Assert.Equal(float.NegativeInfinity, AudioAnalysis.RmsDb(silence));
        Assert.Equal(float.NegativeInfinity, AudioAnalysis.Loudness(silence, 44100));
        Assert.Equal(float.NegativeInfinity, AudioAnalysis.Loudness([], 44100));
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    [InlineData(22050)]
    public void Full_scale_1_kHz_sine_reads_minus_3_LUFS_at_any_rate(int rate)
    {
        var sine = new Synth(rate).Tone(Waveform.Sine, 997f, 2f);

        Assert.Equal(-3.01f, AudioAnalysis.Loudness(sine, rate), 1);
    }

    [Fact]
    public void Loudness_weights_highs_up_and_deep_bass_down_and_gates_out_silence()
    {
        var synth = new Synth();
        var mid = AudioAnalysis.Loudness(synth.Tone(Waveform.Sine, 1000f, 2f, 0.5f), 44100);
        var high = AudioAnalysis.Loudness(synth.Tone(Waveform.Sine, 6000f, 2f, 0.5f), 44100);
        var low = AudioAnalysis.Loudness(synth.Tone(Waveform.Sine, 30f, 2f, 0.5f), 44100);
        // Two seconds of tone, then 88200 zeros, which are two more seconds at 44100.
        var withGap = AudioAnalysis.Loudness([.. synth.Tone(Waveform.Sine, 1000f, 2f, 0.5f), .. new float[88200]], 44100);

        Assert.InRange(high - mid, 3f, 5f);    // the +4 dB shelf
        Assert.InRange(low - mid, -12f, -6f);  // the low cut
        // RMS drops by 3 dB here; the gate drops the silent blocks, only the half-filled ones at the edge count.
        Assert.InRange(withGap - mid, -0.5f, 0f);
    }

    [Fact]
    public void Short_sounds_are_measured_as_one_block()
    {
        // 0.1 s is shorter than the 400 ms block of the loudness standard, so a meter that waited
        // for a full block would have nothing to report.
        var blip = new Synth().Tone(Waveform.Sine, 997f, 0.1f);

        Assert.Equal(-3.0f, AudioAnalysis.Loudness(blip, 44100), 0);
    }

    [Theory]
    [InlineData(false, 2, 0.8f)]
    [InlineData(true, 3, 1.0f)]
    public void Largest_jump_finds_the_click_and_counts_the_seam_only_for_loops(bool acrossSeam, int index, float size)
    {
        // The steps are 0.1, 0.1 and 0.8, so the click is reported at index 2, the sample before
        // it. From the last sample back to the first is -0.2 to 0.8, a step of 1.0 at index 3.
        float[] samples = [0.8f, 0.7f, 0.6f, -0.2f];

        var jump = AudioAnalysis.LargestJump(samples, acrossSeam);

        Assert.Equal(index, jump.Index);
        Assert.Equal(size, jump.Size, 5);
        Assert.Equal(1.0f, AudioAnalysis.SeamJump(samples), 5);
    }

    [Fact]
    public void Measure_gathers_the_figures_of_a_clip()
    {
        var synth = new Synth();
        var clip = synth.Clip("tone", synth.Tone(Waveform.Sine, 441f, 1f, 0.5f), isLoop: true);

        var stats = AudioAnalysis.Measure(clip);

        Assert.Equal(-6.02f, stats.PeakDb, 2);
        Assert.Equal(-9.03f, stats.RmsDb, 2);
        Assert.InRange(stats.Lufs, -10f, -8f);
        // 441 Hz fits 1 s exactly, so the seam is as smooth as the rest.
        Assert.True(stats.SeamJump <= stats.LargestJump.Size);
        Assert.Contains("peak -6.0 dBFS", stats.ToString(), StringComparison.Ordinal);
    }
}

/*
 * Checks the synthesiser by measuring the sound it returns: levels through AudioAnalysis, band
 * energy through Spectrum, and pitch through OscillatorTests or the autocorrelation helper at the
 * end. Voices and filters are judged within tolerances at the default rate. Echo, mixing, fading
 * and padding use tiny sample rates instead, so that delays fall on whole samples and expected
 * values can be worked out by hand. Each test builds its own Synth, so no state passes between
 * them.
 */
using Zibor.Engine.Audio;

namespace Zibor.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Has to equal the rate of a Synth built without one, because slices, bins and periods below
    /// are converted with it.
    /// </summary>
    private const int Rate = 44100;

    [Fact]
    public void Noise_is_repeatable_from_its_seed_and_differs_between_seeds()
    {
        var a = new Synth(seed: 7).Noise(NoiseColor.Pink, 0.1f);
        var b = new Synth(seed: 7).Noise(NoiseColor.Pink, 0.1f);
        var c = new Synth(seed: 8).Noise(NoiseColor.Pink, 0.1f);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(NoiseColor.White, 0.8, 1.2)]     // flat: 1
    [InlineData(NoiseColor.Pink, 0.22, 0.34)]    // -3 dB/octave: ln(9.5/5) / ln(10) = 0.28
    [InlineData(NoiseColor.Brown, 0.04, 0.07)]   // -6 dB/octave: (1/5 - 1/9.5) / (1/0.5 - 1/5) = 0.053
    public void Noise_colours_tilt_their_spectrum_and_keep_peak_and_dc_in_hand(NoiseColor color, double minTilt, double maxTilt)
    {
        var noise = new Synth().Noise(color, 1f, amplitude: 0.5f);
        // One second gives 44100 samples, enough to fill the transform; its bins are about 1.35 Hz
        // wide, so both bands hold thousands of them and the random ripple averages out.
        var power = Spectrum.Power(noise, 32768);

        // Equal-width bands, 0.5-5 kHz against 5-9.5 kHz.
        var tilt = Spectrum.Band(power, Rate, 5000, 9500) / Spectrum.Band(power, Rate, 500, 5000);

        Assert.InRange(tilt, minTilt, maxTilt);
        Assert.InRange(AudioAnalysis.Peak(noise), 0.45f, 0.5f);
        Assert.InRange(AudioAnalysis.DcOffset(noise), -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(82.41f)]
    [InlineData(220f)]
    [InlineData(1046.5f)]
    public void Pluck_rings_in_tune_and_dies_away(float hz)
    {
        var pluck = new Synth().Pluck(hz, 2f, decay: 1f);

        // Tuning of the string loop is where Karplus-Strong goes wrong: half a sample is 1% at 1 kHz.
        var pitch = FundamentalByAutocorrelation(pluck.AsSpan(Rate / 4, Rate / 4), hz);
        // At 1046.5 Hz a period is about 42.1 samples, so 0.3% allows an error of only about an
        // eighth of a sample.
        Assert.InRange(pitch, hz * 0.997f, hz * 1.003f);

        // Both windows last 0.1 s and start exactly one second apart, so their ratio is the fall
        // over the one-second decay.
        var early = AudioAnalysis.Rms(pluck.AsSpan(0, Rate / 10));
        var late = AudioAnalysis.Rms(pluck.AsSpan(Rate, Rate / 10));
        Assert.InRange(AudioAnalysis.ToDb(late / early), -75f, -45f); // about 60 dB down after 1 s
    }

    [Fact]
    public void Drum_body_sits_at_its_pitch_after_the_drop_and_the_slap_adds_highs()
    {
        var synth = new Synth();
        var dry = synth.Drum(150f, slap: 0f);
        var slapped = synth.Drum(150f, slap: 1f);

        // The later reading must have settled near 150 Hz while the early one is still well above
        // it, which shows the downward sweep.
        Assert.InRange(OscillatorTests.PitchAround(dry, 0.15f, 0.05f), 145f, 155f);
        Assert.InRange(OscillatorTests.PitchAround(dry, 0.006f, 0.012f), 190f, 240f);
        double Highs(float[] s) => Spectrum.Band(Spectrum.Power(s, 4096), Rate, 1500, 6000);
        Assert.True(Highs(slapped) > 100 * Highs(dry));
        Assert.Equal(1f, AudioAnalysis.Peak(slapped), 4);
    }

    [Theory]
    [InlineData("low", 1000f, 200f, -0.3f, 0.1f)]
    [InlineData("low", 1000f, 1000f, -3.5f, -2.5f)]
    [InlineData("low", 1000f, 8000f, -100f, -30f)]
    [InlineData("high", 1000f, 200f, -100f, -25f)]
    [InlineData("high", 1000f, 8000f, -0.3f, 0.1f)]
    [InlineData("band", 1000f, 1000f, -0.3f, 0.1f)]
    [InlineData("band", 1000f, 4000f, -100f, -10f)]
    [InlineData("onepole-low", 1000f, 100f, -0.3f, 0.1f)]
    [InlineData("onepole-low", 1000f, 10000f, -25f, -15f)]
    [InlineData("onepole-high", 1000f, 100f, -25f, -15f)]
    [InlineData("onepole-high", 1000f, 10000f, -1f, 0.1f)]
    public void Filters_pass_and_cut_where_they_should(string kind, float cutoff, float probeHz, float minDb, float maxDb)
    {
        var synth = new Synth();
        var tone = synth.Tone(Waveform.Sine, probeHz, 0.5f);
        // The first quarter second is skipped here and after filtering, so the filter's start-up
        // transient does not count towards the gain. This level has to be taken first because the
        // filters change the tone in place.
        var before = AudioAnalysis.Rms(tone.AsSpan(Rate / 4));

        _ = kind switch
        {
            "low" => synth.LowPass(tone, cutoff),
            "high" => synth.HighPass(tone, cutoff),
            "band" => synth.BandPass(tone, cutoff, q: 2f),
            "onepole-low" => synth.OnePoleLowPass(tone, cutoff),
            _ => synth.OnePoleHighPass(tone, cutoff),
        };

        var gain = AudioAnalysis.ToDb(AudioAnalysis.Rms(tone.AsSpan(Rate / 4)) / before);
        Assert.InRange(gain, minDb, maxDb);
    }

    [Fact]
    public void Echo_repeats_a_click_at_its_delay_each_time_quieter()
    {
        // At 1000 samples per second the delay is 100 samples. The first repeat carries the mix,
        // 0.8, and each later one is halved by the feedback: 0.4, then 0.2.
        var synth = new Synth(1000);
        var buffer = new float[1000];
        buffer[10] = 1f;

        synth.Echo(buffer, delaySeconds: 0.1f, feedback: 0.5f, mix: 0.8f, damping: 0f);

        Assert.Equal(1f, buffer[10]);
        Assert.Equal(0.8f, buffer[110], 5);
        Assert.Equal(0.4f, buffer[210], 5);
        Assert.Equal(0.2f, buffer[310], 5);
        Assert.Equal(0f, buffer[150]);
    }

    [Fact]
    public void Looped_echo_carries_the_end_of_the_loop_into_its_start()
    {
        var synth = new Synth(1000);
        var buffer = new float[500];
        // The click's first repeat would land at 550, past the end of 500 samples, so it wraps to
        // 50.
        buffer[450] = 1f;

        synth.Echo(buffer, delaySeconds: 0.1f, feedback: 0.5f, mix: 1f, damping: 0f, loop: true);

        // Five repeats make one trip round the loop, so every repeat also carries those of earlier trips.
        const float trips = 1f / (1f - 0.03125f);
        Assert.Equal(trips, buffer[50], 3);          // first repeat, wrapped to the start
        Assert.Equal(0.5f * trips, buffer[150], 3);
        // The dry click stays at 1, and the fifth repeat returns to the same sample at 0.5 to the
        // fourth power, 0.0625, times the sum over trips.
        Assert.Equal(1f + 0.0625f * trips, buffer[450], 3);
        Assert.Equal(0f, buffer[0]);
    }

    [Fact]
    public void Mix_places_a_sound_at_its_offset_with_gain_and_wraps_only_when_asked()
    {
        // At 10 samples per second, 0.4 s is index 4, so only the first value of the part fits;
        // wrapping puts the other two at indices 0 and 1. An offset of -0.2 s starts at -2, which
        // drops the first two values and leaves 3 at the start.
        var synth = new Synth(10);
        float[] part = [1f, 2f, 3f];

        Assert.Equal([0f, 0f, 0f, 0f, 0.5f], synth.MixInto(new float[5], part, atSeconds: 0.4f, gain: 0.5f));
        Assert.Equal([1f, 1.5f, 0f, 0f, 0.5f], synth.MixInto(new float[5], part, atSeconds: 0.4f, gain: 0.5f, wrap: true));
        Assert.Equal([3f, 0f, 0f, 0f], synth.MixInto(new float[4], part, atSeconds: -0.2f));
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_silence_alone()
    {
        var synth = new Synth();
        float[] loud = [0.1f, -0.4f, 0.2f];

        synth.Normalize(loud, -6f);

        Assert.Equal(-6f, AudioAnalysis.PeakDb(loud), 3);
        // The ratio 0.1 / -0.4 survives only if every sample gets the same gain and keeps its
        // sign.
        Assert.Equal(-0.25f, loud[0] / loud[1], 5);
        Assert.Equal(new float[3], synth.Normalize(new float[3], 0f));
    }

    [Fact]
    public void Fades_bring_both_edges_to_zero_and_leave_the_middle_alone()
    {
        var synth = new Synth(1000);
        // The fades last 10 and 20 samples. Index 5 is halfway up the first, and ^11, which is
        // index 89, is 10 samples before the last, halfway down the second.
        var buffer = synth.Fade(Enumerable.Repeat(0.8f, 100).ToArray(), inSeconds: 0.01f, outSeconds: 0.02f);

        Assert.Equal(0f, buffer[0]);
        Assert.Equal(0f, buffer[^1]);
        Assert.Equal(0.4f, buffer[5], 4);   // halfway through the raised cosine
        Assert.Equal(0.4f, buffer[^11], 4);
        Assert.All(buffer[10..80], x => Assert.Equal(0.8f, x));
        for (var i = 1; i < 10; i++)
        {
            Assert.True(buffer[i] > buffer[i - 1]);
        }
    }

    [Fact]
    public void Made_voices_start_and_end_on_zero()
    {
        var synth = new Synth();
        foreach (var voice in new[] { synth.Pluck(330f, 0.3f), synth.Drum(200f, 0.2f) })
        {
            Assert.Equal(0f, voice[0]);
            Assert.Equal(0f, voice[^1]);
        }
    }

    [Fact]
    public void Pad_appends_silence_to_a_copy()
    {
        var synth = new Synth(100);
        float[] sound = [1f, 2f];

        var padded = synth.Pad(sound, 0.03f);

        Assert.Equal([1f, 2f, 0f, 0f, 0f], padded);
        Assert.NotSame(sound, padded);
    }

    /// <summary>
    /// Scores each lag by multiplying the signal with a shifted copy of itself; the lag that
    /// matches best is the period. Only lags within about 10% of the expected period are tried, so
    /// a multiple of the period cannot win. For 220 Hz the period is 200.45 samples and lags 180 to
    /// 222 compete.
    /// </summary>
    private static float FundamentalByAutocorrelation(ReadOnlySpan<float> s, float near)
    {
        // Search lags around the expected period, then refine the best with a parabola.
        var expected = Rate / near;
        var lo = (int)(expected * 0.9f);
        var hi = (int)(expected * 1.1f) + 2;
        var scores = new double[hi + 2];
        // One extra lag is scored on each side, so the parabola below has both neighbours even
        // when the best lag is lo or hi.
        for (var lag = lo - 1; lag <= hi + 1; lag++)
        {
            double sum = 0;
            for (var i = 0; i + lag < s.Length; i++)
            {
                sum += s[i] * s[i + lag];
            }

            scores[lag] = sum;
        }

        var best = lo;
        for (var lag = lo; lag <= hi; lag++)
        {
            if (scores[lag] > scores[best])
            {
                best = lag;
            }
        }

        var (a, b, c) = (scores[best - 1], scores[best], scores[best + 1]);
        // Gives the peak of the parabola through the three scores, as an offset from the middle
        // one. Scores 8, 10, 9 give 0.5 * -1 / -3, about 0.17 of a sample towards the higher
        // neighbour.
        var shift = 0.5 * (a - c) / (a - 2 * b + c);
        return (float)(Rate / (best + shift));
    }
}

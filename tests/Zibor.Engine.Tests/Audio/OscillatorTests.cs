/*
 * Checks that the oscillators suppress aliasing, sit at the right level and pitch, and sweep along
 * the right curve. Aliasing is judged by comparison: the same wave is made by Synth and by Naive,
 * which just samples the ideal shape, and their power spectra are compared. Inharmonic sums the
 * energy that lies away from the harmonics. PitchAround measures pitch in the time domain, since a
 * sweep has no single spectral peak.
 */
using Zibor.Engine.Audio;

namespace Zibor.Engine.Tests.Audio;

public class OscillatorTests
{
    private const int Rate = 44100;
    /// <summary>
    /// Samples per spectrum, so a bin is 44100 / 8192 = 5.38 Hz wide. Tones are made Size / Rate
    /// seconds long to fill it exactly.
    /// </summary>
    private const int Size = 8192;

    [Theory]
    [InlineData(Waveform.Square, 1234.5f, 0.05)]
    [InlineData(Waveform.Square, 5000f, 0.05)]
    [InlineData(Waveform.Saw, 1234.5f, 0.05)]
    [InlineData(Waveform.Saw, 5000f, 0.05)]
    [InlineData(Waveform.Triangle, 3100f, 0.1)]
    [InlineData(Waveform.Pulse, 1234.5f, 0.01)]
    public void Hard_edged_waves_fold_back_far_less_than_naive_ones(Waveform wave, float hz, double maxRatio)
    {
        var bandLimited = Spectrum.Power(new Synth(Rate).Tone(wave, hz, Size / (float)Rate), Size);
        var naive = Spectrum.Power(Naive(wave, hz), Size);

        // Aliases land between the harmonics (the pitch is not a divisor of the rate); the harmonics
        // themselves are left out, so only folded-back energy is compared.
        var ratio = Inharmonic(bandLimited, hz) / Inharmonic(naive, hz);

        Assert.True(ratio < maxRatio, $"{wave} at {hz} Hz: aliasing is {ratio:0.0000} of the naive wave's");
    }

    [Fact]
    public void Band_limited_square_has_far_less_energy_above_half_nyquist_than_a_naive_one()
    {
        // At 9 kHz every harmonic above the fundamental is past Nyquist, so everything above
        // Nyquist/2 is folded-back noise.
        const float hz = 9000f;
        var bandLimited = Spectrum.Power(new Synth(Rate).Tone(Waveform.Square, hz, Size / (float)Rate), Size);
        var naive = Spectrum.Power(Naive(Waveform.Square, hz), Size);

        // The third harmonic, 27 kHz, folds to 44100 - 27000 = 17100 Hz, well inside this band,
        // while the 9 kHz fundamental stays below its 11025 Hz edge.
        var high = Spectrum.Band(bandLimited, Rate, Rate / 4.0, Rate);
        var naiveHigh = Spectrum.Band(naive, Rate, Rate / 4.0, Rate);

        Assert.True(high < 0.1 * naiveHigh, $"{high / naiveHigh:0.000} of the naive square's energy above Nyquist/2");
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Pulse)]
    public void Waves_sit_at_full_scale_without_dc_and_at_their_pitch(Waveform wave)
    {
        const float hz = 441f; // 100 samples a cycle: whole cycles in the buffer
        var tone = new Synth(Rate).Tone(wave, hz, 1f, amplitude: 0.5f);

        Assert.InRange(AudioAnalysis.Peak(tone), 0.45f, 0.52f);
        Assert.InRange(AudioAnalysis.DcOffset(tone), -0.005f, 0.005f);
        var power = Spectrum.Power(tone, Size);
        // 441 Hz lies at bin 81.9, so the strongest bin should be 82, or 441.4 Hz; the 6 Hz margin
        // is about one bin.
        var peakBin = Array.IndexOf(power, power.Max());
        Assert.InRange(peakBin * (double)Rate / Size, hz - 6, hz + 6);
    }

    [Fact]
    public void Exponential_sweep_passes_the_geometric_mean_halfway_and_linear_the_arithmetic_one()
    {
        var synth = new Synth(Rate);
        var exponential = synth.Sweep(Waveform.Sine, 200f, 800f, 1f);
        var linear = synth.Sweep(Waveform.Sine, 200f, 800f, 1f, SweepCurve.Linear);

        // √(200·800) = 400 Hz against (200 + 800) / 2 = 500 Hz. Near the ends the exponential
        // sweep is at 200·4^0.02 = 206 and 200·4^0.98 = 778 Hz.
        Assert.InRange(PitchAround(exponential, 0.5f), 390f, 410f);
        Assert.InRange(PitchAround(linear, 0.5f), 490f, 510f);
        Assert.InRange(PitchAround(exponential, 0.02f), 195f, 215f);
        Assert.InRange(PitchAround(exponential, 0.98f), 770f, 800f);
    }

    // Pitch from rising zero crossings in a 20 ms window centred on `at` seconds.
    internal static float PitchAround(float[] s, float at, float window = 0.02f)
    {
        var from = (int)((at - window / 2) * Rate);
        var to = (int)((at + window / 2) * Rate);
        var first = -1.0;
        var last = -1.0;
        var crossings = 0;
        // Stops one short of the end because the body reads s[i + 1].
        for (var i = Math.Max(from, 0); i < Math.Min(to, s.Length - 1); i++)
        {
            // Zero counts as below, so a sample that is exactly 0 gives one crossing, not two.
            if (s[i] <= 0 && s[i + 1] > 0)
            {
                // Straight-line position of the zero between two samples: -0.1 then 0.3 gives i +
                // 0.25. Whole sample positions would be too coarse for such a short window.
                var exact = i + s[i] / (double)(s[i] - s[i + 1]);
                if (first < 0)
                {
                    first = exact;
                }
                else
                {
                    // The first crossing only opens the count, so this is the number of full
                    // cycles between first and last.
                    crossings++;
                }

                last = exact;
            }
        }

        // Cycles over elapsed samples: 7 cycles in 771.75 samples is 400 Hz. The window must hold
        // at least two rising crossings, otherwise this is 0 / 0.
        return (float)(crossings * Rate / (last - first));
    }

    private static double Inharmonic(double[] power, float hz)
    {
        double sum = 0;
        for (var k = 0; k < power.Length; k++)
        {
            var f = k * (double)Rate / Size;
            var h = f / hz;
            // Distance in Hz to the nearest harmonic. For 1234.5 Hz, bin 300 is 1615 Hz, h is
            // 1.308 and the distance 380 Hz, so it counts. The 30 Hz guard, over five bins, keeps
            // the harmonics' own leakage out. Harmonic 0 is guarded too, which leaves out the DC
            // of the naive pulse.
            if (Math.Abs(h - Math.Round(h)) * hz > 30)
            {
                sum += power[k];
            }
        }

        return sum;
    }

    private static float[] Naive(Waveform wave, float hz)
    {
        var s = new float[Size];
        for (var i = 0; i < s.Length; i++)
        {
            // Phase within the cycle, from 0 up to 1. Each shape is read off at this point with no
            // smoothing of its edges, so harmonics above Nyquist fold back.
            var t = i * (double)hz / Rate % 1;
            s[i] = wave switch
            {
                Waveform.Saw => (float)(2 * t - 1),
                Waveform.Triangle => (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t),
                Waveform.Pulse => t < 0.25 ? 1f : -1f,
                _ => t < 0.5 ? 1f : -1f,
            };
        }

        return s;
    }
}

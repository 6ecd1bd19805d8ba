using System.Globalization;

namespace Zibor.Engine.Audio;

/// <summary>The largest sample-to-sample step: between <see cref="Index"/> and the next sample (wrapping for a loop's seam).</summary>
public readonly record struct SampleJump(int Index, float Size);

/// <summary>A clip's levels, for logs and for tests that keep sounds in line with each other.</summary>
public readonly record struct AudioStats(float PeakDb, float RmsDb, float Lufs, float DcOffset, SampleJump LargestJump, float SeamJump)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"peak {PeakDb:0.0} dBFS, RMS {RmsDb:0.0} dBFS, {Lufs:0.0} LUFS, DC {DcOffset:0.0000}, largest jump {LargestJump.Size:0.000} at {LargestJump.Index}, seam {SeamJump:0.000}");
}

/// <summary>
/// Measurements of float buffers (full scale ±1). Levels are in dB relative to full scale; silence
/// is negative infinity. RMS is plain (a full-scale sine reads -3.0 dBFS).
/// </summary>
public static class AudioAnalysis
{
    private const float BlockSeconds = 0.4f;
    private const float StepSeconds = 0.1f;

    public static AudioStats Measure(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = clip.Samples;
        return new AudioStats(PeakDb(s), RmsDb(s), Loudness(s, clip.SampleRate), DcOffset(s),
            LargestJump(s, acrossSeam: clip.IsLoop), SeamJump(s));
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var x in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        return peak;
    }

    public static float PeakDb(ReadOnlySpan<float> samples) => ToDb(Peak(samples));

    public static float Rms(ReadOnlySpan<float> samples) =>
        samples.IsEmpty ? 0f : (float)Math.Sqrt(SumOfSquares(samples) / samples.Length);

    public static float RmsDb(ReadOnlySpan<float> samples) => ToDb(Rms(samples));

    /// <summary>The mean sample value; anything far from zero wastes headroom and thumps when a sound starts or stops.</summary>
    public static float DcOffset(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0f;
        }

        double sum = 0;
        foreach (var x in samples)
        {
            sum += x;
        }

        return (float)(sum / samples.Length);
    }

    /// <summary>
    /// Integrated loudness in LUFS for a mono signal, after the broadcast loudness method: K-weighting
    /// (a high-shelf for the head plus a low cut), 400 ms blocks every 100 ms, blocks under -70 LUFS
    /// dropped and then those more than 10 LU under the rest. A sound shorter than one block is
    /// measured as a single block. A full-scale 1 kHz sine reads about -3 LUFS.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.IsEmpty)
        {
            return float.NegativeInfinity;
        }

        var shelf = KWeightingShelf(sampleRate);
        var lowCut = KWeightingLowCut(sampleRate);
        var squares = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            double y = lowCut.Process(shelf.Process(samples[i]));
            squares[i] = y * y;
        }

        var block = Math.Min(samples.Length, (int)Math.Round(BlockSeconds * sampleRate));
        var step = Math.Max(1, (int)Math.Round(StepSeconds * sampleRate));
        var blocks = new List<double>();
        // Running sum over the window: one pass, whatever the clip length.
        double window = 0;
        for (var i = 0; i < block; i++)
        {
            window += squares[i];
        }

        for (var start = 0; ; start += step)
        {
            blocks.Add(Math.Max(window, 0) / block);
            var next = start + step;
            if (next + block > samples.Length)
            {
                break;
            }

            for (var i = start; i < next; i++)
            {
                window += squares[i + block] - squares[i];
            }
        }

        const double absoluteGate = -70;
        var loud = blocks.Where(ms => BlockLoudness(ms) > absoluteGate).ToList();
        if (loud.Count == 0)
        {
            return float.NegativeInfinity;
        }

        var relativeGate = BlockLoudness(loud.Average()) - 10;
        var kept = loud.Where(ms => BlockLoudness(ms) > relativeGate).ToList();
        return (float)BlockLoudness(kept.Count > 0 ? kept.Average() : loud.Average());
    }

    /// <summary>
    /// The click detector: the largest jump between neighbouring samples. With
    /// <paramref name="acrossSeam"/> the jump from the last sample back to the first counts too, as it
    /// does when a loop repeats. A click shows as a jump far above what the sound's own pitch explains.
    /// </summary>
    public static SampleJump LargestJump(ReadOnlySpan<float> samples, bool acrossSeam = false)
    {
        var best = new SampleJump(0, 0f);
        for (var i = 0; i + 1 < samples.Length; i++)
        {
            var size = MathF.Abs(samples[i + 1] - samples[i]);
            if (size > best.Size)
            {
                best = new SampleJump(i, size);
            }
        }

        if (acrossSeam && samples.Length > 1)
        {
            var seam = SeamJump(samples);
            if (seam > best.Size)
            {
                best = new SampleJump(samples.Length - 1, seam);
            }
        }

        return best;
    }

    /// <summary>The jump from the last sample to the first: what a loop's seam adds.</summary>
    public static float SeamJump(ReadOnlySpan<float> samples) =>
        samples.Length > 1 ? MathF.Abs(samples[0] - samples[^1]) : 0f;

    public static float ToDb(float linear) => linear > 0f ? 20f * MathF.Log10(linear) : float.NegativeInfinity;

    private static double BlockLoudness(double meanSquare) =>
        meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double SumOfSquares(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
        {
            sum += (double)x * x;
        }

        return sum;
    }

    // K-weighting stage 1: +4 dB shelf above ~1.7 kHz, designed for the actual sample rate.
    private static Biquad KWeightingShelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var vh = Math.Pow(10, gainDb / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad(
            (vh + vb * k / q + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / q + k * k) / a0);
    }

    // K-weighting stage 2: a gentle low cut near 38 Hz.
    private static Biquad KWeightingLowCut(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * f0 / sampleRate);
        var a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}

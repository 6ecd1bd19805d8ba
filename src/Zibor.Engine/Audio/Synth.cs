using System.Runtime.CompilerServices;

namespace Zibor.Engine.Audio;

/// <summary>
/// The toolkit content code makes its sounds with. Generators return new float buffers (full scale
/// ±1); processors change a buffer in place and return it, so steps read top to bottom:
/// <code>
/// var s = synth.Sweep(Waveform.Square, 300, 900, 0.2f);
/// synth.Envelope(s, new Adsr(0.005f, 0.05f, 0.6f, 0.1f), gate: 0.1f);
/// synth.Fade(synth.Normalize(synth.LowPass(s, 5000), -3));
/// </code>
/// Times are in seconds. Noise comes from the synth's own seeded generator, so the same code makes the
/// same sound on every start. Methods with a <c>loop</c> flag treat the buffer as a loop: the
/// filter or echo starts already settled from the end of the buffer, so the seam stays clean.
/// </summary>
public sealed partial class Synth
{
    private readonly Random _random;

    public Synth(int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _random = new Random(seed);
    }

    public int SampleRate { get; }

    public int SamplesFor(float seconds) => (int)Math.Max(0, Math.Round(seconds * (double)SampleRate));

    public float[] Silence(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>Wraps a finished buffer as a clip at this synth's sample rate.</summary>
    public AudioClip Clip(string name, ReadOnlySpan<float> buffer, bool isLoop = false) => new(name, buffer, SampleRate, isLoop);

    // ---- Generators ----

    /// <summary>A steady tone. <paramref name="pulseWidth"/> is the high part of a cycle, for <see cref="Waveform.Pulse"/>.</summary>
    public float[] Tone(Waveform wave, float hz, float seconds, float amplitude = 1f, float pulseWidth = 0.25f) =>
        Tone(wave, _ => hz, seconds, amplitude, pulseWidth);

    /// <summary>A tone whose pitch follows <paramref name="hz"/> (seconds from the start → Hz): vibrato, slides, wobbles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Tone(Waveform wave, Func<float, float> hz, float seconds, float amplitude = 1f, float pulseWidth = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(hz);
        var buffer = new float[SamplesFor(seconds)];
        var osc = new Oscillator(wave, SampleRate, pulseWidth);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = amplitude * osc.Next(hz(i / (float)SampleRate));
        }

        return buffer;
    }

    /// <summary>A glide from one pitch to another over the whole buffer.</summary>
    public float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, SweepCurve curve = SweepCurve.Exponential,
        float amplitude = 1f, float pulseWidth = 0.25f)
    {
        var length = Math.Max(seconds, 1e-6f);
        if (curve == SweepCurve.Exponential)
        {
            var from = Math.Max(fromHz, 1f);
            var ratio = Math.Max(toHz, 1f) / from;
            return Tone(wave, t => from * MathF.Pow(ratio, t / length), seconds, amplitude, pulseWidth);
        }

        return Tone(wave, t => fromHz + (toHz - fromHz) * (t / length), seconds, amplitude, pulseWidth);
    }

    /// <summary>Noise with a peak of <paramref name="amplitude"/> and no DC.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Noise(NoiseColor color, float seconds, float amplitude = 1f)
    {
        var buffer = new float[SamplesFor(seconds)];
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var white = _random.NextSingle() * 2f - 1f;
            switch (color)
            {
                case NoiseColor.Pink:
                    // Sum of first-order filters spread over the octaves (after P. Kellet).
                    b0 = 0.99886 * b0 + white * 0.0555179;
                    b1 = 0.99332 * b1 + white * 0.0750759;
                    b2 = 0.96900 * b2 + white * 0.1538520;
                    b3 = 0.86650 * b3 + white * 0.3104856;
                    b4 = 0.55000 * b4 + white * 0.5329522;
                    b5 = -0.7616 * b5 - white * 0.0168980;
                    buffer[i] = (float)(b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362);
                    b6 = white * 0.115926;
                    break;
                case NoiseColor.Brown:
                    // A leaky integral, so it wanders but cannot drift off for good.
                    b0 = 0.997 * b0 + white * 0.05;
                    buffer[i] = (float)b0;
                    break;
                default:
                    buffer[i] = white;
                    break;
            }
        }

        if (color != NoiseColor.White)
        {
            RemoveDc(buffer);
            ScaleToPeak(buffer, amplitude);
        }
        else if (amplitude != 1f)
        {
            Gain(buffer, amplitude);
        }

        return buffer;
    }

    /// <summary>
    /// A plucked string (Karplus-Strong). <paramref name="decay"/> is the time it takes to fall by
    /// 60 dB; <paramref name="brightness"/> (0..1) is how hard the pluck is, from thumb to pick.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Pluck(float hz, float seconds, float decay = 1.5f, float brightness = 0.5f, float amplitude = 1f)
    {
        var buffer = new float[SamplesFor(seconds)];
        var pitch = Math.Clamp(hz, Math.Min(20f, SampleRate / 4f), SampleRate / 4f);
        // Loop delay = line + half a sample (the averaging) + the all-pass's fraction = one period.
        var delay = SampleRate / (double)pitch - 0.5;
        var length = (int)Math.Floor(delay - 0.1);
        var fraction = delay - length;
        var allpass = (1 - fraction) / (1 + fraction);
        // The averaging already costs the fundamental cos(pi f / rate) per trip; take that out of the
        // loss so high notes ring as long as asked.
        var loss = Math.Min(0.99999, Math.Pow(10, -3 / (Math.Max(decay, 0.01) * pitch)) / Math.Cos(Math.PI * pitch / SampleRate));

        var line = new float[length];
        var tone = OnePole.LowPass(SampleRate, 300f + Math.Clamp(brightness, 0f, 1f) * Math.Clamp(brightness, 0f, 1f) * 15000f);
        for (var i = 0; i < length; i++)
        {
            line[i] = tone.Process(_random.NextSingle() * 2f - 1f);
        }

        // A burst with DC in it would leave the string sitting off centre for its whole life.
        RemoveDc(line);
        ScaleToPeak(line, 1f);

        double previous = 0, apIn = 0, apOut = 0;
        var at = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            double current = line[at];
            buffer[i] = (float)current * amplitude;
            var averaged = loss * 0.5 * (current + previous);
            previous = current;
            var shifted = allpass * averaged + apIn - allpass * apOut;
            apIn = averaged;
            apOut = shifted;
            line[at] = (float)shifted;
            at = at + 1 == length ? 0 : at + 1;
        }

        return Fade(buffer, 0.0005f, 0.01f);
    }

    /// <summary>
    /// A drum or hand-percussion hit: a sine body at <paramref name="hz"/> that starts
    /// <paramref name="pitchDrop"/> times higher and settles fast, plus a band-passed noise slap around
    /// <paramref name="slapHz"/>. Decays are times to fall by 60 dB; the hit peaks at <paramref name="amplitude"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Drum(float hz, float seconds = 0.4f, float bodyDecay = 0.3f, float pitchDrop = 1.5f,
        float slap = 0.5f, float slapHz = 2500f, float slapDecay = 0.05f, float amplitude = 1f)
    {
        var buffer = new float[SamplesFor(seconds)];
        var band = Biquad.BandPass(SampleRate, slapHz, 0.9f);
        var body = new Oscillator(Waveform.Sine, SampleRate, 0.5f);
        var bodyRate = -3 * MathF.Log(10) / Math.Max(bodyDecay, 0.001f);
        var slapRate = -3 * MathF.Log(10) / Math.Max(slapDecay, 0.001f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var pitch = hz * (1f + (pitchDrop - 1f) * MathF.Exp(-t / 0.03f));
            var noise = band.Process(_random.NextSingle() * 2f - 1f);
            buffer[i] = body.Next(pitch) * MathF.Exp(bodyRate * t) + slap * 2f * noise * MathF.Exp(slapRate * t);
        }

        ScaleToPeak(buffer, amplitude);
        return Fade(buffer, 0.0005f, 0.005f);
    }

    // ---- Envelopes ----

    /// <summary>Shapes the buffer with <paramref name="adsr"/> for a note held <paramref name="gate"/> seconds; silent after the release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Envelope(float[] buffer, Adsr adsr, float gate)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= adsr.LevelAt(i / (float)SampleRate, gate);
        }

        return buffer;
    }

    /// <summary>An exponential fall, 60 dB every <paramref name="seconds"/>, after a short linear rise.</summary>
    public float[] Decay(float[] buffer, float seconds, float attack = 0.002f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var rate = -3 * Math.Log(10) / Math.Max(seconds, 1e-4f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var rise = attack > 0 ? Math.Min(1, t / attack) : 1;
            buffer[i] *= (float)(rise * Math.Exp(rate * t));
        }

        return buffer;
    }

    // ---- Filters and effects ----

    public float[] LowPass(float[] buffer, float hz, float q = Biquad.Butterworth, bool loop = false) =>
        Filter(buffer, Biquad.LowPass(SampleRate, hz, q).Process, loop);

    public float[] HighPass(float[] buffer, float hz, float q = Biquad.Butterworth, bool loop = false) =>
        Filter(buffer, Biquad.HighPass(SampleRate, hz, q).Process, loop);

    public float[] BandPass(float[] buffer, float hz, float q = 1f, bool loop = false) =>
        Filter(buffer, Biquad.BandPass(SampleRate, hz, q).Process, loop);

    public float[] OnePoleLowPass(float[] buffer, float hz, bool loop = false) =>
        Filter(buffer, OnePole.LowPass(SampleRate, hz).Process, loop);

    public float[] OnePoleHighPass(float[] buffer, float hz, bool loop = false) =>
        Filter(buffer, OnePole.HighPass(SampleRate, hz).Process, loop);

    /// <summary>
    /// A soft echo: each repeat <paramref name="feedback"/> times the last and a little duller
    /// (<paramref name="damping"/> 0..1). <paramref name="mix"/> is the level of the repeats against
    /// the dry sound. Repeats stop at the end of the buffer (<see cref="Pad"/> first to keep them),
    /// or wrap to its start when <paramref name="loop"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Echo(float[] buffer, float delaySeconds, float feedback = 0.35f, float mix = 0.35f,
        float damping = 0.3f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var delay = Math.Max(1, SamplesFor(delaySeconds));
        if (buffer.Length == 0)
        {
            return buffer;
        }

        var fb = Math.Clamp(feedback, 0f, 0.95f);
        var damp = Math.Clamp(damping, 0f, 0.99f);
        var line = new float[delay];
        var at = 0;
        var dull = 0f;

        float Step(float dry)
        {
            var wet = line[at];
            dull += (1f - damp) * (dry + fb * wet - dull);
            line[at] = dull;
            at = at + 1 == delay ? 0 : at + 1;
            return dry + mix * wet;
        }

        if (loop)
        {
            // Run the loop until the repeats have died to -60 dB, so its start already carries the tail.
            var repeats = fb > 0 ? Math.Ceiling(-3 / Math.Log10(fb)) : 1;
            var warm = (long)Math.Min((repeats + 1) * delay, 16L * buffer.Length);
            var passes = Math.Max(1, (int)Math.Ceiling(warm / (double)buffer.Length));
            for (var p = 0; p < passes; p++)
            {
                foreach (var x in buffer)
                {
                    Step(x);
                }
            }
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Step(buffer[i]);
        }

        return buffer;
    }

    // ---- Mixing and levels ----

    /// <summary>
    /// Adds <paramref name="source"/> into <paramref name="target"/> starting <paramref name="atSeconds"/>
    /// in, times <paramref name="gain"/>. What falls past the end is dropped, or wraps to the start when
    /// <paramref name="wrap"/> (for loops).
    /// </summary>
    public float[] MixInto(float[] target, ReadOnlySpan<float> source, float atSeconds = 0f, float gain = 1f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        MixAt(target, source, (long)Math.Round(atSeconds * (double)SampleRate), gain, wrap);
        return target;
    }

    public float[] Gain(float[] buffer, float gain)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        return buffer;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peakDb"/> dBFS (0 is full scale). Silence stays silent.</summary>
    public float[] Normalize(float[] buffer, float peakDb = -1f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return ScaleToPeak(buffer, MathF.Pow(10f, peakDb / 20f));
    }

    /// <summary>
    /// Raised-cosine fades at both ends; the first and last samples end up exactly zero, so a clip never
    /// starts or stops with a click. A few milliseconds do not change how a sound is heard.
    /// </summary>
    public float[] Fade(float[] buffer, float inSeconds = 0.003f, float outSeconds = 0.005f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        FadeEdges(buffer, inSeconds, outSeconds);
        return buffer;
    }

    private void FadeEdges(Span<float> buffer, float inSeconds, float outSeconds)
    {
        var n = buffer.Length;
        var fadeIn = Math.Min(Math.Max(1, SamplesFor(inSeconds)), n);
        var fadeOut = Math.Min(Math.Max(1, SamplesFor(outSeconds)), n);
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        for (var i = 0; i < fadeOut; i++)
        {
            buffer[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
        }
    }

    /// <summary>A copy with <paramref name="seconds"/> of silence added at the end: room for a release or echo.</summary>
    public float[] Pad(ReadOnlySpan<float> buffer, float seconds)
    {
        var padded = new float[buffer.Length + SamplesFor(seconds)];
        buffer.CopyTo(padded);
        return padded;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void MixAt(float[] target, ReadOnlySpan<float> source, long offset, float gain, bool wrap)
    {
        var n = target.Length;
        if (n == 0)
        {
            return;
        }

        for (var i = 0; i < source.Length; i++)
        {
            var at = offset + i;
            if (wrap)
            {
                at %= n;
                if (at < 0)
                {
                    at += n;
                }
            }
            else if (at < 0 || at >= n)
            {
                continue;
            }

            target[at] += gain * source[i];
        }
    }

    private static float[] ScaleToPeak(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var x in buffer)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }

        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= scale;
            }
        }

        return buffer;
    }

    private static void RemoveDc(float[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        double sum = 0;
        foreach (var x in buffer)
        {
            sum += x;
        }

        var mean = (float)(sum / buffer.Length);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Filter(float[] buffer, Func<float, float> process, bool loop)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (loop)
        {
            // One pass to settle the filter on the loop's own end, so its first sample follows its last.
            foreach (var x in buffer)
            {
                process(x);
            }
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = process(buffer[i]);
        }

        return buffer;
    }
}

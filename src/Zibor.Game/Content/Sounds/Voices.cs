using Zibor.Engine.Audio;

namespace Zibor.Game.Content.Sounds;

/// <summary>
/// The instruments of the game's music and effects, all made with one <see cref="Synth"/>: plucked
/// oud and kanun, a soft pad and drone, hand drums (darbuka dum, tek and ka, frame drum), riq
/// jingles, claps and bells. Every voice returns a fresh buffer with full-scale peaks kept well
/// under 1, so parts can be mixed by plain gains.
/// </summary>
internal sealed class Voices(Synth synth)
{
    private readonly Dictionary<(float, float, float), float[]> _pads = [];

    public Synth Synth { get; } = synth;

    private int Rate => Synth.SampleRate;

    // ---- Strings ----

    /// <summary>
    /// An oud note: two strings of a course a few cents apart, plucked with a soft plectrum, then
    /// damped a little after the note's length the way a player lifts off.
    /// </summary>
    public float[] Oud(float hz, float seconds, float velocity)
    {
        var hold = seconds + 0.3f;
        var length = hold + 0.3f;
        var brightness = 0.28f + 0.22f * velocity;
        var s = Synth.Pluck(hz, length, decay: 1.3f, brightness: brightness, amplitude: 0.5f);
        Synth.MixInto(s, Synth.Pluck(hz * 1.0017f, length, decay: 1.2f, brightness: brightness * 0.9f, amplitude: 0.45f));
        Synth.LowPass(s, 3600f);
        Synth.Envelope(s, new Adsr(0.001f, 0f, 1f, 0.3f), hold);
        return Synth.Gain(s, velocity);
    }

    /// <summary>A kanun note: three bright strings per course, ringing longer than the oud.</summary>
    public float[] Kanun(float hz, float seconds, float velocity)
    {
        var hold = seconds + 0.5f;
        var length = hold + 0.4f;
        var s = Synth.Pluck(hz, length, decay: 1.6f, brightness: 0.62f, amplitude: 0.36f);
        Synth.MixInto(s, Synth.Pluck(hz * 1.0015f, length, decay: 1.5f, brightness: 0.58f, amplitude: 0.32f));
        Synth.MixInto(s, Synth.Pluck(hz * 0.9988f, length, decay: 1.7f, brightness: 0.55f, amplitude: 0.32f));
        Synth.LowPass(s, 6500f);
        Synth.Envelope(s, new Adsr(0.001f, 0f, 1f, 0.4f), hold);
        return Synth.Gain(s, velocity);
    }

    /// <summary>A low plucked string with a round sine under it: the bass of the tunes.</summary>
    public float[] Bass(float hz, float seconds, float velocity)
    {
        var hold = seconds + 0.1f;
        var length = hold + 0.25f;
        var s = Synth.Pluck(hz, length, decay: 1.0f, brightness: 0.18f, amplitude: 0.5f);
        var body = Synth.Decay(Synth.Tone(Waveform.Sine, hz, length, 0.5f), 1.4f, attack: 0.006f);
        Synth.MixInto(s, body);
        Synth.LowPass(s, 900f);
        Synth.Envelope(s, new Adsr(0.002f, 0f, 1f, 0.25f), hold);
        return Synth.Gain(s, velocity);
    }

    /// <summary>A warm pad note: a gently wavering triangle with a detuned sine, slow to rise and fall.</summary>
    public float[] Pad(float hz, float seconds, float velocity)
    {
        // Chords come back bar after bar and the pad has no noise in it: make each note once.
        var key = (hz, seconds, velocity);
        if (_pads.TryGetValue(key, out var made))
        {
            return made;
        }

        var shape = new Adsr(0.45f, 0.5f, 0.8f, 0.9f);
        var length = shape.Duration(seconds);
        var s = Synth.Tone(Waveform.Triangle, t => hz * (1f + 0.0025f * MathF.Sin(2f * MathF.PI * 4.2f * t)), length, 0.5f);
        Synth.MixInto(s, Synth.Tone(Waveform.Sine, hz * 1.004f, length, 0.35f));
        Synth.MixInto(s, Synth.Tone(Waveform.Sine, hz * 2f, length, 0.08f));
        Synth.LowPass(s, 1300f);
        Synth.Envelope(s, shape, seconds);
        return _pads[key] = Synth.Gain(s, velocity);
    }

    /// <summary>
    /// A drone that repeats exactly after <paramref name="samples"/>: every partial is tuned to a whole
    /// number of cycles over the loop and its swell to whole cycles too, so the seam cannot be heard.
    /// </summary>
    public float[] Drone(float[] hz, int samples, float amplitude, int swells)
    {
        var buffer = new float[samples];
        var harmonics = new (float Ratio, float Level)[] { (1f, 1f), (2f, 0.35f), (3f, 0.12f) };
        foreach (var f in hz)
        {
            foreach (var (ratio, level) in harmonics)
            {
                var cycles = Math.Round(f * ratio * samples / (double)Rate);
                var step = 2 * Math.PI * cycles / samples;
                // sin(n step) by the two-term recurrence: exact enough in doubles over a whole loop.
                var twoCos = 2 * Math.Cos(step);
                double previous = -Math.Sin(step), current = 0;
                for (var n = 0; n < samples; n++)
                {
                    buffer[n] += (float)(level * current);
                    (previous, current) = (current, twoCos * current - previous);
                }
            }
        }

        var swell = 2 * Math.PI * Math.Max(1, swells) / samples;
        var peak = AudioAnalysis.Peak(buffer);
        for (var n = 0; n < samples; n++)
        {
            var depth = 0.75 + 0.25 * Math.Cos(swell * n);
            buffer[n] *= (float)(amplitude / peak * depth);
        }

        return Synth.LowPass(buffer, 700f, loop: true);
    }

    // ---- Hand percussion ----

    /// <summary>The darbuka's deep open stroke in the middle of the skin.</summary>
    public float[] Dum(float hz, float seconds, float velocity) =>
        Synth.Drum(84f, 0.6f, bodyDecay: 0.42f, pitchDrop: 1.7f, slap: 0.22f, slapHz: 1100f, slapDecay: 0.025f, amplitude: velocity);

    /// <summary>The darbuka's sharp rim stroke.</summary>
    public float[] Tek(float hz, float seconds, float velocity)
    {
        var s = Synth.Drum(390f, 0.22f, bodyDecay: 0.08f, pitchDrop: 1.15f, slap: 1.0f, slapHz: 3300f, slapDecay: 0.035f, amplitude: 1f);
        Synth.LowPass(s, 5500f);
        return Synth.Gain(s, 0.75f * velocity);
    }

    /// <summary>The other hand's lighter rim stroke, for fills and ghost notes.</summary>
    public float[] Ka(float hz, float seconds, float velocity)
    {
        var s = Synth.Drum(350f, 0.16f, bodyDecay: 0.05f, pitchDrop: 1.1f, slap: 0.9f, slapHz: 2700f, slapDecay: 0.025f, amplitude: 1f);
        Synth.LowPass(s, 5000f);
        return Synth.Gain(s, 0.55f * velocity);
    }

    /// <summary>A large frame drum: a low, soft boom that fills the bar.</summary>
    public float[] FrameDrum(float hz, float seconds, float velocity) =>
        Synth.Drum(58f, 0.9f, bodyDecay: 0.7f, pitchDrop: 1.35f, slap: 0.08f, slapHz: 700f, slapDecay: 0.05f, amplitude: velocity);

    /// <summary>The riq's jingles: a few inharmonic metal rings and a brush of noise, two pairs a moment apart.</summary>
    public float[] Riq(float hz, float seconds, float velocity)
    {
        var length = 0.2f;
        var s = Synth.Silence(length);
        foreach (var (f, level, decay) in new[] { (4180f, 0.5f, 0.11f), (5710f, 0.4f, 0.09f), (7330f, 0.3f, 0.07f), (9260f, 0.2f, 0.05f) })
        {
            var ring = Synth.Decay(Synth.Tone(Waveform.Sine, f, length, level), decay, attack: 0.0015f);
            Synth.MixInto(s, ring);
            Synth.MixInto(s, ring, atSeconds: 0.006f, gain: 0.6f);
        }

        var brush = Synth.Decay(Synth.BandPass(Synth.Noise(NoiseColor.White, length, 0.6f), 8000f, 1.2f), 0.04f, attack: 0.001f);
        Synth.MixInto(s, brush);
        Synth.LowPass(s, 11000f);
        Synth.Normalize(s, 0f);
        return Synth.Fade(Synth.Gain(s, velocity), 0.0005f, 0.01f);
    }

    /// <summary>A handclap: three quick slaps of noise and a short tail.</summary>
    public float[] Clap(float hz, float seconds, float velocity)
    {
        var length = 0.25f;
        var s = Synth.Silence(length);
        for (var i = 0; i < 3; i++)
        {
            var slap = Synth.Decay(Synth.Noise(NoiseColor.White, 0.03f, 1f), 0.02f, attack: 0.001f);
            Synth.MixInto(s, slap, atSeconds: i * 0.009f, gain: 0.8f);
        }

        var tail = Synth.Decay(Synth.Noise(NoiseColor.White, length - 0.027f, 0.5f), 0.14f, attack: 0.002f);
        Synth.MixInto(s, tail, atSeconds: 0.027f);
        Synth.BandPass(s, 1400f, 1.1f);
        Synth.Normalize(s, 0f);
        return Synth.Fade(Synth.Gain(s, velocity), 0.0005f, 0.01f);
    }

    // ---- Bells ----

    /// <summary>A small glassy bell: the partials of a struck bar, the higher ones dying sooner.</summary>
    public float[] Bell(float hz, float seconds, float velocity) => Bell(hz, seconds, velocity, decay: 0.9f);

    public float[] Bell(float hz, float seconds, float velocity, float decay)
    {
        var length = Math.Max(seconds, decay) + 0.05f;
        var s = Synth.Silence(length);
        foreach (var (ratio, level, decayFactor) in new[] { (1f, 1f, 1f), (2f, 0.18f, 0.6f), (2.756f, 0.32f, 0.5f), (5.404f, 0.1f, 0.3f), (8.933f, 0.04f, 0.2f) })
        {
            if (hz * ratio > 10000f)
            {
                continue;
            }

            Synth.MixInto(s, Synth.Decay(Synth.Tone(Waveform.Sine, hz * ratio, length, level), decay * decayFactor, attack: 0.0015f));
        }

        Synth.Gain(s, 0.5f * velocity);
        return Synth.Fade(s, 0.0005f, 0.01f);
    }

    // ---- Mixing ----

    /// <summary>
    /// A look-ahead peak limiter: the few drum hits that stand out are turned down smoothly (a 2 ms
    /// ramp, an 80 ms recovery) so the buffer never passes <paramref name="ceilingDb"/>. With
    /// <paramref name="loop"/> the look-ahead and the recovery run on across the seam.
    /// </summary>
    public float[] Limit(float[] buffer, float ceilingDb, bool loop)
    {
        var n = buffer.Length;
        if (n == 0)
        {
            return buffer;
        }

        var ceiling = MathF.Pow(10f, ceilingDb / 20f);
        var window = Math.Max(1, Synth.SamplesFor(0.002f));
        var release = 1f - MathF.Exp(-1f / (0.08f * Rate));
        int At(int i) => loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

        // The gain each sample needs on its own.
        var needed = new float[n];
        for (var i = 0; i < n; i++)
        {
            var level = MathF.Abs(buffer[i]);
            needed[i] = level > ceiling ? ceiling / level : 1f;
        }

        // The least of those over the coming window (a ramp has to have reached it by the peak).
        var ahead = new float[n];
        var queue = new int[n + window];
        int head = 0, tail = 0;
        for (var i = n - 1 + window; i >= 0; i--)
        {
            if (!loop && i >= n)
            {
                continue;
            }

            while (tail > head && needed[At(queue[tail - 1])] >= needed[At(i)])
            {
                tail--;
            }

            queue[tail++] = i;
            while (queue[head] > i + window)
            {
                head++;
            }

            if (i < n)
            {
                ahead[i] = needed[At(queue[head])];
            }
        }

        // Falls at once, recovers slowly; a loop settles over one pass first.
        var held = new float[n];
        var g = 1f;
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                g = ahead[i] < g ? ahead[i] : g + (ahead[i] - g) * release;
                held[i] = g;
            }
        }

        // Averaging over the window turns each fall into a ramp; every value averaged is already low
        // enough for the sample at the end, so the ceiling still holds.
        double sum = 0;
        for (var k = 1 - window; k <= 0; k++)
        {
            sum += loop ? held[At(k)] : held[0];
        }

        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                sum += held[i] - (loop ? held[At(i - window)] : held[Math.Max(0, i - window)]);
            }

            buffer[i] *= (float)Math.Min(1.0, sum / window);
        }

        return buffer;
    }

    /// <summary>Scales a buffer to an integrated loudness; the gain is returned for the report.</summary>
    public float ToLoudness(float[] buffer, float lufs)
    {
        var measured = AudioAnalysis.Loudness(buffer, Rate);
        if (!float.IsFinite(measured))
        {
            return 1f;
        }

        var gain = MathF.Pow(10f, (lufs - measured) / 20f);
        Synth.Gain(buffer, gain);
        return gain;
    }
}

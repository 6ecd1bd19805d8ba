using Zibor.Engine.Audio;

namespace Zibor.Game.Content.Sounds;

/// <summary>
/// The game's sound effects. Short ones are set by their peak (around -6 dBFS; the step, heard three
/// times a second, lower), the slide loop by its loudness; all end on exact silence and carry no DC.
/// </summary>
internal static class Effects
{
    public const float EffectPeakDb = -6f;

    public static float[] Step(Voices v)
    {
        var s = v.Synth;
        var thud = s.Drum(120f, 0.14f, bodyDecay: 0.07f, pitchDrop: 1.4f, slap: 0.5f, slapHz: 1500f, slapDecay: 0.03f, amplitude: 1f);
        var grit = s.Decay(s.LowPass(s.Noise(NoiseColor.Pink, 0.1f, 0.5f), 2500f), 0.06f, attack: 0.003f);
        s.MixInto(thud, grit);
        return Finish(s, thud, -10f);
    }

    /// <summary>A hop: a soft upward whoosh with a plucked note of the D chord on top; each variant its own note.</summary>
    public static float[] Jump(Voices v, int variant)
    {
        var s = v.Synth;
        var (from, to, note) = variant switch
        {
            0 => (280f, 620f, "D5"),
            1 => (320f, 720f, "F#5"),
            _ => (250f, 560f, "A5"),
        };
        var rise = s.Sweep(variant == 1 ? Waveform.Triangle : Waveform.Sine, from, to, 0.22f, amplitude: 0.5f);
        s.Envelope(rise, new Adsr(0.012f, 0.06f, 0.5f, 0.1f), gate: 0.12f);
        var air = s.Envelope(s.BandPass(s.Noise(NoiseColor.Pink, 0.22f, 0.6f), 1800f + 300f * variant, 0.8f), new Adsr(0.03f, 0.08f, 0.3f, 0.1f), gate: 0.1f);
        var buffer = s.Silence(1f);
        s.MixInto(buffer, rise);
        s.MixInto(buffer, air, gain: 0.5f);
        s.MixInto(buffer, v.Kanun(Note.MidiToHz(Score.Midi(note)), 0.05f, 0.7f), atSeconds: 0.05f, gain: 0.6f);
        return Finish(s, buffer, EffectPeakDb);
    }

    /// <summary>The hero falls: a falling run down the Hijaz scale on the oud, a low string and a soft drum.</summary>
    public static float[] Death(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(2.2f);
        string[] run = ["A4", "G4", "F#4", "Eb4", "D4"];
        for (var i = 0; i < run.Length; i++)
        {
            s.MixInto(buffer, v.Oud(Note.MidiToHz(Score.Midi(run[i])), i == run.Length - 1 ? 0.6f : 0.08f, 0.8f), atSeconds: i * 0.11f);
        }

        s.MixInto(buffer, v.Bass(Note.MidiToHz(38), 0.8f, 1f), atSeconds: 0.44f, gain: 0.8f);
        s.MixInto(buffer, v.FrameDrum(0f, 0f, 1f), atSeconds: 0.44f, gain: 0.5f);
        var sigh = s.Sweep(Waveform.Sine, 420f, 140f, 0.8f, amplitude: 0.25f);
        s.Envelope(sigh, new Adsr(0.05f, 0.2f, 0.6f, 0.3f), gate: 0.5f);
        s.MixInto(buffer, sigh, atSeconds: 0.05f);
        s.Echo(buffer, 0.18f, feedback: 0.3f, mix: 0.25f, damping: 0.5f);
        return Finish(s, buffer, EffectPeakDb);
    }

    /// <summary>The start of a slide: a rush of air whose pitch climbs, then settles.</summary>
    public static float[] SlideBegin(Voices v)
    {
        var s = v.Synth;
        var length = 0.42f;
        var noise = s.Noise(NoiseColor.Pink, length, 1f);
        SweepBand(s, noise, t => 700f + 2200f * MathF.Sin(MathF.PI * MathF.Min(t / length, 1f) * 0.8f), 1.1f);
        s.Envelope(noise, new Adsr(0.04f, 0.12f, 0.5f, 0.22f), gate: length - 0.22f);
        var thump = s.Drum(95f, 0.2f, bodyDecay: 0.12f, pitchDrop: 1.3f, slap: 0.2f, slapHz: 900f, amplitude: 0.5f);
        s.MixInto(noise, thump);
        return Finish(s, noise, -8f);
    }

    /// <summary>
    /// The slide itself: a seamless swish of filtered noise with a slow flutter of friction. The filters
    /// run in loop mode and the flutter makes whole cycles, so it repeats without a seam.
    /// </summary>
    public static float[] SlideLoop(Voices v)
    {
        var s = v.Synth;
        // Long enough that the grain of the noise is not heard coming round.
        var buffer = s.Noise(NoiseColor.Pink, 2f, 1f);
        s.BandPass(buffer, 1100f, 0.6f, loop: true);
        s.LowPass(buffer, 3200f, loop: true);
        s.HighPass(buffer, 200f, loop: true);
        var n = buffer.Length;
        for (var i = 0; i < n; i++)
        {
            var flutter = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 5f * i / n) + 0.06f * MathF.Sin(2f * MathF.PI * 17f * i / n);
            buffer[i] *= flutter;
        }

        v.ToLoudness(buffer, -24f);
        return buffer;
    }

    /// <summary>Food landing on the street: a soft plop and a small bounce.</summary>
    public static float[] FoodFall(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(0.4f);
        s.MixInto(buffer, s.Drum(150f, 0.3f, bodyDecay: 0.15f, pitchDrop: 2.2f, slap: 0.35f, slapHz: 900f, slapDecay: 0.03f, amplitude: 1f));
        s.MixInto(buffer, s.Drum(170f, 0.2f, bodyDecay: 0.08f, pitchDrop: 1.8f, slap: 0.3f, slapHz: 1000f, slapDecay: 0.02f, amplitude: 0.3f), atSeconds: 0.1f);
        s.LowPass(buffer, 5000f);
        return Finish(s, buffer, -8f);
    }

    /// <summary>A wooden tick with a tiny bell in it: light enough for every button.</summary>
    public static float[] ButtonClick(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(0.12f);
        var tick = s.Drum(1300f, 0.06f, bodyDecay: 0.03f, pitchDrop: 1.05f, slap: 0.4f, slapHz: 2800f, slapDecay: 0.01f, amplitude: 1f);
        s.MixInto(buffer, s.LowPass(tick, 6000f));
        s.MixInto(buffer, v.Bell(1760f, 0.08f, 1f, decay: 0.07f), gain: 0.8f);
        return Finish(s, buffer, -8f);
    }

    /// <summary>The pickup: two quick rising kanun notes with a bell over them.</summary>
    public static float[] Pickup(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(0.7f);
        s.MixInto(buffer, v.Kanun(Note.MidiToHz(81), 0.05f, 0.8f));
        s.MixInto(buffer, v.Kanun(Note.MidiToHz(86), 0.1f, 1f), atSeconds: 0.07f);
        s.MixInto(buffer, v.Bell(Note.MidiToHz(86), 0.4f, 0.6f, decay: 0.45f), atSeconds: 0.07f, gain: 0.6f);
        return Finish(s, buffer, EffectPeakDb);
    }

    /// <summary>The hero bumps into food: a round bonk that slides down, friendly rather than painful.</summary>
    public static float[] FoodContact(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(0.45f);
        s.MixInto(buffer, s.Drum(180f, 0.35f, bodyDecay: 0.2f, pitchDrop: 1.8f, slap: 0.45f, slapHz: 1200f, slapDecay: 0.03f, amplitude: 1f));
        var fall = s.Sweep(Waveform.Triangle, 520f, 240f, 0.3f, amplitude: 0.4f);
        s.Envelope(fall, new Adsr(0.005f, 0.1f, 0.5f, 0.15f), gate: 0.15f);
        s.MixInto(buffer, fall, atSeconds: 0.01f);
        s.LowPass(buffer, 4500f);
        return Finish(s, buffer, EffectPeakDb);
    }

    /// <summary>A money bag: coins clinking together over a warm pluck.</summary>
    public static float[] BagPickup(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(0.9f);
        var coins = new[] { (0f, 2350f, 0.9f), (0.045f, 2780f, 0.7f), (0.08f, 2100f, 0.8f), (0.13f, 3150f, 0.55f), (0.17f, 2500f, 0.6f), (0.24f, 2900f, 0.4f) };
        foreach (var (at, hz, level) in coins)
        {
            s.MixInto(buffer, v.Bell(hz, 0.15f, level, decay: 0.22f), atSeconds: at, gain: 0.7f);
        }

        s.MixInto(buffer, v.Oud(Note.MidiToHz(74), 0.15f, 0.9f), atSeconds: 0.02f, gain: 0.8f);
        s.MixInto(buffer, v.Oud(Note.MidiToHz(78), 0.3f, 0.9f), atSeconds: 0.12f, gain: 0.8f);
        s.LowPass(buffer, 9000f);
        return Finish(s, buffer, EffectPeakDb);
    }

    /// <summary>A heart (shield) filling: a rising D-chord of bells over a soft swell.</summary>
    public static float[] HeartFill(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(1.3f);
        int[] notes = [74, 78, 81, 86];
        for (var i = 0; i < notes.Length; i++)
        {
            s.MixInto(buffer, v.Bell(Note.MidiToHz(notes[i]), 0.6f, 0.7f + 0.1f * i, decay: 0.8f), atSeconds: i * 0.07f);
        }

        var swell = s.Tone(Waveform.Sine, Note.MidiToHz(62), 0.9f, 0.3f);
        s.MixInto(swell, s.Tone(Waveform.Sine, Note.MidiToHz(69), 0.9f, 0.2f));
        s.Envelope(swell, new Adsr(0.2f, 0.2f, 0.7f, 0.4f), gate: 0.45f);
        s.MixInto(buffer, swell);
        s.Echo(buffer, 0.12f, feedback: 0.3f, mix: 0.25f, damping: 0.4f);
        return Finish(s, buffer, EffectPeakDb);
    }

    /// <summary>Coins collected: a cascade of chimes up the D chord, ringing on in a soft echo.</summary>
    public static float[] CoinsCollected(Voices v)
    {
        var s = v.Synth;
        var buffer = s.Silence(2f);
        int[] notes = [81, 86, 90, 93, 98];
        for (var i = 0; i < notes.Length; i++)
        {
            s.MixInto(buffer, v.Bell(Note.MidiToHz(notes[i]), 0.7f, 0.6f + 0.08f * i, decay: i == notes.Length - 1 ? 1.2f : 0.7f), atSeconds: i * 0.075f);
        }

        // A second voice a sixth below, slightly late, like a set of wind chimes.
        for (var i = 0; i < 3; i++)
        {
            s.MixInto(buffer, v.Bell(Note.MidiToHz(notes[i] - 9), 0.5f, 0.35f, decay: 0.6f), atSeconds: 0.03f + i * 0.075f);
        }

        s.MixInto(buffer, v.Riq(0f, 0f, 0.25f), atSeconds: 0.3f);
        s.Echo(buffer, 0.15f, feedback: 0.35f, mix: 0.3f, damping: 0.45f);
        s.LowPass(buffer, 10000f);
        // Rings longer than the other effects, so it is heard as loud at a lower peak.
        return Finish(s, buffer, -8f);
    }

    // Every one-shot: no DC, the given peak, exact silence at both ends.
    private static float[] Finish(Synth s, float[] buffer, float peakDb)
    {
        s.HighPass(buffer, 25f);
        s.Fade(buffer, 0.002f, 0.02f);
        return s.Normalize(buffer, peakDb);
    }

    // A band-pass whose centre follows hz(t), updated every few samples (the filter keeps its memory, so no clicks).
    private static void SweepBand(Synth s, float[] buffer, Func<float, float> hz, float q)
    {
        const int block = 32;
        var filter = Biquad.BandPass(s.SampleRate, hz(0f), q);
        for (var i = 0; i < buffer.Length; i++)
        {
            if (i % block == 0)
            {
                filter.SetBandPass(s.SampleRate, hz(i / (float)s.SampleRate), q);
            }

            buffer[i] = filter.Process(buffer[i]);
        }
    }
}

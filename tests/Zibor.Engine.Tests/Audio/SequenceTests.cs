using Zibor.Engine.Audio;

namespace Zibor.Engine.Tests.Audio;

public class SequenceTests
{
    [Fact]
    public void Render_places_each_note_on_its_beat_and_runs_until_the_last_tail_ends()
    {
        var synth = new Synth(1000);
        var calls = new List<(float Hz, float Seconds, float Velocity)>();
        float[] Block(float hz, float seconds, float velocity)
        {
            calls.Add((hz, seconds, velocity));
            return Enumerable.Repeat(velocity, 100).ToArray();
        }

        var buffer = synth.Render([new Note(0f, 0.5f, 220f), Note.Midi(1.5f, 2f, 69f, 0.5f)], bpm: 60f, Block);

        Assert.Equal(1600, buffer.Length);
        Assert.Equal([(220f, 0.5f, 1f), (440f, 2f, 0.5f)], calls);
        Assert.Equal(0f, buffer[0]);            // edge fade on every note
        Assert.Equal(1f, buffer[50]);
        Assert.Equal(0f, buffer[1499]);
        Assert.Equal(0.5f, buffer[1550]);
    }

    [Fact]
    public void Render_loop_is_exactly_its_beats_long_and_wraps_what_rings_past_the_end()
    {
        var synth = new Synth(1000);
        float[] Block(float hz, float seconds, float velocity) => Enumerable.Repeat(1f, 200).ToArray();

        var loop = synth.RenderLoop([new Note(3.9f, 0.1f, 100f), new Note(4.5f, 0.1f, 100f)], bpm: 60f, beats: 4f, Block);

        Assert.Equal(4000, loop.Length);
        Assert.Equal(synth.SamplesForBeats(4f, 60f), loop.Length);
        Assert.Equal(1f, loop[3950]);
        Assert.Equal(1f, loop[50]);             // the first note's second half
        Assert.Equal(1f, loop[600]);            // a note past the end starts over on the loop
        Assert.Equal(0f, loop[300]);
    }

    [Fact]
    public void Midi_numbers_map_to_equal_tempered_pitch()
    {
        Assert.Equal(440f, Note.MidiToHz(69f), 3);
        Assert.Equal(261.626f, Note.MidiToHz(60f), 2);
        Assert.Equal(880f, Note.MidiToHz(81f), 3);
        Assert.Equal(66.5f, Note.HzToMidi(Note.MidiToHz(66.5f)), 4);
    }

    [Fact]
    public void A_rendered_loop_has_no_click_at_its_seam()
    {
        var loop = ExampleLoop();

        // Across the seam the wave is as smooth as inside it, and as smooth as right next to the seam.
        var seam = AudioAnalysis.SeamJump(loop);
        Assert.True(seam <= AudioAnalysis.LargestJump(loop).Size, $"seam {seam}");
        Assert.True(seam <= 2 * NearSeam(loop), $"seam {seam} against {NearSeam(loop)} around it");
        Assert.True(AudioAnalysis.Rms(loop.AsSpan(0, 441)) > 0.05f, "the pad and the last pluck should still sound at the seam");
    }

    [Fact]
    public void A_rendered_loop_sounds_like_the_same_bar_played_over_and_over()
    {
        // Noise-free voices, so the two renders can be compared sample for sample.
        const float bpm = 120f;
        var synth = new Synth();
        var shape = new Adsr(0.02f, 0.1f, 0.7f, 0.6f);
        Instrument bell = (hz, seconds, velocity) => synth.Decay(synth.Tone(Waveform.Triangle, hz, seconds + 0.7f, velocity), 0.7f);
        Instrument pad = (hz, seconds, velocity) =>
            synth.Envelope(synth.Tone(Waveform.Saw, hz, shape.Duration(seconds), 0.3f * velocity), shape, seconds);
        Note[] bells = [Note.Midi(0f, 1f, 72), Note.Midi(1.5f, 0.5f, 76), Note.Midi(3.5f, 0.5f, 79)];
        Note[] pads = [Note.Midi(3f, 2f, 48)]; // held over the seam

        var loop = synth.RenderLoop(bells, bpm, 4f, bell);
        synth.MixInto(loop, synth.RenderLoop(pads, bpm, 4f, pad));
        synth.LowPass(synth.Echo(loop, 0.3f, feedback: 0.4f, loop: true), 3000f, loop: true);

        // Bar 3 of four played in a row has heard two bars before it: what every pass of the loop hears,
        // to a few millionths (the echo has faded by then).
        Note[] FourBars(Note[] notes) => [.. Enumerable.Range(0, 4).SelectMany(bar => notes.Select(n => n with { Beat = n.Beat + 4 * bar }))];
        var n = loop.Length;
        var played = new float[4 * n];
        synth.MixInto(played, synth.Render(FourBars(bells), bpm, bell));
        synth.MixInto(played, synth.Render(FourBars(pads), bpm, pad));
        synth.LowPass(synth.Echo(played, 0.3f, feedback: 0.4f), 3000f);

        var worst = 0f;
        for (var i = 0; i < n; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(loop[i] - played[2 * n + i]));
        }

        Assert.True(worst < 1e-4f, $"differs by up to {worst}");
    }

    // The largest jump in the 10 ms either side of the seam, not counting the seam itself.
    private static float NearSeam(float[] loop)
    {
        const int span = 441;
        return MathF.Max(AudioAnalysis.LargestJump(loop.AsSpan(0, span)).Size, AudioAnalysis.LargestJump(loop.AsSpan(loop.Length - span)).Size);
    }

    // How content code is expected to build a music loop: parts rendered on the same beats, mixed,
    // then effects told that the buffer is a loop.
    private static float[] ExampleLoop()
    {
        const float bpm = 120f;
        const float beats = 4f;
        var synth = new Synth();

        Instrument pluck = (hz, seconds, velocity) => synth.Pluck(hz, seconds + 0.8f, decay: 1.2f, brightness: 0.15f, amplitude: velocity);
        Instrument pad = (hz, seconds, velocity) =>
        {
            var shape = new Adsr(0.05f, 0.2f, 0.6f, 0.5f);
            return synth.Envelope(synth.Tone(Waveform.Pulse, hz, shape.Duration(seconds), 0.4f * velocity), shape, seconds);
        };
        Instrument drum = (hz, seconds, velocity) => synth.Drum(hz, 0.3f, amplitude: velocity);

        Note[] melody =
        [
            Note.Midi(0f, 0.5f, 62), Note.Midi(0.5f, 0.5f, 63), Note.Midi(1f, 1f, 66), Note.Midi(2f, 0.5f, 67),
            Note.Midi(2.5f, 0.5f, 69), Note.Midi(3f, 0.5f, 70), Note.Midi(3.5f, 0.5f, 73, 0.8f),
        ];
        Note[] chords = [Note.Midi(1f, 2f, 50), Note.Midi(3f, 2f, 55)];
        Note[] hits = [new(0.5f, 0.25f, 90f), new(1.5f, 0.25f, 140f, 0.6f), new(2.5f, 0.25f, 90f), new(3.5f, 0.25f, 140f, 0.6f)];

        var loop = synth.RenderLoop(melody, bpm, beats, pluck);
        synth.MixInto(loop, synth.RenderLoop(chords, bpm, beats, pad));
        synth.MixInto(loop, synth.RenderLoop(hits, bpm, beats, drum), gain: 0.7f);
        synth.Echo(loop, 0.375f, feedback: 0.3f, mix: 0.25f, loop: true);
        synth.LowPass(loop, 7000f, loop: true);
        synth.Normalize(loop, -1f);

        return synth.Clip("example", loop, isLoop: true).Samples.ToArray();
    }
}

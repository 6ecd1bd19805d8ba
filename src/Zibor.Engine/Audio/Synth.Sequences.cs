using System.Buffers;

namespace Zibor.Engine.Audio;

public sealed partial class Synth
{
    // Every placed note gets these edge fades, so an instrument that stops dead cannot click.
    private const float NoteFadeIn = 0.001f;
    private const float NoteFadeOut = 0.003f;

    /// <summary>
    /// Plays <paramref name="notes"/> with <paramref name="instrument"/> at <paramref name="bpm"/>
    /// beats per minute. The buffer runs until the last note's tail has finished.
    /// </summary>
    public float[] Render(IEnumerable<Note> notes, float bpm, Instrument instrument)
    {
        // Each note is mixed in as soon as it is played, into a buffer that grows as notes reach past
        // its end, so no note outlives its own mixing.
        var buffer = Array.Empty<float>();
        long end = 0;
        Place(notes, bpm, instrument, (start, sound) =>
        {
            var needed = start + sound.Length;
            if (needed > buffer.Length)
            {
                var grown = new float[Math.Max(needed, Math.Min(int.MaxValue, buffer.Length * 2L))];
                buffer.CopyTo(grown, 0);
                buffer = grown;
            }

            end = Math.Max(end, needed);
            MixAt(buffer, sound, start, 1f, wrap: false);
        });

        return end == buffer.Length ? buffer : buffer.AsSpan(0, (int)end).ToArray();
    }

    /// <summary>
    /// Plays <paramref name="notes"/> as a loop exactly <paramref name="beats"/> long. Whatever rings
    /// past the end (releases, long notes) is wrapped onto the start, as it will sound when the loop
    /// repeats, so the seam is as smooth as anywhere else. Notes at or past the end wrap as well.
    /// Several parts rendered this way have the same length and can be mixed with <see cref="MixInto"/>.
    /// </summary>
    public float[] RenderLoop(IEnumerable<Note> notes, float bpm, float beats, Instrument instrument)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beats);
        var buffer = new float[Math.Max(1, SamplesFor(beats * BeatSeconds(bpm)))];
        Place(notes, bpm, instrument, (start, sound) => MixAt(buffer, sound, start, 1f, wrap: true));
        return buffer;
    }

    /// <summary>How many samples <paramref name="beats"/> last at <paramref name="bpm"/>; loops of several parts line up on it.</summary>
    public int SamplesForBeats(float beats, float bpm) => SamplesFor(beats * BeatSeconds(bpm));

    private static float BeatSeconds(float bpm)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        return 60f / bpm;
    }

    private delegate void Placed(long start, ReadOnlySpan<float> sound);

    // The notes' scratch comes from a pool of the synth's own rather than the shared one, which would
    // keep its largest buffers for the program's life: this one goes once the making is done.
    private static ArrayPool<float> _scratch = NewScratchPool();

    /// <summary>Lets go of the pooled note buffers (synthesis later simply fills a new pool).</summary>
    public static void ReleasePooledBuffers() => Volatile.Write(ref _scratch, NewScratchPool());

    private static ArrayPool<float> NewScratchPool() => ArrayPool<float>.Create(1 << 24, 8);

    // Plays each note and hands it, edge-faded, to mix; the faded copy lives in one scratch buffer
    // reused from note to note (an instrument may hand back a cached buffer, which must not be faded).
    private void Place(IEnumerable<Note> notes, float bpm, Instrument instrument, Placed mix)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(instrument);
        var beat = BeatSeconds(bpm);
        var pool = Volatile.Read(ref _scratch);
        var scratch = pool.Rent(SampleRate);
        try
        {
            foreach (var note in notes)
            {
                var sound = instrument(note.Hz, Math.Max(note.Length, 0f) * beat, note.Velocity);
                if (sound is null || sound.Length == 0)
                {
                    continue;
                }

                if (scratch.Length < sound.Length)
                {
                    pool.Return(scratch);
                    scratch = pool.Rent(sound.Length);
                }

                var faded = scratch.AsSpan(0, sound.Length);
                sound.CopyTo(faded);
                FadeEdges(faded, NoteFadeIn, NoteFadeOut);
                mix((long)Math.Round(note.Beat * (double)beat * SampleRate), faded);
            }
        }
        finally
        {
            pool.Return(scratch);
        }
    }
}

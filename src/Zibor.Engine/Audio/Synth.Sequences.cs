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
        var placed = Place(notes, bpm, instrument);
        long end = 0;
        foreach (var (start, sound) in placed)
        {
            end = Math.Max(end, start + sound.Length);
        }

        var buffer = new float[end];
        foreach (var (start, sound) in placed)
        {
            MixAt(buffer, sound, start, 1f, wrap: false);
        }

        return buffer;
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
        foreach (var (start, sound) in Place(notes, bpm, instrument))
        {
            MixAt(buffer, sound, start, 1f, wrap: true);
        }

        return buffer;
    }

    /// <summary>How many samples <paramref name="beats"/> last at <paramref name="bpm"/>; loops of several parts line up on it.</summary>
    public int SamplesForBeats(float beats, float bpm) => SamplesFor(beats * BeatSeconds(bpm));

    private static float BeatSeconds(float bpm)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        return 60f / bpm;
    }

    private List<(long Start, float[] Sound)> Place(IEnumerable<Note> notes, float bpm, Instrument instrument)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(instrument);
        var beat = BeatSeconds(bpm);
        var placed = new List<(long, float[])>();
        foreach (var note in notes)
        {
            var sound = instrument(note.Hz, Math.Max(note.Length, 0f) * beat, note.Velocity);
            if (sound is null || sound.Length == 0)
            {
                continue;
            }

            // Copy: an instrument may hand back a cached buffer, which must not be faded twice.
            sound = Fade((float[])sound.Clone(), NoteFadeIn, NoteFadeOut);
            placed.Add(((long)Math.Round(note.Beat * (double)beat * SampleRate), sound));
        }

        return placed;
    }
}

using Zibor.Engine.Audio;

namespace Zibor.Game.Content.Sounds;

/// <summary>
/// The two music loops: a calm evening tune for the menus and a livelier one for the run, both in the
/// Hijaz mode on D (D Eb F# G A Bb C) over hand drums, bass, pad and drone. Every part is rendered as a
/// loop of the same length and the effects run in loop mode, so the seam sounds like any other beat.
/// </summary>
internal static class MusicLoops
{
    /// <summary>Integrated loudness of both loops; effects are made to sit above it.</summary>
    public const float MusicLufs = -20f;

    public const float MusicCeilingDb = -1f;

    // Chords as MIDI notes in the pad's register, and the bass's root and fifth.
    private static readonly Dictionary<string, (int[] Pad, int Root, int Fifth)> Chords = new()
    {
        ["D"] = ([50, 54, 57], 38, 45),
        ["Eb"] = ([51, 55, 58], 39, 46),
        ["Gm"] = ([50, 55, 58], 43, 50),
        ["Cm"] = ([48, 51, 55], 36, 43),
    };

    public const float MenuBpm = 84f;
    public const float MenuBeats = 32f;
    public const float LevelBpm = 116f;
    public const float LevelBeats = 48f;

    /// <summary>The menu music: 8 bars at 84 beats a minute, about 22.9 s.</summary>
    public static float[] Menu(Synth synth)
    {
        var v = new Voices(synth);
        const float bpm = MenuBpm;
        const float beats = MenuBeats;

        var melody = Score.Line("""
            A4:1 Bb4:.5 A4:.5 G4:1 F#4:1 |
            G4:.5 F#4:.5 Eb4:1 D4:2 |
            D4:.5 Eb4:.5 F#4:1 G4:1 A4:1 |
            Bb4:1 A4:.5 G4:.5 A4:2 |
            D5:1 C5:.5 Bb4:.5 A4:1 Bb4:.5 A4:.5 |
            G4:1 F#4:.5 G4:.5 A4:2 |
            Bb4:.5 A4:.5 G4:.5 F#4:.5 Eb4:1 F#4:.5 Eb4:.5 |
            D4:3 r:1
            """);
        // The kanun answers in the gaps the oud leaves.
        var answer = Score.Line("""
            r:4 |
            r:2 A5:.25:.7 G5:.25:.6 F#5:.25:.6 Eb5:.25:.6 |
            r:4 |
            r:2 D5:.5:.6 Eb5:.5:.6 D5:1:.7 |
            r:4 |
            r:2 F#5:.5:.6 G5:.5:.6 |
            r:4 |
            r:1 F#5:.5:.6 G5:.5:.6 A5:.5:.7 G5:.5:.6 F#5:.5:.5 Eb5:.5:.5
            """);
        string[] harmony = ["D", "Eb", "D", "Gm", "Gm", "D", "Eb", "D"];

        var drums = Score.Repeat(3,
            "D.d.T...D...T.k.",
            "D.d.T...D.k.T.kk").Concat([
            "D.d.T...D...T.k.",
            "D.d.T...D.k.kKkK"]).ToArray();
        var frame = Score.Repeat(4, "F...............", "................").ToArray();
        var riq = Score.Repeat(8, "....r.......r...").ToArray();

        var loop = RenderParts(synth, v, bpm, beats, melody, answer, harmony,
            bassPattern: [(0f, 1.5f, false), (2f, 1.5f, true)],
            drums, frame, riq, clap: null,
            levels: new PartLevels(Kanun: -5f, Bass: -3f, Pad: -8f, Drone: -13f,
                Dum: -3f, Tek: -9f, Ka: -13f, Frame: -5f, Riq: -15f, Clap: 0f));
        return loop;
    }

    /// <summary>The level music: 12 bars at 116 beats a minute, about 24.8 s, with claps and a busier drum.</summary>
    public static float[] Level(Synth synth)
    {
        var v = new Voices(synth);
        const float bpm = LevelBpm;
        const float beats = LevelBeats;

        var melody = Score.Line("""
            D5:.5 C5:.5 Bb4:.5 A4:.5 Bb4:.5 A4:.5 G4:.5 F#4:.5 |
            G4:.5 A4:.5 Bb4:.5 A4:.5 G4:1 F#4:1 |
            Eb4:.5 F#4:.5 G4:.5 A4:.5 Bb4:.5 C5:.5 Bb4:.5 A4:.5 |
            G4:.5 F#4:.5 Eb4:.5 F#4:.5 D4:2 |
            D5:.5 C5:.5 Bb4:.5 A4:.5 Bb4:.5 A4:.5 G4:.5 F#4:.5 |
            G4:.5 A4:.5 Bb4:.5 C5:.5 D5:1 C5:.5 Bb4:.5 |
            A4:.5 Bb4:.5 A4:.5 G4:.5 F#4:.5 G4:.5 Eb4:.5 F#4:.5 |
            D4:1 F#4:.5 A4:.5 D5:2 |
            D5:.5 Eb5:.5 F#5:.5 Eb5:.5 D5:1 C5:1 |
            Bb4:.5 C5:.5 D5:.5 C5:.5 Bb4:1 A4:1 |
            G4:.5 A4:.5 Bb4:.5 A4:.5 G4:.5 F#4:.5 Eb4:.5 F#4:.5 |
            G4:.5 F#4:.5 Eb4:.5 F#4:.5 D4:1 r:1
            """);
        // From the second half on the kanun doubles the tune an octave up, for the lift of a feast.
        var answer = melody.Where(n => n.Beat >= 16f).Select(n => Note.Midi(n.Beat, n.Length, Note.HzToMidi(n.Hz) + 12f, 0.55f)).ToList();
        answer.AddRange(Score.Line("r:14 A5:.25:.6 G5:.25:.5 F#5:.25:.5 Eb5:.25:.5 D5:1:.6"));
        string[] harmony = ["Gm", "D", "Eb", "D", "Gm", "Gm", "D", "D", "D", "Gm", "Cm", "D"];

        var drums = Score.Repeat(5,
            "D.T..kT.D.k.T.k.",
            "D.T..kT.D.k.T.kk").Concat([
            "D.T..kT.D.k.T.k.",
            "D.T.kkT.D.k.kKkK"]).ToArray();
        var frame = Score.Repeat(12, "F.......f.......").ToArray();
        var riq = Score.Repeat(12, "..r...r...r...r.").ToArray();
        var clap = Score.Repeat(12, "....C.......C...").ToArray();

        return RenderParts(synth, v, bpm, beats, melody, answer, harmony,
            bassPattern: [(0f, 0.75f, false), (1.5f, 0.5f, false), (2f, 0.75f, true), (3f, 0.5f, false)],
            drums, frame, riq, clap,
            levels: new PartLevels(Kanun: -5f, Bass: -2f, Pad: -9f, Drone: -15f,
                Dum: -2f, Tek: -8f, Ka: -12f, Frame: -6f, Riq: -12f, Clap: -6f));
    }

    public const float FeatureBpm = 96f;
    public const float FeatureBeats = 24f;

    /// <summary>
    /// The score of our rewarded video: six bars at 96 beats a minute, 15 s, the market's bustle
    /// building to a bright close on the tonic. Rendered like a loop, then faded out at its end.
    /// </summary>
    public static float[] Feature(Synth synth)
    {
        var v = new Voices(synth);
        var melody = Score.Line("""
            D4:.5 F#4:.5 G4:.5 A4:.5 Bb4:1 A4:1 |
            G4:.5 A4:.5 Bb4:.5 A4:.5 G4:.5 F#4:.5 Eb4:1 |
            D4:.5 Eb4:.5 F#4:.5 G4:.5 A4:1 D5:1 |
            C5:.5 Bb4:.5 A4:.5 G4:.5 A4:2 |
            D5:.5 D5:.5 C5:.5 Bb4:.5 A4:.5 Bb4:.5 C5:1 |
            D5:3 r:1
            """);
        var answer = Score.Line("""
            r:2 A5:.25:.6 G5:.25:.6 F#5:.5:.6 r:1 |
            r:2 D5:.5:.6 Eb5:.5:.6 D5:1:.6 |
            r:3 F#5:.5:.6 A5:.5:.7 |
            r:2 G5:.5:.6 F#5:.5:.6 Eb5:1:.6 |
            r:2 A5:.5:.7 Bb5:.5:.7 A5:1:.7 |
            D6:.5:.8 A5:.5:.7 F#5:.5:.6 D5:.5:.6 r:2
            """);
        string[] harmony = ["D", "Gm", "D", "Cm", "Gm", "D"];
        string[] drums =
        [
            "D.d.T...D...T.k.",
            "D.d.T...D.k.T.kk",
            "D.d.T...D...T.k.",
            "D.d.T.k.D.k.T.kk",
            "D.d.T...D.d.T.k.",
            "D...............",
        ];
        var frame = Score.Repeat(3, "F.......F.......", "F...............").ToArray();
        var riq = Score.Repeat(6, "..r...r...r...r.").ToArray();
        var clap = Score.Repeat(3, "....C.......C...", "....C...C...C...").ToArray();
        var mix = RenderParts(synth, v, FeatureBpm, FeatureBeats, melody, answer, harmony,
            bassPattern: [(0f, 1f, false), (1.5f, 0.5f, false), (2f, 1f, true)],
            drums, frame, riq, clap,
            levels: new PartLevels(Kanun: -4f, Bass: -3f, Pad: -9f, Drone: -14f,
                Dum: -3f, Tek: -8f, Ka: -12f, Frame: -6f, Riq: -13f, Clap: -7f));

        // Not a loop: what wrapped round from the end is faded out of the first beat, and the end fades.
        synth.Fade(mix, 0.01f, 0.8f);
        return mix;
    }

    /// <summary>
    /// Each part's loudness in LU against the oud's tune; parts are set by loudness rather than by raw
    /// gain, so a drum with most of its energy in the lows weighs what it sounds like.
    /// </summary>
    private readonly record struct PartLevels(float Kanun, float Bass, float Pad, float Drone,
        float Dum, float Tek, float Ka, float Frame, float Riq, float Clap);

    // Where the parts are set before the mix is brought to its final loudness.
    private const float LeadLufs = -26f;

    private static float[] RenderParts(Synth synth, Voices v, float bpm, float beats,
        List<Note> melody, List<Note> answer, string[] harmony, (float Beat, float Length, bool Fifth)[] bassPattern,
        string[] drums, string[] frame, string[] riq, string[]? clap, PartLevels levels)
    {
        var pad = new List<Note>();
        var bass = new List<Note>();
        for (var bar = 0; bar < harmony.Length; bar++)
        {
            var (tones, root, fifth) = Chords[harmony[bar]];
            pad.AddRange(tones.Select(m => Note.Midi(bar * 4f, 4f, m, 0.8f)));
            bass.AddRange(bassPattern.Select(p => Note.Midi(bar * 4f + p.Beat, p.Length, p.Fifth ? fifth : root, p.Fifth ? 0.8f : 1f)));
        }

        float[] Part(float[] buffer, float lu)
        {
            v.ToLoudness(buffer, LeadLufs + lu);
            return buffer;
        }

        var beatSeconds = 60f / bpm;
        var lead = Part(synth.RenderLoop(Score.Humanize(melody, 11, 0.01f), bpm, beats, v.Oud), 0f);
        synth.MixInto(lead, Part(synth.RenderLoop(Score.Humanize(answer, 12, 0.01f), bpm, beats, v.Kanun), levels.Kanun));
        // A dotted-eighth echo and a short room give the strings their air.
        synth.Echo(lead, 0.75f * beatSeconds, feedback: 0.3f, mix: 0.22f, damping: 0.5f, loop: true);
        synth.Echo(lead, 0.061f, feedback: 0.25f, mix: 0.18f, damping: 0.6f, loop: true);

        var mix = lead;
        synth.MixInto(mix, Part(synth.RenderLoop(Score.Humanize(bass, 13, 0.006f), bpm, beats, v.Bass), levels.Bass));
        synth.MixInto(mix, Part(synth.RenderLoop(pad, bpm, beats, v.Pad), levels.Pad));
        synth.MixInto(mix, Part(v.Drone([Note.MidiToHz(38), Note.MidiToHz(45)], mix.Length, 1f, swells: 2), levels.Drone));

        var percussion = new float[mix.Length];
        void Drum(IEnumerable<Note> hits, Instrument voice, float lu, int seed) =>
            synth.MixInto(percussion, Part(synth.RenderLoop(Score.Humanize(hits, seed, 0.008f, 0.1f), bpm, beats, voice), lu));
        Drum(Score.Hits(drums, 'D'), v.Dum, levels.Dum, 21);
        Drum(Score.Hits(drums, 'T'), v.Tek, levels.Tek, 22);
        Drum(Score.Hits(drums, 'K'), v.Ka, levels.Ka, 23);
        Drum(Score.Hits(frame, 'F'), v.FrameDrum, levels.Frame, 24);
        Drum(Score.Hits(riq, 'R'), v.Riq, levels.Riq, 25);
        if (clap is not null)
        {
            Drum(Score.Hits(clap, 'C'), v.Clap, levels.Clap, 26);
        }

        synth.Echo(percussion, 0.047f, feedback: 0.2f, mix: 0.12f, damping: 0.6f, loop: true);
        synth.MixInto(mix, percussion);

        // Clear the rumble under the bass and the fizz over the jingles; then set the loudness, with the
        // few drum peaks that would pass -1 dBFS held down (a pass or two settles the pair).
        synth.HighPass(mix, 32f, loop: true);
        synth.LowPass(mix, 12000f, loop: true);
        for (var pass = 0; pass < 3; pass++)
        {
            v.ToLoudness(mix, MusicLufs);
            v.Limit(mix, MusicCeilingDb, loop: true);
        }

        return mix;
    }
}

using System.Globalization;
using Zibor.Engine.Audio;

namespace Zibor.Game.Content.Sounds;

/// <summary>
/// Short written forms for the music, so a tune reads like a tune: melodies as "A4:1 Bb4:.5 r:.5"
/// (name and octave, length in beats, optional velocity; "r" is a rest, "|" a bar line) and drum bars
/// as sixteen steps, one letter per hit.
/// </summary>
internal static class Score
{
    private static readonly Dictionary<char, int> PitchClasses = new()
    {
        ['C'] = 0,
        ['D'] = 2,
        ['E'] = 4,
        ['F'] = 5,
        ['G'] = 7,
        ['A'] = 9,
        ['B'] = 11,
    };

    /// <summary>Notes written one after another from <paramref name="startBeat"/>.</summary>
    public static List<Note> Line(string text, float startBeat = 0f, float transpose = 0f, float velocity = 1f)
    {
        var notes = new List<Note>();
        var beat = startBeat;
        foreach (var token in text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            var parts = token.Split(':');
            if (parts.Length < 2)
            {
                throw new FormatException($"note '{token}' has no length");
            }

            var length = float.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                var v = parts.Length > 2 ? float.Parse(parts[2], CultureInfo.InvariantCulture) : 1f;
                notes.Add(Note.Midi(beat, length, Midi(parts[0]) + transpose, v * velocity));
            }

            beat += length;
        }

        return notes;
    }

    /// <summary>The MIDI number of a name like "F#4" or "Bb3" (C4 is 60).</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2 || !PitchClasses.TryGetValue(name[0], out var pc))
        {
            throw new FormatException($"'{name}' is not a note name");
        }

        var at = 1;
        if (name[at] == '#')
        {
            pc++;
            at++;
        }
        else if (name[at] == 'b')
        {
            pc--;
            at++;
        }

        var octave = int.Parse(name.AsSpan(at), CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>
    /// The hits of one voice in bars of sixteen steps: the voice's letter upper case is an accent,
    /// lower case a softer hit; any other character is a rest for this voice.
    /// </summary>
    public static List<Note> Hits(IEnumerable<string> bars, char voice, float accent = 1f, float soft = 0.55f)
    {
        var notes = new List<Note>();
        var bar = 0;
        var upper = char.ToUpperInvariant(voice);
        var lower = char.ToLowerInvariant(voice);
        foreach (var pattern in bars)
        {
            var steps = pattern.Replace(" ", "", StringComparison.Ordinal);
            for (var i = 0; i < steps.Length; i++)
            {
                if (steps[i] == upper || steps[i] == lower)
                {
                    notes.Add(new Note(bar * 4f + i * 0.25f, 0.25f, 100f, steps[i] == upper ? accent : soft));
                }
            }

            bar++;
        }

        return notes;
    }

    /// <summary>Small, repeatable timing and level differences, so the players sound like people.</summary>
    public static List<Note> Humanize(IEnumerable<Note> notes, int seed, float beatJitter = 0.012f, float velocityJitter = 0.08f)
    {
        var random = new Random(seed);
        return notes.Select(n => n with
        {
            Beat = n.Beat + (random.NextSingle() * 2f - 1f) * beatJitter, // early hits on beat 0 wrap to the loop's end
            Velocity = Math.Clamp(n.Velocity * (1f + (random.NextSingle() * 2f - 1f) * velocityJitter), 0f, 1f),
        }).ToList();
    }

    /// <summary>The same bars several times over, for drum parts.</summary>
    public static IEnumerable<string> Repeat(int times, params string[] bars)
    {
        for (var i = 0; i < times; i++)
        {
            foreach (var bar in bars)
            {
                yield return bar;
            }
        }
    }
}

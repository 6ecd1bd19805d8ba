using System.Text;

namespace Zibor.Engine.Text;

/// <summary>
/// Picks the contextual form of each Arabic letter (Presentation Forms-B) in logical order, forms
/// the lam-alef ligatures and drops vowel marks when asked. Reordering for display is
/// <see cref="Bidi"/>'s job; joining has to be decided first, on the text as written.
/// </summary>
internal static class ArabicJoining
{
    private enum Joining
    {
        None,
        Right,
        Dual,
        Causing,
        Transparent,
    }

    private readonly record struct Forms(Joining Type, char Isolated, char Final, char Initial, char Medial);

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    private static readonly Dictionary<char, Forms> Letters = BuildLetters();

    /// <summary>Lam followed by one of these alefs becomes one glyph: (alef, isolated, final).</summary>
    private static readonly Dictionary<char, (char Isolated, char Final)> LamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'), // alef with madda above
        ['\u0623'] = ('\uFEF7', '\uFEF8'), // alef with hamza above
        ['\u0625'] = ('\uFEF9', '\uFEFA'), // alef with hamza below
        ['\u0627'] = ('\uFEFB', '\uFEFC'), // alef
    };

    /// <summary>Harakat and the superscript alef: what "remove vowel marks" takes out.</summary>
    internal static bool IsVowelMark(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';

    /// <summary>
    /// Contextual forms in logical order. Zero-width joiner/non-joiner steer the joining and are then
    /// dropped, as are other invisible format characters the renderer has no glyph for.
    /// </summary>
    internal static string Shape(string logical, bool removeVowelMarks)
    {
        var text = new StringBuilder(logical.Length);
        foreach (char c in logical)
        {
            if (!(removeVowelMarks && IsVowelMark(c)))
            {
                text.Append(c);
            }
        }

        var output = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == Lam)
            {
                int next = Neighbour(text, i, +1);
                if (next >= 0 && LamAlef.TryGetValue(text[next], out var ligature))
                {
                    output.Append(JoinsPrevious(text, i) ? ligature.Final : ligature.Isolated);
                    // Marks on the lam stay with the ligature; those on the alef follow in the loop.
                    for (int m = i + 1; m < next; m++)
                    {
                        output.Append(text[m]);
                    }

                    i = next;
                    continue;
                }
            }

            if (Letters.TryGetValue(c, out var forms))
            {
                bool previous = JoinsPrevious(text, i);
                bool following = forms.Type == Joining.Dual && JoinsNext(text, i);
                output.Append((previous, following) switch
                {
                    (true, true) => forms.Medial,
                    (true, false) => forms.Final,
                    (false, true) => forms.Initial,
                    _ => forms.Isolated,
                });
            }
            else if (!IsDroppedFormat(c))
            {
                output.Append(c);
            }
        }

        return output.ToString();
    }

    private static bool IsDroppedFormat(char c) =>
        c is ZeroWidthNonJoiner or ZeroWidthJoiner || Bidi.Classify(c) == Bidi.Class.BN;

    /// <summary>Whether the letter at <paramref name="i"/> connects to the one before it.</summary>
    private static bool JoinsPrevious(StringBuilder text, int i)
    {
        var own = TypeOf(text[i]);
        if (own is not (Joining.Dual or Joining.Right or Joining.Causing))
        {
            return false;
        }

        int previous = Neighbour(text, i, -1);
        return previous >= 0 && TypeOf(text[previous]) is Joining.Dual or Joining.Causing;
    }

    private static bool JoinsNext(StringBuilder text, int i)
    {
        int next = Neighbour(text, i, +1);
        return next >= 0 && TypeOf(text[next]) is Joining.Dual or Joining.Right or Joining.Causing;
    }

    /// <summary>The nearest character that is not a mark, or -1.</summary>
    private static int Neighbour(StringBuilder text, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < text.Length; j += step)
        {
            if (TypeOf(text[j]) != Joining.Transparent)
            {
                return j;
            }
        }

        return -1;
    }

    private static Joining TypeOf(char c)
    {
        if (Letters.TryGetValue(c, out var forms))
        {
            return forms.Type;
        }

        if (c is Tatweel or ZeroWidthJoiner)
        {
            return Joining.Causing;
        }

        return Bidi.Classify(c) == Bidi.Class.NSM ? Joining.Transparent : Joining.None;
    }

    private static Dictionary<char, Forms> BuildLetters()
    {
        // Presentation Forms-B lists each letter's forms in the order isolated, final, initial,
        // medial; right-joining letters have only the first two.
        static Forms D(char isolated) => new(Joining.Dual, isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));
        static Forms R(char isolated) => new(Joining.Right, isolated, (char)(isolated + 1), '\0', '\0');

        return new Dictionary<char, Forms>
        {
            ['\u0621'] = new(Joining.None, '\uFE80', '\0', '\0', '\0'), // hamza
            ['\u0622'] = R('\uFE81'), // alef with madda above
            ['\u0623'] = R('\uFE83'), // alef with hamza above
            ['\u0624'] = R('\uFE85'), // waw with hamza above
            ['\u0625'] = R('\uFE87'), // alef with hamza below
            ['\u0626'] = D('\uFE89'), // yeh with hamza above
            ['\u0627'] = R('\uFE8D'), // alef
            ['\u0628'] = D('\uFE8F'), // beh
            ['\u0629'] = R('\uFE93'), // teh marbuta
            ['\u062A'] = D('\uFE95'), // teh
            ['\u062B'] = D('\uFE99'), // theh
            ['\u062C'] = D('\uFE9D'), // jeem
            ['\u062D'] = D('\uFEA1'), // hah
            ['\u062E'] = D('\uFEA5'), // khah
            ['\u062F'] = R('\uFEA9'), // dal
            ['\u0630'] = R('\uFEAB'), // thal
            ['\u0631'] = R('\uFEAD'), // reh
            ['\u0632'] = R('\uFEAF'), // zain
            ['\u0633'] = D('\uFEB1'), // seen
            ['\u0634'] = D('\uFEB5'), // sheen
            ['\u0635'] = D('\uFEB9'), // sad
            ['\u0636'] = D('\uFEBD'), // dad
            ['\u0637'] = D('\uFEC1'), // tah
            ['\u0638'] = D('\uFEC5'), // zah
            ['\u0639'] = D('\uFEC9'), // ain
            ['\u063A'] = D('\uFECD'), // ghain
            ['\u0641'] = D('\uFED1'), // feh
            ['\u0642'] = D('\uFED5'), // qaf
            ['\u0643'] = D('\uFED9'), // kaf
            ['\u0644'] = D('\uFEDD'), // lam
            ['\u0645'] = D('\uFEE1'), // meem
            ['\u0646'] = D('\uFEE5'), // noon
            ['\u0647'] = D('\uFEE9'), // heh
            ['\u0648'] = R('\uFEED'), // waw
            // Alef maksura joins on both sides (it ends most words, but not every string); its
            // initial and medial forms live in Presentation Forms-A.
            ['\u0649'] = new(Joining.Dual, '\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'), // alef maksura
            ['\u064A'] = D('\uFEF1'), // yeh
        };
    }
}

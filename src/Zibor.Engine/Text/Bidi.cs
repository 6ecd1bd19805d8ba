using System.Globalization;
using System.Text;

namespace Zibor.Engine.Text;

/// <summary>
/// The part of the Unicode bidirectional algorithm our text needs: one right-to-left paragraph
/// per line, no explicit embeddings or isolates. Resolves levels for a whole paragraph so a wrapped
/// line's neutrals see the same context they had before wrapping, then reorders any slice of it.
/// </summary>
internal sealed class Bidi
{
    internal enum Class : byte
    {
        L,
        R,
        AL,
        EN,
        ES,
        ET,
        AN,
        CS,
        NSM,
        BN,
        B,
        S,
        WS,
        ON,
    }

    private const byte ParagraphLevel = 1;
    private const int MaxBracketDepth = 63;

    private readonly string _text;
    private readonly Class[] _original;
    private readonly byte[] _levels;

    private Bidi(string text)
    {
        _text = text;
        _original = new Class[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            _original[i] = Classify(text[i]);
        }

        _levels = Resolve(text, _original);
    }

    /// <summary>Resolves a right-to-left paragraph (one line of logical text, no line feeds).</summary>
    internal static Bidi RightToLeftParagraph(string logical) => new(logical);

    internal string Text => _text;

    /// <summary>
    /// The characters <c>[start, end)</c> as one display line, left to right: trailing spaces
    /// back at the paragraph level, right-to-left runs reversed with marks kept after their base,
    /// brackets mirrored inside right-to-left runs, invisible direction marks left out.
    /// </summary>
    internal string Line(int start, int end, Func<char, char>? substitute = null)
    {
        var levels = _levels.AsSpan(start, end - start).ToArray();

        // Spaces and tabs at the line end, and before a tab, sit at the paragraph level.
        bool trailing = true;
        for (int i = end - 1; i >= start; i--)
        {
            var type = _original[i];
            if (type is Class.S or Class.B)
            {
                levels[i - start] = ParagraphLevel;
                trailing = true;
            }
            else if (trailing && type == Class.WS)
            {
                levels[i - start] = ParagraphLevel;
            }
            else
            {
                trailing = false;
            }
        }

        // A cluster is a base and its marks (or a surrogate pair); it moves as one.
        var clusters = new List<(int Start, int Length, byte Level)>();
        for (int i = start; i < end;)
        {
            int j = i + 1;
            if (char.IsHighSurrogate(_text[i]) && j < end && char.IsLowSurrogate(_text[j]))
            {
                j++;
            }

            while (j < end && _original[j] == Class.NSM)
            {
                j++;
            }

            clusters.Add((i, j - i, levels[i - start]));
            i = j;
        }

        byte highest = 0;
        foreach (var c in clusters)
        {
            highest = Math.Max(highest, c.Level);
        }

        for (int level = highest; level >= 1; level--)
        {
            for (int i = 0; i < clusters.Count;)
            {
                if (clusters[i].Level < level)
                {
                    i++;
                    continue;
                }

                int j = i;
                while (j < clusters.Count && clusters[j].Level >= level)
                {
                    j++;
                }

                clusters.Reverse(i, j - i);
                i = j;
            }
        }

        var output = new StringBuilder(end - start);
        foreach (var (clusterStart, length, level) in clusters)
        {
            for (int k = clusterStart; k < clusterStart + length; k++)
            {
                char c = _text[k];
                if (IsDirectionMark(c))
                {
                    continue;
                }

                if (k == clusterStart && (level & 1) == 1)
                {
                    c = Mirror(c);
                }

                output.Append(substitute is null ? c : substitute(c));
            }
        }

        return output.ToString();
    }

    private static bool IsDirectionMark(char c) => c is '\u200E' or '\u200F' or '\u061C';

    private static byte[] Resolve(string text, Class[] original)
    {
        int n = text.Length;
        var t = (Class[])original.Clone();
        const Class sos = Class.R;
        const Class eos = Class.R;

        // W1: a mark takes the type of what it sits on.
        for (int i = 0; i < n; i++)
        {
            if (t[i] == Class.NSM)
            {
                t[i] = i == 0 ? sos : t[i - 1];
            }
        }

        // W2: European digits after Arabic letters are Arabic numbers. W3: AL is R.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Class.L or Class.R or Class.AL)
            {
                lastStrong = t[i];
            }
            else if (t[i] == Class.EN && lastStrong == Class.AL)
            {
                t[i] = Class.AN;
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (t[i] == Class.AL)
            {
                t[i] = Class.R;
            }
        }

        // W4: one separator inside a number keeps the number whole (1.5, 10:30, 3-4).
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == Class.ES && t[i - 1] == Class.EN && t[i + 1] == Class.EN)
            {
                t[i] = Class.EN;
            }
            else if (t[i] == Class.CS && t[i - 1] is Class.EN or Class.AN && t[i + 1] == t[i - 1])
            {
                t[i] = t[i - 1];
            }
        }

        // W5: terminators (%, $, degree) next to European digits join the number.
        for (int i = 0; i < n;)
        {
            if (t[i] != Class.ET)
            {
                i++;
                continue;
            }

            int j = i;
            while (j < n && t[j] == Class.ET)
            {
                j++;
            }

            if ((i > 0 && t[i - 1] == Class.EN) || (j < n && t[j] == Class.EN))
            {
                Array.Fill(t, Class.EN, i, j - i);
            }

            i = j;
        }

        // W6: leftover separators and terminators are neutral. W7: digits after Latin are Latin.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Class.ES or Class.ET or Class.CS)
            {
                t[i] = Class.ON;
            }

            if (t[i] is Class.L or Class.R)
            {
                lastStrong = t[i];
            }
            else if (t[i] == Class.EN && lastStrong == Class.L)
            {
                t[i] = Class.L;
            }
        }

        ResolveBrackets(text, original, t);

        // N1/N2: a run of neutrals takes the direction around it when both sides agree, else the
        // paragraph's. Numbers count as right-to-left here.
        for (int i = 0; i < n;)
        {
            if (!IsNeutral(t[i]))
            {
                i++;
                continue;
            }

            int j = i;
            while (j < n && IsNeutral(t[j]))
            {
                j++;
            }

            var before = i == 0 ? sos : Direction(t[i - 1]);
            var after = j == n ? eos : Direction(t[j]);
            Array.Fill(t, before == after ? before : Class.R, i, j - i);
            i = j;
        }

        // I1/I2 on an odd paragraph level.
        var levels = new byte[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = t[i] is Class.L or Class.EN or Class.AN ? (byte)(ParagraphLevel + 1) : ParagraphLevel;
        }

        return levels;
    }

    /// <summary>
    /// N0: a bracket pair resolves as a unit, so "(Level 3)" keeps both brackets with its contents
    /// instead of each bracket following its own neighbour.
    /// </summary>
    private static void ResolveBrackets(string text, Class[] original, Class[] t)
    {
        var pairs = new List<(int Open, int Close)>();
        var stack = new List<(char Closing, int Position)>();
        for (int i = 0; i < text.Length; i++)
        {
            if (t[i] != Class.ON)
            {
                continue;
            }

            char closing = ClosingBracket(text[i]);
            if (closing != '\0')
            {
                if (stack.Count == MaxBracketDepth)
                {
                    break;
                }

                stack.Add((closing, i));
                continue;
            }

            if (!IsClosingBracket(text[i]))
            {
                continue;
            }

            for (int s = stack.Count - 1; s >= 0; s--)
            {
                if (stack[s].Closing == text[i])
                {
                    pairs.Add((stack[s].Position, i));
                    stack.RemoveRange(s, stack.Count - s);
                    break;
                }
            }
        }

        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));
        foreach (var (open, close) in pairs)
        {
            bool inner = false;
            bool innerLatin = false;
            for (int i = open + 1; i < close; i++)
            {
                var d = Direction(t[i]);
                inner |= d == Class.R;
                innerLatin |= d == Class.L;
            }

            Class resolved;
            if (inner)
            {
                resolved = Class.R;
            }
            else if (innerLatin)
            {
                var context = Class.R;
                for (int i = open - 1; i >= 0; i--)
                {
                    var d = Direction(t[i]);
                    if (d is Class.L or Class.R)
                    {
                        context = d;
                        break;
                    }
                }

                resolved = context;
            }
            else
            {
                continue;
            }

            SetBracket(open, resolved, original, t);
            SetBracket(close, resolved, original, t);
        }
    }

    private static void SetBracket(int at, Class resolved, Class[] original, Class[] t)
    {
        t[at] = resolved;
        for (int i = at + 1; i < t.Length && original[i] == Class.NSM; i++)
        {
            t[i] = resolved;
        }
    }

    private static bool IsNeutral(Class c) => c is Class.B or Class.S or Class.WS or Class.ON or Class.BN;

    /// <summary>Strong direction for neutral and bracket resolution: numbers count as R.</summary>
    private static Class Direction(Class c) => c switch
    {
        Class.L => Class.L,
        Class.R or Class.AL or Class.EN or Class.AN => Class.R,
        _ => Class.ON,
    };

    private static char ClosingBracket(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        _ => '\0',
    };

    private static bool IsClosingBracket(char c) => c is ')' or ']' or '}';

    /// <summary>The glyph a right-to-left run shows for a mirrored character.</summary>
    internal static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };

    /// <summary>Bidirectional type of a UTF-16 unit (surrogate halves count as Latin).</summary>
    internal static Class Classify(char c)
    {
        switch (c)
        {
            case >= '0' and <= '9':
                return Class.EN;
            case '+' or '-' or '\u2212':
                return Class.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or (>= '\u00A2' and <= '\u00A5') or (>= '\u2030' and <= '\u2034'):
                return Class.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F':
                return Class.CS;
            case '\t' or '\u000B' or '\u001F':
                return Class.S;
            case '\n' or '\r' or '\u001C' or '\u001D' or '\u001E' or '\u0085' or '\u2029':
                return Class.B;
            case ' ' or '\u000C' or (>= '\u2000' and <= '\u200A') or '\u2028' or '\u3000':
                return Class.WS;
            case '\u200E':
                return Class.L;
            case '\u200F':
                return Class.R;
            case '\u00B2' or '\u00B3' or '\u00B9' or (>= '\u06F0' and <= '\u06F9'):
                return Class.EN;
            case '\u00AD' or (>= '\u200B' and <= '\u200D') or (>= '\u202A' and <= '\u202E') or (>= '\u2060' and <= '\u206F') or '\uFEFF':
                return Class.BN;
            case (>= '\u0600' and <= '\u0605') or (>= '\u0660' and <= '\u0669') or '\u066B' or '\u066C' or '\u06DD':
                return Class.AN;
            case '\u0609' or '\u060A' or '\u066A' or (>= '\u20A0' and <= '\u20CF'):
                return Class.ET;
            case '\u0606' or '\u0607' or '\u060E' or '\u060F' or '\u06DE' or '\u06E9' or '\uFD3E' or '\uFD3F':
                return Class.ON;
            case (>= '\u0610' and <= '\u061A') or (>= '\u064B' and <= '\u065F') or '\u0670'
                or (>= '\u06D6' and <= '\u06DC') or (>= '\u06DF' and <= '\u06E4') or '\u06E7' or '\u06E8'
                or (>= '\u06EA' and <= '\u06ED') or (>= '\u08D3' and <= '\u08FF'):
                return Class.NSM;
            case (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F') or (>= '\u08A0' and <= '\u08FF')
                or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFE'):
                return Class.AL;
            case >= '\u0590' and <= '\u05FF':
                return char.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark ? Class.NSM : Class.R;
            default:
                break;
        }

        if (char.IsControl(c))
        {
            return Class.BN;
        }

        return char.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => Class.NSM,
            UnicodeCategory.SpaceSeparator => Class.WS,
            UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
                or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
                or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
                or UnicodeCategory.OtherSymbol => Class.ON,
            _ => Class.L,
        };
    }
}

using System.Text;

namespace Zibor.Engine.Text;

/// <summary>
/// Turns Arabic text as written (logical order, base letters) into what a strictly left-to-right
/// renderer without shaping must draw: contextual letter forms from Presentation Forms-B, laid out
/// in display order. Each line is its own paragraph; a line with an Arabic letter is a
/// right-to-left paragraph in which Latin words and numbers keep their left-to-right order. A line
/// with no Arabic letter comes back untouched, so English text can go through here too.
/// </summary>
public static class ArabicShaper
{
    /// <summary>
    /// The display form of <paramref name="logical"/>, line by line.
    /// </summary>
    /// <param name="logical">Text as written, possibly several lines separated by <c>\n</c>.</param>
    /// <param name="removeVowelMarks">Drop harakat (U+064B–U+065F) and superscript alef (U+0670).
    /// Kept marks are placed after their letter, as a left-to-right renderer expects them.</param>
    /// <param name="arabicIndicDigits">Show 0–9 as Arabic-Indic digits (U+0660–U+0669) in lines
    /// that are shaped.</param>
    public static string Shape(string logical, bool removeVowelMarks = true, bool arabicIndicDigits = true)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!IsRightToLeft(logical))
        {
            return logical;
        }

        var output = new StringBuilder(logical.Length);
        foreach (var (line, lineEnd) in Lines(logical))
        {
            var paragraph = Paragraph.Of(line, removeVowelMarks, arabicIndicDigits);
            output.Append(paragraph.Display(0, paragraph.Length)).Append(lineEnd);
        }

        return output.ToString();
    }

    /// <summary>
    /// Wraps <paramref name="logical"/> at spaces so that no line is wider than
    /// <paramref name="maxWidth"/> (as <paramref name="measure"/> reports for the shaped line), then
    /// shapes each line. Lines fill in reading order: the first words are on the first line. A word
    /// wider than a whole line gets a line to itself. <c>\n</c> always starts a new line. Lines of a
    /// right-to-left paragraph are meant to be drawn right-aligned.
    /// </summary>
    public static IReadOnlyList<string> ShapeWrapped(
        string logical,
        Func<string, float> measure,
        float maxWidth,
        bool removeVowelMarks = true,
        bool arabicIndicDigits = true)
    {
        ArgumentNullException.ThrowIfNull(logical);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (var (line, _) in Lines(logical))
        {
            var paragraph = Paragraph.Of(line, removeVowelMarks, arabicIndicDigits);
            var words = paragraph.Words();
            if (words.Count == 0)
            {
                lines.Add(string.Empty);
                continue;
            }

            int start = words[0].Start;
            int end = words[0].End;
            for (int w = 1; w < words.Count; w++)
            {
                if (measure(paragraph.Display(start, words[w].End)) <= maxWidth)
                {
                    end = words[w].End;
                    continue;
                }

                lines.Add(paragraph.Display(start, end));
                start = words[w].Start;
                end = words[w].End;
            }

            lines.Add(paragraph.Display(start, end));
        }

        return lines;
    }

    /// <summary>Whether the text has any character of the Arabic script: letters, marks, digits,
    /// Arabic punctuation or presentation forms.</summary>
    public static bool ContainsArabic(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (IsArabicScript(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the text has an Arabic letter, which makes <see cref="Shape"/> lay its line
    /// out right to left (and the caller should align it to the right).</summary>
    public static bool IsRightToLeft(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (IsArabicLetter(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the text holds Arabic presentation forms: it is shaped already, in display order.</summary>
    public static bool IsDisplayForm(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFC'))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsArabicScript(char c) =>
        c is (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F') or (>= '\u08A0' and <= '\u08FF')
            or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFC');

    private static bool IsArabicLetter(char c) => IsArabicScript(c) && char.IsLetter(c);

    /// <summary>Lines without their terminator, and the terminator to put back.</summary>
    private static IEnumerable<(string Line, string End)> Lines(string text)
    {
        int start = 0;
        while (true)
        {
            int feed = text.IndexOf('\n', start);
            int stop = feed < 0 ? text.Length : feed;
            int contentEnd = stop > start && text[stop - 1] == '\r' ? stop - 1 : stop;
            string end = text[contentEnd..stop] + (feed < 0 ? string.Empty : "\n");
            yield return (text[start..contentEnd], end);
            if (feed < 0)
            {
                yield break;
            }

            start = feed + 1;
        }
    }

    /// <summary>One line of input, shaped in logical order and ready to display in slices.</summary>
    private sealed class Paragraph
    {
        private readonly string _plain = string.Empty;
        private readonly Bidi? _bidi;
        private readonly bool _digits;

        private Paragraph(string plain) => _plain = plain;

        private Paragraph(Bidi bidi, bool digits)
        {
            _bidi = bidi;
            _digits = digits;
        }

        public static Paragraph Of(string line, bool removeVowelMarks, bool arabicIndicDigits) =>
            IsRightToLeft(line)
                ? new Paragraph(Bidi.RightToLeftParagraph(ArabicJoining.Shape(line, removeVowelMarks)), arabicIndicDigits)
                : new Paragraph(line);

        private string Text => _bidi?.Text ?? _plain;

        public int Length => Text.Length;

        public string Display(int start, int end) =>
            _bidi is null ? _plain[start..end] : _bidi.Line(start, end, _digits ? ToArabicIndic : null);

        /// <summary>Runs between break spaces; a no-break space holds its neighbours together.</summary>
        public List<(int Start, int End)> Words()
        {
            var words = new List<(int Start, int End)>();
            var text = Text;
            for (int i = 0; i < text.Length;)
            {
                if (IsBreakSpace(text[i]))
                {
                    i++;
                    continue;
                }

                int j = i;
                while (j < text.Length && !IsBreakSpace(text[j]))
                {
                    j++;
                }

                words.Add((i, j));
                i = j;
            }

            return words;
        }

        private static bool IsBreakSpace(char c) => Bidi.Classify(c) is Bidi.Class.WS or Bidi.Class.S;

        private static char ToArabicIndic(char c) => c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c;
    }
}

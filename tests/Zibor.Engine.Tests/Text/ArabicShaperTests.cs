using Zibor.Engine.Text;

namespace Zibor.Engine.Tests.Text;

public sealed class ArabicShaperTests
{
    private const int Beh = 0x0628;
    private const int BehIsolated = 0xFE8F;
    private const int BehFinal = 0xFE90;
    private const int BehInitial = 0xFE91;

    // The word "marhaban" as displayed: alef final, beh medial, hah initial, reh final, meem initial.
    private const string Marhaban = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    // "ya" as displayed: alef final, yeh initial.
    private const string Ya = "\uFE8E\uFEF3";

    /// <summary>Code points in logical order, returned left to right as a right-to-left line shows them.</summary>
    private static string Visual(params int[] logical) => new([.. logical.Reverse().Select(c => (char)c)]);

    /// <summary>
    /// Each letter alone, before a beh, between behs and after a beh. Columns: letter, isolated,
    /// final, initial, medial (0: the letter has no such form), from the Presentation Forms charts;
    /// which letters join on both sides is the Unicode joining type (ArabicShaping.txt).
    /// </summary>
    [Theory]
    [InlineData(0x0621, 0xFE80, 0, 0, 0)] // hamza
    [InlineData(0x0622, 0xFE81, 0xFE82, 0, 0)] // alef with madda above
    [InlineData(0x0623, 0xFE83, 0xFE84, 0, 0)] // alef with hamza above
    [InlineData(0x0624, 0xFE85, 0xFE86, 0, 0)] // waw with hamza above
    [InlineData(0x0625, 0xFE87, 0xFE88, 0, 0)] // alef with hamza below
    [InlineData(0x0626, 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C)] // yeh with hamza above
    [InlineData(0x0627, 0xFE8D, 0xFE8E, 0, 0)] // alef
    [InlineData(0x0628, 0xFE8F, 0xFE90, 0xFE91, 0xFE92)] // beh
    [InlineData(0x0629, 0xFE93, 0xFE94, 0, 0)] // teh marbuta
    [InlineData(0x062A, 0xFE95, 0xFE96, 0xFE97, 0xFE98)] // teh
    [InlineData(0x062B, 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C)] // theh
    [InlineData(0x062C, 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0)] // jeem
    [InlineData(0x062D, 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4)] // hah
    [InlineData(0x062E, 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8)] // khah
    [InlineData(0x062F, 0xFEA9, 0xFEAA, 0, 0)] // dal
    [InlineData(0x0630, 0xFEAB, 0xFEAC, 0, 0)] // thal
    [InlineData(0x0631, 0xFEAD, 0xFEAE, 0, 0)] // reh
    [InlineData(0x0632, 0xFEAF, 0xFEB0, 0, 0)] // zain
    [InlineData(0x0633, 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4)] // seen
    [InlineData(0x0634, 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8)] // sheen
    [InlineData(0x0635, 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC)] // sad
    [InlineData(0x0636, 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0)] // dad
    [InlineData(0x0637, 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4)] // tah
    [InlineData(0x0638, 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8)] // zah
    [InlineData(0x0639, 0xFEC9, 0xFECA, 0xFECB, 0xFECC)] // ain
    [InlineData(0x063A, 0xFECD, 0xFECE, 0xFECF, 0xFED0)] // ghain
    [InlineData(0x0641, 0xFED1, 0xFED2, 0xFED3, 0xFED4)] // feh
    [InlineData(0x0642, 0xFED5, 0xFED6, 0xFED7, 0xFED8)] // qaf
    [InlineData(0x0643, 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC)] // kaf
    [InlineData(0x0644, 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0)] // lam
    [InlineData(0x0645, 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4)] // meem
    [InlineData(0x0646, 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8)] // noon
    [InlineData(0x0647, 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC)] // heh
    [InlineData(0x0648, 0xFEED, 0xFEEE, 0, 0)] // waw
    [InlineData(0x0649, 0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9)] // alef maksura, dual-joining (forms in Presentation Forms-A)
    [InlineData(0x064A, 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4)] // yeh
    public void Letter_takes_its_form_in_each_position(int letter, int isolated, int final, int initial, int medial)
    {
        bool joinsAfter = initial != 0; // dual-joining: connects to the letter that follows
        bool joinsBefore = final != 0; // hamza connects to neither side

        Assert.Equal(Visual(isolated), Shape(letter));
        Assert.Equal(
            joinsAfter ? Visual(initial, BehFinal) : Visual(isolated, BehIsolated),
            Shape(letter, Beh));
        Assert.Equal(
            joinsBefore ? Visual(BehInitial, joinsAfter ? medial : final, joinsAfter ? BehFinal : BehIsolated) : Visual(BehIsolated, isolated, BehIsolated),
            Shape(Beh, letter, Beh));
        Assert.Equal(
            joinsBefore ? Visual(BehInitial, final) : Visual(BehIsolated, isolated),
            Shape(Beh, letter));
    }

    [Theory]
    [InlineData(0x0627, 0xFEFB, 0xFEFC)] // lam alef
    [InlineData(0x0623, 0xFEF7, 0xFEF8)] // lam alef with hamza above
    [InlineData(0x0625, 0xFEF9, 0xFEFA)] // lam alef with hamza below
    [InlineData(0x0622, 0xFEF5, 0xFEF6)] // lam alef with madda above
    public void Lam_and_alef_form_one_ligature(int alef, int isolated, int final)
    {
        const int lam = 0x0644;
        Assert.Equal(Visual(isolated), Shape(lam, alef));
        Assert.Equal(Visual(BehInitial, final), Shape(Beh, lam, alef));
        // Alef never connects forward, so the next letter starts afresh.
        Assert.Equal(Visual(isolated, BehIsolated), Shape(lam, alef, Beh));
    }

    [Theory]
    [InlineData("مرحبا", Marhaban)]
    [InlineData("السلام", "\uFEE1\uFEFC\uFEB4\uFEDF\uFE8D")] // ligature inside a word, meem alone after alef
    [InlineData("مَرْحَبًا", Marhaban)] // vowel marks dropped, joining as without them
    [InlineData("هٰذا", "\uFE8D\uFEAC\uFEEB")] // superscript alef dropped
    [InlineData("لَا", "\uFEFB")] // a mark between lam and alef does not stop the ligature
    [InlineData("بـب", "\uFE90\u0640\uFE91")] // tatweel joins both sides
    [InlineData("ب\u200Cب", "\uFE8F\uFE8F")] // zero-width non-joiner parts them and is not drawn
    public void Words_shape_as_written_by_hand(string logical, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(logical));
    }

    [Theory]
    [InlineData("بَب", "\uFE90\uFE91\u064E")]
    [InlineData("مَرْحَبًا", "\uFE8E\uFE92\u064B\uFEA3\u064E\uFEAE\u0652\uFEE3\u064E")]
    [InlineData("هٰذا", "\uFE8D\uFEAC\uFEEB\u0670")]
    [InlineData("لَا", "\uFEFB\u064E")]
    public void Kept_vowel_marks_follow_their_letter_and_do_not_break_joining(string logical, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(logical, removeVowelMarks: false));
    }

    [Theory]
    // A number keeps its digit order and sits where the sentence ends: on the left.
    [InlineData("عام 2026", true, "\u0662\u0660\u0662\u0666 \uFEE1\uFE8E\uFECB")]
    [InlineData("عام 2026", false, "2026 \uFEE1\uFE8E\uFECB")]
    // Two numbers are placed right to left, each read left to right.
    [InlineData("من 1 إلى 10", true, "\u0661\u0660 \uFEF0\uFEDF\uFE87 \u0661 \uFEE6\uFEE3")]
    // A separator inside a number stays inside it.
    [InlineData("الساعة 10:30", true, "\u0661\u0660:\u0663\u0660 \uFE94\uFECB\uFE8E\uFEB4\uFEDF\uFE8D")]
    // A Latin run with its number keeps its order inside the Arabic sentence.
    [InlineData("مرحبا Level 3 يا", false, Ya + " Level 3 " + Marhaban)]
    [InlineData("مرحبا Level 3 يا", true, Ya + " Level \u0663 " + Marhaban)]
    // Latin first in the sentence goes to the right.
    [InlineData("OK مرحبا", true, Marhaban + " OK")]
    public void Numbers_and_latin_runs_keep_their_order(string logical, bool arabicIndicDigits, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(logical, arabicIndicDigits: arabicIndicDigits));
    }

    [Theory]
    [InlineData("مرحبا!", "!" + Marhaban)]
    [InlineData("مرحبا، يا؟", "\u061F" + Ya + " \u060C" + Marhaban)]
    [InlineData("(مرحبا)", "(" + Marhaban + ")")] // mirrored: the opening bracket shows on the right
    [InlineData("مرحبا (Level 3)", "(Level \u0663) " + Marhaban)]
    [InlineData("مرحبا [ok]", "[ok] " + Marhaban)]
    // The pair takes its direction from the Latin inside and before it, so the closing bracket
    // stays with "cd" although the sentence ends right to left after it.
    [InlineData("يا ab(cd)!", "!ab(cd) " + Ya)]
    public void Punctuation_and_brackets_follow_their_context(string logical, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(logical));
    }

    /// <summary>
    /// Mixed lines worked out by hand with the bidirectional algorithm (a right-to-left paragraph):
    /// numbers after Arabic letters are Arabic numbers, so separators between two of them and signs
    /// before them stay neutral and follow the sentence; Latin runs keep their order and take the
    /// spaces and punctuation that sit between Latin letters.
    /// </summary>
    [Theory]
    [InlineData("مرحبا 10-20", "20-10 " + Marhaban)]
    [InlineData("مرحبا -5", "5- " + Marhaban)]
    [InlineData("مرحبا 50%", "%50 " + Marhaban)]
    [InlineData("50% مرحبا", Marhaban + " 50%")]
    [InlineData("مرحبا +5", "5+ " + Marhaban)]
    [InlineData("مرحبا $5", "5$ " + Marhaban)]
    [InlineData("مرحبا 1,000 يا", Ya + " 1,000 " + Marhaban)]
    [InlineData("Zibor 2 مرحبا", Marhaban + " Zibor 2")]
    [InlineData("Level 3: مرحبا", Marhaban + " :Level 3")]
    [InlineData("مرحبا Zibor!", "!Zibor " + Marhaban)]
    [InlineData("!مرحبا", Marhaban + "!")]
    [InlineData("مرحبا \"Zibor\" يا", Ya + " \"Zibor\" " + Marhaban)]
    [InlineData("a مرحبا b", "b " + Marhaban + " a")]
    [InlineData("مرحبا  ", "  " + Marhaban)]
    public void Mixed_lines_follow_the_bidirectional_algorithm(string logical, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(logical, arabicIndicDigits: false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Hello, World! (2026)")]
    [InlineData("Level 3\nScore: 10 [x]\r\n")]
    [InlineData("١٢٣ 456")] // digits but no letter: nothing to lay out right to left
    public void Text_without_arabic_letters_is_unchanged(string text)
    {
        Assert.Same(text, ArabicShaper.Shape(text));
    }

    [Fact]
    public void Lines_are_shaped_one_by_one_in_order()
    {
        Assert.Equal(
            Marhaban + "\nScore: 10 (x)\n" + Ya + "\r\n",
            ArabicShaper.Shape("مرحبا\nScore: 10 (x)\nيا\r\n"));
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("Hello (world) 42", false, false)]
    [InlineData("Score ١٢٣", true, false)]
    [InlineData("Score \u060C 5", true, false)]
    [InlineData("hello مرحبا", true, true)]
    [InlineData("\uFEFB", true, true)]
    public void Detects_arabic_and_right_to_left(string text, bool arabic, bool rightToLeft)
    {
        Assert.Equal(arabic, ArabicShaper.ContainsArabic(text));
        Assert.Equal(rightToLeft, ArabicShaper.IsRightToLeft(text));
    }

    [Fact]
    public void Wrapping_fills_lines_in_reading_order()
    {
        // One unit per character: "من 1" is 4 wide, "إلى" 3, "10" 2.
        var lines = ArabicShaper.ShapeWrapped("من 1 إلى 10", s => s.Length, 4);

        Assert.Equal(["\u0661 \uFEE6\uFEE3", "\uFEF0\uFEDF\uFE87", "\u0661\u0660"], lines);
    }

    [Fact]
    public void Wrapping_measures_the_shaped_line()
    {
        // Shaped, "لا لا" is 3 characters wide; as typed it would be 5.
        var lines = ArabicShaper.ShapeWrapped("لا لا لا", s => s.Length, 3);

        Assert.Equal(["\uFEFB \uFEFB", "\uFEFB"], lines);
    }

    [Fact]
    public void Word_wider_than_a_line_gets_a_line_of_its_own()
    {
        var lines = ArabicShaper.ShapeWrapped("يا مرحبا يا", s => s.Length, 3);

        Assert.Equal([Ya, Marhaban, Ya], lines);
    }

    [Fact]
    public void Wrapped_latin_line_keeps_the_paragraph_direction()
    {
        // The "!" ends the Arabic sentence, so it shows on the left even on a line of Latin.
        var lines = ArabicShaper.ShapeWrapped("مرحبا Level 3!", s => s.Length, 8);

        Assert.Equal([Marhaban, "!Level \u0663"], lines);
    }

    [Fact]
    public void Wrapping_english_and_line_feeds()
    {
        Assert.Equal(
            ["Hello big", "world", string.Empty, Ya + " " + Marhaban],
            ArabicShaper.ShapeWrapped("Hello big world\n\nمرحبا يا", s => s.Length, 9));
        Assert.Equal([string.Empty], ArabicShaper.ShapeWrapped(string.Empty, s => s.Length, 9));
    }

    private static string Shape(params int[] logical) =>
        ArabicShaper.Shape(new string([.. logical.Select(c => (char)c)]));
}

using System.Globalization;
using System.Text;

namespace Zibor.Game.Core;

/// <summary>
/// The character tables of the protected numbers and the text rules they share. The tables are part
/// of the stored format: changing a character makes every saved number unreadable.
/// </summary>
internal static class NumericCodec
{
    /// <summary>Digits 0 to 9, then the minus sign. Every character also belongs to the string alphabet.</summary>
    internal const string DigitsAndMinus = "#5=@8$0~72%";

    /// <summary>The float table: the integer table, then the decimal separator and the letter "f".</summary>
    internal const string FloatTable = DigitsAndMinus + "!?";

    /// <summary>True for a non-empty text of the integer table's characters only.</summary>
    internal static bool IsNumberText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (DigitsAndMinus.IndexOf(c, StringComparison.Ordinal) < 0)
            {
                return false;
            }
        }

        return true;
    }

    internal static string Encode(string plainText, string table)
    {
        var isFloat = table.Length > 11;
        var sb = new StringBuilder(plainText.Length);
        foreach (var c in plainText)
        {
            if (c is >= '0' and <= '9')
            {
                sb.Append(table[c - '0']);
            }
            else if (c == '-')
            {
                sb.Append(table[10]);
            }
            else if (isFloat && c is '.' or ',')
            {
                sb.Append(table[11]);
            }
            else if (isFloat && c == 'f')
            {
                sb.Append(table[12]);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Turns a protected text back into plain text. A character outside the table reads as its
    /// position -1, so it becomes "-1" and the parse that follows usually fails.
    /// </summary>
    internal static string Decode(string? text, string table)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var plain = text.Length <= StackDecodeLength ? stackalloc char[2 * StackDecodeLength] : new char[2 * text.Length];
        return new string(plain[..DecodeInto(text, table, plain)]);
    }

    // Protected texts up to this long are decoded on the stack (two characters at most per one).
    private const int StackDecodeLength = 64;

    /// <summary>Writes the plain characters of <paramref name="text"/> into <paramref name="plain"/> (room for two per character) and returns how many.</summary>
    private static int DecodeInto(string text, string table, Span<char> plain)
    {
        var n = 0;
        foreach (var c in text)
        {
            var p = table.IndexOf(c, StringComparison.Ordinal);
            switch (p)
            {
                case < 0:
                    // A character outside the table reads as "-1".
                    plain[n++] = '-';
                    plain[n++] = '1';
                    break;
                case 10:
                    plain[n++] = '-';
                    break;
                case 11:
                    plain[n++] = '.';
                    break;
                case 12:
                    plain[n++] = 'f';
                    break;
                default:
                    plain[n++] = (char)('0' + p);
                    break;
            }
        }

        return n;
    }

    /// <summary>The protected texts of the small numbers (hearts, counts, levels), made once each.</summary>
    private static readonly string?[] SmallIntegers = new string?[SmallMax - SmallMin + 1];

    private const int SmallMin = -1;
    private const int SmallMax = 1023;

    /// <summary>
    /// The protected text of an integer, as <see cref="Encode"/> writes its invariant digits, made
    /// in one go (the text itself is the only allocation) and shared for small numbers.
    /// </summary>
    internal static string EncodeInteger(long value)
    {
        if (value is >= SmallMin and <= SmallMax)
        {
            ref var cached = ref SmallIntegers[value - SmallMin];
            return cached ??= EncodeDigits(value);
        }

        return EncodeDigits(value);
    }

    private static string EncodeDigits(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        for (var i = 0; i < n; i++)
        {
            var c = digits[i];
            digits[i] = c == '-' ? DigitsAndMinus[10] : DigitsAndMinus[c - '0'];
        }

        return new string(digits[..n]);
    }

    // The HUD's counters (bags, hearts, the score's start) show small numbers again and again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?[]> SmallTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// <paramref name="value"/> written with a custom pattern of digit places (such as "000000.##"),
    /// shared for small numbers: those patterns write the same digits in every culture.
    /// </summary>
    internal static string FormatInteger(int value, string format)
    {
        if (value is < 0 or > SmallMax || !IsDigitPattern(format))
        {
            return value.ToString(format, CultureInfo.CurrentCulture);
        }

        var texts = SmallTexts.GetOrAdd(format, static _ => new string?[SmallMax + 1]);
        ref var cached = ref texts[value];
        return cached ??= value.ToString(format, CultureInfo.InvariantCulture);
    }

    private static bool IsDigitPattern(string format)
    {
        if (format.Length == 0)
        {
            return false;
        }

        foreach (var c in format)
        {
            if (c is not ('0' or '#' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// An integer read straight from its protected text, as <see cref="Decode(string?, string)"/> then
    /// a parse would read it, with no text made on the way: numbers are read on every comparison.
    /// </summary>
    internal static bool TryParseInteger(string? text, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var plain = text.Length <= StackDecodeLength ? stackalloc char[2 * StackDecodeLength] : new char[2 * text.Length];
        var n = DecodeInto(text, DigitsAndMinus, plain);
        return long.TryParse(plain[..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// A float read straight from its protected text, as <see cref="Decode(string?, string)"/> with
    /// <see cref="FloatTable"/> then a parse would read it, with no text made on the way: the star's
    /// gauge reads its duration every frame.
    /// </summary>
    internal static bool TryParseFloat(string? text, out float value)
    {
        value = 0f;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var plain = text.Length <= StackDecodeLength ? stackalloc char[2 * StackDecodeLength] : new char[2 * text.Length];
        var n = DecodeInto(text, FloatTable, plain);
        return float.TryParse(plain[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The plain text of a float, culture-independent and without an exponent, so that every digit
    /// and the sign survive the table (an exponent letter and its sign would be dropped, and some
    /// device cultures write a minus sign the table does not know).
    /// </summary>
    internal static string FloatText(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E', StringComparison.Ordinal);
        if (e < 0)
        {
            return text;
        }

        var exponent = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = text[..e];
        var negative = mantissa.StartsWith('-');
        if (negative)
        {
            mantissa = mantissa[1..];
        }

        var point = mantissa.IndexOf('.', StringComparison.Ordinal);
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        var integerDigits = (point < 0 ? mantissa.Length : point) + exponent;
        string plain;
        if (integerDigits <= 0)
        {
            plain = "0." + new string('0', -integerDigits) + digits;
        }
        else if (integerDigits >= digits.Length)
        {
            plain = digits + new string('0', integerDigits - digits.Length);
        }
        else
        {
            plain = digits[..integerDigits] + "." + digits[integerDigits..];
        }

        return negative ? "-" + plain : plain;
    }
}

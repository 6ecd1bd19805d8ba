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

        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var p = table.IndexOf(c, StringComparison.Ordinal);
            switch (p)
            {
                case 10:
                    sb.Append('-');
                    break;
                case 11:
                    sb.Append('.');
                    break;
                case 12:
                    sb.Append('f');
                    break;
                default:
                    sb.Append(p.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }

        return sb.ToString();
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

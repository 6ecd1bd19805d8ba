/*
 * Holds a 64-bit integer as protected text, and that text is the struct's whole state. Numbers
 * enter through the long constructor, which encodes them at once, while strings are stored as they
 * come and only judged when read. Each arithmetic operator decodes its operands through Operand,
 * computes on plain longs and encodes the result into a new value. Reading is lenient through
 * DecryptVal, where bad text becomes 0, and strict through TryDecrypt, which reports the failure
 * instead.
 */
using System.Globalization;

namespace Zibor.Game.Core;

/// <summary>The 64-bit counterpart of <see cref="EncryptedValue"/>, with the same table.</summary>
public struct LongEncryptedValue : IEquatable<LongEncryptedValue>
{
    /// <summary>The same 11 characters in the same order as <see cref="EncryptedValue.charTab"/>.</summary>
    public static readonly IReadOnlyList<char> charTab = NumericCodec.DigitsAndMinus.ToCharArray();

    /// <summary>The protected text.</summary>
    public string? Value;

    public LongEncryptedValue(long val) => Value = ENCRYPTVALUE(val);

    /// <summary>Takes <paramref name="val"/> as already protected.</summary>
    public LongEncryptedValue(string val) => Value = val;

    public readonly string VALUE => Value ?? "";

    public static string ENCRYPTVALUE(long val) => NumericCodec.EncodeInteger(val);

    public static LongEncryptedValue ENCRYPTVALUE2(long val) => new(val);

    /// <summary>The plain value; a text that does not decode to a 64-bit integer reads 0.</summary>
    public static long DecryptVal(string? val) => NumericCodec.TryParseInteger(val, out var v) ? v : 0;

    public static long DecryptVal(LongEncryptedValue val) => DecryptVal(val.Value);

    /// <inheritdoc cref="EncryptedValue.TryDecrypt(string?, out int)"/>
    public static bool TryDecrypt(string? val, out long value)
    {
        // Set first because the && below skips the parse, and with it the out assignment, when the
        // text check fails.
        value = 0;
        // The text is checked before it is decoded, and the parse then rejects what does not fit
        // 64 bits. A stored 3000000000 is accepted here, though the 32-bit version returns false
        // for it.
        return NumericCodec.IsNumberText(val) &&
            long.TryParse(NumericCodec.Decode(val, NumericCodec.DigitsAndMinus), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static implicit operator long(LongEncryptedValue val) => val.Tolong();

    public static implicit operator string(LongEncryptedValue val) => val.VALUE;

    /// <summary>
    /// The string must already be protected: plain digits assigned this way are not encoded, and
    /// would later be decoded as if they were.
    /// </summary>
    public static implicit operator LongEncryptedValue(string val) => new(val);

    /// <summary>
    /// Overflow wraps instead of throwing, so long.MaxValue plus 1 gives long.MinValue.
    /// </summary>
    public static LongEncryptedValue operator +(LongEncryptedValue a, LongEncryptedValue b) => new(unchecked(a.Operand() + b.Operand()));

    public static LongEncryptedValue operator +(LongEncryptedValue a, long b) => new(unchecked(a.Operand() + b));

    public static LongEncryptedValue operator -(LongEncryptedValue a, LongEncryptedValue b) => new(unchecked(a.Operand() - b.Operand()));

    public static LongEncryptedValue operator -(LongEncryptedValue a, long b) => new(unchecked(a.Operand() - b));

    public static LongEncryptedValue operator *(LongEncryptedValue a, LongEncryptedValue b) => new(unchecked(a.Operand() * b.Operand()));

    public static LongEncryptedValue operator *(LongEncryptedValue a, long b) => new(unchecked(a.Operand() * b));

    public static LongEncryptedValue operator ++(LongEncryptedValue a) => a + 1;

    public static LongEncryptedValue operator --(LongEncryptedValue a) => a - 1;

    /// <summary>
    /// The ordering is that of the decoded numbers, not of the texts. Comparing with a plain long
    /// by &lt; or &gt; has no overload here and goes through the implicit conversion to long.
    /// </summary>
    public static bool operator <(LongEncryptedValue a, LongEncryptedValue b) => a.Operand() < b.Operand();

    public static bool operator >(LongEncryptedValue a, LongEncryptedValue b) => a.Operand() > b.Operand();

    public static bool operator <=(LongEncryptedValue a, LongEncryptedValue b) => a.Operand() <= b.Operand();

    public static bool operator >=(LongEncryptedValue a, LongEncryptedValue b) => a.Operand() >= b.Operand();

    /// <summary>
    /// Two different texts are equal when they decode to the same number, so a default value equals
    /// an encoded 0, and so does a text that cannot be decoded.
    /// </summary>
    public static bool operator ==(LongEncryptedValue a, LongEncryptedValue b) => a.Operand() == b.Operand();

    public static bool operator !=(LongEncryptedValue a, LongEncryptedValue b) => a.Operand() != b.Operand();

    public static bool operator <=(LongEncryptedValue a, long b) => a.Operand() <= b;

    public static bool operator >=(LongEncryptedValue a, long b) => a.Operand() >= b;

    public static bool operator ==(LongEncryptedValue a, long b) => a.Operand() == b;

    public static bool operator !=(LongEncryptedValue a, long b) => a.Operand() != b;

    public readonly long Tolong() => DecryptVal(Value);

    public override readonly string ToString() => Tolong().ToString(CultureInfo.InvariantCulture);

    /// <summary>Formats the plain value for display in the device's culture.</summary>
    public readonly string ToString(string format) => Tolong().ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string format, IFormatProvider f) => Tolong().ToString(format, f);

    public override readonly bool Equals(object? obj) => obj is LongEncryptedValue other && Equals(other);

    public readonly bool Equals(LongEncryptedValue other) => Operand() == other.Operand();

    /// <summary>Always 0, as for every protected value.</summary>
    public override readonly int GetHashCode() => 0;

    /// <summary>
    /// Null or empty text, as in a default value, gives 0 without reaching the decoder.
    /// </summary>
    private readonly long Operand() => string.IsNullOrEmpty(Value) ? 0 : DecryptVal(Value);
}

using System.Globalization;

namespace Zibor.Game.Core;

/// <summary>
/// A 32-bit integer kept only as its protected text: each character of the decimal text is replaced
/// through <see cref="charTab"/>. Operators decode, compute (wrapping at 32 bits) and encode again;
/// an empty text counts as zero.
/// </summary>
public struct EncryptedValue : IEquatable<EncryptedValue>
{
    /// <summary>Position i stands for the digit i, position 10 for the minus sign.</summary>
    public static readonly IReadOnlyList<char> charTab = NumericCodec.DigitsAndMinus.ToCharArray();

    // A value made from a number keeps the number masked rather than its text, so the sums of a
    // running level (the score at every pickup) make no string; the protected text, the same
    // characters as ever, is written when it is asked for (to be stored, say).
    private static readonly int Mask = Random.Shared.Next(1, int.MaxValue);

    private string? _text;
    private int _masked;
    private bool _numeric;

    public EncryptedValue(int val)
    {
        _masked = val ^ Mask;
        _numeric = true;
    }

    /// <summary>Takes <paramref name="val"/> as already protected.</summary>
    public EncryptedValue(string val) => _text = val;

    /// <summary>The protected text.</summary>
    public string? Value
    {
        readonly get => _numeric ? ENCRYPTVALUE(_masked ^ Mask) : _text;
        set
        {
            _text = value;
            _numeric = false;
            _masked = 0;
        }
    }

    public readonly string VALUE => Value ?? "";

    internal static string ZeroText => NumericCodec.DigitsAndMinus[..1];

    public static string ENCRYPTVALUE(int val) => NumericCodec.EncodeInteger(val);

    public static EncryptedValue ENCRYPTVALUE2(int val) => new(val);

    /// <summary>The plain value; a text that does not decode to a 32-bit integer reads 0.</summary>
    public static int DecryptVal(string? val) =>
        NumericCodec.TryParseInteger(val, out var v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : 0;

    public static int DecryptVal(EncryptedValue val) => val.ToInt();

    /// <summary>
    /// Strict reading of a stored number: false for an empty text, a character outside the table or
    /// a number out of range, each of which <see cref="DecryptVal(string?)"/> would quietly read as 0.
    /// </summary>
    public static bool TryDecrypt(string? val, out int value)
    {
        value = 0;
        return NumericCodec.IsNumberText(val) &&
            int.TryParse(NumericCodec.Decode(val, NumericCodec.DigitsAndMinus), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static implicit operator int(EncryptedValue val) => val.ToInt();

    public static implicit operator string(EncryptedValue val) => val.VALUE;

    public static implicit operator EncryptedValue(string val) => new(val);

    public static EncryptedValue operator +(EncryptedValue a, EncryptedValue b) => new(unchecked(a.Operand() + b.Operand()));

    public static EncryptedValue operator +(EncryptedValue a, int b) => new(unchecked(a.Operand() + b));

    public static EncryptedValue operator -(EncryptedValue a, EncryptedValue b) => new(unchecked(a.Operand() - b.Operand()));

    public static EncryptedValue operator -(EncryptedValue a, int b) => new(unchecked(a.Operand() - b));

    public static EncryptedValue operator *(EncryptedValue a, EncryptedValue b) => new(unchecked(a.Operand() * b.Operand()));

    public static EncryptedValue operator *(EncryptedValue a, int b) => new(unchecked(a.Operand() * b));

    public static EncryptedValue operator ++(EncryptedValue a) => a + 1;

    public static EncryptedValue operator --(EncryptedValue a) => a - 1;

    public static bool operator <(EncryptedValue a, EncryptedValue b) => a.Operand() < b.Operand();

    public static bool operator >(EncryptedValue a, EncryptedValue b) => a.Operand() > b.Operand();

    public static bool operator <=(EncryptedValue a, EncryptedValue b) => a.Operand() <= b.Operand();

    public static bool operator >=(EncryptedValue a, EncryptedValue b) => a.Operand() >= b.Operand();

    public static bool operator ==(EncryptedValue a, EncryptedValue b) => a.Operand() == b.Operand();

    public static bool operator !=(EncryptedValue a, EncryptedValue b) => a.Operand() != b.Operand();

    public static bool operator <=(EncryptedValue a, int b) => a.Operand() <= b;

    public static bool operator >=(EncryptedValue a, int b) => a.Operand() >= b;

    public static bool operator ==(EncryptedValue a, int b) => a.Operand() == b;

    public static bool operator !=(EncryptedValue a, int b) => a.Operand() != b;

    public readonly int ToInt() => _numeric ? _masked ^ Mask : DecryptVal(_text);

    public override readonly string ToString() => ToInt().ToString(CultureInfo.InvariantCulture);

    /// <summary>Formats the plain value for display in the device's culture ("N0", "00").</summary>
    public readonly string ToString(string format) => NumericCodec.FormatInteger(ToInt(), format);

    public override readonly bool Equals(object? obj) => obj is EncryptedValue other && Equals(other);

    public readonly bool Equals(EncryptedValue other) => Operand() == other.Operand();

    /// <summary>Always 0: equal values may have different texts, so no hash of the text would do.</summary>
    public override readonly int GetHashCode() => 0;

    /// <summary>The plain value as an operand: an empty text is the zero text.</summary>
    private readonly int Operand() => _numeric ? _masked ^ Mask : string.IsNullOrEmpty(_text) ? 0 : DecryptVal(_text);
}

using System.Globalization;
using Zibor.Engine.Diagnostics;

namespace Zibor.Game.Core;

/// <summary>
/// A single-precision float kept only as its protected text. Its table adds the decimal separator
/// (a full stop and a comma both encode to it) and the letter "f" to the integer table. Protected
/// floats live in memory only; they are never saved.
/// </summary>
public struct FloatEncryptedValue : IEquatable<FloatEncryptedValue>
{
    /// <summary>Positions 0 to 10 as the integer table, 11 the decimal separator, 12 the letter "f".</summary>
    public static readonly IReadOnlyList<char> charTab = NumericCodec.FloatTable.ToCharArray();

    /// <summary>The protected text.</summary>
    public string? Value;

    public FloatEncryptedValue(float val) => Value = ENCRYPTVALUE(val);

    /// <summary>Takes <paramref name="val"/> as already protected.</summary>
    public FloatEncryptedValue(string val) => Value = val;

    public readonly string VALUE => Value ?? "";

    public static string ENCRYPTVALUE(float val) => NumericCodec.Encode(NumericCodec.FloatText(val), NumericCodec.FloatTable);

    public static FloatEncryptedValue ENCRYPTVALUE2(float val) => new(val);

    /// <summary>
    /// The plain value, parsed the same way on every device. A text that does not parse (infinity
    /// keeps only its "f", not-a-number nothing at all) reads 0 and leaves two lines in the log.
    /// </summary>
    public static float DecryptVal(string? val)
    {
        if (NumericCodec.TryParseFloat(val, out var read))
        {
            return read;
        }

        var text = NumericCodec.Decode(val, NumericCodec.FloatTable);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        Log.Warning(text);
        Log.Warning("ERROR");
        return 0f;
    }

    public static float DecryptVal(FloatEncryptedValue val) => DecryptVal(val.Value);

    public static implicit operator float(FloatEncryptedValue val) => val.Tofloat();

    public static implicit operator string(FloatEncryptedValue val) => val.VALUE;

    public static implicit operator FloatEncryptedValue(string val) => new(val);

    public static FloatEncryptedValue operator +(FloatEncryptedValue a, FloatEncryptedValue b) => new(a.Operand() + b.Operand());

    public static FloatEncryptedValue operator +(FloatEncryptedValue a, float b) => new(a.Operand() + b);

    public static FloatEncryptedValue operator -(FloatEncryptedValue a, FloatEncryptedValue b) => new(a.Operand() - b.Operand());

    public static FloatEncryptedValue operator -(FloatEncryptedValue a, float b) => new(a.Operand() - b);

    public static FloatEncryptedValue operator *(FloatEncryptedValue a, FloatEncryptedValue b) => new(a.Operand() * b.Operand());

    public static FloatEncryptedValue operator *(FloatEncryptedValue a, float b) => new(a.Operand() * b);

    public static FloatEncryptedValue operator ++(FloatEncryptedValue a) => a + 1f;

    public static FloatEncryptedValue operator --(FloatEncryptedValue a) => a - 1f;

    public static bool operator <(FloatEncryptedValue a, FloatEncryptedValue b) => a.Operand() < b.Operand();

    public static bool operator >(FloatEncryptedValue a, FloatEncryptedValue b) => a.Operand() > b.Operand();

    public static bool operator <=(FloatEncryptedValue a, FloatEncryptedValue b) => a.Operand() <= b.Operand();

    public static bool operator >=(FloatEncryptedValue a, FloatEncryptedValue b) => a.Operand() >= b.Operand();

    public static bool operator ==(FloatEncryptedValue a, FloatEncryptedValue b) => a.Operand() == b.Operand();

    public static bool operator !=(FloatEncryptedValue a, FloatEncryptedValue b) => a.Operand() != b.Operand();

    public static bool operator <=(FloatEncryptedValue a, float b) => a.Operand() <= b;

    public static bool operator >=(FloatEncryptedValue a, float b) => a.Operand() >= b;

    public static bool operator ==(FloatEncryptedValue a, float b) => a.Operand() == b;

    public static bool operator !=(FloatEncryptedValue a, float b) => a.Operand() != b;

    public readonly float Tofloat() => DecryptVal(Value);

    /// <summary>The plain value in the device's culture, for display.</summary>
    public override readonly string ToString() => Tofloat().ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(string format) => Tofloat().ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string format, IFormatProvider f) => Tofloat().ToString(format, f);

    public override readonly bool Equals(object? obj) => obj is FloatEncryptedValue other && Equals(other);

    public readonly bool Equals(FloatEncryptedValue other) => Operand() == other.Operand();

    /// <summary>Always 0, as for every protected value.</summary>
    public override readonly int GetHashCode() => 0;

    private readonly float Operand() => string.IsNullOrEmpty(Value) ? 0f : DecryptVal(Value);
}

using System.Text;

namespace Zibor.Game.Core;

/// <summary>
/// A text kept only in protected form: lower-cased, then each character replaced through a
/// permutation of a 41-character alphabet. Because the map is a permutation, protected text can be
/// protected again (the "power" of a saved value) and always keeps its length.
/// </summary>
public struct EncryptedValueString : IEquatable<EncryptedValueString>
{
    // The alphabet and the image of each of its characters are part of the stored format (every key
    // and saved value goes through them): never change them. The map is made of cycles of lengths
    // 2, 3, 5, 7, 11 and 13, so no number of passes from 1 to 51 gives back the whole plain text.
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz " + NumericCodec.DigitsAndMinus + "_*:";
    private const string Substitutes = "diue=al_z$g@j0c8bntq%h~#*r2pf7s5ok:xvm yw";

    /// <summary>What tolerant protection writes, through the map, for a character outside the alphabet.</summary>
    private const char Fallback = '_';

    public static readonly IReadOnlyDictionary<char, char> TranslaterDictionary = BuildMap(Alphabet, Substitutes);

    public static readonly IReadOnlyDictionary<char, char> TranslaterDictionaryInvert = BuildMap(Substitutes, Alphabet);

    // Each character's cycle under the map and its place in it, so many passes cost one step each.
    private static readonly Dictionary<char, (char[] Cycle, int Index)> Cycles = BuildCycles();

    // Applying the map this many times gives every character back.
    private static readonly int Order = Cycles.Values.Select(c => c.Cycle.Length).Distinct().Aggregate(1, Lcm);

    /// <summary>The protected text.</summary>
    public string? Value;

    /// <summary>Protects <paramref name="val"/> (tolerantly) unless it is marked as already protected.</summary>
    public EncryptedValueString(string val, bool encrypted = false) => Value = encrypted ? val : ENCRYPTVALUE(val);

    public readonly string VALUE => Value ?? "";

    internal static string AlphabetText => Alphabet;

    /// <summary>Tolerant protection: a character outside the alphabet is written as the fallback's substitute.</summary>
    public static string ENCRYPTVALUE(string val) => Protect(val, strict: false);

    /// <summary>Strict protection: a character outside the alphabet is a <see cref="KeyNotFoundException"/>.</summary>
    public static EncryptedValueString ENCRYPTVALUE2(string val) => new(Protect(val, strict: true), encrypted: true);

    /// <summary>The plain text; a character outside the alphabet is a <see cref="KeyNotFoundException"/>.</summary>
    public static string DecryptVal(string? val) => Step(val ?? "", 1, inverse: true);

    public static string DecryptVal(EncryptedValueString val) => DecryptVal(val.Value);

    /// <summary>Protects <paramref name="s"/> once when the power is 0, otherwise power + 2 times.</summary>
    public static EncryptedValueString EncryptPower(string s, EncryptedValue power) => EncryptPowerCore(s, power.ToInt());

    public static EncryptedValueString EncryptPower(string s, LongEncryptedValue power) => EncryptPowerCore(s, power.Tolong());

    /// <summary>Undoes <see cref="EncryptPower(string, EncryptedValue)"/>: the result's <see cref="Value"/> is the plain text.</summary>
    public static EncryptedValueString DecryptPower(EncryptedValueString e, EncryptedValue power) =>
        new(Step(e.VALUE, Passes(power.ToInt()), inverse: true), encrypted: true);

    public static implicit operator string(EncryptedValueString val) => val.VALUE;

    /// <summary>Takes the text as already protected.</summary>
    public static implicit operator EncryptedValueString(string val) => new(val, encrypted: true);

    public static EncryptedValueString operator +(EncryptedValueString a, EncryptedValueString b) => ENCRYPTVALUE2(a.Operand() + b.Operand());

    public static EncryptedValueString operator +(EncryptedValueString a, string b) => ENCRYPTVALUE2(a.Operand() + b);

    public static EncryptedValueString operator +(string a, EncryptedValueString b) => ENCRYPTVALUE2(a + b.Operand());

    public static bool operator ==(EncryptedValueString a, EncryptedValueString b) => string.Equals(a.Operand(), b.Operand(), StringComparison.Ordinal);

    public static bool operator !=(EncryptedValueString a, EncryptedValueString b) => !(a == b);

    public override readonly string ToString() => DecryptVal(Value);

    public override readonly bool Equals(object? obj) => obj is EncryptedValueString other && Equals(other);

    public readonly bool Equals(EncryptedValueString other) => this == other;

    /// <summary>Always 0, as for every protected value.</summary>
    public override readonly int GetHashCode() => 0;

    /// <summary>The plain text as an operand: an empty text is the numeric zero text.</summary>
    private readonly string Operand() => DecryptVal(string.IsNullOrEmpty(Value) ? EncryptedValue.ZeroText : Value);

    private static EncryptedValueString EncryptPowerCore(string s, long n) =>
        new(Step(ENCRYPTVALUE(s), Passes(n) - 1, inverse: false), encrypted: true);

    /// <summary>
    /// How many passes a power means: one for 0, n + 2 otherwise, reduced by the map's order (the
    /// same text results, and a damaged power of billions cannot freeze the game). A negative power
    /// (only a damaged store holds one) is one pass both ways, so it still reads back.
    /// </summary>
    private static long Passes(long n) => n > 0 ? (n % Order) + 2 : 1;

    private static string Protect(string val, bool strict)
    {
        var chars = new char[val.Length];
        for (var i = 0; i < val.Length; i++)
        {
            // Invariant lower-casing, character by character: the same key on every device, same length.
            var c = char.ToLowerInvariant(val[i]);
            if (!TranslaterDictionary.TryGetValue(c, out var sub))
            {
                if (strict)
                {
                    throw Missing(c);
                }

                sub = TranslaterDictionary[Fallback];
            }

            chars[i] = sub;
        }

        return new string(chars);
    }

    private static string Step(string text, long passes, bool inverse)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!Cycles.TryGetValue(c, out var entry))
            {
                throw Missing(c);
            }

            var (cycle, index) = entry;
            var shift = (int)(passes % cycle.Length);
            sb.Append(cycle[((inverse ? index - shift : index + shift) + cycle.Length) % cycle.Length]);
        }

        return sb.ToString();
    }

    private static KeyNotFoundException Missing(char c) =>
        new($"the character '{c}' (U+{(int)c:X4}) is not in the protected-text alphabet");

    private static Dictionary<char, char> BuildMap(string from, string to)
    {
        var map = new Dictionary<char, char>(from.Length);
        for (var i = 0; i < from.Length; i++)
        {
            map.Add(from[i], to[i]);
        }

        return map;
    }

    private static Dictionary<char, (char[] Cycle, int Index)> BuildCycles()
    {
        var forward = BuildMap(Alphabet, Substitutes);
        var cycles = new Dictionary<char, (char[] Cycle, int Index)>(Alphabet.Length);
        foreach (var start in Alphabet)
        {
            if (cycles.ContainsKey(start))
            {
                continue;
            }

            var cycle = new List<char>();
            for (var c = start; cycle.Count == 0 || c != start; c = forward[c])
            {
                cycle.Add(c);
            }

            var array = cycle.ToArray();
            for (var i = 0; i < array.Length; i++)
            {
                cycles.Add(array[i], (array, i));
            }
        }

        return cycles;
    }

    private static int Lcm(int a, int b)
    {
        int Gcd(int x, int y) => y == 0 ? x : Gcd(y, x % y);
        return a / Gcd(a, b) * b;
    }
}

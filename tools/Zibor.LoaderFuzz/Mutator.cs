/*
 * Makes damaged byte arrays and strings by copying a randomly chosen seed input and altering the
 * copy one or more times. Next picks the seed and the number of rounds, Mutate applies one random
 * edit in place per round, and NextText decodes such a result into a string. All choices draw from
 * one random generator, so the same seed number, seed inputs and order of calls give the same
 * sequence again.
 */
using System.Text;

namespace Zibor.LoaderFuzz;

/// <summary>
/// Makes inputs a careless editor, a broken disk or a hostile file would: a good input with bytes
/// flipped, cut, repeated or spliced, text that looks like JSON but is not UTF-8, lone surrogate
/// escapes, byte-order marks, deep nesting, huge numbers, and plain noise.
/// </summary>
public sealed class Mutator(int seed, IReadOnlyList<byte[]> seeds)
{
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "\"\\ud800\"", "\"\\udc00x\"", "\"\\ud83d\"", "\\u0000", "\"\\uZZZZ\"", "{", "}", "[", "]", "\"", ",", ":", "null", "true",
            "1e999", "-0", "1e-999", "99999999999999999999999999999", "NaN", "\"\\\\\"", "/*", "*/", "//", "\n", "\"\u202e\"",
            "{\"a\":", "[null]", "\"\"", "{}", "[]", "0x10", "\"\\t\"",
        }.Select(Encoding.UTF8.GetBytes),
        [0xEF, 0xBB, 0xBF], [0xFF], [0xC3], [0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF], [0x00],
        [.. Enumerable.Repeat((byte)'[', 200)], [.. Enumerable.Repeat((byte)'{', 100)],
    ];

    private readonly Random _random = new(seed);

    public byte[] Next()
    {
        // ToList copies the seed, so edits never reach the shared list. At least one seed is
        // needed, or the index fails.
        var input = seeds[_random.Next(seeds.Count)].ToList();
        // The inner draw sets the limit: half the time 1 or 2 rounds, otherwise 1 to 8.
        var rounds = 1 + _random.Next(_random.Next(2) == 0 ? 2 : 8);
        for (var r = 0; r < rounds; r++)
        {
            Mutate(input);
        }

        return [.. input];
    }

    /// <summary>A text that is not proper UTF-16 either: a stored value can hold a lone surrogate itself.</summary>
    public string NextText()
    {
        var text = Encoding.UTF8.GetString(Next());
        if (text.Length > 0 && _random.Next(4) == 0)
        {
            // GetString has already turned malformed bytes into U+FFFD, so a lone surrogate can
            // enter only here.
            text = text.Insert(_random.Next(text.Length), _random.Next(2) == 0 ? "\ud800" : "\udfff");
        }

        return text;
    }

    private void Mutate(List<byte> input)
    {
        // May equal Count, which suits an insertion at the end but not an index, so cases that
        // touch existing bytes clamp it to Count - 1. On an empty list the guarded cases fall to
        // the noise case.
        var at = input.Count == 0 ? 0 : _random.Next(input.Count + 1);
        switch (_random.Next(9))
        {
            case 0 when input.Count > 0:
                input[Math.Min(at, input.Count - 1)] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                input.Insert(at, (byte)_random.Next(256));
                break;
            case 2 when input.Count > 0:
                // With 10 bytes and at = 10, removal starts at 9 and length is cut to 1.
                var length = Math.Min(input.Count - Math.Min(at, input.Count - 1), 1 + _random.Next(16));
                input.RemoveRange(Math.Min(at, input.Count - 1), length);
                break;
            case 3 when input.Count > 0:
                var start = _random.Next(input.Count);
                var span = input.GetRange(start, Math.Min(input.Count - start, 1 + _random.Next(64)));
                input.InsertRange(at, span);
                break;
            case 4 or 5:
                input.InsertRange(at, Tokens[_random.Next(Tokens.Length)]);
                break;
            case 6 when input.Count > 0:
                input.RemoveRange(at == input.Count ? input.Count - 1 : at, input.Count - (at == input.Count ? input.Count - 1 : at));
                break;
            case 7:
                var other = seeds[_random.Next(seeds.Count)];
                var from = _random.Next(other.Length);
                input.InsertRange(at, other.Skip(from).Take(1 + _random.Next(64)));
                break;
            default:
                var noise = new byte[_random.Next(32)];
                _random.NextBytes(noise);
                input.InsertRange(at, noise);
                break;
        }
    }
}

/*
 * Checks how JSON from outside the program is turned into objects, and how bad input is reported.
 * Each failure must surface as an UntrustedJsonException carrying the source name, the path of the
 * field where one is known, and a short problem text. Both the byte and the string overloads are
 * given a cap of 4096.
 */
using System.Text;
using Zibor.Engine.Data;

namespace Zibor.Engine.Tests.Data;

public sealed class UntrustedJsonTests
{
    public sealed class Answer
    {
        public List<Day> days { get; set; } = [];
    }

    public sealed class Day
    {
        public int index { get; set; }

        public string name { get; set; } = "";
    }

    /// <summary>
    /// Paths count from zero, so a bad second day is days[1]. The lone surrogate is a well-formed
    /// escape but not text, and 99999999999 is beyond an int's maximum of 2147483647. A null
    /// document, a cut-off one and a too deeply nested one name no field.
    /// </summary>
    [Theory]
    [InlineData("{\"days\": [{\"index\": 1}, {\"index\": \"two\"}]}", "days[1].index", "could not be converted")]
    [InlineData("{\"days\": [{\"name\": \"\\udc00\"}]}", "days[0].name", "not valid text")]
    [InlineData("{\"days\": [{\"index\": 99999999999}]}", "days[0].index", "could not be converted")]
    [InlineData("null", "", "holds null")]
    [InlineData("{\"days\": [", "", "is not valid JSON (line 1")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "", "is not valid JSON")]
    public void A_bad_answer_is_one_error_naming_the_source_and_the_field(string json, string field, string problem)
    {
        var error = Assert.Throws<UntrustedJsonException>(() => UntrustedJson.Deserialize<Answer>(Encoding.UTF8.GetBytes(json), "game data", 4096));

        Assert.Equal(("game data", field), (error.File, error.Field));
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith("game data: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Input_over_the_cap_is_refused_before_it_is_read_and_a_byte_order_mark_is_skipped()
    {
        // Valid JSON of 12 characters padded with 5000 spaces: 5012 bytes, so size is the only
        // thing wrong with it.
        var big = Encoding.UTF8.GetBytes("{\"days\": []}" + new string(' ', 5000));
        Assert.Contains("far more than any real one", Assert.Throws<UntrustedJsonException>(() => UntrustedJson.Deserialize<Answer>(big, "game data", 4096)).Problem, StringComparison.Ordinal);
        Assert.Throws<UntrustedJsonException>(() => UntrustedJson.Deserialize<Answer>(new string('x', 5000), "saved text", 4096));
        // Here the surrogate sits in the .NET string itself and not in a JSON escape, so it cannot
        // be encoded as UTF-8.
        Assert.Contains("lone surrogate", Assert.Throws<UntrustedJsonException>(() => UntrustedJson.Deserialize<Answer>("{\"days\": [{\"name\": \"\ud800\"}]}", "saved text", 4096)).Problem, StringComparison.Ordinal);

        // EF BB BF is the UTF-8 byte order mark.
        var answer = UntrustedJson.Deserialize<Answer>((byte[])[0xEF, 0xBB, 0xBF, .. "{\"days\": [{\"index\": 3}]}"u8], "game data", 4096);
        Assert.Equal(3, Assert.Single(answer.days).index);
    }
}

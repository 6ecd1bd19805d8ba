/*
 * Pins the stored text, arithmetic and comparison rules of the protected int, long, float and
 * string types. A number is written as decimal text and each character is swapped through charTab;
 * a string is lower-cased and swapped through TranslaterDictionary, once or, by EncryptPower, many
 * times. Reading undoes the swap and parses the result, with fixed outcomes for damaged text. Each
 * test instance captures the log for its lifetime, so tests can also tell whether a failed read
 * was reported.
 */
using Zibor.Engine.Diagnostics;
using Zibor.Game.Core;

namespace Zibor.Game.Tests.Core;

public sealed class ProtectedValueTests : IDisposable
{
    private readonly Log.SinkScope _logScope;

    /// <summary>
    /// Field initializers run before the constructor body, so the sink exists by the time
    /// Log.Capture receives it.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    public ProtectedValueTests() => _logScope = Log.Capture(_log);

    /// <summary>
    /// Ends the capture, so that later tests do not write into this sink.
    /// </summary>
    public void Dispose() => _logScope.Dispose();

    // The stored format: these texts are in players' stores. If one of these fails, a table changed
    // and every saved value would become unreadable: restore the table, do not update the test.
    [Theory]
    [InlineData(0, "#")]
    [InlineData(-5, "%$")]
    [InlineData(42000, "8=###")]
    [InlineData(int.MaxValue, "=58~87@08~")]
    [InlineData(int.MinValue, "%=58~87@087")]
    public void Stored_form_of_integers_is_fixed(int plain, string stored)
    {
        Assert.Equal(stored, EncryptedValue.ENCRYPTVALUE(plain));
        // Int and long must give the same text for the same number, since a value stored as an int
        // may be read back as a long.
        Assert.Equal(stored, LongEncryptedValue.ENCRYPTVALUE(plain));
        Assert.Equal(plain, EncryptedValue.DecryptVal(stored));

        // A value made by arithmetic keeps its number, not its text: the text it gives is the same.
        var sum = new EncryptedValue(unchecked(plain - 1)) + 1;
        // For int.MinValue, plain - 1 wraps to int.MaxValue and + 1 wraps back, so sum holds plain
        // in that row too; unchecked keeps the subtraction from throwing in a checked build.
        Assert.Equal(stored, sum.Value);
        Assert.Equal(stored, (string)sum);
        // Setting the text must drop the number kept from the arithmetic, or ToInt would still
        // give plain.
        sum.Value = EncryptedValue.ENCRYPTVALUE(7);
        Assert.Equal(7, sum.ToInt());
    }

    /// <summary>
    /// The two UnlockedHearth rows differ only in a trailing space, and so do their stored forms:
    /// trimming a name would make it another key.
    /// </summary>
    [Theory]
    [InlineData("ReachedLevel", "n=du_=e@=h=@")]
    [InlineData("UnlockedHearth ", "%0@cug=e_=dnq_2")]
    [InlineData("UnlockedHearth", "%0@cug=e_=dnq_")]
    [InlineData("scrsaveinf", "tuntdh=z0a")]
    [InlineData("WalletEarningbalanceType", "~d@@=q=dn0z0lid@d0u=q*8=")]
    [InlineData("nadaTOnada", "0dedqc0ded")]
    public void Stored_form_of_keys_is_fixed(string name, string stored) =>
        Assert.Equal(stored, new EncryptedValueString(name).VALUE);

    [Fact]
    public void Stored_form_of_longs_floats_and_powers_is_fixed()
    {
        Assert.Equal("2==@@~=#@07$8~~$7#~", LongEncryptedValue.ENCRYPTVALUE(long.MaxValue));
        // The smallest long has no positive counterpart, so it cannot be written by negating it
        // and adding a sign.
        Assert.Equal("%2==@@~=#@07$8~~$7#7", LongEncryptedValue.ENCRYPTVALUE(long.MinValue));
        Assert.Equal("5=!$", FloatEncryptedValue.ENCRYPTVALUE(12.5f));
        // Power 2 means four passes over the number's text; each pass swaps characters one for
        // one, so five digits stay five characters.
        Assert.Equal("dpfff", EncryptedValueString.EncryptPower(EncryptedValue.ENCRYPTVALUE(42000), new EncryptedValue(2)).VALUE);
        Assert.Equal("pq%", EncryptedValueString.EncryptPower("abc", new EncryptedValue(49)).VALUE);
    }

    [Fact]
    public void Tables_keep_their_constraints()
    {
        var alphabet = EncryptedValueString.TranslaterDictionary.Keys.ToHashSet();
        Assert.Equal(41, alphabet.Count);
        // There are 41 entries, and their values cover the same 41 characters, so no value can
        // occur twice and the map can be undone.
        Assert.True(alphabet.SetEquals(EncryptedValueString.TranslaterDictionary.Values), "the map is a permutation");
        Assert.All(EncryptedValueString.TranslaterDictionary, p => Assert.Equal(p.Key, EncryptedValueString.TranslaterDictionaryInvert[p.Value]));
        Assert.All(EncryptedValueString.TranslaterDictionary, p => Assert.NotEqual(p.Key, p.Value));
        Assert.Subset(alphabet, "abcdefghijklmnopqrstuvwxyz ".ToHashSet());
        // A number's stored text is itself protected again by EncryptPower, so its characters must
        // lie within the string alphabet.
        Assert.Subset(alphabet, EncryptedValue.charTab.ToHashSet());
        // Ten digits and the minus sign; two sharing a character could not be told apart when
        // read.
        Assert.Equal(11, EncryptedValue.charTab.Distinct().Count());
        Assert.Equal(EncryptedValue.charTab, LongEncryptedValue.charTab);
        Assert.Equal(13, FloatEncryptedValue.charTab.Distinct().Count());
        // The float table extends the integer one by two characters, so digits and sign are
        // written alike in all three number types.
        Assert.Equal(EncryptedValue.charTab, FloatEncryptedValue.charTab.Take(11));

        // Protection lower-cases first: a table character that changed under it would not come back.
        Assert.All(EncryptedValue.charTab, c => Assert.Equal(c, char.ToLowerInvariant(c)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Integers_round_trip_at_the_limits(int plain)
    {
        var v = new EncryptedValue(plain);
        Assert.Equal(plain, v.ToInt());
        Assert.Equal(plain, (int)v);
        Assert.Equal(plain.ToString(System.Globalization.CultureInfo.InvariantCulture), v.ToString());
        // One stored character for each character of the decimal text: int.MinValue takes eleven,
        // its sign included.
        Assert.Equal(plain == 0 ? 1 : plain.ToString(System.Globalization.CultureInfo.InvariantCulture).Length, v.VALUE.Length);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Longs_round_trip_at_the_limits(long plain) => Assert.Equal(plain, new LongEncryptedValue(plain).Tolong());

    [Fact]
    public void Arithmetic_wraps_at_the_width_of_the_type()
    {
        Assert.Equal(int.MinValue, (new EncryptedValue(int.MaxValue) + 1).ToInt());
        Assert.Equal(int.MaxValue, (new EncryptedValue(int.MinValue) - new EncryptedValue(1)).ToInt());
        Assert.Equal(long.MinValue, (new LongEncryptedValue(long.MaxValue) + 1L).Tolong());
        // 6 goes up to 7, then down twice to 5, so the product below is 5 × -6 = -30.
        var v = new EncryptedValue(6);
        v++;
        Assert.Equal(7, v.ToInt());
        v--;
        v--;
        Assert.Equal(5, v.ToInt());
        Assert.Equal(-30, (v * new EncryptedValue(-6)).ToInt());
    }

    [Fact]
    public void Empty_operands_count_as_zero()
    {
        // default runs no constructor, so the operators must cope with fields that were never set.
        EncryptedValue empty = default;
        var blank = new EncryptedValue("");
        Assert.Equal("#", (empty + blank).VALUE);
        Assert.True(new EncryptedValue(3) > empty);
        // An empty operand compares as 0, not as something below every number, so -3 is not
        // greater.
        Assert.False(new EncryptedValue(-3) > blank);
        Assert.True(empty == blank);
        Assert.True(empty == 0);
        Assert.Equal(0, empty.ToInt());
        Assert.True(default(LongEncryptedValue) == new LongEncryptedValue(""));
        Assert.Equal("#", (default(FloatEncryptedValue) + new FloatEncryptedValue("")).VALUE);
        Assert.Empty(_log.Entries); // operands are replaced before decoding, so no float parse fails
    }

    /// <summary>
    /// Each character is decoded on its own and only the joined text is parsed. Damage therefore
    /// throws nothing here, but it can yield a believable number such as -11 as well as 0.
    /// </summary>
    [Theory]
    [InlineData("x", -1)] // a foreign character decodes to "-1"
    [InlineData("5x", 0)] // "1-1" does not parse
    [InlineData("x5", -11)] // "-1" then "1"
    [InlineData("22222222222", 0)] // 99999999999 is out of range
    [InlineData("", 0)]
    public void Damaged_numeric_texts_read_by_the_rules(string text, int expected) =>
        Assert.Equal(expected, EncryptedValue.DecryptVal(text));

    [Theory]
    [InlineData(12.5f)]
    [InlineData(-0.034f)]
    [InlineData(3.4028235e38f)]
    [InlineData(1e-20f)]
    public void Floats_round_trip_and_read_without_making_text(float plain)
    {
        var v = new FloatEncryptedValue(plain);
        Assert.Equal(plain, v.Tofloat());
        // Tofloat has already run once above, so work done only on a first read is not counted;
        // the counter covers this thread alone, so tests running beside it do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var read = v.Tofloat();
        // The difference is taken before Assert.Equal runs, so the assertion's own allocations
        // stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(plain, read);
    }

    [Theory]
    [InlineData("x", -1f, false)] // a foreign character decodes to "-1"
    [InlineData("x!5", -1.1f, false)] // "-1", the separator, "1"
    [InlineData("!!", 0f, true)] // ".." does not parse: 0 and the log says so
    public void Damaged_float_texts_read_by_the_rules(string text, float expected, bool logged)
    {
        Assert.Equal(expected, FloatEncryptedValue.DecryptVal(text), 5);
        // A foreign character still leaves text that parses, so it passes without a log entry;
        // only a failed parse writes one.
        Assert.Equal(logged, _log.Entries.Count > 0);
    }

    [Theory]
    [InlineData(30, "000000.##")]
    [InlineData(7, "00.##")]
    [InlineData(1023, "00")]
    [InlineData(1024, "000000.##")] // past the shared ones: written as before
    [InlineData(-3, "00")]
    [InlineData(1234, "N0")] // a pattern with a group separator is the culture's
    public void Counters_read_as_the_culture_writes_them_and_small_ones_share_their_text(int value, string format)
    {
        using (new CultureScope("fr-FR"))
        {
            var text = new EncryptedValue(value).ToString(format);
            Assert.Equal(value.ToString(format, System.Globalization.CultureInfo.CurrentCulture), text);
            // Texts for 0 to 1023 are shared for each pattern: a second call must return the same
            // string object, not just an equal one. For -3 and 1024 equal text is enough.
            if (value is >= 0 and < 1024 && format != "N0")
            {
                Assert.Same(text, new EncryptedValue(value).ToString(format));
            }
        }
    }

    [Fact]
    public void Floats_round_trip_in_a_decimal_comma_culture()
    {
        using (new CultureScope("fr-FR"))
        {
            // Makes sure the culture really writes a comma here; without that the checks below
            // would prove nothing.
            Assert.Equal("12,5", 12.5f.ToString(System.Globalization.CultureInfo.CurrentCulture));
            var v = new FloatEncryptedValue(12.5f);
            Assert.Equal(4, v.VALUE.Length);
            Assert.Equal(12.5f, v.Tofloat());
            Assert.Equal(13.5f, (v + 1f).Tofloat());
            // ToString is for display and follows the current culture, while the stored form must
            // read back whatever the separator.
            Assert.Equal("12,5", v.ToString());
        }

        using (new CultureScope("en-US"))
        {
            Assert.Equal(12.5f, FloatEncryptedValue.DecryptVal(FloatEncryptedValue.ENCRYPTVALUE(12.5f)));
        }
    }

    [Fact]
    public void A_negative_float_keeps_its_sign_where_the_culture_writes_another_minus()
    {
        // Swedish culture data can write the minus as U+2212 instead of the ASCII hyphen, so the
        // stored text must not be built from the culture's sign.
        using var culture = new CultureScope("sv-SE");
        Assert.Equal(-2.5f, new FloatEncryptedValue(-2.5f).Tofloat());
    }

    [Theory]
    [InlineData(1e20f)]
    [InlineData(1.5e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.034f)]
    public void Floats_written_with_an_exponent_keep_their_value(float plain)
    {
        // The usual .NET text of 1e20f is "1E+20". Such values must come back exactly, with no
        // tolerance, and their stored text must not contain the float table's last character.
        var v = new FloatEncryptedValue(plain);
        Assert.Equal(plain, v.Tofloat());
        Assert.DoesNotContain(FloatEncryptedValue.charTab[12], v.VALUE);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, "?")]
    [InlineData(float.NegativeInfinity, "%?")]
    [InlineData(float.NaN, "")]
    public void Infinity_and_not_a_number_read_zero_with_a_log_line(float plain, string stored)
    {
        var v = new FloatEncryptedValue(plain);
        Assert.Equal(stored, v.VALUE);
        // These values do not survive storing: they read as 0, and the warning is what tells of
        // the loss.
        Assert.Equal(0f, v.Tofloat());
        Assert.True(_log.Contains("ERROR", LogLevel.Warning));
    }

    [Fact]
    public void Hash_code_is_zero_and_hashed_sets_still_work()
    {
        // A constant hash keeps the rule that equal values have equal hashes, but it puts all
        // entries of a hashed set in one bucket, so lookups compare entries one by one with
        // Equals.
        Assert.Equal(0, new EncryptedValue(12).GetHashCode());
        Assert.Equal(0, new LongEncryptedValue(12).GetHashCode());
        Assert.Equal(0, new FloatEncryptedValue(1.5f).GetHashCode());
        Assert.Equal(0, new EncryptedValueString("abc").GetHashCode());
        var set = new HashSet<EncryptedValue> { new(1), new(2), new(1), new("") };
        // The second 1 is dropped and the blank entry counts as zero, which leaves 1, 2 and 0.
        Assert.Equal(3, set.Count);
        Assert.Contains(new EncryptedValue(0), set);
    }

    [Fact]
    public void Equals_compares_plain_values_of_the_same_type_only()
    {
        Assert.True(new EncryptedValue(5).Equals(new EncryptedValue(5)));
        Assert.False(new EncryptedValue(5).Equals(new LongEncryptedValue(5)));
        // Equals refuses a plain int, although the == operator accepts one.
        Assert.False(new EncryptedValue(5).Equals(5));
        Assert.False(new EncryptedValue(5).Equals((object?)null));
        Assert.True(new EncryptedValueString("Abc").Equals(new EncryptedValueString("aBC")));
    }

    [Fact]
    public void Text_conversions_give_and_take_the_protected_text()
    {
        string text = new EncryptedValue(12);
        Assert.Equal("5=", text);
        EncryptedValue fromText = "5=";
        Assert.Equal(12, fromText.ToInt());
        // Assigning a string does not protect it. Plain text has to go through the constructor, as
        // two lines below, or it would be decoded later as if it were protected.
        EncryptedValueString s = "hello";
        Assert.Equal("hello", s.VALUE); // taken as already protected
        Assert.Equal("_=@@c", new EncryptedValueString("hello").VALUE);
        Assert.Equal("hello", new EncryptedValueString("_=@@c", encrypted: true).ToString());
    }

    [Fact]
    public void Protection_lower_cases_and_tolerant_protection_falls_back()
    {
        Assert.Equal(EncryptedValueString.ENCRYPTVALUE("day one"), EncryptedValueString.ENCRYPTVALUE("Day ONE"));
        Assert.Equal(EncryptedValueString.ENCRYPTVALUE("a!b"), EncryptedValueString.ENCRYPTVALUE("a&b"));
        Assert.Equal("a_b", EncryptedValueString.DecryptVal(EncryptedValueString.ENCRYPTVALUE("a!b")));
        // ENCRYPTVALUE2 has no fallback and throws instead, and DecryptVal is just as strict about
        // characters it does not know.
        Assert.Throws<KeyNotFoundException>(() => EncryptedValueString.ENCRYPTVALUE2("a!b"));
        Assert.Throws<KeyNotFoundException>(() => EncryptedValueString.ENCRYPTVALUE2("a&b"));
        Assert.Throws<KeyNotFoundException>(() => EncryptedValueString.DecryptVal("ab!"));
        Assert.Equal("istanbul", EncryptedValueString.DecryptVal(EncryptedValueString.ENCRYPTVALUE("ISTANBUL")));
    }

    /// <summary>
    /// Power 0 is the exception to the plus-two rule: it makes one pass, not two.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(49, 51)]
    public void Power_n_protects_n_plus_two_times_and_comes_back(int power, int passes)
    {
        // Already in lower case and within the alphabet, since anything else would be changed by
        // the first pass and could not come back equal.
        const string plain = "walletearning #5=@ :*_";
        var once = plain;
        for (var i = 0; i < passes; i++)
        {
            once = EncryptedValueString.ENCRYPTVALUE(once);
        }

        var protectedText = EncryptedValueString.EncryptPower(plain, new EncryptedValue(power));
        Assert.Equal(once, protectedText.VALUE);
        Assert.Equal(plain.Length, protectedText.VALUE.Length);
        Assert.Equal(protectedText.VALUE, EncryptedValueString.EncryptPower(plain, new LongEncryptedValue(power)).VALUE);
        Assert.Equal(plain, EncryptedValueString.DecryptPower(protectedText, new EncryptedValue(power)).VALUE);
    }

    /// <summary>
    /// int.MaxValue + 2 overflows an int and -7 + 2 is negative, so neither gives a usable count of
    /// passes; protecting and reading must still agree on what to do with them.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)] // a damaged power: must neither hang nor lose the text
    [InlineData(-7)]
    public void Any_stored_power_reads_back(int power)
    {
        var e = EncryptedValueString.EncryptPower("abc", new EncryptedValue(power));
        Assert.Equal("abc", EncryptedValueString.DecryptPower(e, new EncryptedValue(power)).VALUE);
    }

    [Fact]
    public void Concatenation_and_equality_decode_with_empty_operands_as_the_zero_text()
    {
        var ab = new EncryptedValueString("ab");
        Assert.Equal("abcd", (ab + new EncryptedValueString("cd")).ToString());
        // Here a bare string is taken as plain text and protected, unlike in an assignment, where
        // it counts as protected already.
        Assert.Equal("abcd", (ab + "cd").ToString());
        Assert.Equal("cdab", ("cd" + ab).ToString());
        Assert.Equal("xab", (default(EncryptedValueString) + ab).ToString()); // the zero text decodes to "x"
        // Joining uses strict protection: "!" throws instead of turning into the fallback
        // character.
        Assert.Throws<KeyNotFoundException>(() => ab + "!");
        Assert.True(default(EncryptedValueString) == new EncryptedValueString("", encrypted: true));
        Assert.True(new EncryptedValueString("AB") == ab);
        Assert.True(new EncryptedValueString("ab ") != ab);
    }
}

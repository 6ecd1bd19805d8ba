using System.Text.Json.Serialization;
using Zibor.Engine.Text;

namespace Zibor.Game.Language;

/// <summary>
/// One language's translation table, as shipped in assets/languages/&lt;name&gt;.json: keys and the
/// texts at the same positions, and whether the language is Arabic (shaped, mirrored layouts).
/// </summary>
public sealed class I18N
{
    [JsonPropertyName("keys")]
    public List<string> keys { get; set; } = [];

    [JsonPropertyName("values")]
    public List<string> values { get; set; } = [];

    [JsonPropertyName("isArabic")]
    public bool isArabic { get; set; }

    /// <summary>
    /// The text to show for <paramref name="key"/>: the key followed by "NOT Contained" when the
    /// table lacks it; shaped for display when the table is Arabic, and always for the "arabic" key
    /// so the Arabic language button reads right in every language.
    /// </summary>
    public string GetKey(string key)
    {
        var at = keys.IndexOf(key);
        if (at < 0 || at >= values.Count)
        {
            return key + "NOT Contained";
        }

        var value = values[at];
        return isArabic || key == "arabic" ? ArabicShaper.Shape(value, removeVowelMarks: true, arabicIndicDigits: true) : value;
    }

    /// <summary>The table's own key spelled as <paramref name="key"/>, if it has a text for it: a key put together in a buffer is looked up without making a string.</summary>
    public string? StoredKey(ReadOnlySpan<char> key)
    {
        var count = Math.Min(keys.Count, values.Count);
        for (var i = 0; i < count; i++)
        {
            if (key.SequenceEqual(keys[i]))
            {
                return keys[i];
            }
        }

        return null;
    }

    /// <summary>Whether the table has a text for <paramref name="key"/>.</summary>
    public bool Contains(string key)
    {
        var at = keys.IndexOf(key);
        return at >= 0 && at < values.Count;
    }
}

/*
 * Checks the shipped translations from three sides: keys found in the game's source or on tagged
 * scene texts exist in each language, the files agree with one another, and both fonts cover the
 * texts. Language names come from the enum and serve both as file names and as keys. Keys are
 * gathered by a regex over the source and by running two scenes on a headless host, so the tests
 * need the repository above their output folder. A second class writes its own files to a
 * temporary folder and checks how loading copes with a byte-order mark and broken JSON.
 */
using System.Text.RegularExpressions;
using Zibor.Engine.Core;
using Zibor.Engine.Text;
using Zibor.Game.Language;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Language;

/// <summary>The shipped translation files against what the game shows.</summary>
public sealed partial class TranslationFileTests
{
    /// <summary>
    /// A new enum member makes these tests demand a file of that name, plus an entry for the name
    /// itself in each file.
    /// </summary>
    private static readonly string[] Languages = [.. Enum.GetNames<languagePanelController.Language>()];

    [Fact]
    public void Every_key_the_code_or_a_scene_uses_is_in_every_file()
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var inSource = KeysInSource().ToList();
        Assert.Contains("LVL", inSource); // the scan sees the lookups at all
        used.UnionWith(inSource);
        used.UnionWith(Languages);
        used.UnionWith(TaggedNamesOfTheScenes());

        foreach (var language in Languages)
        {
            var table = Translations.Load(language);
            // Collecting the gaps before asserting puts all missing keys of a language into one
            // failure, in the set's ordinal order.
            var missing = used.Where(k => !table.Contains(k)).ToList();
            Assert.True(missing.Count == 0, $"{language}.json lacks: {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void The_files_hold_the_same_keys_once_each_with_a_text_for_each()
    {
        var english = Translations.Load("english");
        Assert.NotEmpty(english.keys);
        foreach (var language in Languages)
        {
            var table = Translations.Load(language);
            Assert.Equal(table.keys.Count, table.values.Count);
            Assert.Equal(table.keys.Count, table.keys.Distinct(StringComparer.Ordinal).Count());
            // Both sides are sorted, so files may order their keys differently, but a key extra or
            // absent on either side fails.
            Assert.Equal(english.keys.Order(StringComparer.Ordinal), table.keys.Order(StringComparer.Ordinal));
            Assert.All(table.values, v => Assert.False(string.IsNullOrWhiteSpace(v), $"{language}.json has an empty text"));
            Assert.Equal(language == "arabic", table.isArabic);
        }
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void Every_text_as_drawn_has_its_glyphs_in_the_shipped_font(string font)
    {
        var covered = FontCoverage.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", font));
        foreach (var language in Languages)
        {
            var table = Translations.Load(language);
            foreach (var key in table.keys)
            {
                var drawn = table.GetKey(key);
                // Runes join a surrogate pair into one code point, which is what the coverage is
                // asked for. Space (U+0020) and control characters such as a line feed (U+000A)
                // are passed over, while a no-break space (U+00A0) must be covered.
                var lacking = drawn.EnumerateRunes().Where(r => r.Value > ' ' && !covered.Contains(r.Value)).Select(r => $"U+{r.Value:X4}").ToList();
                Assert.True(lacking.Count == 0, $"{language} '{key}' needs {string.Join(" ", lacking)}");
            }
        }
    }

    /// <summary>Literal keys handed to the translation lookups anywhere in the game's code.</summary>
    private static IEnumerable<string> KeysInSource()
    {
        var folder = Path.Combine(RepositoryRoot(), "src", "Zibor.Game");
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in LookupPattern().Matches(File.ReadAllText(file)))
            {
                yield return m.Groups[1].Value;
            }
        }
    }

    /// <summary>Names of the texts tagged for translation in a level scene, the language panel and the new-version notice.</summary>
    private static List<string> TaggedNamesOfTheScenes()
    {
        using var game = new TestGame();
        var list = GameScenes.CreateBuildList();
        // Must stay the last scene added: the loop below finds it as list.Count - 1.
        list.Add("Panel", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Zibor.Engine.UI.Canvas>();
            LanguagePanelParts.Build(canvas.Transform);
            VersionNoticeParts.Build(canvas.Transform);
        });
        var names = new List<string>();
        using var host = new Zibor.Engine.Hosting.HeadlessHost(list, settings: BuildSettings.Defaults());
        foreach (var index in new[] { GameScenes.DayIndex(1), list.Count - 1 })
        {
            host.Start(index);
            host.Step();
            var tagged = host.Runtime.FindAllWithTag(DATADDOL.I18NTag);
            // A scene without tagged texts would add no names, and the key test would then pass
            // without having checked it.
            Assert.NotEmpty(tagged);
            names.AddRange(tagged.Select(t => t.Name));
        }

        return names;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a parent holds the solution file; Parent is
        // null at the drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zibor.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Captures a literal first argument only when a comma or closing bracket follows it.
    /// GetKey("Day") yields Day, but GetKey("Day" + x) or GetKey(name) yields nothing, so keys
    /// built at run time are not covered by the scan.
    /// </summary>
    [GeneratedRegex("""(?:DATADDOL\.Text|GetKey|WordAndNumber)\(\s*"([^"]+)"\s*[,)]""")]
    private static partial Regex LookupPattern();
}

/// <summary>Reading translation files that an editor may have left in another shape.</summary>
public sealed class TranslationLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so each test gets its own folder and runs at the same
    /// time cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zibor-lang-" + Guid.NewGuid().ToString("N"));

    public TranslationLoadTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        File.WriteAllBytes(Path.Combine(_folder, "klingon.json"), [0xEF, 0xBB, 0xBF, .. "{\"keys\":[\"Day\"],\"values\":[\"jaj\"]}"u8]);
        Assert.Equal("jaj", Translations.Load("klingon", _folder).GetKey("Day"));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off before its end, valid JSON that holds no object, and a
    /// string where the list of keys belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":[\"Day\"],\"values\":[\"jaj\"")]
    [InlineData("null")]
    [InlineData("{\"keys\":\"Day\"}")]
    public void A_broken_file_gives_an_empty_table_and_a_log_line(string text)
    {
        // Created before the load so that its log sink is there to receive the warning.
        using var game = new TestGame();
        File.WriteAllText(Path.Combine(_folder, "klingon.json"), text);
        Assert.Empty(Translations.Load("klingon", _folder).keys);
        Assert.True(game.Host.LogSink.Contains("klingon.json", Zibor.Engine.Diagnostics.LogLevel.Warning));
    }
}

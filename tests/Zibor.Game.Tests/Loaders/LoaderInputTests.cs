/*
 * Feeds the same five kinds of bad or unusual text to four loaders and expects the same behaviour
 * from each. The test builds a file around one string field, spoils it, and passes it to Load,
 * which hides the differences between the loaders: it returns the value read, or null for the
 * fallback, with the messages about the file. Messages come from an error list, an exception or
 * the log, so the log is captured for the lifetime of each test.
 */
using System.Text;
using Zibor.Desktop;
using Zibor.Engine.Configuration;
using Zibor.Engine.Diagnostics;
using Zibor.Game.Language;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Loaders;

/// <summary>
/// Text that looks like JSON but is not what the parser takes, a byte-order mark and a file far too
/// big, through every file loader: one clear message naming the file and the field, the loader's
/// fallback, and the file left where it was.
/// </summary>
public sealed class LoaderInputTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zibor-loaders-");
    private readonly MemoryLogSink _log = new();

    private readonly Log.SinkScope _capture;

    /// <summary>
    /// Capturing starts before any load, since some loaders report only through the log.
    /// </summary>
    public LoaderInputTests() => _capture = Log.Capture(_log);

    public void Dispose()
    {
        // The capture ends first, so that logging is restored even if deleting the folder throws.
        _capture.Dispose();
        _folder.Delete(recursive: true);
    }

    public static TheoryData<string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            // Four loaders times five inputs give 20 cases; a name added here also needs a branch
            // in the test's switch and in Load, as both end in a default.
            foreach (var loader in new[] { "settings", "desktop preferences", "course section", "translations" })
            {
                foreach (var input in new[] { "byte-order mark", "invalid UTF-8", "lone surrogate escape", "lone surrogate in a field name", "far too big" })
                {
                    cases.Add(loader, input);
                }
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Unreadable_text_is_refused_by_name_with_the_fallback_and_the_file_kept(string loader, string input)
    {
        // The text of one string field, and where that field is, for each loader's file.
        var (fileName, before, field, after, cap) = loader switch
        {
            "settings" => (BuildSettings.FileName, "{\"pushAppId\": \"", "pushAppId", "\"}", Settings.MaxFileBytes),
            "desktop preferences" => (DesktopPreferences.FileName, "{\"fullscreen\": true, \"note\": \"", "note", "\"}", DesktopPreferences.MaxFileBytes),
            "course section" => ("fuzzed.json", "{\"length\": 10, \"pieces\": [{\"x\": 1, \"kind\": \"", "pieces[0].kind", "\"}]}", CourseLibrary.MaxFileBytes),
            _ => ("fuzzed.json", "{\"isArabic\": false, \"keys\": [\"hello\"], \"values\": [\"", "values[0]", "\"]}", Translations.MaxFileBytes),
        };
        // The course loader turns this text into a piece kind, so it has to be a real one; the
        // others take any word.
        var good = loader == "course section" ? "food" : "hello";
        // 0xE9 opens a three-byte UTF-8 sequence, but a quote follows. The doubled backslash
        // writes the escape itself into the file, half of a surrogate pair. before[1..] drops the
        // opening brace so that the bad name becomes the first field. The big file is valid JSON
        // padded with as many spaces as the cap, so size is the only ground for refusing it.
        byte[] bytes = input switch
        {
            "byte-order mark" => [0xEF, 0xBB, 0xBF, .. Utf8(before + good + after)],
            "invalid UTF-8" => [.. Utf8(before + "caf"), 0xE9, .. Utf8(after)],
            "lone surrogate escape" => Utf8(before + "\\ud800" + after),
            "lone surrogate in a field name" => Utf8("{\"\\udfff\": 1, " + before[1..] + good + after),
            _ => Utf8(before + good + after + new string(' ', cap)),
        };
        var path = Path.Combine(_folder.FullName, fileName);
        File.WriteAllBytes(path, bytes);

        var (read, messages) = Load(loader, path);

        if (input == "byte-order mark")
        {
            Assert.Equal(good, read);
            return;
        }

        Assert.Null(read);
        var message = Assert.Single(messages);
        // The course loader is given a section name and reports the bare file name; the others
        // report the full path.
        Assert.Contains(loader == "course section" ? fileName : path, message, StringComparison.Ordinal);
        // A file refused for its size has no field to blame, and a field whose name is unreadable
        // is given by its position.
        Assert.Contains(input switch
        {
            "far too big" => "far more than any real one",
            "lone surrogate in a field name" => "(field 1)",
            _ => field,
        }, message, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    /// <summary>What the loader read from the field (null when it fell back), and what it said about the file.</summary>
    private (string? Read, List<string> Messages) Load(string loader, string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        // A local function, so the log is read only when called, after the load. Info entries and
        // entries about other files are left out.
        List<string> Said() => [.. _log.Entries.Where(e => e.Level != LogLevel.Info && e.Message.Contains(Path.GetFileName(path), StringComparison.Ordinal)).Select(e => e.Message)];
        switch (loader)
        {
            case "settings":
                var settings = Settings.Load(BuildSettings.Schema, path, [], new Dictionary<string, string>());
                // The source tells a value read from the file from a default, which the text alone
                // could not.
                return (settings.GetSource(BuildSettings.PushAppId) == SettingSource.File ? settings.GetString(BuildSettings.PushAppId) : null, [.. settings.Errors]);
            case "desktop preferences":
                var preferences = DesktopPreferences.Load(folder);
                // The note field is not exposed, so fullscreen, true in the file, shows whether it
                // was read. This works only while the fallback is false.
                return (preferences.Fullscreen ? "hello" : null, Said());
            case "course section":
                try
                {
                    var section = new CourseLibrary(folder).LoadSection("fuzzed");
                    return (section.Pieces[0].Kind.ToString().ToLowerInvariant(), []);
                }
                catch (CourseDataException e)
                {
                    return (null, [e.Message]);
                }

            default:
                var table = Translations.Load("fuzzed", folder);
                // Contains is asked first because a refused file leaves a table without the key.
                return (table.Contains("hello") ? table.GetKey("hello") : null, Said());
        }
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
